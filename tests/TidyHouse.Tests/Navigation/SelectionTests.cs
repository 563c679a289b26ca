using System.Numerics;
using TidyHouse.Game;

namespace TidyHouse.Tests.Navigation;

public class SelectionTests
{
    static readonly string[] Rooms = ["Canvas/Strip/DrawingRoom", "Canvas/Strip/BedRoom", "Canvas/Strip/Kitchen", "Canvas/Strip/WashRoom", "Canvas/Strip/Garden"];

    static MenuRig Selection(int levelPassed, int? previousLevel, bool online = true)
    {
        var store = new Dictionary<string, int> { [PersistentKeys.LevelPassed] = levelPassed };
        if (previousLevel is { } p) store[PersistentKeys.PreviousLevel] = p;
        var rig = new MenuRig(online, store: store);
        rig.Load(SceneCatalog.Selection);
        return rig;
    }

    static bool On(GameObject o) => o.Get<Button>()!.Interactable && o.Get<Animator>()!.Enabled;

    static (bool left, bool right) Arrows(RoomStrip s) => (On(s.LeftButton!), On(s.RightButton!));

    /// <summary>L, P; the rooms unlocked; "PreviousLevel" afterwards (null: never written); the room the strip
    /// comes to rest at, the frame in which its start-up slide ends (0: no slide); the arrows then; L as read.</summary>
    public static TheoryData<int, int, bool[], int?, int, int, bool, bool, int> StartCases => new()
    {
        // a fresh install: only the drawing room, no slide, the arrows as the scene placed them
        { 0, 0, [true, false, false, false, false], null, 0, 0, false, true, 0 },
        // a newly finished room: the unlock slide of 1 s to the room it unlocked
        { 1, 0, [true, true, false, false, false], 1, 1, 60, true, true, 1 },
        { 2, 1, [true, true, true, false, false], 2, 2, 60, true, true, 2 },
        { 3, 2, [true, true, true, true, false], 3, 3, 60, true, true, 3 },
        // the wash room finished: the garden is unlocked
        { 4, 3, [true, true, true, true, true], 4, 4, 60, true, false, 4 },
        // back without new progress: 0.3 s to the room last finished
        { 1, 1, [true, true, false, false, false], 1, 0, 18, false, true, 1 },
        { 3, 3, [true, true, true, true, false], 3, 2, 18, true, true, 3 },
        // a 4 stored when the wash room was the last room still opens the garden
        { 4, 4, [true, true, true, true, true], 4, 3, 18, true, true, 4 },
        // an earlier room replayed: the room after the highest finished one is locked again
        { 1, 3, [true, true, true, false, false], 3, 0, 18, false, true, 1 },
        { 2, 3, [true, true, true, false, false], 3, 1, 18, true, true, 2 },
        // every room passed
        { 5, 4, [true, true, true, true, true], 5, 4, 18, true, false, 5 },
        // beyond the rooms: read as every room passed, or as none
        { 6, 0, [true, true, true, true, true], 5, 4, 18, true, false, 5 },
        { -1, 0, [true, false, false, false, false], null, 0, 0, false, true, 0 },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void The_start_unlocks_by_progress_and_slides_to_the_right_room_ignoring_the_back_key_until_it_rests(
        int levelPassed, int previousLevel, bool[] unlocked, int? storedPrevious, int rest, int slideEnds, bool left, bool right, int read)
    {
        using var rig = Selection(levelPassed, previousLevel == 0 && storedPrevious == null ? null : previousLevel);
        var selection = rig.Behaviour<RoomStrip>();
        var strip = rig.Object("Canvas/Strip");
        var start = strip.Position;
        rig.Engine.Pointer.SetBackHeld(true); // held from the first frame on

        int restedIn = 0, askedIn = 0;
        for (int frame = 1; frame <= 80 && askedIn == 0; frame++)
        {
            rig.Engine.Step();
            if (restedIn == 0 && !selection.Stop) restedIn = frame;
            if (rig.Engine.Scenes.IsLoading) askedIn = frame;
        }

        Assert.Equal(unlocked, selection.LevelUnlocked);
        Assert.Equal((read, previousLevel), (GameRun.Of(rig.Engine).LevelPassed, GameRun.Of(rig.Engine).PreviousLevel));
        Assert.Equal(levelPassed, rig.Store.GetInt(PersistentKeys.LevelPassed)); // kept as it was stored
        Assert.Equal(storedPrevious, rig.Store.HasKey(PersistentKeys.PreviousLevel) ? rig.Store.GetInt(PersistentKeys.PreviousLevel) : null);
        Assert.Equal(slideEnds == 0 ? 1 : slideEnds, restedIn);
        // the back key asks for the main menu in the first frame the strip is at rest, not before
        Assert.Equal(slideEnds + 1, askedIn);
        Assert.Equal(SceneCatalog.MainMenuNumber, GameRun.Of(rig.Engine).SceneNumber);
        Assert.Equal(slideEnds == 0 ? start : selection.RestPosition(rest), strip.Position);
        Assert.Equal(rest, selection.Index);
        Assert.Equal((left, right), Arrows(selection));
        for (int i = 0; i < Rooms.Length; i++)
            Assert.Equal(i == rest && unlocked[i], On(rig.Object(Rooms[i])));
        Assert.Equal(read > 0 && read < 5 && previousLevel < read ? 1 : 0, rig.LogCount(RoomStrip.NewRoomLine));
    }

    [Fact]
    public void The_unlock_slide_glides_for_1_s_from_the_first_frame_and_the_short_one_for_0_3_s()
    {
        foreach (var (l, p, room, frames) in new[] { (1, 0, 1, 60), (2, 2, 1, 18) })
        {
            using var rig = Selection(l, p);
            var selection = rig.Behaviour<RoomStrip>();
            var strip = rig.Object("Canvas/Strip");
            var from = strip.Position;
            var to = selection.RestPosition(room);
            rig.Frames(frames / 2);
            // ease-out quadratic: three quarters of the way at half time
            Assert.Equal(0.75f, (strip.Position.X - from.X) / (to.X - from.X), 0.02f);
            rig.Frames(frames - frames / 2 - 1);
            Assert.NotEqual(to, strip.Position);
            Assert.True(selection.Stop);
            rig.Frames(1);
            Assert.Equal(to, strip.Position);
            Assert.False(selection.Stop);
        }
    }

    [Theory]
    [InlineData(0f, false)]     // exactly on the frame
    [InlineData(0.5f, true)]
    [InlineData(-0.5f, true)]
    [InlineData(0.999f, true)]
    [InlineData(1f, false)]
    [InlineData(3f, false)]
    public void A_room_can_be_entered_only_from_just_beside_the_frame_never_exactly_on_it(float offset, bool enterable)
    {
        using var rig = Selection(0, null);
        var selection = rig.Behaviour<RoomStrip>();
        rig.Frames(1);
        var strip = rig.Object("Canvas/Strip");
        var picture = rig.Object(Rooms[0]);
        strip.Position += new Vector3(selection.Rim!.Position.X + offset - picture.Position.X, 0, 0);
        rig.Frames(1);

        Assert.Equal(enterable, On(picture));
        Assert.Equal(MathF.Abs(offset), selection.Distance[0], 0.001f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_rest_position_puts_its_room_at_the_frame_and_its_picture_goes_to_that_room(int room)
    {
        using var rig = Selection(5, 4); // every room unlocked
        var selection = rig.Behaviour<RoomStrip>();
        rig.Frames(20);
        rig.Object("Canvas/Strip").Position = selection.RestPosition(room);
        rig.Frames(1);
        Assert.Equal([room], Enumerable.Range(0, Rooms.Length).Where(i => On(rig.Object(Rooms[i]))));
        Assert.InRange(selection.Distance[room], 0.1f, 0.9f);

        rig.Tap(Rooms[room]);
        Assert.Equal(SceneCatalog.DrawingRoomNumber + room, GameRun.Of(rig.Engine).SceneNumber);
        Assert.True(rig.Engine.Scenes.IsLoading);
    }

    [Fact]
    public void A_card_that_names_no_room_of_the_house_says_so_and_opens_nothing()
    {
        using var rig = Selection(5, 4);
        rig.Frames(20);
        rig.Object("Canvas/Strip").Position = rig.Behaviour<RoomStrip>().RestPosition(4);
        rig.Frames(1);
        rig.Object(Rooms[4]).Get<RoomCard>()!.Room = SceneCatalog.Selection;

        rig.Tap(Rooms[4]);
        Assert.False(rig.Engine.Scenes.IsLoading);
        Assert.Contains("room card Garden: \"SelectionScene\" is no room of the house, so nothing opens", rig.Engine.Log.Recent);
    }

    [Fact]
    public void The_arrows_slide_one_room_at_a_time_the_pressed_one_off_until_the_slide_ends_and_locked_rooms_stay_closed()
    {
        using var rig = Selection(1, 1); // rooms 0 and 1; rests at the drawing room
        var selection = rig.Behaviour<RoomStrip>();
        rig.Frames(20);
        Assert.Equal((false, true), Arrows(selection));

        rig.Tap("Canvas/RightArrow");
        Assert.Equal((1, (false, false)), (selection.Index, Arrows(selection)));
        rig.Frames(58);
        Assert.Equal((false, false), Arrows(selection)); // 1 s from the click: one frame to go
        rig.Frames(1);
        Assert.Equal((true, true), Arrows(selection));
        Assert.True(On(rig.Object(Rooms[1])));

        // the left arrow is left alone by a right press, so it stays usable during the slide
        rig.Tap("Canvas/RightArrow");
        Assert.Equal((2, (true, false)), (selection.Index, Arrows(selection)));
        rig.Frames(60);
        Assert.Equal((true, true), Arrows(selection));
        Assert.False(On(rig.Object(Rooms[2])));      // the kitchen is at the frame but locked
        Assert.True(rig.Active(Rooms[2] + "/Lock"));
        Assert.False(rig.Active(Rooms[1] + "/Lock"));

        rig.Tap("Canvas/RightArrow");
        rig.Frames(60);
        Assert.Equal((3, (true, true)), (selection.Index, Arrows(selection)));
        rig.Tap("Canvas/RightArrow");
        rig.Frames(60);
        Assert.Equal((4, (true, false)), (selection.Index, Arrows(selection)));

        selection.ArrowPressed(0);
        selection.ArrowPressed(0);
        selection.ArrowPressed(0);
        selection.ArrowPressed(0);
        rig.Frames(61);
        Assert.Equal((0, (false, true)), (selection.Index, Arrows(selection)));
        Assert.Equal(selection.RestPosition(0), rig.Object("Canvas/Strip").Position);
        Assert.Equal(["1", "2", "3", "4", "3", "2", "1", "0"], rig.Engine.Log.Recent.Where(l => l.Length == 1 && char.IsDigit(l[0])).Skip(2));

        // an arrow that is off is drawn at half alpha
        Assert.Equal((0.5f, 1f), (rig.Object("Canvas/LeftArrow").Get<Image>()!.Tint.A, rig.Object("Canvas/RightArrow").Get<Image>()!.Tint.A));
    }

    /// <summary>Arrows pressed while the strip glides to a newly unlocked room, or to the room last
    /// finished, wait for it: the strip and its index stay together and the next press goes one room on.</summary>
    [Theory]
    [InlineData(2, 1, 2)] // the unlock slide to the kitchen
    [InlineData(2, 2, 1)] // the short slide back to the bed room
    public void Arrows_pressed_during_the_start_up_slide_never_part_the_strip_from_its_index(int passed, int previous, int rest)
    {
        using var rig = Selection(passed, previous);
        var selection = rig.Behaviour<RoomStrip>();
        var strip = rig.Object("Canvas/Strip");
        rig.Frames(8);
        rig.Tap("Canvas/RightArrow");
        rig.Tap("Canvas/LeftArrow");
        rig.Frames(70);

        Assert.Equal((rest, selection.RestPosition(rest)), (selection.Index, strip.Position));
        rig.Tap("Canvas/RightArrow");
        rig.Frames(61);
        Assert.Equal((rest + 1, selection.RestPosition(rest + 1)), (selection.Index, strip.Position));
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]        // on the frame: the scale is left as it is
    [InlineData(140f, 0f, 0.925f)]
    [InlineData(-140f, 0f, 0.925f)]
    [InlineData(560f, 0f, 0.7f)]
    [InlineData(-2000f, 0f, 0.7f)]
    [InlineData(820f, 680f, 0.925f)] // the same, with the frame in the middle of the canvas
    [InlineData(540f, 680f, 0.925f)]
    [InlineData(680.5f, 680f, 0.99973f)]
    public void ScaleObject_shrinks_a_picture_with_its_distance_from_the_frame(float x, float frameX, float scale)
    {
        var e = new Engine();
        var rim = e.CreateObject("Rim");
        rim.Position = new Vector3(frameX, 0, 0);
        var picture = e.CreateObject("Picture");
        picture.Position = new Vector3(x, 0, 0);
        var s = new RoomStrip { Rim = rim, SelectionImages = [picture], MinXToScroll = 37, MaxXToScroll = 560, MinX = 1, MaxX = 0.7f };
        e.CreateObject("Strip").Add(s);

        s.ScaleObject();
        Assert.Equal(scale, picture.LocalScale.X, 0.0001f);
        Assert.Equal(scale, picture.LocalScale.Y, 0.0001f);
        Assert.Equal(x == frameX ? 1 : 0, picture.LocalScale.Z);
    }

    [Fact]
    public void Entering_the_selection_asks_for_an_interstitial_and_forces_the_aspect()
    {
        using var rig = Selection(0, null);
        rig.Frames(1);
        Assert.True(GameRun.Of(rig.Engine).ShowAds);
        Assert.Equal(1.7708334f, rig.Engine.Camera.Aspect);
        Assert.False(rig.Services.Platform.MultiTouch || rig.Behaviour<RoomStrip>().Stop);
        Assert.Equal(new Report("event", "GamePlay", "GameScene", SceneCatalog.Selection), rig.Reports().Single());
    }

    /// <summary>The hall stands centred at every shape from 4:3 to 21:9 and in portrait: the frame 40 above the
    /// middle of the screen, the room at rest just beside it and enterable, and the backdrop with the wall
    /// above and the floor below covering the whole screen, with no bare band.</summary>
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(1360, 768)]
    [InlineData(2560, 1080)]
    [InlineData(1080, 1920)]
    public void The_hall_is_centred_and_covers_the_screen_at_every_shape(int width, int height)
    {
        using var rig = Selection(2, 2);
        rig.Engine.ScreenSize = new Vector2(width, height);
        var selection = rig.Behaviour<RoomStrip>();
        rig.Frames(20);

        var canvas = rig.Engine.Canvas.Size;
        var frame = rig.Object("Canvas/Frame").Position;
        Assert.Equal(canvas.X / 2, frame.X, 0.01f);
        Assert.Equal(canvas.Y / 2 + 40, frame.Y, 0.01f);
        Assert.Equal(selection.RestPosition(1), rig.Object("Canvas/Strip").Position);
        Assert.True(On(rig.Object(Rooms[1])));

        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        foreach (var part in new[] { "Canvas/WallAbove", "Canvas/Background", "Canvas/FloorBelow" })
        {
            var (c, s) = rig.Object(part).Get<Image>()!.CanvasRect;
            left = MathF.Min(left, c.X - s.X / 2);
            right = MathF.Max(right, c.X + s.X / 2);
            bottom = MathF.Min(bottom, c.Y - s.Y / 2);
            top = MathF.Max(top, c.Y + s.Y / 2);
        }
        Assert.True(left <= 0 && right >= canvas.X && bottom <= 0 && top >= canvas.Y, $"the hall covers {left}..{right} × {bottom}..{top} of {canvas}");
    }

    /// <summary>L, P; the room the child comes back from (catalogue number, -1 from elsewhere); the room the
    /// strip comes to rest at; the rooms that carry the finished badge.</summary>
    [Theory]
    [InlineData(2, 2, -1, 1, new[] { true, true, false, false, false })]
    [InlineData(2, 2, SceneCatalog.DrawingRoomNumber, 0, new[] { true, true, false, false, false })]
    [InlineData(2, 2, SceneCatalog.KitchenNumber, 2, new[] { true, true, false, false, false })]
    [InlineData(2, 2, SceneCatalog.WashRoomNumber, 1, new[] { true, true, false, false, false })] // still locked
    [InlineData(1, 3, SceneCatalog.DrawingRoomNumber, 0, new[] { true, true, true, false, false })]
    [InlineData(2, 1, SceneCatalog.BedRoomNumber, 2, new[] { true, true, false, false, false })] // a new room: its unlock slide
    [InlineData(0, 0, -1, 0, new[] { false, false, false, false, false })]
    public void The_strip_comes_back_to_the_room_just_left_and_each_finished_room_carries_its_badge(
        int levelPassed, int previousLevel, int cameFrom, int rest, bool[] finished)
    {
        using var rig = Selection(levelPassed, previousLevel);
        GameRun.Of(rig.Engine).CameFrom = cameFrom;
        var selection = rig.Behaviour<RoomStrip>();
        rig.Frames(70);

        Assert.Equal((rest, selection.RestPosition(rest)), (selection.Index, rig.Object("Canvas/Strip").Position));
        Assert.Equal(finished, Rooms.Select(r => rig.Active(r + "/Finished")));
    }
}
