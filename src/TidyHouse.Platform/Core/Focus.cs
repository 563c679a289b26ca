using System.Numerics;
using System.Text.Json;

namespace TidyHouse.Platform.Core;

/// <summary>Where a stop of the focus lies on the screen, in pixels from the top left.</summary>
public readonly record struct FocusRect(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) / 2;
    public Vector2 Size => Max - Min;
}

/// <summary>What the game tells the focus about its scenes, without the engine knowing the game's classes.</summary>
public interface IFocusGuide
{
    /// <summary>The thing a child would act on next (a tool waiting, a button that pulses), or null.</summary>
    GameObject? Next();

    /// <summary>Whether the button leads out of the scene (the way home): it stays a stop while something
    /// is carried, and the focus never falls on it by itself while there is anything else.</summary>
    bool IsWayHome(GameObject button);
}

/// <summary>A thing that is carried to places to do its work there (a tool to its spots, an item to its place).</summary>
public interface IWorkPlaces
{
    /// <summary>The places where it can still do its work, in its own order; empty once its job is done.</summary>
    IEnumerable<GameObject> WorkPlaces { get; }

    /// <summary>It works by rubbing over a place until the place is done (a sponge), rather than by being
    /// brought there and let go.</summary>
    bool ScrubsPlaces { get; }
}

/// <summary>The focus that travels: a ring over everything that can be touched in the scene, moved by keys
/// and used with Enter, so that the game can be played without a pointer. Its stops are what a tap could
/// reach now, each at a point where a tap reaches it (so a panel that covers the screen keeps the focus on
/// itself): buttons that can be clicked and tools or items that can be picked up, the game's next thing
/// first (<see cref="IFocusGuide.Next"/>), then the rest in reading order (rows from top to bottom, each
/// from left to right). Tab, Right and Down step forward, Shift+Tab, Left and Up back; Enter or Space taps
/// what is focused, with the pointer, as a finger would. A tool or item picked up that way is carried: the
/// stops are then the places where it can work (<see cref="IWorkPlaces"/>) and the way home, and Enter on a
/// place brings it there with the pointer gliding as a hand would, rubbing in a small circle for a tool that
/// scrubs, and holding it there until the place is done. After each action the focus goes to what comes
/// next. With <see cref="Engine.OneSwitch"/> the focus steps by itself every
/// <see cref="Engine.SwitchStepSeconds"/>, and the one key selects.
///
/// The ring is shown from the first key (or the switch's first step) and hidden by a press of the pointer.
/// Until a key is used the focus costs nothing: pointer play is exactly as it would be without it.</summary>
public sealed class Focus
{
    /// <summary>Pixels the pointer glides in one frame while the focus carries something.</summary>
    public const float GlideStep = 8;

    /// <summary>Pixels from the place's centre at which a scrubbing tool goes round, and frames a round takes.</summary>
    public const float ScrubRadius = 6;
    public const int ScrubRound = 30;

    /// <summary>Frames a carried thing is held at a place that shows no change before it is let go there.</summary>
    public const int GiveUpFrames = 180;

    /// <summary>The state dump's section.</summary>
    public const string DumpSection = "focus";

    readonly Engine engine;
    readonly List<GameObject> stops = new();
    readonly List<GameObject> order = new(); // the stops other than the next thing, in reading order
    readonly Dictionary<GameObject, Vector2> points = new();
    readonly Dictionary<GameObject, FocusRect> rects = new();
    long stopsFrame = -1;
    bool active;
    bool follow = true;
    int loads = -1;
    int switchFrames;
    Job? job;
    bool ownPress;

    internal Focus(Engine engine) => this.engine = engine;

    /// <summary>The game's side: its next thing and its way home. Null: reading order alone.</summary>
    public IFocusGuide? Guide { get; set; }

    /// <summary>The focused stop; null when there is none.</summary>
    public GameObject? Current { get; private set; }

    /// <summary>The ring shows: a key or the switch has been used since the last press of the pointer.</summary>
    public bool Shown { get; private set; }

    /// <summary>The focus is busy with what Enter started (a tap under way, a carry to a place).</summary>
    public bool Busy => job != null;

    /// <summary>This frame's stops in order.</summary>
    public IReadOnlyList<GameObject> Stops
    {
        get
        {
            Refresh();
            return stops;
        }
    }

    /// <summary>Where a stop lies on the screen; null for a thing that is not one of this frame's stops.</summary>
    public FocusRect? RectOf(GameObject stop)
    {
        Refresh();
        return rects.TryGetValue(stop, out var r) ? r : null;
    }

    /// <summary>Where a tap reaches a stop (for a place: where the carried thing is brought).</summary>
    public Vector2? PointOf(GameObject stop)
    {
        Refresh();
        return points.TryGetValue(stop, out var p) ? p : null;
    }

    /// <summary>A layer over the game takes every press now (the advertisements' picture card): the focus
    /// has no stops, and Enter is a tap anywhere, which closes the card.</summary>
    bool CardTakesEveryPress => engine.Input.Ads is { CardShows: true };

    /// <summary>Frames the focus rests on a stop by itself when one switch plays.</summary>
    public int SwitchStepFrames => Math.Max(1, (int)MathF.Round(engine.SwitchStepSeconds * 60));

    /// <summary>The press under way is the focus's own tap: it picks a tool up even when tap to carry is off.</summary>
    internal bool TapsToCarry => job is TapJob;

    // ---- the frame's step ----

    /// <summary>Takes this frame's keys, after the pointer's change of this frame has been routed: what a tap
    /// of the focus did (a tool picked up) is there to be seen, and what it starts goes to the pointer for the
    /// next frame.</summary>
    internal void Step()
    {
        var p = engine.Pointer;
        if (p.Pressed)
        {
            if (ownPress) ownPress = false;
            else
            {
                // a finger or the mouse: the ring goes, and the hand takes over from the focus
                Shown = false;
                job = null;
            }
        }
        if (engine.Scenes.Loads != loads)
        {
            loads = engine.Scenes.Loads;
            job = null;
            Current = null;
            follow = true;
            switchFrames = 0;
        }
        bool forward = p.KeyPressed(Key.Tab) || p.KeyPressed(Key.Right) || p.KeyPressed(Key.Down);
        bool back = p.KeyPressed(Key.TabBack) || p.KeyPressed(Key.Left) || p.KeyPressed(Key.Up);
        bool select = p.KeyPressed(Key.Enter) || p.KeyPressed(Key.Space);
        if (forward || back || select) active = true;
        if (engine.OneSwitch && !active)
        {
            // one switch shows where the focus is from the start
            active = true;
            Shown = true;
        }
        if (!active) return;

        if (job != null)
        {
            if (!job.Run(this)) return;
            job = null;
            follow = true;
            switchFrames = 0;
        }
        var shown = Shown ? Current : null;
        Keep();
        // a key answers to where the ring was when it was pressed, while that is still a stop: the ring may
        // go on to the next thing in this very frame, and Enter must not tap what the child never saw focused
        if ((forward || back || select) && shown != null && rects.ContainsKey(shown)) Current = shown;
        if (forward || back)
        {
            if (Shown) Move(forward ? 1 : -1);
            Shown = true;
            follow = false;
            switchFrames = 0;
        }
        if (select)
        {
            Shown = true;
            Act();
            return;
        }
        if (engine.OneSwitch && ++switchFrames >= SwitchStepFrames)
        {
            switchFrames = 0;
            if (Shown) Move(1);
            Shown = true;
            follow = false;
        }
    }

    /// <summary>Keeps the focus on a stop: on what comes next after an action, else where it is while that
    /// is still a stop, else on the first stop that is not the way home (the focus never falls on the way
    /// home by itself: with nothing else to act on it waits, and a key steps there).</summary>
    void Keep()
    {
        Refresh();
        var before = Current;
        var kept = Current != null && rects.ContainsKey(Current) ? Current : null;
        if (stops.Count == 0) Current = null;
        else if (engine.Carried != null) Current = follow ? FirstPlace() ?? kept : kept ?? FirstPlace();
        else Current = (follow ? Hinted() : null) ?? kept ?? FirstPlace();
        if (Current != before) switchFrames = 0;
    }

    /// <summary>The first stop that is not the way home: going home is never chosen for a child.</summary>
    GameObject? FirstPlace() => stops.FirstOrDefault(s => !IsWayHome(s));

    void Move(int by)
    {
        Refresh();
        if (stops.Count == 0) return;
        int at = Current == null ? -1 : stops.IndexOf(Current);
        at = at < 0 ? (by > 0 ? 0 : stops.Count - 1) : ((at + by) % stops.Count + stops.Count) % stops.Count;
        Current = stops[at];
    }

    /// <summary>Enter: taps what is focused, or brings the carried thing to the focused place (or, with no
    /// place left for it, puts it down). A layer that takes every press (the picture card) gets the tap
    /// wherever it is.</summary>
    void Act()
    {
        if (CardTakesEveryPress)
        {
            engine.Log.Debug("focus: tap the layer that takes every press");
            Start(new TapJob(engine.ScreenSize / 2));
            return;
        }
        if (Current == null && engine.Carried != null)
        {
            // carried with nowhere left to work on the screen: Enter puts it down where it is
            engine.Log.Debug("focus: let go of " + engine.Carried.Path);
            Start(new TapJob(engine.Pointer.Position));
            return;
        }
        if (Current == null || !points.TryGetValue(Current, out var at)) return;
        if (engine.Carried is { } carried && WorkOf(carried) is { } work && work.WorkPlaces.Contains(Current))
        {
            engine.Log.Debug($"focus: carry {carried.Path} to {Current.Path}");
            Start(new CarryJob(carried, work, Current));
        }
        else
        {
            engine.Log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"focus: tap {Current.Path} at ({at.X:0}, {at.Y:0})"));
            Start(new TapJob(at));
        }
    }

    /// <summary>A job's first frame is the frame of the key: a tap's press comes in the next.</summary>
    void Start(Job started)
    {
        job = started;
        if (!started.Run(this)) return;
        job = null;
        follow = true;
    }

    // ---- the stops ----

    GameObject? Hinted()
    {
        if (Guide == null) return null;
        GameObject? next;
        try { next = Guide.Next(); }
        catch (Exception e)
        {
            engine.Log.Error(null, "focus guide", e);
            return null;
        }
        return next != null && rects.ContainsKey(next) ? next : null;
    }

    bool IsWayHome(GameObject o)
    {
        try { return Guide?.IsWayHome(o) ?? false; }
        catch (Exception e)
        {
            engine.Log.Error(o, "focus guide", e);
            return false;
        }
    }

    /// <summary>Works out this frame's stops, once a frame.</summary>
    void Refresh()
    {
        if (stopsFrame == engine.Time.Frame) return;
        stopsFrame = engine.Time.Frame;
        stops.Clear();
        points.Clear();
        rects.Clear();
        if (CardTakesEveryPress) return;

        var carried = engine.Carried;
        if (carried != null && WorkOf(carried) is { } work)
        {
            // the places where the carried thing can work, in its own order, then the way home
            foreach (var place in work.WorkPlaces)
                if (place.ActiveInHierarchy && place.Collider is { IsRemoved: false } c && !rects.ContainsKey(place))
                {
                    var rect = WorldRect(c.WorldBox);
                    if (!OnScreen(rect.Center)) continue;
                    stops.Add(place);
                    rects[place] = rect;
                    points[place] = rect.Center;
                }
            foreach (var button in Buttons())
                if (IsWayHome(button.GameObject)) AddButton(button, stops);
            return;
        }

        var found = new List<GameObject>();
        foreach (var button in Buttons()) AddButton(button, found);
        foreach (var col in engine.Colliders)
        {
            var o = col.GameObject;
            if (!col.IsLive || rects.ContainsKey(o) || !Shows(o) || !CanBePickedUp(o)) continue;
            if (WorldPoint(o, col) is not { } at) continue;
            found.Add(o);
            rects[o] = WorldRect(col.PressBox);
            points[o] = at;
        }
        // the order stays while the same things are stops: a pulse or a bob that carries one across a row's
        // edge must not reshuffle the ring under a child stepping through it (one switch would skip it)
        if (found.Count != order.Count || !found.All(order.Contains))
        {
            order.Clear();
            order.AddRange(ReadingOrder(found));
        }
        stops.AddRange(order);
        if (Hinted() is { } next)
        {
            stops.Remove(next);
            stops.Insert(0, next);
        }
    }

    IEnumerable<Button> Buttons()
    {
        foreach (var el in engine.UiElements)
            if (el is Button b && b.IsLive && b.Interactable && Seen(b.GameObject)) yield return b;
    }

    void AddButton(Button b, List<GameObject> into)
    {
        var o = b.GameObject;
        if (rects.ContainsKey(o)) return;
        var (centre, size) = b.CanvasRect;
        foreach (var (fx, fy) in Grid)
        {
            var screen = engine.Canvas.ToScreen(new Vector2(centre.X + fx * size.X / 2, centre.Y + fy * size.Y / 2));
            if (!OnScreen(screen) || engine.HitUi(screen) != o) continue;
            var a = engine.Canvas.ToScreen(centre - size / 2);
            var z = engine.Canvas.ToScreen(centre + size / 2);
            into.Add(o);
            rects[o] = new FocusRect(Vector2.Min(a, z), Vector2.Max(a, z));
            points[o] = screen;
            return;
        }
    }

    /// <summary>A point on the object's working box, else on the rest of its picture, where a press picks it up.</summary>
    Vector2? WorldPoint(GameObject o, BoxCollider col)
    {
        foreach (var box in (ReadOnlySpan<Box>)[col.WorldBox, col.PressBox])
            foreach (var (fx, fy) in Grid)
            {
                var screen = engine.Camera.WorldToScreen(new Vector3(box.Center.X + fx * box.HalfExtents.X, box.Center.Y + fy * box.HalfExtents.Y, 0));
                if (OnScreen(screen) && engine.HitUi(screen) == null && engine.HitWorld(screen) == o) return screen;
            }
        return null;
    }

    FocusRect WorldRect(Box box)
    {
        var a = engine.Camera.WorldToScreen(box.Min);
        var z = engine.Camera.WorldToScreen(box.Max);
        return new FocusRect(Vector2.Min(a, z), Vector2.Max(a, z));
    }

    /// <summary>Reading order: rows from top to bottom (a stop whose centre lies within half the row's first
    /// stop's height of it is on that row), each row from left to right.</summary>
    List<GameObject> ReadingOrder(List<GameObject> found)
    {
        var byHeight = found.OrderBy(o => rects[o].Center.Y).ToList();
        var rows = new List<List<GameObject>>();
        float rowY = 0, tolerance = 0;
        foreach (var o in byHeight)
        {
            var r = rects[o];
            if (rows.Count == 0 || r.Center.Y - rowY > tolerance)
            {
                rows.Add(new List<GameObject>());
                rowY = r.Center.Y;
                tolerance = MathF.Max(RowTolerance, r.Size.Y / 2);
            }
            rows[^1].Add(o);
        }
        var ordered = new List<GameObject>(found.Count);
        foreach (var row in rows) ordered.AddRange(row.OrderBy(o => rects[o].Center.X));
        return ordered;
    }

    /// <summary>Pixels within which two stops are on one row however small they are.</summary>
    const float RowTolerance = 12;

    static bool CanBePickedUp(GameObject o)
    {
        bool any = false;
        foreach (var c in o.components)
        {
            if (c is not Behaviour b || b is not IPointerHandler h || !b.Enabled || b.IsRemoved) continue;
            if (!b.HasStarted) return false;
            try
            {
                if (!h.CanBeCarried) return false;
            }
            catch (Exception) { return false; }
            any = true;
        }
        return any;
    }

    internal static IWorkPlaces? WorkOf(GameObject o)
    {
        foreach (var c in o.components)
            if (c is Behaviour { IsRemoved: false } and IWorkPlaces w) return w;
        return null;
    }

    /// <summary>A child sees the object: its own picture or one of its children's shows.</summary>
    static bool Shows(GameObject o)
    {
        if (o.Sprite is { Enabled: true } own && own.Color.A > Faint) return true;
        foreach (var child in o.Children)
            if (child.ActiveInHierarchy && child.Sprite is { Enabled: true } s && s.Color.A > Faint) return true;
        return false;
    }

    /// <summary>A button whose picture is faded out of sight is no stop.</summary>
    static bool Seen(GameObject o) => o.Get<Image>() is not { } image || (image.IsLive && image.Tint.A > Faint);

    const float Faint = 0.05f;

    bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= engine.ScreenSize.X && p.Y <= engine.ScreenSize.Y;

    // the centre first, then eight points around it
    static readonly (float, float)[] Grid =
        [(0, 0), (-0.5f, 0), (0.5f, 0), (0, 0.5f), (0, -0.5f), (-0.5f, 0.5f), (0.5f, 0.5f), (-0.5f, -0.5f), (0.5f, -0.5f)];

    // ---- what Enter started ----

    abstract class Job
    {
        /// <summary>One frame of the job; true once it is over.</summary>
        public abstract bool Run(Focus focus);
    }

    /// <summary>A finger's tap at a point: down in one frame, up in the next.</summary>
    sealed class TapJob(Vector2 at) : Job
    {
        int frame;

        public override bool Run(Focus focus)
        {
            var p = focus.engine.Pointer;
            if (frame++ == 0)
            {
                if (p.IsDown) return true; // a finger is down: the tap waits for nobody
                p.Move(at);
                p.Press(at);
                p.Release();
                focus.ownPress = true;
                return false;
            }
            // over in the frame of its release, after the router has had it
            return p.Released || frame > 6;
        }
    }

    /// <summary>The carried thing brought to a place: the pointer glides there, goes round in a small circle
    /// for a thing that scrubs or stays still for the rest, until the place is done or the thing is let go;
    /// a place that shows no change for <see cref="GiveUpFrames"/> frames gets the thing let go on it.</summary>
    sealed class CarryJob(GameObject carried, IWorkPlaces work, GameObject place) : Job
    {
        Vector2 hand = new(float.NaN);
        bool arrived;
        int round, still;
        (float, bool, int) lastLook;
        TapJob? lettingGo;

        public override bool Run(Focus focus)
        {
            var e = focus.engine;
            if (lettingGo != null) return lettingGo.Run(focus);
            if (e.Carried != carried || !Pending()) return true;
            if (float.IsNaN(hand.X)) hand = e.Pointer.Position;

            var aim = Aim(e);
            if (!arrived)
            {
                var way = aim - hand;
                if (way.Length() > GlideStep) hand += Vector2.Normalize(way) * GlideStep;
                else
                {
                    hand = aim;
                    arrived = true;
                }
                e.Pointer.Move(hand);
                return false;
            }
            if (work.ScrubsPlaces)
            {
                float angle = 2 * MathF.PI * (++round % ScrubRound) / ScrubRound;
                var rect = focus.WorldRect(place.Collider!.WorldBox);
                float r = MathF.Min(ScrubRadius, MathF.Min(rect.Size.X, rect.Size.Y) / 4);
                hand = aim + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
                e.Pointer.Move(hand);
            }
            var look = Look();
            if (look != lastLook)
            {
                lastLook = look;
                still = 0;
            }
            else if (++still >= GiveUpFrames)
            {
                // nothing changes here: the thing is put down where it is, as a hand would let go
                lettingGo = new TapJob(hand);
                return lettingGo.Run(focus);
            }
            return false;
        }

        bool Pending() => place.ActiveInHierarchy && place.Collider is { IsRemoved: false } && work.WorkPlaces.Contains(place);

        (float, bool, int) Look() => (place.Sprite?.Color.A ?? 0, carried.ActiveInHierarchy, carried.Collider == null ? 0 : 1);

        /// <summary>The screen point that puts the carried thing's working box on the place's centre: the
        /// thing keeps its origin under the pointer, so the offset of its box from its origin is taken off.</summary>
        Vector2 Aim(Engine e)
        {
            var centre = place.Collider!.WorldBox.Center;
            var offset = carried.Collider is { IsRemoved: false } mine ? mine.WorldBox.Center - carried.Position : Vector3.Zero;
            var screen = e.Camera.WorldToScreen(new Vector3(centre.X - offset.X, centre.Y - offset.Y, 0));
            return Vector2.Clamp(screen, Vector2.One, e.ScreenSize - Vector2.One);
        }
    }

    // ---- the state dump ----

    internal void WriteDump(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        if (Current is { } current) json.WriteString("current", current.Path);
        else json.WriteNull("current");
        json.WriteBoolean("shown", Shown);
        json.WriteBoolean("oneSwitch", engine.OneSwitch);
        if (engine.Carried is { } carried) json.WriteString("carrying", carried.Path);
        json.WriteStartArray("stops");
        foreach (var s in Stops) json.WriteStringValue(s.Path);
        json.WriteEndArray();
        json.WriteEndObject();
    }
}
