/*
 * Runs the game headless through MenuRunTests.Run on a store written to a temporary folder, then
 * checks the exit code and the JSON state dump. Only the dump is inspected, so objects are looked
 * up by path, and the store's values are read from its own section.
 */
using System.Text.Json;
using TidyHouse.Desktop;
using TidyHouse.Game;

namespace TidyHouse.Tests.Navigation;

public class SelectionRunTests
{
    /// <summary>
    /// Single throws unless exactly one object has the path, so a missing or duplicated object
    /// fails the test.
    /// </summary>
    static JsonElement Find(JsonElement dump, string path) =>
        dump.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == path);

    /// <summary>
    /// A picture or arrow counts as on only when its button and its animator both are; lacking
    /// either component throws instead of giving false.
    /// </summary>
    static bool On(JsonElement o) =>
        o.GetProperty("button").GetProperty("interactable").GetBoolean() && o.GetProperty("Animator").GetProperty("enabled").GetBoolean();

    [Fact]
    public void After_the_drawing_room_the_selection_unlocks_the_bed_room_and_glides_to_it()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        // LevelPassed above PreviousLevel marks a newly finished room, which starts the unlock
        // slide.
        File.WriteAllText(Path.Combine(data, Store.FileName), "{ \"LevelPassed\": 1, \"PreviousLevel\": 0 }");
        var dump = temp.File("state.json");

        // The unlock slide takes 60 frames, so after 90 the strip is at rest.
        var (code, _, stderr) = MenuRunTests.Run("--headless", "--scene", SceneCatalog.Selection, "--data-dir", data,
            "--frames", "90", "--dump", dump);

        Assert.Equal((ExitCodes.Done, ""), (code, stderr));
        var state = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        Assert.Equal(1, state.GetProperty("sections").GetProperty("store").GetProperty("PreviousLevel").GetInt32());

        var selection = Find(state, "Selection").GetProperty("RoomStrip");
        Assert.Equal([true, true, false, false, false], selection.GetProperty("levelUnlocked").EnumerateArray().Select(u => u.GetBoolean()));
        Assert.Equal((1, false), (selection.GetProperty("index").GetInt32(), selection.GetProperty("stop").GetBoolean()));

        Assert.Equal([120.5f, 424f, 0f], Find(state, "Canvas/Strip").GetProperty("position").EnumerateArray().Select(v => v.GetSingle()));
        Assert.True(On(Find(state, "Canvas/Strip/BedRoom")));
        // Unlocked too, but only the room at the frame can be entered.
        Assert.False(On(Find(state, "Canvas/Strip/DrawingRoom")));
        Assert.True(On(Find(state, "Canvas/LeftArrow")) && On(Find(state, "Canvas/RightArrow")));
        Assert.False(Find(state, "Canvas/Strip/BedRoom/Lock").GetProperty("activeSelf").GetBoolean());
        Assert.True(Find(state, "Canvas/Strip/Kitchen/Lock").GetProperty("activeSelf").GetBoolean());
    }
}
