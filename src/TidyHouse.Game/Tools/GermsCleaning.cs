using System.Numerics;
using System.Text.Json;

namespace TidyHouse.Game.Tools;

/// <summary>The germ cleaner. One touch of its spot is all the player does; then the cleaner plays its
/// 4.7 s show by itself: it slides into place, tilts, sprays while the bubbles pop up one by one, tilts
/// away with a last puff, goes home and hands over to the next task's object. Let go before the touch, it
/// jumps back home.</summary>
public sealed class GermsCleaning : DragTool, IDumpable
{
    /// <summary>The cleaner pulses between its resting scale and this.</summary>
    public const float PulseScale = 1f;

    /// <summary>The scale the cleaner eases to when pressed.</summary>
    public const float HeldScale = 0.8f;

    /// <summary>Where the cleaner slides to start its show, relative to its parent.</summary>
    public static readonly Vector2 WorkPoint = new(-2.702f, 0.348f);

    /// <summary>The tilt while spraying, and the tilt of the last puff, in degrees.</summary>
    public const float SprayTilt = 22.974f, LastPuffTilt = 104.579f;

    /// <summary>Each of the show's tweens takes this long.</summary>
    public const float TweenTime = 0.5f;

    /// <summary>The spot, with a box collider.</summary>
    public GameObject? Spot;

    public override IEnumerable<GameObject?> Targets => [Spot];

    /// <summary>The bubbles: the sprite starts disabled and the first four children inactive.</summary>
    public GameObject? Bubbles;

    /// <summary>The next task's object, shown at the end.</summary>
    public GameObject? ShownAtEnd;

    /// <summary>The last puff: a particle effect, already active.</summary>
    public GameObject? LastPuff;

    protected override void Start()
    {
        IdlePulse(PulseScale);
        Home = GameObject.Position;
        Hint!.SetActive(true);
    }

    public override void OnPress()
    {
        Engine.Tweens.Scale(GameObject, x: HeldScale, y: HeldScale, ease: EaseType.Linear, seconds: TweenTime);
        Hint!.SetActive(false);
        Trace("down");
    }

    public override void OnDrag()
    {
        if (Stopped) return;
        Trace("drag");
        FollowPointer();
        var spot = Spot!;
        if (spot.Collider == null || !Touches(spot)) return;

        Trace("collision");
        Stopped = true;
        Hint!.SetActive(false);
        spot.Collider.Remove();
        GameObject.Collider!.Remove();
        StartRoutine(NextTool());
    }

    public override void OnRelease()
    {
        if (Stopped) return;
        GameObject.Position = Home;
        IdlePulse(PulseScale);
        Hint!.SetActive(true);
    }

    /// <summary>The show: 0.5 + 0.7 + 4 × 0.5 + 1 + 0.5 = 4.7 s from the touch to the hand-off.</summary>
    public IEnumerator<Wait?> NextTool()
    {
        Trace("nextTool");
        Engine.Tweens.Move(GameObject, x: WorkPoint.X, y: WorkPoint.Y, local: true, ease: EaseType.Linear, seconds: TweenTime);
        yield return Wait.ForSeconds(0.5f);
        Tilt(SprayTilt);
        yield return Wait.ForSeconds(0.7f);

        var spray = GameObject.GetChild(0);
        spray.SetActive(true);
        spray.Get<ParticleEffect>()!.Play();
        var bubbles = Bubbles!;
        bubbles.GetChild(0).SetActive(true);
        yield return Wait.ForSeconds(0.5f);
        bubbles.GetChild(1).SetActive(true);
        yield return Wait.ForSeconds(0.5f);
        bubbles.GetChild(2).SetActive(true);
        yield return Wait.ForSeconds(0.5f);
        bubbles.GetChild(3).SetActive(true);
        yield return Wait.ForSeconds(0.5f);
        bubbles.Sprite!.Enabled = true;
        yield return Wait.ForSeconds(1f);

        spray.SetActive(false);
        spray.Get<ParticleEffect>()!.Stop();
        Tilt(LastPuffTilt);
        LastPuff!.Get<ParticleEffect>()!.Play();
        yield return Wait.ForSeconds(0.5f);

        GameObject.Position = Home;
        ShownAtEnd!.SetActive(true);
        Leave();
    }

    void Tilt(float degrees) =>
        Engine.Tweens.Rotate(GameObject, z: degrees, local: true, ease: EaseType.Linear, seconds: TweenTime);

    public void WriteDump(Utf8JsonWriter json) => json.WriteBoolean("stopped", Stopped);
}
