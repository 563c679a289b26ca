using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace TidyHouse.Desktop.Window;

/// <summary>The desktop window: it runs the engine in fixed 1/60 s frames as real time requires, feeds its
/// input (<see cref="Engine.Input"/>) the mouse (or first touch), the keys, the back key (Escape) and the
/// first gamepad, draws the world, the canvas, the overlay and the
/// advertisements, and plays the sounds. F11 toggles full screen; F12 saves a screenshot into the data
/// folder; closing the window quits. The window comes back at the size, place and full screen it was
/// left with (<see cref="WindowKeeper"/>).</summary>
public static class WindowHost
{
    public const string Title = "Tidy House";
    public const int MinWidth = 640, MinHeight = 360;

    /// <summary>Opens the window, loads the first scene with <paramref name="loadFirstScene"/> and runs
    /// until the window is closed (or the frame count of <paramref name="options"/> is reached).
    /// Returns <see cref="ExitCodes.Done"/> when it ends normally, <see cref="ExitCodes.NotReached"/> when a
    /// requested screenshot cannot be saved, <see cref="ExitCodes.Refused"/> when the first scene does not
    /// load, and <see cref="ExitCodes.NoDisplay"/> when no window can be opened; each failure is one line on
    /// <paramref name="stderr"/>.</summary>
    public static int Run(WindowOptions options, Engine engine, Action<Engine> loadFirstScene, TextWriter stderr)
    {
        if (!DisplayPresent(out var why))
        {
            if (options.FirstSceneRefusal?.Invoke() is { } refusal)
            {
                stderr.WriteLine(refusal);
                return ExitCodes.Refused;
            }
            stderr.WriteLine($"tidy-house: {why}; run with --headless, or under a virtual display: xvfb-run -a tidy-house");
            return ExitCodes.NoDisplay;
        }
        try
        {
            return RunWindow(options, engine, loadFirstScene, stderr);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            stderr.WriteLine($"tidy-house: the window library cannot be loaded ({LoadFailure(e)}); run with --headless");
            return ExitCodes.NoDisplay;
        }
        finally
        {
            LetGoOfProbe();
        }
    }

    /// <summary>Why the window library did not load, in one line. The loader lists every place it looked,
    /// one a line; the place where a file was found and refused says why ("file too short", a missing
    /// "GLIBC_2.35").</summary>
    static string LoadFailure(Exception e)
    {
        var lines = e.Message.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.FirstOrDefault(l => Path.IsPathRooted(l) && l.Contains(": ", StringComparison.Ordinal)
                                         && !l.EndsWith("No such file or directory", StringComparison.Ordinal))
               ?? HeadlessRunner.OneLine(e.Message);
    }

    static bool DisplayPresent(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            why = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "there is no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set)"
                : "the window opens through X11 and DISPLAY is not set (XWayland gives one)";
            return false;
        }
        // Raylib crashes when its window library cannot reach the display, so ask X11 first
        return Reachable(display, out why) && CanOpenX11(display, out why);
    }

    /// <summary>A display on another machine (<c>host:0</c>) is knocked on first, briefly: Xlib would
    /// wait minutes for a host that never answers.</summary>
    static bool Reachable(string display, out string why)
    {
        why = "";
        int colon = display.LastIndexOf(':');
        var host = colon > 0 ? display[..colon] : "";
        if (host is "" or "unix" || host.StartsWith('/')) return true; // a local socket
        var number = display[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(number, System.Globalization.NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > 59535)
            return true; // not ours to judge: Xlib says what it makes of it
        try
        {
            using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            if (socket.ConnectAsync(host.Trim('[', ']'), 6000 + n).Wait(TimeSpan.FromSeconds(5))) return true;
        }
        catch (Exception e) when (e is AggregateException or System.Net.Sockets.SocketException or ArgumentException)
        {
        }
        why = $"the display {display} cannot be reached";
        return false;
    }

    static unsafe bool CanOpenX11(string display, out string why)
    {
        why = "";
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            why = "the X11 library (libX11.so.6) is not installed";
            return false;
        }
        if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openExport)
            || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeExport))
            return true; // an unusual X11 library: let the window library try
        var open = (delegate* unmanaged<byte*, nint>)openExport;
        nint connection;
        // Xlib prints its own complaint (a refused authorisation, say) on standard error: keep it off,
        // the game says the one line below
        using (new QuietStandardError()) connection = open(null);
        if (connection == 0)
        {
            why = $"the display {display} cannot be opened (no X server answers there, or it will not let this user in)";
            return false;
        }
        // kept open until the window library has a connection of its own: an X server that loses its last
        // client resets itself, and while it does it refuses the window library, which then goes on to draw
        // with no OpenGL and crashes
        (probe, closeProbe) = (connection, closeExport);
        return true;
    }

    static nint probe, closeProbe;

    /// <summary>Closes the connection that asked whether the display answers.</summary>
    static unsafe void LetGoOfProbe()
    {
        if (probe == 0) return;
        ((delegate* unmanaged<nint, int>)closeProbe)(probe);
        probe = 0;
    }

    static int RunWindow(WindowOptions options, Engine engine, Action<Engine> loadFirstScene, TextWriter stderr)
    {
        var log = engine.Log;
        var startUp = new List<(string step, double ms)> { ("to the window code", SinceStart()) };
        ArtLibrary.LimitAllocatorPools();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // opened hidden, then sized and placed on its monitor and shown
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        var keeper = new WindowKeeper(engine.Services?.Store, log);
        var wanted = WindowPlacement.StartSize(options.Width, options.Height, engine.Services?.Store, log.Write);
        wanted = (Math.Max(MinWidth, wanted.Width), Math.Max(MinHeight, wanted.Height));
        var (width, height) = WindowPlacement.OpeningSize(wanted, WindowPlacement.ScreensBeforeOpening(), MinWidth, MinHeight);

        // Raylib saves its own screenshots on F12 into the folder current at start; point that at a
        // scratch folder so they do not litter the user's folder (ours go into the data folder).
        // Everything under cache/ is the game's own only while cache/ is a folder of its own: a link there
        // leads into somebody else's folder, so then nothing is kept there (the picture cache says so once).
        var cacheRoot = Path.Combine(options.DataDirectory, "cache");
        bool ownCache = new DirectoryInfo(cacheRoot).LinkTarget == null && !File.Exists(cacheRoot);
        var scratch = Path.Combine(cacheRoot, "window");
        var cwd = Environment.CurrentDirectory;
        try
        {
            if (ownCache && new DirectoryInfo(scratch).LinkTarget == null)
            {
                Directory.CreateDirectory(scratch);
                Environment.CurrentDirectory = scratch;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        // While the window opens (a software GL takes a while), the first scene loads and its pictures'
        // pixels are read or drawn in the background.
        var art = new ArtLibrary(new ArtSource(options.ScenesDirectory, Path.Combine(options.DataDirectory, "cache", "art")), log, options.TexturePixelBudget);
        var sounds = new SoundPlayer(options.ScenesDirectory, log, options.Sound, options.AudioOutPath);
        sounds.Attach(engine.Audio);
        engine.ScreenSize = new Vector2(width, height);
        var firstTexts = new List<float>();
        var firstScene = Task.Run(() =>
        {
            loadFirstScene(engine);
            var plan = new List<DrawItem>();
            new FramePlanner().Plan(engine, plan);
            art.Preload(FramePlanner.AllPictures(engine),
                plan.Where(i => i.Kind == DrawKind.Picture && i.Picture != null).Select(i => (i.Picture!, i.RasterSize)));
            // the sizes of the first frame's texts, whose letters are then made while the rest gets ready
            firstTexts.AddRange(plan.Where(i => i.Kind == DrawKind.Text && i.Text != null).Select(i => i.FontPixels));
        });
        var fontsReady = Task.Run(() => new FontLibrary(log, ownCache ? Path.Combine(cacheRoot, "font.txt") : null));
        try
        {
            Raylib.InitWindow(width, height, Title);
        }
        finally
        {
            Environment.CurrentDirectory = cwd;
            LetGoOfProbe();
            ((IAsyncResult)firstScene).AsyncWaitHandle.WaitOne();
        }
        if (options.FirstSceneRefusal?.Invoke() is { } refused)
        {
            sounds.Dispose();
            art.Dispose();
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            stderr.WriteLine(refused);
            return ExitCodes.Refused;
        }
        if (!Raylib.IsWindowReady())
        {
            sounds.Dispose();
            stderr.WriteLine($"tidy-house: no window could be opened on the display {Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")}; run with --headless, or under a virtual display: xvfb-run -a tidy-house");
            return ExitCodes.NoDisplay;
        }
        startUp.Add(("window opened", SinceStart()));
        keeper.Open(wanted.Width, wanted.Height, sizeAskedFor: options.Width != null);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (!options.Uncapped) Raylib.SetTargetFPS(60);

        var fonts = fontsReady.GetAwaiter().GetResult();
        if (firstScene.IsCompletedSuccessfully) fonts.Preload(firstTexts);
        var renderer = new Renderer(art, fonts);
        if (options.Ads != null) engine.Input.Ads = new AdPresenterLayer(engine, options.Ads);
        startUp.Add(("fonts and sounds", SinceStart()));
        using var pointer = new WindowPointer(engine.Input, log.Write);
        var pad = new WindowPad(engine.Input, log.Write);
        var planner = new FramePlanner();
        var items = new List<DrawItem>();
        using var drawList = OpenDrawList(options.DrawListPath, log);
        var frameTimes = options.FrameTimesPath != null ? new List<(long frame, double ms)>() : null;
        int? frameLimit = options.Frames ?? (options.ScreenshotPath != null ? 1 : null);
        int exit = ExitCodes.Done;
        try
        {
            UpdateScreenSize(engine);
            try
            {
                firstScene.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                stderr.WriteLine($"tidy-house: the first scene could not be loaded: {e.Message}");
                return ExitCodes.Refused;
            }

            var clock = new FrameClock();
            var watch = Stopwatch.StartNew();
            double last = 0;
            long simulated = 0, drawnFrames = 0;
            int loads = -1;
            (string?, string?) preparedCard = default;
            bool first = true;
            while (!Raylib.WindowShouldClose() && !(engine.Services?.Platform.QuitRequested ?? false))
            {
                double now = watch.Elapsed.TotalSeconds;
                double elapsed = now - last;
                last = now;
                if (!first) frameTimes?.Add((engine.Time.Frame, elapsed * 1000));

                // keys from the queue of presses, so that a quick tap between two frames still counts
                bool shotKey = false, backTapped = false, fullScreenKey = false;
                for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
                {
                    if (key == KeyboardKey.F11) fullScreenKey = true;
                    else if (key == KeyboardKey.F12) shotKey = true;
                    else if (key is KeyboardKey.Escape or KeyboardKey.Backspace) backTapped = true;
                    else if (PanelKey(key, Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) is { } panelKey)
                        engine.Pointer.PressKey(panelKey);
                }
                keeper.Follow(fullScreenKey);
                if (options.FrontRequested?.Invoke() == true) BringToFront(log);
                UpdateScreenSize(engine);
                pointer.Collect(ignored: options.PointerIgnored?.Invoke() ?? false);
                pad.Collect();
                FeedBack(engine.Input, backTapped);

                // a minimised window is not played in: the play timer leaves those frames out
                if (engine.Services is { } running) running.Platform.Minimised = Raylib.IsWindowMinimized();
                int steps = first ? 0 : clock.Advance(elapsed);
                if (frameLimit is { } limit) steps = (int)Math.Min(steps, Math.Max(0, limit - simulated));
                for (int i = 0; i < steps; i++)
                {
                    engine.Step();
                    sounds.AfterStep();
                    simulated++;
                    options.AfterFrame?.Invoke(engine);
                }

                if (engine.Scenes.Loads != loads || first)
                {
                    // a new scene: have every picture it may show ready, hidden ones included
                    loads = engine.Scenes.Loads;
                    if (first) startUp.Add(("first scene ready to draw", SinceStart()));
                    art.PrepareScene(FramePlanner.AllPictures(engine));
                    if (first) startUp.Add(("its pictures ready", SinceStart()));
                }

                if (options.Ads?.Interstitial is { } card && (card.Picture, card.Frame) != preparedCard)
                {
                    // the picture card brings pictures of its own: have them ready too
                    preparedCard = (card.Picture, card.Frame);
                    art.Prepare(AdLayout.Pictures(engine, options.Ads));
                }

                planner.Plan(engine, items);
                if (options.Ads != null) AdLayout.Plan(engine, options.Ads, items);

                Raylib.BeginDrawing();
                renderer.Draw(items);
                Rlgl.DrawRenderBatchActive();
                bool done = frameLimit is { } end && simulated >= end;
                if (shotKey) SaveScreenshot(NextScreenshotPath(options.DataDirectory), log);
                if (done && options.ScreenshotPath != null && !SaveScreenshot(options.ScreenshotPath, log))
                {
                    stderr.WriteLine($"tidy-house: --screenshot: the screenshot {options.ScreenshotPath} could not be saved");
                    exit = ExitCodes.NotReached;
                }
                Raylib.EndDrawing();
                if (drawList != null) renderer.WriteDrawList(drawList, engine.Time.Frame, items);
                if (first)
                {
                    first = false;
                    double sinceStart = SinceStart();
                    log.Write($"window: first frame drawn {sinceStart.ToString("0", CultureInfo.InvariantCulture)} ms after start, " +
                              $"{art.Count} pictures ready (" +
                              string.Join(", ", startUp.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.step} at {s.ms:0}"))) + ")");
                    watch.Restart();
                    last = 0;
                }
                drawnFrames++;
                art.AfterFrameShown();
                if (drawnFrames % 60 == 0) NotePeakMemory(log, engine);
                if (done) break;
            }
            log.Write($"window: {drawnFrames} frames drawn, {simulated} simulated; the last had {renderer.Drawn} drawings, " +
                      $"{art.Count} picture textures of {art.Pixels} pixels; {GC.GetAllocatedBytesForCurrentThread() / Math.Max(1, drawnFrames)} bytes allocated a frame, managed memory {GC.GetGCMemoryInfo().TotalCommittedBytes >> 20} MB committed, " +
                      $"peak resident {Process.GetCurrentProcess().PeakWorkingSet64 >> 20} MB");
        }
        finally
        {
            if (frameTimes != null) WriteFrameTimes(options.FrameTimesPath!, frameTimes);
            sounds.Dispose();
            renderer.Dispose();
            fonts.Dispose();
            art.Dispose();
            keeper.Close();
            Raylib.CloseWindow();
        }
        return exit;
    }

    /// <summary>The game was started again: its window comes back from the task bar and takes the focus.</summary>
    static void BringToFront(GameLog log)
    {
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
        log.Write("window: brought to the front, the game was started again");
    }

    /// <summary>The keys that move and use the focus (arrows, Tab and Shift+Tab, Enter and Space) and the
    /// digits of the grown-up check.</summary>
    static Key? PanelKey(KeyboardKey key, bool shift) => key switch
    {
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Tab => shift ? Key.TabBack : Key.Tab,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Key.Digit0 + (key - KeyboardKey.Zero),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => Key.Digit0 + (key - KeyboardKey.Kp0),
        _ => null,
    };

    static StreamWriter? OpenDrawList(string? path, GameLog log)
    {
        if (path == null) return null;
        try
        {
            return new StreamWriter(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"window: the draw list {path} cannot be written: {e.Message}");
            return null;
        }
    }

    static long notedPeak;

    /// <summary>About once a second: when the resident memory has grown well past the last peak noted, the
    /// log says so and where the game is, which shows what takes memory.</summary>
    static void NotePeakMemory(GameLog log, Engine engine)
    {
        long resident = Environment.WorkingSet >> 20;
        if (resident < notedPeak + 8) return;
        notedPeak = resident;
        log.Write($"window: resident memory {ArtLibrary.MemoryNote()}, a new high, in {engine.Scenes.Current}");
    }

    static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    static void UpdateScreenSize(Engine engine)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w > 0 && h > 0) engine.ScreenSize = new Vector2(w, h); // a minimised window keeps its last size
    }

    /// <summary>Escape as the back key: a tap since the last drawn frame goes down and up again.</summary>
    static void FeedBack(InputRouter input, bool backTapped)
    {
        if (backTapped) input.SetBackHeld(true);
        input.SetBackHeld(Raylib.IsKeyDown(KeyboardKey.Escape) || Raylib.IsKeyDown(KeyboardKey.Backspace));
    }

    static string NextScreenshotPath(string dataDirectory)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(dataDirectory, $"screenshot-{stamp}.png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(dataDirectory, $"screenshot-{stamp}-{i}.png");
        return path;
    }

    /// <summary>Saves what has been drawn so far in this frame.</summary>
    static bool SaveScreenshot(string path, GameLog log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (folder != null) Directory.CreateDirectory(folder);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            log.Write(ok ? $"window: screenshot saved to {full}" : $"window: the screenshot {full} could not be saved");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"window: the screenshot {path} could not be saved: {e.Message}");
            return false;
        }
    }

    static void WriteFrameTimes(string path, List<(long frame, double ms)> times)
    {
        try
        {
            File.WriteAllLines(path, times.Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.frame} {t.ms:0.000}")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>While alive, whatever native code writes on standard error goes nowhere (Linux only).</summary>
sealed class QuietStandardError : IDisposable
{
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "dup")] static extern int Dup(int fd);
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "dup2")] static extern int Dup2(int from, int to);
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "close")] static extern int Close(int fd);
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "open")] static extern int Open(string path, int flags);

    readonly int saved = -1;

    public QuietStandardError()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Console.Error.Flush();
            int devNull = Open("/dev/null", 1); // write only
            if (devNull < 0) return;
            saved = Dup(2);
            if (saved >= 0) Dup2(devNull, 2);
            Close(devNull);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }
    }

    public void Dispose()
    {
        if (saved < 0) return;
        Dup2(saved, 2);
        Close(saved);
    }
}
