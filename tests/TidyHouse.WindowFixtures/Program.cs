using System.Globalization;
using TidyHouse.Desktop;
using TidyHouse.Desktop.Window;

namespace TidyHouse.WindowFixtures;

/// <summary>Runs one of the <see cref="FixtureScenes"/> in the game's window host:
/// <c>TidyHouse.WindowFixtures colours|busy --scenes DIR</c>, and the options --data-dir DIR,
/// --screenshot FILE, --frames N, --size WxH, --uncapped, --frame-times FILE, --no-sound, --log (log lines
/// to standard output), --ads (a banner and a card, until it is tapped), --texture-budget PIXELS.
/// Exits as the window host does.</summary>
static class Program
{
    static int Main(string[] args)
    {
        string? Value(string name)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        }
        var build = args.Length > 0 ? FixtureScenes.Named(args[0]) : null;
        var scenes = Value("--scenes");
        if (build == null || scenes == null)
        {
            Console.Error.WriteLine("window fixtures: give colours or busy, and --scenes DIR");
            return ExitCodes.Refused;
        }
        int width = WindowPlacement.DefaultWidth, height = WindowPlacement.DefaultHeight;
        if (Value("--size") is { } size)
        {
            var parts = size.Split('x');
            width = int.Parse(parts[0], CultureInfo.InvariantCulture);
            height = int.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        var engine = new Engine();
        if (args.Contains("--log")) engine.Log.Attach(Console.Out);
        IAdPresenter? ads = null;
        if (args.Contains("--ads"))
        {
            bool cardUp = true;
            ads = new DelegateAdPresenter(
                () => new AdView("More games from the Tidy House", "art/star.svg", "Stars, bubbles and socks"),
                () => cardUp ? new AdView("Bubble Bath", "art/bubble.svg", "A new game for little hands") : null,
                () =>
                {
                    cardUp = false;
                    engine.Log.Write("ads: the card was closed");
                });
        }
        var options = new WindowOptions
        {
            ScenesDirectory = scenes,
            DataDirectory = DataFolder.Resolve(Value("--data-dir")),
            Width = width,
            Height = height,
            ScreenshotPath = Value("--screenshot"),
            Frames = Value("--frames") is { } n ? int.Parse(n, CultureInfo.InvariantCulture) : null,
            Uncapped = args.Contains("--uncapped"),
            FrameTimesPath = Value("--frame-times"),
            Sound = !args.Contains("--no-sound"),
            Ads = ads,
            TexturePixelBudget = Value("--texture-budget") is { } budget ? long.Parse(budget, CultureInfo.InvariantCulture) : 48L << 20,
        };
        return WindowHost.Run(options, engine, build, Console.Error);
    }
}
