/*
 * Turns the built-in sections of a scene object, and the two nested in ui:, into build steps. A
 * Read method takes the values out of its YAML node, reports faults to the context, and returns a
 * SectionPlan; the plan's lambda makes the component only when the scene is built. Adds tells
 * beforehand which component types the plan will bring. UiSection reads its nested sections
 * through the context and runs their plans inside its own. Button bindings and behaviour
 * references concern other objects, so they are hooked up through AfterAllObjects.
 */
using System.Numerics;
using System.Reflection;

namespace TidyHouse.Platform.SceneFiles;

/// <summary><c>sprite: { picture, color, order, size, enabled }</c></summary>
internal sealed class SpriteSection : ISectionReader
{
    public int Order => 100;

    public SectionPlan? Read(SceneNode node, SectionContext context)
    {
        var f = context.Fields(node, "picture", "color", "order", "size", "enabled");
        var picture = f.Asset("picture", "picture");
        var color = f.Color("color", Rgba.White);
        var order = f.Int("order", 0);
        var size = f.Vector2("size", Vector2.One);
        var enabled = f.Bool("enabled", true);
        // The lambda makes a new Sprite on each run. SceneLibrary keeps a plan and hands out its
        // Build again while the files are unchanged, so a component created outside the lambda
        // would be shared between builds.
        return new SectionPlan((o, _) => o.Add(new Sprite
        {
            Picture = picture,
            Color = color,
            SortingOrder = order,
            Size = size,
            Enabled = enabled,
        })).Adds<Sprite>();
    }
}

/// <summary><c>collider: { size | fit, offset, trigger, enabled }</c>. Without a size the box is fitted to
/// the sprite (a unit box when there is none).</summary>
internal sealed class ColliderSection : ISectionReader
{
    /// <summary>
    /// Comes after the sprite's 100, so that a box fitted to the sprite finds it on the object.
    /// </summary>
    public int Order => 200;

    public SectionPlan? Read(SceneNode node, SectionContext context)
    {
        var f = context.Fields(node, "size", "fit", "offset", "trigger", "enabled");
        // Asked separately, because the default of one by one below cannot be told from a written
        // size: [1, 1].
        bool hasSize = f.Has("size");
        var size = f.Vector2("size", Vector2.One);
        // Fitting is the default only without a size. Neither key gives a fitted box, size alone
        // gives that size, and fit: false alone gives the plain box of one by one.
        bool fit = f.Bool("fit", !hasSize);
        // With a size written the default of fit is false, so fit can be true here only if its key
        // is in the file; that is why Entry("fit") is taken as present.
        if (fit && hasSize)
            context.Problem(f.Entry("fit")!.Line, context.FieldOf("fit"), "give either size or fit: true, not both");
        var offset = f.Vector2("offset", Vector2.Zero);
        var trigger = f.Bool("trigger", false);
        var enabled = f.Bool("enabled", true);
        return new SectionPlan((o, _) =>
        {
            var c = fit ? o.AddBoxCollider() : o.Add(new BoxCollider { Size = size });
            c.Offset = offset;
            c.IsTrigger = trigger;
            c.Enabled = enabled;
        }).Adds<BoxCollider>();
    }
}

/// <summary><c>ui: { anchor, size, image: …, button: … }</c>: places the object on the canvas; the
/// object's position is then its offset from the anchor in canvas units. Every other key inside is a
/// section of the user interface.</summary>
internal sealed class UiSection : ISectionReader
{
    public int Order => 300;

    public SectionPlan? Read(SceneNode node, SectionContext context)
    {
        var f = context.FieldsAndMore(node, "anchor", "size", "fill");
        var anchor = f.Vector2("anchor", new Vector2(0.5f, 0.5f));
        // Both ends are allowed: [0, 1] passes, [1.2, 0.5] is reported. The default lies inside
        // the range, so a failing anchor was written and its node exists.
        if (anchor.X < 0 || anchor.X > 1 || anchor.Y < 0 || anchor.Y > 1)
            context.Problem(f.Node("anchor")!, context.FieldOf("anchor"), $"an anchor lies from 0 to 1 on each axis, not [{anchor.X}, {anchor.Y}]");
        var size = f.Vector2("size", new Vector2(100, 100));
        // fill: true covers the parent's rectangle; fill: screen covers the whole screen from wherever the
        // rectangle's centre stands (a dimmer behind a pop-up, at any shape of screen)
        bool screen = f.Node("fill") is SceneScalar { Value: "screen" };
        // The key takes a word or a truth value. The test for screen comes first, so Bool is not
        // asked to read that word.
        bool fill = screen || f.Bool("fill", false);
        // As fill is false by default, a true one means that the key was written and its node
        // exists.
        if (fill && f.Has("size"))
            context.Problem(f.Node("fill")!, context.FieldOf("fill"), "a rectangle that fills its parent takes no size of its own");
        var nested = new List<SectionPlan>();
        // An entry that yields no plan is passed over and the rest are still read, so that their
        // problems are found in the same pass.
        foreach (var entry in f.Others)
            if (context.ReadNested(entry) is { } plan) nested.Add(plan);
        // Lower orders build first, whatever the order of the keys in the file. The sort is
        // stable: equal orders stay as they were read.
        var ordered = nested.OrderBy(p => p.Order).ToList();
        var result = new SectionPlan((o, scene) =>
        {
            // Set before the nested plans run, so that their components join an object that
            // already has its rectangle.
            o.Ui = new UiRect { Anchor = anchor, Size = size, CoversScreen = screen };
            // Fills is a function, so each call works from the canvas, position and parent of that
            // moment. Screen is tested first because fill is true for it too. Plain fill takes the
            // size of the parent's rectangle, or of the canvas when there is no parent or it has
            // no rectangle.
            if (screen) o.Ui.Fills = () => CoverScreen(o);
            else if (fill) o.Ui.Fills = () => o.Parent?.Ui?.Size ?? o.Engine.Canvas.Size;
            foreach (var p in ordered) p.Build(o, scene);
        });
        // Only the outer plan is returned, so it must also declare the components that the nested
        // plans add.
        foreach (var p in ordered) result.AddsAllOf(p);
        return result;
    }

    /// <summary>The size, in the object's own units, that reaches every edge of the canvas from its centre.</summary>
    static Vector2 CoverScreen(GameObject o)
    {
        var canvas = o.Engine.Canvas.Size;
        var c = o.Position;
        var scale = o.WorldScale;
        // On each axis the farther edge counts, since the rectangle spreads evenly from its
        // centre. On a canvas of 800 by 600 with the centre at (200, 300), the halves are 600 and
        // 300.
        var half = new Vector2(MathF.Max(c.X, canvas.X - c.X), MathF.Max(c.Y, canvas.Y - c.Y));
        // Dividing by the world scale gives the object's own units: halves of 600 and 300 at scale
        // 2 make a size of 600 by 300. Abs keeps the size positive for a mirrored object, and the
        // small floor prevents division by zero at scale 0.
        return new Vector2(2 * half.X / MathF.Max(MathF.Abs(scale.X), 1e-6f), 2 * half.Y / MathF.Max(MathF.Abs(scale.Y), 1e-6f));
    }
}

/// <summary><c>image: { picture, tint, fill, catchTouches, enabled }</c> inside <c>ui:</c>.</summary>
internal sealed class ImageSection : ISectionReader
{
    public SectionPlace Place => SectionPlace.Ui;
    public int Order => 310;

    public SectionPlan? Read(SceneNode node, SectionContext context)
    {
        var f = context.Fields(node, "picture", "tint", "fill", "catchTouches", "enabled");
        var picture = f.Asset("picture", "picture");
        var tint = f.Color("tint", Rgba.White);
        var fill = f.Float("fill", 1);
        // The default of 1 is in range, so a failing value was written and its node exists. The
        // plan is returned even so; the problem is what stops the scene.
        if (fill < 0 || fill > 1) context.Problem(f.Node("fill")!, context.FieldOf("fill"), $"fill lies from 0 to 1, not {fill}");
        var catchTouches = f.Bool("catchTouches", true);
        var enabled = f.Bool("enabled", true);
        return new SectionPlan((o, _) => o.Add(new Image
        {
            Picture = picture,
            Tint = tint,
            FillAmount = fill,
            CatchTouches = catchTouches,
            Enabled = enabled,
        })).Adds<Image>();
    }
}

/// <summary><c>button: { interactable, enabled, onClick: [ { object, class, operation } ] }</c> inside
/// <c>ui:</c>. A click calls each bound operation, in the order written.</summary>
internal sealed class ButtonSection : ISectionReader
{
    public SectionPlace Place => SectionPlace.Ui;
    public int Order => 320;

    public SectionPlan? Read(SceneNode node, SectionContext context)
    {
        var f = context.Fields(node, "interactable", "enabled", "onClick");
        var interactable = f.Bool("interactable", true);
        var enabled = f.Bool("enabled", true);
        // Holds names only, since no object exists while the file is read. Without onClick the
        // list stays empty and the button gets no listeners.
        var bindings = new List<(string path, string className, string operation)>();
        if (f.Node("onClick") is { } clicks)
        {
            if (clicks is not SceneList list)
                context.Problem(clicks, context.FieldOf("onClick"), $"expected a list of {{ object, class, operation }}, found {clicks.Describe()}");
            else
                foreach (var item in list.Items)
                    if (ReadBinding(item, context) is { } b) bindings.Add(b);
        }
        return new SectionPlan((o, scene) =>
        {
            var button = o.Add(new Button { Interactable = interactable, Enabled = enabled });
            // The target may be built after the button, so it is looked up only when all objects
            // exist.
            scene.AfterAllObjects(() =>
            {
                foreach (var (path, className, operation) in bindings)
                {
                    // Looked up once here; the listener keeps the target, and a click only calls
                    // the operation by name.
                    var target = scene.Behaviour(path, className);
                    button.AddListener(() => target.CallOperation(operation));
                }
            });
        }).Adds<Button>();
    }

    /// <summary>
    /// Checks one binding against the catalog while the file is read, so that a misspelt class or
    /// operation shows at loading and not at the first click. Returns null for a faulty binding;
    /// the others in the list are kept.
    /// </summary>
    static (string, string, string)? ReadBinding(SceneNode item, SectionContext context)
    {
        var inner = context.Within("onClick");
        var f = inner.Fields(item, "object", "class", "operation");
        // All three are read before any is tested, so a binding that lacks two keys gets two
        // messages.
        string? path = Required(f, "object"), className = Required(f, "class"), operation = Required(f, "operation");
        if (path == null || className == null || operation == null) return null;

        var type = context.Catalog.TypeOf(className);
        if (type == null)
        {
            context.Problem(f.Node("class")!, inner.FieldOf("class"),
                $"unknown class \"{className}\"{Names.Suggest(className, context.Catalog.Names)}");
            return null;
        }
        // Type.EmptyTypes picks the overload without parameters. The special-name test refuses
        // property getters: get_Count takes nothing and would otherwise pass as an operation.
        var method = type.GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (method == null || method.IsSpecialName)
        {
            // Suggestions follow the same rule, less the methods that object itself declares;
            // those inherited from other base classes stay in.
            var known = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
                .Where(m => m.GetParameters().Length == 0 && !m.IsSpecialName && m.DeclaringType != typeof(object)).Select(m => m.Name);
            context.Problem(f.Node("operation")!, inner.FieldOf("operation"),
                $"{className} has no public operation {operation}() that takes nothing{Names.Suggest(operation, known)}");
            return null;
        }
        context.RequireObject(f.Node("object")!, inner.FieldOf("object"), path, className: className);
        return (path, className, operation);

        // Reports a missing key only when the item is a map; anything else would draw three
        // messages for one mistake.
        string? Required(SectionFields fields, string key)
        {
            if (fields.Node(key) == null)
            {
                if (item is SceneMap) context.Problem(item, inner.FieldOf(key), $"a click binding needs {key}:");
                return null;
            }
            return fields.Text(key);
        }
    }
}

/// <summary><c>behaviours: [ { class, enabled, fields: { Name: value } } ]</c>. Fields bind by their exact
/// names to the public fields and settable properties of the class; plain values are set before the
/// behaviour is added, references once every object of the scene exists.</summary>
internal sealed class BehavioursSection : ISectionReader
{
    /// <summary>
    /// The highest order among the built-in sections, so behaviours join after the object's other
    /// components.
    /// </summary>
    public int Order => 1000;

    public SectionPlan? Read(SceneNode node, SectionContext context)
    {
        if (node is not SceneList list)
        {
            context.Problem(node, context.Section, $"expected a list of {{ class, enabled, fields }}, found {node.Describe()}");
            return null;
        }
        var entries = new List<Entry>();
        // The first entry of a class wins and a repeat is reported. Bindings find a behaviour by
        // object path and class name, which could not tell two of one class apart.
        var seen = new HashSet<string>();
        foreach (var item in list.Items)
        {
            var e = ReadEntry(item, context);
            if (e == null) continue;
            if (!seen.Add(e.ClassName))
            {
                context.Problem(item, context.FieldOf("class"), $"{e.ClassName} is listed twice on this object");
                continue;
            }
            entries.Add(e);
        }
        var plan = new SectionPlan((o, scene) =>
        {
            foreach (var e in entries)
            {
                var b = context.Catalog.Create(e.ClassName);
                b.Enabled = e.Enabled;
                foreach (var (member, value) in e.Fields)
                    if (!value.NeedsObjects) member.Set(b, value.Get(scene));
                o.Add(b);
                // Each turn of the loops has its own b, member and value, so the delayed call sets
                // the field on the right behaviour.
                foreach (var (member, value) in e.Fields)
                    if (value.NeedsObjects) scene.AfterAllObjects(() => member.Set(b, value.Get(scene)));
            }
        });
        foreach (var e in entries) plan.Adds(e.Type, e.ClassName);
        return plan;
    }

    /// <summary>
    /// One checked item of the list. Its values are still unresolved: Get runs at each build,
    /// against the scene being built.
    /// </summary>
    sealed record Entry(string ClassName, Type Type, bool Enabled, List<(BehaviourMember, SceneValue)> Fields);

    static Entry? ReadEntry(SceneNode item, SectionContext context)
    {
        var f = context.Fields(item, "class", "enabled", "fields");
        // Stops here so that an item that is no map is not also told that it lacks class:.
        if (item is not SceneMap) return null;
        var classNode = f.Node("class");
        if (classNode == null)
        {
            context.Problem(item, context.FieldOf("class"), "a behaviour needs class:");
            return null;
        }
        var className = f.Text("class");
        if (className == null) return null;
        var type = context.Catalog.TypeOf(className);
        if (type == null)
        {
            context.Problem(classNode, context.FieldOf("class"), $"unknown class \"{className}\"{Names.Suggest(className, context.Catalog.Names)}");
            return null;
        }
        var enabled = f.Bool("enabled", true);
        var fields = new List<(BehaviourMember, SceneValue)>();
        // Every key written under fields, faulty ones included, for the check of required names at
        // the end.
        var written = new HashSet<string>();
        if (f.Node("fields") is { } fieldsNode)
        {
            if (fieldsNode is not SceneMap map)
            {
                context.Problem(fieldsNode, context.FieldOf("fields"), $"expected a map of field names to values, found {fieldsNode.Describe()}");
                return null;
            }
            foreach (var entry in map.Entries)
            {
                // Noted before any check: a required field written as ~ is reported once as unset,
                // and not again as left out.
                written.Add(entry.Key);
                if (entry.Value.IsNull && BehaviourMember.IsRequired(type, entry.Key))
                {
                    context.Problem(entry.Line, entry.Key, $"{className} needs {entry.Key}: it cannot be left unset");
                    continue;
                }
                // Find may say why a member cannot be used; without a reason the name counts as
                // unknown and similar ones are suggested.
                var member = BehaviourMember.Find(type, entry.Key, out var why);
                if (member == null)
                {
                    context.Problem(entry.Line, entry.Key,
                        why ?? $"{className} has no field \"{entry.Key}\"{Names.Suggest(entry.Key, BehaviourMember.Names(type))}");
                    continue;
                }
                var value = context.Value(entry.Value, member.Type, entry.Key);
                if (value != null) fields.Add((member, value));
            }
        }
        foreach (var name in BehaviourMember.RequiredNames(type))
            if (!written.Contains(name))
                context.Problem(item, name, $"{className} needs {name}, and this file leaves it out");
        // kept even with faulty fields, so that references to this behaviour are not reported as well
        return new Entry(className, type, enabled, fields);
    }
}
