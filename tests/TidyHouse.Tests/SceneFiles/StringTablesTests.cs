/*
 * Checks the grown-ups' string tables, both those shipped with the game and small ones written to
 * a temporary folder. The tests on shipped data build a fresh scene library through Game() and
 * read its Strings, taking Shipped as the expected languages. The others construct StringTables on
 * their own folder, or hand its SystemLanguage a lookup in place of the real environment. The last
 * test starts the built program as a child process and reads the words from the JSON dump it
 * writes.
 */
using System.Diagnostics;
using System.Text.Json;
using TidyHouse.Desktop;
using TidyHouse.Desktop.Window;
using TidyHouse.Game;

namespace TidyHouse.Tests.SceneFiles;

/// <summary>The grown-ups' words: every language's table says what English says, scenes use every key,
/// the window can draw every letter, and the language asked for finds its table.</summary>
public class StringTablesTests
{
    /// <summary>
    /// Compared with Languages as a sequence, so the order counts as well as the names: a new table
    /// needs its entry here at the place where Languages lists it.
    /// </summary>
    static readonly string[] Shipped = ["de", "en", "es", "fr", "it", "nl", "pl", "pt-BR", "ru", "sv", "tr", "uk"];

    static SceneLibrary Game() => SceneLibrary.Discover(GameCatalog.Create());

    [Fact]
    public void Every_table_holds_exactly_the_keys_the_scenes_use()
    {
        var library = Game();
        var strings = library.Strings;
        Assert.Equal(Shipped, strings.Languages);
        var used = library.SceneNames().SelectMany(library.StringKeysOf).ToHashSet();
        var english = strings.Table(StringTables.English).Keys.ToHashSet();
        Assert.Empty(english.Except(used).Order()); // a string no scene shows
        foreach (var language in Shipped)
        {
            var keys = strings.Table(language).Keys.ToHashSet();
            // Set equality fails on a key too few as well as on a key too many; the message lists
            // the two differences apart, so it tells which table to edit.
            Assert.True(english.SetEquals(keys),
                $"{language}: missing {string.Join(", ", english.Except(keys))}; not in English {string.Join(", ", keys.Except(english))}");
            var question = strings.Table(language)["check.question"];
            // IndexOf gives -1 for a missing placeholder, and the one condition below covers each
            // case: with the first at 8 and the second missing, -1 > 8 is false and the test
            // fails.
            int first = question.IndexOf(GrownUpCheck.First, StringComparison.Ordinal), second = question.IndexOf(GrownUpCheck.Second, StringComparison.Ordinal);
            Assert.True(first >= 0 && second > first, $"{language}: \"{question}\" asks for the two numbers out of order or not at all");
            var playTime = strings.Table(language)["settings.play-time"];
            Assert.True(playTime.Contains(SettingsPanel.MinutesPlace, StringComparison.Ordinal), $"{language}: \"{playTime}\" does not say the minutes");
            var step = strings.Table(language)["settings.switch-step"];
            Assert.True(step.Contains(SettingsPanel.SecondsPlace, StringComparison.Ordinal), $"{language}: \"{step}\" does not say the seconds");
        }
        Assert.Empty(strings.Problems);
    }

    /// <summary>Every letter of every table and of every language's number words is one the window's font
    /// holds; a letter outside it would be drawn as a blank.</summary>
    [Fact]
    public void The_window_draws_every_letter_of_every_language()
    {
        var strings = Game().Strings;
        foreach (var language in Shipped)
        {
            // The range runs from 0 to 99, so the number words are checked along with the table's
            // own texts.
            var texts = strings.Table(language).Values.Concat(Enumerable.Range(0, 100).Select(n => NumberWords.Of(n, language)));
            // Runes are whole code points, so a letter stored as two chars is looked up once by
            // its real value and not as two halves.
            var missing = texts.SelectMany(t => t.EnumerateRunes()).Where(r => !FontLibrary.Draws(r.Value)).Distinct().ToList();
            Assert.True(missing.Count == 0, $"{language}: {string.Join(" ", missing.Select(r => $"{r} U+{r.Value:X4}"))}");
        }
    }

    /// <summary>
    /// The rows follow the POSIX form language_COUNTRY.encoding@modifier. Encoding and modifier
    /// play no part in the match, case is ignored, and an underscore matches the hyphen in a
    /// table's name.
    /// </summary>
    [Theory]
    [InlineData("pt_BR.UTF-8", "pt-BR")]
    [InlineData("pt", "pt-BR")]          // the language alone finds its one table
    [InlineData("de_AT.UTF-8", "de")]    // a country without a table of its own has its language's
    [InlineData("DE", "de")]
    [InlineData("fr_FR@euro", "fr")]
    [InlineData("C", "en")]
    [InlineData("POSIX", "en")]
    [InlineData(null, "en")]
    [InlineData("ja_JP.UTF-8", "en")]    // no table: English
    [InlineData("../en", "en")]          // never a path
    public void The_language_asked_for_finds_the_nearest_table(string? asked, string table) =>
        Assert.Equal(table, Game().Strings.Match(asked));

    [Fact]
    public void A_string_a_table_lacks_and_a_table_that_cannot_be_read_show_English()
    {
        using var root = new TempFolder();
        var folder = Directory.CreateDirectory(root.File(StringTables.Folder)).FullName;
        File.WriteAllText(Path.Combine(folder, "en.yaml"), "greeting.hello: \"Hello\"\ngreeting.bye: \"Goodbye\"\n");
        File.WriteAllText(Path.Combine(folder, "de.yaml"), "greeting.hello: \"Hallo\"\n");
        // The list is never closed, so the whole file fails to parse, unlike the German one, which
        // is valid but lacks a key.
        File.WriteAllText(Path.Combine(folder, "fr.yaml"), "greeting.hello: [\"Bonjour\"\n");
        var strings = new StringTables(root.Path);

        // The fallback works key by key: German keeps its own "Hallo" and borrows only the missing
        // "Goodbye".
        Assert.Equal(("Hallo", "Goodbye"), (strings.Text("de", "greeting.hello"), strings.Text("de", "greeting.bye")));
        Assert.Equal("Hello", strings.Text("fr", "greeting.hello"));
        // Assert.Single also shows that the key missing from German is not reported as a problem;
        // only the unreadable French file is.
        Assert.StartsWith("strings/fr.yaml line 1", Assert.Single(strings.Problems));
    }

    [Theory]
    [InlineData("de_DE.UTF-8", "fr_FR.UTF-8", "sv_SE.UTF-8", "de_DE.UTF-8")]
    [InlineData("", "fr_FR.UTF-8", "sv_SE.UTF-8", "fr_FR.UTF-8")] // an empty variable is not set
    [InlineData(null, null, "sv_SE.UTF-8", "sv_SE.UTF-8")]
    [InlineData(null, null, null, null)]
    public void The_system_language_is_the_first_of_LC_ALL_LC_MESSAGES_and_LANG(string? all, string? messages, string? lang, string? chosen)
    {
        if (OperatingSystem.IsWindows()) return; // Windows has its interface language instead
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The lookup is passed in, so the test leaves the environment of its own process alone,
        // which other tests may be reading at the same time.
        Assert.Equal(chosen, StringTables.SystemLanguage(name => variables.GetValueOrDefault(name)));
    }

    /// <summary>The program itself, started with nothing but LANG set, shows the grown-ups' words in French.</summary>
    [Fact]
    public async Task LANG_alone_chooses_the_language_of_the_game()
    {
        using var work = new TempFolder();
        var start = new ProcessStartInfo(Harness.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TidyHouse.dll"));
        foreach (var a in new[] { "--headless", "--offline", "--frames", "5", "--data-dir", work.File("data"), "--dump", work.File("dump.json") })
            start.ArgumentList.Add(a);
        // The child inherits this process's environment. LC_ALL and LC_MESSAGES come before LANG,
        // so a value left over from the machine running the tests would decide the language
        // instead.
        start.Environment.Remove("LC_ALL");
        start.Environment.Remove("LC_MESSAGES");
        start.Environment.Remove("TIDYHOUSE_DATA_DIR");
        start.Environment["LANG"] = "fr_FR.UTF-8";
        using var p = Process.Start(start)!;
        // Both pipes are drained while the child runs, because a full pipe would block it and the
        // wait for its exit would not end. The error text is kept for the failure message.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        // A child that hangs makes the wait throw after two minutes, which fails the test instead
        // of stalling the run.
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await p.WaitForExitAsync(limit.Token);
        Assert.True(p.ExitCode == 0, await stderr);
        // Objects without a Text are filtered out first, since GetProperty throws on a missing
        // name. ToDictionary throws on a repeated key, so the paths of text objects have to be
        // unique in the dump.
        var texts = JsonDocument.Parse(File.ReadAllText(work.File("dump.json"))).RootElement.GetProperty("objects").EnumerateArray()
            .Where(o => o.TryGetProperty("Text", out _))
            .ToDictionary(o => o.GetProperty("path").GetString()!, o => o.GetProperty("Text").GetProperty("text").GetString());
        Assert.Equal("Réglages, pour les adultes", texts["Canvas/SettingsPanel/Heading"]);
        // French puts a space before the question mark, here a no-break one; an ordinary space in
        // the table would fail this exact comparison.
        Assert.Equal("Quitter Tidy House\u00a0?", texts["Canvas/ExitConfirmation/Panel/Question"]);
    }
}
