using System.Numerics;
using TidyHouse.Game;
using TidyHouse.Tests.Navigation;

namespace TidyHouse.Tests.Rooms;

/// <summary>The rooms played with keys alone: no pointer event comes from outside, only keys.</summary>
public class KeysOnlyTests
{
    /// <summary>A fresh install and a child who only ever presses Enter, a little under a second apart:
    /// the privacy notice, play, the drawing room in the selection, every task of the room, and back to the
    /// selection with the room stored as finished, never by the way home.</summary>
    [Fact]
    public void Pressing_only_enter_goes_from_the_privacy_notice_through_the_drawing_room_to_the_selection()
    {
        using var rig = new MenuRig(online: null);
        var e = rig.Engine;
        var loaded = new List<string>();
        e.Scenes.Loaded += loaded.Add;
        e.Scenes.LoadNow(SceneCatalog.MainMenu);
        int presses = 0;
        while (loaded.Count(s => s == SceneCatalog.Selection) < 2 && e.Time.Frame < 20000)
        {
            e.Frames(44);
            e.Pointer.PressKey(Key.Enter);
            presses++;
            e.Step();
        }

        Assert.Equal([SceneCatalog.MainMenu, SceneCatalog.Loading, SceneCatalog.Selection, SceneCatalog.Loading, "DrawingScene", SceneCatalog.Loading, SceneCatalog.Selection], loaded);
        Assert.Equal(1, e.Store.GetInt(PersistentKeys.LevelPassed));
        Assert.DoesNotContain(e.Log.Recent, l => l.Contains("home to the room selection") || l.Contains("error"));
        Assert.InRange(presses, 50, 250);
    }

    /// <summary>The rating prompt in the selection, then the grown-up check that a key took a child to: Enter
    /// alone closes the check and says "later" to the prompt, opening nothing and rating nothing, and the
    /// ring never leaves the prompt while it shows.</summary>
    [Fact]
    public void Pressing_only_enter_leaves_the_grown_ups_prompts_by_their_way_back()
    {
        using var rig = new MenuRig(store: new Dictionary<string, int> { [PersistentKeys.Consent] = 1, [PersistentKeys.LevelPassed] = 1 });
        GameRun.Of(rig.Engine).RateCount = 1; // this visit is a counted one
        rig.Load(SceneCatalog.Selection);
        rig.Behaviour<RateUsPrompt>().RateUsLink = "https://tidyhouse.example/rate";
        rig.Frames(120);
        Assert.True(rig.Active("Canvas/RatePrompt"));

        rig.FocusOn("Canvas/RatePrompt/Rate", Key.Left, within: "Canvas/RatePrompt");
        rig.Key(Key.Enter); // a child's key on "rate": the check
        Assert.True(rig.Active("Canvas/GrownUpCheck"));
        for (int i = 0; i < 2; i++)
        {
            rig.Frames(40);
            rig.Key(Key.Enter);
        }
        Assert.Equal((false, false), (rig.Active("Canvas/GrownUpCheck"), rig.Active("Canvas/RatePrompt")));
        Assert.Empty(rig.Opened);
        Assert.Equal((0, 1f), (rig.Store.GetInt(PersistentKeys.IsWeRated), rig.Engine.Time.TimeScale));
    }

    /// <summary>The wall roller and its first spot of grime, once under a finger that takes the roller and
    /// holds it still on the spot, once by keys: Tab to the roller, Enter to pick it up (the ring then goes
    /// to its first spot), Enter to take it there, where it goes round in a small circle. The spot fades by
    /// the same steps, one every frame from its first touch to clean, and then the ring is on the next spot.</summary>
    [Fact]
    public void A_spot_scrubbed_by_enter_fades_over_the_same_drag_steps_as_under_a_held_finger()
    {
        var held = Fades(byKeys: false);
        var keys = Fades(byKeys: true);
        Assert.Equal(40, held.Count); // a spot at full alpha loses 0.025 a step
        Assert.Equal(held.Count, keys.Count);
        foreach (var frames in new[] { held, keys })
            Assert.All(frames.Zip(frames.Skip(1)), pair => Assert.Equal(pair.First + 1, pair.Second));
    }

    /// <summary>The frames in which the first spot of grime lost alpha.</summary>
    static List<long> Fades(bool byKeys)
    {
        using var rig = new MenuRig(online: null, store: new Dictionary<string, int> { [PersistentKeys.Consent] = 1 });
        var e = rig.Engine;
        e.Scenes.LoadNow("DrawingScene");
        e.Frames(30);
        var roller = rig.Object("Room/Tools/Roller");
        roller.SetActive(true);
        e.Frames(5);
        var spot = rig.Object("Room/Walls/Grime1");
        var fades = new List<long>();
        float alpha = spot.Sprite!.Color.A;
        void Step()
        {
            e.Step();
            if (spot.Sprite!.Color.A < alpha) fades.Add(e.Time.Frame);
            alpha = spot.Sprite!.Color.A;
        }

        if (byKeys)
        {
            for (int i = 0; i < 30 && !(e.Focus.Shown && e.Focus.Current == roller); i++) rig.Key(Key.Tab);
            Assert.Equal(roller, e.Focus.Current);
            rig.Key(Key.Enter);
            Assert.Equal(roller, e.Carried);
            Assert.Equal(spot, e.Focus.Current); // the roller's own first spot, before the others
            e.Pointer.PressKey(Key.Enter);
            for (int i = 0; i < 600 && spot.Collider != null; i++) Step();
            e.Frames(2);
            Assert.Equal((roller, "Room/Walls/Grime2"), (e.Carried, e.Focus.Current?.Path));
        }
        else
        {
            var box = roller.Collider!.WorldBox.Center;
            e.Pointer.Press(e.Camera.WorldToScreen(box));
            e.Step();
            var centre = spot.Collider!.WorldBox.Center;
            var offset = roller.Collider!.WorldBox.Center - roller.Position;
            e.Pointer.Move(e.Camera.WorldToScreen(new Vector3(centre.X - offset.X, centre.Y - offset.Y, 0)));
            for (int i = 0; i < 600 && spot.Collider != null; i++) Step();
            e.Pointer.Release();
            e.Step();
        }
        Assert.Null(spot.Collider);
        return fades;
    }
}
