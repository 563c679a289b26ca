/*
 * Launches the program in-process without a window, plays a recorded input script in the wash room
 * and judges the result from what the run leaves behind. Run collects the exit code and both
 * output streams, while Objects, Shown and Alpha read the JSON dump of the final scene. Both tests
 * begin by writing a store with level 3 passed into a fresh data folder, because the program reads
 * and updates that folder. The first test stops where the script stops and looks at the room; the
 * second lets the game run on and looks at the log, the store and the selection scene.
 */
using System.Text.Json;
using TidyHouse.Desktop;
using TidyHouse.Game;
using TidyHouse.Tests.Navigation;

namespace TidyHouse.Tests.Rooms;

/// <summary>The wash room played from its scene file by the headless runner, with a script of the presses,
/// drags and taps a child would make, from the messy bathroom to the ending and on to the selection.</summary>
public class WashRoomRunTests
{
    static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "fixtures", "washroom");
    /// <summary>
    /// Both tests depend on this script, so a change to the room's layout or timing that breaks it
    /// fails both.
    /// </summary>
    static readonly string PlayThrough = Path.Combine(Fixtures, "play-through.txt");

    /// <summary>
    /// Calls the entry point directly instead of starting a process, so the streams can be captured
    /// in writers. The scene source ignores its argument and looks up the scene files with the full
    /// game catalog.
    /// </summary>
    static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Launch(args, _ => SceneLibrary.Discover(GameCatalog.Create()), stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Keys the dumped objects by path. ToDictionary throws on a repeated path, so a dump with two
    /// objects at one path fails here rather than in a later assertion.
    /// </summary>
    static Dictionary<string, JsonElement> Objects(string dump) =>
        JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("objects").EnumerateArray()
            .ToDictionary(o => o.GetProperty("path").GetString()!);

    /// <summary>
    /// Uses activeInHierarchy, so an object that is itself on but sits under a hidden parent counts
    /// as not shown. An unknown path throws instead of returning false.
    /// </summary>
    static bool Shown(Dictionary<string, JsonElement> objects, string path) => objects[path].GetProperty("activeInHierarchy").GetBoolean();

    /// <summary>
    /// The colour is dumped as red, green, blue, alpha, so index 3 is the opacity.
    /// </summary>
    static float Alpha(JsonElement o) => o.GetProperty("sprite").GetProperty("color")[3].GetSingle();

    [Fact]
    public void A_child_cleans_the_whole_room_to_the_ending_on_the_clean_bathroom()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, Store.FileName), "{\"LevelPassed\": 3, \"PreviousLevel\": 3}");
        var dump = temp.File("state.json");

        // No frame limit is given, so the run ends with the last line of the script.
        var (code, _, stderr) = Run("--headless", "--scene", SceneCatalog.WashRoom, "--data-dir", data, "--input", PlayThrough, "--dump", dump);
        Assert.Equal((ExitCodes.Done, ""), (code, stderr));

        var objects = Objects(dump);
        // the ending: the clean bathroom with its stars, without the strips
        Assert.True(Shown(objects, "MainGame"));
        Assert.True(Shown(objects, "Ending"));
        Assert.False(Shown(objects, "MiniFlushGame"));
        // This object starts hidden in the scene file, so seeing it here shows that the
        // play-through switched it on.
        Assert.True(Shown(objects, "MainGame/Toilet/Neat"));
        Assert.False(Shown(objects, "Hud/Toolbar"));
        Assert.False(Shown(objects, "Hud/Toolbar1"));
        // every speck of dirt is gone, in the bathroom and up close, and so are the foam and the germs
        var dirt = objects.Values.Where(o => o.GetProperty("path").GetString() is { } p
            && (p.StartsWith("MainGame/Dirt/") || p.StartsWith("MiniFlushGame/Dirt/")) && o.TryGetProperty("sprite", out _)).ToList();
        // The exact total of 32 keeps the next check from passing on an empty or shortened list.
        // Adding or removing a speck in the scene means changing this sum.
        Assert.Equal(14 + 5 + 3 + 10, dirt.Count);
        // Dirt is judged by its opacity, not by its active flag: a wiped speck may stay in the
        // scene as long as it is practically transparent.
        Assert.All(dirt, o => Assert.True(Alpha(o) < 0.01f, o.GetProperty("path").GetString()));
        Assert.All(objects.Keys.Where(p => p.StartsWith("MainGame/Foam/Foam") || p.StartsWith("MiniFlushGame/Foam/Foam")),
            p => Assert.False(Shown(objects, p), p));
        // These read activeSelf because MiniFlushGame is hidden by now, which would make
        // activeInHierarchy false for whatever lies under it.
        Assert.All(new[] { "MiniFlushGame/Germs", "MiniFlushGame/GermBubbles", "MiniFlushGame/BrushFoam" },
            p => Assert.False(objects[p].GetProperty("activeSelf").GetBoolean(), p));
        // the things in their places, the litter in the bin
        Assert.All(new[] { "Duck", "Cup", "Shampoo", "Towel" }, t =>
            Assert.Equal(objects["MainGame/Places/" + t].GetProperty("position")[0].GetSingle(),
                objects["MainGame/Things/" + t].GetProperty("position")[0].GetSingle(), 2));

        // not stored yet: that comes with the loading screen
        var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, Store.FileName))).RootElement;
        Assert.Equal((3, 3), (store.GetProperty("LevelPassed").GetInt32(), store.GetProperty("PreviousLevel").GetInt32()));
    }

    [Fact]
    public void After_the_ending_the_room_stores_4_and_the_selection_unlocks_the_garden()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, Store.FileName), "{\"LevelPassed\": 3, \"PreviousLevel\": 3}");
        var script = temp.File("on.txt");
        var dump = temp.File("state.json");
        // The extra 400 frames, nearly seven seconds at 60 a second, give the loading scene and
        // the selection time to appear. The longer script is written to the temporary folder,
        // which leaves the fixture untouched.
        File.WriteAllLines(script, File.ReadAllLines(PlayThrough).Concat(["wait 400"]));

        var (code, stdout, stderr) = Run("--headless", "--scene", SceneCatalog.WashRoom, "--data-dir", data, "--input", script, "--log", "--dump", dump);
        Assert.Equal((ExitCodes.Done, ""), (code, stderr));
        // Keeps the scene name after "loaded: ", whose length is the 8 added to the index: "[frame
        // 0] scene loaded: playroom" becomes "playroom".
        var loaded = stdout.Split('\n', StringSplitOptions.TrimEntries).Where(l => l.Contains("] scene loaded: "))
            .Select(l => l[(l.IndexOf("loaded: ") + 8)..]);
        // Compares the whole sequence, so an extra, missing or reordered scene load fails.
        Assert.Equal([SceneCatalog.WashRoom, SceneCatalog.Loading, SceneCatalog.Selection], loaded);
        Assert.DoesNotContain(stdout.Split('\n'), l => l.Contains("] error"));

        var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, Store.FileName))).RootElement;
        Assert.Equal((RoomProgress.WashRoom, RoomProgress.WashRoom), (store.GetProperty("LevelPassed").GetInt32(), store.GetProperty("PreviousLevel").GetInt32()));
        var selection = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("objects").EnumerateArray()
            .Single(o => o.GetProperty("path").GetString() == "Selection").GetProperty("RoomStrip");
        Assert.Equal([true, true, true, true, true], selection.GetProperty("levelUnlocked").EnumerateArray().Select(u => u.GetBoolean()));
        Assert.Equal(4, selection.GetProperty("index").GetInt32()); // the strip has glided on to the garden
    }
}
