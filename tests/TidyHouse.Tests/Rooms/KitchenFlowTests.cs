/*
 * Runs the kitchen's button operations one at a time on a fresh KitchenRig and checks what each
 * leaves on screen, which buttons can be pressed and what the run and the store hold. Each test
 * first sets by hand the state in which the room reaches that operation, calls Do with its name,
 * and then moves time on with Frames, so no test needs another to have run. Sixty frames make a
 * second. The timed tests stop one frame before a change is due and then step one more, which pins
 * the change to its exact frame.
 */
using System.Numerics;
using TidyHouse.Game;

namespace TidyHouse.Tests.Rooms;

/// <summary>
/// Object and operation names here are keys into the rig's dictionaries, odd spelling and letter
/// case included; a name the rig doesn't have throws at the lookup.
/// </summary>
public class KitchenFlowTests
{
    /// <summary>
    /// Dropping empty entries makes a blank cell in the table mean no names; a plain split would
    /// give one empty name, and the rig's lookup would throw.
    /// </summary>
    static string[] Words(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Each button operation from the state in which the kitchen reaches it: what it brings on screen
    /// (in this order), what it takes off, and which buttons it puts to sleep or wakes.</summary>
    public static TheoryData<string, string, string, string, string, string, string, string> Operations => new()
    {
        // operation, shown before, hidden before, awake before | shown (in order), hidden, asleep after, awake after
        { "sprayBtn", "", "", "sprayANdSpongueBtn",
          "spray spnogue", "", "sprayANdSpongueBtn", "" },
        { "mopButton", "", "", "MopBtn",
          "mop", "", "MopBtn", "" },
        { "MainGameToSink", "SinkIndicator StoveBtn", "", "sinkBtn",
          "SinkGame onBtn OffBtn", "sinkBtn mainGame SinkIndicator StoveBtn sprayANdSpongueBtn MopBtn grid", "sinkBtn", "" },
        { "OnButton", "SinkGame onBtn OffBtn indicatorOn", "mainGame sinkBtn grid sprayANdSpongueBtn MopBtn", "onBtn",
          "WaterParticle", "indicatorOn", "onBtn", "" },
        { "OffButton", "SinkGame onBtn OffBtn WaterParticle IndicatorOff", "mainGame sinkBtn grid sprayANdSpongueBtn MopBtn", "OffBtn",
          "", "IndicatorOff WaterParticle", "OffBtn", "" },
        { "backToMainFromMiniSink", "SinkGame onBtn OffBtn SinkToMainBtn", "mainGame sinkBtn grid sprayANdSpongueBtn MopBtn", "SinkToMainBtn",
          "sinkBtn stoveIndicator StoveBtn mainGame", "onBtn OffBtn SinkGame SinkToMainBtn", "SinkToMainBtn", "StoveBtn" },
        { "mainToStove", "StoveBtn stoveIndicator onBtn OffBtn", "grid sprayANdSpongueBtn MopBtn", "StoveBtn",
          "MiniStove", "stoveIndicator sinkBtn onBtn OffBtn mainGame StoveBtn", "StoveBtn", "" },
        { "StoveToMain", "MiniStove StoveToMainBtn", "mainGame sinkBtn grid sprayANdSpongueBtn MopBtn", "StoveToMainBtn",
          "mainGame", "MiniStove StoveToMainBtn homeButton", "StoveToMainBtn", "" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_button_operation_shows_hides_and_switches_buttons_in_its_order(string operation,
        string showBefore, string hideBefore, string wakeBefore, string shown, string hidden, string asleep, string awake)
    {
        using var rig = new KitchenRig();
        foreach (var o in Words(showBefore)) rig[o].SetActive(true);
        foreach (var o in Words(hideBefore)) rig[o].SetActive(false);
        foreach (var b in Words(wakeBefore)) rig.Button(b).Enabled = true;
        // Showing objects during the set-up is recorded too, so the list is emptied to leave only
        // what the operation brings on.
        rig.Shown.Clear();
        // Active and Awake are lazy queries over the live objects. Without a copy taken here they
        // would be read after the operation and compare the new state with itself.
        var activeBefore = rig.Active.ToHashSet();
        var awakeBefore = rig.Awake.ToHashSet();

        rig.Do(operation);

        Assert.Equal(Words(shown), rig.Shown);
        // The state before, less what was hidden, plus what was shown, must be the whole state
        // after, so a change the row doesn't list fails as well. Sorting is needed because sets
        // have no order.
        var expectedActive = activeBefore.Except(Words(hidden)).Union(Words(shown)).Order();
        Assert.Equal(expectedActive, rig.Active.Order());
        // For backToMainFromMiniSink, SinkToMainBtn alone is awake before; taking it away and
        // adding StoveBtn leaves StoveBtn alone.
        var expectedAwake = awakeBefore.Except(Words(asleep)).Union(Words(awake)).Order();
        Assert.Equal(expectedAwake, rig.Awake.Order());
    }

    [Theory]
    [InlineData("sprayBtn", "sprayANdSpongueBtn")]
    [InlineData("mopButton", "MopBtn")]
    public void A_pressed_tool_button_stops_pulsing_and_eases_to_half_size(string operation, string button)
    {
        using var rig = new KitchenRig();
        var o = rig[button];
        rig.Button(button).Enabled = true;
        rig.Engine.Tweens.Scale(o, x: 0.6f, y: 0.6f, seconds: 0.5f, ease: EaseType.Linear, loop: LoopType.PingPong);
        // Forty frames go past the first half-second leg of the pulse, so the press lands while
        // the loop is on its way back.
        rig.Frames(40);

        rig.Do(operation);
        rig.Frames(30);
        Assert.InRange(o.LocalScale.X, 0.5f, 0.52f); // ease-out exponential: nearly there half-way
        rig.Frames(30);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), o.LocalScale);
        // The pulse aims at 0.6, not 0.5, so a loop still running after the press would move the
        // button off its pressed size.
        rig.Frames(120);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), o.LocalScale);
    }

    [Fact]
    public void The_running_tap_melts_the_foam_for_four_and_a_half_seconds_then_wakes_the_off_button()
    {
        using var rig = new KitchenRig();
        var foam = rig["buubles"].Sprite!;
        var foam1 = rig["buubles1"].Sprite!;
        // A fainter, tinted second sprite reaches the floor at another step than the first: 0.4
        // gives 0.25, 0.1 and then 0 at step 3, while 1 gets to 0 at step 7. The steps after that
        // show that alpha stays at 0.
        foam1.Color = new Rgba(0.5f, 0.9f, 1, 0.4f);
        rig.Button("onBtn").Enabled = true;

        rig.Do("OnButton");
        Assert.True(rig["WaterParticle"].Get<ParticleEffect>()!.IsPlaying);
        for (int step = 1; step <= rig.Sink.FoamSteps; step++)
        {
            // white, 0.15 less at each step, at once and then every 0.3 s (18 frames), down to nothing
            Assert.Equal(MathF.Max(0, 1 - 0.15f * step), foam.Color.A, 4);
            Assert.Equal(MathF.Max(0, 0.4f - 0.15f * step), foam1.Color.A, 4);
            Assert.Equal((1f, 1f, 1f), (foam.Color.R, foam.Color.G, foam.Color.B));
            Assert.Equal((1f, 1f, 1f), (foam1.Color.R, foam1.Color.G, foam1.Color.B));
            // No wait follows the last step, so the loop ends exactly on it, and the frames below
            // are counted from there.
            if (step < rig.Sink.FoamSteps) rig.Frames(18);
        }
        // gone, and never below nothing: the next plate's foam grows from 0 in the same 41 rubs as the first
        Assert.Equal((0f, 0f), (foam.Color.A, foam1.Color.A));

        // The 15 steps have 14 gaps of 18 frames, 252 in all; 17 more make 269, and the next frame
        // is the 270th.
        rig.Frames(17); // 269 frames after the press
        Assert.False(rig.Button("OffBtn").Enabled);
        Assert.False(rig["IndicatorOff"].ActiveSelf);
        rig.Frames(1);  // 4.5 s
        Assert.True(rig.Button("OffBtn").Enabled);
        Assert.True(rig["IndicatorOff"].ActiveSelf);
        rig.Frames(60);
        Assert.Equal(0f, foam.Color.A);
    }

    /// <summary>The rack point of each plate and whether it lies flat on the upper shelf (its third child's look).</summary>
    public static TheoryData<int, float, float, bool> Plates => new()
    {
        { 1, 4.28f, 0.44f, true },
        { 2, 4.24f, 0.52f, true },
        { 3, 2.78f, -0.87f, false },
        { 4, 3.67f, -0.79f, false },
        { 5, 4.41f, -0.84f, false },
    };

    [Theory]
    [MemberData(nameof(Plates))]
    public void The_tap_off_puts_the_plate_it_counts_on_the_rack_and_wakes_the_next(int k, float x, float y, bool flat)
    {
        using var rig = new KitchenRig();
        // Turning the tap off counts the plate itself, so the count starts one short, and plate k
        // can be tested without rinsing those before it.
        GameRun.Of(rig.Engine).Room.RinsedPlates = k - 1;
        rig["OffBtn"].SetActive(true);
        rig.Button("OffBtn").Enabled = true;
        var plate = rig.Plate(k);
        var sink = plate.LocalPosition;
        var next = k < 5 ? rig.Plate(k + 1) : null;

        rig.Do("OffButton");
        Assert.Equal(k, GameRun.Of(rig.Engine).Room.RinsedPlates);

        // The plate rests in the sink for the first half second, with its own sprite and the
        // drawing order the rig gave it, although it is already counted.
        rig.Frames(29);
        Assert.Equal(sink, plate.LocalPosition);
        Assert.True(plate.Sprite!.Enabled);
        Assert.Equal(5 + k, plate.Sprite.SortingOrder);

        rig.Frames(1); // 0.5 s: on its way, in its travelling look
        Assert.NotEqual(sink, plate.LocalPosition);
        if (flat)
        {
            // A flat plate swaps its own sprite for its third child's, which the rig makes only
            // for plates 1 and 2.
            Assert.False(plate.Sprite.Enabled);
            Assert.True(plate.GetChild(2).Sprite!.Enabled);
        }
        else Assert.Equal(PlateRack.TravellingOrder, plate.Sprite.SortingOrder);
        // The fifth plate's count goes back to 0 as it sets off, not when it arrives.
        Assert.Equal(k == 5 ? 0 : k, GameRun.Of(rig.Engine).Room.RinsedPlates);

        rig.Frames(29);
        Assert.NotEqual(PlateRack.RackOrder, plate.Sprite.SortingOrder);
        // Both must still be off one frame before arrival, or the next plate could be picked up
        // too early.
        if (next != null) Assert.False(next.GetBehaviour(nameof(PlateDragging))!.Enabled || next.Collider!.Enabled);

        rig.Frames(1); // 1 s: on the rack, drawn low, and the next plate can be picked up
        Assert.Equal(new Vector3(x, y, 0), plate.LocalPosition);
        Assert.Equal(PlateRack.RackOrder, plate.Sprite.SortingOrder);
        if (next != null)
        {
            Assert.True(next.GetBehaviour(nameof(PlateDragging))!.Enabled);
            Assert.True(next.Collider!.Enabled);
            Assert.False(rig["SinkToMainBtn"].ActiveSelf);
        }
        else
        {
            Assert.True(rig["particle"].Get<ParticleEffect>()!.IsPlaying);
            Assert.True(rig["SinkToMainBtn"].ActiveSelf);
            Assert.Contains(PlateRack.AllPlatesLine, rig.Engine.Log.Recent);
            Assert.Equal(0, GameRun.Of(rig.Engine).Room.RinsedPlates); // a later visit starts from the first plate
        }
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 3)]
    [InlineData(4, 4)]   // every room passed already: progress only grows
    [InlineData(9, 9)]   // out of range reads as every room passed, and the store keeps what it holds
    public void Leaving_the_stove_celebrates_and_stores_the_kitchen_three_seconds_later(int storedBefore, int storedAfter)
    {
        using var rig = new KitchenRig();
        rig.Services.Store.SetInt(PersistentKeys.LevelPassed, storedBefore);
        rig["MiniStove"].SetActive(true);
        rig["StoveToMainBtn"].SetActive(true);
        rig.Button("StoveToMainBtn").Enabled = true;

        rig.Do("StoveToMain");
        Assert.True(rig["EndTask"].Get<ParticleEffect>()!.IsPlaying);

        // One frame short of three seconds, nothing is stored and no scene is asked for yet.
        rig.Frames(179);
        Assert.Equal(storedBefore, rig.Services.Store.GetInt(PersistentKeys.LevelPassed));
        Assert.False(rig.Engine.Scenes.IsLoading);

        rig.Frames(1);
        Assert.Equal(storedAfter, rig.Services.Store.GetInt(PersistentKeys.LevelPassed));
        Assert.True(rig.Engine.Scenes.IsLoading);
        // The scene asked for is the loading one; the number kept in the run is that of the
        // selection, which follows it.
        Assert.Equal(SceneCatalog.SelectionNumber, GameRun.Of(rig.Engine).SceneNumber);
        Assert.Contains("scene requested for the next frame: " + SceneCatalog.Loading, rig.Engine.Log.Recent);
    }
}
