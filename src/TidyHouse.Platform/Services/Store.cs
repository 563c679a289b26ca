using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace TidyHouse.Platform;

/// <summary>The saved settings and progress: whole numbers by name, kept in <c>store.json</c> in the data
/// folder as a small indented JSON object with its keys sorted. Every write replaces the file in one
/// rename (write <c>store.json.tmp</c>, flush it to the disk, move it over the old file, flush the folder), so a crash or a
/// kill leaves either the old file or the new one, never half of one. A damaged file is moved aside as
/// <c>store.json.damaged-&lt;UTC time&gt;</c> and the store starts empty; so is anything under that name
/// that is not a plain file of at most 1 MB (a device, a pipe, a huge file), which is never read. A folder
/// of that name is left alone. When the folder cannot be written
/// the values live on in memory for this run. Nothing here throws into the game.</summary>
public sealed class Store : IStateSection
{
    public const string FileName = "store.json";
    const string TempSuffix = ".tmp";

    /// <summary>The largest store file read: ours are a few hundred bytes.</summary>
    public const int MaxBytes = 1 << 20;

    readonly object gate = new();
    readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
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

    /// <summary>Sets a key and saves the whole store at once.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == value) return;
            values[key] = value;
            Save();
        }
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

        // A temporary file left by a write that never finished is not the store; the real file is whole.
        TryDelete(FilePath + TempSuffix);

        if (Directory.Exists(FilePath))
        {
            // Someone's folder under our name: leave it, and do not try to write over it.
            LogDiskFailure($"{FilePath} is a folder, not the store; left it alone");
            return;
        }
        if (!File.Exists(FilePath)) return;

        byte[]? bytes;
        try
        {
            bytes = ReadLimited(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the unread file as it is: writing now would throw its contents away.
            LogDiskFailure($"cannot read {FilePath}: {e.Message}");
            return;
        }
        if (bytes == null)
        {
            var what = PlainFile.IsDeviceOrPipe(FilePath) ? "it is a device or a pipe, not a file"
                : PlainFile.Length(FilePath) is > MaxBytes ? $"it is larger than a store of at most {MaxBytes} bytes"
                : "it is empty";
            MoveAsideDamaged(what);
            return;
        }

        if (TryParse(bytes, out var loaded, out var problem))
        {
            foreach (var (k, v) in loaded) values[k] = v;
            return;
        }
        MoveAsideDamaged(problem);
    }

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

    static bool TryParse(byte[] bytes, out Dictionary<string, int> loaded, out string problem)
    {
        loaded = new Dictionary<string, int>(StringComparer.Ordinal);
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
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                {
                    problem = $"the value of \"{p.Name}\" is not a whole number";
                    return false;
                }
                loaded[p.Name] = v;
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

    void MoveAsideDamaged(string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var backup = FilePath + ".damaged-" + stamp;
        for (int n = 2; File.Exists(backup); n++) backup = FilePath + ".damaged-" + stamp + "-" + n;
        try
        {
            File.Move(FilePath, backup);
            log($"store: {FilePath} was damaged ({problem}); kept it as {Path.GetFileName(backup)} and started afresh");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Could not move it aside: leave it untouched and keep this run's values in memory.
            LogDiskFailure($"{FilePath} was damaged ({problem}) and could not be moved aside: {e.Message}");
        }
    }

    void Save()
    {
        if (!WritesToDisk) return;
        var temp = FilePath + TempSuffix;
        try
        {
            var bytes = Serialize();
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            // The rename lives in the folder: flush that too, or a power cut could bring the old file back.
            FlushFolder(Folder);
            diskFailureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temp);
            // Say it once; later writes try again quietly and the values stay in memory meanwhile.
            if (!diskFailureLogged) log($"store: cannot save {FilePath}, keeping values in memory: {e.Message}");
            diskFailureLogged = true;
        }
    }

    byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (k, v) in values) json.WriteNumber(k, v);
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
