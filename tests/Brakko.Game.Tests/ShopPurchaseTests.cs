/*
 * Follows a purchase from the offer entry through the confirmation panel to its effects on coins,
 * owned and offered ids, the player file, the rebuilt list and the analytics log. Each test writes
 * a chosen player record through ShopFixture, boots the game into the shop and clicks the real
 * buttons. Entry kinds are read from the list as it was last built, so a frame is stepped after a
 * purchase before they are checked. Log capture is process-wide, so tests that use it switch it
 * off again.
 */
using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Game.Tests;

/// <summary>Buying an offered weapon through the confirmation panel: coins, unlocks, the file, the rebuilt list, the event.</summary>
public class ShopPurchaseTests
{
    /// <summary>
    /// Looks the price up in the running session's catalogue, so a ShopFixture must exist first,
    /// and the id must be one the catalogue holds.
    /// </summary>
    static int Cost(int id) => GameSession.Instance.GetWeaponDataById(id)!.cost;

    /// <summary>
    /// Owns and carries 1 and 33, with 2, 34 and 65 on offer; only the balance varies.
    /// </summary>
    static string NewPlayerWith(int coins) => ShopFixture.Record([1, 33], [2, 34, 65], 1, 33, coins);

    [Fact]
    public void BuyingTwoOnANewRecordOwnsItOffersThreeAndNineAndSavesAtOnce()
    {
        var rec = new RecordingAudioOutput();
        using var shop = new ShopFixture(NewPlayerWith(1000), rec);
        int price = Cost(2);
        // Capture starts before the panel opens, so the lines checked later may come from opening
        // it or from buying.
        Log.CaptureLines(true);
        shop.OpenPurchase(2);
        Assert.True(shop.Modal.IsOpen);
        Assert.Equal(ShopFixture.NameOf(2), shop.Modal.weaponNameText!.Text);
        Assert.Equal(price.ToString(), shop.Modal.weaponCostText!.Text);
        // Sounds from booting and opening the panel are dropped, so the buy sound found below
        // belongs to the click.
        rec.Clear();
        shop.Modal.buyButton!.SimulateClick();
        // The captured lines are taken before capture is switched off.
        var lines = Log.Captured!;
        Log.CaptureLines(false);
        shop.Run.Step();

        Assert.False(shop.Modal.IsOpen);
        Assert.Equal(1000 - price, shop.Player.Coin.GetValue());
        Assert.Equal((1000 - price).ToString(), shop.CoinText);
        Assert.Equal(new[] { 1, 33, 2 }, shop.StoredIds("weaponUnlockId"));
        // The bought id 2 stays in the offer list and the new offers 3 and 9 are appended. The
        // list shows 2 as owned because ownership wins over an offer.
        Assert.Equal(new[] { 2, 34, 65, 3, 9 }, shop.StoredIds("weaponNextUnlockId"));
        // The file holds coins as a value and an offset, and the balance is value minus offset.
        // The raw value alone need not equal the balance.
        Assert.Equal(1000 - price, shop.Stored("coin")!.Value.GetProperty("value").GetInt32() - shop.Stored("coin")!.Value.GetProperty("offset").GetInt32());
        Assert.Contains("nextLevelId: 9", lines);
        Assert.Contains("isWeaponUnlocked: False", lines);
        Assert.Contains(rec.Started, e => e.ClipName == "sounds/buy");

        // The rebuilt list: 2 owned, 3 and 9 on offer, one entry per weapon still.
        Assert.Equal("Owned", shop.Kind(2));
        Assert.Equal("Offered", shop.Kind(3));
        Assert.Equal("Offered", shop.Kind(9));
        Assert.Equal("Locked", shop.Kind(4));
        Assert.Equal(GameSession.Instance.WeaponDataList.listWeaponData.Count, shop.Entries().Count);
        // The rebuild replaces the entries, so the store's slot references must point at the new
        // buttons, not at those being destroyed.
        Assert.Same(shop.Available(1), shop.Store.slot1);
        Assert.Same(shop.Available(33), shop.Store.slot2);

        // The event names the weapon with its spaces as underscores.
        Assert.Contains(" " + ShopFixture.NameOf(2).Replace(' ', '_'), File.ReadAllText(AnalyticsService.LogPath));
        // Guards the check above: without a space in the name, the underscore replacement would go
        // untested.
        Assert.Contains(' ', ShopFixture.NameOf(2));
    }

    [Fact]
    public void ABalanceEqualToThePriceBuysAndLeavesNothing()
    {
        using var shop = new ShopFixture(NewPlayerWith(120));
        // Pins the price the test relies on. If the catalogue changes, this fails first and shows
        // that the balance of 120 no longer sits on the boundary.
        Assert.Equal(120, Cost(2));
        shop.Buy(2);
        Assert.Equal(0, shop.Player.Coin.GetValue());
        Assert.Equal("0", shop.CoinText);
        Assert.Equal("Owned", shop.Kind(2));
    }

    [Fact]
    public void ABalanceOneBelowThePriceBuysNothingSavesNothingAndClosesThePanel()
    {
        using var shop = new ShopFixture(NewPlayerWith(119));
        // The whole file text is kept, so a change to any field, not just the coins, would be
        // noticed.
        string before = shop.FileText;
        shop.OpenPurchase(2);
        // The price shows it cannot be paid.
        Assert.Equal(shop.Modal.unaffordableColor, shop.Modal.weaponCostText!.Color);
        shop.Modal.buyButton!.SimulateClick();
        shop.Run.Step();
        Assert.False(shop.Modal.IsOpen);
        Assert.Equal(119, shop.Player.Coin.GetValue());
        // The balance flushes for a moment, then looks as before.
        var coins = SceneObject.Find(Const.COIN_SCORE_TEXT)!.GetComponent<Label>()!;
        Assert.NotEqual(Theme.Gold, coins.Color);
        shop.Run.StepSeconds(0.6f);
        Assert.Equal(Theme.Gold, coins.Color);
        Assert.Equal("119", shop.CoinText);
        Assert.Equal("Offered", shop.Kind(2));
        Assert.Equal(before, shop.FileText);
        Assert.False(File.Exists(AnalyticsService.LogPath) && File.ReadAllText(AnalyticsService.LogPath).Contains("Steel", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both buttons have the same effect on the game and differ in the line they log, which shows
    /// that each one runs its own handler.
    /// </summary>
    [Theory]
    [InlineData("cancel", "CancelFunction")]
    [InlineData("close", "CloseFunction")]
    public void CancelAndCloseOnlyCloseThePanel(string which, string line)
    {
        using var shop = new ShopFixture(NewPlayerWith(1000));
        string before = shop.FileText;
        shop.OpenPurchase(2);
        Log.CaptureLines(true);
        (which == "cancel" ? shop.Modal.cancelButton : shop.Modal.closeButton)!.SimulateClick();
        Assert.Contains(line, Log.Captured!);
        Log.CaptureLines(false);
        Assert.False(shop.Modal.IsOpen);
        Assert.Equal(1000, shop.Player.Coin.GetValue());
        Assert.Equal(before, shop.FileText);
    }

    [Fact]
    public void APanelOpenedAgainActsOnlyForTheWeaponItShows()
    {
        using var shop = new ShopFixture(NewPlayerWith(1000));
        // Opening and cancelling for weapon 2 first gives a leftover handler the chance to act on
        // the purchase of 34.
        shop.OpenPurchase(2);
        shop.Modal.cancelButton!.SimulateClick();
        shop.OpenPurchase(34);
        Assert.Equal(ShopFixture.NameOf(34), shop.Modal.weaponNameText!.Text);
        // Expects exactly two listeners on the buy button. Handlers piling up with each opening
        // would raise the count.
        Assert.Equal(1, shop.Modal.buyButton!.OnClick.ListenerCount - 1);
        shop.Modal.buyButton.SimulateClick();
        shop.Run.Step();
        // Had the handler for 2 survived, the click would have bought 2 as well and taken its
        // price from the balance.
        Assert.Equal("Offered", shop.Kind(2));
        Assert.Equal("Owned", shop.Kind(34));
        Assert.Equal(1000 - Cost(34), shop.Player.Coin.GetValue());
    }

    [Fact]
    public void BuyingThirtyTwoOffersTheOwnedThirtyThreeWhichStillShowsAsCarried()
    {
        // Weapon 33 follows 32 but is already owned and carried, so buying 32 puts an owned id on
        // offer.
        using var shop = new ShopFixture(ShopFixture.Record([1, 33], [32], 1, 33, 20000));
        shop.Buy(32);
        Assert.Contains(33, shop.Player.WeaponNextUnlockId);
        Assert.Equal("Carried", shop.Kind(33));
        Assert.Equal("Owned", shop.Kind(32));
        // Taken out of its slot, it is an owned weapon, not an offer.
        shop.TapEntry(33);
        // Kind reads the template an entry was made from, so the list is rendered again to let the
        // emptied slot show in it.
        shop.Store.RenderWeaponList();
        Assert.Equal("Owned", shop.Kind(33));
    }

    [Fact]
    public void BuyingFiftyEightBeforeSixtyFiveOffersSixtyFiveTwiceAndItShowsOnceAndOwnedOnceBought()
    {
        using var shop = new ShopFixture(ShopFixture.Record([1, 33], [58, 65], 1, 33, 20000));
        shop.Buy(58);
        // One 65 comes from the record and the other from buying 58, which also offers 59.
        // Duplicates stay in the file, so the list has to fold them into one entry.
        Assert.Equal(2, shop.StoredIds("weaponNextUnlockId").Count(id => id == 65));
        Assert.Equal(1, shop.Entries().Count(e => e.Name.EndsWith(" 65", StringComparison.Ordinal)));
        Assert.Equal("Offered", shop.Kind(65));
        Assert.Equal("Offered", shop.Kind(59));
        shop.Buy(65);
        // Buying removes neither copy; the entry turns to owned although 65 is still offered
        // twice.
        Assert.Equal(2, shop.StoredIds("weaponNextUnlockId").Count(id => id == 65));
        Assert.Equal("Owned", shop.Kind(65));
        Assert.Equal("Offered", shop.Kind(66));
    }

    [Fact]
    public void AnOfferOutOfOrderIsForSaleAndAnIdBothOwnedAndOfferedShowsOwned()
    {
        // 7 is both owned and offered, and 5 is offered although the weapons before it are not
        // owned.
        using var shop = new ShopFixture(ShopFixture.Record([1, 33, 7], [7, 5], 1, 33, 20000));
        Assert.Equal("Owned", shop.Kind(7));
        Assert.Equal("Offered", shop.Kind(5));
        shop.Buy(5);
        Assert.Equal("Owned", shop.Kind(5));
        Assert.Equal("Offered", shop.Kind(6));
        // A bought id is appended, so the file keeps the order of purchase rather than sorting.
        Assert.Equal(new[] { 1, 33, 7, 5 }, shop.StoredIds("weaponUnlockId"));
    }

    [Fact]
    public void TheListKeepsItsScrollPositionWhenRebuiltAfterAPurchase()
    {
        using var shop = new ShopFixture(ShopFixture.Record([1, 33], [2, 34, 65], 1, 33, 20000));
        var list = shop.Store.contentPanel!.SceneObject.GetComponentInParent<ScrollList>()!;
        list.ScrollOffset = list.ScrollRange;
        shop.Run.Step();
        // The offset is read back after a frame, so the comparison uses the position the list
        // settled on.
        float end = list.ScrollOffset;
        Assert.True(end > 5000f);
        shop.Buy(65);
        shop.Run.Step();
        Assert.Equal(end, list.ScrollOffset, 1);
        Assert.Equal("Owned", shop.Kind(65));
        // The rebuilt entries answer taps.
        shop.TapEntry(65);
        // The tap before this changes nothing while 1 and 33 fill both slots. Emptying slot 2
        // makes room, and the next tap puts 65 there.
        shop.TapSlot(2);
        shop.TapEntry(65);
        Assert.Equal(65, shop.Player.WeaponSlotId2);
    }
    /// <summary>
    /// Holds Escape for one frame, since input is read as frames run, then releases it and steps
    /// two more so that a scene change can finish.
    /// </summary>
    static void PressBack(ShopFixture shop)
    {
        Input.FeedKey("Escape", true);
        shop.Run.Step();
        Input.FeedKey("Escape", false);
        shop.Run.Step(2);
    }

    [Fact]
    public void TheBackKeyClosesAnOpenPanelBeforeItLeavesTheShop()
    {
        using var shop = new ShopFixture(NewPlayerWith(1000));
        shop.OpenPurchase(2);
        Log.CaptureLines(true);
        PressBack(shop);
        var lines = Log.Captured!;
        Log.CaptureLines(false);
        Assert.False(shop.Modal.IsOpen);
        Assert.Contains("CloseFunction", lines);
        Assert.Equal(SceneLoader.WEAPON_SHOP_SCENE, shop.Run.ActiveScene);
        Assert.Equal(1000, shop.Player.Coin.GetValue());
        Assert.Equal("Offered", shop.Kind(2));

        // Choice opens the panel without a purchase, so the test does not depend on when the game
        // decides to ask.
        shop.Review.Choice();
        PressBack(shop);
        Assert.False(shop.Review.IsOpen);
        Assert.Equal(SceneLoader.WEAPON_SHOP_SCENE, shop.Run.ActiveScene);

        shop.Rate.Choice(4);
        PressBack(shop);
        Assert.False(shop.Rate.IsOpen);
        Assert.Equal(SceneLoader.WEAPON_SHOP_SCENE, shop.Run.ActiveScene);

        // With nothing open, back leaves for the start menu.
        PressBack(shop);
        Assert.Equal(SceneLoader.START_SCENE, shop.Run.ActiveScene);
    }
}
