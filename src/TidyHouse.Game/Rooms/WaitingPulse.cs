
namespace TidyHouse.Game.Rooms;

/// <summary>A button that waits with a pulse from the room's start, hidden as it may be, until it is pressed
/// (a close-up's first tool button): it swings linearly to <see cref="Scale"/> and back, each way in
/// <see cref="Seconds"/>. The pulse runs from the object carrying this, which stays shown, so that it is
/// already swinging when the close-up opens.</summary>
public sealed class WaitingPulse : Behaviour
{
    /// <summary>The button that pulses.</summary>
    [Required] public GameObject Button = null!;

    /// <summary>The scale it swings to.</summary>
    public float Scale = 1;

    /// <summary>Seconds of each way.</summary>
    public float Seconds = 0.5f;

    protected override void Start() =>
        Engine.Tweens.Scale(Button, x: Scale, y: Scale, seconds: Seconds,
            ease: EaseType.Linear, loop: LoopType.PingPong).RunsWhileHidden = true;
}
