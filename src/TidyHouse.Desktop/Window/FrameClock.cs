namespace TidyHouse.Desktop.Window;

/// <summary>Decides how many fixed 1/60 s frames the simulation runs before each drawn frame, so that
/// the game keeps real time at any display rate. After a stall it runs at most
/// <see cref="MaxFramesPerDraw"/> frames and lets the rest of the lost time go, so the game never
/// fast-forwards.</summary>
public sealed class FrameClock
{
    public const double FrameSeconds = 1.0 / 60.0;
    public const int MaxFramesPerDraw = 4;

    // a drawn frame that lasts within this of a whole number of frames counts as exactly that, so the
    // small jitter of a 60 Hz display does not alternate 0 and 2 frames
    const double Snap = 0.002;

    double carry;

    /// <summary>Frames to run for <paramref name="elapsedSeconds"/> of real time since the last call.</summary>
    public int Advance(double elapsedSeconds)
    {
        if (double.IsNaN(elapsedSeconds) || elapsedSeconds < 0) elapsedSeconds = 0;
        double whole = Math.Round(elapsedSeconds / FrameSeconds);
        if (whole >= 1 && Math.Abs(elapsedSeconds - whole * FrameSeconds) < Snap) elapsedSeconds = whole * FrameSeconds;
        carry += elapsedSeconds;
        int frames = (int)Math.Floor(carry / FrameSeconds + 1e-9);
        if (frames > MaxFramesPerDraw)
        {
            carry = 0;
            return MaxFramesPerDraw;
        }
        carry = Math.Max(0, carry - frames * FrameSeconds);
        return frames;
    }
}
