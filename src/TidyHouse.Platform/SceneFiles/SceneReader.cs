using System.Numerics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace TidyHouse.Platform.SceneFiles;

/// <summary>Reads and checks one scene file as a whole: templates merged, every object and section read,
/// then every reference checked against the complete object tree. Nothing is built here.</summary>
internal sealed class SceneReader
{
    static readonly string[] TopKeys = { "include", "camera", "templates", "objects" };

    /// <summary>The ending of a file of templates that scenes include.</summary>
    public const string IncludeExtension = ".templates.yaml";

    readonly SectionRegistry sections;
    readonly Dictionary<string, SceneMap> templates = new(StringComparer.Ordinal);
    // the file each template was written in, as named in messages
    readonly Dictionary<string, string> templateFiles = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<ObjectPlan>> byPath = new(StringComparer.Ordinal);
    readonly List<(int line, string field, string path, Type? component, string? className)> references = new();

    /// <summary>Values the objects may hold once their templates are merged in: a template used by
    /// objects of a template used by objects of a template... doubles the scene at every level, so the
    /// growth is capped at a few times what is written (and a floor that real scenes stay far under).</summary>
    long valuesSpent, valuesBudget;
    bool tooBig;
    internal const int GrowthFactor = 8, ValuesFloor = 50_000;

    public SceneReader(string displayName, string scenesDirectory, BehaviourCatalog catalog, SectionRegistry sections,
        StringTables? strings = null)
    {
        Problems = new ProblemList(displayName);
        ScenesDirectory = scenesDirectory;
        Catalog = catalog;
        this.sections = sections;
        Strings = strings ?? new StringTables(scenesDirectory);
    }

    /// <summary>The grown-ups' words that texts and text fields name by key.</summary>
    public StringTables Strings { get; }

    /// <summary>The keys of the string tables the scene names, included files too.</summary>
    public HashSet<string> StringKeys { get; } = new(StringComparer.Ordinal);

    public ProblemList Problems { get; }
    public string ScenesDirectory { get; }
    public BehaviourCatalog Catalog { get; }

    /// <summary>The full paths of the files the scene includes, in the order written.</summary>
    public List<string> IncludedFiles { get; } = new();

    public ScenePlan Read(string text)
    {
        var (root, values) = Parse(text, 0);
        valuesBudget = Math.Max(ValuesFloor, (long)GrowthFactor * values);
        var plan = new ScenePlan(ScenesDirectory);
        if (root != null) ReadScene(root, plan);
        CheckReferences();
        Problems.ThrowIfAny();
        return plan;
    }

    /// <summary>The file's top map and the number of values written in it; null when it is not a map.
    /// Lines are counted from <paramref name="lineBase"/>.</summary>
    (SceneMap? map, int values) Parse(string text, int lineBase)
    {
        var stream = new YamlStream();
        var parser = new GuardedParser(new StringReader(text));
        try
        {
            stream.Load(parser);
        }
        catch (YamlException e)
        {
            var (field, message) = (parser.Field, "the file is not readable YAML: " + Plain(e));
            const string twice = "Duplicate key ";
            if (e.Message.StartsWith(twice, StringComparison.Ordinal))
                (field, message) = (e.Message[twice.Length..], $"{e.Message[twice.Length..]} is written twice in the same map");
            Problems.Add(lineBase + Math.Max(1, (int)e.Start.Line), field, message);
            return (null, 0);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // raised while the values are put together (a key written twice, say), after the last event read
            var line = Math.Max(1, (int)(parser.Current?.Start.Line ?? 1));
            Problems.Add(lineBase + line, parser.Field, "the file is not readable YAML: " + e.Message.TrimEnd('.'));
            return (null, 0);
        }
        if (stream.Documents.Count == 0)
        {
            Problems.Add(lineBase, null, "the file is empty");
            return (null, parser.Values);
        }
        if (stream.Documents.Count > 1)
            Problems.Add(lineBase + (int)stream.Documents[1].RootNode.Start.Line, null, "a scene file holds one scene; remove the second document");
        var node = SceneNode.From(stream.Documents[0].RootNode, (line, message) => Problems.Add(line, null, message), lineBase);
        if (node is SceneMap map) return (map, parser.Values);
        var what = lineBase == 0 ? "a scene file is a map of include:, camera:, templates: and objects:" : "a file of templates is a map with templates:";
        // not the value itself: a file that is one long text would be printed whole
        Problems.Add(node.Line, null, $"{what}, not {(node is SceneList ? "a list" : "a single value")}");
        return (null, parser.Values);
    }

    static string Plain(YamlException e)
    {
        // YamlDotNet puts "(Line: 3, Col: 5, Idx: 20) - (…): " in front; the line is said already
        var m = e.Message;
        var cut = m.LastIndexOf("): ", StringComparison.Ordinal);
        if (m.StartsWith('(') && cut >= 0) m = m[(cut + 3)..];
        return m.TrimEnd('.');
    }

    void ReadScene(SceneMap root, ScenePlan plan)
    {
        var top = new SectionContext(this, "", "", false);
        foreach (var e in root.Entries)
            if (!TopKeys.Contains(e.Key))
                Problems.Add(e.Line, e.Key, $"unknown key \"{e.Key}\"{Names.Suggest(e.Key, TopKeys)} (a scene file takes include, camera, templates and objects)");

        if (root["include"] is { IsNull: false } include) ReadIncludes(include);

        if (root["camera"] is { IsNull: false } camera) plan.Camera = ReadCamera(camera, top);

        if (root["templates"] is { IsNull: false } t) ReadTemplates(t, Problems.File);

        if (root["objects"] is { IsNull: false } objects)
        {
            if (objects is not SceneList list)
                Problems.Add(objects.Line, "objects", $"expected a list of objects, found {objects.Describe()}");
            else
                foreach (var item in list.Items)
                    if (ReadObject(item, null) is { } o) plan.Roots.Add(o);
        }
    }

    void ReadTemplates(SceneNode node, string file)
    {
        if (node is not SceneMap tm)
        {
            Problems.Add(node.Line, "templates", $"expected a map of template names to objects, found {node.Describe()}");
            return;
        }
        bool scene = file == Problems.File;
        foreach (var e in tm.Entries)
        {
            if (e.Value is not SceneMap body)
                Problems.Add(e.Value.Line, e.Key, $"a template is written like an object, as a map, not {e.Value.Describe()}");
            else if (!templateFiles.TryGetValue(e.Key, out var first))
            {
                templates[e.Key] = body;
                templateFiles[e.Key] = file;
            }
            // the scene's own template of an included name goes over the included one, as an object goes
            // over its template: it writes only what differs in this scene
            else if (scene) templates[e.Key] = Merge(templates[e.Key], body, objectLevel: true);
            else Problems.Add(e.Line, e.Key, $"the template \"{e.Key}\" is written in {first} already; two included files cannot both have it");
        }
    }

    // ---- included files of templates ----

    /// <summary>Reads the files of templates named by <c>include:</c> (one name or a list), each relative to
    /// the scenes folder. Their templates join the scene's as if written in it; a problem in one is
    /// reported with that file's name and line.</summary>
    void ReadIncludes(SceneNode node)
    {
        var items = node is SceneList list ? list.Items : [node];
        foreach (var item in items)
        {
            if (item is not SceneScalar { IsNullValue: false } s)
            {
                Problems.Add(item.Line, "include", $"expected the name of a file of templates, found {item.Describe()}");
                continue;
            }
            if (IncludedText(s) is not var (full, name, text)) continue;
            IncludedFiles.Add(full);
            var display = Path.GetFileName(ScenesDirectory.TrimEnd(Path.DirectorySeparatorChar)) + "/" + name;
            var (map, values) = Parse(text, Problems.Include(display));
            valuesBudget += (long)GrowthFactor * values;
            if (map == null) continue;
            foreach (var e in map.Entries)
                if (e.Key != "templates")
                    Problems.Add(e.Line, e.Key, $"a file of templates holds only templates:, not {e.Key}:");
            if (map["templates"] is { IsNull: false } t) ReadTemplates(t, display);
        }
    }

    /// <summary>The full path, the name as written (with '/') and the text of an included file; null, with
    /// the problem reported at the name, when it cannot be included.</summary>
    (string full, string name, string text)? IncludedText(SceneScalar written)
    {
        var name = written.Value.Replace('\\', '/');
        (string, string, string)? Refuse(string why)
        {
            Problems.Add(written.Line, "include", why);
            return null;
        }
        if (!name.EndsWith(IncludeExtension, StringComparison.Ordinal))
            return Refuse($"an included file is a file of templates, named *{IncludeExtension}, not \"{written.Value}\"");
        var folder = ScenesDirectory.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(folder, name));
        if (Path.IsPathRooted(name) || !full.StartsWith(folder, StringComparison.Ordinal))
            return Refuse($"an included file lies in the scenes folder, and \"{written.Value}\" does not");
        if (IncludedFiles.Count >= ProblemList.MostIncludes)
            return Refuse($"a scene includes at most {ProblemList.MostIncludes} files");
        // where the name leads once every link on the way is followed: that must be in the scenes folder
        // too, and a plain file, before a byte of it is read
        switch (RealPath.Of(full, out var real))
        {
            case RealPath.Outcome.Loop:
                return Refuse($"\"{written.Value}\" is a link that leads round in a loop of links");
            case RealPath.Outcome.Missing:
                return Refuse($"there is no file \"{written.Value}\" in the scenes folder");
        }
        var realFolder = RealPath.Of(folder, out var f) == RealPath.Outcome.Found ? f.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar : folder;
        if (!real.StartsWith(realFolder, StringComparison.Ordinal))
            return Refuse($"an included file lies in the scenes folder, and \"{written.Value}\" is a link to a place outside it");
        if (Directory.Exists(real))
            return Refuse($"\"{written.Value}\" is a folder, not a file of templates");
        if (IncludedFiles.Contains(real))
            return Refuse($"\"{written.Value}\" is included twice");
        return SceneLibrary.ReadText(real, $"\"{written.Value}\"", out var problem) is { } text
            ? (real, name, text)
            : Refuse(problem!);
    }

    static CameraPlan ReadCamera(SceneNode node, SectionContext top)
    {
        var f = top.Within("camera").Fields(node, "size", "position", "aspect", "backdrop");
        var cam = new CameraPlan();
        if (f.Has("size")) cam.Size = Positive("size", f.Float("size", 5));
        if (f.Has("position")) cam.Position = f.Vector3("position", new Vector3(0, 0, -10), zOfTwo: -10);
        if (f.Has("aspect")) cam.Aspect = Positive("aspect", f.Float("aspect", 1));
        if (f.Has("backdrop")) cam.Backdrop = f.Color("backdrop", Rgba.White);
        return cam;

        float Positive(string key, float v)
        {
            if (v <= 0) f.Context.Problem(f.Node(key)!, f.Context.FieldOf(key), $"{key} must be above 0, not {v}");
            return v;
        }
    }

    // ---- objects ----

    ObjectPlan? ReadObject(SceneNode node, string? parentPath)
    {
        if (node is not SceneMap raw)
        {
            Problems.Add(node.Line, null, $"expected an object (a map with name: and more), found {node.Describe()}");
            return null;
        }
        if (tooBig) return null;
        var map = Expand(raw, new List<string>());
        if (!Spend(map))
        {
            tooBig = true;
            Problems.Add(raw.Line, raw.Entry("use") != null ? "use" : null,
                $"through its templates the scene grows past {valuesBudget} values, more than {GrowthFactor} times what the file holds (templates whose children use templates multiply at every level)");
            return null;
        }

        string name = "?";
        var nameEntry = map.Entry("name");
        if (nameEntry == null || nameEntry.Value.IsNull)
            Problems.Add(nameEntry?.Line ?? map.Line, "name", "every object needs a name");
        else if (nameEntry.Value is not SceneScalar s)
            Problems.Add(nameEntry.Value.Line, "name", $"expected a name, found {nameEntry.Value.Describe()}");
        else if (s.Value.Contains('/'))
            Problems.Add(s.Line, "name", $"a name cannot hold \"/\", which separates the parts of a path: \"{s.Value}\"");
        else name = s.Value;

        var path = parentPath == null ? name : parentPath + "/" + name;
        var context = new SectionContext(this, path, "", false);
        var f = context.FieldsAndMore(map, SectionRegistry.ObjectKeys);
        var plan = new ObjectPlan(name, path)
        {
            Active = f.Bool("active", true),
            Position = f.Vector3("position", Vector3.Zero, zOfTwo: 0),
            Scale = f.Vector3("scale", Vector3.One, zOfTwo: 1),
            Rotation = f.Float("rotation", 0),
        };

        var read = new List<SectionPlan>();
        foreach (var entry in f.Others)
            if (ReadSection(entry, path, entry.Key, insideUi: false) is { } section) read.Add(section);
        plan.Sections.AddRange(read.OrderBy(s => s.Order));

        if (!byPath.TryGetValue(path, out var same)) byPath[path] = same = new List<ObjectPlan>();
        same.Add(plan);

        if (f.Node("children") is { } children)
        {
            if (children is not SceneList list)
                Problems.Add(children.Line, "children", $"expected a list of objects, found {children.Describe()}");
            else
                foreach (var item in list.Items)
                    if (ReadObject(item, path) is { } child) plan.Children.Add(child);
        }
        return plan;
    }

    /// <summary>Reads one section of an object (or, inside ui:, of its user interface).</summary>
    internal SectionPlan? ReadSection(SceneEntry entry, string objectPath, string field, bool insideUi)
    {
        if (!sections.TryGet(entry.Key, out var reader))
        {
            var known = insideUi
                ? SectionRegistry.UiKeys.Concat(sections.Keys.Where(k => sections.TryGet(k, out var r) && r.Place == SectionPlace.Ui))
                : SectionRegistry.ObjectKeys.Concat(sections.Keys.Where(k => sections.TryGet(k, out var r) && r.Place == SectionPlace.Object));
            var list = known.ToList();
            var where = insideUi ? "ui" : "an object";
            Problems.Add(entry.Line, field, $"unknown key \"{entry.Key}\"{Names.Suggest(entry.Key, list)} ({where} takes {string.Join(", ", list)})");
            return null;
        }
        if (reader.Place == SectionPlace.Ui && !insideUi)
        {
            Problems.Add(entry.Line, field, $"{entry.Key} belongs inside ui:");
            return null;
        }
        if (reader.Place == SectionPlace.Object && insideUi)
        {
            Problems.Add(entry.Line, field, $"{entry.Key} belongs to the object itself, not inside ui:");
            return null;
        }
        // written empty: no such component (this is how an object drops a section of its template)
        if (entry.Value.IsNull) return null;
        var plan = reader.Read(entry.Value, new SectionContext(this, objectPath, field, insideUi));
        if (plan != null) plan.Order = reader.Order;
        return plan;
    }

    /// <summary>Takes the values of one object (its children are counted as objects of their own) from
    /// the budget; false once it runs out.</summary>
    bool Spend(SceneMap map)
    {
        foreach (var e in map.Entries)
            if (e.Key != "children" && !SpendNode(e.Value)) return false;
        return ++valuesSpent <= valuesBudget;
    }

    bool SpendNode(SceneNode node)
    {
        if (++valuesSpent > valuesBudget) return false;
        switch (node)
        {
            case SceneMap m:
                foreach (var e in m.Entries)
                    if (!SpendNode(e.Value)) return false;
                break;
            case SceneList l:
                foreach (var item in l.Items)
                    if (!SpendNode(item)) return false;
                break;
        }
        return true;
    }

    // ---- templates ----

    /// <summary>The object with its template (and the template's own, and so on) merged under it.</summary>
    SceneMap Expand(SceneMap map, List<string> using_)
    {
        var use = map.Entry("use");
        if (use == null) return map;
        var rest = new SceneMap(map.Entries.Where(e => e.Key != "use").ToList(), map.Line, map.Column);
        if (use.Value.IsNull) return rest;
        if (use.Value is not SceneScalar s)
        {
            Problems.Add(use.Value.Line, "use", $"expected the name of a template, found {use.Value.Describe()}");
            return rest;
        }
        if (!templates.TryGetValue(s.Value, out var template))
        {
            var known = templates.Count == 0 ? " (this file has no templates:)" : $" (the templates are {string.Join(", ", templates.Keys)})";
            Problems.Add(s.Line, "use", $"no template named \"{s.Value}\"{Names.Suggest(s.Value, templates.Keys)}{known}");
            return rest;
        }
        if (using_.Contains(s.Value))
        {
            Problems.Add(s.Line, "use", $"the template \"{s.Value}\" uses itself: {string.Join(" → ", using_.Append(s.Value))}");
            return rest;
        }
        using_.Add(s.Value);
        var expanded = Expand(template, using_);
        using_.RemoveAt(using_.Count - 1);
        return Merge(expanded, rest, objectLevel: true);
    }

    /// <summary>The object's values over the template's: maps merge key by key, everything else is
    /// replaced, except that an object's children come after the template's and its behaviours merge
    /// with the template's entry of the same class.</summary>
    static SceneMap Merge(SceneMap template, SceneMap own, bool objectLevel)
    {
        var result = new List<SceneEntry>();
        foreach (var t in template.Entries)
        {
            var o = own.Entry(t.Key);
            result.Add(o == null ? t : o with { Value = MergeValue(t.Key, t.Value, o.Value, objectLevel) });
        }
        foreach (var o in own.Entries)
            if (template.Entry(o.Key) == null) result.Add(o);
        return new SceneMap(result, own.Line, own.Column);
    }

    static SceneNode MergeValue(string key, SceneNode template, SceneNode own, bool objectLevel)
    {
        if (objectLevel && key == "children" && template is SceneList tc && own is SceneList oc)
            return new SceneList(tc.Items.Concat(oc.Items).ToList(), oc.Line, oc.Column);
        if (objectLevel && key == "behaviours" && template is SceneList tb && own is SceneList ob)
            return MergeBehaviours(tb, ob);
        if (template is SceneMap tm && own is SceneMap om) return Merge(tm, om, objectLevel: false);
        return own;
    }

    static SceneList MergeBehaviours(SceneList template, SceneList own)
    {
        var items = template.Items.ToList();
        foreach (var item in own.Items)
        {
            var cls = ClassOf(item);
            int at = cls == null ? -1 : items.FindIndex(i => ClassOf(i) == cls);
            if (at >= 0) items[at] = Merge((SceneMap)items[at], (SceneMap)item, objectLevel: false);
            else items.Add(item);
        }
        return new SceneList(items, own.Line, own.Column);

        static string? ClassOf(SceneNode n) => n is SceneMap m && m["class"] is SceneScalar { IsNullValue: false } s ? s.Value : null;
    }

    // ---- references ----

    internal void RequireObject(int line, string field, string path, Type? component, string? className) =>
        references.Add((line, field, path, component, className));

    void CheckReferences()
    {
        foreach (var (line, field, path, component, className) in references)
        {
            if (!byPath.TryGetValue(path, out var found))
            {
                Problems.Add(line, field, $"no object at \"{path}\"");
                continue;
            }
            if (found.Count > 1)
            {
                Problems.Add(line, field, $"{found.Count} objects are at \"{path}\"; give them different names");
                continue;
            }
            var adds = found[0].Sections.SelectMany(s => s.Added).ToList();
            if (component != null && !adds.Any(a => component.IsAssignableFrom(a.Type)))
                Problems.Add(line, field, $"the object at \"{path}\" has no {component.Name}");
            else if (className != null && !adds.Any(a => a.ClassName == className))
                Problems.Add(line, field, $"the object at \"{path}\" has no behaviour {className}");
        }
    }
}

internal sealed class CameraPlan
{
    public float? Size;
    public Vector3? Position;
    public float? Aspect;
    public Rgba? Backdrop;
}

internal sealed class ObjectPlan(string name, string path)
{
    public string Name { get; } = name;
    public string Path { get; } = path;
    public bool Active { get; init; } = true;
    public Vector3 Position { get; init; }
    public Vector3 Scale { get; init; } = Vector3.One;
    public float Rotation { get; init; }
    public List<SectionPlan> Sections { get; } = new();
    public List<ObjectPlan> Children { get; } = new();
}

/// <summary>A checked scene, ready to be built any number of times.</summary>
internal sealed class ScenePlan(string scenesDirectory)
{
    public CameraPlan? Camera { get; set; }
    public List<ObjectPlan> Roots { get; } = new();

    /// <summary>Creates the objects as roots of the engine: depth first in file order, each object's
    /// sections in their build order, then the steps that need every object (references, click
    /// bindings); objects written inactive are switched off last.</summary>
    public void Build(Engine engine)
    {
        if (Camera is { } cam)
        {
            if (cam.Size is { } size) engine.Camera.OrthographicSize = size;
            if (cam.Position is { } position) engine.Camera.Position = position;
            if (cam.Aspect is { } aspect) engine.Camera.Aspect = aspect;
            if (cam.Backdrop is { } backdrop) engine.Camera.Backdrop = backdrop;
        }
        var scene = new SceneBuild(engine, scenesDirectory);
        var inactive = new List<GameObject>();
        foreach (var root in Roots) Create(root, null, scene, inactive);
        scene.RunAfterAll();
        foreach (var o in inactive) o.SetActive(false);
    }

    static void Create(ObjectPlan plan, GameObject? parent, SceneBuild scene, List<GameObject> inactive)
    {
        var o = scene.Engine.CreateObject(plan.Name, parent);
        o.LocalPosition = plan.Position;
        o.LocalScale = plan.Scale;
        o.LocalRotation = plan.Rotation;
        scene.Register(plan.Path, o);
        foreach (var s in plan.Sections) s.Build(o, scene);
        foreach (var child in plan.Children) Create(child, o, scene, inactive);
        if (!plan.Active) inactive.Add(o);
    }
}
