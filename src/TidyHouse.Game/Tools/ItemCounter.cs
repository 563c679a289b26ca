namespace TidyHouse.Game.Tools;

/// <summary>The class-wide count of the items of a set (arrangement items, litter): one number per scene
/// class, shared by every item of that class in the room being played (<see cref="RoomCounts.Items"/>). A
/// placement or a drop adds one; the set's completion sets it back to 0; entering a room afresh starts with
/// no counts; a room that comes back as it was left takes its own counts back.</summary>
public sealed class ItemCounter
{
    readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);

    /// <summary>Items of the class placed or dropped since its last completion.</summary>
    public int Of(string className) => counts.GetValueOrDefault(className);

    internal void Add(string className) => counts[className] = Of(className) + 1;

    internal void Clear(string className) => counts[className] = 0;

    internal void TakeFrom(ItemCounter other)
    {
        foreach (var (name, n) in other.counts) counts[name] = n;
    }
}
