/*
 * Runs from top to bottom in one of two modes: with --draw-list it hands over to DrawList.Run and
 * ends, otherwise it draws its own synthetic scene. The window opens before any texture is loaded,
 * because loading needs its graphics context. Textures and quads are prepared once, so the loop
 * only draws and records times, which are sorted and summed up after the window closes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// A bare Raylib-cs program to set the window's frame times beside: a full-screen background and N textured
// quads (turned, tinted, 20–80 pixels, each from one of T textures of 64×64 taken at random, premultiplied
// alpha), drawn as fast as it can. Prints the median and 99th percentile of the frame times.
int Arg(string name, int fallback)
{
    // The value is the argument after the name; a missing name, or one that comes last, gives the
    // fallback.
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
}
int quads = Arg("--quads", 980), textures = Arg("--textures", 16), frames = Arg("--frames", 1000);
int width = Arg("--width", 1360), height = Arg("--height", 768);

if (Array.IndexOf(args, "--draw-list") is var listAt and >= 0)
{
    // --frames is read again because this mode defaults to 600, not 1000.
    DrawList.Run(args[listAt + 1], Arg("--frames", 600), width, height, Array.IndexOf(args, "--frame-times") is var ft and >= 0 ? args[ft + 1] : null);
    return;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(width, height, "baseline");
if (Arg("--fps", 0) is > 0 and var fps) Raylib.SetTargetFPS(fps); // as the window runs by default
var backdrop = Raylib.GenImageGradientLinear(1536, 768, 0, new Color(250, 240, 220, 255), new Color(190, 140, 90, 255));
var background = Raylib.LoadTextureFromImage(backdrop);
Raylib.UnloadImage(backdrop);
var pictures = new Texture2D[textures];
for (int i = 0; i < textures; i++)
{
    // The remainder is taken before the sum, so green stays from 80 to 240: i = 16 gives 240, i =
    // 17 gives 80 again.
    var image = Raylib.GenImageGradientRadial(64, 64, 0.4f, new Color(255, 80 + i * 10 % 170, 60, 255), new Color(0, 0, 0, 0));
    // Must match the AlphaPremultiply blend mode used in the loop.
    Raylib.ImageAlphaPremultiply(ref image);
    pictures[i] = Raylib.LoadTextureFromImage(image);
    Raylib.GenTextureMipmaps(ref pictures[i]);
    Raylib.SetTextureFilter(pictures[i], TextureFilter.Bilinear);
    Raylib.SetTextureWrap(pictures[i], TextureWrap.Clamp);
    Raylib.UnloadImage(image);
}
// The fixed seed gives the same layout on each run with the same arguments.
var random = new Random(1);
var spots = Enumerable.Range(0, quads).Select(_ => (pos: new Vector2(random.Next(width), random.Next(height)),
    size: 20 + random.Next(60), turn: random.Next(360), tex: random.Next(textures))).ToArray();

var times = new List<double>();
var watch = Stopwatch.StartNew();
double last = 0;
for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    double now = watch.Elapsed.TotalMilliseconds;
    // The first time kept is at f = 31, so a full run of 1000 frames yields 969.
    if (f > 30) times.Add(now - last); // after a warm-up
    last = now;
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.RayWhite);
    Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    Raylib.DrawTexturePro(background, new Rectangle(0, 0, background.Width, background.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
    foreach (var s in spots)
    {
        var t = pictures[s.tex];
        // The half-size origin puts the quad's centre on its spot and turns it about that centre,
        // one degree further each frame.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(s.pos.X, s.pos.Y, s.size, s.size),
            new Vector2(s.size / 2f, s.size / 2f), s.turn + f, new Color(230, 230, 230, 230));
    }
    Raylib.EndBlendMode();
    Raylib.EndDrawing();
}
Raylib.CloseWindow();
times.Sort();
// Needs the sorted list: with 969 times, P(0.5) reads index 484 and P(0.99) index 959.
double P(double q) => times[(int)Math.Min(times.Count - 1, Math.Floor(q * times.Count))];
Console.WriteLine(FormattableString.Invariant($"baseline: {quads} quads, {textures} textures, {times.Count} frames: median {P(0.5):0.00} ms, p99 {P(0.99):0.00} ms"));
