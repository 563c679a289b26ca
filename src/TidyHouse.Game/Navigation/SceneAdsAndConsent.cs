
namespace TidyHouse.Game.Navigation;

/// <summary>What a scene wants from advertising, and in the main menu the privacy consent. In the main menu
/// it asks the ad service to start (when the internet is there), hides the menu's buttons and, until the
/// privacy notice has been accepted once, shows the consent pop-up after 1 s with the game's time stopped and
/// the sound effects muted. In every scene it decides whether the next loading screen asks for an
/// interstitial and shows or hides the banner; outside the main menu it reports the scene. A room that comes
/// back as it was left does both again, for the loading screen before it showed the banner.</summary>
public sealed class SceneAdsAndConsent : Behaviour, IParkAware
{
    /// <summary>Audio on objects of these names is not a sound effect: the consent leaves its volume alone.</summary>
    public const string MusicObjectName = "BGMusic";
    public const string SoundManagerName = "SoundManager";

    /// <summary>Seconds after the menu starts before the consent pop-up shows.</summary>
    public const float PopUpDelay = 1f;

    /// <summary>The volume of every sound effect once the notice is accepted.</summary>
    public const float AcceptedVolume = 0.5f;

    /// <summary>The consent pop-up with its accept button.</summary>
    public GameObject? PersonalizeObjectPopUp;

    /// <summary>The scene's buttons that are hidden and restored.</summary>
    public List<GameObject> UIButtons = new();

    /// <summary>This scene wants the banner shown.</summary>
    public bool ShowBannerAd;

    /// <summary>This scene wants an interstitial at the next full loading bar.</summary>
    public bool ShowInterstitialAds;

    /// <summary>The object that carries the exit confirmation.</summary>
    public GameObject? ExitPopUp;

    /// <summary>The game's web page, opened by the website button.</summary>
    public string? WebsiteLink;

    /// <summary>The sources found at the last muting or unmuting.</summary>
    public AudioSource[] Audios = [];

    /// <summary>Indices into <see cref="UIButtons"/> of buttons that were already hidden when the buttons
    /// were hidden; it only ever grows.</summary>
    public List<int> AlreadyHidden = new();

    /// <summary>The website button.</summary>
    public GameObject? WebsiteButton;

    /// <summary>The question for grown-ups asked before the web page opens.</summary>
    public GrownUpCheck? GrownUpCheck;

    protected override void Start()
    {
        Engine.Platform.MultiTouch = true;
        bool online = Engine.Platform.InternetReachable;

        if (Engine.Scenes.Current == SceneCatalog.MainMenu)
        {
            if (online)
            {
                Engine.Store.SetInt(PersistentKeys.ConsentSet, 1);
                AdsAndAnalytics.Initialize(Engine);
                GameRun.Of(Engine).AdsInitialised = true;
            }
            HideButtons();
            // only a stored 1 counts as accepted: anything else asks again rather than hiding the menu for good
            if (GameState.ConsentGiven(Engine)) RestoreButtons();
            else StartRoutine(StopAnimations());
        }
        else AdsAndAnalytics.ReportGameScene(Engine, Engine.Scenes.Current ?? "");
        SceneAdvertising(online);
    }

    void IParkAware.OnParked() { }

    void IParkAware.OnResumed()
    {
        AdsAndAnalytics.ReportGameScene(Engine, Engine.Scenes.Current ?? "");
        SceneAdvertising(Engine.Platform.InternetReachable);
    }

    /// <summary>What this scene wants from advertising while it is on screen: an interstitial at the next full
    /// loading bar or not, and the banner shown or hidden.</summary>
    void SceneAdvertising(bool online)
    {
        var run = GameRun.Of(Engine);
        run.ShowAds = online && ShowInterstitialAds;

        if (run.AdsInitialised)
        {
            if (!ShowBannerAd)
            {
                AdsAndAnalytics.HideBanner(Engine);
                run.BannerHidden = true;
            }
            else if (run.BannerHidden)
            {
                AdsAndAnalytics.ShowBanner(Engine);
                run.BannerHidden = false;
            }
        }
    }

    void HideButtons()
    {
        for (int i = 0; i < UIButtons.Count; i++)
        {
            if (!UIButtons[i].ActiveSelf) AlreadyHidden.Add(i);
            UIButtons[i].SetActive(false);
        }
    }

    void RestoreButtons()
    {
        for (int i = 0; i < UIButtons.Count; i++)
            if (!AlreadyHidden.Contains(i)) UIButtons[i].SetActive(true);
    }

    IEnumerator<Wait?> StopAnimations()
    {
        yield return Wait.ForSeconds(PopUpDelay);
        SetEffectsVolume(0);
        PersonalizeObjectPopUp!.SetActive(true);
        WebsiteButton!.SetActive(false);
        ExitPopUp!.SetActive(false);
        Time.TimeScale = 0;
    }

    /// <summary>Sets the volume of every active sound effect and remembers the sources found.</summary>
    void SetEffectsVolume(float volume)
    {
        var found = Engine.Audio.FindActiveSources();
        foreach (var source in found)
            if (IsSoundEffect(source)) source.Volume = volume;
        Audios = found.ToArray();
    }

    public static bool IsSoundEffect(AudioSource source) =>
        source.GameObject.Name is not (MusicObjectName or SoundManagerName);

    /// <summary>The accept button of the consent pop-up.</summary>
    public void PrivacyPolicyPopUpButtonPressed()
    {
        PersonalizeObjectPopUp!.SetActive(false);
        WebsiteButton!.SetActive(true);
        RestoreButtons();
        ExitPopUp!.SetActive(true);
        Engine.Store.SetInt(PersistentKeys.Consent, 1);
        Time.TimeScale = 1;
        SetEffectsVolume(AcceptedVolume);
    }

    /// <summary>Asks the grown-up check, and after the right answer opens the game's page (its own page
    /// shipped beside the program, unless the scene names another address) through the platform's opener.
    /// Without a check nothing is opened; when the page cannot be opened, the check's card says so.</summary>
    public void WebsiteButtonPressed()
    {
        if (GrownUpCheck == null)
        {
            Log("website: no grown-up check in this scene, so nothing is opened");
            return;
        }
        var check = GrownUpCheck;
        var address = GameLinks.AddressOf(Engine, WebsiteLink);
        check.Ask(() => GameLinks.Open(Engine, check, address));
    }
}
