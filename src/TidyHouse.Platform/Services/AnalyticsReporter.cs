using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;

namespace TidyHouse.Platform.Services;

/// <summary>Where the analytics lines end up. The reporter calls it from its own writer task only,
/// one line at a time and in the order the reports were made.</summary>
public interface IAnalyticsWriter : IDisposable
{
    void WriteLine(string line);

    /// <summary>Hands written lines on to the file system.</summary>
    void Flush();
}

/// <summary>Appends lines to <c>analytics.jsonl</c> in the data folder, opening it on the first line.</summary>
public sealed class AnalyticsFileWriter : IAnalyticsWriter
{
    public const string FileName = "analytics.jsonl";
    FileStream? stream;

    public AnalyticsFileWriter(string folder) => FilePath = Path.Combine(Path.GetFullPath(folder), FileName);

    public string FilePath { get; }

    public void WriteLine(string line)
    {
        if (stream == null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // a pipe by that name would hold the writer (and the game's exit) until someone reads it
            if (PlainFile.IsDeviceOrPipe(FilePath)) throw new IOException($"{FilePath} is a device or a pipe, not a file");
            stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
        }
        stream.Write(Encoding.UTF8.GetBytes(line + "\n"));
    }

    public void Flush() => stream?.Flush();

    public void Dispose()
    {
        try { stream?.Dispose(); }
        catch (IOException) { }
        stream = null;
    }
}

/// <summary>Keeps a record of what happens in the game, on this machine only: one JSON line per report,
/// <c>{"time":…,"type":"event"|"ad","category":…,"kind":…,"text":…}</c>. A report only puts the line in a
/// queue; one writer task drains it to the disk in order, so the game loop never waits on the disk.
/// Problems of the writer reach the log on the game's own thread, at the next report or flush.</summary>
public sealed class AnalyticsReporter : IDisposable
{
    readonly record struct Entry(DateTime Time, string Type, string Category, string Kind, string Text, TaskCompletionSource? Flushed);

    readonly Channel<Entry> queue = Channel.CreateUnbounded<Entry>(new UnboundedChannelOptions { SingleReader = true });
    readonly ConcurrentQueue<string> pendingLog = new();
    readonly IAnalyticsWriter writer;
    readonly Action<string> log;
    readonly Func<DateTime> clock;
    readonly Task drain;
    bool failing;
    int disposed;

    /// <summary>A reporter writing to <c>analytics.jsonl</c> in the given folder.</summary>
    public AnalyticsReporter(string folder, Action<string>? log = null, Func<DateTime>? clock = null)
        : this(new AnalyticsFileWriter(folder), log, clock) { }

    /// <summary>A reporter writing through any writer (tests, the headless runner).</summary>
    public AnalyticsReporter(IAnalyticsWriter writer, Action<string>? log = null, Func<DateTime>? clock = null)
    {
        this.writer = writer;
        this.log = log ?? (_ => { });
        this.clock = clock ?? (() => DateTime.UtcNow);
        drain = Task.Run(DrainAsync);
    }

    public void ReportEvent(string category, string kind, string text) => Enqueue("event", category, kind, text);

    public void ReportAdEvent(string category, string kind, string text) => Enqueue("ad", category, kind, text);

    /// <summary>Waits until every report made so far is written.</summary>
    public void Flush()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (queue.Writer.TryWrite(new Entry(default, "", "", "", "", done))) done.Task.Wait();
        else drain.Wait();
        PassOnLog();
    }

    /// <summary>Writes what is queued, then closes the file. Later reports are dropped.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 1) return;
        queue.Writer.TryComplete();
        drain.Wait();
        writer.Dispose();
        PassOnLog();
    }

    void Enqueue(string type, string category, string kind, string text)
    {
        // The time is the moment of the report, not the moment the line reaches the disk.
        queue.Writer.TryWrite(new Entry(clock().ToUniversalTime(), type, category ?? "", kind ?? "", text ?? "", null));
        if (!pendingLog.IsEmpty) PassOnLog();
    }

    void PassOnLog()
    {
        while (pendingLog.TryDequeue(out var line)) log(line);
    }

    async Task DrainAsync()
    {
        var reader = queue.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (reader.TryRead(out var entry))
            {
                if (entry.Flushed != null)
                {
                    Guard(writer.Flush);
                    entry.Flushed.TrySetResult();
                }
                else if (Guard(() => writer.WriteLine(Format(entry)))) failing = false;
            }
            Guard(writer.Flush);
        }
    }

    bool Guard(Action write)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception e)
        {
            // Lines that cannot be written are dropped; say so once for each run of failures.
            if (!failing) pendingLog.Enqueue($"analytics: cannot write, dropping reports: {e.GetType().Name}: {e.Message}");
            failing = true;
            return false;
        }
    }

    static string Format(Entry e)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", e.Time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("type", e.Type);
            json.WriteString("category", e.Category);
            json.WriteString("kind", e.Kind);
            json.WriteString("text", e.Text);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
