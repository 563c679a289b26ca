using System.Globalization;
using System.Text.Json;

namespace TidyHouse.Game.Navigation;

/// <summary>The loading screen that every change of scene passes through. Its bar fills at 0.6 per second
/// of game time; the banner comes back when the screen starts (once the main menu has run and a scene had
/// hidden it), an interstitial is asked for at the full bar when <see cref="GameRun.ShowAds"/> is set,
/// and then the scene numbered <see cref="GameRun.SceneNumber"/> is loaded.</summary>
public sealed class LoadingScene : Behaviour, IDumpable
{
    /// <summary>Fill per second of game time: the bar is full after about 1.67 s.</summary>
    public const float FillRate = 0.6f;

    /// <summary>The bar's fill, in percent, at which the interstitial checkpoint is passed.</summary>
    public const float CheckpointPercent = 20;

    public const string LoadingLine = ".....................Loading The Desired Scene.....................";

    /// <summary>The progress bar; its fill amount is the progress.</summary>
    public Image? LoadingBar;

    /// <summary>Fill rate per second, set at start.</summary>
    public float LoadingTime;

    /// <summary>The full-bar step has run.</summary>
    public bool BarFilled;

    /// <summary>Shown while loading when no interstitial will follow.</summary>
    public GameObject? NoAdsText;

    /// <summary>Shown while loading when an interstitial will be asked for.</summary>
    public GameObject? AdsText;

    /// <summary>The percentage line.</summary>
    public Text? PercentageText;

    /// <summary>The 20 % checkpoint has been passed.</summary>
    public bool InterstitialLoaded;

    /// <summary>The stickers of the picture card by catalogue number (scene data); the card shows the room
    /// ahead, or, on the way out of a room, the room just cleaned.</summary>
    public List<string> Stickers = new();

    /// <summary>The tips the banner and the picture card show, in the run's language; empty keeps those the
    /// ads service has.</summary>
    public List<string> Tips = new();

    /// <summary>The badge the sticker is stuck on.</summary>
    public string? StickerFrame;

    /// <summary>The one way to change scene: remembers the target and brings up the loading screen, which
    /// replaces the current scene when ready.</summary>
    public static void LoadScene(Engine engine, int sceneNumber)
    {
        var run = GameRun.Of(engine);
        run.SceneNumber = sceneNumber;
        run.CameFrom = SceneCatalog.NumberOf(engine.Scenes.Current);
        engine.Scenes.LoadNextFrame(SceneCatalog.Loading);
    }

    GameRun Run => GameRun.Of(Engine);

    /// <summary>The sticker for the card now: the room ahead, else the room just left, else the target's.</summary>
    public string? Sticker()
    {
        int pick = SceneCatalog.IsRoom(Run.SceneNumber) ? Run.SceneNumber : SceneCatalog.IsRoom(Run.CameFrom) ? Run.CameFrom : Run.SceneNumber;
        return pick >= 0 && pick < Stickers.Count && !string.IsNullOrEmpty(Stickers[pick]) ? Stickers[pick] : null;
    }

    protected override void Start()
    {
        LoadingBar!.FillAmount = 0;
        BarFilled = false;
        LoadingTime = FillRate;
        if (Tips.Count > 0 && Engine.Services != null) Engine.Ads.Tips = Tips;

        if (!Run.BeforeFirstMenu && Run.BannerHidden)
        {
            AdsAndAnalytics.ReportBannerShown(Engine);
            AdsAndAnalytics.ShowBanner(Engine);
            Run.BannerHidden = false;
        }

        bool interstitialFollows = Run.ShowAds;
        NoAdsText!.SetActive(!interstitialFollows);
        AdsText!.SetActive(interstitialFollows);

        InterstitialLoaded = false;
        AdsAndAnalytics.ReportLoadingStart(Engine);
    }

    protected override void Update()
    {
        var bar = LoadingBar!;
        if (bar.FillAmount < 1)
        {
            bar.FillAmount += LoadingTime * Time.DeltaTime;
            if (bar.FillAmount * 100 >= CheckpointPercent && !InterstitialLoaded) Checkpoint();
        }
        else if (!BarFilled)
        {
            BarFilled = true;
            if (Run.ShowAds)
            {
                Run.ShowAds = false;
                AdsAndAnalytics.ShowInterstitial(Engine, Sticker(), StickerFrame);
                AdsAndAnalytics.ReportInterstitialShown(Engine);
            }
            ScreenFader.StartCovering(Engine);
            GoToNextScene();
        }
        PercentageText!.Value = PercentageLine(bar.FillAmount);
    }

    /// <summary>The rooms with an interstitial of their own pass at once; any other target only after a
    /// fade-and-load button, which the checkpoint then consumes. Otherwise it is tried again next frame.</summary>
    void Checkpoint()
    {
        if (Run.SceneNumber == SceneCatalog.DrawingRoomNumber || Run.SceneNumber == SceneCatalog.KitchenNumber)
        {
            Log($"Loading: interstitial checkpoint for scene {Run.SceneNumber}");
            InterstitialLoaded = true;
        }
        else if (Run.ShowVideoAd)
        {
            Run.ShowVideoAd = false;
            Log("Loading: interstitial checkpoint after a fade-and-load button");
            InterstitialLoaded = true;
        }
    }

    /// <summary>Loads the target scene by its number. A number outside the catalogue, or a scene that
    /// cannot be loaded, would leave the child on a full bar for good, so it goes to the main menu instead.</summary>
    public void GoToNextScene()
    {
        Trace(LoadingLine);
        if (SceneCatalog.NameOf(Run.SceneNumber) is { } name)
        {
            if (name == SceneCatalog.MainMenu || Engine.Scenes.CanLoad(name))
            {
                Engine.Scenes.LoadNextFrame(name);
                return;
            }
            Log($"Loading: scene {Run.SceneNumber} cannot be loaded; going to the main menu");
        }
        else Log($"Loading: no scene has the number {Run.SceneNumber}; going to the main menu");
        Engine.Scenes.LoadNextFrame(SceneCatalog.MainMenu);
    }

    /// <summary>"Loading: 35%" for a fill of 0.35: the percentage to the nearest whole number.</summary>
    public static string PercentageLine(float fill) =>
        "Loading: " + Math.Round(fill * 100, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture) + "%";

    public void WriteDump(Utf8JsonWriter json)
    {
        json.WriteNumber(nameof(LoadingTime), LoadingTime);
        json.WriteBoolean("barFilled", BarFilled);
        json.WriteBoolean("interstitialLoaded", InterstitialLoaded);
    }
}
