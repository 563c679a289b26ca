using System.Text.Json;

namespace TidyHouse.Game.Navigation;

/// <summary>Where the game meets the engine it runs on. The host calls <see cref="Attach"/> once, right
/// after it has created the engine and attached the services; the game's run-wide values then live in a
/// fresh <see cref="GameRun"/> on that engine.</summary>
public static class GameState
{
    /// <summary>The name of the dump section with the run-wide flags.</summary>
    public const string DumpSection = "game";

    /// <summary>Gives <paramref name="engine"/> a fresh run of the game, adds the run-wide flags and the
    /// grown-ups' settings to its state dump and applies those settings.</summary>
    /// <param name="seed">Makes the random choices repeat from run to run (the headless runner gives one,
    /// so that an input script can answer the grown-up check); null for new choices each run.</param>
    /// <param name="today">The local date now, for the play timer; the computer's clock when null.</param>
    public static GameRun Attach(Engine engine, int? seed = null, Func<DateOnly>? today = null)
    {
        var run = GameRun.StartOn(engine, seed, today);
        engine.StateSections.Add(DumpSection, json => WriteDump(engine, run, json));
        GrownUpSettings.Attach(engine);
        engine.Focus.Guide = new FocusGuide(engine);
        if (run.Timer is { } timer) engine.StateSections.Add(PlayTimer.DumpSection, timer.WriteDump);
        return run;
    }

    // the dump keeps the names the flags have always had in it, so that dumps compare across versions
    static void WriteDump(Engine engine, GameRun run, Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteStartObject("GameManager");
        json.WriteBoolean("showAds", run.ShowAds);
        json.WriteBoolean("mobAdsInitialized", run.AdsInitialised);
        json.WriteBoolean("skip", run.BeforeFirstMenu);
        json.WriteBoolean("isBannerHide", run.BannerHidden);
        json.WriteEndObject();
        json.WriteStartObject(nameof(LoadingScene));
        json.WriteNumber("SceneNumber", run.SceneNumber);
        json.WriteBoolean("showVideoAd", run.ShowVideoAd);
        json.WriteEndObject();
        Profiles.WriteDump(engine, json);
        json.WriteEndObject();
    }

    // ---- stored values, read as the nearest sound one ----

    /// <summary>The child playing now's "LevelPassed" as the number of rooms passed: a value above the last room reads as the last
    /// room (every room passed), one below 0 as 0. The store keeps what it holds until the game writes the
    /// key again.</summary>
    public static int LevelPassed(Engine engine) =>
        Math.Clamp(engine.Store.GetInt(Profiles.KeyOf(engine, PersistentKeys.LevelPassed)), 0, SceneCatalog.RoomOrder.Count);

    /// <summary>The child playing now's "PreviousLevel", between 0 and the number of rooms (its value once all are passed).</summary>
    public static int PreviousLevel(Engine engine) =>
        Math.Clamp(engine.Store.GetInt(Profiles.KeyOf(engine, PersistentKeys.PreviousLevel)), 0, SceneCatalog.RoomOrder.Count);

    /// <summary>Whether the privacy notice was accepted: only a stored 1 says so; anything else shows the
    /// notice again.</summary>
    public static bool ConsentGiven(Engine engine) => engine.Store.GetInt(PersistentKeys.Consent) == 1;

    /// <summary>A room's ending stores its progress only when that is more than what is stored, so replaying
    /// an earlier room never locks a later one again.</summary>
    public static void StoreProgress(Engine engine, int progress)
    {
        if (progress > LevelPassed(engine)) engine.Store.SetInt(Profiles.KeyOf(engine, PersistentKeys.LevelPassed), progress);
    }
}
