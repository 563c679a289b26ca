using System.Text.Json;

namespace TidyHouse.Game.Navigation;

/// <summary>A picture stretched over the whole screen in the overlay: a scene that carries one starts
/// covered and uncovers itself in 1.25 s; a transition turns it round to cover the screen again.</summary>
public sealed class ScreenFader : Behaviour, IOverlayDrawer, IDumpable
{
    /// <summary>Alpha per second, and the seconds a fade-and-load button waits.</summary>
    public const float DefaultSpeed = 0.8f;

    /// <summary>The picture stretched over the screen.</summary>
    public string? FadingTexture;

    /// <summary>Change of alpha per second of game time.</summary>
    public float FadingSpeed = DefaultSpeed;

    /// <summary>Alpha of the overlay: 0 clear, 1 covering.</summary>
    public float Alpha = 1;

    /// <summary>Overlay depth; a lower depth draws in front.</summary>
    public int Depth = -1000;

    /// <summary>−1 uncovers the scene, 1 covers it.</summary>
    public int FadingDirection = -1;

    /// <summary>The newest fader of this engine (<see cref="GameRun.Fader"/>) if its object still exists,
    /// else null: a scene without a fader never acts on the fader of a scene already left.</summary>
    public static ScreenFader? LiveIn(Engine engine)
    {
        var run = GameRun.Of(engine);
        var fader = run.Fader;
        if (fader == null || fader.GameObject is null) return null;
        if (fader.IsRemoved || fader.GameObject.IsDestroyed)
        {
            run.Fader = null;
            return null;
        }
        return fader;
    }

    /// <summary>Turns the live fader of this engine, if there is one, to cover the screen.</summary>
    public static void StartCovering(Engine engine)
    {
        if (LiveIn(engine) is { } fader) fader.FadingDirection = 1;
    }

    public void OnOverlay(Overlay overlay)
    {
        Alpha = Math.Clamp(Alpha + FadingDirection * FadingSpeed * overlay.DeltaTime, 0, 1);
        overlay.Color = overlay.Color.WithAlpha(Alpha);
        overlay.Depth = Depth;
        var screen = overlay.ScreenSize;
        overlay.DrawTexture(0, 0, screen.X, screen.Y, FadingTexture);
    }

    public void WriteDump(Utf8JsonWriter json)
    {
        json.WriteNumber("a", Alpha);
        json.WriteNumber(nameof(FadingDirection), FadingDirection);
        json.WriteNumber(nameof(FadingSpeed), FadingSpeed);
        json.WriteBoolean("instance", GameRun.Of(Engine).Fader == this);
    }
}
