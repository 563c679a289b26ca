/*
 * Tests PlatformServices, which opens addresses through an external opener, answers whether the
 * internet is reachable and takes the request to quit, and then the OutsideServices bundle that
 * joins it with the store, ads and analytics. Opening runs in stages: OpenUrl checks the address,
 * a launcher starts the opener, and the outcome reaches the caller's callback, the log and
 * OpenedUrls once the opener has ended. Settle is the call that collects a finished opener. The
 * tests replace the launcher, so no real browser starts.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace TidyHouse.Tests.Services;

public class PlatformServicesTests
{
    /// <summary>
    /// Web and store schemes pass in any letter case; a file address passes only for an existing
    /// page, without query or fragment. White space or a control character anywhere refuses the
    /// address. Shell signs such as ; and | are accepted, since no shell reads them. {page} and
    /// {folder} are filled in by the test, as the temporary folder has no fixed path.
    /// </summary>
    [Theory]
    [InlineData("http://ok", true)]
    [InlineData("https://example.org/rooms?kitchen=1&bath=2", true)]
    [InlineData("market://details?id=x", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/", true)]
    [InlineData("https://ok/a;b|c$(reboot)`id`", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("{page}", true)]
    [InlineData("{page}?x=1", false)]
    [InlineData("{page}#top", false)]
    [InlineData("file:///nowhere/at/all/index.html", false)]
    [InlineData("file://otherhost/share/index.html", false)]
    [InlineData("{folder}/run.sh", false)]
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
    public void OpensOnlyWebAndStoreAddressesAndShippedPagesAsOneArgumentWithoutAShell(string address, bool accepted)
    {
        // a page that exists, and beside it a file that is not a page
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("index.html"), "<p>hello</p>");
        File.WriteAllText(folder.File("run.sh"), "echo hi");
        var folderUri = new Uri(folder.Path + "/").AbsoluteUri.TrimEnd('/');
        address = address.Replace("{page}", folderUri + "/index.html").Replace("{folder}", folderUri);
        var launcher = new RecordingLauncher();
        var log = new List<string>();
        var platform = new PlatformServices(log.Add, launcher: launcher);

        Assert.Equal(accepted, platform.OpenUrl(address));

        if (!accepted)
        {
            // A refusal comes before the launcher is reached, so nothing starts, nothing is
            // listed, and the single log line is the refusal.
            Assert.Empty(launcher.Started);
            Assert.Empty(platform.OpenedUrls);
            Assert.Contains("refused", Assert.Single(log));
            return;
        }
        Assert.Equal("open url " + address, Assert.Single(log));
        Assert.Equal(new[] { address }, platform.OpenedUrls);
        var start = Assert.Single(launcher.Started);
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Assert.Equal(opener, start.FileName);
        Assert.False(start.UseShellExecute);
        // The address must be one entry of ArgumentList with Arguments left empty: a joined string
        // would be split again by quoting rules, and Process.Start refuses a start info that fills
        // both.
        Assert.Equal(new[] { address }, start.ArgumentList);
        Assert.Empty(start.Arguments);
    }

    /// <summary>An opener whose answer the test gives: its exit status, or that it could not start.</summary>
    sealed class AnsweringLauncher : IProcessLauncher
    {
        /// <summary>
        /// Left unfinished until the test sets a result, so it stands for an opener that is still
        /// running.
        /// </summary>
        public TaskCompletionSource<int> Status { get; } = new();
        public bool CannotStart { get; init; }

        /// <summary>
        /// Throws straight from the call, as Process.Start does when the program is not found,
        /// instead of returning a failed task.
        /// </summary>
        public Task<int> Start(ProcessStartInfo start) =>
            CannotStart ? throw new Win32Exception(2, "No such file or directory") : Status.Task;
    }

    /// <summary>An address counts as opened (in the list, in the log, to whoever asked) only once the opener
    /// ends with exit status 0; a failing or missing opener is answered false, once, and never listed.</summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(3, false)]
    [InlineData(null, false)] // no opener on this machine
    public void AnAddressCountsAsOpenedOnlyWhenTheOpenerSaysSo(int? exitStatus, bool opened)
    {
        var log = new List<string>();
        var launcher = new AnsweringLauncher { CannotStart = exitStatus == null };
        var platform = new PlatformServices(log.Add, launcher: launcher);
        var answers = new List<bool>();

        // The return value says only that the opener started. With exit status 3 it is still true,
        // and the failure comes later through the callback.
        Assert.Equal(exitStatus != null, platform.OpenUrl("https://example.org", answers.Add));
        if (exitStatus is { } status)
        {
            // the opener is still running: nothing is known yet, however often the frame asks
            platform.Settle();
            platform.Settle();
            Assert.Empty(answers);
            Assert.Equal(1, platform.OpeningCount);
            launcher.Status.SetResult(status);
            platform.Settle();
        }
        // After an exit status this is a second Settle, which must not repeat the answer; when the
        // opener could not start it is the only one.
        platform.Settle();

        Assert.Equal([opened], answers);
        Assert.Equal(0, platform.OpeningCount);
        Assert.Equal(opened ? ["https://example.org"] : [], platform.OpenedUrls);
        var line = Assert.Single(log);
        // Success and failure both write one line, but only success may use the "open url"
        // wording.
        Assert.Equal(opened, line == "open url https://example.org");
        if (exitStatus == null) Assert.Contains("No such file", line);
        if (exitStatus == 3) Assert.Contains("exit status 3", line);
    }

    [Fact]
    public void AnAnswerThatThrowsIsLoggedAndTheOthersStillCome()
    {
        var log = new List<string>();
        var platform = new PlatformServices(log.Add, launcher: new RecordingLauncher());
        var answers = new List<string>();

        // The exception must stay inside: if it left OpenUrl, the test would end here and the
        // second address would not be tried. No Settle is called, so both answers have to arrive
        // during OpenUrl.
        platform.OpenUrl("https://one.example", _ => throw new InvalidOperationException("gone"));
        platform.OpenUrl("https://two.example", ok => answers.Add("two " + ok));

        Assert.Equal(["two True"], answers);
        Assert.Contains(log, l => l.StartsWith("error in the answer to opening https://one.example") && l.Contains("gone"));
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    public void OnlineAndOfflineOptionsDecideOverTheNetworkInterfaces(bool? option, bool interfacesUp, bool reachable)
    {
        int asked = 0;
        var platform = new PlatformServices(reachabilityOverride: option, interfaceProbe: () => { asked++; return interfacesUp; });

        Assert.Equal(reachable, platform.InternetReachable);
        // An option that is set decides alone and the interfaces are not probed; without one, a
        // single reading probes exactly once.
        Assert.Equal(option == null ? 1 : 0, asked);
    }

    [Fact]
    public void TheBundleSharesOneFolderAndFollowsTheOptions()
    {
        using var dir = new TempFolder();
        var log = new List<string>();
        using (var services = new OutsideServices(new ServiceOptions(dir.Path, Online: false, NoAds: true), log.Add, launcher: new RecordingLauncher()))
        {
            Assert.Equal(Path.GetFullPath(dir.Path), services.Folder);
            Assert.False(services.Platform.InternetReachable);
            services.Ads.Initialize();
            services.Ads.ShowBanner();
            Assert.False(services.Ads.BannerVisible);
            services.Store.SetInt("ConsentSet", 1);
            // Consent written through the bundle's store is seen by its ad service, so the two
            // share one store. The answer follows consent alone and is true even with ads turned
            // off.
            Assert.True(services.Ads.PersonalisedAllowed);
            services.Analytics.ReportEvent("Game", "Start", "");
            services.Platform.Quit();
            Assert.True(services.Platform.QuitRequested);
        }
        // Read after the bundle is disposed, from a new store, so the value comes from the disk.
        // The analytics line was never flushed by hand, so disposing the bundle must have written
        // it.
        Assert.Equal(1, new Store(dir.Path).GetInt("ConsentSet"));
        Assert.Single(File.ReadAllLines(dir.File("analytics.jsonl")));
        // Calls to the switched-off ad service and the request to quit leave no log line either.
        Assert.Empty(log);
    }
}
