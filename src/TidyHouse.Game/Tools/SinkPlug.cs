
namespace TidyHouse.Game.Tools;

/// <summary>A kitchen object dropped onto its place; once settled it switches on the first plate
/// (the <see cref="PlateDragging"/> of <see cref="DragTool.NextTask"/>).</summary>
public sealed class SinkPlug : DropAndSettle
{
    protected override int LayeredChildren => 0;

    protected override void SwitchOnNext()
    {
        var plate = NextTask!;
        plate.SetActive(true);
        plate.GetBehaviour(nameof(PlateDragging))!.Enabled = true;
    }
}
