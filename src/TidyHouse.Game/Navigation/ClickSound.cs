
namespace TidyHouse.Game.Navigation;

/// <summary>Plays the click when the button on its object is clicked, after the button's own operations.
/// The source sits on an object that stays active, so a button that hides itself still clicks.</summary>
public sealed class ClickSound : Behaviour
{
    public AudioSource? Source;
    public AudioClip? Clip;

    protected override void Start()
    {
        var button = GameObject.Get<Button>()
            ?? throw new InvalidOperationException($"{GameObject.Path} has no button to listen to");
        button.AddListener(Play);
    }

    public void Play() => Source!.PlayOneShot(Clip!);
}
