using System.Numerics;
using System.Text.Json;

namespace TidyHouse.Game.Navigation;

/// <summary>The grown-ups' settings, kept in the store as 1 (on) or 0 (off): the music, the sound effects,
/// full screen, tap to carry, one switch and calm motion; and one switch's step time, in tenths of a second
/// (the store keeps whole numbers only). A key never written means the setting as the game comes: music,
/// sounds and tap to carry on, full screen, one switch and calm motion off, a step every 1.5 s. A stored
/// value out of its range is held to it (a switch above 1 is on, below 0 off; a step time to 1 to 4 s).
/// Everything but full screen is applied to the engine when the game starts and when it changes; full
/// screen is only written here, and the window applies it.</summary>
public static class GrownUpSettings
{
    public const string MusicOn = "MusicOn";
    public const string SoundsOn = "SoundsOn";
    public const string FullScreen = "FullScreen";
    public const string TapToCarry = "TapToCarry";
    public const string OneSwitch = "OneSwitch";
    public const string CalmMotion = "CalmMotion";
    public const string SwitchStepTenths = "SwitchStepTenths";

    /// <summary>The switches in the order the panel and the dump show them.</summary>
    public static readonly string[] Switches = [MusicOn, SoundsOn, FullScreen, TapToCarry, OneSwitch, CalmMotion];

    /// <summary>One switch's step time as the game comes, its shortest and longest, in tenths of a second,
    /// and how far each tap on its button moves it.</summary>
    public const int StepTenthsDefault = (int)(Engine.SwitchStepDefault * 10), StepTenthsShortest = (int)(Engine.SwitchStepShortest * 10),
        StepTenthsLongest = (int)(Engine.SwitchStepLongest * 10), StepTenthsChoice = 5;

    /// <summary>The name of the dump section with the settings.</summary>
    public const string DumpSection = "settings";

    public static bool Default(string key) => key is not (FullScreen or OneSwitch or CalmMotion);

    /// <summary>A setting as the store holds it.</summary>
    public static bool Get(Engine engine, string key)
    {
        var store = engine.Services?.Store;
        return store != null && store.HasKey(key) ? store.GetInt(key) > 0 : Default(key);
    }

    /// <summary>Stores a setting and applies it at once.</summary>
    public static void Set(Engine engine, string key, bool on)
    {
        engine.Services?.Store.SetInt(key, on ? 1 : 0);
        engine.Log.Write($"settings: {key} {(on ? 1 : 0)}");
        Apply(engine, key);
    }

    /// <summary>One switch's step time in tenths of a second, as the store holds it.</summary>
    public static int StepTenths(Engine engine)
    {
        var store = engine.Services?.Store;
        return store != null && store.HasKey(SwitchStepTenths)
            ? Math.Clamp(store.GetInt(SwitchStepTenths), StepTenthsShortest, StepTenthsLongest)
            : StepTenthsDefault;
    }

    /// <summary>The step time a tap on its button goes to: the next half second up, after 4 s back to 1 s.</summary>
    public static int NextStepTenths(int tenths)
    {
        int next = (Math.Clamp(tenths, StepTenthsShortest, StepTenthsLongest) / StepTenthsChoice + 1) * StepTenthsChoice;
        return next > StepTenthsLongest ? StepTenthsShortest : next;
    }

    /// <summary>Stores one switch's step time and applies it at once.</summary>
    public static void SetStepTenths(Engine engine, int tenths)
    {
        tenths = Math.Clamp(tenths, StepTenthsShortest, StepTenthsLongest);
        engine.Services?.Store.SetInt(SwitchStepTenths, tenths);
        engine.Log.Write($"settings: {SwitchStepTenths} {tenths}");
        Apply(engine, SwitchStepTenths);
    }

    /// <summary>Tells the audio which sources are music and applies the stored settings; adds the settings
    /// to the state dump.</summary>
    public static void Attach(Engine engine)
    {
        engine.Audio.IsMusic = s => s.GameObject.Name == SceneAdsAndConsent.MusicObjectName;
        foreach (var key in Switches) Apply(engine, key);
        Apply(engine, SwitchStepTenths);
        engine.StateSections.Add(DumpSection, json =>
        {
            json.WriteStartObject();
            foreach (var key in Switches) json.WriteBoolean(key, Get(engine, key));
            json.WriteNumber(SwitchStepTenths, StepTenths(engine));
            json.WriteEndObject();
        });
    }

    /// <summary>Applies one setting from the store to the engine; only that one, so that a run which set the
    /// engine itself keeps the others.</summary>
    static void Apply(Engine engine, string key)
    {
        switch (key)
        {
            case MusicOn: engine.Audio.MusicOn = Get(engine, key); break;
            case SoundsOn: engine.Audio.SoundsOn = Get(engine, key); break;
            case TapToCarry: engine.TapToCarry = Get(engine, key); break;
            case OneSwitch: engine.OneSwitch = Get(engine, key); break;
            case CalmMotion: engine.CalmMotion = Get(engine, key); break;
            case SwitchStepTenths: engine.SwitchStepSeconds = StepTenths(engine) / 10f; break;
        }
    }
}

/// <summary>The settings panel for grown-ups, reached from the small gear on the main menu through the
/// grown-up check: six switches (music, sounds, full screen; tap to carry, one switch, calm motion), one
/// switch's step time (each tap the next half second, 1 to 4 s), the play timer's line (each tap the next
/// choice of minutes a day), the children's button and a close button; the back key closes it too. Every
/// one is a plain button, so a tap and a key on it do the same. A switch that is off shows its cross and
/// looks faded; each switch shows what the store holds, also when full screen was changed with F11 while
/// the panel is open.</summary>
public sealed class SettingsPanel : Behaviour
{
    /// <summary>Tint of a switch that is off.</summary>
    public static readonly Rgba OffTint = new(1, 1, 1, 0.55f);

    /// <summary>The check asked before the panel opens.</summary>
    public GrownUpCheck? GrownUpCheck;

    /// <summary>The panel, shown while open.</summary>
    public GameObject? Panel;

    /// <summary>The three switches' pictures and the crosses shown over them while off.</summary>
    public Image? MusicSwitch;
    public GameObject? MusicOff;
    public Image? SoundsSwitch;
    public GameObject? SoundsOff;
    public Image? FullScreenSwitch;
    public GameObject? FullScreenOff;

    /// <summary>The three play switches' pictures and their crosses.</summary>
    public Image? TapToCarrySwitch;
    public GameObject? TapToCarryOff;
    public Image? OneSwitchSwitch;
    public GameObject? OneSwitchOff;
    public Image? CalmMotionSwitch;
    public GameObject? CalmMotionOff;

    /// <summary>Where the seconds go in <see cref="SwitchStepLine"/>.</summary>
    public const string SecondsPlace = "{seconds}";

    /// <summary>One switch's step time under its button, what it says, and the mark between whole seconds
    /// and tenths in the panel's language.</summary>
    public Text? SwitchStepLabel;
    public string SwitchStepLine = "A step every {seconds} s";
    public string DecimalMark = ".";

    /// <summary>The step time's line for <paramref name="tenths"/> of a second.</summary>
    public string SwitchStepText(int tenths)
    {
        var seconds = tenths % 10 == 0
            ? (tenths / 10).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : $"{tenths / 10}{DecimalMark}{tenths % 10}";
        return SwitchStepLine.Replace(SecondsPlace, seconds, StringComparison.Ordinal);
    }

    /// <summary>Where the minutes a day go in <see cref="PlayTimeLine"/>.</summary>
    public const string MinutesPlace = "{minutes}";

    /// <summary>The play timer's line, and what it says: off, or the minutes a day.</summary>
    public Text? PlayTimeLabel;
    public string PlayTimeOffLine = "Play time a day: no limit";
    public string PlayTimeLine = "Play time a day: {minutes} minutes";

    /// <summary>The play timer's line for <paramref name="minutes"/> a day (0 is off).</summary>
    public string PlayTimeText(int minutes) =>
        minutes > 0 ? PlayTimeLine.Replace(MinutesPlace, minutes.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal) : PlayTimeOffLine;

    /// <summary>Objects hidden while the panel is open (the exit confirmation).</summary>
    public List<GameObject> HideWhileOpen = new();

    public bool IsOpen => Panel != null && Panel.ActiveSelf;

    protected override void Start()
    {
        if (IsOpen) Panel!.SetActive(false);
    }

    /// <summary>Bound to the gear: asks the grown-up check, then opens.</summary>
    public void OpenSettings()
    {
        if (IsOpen) return;
        if (GrownUpCheck == null)
        {
            Log("settings: no grown-up check in this scene, so the panel stays shut");
            return;
        }
        GrownUpCheck.Ask(Open);
    }

    void Open()
    {
        Panel!.SetActive(true);
        foreach (var o in HideWhileOpen) o.SetActive(false);
        Pointer.ClaimBack(this);
        Show();
    }

    public void CloseSettings()
    {
        if (!IsOpen) return;
        Panel!.SetActive(false);
        foreach (var o in HideWhileOpen) o.SetActive(true);
        Pointer.ReleaseBack(this);
    }

    public void ToggleMusic() => Toggle(GrownUpSettings.MusicOn);
    public void ToggleSounds() => Toggle(GrownUpSettings.SoundsOn);
    public void ToggleFullScreen() => Toggle(GrownUpSettings.FullScreen);
    public void ToggleTapToCarry() => Toggle(GrownUpSettings.TapToCarry);
    public void ToggleOneSwitch() => Toggle(GrownUpSettings.OneSwitch);
    public void ToggleCalmMotion() => Toggle(GrownUpSettings.CalmMotion);

    /// <summary>One switch's step time button: the next half second, after 4 s back to 1 s.</summary>
    public void NextSwitchStep()
    {
        if (!IsOpen) return;
        GrownUpSettings.SetStepTenths(Engine, GrownUpSettings.NextStepTenths(GrownUpSettings.StepTenths(Engine)));
        Show();
    }

    /// <summary>The play timer's button: the next choice of minutes a day, after an hour off again.</summary>
    public void NextPlayTime()
    {
        if (!IsOpen || GameRun.Of(Engine).Timer is not { } timer) return;
        int minutes = PlayTimer.NextChoice(timer.Minutes);
        timer.SetMinutes(minutes);
        Log($"settings: {PlayTimer.MinutesKey} {minutes}");
        Show();
    }

    void Toggle(string key)
    {
        if (!IsOpen) return;
        GrownUpSettings.Set(Engine, key, !GrownUpSettings.Get(Engine, key));
        Show();
    }

    void Show()
    {
        Show(MusicSwitch, MusicOff, GrownUpSettings.MusicOn);
        Show(SoundsSwitch, SoundsOff, GrownUpSettings.SoundsOn);
        Show(FullScreenSwitch, FullScreenOff, GrownUpSettings.FullScreen);
        Show(TapToCarrySwitch, TapToCarryOff, GrownUpSettings.TapToCarry);
        Show(OneSwitchSwitch, OneSwitchOff, GrownUpSettings.OneSwitch);
        Show(CalmMotionSwitch, CalmMotionOff, GrownUpSettings.CalmMotion);
        if (SwitchStepLabel != null) SwitchStepLabel.Value = SwitchStepText(GrownUpSettings.StepTenths(Engine));
        if (PlayTimeLabel != null && GameRun.Of(Engine).Timer is { } timer)
            PlayTimeLabel.Value = PlayTimeText(timer.Minutes);
    }

    void Show(Image? picture, GameObject? cross, string key)
    {
        bool on = GrownUpSettings.Get(Engine, key);
        if (picture != null) picture.Tint = on ? Rgba.White : OffTint;
        cross?.SetActive(!on);
    }

    /// <summary>While open, the switches follow the store each frame: F11 in the window changes full screen
    /// behind the panel's back.</summary>
    protected override void Update()
    {
        if (!IsOpen) return;
        if (Pointer.BackPressedFor(this))
        {
            CloseSettings();
            return;
        }
        Show();
    }
}

/// <summary>The children's card of the settings: the four pictures in a row, one per child. The first
/// child's is always there; a picture not taken yet looks faded with a little plus, and tapping it adds that
/// child. A child who is there has a small cross, which asks the grown-up check again and then one more
/// "sure?" before that child and the rooms they cleaned are gone. The focus ring goes between what can be
/// tapped (the pictures to add, the crosses, the tick that closes); the back key closes the "sure?" card,
/// then this one.</summary>
public sealed class ChildrenPanel : Behaviour
{
    /// <summary>The settings this card opens from.</summary>
    public SettingsPanel? Settings;

    /// <summary>The check asked before a child is removed.</summary>
    public GrownUpCheck? GrownUpCheck;

    /// <summary>The card, shown while open.</summary>
    public GameObject? Panel;

    /// <summary>The four pictures in child order, each a button that adds its child.</summary>
    public List<Image> Pictures = new();

    /// <summary>For children 2 to 4: the plus shown while the picture is not taken, and the cross shown while it is.</summary>
    public List<GameObject> AddMarks = new();
    public List<GameObject> RemoveButtons = new();

    /// <summary>The "sure?" card with, for children 2 to 4, the picture of the child it asks about.</summary>
    public GameObject? Sure;
    public List<GameObject> SurePictures = new();

    /// <summary>The child the "sure?" card asks about; 0 while it is shut.</summary>
    public int Removing;

    long checkSeenAt = -10;

    public bool IsOpen => Panel != null && Panel.ActiveSelf;

    bool SureOpen => Sure != null && Sure.ActiveSelf;

    protected override void Start()
    {
        if (IsOpen) Panel!.SetActive(false);
        if (SureOpen) Sure!.SetActive(false);
    }

    /// <summary>Bound to the settings' children button.</summary>
    public void OpenChildren()
    {
        if (IsOpen || Settings is not { IsOpen: true }) return;
        Panel!.SetActive(true);
        Pointer.ClaimBack(this);
        Show();
    }

    public void CloseChildren()
    {
        if (!IsOpen) return;
        ShutSure();
        Panel!.SetActive(false);
        Pointer.ReleaseBack(this);
        if (Settings is { IsOpen: true }) Pointer.ClaimBack(Settings);
    }

    // the pictures of children 2 to 4 add them; their crosses ask to remove them
    public void Add2() => Add(2);
    public void Add3() => Add(3);
    public void Add4() => Add(4);
    public void Remove2() => AskRemove(2);
    public void Remove3() => AskRemove(3);
    public void Remove4() => AskRemove(4);

    void Add(int profile)
    {
        if (!IsOpen || SureOpen) return;
        Profiles.Add(Engine, profile);
        Show();
    }

    void AskRemove(int profile)
    {
        if (!IsOpen || SureOpen || !Profiles.IsPresent(Engine, profile)) return;
        if (GrownUpCheck == null)
        {
            Log("profiles: no grown-up check in this scene, so no child is removed");
            return;
        }
        GrownUpCheck.Ask(() => AskSure(profile));
    }

    void AskSure(int profile)
    {
        if (!IsOpen || Sure == null) return;
        Removing = profile;
        for (int i = 0; i < SurePictures.Count; i++) SurePictures[i].SetActive(i + 2 == profile);
        Sure.SetActive(true);
        Pointer.ClaimBack(this);
    }

    /// <summary>The "sure?" card's tick: the child goes.</summary>
    public void SureYes()
    {
        if (!SureOpen) return;
        Profiles.Remove(Engine, Removing);
        ShutSure();
        Show();
    }

    /// <summary>The "sure?" card's cross: nothing changes.</summary>
    public void SureNo() => ShutSure();

    void ShutSure()
    {
        if (!SureOpen) return;
        Removing = 0;
        Sure!.SetActive(false);
    }

    void Show()
    {
        for (int i = 0; i < Pictures.Count; i++)
        {
            int profile = i + 1;
            bool there = Profiles.IsPresent(Engine, profile);
            Pictures[i].Tint = there ? Rgba.White : SettingsPanel.OffTint;
            if (profile < 2) continue;
            if (profile - 2 < AddMarks.Count) AddMarks[profile - 2].SetActive(!there);
            if (profile - 2 < RemoveButtons.Count) RemoveButtons[profile - 2].SetActive(there);
        }
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        // while the check asks, the keys are its own; the frame it closes in, too
        if (GrownUpCheck is { IsOpen: true })
        {
            checkSeenAt = Time.Frame;
            return;
        }
        if (Time.Frame - checkSeenAt <= 1) return;
        var p = Pointer;
        Pointer.ClaimBack(this);
        if (p.BackPressedFor(this))
        {
            if (SureOpen) ShutSure();
            else CloseChildren();
            return;
        }
    }
}
