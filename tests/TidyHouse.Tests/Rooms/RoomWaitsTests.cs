using System.Numerics;
using System.Text.Json;
using TidyHouse.Desktop;
using TidyHouse.Game;
using TidyHouse.Tests.Navigation;

namespace TidyHouse.Tests.Rooms;

/// <summary>A room left half-way waits: the headless runner plays the drawing room's teddy onto the
/// armchair, goes home, visits the bed room in between (which starts afresh and so zeroes every run-wide
/// count) and leaves it by the back key, and comes back to the drawing room.</summary>
public class RoomWaitsTests
{
    static readonly string GameScenes = SceneLibrary.Discover(GameCatalog.Create()).Directory;

    // 1360×768: the teddy lies at (549, 684), the armchair (its place) at world (−7.1, −0.92), pixel (135, 455)
    const string LeaveAndComeBack = """
        drag 549 684 135 455 40
        wait 30
        tap Home
        wait 400
        tap Canvas/RightArrow
        wait 90
        tap Canvas/Strip/BedRoom
        wait 300
        key back
        wait 400
        tap Canvas/LeftArrow
        wait 90
        tap Canvas/Strip/DrawingRoom
        wait 300
        """;

    // the rest of the toys complete the set only if the teddy's count came back with the room; then the
    // room is played to its ending, and entered again from the selection
    const string FinishAndReplay = """
        autoplay until Room/Litter/Bin
        autoplay until Canvas/Strip
        wait 400
        tap Canvas/LeftArrow
        wait 90
        tap Canvas/Strip/DrawingRoom
        wait 300
        """;

    static (int Code, string Stderr, Dictionary<string, JsonElement> Objects, JsonElement Store) Run(string? script, params string[] more)
    {
        using var data = new TempFolder();
        // the drawing room finished once: the bed room is open
        File.WriteAllText(data.File("store.json"), """{ "LevelPassed": 1, "PreviousLevel": 1, "Consent": 1, "ConsentSet": 1 }""");
        var dump = data.File("state.json");
        string[] input = [];
        if (script != null)
        {
            File.WriteAllText(data.File("play.txt"), script);
            input = ["--input", data.File("play.txt")];
        }
        var stderr = new StringWriter();
        string[] args = ["--headless", "--scene", SceneCatalog.DrawingRoom, "--data-dir", data.Path, "--dump", dump, .. input, .. more];
        int code = Program.Launch(args, _ => SceneLibrary.Discover(GameCatalog.Create(), GameScenes), new StringWriter(), stderr);
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.Clone();
        var objects = root.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        return (code, stderr.ToString(), objects, root.GetProperty("sections").GetProperty("store").Clone());
    }

    static float[] At(Dictionary<string, JsonElement> objects, string path) =>
        objects[path].GetProperty("position").EnumerateArray().Select(v => v.GetSingle()).ToArray();

    [Fact]
    public void A_room_left_half_way_waits_as_it_was_and_starts_afresh_only_after_its_ending()
    {
        var fresh = Run(null, "--frames", "1").Objects;
        float[] teddyAtStart = At(fresh, "Room/Toys/Teddy"), ballAtStart = At(fresh, "Room/Toys/Ball");
        float[] armchair = At(fresh, "Room/Places/Teddy");
        Assert.NotEqual(armchair, teddyAtStart);

        var back = Run(LeaveAndComeBack);
        Assert.Equal((ExitCodes.Done, ""), (back.Code, back.Stderr));
        Assert.Equal(armchair, At(back.Objects, "Room/Toys/Teddy"));
        Assert.Equal(ballAtStart, At(back.Objects, "Room/Toys/Ball")); // the same task: the other toys wait
        Assert.False(back.Objects["Room/Litter/Bin"].GetProperty("activeInHierarchy").GetBoolean());
        Assert.Equal(1, back.Store.GetProperty(PersistentKeys.LevelPassed).GetInt32()); // nothing stored on the way

        var replay = Run(LeaveAndComeBack + "\n" + FinishAndReplay);
        Assert.Equal((ExitCodes.Done, ""), (replay.Code, replay.Stderr));
        Assert.Equal(teddyAtStart, At(replay.Objects, "Room/Toys/Teddy"));
        Assert.Equal(ballAtStart, At(replay.Objects, "Room/Toys/Ball"));
    }

    /// <summary>The back key while a finger holds a toy: the room leaves once the finger comes up, so the toy
    /// is let go first and waits lying in the room, not stuck raised as if still held.</summary>
    [Fact]
    public void The_back_key_under_a_held_toy_leaves_when_the_finger_comes_up()
    {
        using var rig = new MenuRig(online: false, store: new Dictionary<string, int> { [PersistentKeys.Consent] = 1 });
        rig.Load(SceneCatalog.DrawingRoom);
        rig.Frames(2);
        var e = rig.Engine;
        var teddy = rig.Object("Room/Toys/Teddy");
        var look = teddy.Find("Look")!.Sprite!; // the picture a held toy carries over the room
        int lying = look.SortingOrder;
        e.Pointer.Press(e.Camera.WorldToScreen(teddy.Collider!.WorldBox.Center));
        e.Step();
        e.Pointer.Move(new Vector2(700, 400));
        rig.Frames(10);
        Assert.NotEqual(lying, look.SortingOrder);

        rig.BackKey();
        rig.Frames(30);
        Assert.Equal((SceneCatalog.DrawingRoom, false), (e.Scenes.Current, e.Scenes.IsLoading));
        e.Pointer.Release();
        Assert.True(rig.StepUntilScene(SceneCatalog.Selection));

        rig.Load(SceneCatalog.DrawingRoom);
        rig.Frames(60);
        Assert.Same(teddy, rig.Object("Room/Toys/Teddy"));
        Assert.Equal(lying, look.SortingOrder);
    }

    public static TheoryData<string, string, int, int> LeavePoints => new()
    {
        // room                   visited meanwhile         progress at its end   frames played before leaving
        { SceneCatalog.DrawingRoom, SceneCatalog.BedRoom,     1,                    900 },   // among the toys
        { SceneCatalog.DrawingRoom, SceneCatalog.BedRoom,     1,                    3600 },  // at the window
        { SceneCatalog.BedRoom,     SceneCatalog.DrawingRoom, 2,                    1200 },
        { SceneCatalog.BedRoom,     SceneCatalog.DrawingRoom, 2,                    2400 },  // at the dressing table
        { SceneCatalog.Kitchen,     SceneCatalog.WashRoom,    3,                    2000 },
        { SceneCatalog.Kitchen,     SceneCatalog.WashRoom,    3,                    4000 },  // plates on the rack
        { SceneCatalog.WashRoom,    SceneCatalog.Kitchen,     4,                    1500 },
        { SceneCatalog.WashRoom,    SceneCatalog.Kitchen,     4,                    2800 },  // at the toilet
        { SceneCatalog.Garden,      SceneCatalog.WashRoom,    5,                    400 },   // sweeping the leaves
        { SceneCatalog.Garden,      SceneCatalog.WashRoom,    5,                    1000 },  // at the greenhouse glass
    };

    /// <summary>Every room, left at one of its tasks (a tool let go first), with another room played a little
    /// in between (it starts afresh, zeroing the run-wide counts), and come back to: the child plays it on
    /// from there to its end, which stores its progress only then (the garden's, the last room's, goes home).</summary>
    [Theory]
    [MemberData(nameof(LeavePoints))]
    public void Every_room_left_at_a_task_and_come_back_to_plays_on_to_its_end(string room, string between, int progress, int played)
    {
        using var rig = new MenuRig(online: false, store: new Dictionary<string, int> { [PersistentKeys.Consent] = 1 });
        var e = rig.Engine;
        rig.Load(room);
        var player = new AutoPlayer();
        for (int i = 0; i < played && player.Stuck == null && e.Scenes.Current == room; i++)
        {
            player.BeforeFrame(e);
            e.Step();
        }
        Assert.Equal((null, room), (player.Stuck, e.Scenes.Current));
        if (e.Pointer.IsDown) e.Pointer.Release();
        rig.BackKey();
        Assert.True(rig.StepUntilScene(SceneCatalog.Selection));
        rig.Load(between);
        rig.Frames(120);
        rig.BackKey();
        Assert.True(rig.StepUntilScene(SceneCatalog.Selection));
        Assert.Equal(0, rig.Store.GetInt(PersistentKeys.LevelPassed));

        rig.Load(room);
        var again = new AutoPlayer();
        while (e.Scenes.Current == room && again.Stuck == null && e.Time.Frame < 60000)
        {
            again.BeforeFrame(e);
            e.Step();
        }
        Assert.Null(again.Stuck);
        if (room != SceneCatalog.RoomOrder[^1]) Assert.True(rig.StepUntilScene(SceneCatalog.Selection));
        else Assert.Equal(SceneCatalog.MainMenu, e.Scenes.Current);
        Assert.Equal(progress, rig.Store.GetInt(PersistentKeys.LevelPassed));
    }

    /// <summary>The loading screen shows the banner again; a room that comes back hides it again, as no
    /// banner shows while a child plays, and is reported as the scene shown once more.</summary>
    [Fact]
    public void A_room_that_comes_back_hides_the_banner_again_and_is_reported()
    {
        using var rig = new MenuRig(online: true, store: new Dictionary<string, int> { [PersistentKeys.Consent] = 1 });
        GameRun.Of(rig.Engine).AdsInitialised = true; // as the main menu leaves them
        GameRun.Of(rig.Engine).BeforeFirstMenu = false;
        var e = rig.Engine;
        rig.Load(SceneCatalog.DrawingRoom);
        rig.Frames(2);
        rig.BackKey();
        Assert.True(rig.StepUntilScene(SceneCatalog.Selection));
        Assert.Equal("ShowBanner", rig.AdCalls.Last(c => c.EndsWith("Banner")));

        LoadingScene.LoadScene(e, SceneCatalog.DrawingRoomNumber);
        Assert.True(rig.StepUntilScene(SceneCatalog.DrawingRoom));
        Assert.True(e.Scenes.CameBack);
        Assert.Equal("HideBanner", rig.AdCalls.Last(c => c.EndsWith("Banner")));
        Assert.Equal(2, rig.Reports().Count(r => r == new Report("event", "GamePlay", "GameScene", SceneCatalog.DrawingRoom)));
    }
}
