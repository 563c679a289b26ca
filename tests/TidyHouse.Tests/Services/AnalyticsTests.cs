/*
 * Tests AnalyticsReporter, which turns each report into one JSON line, queues it, and leaves the
 * writing to a task of its own. Flush, or disposing the reporter, is what makes queued lines
 * certain to be written, so the tests do one or the other before they read. One test uses real
 * files and a stepped clock, one a writer that blocks until released, and one a folder that cannot
 * be made.
 */
using System.Collections.Concurrent;
using System.Text.Json;

namespace TidyHouse.Tests.Services;

public class AnalyticsTests
{
    [Fact]
    public void ReportsBecomeLinesInOrderWithExactFieldsAndLaterRunsAppend()
    {
        using var dir = new TempFolder();
        var time = new DateTime(2026, 3, 1, 9, 30, 0, 250, DateTimeKind.Utc);
        // Each reading moves the clock on by a second before returning it, so the first report is
        // stamped 09:30:01.250 and the second 09:30:02.250; a report that read the clock twice
        // would show as a gap.
        Func<DateTime> clock = () => time = time.AddSeconds(1);

        using (var reporter = new AnalyticsReporter(dir.Path, clock: clock))
        {
            reporter.ReportEvent("Room", "Enter", "Kitchen");
            // The quote and the line break must be escaped in the JSON; a raw line break would
            // split this report in two and upset the line counts below.
            reporter.ReportAdEvent("Banner", "Shown", "Say \"hi\"\nto the bin ☺");
            for (int i = 0; i < 300; i++) reporter.ReportEvent("Spot", "Clean", i.ToString());
            reporter.Flush();
            Assert.Equal(302, File.ReadAllLines(dir.File("analytics.jsonl")).Length);
        }
        // No Flush here: disposing the reporter has to write what is still queued. The line lands
        // after the 302 earlier ones, at index 302.
        using (var reporter = new AnalyticsReporter(dir.Path, clock: clock))
            reporter.ReportEvent("Game", "Quit", "");

        var lines = File.ReadAllLines(dir.File("analytics.jsonl"));
        Assert.Equal(303, lines.Length);
        Assert.Equal("""{"time":"2026-03-01T09:30:01.250Z","type":"event","category":"Room","kind":"Enter","text":"Kitchen"}""", lines[0]);

        var ad = JsonDocument.Parse(lines[1]).RootElement;
        Assert.Equal(new[] { "time", "type", "category", "kind", "text" }, ad.EnumerateObject().Select(p => p.Name));
        Assert.Equal("2026-03-01T09:30:02.250Z", ad.GetProperty("time").GetString());
        Assert.Equal("ad", ad.GetProperty("type").GetString());
        Assert.Equal("Say \"hi\"\nto the bin ☺", ad.GetProperty("text").GetString());

        var numbered = lines.Skip(2).Take(300).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("text").GetString());
        Assert.Equal(Enumerable.Range(0, 300).Select(i => i.ToString()), numbered);
        Assert.Equal("Quit", JsonDocument.Parse(lines[302]).RootElement.GetProperty("kind").GetString());
    }

    /// <summary>A writer that holds every line until released, and notes a line written on the caller's thread.</summary>
    sealed class HeldWriter(int callerThread) : IAnalyticsWriter
    {
        public readonly ManualResetEventSlim Release = new(false);
        public readonly ConcurrentQueue<string> Lines = new();
        public volatile bool WrittenOnCaller;

        public void WriteLine(string line)
        {
            // The caller's thread only leaves a mark and does not wait, because it is also the
            // thread that sets Release; blocking it would hang the test instead of failing it.
            if (Environment.CurrentManagedThreadId == callerThread) WrittenOnCaller = true;
            else Release.Wait();
            Lines.Enqueue(line);
        }

        public void Flush() { }

        public void Dispose() => Release.Dispose();
    }

    [Fact]
    public void AReportOnlyQueuesTheLineAndTheWriterTaskWritesIt()
    {
        var writer = new HeldWriter(Environment.CurrentManagedThreadId);
        using var reporter = new AnalyticsReporter(writer);

        reporter.ReportEvent("Room", "Enter", "Hall");
        reporter.ReportAdEvent("Card", "Shown", "tip");
        reporter.ReportEvent("Room", "Leave", "Hall");

        // Every report has returned while the writer is still held: nothing was written yet.
        Assert.Empty(writer.Lines);
        // Released before Flush, which waits for the queued lines and could not finish while the
        // writer is held.
        writer.Release.Set();
        reporter.Flush();
        Assert.False(writer.WrittenOnCaller);
        Assert.Equal(new[] { "Enter", "Shown", "Leave" },
            writer.Lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("kind").GetString()));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenDropsReportsAndSaysSoOnceOnTheGamesThread()
    {
        using var dir = new TempFolder();
        // A plain file stands where the path needs a folder, so the data folder below it cannot be
        // created, whatever rights the tests run with.
        File.WriteAllText(dir.File("blocker"), "");
        int game = Environment.CurrentManagedThreadId;
        var log = new List<(string line, int thread)>();

        using (var reporter = new AnalyticsReporter(Path.Combine(dir.File("blocker"), "data"), l => log.Add((l, Environment.CurrentManagedThreadId))))
        {
            for (int i = 0; i < 5; i++) reporter.ReportEvent("Spot", "Clean", i.ToString());
            reporter.Flush();
            // Sent after the failure has come to light: it must neither throw nor add a second log
            // line, and the same holds for the dispose that follows.
            reporter.ReportEvent("Spot", "Clean", "late");
        }

        var (line, thread) = Assert.Single(log);
        Assert.Contains("analytics", line);
        // The writing fails on the writer's task, but the log callback must run on the thread that
        // uses the reporter, so its receiver needs no locking.
        Assert.Equal(game, thread);
    }
}
