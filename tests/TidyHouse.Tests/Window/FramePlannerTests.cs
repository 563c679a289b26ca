using System.Numerics;
using TidyHouse.Desktop.Window;

namespace TidyHouse.Tests.Window;

public class FramePlannerTests
{
    static List<DrawItem> Plan(Engine e)
    {
        var items = new List<DrawItem>();
        new FramePlanner().Plan(e, items);
        return items;
    }

    static Sprite Put(Engine e, string name, float x, float y, float z = 0, int order = 0, GameObject? parent = null)
    {
        var o = e.CreateObject(name, parent);
        o.Position = new Vector3(x, y, z);
        return o.Add(new Sprite { Picture = name + ".svg", SortingOrder = order });
    }

    [Fact]
    public void The_world_draws_by_sorting_order_then_farthest_first_then_scene_order_then_canvas_then_overlay()
    {
        var e = new Engine();
        Put(e, "a", 0, 0);
        Put(e, "far", 0, 0, z: 2);                 // same order, farther: before a
        Put(e, "under", 0, 0, order: -1);          // lower order: first of all
        var room = e.CreateObject("room");
        Put(e, "b", 0, 0, parent: room);           // same order and z as a, later in scene order
        var fx = e.CreateObject("fx", room).Add(new ParticleEffect { Picture = "spark.svg", SortingOrder = 0, Burst = 2 });
        Put(e, "top", 0, 0, order: 5);
        var hidden = e.CreateObject("hidden");
        Put(e, "inside-hidden", 0, 0, parent: hidden);
        hidden.SetActive(false);
        Put(e, "disabled", 0, 0).Enabled = false;
        e.CreateObject("bare").Add(new Sprite());  // no picture: only a shape for a collider
        var panel = e.CreateObject("panel");
        panel.Ui = new UiRect();
        panel.Add(new Image { Picture = "panel.svg" });
        var button = e.CreateObject("button", panel);
        button.Ui = new UiRect();
        button.Add(new Button());                  // a button alone draws nothing
        var label = e.CreateObject("label", panel);
        label.Ui = new UiRect();
        label.Add(new Text { Value = "hello" });
        e.CreateObject("corner").Add(new OverlayBox());
        e.Step();
        fx.Play();

        var order = Plan(e).Select(i => i.Picture ?? i.Text ?? i.Kind.ToString()).ToArray();
        Assert.Equal(new[] { "under.svg", "far.svg", "a.svg", "b.svg", "spark.svg", "spark.svg", "top.svg", "panel.svg", "hello", "Rect" }, order);
    }

    sealed class OverlayBox : Behaviour, IOverlayDrawer
    {
        public void OnOverlay(Overlay overlay) => overlay.DrawTexture(10, 20, 30, 40, null);
    }

    public static TheoryData<int, int, float, Vector3, Vector3, float, Vector4> Placements => new()
    {
        // screen, camera aspect (0: the screen's own), position, scale, rotation; the view drawn (x, y, w, h)
        { 1360, 768, 0, new Vector3(2, 1, 0), new Vector3(1, 1, 1), 0, new Vector4(0, 0, 1360, 768) },
        { 1000, 1000, 1.7708334f, new Vector3(2, 1, 0), new Vector3(-2, 1, 1), 30, new Vector4(0, 217.647f, 1000, 564.706f) },   // flipped, turned
        { 640, 360, 1.7708334f, new Vector3(-8, -4.5f, 3), new Vector3(0.5f, -1, 1), -90, new Vector4(1.25f, 0, 637.5f, 360) },
        { 1024, 768, 1.7708334f, new Vector3(0, 0, 0), new Vector3(1, 1, 1), 0, new Vector4(0, 94.8706f, 1024, 578.2588f) },
        { 2560, 1080, 1.7708334f, new Vector3(8, 4, 0), new Vector3(1, 1, 1), 0, new Vector4(323.75f, 0, 1912.5f, 1080) },
    };

    /// <summary>The world keeps the camera's shape at any screen: a sprite is as wide per world unit as it
    /// is high, inside the view centred on the screen, and the spare width or height is covered in the
    /// room's backdrop colour.</summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void A_sprite_lands_where_the_camera_shows_its_world_point_never_stretched(int w, int h, float aspect, Vector3 at, Vector3 scale, float rotation, Vector4 view)
    {
        var e = new Engine { ScreenSize = new Vector2(w, h) };
        if (aspect > 0) e.Camera.Aspect = aspect;
        var backdrop = new Rgba(0.2f, 0.4f, 0.6f, 1);
        e.Camera.Backdrop = backdrop;
        var s = Put(e, "thing", at.X, at.Y, at.Z);
        s.Size = new Vector2(1, 2);
        s.GameObject.LocalScale = scale;
        s.GameObject.LocalRotation = rotation;

        var items = Plan(e);
        var item = Assert.Single(items, i => i.Kind == DrawKind.Picture);
        float viewWidth = 2 * 5 * e.Camera.Aspect;
        var expectedCentre = new Vector2(view.X + (at.X / viewWidth + 0.5f) * view.Z, view.Y + (0.5f - at.Y / 10) * view.W);
        var expectedSize = new Vector2(1 * scale.X * view.Z / viewWidth, 2 * scale.Y * view.W / 10f);
        Assert.Equal(expectedCentre.X, item.Centre.X, 1);
        Assert.Equal(expectedCentre.Y, item.Centre.Y, 1);
        Assert.Equal(expectedSize.X, item.Size.X, 1);      // the sign flips the picture
        Assert.Equal(expectedSize.Y, item.Size.Y, 1);
        if (aspect > 0) Assert.Equal(MathF.Abs(item.Size.X / scale.X) * 2, MathF.Abs(item.Size.Y / scale.Y), 1); // round stays round
        Assert.Equal(-rotation, item.Rotation, 3);          // counter-clockwise in the world is clockwise-negative on screen
        Assert.Equal(MathF.Abs(expectedSize.X), item.RasterSize.X, 1);
        Assert.Equal(MathF.Abs(expectedSize.Y), item.RasterSize.Y, 1);

        // the bars, drawn over the world, cover exactly what the view leaves of the screen
        var bars = items.Where(i => i.Kind == DrawKind.Rect).ToList();
        Assert.All(bars, b => Assert.Equal(backdrop, b.Color));
        Assert.True(items.IndexOf(item) < items.FindIndex(i => i.Kind == DrawKind.Rect) || bars.Count == 0);
        Assert.Equal(w * h - view.Z * view.W, bars.Sum(b => b.Size.X * b.Size.Y), w * h * 1e-3);
        Assert.Equal(view.Y, e.Camera.Viewport.Origin.Y, 1);
    }

    [Theory]
    [InlineData(-0.5f, null)]
    [InlineData(0f, null)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.7f, 1f)]
    public void Alpha_below_0_draws_nothing_and_above_1_draws_as_1(float alpha, float? drawn)
    {
        var e = new Engine();
        Put(e, "sprite", 0, 0).Color = new Rgba(2, -1, 0.5f, alpha);
        var image = e.CreateObject("image");
        image.Ui = new UiRect();
        image.Add(new Image { Tint = new Rgba(1, 1, 1, alpha) });
        var items = Plan(e);
        if (drawn == null)
        {
            Assert.Empty(items);
            return;
        }
        Assert.Equal(2, items.Count);
        Assert.All(items, i => Assert.Equal(drawn.Value, i.Color.A, 5));
        Assert.Equal(new Rgba(1, 0, 0.5f, drawn.Value), items[0].Color);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_animator_pose_moves_its_object_and_children_only_while_it_plays(bool playing)
    {
        var e = new Engine();
        var parent = e.CreateObject("parent");
        parent.Position = new Vector3(1, 0, 0);
        var pulse = parent.Add(new Animator { Animation = IdleAnimation.Pulse, Amount = 0.5f, Period = 1 });
        pulse.Advance(0.25f); // the top of the pulse: 1.5 times as large
        pulse.Enabled = playing;
        var child = Put(e, "child", 3, 0, parent: parent); // 2 units right of the parent's centre

        var item = Assert.Single(Plan(e));
        float k = playing ? 1.5f : 1f;
        var expected = e.Camera.WorldToScreen(new Vector3(1 + 2 * k, 0, 0));
        Assert.Equal(expected.X, item.Centre.X, 2);
        Assert.Equal(expected.Y, item.Centre.Y, 2);
        Assert.Equal(e.ScreenSize.Y / 10 * k, item.Size.Y, 2);
        Assert.Equal(new Vector3(3, 0, 0), child.GameObject.Position); // the transform itself never changes
    }

    [Fact]
    public void Canvas_pictures_and_texts_scale_with_the_canvas_and_keep_their_fill()
    {
        var e = new Engine { ScreenSize = new Vector2(680, 384) }; // half the reference: canvas scale 0.5
        var bar = e.CreateObject("bar");
        bar.Ui = new UiRect { Anchor = Vector2.Zero, Size = new Vector2(200, 100) };
        bar.LocalPosition = new Vector3(200, 150, 0);
        bar.Add(new Image { Picture = "bar.svg", FillAmount = 0.3f });
        var label = e.CreateObject("label", bar);
        label.Ui = new UiRect { Size = new Vector2(180, 40) };
        label.Add(new Text { Value = "Clean!", FontSize = 32, Alignment = TextAlignment.Left });

        var items = Plan(e);
        Assert.Equal(2, items.Count);
        var (image, text) = (items[0], items[1]);
        Assert.Equal(new Vector2(100, 384 - 75), image.Centre);
        Assert.Equal(new Vector2(100, 50), image.Size);
        Assert.Equal(0.3f, image.Fill);
        Assert.Equal(new Vector2(100, 50), image.RasterSize); // rasterised whole, shown in part
        Assert.Equal(DrawKind.Text, text.Kind);
        Assert.Equal(image.Centre, text.Centre);
        Assert.Equal(new Vector2(90, 20), text.Size);
        Assert.Equal(16, text.FontPixels);
        Assert.Equal(TextAlignment.Left, text.Alignment);
    }

    /// <summary>A button whose click is switched off ("not yet") is drawn faded and grey, with the picture
    /// on it; one that can be pressed, and the same button switched on again, keep their colours.</summary>
    [Fact]
    public void A_switched_off_button_and_its_picture_are_drawn_faded_and_grey()
    {
        var e = new Engine();
        GameObject Button(string name, bool on)
        {
            var b = e.CreateObject(name);
            b.Ui = new UiRect();
            b.Add(new Image { Picture = name + ".svg" });
            b.Add(new Button { Enabled = on });
            var icon = e.CreateObject(name + "-icon", b);
            icon.Ui = new UiRect();
            icon.Add(new Image { Picture = name + "-icon.svg" });
            return b;
        }
        var asleep = Button("asleep", on: false);
        Button("awake", on: true);

        var items = Plan(e).ToDictionary(i => i.Picture!);
        Assert.All(new[] { "asleep.svg", "asleep-icon.svg" }, p =>
        {
            Assert.True(items[p].Grey, p);
            Assert.Equal(FramePlanner.AsleepAlpha, items[p].Color.A, 3);
        });
        Assert.All(new[] { "awake.svg", "awake-icon.svg" }, p => Assert.Equal((false, 1f), (items[p].Grey, items[p].Color.A)));

        asleep.Get<Button>()!.Enabled = true;
        Assert.All(Plan(e), i => Assert.False(i.Grey, i.Picture));
    }

    /// <summary>While the strip glides, what it carries is kept inside the frame's window (in screen pixels,
    /// at the canvas's scale); the frame itself and the strip at rest are not clipped.</summary>
    [Fact]
    public void The_strip_is_clipped_to_the_frames_window_only_while_it_glides()
    {
        var e = new Engine { ScreenSize = new Vector2(680, 384) }; // canvas scale 0.5
        var frame = e.CreateObject("frame");
        frame.Ui = new UiRect { Anchor = Vector2.Zero, Size = new Vector2(520, 410) };
        frame.Position = new Vector3(680, 424, 0);
        frame.Add(new Image { Picture = "frame.svg" });
        var strip = e.CreateObject("strip");
        strip.Ui = new UiRect { Anchor = Vector2.Zero, Size = new Vector2(440, 330) };
        strip.Position = new Vector3(680, 424, 0);
        strip.Add(new TidyHouse.Game.Navigation.ClipToFrame { Frame = frame, Window = new Vector2(436, 326) });
        var room = e.CreateObject("room", strip);
        room.Ui = new UiRect();
        room.Add(new Image { Picture = "room.svg" });

        Assert.All(Plan(e), i => Assert.Equal(default, i.Clip));

        e.Tweens.Move(strip, new Vector3(120, 424, 0), 1, EaseType.EaseOutQuad, alongside: true);
        e.Step();
        var items = Plan(e).ToDictionary(i => i.Picture!);
        // the window, 436 x 326 about the canvas point (680, 424), is 218 x 163 pixels from the screen point (231, 90.5)
        Assert.Equal(new Vector4(231, 90.5f, 218, 163), items["room.svg"].Clip);
        Assert.Equal(default, items["frame.svg"].Clip);

        e.Frames(61);
        Assert.All(Plan(e), i => Assert.Equal(default, i.Clip));
    }

    /// <summary>Picked up with a tap, a tool is drawn lifted (larger and higher, with what is on it) over a
    /// soft shadow at its foot, drawn just before it; held in a drag, or let go, it is drawn as it is.</summary>
    [Fact]
    public void A_carried_tool_lifts_over_a_soft_shadow_and_a_held_or_let_go_one_does_not()
    {
        var e = new Engine();
        var mop = Put(e, "mop", 1, 1, order: 3);
        mop.Size = new Vector2(2, 1);
        mop.GameObject.AddBoxCollider();
        mop.GameObject.Add(new TidyHouse.Tests.Core.Probe());
        Put(e, "bucket", 1.5f, 1.2f, order: 4, parent: mop.GameObject);
        Put(e, "floor", 1, 1, order: 0);
        var at = e.Camera.WorldToScreen(new Vector3(1, 1, 0));
        var perUnit = e.Camera.PixelsPerUnit;
        e.Step();
        var still = Plan(e);

        e.Pointer.Press(at);
        e.Frames(3);
        Assert.Equal(still, Plan(e)); // held
        e.Pointer.Release();
        e.Step();
        Assert.Equal(mop.GameObject, e.Carried);

        var lifted = Plan(e);
        var pictures = lifted.Select(i => i.Picture ?? i.Kind.ToString()).ToArray();
        Assert.Equal(new[] { "floor.svg", "Dot", "mop.svg", "bucket.svg" }, pictures);
        var (shadow, up, onIt) = (lifted[1], lifted[2], lifted[3]);
        var (was, wasOnIt) = (still.Single(i => i.Picture == "mop.svg"), still.Single(i => i.Picture == "bucket.svg"));
        Assert.Equal(was.Size * FramePlanner.LiftScale, up.Size);
        Assert.Equal(was.Centre.Y - FramePlanner.LiftHeight * perUnit.Y, up.Centre.Y, 2);
        Assert.Equal(wasOnIt.Size * FramePlanner.LiftScale, onIt.Size);
        Assert.True(onIt.Centre.Y < wasOnIt.Centre.Y);
        Assert.Equal(FramePlanner.ShadowColor, shadow.Color);
        Assert.Equal(was.Size.X, shadow.Size.X, 2);
        Assert.True(shadow.Size.Y < shadow.Size.X / 2, "a flat ellipse");
        Assert.True(shadow.Centre.Y > was.Centre.Y && shadow.Centre.Y < was.Centre.Y + was.Size.Y / 2, "at its foot");

        e.Pointer.Press(at);
        e.Step();
        e.Pointer.Release();
        e.Step();
        Assert.Null(e.Carried);
        Assert.Equal(still, Plan(e));
    }

    /// <summary>Calm motion's glow is a soft gold dot behind its object, larger than its picture and centred
    /// on it: for a lit "not yet" button on the canvas and for a wiggling germ in the world alike; once the
    /// glow has faded, and for a wiggle in normal motion, there is none.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_glow_is_a_soft_gold_dot_behind_its_object_only_while_it_shines(bool calm)
    {
        var e = new Engine { CalmMotion = calm };
        var button = e.CreateObject("button");
        button.Ui = new UiRect { Size = new Vector2(100, 100) };
        button.Add(new Image { Picture = "button.svg" });
        var glow = button.Add(new Glow());
        var germ = Put(e, "germ", 1, 1, order: 3);
        germ.GameObject.Add(new Animator { Animation = IdleAnimation.Wiggle, Period = 1, Amount = 10 });
        if (calm) glow.Light();
        e.Frames(15); // the glow at its height, the wiggle a quarter through

        var items = Plan(e);
        var dots = items.Select((item, at) => (item, at)).Where(d => d.item.Kind == DrawKind.Dot).ToList();
        Assert.Equal(calm ? 2 : 0, dots.Count);
        foreach (var (dot, at) in dots)
        {
            var picture = items[at + 1];
            Assert.Equal(picture.Centre, dot.Centre);
            Assert.Equal(picture.Size.X * FramePlanner.GlowSpread, dot.Size.X, 2);
            Assert.Equal((Glow.Colour.R, Glow.Colour.G, Glow.Colour.B), (dot.Color.R, dot.Color.G, dot.Color.B));
            Assert.InRange(dot.Color.A, 0.3f, Glow.Colour.A);
        }
        Assert.Equal(calm ? 0f : -10f, items.Single(i => i.Picture == "germ.svg").Rotation, 2);

        e.Frames(40); // past the button's glow
        Assert.DoesNotContain(Plan(e), i => i.Kind == DrawKind.Dot && i.Centre == items.Single(p => p.Picture == "button.svg").Centre);
    }

    /// <summary>The focus ring: nothing until a key is used; then two bands round the focused button, the dark
    /// one outside the light one, after the canvas (over the button's own picture) and before the overlay; a
    /// press of the pointer takes it away again.</summary>
    [Fact]
    public void The_focus_ring_goes_round_the_focused_thing_over_the_canvas_only_once_a_key_is_used()
    {
        var e = new Engine();
        var play = e.CreateObject("play");
        play.Ui = new UiRect { Size = new(200, 100) };
        play.Add(new Image { Picture = "play.svg" });
        play.Add(new Button());
        e.Step();
        Assert.DoesNotContain(Plan(e), d => d.Kind == DrawKind.Ring);

        e.Pointer.PressKey(Key.Tab);
        e.Step();
        var items = Plan(e);
        var rings = items.Where(d => d.Kind == DrawKind.Ring).ToList();
        Assert.Equal([FramePlanner.RingDark, FramePlanner.RingLight], rings.Select(r => r.Color));
        var centre = new Vector2(680, 384);
        Assert.All(rings, r => Assert.Equal(centre, r.Centre));
        var light = new Vector2(200, 100) + new Vector2(2 * (FramePlanner.RingGap + FramePlanner.RingLightWidth));
        Assert.Equal(light, rings[1].Size);
        Assert.Equal(light + new Vector2(2 * FramePlanner.RingDarkWidth), rings[0].Size);
        Assert.Equal((FramePlanner.RingDarkWidth, FramePlanner.RingLightWidth), (rings[0].Thickness, rings[1].Thickness));
        Assert.True(items.FindIndex(d => d.Picture == "play.svg") < items.IndexOf(rings[0]));

        e.Pointer.Press(new Vector2(10, 10));
        e.Step();
        Assert.DoesNotContain(Plan(e), d => d.Kind == DrawKind.Ring);
    }
}
