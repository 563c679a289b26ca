namespace TidyHouse.Desktop.Window;

/// <summary>Breaks text into the lines drawn in a text's rectangle: at each new line, and between words
/// where a line would grow wider than the rectangle. A single word wider than the rectangle keeps its own
/// line rather than being cut. A text that would still run out of its rectangle is drawn smaller until it
/// fits (<see cref="Fit"/>).</summary>
public static class TextLayout
{
    /// <summary>Height of a line as a multiple of the letter height.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>Letters are never drawn smaller than this many pixels, fitting or not.</summary>
    public const float SmallestPixels = 8;

    /// <summary>The letter size and lines with which a text fits its rectangle: the given size when it
    /// fits, else the largest of a few smaller steps that does. <paramref name="measure"/> gives a line's
    /// width at the given size; widths are taken to shrink with the letters.</summary>
    public static (float Pixels, List<string> Lines) Fit(string text, float width, float height, float pixels,
        Func<string, float> measure)
    {
        float scale = 1;
        while (true)
        {
            float s = scale;
            var lines = Lines(text, width, line => measure(line) * s);
            float px = pixels * scale;
            bool tall = lines.Count * px * LineHeight > height + 0.5f;
            bool wide = width > 0 && lines.Any(l => measure(l) * s > width + 0.5f);
            if ((!tall && !wide) || height <= 0 || px * 0.92f < SmallestPixels) return (px, lines);
            scale *= 0.92f;
        }
    }

    public static List<string> Lines(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var words = paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                lines.Add("");
                continue;
            }
            var line = words[0];
            for (int i = 1; i < words.Length; i++)
            {
                var longer = line + " " + words[i];
                if (maxWidth > 0 && measure(longer) > maxWidth)
                {
                    lines.Add(line);
                    line = words[i];
                }
                else line = longer;
            }
            lines.Add(line);
        }
        return lines;
    }
}
