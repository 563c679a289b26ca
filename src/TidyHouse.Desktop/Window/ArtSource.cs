using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.IO.Compression;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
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
/// instead of drawing them again. The disk cache keeps to its own files: in its own folder (not reached
/// through a link), only plain files with the names it makes, each with a checksum of its pixels. Safe to
/// call from several threads at once.</summary>
public sealed partial class ArtSource
{
    // a cache file: "THP2", width, height (32-bit), the packed pixels' length (64-bit), the pixels'
    // checksum (64-bit XXH3 begun from the file's name), 4 bytes of nothing; then the premultiplied RGBA
    // pixels packed with zlib
    static ReadOnlySpan<byte> Magic => "THP2"u8;
    const int HeaderBytes = 32;
    // zlib's level 3: the flat colours and soft gradients of the game's pictures pack to a fifteenth
    // (a whole game's pictures at 1360×768: 108 MB of pixels in 7.1 MB); unpacking runs at about 2 GB/s
    // at any level, and packing at this one at about 600 MB/s, a small part of drawing the picture
    const int PackingLevel = 3;
    public const int MaxSide = 4096;

    readonly string scenesDirectory;
    readonly string? cacheDirectory;
    readonly long cacheLimitBytes;
    readonly ConcurrentDictionary<string, (long length, DateTime written, string hash)> hashes = new();
    readonly object pruning = new();
    long cacheBytes = -1; // the cache files' bytes, counted at the first write of a run and kept since

    /// <param name="scenesDirectory">Where picture paths start (a picture is e.g. "art/common/hand.svg").</param>
    /// <param name="cacheDirectory">Folder of rasterised pictures; null keeps nothing on disk. It and the
    /// folder above it are made when missing; when either is a link or not a folder, nothing is kept on
    /// disk either (<see cref="CacheProblem"/> says why).</param>
    /// <param name="cacheLimitBytes">When the folder grows past this, the files used least recently go.</param>
    public ArtSource(string scenesDirectory, string? cacheDirectory, long cacheLimitBytes = 64L << 20)
    {
        this.scenesDirectory = scenesDirectory;
        this.cacheLimitBytes = cacheLimitBytes;
        if (cacheDirectory != null) (this.cacheDirectory, CacheProblem) = UsableFolder(cacheDirectory);
    }

    /// <summary>Why pictures are not kept on disk though a cache folder was given; null when they are.</summary>
    public string? CacheProblem { get; }

    /// <summary>Where a cache file that is not what it should be is told of, once for each.</summary>
    public TidyHouse.Platform.Core.GameLog? Log { get; set; }

    readonly ConcurrentDictionary<string, bool> told = new();

    void Tell(string file, string what)
    {
        if (told.TryAdd(file, true)) Log?.Write($"art: the cache file {file} {what}; the picture is drawn again");
    }

    /// <summary>Opens a cache file to read when it is a plain file of the cache's own; tells of anything
    /// else that is there by its name (a link, a pipe, a device, a folder).</summary>
    SafeFileHandle? OpenOwn(string file)
    {
        var handle = CacheFiles.OpenPlain(file);
        if (handle == null && (File.Exists(file) || Directory.Exists(file) || CacheFiles.IsLink(file)))
            Tell(file, "is not a plain file (a link, a pipe, a device or a folder)");
        return handle;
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    static (int Width, int Height) Clamped(int width, int height) => (Math.Clamp(width, 1, MaxSide), Math.Clamp(height, 1, MaxSide));

    string CacheFile(string path, int width, int height) =>
        Path.Combine(cacheDirectory!, $"{ContentHash(path)}-{width}x{height}.{Extension}");

    /// <summary>A cache file of the cache's own is there for this size, whole by its length (its pixels are
    /// checked when they are read).</summary>
    bool IsCached(string file, int width, int height)
    {
        try
        {
            using var handle = OpenOwn(file);
            return handle != null && ReadHeader(handle, width, height, out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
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

    /// <summary>Reads a cache file's pixels into <paramref name="pixels"/>; false when there is no such file
    /// of the cache's own, it is of another size or cut short, or its pixels are not the ones it was written
    /// with (then the picture is drawn again and the file replaced).</summary>
    bool ReadCached(string file, int width, int height, Span<byte> pixels)
    {
        try
        {
            using var handle = OpenOwn(file);
            if (handle == null || !ReadHeader(handle, width, height, out ulong checksum)) return false;
            var target = pixels[..(width * height * 4)];
            using var stream = new FileStream(handle, FileAccess.Read, 1 << 16) { Position = HeaderBytes };
            using (var unpacked = new ZLibStream(stream, CompressionMode.Decompress, leaveOpen: true))
            {
                if (unpacked.ReadAtLeast(target, target.Length, throwOnEndOfStream: false) != target.Length
                    || Checksum(file, target) != checksum)
                {
                    Tell(file, "has pixels that do not match its checksum");
                    return false;
                }
            }
            Touch(handle, file);
            return true;
        }
        catch (InvalidDataException)
        {
            Tell(file, "has pixels that do not match its checksum"); // not even readable as packed pixels
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Marks a cache file as used now, so that it is pruned last; the pixels are read whether or
    /// not that can be done. (Windows sets a file's times only through a handle that may write.)</summary>
    static void Touch(SafeFileHandle handle, string file)
    {
        try
        {
            if (OperatingSystem.IsWindows()) File.SetLastWriteTimeUtc(file, DateTime.UtcNow);
            else File.SetLastWriteTimeUtc(handle, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The header of an open cache file says it holds a picture of this size, and the file is as
    /// long as that; <paramref name="checksum"/> is the checksum of its pixels.</summary>
    static bool ReadHeader(SafeFileHandle handle, int width, int height, out ulong checksum)
    {
        checksum = 0;
        Span<byte> header = stackalloc byte[HeaderBytes];
        if (!ReadAll(handle, header, 0)
            || !header[..4].SequenceEqual(Magic)
            || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != width
            || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != height)
            return false;
        long packed = BinaryPrimitives.ReadInt64LittleEndian(header[12..]);
        checksum = BinaryPrimitives.ReadUInt64LittleEndian(header[20..]);
        long pixels = (long)width * height * 4;
        return packed > 0 && packed <= pixels + pixels / 8 + 1024 && RandomAccess.GetLength(handle) == HeaderBytes + packed;
    }

    /// <summary>The checksum of a cache file's pixels, begun from its name: the pixels of another picture
    /// (or of another size), header and all, do not pass for this one's.</summary>
    static ulong Checksum(string file, ReadOnlySpan<byte> pixels) =>
        XxHash3.HashToUInt64(pixels, (long)XxHash3.HashToUInt64(System.Text.Encoding.UTF8.GetBytes(Path.GetFileName(file))));

    static bool ReadAll(SafeFileHandle handle, Span<byte> into, long offset)
    {
        while (!into.IsEmpty)
        {
            int n = RandomAccess.Read(handle, into, offset);
            if (n <= 0) return false;
            into = into[n..];
            offset += n;
        }
        return true;
    }

    /// <summary>Keeps the pixels in the cache, packed; false when they could not be written. The file is
    /// written under a name of its own, made for it alone, then renamed into place.</summary>
    bool WriteCached(string file, int width, int height, ReadOnlySpan<byte> pixels)
    {
        var temp = $"{file}.{Random.Shared.NextInt64():x16}.part";
        try
        {
            long length;
            // a new file, never one that is there already (nor through a link of that name)
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                f.Write(header); // written again below, once the packed length is known
                using (var packing = new ZLibStream(f, new ZLibCompressionOptions { CompressionLevel = PackingLevel }, leaveOpen: true))
                    packing.Write(pixels);
                length = f.Position;
                Magic.CopyTo(header);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], width);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], height);
                BinaryPrimitives.WriteInt64LittleEndian(header[12..], length - HeaderBytes);
                BinaryPrimitives.WriteUInt64LittleEndian(header[20..], Checksum(file, pixels));
                f.Position = 0;
                f.Write(header);
            }
            File.Move(temp, file, overwrite: true);
            Written(length);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>Counts a file written into the cache, and when the cache has grown past its limit, lets the
    /// files used least recently go until it is at three quarters of it. The first write of a run looks
    /// through the folder: files of the cache's older format, and pieces left by a write that was cut off,
    /// go then.</summary>
    void Written(long bytes)
    {
        lock (pruning)
        {
            if (cacheBytes >= 0 && (cacheBytes += bytes) <= cacheLimitBytes) return;
            var files = OwnFiles(out var leftOver, out int others);
            if (cacheBytes < 0 && others > 0)
                Log?.Write($"art: the picture cache {cacheDirectory} holds {others} files that are not the cache's own; they are left as they are");
            foreach (var f in leftOver) Delete(f);
            cacheBytes = files.Sum(f => f.Length);
            if (cacheBytes <= cacheLimitBytes) return;
            foreach (var (f, length) in files.Select(f => (f, f.Length)).OrderBy(f => f.f.LastWriteTimeUtc))
            {
                if (cacheBytes <= cacheLimitBytes * 3 / 4) break;
                if (Delete(f)) cacheBytes -= length;
            }
        }
    }

    static bool Delete(FileInfo f)
    {
        try
        {
            f.Delete();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The cache's own files in its folder: plain files (not links, pipes or folders) with names
    /// that the cache makes. <paramref name="leftOver"/>: those it no longer uses, files of its older
    /// format and pieces of writes cut off an hour ago or more; <paramref name="others"/>: how many
    /// entries are not its own.</summary>
    List<FileInfo> OwnFiles(out List<FileInfo> leftOver, out int others)
    {
        var own = new List<FileInfo>();
        leftOver = new List<FileInfo>();
        others = 0;
        var anHourAgo = DateTime.UtcNow.AddHours(-1);
        foreach (var entry in new DirectoryInfo(cacheDirectory!).EnumerateFileSystemInfos())
        {
            var name = CacheName().Match(entry.Name);
            // a piece being written when the folder was listed may have been moved into place since: it
            // is gone, not someone else's
            if (name.Success && entry is FileInfo gone && !CacheFiles.IsPlain(gone.FullName) && Gone(gone)) continue;
            if (!name.Success || entry is not FileInfo f || !CacheFiles.IsPlain(f.FullName))
            {
                // a piece of a write that the other loader has just renamed into place is gone, not foreign
                if (name.Success && !Path.Exists(entry.FullName)) continue;
                others++;
                continue;
            }
            bool current = name.Groups["kind"].Value == Extension;
            if (name.Groups["part"].Success) { if (f.LastWriteTimeUtc < anHourAgo) leftOver.Add(f); }
            else if (current) own.Add(f);
            else leftOver.Add(f);
        }
        return own;
    }

    static bool Gone(FileInfo f)
    {
        f.Refresh();
        return !f.Exists && f.LinkTarget == null;
    }

    const string Extension = "pixels";

    /// <summary>The names the cache gives its files: the picture's content hash (24 hexadecimal digits),
    /// its pixel size and the format ("….pixels"; "….rgba" were raw pixels without a checksum), and a
    /// file being written has a random number and ".part" after that.</summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"^[0-9a-f]{24}-[1-9][0-9]{0,3}x[1-9][0-9]{0,3}\.(?<kind>pixels|rgba)(?<part>\.[0-9a-f]{16}\.part|\.[0-9]+\.[0-9]+\.part)?$")]
    private static partial System.Text.RegularExpressions.Regex CacheName();

    /// <summary>Where the cache may keep its files: <paramref name="folder"/> and the folder above it
    /// must be folders (made when missing), neither of them a link; else why not.</summary>
    static (string? folder, string? problem) UsableFolder(string folder)
    {
        folder = Path.GetFullPath(folder);
        var above = Path.GetDirectoryName(folder);
        foreach (var level in above == null ? [folder] : new[] { above, folder })
        {
            try
            {
                if (CacheFiles.IsLink(level)) return (null, $"{level} is a link, not a folder of the game's own");
                if (File.Exists(level)) return (null, $"{level} is a file, not a folder");
                if (!Directory.Exists(level)) Directory.CreateDirectory(level);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return (null, $"{level} cannot be made ({e.Message})");
            }
        }
        return (folder, null);
    }
}

/// <summary>The cache's files are opened only as plain files of its own: never through a link, never a
/// pipe or a device (opening a pipe to read waits for a writer, for good).</summary>
static class CacheFiles
{
    public static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    /// <summary>A plain file is at the path itself, not a link to one. (On systems other than Linux, a
    /// file that is not a link; <see cref="OpenPlain"/> still refuses a pipe.)</summary>
    public static bool IsPlain(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.Exists(path) && !IsLink(path);
        return TypeOf(AtWorkingFolder, path, AtSymlinkNoFollow) == RegularFile;
    }

    /// <summary>Opens the file at the path to read when it is a plain file, not through a link and without
    /// waiting (a pipe opens at once and is then refused); null when it is anything else or not there.</summary>
    public static SafeFileHandle? OpenPlain(string path)
    {
        if (OperatingSystem.IsWindows())
            return File.Exists(path) && !IsLink(path) ? File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read) : null;
        int fd = Open(path, ReadOnlyFlags);
        if (fd < 0) return null; // not there, a link (ELOOP), not readable
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        bool plain = OperatingSystem.IsLinux()
            ? TypeOf(fd, "", AtEmptyPath) == RegularFile
            : Seek(fd, 0, 2 /* SEEK_END */) >= 0; // a pipe or a socket cannot seek; a device is refused by its length
        if (plain) return handle;
        handle.Dispose();
        return null;
    }

    const int AtWorkingFolder = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000, RegularFile = 0x8000;

    // open(2): read only, without waiting, not through a link, closed in programs started from this one
    static int ReadOnlyFlags =>
        OperatingSystem.IsLinux()
            ? 0x800 | 0x80000 | (RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000)
            : 0x4 | 0x100 | 0x1000000; // macOS

    /// <summary>The type bits of the file's mode (0 when it cannot be known): struct statx has the same
    /// layout on every Linux, its 16-bit mode at byte 28.</summary>
    static int TypeOf(int folder, string path, int flags)
    {
        Span<byte> buffer = stackalloc byte[256];
        if (Statx(folder, path, flags, 0x1 /* STATX_TYPE */, ref MemoryMarshal.GetReference(buffer)) != 0) return 0;
        return BinaryPrimitives.ReadUInt16LittleEndian(buffer[28..]) & 0xF000;
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte buffer);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "lseek", SetLastError = true)]
    static extern long Seek(int fd, long offset, int whence);
}

