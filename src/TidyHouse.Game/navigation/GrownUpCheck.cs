using System.Text.Json;
using TidyHouse.Platform;

namespace TidyHouse.Game;

/// <summary>The question that stands before everything meant for grown-ups (a web page, the app store, the
/// settings): "Tap the number seventy-three", written in words, over four buttons with numbers in digits.
/// A reader finds the number at once; a child who cannot read yet has nothing to go by. The numbers are
/// new each time the question is asked. Only the right button goes on to what was asked for; a wrong one,
/// the close button or the back key closes the question and the game carries on as it was.
///
/// The keyboard works too: the arrow keys move between the four numbers and Enter picks one, or the
/// number's digits are typed. While it shows, the back key belongs to it alone.</summary>
public sealed class GrownUpCheck : Behaviour, IDumpable
{
    public const string QuestionStart = "Tap the number ";

    /// <summary>The scale of the number button that the arrow keys are on.</summary>
    public const float FocusScale = 1.15f;

    /// <summary>The question with its buttons, shown while it asks.</summary>
    public GameObject? panel;

    /// <summary>The line that asks.</summary>
    public Text? question;

    /// <summary>The labels of the four number buttons, each on its button's object.</summary>
    public List<Text> answers = new();

    /// <summary>Objects that stay hidden while the question shows (the exit confirmation, which would
    /// otherwise open on the back key beneath it).</summary>
    public List<GameObject> hideWhileOpen = new();

    /// <summary>The numbers asked for lie between these two (both included).</summary>
    public int lowest = 11;
    public int highest = 99;

    /// <summary>The number asked for now; 0 while closed.</summary>
    public int answer;

    /// <summary>The numbers on the buttons now, in button order.</summary>
    public int[] offered = [];

    /// <summary>The button the arrow keys are on; -1 until an arrow key is pressed.</summary>
    public int focus = -1;

    Action? onRight;
    string typed = "";
    readonly List<bool> hidden = new();

    public bool IsOpen => panel != null && panel.ActiveSelf;

    protected override void Start()
    {
        if (!IsOpen) return;
        panel!.SetActive(false);
    }

    /// <summary>Asks the question with fresh numbers; <paramref name="whenRight"/> runs only after the
    /// right answer. Asked again while it shows, the new question replaces the old.</summary>
    public void Ask(Action whenRight)
    {
        if (answers.Count == 0)
        {
            Log("grown-up check: it has no number buttons, so nothing goes on");
            return;
        }
        var chance = GameState.Chance;
        int lo = Math.Min(lowest, highest), hi = Math.Max(lowest, highest);
        int count = Math.Min(answers.Count, hi - lo + 1);
        var numbers = new List<int>();
        while (numbers.Count < count)
        {
            int n = chance.Next(lo, hi + 1);
            if (!numbers.Contains(n)) numbers.Add(n);
        }
        offered = numbers.ToArray();
        answer = offered[chance.Next(offered.Length)];
        for (int i = 0; i < answers.Count; i++)
        {
            bool used = i < offered.Length;
            answers[i].GameObject.SetActive(used);
            if (used) answers[i].Value = offered[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        question!.Value = QuestionStart + NumberWords.Of(answer);
        onRight = whenRight;
        typed = "";
        SetFocus(-1);

        if (!IsOpen)
        {
            hidden.Clear();
            foreach (var o in hideWhileOpen)
            {
                hidden.Add(o.ActiveSelf);
                o.SetActive(false);
            }
            panel!.SetActive(true);
        }
        Pointer.ClaimBack(this);
        Log($"grown-up check: asked for {answer}");
    }

    // the four number buttons
    public void Answer1() => Choose(0);
    public void Answer2() => Choose(1);
    public void Answer3() => Choose(2);
    public void Answer4() => Choose(3);

    /// <summary>The close button: nothing goes on.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        Log("grown-up check: closed");
        Finish();
    }

    void Choose(int index)
    {
        if (!IsOpen || index < 0 || index >= offered.Length) return;
        bool right = offered[index] == answer;
        Log(right ? "grown-up check: right answer" : $"grown-up check: {offered[index]} is not {answer}");
        var then = right ? onRight : null;
        Finish();
        then?.Invoke();
    }

    void Finish()
    {
        onRight = null;
        answer = 0;
        SetFocus(-1);
        panel!.SetActive(false);
        for (int i = 0; i < hideWhileOpen.Count && i < hidden.Count; i++)
            if (hidden[i]) hideWhileOpen[i].SetActive(true);
        hidden.Clear();
        Pointer.ReleaseBack(this);
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        var p = Pointer;
        if (p.BackPressedFor(this))
        {
            Close();
            return;
        }
        if (p.KeyPressed(Key.Left)) SetFocus(focus <= 0 ? offered.Length - 1 : focus - 1);
        if (p.KeyPressed(Key.Right)) SetFocus(focus < 0 || focus >= offered.Length - 1 ? 0 : focus + 1);
        if (p.KeyPressed(Key.Enter) && focus >= 0)
        {
            Choose(focus);
            return;
        }
        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            if (!p.KeyPressed(k)) continue;
            typed += (char)('0' + (k - Key.Digit0));
            int match = Array.FindIndex(offered, n => n.ToString(System.Globalization.CultureInfo.InvariantCulture) == typed);
            if (match >= 0)
            {
                Choose(match);
                return;
            }
            // a number typed out that none of the buttons shows counts as a wrong answer
            if (!offered.Any(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture).StartsWith(typed, StringComparison.Ordinal)))
            {
                Log($"grown-up check: {typed} is not {answer}");
                Finish();
                return;
            }
        }
    }

    void SetFocus(int index)
    {
        focus = index;
        for (int i = 0; i < answers.Count; i++)
        {
            var button = answers[i].GameObject;
            float s = i == index ? FocusScale : 1;
            button.LocalScale = new System.Numerics.Vector3(s, s, 1);
        }
    }

    public void WriteDump(Utf8JsonWriter json)
    {
        json.WriteBoolean("open", IsOpen);
        json.WriteNumber(nameof(answer), answer);
        json.WriteStartArray(nameof(offered));
        foreach (var n in offered) json.WriteNumberValue(n);
        json.WriteEndArray();
    }
}

/// <summary>Whole numbers from 0 to 99 written out in words: 73 is "seventy-three".</summary>
public static class NumberWords
{
    static readonly string[] Small =
    [
        "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten",
        "eleven", "twelve", "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen",
    ];

    static readonly string[] Tens = ["", "", "twenty", "thirty", "forty", "fifty", "sixty", "seventy", "eighty", "ninety"];

    public static string Of(int n)
    {
        if (n < 0 || n > 99) throw new ArgumentOutOfRangeException(nameof(n), n, "only 0 to 99 are written out");
        if (n < 20) return Small[n];
        return n % 10 == 0 ? Tens[n / 10] : Tens[n / 10] + "-" + Small[n % 10];
    }
}
