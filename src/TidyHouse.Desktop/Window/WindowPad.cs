using System.Numerics;
using Raylib_cs;

namespace TidyHouse.Desktop.Window;

/// <summary>Reads the first gamepad that is there (plugged in before the game started or while it runs)
/// into the engine's input once a drawn frame: the D-pad, the left stick, A and B (on a pad laid out
/// otherwise, the bottom and right face buttons). With no pad nothing happens; a pad that goes away lets
/// go of whatever it held. The log has one line when a pad comes and one when it goes.</summary>
public sealed class WindowPad(InputRouter input, Action<string> note)
{
    /// <summary>How many pads the window library keeps track of.</summary>
    const int Pads = 4;

    int pad = -1;
    string name = "";

    static readonly (PadButton Button, GamepadButton On)[] Buttons =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.Up, GamepadButton.LeftFaceUp),
        (PadButton.Down, GamepadButton.LeftFaceDown),
        (PadButton.Left, GamepadButton.LeftFaceLeft),
        (PadButton.Right, GamepadButton.LeftFaceRight),
    ];

    public void Collect()
    {
        int found = pad >= 0 && Raylib.IsGamepadAvailable(pad) ? pad : First();
        if (found != pad)
        {
            if (pad >= 0)
            {
                input.LetGoOfPad();
                note($"window: the gamepad {name} went away");
            }
            pad = found;
            if (pad >= 0)
            {
                name = Raylib.GetGamepadName_(pad) is { Length: > 0 } n ? $"\"{n}\"" : $"number {pad}";
                note($"window: the gamepad {name} is there: its D-pad and left stick move, A taps, B goes back");
            }
        }
        if (pad < 0) return;
        foreach (var (button, on) in Buttons) input.SetPad(button, Raylib.IsGamepadButtonDown(pad, on));
        input.SetStick(new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
    }

    static int First()
    {
        for (int i = 0; i < Pads; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }
}
