using System.Numerics;

namespace TidyHouse.Platform;

public enum TweenKind { Scale, Move, Rotate }

public enum LoopType { None, Loop, PingPong }

/// <summary>The arguments of a key–value tween, with the defaults filled in: 1 s, ease-out exponential,
/// no loop, world coordinates. Two tweens have the same arguments when these records are equal.</summary>
public sealed record TweenArgs(
    float? X = null, float? Y = null, float? Z = null,
    float Time = 1f,
    EaseType Ease = EaseType.EaseOutExpo,
    LoopType Loop = LoopType.None,
    bool IsLocal = false)
{
    /// <summary>Reads the keys "x", "y", "z", "time", "easetype", "looptype" and "islocal". Numbers may be
    /// integers or reals; ease and loop types may be names ("linear", "pingPong") or enum values.</summary>
    public static TweenArgs From(params (string key, object value)[] pairs)
    {
        var a = new TweenArgs();
        foreach (var (key, value) in pairs)
        {
            a = key.ToLowerInvariant() switch
            {
                "x" => a with { X = Number(key, value) },
                "y" => a with { Y = Number(key, value) },
                "z" => a with { Z = Number(key, value) },
                "time" => a with { Time = Number(key, value) },
                "easetype" => a with { Ease = EaseOf(value) },
                "looptype" => a with { Loop = LoopOf(value) },
                "islocal" => a with { IsLocal = value is bool b ? b : throw Bad(key, value) },
                _ => throw new ArgumentException($"unknown tween key \"{key}\""),
            };
        }
        return a;
    }

    static float Number(string key, object value) => value switch
    {
        float f => f,
        double d => (float)d,
        int i => i,
        long l => l,
        decimal m => (float)m,
        _ => throw Bad(key, value),
    };

    static EaseType EaseOf(object value) => value switch
    {
        EaseType e => e,
        string s when Platform.Ease.TryParse(s, out var e) => e,
        _ => throw Bad("easetype", value),
    };

    static LoopType LoopOf(object value) => value switch
    {
        LoopType l => l,
        string s when Enum.TryParse<LoopType>(s, true, out var l) && Enum.IsDefined(l) => l,
        _ => throw Bad("looptype", value),
    };

    static ArgumentException Bad(string key, object value) => new($"tween key \"{key}\" cannot take {value}");
}

/// <summary>A running key–value tween.</summary>
public sealed class Tween
{
    internal Tween(GameObject target, TweenKind kind, TweenArgs args, Vector3 from, Vector3 to)
    {
        Target = target;
        Kind = kind;
        Args = args;
        From = from;
        To = to;
    }

    public GameObject Target { get; }
    public TweenKind Kind { get; }
    public TweenArgs Args { get; }
    public Vector3 From { get; }
    public Vector3 To { get; }

    /// <summary>Seconds into the current run (leg).</summary>
    public double Elapsed { get; internal set; }

    /// <summary>False while a ping-pong runs back toward its start.</summary>
    public bool Forward { get; internal set; } = true;

    /// <summary>Ended: finished, replaced by a newer tween of its kind, or its object destroyed.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Keeps advancing while its object is hidden (a button that waits with its pulse before it is
    /// shown comes up mid-swing, as if it had pulsed all along). Off by default.</summary>
    public bool RunsWhileHidden { get; set; }
}

/// <summary>Scale-to, move-to and rotate-to tweens. A tween runs from the value its object has when it
/// begins to the target, over "time" seconds of game time, advancing in the tween pass of every frame
/// from the frame it begins in, but not while its object is inactive (unless it says it runs while hidden). A ping-pong runs forward, back to
/// its start and forward again without end, each leg taking "time". Starting a tween of one kind on an
/// object ends the one of that kind running there, unless the arguments are exactly the same, in which
/// case the new one is dropped and the running one goes on.</summary>
public sealed class TweenRunner
{
    // A run counts as over when at most this much short, so that 60 frames of 1/60 s make 1 s.
    internal const double Slack = 1e-6;

    readonly List<Tween> running = new();
    Tween[] buffer = new Tween[64];

    internal TweenRunner() { }

    public int Count => running.Count;

    /// <summary>How fast the looping tweens (a pulsing button's scale) run: 1, or slower under calm motion.
    /// A tween that ends runs at its own pace always, so nothing waits longer for it.</summary>
    public float LoopPace { get; set; } = 1;

    public Tween ScaleTo(GameObject target, params (string key, object value)[] args) =>
        Start(target, TweenKind.Scale, TweenArgs.From(args));

    public Tween MoveTo(GameObject target, params (string key, object value)[] args) =>
        Start(target, TweenKind.Move, TweenArgs.From(args));

    public Tween RotateTo(GameObject target, params (string key, object value)[] args) =>
        Start(target, TweenKind.Rotate, TweenArgs.From(args));

    /// <summary>The tween of that kind running on the object, if any.</summary>
    public Tween? Running(GameObject target, TweenKind kind)
    {
        foreach (var t in running)
            if (!t.IsDone && t.Target == target && t.Kind == kind) return t;
        return null;
    }

    public Tween Start(GameObject target, TweenKind kind, TweenArgs args)
    {
        foreach (var t in running)
        {
            if (t.IsDone || t.Target != target || t.Kind != kind) continue;
            if (t.Args == args) return t; // the same tween again: the running one goes on
            t.IsDone = true;
        }
        running.RemoveAll(t => t.IsDone);
        var from = Read(target, kind, args.IsLocal);
        var to = new Vector3(args.X ?? from.X, args.Y ?? from.Y, args.Z ?? from.Z);
        if (kind == TweenKind.Rotate)
            to = new Vector3(from.X, from.Y, from.Z + DeltaAngle(from.Z, args.Z ?? from.Z));
        var tween = new Tween(target, kind, args, from, to);
        running.Add(tween);
        return tween;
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
        running.CopyTo(buffer);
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

    static void Step(Tween t, float dt)
    {
        double duration = t.Args.Time;
        double elapsed = t.Elapsed + dt;
        float fraction;
        if (duration <= 0 || (t.Args.Loop == LoopType.None && elapsed >= duration - Slack))
        {
            fraction = 1;
            t.IsDone = true;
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
        Write(t, Vector3.Lerp(t.From, t.To, eased));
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
