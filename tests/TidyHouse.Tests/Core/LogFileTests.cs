using System.Diagnostics;

namespace TidyHouse.Tests.Core;

public class LogFileTests
{
    /// <summary>Lines written as "FRAME TEXT", and the file they leave.</summary>
    public static TheoryData<string[], string[]> Runs => new()
    {
        // a run of identical lines: the first, then the count stamped with the frame of the last
        { ["1 a", "2 a", "3 a", "4 a", "4 b"], ["[frame 1] a", "[frame 4] (repeated 3 times)", "[frame 4] b"] },
        // a run still open when the file closes is counted too
        { ["1 x", "5 0", "6 0", "7 0"], ["[frame 1] x", "[frame 5] 0", "[frame 7] (repeated 2 times)"] },
        // a line written twice stays two lines; lines that alternate are not a run
        { ["1 a", "2 a", "3 b", "3 a", "3 b"], ["[frame 1] a", "[frame 2] a", "[frame 3] b", "[frame 3] a", "[frame 3] b"] },
        // only whole lines are the same line
        { ["1 ab", "1 a", "1 abc"], ["[frame 1] ab", "[frame 1] a", "[frame 1] abc"] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Runs_of_identical_lines_are_written_once_with_their_count(string[] written, string[] expected)
    {
        using var dir = new TempFolder();
        using (var file = new LogFile(dir.File("game.log")))
            foreach (var w in written)
            {
                var parts = w.Split(' ', 2);
                file.Write(long.Parse(parts[0]), parts[1]);
            }
        Assert.Equal(expected, File.ReadAllLines(dir.File("game.log")));
    }

    [Fact]
    public void An_error_line_reaches_the_file_at_once_and_the_copies_get_every_line()
    {
        using var dir = new TempFolder();
        var engine = new Engine();
        var copy = new StringWriter();
        using var file = new LogFile(dir.File("game.log"));
        engine.Log.Attach(file);
        engine.Log.Attach(copy);
        for (int i = 0; i < 3; i++) engine.Log.Write("counter 0");
        engine.Log.Write("error in Room/Tap Update: NullReferenceException: gone");

        // read while the file is still open: the buffer went out with the error
        string[] onDisk;
        using (var reader = new StreamReader(new FileStream(file.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)))
            onDisk = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["[frame 0] counter 0", "[frame 0] (repeated 2 times)", "[frame 0] error in Room/Tap Update: NullReferenceException: gone"], onDisk);
        Assert.Equal(4, copy.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public async Task The_line_before_an_unhandled_failure_is_in_the_file()
    {
        using var dir = new TempFolder();
        var child = Path.Combine(AppContext.BaseDirectory, "TidyHouse.LogWriter.dll");
        Assert.True(File.Exists(child), $"the log writer was not built beside the tests: {child}");
        var start = new ProcessStartInfo(Harness.DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(dir.File("game.log"));
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.NotEqual(0, process.ExitCode);
        Assert.Contains("the floor gave way", await errors);
        Assert.Equal(
        [
            "[frame 1] first line",
            "[frame 2] the same line",
            "[frame 51] (repeated 49 times)",
            "[frame 52] the last line before the failure",
            "[frame 52] error: the program stops on an unhandled InvalidOperationException: the floor gave way",
        ], File.ReadAllLines(dir.File("game.log")));
    }

    [Fact]
    public void A_run_over_the_cap_keeps_the_first_megabyte_and_the_most_recent_lines()
    {
        using var dir = new TempFolder();
        const int count = 300_000; // about 13 MB of lines
        using (var file = new LogFile(dir.File("game.log")))
            for (int i = 0; i < count; i++) file.Write(i, $"line {i} of a long run, padded to look like a real one");

        var size = new FileInfo(dir.File("game.log")).Length;
        Assert.InRange(size, LogFile.Cap / 2, LogFile.Cap);
        var lines = File.ReadAllLines(dir.File("game.log"));
        int note = Array.FindIndex(lines, l => l.Contains("passed 8 MB"));
        Assert.True(note > 0, "no line says that lines were left out");
        Assert.Single(lines, l => l.Contains("passed 8 MB"));

        // the head: the first lines in order, whole, up to about one megabyte
        var head = lines[..note];
        Assert.All(head.Select((l, i) => (l, i)), p => Assert.Equal($"[frame {p.i}] line {p.i} of a long run, padded to look like a real one", p.l));
        Assert.InRange(head.Sum(l => l.Length + 1), LogFile.Head - 200, LogFile.Head);

        // the tail: whole lines, one after another, up to the very last one written
        var tail = lines[(note + 1)..];
        int first = count - tail.Length;
        Assert.All(tail.Select((l, i) => (l, i)), p => Assert.Equal($"[frame {first + p.i}] line {first + p.i} of a long run, padded to look like a real one", p.l));
    }
}
