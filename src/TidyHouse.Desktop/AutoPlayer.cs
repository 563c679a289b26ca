using System.Globalization;
using System.Numerics;
using TidyHouse.Game;
using static TidyHouse.Desktop.AutoPlayerSight;

namespace TidyHouse.Desktop;

/// <summary>How the self-playing player moves things: pressing and holding all the way (a drag), with
/// taps only (a tap picks a thing up, the pointer carries it with no button held, a tap lets it go), with
/// keys only (the focus is moved with Tab and the arrows and Enter selects; no pointer event at all), or
/// with one switch (the focus steps by itself and Space, the one key, selects).</summary>
public enum PlayBy { Drag, Taps, Keys, Switch }

/// <summary>A player that plays whatever scene is on screen as a young child would, with one finger: it
/// closes an advertisement card, accepts the privacy notice (and puts off the grown-ups' rating prompt),
/// picks up the tool or item that is waiting and carries it over its targets (holding still over a spot while it fades, letting go once the tool is done),
/// taps the button that pulses (or, after a moment with nothing else to do, one the game has switched on
/// since the scene began), and in the room selection goes to the first unlocked room it has not
/// finished yet. It looks at the scene to see what a child sees, but acts only by pressing, moving and
/// releasing the pointer, in screen pixels, and it glides a few pixels per frame instead of jumping; or,
/// played by keys or by one switch, only by pressing keys (AutoPlayer.Keys.cs).
///
/// A host calls <see cref="BeforeFrame"/> once before every frame it steps. When for
/// <see cref="StuckFrames"/> frames nothing on screen could be acted on and nothing was under way,
/// <see cref="Stuck"/> says what the screen showed, in one line, and the player does nothing more.
///
/// Played <see cref="PlayBy.Taps"/>, no press is ever held longer than one frame: the player taps a tool to
/// pick it up, moves the pointer with no button held, and taps again to let go (a tool that finishes
/// while carried is let go by the game).</summary>
public sealed partial class AutoPlayer
{
    /// <summary>Frames (10 s) with nothing to act on and nothing under way after which a child is stuck.
    /// Counted in frames, so a game whose time stands still is found stuck too.</summary>
    public const int StuckFrames = 600;

    /// <summary>How far the finger glides in one frame while it carries something, in pixels.</summary>
    public const float GlideStep = 8;

    /// <summary>Frames a tap holds the finger down.</summary>
    public const int TapHold = 3;

    /// <summary>Frames between one action and the next, and frames a new scene is looked at first.</summary>
    public const int Pause = 12, LookAtNewScene = 30;

    /// <summary>Frames the finger stays still over a target that shows no change before it tries another.</summary>
    public const int GiveUpFrames = 180;

    /// <summary>Frames a finished-looking drag waits, still held, for its tool to say it is done.</summary>
    public const int DoneWait = 60;

    /// <summary>A drag never lasts longer than this (30 s).</summary>
    public const int LongestDrag = 1800;

    /// <summary>Tries on one thing in one visit of a scene before it counts as doing nothing.</summary>
    public const int Tries = 3;

    /// <summary>Frames before the same button is tapped again.</summary>
    public const int Retap = 120;

    /// <summary>Frames with nothing to do before a button that came on without a pulse is tried.</summary>
    public const int Patience = 60;

    Engine? engine;
    int loads = -1;
    IAction? action;
    int pause;
    long idleSince = -1;
    Vector2 finger;

    // what this visit of the scene has learnt: how often a thing was tried, which targets never changed
    readonly Dictionary<object, int> tries = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Button, long> lastTap = new();
    readonly HashSet<(DragTool, GameObject)> givenUp = new();
    readonly HashSet<Button> clickableAtFirst = new();

    /// <summary>One line saying what was on screen when the player found nothing to do for
    /// <see cref="StuckFrames"/> frames; null while it plays.</summary>
    public string? Stuck { get; private set; }

    /// <summary>The player came home to the menu from the last room's ending: the whole house is clean.</summary>
    public bool Home { get; private set; }

    /// <summary>The day's play time is up and the house is asleep: nothing is left for a child to press.</summary>
    public bool Asleep => engine is { } e && Live<SleepingHouse>(e) is { HasStarted: true };
    string? lastScene;

    /// <summary>How the player moves things.</summary>
    public PlayBy By { get; }

    /// <summary>Frames a tap holds the finger down: one when playing by taps.</summary>
    int TapFrames => By == PlayBy.Taps ? 1 : TapHold;

    /// <summary>Every press of the pointer made.</summary>
    public int Presses { get; private set; }

    /// <summary>Every pointer event sent: presses, moves and releases. None when playing by keys or by one switch.</summary>
    public int PointerEvents { get; private set; }

    /// <summary>Taps and drags made, and button clicks they caused.</summary>
    public int Taps { get; private set; }
    public int Drags { get; private set; }
    public int Clicks { get; private set; }

    /// <summary>Looks at the scene and feeds this frame's pointer events, if any. Call it before every step.</summary>
    public void BeforeFrame(Engine engine)
    {
        if (Stuck != null) return;
        if (!ReferenceEquals(engine, this.engine)) Attach(engine);
        if (engine.Scenes.Loads != loads) NewScene();
        // the house asleep has nothing for a child: the player waits there, as a child would, and is not stuck
        if (Asleep) return;

        if (action == null && engine.Carried is { } stray && ByKeys)
        {
            // by keys nothing puts a carried thing down but the back key, which leaves the room: picked up
            // by a wrong select, it is taken where it works
            if (CarryOnByKeys(stray) is not { } carryOn)
            {
                if (idleSince < 0) idleSince = engine.Time.Frame;
                if (engine.Time.Frame - idleSince >= StuckFrames) Stuck = StuckLine();
                return;
            }
            action = carryOn;
        }
        else if (action == null && engine.Carried is { } strayTap && pause == 0)
        {
            // picked up by a wrong tap: put it down where it is before anything else
            action = new Tap(null, finger, "to put down " + strayTap.Path);
        }
        if (action != null)
        {
            idleSince = -1;
            if (action.Feed(this)) return;
            pause = action is IWrongMove ? WrongMovePause : Pause;
            action = null;
            return;
        }

        bool looking = pause > 0;
        if (looking) pause--;
        var next = engine.Scenes.IsLoading || Covered(engine) ? null : Choose();
        if (next != null || Running(engine))
        {
            idleSince = -1;
            if (next != null && !looking)
            {
                if (ByKeys) next = ByKeysOf(next);
                action = choseTask ? BeforeTask(next) : next;
                action.Feed(this);
            }
            return;
        }
        if (idleSince < 0) idleSince = engine.Time.Frame;
        if (!looking && engine.Time.Frame - idleSince >= Patience && SwitchedOnButton() is { } handedOver)
        {
            // a hand-off without a pulse: a child waits a moment, then tries the button that came on
            idleSince = -1;
            action = BeforeTask(ByKeys ? ByKeysOf(TapOn(handedOver)) : TapOn(handedOver));
            action.Feed(this);
            return;
        }
        if (engine.Time.Frame - idleSince >= StuckFrames) Stuck = StuckLine();
    }

    void Attach(Engine e)
    {
        engine = e;
        loads = -1;
        if (By == PlayBy.Switch) e.OneSwitch = true;
        e.ButtonClicked += b =>
        {
            Clicks++;
            Say($"clicked {b.GameObject.Path}");
        };
    }

    void NewScene()
    {
        var e = engine!;
        loads = e.Scenes.Loads;
        var now = e.Scenes.Current;
        if (now == SceneCatalog.MainMenu && lastScene == SceneCatalog.RoomOrder[^1] && !Home)
        {
            Home = true;
            Say(ByKeys ? $"home at frame {e.Time.Frame} after {KeyCount} key presses ({KeyLine()}; {Drags} tools carried, {Clicks} clicks)"
                : $"home at frame {e.Time.Frame} after {Presses} presses ({Taps} taps on buttons, {Drags} tools carried, {Clicks} clicks)");
        }
        if (now != SceneCatalog.Loading) lastScene = now;
        if (!ByKeys && e.Input.IsDown) Release();
        if (holdsBack) SetBack(false); // a back key pressed as the scene changed comes up with it
        // one visit in three of the menu or the selection has a back key among its wrong moves
        backThisVisit = random == null || random.Next(3) != 0;
        wrongArrowsLeft = WrongArrows;
        action = null;
        pause = LookAtNewScene;
        idleSince = -1;
        tries.Clear();
        lastTap.Clear();
        givenUp.Clear();
        clickableAtFirst.Clear();
        // a room that comes back as it was left: what came on since its start is what its hint hand knows
        if (e.Scenes.CameBack && Live<IdleHint>(e) is { } hint) clickableAtFirst.UnionWith(hint.OnAtStart);
        else clickableAtFirst.UnionWith(Buttons(e).Where(Clickable));
    }

    Engine E => engine!;

    void Say(string line) => E.Log.Write("autoplay: " + line);

    int TriesOf(object thing) => tries.GetValueOrDefault(thing);

    // ---- deciding ----

    /// <summary>The next thing to do, most pressing first; null when there is nothing.</summary>
    IAction? Choose()
    {
        choseTask = false;
        if (E.Services is { Ads.InterstitialVisible: true })
        {
            var (centre, _) = AdCardInput.CloseButton(E);
            return new Tap(null, centre, "the picture card");
        }
        if (PopUpButton() is { } popUp) return TapOn(popUp);
        choseTask = true;
        if (ToolToCarry() is { } carry) return carry;
        if (Live<RoomStrip>(E) is { } selection) return InSelection(selection);
        return PulsingButton();
    }

    /// <summary>The pop-ups that stop the game until a button on them is pressed: the privacy notice (its
    /// one button accepts), the grown-ups' rating prompt (its last button, "later": a child playing on
    /// leaves the rating alone), the grown-up check (its last button closes it; a child cannot read it) and
    /// the exit confirmation a back key opens (its last button, "no") and the who-is-playing screen (the
    /// first child's picture). The check comes first: it stands over the prompt that asked it; the privacy
    /// notice stands over the who-is-playing screen.</summary>
    static readonly (Func<Behaviour, GameObject?> PopUp, bool Last)[] PopUps =
    [
        (PopUpOf<GrownUpCheck>(c => c.Panel), true),
        (PopUpOf<SceneAdsAndConsent>(c => c.PersonalizeObjectPopUp), false),
        (PopUpOf<RateUsPrompt>(c => c.RateUsPopUp), true),
        (PopUpOf<ExitPopUp>(c => c.ExitPopBg), true),
        (PopUpOf<WhoIsPlaying>(c => c.Panel), false),
    ];

    /// <summary>The pop-up object of a behaviour of type T; null for a behaviour of another type.</summary>
    static Func<Behaviour, GameObject?> PopUpOf<T>(Func<T, GameObject?> popUp) where T : Behaviour =>
        b => b is T owner ? popUp(owner) : null;

    /// <summary>The button to press on a pop-up that shows.</summary>
    Button? PopUpButton()
    {
        foreach (var (popUpOf, last) in PopUps)
            foreach (var owner in E.Behaviours)
            {
                if (owner.IsRemoved || !owner.IsLive || popUpOf(owner) is not { ActiveInHierarchy: true } popUp) continue;
                // the pop-up's own answer, never another one while that answer waits to be tapped again
                // (the exit confirmation's "yes" is never the fallback of a "no" tapped a moment ago)
                var buttons = Buttons(E).Where(b => Under(b.GameObject, popUp) && Clickable(b) && Visible(b.GameObject)
                                                    && TapPoint(E, b.GameObject) != null);
                if ((last ? buttons.LastOrDefault() : buttons.FirstOrDefault()) is { } b && CanTap(b)) return b;
            }
        return null;
    }

    static bool Under(GameObject o, GameObject root)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>The way home out of a room: a child playing on does not leave the room half-done.</summary>
    static bool WayHome(Button b) => b.GameObject.Get<RoomHome>() != null;

    bool CanTap(Button b) =>
        Clickable(b) && Visible(b.GameObject) && !WayHome(b) && TriesOf(b) < Tries
        && (!lastTap.TryGetValue(b, out var at) || E.Time.Frame - at >= Retap)
        && TapPoint(E, b.GameObject) != null;

    IAction TapOn(Button b) => new Tap(b, TapPoint(E, b.GameObject)!.Value, b.GameObject.Path);

    /// <summary>A started tool or item, not done, with a target left, that the finger can pick up; the one
    /// nearest the finger.</summary>
    IAction? ToolToCarry()
    {
        Carry? best = null;
        float bestDistance = float.MaxValue;
        foreach (var tool in Tools(E))
        {
            if (!tool.IsLive || !tool.HasStarted || tool.Stopped || TriesOf(tool) >= Tries) continue;
            // a tool whose targets are all done but that has not said so yet (let go in the very frame its
            // last spot went) is picked up once more: its next drag step finishes it
            if (!Shows(tool.GameObject) || (!TargetsLeft(tool).Any() && !AllDone(tool))) continue;
            if (PressPoint(E, tool.GameObject) is not { } at) continue;
            float d = Vector2.Distance(at, finger);
            if (d < bestDistance)
            {
                best = new Carry(tool, at);
                bestDistance = d;
            }
        }
        return best;
    }

    static bool AllDone(DragTool tool) => Targets(tool).Any() && !Targets(tool).Any(Pending);

    IEnumerable<GameObject> TargetsLeft(DragTool tool) =>
        Targets(tool).Where(t => Pending(t) && !givenUp.Contains((tool, t)));

    /// <summary>The selection: the strip goes to the first unlocked room not yet finished, which is then
    /// entered. Waits while the strip moves.</summary>
    IAction? InSelection(RoomStrip selection)
    {
        if (E.Tweens.Any(t => t.Args.Alongside || t.Kind == TweenKind.Fade)) return null; // the strip slides or the dimmer fades
        var pictures = selection.SelectionImages;
        var unlocked = selection.LevelUnlocked;
        if (pictures.Count == 0) return null;

        // rooms before the stored progress are finished; failing an unfinished one, the last unlocked
        int passed = E.Services != null ? E.Store.GetInt(Profiles.KeyOf(E, PersistentKeys.LevelPassed)) : 0;
        int target = -1, last = -1;
        for (int i = 0; i < Math.Min(pictures.Count, unlocked.Count); i++)
        {
            if (!unlocked[i]) continue;
            last = i;
            if (target < 0 && i >= passed) target = i;
        }
        if (target < 0) target = last;
        if (target < 0) return null;

        int shown = pictures.FindIndex(On);
        if (shown < 0 && selection.Rim is { } rim)
            shown = pictures.Select((p, i) => (d: MathF.Abs(p.Position.X - rim.Position.X), i)).MinBy(x => x.d).i;
        if (shown < 0) return null;

        var go = shown == target ? pictures[shown]
            : (shown < target ? selection.RightButton : selection.LeftButton);
        if (go == null || !On(go) || go.Get<Button>() is not { } button || !CanTap(button)) return null;
        return TapOn(button);
    }

    /// <summary>The pulsing button nearest the finger.</summary>
    IAction? PulsingButton()
    {
        Button? best = null;
        float bestDistance = float.MaxValue;
        foreach (var b in Buttons(E))
        {
            if (!Pulsing(E, b.GameObject) || !CanTap(b)) continue;
            float d = Vector2.Distance(TapPoint(E, b.GameObject)!.Value, finger);
            if (d < bestDistance)
            {
                best = b;
                bestDistance = d;
            }
        }
        return best != null ? TapOn(best) : null;
    }

    /// <summary>A button that could not be clicked when the scene began and can now, with no pulse: the game
    /// switched it on as the next step (a hint hand usually points at it). Buttons that could be clicked
    /// from the start (a menu's small corner buttons) are never tried this way.</summary>
    Button? SwitchedOnButton()
    {
        if (Live<RoomStrip>(E) != null) return null;
        return Buttons(E).FirstOrDefault(b => !clickableAtFirst.Contains(b) && CanTap(b));
    }

    // ---- the stuck report ----

    string StuckLine()
    {
        var seen = new List<string>();
        foreach (var b in Buttons(E))
            if (Visible(b.GameObject)) seen.Add($"button {b.GameObject.Path} ({ButtonState(b)})");
        int finished = 0;
        foreach (var tool in Tools(E))
        {
            if (!Shows(tool.GameObject)) continue;
            if (tool.Stopped) finished++;
            else seen.Add($"{tool.ClassName} {tool.GameObject.Path} ({ToolState(tool)})");
        }
        if (finished > 0) seen.Add($"finished tools and items: {finished}");
        const int most = 8;
        var list = seen.Count == 0 ? "no button and no tool"
            : string.Join(", ", seen.Take(most)) + (seen.Count > most ? $" and {seen.Count - most} more" : "");
        return string.Create(CultureInfo.InvariantCulture,
            $"autoplay stuck in scene {E.Scenes.Current} at frame {E.Time.Frame}: nothing to act on and nothing under way for {StuckFrames / 60} s; on screen: {list}");
    }

    string ButtonState(Button b)
    {
        if (!b.Enabled) return "switched off";
        if (!b.Interactable) return "not interactable";
        if (TapPoint(E, b.GameObject) == null) return "covered";
        if (TriesOf(b) >= Tries) return $"tapped {TriesOf(b)} times to no end";
        return Pulsing(E, b.GameObject) ? "pulsing" : "not pulsing";
    }

    string ToolState(DragTool tool)
    {
        if (!tool.Enabled) return "switched off";
        if (!TargetsLeft(tool).Any()) return "no target left";
        if (TriesOf(tool) >= Tries) return $"carried {TriesOf(tool)} times to no end";
        return PressPoint(E, tool.GameObject) == null ? "cannot be picked up: " + WhyOutOfReach(E, tool.GameObject) : "waiting";
    }

    // ---- acting ----

    interface IAction
    {
        /// <summary>Feeds this frame's pointer events; false once the action is over (a last release may
        /// have been fed).</summary>
        bool Feed(AutoPlayer player);
    }

    void Press(Vector2 at)
    {
        finger = at;
        Presses++;
        PointerEvents++;
        E.Input.Press(at);
    }

    void MoveFinger(Vector2 to)
    {
        finger = to;
        PointerEvents++;
        E.Input.Move(to);
    }

    void Release()
    {
        PointerEvents++;
        E.Input.Release();
    }

    /// <summary>Counts a tap about to be made, and a try of its button if it has one; returns the clicks so far.</summary>
    int StartTap(Button? button)
    {
        Taps++;
        if (button != null)
        {
            tries[button] = TriesOf(button) + 1;
            lastTap[button] = E.Time.Frame;
        }
        return Clicks;
    }

    /// <summary>After a tap: a click that switched its own button off did what it was for, and its try is
    /// given back (a button that is used again and again, such as a tap's on button, is not tapped to no end).</summary>
    void EndTap(Button? button, int clicksBefore)
    {
        if (button != null && Clicks > clicksBefore && !Clickable(button)) tries[button] = TriesOf(button) - 1;
    }

    /// <summary>Finger down on a point, held a moment, lifted.</summary>
    sealed class Tap(Button? button, Vector2 at, string what) : IAction
    {
        int frame, clicksBefore;

        public Button? Button => button;
        public Vector2 At => at;

        public bool Feed(AutoPlayer p)
        {
            if (frame == 0)
            {
                clicksBefore = p.StartTap(button);
                p.Say($"tap {what} at {Point(at)}");
                p.Press(at);
            }
            else if (frame == p.TapFrames) p.Release();
            else if (frame > p.TapFrames)
            {
                p.EndTap(button, clicksBefore);
                return false;
            }
            frame++;
            return true;
        }
    }

    /// <summary>Finger down on a tool, then over its targets one after another, nearest first: glide toward
    /// the point that centres the tool on the target, hold still there until the target is done (its box
    /// collider gone), and let go once the tool is done. A target that shows no change while the tool sits
    /// on it is given up after <see cref="GiveUpFrames"/> frames.</summary>
    sealed class Carry(DragTool tool, Vector2 at) : IAction
    {
        public DragTool Tool => tool;

        int frame, still, doneWait;
        bool lettingGo;
        GameObject? target;
        (bool, Rgba?, int, bool) lastLook;
        int startCount;
        bool progress;

        public bool Feed(AutoPlayer p)
        {
            var e = p.E;
            if (frame++ == 0)
            {
                p.Drags++;
                startCount = tool.Count;
                p.Say($"pick up {tool.GameObject.Path} at {Point(at)}");
                p.Press(at);
                return true;
            }
            if (p.By == PlayBy.Taps)
            {
                // the pick-up is a tap, and so is the let-go: the finger comes up a frame after it went down
                if (frame == 2 || lettingGo)
                {
                    p.Release();
                    return !lettingGo;
                }
            }

            if (tool.IsRemoved || !tool.Enabled || !tool.GameObject.ActiveInHierarchy || tool.Stopped || frame > LongestDrag)
                return LetGo(p, tool.Stopped ? "done" : "stopped");

            if (target != null && !Pending(target))
            {
                progress = true;
                target = null;
            }
            target ??= Nearest(p);
            if (target == null)
            {
                // every target is done: the tool may need one more drag step to say so
                if (doneWait++ < DoneWait) return true;
                return LetGo(p, "no target left");
            }

            var aim = Aim(e, tool.GameObject, target);
            var way = aim - p.finger;
            if (way.Length() > GlideStep) p.MoveFinger(p.finger + Vector2.Normalize(way) * GlideStep);
            else if (way != Vector2.Zero) p.MoveFinger(aim);
            else Hold(p);
            return true;
        }

        GameObject? Nearest(AutoPlayer p)
        {
            var here = tool.GameObject.Position;
            GameObject? next = p.TargetsLeft(tool).MinBy(t => Vector3.DistanceSquared(t.Collider!.WorldBox.Center, here));
            if (next != null)
            {
                still = 0;
                lastLook = Look(next);
                p.Say($"carry {tool.GameObject.Path} to {next.Path}");
            }
            return next;
        }

        (bool, Rgba?, int, bool) Look(GameObject t) => (Pending(t), t.Sprite?.Color, tool.Count, tool.Stopped);

        /// <summary>Still over the target: wait for a change, and give the target up if none comes.</summary>
        void Hold(AutoPlayer p)
        {
            var t = target!;
            var look = Look(t);
            if (look != lastLook)
            {
                lastLook = look;
                still = 0;
                progress = true;
                return;
            }
            if (++still < GiveUpFrames) return;
            p.Say($"give up {t.Path} for {tool.GameObject.Path}");
            p.givenUp.Add((tool, t));
            target = null;
        }

        bool LetGo(AutoPlayer p, string why)
        {
            progress |= tool.Stopped || tool.Count != startCount;
            if (!progress) p.tries[tool] = p.TriesOf(tool) + 1;
            p.Say($"let go of {tool.GameObject.Path} ({why})");
            if (p.By == PlayBy.Drag)
            {
                p.Release();
                return false;
            }
            // by taps: a tap lets go of what is still carried; a tool whose job is done the game lets go itself
            if (p.E.Carried != tool.GameObject || tool.JobDone) return false;
            p.Press(p.finger);
            lettingGo = true;
            return true;
        }
    }
}
