using System.Numerics;
using TidyHouse.Game;

namespace TidyHouse.Tests.Tools;

public class ItemCycleTests
{
    static IEnumerable<string> AllClasses =>
        ArrangementMembers.All.Select(m => m.ClassName).Concat(TrashMembers.All.Select(m => m.ClassName));

    /// <summary>Every class, with the place's centre where its box just touches the held item's box (on x,
    /// on y), or lies one float step beyond that.</summary>
    public static TheoryData<string, float, float, bool> Edges()
    {
        var data = new TheoryData<string, float, float, bool>();
        foreach (var c in AllClasses)
        {
            data.Add(c, 1, 0, true);
            data.Add(c, 0, -1, true);
            data.Add(c, MathF.BitIncrement(1f), 0, false);
            data.Add(c, 0, MathF.BitDecrement(-1f), false);
        }
        return data;
    }

    [Theory, MemberData(nameof(Edges))]
    public void An_item_snaps_in_the_middle_of_the_drag_as_soon_as_its_box_touches_the_place(string className, float placeX, float placeY, bool snaps)
    {
        var (e, log) = ItemScenes.Empty();
        // a unit item and a unit place, both roots, so that their boxes land on exact values
        var place = e.CreateObject("Place");
        place.Position = new Vector3(placeX, placeY, 0);
        place.Add(new BoxCollider());
        var item = e.CreateObject("Item");
        item.Position = new Vector3(-5, -3, 0);
        item.Add(new Sprite());
        item.Add(new BoxCollider());
        e.CreateObject("Look", item).Add(new Sprite());
        var hint = e.CreateObject("Hint");
        var sound = e.CreateObject("Sound");
        sound.SetActive(false);
        var cycle = ItemScenes.Create<ItemCycle>(className);
        (cycle.Place, cycle.Hint, cycle.PlaceSound) = (place, hint, sound);
        (cycle.HeldScaleX, cycle.HeldScaleY, cycle.PulseScaleX, cycle.PulseScaleY) = (1, 1, 1.1f, 1.1f);
        item.Add(cycle);
        e.Step();

        e.PressOn(item);
        item.LocalScale = Vector3.One; // the box is then exactly 1 by 1 in the next drag step
        e.MoveTo(Vector3.Zero);       // the middle of the screen: the world origin, exactly

        Assert.Equal(Vector3.Zero, item.Position);
        Assert.Equal(snaps, cycle.Stopped);
        Assert.Equal(snaps, item.Collider == null);
        Assert.Equal(snaps, sound.ActiveSelf);
        Assert.Equal(snaps ? 1 : 0, cycle.Counter);
        Assert.Equal(snaps ? 1 : 0, log.Count("kill"));
        Assert.Equal(snaps, e.Tweens.Running(item, TweenKind.Move) is { Args.Ease: EaseType.EaseInOutBack, Args.Time: 0.5f });

        // the finger goes on: a placed item no longer follows it
        e.MoveTo(new Vector3(-3, 3, 0));
        Assert.Equal(snaps, Vector3.Distance(item.Position, new Vector3(-3, 3, 0)) > 1);
    }

    [Fact]
    public void Each_class_keeps_its_own_count_for_the_whole_run()
    {
        var (e, _) = ItemScenes.Load("Members");
        foreach (var group in new[] { "ArrangementKitchenScene", "TrashItemsStove" })
            e.Drop(e.At(group + "/Item"), e.At(group + "/Place"));
        Assert.Equal(1, e.At("ArrangementKitchenScene/Item").Item().Counter);
        Assert.Equal(1, GameRun.Of(e).Room.Items.Of("TrashItemsStove"));
        Assert.Equal(0, GameRun.Of(e).Room.Items.Of("GarbageKitchen"));

        // a new scene of the same run starts where the count stood; another run counts apart
        e.Scenes.LoadNow("Members");
        e.Step();
        Assert.Equal(1, e.At("ArrangementKitchenScene/Item").Item().Counter);
        var (other, _) = ItemScenes.Load("Members");
        other.Step();
        Assert.Equal(0, other.At("ArrangementKitchenScene/Item").Item().Counter);
    }
}
