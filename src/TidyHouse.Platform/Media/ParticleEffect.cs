using System.Numerics;
using System.Text.Json;

namespace TidyHouse.Platform.Media;

/// <summary>One live particle, in world coordinates.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Rotation;
}

/// <summary>A particle effect (sparkles, bubbles, drops), simulated in game time. Play starts it, and a
/// play while it runs keeps it running; stop ends it and clears its particles. An effect bursts a number
/// of particles at once, emits at a rate, or both; a looping effect emits until stopped, otherwise it
/// emits for <see cref="Duration"/> seconds and ends when its last particle has died. Under calm motion it
/// keeps only one particle in <see cref="CalmShare"/> of its bursts and streams, and they fly at
/// <see cref="Engine.CalmPace"/> of their speed (the same path, taken more slowly).</summary>
public sealed class ParticleEffect : Component, IAnimated, IDumpable, IActivationAware
{
    readonly List<Particle> particles = new();
    Random random;
    float emitTime;
    float emitCarry;
    bool emitting;

    /// <summary>Under calm motion, one particle is kept of this many.</summary>
    public const int CalmShare = 3;

    // particles due since the effect was played, counted so that calm motion keeps every third
    int due;

    public ParticleEffect(int seed = 0) => random = new Random(seed);

    public string? Picture { get; set; }
    public int SortingOrder { get; set; } = 20;

    /// <summary>Particles emitted at once when the effect starts.</summary>
    public int Burst { get; set; } = 12;

    /// <summary>Particles emitted per second while emitting.</summary>
    public float Rate { get; set; }

    /// <summary>Seconds of emission for an effect that does not loop.</summary>
    public float Duration { get; set; } = 0.5f;

    public bool Looping { get; set; }
    public bool PlayOnActivate { get; set; }

    /// <summary>Seconds each particle lives, between these two.</summary>
    public float LifetimeMin { get; set; } = 0.6f;
    public float LifetimeMax { get; set; } = 1.0f;

    /// <summary>Start speed in world units per second, between these two.</summary>
    public float SpeedMin { get; set; } = 1.5f;
    public float SpeedMax { get; set; } = 3f;

    /// <summary>Direction of emission in degrees (90 is up) and the spread around it (360 all round).</summary>
    public float Direction { get; set; } = 90;
    public float Spread { get; set; } = 360;

    /// <summary>Acceleration along y in world units per second squared (negative falls).</summary>
    public float Gravity { get; set; }

    /// <summary>Size in world units at birth and at death; colour likewise.</summary>
    public float StartSize { get; set; } = 0.3f;
    public float EndSize { get; set; } = 0.05f;
    public Rgba StartColor { get; set; } = Rgba.White;
    public Rgba EndColor { get; set; } = new(1, 1, 1, 0);

    /// <summary>Half-size of the box around the object in which particles are born.</summary>
    public Vector2 Area { get; set; }

    public bool IsPlaying => emitting || particles.Count > 0;
    public IReadOnlyList<Particle> Particles => particles;

    public void Play()
    {
        if (IsPlaying) return; // a running effect keeps running
        emitting = true;
        emitTime = 0;
        emitCarry = 0;
        due = 0;
        for (int i = 0; i < Burst; i++) Emit();
    }

    void IActivationAware.OnActivated()
    {
        if (PlayOnActivate) Play();
    }

    public void Stop()
    {
        emitting = false;
        particles.Clear();
    }

    public void Advance(float dt)
    {
        if (dt <= 0) return;
        // calm particles take the same arc at a slower pace: speed and its change both slowed
        float gravity = Engine.CalmMotion ? Gravity * Engine.CalmPace * Engine.CalmPace : Gravity;
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { particles.RemoveAt(i); continue; }
            p.Velocity.Y += gravity * dt;
            p.Position += p.Velocity * dt;
            particles[i] = p;
        }
        if (!emitting) return;
        emitTime += dt;
        if (Rate > 0)
        {
            emitCarry += Rate * dt;
            while (emitCarry >= 1) { emitCarry -= 1; Emit(); }
        }
        if (!Looping && emitTime >= Duration) emitting = false;
    }

    void Emit()
    {
        bool calm = Engine.CalmMotion;
        if (calm && ++due % CalmShare != 0) return;
        float angle = (Direction + (float)(random.NextDouble() - 0.5) * Spread) * MathF.PI / 180f;
        float speed = Lerp(SpeedMin, SpeedMax, (float)random.NextDouble()) * (calm ? Engine.CalmPace : 1);
        var origin = GameObject.Position;
        var offset = new Vector3(Area.X * (float)(random.NextDouble() * 2 - 1), Area.Y * (float)(random.NextDouble() * 2 - 1), 0);
        particles.Add(new Particle
        {
            Position = origin + offset,
            Velocity = new Vector3(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed, 0),
            Lifetime = Lerp(LifetimeMin, LifetimeMax, (float)random.NextDouble()),
            Rotation = (float)random.NextDouble() * 360f,
        });
    }

    /// <summary>Size and colour of a particle at its age.</summary>
    public (float Size, Rgba Color) Look(in Particle p)
    {
        float t = p.Lifetime <= 0 ? 1 : p.Age / p.Lifetime;
        return (Lerp(StartSize, EndSize, t), Rgba.Lerp(StartColor, EndColor, t));
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public void WriteDump(Utf8JsonWriter json)
    {
        json.WriteBoolean("playing", IsPlaying);
        json.WriteNumber("particles", particles.Count);
    }
}
