using System.Numerics;

namespace TidyHouse.Platform.Core;

/// <summary>Pointer routing, the pointer step of the frame: a press goes to one receiver (the topmost
/// user-interface element that catches touches, else the topmost world object that handles presses; a press
/// that an advertisement took never comes here, <see cref="InputRouter"/>); each later frame with the pointer down gives that receiver one drag
/// step; the release goes to it, and a button released under the pointer is clicked. A switched-off button
/// lets the press through to what lies beneath it and reports it as denied.
///
/// A tap on a world object (<see cref="Pointer.IsTap"/>) picks it up instead of letting it go: carried, it
/// gets one drag step per frame with no button held, just as if the finger stayed down, until the next
/// press lets it go. A press in the world while something is carried carries it on as a held drag, whose
/// release lets it go; a press on the user interface or on an advertisement, and the back key,
/// let go of it first (a release where the pointer is) and then do what they do. A thing that says it can
/// no longer be carried (<see cref="IPointerHandler.CanBeCarried"/>: a finished tool) is let go the same
/// way; one whose object goes inactive, or whose scene goes, is simply dropped.</summary>
internal sealed class PointerRouter
{
    readonly Engine engine;
    readonly List<BoxCollider> colliders;
    readonly List<UiElement> uiElements;

    // the receiver of the current press
    GameObject? pressedObject;
    readonly List<IPointerHandler> pressedHandlers = new();
    GameObject? pressedUi;

    // where and when the current press began, and whether it has strayed too far to be a tap
    Vector2 pressedAt;
    long pressedFrame;
    bool strayed;

    // the pressed object is carried with no button held
    bool carrying;

    // the current press carries on a carry: its release lets go, never picks up again
    bool lettingGo;

    /// <param name="colliders">The engine's box colliders, kept by its registry.</param>
    /// <param name="uiElements">The engine's user-interface elements, kept by its registry.</param>
    internal PointerRouter(Engine engine, List<BoxCollider> colliders, List<UiElement> uiElements)
    {
        this.engine = engine;
        this.colliders = colliders;
        this.uiElements = uiElements;
    }

    GameLog Log => engine.Log;

    /// <summary>Whether a tap on a world object picks it up (on unless switched off).</summary>
    public bool TapToCarry { get; set; } = true;

    /// <summary>The world object carried after a tap, with no button held; null when none is.</summary>
    public GameObject? Carried => carrying ? pressedObject : null;

    /// <summary>Called when a button is clicked, before its listeners run.</summary>
    public event Action<Button>? ButtonClicked;

    /// <summary>Raised when a press lands on a switched-off button (and passes through it).</summary>
    public event Action<Button>? ButtonDenied;

    /// <summary>Hands this frame's change of the pointer (press, drag step or release) to its receiver.</summary>
    internal void Route()
    {
        var p = engine.Pointer;
        if (carrying) KeepCarrying(p);
        if (p.AdsTookPress) LetGoOfCarried(); // the press itself stays with the advertisement
        if (p.Pressed)
        {
            var ui = HitUi(p.Position, out var denied);
            if (ui != null) LetGoOfCarried();
            if (denied != null) Deny(denied);
            pressedAt = p.Position;
            pressedFrame = engine.Time.Frame;
            strayed = false;
            if (carrying)
            {
                // a press in the world carries on with what is carried, as a held drag
                carrying = false;
                lettingGo = true;
                DragStep();
                return;
            }
            pressedObject = null;
            pressedHandlers.Clear();
            pressedUi = ui;
            if (pressedUi != null)
            {
                foreach (var el in pressedUi.GetAll<UiElement>().ToArray())
                    Guard(el.GameObject, "press", el.OnUiPress);
                return;
            }
            var target = HitWorld(p.Position);
            if (target == null) return;
            pressedObject = target;
            foreach (var c in target.components)
                if (c is Behaviour b && b is IPointerHandler h && b.Enabled && !b.IsRemoved) pressedHandlers.Add(h);
            foreach (var h in pressedHandlers.ToArray())
                Guard(target, $"{((Behaviour)h).ClassName}.OnPress", h.OnPress);
        }
        else if (p.IsDown)
        {
            if (!strayed && Vector2.Distance(p.Position, pressedAt) > Pointer.TapSlop) strayed = true;
            DragStep();
        }
        else if (p.Released)
        {
            if (pressedUi != null)
            {
                var ui = pressedUi;
                pressedUi = null;
                bool over = HitUi(p.Position) == ui;
                if (!ui.IsDestroyed && ui.ActiveInHierarchy)
                    foreach (var el in ui.GetAll<UiElement>().ToArray())
                    {
                        try { el.OnUiRelease(over); }
                        catch (Exception e) { Log.Error(ui, "release", e); }
                    }
            }
            bool tap = !lettingGo && !strayed && Pointer.IsTap(pressedAt, p.Position, engine.Time.Frame - pressedFrame);
            lettingGo = false;
            if (tap && (TapToCarry || engine.Focus.TapsToCarry) && pressedObject is { ActiveInHierarchy: true } && CanBeCarried())
            {
                // picked up: from this frame on it follows the pointer with no button held
                carrying = true;
                DragStep();
                return;
            }
            ReleasePressed();
        }
        else if (carrying) DragStep();
    }

    /// <summary>One drag step for the pressed object. It runs every frame of a press or a carry: no garbage here.</summary>
    void DragStep()
    {
        if (pressedObject == null || !pressedObject.ActiveInHierarchy) return;
        for (int i = 0; i < pressedHandlers.Count; i++)
        {
            var h = pressedHandlers[i];
            var b = (Behaviour)h;
            if (b.IsRemoved) continue;
            try { h.OnDrag(); }
            catch (Exception e) { Log.Error(pressedObject, $"{b.ClassName}.OnDrag", e); }
            if (pressedObject == null) break;
        }
    }

    /// <summary>The release goes to the pressed object, wherever the pointer is.</summary>
    void ReleasePressed()
    {
        var obj = pressedObject;
        pressedObject = null;
        if (obj != null && obj.ActiveInHierarchy)
            foreach (var h in pressedHandlers.ToArray())
                if (!((Behaviour)h).IsRemoved) Guard(obj, $"{((Behaviour)h).ClassName}.OnRelease", h.OnRelease);
        pressedHandlers.Clear();
    }

    /// <summary>Whether every behaviour of the pressed object that is still there can be carried (and one is).</summary>
    bool CanBeCarried()
    {
        bool any = false;
        foreach (var h in pressedHandlers)
        {
            if (((Behaviour)h).IsRemoved) continue;
            bool can;
            try { can = h.CanBeCarried; }
            catch (Exception e) { Log.Error(pressedObject, $"{((Behaviour)h).ClassName}.CanBeCarried", e); return false; }
            if (!can) return false;
            any = true;
        }
        return any;
    }

    /// <summary>Before this frame's pointer change: a carried thing whose object went inactive is dropped; one that
    /// can no longer be carried, or that the back key asks to put down, is let go.</summary>
    void KeepCarrying(Pointer p)
    {
        if (pressedObject is not { ActiveInHierarchy: true })
        {
            carrying = false;
            pressedObject = null;
            pressedHandlers.Clear();
        }
        else if (p.BackWentDown || !CanBeCarried()) LetGoOfCarried();
    }

    /// <summary>Lets go of what is carried, as a release where the pointer is.</summary>
    void LetGoOfCarried()
    {
        if (!carrying) return;
        carrying = false;
        ReleasePressed();
    }

    /// <summary>The scene went: nothing of it receives the rest of the press.</summary>
    internal void ForgetPress()
    {
        carrying = false;
        lettingGo = false;
        pressedObject = null;
        pressedUi = null;
        pressedHandlers.Clear();
    }

    /// <summary>A destroyed object receives no more of the press.</summary>
    internal void OnDestroyed(GameObject o)
    {
        if (pressedObject == o) { pressedObject = null; pressedHandlers.Clear(); carrying = false; }
        if (pressedUi == o) pressedUi = null;
    }

    /// <summary>The object of the topmost user-interface element that catches touches at a screen point.
    /// A switched-off button lets presses through to what lies beneath it.</summary>
    public GameObject? HitUi(Vector2 screenPoint) => HitUi(screenPoint, out _);

    /// <summary>As <see cref="HitUi(Vector2)"/>, also giving the topmost switched-off button above the
    /// element hit (or above the world, when none is hit), which the press passes through.</summary>
    public GameObject? HitUi(Vector2 screenPoint, out Button? passedThrough)
    {
        passedThrough = null;
        if (uiElements.Count == 0) return null;
        var point = engine.Canvas.FromScreen(screenPoint);
        Dictionary<GameObject, int>? order = null;
        GameObject? best = null;
        int bestOrder = -1, offOrder = -1;
        foreach (var el in uiElements)
        {
            if (!el.IsLive || !el.CatchesTouches || !el.ContainsCanvasPoint(point)) continue;
            order ??= engine.SceneOrder();
            int o = order.GetValueOrDefault(el.GameObject, -1);
            var button = el as Button ?? el.GameObject.Get<Button>();
            if (button != null && button.IsSwitchedOff)
            {
                if (o > offOrder) { passedThrough = button; offOrder = o; }
                continue;
            }
            if (o > bestOrder) { best = el.GameObject; bestOrder = o; }
        }
        if (offOrder < bestOrder) passedThrough = null;
        return best;
    }

    /// <summary>The topmost world object under a screen point on the camera's view that takes presses: active, with a live box
    /// collider and an enabled behaviour that handles presses, and the point in its press box (its working
    /// box and its picture as drawn). Topmost is the highest sorting order, then the nearest z, then the
    /// later object in scene order, so where two pictures overlap the one drawn on top takes the press.</summary>
    public GameObject? HitWorld(Vector2 screenPoint)
    {
        // beside the view (the room's backdrop) nothing of the world can be touched
        var camera = engine.Camera;
        if (!camera.InView(screenPoint)) return null;
        var world = camera.ScreenToWorld(new Vector3(screenPoint, 0));
        var point = new Vector2(world.X, world.Y);
        GameObject? best = null;
        int bestSort = 0;
        float bestZ = 0;
        int bestOrder = -1;
        Dictionary<GameObject, int>? order = null;
        foreach (var col in colliders)
        {
            if (!col.IsLive || !col.PressBox.ContainsXY(point)) continue;
            var o = col.GameObject;
            if (!HandlesPresses(o)) continue;
            order ??= engine.SceneOrder();
            int sort = o.Sprite?.SortingOrder ?? 0;
            float z = o.Position.Z;
            int so = order.GetValueOrDefault(o, -1);
            bool better = best == null
                || sort > bestSort
                || (sort == bestSort && (z < bestZ || (z == bestZ && so > bestOrder)));
            if (!better) continue;
            best = o; bestSort = sort; bestZ = z; bestOrder = so;
        }
        return best;
    }

    static bool HandlesPresses(GameObject o)
    {
        foreach (var c in o.components)
            if (c is Behaviour b && b is IPointerHandler && b.Enabled && !b.IsRemoved) return true;
        return false;
    }

    void Deny(Button button)
    {
        ButtonDenied?.Invoke(button);
        foreach (var listener in button.DeniedListeners.ToArray())
            Guard(button.GameObject, "button denied", listener);
    }

    internal void Click(Button button)
    {
        ButtonClicked?.Invoke(button);
        foreach (var listener in button.Listeners.ToArray())
            Guard(button.GameObject, "button click", listener);
    }

    void Guard(GameObject? where, string step, Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Error(where, step, e); }
    }
}
