using System.Numerics;
using System.Text.Json;

namespace TidyHouse.Game.Tools;

/// <summary>The shower of the wash room's toilet close-up. One touch of its spot starts the rinse, which runs
/// by itself for 5.5 s: the shower moves over the toilet, the water comes on and washes the foam away one
/// bubble at a time, then the water stops, a sparkle plays, the shower drifts off and the next task's object
/// comes up. Let go before the touch, it jumps back home.</summary>
public sealed class ToiletShower : DragTool, IDumpable
{
    /// <summary>The shower pulses to this scale, a whole second each way.</summary>
    public const float PulseScale = 1.2f, PulseTime = 1f;

    /// <summary>Where the shower rinses from, relative to its parent.</summary>
    public static readonly Vector2 RinsePoint = new(0.35f, 0.88f);

    /// <summary>Both moves of the rinse take this long.</summary>
    public const float MoveTime = 1f;

    /// <summary>The rinse goes one step every half second.</summary>
    public const float RinseStep = 0.5f;

    /// <summary>The two foam groups, each with at least three children.</summary>
    public GameObject? Bubbles, MoreBubbles;

    /// <summary>The sparkle at the end of the rinse: a particle effect, already active.</summary>
    public GameObject? Sparkle;

    /// <summary>Hidden when the shower starts.</summary>
    public GameObject? Germs;

    /// <summary>The spot, with a box collider.</summary>
    public GameObject? Spot;

    public override IEnumerable<GameObject?> Targets => [Spot];

    protected override void Start()
    {
        Hint!.SetActive(true);
        Home = GameObject.Position;
        IdlePulse(PulseScale, PulseTime);
        Germs!.SetActive(false);
    }

    public override void OnPress() => Settle();

    public override void OnDrag()
    {
        if (Stopped) return;
        FollowPointer();
        var spot = Spot!;
        if (spot.Collider == null || !Touches(spot)) return;

        // the shower keeps its own collider: a later press only eases it to scale 1 again
        Hint!.SetActive(false);
        Settle();
        Stopped = true;
        spot.Collider.Remove();
        StartRoutine(NextTool());
    }

    public override void OnRelease()
    {
        if (Stopped) return;
        GameObject.Position = Home;
        IdlePulse(PulseScale, PulseTime);
    }

    /// <summary>The rinse: twelve steps half a second apart.</summary>
    public IEnumerator<Wait?> NextTool()
    {
        MoveLocal(RinsePoint.X, RinsePoint.Y);
        yield return Wait.ForSeconds(RinseStep);
        var water = GameObject.GetChild(0);
        water.SetActive(true);
        water.Get<ParticleEffect>()!.Play();
        yield return Wait.ForSeconds(RinseStep);

        foreach (var foam in new[] { Bubbles!, MoreBubbles! })
        {
            for (int i = 0; i < 3; i++)
            {
                foam.GetChild(i).SetActive(false);
                yield return Wait.ForSeconds(RinseStep);
            }
            foam.SetActive(false);
            yield return Wait.ForSeconds(RinseStep);
        }

        water.SetActive(false);
        water.Get<ParticleEffect>()!.Stop();
        Sparkle!.Get<ParticleEffect>()!.Play();
        MoveLocal(ParkX, ParkY);
        yield return Wait.ForSeconds(RinseStep);
        NextObjectHandOff();
        Leave();
    }

    void MoveLocal(float x, float y) =>
        Engine.Tweens.Move(GameObject, x: x, y: y, local: true, ease: EaseType.Linear, seconds: MoveTime);

    public void WriteDump(Utf8JsonWriter json) => json.WriteBoolean("stopped", Stopped);
}
