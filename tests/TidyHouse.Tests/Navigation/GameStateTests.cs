using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using TidyHouse.Desktop;
using TidyHouse.Game;
using TidyHouse.Platform;

namespace TidyHouse.Tests.Navigation;

[Collection(RunWideState.Name)]
public class GameStateTests
{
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
        Assert.True(rig.Reports() is [var line] && line == expected, what);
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

        var bare = new Engine();
        AdsAndAnalytics.ShowBanner(bare);
        AdsAndAnalytics.ReportLoadingStart(bare);
        Assert.Equal(new[] { "no services attached: ads ShowBanner not sent", "no services attached: report Loading/LoadingStart not sent" },
            bare.Log.Recent);
    }

    [Fact]
    public void LoadScene_keeps_the_number_and_brings_up_the_loading_screen_on_the_attached_engine()
    {
        GameState.ResetRunWide();
        var e = new Engine();
        var error = Assert.Throws<InvalidOperationException>(() => LoadingScene.LoadScene(3));
        Assert.Contains("GameState.Attach", error.Message);

        try
        {
            GameState.Attach(e);
            LoadingScene.LoadScene(3);
            Assert.Equal(3, LoadingScene.SceneNumber);
            Assert.Equal("scene requested for the next frame: LoadingScene", e.Log.Recent.Last());
        }
        finally
        {
            GameState.ResetRunWide();
        }
    }

    [Fact]
    public void The_dump_shows_the_run_wide_flags_and_the_loading_target()
    {
        GameState.ResetRunWide();
        try
        {
            var e = new Engine();
            GameState.Attach(e);
            GameManager.showAds = true;
            GameManager.skip = false;
            LoadingScene.SceneNumber = 5;
            LoadingScene.showVideoAd = true;

            using var buffer = new MemoryStream();
            StateDump.Write(e, buffer);
            var game = JsonDocument.Parse(buffer.ToArray()).RootElement.GetProperty("sections").GetProperty("game");
            Assert.Equal(
                """{"GameManager":{"showAds":true,"mobAdsInitialized":false,"skip":false,"isBannerHide":false},"LoadingScene":{"SceneNumber":5,"showVideoAd":true},"Profiles":{"playing":1,"chosen":false,"present":[1]}}""",
                JsonSerializer.Serialize(game));
        }
        finally
        {
            GameState.ResetRunWide();
        }
    }

    /// <summary>Every static field of the game that a run can change, found by reflection, is changed and
    /// then set back by the one reset: a run-wide value added to a game class without a line in
    /// <see cref="GameState.ResetRunWide"/> fails here.</summary>
    [Fact]
    public void The_one_reset_sets_every_run_wide_value_of_the_game_back_to_its_start()
    {
        GameState.ResetRunWide();
        var fields = typeof(GameState).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.Name.Contains('<'))
            .ToList();
        Assert.True(fields.Count >= 10, $"found only {fields.Count} run-wide fields");
        var engine = new Engine();
        using var data = new TempFolder();
        object Changed(FieldInfo f, object? start) => start switch
        {
            int n => n + 7,
            double d => d + 7,
            bool b => !b,
            _ when f.FieldType == typeof(Engine) => engine,
            _ when f.FieldType == typeof(Random) => new Random(3),
            _ when f.FieldType == typeof(GameObject) => engine.CreateObject("changed"),
            _ when typeof(Behaviour).IsAssignableFrom(f.FieldType) => Activator.CreateInstance(f.FieldType)!,
            _ when f.FieldType == typeof(PlayTimer) => new PlayTimer(new Store(data.Path), () => new DateOnly(2027, 1, 2)),
            _ => throw new InvalidOperationException($"no changed value for {f.DeclaringType!.Name}.{f.Name} of type {f.FieldType.Name}: teach this test one"),
        };
        var starts = fields.ToDictionary(f => f, f => f.GetValue(null));
        try
        {
            foreach (var f in fields) f.SetValue(null, Changed(f, starts[f]));
            ItemCounter.Add("trashItem");
            GameState.ResetRunWide();
            var left = fields.Where(f => !Equals(f.GetValue(null), starts[f])).Select(f => $"{f.DeclaringType!.Name}.{f.Name}");
            Assert.Empty(left);
            Assert.Equal(0, ItemCounter.Of("trashItem"));
        }
        finally
        {
            GameState.ResetRunWide();
        }
    }
}
