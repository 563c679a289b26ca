
namespace TidyHouse.Game.Rooms;

/// <summary>The home button in the top-left corner of every room and close-up, and the back key there:
/// both go to the room selection through the loading screen. The room waits as it was left, for as long
/// as the game runs: the next visit brings it back with every spot cleaned and every thing placed, at the
/// same task, and the run-wide counts it had. Nothing is stored for it. A back key pressed while a finger
/// holds a tool leaves when the finger comes up, so that the tool is let go first. While the button is
/// hidden (during a room's ending) the back key does nothing here either.</summary>
public sealed class RoomHome : Behaviour, IParkAware
{
    /// <summary>Set once the way home has been taken, so a second tap or key does not ask again.</summary>
    public bool Leaving;

    /// <summary>The back key came while the pointer was down: the room goes when it comes up.</summary>
    public bool LeaveWhenLetGo;

    /// <summary>The run-wide counts of the room while it waits.</summary>
    RoomCounts? kept;

    protected override void Start()
    {
        Leaving = false;
        LeaveWhenLetGo = false;
    }

    protected override void Update()
    {
        if (Pointer.BackPressed) LeaveWhenLetGo = true;
        if (LeaveWhenLetGo && !Pointer.IsDown && !Pointer.Pressed) GoHome();
    }

    /// <summary>The home button's click.</summary>
    public void GoHome()
    {
        LeaveWhenLetGo = false;
        if (Leaving) return;
        Leaving = true;
        Log($"{RoomRun.Named(Engine)}: home to the room selection; the room waits as it is");
        Engine.Scenes.KeepWhenLeft();
        LoadingScene.LoadScene(Engine, SceneCatalog.SelectionNumber);
    }

    void IParkAware.OnParked() => kept = RoomRun.Keep(Engine);

    /// <summary>Back in the room: its counts again, the way home open again, and the room uncovering
    /// itself from behind the loading screen as a room does when it is entered.</summary>
    void IParkAware.OnResumed()
    {
        if (kept != null) RoomRun.TakeUp(Engine, kept);
        kept = null;
        Leaving = false;
        LeaveWhenLetGo = false;
        foreach (var b in Engine.Behaviours)
            if (b is ScreenFader { IsLive: true } fader) // the room's own: the loading screen's has gone
            {
                GameRun.Of(Engine).Fader = fader;
                fader.Alpha = 1;
                fader.FadingDirection = -1;
            }
    }
}
