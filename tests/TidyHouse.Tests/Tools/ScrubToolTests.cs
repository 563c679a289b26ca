/*
 * Plays a finger over small fixture scenes to test the toilet brush, the sink sponge and the germ
 * cleaner, checking what shows, sounds and is logged at exact frames. A new FixtureStage has
 * already run the first frame of its scene. From then on Press, Move and Release run one frame
 * apiece, and Frames and Until run more, so an extra call shifts the counts that follow it. Thirty
 * frames make half a second. The script test at the end takes another path: FixtureRun launches
 * the program headless and returns its exit code, error text, dumped state and log.
 */
using System.Numerics;
using TidyHouse.Desktop;
using TidyHouse.Game;

namespace TidyHouse.Tests.Tools;

public class ScrubToolTests
{
    // ---- the toilet brush ----

    [Fact]
    public void The_brush_foams_two_touching_spots_in_one_step_and_finishes_one_step_after_its_last_spot()
    {
        var s = new FixtureStage("Brush");
        var brush = s["Toilet/Brush"];
        var tool = s.Tool<ToiletBrush>("Toilet/Brush");
        var foam = s["Toilet/Foam"];
        // Writes the foam as four signs: S when its own sprite is enabled, then one sign per
        // child, o when active. "So-o" is the sprite with the first and third child.
        string Foam() => string.Concat(foam.Sprite!.Enabled ? "S" : "-", string.Concat(foam.Children.Select(c => c.ActiveSelf ? "o" : "-")));
        Assert.True(s.Pulses(brush, 0.9f));
        Assert.True(s["Toilet/Hint"].ActiveSelf);

        s.Press(brush);
        Assert.Equal((0.7f, LoopType.None), (s.Running(brush, TweenKind.Scale)!.Args.X!.Value, s.Running(brush, TweenKind.Scale)!.Args.Loop));
        // One step on the shared edge must take both spots, which accounts for two of the four
        // signs at once. Spot4 then lights the third child before Spot3 lights the second, so the
        // order of cleaning does not decide which child appears.
        s.Move(new Vector2(-2.5f, 2)); // on the edge between Spot1 and Spot2
        Assert.Equal("So--", Foam());
        Assert.Null(s["Toilet/Spot1"].Collider);
        Assert.Null(s["Toilet/Spot2"].Collider);
        s.Move(s["Toilet/Spot4"]);
        Assert.Equal("So-o", Foam());
        s.Move(s["Toilet/Spot3"]);
        Assert.Equal("Sooo", Foam());
        // Keeps the frame that cleaned the last spot. The tool has not stopped yet, because the
        // finish comes in the next dragged step, even when the finger rests.
        long last = s.Frame;
        Assert.False(tool.Stopped);
        Assert.True(s["Toilet/Hint"].ActiveSelf); // the press does not hide the hint; only the finish does

        s.Frames(1); // the finger stays where it is
        Assert.True(tool.Stopped);
        // Comparing the whole list also proves that the line was written just once.
        Assert.Equal(new[] { last + 1 }, s.FramesOf("destroy"));
        Assert.False(s["Toilet/Hint"].ActiveSelf);
        Assert.Null(brush.Collider);

        // half a second later the sparkle and the park, half a second after that the next button
        Assert.Equal(30, s.Until(() => s["Toilet/Sparkle"].ActiveSelf));
        Assert.Equal(new[] { s.Frame }, s.FramesOf("handing over to the next tool"));
        Assert.True(s.Playing("Toilet/Sparkle"));
        Assert.Equal(new[] { "Toilet/Sparkle" }, s.SoundsStarted);
        var button = s["Ui/NextButton"];
        // Until counts from the frame of the sparkle, so this is a second half-second and not the
        // time since the finish.
        Assert.Equal(30, s.Until(() => button.Get<Button>()!.Enabled));
        Assert.True(s.Pulses(button, 1.12f));
        Assert.False(brush.ActiveSelf);
        Assert.Equal(new Vector3(6, -3, 0), brush.Position);
    }

    /// <summary>
    /// Covers the gap between the last spot and the finish: the finish needs one more step with the
    /// finger down, and a release can take that step away.
    /// </summary>
    [Fact]
    public void A_brush_let_go_in_the_step_after_its_last_spot_waits_where_it_is_until_it_is_dragged_again()
    {
        var s = new FixtureStage("Brush");
        var brush = s["Toilet/Brush"];
        var tool = s.Tool<ToiletBrush>("Toilet/Brush");
        s.Press(brush);
        foreach (var spot in new[] { "Spot1", "Spot2", "Spot3", "Spot4" }) s.Move(s["Toilet/" + spot]);
        s.Release();
        // Two seconds of idle frames, four times the half-second delays of the show, would expose
        // a finish that ran without a drag.
        s.Frames(120);
        Assert.False(tool.Stopped);
        Assert.True(s.Pulses(brush, 0.9f));
        FixtureStage.Near(s["Toilet/Spot4"].Position, brush.Position);
        Assert.Empty(s.FramesOf("destroy"));

        // The press takes one frame of its own and does not finish the tool; the frame after it,
        // with the finger held still, is the drag step that does.
        s.Press(brush);
        Assert.False(tool.Stopped);
        s.Frames(1);
        Assert.True(tool.Stopped);
        Assert.Equal(new[] { s.Frame }, s.FramesOf("destroy"));
    }

    // ---- the sink sponge ----

    [Theory]
    [InlineData(0f, 41)]   // forty 32-bit steps of 0.025 stay just below 1
    [InlineData(1.2f, 1)]  // foam already past opaque: the first rub finishes
    [InlineData(0.5f, 21)]
    public void The_sink_sponge_finishes_at_the_rub_that_takes_both_foams_past_opaque(float startAlpha, int rubs)
    {
        // The foam gains 0.025 a rub and must end above 1, not at it. From 0.5, twenty rubs bring
        // it to about 1 and the 21st to about 1.025; from 1.2 the first rub is enough.
        var s = new FixtureStage("SinkSponge");
        var sponge = s["Sink/Sponge"];
        var tool = s.Tool<PlateSponge>("Sink/Sponge");
        foreach (var foam in new[] { "Sink/Foam1", "Sink/Foam2" })
            s[foam].Sprite!.Color = new Rgba(0.5f, 0.8f, 1, startAlpha);

        s.Press(sponge);
        s.Move(s["Sink/Dirt"]);
        // The Move is already the first rub. Until runs a frame before it tests, so it must be
        // skipped when that rub has finished the tool, or the count would come out one too high.
        int done = tool.Stopped ? 1 : 1 + s.Until(() => tool.Stopped);

        Assert.Equal(rubs, done);
        // A rub logs one such line, trailing space included, and FramesOf compares the whole text.
        Assert.Equal(rubs, s.FramesOf("collision ").Count);
        Assert.All(new[] { "Sink/Foam1", "Sink/Foam2" }, f => Assert.True(s[f].Sprite!.Color.A > 1));
        // The first child loses 0.25 a rub: after 41 rubs its alpha is 1 - 10.25 = -9.25. Quarters
        // are exact in binary, so plain equality holds.
        Assert.Equal(Rgba.White with { A = 1 - 0.25f * rubs }, sponge.GetChild(0).Sprite!.Color); // on below 0, never clamped
        Assert.Equal(new[] { "collision ", "1", "destroy" }, s.LinesSince(s.Frame));
        Assert.Null(sponge.Collider);
        Assert.False(s["Sink/Hint"].ActiveSelf);
    }

    /// <summary>
    /// Follows one cleaning broken by a release, to show that rubs made before it still count
    /// towards the finish.
    /// </summary>
    [Fact]
    public void The_sink_sponge_rubs_only_over_its_spot_sits_low_when_let_go_and_hands_over_to_the_next_button()
    {
        var s = new FixtureStage("SinkSponge");
        var sponge = s["Sink/Sponge"];
        var tool = s.Tool<PlateSponge>("Sink/Sponge");
        var foam = s["Sink/Foam1"].Sprite!;
        int[] Orders() => [sponge.Sprite!.SortingOrder, sponge.GetChild(0).Sprite!.SortingOrder, sponge.GetChild(1).Sprite!.SortingOrder];
        Assert.True(s["Sink/Hint"].ActiveSelf);

        s.Press(sponge);
        Assert.Equal(new[] { 13, 14, 14 }, Orders());
        s.Move(s["Sink/Dirt"]);
        // With the Move's own rub this makes ten.
        s.Frames(9); // held still: one rub a frame
        float reached = foam.Color.A;
        Assert.Equal(10, s.FramesOf("collision ").Count);
        // Off the dirt the finger is still down, yet ten frames add nothing, so the foam's alpha
        // can be compared exactly.
        s.Move(new Vector2(-3, -3));
        s.Frames(10);
        Assert.Equal(reached, foam.Color.A);
        s.Release();
        Assert.Equal(new[] { 2, 3, 3 }, Orders());
        Assert.True(s.Pulses(sponge, 1.2f));

        s.Press(sponge);
        s.Move(s["Sink/Dirt"]);
        // Ten rubs from the first drag, one from the Move and thirty here make the 41 that foam
        // starting at 0 needs.
        Assert.Equal(30, s.Until(() => tool.Stopped)); // 41 rubs in all
        Assert.True(s["Sink/Sparkle"].ActiveSelf);
        Assert.False(s["Sink/Dirt/Smear1"].ActiveSelf);
        Assert.False(s["Sink/Dirt/Smear2"].ActiveSelf);
        // Parking has only begun in this frame, so the test reads the target of the move and not
        // the sponge's position.
        Assert.Equal((6f, -3f), (s.Running(sponge, TweenKind.Move)!.To.X, s.Running(sponge, TweenKind.Move)!.To.Y));

        var next = s["Ui/NextButton"];
        Assert.Equal(30, s.Until(() => next.ActiveSelf));
        Assert.True(next.Get<Button>()!.Enabled);
        Assert.True(s["Sink/NextHint"].ActiveSelf);
        Assert.False(sponge.ActiveSelf);
    }

    // ---- the germ cleaner ----

    /// <summary>What can be seen of the germ cleaner's show, by frames after the touch.</summary>
    static readonly (int, string)[] GermShow =
    [
        (0, ""),
        (72, "spray B1"),                                   // 0.5 s slide, 0.7 s tilt
        (102, "spray B1 B2"),
        (132, "spray B1 B2 B3"),
        (162, "spray B1 B2 B3 B4"),
        (192, "spray B1 B2 B3 B4 bubbles"),
        (252, "B1 B2 B3 B4 bubbles puff"),                  // a second of bubbles, then the last puff
        (282, "B1 B2 B3 B4 bubbles puff next gone"),        // 4.7 s
    ];

    /// <summary>
    /// Lets go right after the touch, then samples the scene frame by frame and compares the list
    /// of changes with GermShow.
    /// </summary>
    [Fact]
    public void The_germ_cleaner_plays_its_show_from_the_touch_to_the_hand_off_in_4_7_seconds_whatever_the_finger_does()
    {
        var s = new FixtureStage("Germs");
        var cleaner = s["Bath/Cleaner"];
        var home = cleaner.Position;
        var tool = s.Tool<GermsCleaning>("Bath/Cleaner");
        // Joins the names of the parts now showing, in the order of this list and not of their
        // appearance. The spray counts only when it is both active and playing.
        string Seen() => string.Join(" ", new (string Name, bool On)[]
        {
            ("spray", s["Bath/Cleaner/Spray"].ActiveSelf && s.Playing("Bath/Cleaner/Spray")),
            ("B1", s["Bath/Bubbles/B1"].ActiveSelf), ("B2", s["Bath/Bubbles/B2"].ActiveSelf),
            ("B3", s["Bath/Bubbles/B3"].ActiveSelf), ("B4", s["Bath/Bubbles/B4"].ActiveSelf),
            ("bubbles", s["Bath/Bubbles"].Sprite!.Enabled), ("puff", s.Playing("Bath/Puff")),
            ("next", s["Bath/NextTask"].ActiveSelf), ("gone", !cleaner.ActiveSelf),
        }.Where(x => x.On).Select(x => x.Name));

        s.Press(cleaner);
        Assert.Equal(new[] { "down" }, s.LinesSince(s.Frame));
        s.Move(s["Bath/Germs"]);
        // Zero point for the frame numbers in GermShow.
        long touch = s.Frame;
        Assert.True(tool.Stopped);
        Assert.Null(s["Bath/Germs"].Collider);
        Assert.Null(cleaner.Collider);
        Assert.Equal(new[] { "drag", "collision", "nextTool" }, s.LinesSince(touch));
        s.Release(); // too late to send it home

        var seen = new List<(int, string)> { (0, Seen()) };
        // Release has used the first frame after the touch, so sampling starts at the second. The
        // loop runs on to frame 300 but records nothing past 282, where the show ends.
        while (s.Frame < touch + 300)
        {
            s.Frames(1);
            if (s.Frame == touch + 30) Assert.Equal(new Vector3(-2.702f, 0.348f, 0), cleaner.Position);
            if (s.Frame == touch + 60) Assert.Equal(22.974f, cleaner.Rotation, 3);
            // Adds an entry only when the text differs from the last one, so a part that flickered
            // for a single frame would show up as extra entries.
            if (Seen() != seen[^1].Item2 && s.Frame <= touch + 282) seen.Add(((int)(s.Frame - touch), Seen()));
        }
        Assert.Equal(GermShow, seen);
        Assert.Equal(home, cleaner.Position);
        Assert.Equal(104.579f, cleaner.Rotation, 3);
    }

    /// <summary>
    /// The counterpart of the touch: without it a release undoes the drag within its own frame,
    /// with no slide back.
    /// </summary>
    [Fact]
    public void A_germ_cleaner_let_go_before_the_touch_is_back_home_at_once_with_its_hint()
    {
        var s = new FixtureStage("Germs");
        var cleaner = s["Bath/Cleaner"];
        var home = cleaner.Position;
        s.Press(cleaner);
        Assert.False(s["Bath/Hint"].ActiveSelf);
        Assert.Equal((0.8f, EaseType.Linear, 0.5f), (s.Running(cleaner, TweenKind.Scale)!.Args.X!.Value, s.Running(cleaner, TweenKind.Scale)!.Args.Ease, s.Running(cleaner, TweenKind.Scale)!.Args.Time));
        s.Move(new Vector2(0, 3));
        // The dragged point has been through screen coordinates and needs a tolerance; home is
        // compared exactly below.
        FixtureStage.Near(new Vector3(0, 3, 0), cleaner.Position);
        s.Release();
        Assert.Equal(home, cleaner.Position);
        Assert.True(s["Bath/Hint"].ActiveSelf);
        Assert.True(s.Pulses(cleaner, 1f));
        // The germs keep their collider, so a later drag can still touch them.
        Assert.NotNull(s["Bath/Germs"].Collider);
    }

    // ---- from a scene file through the runner ----

    [Theory]
    [InlineData("Brush", "brush.txt")]
    [InlineData("SinkSponge", "sink-sponge.txt")]
    public void Played_from_a_script_the_brush_and_the_sink_sponge_finish_and_bring_up_the_next_button(string scene, string script)
    {
        // The dump is read after the run's temporary folder is gone, which works because
        // FixtureRun clones the parsed state first.
        var (code, stderr, dump, log) = FixtureRun.Run(scene, script);
        Assert.Equal((ExitCodes.Done, ""), (code, stderr));
        Assert.True(dump.ToolField(scene == "Brush" ? "Toilet/Brush" : "Sink/Sponge",
            scene == "Brush" ? "ToiletBrush" : "PlateSponge", "stopped").GetBoolean());
        Assert.True(dump.Active("Ui/NextButton"));
        Assert.True(dump.Object("Ui/NextButton").GetProperty("button").GetProperty("enabled").GetBoolean());
        // Log lines begin with a frame stamp; including its closing bracket ties the match to the
        // start of the message.
        Assert.Contains("] destroy", log);
        if (scene == "Brush")
        {
            Assert.False(dump.Active("Toilet/Brush"));
            Assert.All(new[] { "Bit1", "Bit2", "Bit3" }, b => Assert.True(dump.Active("Toilet/Foam/" + b)));
            Assert.True(dump.Object("Toilet/Foam").GetProperty("sprite").GetProperty("enabled").GetBoolean());
        }
        else
        {
            Assert.False(dump.Active("Sink/Sponge"));
            Assert.True(dump.Active("Sink/NextHint"));
            Assert.True(dump.Alpha("Sink/Foam1") > 1);
            // This is no tally of rubs: in the same scene the finish takes 41 of them.
            Assert.Equal(1, dump.ToolField("Sink/Sponge", "PlateSponge", "count").GetInt32());
        }
    }
}
