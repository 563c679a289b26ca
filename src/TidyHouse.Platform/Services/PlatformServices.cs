using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Text.Json;

namespace TidyHouse.Platform.Services;

/// <summary>Starts an outside program and tells, when it has ended, its exit status. The game uses the
/// real one; the tests and the bench pass their own.</summary>
public interface IProcessLauncher
{
    /// <summary>Starts the program; throws when it cannot be started. The task ends with the program's exit
    /// status; nobody waits for it.</summary>
    Task<int> Start(ProcessStartInfo start);
}

/// <summary>Starts the program and lets it run on its own; its exit status arrives when it ends.</summary>
public sealed class SystemProcessLauncher : IProcessLauncher
{
    public Task<int> Start(ProcessStartInfo start)
    {
        var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
        return ExitStatus(process);
    }

    static async Task<int> ExitStatus(Process process)
    {
        using (process)
        {
            await process.WaitForExitAsync().ConfigureAwait(false);
            return process.ExitCode;
        }
    }
}

/// <summary>Starts the program with another launcher and waits for it to end (at most <paramref
/// name="patience"/>): for headless runs, whose frames go by far faster than a clock's, so that the opener's
/// answer comes in the same frame on any machine. One that takes longer is left running and counts as
/// failed.</summary>
public sealed class WaitingLauncher(IProcessLauncher inner, TimeSpan patience) : IProcessLauncher
{
    public Task<int> Start(ProcessStartInfo start)
    {
        var status = inner.Start(start);
        try
        {
            if (status.Wait(patience)) return status;
        }
        catch (AggregateException) { return status; }
        return Task.FromException<int>(new TimeoutException($"{start.FileName} did not end within {patience.TotalSeconds:0} s"));
    }
}

/// <summary>Starts nothing and remembers what it was asked to start; each start ends at once with the exit
/// status it was given (0, success, unless said otherwise).</summary>
public sealed class RecordingLauncher(int exitStatus = 0) : IProcessLauncher
{
    readonly List<ProcessStartInfo> started = new();

    public IReadOnlyList<ProcessStartInfo> Started => started;

    public Task<int> Start(ProcessStartInfo start)
    {
        started.Add(start);
        return Task.FromResult(exitStatus);
    }
}

/// <summary>What the game asks of the machine around it: opening a web or store page, or a page shipped with
/// the game, whether the internet is there, quitting, and the multi-touch switch.</summary>
public sealed class PlatformServices : IStateSection
{
    static readonly string[] AllowedSchemes = { "http", "https", "market", "file" };

    /// <summary>The kinds of file a file: address may name: a page shipped with the game, nothing that runs.</summary>
    static readonly string[] PageExtensions = { ".html", ".htm" };

    readonly Action<string> log;
    readonly IProcessLauncher launcher;
    readonly bool? reachabilityOverride;
    readonly Func<bool> probe;
    readonly List<string> opened = new();
    readonly List<(string Address, Task<int> Status, Action<bool>? Settled)> pending = new();
    bool lastProbe;
    long lastProbeTicks = long.MinValue;

    /// <param name="reachabilityOverride">true with --online, false with --offline, null to ask the network
    /// interfaces.</param>
    /// <param name="launcher">Starts the desktop's opener; the real one when null.</param>
    /// <param name="interfaceProbe">Answers "is a network up" when there is no override; the network
    /// interfaces when null.</param>
    public PlatformServices(Action<string>? log = null, bool? reachabilityOverride = null,
        IProcessLauncher? launcher = null, Func<bool>? interfaceProbe = null)
    {
        this.log = log ?? (_ => { });
        this.reachabilityOverride = reachabilityOverride;
        this.launcher = launcher ?? new SystemProcessLauncher();
        probe = interfaceProbe ?? AnyInterfaceUp;
    }

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    public bool MultiTouch { get; set; }

    /// <summary>The window is minimised (the window host says so each frame; a headless run never is).</summary>
    public bool Minimised { get; set; }

    /// <summary>True when a network other than the loopback is up, unless --online or --offline decided.</summary>
    public bool InternetReachable => reachabilityOverride ?? Probe();

    public void Quit() => QuitRequested = true;

    /// <summary>Every address the opener reported as opened in this run, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => opened;

    /// <summary>Addresses handed to the opener whose answer has not come yet.</summary>
    public int OpeningCount => pending.Count;

    public string SectionName => "platform";

    /// <summary>The reachability, the switches and every address opened.</summary>
    public void WriteSection(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteBoolean("internetReachable", InternetReachable);
        json.WriteBoolean("multiTouch", MultiTouch);
        json.WriteBoolean("quitRequested", QuitRequested);
        json.WriteStartArray("openedUrls");
        foreach (var url in OpenedUrls) json.WriteStringValue(url);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>Hands a web or store address, or a page shipped with the game, to the desktop's opener.
    /// Anything else is refused. An address counts as opened only when the opener ends with exit status 0:
    /// <paramref name="settled"/> is then called with true, from <see cref="Settle"/> in the frame after the
    /// answer came; with false when the address is refused, the opener cannot be started or it reports a
    /// failure. It is called exactly once. Refusals and failures are logged; the answer says whether the
    /// opener was started.</summary>
    public bool OpenUrl(string address, Action<bool>? settled = null)
    {
        if (!IsAllowedAddress(address, out var reason))
        {
            log($"open url refused: {reason}");
            Answer(address, settled, false);
            return false;
        }
        Task<int> status;
        try
        {
            status = launcher.Start(OpenerFor(address));
        }
        catch (Exception e)
        {
            log($"open url failed for {address}: {e.GetType().Name}: {e.Message}");
            Answer(address, settled, false);
            return false;
        }
        pending.Add((address, status, settled));
        Settle();
        return true;
    }

    /// <summary>Once a frame: the openers that have ended are answered, in the order they were started.</summary>
    public void Settle()
    {
        for (int i = 0; i < pending.Count;)
        {
            var (address, status, settled) = pending[i];
            if (!status.IsCompleted)
            {
                i++;
                continue;
            }
            pending.RemoveAt(i);
            bool ok = status.IsCompletedSuccessfully && status.Result == 0;
            if (ok)
            {
                opened.Add(address);
                log($"open url {address}");
            }
            else if (status.IsCompletedSuccessfully)
                log($"open url failed for {address}: the opener ended with exit status {status.Result}");
            else
                log($"open url failed for {address}: {status.Exception?.InnerException?.Message ?? "the opener was stopped"}");
            Answer(address, settled, ok);
        }
    }

    void Answer(string address, Action<bool>? settled, bool ok)
    {
        try { settled?.Invoke(ok); }
        catch (Exception e) { log($"error in the answer to opening {address}: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>Whether an address may be opened: absolute, with an http, https, market or file scheme, an
    /// http(s) address naming a host, a file address naming a page (.html or .htm) on this machine that is a
    /// plain file, and no spaces or control characters anywhere.</summary>
    public static bool IsAllowedAddress(string? address, out string reason)
    {
        if (string.IsNullOrEmpty(address))
        {
            reason = "empty address";
            return false;
        }
        foreach (var c in address)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                reason = $"address contains a space or control character (U+{(int)c:X4})";
                return false;
            }
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            reason = "not an absolute address";
            return false;
        }
        if (!AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase))
        {
            reason = $"scheme '{uri.Scheme}' is not allowed";
            return false;
        }
        if (uri.Scheme is "http" or "https" && string.IsNullOrEmpty(uri.Host))
        {
            reason = "web address without a host";
            return false;
        }
        if (uri.Scheme == "file" && !IsShippedPage(uri, out reason)) return false;
        reason = "";
        return true;
    }

    static bool IsShippedPage(Uri uri, out string reason)
    {
        if (!uri.IsLoopback || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
        {
            reason = "a file address must name a page on this machine, with nothing after it";
            return false;
        }
        var path = uri.LocalPath;
        if (!PageExtensions.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase))
        {
            reason = "a file address must name a page (.html or .htm)";
            return false;
        }
        if (!File.Exists(path) || PlainFile.IsDeviceOrPipe(path))
        {
            reason = $"no page at {path}";
            return false;
        }
        reason = "";
        return true;
    }

    /// <summary>The desktop's opener with the address as its one argument, started directly, not through a shell.</summary>
    internal static ProcessStartInfo OpenerFor(string address)
    {
        var program = OperatingSystem.IsWindows() ? "explorer"
            : OperatingSystem.IsMacOS() ? "open"
            : "xdg-open";
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(address);
        return start;
    }

    // Listing the interfaces reads the system's tables, so the answer is reused for two seconds.
    bool Probe()
    {
        var now = Environment.TickCount64;
        if (lastProbeTicks != long.MinValue && now - lastProbeTicks < 2000) return lastProbe;
        try { lastProbe = probe(); }
        catch (Exception e)
        {
            log($"network check failed: {e.GetType().Name}: {e.Message}");
            lastProbe = false;
        }
        lastProbeTicks = now;
        return lastProbe;
    }

    static bool AnyInterfaceUp()
    {
        try
        {
            foreach (var n in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return true;
            }
        }
        catch (NetworkInformationException) { }
        catch (PlatformNotSupportedException) { }
        return false;
    }
}
