
namespace TidyHouse.Game.Navigation;

/// <summary>How the room strip looks each frame, after the strip's own step: the pictures grow toward the
/// frame (<see cref="RoomStrip.ScaleObject"/>), a lock sits on every room not yet unlocked, a badge
/// on every room finished, and an arrow that is off is drawn at half alpha.</summary>
public sealed class SelectionDisplay : Behaviour
{
    /// <summary>Alpha of an arrow that is off.</summary>
    public const float OffAlpha = 0.5f;

    public RoomStrip? Selection;

    /// <summary>Per room, in room order: the lock shown while the room is locked.</summary>
    public List<GameObject> Locks = new();

    /// <summary>Per room, in room order: the badge shown once the room is finished.</summary>
    public List<GameObject> Badges = new();

    protected override void Update()
    {
        var s = Selection!;
        s.ScaleObject();
        for (int i = 0; i < Locks.Count; i++)
            Locks[i].SetActive(i >= s.LevelUnlocked.Count || !s.LevelUnlocked[i]);
        for (int i = 0; i < Badges.Count; i++)
            Badges[i].SetActive(s.IsFinished(i));
        Dim(s.LeftButton!);
        Dim(s.RightButton!);
    }

    static void Dim(GameObject arrow)
    {
        var image = arrow.Get<Image>()!;
        image.Tint = image.Tint.WithAlpha(arrow.Get<Button>()!.Interactable ? 1 : OffAlpha);
    }
}
