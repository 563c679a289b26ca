/*
 * Checks PlatformServices, which opens addresses, reports reachability and takes quit requests,
 * and then the Services bundle that joins it with the store, ads and analytics. Launchers passed
 * in by the tests receive the start request, so no browser opens. The bundle test works through
 * one temporary folder and reads the files back only after disposal.
 */
using System.ComponentModel;
using System.Diagnostics;
using TidyHouse.Platform;

namespace TidyHouse.Tests;

public class PlatformServicesTests
{
    /// <summary>
    /// The scheme decides first, whatever its letter case: http, https and market pass. White space
    /// or a control character at any position refuses the address, while shell characters such as ;
    /// and | are allowed, since no shell reads them.
    /// </summary>
    [Theory]
    [InlineData("http://ok", true)]
    [InlineData("https://example.org/rooms?kitchen=1&bath=2", true)]
    [InlineData("market://details?id=x", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/", true)]
    [InlineData("https://ok/a;b|c$(reboot)`id`", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/file", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("data:text/html,<b>hi</b>", false)]
    [InlineData("http://ok two", false)]
    [InlineData("http://ok\nxdg-open file:///etc/passwd", false)]
    [InlineData("http://ok\r", false)]
    [InlineData("http://ok\t", false)]
    [InlineData(" http://ok", false)]
    [InlineData("http://ok\u00a0", false)]
    [InlineData("http://ok\u0000", false)]
    [InlineData("example.org/page", false)]
    [InlineData("", false)]
    public void OpensOnlyWebAndStoreAddressesAsOneArgumentWithoutAShell(string address, bool accepted)
    {
        var launcher = new RecordingLauncher();
        var log = new List<string>();
        var platform = new PlatformServices(log.Add, launcher: launcher);

        Assert.Equal(accepted, platform.OpenUrl(address));

        if (!accepted)
        {
            // A refusal leaves one log line and no other trace: nothing is started and the address
            // is not listed as opened.
            Assert.Empty(launcher.Started);
            Assert.Empty(platform.OpenedUrls);
            Assert.Contains("refused", Assert.Single(log));
            return;
        }
        Assert.Equal("open url " + address, Assert.Single(log));
        Assert.Equal(new[] { address }, platform.OpenedUrls);
        var start = Assert.Single(launcher.Started);
        // The expected program depends on the system the tests run on.
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Assert.Equal(opener, start.FileName);
        Assert.False(start.UseShellExecute);
        // One ArgumentList entry reaches the program as one argument, so $(reboot) stays plain
        // text. Arguments must stay empty, as .NET does not accept both being filled.
        Assert.Equal(new[] { address }, start.ArgumentList);
        Assert.Empty(start.Arguments);
    }

    sealed class FailingLauncher : IProcessLauncher
    {
        /// <summary>
        /// Process.Start throws this exception type when the program is not found.
        /// </summary>
        public void Start(ProcessStartInfo start) => throw new Win32Exception(2, "No such file or directory");
    }

    [Fact]
    public void AnOpenerThatCannotStartIsLoggedNotThrown()
    {
        var log = new List<string>();
        var platform = new PlatformServices(log.Add, launcher: new FailingLauncher());

        // The exception becomes a false result and a log line with its message, and the address
        // does not count as opened.
        Assert.False(platform.OpenUrl("https://example.org"));
        Assert.Contains("No such file", Assert.Single(log));
        Assert.Empty(platform.OpenedUrls);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    public void OnlineAndOfflineOptionsDecideOverTheNetworkInterfaces(bool? option, bool interfacesUp, bool reachable)
    {
        // Counts the probe's calls: a set option must answer without asking, and a null option
        // asks once for the single read below.
        int asked = 0;
        var platform = new PlatformServices(reachabilityOverride: option, interfaceProbe: () => { asked++; return interfacesUp; });

        Assert.Equal(reachable, platform.InternetReachable);
        Assert.Equal(option == null ? 1 : 0, asked);
    }

    [Fact]
    public void TheBundleSharesOneFolderAndFollowsTheOptions()
    {
        using var dir = new TempFolder();
        var log = new List<string>();
        // Disposed at the end of the block, before the files are read, so that queued analytics
        // reach the disk.
        using (var services = new Services(new ServiceOptions(dir.Path, Online: false, NoAds: true), log.Add, launcher: new RecordingLauncher()))
        {
            Assert.Equal(Path.GetFullPath(dir.Path), services.Folder);
            Assert.False(services.Platform.InternetReachable);
            services.Ads.Initialize();
            services.Ads.ShowBanner();
            // NoAds keeps the banner away even after Initialize.
            Assert.False(services.Ads.BannerVisible);
            services.Store.SetInt("ConsentSet", 1);
            // Consent set through the bundle's store is seen by its ads, so the two must share one
            // store or its data.
            Assert.True(services.Ads.PersonalisedAllowed);
            services.Analytics.ReportEvent("Game", "Start", "");
            // Only raises a request that can be read back; the test process runs on.
            services.Platform.Quit();
            Assert.True(services.Platform.QuitRequested);
        }
        Assert.Equal(1, new Store(dir.Path).GetInt("ConsentSet"));
        // No Flush was called, so disposing the bundle must have written this line.
        Assert.Single(File.ReadAllLines(dir.File("analytics.jsonl")));
        Assert.Empty(log);
    }
}
