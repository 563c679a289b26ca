using System.Numerics;

namespace TidyHouse.Platform;

/// <summary>The main camera: orthographic, at z = −10 looking along +z, so a screen point taken at depth
/// 10 lands in the plane z = 0. The view is <see cref="OrthographicSize"/> world units from its centre to
/// the top and that times the aspect to the side; it always fills the whole screen, stretched where the
/// screen's shape differs from the aspect.</summary>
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

    public void ResetAspect() => aspect = null;

    public Vector2 HalfExtents => new(OrthographicSize * Aspect, OrthographicSize);

    /// <summary>The world point that lies <c>screen.Z</c> units in front of the camera under the screen
    /// point (x, y) given in pixels from the top left.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var size = engine.ScreenSize;
        var half = HalfExtents;
        float nx = screen.X / size.X * 2 - 1;
        float ny = 1 - screen.Y / size.Y * 2;
        return new Vector3(Position.X + nx * half.X, Position.Y + ny * half.Y, Position.Z + screen.Z);
    }

    /// <summary>The screen pixel (from the top left) at which a world point appears.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var size = engine.ScreenSize;
        var half = HalfExtents;
        float nx = (world.X - Position.X) / half.X;
        float ny = (world.Y - Position.Y) / half.Y;
        return new Vector2((nx + 1) / 2 * size.X, (1 - ny) / 2 * size.Y);
    }
}
