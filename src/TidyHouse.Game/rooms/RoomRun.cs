using System.Numerics;
using TidyHouse.Platform;

namespace TidyHouse.Game;

/// <summary>What a room does when it is entered, left and ended, the same in every room.</summary>
public static class RoomRun
{
    /// <summary>A room entered anew starts afresh: every count that lives for the whole run (the items and
    /// litter of each set, the rinsed plates, the watered spots) goes back to 0.</summary>
    public static void StartAfresh()
    {
        ItemCounter.ForgetAll();
        mainScriptKitchenScene.count = 0;
        waterPlantWindow.count = 0;
    }

    /// <summary>The run-wide counts of a room left half-way, to take up again when it comes back: the
    /// rooms in between start afresh and count from 0 themselves.</summary>
    public sealed record Counts(IReadOnlyDictionary<string, int> Items, int RinsedPlates, int WateredSpots);

    /// <summary>The counts as they stand now.</summary>
    public static Counts Keep() => new(ItemCounter.Snapshot(), mainScriptKitchenScene.count, waterPlantWindow.count);

    /// <summary>Puts kept counts back, in place of whatever another room left.</summary>
    public static void TakeUp(Counts counts)
    {
        ItemCounter.Restore(counts.Items);
        mainScriptKitchenScene.count = counts.RinsedPlates;
        waterPlantWindow.count = counts.WateredSpots;
    }

    /// <summary>The ending every room shares: the big burst of stars with its fanfare over the clean room,
    /// the way home hidden, and whatever tools or buttons are still about taken away.</summary>
    public static void Ending(GameObject ending, GameObject? homeButton, IEnumerable<GameObject?> leftovers)
    {
        if (homeButton != null) homeButton.SetActive(false);
        foreach (var o in leftovers)
            if (o != null) o.SetActive(false);
        ending.SetActive(true); // its fanfare plays as it comes on
        ending.Get<ParticleEffect>()!.Play();
    }
}
