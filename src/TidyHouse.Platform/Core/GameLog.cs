using System.Text;

namespace TidyHouse.Platform.Core;

/// <summary>The diagnostic log: each line carries the frame in which it was written. Lines go to the log
/// file (which keeps itself small, see <see cref="LogFile"/>), to every attached writer line by line (standard
/// output with --log), and the most recent ones stay in memory. Lines come at two levels: what a person
/// reading the log wants to know (<see cref="Write"/>), and the traces of the game's steps, each a word or a
/// count ("collision ", "kill", "3"), written by the thousand (<see cref="Debug"/>): these stay in memory
/// and go to the writers that take them, never to the log file. Safe to write from several threads.</summary>
public sealed class GameLog
{
    const int Kept = 4096;
    readonly GameTime time;
    readonly Queue<string> recent = new();
    readonly List<(TextWriter Writer, bool WithDebug)> writers = new();
    readonly List<LogFile> files = new();
    int debugWriters;

    internal GameLog(GameTime time) => this.time = time;

    /// <summary>The most recent lines as written, both levels, without the frame prefix.</summary>
    public IReadOnlyCollection<string> Recent => recent;

    /// <summary>Copies every line, stamped with its frame, to this writer: the traces too unless
    /// <paramref name="withDebug"/> is false (a writer that stands in for the log file).</summary>
    public void Attach(TextWriter writer, bool withDebug = true)
    {
        lock (recent)
        {
            writers.Add((writer, withDebug));
            if (withDebug) debugWriters++;
        }
    }

    /// <summary>Sends every line but the traces to this log file.</summary>
    public void Attach(LogFile file)
    {
        lock (recent) files.Add(file);
    }

    /// <summary>Writes a line for the person reading the log.</summary>
    public void Write(string line)
    {
        // the window loads pictures and sounds on other threads, and they may write too
        lock (recent) WriteLocked(line, debug: false);
    }

    /// <summary>Writes a trace of the game's steps: kept in memory and copied to the writers that take
    /// traces (standard output with --log), left out of the log file.</summary>
    public void Debug(string line)
    {
        lock (recent) WriteLocked(line, debug: true);
    }

    void WriteLocked(string line, bool debug)
    {
        if (recent.Count == Kept) recent.Dequeue();
        recent.Enqueue(line);
        long frame = time.Frame;
        if (!debug)
            foreach (var f in files) f.Write(frame, line);
        if (debug ? debugWriters == 0 : writers.Count == 0) return;
        var stamped = $"[frame {frame}] {line}";
        foreach (var (w, withDebug) in writers)
        {
            if (debug && !withDebug) continue;
            try
            {
                w.WriteLine(stamped);
                w.Flush();
            }
            catch (IOException) { }
            catch (ObjectDisposedException) { }
        }
    }

    /// <summary>Writes the error that ended a step, naming the object by its path and the step.</summary>
    public void Error(GameObject? where, string step, Exception e)
    {
        var place = where == null ? "" : where.Path + " ";
        Write($"error in {place}{step}: {e.GetType().Name}: {e.Message}");
    }
}

/// <summary>Folds a run of identical lines, for the log file and for the log on standard error: the first line
/// of a run is written, the rest are counted, and when the run ends its count comes out as "(repeated N
/// times)" (a line written just twice comes out twice), stamped like the last of them.</summary>
public sealed class LineFolder<TStamp>
{
    string? last;
    long repeats;
    TStamp lastStamp = default!;

    /// <summary>The stamp of the latest line taken, repeated or not.</summary>
    public TStamp LastStamp => lastStamp;

    /// <summary>True when the line repeats the one before and is only counted. Otherwise the line starts a
    /// new run, and <paramref name="ended"/> is what the run it ends leaves to write, if anything.</summary>
    public bool Swallow(TStamp stamp, string line, out (TStamp Stamp, string Line)? ended)
    {
        if (line == last)
        {
            repeats++;
            lastStamp = stamp;
            ended = null;
            return true;
        }
        ended = End(); // stamped like the last repeat, before this line's stamp is taken
        last = line;
        lastStamp = stamp;
        return false;
    }

    /// <summary>Ends the open run: what it leaves to write, if anything.</summary>
    public (TStamp Stamp, string Line)? End()
    {
        if (repeats == 0) return null;
        var line = repeats == 1 ? last! : $"(repeated {repeats} times)";
        repeats = 0;
        return (lastStamp, line);
    }
}

/// <summary>The log file of one run, kept quiet and cheap:
/// <list type="bullet">
/// <item>a run of identical lines is written once, followed by "(repeated N times)" (N more times, stamped
/// with the frame of the last one) when the run ends; a line written just twice is written twice;</item>
/// <item>lines are buffered, and the buffer goes to disk at an error line, about once a second, when the
/// program exits and when it dies of an unhandled exception, so the last line before a crash is kept;</item>
/// <item>one run writes at most <see cref="Cap"/> bytes: past that, the file keeps its first
/// <see cref="Head"/> bytes, a line saying that lines were left out, and the most recent lines.</item>
/// </list>
/// Thread-safe: sound and art loading may log from their own threads.</summary>
public sealed class LogFile : IDisposable
{
    public const long Cap = 8L << 20;
    public const long Head = 1L << 20;

    /// <summary>How many bytes of recent lines stay when the file is cut back under the cap.</summary>
    const long Tail = 3L << 20;
    const int FlushMilliseconds = 1000;

    readonly FileStream stream;
    readonly object gate = new();
    readonly byte[] buffer = new byte[64 << 10];
    readonly Timer timer;
    int used;
    long length;          // bytes in the file plus those in the buffer
    long headEnd = -1;    // where the kept head ends (a line boundary), once the head is full
    readonly LineFolder<long> folder = new();
    bool disposed;

    /// <summary>Opens (and empties) the file at this path. Throws as <see cref="FileStream"/> does.</summary>
    public LogFile(string path)
    {
        stream = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.ReadWrite, 1, FileOptions.None);
        timer = new Timer(_ => Flush(), null, FlushMilliseconds, FlushMilliseconds);
        AppDomain.CurrentDomain.UnhandledException += OnFatal;
        AppDomain.CurrentDomain.ProcessExit += OnExit;
    }

    public string Path => stream.Name;

    public void Write(long frame, string line)
    {
        lock (gate)
        {
            if (disposed || folder.Swallow(frame, line, out var ended)) return;
            if (ended is { } run) Append(run.Stamp, run.Line);
            Append(frame, line);
            if (line.StartsWith("error", StringComparison.Ordinal)) FlushLocked();
        }
    }

    /// <summary>Puts the buffered lines into the file (a run of repeats stays open).</summary>
    public void Flush()
    {
        lock (gate)
        {
            if (!disposed) FlushLocked();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            EndRun();
            FlushLocked();
            disposed = true;
            stream.Dispose();
        }
        timer.Dispose();
        AppDomain.CurrentDomain.UnhandledException -= OnFatal;
        AppDomain.CurrentDomain.ProcessExit -= OnExit;
    }

    void OnFatal(object? sender, UnhandledExceptionEventArgs e)
    {
        lock (gate)
        {
            if (disposed) return;
            EndRun();
            var what = e.ExceptionObject is Exception x ? $"{x.GetType().Name}: {x.Message}" : "unknown";
            Append(folder.LastStamp, $"error: the program stops on an unhandled {what}");
            FlushLocked();
        }
    }

    void OnExit(object? sender, EventArgs e) => Dispose();

    /// <summary>Closes a run of repeats with its count.</summary>
    void EndRun()
    {
        if (folder.End() is { } run) Append(run.Stamp, run.Line);
    }

    void Append(long frame, string line)
    {
        int need = 32 + Encoding.UTF8.GetMaxByteCount(line.Length);
        if (need > buffer.Length - used)
        {
            FlushLocked();
            if (need > buffer.Length)
            {
                // a line longer than the buffer: cut it short rather than lose it
                line = line[..((buffer.Length - 64) / 3)];
                need = 32 + Encoding.UTF8.GetMaxByteCount(line.Length);
            }
        }
        var span = buffer.AsSpan(used);
        int n = 0;
        "[frame "u8.CopyTo(span);
        n += 7;
        frame.TryFormat(span[n..], out int digits, default, System.Globalization.CultureInfo.InvariantCulture);
        n += digits;
        "] "u8.CopyTo(span[n..]);
        n += 2;
        n += Encoding.UTF8.GetBytes(line, span[n..]);
        span[n++] = (byte)'\n';
        used += n;
        length += n;
        if (headEnd < 0 && length >= Head) headEnd = length - n;
        if (length > Cap) FlushLocked();
    }

    void FlushLocked()
    {
        try
        {
            if (used > 0)
            {
                stream.Write(buffer, 0, used);
                used = 0;
            }
            stream.Flush();
            if (length > Cap) CutBack();
        }
        catch (IOException) { used = 0; }
        catch (ObjectDisposedException) { used = 0; }
    }

    /// <summary>Keeps the first megabyte, a line saying what was left out, and the most recent lines.</summary>
    void CutBack()
    {
        long from = Math.Max(headEnd, stream.Length - Tail);
        var tail = new byte[stream.Length - from];
        stream.Position = from;
        stream.ReadExactly(tail);
        int start = Array.IndexOf(tail, (byte)'\n') + 1; // begin at a whole line
        var note = Encoding.UTF8.GetBytes(
            $"[frame {folder.LastStamp}] (this run's log passed {Cap >> 20} MB: its first {Head >> 20} MB is kept above, " +
            "then lines are left out up to the most recent ones below)\n");
        stream.Position = headEnd;
        stream.Write(note);
        stream.Write(tail, start, tail.Length - start);
        stream.SetLength(stream.Position);
        stream.Flush();
        length = stream.Length;
    }
}
