using TidyHouse.Desktop.Window;
using TidyHouse.Platform;

namespace TidyHouse.Desktop;

/// <summary>The game in its window: the same engine, services and scene files as the headless runner,
/// drawn and heard through the window host.</summary>
public static class WindowRun
{
    public static int Run(RunOptions options, ISceneSource source, TextWriter stderr, Action<Engine>? prepare = null)
    {
        if (source is not SceneLibrary library)
        {
            stderr.WriteLine("tidy-house: the window draws scene files only");
            return ExitCodes.Refused;
        }
        InputPlayer? player = null;
        if (options.InputFile != null)
        {
            try
            {
                player = new InputPlayer(InputScript.Load(options.InputFile));
            }
            catch (Exception e) when (e is RunOptionsException or InputScriptException)
            {
                stderr.WriteLine(HeadlessRunner.OneLine(e.Message));
                return ExitCodes.Refused;
            }
        }

        var engine = new Engine();
        engine.Scenes.Source = source;
        using var logFile = HeadlessRunner.OpenLog(options, engine.Log, stderr);
        if (options.Log) engine.Log.Attach(Console.Out);
        engine.Log.Write($"window run: scene {options.Scene}");

        // A first scene that cannot be read is said before any window opens, as the headless run does.
        try
        {
            library.Prepare(options.Scene);
        }
        catch (Exception e)
        {
            var reason = HeadlessRunner.OneLine(e.Message);
            engine.Log.Write($"error: the first scene {options.Scene} could not be loaded: {reason}");
            stderr.WriteLine(reason);
            return ExitCodes.Refused;
        }

        using var services = new Services(options.ServiceOptions, engine.Log.Write, () => engine.Time.Frame);
        engine.AttachServices(services);
        prepare?.Invoke(engine);
        var ads = services.Ads;

        var autoPlayer = options.AutoPlay ? new AutoPlayer(options.Mischief, options.Seed) : null;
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

        int code = WindowHost.Run(new WindowOptions
        {
            ScenesDirectory = library.Directory,
            // measuring: every frame is drawn as soon as it can be, so its length is its cost
            FrameTimesPath = options.FrameTimesFile,
            Uncapped = options.FrameTimesFile != null,
            DrawListPath = options.DrawListFile,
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
        }, engine, e =>
        {
            e.Scenes.LoadNow(options.Scene);
            Feed(e);
        }, stderr);
        engine.Log.Write($"window closed at frame {engine.Time.Frame}");
        if (stuck != null)
        {
            stderr.WriteLine(stuck);
            return ExitCodes.Stuck;
        }
        return code;
    }
}
