using TidyHouse.Game;

namespace TidyHouse.Tests.Navigation;

public class GrownUpCheckTests
{
    static readonly Dictionary<string, int> Accepted = new() { [PersistentKeys.Consent] = 1 };

    static MenuRig MenuWithWebsiteCheck(int? seed = null)
    {
        var rig = new MenuRig(store: Accepted, gameSeed: seed);
        rig.Load(SceneCatalog.MainMenu);
        rig.Frames(5);
        rig.Tap("Canvas/WebsiteButton");
        Assert.True(rig.Active("Canvas/GrownUpCheck"));
        Assert.False(rig.Active("Canvas/ExitConfirmation")); // no exit panel under the question
        return rig;
    }

    static void Key(MenuRig rig, Key key)
    {
        if (key is TidyHouse.Platform.Core.Key.Enter) rig.Key(key);
        else
        {
            rig.Engine.Pointer.PressKey(key);
            rig.Frames(1);
        }
    }

    static void Type(MenuRig rig, int number)
    {
        foreach (var c in number.ToString()) Key(rig, TidyHouse.Platform.Core.Key.Digit0 + (c - '0'));
    }

    /// <summary>Each way of answering or leaving the question, by mouse and by keyboard: whether it opens
    /// the page, and whether it shuts the question for a while (a wrong number does, closing does not).</summary>
    public static TheoryData<string, bool, bool> Answers => new()
    {
        { "close button", false, false },
        { "back key", false, false },
        { "close after the first right number", false, false },
        { "wrong first number", false, true },
        { "right first number, then a wrong one", false, true },
        { "the two right numbers the other way round", false, true },
        { "wrong number typed", false, true },
        { "arrows to a wrong number and enter", false, true },
        { "right numbers", true, false },
        { "first right number tapped twice, then the second", true, false },
        { "right numbers typed", true, false },
        { "arrows to the right numbers and enter", true, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Only_the_two_right_numbers_in_order_open_the_web_page_and_a_wrong_one_shuts_the_question_for_10_s(string how, bool opens, bool shuts)
    {
        using var rig = MenuWithWebsiteCheck();
        var check = GrownUpReader.Showing(rig.Engine);
        var asked = GrownUpReader.Read(check.Question!.Value);
        int first = Array.IndexOf(check.Offered, asked[0]), second = Array.IndexOf(check.Offered, asked[1]);
        int wrong = Enumerable.Range(0, 4).First(i => i != first && i != second);
        string Path(int index) => check.Answers[index].GameObject.Path;
        void ArrowsTo(int index)
        {
            // the card covers the menu: the ring goes round its numbers and its close button only
            rig.FocusOn(Path(index), TidyHouse.Platform.Core.Key.Right, within: "Canvas/GrownUpCheck");
            Key(rig, TidyHouse.Platform.Core.Key.Enter);
        }
        switch (how)
        {
            case "close button": rig.Tap("Canvas/GrownUpCheck/Close"); break;
            case "back key":
                rig.Engine.Pointer.SetBackHeld(true);
                rig.Frames(3); // held over several frames: still the question's press alone
                rig.Engine.Pointer.SetBackHeld(false);
                rig.Frames(1);
                break;
            case "close after the first right number":
                rig.Tap(Path(first));
                Assert.Equal(GrownUpCheck.TappedTint, check.Answers[first].GameObject.Get<Image>()!.Tint);
                rig.Tap("Canvas/GrownUpCheck/Close");
                break;
            case "wrong first number": rig.Tap(Path(wrong)); break;
            case "right first number, then a wrong one": rig.Tap(Path(first)); rig.Tap(Path(wrong)); break;
            case "the two right numbers the other way round": rig.Tap(Path(second)); break;
            case "wrong number typed": Type(rig, check.Offered[wrong]); break;
            case "arrows to a wrong number and enter": ArrowsTo(wrong); break;
            case "right numbers": GrownUpReader.AnswerRight(rig.Engine, rig.Tap); break;
            case "first right number tapped twice, then the second": rig.Tap(Path(first)); rig.Tap(Path(first)); rig.Tap(Path(second)); break;
            case "right numbers typed": Type(rig, asked[0]); Type(rig, asked[1]); break;
            case "arrows to the right numbers and enter": ArrowsTo(first); ArrowsTo(second); break;
        }

        if (opens) Assert.EndsWith("/about/index.html", Assert.Single(rig.Opened));
        else Assert.Empty(rig.Opened);
        Assert.False(rig.Active("Canvas/GrownUpCheck"));
        Assert.True(rig.Active("Canvas/ExitConfirmation"));
        Assert.False(rig.Active("Canvas/ExitConfirmation/Panel")); // the back key that closed it went no further
        Assert.All(check.Answers, a => Assert.Equal((1f, Rgba.White), (a.GameObject.LocalScale.X, a.GameObject.Get<Image>()!.Tint)));

        // the menu is as it was: the back key now opens the exit panel as usual
        rig.BackKey();
        Assert.True(rig.Active("Canvas/ExitConfirmation/Panel"));
        rig.Tap("Canvas/ExitConfirmation/Panel/No");

        // asked again at once: after a wrong number the card only says to wait, with nothing to tap but close,
        // until 10 s have gone by
        rig.Tap("Canvas/WebsiteButton");
        Assert.Equal((true, shuts), (check.IsOpen, check.Telling));
        Assert.Equal(shuts ? 0 : 4, check.Answers.Count(a => a.GameObject.ActiveSelf));
        if (shuts) Assert.Equal(check.WaitLine, check.Question!.Value);
        rig.Tap("Canvas/GrownUpCheck/Close");
        rig.Frames(590);
        rig.Tap("Canvas/WebsiteButton");
        Assert.Equal(shuts, check.Telling);
        rig.Tap("Canvas/GrownUpCheck/Close");
        rig.Frames(10);
        rig.Tap("Canvas/WebsiteButton");
        Assert.False(check.Telling);
        Assert.Equal(2, GrownUpReader.Read(check.Question!.Value).Length);
    }

    [Fact]
    public void Every_question_asks_for_two_of_four_different_numbers_in_words()
    {
        using var rig = MenuWithWebsiteCheck();
        var check = GrownUpReader.Showing(rig.Engine);
        var questions = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            Assert.Equal(4, check.Offered.Distinct().Count());
            Assert.All(check.Offered, n => Assert.InRange(n, check.Lowest, check.Highest));
            Assert.Equal(2, check.Asked.Distinct().Count());
            Assert.All(check.Asked, n => Assert.Contains(n, check.Offered));
            Assert.Equal(check.Asked, GrownUpReader.Read(check.Question!.Value));
            Assert.Equal(check.Offered.Select(n => n.ToString()), check.Answers.Select(a => a.Value));
            Assert.DoesNotContain(check.Question.Value, c => char.IsDigit(c));
            questions.Add(check.Question.Value + string.Join(",", check.Offered));
            rig.Tap("Canvas/GrownUpCheck/Close");
            rig.Tap("Canvas/WebsiteButton");
        }
        Assert.True(questions.Count > 30, "the numbers are picked afresh each time");
        Assert.Empty(rig.Opened);
    }

    /// <summary>A child tapping the numbers at random gets through one time in twelve: every order of two
    /// different numbers is tried once on the same question (the same seed each run), and exactly one of the
    /// 4 × 3 opens the page.</summary>
    [Fact]
    public void Random_taps_get_through_one_time_in_twelve()
    {
        int through = 0, tries = 0;
        for (int a = 0; a < 4; a++)
            for (int b = 0; b < 4; b++)
            {
                if (a == b) continue;
                using var rig = MenuWithWebsiteCheck(seed: 5);
                var check = GrownUpReader.Showing(rig.Engine);
                rig.Tap(check.Answers[a].GameObject.Path);
                if (check.IsOpen) rig.Tap(check.Answers[b].GameObject.Path);
                tries++;
                through += rig.Opened.Count();
            }
        Assert.Equal((12, 1), (tries, through));
    }

    [Fact]
    public void A_question_left_open_when_the_scene_changes_does_not_keep_the_back_key()
    {
        using var rig = MenuWithWebsiteCheck();
        rig.Load(SceneCatalog.MainMenu);
        rig.Frames(5);
        rig.Engine.Pointer.SetBackHeld(true);
        rig.Frames(1);
        // the stale question keeps nothing: the exit panel opens on the press (and claims the key for itself)
        Assert.True(rig.Active("Canvas/ExitConfirmation/Panel"));
    }

    /// <summary>Known forms in each language, where the routines are easiest to get wrong: the teens, the
    /// tens alone, joins of one, the unit-first languages, French 70 to 99, Italian's dropped vowels.</summary>
    [Theory]
    [InlineData("en", 17, "seventeen")]
    [InlineData("en", 40, "forty")]
    [InlineData("en", 73, "seventy-three")]
    [InlineData("de", 52, "zweiundfünfzig")]
    [InlineData("de", 21, "einundzwanzig")]
    [InlineData("de", 16, "sechzehn")]
    [InlineData("de", 17, "siebzehn")]
    [InlineData("de", 30, "dreißig")]
    [InlineData("de", 77, "siebenundsiebzig")]
    [InlineData("fr", 52, "cinquante-deux")]
    [InlineData("fr", 21, "vingt et un")]
    [InlineData("fr", 70, "soixante-dix")]
    [InlineData("fr", 71, "soixante et onze")]
    [InlineData("fr", 77, "soixante-dix-sept")]
    [InlineData("fr", 80, "quatre-vingts")]
    [InlineData("fr", 81, "quatre-vingt-un")]
    [InlineData("fr", 91, "quatre-vingt-onze")]
    [InlineData("fr", 99, "quatre-vingt-dix-neuf")]
    [InlineData("es", 16, "dieciséis")]
    [InlineData("es", 21, "veintiuno")]
    [InlineData("es", 22, "veintidós")]
    [InlineData("es", 52, "cincuenta y dos")]
    [InlineData("it", 21, "ventuno")]
    [InlineData("it", 23, "ventitré")]
    [InlineData("it", 38, "trentotto")]
    [InlineData("it", 17, "diciassette")]
    [InlineData("it", 52, "cinquantadue")]
    [InlineData("pt-BR", 16, "dezesseis")]
    [InlineData("pt-BR", 19, "dezenove")]
    [InlineData("pt-BR", 52, "cinquenta e dois")]
    [InlineData("nl", 52, "tweeënvijftig")]
    [InlineData("nl", 43, "drieënveertig")]
    [InlineData("nl", 21, "eenentwintig")]
    [InlineData("nl", 88, "achtentachtig")]
    [InlineData("nl", 18, "achttien")]
    [InlineData("pl", 52, "pięćdziesiąt dwa")]
    [InlineData("pl", 15, "piętnaście")]
    [InlineData("pl", 40, "czterdzieści")]
    [InlineData("pl", 99, "dziewięćdziesiąt dziewięć")]
    [InlineData("sv", 52, "femtiotvå")]
    [InlineData("sv", 18, "arton")]
    [InlineData("sv", 21, "tjugoett")]
    [InlineData("tr", 11, "on bir")]
    [InlineData("tr", 52, "elli iki")]
    [InlineData("tr", 60, "altmış")]
    [InlineData("tr", 96, "doksan altı")]
    [InlineData("ru", 52, "пятьдесят два")]
    [InlineData("ru", 40, "сорок")]
    [InlineData("ru", 90, "девяносто")]
    [InlineData("ru", 14, "четырнадцать")]
    [InlineData("uk", 52, "п’ятдесят два")]
    [InlineData("uk", 11, "одинадцять")]
    [InlineData("uk", 97, "дев’яносто сім")]
    [InlineData("ja", 52, "fifty-two")] // no words of its own: English
    public void Numbers_are_written_out_as_a_grown_up_reads_them(string language, int n, string words) =>
        Assert.Equal(words, NumberWords.Of(n, language));

    /// <summary>In every language the check asks with, each number it can offer reads as itself alone: no two
    /// share their words, so a grown-up always knows which button is meant.</summary>
    [Fact]
    public void No_two_numbers_share_their_words_in_any_language()
    {
        foreach (var language in new[] { "en", "de", "fr", "es", "it", "pt-BR", "nl", "pl", "sv", "tr", "ru", "uk" })
        {
            var words = Enumerable.Range(0, 100).Select(n => NumberWords.Of(n, language)).ToList();
            Assert.Equal(100, words.Distinct().Count());
            Assert.All(words, w => Assert.False(string.IsNullOrWhiteSpace(w) || w != w.Trim() || w.Contains("  "), $"{language}: \"{w}\""));
        }
    }
}
