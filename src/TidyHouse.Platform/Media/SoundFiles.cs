namespace TidyHouse.Platform.Media;

/// <summary>Reads the sound files under the scenes folder without an audio device: their length, and
/// their samples for the <see cref="Mixer"/>. Recipes (<c>*.sound.yaml</c>) are rendered by
/// <see cref="Synth"/>; uncompressed WAV files are read here; other files (OGG) by the
/// <see cref="Decoder"/> the host gives, if any.</summary>
public sealed class SoundFiles
{
    readonly string scenesDirectory;
    readonly Dictionary<string, double> lengths = new();

    public SoundFiles(string scenesDirectory) => this.scenesDirectory = scenesDirectory;

    public string FullPath(AudioClip clip) => Path.Combine(scenesDirectory, clip.Path);

    /// <summary>Decodes a file that is neither a recipe nor an uncompressed WAV file; null when it cannot.</summary>
    public Func<string, ClipSamples?>? Decoder { get; init; }

    /// <summary>The clip's sound, null for a file that is not there or cannot be read. A recipe that is
    /// not well written throws, as <see cref="Synth.Read"/> does.</summary>
    public ClipSamples? Samples(AudioClip clip)
    {
        var path = FullPath(clip);
        if (!File.Exists(path)) return null;
        if (IsRecipe(path))
        {
            var recipe = Synth.Read(path);
            return new ClipSamples(recipe.Rate, Synth.Render(recipe));
        }
        if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) && WavReader.Read(path) is { } wav) return wav;
        return Decoder?.Invoke(path);
    }

    public static bool IsRecipe(string path) => path.EndsWith(".sound.yaml", StringComparison.OrdinalIgnoreCase);

    /// <summary>The clip's length in seconds; 1 s for a file whose length cannot be told.</summary>
    public double Length(AudioClip clip)
    {
        if (lengths.TryGetValue(clip.Path, out var known)) return known;
        var path = FullPath(clip);
        double seconds = 1;
        if (IsRecipe(path)) seconds = Synth.Length(Synth.Read(path));
        else if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) seconds = WavLength(path) ?? 1;
        lengths[clip.Path] = seconds;
        return seconds;
    }

    static double? WavLength(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (r.BaseStream.Length < 12 || new string(r.ReadChars(4)) != "RIFF") return null;
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") return null;
        int byteRate = 0;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            var id = new string(r.ReadChars(4));
            int size = r.ReadInt32();
            if (id == "fmt ")
            {
                r.ReadInt16(); r.ReadInt16(); r.ReadInt32();
                byteRate = r.ReadInt32();
                r.BaseStream.Seek(size - 12, SeekOrigin.Current);
            }
            else if (id == "data") return byteRate > 0 ? size / (double)byteRate : null;
            else r.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
        }
        return null;
    }
}
