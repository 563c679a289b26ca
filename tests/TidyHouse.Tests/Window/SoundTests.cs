using TidyHouse.Desktop.Window;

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
    public void The_window_hears_the_mix_that_a_headless_run_writes()
    {
        // the same frames with the same sounds, once through the window's player (recording what it would
        // send to the device) and once through the headless run's mixdown: the two files are the same
        using var folder = new TempFolder();
        var heard = Path.Combine(folder.Path, "window.wav");
        var written = Path.Combine(folder.Path, "headless.wav");
        var window = new Engine();
        var headless = new Engine();
        using (var player = new SoundPlayer(Fixtures, window.Log, openDevice: false, recordTo: heard))
        using (var mixdown = new Mixdown(headless.Audio, SoundPlayer.ClipFiles(Fixtures).Samples, written))
        {
            player.Attach(window.Audio);
            headless.Audio.ClipLength = new SoundFiles(Fixtures).Length;
            foreach (var (engine, after) in new (Engine, Action)[] { (window, player.AfterStep), (headless, mixdown.AfterStep) })
            {
                var source = engine.CreateObject("bell").Add(new AudioSource { Clip = new AudioClip("sounds/hum.ogg"), Loop = true, Volume = 0.5f });
                for (int f = 0; f < 150; f++)
                {
                    if (f == 1) source.Play();
                    if (f == 20 || f == 31) source.PlayOneShot(new AudioClip("sounds/chime.wav"));
                    if (f == 40) source.PlayOneShot(new AudioClip("sounds/pop.sound.yaml"), 0.7f);
                    if (f == 60) source.Volume = 1;
                    if (f == 120) source.Stop();
                    engine.Step();
                    after();
                }
            }
        }
        var a = File.ReadAllBytes(heard);
        Assert.Equal(44 + 150 * Mixer.FrameSamples * 2, a.Length);
        Assert.Equal(a, File.ReadAllBytes(written));
        Assert.Contains(WavReader.Read(heard)!.Samples, s => Math.Abs(s) > 0.1f);
    }

    [Fact]
    public void The_device_queue_starts_on_two_frames_keeps_near_two_and_drops_the_oldest_when_full()
    {
        var queue = new SampleQueue();
        float[] Numbered(int from, int count) => Enumerable.Range(from, count).Select(i => (float)i).ToArray();
        var read = new float[1000];

        queue.Write(Numbered(1, Mixer.FrameSamples));
        queue.Read(read);
        Assert.All(read, s => Assert.Equal(0, s)); // one frame waiting is not enough to start on
        queue.Write(Numbered(801, Mixer.FrameSamples));
        queue.Read(read);
        Assert.Equal(Numbered(1, 1000), read);     // between one and three frames: sample for sample

        // under a frame left: played a little slow, then silence once dry, and it waits for two frames again
        queue.Read(read);
        for (int i = 0; i < 600; i++) Assert.Equal(1001 + i * SampleQueue.Slow, read[i], 0.02);
        Assert.All(read[604..], s => Assert.Equal(0, s));
        queue.Write(Numbered(1, 1000));
        queue.Read(read);
        Assert.All(read, s => Assert.Equal(0, s));

        // a burst of frames: played a little fast until about two frames wait, then sample for sample again
        queue.Write(Numbered(1001, 3000));         // 4000 waiting
        queue.Read(read);
        for (int i = 0; i < 1000; i++) Assert.Equal(1 + i * SampleQueue.Fast, read[i], 0.02);
        while (queue.Count > SampleQueue.Start) queue.Read(read);
        int left = queue.Count;
        queue.Read(read);
        for (int i = 1; i < left - 1; i++) Assert.Equal(read[0] + i, read[i]); // (back on a sample: one may be passed over)

        queue.Write(Numbered(1, SampleQueue.Most));  // more than a tenth of a second: the oldest go
        Assert.Equal(SampleQueue.Most, queue.Count);
    }
}
