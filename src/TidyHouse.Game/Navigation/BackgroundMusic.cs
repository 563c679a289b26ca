
namespace TidyHouse.Game.Navigation;

/// <summary>Keeps one background music playing across scene changes: a scene that carries this replaces
/// the music that was playing by its own music object, which then plays on through the following scenes
/// until the next such scene starts.</summary>
public sealed class BackgroundMusic : Behaviour
{
    /// <summary>This scene's music object (a root of the scene).</summary>
    public GameObject? Music;

    protected override void Start()
    {
        var run = GameRun.Of(Engine);
        var old = run.Music;
        if (old != null && old != Music && !old.IsDestroyed) old.Destroy();
        run.Music = Music;
        Music!.KeepAcrossScenes();
    }
}
