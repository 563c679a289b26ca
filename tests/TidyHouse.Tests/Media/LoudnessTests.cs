
namespace TidyHouse.Tests.Media;

public class LoudnessTests
{
    const int Rate = 48_000;

    /// <summary>A sine of <paramref name="hz"/> at a peak level of <paramref name="dbfs"/>.</summary>
    static IEnumerable<float> Sine(double hz, double dbfs, double seconds, double phase = 0)
    {
        double amplitude = Math.Pow(10, dbfs / 20);
        int n = (int)Math.Round(seconds * Rate);
        for (int i = 0; i < n; i++) yield return (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / Rate + phase));
    }

    static IEnumerable<float> Silence(double seconds) => Enumerable.Repeat(0f, (int)Math.Round(seconds * Rate));

    [Fact]
    public void The_k_weighting_made_from_its_design_is_the_published_filter_at_48_kHz()
    {
        var shelf = Loudness.Shelf(Rate);
        var highPass = Loudness.HighPass(Rate);
        double[] published = [1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585,
                              1.0, -2.0, 1.0, -1.99004745483398, 0.99007225036621];
        double[] made = [shelf.B0, shelf.B1, shelf.B2, shelf.A1, shelf.A2, highPass.B0, highPass.B1, highPass.B2, highPass.A1, highPass.A2];
        for (int i = 0; i < published.Length; i++) Assert.Equal(published[i], made[i], 1e-7);
    }

    /// <summary>Signals whose loudness is known, by name, with the integrated, loudest momentary and loudest
    /// short-term loudness they read. A 997 Hz sine at −20 dBFS on one channel reads −23.0 LUFS (a
    /// full-scale one reads −3.01: its mean square is ½ and the weighting adds 0.691 dB there, which the
    /// −0.691 takes back). The samples are made in the test, not carried in the case, so that listing the
    /// cases stays small.</summary>
    static readonly Dictionary<string, (Func<IEnumerable<float>> Samples, double Integrated, double Momentary, double ShortTerm)> Signals = new()
    {
        ["steady sine"] = (() => Sine(997, -20, 20), -23.0, -23.0, -23.0),
        // silence is under the absolute gate and does not pull the integrated loudness down
        ["sine then silence"] = (() => Sine(997, -20, 20).Concat(Silence(20)), -23.0, -23.0, -23.0),
        // 13 LU quieter on each side: under the relative gate, left out
        ["quiet, loud, quiet"] = (() => Sine(997, -33, 10).Concat(Sine(997, -20, 60)).Concat(Sine(997, -33, 10)), -23.0, -23.0, -23.0),
        // 6 LU apart: both kept, their powers averaged: 10 lg((10^−2.3 + 10^−2.9) / 2) = −25.04
        ["two levels kept"] = (() => Sine(997, -20, 20).Concat(Sine(997, -26, 20)), -25.04, -23.0, -23.0),
        // 0.2 s of sound: half a momentary window, a fifteenth of a short-term one; of the gating blocks
        // (every 100 ms) five hold some of it, 0.1 + 0.2 + 0.2 + 0.2 + 0.1 s of their 0.4 s: 0.4 of the
        // steady power on average, −23 + 10 lg 0.4 = −26.98
        ["short burst"] = (() => Silence(1).Concat(Sine(997, -20, 0.2)).Concat(Silence(4)), -26.98, -26.0, -34.8),
    };

    public static TheoryData<string> SignalNames => new(Signals.Keys);

    [Theory]
    [MemberData(nameof(SignalNames))]
    public void Signals_of_known_loudness_read_it(string name)
    {
        var (samples, integrated, momentary, shortTerm) = Signals[name];
        var m = Loudness.Measure(samples().ToArray(), Rate);
        Assert.True(Math.Abs(m.Integrated - integrated) <= 0.1, $"{name}: integrated {m.Integrated:0.00}, not {integrated}");
        Assert.True(Math.Abs(m.MaxMomentary - momentary) <= 0.1, $"{name}: momentary {m.MaxMomentary:0.00}, not {momentary}");
        Assert.True(Math.Abs(m.MaxShortTerm - shortTerm) <= 0.1, $"{name}: short-term {m.MaxShortTerm:0.00}, not {shortTerm}");
    }

    [Fact]
    public void The_true_peak_is_read_between_samples()
    {
        // a quarter of the sample rate sampled 45° off its crests: every sample at 0.707 of the peak
        var offCrest = Sine(Rate / 4.0, -6.02, 1, Math.PI / 4).ToArray();
        var m = Loudness.Measure(offCrest, Rate);
        Assert.Equal(-9.03, m.SamplePeak, 0.05);
        Assert.InRange(m.TruePeak, -6.3, -5.9);
        // a low tone's crests fall on samples: the two agree
        var low = Loudness.Measure(Sine(997, -3, 1).ToArray(), Rate);
        Assert.InRange(low.TruePeak - low.SamplePeak, 0, 0.05);
    }
}
