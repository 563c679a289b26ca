namespace TidyHouse.Tests.Rooms;

/// <summary>What each room's ending stores under "LevelPassed", as its scene file writes it (the ending's
/// <c>Progress</c>): the play-through tests read the store after a real ending, so a scene that stores
/// another value fails them.</summary>
static class RoomProgress
{
    public const int DrawingRoom = 1, BedRoom = 2, Kitchen = 3, WashRoom = 4, Garden = 5;
}
