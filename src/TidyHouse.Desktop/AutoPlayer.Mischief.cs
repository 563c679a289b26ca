using System.Numerics;
using TidyHouse.Game;
using static TidyHouse.Desktop.AutoPlayerSight;

namespace TidyHouse.Desktop;

/// <summary>The wrong moves a young child makes. Before each task the player makes up to
/// <see cref="Mischief"/> of them, drawn from its seed: it takes a tool by any part of its picture (as
/// often by the handle as by the part that cleans) and lets it go at a random spot (most often on a button,
/// a picture of the user interface, the screen's edge, half out of the window, beside the room or beyond
/// the window), drags a tool onto its target, off it and back, taps switched-off buttons (locked rooms among them),
/// taps the task's button many times fast, and, outside the rooms, presses the back key (in one visit of
/// the menu or the selection in three, once). Then it plays
/// on. The same seed gives the same run.</summary>
public sealed partial class AutoPlayer
{
    /// <summary>Frames between a wrong move and the next thing.</summary>
    public const int WrongMovePause = 3;

    /// <summary>How far the finger flings a tool in one frame during a wrong move, in pixels.</summary>
    public const float FlingStep = 24;

    /// <summary>A player that makes no wrong moves.</summary>
    public AutoPlayer() { }

    /// <param name="mischief">the most wrong moves before each task (0: none)</param>
    /// <param name="seed">the seed of the wrong moves</param>
    /// <param name="by">how things are moved: held drags or taps only</param>
    public AutoPlayer(int mischief, int seed, PlayBy by = PlayBy.Drag)
    {
        By = by;
        Mischief = Math.Max(0, mischief);
        if (Mischief > 0) random = new Random(seed);
    }

    /// <summary>The most wrong moves before each task.</summary>
    public int Mischief { get; }

    /// <summary>Wrong moves made so far.</summary>
    public int WrongMoves { get; private set; }

    readonly Random? random;
    int wrongMovesLeft = -1;
    bool choseTask, holdsBack, backThisVisit;

    void SetBack(bool held)
    {
        if (held && !holdsBack) BackPresses++;
        holdsBack = held;
        E.Input.SetBackHeld(held);
    }

    /// <summary>A wrong move: no try of anything is counted for it.</summary>
    interface IWrongMove;

    /// <summary>The task, or a wrong move to make before it. Each task draws how many wrong moves come
    /// first (0 to <see cref="Mischief"/>); a button's task may itself be tapped many times fast.</summary>
    IAction BeforeTask(IAction task)
    {
        if (random == null) return task;
        if (wrongMovesLeft < 0) wrongMovesLeft = random.Next(Mischief + 1);
        if (wrongMovesLeft > 0)
        {
            wrongMovesLeft--;
            if ((ByKeys ? WrongKeyMove() : WrongMove()) is { } wrong)
            {
                WrongMoves++;
                return wrong;
            }
        }
        wrongMovesLeft = -1;
        if (task is Tap { Button: { } b } tap && random.Next(4) == 0)
            return new FastTaps(b, tap.At, b.GameObject.Path, 2 + random.Next(4));
        // the select key pressed again and again on a button: the presses after the first fall on whatever
        // the focus goes to next (never on a pop-up, whose next stop may be its other answer)
        if (task is SelectByKeys { Button: not null } select && random.Next(4) == 0 && !PopUpShows())
            select.Times = 2 + random.Next(3);
        return task;
    }

    /// <summary>One wrong move of a kind that can be made now; null if none can.</summary>
    IAction? WrongMove()
    {
        var r = random!;
        var tools = Tools(E).Where(t => t.IsLive && t.HasStarted && !t.Stopped && Shows(t.GameObject))
            .Select(t => (tool: t, at: PressPoint(E, t.GameObject)))
            .Where(x => x.at != null).Select(x => (x.tool, at: x.at!.Value)).ToList();
        var off = Buttons(E).Where(b => b.IsSwitchedOff && Visible(b.GameObject) && OnScreen(E, Centre(b.GameObject))).ToList();
        bool outside = Live<RoomStrip>(E) != null || E.Scenes.Current == SceneCatalog.MainMenu;

        var kinds = new List<int>();
        if (tools.Count > 0) kinds.AddRange([0, 0, 0, 1]);
        if (off.Count > 0) kinds.AddRange([2, 2]);
        // the back key at most once a visit: pressed again and again it would only ever leave
        if (outside && !backThisVisit && !PopUpShows()) kinds.Add(3);
        if (kinds.Count == 0) return null;

        switch (kinds[r.Next(kinds.Count)])
        {
            case 0:
            {
                var (tool, at) = tools[r.Next(tools.Count)];
                var (taken, by) = TakeBy(tool, at, r);
                var (spot, where) = WrongSpot(r, tool);
                // let go by a tap, the tap also presses what lies there: a child playing on stays in the room
                for (int again = 0; By == PlayBy.Taps && again < 8 && E.HitUi(spot) is { } ui && OnWayHome(ui); again++)
                    (spot, where) = WrongSpot(r, tool);
                if (By == PlayBy.Taps && E.HitUi(spot) is { } home && OnWayHome(home)) return null;
                return new Fling(tool, taken, [spot], $"let go of {tool.GameObject.Path}{by} {where} {Point(spot)}");
            }
            case 1:
            {
                var (tool, at) = tools[r.Next(tools.Count)];
                (at, _) = TakeBy(tool, at, r);
                var target = TargetsLeft(tool).FirstOrDefault();
                if (target == null) goto case 0;
                var on = Aim(E, tool.GameObject, target);
                var away = Clamp(E, on + new Vector2(r.Next(-300, 301), r.Next(-300, 301)));
                return new Fling(tool, at, [on, away, on], $"drag {tool.GameObject.Path} onto {target.Path}, off it and back");
            }
            case 2:
            {
                var b = off[r.Next(off.Count)];
                var at = Centre(b.GameObject);
                return new Brief($"tap the switched-off {b.GameObject.Path}", p => p.Press(at), p => p.Release(), TapFrames);
            }
            default:
                backThisVisit = true;
                return new Brief("the back key", p => p.SetBack(true), p => p.SetBack(false), 2);
        }
    }

    bool PopUpShows() => PopUpButton() != null;

    /// <summary>Where the finger takes the tool, and how the wrong move's line says so: half the time away
    /// from the part that cleans (the mop by its handle), where there is such a part of the picture to take.</summary>
    (Vector2 At, string By) TakeBy(DragTool tool, Vector2 at, Random r) =>
        r.Next(2) == 0 && AwayFromWork(E, tool.GameObject, r) is { } away
            ? (away, $" taken away from its working part at {Point(away)}")
            : (at, "");

    /// <summary>Where a child lets a tool go by mistake: on a button or another picture of the user
    /// interface, at the screen's edge, with the tool's picture about half out of the window, beside the
    /// room's view, beyond the window, or anywhere.</summary>
    (Vector2 Spot, string Where) WrongSpot(Random r, DragTool tool)
    {
        var size = E.ScreenSize;
        var (origin, view) = E.Camera.Viewport;
        int kind = r.Next(12);
        if (kind >= 10 && tool.GameObject.Collider is { IsLive: true } collider)
        {
            // the picture's centre near an edge of the window, a little in or out: held, the tool puts its
            // origin under the finger, so the finger stands that far from the centre
            var picture = collider.PressBox;
            var centre = E.Camera.WorldToScreen(picture.Center);
            var offset = centre - E.Camera.WorldToScreen(tool.GameObject.Position);
            var half = Vector2.Abs(E.Camera.WorldToScreen(picture.Center + picture.HalfExtents) - centre);
            float along = (float)r.NextDouble(), by = ((float)r.NextDouble() - 0.5f) * 0.6f;
            var edge = r.Next(4) switch
            {
                0 => new Vector2(by * half.X, along * size.Y),
                1 => new Vector2(size.X + by * half.X, along * size.Y),
                2 => new Vector2(along * size.X, by * half.Y),
                _ => new Vector2(along * size.X, size.Y + by * half.Y),
            };
            return (edge - offset, "half out of the window at");
        }
        if (kind < 4)
        {
            var shown = E.UiElements.Where(u => u.IsLive && u.GameObject.ActiveInHierarchy && Visible(u.GameObject))
                .Select(u => Centre(u.GameObject)).Where(p => OnScreen(E, p)).ToList();
            if (shown.Count > 0) return (shown[r.Next(shown.Count)], "at");
        }
        if (kind < 6)
        {
            // an edge of the screen
            float along = (float)r.NextDouble();
            return (r.Next(4) switch
            {
                0 => new Vector2(1, along * size.Y),
                1 => new Vector2(size.X - 1, along * size.Y),
                2 => new Vector2(along * size.X, 1),
                _ => new Vector2(along * size.X, size.Y - 1),
            }, "at");
        }
        if (kind < 7 && (origin.X > 1 || origin.Y > 1))
        {
            // beside the room's view
            float along = (float)r.NextDouble();
            return (origin.X > 1
                ? new Vector2(r.Next(2) == 0 ? origin.X / 2 : size.X - origin.X / 2, along * size.Y)
                : new Vector2(along * size.X, r.Next(2) == 0 ? origin.Y / 2 : size.Y - origin.Y / 2), "at");
        }
        if (kind < 8)
        {
            // beyond the window
            float beyond = 20 + r.Next(200);
            return (r.Next(4) switch
            {
                0 => new Vector2(-beyond, (float)r.NextDouble() * size.Y),
                1 => new Vector2(size.X + beyond, (float)r.NextDouble() * size.Y),
                2 => new Vector2((float)r.NextDouble() * size.X, -beyond),
                _ => new Vector2((float)r.NextDouble() * size.X, size.Y + beyond),
            }, "at");
        }
        return (new Vector2((float)r.NextDouble() * size.X, (float)r.NextDouble() * size.Y), "at");
    }

    static bool OnWayHome(GameObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.Get<Button>() is { } b && WayHome(b)) return true;
        return false;
    }

    Vector2 Centre(GameObject ui)
    {
        var p = ui.Position;
        return E.Canvas.ToScreen(new Vector2(p.X, p.Y));
    }

    /// <summary>Finger down on a tool, flung quickly through some points, lifted at the last one. It lets
    /// go at once if the tool finishes or goes on the way.</summary>
    sealed class Fling(DragTool tool, Vector2 at, Vector2[] through, string what) : IAction, IWrongMove
    {
        int frame, leg;
        bool lettingGo;

        public bool Feed(AutoPlayer p)
        {
            if (frame++ == 0)
            {
                p.Say("wrong move: " + what);
                p.Press(at);
                return true;
            }
            bool taps = p.By == PlayBy.Taps;
            if (taps && (frame == 2 || lettingGo))
            {
                // by taps: picked up with a tap, let go with another
                p.Release();
                return !lettingGo;
            }
            bool gone = tool.IsRemoved || !tool.Enabled || !tool.GameObject.ActiveInHierarchy || tool.Stopped;
            if (gone || leg >= through.Length || frame > LongestDrag)
            {
                if (!taps) p.Release();
                else if (p.E.Carried == tool.GameObject && !tool.JobDone)
                {
                    p.Press(p.finger);
                    lettingGo = true;
                    return true;
                }
                return false;
            }
            var way = through[leg] - p.finger;
            if (way.Length() > FlingStep) p.MoveFinger(p.finger + Vector2.Normalize(way) * FlingStep);
            else
            {
                p.MoveFinger(through[leg]);
                leg++;
            }
            return true;
        }
    }

    /// <summary>A quick wrong press, counted as nothing: something goes down (a finger, the back key) and
    /// comes up <paramref name="held"/> frames later.</summary>
    sealed class Brief(string what, Action<AutoPlayer> down, Action<AutoPlayer> up, int held) : IAction, IWrongMove
    {
        int frame;

        public bool Feed(AutoPlayer p)
        {
            if (frame == 0)
            {
                p.Say("wrong move: " + what);
                down(p);
            }
            else if (frame == held) up(p);
            else if (frame > held) return false;
            frame++;
            return true;
        }
    }

    /// <summary>The task's button tapped several times fast: down two frames (one when playing by taps), up
    /// two frames.</summary>
    sealed class FastTaps(Button button, Vector2 at, string what, int times) : IAction
    {
        int frame, clicksBefore;

        public bool Feed(AutoPlayer p)
        {
            if (frame == 0)
            {
                clicksBefore = p.StartTap(button);
                p.Say($"tap {what} {times} times fast at {Point(at)}");
            }
            int phase = frame % 4, tap = frame / 4;
            frame++;
            if (tap >= times)
            {
                p.EndTap(button, clicksBefore);
                return false;
            }
            if (phase == 0) p.Press(at);
            else if (phase == Math.Min(2, p.TapFrames)) p.Release();
            return true;
        }
    }
}
