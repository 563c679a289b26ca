
namespace TidyHouse.Game.Rooms;

/// <summary>What every room's ending begins with (<see cref="RoomRun.Ending"/>): the success effect over the
/// clean room, the way home and whatever tools or buttons are still about taken away. The endings sit on
/// an object that stays shown through them; the button that ends the room calls <see cref="End"/> after its
/// own swap back to the clean room.</summary>
public abstract class Celebration : Behaviour
{
    /// <summary>The room's success effect.</summary>
    [Required] public GameObject Effect = null!;

    /// <summary>The way home in the top-left corner; it goes at the ending.</summary>
    [Required] public GameObject HomeButton = null!;

    /// <summary>What must not be left on screen at the ending: tool strips, tools, buttons.</summary>
    public List<GameObject> Leftovers = new();

    /// <summary>The ending button's click, after its swap back to the clean room.</summary>
    public void End()
    {
        RoomRun.Ending(Effect, HomeButton, Leftovers);
        AfterTheEffect();
    }

    /// <summary>What follows the success effect.</summary>
    protected abstract void AfterTheEffect();
}
