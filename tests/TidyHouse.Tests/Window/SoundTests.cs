/*
 * These tests check how long sounds last and how often their sources are processed, using a real
 * engine and a SoundPlayer opened without an audio device. Attaching the player to the engine's
 * audio comes first, because the clip lengths are then asked of that audio and not of the player.
 */
using TidyHouse.Desktop.Window;
using TidyHouse.Platform;

namespace TidyHouse.Tests.Window;

public class SoundTests
{
    static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "fixtures", "window");

    [Fact]
    public void Clip_lengths_come_from_the_decoded_sound_and_voices_end_with_them()
    {
        var e = new Engine();
        using var player = new SoundPlayer(Fixtures, e.Log, openDevice: false); // silent, as without a sound card
        player.Attach(e.Audio);

        Assert.Equal(0.75, e.Audio.ClipLength(new AudioClip("sounds/chime.wav")), 3); // 16-bit stereo at 22 050 Hz
        Assert.Equal(1.5, e.Audio.ClipLength(new AudioClip("sounds/hum.ogg")), 3);    // mono Vorbis at 44 100 Hz
        Assert.Equal(0, e.Audio.ClipLength(new AudioClip("sounds/gone.wav")));
        // Asked a second time on purpose: the missing file gives length 0 both times, yet the log
        // may mention it only once.
        Assert.Equal(0, e.Audio.ClipLength(new AudioClip("sounds/gone.wav")));
        Assert.Single(e.Log.Recent, l => l.Contains("sounds/gone.wav"));

        var source = e.CreateObject("bell").Add(new AudioSource());
        e.Step();
        source.PlayOneShot(new AudioClip("sounds/chime.wav"));
        // One frame short of the chime's end, so it still plays; two more make 46, just past it.
        e.Frames(44);
        Assert.True(source.IsPlaying);  // 45 frames are 0.75 s
        e.Frames(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_sound_recipe_is_rendered_once_to_a_cached_wav_of_its_length()
    {
        using var cache = new TempFolder();
        var e = new Engine();
        using var player = new SoundPlayer(Fixtures, e.Log, openDevice: false, cacheDirectory: cache.Path);
        player.Attach(e.Audio);
        var recipe = Synth.Read(Path.Combine(Fixtures, "sounds", "pop.sound.yaml"));
        Assert.Equal(Synth.Length(recipe), e.Audio.ClipLength(new AudioClip("sounds/pop.sound.yaml")), 3);
        // The player was given an empty cache folder, so this one WAV is the rendered recipe.
        Assert.Single(Directory.GetFiles(cache.Path, "*.wav"));
    }
}
