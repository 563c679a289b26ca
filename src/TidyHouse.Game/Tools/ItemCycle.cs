using System.Numerics;

namespace TidyHouse.Game.Tools;

/// <summary>A step of the release of an item, in the order a member lists them.</summary>
public enum ReleaseStep
{
    /// <summary>Shows the item's own sprite again.</summary>
    ShowOwnSprite,
    /// <summary>Deactivates the item's first child.</summary>
    HideFirstChild,
    /// <summary>Puts the item's own sprite back to <see cref="SortingLayers.Resting"/>.</summary>
    LowerToRest,
    /// <summary>Deactivates the hint hand.</summary>
    HideHint,
    /// <summary>Starts the short clean-up routine <c>CleanUpAfterDrop</c>.</summary>
    StartWait,
    /// <summary>Writes "InSide" to the log.</summary>
    LogInSide,
    /// <summary>Writes "outSide" to the log.</summary>
    LogOutSide,
}

/// <summary>Which sprite the <c>CleanUpAfterDrop</c> routine puts back to <see cref="SortingLayers.Resting"/>.</summary>
public enum WaitLowers { Nothing, OwnSprite, FirstChild }

/// <summary>How one scene class runs the item cycle.</summary>
/// <param name="ClassName">the scene class</param>
/// <param name="Target">items of the class that make a full set</param>
/// <param name="PressOrder">sorting order of the held look</param>
/// <param name="CarriedLook">a press hides the own sprite and shows the first child as the held look</param>
/// <param name="SnapLowers">the snap puts the own sprite at <see cref="SortingLayers.Resting"/></param>
/// <param name="PlaceInWorld">the place point is a world point (otherwise it is in the parent's space)</param>
/// <param name="Unplaced">release steps of an item that was not placed, after its return home</param>
/// <param name="Always">release steps in every case</param>
/// <param name="WaitDelay">seconds before <c>CleanUpAfterDrop</c> silences the sound</param>
/// <param name="WaitLowers">what <c>CleanUpAfterDrop</c> then puts at <see cref="SortingLayers.Resting"/></param>
public sealed record ItemSettings(
    string ClassName,
    int Target,
    int PressOrder,
    bool CarriedLook,
    bool SnapLowers,
    bool PlaceInWorld,
    ReleaseStep[] Unplaced,
    ReleaseStep[] Always,
    float WaitDelay,
    WaitLowers WaitLowers);

/// <summary>The life of a movable item (a toy to put back, a piece of litter for the bin): it pulses while it
/// waits, grows to its held scale when picked up, follows the finger, and snaps into its place the moment its
/// box touches the place's box, in the middle of the drag. Let go anywhere else, it jumps straight back home
/// and pulses again. The items of one class share one count; each frame every item looks at it, and when it
/// reaches the set's target one item runs the completion <c>NextTool</c>, whose first step sets the count back
/// to 0 at once, so the other items of the class see 0 in that same frame.</summary>
public abstract class ItemCycle : DragTool
{
    /// <summary>Sorting order of an item resting in the room.</summary>
    public const int RestingOrder = SortingLayers.Resting;

    /// <summary>Seconds of the idle pulse each way, of the press grow and of the snap.</summary>
    public const float Beat = 0.5f;

    protected ItemCycle(ItemSettings settings) : base(settings.ClassName) => Settings = settings;

    /// <summary>How this class runs the cycle.</summary>
    public ItemSettings Settings { get; }

    /// <summary>Items of this class placed since the set was last completed (one count per class).</summary>
    public int Counter => GameRun.Of(Engine).Room.Items.Of(ClassName);

    /// <summary>Where the item ends once placed: in its parent's space, or a world point for a member that
    /// places in world coordinates. Not used when <see cref="SnapToPlace"/> is set.</summary>
    public float PlaceX, PlaceY;

    /// <summary>The item ends exactly on its place (<see cref="Place"/>), wherever that stands, instead
    /// of at (<see cref="PlaceX"/>, <see cref="PlaceY"/>).</summary>
    public bool SnapToPlace;

    /// <summary>The item's scale while held.</summary>
    public float HeldScaleX, HeldScaleY;

    /// <summary>The far end of the idle pulse.</summary>
    public float PulseScaleX, PulseScaleY;

    /// <summary>The item's place: an object with a box collider.</summary>
    public GameObject? Place;

    public override IEnumerable<GameObject?> Targets => [Place];

    /// <summary>The placement sound: active for a short time after each placement.</summary>
    public GameObject? PlaceSound;

    /// <summary>The scale the item eases to when it snaps into its place.</summary>
    protected abstract Vector2 PlacedScale { get; }

    /// <summary>What the count check does when the count equals the target: start <c>NextTool</c> and
    /// whatever else the family does at that moment.</summary>
    protected abstract void TargetReached();

    /// <summary>The completion sequence; its first step sets <see cref="Counter"/> to 0.</summary>
    public abstract IEnumerator<Wait?> NextTool();

    protected void ClearCounter() => GameRun.Of(Engine).Room.Items.Clear(ClassName);

    // ---- the four occasions and the count check ----

    protected override void Start()
    {
        Home = GameObject.Position;
        ItemPulse();
    }

    /// <summary>The count check: logs the count and completes the set when it is full.</summary>
    protected override void Update()
    {
        Trace(Counter);
        if (Counter == Settings.Target) TargetReached();
    }

    public override void OnPress()
    {
        Hint!.SetActive(true);
        Engine.Tweens.Scale(GameObject, x: HeldScaleX, y: HeldScaleY, seconds: Beat, ease: EaseType.Linear);
        if (Settings.CarriedLook)
        {
            GameObject.Sprite!.Enabled = false;
            var look = GameObject.GetChild(0);
            look.SetActive(true);
            look.Sprite!.SortingOrder = Settings.PressOrder;
        }
        else GameObject.Sprite!.SortingOrder = Settings.PressOrder;
    }

    public override void OnDrag()
    {
        if (Stopped) return;
        FollowPointer();
        if (GameObject.Collider == null) return;
        if (!Touches(Place!)) return;
        Snap();
    }

    public override void OnRelease()
    {
        if (!Stopped)
        {
            GameObject.Position = Home;
            ItemPulse();
            foreach (var step in Settings.Unplaced) Do(step);
        }
        foreach (var step in Settings.Always) Do(step);
    }

    /// <summary>The boxes touched: the item gives up its collider, glides into its place with a little
    /// bounce, takes its placed scale and counts.</summary>
    void Snap()
    {
        GameObject.Collider!.Remove();
        Stopped = true;
        Hint!.SetActive(false);
        var (x, y) = SnapPoint();
        Engine.Tweens.Move(GameObject, x: x, y: y, seconds: Beat,
            ease: EaseType.EaseInOutBack, local: !Settings.PlaceInWorld);
        var placed = PlacedScale;
        Engine.Tweens.Scale(GameObject, x: placed.X, y: placed.Y, seconds: Beat, ease: EaseType.Linear);
        if (Settings.SnapLowers) GameObject.Sprite!.SortingOrder = RestingOrder;
        GameRun.Of(Engine).Room.Items.Add(ClassName);
        Trace("kill");
        PlaceSound!.SetActive(true);
        StartRoutine(CleanUpAfterDrop());
    }

    /// <summary>Where the snap takes the item, in the space the tween moves it in.</summary>
    (float x, float y) SnapPoint()
    {
        if (!SnapToPlace) return (PlaceX, PlaceY);
        var place = Place!.Position;
        if (!Settings.PlaceInWorld && GameObject.Parent is { } parent) place = parent.ToLocalSpace(place);
        return (place.X, place.Y);
    }

    /// <summary>The idle pulse: between the scale the item has now and (<see cref="PulseScaleX"/>, <see cref="PulseScaleY"/>).</summary>
    void ItemPulse() =>
        Engine.Tweens.Scale(GameObject, x: PulseScaleX, y: PulseScaleY, seconds: Beat, ease: EaseType.Linear, loop: LoopType.PingPong);

    void Do(ReleaseStep step)
    {
        switch (step)
        {
            case ReleaseStep.ShowOwnSprite: GameObject.Sprite!.Enabled = true; break;
            case ReleaseStep.HideFirstChild: GameObject.GetChild(0).SetActive(false); break;
            case ReleaseStep.LowerToRest: GameObject.Sprite!.SortingOrder = RestingOrder; break;
            case ReleaseStep.HideHint: Hint!.SetActive(false); break;
            case ReleaseStep.StartWait: StartRoutine(CleanUpAfterDrop()); break;
            case ReleaseStep.LogInSide: Trace("InSide"); break;
            case ReleaseStep.LogOutSide: Trace("outSide"); break;
        }
    }

    /// <summary>The short clean-up after a release or a placement: silences the placement sound and lays
    /// the item back among the room's sprites.</summary>
    public IEnumerator<Wait?> CleanUpAfterDrop()
    {
        yield return Wait.ForSeconds(Settings.WaitDelay);
        PlaceSound!.SetActive(false);
        switch (Settings.WaitLowers)
        {
            case WaitLowers.OwnSprite: GameObject.Sprite!.SortingOrder = RestingOrder; break;
            case WaitLowers.FirstChild: GameObject.GetChild(0).Sprite!.SortingOrder = RestingOrder; break;
        }
    }

    // ---- pieces of the completion sequences ----

    /// <summary>Ends the finishing effect and takes the running item's box collider if it still has one.</summary>
    protected void EndEffect()
    {
        var fx = FinishEffect!;
        fx.SetActive(false);
        fx.Get<ParticleEffect>()!.Stop();
        fx.Get<AudioSource>()!.Stop();
        GameObject.Collider?.Remove();
    }
}
