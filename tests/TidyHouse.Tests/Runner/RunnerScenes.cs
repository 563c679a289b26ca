using System.Numerics;
using System.Text.Json;
using TidyHouse.Desktop;

namespace TidyHouse.Tests.Runner;

/// <summary>Follows the pointer while it is held on the object.</summary>
public sealed class Dragger : Behaviour, IPointerHandler
{
    public void OnPress() { }
    public void OnDrag() => GameObject.Position = Camera.ScreenToWorld(new Vector3(Pointer.Position, 10));
    public void OnRelease() { }
}

/// <summary>Counts clicks of the paint button and puts the count in the dump.</summary>
public sealed class ClickCounter : Behaviour, IDumpable
{
    public int Clicks;
    protected internal override void Start() => Log("counter started");
    public void WriteDump(Utf8JsonWriter json) => json.WriteNumber("clicks", Clicks);
}

/// <summary>Stops game time as soon as it starts.</summary>
public sealed class Pauser : Behaviour
{
    protected internal override void Start() => Time.TimeScale = 0;
}

/// <summary>Scenes built in code:
/// playroom — "Toy" (a draggable box in the middle of the world), "Ui" (a canvas-sized panel with the
/// click counter) with "Ui/Paint" at its top left, which paints the toy red and counts, and "Ui/Next" at
/// its bottom right, which loads the garden; garden — "Gate"; paused — stops game time;
/// mainMEnuScene — "Title". Any other name fails with a two-line message.</summary>
sealed class RunnerScenes : ISceneSource
{
    public const string MissingMessage = "scenes/{0}.scene line 1: there is no scene called {0}";

    public Action<Engine> Prepare(string name) => name switch
    {
        "playroom" => Playroom,
        "garden" => e => e.CreateObject("Gate"),
        "paused" => e => e.CreateObject("Clock").Add(new Pauser()),
        RunOptions.DefaultScene => e => e.CreateObject("Title"),
        _ => throw new InvalidDataException(string.Format(MissingMessage, name) + "\n(the scene folder has 3 files)"),
    };

    static void Playroom(Engine e)
    {
        e.StateSections.Add("runner.test", json =>
        {
            json.WriteStartObject();
            json.WriteString("scene", e.Scenes.Current);
            json.WriteEndObject();
        });
        e.StateSections.Add("runner.broken", _ => throw new InvalidOperationException("no store"));

        var toy = e.Box("Toy", 0, 0);
        toy.Add(new Dragger());

        var ui = e.CreateObject("Ui");
        ui.Ui = new UiRect { Size = Canvas.ReferenceResolution };
        var counter = ui.Add(new ClickCounter());

        var paint = e.CreateObject("Paint", ui);
        paint.Ui = new UiRect { Anchor = new Vector2(0, 1), Size = new Vector2(120, 80) };
        paint.LocalPosition = new Vector3(80, -60, 0);
        paint.Add(new Button()).AddListener(() =>
        {
            toy.Sprite!.Color = new Rgba(1, 0, 0, 1);
            counter.Clicks++;
        });

        var next = e.CreateObject("Next", ui);
        next.Ui = new UiRect { Anchor = new Vector2(1, 0), Size = new Vector2(120, 80) };
        next.LocalPosition = new Vector3(-80, 60, 0);
        next.Add(new Button()).AddListener(() => e.Scenes.Load("garden"));
        next.Add(new Image { Tint = new Rgba(0, 1, 0, 0.5f), FillAmount = 0.25f });
    }
}

/// <summary>One run of the runner through the command line, with its output.</summary>
sealed record RunResult(int Code, string Stdout, string Stderr)
{
    public static RunResult Launch(IEnumerable<string> args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Launch(args.ToArray(), _ => new RunnerScenes(), stdout, stderr);
        return new RunResult(code, stdout.ToString(), stderr.ToString());
    }

    public static RunResult Launch(string line, TempFolder data) =>
        Launch(new[] { "--data-dir", data.Path }.Concat(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)));

    public string[] StderrLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    public string LastStdoutLine => Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
}
