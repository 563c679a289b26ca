using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace TidyHouse.Platform.SceneFiles;

/// <summary>The grown-ups' words, one table per language in <c>strings/&lt;code&gt;.yaml</c> under the scenes
/// folder (<c>strings/de.yaml</c>, <c>strings/pt-BR.yaml</c>): a map of keys named for what they say
/// (<c>settings.heading</c>) to the text in that language. English (<c>en.yaml</c>) holds every key a scene may
/// name; a language that lacks a string shows the English one. A table that cannot be read is left out
/// with its problem noted in <see cref="Problems"/>, so a broken translation shows English instead of
/// stopping the game. Tables are read once, when first asked for.</summary>
public sealed class StringTables
{
    public const string Folder = "strings";
    public const string English = "en";

    readonly string folder;
    readonly Dictionary<string, IReadOnlyDictionary<string, string>> tables = new(StringComparer.Ordinal);
    readonly List<string> problems = new();
    readonly object gate = new();

    public StringTables(string scenesDirectory) => folder = Path.Combine(scenesDirectory, Folder);

    /// <summary>What kept a table from being read, one line each ("strings/de.yaml line 4: …").</summary>
    public IReadOnlyList<string> Problems
    {
        get { lock (gate) return problems.ToList(); }
    }

    /// <summary>The codes of the tables in the folder ("de", "en", "pt-BR"), sorted.</summary>
    public IReadOnlyList<string> Languages =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.yaml").Select(p => Path.GetFileNameWithoutExtension(p)!)
                .OrderBy(c => c, StringComparer.Ordinal).ToList()
            : Array.Empty<string>();

    /// <summary>The strings of one language as written in its table; empty when it has none.</summary>
    public IReadOnlyDictionary<string, string> Table(string language)
    {
        lock (gate)
        {
            if (!tables.TryGetValue(language, out var table))
                tables[language] = table = Read(language);
            return table;
        }
    }

    /// <summary>True when the English table has the key, which makes it a key scenes may use.</summary>
    public bool Knows(string key) => Table(English).ContainsKey(key);

    /// <summary>The string of a key in a language, else in English, else the key itself (which the scene
    /// reader has refused already, so only a table changed after loading shows it).</summary>
    public string Text(string language, string key) =>
        Table(language).TryGetValue(key, out var s) ? s
        : Table(English).TryGetValue(key, out var english) ? english
        : key;

    /// <summary>The table for a language as a system or the command line names it: "pt_BR.UTF-8",
    /// "de-AT", "fr_FR@euro" or "de". The whole name is tried, then the language alone, then any table of
    /// that language ("pt" finds "pt-BR"); English when none fits, or for "C" and "POSIX".</summary>
    public string Match(string? requested)
    {
        var wanted = Normalise(requested);
        if (wanted == null) return English;
        var known = Languages;
        string? Find(string code) => known.FirstOrDefault(k => string.Equals(k, code, StringComparison.OrdinalIgnoreCase));
        if (Find(wanted) is { } exact) return exact;
        var language = wanted.Split('-')[0];
        if (Find(language) is { } plain) return plain;
        return known.FirstOrDefault(k => k.StartsWith(language + "-", StringComparison.OrdinalIgnoreCase)) ?? English;
    }

    /// <summary>"pt_BR.UTF-8@x" as "pt-BR"; null for nothing, "C" and "POSIX".</summary>
    static string? Normalise(string? requested)
    {
        if (string.IsNullOrWhiteSpace(requested)) return null;
        var s = requested.Trim();
        int cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        s = s.Replace('_', '-');
        if (s.Length == 0 || s is "C" or "POSIX" || !s.All(c => char.IsAsciiLetterOrDigit(c) || c == '-')) return null;
        return s;
    }

    IReadOnlyDictionary<string, string> Read(string language)
    {
        var empty = new Dictionary<string, string>(StringComparer.Ordinal);
        // a code is a file name in the folder, never a path out of it
        if (language.Length == 0 || !language.All(c => char.IsAsciiLetterOrDigit(c) || c == '-')) return empty;
        var path = Path.Combine(folder, language + ".yaml");
        var display = Folder + "/" + language + ".yaml";
        if (!File.Exists(path)) return empty;
        var text = SceneLibrary.ReadText(path, display, out var problem);
        if (text == null)
        {
            problems.Add(problem!);
            return empty;
        }
        var stream = new YamlStream();
        var parser = new GuardedParser(new StringReader(text));
        try
        {
            stream.Load(parser);
        }
        catch (Exception e) when (e is YamlException or ArgumentException or InvalidOperationException)
        {
            problems.Add($"{display} line {Math.Max(1, (int)(parser.Current?.Start.Line ?? 1))}: not readable YAML: {e.Message.TrimEnd('.')}");
            return empty;
        }
        if (stream.Documents.Count == 0) return empty;
        var errors = new List<string>();
        var root = SceneNode.From(stream.Documents[0].RootNode, (line, message) => errors.Add($"{display} line {line}: {message}"));
        if (root is not SceneMap map)
        {
            problems.Add($"{display} line {root.Line}: a table of strings is a map of keys to texts, not {root.Describe()}");
            return empty;
        }
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in map.Entries)
        {
            if (entry.Value is SceneScalar { IsNullValue: false } s) table[entry.Key] = s.Value;
            else errors.Add($"{display} line {entry.Line}, key {entry.Key}: expected a text, found {entry.Value.Describe()}");
        }
        problems.AddRange(errors);
        return table;
    }

    /// <summary>The language of the person at the computer: <c>LC_ALL</c>, then <c>LC_MESSAGES</c>, then
    /// <c>LANG</c> (the first one set) on Linux and macOS; the user's interface language on Windows.</summary>
    public static string? SystemLanguage(Func<string, string?> variable)
    {
        if (OperatingSystem.IsWindows()) return CultureInfo.CurrentUICulture.Name;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (variable(name) is { Length: > 0 } value) return value;
        return null;
    }
}
