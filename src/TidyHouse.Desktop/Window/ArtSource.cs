using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using SkiaSharp;
using Svg.Skia;

namespace TidyHouse.Desktop.Window;

/// <summary>Pixels of a picture, premultiplied RGBA, rows from the top.</summary>
public sealed record PixelData(int Width, int Height, byte[] Rgba);

/// <summary>A picture that cannot be read or drawn.</summary>
public sealed class ArtException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Turns the scenes' pictures into pixels: vector pictures (.svg) are rasterised at the pixel
/// size asked for, raster pictures (.png, .jpg) are decoded at their own size. Rasterised pictures are kept
/// on disk, named by a hash of the file's content and the pixel size, so a second start reads them back
/// instead of drawing them again. Safe to call from several threads at once.</summary>
public sealed partial class ArtSource
{
    const string Magic = "THR1"; // raw premultiplied RGBA after a 16-byte header
    const int HeaderBytes = 16;
    public const int MaxSide = 4096;

    readonly string scenesDirectory;
    readonly string? cacheDirectory;
    readonly long cacheLimitBytes;
    readonly ConcurrentDictionary<string, (long length, DateTime written, string hash)> hashes = new();
    int pruned;

    /// <param name="scenesDirectory">Where picture paths start (a picture is e.g. "art/common/hand.svg").</param>
    /// <param name="cacheDirectory">Folder of rasterised pictures; null keeps nothing on disk.</param>
    /// <param name="cacheLimitBytes">When the folder grows past this, the files used least recently go.</param>
    public ArtSource(string scenesDirectory, string? cacheDirectory, long cacheLimitBytes = 512L << 20)
    {
        this.scenesDirectory = scenesDirectory;
        this.cacheDirectory = cacheDirectory;
        this.cacheLimitBytes = cacheLimitBytes;
    }

    /// <summary>Number of pictures rasterised from their vector source (not read back from the disk cache).</summary>
    public int Rasterised => rasterised;
    int rasterised;

    public static bool IsVector(string picture) => picture.EndsWith(".svg", StringComparison.OrdinalIgnoreCase);

    /// <summary>The pixel size to rasterise at for a picture shown at <paramref name="pixels"/>: each side
    /// rounded up to a step of a quarter of its octave (16, 20, 24, 28, 32, 40, 48, … 1024, 1280, …), so a
    /// picture is never shown more than a quarter smaller than it was drawn, and a window resized many times
    /// asks for few different sizes.</summary>
    public static (int Width, int Height) StepUp(System.Numerics.Vector2 pixels) => (StepUp(pixels.X), StepUp(pixels.Y));

    public static int StepUp(float pixels)
    {
        if (float.IsNaN(pixels) || pixels <= 16) return 16;
        if (pixels >= MaxSide) return MaxSide;
        int n = (int)MathF.Ceiling(pixels - 1e-3f);
        int octave = 1 << (31 - System.Numerics.BitOperations.LeadingZeroCount((uint)n));
        int step = octave / 4;
        return Math.Min(MaxSide, (n + step - 1) / step * step);
    }

    public string FullPath(string picture) => Path.GetFullPath(Path.Combine(scenesDirectory, picture));

    /// <summary>The most pixels a vector picture is rasterised at on its longer side, from its root's
    /// <c>data-raster-max</c> attribute; 0 when it has none. A picture without fine detail (a plain colour, a
    /// soft gradient) says so and is drawn stretched from few pixels, with the same look, instead of holding
    /// a screenful of them. Reads the start of the file (the caller keeps the answer); a file that cannot be
    /// read has no limit.</summary>
    public int RasterLimit(string picture)
    {
        if (!IsVector(picture)) return 0;
        try
        {
            // the root's opening tag is near the start of the file: no need to parse the picture for it
            Span<byte> start = stackalloc byte[4096];
            int read;
            using (var f = new FileStream(FullPath(picture), FileMode.Open, FileAccess.Read, FileShare.Read, 1))
                read = f.ReadAtLeast(start, start.Length, throwOnEndOfStream: false);
            return LimitIn(System.Text.Encoding.UTF8.GetString(start[..read]));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    /// <summary>The <c>data-raster-max</c> of the first &lt;svg&gt; tag in the text; 0 when there is none.</summary>
    public static int LimitIn(string text)
    {
        var root = RootTag().Match(text);
        if (!root.Success) return 0;
        var limit = RasterMax().Match(root.Value);
        return limit.Success && int.TryParse(limit.Groups["n"].ValueSpan, System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out int n) ? Math.Min(n, MaxSide) : 0;
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"<svg[\s>][^>]*")]
    private static partial System.Text.RegularExpressions.Regex RootTag();

    [System.Text.RegularExpressions.GeneratedRegex(@"\sdata-raster-max\s*=\s*(?<q>[""'])(?<n>[^""']*)\k<q>")]
    private static partial System.Text.RegularExpressions.Regex RasterMax();

    /// <summary>The size to rasterise at for a picture shown at <paramref name="pixels"/> whose longer side
    /// is rasterised at most at <paramref name="limit"/> pixels (0: no limit): shrunk to fit, in its shape.</summary>
    public static System.Numerics.Vector2 Fit(System.Numerics.Vector2 pixels, int limit)
    {
        float longer = MathF.Max(pixels.X, pixels.Y);
        return limit <= 0 || !(longer > limit) ? pixels : pixels * (limit / longer);
    }

    /// <summary>The picture's pixels: a vector picture at <paramref name="width"/>×<paramref name="height"/>
    /// (from the disk cache when it is there), a raster picture at its own size.</summary>
    public PixelData Load(string picture, int width, int height)
    {
        var path = FullPath(picture);
        if (!File.Exists(path)) throw new ArtException($"no such file {path}");
        if (!IsVector(picture)) return Decode(path);
        (width, height) = Clamped(width, height);
        var pixels = new byte[width * height * 4];
        LoadVector(path, width, height, pixels);
        return new PixelData(width, height, pixels);
    }

    /// <summary>As <see cref="Load"/>, in a buffer of the C allocator's; a raster picture, which has one
    /// size whatever it is drawn at, with its smaller levels for drawing it scaled down.</summary>
    public MipChain LoadChain(string picture, int width, int height)
    {
        var path = FullPath(picture);
        if (!File.Exists(path)) throw new ArtException($"no such file {path}");
        if (!IsVector(picture)) return MipChain.Build(Decode(path));
        // drawn at about the size it is shown, a vector picture needs no smaller levels: up to the library's
        // slack, filtering between its pixels draws it as cleanly, in three quarters of the memory
        (width, height) = Clamped(width, height);
        var chain = MipChain.Allocate(width, height, withLevels: false);
        try
        {
            LoadVector(path, chain.Width, chain.Height, chain.Data);
            return chain.MakeLevels();
        }
        catch
        {
            chain.Dispose();
            throw;
        }
    }

    /// <summary>Makes sure that the picture's pixels can be read back from the disk in a few milliseconds,
    /// rasterising a vector picture into the disk cache when it is not there yet (its pixels are then let
    /// go). False when they cannot: there is no cache, or it cannot be written.</summary>
    public bool EnsureOnDisk(string picture, int width, int height)
    {
        var path = FullPath(picture);
        if (!File.Exists(path)) throw new ArtException($"no such file {path}");
        if (!IsVector(picture)) return true; // decoded from its own file
        if (cacheDirectory == null) return false;
        (width, height) = Clamped(width, height);
        var cacheFile = CacheFile(path, width, height);
        if (IsCached(cacheFile, width, height)) return true;
        using var chain = MipChain.Allocate(width, height, withLevels: false);
        return RasteriseAndKeep(path, width, height, chain.Data, cacheFile);
    }

    /// <summary>The picture at this size can be read back from the disk instead of drawn again.</summary>
    public bool CanReadBack(string picture, int width, int height)
    {
        if (!IsVector(picture)) return true;
        if (cacheDirectory == null) return false;
        try
        {
            (width, height) = Clamped(width, height);
            return IsCached(CacheFile(FullPath(picture), width, height), width, height);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    static (int Width, int Height) Clamped(int width, int height) => (Math.Clamp(width, 1, MaxSide), Math.Clamp(height, 1, MaxSide));

    string CacheFile(string path, int width, int height) =>
        Path.Combine(cacheDirectory!, $"{ContentHash(path)}-{width}x{height}.rgba");

    static bool IsCached(string file, int width, int height)
    {
        var info = new FileInfo(file);
        return info.Exists && info.Length == HeaderBytes + (long)width * height * 4;
    }

    /// <summary>Puts a vector picture's pixels at the start of <paramref name="pixels"/>: from the disk
    /// cache when it is there, else rasterised (and then kept in the cache).</summary>
    void LoadVector(string path, int width, int height, Span<byte> pixels)
    {
        string? cacheFile = null;
        if (cacheDirectory != null)
        {
            cacheFile = CacheFile(path, width, height);
            if (ReadCached(cacheFile, width, height, pixels)) return;
        }
        RasteriseAndKeep(path, width, height, pixels, cacheFile);
    }

    /// <summary>Rasterises a vector picture into <paramref name="pixels"/> and keeps it in the cache file
    /// when there is one; false when it could not be kept.</summary>
    bool RasteriseAndKeep(string path, int width, int height, Span<byte> pixels, string? cacheFile)
    {
        Rasterise(path, width, height, pixels);
        Interlocked.Increment(ref rasterised);
        return cacheFile != null && WriteCached(cacheFile, width, height, pixels[..(width * height * 4)]);
    }

    /// <summary>A 128-bit hash of some bytes as 32 hexadecimal digits, for naming cached files by what they
    /// were made from: two 64-bit FNV-1a hashes from different starting points. (Not for security; it saves
    /// loading a cryptography library, and its memory, for this alone.)</summary>
    public static string HashOf(ReadOnlySpan<byte> data)
    {
        const ulong Prime = 0x100000001b3;
        ulong a = 0xcbf29ce484222325, b = 0x84222325cbf29ce4;
        foreach (var x in data)
        {
            a = (a ^ x) * Prime;
            b = (b ^ (byte)(x + 0x5b)) * Prime;
        }
        b ^= (ulong)data.Length;
        b *= Prime;
        return $"{a:x16}{b:x16}";
    }

    /// <summary>Hash of a file's content, remembered while its length and time stay the same.</summary>
    public string ContentHash(string fullPath)
    {
        var info = new FileInfo(fullPath);
        if (hashes.TryGetValue(fullPath, out var known) && known.length == info.Length && known.written == info.LastWriteTimeUtc)
            return known.hash;
        var hash = HashOf(File.ReadAllBytes(fullPath))[..24];
        hashes[fullPath] = (info.Length, info.LastWriteTimeUtc, hash);
        return hash;
    }

    static unsafe void Rasterise(string path, int width, int height, Span<byte> pixels)
    {
        SKPicture? picture;
        var svg = new SKSvg();
        try
        {
            picture = svg.Load(path);
        }
        catch (Exception e)
        {
            svg.Dispose();
            throw new ArtException($"{Path.GetFileName(path)} is not a readable SVG picture: {e.Message}", e);
        }
        try
        {
            if (picture == null) throw new ArtException($"{Path.GetFileName(path)} is not a readable SVG picture");
            var bounds = picture.CullRect;
            if (!(bounds.Width > 0 && bounds.Height > 0)) throw new ArtException($"{Path.GetFileName(path)} has no size");
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
            fixed (byte* target = pixels)
            {
                using var surface = SKSurface.Create(info, (IntPtr)target, width * 4)
                    ?? throw new ArtException($"cannot make a {width}×{height} surface");
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(width / bounds.Width, height / bounds.Height);
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(picture);
                canvas.Flush();
            }
        }
        finally
        {
            svg.Dispose();
        }
    }

    static PixelData Decode(string path)
    {
        using var data = SKData.Create(path) ?? throw new ArtException($"cannot read {path}");
        using var image = SKImage.FromEncodedData(data) ?? throw new ArtException($"{Path.GetFileName(path)} is not a readable picture");
        int w = image.Width, h = image.Height;
        if (w > MaxSide || h > MaxSide) throw new ArtException($"{Path.GetFileName(path)} is larger than {MaxSide} pixels");
        var pixels = new byte[w * h * 4];
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            if (!image.ReadPixels(info, handle.AddrOfPinnedObject(), w * 4, 0, 0))
                throw new ArtException($"{Path.GetFileName(path)} cannot be decoded");
        }
        finally
        {
            handle.Free();
        }
        return new PixelData(w, h, pixels);
    }

    static bool ReadCached(string file, int width, int height, Span<byte> pixels)
    {
        try
        {
            using var f = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (f.Length != HeaderBytes + (long)width * height * 4) return false;
            Span<byte> header = stackalloc byte[HeaderBytes];
            f.ReadExactly(header);
            if (System.Text.Encoding.ASCII.GetString(header[..4]) != Magic
                || BitConverter.ToInt32(header[4..8]) != width || BitConverter.ToInt32(header[8..12]) != height)
                return false;
            f.ReadExactly(pixels[..(width * height * 4)]);
            f.Dispose();
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow); // recently used: pruned last
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>Keeps the pixels in the cache; false when they could not be written.</summary>
    bool WriteCached(string file, int width, int height, ReadOnlySpan<byte> pixels)
    {
        try
        {
            Directory.CreateDirectory(cacheDirectory!);
            if (Interlocked.Exchange(ref pruned, 1) == 0) Prune();
            var temp = file + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".part";
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                System.Text.Encoding.ASCII.GetBytes(Magic, header);
                BitConverter.TryWriteBytes(header[4..8], width);
                BitConverter.TryWriteBytes(header[8..12], height);
                f.Write(header);
                f.Write(pixels);
            }
            File.Move(temp, file, overwrite: true);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>Keeps the cache folder under its limit, letting the oldest files go first.</summary>
    void Prune()
    {
        var files = new DirectoryInfo(cacheDirectory!).GetFiles();
        long total = files.Sum(f => f.Length);
        if (total <= cacheLimitBytes) return;
        foreach (var f in files.OrderBy(f => f.LastWriteTimeUtc))
        {
            if (total <= cacheLimitBytes * 3 / 4) break;
            try
            {
                f.Delete();
                total -= f.Length;
            }
            catch (IOException) { }
        }
    }
}
