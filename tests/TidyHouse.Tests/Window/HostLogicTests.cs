using System.Numerics;
using TidyHouse.Desktop.Window;
using TidyHouse.Tests.Core;

namespace TidyHouse.Tests.Window;

public class HostLogicTests
{
    const double F = 1.0 / 60;

    [Theory]
    // real seconds between drawn frames -> simulated frames run before each
    [InlineData(new[] { F, F, F }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 0.0160, 0.0173, 0.0165, 0.0168 }, new[] { 1, 1, 1, 1 })]   // a 60 Hz display's jitter
    [InlineData(new[] { F / 2, F / 2, F / 2, F / 2 }, new[] { 0, 1, 0, 1 })]      // 120 Hz
    [InlineData(new[] { F * 2.5, F * 0.5 }, new[] { 2, 1 })]
    [InlineData(new[] { 0.5, F, F }, new[] { 4, 1, 1 })]                          // a stall: 4 at most, no catching up
    [InlineData(new[] { -1.0, F }, new[] { 0, 1 })]
    public void The_clock_runs_real_time_in_whole_frames_and_never_fast_forwards(double[] elapsed, int[] frames)
    {
        var clock = new FrameClock();
        Assert.Equal(frames, elapsed.Select(clock.Advance).ToArray());
    }

    [Fact]
    public void Resizing_many_times_keeps_textures_within_budget_and_never_lets_go_of_this_frames()
    {
        var unloaded = new List<(string, int)>();
        var budget = new TextureBudget<(string picture, int size), int>(10_000, (k, _) => unloaded.Add(k));
        var pictures = new[] { "room", "sock", "cup" };
        for (int size = 20; size <= 80; size += 4) // the window grows a little every frame
        {
            budget.BeginFrame();
            foreach (var p in pictures)
                if (!budget.TryGet((p, size), out _)) budget.Add((p, size), 0, size * size);
            budget.Trim();
            Assert.All(pictures, p => Assert.True(budget.Contains((p, size)), "a texture of this frame was let go"));
            long inUse = pictures.Length * (long)size * size;
            Assert.True(budget.Pixels <= Math.Max(budget.MaxPixels, inUse), $"{budget.Pixels} pixels kept at size {size}");
        }
        // the oldest went first, and what is kept is exactly what was not let go
        Assert.Equal(("room", 20), unloaded[0]);
        Assert.Equal(budget.Pixels, budget.Keys.Sum(k => (long)k.size * k.size));
        Assert.Equal(pictures.Length * 16, unloaded.Count + budget.Count);

        // a new scene keeps the pictures it shows, at every size, and lets go of the rest, used or not
        unloaded.Clear();
        budget.Retain(k => k.picture != "sock");
        Assert.Contains(("sock", 80), unloaded);
        Assert.DoesNotContain(budget.Keys, k => k.picture == "sock");
        Assert.Contains(("room", 80), budget.Keys);
        Assert.Equal(budget.Pixels, budget.Keys.Sum(k => (long)k.size * k.size));

        // textures that may go (the disk gives them back) go to a smaller budget of their own, oldest first;
        // the others and this frame's stay
        budget.BeginFrame();
        foreach (var p in new[] { "rug", "lamp", "mat" }) budget.Add((p, 10), 0, 100);
        budget.BeginFrame();
        budget.TryGet(("room", 80), out _);
        Assert.Equal([("rug", 10), ("mat", 10)], budget.Trim(0, k => k.size == 10 && k.picture != "lamp"));
        Assert.Equal(["cup", "lamp", "room"], budget.Keys.Select(k => k.picture).Order());
        Assert.Equal(budget.Pixels, budget.Keys.Sum(k => (long)k.size * k.size));
    }

    [Theory]
    [InlineData("tidy up the room", 110, new[] { "tidy up the", "room" })]
    [InlineData("tidy up the room", 109, new[] { "tidy up", "the room" })]
    [InlineData("tidy up the room", 0, new[] { "tidy up the room" })]          // no width: one line
    [InlineData("wonderful", 40, new[] { "wonderful" })]                        // a long word keeps its line
    [InlineData("one\ntwo  three", 1000, new[] { "one", "two three" })]
    [InlineData("a\n\nb", 1000, new[] { "a", "", "b" })]
    public void Text_breaks_between_words_to_fit_its_rectangle(string text, float width, string[] lines)
    {
        // every letter 10 pixels wide
        Assert.Equal(lines, TextLayout.Lines(text, width, s => s.Length * 10));
    }

    /// <summary>Every tip on the banner's box, at the banner's letter size and at the smallest and largest
    /// screens: the lines drawn stay inside the box, and a text that fits keeps its size.</summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(1.4f)]
    public void A_text_too_big_for_its_box_is_drawn_smaller_until_it_fits(float screenScale)
    {
        var box = (AdLayout.BannerSize - new Vector2(24, 0)) * screenScale;
        float px = 34 * screenScale;
        // letters half as wide as they are high, at the size measured
        float Measure(string line) => line.Length * px * 0.5f;
        foreach (var tip in TidyHouse.Platform.Services.AdService.Cards.Append("Grown-ups: " + string.Concat(Enumerable.Repeat("a very long tip ", 12))))
        {
            var (size, lines) = TextLayout.Fit(tip, box.X, box.Y, px, Measure);
            Assert.True(lines.Count * size * TextLayout.LineHeight <= box.Y + 0.5f, $"{tip}: {lines.Count} lines of {size} px");
            Assert.All(lines, l => Assert.True(l.Length * size * 0.5f <= box.X + 0.5f, l));
            Assert.Equal(tip.Split(' ', StringSplitOptions.RemoveEmptyEntries), lines.SelectMany(l => l.Split(' ')));
            if (Measure(tip) <= box.X) Assert.Equal(px, size);
        }
    }

    /// <summary>The banner is drawn over the game, so a pop-up's dimmer (a picture covering the screen) is
    /// drawn over the banner too, at the dimmer's own tint; a dimmer that is hidden or clear leaves it bright,
    /// and a full-size picture that is not a dimmer never dims it.</summary>
    [Theory]
    [InlineData(true, true, 0.6f, true)]
    [InlineData(true, false, 0.6f, false)] // hidden
    [InlineData(true, true, 0f, false)]    // faded out
    [InlineData(false, true, 0.6f, false)] // a backdrop the size of the screen, not a dimmer
    public void A_dimmer_that_shows_dims_the_banner_too(bool coversScreen, bool shown, float alpha, bool dims)
    {
        var e = new Engine();
        var dimmer = e.CreateObject("Dimmer");
        dimmer.Ui = new UiRect { CoversScreen = coversScreen, Size = e.Canvas.Size };
        dimmer.Add(new Image { Picture = "dimmer.svg", Tint = new Rgba(1, 1, 1, alpha) });
        dimmer.SetActive(shown);
        var ads = new Card { Banner = new AdView("Tidy tip") };

        var items = new List<DrawItem>();
        AdLayout.Plan(e, ads, items);
        var (centre, size) = AdLayout.Banner(e.Canvas);
        var veil = items.Where(i => i.Picture == "dimmer.svg").ToList();
        Assert.Equal(dims ? 1 : 0, veil.Count);
        if (!dims) return;
        Assert.Same(items[^1].Picture, veil[0].Picture); // over everything the banner draws
        Assert.Equal(e.Canvas.ToScreen(centre), veil[0].Centre);
        Assert.True(veil[0].Size.X >= size.X * e.Canvas.Scale && veil[0].Size.Y >= size.Y * e.Canvas.Scale);
        Assert.Equal(alpha, veil[0].Color.A);
    }

    sealed class Card : IAdPresenter
    {
        public AdView? Banner { get; set; }
        public AdView? Interstitial { get; set; }
        public int Closed;
        public void CloseInterstitial()
        {
            Closed++;
            Interstitial = null;
        }
    }

    sealed class Taps : Behaviour, IPointerHandler
    {
        public int Presses, Releases;
        public void OnPress() => Presses++;
        public void OnDrag() { }
        public void OnRelease() => Releases++;
    }

    [Fact]
    public void Taps_on_advertisements_stay_with_them_and_any_tap_closes_the_card()
    {
        var e = new Engine { TapToCarry = false }; // every tap that reaches the floor is a press and a release
        var ads = new Card();
        e.Input.Ads = new AdPresenterLayer(e, ads);
        var floor = e.CreateObject("floor");
        floor.Add(new Sprite { Size = new Vector2(100, 100) });
        floor.AddBoxCollider();
        var taps = floor.Add(new Taps());
        var middle = e.ScreenSize / 2;

        void Tap(Vector2 at)
        {
            e.Input.Press(at);
            e.Step();
            e.Input.Release(at);
            e.Step();
        }

        Tap(middle);
        Assert.Equal((1, 1), (taps.Presses, taps.Releases)); // no advertisement: the game has it

        ads.Interstitial = new AdView("Bubbles!");
        Tap(middle);            // anywhere on the card closes it, and the game beneath hears nothing
        Assert.Equal((1, 1), (taps.Presses, taps.Releases));
        Assert.Equal(1, ads.Closed);
        Assert.Null(ads.Interstitial);

        // a press that began in the game ends in the game, even when a card comes up meanwhile
        e.Input.Press(middle);
        e.Step();
        ads.Interstitial = new AdView("Bubbles!");
        e.Input.Release(middle);
        e.Step();
        Assert.Equal((2, 2), (taps.Presses, taps.Releases));

        // the back key closes the card, and the game never sees that press
        bool backSeen = false;
        e.Input.SetBackHeld(true);
        e.Step();
        backSeen |= e.Pointer.BackPressed;
        e.Input.SetBackHeld(true);
        e.Step();
        backSeen |= e.Pointer.BackPressed;
        e.Input.SetBackHeld(false);
        e.Step();
        Assert.Equal(2, ads.Closed);
        Assert.False(backSeen);

        // the banner keeps its own rectangle and nothing else
        ads.Banner = new AdView("More games");
        var (bannerCentre, _) = AdLayout.Banner(e.Canvas);
        Tap(e.Canvas.ToScreen(bannerCentre));
        Tap(middle);
        Assert.Equal((3, 3), (taps.Presses, taps.Releases));
    }

    public static TheoryData<string, string> WindowClicks => new()
    {
        // drawn frames (what the window received : frames simulated before drawing) -> what the toys heard
        { "press A, release A : 1 | : 1", "A press@1, A release@2" },
        { "press A, release A, press B, release B : 4", "A press@1, A release@2, B press@3, B release@4" },
        { "press A, release A, press A, release A : 1 | : 1 | : 1 | : 1", "A press@1, A release@2, A press@3, A release@4" },
        { "press A : 0 | release A : 0 | : 2", "A press@1, A release@2" },          // a display faster than the game
        { "press A, move B : 1 | release B : 1", "A press@1, A release@2" },        // the press is where it happened
        { "move B, press A, release A : 1 | : 1", "A press@1, A release@2" },
        { "press A, move out : 1 | release out : 1 | press B, release B : 2", "A press@1, A release@2, B press@3, B release@4" },
        { "release A, press B : 1 | move A : 1 | release A : 1", "B press@1, B release@3" }, // a release before any press is no release
    };

    [Theory, MemberData(nameof(WindowClicks))]
    public void Every_press_and_release_the_window_receives_reaches_the_game_in_order_one_change_a_frame(string drawn, string heard)
    {
        var e = new Engine { TapToCarry = false }; // a quick click is a press and a release here, never a pick-up
        var events = new ScreenPointer(e.Input) { Screen = e.ScreenSize };
        var toys = new[] { ("A", -3f), ("B", 3f) }.ToDictionary(t => t.Item1, t => (At: e.Screen(t.Item2, 0), Probe: e.Box(t.Item1, t.Item2, 0).Add(new Probe())));
        var outside = new Vector2(-40, e.ScreenSize.Y + 90);
        var seen = new List<Vector2>();
        foreach (var frame in drawn.Split('|'))
        {
            var (received, simulated) = (frame.Split(':')[0], int.Parse(frame.Split(':')[1]));
            foreach (var what in received.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                var (kind, where) = (what.Split(' ')[0], what.Split(' ')[1]);
                var at = where == "out" ? outside : toys[where].At;
                if (kind == "press") events.Press(at);
                else if (kind == "move") events.Move(at);
                else events.Release(at);
            }
            for (int i = 0; i < simulated; i++)
            {
                e.Step();
                seen.Add(e.Pointer.Position);
            }
        }
        var calls = toys.SelectMany(t => t.Value.Probe.Calls.Where(c => c.StartsWith("press") || c.StartsWith("release")).Select(c => (t.Key, c)))
            .OrderBy(c => int.Parse(c.c.Split('@')[1])).Select(c => $"{c.Key} {c.c}");
        Assert.Equal(heard, string.Join(", ", calls));
        Assert.Equal(0, e.Input.Waiting);
        // a drag that leaves the window goes on along its edge
        Assert.All(seen, p => Assert.True(p.X >= 0 && p.Y >= 0 && p.X < e.ScreenSize.X && p.Y < e.ScreenSize.Y, $"the game saw the pointer at {p}"));
        if (drawn.Contains("out")) Assert.Contains(new Vector2(0, e.ScreenSize.Y - 1), seen);
    }
}
