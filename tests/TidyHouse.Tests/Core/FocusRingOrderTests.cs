using System.Numerics;
using TidyHouse.Platform;

namespace TidyHouse.Tests.Core;

/// <summary>The ring's order holds still while its stops do: a child stepping through it with Tab (or a
/// switch stepping by itself) comes to every stop in one round, even while one of them pulses.</summary>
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
}
