using System.Numerics;
using TidyHouse.Game;
using TidyHouse.Tests.Navigation;

namespace TidyHouse.Tests.Rooms;

/// <summary>The wash room's flow on the real scene: its buttons, the way into the toilet close-up and
/// back out to the ending, which leads on to the garden through the selection.</summary>
public class WashRoomFlowTests
{
    const string Scene = SceneCatalog.WashRoom;

    static MenuRig Room(bool online = true, IReadOnlyDictionary<string, int>? store = null)
    {
        var rig = new MenuRig(online, store: store);
        rig.Load(Scene);
        rig.Frames(1);
        return rig;
    }

    /// <summary>Frames from the back button to the loading screen (3 s).</summary>
    const int EndingFrames = 3 * 60;

    static bool Enabled(MenuRig rig, string path) => rig.Object(path).Get<Button>()!.Enabled;

    [Fact]
    public void At_start_the_camera_takes_the_layout_shape_and_the_close_ups_first_button_waits_with_its_pulse()
    {
        using var rig = Room();
        Assert.Equal(ViewRatio.Ratio, rig.Engine.Camera.Aspect);

        var green = rig.Object("Hud/GreenSprayButton");
        var pulse = rig.Engine.Tweens.Running(green, TweenKind.Scale);
        Assert.NotNull(pulse);
        Assert.Equal(new TweenArgs(X: 1.12f, Y: 1.12f, Time: 0.5f, Ease: EaseType.Linear, Loop: LoopType.PingPong), pulse!.Args);
        Assert.False(green.ActiveInHierarchy);

        // hidden, it pulses all the same: a quarter of a second after the start it is half-way up
        rig.Frames(14);
        Assert.False(green.ActiveInHierarchy);
        Assert.Equal(1.06f, green.LocalScale.X, 2);
        rig.Frames(15);
        Assert.Equal(1.12f, green.LocalScale.X, 2);
        rig.Frames(30);
        Assert.Equal(1f, green.LocalScale.X, 2);
    }

    public static TheoryData<string, string[], bool> ToolButtons => new()
    {
        // button (and the operation its click calls)          shows                                                                   in the close-up
        { "Hud/SprayButton",       /* sprayspongueButton */ ["MainGame/Tools/Spray", "MainGame/Tools/Sponge"],                         false },
        { "Hud/WebButton",         /* webButton */          ["MainGame/Tools/Duster"],                                                 false },
        { "Hud/MopButton",         /* mopButton */          ["MainGame/Tools/Mop"],                                                    false },
        { "Hud/GreenSprayButton",  /* greenSprayButton */   ["MiniFlushGame/Tools/GreenSpray", "MiniFlushGame/Tools/ToiletSponge"],    true },
        { "Hud/BlueSprayButton",   /* blueSprayButton */    ["MiniFlushGame/Tools/GermDock/GermCleaner"],                              true },
        { "Hud/WaterButton",       /* waterButton */        ["MiniFlushGame/Tools/Shower"],                                            true },
    };

    [Theory]
    [MemberData(nameof(ToolButtons))]
    public void A_tool_button_eases_to_its_pressed_scale_over_its_pulse_stops_reacting_and_shows_its_tools(
        string button, string[] shows, bool closeUp)
    {
        using var rig = Room();
        if (closeUp) rig.Engine.Click("Hud/FlushButton");
        var b = rig.Object(button);
        // the button as a finished tool hands it over: enabled and pulsing
        b.Get<Button>()!.Enabled = true;
        rig.Engine.Tweens.Scale(b, x: 0.6f, y: 0.6f, seconds: 0.5f, ease: EaseType.Linear, loop: LoopType.PingPong);
        rig.Frames(10);
        Assert.All(shows, path => Assert.False(rig.Active(path)));

        rig.Tap(button);
        Assert.False(Enabled(rig, button));
        Assert.All(shows, path => Assert.True(rig.Active(path)));
        var feedback = rig.Engine.Tweens.Running(b, TweenKind.Scale)!;
        Assert.Equal(new TweenArgs(X: 1.02f, Y: 1.02f), feedback.Args); // the tween defaults: 1 s, ease-out exponential, once

        rig.Frames(70);
        Assert.Equal(new Vector3(1.02f, 1.02f, 1), b.LocalScale);
        Assert.Null(rig.Engine.Tweens.Running(b, TweenKind.Scale));

        // a second press does nothing: hiding the tools again shows that nothing brings them back
        foreach (var path in shows) rig.Object(path).SetActive(false);
        rig.Tap(button);
        Assert.All(shows, path => Assert.False(rig.Active(path)));
    }

    [Fact]
    public void The_toilet_button_swaps_the_bathroom_for_the_close_up_and_goes_itself()
    {
        using var rig = Room();
        rig.Object("Hud/FlushButton").Get<Button>()!.Enabled = true;
        rig.Object("Hud/FlushHint").SetActive(true);
        rig.Tap("Hud/FlushButton");

        Assert.False(Enabled(rig, "Hud/FlushButton"));
        Assert.Equal(
            [false, false, true, true, false, false, false, false, false, true, true, true, true],
            new[] { "Hud/FlushButton", "Hud/FlushHint", "MainGame/Toilet/Neat", "MiniFlushGame", "MainGame", "Hud/SprayButton",
                    "Hud/WebButton", "Hud/MopButton", "Hud/Toolbar", "Hud/GreenSprayButton", "Hud/BlueSprayButton", "Hud/WaterButton",
                    "Hud/Toolbar1" }.Select(p => rig.Object(p).ActiveSelf));
        // only the first close-up button reacts; the others wait for their hand-offs
        Assert.Equal([true, false, false], new[] { "Hud/GreenSprayButton", "Hud/BlueSprayButton", "Hud/WaterButton" }.Select(p => Enabled(rig, p)));
    }

    /// <summary>The stored progress before the ending, and after it: the wash room stores 4 and unlocks the
    /// garden, and never lowers a progress that the garden has already stored.</summary>
    [Theory]
    [InlineData(3, 4)]
    [InlineData(5, 5)]
    public void The_back_button_ends_the_room_on_the_clean_bathroom_and_three_seconds_later_stores_4_and_goes_to_the_selection(int before, int after)
    {
        using var rig = Room(store: new Dictionary<string, int> { [PersistentKeys.LevelPassed] = before });
        rig.Engine.Click("Hud/FlushButton");
        rig.Object("Hud/BackButton").SetActive(true);
        rig.Frames(2);
        rig.Tap("Hud/BackButton");

        Assert.False(Enabled(rig, "Hud/BackButton"));
        // the burst of stars every room ends with, over the clean bathroom, without the way home or the strips
        Assert.Equal(
            [false, false, true, false, false, false, false, false, false],
            new[] { "Hud/BackButton", "MiniFlushGame", "MainGame", "Hud/GreenSprayButton", "Hud/BlueSprayButton",
                    "Hud/WaterButton", "Hud/Toolbar", "Hud/Toolbar1", "Home" }.Select(p => rig.Object(p).ActiveSelf));
        Assert.True(rig.Object("Ending").Get<ParticleEffect>()!.IsPlaying);

        rig.Frames(EndingFrames - 2);
        Assert.Equal(before, rig.Store.GetInt(PersistentKeys.LevelPassed));
        Assert.False(rig.Engine.Scenes.IsLoading);
        rig.Frames(3);
        Assert.Equal(after, rig.Store.GetInt(PersistentKeys.LevelPassed));
        Assert.Equal(SceneCatalog.SelectionNumber, GameRun.Of(rig.Engine).SceneNumber);
        Assert.Contains("scene requested for the next frame: LoadingScene", rig.Engine.Log.Recent);
    }
}
