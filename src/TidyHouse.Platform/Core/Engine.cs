using System.Buffers;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace TidyHouse.Platform.Core;

/// <summary>The engine: the registry of the scene's objects and components, and the fixed frame that drives
/// them. The frame order is written in docs/ARCHITECTURE.md, "The frame"; <see cref="Step"/> runs it.
/// Pointer routing is <see cref="PointerRouter"/>'s, trigger areas are <see cref="TriggerTracker"/>'s.</summary>
public sealed class Engine
{
    readonly List<GameObject> roots = new();
    readonly List<Behaviour> behaviours = new();
    // kept as components come and go, so that a frame looks only at those that take part in each pass
    readonly List<Behaviour> unstarted = new();
    readonly List<Behaviour> updaters = new();   // behaviours with a per-frame step of their own
    readonly List<Behaviour> overlayDrawers = new();
    readonly List<BoxCollider> colliders = new();
    readonly List<Component> awaitingBuffer = new();
    readonly List<UiElement> uiElements = new();
    readonly List<Component> animated = new();
    readonly List<Component> animatedBuffer = new();
    readonly List<Component> awaiting = new(); // activation-aware components not yet live
    readonly List<Component> removals = new();
    readonly List<GameObject> destroys = new();
    Behaviour[] behaviourBuffer = new Behaviour[64];
    long serial;
    readonly PointerRouter pointer;
    readonly TriggerTracker triggers;

    public Engine()
    {
        Time = new GameTime();
        Log = new GameLog(Time);
        Input = new InputRouter(Log);
        Pointer = Input.Pointer;
        Camera = new Camera(this);
        Canvas = new Canvas(this);
        Routines = new RoutineScheduler(this);
        Audio = new AudioSystem(this);
        Overlay = new Overlay(this);
        Invokes = new InvokeScheduler(this);
        Scenes = new SceneManager(this);
        Tweens = new TweenRunner(this);
        pointer = new PointerRouter(this, colliders, uiElements);
        triggers = new TriggerTracker(Log, colliders);
        Focus = new Focus(this);
        StateSections.Add(Focus.DumpSection, Focus.WriteDump);
    }

    public GameTime Time { get; }
    public GameLog Log { get; }

    /// <summary>What the pointer, the back key and the keys do in the current frame, as the game reads it.</summary>
    public Pointer Pointer { get; }

    /// <summary>Where every host puts the input (the window's mouse, keys and gamepad, an input script,
    /// the self-playing player): one queue with one frame rule, and the one place that decides what the
    /// advertisements take.</summary>
    public InputRouter Input { get; }
    public Camera Camera { get; }
    public Canvas Canvas { get; }
    public RoutineScheduler Routines { get; }
    public InvokeScheduler Invokes { get; }
    public SceneManager Scenes { get; }

    /// <summary>The focus that travels: keys (and one switch) instead of the pointer.</summary>
    public Focus Focus { get; }

    /// <summary>Sounds being heard.</summary>
    public AudioSystem Audio { get; }

    /// <summary>The immediate-mode overlay: what its drawers drew in the last frame.</summary>
    public Overlay Overlay { get; }

    /// <summary>The tweens: scale, move, rotate and fade.</summary>
    public TweenRunner Tweens { get; }

    /// <summary>The outside services (store, analytics, ads, platform); the host attaches them.</summary>
    public OutsideServices? Services { get; private set; }

    /// <summary>Attaches the outside services; the picture card then takes presses and the back key while
    /// it shows (<see cref="InputRouter.Ads"/>), and each service writes its own part of the state dump.</summary>
    public void AttachServices(OutsideServices services)
    {
        Services = services;
        Input.Ads = new AdCardInput(services.Ads);
        foreach (var section in services.StateSections) StateSections.Add(section);
    }

    readonly Dictionary<Type, object> parts = new();

    /// <summary>The one <typeparamref name="T"/> kept on this engine by <see cref="Keep{T}"/>, or null. The
    /// game keeps its run-wide state here, so that it lives and dies with the engine it belongs to.</summary>
    public T? Part<T>() where T : class => parts.TryGetValue(typeof(T), out var part) ? (T)part : null;

    /// <summary>Keeps <paramref name="part"/> on this engine in place of any earlier <typeparamref name="T"/>.</summary>
    public void Keep<T>(T part) where T : class => parts[typeof(T)] = part;

    /// <summary>What the game and the services add to the headless runner's state dump.</summary>
    public StateSections StateSections { get; } = new();

    OutsideServices Required => Services ?? throw new InvalidOperationException("no services are attached to this engine");
    public Store Store => Required.Store;
    public AnalyticsReporter Analytics => Required.Analytics;
    public AdService Ads => Required.Ads;
    public PlatformServices Platform => Required.Platform;

    /// <summary>Size of the screen in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1360, 768);

    /// <summary>The language the grown-ups' words are shown in: the code of a table of strings ("de",
    /// "pt-BR"); English unless the run chose another.</summary>
    public string Language { get; set; } = StringTables.English;

    /// <summary>Called for every component added to an object of this engine.</summary>
    public event Action<Component>? ComponentAdded;

    /// <summary>Called for every component whose removal took effect (destroyed objects included).</summary>
    public event Action<Component>? ComponentRemoved;

    /// <summary>Called when a button is clicked, before its listeners run.</summary>
    public event Action<Button>? ButtonClicked
    {
        add => pointer.ButtonClicked += value;
        remove => pointer.ButtonClicked -= value;
    }

    /// <summary>Raised when a press lands on a switched-off button (and passes through it).</summary>
    public event Action<Button>? ButtonDenied
    {
        add => pointer.ButtonDenied += value;
        remove => pointer.ButtonDenied -= value;
    }

    /// <inheritdoc cref="PointerRouter.TapToCarry"/>
    public bool TapToCarry
    {
        get => pointer.TapToCarry;
        set => pointer.TapToCarry = value;
    }

    /// <inheritdoc cref="PointerRouter.Carried"/>
    public GameObject? Carried => pointer.Carried;

    /// <summary>Seconds the focus rests on each stop by itself when one switch plays: 1.5 unless a grown-up
    /// chose another, from <see cref="SwitchStepShortest"/> to <see cref="SwitchStepLongest"/>.</summary>
    public const float SwitchStepDefault = 1.5f, SwitchStepShortest = 1, SwitchStepLongest = 4;

    /// <summary>One switch plays: the focus steps by itself every <see cref="SwitchStepSeconds"/>, and one
    /// key (Space or Enter) selects (off unless a grown-up switched it on).</summary>
    public bool OneSwitch { get; set; }

    /// <summary>Seconds between the focus's own steps when <see cref="OneSwitch"/> is on.</summary>
    public float SwitchStepSeconds
    {
        get => switchStep;
        set => switchStep = float.IsFinite(value) ? Math.Clamp(value, SwitchStepShortest, SwitchStepLongest) : SwitchStepDefault;
    }
    float switchStep = SwitchStepDefault;

    /// <summary>Calm motion: no shakes or wiggles (a soft <see cref="Glow"/> instead), fewer and slower
    /// sparkles, no flashing, slower pulses (off unless a grown-up switched it on). The looping tweens (the
    /// pulsing buttons), the idle animations and the particle effects read it as they move.</summary>
    public bool CalmMotion
    {
        get => calm;
        set
        {
            calm = value;
            Tweens.LoopPace = value ? CalmPace : 1;
        }
    }
    bool calm;

    /// <summary>Under calm motion, pulses, bobs and sparkles move at this share of their pace.</summary>
    public const float CalmPace = 0.5f;

    /// <inheritdoc cref="PointerRouter.HitUi(Vector2)"/>
    public GameObject? HitUi(Vector2 screenPoint) => pointer.HitUi(screenPoint);

    /// <inheritdoc cref="PointerRouter.HitUi(Vector2, out Button?)"/>
    public GameObject? HitUi(Vector2 screenPoint, out Button? passedThrough) => pointer.HitUi(screenPoint, out passedThrough);

    /// <inheritdoc cref="PointerRouter.HitWorld(Vector2)"/>
    public GameObject? HitWorld(Vector2 screenPoint) => pointer.HitWorld(screenPoint);

    internal void Click(Button button) => pointer.Click(button);

    public IReadOnlyList<GameObject> Roots => roots;
    public IReadOnlyList<Behaviour> Behaviours => behaviours;
    public IReadOnlyList<BoxCollider> Colliders => colliders;
    public IReadOnlyList<UiElement> UiElements => uiElements;

    internal long NextSerial() => ++serial;

    // ---- objects ----

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        if (parent != null && parent.Engine != this) throw new ArgumentException("parent belongs to another engine");
        var o = new GameObject(this, name, parent);
        if (parent == null) roots.Add(o);
        else parent.AddChild(o);
        return o;
    }

    /// <summary>Finds an object by its path from a root ("Room/Spot1").</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.Name != rootName || r.IsDestroyed) continue;
            var found = slash < 0 ? r : r.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every object in scene order: each root, then its children depth first.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<GameObject>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (int i = o.ChildCount - 1; i >= 0; i--) stack.Push(o.GetChild(i));
        }
    }

    /// <summary>Positions of objects in scene order, for drawing and for choosing the topmost object.</summary>
    public Dictionary<GameObject, int> SceneOrder()
    {
        var order = new Dictionary<GameObject, int>();
        foreach (var o in AllObjects()) order[o] = order.Count;
        return order;
    }

    internal void OnComponentAdded(Component c)
    {
        Enlist(c);
        if (c is IActivationAware) awaiting.Add(c);
        ComponentAdded?.Invoke(c);
    }

    /// <summary>Puts a component in the lists the frame's steps go through (a behaviour that has not started
    /// among those to start), after the others.</summary>
    void Enlist(Component c)
    {
        switch (c)
        {
            case Behaviour b:
                behaviours.Add(b);
                if (!b.HasStarted) unstarted.Add(b);
                if (HasOwnUpdate(b)) updaters.Add(b);
                if (b is IOverlayDrawer) overlayDrawers.Add(b);
                break;
            case BoxCollider col:
                colliders.Add(col);
                triggers.Track(col);
                break;
            case UiElement ui: uiElements.Add(ui); break;
        }
        if (c is IAnimated) animated.Add(c);
    }

    /// <summary>Takes a component out of the lists the frame's steps go through.</summary>
    void Delist(Component c)
    {
        switch (c)
        {
            case Behaviour b:
                behaviours.Remove(b);
                unstarted.Remove(b);
                updaters.Remove(b);
                overlayDrawers.Remove(b);
                break;
            case BoxCollider col:
                colliders.Remove(col);
                triggers.Untrack(col);
                break;
            case UiElement ui: uiElements.Remove(ui); break;
        }
        if (c is IAnimated) animated.Remove(c);
    }

    internal void RequestRemoval(Component c) => removals.Add(c);

    internal void OnTriggerChanged(BoxCollider col) => triggers.OnTriggerChanged(col);

    static readonly ConcurrentDictionary<Type, bool> ownUpdate = new();

    /// <summary>Whether the behaviour's class (or a class between it and <see cref="Behaviour"/>) gives
    /// it a per-frame step; the others are skipped in the update pass, where they would do nothing.</summary>
    static bool HasOwnUpdate(Behaviour b) => ownUpdate.GetOrAdd(b.GetType(), static t =>
        t.GetMethod("Update", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour));

    internal void RequestDestroy(GameObject o)
    {
        if (o.DestroyPending || o.IsDestroyed) return;
        o.DestroyPending = true;
        destroys.Add(o);
    }

    internal void OnActivated(GameObject o)
    {
        // a component or child may come or go on the way: go through copies
        using (var parts = new RentedCopy<Component>(o.components))
            foreach (var c in parts.Items)
            {
                if (c is not IActivationAware a || !c.Enabled || c.IsRemoved) continue;
                awaiting.Remove(c);
                try { a.OnActivated(); }
                catch (Exception e) { Log.Error(o, c.GetType().Name + ".OnActivated", e); }
            }
        if (o.ChildCount == 0) return;
        using var children = new RentedCopy<GameObject>(o.Children);
        foreach (var child in children.Items)
            if (child.ActiveSelf) OnActivated(child);
    }

    internal void OnDeactivated(GameObject o)
    {
        foreach (var c in o.components)
            if (c is Behaviour b) Routines.StopAll(b);
        foreach (var child in o.Children)
            if (child.ActiveSelf) OnDeactivated(child);
    }

    /// <summary>Removes every object of the current scene at once, keeping those kept across scenes.</summary>
    internal void ClearScene()
    {
        foreach (var r in roots.ToArray())
            if (!r.KeptAcrossScenes) DestroyNow(r);
        destroys.RemoveAll(o => o.IsDestroyed);
        pointer.ForgetPress();
        Pointer.EndClaim();
    }

    /// <summary>Takes the current scene out of the scene as it is, keeping the roots kept across scenes:
    /// its roots leave the list of roots and its components the registry (nothing finds, draws, hits or
    /// lists them), and they are marked parked, so that nothing of them runs, moves or counts down
    /// (<see cref="GameObject.IsParked"/>). Nothing is deactivated: routines, delayed calls and tweens wait
    /// where they are. The press under way is forgotten.</summary>
    internal List<GameObject> ParkScene()
    {
        var parked = new List<GameObject>();
        foreach (var r in roots)
            if (!r.KeptAcrossScenes) parked.Add(r);
        foreach (var r in parked) Notify(r, static p => p.OnParked(), nameof(IParkAware.OnParked));
        foreach (var r in parked)
        {
            r.SetParked(true);
            roots.Remove(r);
            Registered(r, false);
        }
        pointer.ForgetPress();
        Pointer.EndClaim();
        return parked;
    }

    // activation-aware components of parked scenes that were still waiting to be live
    readonly HashSet<Component> awaitingWhileParked = new();

    /// <summary>Takes the components under <paramref name="o"/> out of the registry, or puts them back in
    /// it as they were (started or not, waiting for their activation or not), after the others.</summary>
    void Registered(GameObject o, bool on)
    {
        foreach (var c in o.components)
        {
            if (c.IsRemoved) continue;
            if (on) Enlist(c);
            else Delist(c);
            if (c is IActivationAware)
            {
                if (!on && awaiting.Remove(c)) awaitingWhileParked.Add(c);
                else if (on && awaitingWhileParked.Remove(c)) awaiting.Add(c);
            }
        }
        foreach (var child in o.Children) Registered(child, on);
    }

    /// <summary>Puts parked roots back after the kept ones, as they were, and tells their components. Waits
    /// of their routines and delayed calls go on from where they stood: the seconds away do not count.</summary>
    internal void UnparkScene(List<GameObject> parked, double gameSecondsAway, double realSecondsAway)
    {
        var set = new HashSet<GameObject>(parked);
        Routines.Postpone(set, gameSecondsAway, realSecondsAway);
        Invokes.Postpone(set, gameSecondsAway);
        foreach (var r in parked)
        {
            r.SetParked(false);
            roots.Add(r);
            Registered(r, true);
        }
        foreach (var r in parked) Notify(r, static p => p.OnResumed(), nameof(IParkAware.OnResumed));
    }

    void Notify(GameObject o, Action<IParkAware> call, string step)
    {
        foreach (var c in o.components.ToArray())
            if (c is IParkAware p && !c.IsRemoved)
            {
                try { call(p); }
                catch (Exception e) { Log.Error(o, $"{(c as Behaviour)?.ClassName ?? c.GetType().Name}.{step}", e); }
            }
        foreach (var child in o.Children.ToArray()) Notify(child, call, step);
    }

    // ---- the frame ----

    /// <summary>Runs one frame of 1/60 s.</summary>
    public void Step()
    {
        Time.Advance();
        Input.BeginFrame();
        RunStarts(lastOfFrame: false);
        pointer.Route();
        Focus.Step();
        triggers.Run();
        RunStarts(lastOfFrame: true);
        RunUpdates();
        Routines.Tick();
        Invokes.Tick();
        Tweens.Advance(Time.DeltaTime);
        AdvanceAnimated(Time.DeltaTime);
        DrawOverlay();
        Audio.Advance();
        Services?.Ads.Tick();
        Services?.Platform.Settle();
        ApplyRemovals();
        Scenes.ApplyPending();
    }

    /// <summary>Copies a list of behaviours into the reused buffer: a step may add or remove behaviours
    /// while the pass goes through them.</summary>
    int Snapshot(List<Behaviour> list)
    {
        int n = list.Count;
        if (behaviourBuffer.Length < n) behaviourBuffer = new Behaviour[Math.Max(n, behaviourBuffer.Length * 2)];
        list.CopyTo(behaviourBuffer);
        return n;
    }

    /// <summary>Rounds of start steps in one start pass. A start step that enables another behaviour starts
    /// it in the same pass (in the same round when it comes later in the list, else in the next); after this
    /// many rounds a chain of such enables (or a loop of them) stops, and the rest start in the next start
    /// pass: after this frame's pointer and trigger steps, or next frame. A frame with such a cut writes one
    /// log line.</summary>
    public const int MaxStartRounds = 16;

    static readonly string RestStartAfterInput =
        $"start steps: {MaxStartRounds} rounds in one pass, the rest start after this frame's pointer and trigger steps";
    static readonly string RestStartNextFrame =
        $"start steps: {MaxStartRounds} rounds in one pass, the rest start next frame";

    bool startsCutEarlier; // the first start pass of this frame reached the cap

    void RunStarts(bool lastOfFrame)
    {
        if (awaiting.Count > 0)
        {
            awaitingBuffer.Clear();
            awaitingBuffer.AddRange(awaiting);
            foreach (var c in awaitingBuffer)
                if (c.IsLive)
                {
                    awaiting.Remove(c);
                    try { ((IActivationAware)c).OnActivated(); }
                    catch (Exception e) { Log.Error(c.GameObject, c.GetType().Name + ".OnActivated", e); }
                }
            awaitingBuffer.Clear();
        }
        // A start step may enable further behaviours; those start in the same pass.
        int round = 0;
        for (; round < MaxStartRounds && unstarted.Count > 0; round++)
        {
            bool any = false;
            int n = Snapshot(unstarted);
            for (int i = 0; i < n; i++)
            {
                var b = behaviourBuffer[i];
                behaviourBuffer[i] = null!;
                if (b.HasStarted || !b.IsLive) continue;
                b.HasStarted = true;
                any = true;
                try { b.Start(); }
                catch (Exception e) { Log.Error(b.GameObject, $"{b.ClassName}.Start", e); }
            }
            if (!any) break;
            unstarted.RemoveAll(static b => b.HasStarted);
        }
        bool cut = round == MaxStartRounds && AnyReadyToStart();
        if (!lastOfFrame)
        {
            startsCutEarlier = cut;
            return;
        }
        // one line a frame, saying where the rest went
        if (cut) Log.Write(RestStartNextFrame);
        else if (startsCutEarlier) Log.Write(RestStartAfterInput);
        startsCutEarlier = false;
    }

    bool AnyReadyToStart()
    {
        foreach (var b in unstarted)
            if (!b.HasStarted && b.IsLive) return true;
        return false;
    }

    void RunUpdates()
    {
        int n = Snapshot(updaters);
        for (int i = 0; i < n; i++)
        {
            var b = behaviourBuffer[i];
            behaviourBuffer[i] = null!;
            if (!b.HasStarted || !b.IsLive) continue;
            try { b.Update(); }
            catch (Exception e) { Log.Error(b.GameObject, $"{b.ClassName}.Update", e); }
        }
    }

    void AdvanceAnimated(float dt)
    {
        if (animated.Count == 0) return;
        animatedBuffer.Clear();
        animatedBuffer.AddRange(animated); // a component may go or come while others move
        foreach (var c in animatedBuffer)
        {
            if (!c.IsLive) continue;
            try { ((IAnimated)c).Advance(dt); }
            catch (Exception e) { Log.Error(c.GameObject, c.GetType().Name + ".Advance", e); }
        }
    }

    void DrawOverlay()
    {
        Overlay.BeginPass();
        int n = Snapshot(overlayDrawers);
        for (int i = 0; i < n; i++)
        {
            var b = behaviourBuffer[i];
            behaviourBuffer[i] = null!;
            if (b is not IOverlayDrawer d || !b.HasStarted || !b.IsLive) continue;
            try { d.OnOverlay(Overlay); }
            catch (Exception e) { Log.Error(b.GameObject, $"{b.ClassName}.OnOverlay", e); }
        }
        Overlay.EndPass();
    }

    // ---- removals ----

    void ApplyRemovals()
    {
        while (removals.Count > 0 || destroys.Count > 0)
        {
            var rs = removals.ToArray();
            removals.Clear();
            foreach (var c in rs)
            {
                if (c.IsRemoved) continue;
                c.GameObject.components.Remove(c);
                Unregister(c);
            }
            var ds = destroys.ToArray();
            destroys.Clear();
            foreach (var o in ds) DestroyNow(o);
        }
    }

    void DestroyNow(GameObject o)
    {
        if (o.IsDestroyed) return;
        foreach (var child in o.Children.ToArray()) DestroyNow(child);
        foreach (var c in o.components.ToArray()) Unregister(c);
        o.components.Clear();
        o.IsDestroyed = true;
        if (o.Parent == null) roots.Remove(o);
        else o.Parent.RemoveChild(o);
        Tweens.Forget(o);
        pointer.OnDestroyed(o);
    }

    void Unregister(Component c)
    {
        c.IsRemoved = true;
        c.RemovalPending = false;
        switch (c)
        {
            case Behaviour b:
                behaviours.Remove(b);
                if (!b.HasStarted) unstarted.Remove(b);
                if (HasOwnUpdate(b)) updaters.Remove(b);
                if (b is IOverlayDrawer) overlayDrawers.Remove(b);
                Routines.StopAll(b);
                Invokes.Cancel(b);
                break;
            case BoxCollider col:
                colliders.Remove(col);
                triggers.Untrack(col);
                break;
            case UiElement ui:
                uiElements.Remove(ui);
                break;
        }
        if (c is IAnimated) animated.Remove(c);
        if (c is IActivationAware) awaiting.Remove(c);
        ComponentRemoved?.Invoke(c);
    }
}

/// <summary>A copy of a list to go through while steps along the way may change the list, kept in a rented
/// array so that it makes no garbage; disposing it gives the array back.</summary>
internal readonly ref struct RentedCopy<T>
{
    readonly T[] items;
    readonly int count;

    public RentedCopy(IReadOnlyList<T> list)
    {
        count = list.Count;
        items = ArrayPool<T>.Shared.Rent(count);
        for (int i = 0; i < count; i++) items[i] = list[i];
    }

    public ReadOnlySpan<T> Items => items.AsSpan(0, count);

    public void Dispose()
    {
        Array.Clear(items, 0, count);
        ArrayPool<T>.Shared.Return(items);
    }
}
