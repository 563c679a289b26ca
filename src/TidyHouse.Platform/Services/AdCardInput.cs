using System.Numerics;

namespace TidyHouse.Platform;

/// <summary>The full-screen tip card takes every press while it shows; a press and release on its big
/// round close button closes it. The window draws the button where <see cref="CloseButton"/> says.</summary>
public sealed class AdCardInput : IInputBlocker
{
    /// <summary>Centre and radius of the close button in canvas units from the top right corner.</summary>
    public const float Inset = 96, Radius = 72;

    readonly AdService ads;
    readonly Engine engine;
    bool pressedOnClose;

    public AdCardInput(AdService ads, Engine engine)
    {
        this.ads = ads;
        this.engine = engine;
    }

    public bool IsBlocking => ads.InterstitialVisible;

    /// <summary>The close button on the screen: centre and radius in pixels.</summary>
    public static (Vector2 Centre, float Radius) CloseButton(Engine engine)
    {
        float s = engine.Canvas.Scale;
        return (new Vector2(engine.ScreenSize.X - Inset * s, Inset * s), Radius * s);
    }

    bool OnClose(Vector2 p)
    {
        var (c, r) = CloseButton(engine);
        return Vector2.Distance(p, c) <= r;
    }

    public void OnBlockedPress(Vector2 screenPoint) => pressedOnClose = OnClose(screenPoint);

    public void OnBlockedRelease(Vector2 screenPoint)
    {
        if (pressedOnClose && OnClose(screenPoint) && ads.InterstitialVisible) ads.CloseInterstitial();
        pressedOnClose = false;
    }
}
