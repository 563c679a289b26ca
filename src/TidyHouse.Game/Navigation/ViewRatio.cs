
namespace TidyHouse.Game.Navigation;

/// <summary>The shape the game is laid out for. Scene scripts force it on the main camera whatever the
/// screen's shape; the room keeps that shape, centred, and the spare width or height shows its backdrop.</summary>
public static class ViewRatio
{
    /// <summary>Width over height.</summary>
    public const float Ratio = 1.7708334f;

    public static void Apply(Engine engine) => engine.Camera.Aspect = Ratio;
}
