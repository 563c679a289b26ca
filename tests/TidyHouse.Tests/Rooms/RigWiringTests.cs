using System.Collections;
using System.Globalization;
using TidyHouse.Game;

namespace TidyHouse.Tests.Rooms;

/// <summary>The bare stages of the drawing room and the kitchen wire the rooms' general behaviours to their
/// objects as the scene files wire them to theirs, so that what the tests on the stages find holds for
/// the rooms as played: every field of every flow behaviour, read as the paths of the scene's objects,
/// is the same on the stage and in the scene.</summary>
public class RigWiringTests
{
    static bool IsFlow(Behaviour b) => b is RoomStart or ToolButton or AreaSwap or WaitingPulse or Celebration or SinkTap or PlateRack;

    /// <summary>One line per field of each flow behaviour: where it sits, its class and field, and its value,
    /// objects written as paths through <paramref name="path"/>.</summary>
    static SortedSet<string> Wiring(Engine engine, Func<GameObject, string> path)
    {
        string Value(object? v) => v switch
        {
            null => "~",
            GameObject o => path(o),
            Component c => path(c.GameObject),
            IEnumerable list and not string => "[" + string.Join(", ", list.Cast<object?>().Select(Value)) + "]",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => v.ToString()!,
        };
        var lines = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var b in engine.Behaviours.Where(IsFlow))
        {
            lines.Add($"{path(b.GameObject)} {b.ClassName}");
            foreach (var f in b.GetType().GetFields().Where(f => f.DeclaringType != typeof(Behaviour) && f.DeclaringType != typeof(Component)))
                lines.Add($"{path(b.GameObject)} {b.ClassName}.{f.Name} = {Value(f.GetValue(b))}");
        }
        return lines;
    }

    static SortedSet<string> SceneWiring(string scene)
    {
        var engine = new Engine { Scenes = { Source = SceneLibrary.Discover(GameCatalog.Create()) } };
        engine.Scenes.LoadNow(scene);
        return Wiring(engine, o => o.Path);
    }

    [Fact]
    public void The_drawing_rooms_stage_is_wired_as_its_scene()
    {
        using var rig = new DrawingFlowRig();
        var paths = DrawingFlowRig.Fields.ToDictionary(f => f.Name, f => f.Path);
        Assert.Equal(SceneWiring(SceneCatalog.DrawingRoom), Wiring(rig.Engine, o => paths.GetValueOrDefault(o.Name, o.Name)));
    }

    [Fact]
    public void The_kitchens_stage_is_wired_as_its_scene()
    {
        using var rig = new KitchenRig();
        var paths = KitchenRig.Fields.ToDictionary(f => f.Name, f => f.Path);
        Assert.Equal(SceneWiring(SceneCatalog.Kitchen), Wiring(rig.Engine, o => paths.GetValueOrDefault(o.Name, o.Name)));
    }
}
