using System.Numerics;

namespace TidyHouse.Platform.Services;

/// <summary>The full-screen picture card as input sees it: while it shows it takes every press and the
/// back key; a tap anywhere on it (press and release while it shows) closes it, and so does the back key.</summary>
public sealed class AdCardInput(AdService ads) : IAdLayer
{
    /// <summary>Centre and radius of that point in canvas units from the top right corner.</summary>
    public const float Inset = 96, Radius = 72;

    public bool CardShows => ads.InterstitialVisible;

    public bool Takes(Vector2 screenPoint) => ads.InterstitialVisible;

    public void CloseCard() => ads.CloseInterstitial();

    /// <summary>A point near the card's top right corner where a tap closes it: centre and radius in
    /// pixels (the self-playing player taps there).</summary>
    public static (Vector2 Centre, float Radius) CloseButton(Engine engine)
    {
        float s = engine.Canvas.Scale;
        return (new Vector2(engine.ScreenSize.X - Inset * s, Inset * s), Radius * s);
    }
}
