
namespace TidyHouse.Game.Rooms;

/// <summary>A button that goes straight to a scene, without the loading screen, replacing the one on screen
/// (the wash room's end buttons: home to the main menu, or the room again from its start).</summary>
public sealed class GoToScene : Behaviour
{
    /// <summary>The name of the scene to load.</summary>
    [Required] public string Scene = null!;

    /// <summary>The button's click.</summary>
    public void Go() => Engine.Scenes.Load(Scene);
}
