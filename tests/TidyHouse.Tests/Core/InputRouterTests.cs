using System.Globalization;
using System.Numerics;

namespace TidyHouse.Tests.Core;

public class InputRouterTests
{
    static readonly Dictionary<string, Vector2> Points = new()
    {
        ["A"] = new(100, 100),
        ["B"] = new(200, 100),
        ["C"] = new(300, 100),
    };

    /// <summary>What the game reads in each frame that has anything in it, as "frame: what": a press or a
    /// release and where, where a held pointer is, the keys pressed, and the back key ("back" in the frame
    /// it goes down, "held" after).</summary>
    public static string WhatTheGameSees(Engine e, int frames, Action<int> beforeFrame)
    {
        var seen = new List<string>();
        var p = e.Pointer;
        var watcher = e.CreateObject("watcher").Add(new Probe());
        watcher.OnUpdate = () =>
        {
            string where = Points.FirstOrDefault(kv => kv.Value == p.Position).Key ?? $"({p.Position.X:0},{p.Position.Y:0})";
            var parts = new List<string>();
            if (p.Pressed) parts.Add("press " + where);
            else if (p.Released) parts.Add("release " + where);
            else if (p.IsDown) parts.Add(where);
            parts.AddRange(Enum.GetValues<Key>().Where(p.KeyPressed).Select(k => k.ToString()));
            if (p.BackPressed) parts.Add("back");
            else if (p.BackHeld) parts.Add("held");
            if (parts.Count > 0) seen.Add($"{e.Time.Frame}: {string.Join(" ", parts)}");
        };
        for (int f = 0; f < frames; f++)
        {
            beforeFrame(f);
            e.Step();
        }
        return string.Join(", ", seen);
    }

    public static TheoryData<string, string> Sequences => new()
    {
        // what the hosts put in before each frame ('|' between frames) -> what the game reads
        // the mouse: one change of the button a frame, and a press is where it happened
        { "press A, release A", "1: press A, 2: release A" },
        { "press A, move B, release B", "1: press A, 2: release B" },
        { "move B, press A, move C | | release", "1: press A, 2: C, 3: release C" },
        { "press A, release A, press B, release B", "1: press A, 2: release A, 3: press B, 4: release B" },
        { "release A, press B | release", "1: press B, 2: release B" },   // a release before any press is none
        // keys: a second press of the same key waits for the next frame, and so does all that comes after it
        { "key Right, key Right, key Enter", "1: Right, 2: Right Enter" },
        { "press A, key Enter, release A", "1: press A, 2: release A Enter" },
        // the back key: down and up again between frames is one frame down, and a second press waits for the next
        { "back+, back-, back+, back-", "1: back, 2: back" },
        { "back+ | | back-", "1: back, 2: held" },
        // the pad: A is Enter, B the back key held, a direction an arrow now and every 24 frames while held
        { "pad A+, pad A-, pad A+, pad A-", "1: Enter, 2: Enter" },
        { "pad B+ | | pad B-", "1: back, 2: held" },
        { "pad Up+ | wait 48 | pad Up-", "1: Up, 25: Up, 49: Up" },
        { "pad Left+, pad Left- | pad Left+, pad Left-", "1: Left, 2: Left" },
        { "pad Right+, pad B+ | gone", "1: Right back" },                // a pad that goes away lets go
        // the stick: half a tilt steps, a wobble on the way back does not step again
        { "stick 0.4 0 | stick 0.6 0 | stick 0.35 0 | stick 0.6 0 | stick 0.2 0 | stick 0 0.7", "2: Right, 6: Down" },
        { "stick -0.9 0.2 | wait 30 | stick 0 0", "1: Left, 25: Left" },
        // everything in one queue: a click, a key and the pad, in the order they came
        { "pad Down+, press A, pad Down-, key Tab, release A", "1: press A Down, 2: release A Tab" },
    };

    [Theory, MemberData(nameof(Sequences))]
    public void One_frame_rule_for_every_input_nothing_lost_nothing_twice(string input, string seen)
    {
        var e = new Engine();
        var frames = new List<string>();
        foreach (var frame in input.Split('|', StringSplitOptions.TrimEntries))
        {
            if (frame.StartsWith("wait ", StringComparison.Ordinal)) frames.AddRange(Enumerable.Repeat("", int.Parse(frame[5..], CultureInfo.InvariantCulture)));
            else frames.Add(frame);
        }
        frames.AddRange(Enumerable.Repeat("", 3)); // what waits comes out after
        var io = e.Input;
        Assert.Equal(seen, WhatTheGameSees(e, frames.Count, f =>
        {
            foreach (var what in frames[f].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                var w = what.Split(' ');
                switch (w[0])
                {
                    case "press": io.Press(Points[w[1]]); break;
                    case "move": io.Move(Points[w[1]]); break;
                    case "release" when w.Length == 1: io.Release(); break;
                    case "release": io.Release(Points[w[1]]); break;
                    case "key": io.PressKey(Enum.Parse<Key>(w[1])); break;
                    case "back+" or "back-": io.SetBackHeld(w[0] == "back+"); break;
                    case "pad": io.SetPad(Enum.Parse<PadButton>(w[1][..^1]), w[1][^1] == '+'); break;
                    case "stick": io.SetStick(new Vector2(float.Parse(w[1], CultureInfo.InvariantCulture), float.Parse(w[2], CultureInfo.InvariantCulture))); break;
                    case "gone": io.LetGoOfPad(); break;
                    default: throw new ArgumentException(what);
                }
            }
        }));
        Assert.Equal(0, io.Waiting);
    }

    /// <summary>The picture card over a room: whichever way a press or the back key comes (mouse, Escape,
    /// the pad's B), the card takes it and closes, the game reads nothing of it (no press, no held
    /// pointer, no back key), and a tool carried under it is let go first.</summary>
    [Fact]
    public void The_card_takes_the_press_and_the_back_key_from_every_input_and_the_game_hears_none_of_it()
    {
        using var folder = new TempFolder();
        var e = new Engine();
        using var services = new OutsideServices(new ServiceOptions(folder.Path, Online: false), frame: () => e.Time.Frame);
        e.AttachServices(services);
        e.Ads.Initialize();
        var tool = e.Box("tool", 0, 0).Add(new Probe());
        var at = e.Screen(0, 0);
        var heard = new List<string>();
        e.CreateObject("room").Add(new Probe()).OnUpdate = () =>
        {
            if (e.Pointer.IsDown || e.Pointer.Released) heard.Add($"pointer@{e.Time.Frame}");
            if (e.Pointer.BackHeld) heard.Add($"back@{e.Time.Frame}");
        };

        // picked up with a tap, then the card comes
        e.Input.Press(at);
        e.Input.Release(at);
        e.Frames(2);
        Assert.Equal(tool.GameObject, e.Carried);
        heard.Clear();

        var ways = new (string Way, Action Down, Action Up)[]
        {
            ("a tap", () => e.Input.Press(at), () => e.Input.Release(at)),
            ("Escape", () => e.Input.SetBackHeld(true), () => e.Input.SetBackHeld(false)),
            ("the pad's B", () => e.Input.SetPad(PadButton.B, true), () => e.Input.SetPad(PadButton.B, false)),
        };
        foreach (var (way, down, up) in ways)
        {
            e.Ads.ShowInterstitial();
            down();
            e.Frames(3); // held on the card
            // a tap closes the card as it comes up, the back key as it goes down
            Assert.True(e.Ads.InterstitialVisible == (way == "a tap"), way);
            up();
            e.Frames(2);
            Assert.False(e.Ads.InterstitialVisible, way);
        }
        Assert.Empty(heard);
        Assert.Equal(new[] { "press@1", "drag@2", "release@3" }, tool.Calls.Where(c => !c.StartsWith("start") && !c.StartsWith("update")));
        Assert.Null(e.Carried);

        // once the card has gone, the same inputs reach the game again
        e.Input.SetPad(PadButton.B, true);
        e.Input.Press(at);
        e.Frames(2);
        Assert.Equal(new[] { $"pointer@{e.Time.Frame - 1}", $"back@{e.Time.Frame - 1}", $"pointer@{e.Time.Frame}", $"back@{e.Time.Frame}" }, heard);
        Assert.Equal(2, tool.Count("press"));
    }

    /// <summary>Advertisements that fail to answer are taken as not there: the line goes to the log and the
    /// game has the press.</summary>
    [Fact]
    public void Advertisements_that_throw_are_not_there_and_say_so_in_the_log()
    {
        var e = new Engine { TapToCarry = false };
        e.Input.Ads = new Broken();
        var tool = e.Box("tool", 0, 0).Add(new Probe());
        e.Input.Press(e.Screen(0, 0));
        e.Input.SetBackHeld(true);
        e.Frames(2);
        Assert.Equal(1, tool.Count("press"));
        Assert.True(e.Pointer.BackHeld);
        Assert.Contains(e.Log.Recent, l => l.Contains("error in ad press: InvalidOperationException: no ads today", StringComparison.Ordinal));
    }

    sealed class Broken : IAdLayer
    {
        public bool CardShows => throw new InvalidOperationException("no ads today");
        public bool Takes(Vector2 screenPoint) => throw new InvalidOperationException("no ads today");
        public void CloseCard() => throw new InvalidOperationException("no ads today");
    }
}
