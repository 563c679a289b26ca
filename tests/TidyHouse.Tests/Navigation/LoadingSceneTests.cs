/*
 * Checks the loading screen frame by frame: the fill of its bar, the checkpoint at 20 percent, the
 * line and advert chosen by ShowAds, the banner's return and the scene loaded once the bar is
 * full. Tests set the run's state through GameRun.Of before showing the screen, since that state
 * is what one scene hands to the next. They then step the engine a counted number of frames and
 * read the bar, the log, the reports and the list of scenes asked for. Sixty frames make a second,
 * so each frame adds 0.01 to the bar at normal time scale.
 */
using TidyHouse.Game;

namespace TidyHouse.Tests.Navigation;

public class LoadingSceneTests
{
    /// <summary>
    /// A prefix: the scene number follows it in the log, so it is matched with the number added or
    /// by StartsWith. The line for the button is a whole line and is compared as it stands.
    /// </summary>
    const string CheckpointForRoom = "Loading: interstitial checkpoint for scene ";
    const string CheckpointAfterButton = "Loading: interstitial checkpoint after a fade-and-load button";

    [Fact]
    public void The_bar_fills_at_0_6_per_second_with_the_checkpoint_near_a_third_of_a_second_and_one_full_bar_step_a_frame_after_the_fill()
    {
        using var rig = new LoadingRig();
        GameRun.Of(rig.Engine).SceneNumber = 2;
        var loading = rig.ShowLoadingScreen();
        var text = loading.PercentageText!;

        // Each stays null until its event is first seen, so the later frames of the loop cannot
        // overwrite the first one.
        long? checkpointFrame = null, fullFrame = null, loadFrame = null;
        // Runs nearly 30 frames past the load, so that a step wrongly repeated on a full bar would
        // show in the counts below.
        for (int frame = 1; frame <= 130; frame++)
        {
            rig.Engine.Step();
            // 35 frames / 60 × 0.6 = 0.35, well before the bar is full.
            if (frame == 35) Assert.Equal("Loading: 35%", text.Value);
            if (checkpointFrame == null && loading.InterstitialLoaded) checkpointFrame = frame;
            if (fullFrame == null && rig.Bar.FillAmount >= 1)
            {
                fullFrame = frame;
                Assert.Equal("Loading: 100%", text.Value);
                // The bar reads full here while BarFilled is still false: the full-bar step
                // belongs to the next frame, which is what the fullFrame + 1 below pins down.
                Assert.False(loading.BarFilled);
            }
            if (loadFrame == null && rig.LogCount(LoadingScene.LoadingLine) == 1) loadFrame = frame;
        }

        // The range leaves one frame for rounding: summed float steps may end just short of 0.2 on
        // frame 20. The full bar gets the same allowance.
        Assert.InRange(checkpointFrame!.Value, 20, 21);  // 0.2 / 0.6 s = 20 frames
        Assert.InRange(fullFrame!.Value, 100, 101);      // 1 / 0.6 s = 100 frames
        Assert.Equal(fullFrame + 1, loadFrame);
        Assert.True(loading.BarFilled);
        // the target is not there yet, so the screen stays; its per-frame step goes on, the full-bar step does not
        Assert.Equal(1, rig.LogCount(LoadingScene.LoadingLine));
        Assert.Equal(1, rig.LogCount(CheckpointForRoom + 2));
        Assert.Equal(new[] { SceneCatalog.Loading, SceneCatalog.DrawingRoom }, rig.Scenes.Asked);
        Assert.Equal(1, rig.Reports().Count(r => r == new Report("event", "Loading", "LoadingStart", "Loading Scene")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShowAds_picks_the_line_under_the_bar_and_asks_for_one_interstitial_in_the_frame_of_the_load(bool showAds)
    {
        // the fixture scenes: the target is not there, so the screen stays and no selection sets the flag again
        using var rig = new LoadingRig(LoadingRig.FixtureScenes());
        GameRun.Of(rig.Engine).ShowAds = showAds;
        GameRun.Of(rig.Engine).SceneNumber = 1;
        var loading = rig.ShowLoadingScreen();
        rig.Engine.Step();
        // Exactly one of the two lines is active, and the choice is already made after the first
        // frame.
        Assert.Equal((!showAds, showAds), (loading.NoAdsText!.ActiveSelf, loading.AdsText!.ActiveSelf));

        // Returns the engine's frame number, which the interstitial's recorded frame is compared
        // with below.
        var asked = rig.StepUntilSceneAsked();
        // The extra frames give a second interstitial time to appear, if the full-bar step were to
        // run more than once.
        rig.Engine.Frames(30);

        var interstitials = rig.Services.Ads.History.Where(c => c.Name == nameof(AdService.ShowInterstitial)).ToList();
        Assert.Equal(showAds ? 1 : 0, interstitials.Count);
        if (showAds) Assert.Equal(asked, interstitials[0].Frame);
        Assert.Equal(showAds ? 1 : 0, rig.Reports().Count(r => r == new Report("ad", "Loading", "Interstitial", "Interstitial Ad Shown")));
        // Holds in both cases: the flag was either spent by this screen or false from the start.
        Assert.False(GameRun.Of(rig.Engine).ShowAds);

        // a second loading screen in a row: the flag is spent, so the plain line shows and no interstitial follows
        LoadingScene.LoadScene(rig.Engine, 1);
        rig.Engine.Frames(3);
        // Makes sure the next checks read the new screen and not the first one, whose texts would
        // give the wrong answer.
        Assert.NotSame(loading, rig.Loading);
        Assert.Equal((true, false), (rig.Loading.NoAdsText!.ActiveSelf, rig.Loading.AdsText!.ActiveSelf));
        rig.StepUntilSceneAsked();
        rig.Engine.Step();
        // The count covers the whole run, so an unchanged 1 means that the second screen added
        // none.
        Assert.Equal(showAds ? 1 : 0, rig.AdCalls.Count(c => c == nameof(AdService.ShowInterstitial)));
        Assert.Equal(2, rig.Reports().Count(r => r.Kind == "LoadingStart"));
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]   // the main menu has not started in this run
    [InlineData(false, false, false)] // the banner was never hidden
    [InlineData(true, false, false)]
    public void The_banner_comes_back_at_start_only_after_the_main_menu_and_a_hide(bool skip, bool isBannerHide, bool shown)
    {
        using var rig = new LoadingRig();
        GameRun.Of(rig.Engine).BeforeFirstMenu = skip;
        GameRun.Of(rig.Engine).BannerHidden = isBannerHide;
        rig.ShowLoadingScreen();
        rig.Engine.Frames(2);

        Assert.Equal(shown ? 1 : 0, rig.AdCalls.Count(c => c == nameof(AdService.ShowBanner)));
        Assert.Equal(shown ? 1 : 0, rig.Reports().Count(r => r == new Report("ad", "Loading", "Banner", "Banner Ad Shown")));
        // Showing the banner clears the flag. When the menu has not started yet the hide stays on
        // record: the row (true, true) ends with BannerHidden still true.
        Assert.Equal(isBannerHide && !shown, GameRun.Of(rig.Engine).BannerHidden);
        Assert.Equal(skip, GameRun.Of(rig.Engine).BeforeFirstMenu);
    }

    /// <summary>
    /// Rooms 2 and 4 pass on their number alone and leave ShowVideoAd as it was. For the other
    /// numbers the flag decides: with 1 and true the checkpoint passes and the flag ends false,
    /// with 1 and false nothing passes.
    /// </summary>
    [Theory]
    [InlineData(2, false, true, false)] // the drawing room and the kitchen pass whatever showVideoAd holds
    [InlineData(2, true, true, true)]
    [InlineData(4, true, true, true)]
    [InlineData(4, false, true, false)]
    [InlineData(1, true, true, false)]  // any other target passes only after a fade-and-load button, and spends it
    [InlineData(3, true, true, false)]
    [InlineData(1, false, false, false)]
    [InlineData(0, false, false, false)]
    public void The_20_percent_checkpoint(int sceneNumber, bool showVideoAd, bool passes, bool showVideoAdAfter)
    {
        using var rig = new LoadingRig();
        GameRun.Of(rig.Engine).SceneNumber = sceneNumber;
        GameRun.Of(rig.Engine).ShowVideoAd = showVideoAd;
        var loading = rig.ShowLoadingScreen();
        // 19 frames bring the bar to 0.19, just under the checkpoint, so neither the result nor
        // the flag may have changed yet.
        rig.Engine.Frames(19);
        Assert.False(loading.InterstitialLoaded);
        Assert.Equal(showVideoAd, GameRun.Of(rig.Engine).ShowVideoAd);

        // Frame 21 rather than 20, to leave room for rounding in the summed fill.
        rig.Engine.Frames(2);
        Assert.Equal(passes, loading.InterstitialLoaded);
        Assert.Equal(showVideoAdAfter, GameRun.Of(rig.Engine).ShowVideoAd);
        rig.StepUntilSceneAsked();
        // Counts both wordings together up to the full bar, so a checkpoint that passed twice, or
        // logged under both, would give 2.
        var lines = rig.Engine.Log.Recent.Count(l => l.StartsWith(CheckpointForRoom) || l == CheckpointAfterButton);
        Assert.Equal(passes ? 1 : 0, lines);
    }

    [Fact]
    public void A_checkpoint_that_did_not_pass_is_tried_again_every_frame_until_the_bar_is_full()
    {
        using var rig = new LoadingRig();
        GameRun.Of(rig.Engine).SceneNumber = 1;
        var loading = rig.ShowLoadingScreen();
        // The bar stands at about 0.6: far past the checkpoint, with some 40 frames left in which
        // it can still pass.
        rig.Engine.Frames(60);
        Assert.False(loading.InterstitialLoaded);

        GameRun.Of(rig.Engine).ShowVideoAd = true;
        // A single frame is enough, because the check runs in every frame and not just when the
        // bar crosses 20 percent.
        rig.Engine.Step();
        Assert.True(loading.InterstitialLoaded);
        Assert.False(GameRun.Of(rig.Engine).ShowVideoAd);

        // once the bar is full the checkpoint is no longer tried
        rig.StepUntilSceneAsked();
        // Undone by hand, since a checkpoint that has already passed would hide whether it is
        // still being tried. With the flag set again, a further try would spend it; it staying
        // true is the proof.
        loading.InterstitialLoaded = false;
        GameRun.Of(rig.Engine).ShowVideoAd = true;
        rig.Engine.Frames(5);
        Assert.True(GameRun.Of(rig.Engine).ShowVideoAd);
        Assert.Equal(1, rig.LogCount(CheckpointAfterButton));
    }

    [Fact]
    public void A_slow_frame_that_fills_the_bar_at_once_passes_the_checkpoint_in_it_and_loads_in_the_next()
    {
        using var rig = new LoadingRig();
        GameRun.Of(rig.Engine).SceneNumber = 4;
        var loading = rig.ShowLoadingScreen();
        rig.Engine.Time.TimeScale = 100; // one frame of 1.67 game seconds
        rig.Engine.Step();
        // 1.67 s × 0.6 is 1.0, so one step takes the bar from empty to full and skips every value
        // in between, 0.2 included.
        Assert.Equal(1, rig.Bar.FillAmount);
        Assert.True(loading.InterstitialLoaded);
        Assert.False(rig.Engine.Scenes.IsLoading);

        // One step at most, and the load comes in frame 2: even a bar filled at once keeps the
        // frame between filling and loading.
        Assert.Equal(2, rig.StepUntilSceneAsked(max: 1));
        // The load is only started in the frame before; the scene library is asked for the scene
        // in this one.
        rig.Engine.Step();
        Assert.Equal(SceneCatalog.Kitchen, rig.Scenes.Asked.Last());
    }

    /// <summary>
    /// The names are written out rather than taken from SceneCatalog, so a changed constant fails
    /// here. Their uneven spelling is part of what is checked.
    /// </summary>
    public static TheoryData<int, string> Targets => new()
    {
        { 0, "mainMEnuScene" },
        { 1, "SelectionScene" },
        { 2, "DrawingScene" },
        { 3, "BedRoom" },
        { 4, "kitchenScene" },
        { 5, "WashRoomScene" },
        { 6, "GardenScene" },
        // no caller asks for these; the child is taken to the main menu rather than left on a full bar
        { 7, "mainMEnuScene" },
        { -1, "mainMEnuScene" },
        { 42, "mainMEnuScene" },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_full_bar_loads_the_scene_of_the_number(int sceneNumber, string scene)
    {
        using var rig = new LoadingRig();
        GameRun.Of(rig.Engine).SceneNumber = sceneNumber;
        rig.ShowLoadingScreen();
        rig.StepUntilSceneAsked();
        rig.Engine.Step();

        Assert.Equal(new[] { SceneCatalog.Loading, scene }, rig.Scenes.Asked);
        bool known = sceneNumber is >= 0 and <= 6;
        Assert.Equal(known ? 0 : 1, rig.LogCount($"Loading: no scene has the number {sceneNumber}; going to the main menu"));
        // Going to the main menu instead does not rewrite the number: 42 is still 42 afterwards.
        Assert.Equal(sceneNumber, GameRun.Of(rig.Engine).SceneNumber);
    }

    [Fact]
    public void A_target_scene_that_cannot_be_loaded_leads_to_the_main_menu_instead_of_a_full_bar_for_good()
    {
        // Number 5 is the wash room, the scene named to the rig here, and its load is the one that
        // fails below.
        using var rig = new LoadingRig(LoadingRig.FixtureScenes(), SceneCatalog.WashRoom);
        GameRun.Of(rig.Engine).SceneNumber = 5;
        rig.ShowLoadingScreen();
        rig.StepUntilSceneAsked();
        rig.Engine.Step();
        // The order shows that the wash room was really tried before the main menu took its place,
        // both within the one step.
        Assert.Equal(new[] { SceneCatalog.Loading, SceneCatalog.WashRoom, SceneCatalog.MainMenu }, rig.Scenes.Asked);
        Assert.Equal(SceneCatalog.MainMenu, rig.Engine.Scenes.Current);
        // Worded differently from the line for an unknown number, so the log tells a scene that
        // failed from a number with no scene.
        Assert.Equal(1, rig.LogCount("Loading: scene 5 cannot be loaded; going to the main menu"));
    }
}
