/*
 * Prints a loudness table: first, if asked, for a finished mixdown, then for every sound recipe in
 * a folder. Run gathers from the scene files which volumes and loops each sound gets, has Play
 * render each recipe on an engine and mixer of its own, and measures the result. Sounds and scenes
 * are matched by bare file name. The return value serves as exit code: 2 when the mixdown cannot
 * be read, otherwise 0.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace TidyHouse.Bench;

/// <summary>Reads the game's sound: a mixdown's loudness (--audio-out of a headless run) and every sound
/// recipe's, each played alone through the game's mixer.</summary>
static partial class LoudnessReport
{
    /// <summary>
    /// Used for parsing as well as printing, so that 0.5 keeps its decimal point whatever the
    /// machine's locale.
    /// </summary>
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static int Run(string? mixdown, string sounds, string? scenes)
    {
        if (mixdown != null)
        {
            var wav = WavReader.Read(mixdown);
            if (wav == null)
            {
                Console.Error.WriteLine($"{mixdown} is not a readable WAV file");
                return 2;
            }
            var m = Loudness.Measure(wav.Samples, wav.Rate);
            Console.WriteLine(string.Create(Invariant, $"{mixdown}: {m.Seconds:0.0} s at {wav.Rate} Hz"));
            Console.WriteLine(string.Create(Invariant, $"  integrated loudness   {m.Integrated,7:0.0} LUFS"));
            Console.WriteLine(string.Create(Invariant, $"  loudest short-term    {m.MaxShortTerm,7:0.0} LUFS (3 s)"));
            Console.WriteLine(string.Create(Invariant, $"  loudest momentary     {m.MaxMomentary,7:0.0} LUFS (400 ms)"));
            Console.WriteLine(string.Create(Invariant, $"  true peak             {m.TruePeak,7:0.00} dBTP (sample peak {m.SamplePeak:0.00} dBFS)"));
            Console.WriteLine();
        }

        var volumes = new Dictionary<string, SortedSet<float>>();
        var looped = new HashSet<string>();
        // Without a scenes folder both collections stay empty: the last column is blank and only
        // the recipe's own Loop flag decides how a sound is played.
        if (scenes != null) ReadScenes(scenes, volumes, looped);
        Console.WriteLine($"each sound of {sounds} alone through the mixer at volume 1, a one-shot to its end, a sound that");
        Console.WriteLine("plays looped (* here) for one turn or 4 s; then the loudest moment at each volume that the scenes give it:");
        Console.WriteLine("sound                momentary  short-term  integrated   true peak   gain  limiter   scene volumes: momentary there");
        foreach (var file in Directory.GetFiles(sounds, "*.sound.yaml").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            var recipe = Synth.Read(file);
            // One looping source in any scene is enough to have the sound played as a loop here,
            // even if its recipe says otherwise.
            bool loop = recipe.Loop || looped.Contains(name);
            var (samples, limited) = Play(sounds, name, loop);
            var m = Loudness.Measure(samples, Mixer.Rate);
            // Nothing is played again for these: the momentary loudness measured at volume 1 is
            // shifted by the volume in decibels. The sorted set lists each distinct volume once,
            // lowest first.
            var heard = volumes.TryGetValue(name, out var vs)
                ? string.Join(", ", vs.Select(v => string.Create(Invariant, $"{v:0.##}: {m.MaxMomentary + Loudness.Db(v):0.0}")))
                : "";
            Console.WriteLine(string.Create(Invariant,
                $"{name + (loop ? " *" : ""),-20} {m.MaxMomentary,9:0.0} {m.MaxShortTerm,11:0.0} {m.Integrated,11:0.0} {m.TruePeak,11:0.00} {recipe.Gain,6:0.0} {limited,8:0.0}   {heard}"));
        }
        return 0;
    }

    /// <summary>The mixer's output for one clip started alone at volume 1: a one-shot to its end and three
    /// seconds of silence after it, a loop for one turn or 4 s, whichever is longer.
    /// The limiter's deepest cut comes with it, in dB.</summary>
    static (float[] samples, double limited) Play(string sounds, string clip, bool loop)
    {
        // A new engine and mixer for each clip keep one sound's tail out of the next and make the
        // limiter's lowest gain belong to this clip alone.
        var engine = new Engine();
        var files = new SoundFiles(sounds);
        engine.Audio.ClipLength = files.Length;
        var mixer = new Mixer(engine.Audio, c => files.Samples(new AudioClip(c.Path)));
        var source = engine.CreateObject("sound").Add(new AudioSource { Clip = new AudioClip(clip), Loop = loop });
        double seconds = files.Length(new AudioClip(clip));
        // Counted at 60 frames a second, plus one for the lead-in frame that is not kept. A
        // one-shot of 0.5 s gives 3.5 * 60 + 1 = 211 frames, 210 of them kept; a loop of 1.5 s is
        // stretched to 4 s and gives 241.
        int frames = (int)Math.Ceiling((loop ? Math.Max(seconds, 4) : seconds + 3) * 60) + 1;
        var output = new List<float>(frames * Mixer.FrameSamples);
        var frame = new float[Mixer.FrameSamples];
        for (int f = 0; f < frames; f++)
        {
            // Frame 0 runs without the sound, so the source has been through one engine step
            // before Play; its output is dropped below.
            if (f == 1) source.Play();
            engine.Step();
            // Mixes after the engine's step, into a buffer that is reused each frame; AddRange
            // copies the values out before the next frame overwrites them.
            mixer.MixFrame(frame);
            if (f >= 1) output.AddRange(frame);
        }
        return (output.ToArray(), Loudness.Db(mixer.Limiter.LowestGain));
    }

    /// <summary>The volumes that the scene files give each sound's sources, and the sounds they loop.</summary>
    static void ReadScenes(string scenes, Dictionary<string, SortedSet<float>> found, HashSet<string> looped)
    {
        foreach (var file in Directory.GetFiles(scenes, "*.yaml"))
            foreach (Match m in AudioLine().Matches(File.ReadAllText(file)))
            {
                // For example, "clip: sounds/pop.sound.yaml, volume: 0.5, loop: true" files 0.5
                // under pop.sound.yaml and marks it as looped. An entry without a clip is skipped,
                // and one without a volume counts as 1.
                var body = m.Groups[1].Value;
                var clip = ClipField().Match(body);
                if (!clip.Success) continue;
                var volume = VolumeField().Match(body);
                float v = volume.Success ? float.Parse(volume.Groups[1].Value, Invariant) : 1;
                var name = Path.GetFileName(clip.Groups[1].Value);
                if (!found.TryGetValue(name, out var set)) found[name] = set = new SortedSet<float>();
                set.Add(v);
                if (body.Contains("loop: true", StringComparison.Ordinal)) looped.Add(name);
            }
    }

    /// <summary>
    /// The body ends at the first closing brace, so it must hold no nested braces; it may run over
    /// several lines.
    /// </summary>
    [GeneratedRegex(@"audio: \{([^}]*)\}")] private static partial Regex AudioLine();
    [GeneratedRegex(@"clip: ([^,\s}]+)")] private static partial Regex ClipField();
    [GeneratedRegex(@"volume: ([0-9.]+)")] private static partial Regex VolumeField();
}
