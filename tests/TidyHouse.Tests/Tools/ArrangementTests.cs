using System.Numerics;
using TidyHouse.Game;

namespace TidyHouse.Tests.Tools;

public class ArrangementTests
{
    static readonly int[] Forward = [1, 2, 3, 4, 5, 6, 7, 8];

    /// <summary>
    /// Each row must hold every number from 1 to 8 once: the test takes the row's last number as
    /// the completing toy and expects no completion before it.
    /// </summary>
    public static TheoryData<int[]> PlacingOrders => new()
    {
        Forward,                        // the eighth toy is the last one updated
        new[] { 8, 7, 6, 5, 4, 3, 2, 1 }, // the eighth toy is the first one updated
        new[] { 3, 8, 1, 6, 2, 7, 5, 4 },
    };

    [Theory, MemberData(nameof(PlacingOrders))]
    public void Eight_toys_back_in_place_complete_the_set_once_and_switch_the_litter_on_in_that_frame(int[] order)
    {
        var (e, log) = ItemScenes.Load("BedRoom");
        var sparkles = 0;
        var sparkle = e.At("Room/Sparkle").Get<AudioSource>()!;
        e.Audio.Started += voice => { if (voice.Source == sparkle) sparkles++; };
        e.Step();

        long eighth = 0;
        foreach (var n in order)
        {
            e.PressOn(e.At($"Room/Toy{n}"));
            e.MoveTo(e.At($"Room/Spot{n}").Position);
            eighth = e.Time.Frame;
            e.ReleaseFinger();
            if (n != order[^1]) Assert.Equal(0, log.Count("8"));
        }
        // the eighth placement was counted and the set completed in the count check of the same frame;
        // all the other toys saw 0 after that
        Assert.Equal(new[] { "kill", "8" }, log.In(eighth).Where(l => l is "kill" or "8"));
        Assert.Equal(7, log.In(eighth).Count(l => l == "0"));
        Assert.Equal(1, log.Count("8"));

        // the litter was switched on in that frame and takes a press in the next one
        for (int i = 1; i <= 5; i++)
        {
            var litter = e.At($"Room/Litter{i}");
            Assert.True(litter.Collider!.Enabled);
            Assert.True(litter.GetBehaviour("DustbinBedRoom")!.Enabled);
        }
        e.Frames(200);
        Assert.Equal(1, sparkles);
        Assert.True(e.At("Room/Dustbin").Sprite!.Enabled);
        Assert.False(e.At("Room/Dustbin/Lid").ActiveSelf);

        var piece = e.At("Room/Litter3");
        e.PressOn(piece);
        Assert.True(e.At("Room/Hand").ActiveSelf);
        e.MoveTo(new Vector3(0, -2, 0));
        Assert.Equal(new Vector3(0, -2, 0), piece.Position, new Vector3Comparer(1e-4f));
        Assert.DoesNotContain(log.Lines, l => l.line.StartsWith("error"));
    }

    [Fact]
    public void An_item_that_snaps_to_its_place_ends_on_it_whatever_the_parents_of_both()
    {
        var (e, _) = ItemScenes.Empty();
        // the item's shelf is moved, scaled and turned; its place hangs from another moved object
        var shelf = e.CreateObject("Shelf");
        (shelf.LocalPosition, shelf.LocalScale, shelf.LocalRotation) = (new Vector3(1, -1, 0), new Vector3(2, 0.5f, 1), 30);
        var wall = e.CreateObject("Wall");
        wall.LocalPosition = new Vector3(-2, 1.5f, 0);
        var place = e.Box("Hook", 3, 2, parent: wall);
        var item = e.Box("Brush", -4, -2, 0.8f, parent: shelf);
        var b = ItemScenes.Create<ArrangementItem>("ArrangementDressingTable");
        (b.Place, b.Hint, b.FinishEffect, b.PlaceSound, b.NextTask) =
            (place, e.CreateObject("Hint"), e.CreateObject("Fx"), e.CreateObject("Sound"), e.CreateObject("Next"));
        (b.HeldScaleX, b.HeldScaleY, b.PulseScaleX, b.PulseScaleY, b.PlacedScaleX, b.PlacedScaleY) = (1, 1, 1.1f, 1.1f, 1, 1);
        (b.PlaceX, b.PlaceY, b.SnapToPlace) = (-6, -6, true); // the written point is not used
        item.Add(b);
        e.Step();

        e.Drop(item, place);
        e.Frames(60);

        Assert.Equal(place.Position, item.Position, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void After_a_completion_the_count_starts_from_0_and_only_a_whole_new_set_completes_again()
    {
        var (e, log) = ItemScenes.Empty();
        var place = e.Box("Tray", 0, 2);
        var next = e.CreateObject("NextTask");
        next.SetActive(false);
        var fx = e.CreateObject("Fx");
        fx.Add(new ParticleEffect());
        var chime = fx.Add(new AudioSource { Clip = new AudioClip("sparkle.ogg") });
        fx.SetActive(false);
        var hint = e.CreateObject("Hint");
        var sound = e.CreateObject("Sound");
        var items = new List<GameObject>();
        for (int i = 0; i < 4; i++)
        {
            var item = e.Box($"Comb{i}", -6 + 3 * i, -2, 0.8f);
            var b = ItemScenes.Create<ArrangementItem>("ArrangementDressingTable");
            (b.Place, b.Hint, b.FinishEffect, b.PlaceSound, b.NextTask) = (place, hint, fx, sound, next);
            (b.HeldScaleX, b.HeldScaleY, b.PulseScaleX, b.PulseScaleY, b.PlacedScaleX, b.PlacedScaleY, b.PlaceX, b.PlaceY) = (1, 1, 1.1f, 1.1f, 0.8f, 0.8f, 0, 2);
            item.Add(b);
            items.Add(item);
        }
        int sparkles = 0;
        e.Audio.Started += voice => { if (voice.Source == chime) sparkles++; };
        e.Step();

        e.Drop(items[0], place);
        e.Drop(items[1], place);
        Assert.Equal(1, sparkles);
        Assert.Equal(0, items[0].Item().Counter);

        e.Frames(100);
        Assert.True(next.ActiveSelf);
        next.SetActive(false);

        e.Drop(items[2], place);
        Assert.Equal(1, items[0].Item().Counter);
        e.Frames(200);
        Assert.Equal(1, sparkles);
        Assert.False(next.ActiveSelf);

        e.Drop(items[3], place);
        Assert.Equal(2, sparkles);
        Assert.Equal(0, items[3].Item().Counter);
        Assert.Equal(2, log.Count("2"));
    }

    [Fact]
    public void The_dressing_table_items_take_no_press_until_they_are_switched_on()
    {
        var (e, _) = ItemScenes.Load("Members");
        var group = e.At("ArrangementDressingTable");
        var item = group.Find("Item")!;
        var cycle = item.Item();
        var home = item.Position;
        e.Step();

        e.PressOn(item);
        e.MoveTo(group.Find("Place")!.Position);
        e.ReleaseFinger();
        Assert.Equal(home, item.Position);
        Assert.False(group.Find("Hint")!.ActiveSelf);
        Assert.False(cycle.HasStarted);
        Assert.Null(e.ScaleTween(item));

        item.SwitchOn(); // as the web duster of the close-up does when it is done
        e.Step();
        Assert.Equal(home, cycle.Home);
        Assert.True(e.IsPulsingTo(item, cycle.PulseScaleX, cycle.PulseScaleY));
        e.PressOn(item);
        Assert.True(group.Find("Hint")!.ActiveSelf);
        e.MoveTo(group.Find("Place")!.Position);
        Assert.True(cycle.Stopped);
        Assert.Equal(1, cycle.Counter);
    }

    /// <summary>Compares vectors with a tolerance.</summary>
    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// The tolerance applies to the straight distance between the points, not to each axis, and
        /// a distance equal to it still passes.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that pass as equal may differ in their bits, so a hash made from their values
        /// could break the rule that equal items have equal hashes; a constant keeps it.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
