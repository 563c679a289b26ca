namespace TidyHouse.Desktop.Window;

/// <summary>A picture's pixels with every smaller level below them (each half the size of the one before,
/// down to one pixel), one after the other, premultiplied RGBA, in one buffer: the loader writes the picture
/// into the start of it and the smaller levels are made in place, so a picture is never held twice. Built on
/// the loading threads: a software GL builds them far more slowly on the drawing thread.</summary>
public sealed record MipChain(int Width, int Height, int Levels, byte[] Data)
{
    /// <summary>A chain for a picture of this size, its levels not made yet: the picture goes into the
    /// first <c>Width × Height × 4</c> bytes, then <see cref="MakeLevels"/>.</summary>
    public static MipChain Allocate(int width, int height)
    {
        int levels = 1;
        long total = (long)width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * 4;
        }
        return new MipChain(width, height, levels, GC.AllocateUninitializedArray<byte>(checked((int)total)));
    }

    public static MipChain Build(PixelData top)
    {
        var chain = Allocate(top.Width, top.Height);
        top.Rgba.CopyTo(chain.Data, 0);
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

    /// <summary>Makes every smaller level from the picture at the start of the buffer.</summary>
    public MipChain MakeLevels()
    {
        Opaque = true;
        int x0 = Width, y0 = Height, x1 = -1, y1 = -1;
        for (int y = 0, i = 3; y < Height; y++)
        {
            int first = -1, last = -1;
            for (int x = 0; x < Width; x++, i += 4)
            {
                byte a = Data[i];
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
        int offset = 0, srcW = Width, srcH = Height;
        for (int level = 1; level < Levels; level++)
        {
            int dstW = Math.Max(1, srcW / 2), dstH = Math.Max(1, srcH / 2);
            int dst = offset + srcW * srcH * 4;
            Halve(Data, offset, srcW, srcH, dst, dstW, dstH);
            offset = dst;
            srcW = dstW;
            srcH = dstH;
        }
        return this;
    }

    // each pixel is the mean of the 2×2 block above it (of the last row or column where the size was odd)
    static void Halve(byte[] data, int src, int srcW, int srcH, int dst, int dstW, int dstH)
    {
        for (int y = 0; y < dstH; y++)
        {
            int y0 = Math.Min(2 * y, srcH - 1), y1 = Math.Min(2 * y + 1, srcH - 1);
            for (int x = 0; x < dstW; x++)
            {
                int x0 = Math.Min(2 * x, srcW - 1), x1 = Math.Min(2 * x + 1, srcW - 1);
                int a = src + (y0 * srcW + x0) * 4, b = src + (y0 * srcW + x1) * 4;
                int c = src + (y1 * srcW + x0) * 4, d = src + (y1 * srcW + x1) * 4;
                int o = dst + (y * dstW + x) * 4;
                for (int k = 0; k < 4; k++)
                    data[o + k] = (byte)((data[a + k] + data[b + k] + data[c + k] + data[d + k] + 2) >> 2);
            }
        }
    }
}
