using System.Numerics;
using TidyHouse.Desktop.Window;
using TidyHouse.Game;

namespace TidyHouse.Tests.Window;

/// <summary>Every grown-up's text of every scene, in every language, fits the box the window draws it in:
/// laid out as the window lays it out (<see cref="TextLayout"/>), measured with the advance widths of the
/// window's own font, and shrunk by the window no further than three quarters of its size. The check's
/// question is tried with its widest pair of numbers and with the lines its card can also tell, the
/// settings' play time line with every choice of minutes and one switch's step line with every step time.</summary>
public class GrownUpWordsFitTests
{
    /// <summary>The smallest share of its size a text may be shrunk to to fit.</summary>
    const float Shrunk = 0.75f;

    static readonly string[] Languages = SceneLibrary.Discover(GameCatalog.Create()).Strings.Languages.ToArray();

    public static TheoryData<int, int> Screens => new() { { 1024, 768 }, { 2560, 1080 }, { 768, 1024 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_grown_ups_text_fits_its_box_in_every_language(int width, int height)
    {
        var face = FontLibrary.FindSystemFace();
        if (face == null) return; // no font on this computer: the window draws Raylib's own, made for ASCII
        var library = SceneLibrary.Discover(GameCatalog.Create());
        var scenes = library.SceneNames().Where(n => library.StringKeysOf(n).Count > 0).ToList();
        Assert.NotEmpty(scenes);

        var letters = Languages.SelectMany(l => library.Strings.Table(l).Values.Concat(Enumerable.Range(0, 100).Select(n => NumberWords.Of(n, l))))
            .Append("Tidy House 0123456789").SelectMany(t => t.EnumerateRunes()).Select(r => r.Value).Distinct().ToArray();
        const int Base = 64;
        var advance = FontLibrary.Advances(face, Base, letters);
        Assert.NotEmpty(advance);
        // a line's width at px pixels, as the window measures it (no spacing with a font file)
        Func<string, float> At(float px) => line => line.EnumerateRunes().Sum(r => advance.GetValueOrDefault(r.Value)) * px / Base;

        var faults = new List<string>();
        foreach (var language in Languages)
            foreach (var scene in scenes)
            {
                var engine = new Engine { Language = language, ScreenSize = new Vector2(width, height) };
                library.Prepare(scene)(engine);
                foreach (var o in engine.AllObjects().ToList()) o.SetActive(true);
                var checks = engine.AllObjects().SelectMany(o => o.Components.OfType<GrownUpCheck>()).ToList();
                Check(engine, language, scene, "");
                foreach (var check in checks)
                {
                    var widest = Enumerable.Range(check.Lowest, check.Highest - check.Lowest + 1)
                        .OrderByDescending(n => At(1)(NumberWords.Of(n, language))).Take(2).ToArray();
                    foreach (var line in new[]
                             {
                                 GrownUpCheck.QuestionText(check.QuestionLine, language, widest[0], widest[1]),
                                 GrownUpCheck.QuestionText(check.QuestionLine, language, widest[1], widest[0]),
                                 check.CouldNotOpenLine, check.WaitLine,
                             })
                    {
                        check.Question!.Value = line;
                        Check(engine, language, scene, check.Question.GameObject.Path);
                    }
                }
                // the settings' play time line, with each choice of minutes a day
                foreach (var settings in engine.AllObjects().SelectMany(o => o.Components.OfType<SettingsPanel>()).Where(p => p.PlayTimeLabel != null).ToList())
                    foreach (var minutes in PlayTimer.Choices)
                    {
                        settings.PlayTimeLabel!.Value = settings.PlayTimeText(minutes);
                        Check(engine, language, scene, settings.PlayTimeLabel.GameObject.Path);
                    }
                // and one switch's step line with each step time
                foreach (var settings in engine.AllObjects().SelectMany(o => o.Components.OfType<SettingsPanel>()).Where(p => p.SwitchStepLabel != null).ToList())
                    for (int tenths = GrownUpSettings.StepTenthsShortest; tenths <= GrownUpSettings.StepTenthsLongest; tenths += GrownUpSettings.StepTenthsChoice)
                    {
                        settings.SwitchStepLabel!.Value = settings.SwitchStepText(tenths);
                        Check(engine, language, scene, settings.SwitchStepLabel.GameObject.Path);
                    }
            }
        // the tips, on the banner and at the foot of the picture card
        foreach (var language in Languages)
        {
            var engine = new Engine { Language = language, ScreenSize = new Vector2(width, height) };
            foreach (var (key, tip) in library.Strings.Table(language).Where(kv => kv.Key.StartsWith("tip.", StringComparison.Ordinal)))
            {
                var items = new List<DrawItem>();
                AdLayout.Plan(engine, new Tip(tip), items);
                foreach (var item in items.Where(i => i.Kind == DrawKind.Text)) Fits(item, $"{language} {key}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));

        void Fits(DrawItem item, string where)
        {
            var (px, lines) = TextLayout.Fit(item.Text!, item.Size.X, item.Size.Y, item.FontPixels, At(item.FontPixels));
            var measure = At(px);
            bool tall = lines.Count * px * TextLayout.LineHeight > item.Size.Y + 0.5f;
            bool wide = lines.Any(l => measure(l) > item.Size.X + 0.5f);
            if (tall || wide || px < item.FontPixels * Shrunk)
                faults.Add($"{where}: \"{item.Text}\" needs {lines.Count} lines at {px:0.#} of {item.FontPixels:0.#} px in {item.Size.X:0}x{item.Size.Y:0}");
        }

        void Check(Engine engine, string language, string scene, string only)
        {
            var items = new List<DrawItem>();
            new FramePlanner().Plan(engine, items, includeOverlay: false);
            var paths = engine.AllObjects().Where(o => o.Get<Text>() is { } t && !string.IsNullOrEmpty(t.Value)).GroupBy(o => o.Get<Text>()!.Value, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First().Path, StringComparer.Ordinal);
            foreach (var item in items.Where(i => i.Kind == DrawKind.Text && i.Text != null))
            {
                var path = paths.GetValueOrDefault(item.Text!, "?");
                if (only.Length > 0 && path != only) continue;
                Fits(item, $"{language} {scene} {path}");
            }
        }
    }

    /// <summary>A banner and a picture card showing one tip.</summary>
    sealed class Tip(string text) : IAdPresenter
    {
        public AdView? Banner { get; } = new(text);
        public AdView? Interstitial { get; } = new("", null, text, null, 5);
        public void CloseInterstitial() { }
    }
}
