using System.Reflection;

namespace TidyHouse.Platform.SceneFiles;

/// <summary>The behaviour classes that scene files may name, each with what creates it. A class that
/// serves a family of scene classes is registered once per member name.</summary>
public sealed class BehaviourCatalog
{
    readonly Dictionary<string, (Type type, Func<Behaviour> create)> entries = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => entries.Keys;

    public void Register(string className, Type type, Func<Behaviour> create)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a behaviour");
        if (!entries.TryAdd(className, (type, create)))
            throw new ArgumentException($"the class name \"{className}\" is registered twice");
    }

    public void Register<T>(Func<T>? create = null) where T : Behaviour, new() =>
        Register(typeof(T).Name, typeof(T), create ?? (() => new T()));

    /// <summary>Registers every public, non-abstract behaviour class of the assembly that has a
    /// parameterless constructor, under its own class name.</summary>
    public void RegisterAll(Assembly assembly)
    {
        foreach (var type in assembly.GetExportedTypes())
        {
            if (type.IsAbstract || !typeof(Behaviour).IsAssignableFrom(type)) continue;
            var ctor = type.GetConstructor(Type.EmptyTypes);
            if (ctor == null) continue;
            Register(type.Name, type, () => (Behaviour)ctor.Invoke(null));
        }
    }

    public bool Contains(string className) => entries.ContainsKey(className);

    /// <summary>The implementing type of a scene class name, for checking field names and types.</summary>
    public Type? TypeOf(string className) => entries.TryGetValue(className, out var e) ? e.type : null;

    public Behaviour Create(string className)
    {
        if (!entries.TryGetValue(className, out var e)) throw new KeyNotFoundException($"unknown class \"{className}\"");
        var b = e.create();
        if (b.ClassName != className)
            throw new InvalidOperationException($"the class registered as \"{className}\" calls itself \"{b.ClassName}\"");
        return b;
    }
}
