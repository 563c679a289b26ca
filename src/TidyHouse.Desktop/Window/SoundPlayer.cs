using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TidyHouse.Desktop.Window;

/// <summary>Hears the engine's voices through the audio device. The sound is the game's one
/// <see cref="Mixer"/>, the same that a headless run writes with --audio-out: after each simulated frame
/// its samples go into a queue that the device's stream takes from as it plays. With --audio-out the
/// window writes what it hears to that file as well. Without an audio device the game runs silently.
/// Clip lengths come from the files (a recipe's from its notes, other files' from their samples), with
/// or without a device.</summary>
sealed class SoundPlayer : IDisposable
{
    readonly GameLog log;
    readonly SoundFiles files;
    readonly ConcurrentDictionary<string, Lazy<(ClipSamples?, string?)>> clips = new();
    readonly HashSet<string> reported = new();
    readonly float[] frame = new float[Mixer.FrameSamples];
    readonly WavWriter? recording;
    Mixer? mixer;
    AudioStream stream;
    bool streaming;

    /// <param name="recordTo">A WAV file to write the mix to, frame by frame, as the headless run does.</param>
    public SoundPlayer(string scenesDirectory, GameLog log, bool openDevice, string? recordTo = null)
    {
        this.log = log;
        files = ClipFiles(scenesDirectory);
        if (recordTo != null)
        {
            try
            {
                recording = new WavWriter(recordTo, Mixer.Rate);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                log.Write($"error: --audio-out: cannot write the sound mix {recordTo}: {e.Message}");
            }
        }
        if (openDevice)
        {
            using (new QuietNativeOutput())
                Raylib.InitAudioDevice();
            Ready = Raylib.IsAudioDeviceReady();
            if (!Ready) log.Write("sound: no audio device could be opened; the game runs silently");
        }
        if (Ready || recording != null) RenderAhead(scenesDirectory);
    }

    public bool Ready { get; }

    /// <summary>The sound files of a scene folder as the mix reads them, with OGG and other files that
    /// the audio library decodes. The headless run reads them the same way.</summary>
    public static SoundFiles ClipFiles(string scenesDirectory) => new(scenesDirectory) { Decoder = Decode };

    /// <summary>The clips of a scene source for the mix (none for scenes that are not files).</summary>
    public static Func<AudioClip, ClipSamples?> ClipsOf(ISceneSource? source) =>
        source is SceneLibrary library ? ClipFiles(library.Directory).Samples : _ => null;

    public void Attach(AudioSystem audio)
    {
        audio.ClipLength = Length;
        if (!Ready && recording == null) return; // nobody hears the mix
        mixer = new Mixer(audio, Samples);
        if (!Ready) return;
        stream = Raylib.LoadAudioStream(Mixer.Rate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            log.Write("sound: the audio device takes no stream; the game runs silently");
            return;
        }
        Queue.Clear();
        unsafe { Raylib.SetAudioStreamCallback(stream, &FeedDevice); }
        Raylib.PlayAudioStream(stream);
        streaming = true;
    }

    ClipSamples? Samples(AudioClip clip)
    {
        var (samples, problem) = Loaded(clip.Path).Value;
        if (problem != null) Report(clip.Path, problem);
        return samples;
    }

    /// <summary>A clip's samples, read or rendered once (by whichever thread asks first), with the reason
    /// when there are none.</summary>
    Lazy<(ClipSamples?, string?)> Loaded(string path) => clips.GetOrAdd(path, p => new(() =>
    {
        var clip = new AudioClip(p);
        try
        {
            return files.Samples(clip) is { } samples ? (samples, null)
                : (null, File.Exists(files.FullPath(clip)) ? "not a readable WAV or OGG sound" : "no such file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidCastException
                                   or KeyNotFoundException or InvalidOperationException or YamlDotNet.Core.YamlException)
        {
            return (null, "the sound recipe cannot be rendered: " + e.Message);
        }
    }));

    /// <summary>Renders the scenes' sound recipes in the background, so that the first time a sound plays
    /// (the music, at the menu) the frame does not wait for it.</summary>
    void RenderAhead(string scenesDirectory)
    {
        var folder = Path.Combine(scenesDirectory, "sounds");
        if (!Directory.Exists(folder)) return;
        var recipes = Directory.GetFiles(folder, "*.sound.yaml").Select(f => "sounds/" + Path.GetFileName(f)).ToList();
        // the longest first: the music is heard first and takes longest
        Task.Run(() =>
        {
            foreach (var path in recipes.OrderByDescending(p => new FileInfo(Path.Combine(scenesDirectory, p)).Length))
                _ = Loaded(path).Value;
        });
    }

    /// <summary>A file that only the audio library reads (OGG, compressed WAV), as one channel.</summary>
    static unsafe ClipSamples? Decode(string path)
    {
        var wave = Raylib.LoadWave(path);
        try
        {
            if (!Raylib.IsWaveValid(wave) || wave.SampleRate == 0 || wave.Channels == 0) return null;
            float* interleaved = Raylib.LoadWaveSamples(wave);
            int channels = (int)wave.Channels;
            var samples = new float[wave.SampleCount];
            for (int f = 0; f < samples.Length; f++)
            {
                float sum = 0;
                for (int c = 0; c < channels; c++) sum += interleaved[f * channels + c];
                samples[f] = sum / channels;
            }
            Raylib.UnloadWaveSamples(interleaved);
            return new ClipSamples((int)wave.SampleRate, samples);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    void Report(string clip, string why)
    {
        if (reported.Add(clip)) log.Write($"sound: {clip} cannot be played: {why}");
    }

    /// <summary>The clip's length in seconds, as the headless run tells it for recipes and WAV files; 0 for
    /// a clip that cannot be read, so its voice ends at once.</summary>
    public double Length(AudioClip clip)
    {
        if (Samples(clip) is not { } samples) return 0;
        return SoundFiles.IsRecipe(clip.Path) || clip.Path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)
            ? files.Length(clip) : samples.Seconds;
    }

    /// <summary>After each simulated frame: its sound goes to the device and to the recording.</summary>
    public void AfterStep()
    {
        if (mixer == null) return;
        mixer.MixFrame(frame);
        recording?.Write(frame);
        if (streaming) Queue.Write(frame);
    }

    public void Dispose()
    {
        recording?.Dispose();
        if (streaming)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            streaming = false;
        }
        if (Ready) Raylib.CloseAudioDevice();
    }

    /// <summary>What the device has still to play. One window plays at a time, and the device's thread
    /// can only call a static method.</summary>
    static readonly SampleQueue Queue = new();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static unsafe void FeedDevice(void* buffer, uint frames) => Queue.Read(new Span<float>(buffer, (int)frames));
}

/// <summary>Samples on their way from the game's frames to the audio device's thread. The device starts
/// taking once two frames are waiting, so that a drawn frame that runs two simulated ones does not leave
/// it short. The frames come by the wall clock and the device takes by its own, and a drawn frame that
/// was slow is made up by several frames at once, so the queue is steered back to about two frames: with
/// more than three waiting it is played 0.5 % fast, with less than one 0.5 % slow (too little to hear),
/// each until two frames wait again, and otherwise sample for sample. It plays silence when it runs dry
/// (the game stood still), and the oldest samples go when more than a tenth of a second waits.</summary>
sealed class SampleQueue
{
    public const int Start = 2 * Mixer.FrameSamples;
    public const int High = 3 * Mixer.FrameSamples;
    public const int Low = Mixer.FrameSamples;
    public const int Most = Mixer.Rate / 10;
    public const double Fast = 1.005, Slow = 0.995;

    readonly float[] ring = new float[Most];
    readonly object gate = new();
    int head, count;
    bool started;
    double rate = 1;   // samples taken for each one played
    double phase;      // how far between the sample at the head and the next the device is

    public int Count
    {
        get { lock (gate) return count; }
    }

    public void Clear()
    {
        lock (gate)
        {
            head = count = 0;
            started = false;
            (rate, phase) = (1, 0);
        }
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        lock (gate)
        {
            foreach (var s in samples)
            {
                if (count == ring.Length) Take();
                ring[(head + count) % ring.Length] = s;
                count++;
            }
        }
    }

    void Take()
    {
        head = (head + 1) % ring.Length;
        count--;
    }

    /// <summary>Fills <paramref name="output"/>, with silence for what is not there yet.</summary>
    public void Read(Span<float> output)
    {
        lock (gate)
        {
            if (!started && count >= Start) started = true;
            if (count > High) rate = Fast;
            else if (count < Low) rate = Slow;
            else if (rate == Fast ? count <= Start : rate == Slow && count >= Start)
            {
                rate = 1;
                if (phase >= 0.5 && count > 0) Take(); // back on a sample, less than half a sample on
                phase = 0;
            }
            int n = 0;
            for (; started && n < output.Length && count > 0; n++)
            {
                float here = ring[head];
                if (rate == 1)
                {
                    output[n] = here;
                    Take();
                    continue;
                }
                float next = count > 1 ? ring[(head + 1) % ring.Length] : here;
                output[n] = here + (next - here) * (float)phase;
                phase += rate;
                for (; phase >= 1 && count > 0; phase--) Take();
            }
            output[n..].Clear();
            if (count == 0 && n < output.Length)
            {
                // ran dry: wait for two frames again
                started = false;
                (rate, phase) = (1, 0);
            }
        }
    }
}

/// <summary>Keeps native libraries quiet for a moment: on a machine without a sound card the audio
/// libraries print dozens of lines on the standard error while looking for one; the window says it once
/// on the log instead. Standard error is pointed at /dev/null meanwhile and Raylib's own messages are held
/// back.</summary>
sealed partial class QuietNativeOutput : IDisposable
{
    const int StdErr = 2;
    readonly int saved = -1;

    [LibraryImport("libc", EntryPoint = "dup")] private static partial int Dup(int fd);
    [LibraryImport("libc", EntryPoint = "dup2")] private static partial int Dup2(int from, int to);
    [LibraryImport("libc", EntryPoint = "close")] private static partial int Close(int fd);
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)] private static partial int Open(string path, int flags);

    public QuietNativeOutput()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Console.Error.Flush();
            int devNull = Open("/dev/null", 1); // O_WRONLY
            if (devNull < 0) return;
            saved = Dup(StdErr);
            if (saved >= 0) Dup2(devNull, StdErr);
            Close(devNull);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }
    }

    public void Dispose()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        if (saved < 0) return;
        Dup2(saved, StdErr);
        Close(saved);
    }
}
