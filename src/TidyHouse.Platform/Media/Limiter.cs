namespace TidyHouse.Platform.Media;

/// <summary>The master limiter: however many sounds play at once, what leaves the mix stays under
/// <see cref="CeilingDb"/> between samples too (read with the meters' 4-times interpolation). It looks
/// <see cref="LookAheadSeconds"/> ahead, so the gain glides down before a peak arrives instead of
/// cutting it, holds while the peak passes and comes back up with a time constant of
/// <see cref="ReleaseSeconds"/>. Below the ceiling it leaves the sound alone: it only delays it by
/// <see cref="Latency"/> samples.</summary>
public sealed class Limiter
{
    /// <summary>Half a decibel under the −1 dBFS that the mix must keep, for the points between samples
    /// where the gain has moved a little.</summary>
    public const double CeilingDb = -1.5;

    public const double LookAheadSeconds = 0.002;
    public const double ReleaseSeconds = 0.06;

    readonly float ceiling = (float)Math.Pow(10, CeilingDb / 20);
    readonly int glide;             // samples over which the gain moves down: the look-ahead
    readonly int holdWidth;         // the window of the sliding minimum, a sample wider on each side
    readonly float release;

    // the newest samples of the input, so that the interpolation of a block starts from its predecessor
    readonly float[] tail = new float[TruePeak.Taps - 1];
    float tailPeak;
    float[] work = [];

    // the sound on its way out
    readonly float[] delay;
    int delayAt;

    // sliding minimum of the gains asked for: a deque of (index, gain), gains rising from front to back
    readonly long[] holdIndex;
    readonly float[] holdGain;
    int holdFront, holdCount;
    long detected;

    float recovering = 1;

    // the moving average that turns the held gain into a smooth one
    readonly float[] average;
    int averageAt;
    double averageSum;

    public Limiter(int rate)
    {
        glide = Math.Max(1, (int)Math.Round(LookAheadSeconds * rate));
        holdWidth = glide + 2;
        release = (float)(1 - Math.Exp(-1.0 / (ReleaseSeconds * rate)));
        Latency = TruePeak.Delay + glide;
        delay = new float[Latency];
        holdIndex = new long[holdWidth + 1];
        holdGain = new float[holdWidth + 1];
        average = new float[glide];
        Array.Fill(average, 1f);
        averageSum = glide;
    }

    /// <summary>Samples between a sample going in and the same sample coming out.</summary>
    public int Latency { get; }

    /// <summary>The lowest gain applied so far (1 while the limiter has never had to act).</summary>
    public float LowestGain { get; private set; } = 1;

    /// <summary>Limits a block in place; what comes out is the input of <see cref="Latency"/> samples before.</summary>
    public void Process(Span<float> block)
    {
        int n = block.Length, lead = tail.Length;
        if (work.Length < lead + n) work = new float[lead + n];
        tail.CopyTo(work, 0);
        block.CopyTo(work.AsSpan(lead));
        float peak = 0;
        foreach (var s in block) peak = MathF.Max(peak, MathF.Abs(s));
        // interpolated points cannot rise above the samples near them by more than the filter's gain
        bool quiet = MathF.Max(peak, tailPeak) * TruePeak.MaxGain <= ceiling;

        for (int i = 0; i < n; i++)
        {
            // the level around the sample that the interpolation has just reached
            int at = lead + i;
            float level = quiet ? 0 : MathF.Max(TruePeak.At(work, at), MathF.Abs(work[Math.Max(0, at - TruePeak.Delay)]));
            Hold(level > ceiling ? ceiling / level : 1);

            // the gain: the held minimum, coming back up slowly, then smoothed over the look-ahead so that
            // it reaches each held gain by the time its sample comes out
            float held = holdGain[holdFront];
            recovering = MathF.Min(held, recovering + (1 - recovering) * release);
            averageSum += recovering - average[averageAt];
            average[averageAt] = recovering;
            if (++averageAt == glide)
            {
                // added and taken away, the sum drifts by rounding: once a turn it is made afresh, so that
                // it is exactly 1 again when every gain is
                averageAt = 0;
                averageSum = 0;
                foreach (var g in average) averageSum += g;
            }
            float gain = (float)Math.Min(1, averageSum / glide);
            LowestGain = MathF.Min(LowestGain, gain);

            float x = block[i];
            block[i] = delay[delayAt] * gain;
            delay[delayAt] = x;
            delayAt = (delayAt + 1) % delay.Length;
        }

        work.AsSpan(n, lead).CopyTo(tail);
        tailPeak = 0;
        foreach (var s in tail) tailPeak = MathF.Max(tailPeak, MathF.Abs(s));
    }

    void Hold(float gain)
    {
        long index = detected++;
        while (holdCount > 0 && holdGain[Back] >= gain) holdCount--;
        int slot = (holdFront + holdCount) % holdGain.Length;
        holdIndex[slot] = index;
        holdGain[slot] = gain;
        holdCount++;
        while (holdIndex[holdFront] <= index - holdWidth)
        {
            holdFront = (holdFront + 1) % holdGain.Length;
            holdCount--;
        }
    }

    int Back => (holdFront + holdCount - 1) % holdGain.Length;
}
