using System.Diagnostics;
using System.Text.Json;
using TidyHouse.Desktop;
using TidyHouse.Game;

namespace TidyHouse.Tests.Navigation;

/// <summary>Whole headless runs of the game as a program, with a store where the privacy notice was
/// accepted and a PATH of the test's own: either with no opener on it at all, or with a stand-in opener that
/// notes each address it is given and reports success. Nothing leaves the game unless the grown-up check
/// was answered; a first run closes the check, asks again and ends with the question on screen, and its dump
/// shows which buttons are right. The same script, answering with them, then goes on, since scripted runs
/// repeat their numbers.</summary>
public class GrownUpRunTests
{
    const string RateAddress = "https://tidyhouse.example/rate";

    sealed record RunResult(int Code, JsonElement Dump, string Stderr, string[] Opened, string Log, string Analytics);

    /// <summary>Runs the game on <paramref name="scenes"/>; <paramref name="opener"/>: whether the stand-in
    /// opener is on the PATH.</summary>
    static RunResult Run(string scenes, string scene, string script, bool opener)
    {
        using var work = new TempFolder();
        var bin = Directory.CreateDirectory(work.File("bin")).FullName;
        var data = Directory.CreateDirectory(work.File("data")).FullName;
        var opened = work.File("opened.txt");
        if (opener && !OperatingSystem.IsWindows())
        {
            var path = Path.Combine(bin, "xdg-open");
            File.WriteAllText(path, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{opened}'\nexit 0\n");
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        File.WriteAllText(Path.Combine(data, Store.FileName), """{ "Consent": 1 }""");
        File.WriteAllText(work.File("script.txt"), script);

        var start = new ProcessStartInfo(Harness.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TidyHouse.dll"));
        foreach (var a in new[] { "--headless", "--online", "--scenes", scenes, "--scene", scene, "--data-dir", data,
                     "--input", work.File("script.txt"), "--dump", work.File("dump.json") })
            start.ArgumentList.Add(a);
        start.Environment["PATH"] = bin;
        start.Environment.Remove("TIDYHOUSE_DATA_DIR");
        // the questions are read in English, whatever language this computer speaks
        start.Environment["LC_ALL"] = "C";
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not finish");
        }
        return new RunResult(p.ExitCode, JsonDocument.Parse(File.ReadAllText(work.File("dump.json"))).RootElement.Clone(),
            stderr.Result, File.Exists(opened) ? File.ReadAllLines(opened) : [], File.ReadAllText(Path.Combine(data, "game.log")),
            File.Exists(Path.Combine(data, AnalyticsFileWriter.FileName)) ? File.ReadAllText(Path.Combine(data, AnalyticsFileWriter.FileName)) : "");
    }

    static string[] OpenedUrls(JsonElement dump) =>
        dump.GetProperty("sections").GetProperty("platform").GetProperty("openedUrls").EnumerateArray().Select(u => u.GetString()!).ToArray();

    static bool Rated(JsonElement dump) =>
        dump.GetProperty("sections").GetProperty("store").TryGetProperty(PersistentKeys.IsWeRated, out _);

    static JsonElement Check(JsonElement dump) =>
        dump.GetProperty("objects").EnumerateArray()
            .Select(o => o.TryGetProperty("GrownUpCheck", out var c) ? c : (JsonElement?)null).Single(c => c != null)!.Value;

    static string Text(JsonElement dump, string path) =>
        dump.GetProperty("objects").EnumerateArray()
            .Single(o => o.GetProperty("path").GetString() == path).GetProperty("Text").GetProperty("text").GetString()!;

    /// <summary>The script lines that answer the check showing at the end of a run: its two right number
    /// buttons, in order.</summary>
    internal static string AnswerLines(JsonElement dump, string canvas)
    {
        var check = Check(dump);
        Assert.True(check.GetProperty("open").GetBoolean());
        var asked = check.GetProperty("asked").EnumerateArray().Select(n => n.GetInt32()).ToArray();
        var offered = check.GetProperty("offered").EnumerateArray().Select(n => n.GetInt32()).ToArray();
        // the screen asks for the numbers the check will take
        Assert.Equal(asked, GrownUpReader.Read(Text(dump, $"{canvas}/GrownUpCheck/Question")));
        return string.Concat(asked.Select(n => $"tap {canvas}/GrownUpCheck/Answers/Answer{Array.IndexOf(offered, n) + 1}\nwait 5\n"));
    }

    /// <summary>A copy of the game's scenes in which the selection has a rating address and offers its
    /// counted prompt on every visit after the first.</summary>
    static TempFolder ScenesWithRating()
    {
        var copy = new TempFolder();
        CopyFolder(TidyHouse.Tests.AutoPlay.AutoPlayTests.GameScenes, copy.Path);
        var file = Path.Combine(copy.Path, "SelectionScene.scene.yaml");
        var text = File.ReadAllText(file);
        Assert.Contains("RateUsLink: \"\"", text);
        text = text.Replace("RateUsLink: \"\"", $"RateUsLink: \"{RateAddress}\"").Replace("VisitsPerPrompt: 4", "VisitsPerPrompt: 1");
        File.WriteAllText(file, text);
        return copy;
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    [Fact]
    public void The_website_button_opens_the_page_shipped_beside_the_program_only_after_the_check()
    {
        if (!OperatingSystem.IsLinux()) return; // the stand-in is the Linux desktop's opener
        var scenes = TidyHouse.Tests.AutoPlay.AutoPlayTests.GameScenes;
        const string asking = "wait 30\ntap Canvas/WebsiteButton\nwait 5\ntap Canvas/GrownUpCheck/Close\nwait 5\ntap Canvas/WebsiteButton\nwait 5\n";
        var first = Run(scenes, SceneCatalog.MainMenu, asking, opener: true);
        Assert.Equal((ExitCodes.Done, ""), (first.Code, first.Stderr));
        Assert.Empty(first.Opened);

        var run = Run(scenes, SceneCatalog.MainMenu, asking + AnswerLines(first.Dump, "Canvas"), opener: true);
        Assert.Equal((ExitCodes.Done, ""), (run.Code, run.Stderr));
        var page = Assert.Single(run.Opened);
        Assert.Equal([page], OpenedUrls(run.Dump));
        var uri = new Uri(page);
        Assert.True(uri.IsFile, page);
        Assert.Equal(Path.Combine(scenes, "about", "index.html"), uri.LocalPath);
        Assert.False(Check(run.Dump).GetProperty("open").GetBoolean());

        // the page names the version of the program it ships with
        Assert.Contains($"<span id=\"version\">{TidyHouse.Desktop.Program.Version}</span>", File.ReadAllText(uri.LocalPath));
    }

    /// <summary>The counted prompt's rate button, after the right answer: with no opener on the machine the
    /// card says the page could not be opened, and nothing is stored or reported as rated; with an opener
    /// that succeeds, the address is opened once and the game is rated.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rating_counts_only_when_the_opener_reports_the_page_opened(bool opener)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var scenes = ScenesWithRating();
        // the second visit to the selection brings the prompt: back to the menu, play, and wait for it
        const string prompt = "wait 60\nkey back\nwait 300\ntap Canvas/PlayButton\nwait 400\ntap Canvas/RatePrompt/Rate\nwait 5\n";
        var first = Run(scenes.Path, SceneCatalog.Selection, prompt, opener);
        Assert.Equal((ExitCodes.Done, ""), (first.Code, first.Stderr));

        var run = Run(scenes.Path, SceneCatalog.Selection, prompt + AnswerLines(first.Dump, "Canvas") + "wait 30\n", opener);
        Assert.Equal((ExitCodes.Done, ""), (run.Code, run.Stderr));
        var check = Check(run.Dump);
        if (opener)
        {
            Assert.Equal([RateAddress], run.Opened);
            Assert.Equal([RateAddress], OpenedUrls(run.Dump));
            Assert.True(Rated(run.Dump));
            Assert.False(check.GetProperty("open").GetBoolean());
            Assert.Contains("RateUs Button Clicked From PopUp", run.Analytics);
        }
        else
        {
            Assert.Empty(OpenedUrls(run.Dump));
            Assert.False(Rated(run.Dump));
            Assert.True(check.GetProperty("open").GetBoolean() && check.GetProperty("telling").GetBoolean());
            Assert.Equal(new GrownUpCheck().CouldNotOpenLine, Text(run.Dump, "Canvas/GrownUpCheck/Question"));
            Assert.Contains($"open url failed for {RateAddress}", run.Log);
            Assert.DoesNotContain("RateUs Button Clicked From PopUp", run.Analytics);
        }
        Assert.False(Prompting(run.Dump));
    }

    static bool Prompting(JsonElement dump) =>
        dump.GetProperty("objects").EnumerateArray().Any(o => o.GetProperty("path").GetString() == "Canvas/RatePrompt" && o.GetProperty("activeInHierarchy").GetBoolean());
}
