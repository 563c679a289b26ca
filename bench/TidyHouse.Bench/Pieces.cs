/*
 * Splits the cost of a frame by timing single engine calls over the spots and tools of the
 * benchmark scene. Run collects the objects once, then goes through the same list of timings
 * twice: a silent pass that gets the code compiled, more frames until the warm-up time is over,
 * and a pass that prints. Time does the measuring, and Keep takes each result so that the work is
 * not optimised away.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace TidyHouse.Bench;

/// <summary>Times, on the warmed-up scene, the engine calls that one tool makes per frame, each on its
/// own, so that the cost of a frame can be split among them.</summary>
public static class Pieces
{
    const int Rounds = 20000;

    public static void Run()
    {
        var engine = FrameFixture.Build();
        FrameFixture.WarmUp(engine);
        var tools = engine.Behaviours.OfType<HeldTool>().ToArray();
        // A spot shared by several tools appears once for each of them, so the timings weigh spots
        // as the tools' own loops do.
        var refs = tools.SelectMany(t => t.Targets).ToArray();
        var colliders = refs.Select(r => r.Collider!).ToArray();
        // Counts the parents above an object: 0 for a free spot, 1 for a tray on a shelf, 2 for
        // the cup on that tray.
        int Depth(GameObject o) { int d = 0; for (var p = o.Parent; p != null; p = p.Parent) d++; return d; }
        var byDepth = Enumerable.Range(0, 3).Select(d => colliders.Where(c => Depth(c.GameObject) == d).ToArray()).ToArray();
        // Taken once, before any timing, so the overlap test below measures the comparison without
        // the cost of working out a box.
        var boxes = colliders.Select(c => c.WorldBox).ToArray();
        var toolBox = tools[0].GameObject.Collider!.WorldBox;

        Console.WriteLine($"spot references by depth: root {byDepth[0].Length}, under a shelf {byDepth[1].Length}, two deep {byDepth[2].Length}");
        // the runtime compiles hot loops again, better, after a while: keep going until that is done
        var warm = Stopwatch.StartNew();
        for (bool show = false; ; show = true)
        {
            if (show) Console.WriteLine($"after {warm.Elapsed.TotalSeconds:0.0} s of warm-up:");
            Time(show, "whole frame (engine.Step)", 1, () => engine.Step());
            Time(show, "GameObject.Collider", refs.Length, () => { foreach (var r in refs) Keep(r.Collider); });
            Time(show, "GameObject.Sprite", refs.Length, () => { foreach (var r in refs) Keep(r.Sprite); });
            Time(show, "  a non-generic collider scan", refs.Length, () => { foreach (var r in refs) Keep(ColliderOf(r)); });
            for (int d = 0; d < 3; d++)
            {
                var set = byDepth[d];
                // An empty group has no calls to divide the time by.
                if (set.Length == 0) continue;
                Time(show, $"WorldBox, depth {d}", set.Length, () => { foreach (var c in set) Keep(c.WorldBox); });
            }
            Time(show, "Box.Overlaps", boxes.Length, () => { foreach (var b in boxes) Keep(toolBox.Overlaps(b)); });
            Time(show, "Component.IsLive", colliders.Length, () => { foreach (var c in colliders) Keep(c.IsLive); });
            // Times a conversion plus a read and a write of the position. The tools are left at a
            // shared X until their next update puts them back on their paths.
            Time(show, "ScreenToWorld + Position", tools.Length, () =>
            {
                foreach (var t in tools)
                {
                    var w = engine.Camera.ScreenToWorld(new Vector3(400, 300, 10));
                    t.GameObject.Position = t.GameObject.Position with { X = w.X };
                }
            });
            Time(show, "MathF.Sin (bench's own)", 100, () => { for (int i = 0; i < 100; i++) Keep(MathF.Sin(i * 0.1f)); });
            // Shows what the loop and the delegate call cost by themselves, a share that is
            // contained in every figure above.
            Time(show, "empty round", 1, () => { });
            if (show) break;
            while (warm.Elapsed < QuickRun.CodeWarmUp) engine.Step();
        }
    }

    static void Time(bool show, string what, int callsPerRound, Action round)
    {
        // One round outside the clock, so that first-call work is not measured.
        round();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < Rounds; i++) round();
        // Average nanoseconds per round. If 20,000 rounds take 0.1 s, a round is 5,000 ns, and
        // with 700 calls in it the line shows about 7.1 ns a call.
        double ns = (Stopwatch.GetTimestamp() - start) * 1e9 / Stopwatch.Frequency / Rounds;
        if (show) Console.WriteLine($"  {what,-28} {ns / callsPerRound,8:0.0} ns a call   {ns / 1000,7:0.00} µs for {callsPerRound}");
    }

    /// <summary>The lookup that GameObject.Collider makes, written for one type, for comparison.</summary>
    static BoxCollider? ColliderOf(GameObject o)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is BoxCollider b) return b;
        return null;
    }

    /// <summary>
    /// Must stay a real call: if it were inlined, the compiler could see that the value is unused
    /// and drop the work being timed.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Keep<T>(T value) { }
}
