using System.Numerics;

namespace TidyHouse.Tests.Core;

public class FocusTests
{
    /// <summary>The game's side of the focus in a test: the next thing and the way home are whatever the test says.</summary>
    sealed class Guide : IFocusGuide
    {
        public GameObject? NextThing;
        public GameObject? Home;
        public GameObject? Next() => NextThing;
        public bool IsWayHome(GameObject button) => button == Home;
    }

    /// <summary>A button of 100 × 100 canvas units whose centre is at a canvas point (y up, the screen is
    /// the reference 1360 × 768, so one canvas unit is one pixel); its clicks are counted in <paramref name="clicks"/>.</summary>
    static GameObject Button(Engine e, string name, float x, float y, List<string> clicks, GameObject? parent = null)
    {
        var o = e.CreateObject(name, parent);
        o.Ui = new UiRect { Size = new(100, 100), Anchor = Vector2.Zero };
        o.LocalPosition = new Vector3(x, y, 0);
        o.Add(new Image());
        o.Add(new Button()).AddListener(() => clicks.Add(name));
        return o;
    }

    static void Key(Engine e, Key key, int frames = 1)
    {
        e.Pointer.PressKey(key);
        e.Frames(frames);
    }

    static string[] Stops(Engine e) => e.Focus.Stops.Select(s => s.Name).ToArray();

    /// <summary>A room's worth of things: what a tap reaches is a stop, in reading order (the two top buttons,
    /// a little apart in height, are one row) with the game's next thing first; a switched-off button, a
    /// faded one and a tool under a button are none. The keys step round them both ways, the ring showing at
    /// the first key without moving; Enter taps through the pointer. A card over the screen keeps the ring
    /// on its own buttons, and when it goes the ring goes back to what is there.</summary>
    [Fact]
    public void The_stops_are_what_a_tap_reaches_in_reading_order_and_a_card_over_the_screen_keeps_the_ring_to_itself()
    {
        var e = new Engine { TapToCarry = false }; // Enter picks a tool up all the same
        var guide = new Guide();
        e.Focus.Guide = guide;
        var clicks = new List<string>();
        var topRight = Button(e, "TopRight", 1200, 700, clicks);
        guide.Home = Button(e, "TopLeft", 100, 680, clicks);
        var middle = Button(e, "Middle", 680, 380, clicks);
        Button(e, "Low", 300, 100, clicks);
        Button(e, "Asleep", 900, 380, clicks).Get<Button>()!.Interactable = false;
        Button(e, "Faded", 1000, 300, clicks).Get<Image>()!.Tint = new Rgba(1, 1, 1, 0.01f);
        var tool = e.Box("Tool", 2, 1);
        tool.Add(new Probe());
        var hidden = e.Box("Hidden", -3, -2); // a world thing under a button: a tap there reaches the button
        hidden.Add(new Probe());
        var cover = Button(e, "Cover", 0, 0, clicks);
        cover.LocalPosition = new Vector3(e.Canvas.FromScreen(e.Screen(-3, -2)), 0);
        e.Step();

        Assert.Equal(["TopLeft", "TopRight", "Tool", "Middle", "Cover", "Low"], Stops(e));
        var rect = e.Focus.RectOf(topRight)!.Value;
        Assert.Equal((new Vector2(1150, 18), new Vector2(1250, 118)), (rect.Min, rect.Max));
        Assert.False(e.Focus.Shown);

        // the first key shows the ring, on the first stop that is not the way home, without moving it
        Key(e, Platform.Core.Key.Tab);
        Assert.Equal((true, "TopRight"), (e.Focus.Shown, e.Focus.Current?.Name));

        // the game's next thing comes first, and after a tap the ring goes to it
        guide.NextThing = middle;
        e.Step();
        Assert.Equal(["Middle", "TopLeft", "TopRight", "Tool", "Cover", "Low"], Stops(e));
        Assert.Equal("TopRight", e.Focus.Current?.Name);
        Key(e, Platform.Core.Key.Enter, 3);
        Assert.Equal(["TopRight"], clicks);
        Assert.Equal("Middle", e.Focus.Current?.Name);

        // forward and back, round the ends
        var walked = new List<string?>();
        foreach (var k in new[] { Platform.Core.Key.Tab, Platform.Core.Key.Right, Platform.Core.Key.Down, Platform.Core.Key.TabBack, Platform.Core.Key.Left, Platform.Core.Key.Up, Platform.Core.Key.Up })
        {
            Key(e, k);
            walked.Add(e.Focus.Current?.Name);
        }
        Assert.Equal(["TopLeft", "TopRight", "Tool", "TopRight", "TopLeft", "Middle", "Low"], walked);

        // Enter is a finger's tap at the stop: a button clicks, a tool is picked up (tap to carry off or not)
        Key(e, Platform.Core.Key.Enter, 3);
        Assert.Equal(["TopRight", "Low"], clicks);
        while (e.Focus.Current != tool) Key(e, Platform.Core.Key.Tab);
        Key(e, Platform.Core.Key.Space, 3);
        Assert.Equal(tool, e.Carried);
        Assert.Equal(1, tool.Get<Probe>()!.Count("press"));
        e.Pointer.Press(e.Screen(5, -3)); // the mouse: the ring goes, and the carried tool is let go there
        e.Pointer.Release();
        e.Frames(3);
        Assert.False(e.Focus.Shown);
        Assert.Null(e.Carried);

        // a card over the whole screen, later in the scene and so on top, with two buttons of its own
        var card = e.CreateObject("Card");
        card.Ui = new UiRect { Fills = () => e.Canvas.Size, Anchor = Vector2.Zero };
        card.LocalPosition = new Vector3(e.Canvas.Size / 2, 0);
        card.Add(new Image());
        Button(e, "Yes", -200, 0, clicks, card);
        Button(e, "No", 200, 0, clicks, card);
        foreach (var b in card.Children) b.Ui!.Anchor = new Vector2(0.5f, 0.5f);
        Key(e, Platform.Core.Key.Tab);
        Assert.Equal(["Yes", "No"], Stops(e));
        Assert.Equal("Yes", e.Focus.Current?.Name);
        Key(e, Platform.Core.Key.Tab);
        Key(e, Platform.Core.Key.Enter, 3);
        Assert.Equal(["TopRight", "Low", "No"], clicks);
        card.SetActive(false);
        Key(e, Platform.Core.Key.Tab);
        Assert.Equal("TopLeft", e.Focus.Current?.Name); // back on the next thing after the tap, and one on
        Assert.Equal(6, e.Focus.Stops.Count);
    }

    /// <summary>One switch: the ring shows at once and steps by itself every step time, counted in frames;
    /// the one key taps what it is on, and the count starts again once the tap is over.</summary>
    [Fact]
    public void One_switch_steps_by_itself_and_the_one_key_selects()
    {
        var e = new Engine { OneSwitch = true, SwitchStepSeconds = 1 };
        var clicks = new List<string>();
        foreach (var (name, x) in new[] { ("A", 200f), ("B", 600f), ("C", 1000f) }) Button(e, name, x, 400, clicks);
        e.Step();
        Assert.Equal((true, "A"), (e.Focus.Shown, e.Focus.Current?.Name));

        var seen = new List<(long, string?)>();
        string? last = "A";
        for (int i = 0; i < 200; i++)
        {
            e.Step();
            if (e.Focus.Current?.Name != last) seen.Add((e.Time.Frame, last = e.Focus.Current?.Name));
        }
        Assert.Equal([(60L, "B"), (120L, "C"), (180L, "A")], seen);

        while (e.Focus.Current?.Name != "B") e.Step();
        long pressedAt = e.Time.Frame;
        Key(e, Platform.Core.Key.Space, 3);
        Assert.Equal(["B"], clicks);
        // the ring stays on B for a whole step time after the tap, then goes on
        while (e.Focus.Current?.Name == "B") e.Step();
        Assert.Equal("C", e.Focus.Current?.Name);
        Assert.Equal(2 + 60, e.Time.Frame - pressedAt); // the tap's press and release, then a whole step time
    }
}
