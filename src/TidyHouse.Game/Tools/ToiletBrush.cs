using System.Text.Json;

namespace TidyHouse.Game.Tools;

/// <summary>The toilet brush of the wash room's toilet close-up. Each of its four spots foams up the first
/// time the brush touches it (the foam sprite, then its first three children) and is done for good; when no
/// spot is left the brush shrinks, parks, and hands over to the next tool's button. It stays where it is
/// let go.</summary>
public sealed class ToiletBrush : DragTool, IDumpable
{
    /// <summary>The brush pulses between its resting scale and this.</summary>
    public const float PulseScale = 0.9f;

    /// <summary>The scale the brush eases to while held and when it is done.</summary>
    public const float HeldScale = 0.7f;

    /// <summary>How far the next tool's button pulses.</summary>
    public const float NextButtonPulse = 1.12f;

    /// <summary>The four spots, each with a box collider.</summary>
    public GameObject[] Spots = [];

    public override IEnumerable<GameObject?> Targets => Spots;

    /// <summary>The foam: its sprite starts disabled and its first three children inactive.</summary>
    public GameObject? Bubbles;

    GameObject Spot(int i) => Spots[i - 1];

    protected override void Start()
    {
        IdlePulse(PulseScale);
        Hint!.SetActive(true);
    }

    // the hint hand stays up while the brush is held; only the finish takes it away
    public override void OnPress() => Settle(HeldScale);

    public override void OnDrag()
    {
        if (Stopped) return;
        FollowPointer();
        for (int i = 1; i <= 4; i++)
        {
            var spot = Spot(i);
            if (spot.Collider == null || !Touches(spot)) continue;
            Foam(i);
            spot.Collider.Remove();
        }

        // a collider removed in this step still counts until the frame ends, so the brush finishes one
        // drag step after its last spot
        for (int i = 1; i <= 4; i++)
            if (Spot(i).Collider != null) return;
        Trace("destroy");
        Hint!.SetActive(false);
        Settle(HeldScale);
        Stopped = true;
        GameObject.Collider!.Remove();
        StartRoutine(NextTool());
    }

    public override void OnRelease()
    {
        if (Stopped) return;
        IdlePulse(PulseScale);
    }

    void Foam(int spot)
    {
        var foam = Bubbles!;
        if (spot == 1) foam.Sprite!.Enabled = true;
        else foam.GetChild(spot - 2).SetActive(true);
    }

    /// <summary>Half a second to admire the foam, then the sparkle and the park, then the next button.</summary>
    public IEnumerator<Wait?> NextTool()
    {
        yield return Wait.ForSeconds(HandOffStep);
        FinishingEffect();
        Trace(HandOffLine);
        Park();
        yield return Wait.ForSeconds(HandOffStep);
        NextButtonHandOff(NextButtonPulse);
        Leave();
    }

    public void WriteDump(Utf8JsonWriter json) => json.WriteBoolean("stopped", Stopped);
}
