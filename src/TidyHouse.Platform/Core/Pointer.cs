using System.Numerics;

namespace TidyHouse.Platform;

/// <summary>The one pointer the game reads: the left mouse button or the first touch, in screen pixels
/// with the origin at the top left, and the back key (Escape on the desktop). The host feeds events; each
/// frame takes at most one change of the button, so a press and release between two frames are seen as a
/// press in one frame and a release in the next.</summary>
public sealed class Pointer
{
    readonly Queue<(bool? down, Vector2 position)> pending = new();
    bool backQueued;
    bool wasDown;

    public Vector2 Position { get; private set; }
    public bool IsDown { get; private set; }

    /// <summary>The button went down in this frame.</summary>
    public bool Pressed => IsDown && !wasDown;

    /// <summary>The button went up in this frame.</summary>
    public bool Released => !IsDown && wasDown;

    /// <summary>The back key went down in this frame.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>The back key is held in this frame.</summary>
    public bool BackHeld { get; private set; }

    bool backHeldInput;

    // ---- the host's side ----

    public void Press(Vector2 position) => pending.Enqueue((true, position));
    public void Move(Vector2 position) => pending.Enqueue((null, position));
    public void Release() => pending.Enqueue((false, Position));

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
        bool wasBackHeld = BackHeld;
        BackHeld = backHeldInput || backQueued;
        BackPressed = (backQueued || backHeldInput) && !wasBackHeld;
        backQueued = false;
    }
}
