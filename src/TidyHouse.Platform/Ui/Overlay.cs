namespace TidyHouse.Platform.Ui;

/// <summary>A component of a user-interface object that keeps what its object and the objects under it
/// draw inside a rectangle of the canvas (a window in a frame); null while it does not clip.</summary>
public interface IClipsChildren
{
    (System.Numerics.Vector2 Centre, System.Numerics.Vector2 Size)? ClipRect { get; }
}

/// <summary>A behaviour that draws in the immediate-mode overlay, after the canvas. The engine calls it
/// once per frame while it is enabled on an active object.</summary>
public interface IOverlayDrawer
{
    void OnOverlay(Overlay overlay);
}

/// <summary>One picture drawn over the screen: a rectangle in screen pixels, a colour and a depth.</summary>
public readonly record struct OverlayDraw(string? Picture, float X, float Y, float Width, float Height, Rgba Color, int Depth);

/// <summary>The immediate-mode overlay. Drawers set the current colour and depth and draw pictures; the
/// host draws the frame's pictures by depth, a lower depth in front, in call order at the same depth.</summary>
public sealed class Overlay
{
    readonly Engine engine;
    readonly List<OverlayDraw> draws = new();

    internal Overlay(Engine engine) => this.engine = engine;

    /// <summary>The colour that the next drawing uses; white at the start of every pass.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>The depth that the next drawing uses; 0 at the start of every pass.</summary>
    public int Depth { get; set; }

    /// <summary>Seconds of game time since the last pass.</summary>
    public float DeltaTime => engine.Time.DeltaTime;

    public System.Numerics.Vector2 ScreenSize => engine.ScreenSize;

    public void DrawTexture(float x, float y, float width, float height, string? picture) =>
        draws.Add(new OverlayDraw(picture, x, y, width, height, Color, Depth));

    /// <summary>This frame's pictures in drawing order: the highest depth first, so the lowest ends in front.</summary>
    public IReadOnlyList<OverlayDraw> Draws => draws;

    internal void BeginPass()
    {
        draws.Clear();
        Color = Rgba.White;
        Depth = 0;
    }

    internal void EndPass()
    {
        // a stable insertion sort, highest depth first: at one depth earlier drawings stay behind later ones
        for (int i = 1; i < draws.Count; i++)
        {
            var d = draws[i];
            int j = i - 1;
            while (j >= 0 && draws[j].Depth < d.Depth)
            {
                draws[j + 1] = draws[j];
                j--;
            }
            draws[j + 1] = d;
        }
    }
}
