using System.Text.Json;

namespace TidyHouse.Game.Navigation;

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
/// The keyboard works too: the focus ring goes to the numbers and the close button like to everything else
/// on the screen (the card covers what lies beneath, so the ring stays on it), or the numbers' digits are
/// typed. While it shows, the back key belongs to it alone.</summary>
public sealed class GrownUpCheck : Behaviour, IDumpable
{
    /// <summary>Where the two numbers go in <see cref="QuestionLine"/>.</summary>
    public const string First = "{first}", Second = "{second}";

    /// <summary>Seconds of real time for which a wrong answer keeps the question shut.</summary>
    public const float WrongAnswerPause = 10f;

    /// <summary>Tint of the number already tapped as the first of the two.</summary>
    public static readonly Rgba TappedTint = new(1, 1, 1, 0.45f);

    /// <summary>The question with its buttons, shown while it asks.</summary>
    public GameObject? Panel;

    /// <summary>The line that asks (and that tells, when the card only tells).</summary>
    public Text? Question;

    /// <summary>The labels of the four number buttons, each on its button's object.</summary>
    public List<Text> Answers = new();

    /// <summary>Objects that stay hidden while the question shows (the exit confirmation, which would
    /// otherwise open on the back key beneath it).</summary>
    public List<GameObject> HideWhileOpen = new();

    /// <summary>The numbers offered lie between these two (both included).</summary>
    public int Lowest = 11;
    public int Highest = 99;

    /// <summary>The question, with <see cref="First"/> and <see cref="Second"/> where the numbers go in words.</summary>
    public string QuestionLine = "Tap {first}, then {second}";

    /// <summary>What the card says when a page could not be opened, and while a wrong answer keeps it shut.</summary>
    public string CouldNotOpenLine = "Sorry, this computer could not open that page.";
    public string WaitLine = "Not quite! Please try again in a few seconds.";

    /// <summary>The two numbers asked for, in the order to tap them; empty while closed.</summary>
    public int[] Asked = [];

    /// <summary>How many of <see cref="Asked"/> have been tapped.</summary>
    public int Step;

    /// <summary>The numbers on the buttons now, in button order.</summary>
    public int[] Offered = [];

    /// <summary>The card shows a line and no question.</summary>
    public bool Telling;

    /// <summary>The real time, in seconds of the run, until which a wrong answer keeps every check shut
    /// (<see cref="GameRun.CheckShutUntil"/>).</summary>
    double ShutUntil { get => GameRun.Of(Engine).CheckShutUntil; set => GameRun.Of(Engine).CheckShutUntil = value; }

    Action? onRight;
    string typed = "";
    int tapped = -1;
    readonly List<bool> hidden = new();

    public bool IsOpen => Panel != null && Panel.ActiveSelf;

    /// <summary>Real seconds left before the question may be asked again after a wrong answer.</summary>
    public double ShutFor => Math.Max(0, ShutUntil - Time.RealSeconds);

    protected override void Start()
    {
        if (!IsOpen) return;
        Panel!.SetActive(false);
    }

    /// <summary>Asks the question with fresh numbers; <paramref name="whenRight"/> runs only after the
    /// right answer. Asked again while it shows, the new question replaces the old. Shortly after a wrong
    /// answer the card only says to wait, and nothing goes on.</summary>
    public void Ask(Action whenRight)
    {
        if (Answers.Count < 2)
        {
            Log("grown-up check: it has fewer than two number buttons, so nothing goes on");
            return;
        }
        if (ShutFor > 0)
        {
            Log($"grown-up check: shut for {Math.Ceiling(ShutFor)} more seconds after a wrong answer");
            Tell(WaitLine);
            return;
        }
        var chance = GameRun.Of(Engine).Chance;
        int lo = Math.Min(Lowest, Highest), hi = Math.Max(Lowest, Highest);
        int count = Math.Min(Answers.Count, hi - lo + 1);
        var numbers = new List<int>();
        while (numbers.Count < count)
        {
            int n = chance.Next(lo, hi + 1);
            if (!numbers.Contains(n)) numbers.Add(n);
        }
        Offered = numbers.ToArray();
        int first = chance.Next(Offered.Length);
        int second = (first + 1 + chance.Next(Offered.Length - 1)) % Offered.Length;
        Asked = [Offered[first], Offered[second]];
        for (int i = 0; i < Answers.Count; i++)
        {
            bool used = i < Offered.Length;
            Answers[i].GameObject.SetActive(used);
            if (used) Answers[i].Value = Offered[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        Question!.Value = QuestionText(QuestionLine, Engine.Language, Asked[0], Asked[1]);
        Show(whenRight);
        Log($"grown-up check: asked for {Asked[0]} then {Asked[1]}");
    }

    /// <summary>The question asking for two numbers in a language, in words.</summary>
    public static string QuestionText(string line, string language, int first, int second) =>
        line.Replace(First, NumberWords.Of(first, language), StringComparison.Ordinal)
            .Replace(Second, NumberWords.Of(second, language), StringComparison.Ordinal);

    /// <summary>Shows the card with one line for the grown-up and only its close button.</summary>
    public void Tell(string line)
    {
        if (Panel == null || Question == null) return;
        Offered = [];
        Asked = [];
        foreach (var a in Answers) a.GameObject.SetActive(false);
        Question.Value = line;
        Show(null);
        Telling = true;
        Log($"grown-up check: told \"{line}\"");
    }

    /// <summary>Tells the grown-up that the page they asked for could not be opened, unless this check has
    /// gone with its scene.</summary>
    public void TellCouldNotOpen()
    {
        if (IsLive) Tell(CouldNotOpenLine);
    }

    void Show(Action? whenRight)
    {
        onRight = whenRight;
        Telling = false;
        typed = "";
        Step = 0;
        Mark(-1);
        if (!IsOpen)
        {
            hidden.Clear();
            foreach (var o in HideWhileOpen)
            {
                hidden.Add(o.ActiveSelf);
                o.SetActive(false);
            }
            Panel!.SetActive(true);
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
        if (!IsOpen || Telling || index < 0 || index >= Offered.Length || index == tapped || Step >= Asked.Length) return;
        typed = "";
        if (Offered[index] != Asked[Step])
        {
            Log($"grown-up check: {Offered[index]} is not {Asked[Step]}; shut for {WrongAnswerPause} seconds");
            ShutUntil = Time.RealSeconds + WrongAnswerPause;
            Finish();
            return;
        }
        Step++;
        if (Step < Asked.Length)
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
        Asked = [];
        Step = 0;
        Telling = false;
        Mark(-1);
        Panel!.SetActive(false);
        for (int i = 0; i < HideWhileOpen.Count && i < hidden.Count; i++)
            if (hidden[i]) HideWhileOpen[i].SetActive(true);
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
        if (Telling) return;
        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            if (!p.KeyPressed(k)) continue;
            typed += (char)('0' + (k - Key.Digit0));
            int match = Array.FindIndex(Offered, n => n.ToString(System.Globalization.CultureInfo.InvariantCulture) == typed);
            if (match >= 0)
            {
                Choose(match);
                if (!IsOpen) return;
                continue;
            }
            // a number typed out that none of the buttons shows counts as a wrong answer
            if (!Offered.Any(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture).StartsWith(typed, StringComparison.Ordinal)))
            {
                Log($"grown-up check: {typed} is not {Asked[Step]}; shut for {WrongAnswerPause} seconds");
                ShutUntil = Time.RealSeconds + WrongAnswerPause;
                Finish();
                return;
            }
        }
    }

    /// <summary>Shows which number was tapped first (-1: none).</summary>
    void Mark(int index)
    {
        tapped = index;
        for (int i = 0; i < Answers.Count; i++)
            if (Answers[i].GameObject.Get<Image>() is { } image) image.Tint = i == index ? TappedTint : Rgba.White;
    }

    public void WriteDump(Utf8JsonWriter json)
    {
        json.WriteBoolean("open", IsOpen);
        json.WriteBoolean("telling", Telling);
        json.WriteStartArray("asked");
        foreach (var n in Asked) json.WriteNumberValue(n);
        json.WriteEndArray();
        json.WriteNumber("step", Step);
        json.WriteStartArray("offered");
        foreach (var n in Offered) json.WriteNumberValue(n);
        json.WriteEndArray();
    }
}

/// <summary>Whole numbers from 0 to 99 written out in words as a grown-up reads them in each language of the
/// game's string tables: 73 is "seventy-three", "dreiundsiebzig", "soixante-treize", "семьдесят три". Each is
/// the plain count form (the one said when counting, not bent to a noun); a language without its own words
/// here is written in English.</summary>
public static class NumberWords
{
    public static string Of(int n, string language = "en")
    {
        if (n < 0 || n > 99) throw new ArgumentOutOfRangeException(nameof(n), n, "only 0 to 99 are written out");
        var code = language.Split('-')[0].ToLowerInvariant();
        return code switch
        {
            "de" => German(n),
            "fr" => French(n),
            "es" => Spanish(n),
            "it" => Italian(n),
            "pt" => Portuguese(n),
            "nl" => Dutch(n),
            "sv" => Swedish(n),
            "tr" => Turkish(n),
            "pl" => Spaced(n, Polish, PolishTens),
            "ru" => Spaced(n, Russian, RussianTens),
            "uk" => Spaced(n, Ukrainian, UkrainianTens),
            _ => English(n),
        };
    }

    static readonly string[] EnglishSmall =
    [
        "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten",
        "eleven", "twelve", "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen",
    ];
    static readonly string[] EnglishTens = ["", "", "twenty", "thirty", "forty", "fifty", "sixty", "seventy", "eighty", "ninety"];

    static string English(int n) =>
        n < 20 ? EnglishSmall[n] : n % 10 == 0 ? EnglishTens[n / 10] : EnglishTens[n / 10] + "-" + EnglishSmall[n % 10];

    static readonly string[] GermanSmall =
    [
        "null", "eins", "zwei", "drei", "vier", "fünf", "sechs", "sieben", "acht", "neun", "zehn",
        "elf", "zwölf", "dreizehn", "vierzehn", "fünfzehn", "sechzehn", "siebzehn", "achtzehn", "neunzehn",
    ];
    static readonly string[] GermanTens = ["", "", "zwanzig", "dreißig", "vierzig", "fünfzig", "sechzig", "siebzig", "achtzig", "neunzig"];

    // the unit comes first, joined by "und"; one is "ein" inside a word: einundzwanzig, zweiundfünfzig
    static string German(int n) =>
        n < 20 ? GermanSmall[n]
        : n % 10 == 0 ? GermanTens[n / 10]
        : (n % 10 == 1 ? "ein" : GermanSmall[n % 10]) + "und" + GermanTens[n / 10];

    static readonly string[] FrenchSmall =
    [
        "zéro", "un", "deux", "trois", "quatre", "cinq", "six", "sept", "huit", "neuf", "dix",
        "onze", "douze", "treize", "quatorze", "quinze", "seize", "dix-sept", "dix-huit", "dix-neuf",
    ];
    static readonly string[] FrenchTens = ["", "", "vingt", "trente", "quarante", "cinquante", "soixante"];

    // 70 to 79 count on from soixante (soixante-dix, soixante et onze), 80 to 99 from quatre-vingt, which
    // takes its s only alone (quatre-vingts) and never "et" (quatre-vingt-un)
    static string French(int n)
    {
        if (n < 20) return FrenchSmall[n];
        if (n >= 80) return n == 80 ? "quatre-vingts" : "quatre-vingt-" + FrenchSmall[n - 80];
        int tens = n < 70 ? n / 10 : 6, rest = n - tens * 10;
        if (rest == 0) return FrenchTens[tens];
        return FrenchTens[tens] + (rest is 1 or 11 ? " et " : "-") + FrenchSmall[rest];
    }

    static readonly string[] SpanishSmall =
    [
        "cero", "uno", "dos", "tres", "cuatro", "cinco", "seis", "siete", "ocho", "nueve", "diez",
        "once", "doce", "trece", "catorce", "quince", "dieciséis", "diecisiete", "dieciocho", "diecinueve",
        "veinte", "veintiuno", "veintidós", "veintitrés", "veinticuatro", "veinticinco", "veintiséis",
        "veintisiete", "veintiocho", "veintinueve",
    ];
    static readonly string[] SpanishTens = ["", "", "", "treinta", "cuarenta", "cincuenta", "sesenta", "setenta", "ochenta", "noventa"];

    static string Spanish(int n) =>
        n < 30 ? SpanishSmall[n] : n % 10 == 0 ? SpanishTens[n / 10] : SpanishTens[n / 10] + " y " + SpanishSmall[n % 10];

    static readonly string[] ItalianSmall =
    [
        "zero", "uno", "due", "tre", "quattro", "cinque", "sei", "sette", "otto", "nove", "dieci",
        "undici", "dodici", "tredici", "quattordici", "quindici", "sedici", "diciassette", "diciotto", "diciannove",
    ];
    static readonly string[] ItalianTens = ["", "", "venti", "trenta", "quaranta", "cinquanta", "sessanta", "settanta", "ottanta", "novanta"];

    // one word; the tens lose their last vowel before uno and otto (ventuno, trentotto), and a closing tre
    // takes its accent (ventitré)
    static string Italian(int n)
    {
        if (n < 20) return ItalianSmall[n];
        var tens = ItalianTens[n / 10];
        return (n % 10) switch
        {
            0 => tens,
            1 or 8 => tens[..^1] + ItalianSmall[n % 10],
            3 => tens + "tré",
            _ => tens + ItalianSmall[n % 10],
        };
    }

    static readonly string[] PortugueseSmall =
    [
        "zero", "um", "dois", "três", "quatro", "cinco", "seis", "sete", "oito", "nove", "dez",
        "onze", "doze", "treze", "quatorze", "quinze", "dezesseis", "dezessete", "dezoito", "dezenove",
    ];
    static readonly string[] PortugueseTens = ["", "", "vinte", "trinta", "quarenta", "cinquenta", "sessenta", "setenta", "oitenta", "noventa"];

    static string Portuguese(int n) =>
        n < 20 ? PortugueseSmall[n] : n % 10 == 0 ? PortugueseTens[n / 10] : PortugueseTens[n / 10] + " e " + PortugueseSmall[n % 10];

    static readonly string[] DutchSmall =
    [
        "nul", "één", "twee", "drie", "vier", "vijf", "zes", "zeven", "acht", "negen", "tien",
        "elf", "twaalf", "dertien", "veertien", "vijftien", "zestien", "zeventien", "achttien", "negentien",
    ];
    static readonly string[] DutchTens = ["", "", "twintig", "dertig", "veertig", "vijftig", "zestig", "zeventig", "tachtig", "negentig"];

    // the unit first, joined by "en" in one word; after a unit ending in e the join is "ën"
    // (tweeënvijftig, drieënveertig); one is "een" inside a word (eenentwintig)
    static string Dutch(int n)
    {
        if (n < 20) return DutchSmall[n];
        if (n % 10 == 0) return DutchTens[n / 10];
        var unit = n % 10 == 1 ? "een" : DutchSmall[n % 10];
        return unit + (unit.EndsWith('e') ? "ën" : "en") + DutchTens[n / 10];
    }

    static readonly string[] SwedishSmall =
    [
        "noll", "ett", "två", "tre", "fyra", "fem", "sex", "sju", "åtta", "nio", "tio",
        "elva", "tolv", "tretton", "fjorton", "femton", "sexton", "sjutton", "arton", "nitton",
    ];
    static readonly string[] SwedishTens = ["", "", "tjugo", "trettio", "fyrtio", "femtio", "sextio", "sjuttio", "åttio", "nittio"];

    static string Swedish(int n) =>
        n < 20 ? SwedishSmall[n] : SwedishTens[n / 10] + (n % 10 == 0 ? "" : SwedishSmall[n % 10]);

    static readonly string[] TurkishUnits = ["sıfır", "bir", "iki", "üç", "dört", "beş", "altı", "yedi", "sekiz", "dokuz"];
    static readonly string[] TurkishTens = ["", "on", "yirmi", "otuz", "kırk", "elli", "altmış", "yetmiş", "seksen", "doksan"];

    // tens and unit side by side as two words, with nothing between them: on bir, elli iki
    static string Turkish(int n) =>
        n < 10 ? TurkishUnits[n] : n % 10 == 0 ? TurkishTens[n / 10] : TurkishTens[n / 10] + " " + TurkishUnits[n % 10];

    static readonly string[] Polish =
    [
        "zero", "jeden", "dwa", "trzy", "cztery", "pięć", "sześć", "siedem", "osiem", "dziewięć", "dziesięć",
        "jedenaście", "dwanaście", "trzynaście", "czternaście", "piętnaście", "szesnaście", "siedemnaście",
        "osiemnaście", "dziewiętnaście",
    ];
    static readonly string[] PolishTens =
        ["", "", "dwadzieścia", "trzydzieści", "czterdzieści", "pięćdziesiąt", "sześćdziesiąt", "siedemdziesiąt", "osiemdziesiąt", "dziewięćdziesiąt"];

    static readonly string[] Russian =
    [
        "ноль", "один", "два", "три", "четыре", "пять", "шесть", "семь", "восемь", "девять", "десять",
        "одиннадцать", "двенадцать", "тринадцать", "четырнадцать", "пятнадцать", "шестнадцать", "семнадцать",
        "восемнадцать", "девятнадцать",
    ];
    static readonly string[] RussianTens =
        ["", "", "двадцать", "тридцать", "сорок", "пятьдесят", "шестьдесят", "семьдесят", "восемьдесят", "девяносто"];

    static readonly string[] Ukrainian =
    [
        "нуль", "один", "два", "три", "чотири", "п’ять", "шість", "сім", "вісім", "дев’ять", "десять",
        "одинадцять", "дванадцять", "тринадцять", "чотирнадцять", "п’ятнадцять", "шістнадцять", "сімнадцять",
        "вісімнадцять", "дев’ятнадцять",
    ];
    static readonly string[] UkrainianTens =
        ["", "", "двадцять", "тридцять", "сорок", "п’ятдесят", "шістдесят", "сімдесят", "вісімдесят", "дев’яносто"];

    // the count forms, tens and unit as two words: pięćdziesiąt dwa, пятьдесят два
    static string Spaced(int n, string[] small, string[] tens) =>
        n < 20 ? small[n] : n % 10 == 0 ? tens[n / 10] : tens[n / 10] + " " + small[n % 10];
}
