/*
 * Tests how ArtSource turns picture files into pixels and keeps drawn vector pictures in a cache
 * on disk, and how MipChain builds smaller levels from pixels. Every test works in a temporary
 * folder of its own that holds art/halves.svg, with the cache beneath it. A second ArtSource on
 * the same folder plays the part of a new start of the program, and its Rasterised count tells a
 * picture drawn from one read back. Warm makes the one good cache file that some tests then
 * replace or crowd out. The remaining tests cover failures, size limits and size steps.
 */
using SkiaSharp;
using TidyHouse.Desktop.Window;

namespace TidyHouse.Tests.Window;

public sealed class ArtSourceTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so the random name gives each case its own
    /// folder and cases running side by side do not meet.
    /// </summary>
    readonly string scenes = Path.Combine(Path.GetTempPath(), "tidy-art-" + Guid.NewGuid().ToString("N"));
    string Cache => Path.Combine(scenes, "cache");

    public ArtSourceTests()
    {
        Directory.CreateDirectory(Path.Combine(scenes, "art"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "fixtures", "window", "art", "halves.svg"), Path.Combine(scenes, "art", "halves.svg"));
    }

    public void Dispose() => Directory.Delete(scenes, recursive: true);

    /// <summary>
    /// Rows follow each other without padding, four bytes a pixel: in a picture 40 wide, the pixel
    /// (35, 10) starts at byte (10 × 40 + 35) × 4 = 1740.
    /// </summary>
    static (byte r, byte g, byte b, byte a) At(PixelData p, int x, int y)
    {
        int i = (y * p.Width + x) * 4;
        return (p.Rgba[i], p.Rgba[i + 1], p.Rgba[i + 2], p.Rgba[i + 3]);
    }

    [Fact]
    public void A_vector_picture_is_rasterised_at_the_size_asked_and_read_back_from_the_disk_on_a_second_start()
    {
        var first = new ArtSource(scenes, Cache);
        var wide = first.Load("art/halves.svg", 40, 20);
        Assert.Equal((40, 20), (wide.Width, wide.Height));
        Assert.Equal((255, 255, 0, 255), At(wide, 5, 10));   // the left half is yellow
        Assert.Equal((0, 255, 255, 255), At(wide, 35, 10));  // the right half cyan
        var tall = first.Load("art/halves.svg", 16, 64);      // stretched to the shape asked for
        Assert.Equal((255, 255, 0, 255), At(tall, 2, 60));
        // Two sizes are two drawings and two files: the second request is not served by scaling
        // the first.
        Assert.Equal(2, first.Rasterised);
        Assert.Equal(2, Directory.GetFiles(Cache).Length);

        var second = new ArtSource(scenes, Cache);
        Assert.Equal(wide.Rgba, second.Load("art/halves.svg", 40, 20).Rgba);
        Assert.Equal(0, second.Rasterised);

        // new content under the same name is a new picture
        File.WriteAllText(Path.Combine(scenes, "art", "halves.svg"),
            "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 10 10'><rect width='10' height='10' fill='#ff0000'/></svg>");
        // Name and size are unchanged, so only a lookup that depends on the picture's content can
        // miss here. The old yellow and cyan file must not answer.
        var third = new ArtSource(scenes, Cache);
        Assert.Equal((255, 0, 0, 255), At(third.Load("art/halves.svg", 40, 20), 5, 10));
        Assert.Equal(1, third.Rasterised);
    }

    [Fact]
    public void A_picture_put_on_the_disk_ahead_is_drawn_once_and_then_read_back()
    {
        var source = new ArtSource(scenes, Cache);
        Assert.False(source.CanReadBack("art/halves.svg", 40, 20));
        Assert.True(source.EnsureOnDisk("art/halves.svg", 40, 20));
        Assert.True(source.EnsureOnDisk("art/halves.svg", 40, 20));
        Assert.Equal(1, source.Rasterised);
        Assert.True(source.CanReadBack("art/halves.svg", 40, 20));
        Assert.False(source.CanReadBack("art/halves.svg", 41, 20)); // another size is not there
        Assert.Equal((0, 255, 255, 255), At(source.Load("art/halves.svg", 40, 20), 35, 10));
        Assert.Equal(1, source.Rasterised);

        // a cache file cut short is not one
        var file = Directory.GetFiles(Cache).Single();
        // The whole file has 40 × 20 × 4 = 3200 bytes of pixels and a header, so 100 bytes cannot
        // hold the picture.
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..100]);
        Assert.False(source.CanReadBack("art/halves.svg", 40, 20));

        // no cache, or one that cannot be written, cannot give pictures back; a broken picture says why
        Assert.False(new ArtSource(scenes, cacheDirectory: null).EnsureOnDisk("art/halves.svg", 40, 20));
        File.WriteAllText(Path.Combine(scenes, "blocked"), "a file where the cache folder would be");
        Assert.False(new ArtSource(scenes, Path.Combine(scenes, "blocked")).EnsureOnDisk("art/halves.svg", 40, 20));
        File.WriteAllText(Path.Combine(scenes, "art", "broken.svg"), "<svg xmlns='http://www.w3.org/2000/svg'><rect");
        Assert.Throws<ArtException>(() => source.EnsureOnDisk("art/broken.svg", 40, 20));
    }

    /// <summary>
    /// Makes a named pipe and returns 0 on success. The mode is a set of permission bits,
    /// customarily written in octal: 644 in base 8 is 420.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MakeFifo(string path, uint mode);

    static string Sum(string file) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(file)));

    /// <summary>The cache file of halves.svg at 40×20, made by a first start.</summary>
    string Warm()
    {
        Assert.True(new ArtSource(scenes, Cache).EnsureOnDisk("art/halves.svg", 40, 20));
        return Directory.GetFiles(Cache).Single();
    }

    public static TheoryData<string> InPlaceOfACacheFile => new() { "a pipe", "a link to a cache file elsewhere", "a folder", "random pixels", "another picture's file" };

    [Theory]
    [MemberData(nameof(InPlaceOfACacheFile))]
    public async Task What_is_not_a_cache_file_of_its_own_is_never_read_and_the_picture_is_drawn_again(string what)
    {
        // mkfifo comes from libc, so on Windows this case ends here without checking anything.
        if (OperatingSystem.IsWindows() && what == "a pipe") return;
        var file = Warm();
        var good = File.ReadAllBytes(file);
        var elsewhere = Path.Combine(scenes, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        File.Delete(file);
        switch (what)
        {
            case "a pipe": Assert.Equal(0, MakeFifo(file, Convert.ToUInt32("644", 8))); break;
            case "a link to a cache file elsewhere":
                File.WriteAllBytes(Path.Combine(elsewhere, "kept"), good);
                File.CreateSymbolicLink(file, Path.Combine(elsewhere, "kept"));
                break;
            case "a folder": Directory.CreateDirectory(file); break;
            case "random pixels":
                var noise = (byte[])good.Clone();
                // The first 32 bytes and the length stay right and only the rest is noise, so the
                // pixels themselves have to be checked. The fixed seed gives the same noise on
                // each run.
                new Random(7).NextBytes(noise.AsSpan(32));
                File.WriteAllBytes(file, noise);
                break;
            case "another picture's file":
                // the same size of a picture of one colour, header and all, under halves' name
                File.WriteAllText(Path.Combine(scenes, "art", "red.svg"),
                    "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 10 10'><rect width='10' height='10' fill='#ff0000'/></svg>");
                // This file is sound in itself and of the right size, but belongs to another
                // picture; reading it would give red where cyan is expected.
                var other = new ArtSource(scenes, elsewhere);
                Assert.True(other.EnsureOnDisk("art/red.svg", 40, 20));
                File.Copy(Directory.GetFiles(elsewhere).Single(), file);
                break;
        }
        // Taken once the false file is in place, so it covers the target of the link and the red
        // picture's file. In the other cases the folder is empty and so are both dictionaries.
        var sums = Directory.GetFiles(elsewhere).ToDictionary(f => f, Sum);
        var log = new TidyHouse.Platform.Core.Engine().Log;
        var source = new ArtSource(scenes, Cache) { Log = log };

        // a pipe opened to read would wait for a writer for good: a guard, far beyond a load
        var pixels = await Task.Run(() => source.Load("art/halves.svg", 40, 20)).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal((0, 255, 255, 255), At(pixels, 35, 10));
        Assert.Equal(1, source.Rasterised);
        Assert.Single(log.Recent, l => l.Contains("the picture is drawn again"));
        Assert.Equal(sums, Directory.GetFiles(elsewhere).ToDictionary(f => f, Sum)); // nothing elsewhere changed
        // Drawing is repeatable, so the new file equals the first byte for byte. For a folder in
        // the way no file is expected in its place.
        if (what != "a folder") Assert.Equal(good, File.ReadAllBytes(file)); // made again, in its place
    }

    public static TheoryData<string> LinkedFolders => new() { "cache", "cache/art" };

    [Theory]
    [MemberData(nameof(LinkedFolders))]
    public void A_cache_folder_reached_through_a_link_is_not_used(string linked)
    {
        var photos = Path.Combine(scenes, "photos");
        Directory.CreateDirectory(photos);
        File.WriteAllText(Path.Combine(photos, "holiday.jpg"), "a photo");
        File.SetLastWriteTimeUtc(Path.Combine(photos, "holiday.jpg"), DateTime.UtcNow.AddYears(-2));
        var data = Path.Combine(scenes, "data");
        // Makes only the parent of the link: data in the first case, data/cache in the second. So
        // the link is once a folder above the cache folder and once the cache folder itself.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(data, linked))!);
        Directory.CreateSymbolicLink(Path.Combine(data, linked), photos);

        // With a limit of one byte, and a photo two years old, any clearing that went through the
        // link would take the photo.
        var source = new ArtSource(scenes, Path.Combine(data, "cache", "art"), cacheLimitBytes: 1);
        Assert.Contains("is a link", source.CacheProblem);
        Assert.False(source.EnsureOnDisk("art/halves.svg", 40, 20));
        Assert.Equal((0, 255, 255, 255), At(source.Load("art/halves.svg", 40, 20), 35, 10));
        Assert.Equal(["holiday.jpg"], Directory.GetFileSystemEntries(photos).Select(Path.GetFileName));
        Assert.Equal("a photo", File.ReadAllText(Path.Combine(photos, "holiday.jpg")));
    }

    [Fact]
    public void The_cache_keeps_under_its_limit_letting_its_own_least_used_files_go_and_nothing_else()
    {
        var file = Warm();
        long one = new FileInfo(file).Length; // 40×20 pixels and a header
        var name = Path.GetFileNameWithoutExtension(file);
        // Each name misses the cache's own pattern in one way: its ending, its letter case, its
        // beginning, or a part number shorter than the sixteen digits used below. At four times
        // the size of a cache file, they would also upset the limit if they were counted.
        string[] foreign = ["notes.txt", name + ".pixels.bak", name + ".PIXELS", "x" + name + ".pixels", name + ".pixels.1234.part"];
        foreach (var f in foreign) File.WriteAllBytes(Path.Combine(Cache, f), new byte[4 * one]);
        // a file of the older format, and a piece of a write cut off yesterday: the cache's own, no longer used
        File.WriteAllBytes(Path.Combine(Cache, name.Replace("40x20", "41x20") + ".rgba"), new byte[100]);
        var piece = Path.Combine(Cache, name + ".pixels.00112233aabbccdd.part");
        File.WriteAllBytes(piece, new byte[100]);
        var old = DateTime.UtcNow.AddDays(-1);
        foreach (var f in Directory.GetFiles(Cache)) File.SetLastWriteTimeUtc(f, old);
        var sums = foreign.ToDictionary(f => f, f => Sum(Path.Combine(Cache, f)));

        // room for about four files of halves' pixels: a new size written past the limit lets the least
        // recently used go; an hour passes between one size and the next
        long limit = 4 * one + one / 2;
        // Traced: 40×20 and the first three sizes make four files. The fourth size makes five, 5 ×
        // one against 4.5 × one, so 20×40, unused for longest, has to go; the fifth size does the
        // same to 10×80.
        var source = new ArtSource(scenes, Cache, cacheLimitBytes: limit);
        (int w, int h)[] sizes = [(20, 40), (10, 80), (80, 10), (50, 16), (16, 50), (32, 25)]; // 800 pixels each
        string[] Own() => Directory.GetFiles(Cache, name[..24] + "-*.pixels").Select(Path.GetFileName).Order().ToArray()!;
        foreach (var (w, h) in sizes)
        {
            Assert.True(source.EnsureOnDisk("art/halves.svg", w, h));
            Assert.InRange(Own().Sum(f => new FileInfo(Path.Combine(Cache, f)).Length), 0, limit);
            Assert.Contains($"{name[..24]}-{w}x{h}.pixels", Own()); // the newest stays
            source.Load("art/halves.svg", 40, 20); // read back, and so recently used, every time
            // Ageing all files alike keeps their order and puts the next write clearly after them,
            // whatever the resolution of the file times.
            foreach (var f in Directory.GetFiles(Cache)) File.SetLastWriteTimeUtc(f, File.GetLastWriteTimeUtc(f).AddHours(-1));
        }
        Assert.Contains($"{name[..24]}-40x20.pixels", Own());
        Assert.DoesNotContain($"{name[..24]}-20x40.pixels", Own()); // the least recently used went first
        Assert.DoesNotContain($"{name[..24]}-10x80.pixels", Own());
        // Had 40×20 been let go, the next Load would have drawn it again and the count would be
        // above six.
        Assert.Equal(sizes.Length, source.Rasterised); // halves at 40×20 was drawn before, and only read since
        Assert.Equal(sums, foreign.ToDictionary(f => f, f => Sum(Path.Combine(Cache, f))));
        Assert.Equal(Own().Length + foreign.Length, Directory.GetFiles(Cache).Length); // the old file and the piece went
    }

    [Fact]
    public void A_raster_picture_comes_at_its_own_size_premultiplied()
    {
        var info = new SKImageInfo(3, 2, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using (var bitmap = new SKBitmap(info))
        {
            bitmap.Erase(new SKColor(200, 100, 50, 128));
            using var file = File.Create(Path.Combine(scenes, "art", "spot.png"));
            bitmap.Encode(file, SKEncodedImageFormat.Png, 100);
        }
        // The 300×300 asked for has no effect on a raster file. Premultiplying turns 200 into 200
        // × 128 / 255, about 100, and likewise 100 into 50 and 50 into 25; the ranges below allow
        // one either way for rounding.
        var spot = new ArtSource(scenes, Cache).Load("art/spot.png", 300, 300);
        Assert.Equal((3, 2), (spot.Width, spot.Height));
        var (r, g, b, a) = At(spot, 1, 1);
        Assert.Equal(128, a);
        Assert.InRange(r, 99, 101);  // 200 at half alpha
        Assert.InRange(g, 49, 51);
        Assert.InRange(b, 24, 26);
    }

    /// <summary>
    /// With null no file is written, so the first row is the missing picture. The others are XML
    /// cut off inside a tag, XML with another root, and plain text under a raster name.
    /// </summary>
    [Theory]
    [InlineData("art/nowhere.svg", null)]
    [InlineData("art/broken.svg", "<svg xmlns='http://www.w3.org/2000/svg'><rect")]
    [InlineData("art/page.svg", "<html><body/></html>")]
    [InlineData("art/noise.png", "not a picture")]
    public void A_picture_that_cannot_be_drawn_fails_with_its_reason(string picture, string? content)
    {
        if (content != null) File.WriteAllText(Path.Combine(scenes, picture), content);
        var e = Assert.Throws<ArtException>(() => new ArtSource(scenes, Cache).Load(picture, 32, 32));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    /// <summary>
    /// The array holds width and height of each level in turn. Halving rounds down but not below 1:
    /// 5×3, 2×1, 1×1 are three levels and (15 + 2 + 1) × 4 = 72 bytes.
    /// </summary>
    [Theory]
    [InlineData(5, 3, new[] { 5, 3, 2, 1, 1, 1 })]
    [InlineData(8, 8, new[] { 8, 8, 4, 4, 2, 2, 1, 1 })]
    [InlineData(1, 4, new[] { 1, 4, 1, 2, 1, 1 })]
    public void Mipmaps_halve_down_to_one_pixel_and_keep_the_mean_colour(int w, int h, int[] sizes)
    {
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            // a checkerboard of opaque white and clear
            byte v = (byte)(((i % w) + (i / w)) % 2 == 0 ? 255 : 0);
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = rgba[i * 4 + 3] = v;
        }
        var chain = MipChain.Build(new PixelData(w, h, rgba));
        Assert.Equal(sizes.Length / 2, chain.Levels);
        Assert.Equal(Enumerable.Range(0, chain.Levels).Sum(l => sizes[2 * l] * sizes[2 * l + 1] * 4), chain.Data.Length);
        Assert.Equal(rgba, chain.Data[..rgba.Length].ToArray());
        // Only with both sides even does each 2×2 block hold two white and two clear pixels, with
        // a mean of 127.5; among the rows that is 8×8. Its further levels average nearly equal
        // values and stay in the range.
        if (w % 2 == 0 && h % 2 == 0)
            Assert.All(chain.Data[rgba.Length..].ToArray(), b => Assert.InRange(b, 127, 128)); // every 2×2 block is half white
        Assert.False(chain.Opaque);

        // the same size all opaque but for the last pixel, then all opaque
        Array.Fill(rgba, (byte)255);
        rgba[^1] = 254;
        Assert.False(MipChain.Build(new PixelData(w, h, rgba)).Opaque);
        rgba[^1] = 255;
        var full = MipChain.Build(new PixelData(w, h, rgba));
        Assert.True(full.Opaque);
        Assert.Equal((0, 0, w, h), full.Visible);

        // the part that is not clear: one faint pixel at the last column, none, one in the middle
        Array.Clear(rgba);
        // Visible gives x, y, width and height. The index is the alpha byte of the last pixel,
        // byte 59 for 5×3, and even an alpha of 1 counts as visible.
        rgba[((h - 1) * w + w - 1) * 4 + 3] = 1;
        Assert.Equal((w - 1, h - 1, 1, 1), MipChain.Build(new PixelData(w, h, rgba)).Visible);
        Array.Clear(rgba);
        Assert.Equal((0, 0, 0, 0), MipChain.Build(new PixelData(w, h, rgba)).Visible);
        rgba[((h / 2) * w + w / 2) * 4 + 3] = 200;
        Assert.Equal((w / 2, h / 2, 1, 1), MipChain.Build(new PixelData(w, h, rgba)).Visible);
    }

    /// <summary>
    /// Zero stands for no limit. The rows also cover a comment with a similar tag, spaces round the
    /// equals sign, an attribute name that only ends alike, and a number above MaxSide, which is
    /// cut down to it.
    /// </summary>
    [Theory]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' data-raster-max='16' viewBox='0 0 16 9'>", 16)]
    [InlineData("<?xml version='1.0'?>\n<!-- a <svgs note -->\n<svg\n  data-raster-max = \"256\">", 256)]
    [InlineData("<svg viewBox='0 0 16 9'><g data-raster-max='16'/>", 0)] // only the root's counts
    [InlineData("<svg data-raster-max='many'>", 0)]
    [InlineData("<svg xdata-raster-max='16'>", 0)]
    [InlineData("<svg data-raster-max='99999'>", ArtSource.MaxSide)]
    public void A_picture_without_fine_detail_says_how_many_pixels_it_needs(string start, int limit) =>
        Assert.Equal(limit, ArtSource.LimitIn(start));

    [Fact]
    public void A_limited_picture_is_rasterised_smaller_in_its_shape_and_others_as_shown()
    {
        File.WriteAllText(Path.Combine(scenes, "art", "plain.svg"),
            "<svg xmlns='http://www.w3.org/2000/svg' data-raster-max='16' viewBox='0 0 16 9'><rect width='16' height='9' fill='#5B3A29'/></svg>");
        var source = new ArtSource(scenes, Cache);
        Assert.Equal(16, source.RasterLimit("art/plain.svg"));
        Assert.Equal(0, source.RasterLimit("art/halves.svg"));
        Assert.Equal(0, source.RasterLimit("art/nowhere.svg"));
        // The longer side is brought to the limit and the other follows: 16 × 768 / 1536 = 8. A
        // limit of 0 leaves the size alone.
        Assert.Equal(new System.Numerics.Vector2(16, 8), ArtSource.Fit(new(1536, 768), 16));
        Assert.Equal(new System.Numerics.Vector2(4, 12), ArtSource.Fit(new(4, 12), 16));   // already small enough
        Assert.Equal(new System.Numerics.Vector2(1536, 768), ArtSource.Fit(new(1536, 768), 0));
    }

    [Fact]
    public void Raster_sizes_come_in_steps_never_more_than_a_quarter_above_the_size_shown()
    {
        var steps = new HashSet<int>();
        // Starts just above 16, because smaller sizes are raised to 16 and may then exceed the
        // quarter. Growing by one per cent a round tries many sizes between one step and the next.
        for (float px = 16.5f; px < 4096; px *= 1.01f)
        {
            int step = ArtSource.StepUp(px);
            Assert.InRange(step, px, px * 1.25f);
            steps.Add(step);
        }
        // From 16 to 4096 there are eight doublings; four steps in each and the first one make 33.
        Assert.True(steps.Count <= 4 * 8 + 1, $"{steps.Count} sizes between 16 and 4096 pixels");
        Assert.Equal(16, ArtSource.StepUp(3));
        Assert.Equal(ArtSource.MaxSide, ArtSource.StepUp(100_000));
    }
}
