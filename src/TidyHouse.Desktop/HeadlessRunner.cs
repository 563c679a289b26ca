using System.Globalization;
using TidyHouse.Desktop.Window;
using TidyHouse.Game;

namespace TidyHouse.Desktop;

/// <summary>Runs the game with no window and no audio, as fast as frames can be stepped, each step one
/// frame of 1/60 s.
///
/// The run ends at the first of:
/// <list type="bullet">
/// <item>--frames N: N frames have run;</item>
/// <item>--seconds S: the frame in which S game seconds have passed (time scale included);</item>
/// <item>--until-scene NAME: the frame in which that scene was loaded (at least one frame runs);
/// not reaching it within the other limits, or within 36000 frames when there are none (144000 with
/// --mischief), exits 1;</item>
/// <item>with none of these, the last frame of the --input script, 600 frames without a script, or
/// with --autoplay 36000 frames (144000 with --mischief), and as many more as the play timer has left;</item>
/// <item>--autoplay: the frame in which the player finds itself stuck (exit 3);</item>
/// <item>--autoplay: the frame in which the house has gone to sleep (the play timer's time is up; exit 0);
/// with the timer on, coming home after the last room does not end the run, the player plays on;</item>
/// <item>the frame in which the game asks to quit (exit 0, "quit requested at frame N").</item>
/// </list>
/// A script shorter than the limits stops feeding events and the run goes on; a longer one is cut off.
/// --seconds alone gives up, exiting 1, once 36000 frames more than S × 60 have run (the game stood paused).
///
/// Exit codes (<see cref="ExitCodes"/>): 0 Done, a normal end; 1 NotReached, the scene of --until-scene, or
/// the seconds of --seconds, not reached; 2 Refused, a one-line reason on standard error: an unreadable or
/// bad script, a first scene that does not load, a tap or hold on an object that is not there, a dump that
/// cannot be written; 3 Stuck, with --autoplay the player was stuck: one line on standard error says what
/// was on screen; 5 AlreadyRunning, another copy of the game has the data folder.
/// The dump, when asked for, is written whenever the first scene loaded, whatever the exit code.</summary>
public static class HeadlessRunner
{
    /// <summary>Frames that --until-scene waits at most when no other limit is given: 10 game minutes.</summary>
    public const long UntilSceneCap = 36_000;

    /// <summary>The same with --mischief, whose wrong moves make a room take longer: 40 game minutes.</summary>
    public const long MischiefCap = 4 * UntilSceneCap;

    /// <summary>Frames of a run with no limit and no script: 10 seconds.</summary>
    public const long DefaultFrames = 600;

    const double Slack = 1e-6;

    /// <param name="copy">The data folder's lock, taken by the program before the run.</param>
    /// <param name="setUp">Sets values of the run before its first scene loads (the tests start a run part-way).</param>
    public static int Run(RunOptions options, ISceneSource source, InstanceLock? copy, TextWriter stdout, TextWriter stderr,
        Action<GameRun>? setUp = null)
    {
        InputScript? script = null;
        if (options.InputFile != null)
        {
            try
            {
                script = InputScript.Load(options.InputFile);
            }
            catch (Exception e) when (e is RunOptionsException or InputScriptException)
            {
                return Fail(stderr, e.Message);
            }
        }

        using var session = GameSession.Start(GameSession.SetupOf(options, source, script, stdout, stderr,
            $"headless run: scene {options.Scene}, screen {options.Screen.X}x{options.Screen.Y}" +
            (script != null ? $", input {script.FileName} ({script.Steps.Count} lines)" : "")) with
        { Lock = copy });
        var engine = session.Engine;
        setUp?.Invoke(GameRun.Of(engine));

        bool reached = false;
        if (options.UntilScene is { } until)
            engine.Scenes.Loaded += name => reached |= name == until;

        // --audio-out: the sound mix is written after each frame; a file that cannot be written is refused
        // (exit 2) before the first scene loads
        Mixdown? mixdown;
        try
        {
            mixdown = options.AudioOutFile is { } wav ? new Mixdown(engine.Audio, SoundPlayer.ClipsOf(source), wav) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var why = Directory.Exists(options.AudioOutFile) ? "it is a folder" : OneLine(e.Message);
            return Fail(stderr, $"--audio-out: cannot write the sound mix {options.AudioOutFile}: {why}");
        }
        using var mixing = mixdown;

        if (session.LoadFirstScene(options.Scene) is { } refused) return Fail(stderr, refused);

        var player = session.Script;
        var autoPlayer = session.AutoPlayer;
        // with the play timer on, the player plays on past the last room until the house goes to sleep
        var limits = Limits.Of(options, script, GameRun.Of(session.Engine).Timer is { On: true } timer ? timer.LeftFrames : null);
        int code;
        string end;
        while (true)
        {
            var stop = limits.Check(engine, reached, player);
            if (stop != null)
            {
                (code, end) = stop.Value;
                break;
            }
            if (player is { Done: false })
            {
                var missing = player.FeedNextFrame(engine);
                if (missing != null)
                {
                    (code, end) = (ExitCodes.Refused, missing);
                    break;
                }
            }
            autoPlayer?.BeforeFrame(engine);
            if (autoPlayer?.Stuck is { } stuck)
            {
                (code, end) = (ExitCodes.Stuck, stuck);
                break;
            }
            if (autoPlayer is { Asleep: true })
            {
                (code, end) = (ExitCodes.Done, "the day's play time is up and the house is asleep");
                break;
            }
            if (autoPlayer is { Home: true } && limits.EndsAtHome)
            {
                (code, end) = (ExitCodes.Done, "the whole house is clean and the player is home");
                break;
            }
            engine.Step();
            mixdown?.AfterStep();
        }

        engine.Log.Write($"run ended at frame {engine.Time.Frame}: {end}");
        if (mixdown != null)
            engine.Log.Write(string.Create(CultureInfo.InvariantCulture, $"sound mix: {mixdown.Seconds:0.###} s written to {options.AudioOutFile}"));
        if (options.DumpFile != null)
        {
            try
            {
                StateDump.WriteFile(engine, options.DumpFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                var why = Directory.Exists(options.DumpFile) ? "it is a folder" : OneLine(e.Message);
                var reason = $"--dump: cannot write the dump {options.DumpFile}: {why}";
                engine.Log.Write("error: " + reason);
                return Fail(stderr, reason);
            }
        }

        if (code == ExitCodes.Done)
        {
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame {engine.Time.Frame}, scene {engine.Scenes.Current}, {engine.Time.GameSeconds:0.###} game seconds: {end}"));
            stdout.Flush();
        }
        else Fail(stderr, end, code);
        return code;
    }

    /// <summary>When the run stops; see the class summary.</summary>
    readonly record struct Limits(long? Frames, double? Seconds, long? Cap, string? Until, bool ScriptEnds, bool EndsAtHome)
    {
        public static Limits Of(RunOptions o, InputScript? script, long? playLeft = null)
        {
            bool anyLimit = o.Frames != null || o.Seconds != null || o.UntilScene != null;
            // a player that makes wrong moves takes longer over a room: four times as long at most
            long untilCap = o.AutoPlay && o.Mischief > 0 ? MischiefCap : UntilSceneCap;
            long? frames = o.Frames ?? (!anyLimit && script == null ? (o.AutoPlay ? untilCap + (playLeft ?? 0) : DefaultFrames) : null);
            long? cap = null;
            if (o.Frames == null && o.Seconds is { } s) cap = (long)Math.Ceiling(s * 60) + untilCap;
            else if (o.Frames == null && o.UntilScene != null) cap = untilCap;
            // a self-playing run with no limit of its own ends when the player comes home after the last room
            return new Limits(frames, o.Seconds, cap, o.UntilScene, ScriptEnds: !anyLimit && script != null,
                EndsAtHome: o.AutoPlay && !anyLimit && script == null && playLeft == null);
        }

        /// <summary>The exit code and the reason when the run ends before another frame, else null.</summary>
        public (int code, string reason)? Check(Engine engine, bool reached, InputPlayer? player)
        {
            long frame = engine.Time.Frame;
            // the game asked to quit (the exit confirmation's yes): the run ends at that frame, as the window would
            if (engine.Services is { Platform.QuitRequested: true }) return (ExitCodes.Done, $"quit requested at frame {frame}");
            if (Until != null && reached && frame > 0) return (ExitCodes.Done, $"scene {Until} reached");
            bool framesUp = Frames is { } f && frame >= f;
            bool secondsUp = Seconds is { } s && engine.Time.GameSeconds >= s - Slack;
            bool capUp = Cap is { } c && frame >= c;
            if (framesUp || secondsUp || capUp)
            {
                if (Until != null)
                    return (ExitCodes.NotReached, $"scene {Until} was not reached in {frame} frames (the scene is {engine.Scenes.Current})");
                if (!framesUp && !secondsUp)
                    return (ExitCodes.NotReached, string.Create(CultureInfo.InvariantCulture,
                        $"{Seconds} game seconds were not reached in {frame} frames (time stands at {engine.Time.GameSeconds:0.###} s, time scale {engine.Time.TimeScale})"));
                return (ExitCodes.Done, framesUp ? $"{frame} frames run" : $"{Seconds?.ToString(CultureInfo.InvariantCulture)} game seconds reached");
            }
            if (ScriptEnds && player is { Done: true }) return (ExitCodes.Done, "input script done");
            return null;
        }
    }

    /// <summary>Another copy has the data folder: a headless run does not play beside it.</summary>
    public static int AlreadyRunning(InstanceLock copy, TextWriter stderr) =>
        Fail(stderr, $"tidy-house: another copy of the game is running on the data folder {copy.Folder}; this run does not play beside it",
            ExitCodes.AlreadyRunning);

    static int Fail(TextWriter stderr, string reason, int code = ExitCodes.Refused)
    {
        stderr.WriteLine(OneLine(reason));
        stderr.Flush();
        return code;
    }

    /// <summary>A message folded onto one line.</summary>
    public static string OneLine(string message) =>
        string.Join(' ', message.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
