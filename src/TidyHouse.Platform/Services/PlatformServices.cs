using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Text.Json;

namespace TidyHouse.Platform;

/// <summary>Starts an outside program. The desktop uses the real one; tests and the headless runner can
/// pass their own.</summary>
public interface IProcessLauncher
{
    void Start(ProcessStartInfo start);
}

/// <summary>Starts the program and lets it run on its own; never waits for it.</summary>
public sealed class SystemProcessLauncher : IProcessLauncher
{
    public void Start(ProcessStartInfo start) => Process.Start(start)?.Dispose();
}

/// <summary>Starts nothing and remembers what it was asked to start.</summary>
public sealed class RecordingLauncher : IProcessLauncher
{
    readonly List<ProcessStartInfo> started = new();

    public IReadOnlyList<ProcessStartInfo> Started => started;

    public void Start(ProcessStartInfo start) => started.Add(start);
}

/// <summary>What the game asks of the machine around it: opening a web or store page, whether the internet
/// is there, quitting, and the multi-touch switch.</summary>
public sealed class PlatformServices : IStateSection
{
    static readonly string[] AllowedSchemes = { "http", "https", "market" };

    readonly Action<string> log;
    readonly IProcessLauncher launcher;
    readonly bool? reachabilityOverride;
    readonly Func<bool> probe;
    readonly List<string> opened = new();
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

    /// <summary>True when a network other than the loopback is up, unless --online or --offline decided.</summary>
    public bool InternetReachable => reachabilityOverride ?? Probe();

    public void Quit() => QuitRequested = true;

    /// <summary>Every address handed to the opener in this run, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => opened;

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

    /// <summary>Hands a web or store address to the desktop's opener. Anything but an http, https or market
    /// address is refused. Refusals and failures are logged; the answer says whether the opener was started.</summary>
    public bool OpenUrl(string address)
    {
        if (!IsAllowedAddress(address, out var reason))
        {
            log($"open url refused: {reason}");
            return false;
        }
        try
        {
            launcher.Start(OpenerFor(address));
            opened.Add(address);
            log($"open url {address}");
            return true;
        }
        catch (Exception e)
        {
            log($"open url failed for {address}: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    /// <summary>Whether an address may be opened: absolute, with an http, https or market scheme, an http(s)
    /// address naming a host, and no spaces or control characters anywhere.</summary>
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
