using TidyHouse.Game;
using TidyHouse.Tests.Navigation;

namespace TidyHouse.Tests.Rooms;

/// <summary>A room that stands waiting for the child makes no garbage: the frames of a loaded room with no
/// input allocate nothing, the log file (which takes a counter written every frame) included.</summary>
public class RoomAtRestTests
{
    [Theory]
    [InlineData("DrawingScene")]
    [InlineData("BedRoom")]
    [InlineData("kitchenScene")]
    [InlineData("WashRoomScene")]
    public void A_room_at_rest_allocates_nothing_per_frame(string room)
    {
        using var rig = new MenuRig(online: null);
        var engine = rig.Engine;
        using var log = new LogFile(Path.Combine(rig.Services.Folder, "game.log"));
        engine.Log.Attach(log);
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
