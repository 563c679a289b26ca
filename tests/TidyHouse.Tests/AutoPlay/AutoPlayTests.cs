using System.Numerics;
using System.Text.Json;
using TidyHouse.Desktop;
using TidyHouse.Game;
using TidyHouse.Tests.Navigation;

namespace TidyHouse.Tests.AutoPlay;

/// <summary>The player that plays by itself, through the headless runner and on an engine of its own.</summary>
public class AutoPlayTests
{
    static string Folder(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", name);

    /// <summary>The game's own scene files.</summary>
    internal static readonly string GameScenes = SceneLibrary.Discover(GameCatalog.Create()).Directory;

    internal sealed record Outcome(int Code, string Stdout, string Stderr, JsonElement Dump)
    {
        public List<string> Log => Stdout.Split('\n').Select(l => l.TrimEnd('\r')).ToList();

        public JsonElement Object(string path) =>
            Dump.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == path);

        public bool HasCollider(string path) => Object(path).GetProperty("collider").GetProperty("present").GetBoolean();

        public long Frame => Dump.GetProperty("frame").GetInt64();

        public string? Scene => Dump.GetProperty("scene").GetString();

        public int Stored(string key) =>
            Dump.GetProperty("sections").GetProperty("store").TryGetProperty(key, out var v) ? v.GetInt32() : 0;

        public int SceneNumber =>
            Dump.GetProperty("sections").GetProperty("game").GetProperty("LoadingScene").GetProperty("SceneNumber").GetInt32();
    }

    /// <summary>Runs the game with --autoplay, --dump and --log on the scenes of a folder, from a fresh run.</summary>
    internal static Outcome Play(string scenes, string scene, string? dataDir = null, params string[] more) =>
        Play(scenes, scene, dataDir, null, more);

    /// <param name="setUp">Sets values of the run before its first scene loads.</param>
    internal static Outcome Play(string scenes, string scene, string? dataDir, Action<GameRun>? setUp, params string[] more)
    {
        using var temp = new TempFolder();
        var data = dataDir ?? temp.Path;
        var dump = temp.File("state.json");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Launch(
            ["--headless", "--autoplay", "--scene", scene, "--data-dir", data, "--dump", dump, "--log", .. more],
            _ => new SceneLibrary(scenes, GameCatalog.Create()), stdout, stderr, setUp);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        return new Outcome(code, stdout.ToString(), stderr.ToString(), json.RootElement.Clone());
    }

    public static TheoryData<string, string, string[], string> Tasks => new()
    {
        // the sponge held over its last spot, then the next tool's button
        { "tools1", "SpongeOverSpot", ["Room/Spot1"], "Ui/NextTool" },
        // the spray carried to its patch, then the sponge it wakes rubbed over five spots
        { "tools1", "SprayThenSponge", ["Wall/Spot1", "Wall/Spot2", "Wall/Spot3", "Wall/Spot4", "Wall/Spot5"], "Ui/NextTool" },
        // eight toys carried to their shelf spots, then five pieces of litter to the bin
        { "tools2", "BedRoom", ["Room/Toy1", "Room/Toy2", "Room/Toy3", "Room/Toy4", "Room/Toy5", "Room/Toy6", "Room/Toy7", "Room/Toy8",
            "Room/Litter1", "Room/Litter2", "Room/Litter3", "Room/Litter4", "Room/Litter5"], "Hud/Next" },
        // a mop over three patches; its hand-off switches the window button on with no pulse, and the
        // home button, there from the start, is left alone
        { "autoplay", "MopToWindow", ["Floor/Mud1", "Floor/Mud2", "Floor/Mud3"], "Hud/Window" },
    };

    /// <summary>Every target is done (a clean spot and a placed or binned item give up their box
    /// colliders), and only then is the next button tapped and clicked. The fixture has nothing after that
    /// button, so the player, having tapped it to no end, ends stuck with the button named.</summary>
    [Theory]
    [MemberData(nameof(Tasks))]
    public void The_player_finishes_the_task_and_then_taps_the_next_button(string folder, string scene, string[] done, string next)
    {
        var run = Play(Folder(folder), scene);

        Assert.All(done, path => Assert.False(run.HasCollider(path), path + " still has its collider"));
        var log = run.Log;
        int lastLetGo = log.FindLastIndex(l => l.Contains("autoplay: let go of"));
        int click = log.FindIndex(l => l.EndsWith($"autoplay: clicked {next}"));
        Assert.True(lastLetGo >= 0 && click > lastLetGo, "the button is clicked after the last tool was let go");
        Assert.All(log.Where(l => l.Contains("autoplay: clicked")), l => Assert.EndsWith($"clicked {next}", l));
        Assert.DoesNotContain(log, l => l.Contains("give up"));

        Assert.Equal(ExitCodes.Stuck, run.Code);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"stuck in scene {scene}", line);
        Assert.Contains($"button {next} (tapped 3 times to no end)", line);
    }

    public static TheoryData<string, long, long, string> StuckScenes => new()
    {
        // nothing on screen but a switched-off button: stuck after exactly 10 s
        { "LoneButton", 600, 600, "button Hud/Next (switched off)" },
        // a pulsing button under a pane that takes every touch
        { "CoveredButton", 600, 600, "button Hud/Next (covered)" },
        // a sponge under the same pane: the report names it and what lies over it
        { "CoveredTool", 600, 600, "SpongeCleaningBedRoom Room/Sponge (cannot be picked up: Hud/Pane lies over it and takes the press at (680, 384))" },
        // a 15 s sparkle is something under way: the 10 s begin when it has ended
        { "LongSparkle", 1500, 1502, "button Hud/Next (switched off)" },
    };

    [Theory]
    [MemberData(nameof(StuckScenes))]
    public void With_nothing_to_act_on_and_nothing_under_way_for_ten_seconds_the_run_ends_stuck_with_exit_3(
        string scene, long from, long to, string seen)
    {
        var run = Play(Folder("autoplay"), scene);

        Assert.Equal(ExitCodes.Stuck, run.Code);
        Assert.InRange(run.Frame, from, to);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"autoplay stuck in scene {scene} at frame {run.Frame}: nothing to act on and nothing under way for 10 s; on screen: ", line);
        Assert.Contains(seen, line);
        Assert.DoesNotContain(run.Log, l => l.Contains("autoplay: tap") || l.Contains("autoplay: pick up"));
    }

    /// <summary>A first start: the player accepts the privacy notice that stops the game, then presses the
    /// pulsing play button, which leads through the loading screen to the selection.</summary>
    [Fact]
    public void On_a_first_start_the_player_accepts_the_privacy_notice_and_presses_play()
    {
        var run = Play(GameScenes, "mainMEnuScene", null, "--until-scene", "SelectionScene");

        Assert.Equal((ExitCodes.Done, ""), (run.Code, run.Stderr));
        Assert.Equal(1, run.Stored("Consent"));
        Assert.Equal(2, run.Log.Count(l => l.Contains("autoplay: clicked")));
    }

    /// <summary>The selection, with progress and what it last acknowledged in the store: the player brings
    /// the first unlocked room not yet finished to the frame, with the arrows if the strip does not
    /// go there by itself, and enters it: the loading screen is asked for that room's scene. The desktop's
    /// selection has no rating address, so a counted visit brings no rating prompt to put off first.</summary>
    [Theory]
    [InlineData(0, 0, false, 2, 0)] // a fresh start: only the drawing room
    [InlineData(1, 0, false, 3, 0)] // the drawing room just finished: the strip glides to the bed room
    [InlineData(1, 1, false, 3, 1)] // back with no new progress: the strip shows the drawing room, one arrow to the bed room
    [InlineData(3, 2, false, 5, 0)] // the kitchen just finished: the strip glides to the wash room
    [InlineData(1, 3, false, 3, 1)] // the drawing room replayed after the kitchen: the bed room is the first not finished
    [InlineData(1, 1, true, 3, 1)] // a counted visit: no rating address, so no prompt and nothing waits
    public void In_the_selection_the_player_enters_the_first_unlocked_room_not_yet_finished(
        int levelPassed, int previousLevel, bool prompt, int scene, int arrows)
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File(Store.FileName), $"{{ \"LevelPassed\": {levelPassed}, \"PreviousLevel\": {previousLevel} }}");

        // the counted prompt comes up at the start of a scene that finds the count at 1
        var run = Play(GameScenes, "SelectionScene", data.Path, game => game.RateCount = prompt ? 1 : 2,
            "--until-scene", "LoadingScene");

        Assert.Equal((ExitCodes.Done, ""), (run.Code, run.Stderr));
        Assert.Equal(scene, run.SceneNumber);
        var clicks = run.Log.Where(l => l.Contains("autoplay: clicked")).ToList();
        Assert.Equal(arrows + 1, clicks.Count);
        Assert.Equal(0, run.Stored("IsWeRated"));
    }

    /// <summary>Held down, the finger never moves more than a glide step from one frame to the next, and
    /// it only goes down on something that takes the press.</summary>
    [Fact]
    public void The_finger_glides_a_few_pixels_a_frame_and_goes_down_only_on_a_tool_or_a_button()
    {
        var engine = new Engine();
        engine.Scenes.Source = new SceneLibrary(Folder("tools2"), GameCatalog.Create());
        engine.Scenes.LoadNow("BedRoom");
        var player = new AutoPlayer();
        bool wasDown = false;
        var last = Vector2.Zero;
        float longest = 0;
        var pressedOn = new List<string>();
        while (player.Stuck == null && engine.Time.Frame < 5000)
        {
            player.BeforeFrame(engine);
            engine.Step();
            var p = engine.Pointer;
            if (p.Pressed)
                pressedOn.Add((engine.HitUi(p.Position) ?? engine.HitWorld(p.Position))?.Path ?? "nothing");
            if (p.IsDown && wasDown) longest = MathF.Max(longest, Vector2.Distance(p.Position, last));
            wasDown = p.IsDown;
            last = p.Position;
        }

        Assert.NotNull(player.Stuck);
        Assert.InRange(longest, 1, AutoPlayer.GlideStep + 0.001f);
        Assert.Equal(13, player.Drags);
        Assert.Equal(3, player.Taps);
        Assert.Equal(3, player.Clicks);
        Assert.Equal(
            Enumerable.Range(1, 8).Select(n => $"Room/Toy{n}").Concat(Enumerable.Range(1, 5).Reverse().Select(n => $"Room/Litter{n}"))
                .Concat(Enumerable.Repeat("Hud/Next", 3)),
            pressedOn);
    }

    [Fact]
    public void A_self_playing_run_with_no_limit_ends_when_the_player_comes_home_from_the_last_room()
    {
        var run = Play(GameScenes, "WashRoomScene");
        Assert.Equal(ExitCodes.Done, run.Code);
        Assert.Contains(", scene mainMEnuScene, ", run.Log.Last(l => l.StartsWith("frame ")));
        Assert.EndsWith("the whole house is clean and the player is home", run.Log.Last(l => l.StartsWith("frame ")));
    }
}
