using System.Numerics;
using TidyHouse.Desktop;
using TidyHouse.Game;
using TidyHouse.Tests.Navigation;

namespace TidyHouse.Tests.Tools;

/// <summary>A child takes a tool by whatever part of it they see. Each room is played through; the first time
/// each of its tools and items waits to be taken (shown, at rest, the finger up), a press at the centre of its
/// picture and at the four points half-way to the picture's corners must go to it, at 4:3, 21:9, 5:4 and in
/// portrait.</summary>
public class WholePictureTests
{
    static readonly string[] Screens = ["1024x768", "2560x1080", "1280x1024", "1080x1920"];

    public static TheoryData<string, string> Rooms()
    {
        var rooms = new TheoryData<string, string>();
        foreach (var room in (string[])[SceneCatalog.DrawingRoom, SceneCatalog.BedRoom, SceneCatalog.Kitchen, SceneCatalog.WashRoom])
            foreach (var screen in Screens) rooms.Add(room, screen);
        return rooms;
    }

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Every_tool_and_item_is_taken_at_the_centre_of_its_picture_and_half_way_to_its_corners(string room, string screen)
    {
        using var rig = new MenuRig(online: false);
        var size = screen.Split('x').Select(float.Parse).ToArray();
        var e = rig.Engine;
        e.ScreenSize = new Vector2(size[0], size[1]);
        bool left = false;
        e.Scenes.Loaded += s => left |= s != room;
        e.Scenes.LoadNow(room);
        e.Step();
        var every = e.AllObjects().Where(o => o.Get<DragTool>() != null).Select(o => o.Path).ToHashSet();

        var faults = new List<string>();
        var seen = new HashSet<string>();
        var player = new AutoPlayer();
        while (!left && player.Stuck == null && e.Time.Frame < HeadlessRunner.UntilSceneCap)
        {
            if (!e.Pointer.IsDown)
                foreach (var tool in e.Behaviours.OfType<DragTool>().ToList())
                    if (!seen.Contains(tool.GameObject.Path) && Waits(e, tool))
                    {
                        seen.Add(tool.GameObject.Path);
                        faults.AddRange(Untaken(e, tool.GameObject));
                    }
            player.BeforeFrame(e);
            e.Step();
        }

        Assert.Null(player.Stuck);
        Assert.True(left, $"{room} was not finished");
        Assert.Empty(every.Except(seen).Order());
        Assert.Empty(faults);
    }

    /// <summary>The tool waits to be taken: started, not done, its box live, its picture showing, and no
    /// tween or glide moving it.</summary>
    static bool Waits(Engine e, DragTool tool)
    {
        var o = tool.GameObject;
        return tool is { IsLive: true, HasStarted: true, Stopped: false, GlidingBack: false }
            && o.Collider is { IsLive: true }
            && o.Sprite is { Enabled: true, Picture: not null } s && s.Color.A > DragTool.Faint
            && e.Tweens.Running(o, TweenKind.Move) == null;
    }

    /// <summary>The points of the picture, as drawn, where a press does not go to the tool, each named with
    /// what takes it instead.</summary>
    static IEnumerable<string> Untaken(Engine e, GameObject tool)
    {
        var s = tool.Sprite!;
        var half = s.Size * new Vector2(MathF.Abs(tool.WorldScale.X), MathF.Abs(tool.WorldScale.Y)) / 2;
        float turn = tool.Rotation * MathF.PI / 180, cos = MathF.Cos(turn), sin = MathF.Sin(turn);
        var centre = new Vector2(tool.Position.X, tool.Position.Y);
        foreach (var (fx, fy) in new[] { (0f, 0f), (-0.5f, 0.5f), (0.5f, 0.5f), (-0.5f, -0.5f), (0.5f, -0.5f) })
        {
            var corner = new Vector2(fx * half.X, fy * half.Y);
            var world = centre + new Vector2(corner.X * cos - corner.Y * sin, corner.X * sin + corner.Y * cos);
            var at = e.Camera.WorldToScreen(new Vector3(world, 0));
            string? taker = !e.Camera.InView(at) ? "beside the room's view"
                : e.HitUi(at) is { } ui ? ui.Path
                : e.HitWorld(at) is { } other && other != tool ? other.Path
                : e.HitWorld(at) == null ? "nothing" : null;
            if (taker != null) yield return $"{tool.Path} at ({fx}, {fy}) of its picture, {AutoPlayerSight.Point(at)}: {taker} takes the press";
        }
    }
}
