using TidyHouse.Platform;

namespace TidyHouse.Game;

/// <summary>The home button in the top-left corner of every room and close-up, and the back key there:
/// both go to the room selection through the loading screen. Nothing of the visit is kept; the room is
/// entered afresh next time. While the button is hidden (during a room's ending) the back key does nothing
/// here either.</summary>
public sealed class RoomHome : Behaviour
{
    /// <summary>Set once the way home has been taken, so a second tap or key does not ask again.</summary>
    public bool leaving;

    protected override void Start() => leaving = false;

    protected override void Update()
    {
        if (Pointer.BackPressed) GoHome();
    }

    /// <summary>The home button's click.</summary>
    public void GoHome()
    {
        if (leaving) return;
        leaving = true;
        Log("home: to the room selection");
        LoadingScene.LoadScene(Engine, SceneCatalog.SelectionNumber);
    }
}
