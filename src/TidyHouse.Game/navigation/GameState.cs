using System.Text.Json;
using TidyHouse.Platform;

namespace TidyHouse.Game;

/// <summary>Where the game's run-wide state meets the engine it runs on. The host calls
/// <see cref="Attach"/> once, right after it has created the engine and attached the services.</summary>
public static class GameState
{
    /// <summary>The name of the dump section with the run-wide flags.</summary>
    public const string DumpSection = "game";

    /// <summary>The engine the game runs on: the one that static calls such as
    /// <see cref="LoadingScene.LoadScene(int)"/> act on. Null until <see cref="Attach"/>. Each thread that
    /// runs frames has its own, so engines run side by side in tests never reach each other.</summary>
    public static Engine? Engine { get => engine; private set => engine = value; }

    [ThreadStatic] static Engine? engine;
    [ThreadStatic] static Random? chance;
    [ThreadStatic] static PlayTimer? timer;

    /// <summary>The grown-ups' play timer of this run, over the engine's store; null without a store.</summary>
    public static PlayTimer? Timer => timer;

    /// <summary>Where the game's random choices come from (the grown-up check's numbers), one per thread
    /// like <see cref="Engine"/>.</summary>
    public static Random Chance => chance ??= new Random();

    /// <summary>Makes <paramref name="engine"/> the game's engine, adds the run-wide flags and the
    /// grown-ups' settings to its state dump and applies those settings.</summary>
    /// <param name="seed">Makes the random choices repeat from run to run (the headless runner gives one,
    /// so that an input script can answer the grown-up check); null for new choices each run.</param>
    /// <param name="today">The local date now, for the play timer; the computer's clock when null.</param>
    public static void Attach(Engine engine, int? seed = null, Func<DateOnly>? today = null)
    {
        Engine = engine;
        chance = seed is { } s ? new Random(s) : new Random();
        engine.StateSections.Add(DumpSection, json => WriteDump(engine, json));
        GrownUpSettings.Attach(engine);
        engine.Focus.Guide = new FocusGuide(engine);
        timer = engine.Services is { } services ? new PlayTimer(services.Store, today ?? PlayTimer.LocalToday) : null;
        if (timer != null) engine.StateSections.Add(PlayTimer.DumpSection, timer.WriteDump);
    }

    internal static Engine RequireEngine() =>
        Engine ?? throw new InvalidOperationException("the game has no engine yet: the host calls GameState.Attach(engine) first");

    static void WriteDump(Engine engine, Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteStartObject(nameof(GameManager));
        json.WriteBoolean(nameof(GameManager.showAds), GameManager.showAds);
        json.WriteBoolean(nameof(GameManager.mobAdsInitialized), GameManager.mobAdsInitialized);
        json.WriteBoolean(nameof(GameManager.skip), GameManager.skip);
        json.WriteBoolean(nameof(GameManager.isBannerHide), GameManager.isBannerHide);
        json.WriteEndObject();
        json.WriteStartObject(nameof(LoadingScene));
        json.WriteNumber(nameof(LoadingScene.SceneNumber), LoadingScene.SceneNumber);
        json.WriteBoolean(nameof(LoadingScene.showVideoAd), LoadingScene.showVideoAd);
        json.WriteEndObject();
        Profiles.WriteDump(engine, json);
        json.WriteEndObject();
    }

    // ---- stored values, read as the nearest sound one ----

    /// <summary>The child playing now's "LevelPassed" as the number of rooms passed: a value above the last room reads as the last
    /// room (every room passed), one below 0 as 0. The store keeps what it holds until the game writes the
    /// key again.</summary>
    public static int LevelPassed(Engine engine) =>
        Math.Clamp(engine.Store.GetInt(Profiles.KeyOf(PersistentKeys.LevelPassed)), 0, SceneCatalog.RoomOrder.Count);

    /// <summary>The child playing now's "PreviousLevel", between 0 and the number of rooms (its value once all are passed).</summary>
    public static int PreviousLevel(Engine engine) =>
        Math.Clamp(engine.Store.GetInt(Profiles.KeyOf(PersistentKeys.PreviousLevel)), 0, SceneCatalog.RoomOrder.Count);

    /// <summary>Whether the privacy notice was accepted: only a stored 1 says so; anything else shows the
    /// notice again.</summary>
    public static bool ConsentGiven(Engine engine) => engine.Store.GetInt(PersistentKeys.Consent) == 1;

    /// <summary>A room's ending stores its progress only when that is more than what is stored, so replaying
    /// an earlier room never locks a later one again.</summary>
    public static void StoreProgress(Engine engine, int progress)
    {
        if (progress > LevelPassed(engine)) engine.Store.SetInt(Profiles.KeyOf(PersistentKeys.LevelPassed), progress);
    }

    /// <summary>Every run-wide value of the game back to its value at program start: the engine and the
    /// random choices of this thread, the flags of <see cref="GameManager"/> and <see cref="LoadingScene"/>,
    /// the fader, the child playing, the selection's progress, the rate prompt's counts, the music object, the item counts and
    /// the rooms' own counts, the play timer's unsaved frames. A new program starts with them so; a process that runs many games one after
    /// another (the tests) calls this between them.</summary>
    public static void ResetRunWide()
    {
        Engine = null;
        chance = null;
        timer = null;
        GameManager.ResetRunWide();
        LoadingScene.ResetRunWide();
        ScreenFader.instance = null;
        Profiles.ResetRunWide();
        SelectionScript.ResetRunWide();
        RateUsScript.ResetRunWide();
        GrownUpCheck.ResetRunWide();
        soundScript.ResetRunWide();
        ItemCounter.ResetRunWide();
        PlateRack.ResetRunWide();
        waterPlantWindow.ResetRunWide();
    }
}
