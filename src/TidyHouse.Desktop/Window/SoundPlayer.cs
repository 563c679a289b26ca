using System.Runtime.InteropServices;
using Raylib_cs;
using TidyHouse.Platform;

namespace TidyHouse.Desktop.Window;

/// <summary>Hears the engine's voices through the audio device: a one-shot plays on its own alias of
/// the clip's sound, so the same clip can sound several times at once; a looping voice streams its file.
/// Each voice follows its live volume. Without an audio device the game runs silently. Clip lengths come
/// from the decoded files, with or without a device.</summary>
sealed class SoundPlayer : IDisposable
{
    sealed class Clip
    {
        public double Length;
        public Sound Sound;
        public bool HasSound;
    }

    sealed class Playing
    {
        public Sound Alias;
        public Music Music;
        public bool IsMusic;
        public float Volume = -1;
    }

    readonly string scenesDirectory;
    readonly GameLog log;
    readonly Dictionary<string, Clip?> clips = new();
    readonly Dictionary<Voice, Playing> playing = new();
    readonly HashSet<string> reported = new();

    readonly string? cacheDirectory;

    /// <param name="cacheDirectory">Where sound recipes are kept once rendered to WAV; a temporary folder when null.</param>
    public SoundPlayer(string scenesDirectory, GameLog log, bool openDevice, string? cacheDirectory = null)
    {
        this.scenesDirectory = scenesDirectory;
        this.log = log;
        this.cacheDirectory = cacheDirectory;
        if (!openDevice) return;
        using (new QuietNativeOutput())
            Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) log.Write("sound: no audio device could be opened; the game runs silently");
    }

    public bool Ready { get; }

    public void Attach(AudioSystem audio)
    {
        audio.ClipLength = Length;
        audio.Started += OnStarted;
        audio.Stopped += OnStopped;
    }

    readonly Dictionary<string, string> rendered = new();

    /// <summary>The file to decode for a clip: the file itself, or for a sound recipe the WAV rendered from
    /// it, kept under the cache folder by the recipe's content so that the next start finds it ready.</summary>
    string PathOf(string clip)
    {
        var path = Path.GetFullPath(Path.Combine(scenesDirectory, clip));
        if (!SoundFiles.IsRecipe(path) || !File.Exists(path)) return path;
        if (rendered.TryGetValue(path, out var known)) return known;
        var hash = ArtSource.HashOf(File.ReadAllBytes(path))[..16];
        var temporary = Path.Combine(Path.GetTempPath(), "tidy-house-sounds");
        string? wav = null;
        // a data folder that cannot be written still lets the sounds be rendered, into the temporary folder
        foreach (var folder in cacheDirectory != null ? [cacheDirectory, temporary] : new[] { temporary })
        {
            var file = Path.Combine(folder, hash + ".wav");
            if (File.Exists(file)) { wav = file; break; }
            try
            {
                Directory.CreateDirectory(folder);
                var recipe = Synth.Read(path);
                var temp = file + ".tmp";
                File.WriteAllBytes(temp, Synth.ToWav(Synth.Render(recipe), recipe.Rate));
                File.Move(temp, file, overwrite: true);
                wav = file;
                break;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (folder == temporary) Report(clip, "the sound recipe cannot be rendered: " + e.Message);
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or KeyNotFoundException
                                      or InvalidOperationException or YamlDotNet.Core.YamlException)
            {
                Report(clip, "the sound recipe cannot be rendered: " + e.Message);
                break;
            }
        }
        if (wav == null) return path;
        rendered[path] = wav;
        return wav;
    }

    Clip? Find(AudioClip clip)
    {
        if (clips.TryGetValue(clip.Path, out var known)) return known;
        Clip? loaded = null;
        var path = PathOf(clip.Path);
        if (!File.Exists(path)) Report(clip.Path, "no such file");
        else if (Ready)
        {
            var sound = Raylib.LoadSound(path);
            if (Raylib.IsSoundValid(sound) && sound.Stream.SampleRate > 0)
                loaded = new Clip { Sound = sound, HasSound = true, Length = (double)sound.FrameCount / sound.Stream.SampleRate };
            else Report(clip.Path, "not a readable WAV or OGG sound");
        }
        else
        {
            var wave = Raylib.LoadWave(path);
            if (Raylib.IsWaveValid(wave) && wave.SampleRate > 0)
                loaded = new Clip { Length = (double)wave.SampleCount / wave.SampleRate };
            else Report(clip.Path, "not a readable WAV or OGG sound");
            Raylib.UnloadWave(wave);
        }
        clips[clip.Path] = loaded;
        return loaded;
    }

    void Report(string clip, string why)
    {
        if (reported.Add(clip)) log.Write($"sound: {clip} cannot be played: {why}");
    }

    /// <summary>The clip's length in seconds from its decoded frames; 0 for a clip that cannot be read,
    /// so its voice ends at once.</summary>
    public double Length(AudioClip clip) => Find(clip)?.Length ?? 0;

    void OnStarted(Voice v)
    {
        if (!Ready) return;
        var clip = Find(v.Clip);
        if (clip == null || !clip.HasSound) return;
        var p = new Playing();
        if (v.Loop)
        {
            p.Music = Raylib.LoadMusicStream(PathOf(v.Clip.Path));
            if (!Raylib.IsMusicValid(p.Music)) { Report(v.Clip.Path, "cannot be streamed"); return; }
            p.IsMusic = true;
            p.Music.Looping = true;
            Raylib.SetMusicVolume(p.Music, v.Volume);
            Raylib.PlayMusicStream(p.Music);
        }
        else
        {
            p.Alias = Raylib.LoadSoundAlias(clip.Sound);
            Raylib.SetSoundVolume(p.Alias, v.Volume);
            Raylib.PlaySound(p.Alias);
        }
        p.Volume = v.Volume;
        playing[v] = p;
    }

    void OnStopped(Voice v)
    {
        if (!playing.Remove(v, out var p)) return;
        Release(p);
    }

    static void Release(Playing p)
    {
        if (p.IsMusic)
        {
            Raylib.StopMusicStream(p.Music);
            Raylib.UnloadMusicStream(p.Music);
        }
        else
        {
            Raylib.StopSound(p.Alias);
            Raylib.UnloadSoundAlias(p.Alias);
        }
    }

    /// <summary>Once per drawn frame: volumes follow their sources, streams are fed.</summary>
    public void Update()
    {
        foreach (var (voice, p) in playing)
        {
            float volume = voice.Volume;
            if (volume != p.Volume)
            {
                if (p.IsMusic) Raylib.SetMusicVolume(p.Music, volume);
                else Raylib.SetSoundVolume(p.Alias, volume);
                p.Volume = volume;
            }
            if (p.IsMusic) Raylib.UpdateMusicStream(p.Music);
        }
    }

    public void Dispose()
    {
        foreach (var p in playing.Values) Release(p);
        playing.Clear();
        foreach (var c in clips.Values)
            if (c is { HasSound: true }) Raylib.UnloadSound(c.Sound);
        clips.Clear();
        if (Ready) Raylib.CloseAudioDevice();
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
