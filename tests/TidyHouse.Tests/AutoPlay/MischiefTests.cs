using System.Collections.Concurrent;
using System.Text.Json;
using TidyHouse.Desktop;
using TidyHouse.Game;
using TidyHouse.Tests.Rooms;

namespace TidyHouse.Tests.AutoPlay;

/// <summary>A player that makes a young child's wrong moves before every task still finishes every room at
/// every screen shape from 4:3 to 21:9 and in portrait. Each game keeps its run-wide values on its own
/// engine, so the runs go side by side in one process and never reach each other.</summary>
public class MischiefTests
{
    static readonly string[] Screens = ["1024x768", "1360x768", "1920x1080", "2048x1536", "2400x1080", "2532x1170", "2560x1080", "1080x1920"];
    static readonly int[] Seeds = [1, 2, 3];

    /// <summary>The room, the scene its exit loads, the progress its ending stores (the garden, the last room,
    /// ends at its home button after the house finale).</summary>
    public static TheoryData<string, string, int> Rooms => new()
    {
        { SceneCatalog.DrawingRoom, SceneCatalog.Selection, RoomProgress.DrawingRoom },
        { SceneCatalog.BedRoom, SceneCatalog.Selection, RoomProgress.BedRoom },
        { SceneCatalog.Kitchen, SceneCatalog.Selection, RoomProgress.Kitchen },
        { SceneCatalog.WashRoom, SceneCatalog.Selection, RoomProgress.WashRoom },
        { SceneCatalog.Garden, SceneCatalog.MainMenu, RoomProgress.Garden },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void With_thirty_wrong_moves_before_each_task_every_room_is_finished_at_every_screen_shape(string room, string exit, int progress)
    {
        var cases = Screens.SelectMany(s => Seeds.Select(seed => (screen: s, seed))).ToList();
        var faults = new ConcurrentBag<string>();
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, c =>
        {
            var run = MischiefRun.Play(room, exit, c.screen, c.seed);
            var fault = run.Fault(exit, progress);
            if (fault != null) faults.Add($"{room} at {c.screen}, seed {c.seed}: {fault}");
        });
        Assert.Empty(faults.Order(StringComparer.Ordinal));
    }

    /// <summary>The rooms, each played with taps only (a tap picks a tool up, the pointer carries it, a tap
    /// lets it go), with keys only (Tab and Enter move and use the focus; no pointer event) and with one
    /// switch (the focus steps by itself, Space selects).</summary>
    public static TheoryData<string, string, int, string> RoomsByWay
    {
        get
        {
            var rows = new TheoryData<string, string, int, string>();
            foreach (var way in (string[])["taps", "keys", "switch"])
                foreach (var row in Rooms)
                    rows.Add((string)row[0], (string)row[1], (int)row[2], way);
            return rows;
        }
    }

    /// <summary>Played by taps, by keys or by one switch, with twenty wrong moves before each task (wrong
    /// taps and stops, wrong keys, letting go in wrong places), every room is finished at 4:3 and at 21:9.</summary>
    [Theory]
    [MemberData(nameof(RoomsByWay))]
    public void Played_by_taps_keys_or_one_switch_with_twenty_wrong_moves_before_each_task_every_room_is_finished(string room, string exit, int progress, string way)
    {
        var cases = new[] { "1024x768", "2560x1080" }.SelectMany(s => Seeds.Select(seed => (screen: s, seed))).ToList();
        var faults = new ConcurrentBag<string>();
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, c =>
        {
            var run = MischiefRun.Play(room, exit, c.screen, c.seed, mischief: 20, more: ["--by", way]);
            var fault = run.Fault(exit, progress);
            if (fault != null) faults.Add($"{room} by {way} at {c.screen}, seed {c.seed}: {fault}");
        });
        Assert.Empty(faults.Order(StringComparer.Ordinal));
    }

    /// <summary>From a fresh install, online so that picture cards come between scenes: with its wrong moves
    /// the player also presses the back key in the menu (the exit confirmation, answered "no") and in the
    /// selection (back to the menu), taps locked rooms, takes tools by the part that does not clean, lets
    /// them go half out of the window, and still plays the whole house to the garden's ending.</summary>
    [Fact]
    public void From_a_fresh_install_the_whole_house_is_played_through_back_keys_and_all()
    {
        var run = MischiefRun.Play(SceneCatalog.MainMenu, null, "1360x768", 1, 60_000, "--online");

        Assert.Equal((ExitCodes.Done, ""), (run.Code, run.Stderr));
        Assert.Equal(RoomProgress.Garden, run.LevelPassed);
        Assert.Contains(run.Log, l => l.EndsWith("autoplay: clicked Hud/HomeButton", StringComparison.Ordinal));
        Assert.Contains(run.Log, l => l.EndsWith("autoplay: clicked Canvas/ExitConfirmation/Panel/No", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Log, l => l.Contains("clicked Canvas/ExitConfirmation/Panel/Yes"));
        Assert.Contains(run.WrongMoves, l => l.EndsWith("the back key", StringComparison.Ordinal));
        Assert.Contains(run.WrongMoves, l => l.Contains("tap the switched-off Canvas/Strip/"));
        Assert.Contains(run.WrongMoves, l => l.Contains(" taken away from its working part at "));
        Assert.Contains(run.WrongMoves, l => l.Contains(" half out of the window at "));
    }

    /// <summary>The same seed makes the same run, wrong moves and all; another seed makes other ones.</summary>
    [Fact]
    public void The_same_seed_plays_the_same_run()
    {
        var runs = new[] { 7, 7, 8 }.AsParallel().AsOrdered()
            .Select(seed => MischiefRun.Play(SceneCatalog.BedRoom, SceneCatalog.Selection, "1360x768", seed)).ToArray();

        Assert.All(runs, r => Assert.Null(r.Fault(SceneCatalog.Selection, RoomProgress.BedRoom)));
        Assert.Equal(runs[0].Log, runs[1].Log);
        Assert.NotEqual(runs[0].WrongMoves, runs[2].WrongMoves);
    }
}

/// <summary>One headless self-played run with wrong moves.</summary>
sealed record MischiefRun(int Code, string Stdout, string Stderr, string[] Log, int? LevelPassed)
{
    /// <summary>The headless run's frame limit: well above what the slowest room takes with thirty wrong
    /// moves before each task, so that only a dead end reaches it.</summary>
    const int FrameLimit = 200_000;

    public List<string> WrongMoves => Log.Where(l => l.Contains("autoplay: wrong move")).ToList();

    public static MischiefRun Play(string room, string? exit, string screen, int seed, int frames = FrameLimit, params string[] more) =>
        Play(room, exit, screen, seed, 30, frames, more);

    public static MischiefRun Play(string room, string? exit, string screen, int seed, int mischief, int frames = FrameLimit, string[]? more = null)
    {
        more ??= [];
        using var data = new TempFolder();
        string[] args =
        [
            "--headless", "--autoplay", "--mischief", mischief.ToString(), "--seed", seed.ToString(), "--scene", room,
            "--scenes", AutoPlayTests.GameScenes, "--screen", screen, "--frames", frames.ToString(),
            "--data-dir", data.Path, .. exit != null ? ["--until-scene", exit] : Array.Empty<string>(), .. more,
        ];
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Launch(args, o => SceneLibrary.Discover(GameCatalog.Create(), o.ScenesDir), stdout, stderr);
        var log = File.ReadAllLines(data.File("game.log"));
        int? passed = null;
        if (File.Exists(data.File("store.json")))
            using (var store = JsonDocument.Parse(File.ReadAllText(data.File("store.json"))))
                if (store.RootElement.TryGetProperty(PersistentKeys.LevelPassed, out var v)) passed = v.GetInt32();
        return new MischiefRun(code, stdout.ToString(), stderr.ToString(), log, passed);
    }

    /// <summary>What went wrong, or null: the run must end at the room's exit with exit 0 and no stuck
    /// report, the room really finished (its progress stored, or the wash room's home button pressed at
    /// its ending), after wrong moves were made.</summary>
    public string? Fault(string exit, int progress)
    {
        if (Code != ExitCodes.Done || Stderr.Length > 0) return $"exit {Code}: {Stderr.Trim()}";
        if (!Stdout.TrimEnd().EndsWith($"scene {exit} reached", StringComparison.Ordinal)) return "ended elsewhere: " + Stdout.Trim();
        if (progress > 0 && LevelPassed != progress) return $"the room's progress is not stored (LevelPassed {LevelPassed?.ToString() ?? "never written"})";
        if (WrongMoves.Count == 0) return "no wrong move was made";
        return null;
    }
}
