
namespace TidyHouse.Game.Tools;

/// <summary>A sponge, mop, web duster, wall roller or window cleaner rubbed over dirty spots until they fade
/// away. While the tool's box overlaps a spot, every drag step takes 0.025 of the spot's alpha; a spot
/// below 0.01 is clean: its hint hand goes, its box collider is removed and it is counted. When all spots
/// are clean the tool eases to its member's finish scale (1 for most, smaller for the toilet sponge), stops,
/// loses its own box collider (all but the kitchen mop, which is done at its third spot and keeps it) and
/// runs <see cref="NextTool"/>.
/// One class serves every wipe tool of the scenes; <see cref="WipeMembers"/> says what each one does
/// differently.</summary>
public sealed class WipeTool : DragTool, IBehaviourFamily
{
    /// <summary>Alpha a spot loses per overlapping drag step: 40 steps clean a spot at alpha 1.</summary>
    public const float Wipe = 0.025f;

    /// <summary>Alpha a carried child sprite (the foam on a sponge) loses per step over its spot.</summary>
    public const float ChildWipe = 0.25f;

    /// <summary>A spot whose alpha is below this is clean.</summary>
    public const float CleanBelow = 0.01f;

    public static void Register(BehaviourCatalog catalog)
    {
        foreach (var member in WipeMembers.All)
            catalog.Register(member.ClassName, typeof(WipeTool), () => new WipeTool(member));
    }

    public WipeTool(WipeMember member) : base(member.ClassName) => Member = member;

    /// <summary>What this tool does differently from the other wipe tools.</summary>
    public WipeMember Member { get; }

    /// <summary>The dirty spots, in order: each has a sprite and a box collider.</summary>
    public GameObject[] Spots = [];

    protected override bool Scrubs => true;

    public override IEnumerable<GameObject?> Targets => Spots;

    /// <summary>The hint hands, one per spot in the order of <see cref="Spots"/>: shown at start, each gone
    /// when its spot is clean.</summary>
    public GameObject[] Hints = [];

    /// <summary>Foam drawn over the spots instead of hint hands (the bedroom's sponge): it shows and goes
    /// as a hint hand would.</summary>
    public GameObject[] Foam = [];

    /// <summary>The mops' hand-off: the window close-up's button and its hint hand.</summary>
    public GameObject? WindowButton, WindowHint;

    /// <summary>Spot i, counted from 1; null when the scene gives fewer spots.</summary>
    public GameObject? Target(int i) => i <= Spots.Length ? Spots[i - 1] : null;

    /// <summary>What shows over spot i until it is clean, counted from 1: its hint hand, or its foam; null
    /// when the scene gives neither.</summary>
    public GameObject? HintHand(int i) => i <= Hints.Length ? Hints[i - 1] : i <= Foam.Length ? Foam[i - 1] : null;

    protected override void Start()
    {
        IdlePulse(Member.Scales.Pulse);
        for (int i = 1; i <= Member.HintHands; i++) HintHand(i)!.SetActive(true);
    }

    public override void OnPress()
    {
        Settle(Member.Scales.Press);
        if (Member.Orders.Children is int children) RaiseSortingOrders(children);
    }

    public override void OnDrag()
    {
        if (Stopped) return;
        FollowPointer();
        for (int i = 1; i <= Member.Targets; i++) WipeSpot(i);
        if (!Done()) return;

        if (Member.Lines.Completion is { } line) Trace(line);
        Settle(Member.Scales.Finish);
        Stopped = true;
        if (Member.Completion == WipeCompletion.Colliders) GameObject.Collider!.Remove();
        StartRoutine(NextTool());
    }

    public override void OnRelease()
    {
        if (Stopped) return;
        IdlePulse(Member.Scales.Pulse);
        if (Member.Orders.OnRelease is int order) GameObject.Sprite!.SortingOrder = order;
    }

    void WipeSpot(int i)
    {
        var spot = Target(i)!;
        if (spot.Collider == null || !Touches(spot)) return;
        if (i == 1 && Member.Lines.FirstTarget is { } touched) Trace(touched);

        // a spot turns white at the first touch, whatever its tint
        var sprite = spot.Sprite!;
        sprite.Color = new Rgba(1, 1, 1, sprite.Color.A - Wipe);
        if (Member.ChildOf(i) is int k)
        {
            // the foam on the sponge goes four times as fast, on below zero, and stays invisible
            var foam = GameObject.GetChild(k).Sprite!;
            foam.Color = new Rgba(1, 1, 1, foam.Color.A - ChildWipe);
        }
        if (sprite.Color.A >= CleanBelow) return;

        HintHand(i)!.SetActive(false);
        spot.Collider!.Remove();
        Count++;
        if (Member.Lines.BeforeCount?.GetValueOrDefault(i) is { } before) Trace(before);
        Trace(Count);
        if (Member.Lines.AfterCount?.GetValueOrDefault(i) is { } after) Trace(after);
    }

    bool Done()
    {
        if (Member.Completion == WipeCompletion.CountIsThree) return Count == 3;
        for (int i = 1; i <= Member.Targets; i++)
            if (Target(i)!.Collider != null) return false;
        return true;
    }

    /// <summary>The hand-off: the finishing effect and the park at once, then the member's further
    /// columns 0.5 s apart (next button or next object, leave).</summary>
    public IEnumerator<Wait?> NextTool()
    {
        var columns = Member.NextTool;
        for (int c = 0; c < columns.Length; c++)
        {
            if (c > 0) yield return Wait.ForSeconds(HandOffStep);
            foreach (var step in columns[c]) Do(step);
        }
    }

    void Do(WipeStep step)
    {
        switch (step.Kind)
        {
            case WipeStepKind.Effect: FinishingEffect(); break;
            case WipeStepKind.Park: Park(); break;
            case WipeStepKind.NextButton: NextButtonHandOff(step.P); break;
            case WipeStepKind.NextObject: NextObjectHandOff(); break;
            case WipeStepKind.Leave: Leave(); break;
            case WipeStepKind.WindowButton: WindowButton!.Get<Button>()!.Enabled = true; break;
            case WipeStepKind.WindowIndicator: WindowHint!.SetActive(true); break;
            case WipeStepKind.LogNextTool: Trace(HandOffLine); break;
            case WipeStepKind.Raise: GameObject.Sprite!.SortingOrder = SortingLayers.Raised; break;
            case WipeStepKind.CountToZero: Count = 0; break;
            case WipeStepKind.StoppedToFalse: Stopped = false; break;
            default: throw new InvalidOperationException(step.ToString());
        }
    }
}
