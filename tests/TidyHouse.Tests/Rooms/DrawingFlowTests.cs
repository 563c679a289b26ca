using System.Numerics;
using TidyHouse.Game;
using TidyHouse.Tests.Navigation;

namespace TidyHouse.Tests.Rooms;

/// <summary>The drawing room's flow on its own: one object per thing the flow touches, named as the room's
/// controller class named them, in the states the room's scene gives them at the start, with the room's general
/// behaviours wired to them as the scene file wires them to its objects. Every button object carries a
/// button and a place on the canvas; each object records when it is shown.</summary>
sealed class DrawingFlowRig : IDisposable
{
    public static readonly string[] Buttons =
        ["WindowButton", "sprayBtnn", "greenscrayBtn", "waterBtn", "nexBTN", "sprayANdSpongueBtn", "WebBtn", "MopBtn", "cleanerBtn"];

    /// <summary>Objects the room starts with hidden.</summary>
    static readonly string[] StartHidden =
        ["windowGame", "indicatorForWindowGame", "sprayBtnn", "sprayScript", "spongueScript", "greenscrayBtn", "greeanScrapyScript",
         "waterBtn", "WaterScript", "nexBTN", "EndingParticle", "cleanWindow", "sprayBTN", "GreenSprayBTN", "WaterSprayBtn",
         "spray", "spnogue", "web", "mop", "sprayCleaner"];

    /// <summary>Every object the flow touches, by the name the rig gives it, and where the scene file has it
    /// (the window's three buttons are two objects here: one the flow presses, one it shows and hides).</summary>
    public static readonly IReadOnlyList<(string Name, string Path)> Fields =
    [
        ("mainGame", "Room"), ("windowGame", "Window"), ("indicatorForWindowGame", "Canvas/WindowHint"),
        ("WindowButton", "Canvas/WindowButton"), ("sprayBtnn", "Canvas/WindowSprayButton"),
        ("sprayScript", "Window/Tools/SprayHolder/Spray"), ("spongueScript", "Window/Tools/Sponge"),
        ("greenscrayBtn", "Canvas/WiperButton"), ("greeanScrapyScript", "Window/Tools/Wiper"), ("waterBtn", "Canvas/WaterButton"),
        ("WaterScript", "Window/Tools/CanHolder/Can"), ("nexBTN", "Canvas/NextButton"), ("EndingParticle", "Ending"),
        ("cleanWindow", "Room/CleanWindow"), ("sprayBTN", "Canvas/WindowSprayButton"), ("GreenSprayBTN", "Canvas/WiperButton"),
        ("WaterSprayBtn", "Canvas/WaterButton"), ("sprayANdSpongueBtn", "Canvas/SprayButton"), ("WebBtn", "Canvas/WebButton"),
        ("MopBtn", "Canvas/MopButton"), ("grid", "Canvas/Toolbar"), ("cleanerBtn", "Canvas/RollerButton"),
        ("spray", "Room/Tools/SprayHolder/Spray"), ("spnogue", "Room/Tools/Sponge"), ("web", "Room/Tools/Duster"),
        ("mop", "Room/Tools/Mop"), ("sprayCleaner", "Room/Tools/Roller"), ("homeButton", "Home"),
    ];

    readonly LoadingRig rig = new();
    readonly Dictionary<string, GameObject> objects = new();
    readonly Dictionary<string, Action> operations = new();

    public DrawingFlowRig()
    {
        int slot = 0;
        var holder = Engine.CreateObject("Controller");
        foreach (var (field, _) in Fields)
        {
            var o = Engine.CreateObject(field);
            if (Buttons.Contains(field))
            {
                o.Ui = new UiRect { Anchor = Vector2.Zero, Size = new(100, 100) };
                o.LocalPosition = new Vector3(60 + 110 * slot++, 60, 0);
                o.Add(new Button());
            }
            if (field == "EndingParticle") o.Add(new ParticleEffect { Burst = 5, Duration = 0.5f });
            o.Add(new ShowRecorder(Shown));
            if (StartHidden.Contains(field)) o.SetActive(false);
            objects[field] = o;
        }

        holder.Add(new RoomStart());
        holder.Add(new WaitingPulse { Button = this["sprayBtnn"], Scale = 0.7f, Seconds = 0.5f });
        var ending = holder.Add(new RoomEnding { Effect = this["EndingParticle"], HomeButton = this["homeButton"], Leftovers = All("grid"), Progress = 1 });
        Tool("sprayspongueButton", "sprayANdSpongueBtn", 0.6f, "spray", "spnogue");
        Tool("webButton", "WebBtn", 0.6f, "web");
        Tool("mopButton", "MopBtn", 0.6f, "mop");
        Tool("rollerCleanerr", "cleanerBtn", 0.6f, "sprayCleaner");
        Tool("sprayBtn", "sprayBtnn", 0.6f, "sprayScript", "spongueScript");
        Tool("greenSpray", "greenscrayBtn", 0.8f, "greeanScrapyScript");
        Tool("waterTool", "waterBtn", 0.7f, "WaterScript");
        var toWindow = this["WindowButton"].Add(new AreaSwap
        {
            Line = "drawing room: to the window",
            SwitchOff = All("WindowButton"),
            Hide = All("indicatorForWindowGame", "mainGame", "sprayANdSpongueBtn", "WebBtn", "MopBtn", "grid", "cleanerBtn", "WindowButton"),
            Show = All("cleanWindow", "windowGame", "sprayBTN", "GreenSprayBTN", "WaterSprayBtn"),
        });
        operations["mainGameToWindowGame"] = toWindow.Swap;
        var back = this["nexBTN"].Add(new AreaSwap
        {
            Hide = All("windowGame", "sprayBTN", "GreenSprayBTN", "WaterSprayBtn", "nexBTN"),
            Show = All("mainGame"),
        });
        operations["nextButton"] = () => { back.Swap(); ending.End(); };
        Shown.Clear();
    }

    List<GameObject> All(params string[] fields) => fields.Select(f => this[f]).ToList();

    void Tool(string operation, string button, float pressed, params string[] tools) =>
        operations[operation] = this[button].Add(new ToolButton { PressedScale = pressed, Tools = All(tools) }).Press;

    public Engine Engine => rig.Engine;
    public LoadingRig Loading => rig;
    public List<string> Shown { get; } = new();

    public GameObject this[string field] => objects[field];

    public Button ButtonOf(string field) => this[field].Get<Button>()!;

    /// <summary>Which of the flow's objects are active, by name.</summary>
    public Dictionary<string, bool> Active() => Fields.ToDictionary(f => f.Name, f => this[f.Name].ActiveSelf);

    /// <summary>Binds the click of a button to an operation of the flow, as the scene file does.</summary>
    public void Bind(string button, string operation) => ButtonOf(button).AddListener(operations[operation]);

    /// <summary>What a button bound to the operation does when clicked.</summary>
    public void Do(string operation) => operations[operation]();

    public void Tap(string field)
    {
        var (centre, _) = ButtonOf(field).CanvasRect;
        Engine.Pointer.Press(Engine.Canvas.ToScreen(centre));
        Engine.Step();
        Engine.Pointer.Release();
        Engine.Step();
    }

    /// <summary>Runs the first frame (the start steps); what was shown by the scene's start is forgotten.</summary>
    public void Start()
    {
        Engine.Step();
        Shown.Clear();
    }

    public void Dispose() => rig.Dispose();
}

public class DrawingFlowTests
{
    [Fact]
    public void The_start_sets_the_display_aspect_and_starts_the_close_up_spray_buttons_waiting_pulse_while_it_is_hidden()
    {
        using var rig = new DrawingFlowRig();
        rig.Engine.ScreenSize = new Vector2(1000, 1000);

        rig.Start();

        Assert.Equal(ViewRatio.Ratio, rig.Engine.Camera.Aspect);
        var pulse = rig.Engine.Tweens.Running(rig["sprayBtnn"], TweenKind.Scale);
        Assert.NotNull(pulse);
        Assert.Equal(new TweenArgs(X: 0.7f, Y: 0.7f, Time: 0.5f, Ease: EaseType.Linear, Loop: LoopType.PingPong), pulse!.Args);
        Assert.False(rig["sprayBtnn"].ActiveSelf);

        // hidden as it is, it swings: down to 0.7 half a second after the start (a frame of it has run)
        float start = rig["sprayBtnn"].LocalScale.X;
        rig.Engine.Frames(29);
        Assert.Equal(0.7f, rig["sprayBtnn"].LocalScale.X, 2);
        Assert.NotEqual(0.7f, start, 2);
    }

    // each tool button: the operation bound to it, its pressed scale, and the objects it shows, in order
    [Theory]
    [InlineData("sprayspongueButton", "sprayANdSpongueBtn", 0.6f, "spray spnogue")]
    [InlineData("webButton", "WebBtn", 0.6f, "web")]
    [InlineData("mopButton", "MopBtn", 0.6f, "mop")]
    [InlineData("rollerCleanerr", "cleanerBtn", 0.6f, "sprayCleaner")]
    [InlineData("sprayBtn", "sprayBtnn", 0.6f, "sprayScript spongueScript")]
    [InlineData("greenSpray", "greenscrayBtn", 0.8f, "greeanScrapyScript")]
    [InlineData("waterTool", "waterBtn", 0.7f, "WaterScript")]
    public void A_tool_button_eases_to_its_pressed_scale_in_place_of_its_pulse_stops_reacting_and_shows_its_tools(
        string operation, string button, float pressed, string tools)
    {
        using var rig = new DrawingFlowRig();
        rig.Start();
        var target = rig[button];
        target.SetActive(true);
        rig.Bind(button, operation);
        // the hand-off of the task before: the button reacts and pulses
        rig.ButtonOf(button).Enabled = true;
        rig.Engine.Tweens.Scale(target, x: 0.9f, y: 0.9f, seconds: 0.5f, ease: EaseType.Linear, loop: LoopType.PingPong);
        rig.Engine.Frames(10);
        var before = rig.Active();
        rig.Shown.Clear();

        rig.Tap(button);

        Assert.Equal(tools.Split(' '), rig.Shown);
        Assert.False(rig.ButtonOf(button).Enabled);
        var after = rig.Active();
        foreach (var tool in tools.Split(' ')) before[tool] = true;
        Assert.Equal(before, after);

        // a second tap does nothing, and the button settles at its pressed scale for good
        rig.Shown.Clear();
        rig.Tap(button);
        rig.Engine.Frames(90);
        Assert.Empty(rig.Shown);
        Assert.Null(rig.Engine.Tweens.Running(target, TweenKind.Scale));
        Assert.Equal(new Vector3(pressed, pressed, 1), target.LocalScale);
    }

    [Fact]
    public void The_window_button_swaps_the_room_for_the_window_and_hides_the_rooms_buttons_whether_or_not_their_tools_ran()
    {
        using var rig = new DrawingFlowRig();
        rig.Start();
        // the mop has handed over: the window button reacts and its hint shows; the web duster never ran
        rig.ButtonOf("WindowButton").Enabled = true;
        rig["indicatorForWindowGame"].SetActive(true);
        rig.Shown.Clear();
        var before = rig.Active();

        rig.Do("mainGameToWindowGame");

        Assert.Equal(["cleanWindow", "windowGame", "sprayBTN", "GreenSprayBTN", "WaterSprayBtn"], rig.Shown);
        Assert.False(rig.ButtonOf("WindowButton").Enabled);
        var expected = new Dictionary<string, bool>(before)
        {
            ["WindowButton"] = false,
            ["indicatorForWindowGame"] = false,
            ["cleanWindow"] = true,
            ["mainGame"] = false,
            ["windowGame"] = true,
            ["sprayANdSpongueBtn"] = false,
            ["WebBtn"] = false,
            ["MopBtn"] = false,
            ["grid"] = false,
            ["cleanerBtn"] = false,
            ["sprayBTN"] = true,
            ["GreenSprayBTN"] = true,
            ["WaterSprayBtn"] = true,
        };
        Assert.Equal(expected, rig.Active());
    }

    [Fact]
    public void The_next_button_brings_the_room_back_with_the_success_effect_and_three_seconds_later_stores_1_and_goes_to_the_selection()
    {
        using var rig = new DrawingFlowRig();
        rig.Start();
        rig.Do("mainGameToWindowGame");
        rig["nexBTN"].SetActive(true); // the window's last task brought it up
        rig.Shown.Clear();

        rig.Do("nextButton");

        Assert.Equal(["mainGame", "EndingParticle"], rig.Shown);
        Assert.True(rig["EndingParticle"].Get<ParticleEffect>()!.IsPlaying);
        var active = rig.Active();
        Assert.All(new[] { "windowGame", "sprayBTN", "GreenSprayBTN", "WaterSprayBtn", "nexBTN" }, f => Assert.False(active[f], f));
        Assert.True(active["mainGame"] && active["EndingParticle"] && active["cleanWindow"]);

        // the room stays on screen with its effect for 3 s of game time, which stands still while time is stopped
        rig.Engine.Time.TimeScale = 0;
        rig.Engine.Frames(400);
        rig.Engine.Time.TimeScale = 1;
        rig.Engine.Frames(178);
        Assert.Equal(0, rig.Engine.Store.GetInt(PersistentKeys.LevelPassed));
        Assert.False(rig.Engine.Scenes.IsLoading);

        rig.Engine.Frames(3);
        Assert.Equal(1, rig.Engine.Store.GetInt(PersistentKeys.LevelPassed));
        Assert.Equal(SceneCatalog.SelectionNumber, GameRun.Of(rig.Engine).SceneNumber);
        Assert.Contains("scene requested for the next frame: LoadingScene", rig.Engine.Log.Recent);
    }
}
