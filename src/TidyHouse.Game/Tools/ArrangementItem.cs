using System.Numerics;

namespace TidyHouse.Game.Tools;

/// <summary>How an item looks while it is held.</summary>
public enum HeldLook
{
    /// <summary>Its own sprite, raised to <see cref="SortingLayers.Raised"/>.</summary>
    OwnSprite,
    /// <summary>Its own sprite hidden and its first child shown at <see cref="SortingLayers.Raised"/>, which stays on once placed.</summary>
    FirstChild,
}

/// <summary>The scale a placed item eases to.</summary>
public enum PlacedAt
{
    /// <summary>Its own placed scale (<c>PlacedScaleX</c>, <c>PlacedScaleY</c>).</summary>
    OwnScale,
    /// <summary>The held scale (<c>HeldScaleX</c>, <c>HeldScaleY</c>).</summary>
    HeldScale,
}

/// <summary>What a finished set does.</summary>
public enum ArrangementFinish
{
    /// <summary>Sparkles, then switches the next task's object on.</summary>
    Standard,
    /// <summary>Reveals the dustbin and sparkles; the litter is the next task.</summary>
    BedRoom,
    /// <summary>Sparkles at once, then switches the next task's object on.</summary>
    DressingTable,
}

/// <summary>One set of items to put back.</summary>
/// <param name="ClassName">the scene class</param>
/// <param name="Target">items in a full set</param>
/// <param name="Placed">the placed scale</param>
/// <param name="Look">the held look; an item with a child look gets its own sprite back when let go unplaced</param>
/// <param name="WaitSeconds">seconds of <c>CleanUpAfterDrop</c></param>
/// <param name="Litter">how many litter items (the first of <c>Litter</c>) the full set switches on</param>
/// <param name="LitterClass">the litter's trash class</param>
/// <param name="Finish">the completion sequence</param>
/// <param name="ReleaseLowers">let go unplaced, the own sprite goes back to <see cref="SortingLayers.Resting"/></param>
/// <param name="SnapLowers">the snap puts the own sprite at <see cref="SortingLayers.Resting"/></param>
public sealed record ArrangementMember(
    string ClassName, int Target, PlacedAt Placed, HeldLook Look, float WaitSeconds,
    int Litter, string? LitterClass, ArrangementFinish Finish,
    bool ReleaseLowers = false, bool SnapLowers = false)
{
    /// <summary>The item cycle of this member.</summary>
    public ItemSettings Cycle { get; } = new(
        ClassName, Target,
        PressOrder: SortingLayers.Raised,
        CarriedLook: Look == HeldLook.FirstChild,
        SnapLowers: SnapLowers,
        PlaceInWorld: false,
        Unplaced: Look == HeldLook.FirstChild
            ? ReleaseLowers
                ? [ReleaseStep.ShowOwnSprite, ReleaseStep.HideFirstChild, ReleaseStep.LowerToRest]
                : [ReleaseStep.ShowOwnSprite, ReleaseStep.HideFirstChild]
            : [],
        Always: [ReleaseStep.HideHint, ReleaseStep.StartWait],
        WaitDelay: WaitSeconds,
        WaitLowers: Look == HeldLook.FirstChild ? WaitLowers.FirstChild : WaitLowers.OwnSprite);
}

/// <summary>The sets of items that a child puts back in their places, one scene class per set.</summary>
public static class ArrangementMembers
{
    public static readonly IReadOnlyList<ArrangementMember> All =
    [
        //   class                      target  placed scale        held look            wait  litter                          finish
        new("ArrangementBedRoomScene",  8,      PlacedAt.OwnScale,  HeldLook.OwnSprite,  0.5f, 5, "DustbinBedRoom",            ArrangementFinish.BedRoom),
        new("ArrangementWashRoomScene", 4,      PlacedAt.OwnScale,  HeldLook.FirstChild, 0.3f, 5, "TrashWashRoomScene",        ArrangementFinish.Standard, ReleaseLowers: true),
        new("ArrangementDrawingScene",  8,      PlacedAt.HeldScale, HeldLook.FirstChild, 1f,   5, "DustbinDrawingScene",       ArrangementFinish.Standard),
        new("ArrangementDressingTable", 2,      PlacedAt.OwnScale,  HeldLook.OwnSprite,  0.5f, 0, null,                        ArrangementFinish.DressingTable, SnapLowers: true),
        new("ArrangementKitchenScene",  5,      PlacedAt.HeldScale, HeldLook.OwnSprite,  1f,   6, "GarbageKitchen",            ArrangementFinish.Standard),
        new("ArrangementGarden",        3,      PlacedAt.OwnScale,  HeldLook.OwnSprite,  0.5f, 0, null,                        ArrangementFinish.Standard, SnapLowers: true),
    ];

    public static ArrangementMember Get(string className) => All.Single(m => m.ClassName == className);
}

/// <summary>An item that belongs in a place (a pillow on the bed, a cup on the shelf). A full set plays the
/// finishing effect, opens the room's next task and, in the main areas, switches on the room's litter:
/// first the box collider of each piece, then its trash behaviour.</summary>
public sealed class ArrangementItem : ItemCycle, IBehaviourFamily
{
    public ArrangementItem(ArrangementMember member) : base(member.Cycle) => Member = member;

    public ArrangementMember Member { get; }

    /// <summary>The placed scale, for the members that have their own.</summary>
    public float PlacedScaleX, PlacedScaleY;

    /// <summary>Bed room: the dustbin that the full set reveals.</summary>
    public GameObject? Dustbin;

    /// <summary>The litter of the room's trash task, switched on by the full set.</summary>
    public GameObject[] Litter = [];

    public static void Register(BehaviourCatalog catalog)
    {
        foreach (var member in ArrangementMembers.All)
            catalog.Register(member.ClassName, typeof(ArrangementItem), () => new ArrangementItem(member));
    }

    protected override Vector2 PlacedScale => Member.Placed == PlacedAt.OwnScale ? new(PlacedScaleX, PlacedScaleY) : new(HeldScaleX, HeldScaleY);

    protected override void TargetReached()
    {
        StartRoutine(NextTool());
        if (Member.Litter == 0) return;
        var litter = Litter[..Member.Litter];
        foreach (var piece in litter) piece!.Collider!.Enabled = true;
        foreach (var piece in litter) piece!.GetBehaviour(Member.LitterClass!)!.Enabled = true;
    }

    public override IEnumerator<Wait?> NextTool()
    {
        ClearCounter();
        switch (Member.Finish)
        {
            case ArrangementFinish.Standard:
                yield return Wait.ForSeconds(HandOffStep);
                FinishingEffect();
                PlaceSound!.SetActive(false);
                yield return Wait.ForSeconds(HandOffStep);
                NextObjectHandOff();
                yield return Wait.ForSeconds(1f);
                EndEffect();
                break;

            case ArrangementFinish.BedRoom:
                yield return Wait.ForSeconds(0.8f);
                Dustbin!.Sprite!.Enabled = true;
                Dustbin.GetChild(0).SetActive(false);
                FinishingEffect();
                yield return Wait.ForSeconds(HandOffStep);
                yield return Wait.ForSeconds(1f);
                EndEffect();
                break;

            case ArrangementFinish.DressingTable:
                FinishingEffect();
                yield return Wait.ForSeconds(HandOffStep);
                yield return Wait.ForSeconds(1f);
                var fx = FinishEffect!;
                fx.SetActive(false);
                NextObjectHandOff();
                fx.Get<ParticleEffect>()!.Stop();
                fx.Get<AudioSource>()!.Stop();
                GameObject.Collider?.Remove();
                break;
        }
    }
}
