using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace TidyHouse.Tests.Services;

public class StoreTests
{
    [Fact]
    public void KeysReadZeroUntilWrittenAndSurviveARestart()
    {
        using var dir = new TempFolder();
        var log = new List<string>();
        var store = new Store(dir.Path, log.Add);
        Assert.Equal(0, store.GetInt("Stars"));
        Assert.False(store.HasKey("Stars"));

        store.SetInt("Stars", 3);
        store.SetInt("Alpha", -7);
        store.SetInt("Stars", 5);
        // A stored zero reads the same as a missing key; only HasKey and the file tell them apart.
        store.SetInt("Zero", 0);

        // The first store is neither closed nor flushed, so every SetInt must have reached the
        // disk by the time it returned.
        var again = new Store(dir.Path, log.Add);
        Assert.Equal(5, again.GetInt("Stars"));
        Assert.Equal(-7, again.GetInt("Alpha"));
        Assert.True(again.HasKey("Zero"));
        Assert.Equal(0, again.GetInt("Never"));
        // Written as Stars, Alpha, Zero but listed by name, and rewriting Stars adds no second
        // entry.
        Assert.Equal(new[] { "Alpha", "Stars", "Zero" }, again.All.Keys);
        Assert.Empty(log);

        // Readable by a person: indented, keys sorted, nothing left beside it.
        var text = File.ReadAllText(dir.File("store.json")).Replace("\r\n", "\n");
        Assert.Equal("{\n  \"Alpha\": -7,\n  \"Stars\": 5,\n  \"Zero\": 0\n}\n", text);
        Assert.Equal(new[] { "store.json" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("{ \"Stars\": 3, ")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    public void ADamagedFileIsKeptAsideAndTheStoreStartsAfresh(string contents)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("store.json"), contents);
        var log = new List<string>();

        var store = new Store(dir.Path, log.Add);

        Assert.Equal(0, store.GetInt("Stars"));
        Assert.Empty(store.All);
        Assert.Single(log, l => l.Contains("damaged"));
        var backup = Assert.Single(Directory.GetFiles(dir.Path, "store.json.damaged-*"));
        Assert.Equal(contents, File.ReadAllText(backup));
        // The damaged file is moved, not copied, so store.json is absent until the next write.
        Assert.False(File.Exists(dir.File("store.json")));

        store.SetInt("Stars", 4);
        Assert.Equal(4, new Store(dir.Path, log.Add).GetInt("Stars"));
        // Counts the whole log, so neither the new write nor the reopening added a line to the
        // first warning.
        Assert.Single(log);
    }

    /// <summary>A value the store cannot hold costs that key alone: the progress beside it stays, the file
    /// as read is kept, one log line names the keys (never the values), and the next start finds a clean file.</summary>
    [Theory]
    [InlineData("\"wide\"", "a string")]
    [InlineData("2.5", "a fraction")]
    [InlineData("3.0", "a fraction")]
    [InlineData("null", "null")]
    [InlineData("true", "true or false")]
    [InlineData("99999999999", "a number past the store's range")]
    [InlineData("[1]", "a list")]
    [InlineData("{\"Spots\": 2}", "a map")]
    public void AKeyOfAWrongValueIsDroppedAloneAndTheRestStays(string value, string said)
    {
        using var dir = new TempFolder();
        var contents = $"{{\"LevelPassed\": 3, \"WindowWidth\": {value}, \"Consent\": 1, \"WindowX\": {value}}}";
        File.WriteAllText(dir.File("store.json"), contents);
        var log = new List<string>();

        var store = new Store(dir.Path, log.Add);

        Assert.Equal(new Dictionary<string, int> { ["Consent"] = 1, ["LevelPassed"] = 3 }, store.All);
        var line = Assert.Single(log);
        Assert.Contains($"\"WindowWidth\" ({said}", line);
        Assert.Contains($"\"WindowX\" ({said}", line);
        if (value.Length > 4) Assert.DoesNotContain(value.Trim('"'), line);
        var backup = Assert.Single(Directory.GetFiles(dir.Path, "store.json.damaged-*"));
        Assert.Contains(Path.GetFileName(backup), line);
        Assert.Equal(contents, File.ReadAllText(backup));

        var again = new Store(dir.Path, log.Add);
        Assert.Equal(store.All, again.All);
        Assert.Single(log);
        Assert.Single(Directory.GetFiles(dir.Path, "store.json.damaged-*"));
    }

    /// <summary>Two stores open on one folder, as two copies of the game that both got started: each save
    /// writes only what its own copy changed since its last save, over what the other left on the disk.</summary>
    [Fact]
    public void TwoCopiesOnOneFolderNeverWriteBackWhatTheyDidNotChange()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("store.json"), "{\"LevelPassed\": 1, \"Consent\": 0}");
        var idle = new Store(dir.Path);
        var playing = new Store(dir.Path);

        idle.SetInt("MusicOn", 0);
        playing.SetInt("Consent", 1);
        playing.SetInt("LevelPassed", 3);
        playing.SetInt("MusicOn", 1); // set after the idle copy's save: the later one stands
        // the idle copy closes and saves its window, with the start-time values still in its memory
        idle.SetInts(("WindowWidth", 1024), ("WindowHeight", 700));

        var expected = new Dictionary<string, int>
        {
            ["Consent"] = 1,
            ["LevelPassed"] = 3,
            ["MusicOn"] = 1,
            ["WindowHeight"] = 700,
            ["WindowWidth"] = 1024,
        };
        Assert.Equal(expected, new Store(dir.Path).All);
        // after its save the idle copy reads what the other one wrote
        Assert.Equal(expected, idle.All);
        Assert.Equal(new[] { "store.json" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void AHalfWrittenTemporaryFileIsIgnoredAndRemoved()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("store.json"), "{\"Stars\": 2}");
        // Holds 9 where the real file holds 2, so the value read shows which file was used.
        File.WriteAllText(dir.File("store.json.tmp"), "{\"Stars\": 9, \"Ro");
        var log = new List<string>();

        var store = new Store(dir.Path, log.Add);

        Assert.Equal(2, store.GetInt("Stars"));
        Assert.False(File.Exists(dir.File("store.json.tmp")));
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFolderThatCannotBeWrittenKeepsValuesInMemoryAndSaysSoOnce(bool brokenFromTheStart)
    {
        using var dir = new TempFolder();
        // A folder below a plain file can be neither made nor written, even by root.
        var blocker = dir.File("blocker");
        var folder = Path.Combine(blocker, "data");
        if (brokenFromTheStart) File.WriteAllText(blocker, "");
        var log = new List<string>();

        // The second case opens the store on a folder that works, which its constructor creates;
        // the first starts below a plain file.
        var store = new Store(brokenFromTheStart ? folder : blocker, log.Add);
        if (!brokenFromTheStart)
        {
            // This delete is not recursive, so it also requires that opening a store leaves its
            // folder empty. The plain file then takes the folder's place, and later writes fail.
            Directory.Delete(blocker);
            File.WriteAllText(blocker, "");
        }
        for (int i = 1; i <= 5; i++) store.SetInt("Stars", i);

        Assert.Equal(5, store.GetInt("Stars"));
        // Five failed writes give one warning, while the last value, 5, stays readable.
        Assert.Single(log);
        Assert.Contains("memory", log[0]);
    }

    /// <summary>Kills a child process that writes the store in a tight loop, at several moments, and checks
    /// that the file it leaves is whole and holds a value the child wrote.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(40)]
    [InlineData(150)]
    [InlineData(500)]
    public async Task AStoreKilledMidWriteLeavesAWholeFile(int killAfter)
    {
        using var dir = new TempFolder();
        using var process = StartWriter(dir.Path);
        var errors = process.StandardError.ReadToEndAsync();
        string? line;
        while ((line = await process.StandardOutput.ReadLineAsync()) != null && line != killAfter.ToString()) { }
        if (line == null) Assert.Fail("the store writer ended by itself: " + await errors);
        process.Kill(entireProcessTree: true);
        int lastPrinted = killAfter;
        while ((line = await process.StandardOutput.ReadLineAsync()) != null)
            if (int.TryParse(line, out var n)) lastPrinted = n;
        await process.WaitForExitAsync();
        await errors;

        // The file parses on its own, and the store opens it without calling it damaged.
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(dir.File("store.json"))))
            Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        var log = new List<string>();
        var store = new Store(dir.Path, log.Add);
        Assert.Empty(log);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.damaged-*"));

        // The value is one the child wrote: at least the last it announced, at most the one after.
        var counter = store.GetInt("Counter");
        Assert.InRange(counter, killAfter, lastPrinted + 1);
        for (int i = 0; i < 40; i++) Assert.Equal(i * 1000, store.GetInt($"Filler{i:00}"));
    }

    /// <summary>Two processes saving the same folder as fast as they can, each its own counter: neither
    /// ever fails to save, and neither takes back the other's latest value.</summary>
    [Fact]
    public async Task TwoProcessesSavingOneFolderAtOnceKeepEachOthersValues()
    {
        using var dir = new TempFolder();
        var writers = new[] { "Left", "Right" }.Select(key => StartWriter(dir.Path, key)).ToArray();
        var announced = new int[2];
        // each runs until both have saved 300 times
        await Task.WhenAll(writers.Select(async (w, i) =>
        {
            string? line;
            while ((line = await w.StandardOutput.ReadLineAsync()) != null && int.Parse(line) < 300) { }
        }));
        foreach (var w in writers) w.Kill(entireProcessTree: true);
        for (int i = 0; i < 2; i++)
        {
            string? line;
            announced[i] = 300;
            while ((line = await writers[i].StandardOutput.ReadLineAsync()) != null)
                if (int.TryParse(line, out var n)) announced[i] = n;
            await writers[i].WaitForExitAsync();
            Assert.Equal("", await writers[i].StandardError.ReadToEndAsync());
            writers[i].Dispose();
        }

        var store = new Store(dir.Path);
        Assert.InRange(store.GetInt("Left"), announced[0], announced[0] + 1);
        Assert.InRange(store.GetInt("Right"), announced[1], announced[1] + 1);
    }

    static Process StartWriter(string folder, string? key = null)
    {
        var child = Path.Combine(AppContext.BaseDirectory, "TidyHouse.StoreWriter.dll");
        Assert.True(File.Exists(child), $"the store writer was not built beside the tests: {child}");
        var start = new ProcessStartInfo(Harness.DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(folder);
        if (key != null) start.ArgumentList.Add(key);
        return Process.Start(start)!;
    }
}
