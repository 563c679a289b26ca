/*
 * Checks the bed room's scene in three ways, from its wiring to a full run. One test looks at
 * where tools and targets lie, and one follows the references by which a task starts the next and
 * requires the receiving end to be switched off or hidden. The last plays the room through
 * BedRoomRig's pointer, where order matters: a stage can be played only once the one before it has
 * woken its button or tool. Each test takes its own rig from Loaded, so no state passes between
 * them.
 */
using System.Numerics;
using TidyHouse.Game;

namespace TidyHouse.Tests.Rooms;

/// <summary>The bed room's scene file: it loads, its tools can reach their targets, every task hands over
/// to something that waits for it, and a child can play it through from the first thing to the ending.</summary>
public class BedRoomSceneTests
{
    /// <summary>
    /// Runs no frame after loading, so a test sees the scene as loaded until it steps the rig
    /// itself. The caller owns the rig and must dispose it, which ends the session and removes its
    /// data folder.
    /// </summary>
    static BedRoomRig Loaded()
    {
        var rig = new BedRoomRig();
        rig.Load();
        return rig;
    }

    /// <summary>
    /// Wipe tools number their spots from 1, so Targets = 3 yields spots 1, 2 and 3. A behaviour
    /// that matches no case yields nothing, and then only its own box and plane are checked.
    /// </summary>
    static IEnumerable<GameObject> Targets(Behaviour b) => b switch
    {
        WipeTool w => Enumerable.Range(1, w.Member.Targets).Select(i => w.Target(i)!),
        SprayTool s => [s.Spot!],
        ItemCycle i => [i.Place!],
        DressingTableWebDuster d => [d.Spot!],
        _ => [],
    };

    [Fact]
    public void Every_tool_and_every_target_lies_in_the_tools_plane_with_a_box_to_touch()
    {
        using var rig = Loaded();
        // A square screen has an aspect of 1; after one frame the camera must still report the
        // game's fixed ratio and size, whatever the window's shape.
        rig.Engine.ScreenSize = new Vector2(1000, 1000);
        rig.Step();
        Assert.Equal(ViewRatio.Ratio, rig.Engine.Camera.Aspect);
        Assert.Equal(5, rig.Engine.Camera.OrthographicSize);

        var tools = rig.Engine.Behaviours.OfType<DragTool>().ToList();
        // The sum is 25. Without an exact count the loop below would pass on a scene whose tools
        // were missing, so adding or removing an item means changing its term here.
        Assert.Equal(8 + 5 + 2 + 3 + 7, tools.Count); // things, litter, the close-up's things and litter, seven tools
        foreach (var tool in tools)
        {
            Assert.True(tool.GameObject.Collider != null, $"{tool.GameObject.Path} has no box collider");
            // Compared exactly, with no tolerance: the rig drags towards world points at z = 0.
            Assert.True(tool.GameObject.Position.Z == 0, $"{tool.GameObject.Path} lies at z = {tool.GameObject.Position.Z}");
            foreach (var target in Targets(tool))
            {
                Assert.True(target.Collider != null, $"{target.Path}, a target of {tool.GameObject.Path}, has no box collider");
                Assert.True(target.Position.Z == 0, $"{target.Path}, a target of {tool.GameObject.Path}, lies at z = {target.Position.Z}");
            }
        }
    }

    [Fact]
    public void Every_task_hands_over_to_something_that_waits_for_it_and_the_last_ones_to_the_rooms_buttons()
    {
        using var rig = Loaded();

        // A null object or one without a Button fails the pattern too. Only the button's own
        // switch is looked at, not whether its object is shown.
        static void Waiting(GameObject? button, string who)
        {
            Assert.True(button?.Get<Button>() is { Enabled: false }, $"{who}: {button?.Path ?? "nothing"} is not a button waiting switched off");
        }
        static void Hidden(GameObject? o, string who) =>
            Assert.True(o is { ActiveSelf: false }, $"{who}: {o?.Path ?? "nothing"} is not waiting hidden");
        // Both the behaviour and the box must exist and be off. For a null object the first
        // pattern fails, so the collider is not read.
        static void Asleep(GameObject? o, string className, string who) =>
            Assert.True(o?.GetBehaviour(className) is { Enabled: false } && o.Collider is { Enabled: false },
                $"{who}: {o?.Path ?? "nothing"} has no {className} and box collider waiting switched off");

        foreach (var b in rig.Engine.Behaviours)
        {
            var who = $"{b.GameObject.Path} ({b.ClassName})";
            switch (b)
            {
                case WipeTool w:
                    for (int i = 1; i <= w.Member.Targets; i++) Assert.True(w.Target(i) != null, $"{who}: spot {i} is not set");
                    for (int i = 1; i <= w.Member.HintHands; i++) Assert.True(w.HintHand(i) != null, $"{who}: hint hand {i} is not set");
                    // Flattens the nested steps to their kinds, so that only the references a
                    // tool's steps use are checked; NextTask is tested as a button or as a hidden
                    // object depending on the kind.
                    var steps = w.Member.NextTool.SelectMany(s => s).Select(s => s.Kind).ToList();
                    if (steps.Contains(WipeStepKind.NextButton)) Waiting(w.NextTask, who);
                    if (steps.Contains(WipeStepKind.NextObject)) Hidden(w.NextTask, who);
                    if (steps.Contains(WipeStepKind.WindowButton)) Waiting(w.WindowButton, who);
                    if (steps.Contains(WipeStepKind.WindowIndicator)) Hidden(w.WindowHint, who);
                    break;
                case SprayTool s:
                    Asleep(s.Wiper, s.Member.Wiper, who);
                    break;
                case ArrangementItem a:
                    // A list shorter than the expected count gives null instead of throwing: with
                    // 5 expected and 4 set, index 4 is null and Asleep fails with "nothing" in its
                    // message.
                    foreach (var piece in Enumerable.Range(0, a.Member.Litter).Select(a.Litter.ElementAtOrDefault))
                        Asleep(piece, a.Member.LitterClass!, who);
                    if (a.Member.Finish == ArrangementFinish.BedRoom)
                    {
                        // The closed look is child 0 with the bin's own sprite off; the
                        // play-through expects that sprite on once the things are put away.
                        Assert.False(a.Dustbin!.Sprite!.Enabled, $"{who}: the dustbin is open from the start");
                        Assert.True(a.Dustbin.GetChild(0).ActiveSelf, $"{who}: the dustbin's closed look is not shown");
                    }
                    else Hidden(a.NextTask, who);
                    break;
                case TrashItem t:
                    if (t.Member.Finish == TrashFinish.Activation) { Hidden(t.NextTask, who); Hidden(t.SecondTask, who); }
                    else Waiting(t.NextTask, who);
                    break;
                case DressingTableWebDuster d:
                    Asleep(d.NextTask, DressingTableWebDuster.ItemClass, who);
                    Asleep(d.SecondItem, DressingTableWebDuster.ItemClass, who);
                    break;
            }
        }

        // each set is complete and shares what any of its items may use when it completes
        foreach (var set in rig.Engine.Behaviours.OfType<ItemCycle>().GroupBy(i => i.ClassName))
        {
            // Items form a set by class name, and the set's size must equal the Target read from
            // its first item.
            Assert.True(set.Count() == set.First().Settings.Target, $"{set.Key}: {set.Count()} items for a set of {set.First().Settings.Target}");
            // Tuples compare member by member, so a single item with a different NextTask would
            // make two distinct entries and fail.
            Assert.Single(set.Select(i => (i.FinishEffect, i.PlaceSound, i.NextTask)).Distinct());
        }

        // the room's own buttons: the mop wakes the dressing button and its glow, the last thing put back
        // on the dressing table shows the back button, which then takes a press
        var mop = rig.Engine.Behaviours.OfType<WipeTool>().Single(w => w.Member.NextTool.SelectMany(s => s).Any(s => s.Kind == WipeStepKind.WindowButton));
        Assert.Same(rig.Object("Hud/DressingButton"), mop.WindowButton);
        Assert.Same(rig.Object("Hud/DressingHint"), mop.WindowHint);
        var lastThings = rig.Engine.Behaviours.OfType<ArrangementItem>().Where(a => a.Member.Finish == ArrangementFinish.DressingTable);
        Assert.All(lastThings, a => Assert.Same(rig.Object("Hud/BackButton"), a.NextTask));
        // Unlike the buttons checked by Waiting, this one is already switched on; its hidden
        // object is what holds it back, so showing it is enough.
        Assert.True(rig.Object("Hud/BackButton").Get<Button>()!.Enabled);
        // the close-up's first button is woken by its litter, which is live as soon as the close-up shows
        Assert.All(rig.Engine.Behaviours.OfType<TrashItem>().Where(t => t.ClassName == "TrashItemsDressingTable"),
            t => Assert.Same(rig.Object("Hud/SprayMiniButton"), t.NextTask));
    }

    /// <summary>
    /// Hud itself is added separately because Descendants leaves out its root. Callers compare the
    /// whole list of names, so an extra live button fails as surely as a missing one.
    /// </summary>
    static string[] LiveButtons(BedRoomRig rig) =>
        rig.Object("Hud").GetAll<Button>().Concat(Descendants(rig.Object("Hud")).SelectMany(o => o.GetAll<Button>()))
            .Where(b => b.IsLive).Select(b => b.GameObject.Name).ToArray();

    /// <summary>
    /// Depth first, parent before children: for A holding A1, followed by B, it yields A, A1, B.
    /// </summary>
    static IEnumerable<GameObject> Descendants(GameObject o) => o.Children.SelectMany(c => Descendants(c).Prepend(c));

    /// <summary>
    /// A scale tween that does not loop back and forth is not a pulse, and neither is having no
    /// tween at all.
    /// </summary>
    static bool Pulsing(BedRoomRig rig, string button) =>
        rig.Engine.Tweens.Running(rig.Object(button), TweenKind.Scale) is { Args.Loop: LoopType.PingPong };

    [Fact]
    public void A_child_plays_the_room_through_with_one_live_button_at_a_time_and_the_ending_stores_2()
    {
        using var rig = Loaded();
        rig.Seconds(1.5f);
        Assert.Empty(LiveButtons(rig));

        rig.CarryAll("MainGame/Things");
        rig.Seconds(2.5f);
        Assert.True(rig.Object("MainGame/Dustbin").Sprite!.Enabled);
        Assert.Empty(LiveButtons(rig));

        rig.CarryAll("MainGame/Litter");
        rig.Seconds(2f);
        Assert.Equal(["SprayButton"], LiveButtons(rig));
        Assert.True(Pulsing(rig, "Hud/SprayButton"));

        rig.Tap("Hud/SprayButton");
        rig.Step();
        rig.Spray("MainGame/Tools/Spray");
        Assert.Empty(LiveButtons(rig));
        rig.Wipe("MainGame/Tools/Sponge");
        Assert.Equal(["WebButton"], LiveButtons(rig));
        Assert.True(Pulsing(rig, "Hud/WebButton"));

        rig.Tap("Hud/WebButton");
        rig.Step();
        rig.Wipe("MainGame/Tools/Duster");
        Assert.Equal(["MopButton"], LiveButtons(rig));
        Assert.True(Pulsing(rig, "Hud/MopButton"));

        rig.Tap("Hud/MopButton");
        rig.Step();
        rig.Wipe("MainGame/Tools/Mop");
        Assert.Equal(["DressingButton"], LiveButtons(rig));
        Assert.True(rig.Object("Hud/DressingHint").ActiveSelf);
        // Children without a sprite are skipped. The collider must be gone, not merely switched
        // off.
        foreach (var dirt in rig.Object("MainGame/Dirt").Children.Where(d => d.Sprite != null))
            Assert.True(dirt.Sprite!.Color.A < WipeTool.CleanBelow && dirt.Collider == null, $"{dirt.Path} is still dirty");

        rig.Tap("Hud/DressingButton");
        rig.Step();
        Assert.Empty(LiveButtons(rig));
        rig.CarryAll("dressingGame/Litter");
        rig.Seconds(1f);
        Assert.Equal(["SprayMiniButton"], LiveButtons(rig));
        Assert.True(Pulsing(rig, "Hud/SprayMiniButton"));

        rig.Tap("Hud/SprayMiniButton");
        rig.Step();
        rig.Spray("dressingGame/Tools/MirrorSpray");
        rig.Wipe("dressingGame/Tools/MirrorSponge");
        Assert.Equal(["WebMiniButton"], LiveButtons(rig));
        Assert.True(Pulsing(rig, "Hud/WebMiniButton"));

        rig.Tap("Hud/WebMiniButton");
        rig.Step();
        rig.Dust("dressingGame/Tools/WebPuff");
        Assert.Empty(LiveButtons(rig));
        rig.CarryAll("dressingGame/Things");
        rig.Seconds(2f);
        Assert.Equal(["BackButton"], LiveButtons(rig));
        // The rig steers by box centres while this compares origins, so a thing must have settled
        // on its place to within 0.01 on both axes.
        foreach (var thing in rig.Object("dressingGame/Things").Children)
        {
            var place = thing.GetAll<ArrangementItem>().Single().Place!;
            Assert.Equal(place.Position.X, thing.Position.X, 0.01f);
            Assert.Equal(place.Position.Y, thing.Position.Y, 0.01f);
        }

        rig.Tap("Hud/BackButton");
        Assert.Empty(LiveButtons(rig));
        Assert.True(rig.Object("MainGame/DressingTable/Tidy").ActiveInHierarchy);
        Assert.False(rig.Object("MainGame/DressingTable/Messy").ActiveInHierarchy);
        // 3 s is 180 frames at the rig's 60 per second, the full length of the ending; the Loading
        // scene becomes current one frame after that.
        rig.Seconds(3f);
        Assert.Equal(2, rig.Engine.Store.GetInt(PersistentKeys.LevelPassed));
        Assert.Equal(SceneCatalog.SelectionNumber, GameRun.Of(rig.Engine).SceneNumber);
        rig.Step();
        Assert.Equal(SceneCatalog.Loading, rig.Engine.Scenes.Current);
        // Checked last so that it covers the whole run: an error the engine only logged would not
        // have stopped the play-through.
        Assert.Empty(rig.Errors);
    }
}
