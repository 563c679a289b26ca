using System.Numerics;

namespace TidyHouse.Bench;

/// <summary>A cleaning tool held under a finger. The game has only one pointer, so each tool moves its
/// own screen point along a slow figure and does, once per frame, what a drag step of a real tool does:
/// turn the screen point into a world point, move there, and rub every spot it covers. A covered spot
/// loses 0.025 of alpha per step; one rubbed clean comes back at full alpha so that the load stays the
/// same frame after frame.</summary>
public sealed class HeldTool : Behaviour
{
    public const float AlphaPerStep = 0.025f;

    readonly GameObject[] targets;
    readonly Vector2 centre;
    readonly Vector2 reach;
    readonly Vector2 speed;
    readonly float phase;
    BoxCollider ownCollider = null!;

    public HeldTool(GameObject[] targets, Vector2 centre, Vector2 reach, Vector2 speed, float phase)
    {
        this.targets = targets;
        this.centre = centre;
        this.reach = reach;
        this.speed = speed;
        this.phase = phase;
    }

    /// <summary>Target tests that found an overlap, since the start.</summary>
    public long Rubs { get; private set; }

    public IReadOnlyList<GameObject> Targets => targets;

    protected override void Start() => ownCollider = GameObject.Collider!;

    protected override void Update()
    {
        float t = (float)Time.GameSeconds;
        var screen = new Vector3(
            centre.X + reach.X * MathF.Sin(speed.X * t + phase),
            centre.Y + reach.Y * MathF.Sin(speed.Y * t + 2 * phase),
            10);
        var world = Camera.ScreenToWorld(screen);
        GameObject.Position = new Vector3(world.X, world.Y, 0);

        var box = ownCollider.WorldBox;
        foreach (var target in targets)
        {
            var collider = target.Collider;
            if (collider == null || collider.IsRemoved) continue;
            if (!box.Overlaps(collider.WorldBox)) continue;
            var sprite = target.Sprite;
            if (sprite == null) continue;
            float a = sprite.Color.A - AlphaPerStep;
            sprite.Color = sprite.Color.WithAlpha(a <= 0 ? 1 : a);
            Rubs++;
        }
    }
}

/// <summary>A small piece of scenery that blinks on its own: a routine that loops for ever, waiting a
/// tenth of a second between blinks, the way the game's idle animations are written.</summary>
public sealed class Blinker : Behaviour
{
    public long Blinks { get; private set; }

    protected override void Start() => StartRoutine(Blink());

    IEnumerator<Wait?> Blink()
    {
        var sprite = GameObject.Sprite!;
        while (true)
        {
            sprite.Color = sprite.Color.WithAlpha(sprite.Color.A >= 1 ? 0.6f : 1f);
            Blinks++;
            yield return Wait.ForSeconds(0.1f);
        }
    }
}
