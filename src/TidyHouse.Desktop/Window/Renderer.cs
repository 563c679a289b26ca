using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TidyHouse.Desktop.Window;

/// <summary>Draws a frame's list with Raylib. Every texture is premultiplied, and so is every colour
/// handed to the blender, which keeps the soft edges of pictures clean when they are scaled.</summary>
sealed class Renderer : IDisposable
{
    public static readonly Rgba Background = new(0.97f, 0.95f, 0.92f, 1);
    static readonly Rgba Placeholder = new(0.78f, 0.76f, 0.86f, 0.6f);

    /// <summary>What a placeholder looks like over an opaque colour.</summary>
    public static Rgba PlaceholderOver(Rgba under) => Rgba.Lerp(under, Placeholder with { A = 1 }, Placeholder.A) with { A = 1 };

    readonly ArtLibrary art;
    readonly FontLibrary fonts;
    readonly Texture2D dot, disc;
    readonly Shader grey;
    readonly List<(string, Vector2)> needs = new();
    bool premultiplied, greyOn;
    Vector4 scissor;

    /// <summary>Washes a picture's colours out towards grey, keeping its alpha (premultiplied colours stay
    /// premultiplied: the grey is a weighted sum of them).</summary>
    const string GreyShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(c.rgb, vec3(g), 0.85), c.a);
        }
        """;

    public Renderer(ArtLibrary art, FontLibrary fonts)
    {
        this.art = art;
        this.fonts = fonts;
        dot = MakeRound(64, soft: true);
        disc = MakeRound(256, soft: false);
        grey = Raylib.LoadShaderFromMemory(null, GreyShader);
    }

    public int Drawn { get; private set; }

    /// <summary>Prepares the frame's pictures, then draws the list over the background.</summary>
    public void Draw(List<DrawItem> items)
    {
        needs.Clear();
        foreach (var item in items)
            if (item.Kind == DrawKind.Picture && item.Picture != null) needs.Add((item.Picture, item.RasterSize));
        art.BeginFrame();
        art.Prepare(needs);

        Raylib.ClearBackground(ToColor(Background));
        Premultiplied(true);
        Drawn = 0;
        screen = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        foreach (var item in items)
        {
            // what cannot be seen costs nothing: fully clear, or wholly off the screen (software GL pays
            // for every pixel it blends)
            if (item.Kind != DrawKind.Text && (item.Color.A <= 0 || item.Fill <= 0 || OffScreen(item))) continue;
            Greyed(item.Grey);
            Scissor(item.Clip);
            switch (item.Kind)
            {
                case DrawKind.Picture:
                    if (item.Picture != null && art.TryGet(item.Picture, item.RasterSize, out var tex))
                    {
                        // a large opaque picture (the room's background) needs no blending: it is drawn
                        // straight over what is there
                        bool plain = item.Color.A >= 1 && art.IsOpaque(tex) && MathF.Abs(item.Size.X * item.Size.Y) >= LargeArea;
                        if (plain) Blending(false);
                        if (plain || item.Size.X <= 0 || item.Size.Y <= 0) Picture(tex, item);
                        else VisiblePicture(tex, item, art.VisiblePart(tex));
                        if (plain) Blending(true);
                    }
                    else Rect(item, Placeholder with { A = Placeholder.A * item.Color.A });
                    break;
                case DrawKind.Rect:
                    Rect(item, item.Color);
                    break;
                case DrawKind.Dot:
                    Picture(dot, item);
                    break;
                case DrawKind.Disc:
                    Picture(disc, item);
                    break;
                case DrawKind.Text:
                    Words(item);
                    break;
                case DrawKind.Ring:
                    Ring(item);
                    break;
            }
            Drawn++;
        }
        Greyed(false);
        Scissor(default);
        Premultiplied(false);
        art.EndFrame();
    }

    /// <summary>Keeps drawing inside the screen rectangle (left, top, width, height); width 0 lets it go.</summary>
    void Scissor(Vector4 clip)
    {
        if (clip == scissor) return;
        if (scissor.Z > 0) Raylib.EndScissorMode();
        if (clip.Z > 0)
            Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Z), (int)MathF.Ceiling(clip.W));
        scissor = clip;
    }

    void Greyed(bool on)
    {
        if (on == greyOn) return;
        if (on) Raylib.BeginShaderMode(grey);
        else Raylib.EndShaderMode();
        greyOn = on;
    }

    // pictures at least this large (in screen pixels) are worth a break in the batch to draw unblended
    const float LargeArea = 256 * 256;
    Vector2 screen;

    bool OffScreen(in DrawItem item)
    {
        // the rectangle turned any way stays within a circle of half its diagonal
        float r = 0.5f * MathF.Sqrt(item.Size.X * item.Size.X + item.Size.Y * item.Size.Y);
        return item.Centre.X + r < 0 || item.Centre.Y + r < 0 || item.Centre.X - r > screen.X || item.Centre.Y - r > screen.Y;
    }

    static void Blending(bool on)
    {
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    /// <summary>Writes the drawings of a frame after a line <c>frame N</c>, one a line, with the pixel sizes
    /// of their textures, for the benchmark's bare program: <c>KIND TEXW TEXH CX CY W H ROTATION R G B A
    /// FILL</c> (colour from 0 to 1, not premultiplied; sizes 0 for plain rectangles and text).</summary>
    public void WriteDrawList(TextWriter w, long frame, List<DrawItem> items)
    {
        try
        {
            w.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"frame {frame}"));
            foreach (var item in items)
            {
                int tw = 0, th = 0;
                if (item.Kind == DrawKind.Picture && item.Picture != null && art.TryGet(item.Picture, item.RasterSize, out var t)) (tw, th) = (t.Width, t.Height);
                else if (item.Kind == DrawKind.Dot) (tw, th) = (dot.Width, dot.Height);
                else if (item.Kind == DrawKind.Disc) (tw, th) = (disc.Width, disc.Height);
                var kind = item.Kind == DrawKind.Picture && tw == 0 ? "rect" : item.Kind.ToString().ToLowerInvariant();
                w.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"{kind} {tw} {th} {item.Centre.X:0.##} {item.Centre.Y:0.##} {item.Size.X:0.##} {item.Size.Y:0.##} {item.Rotation:0.##} " +
                    $"{item.Color.R:0.###} {item.Color.G:0.###} {item.Color.B:0.###} {item.Color.A:0.###} {item.Fill:0.###}"));
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    void Premultiplied(bool on)
    {
        if (on == premultiplied) return;
        Raylib.EndBlendMode();
        Raylib.BeginBlendMode(on ? BlendMode.AlphaPremultiply : BlendMode.Alpha);
        premultiplied = on;
    }

    static Color ToColor(Rgba c) => new(
        (byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255), (byte)MathF.Round(c.A * 255));

    static Color Premultiply(Rgba c) => ToColor(new Rgba(c.R * c.A, c.G * c.A, c.B * c.A, c.A));

    static void Picture(Texture2D tex, in DrawItem item)
    {
        float w = MathF.Abs(item.Size.X), h = MathF.Abs(item.Size.Y);
        float fill = Math.Clamp(item.Fill, 0, 1);
        var source = new Rectangle(0, 0, tex.Width * fill * MathF.Sign(item.Size.X), tex.Height * MathF.Sign(item.Size.Y));
        var dest = new Rectangle(item.Centre.X, item.Centre.Y, w * fill, h);
        Raylib.DrawTexturePro(tex, source, dest, new Vector2(w / 2, h / 2), item.Rotation, Premultiply(item.Color));
    }

    /// <summary>Draws only the part of an unflipped picture that is not clear (with a pixel of its clear
    /// edge, where the smoothing reaches), which looks the same and fills fewer pixels.</summary>
    static void VisiblePicture(Texture2D tex, in DrawItem item, (int X, int Y, int Width, int Height) part)
    {
        if (part.Width == 0) return; // clear everywhere
        float w = item.Size.X, h = item.Size.Y;
        float fill = Math.Clamp(item.Fill, 0, 1);
        float x0 = MathF.Max(0, part.X - 1), y0 = MathF.Max(0, part.Y - 1);
        float x1 = MathF.Min(tex.Width * fill, part.X + part.Width + 1), y1 = MathF.Min(tex.Height, part.Y + part.Height + 1);
        if (x1 <= x0 || y1 <= y0) return;
        float kx = w / tex.Width, ky = h / tex.Height; // screen pixels per texture pixel
        var source = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        var dest = new Rectangle(item.Centre.X, item.Centre.Y, (x1 - x0) * kx, (y1 - y0) * ky);
        // the turn stays about the picture's centre
        var origin = new Vector2(w / 2 - x0 * kx, h / 2 - y0 * ky);
        Raylib.DrawTexturePro(tex, source, dest, origin, item.Rotation, Premultiply(item.Color));
    }

    static void Rect(in DrawItem item, Rgba colour)
    {
        float w = MathF.Abs(item.Size.X), h = MathF.Abs(item.Size.Y);
        float fill = Math.Clamp(item.Fill, 0, 1);
        Raylib.DrawRectanglePro(new Rectangle(item.Centre.X, item.Centre.Y, w * fill, h), new Vector2(w / 2, h / 2), item.Rotation, Premultiply(colour));
    }

    /// <summary>Corner radius of a ring, in screen pixels, at its outer edge.</summary>
    const float RingRadius = 14;

    static void Ring(in DrawItem item)
    {
        // raylib draws the band outside the rectangle it is given: give it the rectangle inside the band
        float t = item.Thickness, w = MathF.Abs(item.Size.X) - 2 * t, h = MathF.Abs(item.Size.Y) - 2 * t;
        if (w <= 0 || h <= 0) return;
        float radius = MathF.Max(RingRadius - t, 1);
        var inner = new Rectangle(item.Centre.X - w / 2, item.Centre.Y - h / 2, w, h);
        Raylib.DrawRectangleRoundedLinesEx(inner, Math.Min(1, 2 * radius / MathF.Min(w, h)), 8, t, Premultiply(item.Color));
    }

    void Words(in DrawItem item)
    {
        if (item.Text == null) return;
        var (font, spacing) = fonts.Get(item.FontPixels);
        float px = item.FontPixels;
        var lines = TextLayout.Lines(item.Text, item.Size.X, Measure(font, px, spacing));
        if (lines.Count * px * TextLayout.LineHeight > item.Size.Y + 0.5f)
        {
            // too much for its rectangle: smaller letters, so that nothing runs out over what lies around it
            (px, _) = TextLayout.Fit(item.Text, item.Size.X, item.Size.Y, px, Measure(font, px, spacing));
            (font, spacing) = fonts.Get(px);
            px = MathF.Floor(px);
            lines = TextLayout.Lines(item.Text, item.Size.X, Measure(font, px, spacing));
        }
        bool builtIn = fonts.FacePath == null;
        // the built-in font's atlas is not premultiplied
        Premultiplied(!builtIn);
        var colour = builtIn ? ToColor(item.Color) : Premultiply(item.Color);
        float lineHeight = px * TextLayout.LineHeight;
        float top = -lines.Count * lineHeight / 2;
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length == 0) continue;
            float width = Raylib.MeasureTextEx(font, lines[i], px, spacing).X;
            float left = item.Alignment switch
            {
                TextAlignment.Left => -item.Size.X / 2,
                TextAlignment.Right => item.Size.X / 2 - width,
                _ => -width / 2,
            };
            float y = top + i * lineHeight + (lineHeight - px) / 2;
            // the origin is where the line's top left lies from the rectangle's centre, so a turned text
            // turns about its centre
            Raylib.DrawTextPro(font, lines[i], item.Centre, new Vector2(-left, -y), item.Rotation, px, spacing, colour);
        }
        Premultiplied(true);
    }

    /// <summary>The width of a line in this font, size and spacing.</summary>
    static Func<string, float> Measure(Font font, float px, float spacing) => s => Raylib.MeasureTextEx(font, s, px, spacing).X;

    /// <summary>A white disc: soft towards its edge (for particles that have no picture) or crisp. Worked
    /// out here rather than drawn by the vector rasteriser, which a start with every picture in the cache
    /// then never loads.</summary>
    static Texture2D MakeRound(int size, bool soft)
    {
        using var chain = MipChain.Allocate(size, size);
        var pixels = chain.Data;
        float centre = size / 2f, radius = size / 2f - 1;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - centre, dy = y + 0.5f - centre;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // the edge covers a pixel by as much of it as lies inside the circle (about)
                float a = Math.Clamp(radius - d + 0.5f, 0, 1);
                // soft: opaque to 0.7 of the way out, then fading to clear at the edge
                if (soft) a *= Math.Clamp((1 - d / centre) / 0.3f, 0, 1);
                byte v = (byte)MathF.Round(a * 255);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = v; // premultiplied white
            }
        }
        chain.MakeLevels();
        return ArtLibrary.Upload(chain);
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(dot);
        Raylib.UnloadTexture(disc);
        Raylib.UnloadShader(grey);
    }
}
