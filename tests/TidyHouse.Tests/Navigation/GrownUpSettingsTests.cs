using TidyHouse.Game;

namespace TidyHouse.Tests.Navigation;

public class GrownUpSettingsTests
{
    /// <summary>
    /// Consent as an earlier run would have stored it. Without this key the consent panel comes up
    /// over the menu, as the second test shows.
    /// </summary>
    static readonly Dictionary<string, int> Accepted = new() { [PersistentKeys.Consent] = 1 };

    static AudioSource Music(MenuRig rig) => rig.Object("BGMusic").Get<AudioSource>()!;

    static void OpenSettings(MenuRig rig)
    {
        rig.Tap("Canvas/SettingsButton");
        GrownUpReader.AnswerRight(rig.Engine, rig.Tap);
        Assert.True(rig.Active("Canvas/SettingsPanel"));
    }

    /// <summary>In another language the settings speak it, and the check asks in its words and its own order
    /// of the sentence: a grown-up who reads it gets through.</summary>
    [Theory]
    [InlineData("ru", "Настройки — для взрослых", "Нажмите по очереди: ")]
    [InlineData("de", "Einstellungen, für Erwachsene", "Tippen Sie auf ")]
    public void In_another_language_the_check_asks_in_its_words_and_the_settings_speak_it(string language, string heading, string asking)
    {
        using var rig = new MenuRig(store: Accepted);
        rig.Engine.Language = language;
        rig.Load(SceneCatalog.MainMenu);
        rig.Frames(5);
        rig.Tap("Canvas/SettingsButton");
        var check = GrownUpReader.Showing(rig.Engine);
        Assert.StartsWith(asking, check.Question!.Value);
        Assert.Equal(check.Asked, GrownUpReader.Read(check));
        GrownUpReader.AnswerRight(rig.Engine, rig.Tap);
        Assert.True(rig.Active("Canvas/SettingsPanel"));
        Assert.Equal(heading, rig.Object("Canvas/SettingsPanel/Heading").Get<Text>()!.Value);
    }

    [Fact]
    public void The_gear_opens_the_settings_only_after_the_check_and_the_switches_are_kept_and_applied_at_the_next_start()
    {
        using var rig = new MenuRig(store: Accepted);
        rig.Load(SceneCatalog.MainMenu);
        rig.Frames(5);
        Assert.True(Music(rig).IsPlaying);

        // closing the question or a wrong number leaves the panel shut
        rig.Tap("Canvas/SettingsButton");
        rig.Tap("Canvas/GrownUpCheck/Close");
        rig.Tap("Canvas/SettingsButton");
        rig.Tap(GrownUpReader.Button(rig.Engine, right: false));
        Assert.False(rig.Active("Canvas/SettingsPanel"));
        rig.Frames(601); // the 10 s a wrong answer keeps the question shut

        OpenSettings(rig);
        // as the game comes: music and sounds on, full screen off (its cross shows)
        Assert.Equal((false, false, true), (rig.Active("Canvas/SettingsPanel/Music/Off"), rig.Active("Canvas/SettingsPanel/Sounds/Off"), rig.Active("Canvas/SettingsPanel/FullScreen/Off")));
        rig.Tap("Canvas/SettingsPanel/Music");
        rig.Tap("Canvas/SettingsPanel/Sounds");
        rig.Tap("Canvas/SettingsPanel/FullScreen");
        Assert.Equal((0, 0, 1), (rig.Store.GetInt(GrownUpSettings.MusicOn), rig.Store.GetInt(GrownUpSettings.SoundsOn), rig.Store.GetInt(GrownUpSettings.FullScreen)));
        Assert.All(["Music", "Sounds"], s => Assert.True(rig.Active($"Canvas/SettingsPanel/{s}/Off")));
        Assert.False(rig.Active("Canvas/SettingsPanel/FullScreen/Off"));
        Assert.False(Music(rig).IsPlaying); // music off: stopped at once

        // F11 in the window writes the store behind the panel's back: the switch follows at once, both ways
        foreach (var on in new[] { 0, 1 })
        {
            rig.Store.SetInt(GrownUpSettings.FullScreen, on);
            rig.Frames(1);
            Assert.Equal(on == 0, rig.Active("Canvas/SettingsPanel/FullScreen/Off"));
        }

        // sounds off: a click still plays, unheard
        rig.Tap("Canvas/SettingsPanel/Close");
        Assert.False(rig.Active("Canvas/SettingsPanel"));
        Assert.NotEmpty(rig.Engine.Audio.Voices);
        Assert.All(rig.Engine.Audio.Voices, v => Assert.Equal(0, v.Volume));

        // the back key closes the panel and goes no further
        OpenSettings(rig);
        rig.Engine.Pointer.SetBackHeld(true);
        rig.Frames(2);
        rig.Engine.Pointer.SetBackHeld(false);
        rig.Frames(1);
        Assert.False(rig.Active("Canvas/SettingsPanel"));
        Assert.False(rig.Active("Canvas/ExitConfirmation/Panel"));

        // the next run starts silent, with the switches as they were left
        rig.Restart();
        rig.Load(SceneCatalog.MainMenu);
        rig.Frames(5);
        Assert.False(Music(rig).IsPlaying);
        Assert.False(rig.Engine.Audio.MusicOn || rig.Engine.Audio.SoundsOn);
        OpenSettings(rig);
        Assert.True(rig.Active("Canvas/SettingsPanel/Music/Off"));

        // music on again: it plays at once; sounds on: clicks are heard at their volume
        rig.Tap("Canvas/SettingsPanel/Music");
        rig.Tap("Canvas/SettingsPanel/Sounds");
        Assert.True(Music(rig).IsPlaying);
        Assert.Equal(Music(rig).Volume, rig.Engine.Audio.Voices.Single(v => v.Source == Music(rig)).Volume);
        Assert.All(rig.Engine.Audio.Voices, v => Assert.True(v.Volume > 0));
    }

    /// <summary>What the engine plays by for a setting: 1 or 0 for a switch, the seconds of a step.</summary>
    static float Applied(Engine engine, string key) => key switch
    {
        GrownUpSettings.TapToCarry => engine.TapToCarry ? 1 : 0,
        GrownUpSettings.OneSwitch => engine.OneSwitch ? 1 : 0,
        GrownUpSettings.CalmMotion => engine.CalmMotion ? 1 : 0,
        GrownUpSettings.SwitchStepTenths => engine.SwitchStepSeconds,
        _ => throw new ArgumentOutOfRangeException(nameof(key)),
    };

    /// <summary>The play settings: what a stored value (none, in range, or out of it) gives at the start, what a
    /// tap on the setting's button stores and applies at once, and what the next start reads back. The
    /// button's cross or line shows what the store holds.</summary>
    [Theory]
    // key, stored before the run (null: never written), applied at start, stored after one tap, applied after it
    [InlineData(GrownUpSettings.TapToCarry, null, 1f, 0, 0f)]
    [InlineData(GrownUpSettings.TapToCarry, 5, 1f, 0, 0f)]
    [InlineData(GrownUpSettings.TapToCarry, -2, 0f, 1, 1f)]
    [InlineData(GrownUpSettings.OneSwitch, null, 0f, 1, 1f)]
    [InlineData(GrownUpSettings.OneSwitch, 7, 1f, 0, 0f)]
    [InlineData(GrownUpSettings.CalmMotion, null, 0f, 1, 1f)]
    [InlineData(GrownUpSettings.CalmMotion, -1, 0f, 1, 1f)]
    [InlineData(GrownUpSettings.SwitchStepTenths, null, 1.5f, 20, 2f)]
    [InlineData(GrownUpSettings.SwitchStepTenths, 17, 1.7f, 20, 2f)]
    [InlineData(GrownUpSettings.SwitchStepTenths, 3, 1f, 15, 1.5f)]
    [InlineData(GrownUpSettings.SwitchStepTenths, 99, 4f, 10, 1f)]
    public void A_play_setting_is_read_at_start_held_to_its_range_and_a_tap_stores_and_applies_it(string key, int? stored, float atStart, int storedAfterTap, float afterTap)
    {
        var store = new Dictionary<string, int>(Accepted);
        if (stored is { } value) store[key] = value;
        using var rig = new MenuRig(store: store);
        rig.Load(SceneCatalog.MainMenu);
        rig.Frames(5);
        Assert.Equal(atStart, Applied(rig.Engine, key), 3);

        OpenSettings(rig);
        bool step = key == GrownUpSettings.SwitchStepTenths;
        string button = step ? "Canvas/SettingsPanel/SwitchStep" : $"Canvas/SettingsPanel/{key}";
        string Shown() => step
            ? rig.Object($"{button}/Label").Get<Text>()!.Value
            : rig.Active($"{button}/Off") ? "off" : "on";
        string ShownFor(float applied) => step
            ? $"A step every {applied.ToString(System.Globalization.CultureInfo.InvariantCulture)} s"
            : applied > 0 ? "on" : "off";
        Assert.Equal(ShownFor(atStart), Shown());

        rig.Tap(button);
        Assert.Equal(storedAfterTap, rig.Store.GetInt(key));
        Assert.Equal(afterTap, Applied(rig.Engine, key), 3);
        Assert.Equal(ShownFor(afterTap), Shown());

        rig.Restart();
        Assert.Equal(afterTap, Applied(rig.Engine, key), 3);
    }

    [Fact]
    public void The_back_key_in_the_first_second_of_a_first_run_leaves_no_exit_panel_over_the_accepted_menu()
    {
        using var rig = new MenuRig();
        rig.Load(SceneCatalog.MainMenu);
        rig.Frames(20);
        rig.BackKey();
        Assert.True(rig.Active("Canvas/ExitConfirmation/Panel"));

        rig.Frames(60);
        Assert.True(rig.Active("Canvas/Consent"));
        rig.Tap("Canvas/Consent/Accept");
        Assert.False(rig.Active("Canvas/ExitConfirmation/Panel"));
        Assert.False(rig.Active("Canvas/ExitConfirmation/Dimmer"));
        // The path is also the assert's message, so a failure names the button that is missing.
        Assert.All(["Canvas/PlayButton", "Canvas/WebsiteButton", "Canvas/SettingsButton", "Canvas/ExitButton"], p => Assert.True(rig.Active(p), p));
    }

    [Fact]
    public void The_counted_prompt_waits_for_the_unlock_slide_of_a_room_just_cleaned()
    {
        using var rig = new MenuRig(store: new Dictionary<string, int> { [PersistentKeys.LevelPassed] = 1 });
        GameRun.Of(rig.Engine).RateCount = 1; // this visit is a counted one
        rig.Load(SceneCatalog.Selection);
        rig.Behaviour<RateUsPrompt>().RateUsLink = "https://tidyhouse.example/rate";
        var selection = rig.Behaviour<RoomStrip>();
        var dimmer = rig.Object("Canvas/RateDimmer").Get<Image>()!;
        int slideFrames = 0;
        while (selection.Stop || selection.StartTranslate || !selection.HasStarted)
        {
            rig.Frames(1);
            Assert.Equal(0f, dimmer.Tint.A);
            Assert.False(rig.Active("Canvas/RatePrompt"));
            Assert.True(++slideFrames < 120);
        }
        Assert.InRange(slideFrames, 55, 70); // the 1 s slide to the room just unlocked
        // and the fader's 1.25 s of uncovering the scene
        while (ScreenFader.LiveIn(rig.Engine)!.Alpha > 0)
        {
            rig.Frames(1);
            Assert.Equal(0f, dimmer.Tint.A);
            Assert.True(++slideFrames < 120);
        }
        rig.Frames(31);
        Assert.True(rig.Active("Canvas/RatePrompt"));
        Assert.Equal(0, rig.Engine.Time.TimeScale);
        Assert.Equal(4, GameRun.Of(rig.Engine).RateCount);
    }
}
