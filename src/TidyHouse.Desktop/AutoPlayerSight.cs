using System.Numerics;
using TidyHouse.Game;

namespace TidyHouse.Desktop;

/// <summary>What the self-playing player sees of a scene: which tools can be picked up and where they go,
/// which buttons can be tapped and whether they pulse, whether anything is still moving. It only looks;
/// the player acts through the pointer.</summary>
static class AutoPlayerSight
{
    /// <summary>An image or sprite fainter than this is not seen.</summary>
    const float Faint = 0.05f;

    // ---- tools ----

    /// <summary>The objects a tool works on that are still there, in the tool's own order
    /// (<see cref="DragTool.Targets"/>).</summary>
    public static IEnumerable<GameObject> Targets(DragTool tool)
    {
        foreach (var target in tool.Targets)
            if (target is { IsDestroyed: false }) yield return target;
    }

    /// <summary>A target still to work on: it has its box collider.</summary>
    public static bool Pending(GameObject target) => target.Collider is { IsRemoved: false };

    /// <summary>Tools on screen, finished or not: drag tools of active objects.</summary>
    public static IEnumerable<DragTool> Tools(Engine engine) =>
        engine.Behaviours.OfType<DragTool>().Where(t => !t.IsRemoved && t.GameObject.ActiveInHierarchy);

    /// <summary>Whether a child would see the object: its own sprite or one of its children's shows.</summary>
    public static bool Shows(GameObject o)
    {
        if (o.Sprite is { } own && own.Enabled && own.Color.A > Faint) return true;
        foreach (var child in o.Children)
            if (child.ActiveInHierarchy && child.Sprite is { Enabled: true } s && s.Color.A > Faint) return true;
        return o.Sprite == null && o.ChildCount == 0;
    }

    /// <summary>Where a finger put down picks the tool up: a screen point on its working box, else on the
    /// rest of its picture, where it is the topmost object that takes presses and no user-interface element
    /// lies over it; null if there is none.</summary>
    public static Vector2? PressPoint(Engine engine, GameObject tool)
    {
        if (tool.Collider is not { IsLive: true } collider) return null;
        return PressPoint(engine, tool, collider.WorldBox, Grid) ?? PressPoint(engine, tool, collider.PressBox, FineGrid);
    }

    /// <summary>The first of the points of the box where a press picks the tool up.</summary>
    static Vector2? PressPoint(Engine engine, GameObject tool, Box box, (float, float)[] points)
    {
        foreach (var (fx, fy) in points)
        {
            var world = new Vector3(box.Center.X + fx * box.HalfExtents.X, box.Center.Y + fy * box.HalfExtents.Y, 0);
            var screen = engine.Camera.WorldToScreen(world);
            if (!OnScreen(engine, screen)) continue;
            if (engine.HitUi(screen) == null && engine.HitWorld(screen) == tool) return screen;
        }
        return null;
    }

    /// <summary>Why a finger put down on the tool's picture does not pick it up, seen at its centre: off
    /// the window, beside the room's view, under a user-interface element or another object that takes the
    /// press, or switched off.</summary>
    public static string WhyOutOfReach(Engine engine, GameObject tool)
    {
        if (tool.Collider is not { IsLive: true } collider) return "it has no box to press";
        var centre = collider.PressBox.Center;
        var screen = engine.Camera.WorldToScreen(centre);
        var at = Point(screen);
        if (!OnScreen(engine, screen)) return $"it lies outside the window at {at}";
        if (!engine.Camera.InView(screen)) return $"it lies beside the room's view at {at}";
        if (engine.HitUi(screen) is { } ui) return $"{ui.Path} lies over it and takes the press at {at}";
        var hit = engine.HitWorld(screen);
        if (hit == null) return $"nothing there takes the press at {at} (its behaviour is switched off)";
        return hit == tool ? $"it can be pressed at {at}" : $"{hit.Path} lies over it and takes the press at {at}";
    }

    /// <summary>A screen point as the player's lines write it: "(X, Y)" in whole pixels.</summary>
    public static string Point(Vector2 p) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({p.X:0}, {p.Y:0})");

    // the centre first, then eight points around it
    static readonly (float, float)[] Grid =
        [(0, 0), (-0.5f, 0), (0.5f, 0), (0, 0.5f), (0, -0.5f), (-0.5f, 0.5f), (0.5f, 0.5f), (-0.5f, -0.5f), (0.5f, -0.5f)];

    // across the whole picture: five by five points, as a finger is tried when a tool is let go
    static readonly (float, float)[] FineGrid =
        [.. from fy in (float[])[0, -0.4f, 0.4f, -0.8f, 0.8f] from fx in (float[])[0, -0.4f, 0.4f, -0.8f, 0.8f] select (fx, fy)];

    /// <summary>A point on the tool's picture but off its working box where a press picks it up, drawn
    /// from <paramref name="r"/>; null if there is none (a tool whose picture is all working box).</summary>
    public static Vector2? AwayFromWork(Engine engine, GameObject tool, Random r)
    {
        if (tool.Collider is not { IsLive: true } collider) return null;
        var picture = collider.PressBox;
        var work = collider.WorldBox;
        for (int i = 0; i < 12; i++)
        {
            var world = new Vector3(
                picture.Min.X + (float)r.NextDouble() * 2 * picture.HalfExtents.X,
                picture.Min.Y + (float)r.NextDouble() * 2 * picture.HalfExtents.Y, 0);
            if (work.ContainsXY(new Vector2(world.X, world.Y))) continue;
            var screen = engine.Camera.WorldToScreen(world);
            if (OnScreen(engine, screen) && engine.HitUi(screen) == null && engine.HitWorld(screen) == tool) return screen;
        }
        return null;
    }

    /// <summary>The screen point to hold the finger at so that the tool's box sits centred on the target's
    /// box: the tool puts its origin under the finger, so the offset of its box from its origin is taken off.</summary>
    public static Vector2 Aim(Engine engine, GameObject tool, GameObject target)
    {
        var centre = target.Collider is { } theirs ? theirs.WorldBox.Center : target.Position;
        var offset = tool.Collider is { IsRemoved: false } mine ? mine.WorldBox.Center - tool.Position : Vector3.Zero;
        return Clamp(engine, engine.Camera.WorldToScreen(new Vector3(centre.X - offset.X, centre.Y - offset.Y, 0)));
    }

    // ---- buttons ----

    /// <summary>A button that a tap would click: switched on, on an active object, interactable.</summary>
    public static bool Clickable(Button button) => button.IsLive && button.Interactable;

    /// <summary>Whether a child sees the button: its image, if it has one, is switched on and not faint.</summary>
    public static bool Visible(GameObject o) => o.Get<Image>() is not { } image || (image.IsLive && image.Tint.A > Faint);

    /// <summary>The button pulses: a scale tween runs on it, or its idle animation plays.</summary>
    public static bool Pulsing(Engine engine, GameObject o) =>
        engine.Tweens.Running(o, TweenKind.Scale) != null || o.Get<Animator>() is { IsLive: true };

    /// <summary>"On" as the selection's arrows and pictures are: the button interactable and its animator playing.</summary>
    public static bool On(GameObject o) =>
        o.Get<Button>() is { } b && Clickable(b) && o.Get<Animator>() is { IsLive: true };

    /// <summary>A screen point on the user-interface object where it is the topmost element that takes
    /// touches; null if it is covered or off the screen.</summary>
    public static Vector2? TapPoint(Engine engine, GameObject ui)
    {
        var element = ui.Get<UiElement>();
        if (element == null) return null;
        var (centre, size) = element.CanvasRect;
        foreach (var (fx, fy) in Grid)
        {
            var screen = engine.Canvas.ToScreen(new Vector2(centre.X + fx * size.X / 2, centre.Y + fy * size.Y / 2));
            if (OnScreen(engine, screen) && engine.HitUi(screen) == ui) return screen;
        }
        return null;
    }

    /// <summary>Buttons on active objects, in scene order.</summary>
    public static IEnumerable<Button> Buttons(Engine engine) =>
        engine.UiElements.OfType<Button>().Where(b => !b.IsRemoved && b.GameObject.ActiveInHierarchy);

    // ---- navigation scenes, read through their behaviours' own types ----

    /// <summary>A live, started behaviour of that type on screen.</summary>
    public static T? Live<T>(Engine engine) where T : Behaviour =>
        engine.Behaviours.OfType<T>().FirstOrDefault(b => !b.IsRemoved && b.IsLive && b.HasStarted);

    // ---- the screen as a whole ----

    /// <summary>The screen is covered: an overlay picture over nearly all of it, drawn nearly opaque (a fade
    /// between scenes). Through a half-faded screen a child still sees what to press.</summary>
    public static bool Covered(Engine engine)
    {
        float area = engine.ScreenSize.X * engine.ScreenSize.Y;
        foreach (var d in engine.Overlay.Draws)
            if (d.Color.A > 0.9f && d.Width * d.Height >= 0.9f * area) return true;
        return false;
    }

    /// <summary>Something is still under way: a tween that ends (the endless pulses do not count), a timed
    /// routine, a pending scene, a particle effect that ends.</summary>
    public static bool Running(Engine engine)
    {
        if (engine.Scenes.IsLoading || engine.Routines.Count > 0) return true;
        if (engine.Tweens.Count > 0)
            foreach (var o in engine.AllObjects())
            {
                if (!o.ActiveInHierarchy) continue;
                foreach (var kind in Kinds)
                    if (engine.Tweens.Running(o, kind) is { Args.Loop: LoopType.None }) return true;
            }
        foreach (var o in engine.AllObjects())
            foreach (var fx in o.GetAll<ParticleEffect>())
                if (fx.IsLive && fx.IsPlaying && !fx.Looping) return true;
        return false;
    }

    static readonly TweenKind[] Kinds = [TweenKind.Scale, TweenKind.Move, TweenKind.Rotate, TweenKind.Fade];

    public static bool OnScreen(Engine engine, Vector2 p) =>
        p.X >= 0 && p.Y >= 0 && p.X <= engine.ScreenSize.X && p.Y <= engine.ScreenSize.Y;

    public static Vector2 Clamp(Engine engine, Vector2 p) =>
        Vector2.Clamp(p, Vector2.One, engine.ScreenSize - Vector2.One);
}
