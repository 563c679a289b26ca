/*
 * Launches the program headless, in process, on the drawing room with a recorded input script,
 * then judges the JSON state dump that the run leaves in a temporary data folder. Run builds the
 * command line, starts the program and parses the dump; Objects and Floats turn parts of it into
 * values the tests can compare. One test cuts the run short by a frame count to inspect the
 * finished room before it is left, the other starts from a store written beforehand and lets the
 * script carry the game into the loading scene.
 */
using System.Text.Json;
using TidyHouse.Desktop;
using TidyHouse.Game;
using TidyHouse.Tests.Navigation;

namespace TidyHouse.Tests.Rooms;

/// <summary>The drawing room played through by the headless runner with one finger, as the program runs
/// it: every task of the chain, the window close-up and the ending.</summary>
public class DrawingPlayThroughTests
{
    static readonly string GameScenes = SceneLibrary.Discover(GameCatalog.Create()).Directory;
    static readonly string Script = Path.Combine(AppContext.BaseDirectory, "fixtures", "drawing", "play-through.txt");

    /// <summary>
    /// The data folder must exist beforehand, and a store file already in it is what the run starts
    /// from. Extra arguments go after the fixed ones. The dump is read whole into memory, so the
    /// result outlives the folder.
    /// </summary>
    static (int code, string stderr, JsonElement dump) Run(string data, params string[] extra)
    {
        var dump = Path.Combine(data, "state.json");
        var stderr = new StringWriter();
        string[] args = ["--headless", "--scene", SceneCatalog.DrawingRoom, "--data-dir", data, "--input", Script, "--dump", dump, .. extra];
        // The factory ignores its argument and always gives the library over GameScenes. Standard
        // output goes to a writer nobody reads, while stderr is returned so that a test can demand
        // it be empty.
        int code = Program.Launch(args, _ => SceneLibrary.Discover(GameCatalog.Create(), GameScenes), new StringWriter(), stderr);
        return (code, stderr.ToString(), JsonDocument.Parse(File.ReadAllText(dump)).RootElement);
    }

    /// <summary>
    /// Keyed by path, so two dumped objects with the same path would throw here.
    /// </summary>
    static Dictionary<string, JsonElement> Objects(JsonElement dump) =>
        dump.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);

    static float[] Floats(JsonElement e) => e.EnumerateArray().Select(v => v.GetSingle()).ToArray();

    [Fact]
    public void Just_before_the_last_tap_everything_is_clean_and_tidy_and_the_next_button_is_up()
    {
        using var temp = new TempFolder();
        // the frame in which the script taps the next button
        var steps = InputScript.Load(Script).Steps;
        int lastTap = steps.ToList().FindIndex(s => s.Kind == InputKind.Tap && s.Path == "Canvas/NextButton");
        // Adds up the frames of the steps before the tap, leaving out the tap's own: steps of 10
        // and 5 frames ahead of it give a limit of 15.
        long frames = steps.Take(lastTap).Sum(s => (long)s.Frames);

        var (code, stderr, dump) = Run(temp.Path, "--frames", frames.ToString());

        Assert.Equal((ExitCodes.Done, ""), (code, stderr));
        Assert.Equal(SceneCatalog.DrawingRoom, dump.GetProperty("scene").GetString());
        var objects = Objects(dump);
        string[] wiped = ["Room/Sofa/Smudge", "Room/Webs/Web", "Room/Walls/Grime", "Room/Floor/Mud", "Window/Glass/Smudge", "Window/Glass/Streak", "Window/Plant/"];
        var dirt = objects.Where(o => wiped.Any(w => o.Key.StartsWith(w)) && !o.Key.Contains("Hand")).ToList();
        // The addends follow the order of the prefixes above, 29 in all; the count keeps the
        // checks below from passing on a list that is empty or too short.
        Assert.Equal(5 + 5 + 5 + 3 + 4 + 5 + 2, dirt.Count);
        Assert.All(dirt, d =>
        {
            Assert.False(d.Value.GetProperty("collider").GetProperty("present").GetBoolean(), d.Key);
            Assert.True(Floats(d.Value.GetProperty("sprite").GetProperty("color"))[3] < 0.01f, d.Key);
        });
        var crayon = objects.Where(o => o.Key.Contains("/Crayons/Scribble")).ToList();
        Assert.Equal(10, crayon.Count);
        Assert.All(crayon, s => Assert.False(s.Value.GetProperty("activeSelf").GetBoolean(), s.Key));

        // every toy on its place, every bit of litter in the bin
        foreach (var toy in objects.Where(o => o.Value.GetProperty("behaviours").EnumerateArray().Any(b => b.GetProperty("class").GetString() == "ArrangementDrawingScene")))
        {
            // A toy and its place share the last part of their paths, so a toy ending in /Ball is
            // looked up as Room/Places/Ball. The positions must then match exactly, without
            // tolerance.
            var place = objects["Room/Places/" + toy.Key.Split('/')[^1]];
            Assert.Equal(Floats(place.GetProperty("position")), Floats(toy.Value.GetProperty("position")));
        }
        var bin = Floats(objects["Room/Litter/Bin"].GetProperty("position"));
        var litter = objects.Where(o => o.Value.GetProperty("behaviours").EnumerateArray().Any(b => b.GetProperty("class").GetString() == "DustbinDrawingScene")).ToList();
        Assert.Equal(5, litter.Count);
        // Index 0 is x, so a piece may lie up to 0.4 to either side of the bin's position; its
        // height is not compared.
        Assert.All(litter, l => Assert.InRange(Floats(l.Value.GetProperty("position"))[0], bin[0] - 0.4f, bin[0] + 0.4f));

        // the window's clean in the room too, and the only way on is the next button
        Assert.True(objects["Room/CleanWindow"].GetProperty("activeSelf").GetBoolean());
        var next = objects["Canvas/NextButton"];
        Assert.True(next.GetProperty("activeSelf").GetBoolean() && next.GetProperty("button").GetProperty("enabled").GetBoolean());
    }

    [Fact]
    public void The_whole_room_played_through_after_the_kitchen_keeps_the_stored_3_and_goes_on_through_the_loading_screen()
    {
        using var temp = new TempFolder();
        // Both values start at 3, above the 1 that this room's ending puts into an empty store, so
        // a plain overwrite would show up as a lowered LevelPassed.
        File.WriteAllText(Path.Combine(temp.Path, Store.FileName), "{ \"LevelPassed\": 3, \"PreviousLevel\": 3 }");

        var (code, stderr, dump) = Run(temp.Path);

        Assert.Equal((ExitCodes.Done, ""), (code, stderr));
        Assert.Equal(SceneCatalog.Loading, dump.GetProperty("scene").GetString());
        var store = dump.GetProperty("sections").GetProperty("store");
        Assert.Equal((3, 3), (store.GetProperty("LevelPassed").GetInt32(), store.GetProperty("PreviousLevel").GetInt32()));
        // The dump is taken while the loading scene is up, so the destination is read from the
        // number handed to that scene.
        Assert.Equal(SceneCatalog.SelectionNumber, dump.GetProperty("sections").GetProperty("game").GetProperty("LoadingScene").GetProperty("SceneNumber").GetInt32());
    }
}
