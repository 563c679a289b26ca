using System.Numerics;

namespace TidyHouse.Platform.Tweens;

public enum TweenKind { Scale, Move, Rotate, Fade }

public enum LoopType { None, Loop, PingPong }

/// <summary>How a tween runs: the axes it writes (an axis left null keeps its value), the seconds of one
/// run, its ease and loop, local or world coordinates, and whether it runs alongside the others of its kind
/// on its object. The defaults: 1 s, ease-out exponential, no loop, world coordinates, replacing. Two tweens
/// have the same arguments when these records are equal.</summary>
public sealed record TweenArgs(
    float? X = null, float? Y = null, float? Z = null,
    float Time = 1f,
    EaseType Ease = EaseType.EaseOutExpo,
    LoopType Loop = LoopType.None,
    bool IsLocal = false,
    bool Alongside = false);

/// <summary>A running tween.</summary>
public sealed class Tween
{
    internal Tween(GameObject target, TweenKind kind, TweenArgs args, Vector3 from, Vector3 to, Action? onComplete)
    {
        Target = target;
        Kind = kind;
        Args = args;
        From = from;
        To = to;
        OnComplete = onComplete;
    }

    public GameObject Target { get; }
    public TweenKind Kind { get; }
    public TweenArgs Args { get; }
    public Vector3 From { get; }
    public Vector3 To { get; }

    /// <summary>A fade's picture and the tints it runs between.</summary>
    internal ITinted? Tinted { get; init; }
    public Rgba FromTint { get; init; }
    public Rgba ToTint { get; init; }

    /// <summary>Runs once when the tween reaches its end; not when it is replaced, killed or its object destroyed.</summary>
    internal Action? OnComplete { get; }

    /// <summary>Seconds into the current run (leg).</summary>
    public double Elapsed { get; internal set; }

    /// <summary>False while a ping-pong runs back toward its start.</summary>
    public bool Forward { get; internal set; } = true;

    /// <summary>Ended: finished, replaced by a newer tween of its kind, killed, or its object destroyed.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Keeps advancing while its object is hidden (a button that waits with its pulse before it is
    /// shown comes up mid-swing, as if it had pulsed all along). Off by default.</summary>
    public bool RunsWhileHidden { get; set; }

    /// <summary>Ends the tween where it is, without its completion step.</summary>
    public void Kill() => IsDone = true;
}

/// <summary>Scale, move, rotate and fade tweens. A tween runs from the value its object has when it begins
/// to the target, over its seconds of game time, advancing in the tween pass of every frame from the frame it
/// begins in, but not while its object is hidden (inactive in its hierarchy) unless it says it runs while
/// hidden, and never while its object's scene is parked. A ping-pong runs forward, back to its start and
/// forward again without end, each leg taking its seconds. Starting a tween of one kind on an object ends
/// the one of that kind running there, unless the arguments are exactly the same and no completion step is
/// given, in which case the new one is dropped and the running one goes on. A tween started alongside
/// (the room strip's slides) neither replaces nor is replaced: it runs to its end and runs its completion
/// step, however many others run on its object.</summary>
public sealed class TweenRunner
{
    // A run counts as over when at most this much short, so that 60 frames of 1/60 s make 1 s.
    internal const double Slack = 1e-6;

    readonly Engine engine;
    readonly List<Tween> running = new();
    Tween[] buffer = new Tween[64];

    internal TweenRunner(Engine engine) => this.engine = engine;

    public int Count => running.Count;

    /// <summary>How fast the looping tweens (a pulsing button's scale) run: 1, or slower under calm motion.
    /// A tween that ends runs at its own pace always, so nothing waits longer for it.</summary>
    public float LoopPace { get; set; } = 1;

    /// <summary>Scales the named axes of the object's local scale.</summary>
    public Tween Scale(GameObject target, float? x = null, float? y = null, float? z = null, float seconds = 1f,
        EaseType ease = EaseType.EaseOutExpo, LoopType loop = LoopType.None) =>
        Start(target, TweenKind.Scale, new TweenArgs(x, y, z, seconds, ease, loop));

    /// <summary>Moves the named axes of the object's position, world or local.</summary>
    public Tween Move(GameObject target, float? x = null, float? y = null, float? z = null, float seconds = 1f,
        EaseType ease = EaseType.EaseOutExpo, LoopType loop = LoopType.None, bool local = false,
        bool alongside = false, Action? then = null) =>
        Start(target, TweenKind.Move, new TweenArgs(x, y, z, seconds, ease, loop, local, alongside), then);

    /// <summary>Moves the object's position on all three axes.</summary>
    public Tween Move(GameObject target, Vector3 to, float seconds = 1f, EaseType ease = EaseType.EaseOutExpo,
        bool local = false, bool alongside = false, Action? then = null) =>
        Move(target, to.X, to.Y, to.Z, seconds, ease, LoopType.None, local, alongside, then);

    /// <summary>Turns the object to an angle in degrees, the shortest way round.</summary>
    public Tween Rotate(GameObject target, float z, float seconds = 1f, EaseType ease = EaseType.EaseOutExpo,
        LoopType loop = LoopType.None, bool local = false) =>
        Start(target, TweenKind.Rotate, new TweenArgs(Z: z, Time: seconds, Ease: ease, Loop: loop, IsLocal: local));

    /// <summary>Fades a picture's tint (every channel, alpha too) to another.</summary>
    public Tween Fade(ITinted target, Rgba to, float seconds = 1f, EaseType ease = EaseType.EaseOutExpo,
        bool alongside = false, Action? then = null)
    {
        var args = new TweenArgs(Time: seconds, Ease: ease, Alongside: alongside);
        var o = target.GameObject;
        if (EndRunning(o, TweenKind.Fade, args, then) is { } same) return same;
        var tween = new Tween(o, TweenKind.Fade, args, Vector3.Zero, Vector3.Zero, then)
        {
            Tinted = target,
            FromTint = target.Tint,
            ToTint = to,
        };
        running.Add(tween);
        return tween;
    }

    /// <summary>The tween of that kind running on the object, if any.</summary>
    public Tween? Running(GameObject target, TweenKind kind)
    {
        foreach (var t in running)
            if (!t.IsDone && t.Target == target && t.Kind == kind) return t;
        return null;
    }

    /// <summary>Whether any tween that has not ended matches.</summary>
    public bool Any(Func<Tween, bool> match)
    {
        foreach (var t in running)
            if (!t.IsDone && match(t)) return true;
        return false;
    }

    public Tween Start(GameObject target, TweenKind kind, TweenArgs args, Action? then = null)
    {
        if (kind == TweenKind.Fade) throw new ArgumentException("a fade needs its picture: use Fade", nameof(kind));
        if (EndRunning(target, kind, args, then) is { } same) return same;
        var from = Read(target, kind, args.IsLocal);
        var to = new Vector3(args.X ?? from.X, args.Y ?? from.Y, args.Z ?? from.Z);
        if (kind == TweenKind.Rotate)
            to = new Vector3(from.X, from.Y, from.Z + DeltaAngle(from.Z, args.Z ?? from.Z));
        var tween = new Tween(target, kind, args, from, to, then);
        running.Add(tween);
        return tween;
    }

    /// <summary>Ends the tween of this kind running on the object, or hands it back when the new one would be
    /// the same tween again. Tweens alongside are left running.</summary>
    Tween? EndRunning(GameObject target, TweenKind kind, TweenArgs args, Action? then)
    {
        if (args.Alongside) return null;
        foreach (var t in running)
        {
            if (t.IsDone || t.Target != target || t.Kind != kind || t.Args.Alongside) continue;
            if (t.Args == args && then == null) return t; // the same tween again: the running one goes on
            t.IsDone = true;
        }
        running.RemoveAll(t => t.IsDone);
        return null;
    }

    /// <summary>The shortest signed turn from one angle to another, in (−180, 180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    internal void Forget(GameObject o)
    {
        foreach (var t in running)
            if (t.Target == o) t.IsDone = true;
    }

    internal void Advance(float dt)
    {
        int n = running.Count;
        if (n == 0) return;
        if (buffer.Length < n) buffer = new Tween[Math.Max(n, buffer.Length * 2)];
        running.CopyTo(buffer); // a completion step may start another tween
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var t = buffer[i];
            buffer[i] = null!;
            if (!t.IsDone && (t.RunsWhileHidden ? !t.Target.IsParked : t.Target.ActiveInHierarchy))
                Step(t, t.Args.Loop == LoopType.None ? dt : dt * LoopPace);
            anyDone |= t.IsDone;
        }
        if (anyDone) running.RemoveAll(t => t.IsDone);
    }

    void Step(Tween t, float dt)
    {
        double duration = t.Args.Time;
        double elapsed = t.Elapsed + dt;
        float fraction;
        bool end = false;
        if (duration <= 0 || (t.Args.Loop == LoopType.None && elapsed >= duration - Slack))
        {
            fraction = 1;
            end = true;
        }
        else
        {
            while (elapsed >= duration - Slack)
            {
                elapsed -= duration;
                if (t.Args.Loop == LoopType.PingPong) t.Forward = !t.Forward;
            }
            fraction = (float)(Math.Max(0, elapsed) / duration);
        }
        t.Elapsed = elapsed;
        float eased = Ease.Evaluate(t.Args.Ease, t.Forward ? fraction : 1 - fraction);
        try
        {
            if (t.Kind == TweenKind.Fade) t.Tinted!.Tint = Rgba.Lerp(t.FromTint, t.ToTint, eased);
            else Write(t, Vector3.Lerp(t.From, t.To, eased));
            if (!end) return;
            t.IsDone = true;
            t.OnComplete?.Invoke();
        }
        catch (Exception e)
        {
            t.IsDone = true;
            engine.Log.Error(t.Target, "tween completion", e);
        }
    }

    static Vector3 Read(GameObject o, TweenKind kind, bool local) => kind switch
    {
        TweenKind.Scale => o.LocalScale,
        TweenKind.Move => local ? o.LocalPosition : o.Position,
        _ => new Vector3(0, 0, local ? o.LocalRotation : o.Rotation),
    };

    /// <summary>Writes only the axes that the tween names; the others keep whatever value they have.</summary>
    static void Write(Tween t, Vector3 v)
    {
        var a = t.Args;
        var o = t.Target;
        switch (t.Kind)
        {
            case TweenKind.Scale:
                o.LocalScale = Merge(o.LocalScale, v, a);
                break;
            case TweenKind.Move:
                if (a.IsLocal) o.LocalPosition = Merge(o.LocalPosition, v, a);
                else o.Position = Merge(o.Position, v, a);
                break;
            case TweenKind.Rotate:
                if (a.Z == null) break;
                if (a.IsLocal) o.LocalRotation = v.Z;
                else o.Rotation = v.Z;
                break;
        }
    }

    static Vector3 Merge(Vector3 current, Vector3 v, TweenArgs a) =>
        new(a.X.HasValue ? v.X : current.X, a.Y.HasValue ? v.Y : current.Y, a.Z.HasValue ? v.Z : current.Z);
}
