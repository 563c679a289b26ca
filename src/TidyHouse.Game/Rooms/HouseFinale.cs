
namespace TidyHouse.Game.Rooms;

/// <summary>The ending of the last room, the end of the game: the success effect (<see cref="Celebration"/>);
/// <see cref="EndingSeconds"/> later the whole house sparkles with its longer tune, and
/// <see cref="FinaleSeconds"/> after that come the end buttons (home and replay; no rating prompt, which is
/// for the grown-ups elsewhere, never over the finale). <see cref="Progress"/> is stored under "LevelPassed"
/// (never lowered) as the ending begins, so a child who leaves during the finale keeps it; nothing is loaded:
/// the room waits for its end buttons.</summary>
public sealed class HouseFinale : Celebration
{
    /// <summary>Seconds of the room's own ending before the finale.</summary>
    public float EndingSeconds = 3;

    /// <summary>The progress value that finishing the last room stores under "LevelPassed".</summary>
    public int Progress;

    /// <summary>The whole house, every room sparkling, with its tune: its effects and its children's play.</summary>
    [Required] public GameObject Finale = null!;

    /// <summary>Seconds of the finale before the end buttons.</summary>
    public float FinaleSeconds = 5;

    /// <summary>The end buttons, shown once the finale has played.</summary>
    [Required] public GameObject EndButtons = null!;

    protected override void AfterTheEffect()
    {
        GameState.StoreProgress(Engine, Progress);
        StartRoutine(WholeHouse());
    }

    IEnumerator<Wait?> WholeHouse()
    {
        yield return Wait.ForSeconds(EndingSeconds);
        Finale.SetActive(true);
        foreach (var fx in Finale.GetAll<ParticleEffect>()) fx.Play();
        foreach (var child in Finale.Children)
            foreach (var fx in child.GetAll<ParticleEffect>()) fx.Play();
        Log("the whole house is clean");
        yield return Wait.ForSeconds(FinaleSeconds);
        EndButtons.SetActive(true);
    }
}
