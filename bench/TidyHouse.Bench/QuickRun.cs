using System.Diagnostics;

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

    public static (Result result, string scene) Measure(FixtureParts parts, int frames = Frames, int copies = 1)
    {
        var engine = FrameFixture.Build(parts, copies);
        FrameFixture.WarmUp(engine);
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < CodeWarmUp)
            for (int i = 0; i < 100; i++) engine.Step();
        var scene = FrameFixture.Describe(engine, parts, copies);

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

    /// <summary>A fresh process of this benchmark (run as an apphost, or through dotnet).</summary>
    static ProcessStartInfo SelfStart()
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(QuickRun).Assembly.Location);
        return start;
    }

    /// <summary>How the frame grows with the scene: the quick check on 1, 4 and 16 copies of the scene, each
    /// in a fresh process, three times over (the best median of each counts), against a linear growth.</summary>
    public static void CompareGrowth()
    {
        int[] sizes = [1, 4, 16];
        var best = sizes.ToDictionary(n => n, _ => double.MaxValue);
        for (int round = 0; round < 3; round++)
            foreach (var n in sizes)
            {
                var start = SelfStart();
                foreach (var a in new[] { "--quick", "--bare", "--median-only", "--copies", n.ToString() }) start.ArgumentList.Add(a);
                using var child = Process.Start(start)!;
                var line = child.StandardOutput.ReadToEnd().Trim();
                child.WaitForExit();
                best[n] = Math.Min(best[n], double.Parse(line, System.Globalization.CultureInfo.InvariantCulture));
            }
        foreach (var n in sizes)
            Console.WriteLine($"x{n,-3} {n * FrameFixture.ObjectCount,5} objects: median {best[n] * 1000,7:0.0} µs, {best[n] / best[1],5:0.00} times x1 (linear: {n})");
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
        foreach (var (label, without) in runs)
        {
            var start = SelfStart();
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
