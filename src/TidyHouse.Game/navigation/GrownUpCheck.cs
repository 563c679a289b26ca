using System.Text.Json;
using TidyHouse.Platform;

namespace TidyHouse.Game;

/// <summary>The question that stands before everything meant for grown-ups (a web page, the app store, the
/// settings): "Tap forty-two, then seventeen", written in words, over four buttons with numbers in digits.
/// A reader taps the two at once; a child who cannot read yet has nothing to go by, and tapping at random
/// gets through one time in twelve (a right first number, one chance in four, then a right second one among
/// the three left). The numbers are new each time the question is asked. Only the two right buttons in the
/// order said go on to what was asked for; the close button or the back key closes the question and the
/// game carries on as it was; a wrong number closes it too, and for the next 10 seconds (real time, since
/// the rate prompt stops the game's clock) asking again only says to wait.
///
/// The card also tells the grown-up, in one line, when what they asked for could not be done (a page the
/// computer could not open); that card has only its close button.
///
/// The keyboard works too: the arrow keys move between the four numbers and Enter picks one, or the
/// numbers' digits are typed. While it shows, the back key belongs to it alone.</summary>
public sealed class GrownUpCheck : Behaviour, IDumpable
{
    public const string QuestionStart = "Tap ";
    public const string QuestionBetween = ", then ";

    /// <summary>The scale of the number button that the arrow keys are on.</summary>
    public const float FocusScale = 1.15f;

    /// <summary>Seconds of real time for which a wrong answer keeps the question shut.</summary>
    public const float WrongAnswerPause = 10f;

    /// <summary>Tint of the number already tapped as the first of the two.</summary>
    public static readonly Rgba TappedTint = new(1, 1, 1, 0.45f);

    /// <summary>The question with its buttons, shown while it asks.</summary>
    public GameObject? panel;

    /// <summary>The line that asks (and that tells, when the card only tells).</summary>
    public Text? question;

    /// <summary>The labels of the four number buttons, each on its button's object.</summary>
    public List<Text> answers = new();

    /// <summary>Objects that stay hidden while the question shows (the exit confirmation, which would
    /// otherwise open on the back key beneath it).</summary>
    public List<GameObject> hideWhileOpen = new();

    /// <summary>The numbers offered lie between these two (both included).</summary>
    public int lowest = 11;
    public int highest = 99;

    /// <summary>What the card says when a page could not be opened, and while a wrong answer keeps it shut.</summary>
    public string couldNotOpenLine = "Sorry, this computer could not open that page.";
    public string waitLine = "Not quite! Please try again in a few seconds.";

    /// <summary>The two numbers asked for, in the order to tap them; empty while closed.</summary>
    public int[] asked = [];

    /// <summary>How many of <see cref="asked"/> have been tapped.</summary>
    public int step;

    /// <summary>The numbers on the buttons now, in button order.</summary>
    public int[] offered = [];

    /// <summary>The button the arrow keys are on; -1 until an arrow key is pressed.</summary>
    public int focus = -1;

    /// <summary>The card shows a line and no question.</summary>
    public bool telling;

    /// <summary>The real time, in seconds of the run, until which a wrong answer keeps every check shut.</summary>
    static double shutUntil = double.MinValue;

    Action? onRight;
    string typed = "";
    int tapped = -1;
    readonly List<bool> hidden = new();

    public bool IsOpen => panel != null && panel.ActiveSelf;

    /// <summary>Real seconds left before the question may be asked again after a wrong answer.</summary>
    public double ShutFor => Math.Max(0, shutUntil - Time.RealSeconds);

    protected override void Start()
    {
        if (!IsOpen) return;
        panel!.SetActive(false);
    }

    /// <summary>Asks the question with fresh numbers; <paramref name="whenRight"/> runs only after the
    /// right answer. Asked again while it shows, the new question replaces the old. Shortly after a wrong
    /// answer the card only says to wait, and nothing goes on.</summary>
    public void Ask(Action whenRight)
    {
        if (answers.Count < 2)
        {
            Log("grown-up check: it has fewer than two number buttons, so nothing goes on");
            return;
        }
        if (ShutFor > 0)
        {
            Log($"grown-up check: shut for {Math.Ceiling(ShutFor)} more seconds after a wrong answer");
            Tell(waitLine);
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
        int first = chance.Next(offered.Length);
        int second = (first + 1 + chance.Next(offered.Length - 1)) % offered.Length;
        asked = [offered[first], offered[second]];
        for (int i = 0; i < answers.Count; i++)
        {
            bool used = i < offered.Length;
            answers[i].GameObject.SetActive(used);
            if (used) answers[i].Value = offered[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        question!.Value = QuestionStart + NumberWords.Of(asked[0]) + QuestionBetween + NumberWords.Of(asked[1]);
        Show(whenRight);
        Log($"grown-up check: asked for {asked[0]} then {asked[1]}");
    }

    /// <summary>Shows the card with one line for the grown-up and only its close button.</summary>
    public void Tell(string line)
    {
        if (panel == null || question == null) return;
        offered = [];
        asked = [];
        foreach (var a in answers) a.GameObject.SetActive(false);
        question.Value = line;
        Show(null);
        telling = true;
        Log($"grown-up check: told \"{line}\"");
    }

    /// <summary>Tells the grown-up that the page they asked for could not be opened, unless this check has
    /// gone with its scene.</summary>
    public void TellCouldNotOpen()
    {
        if (IsLive) Tell(couldNotOpenLine);
    }

    void Show(Action? whenRight)
    {
        onRight = whenRight;
        telling = false;
        typed = "";
        step = 0;
        Mark(-1);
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
        if (!IsOpen || telling || index < 0 || index >= offered.Length || index == tapped || step >= asked.Length) return;
        typed = "";
        if (offered[index] != asked[step])
        {
            Log($"grown-up check: {offered[index]} is not {asked[step]}; shut for {WrongAnswerPause} seconds");
            shutUntil = Time.RealSeconds + WrongAnswerPause;
            Finish();
            return;
        }
        step++;
        if (step < asked.Length)
        {
            Mark(index);
            return;
        }
        Log("grown-up check: right answer");
        var then = onRight;
        Finish();
        then?.Invoke();
    }

    void Finish()
    {
        onRight = null;
        asked = [];
        step = 0;
        telling = false;
        Mark(-1);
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
        if (p.BackPressedFor(this) || (telling && p.KeyPressed(Key.Enter)))
        {
            Close();
            return;
        }
        if (telling) return;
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
                if (!IsOpen) return;
                continue;
            }
            // a number typed out that none of the buttons shows counts as a wrong answer
            if (!offered.Any(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture).StartsWith(typed, StringComparison.Ordinal)))
            {
                Log($"grown-up check: {typed} is not {asked[step]}; shut for {WrongAnswerPause} seconds");
                shutUntil = Time.RealSeconds + WrongAnswerPause;
                Finish();
                return;
            }
        }
    }

    /// <summary>Shows which number was tapped first (-1: none).</summary>
    void Mark(int index)
    {
        tapped = index;
        for (int i = 0; i < answers.Count; i++)
            if (answers[i].GameObject.Get<Image>() is { } image) image.Tint = i == index ? TappedTint : Rgba.White;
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
        json.WriteBoolean(nameof(telling), telling);
        json.WriteStartArray(nameof(asked));
        foreach (var n in asked) json.WriteNumberValue(n);
        json.WriteEndArray();
        json.WriteNumber(nameof(step), step);
        json.WriteStartArray(nameof(offered));
        foreach (var n in offered) json.WriteNumberValue(n);
        json.WriteEndArray();
    }

    internal static void ResetRunWide() => shutUntil = double.MinValue;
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
