/*
 * Runs scene files from disk through Program.Launch, as a command line would, and judges the run
 * by its exit code, its two output streams and the JSON state it dumps. Run joins a small
 * catalogue of behaviours to a SceneLibrary over a fixture folder, and the tests differ in the
 * folder and arguments they hand it. Painter gives the scene's buttons a visible effect, so the
 * dump can tell which one worked.
 */
using System.Text.Json;
using TidyHouse.Desktop;

namespace TidyHouse.Tests.Runner;

/// <summary>Paints a sprite; its operations are bound to buttons in scene files.</summary>
public sealed class Painter : Behaviour
{
    /// <summary>
    /// Null until the scene file names a sprite; both paint operations throw if it is still null.
    /// </summary>
    public Sprite? Target;
    public void PaintRed() => Target!.Color = new Rgba(1, 0, 0, 1);
    public void PaintBlue() => Target!.Color = new Rgba(0, 0, 1, 1);
}

public class SceneFileRunTests
{
    static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "fixtures", "playroom");

    static RunResult Run(string folder, params string[] args)
    {
        // Scene files name behaviours by class, and a class absent from this catalogue is refused
        // as unknown. Dragger has to be here for the misspelt Draggr to get its suggestion.
        var catalog = new BehaviourCatalog();
        catalog.Register<Dragger>();
        catalog.Register<Painter>();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Launch(args, _ => new SceneLibrary(folder, catalog), stdout, stderr);
        return new RunResult(code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void A_scene_file_driven_by_a_script_shows_the_drag_and_the_enabled_button_only()
    {
        using var data = new TempFolder();
        var dump = data.File("state.json");
        var result = Run(Fixtures, "--headless", "--data-dir", data.Path, "--scene", "Playroom",
            "--input", Path.Combine(Fixtures, "drag-and-paint.txt"), "--dump", dump);
        Assert.Equal((ExitCodes.Done, ""), (result.Code, result.Stderr));

        var objects = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("objects").EnumerateArray().ToList();
        var toy = objects.Single(o => o.GetProperty("path").GetString() == "Toy");
        var position = toy.GetProperty("position").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        // The view reaches 5 units up from its middle and 5 × 1.7708334 to the right, so three
        // quarters across is 0.5 × 5 × 1.7708334, about 4.427.
        Assert.Equal(0.5f * 5 * 1.7708334f, position[0], 3); // three quarters across the stretched view
        Assert.Equal(2.5f, position[1], 3);
        // red from the enabled button; the switched-off one changed nothing
        Assert.Equal(new[] { 1f, 0, 0, 1 }, toy.GetProperty("sprite").GetProperty("color").EnumerateArray().Select(v => v.GetSingle()));
        var locked = objects.Single(o => o.GetProperty("path").GetString() == "Ui/PaintBlue");
        Assert.False(locked.GetProperty("button").GetProperty("enabled").GetBoolean());
    }

    [Fact]
    public void A_broken_scene_file_is_refused_with_file_line_and_field()
    {
        using var data = new TempFolder();
        var result = Run(Path.Combine(Fixtures, "broken"), "--headless", "--data-dir", data.Path, "--scene", "Broken");
        Assert.Equal(ExitCodes.Refused, result.Code);
        // Three problems still make one line on standard error: the first in full, the other two
        // as a count.
        var line = Assert.Single(result.StderrLines);
        Assert.Equal("broken/Broken.scene.yaml line 4, field behaviours.class: unknown class \"Draggr\" (did you mean \"Dragger\"?) (and 2 more problems)", line);
    }

    /// <summary>Scene names on the command line match the scene files regardless of case: --scene and
    /// --until-scene both run under the files' own spelling.</summary>
    [Theory]
    [InlineData("Playroom", ExitCodes.Done)]
    [InlineData("playroom", ExitCodes.Done)]
    [InlineData("PLAYROOM", ExitCodes.Done)]
    [InlineData("playrooms", ExitCodes.Refused)]
    public void Scene_names_on_the_command_line_match_regardless_of_case(string given, int code)
    {
        using var data = new TempFolder();
        // Spellings of playroom are paired with PlayRoom, which equals none of the given names, so
        // --until-scene needs a match of its own.
        var result = Run(Fixtures, "--headless", "--data-dir", data.Path, "--scene", given, "--until-scene", given.ToLowerInvariant() == "playroom" ? "PlayRoom" : given);
        Assert.Equal(code, result.Code);
        if (code == ExitCodes.Done) Assert.StartsWith("frame 1, scene Playroom,", result.Stdout.Trim().Split('\n').Last());
        else Assert.Contains("there is no such scene", result.Stderr);
    }
}
