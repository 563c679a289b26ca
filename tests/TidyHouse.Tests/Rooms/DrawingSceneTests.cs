/*
 * Loads the drawing room's real scene file into an engine and checks its wiring without playing
 * it. Each test builds a Room, which notes the active and button states straight after loading and
 * then runs one step, so checks can compare what the file says with the room after its start. The
 * tests cover a clean start, the parts each tool depends on, the chain of hand-offs from task to
 * task, and the geometry that ties points fixed in the tools' code to objects placed in the scene.
 * Room owns its rig, so each test disposes of it.
 */
using System.Numerics;
using TidyHouse.Game;
using TidyHouse.Tests.Navigation;

namespace TidyHouse.Tests.Rooms;

/// <summary>The drawing room's scene file, as the game loads it: the wiring of its chain of tasks and the
/// places of its spots against the points that the tools' code fixes.</summary>
public class DrawingSceneTests
{
    static readonly string GameScenes = SceneLibrary.Discover(GameCatalog.Create()).Directory;

    /// <summary>The room as it is when the scene has just started (its start steps run).</summary>
    sealed class Room : IDisposable
    {
        readonly LoadingRig rig;

        public Room()
        {
            rig = new LoadingRig(SceneLibrary.Discover(GameCatalog.Create(), GameScenes));
            // what each object is like in the file, before anything runs
            rig.Engine.Scenes.LoadNow(SceneCatalog.DrawingRoom);
            foreach (var o in rig.Engine.AllObjects())
            {
                // Must be noted before the step below, since start steps may change these states.
                // Objects created later have no entry, and looking one up throws.
                ActiveAtLoad[o] = o.ActiveSelf;
                if (o.Get<Button>() is { } b) ButtonOnAtLoad[o] = b.Enabled;
            }
            rig.Engine.Step();
        }

        public Engine Engine => rig.Engine;
        public Dictionary<GameObject, bool> ActiveAtLoad { get; } = new();
        public Dictionary<GameObject, bool> ButtonOnAtLoad { get; } = new();
        public IEnumerable<T> All<T>() => Engine.Behaviours.OfType<T>();
        public GameObject Object(string path) => rig.Object(path);

        public void Dispose()
        {
            rig.Dispose();
        }
    }

    [Fact]
    public void The_room_loads_from_the_games_scenes_folder_and_starts_without_an_error()
    {
        var library = SceneLibrary.Discover(GameCatalog.Create(), GameScenes);
        Assert.Contains(SceneCatalog.DrawingRoom, library.SceneNames());

        using var room = new Room();
        room.Engine.Frames(30);

        // Any recent log line containing the word fails the test, whatever its case.
        Assert.DoesNotContain(room.Engine.Log.Recent, l => l.Contains("error", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(ViewRatio.Ratio, room.Engine.Camera.Aspect);
        // SingleOrDefault gives null for none and throws for more than one, so this and the next
        // line demand exactly one of each.
        Assert.NotNull(room.Engine.Behaviours.OfType<ScreenFader>().SingleOrDefault());
        Assert.NotNull(room.Engine.Behaviours.OfType<SceneAdsAndConsent>().SingleOrDefault());
        var ending = room.Object("Ending");
        Assert.NotNull(ending.Get<ParticleEffect>());
        Assert.Equal("sounds/success.sound.yaml", ending.Get<AudioSource>()!.Clip!.Path);
    }

    /// <summary>Every hand-off reaches something that waits for it: a button that starts switched off, an
    /// object that starts hidden, a wiper whose box collider and behaviour start off; and every tool has
    /// the targets, hint hands and effects that its code uses.</summary>
    [Fact]
    public void Every_hand_off_target_waits_for_its_hand_off_and_every_tool_has_what_its_code_uses()
    {
        using var room = new Room();
        var problems = new List<string>();
        // Collects failures instead of stopping at the first, so one run names every wiring fault
        // in the scene; the list is asserted empty after all the loops.
        void Check(bool ok, string what) { if (!ok) problems.Add(what); }

        void WaitingButton(GameObject? o, string who)
        {
            Check(o?.Get<Button>() != null, $"{who}: the next button has no button");
            // Only objects that had a button at load are in ButtonOnAtLoad, so the lookup has to
            // stay behind the null test.
            if (o?.Get<Button>() != null) Check(!room.ButtonOnAtLoad[o], $"{who}: {o.Path} reacts before its turn");
        }
        // A missing object fails as well and is reported as "nothing".
        void WaitingObject(GameObject? o, string who) =>
            Check(o != null && !room.ActiveAtLoad[o], $"{who}: {o?.Path ?? "nothing"} is on before its turn");
        void Effect(GameObject? o, string who, bool withSound = true)
        {
            Check(o?.Get<ParticleEffect>() != null, $"{who}: no finishing effect");
            if (withSound) Check(o?.Get<AudioSource>()?.Clip?.Path == "sounds/sparkle.sound.yaml", $"{who}: the effect has no sparkle sound");
        }
        void Target(GameObject? o, string who, bool sprite = true)
        {
            Check(o?.Get<BoxCollider>() != null, $"{who}: a target without a box collider");
            if (sprite) Check(o?.Sprite != null, $"{who}: a target without a sprite");
            // The targets' depth must be exactly 0; a spot nudged in z is reported even if it
            // looks right on screen.
            if (o != null) Check(o.Position.Z == 0, $"{who}: {o.Path} is not in the tools' plane");
        }
        void Hand(GameObject? o, string who) => Check(o != null && o.Sprite?.Picture == "art/common/hint-hand.svg", $"{who}: a hint hand is missing");

        foreach (var w in room.All<WipeTool>())
        {
            var who = w.GameObject.Path;
            // Targets and hint hands are numbered from 1, so the loop includes the count itself: 5
            // targets are asked for as 1 to 5.
            for (int i = 1; i <= w.Member.Targets; i++) { Target(w.Target(i), who); Hand(w.HintHand(i), who); }
            Effect(w.FinishEffect, who);
            // NextTool is a list of lists of steps, flattened here because only the kinds matter.
            // The kind decides which reference must be wired and how it waits: buttons switched
            // off, objects hidden.
            foreach (var step in w.Member.NextTool.SelectMany(c => c))
            {
                if (step.Kind == WipeStepKind.NextButton) WaitingButton(w.NextTask, who);
                if (step.Kind == WipeStepKind.NextObject) WaitingObject(w.NextTask, who);
                if (step.Kind == WipeStepKind.WindowButton) WaitingButton(w.WindowButton, who);
                if (step.Kind == WipeStepKind.WindowIndicator) WaitingObject(w.WindowHint, who);
            }
            // Foam sprites are the sponge's first children, up to the highest child index its
            // fades use: if that is 2, children 0, 1 and 2 are checked.
            if (w.Member.IsSponge) for (int k = 0; k <= w.Member.Fades.Max(f => f.Child); k++) Check(w.GameObject.GetChild(k).Sprite != null, $"{who}: no foam {k}");
        }
        foreach (var s in room.All<SprayTool>())
        {
            var who = s.GameObject.Path;
            Target(s.Spot, who, sprite: false);
            // The pattern fails on a missing collider as well as on an enabled one. This state is
            // read live, after the first step, so a start step that switched the wiper on would
            // also be caught.
            Check(s.Wiper?.Collider is { Enabled: false }, $"{who}: the wiper's box collider is on before the spray");
            Check(s.Wiper?.GetBehaviour(s.Member.Wiper) is { Enabled: false }, $"{who}: the wiper {s.Member.Wiper} is missing or already on");
            Check(s.DropParticles?.Get<ParticleEffect>() != null && !room.ActiveAtLoad[s.DropParticles], $"{who}: the spray effect");
            Check(s.Hint != null && !room.ActiveAtLoad[s.Hint], $"{who}: the hint hand");
            Check(s.GameObject.ChildCount > 0, $"{who}: no cap to take off");
        }
        foreach (var a in room.All<ArrangementItem>())
        {
            var who = a.GameObject.Path;
            Target(a.Place, who);
            WaitingObject(a.NextTask, who);
            Effect(a.FinishEffect, who);
            // The sound plays on being activated, so it has to start hidden; if it were on at load
            // it would sound with the scene instead of when a toy is placed.
            Check(a.PlaceSound?.Get<AudioSource>() is { PlayOnActivate: true } && !room.ActiveAtLoad[a.PlaceSound], $"{who}: the placing sound");
            Check(a.GameObject.GetChild(0).Sprite != null && !room.ActiveAtLoad[a.GameObject.GetChild(0)], $"{who}: the carried look");
            // Looks at five litter slots whatever the list's length. A missing slot gives null,
            // which fails the pattern, so a list of four reports one problem.
            foreach (var n in Enumerable.Range(0, 5).Select(a.Litter.ElementAtOrDefault))
                Check(n?.Collider is { Enabled: false } && n.GetBehaviour(a.Member.LitterClass!) is { Enabled: false }, $"{who}: litter {n?.Path} can be picked up before the toys are back");
        }
        foreach (var t in room.All<TrashItem>())
        {
            var who = t.GameObject.Path;
            Target(t.Place, who);
            WaitingButton(t.NextTask, who);
            Effect(t.FinishEffect, who);
            Check(t.GameObject.ChildCount > 0, $"{who}: no first child");
        }
        foreach (var m in room.All<MarkerSpotTool>())
        {
            var who = m.GameObject.Path;
            // Compared with the count the tool's code works with; the loops below go through
            // whatever is there and would not notice a missing spot or hand.
            Check(m.Spots.Length == MarkerSpotTool.SpotCount && m.Hints.Length == MarkerSpotTool.SpotCount,
                $"{who}: {m.Spots.Length} spots and {m.Hints.Length} hint hands, not {MarkerSpotTool.SpotCount} of each");
            foreach (var spot in m.Spots) Target(spot, who);
            foreach (var hand in m.Hints) Hand(hand, who);
            WaitingObject(m.NextTask, who);
            Effect(m.FinishEffect, who);
            Check(m.GameObject.GetChild(0).Get<ParticleEffect>() != null, $"{who}: no scrubbing effect");
        }
        foreach (var c in room.All<WindowPlantWateringCan>())
        {
            var who = c.GameObject.Path;
            Target(c.DrySoil, who);
            Target(c.WiltedLeaves, who);
            WaitingObject(c.NextTask, who);
            // played, never switched on
            Effect(c.FinishEffect, who);
            // Unlike the other tools' next tasks, this effect must be active from the start,
            // because the can plays it without showing it.
            Check(c.FinishEffect != null && room.ActiveAtLoad[c.FinishEffect], $"{who}: its effect is hidden, and nothing shows it");
            Check(c.GameObject.GetChild(0).Get<ParticleEffect>() != null, $"{who}: no water");
        }
        Assert.Empty(problems);
        // and the room has every one of its tools
        string[] tools =
        [
            "SprayWallDrawing", "CleaningWallDustDrawingScene", "WebCleanerDrawingScene", "MopDrawingScene",
            "WallColorDrawingScene", "MarkerSpotCleaner", "ArrangementDrawingScene", "DustbinDrawingScene",
            "SprayWindowDrawing", "SpongeWindowDrawing", "WallCleanerWindow", "MarkerSpotWindow", "WindowPlantWateringCan",
        ];
        // The loops above pass trivially for a tool that is absent, so the classes are looked for
        // by name. Except leaves the ones missing from the room; additional tools do not fail
        // this.
        Assert.Empty(tools.Except(room.All<DragTool>().Select(t => t.ClassName)));
    }

    /// <summary>One chain: the first close-up button (and the way home) are the only buttons that react from the start; every
    /// other button is brought up by exactly one task; the mop, the room's last task, brings up the window
    /// button and its hint, and the window eraser, the close-up's last, brings up the next button.</summary>
    [Fact]
    public void The_tasks_form_one_chain_and_the_last_task_of_each_area_brings_up_the_next_areas_button()
    {
        using var room = new Room();
        // Gives the tool at place i of the button's list. Single throws unless the button carries
        // exactly one ToolButton.
        GameObject Shown(string button, int i) => room.Object(button).GetAll<ToolButton>().Single().Tools[i];
        var handedTo = new List<GameObject>();
        foreach (var w in room.All<WipeTool>())
        {
            // Only wipers and litter are gathered, as they switch buttons on. Sprays pass to their
            // wiper, and toys and erasers show a hidden object instead.
            if (w.Member.NextTool.SelectMany(s => s).Any(s => s.Kind == WipeStepKind.NextButton)) handedTo.Add(w.NextTask!);
            if (w.Member.NextTool.SelectMany(s => s).Any(s => s.Kind == WipeStepKind.WindowButton)) handedTo.Add(w.WindowButton!);
        }
        // The pieces of litter point at the same next button, so without Distinct it would be
        // counted once per piece and the comparison below would fail.
        handedTo.AddRange(room.All<TrashItem>().Select(t => t.NextTask!).Distinct());
        // These three react at load and so are left out of the hand-off comparison. The first two
        // start hidden, and being shown is what makes them usable.
        var started = new[] { room.Object("Canvas/WindowSprayButton"), room.Object("Canvas/NextButton"), room.Object("Home") };
        var buttons = room.Engine.AllObjects().Where(o => o.Get<Button>() != null).ToList();

        // Sorted by path because the order of discovery says nothing. Equality works both ways: a
        // button nobody hands over to is missing on the right, and one handed over by two wipers
        // appears there twice.
        Assert.Equal(buttons.Except(started).OrderBy(b => b.Path), handedTo.OrderBy(b => b.Path));
        Assert.True(room.ButtonOnAtLoad[room.Object("Canvas/WindowSprayButton")] && !room.ActiveAtLoad[room.Object("Canvas/WindowSprayButton")]);
        Assert.All(buttons.Except(started), b => Assert.False(room.ButtonOnAtLoad[b], b.Path));
        Assert.True(room.ButtonOnAtLoad[room.Object("Home")] && room.ActiveAtLoad[room.Object("Home")]);

        var mop = room.All<WipeTool>().Single(w => w.ClassName == "MopDrawingScene");
        Assert.Equal((room.Object("Canvas/WindowButton"), room.Object("Canvas/WindowHint")), (mop.WindowButton, mop.WindowHint));
        // Same object, not just same class: the mop that hands over to the window must be the one
        // its button brings out.
        Assert.Same(Shown("Canvas/MopButton", 0), mop.GameObject);
        var windowEraser = room.All<MarkerSpotWindow>().Single();
        Assert.Same(room.Object("Canvas/NextButton"), windowEraser.NextTask);
        Assert.True(room.ButtonOnAtLoad[room.Object("Canvas/NextButton")] && !room.ActiveAtLoad[room.Object("Canvas/NextButton")]);

        // the tools the buttons show are the room's tools, in the order the buttons come up
        Assert.Equal(["CleaningWallDustDrawingScene", "WebCleanerDrawingScene", "WallColorDrawingScene", "MopDrawingScene"],
            new[] { Shown("Canvas/SprayButton", 1), Shown("Canvas/WebButton", 0), Shown("Canvas/RollerButton", 0), Shown("Canvas/MopButton", 0) }
                .Select(o => o.Get<WipeTool>()!.ClassName));
        // Index 1 for the spray button, because its list holds the spray first and the sponge that
        // follows it second; the sprays at index 0 are checked below.
        Assert.Equal(["SpongeWindowDrawing", "WallCleanerWindow"],
            new[] { Shown("Canvas/WindowSprayButton", 1), Shown("Canvas/WiperButton", 0) }.Select(o => o.Get<WipeTool>()!.ClassName));
        Assert.Equal("SprayWallDrawing", Shown("Canvas/SprayButton", 0).Get<SprayTool>()!.ClassName);
        Assert.Equal("SprayWindowDrawing", Shown("Canvas/WindowSprayButton", 0).Get<SprayTool>()!.ClassName);
        Assert.NotNull(Shown("Canvas/WaterButton", 0).Get<WindowPlantWateringCan>());
    }

    /// <summary>The erasers hop to scrubbing points fixed in code, in their parents' space: each crayon
    /// drawing must lie under its point, so the eraser sitting there covers it; and the tools that park at
    /// a fixed point in their holder end up out of the way, in the strip at the right edge.</summary>
    [Fact]
    public void The_crayon_lies_under_each_scrubbing_point_and_fixed_parking_points_land_in_the_strip()
    {
        using var room = new Room();
        foreach (var eraser in room.All<MarkerSpotTool>())
        {
            var spots = eraser.Spots;
            var parent = eraser.GameObject.Parent!;
            var collider = eraser.GameObject.Collider!;
            for (int i = 0; i < 5; i++)
            {
                var point = eraser.Member.ScrubPoints[i];
                // The point is only shifted by the parent's position, so this matches the parent's
                // space as long as the parent is neither turned nor scaled.
                var at = parent.Position + new Vector3(point.X, point.Y, 0);
                // Size is the full extent and the box takes half extents, hence the division by 2.
                // The eraser's collider is rebuilt at the scrubbing point instead of being moved
                // there.
                var box = new Box(at + new Vector3(collider.Offset, 0), new Vector3(collider.Size / 2, 0));
                var spot = spots[i]!.Collider!.WorldBox;
                // Only the centre of the drawing's collider has to fall inside the eraser's box,
                // so a drawing larger than the eraser can still pass.
                Assert.True(box.ContainsXY(new(spot.Center.X, spot.Center.Y)), $"{eraser.GameObject.Path}: spot {i + 1} is not under its scrubbing point");
            }
        }

        // the strip covers the view's right 154 of 1360 canvas units: 2 world units at the room's shape
        float stripFrom = room.Engine.Camera.HalfExtents.X - 154 / 76.8f;
        var window = room.Object("Window/Tools/SprayHolder/Spray").Get<SprayTool>()!;
        // The offset is local to the spray's holder, and the numbers here and for the room's spray
        // are written out by hand; a change to a tool's parking point has to be repeated here. The
        // can's point is read from its class instead.
        var windowPark = window.GameObject.Parent!.Position + new Vector3(-10.03f, 1.3f, 0);
        var can = room.Object("Window/Tools/CanHolder/Can");
        var canAway = can.Parent!.Position + new Vector3(WindowPlantWateringCan.AwayX, WindowPlantWateringCan.AwayY, 0);
        var roomSpray = room.Object("Room/Tools/SprayHolder/Spray");
        var roomPark = roomSpray.Parent!.Position + new Vector3(-5.256f, 0.365f, 0);
        // Only x is compared, bounds included. 154 / 76.8 is about 2.005, so a view 1360 canvas
        // units wide, reaching 8.85 world units from its centre, has its strip start near 6.85.
        // Moving a holder in the scene shifts its parking point by the same amount and can push it
        // out of this range.
        Assert.All(new[] { windowPark, canAway, roomPark }, p => Assert.InRange(p.X, stripFrom, 10f));
    }
}
