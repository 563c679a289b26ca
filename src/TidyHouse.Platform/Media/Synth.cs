using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace TidyHouse.Platform.Media;

/// <summary>Renders a sound recipe (<c>*.sound.yaml</c>) to samples: a few voices, each a wave shape with
/// an envelope playing a line of notes. Recipes keep the game's sounds small, and every sound is made here.
///
/// <code>
/// rate: 22050            # samples per second
/// bpm: 100               # beats per minute: note lengths are in beats
/// bars: 16               # optional: the length in bars of 4 beats; a looping sound wraps its tails round
/// loop: true
/// gain: -3.5             # optional: decibels on the whole sound, which sets its loudness in the mix
/// voices:
///   - wave: sine         # sine, triangle, square, saw, noise, bell
///     volume: 0.4
///     envelope: [0.01, 0.2, 0.5, 0.3]   # attack, decay, sustain level, release (seconds)
///     notes: "C5/1 E5/1 G5/2 R/1 C5+E5+G5/4"   # pitch/beats; R rests; + plays together; ~G6 glides to G6
/// </code>
/// </summary>
public static class Synth
{
    public const int DefaultRate = 22050;

    public sealed record Recipe(int Rate, float Bpm, int? Bars, bool Loop, IReadOnlyList<VoiceLine> Voices)
    {
        /// <summary>Decibels applied to the whole sound once its voices are summed.</summary>
        public float Gain { get; init; }
    }

    public sealed record VoiceLine(string Wave, float Volume, float Attack, float Decay, float Sustain, float Release,
        IReadOnlyList<Note> Notes);

    /// <summary>One sounding note: start and length in beats, pitch in Hz (0 for noise), an optional glide.</summary>
    public sealed record Note(float Start, float Length, float Hz, float GlideTo);

    public static Recipe Read(string path)
    {
        var yaml = new YamlStream();
        using (var reader = new StreamReader(path)) yaml.Load(reader);
        var root = (YamlMappingNode)yaml.Documents[0].RootNode;
        int rate = (int)Number(root, "rate", DefaultRate);
        float bpm = Number(root, "bpm", 120);
        int? bars = root.Children.ContainsKey("bars") ? (int)Number(root, "bars", 0) : null;
        bool loop = Text(root, "loop", "false") == "true";
        var voices = new List<VoiceLine>();
        foreach (var node in ((YamlSequenceNode)root["voices"]).Children.Cast<YamlMappingNode>())
        {
            var env = node.Children.TryGetValue("envelope", out var e)
                ? ((YamlSequenceNode)e).Children.Select(c => float.Parse(((YamlScalarNode)c).Value!, CultureInfo.InvariantCulture)).ToArray()
                : new[] { 0.005f, 0.1f, 0.6f, 0.1f };
            voices.Add(new VoiceLine(Text(node, "wave", "sine"), Number(node, "volume", 0.5f),
                env[0], env[1], env[2], env[3], ParseNotes(Text(node, "notes", ""))));
        }
        return new Recipe(rate, bpm, bars, loop, voices) { Gain = Number(root, "gain", 0) };
    }

    /// <summary>Reads a line of notes such as "C5/1 E5/0.5 R/0.5 C4+G4/2 A4~C5/1".</summary>
    public static List<Note> ParseNotes(string line)
    {
        var notes = new List<Note>();
        float at = 0;
        foreach (var token in line.Split((char[])[' ', '\n', '\t', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            var slash = token.LastIndexOf('/');
            if (slash < 0) throw new FormatException($"a note needs a length: \"{token}\"");
            float beats = float.Parse(token[(slash + 1)..], CultureInfo.InvariantCulture);
            foreach (var pitch in token[..slash].Split('+'))
            {
                if (pitch == "R") continue;
                var glide = pitch.Split('~');
                float hz = Frequency(glide[0]);
                notes.Add(new Note(at, beats, hz, glide.Length > 1 ? Frequency(glide[1]) : hz));
            }
            at += beats;
        }
        return notes;
    }

    /// <summary>Equal-tempered frequency of a note name ("A4" is 440 Hz, "C#5", "Bb3"); "N" is noise.</summary>
    public static float Frequency(string name)
    {
        if (name == "N") return 0;
        int[] steps = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G from C
        int i = 0;
        int semitone = steps[char.ToUpperInvariant(name[i++]) - 'A'];
        if (i < name.Length && name[i] == '#') { semitone++; i++; }
        else if (i < name.Length && name[i] == 'b') { semitone--; i++; }
        int octave = int.Parse(name[i..], CultureInfo.InvariantCulture);
        int midi = (octave + 1) * 12 + semitone;
        return 440f * MathF.Pow(2, (midi - 69) / 12f);
    }

    /// <summary>The length of a recipe's sound in seconds (for a looping one, exactly its bars).</summary>
    public static double Length(Recipe r)
    {
        float beatSeconds = 60f / r.Bpm;
        if (r.Bars is { } bars) return bars * 4 * beatSeconds;
        float end = 0;
        foreach (var v in r.Voices)
            foreach (var n in v.Notes) end = MathF.Max(end, (n.Start + n.Length) * beatSeconds + v.Release);
        return end;
    }

    /// <summary>Mono samples from −1 to 1. A looping recipe's tails wrap round to its start, so the loop is seamless.</summary>
    public static float[] Render(Recipe r)
    {
        double length = Length(r);
        int total = Math.Max(1, (int)Math.Round(length * r.Rate));
        var output = new float[total];
        float beatSeconds = 60f / r.Bpm;
        var noise = new Random(7);
        foreach (var v in r.Voices)
        {
            foreach (var n in v.Notes)
            {
                double start = n.Start * beatSeconds, held = n.Length * beatSeconds;
                int first = (int)(start * r.Rate);
                int count = (int)((held + v.Release) * r.Rate);
                double phase = 0;
                for (int k = 0; k < count; k++)
                {
                    double t = k / (double)r.Rate;
                    double hz = n.Hz + (n.GlideTo - n.Hz) * Math.Min(1, t / held);
                    phase += hz / r.Rate;
                    float s = Wave(v.Wave, phase, noise) * Envelope(v, t, held) * v.Volume;
                    int at = first + k;
                    if (at >= total)
                    {
                        if (!r.Loop) break;
                        at %= total;
                    }
                    output[at] += s;
                }
            }
        }
        // keep clear of clipping without squashing quiet sounds
        float peak = output.Max(MathF.Abs);
        float scale = (peak > 0.95f ? 0.95f / peak : 1) * MathF.Pow(10, r.Gain / 20);
        if (scale != 1) for (int i = 0; i < total; i++) output[i] *= scale;
        return output;
    }

    static float Wave(string wave, double phase, Random noise)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            "sine" => (float)Math.Sin(2 * Math.PI * p),
            "triangle" => (float)(4 * Math.Abs(p - 0.5) - 1),
            "square" => p < 0.5 ? 0.6f : -0.6f,
            "saw" => (float)(2 * p - 1) * 0.6f,
            "noise" => (float)(noise.NextDouble() * 2 - 1),
            // a soft bell: the tone with a little of its octave and twelfth
            "bell" => (float)(Math.Sin(2 * Math.PI * p) * 0.7 + Math.Sin(4 * Math.PI * p) * 0.2 + Math.Sin(6 * Math.PI * p) * 0.1),
            _ => throw new FormatException($"unknown wave \"{wave}\""),
        };
    }

    static float Envelope(VoiceLine v, double t, double held)
    {
        double level;
        if (t < v.Attack) level = t / v.Attack;
        else if (t < v.Attack + v.Decay) level = 1 - (1 - v.Sustain) * (t - v.Attack) / v.Decay;
        else level = v.Sustain;
        if (t > held)
        {
            double atRelease = held < v.Attack ? held / v.Attack
                : held < v.Attack + v.Decay ? 1 - (1 - v.Sustain) * (held - v.Attack) / v.Decay : v.Sustain;
            level = v.Release <= 0 ? 0 : atRelease * Math.Max(0, 1 - (t - held) / v.Release);
        }
        return (float)level;
    }

    /// <summary>A 16-bit mono WAV file of the samples.</summary>
    public static byte[] ToWav(float[] samples, int rate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var s in samples) w.Write((short)Math.Clamp(s * 32767f, -32768f, 32767f));
        w.Flush();
        return ms.ToArray();
    }

    static float Number(YamlMappingNode n, string key, float fallback) =>
        n.Children.TryGetValue(key, out var v) ? float.Parse(((YamlScalarNode)v).Value!, CultureInfo.InvariantCulture) : fallback;

    static string Text(YamlMappingNode n, string key, string fallback) =>
        n.Children.TryGetValue(key, out var v) ? ((YamlScalarNode)v).Value ?? fallback : fallback;
}
