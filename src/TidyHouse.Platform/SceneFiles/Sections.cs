using System.Numerics;

namespace TidyHouse.Platform.SceneFiles;

/// <summary>Where a section is written in an object.</summary>
public enum SectionPlace
{
    /// <summary>Directly in the object, next to its name (<c>sprite:</c>, <c>collider:</c>, <c>behaviours:</c>).</summary>
    Object,

    /// <summary>Inside the object's <c>ui:</c> section (<c>image:</c>, <c>button:</c>).</summary>
    Ui,
}

/// <summary>Reads one kind of component section of a scene object, such as <c>sprite:</c>. It checks
/// everything it can while reading, reporting each problem through the context with the line it was
/// found on, and returns the plan that later adds its components to a freshly created object.</summary>
public interface ISectionReader
{
    SectionPlace Place => SectionPlace.Object;

    /// <summary>Sections of one object are built in this order, lowest first; equal ranks keep the
    /// written order. Built in: sprite 100, collider 200, ui 300 (image 310, button 320), behaviours 1000.</summary>
    int Order => 500;

    /// <summary>Reads the section's value (never empty: an empty section adds nothing and is not read).
    /// Returns null when there is nothing to build.</summary>
    SectionPlan? Read(SceneNode node, SectionContext context);
}

/// <summary>What a section does when the scene is built, and which components it adds, so that
/// references to those components can be checked before anything is created.</summary>
public sealed class SectionPlan
{
    readonly Action<GameObject, SceneBuild> build;
    readonly List<(Type Type, string? ClassName)> adds = new();

    /// <param name="build">Adds the components to the object; runs once per build, in the object's turn,
    /// before its children are created. Work that needs other objects goes to
    /// <see cref="SceneBuild.AfterAllObjects"/>.</param>
    public SectionPlan(Action<GameObject, SceneBuild> build) => this.build = build;

    /// <summary>Declares a component this section adds (with its scene class name for a behaviour).</summary>
    public SectionPlan Adds(Type componentType, string? className = null)
    {
        if (!typeof(Component).IsAssignableFrom(componentType)) throw new ArgumentException($"{componentType} is not a component");
        adds.Add((componentType, className));
        return this;
    }

    public SectionPlan Adds<T>() where T : Component => Adds(typeof(T));

    /// <summary>Declares everything another plan adds (a section that holds nested sections).</summary>
    public SectionPlan AddsAllOf(SectionPlan other)
    {
        adds.AddRange(other.adds);
        return this;
    }

    public IReadOnlyList<(Type Type, string? ClassName)> Added => adds;

    internal int Order { get; set; }

    internal void Build(GameObject target, SceneBuild scene) => build(target, scene);
}

/// <summary>The scene being built: the objects made so far by their paths, and the steps that wait
/// until every object of the file exists.</summary>
public sealed class SceneBuild
{
    readonly Dictionary<string, GameObject> byPath = new(StringComparer.Ordinal);
    readonly List<Action> afterAll = new();

    internal SceneBuild(Engine engine, string scenesDirectory)
    {
        Engine = engine;
        ScenesDirectory = scenesDirectory;
    }

    public Engine Engine { get; }
    public string ScenesDirectory { get; }

    /// <summary>The object built from the file at a path from a root ("Room/Spot1").</summary>
    public GameObject Object(string path) =>
        byPath.TryGetValue(path, out var o) ? o : throw new InvalidOperationException($"no object at \"{path}\" has been built");

    /// <summary>The first component of the given type on the object at a path.</summary>
    public Component Component(string path, Type componentType)
    {
        foreach (var c in Object(path).Components)
            if (componentType.IsInstanceOfType(c)) return c;
        throw new InvalidOperationException($"the object at \"{path}\" has no {componentType.Name}");
    }

    /// <summary>The behaviour with the scene class name on the object at a path.</summary>
    public Behaviour Behaviour(string path, string className) =>
        Object(path).GetBehaviour(className) ?? throw new InvalidOperationException($"the object at \"{path}\" has no {className}");

    /// <summary>Runs a step once every object of the file exists with its components, in the order asked.</summary>
    public void AfterAllObjects(Action step) => afterAll.Add(step);

    internal void Register(string path, GameObject o) => byPath.TryAdd(path, o);

    internal void RunAfterAll()
    {
        // a step may ask for further steps; they run too, in turn
        for (int i = 0; i < afterAll.Count; i++) afterAll[i]();
        afterAll.Clear();
    }
}

/// <summary>A value read from a scene file for a field of some type. References to objects and components
/// can only be had once every object exists (<see cref="NeedsObjects"/>); lists are made anew for every build.</summary>
public sealed class SceneValue
{
    readonly Func<SceneBuild, object?> produce;

    internal SceneValue(Func<SceneBuild, object?> produce, bool needsObjects)
    {
        this.produce = produce;
        NeedsObjects = needsObjects;
    }

    internal static SceneValue Constant(object? value) => new(_ => value, false);

    public bool NeedsObjects { get; }

    public object? Get(SceneBuild build) => produce(build);
}

/// <summary>The section readers by their keys. Every library starts with the built-in ones
/// (<see cref="WithBuiltIns"/>) and adds its own with <see cref="SceneLibrary.RegisterSection"/>.</summary>
public sealed class SectionRegistry
{
    internal static readonly string[] ObjectKeys = { "name", "use", "active", "position", "scale", "rotation", "children" };
    internal static readonly string[] UiKeys = { "anchor", "size" };

    readonly Dictionary<string, ISectionReader> readers = new(StringComparer.Ordinal);

    public void Register(string key, ISectionReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        if (string.IsNullOrWhiteSpace(key)) throw new ArgumentException("a section needs a key");
        if (ObjectKeys.Contains(key) || (reader.Place == SectionPlace.Ui && UiKeys.Contains(key)))
            throw new ArgumentException($"\"{key}\" is a key of the scene format itself");
        if (!readers.TryAdd(key, reader)) throw new ArgumentException($"the section \"{key}\" is registered twice");
    }

    public IEnumerable<string> Keys => readers.Keys;

    public bool TryGet(string key, out ISectionReader reader) => readers.TryGetValue(key, out reader!);

    /// <summary>A registry with the sections every scene can use: sprite, collider, ui with image and
    /// button, behaviours.</summary>
    public static SectionRegistry WithBuiltIns()
    {
        var r = new SectionRegistry();
        r.Register("sprite", new SpriteSection());
        r.Register("collider", new ColliderSection());
        r.Register("ui", new UiSection());
        r.Register("image", new ImageSection());
        r.Register("button", new ButtonSection());
        r.Register("text", new TextSection());
        r.Register("animator", new AnimatorSection());
        r.Register("audio", new AudioSection());
        r.Register("particles", new ParticlesSection());
        r.Register("behaviours", new BehavioursSection());
        return r;
    }
}

/// <summary>What a section reader is given: where it is, a way to report problems with their lines, the
/// scenes folder for asset checks, and checks of references that run once every object of the file is known.</summary>
public sealed class SectionContext
{
    readonly SceneReader reader;

    internal SectionContext(SceneReader reader, string objectPath, string section, bool insideUi)
    {
        this.reader = reader;
        ObjectPath = objectPath;
        Section = section;
        InsideUi = insideUi;
    }

    /// <summary>The scene file as named in messages: <c>scenes/BedRoom.scene.yaml</c>.</summary>
    public string File => reader.Problems.File;

    public string ScenesDirectory => reader.ScenesDirectory;

    public BehaviourCatalog Catalog => reader.Catalog;

    /// <summary>The grown-ups' words that a text names by key.</summary>
    public StringTables Strings => reader.Strings;

    /// <summary>Checks that a value names a key of the string tables (<c>settings.heading</c>) and returns it;
    /// reports an unknown key as a problem, with the nearest known one, and returns null.</summary>
    public string? StringKey(SceneNode node, string field)
    {
        if (node is not SceneScalar { IsNullValue: false } s)
        {
            Problem(node, field, $"expected the key of a string, like \"settings.heading\", found {node.Describe()}");
            return null;
        }
        if (!Strings.Knows(s.Value))
        {
            Problem(node, field, $"there is no string \"{s.Value}\" in {StringTables.Folder}/{StringTables.English}.yaml{Names.Suggest(s.Value, Strings.Table(StringTables.English).Keys)}");
            return null;
        }
        reader.StringKeys.Add(s.Value);
        return s.Value;
    }

    /// <summary>Path of the object whose section this is ("Room/Spot1").</summary>
    public string ObjectPath { get; }

    /// <summary>The section as fields name it: <c>sprite</c>, <c>ui.image</c>; empty for the object itself.</summary>
    public string Section { get; }

    public bool InsideUi { get; }

    /// <summary>The field name of a key of this section: <c>sprite.picture</c>.</summary>
    public string FieldOf(string key) => Section.Length == 0 ? key : Section + "." + key;

    public void Problem(SceneNode at, string? field, string message) => reader.Problems.Add(at.Line, field, message);

    public void Problem(int line, string? field, string message) => reader.Problems.Add(line, field, message);

    /// <summary>A context for a map inside this section: its fields are named <c>ui.button.onClick.object</c>.</summary>
    public SectionContext Within(string key) => new(reader, ObjectPath, FieldOf(key), InsideUi);

    /// <summary>Reads the section as a map that takes exactly these keys; any other key is reported.</summary>
    public SectionFields Fields(SceneNode node, params string[] keys) => new(this, node, keys, allowOthers: false);

    /// <summary>Reads the section as a map of these keys; the other keys are left in
    /// <see cref="SectionFields.Others"/> for the caller (nested sections).</summary>
    public SectionFields FieldsAndMore(SceneNode node, params string[] keys) => new(this, node, keys, allowOthers: true);

    /// <summary>Checks that a value names a file under the scenes folder (<c>art/common/hand.svg</c>) and
    /// returns it with forward slashes; reports a missing file as a problem and returns null.</summary>
    public string? Asset(SceneNode node, string field, string kind = "file")
    {
        if (node is not SceneScalar s || s.IsNullValue)
        {
            Problem(node, field, $"expected the path of a {kind} file, found {node.Describe()}");
            return null;
        }
        var relative = s.Value.Replace('\\', '/');
        if (relative.Length == 0 || Path.IsPathRooted(relative) || relative.StartsWith('/'))
        {
            Problem(node, field, $"a {kind} path is written from the scenes folder, like \"art/common/hand.svg\", not \"{s.Value}\"");
            return null;
        }
        var root = Path.GetFullPath(ScenesDirectory);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Problem(node, field, $"the {kind} \"{s.Value}\" lies outside the scenes folder");
            return null;
        }
        if (!System.IO.File.Exists(full))
        {
            Problem(node, field, $"no {kind} file at \"{relative}\"");
            return null;
        }
        return relative;
    }

    /// <summary>Asks for a check, once all objects of the file are known, that an object exists at the path
    /// and, if given, carries a component of the type or a behaviour of the scene class name.</summary>
    public void RequireObject(SceneNode at, string field, string path, Type? componentType = null, string? className = null) =>
        reader.RequireObject(at.Line, field, path, componentType, className);

    /// <summary>Reads a value for a field of the given type, the same way behaviour fields are read.
    /// Returns null after reporting when the value does not fit the type.</summary>
    public SceneValue? Value(SceneNode node, Type type, string field) => FieldValues.Read(node, type, field, this);

    /// <summary>Reads a section written inside this one (the <c>image:</c> of a <c>ui:</c>). Unknown keys and
    /// sections in the wrong place are reported; the plan keeps its reader's build order.</summary>
    public SectionPlan? ReadNested(SceneEntry entry) => reader.ReadSection(entry, ObjectPath, FieldOf(entry.Key), insideUi: true);
}

/// <summary>The keys of a section map, read with type checks. A key that is absent or written empty gives
/// the fallback; a value of the wrong shape is reported and also gives the fallback.</summary>
public sealed class SectionFields
{
    readonly SectionContext context;
    readonly SceneMap? map;
    readonly List<SceneEntry> others = new();

    internal SectionFields(SectionContext context, SceneNode node, IReadOnlyCollection<string> keys, bool allowOthers)
    {
        this.context = context;
        if (node is SceneMap m) map = m;
        else if (!node.IsNull)
        {
            var what = context.Section.Length == 0 ? "an object" : $"the {context.Section} settings";
            context.Problem(node, context.Section.Length == 0 ? null : context.Section,
                $"expected a map of {what} ({string.Join(", ", keys)}), found {node.Describe()}");
        }
        if (map == null) return;
        foreach (var e in map.Entries)
        {
            if (keys.Contains(e.Key)) continue;
            if (allowOthers) others.Add(e);
            else
                context.Problem(e.Line, context.FieldOf(e.Key),
                    $"unknown key \"{e.Key}\"{Names.Suggest(e.Key, keys)} ({NameOfSection()} takes {string.Join(", ", keys)})");
        }
    }

    string NameOfSection() => context.Section.Length == 0 ? "an object" : context.Section;

    public SectionContext Context => context;

    /// <summary>The keys that are not among the known ones, in the order written.</summary>
    public IReadOnlyList<SceneEntry> Others => others;

    public SceneEntry? Entry(string key) => map?.Entry(key);

    /// <summary>The value of a key when it is present and not empty.</summary>
    public SceneNode? Node(string key) => map?[key] is { IsNull: false } n ? n : null;

    public bool Has(string key) => Node(key) != null;

    public float Float(string key, float fallback) =>
        Node(key) is { } n && Check(n, key, ValueRead.Number(n, out var v)) ? (float)v : fallback;

    public int Int(string key, int fallback) =>
        Node(key) is { } n && Check(n, key, ValueRead.Whole(n, out var v)) ? v : fallback;

    public bool Bool(string key, bool fallback) =>
        Node(key) is { } n && Check(n, key, ValueRead.Flag(n, out var v)) ? v : fallback;

    public string? Text(string key, string? fallback = null) =>
        Node(key) is { } n && Check(n, key, ValueRead.Text(n, out var v)) ? v : fallback;

    public Vector2 Vector2(string key, Vector2 fallback) =>
        Node(key) is { } n && Check(n, key, ValueRead.Numbers(n, 2, 2, "[x, y]", out var v)) ? new Vector2(v[0], v[1]) : fallback;

    /// <summary>[x, y, z]; when <paramref name="zOfTwo"/> is given, [x, y] too, with that z.</summary>
    public Vector3 Vector3(string key, Vector3 fallback, float? zOfTwo = null)
    {
        if (Node(key) is not { } n) return fallback;
        var shape = zOfTwo.HasValue ? "[x, y, z] or [x, y]" : "[x, y, z]";
        if (!Check(n, key, ValueRead.Numbers(n, zOfTwo.HasValue ? 2 : 3, 3, shape, out var v))) return fallback;
        return new Vector3(v[0], v[1], v.Length > 2 ? v[2] : zOfTwo!.Value);
    }

    /// <summary>[r, g, b, a] or [r, g, b] with alpha 1.</summary>
    public Rgba Color(string key, Rgba fallback) =>
        Node(key) is { } n && Check(n, key, ValueRead.Color(n, out var c)) ? c : fallback;

    /// <summary>A file under the scenes folder; see <see cref="SectionContext.Asset"/>.</summary>
    public string? Asset(string key, string kind = "file") =>
        Node(key) is { } n ? context.Asset(n, context.FieldOf(key), kind) : null;

    /// <summary>A value for a field of any supported type; see <see cref="SectionContext.Value"/>.</summary>
    public SceneValue? Value(string key, Type type) =>
        map?[key] is { } n ? context.Value(n, type, context.FieldOf(key)) : null;

    bool Check(SceneNode n, string key, string? error)
    {
        if (error == null) return true;
        context.Problem(n, context.FieldOf(key), error);
        return false;
    }
}
