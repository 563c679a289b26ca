using System.Text.Json;

namespace TidyHouse.Game.Navigation;

/// <summary>The prompt that asks the grown-ups to rate the game in the app store: a dimmer fades in, the
/// prompt shows and the game's time stops until rate or later is chosen. A scene offers it by counting its
/// starts in this run (every few) or shows it itself; once rate has been pressed, the counted prompt never
/// comes again. The back key counts as later while the prompt is up, so that leaving the scene never takes
/// a stopped clock along. The rate button first asks the grown-up check; only the right answer opens the
/// rating page, and only a page the computer reports as opened counts as rated (a failure is told on the
/// check's card). A scene without a rating address (the desktop's, where there is no app store to go to)
/// never shows the prompt at all. A counted prompt waits for the room selection's start-up slide (the
/// reward for a room just cleaned) to end, and for the scene's fader to have uncovered the screen (the
/// prompt stops the game's clock, which would leave the fader's veil standing over it), before it fades
/// in.</summary>
public sealed class RateUsPrompt : Behaviour, IDumpable
{
    /// <summary>Seconds of the dimmer's fade in and out.</summary>
    public const float FadeSeconds = 0.5f;

    /// <summary>Alpha of the dimmer while the prompt is up.</summary>
    public const float DimmerAlpha = 0.5f;

    /// <summary>The dimmer behind the prompt; it takes touches while the prompt is up.</summary>
    public Image? BlackTexture;

    /// <summary>The prompt with its two buttons.</summary>
    public GameObject? RateUsPopUp;

    /// <summary>The address of the game's rating page (in a phone's app store: "market://details?id="
    /// and the game's identifier); empty for none, and then no prompt shows.</summary>
    public string RateUsLink = "";

    /// <summary>The prompt is offered by counting the starts of this scene.</summary>
    public bool IsCounterBased;

    /// <summary>The counting period.</summary>
    public int VisitsPerPrompt = 4;

    /// <summary>Counting state for the run, of the child playing: each child's visits count apart
    /// (<see cref="GameRun.RateCount"/>).</summary>
    int VisitsUntilPrompt
    {
        get => GameRun.Of(Engine).RateCount;
        set => GameRun.Of(Engine).RateCount = value;
    }

    /// <summary>The question for grown-ups asked before the store page opens.</summary>
    public GrownUpCheck? GrownUpCheck;

    /// <summary>The room selection whose start-up slide a counted prompt waits for; none to show at once.</summary>
    public RoomStrip? AfterSlideOf;

    /// <summary>A counted prompt is waiting for the slide to end.</summary>
    public bool CountedPromptDue;

    protected override void Start()
    {
        if (!IsCounterBased) return;
        if (VisitsUntilPrompt == 1)
        {
            if (AfterSlideOf == null) ShowRateUsPopUp();
            else CountedPromptDue = true;
        }
        VisitsUntilPrompt -= 1;
        if (VisitsUntilPrompt <= 0) VisitsUntilPrompt = VisitsPerPrompt;
    }

    protected override void Update()
    {
        if (CountedPromptDue && !SlideRunning && !Uncovering && !Engine.Scenes.IsLoading)
        {
            CountedPromptDue = false;
            ShowRateUsPopUp();
        }
        if (RateUsPopUp != null && RateUsPopUp.ActiveSelf && Pointer.BackPressed) WillRateUsLaterButton();
    }

    bool Uncovering => ScreenFader.LiveIn(Engine) is { FadingDirection: < 0, Alpha: > 0 };

    bool SlideRunning => AfterSlideOf is { } s && s.IsLive && (s.Stop || s.StartTranslate || !s.HasStarted);

    public void ShowRateUsPopUp()
    {
        if (string.IsNullOrWhiteSpace(RateUsLink) || Engine.Store.GetInt(PersistentKeys.IsWeRated) != 0
            || !Engine.Platform.InternetReachable) return;
        var dimmer = BlackTexture!;
        dimmer.CatchTouches = true;
        Engine.Tweens.Fade(dimmer, Rgba.White.WithAlpha(DimmerAlpha), FadeSeconds, EaseType.EaseOutQuad, then: () =>
        {
            // a scene already on its way out would hand a stopped clock to the loading screen
            if (Engine.Scenes.IsLoading) return;
            RateUsPopUp!.SetActive(true);
            Time.TimeScale = 0;
        });
    }

    public void HideRateUs()
    {
        var dimmer = BlackTexture!;
        dimmer.CatchTouches = false;
        Engine.Tweens.Fade(dimmer, Rgba.White.WithAlpha(0), FadeSeconds, EaseType.EaseOutQuad);
        RateUsPopUp!.SetActive(false);
    }

    /// <summary>The rate button: asks the grown-up check first. Without a check nothing is rated or opened.</summary>
    public void RateButtonPressed()
    {
        if (GrownUpCheck == null)
        {
            Log("rate: no grown-up check in this scene, so nothing is opened");
            return;
        }
        GrownUpCheck.Ask(Rate);
    }

    /// <summary>Rate, after the right answer: the rating page is opened, and once the computer reports it
    /// opened, that is remembered for good and reported.</summary>
    void Rate()
    {
        Time.TimeScale = 1;
        var engine = Engine;
        GameLinks.Open(engine, GrownUpCheck!, GameLinks.AddressOf(engine, RateUsLink), () =>
        {
            engine.Store.SetInt(PersistentKeys.IsWeRated, 1);
            AdsAndAnalytics.ReportRateUs(engine);
        });
        HideRateUs();
    }

    /// <summary>Later: nothing is stored, so the counted prompt comes again after the next period.</summary>
    public void WillRateUsLaterButton()
    {
        Time.TimeScale = 1;
        HideRateUs();
    }

    public void WriteDump(Utf8JsonWriter json) => json.WriteNumber("iterationCounter", VisitsUntilPrompt);
}
