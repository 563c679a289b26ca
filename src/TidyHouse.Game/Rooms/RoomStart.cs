
namespace TidyHouse.Game.Rooms;

/// <summary>What a room does as it is entered: the layout's shape on the camera, and new counts for the room
/// (<see cref="RoomCounts"/>) so that it starts afresh. Every room carries one, on an object that is never hidden.</summary>
public sealed class RoomStart : Behaviour
{
    protected override void Start()
    {
        ViewRatio.Apply(Engine);
        RoomRun.StartAfresh(Engine);
    }
}
