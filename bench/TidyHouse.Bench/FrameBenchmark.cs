using BenchmarkDotNet.Attributes;

namespace TidyHouse.Bench;

/// <summary>One engine frame of the busy room, after the warm-up frames.</summary>
[MemoryDiagnoser]
[MedianColumn, MinColumn, MaxColumn]
public class FrameBenchmark
{
    Engine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = FrameFixture.Build();
        FrameFixture.WarmUp(engine);
        FrameFixture.Describe(engine, FixtureParts.All);
    }

    [Benchmark]
    public void Step() => engine.Step();
}
