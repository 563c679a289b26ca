using TidyHouse.Game;

namespace TidyHouse.Tests.Rooms;

/// <summary>The bed room's flow on the real scene: its buttons, the swap to the dressing table and
/// back, and the ending.</summary>
public class BedRoomFlowTests
{
    /// <summary>Makes a button available as the task before it would: shown, its click on and pulsing.</summary>
    static void HandOff(BedRoomRig rig, string button)
    {
        var o = rig.Object(button);
        o.SetActive(true);
        o.Get<Button>()!.Enabled = true;
        rig.Engine.Tweens.Scale(o, x: 0.7f, y: 0.7f, seconds: 0.5f, ease: EaseType.Linear, loop: LoopType.PingPong);
    }

    static void Ready(BedRoomRig rig)
    {
        rig.Load();
        rig.Step();
    }

    public static TheoryData<string, float, string[]> ToolButtons => new()
    {
        { "Hud/SprayButton", 0.6f, ["MainGame/Tools/Spray", "MainGame/Tools/Sponge"] },
        { "Hud/WebButton", 0.6f, ["MainGame/Tools/Duster"] },
        { "Hud/MopButton", 0.6f, ["MainGame/Tools/Mop"] },
        { "Hud/SprayMiniButton", 0.5f, ["dressingGame/Tools/MirrorSpray", "dressingGame/Tools/MirrorSponge"] },
        { "Hud/WebMiniButton", 0.5f, ["dressingGame/Tools/WebPuff"] },
    };

    [Theory]
    [MemberData(nameof(ToolButtons))]
    public void A_tool_button_shows_its_tools_once_and_settles_at_its_pressed_scale(string button, float pressed, string[] tools)
    {
        using var rig = new BedRoomRig();
        Ready(rig);
        if (button.Contains("Mini")) rig.Object("dressingGame").SetActive(true);
        HandOff(rig, button);
        rig.Step(10);
        foreach (var tool in tools) Assert.False(rig.Object(tool).ActiveSelf);

        rig.Tap(button);
        foreach (var tool in tools) Assert.True(rig.Object(tool).ActiveSelf);
        Assert.False(rig.Enabled(button));

        // the press replaces the hand-off's pulse: the button eases to its pressed scale and stays there
        rig.Seconds(1.5f);
        var scale = rig.Object(button).LocalScale;
        Assert.Equal(pressed, scale.X, 0.002f);
        Assert.Equal(pressed, scale.Y, 0.002f);
        rig.Seconds(0.5f);
        Assert.Equal(scale, rig.Object(button).LocalScale);

        // the tools finish and go; a second press does not bring them back
        foreach (var tool in tools) rig.Object(tool).SetActive(false);
        rig.Tap(button);
        rig.Step(5);
        foreach (var tool in tools) Assert.False(rig.Object(tool).ActiveSelf);
    }

    [Fact]
    public void The_dressing_button_does_nothing_until_the_floor_is_clean_then_swaps_the_room_for_the_dressing_table()
    {
        using var rig = new BedRoomRig();
        Ready(rig);
        rig.Tap("Hud/DressingButton");
        Assert.True(rig.Object("MainGame").ActiveSelf);
        Assert.False(rig.Object("dressingGame").ActiveSelf);

        // the mop's hand-off: the button's click on, its glow shown
        rig.Object("Hud/DressingButton").Get<Button>()!.Enabled = true;
        rig.Object("Hud/DressingHint").SetActive(true);
        rig.Tap("Hud/DressingButton");

        Assert.False(rig.Object("Hud/DressingButton").Get<Button>()!.Enabled);
        Assert.False(rig.Object("Hud/DressingButton").ActiveSelf);
        Assert.All(new[] { "Hud/DressingHint", "MainGame/DressingTable/Messy", "MainGame", "MainGame/DressingTable/Dust",
                           "Hud/SprayButton", "Hud/WebButton", "Hud/MopButton", "Hud/Toolbar" }.Select(rig.Object),
            o => Assert.False(o!.ActiveSelf));
        Assert.All(new[] { "MainGame/DressingTable/Tidy", "dressingGame", "Hud/SprayMiniButton", "Hud/WebMiniButton" }.Select(rig.Object),
            o => Assert.True(o!.ActiveSelf));
        // the close-up starts with its litter: no button of it takes a press yet
        Assert.False(rig.Enabled("Hud/SprayMiniButton"));
        Assert.False(rig.Enabled("Hud/WebMiniButton"));
        Assert.False(rig.Object("Hud/BackButton").ActiveSelf);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(3, 3)]   // the kitchen was passed: replaying the bed room keeps it
    [InlineData(-2, 2)]  // below the range reads as nothing passed
    public void The_back_button_ends_the_room_with_nothing_of_the_tools_left_and_3_s_later_stores_its_progress_and_asks_for_the_selection(int before, int after)
    {
        using var rig = new BedRoomRig();
        rig.Engine.Store.SetInt(PersistentKeys.LevelPassed, before);
        GameRun.Of(rig.Engine).SceneNumber = 0;
        Ready(rig);
        rig.Object("Hud/DressingButton").Get<Button>()!.Enabled = true;
        rig.Tap("Hud/DressingButton");
        rig.Object("Hud/BackButton").SetActive(true); // the last thing put back on the table shows it
        rig.Step();

        rig.Tap("Hud/BackButton");
        Assert.False(rig.Object("Hud/BackButton").ActiveSelf);
        Assert.False(rig.Object("Hud/BackButton").Get<Button>()!.Enabled);
        Assert.True(rig.Object("MainGame").ActiveSelf);
        Assert.False(rig.Object("dressingGame").ActiveSelf);
        Assert.All(new[] { "Hud/SprayMiniButton", "Hud/WebMiniButton", "Hud/DressingToolbar" }.Select(rig.Object),
            o => Assert.False(o!.ActiveInHierarchy));
        Assert.True(rig.Object("Ending").ActiveSelf);
        Assert.True(rig.Object("Ending").Get<ParticleEffect>()!.IsPlaying);
        // nothing of the tools is left about, and the way home is gone for the ending
        Assert.All(new[] { "Hud/DressingButton", "Hud/DressingHint", "Hud/Toolbar", "Home" }.Select(rig.Object),
            o => Assert.False(o!.ActiveInHierarchy, o.Path));

        // the ending runs 3 s (180 frames) from the click
        rig.Step(180 - 1);
        Assert.Equal(before, rig.Engine.Store.GetInt(PersistentKeys.LevelPassed));
        Assert.False(rig.Engine.Scenes.IsLoading);
        rig.Step();
        Assert.Equal(after, rig.Engine.Store.GetInt(PersistentKeys.LevelPassed));
        Assert.Equal(SceneCatalog.SelectionNumber, GameRun.Of(rig.Engine).SceneNumber);
        Assert.True(rig.Engine.Scenes.IsLoading);
        rig.Step();
        Assert.Equal(SceneCatalog.Loading, rig.Engine.Scenes.Current);
    }

    [Fact]
    public void The_ending_waits_for_game_time()
    {
        using var rig = new BedRoomRig();
        Ready(rig);
        rig.Object("Hud/BackButton").SetActive(true);
        rig.Step();
        rig.Tap("Hud/BackButton");
        rig.Engine.Time.TimeScale = 0;
        rig.Seconds(10);
        Assert.False(rig.Engine.Scenes.IsLoading);
        Assert.Equal(0, rig.Engine.Store.GetInt(PersistentKeys.LevelPassed));
        rig.Engine.Time.TimeScale = 1;
        rig.Seconds(3);
        Assert.Equal(2, rig.Engine.Store.GetInt(PersistentKeys.LevelPassed));
    }
}
