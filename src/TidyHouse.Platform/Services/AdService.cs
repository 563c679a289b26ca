using System.Text.Json;

namespace TidyHouse.Platform.Services;

/// <summary>One call made to the ad service: its name, its place among all calls (from 1) and the frame
/// it was made in.</summary>
public readonly record struct AdCall(string Name, long Sequence, long Frame);

/// <summary>The game's own advertising, made entirely on this machine: a banner strip with a friendly tip
/// for the grown-ups, and a full-screen picture card (a sticker of a room, with a small tip line at its
/// foot) that closes itself after <see cref="CardFrames"/> frames or at any tap. Nothing is fetched,
/// nothing is for sale. The service only keeps state; the window draws the strip and the card. Turned off
/// (--no-ads), every call is recorded and does nothing else.</summary>
public sealed class AdService : IStateSection
{
    public const string ConsentKey = "ConsentSet";

    /// <summary>Frames (3 s) the picture card stays up when nobody taps it.</summary>
    public const int CardFrames = 180;

    /// <summary>The tips in English, shown in turn until a scene gives them in the run's language (<see cref="Tips"/>).</summary>
    public static IReadOnlyList<string> Cards { get; } = new[]
    {
        "Wash your hands with soap and warm water. Scrub, scrub, scrub while you sing a little song!",
        "When playtime is over, the toys like to go home to their box.",
        "Rubbish goes in the bin. The bin says thank you!",
        "Open a window for a little while and let the fresh air in.",
        "Dirty socks and shirts go in the laundry basket.",
        "A cloth and a grown-up make spills go away before they get sticky.",
        "Pull up your blanket and plump your pillow: a made bed is a happy bed.",
        "Busy helpers need a drink of water too.",
        "Grown-ups: a short tidy-up song turns clearing up into a game.",
        "Grown-ups: little jobs and a big thank-you help little helpers grow.",
    };

    readonly Store store;
    readonly Func<long> frame;
    readonly Action<string> log;
    readonly List<AdCall> history = new();
    int nextCard;
    IReadOnlyList<string> tips = Cards;

    /// <summary>The tips the banner and the picture card show in turn; an empty list brings back the English
    /// ones. Changing them keeps each one's place in the turn.</summary>
    public IReadOnlyList<string> Tips
    {
        get => tips;
        set => tips = value.Count > 0 ? value.ToArray() : Cards;
    }
    int nextBanner;
    bool warnedNotInitialized;

    /// <param name="store">Where the consent choice is read.</param>
    /// <param name="enabled">False with --no-ads: nothing ever shows.</param>
    /// <param name="frame">The current frame, for the call history (the engine passes its clock).</param>
    public AdService(Store store, bool enabled = true, Func<long>? frame = null, Action<string>? log = null)
    {
        this.store = store;
        Enabled = enabled;
        this.frame = frame ?? (() => 0);
        this.log = log ?? (_ => { });
    }

    public bool Enabled { get; }

    public bool Initialized { get; private set; }

    public bool BannerVisible { get; private set; }

    /// <summary>The tip on the banner strip while it shows.</summary>
    public string? BannerText { get; private set; }

    public bool InterstitialVisible { get; private set; }

    /// <summary>The tip on the full-screen card's foot while it shows.</summary>
    public string? CurrentCard { get; private set; }

    /// <summary>The sticker on the card while it shows (a picture path under the scenes folder), or null
    /// when the game named none.</summary>
    public string? CurrentCardPicture { get; private set; }

    /// <summary>The badge behind the sticker while the card shows, or null.</summary>
    public string? CurrentCardFrame { get; private set; }

    /// <summary>Frames the card has been up; 0 in the frame it came.</summary>
    public long CardAge => InterstitialVisible ? frame() - cardShownAt : 0;

    long cardShownAt;

    /// <summary>Whether the grown-up agreed to personalised ads. Nothing is personalised in an offline
    /// service; the value is only read so the game and the dump can show the choice.</summary>
    public bool PersonalisedAllowed => store.GetInt(ConsentKey) == 1;

    /// <summary>Every call made, in order, whether or not it had an effect.</summary>
    public IReadOnlyList<AdCall> History => history;

    public void Initialize()
    {
        Record(nameof(Initialize));
        if (Enabled) Initialized = true;
    }

    public void ShowBanner()
    {
        Record(nameof(ShowBanner));
        if (!Ready(nameof(ShowBanner)) || BannerVisible) return;
        BannerText = tips[nextBanner % tips.Count];
        nextBanner = (nextBanner + 1) % tips.Count;
        BannerVisible = true;
    }

    public void HideBanner()
    {
        Record(nameof(HideBanner));
        BannerVisible = false;
        BannerText = null;
    }

    /// <param name="picture">The sticker to show: the room just cleaned or the room ahead.</param>
    /// <param name="badge">The badge the sticker is stuck on.</param>
    public void ShowInterstitial(string? picture = null, string? badge = null)
    {
        Record(nameof(ShowInterstitial));
        if (!Ready(nameof(ShowInterstitial)) || InterstitialVisible) return;
        CurrentCard = tips[nextCard % tips.Count];
        CurrentCardPicture = picture;
        CurrentCardFrame = badge;
        nextCard = (nextCard + 1) % tips.Count;
        InterstitialVisible = true;
        cardShownAt = frame();
    }

    public void CloseInterstitial()
    {
        Record(nameof(CloseInterstitial));
        InterstitialVisible = false;
        CurrentCard = null;
        CurrentCardPicture = null;
        CurrentCardFrame = null;
    }

    /// <summary>Called once a frame: the card closes itself once it has been up for <see cref="CardFrames"/>.</summary>
    public void Tick()
    {
        if (CardAge >= CardFrames) CloseInterstitial();
    }

    public string SectionName => "ads";

    /// <summary>What shows, and the name of every call made.</summary>
    public void WriteSection(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteBoolean("enabled", Enabled);
        json.WriteBoolean("initialized", Initialized);
        json.WriteBoolean("bannerVisible", BannerVisible);
        json.WriteBoolean("interstitialVisible", InterstitialVisible);
        if (CurrentCardPicture != null) json.WriteString("cardPicture", CurrentCardPicture);
        json.WriteStartArray("calls");
        foreach (var call in History) json.WriteStringValue(call.Name);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    void Record(string name) => history.Add(new AdCall(name, history.Count + 1, frame()));

    bool Ready(string call)
    {
        if (!Enabled) return false;
        if (Initialized) return true;
        if (!warnedNotInitialized) log($"ads: {call} before Initialize, nothing shown");
        warnedNotInitialized = true;
        return false;
    }
}
