namespace TidyHouse.Platform.Core;

/// <summary>What a timed routine waits for before its next part. Yielding null waits for the next frame.</summary>
public sealed class Wait
{
    Wait(double seconds, bool real)
    {
        Seconds = seconds;
        Real = real;
    }

    public double Seconds { get; }
    public bool Real { get; }

    /// <summary>Seconds of game time, which the time scale speeds up, slows or stops.</summary>
    public static Wait ForSeconds(float seconds) => new(seconds, false);

    /// <summary>Seconds of real time, which go on at time scale 0.</summary>
    public static Wait ForRealSeconds(float seconds) => new(seconds, true);
}

/// <summary>A running timed routine of one behaviour.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator<Wait?> steps)
    {
        Owner = owner;
        Steps = steps;
        Name = NameOf(steps);
    }

    public Behaviour Owner { get; }
    public string Name { get; }
    public bool IsDone { get; internal set; }
    internal IEnumerator<Wait?> Steps { get; }
    internal Wait? Waiting;
    internal double WaitStart;
    internal long ResumeAfterFrame;

    /// <summary>The name of the iterator method that produced the steps ("NextTool").</summary>
    static string NameOf(IEnumerator<Wait?> steps)
    {
        var n = steps.GetType().Name;
        int open = n.IndexOf('<'), close = n.IndexOf('>');
        return open >= 0 && close > open ? n[(open + 1)..close] : n;
    }
}

/// <summary>Runs timed routines. A routine resumes in the first frame in which its wait has passed;
/// deactivating its behaviour's object ends it for good, disabling the behaviour does not.</summary>
public sealed class RoutineScheduler
{
    // A wait counts as passed when at most this much short, so that 30 frames of 1/60 s make 0.5 s.
    const double Slack = 1e-6;

    readonly Engine engine;
    readonly List<Routine> running = new();
    Routine[] buffer = new Routine[16];

    internal RoutineScheduler(Engine engine) => this.engine = engine;

    public int Count => running.Count;

    internal Routine Start(Behaviour owner, IEnumerator<Wait?> steps)
    {
        var routine = new Routine(owner, steps);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsRemoved)
        {
            engine.Log.Write($"error in {owner.GameObject.Path} {owner.ClassName}: routine {routine.Name} cannot start on an inactive object");
            routine.IsDone = true;
            return routine;
        }
        running.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in running)
            if (r.Owner == owner) r.IsDone = true;
    }

    internal void Tick()
    {
        int n = running.Count;
        if (buffer.Length < n) buffer = new Routine[Math.Max(n, buffer.Length * 2)];
        running.CopyTo(buffer);
        var time = engine.Time;
        for (int i = 0; i < n; i++)
        {
            var r = buffer[i];
            buffer[i] = null!;
            if (r.IsDone || r.Owner.GameObject.IsParked) continue;
            if (time.Frame <= r.ResumeAfterFrame) continue; // never in the frame of the wait itself
            if (r.Waiting != null)
            {
                var now = r.Waiting.Real ? time.RealSeconds : time.GameSeconds;
                if (now - r.WaitStart < r.Waiting.Seconds - Slack) continue;
            }
            Advance(r);
        }
        running.RemoveAll(r => r.IsDone);
    }

    /// <summary>The routines of behaviours under these roots wait as much longer as the roots were away.</summary>
    internal void Postpone(HashSet<GameObject> roots, double gameSeconds, double realSeconds)
    {
        foreach (var r in running)
            if (r.Waiting != null && roots.Contains(r.Owner.GameObject.Root))
                r.WaitStart += r.Waiting.Real ? realSeconds : gameSeconds;
    }

    void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Steps.MoveNext();
        }
        catch (Exception e)
        {
            engine.Log.Error(r.Owner.GameObject, $"{r.Owner.ClassName} routine {r.Name}", e);
            more = false;
        }
        if (!more || r.IsDone)
        {
            r.IsDone = true;
            return;
        }
        r.Waiting = r.Steps.Current;
        r.ResumeAfterFrame = engine.Time.Frame;
        r.WaitStart = r.Waiting is { Real: true } ? engine.Time.RealSeconds : engine.Time.GameSeconds;
    }
}

/// <summary>Delayed calls of an operation after some game seconds.</summary>
public sealed class InvokeScheduler
{
    const double Slack = 1e-6;
    readonly Engine engine;
    readonly List<(Behaviour owner, Action operation, double due)> pending = new();

    internal InvokeScheduler(Engine engine) => this.engine = engine;

    internal void Schedule(Behaviour owner, Action operation, float seconds) =>
        pending.Add((owner, operation, engine.Time.GameSeconds + seconds));

    internal void Cancel(Behaviour owner) => pending.RemoveAll(p => p.owner == owner);

    internal void Tick()
    {
        if (pending.Count > 0) RunDue();
    }

    /// <summary>The calls of behaviours under these roots come as much later as the roots were away.</summary>
    internal void Postpone(HashSet<GameObject> roots, double gameSeconds)
    {
        for (int i = 0; i < pending.Count; i++)
            if (roots.Contains(pending[i].owner.GameObject.Root))
                pending[i] = pending[i] with { due = pending[i].due + gameSeconds };
    }

    void RunDue()
    {
        var now = engine.Time.GameSeconds;
        var due = new List<(Behaviour owner, Action operation, double due)>();
        pending.RemoveAll(p =>
        {
            if (now < p.due - Slack || p.owner.GameObject.IsParked) return false;
            due.Add(p);
            return true;
        });
        foreach (var (owner, operation, _) in due.OrderBy(d => d.due))
        {
            if (owner.IsRemoved) continue;
            try
            {
                operation();
            }
            catch (Exception e)
            {
                engine.Log.Error(owner.GameObject, $"{owner.ClassName}.{operation.Method.Name} (delayed call)", e);
            }
        }
    }
}
