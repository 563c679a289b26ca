/*
 * Runs short games without a window and checks what they leave: the exit code, the summary line,
 * the state dump and the log files. Most tests go through RunResult.Launch with small fixture
 * scenes, while the quit test calls Program.Launch itself in order to supply the game's own
 * scenes. The expected numbers are exact frame counts, which works because a run advances by a
 * fixed 1/60 of a second and a script command takes a known number of frames: a tap takes two, and
 * a drag or hold takes its own count plus a press and a release.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using TidyHouse.Desktop;
using TidyHouse.Game;

namespace TidyHouse.Tests.Runner;

public class HeadlessRunTests
{
    static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "fixtures", "runner");

    /// <summary>
    /// Single throws when the path is missing or occurs twice, so each lookup also checks that the
    /// object is in the dump exactly once.
    /// </summary>
    static JsonElement Object(JsonElement dump, string path) =>
        dump.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == path);

    static float[] Floats(JsonElement array) => array.EnumerateArray().Select(v => v.GetSingle()).ToArray();

    [Fact]
    public void A_script_drags_the_toy_and_taps_a_button_and_the_dump_shows_it()
    {
        using var data = new TempFolder();
        // The test does not make the "out" folder itself before asking for a dump inside it.
        var dumpFile = data.File("out/state.json");

        var result = RunResult.Launch($"--headless --scene playroom --input {Fixtures}/drag-and-paint.txt --dump {dumpFile}", data);

        Assert.Equal((ExitCodes.Done, ""), (result.Code, result.Stderr));
        // The end of the summary gives the reason for stopping, which here must be the script
        // running out and not a frame limit.
        Assert.EndsWith("input script done", result.LastStdoutLine);
        var text = File.ReadAllText(dumpFile);
        Assert.Contains("\n  \"frame\"", text); // indented
        var dump = JsonDocument.Parse(text).RootElement;

        // wait 3 + drag (press, 10 moves, release) + tap (press, release), stopping right after the last line
        Assert.Equal(17, dump.GetProperty("frame").GetInt64());
        Assert.Equal("playroom", dump.GetProperty("scene").GetString());
        Assert.Equal(1f, dump.GetProperty("timeScale").GetSingle());
        // Game time is the frame count over 60, so 17 frames give about 0.28333 seconds, compared
        // to five decimals.
        Assert.Equal(17 / 60.0, dump.GetProperty("gameSeconds").GetDouble(), 5);
        Assert.Equal("playroom", dump.GetProperty("sections").GetProperty("runner.test").GetProperty("scene").GetString());
        // A section that fails while being written leaves its error text in its own place, and the
        // rest of the dump is still produced.
        Assert.Contains("no store", dump.GetProperty("sections").GetProperty("runner.broken").GetProperty("error").GetString());

        Assert.Equal(["Toy", "Ui", "Ui/Paint", "Ui/Next"],
            dump.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("path").GetString()));

        // The drag's last move lands on (1020, 192): three quarters across and a quarter down the screen.
        var toy = Object(dump, "Toy");
        var position = Floats(toy.GetProperty("position"));
        // The view reaches 5 units up and down from the centre, and 5 × 1360 / 768, about 8.854,
        // to each side. Three quarters across is half of the right side, so x is about 4.427; a
        // quarter down is half of the upper side, so y is 2.5.
        Assert.Equal(0.5f * 5 * 1360 / 768, position[0], 4);
        Assert.Equal(2.5f, position[1], 4);
        Assert.Equal(0f, position[2], 4);
        Assert.Equal([1f, 1, 1], Floats(toy.GetProperty("scale")));
        Assert.True(toy.GetProperty("activeSelf").GetBoolean() && toy.GetProperty("activeInHierarchy").GetBoolean());

        // The paint button's listener ran once.
        Assert.Equal([1f, 0, 0, 1], Floats(toy.GetProperty("sprite").GetProperty("color")));
        var ui = Object(dump, "Ui");
        // A count of exactly one shows that the press and the release of a tap together make a
        // single click.
        Assert.Equal(1, ui.GetProperty("ClickCounter").GetProperty("clicks").GetInt32());

        Assert.Equal("""{"present":true,"enabled":true,"trigger":false}""", Compact(toy.GetProperty("collider")));
        // An object without a collider still gets a collider entry saying so, whereas a missing
        // sprite is left out altogether, as checked below.
        Assert.Equal("""{"present":false}""", Compact(ui.GetProperty("collider")));
        Assert.Equal("""[{"class":"Dragger","enabled":true}]""", Compact(toy.GetProperty("behaviours")));
        Assert.False(ui.TryGetProperty("sprite", out _));
        var next = Object(dump, "Ui/Next");
        Assert.Equal("""{"enabled":true,"interactable":true}""", Compact(next.GetProperty("button")));
        Assert.Equal([0f, 1, 0, 0.5f], Floats(next.GetProperty("image").GetProperty("tint")));
        Assert.Equal(0.25f, next.GetProperty("image").GetProperty("fill").GetSingle());
    }

    /// <summary>
    /// Writes the element again without the dump's indentation, so it can be compared with a
    /// one-line literal. The order of the properties therefore matters as well.
    /// </summary>
    static string Compact(JsonElement e) => JsonSerializer.Serialize(e);

    /// <summary>How a run ends: its arguments, its script, then exit code, final frame and scene. The garden
    /// loads at the end of the frame in which Ui/Next is released.</summary>
    [Theory]
    [InlineData("--screen 800x600 --until-scene garden", "wait 5\ntap Ui/Next\nwait 100", ExitCodes.Done, 7, "garden")]
    [InlineData("--screen 1000x1000 --until-scene garden --frames 50", "hold Ui/Next 3", ExitCodes.Done, 5, "garden")]
    [InlineData("--until-scene garden --frames 50", null, ExitCodes.NotReached, 50, "playroom")]
    [InlineData("--until-scene garden --seconds 2", null, ExitCodes.NotReached, 120, "playroom")]
    [InlineData("--until-scene garden", null, ExitCodes.NotReached, 36000, "playroom")]
    [InlineData("--until-scene garden", "tap Ui/Paint\nwait 2\ntap Ui/Nowhere", ExitCodes.Refused, 4, "playroom")]
    [InlineData("--frames 20", "tap Ui/Next", ExitCodes.Done, 20, "garden")]
    [InlineData("", "wait 4\nkey back", ExitCodes.Done, 5, "playroom")]
    [InlineData("--frames 3", "wait 10\ntap Ui/Next", ExitCodes.Done, 3, "playroom")]
    [InlineData("--scene paused --seconds 1", null, ExitCodes.NotReached, 60 + 36000, "paused")]
    public void A_run_ends_at_the_first_limit(string args, string? script, int code, long frame, string scene)
    {
        // Some rows traced: "wait 5" and a tap make 7 frames, and the garden arrives with the
        // release, so the remaining wait is not played. A hold of 3 takes 5 frames. With a target
        // scene and no other limit the run gives up after 36000 frames, ten minutes at 60 a
        // second. In the paused scene, one second is expected to end unreached after 60 + 36000
        // frames.
        using var data = new TempFolder();
        var line = $"--headless --dump {data.File("state.json")} {args}";
        // The test for "--scene" is not fooled by "--until-scene", where the word follows a single
        // hyphen, so those rows still get the playroom as their start.
        if (!args.Contains("--scene")) line += " --scene playroom";
        // A null script leaves out --input altogether, so such a run has just its frame, time or
        // scene limits to end it.
        if (script != null)
        {
            File.WriteAllText(data.File("play.txt"), script);
            line += $" --input {data.File("play.txt")}";
        }

        var result = RunResult.Launch(line, data);

        Assert.Equal(code, result.Code);
        if (code != ExitCodes.Done)
        {
            Assert.Single(result.StderrLines);
            // The paused row has no target scene, so its message is checked for the general
            // wording only. The refused row must name the script's third line, the one whose
            // object does not exist.
            if (code == ExitCodes.NotReached) Assert.Contains(args.Contains("garden") ? "scene garden was not reached" : "not reached", result.Stderr);
            else Assert.Contains("play.txt line 3: \"tap Ui/Nowhere\": there is no object Ui/Nowhere", result.Stderr);
        }
        // Read whatever the exit code was: a run that fails or gives up must still write its dump,
        // showing the frame and scene where it stopped. In the refused row that is frame 4, after
        // a tap and a wait of 2.
        var dump = JsonDocument.Parse(File.ReadAllText(data.File("state.json"))).RootElement;
        Assert.Equal((frame, scene), (dump.GetProperty("frame").GetInt64(), dump.GetProperty("scene").GetString()));
    }

    [Fact]
    public void The_log_goes_to_game_log_with_frame_numbers_and_the_previous_run_is_kept()
    {
        using var data = new TempFolder();
        // Both runs share one data folder on purpose, because the second start is what turns the
        // first run's game.log into game.previous.log. The different lengths, 3 and 5 frames, tell
        // the two logs apart.
        var first = RunResult.Launch("--headless --scene playroom --frames 3 --log", data);
        var second = RunResult.Launch("--headless --scene playroom --frames 5", data);

        Assert.Equal((ExitCodes.Done, ExitCodes.Done), (first.Code, second.Code));
        var log = File.ReadAllLines(data.File("game.log"));
        // The prefix is required on every line, including those written before the first step,
        // which carry frame 0.
        Assert.All(log, l => Assert.Matches(new Regex(@"^\[frame \d+\] "), l));
        Assert.Contains("[frame 0] scene loaded: playroom", log);
        Assert.Contains("[frame 1] counter started", log);
        Assert.Contains("[frame 5] run ended at frame 5: 5 frames run", log);
        Assert.Contains("[frame 3] run ended at frame 3: 3 frames run", File.ReadAllLines(data.File("game.previous.log")));

        // --log copies the same lines to standard output; without it only the summary is printed.
        Assert.Contains("[frame 1] counter started", first.Stdout);
        Assert.DoesNotContain("[frame", second.Stdout);
    }

    /// <summary>"Yes" on the game's exit confirmation ends the run in the frame of the click, exit 0,
    /// however much of the script is left.</summary>
    [Fact]
    public void A_quit_from_the_exit_confirmation_ends_the_run_at_its_frame()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File(Store.FileName), """{ "Consent": 1 }""");
        // The closing wait would carry the run to frame 369 if the quit were ignored, which makes
        // a late stop easy to tell from the expected one.
        File.WriteAllText(data.File("quit.txt"), "wait 60\ntap Canvas/ExitButton\nwait 5\ntap Canvas/ExitConfirmation/Panel/Yes\nwait 300");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = Program.Launch(
            ["--headless", "--scene", "mainMEnuScene", "--data-dir", data.Path, "--input", data.File("quit.txt")],
            _ => new SceneLibrary(TidyHouse.Tests.AutoPlay.AutoPlayTests.GameScenes, GameCatalog.Create()), stdout, stderr);

        // 60 frames, a tap (press, release), 5 frames, and the click of the second tap's release in frame 69
        Assert.Equal((ExitCodes.Done, ""), (code, stderr.ToString()));
        Assert.EndsWith("quit requested at frame 69", stdout.ToString().Trim());
        // The reason for stopping must reach the log file too, not just the summary on standard
        // output.
        Assert.Contains("[frame 69] run ended at frame 69: quit requested at frame 69", File.ReadAllLines(data.File("game.log")));
    }
}
