using TidyHouse.Platform;

namespace TidyHouse.Game;

/// <summary>The wash room's controller. It owns no cleaning: it answers the room's buttons. A tool button
/// eases to its pressed scale, stops reacting and shows its tools; the flush button swaps the bathroom for
/// the toilet close-up; the close-up's back button brings the bathroom back with the success effect, then
/// the whole house sparkles (the end of the game), and then come the home and replay buttons (no rating
/// prompt: that is for the grown-ups elsewhere, never over the finale). The wash room is the last room: it stores nothing and does not leave
/// by itself; its home and replay buttons load the main menu or the wash room straight away, without the
/// loading screen. Which task follows which is the scene's wiring: the last task of the bathroom makes the
/// flush button (and its hint) available, the last task of the close-up makes the back button available.</summary>
public sealed class mainScriptWashRoom : Behaviour
{
    /// <summary>The scale a pressed tool button eases to, and keeps.</summary>
    public const float PressedScale = 1.02f;

    /// <summary>The close-up's first button pulses to this scale from the scene's start.</summary>
    public const float WaitingPulse = 1.12f;

    /// <summary>Seconds of each leg of that pulse.</summary>
    public const float WaitingPulseTime = 0.5f;

    /// <summary>Seconds of the room's own ending (the burst of stars over the clean bathroom) before the
    /// whole-house finale.</summary>
    public const float EndingSeconds = 3f;

    /// <summary>Seconds of the finale (the whole house sparkling, with its tune) before the end buttons.</summary>
    public const float FinaleSeconds = 5f;

    /// <summary>The button that enters the toilet close-up.</summary>
    public GameObject? flushBtn;

    /// <summary>The root of the toilet close-up.</summary>
    public GameObject? MiniFlushGame;

    /// <summary>The root of the bathroom.</summary>
    public GameObject? MainGame;

    /// <summary>The hint shown at the flush button.</summary>
    public GameObject? indicatorFlush;

    /// <summary>The tidy toilet of the bathroom: shown when the close-up is entered.</summary>
    public GameObject? neatSeat;

    /// <summary>The close-up's button that leaves it and ends the room.</summary>
    public GameObject? bckToMainBtn;

    /// <summary>The room's success effect.</summary>
    public GameObject? endingParticles;

    /// <summary>The end button that goes to the main menu.</summary>
    public GameObject? homeBTN;

    /// <summary>The bathroom's button of the spray with its sponge.</summary>
    public GameObject? sprayANdSpongueBtn;

    /// <summary>The bathroom's button of the web duster.</summary>
    public GameObject? WebBtn;

    /// <summary>The bathroom's button of the mop.</summary>
    public GameObject? MopBtn;

    /// <summary>The bathroom's spray and its sponge.</summary>
    public GameObject? spray, spnogue;

    /// <summary>The bathroom's web duster.</summary>
    public GameObject? web;

    /// <summary>The bathroom's mop.</summary>
    public GameObject? mop;

    /// <summary>Hidden together with the bathroom's buttons.</summary>
    public GameObject? grid;

    /// <summary>The close-up's button of the green spray with its sponge; it pulses from the start.</summary>
    public GameObject? greenSprayBtn;

    /// <summary>The close-up's button of the blue spray.</summary>
    public GameObject? blueSprayBtn;

    /// <summary>The close-up's button of the water.</summary>
    public GameObject? waterBtn;

    /// <summary>Shown on entering the close-up, hidden at the ending.</summary>
    public GameObject? grid1;

    /// <summary>The close-up's green spray and its sponge.</summary>
    public GameObject? greenSpray, greenSpongue;

    /// <summary>The close-up's blue-spray tool.</summary>
    public GameObject? blueSpray;

    /// <summary>The close-up's water tool.</summary>
    public GameObject? WaterScript;

    /// <summary>The way home in the top-left corner; it goes at the ending.</summary>
    public GameObject? homeButton;

    /// <summary>What must not be left on screen at the ending: tool strips, tools, buttons.</summary>
    public List<GameObject> leftovers = new();

    /// <summary>The whole house, every room sparkling, with its longer tune: the end of the game.</summary>
    public GameObject? finale;

    /// <summary>The layout's shape on the camera, the room afresh, and the close-up's first button waiting with its pulse
    /// (it pulses while hidden too, until it is pressed).</summary>
    protected override void Start()
    {
        ViewRatio.Apply(Engine);
        RoomRun.StartAfresh();
        Engine.Tweens.ScaleTo(greenSprayBtn!, ("x", WaitingPulse), ("y", WaitingPulse), ("time", WaitingPulseTime),
            ("easetype", "linear"), ("looptype", "pingPong")).RunsWhileHidden = true;
    }

    public void sprayspongueButton()
    {
        RoomButtons.Press(sprayANdSpongueBtn!, PressedScale);
        spray!.SetActive(true);
        spnogue!.SetActive(true);
    }

    public void webButton()
    {
        RoomButtons.Press(WebBtn!, PressedScale);
        web!.SetActive(true);
    }

    public void mopButton()
    {
        RoomButtons.Press(MopBtn!, PressedScale);
        mop!.SetActive(true);
    }

    /// <summary>Swaps the bathroom for the toilet close-up.</summary>
    public void mainToSeatFlush()
    {
        Log("wash room: to the toilet");
        RoomButtons.Disable(flushBtn!);
        indicatorFlush!.SetActive(false);

        neatSeat!.SetActive(true);
        MiniFlushGame!.SetActive(true);
        MainGame!.SetActive(false);

        sprayANdSpongueBtn!.SetActive(false);
        WebBtn!.SetActive(false);
        MopBtn!.SetActive(false);
        grid!.SetActive(false);

        greenSprayBtn!.SetActive(true);
        blueSprayBtn!.SetActive(true);
        waterBtn!.SetActive(true);
        grid1!.SetActive(true);

        flushBtn!.SetActive(false);
    }

    public void greenSprayButton()
    {
        RoomButtons.Press(greenSprayBtn!, PressedScale);
        greenSpray!.SetActive(true);
        greenSpongue!.SetActive(true);
    }

    public void blueSprayButton()
    {
        RoomButtons.Press(blueSprayBtn!, PressedScale);
        blueSpray!.SetActive(true);
    }

    public void waterButton()
    {
        RoomButtons.Press(waterBtn!, PressedScale);
        WaterScript!.SetActive(true);
    }

    /// <summary>Back to the clean bathroom with the burst of stars every room ends with; then the whole
    /// house sparkles with its tune, and only then come the home and replay buttons. Nothing is stored and
    /// nothing is loaded: the room waits for home or replay.</summary>
    public void seatFlushToMain()
    {
        RoomButtons.Disable(bckToMainBtn!);

        MiniFlushGame!.SetActive(false);
        MainGame!.SetActive(true);

        greenSprayBtn!.SetActive(false);
        blueSprayBtn!.SetActive(false);
        waterBtn!.SetActive(false);
        grid1!.SetActive(false);
        bckToMainBtn!.SetActive(false);

        RoomRun.Ending(endingParticles!, homeButton, leftovers);
        StartRoutine(WholeHouse());
    }

    /// <summary>The finale after the room's own ending, then the end buttons.</summary>
    public IEnumerator<Wait?> WholeHouse()
    {
        yield return Wait.ForSeconds(EndingSeconds);
        if (finale != null)
        {
            finale.SetActive(true);
            foreach (var fx in finale.GetAll<ParticleEffect>()) fx.Play();
            foreach (var child in finale.Children)
                foreach (var fx in child.GetAll<ParticleEffect>()) fx.Play();
            Log("the whole house is clean");
            yield return Wait.ForSeconds(FinaleSeconds);
        }
        homeBTN!.SetActive(true);
    }

    /// <summary>Straight to the main menu, replacing the wash room.</summary>
    public void home() => Engine.Scenes.Load(SceneCatalog.MainMenu);

    /// <summary>The wash room again from its start.</summary>
    public void replay() => Engine.Scenes.Load(SceneCatalog.WashRoom);


}
