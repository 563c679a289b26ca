namespace TidyHouse.Game.Navigation;

/// <summary>A room of the house: its scene and its name in the log's words ("bed room").</summary>
public sealed record Room(string Scene, string Name);

/// <summary>The game's scenes. The loading screen knows the game scenes by number: the menu 0, the selection
/// 1, then the rooms of <see cref="Rooms"/> from 2 in their order; the loading screen itself has no number.
/// Names are used exactly as they stand, mixed case included.</summary>
public static class SceneCatalog
{
    public const string MainMenu = "mainMEnuScene";
    public const string Selection = "SelectionScene";
    public const string DrawingRoom = "DrawingScene";
    public const string BedRoom = "BedRoom";
    public const string Kitchen = "kitchenScene";
    public const string WashRoom = "WashRoomScene";
    public const string Garden = "GardenScene";
    public const string Loading = "LoadingScene";

    /// <summary>The house asleep once the day's play time is up; loaded directly, without a number.</summary>
    public const string SleepingHouse = "SleepingHouse";

    public const int MainMenuNumber = 0;
    public const int SelectionNumber = 1;
    public const int DrawingRoomNumber = 2;
    public const int BedRoomNumber = 3;
    public const int KitchenNumber = 4;
    public const int WashRoomNumber = 5;

    /// <summary>The rooms in the order of the selection strip and of unlocking: the first is scene number
    /// <see cref="DrawingRoomNumber"/>, each next one the number after; finishing the last ends the game.
    /// A new room is one more row here.</summary>
    public static IReadOnlyList<Room> Rooms { get; } =
    [
        new(DrawingRoom, "drawing room"),
        new(BedRoom,     "bed room"),
        new(Kitchen,     "kitchen"),
        new(WashRoom,    "wash room"),
        new(Garden,      "garden"),
    ];

    /// <summary>Scene names by number: the menu, the selection, then the rooms.</summary>
    public static IReadOnlyList<string> Numbered { get; } =
        [MainMenu, Selection, .. Rooms.Select(r => r.Scene)];

    /// <summary>The rooms' scenes in the order of the selection strip and of unlocking.</summary>
    public static IReadOnlyList<string> RoomOrder { get; } = [.. Rooms.Select(r => r.Scene)];

    /// <summary>The name of the scene with this number; null for a number that no scene has.</summary>
    public static string? NameOf(int number) =>
        number >= 0 && number < Numbered.Count ? Numbered[number] : null;

    /// <summary>The number of the scene with this name; -1 for none or a scene without a number.</summary>
    public static int NumberOf(string? name)
    {
        for (int i = 0; i < Numbered.Count; i++)
            if (Numbered[i] == name) return i;
        return -1;
    }

    /// <summary>Whether this scene number is a room's.</summary>
    public static bool IsRoom(int number) => number >= DrawingRoomNumber && number < Numbered.Count;

    /// <summary>The room whose scene this is; null for a scene that is no room.</summary>
    public static Room? RoomOf(string? scene)
    {
        foreach (var room in Rooms)
            if (room.Scene == scene) return room;
        return null;
    }
}

/// <summary>The whole numbers kept in the engine's store across runs (<c>Engine.Store.GetInt(key)</c>,
/// 0 for a key never written).</summary>
public static class PersistentKeys
{
    /// <summary>The last room finished: 0 none, 1 drawing room, 2 bed room, 3 kitchen, 4 wash room, 5 garden.</summary>
    public const string LevelPassed = "LevelPassed";

    /// <summary>The "LevelPassed" value the selection last acknowledged; the number of rooms once all are passed.</summary>
    public const string PreviousLevel = "PreviousLevel";

    /// <summary>1 once the privacy notice has been accepted.</summary>
    public const string Consent = "Consent";

    /// <summary>1, written just before the advertising service is asked to initialise; the service reads it.</summary>
    public const string ConsentSet = "ConsentSet";

    /// <summary>1 once the rate button of the rate-us prompt was pressed.</summary>
    public const string IsWeRated = "IsWeRated";

    /// <summary>1 once the first-time report has been sent.</summary>
    public const string Analytics = "Analytics";

    public static IReadOnlyList<string> All { get; } = [LevelPassed, PreviousLevel, Consent, ConsentSet, IsWeRated, Analytics];
}
