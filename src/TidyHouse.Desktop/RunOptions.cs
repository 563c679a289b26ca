using System.Globalization;
using System.Numerics;

namespace TidyHouse.Desktop;

/// <summary>A command line that cannot be run; the message is one line for the user.</summary>
public sealed class RunOptionsException(string message) : Exception(message);

/// <summary>What the command line asks for. Limits left null are not set; see <see cref="HeadlessRunner"/>
/// for how the run ends when none are given.</summary>
public sealed record RunOptions
{
    public const string DefaultScene = "mainMEnuScene";
    public static readonly Vector2 DefaultScreen = new(1360, 768);

    /// <summary>Run without a window or audio device, as fast as frames can be stepped.</summary>
    public bool Headless { get; init; }

    /// <summary>The first scene.</summary>
    public string Scene { get; init; } = DefaultScene;

    /// <summary>The folder of scene files, instead of the one found next to the game.</summary>
    public string? ScenesDir { get; init; }

    /// <summary>Stop after this many frames.</summary>
    public long? Frames { get; init; }

    /// <summary>Stop after the frame in which this many game seconds have passed.</summary>
    public double? Seconds { get; init; }

    /// <summary>Stop right after the frame in which this scene has been loaded.</summary>
    public string? UntilScene { get; init; }

    /// <summary>The data folder, instead of the user's one.</summary>
    public string? DataDir { get; init; }

    /// <summary>Screen size in pixels.</summary>
    public Vector2 Screen { get; init; } = DefaultScreen;

    /// <summary>--screen was given: the window opens at that size instead of the one it was left at.</summary>
    public bool ScreenGiven { get; init; }

    /// <summary>Diagnostic lines also go to standard output.</summary>
    public bool Log { get; init; }

    /// <summary>A script of pointer and key events to play.</summary>
    public string? InputFile { get; init; }

    /// <summary>Where to write the final state as JSON.</summary>
    public string? DumpFile { get; init; }

    /// <summary>In the window: save the screen here after the frames of --frames (one frame without) and quit.</summary>
    public string? ScreenshotFile { get; init; }

    /// <summary>In the window: draw frames as fast as they can be drawn and write each one's frame number and
    /// length in milliseconds to this file.</summary>
    public string? FrameTimesFile { get; init; }

    /// <summary>In the window: write the drawings of every frame drawn to this file (for the benchmark).</summary>
    public string? DrawListFile { get; init; }

    /// <summary>Write the game's sound mix, frame by frame, to this WAV file (48 kHz, one channel).</summary>
    public string? AudioOutFile { get; init; }

    /// <summary>Services behave as if there were no network.</summary>
    public bool Offline { get; init; }

    /// <summary>Services behave as if the network were there.</summary>
    public bool Online { get; init; }

    /// <summary>No advertisements are shown.</summary>
    public bool NoAds { get; init; }

    /// <summary>The game plays itself as a child would (<see cref="AutoPlayer"/>).</summary>
    public bool AutoPlay { get; init; }

    /// <summary>With --autoplay: the most wrong moves the player makes before each task.</summary>
    public int Mischief { get; init; }

    /// <summary>With --autoplay: how the player moves things (--by drag|taps|keys|switch; drag when not given).</summary>
    public PlayBy By { get; init; }

    /// <summary>One switch plays: the focus steps by itself and Space or Enter selects (--one-switch).</summary>
    public bool OneSwitch { get; init; }

    /// <summary>With --autoplay: the seed of the player's wrong moves; the same seed makes the same run.</summary>
    public int Seed { get; init; }

    /// <summary>The catalogue number the loading screen goes to, as if a button had asked for it.</summary>
    public int? SceneNumber { get; init; }

    /// <summary>The language of the grown-ups' words ("de", "pt-BR"); null for the system's.</summary>
    public string? Language { get; init; }

    /// <summary>What the outside services follow: the data folder, --online/--offline, --no-ads.</summary>
    public ServiceOptions ServiceOptions =>
        new(DataDir, Online ? true : Offline ? false : null, NoAds);

    /// <summary>Print how to call the game and stop.</summary>
    public bool Help { get; init; }

    /// <summary>Print the game's version and stop.</summary>
    public bool ShowVersion { get; init; }

    /// <summary>The options with --scene and --until-scene spelt as the scene files spell them: a name given
    /// in another case ("mainmenuscene") is the one scene whose name matches it regardless of case. A name
    /// that matches exactly, none or more than one is left as it was given.</summary>
    public RunOptions WithSceneNamesAs(IReadOnlyList<string> sceneNames)
    {
        string? Spelt(string? given)
        {
            if (given == null || sceneNames.Contains(given, StringComparer.Ordinal)) return given;
            var matches = sceneNames.Where(n => string.Equals(n, given, StringComparison.OrdinalIgnoreCase)).Take(2).ToList();
            return matches.Count == 1 ? matches[0] : given;
        }
        return this with { Scene = Spelt(Scene)!, UntilScene = Spelt(UntilScene) };
    }

    /// <summary>Reads a command line; throws <see cref="RunOptionsException"/> naming the first fault.</summary>
    public static RunOptions Parse(IReadOnlyList<string> args)
    {
        var o = new RunOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                throw new RunOptionsException($"unexpected argument \"{arg}\" (options start with --)");
            if (!seen.Add(arg)) throw new RunOptionsException($"{arg} is given twice");

            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                    throw new RunOptionsException($"{arg} needs a value");
                return args[++i];
            }

            o = arg switch
            {
                "--headless" => o with { Headless = true },
                "--help" => o with { Help = true },
                "--version" => o with { ShowVersion = true },
                "--log" => o with { Log = true },
                "--offline" => o with { Offline = true },
                "--online" => o with { Online = true },
                "--no-ads" => o with { NoAds = true },
                "--autoplay" => o with { AutoPlay = true },
                "--one-switch" => o with { OneSwitch = true },
                "--scene" => o with { Scene = Value() },
                "--scenes" => o with { ScenesDir = Value() },
                "--until-scene" => o with { UntilScene = Value() },
                "--data-dir" => o with { DataDir = Value() },
                "--input" => o with { InputFile = Value() },
                "--dump" => o with { DumpFile = Value() },
                "--screenshot" => o with { ScreenshotFile = Value() },
                "--frame-times" => o with { FrameTimesFile = Value() },
                "--draw-list" => o with { DrawListFile = Value() },
                "--audio-out" => o with { AudioOutFile = Value() },
                "--frames" => o with { Frames = FrameCount(arg, Value()) },
                "--seconds" => o with { Seconds = SecondCount(arg, Value()) },
                "--screen" => o with { Screen = ScreenSize(arg, Value()), ScreenGiven = true },
                "--scene-number" => o with { SceneNumber = SceneNumberOf(arg, Value()) },
                "--lang" => o with { Language = Value() },
                "--mischief" => o with { Mischief = WholeNumber(arg, Value(), "a whole number of wrong moves") },
                "--seed" => o with { Seed = WholeNumber(arg, Value(), "a whole number") },
                "--by" => o with { By = PlayerWay(arg, Value()) },
                _ => throw new RunOptionsException($"unknown option {arg}"),
            };
        }
        if (o.Offline && o.Online) throw new RunOptionsException("--offline and --online cannot both be given");
        if (o.AutoPlay && o.InputFile != null) throw new RunOptionsException("--autoplay and --input cannot both be given");
        if (!o.AutoPlay && new[] { "--mischief", "--seed", "--by" }.FirstOrDefault(seen.Contains) is { } needsPlayer)
            throw new RunOptionsException(needsPlayer + " needs --autoplay");
        return o;
    }

    static long FrameCount(string option, string text)
    {
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            throw new RunOptionsException($"{option} needs a whole number of frames, not \"{text}\"");
        return n;
    }

    static int WholeNumber(string option, string text, string what)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            throw new RunOptionsException($"{option} needs {what}, not \"{text}\"");
        return n;
    }

    static PlayBy PlayerWay(string option, string text) => text switch
    {
        "drag" => PlayBy.Drag,
        "taps" => PlayBy.Taps,
        "keys" => PlayBy.Keys,
        "switch" => PlayBy.Switch,
        _ => throw new RunOptionsException($"{option} needs drag, taps, keys or switch, not \"{text}\""),
    };

    static int SceneNumberOf(string option, string text)
    {
        int last = SceneCatalog.Numbered.Count - 1;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > last)
            throw new RunOptionsException($"{option} needs a scene number from 0 to {last} (0 the menu, 1 the selection, 2 to {last} the rooms), not \"{text}\"");
        return n;
    }

    static double SecondCount(string option, string text)
    {
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s))
            throw new RunOptionsException($"{option} needs a number of seconds (0 or more), not \"{text}\"");
        return s;
    }

    static Vector2 ScreenSize(string option, string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w > 0 && h > 0)
            return new Vector2(w, h);
        throw new RunOptionsException($"{option} needs a size like 1360x768, not \"{text}\"");
    }

    /// <summary>How to call the game, printed for --help.</summary>
    public const string Usage =
        "usage: TidyHouse [--headless] [--scene NAME] [--scenes DIR] [--frames N] [--seconds S] [--until-scene NAME] " +
        "[--input FILE | --autoplay [--by drag|taps|keys|switch] [--mischief N] [--seed S]] [--one-switch] [--dump FILE] [--screenshot FILE] [--frame-times FILE] [--draw-list FILE] [--audio-out FILE] [--data-dir DIR] [--screen WxH] [--scene-number N] [--lang CODE] [--log] [--offline|--online] [--no-ads] | --help | --version";
}
