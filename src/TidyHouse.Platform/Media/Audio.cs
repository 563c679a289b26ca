using System.Text.Json;

namespace TidyHouse.Platform.Media;

/// <summary>A sound that a source plays: a file under the scenes' sound folder, by its path there.</summary>
public sealed record AudioClip(string Path)
{
    public override string ToString() => Path;
}

/// <summary>One sound being heard: a clip started by a source, on the real-time clock.</summary>
public sealed class Voice
{
    internal Voice(AudioSource source, AudioClip clip, float volumeScale, bool loop, double startedAt, double length)
    {
        Source = source;
        Clip = clip;
        VolumeScale = volumeScale;
        Loop = loop;
        StartedAt = startedAt;
        Length = length;
    }

    public AudioSource Source { get; }
    public AudioClip Clip { get; }
    public float VolumeScale { get; }
    public bool Loop { get; }
    public double StartedAt { get; }

    /// <summary>The clip's length in seconds.</summary>
    public double Length { get; }

    public bool IsStopped { get; internal set; }

    /// <summary>The volume to hear it at now: the source's volume times this voice's scale, or 0 while
    /// its kind of sound (music or sound effects) is switched off.</summary>
    public float Volume => Source.Engine.Audio.IsHeard(Source) ? Source.Volume * VolumeScale : 0;
}

/// <summary>The engine's sound bookkeeping. Sounds run in real time, whatever the time scale. The host
/// hears the voices; headless, they only keep their state. Two switches for the grown-ups: with the music
/// off, music sources (those <see cref="IsMusic"/> picks out) do not play at all; with the sounds off, every
/// other sound plays silently.</summary>
public sealed class AudioSystem
{
    readonly Engine engine;
    readonly List<Voice> voices = new();
    readonly List<Voice> buffer = new();
    bool musicOn = true;

    internal AudioSystem(Engine engine) => this.engine = engine;

    /// <summary>Which sources play music; the game tells (by default none does).</summary>
    public Func<AudioSource, bool> IsMusic { get; set; } = _ => false;

    /// <summary>Sound effects are heard. Off, they still play, at volume 0.</summary>
    public bool SoundsOn { get; set; } = true;

    /// <summary>Music plays. Switching it off stops every music source; switching it on again starts the
    /// live music sources that play by themselves (those that play when shown).</summary>
    public bool MusicOn
    {
        get => musicOn;
        set
        {
            if (musicOn == value) return;
            musicOn = value;
            foreach (var source in FindActiveSources())
            {
                if (!IsMusic(source)) continue;
                if (!value) source.Stop();
                else if (source.PlayOnActivate && source.IsLive && !source.IsPlaying) source.Play();
            }
        }
    }

    /// <summary>Whether a source's sounds are heard now, by the two switches.</summary>
    public bool IsHeard(AudioSource source) => IsMusic(source) ? musicOn : SoundsOn;

    /// <summary>Tells the length of a clip in seconds; the host sets it from the decoded sound.</summary>
    public Func<AudioClip, double> ClipLength { get; set; } = _ => 1.0;

    /// <summary>The real-time clock that voices start on.</summary>
    internal double RealSeconds => engine.Time.RealSeconds;

    internal void Report(string line) => engine.Log.Write(line);

    /// <summary>The voices heard now.</summary>
    public IReadOnlyList<Voice> Voices => voices;

    public event Action<Voice>? Started;
    public event Action<Voice>? Stopped;

    internal Voice Start(AudioSource source, AudioClip clip, float volumeScale, bool loop)
    {
        double length;
        try { length = ClipLength(clip); }
        catch (Exception e)
        {
            engine.Log.Write($"error: sound {clip.Path} cannot be read: {e.Message}");
            length = 0;
        }
        var v = new Voice(source, clip, volumeScale, loop, engine.Time.RealSeconds, length);
        voices.Add(v);
        Started?.Invoke(v);
        return v;
    }

    internal void Stop(Voice v)
    {
        if (v.IsStopped) return;
        v.IsStopped = true;
        voices.Remove(v);
        Stopped?.Invoke(v);
    }

    /// <summary>Ends voices whose clip has played out and those of sources no longer live.</summary>
    internal void Advance()
    {
        if (voices.Count == 0) return;
        var now = engine.Time.RealSeconds;
        buffer.Clear();
        buffer.AddRange(voices); // stopping a voice takes it out of the list
        foreach (var v in buffer)
        {
            bool over = !v.Loop && now - v.StartedAt >= v.Length;
            if (over || !v.Source.IsLive) Stop(v);
        }
    }

    /// <summary>Every audio source on an active object, enabled or not, in scene order.</summary>
    public IReadOnlyList<AudioSource> FindActiveSources() =>
        engine.AllObjects().Where(o => o.ActiveInHierarchy).SelectMany(o => o.GetAll<AudioSource>()).ToList();
}

/// <summary>Plays sounds from its object. A source plays only while it is enabled on an active object;
/// hiding the object or disabling the source stops its sounds.</summary>
public sealed class AudioSource : Component, IDumpable, IActivationAware
{
    float volume = 1;
    Voice? main;
    readonly List<Voice> shots = new();

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>Play the clip when the object becomes active (and when the scene starts with it active).</summary>
    public bool PlayOnActivate { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    /// <summary>True while the clip started by <see cref="Play"/> or a one-shot is heard.</summary>
    public bool IsPlaying => (main != null && !main.IsStopped) || shots.Any(s => !s.IsStopped);

    /// <summary>Plays the clip from its beginning, ending the one this source was playing.</summary>
    public void Play()
    {
        if (main != null) Engine.Audio.Stop(main);
        main = null;
        if (Clip == null) return;
        if (!IsLive)
        {
            Engine.Log.Write($"{GameObject.Path}: cannot play a sound on a disabled or inactive source");
            return;
        }
        if (Engine.Audio.IsMusic(this) && !Engine.Audio.MusicOn) return; // the grown-ups switched the music off
        main = Engine.Audio.Start(this, Clip, 1, Loop);
    }

    /// <summary>Plays a clip once on top of whatever the source plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1)
    {
        if (!IsLive)
        {
            Engine.Log.Write($"{GameObject.Path}: cannot play a sound on a disabled or inactive source");
            return;
        }
        shots.RemoveAll(s => s.IsStopped);
        shots.Add(Engine.Audio.Start(this, clip, volumeScale, false));
    }

    void IActivationAware.OnActivated()
    {
        if (PlayOnActivate) Play();
    }

    /// <summary>Ends every sound of this source.</summary>
    public void Stop()
    {
        if (main != null) Engine.Audio.Stop(main);
        main = null;
        foreach (var s in shots) Engine.Audio.Stop(s);
        shots.Clear();
    }

    public void WriteDump(Utf8JsonWriter json)
    {
        json.WriteBoolean("enabled", Enabled);
        json.WriteString("clip", Clip?.Path);
        json.WriteBoolean("playing", IsPlaying);
        json.WriteNumber("volume", Volume);
        json.WriteNumber("heard", Engine.Audio.IsHeard(this) ? Volume : 0);
    }
}
