

/*
 * Drives a bare engine one frame at a time and checks when behaviours start, update, stop and
 * disappear. Each test builds a small scene, hangs hooks on probes, steps the engine and then
 * compares what was recorded. A probe notes its calls as "step@frame", and the first step is frame
 * 1, so the expected strings pin both the order of calls and the exact frame. Anything changed
 * between steps is therefore seen from the next frame on.
 */
namespace TidyHouse.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Start_runs_once_in_the_first_enabled_frame_before_updates_and_never_again()
    {
        var e = new Engine();
        var o = e.CreateObject("tool");
        var p = o.Add(new Probe { Enabled = false });
        e.Frames(2);
        Assert.Empty(p.Calls);

        p.Enabled = true;
        e.Step(); // frame 3
        Assert.Equal(new[] { "start@3", "update@3" }, p.Calls);

        // Frames 4 and 5 pass while the object is inactive and must leave no calls; coming back in
        // frame 6 brings an update but no second start.
        o.SetActive(false);
        e.Frames(2);
        o.SetActive(true);
        e.Step(); // frame 6
        Assert.Equal(1, p.Count("start"));
        Assert.Equal(new[] { "start@3", "update@3", "update@6" }, p.Calls);
    }

    [Fact]
    public void A_behaviour_enabled_during_pointer_events_starts_and_updates_in_that_frame()
    {
        var e = new Engine();
        var late = e.CreateObject("late").Add(new Probe { Enabled = false });
        var tool = e.Box("tool", 0, 0);
        // The press is handled between the frame's two start passes, so the second pass still
        // picks up the probe enabled here, ahead of the updates of frame 1.
        tool.Add(new Probe { Pressed = () => late.Enabled = true });
        e.Pointer.Press(e.Screen(0, 0));
        e.Step();
        Assert.Equal(new[] { "start@1", "update@1" }, late.Calls);
    }

    [Fact]
    public void A_behaviour_enabled_in_a_per_frame_step_starts_in_the_next_frame()
    {
        var e = new Engine();
        var late = e.CreateObject("late").Add(new Probe { Enabled = false });
        var first = e.CreateObject("first").Add(new Probe());
        // Updates run after both start passes of frame 1, so the enabled probe has to wait for the
        // first pass of frame 2.
        first.OnUpdate = () => late.Enabled = true;
        e.Frames(2);
        Assert.Equal(new[] { "start@2", "update@2" }, late.Calls);
    }

    // Each start step enables the behaviour added before it, so every link of the chain takes one round of
    // a start pass; a frame has two start passes (before and after the pointer and trigger steps).
    [Theory]
    [InlineData(Engine.MaxStartRounds, Engine.MaxStartRounds, null)]
    [InlineData(Engine.MaxStartRounds + 1, Engine.MaxStartRounds + 1, "the rest start after this frame's pointer and trigger steps")]
    [InlineData(40, 2 * Engine.MaxStartRounds, "the rest start next frame")]
    public void A_chain_of_start_steps_enabling_each_other_is_cut_after_the_round_cap_with_one_line(
        int links, int startedInFirstFrame, string? line)
    {
        var e = new Engine();
        var chain = new List<Probe>();
        for (int i = 0; i < links; i++) chain.Add(e.CreateObject($"link{i}").Add(new Probe { Enabled = i == links - 1 }));
        for (int i = 1; i < links; i++)
        {
            // A fresh local for each turn of the loop; a lambda that captured i itself would read
            // its final value and every link would enable the last one.
            var before = chain[i - 1];
            chain[i].OnStart = () => before.Enabled = true;
        }
        var capLines = () => e.Log.Recent.Where(l => l.StartsWith("start steps:")).ToList();

        e.Step();
        // The chain starts from its far end. With one link more than the cap, the first pass
        // starts MaxStartRounds links and the second pass the remaining one.
        Assert.Equal(startedInFirstFrame, chain.Count(p => p.Count("start") == 1));
        // One line for the whole frame, even in the 40 row, where both passes reach the cap.
        Assert.Equal(line == null ? Array.Empty<string>() : new[] { $"start steps: {Engine.MaxStartRounds} rounds in one pass, {line}" }, capLines());

        e.Step();
        Assert.All(chain, p => Assert.Equal(1, p.Count("start")));
        // The leftovers are the lowest indexes, since starting runs from the last link down. In
        // the first two rows nothing is left over and this passes on an empty list.
        Assert.All(chain.Take(links - startedInFirstFrame), p => Assert.Equal("start@2", p.Calls[0]));
        Assert.Equal(line == null ? 0 : 1, capLines().Count);
    }

    [Fact]
    public void Hiding_a_parent_stops_per_frame_steps_of_everything_under_it()
    {
        var e = new Engine();
        var room = e.CreateObject("room");
        var child = e.CreateObject("child", room).Add(new Plain());
        e.Step();
        room.SetActive(false);
        Assert.False(child.GameObject.ActiveInHierarchy);
        Assert.True(child.GameObject.ActiveSelf);
        e.Frames(3);
        // The one update is from before the room was hidden; the three hidden frames add none,
        // although the child's own active flag stayed on.
        Assert.Equal(1, child.Updates);
        room.SetActive(true);
        e.Step();
        Assert.Equal(2, child.Updates);
    }

    [Fact]
    public void Removal_takes_effect_at_the_end_of_the_frame()
    {
        var e = new Engine();
        var spot = e.Box("spot", 0, 0);
        bool seenLater = false;
        var remover = e.CreateObject("a").Add(new Probe());
        var checker = e.CreateObject("b").Add(new Probe());
        // The remover is created before the checker, because the check only means something if the
        // removal is asked for before the checker looks in the same frame.
        remover.OnUpdate = () => spot.Collider!.Remove();
        checker.OnUpdate = () => seenLater = spot.Collider != null;
        e.Step();
        Assert.True(seenLater);
        Assert.Null(spot.Collider);

        var gone = e.CreateObject("gone");
        e.CreateObject("under", gone);
        gone.Destroy();
        // Destroyed between frames, the object and its child can still be found until the next
        // step ends.
        Assert.NotNull(e.Find("gone/under"));
        e.Step();
        Assert.Null(e.Find("gone/under"));
        Assert.True(gone.IsDestroyed);
    }

    [Fact]
    public void An_exception_in_a_step_is_logged_with_the_path_and_the_next_event_runs()
    {
        var e = new Engine();
        var room = e.CreateObject("Room");
        var broken = e.CreateObject("Sponge", room).Add(new Probe());
        int effects = 0;
        // The count goes up before the throw, so it shows that the step really ran in both frames.
        broken.OnUpdate = () => { effects++; throw new NullReferenceException("unset"); };
        var next = e.CreateObject("Next").Add(new Probe());
        e.Frames(2);
        Assert.Equal(2, effects); // the step's effects stay, and it runs again next frame
        Assert.Equal(2, next.Count("update"));
        Assert.Contains(e.Log.Recent, l => l.Contains("Room/Sponge") && l.Contains("Probe.Update") && l.Contains("unset"));
    }

    [Fact]
    public void Adding_a_box_collider_fits_it_to_the_sprite()
    {
        var e = new Engine();
        var o = e.CreateObject("o");
        o.Add(new Sprite { Size = new(2, 3) });
        o.LocalScale = new(2, -1, 1);
        var box = o.AddBoxCollider().WorldBox;
        // Half of size times scale, with the sign dropped: 2 × 2 / 2 = 2 and 3 × |-1| / 2 = 1.5,
        // so a mirrored object still gets a positive extent.
        Assert.Equal(new System.Numerics.Vector3(2, 1.5f, 0), box.HalfExtents);
    }
}
