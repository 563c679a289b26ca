
namespace TidyHouse.Game.Navigation;

/// <summary>A button that goes to another scene through the loading screen: it plays its effect, covers
/// the screen with the fader and, after the fader's speed value in real seconds (which go on while the
/// game's time stands still), asks the loading screen for its scene.</summary>
public sealed class LoadSceneButton : Behaviour
{
    /// <summary>Catalogue number of the scene to go to.</summary>
    public int SceneNumber;

    /// <summary>The effect played on the press.</summary>
    public ParticleEffect? Hit;

    protected override void Start()
    {
        var button = GameObject.Get<Button>()
            ?? throw new InvalidOperationException($"{GameObject.Path} has no button to listen to");
        button.AddListener(GoToNextScene);
    }

    public void GoToNextScene()
    {
        Hit!.Play();
        StartRoutine(NextScene());
    }

    IEnumerator<Wait?> NextScene()
    {
        var fader = ScreenFader.LiveIn(Engine);
        if (fader != null) fader.FadingDirection = 1;
        yield return Wait.ForRealSeconds(fader?.FadingSpeed ?? ScreenFader.DefaultSpeed);
        GameRun.Of(Engine).ShowVideoAd = true;
        LoadingScene.LoadScene(Engine, SceneNumber);
    }
}
