namespace TidyHouse.Game.Navigation;

/// <summary>The selection's start: the view's shape, and an interstitial asked for at the next full loading
/// bar, since entering a room from here always asks for one. The rooms' cards open them (<see cref="RoomCard"/>).</summary>
public sealed class SelectionStart : Behaviour
{
    protected override void Start()
    {
        ViewRatio.Apply(Engine);
        GameRun.Of(Engine).ShowAds = true;
    }
}
