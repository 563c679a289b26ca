namespace TidyHouse.Platform;

/// <summary>Reads what the engine needs to know of sound files under the scenes folder without an audio
/// device: their length. Recipes (<c>*.sound.yaml</c>) are rendered by <see cref="Synth"/>; WAV files are
/// read from their header.</summary>
public sealed class SoundFiles
{
    readonly string scenesDirectory;
    readonly Dictionary<string, double> lengths = new();

    public SoundFiles(string scenesDirectory) => this.scenesDirectory = scenesDirectory;

    public string FullPath(AudioClip clip) => Path.Combine(scenesDirectory, clip.Path);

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
