using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using TidyHouse.Desktop;

namespace TidyHouse.Tests.Runner;

/// <summary>The built game started on machines that fight it: folders it cannot write, a store that is
/// a device, a pipe, a folder or far too big, a stored window size or place that no screen has room for,
/// scene files that explode, break off or link out of their folder, input scripts of monstrous lines, a
/// display that is not there. Each setup either reaches its frames or exits with its documented code, says
/// what happened in one line (on standard error or in the log), shows no stack trace, loses nothing of a
/// store it could read and changes no file that is not the game's. All the games run at once, each in its
/// own process (the windows on a display of the tests' own).</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class HostileSetupTests(TidyHouse.Tests.Window.OwnDisplay display) : IClassFixture<TidyHouse.Tests.Window.OwnDisplay>
{
    [DllImport("libc", EntryPoint = "geteuid")]
    static extern uint EffectiveUser();

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MakeFifo(string path, uint mode);

    [DllImport("libc", EntryPoint = "chown", SetLastError = true)]
    static extern int ChangeOwner(string path, int owner, int group);

    static bool IsRoot => !OperatingSystem.IsWindows() && EffectiveUser() == 0;

    const string Readable = "{\n  \"Stars\": 3\n}\n";

    /// <param name="Says">Pieces of the one line each that tell what happened, each found exactly once.</param>
    /// <param name="Unprivileged">The game runs without the power of root to write where it may not.</param>
    /// <param name="KeepsStars">The store held "Stars": 3 that the game must still have at the end.</param>
    /// <param name="After">What else must hold of the folders after the run.</param>
    /// <param name="Home">The data folder is not given: the game takes the usual one in a home that is the case's data folder.</param>
    /// <param name="Window">The game opens its window, on the tests' display.</param>
    /// <param name="Foreign">Files that are not the game's, which must be the same, byte for byte, after the run.</param>
    sealed record Setup(string Args, int Code, string[] Says, Action<Case> Prepare,
        bool Unprivileged = false, string? Display = null, bool KeepsStars = false, Action<Case>? After = null, bool Home = false,
        bool Window = false, Func<Case, string[]>? Foreign = null);

    sealed record Case(string Root)
    {
        public string Data => Path.Combine(Root, "data");
        public string Scenes => Path.Combine(Root, "scenes");
        public string Dump => Path.Combine(Root, "dump.json");
        public string Outside => Path.Combine(Root, "outside");
        public string Script => Path.Combine(Root, "script.txt");
        public string DataFile(string name) => Path.Combine(Data, name);

        public void Store(string text)
        {
            Directory.CreateDirectory(Data);
            File.WriteAllText(DataFile("store.json"), text);
        }

        public void Scene(string name, string text)
        {
            Directory.CreateDirectory(Scenes);
            File.WriteAllText(Path.Combine(Scenes, name + ".scene.yaml"), text);
        }
    }

    /// <param name="ForeignChanged">The files of <see cref="Setup.Foreign"/> that the run changed.</param>
    sealed record Outcome(int Code, string Stdout, string Stderr, string Log, string[] ForeignChanged);

    static readonly string NestedAliases = "a: &a [x, x, x, x, x, x, x, x, x]\n" +
        string.Concat("bcdefghi".Select((c, i) => $"{c}: &{c} [{string.Join(", ", Enumerable.Repeat("*" + "abcdefghi"[i], 9))}]\n")) +
        "objects: [*i]\n";

    static readonly string TemplatesOfTemplates = "templates:\n  t0: { sprite: { order: 1 } }\n" +
        string.Concat(Enumerable.Range(1, 30).Select(i => $"  t{i}: {{ children: [ {{ name: a, use: t{i - 1} }}, {{ name: b, use: t{i - 1} }} ] }}\n")) +
        "objects:\n  - { name: house, use: t30 }\n";

    static readonly Dictionary<string, Setup> Setups = new Dictionary<string, Setup>
    {
        ["a read-only data folder"] = new("--headless --frames 30", ExitCodes.Done,
            ["log: cannot write game.log", "keeping values in memory"],
            c =>
            {
                c.Store(Readable);
                ReadOnly(c.Data);
            }, Unprivileged: true, KeepsStars: true),
        ["a read-only home"] = new("--headless --frames 30", ExitCodes.Done,
            ["share/tidy-house cannot be written); the log goes to standard error", "keeping values in memory"],
            c =>
            {
                Directory.CreateDirectory(c.Data);
                ReadOnly(c.Data);
            }, Unprivileged: true, Home: true),
        ["a home that does not exist"] = new("--headless --frames 30", ExitCodes.Done, [], _ => { },
            Home: true, After: c =>
            {
                // the data folder is made under the home the system names, never in the folder the game started in
                Assert.False(Directory.Exists(Path.Combine(c.Root, ".local")));
                Assert.True(File.Exists(Path.Combine(c.Data, ".local", "share", "tidy-house", "game.log")));
            }),
        ["a data folder owned by someone else"] = new("--headless --frames 30", ExitCodes.Done,
            ["log: cannot write game.log", "keeping values in memory"],
            c =>
            {
                c.Store(Readable);
                // to root it belongs to nobody; to anyone else it is read-only, which is the same to the game
                if (IsRoot) Assert.Equal(0, ChangeOwner(c.Data, 65534, 65534));
                else ReadOnly(c.Data);
            }, Unprivileged: true, KeepsStars: true),
        ["the data folder is a plain file"] = new("--headless --frames 30", ExitCodes.Done,
            ["is a file, not a folder); the log goes to standard error", "keeping values in memory"],
            c => File.WriteAllText(c.Data, "")),
        ["game.log is a folder"] = new("--headless --frames 30", ExitCodes.Done, ["game.log is a folder"],
            c =>
            {
                c.Store(Readable);
                Directory.CreateDirectory(c.DataFile("game.log"));
            }, KeepsStars: true),
        ["the store is /dev/zero"] = new("--headless --frames 30", ExitCodes.Done, ["was damaged (it is a device or a pipe"],
            c =>
            {
                Directory.CreateDirectory(c.Data);
                File.CreateSymbolicLink(c.DataFile("store.json"), "/dev/zero");
            }),
        ["the store is a named pipe"] = new("--headless --frames 30", ExitCodes.Done, ["was damaged (it is a device or a pipe"],
            c => Pipe(c.DataFile("store.json"))),
        ["the store is a folder"] = new("--headless --frames 30", ExitCodes.Done, ["is a folder, not the store"],
            c => Directory.CreateDirectory(c.DataFile("store.json")),
            After: c => Assert.True(Directory.Exists(c.DataFile("store.json")))),
        ["the store is over 1 MB"] = new("--headless --frames 30", ExitCodes.Done, ["was damaged (it is larger than a store"],
            c => c.Store("{\"Stars\": 3" + new string(' ', 1 << 20) + "}"),
            After: c => Assert.Equal((1 << 20) + 12, new FileInfo(Assert.Single(Directory.GetFiles(c.Data, "store.json.damaged-*"))).Length)),
        ["the analytics file is a named pipe"] = new("--headless --frames 30", ExitCodes.Done, ["analytics.jsonl is a device or a pipe"],
            c => Pipe(c.DataFile("analytics.jsonl"))),
        ["a scene file that is a named pipe"] = new("--headless --frames 30 --scenes {scenes} --scene pipe", ExitCodes.Refused,
            ["scenes/pipe.scene.yaml: the file is a device or a pipe"],
            c => Pipe(Path.Combine(c.Scenes, "pipe.scene.yaml"))),
        ["a scene of nested aliases"] = new("--headless --frames 30 --scenes {scenes} --scene bomb", ExitCodes.Refused,
            ["scenes/bomb.scene.yaml line 2, field b: the file is not readable YAML: *a is a YAML alias"],
            c => c.Scene("bomb", NestedAliases)),
        ["a scene of templates of templates"] = new("--headless --frames 30 --scenes {scenes} --scene bomb", ExitCodes.Refused,
            ["scenes/bomb.scene.yaml line 3, field use: through its templates the scene grows past"],
            c => c.Scene("bomb", TemplatesOfTemplates)),
        ["a scene that breaks off in a list"] = new("--headless --frames 30 --scenes {scenes} --scene open", ExitCodes.Refused,
            ["scenes/open.scene.yaml line 3, field a: the file is not readable YAML"],
            c => c.Scene("open", "a: [\n\nc:\n")),
        ["a broken first scene in the window"] = new("--frames 30 --scenes {scenes} --scene open", ExitCodes.Refused,
            ["scenes/open.scene.yaml line 3, field a: the file is not readable YAML"],
            c => c.Scene("open", "a: [\n\nc:\n")),
        ["a first scene that is not there"] = new("--headless --frames 30 --scenes {scenes} --scene nowhere", ExitCodes.Refused,
            ["--scene nowhere: there is no such scene in"],
            c => c.Scene("open", "objects: []\n")),
        ["a scenes folder that cannot be read"] = new("--headless --frames 30 --scenes {scenes} --scene open", ExitCodes.Refused,
            ["--scene open: there is no such scene in"],
            c =>
            {
                c.Scene("open", "objects: []\n");
                File.SetUnixFileMode(c.Scenes, 0);
            }, Unprivileged: true),
        ["a display that cannot be opened"] = new("--frames 30", ExitCodes.NoDisplay,
            ["tidy-house: the display :65000 cannot be opened"], _ => { }, Display: ":65000"),
    }.Concat(StoredWindows).Concat(HostileScenesAndScripts).ToDictionary();

    // ---- stored window sizes and places, scene files and input scripts made to hurt ----

    /// <summary>Each value stands in every window key ("WindowWidth", "WindowHeight", "WindowX", "WindowY")
    /// beside the progress: the window opens on the screen (the tests' own, of 1600×1000), and the progress
    /// is still there at the end.</summary>
    static IEnumerable<KeyValuePair<string, Setup>> StoredWindows =>
        new (string value, string says)[]
        {
            ("32767", "window: 32767×32767 does not fit the screen, opened at 1600×1000"),
            ("1000000000", "window: 1000000000×1000000000 does not fit the screen, opened at 1600×1000"),
            ("-5", "window: the size -5×-5 kept from the last run is no size; opening at 1360×768"),
            ("\"wide\"", "\"WindowWidth\" (a string, not a whole number)"),
            ("2.5", "\"WindowWidth\" (a fraction, not a whole number)"),
            ("null", "\"WindowWidth\" (null, not a whole number)"),
        }.Select(w => KeyValuePair.Create($"stored window keys of {w.value}", new Setup("--frames 30", ExitCodes.Done, [w.says],
            c => c.Store($"{{\"LevelPassed\": 2, \"WindowWidth\": {w.value}, \"WindowHeight\": {w.value}, \"WindowX\": {w.value}, \"WindowY\": {w.value}}}"),
            Window: true,
            After: c =>
            {
                using var stored = JsonDocument.Parse(File.ReadAllText(c.DataFile("store.json")));
                var keys = stored.RootElement;
                Assert.Equal(2, keys.GetProperty("LevelPassed").GetInt32());
                Assert.InRange(keys.GetProperty("WindowWidth").GetInt32(), 640, 1600);
                Assert.InRange(keys.GetProperty("WindowHeight").GetInt32(), 360, 1000);
            })));

    static readonly string Deep = new string('[', 20_000) + new string(']', 20_000);

    /// <summary>A scene that includes <paramref name="include"/>, in a scenes folder with a folder "outside"
    /// beside it holding a file of templates.</summary>
    static void IncludingScene(Case c, string include)
    {
        c.Scene("hall", $"include: {include}\nobjects: []\n");
        Directory.CreateDirectory(c.Outside);
        File.WriteAllText(Path.Combine(c.Outside, "kept.templates.yaml"), "templates:\n  t: { name: private }\n");
    }

    static IEnumerable<KeyValuePair<string, Setup>> HostileScenesAndScripts => new Dictionary<string, Setup>
    {
        ["an include nested 20 000 deep"] = new("--headless --frames 30 --scenes {scenes} --scene hall", ExitCodes.Refused,
            ["scenes/deep.templates.yaml line 2, field t: the file is not readable YAML: maps and lists nest more than 100 deep here"],
            c =>
            {
                IncludingScene(c, "deep.templates.yaml");
                File.WriteAllText(Path.Combine(c.Scenes, "deep.templates.yaml"), "templates:\n  t: " + Deep + "\n");
            }),
        ["an include linked out of the scenes folder"] = new("--headless --frames 30 --scenes {scenes} --scene hall", ExitCodes.Refused,
            ["scenes/hall.scene.yaml line 1, field include: an included file lies in the scenes folder, and \"lent.templates.yaml\" is a link to a place outside it"],
            c =>
            {
                IncludingScene(c, "lent.templates.yaml");
                File.CreateSymbolicLink(Path.Combine(c.Scenes, "lent.templates.yaml"), Path.Combine(c.Outside, "kept.templates.yaml"));
            }, Foreign: c => [Path.Combine(c.Outside, "kept.templates.yaml")]),
        ["an include linked to a system file"] = new("--headless --frames 30 --scenes {scenes} --scene hall", ExitCodes.Refused,
            ["scenes/hall.scene.yaml line 1, field include: an included file lies in the scenes folder, and \"users.templates.yaml\" is a link to a place outside it"],
            c =>
            {
                IncludingScene(c, "users.templates.yaml");
                File.CreateSymbolicLink(Path.Combine(c.Scenes, "users.templates.yaml"), "/etc/passwd");
            }, Foreign: _ => ["/etc/passwd"]),
        ["an include in a loop of links"] = new("--headless --frames 30 --scenes {scenes} --scene hall", ExitCodes.Refused,
            ["scenes/hall.scene.yaml line 1, field include: \"a.templates.yaml\" is a link that leads round in a loop of links"],
            c =>
            {
                IncludingScene(c, "a.templates.yaml");
                File.CreateSymbolicLink(Path.Combine(c.Scenes, "a.templates.yaml"), "b.templates.yaml");
                File.CreateSymbolicLink(Path.Combine(c.Scenes, "b.templates.yaml"), "a.templates.yaml");
            }),
        ["an input script line of 10 MB"] = new("--headless --frames 30 --input {script}", ExitCodes.Refused,
            ["script.txt line 2: unknown command \"xxxx", $"… ({(10 << 20) + 1} characters)\""],
            c => File.WriteAllText(c.Script, "wait 1\n" + new string('x', (10 << 20) + 1) + "\n"),
            Foreign: c => [c.Script]),
        ["an input script line with a NUL"] = new("--headless --frames 30 --input {script}", ExitCodes.Refused,
            ["script.txt line 1: \"wait 5\\x00\" holds a control byte, which no command takes"],
            c => File.WriteAllText(c.Script, "wait 5\0\n")),
        ["an input script drag of 2147483647 frames"] = new("--headless --frames 30 --input {script}", ExitCodes.Refused,
            ["script.txt line 1: \"2147483647\" is more frames than a day's 5184000"],
            c => File.WriteAllText(c.Script, "drag 10 10 200 200 2147483647\n")),
        ["an input script hold of 2147483647 frames"] = new("--headless --frames 30 --input {script}", ExitCodes.Refused,
            ["script.txt line 2: \"2147483647\" is more frames than a day's 5184000"],
            c => File.WriteAllText(c.Script, "wait 1\nhold Canvas/PlayButton 2147483647\n")),
    };

    public static TheoryData<string> Names => new(Setups.Keys);

    static Dictionary<string, Task<(Case, Outcome)>>? runs;
    static readonly object RunsGate = new();

    /// <summary>Every setup's run, all started by the first test that asks; the windows one after another,
    /// since windows that open in the same instant on one display can crash the graphics library's start.</summary>
    Dictionary<string, Task<(Case, Outcome)>> Runs
    {
        get
        {
            var screen = display;
            lock (RunsGate)
            {
                if (runs != null) return runs;
                Task windows = Task.CompletedTask;
                return runs = Setups.ToDictionary(s => s.Key, s =>
                {
                    if (!s.Value.Window) return Task.Run(() => Start(s.Value));
                    var run = windows.ContinueWith(_ => Start(s.Value, () => screen.Name), TaskScheduler.Default);
                    windows = run;
                    return run;
                });
            }
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public async Task The_game_plays_or_stops_with_its_code_and_says_what_happened_in_one_line(string setup)
    {
        if (OperatingSystem.IsWindows()) return; // these setups are made of Unix files
        var expected = Setups[setup];
        var (c, o) = await Runs[setup];
        try
        {
            var all = o.Stderr + o.Log;
            Assert.True(o.Code == expected.Code, $"exit {o.Code}, not {expected.Code}\n{all}");
            // a run that stops says it on standard error (and in the log as well); one that plays on, once
            var told = expected.Code == ExitCodes.Done ? all : o.Stderr;
            foreach (var piece in expected.Says)
                Assert.True(Count(told, piece) == 1, $"\"{piece}\" is not said once\n{all}");
            Assert.DoesNotContain("   at ", all);
            Assert.DoesNotContain("Unhandled", all);
            if (expected.Code == ExitCodes.Done && expected.Window) Assert.Contains(" 30 simulated", o.Log);
            else if (expected.Code == ExitCodes.Done) Assert.StartsWith("frame 30, scene mainMEnuScene", o.Stdout);
            else Assert.Single(o.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));

            Assert.True(o.Stderr.Length < 2000, $"standard error holds {o.Stderr.Length} characters");
            Assert.Empty(o.ForeignChanged);
            expected.After?.Invoke(c);
            if (expected.KeepsStars)
            {
                using var dump = JsonDocument.Parse(File.ReadAllText(c.Dump));
                Assert.Equal(3, dump.RootElement.GetProperty("sections").GetProperty("store").GetProperty("Stars").GetInt32());
                using var stored = JsonDocument.Parse(File.ReadAllText(c.DataFile("store.json")));
                Assert.Equal(3, stored.RootElement.GetProperty("Stars").GetInt32());
            }
        }
        finally
        {
            foreach (var folder in new[] { c.Data, c.Scenes })
                if (Directory.Exists(folder)) File.SetUnixFileMode(folder, (UnixFileMode)Convert.ToInt32("755", 8));
            Directory.Delete(c.Root, recursive: true);
        }
    }

    [Fact]
    public void The_log_on_standard_error_writes_a_run_of_the_same_line_once_and_counts_it()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("data"), "");
        var engine = new TidyHouse.Platform.Core.Engine();
        var stderr = new StringWriter();

        using (GameSession.OpenLog(data.File("data"), engine.Log, stderr))
        {
            engine.Log.Write("twice");
            engine.Log.Write("twice");
            for (int i = 0; i < 100; i++)
            {
                engine.Log.Write("every frame");
                engine.Step();
            }
        }

        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(5, lines.Length);
        Assert.Contains("is a file, not a folder); the log goes to standard error", lines[0]);
        Assert.Equal(["[frame 0] twice", "[frame 0] twice", "[frame 0] every frame", "[frame 99] (repeated 99 times)"], lines[1..]);
    }

    static string Checksum(string path) =>
        File.Exists(path) ? Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path))) : "gone";

    /// <summary>Makes a named pipe, and the folder it is in.</summary>
    static void Pipe(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Assert.Equal(0, MakeFifo(path, Convert.ToUInt32("644", 8)));
    }

    static void ReadOnly(string folder) => File.SetUnixFileMode(folder, (UnixFileMode)Convert.ToInt32("555", 8));

    static int Count(string text, string piece)
    {
        int n = 0;
        for (int at = text.IndexOf(piece, StringComparison.Ordinal); at >= 0; at = text.IndexOf(piece, at + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <param name="displayName">The display of a setup that opens its window.</param>
    static (Case, Outcome) Start(Setup setup, Func<string>? displayName = null)
    {
        var c = new Case(Path.Combine(Path.GetTempPath(), "tidy-hostile-" + Guid.NewGuid().ToString("N")));
        Directory.CreateDirectory(c.Root);
        setup.Prepare(c);
        var foreign = (setup.Foreign?.Invoke(c) ?? []).ToDictionary(f => f, Checksum);

        // Root writes anywhere; without its capabilities it meets the folder's modes like anyone else.
        var dotnet = Harness.DotnetHost();
        var start = new ProcessStartInfo(setup.Unprivileged && IsRoot ? "setpriv" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = c.Root,
        };
        if (setup.Unprivileged && IsRoot)
        {
            start.ArgumentList.Add("--bounding-set=-all");
            start.ArgumentList.Add(dotnet);
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TidyHouse.dll"));
        var args = setup.Args.Replace("{scenes}", c.Scenes).Replace("{script}", c.Script).Split(' ')
            .Concat(setup.Home ? ["--dump", c.Dump] : ["--data-dir", c.Data, "--dump", c.Dump]);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("TIDYHOUSE_DATA_DIR");
        if (setup.Display != null) start.Environment["DISPLAY"] = setup.Display;
        if (setup.Window && displayName != null) start.Environment["DISPLAY"] = displayName();
        if (setup.Home)
        {
            start.Environment["HOME"] = c.Data;
            start.Environment.Remove("XDG_DATA_HOME");
        }

        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // a guard against a hang, far beyond what a run takes
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (c, new Outcome(-1, stdout.Result, "the game did not finish: " + stderr.Result, "", []));
        }
        p.WaitForExit();
        var logFile = c.DataFile("game.log");
        var log = File.Exists(logFile) ? File.ReadAllText(logFile) : "";
        var changed = foreign.Where(f => Checksum(f.Key) != f.Value).Select(f => f.Key).ToArray();
        return (c, new Outcome(p.ExitCode, stdout.Result, stderr.Result, log, changed));
    }
    /// <summary>A display for the picture cache's setups, and the cache that a first start in the window
    /// leaves there, made once for the setups that start from it.</summary>
    public sealed class WarmCache : TidyHouse.Tests.Window.Display, IDisposable
    {
        readonly Lazy<Case> warm;

        public WarmCache() => warm = new(() =>
        {
            var (c, o) = Start(new Setup(PictureCache.Args, ExitCodes.Done, [], _ => { }, Display: Name));
            Assert.True(o.Code == ExitCodes.Done, $"exit {o.Code}\n{o.Stderr}{o.Log}");
            return c;
        });

        /// <summary>The cache/art folder of a first start.</summary>
        public string Art => Path.Combine(warm.Value.Data, "cache", "art");

        public new void Dispose()
        {
            if (warm.IsValueCreated) Directory.Delete(warm.Value.Root, recursive: true);
            base.Dispose();
        }
    }

    /// <summary>The picture cache's folder set up against the game, in the window (the cache is used only
    /// there): files of others beside the cache's, a link to another folder, a pipe or wrong pixels in place
    /// of a cache file. The game plays, says what it found in one line, and changes nothing but its own
    /// files.</summary>
    public sealed class PictureCache(WarmCache display) : IClassFixture<WarmCache>
    {
        internal const string Args = "--frames 30 --screen 1360x768";
        static string Art(Case c) => Path.Combine(c.Data, "cache", "art");
        static string Photos(Case c) => Path.Combine(c.Root, "photos");

        /// <summary>A note and a large film of someone else's, both old (the film has none of its bytes on
        /// the disk): a cache that let its oldest files go whatever they were took both.</summary>
        static void Keepsakes(string folder)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "the children's heights");
            using (var film = File.Create(Path.Combine(folder, "holiday.mp4"))) film.SetLength(600L << 20);
            foreach (var f in Directory.GetFiles(folder)) File.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddYears(-2));
        }

        static string[] KeepsakesIn(string folder) => [Path.Combine(folder, "notes.txt"), Path.Combine(folder, "holiday.mp4")];

        /// <summary>The warm cache copied into the case's data folder; the largest file's name (the menu's
        /// background, read back for the first frame).</summary>
        static string CopyWarm(Case c, string warm)
        {
            Directory.CreateDirectory(Art(c));
            foreach (var f in Directory.GetFiles(warm)) File.Copy(f, Path.Combine(Art(c), Path.GetFileName(f)));
            return Path.GetFileName(Directory.GetFiles(warm).MaxBy(f => new FileInfo(f).Length)!);
        }

        static void Remade(Case c, string warm)
        {
            var name = Path.GetFileName(Directory.GetFiles(warm).MaxBy(f => new FileInfo(f).Length)!);
            Assert.Equal(File.ReadAllBytes(Path.Combine(warm, name)), File.ReadAllBytes(Path.Combine(Art(c), name)));
        }

        sealed record CacheSetup(string Says, Action<Case, string> Prepare, Func<Case, string[]> Foreign, Action<Case, string> After);

        static readonly Dictionary<string, CacheSetup> Setups = new()
        {
            ["files of others in the cache folder"] = new("holds 2 files that are not the cache's own; they are left as they are",
                (c, _) => Keepsakes(Art(c)), c => KeepsakesIn(Art(c)),
                (c, _) => Assert.NotEmpty(Directory.GetFiles(Art(c), "*.pixels"))),
            ["a cache folder that is a link to another folder"] = new("cache/art is a link, not a folder of the game's own",
                (c, _) =>
                {
                    Keepsakes(Photos(c));
                    Directory.CreateDirectory(Path.Combine(c.Data, "cache"));
                    Directory.CreateSymbolicLink(Art(c), Photos(c));
                },
                c => KeepsakesIn(Photos(c)),
                (c, _) => Assert.Equal(2, Directory.GetFileSystemEntries(Photos(c)).Length)),
            ["the whole cache a link to another folder"] = new("cache is a link, not a folder of the game's own",
                (c, _) =>
                {
                    Keepsakes(Photos(c));
                    Directory.CreateDirectory(c.Data);
                    Directory.CreateSymbolicLink(Path.Combine(c.Data, "cache"), Photos(c));
                },
                c => KeepsakesIn(Photos(c)),
                // nothing of the game's went in there: no pictures, no remembered font, no window scratch
                (c, _) => Assert.Equal(2, Directory.GetFileSystemEntries(Photos(c)).Length)),
            ["a pipe in place of a cache file"] = new("is not a plain file (a link, a pipe, a device or a folder)",
                (c, warm) =>
                {
                    var file = Path.Combine(Art(c), CopyWarm(c, warm));
                    File.Delete(file);
                    Pipe(file);
                },
                _ => [], Remade),
            ["wrong pixels behind a valid header"] = new("has pixels that do not match its checksum",
                (c, warm) =>
                {
                    var file = Path.Combine(Art(c), CopyWarm(c, warm));
                    var bytes = File.ReadAllBytes(file);
                    new Random(25).NextBytes(bytes.AsSpan(32)); // all but the header
                    File.WriteAllBytes(file, bytes);
                },
                _ => [], Remade),
        };

        public static TheoryData<string> Names => new(Setups.Keys);

        static Dictionary<string, string> Sums(IEnumerable<string> files) => files.ToDictionary(f => f, f =>
        {
            using var stream = File.OpenRead(f);
            return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(stream));
        });

        [TidyHouse.Tests.Window.WindowTheory]
        [MemberData(nameof(Names))]
        public void The_game_plays_says_what_it_found_once_and_changes_nothing_but_its_own_files(string setup)
        {
            var expected = Setups[setup];
            var warm = display.Art;
            Dictionary<string, string> before = [];
            var (c, o) = Start(new Setup(Args, ExitCodes.Done, [expected.Says], c =>
            {
                expected.Prepare(c, warm);
                before = Sums(expected.Foreign(c));
            }, Display: display.Name));
            try
            {
                var all = o.Stderr + o.Log;
                Assert.True(o.Code == ExitCodes.Done, $"exit {o.Code}, not {ExitCodes.Done}\n{all}");
                Assert.True(Count(o.Log, expected.Says) == 1, $"\"{expected.Says}\" is not said once\n{all}");
                Assert.DoesNotContain("   at ", all);
                Assert.DoesNotContain("Unhandled", all);
                Assert.Equal(before, Sums(expected.Foreign(c)));
                expected.After(c, warm);
            }
            finally
            {
                Directory.Delete(c.Root, recursive: true);
            }
        }
    }
}
