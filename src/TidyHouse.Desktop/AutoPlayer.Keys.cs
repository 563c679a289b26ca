using System.Numerics;
using TidyHouse.Game;
using static TidyHouse.Desktop.AutoPlayerSight;

namespace TidyHouse.Desktop;

/// <summary>Played <see cref="PlayBy.Keys"/>, the player sends no pointer event at all: it moves the focus
/// with Tab and Shift+Tab to what it wants and presses Enter; a tool or item it picks up so is then taken to
/// each of its places in turn, a place focused and Enter pressed, and the focus carries it there and does
/// its work. Played <see cref="PlayBy.Switch"/>, it turns one switch on and sends one key only, Space: it
/// waits for the focus, stepping by itself, to come round to what it wants.
///
/// With wrong moves, before a task it presses Tab, Shift+Tab and the arrows at random (by keys), selects
/// another tool than the one it wants (or in the selection the other arrow), presses the select key again
/// and again on a button, and, outside
/// the rooms, the back key (by keys, once a visit of the menu or the selection in three); while it carries
/// something it selects a wrong place first and presses the select key again while the focus is at work.</summary>
public sealed partial class AutoPlayer
{
    /// <summary>Frames between one key and the next while the player moves the focus.</summary>
    public const int KeyGap = 3;

    /// <summary>Frames the player waits after a select key before it looks again: the focus's tap goes
    /// down and up in the frames after the key.</summary>
    public const int AfterSelect = 8;

    /// <summary>Frames a wanted stop may be missing from the ring (a scene still settling) before the
    /// player gives it up for now.</summary>
    public const int StopMissing = 90;

    /// <summary>Frames a carried tool waits after its select key to be picked up.</summary>
    public const int PickUpWait = 30;

    bool ByKeys => By is PlayBy.Keys or PlayBy.Switch;

    /// <summary>Wrong arrows a visit of the selection.</summary>
    const int WrongArrows = 3;

    int wrongArrowsLeft;

    /// <summary>The key that selects: Enter, or Space when the player has one switch.</summary>
    Key SelectKey => By == PlayBy.Switch ? Key.Space : Key.Enter;

    readonly Dictionary<Key, int> keyPresses = new();

    /// <summary>Each key pressed, and how often (the back key is counted in <see cref="BackPresses"/>).</summary>
    public IReadOnlyDictionary<Key, int> KeyPresses => keyPresses;

    /// <summary>Presses of the back key.</summary>
    public int BackPresses { get; private set; }

    /// <summary>Every key pressed, the back key among them.</summary>
    public int KeyCount => keyPresses.Values.Sum() + BackPresses;

    /// <summary>The key presses, as the log line at home says them: "Tab 12, Enter 30".</summary>
    string KeyLine()
    {
        var parts = keyPresses.OrderBy(k => k.Key).Select(k => $"{KeyName(k.Key)} {k.Value}").ToList();
        if (BackPresses > 0) parts.Add($"back {BackPresses}");
        return parts.Count == 0 ? "no key" : string.Join(", ", parts);
    }

    static string KeyName(Key key) => key == Key.TabBack ? "Shift+Tab" : key.ToString();

    void Send(Key key)
    {
        keyPresses[key] = keyPresses.GetValueOrDefault(key) + 1;
        E.Input.PressKey(key);
    }

    /// <summary>The pointer's task turned into the keys': a tap on a button becomes the button selected
    /// through the focus, a tool to carry becomes the tool picked up and taken to its places by the focus.
    /// The picture card's tap anywhere becomes the select key, which taps where the focus is.</summary>
    IAction ByKeysOf(IAction task) => task switch
    {
        Tap { Button: { } b } => new SelectByKeys(b.GameObject, b, b.GameObject.Path),
        Tap => new SelectKeyOnCard(),
        Carry c => new CarryByKeys(c.Tool),
        _ => task,
    };

    /// <summary>What is carried, taken on to where it works; null when it has been tried to no end (by
    /// keys nothing else puts it down, so the player is stuck and says so).</summary>
    IAction? CarryOnByKeys(GameObject carried) =>
        carried.Get<DragTool>() is { } tool && TriesOf(tool) < Tries ? new CarryByKeys(tool) : null;

    /// <summary>The next key that brings the focus from where it is toward <paramref name="want"/>: Tab
    /// forward through the ring's order, Shift+Tab back.</summary>
    static Key Toward(Focus focus, GameObject want)
    {
        var stops = focus.Stops;
        int here = focus.Current is { } c ? IndexOf(stops, c) : -1;
        return here < 0 || IndexOf(stops, want) > here ? Key.Tab : Key.TabBack;
    }

    static int IndexOf(IReadOnlyList<GameObject> stops, GameObject o)
    {
        for (int i = 0; i < stops.Count; i++)
            if (stops[i] == o) return i;
        return -1;
    }

    /// <summary>Frames the switch player waits for the focus to come round once: a step for each stop and two more.</summary>
    int RoundFrames => (E.Focus.Stops.Count + 2) * E.Focus.SwitchStepFrames;

    /// <summary>Brings the focus to a stop, once it is free: by keys with Tab or Shift+Tab, with one switch
    /// by waiting for it. True once the focus is there; false while it is on its way; null when it cannot get there (the
    /// stop is missing from the ring, or the switch's focus went round without stopping on it).</summary>
    sealed class FocusWay(GameObject want)
    {
        int missing, waited, sinceKey = KeyGap;

        public bool? Step(AutoPlayer p)
        {
            var focus = p.E.Focus;
            // while the focus is busy with what a select key started (a tap, a carry) it takes no keys
            if (focus.Busy) return false;
            if (focus.Current == want) return true;
            if (IndexOf(focus.Stops, want) < 0)
                return ++missing > StopMissing ? null : false;
            missing = 0;
            if (p.By == PlayBy.Switch) return ++waited > p.RoundFrames ? null : false;
            if (++sinceKey >= KeyGap)
            {
                sinceKey = 0;
                if (++waited > 4 * focus.Stops.Count + 8) return null;
                p.Send(Toward(focus, want));
            }
            return false;
        }
    }

    /// <summary>A button selected by keys: the focus brought to it and the select key pressed
    /// (<see cref="Times"/> times, a few frames apart, when a child presses it again and again).</summary>
    sealed class SelectByKeys(GameObject want, Button? button, string what) : IAction
    {
        readonly FocusWay way = new(want);
        int frame, pressed, after, clicksBefore;

        public Button? Button => button;

        /// <summary>How often the select key is pressed once the focus is there.</summary>
        public int Times { get; set; } = 1;

        public bool Feed(AutoPlayer p)
        {
            if (frame++ == 0)
            {
                clicksBefore = p.StartTap(button);
                p.Say(Times > 1 ? $"select {what} by keys, {Times} times fast" : $"select {what} by keys");
            }
            if (pressed == 0)
            {
                switch (way.Step(p))
                {
                    case null:
                        p.Say($"the focus does not come to {what}");
                        return false;
                    case false:
                        return true;
                }
            }
            if (pressed < Times)
            {
                if (after-- > 0) return true;
                p.Send(p.SelectKey);
                // the next press a few frames on; after the last, time for the focus's tap to click
                after = ++pressed < Times ? KeyGap : AfterSelect;
                return true;
            }
            if (after-- > 0) return true;
            p.EndTap(button, clicksBefore);
            return false;
        }
    }

    /// <summary>The picture card covers the screen and a tap anywhere on it closes it: the select key taps
    /// where the focus is.</summary>
    sealed class SelectKeyOnCard : IAction
    {
        int frame;

        public bool Feed(AutoPlayer p)
        {
            if (frame++ == 0)
            {
                p.Say("the select key on the picture card");
                p.Send(p.SelectKey);
            }
            return frame < AfterSelect;
        }
    }

    /// <summary>A tool or item picked up by keys and taken to its places: the focus brought to the tool
    /// and the select key pressed; then, while the ring's stops are its places, each place left (the one
    /// the focus is on first, else the nearest) focused and selected, and waited for while the focus takes
    /// the thing there and does its work. A place the focus comes back from undone is selected once more,
    /// then given up. A tool that finishes is let go by the game.</summary>
    sealed class CarryByKeys(DragTool tool) : IAction
    {
        FocusWay? way;
        GameObject? target;
        int frame, wait, doneWait, startCount, working;
        bool picking = true, selected, wrongFirst, againWhileWorking;

        public DragTool Tool => tool;

        public bool Feed(AutoPlayer p)
        {
            var e = p.E;
            if (frame++ == 0)
            {
                startCount = tool.Count;
                if (e.Carried == tool.GameObject) picking = false;
                else
                {
                    p.Drags++;
                    p.Say($"pick up {tool.GameObject.Path} by keys");
                    way = new FocusWay(tool.GameObject);
                }
                if (p.random != null)
                {
                    wrongFirst = p.random.Next(3) == 0;
                    againWhileWorking = p.random.Next(4) == 0;
                }
            }
            if (tool.IsRemoved || !tool.GameObject.ActiveInHierarchy || tool.JobDone || frame > LongestDrag)
                return End(p, tool.JobDone ? "done" : "stopped");
            // busy at a spot (a marker-spot cleaner scrubbing): it goes on by itself
            if (tool.Stopped && e.Carried == tool.GameObject) return true;

            if (picking) return PickUp(p);
            if (e.Carried != tool.GameObject) return End(p, "no longer carried");

            if (selected)
            {
                // the focus takes the thing there and works; the select key is not needed again
                if (e.Focus.Busy)
                {
                    if (againWhileWorking && ++working == 20)
                    {
                        againWhileWorking = false;
                        p.WrongMoves++;
                        p.Say($"wrong move: the select key again while {tool.GameObject.Path} works on {target!.Path}");
                        p.Send(p.SelectKey);
                    }
                    return true;
                }
                selected = false;
                if (target != null && Pending(target) && IsPlace(p, target))
                {
                    // back from the place with it not done: once more, then it is given up
                    if (p.TriesOf(target) < 1) p.tries[target] = 1;
                    else
                    {
                        p.Say($"give up {target.Path} for {tool.GameObject.Path}");
                        p.givenUp.Add((tool, target));
                        target = null;
                    }
                }
                else target = null;
                if (target != null) way = new FocusWay(target);
            }
            if (target != null && (!Pending(target) || !IsPlace(p, target))) target = null;
            if (target == null)
            {
                target = Next(p);
                if (target == null)
                {
                    // every place is done: the tool may need one more drag step to say so; still carried
                    // with no place on the screen, the select key puts it down where it is
                    if (doneWait++ < DoneWait) return true;
                    if (e.Focus.Current == null && !e.Focus.Busy) p.Send(p.SelectKey);
                    return End(p, "no place left");
                }
                way = new FocusWay(target);
            }
            switch (way!.Step(p))
            {
                case null:
                    p.Say($"the focus does not come to {target.Path} for {tool.GameObject.Path}");
                    p.givenUp.Add((tool, target));
                    target = null;
                    return true;
                case false:
                    return true;
            }
            p.Send(p.SelectKey);
            selected = true;
            working = 0;
            return true;
        }

        bool PickUp(AutoPlayer p)
        {
            if (wait > 0)
            {
                if (p.E.Carried == tool.GameObject)
                {
                    picking = false;
                    return true;
                }
                if (--wait > 0) return true;
                p.tries[tool] = p.TriesOf(tool) + 1;
                p.Say($"{tool.GameObject.Path} was not picked up");
                return false;
            }
            switch (way!.Step(p))
            {
                case null:
                    p.tries[tool] = p.TriesOf(tool) + 1;
                    p.Say($"the focus does not come to {tool.GameObject.Path}");
                    return false;
                case false:
                    return true;
            }
            p.Send(p.SelectKey);
            wait = PickUpWait;
            return true;
        }

        /// <summary>A place the ring offers for the carried thing (the way home is no place).</summary>
        bool IsPlace(AutoPlayer p, GameObject o) => o.Get<Button>() == null && IndexOf(p.E.Focus.Stops, o) >= 0;

        /// <summary>The next place: with a wrong move due, another place than the right one first; else the
        /// place the focus is on, else the nearest.</summary>
        GameObject? Next(AutoPlayer p)
        {
            var left = p.E.Focus.Stops.Where(o => o.Get<Button>() == null && Pending(o) && !p.givenUp.Contains((tool, o))).ToList();
            if (left.Count == 0) return null;
            var here = tool.GameObject.Position;
            var right = p.E.Focus.Current is { } c && left.Contains(c) ? c
                : left.MinBy(t => Vector3.DistanceSquared(t.Collider!.WorldBox.Center, here))!;
            if (wrongFirst && left.Count > 1)
            {
                wrongFirst = false;
                left.Remove(right);
                var wrong = left[p.random!.Next(left.Count)];
                p.WrongMoves++;
                p.Say($"wrong move: take {tool.GameObject.Path} to {wrong.Path} first");
                return wrong;
            }
            p.Say($"carry {tool.GameObject.Path} to {right.Path} by keys");
            return right;
        }

        bool End(AutoPlayer p, string why)
        {
            if (!tool.Stopped && tool.Count == startCount && !picking) p.tries[tool] = p.TriesOf(tool) + 1;
            p.Say($"done with {tool.GameObject.Path} by keys ({why})");
            return false;
        }
    }

    // ---- wrong moves by keys ----

    /// <summary>One wrong move by keys that can be made now; null if none can.</summary>
    IAction? WrongKeyMove()
    {
        var r = random!;
        var tools = Tools(E).Where(t => t.IsLive && t.HasStarted && !t.Stopped && Shows(t.GameObject)
                                        && IndexOf(E.Focus.Stops, t.GameObject) >= 0).ToList();
        bool outside = Live<RoomStrip>(E) != null || E.Scenes.Current == SceneCatalog.MainMenu;
        bool keys = By == PlayBy.Keys;

        // in the selection, the arrow that slides the strip the wrong way (or the right way too far), a few
        // times a visit: more often it would walk the strip about for as long as chance likes
        var arrows = wrongArrowsLeft > 0 && Live<RoomStrip>(E) is { } selection && !PopUpShows()
            ? new[] { selection.LeftButton, selection.RightButton }
                .Where(a => a != null && On(a) && IndexOf(E.Focus.Stops, a) >= 0).Select(a => a!).ToList()
            : [];

        var kinds = new List<int>();
        if (keys && E.Focus.Stops.Count > 1) kinds.AddRange([0, 0]);
        if (tools.Count > 0 && E.Carried == null) kinds.Add(1);
        if (keys && outside && !backThisVisit && !PopUpShows()) kinds.Add(2);
        if (arrows.Count > 0) kinds.Add(3);
        if (kinds.Count == 0) return null;

        switch (kinds[r.Next(kinds.Count)])
        {
            case 0:
            {
                Key[] wrong = [Key.Tab, Key.TabBack, Key.Up, Key.Down, Key.Left, Key.Right];
                var sent = Enumerable.Range(0, 1 + r.Next(5)).Select(_ => wrong[r.Next(wrong.Length)]).ToArray();
                return new WrongKeys(sent);
            }
            case 1:
                return new WrongSelect(tools[r.Next(tools.Count)].GameObject);
            case 3:
                wrongArrowsLeft--;
                return new WrongSelect(arrows[r.Next(arrows.Count)]);
            default:
                backThisVisit = true;
                return new Brief("the back key", p => p.SetBack(true), p => p.SetBack(false), 2);
        }
    }

    /// <summary>Keys pressed at random, a few frames apart.</summary>
    sealed class WrongKeys(Key[] keys) : IAction, IWrongMove
    {
        int frame;

        public bool Feed(AutoPlayer p)
        {
            if (frame == 0) p.Say("wrong move: " + string.Join(" ", keys.Select(KeyName)));
            if (frame % KeyGap == 0 && frame / KeyGap < keys.Length) p.Send(keys[frame / KeyGap]);
            return ++frame < keys.Length * KeyGap + AfterSelect;
        }
    }

    /// <summary>Another stop than the one the player wants selected: another tool (it is picked up, and the
    /// player, with no way to put it down by keys, uses it where it works) or the selection's other arrow.</summary>
    sealed class WrongSelect(GameObject stop) : IAction, IWrongMove
    {
        readonly FocusWay way = new(stop);
        int frame, after;

        public bool Feed(AutoPlayer p)
        {
            if (frame++ == 0) p.Say($"wrong move: select {stop.Path}");
            if (after > 0) return --after > 0;
            switch (way.Step(p))
            {
                case null:
                    return false;
                case false:
                    return true;
            }
            p.Send(p.SelectKey);
            after = PickUpWait;
            return true;
        }
    }
}
