using TidyHouse.Desktop.Window;

namespace TidyHouse.Desktop;

/// <summary>The game in its window: the same engine, services and scene files as the headless runner,
/// drawn and heard through the window host.</summary>
public static class WindowRun
{
    /// <summary>How long a second start waits for the first copy's window to come to the front. A window
    /// looks for the request a few times a second once it is up; one still opening may take longer.</summary>
    static readonly TimeSpan FrontPatience = TimeSpan.FromSeconds(5);

    /// <param name="copy">The data folder's lock, taken by the program before the run.</param>
    public static int Run(RunOptions options, ISceneSource source, InstanceLock? copy, TextWriter stderr)
    {
        if (source is not SceneLibrary library)
        {
            stderr.WriteLine("tidy-house: the window draws scene files only");
            return ExitCodes.Refused;
        }
        InputScript? script = null;
        if (options.InputFile != null)
        {
            try
            {
                script = InputScript.Load(options.InputFile);
            }
            catch (Exception e) when (e is RunOptionsException or InputScriptException)
            {
                stderr.WriteLine(HeadlessRunner.OneLine(e.Message));
                return ExitCodes.Refused;
            }
        }

        using var session = GameSession.Start(GameSession.SetupOf(options, source, script, Console.Out, stderr,
            $"window run: scene {options.Scene}") with
        { Lock = copy });
        var engine = session.Engine;
        var services = session.Services;

        // The first scene's file is read while the window opens (hidden: a software GL takes a good part of
        // the start for that). A scene that cannot be read is said before the window is ever shown, and
        // before a display that is missing, as the headless run says it before its first frame.
        var check = Task.Run(() => session.CheckFirstScene(options.Scene));

        var ads = services.Ads;
        var player = session.Script;
        var autoPlayer = session.AutoPlayer;
        string? stuck = null;

        void Feed(Engine e)
        {
            if (player is { Done: false } && player.FeedNextFrame(e) is { } missing) e.Log.Write("input: " + missing);
            if (autoPlayer == null || stuck != null) return;
            autoPlayer.BeforeFrame(e);
            if (autoPlayer.Stuck is not { } line) return;
            stuck = line;
            e.Log.Write(line);
            e.Platform.Quit();
        }

        // a second start's request to come forward is looked for at most four times a second
        var sinceLook = System.Diagnostics.Stopwatch.StartNew();
        bool FrontRequested()
        {
            if (copy == null || sinceLook.ElapsedMilliseconds < 250) return false;
            sinceLook.Restart();
            return copy.TakeFrontRequest();
        }

        var told = new LastLineWriter(stderr);
        int code = WindowHost.Run(new WindowOptions
        {
            ScenesDirectory = library.Directory,
            // measuring: every frame is drawn as soon as it can be, so its length is its cost
            FrameTimesPath = options.FrameTimesFile,
            Uncapped = options.FrameTimesFile != null,
            DrawListPath = options.DrawListFile,
            AudioOutPath = options.AudioOutFile,
            DataDirectory = services.Folder,
            ScreenshotPath = options.ScreenshotFile,
            Width = options.ScreenGiven ? (int)options.Screen.X : null,
            Height = options.ScreenGiven ? (int)options.Screen.Y : null,
            Frames = options.Frames is { } f ? (int)Math.Min(f, int.MaxValue) : null,
            Ads = new DelegateAdPresenter(
                () => ads.BannerVisible ? new AdView(ads.BannerText ?? "") : null,
                () => ads.InterstitialVisible
                    ? new AdView("", ads.CurrentCardPicture, ads.CurrentCard, ads.CurrentCardFrame, ads.CardAge / 60f)
                    : null,
                ads.CloseInterstitial),
            AfterFrame = Feed,
            PointerIgnored = () => autoPlayer != null || player is { Done: false },
            FirstSceneRefusal = () => check.GetAwaiter().GetResult(),
            FrontRequested = FrontRequested,
        }, engine, e =>
        {
            if (check.GetAwaiter().GetResult() != null) return; // the host says so and closes
            e.Scenes.LoadNow(options.Scene);
            Feed(e);
        }, told);
        engine.Log.Write($"window closed at frame {engine.Time.Frame}");
        if (code == ExitCodes.NoDisplay && told.Last is { } why)
            Notify(engine.Log, "Tidy House cannot open its window", why, urgent: true);
        if (stuck != null)
        {
            stderr.WriteLine(stuck);
            return ExitCodes.Stuck;
        }
        return code;
    }

    /// <summary>A second start in the window: the first copy's window is asked to come to the front, and
    /// this one ends with one line saying so (and, started from a menu, a desktop notice when the first
    /// could not be brought forward).</summary>
    public static int AlreadyOpen(InstanceLock copy, TextWriter stderr)
    {
        bool forward = copy.AskHolderToComeForward(FrontPatience);
        stderr.WriteLine(forward
            ? $"tidy-house: the game is already open on the data folder {copy.Folder}; its window is brought to the front"
            : $"tidy-house: the game is already open on the data folder {copy.Folder}; close it before starting it again");
        stderr.Flush();
        if (!forward)
            Notify(null, "Tidy House is already open", "The game is already running on this computer. Close it before starting it again.", urgent: false);
        return ExitCodes.Done;
    }

    /// <summary>The desktop notice, and a log line naming what showed it.</summary>
    static void Notify(GameLog? log, string title, string line, bool urgent)
    {
        const string prefix = "tidy-house: ";
        var message = line.StartsWith(prefix, StringComparison.Ordinal) ? line[prefix.Length..] : line;
        var shownBy = DesktopNotice.Show(title, message, urgent);
        if (shownBy != null) log?.Write($"desktop notice shown through {shownBy}: {title}");
        else if (Console.IsErrorRedirected) log?.Write($"no desktop notice could be shown (neither notify-send, zenity nor kdialog answered): {title}");
    }

    /// <summary>Passes every line on to standard error, and keeps the last one.</summary>
    sealed class LastLineWriter(TextWriter inner) : TextWriter
    {
        public string? Last { get; private set; }

        public override System.Text.Encoding Encoding => inner.Encoding;

        public override void WriteLine(string? value)
        {
            Last = value;
            inner.WriteLine(value);
        }

        public override void Write(char value) => inner.Write(value);

        public override void Flush() => inner.Flush();
    }
}
