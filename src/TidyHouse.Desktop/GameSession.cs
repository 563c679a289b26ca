using TidyHouse.Game;

namespace TidyHouse.Desktop;

/// <summary>One run of the game put together: the engine on its scene source, the log (game.log in the
/// data folder), the outside services attached, the game's run-wide state tied to the engine, and the
/// player (self-playing or an input script), in that order. The headless runner, the window, the test
/// rigs and the bench all start their runs here. Dispose it at the end of the run: it stops the services
/// and closes the log.</summary>
public sealed class GameSession : IDisposable
{
    /// <summary>The seed of the game's random choices in headless runs and runs with an input script, so
    /// that a script can answer the grown-up check.</summary>
    public const int ScriptSeed = 1;

    readonly IDisposable? logFile;
    bool disposed;

    GameSession(SessionSetup setup)
    {
        Engine = new Engine();
        if (setup.Screen is { } screen) Engine.ScreenSize = screen;
        Engine.Scenes.Source = setup.Scenes;
        Scenes = setup.Scenes;
        // how long each sound lasts, so that voices that have played out are let go; the window's own
        // sound player replaces it with what it has read
        if (setup.Scenes is SceneLibrary library) Engine.Audio.ClipLength = new SoundFiles(library.Directory).Length;

        if (setup.LogFallback is { } fallback) logFile = OpenLog(setup.Services.DataFolder, Engine.Log, fallback);
        if (setup.LogCopy is { } copy) Engine.Log.Attach(copy);
        if (setup.FirstLogLine is { } first) Engine.Log.Write(first);
        if (setup.Lock is { State: LockState.Unavailable } unlocked)
            Engine.Log.Write($"data folder: no lock can be taken ({unlocked.Problem}), so a second copy of the game would not be kept out");
        if (setup.Scenes is SceneLibrary tables)
        {
            Engine.Language = tables.Strings.Match(setup.Language);
            tables.Strings.Table(Engine.Language);
            if (setup.Language != null) Engine.Log.Write($"language: {Engine.Language} (asked for {setup.Language})");
            foreach (var problem in tables.Strings.Problems) Engine.Log.Write("language: " + problem);
        }

        try
        {
            Services = new OutsideServices(setup.Services, Engine.Log.Write, () => Engine.Time.Frame, setup.Launcher);
        }
        catch
        {
            logFile?.Dispose();
            throw;
        }
        Engine.AttachServices(Services);
        if (setup.AttachGame)
        {
            var run = GameState.Attach(Engine, setup.GameSeed);
            if (setup.SceneNumber is { } n) run.SceneNumber = n;
        }
        if (setup.OneSwitch) Engine.OneSwitch = true;

        if (setup.Script is { } script) Script = new InputPlayer(script);
        if (setup.AutoPlay) AutoPlayer = new AutoPlayer(setup.Mischief, setup.PlayerSeed, setup.PlayBy);
    }

    /// <summary>Puts a run together; see the class summary.</summary>
    public static GameSession Start(SessionSetup setup) => new(setup);

    /// <summary>The run the command line asks for, on <paramref name="scenes"/>. The log goes to game.log in
    /// the data folder (to <paramref name="stderr"/> when that cannot be written), and with --log to
    /// <paramref name="stdout"/> as well. Headless, and in the window with an input script, the game's
    /// random choices repeat from run to run. The web opener is the system's in every run, headless too, so
    /// that a run finds out whether this machine can open a page at all; headless, the game waits for its
    /// answer (at most 10 s), so that the answer comes in the same frame however fast frames go.</summary>
    public static SessionSetup SetupOf(RunOptions options, ISceneSource scenes, InputScript? script,
        TextWriter stdout, TextWriter stderr, string firstLogLine) =>
        new(scenes, options.ServiceOptions)
        {
            Screen = options.Headless ? options.Screen : null,
            Launcher = options.Headless ? new WaitingLauncher(new SystemProcessLauncher(), TimeSpan.FromSeconds(10)) : null,
            LogFallback = stderr,
            LogCopy = options.Log ? stdout : null,
            FirstLogLine = firstLogLine,
            GameSeed = options.Headless || options.InputFile != null ? ScriptSeed : null,
            SceneNumber = options.SceneNumber,
            Language = options.Language ?? StringTables.SystemLanguage(Environment.GetEnvironmentVariable),
            AutoPlay = options.AutoPlay,
            Mischief = options.Mischief,
            PlayerSeed = options.Seed,
            PlayBy = options.By,
            OneSwitch = options.OneSwitch,
            Script = script,
        };

    public Engine Engine { get; }
    public OutsideServices Services { get; }
    public ISceneSource? Scenes { get; }

    /// <summary>The self-playing player, with --autoplay.</summary>
    public AutoPlayer? AutoPlayer { get; }

    /// <summary>The input script's player, with --input.</summary>
    public InputPlayer? Script { get; }

    /// <summary>Builds the first scene at once. On failure the log says so and the reason comes back
    /// (one line); null when it loaded.</summary>
    public string? LoadFirstScene(string scene) => FirstScene(scene, () => Engine.Scenes.LoadNow(scene));

    /// <summary>Reads the first scene's file without building it (the window builds it once it is open),
    /// so that a scene that cannot be read is said before any window opens. Null when it can be read.</summary>
    public string? CheckFirstScene(string scene) => FirstScene(scene, () => (Scenes ?? throw new InvalidOperationException("no scene source is set")).Prepare(scene));

    string? FirstScene(string scene, Action load)
    {
        try
        {
            load();
            return null;
        }
        catch (Exception e)
        {
            var reason = HeadlessRunner.OneLine(e.Message);
            Engine.Log.Write($"error: the first scene {scene} could not be loaded: {reason}");
            return reason;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Services.Dispose();
        logFile?.Dispose();
    }

    /// <summary>Opens game.log in the data folder for writing, keeping the previous one as game.previous.log.
    /// When the folder cannot be written (a read-only home, a folder of someone else, a game.log that is
    /// a folder) the game still runs: the log goes to <paramref name="stderr"/>, its first line saying why.
    /// There, as in the file, a run of the same line is written once and then counted. Dispose the
    /// returned log at the end of the run.</summary>
    internal static IDisposable OpenLog(string? dataDir, GameLog log, TextWriter stderr)
    {
        var folder = "";
        string problem;
        try
        {
            folder = DataFolder.Resolve(dataDir);
            var path = Path.Combine(folder, "game.log");
            if (File.Exists(folder)) problem = $"{folder} is a file, not a folder";
            else if (Directory.Exists(path)) problem = $"{path} is a folder";
            else
            {
                Directory.CreateDirectory(folder);
                try
                {
                    if (File.Exists(path)) File.Move(path, Path.Combine(folder, "game.previous.log"), overwrite: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // the previous run's log is lost rather than this run's
                }
                var file = new LogFile(path);
                log.Attach(file);
                return file;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e is UnauthorizedAccessException ? $"{folder} cannot be written" : HeadlessRunner.OneLine(e.Message);
        }
        var folding = new FoldingWriter(stderr);
        log.Attach(folding, withDebug: false); // it stands in for game.log, which leaves the traces out
        log.Write($"log: cannot write game.log ({problem}); the log goes to standard error");
        return folding;
    }

    /// <summary>The log on standard error: lines that differ only in their frame stamp are written once,
    /// and the run of them ends with "[frame N] (repeated K times)" stamped with the last one's frame.</summary>
    sealed class FoldingWriter(TextWriter inner) : TextWriter
    {
        readonly LineFolder<string> folder = new();

        public override System.Text.Encoding Encoding => inner.Encoding;

        public override void WriteLine(string? line)
        {
            line ??= "";
            int cut = line.StartsWith("[frame ", StringComparison.Ordinal) ? line.IndexOf("] ", StringComparison.Ordinal) : -1;
            var (stamp, text) = cut < 0 ? ("", line) : (line[..(cut + 2)], line[(cut + 2)..]);
            if (folder.Swallow(stamp, text, out var ended)) return;
            if (ended is { } run) inner.WriteLine(run.Stamp + run.Line);
            inner.WriteLine(line);
        }

        public override void Flush() => inner.Flush();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                if (folder.End() is { } run) inner.WriteLine(run.Stamp + run.Line);
                inner.Flush();
            }
            base.Dispose(disposing);
        }
    }
}
