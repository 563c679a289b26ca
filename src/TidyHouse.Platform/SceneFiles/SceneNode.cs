using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace TidyHouse.Platform.SceneFiles;

/// <summary>A value of a scene file as the loader sees it: a scalar, a list or a map, each with the line
/// and column where it was written. Templates are merged on these nodes, so every value keeps the line of
/// the place it came from (the template's or the object's).</summary>
public abstract class SceneNode
{
    private protected SceneNode(int line, int column)
    {
        Line = line;
        Column = column;
    }

    /// <summary>1-based line in the scene file. A value of a file the scene includes has that file's line
    /// plus the file's base (a multiple of <c>ProblemList.FileLines</c>), so that one number says file and
    /// line; the scene's problem list turns it back into both.</summary>
    public int Line { get; }

    public int Column { get; }

    /// <summary>How the value reads in a problem message: <c>"fast"</c>, <c>a list</c>, <c>a map</c>, <c>nothing</c>.</summary>
    public abstract string Describe();

    /// <summary>True for a value written as empty: <c>~</c>, <c>null</c> or nothing at all.</summary>
    public bool IsNull => this is SceneScalar { IsNullValue: true };

    /// <param name="lineBase">added to every line: 0 for the scene file itself, the included file's base
    /// for a file it includes</param>
    internal static SceneNode From(YamlNode node, Action<int, string> problem, int lineBase = 0) => node switch
    {
        YamlScalarNode s => new SceneScalar(s.Value ?? "", s.Style is not (ScalarStyle.Plain or ScalarStyle.Any),
            lineBase + LineOf(s), ColumnOf(s)),
        YamlSequenceNode seq => new SceneList(seq.Children.Select(c => From(c, problem, lineBase)).ToList(), lineBase + LineOf(seq), ColumnOf(seq)),
        YamlMappingNode map => MapFrom(map, problem, lineBase),
        _ => new SceneScalar("", false, lineBase + LineOf(node), ColumnOf(node)),
    };

    static SceneMap MapFrom(YamlMappingNode map, Action<int, string> problem, int lineBase)
    {
        var entries = new List<SceneEntry>();
        foreach (var (key, value) in map.Children)
        {
            if (key is not YamlScalarNode k)
            {
                problem(lineBase + LineOf(key), "a key must be a plain word");
                continue;
            }
            entries.Add(new SceneEntry(k.Value ?? "", lineBase + LineOf(k), From(value, problem, lineBase)));
        }
        return new SceneMap(entries, lineBase + LineOf(map), ColumnOf(map));
    }

    static int LineOf(YamlNode n) => (int)n.Start.Line;
    static int ColumnOf(YamlNode n) => (int)n.Start.Column;
}

/// <summary>A single value: a number, a word, true/false, a path or empty.</summary>
public sealed class SceneScalar : SceneNode
{
    internal SceneScalar(string value, bool quoted, int line, int column) : base(line, column)
    {
        Value = value;
        IsQuoted = quoted;
    }

    /// <summary>The text as written, without quotes.</summary>
    public string Value { get; }

    /// <summary>Written in quotes: always text, never a number or empty.</summary>
    public bool IsQuoted { get; }

    internal bool IsNullValue => !IsQuoted && Value is "" or "~" or "null" or "Null" or "NULL";

    /// <summary>Shown in quotes, on one line and at most <see cref="MostShown"/> characters of it: a
    /// message never carries pages of a file.</summary>
    public override string Describe()
    {
        if (IsNullValue) return "nothing";
        var shown = string.Concat(Value.Take(MostShown).Select(c => char.IsControl(c) ? ' ' : c));
        return "\"" + shown + (Value.Length > MostShown ? $"…\" ({Value.Length} characters)" : "\"");
    }

    /// <summary>The most characters of a value that a message shows.</summary>
    public const int MostShown = 80;

    public override string ToString() => Value;

    /// <summary>The value as a number, when it is written as one (not in quotes).</summary>
    public bool TryNumber(out double value)
    {
        value = 0;
        if (IsQuoted || !LooksLikeNumber(Value)) return false;
        return double.TryParse(Value, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
    }

    static bool LooksLikeNumber(string s)
    {
        int i = 0;
        if (i < s.Length && (s[i] == '-' || s[i] == '+')) i++;
        int digits = 0;
        while (i < s.Length && char.IsAsciiDigit(s[i])) { i++; digits++; }
        if (i < s.Length && s[i] == '.')
        {
            i++;
            while (i < s.Length && char.IsAsciiDigit(s[i])) { i++; digits++; }
        }
        if (digits == 0) return false;
        if (i < s.Length && (s[i] == 'e' || s[i] == 'E'))
        {
            i++;
            if (i < s.Length && (s[i] == '-' || s[i] == '+')) i++;
            int exp = 0;
            while (i < s.Length && char.IsAsciiDigit(s[i])) { i++; exp++; }
            if (exp == 0) return false;
        }
        return i == s.Length;
    }
}

/// <summary>A list of values: <c>[1, 2]</c> or lines starting with <c>-</c>.</summary>
public sealed class SceneList : SceneNode
{
    internal SceneList(IReadOnlyList<SceneNode> items, int line, int column) : base(line, column) => Items = items;

    public IReadOnlyList<SceneNode> Items { get; }

    public override string Describe() => Items.Count == 0 ? "an empty list" : $"a list of {Items.Count}";
}

/// <summary>One <c>key: value</c> of a map, with the line of the key.</summary>
public sealed record SceneEntry(string Key, int Line, SceneNode Value);

/// <summary>A map of keys to values, in the order written.</summary>
public sealed class SceneMap : SceneNode
{
    internal SceneMap(IReadOnlyList<SceneEntry> entries, int line, int column) : base(line, column) => Entries = entries;

    public IReadOnlyList<SceneEntry> Entries { get; }

    public SceneEntry? Entry(string key)
    {
        foreach (var e in Entries)
            if (e.Key == key) return e;
        return null;
    }

    public SceneNode? this[string key] => Entry(key)?.Value;

    public override string Describe() => "a map";
}
