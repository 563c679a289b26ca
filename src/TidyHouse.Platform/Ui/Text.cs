using System.Text.Json;

namespace TidyHouse.Platform.Ui;

public enum TextAlignment { Left, Center, Right }

/// <summary>A line or a few lines of text on the canvas, drawn in its rectangle. Text lets touches through.</summary>
public sealed class Text : UiElement, IDumpable
{
    public string Value { get; set; } = "";

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize { get; set; } = 32;

    public Rgba Color { get; set; } = Rgba.Black;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public override bool CatchesTouches => false;

    public void WriteDump(Utf8JsonWriter json) => json.WriteString("text", Value);
}

public enum IdleAnimation
{
    /// <summary>Grows and shrinks gently.</summary>
    Pulse,

    /// <summary>Floats up and down.</summary>
    Bob,

    /// <summary>Presses down quickly and comes back, like a finger tapping.</summary>
    Tap,

    /// <summary>Rocks from side to side.</summary>
    Wiggle,
}

/// <summary>Plays a looping idle animation on its object while enabled. It changes only how the object is
/// drawn (an extra scale, offset and turn on top of the transform), never the transform itself, so it
/// runs side by side with tweens; disabled, the object is drawn as it is. Under calm motion it runs at
/// <see cref="Engine.CalmPace"/>, and a wiggle does not turn: its object glows softly in time instead
/// (<see cref="PoseGlow"/>).</summary>
public sealed class Animator : Component, IAnimated, IDumpable
{
    double time;

    public IdleAnimation Animation { get; set; } = IdleAnimation.Pulse;

    /// <summary>Seconds for one cycle.</summary>
    public float Period { get; set; } = 1f;

    /// <summary>How strong the motion is: a scale fraction for pulse and tap, units of the object's space
    /// for bob (world units, or canvas units on the canvas), degrees for wiggle.</summary>
    public float Amount { get; set; } = 0.1f;

    /// <summary>The extra scale factor to draw with now.</summary>
    public float PoseScale { get; private set; } = 1;

    /// <summary>The extra offset (x, y) to draw with now.</summary>
    public System.Numerics.Vector2 PoseOffset { get; private set; }

    /// <summary>The extra turn in degrees to draw with now.</summary>
    public float PoseRotation { get; private set; }

    /// <summary>How much of a soft glow to draw behind the object now, 0 to 1 (a calm wiggle).</summary>
    public float PoseGlow { get; private set; }

    /// <summary>Whether the pose applies: the animator is enabled on an active object.</summary>
    public bool Playing => IsLive;

    public void Advance(float gameSeconds)
    {
        bool calm = Engine.CalmMotion;
        time += calm ? gameSeconds * Engine.CalmPace : gameSeconds;
        double period = Period <= 0 ? 1 : Period;
        double phase = time / period % 1.0;
        float wave = (float)Math.Sin(phase * 2 * Math.PI);
        PoseScale = 1;
        PoseOffset = default;
        PoseRotation = 0;
        PoseGlow = 0;
        switch (Animation)
        {
            case IdleAnimation.Pulse:
                PoseScale = 1 + Amount * (0.5f + 0.5f * wave);
                break;
            case IdleAnimation.Bob:
                PoseOffset = new System.Numerics.Vector2(0, Amount * wave);
                break;
            case IdleAnimation.Tap:
                // a quick press in the first fifth of the cycle, then a rest
                float press = phase < 0.2 ? (float)Math.Sin(phase / 0.2 * Math.PI) : 0;
                PoseScale = 1 - Amount * press;
                PoseOffset = new System.Numerics.Vector2(0, -Amount * press);
                break;
            case IdleAnimation.Wiggle when calm:
                PoseGlow = 0.5f + 0.5f * wave;
                break;
            case IdleAnimation.Wiggle:
                PoseRotation = Amount * wave;
                break;
        }
    }

    public void WriteDump(Utf8JsonWriter json)
    {
        json.WriteBoolean("enabled", Enabled);
        json.WriteString("animation", Animation.ToString());
    }
}
