using System.Numerics;
using TidyHouse.Game;

namespace TidyHouse.Tests.Tools;

/// <summary>What every tool shares, shown through the wipe tools and the sprays.</summary>
public class DragToolTests
{
    public static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "fixtures", "tools1");

    public static Engine Load(string scene)
    {
        var e = new Engine();
        e.Scenes.Source = new SceneLibrary(Fixtures, GameCatalog.Create());
        e.Scenes.LoadNow(scene);
        return e;
    }

    /// <summary>The fixture names every member by hand; each must be built from the file by its class name
    /// as the member of that name, and the member tables must hold no other.</summary>
    [Fact]
    public void Every_wipe_tool_and_spray_is_built_from_a_scene_file_by_its_class_name()
    {
        var e = Load("Members");
        var written = new List<string>();
        foreach (var family in new[] { "Wipe", "Spray" })
            foreach (var o in e.Find(family)!.Children)
            {
                written.Add(o.Name);
                var b = Assert.Single(o.GetAll<Behaviour>());
                Assert.Equal(o.Name, b.ClassName);
                Assert.Equal(o.Name, family == "Wipe" ? Assert.IsType<WipeTool>(b).Member.ClassName : Assert.IsType<SprayTool>(b).Member.ClassName);
            }

        var tables = WipeMembers.All.Select(m => m.ClassName).Concat(SprayMembers.All.Select(m => m.ClassName));
        Assert.Equal(written.Order(StringComparer.Ordinal), tables.Order(StringComparer.Ordinal));
        Assert.False(GameCatalog.Create().Contains(nameof(WipeTool)));
        Assert.False(GameCatalog.Create().Contains(nameof(SprayTool)));
    }

    /// <summary>Each spray wakes the sponge whose class its area uses, and that sponge names it as the one that
    /// wakes it; the sink's sponge belongs to the scrub tools.</summary>
    [Fact]
    public void Every_spray_wakes_a_wiper_that_waits_for_that_spray()
    {
        foreach (var spray in SprayMembers.All)
        {
            if (spray.Wiper == "PlateSponge") continue;
            Assert.Equal(spray.ClassName, WipeMembers.Get(spray.Wiper).EnabledBy);
        }
        foreach (var wipe in WipeMembers.All.Where(m => m.EnabledBy != null))
            Assert.Equal(wipe.ClassName, SprayMembers.Get(wipe.EnabledBy!).Wiper);
    }

    [Fact]
    public void A_held_tool_jumps_to_the_finger_on_its_first_drag_step_and_follows_it_anywhere()
    {
        var rig = new WipeRig("WallColorDrawingScene");
        rig.E.Pointer.Press(rig.E.Screen(0.4f, -0.3f)); // near the edge of its box
        rig.E.Step();
        Assert.Equal(Vector3.Zero, rig.Tool.Position); // the press does not move it

        rig.E.Step();
        var under = rig.E.Camera.ScreenToWorld(new Vector3(rig.E.Screen(0.4f, -0.3f), 10));
        Assert.Equal(under, rig.Tool.Position);

        rig.E.Pointer.Move(rig.E.Screen(-7, 4)); // far from its own box and from every spot
        rig.E.Step();
        Assert.Equal(-7, rig.Tool.Position.X, 3);
        Assert.Equal(4, rig.Tool.Position.Y, 3);
        Assert.Equal(0, rig.Tool.Position.Z);
    }

    [Fact]
    public void The_idle_pulse_swings_between_the_resting_scale_and_1_2_and_a_press_eases_it_to_1()
    {
        var e = new WipeRig("WallCleanerWindow", asleep: true); // given a resting scale of its own before it starts
        e.Tool.LocalScale = new Vector3(0.8f, 0.8f, 1);
        e.Wiper.Enabled = true;
        e.Tool.Collider!.Enabled = true;
        var scales = new List<float>();
        for (int f = 1; f <= 60; f++)
        {
            e.E.Step();
            if (f % 15 == 0) scales.Add(MathF.Round(e.Tool.LocalScale.X, 3));
        }
        Assert.Equal([1.0f, 1.2f, 1.0f, 0.8f], scales);

        e.Press();
        e.Drag(6); // 0.1 s of ease-out exponential: half the way from 0.8 to 1 and more
        Assert.InRange(e.Tool.LocalScale.X, 0.9f, 1f);
        e.Drag(60);
        Assert.Equal(1, e.Tool.LocalScale.X);
    }

    [Fact]
    public void A_sponge_waits_inert_until_its_box_collider_and_behaviour_are_enabled_and_starts_then()
    {
        var rig = new WipeRig("SpongeCleaningBedRoom", under: [1], asleep: true);
        rig.Press();
        rig.Drag(10);
        rig.Release();
        Assert.Equal(1, rig.Spots[1].Sprite!.Color.A);
        Assert.False(rig.Hands[1].ActiveSelf);
        Assert.Null(rig.ScaleTween(rig.Tool));

        rig.Tool.Collider!.Enabled = true; // what its spray does in its last step
        rig.Wiper.Enabled = true;
        rig.E.Step();
        Assert.True(rig.Hands[1].ActiveSelf);
        Assert.Equal(WipeRig.PulseTo(1.2f), rig.ScaleTween(rig.Tool)!.Args);
        rig.Press();
        rig.Drag(1);
        Assert.Equal(0.975f, rig.Spots[1].Sprite!.Color.A);
    }

    [Fact]
    public void Deactivating_a_finished_tool_ends_its_hand_off_for_good()
    {
        var rig = new WipeRig("SpongeCleaningBedRoom", under: [1, 2, 3, 4, 5]);
        rig.Press();
        rig.Drag(41);
        Assert.True(rig.Wiper.Stopped);
        rig.E.Frames(10);
        rig.Tool.SetActive(false);
        rig.E.Frames(10);
        rig.Tool.SetActive(true);
        rig.E.Frames(60);
        Assert.False(rig.NextHandedOver);
        Assert.True(rig.Tool.ActiveSelf);
        Assert.False(rig.Hands[1].ActiveSelf); // and its start step does not run again
    }

    [Fact]
    public void A_tool_parked_after_its_job_takes_no_new_press()
    {
        var rig = new WipeRig("SpongeCleaningKitchen", under: [1, 2, 3, 4, 5]);
        rig.Press();
        rig.Drag(41);
        rig.Release();
        rig.E.Frames(90);
        Assert.True(rig.Tool.ActiveSelf);
        Assert.Equal(new Vector3(WipeRig.ParkX, WipeRig.ParkY, 0), rig.Tool.LocalPosition);
        Assert.Null(rig.ScaleTween(rig.Tool));

        rig.E.Pointer.Press(rig.E.Screen(WipeRig.ParkX, WipeRig.ParkY));
        rig.E.Frames(5);
        Assert.Null(rig.ScaleTween(rig.Tool));
        Assert.Equal(new Vector3(WipeRig.ParkX, WipeRig.ParkY, 0), rig.Tool.LocalPosition);
    }
}
