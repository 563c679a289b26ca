/*
 * Checks that Store keeps whole numbers in store.json through restarts, damaged files, leftover
 * temporary files, unwritable folders and a killed process. Most tests prepare a temporary folder,
 * open a Store on it and look at the values, the log and the files left behind. Opening a second
 * Store on the same folder plays the part of a restart. The kill test runs a separate program that
 * writes the store and prints its progress, which tells the test when to strike and what values to
 * accept.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using TidyHouse.Platform;

namespace TidyHouse.Tests;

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

    /// <summary>
    /// The file must be one object whose values are all whole numbers that fit an int. 99999999999
    /// is over the limit of 2147483647. One bad value condemns the whole file: with a nested Room
    /// beside it, the good Stars of 3 also reads as 0.
    /// </summary>
    [Theory]
    [InlineData("{ \"Stars\": 3, ")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Stars\": \"three\"}")]
    [InlineData("{\"Stars\": 1.5}")]
    [InlineData("{\"Stars\": 99999999999}")]
    [InlineData("{\"Stars\": 3, \"Room\": {\"Spots\": 2}}")]
    [InlineData("{\"Stars\": true}")]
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
        var child = Path.Combine(AppContext.BaseDirectory, "TidyHouse.StoreWriter.dll");
        Assert.True(File.Exists(child), $"the store writer was not built beside the tests: {child}");
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(dir.Path);

        using var process = Process.Start(start)!;
        // Started before standard output is read, so the child cannot stall on a full error pipe.
        var errors = process.StandardError.ReadToEndAsync();
        string? line;
        // Reads until the child announces killAfter; null means its output ended before that.
        while ((line = await process.StandardOutput.ReadLineAsync()) != null && line != killAfter.ToString()) { }
        if (line == null) Assert.Fail("the store writer ended by itself: " + await errors);
        process.Kill(entireProcessTree: true);
        int lastPrinted = killAfter;
        // Drains lines the child printed before it died but the test had not yet read. With
        // killAfter 7 the pipe may still hold 8 and 9, which makes lastPrinted 9.
        while ((line = await process.StandardOutput.ReadLineAsync()) != null)
            if (int.TryParse(line, out var n)) lastPrinted = n;
        // The child must be gone before its file is opened, or it might still be changing it.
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
        // The extra one allows for a value saved just before the kill and never printed: with
        // killAfter 7 and lastPrinted 9, 7 to 10 pass.
        Assert.InRange(counter, killAfter, lastPrinted + 1);
        // The forty filler keys hold fixed values, such as Filler07 with 7000, so a lost or
        // mixed-up entry shows even when the counter is right.
        for (int i = 0; i < 40; i++) Assert.Equal(i * 1000, store.GetInt($"Filler{i:00}"));
    }

    /// <summary>
    /// Finds the dotnet program to run the child with, trying the surest source first: this
    /// process, then the variable, then the runtime's own location.
    /// </summary>
    internal static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        // The tests may run under a host program of another name, which could not run the child's
        // dll, so the name is checked. Dropping the extension lets dotnet.exe match too.
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        // The runtime lives in <root>/shared/Microsoft.NETCore.App/<version>/; the host is in <root>.
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var host = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        // The bare name leaves the search to the system's path.
        return File.Exists(host) ? host : "dotnet";
    }
}
