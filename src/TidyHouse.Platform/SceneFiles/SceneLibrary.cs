namespace TidyHouse.Platform.SceneFiles;

/// <summary>The scenes of the game, read from <c>&lt;name&gt;.scene.yaml</c> files in one folder. A scene is
/// read and checked as a whole before anything is built; the checked result is kept per file until the
/// file, or a file of templates it includes, changes.</summary>
public sealed class SceneLibrary : ISceneSource
{
    public const string Extension = ".scene.yaml";

    readonly BehaviourCatalog catalog;
    readonly SectionRegistry sections;
    readonly Dictionary<string, (DateTime written, ScenePlan plan, (string path, DateTime written)[] includes, IReadOnlySet<string> keys)> cache = new(StringComparer.Ordinal);
    readonly object gate = new();

    public SceneLibrary(string scenesDirectory, BehaviourCatalog catalog)
    {
        Directory = Path.GetFullPath(scenesDirectory);
        this.catalog = catalog;
        sections = SectionRegistry.WithBuiltIns();
        Strings = new StringTables(Directory);
    }

    /// <summary>The grown-ups' words in each language, from the folder's <c>strings/</c>.</summary>
    public StringTables Strings { get; }

    /// <summary>The scenes folder, as a full path.</summary>
    public string Directory { get; }

    public string? Folder => Directory;

    public BehaviourCatalog Catalog => catalog;

    /// <summary>Adds a component section (<c>text:</c>, <c>audio:</c>, …) to this library.</summary>
    public void RegisterSection(string key, ISectionReader reader)
    {
        lock (gate)
        {
            sections.Register(key, reader);
            cache.Clear();
        }
    }

    /// <summary>The full path of the scene file of a name.</summary>
    public string PathOf(string name) => Path.Combine(Directory, name + Extension);

    public bool Contains(string name) => File.Exists(PathOf(name));

    /// <summary>Names of all scene files in the folder and below ("BedRoom", "rooms/Kitchen"), sorted.</summary>
    public IReadOnlyList<string> SceneNames()
    {
        if (!System.IO.Directory.Exists(Directory)) return Array.Empty<string>();
        return System.IO.Directory.EnumerateFiles(Directory, "*" + Extension, SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(Directory, p).Replace('\\', '/'))
            .Select(p => p[..^Extension.Length])
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>Reads and checks the scene file and returns what builds it into an engine. Throws a
    /// <see cref="SceneFileException"/> listing every problem when the file cannot be built.</summary>
    public Action<Engine> Prepare(string name)
    {
        var path = PathOf(name);
        var display = Path.GetFileName(Directory.TrimEnd(Path.DirectorySeparatorChar)) + "/" + name + Extension;
        if (!File.Exists(path))
            throw new SceneFileException(new[] { new SceneProblem(display, 0, null, "there is no such scene file") });
        lock (gate)
        {
            var written = File.GetLastWriteTimeUtc(path);
            if (cache.TryGetValue(path, out var hit) && hit.written == written
                && hit.includes.All(i => File.GetLastWriteTimeUtc(i.path) == i.written))
                return hit.plan.Build;
            var text = ReadText(path, "the file", out var problem)
                ?? throw new SceneFileException(new[] { new SceneProblem(display, 0, null, problem!) });
            var reader = new SceneReader(display, Directory, catalog, sections, Strings);
            var plan = reader.Read(text);
            cache[path] = (written, plan, reader.IncludedFiles.Select(i => (i, File.GetLastWriteTimeUtc(i))).ToArray(), reader.StringKeys);
            return plan.Build;
        }
    }

    /// <summary>The keys of the string tables a scene names (its included files too), read and checked
    /// as <see cref="Prepare"/> does.</summary>
    public IReadOnlySet<string> StringKeysOf(string name)
    {
        Prepare(name);
        lock (gate) return cache[PathOf(name)].keys;
    }

    /// <summary>The largest scene file read; the game's own are some 50 kB.</summary>
    public const long MaxBytes = 4 << 20;

    /// <summary>The text of a scene file, or null with the problem told in terms of
    /// <paramref name="subject"/> ("the file", or the name as written). Only a plain file's is read: devices
    /// and pipes report no length and read as empty (a pipe would block the read for good, /dev/zero never
    /// ends).</summary>
    internal static string? ReadText(string path, string subject, out string? problem)
    {
        problem = null;
        if (RealPath.Of(path, out _) == RealPath.Outcome.Loop)
        {
            problem = $"{subject} is a link that leads round in a loop of links";
            return null;
        }
        if (PlainFile.IsDeviceOrPipe(path))
        {
            problem = $"{subject} is a device or a pipe, not a file";
            return null;
        }
        long length = PlainFile.Length(path) ?? 0;
        if (length > MaxBytes)
        {
            problem = $"{subject} is {length} bytes, more than the {MaxBytes} a scene file may have";
            return null;
        }
        try
        {
            return length == 0 ? "" : File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{subject} cannot be read: {e.Message.TrimEnd('.')}";
            return null;
        }
    }

    /// <summary>The library of the scenes folder: the explicit folder when given, else the first
    /// <c>scenes</c> folder found walking up from the program's folder, then from the current folder. A Mac
    /// app keeps its program in <c>Contents/MacOS</c> and the scenes in <c>Contents/Resources</c>.</summary>
    public static SceneLibrary Discover(BehaviourCatalog catalog, string? explicitDir = null) =>
        new(FindScenesDirectory(explicitDir, new[] { AppContext.BaseDirectory, System.IO.Directory.GetCurrentDirectory() }), catalog);

    internal static string FindScenesDirectory(string? explicitDir, IEnumerable<string> startingPoints)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir))
        {
            if (!System.IO.Directory.Exists(explicitDir))
                throw new DirectoryNotFoundException($"the scenes folder \"{explicitDir}\" does not exist");
            return Path.GetFullPath(explicitDir);
        }
        var starts = startingPoints.ToList();
        foreach (var start in starts)
        {
            for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "scenes");
                if (System.IO.Directory.Exists(candidate)) return candidate;
                var inApp = Path.Combine(dir.FullName, "Resources", "scenes");
                if (dir.Name == "Contents" && System.IO.Directory.Exists(inApp)) return inApp;
            }
        }
        throw new DirectoryNotFoundException(
            $"no scenes folder was found above {string.Join(" or ", starts)}; give the folder explicitly");
    }
}
