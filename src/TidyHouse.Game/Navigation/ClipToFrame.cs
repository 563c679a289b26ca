using System.Numerics;

namespace TidyHouse.Game.Navigation;

/// <summary>Keeps the room strip inside the open window of its gold frame while the strip slides, so a room
/// picture on its way never spills over the frame. At rest nothing is clipped: the rooms beside the frame
/// peek out as before.</summary>
public sealed class ClipToFrame : Behaviour, IClipsChildren
{
    /// <summary>The frame; its window is centred on it.</summary>
    public GameObject? Frame;

    /// <summary>The size of the frame's open window, in canvas units at the frame's scale 1.</summary>
    public Vector2 Window = new(436, 326);

    public (Vector2 Centre, Vector2 Size)? ClipRect
    {
        get
        {
            if (Frame == null || Engine.Tweens.Running(GameObject, TweenKind.Move) == null) return null;
            var s = Frame.WorldScale;
            return (new Vector2(Frame.Position.X, Frame.Position.Y), Window * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y)));
        }
    }
}
