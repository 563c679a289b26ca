using System.Numerics;

namespace TidyHouse.Platform;

/// <summary>The full-screen picture card takes every press while it shows; a tap anywhere on it (press and
/// release while it shows) closes it.</summary>
public sealed class AdCardInput : IInputBlocker
{
    /// <summary>Centre and radius of that point in canvas units from the top right corner.</summary>
    public const float Inset = 96, Radius = 72;

    readonly AdService ads;
    readonly Engine engine;
    bool pressedOnCard;

    public AdCardInput(AdService ads, Engine engine)
    {
        this.ads = ads;
        this.engine = engine;
    }

    public bool IsBlocking => ads.InterstitialVisible;

    /// <summary>A point near the card's top right corner where a tap closes it: centre and radius in
    /// pixels (the self-playing player taps there).</summary>
    public static (Vector2 Centre, float Radius) CloseButton(Engine engine)
    {
        float s = engine.Canvas.Scale;
        return (new Vector2(engine.ScreenSize.X - Inset * s, Inset * s), Radius * s);
    }

    public void OnBlockedPress(Vector2 screenPoint) => pressedOnCard = true;

    public void OnBlockedRelease(Vector2 screenPoint)
    {
        if (pressedOnCard && ads.InterstitialVisible) ads.CloseInterstitial();
        pressedOnCard = false;
    }
}
