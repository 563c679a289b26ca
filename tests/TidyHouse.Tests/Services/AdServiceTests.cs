
/*
 * Exercises AdService, which shows tips as full cards and as a banner: which tip comes next, what
 * is recorded for each call, and what stays hidden when the service is disabled. Each test makes
 * its own service over a store in a temporary folder and calls Initialize before it expects
 * anything to show. Cards are driven by pairs of show and close, with the visible state read in
 * between. Where frames matter, the service reads them through a delegate over a local variable
 * that the test moves by hand.
 */
namespace TidyHouse.Tests.Services;

public class AdServiceTests
{
    /// <summary>Tips in the run's language take the English ones' place in the turn (a shorter list wraps
    /// round), and an empty list brings the English ones back.</summary>
    [Fact]
    public void Tips_given_in_another_language_go_on_in_turn_from_where_the_turn_stood()
    {
        using var dir = new TempFolder();
        var ads = new AdService(new Store(dir.Path), enabled: true);
        ads.Initialize();
        var shown = new List<string?>();
        void Card()
        {
            // The close is part of each turn: showing again while a card is up keeps the same
            // card, so without it the tips would not move on.
            ads.ShowInterstitial();
            shown.Add(ads.CurrentCard);
            ads.CloseInterstitial();
        }
        Card();
        Card();
        Card(); // the turn stands at the fourth tip
        ads.Tips = ["Hände waschen!", "Fenster auf!"];
        Card();
        Card();
        ads.Tips = [];
        Card();
        // The turn is kept wrapped to the list in use. After three cards it stands at 3; with two
        // tips that gives 3 % 2 = 1, then 0, and leaves 1, so English resumes at Cards[1] and not
        // at Cards[5].
        Assert.Equal([AdService.Cards[0], AdService.Cards[1], AdService.Cards[2], "Fenster auf!", "Hände waschen!", AdService.Cards[1]], shown);
    }

    [Fact]
    public void ShowsTipsInTurnAndRecordsEveryCallWithItsFrame()
    {
        using var dir = new TempFolder();
        long frame = 10;
        var log = new List<string>();
        var ads = new AdService(new Store(dir.Path), enabled: true, () => frame, log.Add);

        // Called before Initialize on purpose: nothing shows, yet the call is recorded and writes
        // one log line.
        ads.ShowBanner();
        Assert.False(ads.BannerVisible);
        Assert.Single(log);

        frame = 11;
        ads.Initialize();
        ads.ShowBanner();
        Assert.True(ads.BannerVisible);
        Assert.Equal(AdService.Cards[0], ads.BannerText);

        var seen = new List<string?>();
        // Runs one round more than there are tips, so the last round must wrap to the first tip.
        for (int i = 0; i <= AdService.Cards.Count; i++)
        {
            frame++;
            ads.ShowInterstitial();
            Assert.True(ads.InterstitialVisible);
            seen.Add(ads.CurrentCard);
            ads.ShowInterstitial(); // already showing: the same card stays
            seen.Add(ads.CurrentCard);
            ads.CloseInterstitial();
            Assert.False(ads.InterstitialVisible);
            Assert.Null(ads.CurrentCard);
        }
        var expected = AdService.Cards.Append(AdService.Cards[0]).SelectMany(c => new[] { c, c });
        Assert.Equal(expected, seen);
        Assert.True(ads.BannerVisible);
        ads.HideBanner();
        Assert.False(ads.BannerVisible);

        Assert.Equal(new[] { "ShowBanner", "Initialize", "ShowBanner", "ShowInterstitial", "ShowInterstitial", "CloseInterstitial" },
            ads.History.Take(6).Select(c => c.Name));
        Assert.Equal(Enumerable.Range(1, ads.History.Count).Select(i => (long)i), ads.History.Select(c => c.Sequence));
        // The refused ShowBanner falls in frame 10, Initialize and the second ShowBanner in 11.
        // The first round's show, repeated show and close share 12, and the second round starts at
        // 13.
        Assert.Equal(new long[] { 10, 11, 11, 12, 12, 12, 13 }, ads.History.Take(7).Select(c => c.Frame));
        Assert.Equal(frame, ads.History[^1].Frame);
    }

    [Fact]
    public void TurnedOffNothingShowsButTheCallsAreStillRecorded()
    {
        using var dir = new TempFolder();
        var ads = new AdService(new Store(dir.Path), enabled: false);

        ads.Initialize();
        ads.ShowBanner();
        ads.ShowInterstitial();

        // Initialize is recorded like the other calls, but a disabled service does not become
        // initialized by it.
        Assert.False(ads.Initialized);
        Assert.False(ads.BannerVisible);
        Assert.Null(ads.BannerText);
        Assert.False(ads.InterstitialVisible);
        Assert.Null(ads.CurrentCard);
        Assert.Equal(new[] { "Initialize", "ShowBanner", "ShowInterstitial" }, ads.History.Select(c => c.Name));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void PersonalisedOnlyWithConsentSetToOne(int? consent, bool allowed)
    {
        using var dir = new TempFolder();
        var store = new Store(dir.Path);
        var ads = new AdService(store);
        // The null row leaves the key unwritten, so "never asked" is tested apart from a stored 0.
        // The value is set after the service is built, so it has to be read from the store later
        // than construction.
        if (consent is int c) store.SetInt("ConsentSet", c);
        Assert.Equal(allowed, ads.PersonalisedAllowed);
    }

    [Fact]
    public void TheTipsAreShortFriendlyAndSellNothing()
    {
        Assert.InRange(AdService.Cards.Count, 8, 12);
        // The turn tests tell cards apart by their text alone, so two equal tips could hide a
        // wrong turn.
        Assert.Equal(AdService.Cards.Count, AdService.Cards.Distinct().Count());
        foreach (var card in AdService.Cards)
        {
            Assert.InRange(card.Length, 10, 110);
            Assert.DoesNotContain("://", card);
            Assert.DoesNotContain("www.", card);
            Assert.DoesNotContain("buy", card, StringComparison.OrdinalIgnoreCase);
        }
    }
}
