using System.Numerics;

namespace TidyHouse.Bench;

/// <summary>Which parts of the busy scene to build; leaving parts out shows what each one costs.</summary>
public sealed record FixtureParts(bool Tools = true, bool Tweens = true, bool Routines = true)
{
    public static readonly FixtureParts All = new();
}

/// <summary>A busy room built in code on one engine: 500 scene objects in all.
/// <list type="bullet">
/// <item>50 held tools, each with a sprite, a box collider and a <see cref="HeldTool"/> that rubs 14 spots;</item>
/// <item>300 spots (sprite and box collider) that the tools share: 700 spot references in all, each tool's
/// 14 picked among the 40 spots nearest to the middle of its path;</item>
/// <item>10 shelves (rotating parents) holding 5 of the spots each, two of them one level deeper (a tray
/// and a cup on it);</item>
/// <item>140 pieces of scenery, 20 of them blinking through a routine that waits 0.1 s between blinks;</item>
/// <item>100 never-ending ping-pong tweens: 10 shelf rotations, 40 spot scalings, 30 scenery moves and
/// 20 scenery rotations.</item>
/// </list>
/// Everything comes from one seeded random source, so every build is the same scene.</summary>
public static class FrameFixture
{
    public const int ObjectCount = 500;
    public const int ToolCount = 50;
    public const int SpotsPerTool = 14;
    public const int SpotCount = 300;
    public const int ShelfCount = 10;
    public const int SpotsPerShelf = 5;
    public const int SceneryCount = ObjectCount - ToolCount - SpotCount - ShelfCount;
    public const int BlinkerCount = 20;
    public const int TweenCount = 100;
    public const int WarmUpFrames = 300;

    /// <summary>Builds the scene; <paramref name="copies"/> puts that many copies of it side by side on one
    /// engine (the same layout, names prefixed "C1/", "C2/" …), to see how the frame grows with the scene.</summary>
    public static Engine Build(FixtureParts? parts = null, int copies = 1)
    {
        var engine = new Engine();
        for (int c = 0; c < copies; c++) BuildInto(engine, parts ?? FixtureParts.All, c == 0 ? "" : $"C{c}/");
        return engine;
    }

    static void BuildInto(Engine engine, FixtureParts parts, string prefix)
    {
        var rng = new Random(20240611);
        var half = engine.Camera.HalfExtents;

        Vector3 AnywhereInView(float margin) => new(
            (float)(rng.NextDouble() * 2 - 1) * (half.X - margin),
            (float)(rng.NextDouble() * 2 - 1) * (half.Y - margin),
            0);

        // shelves with spots on them; the shelves sway, so their spots' world boxes go through a rotation
        var spots = new List<GameObject>(SpotCount);
        var shelves = new List<GameObject>(ShelfCount);
        for (int s = 0; s < ShelfCount; s++)
        {
            var shelf = engine.CreateObject($"{prefix}Shelf{s}");
            shelf.Position = AnywhereInView(2);
            shelves.Add(shelf);
            for (int k = 0; k < 3; k++)
            {
                var spot = MakeSpot(engine, $"{prefix}Spot{spots.Count}", shelf);
                spot.LocalPosition = new Vector3((k - 1) * 1.2f, 0, 0);
                spots.Add(spot);
            }
            var tray = MakeSpot(engine, $"{prefix}Tray{s}", shelf);
            tray.LocalPosition = new Vector3(0, 1, 0);
            spots.Add(tray);
            var cup = MakeSpot(engine, $"{prefix}Cup{s}", tray);
            cup.LocalPosition = new Vector3(0, 0.6f, 0);
            spots.Add(cup);
        }
        while (spots.Count < SpotCount)
        {
            var spot = MakeSpot(engine, $"{prefix}Spot{spots.Count}", null);
            spot.Position = AnywhereInView(0.5f);
            spots.Add(spot);
        }

        // held tools, each sweeping its own part of the screen over the spots nearest to it
        for (int i = 0; i < ToolCount; i++)
        {
            var tool = engine.CreateObject($"{prefix}Tool{i}");
            tool.Add(new Sprite { Picture = "sponge", Size = new Vector2(1.2f, 1.2f), SortingOrder = 10 });
            tool.AddBoxCollider();
            var centre = new Vector2(200 + (float)rng.NextDouble() * 960, 150 + (float)rng.NextDouble() * 468);
            var reach = new Vector2(100 + (float)rng.NextDouble() * 200, 60 + (float)rng.NextDouble() * 140);
            var speed = new Vector2(0.5f + (float)rng.NextDouble(), 0.5f + (float)rng.NextDouble());
            var world = engine.Camera.ScreenToWorld(new Vector3(centre, 10));
            var near = spots
                .OrderBy(s => Vector2.DistanceSquared(new Vector2(s.Position.X, s.Position.Y), new Vector2(world.X, world.Y)))
                .Take(40)
                .OrderBy(_ => rng.Next())
                .Take(SpotsPerTool)
                .ToArray();
            var held = tool.Add(new HeldTool(near, centre, reach, speed, (float)(rng.NextDouble() * Math.PI * 2)));
            held.Enabled = parts.Tools;
        }

        // scenery, some of it blinking
        var scenery = new List<GameObject>(SceneryCount);
        for (int i = 0; i < SceneryCount; i++)
        {
            var piece = engine.CreateObject($"{prefix}Scenery{i}");
            piece.Add(new Sprite { Picture = "flower", Size = new Vector2(0.8f, 0.8f) });
            piece.Position = AnywhereInView(0.4f);
            if (i < BlinkerCount) piece.Add(new Blinker()).Enabled = parts.Routines;
            scenery.Add(piece);
        }

        if (parts.Tweens)
        {
            foreach (var shelf in shelves)
                engine.Tweens.Rotate(shelf, z: 8f, seconds: 2f, ease: EaseType.EaseInOutSine, loop: LoopType.PingPong);
            for (int i = 0; i < 40; i++)
            {
                var spot = spots[ShelfCount * SpotsPerShelf + i];
                engine.Tweens.Scale(spot, x: 1.3f, y: 1.3f, seconds: 1.5f, loop: LoopType.PingPong);
            }
            for (int i = 0; i < 30; i++)
            {
                var piece = scenery[BlinkerCount + i];
                var p = piece.Position;
                engine.Tweens.Move(piece, x: p.X + 1, y: p.Y - 0.5f, seconds: 3, ease: EaseType.Linear, loop: LoopType.PingPong);
            }
            for (int i = 0; i < 20; i++)
                engine.Tweens.Rotate(scenery[BlinkerCount + 30 + i], z: 170f, seconds: 2f, loop: LoopType.PingPong);
        }
    }

    static GameObject MakeSpot(Engine engine, string name, GameObject? parent)
    {
        var spot = engine.CreateObject(name, parent);
        spot.Add(new Sprite { Picture = "dirt", Size = Vector2.One, SortingOrder = 1, Color = new Rgba(0.5f, 0.4f, 0.3f, 1) });
        spot.AddBoxCollider();
        return spot;
    }

    /// <summary>Runs the first frames, so that every start step, routine and tween is under way.</summary>
    public static void WarmUp(Engine engine)
    {
        for (int i = 0; i < WarmUpFrames; i++) engine.Step();
    }

    /// <summary>Checks that the scene holds what it says it holds; returns a one-line description.</summary>
    public static string Describe(Engine engine, FixtureParts parts, int copies = 1)
    {
        int objects = engine.AllObjects().Count();
        var tools = engine.Behaviours.OfType<HeldTool>().ToList();
        int references = tools.Sum(t => t.Targets.Count);
        int sharedSpots = tools.SelectMany(t => t.Targets).Distinct().Count();
        int nested = engine.AllObjects().Count(o => o.Parent != null);
        int problems = 0;
        void Expect(bool ok, string what)
        {
            if (ok) return;
            problems++;
            Console.Error.WriteLine($"fixture: {what}");
        }
        Expect(objects == ObjectCount * copies, $"{objects} objects, expected {ObjectCount * copies}");
        Expect(tools.Count == ToolCount * copies && references == ToolCount * SpotsPerTool * copies, $"{tools.Count} tools with {references} spot references");
        Expect(!parts.Tweens || engine.Tweens.Count == TweenCount * copies, $"{engine.Tweens.Count} tweens running, expected {TweenCount * copies}");
        Expect(!parts.Routines || engine.Routines.Count == BlinkerCount * copies, $"{engine.Routines.Count} routines running, expected {BlinkerCount * copies}");
        if (problems > 0) throw new InvalidOperationException("the benchmark scene is not what it should be");
        return $"{objects} objects ({nested} nested), {tools.Count} tools, {references} spot references over {sharedSpots} spots, " +
               $"{engine.Colliders.Count} colliders, {engine.Tweens.Count} tweens, {engine.Routines.Count} routines, " +
               $"{(double)tools.Sum(t => t.Rubs) / Math.Max(1, engine.Time.Frame):0.0} overlapping spots a frame";
    }
}
