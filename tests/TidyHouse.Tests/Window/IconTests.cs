using TidyHouse.Desktop.Window;

namespace TidyHouse.Tests.Window;

public class IconTests
{
    /// <summary>The icon's PNGs (for the desktop's menus and the window) are drawn from its SVG by
    /// packaging/icon/render.sh; a picture changed without drawing them again shows here. That script draws
    /// with another rasteriser than the game's, so edges differ a little (a mean of about 1.7 at 48 pixels,
    /// a few dozen values far off at 256); a moved or recoloured part differs by much more.</summary>
    [Theory]
    [InlineData(48)]
    [InlineData(128)]
    [InlineData(256)]
    public void The_icon_pictures_are_drawn_from_the_icon(int size)
    {
        var icons = new ArtSource(Path.Combine(AppContext.BaseDirectory, "icon"), cacheDirectory: null);
        var drawn = icons.Load($"tidy-house-{size}.png", 0, 0);
        var fresh = icons.Load("tidy-house.svg", size, size);
        Assert.Equal((size, size), (drawn.Width, drawn.Height));

        long total = 0;
        int far = 0;
        for (int i = 0; i < drawn.Rgba.Length; i++)
        {
            int d = Math.Abs(drawn.Rgba[i] - fresh.Rgba[i]);
            total += d;
            if (d > 48) far++;
        }
        double mean = (double)total / drawn.Rgba.Length;
        Assert.True(mean < 3 && far < drawn.Rgba.Length / 200,
            $"tidy-house-{size}.png differs from tidy-house.svg (mean {mean:0.00}, {far} values far off): run packaging/icon/render.sh");
    }
}
