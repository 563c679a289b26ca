
namespace TidyHouse.Game.Rooms;

/// <summary>A room's button that swaps one area for another (into a close-up and back out of it): it writes
/// its line to the log, switches its buttons off, hides what goes, shows what comes (in the order written),
/// and switches on the buttons that the new area starts with. It sits on the button it answers.</summary>
public sealed class AreaSwap : Behaviour
{
    /// <summary>The line the log gets, telling where the child has gone; none when left out.</summary>
    public string? Line;

    /// <summary>Buttons whose click goes off (they stay on screen unless hidden too): the button pressed, as a rule.</summary>
    public List<GameObject> SwitchOff = new();

    /// <summary>What goes from the screen.</summary>
    public List<GameObject> Hide = new();

    /// <summary>What comes on screen, in this order.</summary>
    public List<GameObject> Show = new();

    /// <summary>Buttons whose click comes on.</summary>
    public List<GameObject> SwitchOn = new();

    /// <summary>The button's click.</summary>
    public void Swap()
    {
        if (Line != null) Log(Line);
        foreach (var button in SwitchOff) RoomButtons.Disable(button);
        foreach (var o in Hide) o.SetActive(false);
        foreach (var o in Show) o.SetActive(true);
        foreach (var button in SwitchOn) button.Get<Button>()!.Enabled = true;
    }
}
