using System.Numerics;

namespace TidyHouse.Platform;

/// <summary>A part of a scene object. Removal takes effect at the end of the frame in which it is asked
/// for, so tests later in the same frame still find the component.</summary>
public abstract class Component
{
    public GameObject GameObject { get; internal set; } = null!;
    public Engine Engine => GameObject.Engine;

    /// <summary>The component's enabled flag; a disabled component keeps its state but takes no part.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True once the removal has taken effect.</summary>
    public bool IsRemoved { get; internal set; }
    internal bool RemovalPending { get; set; }

    public void Remove()
    {
        if (RemovalPending || IsRemoved) return;
        RemovalPending = true;
        Engine.RequestRemoval(this);
    }

    /// <summary>Enabled, attached to an active object and not yet removed.</summary>
    public bool IsLive => Enabled && !IsRemoved && GameObject.ActiveInHierarchy;
}

/// <summary>A picture drawn in the world. Size is in world units at scale 1.</summary>
public sealed class Sprite : Component, ITinted
{
    public string? Picture { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    public int SortingOrder { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
    public Rgba Tint { get => Color; set => Color = value; }
}

/// <summary>A box collider. Its world box is Size times the world scale, centred on the object's world
/// position plus Offset, with no depth.</summary>
public sealed class BoxCollider : Component
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    /// <summary>A trigger area reports colliders that enter and leave it.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (GameObject != null && !IsRemoved) Engine.OnTriggerChanged(this);
        }
    }
    bool isTrigger;

    public Box WorldBox
    {
        get
        {
            var o = GameObject;
            var scale = o.WorldScale;
            var centre = o.Position + new Vector3(Offset.X * scale.X, Offset.Y * scale.Y, 0);
            var half = new Vector3(MathF.Abs(Size.X * scale.X) * 0.5f, MathF.Abs(Size.Y * scale.Y) * 0.5f, 0);
            return new Box(centre, half);
        }
    }
}
