/*
 * Checks two water tools and a contact sound frame by frame on small fixture scenes. Pressing,
 * moving and releasing through the FixtureStage advance its frame clock, so the tests note the
 * frame of an event and measure later changes from it, at 60 frames to the second. The shower test
 * compares a recorded timeline with a table. The watering-can tests follow a count that belongs to
 * the room being played, and one of them goes through the headless program instead. The last class
 * moves an object in and out of an area and checks when its sound starts.
 */
using System.Numerics;
using TidyHouse.Desktop;
using TidyHouse.Game;

namespace TidyHouse.Tests.Tools;

public class WaterToolTests
{
    // ---- the shower ----

    static readonly (int, string)[] Rinse =
    [
        (0, "A a1 a2 a3 B b1 b2 b3"),
        (30, "water A a1 a2 a3 B b1 b2 b3"),
        (60, "water A a2 a3 B b1 b2 b3"),
        (90, "water A a3 B b1 b2 b3"),
        (120, "water A B b1 b2 b3"),
        (150, "water B b1 b2 b3"),
        (180, "water B b2 b3"),
        (210, "water B b3"),
        (240, "water B"),
        (270, "water"),
        (300, "shine"),
        (330, "shine next gone"), // 5.5 s
    ];

    [Fact]
    public void The_shower_rinses_the_foam_away_bubble_by_bubble_in_5_5_seconds_and_no_longer_follows_the_finger()
    {
        var s = new FixtureStage("Shower");
        var shower = s["Toilet/Shower"];
        var tool = s.Tool<ToiletShower>("Toilet/Shower");
        Assert.False(s["Toilet/Germs"].ActiveSelf);
        Assert.True(s["Toilet/Hint"].ActiveSelf);
        Assert.True(s.Pulses(shower, 1.2f, 1f));
        // Names whatever is on at this moment, in the fixed order used by the table, so that two
        // states can be compared as plain strings.
        string Seen() => string.Join(" ", new (string Name, bool On)[]
        {
            ("water", s["Toilet/Shower/Water"].ActiveSelf && s.Playing("Toilet/Shower/Water")),
            ("A", s["Toilet/Foam"].ActiveSelf), ("a1", s["Toilet/Foam/F1"].ActiveSelf), ("a2", s["Toilet/Foam/F2"].ActiveSelf), ("a3", s["Toilet/Foam/F3"].ActiveSelf),
            ("B", s["Toilet/Foam2"].ActiveSelf), ("b1", s["Toilet/Foam2/F1"].ActiveSelf), ("b2", s["Toilet/Foam2/F2"].ActiveSelf), ("b3", s["Toilet/Foam2/F3"].ActiveSelf),
            ("shine", s.Playing("Toilet/Shine")), ("next", s["Toilet/NextTask"].ActiveSelf), ("gone", !shower.ActiveSelf),
        }.Where(x => x.On).Select(x => x.Name));

        s.Press(shower);
        s.Move(s["Toilet/Seat"]);
        // The touch frame is frame 0 of the table; the tool has already stopped by then, and the
        // rinse runs on without the finger.
        long touch = s.Frame;
        Assert.True(tool.Stopped);
        Assert.Null(s["Toilet/Seat"].Collider);
        Assert.False(s["Toilet/Hint"].ActiveSelf);
        Assert.NotNull(shower.Collider); // it can still be pressed, to no effect but the scale

        var seen = new List<(int, string)> { (0, Seen()) };
        // Each branch advances the clock, otherwise an equality test on the frame would match
        // forever. The last pass ends on frame 330, so the final row is recorded too.
        while (s.Frame < touch + 330)
        {
            // the finger wanders on, then lets go and presses the shower again: nothing moves it
            if (s.Frame == touch + 20) s.Move(new Vector2(-5, -3));
            else if (s.Frame == touch + 100) s.Release();
            else if (s.Frame == touch + 110) s.Press(shower);
            else if (s.Frame == touch + 111) s.Move(new Vector2(5, -3));
            else s.Frames(1);
            // Checked once after the finger wandered off and once after the second press and move,
            // so neither has pulled the shower from its rinsing place.
            if (s.Frame == touch + 60) FixtureStage.Near(new Vector2(0.35f, 0.88f), shower.Position);
            if (s.Frame == touch + 200) FixtureStage.Near(new Vector2(0.35f, 0.88f), shower.Position);
            // Only changes are recorded, so equality with the table also rules out any extra
            // change between two rows.
            if (Seen() != seen[^1].Item2) seen.Add(((int)(s.Frame - touch), Seen()));
        }
        Assert.Equal(Rinse, seen);
        FixtureStage.Near(new Vector2((0.35f + 7) / 2, (0.88f + 3) / 2), shower.Position); // half-way off when it goes
    }

    /// <summary>
    /// Without a touch the release alone ends the drag: the position is compared exactly, straight
    /// after it, so a gradual glide home would fail. The pulse stops at the press and must be
    /// running again by then.
    /// </summary>
    [Fact]
    public void A_shower_let_go_before_the_touch_is_back_home_at_once_with_its_slow_pulse()
    {
        var s = new FixtureStage("Shower");
        var shower = s["Toilet/Shower"];
        var home = shower.Position;
        s.Press(shower);
        Assert.False(s.Pulses(shower, 1.2f, 1f));
        s.Move(new Vector2(-4, -3));
        s.Release();
        Assert.Equal(home, shower.Position);
        Assert.True(s.Pulses(shower, 1.2f, 1f));
        Assert.False(s.Tool<ToiletShower>("Toilet/Shower").Stopped);
    }
}

public class WateringCanTests
{
    /// <summary>
    /// One watering step takes 0.025 off the plant's alpha, so 40 steps bring it from 1 to about 0,
    /// and then its collider goes. The water runs on for 90 frames (1.5 s) after a plant is done;
    /// after the second plant the can leaves when that time is up.
    /// </summary>
    [Fact]
    public void Each_plant_takes_40_watering_steps_and_the_can_goes_off_1_5_seconds_after_the_second()
    {
        var s = new FixtureStage("WindowPlant");
        var can = s["Window/Can"];
        var tool = s.Tool<WindowPlantWateringCan>("Window/Can");
        Assert.True(s["Window/Hint1"].ActiveSelf && s["Window/Hint2"].ActiveSelf);

        s.Press(can);
        Assert.Equal(Vector3.One, can.LocalScale); // no press settle, no pulse
        s.Move(s["Window/Plant1"]);
        Assert.Equal(new Rgba(1, 1, 1, 0.975f), s["Window/Plant1"].Sprite!.Color);
        // The move onto the plant already made the first step, hence the 1 added to the frames
        // still waited.
        Assert.Equal(40, 1 + s.Until(() => s["Window/Plant1"].Collider == null));
        Assert.False(s["Window/Hint1"].ActiveSelf);
        Assert.Equal(1, GameRun.Of(s.Engine).Room.WateredSpots); // counted at once
        Assert.Equal(new[] { "collision ", "1" }, s.LinesSince(s.Frame));
        Assert.True(s.Playing("Window/Can/Water"));
        Assert.Equal(90, s.Until(() => !s.Playing("Window/Can/Water")));

        s.Move(s["Window/Plant2"]);
        Assert.True(s.Playing("Window/Can/Water")); // on again with the next watering step
        Assert.Equal(40, 1 + s.Until(() => s["Window/Plant2"].Collider == null));
        Assert.Equal(new[] { "1", "2" }, s.LinesSince(s.Frame)); // the count before, then the new count
        Assert.Equal(90, s.Until(() => tool.Stopped));
        // The count goes back to zero as the can finishes, so a later visit to the room does not
        // start with two plants counted.
        Assert.Equal(0, GameRun.Of(s.Engine).Room.WateredSpots);
        Assert.True(s.Playing("Window/Sparkle"));
        Assert.Equal(new Vector3(-10, 0, 0), s.Running(can, TweenKind.Move)!.To);
        Assert.Equal(30, s.Until(() => s["Window/NextTask"].ActiveSelf));
        FixtureStage.Near(new Vector3(-10, 0, 0), can.Position);
    }

    /// <summary>Spots finished in the visit before this one; frames between this visit's two finished plants
    /// (none: only one); frames from the first finished plant to the can going off.</summary>
    public static TheoryData<int, int?, int> Finishes => new()
    {
        { 0, 120, 210 }, // apart: the second plant's run finishes the can
        { 0, 30, 90 },   // close together: the first plant's run already finds both counted
        { 1, null, 90 }, // a visit that left after one plant: one more is enough
        { 1, 30, 90 },   // ... and two more, close together, count past 2: it still finishes
    };

    /// <summary>
    /// The can looks at the count 90 frames after a plant is done. With a gap of 120 the first look
    /// finds one plant, and the second look, at 120 + 90 = 210, finishes the can. With a gap of 30
    /// the look at frame 90 already finds both, and the one due at 120 must not finish it again.
    /// </summary>
    [Theory, MemberData(nameof(Finishes))]
    public void The_can_finishes_once_after_the_count_reaches_two_and_stays_gone_while_the_finger_is_still_down(int carried, int? gap, int finishedAfter)
    {
        var s = new FixtureStage("WindowPlant");
        if (carried == 1)
        {
            s.Press(s["Window/Can"]);
            s.Move(s["Window/Plant1"]);
            // Enough for the 40 steps of one plant but short of the 90-frame wait after it, so the
            // visit is left with a count of exactly 1.
            s.Frames(45);
            s.Release();
            s.Load("WindowPlant"); // the count belongs to the room being played, not to the scene
        }
        Assert.Equal(carried, GameRun.Of(s.Engine).Room.WateredSpots);
        var can = s["Window/Can"];
        var tool = s.Tool<WindowPlantWateringCan>("Window/Can");
        // A step takes 0.025, more than the 0.02 left, so the frame of the touch is also the frame
        // in which this plant is done.
        s["Window/Plant2"].Sprite!.Color = new Rgba(1, 1, 1, 0.02f); // done at its first watering step

        s.Press(can);
        s.Move(s["Window/Plant1"]);
        s.Until(() => s["Window/Plant1"].Collider == null);
        long first = s.Frame;
        int? finished = null;
        // 400 frames run past the latest finish (210) and past the second plant's own wait, so a
        // second finish or a can drawn back by the finger would show in the assertions below.
        while (s.Frame < first + 400)
        {
            // Sent one frame early because the move itself takes a frame; the plant is then done
            // in frame first + gap.
            if (gap is int g && s.Frame == first + g - 1) s.Move(s["Window/Plant2"]);
            else if (s.Frame == first + 250) s.Move(new Vector2(2, 2)); // the finger wanders after the finish
            else s.Frames(1);
            if (finished == null && tool.Stopped) finished = (int)(s.Frame - first);
            if (gap is int h && s.Frame == first + h) Assert.Null(s["Window/Plant2"].Collider);
        }

        Assert.Equal(finishedAfter, finished);
        Assert.True(tool.Stopped);
        Assert.Equal(0, GameRun.Of(s.Engine).Room.WateredSpots);
        Assert.True(s["Window/NextTask"].ActiveSelf);
        FixtureStage.Near(new Vector3(-10, 0, 0), can.Position);
    }

    /// <summary>
    /// The same outcome through the real program: the script supplies the finger, and only the exit
    /// code, the error output and the dumped end state are checked.
    /// </summary>
    [Fact]
    public void Played_from_a_script_the_can_waters_both_plants_and_brings_up_the_next_task()
    {
        var (code, stderr, dump, _) = FixtureRun.Run("WindowPlant", "watering-can.txt");
        Assert.Equal((ExitCodes.Done, ""), (code, stderr));
        foreach (var plant in new[] { "Window/Plant1", "Window/Plant2" })
        {
            Assert.False(dump.HasCollider(plant));
            Assert.True(dump.Alpha(plant) < 0.01f);
        }
        Assert.True(dump.Active("Window/NextTask"));
        Assert.Equal(-10, dump.Position("Window/Can")[0], 3);
        Assert.True(dump.ToolField("Window/Can", "WindowPlantWateringCan", "stopped").GetBoolean());
        Assert.Equal(0, dump.ToolField("Window/Can", "WindowPlantWateringCan", "count").GetInt32());
    }
}

public class ContactSoundTests
{
    /// <summary>
    /// The names that must stay silent differ from the matching one by case, an added character, a
    /// missing last letter or a leading space, so ignoring case, trimming or comparing prefixes
    /// would each fail a row.
    /// </summary>
    [Theory]
    [InlineData("Duck", true)]
    [InlineData("duck", false)]
    [InlineData("Duck2", false)]
    [InlineData("Duc", false)]
    [InlineData(" Duck", false)]
    public void The_area_plays_the_sound_of_the_object_with_exactly_its_name_from_the_start_each_time_it_comes_in(string name, bool plays)
    {
        var s = new FixtureStage("Contact");
        var visitor = s["Visitor"];
        visitor.Name = name;
        var sound = visitor.Get<AudioSource>()!;
        for (int visit = 1; visit <= 2; visit++)
        {
            visitor.Position = new Vector3(0.5f, 0, 0);
            s.Frames(1);
            Assert.Equal((plays, plays), (sound.Enabled, sound.IsPlaying));
            // The totals must equal the visit number, so the 30 frames spent inside on the first
            // visit may not trigger or start the sound again.
            Assert.Equal(plays ? visit : 0, s.FramesOf("trigger").Count);
            Assert.Equal(plays ? visit : 0, s.SoundsStarted.Count);
            s.Frames(30);
            visitor.Position = new Vector3(5, 0, 0);
            s.Frames(1);
            // Leaving switches the source off as well as silencing it, which lets the next visit
            // start from the same state.
            Assert.Equal((false, false), (sound.Enabled, sound.IsPlaying));
        }
    }
}
