using System.Numerics;
using TidyHouse.Desktop;
using TidyHouse.Game;
using TidyHouse.Tests.Navigation;
using TidyHouse.Tests.Rooms;

namespace TidyHouse.Tests.AutoPlay;

/// <summary>The rooms' own tools let go where children lose them: the player plays the room until the
/// tool can be picked up, a finger takes it there and lets it go at the spot, the tool comes back into
/// reach by itself, and the player finishes the room.</summary>
public class RoomLetGoTests
{
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // room, screen, the tool, where it is let go (a user-interface object, or "outside": off the window)
        { SceneCatalog.BedRoom, "1360x768", "dressingGame/Tools/WebPuff", "outside" },
        { SceneCatalog.BedRoom, "2560x1080", "MainGame/Tools/Sponge", "Hud/MopButton" },
        { SceneCatalog.Kitchen, "1360x768", "SinkGame/Mist2/Sponge", "TapOff" },  // the tap-off button stays in sight, switched off
        { SceneCatalog.Kitchen, "1024x768", "SinkGame/Mist1/Sponge", "Home" },     // the way home, switched on
        { SceneCatalog.WashRoom, "2400x1080", "MainGame/Litter/Can", "Hud/FlushButton" },
        { SceneCatalog.Garden, "2560x1080", "Garden/Tools/Broom", "Hud/CanButton" },
    };

    static readonly Dictionary<string, int> Progress = new()
    {
        [SceneCatalog.BedRoom] = RoomProgress.BedRoom,
        [SceneCatalog.Kitchen] = RoomProgress.Kitchen,
        [SceneCatalog.WashRoom] = RoomProgress.WashRoom,
        [SceneCatalog.Garden] = RoomProgress.Garden,
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_room_tool_let_go_where_it_cannot_be_taken_comes_back_and_the_room_is_finished(string room, string screen, string toolPath, string where)
    {
        using var rig = new MenuRig(online: null);
        var size = screen.Split('x').Select(float.Parse).ToArray();
        var engine = rig.Engine;
        engine.ScreenSize = new Vector2(size[0], size[1]);
        bool left = false;
        engine.Scenes.Loaded += s => left |= s != room;
        engine.Scenes.LoadNow(room);

        var player = new AutoPlayer();
        DragTool? tool = null;
        Vector2? at = null;
        while (engine.Time.Frame < HeadlessRunner.UntilSceneCap && player.Stuck == null)
        {
            tool = engine.Find(toolPath)?.Get<DragTool>();
            if (!engine.Pointer.IsDown && tool is { IsLive: true, HasStarted: true, Stopped: false }
                && AutoPlayerSight.PressPoint(engine, tool.GameObject) is { } p
                && (where == "outside" || engine.Find(where) is { ActiveInHierarchy: true }))
            {
                at = p;
                break;
            }
            player.BeforeFrame(engine);
            engine.Step();
        }
        Assert.True(at != null, $"{toolPath} never came to be picked up: {player.Stuck}");

        Vector2 to;
        if (where == "outside") to = new Vector2(-120, size[1] / 3);
        else
        {
            var ui = engine.Find(where)!.Position;
            to = engine.Canvas.ToScreen(new Vector2(ui.X, ui.Y));
        }
        engine.Pointer.Press(at!.Value);
        engine.Step();
        for (int i = 1; i <= 30; i++)
        {
            engine.Pointer.Move(Vector2.Lerp(at.Value, to, i / 30f));
            engine.Step();
        }
        engine.Pointer.Release();
        engine.Step();
        engine.Frames(DragTool.GlideBackFrames + 2);
        Assert.True(AutoPlayerSight.PressPoint(engine, tool!.GameObject) != null,
            $"{toolPath} let go at {where} is out of reach: {AutoPlayerSight.WhyOutOfReach(engine, tool.GameObject)}");

        while (!left && engine.Time.Frame < 2 * HeadlessRunner.UntilSceneCap && player.Stuck == null)
        {
            player.BeforeFrame(engine);
            engine.Step();
        }
        Assert.Null(player.Stuck);
        Assert.True(left, "the room was not left");
        if (room == SceneCatalog.Garden) Assert.Contains("autoplay: clicked Hud/HomeButton", engine.Log.Recent);
        Assert.Equal(Progress[room], engine.Store.GetInt(PersistentKeys.LevelPassed));
    }
}
