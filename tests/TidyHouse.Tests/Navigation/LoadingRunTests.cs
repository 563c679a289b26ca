/*
 * Checks that the loading screen shows its progress, leaves room for a banner, picks a picture
 * card and hands over to the next scene. One test calls the program's entry point in-process over
 * a cut-down copy of the scenes and judges it by exit code, log, analytics and dump; the others
 * step a LoadingRig over the game's own scene files. In the rig, what the screen depends on
 * (screen size, scene numbers, ads) is set before ShowLoadingScreen, and frames are stepped
 * afterwards. Each test disposes its own temp folder or rig, so no stored data passes between
 * them.
 */
using System.Text.Json;
using TidyHouse.Desktop;
using TidyHouse.Game;

namespace TidyHouse.Tests.Navigation;

public class LoadingRunTests
{
    /// <summary>
    /// The folder Discover settles on when it is given none: the source of the copied files and the
    /// base for checking that picture paths exist.
    /// </summary>
    static readonly string GameScenes = SceneLibrary.Discover(GameCatalog.Create()).Directory;

    /// <summary>
    /// Makes parent folders as files need them, so empty folders are not carried over. File.Copy is
    /// called without overwrite and throws if a target already exists, so the destination must not
    /// hold these files yet.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [Fact]
    public void Headless_the_loading_screen_for_scene_1_reaches_the_selection_after_about_100_frames_and_reports_itself()
    {
        using var temp = new TempFolder();
        var scenes = Path.Combine(temp.Path, "scenes");
        var data = Path.Combine(temp.Path, "data");
        var dump = Path.Combine(temp.Path, "state.json");
        // the real loading screen with its art, and a stand-in for the selection
        Directory.CreateDirectory(scenes);
        File.Copy(Path.Combine(GameScenes, "LoadingScene.scene.yaml"), Path.Combine(scenes, "LoadingScene.scene.yaml"));
        File.Copy(Path.Combine(GameScenes, "shared.templates.yaml"), Path.Combine(scenes, "shared.templates.yaml"));
        CopyFolder(Path.Combine(GameScenes, "art"), Path.Combine(scenes, "art"));
        CopyFolder(Path.Combine(GameScenes, StringTables.Folder), Path.Combine(scenes, StringTables.Folder));
        // One named object is enough: the run only has to arrive at a scene of this name for
        // --until-scene to end it.
        File.WriteAllText(Path.Combine(scenes, "SelectionScene.scene.yaml"), "objects:\n  - name: Strip\n");

        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = Program.Launch(
                ["--headless", "--scene", "LoadingScene", "--scene-number", "1", "--until-scene", "SelectionScene", "--data-dir", data, "--dump", dump, "--log"],
                _ => SceneLibrary.Discover(GameCatalog.Create(), scenes), stdout, stderr);

            Assert.Equal((ExitCodes.Done, ""), (code, stderr.ToString()));
            var log = stdout.ToString().Split('\n', StringSplitOptions.TrimEntries);
            var asked = Array.FindIndex(log, l => l.EndsWith("] scene requested for the next frame: SelectionScene"));
            // FindIndex gives -1 when nothing matches; index 0 is refused too, because the line
            // before the request is read below.
            Assert.True(asked > 0, "the selection was never asked for");
            // Cuts the number out of the line's prefix: in "[frame 101] scene requested…" the
            // range runs from 7 to 10 and gives 101.
            long askedFrame = long.Parse(log[asked]["[frame ".Length..log[asked].IndexOf(']')]);
            Assert.InRange(askedFrame, 100, 103);
            Assert.EndsWith(LoadingScene.LoadingLine, log[asked - 1]);
            // A requested scene loads one frame later, so a request in frame 101 must end the run
            // at frame 102. Splitting leaves an empty entry after the final line break, hence the
            // filter.
            Assert.StartsWith($"frame {askedFrame + 1}, scene SelectionScene", log.Last(l => l.Length > 0));

            var reports = File.ReadAllLines(Path.Combine(data, AnalyticsFileWriter.FileName)).Select(LoadingRig.ParseReport);
            // Compares the whole sequence, so an extra or repeated report fails as well as a
            // missing one.
            Assert.Equal(new[] { new Report("event", "Loading", "LoadingStart", "Loading Scene") }, reports);

            var sections = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("sections");
            // The dump is taken once the selection has been reached, yet it still carries the
            // loading screen's section, so the number given on the command line can be checked
            // there.
            var loading = sections.GetProperty("game").GetProperty("LoadingScene");
            Assert.Equal(1, loading.GetProperty("SceneNumber").GetInt32());
            Assert.False(sections.GetProperty("game").GetProperty("GameManager").GetProperty("showAds").GetBoolean());
            Assert.Empty(sections.GetProperty("ads").GetProperty("calls").EnumerateArray()); // no banner, no interstitial
        }
    }

    [Fact]
    public void The_loading_scene_file_wires_the_bar_the_texts_and_a_fader_whose_picture_exists()
    {
        using var rig = new LoadingRig();
        var loading = rig.ShowLoadingScreen();
        // A single frame brings the text to 1% and makes the fader draw once; more steps would
        // move the percentage asserted below.
        rig.Engine.Step();

        Assert.Same(rig.Object("Canvas/BarFill").Get<Image>(), loading.LoadingBar);
        Assert.Equal("Loading: 1%", loading.PercentageText!.Value);
        Assert.Equal(("Getting the room ready…", "A little picture is coming up…"),
            (loading.NoAdsText!.Get<Text>()!.Value, loading.AdsText!.Get<Text>()!.Value));
        Assert.True(loading.NoAdsText.ActiveSelf);
        Assert.False(loading.AdsText.ActiveSelf);

        var fader = rig.Engine.Behaviours.OfType<ScreenFader>().Single();
        // Single proves the scene holds one fader, and Same that it is the very one the game run
        // acts on.
        Assert.Same(GameRun.Of(rig.Engine).Fader, fader);
        Assert.True(File.Exists(Path.Combine(GameScenes, fader.FadingTexture!)));
        Assert.Equal(fader.FadingTexture, Assert.Single(rig.Engine.Overlay.Draws).Picture);

        // a sticker for every scene the loading screen can go to, on a badge, all pictures that exist
        Assert.Equal(SceneCatalog.Numbered.Count, loading.Stickers.Count);
        Assert.All(loading.Stickers.Append(loading.StickerFrame!), p => Assert.True(File.Exists(Path.Combine(GameScenes, p)), p));
    }

    /// <summary>The banner sits in the strip under the loading panel at every shape of screen: it covers
    /// neither the bar, nor the texts, nor the panel drawn in the background (its lowest edge, with its
    /// shadow, is 100 of the background's 768 units above the bottom).</summary>
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1360, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(800, 1280)]
    public void The_banner_keeps_clear_of_the_loading_panel_at_every_screen_size(int width, int height)
    {
        using var rig = new LoadingRig();
        // Set before the screen is loaded and stepped, so that the banner and the scene's objects
        // are measured on a canvas of the same shape.
        rig.Engine.ScreenSize = new System.Numerics.Vector2(width, height);
        rig.ShowLoadingScreen();
        rig.Engine.Step();
        var (bannerCentre, bannerSize) = TidyHouse.Desktop.Window.AdLayout.Banner(rig.Engine.Canvas);
        // Canvas Y grows upwards, so the top is the centre plus half the height: centre 45 and
        // height 90 give 90, and 93 with the edge.
        float bannerTop = bannerCentre.Y + bannerSize.Y / 2 + 3; // its orange edge included
        Assert.True(bannerSize.X <= rig.Engine.Canvas.Size.X, "the banner fits across the screen");

        foreach (var path in new[] { "Canvas/BarFrame", "Canvas/Percentage", "Canvas/NumText", "Canvas/AdsText" })
        {
            var o = rig.Object(path);
            var (centre, size) = o.Get<UiElement>()!.CanvasRect;
            Assert.True(centre.Y - size.Y / 2 > bannerTop, $"{path} reaches down to {centre.Y - size.Y / 2}, the banner up to {bannerTop}");
        }
        var (bc, bs) = rig.Object("Canvas/Background").Get<Image>()!.CanvasRect;
        // Scales the 100 units to the size the background is drawn at: 768 high and centred at 384
        // gives 100, while 960 high at the same centre gives 384 - 480 + 125 = 29.
        float panelBottom = bc.Y - bs.Y / 2 + bs.Y * 100 / 768;
        Assert.True(panelBottom >= bannerTop, $"the panel reaches down to {panelBottom}, the banner up to {bannerTop}");
    }

    /// <summary>The picture card shows the room ahead, or on the way out of a room the room just cleaned.</summary>
    [Theory]
    [InlineData(SceneCatalog.SelectionNumber, SceneCatalog.KitchenNumber, "art/selection/room-kitchen.svg")]
    [InlineData(SceneCatalog.BedRoomNumber, SceneCatalog.SelectionNumber, "art/selection/room-bed.svg")]
    [InlineData(SceneCatalog.WashRoomNumber, SceneCatalog.MainMenuNumber, "art/selection/room-wash.svg")]
    [InlineData(SceneCatalog.MainMenuNumber, SceneCatalog.SelectionNumber, "art/selection/room-drawing.svg")]
    public void The_picture_card_at_the_full_bar_shows_the_room_ahead_or_the_room_just_cleaned(int from, int to, string sticker)
    {
        using var rig = new LoadingRig();
        rig.Services.Ads.Initialize();
        GameRun.Of(rig.Engine).ShowAds = true;
        // SceneNumber is where the screen is heading and CameFrom where it was left from; the
        // card's picture depends on both, so they are set before the screen loads. The
        // menu-to-selection case has no room just cleaned and expects the drawing room's picture.
        GameRun.Of(rig.Engine).SceneNumber = to;
        GameRun.Of(rig.Engine).CameFrom = from;
        var loading = rig.ShowLoadingScreen();
        while (!loading.BarFilled) rig.Engine.Step();

        // Checked in the very frame that filled the bar, with no further step: the card must
        // already be up by then.
        Assert.True(rig.Services.Ads.InterstitialVisible);
        Assert.Equal(sticker, rig.Services.Ads.CurrentCardPicture);
        Assert.Equal(loading.StickerFrame, rig.Services.Ads.CurrentCardFrame);
    }
}
