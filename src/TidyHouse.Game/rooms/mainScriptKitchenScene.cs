using System.Text.Json;
using TidyHouse.Platform;

namespace TidyHouse.Game;

/// <summary>The kitchen's controller. It answers the kitchen's buttons: the two tool buttons of the main
/// area, the buttons that go into and out of the sink and the stove close-ups, and the sink's tap. The tap
/// is the controller's own: turning it on runs the water and melts the foam on the plate in the sink;
/// turning it off puts the rinsed plate on the rack and lets the next plate be picked up. The fifth plate
/// on the rack sparkles and brings up the way back to the kitchen. The stove's back button ends the room:
/// the success effect on the clean kitchen and, 3 s later, the kitchen stored as passed and the room
/// selection through the loading screen. Which task follows which is the scene's wiring: the main area's
/// last task makes the sink button available, the stove's last task the stove's back button.</summary>
public sealed class mainScriptKitchenScene : Behaviour, IDumpable
{
    /// <summary>The scale a pressed tool button eases to.</summary>
    public const float ToolButtonPressed = 0.5f;

    /// <summary>The foam melts in this many steps while the water runs, one every <see cref="FoamStepSeconds"/>.</summary>
    public const int FoamSteps = 15;

    /// <summary>Alpha each foam sprite loses per step: 2.25 in all, so foam at 1 ends well below 0 (unseen).</summary>
    public const float FoamFade = 0.15f;

    public const float FoamStepSeconds = 0.3f;

    /// <summary>Wait before a rinsed plate starts for the rack, the length of its move, and the wait after it.</summary>
    public const float PlateStep = 0.5f;

    /// <summary>Sorting order of a plate's own sprite while it travels to the rack, and once it is there.</summary>
    public const int TravellingOrder = SortingLayers.Held, RackOrder = SortingLayers.RestingLook;

    /// <summary>Child of the first two plates that shows them lying on the rack.</summary>
    public const int RackLookChild = 2;

    /// <summary>Seconds of the ending (the success effect on the clean kitchen) before the loading screen.</summary>
    public const float EndingSeconds = 3f;

    /// <summary>The progress value that finishing the kitchen stores under "LevelPassed".</summary>
    public const int Progress = 3;

    public const string AllPlatesLine = "all done cleaned";
    public const string SinkLine = "kitchen: to the sink";
    public const string StoveLine = "kitchen: to the stove";

    /// <summary>Where each plate rests on the rack, in its parent's space: two lie on the upper shelf, three
    /// stand in the lower row.</summary>
    public static readonly IReadOnlyList<(float X, float Y)> RackPoints =
    [
        (4.28f, 0.44f),
        (4.24f, 0.52f),
        (2.78f, -0.87f),
        (3.67f, -0.79f),
        (4.41f, -0.84f),
    ];

    /// <summary>The tap-on button of the sink.</summary>
    public GameObject? onBtn;

    /// <summary>The tap-off button of the sink.</summary>
    public GameObject? OffBtn;

    /// <summary>The running water: an object with a particle effect.</summary>
    public GameObject? WaterParticle;

    /// <summary>The two foam sprites on the plate in the sink.</summary>
    public GameObject? buubles, buubles1;

    /// <summary>The hint at the tap-on button.</summary>
    public GameObject? indicatorOn;

    /// <summary>The hint at the tap-off button.</summary>
    public GameObject? IndicatorOff;

    /// <summary>The five plates, each with a sprite, a box collider and the plate-drag behaviour; the first two
    /// have a third child with a sprite, their look on the rack.</summary>
    public GameObject? p1, p2, p3, p4, p5;

    /// <summary>Sparkles when the fifth plate is on the rack.</summary>
    public GameObject? particle;

    /// <summary>The room's success effect.</summary>
    public GameObject? EndTask;

    /// <summary>Plates rinsed since the last reset: the fifth plate and entering the kitchen set it back to 0.</summary>
    public static int count;

    /// <summary>The button that enters the sink close-up.</summary>
    public GameObject? sinkBtn;

    /// <summary>The hint at the sink button.</summary>
    public GameObject? SinkIndicator;

    /// <summary>The root of the main area.</summary>
    public GameObject? mainGame;

    /// <summary>The root of the sink close-up.</summary>
    public GameObject? SinkGame;

    /// <summary>The button that leaves the sink close-up.</summary>
    public GameObject? SinkToMainBtn;

    /// <summary>The hint at the stove button.</summary>
    public GameObject? stoveIndicator;

    /// <summary>The button that enters the stove close-up.</summary>
    public GameObject? StoveBtn;

    /// <summary>The root of the stove close-up.</summary>
    public GameObject? MiniStove;

    /// <summary>The button that leaves the stove close-up and ends the room.</summary>
    public GameObject? StoveToMainBtn;

    /// <summary>The main area's button of the spray with its sponge.</summary>
    public GameObject? sprayANdSpongueBtn;

    /// <summary>The main area's button of the mop.</summary>
    public GameObject? MopBtn;

    /// <summary>Hidden together with the main-area buttons.</summary>
    public GameObject? grid;

    /// <summary>The main area's spray and its sponge.</summary>
    public GameObject? spray, spnogue;

    /// <summary>The main area's mop.</summary>
    public GameObject? mop;

    /// <summary>Sets the run-wide plate count back to its value at program start.</summary>
    internal static void ResetRunWide() => count = 0;

    /// <summary>The way home in the top-left corner; it goes at the ending.</summary>
    public GameObject? homeButton;

    /// <summary>What must not be left on screen at the ending: tool strips, tools, buttons.</summary>
    public List<GameObject> leftovers = new();

    /// <summary>The layout's shape on the camera; the kitchen starts afresh, from the first plate.</summary>
    protected override void Start()
    {
        ViewRatio.Apply(Engine);
        RoomRun.StartAfresh();
    }

    public void sprayBtn()
    {
        RoomButtons.Press(sprayANdSpongueBtn!, ToolButtonPressed);
        spray!.SetActive(true);
        spnogue!.SetActive(true);
    }

    public void mopButton()
    {
        RoomButtons.Press(MopBtn!, ToolButtonPressed);
        mop!.SetActive(true);
    }

    /// <summary>Swaps the main area for the sink close-up with its tap buttons.</summary>
    public void MainGameToSink()
    {
        Log(SinkLine);

        RoomButtons.Disable(sinkBtn!);
        sinkBtn!.SetActive(false);
        mainGame!.SetActive(false);
        SinkIndicator!.SetActive(false);
        StoveBtn!.SetActive(false);

        SinkGame!.SetActive(true);

        sprayANdSpongueBtn!.SetActive(false);
        MopBtn!.SetActive(false);
        grid!.SetActive(false);

        onBtn!.SetActive(true);
        OffBtn!.SetActive(true);
    }

    /// <summary>The tap on: the water runs and the foam melts; the tap-off button follows 4.5 s later.</summary>
    public void OnButton()
    {
        indicatorOn!.SetActive(false);
        RoomButtons.Disable(onBtn!);

        WaterParticle!.SetActive(true);
        WaterParticle.Get<ParticleEffect>()!.Play();

        StartRoutine(bubbless());
    }

    /// <summary>The tap off: one more plate rinsed; it goes to the rack.</summary>
    public void OffButton()
    {
        count++;

        IndicatorOff!.SetActive(false);
        RoomButtons.Disable(OffBtn!);

        WaterParticle!.SetActive(false);
        WaterParticle.Get<ParticleEffect>()!.Stop();

        StartRoutine(PlacePlattes());
    }

    /// <summary>Back to the main area from the sink: the sink button stays dead, the stove button comes up.</summary>
    public void backToMainFromMiniSink()
    {
        RoomButtons.Disable(SinkToMainBtn!);

        sinkBtn!.SetActive(true); // seen again, but its click stays off
        onBtn!.SetActive(false);
        OffBtn!.SetActive(false);

        stoveIndicator!.SetActive(true);
        StoveBtn!.SetActive(true);
        StoveBtn.Get<Button>()!.Enabled = true;

        mainGame!.SetActive(true);
        SinkGame!.SetActive(false);
        SinkToMainBtn!.SetActive(false);
    }

    /// <summary>Swaps the main area for the stove close-up.</summary>
    public void mainToStove()
    {
        Log(StoveLine);

        RoomButtons.Disable(StoveBtn!);
        stoveIndicator!.SetActive(false);
        sinkBtn!.SetActive(false);
        onBtn!.SetActive(false);
        OffBtn!.SetActive(false);
        mainGame!.SetActive(false);

        MiniStove!.SetActive(true);
        StoveBtn!.SetActive(false);
    }

    /// <summary>Back to the clean kitchen with the success effect; the loading screen follows 3 s later.</summary>
    public void StoveToMain()
    {
        RoomButtons.Disable(StoveToMainBtn!);

        mainGame!.SetActive(true);

        MiniStove!.SetActive(false);
        StoveToMainBtn!.SetActive(false);

        RoomRun.Ending(EndTask!, homeButton, leftovers);

        Invoke(nameof(loading), EndingSeconds);
    }

    /// <summary>Stores the kitchen as passed, unless a later room was passed already, and goes to the room selection.</summary>
    public void loading()
    {
        GameState.StoreProgress(Engine, Progress);
        LoadingScene.LoadScene(Engine, SceneCatalog.SelectionNumber);
    }

    /// <summary>The foam on the plate melts while the water runs: both foam sprites lose 0.15 of alpha
    /// fifteen times, 0.3 s apart, down to nothing; then the tap-off button and its hint come up.</summary>
    public IEnumerator<Wait?> bubbless()
    {
        for (int i = 0; i < FoamSteps; i++)
        {
            Melt(buubles!);
            Melt(buubles1!);
            yield return Wait.ForSeconds(FoamStepSeconds);
        }
        IndicatorOff!.SetActive(true);
        OffBtn!.Get<Button>()!.Enabled = true;
    }

    /// <summary>The rinsed plate (number <see cref="count"/>) goes to the rack half a second after the tap is
    /// off and is there half a second later; then the next plate can be picked up. Should the count have run
    /// ahead meanwhile, the plates it names follow one after another.</summary>
    public IEnumerator<Wait?> PlacePlattes()
    {
        int k = count;
        if (k < 1 || k > 5) yield break;
        yield return Wait.ForSeconds(PlateStep);
        while (true)
        {
            var plate = Plate(k);
            if (k <= 2)
            {
                plate.Sprite!.Enabled = false;
                plate.GetChild(RackLookChild).Sprite!.Enabled = true;
            }
            else plate.Sprite!.SortingOrder = TravellingOrder;
            if (k == 5) count = 0;

            var (x, y) = RackPoints[k - 1];
            Engine.Tweens.MoveTo(plate, ("x", x), ("y", y), ("islocal", true), ("easetype", "linear"), ("time", PlateStep));
            yield return Wait.ForSeconds(PlateStep);
            plate.Sprite!.SortingOrder = RackOrder;

            if (k == 5)
            {
                particle!.Get<ParticleEffect>()!.Play();
                SinkToMainBtn!.SetActive(true);
                Log(AllPlatesLine);
                yield break;
            }

            var next = Plate(k + 1);
            next.GetBehaviour(nameof(PlatesDraging))!.Enabled = true;
            next.Collider!.Enabled = true;

            int later = 0;
            for (int j = k + 1; j <= 5; j++)
                if (count == j) { later = j; break; }
            if (later == 0) yield break;
            yield return Wait.ForSeconds(PlateStep);
            k = later;
        }
    }

    GameObject Plate(int k) => k switch
    {
        1 => p1!,
        2 => p2!,
        3 => p3!,
        4 => p4!,
        5 => p5!,
        _ => throw new ArgumentOutOfRangeException(nameof(k)),
    };

    /// <summary>White with 0.15 less alpha, below zero too.</summary>
    static void Melt(GameObject foam)
    {
        var sprite = foam.Sprite!;
        // never below nothing: the next plate's foam grows from 0 and is full after the same rubs as the first
        sprite.Color = new Rgba(1, 1, 1, MathF.Max(0, sprite.Color.A - FoamFade));
    }



    public void WriteDump(Utf8JsonWriter json) => json.WriteNumber(nameof(count), count);
}
