using System.Numerics;

namespace TidyHouse.Game.Tools;

/// <summary>Nothing a child lets go is ever out of reach: a tool or item let go where less than half of
/// its picture can be picked up again (the rest beside or beyond the room's view, under a button, the tool
/// strip or a panel, or under something else that takes the press) glides back to the nearest free place
/// in the room, where all of its picture shows. Let go on open floor, it stays where it is.</summary>
public abstract partial class DragTool
{
    /// <summary>Frames the glide back takes (0.4 s).</summary>
    public const int GlideBackFrames = 24;

    /// <summary>The diagnostic line written when a tool starts to glide back.</summary>
    public const string GlideBackLine = "out of reach: glides back";

    /// <summary>World units between the places tried for a tool to glide back to.</summary>
    const float SearchStep = 0.25f;

    /// <summary>World units kept free between the room's edge and a tool that glides back.</summary>
    const float EdgeMargin = 0.15f;

    /// <summary>A picture fainter than this is out of sight: it hides nothing beneath it, and the idle
    /// hint and the touch answers pass it by.</summary>
    public const float Faint = 0.05f;

    // each press or glide gets a new number, so a press takes the tool out of a glide in progress
    int glideNumber;

    void IPointerHandler.OnPress()
    {
        glideNumber++;
        GlidingBack = false;
        OnPress();
    }

    void IPointerHandler.OnRelease()
    {
        OnRelease();
        KeepWithinReach();
    }

    /// <summary>Whether a tool or item is being carried back into reach.</summary>
    public bool GlidingBack { get; private set; }

    /// <summary>After a release: a tool that stays where it was let go but cannot be picked up there glides
    /// to the nearest place where it can (its home if there is none). A finished tool, one without its box
    /// collider, and one that a tween is already moving (parking, snapping into place) are left alone.</summary>
    protected void KeepWithinReach()
    {
        if (Stopped || !IsLive || !GameObject.ActiveInHierarchy || GameObject.Collider is not { IsLive: true }) return;
        if (Engine.Tweens.Running(GameObject, TweenKind.Move) != null) return;
        if (FreeShare(stopAtFirstCovered: false) >= InReach) return;
        var from = GameObject.Position;
        var to = FreePlace(from) ?? Home;
        GameObject.Position = from;
        Log(GlideBackLine);
        StartRoutine(GlideBack(from, to));
    }

    IEnumerator<Wait?> GlideBack(Vector3 from, Vector3 to)
    {
        int mine = ++glideNumber;
        GlidingBack = true;
        try
        {
            for (int frame = 1; frame <= GlideBackFrames; frame++)
            {
                yield return null;
                if (mine != glideNumber || Stopped) yield break;
                float t = (float)frame / GlideBackFrames;
                GameObject.Position = Vector3.Lerp(from, to, 1 - (1 - t) * (1 - t));
            }
        }
        finally
        {
            if (mine == glideNumber) GlidingBack = false;
        }
    }

    /// <summary>The share of its picture by which a let-go tool can still be taken: what is less is out of
    /// reach (a sliver at the window's edge, a tool mostly under the tool strip).</summary>
    public const float InReach = 0.5f;

    /// <summary>Points across each side of the picture at which a finger is tried.</summary>
    const int Samples = 5;

    /// <summary>The share of the tool's picture (its press box, in <see cref="Samples"/> by
    /// <see cref="Samples"/> points, the centre first) where a finger put down picks the tool up: on the
    /// room's view, under no user-interface element that takes presses or shows a picture, with the tool the
    /// topmost thing there that takes presses. With <paramref name="stopAtFirstCovered"/>, gives 0 at the
    /// first point that fails, for places where the whole picture must be free.</summary>
    float FreeShare(bool stopAtFirstCovered)
    {
        var box = GameObject.Collider!.PressBox;
        int free = 0;
        for (int k = 0; k < Samples * Samples; k++)
        {
            // k = 0 is the centre; the rest run row by row, skipping it
            int cell = k == 0 ? Samples * Samples / 2 : k <= Samples * Samples / 2 ? k - 1 : k;
            float fx = ((cell % Samples) + 0.5f) / Samples * 2 - 1, fy = ((cell / Samples) + 0.5f) / Samples * 2 - 1;
            var p = new Vector3(box.Center.X + fx * box.HalfExtents.X, box.Center.Y + fy * box.HalfExtents.Y, 0);
            if (Free(Camera.WorldToScreen(p))) free++;
            else if (stopAtFirstCovered) return 0;
        }
        return (float)free / (Samples * Samples);
    }

    bool Free(Vector2 screen)
    {
        var size = Engine.ScreenSize;
        if (screen.X < 0 || screen.Y < 0 || screen.X > size.X || screen.Y > size.Y || !Camera.InView(screen)) return false;
        if (Engine.HitUi(screen) != null) return false;
        var canvasPoint = Engine.Canvas.FromScreen(screen);
        foreach (var el in Engine.UiElements)
            if (el is Image { IsLive: true } image && image.Tint.A > Faint && image.FillAmount > 0
                && image.GameObject.ActiveInHierarchy && image.ContainsCanvasPoint(canvasPoint))
                return false;
        return Engine.HitWorld(screen) == GameObject;
    }

    /// <summary>The free place nearest to <paramref name="from"/> where the whole of the tool's picture lies
    /// on the room's view and can be taken anywhere; null if there is none. Leaves the tool somewhere on the
    /// way: the caller puts it back.</summary>
    Vector3? FreePlace(Vector3 from)
    {
        var box = GameObject.Collider!.PressBox;
        var offset = box.Center - from;
        var half = new Vector2(box.HalfExtents.X, box.HalfExtents.Y);
        var view = Camera.HalfExtents;
        var centre = new Vector2(Camera.Position.X, Camera.Position.Y);
        var low = centre - view + half + new Vector2(EdgeMargin);
        var high = centre + view - half - new Vector2(EdgeMargin);
        if (low.X > high.X || low.Y > high.Y) return null;

        var wanted = Vector2.Clamp(new Vector2(box.Center.X, box.Center.Y), low, high);
        var places = new List<Vector2>();
        for (float x = low.X; x <= high.X + 1e-4f; x += SearchStep)
            for (float y = low.Y; y <= high.Y + 1e-4f; y += SearchStep)
                places.Add(new Vector2(x, y));
        places.Sort((a, b) => Vector2.DistanceSquared(a, wanted).CompareTo(Vector2.DistanceSquared(b, wanted)));

        foreach (var place in places)
        {
            GameObject.Position = new Vector3(place.X - offset.X, place.Y - offset.Y, from.Z);
            if (FreeShare(stopAtFirstCovered: true) == 1) return GameObject.Position;
        }
        return null;
    }
}
