using BenchmarkDotNet.Running;
using TidyHouse.Bench;

// dotnet run -c Release --project bench/TidyHouse.Bench                 BenchmarkDotNet run of one frame
// dotnet run -c Release --project bench/TidyHouse.Bench -- --quick      5,000 frames timed with a stopwatch
// dotnet run -c Release --project bench/TidyHouse.Bench -- --quick --without tools,tweens,routines
//                                                                      the same with parts of the scene left out
// dotnet run -c Release --project bench/TidyHouse.Bench -- --scenes     the real game: each scene's frame cost and bytes
// dotnet run -c Release --project bench/TidyHouse.Bench -- --growth     the frame of 1, 4 and 16 copies of the scene
// dotnet run -c Release --project bench/TidyHouse.Bench -- --parts      one quick run per part left out
// dotnet run -c Release --project bench/TidyHouse.Bench -- --pieces     what the engine calls of a tool's step cost
// dotnet run -c Release --project bench/TidyHouse.Bench -- --allocs     which types the frames allocate
// dotnet run -c Release --project bench/TidyHouse.Bench -- --spin 10    frames without a pause for 10 s, to profile
// dotnet run -c Release --project bench/TidyHouse.Bench -- --loudness game.wav [--sounds DIR]
//                                                                      a mixdown's loudness and true peak, and every
//                                                                      sound recipe's loudness alone

if (args.Contains("--quick"))
{
    var parts = QuickRun.PartsFrom(args);
    int copiesAt = Array.IndexOf(args, "--copies");
    int copies = copiesAt >= 0 ? int.Parse(args[copiesAt + 1], System.Globalization.CultureInfo.InvariantCulture) : 1;
    var (result, scene) = QuickRun.Measure(parts, copies: copies);
    if (args.Contains("--median-only"))
    {
        Console.WriteLine(result.MedianMs.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }
    if (args.Contains("--bare"))
    {
        QuickRun.Print("", result);
        return 0;
    }
    Console.WriteLine("scene: " + scene);
    Console.WriteLine($"{QuickRun.Frames} frames after {FrameFixture.WarmUpFrames} warm-up frames and {QuickRun.CodeWarmUp.TotalSeconds} s of code warm-up:");
    QuickRun.Print("one frame", result);
    return 0;
}

if (args.Contains("--scenes"))
{
    int at = Array.IndexOf(args, "--scenes-dir"), census = Array.IndexOf(args, "--allocs-at-rest");
    var dir = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    if (census >= 0 && census + 1 < args.Length) SceneRun.Census(dir, args[census + 1]);
    else SceneRun.Run(dir);
    return 0;
}

if (args.Contains("--growth"))
{
    QuickRun.CompareGrowth();
    return 0;
}

if (args.Contains("--parts"))
{
    QuickRun.CompareParts();
    return 0;
}

if (args.Contains("--pieces"))
{
    Pieces.Run();
    SidePaths.Run();
    return 0;
}

if (args.Contains("--allocs"))
{
    AllocationCensus.Run();
    return 0;
}

int loudness = Array.IndexOf(args, "--loudness");
if (loudness >= 0)
{
    string? Arg(string name) => Array.IndexOf(args, name) is var at and >= 0 && at + 1 < args.Length && !args[at + 1].StartsWith("--", StringComparison.Ordinal) ? args[at + 1] : null;
    return TidyHouse.Bench.LoudnessReport.Run(Arg("--loudness"), Arg("--sounds") ?? Path.Combine("scenes", "sounds"), Arg("--scenes-dir") ?? "scenes");
}

int spin = Array.IndexOf(args, "--spin");
if (spin >= 0)
{
    double seconds = spin + 1 < args.Length ? double.Parse(args[spin + 1], System.Globalization.CultureInfo.InvariantCulture) : 10;
    var engine = FrameFixture.Build();
    FrameFixture.WarmUp(engine);
    var until = DateTime.UtcNow.AddSeconds(seconds);
    long frames = 0;
    while (DateTime.UtcNow < until)
    {
        for (int i = 0; i < 1000; i++) engine.Step();
        frames += 1000;
    }
    Console.WriteLine($"{frames} frames in {seconds} s: {seconds * 1e6 / frames:0.0} µs a frame");
    return 0;
}

BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmark).Assembly).Run(args.Length == 0 ? ["--filter", "*"] : args);
return 0;
