using System.Text.Json;

namespace TidyHouse.Platform.Core;

/// <summary>A component that moves on by itself in game time (particle effects, animators). The engine
/// advances it in the tween pass of every frame while it is enabled on an active object.</summary>
public interface IAnimated
{
    void Advance(float gameSeconds);
}

/// <summary>A component that adds its own fields to the headless runner's state dump.</summary>
public interface IDumpable
{
    /// <summary>Writes the component's fields as properties of the current JSON object.</summary>
    void WriteDump(Utf8JsonWriter json);
}

/// <summary>A component that acts when its object becomes active: once when it is first live (the scene
/// starts with it active, or it is added to an active object), and each time its object is shown again.</summary>
public interface IActivationAware
{
    void OnActivated();
}

/// <summary>A component that takes part when its scene is left to be come back to
/// (<see cref="SceneManager.KeepWhenLeft"/>) and when that scene comes back: what it keeps outside its
/// objects (a run-wide count) it puts aside and takes up again.</summary>
public interface IParkAware
{
    /// <summary>The scene is taken off the screen as it is; nothing of it runs until it comes back.</summary>
    void OnParked();

    /// <summary>The scene is back on screen, after the frames it spent away.</summary>
    void OnResumed();
}

/// <summary>Something that writes its own named part of the headless runner's state dump (each outside
/// service writes its own).</summary>
public interface IStateSection
{
    /// <summary>The name the part is written under.</summary>
    string SectionName { get; }

    /// <summary>Writes exactly one JSON value.</summary>
    void WriteSection(Utf8JsonWriter json);
}

/// <summary>Named parts of the headless runner's state dump that the game and the services add (the
/// run-wide flags, the store's keys). Each writer writes exactly one JSON value; the name is written for it.
/// Adding a name again replaces its writer.</summary>
public sealed class StateSections
{
    readonly List<(string name, Action<Utf8JsonWriter> write)> sections = new();

    public void Add(string name, Action<Utf8JsonWriter> write)
    {
        int i = sections.FindIndex(s => s.name == name);
        if (i >= 0) sections[i] = (name, write);
        else sections.Add((name, write));
    }

    public void Add(IStateSection section) => Add(section.SectionName, section.WriteSection);

    public IReadOnlyList<(string name, Action<Utf8JsonWriter> write)> All => sections;
}
