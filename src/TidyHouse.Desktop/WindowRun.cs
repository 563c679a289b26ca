using TidyHouse.Desktop.Window;
using TidyHouse.Platform;

namespace TidyHouse.Desktop;

/// <summary>The game in its window: the same engine, services and scene files as the headless runner,
/// drawn and heard through the window host.</summary>
public static class WindowRun
{
    public static int Run(RunOptions options, ISceneSource source, TextWriter stderr)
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
            $"window run: scene {options.Scene}"));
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
        }, engine, e =>
        {
            if (check.GetAwaiter().GetResult() != null) return; // the host says so and closes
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
