/*
 * Turns parsed scene nodes into typed values for behaviour fields, and finds by reflection the
 * members those values are set on. FieldValues.Read picks a conversion by the field's type, uses
 * ValueRead for single values and number lists, and calls itself for nullable types and list
 * elements. ValueRead only hands back a message, while FieldValues reports it through the
 * SectionContext and returns null. A null SceneValue therefore means a reported failure, whereas a
 * SceneValue that produces null is a valid result for a field left empty. Reading happens before
 * any object exists, so references and translated texts become functions that run during the
 * build.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace TidyHouse.Platform.SceneFiles;

/// <summary>Reading single values; each returns null on success or the problem in words.</summary>
internal static class ValueRead
{
    public static string? Number(SceneNode n, out double value)
    {
        // Set first because TryNumber is not called when the node is not a scalar, and an out
        // parameter needs a value on every path.
        value = 0;
        if (n is SceneScalar s && s.TryNumber(out value)) return null;
        return $"expected a number, found {n.Describe()}";
    }

    public static string? Whole(SceneNode n, out int value)
    {
        value = 0;
        if (n is SceneScalar s && s.TryNumber(out var d))
        {
            // Tested before the cast, since casting a double outside the int range gives no
            // dependable number. 3.0 passes as 3, 2.5 fails the floor test, 3000000000 fails the
            // range test, and infinity equals its own floor but also fails the range.
            if (d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
            {
                value = (int)d;
                return null;
            }
            return $"expected a whole number, found {n.Describe()}";
        }
        return $"expected a whole number, found {n.Describe()}";
    }

    public static string? Flag(SceneNode n, out bool value)
    {
        value = false;
        // A quoted "true" is text, so only an unquoted scalar can be a flag. Spellings other than
        // the six below, such as yes or tRUE, fall through to the message.
        if (n is SceneScalar { IsQuoted: false } s)
        {
            switch (s.Value)
            {
                case "true" or "True" or "TRUE": value = true; return null;
                case "false" or "False" or "FALSE": value = false; return null;
            }
        }
        return $"expected true or false, found {n.Describe()}";
    }

    /// <summary>Any single value as text; empty gives null.</summary>
    public static string? Text(SceneNode n, out string? value)
    {
        value = null;
        if (n is not SceneScalar s) return $"expected text, found {n.Describe()}";
        if (!s.IsNullValue) value = s.Value;
        return null;
    }

    /// <summary>
    /// Reads a list of min to max numbers, both ends included; shape is only wording for the
    /// message. On failure values stays empty, so a caller must look at the returned message before
    /// indexing it.
    /// </summary>
    public static string? Numbers(SceneNode n, int min, int max, string shape, out float[] values)
    {
        values = Array.Empty<float>();
        if (n is not SceneList list) return $"expected {shape}, found {n.Describe()}";
        if (list.Items.Count < min || list.Items.Count > max) return $"expected {shape}, found {n.Describe()}";
        var v = new float[list.Items.Count];
        for (int i = 0; i < v.Length; i++)
        {
            if (list.Items[i] is not SceneScalar s || !s.TryNumber(out var d))
                return $"expected {shape} of numbers, found {list.Items[i].Describe()} in it";
            v[i] = (float)d;
        }
        // Handed out only after every item has parsed, so a half-filled array never reaches the
        // caller.
        values = v;
        return null;
    }

    public static string? Color(SceneNode n, out Rgba color)
    {
        color = Rgba.White;
        var error = Numbers(n, 3, 4, "[r, g, b, a] or [r, g, b]", out var v);
        if (error != null) return error;
        // Three numbers leave alpha at 1: [1, 0.5, 0] becomes (1, 0.5, 0, 1).
        color = new Rgba(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1);
        return null;
    }
}

/// <summary>Reads a scene value for a C# field or property type: numbers, true/false, text, enum names,
/// vectors, colours, objects and components by path, and arrays or lists of these.</summary>
internal static class FieldValues
{
    /// <summary>
    /// Each path that returns null has reported a problem first, so callers need not report again.
    /// Types are compared exactly: a long or short field matches no branch and ends at the message
    /// near the bottom.
    /// </summary>
    public static SceneValue? Read(SceneNode node, Type type, string field, SectionContext ctx)
    {
        var inner = Nullable.GetUnderlyingType(type);
        // Unwrapped before the comparisons below, which a nullable type would not match. For an
        // int? field an empty value gives null and 5 is read as a plain int.
        if (inner != null)
            return node.IsNull ? SceneValue.Constant(null) : Read(node, inner, field, ctx);

        string? error;
        if (type == typeof(float))
        {
            error = ValueRead.Number(node, out var d);
            // The cast matters because the value is boxed and later set by reflection, which
            // refuses a double for a float field. After an error Done ignores the value.
            return Done(error, (float)d);
        }
        if (type == typeof(double))
        {
            error = ValueRead.Number(node, out var d);
            return Done(error, d);
        }
        if (type == typeof(int))
        {
            error = ValueRead.Whole(node, out var i);
            return Done(error, i);
        }
        if (type == typeof(bool))
        {
            error = ValueRead.Flag(node, out var b);
            return Done(error, b);
        }
        if (type == typeof(string))
        {
            // a grown-up's line in the run's language: { key: check.wait }
            if (node is SceneMap { Entries.Count: 1 } m && m["key"] is { } keyNode)
            {
                var key = ctx.StringKey(keyNode, field + ".key");
                var strings = ctx.Strings;
                // The text is looked up at build time because the language belongs to the engine
                // of that build. Only the key is checked while reading, and no scene objects are
                // needed.
                return key == null ? null : new SceneValue(b => strings.Text(b.Engine.Language, key), needsObjects: false);
            }
            error = ValueRead.Text(node, out var s);
            return Done(error, s);
        }
        if (type.IsEnum)
        {
            var names = Enum.GetNames(type);
            // Names must match in case. The check comes before Enum.Parse because that would also
            // accept numbers and comma-separated names.
            if (node is SceneScalar { IsNullValue: false } s && names.Contains(s.Value, StringComparer.Ordinal))
                return SceneValue.Constant(Enum.Parse(type, s.Value));
            error = $"expected one of {string.Join(", ", names)}, found {node.Describe()}";
            return Done(error, null);
        }
        if (type == typeof(Vector2))
        {
            error = ValueRead.Numbers(node, 2, 2, "[x, y]", out var v);
            // On an error v is empty, so the vector is made only after the check; indexing it
            // regardless would throw.
            return Done(error, error == null ? new Vector2(v[0], v[1]) : null);
        }
        if (type == typeof(Vector3))
        {
            error = ValueRead.Numbers(node, 3, 3, "[x, y, z]", out var v);
            return Done(error, error == null ? new Vector3(v[0], v[1], v[2]) : null);
        }
        if (type == typeof(Rgba))
        {
            error = ValueRead.Color(node, out var c);
            return Done(error, c);
        }
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type))
            return Reference(node, type, field, ctx);
        if (type == typeof(AudioClip))
        {
            if (node.IsNull) return SceneValue.Constant(null);
            var sound = ctx.Asset(node, field, "sound");
            // The clip is made once here, so every build that uses this value gets the same
            // AudioClip object.
            return sound == null ? null : SceneValue.Constant(new AudioClip(sound));
        }

        // Only one-dimensional arrays and List<T> itself count as sequences. An int[,] or an
        // IList<int> gives null here and is reported as a type that cannot be set.
        var element = type.IsArray && type.GetArrayRank() == 1 ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
            : null;
        if (element != null) return Sequence(node, type, element, field, ctx);

        ctx.Problem(node, field, $"a field of type {type.Name} cannot be set from a scene file");
        return null;

        SceneValue? Done(string? problem, object? value)
        {
            if (problem == null) return SceneValue.Constant(value);
            ctx.Problem(node, field, problem);
            return null;
        }
    }

    /// <summary>
    /// The target may be written further down the file, so its existence is only requested as a
    /// later check here. The lookup itself waits for the build, and the value is marked as needing
    /// objects.
    /// </summary>
    static SceneValue? Reference(SceneNode node, Type type, string field, SectionContext ctx)
    {
        // written as empty: the field stays unset and the behaviour meets that when it runs
        if (node.IsNull) return SceneValue.Constant(null);
        if (node is not SceneScalar s)
        {
            ctx.Problem(node, field, $"expected the path of an object, like \"Room/Spot1\", found {node.Describe()}");
            return null;
        }
        var path = s.Value;
        if (type == typeof(GameObject))
        {
            ctx.RequireObject(node, field, path);
            return new SceneValue(b => b.Object(path), true);
        }
        ctx.RequireObject(node, field, path, componentType: type);
        return new SceneValue(b => b.Component(path, type), true);
    }

    static SceneValue? Sequence(SceneNode node, Type type, Type element, string field, SectionContext ctx)
    {
        if (node.IsNull) return SceneValue.Constant(null);
        if (node is not SceneList list)
        {
            ctx.Problem(node, field, $"expected a list, found {node.Describe()}");
            return null;
        }
        var items = new SceneValue?[list.Items.Count];
        bool ok = true;
        // Goes on after a bad item so that one reading reports the problems of the whole list; a
        // single failure still rejects the list.
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = Read(list.Items[i], element, field, ctx);
            ok &= items[i] != null;
        }
        if (!ok) return null;
        // One reference makes the whole list wait for the objects. A list written as [] needs none
        // and gives an empty collection, unlike an empty value, which gives null.
        bool needsObjects = items.Any(v => v!.NeedsObjects);
        bool isArray = type.IsArray;
        // made anew for every build: a behaviour may change its list while the scene runs
        return new SceneValue(b =>
        {
            if (isArray)
            {
                // Created with the element type, because an object[] could not be assigned to a
                // field such as int[].
                var array = Array.CreateInstance(element, items.Length);
                for (int i = 0; i < items.Length; i++) array.SetValue(items[i]!.Get(b), i);
                return array;
            }
            var l = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) l.Add(item!.Get(b));
            return l;
        }, needsObjects);
    }
}

/// <summary>A settable public field or property of a behaviour class, found by its exact name.</summary>
internal sealed record BehaviourMember(string Name, Type Type, Action<object, object?> Set)
{
    /// <summary>
    /// Looks at fields first, then properties. A null result with a problem means the member exists
    /// but cannot be set; a null result without one means no such member was found, and engine
    /// members count as not found.
    /// </summary>
    public static BehaviourMember? Find(Type type, string name, out string? problem)
    {
        problem = null;
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.Name != name || IsEngineMember(f)) continue;
            if (f.IsInitOnly || f.IsLiteral)
            {
                problem = $"the field {name} of {type.Name} is read-only";
                return null;
            }
            return new BehaviourMember(name, f.FieldType, f.SetValue);
        }
        // the most derived property of that name (a class may hide one of its base)
        for (var t = type; t != null; t = t.BaseType)
        {
            // Looking at one class at a time avoids the ambiguous match that reflection can raise
            // when a class hides a base property under the same name.
            var p = t.GetProperty(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            if (p == null || IsEngineMember(p) || p.GetIndexParameters().Length > 0) continue;
            if (p.SetMethod is not { IsPublic: true })
            {
                problem = $"the property {name} of {type.Name} cannot be set";
                return null;
            }
            return new BehaviourMember(name, p.PropertyType, p.SetValue);
        }
        return null;
    }

    /// <summary>Names of everything settable, for suggestions.</summary>
    public static IEnumerable<string> Names(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.IsInitOnly && !f.IsLiteral && !IsEngineMember(f)).Select(f => f.Name)
            .Concat(type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .Where(p => p.SetMethod is { IsPublic: true } && !IsEngineMember(p)).Select(p => p.Name))
            .Distinct();

    /// <summary>Names of the members marked <see cref="RequiredAttribute"/>, which every scene must set.</summary>
    public static IEnumerable<string> RequiredNames(Type type) =>
        Names(type).Where(n => IsRequired(type, n));

    /// <summary>
    /// One name can match several members, such as a property and the one it hides; a mark on any
    /// of them is enough.
    /// </summary>
    public static bool IsRequired(Type type, string name) =>
        type.GetMember(name, BindingFlags.Public | BindingFlags.Instance).Any(m => m.IsDefined(typeof(RequiredAttribute), true));

    // Enabled and the rest of the component's own state are not behaviour fields
    static bool IsEngineMember(MemberInfo m) =>
        m.DeclaringType == typeof(Component) || m.DeclaringType == typeof(Behaviour) || m.DeclaringType == typeof(object);
}

/// <summary>
/// Builds the hint added to messages about unknown names. The result starts with a space, or is
/// empty when nothing is close, so callers can append it directly.
/// </summary>
internal static class Names
{
    /// <summary><c> (did you mean "Speed"?)</c> when a known name is close to the written one.</summary>
    public static string Suggest(string written, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var k in known)
        {
            int d = string.Equals(k, written, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(k, written);
            // The strict comparison keeps the earliest of equally close names, so the order of
            // known decides ties.
            if (d < bestDistance) { best = k; bestDistance = d; }
        }
        // Names of up to five letters allow one edit and longer ones two: 4 / 3 is 1, 6 / 3 is 2,
        // and 2 / 3 is 0 but is raised to 1.
        int allowed = Math.Max(1, Math.Min(2, written.Length / 3));
        return best != null && bestDistance <= allowed ? $" (did you mean \"{best}\"?)" : "";
    }

    /// <summary>Edits between two names, a swap of neighbours counting as one ("spto" is one from "spot").</summary>
    static int Distance(string a, string b)
    {
        a = a.ToLowerInvariant();
        b = b.ToLowerInvariant();
        // d[i, j] holds the edits between the first i letters of a and the first j of b. The extra
        // row and column stand for an empty prefix, where the count is simply the other prefix's
        // length.
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                // For "spot" and "spto" at i = 4, j = 4 the last two letters cross over, so the
                // result is d[2, 2] + 1 = 1. Without this step it would be 2, more than a
                // four-letter name is allowed, and no hint would appear.
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        return d[a.Length, b.Length];
    }
}
