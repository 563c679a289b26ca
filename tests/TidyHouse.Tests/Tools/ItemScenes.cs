using System.Numerics;
using TidyHouse.Game;

namespace TidyHouse.Tests.Tools;

/// <summary>Loads the item fixtures and drives a finger over them; keeps the diagnostic log with frames.</summary>
static class ItemScenes
{
    public static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "fixtures", "tools2");

    static readonly BehaviourCatalog Catalog = GameCatalog.Create();

    /// <summary>A fresh engine with the scene loaded and the class-wide counts back at 0.</summary>
    public static (Engine engine, FrameLog log) Load(string scene)
    {
        var engine = new Engine();
        var log = new FrameLog(engine);
        engine.Scenes.Source = new SceneLibrary(Folder, Catalog);
        engine.Scenes.LoadNow(scene);
        return (engine, log);
    }

    /// <summary>A fresh engine with no scene, for rooms built in code, and the counts back at 0.</summary>
    public static (Engine engine, FrameLog log) Empty()
    {
        var engine = new Engine();
        return (engine, new FrameLog(engine));
    }

    /// <summary>A behaviour of a member, made as a scene file makes it: by its class name.</summary>
    public static T Create<T>(string className) where T : Behaviour => (T)Catalog.Create(className);

    public static GameObject At(this Engine e, string path) =>
        e.Find(path) ?? throw new Xunit.Sdk.XunitException($"no object at {path}");

    public static ItemCycle Item(this GameObject o) => o.GetAll<ItemCycle>().Single();

    /// <summary>Presses on the object's centre (one frame).</summary>
    public static void PressOn(this Engine e, GameObject o)
    {
        e.Pointer.Press(e.Camera.WorldToScreen(o.Position));
        e.Step();
    }

    /// <summary>Moves the held finger to a world point (one frame, so one drag step there).</summary>
    public static void MoveTo(this Engine e, Vector3 world)
    {
        e.Pointer.Move(e.Camera.WorldToScreen(world));
        e.Step();
    }

    public static void ReleaseFinger(this Engine e)
    {
        e.Pointer.Release();
        e.Step();
    }

    /// <summary>Press on the item, one drag step onto the place's centre, release: three frames.</summary>
    public static void Drop(this Engine e, GameObject item, GameObject place)
    {
        e.PressOn(item);
        e.MoveTo(place.Position);
        e.ReleaseFinger();
    }

    /// <summary>Switches on an item the way the rooms do: its box collider, then its behaviour.</summary>
    public static void SwitchOn(this GameObject item)
    {
        item.Collider!.Enabled = true;
        item.Item().Enabled = true;
    }

    /// <summary>The scale tween running on an object, if any.</summary>
    public static Tween? ScaleTween(this Engine e, GameObject o) => e.Tweens.Running(o, TweenKind.Scale);

    public static bool IsPulsingTo(this Engine e, GameObject o, float x, float y) =>
        e.ScaleTween(o) is { Args: { Loop: LoopType.PingPong, Ease: EaseType.Linear, Time: 0.5f } a } && a.X == x && a.Y == y;
}

/// <summary>Every line of an engine's diagnostic log with the frame in which it was written.</summary>
sealed class FrameLog : TextWriter
{
    readonly List<(long frame, string line)> lines = new();
    readonly System.Text.StringBuilder pending = new();

    public FrameLog(Engine engine) => engine.Log.Attach(this);

    public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

    public override void Write(char value)
    {
        if (value != '\n') { pending.Append(value); return; }
        var text = pending.ToString().TrimEnd('\r');
        pending.Clear();
        // "[frame N] line"
        int close = text.IndexOf(']');
        lines.Add((long.Parse(text[7..close]), text[(close + 2)..]));
    }

    public IReadOnlyList<(long frame, string line)> Lines => lines;

    public IEnumerable<string> In(long frame) => lines.Where(l => l.frame == frame).Select(l => l.line);

    public int Count(string line) => lines.Count(l => l.line == line);
}
