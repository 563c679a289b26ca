using System.Numerics;
using TidyHouse.Game;
using TidyHouse.Tests.Navigation;

namespace TidyHouse.Tests.Rooms;

/// <summary>The garden's flow on the real scene: its buttons, the ending that stores 5, the whole house after
/// it and the two end buttons. The garden is the last room: the game ends here.</summary>
public class GardenFlowTests
{
    const string Scene = SceneCatalog.Garden;

    static MenuRig Room(bool online = true, IReadOnlyDictionary<string, int>? store = null)
    {
        var rig = new MenuRig(online, store: store);
        rig.Load(Scene);
        rig.Frames(1);
        return rig;
    }

    /// <summary>Frames from the star button to the finale (3 s), and from the finale to the end buttons (5 s).</summary>
    const int EndingFrames = 3 * 60, FinaleFrames = 5 * 60;

    /// <summary>The ending played out: the end buttons are up.</summary>
    static void EndingPlayedOut(MenuRig rig) => rig.Frames(EndingFrames + FinaleFrames + 2);

    static bool Enabled(MenuRig rig, string path) => rig.Object(path).Get<Button>()!.Enabled;

    static readonly string[] ToolButtonPaths = ["Hud/BroomButton", "Hud/BrushButton", "Hud/CanButton", "Hud/SprayButton"];

    public static TheoryData<string, string[]> ToolButtons => new()
    {
        { "Hud/BroomButton", ["Garden/Tools/Broom"] },
        { "Hud/BrushButton", ["Garden/Tools/ScrubBrush"] },
        { "Hud/CanButton",   ["Garden/Tools/WateringCan"] },
        { "Hud/SprayButton", ["Garden/Tools/Spray", "Garden/Tools/Wiper"] },
    };

    [Theory]
    [MemberData(nameof(ToolButtons))]
    public void A_tool_button_shows_its_tools_once_and_stops_reacting(string button, string[] shows)
    {
        using var rig = Room();
        var b = rig.Object(button);
        b.SetActive(true);
        b.Get<Button>()!.Enabled = true;
        rig.Frames(2);
        Assert.All(shows, path => Assert.False(rig.Active(path)));

        rig.Tap(button);
        Assert.False(Enabled(rig, button));
        Assert.All(shows, path => Assert.True(rig.Active(path)));

        foreach (var path in shows) rig.Object(path).SetActive(false);
        rig.Tap(button);
        Assert.All(shows, path => Assert.False(rig.Active(path)));
    }

    [Fact]
    public void At_start_the_toys_wait_and_every_tool_button_is_asleep_the_broom_button_hidden_but_already_pulsing()
    {
        using var rig = Room();
        var broom = rig.Object("Hud/BroomButton");
        Assert.False(broom.ActiveSelf);
        Assert.Equal(new TweenArgs(X: 1.12f, Y: 1.12f, Time: 0.5f, Ease: EaseType.Linear, Loop: LoopType.PingPong),
            rig.Engine.Tweens.Running(broom, TweenKind.Scale)!.Args);
        Assert.Equal([false, false, false], new[] { "Hud/BrushButton", "Hud/CanButton", "Hud/SprayButton" }.Select(p => Enabled(rig, p)));
        Assert.False(rig.Active("Hud/DoneButton"));
        Assert.All(new[] { "Garden/Tools/Broom", "Garden/Tools/ScrubBrush", "Garden/Tools/WateringCan", "Garden/Tools/Spray", "Garden/Tools/Wiper" },
            path => Assert.False(rig.Active(path)));
    }

    /// <summary>The stored progress before the ending: the garden stores 5 as its ending begins, whatever came
    /// before, and a 5 already stored stays.</summary>
    [Theory]
    [InlineData(true, 0, 4)]  // online and never rated: the rating prompt could come, and must not
    [InlineData(false, 0, 4)] // offline
    [InlineData(true, 1, 5)]  // already rated, the garden played again
    public void The_star_button_ends_the_garden_stores_5_then_the_whole_house_then_the_end_buttons(bool online, int rated, int before)
    {
        using var rig = Room(online, new Dictionary<string, int> { [PersistentKeys.LevelPassed] = before, [PersistentKeys.IsWeRated] = rated });
        rig.Object("Hud/DoneButton").SetActive(true);
        rig.Frames(2);
        rig.Tap("Hud/DoneButton");

        Assert.False(Enabled(rig, "Hud/DoneButton"));
        // first the burst of stars every room ends with, over the clean garden, without the way home
        Assert.Equal(
            [false, true, false, false, false, false, false, false, false],
            new[] { "Hud/DoneButton", "Garden", "Hud/HomeButton", "Hud/BroomButton", "Hud/BrushButton", "Hud/CanButton",
                    "Hud/SprayButton", "Home", "Finale" }.Select(p => rig.Object(p).ActiveSelf));
        Assert.True(rig.Object("Ending").Get<ParticleEffect>()!.IsPlaying);
        Assert.Equal(5, rig.Store.GetInt(PersistentKeys.LevelPassed));

        // 3 s later the whole house sparkles with its tune; the end buttons wait for it to finish
        rig.Frames(EndingFrames - 5);
        Assert.False(rig.Object("Finale").ActiveSelf);
        rig.Frames(5);
        Assert.True(rig.Object("Finale").ActiveSelf);
        Assert.True(rig.Object("Finale").Get<AudioSource>()!.IsPlaying);
        rig.Frames(FinaleFrames - 5);
        Assert.False(rig.Object("Hud/HomeButton").ActiveSelf);
        rig.Frames(5);
        Assert.True(rig.Object("Hud/HomeButton").ActiveSelf);
        Assert.True(rig.Active("Hud/HomeButton/Replay"));

        // the garden stays: nothing more stored, no scene asked for, no rating prompt over the finale
        rig.Frames(600);
        Assert.Equal(Scene, rig.Engine.Scenes.Current);
        Assert.False(rig.Engine.Scenes.IsLoading);
        Assert.Equal(new Dictionary<string, int> { [PersistentKeys.LevelPassed] = 5, [PersistentKeys.IsWeRated] = rated }, rig.Store.All);
        Assert.False(rig.Active("Hud/RatePrompt"));
        Assert.Empty(rig.Opened);
    }

    [Theory]
    [InlineData("Hud/HomeButton", SceneCatalog.MainMenu)]
    [InlineData("Hud/HomeButton/Replay", SceneCatalog.Garden)]
    public void The_end_buttons_load_their_scene_straight_away_without_the_loading_screen(string button, string scene)
    {
        using var rig = Room();
        rig.Engine.Click("Hud/DoneButton");
        EndingPlayedOut(rig);
        int loads = rig.Engine.Scenes.Loads;

        rig.Tap(button);
        Assert.Equal(scene, rig.Engine.Scenes.Current);
        Assert.Equal(loads + 1, rig.Engine.Scenes.Loads);
        rig.Frames(120);
        Assert.Equal(scene, rig.Engine.Scenes.Current);
        Assert.DoesNotContain(rig.Engine.Log.Recent, l => l.Contains(SceneCatalog.Loading));
    }

    [Fact]
    public void Play_again_starts_the_garden_afresh()
    {
        using var rig = Room();
        var first = rig.Behaviour<HouseFinale>();
        rig.Engine.Click("Hud/SprayButton");
        rig.Engine.Click("Hud/DoneButton");
        EndingPlayedOut(rig);
        rig.Tap("Hud/HomeButton/Replay");
        rig.Frames(1);

        Assert.NotSame(first, rig.Behaviour<HouseFinale>());
        Assert.True(rig.Active("Garden"));
        Assert.False(rig.Active("Hud/HomeButton"));
        Assert.False(rig.Active("Garden/Tools/Spray"));
        Assert.True(rig.Active("Home"));
        Assert.Equal([true, false, false, false], ToolButtonPaths.Select(p => Enabled(rig, p)));
        Assert.Equal(new Vector3(1, 1, 1), rig.Object("Hud/SprayButton").LocalScale);
        Assert.NotNull(rig.Engine.Tweens.Running(rig.Object("Hud/BroomButton"), TweenKind.Scale));
    }
}
