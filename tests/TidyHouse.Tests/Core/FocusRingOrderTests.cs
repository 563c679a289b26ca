using System.Numerics;

namespace TidyHouse.Tests.Core;

/// <summary>The ring holds still under a child's keys: its order does not change while its stops do not, and
/// a key answers to where the ring was when it was pressed.</summary>
public class FocusRingOrderTests
{
    [Fact]
    public void Stepping_round_the_ring_comes_to_every_stop_once_while_one_pulses_across_a_rows_edge()
    {
        var e = new Engine();
        // the big one's half height reaches the low one's row when it pulses up, and misses it when down:
        // read afresh each frame, the low one would be before it on its row in one frame and after it in the next
        var big = e.Box("big", 0, 0);
        var low = e.Box("low", -3, -0.7f);
        var far = e.Box("far", 0, -3);
        foreach (var o in (GameObject[])[big, low, far]) o.Add(new Probe());
        big.Get<Probe>()!.OnUpdate = () => big.LocalScale = e.Time.Frame % 2 == 0 ? new Vector3(1.8f, 1.8f, 1) : new Vector3(0.6f, 0.6f, 1);
        e.Frames(2);

        var seen = new List<string>();
        e.Pointer.PressKey(Key.Tab); // the first key shows the ring
        e.Step();
        for (int i = 0; i < 6; i++)
        {
            e.Pointer.PressKey(Key.Tab);
            e.Step();
            seen.Add(e.Focus.Current?.Name ?? "none");
        }

        Assert.Equal(3, seen.Take(3).Distinct().Count());
        Assert.Equal(seen.Take(3), seen.Skip(3));
    }

    sealed class NextThing(Func<GameObject?> next) : IFocusGuide
    {
        public GameObject? Next() => next();
        public bool IsWayHome(GameObject button) => false;
    }

    /// <summary>After a tap the ring goes to the game's next thing; when that thing comes up in the very frame
    /// of the next key (a picture that can be pressed once the strip it is on stops moving), the key is for
    /// the stop the ring showed: Enter taps it again, Tab steps on from it.</summary>
    [Theory]
    [InlineData(Key.Enter, "A A", "B")] // and after the tap the ring goes on to it
    [InlineData(Key.Tab, "A", "C")]
    public void A_key_answers_to_the_stop_the_ring_showed_when_the_next_thing_comes_up_in_its_frame(Key key, string clicked, string focused)
    {
        var e = new Engine();
        GameObject? next = null;
        e.Focus.Guide = new NextThing(() => next);
        var clicks = new List<string>();
        var buttons = new[] { ("A", 300f), ("B", 680f), ("C", 1060f) }.Select(b =>
        {
            var o = e.CreateObject(b.Item1);
            o.Ui = new UiRect { Size = new(100, 100), Anchor = Vector2.Zero };
            o.LocalPosition = new Vector3(b.Item2, 384, 0);
            o.Add(new Image());
            o.Add(new Button()).AddListener(() => clicks.Add(b.Item1));
            return o;
        }).ToArray();
        e.Step();
        e.Pointer.PressKey(Key.Tab); // shows the ring on A
        e.Step();
        e.Pointer.PressKey(Key.Enter);
        e.Frames(4);
        Assert.Equal(("A", "A"), (string.Join(" ", clicks), e.Focus.Current?.Name));

        next = buttons[1];
        e.Pointer.PressKey(key);
        e.Frames(4);

        Assert.Equal((clicked, focused), (string.Join(" ", clicks), e.Focus.Current?.Name));
    }
}
