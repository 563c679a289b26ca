using static TidyHouse.Game.Tools.WipeStep;

namespace TidyHouse.Game.Tools;

/// <summary>How a wipe tool knows it is done.</summary>
public enum WipeCompletion
{
    /// <summary>Every target's box collider is gone. A collider removed in a drag step is still there until
    /// the end of that frame, so the tool completes one drag step after its last target fades out.</summary>
    Colliders,

    /// <summary>Three targets have been counted: the tool completes in the very step of the third.</summary>
    CountIsThree,
}

/// <summary>The sorting orders a wipe tool takes when pressed: its own sprite to <see cref="SortingLayers.Raised"/>
/// and the sprites of its first <see cref="Children"/> children to <see cref="SortingLayers.RaisedChild"/>
/// (null: nothing raised at all), and, for one tool, the order
/// its own sprite goes back to on release.</summary>
public sealed record WipeOrders(int? Children, int? OnRelease = null)
{
    public static readonly WipeOrders None = new(Children: null);
    public static readonly WipeOrders Own = new(Children: 0);
    public static WipeOrders OwnAndChildren(int children) => new(children);
    public static WipeOrders OwnBackTo(int onRelease) => new(0, onRelease);
}

/// <summary>The diagnostic lines of a wipe tool: one when target 1 is touched, the count when a target is
/// clean (with an extra line before or after it for some targets), one at the completion.</summary>
public sealed record WipeLines(
    string? FirstTarget,
    string? Completion,
    IReadOnlyDictionary<int, string>? BeforeCount = null,
    IReadOnlyDictionary<int, string>? AfterCount = null)
{
    /// <summary>"collision ", the count, "destroy".</summary>
    public static readonly WipeLines Sponge = new("collision ", "destroy");

    /// <summary>"collision ", the count.</summary>
    public static readonly WipeLines Plain = new("collision ", null);

    /// <summary>"collision ", the count, and "tea time " when target 3 is clean.</summary>
    public static readonly WipeLines TeaTime = new("collision ", null, AfterCount: new Dictionary<int, string> { [3] = "tea time " });

    /// <summary>The line of the kitchen mop once its three spots are clean.</summary>
    public const string AllCleanLine = "every spot clean";

    /// <summary>"collision 1 " … "collision 3 " as each target is clean, the count, <see cref="AllCleanLine"/>.</summary>
    public static readonly WipeLines MopKitchen = new(null, AllCleanLine, BeforeCount: new Dictionary<int, string>
    {
        [1] = "collision 1 ",
        [2] = "collision 2 ",
        [3] = "collision 3 ",
    });
}

public enum WipeStepKind
{
    /// <summary>Activate <c>FinishEffect</c>, play its effect and its sound.</summary>
    Effect,
    /// <summary>Move to (<c>ParkX</c>, <c>ParkY</c>), local, linear, 0.5 s.</summary>
    Park,
    /// <summary>Enable the button of <c>NextTask</c> and pulse it to p.</summary>
    NextButton,
    /// <summary>Activate <c>NextTask</c>.</summary>
    NextObject,
    /// <summary>Deactivate the tool's own object, which ends its routines.</summary>
    Leave,
    /// <summary>Enable the button of <c>WindowButton</c> (no pulse).</summary>
    WindowButton,
    /// <summary>Activate <c>WindowHint</c>.</summary>
    WindowIndicator,
    /// <summary>Write <see cref="DragTool.HandOffLine"/>.</summary>
    LogNextTool,
    /// <summary>Own sprite to <see cref="SortingLayers.Raised"/>.</summary>
    Raise,
    /// <summary><c>count</c> = 0.</summary>
    CountToZero,
    /// <summary><c>Stopped</c> = false.</summary>
    StoppedToFalse,
}

/// <summary>One block of a wipe tool's hand-off routine; <see cref="P"/> is the next-button pulse scale.</summary>
public readonly record struct WipeStep(WipeStepKind Kind, float P = 0)
{
    public static readonly WipeStep Effect = new(WipeStepKind.Effect);
    public static readonly WipeStep Park = new(WipeStepKind.Park);
    public static readonly WipeStep NextObject = new(WipeStepKind.NextObject);
    public static readonly WipeStep Leave = new(WipeStepKind.Leave);
    public static readonly WipeStep WindowButton = new(WipeStepKind.WindowButton);
    public static readonly WipeStep WindowIndicator = new(WipeStepKind.WindowIndicator);
    public static readonly WipeStep LogNextTool = new(WipeStepKind.LogNextTool);
    public static readonly WipeStep Raise = new(WipeStepKind.Raise);
    public static readonly WipeStep CountToZero = new(WipeStepKind.CountToZero);
    public static readonly WipeStep StoppedToFalse = new(WipeStepKind.StoppedToFalse);
    public static WipeStep NextButton(float p) => new(WipeStepKind.NextButton, p);

    public override string ToString() => Kind == WipeStepKind.NextButton ? $"NextButton({P})" : Kind.ToString();
}

/// <summary>One wipe tool of the scenes: what it has and what it does differently from the others.</summary>
/// <param name="ClassName">the scene class name</param>
/// <param name="Targets">how many spots it wipes: the first this many of its <c>Spots</c></param>
/// <param name="HintHands">hint hands (or foam) shown at start: those of spots 1 to this</param>
/// <param name="ChildFades">which child sprite fades with which target, written "target→child ..."</param>
/// <param name="Orders">sorting orders raised on press (and set on release)</param>
/// <param name="Scales">the idle pulse, press settle and finish scales</param>
/// <param name="Completion">how the tool knows it is done</param>
/// <param name="Lines">its diagnostic lines</param>
/// <param name="NextTool">the hand-off routine: columns 0.5 s apart, the first at once</param>
/// <param name="EnabledBy">the spray that enables it, or null when its object's activation does</param>
public sealed record WipeMember(
    string ClassName,
    int Targets,
    int HintHands,
    string ChildFades,
    WipeOrders Orders,
    (float Pulse, float Press, float Finish) Scales,
    WipeCompletion Completion,
    WipeLines Lines,
    WipeStep[][] NextTool,
    string? EnabledBy)
{
    /// <summary>The most spots a wipe tool of the scenes has (the wash room's sponge).</summary>
    public const int MaxTargets = 14;

    readonly int?[] childOf = ParseFades(ClassName, Targets, ChildFades);

    /// <summary>The child index that fades along with target i (1-based), if any.</summary>
    public int? ChildOf(int target) => childOf[target];

    /// <summary>The targets that carry a child fade, with their child, in target order.</summary>
    public IEnumerable<(int Target, int Child)> Fades =>
        Enumerable.Range(1, Targets).Where(i => childOf[i] != null).Select(i => (i, childOf[i]!.Value));

    /// <summary>The sponge-type tools are those whose child sprites fade while they wipe.</summary>
    public bool IsSponge => Fades.Any();

    static int?[] ParseFades(string className, int targets, string fades)
    {
        if (targets < 1 || targets > MaxTargets) throw new ArgumentException($"{className}: {targets} targets");
        var map = new int?[targets + 1];
        foreach (var pair in fades.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split('→');
            if (parts.Length != 2 || !int.TryParse(parts[0], out int t) || !int.TryParse(parts[1], out int c)
                || t < 1 || t > targets || c < 0 || map[t] != null)
                throw new ArgumentException($"{className}: bad child fade \"{pair}\"");
            map[t] = c;
        }
        return map;
    }
}

/// <summary>The eighteen wipe tools: sponges, a web duster, wall cleaners, two mops, and the garden's broom,
/// scrub brush, watering can and window wiper.</summary>
public static class WipeMembers
{
    static readonly WipeOrders None = WipeOrders.None, Own = WipeOrders.Own;
    static WipeOrders OwnAndChildren(int n) => WipeOrders.OwnAndChildren(n);
    static WipeOrders OwnBackTo(int order) => WipeOrders.OwnBackTo(order);
    static readonly (float, float, float) Usual = (1.2f, 1f, 1f);
    const WipeCompletion Colliders = WipeCompletion.Colliders, CountIsThree = WipeCompletion.CountIsThree;
    static readonly WipeLines Sponge = WipeLines.Sponge, Plain = WipeLines.Plain, TeaTime = WipeLines.TeaTime, MopKitchen = WipeLines.MopKitchen;

    /// <summary>Per tool: its targets (tgt) and the hint hands shown at start (hnd, those of targets 1 to hnd),
    /// the foam child each target fades, the sorting orders a press raises, its scales, completion, diagnostic
    /// lines, hand-off columns and the spray that wakes it.</summary>
    public static IReadOnlyList<WipeMember> All { get; } =
    [
        //  class                           tgt hnd child fades (target→child)     press orders       pulse/press/finish  completion    lines       NextTool: at once, after 0.5 s, after 1 s                                    enabled by
        new("SpongeCleaningBedRoom",        5,  5,  "1→0 2→1 3→2 4→3 5→4",         OwnAndChildren(5), Usual,              Colliders,    Sponge,     [[Effect, Park], [NextButton(0.7f), Leave]],                                 "SprayBedRoom"),
        new("SpongeCleaningKitchen",        5,  5,  "1→0 2→1 3→2 4→3 5→4",         OwnAndChildren(5), Usual,              Colliders,    Sponge,     [[Effect, Park], [NextButton(0.6f)]],                                        "SprayKitchen"),
        new("SpongeCleaningStove",          7,  7,  "1→0 4→1",                     OwnAndChildren(2), Usual,              Colliders,    Sponge,     [[Effect, Park], [NextObject, Leave]],                                       "SprayStove"),
        new("SpongeDressingMini",           10, 10, "1→0 2→1 3→2 6→3 9→4",         OwnAndChildren(5), Usual,              Colliders,    Sponge,     [[Effect, Park], [NextButton(0.6f), Leave]],                                 "SprayDressingMini"),
        new("SpongeForWashRoom",            14, 14, "3→2 6→3 9→4 13→0 14→1",       OwnAndChildren(5), Usual,              Colliders,    Sponge,     [[Effect, LogNextTool, Park], [NextButton(0.6f), Leave]],                    "SprayWashRoom"),
        new("SpongeKitchenMini",            7,  5,  "1→0 2→1 3→2 4→3 5→4 6→4 7→4", OwnAndChildren(5), Usual,              Colliders,    Sponge,     [[Effect, Park], [NextObject, Leave]],                                       null),
        new("SpongeToiletMini",             10, 10, "1→0 2→1 3→2 4→2 6→3 9→4",     OwnAndChildren(5), (0.9f, 0.7f, 0.7f), Colliders,    Sponge,     [[Effect, LogNextTool, Park], [NextButton(1.12f), Leave]],                   "SprayToiletMini"),
        new("SpongeWindowDrawing",          4,  4,  "1→0 2→1 3→2 4→3",             None,              Usual,              Colliders,    Sponge,     [[Effect, Park], [NextButton(0.9f)]],                                        "SprayWindowDrawing"),
        new("CleaningWallDustDrawingScene", 5,  5,  "1→0 2→1 3→2 4→3 5→4",         None,              Usual,              Colliders,    Sponge,     [[Effect, Park], [NextButton(0.7f)], [Leave]],                               "SprayWallDrawing"),
        new("WallCleanerWindow",            5,  5,  "",                            None,              Usual,              Colliders,    Plain,      [[Effect, Park], [NextButton(0.8f)]],                                        null),
        new("WebCleanerDrawingScene",       5,  5,  "",                            OwnBackTo(SortingLayers.Resting),      Usual,              Colliders,    Plain,      [[Raise, Effect, Park], [NextButton(0.7f), Leave]],                        null),
        new("WallColorDrawingScene",        5,  5,  "",                            None,              Usual,              Colliders,    Plain,      [[Effect, Park], [NextButton(0.7f)], [Leave]],                               null),
        new("MopDrawingScene",              3,  3,  "",                            None,              Usual,              Colliders,    TeaTime,    [[Effect, Park], [WindowButton, WindowIndicator], [Leave]],                  null),
        new("MopKitchen",                   3,  3,  "",                            Own,               Usual,              CountIsThree, MopKitchen, [[CountToZero, Effect, WindowButton, WindowIndicator, StoppedToFalse, Leave]], null),
        new("BroomGarden",                  5,  5,  "",                            Own,               Usual,              Colliders,    Plain,      [[Effect, Park], [NextButton(0.7f), Leave]],                                 null),
        new("ScrubBrushGarden",             3,  3,  "",                            Own,               Usual,              Colliders,    Plain,      [[Effect, Park], [NextButton(0.7f), Leave]],                                 null),
        new("WateringCanGarden",            3,  3,  "",                            Own,               Usual,              Colliders,    Plain,      [[Effect, Park], [NextButton(0.7f), Leave]],                                 null),
        new("WiperGarden",                  5,  5,  "",                            Own,               Usual,              Colliders,    Plain,      [[Effect, Park], [NextObject, Leave]],                                       "SprayGarden"),
    ];

    static readonly Dictionary<string, WipeMember> byName = All.ToDictionary(m => m.ClassName, StringComparer.Ordinal);

    public static WipeMember Get(string className) =>
        byName.TryGetValue(className, out var m) ? m : throw new KeyNotFoundException($"no wipe tool \"{className}\"");
}
