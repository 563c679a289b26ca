
namespace TidyHouse.Game.Navigation;

/// <summary>The scene categories under which the game reports.</summary>
public enum ReportCategory { MainMenu, GamePlay, Loading }

/// <summary>The kinds of event the game reports.</summary>
public enum EventKind { FirstTimePlay, PlayButtonClicked, GameScene, RateUs, LoadingStart }

/// <summary>The kinds of advertising event the game reports.</summary>
public enum AdEventKind { Banner, Interstitial }

/// <summary>Every call the game makes to the advertising service and every report it sends, by name.
/// All of them are fire-and-forget: nothing is returned and nobody waits. On an engine without services
/// (a bare test scene) a call only writes a line to the log.</summary>
public static class AdsAndAnalytics
{
    public const string FirstTimePlayText = "First Time And New User";
    public const string PlayButtonClickedText = "Play Button Clicked";
    public const string RateUsText = "RateUs Button Clicked From PopUp";
    public const string LoadingStartText = "Loading Scene";
    public const string BannerShownText = "Banner Ad Shown";
    public const string InterstitialShownText = "Interstitial Ad Shown";

    // ---- the advertising service ----

    public static void Initialize(Engine engine) => Ads(engine, nameof(Initialize))?.Initialize();

    public static void ShowBanner(Engine engine) => Ads(engine, nameof(ShowBanner))?.ShowBanner();

    public static void HideBanner(Engine engine) => Ads(engine, nameof(HideBanner))?.HideBanner();

    /// <param name="picture">The sticker on the picture card: the room just cleaned or the room ahead.</param>
    /// <param name="frame">The badge the sticker is stuck on.</param>
    public static void ShowInterstitial(Engine engine, string? picture = null, string? frame = null) =>
        Ads(engine, nameof(ShowInterstitial))?.ShowInterstitial(picture, frame);

    // ---- the analytics reporter ----

    /// <summary>The main menu starts for the first time on this install.</summary>
    public static void ReportFirstTimePlay(Engine engine) =>
        Report(engine, ReportCategory.MainMenu, EventKind.FirstTimePlay, FirstTimePlayText);

    /// <summary>The main menu's play button was pressed.</summary>
    public static void ReportPlayButtonClicked(Engine engine) =>
        Report(engine, ReportCategory.MainMenu, EventKind.PlayButtonClicked, PlayButtonClickedText);

    /// <summary>A scene other than the main menu is shown; the text is its name.</summary>
    public static void ReportGameScene(Engine engine, string sceneName) =>
        Report(engine, ReportCategory.GamePlay, EventKind.GameScene, sceneName);

    /// <summary>The rate button of the rate-us prompt was pressed.</summary>
    public static void ReportRateUs(Engine engine) =>
        Report(engine, ReportCategory.GamePlay, EventKind.RateUs, RateUsText);

    /// <summary>The loading screen starts.</summary>
    public static void ReportLoadingStart(Engine engine) =>
        Report(engine, ReportCategory.Loading, EventKind.LoadingStart, LoadingStartText);

    /// <summary>The loading screen shows the banner again.</summary>
    public static void ReportBannerShown(Engine engine) =>
        ReportAd(engine, ReportCategory.Loading, AdEventKind.Banner, BannerShownText);

    /// <summary>The loading screen asks for an interstitial.</summary>
    public static void ReportInterstitialShown(Engine engine) =>
        ReportAd(engine, ReportCategory.Loading, AdEventKind.Interstitial, InterstitialShownText);

    public static void Report(Engine engine, ReportCategory category, EventKind kind, string text)
    {
        if (Missing(engine, $"report {category}/{kind}")) return;
        engine.Analytics.ReportEvent(category.ToString(), kind.ToString(), text);
    }

    public static void ReportAd(Engine engine, ReportCategory category, AdEventKind kind, string text)
    {
        if (Missing(engine, $"ad report {category}/{kind}")) return;
        engine.Analytics.ReportAdEvent(category.ToString(), kind.ToString(), text);
    }

    static AdService? Ads(Engine engine, string call) => Missing(engine, "ads " + call) ? null : engine.Ads;

    static bool Missing(Engine engine, string what)
    {
        if (engine.Services != null) return false;
        engine.Log.Write($"no services attached: {what} not sent");
        return true;
    }
}
