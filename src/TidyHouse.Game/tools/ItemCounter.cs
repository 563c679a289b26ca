namespace TidyHouse.Game;

/// <summary>The class-wide count of the items of a set (arrangement items, litter): one number per scene
/// class for the whole run, shared by every item of that class in every scene. A placement or a drop adds
/// one; the set's completion sets it back to 0, and so does entering a room afresh; a room that comes back as it
/// was left takes its own counts back.</summary>
public static class ItemCounter
{
    static readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);

    /// <summary>Items of the class placed or dropped since its last completion.</summary>
    public static int Of(string className) => counts.GetValueOrDefault(className);

    internal static void Add(string className) => counts[className] = Of(className) + 1;

    internal static void Clear(string className) => counts[className] = 0;

    /// <summary>Forgets every count, as at the start of a run.</summary>
    public static void ForgetAll() => counts.Clear();

    /// <summary>Every count now, for a room that is left to come back to.</summary>
    internal static Dictionary<string, int> Snapshot() => new(counts, StringComparer.Ordinal);

    /// <summary>Puts back the counts of a snapshot, forgetting all others.</summary>
    internal static void Restore(IReadOnlyDictionary<string, int> snapshot)
    {
        counts.Clear();
        foreach (var (name, n) in snapshot) counts[name] = n;
    }

    internal static void ResetRunWide() => ForgetAll();
}
