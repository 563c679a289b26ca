
namespace TidyHouse.Game.Tools;

/// <summary>A plate of the sink close-up, dropped onto its place in the sink; once settled it switches on the
/// sink's sponge (on <see cref="DragTool.NextTask"/>) and its spray (on <see cref="SinkSpray"/>). The plate
/// lifts its first two children with it while held.</summary>
public sealed class PlateDragging : DropAndSettle
{
    /// <summary>Carries the sink spray.</summary>
    public GameObject? SinkSpray;

    protected override int LayeredChildren => 2;

    protected override void SwitchOnNext()
    {
        var sponge = NextTask!;
        var spray = SinkSpray!;
        sponge.SetActive(true);
        spray.SetActive(true);
        sponge.GetBehaviour(nameof(PlateSponge))!.Enabled = true;
        spray.GetBehaviour("PlateSpray")!.Enabled = true;
    }
}
