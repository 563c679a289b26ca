using System.Text.Json;

namespace TidyHouse.Game.Navigation;

/// <summary>The children who play on this computer, up to four, each with a picture of their own (1 the
/// cat, 2 the fox, 3 the bear, 4 the owl) and their own progress. The first child is always there: their
/// keys are the store's keys as they have always been ("LevelPassed", "PreviousLevel"), so a store written
/// before there were several children opens as that child's. The others are added and removed by a
/// grown-up in the settings; child N (2 to 4) is there while "ProfileN" holds 1, and keeps each of its own
/// keys under "ProfileN." and the key's name ("Profile2.LevelPassed"). What belongs to the grown-ups (the
/// privacy consent, the settings, the window's place) is shared by all.
///
/// This is the one place that knows which child's key a name means: game code asks for
/// <see cref="KeyOf(Engine, string)"/>("LevelPassed") and gets the key of the child now playing. Which child plays is
/// chosen once a run, on the who-is-playing screen, and is not stored.</summary>
public static class Profiles
{
    /// <summary>How many children the game keeps apart.</summary>
    public const int Most = 4;

    /// <summary>The keys each child has of their own; every other key is shared.</summary>
    public static IReadOnlyCollection<string> OwnKeys { get; } = new HashSet<string>(StringComparer.Ordinal)
    {
        PersistentKeys.LevelPassed,
        PersistentKeys.PreviousLevel,
        PlayTimer.DayKey,
        PlayTimer.PlayedKey,
        PlayTimer.ExtraKey,
    };

    /// <summary>The store key that says child <paramref name="profile"/> (2 to 4) is there.</summary>
    public static string PresentKey(int profile) => "Profile" + profile;

    /// <summary>What goes before a key of child <paramref name="profile"/>: nothing for the first.</summary>
    public static string PrefixOf(int profile) => profile == 1 ? "" : PresentKey(profile) + ".";

    /// <summary>The store key that <paramref name="key"/> means for the child playing now on
    /// <paramref name="engine"/> (<see cref="GameRun.Child"/>).</summary>
    public static string KeyOf(Engine engine, string key) => KeyOf(key, GameRun.Of(engine).Child);

    /// <summary>The store key that <paramref name="key"/> means for child <paramref name="profile"/>.</summary>
    public static string KeyOf(string key, int profile) => OwnKeys.Contains(key) ? PrefixOf(profile) + key : key;

    public static bool IsPresent(Engine engine, int profile) =>
        profile == 1 || (profile is > 1 and <= Most && engine.Services?.Store.GetInt(PresentKey(profile)) == 1);

    /// <summary>The children there are, in picture order; the first always.</summary>
    public static IReadOnlyList<int> Present(Engine engine) =>
        Enumerable.Range(1, Most).Where(p => IsPresent(engine, p)).ToList();

    /// <summary>The child who taps their picture plays from now on.</summary>
    public static void Choose(Engine engine, int profile)
    {
        if (!IsPresent(engine, profile)) return;
        var run = GameRun.Of(engine);
        // the play time counted so far is the child's who played it; the next child's is read afresh
        run.Timer?.Save();
        run.Child = profile;
        run.Timer?.Read();
        run.ChildChosen = true;
        engine.Log.Write($"profiles: child {profile} plays");
    }

    /// <summary>Adds child <paramref name="profile"/> (2 to 4), who starts with no room cleaned.</summary>
    public static void Add(Engine engine, int profile)
    {
        if (profile is < 2 or > Most || IsPresent(engine, profile) || engine.Services == null) return;
        engine.Store.SetInt(PresentKey(profile), 1);
        engine.Log.Write($"profiles: child {profile} added");
    }

    /// <summary>Removes child <paramref name="profile"/> (2 to 4): every key of their own goes back to 0 in
    /// the same save, so a child added later in that place starts afresh. The first child stays. When the
    /// child removed was playing, the first child plays.</summary>
    public static void Remove(Engine engine, int profile)
    {
        if (profile is < 2 or > Most || !IsPresent(engine, profile)) return;
        var prefix = PrefixOf(profile);
        var cleared = engine.Store.All.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal))
            .Select(k => (k, 0)).Append((PresentKey(profile), 0)).ToArray();
        engine.Store.SetInts(cleared);
        var run = GameRun.Of(engine);
        if (run.Child == profile)
        {
            run.Child = 1;
            run.Timer?.Read();
        }
        engine.Log.Write($"profiles: child {profile} removed");
    }

    /// <summary>Which child plays and which are there, for the state dump.</summary>
    public static void WriteDump(Engine engine, Utf8JsonWriter json)
    {
        json.WriteStartObject(nameof(Profiles));
        var run = GameRun.Of(engine);
        json.WriteNumber("playing", run.Child);
        json.WriteBoolean("chosen", run.ChildChosen);
        json.WriteStartArray("present");
        foreach (var p in Present(engine)) json.WriteNumberValue(p);
        json.WriteEndArray();
        json.WriteEndObject();
    }
}
