using System.Diagnostics;
using System.Numerics;
using SkiaSharp;
using TidyHouse.Desktop;
using TidyHouse.Desktop.Window;
using TidyHouse.WindowFixtures;
using Spots = TidyHouse.WindowFixtures.FixtureScenes.Spots;

namespace TidyHouse.Tests.Window;

/// <summary>A display for window tests: the one in DISPLAY, else an Xvfb of our own on a free display
/// number, started once for the tests of the class and stopped after them.</summary>
public class Display : IDisposable
{
    /// <summary>
    /// Process.Kill ends a process on Unix without letting it clean up, so the polite signal has to
    /// come from libc.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    static extern int Signal(int pid, int signal);

    /// <summary>
    /// Set only once a server started here is up. It stays null when the display comes from
    /// DISPLAY, and Dispose then leaves that server alone.
    /// </summary>
    Process? xvfb;
    readonly Lazy<string> name;
    readonly bool alwaysOwn;
    readonly string screen;

    public Display() : this(alwaysOwn: false, "1360x768x24") { }

    /// <param name="alwaysOwn">start an Xvfb even when DISPLAY names one</param>
    /// <param name="screen">the size of its screen, as Xvfb takes it</param>
    protected Display(bool alwaysOwn, string screen)
    {
        this.alwaysOwn = alwaysOwn;
        this.screen = screen;
        // Nothing starts until Name is first read, so a class whose tests are all skipped launches
        // no server. The tests of the class then share the one result; a failed start is
        // remembered too and thrown again at each read.
        name = new Lazy<string>(Start);
    }

    public string Name => name.Value;

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? Unavailable()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (FindXvfb() != null) return null;
        return "no DISPLAY and no Xvfb to start one (apt-get install xvfb)";
    }

    /// <summary>
    /// Gives the first Xvfb along PATH, or null when no folder has one or PATH is unset.
    /// </summary>
    internal static string? FindXvfb() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);

    string Start()
    {
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own) && !alwaysOwn) return own;
        var exe = FindXvfb() ?? throw new InvalidOperationException("no Xvfb");
        // fixtures that start at once take turns, and a display is ours only when its lock file holds our
        // server's process number: another test run on the machine may have taken the same number a moment earlier
        lock (Starting)
            for (int n = 140 + Environment.ProcessId % 200; ; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                var start = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
                foreach (var a in new[] { $":{n}", "-screen", "0", screen, "-nolisten", "tcp" }) start.ArgumentList.Add(a);
                var p = Process.Start(start)!;
                p.ErrorDataReceived += (_, _) => { };
                p.BeginErrorReadLine();
                p.BeginOutputReadLine();
                for (int i = 0; i < 100 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(50);
                if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}") && LockHolder(n) == p.Id)
                {
                    xvfb = p;
                    return $":{n}";
                }
                if (!p.HasExited) p.Kill();
                p.Dispose();
                if (n > 1000) throw new InvalidOperationException("Xvfb would not start");
            }
    }

    static readonly object Starting = new();

    /// <summary>The process number in a display's lock file (the X server that holds the display), or -1.</summary>
    static int LockHolder(int display)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{display}-lock").Trim(), out var pid) ? pid : -1;
        }
        catch (IOException)
        {
            return -1;
        }
    }

    public void Dispose()
    {
        if (xvfb == null) return;
        if (!xvfb.HasExited)
        {
            Signal(xvfb.Id, 15); // asked to end, Xvfb takes its lock and socket files away
            // The wait gives Xvfb up to 5 seconds to tidy up before it is killed outright.
            if (!xvfb.WaitForExit(5000)) xvfb.Kill();
        }
        xvfb.Dispose();
    }
}

/// <summary>A theory that is skipped, with the reason, where no window can be opened.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Display.Unavailable() is { } why) Skip = why;
    }
}

public sealed class WindowTests(Display display) : IClassFixture<Display>
{
    static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "fixtures", "window");

    /// <summary>The built game, started in <paramref name="work"/>.</summary>
    internal static ProcessStartInfo Program(string work, params string[] args) => Start("TidyHouse.dll", work, args);

    /// <summary>The fixture program (a scene of <see cref="FixtureScenes"/> in the window host), started in
    /// <paramref name="work"/>.</summary>
    static ProcessStartInfo FixtureProgram(string work, params string[] args) => Start("TidyHouse.WindowFixtures.dll", work, args);

    static ProcessStartInfo Start(string program, string work, string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = work,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("WAYLAND_DISPLAY");
        return start;
    }

    internal static (int exit, string stdout, string stderr) Finish(Process p)
    {
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the program did not finish");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Theory]
    [InlineData("")]
    [InlineData(":65000")] // a display nobody serves
    public void Without_a_display_the_program_says_so_in_one_line_and_points_to_headless(string display)
    {
        var start = FixtureProgram(Path.GetTempPath(), "colours", "--scenes", Fixtures, "--data-dir", Path.Combine(Path.GetTempPath(), "tidy-no-display"));
        if (display == "") start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var (exit, _, stderr) = Finish(p);
        Assert.Equal(ExitCodes.NoDisplay, exit);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run", line);
    }

    /// <summary>Runs the built program on the display with a fixture scene; returns its log and screenshot.</summary>
    (string log, SKBitmap shot) RunFixture(string fixture, int width, int height, int frames)
    {
        var work = Path.Combine(Path.GetTempPath(), "tidy-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var shotPath = Path.Combine(work, "shot.png");
            var start = FixtureProgram(work, fixture,
                "--scenes", Fixtures, "--data-dir", Path.Combine(work, "data"), "--size", $"{width}x{height}",
                "--screenshot", shotPath, "--frames", frames.ToString(), "--no-sound", "--log");
            start.Environment["DISPLAY"] = display.Name;
            using var p = Process.Start(start)!;
            var (exit, log, stderr) = Finish(p);
            Assert.True(exit == ExitCodes.Done, $"exit {exit}\n{log}\n{stderr}");
            // the fixture program itself drew the scene in a window, rather than ending before one opened
            Assert.True(log.Contains("window: first frame drawn"), "the fixture program did not open its window\n" + log);
            Assert.True(File.Exists(shotPath), "no screenshot\n" + log);
            return (log, SKBitmap.Decode(shotPath));
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    static void AssertColour(SKBitmap shot, Vector2 at, Rgba expected, string what)
    {
        int x = (int)MathF.Round(at.X), y = (int)MathF.Round(at.Y);
        var c = shot.GetPixel(x, y);
        int Byte(float v) => (int)MathF.Round(v * 255);
        bool close = Math.Abs(c.Red - Byte(expected.R)) <= 10 && Math.Abs(c.Green - Byte(expected.G)) <= 10 && Math.Abs(c.Blue - Byte(expected.B)) <= 10;
        Assert.True(close, $"{what} at ({x}, {y}): expected {Byte(expected.R)},{Byte(expected.G)},{Byte(expected.B)}, found {c.Red},{c.Green},{c.Blue}");
    }

    [WindowTheory]
    [InlineData(1360, 768)]
    [InlineData(1024, 768)] // narrower than the camera's aspect: the world keeps its shape, with bars above and below
    public void The_window_draws_world_canvas_and_overlay_where_they_belong(int w, int h)
    {
        var (log, shot) = RunFixture("colours", w, h, frames: 3);
        using var _ = shot;
        Assert.Equal((w, h), (shot.Width, shot.Height));

        // the world keeps the camera's shape, centred: 5 units up from the centre, 5 × 1.7708334 to the side
        float viewHeight = MathF.Min(h, w / Spots.Aspect);
        float perX = viewHeight / 10f, perY = perX;
        Vector2 World(Vector2 p, float dx = 0, float dy = 0) => new(w / 2f + (p.X + dx) * perX, h / 2f - (p.Y + dy) * perY);
        // the canvas: scaled uniformly from 1360×768, origin at the bottom left
        float k = MathF.Min(w / 1360f, h / 768f);
        Vector2 Canvas(float x, float y) => new(x * k, h - y * k);

        var background = Renderer.Background;
        var red = new Rgba(1, 0, 0, 1);
        var yellow = new Rgba(1, 1, 0, 1);
        var cyan = new Rgba(0, 1, 1, 1);
        AssertColour(shot, World(Spots.Red), red, "the red sprite (under a sprite of alpha below 0)");
        AssertColour(shot, World(Spots.Red, dx: 0.85f, dy: 0.85f), red, "the red sprite's corner");
        AssertColour(shot, World(Spots.Red, dx: 1.2f), background, "beside the red sprite");
        AssertColour(shot, World(Spots.Red, dy: -1.15f), background, "under the red sprite");
        AssertColour(shot, World(Spots.Halves, dx: -0.75f), cyan, "the flipped sprite's left half");
        AssertColour(shot, World(Spots.Halves, dx: 0.75f), yellow, "the flipped sprite's right half");
        AssertColour(shot, World(Spots.Sorted), Spots.Orange, "the higher sorting order");
        AssertColour(shot, World(Spots.Depth), Spots.Orange, "the nearer sprite");
        var placeholder = Renderer.PlaceholderOver(background);
        AssertColour(shot, World(Spots.Missing), placeholder, "the placeholder of a missing picture");

        var bar = Spots.BarCentre;
        AssertColour(shot, Canvas(bar.X - Spots.BarSize.X / 4, bar.Y), new Rgba(0, 0, 1, 1), "the filled half of the bar");
        AssertColour(shot, Canvas(bar.X + Spots.BarSize.X / 4, bar.Y), background, "the empty half of the bar");

        var g = FixtureScenes.GreenCorner.Width;
        AssertColour(shot, new Vector2(w - FixtureScenes.GreenCorner.Margin - g / 2, FixtureScenes.GreenCorner.Margin + FixtureScenes.GreenCorner.Height / 2),
            new Rgba(0, 1, 0, 1), "the overlay rectangle");

        Assert.Single(log.Split('\n'), l => l.Contains("art/missing.svg"));
        Assert.Contains("screenshot saved", log);
    }
}
