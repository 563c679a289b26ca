using System.Numerics;
using TidyHouse.Desktop;
using TidyHouse.Game;
using TidyHouse.Tests.Navigation;

namespace TidyHouse.Tests.Rooms;

/// <summary>The kitchen's flow on a bare stage: one object per thing the flow touches, named as the kitchen's
/// controller named them, at the state the kitchen starts in (the main area shown, both close-ups and every
/// button but the sink's hidden, every button asleep), with the room's general behaviours wired to them as
/// the scene file wires them to its objects. Buttons carry a button, effects a particle effect, the foam
/// sprites and the plates a sprite; the plates have their drag behaviour off and two or three sprite
/// children, and all but the first have their collider off. The engine is new, and so is its run.</summary>
sealed class KitchenRig : IDisposable
{
    public static readonly string[] Buttons =
        ["onBtn", "OffBtn", "sinkBtn", "SinkToMainBtn", "StoveBtn", "StoveToMainBtn", "sprayANdSpongueBtn", "MopBtn"];

    /// <summary>The objects that are hidden when the kitchen starts.</summary>
    public static readonly string[] HiddenAtStart =
        ["onBtn", "OffBtn", "WaterParticle", "indicatorOn", "IndicatorOff", "SinkIndicator", "SinkGame", "SinkToMainBtn",
         "stoveIndicator", "StoveBtn", "MiniStove", "StoveToMainBtn", "spray", "spnogue", "mop"];

    static readonly string[] Effects = ["WaterParticle", "particle", "EndTask"];

    /// <summary>Every object the kitchen's flow touches, by the name the rig gives it, and where the scene
    /// file has it.</summary>
    public static readonly IReadOnlyList<(string Name, string Path)> Fields =
    [
        ("onBtn", "TapOn"), ("OffBtn", "TapOff"), ("WaterParticle", "SinkGame/Water"), ("buubles", "SinkGame/Foam"),
        ("buubles1", "SinkGame/Foam1"), ("indicatorOn", "TapOn/Hint"), ("IndicatorOff", "TapOff/Hint"),
        ("p1", "SinkGame/Plates/P1"), ("p2", "SinkGame/Plates/P2"), ("p3", "SinkGame/Plates/P3"), ("p4", "SinkGame/Plates/P4"),
        ("p5", "SinkGame/Plates/P5"), ("particle", "SinkGame/RackSparkle"), ("EndTask", "EndTask"), ("sinkBtn", "SinkButton"),
        ("SinkIndicator", "SinkButton/Hint"), ("mainGame", "MainGame"), ("SinkGame", "SinkGame"), ("SinkToMainBtn", "SinkBack"),
        ("stoveIndicator", "StoveButton/Hint"), ("StoveBtn", "StoveButton"), ("MiniStove", "MiniStove"),
        ("StoveToMainBtn", "StoveBack"), ("sprayANdSpongueBtn", "ToolStrip/SprayButton"), ("MopBtn", "ToolStrip/MopButton"),
        ("grid", "ToolStrip"), ("spray", "MainGame/Spray"), ("spnogue", "MainGame/Sponge"), ("mop", "MainGame/Mop"),
        ("homeButton", "Home"),
    ];

    readonly TempFolder data = new();
    readonly Dictionary<string, GameObject> objects = new();
    readonly Dictionary<string, Action> operations = new();

    public KitchenRig()
    {
        // a bare stage: no scene files and the game not attached; its run is made on first ask
        Session = GameSession.Start(new SessionSetup(null, new ServiceOptions(data.Path, Online: false))
        {
            Launcher = new RecordingLauncher(),
            AttachGame = false,
        });

        var home = Engine.CreateObject("Kitchen");
        foreach (var (name, _) in Fields)
        {
            var o = Engine.CreateObject(name);
            if (Buttons.Contains(name))
            {
                o.Ui = new UiRect();
                o.Add(new Button { Enabled = false });
            }
            if (Effects.Contains(name)) o.Add(new ParticleEffect());
            if (name.StartsWith("buubles")) o.Add(new Sprite { Color = new Rgba(0.8f, 1, 0.9f, 1) });
            if (name is ['p', >= '1' and <= '5']) MakePlate(o, name[1] - '0');
            objects[name] = o;
            if (HiddenAtStart.Contains(name)) o.SetActive(false);
            o.Add(new ShowRecorder(Shown));
        }

        home.Add(new RoomStart());
        var rack = home.Add(new PlateRack { Plates = All("p1", "p2", "p3", "p4", "p5"), Sparkles = this["particle"], WayBack = this["SinkToMainBtn"] });
        Sink = home.Add(new SinkTap
        {
            OnButton = this["onBtn"],
            OnHint = this["indicatorOn"],
            OffButton = this["OffBtn"],
            OffHint = this["IndicatorOff"],
            Water = this["WaterParticle"],
            Foam = All("buubles", "buubles1"),
            Rack = rack,
        });
        var ending = home.Add(new RoomEnding
        {
            Effect = this["EndTask"],
            HomeButton = this["homeButton"],
            Leftovers = All("grid", "sinkBtn", "StoveBtn", "onBtn", "OffBtn", "spnogue"),
            Progress = 3,
        });
        operations["sprayBtn"] = this["sprayANdSpongueBtn"].Add(new ToolButton { PressedScale = 0.5f, Tools = All("spray", "spnogue") }).Press;
        operations["mopButton"] = this["MopBtn"].Add(new ToolButton { PressedScale = 0.5f, Tools = All("mop") }).Press;
        operations["MainGameToSink"] = Swap("sinkBtn", new AreaSwap
        {
            Line = "kitchen: to the sink",
            SwitchOff = All("sinkBtn"),
            Hide = All("sinkBtn", "mainGame", "SinkIndicator", "StoveBtn", "sprayANdSpongueBtn", "MopBtn", "grid"),
            Show = All("SinkGame", "onBtn", "OffBtn"),
        });
        operations["OnButton"] = Sink.TurnOn;
        operations["OffButton"] = Sink.TurnOff;
        operations["backToMainFromMiniSink"] = Swap("SinkToMainBtn", new AreaSwap
        {
            SwitchOff = All("SinkToMainBtn"),
            Hide = All("onBtn", "OffBtn", "SinkGame", "SinkToMainBtn"),
            Show = All("sinkBtn", "stoveIndicator", "StoveBtn", "mainGame"),
            SwitchOn = All("StoveBtn"),
        });
        operations["mainToStove"] = Swap("StoveBtn", new AreaSwap
        {
            Line = "kitchen: to the stove",
            SwitchOff = All("StoveBtn"),
            Hide = All("stoveIndicator", "sinkBtn", "onBtn", "OffBtn", "mainGame", "StoveBtn"),
            Show = All("MiniStove"),
        });
        var back = Swap("StoveToMainBtn", new AreaSwap { SwitchOff = All("StoveToMainBtn"), Hide = All("MiniStove", "StoveToMainBtn"), Show = All("mainGame") });
        operations["StoveToMain"] = () => { back(); ending.End(); };

        Engine.Step(); // the room's start
        Shown.Clear();
    }

    List<GameObject> All(params string[] names) => names.Select(n => this[n]).ToList();

    Action Swap(string button, AreaSwap swap) => this[button].Add(swap).Swap;

    void MakePlate(GameObject plate, int k)
    {
        plate.Add(new Sprite { SortingOrder = 5 + k });
        plate.AddBoxCollider().Enabled = k == 1;
        plate.Add(new PlateDragging { Enabled = false });
        for (int c = 0; c < (k <= 2 ? 3 : 2); c++)
            Engine.CreateObject($"child{c}", plate).Add(new Sprite { Enabled = c < 2 });
        plate.LocalPosition = new Vector3(-1.5f, -1.4f, 0); // in the sink
    }

    public GameSession Session { get; }
    public Engine Engine => Session.Engine;
    public OutsideServices Services => Session.Services;
    public SinkTap Sink { get; }

    /// <summary>Names of the objects that came on screen, in order.</summary>
    public List<string> Shown { get; } = new();

    public GameObject this[string field] => objects[field];

    public Button Button(string field) => this[field].Get<Button>()!;

    public GameObject Plate(int k) => this[$"p{k}"];

    public void Frames(int n) => Engine.Frames(n);

    /// <summary>What the button bound to the operation does when clicked.</summary>
    public void Do(string operation) => operations[operation]();

    public IEnumerable<string> Active => Fields.Select(f => f.Name).Where(n => this[n].ActiveSelf);

    public IEnumerable<string> Awake => Buttons.Where(b => Button(b).Enabled);

    public void Dispose()
    {
        Session.Dispose();
        data.Dispose();
    }
}
