
namespace TidyHouse.Game.Rooms;

/// <summary>A tool button of a room: pressed, it eases to <see cref="PressedScale"/> in place of its pulse,
/// stops reacting and brings out its tools, in the order written. It sits on the button it answers.</summary>
public sealed class ToolButton : Behaviour
{
    /// <summary>The scale the pressed button eases to and keeps.</summary>
    public float PressedScale = 1;

    /// <summary>The tools the button brings out.</summary>
    public List<GameObject> Tools = new();

    /// <summary>The button's click.</summary>
    public void Press()
    {
        RoomButtons.Press(GameObject, PressedScale);
        foreach (var tool in Tools) tool.SetActive(true);
    }
}
