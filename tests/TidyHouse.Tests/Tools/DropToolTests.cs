using System.Numerics;
using TidyHouse.Game;

namespace TidyHouse.Tests.Tools;

public class DropToolTests
{
    /// <summary>
    /// Lists the object's own sorting order first, then those of its direct children in order; each
    /// child must have a sprite. A held plate with two children gives 15, 16, 16.
    /// </summary>
    static int[] Orders(GameObject o) =>
        [o.Sprite!.SortingOrder, .. o.Children.Select(c => c.Sprite!.SortingOrder)];

    /// <summary>Makes the plate ready, as the rack (or the kitchen) does.</summary>
    static void SwitchOnPlate(FixtureStage s)
    {
        s["Kitchen/Plate"].SetActive(true);
        s["Kitchen/Plate"].GetBehaviour("PlateDragging")!.Enabled = true;
        s.Frames(1);
    }

    public static TheoryData<string, string, float, float, string[]> Drops => new()
    {
        // object, its place, where it settles, what it switches on (object: class)
        { "Kitchen/Rack", "Kitchen/Shelf", 4, 2.5f, ["Kitchen/Plate: PlateDragging"] },
        { "Kitchen/Plate", "Kitchen/Place", 0, 2.2f, ["Kitchen/Sponge: PlateSponge", "Kitchen/Spray: PlateSpray"] },
    };

    [Theory, MemberData(nameof(Drops))]
    public void An_object_drops_as_soon_as_it_touches_its_place_settles_there_and_switches_on_the_next_step(
        string path, string place, float x, float y, string[] switchedOn)
    {
        var s = new FixtureStage("Sink");
        if (path == "Kitchen/Plate") SwitchOnPlate(s);
        var o = s[path];
        var tool = (DropAndSettle)o.GetBehaviour(path == "Kitchen/Plate" ? "PlateDragging" : "SinkPlug")!;
        int layered = path == "Kitchen/Plate" ? 2 : 0;
        Assert.True(s.Pulses(o, 1.2f));
        var home = o.Position;

        s.Press(o);
        Assert.True(s["Kitchen/Hint"].ActiveSelf);
        Assert.Equal([15, .. Enumerable.Repeat(16, layered)], Orders(o));
        s.Move(s[place]);
        Assert.True(tool.Stopped); // the finger is still down
        Assert.Equal(new[] { "collision " }, s.LinesSince(s.Frame));
        s.Release(); // changes nothing now: no way home
        Assert.NotEqual(home, o.Position);
        Assert.True(s["Kitchen/Hint"].ActiveSelf);

        (GameObject Object, Behaviour Behaviour)[] next = switchedOn.Select(e => e.Split(": ")).Select(e => (s[e[0]], s[e[0]].GetBehaviour(e[1])!)).ToArray();
        Assert.All(next, n => Assert.False(n.Behaviour.Enabled));
        Assert.Equal(29, s.Until(() => next[0].Behaviour.Enabled));
        Assert.All(next, n => Assert.True(n.Object.ActiveSelf && n.Behaviour.Enabled));
        Assert.Equal([3, .. Enumerable.Repeat(4, layered)], Orders(o));
        FixtureStage.Near(new Vector2(x, y), o.Position);

        Assert.Equal(30, s.Until(() => tool.IsRemoved));
        Assert.NotNull(o.Sprite);
        Assert.NotNull(o.Collider);
        Assert.True(s["Kitchen/Hint"].ActiveSelf); // nothing takes the hint away after a drop
        s.Frames(1);
        if (path == "Kitchen/Rack") Assert.True(s.Pulses(s["Kitchen/Plate"], 1.2f)); // the plate has started
        else Assert.True(s["Kitchen/SpongeHint"].ActiveSelf); // so has the sponge
    }

    [Fact]
    public void A_plate_let_go_away_from_its_place_is_home_at_once_but_keeps_its_raised_sorting_orders()
    {
        var s = new FixtureStage("Sink");
        SwitchOnPlate(s);
        var plate = s["Kitchen/Plate"];
        var home = plate.Position;
        s.Press(plate);
        s.Move(new Vector2(2, -1));
        s.Release();
        Assert.Equal(home, plate.Position);
        Assert.True(s.Pulses(plate, 1.2f));
        Assert.False(s["Kitchen/Hint"].ActiveSelf);
        Assert.Equal(new[] { 15, 16, 16 }, Orders(plate));
        Assert.False(s.Tool<PlateDragging>("Kitchen/Plate").Stopped);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_web_is_gone_after_40_steps_and_the_duster_finishes_at_its_next_drag_step_even_after_a_new_press(bool letGo)
    {
        var s = new FixtureStage("Dressing");
        var duster = s["Dressing/Duster"];
        var tool = s.Tool<DressingTableWebDuster>("Dressing/Duster");
        var web = s["Dressing/Web"];
        Assert.True(s["Dressing/Hint"].ActiveSelf);

        s.Press(duster);
        s.Move(web);
        Assert.Equal(new Rgba(1, 1, 1, 0.975f), web.Sprite!.Color); // the grey web turns white at once
        s.Frames(38);
        Assert.Equal(0.025f, web.Sprite.Color.A, 5);
        Assert.NotNull(web.Collider);
        s.Frames(1);
        Assert.Equal(40, s.FramesOf("collision ").Count);
        Assert.Null(web.Collider);
        Assert.False(s["Dressing/Hint"].ActiveSelf);
        Assert.False(tool.Stopped);

        if (letGo)
        {
            s.Release();
            s.Frames(60);
            Assert.False(tool.Stopped);
            Assert.True(s.Pulses(duster, 1.2f));
            s.Press(duster);
            Assert.False(tool.Stopped);
        }
        s.Frames(1);
        Assert.True(tool.Stopped);
        Assert.Null(duster.Collider);
        Assert.True(s["Dressing/Sparkle"].ActiveSelf);
        Assert.Equal(new[] { "Dressing/Sparkle" }, s.SoundsStarted);
        Assert.Equal(new Vector3(7, -4, 0), s.Running(duster, TweenKind.Move)!.To);

        var items = new[] { s["Dressing/Mirror"], s["Dressing/Comb"] };
        Assert.Equal(30, s.Until(() => items[0].GetBehaviour("ArrangementDressingTable")!.Enabled));
        Assert.All(items, i => Assert.True(i.GetBehaviour("ArrangementDressingTable")!.Enabled && i.Collider!.Enabled));
        Assert.False(duster.ActiveSelf);
    }
}
