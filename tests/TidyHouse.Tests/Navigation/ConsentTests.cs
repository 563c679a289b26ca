/*
 * Drives the main menu through MenuRig to check the consent pop-up and what hangs on it: the
 * hidden buttons, stopped time, muted effects, stored values, reports and advert calls. The rig
 * loads a scene, steps frames and taps objects by path, while its store, reports, opened links and
 * advert calls are read back as evidence. Later tests restart with the same store, seed it with
 * chosen consent values, send website links through the grown-up check, and follow the banner from
 * scene to scene.
 */
using TidyHouse.Game;

namespace TidyHouse.Tests.Navigation;

public class ConsentTests
{
    /// <summary>
    /// The order matters: the exit button's position, 3, is what the first test expects in
    /// AlreadyHidden, and the expected visibility list there follows the same order.
    /// </summary>
    static readonly string[] MenuButtons = ["Canvas/PlayButton", "Canvas/PrivacyButton", "Canvas/WebsiteButton", "Canvas/ExitButton"];
    static readonly Report FirstTime = new("event", "MainMenu", "FirstTimePlay", "First Time And New User");

    static AudioSource Source(MenuRig rig, string path) => rig.Object(path).Get<AudioSource>()!;

    [Fact]
    public void A_fresh_install_freezes_the_menu_behind_the_consent_after_1_s_and_accepting_brings_back_the_buttons_that_were_there()
    {
        using var rig = new MenuRig(online: true);
        rig.Load(SceneCatalog.MainMenu);
        // a button the scene has switched off before the overlay starts, and an effect playing loud
        rig.Object("Canvas/ExitButton").SetActive(false);
        var horn = rig.Engine.CreateObject("Horn").Add(new AudioSource { Volume = 0.8f });
        var music = Source(rig, "BGMusic");
        float musicVolume = music.Volume;

        rig.Frames(1);
        Assert.All(MenuButtons, b => Assert.False(rig.Active(b), b));
        // ConsentSet is already stored on the first online frame, before the player has answered;
        // the answer itself goes under Consent.
        Assert.Equal(1, rig.Store.GetInt(PersistentKeys.ConsentSet));
        Assert.Equal(["Initialize", "HideBanner"], rig.AdCalls);
        Assert.True(GameRun.Of(rig.Engine).AdsInitialised);
        Assert.True(GameRun.Of(rig.Engine).BannerHidden);

        // With the frame above this makes 60, a full second at 60 frames a second, and the pop-up
        // is still down; it comes up on frame 61.
        rig.Frames(59); // 1 s has not passed yet
        Assert.False(rig.Active("Canvas/Consent"));
        Assert.Equal(1, rig.Engine.Time.TimeScale);
        Assert.Equal(0.8f, horn.Volume);

        rig.Frames(1);
        Assert.True(rig.Active("Canvas/Consent"));
        Assert.False(rig.Active("Canvas/WebsiteButton"));
        Assert.False(rig.Active("Canvas/ExitConfirmation"));
        Assert.Equal(0, rig.Engine.Time.TimeScale);
        // Every effect source is muted, including one the test made itself, while the music keeps
        // its volume.
        Assert.Equal((0f, 0f), (horn.Volume, Source(rig, "ButtonSounds").Volume));
        Assert.Equal(musicVolume, music.Volume);

        // time stands still: the title does not move while the pop-up is up
        var title = rig.Object("Canvas/Title").LocalScale;
        rig.Frames(30);
        Assert.Equal(title, rig.Object("Canvas/Title").LocalScale);

        rig.Tap("Canvas/Consent/Accept");
        Assert.False(rig.Active("Canvas/Consent"));
        // Accepting restores only what the overlay had hidden: the exit button was off beforehand
        // and stays off.
        Assert.Equal([true, true, true, false], MenuButtons.Select(rig.Active));
        Assert.True(rig.Active("Canvas/ExitConfirmation"));
        Assert.Equal(1, rig.Store.GetInt(PersistentKeys.Consent));
        Assert.Equal(1, rig.Engine.Time.TimeScale);
        // Effects come back at a fixed 0.5, not at their earlier level: the horn had been at 0.8.
        Assert.Equal((0.5f, 0.5f), (horn.Volume, Source(rig, "ButtonSounds").Volume));
        Assert.Equal(musicVolume, music.Volume);
        Assert.Equal([3], rig.Behaviour<SceneAdsAndConsent>().AlreadyHidden);

        Assert.Equal([FirstTime], rig.Reports());
        Assert.Equal(1, rig.Store.GetInt(PersistentKeys.Analytics));
    }

    [Fact]
    public void The_next_start_shows_no_pop_up_and_sends_no_first_time_report()
    {
        using var rig = new MenuRig(online: true);
        rig.Load(SceneCatalog.MainMenu);
        // 70 frames carry the menu past frame 61, so the Accept button is there to tap.
        rig.Frames(70);
        rig.Tap("Canvas/Consent/Accept");

        // The store and the reports outlive the restart, so the accepted consent is what the
        // second run reads.
        rig.Restart();
        rig.Load(SceneCatalog.MainMenu);
        rig.Frames(1);
        Assert.All(MenuButtons, b => Assert.True(rig.Active(b), b));
        rig.Frames(120);
        Assert.False(rig.Active("Canvas/Consent"));
        Assert.Equal(1, rig.Engine.Time.TimeScale);
        Assert.Equal([FirstTime], rig.Reports()); // still only the one of the first run
    }

    [Theory]
    [InlineData(0, true, true, false)]
    [InlineData(1, true, false, true)]
    [InlineData(2, true, true, false)]     // not a value the game writes: read as not accepted, asked again
    [InlineData(-1, true, true, false)]
    [InlineData(0, false, true, false)]    // offline: the consent still follows the stored value
    [InlineData(1, false, false, true)]
    public void The_stored_consent_decides_between_the_pop_up_and_the_buttons(int consent, bool online, bool popUp, bool buttons)
    {
        using var rig = new MenuRig(online, store: new Dictionary<string, int> { [PersistentKeys.Consent] = consent });
        rig.Load(SceneCatalog.MainMenu);
        // Well past the one-second wait, so a missing pop-up means it was not wanted rather than
        // not due yet.
        rig.Frames(90);

        Assert.Equal(popUp, rig.Active("Canvas/Consent"));
        Assert.Equal(popUp ? 0 : 1, rig.Engine.Time.TimeScale);
        Assert.All(MenuButtons, b => Assert.Equal(buttons, rig.Active(b)));
        // ConsentSet and the advert calls depend on being online alone, whatever consent was
        // stored.
        Assert.Equal(online ? 1 : 0, rig.Store.GetInt(PersistentKeys.ConsentSet));
        Assert.Equal(online ? ["Initialize", "HideBanner"] : [], rig.AdCalls);
        Assert.Equal(online, GameRun.Of(rig.Engine).AdsInitialised);
        // Reading does not tidy the value: a stored 2 or -1 counts as not accepted but stays as it
        // was.
        Assert.Equal(consent, rig.Store.GetInt(PersistentKeys.Consent));
    }

    [Fact]
    public void The_website_button_opens_the_game_page_through_the_safe_opener_only()
    {
        // Consent is seeded as accepted so that the website button is visible and no pop-up stops
        // time.
        using var rig = new MenuRig(store: new Dictionary<string, int> { [PersistentKeys.Consent] = 1 });
        rig.Load(SceneCatalog.MainMenu);
        rig.Frames(5);
        rig.Tap("Canvas/WebsiteButton");
        // The link opens only once the grown-up's question has been answered correctly.
        GrownUpReader.AnswerRight(rig.Engine, rig.Tap);
        // the game's own page, shipped in the scenes folder
        var page = new Uri(Assert.Single(rig.Opened));
        Assert.Equal(Path.Combine(rig.Scenes.Files.Directory, "about", "index.html"), page.LocalPath);

        // an address that is not a web page or a shipped page is refused by the opener, not started, and the
        // grown-up is told on the card
        var overlay = rig.Behaviour<SceneAdsAndConsent>();
        var check = rig.Behaviour<GrownUpCheck>();
        foreach (var link in new[] { "file:///etc/passwd", "about/missing.html", null })
        {
            overlay.WebsiteLink = link;
            overlay.WebsiteButtonPressed();
            GrownUpReader.AnswerRight(rig.Engine, rig.Tap);
            // A refused link leaves the card open, switched from asking to telling, with the
            // could-not-open line in place of the question.
            Assert.Equal((true, true, check.CouldNotOpenLine), (check.IsOpen, check.Telling, check.Question!.Value));
            // Closing the card lets the next link start from a fresh question.
            rig.Tap("Canvas/GrownUpCheck/Close");
        }
        // Still the one page opened by the first tap; none of the three bad links added another.
        Assert.Single(rig.Opened);
        Assert.Contains(rig.Engine.Log.Recent, l => l.StartsWith("open url refused: a file address must name a page"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_banner_follows_each_scenes_wish_through_the_loading_screens(bool online)
    {
        using var rig = new MenuRig(online, MenuRig.FixtureScenes(), new Dictionary<string, int> { [PersistentKeys.Consent] = 1 });
        rig.Load(SceneCatalog.MainMenu);
        rig.Frames(2);
        var showAds = new List<bool>();
        // menu (no banner) -> selection (banner, interstitial) -> drawing room (neither) -> selection
        foreach (var (number, name) in new[] { (1, SceneCatalog.Selection), (2, SceneCatalog.DrawingRoom), (1, SceneCatalog.Selection) })
        {
            LoadingScene.LoadScene(rig.Engine, number);
            Assert.True(rig.StepUntilScene(name), name);
            // The extra frames let the new scene make its advert calls and set ShowAds before the
            // flag is read.
            rig.Frames(2);
            showAds.Add(GameRun.Of(rig.Engine).ShowAds);
        }

        // The first two calls come from the menu, the next two from the first selection, then the
        // drawing room hides the banner and the second selection shows it again, this time without
        // an interstitial.
        string[] expected = online
            ? ["Initialize", "HideBanner", "ShowBanner", "ShowInterstitial", "HideBanner", "ShowBanner"]
            : [];
        Assert.Equal(expected, rig.AdCalls);
        Assert.Equal([online, false, online], showAds);
        Assert.Equal(online, rig.Services.Ads.BannerVisible);
        Assert.False(GameRun.Of(rig.Engine).BannerHidden);
        var reports = rig.Reports();
        // Scene reports are sent offline too; the banner reports below need a banner shown, which
        // happens twice online.
        Assert.Equal([SceneCatalog.Selection, SceneCatalog.DrawingRoom, SceneCatalog.Selection],
            reports.Where(r => r.Kind == "GameScene").Select(r => r.Text));
        Assert.Equal(online ? 2 : 0, reports.Count(r => r == new Report("ad", "Loading", "Banner", "Banner Ad Shown")));
    }
}
