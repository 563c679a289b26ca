using System.Diagnostics;
using Raylib_cs;
using TidyHouse.Platform;

namespace TidyHouse.Desktop.Window;

/// <summary>The font texts are drawn in: the system's bold sans-serif face as fontconfig names it, loaded
/// at each pixel size drawn (a few sizes kept, the least recently used let go), or Raylib's own font when
/// there is no such face. Glyph atlases are premultiplied like every other texture of the window.</summary>
sealed class FontLibrary : IDisposable
{
    const int Kept = 6;
    const int Padding = 4;

    // printable ASCII, Latin-1, and the usual quotes, dashes, ellipsis, arrows, signs and euro sign: every
    // size of font holds its letters in one texture, so fewer letters make a smaller texture
    static readonly int[] Codepoints = Enumerable.Range(32, 95)
        .Concat(Enumerable.Range(0xA0, 0x100 - 0xA0))
        .Concat(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2212 })
        .ToArray();

    readonly byte[]? faceData;
    readonly Dictionary<int, (Font font, long used)> fonts = new();
    long clock;

    public FontLibrary(GameLog log)
    {
        FacePath = FindSystemFace();
        if (FacePath != null)
        {
            try { faceData = File.ReadAllBytes(FacePath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { FacePath = null; }
        }
        log.Write(FacePath != null ? $"text: using the font {FacePath}" : "text: no system font found, using the built-in one");
    }

    /// <summary>The font file in use; null for Raylib's own font.</summary>
    public string? FacePath { get; private set; }

    /// <summary>Where Windows and macOS keep a bold sans-serif face, the first one there taken.</summary>
    static IEnumerable<string> KnownFaces()
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return Path.Combine(fonts, "segoeuib.ttf");
            yield return Path.Combine(fonts, "arialbd.ttf");
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts/Supplemental/Arial Rounded Bold.ttf";
            yield return "/System/Library/Fonts/Supplemental/Arial Bold.ttf";
            yield return "/Library/Fonts/Arial Bold.ttf";
        }
    }

    /// <summary>The bold sans-serif face: a known file on Windows and macOS, else what fontconfig names;
    /// null when there is none.</summary>
    public static string? FindSystemFace()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return KnownFaces().FirstOrDefault(File.Exists);
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add("sans-serif:bold");
            using var p = Process.Start(start);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(3000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            var file = output.Result.Trim();
            bool usable = p.ExitCode == 0 && file.Length > 0 && File.Exists(file)
                && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
            return usable ? file : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; } // no fc-match
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>The font for letters <paramref name="pixels"/> high, and the spacing to draw it with.</summary>
    public (Font font, float spacing) Get(float pixels)
    {
        int size = Math.Clamp((int)MathF.Round(pixels), 4, 400);
        if (faceData == null) return (Raylib.GetFontDefault(), size / 10f);
        // a text that grows or shrinks (a panel popping up) would otherwise make a font for every size it
        // passes through: fonts come in half-octave steps (16, 24, 32, 48, 64, 96 …) and are drawn up to a
        // third smaller, smoothly, from their mipmaps
        size = Math.Min(400, Step(size));
        clock++;
        if (fonts.TryGetValue(size, out var known))
        {
            fonts[size] = (known.font, clock);
            return (known.font, 0);
        }
        var font = Load(faceData, size);
        if (font.Texture.Id == 0) return (Raylib.GetFontDefault(), size / 10f);
        if (fonts.Count >= Kept)
        {
            var oldest = fonts.MinBy(f => f.Value.used);
            Raylib.UnloadFont(oldest.Value.font);
            fonts.Remove(oldest.Key);
        }
        fonts[size] = (font, clock);
        return (font, 0);
    }

    static int Step(int pixels)
    {
        int step = 16;
        while (step < pixels) step = step % 3 == 0 ? step / 3 * 4 : step / 2 * 3; // 16, 24, 32, 48, 64, 96 …
        return step;
    }

    static unsafe Font Load(byte[] data, int size)
    {
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* cps = Codepoints)
            glyphs = Raylib.LoadFontData(file, data.Length, size, cps, Codepoints.Length, FontType.Default);
        if (glyphs == null) return default;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, Padding, 0);
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            if (atlas.Data != null) Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(glyphs, Codepoints.Length);
            if (recs != null) Raylib.MemFree(recs);
            return default;
        }
        // grey is white everywhere; premultiplied, it is the coverage itself
        var px = (byte*)atlas.Data;
        long n = (long)atlas.Width * atlas.Height;
        for (long i = 0; i < n; i++) px[2 * i] = px[2 * i + 1];
        var texture = UploadWithLevels(atlas);
        Raylib.UnloadImage(atlas);
        // the glyphs' own pictures are in the atlas now; drawing needs only their places and advances
        for (int i = 0; i < Codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new Font
        {
            BaseSize = size,
            GlyphCount = Codepoints.Length,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    /// <summary>The atlas with its smaller levels made here: the software GL makes them far more slowly
    /// (it draws each level, compiling its drawing code first), which took most of the first frame.</summary>
    static unsafe Texture2D UploadWithLevels(Raylib_cs.Image atlas)
    {
        const int Bytes = 2; // grey and alpha
        var (levels, total) = MipChain.LevelsOf(atlas.Width, atlas.Height, Bytes);
        var data = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)total);
        try
        {
            var chain = new Span<byte>(data, checked((int)total));
            new Span<byte>(atlas.Data, atlas.Width * atlas.Height * Bytes).CopyTo(chain);
            MipChain.MakeLevels(chain, atlas.Width, atlas.Height, levels, Bytes);
            var texture = Raylib.LoadTextureFromImage(atlas with { Data = data, Mipmaps = levels });
            if (texture.Id != 0) ArtLibrary.Settle(texture);
            return texture;
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(data);
        }
    }

    public void Dispose()
    {
        foreach (var (font, _) in fonts.Values) Raylib.UnloadFont(font);
        fonts.Clear();
    }
}
