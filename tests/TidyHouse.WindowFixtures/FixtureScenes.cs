using System.Numerics;

namespace TidyHouse.WindowFixtures;

/// <summary>The scenes of the fixture program: "colours" (a few known shapes at known places, for the window
/// test) and "busy" (300 sprites, 20 particle effects and a full canvas, for frame timings). Their pictures
/// come from the folder given with --scenes (the tests' fixtures/window folder).</summary>
public static class FixtureScenes
{
    /// <summary>The scene of each name the program takes.</summary>
    public static Action<Engine>? Named(string name) => name switch
    {
        "colours" => Colours,
        "busy" => Busy,
        _ => null,
    };

    // ---- colours: what the window test looks at ----

    /// <summary>World and canvas places of the "colours" scene, shared with the test that reads them back.</summary>
    public static class Spots
    {
        public const float Aspect = 1.7708334f;
        public static readonly Vector2 Red = new(-4, 1.5f);         // 2×2, art/square.svg tinted red
        public static readonly Vector2 Halves = new(4, 1.5f);       // 3×2, art/halves.svg (yellow | cyan), flipped
        public static readonly Vector2 Sorted = new(0, 2.5f);       // orange (order 1) over purple (order 0, later)
        public static readonly Vector2 Depth = new(0, -0.5f);       // orange at z 0 over purple at z 1 (later)
        public static readonly Vector2 Missing = new(-4, -2.5f);    // 2×2, a picture that is not there
        public static readonly Vector2 BarCentre = new(200, 150);   // canvas units from the bottom left, 200×100, blue, half filled
        public static readonly Vector2 BarSize = new(200, 100);
        public static readonly Rgba Orange = new(1, 0.5f, 0, 1);
        public static readonly Rgba Purple = new(0.5f, 0, 1, 1);
    }

    public static void Colours(Engine e)
    {
        e.Camera.OrthographicSize = 5;
        e.Camera.Aspect = Spots.Aspect;

        Sprite Put(string name, Vector2 at, float z, string picture, Vector2 size, Rgba colour, int order = 0)
        {
            var o = e.CreateObject(name);
            o.Position = new Vector3(at, z);
            return o.Add(new Sprite { Picture = picture, Size = size, Color = colour, SortingOrder = order });
        }

        Put("red", Spots.Red, 0, "art/square.svg", new Vector2(2, 2), new Rgba(1, 0, 0, 1));
        // drawn last and fully transparent: an alpha below 0 shows nothing
        Put("ghost", Spots.Red, 0, "art/square.svg", new Vector2(2, 2), new Rgba(0, 0, 0, -0.5f), order: 9);
        var halves = Put("halves", Spots.Halves, 0, "art/halves.svg", new Vector2(3, 2), Rgba.White);
        halves.GameObject.LocalScale = new Vector3(-1, 1, 1);
        Put("sorted-top", Spots.Sorted, 0, "art/square.svg", new Vector2(1.5f, 1.5f), Spots.Orange, order: 1);
        Put("sorted-under", Spots.Sorted, 0, "art/square.svg", new Vector2(1.5f, 1.5f), Spots.Purple, order: 0);
        Put("near", Spots.Depth, 0, "art/square.svg", new Vector2(1.5f, 1.5f), Spots.Orange);
        Put("far", Spots.Depth, 1, "art/square.svg", new Vector2(1.5f, 1.5f), Spots.Purple);
        Put("missing", Spots.Missing, 0, "art/missing.svg", new Vector2(2, 2), Rgba.White);

        var sparkles = e.CreateObject("sparkles");
        sparkles.Position = new Vector3(4, -2.5f, 0);
        sparkles.Add(new ParticleEffect(7) { Looping = true, Rate = 20, Burst = 10, PlayOnActivate = true, StartColor = new Rgba(1, 0.85f, 0.2f, 1) });

        var bar = e.CreateObject("bar");
        bar.Ui = new UiRect { Anchor = Vector2.Zero, Size = Spots.BarSize };
        bar.LocalPosition = new Vector3(Spots.BarCentre, 0);
        bar.Add(new Image { Tint = new Rgba(0, 0, 1, 1), FillAmount = 0.5f });

        var title = e.CreateObject("title");
        title.Ui = new UiRect { Anchor = new Vector2(0.5f, 1), Size = new Vector2(900, 80) };
        title.LocalPosition = new Vector3(0, -60, 0);
        title.Add(new Text { Value = "Tidy House — the window at work", FontSize = 48, Color = new Rgba(0.2f, 0.25f, 0.4f, 1) });

        e.CreateObject("overlay").Add(new GreenCorner());
    }

    /// <summary>Draws a green rectangle 120×80 pixels, 40 pixels in from the top right corner.</summary>
    public sealed class GreenCorner : Behaviour, IOverlayDrawer
    {
        public const float Width = 120, Height = 80, Margin = 40;

        public void OnOverlay(Overlay overlay)
        {
            overlay.Color = new Rgba(0, 1, 0, 1);
            overlay.DrawTexture(overlay.ScreenSize.X - Margin - Width, Margin, Width, Height, null);
        }
    }

    /// <summary>Plays a chime every 20 frames over the looping hum of its source, whose volume rises and falls.</summary>
    public sealed class Chimes : Behaviour
    {
        protected override void Update()
        {
            var source = GameObject.Get<AudioSource>()!;
            source.Volume = 0.2f + 0.15f * MathF.Sin(Time.Frame / 30f);
            if (Time.Frame % 20 == 0) source.PlayOneShot(new AudioClip("sounds/chime.wav"), 0.5f);
        }
    }

    // ---- busy: a full screen for timings ----

    static readonly string[] BusyArt =
    {
        "art/ball.svg", "art/cup.svg", "art/sock.svg", "art/star.svg", "art/leaf.svg", "art/book.svg",
        "art/sun.svg", "art/cloud.svg", "art/drop.svg", "art/flower.svg", "art/bubble.svg", "art/box.svg",
    };

    public static void Busy(Engine e)
    {
        e.Camera.OrthographicSize = 5;
        e.Camera.Aspect = Spots.Aspect;
        var random = new Random(3);

        var room = e.CreateObject("room");
        var floor = e.CreateObject("floor", room);
        floor.Position = new Vector3(0, 0, 5);
        floor.Add(new Sprite { Picture = "art/room.svg", Size = new Vector2(17.7f, 10), SortingOrder = -10 });
        for (int i = 0; i < 299; i++)
        {
            var o = e.CreateObject("thing" + i, room);
            o.Position = new Vector3(-8.2f + (i % 20) * 0.86f, -4.3f + (i / 20) * 0.6f, (float)random.NextDouble());
            o.LocalRotation = (float)(random.NextDouble() * 40 - 20);
            float s = 0.45f + (float)random.NextDouble() * 0.35f;
            o.LocalScale = new Vector3(random.Next(2) == 0 ? s : -s, s, 1);
            o.Add(new Sprite
            {
                Picture = BusyArt[i % BusyArt.Length],
                Size = new Vector2(1.2f, 1.2f),
                SortingOrder = i % 3,
                Color = new Rgba(1, 1, 1, 0.75f + (float)random.NextDouble() * 0.25f),
            });
            if (i % 7 == 0) o.Add(new Animator { Animation = (IdleAnimation)(i % 4), Period = 1 + i % 3, Amount = 0.1f });
        }
        for (int i = 0; i < 20; i++)
        {
            var fx = e.CreateObject("sparkle" + i, room);
            fx.Position = new Vector3(-7.5f + (i % 5) * 3.8f, -3 + (i / 5) * 2f, 0);
            fx.Add(new ParticleEffect(i)
            {
                Picture = i % 2 == 0 ? "art/sparkle.svg" : null,
                Looping = true,
                Rate = 40,
                Burst = 20,
                PlayOnActivate = true,
                StartColor = new Rgba(1, 0.9f, 0.4f, 1),
                EndColor = new Rgba(1, 1, 1, 0),
            });
        }

        // sounds: a looping hum that breathes in and out, and a chime several times a second, overlapping
        var music = e.CreateObject("music").Add(new AudioSource { Clip = new AudioClip("sounds/hum.ogg"), Loop = true, PlayOnActivate = true, Volume = 0.2f });
        music.GameObject.Add(new Chimes());

        // the canvas: a top bar of tool buttons with labels, a progress bar, a score and corner buttons
        var bar = e.CreateObject("toolbar");
        bar.Ui = new UiRect { Anchor = new Vector2(0.5f, 1), Size = new Vector2(1300, 120) };
        bar.LocalPosition = new Vector3(0, -70, 0);
        bar.Add(new Image { Tint = new Rgba(1, 1, 1, 0.85f), Picture = "art/panel.svg" });
        for (int i = 0; i < 8; i++)
        {
            var b = e.CreateObject("tool" + i, bar);
            b.Ui = new UiRect { Anchor = new Vector2(0.5f, 0.5f), Size = new Vector2(110, 100) };
            b.LocalPosition = new Vector3(-560 + i * 160, 8, 0);
            b.Add(new Image { Picture = BusyArt[i] });
            b.Add(new Button());
            if (i == 2) b.Add(new Animator { Animation = IdleAnimation.Pulse, Amount = 0.12f });
            var label = e.CreateObject("label", b);
            label.Ui = new UiRect { Anchor = new Vector2(0.5f, 0), Size = new Vector2(150, 30) };
            label.LocalPosition = new Vector3(0, -8, 0);
            label.Add(new Text { Value = "Tool " + (i + 1), FontSize = 22, Color = new Rgba(0.2f, 0.2f, 0.3f, 1) });
        }
        var track = e.CreateObject("progress");
        track.Ui = new UiRect { Anchor = new Vector2(0.5f, 0), Size = new Vector2(600, 40) };
        track.LocalPosition = new Vector3(0, 50, 0);
        track.Add(new Image { Tint = new Rgba(0.85f, 0.85f, 0.9f, 1) });
        var fill = e.CreateObject("fill", track);
        fill.Ui = new UiRect { Size = new Vector2(600, 40) };
        fill.Add(new Image { Tint = new Rgba(0.3f, 0.8f, 0.4f, 1), FillAmount = 0.62f });
        var score = e.CreateObject("score");
        score.Ui = new UiRect { Anchor = new Vector2(1, 0), Size = new Vector2(420, 60) };
        score.LocalPosition = new Vector3(-370, 50, 0);
        score.Add(new Text { Value = "Clean: 62 % — nearly there!", FontSize = 30, Alignment = TextAlignment.Right, Color = new Rgba(0.15f, 0.3f, 0.2f, 1) });
        foreach (var (name, anchor, x) in new[] { ("home", 0f, 80f), ("sound", 1f, -80f) })
        {
            var c = e.CreateObject(name);
            c.Ui = new UiRect { Anchor = new Vector2(anchor, 0), Size = new Vector2(96, 96) };
            c.LocalPosition = new Vector3(x, 70, 0);
            c.Add(new Image { Picture = "art/bubble.svg" });
            c.Add(new Button());
        }
        var hint = e.CreateObject("hint");
        hint.Ui = new UiRect { Anchor = new Vector2(0, 0.5f), Size = new Vector2(260, 200) };
        hint.LocalPosition = new Vector3(160, 0, 0);
        hint.Add(new Image { Picture = "art/panel.svg", Tint = new Rgba(1, 1, 1, 0.9f) });
        var words = e.CreateObject("words", hint);
        words.Ui = new UiRect { Size = new Vector2(230, 180) };
        words.Add(new Text { Value = "Drag the sponge over the spots until they are gone.", FontSize = 26, Alignment = TextAlignment.Left });
    }
}
