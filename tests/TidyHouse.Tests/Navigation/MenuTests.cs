/*
 * Drives the main menu through MenuRig with the consent already stored: its opening state and
 * swinging animations, the privacy panel, and the play button up to the request for the loading
 * screen. Load only builds the scene and the start steps run in the next frame, so the first frame
 * matters to what can be checked. Frame counts are exact throughout: a Tap takes two frames and a
 * BackKey one, and the timings include them.
 */
using System.Numerics;
using TidyHouse.Game;

namespace TidyHouse.Tests.Navigation;

public class MenuTests
{
    static readonly Dictionary<string, int> Accepted = new() { [PersistentKeys.Consent] = 1 };

    static float ScaleX(MenuRig rig, string path) => rig.Object(path).LocalScale.X;

    [Fact]
    public void The_menu_clears_skip_forces_the_aspect_and_swings_title_and_play_button_for_as_long_as_it_lasts()
    {
        using var rig = new MenuRig(store: Accepted);
        rig.Load(SceneCatalog.MainMenu);
        // Still true here because the scene is built but has not had a frame; the menu's start
        // clears it in the next one.
        Assert.True(GameRun.Of(rig.Engine).BeforeFirstMenu);
        rig.Frames(1);
        Assert.False(GameRun.Of(rig.Engine).BeforeFirstMenu);
        Assert.Equal(1.7708334f, rig.Engine.Camera.Aspect);

        // linear, 1 s each way: halfway up after 0.5 s, at the top after 1 s, halfway down after 1.5 s
        rig.Frames(29);
        // 1 + 29 frames are 0.5 s. The title swings between 1 and 1.4 and the button between 1 and
        // 1.7, so halfway they are at 1.2 and 1.35.
        Assert.Equal((1.2f, 1.35f), (ScaleX(rig, "Canvas/Title"), ScaleX(rig, "Canvas/PlayButton")), Close);
        rig.Frames(30);
        Assert.Equal((1.4f, 1.7f), (ScaleX(rig, "Canvas/Title"), ScaleX(rig, "Canvas/PlayButton")), Close);

        // the swinging goes on while the privacy panel and then the exit panel are open
        rig.Tap("Canvas/PrivacyButton");
        rig.BackKey();
        Assert.True(rig.Active("Canvas/PrivacyPanel") && rig.Active("Canvas/ExitConfirmation/Panel"));
        // The tap took 2 frames and the back key 1, so with these 27 the swing is at frame 90, or
        // 1.5 s: the title is halfway down at 1.2. Had it stopped for the panels, it would be
        // elsewhere.
        rig.Frames(27);
        Assert.Equal(1.2f, ScaleX(rig, "Canvas/Title"), 0.001f);
        Assert.Equal(1.2f, rig.Object("Canvas/Title").LocalScale.Y, 0.001f);
        rig.Frames(30);
        Assert.Equal(1f, ScaleX(rig, "Canvas/Title"), 0.001f);
    }

    /// <summary>
    /// Compares both scales within 0.001, because values summed over many float steps rarely match
    /// exactly.
    /// </summary>
    static readonly IEqualityComparer<(float, float)> Close =
        EqualityComparer<(float, float)>.Create((a, b) => MathF.Abs(a.Item1 - b.Item1) < 0.001f && MathF.Abs(a.Item2 - b.Item2) < 0.001f);

    [Fact]
    public void The_privacy_button_opens_the_panel_and_its_tick_closes_it_hiding_the_other_buttons_and_itself_meanwhile()
    {
        using var rig = new MenuRig(store: Accepted);
        rig.Load(SceneCatalog.MainMenu);
        rig.Frames(2);
        // The privacy button is in the list too: it must vanish with the others and come back when
        // the panel closes.
        string[] hidden = ["Canvas/PlayButton", "Canvas/ExitButton", "Canvas/PrivacyButton", "Canvas/WebsiteButton", "Canvas/SettingsButton"];

        rig.Tap("Canvas/PrivacyButton");
        Assert.True(rig.Active("Canvas/PrivacyPanel"));
        Assert.All(hidden, p => Assert.False(rig.Active(p), p));
        Assert.True(rig.Behaviour<MainMenuScreen>().Opened);

        rig.Tap("Canvas/PrivacyPanel/Close");
        Assert.False(rig.Active("Canvas/PrivacyPanel"));
        Assert.All(hidden, p => Assert.True(rig.Active(p), p));
        Assert.False(rig.Behaviour<MainMenuScreen>().Opened);
    }

    [Fact]
    public void Play_reports_the_press_then_covers_the_screen_and_after_the_faders_speed_in_real_seconds_asks_for_the_selection()
    {
        using var rig = new MenuRig(store: Accepted);
        rig.Load(SceneCatalog.MainMenu);
        rig.Frames(90);
        // With game time stopped, a wait counted in game seconds would never end and the load
        // below would not come.
        rig.Engine.Time.TimeScale = 0; // the wait runs on real time
        rig.Tap("Canvas/PlayButton");

        Assert.Equal(new Report("event", "MainMenu", "PlayButtonClicked", "Play Button Clicked"), rig.Reports().Last());
        Assert.Equal(1, rig.Behaviour<ScreenFader>().FadingDirection);
        Assert.True(rig.Object("PlaySparkles").Get<ParticleEffect>()!.IsPlaying);
        Assert.Contains(rig.Engine.Audio.Voices, v => v.Clip.Path == "sounds/click.sound.yaml");

        rig.Frames(46); // 0.8 s is 48 frames from the click
        // Two frames short of the 48, so a load that starts early is caught as well as one that is
        // late.
        Assert.False(rig.Engine.Scenes.IsLoading);
        rig.Frames(2);
        Assert.True(rig.Engine.Scenes.IsLoading);
        // Number 1 is the selection. The flag marks that a fade-and-load button was used, which is
        // what lets the loading screen's checkpoint pass for this target.
        Assert.Equal((1, true), (GameRun.Of(rig.Engine).SceneNumber, GameRun.Of(rig.Engine).ShowVideoAd));
        rig.Frames(1);
        // The scene library is asked one frame after the load starts, and for the loading screen,
        // not for the selection itself.
        Assert.Equal([SceneCatalog.MainMenu, SceneCatalog.Loading], rig.Scenes.Asked);
    }
}
