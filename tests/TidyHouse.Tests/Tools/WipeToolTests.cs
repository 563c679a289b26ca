/*
 * Drives the game's wiping tools through a WipeRig, one drag step at a time, for the entries of
 * WipeMembers.All. A test builds a rig with chosen spots under the tool, presses, drags a counted
 * number of steps and then reads colours, colliders, hint hands, tweens and log lines. The step
 * counts hang together: a spot loses 0.025 alpha a step, so a full one is clean at step 40, and a
 * member that counts by colliders completes at step 41. Expected values come from the Written
 * tables, so an error in the game's member table cannot confirm itself.
 */
using System.Numerics;
using TidyHouse.Game;

namespace TidyHouse.Tests.Tools;

/// <summary>
/// Spots and hint hands are numbered from 1 and foam children from 0, so loops over Targets start
/// at 1 and loops over Foam at 0.
/// </summary>
public class WipeToolTests
{
    public static TheoryData<string> Members => new(WipeMembers.All.Select(m => m.ClassName));

    /// <summary>
    /// Leaves out a member that completes on its count: it is finished within the last cleaning
    /// step, before a release could come in between.
    /// </summary>
    public static TheoryData<string> CountingByColliders =>
        new(WipeMembers.All.Where(m => m.Completion == WipeCompletion.Colliders).Select(m => m.ClassName));

    /// <summary>
    /// Two starting alphas with the steps they last: 1 / 0.025 = 40 and 0.5 / 0.025 = 20. Another
    /// fade per step would change these and the 39, 40 and 41 used further down.
    /// </summary>
    public static TheoryData<string, float, int> CleanAfter
    {
        get
        {
            var data = new TheoryData<string, float, int>();
            foreach (var m in WipeMembers.All)
            {
                data.Add(m.ClassName, 1f, 40);
                data.Add(m.ClassName, 0.5f, 20);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(CleanAfter))]
    public void A_spot_under_a_still_tool_is_clean_after_exactly_its_alpha_over_0_025_drag_steps(string member, float alpha, int steps)
    {
        var rig = new WipeRig(member, under: [1]);
        var spot = rig.Spots[1];
        spot.Sprite!.Color = new Rgba(1, 1, 1, alpha);
        rig.Press();

        rig.Drag(steps - 1);
        Assert.InRange(spot.Sprite.Color.A, WipeTool.CleanBelow, 1);
        Assert.NotNull(spot.Collider);
        Assert.True(rig.Hands[1].ActiveSelf);
        Assert.Equal(0, rig.Wiper.Count);

        // Repeated float subtraction need not end at exactly 0, so clean means below a threshold.
        // Crossing it removes the collider, hides the hand and raises the count within this one
        // step.
        rig.Drag(1);
        Assert.True(spot.Sprite.Color.A < WipeTool.CleanBelow);
        Assert.Null(spot.Collider); // removed at the end of the frame
        Assert.False(rig.Hands[1].ActiveSelf);
        Assert.Equal(1, rig.Wiper.Count);
        var touched = member == "MopKitchen" ? "collision 1 " : "collision ";
        Assert.Equal([touched, "1"], rig.E.Log.Recent.TakeLast(2));

        // a clean spot is never faded again
        rig.Drag(5);
        // Five more fades would take the alpha to about -0.125, so the bound of -0.01 proves that
        // fading stopped and still leaves room for rounding.
        Assert.True(spot.Sprite.Color.A is < WipeTool.CleanBelow and > -0.01f);
    }

    [Fact]
    public void Two_spots_under_the_tool_fade_together_and_a_tinted_one_turns_white_at_the_first_touch()
    {
        // Spots 1 and 4 lie outside the tool and show that neither the fade nor the whitening
        // reaches a spot that is not touched.
        var rig = new WipeRig("WallCleanerWindow", under: [2, 3]);
        rig.Spots[3].Sprite!.Color = new Rgba(0.8f, 0.3f, 0.1f, 1);
        rig.Spots[4].Sprite!.Color = new Rgba(0.5f, 0.4f, 0.3f, 1); // far off: keeps its tint
        rig.Press();

        rig.Drag(1);
        Assert.Equal(new Rgba(1, 1, 1, 0.975f), rig.Spots[2].Sprite!.Color);
        Assert.Equal(new Rgba(1, 1, 1, 0.975f), rig.Spots[3].Sprite!.Color);
        Assert.Equal(new Rgba(0.5f, 0.4f, 0.3f, 1), rig.Spots[4].Sprite!.Color);

        rig.Drag(19);
        Assert.Equal(0.5f, rig.Spots[2].Sprite!.Color.A, 4);
        Assert.Equal(0.5f, rig.Spots[3].Sprite!.Color.A, 4);
        Assert.Equal(1, rig.Spots[1].Sprite!.Color.A);
    }

    /// <summary>Each spot, wiped alone, fades the child the member pairs with it, and only that one: four
    /// steps take it to 0 and it keeps falling below.</summary>
    [Theory]
    [MemberData(nameof(Members))]
    public void Each_spot_fades_the_foam_child_paired_with_it_and_no_other(string member)
    {
        foreach (var i in Enumerable.Range(1, WipeMembers.Get(member).Targets))
        {
            var rig = new WipeRig(member, under: [i]);
            // Null when the spot has no child; k == child is then false for every k, and all foam
            // is expected to stay at 1.
            int? child = rig.Member.ChildOf(i);
            rig.Press();
            rig.Drag(4);
            for (int k = 0; k < rig.Foam.Length; k++)
                Assert.Equal(k == child ? 0f : 1f, rig.Foam[k].Sprite!.Color.A, 5);
            // Foam does not stop at 0 as a spot does: six steps of 0.25 give 1 - 1.5 = -0.5, while
            // the spot is still at 0.85.
            rig.Drag(2);
            if (child is int c) Assert.Equal(-0.5f, rig.Foam[c].Sprite!.Color.A, 5);
        }
    }

    /// <summary>
    /// Each spot takes its own 0.25 a step from the shared child. With three spots one step leaves
    /// 1 - 0.75 = 0.25, and four steps leave 1 - 3 = -2; in general the alpha after four steps is 1
    /// minus the number of spots.
    /// </summary>
    [Theory]
    [InlineData("SpongeKitchenMini", new[] { 5, 6, 7 }, 4)]
    [InlineData("SpongeToiletMini", new[] { 3, 4 }, 2)]
    [InlineData("SpongeForWashRoom", new[] { 13 }, 0)]
    [InlineData("SpongeCleaningStove", new[] { 4 }, 1)]
    public void Spots_that_share_a_foam_child_fade_it_together(string member, int[] spots, int child)
    {
        var rig = new WipeRig(member, under: spots);
        rig.Foam[child].Sprite!.Color = new Rgba(0.9f, 0.8f, 0.7f, 1);
        rig.Press();
        rig.Drag(1);
        Assert.Equal(new Rgba(1, 1, 1, 1 - 0.25f * spots.Length), rig.Foam[child].Sprite!.Color);
        rig.Drag(3);
        Assert.Equal(1 - spots.Length, rig.Foam[child].Sprite!.Color.A, 5);
    }

    [Theory]
    [MemberData(nameof(Members))]
    public void The_start_pulses_and_shows_the_hint_hands_of_the_first_spots(string member)
    {
        var rig = new WipeRig(member);
        var (pulse, _, _) = Written.Scales(member);
        Assert.Equal(WipeRig.PulseTo(pulse), rig.ScaleTween(rig.Tool)!.Args);
        // SpongeKitchenMini has spots 6 and 7 too, but their hands are not switched on at the
        // start.
        int shown = member == "SpongeKitchenMini" ? 5 : rig.Member.Targets;
        foreach (var i in rig.AllSpots)
            Assert.Equal(i <= shown, rig.Hands[i].ActiveSelf);
    }

    [Fact]
    public void The_kitchen_sink_sponge_leaves_the_last_two_hint_hands_as_the_scene_has_them_until_their_spots_are_clean()
    {
        var rig = new WipeRig("SpongeKitchenMini", under: [6, 7]);
        // One hand is on and the other off, so a press or a fade that wrote to either would show:
        // after ten steps both must still be as they were.
        rig.Hands[7].SetActive(true);
        rig.Press();
        rig.Drag(10);
        Assert.Equal((false, true), (rig.Hands[6].ActiveSelf, rig.Hands[7].ActiveSelf));
        // Now both hands are on, so the cleaning has something to hide. Ten and thirty steps make
        // the forty that clean both spots.
        rig.Hands[6].SetActive(true);
        rig.Drag(30);
        Assert.Equal((false, false), (rig.Hands[6].ActiveSelf, rig.Hands[7].ActiveSelf));
    }

    [Theory]
    [MemberData(nameof(Members))]
    public void A_press_settles_the_tool_and_raises_its_sorting_orders_and_a_release_pulses_it_again(string member)
    {
        var rig = new WipeRig(member);
        var (pulse, press, _) = Written.Scales(member);
        // Null and 0 differ: null means that nothing is raised, 0 that the tool itself goes to 13
        // but none of its children to 14.
        int? raised = Written.RaisedChildren[member];

        rig.Press();
        Assert.Equal(WipeRig.SettleTo(press), rig.ScaleTween(rig.Tool)!.Args);
        Assert.Equal(raised == null ? WipeRig.ToolOrder : 13, rig.Tool.Sprite!.SortingOrder);
        // Comparing with null gives false, so a null count expects the old order throughout. With
        // 2, children 0 and 1 go to 14 and the rest stay.
        for (int k = 0; k < rig.Foam.Length; k++)
            Assert.Equal(k < raised ? 14 : WipeRig.FoamOrder, rig.Foam[k].Sprite!.SortingOrder);

        rig.Drag(60); // held still: it eases to the press scale and stays there
        Assert.Equal(press, rig.Tool.LocalScale.X);

        rig.Release();
        Assert.Equal(WipeRig.PulseTo(pulse), rig.ScaleTween(rig.Tool)!.Args);
        // A release leaves a raised tool at 13, except WebCleanerDrawingScene, which goes to 3.
        int afterRelease = member == "WebCleanerDrawingScene" ? 3 : raised == null ? WipeRig.ToolOrder : 13;
        Assert.Equal(afterRelease, rig.Tool.Sprite!.SortingOrder);
    }

    /// <summary>With every spot under the tool, all are clean at the fortieth step. A member that counts by
    /// colliders still sees the last ones until the end of that frame and completes one step later; the kitchen
    /// mop counts to three and completes, hands over and leaves in that very step.</summary>
    [Theory]
    [MemberData(nameof(Members))]
    public void The_tool_completes_one_step_after_its_last_spot_or_in_the_same_step_when_it_counts(string member)
    {
        var rig = new WipeRig(member, under: Enumerable.Range(1, WipeMembers.Get(member).Targets));
        rig.Press();
        rig.Drag(39);
        Assert.All(rig.AllSpots, i => Assert.NotNull(rig.Spots[i].Collider));

        rig.Drag(1);
        Assert.All(rig.AllSpots, i => Assert.Null(rig.Spots[i].Collider));
        // MopKitchen has already completed in this step and its count is back at 0; the others
        // keep the full count.
        Assert.Equal(member == "MopKitchen" ? 0 : rig.Member.Targets, rig.Wiper.Count);

        if (member == "MopKitchen")
        {
            Assert.True(rig.Particle.ActiveSelf);
            Assert.Equal("every spot clean", rig.E.Log.Recent.Last());
            Assert.False(rig.Wiper.Stopped);
            Assert.False(rig.Tool.ActiveSelf);
            Assert.NotNull(rig.Tool.Collider); // it keeps its box
            Assert.True(rig.WindowBtn.Get<Button>()!.Enabled);
            return;
        }

        Assert.False(rig.Wiper.Stopped);
        Assert.False(rig.Particle.ActiveSelf);
        Assert.NotNull(rig.Tool.Collider);

        rig.Drag(1);
        Assert.True(rig.Wiper.Stopped);
        Assert.Null(rig.Tool.Collider);
        Assert.True(rig.Particle.ActiveSelf);
        var finish = Written.Scales(member).Finish;
        Assert.Equal(WipeRig.SettleTo(finish), rig.ScaleTween(rig.Tool)!.Args);
        // The line is written on completion. Finding it once here and again once after the release
        // shows that a sponge does not complete twice.
        Assert.Equal(rig.Member.IsSponge ? 1 : 0, rig.E.Log.Recent.Count(l => l == "destroy"));

        // the rest of this press: the finger moves on, the tool does not follow, nothing starts again
        rig.E.Pointer.Move(rig.E.Screen(5, 3));
        rig.Drag(5);
        Assert.InRange(rig.Tool.Position.X, WipeRig.ParkX, 0);
        // A release starts the pulse on a working tool; on a stopped one the finish tween must
        // still be the latest.
        rig.Release();
        Assert.Equal(WipeRig.SettleTo(finish), rig.ScaleTween(rig.Tool)!.Args);
        Assert.Equal(rig.Member.IsSponge ? 1 : 0, rig.E.Log.Recent.Count(l => l == "destroy"));
    }

    [Theory]
    [MemberData(nameof(CountingByColliders))]
    public void A_release_in_the_step_of_the_last_spot_leaves_the_tool_pulsing_until_the_next_press_and_drag_step(string member)
    {
        var rig = new WipeRig(member, under: Enumerable.Range(1, WipeMembers.Get(member).Targets));
        rig.Press();
        rig.Drag(40);
        rig.Release();
        Assert.False(rig.Wiper.Stopped);
        Assert.Equal(WipeRig.PulseTo(Written.Scales(member).Pulse), rig.ScaleTween(rig.Tool)!.Args);

        // Neither passing time nor the press completes the tool. The missing colliders are noticed
        // only in a drag step, and the release came before the one that would have done it.
        rig.E.Frames(20);
        rig.Press();
        Assert.False(rig.Wiper.Stopped);
        Assert.False(rig.Particle.ActiveSelf);
        rig.Drag(1);
        Assert.True(rig.Wiper.Stopped);
        Assert.True(rig.Particle.ActiveSelf);
    }

    /// <summary>What each tool does as it hands over, frame by frame from its completion: the columns of the
    /// hand-off are 0.5 s (30 frames) apart.</summary>
    [Theory]
    [MemberData(nameof(Members))]
    public void The_hand_off_plays_the_effect_parks_hands_over_and_leaves_in_its_columns(string member)
    {
        var (parks, handOff, p, leavesAfter) = Written.HandOffs[member];
        var rig = new WipeRig(member, under: Enumerable.Range(1, WipeMembers.Get(member).Targets));
        rig.Press();
        rig.Drag(member == "MopKitchen" ? 40 : 41);

        // the completion frame: effect at once, park started
        Assert.True(rig.Particle.ActiveSelf);
        Assert.True(rig.Particle.Get<ParticleEffect>()!.IsPlaying);
        var park = rig.E.Tweens.Running(rig.Tool, TweenKind.Move);
        if (parks)
            Assert.Equal(new TweenArgs(X: WipeRig.ParkX, Y: WipeRig.ParkY, Time: 0.5f, Ease: EaseType.Linear, IsLocal: true), park?.Args);
        else Assert.Null(park);
        Assert.Equal(member is "SpongeForWashRoom" or "SpongeToiletMini", rig.E.Log.Recent.Contains("handing over to the next tool"));

        // Index f holds the state f frames after the completion, because the drag above ends in
        // the completion step itself. With the state at 0 there are 91 entries.
        var frames = new List<(bool active, bool handedOver, Vector3 at, float nextScale)>();
        void Note() => frames.Add((rig.Tool.ActiveSelf, HandedOver(), rig.Tool.LocalPosition, Scale()));
        bool HandedOver() => handOff == "window" ? rig.WindowBtn.Get<Button>()!.Enabled && rig.WindowHand.ActiveSelf : rig.NextHandedOver;
        float Scale() => (handOff == "window" ? rig.WindowBtn : rig.Next).LocalScale.X;
        Note();
        for (int f = 1; f <= 90; f++)
        {
            rig.E.Step();
            Note();
        }

        // For MopKitchen the hand-off is at index 0, so the first check below runs over an empty
        // list; for the others 0.5 s × 60 = 30.
        int handOffFrame = member == "MopKitchen" ? 0 : 30;
        Assert.All(frames.Take(handOffFrame), s => Assert.False(s.handedOver));
        Assert.All(frames.Skip(handOffFrame), s => Assert.True(s.handedOver));

        // Seconds become frames at 60 a second: 0.5 gives 30, 1.0 gives 60, 0 the completion frame
        // itself. With null the tool must be active in all the frames recorded.
        int? leaveFrame = leavesAfter is double s ? (int)Math.Round(s * 60) : null;
        for (int f = 0; f < frames.Count; f++)
            Assert.True(frames[f].active == (leaveFrame == null || f < leaveFrame), $"active at completion + {f} frames");
        if (parks) Assert.Equal(new Vector3(WipeRig.ParkX, WipeRig.ParkY, 0), frames[29].at);

        if (handOff == "button")
        {
            // The pulse starts at index 30, so its first leg of thirty frames ends at 59 and the
            // second at 89; the recording has to reach that far.
            var pulse = rig.ScaleTween(rig.Next)!;
            Assert.Equal(WipeRig.PulseTo(p), pulse.Args);
            Assert.Equal(p, frames[59].nextScale, 4); // a leg of 0.5 s down (or up) to p ...
            Assert.Equal(1, frames[89].nextScale, 4); // ... and back
        }
        else Assert.All(frames, s => Assert.Equal(1, s.nextScale));
        if (handOff == "object") Assert.True(rig.Next.ActiveSelf);
    }

    /// <summary>The diagnostic lines of the last two drag steps with every spot under the tool.</summary>
    [Theory]
    [MemberData(nameof(Members))]
    public void The_diagnostic_lines_are_the_written_ones(string member)
    {
        var rig = new WipeRig(member, under: Enumerable.Range(1, WipeMembers.Get(member).Targets));
        rig.Press();
        rig.Drag(39);
        // Skipping this many entries leaves the lines of steps 40 and 41, the cleaning and the
        // completion. MopKitchen does both in step 40 and adds nothing in step 41.
        int before = rig.E.Log.Recent.Count;
        rig.Drag(2);
        var lines = rig.E.Log.Recent.Skip(before).ToList();

        var counts = Enumerable.Range(1, rig.Member.Targets).Select(i => i.ToString()).ToList();
        // The first four kinds write the touch line once before all the counts, the mop writes it
        // with a number before each. An unknown kind throws, so a misspelt entry in Written.Lines
        // fails the test.
        List<string> expected = Written.Lines[member] switch
        {
            "sponge" => ["collision ", .. counts, "destroy"],
            "sponge, next tool" => ["collision ", .. counts, "destroy", "handing over to the next tool"],
            "plain" => ["collision ", .. counts],
            "tea time" => ["collision ", .. counts, "tea time "],
            "mop kitchen" => ["collision 1 ", "1", "collision 2 ", "2", "collision 3 ", "3", "every spot clean"],
            var other => throw new ArgumentException(other),
        };
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void The_kitchen_mop_activated_again_can_be_dragged_but_never_completes_again()
    {
        var rig = new WipeRig("MopKitchen", under: [1, 2, 3]);
        rig.Press();
        rig.Drag(40);
        Assert.False(rig.Tool.ActiveSelf);
        rig.Release();
        // Undoes what the first completion left visible, so that a second one could not go
        // unnoticed.
        rig.WindowBtn.Get<Button>()!.Enabled = false;
        rig.Particle.SetActive(false);

        rig.Tool.SetActive(true);
        rig.Press();
        // Sixty steps are more than the forty of a full wipe, but the spots have lost their
        // colliders, so the count stays at 0 and never gets to three.
        rig.Drag(60);
        Assert.True(rig.Tool.ActiveSelf);
        Assert.Equal((0, false, false), (rig.Wiper.Count, rig.Particle.ActiveSelf, rig.WindowBtn.Get<Button>()!.Enabled));
    }
}

/// <summary>The wipe tools' settings as the game's design gives them, written out here independently of the
/// member table that the game reads.</summary>
static class Written
{
    /// <summary>
    /// In both rows the press and finish scales are equal, so the settling tween has the same
    /// target on a press and on completion.
    /// </summary>
    public static (float Pulse, float Press, float Finish) Scales(string member) =>
        member == "SpongeToiletMini" ? (0.9f, 0.7f, 0.7f) : (1.2f, 1f, 1f);

    /// <summary>How many child sprites a press raises to 14 (null: the tool's own order is not raised either).</summary>
    public static readonly Dictionary<string, int?> RaisedChildren = new()
    {
        ["SpongeCleaningBedRoom"] = 5,
        ["SpongeCleaningKitchen"] = 5,
        ["SpongeCleaningStove"] = 2,
        ["SpongeDressingMini"] = 5,
        ["SpongeForWashRoom"] = 5,
        ["SpongeKitchenMini"] = 5,
        ["SpongeToiletMini"] = 5,
        ["SpongeWindowDrawing"] = null,
        ["CleaningWallDustDrawingScene"] = null,
        ["WallCleanerWindow"] = null,
        ["WebCleanerDrawingScene"] = 0,
        ["WallColorDrawingScene"] = null,
        ["MopDrawingScene"] = null,
        ["MopKitchen"] = 0,
        ["BroomGarden"] = 0,
        ["ScrubBrushGarden"] = 0,
        ["WateringCanGarden"] = 0,
        ["WiperGarden"] = 0,
    };

    /// <summary>
    /// Names a kind of log output; the text for each kind stands in the switch of
    /// The_diagnostic_lines_are_the_written_ones, and a new kind needs an arm there. A new member
    /// needs an entry in this table and in the two beside it, or the lookup throws.
    /// </summary>
    public static readonly Dictionary<string, string> Lines = new()
    {
        ["SpongeCleaningBedRoom"] = "sponge",
        ["SpongeCleaningKitchen"] = "sponge",
        ["SpongeCleaningStove"] = "sponge",
        ["SpongeDressingMini"] = "sponge",
        ["SpongeForWashRoom"] = "sponge, next tool",
        ["SpongeKitchenMini"] = "sponge",
        ["SpongeToiletMini"] = "sponge, next tool",
        ["SpongeWindowDrawing"] = "sponge",
        ["CleaningWallDustDrawingScene"] = "sponge",
        ["WallCleanerWindow"] = "plain",
        ["WebCleanerDrawingScene"] = "plain",
        ["WallColorDrawingScene"] = "plain",
        ["MopDrawingScene"] = "tea time",
        ["MopKitchen"] = "mop kitchen",
        ["BroomGarden"] = "plain",
        ["ScrubBrushGarden"] = "plain",
        ["WateringCanGarden"] = "plain",
        ["WiperGarden"] = "plain",
    };

    /// <summary>Whether the tool parks, what it hands over to ("button" with its pulse p, "object", "window"),
    /// and how long after the completion it leaves (null: it stays parked).</summary>
    public static readonly Dictionary<string, (bool Parks, string HandOff, float P, double? LeavesAfter)> HandOffs = new()
    {
        ["SpongeCleaningBedRoom"] = (true, "button", 0.7f, 0.5),
        ["SpongeCleaningKitchen"] = (true, "button", 0.6f, null),
        ["SpongeCleaningStove"] = (true, "object", 0, 0.5),
        ["SpongeDressingMini"] = (true, "button", 0.6f, 0.5),
        ["SpongeForWashRoom"] = (true, "button", 0.6f, 0.5),
        ["SpongeKitchenMini"] = (true, "object", 0, 0.5),
        ["SpongeToiletMini"] = (true, "button", 1.12f, 0.5),
        ["SpongeWindowDrawing"] = (true, "button", 0.9f, null),
        ["CleaningWallDustDrawingScene"] = (true, "button", 0.7f, 1.0),
        ["WallCleanerWindow"] = (true, "button", 0.8f, null),
        ["WebCleanerDrawingScene"] = (true, "button", 0.7f, 0.5),
        ["WallColorDrawingScene"] = (true, "button", 0.7f, 1.0),
        ["MopDrawingScene"] = (true, "window", 0, 1.0),
        ["MopKitchen"] = (false, "window", 0, 0),
        ["BroomGarden"] = (true, "button", 0.7f, 0.5),
        ["ScrubBrushGarden"] = (true, "button", 0.7f, 0.5),
        ["WateringCanGarden"] = (true, "button", 0.7f, 0.5),
        ["WiperGarden"] = (true, "object", 0, 0.5),
    };
}
