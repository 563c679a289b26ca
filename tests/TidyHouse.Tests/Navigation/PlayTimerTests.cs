using TidyHouse.Desktop;
using TidyHouse.Game;
using static TidyHouse.Tests.AutoPlay.AutoPlayTests;

namespace TidyHouse.Tests.Navigation;

public class PlayTimerTests
{
    static readonly DateOnly Day = new(2027, 1, 2);
    const int Today = 20270102, Yesterday = 20270101;
    const int Minute = PlayTimer.FramesPerMinute;

    /// <summary>A store holding these keys, as an earlier run would have left them.</summary>
    static Store StoreWith(TempFolder folder, Dictionary<string, int> keys)
    {
        File.WriteAllText(folder.File(Store.FileName), "{" + string.Join(",", keys.Select(kv => $"\"{kv.Key}\": {kv.Value}")) + "}");
        return new Store(folder.Path);
    }

    static Dictionary<string, int> Keys(int minutes, int day, int playedSeconds, int extraSeconds = 0) => new()
    {
        [PlayTimer.MinutesKey] = minutes,
        [PlayTimer.DayKey] = day,
        [PlayTimer.PlayedKey] = playedSeconds,
        [PlayTimer.ExtraKey] = extraSeconds,
    };

    public static TheoryData<string, Dictionary<string, int>, bool, long> Stores => new()
    {
        // name, keys, time up at the start, frames left
        { "a store from before the timer: off", new() { [PersistentKeys.LevelPassed] = 2 }, false, 0 },
        { "ten minutes, all played today", Keys(10, Today, 600), true, 0 },
        { "ten minutes, all played yesterday: afresh", Keys(10, Yesterday, 600, 600), false, 10 * Minute },
        { "twenty minutes, a quarter played", Keys(20, Today, 300), false, 15 * Minute },
        { "ten minutes and ten more given today", Keys(10, Today, 900, 600), false, 5 * Minute },
        { "a minutes value below off: off", Keys(-5, Today, 900), false, 0 },
        { "a minutes value above an hour: an hour", Keys(999, Today, 3000), false, 10 * Minute },
        { "a count below nothing: nothing played", Keys(10, Today, -70), false, 10 * Minute },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_stored_timer_reads_as_the_time_left_today(string name, Dictionary<string, int> keys, bool up, long left)
    {
        using var folder = new TempFolder();
        var timer = new PlayTimer(StoreWith(folder, keys), () => Day);
        Assert.True((up, left) == (timer.IsUp, timer.LeftFrames), name);
    }

    [Fact]
    public void Played_time_survives_a_restart_a_new_day_starts_afresh_and_more_time_counts_from_now()
    {
        using var folder = new TempFolder();
        var day = Day;
        var store = StoreWith(folder, new() { [PlayTimer.MinutesKey] = 10 });
        var timer = new PlayTimer(store, () => day);
        for (int i = 0; i < 4 * Minute + 30; i++) timer.Tick();

        // a restart keeps what was saved (every 10 s of play): the half second since is lost, no more
        var again = new PlayTimer(new Store(folder.Path), () => day);
        Assert.Equal(4 * Minute, again.PlayedFrames);

        for (int i = 0; i < 6 * Minute + 90; i++) again.Tick();
        Assert.True(again.IsUp);
        again.GiveMore(PlayTimer.MoreMinutes);
        Assert.Equal((false, 10L * Minute), (again.IsUp, again.LeftFrames));
        var third = new PlayTimer(new Store(folder.Path), () => day);
        Assert.InRange(third.LeftFrames, 10 * Minute - PlayTimer.SaveEvery, 10 * Minute);

        // midnight while playing: the count starts again, and what a grown-up gave yesterday is gone
        for (int i = 0; i < 11 * Minute; i++) third.Tick();
        Assert.True(third.IsUp);
        day = day.AddDays(1);
        third.Tick();
        Assert.Equal((false, 1L, 10L * Minute - 1), (third.IsUp, third.PlayedFrames, third.LeftFrames));
        var saved = new Store(folder.Path);
        Assert.Equal((20270103, 0), (saved.GetInt(PlayTimer.DayKey), saved.GetInt(PlayTimer.ExtraKey)));
    }

    [Fact]
    public void The_settings_line_goes_through_the_choices_and_says_the_minutes()
    {
        Assert.Equal([10, 20, 30, 45, 60, 0], PlayTimer.Choices.Select(PlayTimer.NextChoice));
        Assert.Equal(20, PlayTimer.NextChoice(15)); // a value written by hand goes on to the next choice

        // an hour a day, a quarter of it played: going round the choices passes 10, which is already
        // played, and the panel stays open for the grown-up all the same
        var keys = Keys(60, int.Parse(DateTime.Now.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture), 900);
        keys[PersistentKeys.Consent] = 1;
        using var rig = new MenuRig(store: keys);
        rig.Load(SceneCatalog.MainMenu);
        rig.Frames(5);
        rig.Tap("Canvas/SettingsButton");
        GrownUpReader.AnswerRight(rig.Engine, rig.Tap);
        Text Label() => rig.Object("Canvas/SettingsPanel/PlayTime/Label").Get<Text>()!;
        Assert.Equal("Play time a day: 60 minutes", Label().Value);
        var seen = new List<(int, string)>();
        for (int i = 0; i < PlayTimer.Choices.Count; i++)
        {
            rig.Tap("Canvas/SettingsPanel/PlayTime");
            seen.Add((rig.Store.GetInt(PlayTimer.MinutesKey), Label().Value));
        }
        Assert.Equal([(0, "Play time a day: no limit"), (10, "Play time a day: 10 minutes"), (20, "Play time a day: 20 minutes"),
            (30, "Play time a day: 30 minutes"), (45, "Play time a day: 45 minutes"), (60, "Play time a day: 60 minutes")], seen);
        Assert.True(rig.Active("Canvas/SettingsPanel"));

        // ten minutes chosen and the panel closed: the quarter of an hour is more, and the house sleeps
        rig.Tap("Canvas/SettingsPanel/PlayTime");
        rig.Tap("Canvas/SettingsPanel/PlayTime");
        rig.Frames(30);
        Assert.Equal(SceneCatalog.MainMenu, rig.Engine.Scenes.Current);
        rig.Tap("Canvas/SettingsPanel/Close");
        Assert.True(rig.StepUntilScene(SceneCatalog.SleepingHouse, 10));
    }

    /// <summary>The sleeping house with a timer that is spent: a child's taps and the back key change
    /// nothing; the grown-up's button asks the check, a wrong number keeps the house asleep, the right ones
    /// open the two choices, which the keys work too.</summary>
    [Fact]
    public void Only_a_grown_up_past_the_check_wakes_the_house_for_ten_minutes_or_ends_the_game()
    {
        using var rig = new MenuRig(store: Keys(10, int.Parse(DateTime.Now.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture), 600));
        rig.Load(SceneCatalog.SleepingHouse);
        rig.Frames(5);
        Assert.True(GameRun.Of(rig.Engine).Timer!.IsUp);

        // a child taps the house and the moon and presses the back key: nothing opens
        foreach (var path in new[] { "Night", "Moon" })
        {
            var p = rig.Object(path).Position;
            rig.Engine.Pointer.Press(rig.Engine.Camera.WorldToScreen(p));
            rig.Frames(1);
            rig.Engine.Pointer.Release();
            rig.Frames(1);
        }
        rig.BackKey();
        rig.Frames(2);
        Assert.Equal((false, false, SceneCatalog.SleepingHouse), (rig.Active("Canvas/WakePanel"), rig.Active("Canvas/GrownUpCheck"), rig.Engine.Scenes.Current));

        rig.Tap("Canvas/GrownUpButton");
        rig.Tap(GrownUpReader.Button(rig.Engine, right: false));
        Assert.False(rig.Active("Canvas/WakePanel"));
        rig.Frames(601); // a wrong answer keeps the check shut for 10 s

        rig.Tap("Canvas/GrownUpButton");
        GrownUpReader.AnswerRight(rig.Engine, rig.Tap);
        Assert.True(rig.Active("Canvas/WakePanel"));
        rig.BackKey(); // the back key closes the choices, and the house sleeps on
        rig.Frames(1);
        Assert.Equal((false, SceneCatalog.SleepingHouse), (rig.Active("Canvas/WakePanel"), rig.Engine.Scenes.Current));

        // the keys: right twice is "end the game", left once more is "ten more minutes"
        rig.Tap("Canvas/GrownUpButton");
        GrownUpReader.AnswerRight(rig.Engine, rig.Tap);
        rig.FocusOn("Canvas/WakePanel/End", Key.Right);
        rig.FocusOn("Canvas/WakePanel/MoreTime", Key.Left);
        rig.Key(Key.Space);
        Assert.Equal((false, 10L * Minute), (GameRun.Of(rig.Engine).Timer!.IsUp, GameRun.Of(rig.Engine).Timer!.LeftFrames));
        Assert.True(rig.StepUntilScene(SceneCatalog.Selection));
        Assert.False(rig.Services.Platform.QuitRequested);

        // the other choice ends the game, and the time stays spent
        rig.Restart();
        rig.Load(SceneCatalog.SleepingHouse);
        rig.Frames(5);
        rig.Tap("Canvas/GrownUpButton");
        GrownUpReader.AnswerRight(rig.Engine, rig.Tap);
        rig.Tap("Canvas/WakePanel/End");
        Assert.True(rig.Services.Platform.QuitRequested);
    }

    /// <summary>With a timer that has a few seconds left, frames count only while the window is not
    /// minimised, and not on the loading screen; the menu then goes to sleep at once (nothing is under way
    /// there), with the log saying so.</summary>
    [Fact]
    public void Time_counts_on_screen_only_and_the_menu_sleeps_when_it_is_up()
    {
        using var rig = new MenuRig(store: new Dictionary<string, int> { [PersistentKeys.Consent] = 1, [PlayTimer.MinutesKey] = 10 });
        var timer = GameRun.Of(rig.Engine).Timer!;
        for (int i = 0; i < 10 * Minute - 120; i++) timer.Tick();
        rig.Load(SceneCatalog.Loading);
        rig.Frames(30);
        Assert.Equal(10 * Minute - 120, timer.PlayedFrames);

        rig.Load(SceneCatalog.MainMenu);
        rig.Services.Platform.Minimised = true;
        rig.Frames(300);
        Assert.Equal(10 * Minute - 120, timer.PlayedFrames);
        rig.Services.Platform.Minimised = false;
        Assert.True(rig.StepUntilScene(SceneCatalog.SleepingHouse, 200));
        Assert.InRange(timer.PlayedFrames, 10 * Minute, 10 * Minute + 2);
        Assert.Contains(rig.Engine.Log.Recent, l => l.Contains("play timer: the house went to sleep in the main menu after 10 minutes of play today"));
    }

    /// <summary>The bed room's toys are out from its start, so when time runs out there with no one playing
    /// the house waits the one more minute for them, then sleeps, and the room waits as it was: after ten
    /// more minutes the room selection leads back into the same room, not a new one.</summary>
    [Fact]
    public void A_room_put_to_sleep_waits_as_it_was_for_the_ten_more_minutes()
    {
        using var rig = new MenuRig(store: new Dictionary<string, int> { [PersistentKeys.Consent] = 1, [PlayTimer.MinutesKey] = 10 });
        var timer = GameRun.Of(rig.Engine).Timer!;
        for (int i = 0; i < 10 * Minute - 60; i++) timer.Tick();
        var log = new StringWriter();
        rig.Engine.Log.Attach(log, withDebug: false);
        rig.Load(SceneCatalog.BedRoom);
        rig.Frames(5);
        var room = rig.Engine.Roots.First();
        Assert.False(rig.StepUntilScene(SceneCatalog.SleepingHouse, PlayTimerWatch.GraceFrames));
        Assert.True(rig.StepUntilScene(SceneCatalog.SleepingHouse, 120));
        Assert.Contains(SceneCatalog.BedRoom, rig.Engine.Scenes.Waiting);
        Assert.Contains("play timer: the house went to sleep in the bed room after 11 minutes", log.ToString());

        rig.Frames(5);
        rig.Tap("Canvas/GrownUpButton");
        GrownUpReader.AnswerRight(rig.Engine, rig.Tap);
        rig.Tap("Canvas/WakePanel/MoreTime");
        Assert.True(rig.StepUntilScene(SceneCatalog.Selection));
        LoadingScene.LoadScene(rig.Engine, SceneCatalog.BedRoomNumber);
        Assert.True(rig.StepUntilScene(SceneCatalog.BedRoom));
        Assert.True(rig.Engine.Scenes.CameBack);
        Assert.Contains(room, rig.Engine.Roots);
    }

    /// <summary>Two children with ten minutes a day: the cat has played five today, the fox chosen on the
    /// menu starts with the whole ten and plays nine of them; the cat's count stays as it was (under the keys
    /// a store has always had), the fox's goes under the fox's name, the minutes a day stay one setting for
    /// both, and the cat chosen again has five minutes left, not one.</summary>
    [Fact]
    public void Each_child_has_their_own_play_time_and_the_second_leaves_the_firsts_as_it_was()
    {
        int today = int.Parse(DateTime.Now.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture);
        var keys = Keys(10, today, 300);
        keys[PersistentKeys.Consent] = 1;
        keys["Profile2"] = 1;
        using var rig = new MenuRig(store: keys);
        rig.Load(SceneCatalog.MainMenu);
        rig.Frames(5);
        rig.Tap("Canvas/WhoIsPlaying/Fox");
        var timer = GameRun.Of(rig.Engine).Timer!;
        Assert.Equal(2, GameRun.Of(rig.Engine).Child);
        Assert.InRange(timer.PlayedFrames, 0, 5); // the frames since the tap, not the cat's five minutes

        for (int i = 0; i < 9 * Minute; i++) timer.Tick();
        var saved = new Store(rig.Services.Store.Folder);
        Assert.Equal((today, 300, 10, today, 540, false),
            (saved.GetInt(PlayTimer.DayKey), saved.GetInt(PlayTimer.PlayedKey), saved.GetInt(PlayTimer.MinutesKey),
             saved.GetInt("Profile2." + PlayTimer.DayKey), saved.GetInt("Profile2." + PlayTimer.PlayedKey), saved.HasKey("Profile2." + PlayTimer.MinutesKey)));

        rig.Tap("Canvas/Playing/Fox");
        rig.Tap("Canvas/WhoIsPlaying/Cat");
        Assert.Equal(1, GameRun.Of(rig.Engine).Child);
        Assert.InRange(timer.LeftFrames, 5 * Minute - 10, 5 * Minute);
        Assert.Equal(540, new Store(rig.Services.Store.Folder).GetInt("Profile2." + PlayTimer.PlayedKey));
    }

    /// <summary>The whole game played by the player with a ten-minute timer: the house goes to sleep after
    /// ten minutes of play (the loading screens not counted) and at most the rest of one task, and the run
    /// ends there with exit 0. The next start of the day goes
    /// straight to the sleeping house.</summary>
    [Fact]
    public void A_ten_minute_timer_puts_the_self_playing_game_to_sleep_and_the_next_start_of_the_day_too()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File(Store.FileName), $"{{\"{PlayTimer.MinutesKey}\": 10}}");
        var run = Play(GameScenes, SceneCatalog.MainMenu, data.Path);

        Assert.Equal((ExitCodes.Done, ""), (run.Code, run.Stderr));
        Assert.EndsWith("the day's play time is up and the house is asleep", run.Stdout.TrimEnd());
        Assert.Equal(SceneCatalog.SleepingHouse, run.Scene);
        var timer = run.Dump.GetProperty("sections").GetProperty(PlayTimer.DumpSection);
        Assert.Equal((10, 0.0), (timer.GetProperty("minutesADay").GetInt32(), timer.GetProperty("minutesLeft").GetDouble()));
        double played = timer.GetProperty("minutesPlayedToday").GetDouble();
        Assert.InRange(played, 10, 11);

        long FrameOf(string words) => long.Parse(run.Log.Single(l => l.Contains("play timer: ") && l.Contains(words)).Split(']')[0].TrimStart('[').Split(' ')[1]);
        long up = FrameOf("time is up"), asleep = FrameOf("the house went to sleep");
        Assert.InRange(asleep - up, 0, PlayTimerWatch.GraceFrames);
        Assert.True(up > 10 * Minute, "the loading screens are not play");

        // a second start of the same day: straight to sleep
        var second = Play(GameScenes, SceneCatalog.MainMenu, data.Path);
        Assert.Equal((ExitCodes.Done, SceneCatalog.SleepingHouse), (second.Code, second.Scene));
        Assert.True(second.Frame < 10, $"asleep only at frame {second.Frame}");
    }
}
