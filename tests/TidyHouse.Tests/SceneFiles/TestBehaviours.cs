using System.Numerics;

namespace TidyHouse.Tests.SceneFiles;

public enum Mood { Calm, Busy }

/// <summary>A behaviour with a field of every kind the scene files can set.</summary>
public sealed class Probe : Behaviour
{
    public float Speed;
    public double Weight;
    public int Count;
    public bool Loud;
    /// <summary>
    /// Starts non-null, so a scene that leaves the field out gives "preset", which differs from a
    /// scene that sets null.
    /// </summary>
    public string? Word = "preset";
    public Mood Mood;
    public Vector2 Offset;
    public Vector3 Target;
    public Rgba Shade;
    public GameObject? Other;
    public Sprite? OtherSprite;
    public BoxCollider? Area;
    public Marker? Partner;
    public GameObject? Missing;
    public GameObject[]? Spots;
    public List<float>? Steps;
    public List<Vector2>? Path;
    public Mood[]? Moods;
    public int Lives { get; set; }
    public int Rings;

    public void Ring() => Rings++;

    /// <summary>
    /// Private, and it undoes Ring: a call that got through would show as a lower Rings.
    /// </summary>
    void Secret() => Rings--;
}

/// <summary>Serves two scene classes: Marker and Door.</summary>
public sealed class Marker : Behaviour
{
    public Marker() { }
    public Marker(string className) : base(className) { }

    public int Id;
    public GameObject? Partner;
    public int Knocks;

    public void Knock() => Knocks++;
}

/// <summary>A component from outside the built-in sections: a line of text with a sound.</summary>
public sealed class Note : Component
{
    public string Text = "";
    public string? Sound;
}

/// <summary><c>note: { text, sound }</c>, to show that sections plug in.</summary>
public sealed class NoteSection : ISectionReader
{
    public SectionPlan? Read(SceneNode node, SectionContext context)
    {
        var f = context.Fields(node, "text", "sound");
        var text = f.Text("text") ?? "";
        var sound = f.Asset("sound", "sound");
        // Text and sound are read once and captured, so each run of the delegate makes a new Note
        // with the same values.
        return new SectionPlan((o, _) => o.Add(new Note { Text = text, Sound = sound })).Adds<Note>();
    }
}

static class TestScenes
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "fixtures", "scenefiles");

    public static BehaviourCatalog Catalog()
    {
        var c = new BehaviourCatalog();
        c.Register<Probe>();
        c.Register<Marker>();
        // Needs its own factory, because the parameterless constructor would not pass "Door" to
        // the base class.
        c.Register("Door", typeof(Marker), () => new Marker("Door"));
        return c;
    }

    public static SceneLibrary Library(string? folder = null)
    {
        var library = new SceneLibrary(folder ?? Folder, Catalog());
        library.RegisterSection("note", new NoteSection());
        return library;
    }
}
