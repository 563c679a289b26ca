using System.Numerics;

namespace TidyHouse.Platform.Ui;

/// <summary>The screen-space canvas of the user interface, drawn above the world. It is laid out for a
/// reference resolution of 1360×768 and scaled uniformly to fit the screen; the spare room on the longer
/// side widens the canvas, so elements anchored to an edge stay on that edge. Canvas units have their origin
/// at the bottom left, y up.</summary>
public sealed class Canvas
{
    public static readonly Vector2 ReferenceResolution = new(1360, 768);
    readonly Engine engine;

    internal Canvas(Engine engine) => this.engine = engine;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale
    {
        get
        {
            var s = engine.ScreenSize;
            return MathF.Min(s.X / ReferenceResolution.X, s.Y / ReferenceResolution.Y);
        }
    }

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size => engine.ScreenSize / Scale;

    public Vector2 ToScreen(Vector2 canvasPoint) =>
        new(canvasPoint.X * Scale, engine.ScreenSize.Y - canvasPoint.Y * Scale);

    public Vector2 FromScreen(Vector2 screenPoint) =>
        new(screenPoint.X / Scale, (engine.ScreenSize.Y - screenPoint.Y) / Scale);
}

/// <summary>Where a user-interface object sits: its centre is the anchor point on the parent's rectangle
/// (on the canvas for a root object; 0 to 1 on each axis) plus the object's local position, in canvas units.</summary>
public sealed class UiRect
{
    Vector2 size = new(100, 100);

    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>The rectangle's size in canvas units; that of <see cref="Fills"/> while it is set.</summary>
    public Vector2 Size
    {
        get => Fills?.Invoke() ?? size;
        set => size = value;
    }

    /// <summary>Where the rectangle takes its size from when it covers its parent's whole rectangle (the
    /// canvas for a root), so that children anchored to its edges sit on the screen's edges at any shape.</summary>
    public Func<Vector2>? Fills { get; set; }

    /// <summary>The rectangle covers the whole screen (a dimmer behind a pop-up): whatever the window draws
    /// over the game, such as the advertisements' banner, is dimmed by its picture too.</summary>
    public bool CoversScreen { get; set; }
}

/// <summary>A user-interface part that can be hit by the pointer. The topmost element that catches touches
/// takes a press away from the world.</summary>
public abstract class UiElement : Component
{
    /// <summary>Whether the element takes presses under it.</summary>
    public virtual bool CatchesTouches => true;

    /// <summary>The element's rectangle on the canvas: centre and size in canvas units, scale applied.</summary>
    public (Vector2 Centre, Vector2 Size) CanvasRect
    {
        get
        {
            var o = GameObject;
            var size = o.Ui?.Size ?? Vector2.Zero;
            var scale = o.WorldScale;
            var p = o.Position;
            return (new Vector2(p.X, p.Y), new Vector2(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y)));
        }
    }

    public bool ContainsCanvasPoint(Vector2 point)
    {
        var (c, s) = CanvasRect;
        return MathF.Abs(point.X - c.X) <= s.X / 2 && MathF.Abs(point.Y - c.Y) <= s.Y / 2;
    }

    /// <summary>The pointer went down on this element's object.</summary>
    protected internal virtual void OnUiPress() { }

    /// <summary>The pointer that went down on this element's object came up; <paramref name="overSame"/>
    /// says whether it came up over the same object.</summary>
    protected internal virtual void OnUiRelease(bool overSame) { }
}
