using System.Numerics;
using System.Text.Json;

namespace TidyHouse.Game.Tools;

/// <summary>What the two marker-spot cleaners do differently: where the tool sits to scrub each of its five
/// spots (relative to its parent) and whether it goes away after its hand-off or stays parked.</summary>
public sealed record MarkerSpotMember(IReadOnlyList<Vector2> ScrubPoints, bool LeavesAfterHandOff);

/// <summary>The member table of the marker-spot cleaners.</summary>
public static class MarkerSpotMembers
{
    static readonly (Vector2 Cleaner, Vector2 Window)[] ScrubPoints =
    [
        // spot   MarkerSpotCleaner       MarkerSpotWindow
        /* 1 */ (new(-4.85f, -1.16f), new(0.1f, 0.09f)),
        /* 2 */ (new(-2.97f, 2.53f), new(0.49f, 1.05f)),
        /* 3 */ (new(-1.13f, -0.1f), new(0.64f, -2.19f)),
        /* 4 */ (new(3.2f, 2.39f), new(2.29f, 0.54f)),
        /* 5 */ (new(3.09f, 1.3f), new(2.05f, -0.72f)),
    ];

    /// <summary>The drawing room's cleaner leaves once it has handed over.</summary>
    public static readonly MarkerSpotMember Cleaner = new(ScrubPoints.Select(p => p.Cleaner).ToArray(), LeavesAfterHandOff: true);

    /// <summary>The window's cleaner stays parked.</summary>
    public static readonly MarkerSpotMember Window = new(ScrubPoints.Select(p => p.Window).ToArray(), LeavesAfterHandOff: false);
}

/// <summary>A cleaner for marker scribbles. It does not rub a scribble away: the moment its box touches one,
/// it hops onto that scribble's scrubbing point and is busy there, deaf to the finger, for 2 s; after
/// 0.5 s the scribble counts as scrubbed and the scrubbing effect (the tool's first child) plays for
/// 1.5 s, while the scribble fades evenly to nothing, so a child sees each one go as it is scrubbed.
/// When all five have been touched the scribbles' objects go together and, 1.5 s later, the tool sparkles,
/// parks and brings up the next task's object. The finish comes once, from whichever comes first: the next
/// drag step that finds all five scribbles touched, or the end of the scrub that counts the fifth.</summary>
public abstract class MarkerSpotTool : DragTool, IDumpable
{
    /// <summary>Spots a cleaner scrubs.</summary>
    public const int SpotCount = 5;

    /// <summary>The hop onto a scrubbing point takes this long.</summary>
    public const float HopTime = 0.5f;

    /// <summary>A touched spot is counted this long after the touch, when the effect starts.</summary>
    public const float CountAfter = 0.5f;

    /// <summary>How long the scrubbing effect plays.</summary>
    public const float ScrubTime = 1.5f;

    /// <summary>The pause between the finish and the sparkle.</summary>
    public const float BeforeHandOff = 1.5f;

    protected MarkerSpotTool(MarkerSpotMember member) => Member = member;

    public MarkerSpotMember Member { get; }

    /// <summary>The five scribbles, each with a box collider.</summary>
    public GameObject[] Spots = [];

    public override IEnumerable<GameObject?> Targets => Spots;

    /// <summary>The hint hands of the five scribbles, in the order of <see cref="Spots"/>.</summary>
    public GameObject[] Hints = [];

    /// <summary>True once the finish has run: the scribbles are gone, the hand-off is on its way, and the
    /// tool no longer follows the finger.</summary>
    public bool Finished { get; private set; }

    /// <summary>Busy scrubbing is not done: done is finished.</summary>
    public override bool JobDone => Finished;

    GameObject Spot(int i) => Spots[i - 1];

    GameObject HintHand(int i) => Hints[i - 1];

    protected override void Start()
    {
        IdlePulse();
        for (int i = 1; i <= SpotCount; i++) HintHand(i).SetActive(true);
    }

    public override void OnPress() => Settle();

    public override void OnDrag()
    {
        // busy or not is read once: two spots touched in one step both start their scrub
        if (!Stopped)
        {
            FollowPointer();
            for (int i = 1; i <= SpotCount; i++)
            {
                var spot = Spot(i);
                if (spot.Collider == null || !Touches(spot)) continue;
                if (i == 1) Trace("collision ");
                HintHand(i).SetActive(false);
                Stopped = true;
                spot.Collider.Remove();
                var point = Member.ScrubPoints[i - 1];
                Engine.Tweens.Move(GameObject, x: point.X, y: point.Y, local: true, ease: EaseType.Linear, seconds: HopTime);
                StartRoutine(ScrubOneSpot());
                StartRoutine(FadeAway(spot));
            }
        }

        // a spot's collider goes at the end of the frame, so this comes a drag step after the last touch
        for (int i = 1; i <= SpotCount; i++)
            if (Spot(i).Collider != null) return;
        Finish();
    }

    public override void OnRelease()
    {
        if (Stopped) return;
        IdlePulse();
    }

    /// <summary>The scrub of one touched spot.</summary>
    public IEnumerator<Wait?> ScrubOneSpot()
    {
        yield return Wait.ForSeconds(CountAfter);
        Count++;
        var effect = GameObject.GetChild(0);
        effect.SetActive(true);
        effect.Get<ParticleEffect>()!.Play();
        yield return Wait.ForSeconds(ScrubTime);
        effect.SetActive(false);
        effect.Get<ParticleEffect>()!.Stop();
        // a finished tool stays finished: it must not come back to a finger that is still down
        if (!Finished) Stopped = false;
        if (Count == SpotCount) Finish();
    }

    /// <summary>A touched scribble, from the moment it counts, fades evenly over the scrub (game time, so it
    /// waits while the game is paused) until it no longer shows.</summary>
    IEnumerator<Wait?> FadeAway(GameObject spot)
    {
        yield return Wait.ForSeconds(CountAfter);
        var sprite = spot.Sprite!;
        var look = sprite.Color;
        double from = Time.GameSeconds;
        float done = 0;
        while (done < 1)
        {
            yield return null;
            done = MathF.Min(1, (float)((Time.GameSeconds - from) / ScrubTime));
            sprite.Color = look with { A = look.A * (1 - done) };
        }
    }

    /// <summary>The finish, once per tool: back to scale 1, done, no more presses, the hand-off started and
    /// the five scribbles gone.</summary>
    void Finish()
    {
        if (Finished) return;
        Finished = true;
        FinishWith(NextTool());
        for (int i = 1; i <= SpotCount; i++) Spot(i).SetActive(false);
    }

    /// <summary>A pause, the sparkle and the park, then the next task's object; the cleaner then goes, the
    /// window's cleaner stays parked.</summary>
    public IEnumerator<Wait?> NextTool()
    {
        yield return Wait.ForSeconds(BeforeHandOff);
        Stopped = true;
        FinishingEffect();
        Park();
        yield return Wait.ForSeconds(HandOffStep);
        NextObjectHandOff();
        yield return Wait.ForSeconds(HandOffStep);
        if (Member.LeavesAfterHandOff) Leave();
    }

    public void WriteDump(Utf8JsonWriter json)
    {
        json.WriteBoolean("stopped", Stopped);
        json.WriteNumber("count", Count);
        json.WriteBoolean("finished", Finished);
    }
}

/// <summary>The marker-spot cleaner of the drawing room: it goes once it has handed over.</summary>
public sealed class MarkerSpotCleaner : MarkerSpotTool
{
    public MarkerSpotCleaner() : base(MarkerSpotMembers.Cleaner) { }
}

/// <summary>The marker-spot cleaner of the drawing room's window: it stays parked after its hand-off.</summary>
public sealed class MarkerSpotWindow : MarkerSpotTool
{
    public MarkerSpotWindow() : base(MarkerSpotMembers.Window) { }
}
