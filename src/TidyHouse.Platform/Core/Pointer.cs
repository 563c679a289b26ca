using System.Numerics;

namespace TidyHouse.Platform.Core;

/// <summary>The keys the game answers to, besides the back key (Escape or Backspace, a gamepad's B): the
/// arrows, Tab and Shift+Tab (<see cref="TabBack"/>), Enter and Space (a gamepad's A) move and use the focus,
/// and the grown-ups' panels also take digits. A gamepad's D-pad and left stick come as the arrows.</summary>
public enum Key { Left, Right, Enter, Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9, Up, Down, Tab, TabBack, Space }

/// <summary>The one pointer the game reads in a frame: the left mouse button or the first touch, in screen
/// pixels with the origin at the top left, the back key (Escape on the desktop, a gamepad's B) and the keys
/// pressed. It is set at the start of each frame by <see cref="InputRouter"/> (<see cref="Engine.Input"/>),
/// where every host puts its events, and takes at most one change of the button a frame, so a press and
/// release between two frames are seen as a press in one frame and a release in the next. A panel that
/// must have the back key to itself while it shows claims it (<see cref="ClaimBack"/>); meanwhile everyone
/// else reads the key as up.</summary>
public sealed class Pointer
{
    /// <summary>Screen pixels a press may stray from where it went down and still be a tap.</summary>
    public const float TapSlop = 6;

    /// <summary>Frames (0.4 s) from press to release within which a press is a tap.</summary>
    public const int TapFrames = 24;

    /// <summary>Whether a press that went down at <paramref name="from"/> and came up at <paramref name="to"/>
    /// <paramref name="frames"/> frames later is a tap (it must also never have strayed in between).</summary>
    public static bool IsTap(Vector2 from, Vector2 to, long frames) =>
        frames <= TapFrames && Vector2.Distance(from, to) <= TapSlop;

    readonly InputRouter input;
    bool wasDown;

    internal Pointer(InputRouter input) => this.input = input;

    public Vector2 Position { get; private set; }
    public bool IsDown { get; private set; }

    /// <summary>The button went down in this frame.</summary>
    public bool Pressed => IsDown && !wasDown;

    /// <summary>The button went up in this frame.</summary>
    public bool Released => !IsDown && wasDown;

    /// <summary>A press in this frame went to an advertisement: the game hears nothing of it, and what is
    /// carried is let go.</summary>
    internal bool AdsTookPress { get; private set; }

    /// <summary>The back key went down in this frame (read as up while a panel has claimed it).</summary>
    public bool BackPressed => rawBackPressed && claimant == null && !backTaken;

    /// <summary>The back key is held in this frame (read as up while a panel has claimed it, and after a
    /// press was taken, until the key comes up).</summary>
    public bool BackHeld => rawBackHeld && claimant == null && !backTaken;

    bool rawBackPressed, rawBackHeld;
    bool backTaken;
    object? claimant;
    readonly HashSet<Key> keys = new();

    /// <summary>The key went down in this frame.</summary>
    public bool KeyPressed(Key key) => keys.Contains(key);

    /// <summary>Gives the back key to <paramref name="owner"/> alone until it lets go.</summary>
    public void ClaimBack(object owner) => claimant = owner;

    /// <summary>Lets go of a claim. A press that is still held stays taken until the key comes up, so the
    /// panel that closed on it does not hand it on to whatever lies beneath.</summary>
    public void ReleaseBack(object owner)
    {
        if (claimant != owner) return;
        claimant = null;
        if (rawBackHeld) backTaken = true;
    }

    /// <summary>A claim ends with the scene its claimant belonged to.</summary>
    internal void EndClaim() => claimant = null;

    /// <summary>The back key went down in this frame, whoever has claimed it.</summary>
    internal bool BackWentDown => rawBackPressed;

    /// <summary>Whether the back key went down in this frame for the one that claimed it.</summary>
    public bool BackPressedFor(object owner) => rawBackPressed && claimant == owner;

    // ---- the host's side: straight into the engine's one input queue, as Engine.Input's own ----

    /// <inheritdoc cref="InputRouter.Press"/>
    public void Press(Vector2 position) => input.Press(position);

    /// <inheritdoc cref="InputRouter.Move"/>
    public void Move(Vector2 position) => input.Move(position);

    /// <inheritdoc cref="InputRouter.Release()"/>
    public void Release() => input.Release();

    /// <inheritdoc cref="InputRouter.PressKey"/>
    public void PressKey(Key key) => input.PressKey(key);

    /// <inheritdoc cref="InputRouter.SetBackHeld"/>
    public void SetBackHeld(bool held) => input.SetBackHeld(held);

    /// <summary>The frame's share of the input, from the router.</summary>
    internal void Take(PointerShare share, bool backHeld, bool backWentDown, HashSet<Key> pressed)
    {
        wasDown = IsDown;
        IsDown = share.IsDown;
        Position = share.Position;
        AdsTookPress = share.AdsTookPress;
        rawBackHeld = backHeld;
        rawBackPressed = backWentDown;
        if (!rawBackHeld || rawBackPressed) backTaken = false; // a press taken is taken until the key comes up or goes down anew
        keys.Clear();
        keys.UnionWith(pressed);
    }
}
