using System.Numerics;

namespace TidyHouse.Desktop;

/// <summary>What one run of the game is made of. <see cref="GameSession.Start"/> puts it together; the
/// program makes one from its command line (<see cref="GameSession.SetupOf"/>), the tests and the bench
/// from what they need. A test that builds a bare stage in code gives no scene source.</summary>
public sealed record SessionSetup(ISceneSource? Scenes, ServiceOptions Services)
{
    /// <summary>The screen the engine starts with; the window sets its own once it is open.</summary>
    public Vector2? Screen { get; init; }

    /// <summary>Starts the web opener; null for the system's own. The test rigs and the bench pass a
    /// <see cref="RecordingLauncher"/>, which only notes what it would have opened.</summary>
    public IProcessLauncher? Launcher { get; init; }

    /// <summary>The data folder's lock, which the program takes before the session starts; the log says
    /// when there could be none.</summary>
    public InstanceLock? Lock { get; init; }

    /// <summary>Where the log goes when game.log cannot be written in the data folder; null writes no
    /// game.log at all (the test rigs).</summary>
    public TextWriter? LogFallback { get; init; }

    /// <summary>Every log line is copied here too (--log).</summary>
    public TextWriter? LogCopy { get; init; }

    /// <summary>The first line of the log, written before the services start.</summary>
    public string? FirstLogLine { get; init; }

    /// <summary>Gives the engine a fresh run of the game (<see cref="GameRun"/>) and ties the game's settings
    /// and dump sections to it. A test that builds a bare stage for one room's flow leaves it off.</summary>
    public bool AttachGame { get; init; } = true;

    /// <summary>The seed of the game's random choices (the grown-up check); null for new ones each run.</summary>
    public int? GameSeed { get; init; }

    /// <summary>The catalogue number the loading screen goes to (--scene-number).</summary>
    public int? SceneNumber { get; init; }

    /// <summary>One switch plays from the start, whatever the grown-ups' settings say (--one-switch).</summary>
    public bool OneSwitch { get; init; }

    /// <summary>How the self-playing player moves things (--by).</summary>
    public PlayBy PlayBy { get; init; }

    /// <summary>The game plays itself (--autoplay), with at most this many wrong moves before each task
    /// (--mischief) drawn from <see cref="PlayerSeed"/>.</summary>
    public bool AutoPlay { get; init; }
    public int Mischief { get; init; }
    public int PlayerSeed { get; init; }

    /// <summary>The language the grown-ups' words are asked for in, as --lang or the system names it
    /// ("pt_BR.UTF-8", "de"); the nearest table of strings is taken, English when there is none or
    /// when this is null.</summary>
    public string? Language { get; init; }

    /// <summary>An input script that feeds the pointer (--input).</summary>
    public InputScript? Script { get; init; }
}
