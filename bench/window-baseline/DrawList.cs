using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

/// <summary>The bare program's second use: draws a frame's list of drawings written by the game window
/// (--draw-list), again and again, the plain way: every line with premultiplied blending, each picture from a
/// texture of the same pixel size (a soft disc, with its mipmaps), each rectangle as a rectangle, each text as
/// a line of as many letters. Writes each frame's number and milliseconds since the one before.</summary>
static class DrawList
{
    readonly record struct Line(string Kind, int TexW, int TexH, Vector2 Centre, Vector2 Size, float Rotation, Color Colour, float Fill);

    public static void Run(string path, int frames, int width, int height, string? frameTimes)
    {
        var lines = File.ReadAllLines(path).Where(l => l.Length > 0).Select(Parse).ToList();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "baseline");
        // one texture for each drawing, as the game has one for each picture (its hidden ones aside)
        var textures = new Dictionary<int, Texture2D>();
        for (int n = 0; n < lines.Count; n++)
        {
            var l = lines[n];
            if (l.TexW > 0)
            {
                var image = Raylib.GenImageGradientRadial(l.TexW, l.TexH, 0.6f, new Color(200, 150, 120, 255), new Color(0, 0, 0, 0));
                Raylib.ImageAlphaPremultiply(ref image);
                var t = Raylib.LoadTextureFromImage(image);
                Raylib.GenTextureMipmaps(ref t);
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(t, TextureWrap.Clamp);
                Raylib.UnloadImage(image);
                textures[n] = t;
            }
        }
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
            for (int n = 0; n < lines.Count; n++)
            {
                var l = lines[n];
                float w = MathF.Abs(l.Size.X), h = MathF.Abs(l.Size.Y);
                var dest = new Rectangle(l.Centre.X, l.Centre.Y, w * l.Fill, h);
                var origin = new Vector2(w / 2, h / 2);
                if (l.TexW > 0)
                {
                    var t = textures[n];
                    Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width * l.Fill * MathF.Sign(l.Size.X), t.Height * MathF.Sign(l.Size.Y)), dest, origin, l.Rotation, l.Colour);
                }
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
