namespace TidyHouse.Platform;

/// <summary>The diagnostic log: each line carries the frame in which it was written. Lines go to every
/// attached writer (the log file, and standard output with --log) and the most recent ones stay in memory.</summary>
public sealed class GameLog
{
    const int Kept = 4096;
    readonly GameTime time;
    readonly Queue<string> recent = new();
    readonly List<TextWriter> writers = new();

    internal GameLog(GameTime time) => this.time = time;

    /// <summary>The most recent lines as written, without the frame prefix.</summary>
    public IReadOnlyCollection<string> Recent => recent;

    public void Attach(TextWriter writer) => writers.Add(writer);

    public void Write(string line)
    {
        if (recent.Count == Kept) recent.Dequeue();
        recent.Enqueue(line);
        if (writers.Count == 0) return;
        var stamped = $"[frame {time.Frame}] {line}";
        foreach (var w in writers)
        {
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
