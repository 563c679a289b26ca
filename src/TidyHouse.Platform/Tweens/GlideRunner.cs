using System.Numerics;

namespace TidyHouse.Platform;

/// <summary>One tween of the second library: a world move or a tint fade with a completion step.</summary>
public sealed class Glide
{
    internal Glide(GameObject target, float seconds, EaseType ease, Action? onComplete)
    {
        Target = target;
        Seconds = seconds;
        Ease = ease;
        OnComplete = onComplete;
    }

    public GameObject Target { get; }
    public float Seconds { get; }
    public EaseType Ease { get; }
    internal Action? OnComplete { get; }
    internal Action<float>? Apply { get; set; }
    public double Elapsed { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>Ends the glide where it is, without its completion step.</summary>
    public void Kill() => IsDone = true;
}

/// <summary>The second tween library: moves of an object's world position and fades of a tint, in game
/// time, ease-out quadratic unless told otherwise. Any number of them may run on one target side by side;
/// none replaces another, and each runs its own completion step when it ends.</summary>
public sealed class GlideRunner
{
    readonly Engine engine;
    readonly List<Glide> running = new();
    readonly List<Glide> buffer = new();

    internal GlideRunner(Engine engine) => this.engine = engine;

    public int Count => running.Count;

    public Glide Move(GameObject target, Vector3 worldTarget, float seconds, Action? onComplete = null,
        EaseType ease = EaseType.EaseOutQuad)
    {
        var from = target.Position;
        var g = new Glide(target, seconds, ease, onComplete);
        g.Apply = f => target.Position = Vector3.Lerp(from, worldTarget, f);
        running.Add(g);
        return g;
    }

    public Glide Fade(ITinted target, Rgba to, float seconds, Action? onComplete = null,
        EaseType ease = EaseType.EaseOutQuad)
    {
        var from = target.Tint;
        var g = new Glide(target.GameObject, seconds, ease, onComplete);
        g.Apply = f => target.Tint = Rgba.Lerp(from, to, f);
        running.Add(g);
        return g;
    }

    /// <summary>Whether a move or fade runs on the object now.</summary>
    public bool Moves(GameObject o)
    {
        foreach (var g in running)
            if (!g.IsDone && g.Target == o) return true;
        return false;
    }

    internal void Forget(GameObject o)
    {
        foreach (var g in running)
            if (g.Target == o) g.IsDone = true;
    }

    internal void Advance(float dt)
    {
        if (running.Count == 0) return;
        buffer.Clear();
        buffer.AddRange(running); // a completion step may start another glide
        foreach (var g in buffer)
        {
            if (g.IsDone || g.Target.IsParked) continue; // a scene left to come back to waits
            g.Elapsed += dt;
            bool end = g.Seconds <= 0 || g.Elapsed >= g.Seconds - TweenRunner.Slack;
            float t = end ? 1 : (float)(g.Elapsed / g.Seconds);
            try
            {
                g.Apply!(Platform.Ease.Evaluate(g.Ease, t));
                if (!end) continue;
                g.IsDone = true;
                g.OnComplete?.Invoke();
            }
            catch (Exception e)
            {
                g.IsDone = true;
                engine.Log.Error(g.Target, "glide completion", e);
            }
        }
        running.RemoveAll(g => g.IsDone);
    }
}
