namespace TidyHouse.Platform.SceneFiles;

/// <summary>One thing wrong in a scene file. Line 0 means the file as a whole (it is missing or empty).</summary>
public sealed record SceneProblem(string File, int Line, string? Field, string Message)
{
    /// <summary><c>scenes/BedRoom.scene.yaml line 42, field Collider3: no object at "Room/Spot9"</c>.</summary>
    public override string ToString()
    {
        var where = Line > 0 ? $"{File} line {Line}" : File;
        if (Field != null) where += $", field {Field}";
        return $"{where}: {Message}";
    }
}

/// <summary>A scene file that cannot be built. The message is the first problem (in file order) on one
/// line; <see cref="Problems"/> lists every problem found, each written the same way.</summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(IReadOnlyList<SceneProblem> problems)
        : base(MessageOf(problems))
    {
        Details = problems;
        Problems = problems.Select(p => p.ToString()).ToList();
        File = problems[0].File;
        Line = problems[0].Line;
        Field = problems[0].Field;
    }

    /// <summary>The scene file as named in messages: <c>scenes/BedRoom.scene.yaml</c>.</summary>
    public string File { get; }

    /// <summary>Line of the first problem.</summary>
    public int Line { get; }

    /// <summary>Field of the first problem, when it has one.</summary>
    public string? Field { get; }

    /// <summary>Every problem, each as one line naming file, line and field.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>The same problems, taken apart.</summary>
    public IReadOnlyList<SceneProblem> Details { get; }

    static string MessageOf(IReadOnlyList<SceneProblem> problems)
    {
        if (problems.Count == 0) throw new ArgumentException("a scene file exception needs a problem");
        var first = problems[0].ToString();
        return problems.Count switch
        {
            1 => first,
            2 => first + " (and 1 more problem)",
            _ => first + $" (and {problems.Count - 1} more problems)",
        };
    }
}

/// <summary>Collects the problems of one scene file and the files it includes, each once, and sorts them
/// by file (the scene first, then its includes in the order written) and line. A line of an included file
/// is passed in as the file's base plus its line (see <see cref="Include"/>).</summary>
internal sealed class ProblemList
{
    /// <summary>The lines set aside for each file: more than a file of <see cref="SceneLibrary.MaxBytes"/>
    /// can have.</summary>
    public const int FileLines = 1 << 23;

    /// <summary>The most files one scene may include.</summary>
    public const int MostIncludes = 32;

    readonly List<(int place, SceneProblem problem)> problems = new();
    readonly HashSet<SceneProblem> seen = new();
    readonly List<string> included = new();

    public ProblemList(string file) => File = file;

    public string File { get; }
    public int Count => problems.Count;

    /// <summary>Sets aside the lines of an included file, named as in messages; returns their base.</summary>
    public int Include(string file)
    {
        if (included.Count >= MostIncludes) throw new InvalidOperationException("too many included files");
        included.Add(file);
        return included.Count * FileLines;
    }

    public void Add(int line, string? field, string message)
    {
        int at = line / FileLines;
        var file = at > 0 && at <= included.Count ? included[at - 1] : File;
        var p = new SceneProblem(file, at > 0 ? line % FileLines : line, field, message);
        if (seen.Add(p)) problems.Add((line, p));
    }

    public void ThrowIfAny()
    {
        if (problems.Count == 0) return;
        // stable: problems on one line keep the order in which they were found
        throw new SceneFileException(problems.OrderBy(p => p.place).Select(p => p.problem).ToList());
    }
}
