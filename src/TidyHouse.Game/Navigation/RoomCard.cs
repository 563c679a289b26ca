namespace TidyHouse.Game.Navigation;

/// <summary>A room's card on the selection strip: pressed, it goes to its room through the loading screen.
/// The room is named by its scene, one of the house's rooms (<see cref="SceneCatalog.Rooms"/>).</summary>
public sealed class RoomCard : Behaviour
{
    /// <summary>The room's scene ("GardenScene").</summary>
    public string Room = "";

    public void Open()
    {
        int number = SceneCatalog.NumberOf(Room);
        if (!SceneCatalog.IsRoom(number))
        {
            Log($"room card {GameObject.Name}: \"{Room}\" is no room of the house, so nothing opens");
            return;
        }
        LoadingScene.LoadScene(Engine, number);
    }
}
