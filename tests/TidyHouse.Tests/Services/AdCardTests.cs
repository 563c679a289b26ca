using TidyHouse.Tests.Core;

namespace TidyHouse.Tests.Services;

public class AdCardTests
{
    [Fact]
    public void The_picture_card_takes_every_press_closes_at_any_tap_and_by_itself_after_three_seconds()
    {
        using var folder = new TempFolder();
        var e = new Engine();
        using var services = new OutsideServices(new ServiceOptions(folder.Path, Online: false), frame: () => e.Time.Frame);
        e.AttachServices(services);
        var tool = e.Box("tool", 0, 0).Add(new Probe());
        e.Ads.Initialize();

        void Tap(System.Numerics.Vector2 at)
        {
            e.Pointer.Press(at);
            e.Step();
            e.Pointer.Release();
            e.Step();
        }

        // a tap on the card, right over the tool, closes the card and never reaches the tool
        e.Ads.ShowInterstitial("art/selection/room-bed.svg");
        Assert.Equal("art/selection/room-bed.svg", e.Ads.CurrentCardPicture);
        Tap(e.Screen(0, 0));
        Assert.Equal(0, tool.Count("press"));
        Assert.False(e.Ads.InterstitialVisible);
        Tap(e.Screen(0, 0));
        Assert.Equal(1, tool.Count("press"));

        // left alone, it closes itself after 180 frames, however the game's time runs
        e.Ads.ShowInterstitial();
        e.Time.TimeScale = 0;
        e.Frames(AdService.CardFrames - 1);
        Assert.True(e.Ads.InterstitialVisible);
        e.Frames(1);
        Assert.False(e.Ads.InterstitialVisible);
        Assert.Null(e.Ads.CurrentCardPicture);
    }
}
