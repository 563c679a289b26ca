using System.Text.Json;
using TidyHouse.Platform;

namespace TidyHouse.Game;

/// <summary>The grown-ups' settings, kept in the store as 1 (on) or 0 (off): the music, the sound effects
/// and full screen. A key never written means the setting as the game comes: music and sounds on, full
/// screen off. The music and the sounds are applied to the engine's audio when the game starts and when
/// they change; full screen is only written here, and the window applies it.</summary>
public static class GrownUpSettings
{
    public const string MusicOn = "MusicOn";
    public const string SoundsOn = "SoundsOn";
    public const string FullScreen = "FullScreen";

    /// <summary>The name of the dump section with the settings.</summary>
    public const string DumpSection = "settings";

    public static bool Default(string key) => key != FullScreen;

    /// <summary>A setting as the store holds it.</summary>
    public static bool Get(Engine engine, string key)
    {
        var store = engine.Services?.Store;
        return store != null && store.HasKey(key) ? store.GetInt(key) != 0 : Default(key);
    }

    /// <summary>Stores a setting and, for the music and the sounds, applies it at once.</summary>
    public static void Set(Engine engine, string key, bool on)
    {
        engine.Services?.Store.SetInt(key, on ? 1 : 0);
        engine.Log.Write($"settings: {key} {(on ? 1 : 0)}");
        Apply(engine);
    }

    /// <summary>Tells the audio which sources are music and applies the stored settings; adds the settings
    /// to the state dump.</summary>
    public static void Attach(Engine engine)
    {
        engine.Audio.IsMusic = s => s.GameObject.Name == UIEffectAndAdsScript.MusicObjectName;
        Apply(engine);
        engine.StateSections.Add(DumpSection, json =>
        {
            json.WriteStartObject();
            json.WriteBoolean(MusicOn, Get(engine, MusicOn));
            json.WriteBoolean(SoundsOn, Get(engine, SoundsOn));
            json.WriteBoolean(FullScreen, Get(engine, FullScreen));
            json.WriteEndObject();
        });
    }

    static void Apply(Engine engine)
    {
        engine.Audio.MusicOn = Get(engine, MusicOn);
        engine.Audio.SoundsOn = Get(engine, SoundsOn);
    }
}

/// <summary>The settings panel for grown-ups, reached from the small gear on the main menu through the
/// grown-up check: three big switches (music, sounds, full screen), the play timer's line (each tap the next
/// choice of minutes a day) and a close button; the back key closes it too. A switch that is off shows its cross and looks faded; each switch shows what the store holds, also
/// when full screen was changed with F11 while the panel is open.</summary>
public sealed class SettingsPanel : Behaviour
{
    /// <summary>Tint of a switch that is off.</summary>
    public static readonly Rgba OffTint = new(1, 1, 1, 0.55f);

    /// <summary>The check asked before the panel opens.</summary>
    public GrownUpCheck? grownUpCheck;

    /// <summary>The panel, shown while open.</summary>
    public GameObject? panel;

    /// <summary>The three switches' pictures and the crosses shown over them while off.</summary>
    public Image? musicSwitch;
    public GameObject? musicOff;
    public Image? soundsSwitch;
    public GameObject? soundsOff;
    public Image? fullScreenSwitch;
    public GameObject? fullScreenOff;

    /// <summary>The play timer's line, and what it says: off, or the minutes a day ({0}).</summary>
    public Text? playTimeLabel;
    public string playTimeOffLine = "Play time a day: no limit";
    public string playTimeLine = "Play time a day: {0} minutes";

    /// <summary>Objects hidden while the panel is open (the exit confirmation).</summary>
    public List<GameObject> hideWhileOpen = new();

    public bool IsOpen => panel != null && panel.ActiveSelf;

    protected override void Start()
    {
        if (IsOpen) panel!.SetActive(false);
    }

    /// <summary>Bound to the gear: asks the grown-up check, then opens.</summary>
    public void OpenSettings()
    {
        if (IsOpen) return;
        if (grownUpCheck == null)
        {
            Log("settings: no grown-up check in this scene, so the panel stays shut");
            return;
        }
        grownUpCheck.Ask(Open);
    }

    void Open()
    {
        panel!.SetActive(true);
        foreach (var o in hideWhileOpen) o.SetActive(false);
        Pointer.ClaimBack(this);
        Show();
    }

    public void CloseSettings()
    {
        if (!IsOpen) return;
        panel!.SetActive(false);
        foreach (var o in hideWhileOpen) o.SetActive(true);
        Pointer.ReleaseBack(this);
    }

    public void ToggleMusic() => Toggle(GrownUpSettings.MusicOn);
    public void ToggleSounds() => Toggle(GrownUpSettings.SoundsOn);
    public void ToggleFullScreen() => Toggle(GrownUpSettings.FullScreen);

    /// <summary>The play timer's button: the next choice of minutes a day, after an hour off again.</summary>
    public void NextPlayTime()
    {
        if (!IsOpen || GameState.Timer is not { } timer) return;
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
        Show(musicSwitch, musicOff, GrownUpSettings.MusicOn);
        Show(soundsSwitch, soundsOff, GrownUpSettings.SoundsOn);
        Show(fullScreenSwitch, fullScreenOff, GrownUpSettings.FullScreen);
        if (playTimeLabel != null && GameState.Timer is { } timer)
            playTimeLabel.Value = timer.On
                ? string.Format(System.Globalization.CultureInfo.InvariantCulture, playTimeLine, timer.Minutes)
                : playTimeOffLine;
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
