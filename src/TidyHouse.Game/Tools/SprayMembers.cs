using static TidyHouse.Game.Tools.SprayStep;

namespace TidyHouse.Game.Tools;

/// <summary>What a spray does when it starts, besides its idle pulse.</summary>
public enum SprayStart
{
    /// <summary>Only the pulse.</summary>
    Pulse,

    /// <summary>Adds its box collider first (fitted to its sprite), so it can be touched only from then on.</summary>
    AddCollider,

    /// <summary>Adds its box collider and shows its hint hand.</summary>
    AddColliderShowHint,
}

/// <summary>How a spray released away from its spot waits again.</summary>
public enum SprayRelease
{
    /// <summary>The idle pulse again.</summary>
    Pulse,

    /// <summary>One scale-to 1.2 with the tween defaults (1 s, ease-out exponential), no loop.</summary>
    ScaleOnce,
}

public enum SprayStepKind
{
    /// <summary>Rotate the spray's local z angle to A degrees.</summary>
    Tilt,
    /// <summary>Activate <c>dropParticles</c> and play its effect.</summary>
    Spray,
    /// <summary>Move drop Dn to a local point (without activating it).</summary>
    MoveDrop,
    /// <summary>Activate drop Dn, then move it.</summary>
    ShowAndMoveDrop,
    /// <summary>Deactivate the flying drops (<c>FlyingDrops</c>) and activate the landed ones (<c>LandedDrops</c>), in that order.</summary>
    Land,
    /// <summary>Move the spray itself to a local point.</summary>
    Park,
    /// <summary>Enable the box collider of <c>Wiper</c>, then its wiping behaviour.</summary>
    EnableWiper,
    /// <summary>Put the spray back at its <c>Home</c> at once.</summary>
    Return,
    /// <summary>Remove the spray's own behaviour.</summary>
    Remove,
    /// <summary>Deactivate the spray's object.</summary>
    Hide,
}

/// <summary>One operation of a step of <c>Drops</c>. Every tween in it is linear, 0.5 s and local.</summary>
public readonly record struct SprayStep(SprayStepKind Kind, int Drop = 0, float X = 0, float Y = 0)
{
    public static readonly SprayStep Spray = new(SprayStepKind.Spray);
    public static readonly SprayStep Land = new(SprayStepKind.Land);
    public static readonly SprayStep EnableWiper = new(SprayStepKind.EnableWiper);
    public static readonly SprayStep Return = new(SprayStepKind.Return);
    public static readonly SprayStep Remove = new(SprayStepKind.Remove);
    public static readonly SprayStep Hide = new(SprayStepKind.Hide);
    public static SprayStep Tilt(float angle) => new(SprayStepKind.Tilt, X: angle);
    public static SprayStep MoveD(int drop, float x, float y) => new(SprayStepKind.MoveDrop, drop, x, y);
    public static SprayStep ShowAndMoveD(int drop, float x, float y) => new(SprayStepKind.ShowAndMoveDrop, drop, x, y);
    public static SprayStep ParkAt(float x, float y) => new(SprayStepKind.Park, X: x, Y: y);

    /// <summary>A step that only waits.</summary>
    public static readonly SprayStep[] Nothing = [];

    public override string ToString() => Kind switch
    {
        SprayStepKind.Tilt => $"Tilt({X})",
        SprayStepKind.MoveDrop or SprayStepKind.ShowAndMoveDrop => $"{Kind}(D{Drop}, {X}, {Y})",
        SprayStepKind.Park => $"Park({X}, {Y})",
        _ => Kind.ToString(),
    };
}

/// <summary>One spray of the scenes.</summary>
/// <param name="ClassName">the scene class name</param>
/// <param name="Drops">drops of each kind: the first this many of <c>FlyingDrops</c> fly, as many of <c>LandedDrops</c> are left on the surface</param>
/// <param name="Wiper">the class name of the wiping behaviour it enables on <c>Wiper</c></param>
/// <param name="AtStart">what it does at start besides the pulse</param>
/// <param name="Release">how it waits again after a release away from its spot</param>
/// <param name="HidesFirstChild">whether drag steps deactivate its first child (the cap)</param>
/// <param name="Steps">the steps of <c>Drops</c>, 0.5 s apart, the first at once</param>
public sealed record SprayMember(
    string ClassName,
    int Drops,
    string Wiper,
    SprayStart AtStart,
    SprayRelease Release,
    bool HidesFirstChild,
    SprayStep[][] Steps)
{
    /// <summary>Seconds from the start of <c>Drops</c> to its last step.</summary>
    public float Seconds => (Steps.Length - 1) * SprayTool.StepWait;
}

/// <summary>The ten sprays: one per area that is sprayed before it is wiped.</summary>
public static class SprayMembers
{
    const SprayStart Pulse = SprayStart.Pulse;
    const SprayRelease Pulses = SprayRelease.Pulse;

    public static IReadOnlyList<SprayMember> All { get; } =
    [
        //  class                  n  wiping behaviour on Wiper      at start                          release                  hides cap
        //      Drops: its steps, 0.5 s apart, the first at once
        new("SprayWashRoom",       5, "SpongeForWashRoom",            Pulse,                            Pulses,                  false,
            [[Tilt(-27)], [Spray, Land], Nothing, [EnableWiper, Return, Remove, Hide]]),
        new("SprayBedRoom",        5, "SpongeCleaningBedRoom",        Pulse,                            Pulses,                  true,
            [[Spray, Tilt(0)], [MoveD(4, 0.588f, 0.428f), ShowAndMoveD(5, 0.722f, 0.301f)], [Land], Nothing, [EnableWiper, Return, Remove, Hide]]),
        new("SprayDressingMini",   5, "SpongeDressingMini",           Pulse,                            Pulses,                  true,
            [[Spray, Tilt(0)], Nothing, Nothing, [EnableWiper, Return, Remove, Hide]]),
        new("SprayKitchen",        5, "SpongeCleaningKitchen",        Pulse,                            Pulses,                  true,
            [Nothing, [Spray], [ParkAt(-10.03f, 1.3f)], [EnableWiper, Remove]]),
        new("SprayToiletMini",     5, "SpongeToiletMini",             Pulse,                            SprayRelease.ScaleOnce,  false,
            [[Tilt(10)], [Spray], [MoveD(4, 1.76f, -0.8f)], [Land], [EnableWiper, Return, Remove, Hide]]),
        new("PlateSpray",          2, "PlateSponge",                  SprayStart.AddCollider,           Pulses,                  true,
            [[Tilt(-24)], [Spray], [ParkAt(-5.28f, -0.36f)], [Hide, EnableWiper]]),
        new("SprayStove",          2, "SpongeCleaningStove",          SprayStart.AddColliderShowHint,   Pulses,                  true,
            [[Tilt(-27)], [Spray, ShowAndMoveD(1, 0.72f, 0.523f)], [ShowAndMoveD(2, 0.88f, 0.37f)], [Land], [ParkAt(-5.28f, -0.36f)], [Hide, EnableWiper]]),
        new("SprayWallDrawing",    5, "CleaningWallDustDrawingScene", Pulse,                            Pulses,                  true,
            [Nothing, [Spray, Land], [ParkAt(-5.256f, 0.365f), Tilt(0)], [EnableWiper, Remove, Hide]]),
        new("SprayWindowDrawing",  5, "SpongeWindowDrawing",          Pulse,                            Pulses,                  true,
            [Nothing, [Spray], [ParkAt(-10.03f, 1.3f)], [EnableWiper, Remove]]),
        new("SprayGarden",         5, "WiperGarden",                  Pulse,                            Pulses,                  false,
            [[Tilt(-27)], [Spray, Land], Nothing, [EnableWiper, Return, Remove, Hide]]),
    ];

    static readonly Dictionary<string, SprayMember> byName = All.ToDictionary(m => m.ClassName, StringComparer.Ordinal);

    public static SprayMember Get(string className) =>
        byName.TryGetValue(className, out var m) ? m : throw new KeyNotFoundException($"no spray \"{className}\"");
}
