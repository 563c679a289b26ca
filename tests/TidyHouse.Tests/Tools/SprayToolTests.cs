/*
 * Checks the spray tools, from being picked up to waking the wiper that follows them. Most tests
 * run once per entry of SprayMembers.All on a SprayRig, a scene built in code whose constructor
 * has already run the start step; its Press, MoveTo and Release run one frame apiece. DragOntoSpot
 * brings the spray to its spot and returns the frame of the touch, from which the timed steps are
 * counted at 60 frames a second. Their expected results stand in WrittenDrops as texts in the
 * format of SprayRig.Snapshot, so table and method must change together. The last test plays a
 * spray and its sponge from a scene file.
 */
using System.Numerics;
using TidyHouse.Game;

namespace TidyHouse.Tests.Tools;

public class SprayToolTests
{
    /// <summary>
    /// Supplies the theories with the class name of each spray. A spray added to SprayMembers.All
    /// also needs an entry in WrittenDrops, or the lookup in the step-by-step test throws.
    /// </summary>
    public static TheoryData<string> Members => new(SprayMembers.All.Select(m => m.ClassName));

    /// <summary>The written sequence of <c>Drops</c> of each spray, as snapshots taken in the frame of each
    /// step (0.5 s apart, the first in the drag step that reached the spot). The spray starts at (-4, 0)
    /// leaning 15°, slides to (3.5, 0.8); of the flying drops only D3 starts shown.</summary>
    public static readonly Dictionary<string, string[]> WrittenDrops = new()
    {
        ["SprayWashRoom"] =
        [
            "tilt -27 | fx off | D 00100 | d 00000 | wiper off/off | shown at (3.5, 0.8)",
            "tilt -27 | fx on | D 00000 | d 11111 | wiper off/off | shown at (3.5, 0.8)",
            "tilt -27 | fx on | D 00000 | d 11111 | wiper off/off | shown at (3.5, 0.8)",
            "tilt -27 | fx on | D 00000 | d 11111 | wiper on/on | hidden at (-4, 0) | removed",
        ],
        ["SprayGarden"] =
        [
            "tilt -27 | fx off | D 00100 | d 00000 | wiper off/off | shown at (3.5, 0.8)",
            "tilt -27 | fx on | D 00000 | d 11111 | wiper off/off | shown at (3.5, 0.8)",
            "tilt -27 | fx on | D 00000 | d 11111 | wiper off/off | shown at (3.5, 0.8)",
            "tilt -27 | fx on | D 00000 | d 11111 | wiper on/on | hidden at (-4, 0) | removed",
        ],
        ["SprayBedRoom"] =
        [
            "tilt 0 | fx on | D 00100 | d 00000 | wiper off/off | shown at (3.5, 0.8)",
            "tilt 0 | fx on | D 00101 | d 00000 | wiper off/off | shown at (3.5, 0.8) | D4 to (0.588, 0.428) | D5 to (0.722, 0.301)",
            "tilt 0 | fx on | D 00000 | d 11111 | wiper off/off | shown at (3.5, 0.8) | D4 to (0.588, 0.428) | D5 to (0.722, 0.301)",
            "tilt 0 | fx on | D 00000 | d 11111 | wiper off/off | shown at (3.5, 0.8) | D4 to (0.588, 0.428) | D5 to (0.722, 0.301)",
            "tilt 0 | fx on | D 00000 | d 11111 | wiper on/on | hidden at (-4, 0) | D4 to (0.588, 0.428) | D5 to (0.722, 0.301) | removed",
        ],
        ["SprayDressingMini"] =
        [
            "tilt 0 | fx on | D 00100 | d 00000 | wiper off/off | shown at (3.5, 0.8)",
            "tilt 0 | fx on | D 00100 | d 00000 | wiper off/off | shown at (3.5, 0.8)",
            "tilt 0 | fx on | D 00100 | d 00000 | wiper off/off | shown at (3.5, 0.8)",
            "tilt 0 | fx on | D 00100 | d 00000 | wiper on/on | hidden at (-4, 0) | removed",
        ],
        ["SprayKitchen"] =
        [
            "tilt 15 | fx off | D 00100 | d 00000 | wiper off/off | shown at (3.5, 0.8)",
            "tilt 15 | fx on | D 00100 | d 00000 | wiper off/off | shown at (3.5, 0.8)",
            "tilt 15 | fx on | D 00100 | d 00000 | wiper off/off | shown at (-10.03, 1.3)",
            "tilt 15 | fx on | D 00100 | d 00000 | wiper on/on | shown at (-10.03, 1.3) | removed",
        ],
        ["SprayToiletMini"] =
        [
            "tilt 10 | fx off | D 00100 | d 00000 | wiper off/off | shown at (3.5, 0.8)",
            "tilt 10 | fx on | D 00100 | d 00000 | wiper off/off | shown at (3.5, 0.8)",
            "tilt 10 | fx on | D 00100 | d 00000 | wiper off/off | shown at (3.5, 0.8) | D4 to (1.76, -0.8)",
            "tilt 10 | fx on | D 00000 | d 11111 | wiper off/off | shown at (3.5, 0.8) | D4 to (1.76, -0.8)",
            "tilt 10 | fx on | D 00000 | d 11111 | wiper on/on | hidden at (-4, 0) | D4 to (1.76, -0.8) | removed",
        ],
        ["PlateSpray"] =
        [
            "tilt -24 | fx off | D 00 | d 00 | wiper off/off | shown at (3.5, 0.8)",
            "tilt -24 | fx on | D 00 | d 00 | wiper off/off | shown at (3.5, 0.8)",
            "tilt -24 | fx on | D 00 | d 00 | wiper off/off | shown at (-5.28, -0.36)",
            "tilt -24 | fx on | D 00 | d 00 | wiper on/on | hidden at (-5.28, -0.36)",
        ],
        ["SprayStove"] =
        [
            "tilt -27 | fx off | D 00 | d 00 | wiper off/off | shown at (3.5, 0.8)",
            "tilt -27 | fx on | D 10 | d 00 | wiper off/off | shown at (3.5, 0.8) | D1 to (0.72, 0.523)",
            "tilt -27 | fx on | D 11 | d 00 | wiper off/off | shown at (3.5, 0.8) | D1 to (0.72, 0.523) | D2 to (0.88, 0.37)",
            "tilt -27 | fx on | D 00 | d 11 | wiper off/off | shown at (3.5, 0.8) | D1 to (0.72, 0.523) | D2 to (0.88, 0.37)",
            "tilt -27 | fx on | D 00 | d 11 | wiper off/off | shown at (-5.28, -0.36) | D1 to (0.72, 0.523) | D2 to (0.88, 0.37)",
            "tilt -27 | fx on | D 00 | d 11 | wiper on/on | hidden at (-5.28, -0.36) | D1 to (0.72, 0.523) | D2 to (0.88, 0.37)",
        ],
        ["SprayWallDrawing"] =
        [
            "tilt 15 | fx off | D 00100 | d 00000 | wiper off/off | shown at (3.5, 0.8)",
            "tilt 15 | fx on | D 00000 | d 11111 | wiper off/off | shown at (3.5, 0.8)",
            "tilt 0 | fx on | D 00000 | d 11111 | wiper off/off | shown at (-5.256, 0.365)",
            "tilt 0 | fx on | D 00000 | d 11111 | wiper on/on | hidden at (-5.256, 0.365) | removed",
        ],
        ["SprayWindowDrawing"] =
        [
            "tilt 15 | fx off | D 00100 | d 00000 | wiper off/off | shown at (3.5, 0.8)",
            "tilt 15 | fx on | D 00100 | d 00000 | wiper off/off | shown at (3.5, 0.8)",
            "tilt 15 | fx on | D 00100 | d 00000 | wiper off/off | shown at (-10.03, 1.3)",
            "tilt 15 | fx on | D 00100 | d 00000 | wiper on/on | shown at (-10.03, 1.3) | removed",
        ],
    };

    /// <summary>
    /// Compares a snapshot in the first and the last frame of each half-second, so a step that
    /// comes early or late fails as surely as one with the wrong effect.
    /// </summary>
    [Theory]
    [MemberData(nameof(Members))]
    public void Touching_the_spot_mid_drag_slides_the_spray_into_place_and_runs_its_drops_step_by_step(string member)
    {
        var rig = new SprayRig(member);
        // The touch is time zero, and its frame already shows the first written step.
        var (hit, x) = rig.DragOntoSpot();
        var written = WrittenDrops[member];

        // reached while the pointer was still short of the spot's centre
        Assert.InRange(x, SprayRig.SpotAt.X - 1, SprayRig.SpotAt.X - 0.01f);
        Assert.Equal(["collision ", "collisions  "], rig.E.Log.Recent.TakeLast(2));
        Assert.Null(rig.Spray.Collider);
        Assert.False(rig.Hand.ActiveSelf);
        Assert.Equal(1, rig.Tool.Count);
        // The cap is the spray's first child and goes out of sight only for members that have this
        // flag.
        Assert.Equal(!rig.Member.HidesFirstChild, rig.Cap.ActiveSelf);
        Assert.Equal(new TweenArgs(X: SprayRig.Xposition, Y: SprayRig.YPosition, Time: 0.5f, Ease: EaseType.Linear, IsLocal: true),
            rig.E.Tweens.Running(rig.Spray, TweenKind.Move)?.Args);
        Assert.Equal(written[0], rig.Snapshot());

        // the finger moves on and lets go; the spray slides on to its place and ignores both
        for (int f = 1; f < 30; f++)
        {
            // Whichever branch is taken runs one frame: nineteen moves, the release, then nine
            // idle frames. That ends the loop 29 frames after the touch, one short of the second
            // step.
            if (f < 20) rig.MoveTo(x + 0.3f * f, -2);
            else if (f == 20) rig.Release();
            else rig.E.Step();
        }
        Assert.Equal(hit + 29, rig.E.Time.Frame);
        var slid = rig.Spray.LocalPosition;
        // Snapshot reports where a running tween will end, so it would read the same during the
        // slide. This looks at the spray itself to see that it has arrived.
        if (written[1].Contains("at (3.5, 0.8)"))
            Assert.Equal(new Vector2(SprayRig.Xposition, SprayRig.YPosition), new Vector2(slid.X, slid.Y));
        // A release away from the spot starts the waiting pulse again; after the touch it must
        // not. Having no scale tween at all passes too, since null differs from PingPong.
        Assert.NotEqual(LoopType.PingPong, rig.E.Tweens.Running(rig.Spray, TweenKind.Scale)?.Args.Loop);
        Assert.Equal(written[0], rig.Snapshot());

        // Entry 0 has been checked above. A pass takes 1 + 29 frames: the entry at index 1 is
        // compared at frames 30 and 59 after the touch, the next at 60 and 89.
        for (int step = 1; step < written.Length; step++)
        {
            rig.E.Step();
            // Uses a plain condition with its own message, so that a failure gives the time since
            // the touch and both texts in full.
            Assert.True(written[step] == rig.Snapshot(), $"step {step + 1} at {(rig.E.Time.Frame - hit) / 60.0} s:\n  written {written[step]}\n  found   {rig.Snapshot()}");
            rig.E.Frames(29);
            Assert.Equal(written[step], rig.Snapshot()); // and nothing before the next step
        }
        Assert.Equal(1, rig.WiperBehaviour!.Starts); // the wiper started in the frame after it was enabled
        // Ties the length of the table to the member's duration. The loop ends 29 frames into the
        // last step; without those, four entries give 3 x 30 / 60 = 1.5 s and six give 2.5 s.
        Assert.Equal(rig.Member.Seconds, (rig.E.Time.Frame - 29 - hit) / 60f, 4);

        // a spent spray takes no more presses
        rig.Spray.SetActive(true);
        // The spray may be hidden by now, so it is shown again first. A press that was taken would
        // bring up the hand, as the release test shows.
        rig.Press(rig.Spray.Position);
        Assert.False(rig.Hand.ActiveSelf);
    }

    /// <summary>
    /// Drags the spray about without meeting the spot, lets go, and then does a full drag to show
    /// that the failed try left nothing behind.
    /// </summary>
    [Theory]
    [MemberData(nameof(Members))]
    public void A_release_away_from_the_spot_puts_the_spray_back_home_at_once_and_waits_again(string member)
    {
        var rig = new SprayRig(member);
        Assert.Equal(WipeRig.PulseTo(1.2f), rig.E.Tweens.Running(rig.Spray, TweenKind.Scale)!.Args);
        // SprayStove is the one member that shows its hand from the start; for the others it
        // appears with the press.
        Assert.Equal(member == "SprayStove", rig.Hand.ActiveSelf);

        rig.Press(SprayRig.Home);
        Assert.True(rig.Hand.ActiveSelf);
        Assert.Equal(WipeRig.SettleTo(1), rig.E.Tweens.Running(rig.Spray, TweenKind.Scale)!.Args);
        rig.MoveTo(-2, 2);
        rig.MoveTo(0, 3);
        // Rounded because the point went through screen coordinates. Home, below, is compared
        // exactly.
        Assert.Equal(new Vector3(0, 3, 0), Round(rig.Spray.Position));
        Assert.Equal(!rig.Member.HidesFirstChild, rig.Cap.ActiveSelf);

        rig.Release();
        Assert.Equal(SprayRig.Home, rig.Spray.Position);
        Assert.False(rig.Hand.ActiveSelf);
        Assert.False(rig.Tool.Stopped);
        Assert.NotNull(rig.Spray.Collider);
        // SprayToiletMini pulses at the start like the rest, but after a release it grows to 1.2
        // once and stays there.
        var wait = member == "SprayToiletMini" ? WipeRig.SettleTo(1.2f) : WipeRig.PulseTo(1.2f);
        Assert.Equal(wait, rig.E.Tweens.Running(rig.Spray, TweenKind.Scale)!.Args);

        // and it can be taken again and brought to its spot
        var (_, _) = rig.DragOntoSpot();
        Assert.True(rig.Tool.Stopped);
    }

    [Theory]
    [InlineData("PlateSpray")]
    [InlineData("SprayStove")]
    public void The_close_up_sprays_cannot_be_touched_before_their_start_step_adds_their_box(string member)
    {
        // A disabled tool has not run its start step, and the rig gives a box only to members
        // whose AtStart is Pulse, so the spray has no collider yet.
        var rig = new SprayRig(member, enabled: false);
        Assert.Null(rig.Spray.Collider);
        // Goes through a whole gesture, so that the hand, the position and the scale tween can all
        // be shown to be untouched.
        rig.Press(SprayRig.Home);
        rig.MoveTo(0, 0);
        rig.Release();
        Assert.Equal((false, SprayRig.Home), (rig.Hand.ActiveSelf, rig.Spray.Position));
        Assert.Null(rig.E.Tweens.Running(rig.Spray, TweenKind.Scale));

        rig.Tool.Enabled = true; // what the room (or the plates) does
        // One frame is enough for the start step to add the box and begin the pulse.
        rig.E.Step();
        Assert.Equal(new Vector2(1, 1), rig.Spray.Collider!.Size); // fitted to the sprite
        Assert.Equal(member == "SprayStove", rig.Hand.ActiveSelf);
        Assert.Equal(WipeRig.PulseTo(1.2f), rig.E.Tweens.Running(rig.Spray, TweenKind.Scale)!.Args);

        // The same press that did nothing above is now taken.
        rig.Press(SprayRig.Home);
        Assert.True(rig.Hand.ActiveSelf);
        Assert.Equal(WipeRig.SettleTo(1), rig.E.Tweens.Running(rig.Spray, TweenKind.Scale)!.Args);
    }

    public static TheoryData<string, bool> WipersMissingAPart
    {
        // Builds two rows per spray. The flag says which part the wiper has: false is a behaviour
        // without a collider, true a collider without a behaviour.
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (var m in SprayMembers.All)
            {
                data.Add(m.ClassName, false);
                data.Add(m.ClassName, true);
            }
            return data;
        }
    }

    /// <summary>The wiper's box collider is enabled before its behaviour: a wiper without a collider stays
    /// asleep, one without the behaviour still gets its collider; either way the step ends with an error on
    /// the log and the rest of it is not done.</summary>
    [Theory]
    [MemberData(nameof(WipersMissingAPart))]
    public void The_wiper_gets_its_box_collider_before_its_behaviour(string member, bool hasCollider)
    {
        // The flag goes in once as it is and once negated, so exactly one part is missing in each
        // row.
        var rig = new SprayRig(member, wiperCollider: hasCollider, wiperBehaviour: !hasCollider);
        rig.DragOntoSpot();
        // Runs five frames past the last step: a spray of 1.5 s gets 95. Rounding comes before the
        // cast because a product a hair under a whole number would otherwise lose a frame.
        rig.E.Frames((int)Math.Round(rig.Member.Seconds * 60) + 5);

        if (hasCollider) Assert.True(rig.Wiper.Collider!.Enabled);
        else Assert.False(rig.WiperBehaviour!.Enabled);
        // The exception surfaces as a log line with the object's path, the class and the routine;
        // it does not come out of Frames, so the test has to look for it here.
        Assert.Contains(rig.E.Log.Recent, l => l.StartsWith($"error in Room/Spray {member} routine Drops: NullReferenceException"));
    }

    /// <summary>A scene file: the bed-room spray is brought to its patch, lands its drops and wakes its sponge,
    /// which could not be taken before; the sponge then cleans the patch's five spots and wakes the next button.</summary>
    [Fact]
    public void A_spray_brought_to_its_patch_wakes_its_sponge_which_cleans_the_patch_and_hands_over()
    {
        var e = DragToolTests.Load("SprayThenSponge");
        var spray = e.Find("Tools/Spray")!;
        var sponge = e.Find("Tools/Sponge")!;
        var wiper = (WipeTool)sponge.GetBehaviour("SpongeCleaningBedRoom")!;
        // Runs the start steps before the first input.
        e.Step();

        // As in the rig, a gesture is one pointer call and one frame, which the frame counts below
        // rely on.
        void Press(float x, float y) { e.Pointer.Press(e.Screen(x, y)); e.Step(); }
        void Move(float x, float y) { e.Pointer.Move(e.Screen(x, y)); e.Step(); }
        void Release() { e.Pointer.Release(); e.Step(); }

        // the sleeping sponge takes no press
        Press(-5, 2.5f);
        // The same press and move clean the patch at the end of the test; here the sponge must
        // stay put.
        Move(3, 1);
        Release();
        Assert.Equal(new Vector3(-5, 2.5f, 0), sponge.Position);

        Press(-5, -2);
        // Walks a straight line that would end at (3, 1) on the 40th move. The loss of the
        // collider marks the touch and stops the walk.
        for (int f = 1; f <= 40 && spray.Collider != null; f++) Move(-5 + 0.2f * f, -2 + 0.075f * f);
        Assert.Null(spray.Collider);
        Release();
        Assert.False(spray.Find("Cap")!.ActiveSelf);

        // The release took one frame after the touch, so this reaches frame 119, one before the
        // last step at 120.
        e.Frames(118); // just short of the last step, 2 s after the spray reached the patch
        Assert.True(spray.ActiveSelf);
        Assert.False(sponge.Collider!.Enabled);
        // Reaches frame 122: the last step wakes the sponge at 120, and its own start step needs
        // the frame after that.
        e.Frames(3);
        Assert.False(spray.ActiveSelf);
        // Once hidden, the spray is back at the place it was taken from.
        Assert.Equal(new Vector3(-5, -2, 0), spray.Position);
        Assert.All(Enumerable.Range(1, 5), n => Assert.True(e.Find($"Wall/Drop{n}")!.ActiveSelf));
        Assert.True(sponge.Collider.Enabled && wiper.Enabled && wiper.HasStarted);
        Assert.True(e.Find("Tools/Hand1")!.ActiveSelf);

        Press(-5, 2.5f);
        Move(3, 1);
        // The finger rests on the patch; one move there is enough for the sponge to reach all five
        // spots.
        e.Frames(40);
        Assert.True(wiper.Stopped);
        Assert.All(Enumerable.Range(1, 5), n => Assert.Null(e.Find($"Wall/Spot{n}")!.Collider));
        e.Frames(30);
        Assert.True(e.Find("Ui/NextTool")!.Get<Button>()!.Enabled);
        Assert.False(sponge.ActiveSelf);
    }

    /// <summary>
    /// Drops the small error left by the trip through screen coordinates, so that vectors can be
    /// compared with Equal.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
