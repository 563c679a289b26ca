using System.Reflection;
using TidyHouse.Desktop.Window;
using TidyHouse.Game;

namespace TidyHouse.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // a Windows program without a console of its own writes to the one it was started from, if any
        if (OperatingSystem.IsWindows()) AttachConsole(AttachParentProcess);
        return Launch(args, CreateSceneSource, Console.Out, Console.Error);
    }

    /// <summary>Reads the command line, builds the scene source and runs. Every failure before the run is
    /// one line on <paramref name="stderr"/> and <see cref="ExitCodes.Refused"/>.</summary>
    /// <param name="setUp">Headless, sets values of the run before its first scene loads (the tests start a
    /// run part-way).</param>
    public static int Launch(IReadOnlyList<string> args, Func<RunOptions, ISceneSource> createSource,
        TextWriter stdout, TextWriter stderr, Action<GameRun>? setUp = null)
    {
        RunOptions options;
        try
        {
            options = RunOptions.Parse(args);
        }
        catch (RunOptionsException e)
        {
            return Fail(stderr, e.Message);
        }
        if (options.Help)
        {
            stdout.WriteLine(RunOptions.Usage);
            return ExitCodes.Done;
        }
        if (options.ShowVersion)
        {
            stdout.WriteLine($"{WindowHost.Title} {Version}");
            return ExitCodes.Done;
        }

        ISceneSource source;
        try
        {
            source = createSource(options);
        }
        catch (Exception e)
        {
            return Fail(stderr, options.ScenesDir != null ? "--scenes: " + e.Message : e.Message);
        }
        if (source is SceneLibrary library)
        {
            try { options = options.WithSceneNamesAs(library.SceneNames()); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            foreach (var (option, scene) in new[] { ("--scene", options.Scene), ("--until-scene", options.UntilScene) })
                if (scene != null && !library.Contains(scene))
                    return Fail(stderr, $"{option} {scene}: there is no such scene in {library.Directory} ({SceneList(library)})");
        }

        // one copy per data folder: the lock is taken before the log, the store or anything else there is touched
        using var copy = InstanceLock.Take(options.DataDir);
        if (copy.State == LockState.Busy) return options.Headless ? HeadlessRunner.AlreadyRunning(copy, stderr) : WindowRun.AlreadyOpen(copy, stderr);
        return options.Headless ? HeadlessRunner.Run(options, source, copy, stdout, stderr, setUp) : WindowRun.Run(options, source, copy, stderr);
    }

    /// <summary>The scene files the game runs on: the repository's scenes folder, or --scenes.</summary>
    static ISceneSource CreateSceneSource(RunOptions options) =>
        SceneLibrary.Discover(GameCatalog.Create(), options.ScenesDir);

    static string SceneList(SceneLibrary library)
    {
        try
        {
            var names = library.SceneNames();
            return names.Count == 0 ? "the folder has none" : "the scenes are " + string.Join(", ", names);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the folder cannot be read";
        }
    }

    /// <summary>The game's version (set once, in Directory.Build.props).</summary>
    public static string Version { get; } =
        (typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "")
        .Split('+')[0];

    const int AttachParentProcess = -1;

    [System.Runtime.InteropServices.DllImport("kernel32.dll")]
    static extern bool AttachConsole(int processId);

    static int Fail(TextWriter stderr, string reason)
    {
        stderr.WriteLine(HeadlessRunner.OneLine(reason));
        stderr.Flush();
        return ExitCodes.Refused;
    }
}
