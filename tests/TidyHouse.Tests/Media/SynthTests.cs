
/*
 * Checks the synthesiser from note names up to finished wav bytes: pitches, the timing of parsed
 * notes, the looping music, and the shipped recipes found in the repository's sounds folder. The
 * last test compares the lengths SoundFiles reports with those of a generated wav and a copied
 * recipe.
 */
namespace TidyHouse.Tests.Media;

public class SynthTests
{
    static string Sounds => Path.Combine(FindRepo(), "scenes", "sounds");

    static string FindRepo()
    {
        // The walk starts at the test binaries and climbs until a folder holds the solution file;
        // past the root Parent is null, which ends the loop and leads to the throw.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "TidyHouse.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("the repository root");
    }

    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.6256f)]
    [InlineData("C#4", 277.1826f)]
    [InlineData("Bb3", 233.0819f)]
    public void Note_names_have_their_equal_tempered_pitch(string name, float hz) =>
        Assert.Equal(hz, Synth.Frequency(name), 2);

    [Fact]
    public void Notes_follow_one_another_and_chords_and_rests_take_their_beats()
    {
        // C4 starts at 0 and lasts 1 beat, the rest adds 0.5 without making a note, E4 and G4 both
        // start at 1.5, and their 2 beats put A4 at 3.5. The bar line takes no time.
        var notes = Synth.ParseNotes("C4/1 R/0.5 E4+G4/2 | A4~C5/0.5");
        Assert.Equal(new[] { 0f, 1.5f, 1.5f, 3.5f }, notes.Select(n => n.Start));
        Assert.Equal(Synth.Frequency("C5"), notes[3].GlideTo);
        Assert.Throws<FormatException>(() => Synth.ParseNotes("C4"));
    }

    [Fact]
    public void The_music_is_a_loop_of_more_than_30_seconds_that_joins_without_a_click()
    {
        var recipe = Synth.Read(Path.Combine(Sounds, "music.sound.yaml"));
        Assert.True(recipe.Loop);
        var samples = Synth.Render(recipe);
        double seconds = samples.Length / (double)recipe.Rate;
        Assert.InRange(seconds, 30, 60);
        // every voice's bars add up to the loop: no note runs past the last bar
        double beats = recipe.Bars!.Value * 4;
        // At least one voice must reach the last beat; the next line then holds every voice to it,
        // with 1e-3 of slack for rounding in the sums.
        Assert.Equal(beats, recipe.Voices.Max(v => v.Notes.Max(n => n.Start + n.Length)), 3);
        Assert.All(recipe.Voices, v => Assert.True(v.Notes.Max(n => n.Start + n.Length) <= beats + 1e-3));
        // the end leads into the start as smoothly as any two neighbouring samples do
        float maxStep = 0;
        for (int i = 1; i < samples.Length; i++) maxStep = Math.Max(maxStep, Math.Abs(samples[i] - samples[i - 1]));
        // A looping player steps from the last sample straight to the first, so that jump is
        // measured against the largest one inside the music.
        Assert.True(Math.Abs(samples[0] - samples[^1]) <= maxStep);
        Assert.InRange(samples.Max(Math.Abs), 0.2f, 0.96f);
    }

    [Fact]
    public void Every_sound_recipe_renders_and_makes_a_wav_of_its_length()
    {
        foreach (var file in Directory.GetFiles(Sounds, "*.sound.yaml"))
        {
            var recipe = Synth.Read(file);
            var samples = Synth.Render(recipe);
            Assert.Equal(Synth.Length(recipe), samples.Length / (double)recipe.Rate, 2);
            var wav = Synth.ToWav(samples, recipe.Rate);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
            // 44 header bytes, then two bytes for each sample.
            Assert.Equal(44 + samples.Length * 2, wav.Length);
        }
    }

    [Fact]
    public void Sound_lengths_come_from_recipes_and_wav_headers()
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("half.wav"), Synth.ToWav(new float[11025], 22050));
        File.Copy(Path.Combine(Sounds, "pop.sound.yaml"), folder.File("pop.sound.yaml"));
        var files = new SoundFiles(folder.Path);
        Assert.Equal(0.5, files.Length(new AudioClip("half.wav")), 6);
        Assert.Equal(Synth.Length(Synth.Read(folder.File("pop.sound.yaml"))), files.Length(new AudioClip("pop.sound.yaml")));
    }
}
