namespace TidyHouse.Platform.Media;

/// <summary>The game's mix written to a WAV file as the frames run: after each frame, that frame's
/// samples from the <see cref="Mixer"/>. The file is complete once this is disposed.</summary>
public sealed class Mixdown : IDisposable
{
    readonly WavWriter file;
    readonly float[] frame = new float[Mixer.FrameSamples];

    /// <summary>Opens the file; throws as <see cref="FileStream"/> does when it cannot be written.</summary>
    public Mixdown(AudioSystem audio, Func<AudioClip, ClipSamples?> clips, string path)
    {
        Mixer = new Mixer(audio, clips);
        file = new WavWriter(path, Mixer.Rate);
    }

    public Mixer Mixer { get; }

    public double Seconds => file.Samples / (double)Mixer.Rate;

    /// <summary>Mixes and writes the frame just stepped.</summary>
    public void AfterStep()
    {
        Mixer.MixFrame(frame);
        file.Write(frame);
    }

    public void Dispose() => file.Dispose();
}
