namespace TidyHouse.Platform;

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

/// <summary>Scene loading by name: directly (at the end of the frame) or in the background (in a later
/// frame). The scene's objects are all removed, except those kept across scene changes.</summary>
public sealed class SceneManager
{
    readonly Engine engine;
    string? pendingDirect;
    string? pendingBackground;
    long backgroundAskedIn;

    internal SceneManager(Engine engine) => this.engine = engine;

    public ISceneSource? Source { get; set; }

    /// <summary>Name of the scene on screen; null before the first.</summary>
    public string? Current { get; private set; }

    /// <summary>Number of scene changes so far.</summary>
    public int Loads { get; private set; }

    /// <summary>Called after a scene's objects have been created.</summary>
    public event Action<string>? Loaded;

    public bool IsLoading => pendingDirect != null || pendingBackground != null;

    /// <summary>Replaces the scene at the end of this frame.</summary>
    public void Load(string name)
    {
        engine.Log.Write($"scene requested: {name}");
        pendingDirect = name;
    }

    /// <summary>Replaces the scene in a later frame; the current scene runs on meanwhile.</summary>
    public void LoadInBackground(string name)
    {
        if (pendingBackground == name) return; // already on its way
        engine.Log.Write($"scene requested in the background: {name}");
        pendingBackground = name;
        backgroundAskedIn = engine.Time.Frame;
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

    /// <summary>Replaces the scene now; a failure throws to the caller (the runner's first scene).</summary>
    public void LoadNow(string name) => Replace(name);

    internal void ApplyPending()
    {
        string? name = null;
        if (pendingDirect != null)
        {
            name = pendingDirect;
            pendingDirect = null;
            pendingBackground = null;
        }
        else if (pendingBackground != null && engine.Time.Frame > backgroundAskedIn)
        {
            name = pendingBackground;
            pendingBackground = null;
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
        var source = Source ?? throw new InvalidOperationException("no scene source is set");
        var build = source.Prepare(name);
        engine.ClearScene();
        Current = name;
        Loads++;
        build(engine);
        engine.Log.Write($"scene loaded: {name}");
        Loaded?.Invoke(name);
    }
}
