using System.Diagnostics;
using TidyHouse.Platform;

namespace TidyHouse.Bench;

/// <summary>A fast check without BenchmarkDotNet: times every one of a run of frames with a stopwatch and
/// counts the bytes that the frames allocate on this thread.</summary>
public static class QuickRun
{
    public const int Frames = 5000;

    /// <summary>The runtime compiles hot methods again, better, after they have run for a while (tiered
    /// compilation with profile-guided optimisation); frames keep running at least this long before the
    /// measured ones so that those see the final code.</summary>
    public static readonly TimeSpan CodeWarmUp = TimeSpan.FromSeconds(1.5);

    public sealed record Result(double MedianMs, double P99Ms, double MeanMs, double MaxMs, double BytesPerFrame, int Gen0, int Gen1, int Gen2);

    public static (Result result, string scene) Measure(FixtureParts parts, int frames = Frames)
    {
        var engine = FrameFixture.Build(parts);
        FrameFixture.WarmUp(engine);
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < CodeWarmUp)
            for (int i = 0; i < 100; i++) engine.Step();
        var scene = FrameFixture.Describe(engine, parts);

        var ticks = new long[frames];
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            engine.Step();
            ticks[i] = Stopwatch.GetTimestamp() - start;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        g0 = GC.CollectionCount(0) - g0;
        g1 = GC.CollectionCount(1) - g1;
        g2 = GC.CollectionCount(2) - g2;

        Array.Sort(ticks);
        double ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        var result = new Result(
            MedianMs: ms(ticks[frames / 2]),
            P99Ms: ms(ticks[(int)Math.Ceiling(frames * 0.99) - 1]),
            MeanMs: ticks.Average(t => ms(t)),
            MaxMs: ms(ticks[^1]),
            BytesPerFrame: (double)allocated / frames,
            Gen0: g0, Gen1: g1, Gen2: g2);
        return (result, scene);
    }

    public static void Print(string label, Result r) =>
        Console.WriteLine(
            $"{label,-18} median {r.MedianMs * 1000,7:0.0} µs   p99 {r.P99Ms * 1000,7:0.0} µs   mean {r.MeanMs * 1000,7:0.0} µs   " +
            $"max {r.MaxMs * 1000,7:0.0} µs   alloc {r.BytesPerFrame,6:0.0} B/frame   GCs {r.Gen0}/{r.Gen1}/{r.Gen2}");

    /// <summary>Reads "--without tools,tweens,routines".</summary>
    public static FixtureParts PartsFrom(string[] args)
    {
        int at = Array.IndexOf(args, "--without");
        if (at < 0) return FixtureParts.All;
        var left = at + 1 < args.Length ? args[at + 1].Split(',', StringSplitOptions.RemoveEmptyEntries) : [];
        var parts = FixtureParts.All;
        foreach (var name in left)
        {
            parts = name switch
            {
                "tools" => parts with { Tools = false },
                "tweens" => parts with { Tweens = false },
                "routines" => parts with { Routines = false },
                _ => throw new ArgumentException($"--without takes tools, tweens and routines, not \"{name}\""),
            };
        }
        return parts;
    }

    /// <summary>Runs the quick check once per part left out, each in a fresh process of its own so that
    /// the runtime's compiled code of one run does not colour the next.</summary>
    public static void CompareParts()
    {
        (string label, string? without)[] runs =
        [
            ("whole scene", null),
            ("without tools", "tools"),
            ("without tweens", "tweens"),
            ("without routines", "routines"),
            ("objects only", "tools,tweens,routines"),
        ];
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        foreach (var (label, without) in runs)
        {
            var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add("--quick");
            start.ArgumentList.Add("--bare");
            if (without != null)
            {
                start.ArgumentList.Add("--without");
                start.ArgumentList.Add(without);
            }
            using var child = Process.Start(start)!;
            var line = child.StandardOutput.ReadToEnd().Trim();
            child.WaitForExit();
            Console.WriteLine($"{label,-18} {line}");
        }
    }
}
