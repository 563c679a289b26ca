using System.Text.Json;

namespace TidyHouse.Game.Tools;

/// <summary>An object the player drags onto its target, where it settles by itself and switches on the
/// next step of the room. It drops the moment its box touches the target, finger still down or not; let go
/// anywhere else, it jumps back home and pulses again. One second after the drop it has settled at
/// (<see cref="SettleX"/>, <see cref="SettleY"/>), drawn low again, and its behaviour is gone.
/// <see cref="SinkPlug"/> and <see cref="PlateDragging"/> differ only in how many children they lift
/// while held and in what they switch on.</summary>
public abstract class DropAndSettle : DragTool, IDumpable
{
    /// <summary>Sorting orders while held: the object, and the children it lifts with it.</summary>
    public const int HeldOrder = SortingLayers.Held, HeldChildOrder = SortingLayers.HeldChild;

    /// <summary>Sorting orders once settled.</summary>
    public const int SettledOrder = SortingLayers.Resting, SettledChildOrder = SortingLayers.RestingLook;

    /// <summary>The target, with a box collider.</summary>
    public GameObject? Place;

    public override IEnumerable<GameObject?> Targets => [Place];

    /// <summary>Where the object settles, relative to its parent.</summary>
    public float SettleX, SettleY;

    /// <summary>How many of the object's first children are lifted and lowered with it.</summary>
    protected abstract int LayeredChildren { get; }

    /// <summary>The room's next step, switched on once the object has slid into place.</summary>
    protected abstract void SwitchOnNext();

    protected override void Start()
    {
        IdlePulse();
        Home = GameObject.Position;
    }

    public override void OnPress()
    {
        Settle();
        Hint!.SetActive(true);
        SetOrders(HeldOrder, HeldChildOrder);
    }

    public override void OnDrag()
    {
        if (Stopped) return;
        FollowPointer();
        var target = Place!;
        if (target.Collider == null || !Touches(target)) return;
        Trace("collision ");
        Stopped = true;
        StartRoutine(NextTool());
    }

    // the orders raised by the press stay raised until the object is dropped
    public override void OnRelease()
    {
        if (Stopped) return;
        IdlePulse();
        GameObject.Position = Home;
        Hint!.SetActive(false);
    }

    void SetOrders(int own, int children)
    {
        GameObject.Sprite!.SortingOrder = own;
        for (int i = 0; i < LayeredChildren; i++) GameObject.GetChild(i).Sprite!.SortingOrder = children;
    }

    /// <summary>Slides into place, then drops back among the room's sprites and switches the next step on,
    /// then gives up its own behaviour: it stays where it settled and no longer reacts to the pointer.</summary>
    public IEnumerator<Wait?> NextTool()
    {
        Engine.Tweens.Move(GameObject, x: SettleX, y: SettleY, local: true, ease: EaseType.Linear, seconds: HandOffStep);
        yield return Wait.ForSeconds(HandOffStep);
        SetOrders(SettledOrder, SettledChildOrder);
        SwitchOnNext();
        yield return Wait.ForSeconds(HandOffStep);
        Remove();
    }

    public void WriteDump(Utf8JsonWriter json) => json.WriteBoolean("stopped", Stopped);
}
