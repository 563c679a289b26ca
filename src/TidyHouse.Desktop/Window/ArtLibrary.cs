using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime;
using Raylib_cs;

namespace TidyHouse.Desktop.Window;

readonly record struct ArtKey(string Picture, int Width, int Height);

/// <summary>The textures of the pictures on screen, each rasterised at about the size it is shown.
/// A new scene has every picture it may show rasterised into the disk cache before its first frame, so a
/// scene never appears without its art; a picture gets its texture when it is first drawn (read back from
/// the disk, all such pictures of a frame in parallel). A picture that merely changed size (the window
/// was resized, an object grew) keeps drawing its nearest texture while the new size is rasterised in the
/// background. Textures live within a pixel budget, and those the disk gives back within a smaller one.
/// A picture that fails draws as a placeholder and is logged once.</summary>
sealed class ArtLibrary : IDisposable
{
    // a texture up to this much larger than the drawn size is used as it is (filtering between its pixels
    // draws it cleanly down to two thirds)
    const float Slack = 1.5f;
    // pictures loaded at once: each one drawing holds its pixels, the vector picture and the rasteriser's
    // working memory, so more at once starts a scene little sooner and takes much more memory (four took
    // about 10 MB more than two at the loading of the wash room)
    const int MaxInFlight = 2;
    const int UploadsPerFrame = 2;
    // a picture of this many pixels or more is large (a screen's background is about a million)
    const long LargePixels = 512 * 1024;
    // the texture budget: this many screens of pixels, never below the minimum
    const long ScreensOfPixels = 6;
    // textures not in the frame whose pixels the disk gives back in a few milliseconds are kept only up to
    // this many screens of pixels (a room's frame draws two to three screens of them: they always stay)
    const long ScreensFromDisk = 2;
    const long MinBudget = 4L << 20;
    // frames between giving back what background loading left
    const int ReleaseEvery = 300;

    readonly ArtSource source;
    readonly long maxPixels;
    readonly GameLog log;
    readonly TextureBudget<ArtKey, Texture2D> textures;
    readonly Dictionary<string, List<ArtKey>> sizes = new();
    readonly Dictionary<string, string> failed = new();
    readonly Dictionary<string, int> limits = new(); // pictures' most pixels on their longer side (0: any)
    readonly HashSet<ArtKey> inFlight = new();
    readonly ConcurrentQueue<(ArtKey key, MipChain? pixels, Exception? error)> finished = new();
    readonly List<ArtKey> urgent = new();
    readonly HashSet<ArtKey> readBack = new(); // textures whose pixels the disk gives back
    readonly Func<ArtKey, bool> givenBack; // readBack.Contains, made once: the textures are trimmed every frame
    readonly HashSet<uint> opaque = new(); // textures whose every pixel is opaque
    readonly Dictionary<uint, (int X, int Y, int Width, int Height)> visible = new(); // the not-clear part, where it is not all
    // loaded while the window opens: the first frame's pixels, or null once a hidden picture is on the disk
    readonly ConcurrentDictionary<ArtKey, Task<MipChain?>> preloaded = new();
    int framesSinceRelease;
    bool releasePending;
    bool loadedSinceRelease;

    /// <summary>Starts loading the first scene's pictures in the background while the window opens (no
    /// texture is made): the pixels of those in its first frame, which <see cref="Prepare"/> takes, and the
    /// others into the disk cache (their pixels too where the disk will not have them).</summary>
    public void Preload(IEnumerable<(string picture, Vector2 raster)> needs, IEnumerable<(string picture, Vector2 raster)> firstFrame)
    {
        var shown = new HashSet<ArtKey>(firstFrame.Select(n => KeyFor(n.picture, n.raster)));
        foreach (var (picture, raster) in needs.Concat(firstFrame))
        {
            var key = KeyFor(picture, raster);
            if (preloaded.ContainsKey(key)) continue;
            preloaded[key] = shown.Contains(key)
                ? Task.Run<MipChain?>(() => source.LoadChain(key.Picture, key.Width, key.Height))
                : Task.Run(() => source.EnsureOnDisk(key.Picture, key.Width, key.Height) ? null : source.LoadChain(key.Picture, key.Width, key.Height));
        }
    }

    public ArtLibrary(ArtSource source, GameLog log, long maxPixels = 48L << 20)
    {
        this.source = source;
        this.log = log;
        this.maxPixels = maxPixels;
        source.Log = log;
        if (source.CacheProblem is { } why) log.Write($"art: no picture cache on the disk, every picture is drawn at each start: {why}");
        givenBack = readBack.Contains;
        textures = new TextureBudget<ArtKey, Texture2D>(maxPixels, (key, tex) =>
        {
            Raylib.UnloadTexture(tex);
            readBack.Remove(key);
            if (sizes.TryGetValue(key.Picture, out var list)) list.Remove(key);
        });
    }

    public long Pixels => textures.Pixels;
    public int Count => textures.Count;

    public void BeginFrame() => textures.BeginFrame();

    ArtKey KeyFor(string picture, Vector2 raster)
    {
        if (!ArtSource.IsVector(picture)) return new ArtKey(picture, 0, 0); // raster pictures have one size
        var (w, h) = ArtSource.StepUp(Fitted(picture, raster));
        return new ArtKey(picture, w, h);
    }

    /// <summary>The size a picture is rasterised at when shown at <paramref name="raster"/>: a picture without
    /// fine detail (the screen's fader, a pop-up's dimmer) is drawn stretched from the few pixels it says
    /// it needs.</summary>
    Vector2 Fitted(string picture, Vector2 raster)
    {
        if (!limits.TryGetValue(picture, out int limit)) limits[picture] = limit = source.RasterLimit(picture);
        return ArtSource.Fit(raster, limit);
    }

    /// <summary>A new scene: lets go of the textures of pictures that it does not show, then makes sure that
    /// every picture it may show, hidden ones included, is in the disk cache (rasterised now, in parallel,
    /// when it is not). Their textures are made when they are first drawn; a picture that the disk cannot
    /// give back (no cache, or it cannot be written) gets its texture now.</summary>
    public void PrepareScene(IEnumerable<(string picture, Vector2 raster)> needs)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var list = needs.ToList();
        var wanted = new HashSet<string>(list.Select(n => n.picture));
        textures.Retain(key => wanted.Contains(key.Picture));
        TrimNativeHeap(); // the textures let go, before the new ones come
        int rasterisedBefore = source.Rasterised;
        var missing = new Dictionary<ArtKey, (string picture, Vector2 raster)>();
        foreach (var need in list)
        {
            var key = KeyFor(need.picture, need.raster);
            if (failed.ContainsKey(need.picture) || textures.Contains(key) || Nearest(need.picture, need.raster, out _, out _)) continue;
            missing.TryAdd(key, need);
        }
        var notOnDisk = new ConcurrentBag<(string picture, Vector2 raster)>();
        var errors = new ConcurrentQueue<(ArtKey key, Exception error)>();
        void Ready(KeyValuePair<ArtKey, (string picture, Vector2 raster)> m)
        {
            try
            {
                if (preloaded.TryGetValue(m.Key, out var early))
                {
                    // loading while the window opened put it on the disk, unless the disk would not have it
                    ((IAsyncResult)early).AsyncWaitHandle.WaitOne();
                    if (!early.IsCompletedSuccessfully || (early.Result != null && !source.CanReadBack(m.Key.Picture, m.Key.Width, m.Key.Height)))
                        notOnDisk.Add(m.Value);
                }
                else if (!source.EnsureOnDisk(m.Key.Picture, m.Key.Width, m.Key.Height)) notOnDisk.Add(m.Value);
            }
            catch (Exception e) { errors.Enqueue((m.Key, e)); }
        }
        // two loaders: one takes the large pictures (a room's backgrounds) one after another, the other the
        // rest, so two screenfuls of pixels are never drawn at once and the scene is ready about as soon
        var bySize = missing.ToLookup(m => (long)m.Key.Width * m.Key.Height >= LargePixels);
        if (Environment.ProcessorCount < MaxInFlight) foreach (var m in missing) Ready(m);
        else Parallel.Invoke(() => { foreach (var m in bySize[true]) Ready(m); }, () => { foreach (var m in bySize[false]) Ready(m); });
        foreach (var (key, error) in errors) AcceptPixels(key, null, error);
        // what rasterising left goes before the first frame's textures come
        if (source.Rasterised != rasterisedBefore) ReleaseLoadingMemory();
        if (!notOnDisk.IsEmpty) Prepare(notOnDisk);
        releasePending = true; // once the scene's first frame is drawn
        log.Write($"art: {wanted.Count} pictures of the scene ready in {watch.ElapsedMilliseconds} ms, " +
                  $"{textures.Count} textures of {textures.Pixels} pixels held, {MemoryNote()}");
    }

    /// <summary>After a frame is on the screen: the first frame of a new scene gives back what loading its
    /// pictures left (a pause of a few milliseconds, which the frame does not wait for).</summary>
    public void AfterFrameShown()
    {
        if (!releasePending) return;
        releasePending = false;
        ReleaseLoadingMemory();
    }

    /// <summary>Gives back what loading a scene's pictures left behind: the garbage of reading them
    /// and what the rasteriser's threads freed, which the C allocator would otherwise keep.</summary>
    static void ReleaseLoadingMemory()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        SkiaSharp.SKGraphics.PurgeAllCaches();
        TrimNativeHeap();
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct MallInfo2 { public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mallinfo2")]
    static extern MallInfo2 mallinfo2();

    /// <summary>The resident memory, and on Linux what of it the C allocator has handed out (textures,
    /// the rasteriser, the software GL) and what the runtime holds for its objects, for the log.</summary>
    public static string MemoryNote()
    {
        var text = $"{Environment.WorkingSet >> 20} MB resident";
        if (!OperatingSystem.IsLinux()) return text;
        try
        {
            var m = mallinfo2();
            return text + $" (C heap {(m.Uordblks + m.Hblkhd) >> 20} MB in use, {m.Fordblks >> 20} MB free; managed {GC.GetGCMemoryInfo().TotalCommittedBytes >> 20} MB)";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return text; }
    }

    static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int malloc_trim(nuint pad);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mallopt")]
    static extern int mallopt(int param, int value);

    // blocks of this size or more are mapped from the system on their own and given back when freed
    const int MapAloneFrom = 128 << 10;

    /// <summary>Called before the window opens: the C allocator keeps two pools instead of one per thread
    /// that ever allocated (the rasteriser's and the software GL's threads), which keeps freed memory
    /// from piling up in pools that are never used again; and every large block (a texture, a picture's
    /// pixels, a rasteriser's surface) is mapped on its own and goes back to the system when it is freed.
    /// (By itself the allocator raises that threshold to the size of the largest block freed, up to 32 MB,
    /// after which textures come from the pools, where what they leave when they go is seldom given back.)</summary>
    public static void LimitAllocatorPools()
    {
        const int M_ARENA_MAX = -8, M_MMAP_THRESHOLD = -3;
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(M_ARENA_MAX, 2);
            mallopt(M_MMAP_THRESHOLD, MapAloneFrom);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Makes sure that every picture of the frame can be drawn: those never seen before are
    /// rasterised now, in parallel; those seen at another size are asked for in the background.</summary>
    public void Prepare(IEnumerable<(string picture, Vector2 raster)> needs)
    {
        // a picture finished in the background is only a better size of one already drawn: a few a frame,
        // so that uploading them never makes one frame late
        TakeFinished(UploadsPerFrame);
        urgent.Clear();
        foreach (var (picture, raster) in needs)
        {
            if (failed.ContainsKey(picture)) continue;
            var key = KeyFor(picture, raster);
            // a texture of the frame's is in use in this frame, drawn or not (a clear one fading in)
            if (textures.TryGet(key, out _) || inFlight.Contains(key) || urgent.Contains(key)) continue;
            if (Nearest(picture, raster, out var near, out bool good))
            {
                textures.TryGet(near, out _);
                if (!good) Request(key);
                continue;
            }
            urgent.Add(key);
        }
        // what was loaded while the window opened goes to its texture at once
        for (int i = urgent.Count - 1; i >= 0; i--)
        {
            if (!preloaded.TryGetValue(urgent[i], out var early) || !early.IsCompleted) continue;
            if (early.IsCompletedSuccessfully && early.Result == null) continue; // on the disk: read below
            preloaded.TryRemove(urgent[i], out _);
            if (early.IsCompletedSuccessfully) Accept(urgent[i], early.Result, null);
            else Accept(urgent[i], null, early.Exception?.InnerException);
            urgent.RemoveAt(i);
        }
        if (urgent.Count == 0)
        {
            DropPreloaded();
            return;
        }
        // Each picture goes to the texture as soon as it is loaded and its pixels are let go: the loaders
        // wait when a few are ready and not yet taken, so a scene's pictures are never all held at once.
        int workers = Math.Clamp(Environment.ProcessorCount, 1, MaxInFlight);
        using var ready = new BlockingCollection<(int index, MipChain? pixels, Exception? error)>(2);
        var loading = Task.Run(() =>
        {
            try
            {
                Parallel.For(0, urgent.Count, new ParallelOptions { MaxDegreeOfParallelism = workers }, i =>
                {
                    try
                    {
                        var key = urgent[i];
                        var chain = (preloaded.TryRemove(key, out var early) ? early.GetAwaiter().GetResult() : null)
                            ?? source.LoadChain(key.Picture, key.Width, key.Height);
                        ready.Add((i, chain, null));
                    }
                    catch (Exception e) { ready.Add((i, null, e)); }
                });
            }
            finally
            {
                ready.CompleteAdding();
            }
        });
        foreach (var (index, pixels, error) in ready.GetConsumingEnumerable())
            Accept(urgent[index], pixels, error);
        loading.GetAwaiter().GetResult();
        DropPreloaded();
    }

    /// <summary>Lets go of what was loaded early and not asked for (the window's size was not the one expected).</summary>
    void DropPreloaded()
    {
        if (preloaded.IsEmpty) return;
        foreach (var early in preloaded.Values) early.ContinueWith(t => t.Result?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
        preloaded.Clear();
    }

    void Request(ArtKey key)
    {
        // asked again in a later frame when the loaders are busy; never twice at once
        if (inFlight.Count >= MaxInFlight || !inFlight.Add(key)) return;
        Task.Run(() =>
        {
            try { finished.Enqueue((key, source.LoadChain(key.Picture, key.Width, key.Height), null)); }
            catch (Exception e) { finished.Enqueue((key, null, e)); }
        });
    }

    /// <summary>Uploads pictures that the background has finished, at most <paramref name="max"/>.</summary>
    public void TakeFinished(int max)
    {
        bool took = false;
        while (max-- > 0 && finished.TryDequeue(out var done))
        {
            inFlight.Remove(done.key);
            Accept(done.key, done.pixels, done.error);
            loadedSinceRelease = true;
            took = true;
        }
        // the last picture loaded in the background: what reading them left goes after this frame
        if (took && inFlight.Count == 0) releasePending = true;
    }

    /// <summary>Makes the picture's texture and lets go of its pixels.</summary>
    void Accept(ArtKey key, MipChain? pixels, Exception? error)
    {
        using (pixels) AcceptPixels(key, pixels, error);
    }

    void AcceptPixels(ArtKey key, MipChain? pixels, Exception? error)
    {
        if (pixels == null)
        {
            if (failed.TryAdd(key.Picture, error?.Message ?? "unknown"))
                log.Write($"art: {key.Picture} cannot be drawn, showing a placeholder: {error?.Message}");
            return;
        }
        var tex = Upload(pixels);
        if (tex.Id == 0)
        {
            if (failed.TryAdd(key.Picture, "no texture"))
                log.Write($"art: {key.Picture} could not be made into a texture, showing a placeholder");
            return;
        }
        textures.Add(key, tex, (long)pixels.Width * pixels.Height);
        if (source.CanReadBack(key.Picture, key.Width, key.Height)) readBack.Add(key);
        if (pixels.Opaque) opaque.Add(tex.Id);
        else opaque.Remove(tex.Id);
        var v = pixels.Visible;
        if (v.Width == pixels.Width && v.Height == pixels.Height) visible.Remove(tex.Id);
        else visible[tex.Id] = v;
        if (!sizes.TryGetValue(key.Picture, out var list)) sizes[key.Picture] = list = new List<ArtKey>();
        if (!list.Contains(key)) list.Add(key);
        // A picture that grows (a panel popping up) passes through many sizes: the smaller ones are let go,
        // as the new one draws them well (and a picture that shrinks far asks for its size again).
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var other = list[i];
            if (other != key && (long)other.Width * other.Height < (long)key.Width * key.Height) textures.Remove(other);
        }
    }

    public static unsafe Texture2D Upload(MipChain pixels)
    {
        Texture2D tex;
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels.Pointer,
                Width = pixels.Width,
                Height = pixels.Height,
                Mipmaps = pixels.Levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        if (tex.Id == 0) return tex;
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        if (pixels.Levels > 1) Settle(tex);
        return tex;
    }

    /// <summary>Draws nothing with a new texture that has smaller levels: the software GL keeps its largest
    /// level apart from the others, and so twice, until it is first drawn with (a scene's pictures, all
    /// uploaded before its first frame, took almost twice their memory until then).</summary>
    public static void Settle(Texture2D texture)
    {
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, 0, 0), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The texture to draw a picture with at this size; false when the picture failed or has no
    /// texture yet (the caller draws a placeholder).</summary>
    public bool TryGet(string picture, Vector2 raster, out Texture2D texture)
    {
        texture = default;
        if (failed.ContainsKey(picture)) return false;
        var key = KeyFor(picture, raster);
        if (textures.TryGet(key, out texture)) return true;
        if (!Nearest(picture, raster, out var near, out bool good)) return false;
        if (!good) Request(key);
        return textures.TryGet(near, out texture);
    }

    /// <summary>Every pixel of this texture is opaque.</summary>
    public bool IsOpaque(Texture2D texture) => opaque.Contains(texture.Id);

    /// <summary>The part of the texture that is not fully clear, in its pixels.</summary>
    public (int X, int Y, int Width, int Height) VisiblePart(Texture2D texture) =>
        visible.TryGetValue(texture.Id, out var v) ? v : (0, 0, texture.Width, texture.Height);

    /// <summary>The loaded size of a picture that suits a drawn size best: the smallest that is not smaller,
    /// else the largest. <paramref name="good"/> says it is close enough not to ask for another.</summary>
    bool Nearest(string picture, Vector2 raster, out ArtKey best, out bool good)
    {
        best = default;
        good = false;
        if (!sizes.TryGetValue(picture, out var list) || list.Count == 0) return false;
        raster = Fitted(picture, raster);
        if (list[0].Width == 0) { best = list[0]; good = true; return true; } // a raster picture
        bool found = false;
        foreach (var k in list)
        {
            bool covers = k.Width >= raster.X - 0.5f && k.Height >= raster.Y - 0.5f;
            bool bestCovers = found && best.Width >= raster.X - 0.5f && best.Height >= raster.Y - 0.5f;
            if (!found
                || (covers && (!bestCovers || (long)k.Width * k.Height < (long)best.Width * best.Height))
                || (!covers && !bestCovers && (long)k.Width * k.Height > (long)best.Width * best.Height))
            {
                best = k;
                found = true;
            }
        }
        good = best.Width >= raster.X - 0.5f && best.Height >= raster.Y - 0.5f
            && best.Width <= MathF.Max(16, raster.X * Slack) && best.Height <= MathF.Max(16, raster.Y * Slack);
        return true;
    }

    /// <summary>Ends the frame: keeps texture memory within its budget, which follows the screen: a scene's
    /// pictures take up to about five screens of pixels, and the sizes that pictures pass through as
    /// they grow and shrink come on top.</summary>
    public void EndFrame()
    {
        if (++framesSinceRelease >= ReleaseEvery && loadedSinceRelease)
        {
            // pictures loaded in the background left memory behind on the loading threads
            framesSinceRelease = 0;
            loadedSinceRelease = false;
            TrimNativeHeap();
        }
        long screen = (long)Raylib.GetRenderWidth() * Raylib.GetRenderHeight();
        textures.MaxPixels = Math.Min(maxPixels, Math.Max(MinBudget, ScreensOfPixels * screen));
        textures.Trim();
        textures.Trim(Math.Min(textures.MaxPixels, ScreensFromDisk * screen), givenBack);
    }

    public void Dispose()
    {
        while (finished.TryDequeue(out var done)) done.pixels?.Dispose();
        textures.Clear();
        sizes.Clear();
        readBack.Clear();
    }
}
