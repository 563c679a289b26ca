using System.Reflection;
using TidyHouse.Game;

namespace TidyHouse.Tests.Rooms;

/// <summary>The wash room's scene file as the scene designer left it, read before its first frame: every
/// hand-off leads somewhere that waits for it, in the order of the room's chain, and every spot lies where
/// the tools can reach it.</summary>
public class WashRoomSceneTests
{
    static Engine Loaded()
    {
        var engine = new Engine();
        var scenes = SceneLibrary.Discover(GameCatalog.Create()).Directory;
        engine.Scenes.Source = SceneLibrary.Discover(GameCatalog.Create(), scenes);
        engine.Scenes.LoadNow(SceneCatalog.WashRoom);
        return engine;
    }

    static GameObject At(Engine e, string path) => e.Find(path) ?? throw new InvalidOperationException($"no object {path}");

    static T Tool<T>(Engine e, string path, string className) where T : Behaviour =>
        Assert.IsAssignableFrom<T>(At(e, path).GetBehaviour(className));

    static GameObject? Field(Behaviour b, string name) =>
        (GameObject?)b.GetType().GetField(name, BindingFlags.Public | BindingFlags.Instance)!.GetValue(b);

    /// <summary>The room's chain: each task's hand-off, in the order a child meets them.</summary>
    public static TheoryData<string, string, string, string> Chain => new()
    {
        // tool                                        class                       field          leads to
        { "MainGame/Things/Duck",                      "ArrangementWashRoomScene", "NextTask",  "MainGame/Dustbin" },
        { "MainGame/Litter/Can",                       "TrashWashRoomScene",       "NextTask",  "Hud/SprayButton" },
        { "MainGame/Tools/Spray",                      "SprayWashRoom",            "Wiper",     "MainGame/Tools/Sponge" },
        { "MainGame/Tools/Sponge",                     "SpongeForWashRoom",       "NextTask",  "Hud/WebButton" },
        { "MainGame/Tools/Duster",                     "WebCleanerDrawingScene",   "NextTask",  "Hud/MopButton" },
        { "MainGame/Tools/Mop",                        "MopDrawingScene",  "WindowButton","Hud/FlushButton" },
        { "MainGame/Tools/Mop",                        "MopDrawingScene",  "WindowHint", "Hud/FlushHint" },
        { "MiniFlushGame/Tools/GreenSpray",            "SprayToiletMini",          "Wiper",     "MiniFlushGame/Tools/ToiletSponge" },
        { "MiniFlushGame/Tools/ToiletSponge",          "SpongeToiletMini",        "NextTask",  "Hud/BlueSprayButton" },
        { "MiniFlushGame/Tools/GermDock/GermCleaner",  "GermsCleaning",            "ShownAtEnd",  "MiniFlushGame/Tools/Brush" },
        { "MiniFlushGame/Tools/Brush",                 "ToiletBrush",        "NextTask",  "Hud/WaterButton" },
        { "MiniFlushGame/Tools/Shower",                "ToiletShower",  "NextTask",  "Hud/BackButton" },
    };

    [Theory]
    [MemberData(nameof(Chain))]
    public void Each_hand_off_leads_to_the_next_task_which_waits_for_it(string tool, string className, string field, string next)
    {
        var e = Loaded();
        var target = Field(Tool<Behaviour>(e, tool, className), field);
        Assert.Same(At(e, next), target);
        if (field == "Wiper")
        {
            // a sponge waits with its collider and its wiping behaviour off until its spray has sprayed
            var wiper = ((SprayTool)At(e, tool).GetBehaviour(className)!).Member.Wiper;
            Assert.False(target!.Collider!.Enabled);
            Assert.False(target.GetBehaviour(wiper)!.Enabled);
            return;
        }
        // a button that starts switched off, or an object that starts hidden
        Assert.True(target!.Get<Button>() is { Enabled: false } || !target.ActiveSelf, $"{next} does not wait");
    }

    [Fact]
    public void Every_hand_off_of_every_tool_is_in_the_chain()
    {
        var e = Loaded();
        var handOffs = new List<(string, string)>();
        foreach (var b in e.Behaviours.OfType<DragTool>())
            foreach (var name in new[] { "NextTask", "ShownAtEnd", "WindowButton", "WindowHint", "Wiper" })
                if (b.GetType().GetField(name) != null && Field(b, name) is { } target)
                    handOffs.Add((b.ClassName, target.Path));
        var chain = Chain.Select(row => ((string)row[1], (string)row[3])).ToHashSet();
        Assert.All(handOffs.Distinct(), h => Assert.Contains(h, chain));
    }

    [Fact]
    public void The_last_task_of_each_area_makes_the_next_areas_button_available()
    {
        var e = Loaded();
        var mop = Tool<WipeTool>(e, "MainGame/Tools/Mop", "MopDrawingScene");
        var shower = Tool<ToiletShower>(e, "MiniFlushGame/Tools/Shower", nameof(ToiletShower));

        // the mop enables the toilet button (on screen, switched off) and shows its hint
        Assert.Same(e.Find("Hud/FlushButton")!, mop.WindowButton);
        Assert.Same(e.Find("Hud/FlushHint")!, mop.WindowHint);
        Assert.True(e.Find("Hud/FlushButton")!.ActiveSelf);
        Assert.False(e.Find("Hud/FlushButton")!.Get<Button>()!.Enabled);
        Assert.False(e.Find("Hud/FlushHint")!.ActiveSelf);
        // the shower shows the back button, which reacts as soon as it is there
        Assert.Same(e.Find("Hud/BackButton")!, shower.NextTask);
        Assert.False(e.Find("Hud/BackButton")!.ActiveSelf);
        Assert.True(e.Find("Hud/BackButton")!.Get<Button>()!.Enabled);
        // the rest of the chain's buttons: the first close-up button reacts once it is shown
        Assert.True(e.Find("Hud/GreenSprayButton")!.Get<Button>()!.Enabled);
        Assert.All(new[] { "Hud/SprayButton", "Hud/WebButton", "Hud/MopButton", "Hud/BlueSprayButton", "Hud/WaterButton" }.Select(p => e.Find(p)!),
            b => Assert.False(b.Get<Button>()!.Enabled));
        // the tools the buttons show wait hidden; so do the close-up and the ending
        var tools = e.Behaviours.OfType<ToolButton>().SelectMany(b => b.Tools).ToList();
        Assert.Equal(["MainGame/Tools/Spray", "MainGame/Tools/Sponge", "MainGame/Tools/Duster", "MainGame/Tools/Mop",
                      "MiniFlushGame/Tools/GreenSpray", "MiniFlushGame/Tools/ToiletSponge", "MiniFlushGame/Tools/GermDock/GermCleaner",
                      "MiniFlushGame/Tools/Shower"], tools.Select(o => o.Path));
        Assert.All(tools.Concat(new[] { "MiniFlushGame", "MainGame/Toilet/Neat", "Hud/Toolbar1" }.Select(p => e.Find(p)!)),
            o => Assert.False(o.ActiveSelf));
        Assert.False(e.Find("Ending")!.ActiveSelf); // it comes on at the ending, with its fanfare
        Assert.NotNull(e.Find("Ending")!.Get<ParticleEffect>());
    }

    [Fact]
    public void The_litter_waits_switched_off_until_the_things_are_back()
    {
        var e = Loaded();
        var items = e.Behaviours.OfType<ArrangementItem>().ToList();
        Assert.Equal(4, items.Count);
        var litter = items[0].Litter;
        Assert.All(items, i => Assert.Equal(litter, i.Litter));
        Assert.Equal(e.Behaviours.OfType<TrashItem>().Select(t => t.GameObject), litter);
        Assert.All(litter, piece =>
        {
            Assert.False(piece!.Collider!.Enabled);
            Assert.False(piece.GetBehaviour("TrashWashRoomScene")!.Enabled);
        });
    }

    [Fact]
    public void Every_tool_target_place_and_bin_lies_in_the_tools_plane_with_a_box_to_touch()
    {
        var e = Loaded();
        var targets = new List<GameObject>();
        foreach (var b in e.Behaviours.OfType<DragTool>())
        {
            Assert.Equal(0, b.GameObject.Position.Z);
            foreach (var t in b.Targets)
                if (t != null) targets.Add(t);
        }
        Assert.NotEmpty(targets);
        Assert.All(targets, t =>
        {
            Assert.Equal(0, t.Position.Z);
            Assert.NotNull(t.Collider);
        });
    }
}
