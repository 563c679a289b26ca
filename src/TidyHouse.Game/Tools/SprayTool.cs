
namespace TidyHouse.Game.Tools;

/// <summary>A spray bottle dragged onto its spot. As soon as its box touches the spot's box it slides into
/// its spraying position and runs <see cref="Drops"/>: it tilts, sprays, lands its drops on the surface and
/// leaves the stage, and in the last step it wakes the wiper named by <see cref="Wiper"/>. Released away
/// from the spot it jumps back home and waits again. One class serves every spray of the scenes;
/// <see cref="SprayMembers"/> says what each one does differently.</summary>
public sealed class SprayTool : DragTool, IBehaviourFamily
{
    /// <summary>Seconds between the steps of <see cref="Drops"/>, and the length of every tween in it.</summary>
    public const float StepWait = 0.5f;

    public static void Register(BehaviourCatalog catalog)
    {
        foreach (var member in SprayMembers.All)
            catalog.Register(member.ClassName, typeof(SprayTool), () => new SprayTool(member));
    }

    public SprayTool(SprayMember member) : base(member.ClassName) => Member = member;

    /// <summary>What this spray does differently from the other sprays.</summary>
    public SprayMember Member { get; }

    /// <summary>The spot to spray; carries a box collider.</summary>
    public GameObject? Spot;

    public override IEnumerable<GameObject?> Targets => [Spot];

    /// <summary>Drops that fly or are shown while spraying; the land step hides them.</summary>
    public GameObject[] FlyingDrops = [];

    /// <summary>Drops left on the surface: the land step shows them.</summary>
    public GameObject[] LandedDrops = [];

    /// <summary>The wiping tool that takes over: its box collider and wiping behaviour wait disabled.</summary>
    public GameObject? Wiper;

    /// <summary>The spray effect: a particle effect.</summary>
    public GameObject? DropParticles;

    /// <summary>The spray's local position while it sprays.</summary>
    public float SprayX, SprayY;

    GameObject? Flying(int n) => n <= FlyingDrops.Length ? FlyingDrops[n - 1] : null;

    GameObject? Landed(int n) => n <= LandedDrops.Length ? LandedDrops[n - 1] : null;

    protected override void Start()
    {
        if (Member.AtStart != SprayStart.Pulse) GameObject.AddBoxCollider();
        if (Member.AtStart == SprayStart.AddColliderShowHint) Hint!.SetActive(true);
        IdlePulse();
        Home = GameObject.Position;
    }

    public override void OnPress()
    {
        Hint!.SetActive(true);
        Settle();
    }

    public override void OnDrag()
    {
        if (Stopped) return;
        FollowPointer();
        if (Member.HidesFirstChild) GameObject.GetChild(0).SetActive(false);
        if (GameObject.Collider == null) return;
        if (!GameObject.Collider.WorldBox.Overlaps(Spot!.Collider!.WorldBox)) return;

        // on the spot: from here on the pointer no longer moves the spray
        Settle();
        Hint!.SetActive(false);
        Trace("collision ");
        GameObject.Collider.Remove();
        Engine.Tweens.Move(GameObject, x: SprayX, y: SprayY, local: true, ease: EaseType.Linear, seconds: StepWait);
        Trace("collisions  ");
        Stopped = true;
        Count++;
        StartRoutine(Drops());
    }

    public override void OnRelease()
    {
        if (Stopped) return;
        Hint!.SetActive(false);
        if (Member.Release == SprayRelease.ScaleOnce) Settle(1.2f);
        else IdlePulse();
        GameObject.Position = Home;
    }

    /// <summary>Tilts, sprays, lands the drops, leaves and wakes the wiper: the member's steps, 0.5 s apart.</summary>
    public IEnumerator<Wait?> Drops()
    {
        var steps = Member.Steps;
        for (int s = 0; s < steps.Length; s++)
        {
            if (s > 0) yield return Wait.ForSeconds(StepWait);
            foreach (var step in steps[s]) Do(step);
        }
    }

    void Do(SprayStep step)
    {
        switch (step.Kind)
        {
            case SprayStepKind.Tilt:
                Engine.Tweens.Rotate(GameObject, z: step.X, local: true, ease: EaseType.Linear, seconds: StepWait);
                break;
            case SprayStepKind.Spray:
                DropParticles!.SetActive(true);
                DropParticles.Get<ParticleEffect>()!.Play();
                break;
            case SprayStepKind.MoveDrop:
                MoveLocal(Flying(step.Drop)!, step.X, step.Y);
                break;
            case SprayStepKind.ShowAndMoveDrop:
                var drop = Flying(step.Drop)!;
                drop.SetActive(true);
                MoveLocal(drop, step.X, step.Y);
                break;
            case SprayStepKind.Land:
                for (int n = 1; n <= Member.Drops; n++) Flying(n)!.SetActive(false);
                for (int n = 1; n <= Member.Drops; n++) Landed(n)!.SetActive(true);
                break;
            case SprayStepKind.Park:
                MoveLocal(GameObject, step.X, step.Y);
                break;
            case SprayStepKind.EnableWiper:
                EnableTool(Wiper!, Member.Wiper);
                break;
            case SprayStepKind.Return:
                GameObject.Position = Home;
                break;
            case SprayStepKind.Remove:
                Remove();
                break;
            case SprayStepKind.Hide:
                GameObject.SetActive(false);
                break;
            default:
                throw new InvalidOperationException(step.ToString());
        }
    }

    void MoveLocal(GameObject target, float x, float y) =>
        Engine.Tweens.Move(target, x: x, y: y, local: true, ease: EaseType.Linear, seconds: StepWait);
}
