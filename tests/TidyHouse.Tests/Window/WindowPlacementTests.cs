/*
 * Checks where the game's window opens, how large it is and what the next start remembers, first
 * as plain calculations and then with the real program. The calculation tests hand WindowPlacement
 * made-up monitors and a Store in a temporary folder, so they open no window. The other two
 * classes start the game as a child process on a test display and judge it by its exit code, its
 * log, its screenshots and the store it leaves behind. Runs that must remember something share one
 * data directory, so their order matters.
 */
using System.Diagnostics;
using TidyHouse.Desktop;
using TidyHouse.Desktop.Window;

namespace TidyHouse.Tests.Window;

public class WindowPlacementTests
{
    // a 1920×1080 monitor with a 1280×1024 one to its right
    static readonly ScreenRect[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    /// <summary>
    /// Centring halves the spare room and adds the monitor's corner: (1920 - 1360) / 2 = 280 on the
    /// first, 1920 + (1280 - 1024) / 2 = 2048 on the second. The window hanging over the edge would
    /// end at 1000 + 1360 = 2360, so it moves left to 1920 - 1360 = 560 and up to 1080 - 768 = 312.
    /// The fallback index decides only when no remembered place lies on a monitor.
    /// </summary>
    public static TheoryData<string, int, int, int?, int?, int, ScreenRect> Placements => new()
    {
        { "no place remembered: centred on the monitor it opened on", 1360, 768, null, null, 0, new(280, 156, 1360, 768) },
        { "centred on the other monitor when it opened there", 1024, 768, null, null, 1, new(2048, 128, 1024, 768) },
        { "kept where it was left, on the second monitor", 1024, 768, 2000, 100, 0, new(2000, 100, 1024, 768) },
        { "larger than the screen: fitted to it", 2560, 1440, null, null, 0, new(0, 0, 1920, 1080) },
        { "larger than the monitor it was left on: fitted to that one", 1600, 1200, 2000, 10, 0, new(1920, 0, 1280, 1024) },
        { "hanging over the edge: moved in just enough", 1360, 768, 1000, 600, 0, new(560, 312, 1360, 768) },
        { "left on a monitor that is gone: centred", 1360, 768, 5000, 5000, 0, new(280, 156, 1360, 768) },
        { "left far above the desktop: centred", 800, 600, -90000, -90000, 1, new(2160, 212, 800, 600) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_window_lands_whole_on_a_monitor(string because, int w, int h, int? x, int? y, int fallback, ScreenRect expected)
    {
        (int, int)? remembered = x is { } rx && y is { } ry ? (rx, ry) : null;
        Assert.True(expected == WindowPlacement.Place(w, h, remembered, TwoMonitors, fallback, 640, 360), because);
    }

    [Fact]
    public void A_screen_below_the_minimum_size_still_holds_the_whole_window()
    {
        // The screen wins over the minimum: 640 does not fit into 600, so the window becomes
        // exactly the screen.
        Assert.Equal(new ScreenRect(0, 0, 600, 400), WindowPlacement.Place(1360, 768, null, [new(0, 0, 600, 400)], 0, 640, 360));
        // Here the minimum fits, so 100×100 grows to 640×360 and is centred with (680 - 640) / 2 =
        // 20 and (400 - 360) / 2 = 20.
        Assert.Equal(new ScreenRect(20, 20, 640, 360), WindowPlacement.Place(100, 100, null, [new(0, 0, 680, 400)], 0, 640, 360));
    }

    /// <summary>
    /// Width and height are limited separately, and no position is involved yet. An empty screen
    /// list stands for screens that are not known, where the default 1360×768 is the upper limit
    /// instead.
    /// </summary>
    public static TheoryData<string, int, int, ScreenRect[], int, int> OpeningSizes => new()
    {
        { "a size the window system cannot make: the screen's", 32767, 32767, TwoMonitors, 1920, 1080 },
        { "too wide alone: only the width is held", 1_000_000_000, 700, TwoMonitors, 1920, 700 },
        { "the largest of two monitors, not the first", 4000, 4000, [new(0, 0, 1280, 1024), new(1280, 0, 2560, 1440)], 2560, 1440 },
        { "below the minimum: the minimum", 100, 100, TwoMonitors, 640, 360 },
        { "a screen below the minimum: the screen", 1360, 768, [new(0, 0, 600, 400)], 600, 400 },
        { "a size that fits: as it is", 1024, 700, TwoMonitors, 1024, 700 },
        { "no screen known before opening: at most the default", 32767, 32767, [], 1360, 768 },
        { "no screen known, a smaller size: as it is", 800, 600, [], 800, 600 },
    };

    [Theory]
    [MemberData(nameof(OpeningSizes))]
    public void The_window_is_created_no_larger_than_the_largest_screen(string because, int w, int h, ScreenRect[] screens, int ew, int eh)
    {
        Assert.True((ew, eh) == WindowPlacement.OpeningSize((w, h), screens, 640, 360), because);
    }

    [Fact]
    public void The_size_asked_for_beats_the_size_left_which_beats_the_default()
    {
        using var dir = new TempFolder();
        var store = new Store(dir.Path);
        Assert.Equal((1360, 768), WindowPlacement.StartSize(null, null, null));
        Assert.Equal((1360, 768), WindowPlacement.StartSize(null, null, store));
        Assert.Null(WindowPlacement.RememberedPosition(store));

        // The negative x is deliberate: a window may be left partly off the left edge, and the
        // position must come back unchanged rather than count as missing.
        WindowPlacement.Remember(store, new ScreenRect(-50, 30, 1024, 700));
        var next = new Store(dir.Path); // the next start reads it back from the disk
        Assert.Equal((1024, 700), WindowPlacement.StartSize(null, null, next));
        Assert.Equal((-50, 30), WindowPlacement.RememberedPosition(next));
        Assert.Equal((800, 600), WindowPlacement.StartSize(800, 600, next));

        // Only the width is spoiled, while the stored height is still 700. The expected 768 shows
        // that one bad value discards the pair instead of mixing 1360 with 700.
        next.SetInt(WindowPlacement.WidthKey, 0); // a damaged value is not a size
        Assert.Equal((1360, 768), WindowPlacement.StartSize(null, null, next));
    }
}

/// <summary>The real game in a window, with the store it leaves for its next start.</summary>
[Collection(RealTimeWindows.Name)]
public sealed class WindowStoreTests(Display display) : IClassFixture<Display>
{
    sealed class WindowFactAttribute : FactAttribute
    {
        /// <summary>
        /// Skip is set while the attribute is being built, so a machine without a usable display
        /// reports the test as skipped, with the reason, instead of failed.
        /// </summary>
        public WindowFactAttribute()
        {
            if (Display.Unavailable() is { } why) Skip = why;
        }
    }

    static readonly string Scenes = TidyHouse.Tests.AutoPlay.AutoPlayTests.GameScenes;

    (int exit, string log) Run(string work, params string[] args)
    {
        // The data directory lies inside the work folder, so successive runs with the same folder
        // read what the previous one stored.
        var start = WindowTests.Program(work, ["--scenes", Scenes, "--data-dir", Path.Combine(work, "data"), "--online", "--log", .. args]);
        start.Environment["DISPLAY"] = display.Name;
        using var p = Process.Start(start)!;
        var (exit, stdout, stderr) = WindowTests.Finish(p);
        // Both streams are joined so that a check finds its line whichever one the program wrote
        // it to.
        return (exit, stdout + stderr);
    }

    static (int, int) PngSize(string path)
    {
        using var shot = SkiaSharp.SKBitmap.Decode(path);
        return (shot.Width, shot.Height);
    }

    [WindowFact]
    public void The_settings_switch_takes_the_window_full_screen_and_the_next_start_comes_back_so_with_the_window_size_kept()
    {
        using var work = new TempFolder();
        Directory.CreateDirectory(work.File("data"));
        File.WriteAllText(work.File("data/" + Store.FileName), """{ "Consent": 1 }""");

        // scripted runs repeat their numbers: a headless run shows which answer of the grown-up check is right
        const string ask = "wait 30\ntap Canvas/SettingsButton\nwait 5\n";
        // The same opening lines begin both scripts. The answer read from the headless dump fits
        // the window run only if both reach the question by the same steps.
        File.WriteAllText(work.File("ask.txt"), ask);
        var (exit, log) = Run(work.Path, "--headless", "--input", work.File("ask.txt"), "--dump", work.File("dump.json"));
        Assert.True(exit == ExitCodes.Done, log);
        using var dump = System.Text.Json.JsonDocument.Parse(File.ReadAllText(work.File("dump.json")));
        var answer = TidyHouse.Tests.Navigation.GrownUpRunTests.AnswerLines(dump.RootElement, "Canvas");

        File.WriteAllText(work.File("switch.txt"), ask + answer + "wait 10\ntap Canvas/SettingsPanel/FullScreen\nwait 150\n");
        // the screen changes size a little after the switch, later on a busy machine: the shot waits 2 s and more
        (exit, log) = Run(work.Path, "--screen", "1024x768", "--input", work.File("switch.txt"), "--screenshot", work.File("switched.png"), "--frames", "200");
        Assert.True(exit == ExitCodes.Done, log);
        Assert.Contains("window: full screen", log);
        // The full-screen size depends on the display, so it is measured here and compared later
        // rather than written down.
        var fullScreen = PngSize(work.File("switched.png"));
        Assert.NotEqual((1024, 768), fullScreen);

        var store = new Store(work.File("data"));
        // The size stored beside the full-screen flag is still that of the window, 1024×768, so
        // leaving full screen later has a size to return to.
        Assert.Equal((1, 1024, 768), (store.GetInt(WindowPlacement.FullScreenKey), store.GetInt(WindowPlacement.WidthKey), store.GetInt(WindowPlacement.HeightKey)));

        (exit, log) = Run(work.Path, "--screenshot", work.File("again.png"), "--frames", "5");
        Assert.True(exit == ExitCodes.Done, log);
        // This run was given no screen size, so only the stored flag can make it full screen;
        // ignoring it would open the window at the stored 1024×768.
        Assert.Equal(fullScreen, PngSize(work.File("again.png")));
    }
}

/// <summary>The real game in a window that something makes far larger than the screen.</summary>
[Collection(RealTimeWindows.Name)]
public sealed class WindowResizeTests(OwnDisplay display) : IClassFixture<OwnDisplay>
{
    [RealInputFact]
    public void A_window_resized_past_the_screen_is_held_at_the_screen_and_plays_on()
    {
        using var work = new TempFolder();
        // 900 frames are 15 s of the window's real time: the resize comes in the first few
        var start = WindowTests.Program(work.Path, "--frames", "900", "--no-ads", "--data-dir", work.File("data"), "--log");
        start.Environment["DISPLAY"] = display.Name;
        using var game = new Process { StartInfo = start };
        // The two output handlers run on other threads while the test reads the list, so each
        // access takes the lock.
        var log = new List<string>();
        var firstFrame = new TaskCompletionSource();
        game.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data == null) return;
            lock (log) log.Add(e.Data);
            // TrySetResult does nothing on a second matching line, where SetResult would throw
            // inside the handler.
            if (e.Data.Contains("window: first frame drawn")) firstFrame.TrySetResult();
        };
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (log) log.Add(e.Data);
        };
        game.Start();
        // Reading can begin only after the start, and both pipes must be drained, or the game
        // could block on a full one.
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            // The window must exist before it can be searched for by its title.
            Assert.True(firstFrame.Task.Wait(TimeSpan.FromSeconds(90)), "no first frame");
            var window = Xdotool("search", "--name", "^Tidy House$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            Xdotool("windowsize", window, "32767", "32767");
            Assert.True(game.WaitForExit(90_000), "the game did not end");
            // The wait with a time limit can return before the last output lines are handled; this
            // one without a limit also waits for them, so the log is complete.
            game.WaitForExit();
            string all;
            lock (log) all = string.Join("\n", log);
            Assert.True(game.ExitCode == ExitCodes.Done, $"exit {game.ExitCode}\n{all}");
            Assert.Contains("window: resized to 32767×32767, past the screen; held at 1600×1000", all);
            Assert.Contains("900 simulated", all);
            var store = new Store(work.File("data"));
            // The stored size must lie between the minimum and the 1600×1000 screen; the 32767
            // asked for must not reach the store.
            Assert.InRange(store.GetInt(WindowPlacement.WidthKey), 640, 1600);
            Assert.InRange(store.GetInt(WindowPlacement.HeightKey), 360, 1000);
        }
        finally
        {
            // A failed check leaves the game running, so it is ended here with its child
            // processes.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        using var p = Process.Start(start)!;
        // Output is read to its end before waiting, because a child blocked on a full pipe would
        // never exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: exit {p.ExitCode} {p.StandardError.ReadToEnd()}");
        return output;
    }
}
