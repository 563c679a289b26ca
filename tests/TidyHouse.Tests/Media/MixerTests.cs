
namespace TidyHouse.Tests.Media;

public class MixerTests
{
    static string Sounds => Path.Combine(AutoPlay.AutoPlayTests.GameScenes, "sounds");

    /// <summary>Steps an engine and mixes each frame, acting before chosen frames.</summary>
    sealed class Rig
    {
        public readonly Engine Engine = new();
        public readonly Mixer Mixer;
        public readonly List<float> Output = new();
        readonly float[] frame = new float[Mixer.FrameSamples];

        public Rig(Func<AudioClip, ClipSamples?> clips, Func<AudioClip, double> lengths)
        {
            Engine.Audio.ClipLength = lengths;
            Mixer = new Mixer(Engine.Audio, clips);
        }

        public AudioSource Source(string name = "speaker") => Engine.CreateObject(name).Add(new AudioSource());

        /// <summary>Runs frames 1 to <paramref name="frames"/>; before frame f runs, <paramref name="before"/>(f).</summary>
        public void Run(int frames, Action<int> before)
        {
            for (int f = 1; f <= frames; f++)
            {
                before(f);
                Engine.Step();
                Mixer.MixFrame(frame);
                Output.AddRange(frame);
            }
        }

        /// <summary>The output sample heard at sample <paramref name="i"/> of frame <paramref name="f"/> (from 1).</summary>
        public float At(int f, int i) => Output[(f - 1) * Mixer.FrameSamples + i + Mixer.Limiter.Latency];
    }

    [Fact]
    public void Twelve_loud_effects_started_in_one_frame_stay_under_minus_1_dBFS_between_samples()
    {
        var files = new SoundFiles(Sounds);
        var rig = new Rig(files.Samples, files.Length);
        string[] loud = ["success", "finale", "sparkle", "drop", "pop", "boop", "bounce", "click", "spray", "wipe", "water", "success"];
        var sources = loud.Select(n => rig.Source(n)).ToArray();
        rig.Run(5 * 60, f =>
        {
            if (f != 2) return;
            for (int i = 0; i < loud.Length; i++) sources[i].PlayOneShot(new AudioClip($"{loud[i]}.sound.yaml"));
        });
        var m = Loudness.Measure(rig.Output.ToArray(), Mixer.Rate);
        Assert.True(m.TruePeak <= -1.0, $"true peak {m.TruePeak:0.00} dBTP");
        // together they would have gone well over: the limiter had to work
        Assert.True(rig.Mixer.Limiter.LowestGain < 0.5f, $"lowest gain {rig.Mixer.Limiter.LowestGain}");
    }

    static float[] Make(int n, Func<int, double> f) => Enumerable.Range(0, n).Select(i => (float)f(i)).ToArray();

    /// <summary>What goes into the limiter, by name, and whether it must come out as it went in (delayed).
    /// The samples are made in the test, not carried in the case, so that listing the cases stays small.</summary>
    static readonly Dictionary<string, (Func<float[]> Input, bool Untouched)> LimiterInputs = new()
    {
        ["a quiet tone passes untouched"] = (() => Make(9600, i => 0.5 * Math.Sin(2 * Math.PI * 440 * i / 48000)), true),
        ["a loud bass"] = (() => Make(9600, i => 3 * Math.Sin(2 * Math.PI * 60 * i / 48000)), false),
        // crests between the samples, four times over full scale
        ["a loud tone near the top"] = (() => Make(9600, i => 4 * Math.Sin(2 * Math.PI * 12000 * i / 48000 + Math.PI / 4)), false),
        ["a lone spike after silence"] = (() => Make(9600, i => i == 5000 ? 8 : i == 5001 ? -6 : 0), false),
    };

    public static TheoryData<string> LimiterCases => new(LimiterInputs.Keys);

    [Theory]
    [MemberData(nameof(LimiterCases))]
    public void The_limiter_leaves_quiet_sound_alone_and_holds_loud_sound_under_the_ceiling(string name)
    {
        var (make, untouched) = LimiterInputs[name];
        var input = make();
        var limiter = new Limiter(Mixer.Rate);
        var output = (float[])input.Clone();
        for (int at = 0; at < output.Length; at += Mixer.FrameSamples) limiter.Process(output.AsSpan(at, Mixer.FrameSamples));
        var peak = Loudness.Measure(output, Mixer.Rate).TruePeak;
        Assert.True(peak <= -1.0, $"{name}: true peak {peak:0.00} dBTP");
        if (untouched)
            for (int i = limiter.Latency; i < output.Length; i++) Assert.Equal(input[i - limiter.Latency], output[i]);
    }

    [Fact]
    public void A_voice_is_heard_from_its_frame_at_its_volume_glides_to_a_new_one_and_fades_when_stopped()
    {
        // a steady level of 0.25 for 2 s: what the mix makes of it shows the voice's timing and gain
        var steady = new ClipSamples(24_000, Enumerable.Repeat(0.25f, 48_000).ToArray());
        var rig = new Rig(_ => steady, _ => steady.Seconds);
        var source = rig.Source();
        source.Volume = 0.5f;
        var clip = new AudioClip("steady");
        rig.Run(40, f =>
        {
            if (f == 10) source.PlayOneShot(clip);
            if (f == 20) source.Volume = 1;
            if (f == 30) source.Stop();
            if (f == 25) rig.Engine.Audio.SoundsOn = false;
            if (f == 27) rig.Engine.Audio.SoundsOn = true;
        });
        Assert.Equal(0, rig.At(9, Mixer.FrameSamples - 1));
        Assert.Equal(0.125f, rig.At(10, 0), 4);    // from the first sample of its frame, at half volume
        Assert.Equal(0.125f, rig.At(19, 799), 4);
        Assert.Equal(0.1875f, rig.At(20, 399), 2); // half-way through its glide up
        Assert.Equal(0.25f, rig.At(21, 0), 4);
        Assert.Equal(0, rig.At(26, 0));            // the sounds switched off: silent while it plays on
        Assert.Equal(0.25f, rig.At(28, 0), 4);
        Assert.InRange(rig.At(30, 100), 0.01f, 0.2f); // stopped: fading out over 5 ms, not cut off
        Assert.Equal(0, rig.At(30, 300));
        Assert.Equal(0, rig.Mixer.Count);
    }

    [Fact]
    public void A_looping_voice_comes_round_seamlessly_at_its_own_rate()
    {
        // a rising ramp of 100 samples at 12 kHz: 400 samples of the mix a turn
        var ramp = new ClipSamples(12_000, Enumerable.Range(0, 100).Select(i => i / 200f).ToArray());
        var rig = new Rig(_ => ramp, _ => ramp.Seconds);
        var source = rig.Source();
        source.Clip = new AudioClip("ramp");
        source.Loop = true;
        rig.Run(4, f =>
        {
            if (f == 2) source.Play();
        });
        for (int turn = 0; turn < 4; turn++)
        {
            Assert.Equal(0, rig.At(2, turn * 400), 4);
            Assert.Equal(0.25f, rig.At(2, turn * 400 + 200), 4); // half-way up the ramp
        }
        Assert.Equal(0.495f * 0.25f, rig.At(2, 399), 4);          // the last step of a turn leads into its start
    }
}
