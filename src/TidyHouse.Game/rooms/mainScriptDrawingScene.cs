using TidyHouse.Platform;

namespace TidyHouse.Game;

/// <summary>The drawing room's controller. It owns no cleaning: it answers the room's buttons. A tool button
/// eases to its pressed scale, stops reacting and shows its tools; the window button swaps the main area for
/// the window close-up; the close-up's next button brings the tidy main area back with the success effect
/// and, 3 s later, stores the drawing room as passed and goes to the room selection through the loading
/// screen. Which task follows which is the scene's wiring: the last task of the main area makes the window
/// button (and its hint) available, the last task of the close-up makes the next button available.</summary>
public sealed class mainScriptDrawingScene : Behaviour
{
    /// <summary>The scale a pressed tool button eases to (main area, and the close-up's spray).</summary>
    public const float ToolButtonPressed = 0.6f;

    /// <summary>The scale the pressed green-spray button eases to.</summary>
    public const float GreenSprayPressed = 0.8f;

    /// <summary>The scale the pressed watering button eases to.</summary>
    public const float WaterPressed = 0.7f;

    /// <summary>The close-up's spray button waits with this pulse from the scene's start: linear, 0.5 s each
    /// way, back and forth.</summary>
    public const float WaitingPulse = 0.7f, WaitingPulseTime = 0.5f;

    /// <summary>Seconds of the ending (the success effect on the tidy room) before the loading screen.</summary>
    public const float EndingSeconds = 3f;

    /// <summary>The progress value that finishing the drawing room stores under "LevelPassed".</summary>
    public const int Progress = 1;

    /// <summary>The root of the main area.</summary>
    public GameObject? mainGame;

    /// <summary>The root of the window close-up.</summary>
    public GameObject? windowGame;

    /// <summary>The hint shown at the window button.</summary>
    public GameObject? indicatorForWindowGame;

    /// <summary>The button that enters the window close-up.</summary>
    public GameObject? WindowButton;

    /// <summary>The close-up's button of the spray with its sponge; it pulses from the start.</summary>
    public GameObject? sprayBtnn;

    /// <summary>The close-up's spray and its sponge.</summary>
    public GameObject? sprayScript, spongueScript;

    /// <summary>The close-up's button of the green spray.</summary>
    public GameObject? greenscrayBtn;

    /// <summary>The close-up's green-spray tool.</summary>
    public GameObject? greeanScrapyScript;

    /// <summary>The close-up's button of the watering tool.</summary>
    public GameObject? waterBtn;

    /// <summary>The close-up's watering tool.</summary>
    public GameObject? WaterScript;

    /// <summary>The close-up's button that leaves the close-up and ends the room.</summary>
    public GameObject? nexBTN;

    /// <summary>The room's success effect.</summary>
    public GameObject? EndingParticle;

    /// <summary>The window as the main area shows it once clean: shown on entering the close-up.</summary>
    public GameObject? cleanWindow;

    /// <summary>The close-up's button objects: shown on entering, hidden at the end.</summary>
    public GameObject? sprayBTN, GreenSprayBTN, WaterSprayBtn;

    /// <summary>The main area's button of the spray with its sponge.</summary>
    public GameObject? sprayANdSpongueBtn;

    /// <summary>The main area's button of the web duster.</summary>
    public GameObject? WebBtn;

    /// <summary>The main area's button of the mop.</summary>
    public GameObject? MopBtn;

    /// <summary>Hidden together with the main-area buttons.</summary>
    public GameObject? grid;

    /// <summary>The main area's button of the wall cleaner.</summary>
    public GameObject? cleanerBtn;

    /// <summary>The main area's spray and its sponge.</summary>
    public GameObject? spray, spnogue;

    /// <summary>The main area's web duster.</summary>
    public GameObject? web;

    /// <summary>The main area's mop.</summary>
    public GameObject? mop;

    /// <summary>The main area's wall cleaner.</summary>
    public GameObject? sprayCleaner;

    /// <summary>The way home in the top-left corner; it goes at the ending.</summary>
    public GameObject? homeButton;

    /// <summary>What must not be left on screen at the ending: tool strips, tools, buttons.</summary>
    public List<GameObject> leftovers = new();

    protected override void Start()
    {
        ViewRatio.Apply(Engine);
        RoomRun.StartAfresh();
        // the close-up's spray button pulses from the start, hidden as it is, until it is pressed
        Engine.Tweens.ScaleTo(sprayBtnn!, ("x", WaitingPulse), ("y", WaitingPulse), ("time", WaitingPulseTime),
            ("easetype", "linear"), ("looptype", "pingPong")).RunsWhileHidden = true;
    }

    public void sprayspongueButton()
    {
        RoomButtons.Press(sprayANdSpongueBtn!, ToolButtonPressed);
        spray!.SetActive(true);
        spnogue!.SetActive(true);
    }

    public void webButton()
    {
        RoomButtons.Press(WebBtn!, ToolButtonPressed);
        web!.SetActive(true);
    }

    public void mopButton()
    {
        RoomButtons.Press(MopBtn!, ToolButtonPressed);
        mop!.SetActive(true);
    }

    public void rollerCleanerr()
    {
        RoomButtons.Press(cleanerBtn!, ToolButtonPressed);
        sprayCleaner!.SetActive(true);
    }

    /// <summary>Swaps the main area for the window close-up.</summary>
    public void mainGameToWindowGame()
    {
        Log("drawing room: to the window");
        RoomButtons.Disable(WindowButton!);

        indicatorForWindowGame!.SetActive(false);
        cleanWindow!.SetActive(true);

        mainGame!.SetActive(false);
        windowGame!.SetActive(true);

        sprayANdSpongueBtn!.SetActive(false);
        WebBtn!.SetActive(false);
        MopBtn!.SetActive(false);
        grid!.SetActive(false);
        cleanerBtn!.SetActive(false);

        sprayBTN!.SetActive(true);
        GreenSprayBTN!.SetActive(true);
        WaterSprayBtn!.SetActive(true);

        WindowButton!.SetActive(false);
    }

    public void sprayBtn()
    {
        RoomButtons.Press(sprayBtnn!, ToolButtonPressed);
        sprayScript!.SetActive(true);
        spongueScript!.SetActive(true);
    }

    /// <summary>Shows the close-up's sponge; the button stays as it is.</summary>
    public void sponguebtn() => spongueScript!.SetActive(true);

    public void greenSpray()
    {
        RoomButtons.Press(greenscrayBtn!, GreenSprayPressed);
        greeanScrapyScript!.SetActive(true);
    }

    public void waterTool()
    {
        RoomButtons.Press(waterBtn!, WaterPressed);
        WaterScript!.SetActive(true);
    }

    /// <summary>A button operation that does nothing.</summary>
    public void wallCleaner() { }

    /// <summary>Back to the tidy main area with the success effect; the loading screen follows 3 s later.
    /// The next button goes at once, so the ending runs only once.</summary>
    public void nextButton()
    {
        windowGame!.SetActive(false);
        mainGame!.SetActive(true);

        sprayBTN!.SetActive(false);
        GreenSprayBTN!.SetActive(false);
        WaterSprayBtn!.SetActive(false);
        nexBTN!.SetActive(false);

        RoomRun.Ending(EndingParticle!, homeButton, leftovers);

        Invoke(nameof(loading), EndingSeconds);
    }

    /// <summary>Stores the drawing room as passed, unless a later room was passed already, and goes to the room selection.</summary>
    public void loading()
    {
        GameState.StoreProgress(Engine, Progress);
        LoadingScene.LoadScene(Engine, SceneCatalog.SelectionNumber);
    }


}
