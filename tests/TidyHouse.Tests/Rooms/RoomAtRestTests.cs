using TidyHouse.Game;
using TidyHouse.Platform;
using static TidyHouse.Tests.AutoPlay.AutoPlayTests;

namespace TidyHouse.Tests.Rooms;

/// <summary>A room that stands waiting for the child makes no garbage: the frames of a loaded room with no
/// input allocate nothing, the log file (which takes a counter written every frame) included.</summary>
[Collection("run-wide state")]
public class RoomAtRestTests
{
    [Theory]
    [InlineData("DrawingScene")]
    [InlineData("BedRoom")]
    [InlineData("kitchenScene")]
    [InlineData("WashRoomScene")]
    public void A_room_at_rest_allocates_nothing_per_frame(string room)
    {
        GameState.ResetForTests();
        ItemCounter.ResetForTests();
        using var data = new TempFolder();
        var engine = new Engine();
        engine.Scenes.Source = new SceneLibrary(GameScenes, GameCatalog.Create());
        using var log = new LogFile(data.File("game.log"));
        engine.Log.Attach(log);
        using var services = new Services(new ServiceOptions(data.Path), engine.Log.Write, () => engine.Time.Frame, new RecordingLauncher());
        engine.AttachServices(services);
        GameState.Attach(engine);
        engine.Scenes.LoadNow(room);

        // the first frames start everything the room runs (pulses, hints, routines)
        for (int i = 0; i < 600; i++) engine.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) engine.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(room, engine.Scenes.Current);
        Assert.Equal(0, allocated);
    }
}
