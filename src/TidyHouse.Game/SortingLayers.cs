namespace TidyHouse.Game;

/// <summary>The sorting orders the game's code moves sprites to as a child handles them. A scene file gives
/// every sprite its starting order (a room's own sprites 0 to 9, hint hands 12 to 30, effects such as
/// sparkles and mists 8 to 25, the ending's burst, star and picture 38 to 52); code never writes any other
/// number. Higher orders are drawn over lower ones.</summary>
public static class SortingLayers
{
    /// <summary>The sink sponge let go: under its own foam.</summary>
    public const int UnderFoam = 2;

    /// <summary>A thing, a piece of litter or a dish lying in the room again; the sink sponge's foam; the
    /// duster let go.</summary>
    public const int Resting = 3;

    /// <summary>The looks a settled dish carries; a plate standing in the rack.</summary>
    public const int RestingLook = 4;

    /// <summary>A piece of litter held in the dressing-table close-up.</summary>
    public const int HeldLow = 11;

    /// <summary>A held tool or thing, or a piece of the drawing room's litter: over the room's own sprites.</summary>
    public const int Raised = 13;

    /// <summary>The pictures a held tool carries (its foam, its looks): over the tool itself.</summary>
    public const int RaisedChild = 14;

    /// <summary>A held dish or piece of litter (in the bed room, the wash room and the kitchen), a plate on its
    /// way to the rack: over the raised tools.</summary>
    public const int Held = 15;

    /// <summary>The looks a held dish carries.</summary>
    public const int HeldChild = 16;
}
