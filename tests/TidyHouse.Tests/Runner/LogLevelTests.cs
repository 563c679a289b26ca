using System.Text.RegularExpressions;
using TidyHouse.Desktop;
using TidyHouse.Game;
using TidyHouse.Tests.Navigation;

namespace TidyHouse.Tests.Runner;

/// <summary>The log a grown-up opens, and the traces of the game's steps: game.log holds lines a person can
/// read, while the trace words and counts written by the thousand go only where someone asked to watch
/// closely (--log).</summary>
public class LogLevelTests
{
    static readonly string GameScenes = SceneLibrary.Discover(GameCatalog.Create()).Directory;

    /// <summary>The size of game.log that the whole-game autoplay wrote before the traces left it.</summary>
    const long SizeWithTraces = 209_765;

    static string TextOf(string line) => Regex.Replace(line, @"^\[frame \d+\] ", "");

    [Fact]
    public void A_whole_game_leaves_a_log_of_readable_lines_and_the_traces_go_to_the_copy_only()
    {
        using var data = new TempFolder();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Launch(["--headless", "--autoplay", "--data-dir", data.Path, "--log"],
            _ => SceneLibrary.Discover(GameCatalog.Create(), GameScenes), stdout, stderr);
        Assert.Equal((ExitCodes.Done, ""), (code, stderr.ToString()));

        var log = File.ReadAllLines(data.File("game.log"));
        Assert.DoesNotContain(log, l => !TextOf(l).Trim().Contains(' '));
        Assert.InRange(new FileInfo(data.File("game.log")).Length, 1, SizeWithTraces);
        // what a grown-up wants to know is there: each room's tasks, its end, the end of the game
        foreach (var room in new[] { "drawing room", "bed room", "kitchen", "wash room" })
        {
            Assert.Contains(log, l => TextOf(l).StartsWith(room + ": the ", StringComparison.Ordinal) && l.EndsWith("is pressed, out come its tools"));
            Assert.Contains(log, l => TextOf(l) == room + ": every task done, the room is clean");
        }
        Assert.Contains(log, l => TextOf(l) == "the whole house is clean");

        // the copy has every line of the file and the traces besides, such as the kitchen mop's
        var copy = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        Assert.Contains("every spot clean", copy.Select(TextOf));
        Assert.Contains(copy, l => TextOf(l) == "0");
        var copied = copy.ToHashSet();
        Assert.All(log.Where(l => !TextOf(l).StartsWith("(repeated ", StringComparison.Ordinal)), l => Assert.Contains(l, copied));
    }

    /// <summary>Where each level goes: the file and a writer standing in for it (the log on standard error
    /// when the data folder cannot be written) leave the traces out; the copy and the lines kept in
    /// memory, which tests read, have them.</summary>
    [Fact]
    public void A_trace_reaches_the_copy_and_the_memory_but_not_the_file_nor_its_stand_in()
    {
        using var dir = new TempFolder();
        var engine = new Engine();
        var copy = new StringWriter();
        var standIn = new StringWriter();
        using (var file = new LogFile(dir.File("game.log")))
        {
            engine.Log.Attach(file);
            engine.Log.Attach(copy);
            engine.Log.Attach(standIn, withDebug: false);
            engine.Log.Debug("collision ");
            engine.Log.Write("bed room: to the dressing table");
            engine.Log.Debug("3");
        }

        string[] both = ["[frame 0] collision ", "[frame 0] bed room: to the dressing table", "[frame 0] 3"];
        Assert.Equal(both, copy.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
        Assert.Equal(["collision ", "bed room: to the dressing table", "3"], engine.Log.Recent);
        Assert.Equal([both[1]], File.ReadAllLines(dir.File("game.log")));
        Assert.Equal([both[1]], standIn.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
    }
}
