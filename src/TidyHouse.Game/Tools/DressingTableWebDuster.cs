using System.Text.Json;

namespace TidyHouse.Game.Tools;

/// <summary>The web duster of the bed room's dressing-table close-up. Rubbed over its one web it takes 0.025
/// of the web's alpha per drag step; below 0.01 the web is gone, and at the next drag step the duster
/// finishes: a sparkle, the park, and half a second later the two dressing-table items can be arranged.</summary>
public sealed class DressingTableWebDuster : DragTool, IDumpable
{
    /// <summary>Alpha the web loses per overlapping drag step: a web at alpha 1 goes in 40 steps.</summary>
    public const float Dust = 0.025f;

    /// <summary>A web whose alpha is below this is gone.</summary>
    public const float GoneBelow = 0.01f;

    /// <summary>The class of the dressing-table items that the duster switches on.</summary>
    public const string ItemClass = "ArrangementDressingTable";

    /// <summary>The web: a sprite and a box collider.</summary>
    public GameObject? Spot;

    protected override bool Scrubs => true;

    public override IEnumerable<GameObject?> Targets => [Spot];

    /// <summary>The second dressing-table item (the first is <see cref="DragTool.NextTask"/>).</summary>
    public GameObject? SecondItem;

    protected override void Start()
    {
        IdlePulse();
        Hint!.SetActive(true);
    }

    public override void OnPress() => Settle();

    public override void OnDrag()
    {
        if (Stopped) return;
        FollowPointer();
        var web = Spot!;
        if (web.Collider != null && Touches(web))
        {
            Trace("collision ");
            var sprite = web.Sprite!;
            sprite.Color = new Rgba(1, 1, 1, sprite.Color.A - Dust);
            if (sprite.Color.A < GoneBelow)
            {
                Hint!.SetActive(false);
                web.Collider.Remove();
            }
        }

        // the web's collider goes at the end of the frame: the duster finishes one drag step later
        if (web.Collider != null) return;
        FinishWith(NextTool());
    }

    public override void OnRelease()
    {
        if (Stopped) return;
        IdlePulse();
    }

    /// <summary>Sparkle and park; half a second later both items take presses and the duster goes.</summary>
    public IEnumerator<Wait?> NextTool()
    {
        FinishingEffect();
        Park();
        yield return Wait.ForSeconds(HandOffStep);
        foreach (var item in new[] { NextTask!, SecondItem! })
        {
            item.GetBehaviour(ItemClass)!.Enabled = true;
            item.Collider!.Enabled = true;
        }
        Leave();
    }

    public void WriteDump(Utf8JsonWriter json) => json.WriteBoolean("stopped", Stopped);
}
