using System.Text.Json;
using TidyHouse.Desktop;
using TidyHouse.Game;

namespace TidyHouse.Tests.Navigation;

/// <summary>One line of analytics.jsonl without its time.</summary>
public readonly record struct Report(string Type, string Category, string Kind, string Text);

/// <summary>The scenes of a test: scene files from one folder (the game's own scenes by default); any
/// other name stands for a scene not built here and loads as an empty scene, unless it is refused.</summary>
sealed class TestScenes(SceneLibrary files, params string[] refused) : ISceneSource
{
    /// <summary>The scenes asked for, in order; an ask repeated at once (checked, then loaded) is noted once.</summary>
    public readonly List<string> Asked = new();
    public SceneLibrary Files => files;
    public string? Folder => files.Directory;

    public Action<Engine> Prepare(string name)
    {
        if (Asked.Count == 0 || Asked[^1] != name) Asked.Add(name);
        if (files.Contains(name)) return files.Prepare(name);
        if (refused.Contains(name)) throw new InvalidOperationException($"there is no scene called {name}");
        return _ => { };
    }
}

/// <summary>An engine with services in a fresh data folder and the game attached to it, so a fresh run.</summary>
sealed class LoadingRig : IDisposable
{
    public static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "fixtures", "loading");

    readonly TempFolder data = new();

    public LoadingRig(SceneLibrary? files = null, params string[] refused)
    {
        Scenes = new TestScenes(files ?? SceneLibrary.Discover(GameCatalog.Create()), refused);
        Session = GameSession.Start(new SessionSetup(Scenes, new ServiceOptions(data.Path, Online: false))
        {
            Launcher = new RecordingLauncher(),
        });
    }

    public GameSession Session { get; }
    public Engine Engine => Session.Engine;
    public OutsideServices Services => Session.Services;
    public TestScenes Scenes { get; }

    /// <summary>A library of the fixture scenes, knowing the test behaviours too.</summary>
    public static SceneLibrary FixtureScenes()
    {
        var catalog = GameCatalog.Create();
        catalog.Register<FaderWatcher>();
        return new SceneLibrary(Fixtures, catalog);
    }

    /// <summary>Brings up the loading screen at frame 0, as the runner does with its first scene.</summary>
    public LoadingScene ShowLoadingScreen()
    {
        Engine.Scenes.LoadNow(SceneCatalog.Loading);
        return Loading;
    }

    public LoadingScene Loading => Engine.Behaviours.OfType<LoadingScene>().Single();
    public Image Bar => Loading.LoadingBar!;
    public GameObject Object(string path) => Engine.Find(path) ?? throw new InvalidOperationException($"no object {path}");

    /// <summary>Runs frames until a scene has been asked for; the frame that asked, or null after <paramref name="max"/> frames.</summary>
    public long? StepUntilSceneAsked(int max = 300)
    {
        for (int i = 0; i < max; i++)
        {
            Engine.Step();
            if (Engine.Scenes.IsLoading) return Engine.Time.Frame;
        }
        return null;
    }

    /// <summary>Presses and releases on the middle of a user-interface object: the click lands in the second frame.</summary>
    public void Tap(string path)
    {
        var (centre, _) = Object(path).Get<UiElement>()!.CanvasRect;
        Engine.Pointer.Press(Engine.Canvas.ToScreen(centre));
        Engine.Step();
        Engine.Pointer.Release();
        Engine.Step();
    }

    public int LogCount(string line) => Engine.Log.Recent.Count(l => l == line);

    public IEnumerable<string> AdCalls => Services.Ads.History.Select(c => c.Name);

    /// <summary>Every report written so far.</summary>
    public List<Report> Reports()
    {
        Services.Analytics.Flush();
        var file = Path.Combine(Services.Folder, AnalyticsFileWriter.FileName);
        if (!File.Exists(file)) return new();
        return File.ReadAllLines(file).Select(ParseReport).ToList();
    }

    public static Report ParseReport(string line)
    {
        var e = JsonDocument.Parse(line).RootElement;
        return new Report(e.GetProperty("type").GetString()!, e.GetProperty("category").GetString()!,
            e.GetProperty("kind").GetString()!, e.GetProperty("text").GetString()!);
    }

    public void Dispose()
    {
        Session.Dispose();
        data.Dispose();
    }
}

/// <summary>Notes, in its start step, which fader the game would act on.</summary>
public sealed class FaderWatcher : Behaviour
{
    public ScreenFader? Seen;
    public bool Started;

    protected internal override void Start()
    {
        Started = true;
        Seen = ScreenFader.LiveIn(Engine);
    }
}
