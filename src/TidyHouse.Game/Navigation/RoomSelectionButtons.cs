
namespace TidyHouse.Game.Navigation;

/// <summary>The room buttons of the selection: each goes to its room through the loading screen. Entering
/// a room from here always asks for an interstitial at the next full loading bar.</summary>
public sealed class RoomSelectionButtons : Behaviour
{
    protected override void Start()
    {
        ViewRatio.Apply(Engine);
        GameRun.Of(Engine).ShowAds = true;
    }

    public void DrawingRoom() => LoadingScene.LoadScene(Engine, SceneCatalog.DrawingRoomNumber);

    public void BedRoom() => LoadingScene.LoadScene(Engine, SceneCatalog.BedRoomNumber);

    public void KitchenRoom() => LoadingScene.LoadScene(Engine, SceneCatalog.KitchenNumber);

    public void WashRoom() => LoadingScene.LoadScene(Engine, SceneCatalog.WashRoomNumber);

    public void Garden() => LoadingScene.LoadScene(Engine, SceneCatalog.GardenNumber);
}
