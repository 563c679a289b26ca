/*
 * Writes an engine's state to a stream as one JSON document, for reading after a run. WriteFile
 * makes the folder and file and hands the stream to Write, which puts down the run's figures, then
 * the added sections, then WriteObject's entry for each object. Built-in values go straight to the
 * output writer, floats by way of Number, Numbers and Colour, which can also express non-finite
 * values. Sections and self-describing components pass through Isolated, so one that fails costs
 * only its own entry. No state is kept between calls.
 */
using System.Buffers;
using System.Text.Json;

namespace TidyHouse.Desktop;

/// <summary>The final state of a run as indented JSON: frame, scene, time scale, game seconds, the live
/// particles all told, the added
/// sections (<see cref="Engine.StateSections"/>), then every object in scene order with its transform and components.</summary>
public static class StateDump
{
    static readonly JsonWriterOptions Indented = new() { Indented = true };

    /// <summary>
    /// Replaces a file already at the path. Failures to create the folder or the file go to the
    /// caller.
    /// </summary>
    public static void WriteFile(Engine engine, string path)
    {
        // The full path is taken first, so a bare name such as "state.json" gives the current
        // directory rather than an empty folder name.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var stream = File.Create(path);
        Write(engine, stream);
    }

    public static void Write(Engine engine, Stream stream)
    {
        // Disposing the writer flushes its last bytes but leaves the stream open, so the stream
        // stays the caller's to close.
        using var json = new Utf8JsonWriter(stream, Indented);
        json.WriteStartObject();
        json.WriteNumber("frame", engine.Time.Frame);
        if (engine.Scenes.Current is { } scene) json.WriteString("scene", scene);
        else json.WriteNull("scene");
        Number(json, "timeScale", engine.Time.TimeScale);
        json.WriteNumber("gameSeconds", engine.Time.GameSeconds);
        json.WriteNumber("particles", Particles(engine));

        json.WriteStartObject("sections");
        foreach (var (name, write) in engine.StateSections.All)
            Isolated(json, name, write);
        json.WriteEndObject();

        json.WriteStartArray("objects");
        foreach (var o in engine.AllObjects()) WriteObject(json, o);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>The live particles of every effect on screen, all told (calm motion keeps a third of them).</summary>
    public static int Particles(Engine engine) =>
        engine.AllObjects().SelectMany(o => o.Components.OfType<ParticleEffect>()).Sum(fx => fx.Particles.Count);

    /// <summary>
    /// Sprite, button and image entries are left out when the object has no such component, so a
    /// reader must allow for missing keys.
    /// </summary>
    static void WriteObject(Utf8JsonWriter json, GameObject o)
    {
        json.WriteStartObject();
        json.WriteString("path", o.Path);
        json.WriteBoolean("activeSelf", o.ActiveSelf);
        json.WriteBoolean("activeInHierarchy", o.ActiveInHierarchy);
        var p = o.Position;
        Numbers(json, "position", p.X, p.Y, p.Z);
        var s = o.LocalScale;
        Numbers(json, "scale", s.X, s.Y, s.Z);
        Number(json, "rotation", o.Rotation);

        if (o.Get<Sprite>() is { } sprite)
        {
            json.WriteStartObject("sprite");
            Colour(json, "color", sprite.Color);
            json.WriteNumber("order", sprite.SortingOrder);
            json.WriteBoolean("enabled", sprite.Enabled);
            if (sprite.Picture != null) json.WriteString("picture", sprite.Picture);
            json.WriteEndObject();
        }

        // Written even without a collider, where it holds only "present": false.
        json.WriteStartObject("collider");
        if (o.Get<BoxCollider>() is { } collider)
        {
            json.WriteBoolean("present", true);
            json.WriteBoolean("enabled", collider.Enabled);
            json.WriteBoolean("trigger", collider.IsTrigger);
        }
        else json.WriteBoolean("present", false);
        json.WriteEndObject();

        json.WriteStartArray("behaviours");
        foreach (var b in o.GetAll<Behaviour>())
        {
            json.WriteStartObject();
            json.WriteString("class", b.ClassName);
            json.WriteBoolean("enabled", b.Enabled);
            json.WriteEndObject();
        }
        json.WriteEndArray();

        if (o.Get<Button>() is { } button)
        {
            json.WriteStartObject("button");
            json.WriteBoolean("enabled", button.Enabled);
            json.WriteBoolean("interactable", button.Interactable);
            json.WriteEndObject();
        }

        if (o.Get<Image>() is { } image)
        {
            json.WriteStartObject("image");
            Colour(json, "tint", image.Tint);
            Number(json, "fill", image.FillAmount);
            json.WriteBoolean("enabled", image.Enabled);
            if (image.Picture != null) json.WriteString("picture", image.Picture);
            json.WriteEndObject();
        }

        // Each self-describing component under its type name; a second one of the same type gets "#2".
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var d in o.GetAll<IDumpable>())
        {
            var name = d.GetType().Name;
            // The count starts afresh for each object: three components of a type Foo become
            // "Foo", "Foo#2" and "Foo#3", which keeps the keys unique.
            int n = names[name] = names.GetValueOrDefault(name) + 1;
            // The braces are written here, so WriteDump must add only properties.
            Isolated(json, n == 1 ? name : $"{name}#{n}", w =>
            {
                w.WriteStartObject();
                d.WriteDump(w);
                w.WriteEndObject();
            });
        }
        json.WriteEndObject();
    }

    /// <summary>Writes a value produced by code outside the runner into a buffer first, so that a throw
    /// or a malformed value ends up as an error entry instead of a broken file.</summary>
    static void Isolated(Utf8JsonWriter json, string name, Action<Utf8JsonWriter> write)
    {
        try
        {
            var buffer = new ArrayBufferWriter<byte>();
            // The inner writer must be disposed before the parse, since that flushes its pending
            // bytes into the buffer.
            using (var inner = new Utf8JsonWriter(buffer))
                write(inner);
            // Parsing demands exactly one complete value, so a callback that writes nothing also
            // ends in the catch.
            using var doc = JsonDocument.Parse(buffer.WrittenMemory);
            // The name goes out only after the parse has succeeded, so the catch can still write
            // the same name as an error object.
            json.WritePropertyName(name);
            doc.WriteTo(json);
        }
        catch (Exception e)
        {
            json.WriteStartObject(name);
            json.WriteString("error", $"{e.GetType().Name}: {e.Message}");
            json.WriteEndObject();
        }
    }

    /// <summary>
    /// JSON has no NaN or infinity and the writer throws on them, so they become strings such as
    /// "NaN".
    /// </summary>
    static void Number(Utf8JsonWriter json, string name, float v)
    {
        if (float.IsFinite(v)) json.WriteNumber(name, v);
        else json.WriteString(name, v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A non-finite element keeps its place: 1, NaN, 3 gives [1, "NaN", 3].
    /// </summary>
    static void Numbers(Utf8JsonWriter json, string name, params float[] values)
    {
        json.WriteStartArray(name);
        foreach (var v in values)
        {
            if (float.IsFinite(v)) json.WriteNumberValue(v);
            else json.WriteStringValue(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        json.WriteEndArray();
    }

    /// <summary>
    /// An array in the order red, green, blue, alpha.
    /// </summary>
    static void Colour(Utf8JsonWriter json, string name, Rgba c) => Numbers(json, name, c.R, c.G, c.B, c.A);
}
