/*
 * Checks the state and outside calls that belong to one game run: analytics reports, advertising
 * calls, the scene number to load and the run's part of the state dump. GameState.Attach puts a
 * fresh GameRun on an engine, and GameRun.Of finds it again, so two engines in one process must
 * not affect each other. The last test guards that rule by reflection, searching the game and
 * engine assemblies for statics that could hold a changing value.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using TidyHouse.Desktop;
using TidyHouse.Game;

namespace TidyHouse.Tests.Navigation;

public class GameStateTests
{
    /// <summary>
    /// Each row holds a label shown on failure, the call to make and the one report it must
    /// produce. The scene report takes a name as well as an engine, so it is wrapped in a lambda.
    /// </summary>
    public static TheoryData<string, Action<Engine>, Report> Reports => new()
    {
        { "first time", AdsAndAnalytics.ReportFirstTimePlay, new("event", "MainMenu", "FirstTimePlay", "First Time And New User") },
        { "play button", AdsAndAnalytics.ReportPlayButtonClicked, new("event", "MainMenu", "PlayButtonClicked", "Play Button Clicked") },
        { "scene shown", e => AdsAndAnalytics.ReportGameScene(e, "kitchenScene"), new("event", "GamePlay", "GameScene", "kitchenScene") },
        { "rate us", AdsAndAnalytics.ReportRateUs, new("event", "GamePlay", "RateUs", "RateUs Button Clicked From PopUp") },
        { "loading", AdsAndAnalytics.ReportLoadingStart, new("event", "Loading", "LoadingStart", "Loading Scene") },
        { "banner", AdsAndAnalytics.ReportBannerShown, new("ad", "Loading", "Banner", "Banner Ad Shown") },
        { "interstitial", AdsAndAnalytics.ReportInterstitialShown, new("ad", "Loading", "Interstitial", "Interstitial Ad Shown") },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void Every_report_reaches_the_reporter_with_its_exact_category_kind_and_text(string what, Action<Engine> report, Report expected)
    {
        using var rig = new LoadingRig();
        report(rig.Engine);
        // The list pattern matches only a list of exactly one, so a report sent twice fails as
        // well as a wrong one.
        Assert.True(rig.Reports() is [var line] && line == expected, what);
        // Reporting that an ad was shown must not itself call the advertising service.
        Assert.Empty(rig.AdCalls);
    }

    [Fact]
    public void The_advertising_calls_reach_the_service_in_order_and_an_engine_without_services_only_logs_them()
    {
        using var rig = new LoadingRig();
        AdsAndAnalytics.Initialize(rig.Engine);
        AdsAndAnalytics.HideBanner(rig.Engine);
        AdsAndAnalytics.ShowBanner(rig.Engine);
        AdsAndAnalytics.ShowInterstitial(rig.Engine);
        Assert.Equal(new[] { "Initialize", "HideBanner", "ShowBanner", "ShowInterstitial" }, rig.AdCalls);
        Assert.Empty(rig.Reports());

        // Without services the calls must not throw. Each leaves one log line naming what was not
        // sent, and the log must hold nothing else.
        var bare = new Engine();
        AdsAndAnalytics.ShowBanner(bare);
        AdsAndAnalytics.ReportLoadingStart(bare);
        Assert.Equal(new[] { "no services attached: ads ShowBanner not sent", "no services attached: report Loading/LoadingStart not sent" },
            bare.Log.Recent);
    }

    [Fact]
    public void LoadScene_keeps_the_number_on_its_own_engine_and_brings_up_the_loading_screen_there()
    {
        var first = new Engine();
        var second = new Engine();
        GameState.Attach(first);
        GameState.Attach(second);
        // Given a different number first, so that a value shared between engines would show up as
        // 3 on both.
        GameRun.Of(second).SceneNumber = 4;

        LoadingScene.LoadScene(first, 3);

        Assert.Equal((3, 4), (GameRun.Of(first).SceneNumber, GameRun.Of(second).SceneNumber));
        // LoadScene only files a request. No frame is run here, so the log line is the evidence
        // that the loading screen was asked for.
        Assert.Equal("scene requested for the next frame: LoadingScene", first.Log.Recent.Last());
        Assert.Empty(second.Log.Recent);
        // a fresh attach is a fresh run: nothing of the one before is left
        var again = GameState.Attach(first);
        Assert.Equal((0, -1, true), (again.SceneNumber, again.CameFrom, again.BeforeFirstMenu));
        Assert.Same(again, GameRun.Of(first));
    }

    [Fact]
    public void The_dump_shows_the_run_wide_flags_and_the_loading_target()
    {
        var e = new Engine();
        var run = GameState.Attach(e);
        run.ShowAds = true;
        run.BeforeFirstMenu = false;
        run.SceneNumber = 5;
        run.ShowVideoAd = true;

        using var buffer = new MemoryStream();
        StateDump.Write(e, buffer);
        var game = JsonDocument.Parse(buffer.ToArray()).RootElement.GetProperty("sections").GetProperty("game");
        // Serializing the parsed section again drops any whitespace but keeps the order of its
        // members, so names, order and values are all compared exactly. A new, renamed or moved
        // entry in this section means changing this text.
        Assert.Equal(
            """{"GameManager":{"showAds":true,"mobAdsInitialized":false,"skip":false,"isBannerHide":false},"LoadingScene":{"SceneNumber":5,"showVideoAd":true},"Profiles":{"playing":1,"chosen":false,"present":[1]}}""",
            JsonSerializer.Serialize(game));
    }

    /// <summary>What a run can change is kept on its engine (<see cref="GameRun"/>), never in a static: the
    /// statics that could hold a run's values, in the types given.</summary>
    static IEnumerable<string> RunStateStatics(IEnumerable<Type> types) =>
        types.Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetMembers(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(m => m switch
                {
                    // a property's own field is named by the property
                    FieldInfo f => !f.IsDefined(typeof(CompilerGeneratedAttribute))
                        && (f.IsDefined(typeof(ThreadStaticAttribute)) || (!f.IsLiteral && !f.IsInitOnly)),
                    PropertyInfo p => p.SetMethod != null,
                    _ => false,
                })
                .Select(m => $"{t.Name}.{m.Name}"))
            .Order(StringComparer.Ordinal);

#pragma warning disable CS0169, CS0649, IDE0044, IDE0051 // the fields are what the finder looks for
    /// <summary>
    /// Samples for the finder, one for each case it tells apart. The first five must be found and
    /// the last three passed over.
    /// </summary>
    static class Statics
    {
        public static int Shared;
        internal static bool Hidden;
        /// <summary>
        /// Listed once, under the property's name, because its compiler-generated field is skipped.
        /// </summary>
        public static string Settable { get; set; } = "";
        /// <summary>
        /// A private setter counts too, since SetMethod also returns setters that are not public.
        /// </summary>
        public static int Readable { get; private set; }
        /// <summary>
        /// Found although it is readonly, because the ThreadStatic attribute is tested before the
        /// readonly check.
        /// </summary>
        [ThreadStatic] static readonly Engine? PerThread;
        public const int Constant = 1;
        public static readonly int[] Table = [1];
        public static int Computed => Constant;
    }
#pragma warning restore CS0169, CS0649, IDE0044, IDE0051

    [Fact]
    public void No_static_of_the_game_or_the_engine_can_hold_a_value_of_a_run()
    {
        // The finder is tried on known samples first; otherwise the empty results below could come
        // from a finder that finds nothing. The names are in ordinal order, as it returns them.
        Assert.Equal(["Statics.Hidden", "Statics.PerThread", "Statics.Readable", "Statics.Settable", "Statics.Shared"],
            RunStateStatics([typeof(Statics)]));
        Assert.Empty(RunStateStatics(typeof(GameState).Assembly.GetTypes()));
        Assert.Empty(RunStateStatics(typeof(Engine).Assembly.GetTypes()));
    }
}
