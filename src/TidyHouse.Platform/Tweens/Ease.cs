/*
 * Turns a time fraction into eased progress, with no state kept between calls. TryParse gets an
 * EaseType from text, and Evaluate switches on it to a formula, the bounce curves sharing
 * BounceOut. GlideRunner.Advance calls Evaluate each step and uses the result as its blend factor,
 * passing exactly 1 on the last step. A new curve needs both an enum member and a case in
 * Evaluate.
 */
namespace TidyHouse.Platform.Tweens;

/// <summary>Penner's classic ease curves, by their usual names.</summary>
public enum EaseType
{
    Linear,
    EaseInQuad, EaseOutQuad, EaseInOutQuad,
    EaseInCubic, EaseOutCubic, EaseInOutCubic,
    EaseInQuart, EaseOutQuart, EaseInOutQuart,
    EaseInQuint, EaseOutQuint, EaseInOutQuint,
    EaseInSine, EaseOutSine, EaseInOutSine,
    EaseInExpo, EaseOutExpo, EaseInOutExpo,
    EaseInCirc, EaseOutCirc, EaseInOutCirc,
    EaseInBack, EaseOutBack, EaseInOutBack,
    EaseInElastic, EaseOutElastic, EaseInOutElastic,
    EaseInBounce, EaseOutBounce, EaseInOutBounce,
}

/// <summary>
/// TryParse also accepts digits: "1" gives EaseInQuad, while "99" converts but is then refused by
/// IsDefined.
/// </summary>
public static class Ease
{
    /// <summary>
    /// Makes EaseInBack negative until t is about 0.63, with a lowest value near -0.1.
    /// </summary>
    const float BackOvershoot = 1.70158f;

    /// <summary>Reads a curve by its name, ignoring case ("easeOutExpo", "linear").</summary>
    public static bool TryParse(string name, out EaseType ease) =>
        Enum.TryParse(name, ignoreCase: true, out ease) && Enum.IsDefined(ease);

    /// <summary>The eased progress at time fraction t (0 to 1): 0 at the start, 1 at the end; back and
    /// elastic curves overshoot in between.</summary>
    public static float Evaluate(EaseType ease, float t)
    {
        // The fraction is not clamped; beyond 1, the circular curves take the root of a negative
        // number and give NaN.
        switch (ease)
        {
            case EaseType.Linear: return t;
            case EaseType.EaseInQuad: return t * t;
            case EaseType.EaseOutQuad: return -t * (t - 2);
            case EaseType.EaseInOutQuad:
                // Doubling gives each half its own 0 to 1 run: 0.25 yields 0.125 and 0.75 yields
                // 0.875.
                t *= 2;
                if (t < 1) return 0.5f * t * t;
                t--;
                return -0.5f * (t * (t - 2) - 1);
            case EaseType.EaseInCubic: return t * t * t;
            // The shift to -1..0 makes the curve land on 1: 0.5 gives -0.125 + 1 = 0.875. Even
            // powers lose the sign, so EaseOutQuart negates instead.
            case EaseType.EaseOutCubic: t--; return t * t * t + 1;
            case EaseType.EaseInOutCubic:
                t *= 2;
                if (t < 1) return 0.5f * t * t * t;
                t -= 2;
                return 0.5f * (t * t * t + 2);
            case EaseType.EaseInQuart: return t * t * t * t;
            case EaseType.EaseOutQuart: t--; return -(t * t * t * t - 1);
            case EaseType.EaseInOutQuart:
                t *= 2;
                if (t < 1) return 0.5f * t * t * t * t;
                t -= 2;
                return -0.5f * (t * t * t * t - 2);
            case EaseType.EaseInQuint: return t * t * t * t * t;
            case EaseType.EaseOutQuint: t--; return t * t * t * t * t + 1;
            case EaseType.EaseInOutQuint:
                t *= 2;
                if (t < 1) return 0.5f * t * t * t * t * t;
                t -= 2;
                return 0.5f * (t * t * t * t * t + 2);
            case EaseType.EaseInSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case EaseType.EaseOutSine: return MathF.Sin(t * MathF.PI / 2);
            case EaseType.EaseInOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1);
            // The power alone would start at 2^-10, about 0.001, hence the exact 0.
            case EaseType.EaseInExpo: return t == 0 ? 0 : MathF.Pow(2, 10 * (t - 1));
            case EaseType.EaseOutExpo: return t == 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case EaseType.EaseInOutExpo:
                if (t == 0) return 0;
                if (t == 1) return 1;
                t *= 2;
                if (t < 1) return 0.5f * MathF.Pow(2, 10 * (t - 1));
                t--;
                return 0.5f * (2 - MathF.Pow(2, -10 * t));
            case EaseType.EaseInCirc: return -(MathF.Sqrt(1 - t * t) - 1);
            case EaseType.EaseOutCirc: t--; return MathF.Sqrt(1 - t * t);
            case EaseType.EaseInOutCirc:
                t *= 2;
                if (t < 1) return -0.5f * (MathF.Sqrt(1 - t * t) - 1);
                t -= 2;
                return 0.5f * (MathF.Sqrt(1 - t * t) + 1);
            case EaseType.EaseInBack:
                return t * t * ((BackOvershoot + 1) * t - BackOvershoot);
            case EaseType.EaseOutBack:
                t--;
                return t * t * ((BackOvershoot + 1) * t + BackOvershoot) + 1;
            case EaseType.EaseInOutBack:
            {
                // The second half of the formula is halved, so the larger factor keeps the
                // overshoot near 0.1.
                float s = BackOvershoot * 1.525f;
                t *= 2;
                if (t < 1) return 0.5f * (t * t * ((s + 1) * t - s));
                t -= 2;
                return 0.5f * (t * t * ((s + 1) * t + s) + 2);
            }
            case EaseType.EaseInElastic:
            {
                if (t == 0 || t == 1) return t;
                // p is the sine's period and s a quarter of it, which puts the sine at -1 when the
                // shifted t is 0, so the curve meets 1.
                const float p = 0.3f, s = p / 4;
                t--;
                return -(MathF.Pow(2, 10 * t) * MathF.Sin((t - s) * (2 * MathF.PI) / p));
            }
            case EaseType.EaseOutElastic:
            {
                if (t == 0 || t == 1) return t;
                const float p = 0.3f, s = p / 4;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t - s) * (2 * MathF.PI) / p) + 1;
            }
            case EaseType.EaseInOutElastic:
            {
                if (t == 0 || t == 1) return t;
                const float p = 0.3f * 1.5f, s = p / 4;
                // Time now runs from -1 to 1, and both branches meet at 0.5 in the middle.
                t = t * 2 - 1;
                if (t < 0) return -0.5f * (MathF.Pow(2, 10 * t) * MathF.Sin((t - s) * (2 * MathF.PI) / p));
                return MathF.Pow(2, -10 * t) * MathF.Sin((t - s) * (2 * MathF.PI) / p) * 0.5f + 1;
            }
            case EaseType.EaseInBounce: return 1 - BounceOut(1 - t);
            case EaseType.EaseOutBounce: return BounceOut(t);
            case EaseType.EaseInOutBounce:
                // For t = 0.25, BounceOut(0.5) is 0.765625, so the result is about 0.117.
                return t < 0.5f ? (1 - BounceOut(1 - t * 2)) * 0.5f : BounceOut(t * 2 - 1) * 0.5f + 0.5f;
            // In GlideRunner.Advance this is caught and logged, and the glide ends without its
            // completion step.
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, null);
        }
    }

    /// <summary>
    /// Four parabolas that meet at 1. k equals 2.75 squared, so the first arc reaches 1 at t =
    /// 1/2.75; each later arc subtracts its own centre and adds its lowest height. Change k, the
    /// centres and the heights together, or the arcs come apart.
    /// </summary>
    static float BounceOut(float t)
    {
        const float k = 7.5625f;
        if (t < 1 / 2.75f) return k * t * t;
        if (t < 2 / 2.75f) { t -= 1.5f / 2.75f; return k * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return k * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return k * t * t + 0.984375f;
    }
}
