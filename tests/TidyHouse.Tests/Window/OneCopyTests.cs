using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using TidyHouse.Desktop;

namespace TidyHouse.Tests.Window;

/// <summary>A fact that is skipped, with the reason, where no window can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Display.Unavailable() is { } why) Skip = why;
    }
}

/// <summary>One copy of the game per data folder, tried with the built program: a second start beside a
/// window or a headless run, a copy killed while it holds the folder, and the desktop notice of a start from
/// a menu (no terminal on standard error) when the window cannot open or the game is already open.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class OneCopyTests(Display display) : IClassFixture<Display>
{
    // progress a child had reached before these runs, which must all still be there after them
    static readonly Dictionary<string, int> Progress = new() { ["LevelPassed"] = 3, ["Consent"] = 1, ["PreviousLevel"] = 2 };

    static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    [WindowFact]
    public void A_second_start_beside_the_window_brings_it_forward_or_refuses_and_the_progress_stays()
    {
        NeedXdotool();
        using var work = new TempFolder();
        var data = work.File("data");
        SeedProgress(data);

        using var first = Running(work.Path, display.Name, null, "--data-dir", data, "--log");
        // another window (on a folder of its own) that has the focus when the game is started again
        using var other = Running(work.Path, display.Name, null, "--data-dir", work.File("other"), "--log");
        WaitFor(first, "window: first frame drawn");
        WaitFor(other, "window: first frame drawn");
        var window = Window(display.Name, first.Process.Id);
        X(display.Name, "windowfocus", "--sync", Window(display.Name, other.Process.Id));

        // a child starts the game again: the first window comes forward, the second plays nothing
        var again = Run(work.Path, display.Name, null, "--data-dir", data, "--log");
        Assert.True(again.Code == ExitCodes.Done, $"exit {again.Code}\n{again.Stderr}");
        Assert.Contains("the game is already open on the data folder", Assert.Single(Lines(again.Stderr)));
        Assert.Contains("its window is brought to the front", again.Stderr);
        Assert.Equal("", again.Stdout); // no log: the second copy never opened one
        WaitFor(first, "window: brought to the front, the game was started again");
        Until(() => X(display.Name, "getwindowfocus").Trim() == window, () => first.Process.HasExited, "the first window taking the focus");

        // a headless copy that would play the whole house refuses with a code of its own
        var headless = Run(work.Path, display.Name, null, "--headless", "--autoplay", "--data-dir", data);
        Assert.Equal(ExitCodes.AlreadyRunning, headless.Code);
        Assert.Contains("another copy of the game is running on the data folder", Assert.Single(Lines(headless.Stderr)));

        // the first copy was not touched: its log was neither moved aside nor written by the others
        var log = Path.Combine(data, "game.log");
        WaitFor(log, "window: brought to the front"); // the file is written about once a second
        Assert.False(File.Exists(Path.Combine(data, "game.previous.log")));
        Assert.Single(SharedLines(log), l => l.Contains("run: scene"));

        // closed as a window manager closes it, the first saves its window and ends well
        CloseWindow(display.Name, window);
        Assert.Equal(ExitCodes.Done, first.Finish().Code);
        AssertProgressKept(data);

        // and once it is gone, the folder is free again
        Assert.Equal(ExitCodes.Done, Run(work.Path, display.Name, null, "--headless", "--frames", "5", "--data-dir", data).Code);
    }

    [Fact]
    public void A_copy_that_is_killed_leaves_the_folder_free_and_until_then_keeps_out_a_window_and_a_headless_run()
    {
        using var work = new TempFolder();
        var data = work.File("data");
        SeedProgress(data);
        var notices = work.File("notices");
        StandIn(notices, "notify-send", exit: 0);

        using var first = Running(work.Path, null, null, "--headless", "--frames", "1000000000000", "--data-dir", data);
        WaitFor(Path.Combine(data, "game.log"), "scene loaded: mainMEnuScene");

        // a window cannot bring a headless run forward: it says the game is open, and tells the desktop
        var window = Run(work.Path, ":65000", notices, "--data-dir", data);
        Assert.True(window.Code == ExitCodes.Done, $"exit {window.Code}\n{window.Stderr}");
        Assert.Contains("the game is already open on the data folder", Assert.Single(Lines(window.Stderr)));
        Assert.Contains("close it before starting it again", window.Stderr);
        Assert.Contains("Tidy House is already open", Recorded(notices));
        Assert.False(File.Exists(Path.Combine(data, InstanceLock.FrontRequestName))); // no request is left behind

        Assert.Equal(ExitCodes.AlreadyRunning, Run(work.Path, null, null, "--headless", "--frames", "5", "--data-dir", data).Code);

        // killed outright, the copy never lets the lock go itself: the system does
        first.Process.Kill();
        first.Process.WaitForExit();
        var next = Run(work.Path, null, null, "--headless", "--frames", "5", "--data-dir", data, "--dump", work.File("dump.json"));
        Assert.True(next.Code == ExitCodes.Done, $"exit {next.Code}\n{next.Stderr}");
        AssertProgressKept(data);
    }

    /// <param name="failing">tools on PATH that are there but fail, before the one that shows the notice</param>
    [WindowTheory]
    [InlineData("notify-send", new string[0])]
    [InlineData("zenity", new[] { "notify-send" })] // a desktop without a notification service
    public void A_window_that_cannot_open_tells_a_menu_start_through_the_desktop(string shows, string[] failing)
    {
        using var work = new TempFolder();
        var program = CopyWithoutWindowLibrary(work.File("game"));
        var notices = work.File("notices");
        foreach (var tool in failing) StandIn(notices, tool, exit: 1);
        StandIn(notices, shows, exit: 0);

        // standard error is a pipe here, as it is for a game started from a menu
        var start = Start(program, work.Path, display.Name, notices, "--data-dir", work.File("data"), "--scenes", AutoPlay.AutoPlayTests.GameScenes);
        var run = Finish(Process.Start(start)!);

        Assert.Equal(ExitCodes.NoDisplay, run.Code);
        var line = Assert.Single(Lines(run.Stderr));
        Assert.Contains("the window library cannot be loaded", line);
        Assert.Contains("libraylib.so: file too short", line);
        var record = Recorded(notices);
        Assert.Contains($"{shows}: ", record);
        Assert.Contains("Tidy House cannot open its window", record);
        Assert.Contains("libraylib.so: file too short", record);
        Assert.Contains($"desktop notice shown through {shows}", File.ReadAllText(Path.Combine(work.File("data"), "game.log")));
    }

    static void SeedProgress(string data)
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, Store.FileName), JsonSerializer.Serialize(Progress));
    }

    static void AssertProgressKept(string data)
    {
        using var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, Store.FileName)));
        foreach (var (key, value) in Progress)
            Assert.True(stored.RootElement.TryGetProperty(key, out var v) && v.GetInt32() >= value,
                $"{key} is below {value} after the runs: {stored.RootElement}");
    }

    static void NeedXdotool() =>
        Assert.True((Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool"))),
            "xdotool finds the game's window in this test: apt-get install xdotool (.ci/run installs it)");

    /// <summary>A stand-in for a desktop tool in the folder <paramref name="notices"/> (put first on
    /// PATH): it writes its name and arguments, one a line, into the folder's record and exits with
    /// <paramref name="exit"/>.</summary>
    static void StandIn(string notices, string tool, int exit)
    {
        Directory.CreateDirectory(notices);
        var path = Path.Combine(notices, tool);
        File.WriteAllText(path, $"#!/bin/sh\nfor a in \"$@\"; do printf '{tool}: %s\\n' \"$a\"; done >> '{Path.Combine(notices, "record")}'\nexit {exit}\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    static string Recorded(string notices)
    {
        var record = Path.Combine(notices, "record");
        return File.Exists(record) ? File.ReadAllText(record) : "";
    }

    /// <summary>The built program copied with what it loads on this system, its window library (Raylib)
    /// replaced by an empty file, as on a machine where the library cannot be loaded.</summary>
    static string CopyWithoutWindowLibrary(string folder)
    {
        var from = AppContext.BaseDirectory;
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(from, "*.dll").Concat(Directory.GetFiles(from, "TidyHouse.*.json")))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        var native = Path.Combine("runtimes", RuntimeInformation.RuntimeIdentifier, "native");
        Directory.CreateDirectory(Path.Combine(folder, native));
        foreach (var file in Directory.GetFiles(Path.Combine(from, native)))
            File.Copy(file, Path.Combine(folder, native, Path.GetFileName(file)));
        var raylib = Path.Combine(folder, native, "libraylib.so");
        Assert.True(File.Exists(raylib), $"the built program has no {raylib}");
        File.WriteAllBytes(raylib, []);
        return Path.Combine(folder, "TidyHouse.dll");
    }

    sealed record Outcome(int Code, string Stdout, string Stderr);

    /// <summary>The game started with its standard streams as pipes; DISPLAY as given (none when null),
    /// and the folder <paramref name="tools"/> first on PATH.</summary>
    static ProcessStartInfo Start(string program, string work, string? displayName, string? tools, params string[] args)
    {
        var start = new ProcessStartInfo(Harness.DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = work,
        };
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("TIDYHOUSE_DATA_DIR");
        if (displayName == null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = displayName;
        // the desktop tools of the machine that runs the tests stay out of it
        start.Environment["PATH"] = tools ?? "/nonexistent";
        return start;
    }

    static Outcome Run(string work, string? displayName, string? tools, params string[] args) =>
        Finish(Process.Start(Start(Path.Combine(AppContext.BaseDirectory, "TidyHouse.dll"), work, displayName, tools, args))!);

    static Outcome Finish(Process p)
    {
        using (p)
        {
            p.StandardInput.Close();
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(Patience))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the game did not finish: " + stderr.Result);
            }
            p.WaitForExit();
            return new Outcome(p.ExitCode, stdout.Result, stderr.Result);
        }
    }

    /// <summary>A copy of the game left running, its standard output (the log, with --log) gathered.</summary>
    sealed class RunningGame : IDisposable
    {
        readonly StringWriter output = new();

        public RunningGame(ProcessStartInfo start)
        {
            Process = new Process { StartInfo = start };
            Process.OutputDataReceived += (_, e) =>
            {
                if (e.Data != null) lock (output) output.WriteLine(e.Data);
            };
            Process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data != null) lock (output) output.WriteLine(e.Data);
            };
            Process.Start();
            Process.StandardInput.Close();
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public Process Process { get; }

        public string Output
        {
            get { lock (output) return output.ToString(); }
        }

        public Outcome Finish()
        {
            Assert.True(Process.WaitForExit(Patience), "the game did not end\n" + Output);
            Process.WaitForExit();
            return new Outcome(Process.ExitCode, Output, "");
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.WaitForExit();
            Process.Dispose();
        }
    }

    static RunningGame Running(string work, string? displayName, string? tools, params string[] args) =>
        new(Start(Path.Combine(AppContext.BaseDirectory, "TidyHouse.dll"), work, displayName, tools, args));

    static void WaitFor(RunningGame game, string line) =>
        Until(() => game.Output.Contains(line, StringComparison.Ordinal), () => game.Process.HasExited, $"\"{line}\"\n{game.Output}");

    /// <summary>Waits for a line in a log file that its game is still writing.</summary>
    static void WaitFor(string log, string line) =>
        Until(() => SharedLines(log).Any(l => l.Contains(line, StringComparison.Ordinal)), () => false, $"\"{line}\" in {log}");

    static void Until(Func<bool> done, Func<bool> ended, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.False(ended(), "the game ended before " + what);
            Assert.True(watch.Elapsed < Patience, "no sign of " + what);
            Thread.Sleep(50);
        }
    }

    /// <summary>The lines of a file that another process holds open.</summary>
    static string[] SharedLines(string path)
    {
        if (!File.Exists(path)) return [];
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The game's window on the display, by the process that made it.</summary>
    static string Window(string displayName, int pid) =>
        Assert.Single(Lines(X(displayName, "search", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture))));

    /// <summary>Runs xdotool on the display; returns what it printed.</summary>
    static string X(string displayName, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = displayName;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(Patience), $"xdotool {string.Join(' ', args)} did not finish");
        return output;
    }

    /// <summary>Asks the window to close, as a window manager does for its close button: the
    /// WM_DELETE_WINDOW message of the WM_PROTOCOLS the window takes part in.</summary>
    static void CloseWindow(string displayName, string window)
    {
        nint x = XOpenDisplay(displayName);
        Assert.True(x != 0, $"the display {displayName} cannot be opened");
        try
        {
            var message = new ClientMessage
            {
                Type = 33, // ClientMessage
                Window = ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture),
                MessageType = XInternAtom(x, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = (long)XInternAtom(x, "WM_DELETE_WINDOW", false),
            };
            Assert.NotEqual(0, XSendEvent(x, message.Window, false, 0, ref message));
            XFlush(x);
        }
        finally
        {
            XCloseDisplay(x);
        }
    }

    /// <summary>An X client message, padded to the size of every X event (24 longs).</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct ClientMessage
    {
        public int Type;
        public ulong Serial;
        public int SendEvent;
        public nint Display;
        public ulong Window;
        public ulong MessageType;
        public int Format;
        public long Data0, Data1, Data2, Data3, Data4;
        public long Pad0, Pad1, Pad2, Pad3, Pad4, Pad5, Pad6, Pad7, Pad8, Pad9, Pad10, Pad11;
    }

    [DllImport("libX11.so.6")] static extern nint XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] static extern ulong XInternAtom(nint display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] static extern int XSendEvent(nint display, ulong window, bool propagate, long mask, ref ClientMessage message);
    [DllImport("libX11.so.6")] static extern int XFlush(nint display);
}
