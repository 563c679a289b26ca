using System.Numerics;

namespace TidyHouse.Platform;

/// <summary>The keys the game answers to, besides the back key (Escape or Backspace, a gamepad's B): the
/// arrows, Tab and Shift+Tab (<see cref="TabBack"/>), Enter and Space (a gamepad's A) move and use the focus,
/// and the grown-ups' panels also take digits. A gamepad's D-pad and left stick come as the arrows.</summary>
public enum Key { Left, Right, Enter, Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9, Up, Down, Tab, TabBack, Space }

/// <summary>The one pointer the game reads: the left mouse button or the first touch, in screen pixels
/// with the origin at the top left, and the back key (Escape on the desktop). The host feeds events; each
/// frame takes at most one change of the button, so a press and release between two frames are seen as a
/// press in one frame and a release in the next. A panel that must have the back key to itself while it
/// shows claims it (<see cref="ClaimBack"/>); meanwhile everyone else reads the key as up.</summary>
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

    readonly Queue<(bool? down, Vector2 position)> pending = new();
    bool backQueued;
    bool wasDown;

    public Vector2 Position { get; private set; }
    public bool IsDown { get; private set; }

    /// <summary>The button went down in this frame.</summary>
    public bool Pressed => IsDown && !wasDown;

    /// <summary>The button went up in this frame.</summary>
    public bool Released => !IsDown && wasDown;

    /// <summary>The back key went down in this frame (read as up while a panel has claimed it).</summary>
    public bool BackPressed => rawBackPressed && claimant == null && !backTaken;

    /// <summary>The back key is held in this frame (read as up while a panel has claimed it, and after a
    /// press was taken, until the key comes up).</summary>
    public bool BackHeld => rawBackHeld && claimant == null && !backTaken;

    bool rawBackPressed, rawBackHeld;
    bool backHeldInput;
    bool backTaken;
    object? claimant;
    readonly HashSet<Key> keysQueued = new();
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

    // ---- the host's side ----

    public void Press(Vector2 position) => pending.Enqueue((true, position));
    public void Move(Vector2 position) => pending.Enqueue((null, position));
    public void Release() => pending.Enqueue((false, Position));

    /// <summary>A key went down (and maybe up again) since the last frame: it counts as pressed in the next one.</summary>
    public void PressKey(Key key) => keysQueued.Add(key);

    /// <summary>Sets the held state of the back key; a key that went down and up between frames still
    /// counts as pressed in the next frame.</summary>
    public void SetBackHeld(bool held)
    {
        if (held && !backHeldInput) backQueued = true;
        backHeldInput = held;
    }

    internal void BeginFrame()
    {
        wasDown = IsDown;
        var target = IsDown;
        while (pending.Count > 0)
        {
            var (down, position) = pending.Peek();
            if (down.HasValue && down.Value != target)
            {
                if (target != wasDown) break; // one change of the button per frame
                target = down.Value;
            }
            pending.Dequeue();
            if (down != false) Position = position;
        }
        IsDown = target;
        bool wasBackHeld = rawBackHeld;
        rawBackHeld = backHeldInput || backQueued;
        rawBackPressed = rawBackHeld && !wasBackHeld;
        if (!rawBackHeld) backTaken = false;
        backQueued = false;
        keys.Clear();
        keys.UnionWith(keysQueued);
        keysQueued.Clear();
    }
}
