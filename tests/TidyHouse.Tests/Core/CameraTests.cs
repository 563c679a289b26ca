/*
 * Checks the geometry that picking and placing rest on: camera mapping between screen and world,
 * box overlap, and positions through the parent chain. Each test builds its own engine or boxes,
 * so none depends on another. Screen y grows downwards while world y grows upwards, which is why
 * screen y 0 pairs with world y 5.
 */
using System.Numerics;

namespace TidyHouse.Tests.Core;

public class CameraTests
{
    /// <summary>
    /// A fixed aspect is fitted inside the screen: 1000 / 1.7708334 gives a view 564.7 pixels high,
    /// leaving bars of 217.647, so that y maps to the top edge, 5.
    /// </summary>
    [Theory]
    // screen size, aspect (0 = the screen's own), screen point -> world point at depth 10
    [InlineData(1360, 768, 1.7708334f, 680, 384, 0, 0)]
    [InlineData(1360, 768, 1.7708334f, 0, 0, -8.854167f, 5)]
    [InlineData(1360, 768, 1.7708334f, 1360, 768, 8.854167f, -5)]
    [InlineData(1000, 1000, 1.7708334f, 1000, 500, 8.854167f, 0)]   // a square screen: the same view, bars above and below
    [InlineData(1000, 1000, 1.7708334f, 500, 217.647f, 0, 5)]
    [InlineData(2560, 1080, 1.7708334f, 323.75f, 1080, -8.854167f, -5)] // a wide screen: bars at the sides
    [InlineData(800, 400, 0f, 800, 0, 10, 5)]
    public void A_screen_point_at_depth_10_lands_in_the_plane_z0(int w, int h, float aspect, float sx, float sy, float wx, float wy)
    {
        var e = new Engine { ScreenSize = new Vector2(w, h) };
        // Left unset, the aspect follows the screen: 800 / 400 = 2, so the half width is 5 * 2 =
        // 10.
        if (aspect > 0) e.Camera.Aspect = aspect;
        var world = e.Camera.ScreenToWorld(new Vector3(sx, sy, 10));
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        Assert.Equal(0, world.Z);
        var back = e.Camera.WorldToScreen(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    [Theory]
    // A centre, A half size, B centre, B half size, overlap?
    [InlineData(0, 0, 1, 2, 0, 1, true)]      // edges touch on x
    [InlineData(0, 0, 1, 2.001f, 0, 1, false)]
    [InlineData(0, 0, 1, 1.5f, 1.5f, 0.5f, true)] // corners touch
    [InlineData(0, 0, 1, 0, 0, 0.1f, true)]   // one inside the other
    public void Boxes_overlap_inclusively(float ax, float ay, float ah, float bx, float by, float bh, bool overlap)
    {
        // Zero depth on both boxes means they meet on z only because touching counts as overlap.
        var a = new Box(new Vector3(ax, ay, 0), new Vector3(ah, ah, 0));
        var b = new Box(new Vector3(bx, by, 0), new Vector3(bh, bh, 0));
        Assert.Equal(overlap, a.Overlaps(b));
        Assert.Equal(overlap, b.Overlaps(a));
    }

    [Fact]
    public void Flat_boxes_in_different_planes_do_not_overlap()
    {
        var a = new Box(new Vector3(0, 0, 0), new Vector3(1, 1, 0));
        Assert.False(a.Overlaps(a with { Center = new Vector3(0, 0, 10) }));
    }

    [Fact]
    public void World_positions_follow_the_parent_chain_and_can_be_set()
    {
        var e = new Engine();
        var parent = e.CreateObject("p");
        parent.LocalPosition = new Vector3(1, 2, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        parent.LocalRotation = 90;
        var child = e.CreateObject("c", parent);
        child.LocalPosition = new Vector3(1, 0, 0);
        // Scale, then rotation, then offset: (1, 0) becomes (2, 0), then (0, 2), then (1, 4).
        Assert.Equal(1, child.Position.X, 4);
        Assert.Equal(4, child.Position.Y, 4);
        // Setting the world position runs the chain backwards: minus the parent (-2, 0), turned
        // back (0, 2), halved (0, 1).
        child.Position = new Vector3(-1, 2, 0);
        Assert.Equal(0, child.LocalPosition.X, 4);
        Assert.Equal(1, child.LocalPosition.Y, 4);
        Assert.Equal(new Vector3(2, 2, 1), child.WorldScale);
    }
}
