using System.Numerics;

namespace TidyHouse.Desktop.Window;

/// <summary>What an in-house advertisement shows: a headline, and optionally a picture (a path under the
/// scenes folder, like any other picture) and a line under the headline. The picture card also has the
/// badge its sticker is stuck on and the seconds it has been up, for its animation.</summary>
public sealed record AdView(string Headline, string? Picture = null, string? Caption = null, string? Frame = null, float Seconds = 0);

/// <summary>Where the window learns which in-house advertisements to show. The window draws the banner
/// along the bottom of the screen and the card over everything, and keeps the taps they get away from the
/// game; a tap anywhere on the card calls <see cref="CloseInterstitial"/>, and so does the back key while
/// the card is up.</summary>
public interface IAdPresenter
{
    /// <summary>The banner to show now, or null for none.</summary>
    AdView? Banner { get; }

    /// <summary>The full-screen card to show now, or null for none.</summary>
    AdView? Interstitial { get; }

    void CloseInterstitial();
}

/// <summary>An <see cref="IAdPresenter"/> made of three functions, to connect an ad service in one line.</summary>
public sealed class DelegateAdPresenter(Func<AdView?> banner, Func<AdView?> interstitial, Action close) : IAdPresenter
{
    public AdView? Banner => banner();
    public AdView? Interstitial => interstitial();
    public void CloseInterstitial() => close();
}

/// <summary>The advertisements the window shows, as the engine's input sees them: the card takes every
/// press and the back key while it shows, the banner the presses on its strip.</summary>
public sealed class AdPresenterLayer(Engine engine, IAdPresenter ads) : IAdLayer
{
    public bool CardShows => ads.Interstitial != null;
    public bool Takes(Vector2 screenPoint) => AdLayout.Captures(engine, ads, screenPoint);
    public void CloseCard() => ads.CloseInterstitial();
}

/// <summary>Where the advertisements sit on the canvas, and how they are drawn.</summary>
public static class AdLayout
{
    public static readonly Vector2 BannerSize = new(728, 90);

    static readonly Rgba Paper = new(1, 0.99f, 0.95f, 1);
    static readonly Rgba Ink = new(0.18f, 0.2f, 0.3f, 1);
    static readonly Rgba Edge = new(0.95f, 0.62f, 0.25f, 1);
    static readonly Rgba Dim = new(0.357f, 0.227f, 0.161f, 0.6f);

    /// <summary>The banner's rectangle on the canvas (centre and size, canvas units).</summary>
    public static (Vector2 Centre, Vector2 Size) Banner(Canvas canvas) =>
        (new Vector2(canvas.Size.X / 2, BannerSize.Y / 2 + 6), BannerSize);

    static bool Inside((Vector2 Centre, Vector2 Size) r, Vector2 p) =>
        MathF.Abs(p.X - r.Centre.X) <= r.Size.X / 2 && MathF.Abs(p.Y - r.Centre.Y) <= r.Size.Y / 2;

    /// <summary>Whether a press at this screen point belongs to an advertisement rather than to the game.</summary>
    public static bool Captures(Engine engine, IAdPresenter ads, Vector2 screenPoint) =>
        ads.Interstitial != null || (ads.Banner != null && Inside(Banner(engine.Canvas), engine.Canvas.FromScreen(screenPoint)));

    /// <summary>Seconds the sticker takes to pop up, and its size in canvas units.</summary>
    public const float PopSeconds = 0.45f;
    public const float StickerSize = 420;

    static readonly Rgba Glow = new(1, 0.965f, 0.784f, 0.95f);
    static readonly Rgba Gold = new(1, 0.824f, 0.247f, 1);

    /// <summary>How big the sticker is drawn <paramref name="seconds"/> after the card came: it pops up from
    /// a small size, a little past its size and back (ease-out back), then breathes gently.</summary>
    public static float StickerScale(float seconds)
    {
        if (seconds < PopSeconds)
        {
            float t = Math.Clamp(seconds / PopSeconds, 0, 1) - 1;
            const float overshoot = 1.70158f;
            return 0.2f + 0.8f * (1 + (overshoot + 1) * t * t * t + overshoot * t * t);
        }
        return 1 + 0.03f * MathF.Sin((seconds - PopSeconds) * MathF.Tau / 1.6f);
    }

    /// <summary>The pictures of the advertisements shown now, at the sizes they are drawn, so that the
    /// window can have them ready.</summary>
    public static IEnumerable<(string Picture, Vector2 Size)> Pictures(Engine engine, IAdPresenter ads)
    {
        float k = engine.Canvas.Scale;
        if (ads.Interstitial is { } card)
        {
            if (card.Frame != null) yield return (card.Frame, new Vector2(StickerSize, StickerSize) * 1.05f * k);
            if (card.Picture != null) yield return (card.Picture, new Vector2(StickerSize, StickerSize) * 0.62f * 1.05f * k);
        }
        if (ads.Banner is { Picture: { } p }) yield return (p, new Vector2(BannerSize.Y, BannerSize.Y) * k);
    }

    /// <summary>The picture card: a warm glow over the dimmed game, the room's sticker popping up on its
    /// badge and rocking gently, gold twinkles going round it, and the grown-ups' tip as a small line at
    /// the foot.</summary>
    static void PlanCard(Canvas canvas, AdView card, Action<DrawKind, string?, Vector2, Vector2, Rgba> box,
        Action<string, Vector2, Vector2, float, Rgba> words)
    {
        float t = card.Seconds;
        var size = canvas.Size;
        box(DrawKind.Rect, null, size / 2, size, Dim);
        var centre = size / 2 + new Vector2(0, 36 + 10 * MathF.Sin(t * MathF.Tau / 1.8f));
        float grow = StickerScale(t);
        box(DrawKind.Dot, null, centre, new Vector2(720, 720) * MathF.Min(grow, 1), Glow);

        // twinkles going round the sticker once the pop is over
        float shown = Math.Clamp((t - PopSeconds * 0.5f) / PopSeconds, 0, 1);
        for (int i = 0; i < 8; i++)
        {
            float a = t * 0.9f + i * MathF.Tau / 8;
            float r = StickerSize * 0.62f;
            float twinkle = 18 + 10 * MathF.Sin(t * 5 + i * 1.7f);
            var at = centre + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            box(DrawKind.Disc, null, at, new Vector2(twinkle, twinkle) * shown, Gold with { A = shown });
        }

        var sticker = new Vector2(StickerSize, StickerSize) * grow;
        if (card.Frame != null) box(DrawKind.Picture, card.Frame, centre, sticker * 1.05f, Rgba.White);
        if (card.Picture != null) box(DrawKind.Picture, card.Picture, centre, sticker * 0.58f, Rgba.White);

        if (card.Caption != null)
            words(card.Caption, new Vector2(size.X / 2, 52), new Vector2(MathF.Min(size.X - 80, 900), 34), 24, Paper);
    }

    /// <summary>The screen-covering pictures that show now (the dimmers behind pop-ups), in drawing order.</summary>
    public static IEnumerable<(string? Picture, Rgba Tint)> Veils(Engine engine)
    {
        foreach (var o in engine.AllObjects())
        {
            if (o.Ui is not { CoversScreen: true } || !o.ActiveInHierarchy) continue;
            if (o.Get<Image>() is { Enabled: true, IsRemoved: false } image && image.Tint.A > 0)
                yield return (image.Picture, image.Tint);
        }
    }

    /// <summary>Adds the drawings of the advertisements shown now.</summary>
    public static void Plan(Engine engine, IAdPresenter ads, List<DrawItem> into)
    {
        var canvas = engine.Canvas;
        float k = canvas.Scale;
        void Box(DrawKind kind, string? picture, Vector2 centre, Vector2 size, Rgba colour) =>
            into.Add(new DrawItem(kind, picture, canvas.ToScreen(centre), size * k, 0, colour, RasterSize: size * k));
        void Words(string text, Vector2 centre, Vector2 size, float letters, Rgba colour) =>
            into.Add(new DrawItem(DrawKind.Text, null, canvas.ToScreen(centre), size * k, 0, colour, Text: text, FontPixels: letters * k));

        if (ads.Banner is { } banner)
        {
            var (c, s) = Banner(canvas);
            Box(DrawKind.Rect, null, c, s + new Vector2(6, 6), Edge);
            Box(DrawKind.Rect, null, c, s, Paper);
            float textLeft = 0;
            if (banner.Picture != null)
            {
                var ps = new Vector2(s.Y - 12, s.Y - 12);
                Box(DrawKind.Picture, banner.Picture, new Vector2(c.X - s.X / 2 + 6 + ps.X / 2, c.Y), ps, Rgba.White);
                textLeft = ps.X + 12;
            }
            var textCentre = new Vector2(c.X + textLeft / 2, c.Y);
            var textSize = new Vector2(s.X - textLeft - 24, s.Y);
            if (banner.Caption == null) Words(banner.Headline, textCentre, textSize, 34, Ink);
            else
            {
                Words(banner.Headline, textCentre + new Vector2(0, 16), textSize with { Y = 40 }, 30, Ink);
                Words(banner.Caption, textCentre - new Vector2(0, 20), textSize with { Y = 30 }, 22, Ink);
            }
            // a pop-up's dimmer dims the banner as it dims the game beneath
            foreach (var (picture, tint) in Veils(engine))
                Box(picture == null ? DrawKind.Rect : DrawKind.Picture, picture, c, s + new Vector2(6, 6), tint);
        }

        if (ads.Interstitial is { } card) PlanCard(canvas, card, Box, Words);
    }
}
