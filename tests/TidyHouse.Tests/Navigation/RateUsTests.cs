using TidyHouse.Game;

namespace TidyHouse.Tests.Navigation;

public class RateUsTests
{
    const string Room = "RateRoom";

    /// <summary>Enters the counting scene <paramref name="visits"/> times; the visits on which the prompt came
    /// up. On a visit with the prompt, the rate button is pressed when <paramref name="rate"/>, else later.</summary>
    static List<int> Visit(MenuRig rig, int visits, bool rate)
    {
        var prompted = new List<int>();
        for (int visit = 1; visit <= visits; visit++)
        {
            rig.Load(Room);
            rig.Frames(40);
            if (!rig.Active("Prompt")) continue;
            prompted.Add(visit);
            var script = rig.Behaviour<RateUsPrompt>();
            if (rate)
            {
                script.RateButtonPressed();
                GrownUpReader.AnswerRight(rig.Engine, rig.Tap);
            }
            else script.WillRateUsLaterButton();
        }
        return prompted;
    }

    [Theory]
    [InlineData(true, false, new[] { 5, 9, 13 })]
    [InlineData(true, true, new[] { 5 })]        // rated: never again
    [InlineData(false, false, new int[0])]       // offline: not shown, but the count goes on
    public void The_counted_prompt_comes_on_the_5th_9th_and_13th_visit_until_the_game_is_rated(bool online, bool rate, int[] expected)
    {
        using var rig = new MenuRig(online, MenuRig.FixtureScenes());
        Assert.Equal(expected, Visit(rig, 13, rate));
        Assert.Equal(4, GameRun.Of(rig.Engine).RateCount); // counted down again from the 14th visit, to the 17th
        Assert.Equal(rate ? 1 : 0, rig.Store.GetInt(PersistentKeys.IsWeRated));
        Assert.Equal(1, rig.Engine.Time.TimeScale);

        // a later run counts afresh; a rated game is never asked again
        rig.Restart();
        Assert.Equal(rate || !online ? [] : [5], Visit(rig, 5, rate: false));
    }

    [Fact]
    public void The_dimmer_fades_in_then_the_prompt_stops_time_and_rate_opens_the_store_page_and_reports()
    {
        using var rig = new MenuRig();
        GameRun.Of(rig.Engine).RateCount = 1; // this visit is a counted one
        rig.Load(SceneCatalog.Selection);
        rig.Behaviour<RateUsPrompt>().RateUsLink = "market://details?id=com.tidyhouse.game"; // as a phone's scenes set it
        var dimmer = rig.Object("Canvas/RateDimmer").Get<Image>()!;

        // the scene uncovers itself first: a prompt that stopped the clock now would freeze the fader's veil over it
        rig.Frames(1);
        var fader = ScreenFader.LiveIn(rig.Engine)!;
        int uncovering = 1;
        for (; fader.Alpha > 0; uncovering++)
        {
            Assert.Equal((0f, 1f), (dimmer.Tint.A, rig.Engine.Time.TimeScale));
            rig.Frames(1);
        }
        Assert.InRange(uncovering, 70, 80); // 1.25 s
        rig.Frames(15);
        Assert.True(dimmer.CatchTouches);
        Assert.InRange(dimmer.Tint.A, 0.3f, 0.45f); // ease-out quadratic: 0.375 at half time
        Assert.False(rig.Active("Canvas/RatePrompt"));
        rig.Frames(15);
        Assert.Equal(0.5f, dimmer.Tint.A);
        Assert.True(rig.Active("Canvas/RatePrompt"));
        Assert.Equal(0, rig.Engine.Time.TimeScale);
        Assert.Equal(4, GameRun.Of(rig.Engine).RateCount);

        // the star asks the grown-ups first: closing the question or a wrong number opens nothing
        rig.Tap("Canvas/RatePrompt/Rate");
        rig.Tap("Canvas/GrownUpCheck/Close");
        rig.Tap("Canvas/RatePrompt/Rate");
        rig.Tap(GrownUpReader.Button(rig.Engine, right: false));
        Assert.Empty(rig.Opened);
        Assert.Equal(0, rig.Store.GetInt(PersistentKeys.IsWeRated));
        Assert.True(rig.Active("Canvas/RatePrompt"));
        Assert.Equal(0, rig.Engine.Time.TimeScale);
        rig.Frames(601); // the 10 s (of real time: the game's clock stands) a wrong answer keeps the question shut

        rig.Tap("Canvas/RatePrompt/Rate");
        GrownUpReader.AnswerRight(rig.Engine, rig.Tap);
        Assert.Equal(1, rig.Engine.Time.TimeScale);
        Assert.Equal(1, rig.Store.GetInt(PersistentKeys.IsWeRated));
        Assert.Equal(["market://details?id=com.tidyhouse.game"], rig.Opened);
        Assert.Equal(new Report("event", "GamePlay", "RateUs", "RateUs Button Clicked From PopUp"), rig.Reports().Last());
        // the prompt goes at once; the dimmer fades out after it and lets touches through again
        Assert.False(rig.Active("Canvas/RatePrompt"));
        Assert.False(dimmer.CatchTouches);
        Assert.True(dimmer.Tint.A > 0.4f);
        rig.Frames(30);
        Assert.Equal(0f, dimmer.Tint.A);
    }

    /// <summary>The link is the rating page's whole address, opened as it stands; with none (a desktop has no
    /// app store) the prompt never comes, so there is no rate button to press.</summary>
    [Theory]
    [InlineData("market://details?id=com.tidyhouse.game", true)]
    [InlineData("https://tidyhouse.example/rate", true)]
    [InlineData("", false)]
    [InlineData("  ", false)]
    public void Rate_opens_the_link_as_it_stands_and_without_a_link_no_prompt_comes(string link, bool prompts)
    {
        using var rig = new MenuRig(true, MenuRig.FixtureScenes());
        GameRun.Of(rig.Engine).RateCount = 1; // this visit is a counted one
        rig.Load(Room);
        var script = rig.Behaviour<RateUsPrompt>();
        script.RateUsLink = link;
        rig.Frames(40);

        Assert.Equal(prompts, rig.Active("Prompt"));
        Assert.Equal(prompts ? 0 : 1, rig.Engine.Time.TimeScale);
        if (!prompts) return;
        script.RateButtonPressed();
        GrownUpReader.AnswerRight(rig.Engine, rig.Tap);
        Assert.Equal([link], rig.Opened);
        Assert.Equal(1, rig.Store.GetInt(PersistentKeys.IsWeRated));
    }

    [Fact]
    public void Later_stores_nothing_and_the_back_key_counts_as_later_so_the_menu_is_reached_with_time_running()
    {
        using var rig = new MenuRig();
        GameRun.Of(rig.Engine).RateCount = 1;
        rig.Load(SceneCatalog.Selection);
        rig.Behaviour<RateUsPrompt>().RateUsLink = "https://tidyhouse.example/rate";
        rig.Frames(120);
        Assert.Equal(0, rig.Engine.Time.TimeScale);

        rig.BackKey();
        Assert.False(rig.Active("Canvas/RatePrompt"));
        Assert.Equal(1, rig.Engine.Time.TimeScale);
        Assert.Equal(0, rig.Store.GetInt(PersistentKeys.IsWeRated));
        Assert.Empty(rig.Opened);
        Assert.True(rig.Engine.Scenes.IsLoading);
        Assert.Equal(SceneCatalog.MainMenuNumber, GameRun.Of(rig.Engine).SceneNumber);
    }
}
