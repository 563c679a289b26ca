using System.Text.Json;

namespace TidyHouse.Platform.Ui;

/// <summary>A soft warm light behind its object: the answer calm motion gives where the game would shake
/// or wiggle something. <see cref="Light"/> makes it swell and fade once over <see cref="Seconds"/>; a
/// second light while it shows carries on from where it is, so quick taps never make it flicker.</summary>
public sealed class Glow : Component, IAnimated, IDumpable
{
    /// <summary>Seconds of one glow, swelling for the first half and fading for the second.</summary>
    public const float Seconds = 0.8f;

    /// <summary>The glow's colour at its strongest: the sparkles' gold, so that it shows on the cream
    /// button strips too.</summary>
    public static readonly Rgba Colour = new(1f, 0.824f, 0.247f, 0.9f);

    float age = Seconds;

    /// <summary>How much of the glow shows now, 0 to 1.</summary>
    public float Strength { get; private set; }

    public bool Shining => age < Seconds;

    /// <summary>Lights the glow; one already fading swells again from its strength now.</summary>
    public void Light()
    {
        if (age >= Seconds) age = 0;
        else if (age > Seconds / 2) age = Seconds - age;
    }

    public void Advance(float dt)
    {
        if (age >= Seconds)
        {
            Strength = 0;
            return;
        }
        age = MathF.Min(Seconds, age + dt);
        Strength = 0.5f - 0.5f * MathF.Cos(age / Seconds * MathF.Tau);
    }

    public void WriteDump(Utf8JsonWriter json) => json.WriteNumber("glow", MathF.Round(Strength, 3));
}
