using System.Text.Json;

namespace TidyHouse.Game.Rooms;

/// <summary>The kitchen's plate rack: each rinsed plate goes to its place on the rack, and the next plate can
/// then be picked up; the last plate on the rack sparkles and brings up the way back out of the sink.</summary>
public sealed class PlateRack : Behaviour, IDumpable
{
    /// <summary>Sorting order of a plate's own sprite while it travels to the rack, and once it is there.</summary>
    public const int TravellingOrder = SortingLayers.Held, RackOrder = SortingLayers.RestingLook;

    /// <summary>Child of the first two plates that shows them lying on the rack.</summary>
    public const int RackLookChild = 2;

    /// <summary>Wait before a rinsed plate starts for the rack, the length of its move, and the wait after it.</summary>
    public const float PlateStep = 0.5f;

    public const string AllPlatesLine = "all done cleaned";

    /// <summary>Where each plate rests on the rack, in its parent's space: two lie on the upper shelf, three
    /// stand in the lower row.</summary>
    public static readonly IReadOnlyList<(float X, float Y)> RackPoints =
    [
        (4.28f, 0.44f),
        (4.24f, 0.52f),
        (2.78f, -0.87f),
        (3.67f, -0.79f),
        (4.41f, -0.84f),
    ];

    /// <summary>The plates in the order they are rinsed, one per rack point, each with a sprite, a box collider
    /// and the plate-drag behaviour; the first two have a third child with a sprite, their look on the rack.</summary>
    public List<GameObject> Plates = new();

    /// <summary>Sparkles when the last plate is on the rack.</summary>
    [Required] public GameObject Sparkles = null!;

    /// <summary>The button that leaves the sink, brought up by the last plate.</summary>
    [Required] public GameObject WayBack = null!;

    /// <summary>Plates rinsed since the last reset: the last plate sets it back to 0, and entering the kitchen
    /// starts with none (<see cref="RoomCounts.RinsedPlates"/>).</summary>
    int RinsedSoFar
    {
        get => GameRun.Of(Engine).Room.RinsedPlates;
        set => GameRun.Of(Engine).Room.RinsedPlates = value;
    }

    /// <summary>One more plate rinsed: it goes to the rack.</summary>
    public void Rinsed()
    {
        RinsedSoFar++;
        StartRoutine(PlacePlates());
    }

    /// <summary>The rinsed plate (number <see cref="RinsedSoFar"/>) goes to the rack half a second after the tap is
    /// off and is there half a second later; then the next plate can be picked up. Should the count have run
    /// ahead meanwhile, the plates it names follow one after another.</summary>
    IEnumerator<Wait?> PlacePlates()
    {
        int last = RackPoints.Count;
        int k = RinsedSoFar;
        if (k < 1 || k > last) yield break;
        yield return Wait.ForSeconds(PlateStep);
        while (true)
        {
            var plate = Plates[k - 1];
            if (k <= 2)
            {
                plate.Sprite!.Enabled = false;
                plate.GetChild(RackLookChild).Sprite!.Enabled = true;
            }
            else plate.Sprite!.SortingOrder = TravellingOrder;
            if (k == last) RinsedSoFar = 0;

            var (x, y) = RackPoints[k - 1];
            Engine.Tweens.Move(plate, x: x, y: y, local: true, ease: EaseType.Linear, seconds: PlateStep);
            yield return Wait.ForSeconds(PlateStep);
            plate.Sprite!.SortingOrder = RackOrder;

            if (k == last)
            {
                Sparkles.Get<ParticleEffect>()!.Play();
                WayBack.SetActive(true);
                Log(AllPlatesLine);
                yield break;
            }

            var next = Plates[k];
            next.GetBehaviour(nameof(PlateDragging))!.Enabled = true;
            next.Collider!.Enabled = true;

            int later = 0;
            for (int j = k + 1; j <= last; j++)
                if (RinsedSoFar == j) { later = j; break; }
            if (later == 0) yield break;
            yield return Wait.ForSeconds(PlateStep);
            k = later;
        }
    }

    public void WriteDump(Utf8JsonWriter json) => json.WriteNumber("count", RinsedSoFar);
}
