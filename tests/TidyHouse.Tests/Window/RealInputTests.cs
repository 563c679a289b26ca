using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using TidyHouse.Desktop;
using TidyHouse.Game;

namespace TidyHouse.Tests.Window;

/// <summary>A display of the tests' own, always: real pointer events are sent through it, and they must
/// never reach the desktop the tests run on. Its screen is larger than the window, so that a drag can
/// leave the window.</summary>
public sealed class OwnDisplay() : Display(alwaysOwn: true, "1600x1000x24");

/// <summary>A fact that is skipped, with the reason, where no X server of our own can be started.</summary>
public sealed class RealInputFactAttribute : FactAttribute
{
    public RealInputFactAttribute()
    {
        if (Display.FindXvfb() == null) Skip = "no Xvfb to start a display of our own on (apt-get install xvfb)";
    }
}

/// <summary>Games in real windows, paced by the clock: they run on their own, after the rest of the suite,
/// so that a machine busy with other tests does not slow their frames.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeWindows
{
    public const string Name = "real-time windows";
}

/// <summary>The built game in its window, driven by real pointer and key events sent through the X server
/// (xdotool), as a person at the computer would; what happened is read from the game's log and store.</summary>
[Collection(RealTimeWindows.Name)]
public sealed partial class RealInputTests(OwnDisplay display) : IClassFixture<OwnDisplay>
{
    string DisplayName => display.Name;

    // guards against a game that hangs; no step is expected to take anywhere near this long
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    [GeneratedRegex(@"^\[frame (\d+)\] (.*)$")]
    private static partial Regex LogLine();

    [GeneratedRegex(@"^input line \d+: tap (\S+) at \((-?[\d.]+), (-?[\d.]+)\)$")]
    private static partial Regex TapLine();

    /// <summary>Runs xdotool on the display; returns what it printed.</summary>
    string X(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = DisplayName;
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit((int)Patience.TotalMilliseconds))
        {
            p.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish");
        }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: exit {p.ExitCode} {stderr.Result}");
        return stdout.Result;
    }

    static void NeedXdotool()
    {
        bool found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(d => File.Exists(Path.Combine(d, "xdotool")));
        Assert.True(found, "xdotool sends the pointer events of this test: apt-get install xdotool (.ci/run installs it)");
    }

    /// <summary>Where objects are on the 1360×768 screen at given moments, asked of the game itself: a
    /// headless run of <paramref name="scene"/> taps each path of <paramref name="script"/> (after its
    /// waits) and logs where; the taps there do not matter.</summary>
    static Dictionary<string, Vector2> Where(string scene, string script)
    {
        var work = Directory.CreateTempSubdirectory("tidy-where-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(work, "where.txt"), script);
            var start = WindowTests.Program(work, "--headless", "--scene", scene, "--input", "where.txt", "--no-ads",
                "--data-dir", Path.Combine(work, "data"), "--log");
            using var p = Process.Start(start)!;
            var (exit, stdout, stderr) = WindowTests.Finish(p);
            Assert.True(exit == ExitCodes.Done, $"the headless run of {scene}: exit {exit} {stderr}");
            var found = new Dictionary<string, Vector2>();
            foreach (var line in stdout.Split('\n'))
                if (LogLine().Match(line.TrimEnd()) is { Success: true } l && TapLine().Match(l.Groups[2].Value) is { Success: true } t)
                    found[t.Groups[1].Value] = new Vector2(float.Parse(t.Groups[2].Value, CultureInfo.InvariantCulture), float.Parse(t.Groups[3].Value, CultureInfo.InvariantCulture));
            return found;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>The game running in its window, with its log read line by line as it is written.</summary>
    sealed class Game : IDisposable
    {
        readonly RealInputTests test;
        readonly Process process;
        readonly List<(long frame, string text)> lines = new();
        readonly List<string> errors = new();
        public readonly string Data;
        public string Window { get; private set; } = "";

        public Game(RealInputTests test, params string[] args)
        {
            this.test = test;
            Data = Directory.CreateTempSubdirectory("tidy-real-input-").FullName;
            var start = WindowTests.Program(Data, [.. args, "--data-dir", Path.Combine(Data, "data"), "--log"]);
            start.Environment["DISPLAY"] = test.DisplayName;
            process = new Process { StartInfo = start };
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } text && LogLine().Match(text) is { Success: true } m)
                    lock (lines) lines.Add((long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value));
            };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is { } text) lock (lines) errors.Add(text);
            };
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public int Count
        {
            get { lock (lines) return lines.Count; }
        }

        /// <summary>The end of the log, for messages.</summary>
        public string Log
        {
            get { lock (lines) return string.Join("\n", lines.TakeLast(60).Select(l => $"[frame {l.frame}] {l.text}").Concat(errors)); }
        }

        public List<(long Frame, string Text)> Lines()
        {
            lock (lines) return lines.ToList();
        }

        /// <summary>Waits for a log line, from line <paramref name="from"/> on, that satisfies
        /// <paramref name="match"/>; returns its frame.</summary>
        public long WaitFor(Func<string, bool> match, string what, int from = 0)
        {
            var watch = Stopwatch.StartNew();
            while (true)
            {
                bool ended = process.HasExited;
                if (ended) process.WaitForExit(); // the last lines are in once this returns
                lock (lines)
                    for (int i = from; i < lines.Count; i++)
                        if (match(lines[i].text)) return lines[i].frame;
                Assert.False(ended, $"the game ended before {what}\n{Log}");
                Assert.True(watch.Elapsed < Patience, $"no sign of {what}\n{Log}");
                Thread.Sleep(50);
            }
        }

        /// <summary>Opens the window's way to the test: waits for the first frame, finds the window and gives
        /// it the keyboard.</summary>
        public void Open()
        {
            WaitFor(l => l.StartsWith("window: first frame drawn"), "the first frame");
            var watch = Stopwatch.StartNew();
            while (Window == "")
            {
                var found = RunSearch();
                if (found != "") Window = found;
                else
                {
                    Assert.True(watch.Elapsed < Patience, "the window never showed up");
                    Thread.Sleep(50);
                }
            }
            test.X("windowfocus", "--sync", Window);
        }

        string RunSearch()
        {
            var start = new ProcessStartInfo("xdotool", ["search", "--name", "^Tidy House$"]) { RedirectStandardOutput = true, UseShellExecute = false };
            start.Environment["DISPLAY"] = test.DisplayName;
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
        }

        /// <summary>The game's frame now: F12 saves a screenshot, and its log line carries the frame.</summary>
        public long Frame()
        {
            int from = Count;
            test.X("key", "F12");
            return WaitFor(l => l.StartsWith("window: screenshot saved"), "a screenshot after F12", from);
        }

        /// <summary>Waits until the game has run at least to <paramref name="frame"/>.</summary>
        public void WaitForFrame(long frame)
        {
            var watch = Stopwatch.StartNew();
            while (Frame() < frame)
            {
                Assert.True(watch.Elapsed < Patience, $"the game never reached frame {frame}\n{Log}");
                Thread.Sleep(100);
            }
        }

        /// <summary>Waits until <paramref name="done"/>, for at most <paramref name="frames"/> frames of the
        /// game from now: a click that was lost never takes effect, however long one waits.</summary>
        public void Within(int frames, Func<bool> done, string what)
        {
            long end = Frame() + frames;
            while (!done())
            {
                long now = Frame();
                if (done()) return;
                Assert.True(now <= end, $"{what} did not happen within {frames} frames\n{Log}");
                Thread.Sleep(100);
            }
        }

        /// <summary>Whether a log line from line <paramref name="from"/> on is <paramref name="text"/>; its frame if so.</summary>
        public long? Seen(string text, int from)
        {
            lock (lines)
                for (int i = from; i < lines.Count; i++)
                    if (lines[i].text == text) return lines[i].frame;
            return null;
        }

        /// <summary>The pointer's place on the screen for a pixel of the game's 1360×768 window.</summary>
        public string[] At(Vector2 p) => ["mousemove", "--window", Window, ((int)MathF.Round(p.X)).ToString(CultureInfo.InvariantCulture), ((int)MathF.Round(p.Y)).ToString(CultureInfo.InvariantCulture)];

        /// <summary>A quick click there: the press and the release back to back, no hold.</summary>
        public void Click(Vector2 p) => test.X([.. At(p), "click", "1"]);

        public int Store(string key)
        {
            var path = Path.Combine(Data, "data", TidyHouse.Platform.Services.Store.FileName);
            try
            {
                using var json = JsonDocument.Parse(File.ReadAllText(path));
                return json.RootElement.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
            }
            catch (Exception e) when (e is IOException or JsonException)
            {
                return 0; // not written yet, or being written
            }
        }

        public bool Running => !process.HasExited;

        public bool EndsWithin(TimeSpan time) => process.WaitForExit(time);

        public int Finish()
        {
            Assert.True(process.WaitForExit((int)Patience.TotalMilliseconds), "the game did not end\n" + Log);
            process.WaitForExit();
            return process.ExitCode;
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            process.Dispose();
            try { Directory.Delete(Data, recursive: true); } catch (IOException) { }
        }
    }

    [RealInputFact]
    public void Quick_clicks_a_held_press_and_a_drag_through_the_window_play_the_game()
    {
        NeedXdotool();
        // where the game puts things, asked of a headless run of each scene (in parallel with the start-up)
        var menu = Task.Run(() => Where("mainMEnuScene", "wait 90\ntap Canvas/Consent/Accept\nwait 20\ntap Canvas/PlayButton\n"));
        var selection = Task.Run(() => Where("SelectionScene", "wait 90\ntap Canvas/Strip/DrawingRoom\n"));
        var room = Task.Run(() => Where("DrawingScene", "wait 60\ntap Room/Places/Teddy\ntap Room/Toys/Ball\ntap Room/Toys/Teddy\n"));

        using var game = new Game(this, "--no-ads");
        game.Open();
        Assert.Equal(1360, int.Parse(Regex.Match(X("getwindowgeometry", game.Window), @"Geometry: (\d+)x").Groups[1].Value, CultureInfo.InvariantCulture));
        var spots = menu.Result.Concat(selection.Result).Concat(room.Result).ToDictionary();

        // the notice comes up a second after the start; one quick click on its tick accepts it
        game.WaitForFrame(90);
        game.Click(spots["Canvas/Consent/Accept"]);
        game.Within(60, () => game.Store("Consent") == 1, "the consent in the store after a quick click on the tick");

        // a quick click on play goes to the selection (through the loading screen)
        game.WaitForFrame(game.Frame() + 20);
        int before = game.Count;
        game.Click(spots["Canvas/PlayButton"]);
        game.Within(600, () => game.Seen("scene loaded: SelectionScene", before) != null, "the selection after a quick click on play");
        long selected = game.Seen("scene loaded: SelectionScene", before)!.Value;

        // a held press on the drawing room: down, a good part of a second, up
        game.WaitForFrame(selected + 90);
        before = game.Count;
        X([.. game.At(spots["Canvas/Strip/DrawingRoom"]), "mousedown", "1"]);
        game.WaitForFrame(game.Frame() + 30);
        X("mouseup", "1");
        game.Within(600, () => game.Seen("scene loaded: DrawingScene", before) != null, "the drawing room after a held press on it");
        long entered = game.Seen("scene loaded: DrawingScene", before)!.Value;
        game.WaitForFrame(entered + 60);

        // the ball dragged off the bottom of the window and let go out there: that release is a release...
        var ball = spots["Room/Toys/Ball"];
        var below = new Vector2(ball.X, 768 + 100);
        var drag = new List<string>([.. game.At(ball), "mousedown", "1"]);
        for (int i = 1; i <= 10; i++) drag.AddRange([.. game.At(Vector2.Lerp(ball, below, i / 10f)), "sleep", "0.03"]);
        drag.AddRange(["mouseup", "1"]);
        X([.. drag]);

        // ...so that the next press picks up the teddy (not the ball still held) and a real drag puts it in its place
        before = game.Count;
        var teddy = spots["Room/Toys/Teddy"];
        var place = spots["Room/Places/Teddy"];
        drag = [.. game.At(teddy), "mousedown", "1", "sleep", "0.05"];
        for (int i = 1; i <= 12; i++) drag.AddRange([.. game.At(Vector2.Lerp(teddy, place, i / 12f)), "sleep", "0.03"]);
        drag.AddRange(["sleep", "0.1", "mouseup", "1"]);
        X([.. drag]);
        game.Within(60, () => game.Seen("kill", before) != null, "the teddy placed by a real drag");
    }

    [RealInputFact]
    public void While_the_game_plays_itself_in_the_window_the_mouse_and_full_screen_leave_it_alone()
    {
        NeedXdotool();
        // undisturbed, the player has the drawing room's eight toys in their places in about 600 frames
        using var game = new Game(this, "--autoplay", "--scene", "DrawingScene", "--no-ads", "--frames", "2400");
        game.Open();
        int Placed() => game.Lines().Count(l => l.Text == "kill");
        // meanwhile a person fiddles: the mouse wanders, clicks and drags, and F11 goes to full screen and
        // back (which moves the pointer over the window's content)
        var random = new Random(7);
        string Any(int from, int span) => (from + random.Next(0, span)).ToString(CultureInfo.InvariantCulture);
        for (int round = 0; game.Running && Placed() < 8; round++)
        {
            var steps = new List<string> { "mousemove", "--window", game.Window, Any(0, 1300), Any(0, 740) };
            steps.AddRange(round % 3 == 0 ? ["click", "1"] : ["mousedown", "1", "mousemove_relative", "--", "-40", "25", "mouseup", "1"]);
            if (round is 3 or 12) steps.AddRange(["key", "F11"]);
            try
            {
                X([.. steps]);
            }
            catch (Exception) when (game.EndsWithin(TimeSpan.FromSeconds(10)))
            {
                break; // the window went away while being fiddled with
            }
            Thread.Sleep(60);
        }
        // every toy the player took up it carried to its place, none given up on the way
        var log = game.Lines();
        Assert.True(Placed() == 8 && !log.Any(l => l.Text.StartsWith("autoplay: give up")), "the player lost hold of a toy\n" +
            string.Join("\n", log.Where(l => l.Text.StartsWith("autoplay") || l.Text == "kill" || l.Text.StartsWith("window")).Select(l => $"[frame {l.Frame}] {l.Text}")));
    }

    /// <summary>The drawing room played in its window with nothing but quick clicks (press and release back
    /// to back, so the button is never down from one frame to the next) and pointer moves: a click picks a
    /// toy or a tool up, the pointer carries it with no button held, a click lets it go. What to click and
    /// where to move is what the self-playing player does by taps in a headless run of the same room at
    /// the window's size, sent at the same frames of the room (or later, never earlier).</summary>
    [RealInputFact]
    public void The_drawing_room_is_finished_with_quick_clicks_and_pointer_moves_only()
    {
        NeedXdotool();
        var plan = TapPlan(SceneCatalog.DrawingRoom, new Vector2(1360, 768));
        PlayInWindow(SceneCatalog.DrawingRoom, "the drawing room", progress: 1, within: 600, (game, start) =>
        {
            long lag = 0; // how far the window has fallen behind the headless run: every pause keeps its length
            foreach (var (frame, at, moves) in plan)
            {
                game.WaitForFrame(start + frame + lag);
                var steps = new List<string>([.. game.At(at), "click", "1"]);
                long last = frame;
                foreach (var (moveFrame, to) in moves)
                {
                    steps.AddRange(["sleep", ((moveFrame - last) / 60.0).ToString("0.###", CultureInfo.InvariantCulture), .. game.At(to)]);
                    last = moveFrame;
                }
                X([.. steps]);
                lag = Math.Max(lag, game.Frame() - start - last);
            }
        });
    }

    /// <summary>The bed room played in its window with nothing but keys (no pointer event at all): Tab and
    /// Shift+Tab move the focus to a toy, a tool or a button, Enter picks it up or presses it, and with a
    /// tool picked up Enter on each of its places in turn. Which key, and when, is what the self-playing
    /// player does by keys in a headless run of the same room at the window's size, sent at the same frames
    /// of the room (or later, never earlier).</summary>
    [RealInputFact]
    public void The_bed_room_is_finished_with_keys_only()
    {
        NeedXdotool();
        var plan = KeyPlan(SceneCatalog.BedRoom, new Vector2(1360, 768));
        PlayInWindow(SceneCatalog.BedRoom, "the bed room", progress: 2, within: 900, (game, start) =>
        {
            long lag = 0; // how far the window has fallen behind the headless run: every pause keeps its length
            for (int i = 0; i < plan.Count;)
            {
                // the keys that come close together go in one call, with their pauses
                long first = plan[i].Frame, last = first;
                game.WaitForFrame(start + first + lag);
                var steps = new List<string>();
                for (; i < plan.Count && plan[i].Frame - last <= 30; i++)
                {
                    if (steps.Count > 0)
                        steps.AddRange(["sleep", ((plan[i].Frame - last) / 60.0).ToString("0.###", CultureInfo.InvariantCulture)]);
                    // Shift is held across a frame or two, so that the window sees it down when Tab comes
                    steps.AddRange(plan[i].Key == Key.TabBack
                        ? ["keydown", "shift", "sleep", "0.05", "key", "Tab", "sleep", "0.05", "keyup", "shift"]
                        : ["key", XKey(plan[i].Key)]);
                    last = plan[i].Frame;
                }
                X([.. steps]);
                lag = Math.Max(lag, game.Frame() - start - last);
            }
        });
    }

    /// <summary>Opens the room in its window, lets <paramref name="play"/> send its input (it is given the
    /// frame the room was loaded at), then waits, for at most <paramref name="within"/> frames, until the
    /// room's progress is in the store, and for the selection after it.</summary>
    void PlayInWindow(string room, string name, int progress, int within, Action<Game, long> play)
    {
        using var game = new Game(this, "--scene", room, "--no-ads");
        game.Open();
        play(game, game.WaitFor(l => l == "scene loaded: " + room, name));
        game.Within(within, () => game.Store("LevelPassed") == progress, name + "'s progress in the store");
        game.WaitFor(l => l == "scene loaded: " + SceneCatalog.Selection, "the selection after " + name);
    }

    static string XKey(Key key) => key switch
    {
        Key.Tab => "Tab",
        Key.Enter => "Return",
        Key.Space => "space",
        Key.Up => "Up",
        Key.Down => "Down",
        Key.Left => "Left",
        Key.Right => "Right",
        _ => throw new ArgumentException($"no key for {key} in this test"),
    };

    /// <summary>The keys of the player playing <paramref name="room"/> by keys headless, from its first frame
    /// until the room is left: each key and the frame it was sent before. The player sends no pointer event.</summary>
    static List<(long Frame, Key Key)> KeyPlan(string room, Vector2 screen)
    {
        using var rig = new Navigation.MenuRig(online: false);
        var e = rig.Engine;
        e.ScreenSize = screen;
        bool left = false;
        e.Scenes.Loaded += s => left |= s != room;
        e.Scenes.LoadNow(room);
        long start = e.Time.Frame;
        var player = new AutoPlayer(0, 0, PlayBy.Keys);
        var plan = new List<(long, Key)>();
        var counted = new Dictionary<Key, int>();
        while (!left && player.Stuck == null && e.Time.Frame < HeadlessRunner.UntilSceneCap)
        {
            player.BeforeFrame(e);
            foreach (var (key, n) in player.KeyPresses)
                for (int more = n - counted.GetValueOrDefault(key); more > 0; more--) plan.Add((e.Time.Frame - start, key));
            counted = player.KeyPresses.ToDictionary();
            e.Step();
        }
        Assert.Null(player.Stuck);
        Assert.True(left, $"the player by keys did not finish {room}");
        Assert.Equal((0, 0), (player.PointerEvents, player.BackPresses));
        return plan;
    }

    /// <summary>The taps and moves of the player playing <paramref name="room"/> by taps headless, from its
    /// first frame until the room is left: each click's frame and point, with the pointer's moves (frame,
    /// point) until the next click.</summary>
    static List<(long Frame, Vector2 At, List<(long Frame, Vector2 To)> Moves)> TapPlan(string room, Vector2 screen)
    {
        using var rig = new Navigation.MenuRig(online: false);
        var e = rig.Engine;
        e.ScreenSize = screen;
        bool left = false;
        e.Scenes.Loaded += s => left |= s != room;
        e.Scenes.LoadNow(room);
        long start = e.Time.Frame;
        var player = new AutoPlayer(0, 0, PlayBy.Taps);
        var plan = new List<(long, Vector2, List<(long, Vector2)>)>();
        bool wasDown = false;
        var where = e.Pointer.Position;
        while (!left && player.Stuck == null && e.Time.Frame < HeadlessRunner.UntilSceneCap)
        {
            player.BeforeFrame(e);
            e.Step();
            var p = e.Pointer;
            long frame = e.Time.Frame - start;
            Assert.False(p.IsDown && wasDown, $"the player held a press from one frame to the next at frame {frame}");
            if (p.IsDown && !wasDown) plan.Add((frame, p.Position, new List<(long, Vector2)>()));
            else if (!p.IsDown && p.Position != where && plan.Count > 0) plan[^1].Item3.Add((frame, p.Position));
            wasDown = p.IsDown;
            where = p.Position;
        }
        Assert.Null(player.Stuck);
        Assert.True(left, $"the player by taps did not finish {room}");
        return plan;
    }
}
