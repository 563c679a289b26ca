/*
 * Plays an input script through the desktop program's own launch code and judges the result only
 * from the JSON state it dumps. Run starts the program in a temporary data folder, demands a clean
 * exit with no error text and returns the dumped objects, which Object and Numbers then look up by
 * path and key. The test runs the script twice, with and without a frame limit, because one dump
 * cannot show that something is moving.
 */
using System.Text.Json;
using TidyHouse.Desktop;
using TidyHouse.Game;

namespace TidyHouse.Tests.Tools;

/// <summary>The bed room's tidy-up played headless from an input script, as a player would.</summary>
public class ItemRunTests
{
    static List<JsonElement> Run(TempFolder data, params string[] limit)
    {
        // The argument count keeps the dumps apart: no limit gives state0.json, "--frames 383"
        // gives state2.json. Two limits of equal length in one folder would share a file.
        var dump = data.File($"state{limit.Length}.json");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        string[] args =
        [
            "--headless", "--data-dir", data.Path, "--scene", "BedRoom",
            "--input", Path.Combine(ItemScenes.Folder, "place-and-drop.txt"), "--dump", dump, .. limit,
        ];
        int code = Program.Launch(args, _ => new SceneLibrary(ItemScenes.Folder, GameCatalog.Create()), stdout, stderr);
        Assert.Equal((ExitCodes.Done, ""), (code, stderr.ToString()));
        // The returned elements read from this document, so disposing it here would break them.
        return JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("objects").EnumerateArray().ToList();
    }

    /// <summary>
    /// Single makes a missing path fail, and a duplicate one too.
    /// </summary>
    static JsonElement Object(List<JsonElement> objects, string path) => objects.Single(o => o.GetProperty("path").GetString() == path);

    static float[] Numbers(JsonElement o, string key) => o.GetProperty(key).EnumerateArray().Select(v => v.GetSingle()).ToArray();

    [Fact]
    public void Toys_back_on_their_spots_and_litter_in_the_bin_leave_the_next_button_on_and_pulsing()
    {
        using var data = new TempFolder();
        var end = Run(data);
        var earlier = Run(data, "--frames", "383");

        foreach (var objects in new[] { end, earlier })
        {
            var next = Object(objects, "Hud/Next");
            Assert.True(next.GetProperty("button").GetProperty("enabled").GetBoolean());
            var scale = Numbers(next, "scale");
            Assert.InRange(scale[0], 0.7f, 1f);
            Assert.Equal(scale[0], scale[1]);
        }
        // two moments of one swing between 1 and 0.7
        float now = Numbers(Object(end, "Hud/Next"), "scale")[0], before = Numbers(Object(earlier, "Hud/Next"), "scale")[0];
        // A button frozen at 0.8 would pass the range check above; only two differing scales prove
        // the pulse.
        Assert.NotEqual(now, before);
        Assert.True(now is > 0.7f and < 1f && before is > 0.7f and < 1f);

        for (int n = 1; n <= 8; n++)
        {
            var toy = Object(end, $"Room/Toy{n}");
            var spot = Object(end, $"Room/Spot{n}");
            Assert.Equal(Numbers(spot, "position")[..2], Numbers(toy, "position")[..2]);
            Assert.Equal(new[] { 0.9f, 0.9f }, Numbers(toy, "scale")[..2]);
            Assert.False(toy.GetProperty("collider").GetProperty("present").GetBoolean());
        }
        for (int n = 1; n <= 5; n++)
        {
            var piece = Object(end, $"Room/Litter{n}");
            // All five pieces end on the same point, unlike the toys, which each have a spot.
            Assert.Equal(new[] { 6f, -0.3f }, Numbers(piece, "position")[..2]);
            Assert.False(piece.GetProperty("collider").GetProperty("present").GetBoolean());
        }
        var bin = Object(end, "Room/Dustbin");
        Assert.True(bin.GetProperty("sprite").GetProperty("enabled").GetBoolean());
        Assert.False(Object(end, "Room/Dustbin/Lid").GetProperty("activeSelf").GetBoolean());
    }
}
