using System.Text.Json;

namespace TidyHouse.Game.Tools;

/// <summary>The sponge of the kitchen's sink close-up. Every drag step over its spot rubs up foam: both foam
/// sprites gain 0.025 of alpha while the sponge's own two soapy children lose 0.25. When both foam sprites are
/// past fully opaque the sponge is done: the spot's dirt goes, the sponge parks and leaves, and the next
/// tool's button comes up with its hint hand. The sink spray switches the sponge's collider on, so it
/// pulses (and shows its hint) before it can be pressed.</summary>
public sealed class PlateSponge : DragTool, IDumpable
{
    /// <summary>Alpha each foam sprite gains per rub.</summary>
    public const float FoamPerRub = 0.025f;

    /// <summary>Alpha each soapy child of the sponge loses per rub.</summary>
    public const float SoapPerRub = 0.25f;

    /// <summary>The spot: a box collider and two children that go when the sponge is done.</summary>
    public GameObject? Spot;

    protected override bool Scrubs => true;

    public override IEnumerable<GameObject?> Targets => [Spot];

    /// <summary>The two foam sprites that grow while rubbing.</summary>
    public GameObject? Bubbles, MoreBubbles;

    /// <summary>The hint hand of the next button, shown at the end.</summary>
    public GameObject? NextButtonHint;

    protected override void Start()
    {
        IdlePulse();
        Hint!.SetActive(true);
    }

    public override void OnPress()
    {
        Settle();
        RaiseSortingOrders(2);
    }

    public override void OnDrag()
    {
        if (Stopped) return;
        FollowPointer();
        var spot = Spot!;
        if (spot.Collider == null || !Touches(spot)) return;

        Trace("collision ");
        Grow(Bubbles!, FoamPerRub);
        Grow(MoreBubbles!, FoamPerRub);
        Grow(GameObject.GetChild(0), -SoapPerRub);
        Grow(GameObject.GetChild(1), -SoapPerRub);

        // 32-bit sums: forty rubs from 0 stay just below 1, the 41st goes past it
        if (!(Bubbles!.Sprite!.Color.A > 1 && MoreBubbles!.Sprite!.Color.A > 1)) return;
        Count++;
        Trace(Count);
        Trace("destroy");
        Hint!.SetActive(false);
        FinishWith(NextTool());
    }

    public override void OnRelease()
    {
        if (Stopped) return;
        IdlePulse();
        GameObject.Sprite!.SortingOrder = SortingLayers.UnderFoam;
        GameObject.GetChild(0).Sprite!.SortingOrder = SortingLayers.Resting;
        GameObject.GetChild(1).Sprite!.SortingOrder = SortingLayers.Resting;
    }

    /// <summary>Turns the sprite white and adds to its alpha, unclamped.</summary>
    static void Grow(GameObject o, float by)
    {
        var sprite = o.Sprite!;
        sprite.Color = new Rgba(1, 1, 1, sprite.Color.A + by);
    }

    /// <summary>Sparkle, the spot's dirt gone and the park; half a second later the sponge leaves and the next
    /// button comes up, enabled, with its hint hand.</summary>
    public IEnumerator<Wait?> NextTool()
    {
        FinishingEffect();
        Spot!.GetChild(0).SetActive(false);
        Spot.GetChild(1).SetActive(false);
        Park();
        yield return Wait.ForSeconds(HandOffStep);
        Leave();
        var next = NextTask!;
        next.SetActive(true);
        next.Get<Button>()!.Enabled = true;
        NextButtonHint!.SetActive(true);
    }

    public void WriteDump(Utf8JsonWriter json)
    {
        json.WriteBoolean("stopped", Stopped);
        json.WriteNumber("count", Count);
    }
}
