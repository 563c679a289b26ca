
namespace TidyHouse.Game.Navigation;

/// <summary>The main menu: the title and the play button pulse for as long as the scene lasts, the first
/// start on this install is reported once, presses of play are reported (the fade-and-load button on the
/// same button does the scene change), and the privacy panel opens and closes. While the panel is open the
/// grown-ups' other buttons (the web page, the settings gear) are hidden with the play and exit buttons.</summary>
public sealed class MainMenuScreen : Behaviour
{
    /// <summary>The scale the title swings up to and back from, 1 s each way.</summary>
    public const float TitlePulse = 1.4f;

    /// <summary>The scale the play button swings up to and back from.</summary>
    public const float PlayPulse = 1.7f;

    /// <summary>The title; pulses.</summary>
    public GameObject? Title;

    /// <summary>The play button's object; pulses.</summary>
    public GameObject? Playbutton;

    /// <summary>The privacy panel.</summary>
    public GameObject? PrivacyPolicy;

    /// <summary>Hidden while the privacy panel is open: the play button, the exit button and the panel's own button.</summary>
    public GameObject? PlayButton;
    public GameObject? Exit;
    public GameObject? PrivacyPolicyButton;

    /// <summary>Also hidden while the privacy panel is open: the website button and the settings gear.</summary>
    public List<GameObject> AlsoHidden = new();

    /// <summary>The privacy panel is open.</summary>
    public bool Opened;

    protected override void Start()
    {
        ViewRatio.Apply(Engine);
        GameRun.Of(Engine).BeforeFirstMenu = false;
        Pulse(Title!, TitlePulse);
        Pulse(Playbutton!, PlayPulse);

        if (Engine.Store.GetInt(PersistentKeys.Analytics) == 0)
        {
            AdsAndAnalytics.ReportFirstTimePlay(Engine);
            Engine.Store.SetInt(PersistentKeys.Analytics, 1);
        }
    }

    void Pulse(GameObject target, float scale) =>
        Engine.Tweens.Scale(target, x: scale, y: scale, ease: EaseType.Linear, loop: LoopType.PingPong);

    public void PlayButtonClicked() => AdsAndAnalytics.ReportPlayButtonClicked(Engine);

    /// <summary>Opens the privacy panel, or closes it when it is open.</summary>
    public void OnClickPP()
    {
        if (Opened)
        {
            PrivacyPolicy!.SetActive(false);
            PrivacyPolicyButton!.SetActive(true);
            PlayButton!.SetActive(true);
            Exit!.SetActive(true);
            foreach (var o in AlsoHidden) o.SetActive(true);
            Opened = false;
        }
        else
        {
            PrivacyPolicy!.SetActive(true);
            PrivacyPolicyButton!.SetActive(false);
            PlayButton!.SetActive(false);
            Exit!.SetActive(false);
            foreach (var o in AlsoHidden) o.SetActive(false);
            Opened = true;
        }
    }
}
