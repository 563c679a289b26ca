namespace TidyHouse.Platform.Core;

/// <summary>The clock of the simulation. Every frame is 1/60 s of real time; game time advances by that
/// times the time scale, so a time scale of 0 stops tweens, game-time waits, delayed calls and particles,
/// while real-time waits go on.</summary>
public sealed class GameTime
{
    public const float FrameSeconds = 1f / 60f;

    float timeScale = 1;

    /// <summary>Number of the frame being run; 0 before the first frame.</summary>
    public long Frame { get; private set; }

    /// <summary>Game seconds at the current frame.</summary>
    public double GameSeconds { get; private set; }

    /// <summary>Real seconds at the current frame.</summary>
    public double RealSeconds { get; private set; }

    /// <summary>Game seconds that this frame adds (the frame length times the time scale at its start).</summary>
    public float DeltaTime { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal void Advance()
    {
        Frame++;
        DeltaTime = FrameSeconds * timeScale;
        GameSeconds += DeltaTime;
        RealSeconds += FrameSeconds;
    }
}
