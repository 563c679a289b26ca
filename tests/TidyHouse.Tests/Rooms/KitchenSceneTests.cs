/*
 * Loads the real kitchen scene into an engine and checks its wiring as data, without playing it.
 * The constructor does the loading, and xUnit builds a new instance for each test, so every test
 * reads a fresh scene. No test steps a frame, so the flags and positions read are those the load
 * leaves. The small helpers turn a name into an object and define what asleep, waiting and dormant
 * mean; the tests then follow each behaviour's references to the object it hands over to and check
 * that object's state.
 */
using System.Numerics;
using TidyHouse.Game;

namespace TidyHouse.Tests.Rooms;

/// <summary>The kitchen's scene file as the game loads it, checked before anything is played: every task hands
/// over to something that waits for it, and each area's last task opens the way to the next area.</summary>
public sealed class KitchenSceneTests
{
    readonly Engine engine = new();

    public KitchenSceneTests()
    {
        // The source must be set before LoadNow, which looks the kitchen up in it.
        engine.Scenes.Source = SceneLibrary.Discover(GameCatalog.Create());
        engine.Scenes.LoadNow(SceneCatalog.Kitchen);
    }

    /// <summary>
    /// Single throws when the rig lists the name twice or not at all. A listed path with no object
    /// in the scene comes back as null despite the "!", and the first test reports such paths by
    /// name.
    /// </summary>
    GameObject Field(string name) => engine.Find(KitchenRig.Fields.Single(f => f.Name == name).Path)!;

    IEnumerable<T> All<T>() where T : Behaviour => engine.Behaviours.OfType<T>();

    /// <summary>
    /// The pattern needs a Button that is present and disabled, so an object with no Button counts
    /// as not asleep and fails the assertion too.
    /// </summary>
    static bool Asleep(GameObject button) => button.Get<Button>() is { Enabled: false };

    /// <summary>
    /// Reads the object's own flag: one that is hidden only because its parent is hidden does not
    /// count as waiting.
    /// </summary>
    static bool Waiting(GameObject o) => !o.ActiveSelf;

    /// <summary>
    /// The object may well be visible; what must be off is both its behaviour and its collider.
    /// </summary>
    static void Dormant(GameObject o, string className)
    {
        Assert.False(o.GetBehaviour(className)!.Enabled, $"{o.Path}: {className} is awake from the start");
        Assert.False(o.Collider!.Enabled, $"{o.Path}: its collider is on from the start");
    }

    [Fact]
    public void The_kitchen_loads_with_every_reference_of_its_flow_set()
    {
        foreach (var (name, path) in KitchenRig.Fields)
            Assert.True(engine.Find(path) != null, $"{name}: no object at {path}");
        var flow = engine.Behaviours.Where(b => b is RoomStart or ToolButton or AreaSwap or SinkTap or PlateRack or RoomEnding).ToList();
        // The comparison is by order as well as content, so moving a behaviour within the Kitchen
        // object fails here.
        Assert.Equal(["RoomStart", "SinkTap", "PlateRack", "RoomEnding"], engine.Find("Kitchen")!.GetAll<Behaviour>().Select(b => b.ClassName));
        // Reflection takes in public fields typed as GameObject or as a subclass of Component;
        // lists and arrays of them are passed over.
        foreach (var b in flow)
            foreach (var f in b.GetType().GetFields().Where(f => f.FieldType == typeof(GameObject) || f.FieldType.IsSubclassOf(typeof(Component))))
                Assert.True(f.GetValue(b) != null, $"{b.GameObject.Path} ({b.ClassName}): {f.Name} is not set");
        Assert.True(Field("mainGame").ActiveSelf);
        Assert.False(Field("EndTask").ActiveSelf); // it comes on at the ending, with its fanfare
        Assert.All(new[] { "SinkGame", "MiniStove", "onBtn", "OffBtn", "StoveBtn", "SinkToMainBtn", "StoveToMainBtn", "spray", "spnogue", "mop" },
            f => Assert.False(Field(f).ActiveSelf, $"{f} is shown from the start"));
    }

    [Fact]
    public void Every_hand_off_goes_to_a_button_that_sleeps_or_an_object_that_waits_hidden()
    {
        foreach (var tool in All<WipeTool>())
        {
            // NextTool is a sequence of step sequences, flattened here so that steps in every one
            // of them are checked, each by its kind.
            foreach (var step in tool.Member.NextTool.SelectMany(c => c))
            {
                if (step.Kind == WipeStepKind.NextButton) Assert.True(Asleep(tool.NextTask!), $"{tool.GameObject.Path} wakes a button that is awake");
                if (step.Kind == WipeStepKind.NextObject) Assert.True(Waiting(tool.NextTask!), $"{tool.GameObject.Path} shows an object already shown");
                if (step.Kind == WipeStepKind.WindowButton) Assert.True(Asleep(tool.WindowButton!));
                if (step.Kind == WipeStepKind.WindowIndicator) Assert.True(Waiting(tool.WindowHint!));
            }
            // A tool with no EnabledBy has nothing to wake it, so it is not required to be
            // dormant.
            if (tool.Member.EnabledBy != null) Dormant(tool.GameObject, tool.ClassName);
        }
        foreach (var spray in All<SprayTool>())
            Dormant(spray.Wiper!, spray.Member.Wiper);
        foreach (var thing in All<ArrangementItem>())
        {
            Assert.True(Waiting(thing.NextTask!));
            Assert.Equal(6, thing.Litter.Length);
            foreach (var piece in thing.Litter)
                Dormant(piece, thing.Member.LitterClass!);
        }
        foreach (var piece in All<TrashItem>())
        {
            // An Activation finish has two objects to show, so both must be hidden; any other
            // finish has one button to wake.
            if (piece.Member.Finish == TrashFinish.Activation)
                Assert.True(Waiting(piece.NextTask!) && Waiting(piece.SecondTask!));
            else Assert.True(Asleep(piece.NextTask!));
        }
        foreach (var sponge in All<PlateSponge>())
        {
            Assert.True(Asleep(sponge.NextTask!));
            Assert.True(Waiting(sponge.NextButtonHint!));
        }
        // Only the behaviour is checked, as the first plate's collider is already on at the start,
        // which the next test asserts.
        foreach (var plug in All<SinkPlug>())
            Assert.False(plug.NextTask!.GetBehaviour(nameof(PlateDragging))!.Enabled);
        foreach (var plate in All<PlateDragging>())
        {
            Dormant(plate.NextTask!, nameof(PlateSponge));
            Assert.False(plate.SinkSpray!.GetBehaviour("PlateSpray")!.Enabled);
        }
    }

    [Fact]
    public void The_last_task_of_each_area_opens_the_next_and_the_plates_wait_their_turn()
    {
        // main area: the mop wakes the sink button and shows its hint; the first task is there from the start
        var mop = All<WipeTool>().Single(t => t.ClassName == "MopKitchen");
        Assert.Same(Field("sinkBtn"), mop.WindowButton);
        Assert.Same(Field("SinkIndicator"), mop.WindowHint);
        // Asleep but shown: the button is on screen from the start and only its reaction is held
        // back.
        Assert.True(Asleep(Field("sinkBtn")) && Field("sinkBtn").ActiveSelf);
        Assert.All(All<ArrangementItem>(), t => Assert.True(t.GameObject.ActiveInHierarchy && t.Enabled && t.GameObject.Collider!.Enabled));

        // sink: the plug wakes the first plate; the others wait for the tap; each sponge wakes the tap
        Assert.Same(Field("p1"), Assert.Single(All<SinkPlug>()).NextTask);
        Assert.True(Field("p1").Collider!.Enabled);
        foreach (var p in new[] { "p2", "p3", "p4", "p5" }) Dormant(Field(p), nameof(PlateDragging));
        Assert.True(Field("p1").ChildCount >= 3 && Field("p2").ChildCount >= 3);
        Assert.All(new[] { "onBtn", "OffBtn" }, b => Assert.True(Asleep(Field(b))));
        Assert.All(All<PlateSponge>(), s =>
        {
            Assert.Same(Field("onBtn"), s.NextTask);
            Assert.Same(Field("indicatorOn"), s.NextButtonHint);
            Assert.Same(Field("buubles"), s.Bubbles);
            Assert.Same(Field("buubles1"), s.MoreBubbles);
        });
        // Five different spots need at least five sponges, so this also keeps the Assert.All above
        // from passing on an empty set.
        Assert.Equal(5, All<PlateSponge>().Select(s => s.Spot).Distinct().Count());
        // the rack only shows the sink's back button, so it must be awake already
        Assert.True(Field("SinkToMainBtn").Get<Button>()!.Enabled);

        // cooker: the full bin brings up the back button, which is only shown, so it is awake already
        Assert.All(All<TrashItem>().Where(p => p.ClassName == "TrashItemsStove"),
            p => Assert.Same(Field("StoveToMainBtn"), p.NextTask));
        Assert.True(Field("StoveToMainBtn").Get<Button>()!.Enabled);
    }

    [Fact]
    public void Every_world_object_lies_in_the_tools_plane_and_the_sprays_park_at_home()
    {
        // UI objects are left out; for the rest the comparison is exact, with no tolerance.
        foreach (var o in engine.AllObjects().Where(o => !o.IsUi))
            Assert.True(o.Position.Z == 0, $"{o.Path} is at z = {o.Position.Z}");

        // the close-ups' sprays glide back to where they waited before they hide
        foreach (var spray in All<SprayTool>().Where(s => s.Member.ClassName is "PlateSpray" or "SprayStove"))
        {
            // Single demands exactly one Park step over all of the spray's step sequences. Its X
            // and Y are compared with the local position, so they are relative to the spray's
            // parent.
            var park = spray.Member.Steps.SelectMany(s => s).Single(s => s.Kind == SprayStepKind.Park);
            Assert.Equal(new Vector3(park.X, park.Y, 0), spray.GameObject.LocalPosition);
        }
    }
}
