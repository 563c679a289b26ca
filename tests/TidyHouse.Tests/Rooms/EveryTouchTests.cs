using System.Numerics;
using System.Text.Json;
using TidyHouse.Desktop;
using TidyHouse.Game;
using TidyHouse.Tests.Navigation;

namespace TidyHouse.Tests.Rooms;

/// <summary>Every touch gets an answer, on the real scenes: "not yet" for what is asleep, a bounce for what is
/// done, a hand that comes back to the next thing after a while without a touch, and a way home from every
/// room and close-up that forgets the visit.</summary>
public class EveryTouchTests
{
    static MenuRig Scene(string scene, int levelPassed = 0)
    {
        var rig = new MenuRig(online: false, store: new Dictionary<string, int> { [PersistentKeys.LevelPassed] = levelPassed, [PersistentKeys.Consent] = 1 });
        rig.Load(scene);
        rig.Frames(2);
        return rig;
    }

    /// <summary>The clips started from now on, by file name.</summary>
    static List<string> Heard(Engine e)
    {
        var heard = new List<string>();
        e.Audio.Started += v => heard.Add(Path.GetFileName(v.Clip.Path));
        return heard;
    }

    static void PressAt(Engine e, Vector2 screen)
    {
        e.Pointer.Press(screen);
        e.Step();
        e.Pointer.Release();
        e.Step();
    }

    // ---- not yet, and done ----

    /// <summary>A tool button that is asleep, and a locked room at the selection's frame: the boop plays and
    /// the button (or the padlock on the room) shakes, then comes back to rest where it was. Under calm
    /// motion the same boop plays and nothing moves at all: the button (or the padlock) glows softly instead,
    /// and the glow fades out.</summary>
    [Theory]
    [InlineData("BedRoom", null, "Hud/SprayButton", "Hud/SprayButton", false)]
    [InlineData("kitchenScene", null, "ToolStrip/MopButton", "ToolStrip/MopButton", false)]
    [InlineData("SelectionScene", "Canvas/RightArrow", "Canvas/Strip/BedRoom", "Canvas/Strip/BedRoom/Lock", false)]
    [InlineData("BedRoom", null, "Hud/SprayButton", "Hud/SprayButton", true)]
    [InlineData("SelectionScene", "Canvas/RightArrow", "Canvas/Strip/BedRoom", "Canvas/Strip/BedRoom/Lock", true)]
    public void A_tap_on_what_is_not_ready_yet_boops_and_shakes_or_under_calm_motion_glows(string scene, string? first, string tapped, string shaken, bool calm)
    {
        using var rig = Scene(scene);
        rig.Engine.CalmMotion = calm;
        if (first != null)
        {
            rig.Tap(first);
            rig.Frames(90); // the strip slides the locked room to the frame
        }
        var o = rig.Object(shaken);
        var rest = (o.LocalPosition, o.Rotation);
        var heard = Heard(rig.Engine);

        rig.Tap(tapped);
        float moved = 0, glowed = 0;
        for (int i = 0; i < 60; i++)
        {
            rig.Frames(1);
            moved = MathF.Max(moved, MathF.Abs(o.LocalPosition.X - rest.LocalPosition.X) + MathF.Abs(o.Rotation - rest.Rotation));
            glowed = MathF.Max(glowed, o.Get<Glow>()?.Strength ?? 0);
        }

        Assert.Contains("boop.sound.yaml", heard);
        if (calm) Assert.Equal(0f, moved);
        else Assert.True(moved > 4, $"{shaken} moved {moved}");
        Assert.Equal(calm, glowed > 0.9f);
        Assert.Equal(0f, o.Get<Glow>()?.Strength ?? 0);
        Assert.Equal(rest.LocalPosition.X, o.LocalPosition.X, 3);
        Assert.Equal(rest.Rotation, o.Rotation, 3);
        Assert.Equal(scene, rig.Engine.Scenes.Current);
    }

    /// <summary>A thing already in its place bounces when tapped and settles back to its size; a thing still
    /// waiting is picked up instead and does not bounce.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_on_a_finished_thing_bounces_it(bool finished)
    {
        using var rig = Scene("BedRoom");
        var teddy = rig.Object("MainGame/Things/Teddy");
        var item = teddy.Get<DragTool>()!;
        if (finished)
        {
            item.Stopped = true;
            item.Enabled = false;
            teddy.Collider!.Enabled = false;
        }
        rig.Frames(60); // past the idle pulse's start
        var rest = teddy.LocalScale;
        var heard = Heard(rig.Engine);

        PressAt(rig.Engine, rig.Engine.Screen(teddy.Position.X, teddy.Position.Y));
        float biggest = 0;
        for (int i = 0; i < 30; i++)
        {
            rig.Frames(1);
            biggest = MathF.Max(biggest, teddy.LocalScale.X / rest.X);
        }

        Assert.Equal(finished, heard.Contains("bounce.sound.yaml"));
        if (finished)
        {
            Assert.InRange(biggest, 1.1f, 1.2f);
            Assert.Equal(rest.X, teddy.LocalScale.X, 3);
        }
    }

    /// <summary>The teddy put on its place, then tapped while it still eases to its placed size, just as it
    /// gets there, or well after: it bounces and comes back to the size it has when left alone.</summary>
    [Theory]
    [InlineData(2)]
    [InlineData(10)]
    [InlineData(28)]
    [InlineData(60)]
    public void A_thing_tapped_soon_after_it_is_placed_bounces_back_to_its_placed_size(int framesAfterSnap)
    {
        Vector3 Placed(int? tapAfter)
        {
            using var rig = Scene("DrawingScene");
            var e = rig.Engine;
            var teddy = rig.Object("Room/Toys/Teddy");
            var place = rig.Object("Room/Places/Teddy").Position;
            var from = teddy.Position;
            e.Pointer.Press(e.Screen(from.X, from.Y));
            e.Step();
            for (int i = 1; i <= 20 && !teddy.Get<DragTool>()!.Stopped; i++)
            {
                e.Pointer.Move(e.Screen(from.X + (place.X - from.X) * i / 20, from.Y + (place.Y - from.Y) * i / 20));
                e.Step();
            }
            Assert.True(teddy.Get<DragTool>()!.Stopped);
            e.Pointer.Release();
            e.Step();
            if (tapAfter is { } n)
            {
                rig.Frames(n);
                var heard = Heard(e);
                PressAt(e, e.Screen(teddy.Position.X, teddy.Position.Y));
                Assert.Contains("bounce.sound.yaml", heard);
            }
            rig.Frames(90);
            return teddy.LocalScale;
        }

        var untouched = Placed(null);
        var bounced = Placed(framesAfterSnap);
        Assert.Equal(untouched.X, bounced.X, 4);
        Assert.Equal(untouched.Y, bounced.Y, 4);
    }

    /// <summary>A tool's button, tapped again once it has brought its tool out, bounces with the bounce's
    /// sound instead of shaking with the "not yet" boop, and comes back to its size.</summary>
    [Fact]
    public void A_tool_button_that_has_done_its_job_bounces_instead_of_saying_not_yet()
    {
        using var rig = Scene("BedRoom");
        var e = rig.Engine;
        var button = rig.Object("Hud/SprayButton");
        button.Get<Button>()!.Enabled = true; // as the last thing put away hands over to it
        rig.Tap("Hud/SprayButton");
        rig.Frames(90);
        Assert.True(button.Get<Button>()!.IsSwitchedOff);
        var (place, size) = (button.LocalPosition, button.LocalScale);
        var heard = Heard(e);

        rig.Tap("Hud/SprayButton");
        float moved = 0, biggest = 0;
        for (int i = 0; i < 40; i++)
        {
            rig.Frames(1);
            moved = MathF.Max(moved, Vector3.Distance(button.LocalPosition, place));
            biggest = MathF.Max(biggest, button.LocalScale.X / size.X);
        }

        Assert.Contains("bounce.sound.yaml", heard);
        Assert.DoesNotContain("boop.sound.yaml", heard);
        Assert.Equal(0, moved, 3);
        Assert.InRange(biggest, 1.1f, 1.2f);
        Assert.Equal(size.X, button.LocalScale.X, 3);
    }

    /// <summary>The selection's arrow, tapped again while the strip slides from its first tap, is only off for
    /// now: it says "not yet", it does not bounce as a used tool button does.</summary>
    [Fact]
    public void An_arrow_tapped_again_while_the_strip_slides_still_says_not_yet()
    {
        using var rig = Scene("SelectionScene");
        var arrow = rig.Object("Canvas/RightArrow");
        rig.Tap("Canvas/RightArrow");
        rig.Frames(2);
        Assert.True(arrow.Get<Button>()!.IsSwitchedOff);
        var heard = Heard(rig.Engine);
        rig.Tap("Canvas/RightArrow");
        rig.Frames(20);
        Assert.Equal(["boop.sound.yaml"], heard);
    }

    /// <summary>The watering can, done, slides off into the tool strip under its own button and keeps its box
    /// there. A tap on that button (used, switched off) reaches the can, which only settles under a finger:
    /// the tap still gets its answer, one bounce of the button and no "not yet", and the can stays put.</summary>
    [Fact]
    public void A_used_button_over_its_finished_tool_bounces()
    {
        using var rig = Scene("DrawingScene");
        var e = rig.Engine;
        rig.Engine.Click("Canvas/WindowButton");
        rig.Frames(2);
        var button = rig.Object("Canvas/WaterButton");
        button.Get<Button>()!.Enabled = true;
        rig.Tap("Canvas/WaterButton");
        var can = rig.Object("Window/Tools/CanHolder/Can");
        rig.Frames(60);
        Assert.True(can.ActiveInHierarchy);
        var tool = can.Get<WindowPlantWateringCan>()!;
        tool.Stopped = true; // as its completion leaves it
        can.LocalPosition = new Vector3(WindowPlantWateringCan.AwayX, WindowPlantWateringCan.AwayY, 0);
        rig.Frames(2);
        var at = button.Position;
        Assert.Equal(can, e.HitWorld(e.Canvas.ToScreen(new Vector2(at.X, at.Y))));
        var (place, size) = (can.Position, button.LocalScale);
        var heard = Heard(e);

        rig.Tap("Canvas/WaterButton");
        float biggest = 0;
        for (int i = 0; i < 40; i++)
        {
            rig.Frames(1);
            biggest = MathF.Max(biggest, button.LocalScale.X / size.X);
        }

        Assert.Equal(["bounce.sound.yaml"], heard);
        Assert.InRange(biggest, 1.1f, 1.2f);
        Assert.Equal(place, can.Position);
    }

    // ---- the sound of every tool ----

    /// <summary>Whether a tool is heard at work: its own sound played while it is held over its dirt (or
    /// by a contact area that names it), its spray's mist, or, for the water tools, their water.</summary>
    static bool Heard(Engine e, DragTool tool)
    {
        var o = tool.GameObject;
        if (o.Get<AudioSource>() is { Clip: not null } && o.GetBehaviour(nameof(WorkSound)) != null) return true;
        if (e.AllObjects().Any(z => z.GetBehaviour("ContactSound") is ContactSound t && t.ObjName == o.Name)) return true;
        if (tool is SprayTool spray && spray.DropParticles?.Get<AudioSource>() is { Clip: not null, PlayOnActivate: true }) return true;
        return o.Children.Any(c => c.Get<AudioSource>() is { Clip.Path: "sounds/water.sound.yaml" or "sounds/spray.sound.yaml" });
    }

    /// <summary>Every cleaning tool of every room, in its main area and its close-ups, has its sound:
    /// sprays, sponges, cloths, dusters, mops, the roller, erasers, the brush and the water.</summary>
    [Theory]
    [InlineData("DrawingScene")]
    [InlineData("BedRoom")]
    [InlineData("kitchenScene")]
    [InlineData("WashRoomScene")]
    public void Every_cleaning_tool_of_a_room_is_heard_at_work(string scene)
    {
        using var rig = Scene(scene);
        var tools = rig.Engine.AllObjects().SelectMany(o => o.GetAll<DragTool>())
            .Where(t => t is not (ItemCycle or PlateDragging or SinkPlug)).ToList();
        Assert.NotEmpty(tools);
        Assert.All(tools, t => Assert.True(Heard(rig.Engine, t), $"{t.GameObject.Path} ({t.ClassName}) makes no sound"));
    }

    /// <summary>A duster is heard while it is held over a cobweb, and not once it is off the web or let go.</summary>
    [Fact]
    public void A_tool_held_over_its_dirt_is_heard_and_falls_silent_off_it_or_let_go()
    {
        using var rig = Scene("DrawingScene");
        var e = rig.Engine;
        var duster = rig.Object("Room/Tools/Duster");
        duster.SetActive(true);
        rig.Frames(2);
        var sound = duster.Get<AudioSource>()!;
        var web = rig.Object("Room/Webs/Web1").Position;
        var start = duster.Collider!.WorldBox.Center;

        e.Pointer.Press(e.Screen(start.X, start.Y));
        rig.Frames(2);
        Assert.False(sound.IsPlaying);
        e.Pointer.Move(e.Screen(web.X, web.Y));
        rig.Frames(2);
        Assert.True(sound.IsPlaying);
        e.Pointer.Move(e.Screen(0, -3));
        rig.Frames(2);
        Assert.False(sound.IsPlaying);
        e.Pointer.Move(e.Screen(web.X, web.Y));
        rig.Frames(2);
        Assert.True(sound.IsPlaying);
        e.Pointer.Release();
        rig.Frames(2);
        Assert.False(sound.IsPlaying);
    }

    // ---- the hand that comes back ----

    static IdleHint Hint(MenuRig rig) => rig.Behaviour<IdleHint>();

    /// <summary>Where the hand's fingertip is, in canvas units.</summary>
    static Vector2 Fingertip(IdleHint h) => new Vector2(h.Hand!.Position.X, h.Hand.Position.Y)
        + h.Fingertip * new Vector2(1, MathF.Sign(h.Hand.LocalScale.Y));

    static Vector2 CanvasPoint(Engine e, GameObject o) => o.IsUi
        ? new Vector2(o.Position.X, o.Position.Y)
        : e.Canvas.FromScreen(e.Camera.WorldToScreen(o.Collider!.WorldBox.Center));

    /// <summary>With no touch, the hand comes within 6 s to the next thing (a thing to put back in the bed
    /// room, the room to enter in the selection) with its fingertip on it, and goes at the next press.</summary>
    [Theory]
    [InlineData("BedRoom", "MainGame/Things/")]
    [InlineData("kitchenScene", "MainGame/Things/")]
    [InlineData("SelectionScene", "Canvas/Strip/DrawingRoom")]
    public void An_idle_scene_brings_the_hand_to_the_next_thing_and_a_press_sends_it_away(string scene, string next)
    {
        using var rig = Scene(scene);
        var hint = Hint(rig);
        rig.Frames((int)(hint.IdleSeconds * 60) - 10);
        Assert.False(hint.Hand!.ActiveSelf);
        rig.Frames(10);

        Assert.True(hint.Hand.ActiveSelf);
        Assert.StartsWith(next, hint.Target!.Path);
        Assert.True(Vector2.Distance(CanvasPoint(rig.Engine, hint.Target), Fingertip(hint)) < 2);
        Assert.True(hint.Hand.Position.Y - hint.Hand.Ui!.Size.Y / 2 >= 0, "the hand is cut off at the bottom of the screen");
        Assert.Null(hint.Hand.Get<Image>() is { CatchTouches: true } ? hint.Hand : null); // it never takes a touch

        rig.Engine.Pointer.Press(new Vector2(5, 400));
        rig.Frames(1);
        Assert.False(hint.Hand.ActiveSelf);
        rig.Engine.Pointer.Release();
        rig.Frames(1);
    }

    /// <summary>A thing dropped in the wrong place: the hand comes back to a thing still to put away within
    /// 6 s of the release, and again 6 s after that while the child stays idle.</summary>
    [Fact]
    public void After_a_wrong_drop_the_hand_comes_back_and_keeps_coming_back()
    {
        using var rig = Scene("BedRoom");
        var e = rig.Engine;
        var hint = Hint(rig);
        var teddy = rig.Object("MainGame/Things/Teddy");
        var from = teddy.Position;
        e.Pointer.Press(e.Screen(from.X, from.Y));
        e.Step();
        for (int i = 1; i <= 30; i++)
        {
            e.Pointer.Move(e.Screen(from.X + 0.05f * i, from.Y + 0.05f * i)); // across the floor, far from its place
            e.Step();
        }
        e.Pointer.Release();
        e.Step();
        Assert.False(teddy.Get<DragTool>()!.Stopped);

        int idle = (int)(hint.IdleSeconds * 60);
        rig.Frames(idle - 10);
        Assert.False(hint.Hand!.ActiveSelf);
        rig.Frames(10);
        Assert.True(hint.Hand.ActiveSelf);
        Assert.StartsWith("MainGame/Things/", hint.Target!.Path);

        rig.Frames((int)(hint.ShowSeconds * 60) + 1);
        Assert.False(hint.Hand.ActiveSelf);
        rig.Frames(idle - (int)(hint.ShowSeconds * 60));
        Assert.True(hint.Hand.ActiveSelf);
    }

    // ---- the way home ----

    /// <summary>The back key, or the home button, in a room and in each close-up: the loading screen, then
    /// the selection; nothing is stored.</summary>
    [Theory]
    [InlineData("BedRoom", null, false)]
    [InlineData("BedRoom", "Hud/DressingButton", false)]
    [InlineData("DrawingScene", "Canvas/WindowButton", true)]
    [InlineData("kitchenScene", null, true)]
    [InlineData("kitchenScene", "SinkButton", false)]
    [InlineData("kitchenScene", "StoveButton", true)]
    [InlineData("WashRoomScene", "Hud/FlushButton", false)]
    public void The_way_home_from_a_room_or_close_up_goes_through_the_loading_screen_to_the_selection(string scene, string? closeUp, bool tapHome)
    {
        using var rig = Scene(scene, levelPassed: 1);
        if (closeUp != null)
        {
            rig.Engine.Click(closeUp);
            rig.Frames(2);
        }
        Assert.True(rig.Active("Home"));
        var loaded = new List<string>();
        rig.Engine.Scenes.Loaded += loaded.Add;

        if (tapHome) rig.Tap("Home");
        else rig.BackKey();

        Assert.True(rig.StepUntilScene(SceneCatalog.Selection, 400));
        Assert.Equal([SceneCatalog.Loading, SceneCatalog.Selection], loaded);
        Assert.Equal(1, rig.Store.GetInt(PersistentKeys.LevelPassed));
    }

    /// <summary>Nothing to clean (the dirt, spots and scribbles the cleaning tools work on) has its picture
    /// under the home button, in the room or its close-ups, from 4:3 to 21:9 and in portrait: a cobweb there
    /// would leave the duster that clears it a sliver to be seen by.</summary>
    [Theory]
    [InlineData("DrawingScene")]
    [InlineData("BedRoom")]
    [InlineData("kitchenScene")]
    [InlineData("WashRoomScene")]
    public void Nothing_to_clean_lies_under_the_home_button_at_any_screen_shape(string scene)
    {
        using var rig = Scene(scene);
        var e = rig.Engine;
        var home = rig.Object("Home").Get<UiElement>()!;
        var targets = e.AllObjects().SelectMany(o => o.GetAll<DragTool>()).Where(t => t is not ItemCycle).SelectMany(t => t.Targets)
            .OfType<GameObject>().Where(t => t.Sprite is { Picture: not null }).Distinct().ToList();
        Assert.NotEmpty(targets);
        var under = new List<string>();
        foreach (var screen in (Vector2[])[new(1024, 768), new(1280, 1024), new(1360, 768), new(2560, 1080), new(1080, 1920)])
        {
            e.ScreenSize = screen;
            var (centre, size) = home.CanvasRect;
            var a = e.Canvas.ToScreen(centre - size / 2);
            var b = e.Canvas.ToScreen(centre + size / 2);
            var (homeMin, homeMax) = (Vector2.Min(a, b), Vector2.Max(a, b));
            foreach (var t in targets)
            {
                var half = t.Sprite!.Size * new Vector2(MathF.Abs(t.WorldScale.X), MathF.Abs(t.WorldScale.Y)) / 2;
                var p = new Vector2(t.Position.X, t.Position.Y);
                var c = e.Camera.WorldToScreen(new Vector3(p - half, 0));
                var d = e.Camera.WorldToScreen(new Vector3(p + half, 0));
                var (min, max) = (Vector2.Min(c, d), Vector2.Max(c, d));
                if (min.X < homeMax.X && max.X > homeMin.X && min.Y < homeMax.Y && max.Y > homeMin.Y)
                    under.Add($"{t.Path} at {screen.X}x{screen.Y}");
            }
        }
        Assert.Empty(under);
    }

    /// <summary>During an ending the way home is hidden and the back key leaves the ending alone.</summary>
    [Fact]
    public void During_the_wash_rooms_ending_the_back_key_does_not_leave()
    {
        using var rig = Scene("WashRoomScene", levelPassed: 3);
        rig.Engine.Click("Hud/BackButton");
        rig.Frames(2);
        Assert.False(rig.Active("Home"));
        rig.BackKey();
        rig.Frames(120);
        Assert.Equal(SceneCatalog.WashRoom, rig.Engine.Scenes.Current);
        Assert.False(rig.Engine.Scenes.IsLoading);
    }

    /// <summary>The acceptance script of the runner: two seconds in the bed room, the back key, and five
    /// seconds later the selection is on screen with nothing stored.</summary>
    [Fact]
    public void The_runner_goes_home_from_the_bed_room_on_the_back_key_and_stores_nothing()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var script = temp.File("back.txt");
        var dump = temp.File("state.json");
        File.WriteAllLines(script, ["wait 120", "key back", "wait 300"]);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Launch(["--headless", "--scene", "BedRoom", "--input", script, "--data-dir", data, "--dump", dump],
            _ => SceneLibrary.Discover(GameCatalog.Create()), stdout, stderr);

        Assert.Equal((ExitCodes.Done, ""), (code, stderr.ToString()));
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(SceneCatalog.Selection, json.RootElement.GetProperty("scene").GetString());
        var store = Path.Combine(data, Store.FileName);
        Assert.True(!File.Exists(store) || !File.ReadAllText(store).Contains(PersistentKeys.LevelPassed));
    }

    /// <summary>The kitchen left at the sink with two plates on the rack and the drawing room visited
    /// meanwhile (it counts from 0 for itself), then entered again: the kitchen is back with its two
    /// plates, the player finishes it from there, and the kitchen's progress is stored only then.</summary>
    [Fact]
    public void A_room_left_half_done_waits_and_plays_to_its_end_from_where_it_was()
    {
        using var rig = Scene("kitchenScene", levelPassed: 2);
        var e = rig.Engine;
        var player = new AutoPlayer();
        while (GameRun.Of(rig.Engine).Room.RinsedPlates < 2 && player.Stuck == null && e.Time.Frame < 20000)
        {
            player.BeforeFrame(e);
            e.Step();
        }
        Assert.Equal(2, GameRun.Of(rig.Engine).Room.RinsedPlates);
        rig.BackKey();
        Assert.True(rig.StepUntilScene(SceneCatalog.Selection, 600));
        Assert.Equal(2, rig.Store.GetInt(PersistentKeys.LevelPassed));
        Assert.Contains("kitchenScene", e.Scenes.Waiting);

        rig.Load("DrawingScene");
        rig.Frames(2);
        Assert.Equal(0, GameRun.Of(rig.Engine).Room.RinsedPlates);
        rig.BackKey();
        Assert.True(rig.StepUntilScene(SceneCatalog.Selection, 600));

        rig.Load("kitchenScene");
        rig.Frames(2);
        Assert.Equal(2, GameRun.Of(rig.Engine).Room.RinsedPlates);
        var again = new AutoPlayer();
        while (e.Scenes.Current == "kitchenScene" && again.Stuck == null && e.Time.Frame < 60000)
        {
            again.BeforeFrame(e);
            e.Step();
        }
        Assert.Null(again.Stuck);
        Assert.True(rig.StepUntilScene(SceneCatalog.Selection, 600));
        Assert.Equal(RoomProgress.Kitchen, rig.Store.GetInt(PersistentKeys.LevelPassed));
    }
}
