/*
 * Streams mono float samples out to 16-bit PCM WAV and reads PCM or float WAV back in as mono
 * floats. The writer puts down a 44-byte header with zero sizes, appends each block while counting
 * its samples, and on disposal goes back to fill in the two sizes from that count. The reader
 * walks the chunks in order, remembers the format it meets and decodes at the first data chunk, so
 * the format has to come first.
 */
namespace TidyHouse.Platform.Media;

/// <summary>Writes one channel of samples to a 16-bit WAV file as they come; the header's sizes are
/// filled in when it is disposed.</summary>
public sealed class WavWriter : IDisposable
{
    readonly Stream stream;
    readonly BinaryWriter writer;
    /// <summary>
    /// Reused scratch space for one mixer frame at two bytes a sample; a longer block gets its own
    /// array in Write.
    /// </summary>
    readonly byte[] buffer = new byte[2 * Mixer.FrameSamples];
    long samples;

    public WavWriter(string path, int rate)
    {
        stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        writer = new BinaryWriter(stream);
        // The zeros written at byte 4 here and at byte 40 below hold the places of the sizes that
        // Dispose fills in, so the header's layout must match those offsets.
        writer.Write("RIFF"u8); writer.Write(0); writer.Write("WAVE"u8);
        writer.Write("fmt "u8); writer.Write(16); writer.Write((short)1); writer.Write((short)1);
        writer.Write(rate); writer.Write(rate * 2); writer.Write((short)2); writer.Write((short)16);
        writer.Write("data"u8); writer.Write(0);
    }

    public long Samples => samples;

    public void Write(ReadOnlySpan<float> block)
    {
        var bytes = block.Length * 2 <= buffer.Length ? buffer.AsSpan(0, block.Length * 2) : new byte[block.Length * 2];
        for (int i = 0; i < block.Length; i++)
        {
            // Clamping comes before the cast so that loud samples saturate instead of wrapping:
            // 1.5 gives 32767, not a negative value.
            short s = (short)Math.Round(Math.Clamp(block[i] * 32767f, -32768f, 32767f));
            bytes[2 * i] = (byte)s;
            bytes[2 * i + 1] = (byte)(s >> 8);
        }
        writer.Write(bytes);
        samples += block.Length;
    }

    public void Dispose()
    {
        long data = samples * 2;
        writer.Seek(4, SeekOrigin.Begin);
        // The RIFF size leaves out its own first 8 bytes: 800 samples make 1600 data bytes, so
        // 1636 here and 1600 at byte 40.
        writer.Write((int)Math.Min(int.MaxValue, 36 + data));
        writer.Seek(40, SeekOrigin.Begin);
        writer.Write((int)Math.Min(int.MaxValue, data));
        writer.Dispose();
    }
}

/// <summary>Reads an uncompressed WAV file (8, 16, 24 or 32-bit integers, or 32-bit floats) as one
/// channel: the channels are averaged.</summary>
public static class WavReader
{
    /// <summary>The samples, or null when the file is not such a WAV file.</summary>
    public static ClipSamples? Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (r.BaseStream.Length < 12 || new string(r.ReadChars(4)) != "RIFF") return null;
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") return null;
        int format = 0, channels = 0, rate = 0, bits = 0;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            var id = new string(r.ReadChars(4));
            long size = r.ReadUInt32();
            // Chunks are padded to an even length, so one of 5 bytes takes 6.
            long next = r.BaseStream.Position + size + (size & 1);
            if (id == "fmt " && size >= 16)
            {
                format = r.ReadInt16(); channels = r.ReadInt16(); rate = r.ReadInt32();
                r.ReadInt32(); r.ReadInt16(); bits = r.ReadInt16();
                // -2 is the tag 0xFFFE read as a signed number.
                if (format == -2 && size >= 26) // extensible: the real format is the start of its sub-format
                {
                    r.ReadInt16(); r.ReadInt16(); r.ReadInt32();
                    format = r.ReadInt16();
                }
            }
            else if (id == "data")
            {
                bool floats = format == 3 && bits == 32;
                // With no format chunk before the data all fields are still 0, which also ends
                // here.
                if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !floats || channels < 1 || rate <= 0) return null;
                int bytesPer = bits / 8;
                // A data size larger than the file is cut to the bytes present.
                size = Math.Min(size, r.BaseStream.Length - r.BaseStream.Position);
                var raw = r.ReadBytes((int)size);
                int frames = raw.Length / (bytesPer * channels);
                var samples = new float[frames];
                for (int f = 0; f < frames; f++)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++)
                    {
                        int at = (f * channels + c) * bytesPer;
                        // 8-bit samples are unsigned around 128; the 24-bit shifts up and down by
                        // 8 extend the sign, so FF FF FF becomes -1.
                        sum += floats ? BitConverter.ToSingle(raw, at) : bits switch
                        {
                            8 => (raw[at] - 128) / 128f,
                            16 => BitConverter.ToInt16(raw, at) / 32768f,
                            24 => ((raw[at] | raw[at + 1] << 8 | raw[at + 2] << 16) << 8 >> 8) / 8388608f,
                            _ => BitConverter.ToInt32(raw, at) / 2147483648f,
                        };
                    }
                    samples[f] = sum / channels;
                }
                return new ClipSamples(rate, samples);
            }
            if (next > r.BaseStream.Length) return null;
            r.BaseStream.Seek(next, SeekOrigin.Begin);
        }
        return null;
    }
}
