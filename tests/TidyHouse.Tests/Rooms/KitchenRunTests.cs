using System.Text.Json;
using TidyHouse.Desktop;
using TidyHouse.Game;
using TidyHouse.Tests.AutoPlay;

namespace TidyHouse.Tests.Rooms;

/// <summary>The kitchen played through by the headless runner from an input script, as a child would play
/// it: every task as it comes up, the five plates, the cooker and the way back.</summary>
public class KitchenRunTests
{
    static readonly string Script = Path.Combine(AppContext.BaseDirectory, "fixtures", "kitchen", "play-through.txt");
    static readonly string GameScenes = SceneLibrary.Discover(GameCatalog.Create()).Directory;

    static (int Code, string Stderr, JsonElement Dump, string[] Log) Run(params string[] more)
    {
        using var data = new TempFolder();
        var dump = data.File("state.json");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // the log with its traces ("every spot clean" among them), as --log copies it to standard output
        string[] args = ["--headless", "--offline", "--data-dir", data.Path, "--scene", SceneCatalog.Kitchen,
                         "--input", Script, "--dump", dump, "--log", .. more];
        int code = Program.Launch(args, _ => SceneLibrary.Discover(GameCatalog.Create(), GameScenes), stdout, stderr);
        var log = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        return (code, stderr.ToString(), JsonDocument.Parse(File.ReadAllText(dump)).RootElement.Clone(), log);
    }

    static Dictionary<string, JsonElement> Objects(JsonElement dump) =>
        dump.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);

    static float[] Numbers(JsonElement e) => e.EnumerateArray().Select(v => v.GetSingle()).ToArray();

    [Fact]
    public void Played_to_the_end_the_kitchen_is_stored_as_passed_and_the_loading_screen_comes()
    {
        var (code, stderr, dump, log) = Run();

        Assert.Equal((ExitCodes.Done, ""), (code, stderr));
        Assert.Equal(RoomProgress.Kitchen, dump.GetProperty("sections").GetProperty("store").GetProperty(PersistentKeys.LevelPassed).GetInt32());
        Assert.Equal(SceneCatalog.Loading, dump.GetProperty("scene").GetString());
        Assert.Equal(SceneCatalog.SelectionNumber, dump.GetProperty("sections").GetProperty(GameState.DumpSection)
            .GetProperty(nameof(LoadingScene)).GetProperty("SceneNumber").GetInt32());

        // the areas in their order: the main area's tasks, the sink, the cooker, the ending
        string[] milestones = ["every spot clean", "kitchen: to the sink", PlateRack.AllPlatesLine,
                               "kitchen: to the stove", "scene requested for the next frame: " + SceneCatalog.Loading];
        var at = milestones.Select(m => Array.FindIndex(log, l => l.EndsWith("] " + m))).ToArray();
        Assert.DoesNotContain(-1, at);
        Assert.Equal(at.Order(), at);
        Assert.DoesNotContain(log, l => l.Contains("error"));
    }

    [Fact]
    public void Just_before_the_last_button_every_spot_is_clean_and_every_plate_on_the_rack()
    {
        // stop in the frame before the stove's back button is tapped
        var steps = InputScript.Load(Script).Steps;
        long frames = steps.TakeWhile(s => s.Text != "tap StoveBack").Sum(s => (long)s.Frames);
        var (code, stderr, dump, _) = Run("--frames", frames.ToString());

        Assert.Equal((ExitCodes.Done, ""), (code, stderr));
        var objects = Objects(dump);
        Assert.Equal(0, dump.GetProperty("sections").GetProperty("store").EnumerateObject()
            .Where(p => p.Name == PersistentKeys.LevelPassed).Select(p => p.Value.GetInt32()).SingleOrDefault());

        // every dirty spot has faded out and given up its collider; every thing and piece of litter is in place
        string[] dirtPictures = ["grease", "spill", "burnt", "smear", "drop-foam"];
        var dirt = objects.Where(o => o.Value.TryGetProperty("sprite", out var sprite) && sprite.TryGetProperty("picture", out var picture)
            && dirtPictures.Any(d => picture.GetString()!.EndsWith($"/{d}.svg"))).Select(o => o.Key).ToList();
        Assert.Equal(5 + 3 + 7 + 5 + 2, dirt.Count);
        Assert.All(dirt, p =>
        {
            Assert.False(objects[p].GetProperty("collider").GetProperty("present").GetBoolean(), p);
            Assert.True(objects[p].GetProperty("sprite").GetProperty("color")[3].GetSingle() < 0.01f, p);
        });
        var pieces = objects.Where(o => o.Value.GetProperty("behaviours").EnumerateArray()
            .Any(b => b.GetProperty("class").GetString() is "ArrangementKitchenScene" or "GarbageKitchen" or "TrashItemsStove"));
        Assert.Equal(5 + 6 + 5, pieces.Count());
        Assert.All(pieces, p => Assert.False(p.Value.GetProperty("collider").GetProperty("present").GetBoolean(), p.Key));

        // the plates lie on the rack; the plate count is back to 0 for a later visit
        for (int k = 1; k <= 5; k++)
        {
            var (x, y) = PlateRack.RackPoints[k - 1];
            var at = Numbers(objects[$"SinkGame/Plates/P{k}"].GetProperty("position"));
            Assert.Equal(x, at[0], 3);
            Assert.Equal(y, at[1], 3);
        }
        Assert.Equal(0, objects["Kitchen"].GetProperty(nameof(PlateRack)).GetProperty("count").GetInt32());

        // the cooker is on screen with its back button up and awake, the sink button dead
        Assert.True(objects["MiniStove"].GetProperty("activeSelf").GetBoolean());
        Assert.True(objects["StoveBack"].GetProperty("activeSelf").GetBoolean());
        Assert.True(objects["StoveBack"].GetProperty("button").GetProperty("enabled").GetBoolean());
        Assert.True(objects["StoveBack/Hint"].GetProperty("activeSelf").GetBoolean());
        Assert.False(objects["SinkButton"].GetProperty("button").GetProperty("enabled").GetBoolean());
    }

    /// <summary>The self-playing player finds its way through the kitchen alone, the five rounds of the
    /// tap included: every task shows it what to pick up or tap next.</summary>
    [Fact]
    public void The_self_playing_player_finishes_the_kitchen_and_reaches_the_selection()
    {
        var run = AutoPlayTests.Play(AutoPlayTests.GameScenes, SceneCatalog.Kitchen, null, "--until-scene", SceneCatalog.Selection);

        Assert.Equal((ExitCodes.Done, ""), (run.Code, run.Stderr));
        Assert.Equal(RoomProgress.Kitchen, run.Stored(PersistentKeys.LevelPassed));
        Assert.Equal(5, run.Log.Count(l => l.Contains("autoplay: clicked TapOff")));
        Assert.DoesNotContain(run.Log, l => l.Contains("give up") || l.Contains("to no end") || l.Contains("error"));
    }
}
