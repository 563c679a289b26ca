using System.Numerics;

namespace TidyHouse.Desktop.Window;

public enum DrawKind
{
    /// <summary>A picture stretched over the rectangle; a missing or broken picture draws a soft placeholder.</summary>
    Picture,

    /// <summary>A plain rectangle in the colour.</summary>
    Rect,

    /// <summary>A soft round dot filling the rectangle (a particle without a picture).</summary>
    Dot,

    /// <summary>A round disc with a crisp edge filling the rectangle.</summary>
    Disc,

    /// <summary>Text laid out in the rectangle.</summary>
    Text,

    /// <summary>A band with rounded corners along the inside of the rectangle's edge, <see cref="DrawItem.Thickness"/> wide.</summary>
    Ring,
}

/// <summary>One thing to draw, in screen pixels from the top left. The rectangle is centred on
/// <see cref="Centre"/>; a negative width or height flips the picture on that axis. Rotation is in degrees,
/// clockwise on the screen. <see cref="Fill"/> keeps only that fraction of the rectangle and the picture,
/// from the left edge. <see cref="RasterSize"/> is the pixel size at which the picture is wanted (the
/// unflipped, unfilled size; for particles the largest size the effect draws at). <see cref="Grey"/> draws
/// the picture with its colours washed out to grey (a button that is asleep). <see cref="Clip"/>, when its
/// width (Z) is above 0, is the screen rectangle (left, top, width, height) outside which nothing is drawn.</summary>
public readonly record struct DrawItem(
    DrawKind Kind,
    string? Picture,
    Vector2 Centre,
    Vector2 Size,
    float Rotation,
    Rgba Color,
    float Fill = 1,
    Vector2 RasterSize = default,
    string? Text = null,
    float FontPixels = 0,
    TextAlignment Alignment = TextAlignment.Center,
    bool Grey = false,
    Vector4 Clip = default,
    float Thickness = 0);

/// <summary>Turns the engine's scene into this frame's list of drawings, in drawing order: the world
/// (sprites and particle effects by sorting order, then z with the farthest first, then scene order),
/// then the canvas in scene order (images and texts; a button draws nothing itself), then the overlay.
/// Pure: it reads the engine and touches no window, so the order and geometry can be checked anywhere.</summary>
public sealed class FramePlanner
{
    readonly List<WorldEntry> world = new();
    readonly List<DrawItem> canvas = new();
    readonly List<Pose> poses = new();

    /// <summary>How much of its alpha a switched-off button and everything on it keeps: asleep, it is faded
    /// and grey, so "not yet" looks like "not yet".</summary>
    public const float AsleepAlpha = 0.55f;

    /// <summary>Objects being visited under a switched-off button.</summary>
    int asleep;

    /// <summary>The screen rectangle the objects being visited are kept inside (width 0: none).</summary>
    Vector4 clip;

    readonly record struct Pose(Vector2 Pivot, float Scale, Vector2 Offset, float Rotation);

    readonly record struct WorldEntry(int Sorting, float Z, int Order, Sprite? Sprite, ParticleEffect? Effect,
        Vector2 Centre, Vector2 Scale, float Rotation, bool Shadow = false, float Glow = 0);

    /// <summary>A thing carried after a tap is drawn this much larger, with everything on it.</summary>
    public const float LiftScale = 1.08f;

    /// <summary>World units a carried thing is drawn above where it is.</summary>
    public const float LiftHeight = 0.18f;

    /// <summary>The soft shadow under a carried thing: a dusky plum, half see-through, a flat ellipse as wide
    /// as its picture, lying at the foot of where it is, so that it shows below the lifted picture.</summary>
    public static readonly Rgba ShadowColor = new(0.22f, 0.16f, 0.28f, 0.42f);

    /// <summary>The shadow's width to the picture's, and its height to its own width.</summary>
    const float ShadowWidth = 1f, ShadowFlatness = 0.3f;

    /// <summary>A glow (calm motion's answer, <see cref="Glow"/>) is a soft warm dot this much larger than
    /// its object's picture, behind it.</summary>
    public const float GlowSpread = 1.7f;

    /// <summary>The focus ring's two bands: dark outside, light inside, so that against whatever lies around
    /// it one of them stands out by a contrast of well over 3:1.</summary>
    public static readonly Rgba RingDark = new(0.12f, 0.08f, 0.22f, 1), RingLight = new(1f, 0.98f, 0.86f, 1);

    /// <summary>Screen pixels on a screen of the reference size or smaller, more on a larger one: the gap
    /// between the focused thing and the ring, the light band, the dark band.</summary>
    public const float RingGap = 6, RingLightWidth = 5, RingDarkWidth = 6;

    /// <summary>Clears <paramref name="into"/> and fills it with the frame's drawings.</summary>
    public void Plan(Engine engine, List<DrawItem> into, bool includeOverlay = true)
    {
        into.Clear();
        asleep = 0;
        clip = default;
        world.Clear();
        canvas.Clear();
        poses.Clear();
        int order = 0;
        foreach (var root in engine.Roots)
            Visit(engine, root, ref order);

        world.Sort(static (a, b) =>
        {
            int c = a.Sorting.CompareTo(b.Sorting);
            if (c != 0) return c;
            c = b.Z.CompareTo(a.Z); // farther (higher z) first
            if (c != 0) return c;
            return a.Order.CompareTo(b.Order);
        });

        var cam = engine.Camera;
        var perUnit = cam.PixelsPerUnit;
        foreach (var w in world)
        {
            if (w.Shadow) AddShadow(engine, w, perUnit, into);
            else if (w.Glow > 0) AddGlow(engine, w, perUnit, into);
            else if (w.Sprite is { } s) AddSprite(engine, s, w, perUnit, into);
            else if (w.Effect is { } fx) AddParticles(engine, fx, perUnit, into);
        }
        AddBars(engine, into);
        into.AddRange(canvas);
        AddFocusRing(engine, into);
        if (includeOverlay)
            foreach (var d in engine.Overlay.Draws)
            {
                var colour = Clamp(d.Color);
                if (colour.A <= 0) continue;
                var size = new Vector2(d.Width, d.Height);
                into.Add(new DrawItem(d.Picture == null ? DrawKind.Rect : DrawKind.Picture, d.Picture,
                    new Vector2(d.X + d.Width / 2, d.Y + d.Height / 2), size, 0, colour,
                    RasterSize: Abs(size)));
            }
    }

    /// <summary>The ring round the focused thing, over the world and the canvas, under the overlay (a fade
    /// between scenes covers it too). Nothing while the ring is hidden.</summary>
    static void AddFocusRing(Engine engine, List<DrawItem> into)
    {
        var focus = engine.Focus;
        if (!focus.Shown || focus.Current is not { } current || focus.RectOf(current) is not { } rect) return;
        float k = MathF.Max(1, engine.Canvas.Scale);
        var light = rect.Size + new Vector2(2 * k * (RingGap + RingLightWidth));
        var dark = light + new Vector2(2 * k * RingDarkWidth);
        into.Add(new DrawItem(DrawKind.Ring, null, rect.Center, dark, 0, RingDark, RasterSize: dark, Thickness: k * RingDarkWidth));
        into.Add(new DrawItem(DrawKind.Ring, null, rect.Center, light, 0, RingLight, RasterSize: light, Thickness: k * RingLightWidth));
    }

    /// <summary>Every picture a scene may show, inactive parts included, with the pixel size it would be
    /// drawn at now, and those that the overlay's last pass showed (a fader covering the screen); used to
    /// prepare pictures right after a scene loads.</summary>
    public static IEnumerable<(string Picture, Vector2 Size)> AllPictures(Engine engine)
    {
        foreach (var d in engine.Overlay.Draws)
            if (d.Picture != null && d.Color.A > 0) yield return (d.Picture, Abs(new Vector2(d.Width, d.Height)));
        var perUnit = engine.Camera.PixelsPerUnit;
        float ui = engine.Canvas.Scale;
        foreach (var o in engine.AllObjects())
        {
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    case Sprite { Picture: { } p } s when !o.IsUi:
                        yield return (p, Abs(s.Size * Xy(o.WorldScale) * perUnit));
                        break;
                    case Image { Picture: { } p } when o.Ui != null:
                        yield return (p, Abs(o.Ui.Size * Xy(o.WorldScale) * ui));
                        break;
                    case ParticleEffect { Picture: { } p } fx:
                        float size = MathF.Max(MathF.Abs(fx.StartSize), MathF.Abs(fx.EndSize));
                        yield return (p, Abs(new Vector2(size, size) * perUnit));
                        break;
                }
            }
        }
    }

    void Visit(Engine engine, GameObject o, ref int order)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        int mine = order++;
        var anim = o.Get<Animator>();
        bool posed = anim != null && anim.Playing;
        var position = o.Position;
        if (posed)
            poses.Add(new Pose(new Vector2(position.X, position.Y), anim!.PoseScale, anim.PoseOffset, anim.PoseRotation));
        bool lifted = o == engine.Carried;
        if (lifted)
        {
            // carried: its shadow stays where it is, the thing and all on it lift a little and grow
            if (ShownBox(o) is { } box)
                world.Add(new WorldEntry(box.Sorting, box.Z + 0.001f, mine, null, null, box.Centre, box.Size, 0, Shadow: true));
            poses.Add(new Pose(new Vector2(position.X, position.Y), LiftScale, new Vector2(0, LiftHeight), 0));
        }
        bool off = o.IsUi && o.Get<Button>() is { Enabled: false, IsRemoved: false };
        if (off) asleep++;
        var outerClip = clip;
        if (o.IsUi) Clipped(engine, o);
        float glow = MathF.Max(posed ? anim!.PoseGlow : 0, o.Get<Glow>() is { Enabled: true, IsRemoved: false } g ? g.Strength : 0);
        if (glow > 0) AddGlow(engine, o, position, glow, mine);

        foreach (var c in o.Components)
        {
            if (!c.Enabled || c.IsRemoved) continue;
            switch (c)
            {
                case Sprite s when !o.IsUi:
                {
                    var (centre, scale, rot) = Posed(new Vector2(position.X, position.Y), Xy(o.WorldScale), o.Rotation);
                    world.Add(new WorldEntry(s.SortingOrder, position.Z, mine, s, null, centre, scale, rot));
                    break;
                }
                case ParticleEffect fx when fx.Particles.Count > 0:
                    world.Add(new WorldEntry(fx.SortingOrder, position.Z, mine, null, fx, default, default, 0));
                    break;
                case Image img when o.Ui != null:
                    AddImage(engine, o, img, position);
                    break;
                case Text t when o.Ui != null && !string.IsNullOrEmpty(t.Value):
                    AddText(engine, o, t, position);
                    break;
            }
        }

        for (int i = 0; i < o.ChildCount; i++) Visit(engine, o.GetChild(i), ref order);
        if (lifted) poses.RemoveAt(poses.Count - 1);
        if (posed) poses.RemoveAt(poses.Count - 1);
        if (off) asleep--;
        clip = outerClip;
    }

    /// <summary>The world box around the pictures that show of an object and its children (a carried toy may
    /// show its closed look on a child), with the lowest sorting order and the farthest z among them.</summary>
    (Vector2 Centre, Vector2 Size, int Sorting, float Z)? ShownBox(GameObject o)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        int sorting = int.MaxValue;
        float z = float.MinValue;
        void Take(GameObject part)
        {
            if (!part.ActiveSelf || part.Sprite is not { Enabled: true, IsRemoved: false, Picture: not null } s || Clamp(s.Color).A <= 0) return;
            var (centre, scale, _) = Posed(Xy(part.Position), Xy(part.WorldScale), part.Rotation);
            var half = Abs(s.Size * scale) / 2;
            min = Vector2.Min(min, centre - half);
            max = Vector2.Max(max, centre + half);
            sorting = Math.Min(sorting, s.SortingOrder);
            z = MathF.Max(z, part.Position.Z);
        }
        Take(o);
        for (int i = 0; i < o.ChildCount; i++) Take(o.GetChild(i));
        if (sorting == int.MaxValue) return null;
        return ((min + max) / 2, max - min, sorting, z);
    }

    /// <summary>Applies the idle poses of the object and its ancestors, innermost first, each about its
    /// own object's centre.</summary>
    (Vector2 centre, Vector2 scale, float rotation) Posed(Vector2 centre, Vector2 scale, float rotation)
    {
        for (int i = poses.Count - 1; i >= 0; i--)
        {
            var p = poses[i];
            var rel = (centre - p.Pivot) * p.Scale;
            if (p.Rotation != 0) rel = Rotate(rel, p.Rotation);
            centre = p.Pivot + rel + p.Offset;
            scale *= p.Scale;
            rotation += p.Rotation;
        }
        return (centre, scale, rotation);
    }

    /// <summary>Where the screen's shape differs from the camera's, the spare width or height beside the
    /// view takes the room's backdrop colour, over whatever of the world lies beyond the view's edges.</summary>
    static void AddBars(Engine engine, List<DrawItem> into)
    {
        var screen = engine.ScreenSize;
        var (origin, size) = engine.Camera.Viewport;
        var colour = engine.Camera.Backdrop ?? Renderer.Background;
        void Bar(float x, float y, float w, float h)
        {
            if (w >= 0.5f && h >= 0.5f)
                into.Add(new DrawItem(DrawKind.Rect, null, new Vector2(x + w / 2, y + h / 2), new Vector2(w, h), 0, colour, RasterSize: new Vector2(w, h)));
        }
        Bar(0, 0, origin.X, screen.Y);
        Bar(origin.X + size.X, 0, screen.X - origin.X - size.X, screen.Y);
        Bar(origin.X, 0, size.X, origin.Y);
        Bar(origin.X, origin.Y + size.Y, size.X, screen.Y - origin.Y - size.Y);
    }

    static void AddSprite(Engine engine, Sprite s, in WorldEntry w, Vector2 perUnit, List<DrawItem> into)
    {
        if (s.Picture == null) return; // a sprite without a picture is only a shape for its collider
        var colour = Clamp(s.Color);
        if (colour.A <= 0) return;
        var size = s.Size * w.Scale * perUnit;
        if (size.X == 0 || size.Y == 0) return;
        var centre = engine.Camera.WorldToScreen(new Vector3(w.Centre, 0));
        into.Add(new DrawItem(DrawKind.Picture, s.Picture, centre, size, -w.Rotation, colour, RasterSize: Abs(size)));
    }

    /// <summary>A glow behind the object: on the canvas, in its place in scene order before its own pictures;
    /// in the world, just behind its pictures.</summary>
    void AddGlow(Engine engine, GameObject o, Vector3 position, float strength, int order)
    {
        var colour = Glow.Colour with { A = Glow.Colour.A * Math.Clamp(strength, 0, 1) };
        if (o.IsUi)
        {
            if (o.Ui is null) return;
            var (centre, size, _, _) = CanvasPlace(engine, o, position);
            var halo = Abs(size) * GlowSpread;
            if (halo.X > 0 && halo.Y > 0) canvas.Add(new DrawItem(DrawKind.Dot, null, centre, halo, 0, colour, RasterSize: halo, Clip: clip));
        }
        else if (ShownBox(o) is { } box)
            world.Add(new WorldEntry(box.Sorting, box.Z + 0.001f, order, null, null, box.Centre, box.Size, 0, Glow: colour.A));
    }

    static void AddGlow(Engine engine, in WorldEntry w, Vector2 perUnit, List<DrawItem> into)
    {
        var halo = Abs(w.Scale * perUnit) * GlowSpread;
        if (halo.X == 0 || halo.Y == 0) return;
        var centre = engine.Camera.WorldToScreen(new Vector3(w.Centre, 0));
        into.Add(new DrawItem(DrawKind.Dot, null, centre, halo, 0, Glow.Colour with { A = w.Glow }, RasterSize: halo));
    }

    /// <summary>A soft dark ellipse under a carried thing, at the foot of its pictures (their box in
    /// <see cref="WorldEntry.Centre"/> and <see cref="WorldEntry.Scale"/>, in world units).</summary>
    static void AddShadow(Engine engine, in WorldEntry w, Vector2 perUnit, List<DrawItem> into)
    {
        var picture = Abs(w.Scale * perUnit);
        if (picture.X == 0 || picture.Y == 0) return;
        float width = picture.X * ShadowWidth;
        var size = new Vector2(width, width * ShadowFlatness);
        var centre = engine.Camera.WorldToScreen(new Vector3(w.Centre, 0)) + new Vector2(0, picture.Y / 2 - size.Y / 4);
        into.Add(new DrawItem(DrawKind.Dot, null, centre, size, 0, ShadowColor, RasterSize: size));
    }

    static void AddParticles(Engine engine, ParticleEffect fx, Vector2 perUnit, List<DrawItem> into)
    {
        float largest = MathF.Max(MathF.Abs(fx.StartSize), MathF.Abs(fx.EndSize));
        var raster = Abs(new Vector2(largest, largest) * perUnit);
        var kind = fx.Picture == null ? DrawKind.Dot : DrawKind.Picture;
        var particles = fx.Particles;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            var (size, c) = fx.Look(p);
            var colour = Clamp(c);
            if (colour.A <= 0 || size <= 0) continue;
            var centre = engine.Camera.WorldToScreen(p.Position);
            into.Add(new DrawItem(kind, fx.Picture, centre, new Vector2(size, size) * perUnit, -p.Rotation, colour, RasterSize: raster));
        }
    }

    void AddImage(Engine engine, GameObject o, Image img, Vector3 position)
    {
        var colour = Clamp(img.Tint);
        if (colour.A <= 0 || img.FillAmount <= 0) return;
        var (centre, size, rotation, _) = CanvasPlace(engine, o, position);
        if (size.X == 0 || size.Y == 0) return;
        var kind = img.Picture == null ? DrawKind.Rect : DrawKind.Picture;
        bool grey = asleep > 0;
        if (grey) colour = colour with { A = colour.A * AsleepAlpha };
        canvas.Add(new DrawItem(kind, img.Picture, centre, size, rotation, colour, img.FillAmount, Abs(size), Grey: grey, Clip: clip));
    }

    /// <summary>Narrows the clip to the rectangle a component of the object asks for, if any.</summary>
    void Clipped(Engine engine, GameObject o)
    {
        foreach (var c in o.Components)
        {
            if (c is not IClipsChildren clips || !c.Enabled || c.IsRemoved || clips.ClipRect is not { } rect) continue;
            float k = engine.Canvas.Scale;
            var topLeft = engine.Canvas.ToScreen(new Vector2(rect.Centre.X - rect.Size.X / 2, rect.Centre.Y + rect.Size.Y / 2));
            var r = new Vector4(topLeft.X, topLeft.Y, rect.Size.X * k, rect.Size.Y * k);
            if (clip.Z > 0)
            {
                float left = MathF.Max(clip.X, r.X), top = MathF.Max(clip.Y, r.Y);
                float right = MathF.Min(clip.X + clip.Z, r.X + r.Z), bottom = MathF.Min(clip.Y + clip.W, r.Y + r.W);
                r = new Vector4(left, top, MathF.Max(0.001f, right - left), MathF.Max(0, bottom - top));
            }
            clip = r;
        }
    }

    void AddText(Engine engine, GameObject o, Text t, Vector3 position)
    {
        var colour = Clamp(t.Color);
        if (colour.A <= 0) return;
        var (centre, size, rotation, scale) = CanvasPlace(engine, o, position);
        float px = t.FontSize * engine.Canvas.Scale * MathF.Abs(scale.Y);
        if (px < 1) return;
        canvas.Add(new DrawItem(DrawKind.Text, null, centre, Abs(size), rotation, colour,
            Text: t.Value, FontPixels: px, Alignment: t.Alignment, Clip: clip));
    }

    (Vector2 centre, Vector2 size, float rotation, Vector2 scale) CanvasPlace(Engine engine, GameObject o, Vector3 position)
    {
        var (centre, scale, rot) = Posed(new Vector2(position.X, position.Y), Xy(o.WorldScale), o.Rotation);
        float k = engine.Canvas.Scale;
        return (engine.Canvas.ToScreen(centre), o.Ui!.Size * scale * k, -rot, scale);
    }

    static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
    static Vector2 Abs(Vector2 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));

    static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>Colour channels within 0 to 1; an alpha below 0 is fully transparent, above 1 is 1.</summary>
    public static Rgba Clamp(Rgba c) => new(
        Math.Clamp(float.IsNaN(c.R) ? 0 : c.R, 0, 1),
        Math.Clamp(float.IsNaN(c.G) ? 0 : c.G, 0, 1),
        Math.Clamp(float.IsNaN(c.B) ? 0 : c.B, 0, 1),
        Math.Clamp(float.IsNaN(c.A) ? 0 : c.A, 0, 1));
}
