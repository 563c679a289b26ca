using TidyHouse.Platform;

namespace TidyHouse.Game;

/// <summary>The ending of a room that leads on: the success effect over the clean room with nothing of the
/// tools left about (<see cref="RoomRun.Ending"/>), and <see cref="Seconds"/> of game time later the room
/// stored as passed under "LevelPassed" (unless a later room was passed already) and the next scene
/// through the loading screen. It sits on an object that stays shown through the ending; the button that
/// ends the room calls <see cref="End"/> after its own swap.</summary>
public sealed class RoomEnding : Behaviour
{
    /// <summary>The room's success effect.</summary>
    public GameObject? Effect;

    /// <summary>The way home in the top-left corner; it goes at the ending.</summary>
    public GameObject? HomeButton;

    /// <summary>What must not be left on screen at the ending: tool strips, tools, buttons.</summary>
    public List<GameObject> Leftovers = new();

    /// <summary>Seconds of the ending before the loading screen.</summary>
    public float Seconds = 3;

    /// <summary>The progress value that finishing the room stores under "LevelPassed".</summary>
    public int Progress;

    /// <summary>The number of the scene the loading screen goes to next (1, the room selection).</summary>
    public int NextScene = SceneCatalog.SelectionNumber;

    /// <summary>The ending button's click, after its swap back to the clean room.</summary>
    public void End()
    {
        RoomRun.Ending(Effect!, HomeButton, Leftovers);
        Invoke(nameof(Leave), Seconds);
    }

    /// <summary>Stores the room as passed and goes on.</summary>
    public void Leave()
    {
        GameState.StoreProgress(Engine, Progress);
        LoadingScene.LoadScene(Engine, NextScene);
    }
}
