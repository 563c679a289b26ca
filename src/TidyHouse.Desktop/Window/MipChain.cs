using System.Runtime.InteropServices;

namespace TidyHouse.Desktop.Window;

/// <summary>A picture's pixels, premultiplied RGBA, and where it is to be drawn scaled down, every smaller
/// level below them (each half the size of the one before, down to one pixel), one after the other, in one buffer: the loader writes the picture
/// into the start of it and the smaller levels are made in place, so a picture is never held twice. Built on
/// the loading threads: a software GL builds them far more slowly on the drawing thread. The buffer is the
/// C allocator's, not the runtime's: it goes back to the system the moment its texture is made
/// (<see cref="Dispose"/>), instead of lying about as garbage among the large objects until a sweep.</summary>
public sealed unsafe class MipChain : IDisposable
{
    byte* data;
    readonly int length;

    MipChain(int width, int height, int levels, int length)
    {
        Width = width;
        Height = height;
        Levels = levels;
        this.length = length;
        data = (byte*)NativeMemory.Alloc((nuint)length);
    }

    public int Width { get; }
    public int Height { get; }
    public int Levels { get; }

    /// <summary>Every level, the largest first.</summary>
    public Span<byte> Data => data != null ? new Span<byte>(data, length) : throw new ObjectDisposedException(nameof(MipChain));

    /// <summary>The start of <see cref="Data"/>, for handing the pixels to native code while this is alive.</summary>
    public byte* Pointer => data != null ? data : throw new ObjectDisposedException(nameof(MipChain));

    /// <summary>A chain for a picture of this size, its levels not made yet (or none but the picture's own):
    /// the picture goes into the first <c>Width × Height × 4</c> bytes, then <see cref="MakeLevels"/>.</summary>
    public static MipChain Allocate(int width, int height, bool withLevels = true)
    {
        var (levels, total) = withLevels ? LevelsOf(width, height, 4) : (1, (long)width * height * 4);
        return new MipChain(width, height, levels, checked((int)total));
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    ~MipChain() => Free();

    void Free()
    {
        var p = data;
        data = null;
        if (p != null) NativeMemory.Free(p);
    }

    public static MipChain Build(PixelData top)
    {
        var chain = Allocate(top.Width, top.Height);
        top.Rgba.CopyTo(chain.Data);
        chain.MakeLevels();
        return chain;
    }

    /// <summary>Every pixel of the picture is fully opaque (known once <see cref="MakeLevels"/> has run):
    /// such a picture can be drawn without blending.</summary>
    public bool Opaque { get; private set; }

    /// <summary>The part of the picture that is not fully clear, in pixels from the top left (known once
    /// <see cref="MakeLevels"/> has run; empty for a picture that is clear everywhere). Drawing only this
    /// part looks the same and fills fewer pixels.</summary>
    public (int X, int Y, int Width, int Height) Visible { get; private set; }

    /// <summary>Finds whether the picture is opaque and where it is not clear, and makes every smaller level (if it has them).</summary>
    public MipChain MakeLevels()
    {
        var data = Data;
        Opaque = true;
        int x0 = Width, y0 = Height, x1 = -1, y1 = -1;
        for (int y = 0, i = 3; y < Height; y++)
        {
            int first = -1, last = -1;
            for (int x = 0; x < Width; x++, i += 4)
            {
                byte a = data[i];
                if (a != 255) Opaque = false;
                if (a == 0) continue;
                if (first < 0) first = x;
                last = x;
            }
            if (first < 0) continue;
            x0 = Math.Min(x0, first);
            x1 = Math.Max(x1, last);
            y0 = Math.Min(y0, y);
            y1 = y;
        }
        Visible = x1 < 0 ? (0, 0, 0, 0) : (x0, y0, x1 - x0 + 1, y1 - y0 + 1);
        MakeLevels(data, Width, Height, Levels, 4);
        return this;
    }

    /// <summary>The number of levels of a picture of this size, down to one pixel, and their bytes in all.</summary>
    public static (int levels, long bytes) LevelsOf(int width, int height, int bytesPerPixel)
    {
        int levels = 1;
        long total = (long)width * height * bytesPerPixel;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * bytesPerPixel;
        }
        return (levels, total);
    }

    /// <summary>Fills in every level after the first of a buffer laid out as a chain, for pixels of any
    /// number of bytes (four for RGBA, two for the fonts' grey and alpha).</summary>
    public static void MakeLevels(Span<byte> data, int width, int height, int levels, int bytesPerPixel)
    {
        int offset = 0, srcW = width, srcH = height;
        for (int level = 1; level < levels; level++)
        {
            int dstW = Math.Max(1, srcW / 2), dstH = Math.Max(1, srcH / 2);
            int dst = offset + srcW * srcH * bytesPerPixel;
            Halve(data, offset, srcW, srcH, dst, dstW, dstH, bytesPerPixel);
            offset = dst;
            srcW = dstW;
            srcH = dstH;
        }
    }

    // each pixel is the mean of the 2×2 block above it (of the last row or column where the size was odd)
    static void Halve(Span<byte> data, int src, int srcW, int srcH, int dst, int dstW, int dstH, int n)
    {
        for (int y = 0; y < dstH; y++)
        {
            int y0 = Math.Min(2 * y, srcH - 1), y1 = Math.Min(2 * y + 1, srcH - 1);
            for (int x = 0; x < dstW; x++)
            {
                int x0 = Math.Min(2 * x, srcW - 1), x1 = Math.Min(2 * x + 1, srcW - 1);
                int a = src + (y0 * srcW + x0) * n, b = src + (y0 * srcW + x1) * n;
                int c = src + (y1 * srcW + x0) * n, d = src + (y1 * srcW + x1) * n;
                int o = dst + (y * dstW + x) * n;
                for (int k = 0; k < n; k++)
                    data[o + k] = (byte)((data[a + k] + data[b + k] + data[c + k] + data[d + k] + 2) >> 2);
            }
        }
    }
}
