using System.Numerics;

namespace TidyHouse.Game.Tools;

/// <summary>What every draggable tool and item has in common: it waits with a gentle pulse, settles when
/// pressed, sticks to the finger while held, tests its box against its targets on every drag step, and,
/// once its job is done, plays its finishing effect, parks or leaves and hands over to the next task.
/// Families build their four occasions (start, press, drag step, release) from these pieces.
/// A reference the scene must set (a target, <see cref="NextTask"/>, a sprite) is read with <c>!</c>:
/// left unset, it ends that step with a log line (the failure rule of <see cref="Behaviour"/>).</summary>
public abstract partial class DragTool : Behaviour, IPointerHandler, IWorkPlaces
{
    /// <summary>Scene units in front of the camera at which the pointer is taken: the tools' plane z = 0.</summary>
    public const float PointerDepth = 10;

    /// <summary>The line some tools write as they hand over to the next tool.</summary>
    public const string HandOffLine = "handing over to the next tool";

    /// <summary>Wait between the steps of a hand-off.</summary>
    public const float HandOffStep = 0.5f;

    protected DragTool() { }

    protected DragTool(string className) : base(className) { }

    /// <summary>Home position: the tool's world position when it started.</summary>
    public Vector3 Home;

    /// <summary>The tool no longer follows the finger: its job is done, or, for a few tools, it is busy
    /// working on a spot by itself.</summary>
    public bool Stopped;

    /// <summary>Whether the tool or thing has done its job. For most it is <see cref="Stopped"/>; a tool that
    /// also stops while busy says otherwise.</summary>
    public virtual bool JobDone => Stopped;

    /// <summary>Targets finished so far.</summary>
    public int Count;

    /// <summary>The next tool's button, or the next task's object.</summary>
    public GameObject? NextTask;

    /// <summary>The finishing effect: a particle effect and a sound.</summary>
    public GameObject? FinishEffect;

    /// <summary>Where a finished tool parks, relative to its parent.</summary>
    public float ParkX, ParkY;

    /// <summary>The first hint hand.</summary>
    public GameObject? Hint;

    /// <summary>The objects this tool works on, in order: the spots of a wipe tool, the spot of a spray, an
    /// item's place, a piece of litter's bin. Unset ones are null.</summary>
    public abstract IEnumerable<GameObject?> Targets { get; }

    public abstract void OnPress();
    public abstract void OnDrag();
    public abstract void OnRelease();

    /// <summary>A tool or item is carried after a tap until its job is done; a finished one is not picked up.</summary>
    bool IPointerHandler.CanBeCarried => !JobDone;

    /// <summary>Where the tool can still work, for the focus that carries it: its targets still to do (each
    /// keeps its box collider until it is done), none once its job is done.</summary>
    IEnumerable<GameObject> IWorkPlaces.WorkPlaces
    {
        get
        {
            if (JobDone) yield break;
            foreach (var t in Targets)
                if (t is { IsDestroyed: false, ActiveInHierarchy: true } && t.Collider is { IsRemoved: false }) yield return t;
        }
    }

    bool IWorkPlaces.ScrubsPlaces => Scrubs;

    /// <summary>The tool works by rubbing over its targets (a sponge, a duster), not by being brought there.</summary>
    protected virtual bool Scrubs => false;

    // ---- pointer follow and overlap ----

    /// <summary>Puts the tool's origin exactly under the pointer, in the plane 10 units in front of the camera.</summary>
    protected void FollowPointer()
    {
        GameObject.Position = Camera.ScreenToWorld(new Vector3(Pointer.Position.X, Pointer.Position.Y, PointerDepth));
    }

    /// <summary>Whether the tool's box touches the target's box (touching edges count). A target whose box
    /// collider is gone is done and never touches; so does a tool without a collider.</summary>
    protected bool Touches(GameObject target)
    {
        var theirs = target.Collider;
        if (theirs == null) return false;
        var mine = GameObject.Collider;
        if (mine == null) return false;
        return mine.WorldBox.Overlaps(theirs.WorldBox);
    }

    // ---- pulses ----

    /// <summary>The idle pulse: swings the scale between where it is now and <paramref name="scale"/>,
    /// linear, each way taking <paramref name="time"/> seconds, until another scale tween replaces it.</summary>
    protected void IdlePulse(float scale = 1.2f, float time = 0.5f) => Pulse(GameObject, scale, time);

    /// <summary>A ping-pong scale pulse on any object (a next button, a title).</summary>
    protected void Pulse(GameObject target, float scale, float time = 0.5f) =>
        Engine.Tweens.Scale(target, x: scale, y: scale, seconds: time, ease: EaseType.Linear, loop: LoopType.PingPong);

    /// <summary>The press settle: eases to the scale with the tween defaults (1 s, ease-out exponential),
    /// ending the idle pulse.</summary>
    protected void Settle(float scale = 1) => Engine.Tweens.Scale(GameObject, x: scale, y: scale);

    /// <summary>The tool's work is done: it settles, stops taking presses, lets go of its collider and runs
    /// its <paramref name="ending"/> (the sparkle, the park, the hand-off).</summary>
    protected void FinishWith(IEnumerator<Wait?> ending)
    {
        Settle();
        Stopped = true;
        GameObject.Collider!.Remove();
        StartRoutine(ending);
    }

    /// <summary>Raises a held tool above the room: its own sprite to <see cref="SortingLayers.Raised"/> and
    /// the sprites of its first <paramref name="children"/> children to <see cref="SortingLayers.RaisedChild"/>.</summary>
    protected void RaiseSortingOrders(int children)
    {
        GameObject.Sprite!.SortingOrder = SortingLayers.Raised;
        for (int i = 0; i < children; i++) GameObject.GetChild(i).Sprite!.SortingOrder = SortingLayers.RaisedChild;
    }

    // ---- hand-off building blocks ----

    /// <summary>Activates <see cref="FinishEffect"/>, plays its particle effect and its sound.</summary>
    protected void FinishingEffect()
    {
        var fx = FinishEffect!;
        fx.SetActive(true);
        fx.Get<ParticleEffect>()!.Play();
        fx.Get<AudioSource>()!.Play();
    }

    /// <summary>Moves the tool to (<see cref="ParkX"/>, <see cref="ParkY"/>) in its parent's space, linear, 0.5 s.</summary>
    protected void Park() =>
        Engine.Tweens.Move(GameObject, x: ParkX, y: ParkY, local: true, ease: EaseType.Linear, seconds: 0.5f);

    /// <summary>Enables the next tool's button and makes it pulse to <paramref name="p"/>, so it reacts to taps
    /// and pulses until its press replaces the pulse.</summary>
    protected void NextButtonHandOff(float p) => ButtonHandOff(NextTask!, p);

    /// <summary>Enables the button on <paramref name="button"/> and pulses it to <paramref name="p"/>.</summary>
    protected void ButtonHandOff(GameObject button, float p)
    {
        button.Get<Button>()!.Enabled = true;
        Pulse(button, p);
    }

    /// <summary>Activates the next task's object.</summary>
    protected void NextObjectHandOff() => NextTask!.SetActive(true);

    /// <summary>Deactivates the tool's own object, which also ends its routines.</summary>
    protected void Leave() => GameObject.SetActive(false);

    /// <summary>Enables the box collider and then the named behaviour on another object.</summary>
    protected static void EnableTool(GameObject target, string className)
    {
        target.Collider!.Enabled = true;
        target.GetBehaviour(className)!.Enabled = true;
    }
}
