using TidyHouse.Platform;

namespace TidyHouse.Game;

/// <summary>The ending of the last room, the end of the game: the success effect over the clean room with
/// nothing of the tools left about (<see cref="RoomRun.Ending"/>); <see cref="EndingSeconds"/> later the whole
/// house sparkles with its longer tune, and <see cref="FinaleSeconds"/> after that come the end buttons (home
/// and replay; no rating prompt, which is for the grown-ups elsewhere, never over the finale). Nothing is
/// stored and nothing is loaded: the room waits for its end buttons. It sits on an object that stays
/// shown; the button that ends the room calls <see cref="End"/> after its own swap.</summary>
public sealed class HouseFinale : Behaviour
{
    /// <summary>The room's success effect.</summary>
    public GameObject? Effect;

    /// <summary>The way home in the top-left corner; it goes at the ending.</summary>
    public GameObject? HomeButton;

    /// <summary>What must not be left on screen at the ending: tool strips, tools, buttons.</summary>
    public List<GameObject> Leftovers = new();

    /// <summary>Seconds of the room's own ending before the finale.</summary>
    public float EndingSeconds = 3;

    /// <summary>The whole house, every room sparkling, with its tune: its effects and its children's play.</summary>
    public GameObject? Finale;

    /// <summary>Seconds of the finale before the end buttons.</summary>
    public float FinaleSeconds = 5;

    /// <summary>The end buttons, shown once the finale has played.</summary>
    public GameObject? EndButtons;

    /// <summary>The ending button's click, after its swap back to the clean room.</summary>
    public void End()
    {
        RoomRun.Ending(Effect!, HomeButton, Leftovers);
        StartRoutine(WholeHouse());
    }

    IEnumerator<Wait?> WholeHouse()
    {
        yield return Wait.ForSeconds(EndingSeconds);
        var finale = Finale!;
        finale.SetActive(true);
        foreach (var fx in finale.GetAll<ParticleEffect>()) fx.Play();
        foreach (var child in finale.Children)
            foreach (var fx in child.GetAll<ParticleEffect>()) fx.Play();
        Log("the whole house is clean");
        yield return Wait.ForSeconds(FinaleSeconds);
        EndButtons!.SetActive(true);
    }
}
