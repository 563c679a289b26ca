namespace TidyHouse.Desktop.Window;

/// <summary>A picture's pixels with every smaller level below them (each half the size of the one before,
/// down to one pixel), one after the other, premultiplied RGBA. Built on the loading threads: a software
/// GL builds them far more slowly on the drawing thread.</summary>
public sealed record MipChain(int Width, int Height, int Levels, byte[] Data)
{
    public static MipChain Build(PixelData top)
    {
        int levels = 1;
        long total = (long)top.Width * top.Height * 4;
        for (int w = top.Width, h = top.Height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * 4;
        }
        var data = new byte[total];
        top.Rgba.CopyTo(data, 0);
        int offset = 0, srcW = top.Width, srcH = top.Height;
        for (int level = 1; level < levels; level++)
        {
            int dstW = Math.Max(1, srcW / 2), dstH = Math.Max(1, srcH / 2);
            int dst = offset + srcW * srcH * 4;
            Halve(data, offset, srcW, srcH, dst, dstW, dstH);
            offset = dst;
            srcW = dstW;
            srcH = dstH;
        }
        return new MipChain(top.Width, top.Height, levels, data);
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
