using TidyHouse.Game;
using TidyHouse.Platform;

namespace TidyHouse.Tests.Navigation;

/// <summary>Answers the grown-up check as a grown-up does: reads the number written in words on the screen
/// and finds the button that shows it in digits.</summary>
static class GrownUpReader
{
    static readonly string[] Units =
        ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "eleven", "twelve",
         "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen"];

    static readonly string[] Tens = ["", "", "twenty", "thirty", "forty", "fifty", "sixty", "seventy", "eighty", "ninety"];

    /// <summary>The number a question asks for: "Tap the number seventy-three" is 73.</summary>
    public static int Read(string question)
    {
        const string start = "Tap the number ";
        Assert.StartsWith(start, question);
        int n = 0;
        foreach (var word in question[start.Length..].Split('-'))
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

    /// <summary>The path of the button showing the number asked for, or of one showing another number.</summary>
    public static string Button(Engine engine, bool right)
    {
        var check = Showing(engine);
        int asked = Read(check.question!.Value);
        var label = right
            ? Assert.Single(check.answers, a => a.Value == asked.ToString())
            : check.answers.First(a => a.GameObject.ActiveSelf && a.Value != asked.ToString());
        return label.GameObject.Path;
    }
}
