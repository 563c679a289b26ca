using System.Numerics;

namespace TidyHouse.Desktop.Window;

public enum PointerEventKind
{
    Move,
    Press,
    Release,
}

/// <summary>One thing the window's pointer did, in screen pixels from the top left.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 At);

/// <summary>The window's pointer events in the order they arrived, handed to the game one simulated frame
/// at a time: each frame takes the moves up to and including the next press or release, so a quick click
/// that came and went between two drawn frames is a press in one frame and a release in the next, and a
/// press is aimed where it happened even when the pointer went on moving in the same drawn frame.</summary>
public sealed class PointerEvents
{
    readonly Queue<PointerEvent> queue = new();

    /// <summary>The size of the screen in pixels: positions are kept inside it, so a drag that leaves the
    /// window goes on along its edge.</summary>
    public Vector2 Screen { get; set; } = new(WindowPlacement.DefaultWidth, WindowPlacement.DefaultHeight);

    /// <summary>Events waiting for a frame.</summary>
    public int Count => queue.Count;

    public void Press(Vector2 at) => queue.Enqueue(new PointerEvent(PointerEventKind.Press, Inside(at)));
    public void Move(Vector2 at) => queue.Enqueue(new PointerEvent(PointerEventKind.Move, Inside(at)));
    public void Release(Vector2 at) => queue.Enqueue(new PointerEvent(PointerEventKind.Release, Inside(at)));

    /// <summary>Forgets every waiting event.</summary>
    public void Clear() => queue.Clear();

    /// <summary>Gives <paramref name="input"/> the events of the next simulated frame.</summary>
    public void FeedFrame(InputRouter input)
    {
        while (queue.TryDequeue(out var e))
        {
            bool wasDown = input.IsDown;
            input.Pointer(e.Kind switch
            {
                PointerEventKind.Press => true,
                PointerEventKind.Release => false,
                _ => wasDown,
            }, e.At);
            if (input.IsDown != wasDown) return; // one change of the button a frame
        }
    }

    Vector2 Inside(Vector2 at)
    {
        if (float.IsNaN(at.X) || float.IsNaN(at.Y)) at = Vector2.Zero;
        if (Screen.X < 1 || Screen.Y < 1) return at;
        return Vector2.Clamp(at, Vector2.Zero, Screen - Vector2.One);
    }
}
