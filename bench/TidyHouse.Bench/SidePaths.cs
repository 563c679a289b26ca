/*
 * Measures the managed bytes that single engine paths allocate per frame. Each case in Run hands
 * Report a step that fills a new Engine and, where needed, an action to repeat before every frame
 * and a check on the end state. The probe components do next to no work of their own, and what
 * they count or change lets the checks prove that the path really ran. A failed check throws, so
 * the cases after it are not run.
 */
using System.Numerics;

namespace TidyHouse.Bench;

/// <summary>Bytes per frame of engine paths that the benchmark scene does not take but the game will:
/// a finger dragging a tool, a slide with its ending step (the room strip's), a self-moving component and a trigger area with something
/// in it. Each runs on a small engine of its own.</summary>
public static class SidePaths
{
    const int Frames = 2000;

    public static void Run()
    {
        Console.WriteLine("bytes allocated per frame on other paths (small engine each):");
        Report("nothing running", _ => { });
        // Warm-up and measurement make 300 + 2000 moves, so more than 2000 drags cannot come from
        // the warm-up alone.
        Report("pointer dragging a tool", e =>
        {
            var tool = e.CreateObject("Sponge");
            tool.Add(new Sprite());
            tool.AddBoxCollider();
            tool.Add(new DragProbe());
            e.Pointer.Press(e.Camera.WorldToScreen(Vector3.Zero));
        }, e => e.Pointer.Move(e.Camera.WorldToScreen(new Vector3(MathF.Sin(e.Time.Frame * 0.01f), 0, 0))),
        e => e.Behaviours.OfType<DragProbe>().Single().Drags > Frames);
        // The huge duration keeps the slide running through all 2300 frames, which the count of 1
        // confirms at the end.
        Report("one slide running", e =>
        {
            var o = e.CreateObject("Bird");
            e.Tweens.Move(o, new Vector3(5, 0, 0), 1e6f, EaseType.EaseOutQuad, alongside: true, then: () => { });
        }, check: e => e.Tweens.Count == 1);
        Report("one self-moving component", e => e.CreateObject("Sparkles").Add(new SpinProbe()),
            check: e => e.Roots[0].LocalRotation > 0);
        // Exactly one entry means the toy was noticed and did not enter again on later frames.
        Report("trigger area, one inside", e =>
        {
            var bin = e.CreateObject("Bin");
            bin.Add(new BoxCollider { IsTrigger = true, Size = new Vector2(2, 2) });
            bin.Add(new TriggerProbe());
            var toy = e.CreateObject("Toy");
            toy.Add(new BoxCollider());
        }, check: e => e.Behaviours.OfType<TriggerProbe>().Single().Entered == 1);
    }

    static void Report(string what, Action<Engine> build, Action<Engine>? everyFrame = null, Func<Engine, bool>? check = null)
    {
        var engine = new Engine();
        build(engine);
        // Unmeasured frames first, so that one-off costs such as first calls and growing lists
        // stay out of the figure.
        for (int i = 0; i < 300; i++) { everyFrame?.Invoke(engine); engine.Step(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++) { everyFrame?.Invoke(engine); engine.Step(); }
        // The counter is read before the check runs, so the check's own allocations are left out;
        // those of everyFrame are included.
        double perFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / Frames;
        if (check != null && !check(engine)) throw new InvalidOperationException($"the \"{what}\" case did not run as meant");
        Console.WriteLine($"  {what,-28} {perFrame,7:0.0} B/frame");
    }

    sealed class DragProbe : Behaviour, IPointerHandler
    {
        public int Drags;
        public void OnPress() { }
        public void OnDrag() => Drags++;
        public void OnRelease() { }
    }

    sealed class SpinProbe : Component, IAnimated
    {
        public void Advance(float gameSeconds) => GameObject.LocalRotation += gameSeconds;
    }

    sealed class TriggerProbe : Behaviour, ITriggerHandler
    {
        public int Entered;
        public void OnTriggerEnter(BoxCollider other) => Entered++;
        public void OnTriggerExit(BoxCollider other) { }
    }
}
