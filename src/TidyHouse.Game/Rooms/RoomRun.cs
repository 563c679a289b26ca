using System.Numerics;

namespace TidyHouse.Game.Rooms;

/// <summary>What a room does when it is entered, left and ended, the same in every room.</summary>
public static class RoomRun
{
    /// <summary>A room entered anew starts afresh: every count that outlives the room's objects (the items
    /// and litter of each set, the rinsed plates, the watered spots) starts from 0 in new counts.</summary>
    public static void StartAfresh(Engine engine) => GameRun.Of(engine).Room = new RoomCounts();

    /// <summary>The room's counts as they stand now, to take up again when it comes back: the rooms in
    /// between start afresh and count from 0 themselves.</summary>
    public static RoomCounts Keep(Engine engine) => GameRun.Of(engine).Room.Copy();

    /// <summary>Puts kept counts back, in place of whatever another room left.</summary>
    public static void TakeUp(Engine engine, RoomCounts counts) => GameRun.Of(engine).Room = counts.Copy();

    /// <summary>The room on screen as the log names it for a grown-up reading it ("bed room").</summary>
    public static string Named(Engine engine) =>
        SceneCatalog.RoomOf(engine.Scenes.Current)?.Name ?? engine.Scenes.Current ?? "no scene";

    /// <summary>An object's name in words for the log: "WindowSprayButton" is "window spray button".</summary>
    public static string InWords(string name)
    {
        var words = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsUpper(c) && i > 0 && !char.IsUpper(name[i - 1])) words.Append(' ');
            words.Append(char.ToLowerInvariant(c));
        }
        return words.ToString();
    }

    /// <summary>The ending every room shares: the big burst of stars with its fanfare over the clean room,
    /// the way home hidden, and whatever tools or buttons are still about taken away.</summary>
    public static void Ending(GameObject ending, GameObject? homeButton, IEnumerable<GameObject?> leftovers)
    {
        ending.Engine.Log.Write($"{Named(ending.Engine)}: every task done, the room is clean");
        if (homeButton != null) homeButton.SetActive(false);
        foreach (var o in leftovers)
            if (o != null) o.SetActive(false);
        ending.SetActive(true); // its fanfare plays as it comes on
        ending.Get<ParticleEffect>()!.Play();
    }
}
