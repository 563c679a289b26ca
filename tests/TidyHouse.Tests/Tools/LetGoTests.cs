using System.Numerics;
using TidyHouse.Game;

namespace TidyHouse.Tests.Tools;

/// <summary>Wherever a child lets a tool go, it can be picked up again: on open floor it stays where it was
/// let go; under a button, a picture strip, beside the room's view or outside the window it glides back to
/// the nearest place where a finger can take it again.</summary>
public class LetGoTests
{
    static Engine Room(Vector2 screen)
    {
        var e = new Engine { ScreenSize = screen };
        e.Scenes.Source = new SceneLibrary(DragToolTests.Fixtures, GameCatalog.Create());
        e.Scenes.LoadNow("LetGo");
        e.Frames(2);
        return e;
    }

    static Vector2 Ui(Engine e, string path)
    {
        var p = e.Find(path)!.Position;
        return e.Canvas.ToScreen(new Vector2(p.X, p.Y));
    }

    /// <summary>Presses the sponge at its centre, drags it to a screen point in 20 frames and lets go.</summary>
    static void CarryTo(Engine e, GameObject sponge, Vector2 to)
    {
        var from = e.Camera.WorldToScreen(sponge.Position);
        e.Pointer.Press(from);
        e.Step();
        for (int i = 1; i <= 20; i++)
        {
            e.Pointer.Move(Vector2.Lerp(from, to, i / 20f));
            e.Step();
        }
        e.Pointer.Release();
        e.Step();
    }

    /// <summary>Where a finger can take the sponge: its centre on the view, under no element of the user
    /// interface, with the sponge the thing there that takes the press.</summary>
    static bool InReach(Engine e, GameObject sponge)
    {
        var box = sponge.Collider!.WorldBox;
        var at = e.Camera.WorldToScreen(box.Center);
        var canvas = e.Canvas.FromScreen(at);
        return e.Camera.InView(at) && e.HitUi(at) == null && e.HitWorld(at) == sponge
            && !e.UiElements.Any(u => u.IsLive && u.ContainsCanvasPoint(canvas));
    }

    public static TheoryData<string, string, bool> Cases => new()
    {
        // screen, where it is let go, whether it stays there
        { "1360x768", "floor", true },
        { "1360x768", "on", false },
        { "1360x768", "off", false },      // a switched-off button lets presses through, but hides the sponge
        { "1360x768", "strip", false },
        { "1360x768", "outside", false },
        { "1024x768", "floor", true },
        { "1024x768", "beside", false },   // the bar above the room
        { "1024x768", "on", false },
        { "2560x1080", "beside", false },  // the bar left of the room
        { "2560x1080", "outside", false },
        { "2560x1080", "on", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_tool_let_go_where_it_cannot_be_taken_glides_back_into_reach_and_on_open_floor_stays(string screen, string where, bool stays)
    {
        var size = screen.Split('x').Select(float.Parse).ToArray();
        var e = Room(new Vector2(size[0], size[1]));
        var sponge = e.Find("Room/Sponge")!;
        var to = where switch
        {
            "floor" => e.Camera.WorldToScreen(new Vector3(1, -2, 0)),
            "on" => Ui(e, "Ui/On"),
            "off" => Ui(e, "Ui/Off"),
            "strip" => Ui(e, "Ui/Strip"),
            "beside" => e.Camera.Viewport.Origin.X > 0 ? new Vector2(e.Camera.Viewport.Origin.X / 2, size[1] / 2) : new Vector2(size[0] / 2, e.Camera.Viewport.Origin.Y / 2),
            _ => new Vector2(-150, -90),
        };
        CarryTo(e, sponge, to);
        var letGo = sponge.Position;
        Assert.Equal(to.X, e.Camera.WorldToScreen(letGo).X, 1);

        e.Frames(DragTool.GlideBackFrames + 1);

        Assert.True(InReach(e, sponge), $"{where}: the sponge at {sponge.Position} cannot be taken");
        if (stays) Assert.Equal(letGo, sponge.Position);
        else
        {
            Assert.NotEqual(letGo, sponge.Position);
            // the nearest free place, not all the way home: beside the button it went under
            if (where == "on") Assert.InRange(sponge.Position.X, 2, 9);
            Assert.Contains(DragTool.GlideBackLine, e.Log.Recent);
        }

        // and a finger takes it again from there
        var again = e.Camera.WorldToScreen(sponge.Collider!.WorldBox.Center);
        e.Pointer.Press(again);
        e.Step();
        e.Pointer.Move(again + new Vector2(30, 0));
        e.Step();
        Assert.Equal(e.Camera.ScreenToWorld(new Vector3(again + new Vector2(30, 0), 10)).X, sponge.Position.X, 3);
    }

    public static TheoryData<string, float, bool> Edges => new()
    {
        // the window's edge it is let go at, the share of its picture left in view, whether it stays there
        { "left", 0.1f, false },   // a strip of 15 px, with the edge of the part that cleans in it
        { "left", 0.4f, false },
        { "left", 0.6f, true },
        { "top", 0.1f, false },
        { "top", 0.6f, true },
        { "right", 0.4f, false },
        { "right", 0.6f, true },
        { "bottom", 0.75f, true },
    };

    /// <summary>The sponge drawn 2×2 around a small working box on the side that faces into the room, with no
    /// buttons or strips about: let go mostly out of the window, it glides back to where all of its picture
    /// shows, even when the part that cleans still peeps in; with at least half of its picture to take, it
    /// stays.</summary>
    [Theory]
    [MemberData(nameof(Edges))]
    public void A_tool_let_go_with_less_than_half_its_picture_in_view_glides_back(string edge, float inView, bool stays)
    {
        var e = Room(new Vector2(1360, 768));
        e.Find("Ui")!.SetActive(false);
        var sponge = e.Find("Room/Sponge")!;
        sponge.Sprite!.Picture = "art/tools/sponge.svg";
        sponge.Sprite.Size = new Vector2(2, 2);
        sponge.Collider!.Size = new Vector2(0.6f, 0.6f);
        sponge.Collider.Offset = edge is "left" or "right" ? new Vector2(edge == "left" ? 0.7f : -0.7f, 0) : new Vector2(0, edge == "top" ? -0.7f : 0.7f);
        var view = e.Camera.HalfExtents;
        float reach = 2 * inView - 1; // how far the picture's centre stands inside the edge, in world units
        var centre = edge switch
        {
            "left" => new Vector3(-view.X + reach, 0, 0),
            "right" => new Vector3(view.X - reach, 0, 0),
            "top" => new Vector3(0, view.Y - reach, 0),
            _ => new Vector3(-3, -view.Y + reach, 0),
        };
        var to = e.Camera.WorldToScreen(centre);
        CarryTo(e, sponge, to);
        var letGo = sponge.Position;
        e.Frames(DragTool.GlideBackFrames + 1);

        if (stays) Assert.Equal(letGo, sponge.Position);
        else
        {
            // the picture at its resting size (the idle pulse swells it a little)
            var (min, max) = (sponge.Position - new Vector3(1, 1, 0), sponge.Position + new Vector3(1, 1, 0));
            Assert.True(min.X >= -view.X && max.X <= view.X && min.Y >= -view.Y && max.Y <= view.Y,
                $"let go at the {edge} edge, the sponge came back to {sponge.Position}, not all of it in view");
        }
        Assert.True(InReach(e, sponge), $"{edge}: the sponge at {sponge.Position} cannot be taken");
    }

    /// <summary>A finger that catches the sponge while it glides back takes it from there: the glide lets go.</summary>
    [Fact]
    public void A_press_during_the_glide_back_takes_the_tool_out_of_it()
    {
        var e = Room(new Vector2(1360, 768));
        var sponge = e.Find("Room/Sponge")!;
        CarryTo(e, sponge, Ui(e, "Ui/On"));
        e.Frames(DragTool.GlideBackFrames * 2 / 3);
        var tool = sponge.Get<DragTool>()!;
        Assert.True(tool.GlidingBack);

        // its left edge is out from under the button by now
        var box = sponge.Collider!.WorldBox;
        var at = e.Camera.WorldToScreen(box.Center - new Vector3(box.HalfExtents.X * 0.9f, 0, 0));
        Assert.Equal(sponge, e.HitWorld(at));
        e.Pointer.Press(at);
        e.Step();
        Assert.False(tool.GlidingBack);
        var held = new Vector2(500, 500);
        e.Pointer.Move(held);
        e.Frames(DragTool.GlideBackFrames);
        Assert.Equal(e.Camera.ScreenToWorld(new Vector3(held, 10)).X, sponge.Position.X, 3);
    }
}
