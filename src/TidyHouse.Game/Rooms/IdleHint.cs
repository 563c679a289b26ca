using System.Numerics;

namespace TidyHouse.Game.Rooms;

/// <summary>A hint that always comes back. After <see cref="IdleSeconds"/> of game time without a press, a
/// hand points at the next thing to act on, with a gentle wiggle, and again every <see cref="IdleSeconds"/>
/// while the child stays idle; the next press sends it away. The next thing is, in this order: a tool or
/// thing waiting to be picked up, a button that pulses, a button that has come on since the scene began
/// (a room picture to enter, a tap, the way back from a close-up). The written hint hands of the tools go on
/// as they are; this one comes on top of them.</summary>
public sealed class IdleHint : Behaviour
{
    /// <summary>Seconds of game time without a press before the hand comes, and between its visits.</summary>
    public float IdleSeconds = 6;

    /// <summary>Seconds the hand stays on each visit.</summary>
    public float ShowSeconds = 2.5f;

    /// <summary>The hand: a picture on the canvas that takes no touches, its fingertip at
    /// <see cref="Fingertip"/> from its centre.</summary>
    public GameObject? Hand;

    /// <summary>Where the fingertip lies from the hand's centre, in canvas units (the hand the right way up).</summary>
    public Vector2 Fingertip = new(-17, 34);

    /// <summary>Buttons (and everything under these objects) the hand never points at: the way home, a
    /// grown-ups' prompt.</summary>
    public List<GameObject> Ignore = new();

    /// <summary>Game seconds since the last press.</summary>
    public float Idle;

    /// <summary>What the hand points at while it shows.</summary>
    public GameObject? Target;

    float shown;
    readonly HashSet<Button> onAtStart = new();

    /// <summary>The buttons that could be pressed when the scene began: the others came on since.</summary>
    public IReadOnlyCollection<Button> OnAtStart => onAtStart;

    protected override void Start()
    {
        Idle = 0;
        Target = null;
        Hand?.SetActive(false);
        onAtStart.Clear();
        foreach (var b in Engine.UiElements.OfType<Button>())
            if (Clickable(b)) onAtStart.Add(b);
    }

    protected override void Update()
    {
        if (Pointer.IsDown || Pointer.Pressed)
        {
            Idle = 0;
            Hide();
            return;
        }
        Idle += Time.DeltaTime;
        if (Target != null)
        {
            shown += Time.DeltaTime;
            if (shown >= ShowSeconds || !StillThere(Target)) Hide();
            else Aim(Target);
        }
        if (Idle >= IdleSeconds)
        {
            Idle = 0;
            if (Next() is { } next)
            {
                Target = next;
                shown = 0;
                Aim(next);
                Hand!.SetActive(true);
            }
        }
    }

    void Hide()
    {
        if (Target == null) return;
        Target = null;
        Hand!.SetActive(false);
    }

    /// <summary>The next thing to act on, or null when there is nothing (something is still under way).</summary>
    public GameObject? Next() => NextIn(Engine, onAtStart, ignored ??= Ignored);

    Func<GameObject, bool>? ignored; // made once: the hand looks again and again, without garbage

    /// <summary>The next thing to act on in a scene: a tool or thing waiting, else a button that pulses, else
    /// (when the buttons that could be pressed at the scene's start are known) one that has come on since.
    /// Buttons under <paramref name="ignored"/> objects are passed by.</summary>
    public static GameObject? NextIn(Engine engine, IReadOnlyCollection<Button>? onAtStart, Func<GameObject, bool> ignored)
    {
        // the hand comes back again and again to a room at rest: look without making garbage
        var behaviours = engine.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is DragTool tool && Waiting(tool)) return tool.GameObject;
        GameObject? switchedOn = null;
        var elements = engine.UiElements;
        for (int i = 0; i < elements.Count; i++)
        {
            if (elements[i] is not Button b || !Clickable(b) || ignored(b.GameObject) || !Seen(b.GameObject)) continue;
            if (engine.Tweens.Running(b.GameObject, TweenKind.Scale) is { Args.Loop: not LoopType.None }) return b.GameObject;
            if (switchedOn == null && onAtStart != null && !onAtStart.Contains(b)) switchedOn = b.GameObject;
        }
        return switchedOn;
    }

    /// <summary>A tool or thing on screen, not done, that a finger could pick up now.</summary>
    static bool Waiting(DragTool tool)
    {
        var o = tool.GameObject;
        return tool.IsLive && tool.HasStarted && !tool.Stopped && o.ActiveInHierarchy
            && o.Collider is { IsLive: true } && o.Sprite is { Enabled: true } s && s.Color.A > DragTool.Faint;
    }

    bool StillThere(GameObject o) =>
        o.ActiveInHierarchy && (o.Get<Button>() is not { } b || Clickable(b))
        && (o.Get<DragTool>() is not { } t || !t.Stopped);

    static bool Clickable(Button b) => b.IsLive && b.Interactable;

    /// <summary>The button is not faded out of sight (an image at almost no alpha).</summary>
    static bool Seen(GameObject o) => o.Get<Image>() is not { } image || (image.IsLive && image.Tint.A > DragTool.Faint);

    bool Ignored(GameObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (Ignore.Contains(p)) return true;
        return false;
    }

    /// <summary>Puts the fingertip on the thing: on a button's centre, on a tool's box.</summary>
    void Aim(GameObject o)
    {
        Vector2 canvas;
        if (o.IsUi) canvas = new Vector2(o.Position.X, o.Position.Y);
        else
        {
            var world = o.Collider is { } c ? c.WorldBox.Center : o.Position;
            canvas = Engine.Canvas.FromScreen(Camera.WorldToScreen(world));
        }
        // a thing low on the screen is pointed at from above: the hand turns upside down so it stays in sight
        var hand = Hand!;
        float below = canvas.Y - Fingertip.Y - (hand.Ui?.Size.Y ?? 0) / 2;
        bool fromAbove = below < 0;
        var tip = fromAbove ? new Vector2(Fingertip.X, -Fingertip.Y) : Fingertip;
        var scale = hand.LocalScale;
        hand.LocalScale = new Vector3(scale.X, MathF.Abs(scale.Y) * (fromAbove ? -1 : 1), scale.Z);
        hand.Position = new Vector3(canvas - tip, 0);
    }
}

/// <summary>What the focus that travels asks the game: the next thing is the way back out of a grown-ups'
/// prompt that shows (the check's close button over everything, then the rating prompt's "later" and the
/// exit confirmation's "no": a child pressing on leaves them be), else the idle hint's next thing (in a
/// scene without one, a waiting tool or a pulsing button); the way home is a room's home button.</summary>
public sealed class FocusGuide(Engine engine) : IFocusGuide
{
    public GameObject? Next()
    {
        var behaviours = engine.Behaviours;
        GameObject? prompt = null;
        for (int i = 0; i < behaviours.Count && prompt == null; i++)
            if (behaviours[i] is GrownUpCheck { IsLive: true, IsOpen: true } check) prompt = check.Panel;
        for (int i = 0; i < behaviours.Count && prompt == null; i++)
            prompt = behaviours[i] switch
            {
                RateUsPrompt { IsLive: true, RateUsPopUp: { ActiveInHierarchy: true } popUp } => popUp,
                ExitPopUp { IsLive: true, ExitPopBg: { ActiveInHierarchy: true } panel } => panel,
                _ => null,
            };
        if (prompt != null) return LastButtonOn(prompt);
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is IdleHint { IsLive: true, HasStarted: true } hint) return hint.Next();
        return IdleHint.NextIn(engine, null, static _ => false);
    }

    /// <summary>The last button on a prompt that can be clicked: its way back out.</summary>
    GameObject? LastButtonOn(GameObject prompt)
    {
        GameObject? last = null;
        foreach (var el in engine.UiElements)
            if (el is Button { IsLive: true, Interactable: true } b && Under(b.GameObject, prompt)) last = b.GameObject;
        return last;
    }

    static bool Under(GameObject o, GameObject root)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    public bool IsWayHome(GameObject button) => button.Get<RoomHome>() != null;
}
