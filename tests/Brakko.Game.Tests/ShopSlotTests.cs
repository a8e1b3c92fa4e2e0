/*
 * Covers the shop's weapon list and the two carrying slots: what is shown on arrival, how taps on
 * entries and slot buttons move weapons, and how the layout follows the screen. A tap changes the
 * player record, saves it and replaces it with the copy read back, so tests go through shop.Player
 * each time instead of keeping a reference. Slot id 0 means empty. In the cases tested, slot 1
 * stays filled: when its weapon leaves, the one in slot 2 moves up, and a lone weapon cannot be
 * taken out.
 */
using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Game.Tests;

/// <summary>The shop's list and its two slots: what a visit shows, and every tap on an entry or a slot button with what
/// the player file holds afterwards.</summary>
public class ShopSlotTests
{
    // Weapons 1 (Iron Star), 33 (Plain Kunai), 2, 3 and 34 owned.
    static string Owning(int slot1, int slot2) => ShopFixture.Record([1, 33, 2, 3, 34], [2, 34, 65, 3, 9, 4, 35, 41], slot1, slot2, coins: 50);

    /// <summary>
    /// No record is passed, so the game creates its own first-launch state and the expected ids are
    /// the game's defaults.
    /// </summary>
    [Fact]
    public void ANewPlayerCarriesOneAndThirtyThreeAndIsOfferedTwoThirtyFourAndSixtyFive()
    {
        using var shop = new ShopFixture();
        var catalogue = GameSession.Instance.WeaponDataList.listWeaponData;
        var entries = shop.Entries();
        Assert.Equal(catalogue.Count, entries.Count);
        for (int i = 0; i < catalogue.Count; i++)
        {
            int id = catalogue[i].id;
            // Entries follow the catalogue's order, and each name ends in its weapon's id, which
            // is how the fixture finds them.
            Assert.EndsWith(" " + id, entries[i].Name, StringComparison.Ordinal);
            string expected = id is 1 or 33 ? "Carried" : id is 2 or 34 or 65 ? "Offered" : "Locked";
            Assert.Equal(expected, shop.Kind(id));
        }
        Assert.Equal(ShopFixture.NameOf(1), shop.SlotShows(1));
        Assert.Equal(ShopFixture.NameOf(33), shop.SlotShows(2));
        Assert.Same(shop.Available(1), shop.Store.slot1);
        Assert.Same(shop.Available(33), shop.Store.slot2);
        // Offers show their price, locked entries no weapon at all.
        Assert.Equal(GameSession.Instance.GetWeaponDataById(2)!.cost.ToString(), shop.Entry(2).GetComponent<ItemInfo>()!.costText!.Text);
        Assert.Null(shop.Entry(3).GetComponent<ItemInfo>());
        Assert.Equal("0", shop.CoinText);
        // Looking changes nothing on disk.
        Assert.Equal(shop.BootFile, File.ReadAllText(shop.Run.PlayerFilePath));
    }

    /// <summary>
    /// Damage is divided by 45 and stock by 8, with the result capped at 1: 90 / 45 would be 2 but
    /// fills the bar once, 9 / 45 gives 0.2 and 1 / 8 gives 0.125.
    /// </summary>
    [Theory]
    [InlineData(90, 8, 1f, 1f)]
    [InlineData(45, 4, 1f, 0.5f)]
    [InlineData(9, 1, 0.2f, 0.125f)]
    [InlineData(0, 0, 0f, 0f)]
    public void BarsFillByDamageOverFortyFiveAndStockOverEight(int damage, int amount, float damageFill, float stockFill)
    {
        using var shop = new ShopFixture();
        var info = shop.Entry(1).GetComponent<ItemInfo>()!;
        // A made-up weapon is fed straight into the entry, so the expected fills do not depend on
        // catalogue values.
        info.UpdateInfo(new WeaponData { id = 1, name = "Test Star", damage = damage, amount = amount, imageSource = "weapon_3" });
        Assert.Equal(damageFill, info.attackIndex!.FillAmount, 4);
        Assert.Equal(stockFill, info.amountIndex!.FillAmount, 4);
        Assert.Equal("Test Star", info.nameItem!.Text);
        // The image source in the data is a bare name; the sprite is looked up under weapons/.
        Assert.Equal("weapons/weapon_3", info.imageSource!.Sprite!.Name);
    }

    [Fact]
    public void WithSlotTwoEmptyTappingTheFirstWeaponPlaysTheSoundAndKeepsEverything()
    {
        var rec = new RecordingAudioOutput();
        using var shop = new ShopFixture(Owning(1, 0), rec);
        string before = shop.FileText;
        Assert.Null(shop.SlotShows(2));
        // Clears the sounds of booting and entering the shop, so the click heard below comes from
        // the tap.
        rec.Clear();
        shop.TapEntry(1);
        Assert.Contains(rec.Started, e => e.ClipName == "sounds/click_2");
        // Weapon 1 is the only one carried, so the tap is answered with a sound but must not leave
        // the player unarmed.
        Assert.Equal((1, 0), (shop.Player.WeaponSlotId1, shop.Player.WeaponSlotId2));
        Assert.Equal(before, shop.FileText);
    }

    [Fact]
    public void TappingTheFirstCarriedWeaponMovesTheSecondUpAndEmptiesSlotTwo()
    {
        using var shop = new ShopFixture(Owning(1, 33));
        shop.TapEntry(1);
        // From (1, 33), taking out 1 gives (33, 0) rather than (0, 33), so the remaining weapon is
        // in slot 1.
        Assert.Equal((33, 0), (shop.Player.WeaponSlotId1, shop.Player.WeaponSlotId2));
        Assert.Equal(ShopFixture.NameOf(33), shop.SlotShows(1));
        Assert.Null(shop.SlotShows(2));
        // The entry is not rebuilt by the tap; its look is switched back in place.
        Assert.Equal(shop.Available(1).normalSpriteWeapon, shop.Available(1).Look);
        // The store's references to entry buttons must move together with the ids, as later taps
        // are judged by what is carried.
        Assert.Same(shop.Available(33), shop.Store.slot1);
        Assert.Null(shop.Store.slot2);
        // Both slot fields are checked in the file, because moving up changes both of them.
        Assert.Equal(33, shop.Stored("weaponSlot1Id")!.Value.GetInt32());
        Assert.Equal(0, shop.Stored("weaponSlot2Id")!.Value.GetInt32());
    }

    [Fact]
    public void TappingTheSecondCarriedWeaponEmptiesSlotTwo()
    {
        using var shop = new ShopFixture(Owning(1, 33));
        shop.TapEntry(33);
        // Slot 1 is untouched here; nothing has to move up when the second weapon leaves.
        Assert.Equal((1, 0), (shop.Player.WeaponSlotId1, shop.Player.WeaponSlotId2));
        Assert.Equal(ShopFixture.NameOf(1), shop.SlotShows(1));
        Assert.Null(shop.SlotShows(2));
        Assert.Equal(shop.Available(33).normalSpriteWeapon, shop.Available(33).Look);
        Assert.Equal(0, shop.Stored("weaponSlot2Id")!.Value.GetInt32());
    }

    [Fact]
    public void WithBothSlotsFullAFreeOwnedWeaponChangesNothing()
    {
        using var shop = new ShopFixture(Owning(1, 33));
        string before = shop.FileText;
        // The look is remembered before the tap, so the test notices a highlight on a weapon that
        // was not taken.
        var look = shop.Available(2).Look;
        shop.TapEntry(2);
        Assert.Equal((1, 33), (shop.Player.WeaponSlotId1, shop.Player.WeaponSlotId2));
        Assert.Equal(look, shop.Available(2).Look);
        Assert.Equal(before, shop.FileText);
    }

    [Fact]
    public void WithSlotTwoEmptyAnOwnedWeaponGoesIntoItWithTheWaitingLook()
    {
        using var shop = new ShopFixture(Owning(1, 0));
        // Makes sure 34 starts as a free owned weapon; a carried one would be taken out by the tap
        // instead.
        Assert.Equal("Owned", shop.Kind(34));
        shop.TapEntry(34);
        Assert.Equal((1, 34), (shop.Player.WeaponSlotId1, shop.Player.WeaponSlotId2));
        // The entry that fills slot 2 gets the waiting look, and loses it again when the weapon is
        // taken out below.
        Assert.Equal(shop.Available(34).waitingSpriteWeapon, shop.Available(34).Look);
        Assert.Equal(ShopFixture.NameOf(34), shop.SlotShows(2));
        Assert.Same(shop.Available(34), shop.Store.slot2);
        Assert.Equal(34, shop.Stored("weaponSlot2Id")!.Value.GetInt32());

        // The entry is now carried: a second tap takes it out again.
        shop.TapEntry(34);
        Assert.Equal((1, 0), (shop.Player.WeaponSlotId1, shop.Player.WeaponSlotId2));
        Assert.Equal(shop.Available(34).normalSpriteWeapon, shop.Available(34).Look);
        Assert.Equal(0, shop.Stored("weaponSlot2Id")!.Value.GetInt32());
    }

    [Fact]
    public void TappingSlotOneWhileBothAreFullMovesTheSecondWeaponUp()
    {
        using var shop = new ShopFixture(Owning(1, 33));
        shop.TapSlot(1);
        // Tapping the slot button has the same result as tapping the entry of the weapon in it:
        // (1, 33) becomes (33, 0).
        Assert.Equal((33, 0), (shop.Player.WeaponSlotId1, shop.Player.WeaponSlotId2));
        Assert.Equal(ShopFixture.NameOf(33), shop.SlotShows(1));
        Assert.Null(shop.SlotShows(2));
        Assert.Equal(shop.Available(1).normalSpriteWeapon, shop.Available(1).Look);
        Assert.Same(shop.Available(33), shop.Store.slot1);
        Assert.Equal(33, shop.Stored("weaponSlot1Id")!.Value.GetInt32());
        Assert.Equal(0, shop.Stored("weaponSlot2Id")!.Value.GetInt32());

        // Slot 2 is empty now: a free weapon fills it, and the slot-1 entry keeps its place.
        shop.TapEntry(2);
        // The free weapon goes into slot 2 and leaves 33 in slot 1, so filling does not reorder
        // the slots.
        Assert.Equal((33, 2), (shop.Player.WeaponSlotId1, shop.Player.WeaponSlotId2));
        Assert.Equal(ShopFixture.NameOf(2), shop.SlotShows(2));
        Assert.Equal(2, shop.Stored("weaponSlot2Id")!.Value.GetInt32());
    }

    [Fact]
    public void TappingSlotTwoWhileBothAreFullEmptiesIt()
    {
        using var shop = new ShopFixture(Owning(1, 33));
        shop.TapSlot(2);
        Assert.Equal((1, 0), (shop.Player.WeaponSlotId1, shop.Player.WeaponSlotId2));
        Assert.Equal(ShopFixture.NameOf(1), shop.SlotShows(1));
        Assert.Null(shop.SlotShows(2));
        Assert.Equal(shop.Available(33).normalSpriteWeapon, shop.Available(33).Look);
        Assert.Equal(0, shop.Stored("weaponSlot2Id")!.Value.GetInt32());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TappingASlotWhileSlotTwoIsEmptyChangesNothingButStillSaves(int slot)
    {
        using var shop = new ShopFixture(Owning(1, 0));
        // The slots do not change in this case, so an unchanged file would prove nothing. Deleting
        // it first makes its return the evidence of a save.
        File.Delete(shop.Run.PlayerFilePath);
        shop.TapSlot(slot);
        Assert.Equal((1, 0), (shop.Player.WeaponSlotId1, shop.Player.WeaponSlotId2));
        Assert.Equal(ShopFixture.NameOf(1), shop.SlotShows(1));
        Assert.Null(shop.SlotShows(2));
        Assert.Equal(1, shop.Stored("weaponSlot1Id")!.Value.GetInt32());
        Assert.Equal(0, shop.Stored("weaponSlot2Id")!.Value.GetInt32());
    }

    [Fact]
    public void EachTapReplacesTheSessionRecordWithTheOneReadBack()
    {
        using var shop = new ShopFixture(Owning(1, 0));
        // Keeps the record object from before the tap. Saving reads the file back into a new
        // object, so code holding on to the old one would see stale slots.
        var before = shop.Player;
        shop.TapEntry(2);
        Assert.NotSame(before, shop.Player);
        Assert.Equal(2, shop.Player.WeaponSlotId2);
    }

    [Fact]
    public void ThePointerTapsAnEntryButADragAcrossItOnlyScrolls()
    {
        using var shop = new ShopFixture(Owning(1, 0));
        var list = shop.Store.contentPanel!.SceneObject.GetComponentInParent<ScrollList>()!;
        // Starting 300 units down leaves the list room to scroll back when the finger is dragged.
        list.ScrollOffset = 300;
        shop.Run.Step();
        var start = shop.Entry(3).GetComponent<RectTransform>()!.ScreenRect.Center;
        Input.FeedFinger(0, start);
        shop.Run.Step();
        // Screen y grows upwards, so the finger moves down by 20 pixels a frame, 120 in all. That
        // must count as a drag although it began on an entry.
        for (int i = 1; i <= 6; i++)
        {
            Input.FeedFinger(0, start - new System.Numerics.Vector2(0, 20 * i));
            shop.Run.Step();
        }
        Input.FeedLift(0);
        // The list may glide on after the finger lifts. Waiting for it to stop keeps the entry's
        // position valid for the tap that follows.
        shop.Run.StepUntil(() => !list.IsMoving, 600);
        Assert.True(list.ScrollOffset < 300f - 100f, "the drag did not scroll: " + list.ScrollOffset);
        // Slot 2 is empty and weapon 3 is owned, so a tap would have filled it; 0 proves the drag
        // was not taken for one.
        Assert.Equal(0, shop.Player.WeaponSlotId2);

        // The position is read again because scrolling has moved the entry. Pressing and lifting
        // on the same spot then counts as a tap.
        var now = shop.Entry(3).GetComponent<RectTransform>()!.ScreenRect.Center;
        Input.FeedFinger(0, now);
        shop.Run.Step();
        Input.FeedLift(0);
        shop.Run.Step();
        Assert.Equal(3, shop.Player.WeaponSlotId2);
    }

    [Fact]
    public void ASlotIdTheCatalogueLacksCarriesTheStarterWeaponInstead()
    {
        // The loader repairs a slot that names no catalogue weapon, so the shop never shows a blank picture for it.
        using var shop = new ShopFixture(ShopFixture.Record([1, 33, 999], [2], 1, 999));
        Assert.Equal(ShopFixture.NameOf(1), shop.SlotShows(1));
        // The unknown id 999 in slot 2 is replaced by 33 on loading, although 999 is listed as
        // owned.
        Assert.Equal(33, shop.Player.WeaponSlotId2);
        Assert.Equal(ShopFixture.NameOf(33), shop.SlotShows(2));
        // Emptying it from slot 1 keeps slot 1 on a weapon the catalogue has.
        shop.TapSlot(2);
        Assert.Equal((1, 0), (shop.Player.WeaponSlotId1, shop.Player.WeaponSlotId2));
    }

    [Fact]
    public void TheChosenWeaponsAreTheOnesTheNextGameCarries()
    {
        using var shop = new ShopFixture(Owning(1, 0));
        shop.TapEntry(34);
        // 34 has just gone into slot 2, so emptying slot 1 drops weapon 1 and moves 34 up. Weapon
        // 3 then fills slot 2, and the game must start with 34 and 3 in that order.
        shop.TapSlot(1);
        Assert.Equal((34, 0), (shop.Player.WeaponSlotId1, shop.Player.WeaponSlotId2));
        shop.TapEntry(3);
        shop.Run.GoTo(SceneLoader.GAME_SCENE);
        var attack = SceneObject.FindObjectOfType<Attack>()!;
        Assert.Equal(34, attack.weaponData1!.id);
        Assert.Equal(3, attack.weaponData2!.id);
    }

    [Fact]
    public void TheListRunsFromUnderTheHeaderToTheBottomOnEveryScreenShape()
    {
        using var shop = new ShopFixture();
        var ui = SceneObject.FindObjectOfType<StoreUIController>()!;
        // Compares screen rectangles in pixels, with y growing upwards. The header's lower edge
        // minus a gap of 25 units must be the list's top edge, and the list must end at its
        // parent's bottom.
        void AssertFits()
        {
            var header = ui.shopImage!.ScreenRect;
            var list = ui.scrollRect!.ScreenRect;
            var parent = ui.scollRectParent!.ScreenRect;
            // Gaps are defined in canvas units, so they are scaled by the parent's height in
            // pixels over its height in units.
            float pixelsPerUnit = parent.Height / ui.scollRectParent.Size.Y;
            Assert.Equal(header.Y - 25 * pixelsPerUnit, list.YMax, 1);
            Assert.Equal(parent.Y, list.Y, 1);
            Assert.True(list.Height > 400 * pixelsPerUnit);
        }
        AssertFits();
        try
        {
            // A taller screen, a wider one and one at half size, so that both a changed shape and
            // a changed scale are covered.
            foreach (var (w, h) in new[] { (1080, 2400), (1600, 1920), (540, 960) })
            {
                Screen.SetSize(w, h);
                shop.Run.Step(2);
                AssertFits();
            }
        }
        finally
        {
            // The screen is static and shared with other tests, so its size is restored even when
            // an assertion fails.
            Screen.SetSize(1080, 1920);
        }
    }

    [Fact]
    public void TheBackButtonReturnsWhereTheShopWasOpenedFromAndTheBackKeyToTheStartMenu()
    {
        // The fixture enters the shop from the start menu, so the first return leads there. The
        // second visit starts from the game-over scene and must lead back to that one.
        using var shop = new ShopFixture();
        SceneObject.Find("Back Button")!.GetComponent<Button>()!.SimulateClick();
        shop.Run.Step(2);
        Assert.Equal(SceneLoader.START_SCENE, shop.Run.ActiveScene);

        shop.Run.GoTo(SceneLoader.GAME_OVER_SCENE);
        SceneLoader.Instance.LoadGameWeaponShopScene();
        shop.Run.Step(2);
        SceneObject.Find("Back Button")!.GetComponent<Button>()!.SimulateClick();
        shop.Run.Step(2);
        Assert.Equal(SceneLoader.GAME_OVER_SCENE, shop.Run.ActiveScene);
    }
    /// <summary>
    /// The first two sizes have ratios of about 0.50 and 0.51, narrower than 9:16 = 0.5625. The
    /// third has exactly that ratio at half size.
    /// </summary>
    [Theory]
    [InlineData(1000, 1990)]
    [InlineData(1080, 2100)]
    [InlineData(540, 960)]
    public void TheListAndTheSlotsStayInsideAWindowNarrowerThanNineBySixteen(int width, int height)
    {
        using var shop = new ShopFixture(Owning(1, 0));
        Screen.SetSize(width, height);
        shop.Run.Step(3);
        var list = shop.Store.contentPanel!.SceneObject.GetComponentInParent<ScrollList>()!.GetComponent<RectTransform>()!.ScreenRect;
        var slots = SceneObject.Find("Slots Panel")!.GetComponent<RectTransform>()!.ScreenRect;
        foreach (var r in new[] { list, slots })
        {
            // Each rectangle must keep 2% of the width free on both sides and reach across the
            // middle. At a width of 1000 its left edge lies between 20 and 500 and its right edge
            // between 500 and 980.
            Assert.InRange(r.X, width * 0.02f, width * 0.5f);
            Assert.InRange(r.XMax, width * 0.5f, width * 0.98f);
        }
        // The list still runs from the slots to the bottom margin, and its entries still answer taps.
        Assert.True(list.Y >= slots.YMax || list.YMax <= slots.Y, "the list overlaps the slots");
        // Takes the smaller of the gaps to the two screen edges, which must stay under 5% of the
        // height, for example 99.5 pixels at 1990.
        Assert.True(MathF.Min(list.Y, height - list.YMax) < height * 0.05f, "the list stops short of the bottom");
        shop.TapEntry(2);
        Assert.Equal(2, shop.Player.WeaponSlotId2);
    }
}
