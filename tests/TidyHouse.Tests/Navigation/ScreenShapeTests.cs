using System.Numerics;
using TidyHouse.Game;

namespace TidyHouse.Tests.Navigation;

/// <summary>The rooms' buttons at every shape of screen from 4:3 to 21:9 and in portrait: each stands on the
/// screen and level with the room's picture (inside it, or in the band beside it on a wide screen), never in
/// the bands above or below a room on a tall screen, where a child looking at the room would not find it.
/// The way home keeps to its corner of the screen and is not looked at here.</summary>
public class ScreenShapeTests
{
    public static TheoryData<string, int, int> RoomsAndShapes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var room in SceneCatalog.RoomOrder)
            foreach (var (w, h) in new[] { (800, 600), (1024, 768), (1280, 1024), (1360, 768), (2560, 1080), (1080, 1920) })
                data.Add(room, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(RoomsAndShapes))]
    public void Every_button_of_a_room_stands_on_the_screen_level_with_the_room(string room, int width, int height)
    {
        using var rig = new MenuRig(store: new Dictionary<string, int> { [PersistentKeys.Consent] = 1 });
        rig.Engine.ScreenSize = new Vector2(width, height);
        rig.Load(room);
        rig.Frames(2);

        var canvas = rig.Engine.Canvas;
        var (origin, size) = rig.Engine.Camera.Viewport;
        // the picture's rows, in canvas units from the bottom
        float bottom = (height - origin.Y - size.Y) / canvas.Scale, top = (height - origin.Y) / canvas.Scale;
        var buttons = rig.Engine.AllObjects()
            .Where(o => o.Get<Button>() != null && o.Get<RoomHome>() == null && !UnderPopUp(o))
            .ToList();
        Assert.NotEmpty(buttons);
        foreach (var o in buttons)
        {
            var (c, s) = o.Get<Button>()!.CanvasRect;
            bool onScreen = c.X - s.X / 2 >= -0.5f && c.X + s.X / 2 <= canvas.Size.X + 0.5f;
            bool level = c.Y - s.Y / 2 >= bottom - 0.5f && c.Y + s.Y / 2 <= top + 0.5f;
            Assert.True(onScreen && level, $"{o.Path} spans {c - s / 2} to {c + s / 2}; the room's rows are {bottom} to {top} of a canvas {canvas.Size}");
        }
    }

    // the grown-ups' cards and the rate prompt stand in the middle of the screen over everything
    static bool UnderPopUp(GameObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.Name is "GrownUpCheck" or "RatePrompt") return true;
        return false;
    }
}
