using System.Numerics;
using TidyHouse.Platform;

namespace TidyHouse.Desktop.Window;

/// <summary>What an in-house advertisement shows: a headline, and optionally a picture (a path under the
/// scenes folder, like any other picture) and a line under the headline.</summary>
public sealed record AdView(string Headline, string? Picture = null, string? Caption = null);

/// <summary>Where the window learns which in-house advertisements to show. The window draws the banner
/// along the bottom of the screen and the card over everything, and keeps the taps they get away from the
/// game; tapping the card's close button calls <see cref="CloseInterstitial"/>, and so does the back key
/// while the card is up.</summary>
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

/// <summary>Where the advertisements sit on the canvas, and how they are drawn.</summary>
public static class AdLayout
{
    public static readonly Vector2 BannerSize = new(728, 90);
    public static readonly Vector2 CardSize = new(820, 560);
    public const float CloseSize = 88; // big enough for a small finger

    static readonly Rgba Paper = new(1, 0.99f, 0.95f, 1);
    static readonly Rgba Ink = new(0.18f, 0.2f, 0.3f, 1);
    static readonly Rgba Edge = new(0.95f, 0.62f, 0.25f, 1);
    static readonly Rgba Dim = new(0, 0, 0, 0.55f);
    static readonly Rgba Close = new(0.93f, 0.33f, 0.3f, 1);

    /// <summary>The banner's rectangle on the canvas (centre and size, canvas units).</summary>
    public static (Vector2 Centre, Vector2 Size) Banner(Canvas canvas) =>
        (new Vector2(canvas.Size.X / 2, BannerSize.Y / 2 + 6), BannerSize);

    public static (Vector2 Centre, Vector2 Size) Card(Canvas canvas) => (canvas.Size / 2, CardSize);

    public static (Vector2 Centre, Vector2 Size) CloseButton(Canvas canvas)
    {
        var (c, s) = Card(canvas);
        return (c + s / 2 - new Vector2(CloseSize * 0.6f, CloseSize * 0.6f), new Vector2(CloseSize, CloseSize));
    }

    static bool Inside((Vector2 Centre, Vector2 Size) r, Vector2 p) =>
        MathF.Abs(p.X - r.Centre.X) <= r.Size.X / 2 && MathF.Abs(p.Y - r.Centre.Y) <= r.Size.Y / 2;

    /// <summary>Whether a press at this screen point belongs to an advertisement rather than to the game.</summary>
    public static bool Captures(Engine engine, IAdPresenter ads, Vector2 screenPoint) =>
        ads.Interstitial != null || (ads.Banner != null && Inside(Banner(engine.Canvas), engine.Canvas.FromScreen(screenPoint)));

    public static bool OnClose(Engine engine, Vector2 screenPoint) =>
        Inside(CloseButton(engine.Canvas), engine.Canvas.FromScreen(screenPoint));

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
        }

        if (ads.Interstitial is { } card)
        {
            Box(DrawKind.Rect, null, canvas.Size / 2, canvas.Size, Dim);
            var (c, s) = Card(canvas);
            Box(DrawKind.Rect, null, c, s + new Vector2(12, 12), Edge);
            Box(DrawKind.Rect, null, c, s, Paper);
            if (card.Picture != null)
                Box(DrawKind.Picture, card.Picture, c + new Vector2(0, 60), new Vector2(300, 300), Rgba.White);
            Words(card.Headline, c - new Vector2(0, 150), new Vector2(s.X - 80, 60), 48, Ink);
            if (card.Caption != null) Words(card.Caption, c - new Vector2(0, 215), new Vector2(s.X - 80, 50), 30, Ink);
            var (bc, bs) = CloseButton(canvas);
            Box(DrawKind.Disc, null, bc, bs * 0.8f, Rgba.White);
            Box(DrawKind.Disc, null, bc, bs * 0.7f, Close);
            Words("×", bc + new Vector2(0, 4), bs, 60, Rgba.White);
        }
    }
}
