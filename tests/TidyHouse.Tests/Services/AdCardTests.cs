using TidyHouse.Platform;
using TidyHouse.Tests.Core;

namespace TidyHouse.Tests;

public class AdCardTests
{
    [Fact]
    public void The_tip_card_takes_every_press_until_its_close_button_is_tapped()
    {
        using var folder = new TempFolder();
        using var services = new TidyHouse.Platform.Services(new ServiceOptions(folder.Path, Online: false));
        var e = new Engine();
        e.AttachServices(services);
        var tool = e.Box("tool", 0, 0).Add(new Probe());
        e.Ads.Initialize();
        e.Ads.ShowInterstitial();

        void Tap(System.Numerics.Vector2 at)
        {
            e.Pointer.Press(at);
            e.Step();
            e.Pointer.Release();
            e.Step();
        }

        Tap(e.Screen(0, 0));
        Assert.Equal(0, tool.Count("press"));
        Assert.True(e.Ads.InterstitialVisible);

        Tap(AdCardInput.CloseButton(e).Centre);
        Assert.False(e.Ads.InterstitialVisible);
        Tap(e.Screen(0, 0));
        Assert.Equal(1, tool.Count("press"));
    }
}
