using System.Numerics;

namespace TidyHouse.Platform.Core;

/// <summary>An axis-aligned world box: centre and half-extents on x, y and z.
/// Flat boxes have a z half-extent of 0, so their z range is the single value of their z.</summary>
public readonly record struct Box(Vector3 Center, Vector3 HalfExtents)
{
    public Vector3 Min => Center - HalfExtents;
    public Vector3 Max => Center + HalfExtents;

    /// <summary>Inclusive overlap on x, y and z: A's minimum ≤ B's maximum and A's maximum ≥ B's minimum
    /// on every axis, so boxes that only touch at an edge overlap.</summary>
    public bool Overlaps(Box other)
    {
        Vector3 aMin = Min, aMax = Max, bMin = other.Min, bMax = other.Max;
        return aMin.X <= bMax.X && aMax.X >= bMin.X
            && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y
            && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }

    /// <summary>Whether the point lies in the box on x and y (inclusive); z is not looked at.</summary>
    public bool ContainsXY(Vector2 p) =>
        p.X >= Center.X - HalfExtents.X && p.X <= Center.X + HalfExtents.X &&
        p.Y >= Center.Y - HalfExtents.Y && p.Y <= Center.Y + HalfExtents.Y;
}
