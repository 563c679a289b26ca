using System.Numerics;

namespace TidyHouse.Game.Rooms;

/// <summary>Every touch gets an answer. A tap on a button that is not ready yet shakes it from side to side
/// with a soft low boop (a locked room shakes its padlock instead); a tap on a tool that has done its job, a
/// thing already in its place, or a button that has already done its job (a tool's button once its tool is
/// out: clicked, and its click switched off since) makes it bounce with a little spring. Under calm motion
/// nothing shakes or rocks: the button (or the padlock) glows softly instead, and a bounce is a slow swell
/// with no spring; the sounds are the same. One per scene; it hears every button of the scene.</summary>
public sealed class TouchAnswers : Behaviour
{
    /// <summary>Canvas units a "not yet" button swings to each side, and seconds of each swing.</summary>
    public const float ShakeDistance = 10, ShakeStep = 0.06f;

    /// <summary>Degrees a padlock rocks to each side.</summary>
    public const float PadlockTilt = 14;

    /// <summary>How much bigger a bounced tool or thing gets, and the seconds up and back down.</summary>
    public const float BounceScale = 1.15f, BounceUp = 0.1f, BounceDown = 0.15f;

    /// <summary>The source the answers are played on.</summary>
    public AudioSource? Sounds;

    /// <summary>The "not yet" sound.</summary>
    public AudioClip? Boop;

    /// <summary>The bounce's sound.</summary>
    public AudioClip? Bounce;

    /// <summary>Padlocks on buttons (the selection's locked rooms): a denied tap on a button with a padlock
    /// that shows rocks the padlock, not the button.</summary>
    public List<GameObject> Padlocks = new();

    /// <summary>Where each shaken object rests, so that a tap during a shake does not move it away.</summary>
    readonly Dictionary<GameObject, Vector3> restPosition = new();
    readonly HashSet<GameObject> moving = new();

    /// <summary>Buttons clicked in this scene. One whose click has been switched off since (a room's tool
    /// button once its tool is out) has done its job and is not "not yet"; one that is only not
    /// interactable for now (the selection's arrow while the strip slides, or at the strip's end) still is.</summary>
    readonly HashSet<Button> used = new();

    protected override void Start()
    {
        foreach (var button in Engine.UiElements.OfType<Button>().ToList())
        {
            var b = button;
            b.AddListener(() => used.Add(b));
            b.AddDeniedListener(() => NotYet(b));
        }
    }

    // the frame whose press a switched-off button has answered: one press, one answer
    long answered = -1;

    protected override void Update()
    {
        if (!Pointer.Pressed || answered == Time.Frame) return;
        var at = Pointer.Position;
        if (Engine.HitUi(at) != null || TakenForWork(at)) return;
        if (FinishedUnder(at) is { } done) BounceBack(done);
    }

    /// <summary>Whether the press picks up a tool or thing that still has work to do. A finished one that
    /// keeps its box (the watering can on its way off) only settles under the finger, so it is answered
    /// with the bounce like the others.</summary>
    bool TakenForWork(Vector2 at) => Engine.HitWorld(at) is { } o && o.Get<DragTool>() is not { JobDone: true };

    /// <summary>A press on a button that cannot be clicked: "not yet", or a bounce for a button that has
    /// already been used. A press that picks up a tool lying under the button is for the tool, and gets no
    /// answer here.</summary>
    public void NotYet(Button button)
    {
        if (TakenForWork(Pointer.Position)) return;
        answered = Time.Frame;
        if (used.Contains(button) && !button.Enabled)
        {
            BounceBack(button.GameObject);
            return;
        }
        Play(Boop);
        var padlock = Padlocks.FirstOrDefault(p => p != null && p.ActiveInHierarchy && IsUnder(p, button.GameObject));
        if (Engine.CalmMotion) GlowOn(padlock ?? button.GameObject);
        else if (padlock != null) StartRoutine(Rock(padlock));
        else StartRoutine(Shake(button.GameObject));
    }

    /// <summary>The calm "not yet": a soft glow behind the thing, lit again by each tap.</summary>
    static void GlowOn(GameObject o) => (o.Get<Glow>() ?? o.Add(new Glow())).Light();

    IEnumerator<Wait?> Shake(GameObject o)
    {
        if (!moving.Add(o)) yield break;
        if (!restPosition.TryGetValue(o, out var rest)) restPosition[o] = rest = o.LocalPosition;
        foreach (var dx in (float[])[ShakeDistance, -ShakeDistance, ShakeDistance * 0.6f, -ShakeDistance * 0.4f, 0])
        {
            Engine.Tweens.Move(o, x: rest.X + dx, y: rest.Y, local: true, ease: EaseType.EaseInOutSine, seconds: ShakeStep);
            yield return Wait.ForSeconds(ShakeStep);
        }
        o.LocalPosition = rest;
        moving.Remove(o);
    }

    IEnumerator<Wait?> Rock(GameObject padlock)
    {
        if (!moving.Add(padlock)) yield break;
        foreach (var z in (float[])[PadlockTilt, -PadlockTilt, PadlockTilt * 0.6f, -PadlockTilt * 0.4f, 0])
        {
            Engine.Tweens.Rotate(padlock, z: z, ease: EaseType.EaseInOutSine, seconds: ShakeStep);
            yield return Wait.ForSeconds(ShakeStep);
        }
        moving.Remove(padlock);
    }

    void BounceBack(GameObject o)
    {
        Play(Bounce);
        StartRoutine(BounceSteps(o));
    }

    IEnumerator<Wait?> BounceSteps(GameObject o)
    {
        if (!moving.Add(o)) yield break;
        var rest = RestScale(o);
        // calm: the same swell, slower, and back down with no spring past the rest
        bool calm = Engine.CalmMotion;
        float up = calm ? BounceUp / Engine.CalmPace : BounceUp, down = calm ? BounceDown / Engine.CalmPace : BounceDown;
        Engine.Tweens.Scale(o, x: rest.X * BounceScale, y: rest.Y * BounceScale, ease: calm ? EaseType.EaseInOutSine : EaseType.EaseOutQuad, seconds: up);
        yield return Wait.ForSeconds(up);
        Engine.Tweens.Scale(o, x: rest.X, y: rest.Y, ease: calm ? EaseType.EaseInOutSine : EaseType.EaseOutBack, seconds: down);
        yield return Wait.ForSeconds(down);
        moving.Remove(o);
    }

    /// <summary>The scale a bounce comes back to: where a scale tween under way is taking the object (a thing
    /// tapped while it still eases to its placed size, a button easing to its pressed size), or else its
    /// scale now. The bounce replaces that tween, so it must end where the tween would have.</summary>
    Vector3 RestScale(GameObject o) =>
        Engine.Tweens.Running(o, TweenKind.Scale) is { Args.Loop: LoopType.None } easing ? easing.To : o.LocalScale;

    /// <summary>The topmost finished tool or placed thing whose picture lies under the screen point: its own
    /// picture, or the look it shows instead (a placed toy of the drawing room shows its look).</summary>
    GameObject? FinishedUnder(Vector2 screen)
    {
        var w = Camera.ScreenToWorld(new Vector3(screen, 0));
        GameObject? best = null;
        int bestOrder = int.MinValue;
        foreach (var tool in Engine.Behaviours.OfType<DragTool>())
        {
            var o = tool.GameObject;
            if (!tool.JobDone || tool.IsRemoved || !o.ActiveInHierarchy) continue;
            foreach (var picture in Pictures(o))
            {
                var s = picture.Sprite!;
                var half = s.Size * new Vector2(MathF.Abs(picture.WorldScale.X), MathF.Abs(picture.WorldScale.Y)) / 2;
                var p = picture.Position;
                if (MathF.Abs(w.X - p.X) > half.X || MathF.Abs(w.Y - p.Y) > half.Y) continue;
                if (s.SortingOrder > bestOrder) { best = o; bestOrder = s.SortingOrder; }
            }
        }
        return best;
    }

    /// <summary>What a child sees of a tool: its own picture if it shows, else those of its children that show.</summary>
    static IEnumerable<GameObject> Pictures(GameObject o)
    {
        if (Shows(o)) { yield return o; yield break; }
        foreach (var child in o.Children)
            if (child.ActiveInHierarchy && Shows(child)) yield return child;
    }

    static bool Shows(GameObject o) => o.Sprite is { Enabled: true, Picture: not null } s && s.Color.A >= DragTool.Faint;

    void Play(AudioClip? clip)
    {
        if (clip != null && Sounds is { IsLive: true }) Sounds.PlayOneShot(clip);
    }

    static bool IsUnder(GameObject o, GameObject root)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }
}
