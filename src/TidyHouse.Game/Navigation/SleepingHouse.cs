
namespace TidyHouse.Game.Navigation;

/// <summary>The house asleep, once the day's play time is up: the lights in its windows go out one by one,
/// the moon sleeps over it and a lullaby plays and fades away. A child finds nothing to press; the one
/// small grown-up's button asks the grown-up check and then offers 10 more minutes (back to the room
/// selection, where a room left half-done waits as it was) or ending the game. The back key does nothing
/// here but close what a grown-up opened. The focus ring reaches the panel's choices like any buttons.</summary>
public sealed class SleepingHouse : Behaviour
{
    /// <summary>The check asked before the grown-ups' panel opens.</summary>
    public GrownUpCheck? GrownUpCheck;

    /// <summary>The grown-ups' panel with its two choices, shown while open.</summary>
    public GameObject? Panel;

    /// <summary>The lights in the windows, put out one after another.</summary>
    public List<Sprite> Lights = new();

    /// <summary>Seconds before the first light goes out, between two lights, and for each fade.</summary>
    public float FirstLightOut = 1.5f;
    public float BetweenLights = 1.2f;
    public float LightFade = 1.5f;

    public bool IsOpen => Panel != null && Panel.ActiveSelf;

    protected override void Start()
    {
        if (IsOpen) Panel!.SetActive(false);
        Time.TimeScale = 1; // a prompt that stopped the clock in the scene before has gone with it
        if (GameRun.Of(Engine).Timer is { } timer)
            Log($"sleeping house: {PlayTimer.InMinutes(timer.PlayedFrames)} of {PlayTimer.InMinutes(timer.AllowedFrames)} minutes played today; good night");
        StartRoutine(LightsOut());
    }

    IEnumerator<Wait?> LightsOut()
    {
        yield return Wait.ForSeconds(FirstLightOut);
        foreach (var light in Lights)
        {
            Engine.Tweens.Fade(light, light.Tint with { A = 0 }, LightFade, EaseType.EaseOutQuad);
            yield return Wait.ForSeconds(BetweenLights);
        }
    }

    /// <summary>The small grown-up's button: asks the check, then opens the panel.</summary>
    public void AskGrownUp()
    {
        if (IsOpen) return;
        if (GrownUpCheck == null)
        {
            Log("sleeping house: no grown-up check in this scene, so the house sleeps on");
            return;
        }
        GrownUpCheck.Ask(Open);
    }

    void Open()
    {
        Panel!.SetActive(true);
        Pointer.ClaimBack(this);
    }

    public void ClosePanel()
    {
        if (!IsOpen) return;
        Panel!.SetActive(false);
        Pointer.ReleaseBack(this);
    }

    /// <summary>Ten more minutes today, counted from now; play goes on in the room selection.</summary>
    public void MoreTime()
    {
        if (!IsOpen || GameRun.Of(Engine).Timer is not { } timer) return;
        timer.GiveMore(PlayTimer.MoreMinutes);
        Log($"sleeping house: a grown-up gave {PlayTimer.MoreMinutes} more minutes; the house wakes up");
        Panel!.SetActive(false);
        Pointer.ReleaseBack(this);
        LoadingScene.LoadScene(Engine, SceneCatalog.SelectionNumber);
    }

    /// <summary>The game ends; the time stays spent for today.</summary>
    public void EndGame()
    {
        if (!IsOpen) return;
        Log("sleeping house: a grown-up ended the game");
        Engine.Platform.Quit();
    }

    protected override void Update()
    {
        // the back key closes the grown-ups' panel; with the panel shut nothing here takes it
        if (IsOpen && Pointer.BackPressedFor(this))
        {
            ClosePanel();
            return;
        }
    }
}
