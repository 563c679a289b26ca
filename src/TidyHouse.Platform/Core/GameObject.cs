using System.Numerics;

namespace TidyHouse.Platform.Core;

/// <summary>An object of the scene: a name, an active flag, a place in the hierarchy, a transform
/// (position, scale, rotation about z in degrees) and its components.</summary>
public sealed class GameObject
{
    readonly List<GameObject> children = new();
    internal readonly List<Component> components = new();
    bool activeSelf = true;
    Vector3 localPosition;
    Vector3 localScale = Vector3.One;
    float localRotation;
    UiRect? ui;

    internal GameObject(Engine engine, string name, GameObject? parent)
    {
        Engine = engine;
        Name = name;
        Parent = parent;
        Serial = engine.NextSerial();
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => children;
    public int ChildCount => children.Count;

    /// <summary>Creation number; later objects have higher numbers.</summary>
    internal long Serial { get; }

    /// <summary>The n-th child; an index out of range throws, which the failure rule turns into a logged error.</summary>
    public GameObject GetChild(int index) => children[index];

    /// <summary>True once <see cref="Destroy"/> has taken effect at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }

    /// <summary>A root object marked this way stays when the scene is replaced.</summary>
    public bool KeptAcrossScenes => Root.keep;
    bool keep;
    public void KeepAcrossScenes() => Root.keep = true;

    /// <summary>The object belongs to a scene that was left to come back to (<see cref="SceneManager.KeepWhenLeft"/>):
    /// until it comes back it is not live, is not found or drawn, and nothing of it moves on.</summary>
    public bool IsParked => Root.parked;
    bool parked;

    /// <summary>Sets the root's parked mark; the engine's registry takes the root out or puts it back.</summary>
    internal void SetParked(bool on) => Root.parked = on;

    public GameObject Root
    {
        get
        {
            var o = this;
            while (o.Parent != null) o = o.Parent;
            return o;
        }
    }

    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public override string ToString() => Path;

    // ---- activation ----

    public bool ActiveSelf => activeSelf;

    /// <summary>The object and every parent are active, and its scene is on screen (not parked).</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; ; o = o.Parent)
            {
                if (!o.activeSelf) return false;
                if (o.Parent == null) return !o.parked && !IsDestroyed;
            }
        }
    }

    /// <summary>Shows or hides the object with everything under it, at once. Hiding ends, for good,
    /// every timed routine of the behaviours that go inactive.</summary>
    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = active;
        if (wasActive && !ActiveInHierarchy) Engine.OnDeactivated(this);
        else if (!wasActive && ActiveInHierarchy) Engine.OnActivated(this);
    }

    internal void AddChild(GameObject child) => children.Add(child);
    internal void RemoveChild(GameObject child) => children.Remove(child);

    // ---- transform ----

    public Vector3 LocalPosition { get => localPosition; set => localPosition = value; }
    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation { get => localRotation; set => localRotation = value; }

    /// <summary>Placement on the user-interface canvas; null for world objects.</summary>
    public UiRect? Ui { get => ui; set => ui = value; }

    public bool IsUi => ui != null;

    /// <summary>Product of the local scales from the root down to this object.</summary>
    public Vector3 WorldScale => Parent == null ? localScale : Parent.WorldScale * localScale;

    public float Rotation
    {
        get => Parent == null ? localRotation : Parent.Rotation + localRotation;
        set => localRotation = Parent == null ? value : value - Parent.Rotation;
    }

    /// <summary>World position. For user-interface objects this is the centre of the rectangle in canvas
    /// units (origin bottom left, y up): the anchor point on the parent's rectangle plus the local offset.</summary>
    public Vector3 Position
    {
        get
        {
            var anchored = localPosition + AnchorOffset();
            if (Parent == null) return anchored;
            return Parent.Position + RotateZ(Parent.WorldScale * anchored, Parent.Rotation);
        }
        set
        {
            if (Parent == null)
            {
                localPosition = value - AnchorOffset();
                return;
            }
            var rel = RotateZ(value - Parent.Position, -Parent.Rotation);
            var s = Parent.WorldScale;
            localPosition = new Vector3(SafeDiv(rel.X, s.X), SafeDiv(rel.Y, s.Y), SafeDiv(rel.Z, s.Z)) - AnchorOffset();
        }
    }

    Vector3 AnchorOffset()
    {
        if (ui == null) return Vector3.Zero;
        if (Parent?.ui is { } parentRect)
            return new Vector3((ui.Anchor.X - 0.5f) * parentRect.Size.X, (ui.Anchor.Y - 0.5f) * parentRect.Size.Y, 0);
        if (Parent == null)
        {
            var canvas = Engine.Canvas.Size;
            return new Vector3(ui.Anchor.X * canvas.X, ui.Anchor.Y * canvas.Y, 0);
        }
        return Vector3.Zero;
    }

    static float SafeDiv(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>A world point in this object's own space: the space its children's local positions are in.</summary>
    public Vector3 ToLocalSpace(Vector3 world)
    {
        var rel = RotateZ(world - Position, -Rotation);
        var s = WorldScale;
        return new Vector3(SafeDiv(rel.X, s.X), SafeDiv(rel.Y, s.Y), SafeDiv(rel.Z, s.Z));
    }

    internal static Vector3 RotateZ(Vector3 v, float degrees)
    {
        if (degrees == 0) return v;
        double r = degrees * Math.PI / 180.0;
        float c = (float)Math.Cos(r), s = (float)Math.Sin(r);
        return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
    }

    // ---- components ----

    /// <summary>The first component of type T, including one whose removal is pending until the end of
    /// this frame.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public IEnumerable<T> GetAll<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) yield return t;
    }

    public IReadOnlyList<Component> Components => components;

    public T Add<T>(T component) where T : Component
    {
        if (component.GameObject != null) throw new InvalidOperationException("component already attached");
        component.GameObject = this;
        components.Add(component);
        Engine.OnComponentAdded(component);
        return component;
    }

    public Sprite? Sprite => Get<Sprite>();
    public BoxCollider? Collider => Get<BoxCollider>();

    /// <summary>Adds a box collider fitted to the sprite's size (a unit box without a sprite).</summary>
    public BoxCollider AddBoxCollider()
    {
        var size = Sprite?.Size ?? Vector2.One;
        return Add(new BoxCollider { Size = size });
    }

    /// <summary>The behaviour whose scene class name is exactly <paramref name="className"/>.</summary>
    public Behaviour? GetBehaviour(string className)
    {
        foreach (var c in components)
            if (c is Behaviour b && b.ClassName == className) return b;
        return null;
    }

    /// <summary>Destroys the object with everything under it at the end of this frame.</summary>
    public void Destroy() => Engine.RequestDestroy(this);

    /// <summary>Finds a descendant by a path of child names separated by '/'.</summary>
    public GameObject? Find(string relativePath)
    {
        var o = this;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            foreach (var c in o.children)
                if (c.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next == null) return null;
            o = next;
        }
        return o;
    }
}
