/*
 * Checks when scene loads take effect and when trigger areas report contacts. The scene tests give
 * the engine a CodeScenes source, load a first scene through WithScene, then ask for another and
 * look up root objects by name to see which scene is in place. The trigger test moves one box in
 * and out of an area and compares the reports, stamped with their frames, that Contact collects.
 */
using System.Numerics;

namespace TidyHouse.Tests.Core;

/// <summary>Scenes written in code: each name builds one root object with a probe.</summary>
sealed class CodeScenes : ISceneSource
{
    public Action<Engine> Prepare(string name)
    {
        // Throws while preparing, before there is a builder to run, so the failure comes before
        // any object of the new scene exists.
        if (name == "missing") throw new InvalidOperationException("there is no scene named \"missing\"");
        return e => e.CreateObject(name + "Root").Add(new Probe());
    }
}

public class SceneTests
{
    static Engine WithScene(string first)
    {
        var e = new Engine();
        e.Scenes.Source = new CodeScenes();
        e.Scenes.LoadNow(first);
        return e;
    }

    [Fact]
    public void A_direct_load_replaces_the_scene_at_the_end_of_the_frame_and_keeps_kept_objects()
    {
        var e = WithScene("menu");
        var music = e.CreateObject("BGMusic");
        music.KeepAcrossScenes();
        var loader = e.Find("menuRoot")!.Get<Probe>()!;
        bool seenInSameFrame = false;
        loader.OnUpdate = () => e.Scenes.Load("selection");
        // Looks for the old root during the frame that asked for the load; it must still be there,
        // as the swap waits for the frame's end.
        e.CreateObject("after").Add(new Probe()).OnUpdate = () => seenInSameFrame = e.Find("menuRoot") != null;
        e.Step();
        Assert.True(seenInSameFrame);
        Assert.Equal("selection", e.Scenes.Current);
        Assert.Null(e.Find("menuRoot"));
        Assert.Null(e.Find("after"));
        Assert.Same(music, e.Find("BGMusic"));
        Assert.NotNull(e.Find("selectionRoot"));
    }

    [Fact]
    public void A_background_load_replaces_the_scene_in_a_later_frame()
    {
        var e = WithScene("LoadingScene");
        e.Scenes.LoadNextFrame("BedRoom");
        e.Step();
        Assert.Equal("BedRoom", e.Scenes.Current);

        // Asked for during an update, the load is not done by that Step but by the following one,
        // unlike the request above, made between frames.
        e.Find("BedRoomRoot")!.Get<Probe>()!.OnUpdate = () => e.Scenes.LoadNextFrame("Kitchen");
        e.Step();
        Assert.Equal("BedRoom", e.Scenes.Current);
        e.Step();
        Assert.Equal("Kitchen", e.Scenes.Current);
    }

    [Fact]
    public void A_scene_that_cannot_be_loaded_leaves_the_current_one_running_and_says_why()
    {
        var e = WithScene("menu");
        e.Scenes.Load("missing");
        e.Step();
        Assert.Equal("menu", e.Scenes.Current);
        Assert.NotNull(e.Find("menuRoot"));
        Assert.Contains(e.Log.Recent, l => l.Contains("missing") && l.Contains("could not be loaded"));
    }
}

public class TriggerTests
{
    sealed class Contact : Behaviour, ITriggerHandler
    {
        public readonly List<string> Seen = new();
        public void OnTriggerEnter(BoxCollider other) => Seen.Add($"enter {other.GameObject.Name}@{Time.Frame}");
        public void OnTriggerExit(BoxCollider other) => Seen.Add($"exit {other.GameObject.Name}@{Time.Frame}");
    }

    [Fact]
    public void A_trigger_area_reports_colliders_entering_and_leaving_once()
    {
        var e = new Engine();
        var area = e.Box("sink", 0, 0, size: 2);
        area.Collider!.IsTrigger = true;
        var contact = area.Add(new Contact { Enabled = false }); // reports reach disabled behaviours too
        var tap = e.Box("tapWater", 5, 0);
        var far = e.Box("far", 9, 9);
        e.Step();
        // The area spans -1 to 1 and the box now spans 1 to 2, so sharing the edge at x = 1 counts
        // as contact.
        tap.Position = new Vector3(1.5f, 0, 0); // edges touch
        // Three frames of contact, 2 to 4, must give a single enter report.
        e.Frames(3);
        tap.Position = new Vector3(5, 0, 0);
        e.Step();
        tap.Position = Vector3.Zero;
        e.Step();
        // Removed while inside, after frame 6. The exit report comes in frame 8, not 7, hence two
        // frames, and it still names the object.
        tap.Collider!.Remove();
        e.Frames(2);
        Assert.Equal(new[] { "enter tapWater@2", "exit tapWater@5", "enter tapWater@6", "exit tapWater@8" }, contact.Seen);
        Assert.DoesNotContain(contact.Seen, s => s.Contains(far.Name));
    }
}
