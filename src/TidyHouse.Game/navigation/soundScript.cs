using TidyHouse.Platform;

namespace TidyHouse.Game;

/// <summary>Keeps one background music playing across scene changes: a scene that carries this replaces
/// the music that was playing by its own music object, which then plays on through the following scenes
/// until the next such scene starts.</summary>
public sealed class soundScript : Behaviour
{
    /// <summary>The music object that survives scene changes.</summary>
    public static GameObject? bgMusic;

    /// <summary>This scene's music object (a root of the scene).</summary>
    public GameObject? bgMusicInstance;

    protected override void Start()
    {
        var old = bgMusic;
        // an object of another engine (a test run beside this one) is not the music of this run
        if (old != null && old != bgMusicInstance && !old.IsDestroyed && old.Engine == Engine) old.Destroy();
        bgMusic = bgMusicInstance;
        bgMusicInstance!.KeepAcrossScenes();
    }

    internal static void ResetRunWide() => bgMusic = null;
}
