namespace TidyHouse.Platform.Media;

/// <summary>What a loudness meter reads from a mono sound: loudness in LUFS (ITU-R BS.1770: K-weighted
/// mean square, −0.691 dB), levels in dB of full scale.</summary>
/// <param name="Integrated">gated over the whole sound: 400 ms blocks every 100 ms, those under −70 LUFS
/// left out, then those more than 10 LU under the mean of the rest; −∞ for silence</param>
/// <param name="MaxMomentary">the loudest 400 ms window</param>
/// <param name="MaxShortTerm">the loudest 3 s window</param>
/// <param name="TruePeak">the highest level between samples, read 4 times oversampled</param>
/// <param name="SamplePeak">the highest sample</param>
/// <param name="Seconds">the sound's length</param>
public sealed record LoudnessReading(double Integrated, double MaxMomentary, double MaxShortTerm,
    double TruePeak, double SamplePeak, double Seconds);

/// <summary>Measures loudness the way broadcast meters do (ITU-R BS.1770, EBU R128), for one channel.
/// Windows slide in steps of 10 ms for the loudest moments, and in steps of 100 ms for the gating blocks
/// of the integrated loudness. A sound shorter than a window is read as if silence followed it.</summary>
public static class Loudness
{
    /// <summary>Below this no block counts towards the integrated loudness.</summary>
    public const double AbsoluteGate = -70;

    /// <summary>Blocks this far under the mean of the ungated ones are left out.</summary>
    public const double RelativeGate = -10;

    /// <summary>A biquad filter: feed-forward b0, b1, b2 and feedback a1, a2 (a0 = 1).</summary>
    public readonly record struct Biquad(double B0, double B1, double B2, double A1, double A2);

    /// <summary>The first stage of the K-weighting: a high shelf of about +4 dB above 1.5 kHz, the head's
    /// effect on what reaches the ear. Made for any sample rate from its analogue design.</summary>
    public static Biquad Shelf(int rate)
    {
        const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / rate);
        double vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        return new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    /// <summary>The second stage: a high-pass near 38 Hz (the revised low-frequency B-curve).</summary>
    public static Biquad HighPass(int rate)
    {
        const double f0 = 38.13547087602444, q = 0.5003270373238773;
        double k = Math.Tan(Math.PI * f0 / rate);
        double a0 = 1 + k / q + k * k;
        return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    public static LoudnessReading Measure(ReadOnlySpan<float> samples, int rate)
    {
        int step = rate / 100; // 10 ms
        int steps = (samples.Length + step - 1) / step;
        // mean square of the K-weighted signal in each 10 ms step
        var energy = new double[Math.Max(steps, 1)];
        var shelf = Shelf(rate);
        var highPass = HighPass(rate);
        double s1 = 0, s2 = 0, h1 = 0, h2 = 0; // the two filters' states (transposed direct form II)
        for (int i = 0; i < samples.Length; i++)
        {
            double x = samples[i];
            double y = shelf.B0 * x + s1;
            s1 = shelf.B1 * x - shelf.A1 * y + s2;
            s2 = shelf.B2 * x - shelf.A2 * y;
            double z = highPass.B0 * y + h1;
            h1 = highPass.B1 * y - highPass.A1 * z + h2;
            h2 = highPass.B2 * y - highPass.A2 * z;
            energy[i / step] += z * z;
        }
        for (int i = 0; i < energy.Length; i++) energy[i] /= step;

        double maxMomentary = LoudestWindow(energy, 40);
        double maxShortTerm = LoudestWindow(energy, 300);

        // gating blocks: 400 ms windows every 100 ms (a shorter sound gets one window with silence after it)
        var blocks = new List<double>();
        for (int start = 0; start == 0 || start + 40 <= energy.Length; start += 10)
            blocks.Add(WindowMean(energy, start, 40));
        double integrated = Gated(blocks);

        double samplePeak = 0;
        foreach (var s in samples) samplePeak = Math.Max(samplePeak, Math.Abs(s));
        return new LoudnessReading(integrated, maxMomentary, maxShortTerm,
            Db(TruePeak.Of(samples)), Db(samplePeak), samples.Length / (double)rate);
    }

    /// <summary>The loudness of a mean square of the K-weighted signal.</summary>
    public static double Lufs(double meanSquare) => meanSquare <= 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(meanSquare);

    public static double Db(double level) => level <= 0 ? double.NegativeInfinity : 20 * Math.Log10(level);

    static double Gated(List<double> blocks)
    {
        var loud = blocks.Where(b => Lufs(b) > AbsoluteGate).ToList();
        if (loud.Count == 0) return double.NegativeInfinity;
        double threshold = Lufs(loud.Average()) + RelativeGate;
        var kept = loud.Where(b => Lufs(b) > threshold).ToList();
        return Lufs(kept.Average());
    }

    static double LoudestWindow(double[] energy, int width)
    {
        double loudest = 0, sum = 0;
        // windows that run past the end read silence there, so a short sound still fills one window
        for (int end = 0; end < energy.Length; end++)
        {
            sum += energy[end];
            if (end >= width) sum -= energy[end - width];
            loudest = Math.Max(loudest, sum);
        }
        return Lufs(loudest / width);
    }

    static double WindowMean(double[] energy, int start, int width)
    {
        double sum = 0;
        for (int i = start; i < Math.Min(energy.Length, start + width); i++) sum += energy[i];
        return sum / width;
    }
}

/// <summary>Levels between samples: a 4-times interpolating low-pass (48 taps, 12 for each of the four
/// points a sample step is cut into), as meters read the true peak. The limiter hears with the same ears.</summary>
public static class TruePeak
{
    public const int Taps = 12;

    /// <summary>The samples from the input that an interpolated point lags behind the newest one.</summary>
    public const int Delay = Taps / 2;

    /// <summary>The four phases' taps: phase p's point lies p/4 of a sample after the one of phase 0.</summary>
    internal static readonly float[][] Phases = MakePhases();

    /// <summary>The most that interpolated points can exceed the largest sample near them.</summary>
    internal static readonly float MaxGain = Phases.Max(p => p.Sum(MathF.Abs));

    static float[][] MakePhases()
    {
        const int length = Taps * 4;
        var h = new double[length];
        double centre = (length - 1) / 2.0;
        for (int j = 0; j < length; j++)
        {
            double x = (j - centre) / 4; // in input samples
            double sinc = x == 0 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
            double w = 0.42 - 0.5 * Math.Cos(2 * Math.PI * (j + 0.5) / length) + 0.08 * Math.Cos(4 * Math.PI * (j + 0.5) / length);
            h[j] = sinc * w;
        }
        var phases = new float[4][];
        for (int p = 0; p < 4; p++)
        {
            var taps = new double[Taps];
            for (int k = 0; k < Taps; k++) taps[k] = h[4 * k + p];
            double sum = taps.Sum(); // each phase passes a steady level unchanged
            phases[p] = taps.Select(t => (float)(t / sum)).ToArray();
        }
        return phases;
    }

    /// <summary>The true peak of a whole sound (its samples count too).</summary>
    public static double Of(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        for (int i = 0; i < samples.Length + Taps; i++)
        {
            if (i < samples.Length) peak = MathF.Max(peak, MathF.Abs(samples[i]));
            peak = MathF.Max(peak, At(samples, i));
        }
        return peak;
    }

    /// <summary>The largest absolute level of the four points interpolated once the input has reached
    /// <paramref name="newest"/> (samples outside <paramref name="samples"/> read 0).</summary>
    internal static float At(ReadOnlySpan<float> samples, int newest)
    {
        float peak = 0;
        foreach (var taps in Phases)
        {
            float y = 0;
            for (int k = 0; k < Taps; k++)
            {
                int i = newest - k;
                if (i >= 0 && i < samples.Length) y += taps[k] * samples[i];
            }
            peak = MathF.Max(peak, MathF.Abs(y));
        }
        return peak;
    }
}
