namespace TidyHouse.Platform.Core;

/// <summary>Builds the objects of a scene by name into an engine.</summary>
public interface ISceneSource
{
    /// <summary>Checks the whole scene and returns what creates its objects as roots of an engine; throws
    /// when there is no such scene or it cannot be built, before anything of the current scene is touched.</summary>
    Action<Engine> Prepare(string name);

    /// <summary>The folder the scene files are read from, with what ships beside them (pictures, sounds, the
    /// game's own page); null for scenes that are not read from a folder.</summary>
    string? Folder => null;
}

/// <summary>Scene loading by name: at the end of this frame, or at the end of the next one (the current
/// scene runs one more frame). The scene's objects are all removed, except those kept across scene changes; a scene marked
/// with <see cref="KeepWhenLeft"/> is parked instead, and loading it again brings it back as it was left.</summary>
public sealed class SceneManager
{
    readonly Engine engine;
    string? pendingDirect;
    string? pendingNextFrame;
    long nextFrameAskedIn;
    bool keepCurrent;
    readonly Dictionary<string, WaitingScene> waiting = new(StringComparer.Ordinal);

    /// <summary>A scene left to come back to: its roots, the camera it had, and when it was left.</summary>
    sealed record WaitingScene(List<GameObject> Roots, (System.Numerics.Vector3, float, float?, Rgba?) Camera,
        double GameSeconds, double RealSeconds);

    internal SceneManager(Engine engine) => this.engine = engine;

    public ISceneSource? Source { get; set; }

    /// <summary>Name of the scene on screen; null before the first.</summary>
    public string? Current { get; private set; }

    /// <summary>The scene on screen came back as it was left (<see cref="KeepWhenLeft"/>) rather than being
    /// built anew.</summary>
    public bool CameBack { get; private set; }

    /// <summary>Number of scene changes so far.</summary>
    public int Loads { get; private set; }

    /// <summary>Called after a scene's objects have been created.</summary>
    public event Action<string>? Loaded;

    public bool IsLoading => pendingDirect != null || pendingNextFrame != null;

    /// <summary>Replaces the scene at the end of this frame.</summary>
    public void Load(string name)
    {
        engine.Log.Write($"scene requested: {name}");
        pendingDirect = name;
    }

    /// <summary>Replaces the scene at the end of the next frame, so that the current scene runs one more
    /// frame; a direct <see cref="Load"/> asked meanwhile wins.</summary>
    public void LoadNextFrame(string name)
    {
        if (pendingNextFrame == name) return; // already on its way
        engine.Log.Write($"scene requested for the next frame: {name}");
        pendingNextFrame = name;
        nextFrameAskedIn = engine.Time.Frame;
    }

    /// <summary>Whether the scene can be loaded: it exists and its file is sound. A scene that cannot is
    /// named on the log with the reason.</summary>
    public bool CanLoad(string name)
    {
        try
        {
            (Source ?? throw new InvalidOperationException("no scene source is set")).Prepare(name);
            return true;
        }
        catch (Exception e)
        {
            engine.Log.Write($"error: scene {name} cannot be loaded: {e.Message}");
            return false;
        }
    }

    /// <summary>The scene on screen is not removed when the next one replaces it but kept as it is, with
    /// nothing of it running, for as long as this engine runs: the next loading of a scene by its name
    /// brings it back instead of building it anew, and it goes on from the frame it was left in. Asked
    /// again for the scene that replaces it, the mark is taken afresh; a scene that reloads itself is
    /// built anew.</summary>
    public void KeepWhenLeft()
    {
        if (Current != null) keepCurrent = true;
    }

    /// <summary>The scenes left to come back to, by name: they wait as they were left.</summary>
    public IReadOnlyCollection<string> Waiting => waiting.Keys;

    /// <summary>Replaces the scene now; a failure throws to the caller (the runner's first scene).</summary>
    public void LoadNow(string name) => Replace(name);

    internal void ApplyPending()
    {
        string? name = null;
        if (pendingDirect != null)
        {
            name = pendingDirect;
            pendingDirect = null;
            pendingNextFrame = null;
        }
        else if (pendingNextFrame != null && engine.Time.Frame > nextFrameAskedIn)
        {
            name = pendingNextFrame;
            pendingNextFrame = null;
        }
        if (name == null) return;
        try
        {
            Replace(name);
        }
        catch (Exception e)
        {
            engine.Log.Write($"error: scene {name} could not be loaded: {e.Message}");
        }
    }

    void Replace(string name)
    {
        waiting.Remove(name, out var back);
        Action<Engine>? build = null;
        if (back == null)
        {
            var source = Source ?? throw new InvalidOperationException("no scene source is set");
            build = source.Prepare(name);
        }
        var left = Current;
        if (keepCurrent && left != null && left != name)
        {
            var time = engine.Time;
            waiting[left] = new WaitingScene(engine.ParkScene(), engine.Camera.Settings, time.GameSeconds, time.RealSeconds);
            engine.Log.Write($"scene {left} kept as it is, to come back to");
        }
        else engine.ClearScene();
        keepCurrent = false;
        Current = name;
        CameBack = back != null;
        Loads++;
        if (back != null)
        {
            engine.Camera.Settings = back.Camera;
            engine.UnparkScene(back.Roots, engine.Time.GameSeconds - back.GameSeconds, engine.Time.RealSeconds - back.RealSeconds);
            engine.Log.Write($"scene {name} is back as it was left");
        }
        else build!(engine);
        engine.Log.Write($"scene loaded: {name}");
        Loaded?.Invoke(name);
    }
}
