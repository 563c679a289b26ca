using TidyHouse.Game;

namespace TidyHouse.Tests.Navigation;

/// <summary>Answers the grown-up check as a grown-up does: reads the two numbers written in words on the
/// screen and finds the buttons that show them in digits.</summary>
static class GrownUpReader
{
    static readonly string[] Units =
        ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "eleven", "twelve",
         "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen"];

    static readonly string[] Tens = ["", "", "twenty", "thirty", "forty", "fifty", "sixty", "seventy", "eighty", "ninety"];

    /// <summary>The numbers a question asks for, in order: "Tap seventy-three, then eighteen" is 73, 18.</summary>
    public static int[] Read(string question)
    {
        const string start = "Tap ", between = ", then ";
        Assert.StartsWith(start, question);
        var parts = question[start.Length..].Split(between);
        Assert.Equal(2, parts.Length);
        return parts.Select(Number).ToArray();
    }

    /// <summary>The numbers a question in another language asks for, read with the question's own line
    /// ("Tippen Sie auf {first}, dann auf {second}"): the words where the numbers stand are matched against
    /// the language's number words.</summary>
    public static int[] Read(string question, string line, string language)
    {
        if (language == "en") return Read(question);
        int a = line.IndexOf(GrownUpCheck.First, StringComparison.Ordinal), b = line.IndexOf(GrownUpCheck.Second, StringComparison.Ordinal);
        Assert.True(a >= 0 && b > a, $"\"{line}\" has no places for both numbers");
        string head = line[..a], middle = line[(a + GrownUpCheck.First.Length)..b], tail = line[(b + GrownUpCheck.Second.Length)..];
        Assert.StartsWith(head, question);
        Assert.EndsWith(tail, question);
        var inner = question[head.Length..^tail.Length];
        int cut = inner.IndexOf(middle, StringComparison.Ordinal);
        Assert.True(cut > 0, $"\"{question}\" is not asked as \"{line}\"");
        return [Word(inner[..cut], language), Word(inner[(cut + middle.Length)..], language)];
    }

    static int Word(string words, string language)
    {
        var n = Enumerable.Range(0, 100).Where(i => NumberWords.Of(i, language) == words).ToList();
        Assert.True(n.Count == 1, $"\"{words}\" is not one number in {language}");
        return n[0];
    }

    /// <summary>The numbers the check showing now asks for, in its engine's language.</summary>
    public static int[] Read(GrownUpCheck check) => Read(check.Question!.Value, check.QuestionLine, check.Engine.Language);

    static int Number(string words)
    {
        int n = 0;
        foreach (var word in words.Split('-'))
        {
            int unit = Array.IndexOf(Units, word), ten = Array.IndexOf(Tens, word);
            Assert.True(unit >= 0 || ten >= 2, $"\"{word}\" is not a number word");
            n += unit >= 0 ? unit : ten * 10;
        }
        return n;
    }

    /// <summary>The check that shows now in this engine.</summary>
    public static GrownUpCheck Showing(Engine engine) =>
        Assert.Single(engine.Behaviours.OfType<GrownUpCheck>(), c => c.IsOpen);

    /// <summary>The path of the button showing the number to tap next, or of one showing neither that
    /// number nor the one already tapped.</summary>
    public static string Button(Engine engine, bool right)
    {
        var check = Showing(engine);
        var asked = Read(check);
        string next = asked[check.Step].ToString();
        var label = right
            ? Assert.Single(check.Answers, a => a.Value == next)
            : check.Answers.First(a => a.GameObject.ActiveSelf && a.Value != next && (check.Step == 0 || a.Value != asked[0].ToString()));
        return label.GameObject.Path;
    }

    /// <summary>Taps the two numbers asked for, in order.</summary>
    public static void AnswerRight(Engine engine, Action<string> tap)
    {
        tap(Button(engine, right: true));
        tap(Button(engine, right: true));
    }
}
