using TidyHouse.Platform;

namespace TidyHouse.Game;

/// <summary>The bed room's controller. It owns no cleaning: it answers the room's buttons. A tool button
/// eases to its pressed scale, stops reacting and shows its tools; the dressing button swaps the main area
/// for the dressing-table close-up; the back button brings the main area back with the success effect and,
/// 3 s later, stores the bed room as passed and goes to the room selection through the loading screen.
/// Which task follows which is the scene's wiring: the last task of the main area makes the dressing
/// button (and its hint) available, the last task of the close-up makes the back button available.</summary>
public sealed class mainScriptBeddRoom : Behaviour
{
    /// <summary>The scale a pressed main-area tool button eases to.</summary>
    public const float ToolButtonPressed = 0.6f;

    /// <summary>The scale a pressed close-up tool button eases to.</summary>
    public const float CloseUpButtonPressed = 0.5f;

    /// <summary>Seconds of the ending (the success effect on the tidy room) before the loading screen.</summary>
    public const float EndingSeconds = 3f;

    /// <summary>The progress value that finishing the bed room stores under "LevelPassed".</summary>
    public const int Progress = 2;

    /// <summary>The button that enters the dressing-table close-up.</summary>
    public GameObject? dressingBtn;

    /// <summary>The hint shown at the dressing button.</summary>
    public GameObject? dressingIndicator;

    /// <summary>The root of the dressing-table close-up.</summary>
    public GameObject? dressingGame;

    /// <summary>The root of the main area.</summary>
    public GameObject? MainGame;

    /// <summary>The dressing table as the main area shows it once tidy: shown on entering the close-up.</summary>
    public GameObject? arraged;

    /// <summary>The messy things on the dressing table in the main area: hidden on entering the close-up.</summary>
    public GameObject? Unarranged;

    /// <summary>The dust on the dressing table in the main area: hidden on entering the close-up.</summary>
    public GameObject? DustDressing;

    /// <summary>The button that leaves the close-up and ends the room.</summary>
    public GameObject? backToMainBtn;

    /// <summary>The room's success effect.</summary>
    public GameObject? endingParticle;

    /// <summary>The main area's button of the spray with its sponge.</summary>
    public GameObject? sprayANdSpongueBtn;

    /// <summary>The main area's button of the web duster.</summary>
    public GameObject? WebBtn;

    /// <summary>The main area's button of the mop.</summary>
    public GameObject? MopBtn;

    /// <summary>Hidden together with the main-area buttons.</summary>
    public GameObject? grid;

    /// <summary>The main area's spray and its sponge.</summary>
    public GameObject? spray, spnogue;

    /// <summary>The main area's web duster.</summary>
    public GameObject? web;

    /// <summary>The main area's mop.</summary>
    public GameObject? mop;

    /// <summary>The close-up's button of the spray with its sponge.</summary>
    public GameObject? sprayMiniBtn;

    /// <summary>The close-up's button of the web duster.</summary>
    public GameObject? webMiniBtn;

    /// <summary>The close-up's spray and its sponge.</summary>
    public GameObject? spray1, spnogue1;

    /// <summary>The close-up's web duster.</summary>
    public GameObject? web1;

    /// <summary>The strip behind the close-up's buttons: shown with them, hidden at the end.</summary>
    public GameObject? grid1;

    /// <summary>The way home in the top-left corner; it goes at the ending.</summary>
    public GameObject? homeButton;

    /// <summary>What must not be left on screen at the ending: tool strips, tools, buttons.</summary>
    public List<GameObject> leftovers = new();

    /// <summary>The layout's shape on the camera; the room starts afresh.</summary>
    protected override void Start()
    {
        ViewRatio.Apply(Engine);
        RoomRun.StartAfresh();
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

    /// <summary>Swaps the main area for the dressing-table close-up.</summary>
    public void mainToDressing()
    {
        Log("bed room: to the dressing table");
        RoomButtons.Disable(dressingBtn!);

        dressingIndicator!.SetActive(false);
        Unarranged!.SetActive(false);
        arraged!.SetActive(true);
        dressingGame!.SetActive(true);

        MainGame!.SetActive(false);
        DustDressing!.SetActive(false);
        sprayANdSpongueBtn!.SetActive(false);
        WebBtn!.SetActive(false);
        MopBtn!.SetActive(false);
        grid!.SetActive(false);

        grid1!.SetActive(true);
        sprayMiniBtn!.SetActive(true);
        webMiniBtn!.SetActive(true);

        dressingBtn!.SetActive(false);
    }

    public void sprayspongueButtonMini()
    {
        RoomButtons.Press(sprayMiniBtn!, CloseUpButtonPressed);
        spray1!.SetActive(true);
        spnogue1!.SetActive(true);
    }

    public void webMiniButton()
    {
        RoomButtons.Press(webMiniBtn!, CloseUpButtonPressed);
        web1!.SetActive(true);
    }

    /// <summary>Back to the tidy main area with the success effect; the loading screen follows 3 s later.</summary>
    public void DressingToMain()
    {
        RoomButtons.Disable(backToMainBtn!);

        MainGame!.SetActive(true);
        dressingGame!.SetActive(false);

        sprayMiniBtn!.SetActive(false);
        webMiniBtn!.SetActive(false);
        grid1!.SetActive(false);
        backToMainBtn!.SetActive(false);

        RoomRun.Ending(endingParticle!, homeButton, leftovers);

        Invoke(nameof(loading), EndingSeconds);
    }

    /// <summary>Stores the bed room as passed, unless a later room was passed already, and goes to the room selection.</summary>
    public void loading()
    {
        GameState.StoreProgress(Engine, Progress);
        LoadingScene.LoadScene(Engine, SceneCatalog.SelectionNumber);
    }


}
