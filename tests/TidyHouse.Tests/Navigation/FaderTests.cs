/*
 * Checks the ScreenFader: how its alpha moves, how it is drawn, and which fader counts as the live
 * one when scenes or engines change. The arithmetic is tested on a bare Engine, and the rest on a
 * LoadingRig, with either the real loading screen or the fixture scene FadedRoom. Frame counts
 * stand for time at 60 frames a second, so a speed of 0.8 moves alpha by 0.8 in 60 frames. Setting
 * TimeScale to 0 separates what follows game time from what follows real time.
 */
using TidyHouse.Game;

namespace TidyHouse.Tests.Navigation;

public class FaderTests
{
    /// <summary>
    /// Single throws unless exactly one fader exists, so this also checks that the scene has no
    /// second one.
    /// </summary>
    static ScreenFader FaderIn(LoadingRig rig) => rig.Engine.Behaviours.OfType<ScreenFader>().Single();

    /// <summary>
    /// Alpha after is start + direction × speed × frames / 60, held between 0 and 1. For example,
    /// 0.5 + 1.6 × 15 / 60 = 0.9. Row two stops at frame 74, one short of clear, because 0.8 × 75 /
    /// 60 is exactly 1.
    /// </summary>
    public static TheoryData<float, int, float, int, float> Fades => new()
    {
        // start alpha, direction, speed, frames, alpha after
        { 1, -1, 0.8f, 30, 0.6f },
        { 1, -1, 0.8f, 74, 1 - 0.8f * 74 / 60 },
        { 1, -1, 0.8f, 200, 0 },   // clear, and kept at 0
        { 0, 1, 0.8f, 30, 0.4f },
        { 0, 1, 0.8f, 200, 1 },    // covering, and kept at 1
        { 0.5f, 1, 1.6f, 15, 0.9f },
    };

    [Theory]
    [MemberData(nameof(Fades))]
    public void The_fader_moves_its_alpha_by_direction_times_speed_each_frame_and_draws_over_the_whole_screen(
        float start, int direction, float speed, int frames, float expected)
    {
        var e = new Engine { ScreenSize = new(1024, 600) };
        var fader = e.CreateObject("Fader").Add(new ScreenFader { Alpha = start, FadingDirection = direction, FadingSpeed = speed, FadingTexture = "art/fade.svg" });
        e.Frames(frames);

        Assert.Equal(expected, fader.Alpha, 4);
        // One draw after as many as 200 frames means the overlay keeps only the latest frame's,
        // and the fader draws even at alpha 0.
        var draw = Assert.Single(e.Overlay.Draws);
        Assert.Equal(new OverlayDraw("art/fade.svg", 0, 0, 1024, 600, Rgba.White.WithAlpha(fader.Alpha), -1000), draw);
    }

    [Fact]
    public void At_time_scale_0_neither_the_fader_nor_the_bar_moves_but_the_fader_is_still_drawn()
    {
        using var rig = new LoadingRig();
        rig.ShowLoadingScreen();
        rig.Engine.Frames(30);
        var fader = FaderIn(rig);
        var (alpha, fill) = (fader.Alpha, rig.Bar.FillAmount);
        Assert.Equal(0.6f, alpha, 4);

        rig.Engine.Time.TimeScale = 0;
        // At normal speed the remaining 0.6 would be gone in 45 frames, so 120 are enough to show
        // any movement.
        for (int i = 0; i < 120; i++)
        {
            rig.Engine.Step();
            Assert.Equal(alpha, Assert.Single(rig.Engine.Overlay.Draws).Color.A);
        }
        Assert.Equal((alpha, fill), (fader.Alpha, rig.Bar.FillAmount));
        Assert.Equal("Loading: 30%", rig.Loading.PercentageText!.Value);
        Assert.False(rig.Engine.Scenes.IsLoading);
    }

    [Fact]
    public void The_full_bar_turns_the_loading_screens_own_fader_to_cover()
    {
        using var rig = new LoadingRig();
        rig.ShowLoadingScreen();
        var fader = FaderIn(rig);
        Assert.Same(fader, GameRun.Of(rig.Engine).Fader);
        // The fader is clear after 75 frames. At 90 it still points to -1, so reaching 0 does not
        // turn it; that happens later, by the time the next scene is asked for.
        rig.Engine.Frames(90);
        Assert.Equal((0f, -1), (fader.Alpha, fader.FadingDirection));

        rig.StepUntilSceneAsked();
        Assert.Equal(1, fader.FadingDirection);
    }

    [Fact]
    public void A_fader_is_the_instance_before_any_start_step_of_its_scene()
    {
        using var rig = new LoadingRig(LoadingRig.FixtureScenes());
        rig.Engine.Scenes.LoadNow("FadedRoom");
        rig.Engine.Step();

        var watcher = rig.Object("Early").Get<FaderWatcher>()!;
        // Checked before Seen, so that a null there means the start step found no fader, not that
        // it never ran.
        Assert.True(watcher.Started);
        Assert.NotNull(watcher.Seen);
        Assert.Same(rig.Object("Fader").Get<ScreenFader>(), watcher.Seen);
    }

    [Fact]
    public void The_fade_and_load_button_covers_and_asks_for_the_loading_screen_after_the_fader_speed_in_real_seconds_at_time_scale_0()
    {
        using var rig = new LoadingRig(LoadingRig.FixtureScenes());
        rig.Engine.Scenes.LoadNow("FadedRoom");
        rig.Engine.Step();
        var fader = rig.Object("Fader").Get<ScreenFader>()!;
        fader.FadingSpeed = 0.5f; // a wait of 30 real frames
        rig.Engine.Time.TimeScale = 0;
        var alpha = fader.Alpha;

        rig.Tap("Play");
        long clicked = rig.Engine.Time.Frame;
        Assert.True(rig.Object("Play").Get<ParticleEffect>()!.IsPlaying);
        Assert.Equal(1, fader.FadingDirection);

        var asked = rig.StepUntilSceneAsked(max: 100);
        // 0.5 s × 60 = 30 frames after the tap, although game time is stopped: the wait takes its
        // length from the fader's speed but counts real time.
        Assert.Equal(clicked + 30, asked);
        Assert.Equal(alpha, fader.Alpha); // game time stood still all the while
        Assert.True(GameRun.Of(rig.Engine).ShowVideoAd);
        Assert.Equal(3, GameRun.Of(rig.Engine).SceneNumber);
        // The request takes effect on the following step, so the current scene is only checked
        // after it.
        rig.Engine.Step();
        Assert.Equal(SceneCatalog.Loading, rig.Engine.Scenes.Current);
    }

    [Fact]
    public void A_scene_without_a_fader_leaves_the_fader_of_the_scene_it_replaced_alone()
    {
        using var rig = new LoadingRig(LoadingRig.FixtureScenes());
        rig.Engine.Scenes.LoadNow("FadedRoom");
        rig.Engine.Step();
        // Kept so that the removed fader can still be inspected after its scene is gone.
        var old = rig.Object("Fader").Get<ScreenFader>()!;

        // through the fixture's loading screen, which has no fader: the button waits the usual 0.8 s
        rig.Tap("Play");
        long clicked = rig.Engine.Time.Frame;
        Assert.Equal(clicked + 48, rig.StepUntilSceneAsked(max: 100));
        rig.Engine.Step();
        Assert.Equal(SceneCatalog.Loading, rig.Engine.Scenes.Current);
        Assert.True(old.IsRemoved);
        Assert.Null(ScreenFader.LiveIn(rig.Engine));
        Assert.Null(GameRun.Of(rig.Engine).Fader);

        // Set to -1 so that a later attempt to cover with this removed fader would show as a
        // change to 1.
        old.FadingDirection = -1;
        var oldAlpha = old.Alpha;
        rig.StepUntilSceneAsked();
        rig.Engine.Step();
        Assert.Equal(SceneCatalog.BedRoom, rig.Scenes.Asked.Last());
        Assert.Equal((-1, oldAlpha), (old.FadingDirection, old.Alpha));
        Assert.Empty(rig.Engine.Overlay.Draws);
        Assert.False(GameRun.Of(rig.Engine).ShowVideoAd); // spent by the checkpoint
    }

    [Fact]
    public void A_fader_of_another_engine_is_not_this_engines_fader()
    {
        var first = new Engine();
        var fader = first.CreateObject("Fader").Add(new ScreenFader());
        var second = new Engine();
        Assert.Same(fader, ScreenFader.LiveIn(first));
        Assert.Null(ScreenFader.LiveIn(second));
        // The second engine has no fader, so this call must do nothing, and the first engine's
        // fader keeps its starting direction of -1.
        ScreenFader.StartCovering(second);
        Assert.Equal(-1, fader.FadingDirection);
        // a fader added once the run is there is the newest from then on
        var later = first.CreateObject("Later").Add(new ScreenFader());
        Assert.Same(later, ScreenFader.LiveIn(first));
        Assert.Null(ScreenFader.LiveIn(second));
    }
}
