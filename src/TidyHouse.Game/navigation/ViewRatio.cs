using TidyHouse.Platform;

namespace TidyHouse.Game;

/// <summary>The shape the game is laid out for. Scene scripts force it on the main camera whatever the
/// screen's shape; the picture still fills the whole screen, stretched or squeezed where it differs.</summary>
public static class ViewRatio
{
    /// <summary>Width over height.</summary>
    public const float Ratio = 1.7708334f;

    public static void Apply(Engine engine) => engine.Camera.Aspect = Ratio;
}
