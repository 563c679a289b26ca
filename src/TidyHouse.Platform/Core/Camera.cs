using System.Numerics;

namespace TidyHouse.Platform.Core;

/// <summary>The main camera: orthographic, at z = −10 looking along +z, so a screen point taken at depth
/// 10 lands in the plane z = 0. The view is <see cref="OrthographicSize"/> world units from its centre to
/// the top and that times the aspect to the side. It is never stretched: with an aspect of its own it is
/// drawn in the largest rectangle of that shape centred on the screen (<see cref="Viewport"/>), and the
/// spare width or height beside it shows the room's <see cref="Backdrop"/>; without one it follows the
/// screen's shape and fills it. Pointer points map through the same rectangle.</summary>
public sealed class Camera
{
    readonly Engine engine;
    float? aspect;

    internal Camera(Engine engine) => this.engine = engine;

    public Vector3 Position { get; set; } = new(0, 0, -10);

    /// <summary>Half the height of the view in world units.</summary>
    public float OrthographicSize { get; set; } = 5;

    /// <summary>Width over height of the view; the screen's own shape until a scene sets it.</summary>
    public float Aspect
    {
        get => aspect ?? engine.ScreenSize.X / engine.ScreenSize.Y;
        set => aspect = value;
    }

    /// <summary>The colour of the screen beside the view where the screen's shape differs from the
    /// aspect; null leaves it to the host.</summary>
    public Rgba? Backdrop { get; set; }

    /// <summary>Everything a scene sets on the camera, to put back as it was when a left scene comes back.</summary>
    internal (Vector3 Position, float Size, float? Aspect, Rgba? Backdrop) Settings
    {
        get => (Position, OrthographicSize, aspect, Backdrop);
        set => (Position, OrthographicSize, aspect, Backdrop) = value;
    }

    public Vector2 HalfExtents => new(OrthographicSize * Aspect, OrthographicSize);

    /// <summary>The rectangle of the screen the view is drawn in, in pixels from the top left: the whole
    /// screen, or the largest rectangle of the camera's aspect centred on it.</summary>
    public (Vector2 Origin, Vector2 Size) Viewport
    {
        get
        {
            var screen = engine.ScreenSize;
            if (aspect is not { } a || !(a > 0) || screen.X <= 0 || screen.Y <= 0) return (Vector2.Zero, screen);
            float w = screen.X, h = screen.X / a;
            if (h > screen.Y)
            {
                h = screen.Y;
                w = screen.Y * a;
            }
            return (new Vector2((screen.X - w) / 2, (screen.Y - h) / 2), new Vector2(w, h));
        }
    }

    /// <summary>Screen pixels per world unit, the same on both axes when the camera has its own aspect.</summary>
    public Vector2 PixelsPerUnit
    {
        get
        {
            var size = Viewport.Size;
            return new Vector2(size.X / (2 * OrthographicSize * Aspect), size.Y / (2 * OrthographicSize));
        }
    }

    /// <summary>Whether a screen point lies on the view (edges included), not beside it.</summary>
    public bool InView(Vector2 screen)
    {
        var (origin, size) = Viewport;
        return screen.X >= origin.X && screen.Y >= origin.Y && screen.X <= origin.X + size.X && screen.Y <= origin.Y + size.Y;
    }

    /// <summary>The world point that lies <c>screen.Z</c> units in front of the camera under the screen
    /// point (x, y) given in pixels from the top left. Points beside the view map beyond its edges.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var (origin, size) = Viewport;
        var half = HalfExtents;
        float nx = (screen.X - origin.X) / size.X * 2 - 1;
        float ny = 1 - (screen.Y - origin.Y) / size.Y * 2;
        return new Vector3(Position.X + nx * half.X, Position.Y + ny * half.Y, Position.Z + screen.Z);
    }

    /// <summary>The screen pixel (from the top left) at which a world point appears.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var (origin, size) = Viewport;
        var half = HalfExtents;
        float nx = (world.X - Position.X) / half.X;
        float ny = (world.Y - Position.Y) / half.Y;
        return new Vector2(origin.X + (nx + 1) / 2 * size.X, origin.Y + (1 - ny) / 2 * size.Y);
    }
}
