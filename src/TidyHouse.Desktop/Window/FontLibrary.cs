using System.Diagnostics;
using Raylib_cs;

namespace TidyHouse.Desktop.Window;

/// <summary>The font texts are drawn in: the system's bold sans-serif face as fontconfig names it, loaded
/// at each pixel size drawn (a few sizes kept, the least recently used let go), or Raylib's own font when
/// there is no such face. Glyph atlases are premultiplied like every other texture of the window.</summary>
sealed class FontLibrary : IDisposable
{
    const int Kept = 6;
    const int Padding = 4;

    // printable ASCII, Latin-1 and Latin Extended-A (Polish, Turkish and the rest of Europe's Latin letters),
    // the Cyrillic of Russian and Ukrainian (ґ too), and the usual quotes, dashes, ellipsis, arrows, signs and
    // euro sign: every size of font holds its letters in one texture, so fewer letters make a smaller texture
    static readonly int[] Codepoints = Enumerable.Range(32, 95)
        .Concat(Enumerable.Range(0xA0, 0x180 - 0xA0))
        .Concat(Enumerable.Range(0x400, 0x460 - 0x400))
        .Concat(new[] { 0x490, 0x491 })
        .Concat(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2212 })
        .ToArray();

    /// <summary>Whether a letter is among those the window draws.</summary>
    public static bool Draws(int codepoint) => Array.IndexOf(Codepoints, codepoint) >= 0;

    readonly byte[]? faceData;
    readonly Dictionary<int, (Font font, long used)> fonts = new();
    readonly System.Collections.Concurrent.ConcurrentDictionary<int, Task<Built>> pending = new();
    long clock;

    /// <param name="remembered">A file that keeps the face fontconfig named, so that a later start need
    /// not ask it again (asking takes longer than opening the window); null asks every time.</param>
    public FontLibrary(GameLog log, string? remembered = null)
    {
        FacePath = RememberedFace(remembered);
        if (FacePath == null && (FacePath = FindSystemFace()) != null && remembered != null
            && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(remembered))!);
                // written anew beside it and moved over, so that a link or a pipe by its name is replaced, not followed
                var fresh = remembered + ".new";
                File.WriteAllText(fresh, FacePath);
                File.Move(fresh, remembered, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (FacePath != null)
        {
            try { faceData = File.ReadAllBytes(FacePath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { FacePath = null; }
        }
        log.Write(FacePath != null ? $"text: using the font {FacePath}" : "text: no system font found, using the built-in one");
    }

    static string? RememberedFace(string? remembered)
    {
        if (remembered == null || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        try
        {
            // only a small plain file: a pipe by that name would hold the start for good
            var file = PlainFile.Length(remembered) is > 0 and < 4096 && !PlainFile.IsDeviceOrPipe(remembered)
                && new FileInfo(remembered).LinkTarget == null ? File.ReadAllText(remembered).Trim() : "";
            return Usable(file) ? file : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static bool Usable(string file) => file.Length > 0 && File.Exists(file)
        && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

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
            return p.ExitCode == 0 && Usable(file) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; } // no fc-match
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>How far each letter moves the pen in a face at <paramref name="pixels"/> letter size, read
    /// from the font file alone (no window needed): a line's width is the sum of its letters' advances, as the
    /// window measures it. Letters the face lacks are left out.</summary>
    public static unsafe Dictionary<int, float> Advances(string facePath, int pixels, IEnumerable<int> codepoints)
    {
        var data = File.ReadAllBytes(facePath);
        var letters = codepoints.Distinct().ToArray();
        var advances = new Dictionary<int, float>();
        if (letters.Length == 0) return advances;
        fixed (byte* file = data)
        fixed (int* cps = letters)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, pixels, cps, letters.Length, FontType.Default);
            if (glyphs == null) return advances;
            for (int i = 0; i < letters.Length; i++)
                if (glyphs[i].AdvanceX > 0) advances[glyphs[i].Value] = glyphs[i].AdvanceX;
            Raylib.UnloadFontData(glyphs, letters.Length);
        }
        return advances;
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
        var font = Finish(pending.TryRemove(size, out var early) ? early.GetAwaiter().GetResult() : Build(faceData, size));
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

    /// <summary>Starts making the letters of these text sizes in the background (all but the texture, which
    /// <see cref="Get"/> makes), so that the first frame's texts do not wait for them.</summary>
    public void Preload(IEnumerable<float> pixels)
    {
        if (faceData == null) return;
        foreach (var px in pixels)
        {
            int size = Math.Min(400, Step(Math.Clamp((int)MathF.Round(px), 4, 400)));
            if (!fonts.ContainsKey(size) && !pending.ContainsKey(size))
                pending[size] = Task.Run(() => Build(faceData, size));
        }
    }

    static int Step(int pixels)
    {
        int step = 16;
        while (step < pixels) step = step % 3 == 0 ? step / 3 * 4 : step / 2 * 3; // 16, 24, 32, 48, 64, 96 …
        return step;
    }

    /// <summary>A size of the face made into glyphs and an atlas with its smaller levels, all but its
    /// texture: work that needs no GL, so it can be done on another thread.</summary>
    unsafe readonly struct Built(int size, GlyphInfo* glyphs, Rectangle* recs, byte* atlas, int width, int height, int levels)
    {
        public readonly int Size = size, Width = width, Height = height, Levels = levels;
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly byte* Atlas = atlas;

        public void Free(bool atlasToo = true)
        {
            if (Glyphs != null) Raylib.UnloadFontData(Glyphs, Codepoints.Length);
            if (Recs != null) Raylib.MemFree(Recs);
            if (atlasToo && Atlas != null) System.Runtime.InteropServices.NativeMemory.Free(Atlas);
        }
    }

    static unsafe Built Build(byte[] data, int size)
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
            return new Built(size, glyphs, recs, null, 0, 0, 0);
        }
        // grey is white everywhere; premultiplied, it is the coverage itself
        var px = (byte*)atlas.Data;
        long n = (long)atlas.Width * atlas.Height;
        for (long i = 0; i < n; i++) px[2 * i] = px[2 * i + 1];
        // the smaller levels are made here: the software GL makes them far more slowly (it draws each
        // level, compiling its drawing code first), which took most of the first frame
        const int Bytes = 2; // grey and alpha
        var (levels, total) = MipChain.LevelsOf(atlas.Width, atlas.Height, Bytes);
        var chain = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)total);
        var span = new Span<byte>(chain, checked((int)total));
        new Span<byte>(atlas.Data, atlas.Width * atlas.Height * Bytes).CopyTo(span);
        MipChain.MakeLevels(span, atlas.Width, atlas.Height, levels, Bytes);
        var built = new Built(size, glyphs, recs, chain, atlas.Width, atlas.Height, levels);
        Raylib.UnloadImage(atlas);
        // the glyphs' own pictures are in the atlas now; drawing needs only their places and advances
        for (int i = 0; i < Codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return built;
    }

    /// <summary>The font with its atlas made into a texture; a failed one (no texture) is let go.</summary>
    static unsafe Font Finish(Built built)
    {
        if (built.Atlas == null)
        {
            built.Free();
            return default;
        }
        var texture = Raylib.LoadTextureFromImage(new Raylib_cs.Image
        {
            Data = built.Atlas,
            Width = built.Width,
            Height = built.Height,
            Mipmaps = built.Levels,
            Format = PixelFormat.UncompressedGrayAlpha,
        });
        System.Runtime.InteropServices.NativeMemory.Free(built.Atlas);
        if (texture.Id == 0)
        {
            built.Free(atlasToo: false);
            return default;
        }
        ArtLibrary.Settle(texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new Font
        {
            BaseSize = built.Size,
            GlyphCount = Codepoints.Length,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = built.Recs,
            Glyphs = built.Glyphs,
        };
    }

    public void Dispose()
    {
        foreach (var early in pending.Values)
            early.ContinueWith(t => t.Result.Free(), TaskContinuationOptions.OnlyOnRanToCompletion);
        pending.Clear();
        foreach (var (font, _) in fonts.Values) Raylib.UnloadFont(font);
        fonts.Clear();
    }
}
