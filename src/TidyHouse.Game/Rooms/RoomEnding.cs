
namespace TidyHouse.Game.Rooms;

/// <summary>The ending of a room that leads on: the success effect (<see cref="Celebration"/>), and
/// <see cref="Seconds"/> of game time later the room stored as passed under "LevelPassed" (unless a later
/// room was passed already) and the next scene through the loading screen.</summary>
public sealed class RoomEnding : Celebration
{
    /// <summary>Seconds of the ending before the loading screen.</summary>
    public float Seconds = 3;

    /// <summary>The progress value that finishing the room stores under "LevelPassed".</summary>
    public int Progress;

    /// <summary>The number of the scene the loading screen goes to next (1, the room selection).</summary>
    public int NextScene = SceneCatalog.SelectionNumber;

    protected override void AfterTheEffect() => Invoke(Leave, Seconds);

    /// <summary>Stores the room as passed and goes on.</summary>
    public void Leave()
    {
        GameState.StoreProgress(Engine, Progress);
        LoadingScene.LoadScene(Engine, NextScene);
    }
}
