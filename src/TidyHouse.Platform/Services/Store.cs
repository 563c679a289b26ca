using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace TidyHouse.Platform.Services;

/// <summary>The saved settings and progress: whole numbers by name, kept in <c>store.json</c> in the data
/// folder as a small indented JSON object with its keys sorted. Each save writes only the keys changed since
/// the last one, over the file as it is on the disk at that moment (read again, merged, then replaced in one
/// rename: write <c>store.json.tmp</c>, flush it to the disk, move it over the old file, flush the folder), so
/// a crash or a kill leaves either the old file or the new one, never half of one, and a second copy of the
/// game writing the same folder never takes back what the other one stored. Saves from several processes
/// take turns on the folder's lock. A key whose value is not a whole number (a string, a fraction, null,
/// true, a list, a number past the range of one) is dropped alone with a log line, and the file as it was
/// read is kept beside it as <c>store.json.damaged-&lt;UTC time&gt;</c>. A file that is damaged as a whole
/// is moved aside under that name and the store starts empty; so is anything under that name that is not a
/// plain file of at most 1 MB (a device, a pipe, a huge file), which is never read. A folder of that name
/// is left alone. When the folder cannot be written the values live on in memory for this run. Nothing
/// here throws into the game.</summary>
public sealed class Store : IStateSection
{
    public const string FileName = "store.json";
    const string TempSuffix = ".tmp";

    /// <summary>The largest store file read: ours are a few hundred bytes.</summary>
    public const int MaxBytes = 1 << 20;

    readonly object gate = new();
    readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    // keys set since the last save that reached the disk: the only ones a save writes
    readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    readonly Action<string> log;
    bool diskFailureLogged;

    /// <param name="folder">The data folder; created when missing.</param>
    /// <param name="log">Where problems are reported (the engine passes <c>GameLog.Write</c>).</param>
    public Store(string folder, Action<string>? log = null)
    {
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        this.log = log ?? (_ => { });
        Open();
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>False when the values are only kept in memory (the folder could not be written, or the
    /// file could not be read and must not be overwritten).</summary>
    public bool WritesToDisk { get; private set; } = true;

    /// <summary>The value of a key; 0 for a key never written.</summary>
    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out var v) ? v : 0;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    /// <summary>Sets a key and saves it at once.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            if (Put(key, value)) Save();
    }

    /// <summary>Sets several keys and saves them in one write, so that they reach the disk together or
    /// not at all (a window's size and place).</summary>
    public void SetInts(params (string Key, int Value)[] pairs)
    {
        foreach (var (key, _) in pairs) ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            bool changed = false;
            foreach (var (key, value) in pairs) changed |= Put(key, value);
            if (changed) Save();
        }
    }

    /// <summary>Sets a key in memory; true when that changed it.</summary>
    bool Put(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old == value) return false;
        values[key] = value;
        unsaved.Add(key);
        return true;
    }

    /// <summary>A copy of every key and value, sorted by key (for the state dump).</summary>
    public IReadOnlyDictionary<string, int> All
    {
        get { lock (gate) return new SortedDictionary<string, int>(values, StringComparer.Ordinal); }
    }

    public string SectionName => "store";

    /// <summary>Every key with its value, sorted by key.</summary>
    public void WriteSection(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        foreach (var (key, value) in All) json.WriteNumber(key, value);
        json.WriteEndObject();
    }

    void Open()
    {
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            LogDiskFailure($"cannot create the data folder {Folder}: {e.Message}");
            return;
        }

        using var turn = FolderLock.Take(Folder);
        // A temporary file left by a write that never finished is not the store; the real file is whole.
        TryDelete(FilePath + TempSuffix);

        var read = new Dictionary<string, int>(StringComparer.Ordinal);
        var found = ReadDisk(read, out bool dropped);
        foreach (var (k, v) in read) values[k] = v;
        // what was dropped is in the backup: write the rest back now, so that the next start finds a clean file
        if (found == Disk.Read && dropped && WritesToDisk) Write(values);
    }

    enum Disk { Read, Missing, Unusable }

    /// <summary>Reads the store file into <paramref name="into"/>: <see cref="Disk.Read"/> when it held a
    /// store (<paramref name="dropped"/> when keys of a wrong value were left out, the file as read kept as a
    /// backup), <see cref="Disk.Missing"/> when there is none to read (none at all, or a damaged one now set
    /// aside), <see cref="Disk.Unusable"/> when what is there must not be written over (the store then keeps
    /// to memory).</summary>
    Disk ReadDisk(Dictionary<string, int> into, out bool dropped)
    {
        dropped = false;
        if (Directory.Exists(FilePath))
        {
            // Someone's folder under our name: leave it, and do not try to write over it.
            LogDiskFailure($"{FilePath} is a folder, not the store; left it alone");
            return Disk.Unusable;
        }
        if (!File.Exists(FilePath)) return Disk.Missing;

        byte[]? bytes;
        try
        {
            bytes = ReadLimited(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the unread file as it is: writing now would throw its contents away.
            LogDiskFailure($"cannot read {FilePath}: {e.Message}");
            return Disk.Unusable;
        }
        if (bytes == null)
        {
            var what = PlainFile.IsDeviceOrPipe(FilePath) ? "it is a device or a pipe, not a file"
                : PlainFile.Length(FilePath) is > MaxBytes ? $"it is larger than a store of at most {MaxBytes} bytes"
                : "it is empty";
            return MoveAsideDamaged(what) ? Disk.Missing : Disk.Unusable;
        }

        var wrong = new List<(string key, string why)>();
        if (!TryParse(bytes, into, wrong, out var problem))
        {
            into.Clear();
            return MoveAsideDamaged(problem) ? Disk.Missing : Disk.Unusable;
        }
        if (wrong.Count == 0) return Disk.Read;

        dropped = true;
        var backup = BackupName();
        try
        {
            using (var fs = new FileStream(backup, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a copy, writing the file again would lose the dropped values: leave it as it is.
            log($"store: left out of {FileName} {Wrong(wrong)}");
            LogDiskFailure($"the file as read could not be kept as {Path.GetFileName(backup)}: {e.Message}");
            return Disk.Unusable;
        }
        log($"store: left out of {FileName} {Wrong(wrong)}; the file as read is kept as {Path.GetFileName(backup)}, the other keys stay");
        return Disk.Read;
    }

    /// <summary>The keys left out, each with what its value is; a key is named as written up to 80
    /// characters, on one line.</summary>
    static string Wrong(List<(string key, string why)> wrong) =>
        string.Join(", ", wrong.Select(w =>
        {
            var key = string.Concat(w.key.Take(80).Select(c => char.IsControl(c) ? '?' : c)) + (w.key.Length > 80 ? "…" : "");
            return $"\"{key}\" ({w.why})";
        }));

    /// <summary>The whole file when it is a plain file of 1 byte to <see cref="MaxBytes"/>, else null.
    /// Devices and pipes report no length, so they are never opened: a pipe would block the read for
    /// good and a device such as /dev/zero never ends.</summary>
    static byte[]? ReadLimited(string path)
    {
        if (PlainFile.Length(path) is not (> 0 and <= MaxBytes)) return null;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        var buffer = new byte[MaxBytes + 1];
        int read = 0, n;
        // the length seen above may have grown since: stop one byte past the limit
        while (read < buffer.Length && (n = fs.Read(buffer, read, buffer.Length - read)) > 0) read += n;
        return read is 0 or > MaxBytes ? null : buffer[..read];
    }

    /// <summary>False, with the problem, when the text is not a JSON object; otherwise every key whose
    /// value is a whole number goes into <paramref name="loaded"/> and every other key into
    /// <paramref name="wrong"/>, with what its value is (never the value itself).</summary>
    static bool TryParse(byte[] bytes, Dictionary<string, int> loaded, List<(string key, string why)> wrong, out string problem)
    {
        ReadOnlyMemory<byte> text = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) text = text[3..];
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"the top level is {doc.RootElement.ValueKind}, not an object";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v))
                {
                    loaded[p.Name] = v;
                    wrong.RemoveAll(w => w.key == p.Name); // a key written twice: the last one counts
                    continue;
                }
                loaded.Remove(p.Name);
                wrong.Add((p.Name, p.Value.ValueKind switch
                {
                    JsonValueKind.Number when p.Value.GetRawText().AsSpan().IndexOfAny('.', 'e', 'E') >= 0 => "a fraction, not a whole number",
                    JsonValueKind.Number => $"a number past the store's range of {int.MinValue} to {int.MaxValue}",
                    JsonValueKind.String => "a string, not a whole number",
                    JsonValueKind.True or JsonValueKind.False => "true or false, not a whole number",
                    JsonValueKind.Null => "null, not a whole number",
                    JsonValueKind.Array => "a list, not a whole number",
                    _ => "a map, not a whole number",
                }));
            }
            problem = "";
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
    }

    string BackupName()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var backup = FilePath + ".damaged-" + stamp;
        for (int n = 2; File.Exists(backup); n++) backup = FilePath + ".damaged-" + stamp + "-" + n;
        return backup;
    }

    /// <summary>Moves a damaged file aside; false when it could not be (it is then left untouched and this
    /// run's values are kept in memory).</summary>
    bool MoveAsideDamaged(string problem)
    {
        var backup = BackupName();
        try
        {
            File.Move(FilePath, backup);
            log($"store: {FilePath} was damaged ({problem}); kept it as {Path.GetFileName(backup)} and started afresh");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogDiskFailure($"{FilePath} was damaged ({problem}) and could not be moved aside: {e.Message}");
            return false;
        }
    }

    /// <summary>Writes the keys set since the last save over the file as it is now. Where there is no
    /// readable store on the disk any more, the values this run knows stand in for it. Afterwards this
    /// run's values are the file's, so a key another copy wrote meanwhile reads as that copy left it.</summary>
    void Save()
    {
        if (!WritesToDisk) return;
        using var turn = FolderLock.Take(Folder);
        var merged = new Dictionary<string, int>(StringComparer.Ordinal);
        var found = ReadDisk(merged, out _);
        if (found == Disk.Unusable) return;
        if (found == Disk.Missing)
            foreach (var (k, v) in values) merged[k] = v;
        foreach (var key in unsaved) merged[key] = values[key];
        if (!Write(merged)) return;
        unsaved.Clear();
        values.Clear();
        foreach (var (k, v) in merged) values[k] = v;
    }

    /// <summary>Replaces the file with these values in one rename; false (said once) when it cannot.</summary>
    bool Write(IEnumerable<KeyValuePair<string, int>> contents)
    {
        var temp = FilePath + TempSuffix;
        try
        {
            var bytes = Serialize(contents);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            // The rename lives in the folder: flush that too, or a power cut could bring the old file back.
            FlushFolder(Folder);
            diskFailureLogged = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temp);
            // Say it once; later writes try again quietly and the values stay in memory meanwhile.
            if (!diskFailureLogged) log($"store: cannot save {FilePath}, keeping values in memory: {e.Message}");
            diskFailureLogged = true;
            return false;
        }
    }

    static byte[] Serialize(IEnumerable<KeyValuePair<string, int>> contents)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (k, v) in contents.OrderBy(p => p.Key, StringComparer.Ordinal)) json.WriteNumber(k, v);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    void LogDiskFailure(string what)
    {
        WritesToDisk = false;
        log($"store: {what}; keeping values in memory for this run");
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int OpenPath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int FsyncFile(int fd);

    [DllImport("libc", EntryPoint = "close")]
    static extern int CloseFile(int fd);

    /// <summary>Flushes a folder's own entries to the disk. Windows has no such call (its renames are
    /// logged by the file system); a file system that cannot flush a folder is left as it is.</summary>
    internal static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = OpenPath(folder, 0); // read-only: enough to flush
            if (fd < 0) return;
            FsyncFile(fd);
            CloseFile(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>The data folder's lock while the store reads and writes it, so that saves of two processes
/// take turns (each reads what the other wrote before it merges). Held for a few milliseconds; a lock that
/// stays taken for 2 s (a stopped process) is given up on and the save goes ahead. A lock on the folder
/// itself, released by the system when the process ends; none on Windows, whose files lock by themselves.</summary>
sealed class FolderLock : IDisposable
{
    const int Exclusive = 2, NoWait = 4, Unlock = 8;
    readonly int fd;

    FolderLock(int fd) => this.fd = fd;

    public static FolderLock? Take(string folder)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            int fd = Open(folder, 0); // read-only is enough to lock
            if (fd < 0) return null;
            for (int tries = 0; tries < 1000; tries++)
            {
                if (Flock(fd, Exclusive | NoWait) == 0) return new FolderLock(fd);
                Thread.Sleep(2);
            }
            Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return null;
    }

    public void Dispose()
    {
        Flock(fd, Unlock);
        Close(fd);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    static extern int Flock(int fd, int operation);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);
}
