namespace TidyHouse.Platform.Services;

/// <summary>The command-line choices the outside services follow.</summary>
/// <param name="DataFolder">The --data-dir folder; null for the usual data folder.</param>
/// <param name="Online">true with --online, false with --offline, null to ask the network interfaces.</param>
/// <param name="NoAds">--no-ads: the ad service shows nothing.</param>
public sealed record ServiceOptions(string? DataFolder = null, bool? Online = null, bool NoAds = false);

/// <summary>One of each outside service, all using the same data folder and log, made together by the host.</summary>
public sealed class OutsideServices : IDisposable
{
    /// <param name="log">Where the services report problems (the engine passes <c>GameLog.Write</c>).</param>
    /// <param name="frame">The current frame, for the ad call history.</param>
    /// <param name="launcher">Starts the web opener; the system's own when null (the test rigs pass a
    /// <see cref="RecordingLauncher"/>).</param>
    public OutsideServices(ServiceOptions options, Action<string>? log = null, Func<long>? frame = null, IProcessLauncher? launcher = null)
    {
        Folder = DataFolder.Resolve(options.DataFolder);
        Store = new Store(Folder, log);
        Analytics = new AnalyticsReporter(Folder, log);
        Ads = new AdService(Store, enabled: !options.NoAds, frame, log);
        Platform = new PlatformServices(log, options.Online, launcher);
    }

    public string Folder { get; }

    public Store Store { get; }

    public AnalyticsReporter Analytics { get; }

    public AdService Ads { get; }

    public PlatformServices Platform { get; }

    /// <summary>The services that write a part of the state dump, in the dump's order.</summary>
    public IEnumerable<IStateSection> StateSections => new IStateSection[] { Store, Ads, Platform };

    /// <summary>Writes the analytics still queued and closes its file; call at exit.</summary>
    public void Dispose() => Analytics.Dispose();
}
