/*
 * Boots the real weapon shop through ShopFixture and checks when the review panel appears, what a
 * star choice stores, and what the rate panel then offers. Two tests buy their way through the
 * stock to see whether the prompt comes. Most of the others start from OpenReview, which shows the
 * panel directly, then click a star and step game time until the rate panel replaces it. The
 * browser is replaced through the static AppHost.UrlOpener, which the fixture's Dispose sets back
 * to null, so each test must dispose its fixture.
 */
using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Game.Tests;

/// <summary>The review prompt after purchases, the stars, and the rate panel that follows half a second later.</summary>
public class ReviewPromptTests
{
    const string STORE_PAGE = "https://play.google.com/store/apps/details?id=com.merrow.brakko";

    // Every level-9 weapon on offer, and coins for all of them.
    static string Rich(int review) => ShopFixture.Record([1, 33], [65, 66, 67, 68, 69, 70, 71, 72, 2, 3, 4, 5, 6, 7, 8], 1, 33, 100000, review);

    /// <summary>
    /// Buys the fifteen weapons one by one and counts how often the review panel is open
    /// afterwards. Each prompt is dismissed with the next-time button, which gives no star, so a
    /// later purchase can be counted as a fresh prompt.
    /// </summary>
    static int PromptsOverPurchases(ShopFixture shop, out int purchases)
    {
        int prompts = 0;
        purchases = 0;
        foreach (int id in new[] { 65, 66, 67, 68, 69, 70, 71, 72, 2, 3, 4, 5, 6, 7, 8 })
        {
            shop.Buy(id);
            purchases++;
            if (shop.Review.IsOpen)
            {
                prompts++;
                shop.Review.nextTimeButton!.SimulateClick();
                Assert.False(shop.Review.IsOpen);
            }
        }
        return prompts;
    }

    [Fact]
    public void APlayerWhoNeverRatedIsAskedNowAndThen()
    {
        using var shop = new ShopFixture(Rich(0));
        int prompts = PromptsOverPurchases(shop, out int purchases);
        // With 15 purchases the accepted range is 1 to 14: at least one prompt, but not one after
        // every purchase.
        Assert.InRange(prompts, 1, purchases - 1);
        // Closing it without a star leaves the player unrated.
        Assert.Equal(0, shop.Player.ReviewGame);
        Assert.False(shop.Rate.IsOpen);
    }

    [Fact]
    public void APlayerWhoRatedIsNeverAskedAgain()
    {
        using var shop = new ShopFixture(Rich(2));
        Assert.Equal(0, PromptsOverPurchases(shop, out _));
    }

    /// <summary>
    /// The caller owns the returned fixture and must dispose it. The list fills as the game opens
    /// addresses, and returning true tells the game that the page opened.
    /// </summary>
    static (ShopFixture shop, List<string> opened) OpenReview()
    {
        var shop = new ShopFixture(Rich(0));
        var opened = new List<string>();
        AppHost.UrlOpener = url =>
        {
            opened.Add(url);
            return true;
        };
        // Shown directly, so these tests don't depend on which purchase brings the prompt.
        shop.Review.Choice();
        return (shop, opened);
    }

    [Fact]
    public void FourStarsLightTheFirstFourAndAreStoredThenTheRatePanelFollowsHalfASecondLater()
    {
        var (shop, _) = OpenReview();
        using (shop)
        {
            var stars = shop.Review.starButton;
            Assert.Equal(5, stars.Length);
            // Indexes start at 0, so this is the fourth star; indexes 0 to 3 must turn yellow and
            // index 4 stay empty.
            stars[3].SimulateClick();
            for (int i = 0; i < stars.Length; i++)
            {
                Assert.Equal(i < 4 ? shop.Review.yellowStar : Widgets.Sprite("icon_star_empty"), ((Image)stars[i].TargetGraphic!).Sprite);
            }
            Assert.Equal(4, shop.Player.ReviewGame);
            // Stored reads the player file again, so this proves the rating reached the disk and
            // not only memory.
            Assert.Equal(4, shop.Stored("reviewGame")!.Value.GetInt32());

            // 0.4 s is short of the half second; the further 0.15 s makes 0.55 s, just past it.
            shop.Run.StepSeconds(0.4f);
            Assert.True(shop.Review.IsOpen);
            Assert.False(shop.Rate.IsOpen);
            shop.Run.StepSeconds(0.15f);
            Assert.False(shop.Review.IsOpen);
            Assert.True(shop.Rate.IsOpen);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void OneOrTwoStarsGetOnlyAnOkThatCloses(int star)
    {
        var (shop, opened) = OpenReview();
        using (shop)
        {
            shop.Review.starButton[star - 1].SimulateClick();
            shop.Run.StepSeconds(0.6f);
            var rate = shop.Rate;
            Assert.True(rate.IsOpen);
            Assert.Equal("OK", rate.okText!.Text);
            Assert.False(rate.noThanksButton!.SceneObject.ActiveSelf);
            Assert.False(rate.howAboutRatingOnStoreText!.SceneObject.ActiveSelf);
            rate.okButton!.SimulateClick();
            Assert.False(rate.IsOpen);
            Assert.Empty(opened);
            // Pressing OK after a low rating must not count as having gone to the store.
            Assert.False(shop.Player.RateApp);
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void ThreeToFiveStarsInviteToTheStoreWhosePageOpensAndThePanelStays(int star)
    {
        var (shop, opened) = OpenReview();
        using (shop)
        {
            shop.Review.starButton[star - 1].SimulateClick();
            shop.Run.StepSeconds(0.6f);
            var rate = shop.Rate;
            Assert.Equal("OK, sure", rate.okText!.Text);
            Assert.True(rate.noThanksButton!.SceneObject.ActiveSelf);
            Assert.True(rate.howAboutRatingOnStoreText!.SceneObject.ActiveSelf);
            Log.CaptureLines(true);
            rate.okButton!.SimulateClick();
            Assert.Contains("Go to Google Store", Log.Captured!);
            Log.CaptureLines(false);
            Assert.Equal(new[] { STORE_PAGE }, opened);
            Assert.True(shop.Player.RateApp);
            Assert.True(shop.Stored("rateApp")!.Value.GetBoolean());
            // Opening the store leaves the panel up; only the no-thanks click below closes it
            // here.
            Assert.True(rate.IsOpen);
            rate.noThanksButton.SimulateClick();
            Assert.False(rate.IsOpen);
        }
    }

    /// <summary>No browser to open the store page (none installed, or no handler at all): a notice gives the address.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhenNoBrowserOpensTheStorePageANoticeGivesItsAddress(bool handlerFails)
    {
        var (shop, _) = OpenReview();
        using (shop)
        {
            // Must follow OpenReview, which installs an opener that succeeds. False stands for a
            // failed opening, null for no handler.
            AppHost.UrlOpener = handlerFails ? url => false : null;
            shop.Review.starButton[4].SimulateClick();
            shop.Run.StepSeconds(0.6f);
            shop.Rate.okButton!.SimulateClick();
            shop.Run.Step();
            var notice = ScreenNotice.Overlay;
            Assert.True(notice.SceneObject.ActiveInHierarchy);
            Assert.Contains("browser", notice.messageText!.Text, StringComparison.OrdinalIgnoreCase);
            Assert.Equal(STORE_PAGE, notice.detailText!.Text);
            Assert.True(notice.detailText.SceneObject.ActiveInHierarchy);
            Assert.Equal(Widgets.Sprite("icon_close"), notice.icon!.Sprite);
            // The flag is set even though no page opened.
            Assert.True(shop.Player.RateApp);
            Assert.True(shop.Rate.IsOpen);
            shop.Run.StepSeconds(3f);
            Assert.False(notice.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void ALowRatingAfterAHighOneTakesTheStoreButtonAway()
    {
        var (shop, opened) = OpenReview();
        using (shop)
        {
            // Both choices go straight to the rate panel without closing it between, so the second
            // must undo the store action and the stay-open behaviour set up by the first.
            shop.Rate.Choice(5);
            shop.Rate.Choice(1);
            shop.Rate.okButton!.SimulateClick();
            Assert.Empty(opened);
            Assert.False(shop.Rate.IsOpen);
        }
    }
}
