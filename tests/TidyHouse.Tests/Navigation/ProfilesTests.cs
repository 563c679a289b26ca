using System.Text.Json;
using TidyHouse.Desktop;
using TidyHouse.Game;
using TidyHouse.Tests.Rooms;

namespace TidyHouse.Tests.Navigation;

public class ProfilesTests
{
    static void Key(MenuRig rig, Key key) => rig.Key(key);

    static JsonElement Dumped(MenuRig rig)
    {
        using var buffer = new MemoryStream();
        StateDump.Write(rig.Engine, buffer);
        return JsonDocument.Parse(buffer.ToArray()).RootElement.GetProperty("sections").Clone();
    }

    static string[] Shown(MenuRig rig, string parent) =>
        rig.Object(parent).Children.Where(c => c.ActiveSelf && c.Get<Button>() != null).Select(c => c.Name).ToArray();

    [Fact]
    public void A_store_from_before_there_were_children_is_the_first_childs_and_the_menu_shows_nothing_new()
    {
        var before = new Dictionary<string, int>
        {
            [PersistentKeys.LevelPassed] = 2,
            [PersistentKeys.PreviousLevel] = 2,
            [PersistentKeys.Consent] = 1,
            [PersistentKeys.ConsentSet] = 1,
            [PersistentKeys.Analytics] = 1,
            [PersistentKeys.IsWeRated] = 0,
        };
        using var rig = new MenuRig(store: before);
        rig.Load(SceneCatalog.MainMenu);
        rig.Frames(90);
        Assert.False(rig.Active("Canvas/WhoIsPlaying"));
        Assert.Empty(Shown(rig, "Canvas/Playing"));
        var profiles = Dumped(rig).GetProperty(GameState.DumpSection).GetProperty(nameof(Profiles));
        Assert.Equal(1, profiles.GetProperty("playing").GetInt32());
        Assert.Equal([1], profiles.GetProperty("present").EnumerateArray().Select(p => p.GetInt32()));

        rig.Load(SceneCatalog.Selection);
        rig.Frames(5);
        Assert.Equal((2, 2), (GameRun.Of(rig.Engine).LevelPassed, GameRun.Of(rig.Engine).PreviousLevel));
        Assert.Equal(before, rig.Store.All); // not a key added or changed
    }

    /// <summary>A grown-up adds the fox by mouse and the owl by keys; removing the fox takes the check, then
    /// the "sure?" card (its cross keeps the fox), and clears every key the fox had of its own; the next start
    /// asks who is playing with the two left, centred; the owl's child picks by keys, has a rate count of
    /// their own, and is asked no more this run until their corner picture is tapped.</summary>
    [Fact]
    public void Children_are_added_and_removed_in_the_settings_and_chosen_on_the_menu_by_pointer_and_keys()
    {
        using var rig = new MenuRig(store: new Dictionary<string, int>
        {
            [PersistentKeys.Consent] = 1,
            [PersistentKeys.LevelPassed] = 3,
            // what an earlier fox left, and a key of another part of the game kept under the fox's name
            ["Profile2.LevelPassed"] = 2,
            ["Profile2.PlayedToday"] = 7,
        });
        rig.Load(SceneCatalog.MainMenu);
        rig.Frames(5);
        Assert.False(rig.Active("Canvas/WhoIsPlaying"));

        rig.Tap("Canvas/SettingsButton");
        GrownUpReader.AnswerRight(rig.Engine, rig.Tap);
        rig.Tap("Canvas/SettingsPanel/Children");
        Assert.True(rig.Active("Canvas/ChildrenPanel"));
        Assert.Equal((true, true, true), (rig.Active("Canvas/ChildrenPanel/Fox/Add"), rig.Active("Canvas/ChildrenPanel/Bear/Add"), rig.Active("Canvas/ChildrenPanel/Owl/Add")));
        rig.Tap("Canvas/ChildrenPanel/Fox");
        rig.FocusOn("Canvas/ChildrenPanel/Owl", Platform.Core.Key.TabBack, within: "Canvas/ChildrenPanel");
        Key(rig, Platform.Core.Key.Enter);
        Assert.Equal((1, 0, 1), (rig.Store.GetInt("Profile2"), rig.Store.GetInt("Profile3"), rig.Store.GetInt("Profile4")));
        Assert.Equal((false, true), (rig.Active("Canvas/ChildrenPanel/Fox/Add"), rig.Active("Canvas/ChildrenPanel/Fox/Remove")));
        Assert.True(rig.Active("Canvas/ChildrenPanel/Owl/Remove"));

        // the cross asks the check; then "sure?", whose cross keeps the fox
        rig.Tap("Canvas/ChildrenPanel/Fox/Remove");
        GrownUpReader.AnswerRight(rig.Engine, rig.Tap);
        Assert.True(rig.Active("Canvas/ChildrenSure/Panel/Fox"));
        Assert.False(rig.Active("Canvas/ChildrenSure/Panel/Owl"));
        rig.Tap("Canvas/ChildrenSure/Panel/No");
        Assert.Equal(1, rig.Store.GetInt("Profile2"));
        rig.Tap("Canvas/ChildrenPanel/Fox/Remove");
        GrownUpReader.AnswerRight(rig.Engine, rig.Tap);
        rig.Tap("Canvas/ChildrenSure/Panel/Yes");
        Assert.Equal((0, 0, 0), (rig.Store.GetInt("Profile2"), rig.Store.GetInt("Profile2.LevelPassed"), rig.Store.GetInt("Profile2.PlayedToday")));
        Assert.Equal(3, rig.Store.GetInt(PersistentKeys.LevelPassed));

        // the back key closes the children's card, then the settings, and opens nothing under them
        rig.BackKey();
        rig.Frames(1);
        Assert.Equal((false, true), (rig.Active("Canvas/ChildrenPanel"), rig.Active("Canvas/SettingsPanel")));
        rig.BackKey();
        rig.Frames(1);
        Assert.False(rig.Active("Canvas/SettingsPanel"));
        Assert.False(rig.Active("Canvas/ExitConfirmation/Panel"));

        // the next start asks who is playing: the cat and the owl, centred, and nothing else to tap
        rig.Restart();
        GameRun.Of(rig.Engine).RateCount = 3;
        rig.Load(SceneCatalog.MainMenu);
        rig.Frames(5);
        Assert.True(rig.Active("Canvas/WhoIsPlaying"));
        Assert.Equal(["Cat", "Owl"], Shown(rig, "Canvas/WhoIsPlaying"));
        Assert.Equal((-150f, 150f), (rig.Object("Canvas/WhoIsPlaying/Cat").LocalPosition.X, rig.Object("Canvas/WhoIsPlaying/Owl").LocalPosition.X));
        rig.BackKey();
        rig.Frames(1);
        Assert.True(rig.Active("Canvas/WhoIsPlaying"));
        Assert.False(rig.Active("Canvas/ExitConfirmation/Panel"));
        rig.FocusOn("Canvas/WhoIsPlaying/Owl", Platform.Core.Key.Right, within: "Canvas/WhoIsPlaying");
        Key(rig, Platform.Core.Key.Space);
        Assert.False(rig.Active("Canvas/WhoIsPlaying"));
        Assert.Equal(4, GameRun.Of(rig.Engine).Child);
        Assert.Equal(["Owl"], Shown(rig, "Canvas/Playing"));
        Assert.Equal(0, GameRun.Of(rig.Engine).RateCount); // the owl's visits count apart from the cat's

        // back from the selection the menu does not ask again; the corner picture does
        rig.Load(SceneCatalog.Selection);
        rig.Frames(5);
        rig.Load(SceneCatalog.MainMenu);
        rig.Frames(5);
        Assert.False(rig.Active("Canvas/WhoIsPlaying"));
        rig.Tap("Canvas/Playing/Owl");
        Assert.True(rig.Active("Canvas/WhoIsPlaying"));
        rig.Tap("Canvas/WhoIsPlaying/Cat");
        Assert.Equal(1, GameRun.Of(rig.Engine).Child);
        Assert.Equal(3, GameRun.Of(rig.Engine).RateCount);

        // the child playing removed: the first child plays on, and the one left needs no corner picture
        rig.Tap("Canvas/Playing/Cat");
        rig.Tap("Canvas/WhoIsPlaying/Owl");
        rig.Tap("Canvas/SettingsButton");
        GrownUpReader.AnswerRight(rig.Engine, rig.Tap);
        rig.Tap("Canvas/SettingsPanel/Children");
        rig.Tap("Canvas/ChildrenPanel/Owl/Remove");
        GrownUpReader.AnswerRight(rig.Engine, rig.Tap);
        rig.Tap("Canvas/ChildrenSure/Panel/Yes");
        Assert.Equal((1, 0), (GameRun.Of(rig.Engine).Child, rig.Store.GetInt("Profile4")));
        rig.Frames(1);
        Assert.Empty(Shown(rig, "Canvas/Playing"));
    }

    /// <summary>The self-playing player taps the first child's picture; a child chosen by hand plays their
    /// own rooms: the bed room finished by the fox leaves the cat's progress as it was.</summary>
    [Fact]
    public void The_bed_room_finished_by_the_second_child_leaves_the_first_childs_progress_as_it_was()
    {
        using var rig = new MenuRig(online: false, store: new Dictionary<string, int>
        {
            [PersistentKeys.Consent] = 1,
            [PersistentKeys.LevelPassed] = 1,
            [PersistentKeys.PreviousLevel] = 1,
            ["Profile2"] = 1,
            ["Profile2.LevelPassed"] = 1,
            ["Profile2.PreviousLevel"] = 1,
        });
        rig.Load(SceneCatalog.MainMenu);
        var player = new AutoPlayer();
        void Play(Func<bool> until, int most)
        {
            for (int i = 0; i < most && !until(); i++)
            {
                player.BeforeFrame(rig.Engine);
                rig.Engine.Step();
            }
            Assert.Null(player.Stuck);
            Assert.True(until());
        }

        // left alone, the player gets past the question by tapping the first picture
        Play(() => rig.Engine.Scenes.Current == SceneCatalog.Selection, 1200);
        Assert.Equal(1, GameRun.Of(rig.Engine).Child);

        rig.Load(SceneCatalog.MainMenu);
        rig.Frames(5);
        rig.Tap("Canvas/Playing/Cat");
        rig.Tap("Canvas/WhoIsPlaying/Fox");
        Assert.Equal(2, GameRun.Of(rig.Engine).Child);
        Play(() => rig.Store.GetInt("Profile2.LevelPassed") == RoomProgress.BedRoom
                   && rig.Engine.Scenes.Current == SceneCatalog.Selection && rig.Behaviour<RoomStrip>().HasStarted, 20000);
        rig.Frames(5);
        Assert.Equal((1, 1), (rig.Store.GetInt(PersistentKeys.LevelPassed), rig.Store.GetInt(PersistentKeys.PreviousLevel)));
        Assert.Equal(RoomProgress.BedRoom, rig.Store.GetInt("Profile2.PreviousLevel")); // the fox's selection saw it
    }
}
