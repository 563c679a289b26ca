
namespace TidyHouse.Game.Rooms;

/// <summary>What the room's buttons do to themselves when pressed.</summary>
public static class RoomButtons
{
    /// <summary>The press feedback, a scale-to <paramref name="scale"/> with the tween defaults (1 s,
    /// ease-out exponential) that replaces the button's pulse and stays; then the button stops reacting.
    /// The log tells which task the child has come to.</summary>
    public static void Press(GameObject button, float scale)
    {
        var engine = button.Engine;
        engine.Log.Write($"{RoomRun.Named(engine)}: the {RoomRun.InWords(button.Name)} is pressed, out come its tools");
        engine.Tweens.Scale(button, x: scale, y: scale);
        Disable(button);
    }

    /// <summary>Switches the button's click off; it stays on screen.</summary>
    public static void Disable(GameObject button) => button.Get<Button>()!.Enabled = false;
}
