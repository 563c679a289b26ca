using System.Numerics;
using TidyHouse.Game;

namespace TidyHouse.Tests.Tools;

/// <summary>Every item class of both families, built from one scene file by its class name, run through a
/// drop that completes its set and through a release away from its place.</summary>
public class ItemMemberTests
{
    public enum HandOff { NextObject, Dustbin, Button, TwoObjects }

    /// <summary>What a member does after the drop that completes its set, in frames after that drop:
    /// when the finishing effect shows, when the hand-off happens (0: in the count check of the drop), when
    /// the effect is over, when the drop sound goes quiet and when the held look goes back to sorting order 3
    /// (0: at the drop itself); and where the item ends: its scale, and whether its place point is a world
    /// point. The fixture gives every item HeldScaleX, HeldScaleY 1.2, 1.3; PlacedScaleX, PlacedScaleY 0.9, 0.8; BinScaleX, BinScaleY 0.6, 0.5.</summary>
    public sealed record Completion(string Class, int Target, HandOff HandOff, float Pulse,
        int EffectOn, int HandOffAt, int EffectOff, int SoundOff, int LookLowered,
        float ScaleX, float ScaleY, bool InWorld, bool ChildLook, string? Litter);

    public static TheoryData<Completion> Completions => new()
    {
        //  class                        target hand-off           pulse effect hand-off end  sound  order 3  scale       world  child  litter
        new("ArrangementBedRoomScene",   8,     HandOff.Dustbin,    0,    48,    48,      138, 30,    30,      0.9f, 0.8f, false, false, "DustbinBedRoom"),
        new("ArrangementWashRoomScene",  4,     HandOff.NextObject, 0,    30,    60,      120, 18,    18,      0.9f, 0.8f, false, true,  "TrashWashRoomScene"),
        new("ArrangementDrawingScene",   8,     HandOff.NextObject, 0,    30,    60,      120, 30,    60,      1.2f, 1.3f, false, true,  "DustbinDrawingScene"),
        new("ArrangementDressingTable",       2,     HandOff.NextObject, 0,    0,     90,      90,  30,    0,       0.9f, 0.8f, false, false, null),
        new("ArrangementKitchenScene",   5,     HandOff.NextObject, 0,    30,    60,      120, 30,    60,      1.2f, 1.3f, false, false, "GarbageKitchen"),
        new("ArrangementGarden",         3,     HandOff.NextObject, 0,    30,    60,      120, 30,    0,       0.9f, 0.8f, false, false, null),
        new("DustbinBedRoom",      5,     HandOff.Button,     0.7f, 30,    60,      120, 30,    0,       1.2f, 1.3f, false, false, null),
        new("TrashWashRoomScene",        5,     HandOff.Button,     0.6f, 30,    60,      120, 30,    0,       1.2f, 1.3f, false, false, null),
        new("GarbageKitchen",      6,     HandOff.Button,     0.6f, 30,    60,      120, 30,    0,       1.2f, 1.3f, false, false, null),
        new("TrashItemsStove",           5,     HandOff.TwoObjects, 0,    30,    60,      120, 30,    0,       0.6f, 0.5f, true,  false, null),
        new("DustbinDrawingScene", 5,     HandOff.Button,     0.7f, 30,    0,       90,  30,    0,       1.2f, 1.3f, false, false, null),
        new("TrashItemsDressingTable",    3,     HandOff.Button,     0.6f, 30,    0,       90,  30,    0,       1.2f, 1.3f, false, false, null),
    };

    static (Engine e, FrameLog log, GameObject group, GameObject item, ItemCycle cycle) Member(string className)
    {
        var (e, log) = ItemScenes.Load("Members");
        var group = e.At(className);
        var item = group.Find("Item")!;
        var cycle = item.Item();
        Assert.Equal(className, cycle.ClassName);
        Assert.IsType(className.StartsWith("arr", StringComparison.OrdinalIgnoreCase) ? typeof(ArrangementItem) : typeof(TrashItem), cycle);
        if (!cycle.Enabled) item.SwitchOn();
        e.Step();
        return (e, log, group, item, cycle);
    }

    [Theory, MemberData(nameof(Completions))]
    public void The_drop_that_fills_the_set_snaps_counts_and_hands_over_on_time(Completion c)
    {
        var (e, log, group, item, cycle) = Member(c.Class);
        var place = group.Find("Place")!;
        var fx = group.Find("Fx")!;
        var sound = group.Find("Sound")!;
        var look = c.ChildLook ? item.GetChild(0) : item;
        var home = item.Position;

        // one short of the set: nothing happens
        for (int i = 1; i < c.Target; i++) GameRun.Of(e).Room.Items.Add(c.Class);
        e.Frames(3);
        Assert.Equal(c.Target - 1, cycle.Counter);
        Assert.False(fx.ActiveSelf);

        e.PressOn(item);
        Assert.True(group.Find("Hint")!.ActiveSelf);
        e.MoveTo(place.Position);
        long drop = e.Time.Frame;
        Assert.True(cycle.Stopped);
        Assert.Null(item.Collider); // gone at the end of the frame of the drop
        Assert.True(sound.ActiveSelf);
        Assert.False(group.Find("Hint")!.ActiveSelf);
        Assert.Equal(0, cycle.Counter); // the count check of the same frame completed the set
        var dropLines = log.In(drop).Where(l => l is "kill" or "update" || l == c.Target.ToString()).ToList();
        bool early = c.HandOff == HandOff.Button && c.HandOffAt == 0;
        Assert.Equal(early ? new[] { "kill", c.Target.ToString(), "update" } : new[] { "kill", c.Target.ToString() }, dropLines);
        if (c.Litter != null)
        {
            // the room's litter takes presses from this very frame on
            var litter = e.At(c.Litter + "/Item");
            Assert.True(litter.Collider!.Enabled);
            Assert.True(litter.GetBehaviour(c.Litter)!.Enabled);
        }

        // the finger goes on moving and then lets go: the placed item stays where the snap takes it
        var firstSeen = new Dictionary<string, long>();
        void See(string what, bool now)
        {
            if (now && !firstSeen.ContainsKey(what)) firstSeen[what] = e.Time.Frame - drop;
        }
        void Sample()
        {
            See("effect on", fx.ActiveSelf);
            See("effect off", firstSeen.ContainsKey("effect on") && !fx.ActiveSelf);
            See("hand-off", HandedOff(e, group, c));
            See("sound off", !sound.ActiveSelf);
            See("lowered", look.Sprite!.SortingOrder == 3);
        }
        Sample();
        for (int i = 0; i < 40; i++)
        {
            e.MoveTo(home + new Vector3(0, -1.5f, 0));
            Sample();
        }
        var placed = item.Position;
        e.ReleaseFinger();
        Sample();
        Assert.Equal(placed, item.Position);
        Assert.Null(e.ScaleTween(item));
        while (e.Time.Frame < drop + 150)
        {
            e.Step();
            Sample();
        }

        Assert.Equal(new Dictionary<string, long>
        {
            ["effect on"] = c.EffectOn,
            ["hand-off"] = c.HandOffAt,
            ["effect off"] = c.EffectOff,
            ["sound off"] = c.SoundOff,
            ["lowered"] = c.LookLowered,
        }, firstSeen);

        // where the snap took it: the place point in the parent's space, or a world point for the stove
        var point = new Vector3(cycle.PlaceX, cycle.PlaceY, 0);
        AssertNear(c.InWorld ? point : group.Position + point, item.Position);
        AssertNear(new Vector3(c.ScaleX, c.ScaleY, 1), item.LocalScale);
        Assert.Equal(0, cycle.Counter);
        Assert.Equal(1, log.Count(c.Target.ToString()));
        Assert.DoesNotContain(log.Lines, l => l.line.StartsWith("error"));
    }

    static bool HandedOff(Engine e, GameObject group, Completion c) => c.HandOff switch
    {
        HandOff.NextObject => group.Find("Next")!.ActiveSelf,
        HandOff.TwoObjects => group.Find("Next")!.ActiveSelf && group.Find("Next1")!.ActiveSelf,
        HandOff.Dustbin => group.Find("Bin")!.Sprite!.Enabled && !group.Find("Bin/Lid")!.ActiveSelf,
        HandOff.Button => e.At("Hud/" + c.Class).Get<Button>()!.Enabled && e.IsPulsingTo(e.At("Hud/" + c.Class), c.Pulse, c.Pulse),
        _ => false,
    };

    /// <summary>What a release away from the place leaves: the sorting order of the own sprite right after
    /// it, whether the first child shows, and when `wait` lowers a sprite to order 3 (frames after the
    /// release; 0 for none).</summary>
    public sealed record Miss(string Class, int HeldOrder, bool HeldAsChild, int OrderAfter, bool ChildAfter,
        bool ChildLowered, int LoweredAfter, string[] Lines);

    public static TheoryData<Miss> Misses => new()
    {
        //  class                        held  as child own after child after  lowers  after  log lines
        new("ArrangementBedRoomScene",   13,   false,   13,       false,       false,  30,    []),
        new("ArrangementWashRoomScene",  13,   true,    3,        false,       true,   18,    []),
        new("ArrangementDrawingScene",   13,   true,    5,        false,       true,   60,    []),
        new("ArrangementDressingTable",       13,   false,   13,       false,       false,  30,    []),
        new("ArrangementKitchenScene",   13,   false,   13,       false,       false,  60,    []),
        new("ArrangementGarden",         13,   false,   13,       false,       false,  30,    []),
        new("DustbinBedRoom",      15,   false,   15,       false,       false,  30,    []),
        new("TrashWashRoomScene",        15,   false,   3,        false,       false,  0,     []),
        new("GarbageKitchen",      15,   false,   15,       false,       false,  60,    []),
        new("TrashItemsStove",           15,   false,   15,       false,       false,  60,    []),
        new("DustbinDrawingScene", 13,   false,   3,        false,       false,  0,     []),
        new("TrashItemsDressingTable",    11,   false,   3,        false,       false,  0,     ["InSide", "outSide"]),
    };

    [Theory, MemberData(nameof(Misses))]
    public void Let_go_away_from_its_place_an_item_is_home_at_once_and_pulses_again(Miss m)
    {
        var (e, log, group, item, cycle) = Member(m.Class);
        var hint = group.Find("Hint")!;
        var home = item.Position;
        Assert.Equal(home, cycle.Home);
        Assert.True(e.IsPulsingTo(item, cycle.PulseScaleX, cycle.PulseScaleY));

        e.PressOn(item);
        Assert.True(hint.ActiveSelf);
        Assert.True(e.ScaleTween(item) is { Args: { Loop: LoopType.None, Ease: EaseType.Linear, Time: 0.5f } a } && a.X == cycle.HeldScaleX && a.Y == cycle.HeldScaleY);
        var child = item.GetChild(0);
        var held = m.HeldAsChild ? child : item;
        Assert.Equal(m.HeldOrder, held.Sprite!.SortingOrder);
        Assert.Equal(!m.HeldAsChild, item.Sprite!.Enabled);
        if (m.HeldAsChild) Assert.True(child.ActiveSelf);

        for (int i = 0; i < 20; i++) e.MoveTo(home + new Vector3(0, -1.5f - i * 0.01f, 0));
        Assert.NotEqual(home, item.Position); // it follows the finger
        e.ReleaseFinger();
        long release = e.Time.Frame;

        Assert.Equal(home, item.Position);
        Assert.Null(e.Tweens.Running(item, TweenKind.Move));
        Assert.True(e.IsPulsingTo(item, cycle.PulseScaleX, cycle.PulseScaleY));
        Assert.False(hint.ActiveSelf);
        Assert.True(item.Sprite!.Enabled);
        Assert.Equal(m.OrderAfter, item.Sprite.SortingOrder);
        Assert.Equal(m.ChildAfter, child.ActiveSelf);
        Assert.Equal(m.Lines, log.In(release).Where(l => l is "InSide" or "outSide"));
        Assert.False(cycle.Stopped);
        Assert.Equal(0, cycle.Counter);

        var lowered = m.ChildLowered ? child : item;
        long? at = null;
        while (e.Time.Frame < release + 90)
        {
            e.Step();
            if (at == null && lowered.Sprite!.SortingOrder == 3 && m.LoweredAfter != 0) at = e.Time.Frame - release;
        }
        if (m.LoweredAfter != 0) Assert.Equal(m.LoweredAfter, at);
        else Assert.Equal(m.OrderAfter, item.Sprite.SortingOrder);
        Assert.DoesNotContain(log.Lines, l => l.line.StartsWith("error"));
    }

    [Fact]
    public void Every_member_is_registered_under_its_class_name_only()
    {
        var catalog = GameCatalog.Create();
        var members = ArrangementMembers.All.Select(m => m.ClassName).Concat(TrashMembers.All.Select(m => m.ClassName)).ToList();
        Assert.Equal(((IEnumerable<object[]>)Completions).Select(row => ((Completion)row[0]).Class).Order(), members.Order());
        foreach (var name in members) Assert.Equal(name, catalog.Create(name).ClassName);
        Assert.False(catalog.Contains(nameof(ArrangementItem)));
        Assert.False(catalog.Contains(nameof(TrashItem)));
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, found {actual}");
    }
}
