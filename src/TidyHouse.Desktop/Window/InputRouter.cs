using System.Numerics;
using TidyHouse.Platform;

namespace TidyHouse.Desktop.Window;

/// <summary>Passes the window's pointer (the left mouse button, or the first touch) and back key to the
/// engine as they change. A press that lands on an advertisement stays with it until its release: the game
/// sees none of it, and a tap anywhere on the picture card closes the card.</summary>
public sealed class InputRouter
{
    readonly Engine engine;
    readonly IAdPresenter? ads;
    bool down;
    bool ownedByAds;
    bool pressOnCard;
    bool backWasHeld;
    bool backTaken;
    Vector2 position = new(float.NaN, float.NaN);

    public InputRouter(Engine engine, IAdPresenter? ads)
    {
        this.engine = engine;
        this.ads = ads;
    }

    /// <summary>Whether the pointer is down as far as the game and the advertisements know.</summary>
    public bool IsDown => down;

    /// <summary>Takes the pointer's state now: whether it is down and where (screen pixels from the top left).</summary>
    public void Pointer(bool isDown, Vector2 at)
    {
        var pointer = engine.Pointer;
        bool moved = at != position;
        position = at;
        if (isDown && !down)
        {
            down = true;
            ownedByAds = ads != null && AdLayout.Captures(engine, ads, at);
            if (ownedByAds) pressOnCard = ads!.Interstitial != null;
            else pointer.Press(at);
            return;
        }
        if (!isDown && down)
        {
            down = false;
            if (ownedByAds)
            {
                if (pressOnCard && ads!.Interstitial != null) ads.CloseInterstitial();
                ownedByAds = pressOnCard = false;
                return;
            }
            if (moved) pointer.Move(at);
            pointer.Release();
            return;
        }
        if (moved && !ownedByAds) pointer.Move(at);
    }

    /// <summary>Takes the back key's state now. While the card is up, the back key closes it instead.</summary>
    public void Back(bool held)
    {
        bool pressed = held && !backWasHeld;
        backWasHeld = held;
        if (!held) backTaken = false;
        if (ads?.Interstitial != null && pressed)
        {
            ads.CloseInterstitial();
            backTaken = true; // this press is the card's, until the key comes up
        }
        engine.Pointer.SetBackHeld(held && !backTaken && ads?.Interstitial == null);
    }
}
