namespace TidyHouse.Platform.Core;

/// <summary>One copy of the game per data folder. The first copy opens <c>game.lock</c> in the data folder
/// with an exclusive lock of the operating system (flock on Linux and macOS, a file nobody else may open on
/// Windows) and keeps it open for the life of the process; the system lets it go when the process ends,
/// however it ends, so a copy that crashed or was killed never keeps the next one out. It is taken before
/// anything else touches the folder: a second copy never rotates the first one's log nor reads or writes
/// its store.
///
/// A second copy can ask the first to come to the front: it leaves an empty <c>bring-to-front</c> file
/// beside the lock, and a first copy in the window takes it away and raises its window.
///
/// Where the folder cannot be written (a read-only home, say) and holds no lock file yet, there is nothing
/// to lock: the game plays all the same, and <see cref="Problem"/> says why.</summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "game.lock";
    public const string FrontRequestName = "bring-to-front";

    readonly FileStream? file;

    InstanceLock(string folder, LockState state, FileStream? file, string? problem)
    {
        Folder = folder;
        State = state;
        this.file = file;
        Problem = problem;
    }

    /// <summary>The data folder, resolved.</summary>
    public string Folder { get; }

    public LockState State { get; }

    /// <summary>With <see cref="LockState.Unavailable"/>: why there is no lock, for the log.</summary>
    public string? Problem { get; }

    string RequestPath => Path.Combine(Folder, FrontRequestName);

    /// <summary>Takes the lock of the data folder (<see cref="DataFolder.Resolve"/> of
    /// <paramref name="explicitFolder"/>; made when missing), without waiting for it.</summary>
    public static InstanceLock Take(string? explicitFolder)
    {
        string folder;
        try
        {
            folder = DataFolder.Resolve(explicitFolder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException)
        {
            return Unavailable(explicitFolder ?? "", e.Message);
        }
        var path = Path.Combine(folder, FileName);
        if (File.Exists(folder)) return Unavailable(folder, $"{folder} is a file, not a folder");
        if (Directory.Exists(path)) return Unavailable(folder, $"{path} is a folder");
        try
        {
            Directory.CreateDirectory(folder);
            return new InstanceLock(folder, LockState.Held, Open(path), null);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            return new InstanceLock(folder, LockState.Busy, null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return Unavailable(folder, e is UnauthorizedAccessException ? $"{folder} cannot be written" : e.Message);
        }
    }

    static InstanceLock Unavailable(string folder, string why) => new(folder, LockState.Unavailable, null, why);

    static FileStream Open(string path)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
            // a lock file in a folder that has become read-only still takes the lock when opened to read
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
        }
    }

    /// <summary>The error of a file that another process holds locked: a sharing or lock violation on
    /// Windows, EWOULDBLOCK from flock elsewhere (11 on Linux, 35 on macOS and the BSDs).</summary>
    static bool HeldElsewhere(IOException e)
    {
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 32 or 33;
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    /// <summary>The holder: true once for each request that a second start left, which is taken away.</summary>
    public bool TakeFrontRequest()
    {
        if (State != LockState.Held) return false;
        try
        {
            if (!File.Exists(RequestPath)) return false;
            File.Delete(RequestPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false; // a request that cannot be taken away is not answered, rather than answered for ever
        }
    }

    /// <summary>A second start: asks the holder to come to the front and waits, at most
    /// <paramref name="patience"/>, for it to take the request. False when it did not (it is a headless
    /// run, it is still opening its window, or the request could not be left).</summary>
    public bool AskHolderToComeForward(TimeSpan patience)
    {
        if (State != LockState.Busy) return false;
        try
        {
            // made new, never through something already there (a link included); one left waiting is
            // taken as this start's own
            using (new FileStream(RequestPath, FileMode.CreateNew, FileAccess.Write)) { }
        }
        catch (IOException) when (File.Exists(RequestPath)) { }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        var end = DateTime.UtcNow + patience;
        while (DateTime.UtcNow < end)
        {
            if (!File.Exists(RequestPath)) return true;
            Thread.Sleep(50);
        }
        try
        {
            File.Delete(RequestPath); // not taken: the next window to open need not jump forward for it
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return false;
    }

    /// <summary>Lets the lock go (the system does the same when the process ends).</summary>
    public void Dispose() => file?.Dispose();
}

public enum LockState
{
    /// <summary>This copy holds the data folder.</summary>
    Held,

    /// <summary>Another copy holds it.</summary>
    Busy,

    /// <summary>The folder cannot hold a lock; the game plays without one.</summary>
    Unavailable,
}
