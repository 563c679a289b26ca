namespace TidyHouse.Game;

/// <summary>The run-wide flags that steer advertising from one scene to the next. They are set when the
/// program starts, survive every change of scene and are never stored.</summary>
public static class GameManager
{
    /// <summary>The next loading screen asks for an interstitial when its bar is full.</summary>
    public static bool showAds = false;

    /// <summary>The advertising service has been asked to initialise in this run; banner requests wait for it.</summary>
    public static bool mobAdsInitialized = false;

    /// <summary>True until the main menu has started once in this run; while it is true no loading screen
    /// shows the banner again.</summary>
    public static bool skip = true;

    /// <summary>The last banner request was a hide.</summary>
    public static bool isBannerHide = false;

    /// <summary>Back to the values of a fresh start of the program.</summary>
    internal static void ResetRunWide()
    {
        showAds = false;
        mobAdsInitialized = false;
        skip = true;
        isBannerHide = false;
    }
}
