/*
 * Runs the headless program on a fixture scene with a scripted finger and checks the state it
 * dumps as JSON. A dump shows only the last frame of a run, so the test follows time by starting
 * the program afresh with a different frame count and comparing the dumps. That works because the
 * script plays out the same way in each run.
 */
using System.Text.Json;
using TidyHouse.Desktop;
using TidyHouse.Game;

namespace TidyHouse.Tests.Tools;

/// <summary>The headless runner plays a script on a fixture scene: a sponge held still over its spot.</summary>
public class WipeRunTests
{
    static List<JsonElement> RunUntil(int frames)
    {
        using var data = new TempFolder();
        var dump = data.File("state.json");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The scene library is passed in so that the scene name is looked up among the test
        // fixtures.
        int code = Program.Launch(
            ["--headless", "--data-dir", data.Path, "--scene", "SpongeOverSpot", "--frames", frames.ToString(),
             "--input", Path.Combine(DragToolTests.Fixtures, "sponge-over-spot.txt"), "--dump", dump],
            _ => new SceneLibrary(DragToolTests.Fixtures, GameCatalog.Create()), stdout, stderr);
        Assert.Equal((ExitCodes.Done, ""), (code, stderr.ToString()));
        // The text is parsed in memory, so the elements stay readable after the temporary folder
        // is disposed on return.
        return JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("objects").EnumerateArray().ToList();
    }

    /// <summary>
    /// Single throws when the path is missing or appears twice, so a misspelt path fails the test
    /// at once.
    /// </summary>
    static JsonElement At(List<JsonElement> objects, string path) => objects.Single(o => o.GetProperty("path").GetString() == path);

    static float[] Numbers(JsonElement e) => e.EnumerateArray().Select(v => v.GetSingle()).ToArray();

    /// <summary>The script's sponge completes in frame 47, one drag step after the spot came clean; the
    /// next button wakes 30 frames (0.5 s) later.</summary>
    [Fact]
    public void A_sponge_held_still_over_its_spot_cleans_it_and_wakes_the_next_button_pulsing_half_a_second_later()
    {
        // The last frame before the wake: completion in 47 plus 30 is 77, so at 76 the spot is
        // clean but the button still sleeps at full scale and the sponge is still there.
        var before = RunUntil(76);
        var spot = At(before, "Room/Spot1");
        Assert.True(Numbers(spot.GetProperty("sprite").GetProperty("color"))[3] < 0.01f);
        Assert.False(spot.GetProperty("collider").GetProperty("present").GetBoolean());
        var button = At(before, "Ui/NextTool");
        Assert.False(button.GetProperty("button").GetProperty("enabled").GetBoolean());
        Assert.Equal([1f, 1, 1], Numbers(button.GetProperty("scale")));
        Assert.True(At(before, "Room/Sponge").GetProperty("activeSelf").GetBoolean());
        Assert.True(At(before, "Room/Sparkles").GetProperty("activeSelf").GetBoolean());

        var scales = new List<float>();
        // 77 is the waking frame; 91 and 104 come 14 and 27 frames later, still on the first way
        // down, before the pulse turns back up.
        foreach (var frames in new[] { 77, 91, 104 })
        {
            var after = RunUntil(frames);
            button = At(after, "Ui/NextTool");
            Assert.True(button.GetProperty("button").GetProperty("enabled").GetBoolean());
            scales.Add(Numbers(button.GetProperty("scale"))[0]);
            Assert.False(At(after, "Room/Sponge").GetProperty("activeSelf").GetBoolean());
            Assert.False(At(after, "Room/Hand1").GetProperty("activeSelf").GetBoolean());
        }
        // The upper bound lies just under 1, so the pulse must already have begun in the waking
        // frame.
        Assert.All(scales, s => Assert.InRange(s, 0.7f, 0.999f));
        Assert.Equal(scales.Count, scales.Distinct().Count()); // pulsing: a different scale each time
        Assert.True(scales[1] < scales[0] && scales[2] < scales[1]); // on its way down to 0.7
    }
}
