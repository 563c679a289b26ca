using System.Numerics;
using TidyHouse.Desktop;
using TidyHouse.Game;

namespace TidyHouse.Tests.Navigation;

/// <summary>An engine with services over a data folder that outlives restarts and the game attached, so a
/// fresh run. The web opener only records.</summary>
sealed class MenuRig : IDisposable
{
    public static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "fixtures", "menus");

    readonly TempFolder data = new();
    readonly SceneLibrary? files;
    readonly int? gameSeed;

    /// <param name="store">Keys written to the store before the run, as an earlier run would have left them.</param>
    /// <param name="gameSeed">The seed of the game's random choices; null for new ones each run.</param>
    public MenuRig(bool? online = true, SceneLibrary? files = null, IReadOnlyDictionary<string, int>? store = null, int? gameSeed = null)
    {
        Online = online;
        this.gameSeed = gameSeed;
        this.files = files;
        if (store != null)
            File.WriteAllText(data.File(Store.FileName),
                "{" + string.Join(",", store.Select(kv => $"\"{kv.Key}\": {kv.Value}")) + "}");
        Start();
    }

    /// <summary>null asks the network interfaces, as a run with neither --online nor --offline does.</summary>
    public bool? Online { get; }
    public GameSession Session { get; private set; } = null!;
    public Engine Engine => Session.Engine;
    public OutsideServices Services => Session.Services;
    public RecordingLauncher Launcher { get; private set; } = null!;
    public TestScenes Scenes { get; private set; } = null!;
    public Store Store => Services.Store;

    void Start()
    {
        Launcher = new RecordingLauncher();
        Scenes = new TestScenes(files ?? SceneLibrary.Discover(GameCatalog.Create()));
        Session = GameSession.Start(new SessionSetup(Scenes, new ServiceOptions(data.Path, Online: Online))
        {
            Launcher = Launcher,
            GameSeed = gameSeed,
        });
    }

    /// <summary>Quits and starts the program again on the same data folder.</summary>
    public void Restart()
    {
        Session.Dispose();
        Start();
    }

    /// <summary>A library of the fixture scenes.</summary>
    public static SceneLibrary FixtureScenes() => new(Fixtures, GameCatalog.Create());

    /// <summary>Builds a scene at once, as the runner does with its first scene; its start steps run in the next frame.</summary>
    public void Load(string scene) => Engine.Scenes.LoadNow(scene);

    public void Frames(int n) => Engine.Frames(n);

    /// <summary>Runs frames until the scene is on screen; false after <paramref name="max"/> frames.</summary>
    public bool StepUntilScene(string scene, int max = 600)
    {
        for (int i = 0; i < max && Engine.Scenes.Current != scene; i++) Engine.Step();
        return Engine.Scenes.Current == scene;
    }

    public GameObject Object(string path) => Engine.Find(path) ?? throw new InvalidOperationException($"no object {path}");

    public T Behaviour<T>() where T : Behaviour => Engine.Behaviours.OfType<T>().Single();

    /// <summary>Presses and releases on the middle of a user-interface object: the click lands in the second frame.</summary>
    public void Tap(string path)
    {
        var p = Object(path).Position;
        Engine.Pointer.Press(Engine.Canvas.ToScreen(new Vector2(p.X, p.Y)));
        Engine.Step();
        Engine.Pointer.Release();
        Engine.Step();
    }

    public bool Active(string path) => Object(path).ActiveInHierarchy;

    /// <summary>Presses a key as the keyboard does and lets the frames pass that its answer takes (Enter's
    /// tap is a press and a release, a frame each, after the frame that takes the key).</summary>
    public void Key(Key key)
    {
        Engine.Pointer.PressKey(key);
        Engine.Frames(3);
    }

    /// <summary>Steps the focus ring forward with <paramref name="key"/> until it is on the object (at most
    /// once round the stops), checking on each step that every stop lies under <paramref name="within"/>.</summary>
    public void FocusOn(string path, Key key = Platform.Core.Key.Tab, string? within = null)
    {
        var target = Object(path);
        for (int i = 0; i <= Engine.Focus.Stops.Count && !(Engine.Focus.Shown && Engine.Focus.Current == target); i++)
        {
            Key(key);
            if (within != null) Assert.All(Engine.Focus.Stops, s => Assert.StartsWith(within + "/", s.Path));
        }
        Assert.Equal(path, Engine.Focus.Current?.Path);
    }

    /// <summary>Presses the back key for one frame and lets it go.</summary>
    public void BackKey()
    {
        Engine.Pointer.SetBackHeld(true);
        Engine.Step();
        Engine.Pointer.SetBackHeld(false);
    }

    public int LogCount(string line) => Engine.Log.Recent.Count(l => l == line);

    public List<string> AdCalls => Services.Ads.History.Select(c => c.Name).ToList();

    public IEnumerable<string> Opened => Launcher.Started.Select(s => s.ArgumentList.Single());

    public List<Report> Reports()
    {
        Services.Analytics.Flush();
        var file = Path.Combine(Services.Folder, AnalyticsFileWriter.FileName);
        return File.Exists(file) ? File.ReadAllLines(file).Select(LoadingRig.ParseReport).ToList() : new();
    }

    public void Dispose()
    {
        Session.Dispose();
        data.Dispose();
    }
}
