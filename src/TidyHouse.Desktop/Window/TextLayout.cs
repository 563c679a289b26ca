namespace TidyHouse.Desktop.Window;

/// <summary>Breaks text into the lines drawn in a text's rectangle: at each new line, and between words
/// where a line would grow wider than the rectangle. A single word wider than the rectangle keeps its own
/// line rather than being cut.</summary>
public static class TextLayout
{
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
