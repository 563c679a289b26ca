using System.Diagnostics;
using TidyHouse.Desktop;
using TidyHouse.Game;

namespace TidyHouse.Bench;

/// <summary>The real game, headless, as the self-playing player plays it from a fresh install: each frame
/// timed and its allocated bytes counted, grouped by the scene it ran in. The first play-through only warms
/// the code up; the second is measured. Then each room stands at rest (no input) and its frames' bytes are
/// counted.</summary>
public static class SceneRun
{
    const int GameFrames = 36_000;
    const int RestWarmUp = 900, RestFrames = 1200;
    static readonly string[] Rooms = ["DrawingScene", "BedRoom", "kitchenScene", "WashRoomScene"];

    sealed class Tally
    {
        public readonly List<long> Ticks = new();
        public long Bytes;
    }

    public static void Run(string? scenesDir)
    {
        var library = SceneLibrary.Discover(GameCatalog.Create(), scenesDir);
        Play(library, null); // warms the code up
        var tallies = new Dictionary<string, Tally>();
        Play(library, tallies);

        Console.WriteLine($"whole game under the self-playing player, {GameFrames} frames from a fresh data folder (the second play-through):");
        Console.WriteLine($"{"scene",-16} {"frames",7} {"median",10} {"p99",10} {"mean",10} {"alloc",14}");
        foreach (var (scene, t) in tallies.OrderByDescending(p => p.Value.Ticks.Count))
        {
            var s = t.Ticks.ToArray();
            Array.Sort(s);
            double us(long x) => x * 1e6 / Stopwatch.Frequency;
            Console.WriteLine($"{scene,-16} {s.Length,7} {us(s[s.Length / 2]),7:0.0} µs {us(s[Math.Min(s.Length - 1, (int)(s.Length * 0.99))]),7:0.0} µs " +
                              $"{s.Average(x => us(x)),7:0.0} µs {(double)t.Bytes / s.Length,9:0.0} B/frame");
        }

        Console.WriteLine();
        Console.WriteLine($"each room at rest (loaded, no input), {RestFrames} frames after {RestWarmUp}:");
        foreach (var room in Rooms)
        {
            using var session = Start(library, room);
            var engine = session.Engine;
            for (int i = 0; i < RestWarmUp; i++) engine.Step();
            var watch = new Stopwatch();
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            for (int i = 0; i < RestFrames; i++) engine.Step();
            double us = watch.Elapsed.TotalMicroseconds / RestFrames;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"{room,-16} {us,7:0.0} µs a frame, {(double)bytes / RestFrames,7:0.0} B/frame ({bytes} B in all), scene now {engine.Scenes.Current}");
        }
    }

    /// <summary>Names what the frames of a room at rest allocate.</summary>
    public static void Census(string? scenesDir, string room)
    {
        var library = SceneLibrary.Discover(GameCatalog.Create(), scenesDir);
        using var session = Start(library, room);
        for (int i = 0; i < RestWarmUp; i++) session.Engine.Step();
        AllocationCensus.Count(session.Engine);
    }

    /// <summary>A run as the program makes it, headless, with a fresh data folder and the self-playing
    /// player; the log goes to game.log there as in a real run (its cost is part of the frame).</summary>
    static GameSession Start(SceneLibrary library, string scene, bool autoPlay = false)
    {
        var data = Path.Combine(Path.GetTempPath(), "tidyhouse-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var session = GameSession.Start(new SessionSetup(library, new ServiceOptions(data))
        {
            Launcher = new RecordingLauncher(),
            LogFallback = Console.Error,
            AutoPlay = autoPlay,
        });
        if (session.LoadFirstScene(scene) is { } refused) throw new InvalidOperationException(refused);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(data, true); } catch (IOException) { } };
        return session;
    }

    static void Play(SceneLibrary library, Dictionary<string, Tally>? tallies)
    {
        using var session = Start(library, "mainMEnuScene", autoPlay: true);
        var engine = session.Engine;
        var player = session.AutoPlayer!;
        for (int f = 0; f < GameFrames; f++)
        {
            player.BeforeFrame(engine);
            if (player.Stuck is { } stuck) throw new InvalidOperationException("the player got stuck: " + stuck);
            var scene = engine.Scenes.Current ?? "";
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            engine.Step();
            long ticks = Stopwatch.GetTimestamp() - start;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // a frame that loads a new scene belongs to neither scene's steady cost
            if (tallies == null || engine.Scenes.Current != scene) continue;
            if (!tallies.TryGetValue(scene, out var t)) tallies[scene] = t = new Tally();
            t.Ticks.Add(ticks);
            t.Bytes += bytes;
        }
    }
}
