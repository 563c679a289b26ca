using System.Numerics;

namespace TidyHouse.Platform.Core;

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
/// position plus Offset, with no depth. The world box is what the object works with (what a drag step
/// tests against targets, what a trigger area reports); a press picks the object up anywhere in its
/// <see cref="PressBox"/>, which also takes in the object's picture as it is drawn.</summary>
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

    /// <summary>Where a press reaches the object: the world box together with the object's own picture as it
    /// is drawn (the sprite's size times the world scale, centred on the object and turned with it; a sprite
    /// that is off, has no picture or is fully transparent adds nothing), so a child can take a tool by any
    /// part of what they see, while what it cleans stays its world box.</summary>
    public Box PressBox
    {
        get
        {
            var box = WorldBox;
            var s = GameObject.Sprite;
            if (s is not { Enabled: true, IsRemoved: false, Picture: not null } || s.Color.A <= 0) return box;
            var o = GameObject;
            var scale = o.WorldScale;
            var half = new Vector2(MathF.Abs(s.Size.X * scale.X), MathF.Abs(s.Size.Y * scale.Y)) * 0.5f;
            if (half.X == 0 || half.Y == 0) return box;
            float angle = o.Rotation * MathF.PI / 180;
            if (angle != 0)
            {
                float c = MathF.Abs(MathF.Cos(angle)), n = MathF.Abs(MathF.Sin(angle));
                half = new Vector2(half.X * c + half.Y * n, half.X * n + half.Y * c);
            }
            var centre = o.Position;
            var min = Vector3.Min(box.Min, centre - new Vector3(half, 0));
            var max = Vector3.Max(box.Max, centre + new Vector3(half, 0));
            return new Box((min + max) * 0.5f, (max - min) * 0.5f);
        }
    }
}
