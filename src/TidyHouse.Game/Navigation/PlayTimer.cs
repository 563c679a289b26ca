using System.Globalization;
using System.Text.Json;

namespace TidyHouse.Game.Navigation;

/// <summary>The grown-ups' play timer: how many minutes a day the child may play (off, 10, 20, 30, 45 or
/// 60), how long they have played today and how much is left. Played time is counted in frames by the
/// scenes that count (<see cref="PlayTimerWatch"/>) and kept in the store, so that quitting and starting
/// again gives no time back; it starts afresh on the next local day. Every key the timer keeps is written
/// here and nowhere else. A store from before the timer has none of them, which means "off". The minutes a
/// day are the grown-up's and shared; the day, the seconds played and the extra seconds are each child's own
/// (<see cref="Profiles.KeyOf(string, int)"/>), so the first child's keep these names and a second child's are
/// "Profile2.PlayTimerDay" and so on.</summary>
public sealed class PlayTimer
{
    /// <summary>Minutes of play a day; 0 (or never written) is off.</summary>
    public const string MinutesKey = "PlayTimerMinutes";

    /// <summary>The local day the played time belongs to, as yyyymmdd.</summary>
    public const string DayKey = "PlayTimerDay";

    /// <summary>Whole seconds played on that day.</summary>
    public const string PlayedKey = "PlayTimerPlayedSeconds";

    /// <summary>Seconds a grown-up gave on top of the minutes on that day ("10 more minutes").</summary>
    public const string ExtraKey = "PlayTimerExtraSeconds";

    public static IReadOnlyList<string> Keys { get; } = [MinutesKey, DayKey, PlayedKey, ExtraKey];

    /// <summary>The choices of the settings panel, in the order a tap goes through them.</summary>
    public static IReadOnlyList<int> Choices { get; } = [0, 10, 20, 30, 45, 60];

    /// <summary>What the grown-up's button on the sleeping house gives.</summary>
    public const int MoreMinutes = 10;

    public const int FramesPerSecond = 60;
    public const int FramesPerMinute = 60 * FramesPerSecond;

    /// <summary>Played time goes to the store every 10 s of play (and when the house goes to sleep), so a
    /// quit loses at most that much of the count.</summary>
    public const int SaveEvery = 10 * FramesPerSecond;

    /// <summary>The name of the dump section.</summary>
    public const string DumpSection = "playTimer";

    readonly Store store;
    readonly Func<DateOnly> today;
    readonly Func<int> child;
    int day;
    long played;
    int unsaved;

    /// <param name="today">The local date now; the game gives <see cref="LocalToday"/>.</param>
    /// <param name="child">The child playing now (<see cref="GameRun.Child"/>); the first when null.</param>
    public PlayTimer(Store store, Func<DateOnly> today, Func<int>? child = null)
    {
        this.store = store;
        this.today = today;
        this.child = child ?? (() => 1);
        Read();
    }

    // the keys of the child playing now
    string Day => Profiles.KeyOf(DayKey, child());
    string Played => Profiles.KeyOf(PlayedKey, child());
    string Extra => Profiles.KeyOf(ExtraKey, child());

    /// <summary>Reads today's count of the child playing now from the store; what had not been saved yet is
    /// dropped, so the caller saves first when it belongs to someone (<see cref="Profiles.Choose"/>).</summary>
    public void Read()
    {
        day = DayNumber(today());
        unsaved = 0;
        // a count from another day, or none, is no count: today starts afresh
        played = store.GetInt(Day) == day ? Math.Max(0, store.GetInt(Played)) * (long)FramesPerSecond : 0;
    }

    public static DateOnly LocalToday() => DateOnly.FromDateTime(DateTime.Now);

    static int DayNumber(DateOnly d) => d.Year * 10000 + d.Month * 100 + d.Day;

    /// <summary>Minutes a day as stored, read as the nearest sound value: 0 or less is off, more than an
    /// hour is an hour.</summary>
    public int Minutes => Math.Clamp(store.GetInt(MinutesKey), 0, Choices[^1]);

    public bool On => Minutes > 0;

    /// <summary>Frames played today.</summary>
    public long PlayedFrames => played;

    long ExtraFrames => store.GetInt(Day) == day ? Math.Max(0, store.GetInt(Extra)) * (long)FramesPerSecond : 0;

    /// <summary>Frames of play allowed today: the minutes and what a grown-up gave on top.</summary>
    public long AllowedFrames => Minutes * (long)FramesPerMinute + ExtraFrames;

    /// <summary>Frames of play left today; 0 once time is up (and while the timer is off).</summary>
    public long LeftFrames => On ? Math.Max(0, AllowedFrames - played) : 0;

    /// <summary>The timer is on and today's time is played.</summary>
    public bool IsUp => On && played >= AllowedFrames;

    /// <summary>The next choice after the one stored (after 60, off again); a value that is not a choice
    /// goes on to the next choice above it.</summary>
    public static int NextChoice(int minutes)
    {
        foreach (var c in Choices)
            if (c > minutes) return c;
        return Choices[0];
    }

    /// <summary>Stores the minutes a day (the settings panel).</summary>
    public void SetMinutes(int minutes) => store.SetInt(MinutesKey, Math.Clamp(minutes, 0, Choices[^1]));

    /// <summary>One frame of play: counted, and saved every <see cref="SaveEvery"/> frames. A new local day
    /// starts the count afresh.</summary>
    public void Tick()
    {
        NewDay();
        played++;
        if (++unsaved >= SaveEvery) Save();
    }

    /// <summary>A grown-up gives <paramref name="minutes"/> more, counted from now.</summary>
    public void GiveMore(int minutes)
    {
        NewDay();
        // counted from the last whole second played, so the store holds exactly what is given
        long seconds = played / FramesPerSecond;
        played = seconds * FramesPerSecond;
        long extra = Math.Max(0, seconds + minutes * 60L - Minutes * 60L);
        store.SetInts((Day, day), (Played, (int)Math.Min(int.MaxValue, seconds)), (Extra, (int)Math.Min(int.MaxValue, extra)));
        unsaved = 0;
    }

    /// <summary>Writes today's count to the store (the day and the seconds together).</summary>
    public void Save()
    {
        unsaved = 0;
        if (!On && !store.HasKey(Day)) return; // a timer never used leaves the store as it was
        var pairs = new List<(string, int)> { (Day, day), (Played, (int)Math.Min(int.MaxValue, played / FramesPerSecond)) };
        if (store.GetInt(Day) != day) pairs.Add((Extra, 0));
        store.SetInts(pairs.ToArray());
    }

    void NewDay()
    {
        int now = DayNumber(today());
        if (now == day) return;
        day = now;
        played = 0;
        unsaved = 0;
        Save();
    }

    /// <summary>Minutes in words for the log and the dump: one decimal.</summary>
    public static double InMinutes(long frames) => Math.Round(frames / (double)FramesPerMinute, 1);

    public void WriteDump(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteNumber("minutesADay", Minutes);
        json.WriteNumber("minutesPlayedToday", InMinutes(played));
        json.WriteNumber("minutesLeft", InMinutes(LeftFrames));
        json.WriteBoolean("timeIsUp", IsUp);
        json.WriteString("day", day.ToString(CultureInfo.InvariantCulture));
        json.WriteEndObject();
    }
}

/// <summary>Counts play for the timer while its scene is on screen (the menu, the selection and the rooms
/// carry one; the loading screen and the sleeping house do not) and the window is not minimised. Once time
/// is up it lets the task under way finish, or waits at most <see cref="GraceFrames"/> more, then puts the
/// house to sleep: a room is left waiting as it is, as its home button leaves it, and the sleeping house
/// comes on. It never cuts in while a scene is changing, during a room's ending (the next scene sleeps
/// instead) or while a grown-up has the settings or the grown-up check open, and waits for the finger to
/// come up unless the extra minute is over.</summary>
public sealed class PlayTimerWatch : Behaviour
{
    /// <summary>At most one more minute after time is up for the task under way.</summary>
    public const int GraceFrames = PlayTimer.FramesPerMinute;

    /// <summary>The frame in which time was found up; -1 while there is time.</summary>
    public long UpAt = -1;

    /// <summary>The tasks under way when time was up: the tools and things out and not done yet.</summary>
    readonly List<DragTool> underWay = new();
    bool asleep;

    protected override void Update()
    {
        if (asleep || GameRun.Of(Engine).Timer is not { On: true } timer) return;
        if (Engine.Services is { Platform.Minimised: true }) return;
        timer.Tick();
        if (!timer.IsUp)
        {
            UpAt = -1;
            return;
        }
        if (UpAt < 0)
        {
            UpAt = Time.Frame;
            underWay.Clear();
            foreach (var b in Engine.Behaviours)
                if (b is DragTool { IsLive: true, Enabled: true, Stopped: false } tool && tool.GameObject.ActiveInHierarchy) underWay.Add(tool);
            Log($"play timer: {PlayTimer.InMinutes(timer.PlayedFrames)} minutes played today, time is up; " +
                (underWay.Count > 0 ? "the task under way finishes first" : "nothing under way"));
        }
        if (ReadyToSleep()) GoToSleep(timer);
    }

    bool ReadyToSleep()
    {
        if (Engine.Scenes.IsLoading) return false;
        bool room = SceneCatalog.RoomOrder.Contains(Engine.Scenes.Current);
        // a room whose way home has gone is in its ending: it stores its progress and moves on by itself
        if (room && !Engine.Behaviours.Any(b => b is RoomHome { IsLive: true })) return false;
        // a grown-up at the settings (trying the choices on the way to the one they want) is not cut off
        if (Engine.Behaviours.Any(b => b is SettingsPanel { IsLive: true, IsOpen: true } or GrownUpCheck { IsLive: true, IsOpen: true })) return false;
        bool graceOver = Time.Frame - UpAt >= GraceFrames;
        if (graceOver) return true;
        if (Pointer.IsDown) return false;
        return underWay.Count == 0 || underWay.Any(t => t.Stopped || !t.IsLive || !t.GameObject.ActiveInHierarchy);
    }

    string Where() => Engine.Scenes.Current switch
    {
        SceneCatalog.MainMenu => "the main menu",
        SceneCatalog.Selection => "the room selection",
        _ => "the " + RoomRun.Named(Engine),
    };

    void GoToSleep(PlayTimer timer)
    {
        asleep = true;
        timer.Save();
        Log($"play timer: the house went to sleep in {Where()} after {PlayTimer.InMinutes(timer.PlayedFrames)} minutes of play today");
        if (Engine.Behaviours.Any(b => b is RoomHome { IsLive: true })) Engine.Scenes.KeepWhenLeft();
        Engine.Scenes.Load(SceneCatalog.SleepingHouse);
    }
}
