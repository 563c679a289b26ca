using System.Numerics;
using System.Reflection;
using TidyHouse.Desktop;
using TidyHouse.Game;
using TidyHouse.Platform;
using TidyHouse.Tests.Navigation;

namespace TidyHouse.Tests.Rooms;

/// <summary>The kitchen's controller on a bare stage: one object per scene reference, named after its field,
/// at the state the kitchen starts in (the main area shown, both close-ups and every button but the sink's
/// hidden, every button asleep). Buttons carry a button, effects a particle effect, the foam sprites and
/// the plates a sprite; the plates have their drag behaviour off and two or three sprite children, and all
/// but the first have their collider off. The run-wide state is fresh, and fresh again when disposed.</summary>
sealed class KitchenRig : IDisposable
{
    public static readonly string[] Buttons =
        ["onBtn", "OffBtn", "sinkBtn", "SinkToMainBtn", "StoveBtn", "StoveToMainBtn", "sprayANdSpongueBtn", "MopBtn"];

    /// <summary>The objects that are hidden when the kitchen starts.</summary>
    public static readonly string[] HiddenAtStart =
        ["onBtn", "OffBtn", "WaterParticle", "indicatorOn", "IndicatorOff", "SinkIndicator", "SinkGame", "SinkToMainBtn",
         "stoveIndicator", "StoveBtn", "MiniStove", "StoveToMainBtn", "spray", "spnogue", "mop"];

    static readonly string[] Effects = ["WaterParticle", "particle", "EndTask"];

    readonly TempFolder data = new();

    public KitchenRig()
    {
        // a bare stage: no scene files, and the game's run-wide state is not tied to this engine
        Session = GameSession.Start(new SessionSetup(null, new ServiceOptions(data.Path, Online: false))
        {
            Launcher = new RecordingLauncher(),
            AttachGame = false,
            FreshRunWideState = true,
        });

        var home = Engine.CreateObject("Kitchen");
        Kitchen = home.Add(new mainScriptKitchenScene());
        foreach (var field in Fields)
        {
            var o = Engine.CreateObject(field.Name);
            if (Buttons.Contains(field.Name))
            {
                o.Ui = new UiRect();
                o.Add(new Button { Enabled = false });
            }
            if (Effects.Contains(field.Name)) o.Add(new ParticleEffect());
            if (field.Name.StartsWith("buubles")) o.Add(new Sprite { Color = new Rgba(0.8f, 1, 0.9f, 1) });
            if (field.Name is ['p', >= '1' and <= '5']) MakePlate(o, field.Name[1] - '0');
            field.SetValue(Kitchen, o);
            if (HiddenAtStart.Contains(field.Name)) o.SetActive(false);
            o.Add(new ShowRecorder(Shown));
        }
        Engine.Step(); // the controller's start
        Shown.Clear();
    }

    void MakePlate(GameObject plate, int k)
    {
        plate.Add(new Sprite { SortingOrder = 5 + k });
        plate.AddBoxCollider().Enabled = k == 1;
        plate.Add(new PlatesDraging { Enabled = false });
        for (int c = 0; c < (k <= 2 ? 3 : 2); c++)
            Engine.CreateObject($"child{c}", plate).Add(new Sprite { Enabled = c < 2 });
        plate.LocalPosition = new Vector3(-1.5f, -1.4f, 0); // in the sink
    }

    /// <summary>The controller's scene references, in declaration order.</summary>
    public static IEnumerable<FieldInfo> Fields =>
        typeof(mainScriptKitchenScene).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(GameObject));

    public GameSession Session { get; }
    public Engine Engine => Session.Engine;
    public Services Services => Session.Services;
    public mainScriptKitchenScene Kitchen { get; }

    /// <summary>Names of the objects that came on screen, in order.</summary>
    public List<string> Shown { get; } = new();

    public GameObject this[string field] =>
        (GameObject)typeof(mainScriptKitchenScene).GetField(field)!.GetValue(Kitchen)!;

    public Button Button(string field) => this[field].Get<Button>()!;

    public GameObject Plate(int k) => this[$"p{k}"];

    public void Frames(int n) => Engine.Frames(n);

    public void Do(string operation) => Kitchen.CallOperation(operation);

    public IEnumerable<string> Active => Fields.Select(f => f.Name).Where(n => this[n].ActiveSelf);

    public IEnumerable<string> Awake => Buttons.Where(b => Button(b).Enabled);

    public void Dispose()
    {
        Session.Dispose();
        data.Dispose();
    }
}
