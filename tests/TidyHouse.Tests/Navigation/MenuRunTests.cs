/*
 * Runs the whole program headless, from its command line to its exit code, through a first start
 * that goes from the main menu over the loading screen to the selection. Run calls Program.Launch
 * inside the test process and captures both outputs. The tests then judge the run by what it
 * leaves behind: the log, the store, the analytics file and the state dump. Both play the same
 * recorded input and differ in where they stop, which decides whether the selection's own report
 * is written.
 */
using System.Text.Json;
using TidyHouse.Desktop;
using TidyHouse.Game;

namespace TidyHouse.Tests.Navigation;

/// <summary>The real scenes, run by the headless runner as the program runs them.</summary>
public class MenuRunTests
{
    /// <summary>
    /// Found once and handed to each run, so the runs share one scene folder; the launcher's own
    /// argument for it is ignored in Run.
    /// </summary>
    static readonly string GameScenes = SceneLibrary.Discover(GameCatalog.Create()).Directory;

    internal static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Launch(args, _ => SceneLibrary.Discover(GameCatalog.Create(), GameScenes), stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Needs the analytics file to exist: a run that wrote no reports fails here with an exception
    /// instead of giving an empty list.
    /// </summary>
    static List<Report> Reports(string data) =>
        File.ReadAllLines(Path.Combine(data, AnalyticsFileWriter.FileName)).Select(LoadingRig.ParseReport).ToList();

    /// <summary>
    /// In the order they must be reported. The last one comes with the selection's first frame, so
    /// a run that stops before that frame has only the first three.
    /// </summary>
    static readonly Report[] FirstStartEvents =
    [
        new("event", "MainMenu", "FirstTimePlay", "First Time And New User"),
        new("event", "MainMenu", "PlayButtonClicked", "Play Button Clicked"),
        new("event", "Loading", "LoadingStart", "Loading Scene"),
        new("event", "GamePlay", "GameScene", "SelectionScene"),
    ];

    [Fact]
    public void A_first_start_online_accepts_the_consent_and_plays_into_the_selection_through_the_loading_screen()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var input = Path.Combine(MenuRig.Fixtures, "first-start.txt");

        var (code, stdout, stderr) = Run("--headless", "--scene", SceneCatalog.MainMenu, "--online", "--data-dir", data,
            "--input", input, "--until-scene", SceneCatalog.Selection, "--log");

        // Code and error output are compared together, so a failing run shows its message in the
        // test result.
        Assert.Equal((ExitCodes.Done, ""), (code, stderr));
        // Keeps what follows "loaded: ", which is 8 characters long: a line ending in "] scene
        // loaded: X" gives X. Trimming the entries also drops the carriage return of Windows line
        // ends.
        var loaded = stdout.Split('\n', StringSplitOptions.TrimEntries).Where(l => l.Contains("] scene loaded: ")).Select(l => l[(l.IndexOf("loaded: ") + 8)..]);
        Assert.Equal([SceneCatalog.MainMenu, SceneCatalog.Loading, SceneCatalog.Selection], loaded);

        var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, Store.FileName))).RootElement;
        // Accepting the consent must leave all three keys at 1 on disk, where the next start will
        // read them.
        Assert.Equal((1, 1, 1), (store.GetProperty("Consent").GetInt32(), store.GetProperty("Analytics").GetInt32(), store.GetProperty("ConsentSet").GetInt32()));
        // the run stops as the selection is built, before its first frame: its own report comes with that frame
        Assert.Equal(FirstStartEvents[..3], Reports(data).Where(r => r.Type == "event"));
    }

    [Fact]
    public void The_same_first_start_run_on_into_the_selection_reports_the_scene_after_the_loading_screen()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var dump = temp.File("state.json");
        var input = Path.Combine(MenuRig.Fixtures, "first-start.txt");

        // about 240 frames reach the selection; it then stays where it is
        var (code, _, stderr) = Run("--headless", "--scene", SceneCatalog.MainMenu, "--online", "--data-dir", data,
            "--input", input, "--frames", "400", "--dump", dump);

        Assert.Equal((ExitCodes.Done, ""), (code, stderr));
        var reports = Reports(data);
        Assert.Equal(FirstStartEvents, reports.Where(r => r.Type == "event"));
        // the menu hid the banner, so the loading screen brought it back
        Assert.Equal([new Report("ad", "Loading", "Banner", "Banner Ad Shown")], reports.Where(r => r.Type == "ad"));

        var state = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        Assert.Equal(SceneCatalog.Selection, state.GetProperty("scene").GetString());
        var sections = state.GetProperty("sections");
        // The order matters: the banner has to be hidden by the menu before the loading screen has
        // one to bring back. No interstitial is among the calls on this path.
        Assert.Equal(["Initialize", "HideBanner", "ShowBanner"],
            sections.GetProperty("ads").GetProperty("calls").EnumerateArray().Select(c => c.GetString()));
        Assert.True(sections.GetProperty("ads").GetProperty("bannerVisible").GetBoolean());
        // The run must end at normal speed, with no screen on the way having left the game paused
        // or slowed.
        Assert.Equal(1, state.GetProperty("timeScale").GetSingle());
    }
}
