
namespace TidyHouse.Tests.Core;

/// <summary>A scene kept when left: nothing of it runs, moves or counts down while another scene plays,
/// and loading it again brings back the same objects, which go on from where they stood.</summary>
public class WaitingSceneTests
{
    /// <summary>Each name builds one root with a probe, and counts how often it was built.</summary>
    sealed class CountedScenes : ISceneSource
    {
        public readonly Dictionary<string, int> Built = new();

        public Action<Engine> Prepare(string name) => e =>
        {
            Built[name] = Built.GetValueOrDefault(name) + 1;
            e.CreateObject(name + "Root").Add(new Probe());
        };
    }

    [Fact]
    public void A_scene_kept_when_left_waits_whole_and_goes_on_from_where_it_stood()
    {
        var e = new Engine();
        var scenes = new CountedScenes();
        e.Scenes.Source = scenes;
        e.Scenes.LoadNow("room");
        e.Camera.Aspect = 2;
        var root = e.Find("roomRoot")!;
        var probe = root.Get<Probe>()!;
        e.Step();
        // a hand-off under way when the child leaves: it must not be lost, nor hurried
        bool handedOver = false;
        IEnumerator<Wait?> HandOff()
        {
            yield return Wait.ForSeconds(1);
            handedOver = true;
        }
        probe.StartRoutine(HandOff());
        probe.Invoke(probe.Operation, 1);
        e.Tweens.Move(root, x: 6f, seconds: 1f, ease: EaseType.Linear);
        for (int i = 0; i < 30; i++) e.Step();
        e.Scenes.KeepWhenLeft();
        e.Scenes.Load("selection");
        e.Step();
        float x = root.Position.X;
        Assert.InRange(x, 2.5f, 3.5f);
        e.Camera.Aspect = 1;
        int updates = probe.Count("update");
        for (int i = 0; i < 600; i++) e.Step();
        Assert.Null(e.Find("roomRoot"));
        Assert.Equal(["room"], e.Scenes.Waiting);
        Assert.False(probe.IsLive);
        Assert.DoesNotContain(probe, e.Behaviours); // what another scene looks through does not list it
        Assert.Equal((updates, false, 0, x), (probe.Count("update"), handedOver, probe.Count("operation"), root.Position.X));

        e.Scenes.Load("room");
        e.Step();
        Assert.Same(root, e.Find("roomRoot"));
        Assert.Contains(probe, e.Behaviours);
        Assert.Equal((1, 2f), (scenes.Built["room"], e.Camera.Aspect));
        Assert.Null(e.Find("selectionRoot"));
        Assert.Empty(e.Scenes.Waiting);
        for (int i = 0; i < 24; i++) e.Step();
        Assert.Equal((false, 0), (handedOver, probe.Count("operation")));
        for (int i = 0; i < 12; i++) e.Step();
        Assert.Equal((true, 1, 6f), (handedOver, probe.Count("operation"), root.Position.X));

        // left without the mark, the scene goes; the next visit builds it anew
        e.Scenes.Load("selection");
        e.Step();
        e.Scenes.Load("room");
        e.Step();
        Assert.Equal(2, scenes.Built["room"]);
        Assert.NotSame(root, e.Find("roomRoot"));
        Assert.True(root.IsDestroyed);
    }
}
