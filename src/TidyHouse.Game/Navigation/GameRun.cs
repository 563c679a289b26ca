
namespace TidyHouse.Game.Navigation;

/// <summary>Everything the game keeps for the whole of one run, beyond any one scene: the advertising
/// flags, where the loading screen goes next, the child playing, the selection's progress, the rate
/// prompt's counts, the music, the newest fader, the grown-up check's pause, the play timer and the
/// counts of the room being played. There is one per engine, kept on it (<see cref="Of"/>), so a new run
/// is a new engine with a new one, and engines side by side never share a value. A behaviour reaches it
/// through its own engine; code with no behaviour at hand is given the engine.</summary>
public sealed class GameRun
{
    GameRun(Engine engine, Random chance)
    {
        Chance = chance;
        // the newest fader is the one last added to the engine: scene files add a behaviour to its object
        // while the scene is built, before any start step of that scene runs
        foreach (var b in engine.Behaviours)
            if (b is ScreenFader { IsRemoved: false } fader) Fader = fader;
        engine.ComponentAdded += c =>
        {
            if (c is ScreenFader fader) Fader = fader;
        };
    }

    /// <summary>The run of <paramref name="engine"/>: the one <see cref="GameState.Attach"/> made, or, on an
    /// engine the game was never attached to (a scene tried on its own), one with the values of a fresh
    /// start, made on first ask.</summary>
    public static GameRun Of(Engine engine)
    {
        if (engine.Part<GameRun>() is { } run) return run;
        run = new GameRun(engine, new Random());
        engine.Keep(run);
        return run;
    }

    /// <summary>A fresh run kept on <paramref name="engine"/> in place of any earlier one.</summary>
    internal static GameRun StartOn(Engine engine, int? seed, Func<DateOnly>? today)
    {
        var run = new GameRun(engine, seed is { } s ? new Random(s) : new Random());
        if (engine.Services is { } services)
            run.Timer = new PlayTimer(services.Store, today ?? PlayTimer.LocalToday, () => run.Child);
        engine.Keep(run);
        return run;
    }

    // ---- advertising ----

    /// <summary>The next loading screen asks for an interstitial when its bar is full.</summary>
    public bool ShowAds { get; set; }

    /// <summary>The advertising service has been asked to initialise in this run; banner requests wait for it.</summary>
    public bool AdsInitialised { get; set; }

    /// <summary>True until the main menu has started once in this run; while it is true no loading screen
    /// shows the banner again.</summary>
    public bool BeforeFirstMenu { get; set; } = true;

    /// <summary>The last banner request was a hide.</summary>
    public bool BannerHidden { get; set; }

    // ---- the loading screen ----

    /// <summary>Number of the scene to load behind the loading screen.</summary>
    public int SceneNumber { get; set; }

    /// <summary>Set by a fade-and-load button just before it asks for the loading screen.</summary>
    public bool ShowVideoAd { get; set; }

    /// <summary>The catalogue number of the scene that last asked for the loading screen; -1 for none or
    /// a scene without a number.</summary>
    public int CameFrom { get; set; } = -1;

    // ---- the child playing ----

    /// <summary>The child playing now, 1 to <see cref="Profiles.Most"/>; the first until another is chosen.</summary>
    public int Child { get; internal set; } = 1;

    /// <summary>A child has tapped their picture in this run, so the menu does not ask again.</summary>
    public bool ChildChosen { get; internal set; }

    // ---- the selection and the rate prompt ----

    /// <summary>The child's rooms passed and last room played as the selection last read them.</summary>
    public int LevelPassed { get; set; }

    public int PreviousLevel { get; set; }

    readonly int[] rateCounts = new int[Profiles.Most];

    /// <summary>The rate prompt's count of visits of the child playing: each child's visits count apart.</summary>
    public int RateCount
    {
        get => rateCounts[Child - 1];
        set => rateCounts[Child - 1] = value;
    }

    // ---- objects that outlive a scene ----

    /// <summary>The music object that survives scene changes.</summary>
    public GameObject? Music { get; set; }

    /// <summary>The most recently created fader. It may belong to a scene that has been left: use
    /// <see cref="ScreenFader.LiveIn"/> to act on a fader.</summary>
    public ScreenFader? Fader { get; set; }

    /// <summary>The real time until which the grown-up check stays shut after a wrong answer.</summary>
    public double CheckShutUntil { get; set; } = double.MinValue;

    /// <summary>Where the game's random choices come from (the grown-up check's numbers).</summary>
    public Random Chance { get; }

    /// <summary>The grown-ups' play timer of this run, over the engine's store; null without a store.</summary>
    public PlayTimer? Timer { get; private set; }

    // ---- the room being played ----

    /// <summary>The counts of the room being played; a room entered anew starts with new ones
    /// (<see cref="RoomRun.StartAfresh"/>).</summary>
    public RoomCounts Room { get; set; } = new();
}

/// <summary>The counts of one room being played that outlive its objects (the items and litter of each set,
/// the rinsed plates, the watered spots): a room left half-way puts them aside and takes them up again when
/// it comes back; the rooms in between count from 0 themselves.</summary>
public sealed class RoomCounts
{
    /// <summary>The items of each set placed or dropped since the set's last completion.</summary>
    public ItemCounter Items { get; } = new();

    /// <summary>The plates rinsed since the rack was last full.</summary>
    public int RinsedPlates { get; set; }

    /// <summary>The spots the watering can has finished since it was last done.</summary>
    public int WateredSpots { get; set; }

    /// <summary>The counts as they stand now, apart from these.</summary>
    public RoomCounts Copy()
    {
        var copy = new RoomCounts { RinsedPlates = RinsedPlates, WateredSpots = WateredSpots };
        copy.Items.TakeFrom(Items);
        return copy;
    }
}
