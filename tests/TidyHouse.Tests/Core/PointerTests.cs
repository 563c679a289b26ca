using System.Numerics;

namespace TidyHouse.Tests.Core;

public class PointerTests
{
    [Fact]
    public void The_pressed_tool_gets_a_drag_step_every_frame_even_after_its_collider_goes_and_the_release_anywhere()
    {
        var e = new Engine();
        var tool = e.Box("tool", 0, 0);
        var p = tool.Add(new Probe());
        // The collider goes inside the press call itself, so the drags in frames 2 to 5 cannot
        // come from a fresh hit test; the engine has to remember the pressed object.
        p.Pressed = () => tool.Collider!.Remove();
        e.Pointer.Press(e.Screen(0, 0));
        e.Frames(4); // the pointer stands still
        e.Pointer.Move(e.Screen(6, 4)); // far outside the box
        e.Step();
        e.Pointer.Release();
        e.Step();
        Assert.Null(tool.Collider);
        Assert.Equal(new[] { "press@1", "drag@2", "drag@3", "drag@4", "drag@5", "release@6" },
            p.Calls.Where(c => !c.StartsWith("start") && !c.StartsWith("update")));
    }

    /// <summary>
    /// The press lands in frame 1, frames 2 and 3 pass while the object is inactive, and frame 4
    /// drags again: hiding suspends the hold without cancelling it, and the missed steps are not
    /// made up.
    /// </summary>
    [Fact]
    public void No_drag_steps_or_release_while_the_pressed_object_is_inactive()
    {
        var e = new Engine();
        var tool = e.Box("tool", 0, 0);
        var p = tool.Add(new Probe());
        e.Pointer.Press(e.Screen(0, 0));
        e.Step();
        tool.SetActive(false);
        e.Frames(2);
        tool.SetActive(true);
        e.Step();
        Assert.Equal(new[] { "press@1", "drag@4" }, p.Calls.Where(c => !c.StartsWith("start") && !c.StartsWith("update")));
    }

    /// <summary>
    /// Ties are broken by sorting order, then by smaller z, then by later creation. In the row 0,
    /// 2, 0, 1 the orders are equal, so B wins with its z of 1 against 2.
    /// </summary>
    public static TheoryData<int, float, int, float, string> Stacks => new()
    {
        // sorting order and z of A and B (B comes later in scene order) -> who gets the press
        { 5, 0, 3, 0, "A" },   // higher sorting order wins
        { 1, 0, 2, 0, "B" },
        { 0, -1, 0, 0, "A" },  // same order: nearer z wins
        { 0, 2, 0, 1, "B" },
        { 4, 0, 4, 0, "B" },   // all equal: the later object
    };

    [Theory, MemberData(nameof(Stacks))]
    public void A_press_goes_to_the_topmost_object_under_the_pointer(int orderA, float zA, int orderB, float zB, string winner)
    {
        var e = new Engine();
        var a = e.Box("A", 0, 0, order: orderA);
        a.Position = new Vector3(0, 0, zA);
        // The shift of 0.3 makes A span x -0.5 to 0.5 and B -0.2 to 0.8, so the press at 0.2 lies
        // inside both.
        var b = e.Box("B", 0.3f, 0, order: orderB);
        b.Position = new Vector3(0.3f, 0, zB);
        var pa = a.Add(new Probe());
        var pb = b.Add(new Probe());
        e.Pointer.Press(e.Screen(0.2f, 0));
        e.Step();
        Assert.Equal(winner == "A" ? 1 : 0, pa.Count("press"));
        Assert.Equal(winner == "B" ? 1 : 0, pb.Count("press"));
    }

    /// <summary>A tool drawn 2×2 whose working box is small and sticks out below its picture, as a mop's
    /// bristles do: a press anywhere on what is drawn, or on the working box, takes it.</summary>
    static GameObject Mop(Engine e, float alpha = 1, float rotation = 0, int order = 0)
    {
        var o = e.CreateObject("mop");
        o.Add(new Sprite { Picture = "art/tools/mop.svg", Size = new Vector2(2, 2), SortingOrder = order, Color = new Rgba(1, 1, 1, alpha) });
        o.Add(new BoxCollider { Size = new Vector2(0.6f, 0.4f), Offset = new Vector2(0.5f, -1) });
        o.Rotation = rotation;
        return o;
    }

    [Theory]
    // picture's alpha, turn in degrees, the press, whether the mop takes it
    [InlineData(1, 0, -0.9f, 0.9f, true)]     // the far corner of the picture, off the working box
    [InlineData(1, 0, 0.5f, -1.15f, true)]    // the working box where it sticks out of the picture
    [InlineData(1, 0, 1.1f, 0, false)]        // just beside the picture
    [InlineData(0, 0, -0.9f, 0.9f, false)]    // a picture that does not show takes nothing; its working box still does
    [InlineData(0, 0, 0.5f, -1.15f, true)]
    [InlineData(1, 45, 1.3f, 0, true)]        // turned, the picture reaches further out
    public void A_press_anywhere_on_the_picture_or_the_working_box_takes_the_object(float alpha, float rotation, float x, float y, bool taken)
    {
        var e = new Engine();
        var mop = Mop(e, alpha, rotation).Add(new Probe());
        e.Pointer.Press(e.Screen(x, y));
        e.Step();
        Assert.Equal(taken ? 1 : 0, mop.Count("press"));
    }

    /// <summary>Where two pictures overlap, the one drawn on top takes the press, even on the working box of
    /// the one beneath; beside the top picture the one beneath still gets it.</summary>
    [Fact]
    public void Where_pictures_overlap_the_one_drawn_on_top_takes_the_press()
    {
        var e = new Engine();
        var below = Mop(e, order: 5).Add(new Probe());
        e.TapToCarry = false; // each press let go at once: only who takes it counts here
        var top = e.CreateObject("bucket");
        top.Position = new Vector3(1.2f, -1.5f, 0);
        top.Add(new Sprite { Picture = "art/tools/bucket.svg", Size = new Vector2(1.6f, 1.6f), SortingOrder = 6 });
        top.Add(new BoxCollider { Size = new Vector2(0.2f, 0.2f) });
        var onTop = top.Add(new Probe());

        foreach (var (x, y) in new[] { (0.5f, -1.0f), (-0.5f, 0.5f) })
        {
            e.Pointer.Press(e.Screen(x, y));
            e.Step();
            e.Pointer.Release();
            e.Step();
        }
        Assert.Equal((1, 1), (onTop.Count("press"), below.Count("press")));
    }

    [Fact]
    public void Only_an_active_object_with_a_live_collider_and_an_enabled_press_handler_takes_a_press()
    {
        var e = new Engine();
        // The boxes share one spot, and the four unfit ones sort above this one (9 to 6 against
        // 0). If one of them blocked the press instead of being passed over, the count here would
        // be 0.
        var below = e.Box("below", 0, 0, order: 0).Add(new Probe());
        var noHandler = e.Box("plain", 0, 0, order: 9);
        noHandler.Add(new Plain());
        var offCollider = e.Box("offCollider", 0, 0, order: 8);
        offCollider.Collider!.Enabled = false;
        offCollider.Add(new Probe());
        var offBehaviour = e.Box("offBehaviour", 0, 0, order: 7).Add(new Probe { Enabled = false });
        var hidden = e.Box("hidden", 0, 0, order: 6);
        hidden.Add(new Probe());
        hidden.SetActive(false);

        e.Pointer.Press(e.Screen(0, 0));
        e.Step();
        Assert.Equal(1, below.Count("press"));
        Assert.Equal(0, offBehaviour.Count("press"));
    }

    [Fact]
    public void A_touch_catching_image_takes_the_press_away_from_the_world()
    {
        var e = new Engine();
        var tool = e.Box("tool", 0, 0).Add(new Probe());
        var panel = e.CreateObject("panel");
        panel.Ui = new UiRect { Anchor = new(0.5f, 0.5f), Size = new(200, 200) };
        var image = panel.Add(new Image());
        // The middle of the 1360 by 768 screen, which lies inside the panel and also over the box
        // at the world origin, so both compete for the press.
        var centre = new Vector2(680, 384);

        e.Pointer.Press(centre);
        e.Step();
        e.Pointer.Release();
        e.Step();
        Assert.Equal(0, tool.Count("press"));

        image.CatchTouches = false;
        e.Pointer.Press(centre);
        e.Step();
        Assert.Equal(1, tool.Count("press"));
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_enabled_interactable_button()
    {
        var e = new Engine();
        var o = e.CreateObject("play");
        o.Ui = new UiRect { Size = new(100, 100) };
        var button = o.Add(new Button());
        int clicks = 0;
        button.AddListener(() => clicks++);
        var on = new Vector2(680, 384);
        var off = new Vector2(10, 10);

        // The press gets a frame of its own before the pointer moves and lets go, so the two ends
        // of the tap are judged at different positions.
        void Tap(Vector2 down, Vector2 up)
        {
            e.Pointer.Press(down);
            e.Step();
            e.Pointer.Move(up);
            e.Pointer.Release();
            e.Frames(2);
        }

        Tap(on, on);
        Assert.Equal(1, clicks);
        Tap(on, off);   // released elsewhere
        Tap(off, on);   // pressed elsewhere
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Tap(on, on);
        button.Interactable = true;
        button.Enabled = false;
        Tap(on, on);
        Assert.Equal(1, clicks);
        Assert.True(o.ActiveInHierarchy); // still there to be seen

        button.Enabled = true;
        Tap(on, on);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_switched_off_button_lets_the_press_through_to_the_world_and_says_it_was_denied()
    {
        var e = new Engine();
        var tool = e.Box("tool", 0, 0).Add(new Probe());
        e.TapToCarry = false; // each tap that reaches the tool lets it go again
        var o = e.CreateObject("spray button");
        o.Ui = new UiRect { Size = new(200, 200) };
        o.Add(new Image());
        var button = o.Add(new Button());
        int denied = 0, clicks = 0, engineDenied = 0;
        button.AddDeniedListener(() => denied++);
        button.AddListener(() => clicks++);
        e.ButtonDenied += _ => engineDenied++;
        var centre = new Vector2(680, 384);

        void Tap()
        {
            e.Pointer.Press(centre);
            e.Step();
            e.Pointer.Release();
            e.Step();
        }

        Tap(); // on: the button takes the press
        Assert.Equal((1, 0, 0), (clicks, denied, tool.Count("press")));
        foreach (var off in new Action[] { () => button.Enabled = false, () => { button.Enabled = true; button.Interactable = false; } })
        {
            off();
            Tap();
        }
        Assert.Equal((1, 2, 2, 2), (clicks, denied, engineDenied, tool.Count("press")));

        o.SetActive(false); // a hidden button is no button at all
        Tap();
        Assert.Equal((2, 3), (denied, tool.Count("press")));
    }

    [Fact]
    public void A_press_and_release_between_two_frames_are_seen_in_two_frames()
    {
        var e = new Engine { TapToCarry = false };
        var p = e.Box("tool", 0, 0).Add(new Probe());
        e.Pointer.Press(e.Screen(0, 0));
        e.Pointer.Release();
        e.Frames(2);
        Assert.Equal(new[] { "press@1", "release@2" }, p.Calls.Where(c => !c.StartsWith("start") && !c.StartsWith("update")));
    }

    [Fact]
    public void The_back_key_is_pressed_once_while_held()
    {
        var e = new Engine();
        var seen = new List<bool>();
        e.CreateObject("menu").Add(new Probe()).OnUpdate = () => seen.Add(e.Pointer.BackPressed);
        e.Pointer.SetBackHeld(true);
        e.Frames(3);
        e.Pointer.SetBackHeld(false);
        e.Step();
        Assert.Equal(new[] { true, false, false, false }, seen);
    }

    static IEnumerable<string> PointerCalls(Probe p) => p.Calls.Where(c => !c.StartsWith("start") && !c.StartsWith("update"));

    public static TheoryData<int, float, float, bool> Presses => new()
    {
        // frames held, pixels moved while held, pixels it ends from where it went down -> picked up
        { 1, 0, 0, true },
        { Pointer.TapFrames, 0, 0, true },
        { Pointer.TapFrames + 1, 0, 0, false },                 // held too long: a press, let go
        { 3, Pointer.TapSlop, Pointer.TapSlop, true },
        { 3, Pointer.TapSlop + 1, Pointer.TapSlop + 1, false }, // moved: a drag
        { 3, 40, 0, false },                                    // went away and came back: a drag
    };

    [Theory, MemberData(nameof(Presses))]
    public void A_tap_picks_a_thing_up_and_a_press_held_or_moved_lets_it_go(int held, float wander, float end, bool carried)
    {
        var e = new Engine();
        var tool = e.Box("tool", 0, 0, size: 3);
        var p = tool.Add(new Probe());
        var at = e.Screen(0, 0);
        e.Pointer.Press(at);
        e.Step();
        for (int f = 1; f < held; f++)
        {
            e.Pointer.Move(at + new Vector2(f == 1 ? wander : end, 0));
            e.Step();
        }
        e.Pointer.Move(at + new Vector2(end, 0));
        e.Pointer.Release();
        e.Step();
        e.Frames(3); // the pointer stays up
        Assert.Equal(carried ? tool : null, e.Carried);
        Assert.Equal(carried ? 0 : 1, p.Count("release"));
        // carried, it takes one drag step in every frame from the tap's release on
        Assert.Equal(held - 1 + (carried ? 4 : 0), p.Count("drag"));
    }

    [Fact]
    public void A_carried_thing_follows_with_no_button_held_and_the_second_tap_or_a_drag_lets_it_go()
    {
        var e = new Engine();
        var tool = e.Box("tool", 0, 0);
        var p = tool.Add(new Probe());
        void Tap(Vector2 at)
        {
            e.Pointer.Press(at);
            e.Step();
            e.Pointer.Release();
            e.Step();
        }
        Tap(e.Screen(0, 0));                 // frames 1, 2: picked up
        e.Pointer.Move(e.Screen(6, 4));      // far from where it was: what is carried goes with the pointer
        e.Frames(2);                         // 3, 4
        Tap(e.Screen(6, 4));                 // 5, 6: let go
        e.Frames(2);
        Assert.Null(e.Carried);
        Assert.Equal(new[] { "press@1", "drag@2", "drag@3", "drag@4", "drag@5", "release@6" }, PointerCalls(p));

        // picked up again, then pressed and dragged: one drag on, no second press, and its release lets go
        p.Calls.Clear();
        Tap(e.Screen(0, 0));                 // 9, 10
        e.Pointer.Press(e.Screen(0, 0));
        e.Step();                            // 11
        e.Pointer.Move(e.Screen(3, 0));
        e.Step();                            // 12
        e.Pointer.Release();
        e.Frames(3);                         // 13: let go, not picked up again
        Assert.Null(e.Carried);
        Assert.Equal(new[] { "press@9", "drag@10", "drag@11", "drag@12", "release@13" }, PointerCalls(p));
    }

    [Fact]
    public void The_back_key_a_button_and_a_finished_job_let_go_of_what_is_carried_first()
    {
        var e = new Engine();
        var tool = e.Box("tool", 4, 0);
        var p = tool.Add(new Probe());
        var o = e.CreateObject("home");
        o.Ui = new UiRect { Size = new(100, 100) };
        o.Add(new Image());
        var home = o.Add(new Button());
        var clicks = new List<string>();
        home.AddListener(() => clicks.Add($"click@{e.Time.Frame}, carried {e.Carried?.Name ?? "nothing"}"));
        var homeAt = new Vector2(680, 384);
        Assert.Equal(o, e.HitUi(homeAt));

        void PickUp()
        {
            p.Calls.Clear();
            e.Pointer.Press(e.Screen(4, 0));
            e.Step();
            e.Pointer.Release();
            e.Step();
            Assert.Equal(tool, e.Carried);
        }

        PickUp();
        e.Pointer.SetBackHeld(true);
        e.Step();
        e.Pointer.SetBackHeld(false);
        Assert.Equal(new[] { "release@3" }, PointerCalls(p).Skip(2));

        PickUp();
        e.Pointer.Move(homeAt);
        e.Pointer.Press(homeAt);
        e.Step();
        e.Pointer.Release();
        e.Step();
        Assert.Equal(new[] { "release@6" }, PointerCalls(p).Skip(2)); // let go on the press, where it is
        Assert.Equal(new[] { "click@7, carried nothing" }, clicks);

        PickUp();
        p.Carriable = false; // its job is done
        e.Step();
        Assert.Equal(new[] { "release@10" }, PointerCalls(p).Skip(2));
        Assert.Null(e.Carried);
    }

    [Fact]
    public void A_carried_thing_that_goes_inactive_or_is_destroyed_or_whose_scene_goes_is_dropped_for_good()
    {
        foreach (var (takeAway, calls) in new (Action<Engine, GameObject>, string[])[]
                 {
                     ((_, o) => o.SetActive(false), ["press@1", "drag@2"]),
                     ((_, o) => o.Destroy(), ["press@1", "drag@2", "drag@3"]), // gone at the end of its frame
                     ((e, _) => e.ClearScene(), ["press@1", "drag@2"]),
                 })
        {
            var e = new Engine();
            var tool = e.Box("tool", 0, 0);
            var p = tool.Add(new Probe());
            e.Pointer.Press(e.Screen(0, 0));
            e.Step();
            e.Pointer.Release();
            e.Step();
            takeAway(e, tool);
            e.Frames(2);
            tool.SetActive(true);
            e.Frames(2);
            Assert.Null(e.Carried);
            Assert.Equal(calls, PointerCalls(p));
        }
    }

    [Fact]
    public void With_tap_to_carry_off_a_tap_is_a_press_and_a_release()
    {
        var e = new Engine { TapToCarry = false };
        var p = e.Box("tool", 0, 0).Add(new Probe());
        e.Pointer.Press(e.Screen(0, 0));
        e.Step();
        e.Pointer.Release();
        e.Frames(3);
        Assert.Null(e.Carried);
        Assert.Equal(new[] { "press@1", "release@2" }, PointerCalls(p));
    }

    /// <summary>A wipe tool picked up with a tap and left still over its spots takes the very drag steps of
    /// one held still there: the spots fade the same in every frame and the tool is done in the same
    /// frame; then the game lets go of it, where a held one waits for the finger.</summary>
    [Theory]
    [InlineData("WallCleanerWindow")]
    [InlineData("SpongeKitchenMini")]
    [InlineData("WebCleanerDrawingScene")]
    public void A_carried_wipe_tool_cleans_as_a_held_one_does_and_is_let_go_when_done(string member)
    {
        var under = Enumerable.Range(1, TidyHouse.Game.Tools.WipeMembers.Get(member).Targets).ToArray();
        (List<string> Frames, long Done, GameObject? Carried) Clean(bool tapped)
        {
            var rig = new Tools.WipeRig(member, under);
            rig.E.Step();
            rig.Press();
            if (tapped) rig.Release();
            var frames = new List<string>();
            while (!rig.Wiper.Stopped && rig.E.Time.Frame < 2000)
            {
                frames.Add(string.Join(" ", under.Select(i => rig.Spots[i].Sprite!.Color.A.ToString("0.0000"))));
                rig.E.Step();
            }
            long done = rig.E.Time.Frame;
            rig.E.Step();
            return (frames, done, rig.E.Carried);
        }

        var held = Clean(tapped: false);
        var carried = Clean(tapped: true);
        Assert.True(held.Done < 2000, "held still, the tool finishes");
        Assert.Equal(held.Done, carried.Done);
        Assert.Equal(held.Frames.Skip(1), carried.Frames); // the tap's release frame is the held tool's second drag step
        Assert.Null(carried.Carried);
    }
}
