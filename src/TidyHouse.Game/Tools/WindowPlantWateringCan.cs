using System.Text.Json;

namespace TidyHouse.Game.Tools;

/// <summary>The watering can of the drawing room's window close-up. Held over one of its two spots it pours:
/// every drag step takes 0.025 of the spot's alpha and keeps the water running, so a spot at alpha 1 is
/// done after 40 steps. Each finished spot is counted at once and stops the water 1.5 s later; the run that
/// then finds both spots counted sends the can off to the left and, half a second later, brings up the
/// next task's object. The can has no press or release of its own: it keeps its size and stays where it is
/// let go. The count of finished spots is the room's; entering the room starts it from 0.</summary>
public sealed class WindowPlantWateringCan : DragTool, IDumpable
{
    /// <summary>Alpha a spot loses per watering step.</summary>
    public const float Pour = 0.025f;

    /// <summary>A spot whose alpha is below this is watered.</summary>
    public const float DoneBelow = 0.01f;

    /// <summary>How long the water keeps running after a spot is done.</summary>
    public const float Trickle = 1.5f;

    /// <summary>Where the finished can goes, relative to its parent: off the left of the view.</summary>
    public const float AwayX = -10, AwayY = 0;

    /// <summary>Spots finished since the last completion or the room's entry, for every can of the room
    /// (<see cref="RoomCounts.WateredSpots"/>).</summary>
    int Watered
    {
        get => GameRun.Of(Engine).Room.WateredSpots;
        set => GameRun.Of(Engine).Room.WateredSpots = value;
    }

    /// <summary>The two spots, the dry soil and the wilted leaves, each with a sprite at alpha 1 and a box collider.</summary>
    public GameObject? DrySoil, WiltedLeaves;

    public override IEnumerable<GameObject?> Targets => [DrySoil, WiltedLeaves];

    /// <summary>The hint hand of the leaves (the soil has <see cref="DragTool.Hint"/>).</summary>
    public GameObject? LeavesHint;

    // Set once the can has gone off: a water run that ends after that must not hand the can back to the
    // finger (the second of two spots finished close together ends its run after the completion).
    bool gone;

    protected override void Start()
    {
        Hint!.SetActive(true);
        LeavesHint!.SetActive(true);
    }

    public override void OnPress() { }

    public override void OnRelease() { }

    public override void OnDrag()
    {
        if (Stopped) return;
        FollowPointer();

        var first = DrySoil!;
        if (first.Collider != null && Touches(first))
        {
            Trace("collision ");
            if (Water(first))
            {
                Hint!.SetActive(false);
                first.Collider.Remove();
                StartRoutine(SpotWatered());
            }
        }

        var second = WiltedLeaves!;
        if (second.Collider == null || !Touches(second)) return;
        if (!Water(second)) return;
        LeavesHint!.SetActive(false);
        second.Collider.Remove();
        Trace(Watered);
        StartRoutine(SpotWatered());
    }

    /// <summary>One watering step on a spot: it turns white and loses alpha, and the water keeps running.
    /// True when the spot is done.</summary>
    bool Water(GameObject spot)
    {
        var sprite = spot.Sprite!;
        sprite.Color = new Rgba(1, 1, 1, sprite.Color.A - Pour);
        GameObject.GetChild(0).Get<ParticleEffect>()!.Play();
        return sprite.Color.A < DoneBelow;
    }

    /// <summary>A finished spot: counted at once, the water stops 1.5 s later, and the run that finds both
    /// spots counted then finishes the can.</summary>
    public IEnumerator<Wait?> SpotWatered()
    {
        Watered++;
        Trace(Watered);
        yield return Wait.ForSeconds(Trickle);
        GameObject.GetChild(0).Get<ParticleEffect>()!.Stop();
        if (!gone) Stopped = false;
        // a count carried over from an earlier visit can pass 2 before any run ends: finish all the same
        if (Watered >= 2) StartRoutine(NextSccript());
    }

    /// <summary>The completion: the count starts over, the sparkle plays and the can slides away; half a
    /// second later the next task's object comes up.</summary>
    public IEnumerator<Wait?> NextSccript()
    {
        Watered = 0;
        Stopped = true;
        gone = true;
        FinishEffect!.Get<ParticleEffect>()!.Play();
        Engine.Tweens.Move(GameObject, x: AwayX, y: AwayY, local: true, ease: EaseType.Linear, seconds: HandOffStep);
        yield return Wait.ForSeconds(HandOffStep);
        NextObjectHandOff();
    }

    public void WriteDump(Utf8JsonWriter json)
    {
        json.WriteBoolean("stopped", Stopped);
        json.WriteNumber("count", Watered);
    }
}
