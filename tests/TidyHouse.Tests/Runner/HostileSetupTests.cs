using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using TidyHouse.Desktop;

namespace TidyHouse.Tests.Runner;

/// <summary>The built game started on machines that fight it: folders it cannot write, a store that is
/// a device, a pipe, a folder or far too big, scene files that explode or break off, a display that is
/// not there. Each setup either reaches its frames or exits with its documented code, says what
/// happened in one line (on standard error or in the log), shows no stack trace and loses nothing of a
/// store it could read. All the games run at once, each in its own process.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class HostileSetupTests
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
    sealed record Setup(string Args, int Code, string[] Says, Action<Case> Prepare,
        bool Unprivileged = false, string? Display = null, bool KeepsStars = false, Action<Case>? After = null, bool Home = false);

    sealed record Case(string Root)
    {
        public string Data => Path.Combine(Root, "data");
        public string Scenes => Path.Combine(Root, "scenes");
        public string Dump => Path.Combine(Root, "dump.json");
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

    sealed record Outcome(int Code, string Stdout, string Stderr, string Log);

    static readonly string NestedAliases = "a: &a [x, x, x, x, x, x, x, x, x]\n" +
        string.Concat("bcdefghi".Select((c, i) => $"{c}: &{c} [{string.Join(", ", Enumerable.Repeat("*" + "abcdefghi"[i], 9))}]\n")) +
        "objects: [*i]\n";

    static readonly string TemplatesOfTemplates = "templates:\n  t0: { sprite: { order: 1 } }\n" +
        string.Concat(Enumerable.Range(1, 30).Select(i => $"  t{i}: {{ children: [ {{ name: a, use: t{i - 1} }}, {{ name: b, use: t{i - 1} }} ] }}\n")) +
        "objects:\n  - { name: house, use: t30 }\n";

    static readonly Dictionary<string, Setup> Setups = new()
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
    };

    public static TheoryData<string> Names => new(Setups.Keys);

    static readonly Lazy<Dictionary<string, Task<(Case, Outcome)>>> Runs = new(() =>
        Setups.ToDictionary(s => s.Key, s => Task.Run(() => Start(s.Value))));

    [Theory]
    [MemberData(nameof(Names))]
    public async Task The_game_plays_or_stops_with_its_code_and_says_what_happened_in_one_line(string setup)
    {
        if (OperatingSystem.IsWindows()) return; // these setups are made of Unix files
        var expected = Setups[setup];
        var (c, o) = await Runs.Value[setup];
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
            if (expected.Code == ExitCodes.Done) Assert.StartsWith("frame 30, scene mainMEnuScene", o.Stdout);
            else Assert.Single(o.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));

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
        var engine = new TidyHouse.Platform.Engine();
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

    static (Case, Outcome) Start(Setup setup)
    {
        var c = new Case(Path.Combine(Path.GetTempPath(), "tidy-hostile-" + Guid.NewGuid().ToString("N")));
        Directory.CreateDirectory(c.Root);
        setup.Prepare(c);

        // Root writes anywhere; without its capabilities it meets the folder's modes like anyone else.
        var dotnet = StoreTests.DotnetHost();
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
        var args = setup.Args.Replace("{scenes}", c.Scenes).Split(' ')
            .Concat(setup.Home ? ["--dump", c.Dump] : ["--data-dir", c.Data, "--dump", c.Dump]);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("TIDYHOUSE_DATA_DIR");
        if (setup.Display != null) start.Environment["DISPLAY"] = setup.Display;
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
            return (c, new Outcome(-1, stdout.Result, "the game did not finish: " + stderr.Result, ""));
        }
        p.WaitForExit();
        var logFile = c.DataFile("game.log");
        var log = File.Exists(logFile) ? File.ReadAllText(logFile) : "";
        return (c, new Outcome(p.ExitCode, stdout.Result, stderr.Result, log));
    }
}
