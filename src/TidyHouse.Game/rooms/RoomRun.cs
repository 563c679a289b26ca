using System.Numerics;
using TidyHouse.Platform;

namespace TidyHouse.Game;

/// <summary>What a room does when it is entered and when it ends, the same in every room.</summary>
public static class RoomRun
{
    /// <summary>A room always starts afresh: a visit left half-way leaves nothing behind, so every count that
    /// lives for the whole run (the items and litter of each set, the rinsed plates, the watered spots) goes
    /// back to 0 when a room is entered.</summary>
    public static void StartAfresh()
    {
        ItemCounter.ForgetAll();
        mainScriptKitchenScene.count = 0;
        waterPlantWindow.count = 0;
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
