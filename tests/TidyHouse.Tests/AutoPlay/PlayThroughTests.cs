using TidyHouse.Desktop;
using TidyHouse.Game;
using TidyHouse.Tests.Navigation;
using static TidyHouse.Tests.AutoPlay.AutoPlayTests;

namespace TidyHouse.Tests.AutoPlay;

/// <summary>The bed room played from its scene file by the player alone, from start to the selection.</summary>
public class PlayThroughTests
{
    /// <summary>Headless with an empty data folder: every task of the main area and the dressing table is
    /// done, the room stores its progress and asks the loading screen for scene 1, the room selection.</summary>
    [Fact]
    public void The_player_finishes_the_bed_room_and_reaches_the_selection_through_the_loading_screen()
    {
        var run = Play(GameScenes, "BedRoom", null, "--until-scene", "SelectionScene");

        Assert.Equal((ExitCodes.Done, ""), (run.Code, run.Stderr));
        Assert.Equal(2, run.Stored("LevelPassed"));
        Assert.Equal(1, run.SceneNumber);
        var scenes = run.Log.Where(l => l.Contains("] scene loaded: ")).Select(l => l[(l.IndexOf("loaded: ") + 8)..]);
        Assert.Equal(["BedRoom", "LoadingScene", "SelectionScene"], scenes);
        Assert.DoesNotContain(run.Log, l => l.Contains("give up") || l.Contains("to no end") || l.Contains("error"));
    }

    /// <summary>From the main menu with the drawing room finished: the player presses play, enters the bed
    /// room that the selection glides to, finishes it and comes back to the selection.</summary>
    [Fact]
    public void From_the_menu_with_the_drawing_room_finished_the_player_enters_the_bed_room_and_finishes_it()
    {
        using var rig = new MenuRig(online: null,
            store: new Dictionary<string, int> { [PersistentKeys.LevelPassed] = 1, [PersistentKeys.PreviousLevel] = 0, [PersistentKeys.Consent] = 1 });
        var engine = rig.Engine;
        var loaded = new List<string>();
        engine.Scenes.Loaded += loaded.Add;
        engine.Scenes.LoadNow("mainMEnuScene");

        var player = new AutoPlayer();
        while (loaded.Count(s => s == "SelectionScene") < 2 && player.Stuck == null && engine.Time.Frame < HeadlessRunner.UntilSceneCap)
        {
            player.BeforeFrame(engine);
            engine.Step();
        }

        Assert.Null(player.Stuck);
        Assert.Equal(["mainMEnuScene", "LoadingScene", "SelectionScene", "LoadingScene", "BedRoom", "LoadingScene", "SelectionScene"], loaded);
        Assert.Equal(2, engine.Store.GetInt("LevelPassed"));
    }

    /// <summary>A fresh install, online, so the in-house tip cards come too: the player accepts the privacy
    /// notice and plays the five rooms in their order, each unlocked by the one before, and the garden's
    /// home button takes it back to the menu. A room that could not be finished would stop it on the way.
    /// Played by taps, wrong moves and all, the pointer is never down for more than one frame; by keys the
    /// player sends no pointer event at all, and with one switch the one key it presses is Space.</summary>
    [Theory]
    [InlineData(PlayBy.Drag, 0)]
    [InlineData(PlayBy.Taps, 0)]
    [InlineData(PlayBy.Taps, 20)]
    [InlineData(PlayBy.Keys, 0)]
    [InlineData(PlayBy.Keys, 20)]
    [InlineData(PlayBy.Switch, 0)]
    [InlineData(PlayBy.Switch, 20)]
    public void From_a_fresh_install_the_player_plays_every_room_in_order_and_comes_home(PlayBy by, int mischief)
    {
        using var rig = new MenuRig(online: true);
        var engine = rig.Engine;
        var rooms = new List<string>();
        int menus = 0;
        engine.Scenes.Loaded += s =>
        {
            if (s == "mainMEnuScene") menus++;
            else if (s is not ("LoadingScene" or "SelectionScene")) rooms.Add(s);
        };
        engine.Scenes.LoadNow("mainMEnuScene");

        var player = new AutoPlayer(mischief, 1, by);
        int held = 0, longestHeld = 0;
        // wrong moves may take the back key from the selection to the menu: home is the menu after the garden
        while (!player.Home && player.Stuck == null && engine.Time.Frame < 3 * HeadlessRunner.UntilSceneCap)
        {
            player.BeforeFrame(engine);
            engine.Step();
            held = engine.Pointer.IsDown ? held + 1 : 0;
            longestHeld = Math.Max(longestHeld, held);
        }

        Assert.Null(player.Stuck);
        if (by == PlayBy.Taps) Assert.Equal(1, longestHeld);
        if (by is PlayBy.Keys or PlayBy.Switch) Assert.Equal(0, player.PointerEvents);
        if (by == PlayBy.Switch)
        {
            Assert.Equal([Key.Space], player.KeyPresses.Keys);
            Assert.Equal(0, player.BackPresses);
        }
        if (by == PlayBy.Keys) Assert.Contains(Key.Tab, player.KeyPresses.Keys);
        Assert.Equal(["DrawingScene", "BedRoom", "kitchenScene", "WashRoomScene", "GardenScene"], rooms);
        Assert.True(player.Home, $"not home after {engine.Time.Frame} frames");
        if (mischief == 0) Assert.Equal(2, menus);
        Assert.Equal(5, engine.Store.GetInt("LevelPassed"));
        Assert.Contains(engine.Ads.History, c => c.Name == nameof(AdService.ShowInterstitial));
    }
}
