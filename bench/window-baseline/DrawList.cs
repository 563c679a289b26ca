using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

/// <summary>The bare program's second use: draws again the frames that the game window drew and wrote with
/// --draw-list (the game's own play of a room), one after the other, the plain way: every drawing with
/// premultiplied blending, each picture from a texture of the same pixel size (a soft disc, with its
/// mipmaps), each rectangle as a rectangle, each text as a line of letters. Writes each frame's number and
/// milliseconds since the one before.</summary>
static class DrawList
{
    readonly record struct Line(string Kind, int TexW, int TexH, Vector2 Centre, Vector2 Size, float Rotation, Color Colour, float Fill);

    public static void Run(string path, int frames, int width, int height, string? frameTimes)
    {
        var list = new List<List<Line>>();
        foreach (var text in File.ReadLines(path))
        {
            if (text.StartsWith("frame ", StringComparison.Ordinal)) list.Add(new List<Line>());
            else if (text.Length > 0 && list.Count > 0) list[^1].Add(Parse(text));
        }
        if (list.Count == 0) throw new InvalidOperationException($"{path} holds no frames");
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "baseline");

        // the textures: as many of each size as one frame draws at most, as the game has one for each picture
        var textures = new Dictionary<(int w, int h, int n), Texture2D>();
        Texture2D TextureFor(int w, int h, int n)
        {
            if (textures.TryGetValue((w, h, n), out var t)) return t;
            var image = Raylib.GenImageGradientRadial(w, h, 0.6f, new Color(200, 150, 120, 255), new Color(0, 0, 0, 0));
            Raylib.ImageAlphaPremultiply(ref image);
            t = Raylib.LoadTextureFromImage(image);
            Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            Raylib.UnloadImage(image);
            return textures[(w, h, n)] = t;
        }
        var plans = list.Select(lines =>
        {
            var seen = new Dictionary<(int, int), int>();
            return lines.Select(l =>
            {
                if (l.TexW == 0) return (l, default(Texture2D));
                int n = seen.GetValueOrDefault((l.TexW, l.TexH));
                seen[(l.TexW, l.TexH)] = n + 1;
                return (l, TextureFor(l.TexW, l.TexH, n));
            }).ToArray();
        }).ToArray();

        var times = new List<string>();
        var watch = Stopwatch.StartNew();
        double last = 0;
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            double now = watch.Elapsed.TotalMilliseconds;
            if (f > 0) times.Add(string.Create(CultureInfo.InvariantCulture, $"{f} {now - last:0.000}"));
            last = now;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(247, 242, 235, 255));
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            foreach (var (l, t) in plans[f % plans.Length])
            {
                float w = MathF.Abs(l.Size.X), h = MathF.Abs(l.Size.Y);
                var dest = new Rectangle(l.Centre.X, l.Centre.Y, w * l.Fill, h);
                var origin = new Vector2(w / 2, h / 2);
                if (l.TexW > 0)
                    Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width * l.Fill * MathF.Sign(l.Size.X), t.Height * MathF.Sign(l.Size.Y)), dest, origin, l.Rotation, l.Colour);
                else if (l.Kind == "text")
                    Raylib.DrawText("Tidy House", (int)(l.Centre.X - w / 2), (int)(l.Centre.Y - h / 4), Math.Max(10, (int)(h / 2)), l.Colour);
                else Raylib.DrawRectanglePro(dest, origin, l.Rotation, l.Colour);
            }
            Raylib.EndBlendMode();
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        if (frameTimes != null) File.WriteAllLines(frameTimes, times);
    }

    static Line Parse(string text)
    {
        var p = text.Split(' ');
        float F(int i) => float.Parse(p[i], CultureInfo.InvariantCulture);
        float a = F(11);
        var colour = new Color((byte)(F(8) * a * 255), (byte)(F(9) * a * 255), (byte)(F(10) * a * 255), (byte)(a * 255));
        return new Line(p[0], int.Parse(p[1], CultureInfo.InvariantCulture), int.Parse(p[2], CultureInfo.InvariantCulture),
            new Vector2(F(3), F(4)), new Vector2(F(5), F(6)), F(7), colour, Math.Clamp(F(12), 0, 1));
    }
}
