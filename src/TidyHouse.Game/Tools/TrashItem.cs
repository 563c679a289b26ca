using System.Numerics;
using static TidyHouse.Game.Tools.ReleaseStep;

namespace TidyHouse.Game.Tools;

/// <summary>What a full bin does.</summary>
public enum TrashFinish
{
    /// <summary>Sparkles, then enables and pulses the next tool's button.</summary>
    Button,
    /// <summary>Sparkles, then switches on two objects (<c>NextTask</c>, <c>SecondTask</c>).</summary>
    Activation,
    /// <summary>The count check has already enabled and pulsed the next button; then it sparkles.</summary>
    EarlyButton,
}

/// <summary>The scale a piece takes in the bin.</summary>
public enum BinScale
{
    /// <summary>The held scale (<c>HeldScaleX</c>, <c>HeldScaleY</c>).</summary>
    HeldScale,
    /// <summary>Its own bin scale (<c>BinScaleX</c>, <c>BinScaleY</c>).</summary>
    OwnBinScale,
}

/// <summary>One set of litter to throw away.</summary>
/// <param name="ClassName">the scene class</param>
/// <param name="Target">pieces in a full set</param>
/// <param name="PressOrder">sorting order of a held piece</param>
/// <param name="Unplaced">release steps of a piece let go outside the bin, after its return home</param>
/// <param name="Always">release steps in every case</param>
/// <param name="WaitSeconds">seconds of <c>CleanUpAfterDrop</c></param>
/// <param name="WaitRests">whether <c>CleanUpAfterDrop</c> puts the piece back to <see cref="SortingLayers.Resting"/></param>
/// <param name="Pulse">the next button's pulse scale (none for a set that switches objects on)</param>
/// <param name="Finish">the completion sequence</param>
/// <param name="EffectSilences">the completion switches the drop sound off when the effect starts</param>
/// <param name="PlaceInWorld">the point in the bin is a world point</param>
/// <param name="InBin">the scale in the bin</param>
public sealed record TrashMember(
    string ClassName, int Target, int PressOrder, ReleaseStep[] Unplaced, ReleaseStep[] Always,
    float WaitSeconds, bool WaitRests, float? Pulse, TrashFinish Finish, bool EffectSilences,
    bool PlaceInWorld = false, BinScale InBin = BinScale.HeldScale)
{
    /// <summary>The item cycle of this member.</summary>
    public ItemSettings Cycle { get; } = new(
        ClassName, Target, PressOrder,
        CarriedLook: false,
        SnapLowers: true,
        PlaceInWorld: PlaceInWorld,
        Unplaced: Unplaced,
        Always: Always,
        WaitDelay: WaitSeconds,
        WaitLowers: WaitRests ? WaitLowers.OwnSprite : WaitLowers.Nothing);
}

/// <summary>The sets of litter that a child throws into a bin, one scene class per set.</summary>
public static class TrashMembers
{
    const int Held = SortingLayers.Held, Raised = SortingLayers.Raised, HeldLow = SortingLayers.HeldLow;

    public static readonly IReadOnlyList<TrashMember> All =
    [
        //   class                        target press  let go unplaced                         in every case                wait  rests   pulse  finish                   effect silences
        new("DustbinBedRoom",             5,     Held,   [],                                     [HideHint, StartWait],  0.5f, true,   0.7f,  TrashFinish.Button,      false),
        new("TrashWashRoomScene",         5,     Held,   [LowerToRest, HideHint],          [StartWait],                 0.5f, true,   0.6f,  TrashFinish.Button,      false),
        new("GarbageKitchen",             6,     Held,   [],                                     [HideHint, StartWait],  1f,   true,   0.6f,  TrashFinish.Button,      true),
        new("TrashItemsStove",            5,     Held,   [],                                     [HideHint, StartWait],  1f,   true,   null,  TrashFinish.Activation,  true,
            PlaceInWorld: true, InBin: BinScale.OwnBinScale),
        new("DustbinDrawingScene",        5,     Raised, [HideFirstChild],                       [HideHint, LowerToRest], 0.5f, false, 0.7f, TrashFinish.EarlyButton, true),
        new("TrashItemsDressingTable",    3,     HeldLow, [LogInSide, LowerToRest, HideHint], [LogOutSide],              0.5f, false,  0.6f,  TrashFinish.EarlyButton, true),
    ];

    public static TrashMember Get(string className) => All.Single(m => m.ClassName == className);
}

/// <summary>A piece of litter (a paper ball, a banana peel) that drops into the bin as soon as its box
/// touches the bin's box. A full bin sparkles and hands over to the next task.</summary>
public sealed class TrashItem : ItemCycle, IBehaviourFamily
{
    public TrashItem(TrashMember member) : base(member.Cycle) => Member = member;

    public TrashMember Member { get; }

    /// <summary>The stove's scale in the bin.</summary>
    public float BinScaleX, BinScaleY;

    /// <summary>The stove's second object to switch on at the end.</summary>
    public GameObject? SecondTask;

    public static void Register(BehaviourCatalog catalog)
    {
        foreach (var member in TrashMembers.All)
            catalog.Register(member.ClassName, typeof(TrashItem), () => new TrashItem(member));
    }

    protected override Vector2 PlacedScale => Member.InBin == BinScale.OwnBinScale ? new(BinScaleX, BinScaleY) : new(HeldScaleX, HeldScaleY);

    protected override void TargetReached()
    {
        if (Member.Finish == TrashFinish.EarlyButton)
        {
            Trace("update");
            NextButtonHandOff(Member.Pulse!.Value);
        }
        StartRoutine(NextTool());
    }

    public override IEnumerator<Wait?> NextTool()
    {
        ClearCounter();
        yield return Wait.ForSeconds(HandOffStep);
        FinishingEffect();
        if (Member.EffectSilences) PlaceSound!.SetActive(false);
        switch (Member.Finish)
        {
            case TrashFinish.Button:
                yield return Wait.ForSeconds(HandOffStep);
                NextButtonHandOff(Member.Pulse!.Value);
                break;
            case TrashFinish.Activation:
                yield return Wait.ForSeconds(HandOffStep);
                NextTask!.SetActive(true);
                SecondTask!.SetActive(true);
                break;
            case TrashFinish.EarlyButton:
                Trace("next");
                break;
        }
        yield return Wait.ForSeconds(1f);
        EndEffect();
    }
}
