namespace TidyHouse.Platform.Core;

/// <summary>A colour as four floats. The alpha is stored exactly as written, even below 0 or above 1;
/// drawing treats an alpha below 0 as fully transparent.</summary>
public readonly record struct Rgba(float R, float G, float B, float A)
{
    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0, 1);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public Rgba WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Straight interpolation of all four channels, t unclamped.</summary>
    public static Rgba Lerp(Rgba from, Rgba to, float t) => new(
        from.R + (to.R - from.R) * t,
        from.G + (to.G - from.G) * t,
        from.B + (to.B - from.B) * t,
        from.A + (to.A - from.A) * t);

    public override string ToString() => $"({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}

/// <summary>Anything whose tint can be read and written: sprites and UI pictures.</summary>
public interface ITinted
{
    GameObject GameObject { get; }
    Rgba Tint { get; set; }
}
