using System.Text.Json;
using TidyHouse.Desktop;
using TidyHouse.Game;
using TidyHouse.Platform;

namespace TidyHouse.Tests.Navigation;

/// <summary>Whole headless runs of the game, with a store where the privacy notice was accepted: nothing
/// leaves the game unless the grown-up check was answered. A first run closes the check, asks again and
/// ends with the question on screen; its dump shows what was opened (nothing) and which button is right.
/// The same script, answering with that button, then opens exactly the one address, since scripted runs
/// repeat their numbers.</summary>
[Collection(RunWideState.Name)]
public class GrownUpRunTests
{
    static (int Code, JsonElement Dump, string Stderr) Run(string scene, string script)
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File(Store.FileName), """{ "Consent": 1 }""");
        File.WriteAllText(data.File("script.txt"), script);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        try
        {
            int code = Program.Launch(
                ["--headless", "--online", "--scene", scene, "--data-dir", data.Path, "--input", data.File("script.txt"), "--dump", data.File("dump.json")],
                _ => new SceneLibrary(TidyHouse.Tests.AutoPlay.AutoPlayTests.GameScenes, GameCatalog.Create()), stdout, stderr);
            return (code, JsonDocument.Parse(File.ReadAllText(data.File("dump.json"))).RootElement.Clone(), stderr.ToString());
        }
        finally
        {
            GameState.ResetRunWide();
        }
    }

    static string[] Opened(JsonElement dump) =>
        dump.GetProperty("sections").GetProperty("platform").GetProperty("openedUrls").EnumerateArray().Select(u => u.GetString()!).ToArray();

    /// <summary>The path of the right number button of the check that shows at the end of a run.</summary>
    internal static string RightButton(JsonElement dump, string canvas)
    {
        var check = dump.GetProperty("objects").EnumerateArray()
            .Select(o => o.TryGetProperty("GrownUpCheck", out var c) ? c : (JsonElement?)null).Single(c => c != null)!.Value;
        Assert.True(check.GetProperty("open").GetBoolean());
        int answer = check.GetProperty("answer").GetInt32();
        int index = Array.IndexOf(check.GetProperty("offered").EnumerateArray().Select(n => n.GetInt32()).ToArray(), answer);
        Assert.InRange(index, 0, 3);
        var question = dump.GetProperty("objects").EnumerateArray()
            .Single(o => o.GetProperty("path").GetString() == $"{canvas}/GrownUpCheck/Question").GetProperty("Text").GetProperty("text").GetString()!;
        Assert.Equal(answer, GrownUpReader.Read(question)); // the screen asks for the number the check will take
        return $"{canvas}/GrownUpCheck/Answers/Answer{index + 1}";
    }

    [Theory]
    [InlineData(SceneCatalog.MainMenu, "wait 30\n", "Canvas/WebsiteButton", "Canvas", "https://tidyhouse.example/")]
    public void Only_the_right_answer_opens_the_address_and_it_opens_exactly_that(string scene, string before, string button, string canvas, string address)
    {
        var asking = before + $"tap {button}\nwait 5\ntap {canvas}/GrownUpCheck/Close\nwait 5\ntap {button}\nwait 5\n";
        var (code, dump, stderr) = Run(scene, asking);
        Assert.Equal((ExitCodes.Done, ""), (code, stderr));
        Assert.Empty(Opened(dump));
        Assert.False(dump.GetProperty("sections").GetProperty("store").TryGetProperty(PersistentKeys.IsWeRated, out _));

        (code, dump, stderr) = Run(scene, asking + $"tap {RightButton(dump, canvas)}\nwait 5\n");
        Assert.Equal((ExitCodes.Done, ""), (code, stderr));
        Assert.Equal([address], Opened(dump));
    }
}
