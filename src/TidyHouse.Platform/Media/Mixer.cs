namespace TidyHouse.Platform.Media;

/// <summary>A clip's sound: one channel at its own sample rate.</summary>
public sealed record ClipSamples(int Rate, float[] Samples)
{
    public double Seconds => Samples.Length / (double)Rate;
}

/// <summary>The game's one mix: what the engine's voices sound like together, one frame at a time. The
/// window feeds the audio device from it and the headless run writes it to a file, so both hear the
/// same samples. Each frame of 1/60 s gives <see cref="FrameSamples"/> samples at <see cref="Rate"/>:
/// every voice from its start on the real-time clock, at its clip's rate, at the volume its source has
/// now (the grown-ups' switches included), through the master <see cref="Limiter"/>.
///
/// A voice's volume glides from one frame's value to the next over the frame, and a voice that is stopped
/// before its end fades out over <see cref="FadeSeconds"/>, so neither clicks.</summary>
public sealed class Mixer
{
    public const int Rate = 48_000;
    public const int FrameSamples = Rate / 60;
    public const double FadeSeconds = 0.005;

    sealed class Playing(Voice voice, ClipSamples? clip, float gain)
    {
        public readonly Voice Voice = voice;
        public readonly ClipSamples? Clip = clip;
        public float Gain = gain;
        public bool Fading;
        public bool Over;
    }

    readonly AudioSystem audio;
    readonly Func<AudioClip, ClipSamples?> clips;
    readonly Dictionary<AudioClip, ClipSamples?> known = new();
    readonly Dictionary<Voice, Playing> playing = new();
    readonly List<Playing> fading = new();
    readonly float[] bus = new float[FrameSamples];
    readonly int fadeSamples = (int)(FadeSeconds * Rate);

    /// <param name="clips">The sound of a clip, null for one that cannot be read (it stays silent); asked
    /// once for each clip.</param>
    public Mixer(AudioSystem audio, Func<AudioClip, ClipSamples?> clips)
    {
        this.audio = audio;
        this.clips = clips;
        audio.Stopped += OnStopped;
    }

    public Limiter Limiter { get; } = new(Rate);

    /// <summary>Voices being mixed, those fading out included.</summary>
    public int Count => playing.Count + fading.Count;

    /// <summary>The sound of the frame just stepped (<see cref="FrameSamples"/> samples into
    /// <paramref name="output"/>), from the real-time clock of that frame to that of the next.</summary>
    public void MixFrame(Span<float> output)
    {
        if (output.Length != FrameSamples) throw new ArgumentException($"a frame has {FrameSamples} samples", nameof(output));
        Array.Clear(bus);
        long frameStart = (long)Math.Round(audio.RealSeconds * Rate);
        foreach (var v in audio.Voices)
            if (!playing.ContainsKey(v)) playing[v] = new Playing(v, ClipOf(v.Clip), v.Volume);
        foreach (var p in playing.Values) Add(p, frameStart, p.Voice.Volume);
        foreach (var p in fading) Add(p, frameStart, 0);
        fading.RemoveAll(p => p.Over || p.Gain == 0);
        bus.CopyTo(output);
        Limiter.Process(output);
    }

    ClipSamples? ClipOf(AudioClip clip)
    {
        if (known.TryGetValue(clip, out var samples)) return samples;
        try
        {
            samples = clips(clip);
            if (samples == null) audio.Report($"sound: {clip.Path} cannot be mixed: no such file, or not a readable sound");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidCastException
                                   or KeyNotFoundException or InvalidOperationException or YamlDotNet.Core.YamlException)
        {
            audio.Report($"sound: {clip.Path} cannot be mixed: {e.Message}");
        }
        known[clip] = samples;
        return samples;
    }

    void OnStopped(Voice v)
    {
        // a voice cut off while it sounds fades out; one never heard (started and stopped within a frame) is dropped
        if (playing.Remove(v, out var p) && !p.Over)
        {
            p.Fading = true;
            fading.Add(p);
        }
    }

    void Add(Playing p, long frameStart, float target)
    {
        var clip = p.Clip;
        if (clip == null || clip.Samples.Length == 0 || p.Over) return;
        var s = clip.Samples;
        int length = s.Length;
        long since = frameStart - (long)Math.Round(p.Voice.StartedAt * Rate); // samples since the voice began
        double step = clip.Rate / (double)Rate;
        float from = p.Gain;
        int ramp = p.Fading ? fadeSamples : FrameSamples;
        for (int i = 0; i < FrameSamples; i++)
        {
            float gain = i >= ramp ? target : from + (target - from) * (i + 1) / ramp;
            if (p.Fading && i >= ramp) break;
            double at = (since + i) * step;
            if (at < 0) continue;
            if (p.Voice.Loop) at %= length;
            else if (at >= length)
            {
                p.Over = true;
                break;
            }
            int k = (int)at;
            float frac = (float)(at - k);
            float next = k + 1 < length ? s[k + 1] : p.Voice.Loop ? s[0] : 0;
            bus[i] += (s[k] + (next - s[k]) * frac) * gain;
        }
        p.Gain = target;
    }
}
