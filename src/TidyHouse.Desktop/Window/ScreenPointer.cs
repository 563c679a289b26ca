using System.Numerics;

namespace TidyHouse.Desktop.Window;

/// <summary>The window's pointer on its way into the engine's input (<see cref="Engine.Input"/>): every
/// point is kept inside the screen, so a drag that leaves the window goes on along its edge.</summary>
public sealed class ScreenPointer(InputRouter input)
{
    /// <summary>The size of the screen in pixels.</summary>
    public Vector2 Screen { get; set; } = new(WindowPlacement.DefaultWidth, WindowPlacement.DefaultHeight);

    public void Press(Vector2 at) => input.Press(Inside(at));
    public void Move(Vector2 at) => input.Move(Inside(at));
    public void Release(Vector2 at) => input.Release(Inside(at));

    Vector2 Inside(Vector2 at)
    {
        if (float.IsNaN(at.X) || float.IsNaN(at.Y)) at = Vector2.Zero;
        if (Screen.X < 1 || Screen.Y < 1) return at;
        return Vector2.Clamp(at, Vector2.Zero, Screen - Vector2.One);
    }
}
