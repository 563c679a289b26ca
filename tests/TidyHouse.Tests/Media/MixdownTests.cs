/*
 * Plays the whole game through twice with the auto-player, once plainly and once writing its sound
 * to a wav, then checks that recording leaves the run unchanged and that the mix stays within
 * fixed loudness limits. A second test launches the program with an unusable output path and
 * expects a refusal.
 */
using TidyHouse.Desktop;
using TidyHouse.Tests.AutoPlay;

namespace TidyHouse.Tests.Media;

public class MixdownTests
{
    [Fact]
    public void The_whole_game_mixed_down_keeps_its_frames_and_its_loudness_budget()
    {
        using var folder = new TempFolder();
        var wav = folder.File("game.wav");
        var silent = AutoPlayTests.Play(AutoPlayTests.GameScenes, "mainMEnuScene");
        var mixed = AutoPlayTests.Play(AutoPlayTests.GameScenes, "mainMEnuScene", null, "--audio-out", wav);
        Assert.Equal(ExitCodes.Done, mixed.Code);
        Assert.EndsWith("the whole house is clean and the player is home", mixed.Log.Last(l => l.StartsWith("frame ")));
        Assert.Equal(silent.Frame, mixed.Frame); // writing the sound changes nothing of the game

        var sound = WavReader.Read(wav)!;
        Assert.Equal(Mixer.Rate, sound.Rate);
        // Each frame adds exactly Mixer.FrameSamples samples, so a frame dropped or written twice
        // fails here, as would a limiter delay that lengthened the file.
        Assert.Equal(mixed.Frame * Mixer.FrameSamples, sound.Samples.Length);
        var m = Loudness.Measure(sound.Samples, sound.Rate);
        Assert.InRange(m.Integrated, -21.5, -18.5);
        Assert.True(m.MaxShortTerm <= -10, $"loudest short-term {m.MaxShortTerm:0.0} LUFS");
        Assert.True(m.TruePeak <= -1, $"true peak {m.TruePeak:0.00} dBTP");
    }

    [Fact]
    public void A_sound_mix_that_cannot_be_written_is_refused_before_the_first_frame()
    {
        using var folder = new TempFolder();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The data folder doubles as the output path: it exists, but as a directory, so no wav can
        // be written there.
        int code = Program.Launch(["--headless", "--data-dir", folder.Path, "--audio-out", folder.Path],
            _ => new SceneLibrary(AutoPlayTests.GameScenes, Game.GameCatalog.Create()), stdout, stderr);
        Assert.Equal(ExitCodes.Refused, code);
        Assert.Equal($"--audio-out: cannot write the sound mix {folder.Path}: it is a folder", stderr.ToString().Trim());
    }
}
