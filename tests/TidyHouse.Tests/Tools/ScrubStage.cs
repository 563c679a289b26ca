using System.Numerics;
using System.Text.Json;
using TidyHouse.Desktop;
using TidyHouse.Game;

namespace TidyHouse.Tests.Tools;

/// <summary>A fixture scene of the scrub, water, drop and marker tools, loaded into an engine of its own,
/// with a finger that works in world points.</summary>
sealed class FixtureStage
{
    public static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "fixtures", "tools3");

    /// <summary>Stands in for a behaviour of another family that a tool only switches on by name.</summary>
    public sealed class StandIn(string className) : Behaviour(className);

    /// <summary>The tools of these fixtures, and stand-ins for the classes they switch on.</summary>
    public static BehaviourCatalog Catalog()
    {
        var c = new BehaviourCatalog();
        c.Register<ToiletBrush>();
        c.Register<PlateSponge>();
        c.Register<GermsCleaning>();
        c.Register<ToiletShower>();
        c.Register<WindowPlantWateringCan>();
        c.Register<ContactSound>();
        c.Register<SinkPlug>();
        c.Register<PlateDragging>();
        c.Register<DressingTableWebDuster>();
        c.Register<MarkerSpotCleaner>();
        c.Register<MarkerSpotWindow>();
        foreach (var name in new[] { "PlateSpray", "ArrangementDressingTable" })
            c.Register(name, typeof(StandIn), () => new StandIn(name));
        return c;
    }

    public FixtureStage(string scene)
    {
        Engine = new Engine();
        Engine.Log.Attach(new LineWriter(Lines));
        Engine.Scenes.Source = new SceneLibrary(Folder, Catalog());
        Load(scene);
        Engine.Audio.Started += voice => SoundsStarted.Add(voice.Source.GameObject.Path);
    }

    public Engine Engine { get; }

    /// <summary>Paths of the objects whose sounds started, in order.</summary>
    public List<string> SoundsStarted { get; } = new();

    public long Frame => Engine.Time.Frame;

    /// <summary>Loads the scene anew (run-wide values stay as they are) and runs its first frame.</summary>
    public void Load(string scene)
    {
        Engine.Scenes.LoadNow(scene);
        Engine.Step();
    }

    public GameObject this[string path] => Engine.Find(path) ?? throw new Xunit.Sdk.XunitException($"no object {path}");

    public T Tool<T>(string path) where T : Behaviour => this[path].Get<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} on {path}");

    public Vector2 Screen(Vector2 world) => Engine.Camera.WorldToScreen(new Vector3(world, 0));

    /// <summary>Points that went through the screen and back agree to a hair, not to the bit.</summary>
    public static void Near(Vector3 expected, Vector3 actual)
    {
        if (Vector3.Distance(expected, actual) > 1e-4f) throw new Xunit.Sdk.XunitException($"expected {expected}, found {actual}");
    }

    public static void Near(Vector2 expected, Vector3 actual) => Near(new Vector3(expected, 0), actual);

    public static Vector2 XY(GameObject o) => new(o.Position.X, o.Position.Y);

    /// <summary>The finger goes down on a world point (one frame: the press).</summary>
    public void Press(Vector2 world)
    {
        Engine.Pointer.Press(Screen(world));
        Engine.Step();
    }

    public void Press(GameObject o) => Press(XY(o));

    /// <summary>The finger moves to a world point (one frame: a drag step while it is down).</summary>
    public void Move(Vector2 world)
    {
        Engine.Pointer.Move(Screen(world));
        Engine.Step();
    }

    public void Move(GameObject o) => Move(XY(o));

    public void Release()
    {
        Engine.Pointer.Release();
        Engine.Step();
    }

    public void Frames(int n) => Engine.Frames(n);

    /// <summary>Runs frames until the condition holds, at most <paramref name="limit"/>; returns how many ran.</summary>
    public int Until(Func<bool> condition, int limit = 1000)
    {
        for (int n = 1; n <= limit; n++)
        {
            Engine.Step();
            if (condition()) return n;
        }
        throw new Xunit.Sdk.XunitException($"not reached within {limit} frames");
    }

    /// <summary>Every line of the diagnostic log with the frame it was written in.</summary>
    public List<(long Frame, string Text)> Lines { get; } = new();

    /// <summary>The log lines written since that frame (inclusive), without the scene's own lines.</summary>
    public List<string> LinesSince(long frame) =>
        Lines.Where(l => l.Frame >= frame && !l.Text.StartsWith("scene ")).Select(l => l.Text).ToList();

    /// <summary>Frames in which the line was written.</summary>
    public List<long> FramesOf(string text) => Lines.Where(l => l.Text == text).Select(l => l.Frame).ToList();

    public Tween? Running(GameObject o, TweenKind kind) => Engine.Tweens.Running(o, kind);

    /// <summary>Whether the object pulses: a looping scale tween to that scale, each leg taking that long.</summary>
    public bool Pulses(GameObject o, float scale, float time = 0.5f) =>
        Running(o, TweenKind.Scale) is { Args: var a } && a.Loop == LoopType.PingPong && a.X == scale && a.Y == scale && a.Time == time;

    public bool Playing(string path) => this[path].Get<ParticleEffect>()!.IsPlaying;
}

/// <summary>Takes the log's stamped lines ("[frame 12] destroy") apart.</summary>
sealed class LineWriter(List<(long Frame, string Text)> lines) : TextWriter
{
    public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

    public override void WriteLine(string? value)
    {
        var line = value ?? "";
        int close = line.IndexOf("] ", StringComparison.Ordinal);
        lines.Add((long.Parse(line["[frame ".Length..close]), line[(close + 2)..]));
    }
}

/// <summary>The headless runner on a fixture scene of the game's own catalogue, with an input script.</summary>
static class FixtureRun
{
    public static (int Code, string Stderr, JsonElement Dump, string Log) Run(string scene, string script)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tidy-house-tools-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var dump = Path.Combine(folder, "state.json");
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = Program.Launch(
                ["--headless", "--data-dir", folder, "--offline", "--log", "--scene", scene,
                 "--input", Path.Combine(FixtureStage.Folder, script), "--dump", dump],
                _ => new SceneLibrary(FixtureStage.Folder, GameCatalog.Create()), stdout, stderr);
            var json = File.Exists(dump) ? JsonDocument.Parse(File.ReadAllText(dump)).RootElement.Clone() : default;
            return (code, stderr.ToString(), json, stdout.ToString());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The dumped object at a path.</summary>
    public static JsonElement Object(this JsonElement dump, string path) =>
        dump.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == path);

    public static bool Active(this JsonElement dump, string path) => dump.Object(path).GetProperty("activeInHierarchy").GetBoolean();

    public static bool HasCollider(this JsonElement dump, string path) =>
        dump.Object(path).GetProperty("collider").GetProperty("present").GetBoolean();

    public static float[] Position(this JsonElement dump, string path) =>
        dump.Object(path).GetProperty("position").EnumerateArray().Select(v => v.GetSingle()).ToArray();

    public static float Alpha(this JsonElement dump, string path) =>
        dump.Object(path).GetProperty("sprite").GetProperty("color")[3].GetSingle();

    /// <summary>A field that a tool writes into the dump under its class name.</summary>
    public static JsonElement ToolField(this JsonElement dump, string path, string className, string field) =>
        dump.Object(path).GetProperty(className).GetProperty(field);
}
