using System.Numerics;
using TidyHouse.Desktop;
using TidyHouse.Game;

namespace TidyHouse.Tests.Rooms;

/// <summary>The bed room loaded from its scene file on an engine with services in a fresh data folder, the
/// game attached, so its run is a fresh one. It plays the room with
/// the pointer only, the way a child would: taps a button, drags a tool over the spots its behaviour names,
/// carries a thing to its place. Where to act it reads from the tools' own fields, as a child reads the hint
/// hands; what it does is press, move and release.</summary>
sealed class BedRoomRig : IDisposable
{
    readonly TempFolder data = new();
    readonly ErrorLines errors = new();

    public BedRoomRig(string? scenesFolder = null)
    {
        Library = SceneLibrary.Discover(GameCatalog.Create(), scenesFolder);
        Session = GameSession.Start(new SessionSetup(Library, new ServiceOptions(data.Path, Online: false))
        {
            Launcher = new RecordingLauncher(),
            LogCopy = errors,
        });
    }

    public GameSession Session { get; }
    public Engine Engine => Session.Engine;

    /// <summary>Every error the engine wrote to the log in this run (a step that threw).</summary>
    public IReadOnlyList<string> Errors => errors.Lines;
    public OutsideServices Services => Session.Services;
    public SceneLibrary Library { get; }

    /// <summary>Called after every frame the rig runs (a preview may draw it).</summary>
    public Action<Engine>? AfterFrame { get; set; }

    public void Load(string scene = SceneCatalog.BedRoom) => Engine.Scenes.LoadNow(scene);

    public GameObject Object(string path) => Engine.Find(path) ?? throw new InvalidOperationException($"no object {path}");

    public T Behaviour<T>(string path) where T : Behaviour =>
        Object(path).GetAll<T>().Single();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step();
            AfterFrame?.Invoke(Engine);
        }
    }

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds * 60));

    public bool Enabled(string button) => Object(button).Get<Button>()!.Enabled;

    // ---- the pointer ----

    Vector2 ScreenOf(Vector3 world) => Engine.Camera.WorldToScreen(world);

    /// <summary>Presses and releases on the middle of a user-interface object: the click lands in the second frame.</summary>
    public void Tap(string path)
    {
        var (centre, _) = Object(path).Get<UiElement>()!.CanvasRect;
        Engine.Pointer.Press(Engine.Canvas.ToScreen(centre));
        Step();
        Engine.Pointer.Release();
        Step();
    }

    /// <summary>Presses on the middle of the object's box collider.</summary>
    public void Press(GameObject o)
    {
        var box = o.Collider!.WorldBox;
        Engine.Pointer.Press(ScreenOf(box.Center));
        Step();
    }

    /// <summary>Moves the held pointer so that the held tool's box centre goes to a world point, in
    /// <paramref name="frames"/> even steps, then holds it there for <paramref name="hold"/> frames.</summary>
    public void MoveTo(GameObject held, Vector2 boxCentre, int frames = 12, int hold = 0)
    {
        var offset = BoxOffset(held);
        var target = new Vector3(boxCentre - offset, 0);
        var from = Engine.Pointer.Position;
        var to = ScreenOf(target);
        for (int i = 1; i <= frames; i++)
        {
            Engine.Pointer.Move(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        Step(hold);
    }

    public void Release()
    {
        Engine.Pointer.Release();
        Step();
    }

    /// <summary>Where a tool's box centre sits relative to its origin, which is what follows the pointer.</summary>
    static Vector2 BoxOffset(GameObject tool)
    {
        var collider = tool.Collider;
        if (collider == null) return Vector2.Zero;
        var scale = tool.WorldScale;
        return new Vector2(collider.Offset.X * scale.X, collider.Offset.Y * scale.Y);
    }

    static Vector2 Centre(GameObject o) => o.Collider is { } c ? new(c.WorldBox.Center.X, c.WorldBox.Center.Y) : new(o.Position.X, o.Position.Y);

    // ---- the tasks, as a child does them ----

    /// <summary>Carries each item to the object named by its <c>Collider</c> field, one after the other.</summary>
    public void CarryAll(string parent)
    {
        foreach (var item in Object(parent).Children.ToArray())
        {
            var cycle = item.GetAll<ItemCycle>().Single();
            Press(item);
            MoveTo(item, Centre(cycle.Place!), frames: 15, hold: 2);
            Release();
            Step(5);
        }
    }

    /// <summary>Drags the spray onto its spot and lets go; then waits for it to spray and wake its sponge.</summary>
    public void Spray(string path)
    {
        var spray = Object(path);
        var tool = spray.GetAll<SprayTool>().Single();
        Press(spray);
        MoveTo(spray, Centre(tool.Spot!), frames: 15, hold: 2);
        Release();
        Seconds(tool.Member.Seconds + 0.5f);
    }

    /// <summary>Rubs the wipe tool over each of its spots in turn until it is finished and gone.</summary>
    public void Wipe(string path)
    {
        var tool = Object(path);
        var wipe = tool.GetAll<WipeTool>().Single();
        Press(tool);
        for (int i = 1; i <= wipe.Member.Targets; i++)
            MoveTo(tool, Centre(wipe.Target(i)!), frames: 10, hold: 42);
        Step(2);
        Release();
        Seconds(1.5f);
    }

    /// <summary>Rubs the dressing table's duster over its web.</summary>
    public void Dust(string path)
    {
        var tool = Object(path);
        var duster = tool.GetAll<DressingTableWebDuster>().Single();
        Press(tool);
        MoveTo(tool, Centre(duster.Spot!), frames: 10, hold: 44);
        Release();
        Seconds(1f);
    }

    public void Dispose()
    {
        Session.Dispose();
        data.Dispose();
    }
}

/// <summary>Keeps the log lines that report an error.</summary>
sealed class ErrorLines : TextWriter
{
    public List<string> Lines { get; } = new();
    public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

    public override void WriteLine(string? value)
    {
        if (value != null && value.Contains("] error")) Lines.Add(value);
    }
}
