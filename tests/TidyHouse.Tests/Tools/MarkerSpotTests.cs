/*
 * Checks the eraser that scrubs five scribbles, frame by frame, with times counted from the frame
 * in which a scribble is touched. A touch stops the tool from following the finger and moves it to
 * the scribble's scrubbing point; the scribble counts at frame 30, fades until frame 120, and then
 * the tool is free again. The tests cover one scribble, two touched at once, the finish after the
 * fifth in two scenes, and a whole scripted run read from its state dump.
 */
using System.Numerics;
using TidyHouse.Desktop;
using TidyHouse.Game;

namespace TidyHouse.Tests.Tools;

public class MarkerSpotTests
{
    [Fact]
    public void A_touched_scribble_holds_the_eraser_on_its_scrubbing_point_for_2_seconds_whatever_the_finger_does()
    {
        var s = new FixtureStage("Markers");
        var eraser = s["Wall/Eraser"];
        var tool = s.Tool<MarkerSpotCleaner>("Wall/Eraser");
        var spot1 = s["Wall/Spot1"];
        var spot2 = s["Wall/Spot2"];
        var look = spot1.Sprite!.Color;
        Assert.All(Enumerable.Range(1, 5), i => Assert.True(s[$"Wall/Hint{i}"].ActiveSelf));

        s.Press(eraser);
        s.Move(new Vector2(-4.0f, -1.16f)); // the right edge of spot 1
        long touch = s.Frame;
        Assert.True(tool.Stopped);
        Assert.False(s["Wall/Hint1"].ActiveSelf);
        Assert.Null(spot1.Collider);
        Assert.Equal(new[] { "collision " }, s.LinesSince(touch));

        var scrubbing = s["Wall/Eraser/Scrub"];
        while (s.Frame < touch + 120)
        {
            long t = s.Frame - touch;
            // Each finger call advances the frame itself, so it replaces Frames(1) in its turn; t
            // is read again afterwards for the checks.
            if (t == 1) s.Move(spot2);                       // the finger runs off over another scribble
            else if (t == 60) s.Release();                   // lets go while busy: no pulse
            else if (t == 70) s.Press(eraser);               // and presses the eraser again
            else if (t == 71) s.Move(spot2);
            else s.Frames(1);
            t = s.Frame - touch;
            Assert.Equal(t >= 30 ? 1 : 0, tool.Count);      // counted half a second after the touch
            Assert.Equal(t is >= 30 and < 120, scrubbing.ActiveSelf && s.Playing("Wall/Eraser/Scrub"));
            // From x -4.0 to -4.85 in 30 steps, the touch frame being the first: frame 14 is step
            // 15, so x is -4.0 - 0.425 = -4.425.
            if (t == 14) FixtureStage.Near(new Vector2(-4.425f, -1.16f), eraser.Position); // half-way: the hop began in the touch frame
            if (t >= 30 && t < 120) FixtureStage.Near(new Vector2(-4.85f, -1.16f), eraser.Position);
            if (t is > 60 and < 70) Assert.False(s.Running(eraser, TweenKind.Scale)?.Args.Loop == LoopType.PingPong);
            // The finger rests on spot 2 for much of this time, yet a busy eraser must not touch
            // it.
            if (t < 120) Assert.NotNull(spot2.Collider);
            // the scribble fades while it is scrubbed: whole until it counts, half gone half-way through
            if (t <= 30) Assert.Equal(look, spot1.Sprite.Color);
            // The fade runs from frame 30 to 120, so at 75 it is 45/90 done.
            if (t == 75) Assert.InRange(spot1.Sprite.Color.A / look.A, 0.45f, 0.55f);
        }
        Assert.False(tool.Stopped); // free again
        s.Frames(1);
        Assert.Null(spot2.Collider); // the finger was waiting on spot 2
        // Only alpha changes; the colour itself must survive the fade.
        Assert.Equal((look.R, look.G, look.B, 0f), (spot1.Sprite.Color.R, spot1.Sprite.Color.G, spot1.Sprite.Color.B, spot1.Sprite.Color.A));
        Assert.True(spot1.ActiveSelf); // gone from sight; its object goes with the other four at the finish
    }

    [Fact]
    public void Two_scribbles_touched_in_one_step_are_both_counted_and_the_eraser_ends_on_the_later_ones_point()
    {
        var s = new FixtureStage("Markers");
        var eraser = s["Wall/Eraser"];
        var tool = s.Tool<MarkerSpotCleaner>("Wall/Eraser");
        s.Press(eraser);
        s.Move(new Vector2(3.15f, 1.85f)); // between spots 4 and 5
        Assert.Null(s["Wall/Spot4"].Collider);
        Assert.Null(s["Wall/Spot5"].Collider);
        Assert.False(s["Wall/Hint4"].ActiveSelf || s["Wall/Hint5"].ActiveSelf);
        // Both count on the same frame, and the 90 frames that follow end at 120, as for a single
        // scribble: a second touch does not lengthen the scrub.
        Assert.Equal(30, s.Until(() => tool.Count == 2));
        FixtureStage.Near(new Vector2(3.09f, 1.3f), eraser.Position);
        Assert.Equal(90, s.Until(() => !tool.Stopped));
        Assert.Empty(s.FramesOf("collision ")); // only spot 1 says so
    }

    /// <summary>
    /// Holding on brings the finish at frame 1, while letting go delays it to 120, the end of the
    /// scrub. The later steps keep their distance from it: 90 to the sparkle, 30 more to the next
    /// task, and 30 more until the eraser goes, as in 1, 91, 121, 151.
    /// </summary>
    public static TheoryData<string, bool, int[]> Endings => new()
    {
        // scene, finger held through the fifth touch, frames after that touch of:
        // the finish (scribbles gone), the sparkle, the next task, the eraser gone (-1: it stays parked)
        { "Markers", true, [1, 91, 121, 151] },
        { "Markers", false, [120, 210, 240, 270] },
        { "MarkersWindow", true, [1, 91, 121, -1] },
        { "MarkersWindow", false, [120, 210, 240, -1] },
    };

    [Theory, MemberData(nameof(Endings))]
    public void All_five_scribbles_end_in_one_finish_and_one_hand_off_and_the_finished_eraser_never_follows_the_finger_again(
        string scene, bool held, int[] expected)
    {
        var s = new FixtureStage(scene);
        var eraser = s["Wall/Eraser"];
        // The two scenes use different classes, so the test works through their shared base type.
        var tool = (MarkerSpotTool)eraser.GetBehaviour(scene == "Markers" ? "MarkerSpotCleaner" : "MarkerSpotWindow")!;
        var parked = new Vector2(tool.ParkX, tool.ParkY);
        s.Press(eraser);
        for (int i = 1; i <= 4; i++)
        {
            s.Move(s[$"Wall/Spot{i}"]);
            Assert.True(tool.Stopped);
            // The eraser ignores scribbles while it is busy, so the next move has to wait until it
            // is free.
            s.Until(() => !tool.Stopped);
        }
        s.Move(s["Wall/Spot5"]);
        long touch = s.Frame;
        if (!held) s.Release();

        int[] seen = [-1, -1, -1, -1];
        // Running to 400, well past the last expected frame of 270, leaves time for a finished
        // eraser to stray from its parking point.
        while (s.Frame < touch + 400)
        {
            if (held && s.Frame == touch + 130) s.Move(new Vector2(0, 0)); // after the scrub's end
            else s.Frames(1);
            int t = (int)(s.Frame - touch);
            // Same order as the expected numbers: finish, sparkle, next task, eraser gone. Only
            // the first frame of each is kept, and -1 means it never came.
            bool[] now = [!s["Wall/Spot1"].ActiveSelf, s["Wall/Sparkle"].ActiveSelf, s["Wall/NextTask"].ActiveSelf, !eraser.ActiveSelf];
            for (int k = 0; k < 4; k++)
                if (now[k] && seen[k] < 0) seen[k] = t;
            // Parking is checked from 30 frames after the sparkle, which is frame 121 or 240, for
            // as long as the eraser is still there.
            if (t >= expected[1] + 30 && eraser.ActiveSelf) FixtureStage.Near(parked, eraser.Position);
        }

        Assert.Equal(expected, seen);
        Assert.All(Enumerable.Range(1, 5), i => Assert.False(s[$"Wall/Spot{i}"].ActiveSelf));
        Assert.Equal(5, tool.Count);
        // After the fifth scribble the tool stays stopped for good, whereas after each of the
        // first four it became free.
        Assert.True(tool.Stopped);
        Assert.Null(eraser.Collider);
        Assert.Equal(new[] { "Wall/Sparkle" }, s.SoundsStarted); // one sparkle, one sound
        Assert.False(s.Running(eraser, TweenKind.Scale)?.Args.Loop == LoopType.PingPong);
    }

    /// <summary>
    /// Covers the same ending through the launched program, where the count and finished flag can
    /// be read only from the dumped tool fields.
    /// </summary>
    [Fact]
    public void Played_from_a_script_the_marker_cleaner_scrubs_all_five_and_brings_up_the_next_task()
    {
        var (code, stderr, dump, _) = FixtureRun.Run("Markers", "marker-cleaner.txt");
        Assert.Equal((ExitCodes.Done, ""), (code, stderr));
        Assert.All(Enumerable.Range(1, 5), i => Assert.False(dump.Active($"Wall/Spot{i}")));
        Assert.True(dump.Active("Wall/NextTask"));
        Assert.False(dump.Active("Wall/Eraser"));
        Assert.Equal(5, dump.ToolField("Wall/Eraser", "MarkerSpotCleaner", "count").GetInt32());
        Assert.True(dump.ToolField("Wall/Eraser", "MarkerSpotCleaner", "finished").GetBoolean());
    }
}
