using TidyHouse.Game;
using TidyHouse.Platform;

namespace TidyHouse.Tests.Navigation;

[Collection(RunWideState.Name)]
public class GrownUpCheckTests
{
    static readonly Dictionary<string, int> Accepted = new() { [PersistentKeys.Consent] = 1 };

    static MenuRig MenuWithWebsiteCheck()
    {
        var rig = new MenuRig(store: Accepted);
        rig.Load(SceneCatalog.MainMenu);
        rig.Frames(5);
        rig.Tap("Canvas/WebsiteButton");
        Assert.True(rig.Active("Canvas/GrownUpCheck"));
        Assert.False(rig.Active("Canvas/ExitConfirmation")); // no exit panel under the question
        return rig;
    }

    static void Key(MenuRig rig, Key key)
    {
        rig.Engine.Pointer.PressKey(key);
        rig.Frames(1);
    }

    static void Type(MenuRig rig, int number)
    {
        foreach (var c in number.ToString()) Key(rig, TidyHouse.Platform.Key.Digit0 + (c - '0'));
    }

    /// <summary>Each way of answering or leaving the question, by mouse and by keyboard.</summary>
    public static TheoryData<string, bool> Answers => new()
    {
        { "close button", false },
        { "back key", false },
        { "wrong number", false },
        { "wrong number typed", false },
        { "arrows to a wrong number and enter", false },
        { "right number", true },
        { "right number typed", true },
        { "arrows to the right number and enter", true },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Only_the_right_answer_opens_the_web_page_and_anything_else_goes_back_to_the_menu(string how, bool opens)
    {
        using var rig = MenuWithWebsiteCheck();
        var check = GrownUpReader.Showing(rig.Engine);
        int asked = GrownUpReader.Read(check.question!.Value);
        int right = Array.IndexOf(check.offered, asked);
        int wrong = right == 0 ? 1 : 0;
        void ArrowsTo(int index)
        {
            Key(rig, TidyHouse.Platform.Key.Left); // from nowhere the left arrow lands on the last number
            for (int i = check.offered.Length - 1; i != index; i = (i + 1) % check.offered.Length) Key(rig, TidyHouse.Platform.Key.Right);
            Assert.Equal(index, check.focus);
            Assert.Equal(GrownUpCheck.FocusScale, check.answers[index].GameObject.LocalScale.X);
            Key(rig, TidyHouse.Platform.Key.Enter);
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
            case "wrong number": rig.Tap(GrownUpReader.Button(rig.Engine, right: false)); break;
            case "wrong number typed": Type(rig, check.offered[wrong]); break;
            case "arrows to a wrong number and enter": ArrowsTo(wrong); break;
            case "right number": rig.Tap(GrownUpReader.Button(rig.Engine, right: true)); break;
            case "right number typed": Type(rig, asked); break;
            case "arrows to the right number and enter": ArrowsTo(right); break;
        }

        Assert.Equal(opens ? ["https://tidyhouse.example/"] : [], rig.Opened);
        Assert.False(rig.Active("Canvas/GrownUpCheck"));
        Assert.True(rig.Active("Canvas/ExitConfirmation"));
        Assert.False(rig.Active("Canvas/ExitConfirmation/Panel")); // the back key that closed it went no further
        Assert.All(check.answers, a => Assert.Equal(1, a.GameObject.LocalScale.X));

        // the menu is as it was: the back key now opens the exit panel as usual
        rig.BackKey();
        Assert.True(rig.Active("Canvas/ExitConfirmation/Panel"));
    }

    [Fact]
    public void Every_question_has_four_different_numbers_one_of_them_asked_for_in_words()
    {
        using var rig = MenuWithWebsiteCheck();
        var check = GrownUpReader.Showing(rig.Engine);
        var questions = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            Assert.Equal(4, check.offered.Distinct().Count());
            Assert.All(check.offered, n => Assert.InRange(n, check.lowest, check.highest));
            Assert.Contains(check.answer, check.offered);
            Assert.Equal(check.answer, GrownUpReader.Read(check.question!.Value));
            Assert.Equal(check.offered.Select(n => n.ToString()), check.answers.Select(a => a.Value));
            Assert.DoesNotContain(check.question.Value, c => char.IsDigit(c));
            questions.Add(check.question.Value + string.Join(",", check.offered));
            rig.Tap("Canvas/GrownUpCheck/Close");
            rig.Tap("Canvas/WebsiteButton");
        }
        Assert.True(questions.Count > 30, "the numbers are picked afresh each time");
        Assert.Empty(rig.Opened);
    }

    [Fact]
    public void A_question_left_open_when_the_scene_changes_does_not_keep_the_back_key()
    {
        using var rig = MenuWithWebsiteCheck();
        rig.Load(SceneCatalog.MainMenu);
        rig.Frames(5);
        rig.Engine.Pointer.SetBackHeld(true);
        rig.Frames(1);
        Assert.True(rig.Engine.Pointer.BackPressed);
        Assert.True(rig.Active("Canvas/ExitConfirmation/Panel"));
    }

    [Theory]
    [InlineData(17, "seventeen")]
    [InlineData(40, "forty")]
    [InlineData(73, "seventy-three")]
    public void Numbers_are_written_out_as_a_grown_up_reads_them(int n, string words) =>
        Assert.Equal(words, NumberWords.Of(n));
}
