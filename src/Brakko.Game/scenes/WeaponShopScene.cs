/*
 * Assembles the shop screen and links its controllers by setting their fields. Build makes the
 * modal panels, the header with the two slots, the scroll list and last the store, which receives
 * the slot buttons, the list's content and four row templates; the list's own rows are not made
 * here. The purchase, rate and review controllers all sit on the Panels object, and the review
 * panel also keeps the rate panel's root, so the rate panel has to be built before it.
 */
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The weapon shop: header with back button, title and balance, the two slot buttons, the scrolling weapon list
/// built from four entry templates, the purchase panel, and the review and rate panels.</summary>
public static class WeaponShopScene
{
    /// <summary>
    /// The header block is the 180 high bar, a gap of 10 and the slots panel, which takes the
    /// remaining 450. Changing this value or HEADER_HEIGHT resizes the slots panel, but not the
    /// slot buttons inside it.
    /// </summary>
    const float TOP_HEIGHT = 640f;
    const float HEADER_HEIGHT = 180f;
    const float LIST_WIDTH = 1020f;
    const float BOTTOM_MARGIN = 24f;
    const float ROW_HEIGHT = 196f;
    const float ROW_SPACING = 14f;

    static readonly Color Mint = Color.FromHex("#7DF2E0");
    static readonly Color Sky = Color.FromHex("#4DB8FF");
    /// <summary>
    /// Faded white for captions and hints; not to be mixed up with Theme.Dim, the dark shade behind
    /// a modal panel.
    /// </summary>
    static readonly Color Dim = Color.White.WithAlpha(0.7f);

    public static void Build()
    {
        var loader = new SceneObject("SceneLoader").AddComponent<SceneLoader>();
        var canvas = Widgets.Canvas("Canvas").Transform;
        Widgets.Backdrop(canvas);

        // Panels come first so the buy buttons of the entry templates find them when they are made.
        var panels = Widgets.Fill(canvas, "Panels");
        var listArea = Widgets.Fill(canvas, "List Area");
        listArea.OffsetMin = new Vector2(0, BOTTOM_MARGIN);
        // The panels were made before the list area, so they are moved behind it in sibling order
        // to be drawn over it.
        panels.Transform.SetAsLastSibling();
        PurchasePanel(panels.Transform);
        // The argument is evaluated first, so the rate panel is complete, with its root set,
        // before ReviewPanelOf reads that root.
        ReviewPanelOf(panels.Transform, RatePanelOf(panels.Transform));

        var top = Top(canvas, loader, out var coinText, out var slot1, out var slot2, out var slotsPanel);
        // The header is the newest child of the canvas and would otherwise be drawn over open
        // panels; index 1 moves it back behind them.
        top.Transform.SetSiblingIndex(1);

        var view = Widgets.Rect(listArea.Transform, "Weapon List", Vector2.Zero, new Vector2(LIST_WIDTH, 1000));
        Widgets.Image(view, Theme.PanelSprite, Theme.Ink.WithAlpha(0.35f), Theme.PanelBorder).RaycastTarget = false;
        var list = view.SceneObject.AddComponent<ScrollList>();
        var content = Widgets.Rect(view.Transform, "Content", Vector2.Zero, new Vector2(0, 0), Widgets.Top);
        // Anchored to both top corners with a width of 0, the content is as wide as the list. The
        // pivot on its top edge makes it grow downwards as rows are added.
        content.SetAnchors(Widgets.TopLeft, Widgets.TopRight);
        content.Pivot = new Vector2(0.5f, 1f);
        var stack = content.SceneObject.AddComponent<VerticalLayout>();
        stack.Spacing = ROW_SPACING;
        stack.PaddingTop = ROW_SPACING;
        stack.PaddingBottom = ROW_SPACING;
        list.Content = content;
        // A whole entry per wheel notch or arrow key.
        list.WheelStep = ROW_HEIGHT + ROW_SPACING;

        var ui = canvas.SceneObject.AddComponent<StoreUIController>();
        ui.currentCoinText = coinText;
        ui.scrollRect = view;
        ui.shopImage = top;
        ui.scollRectParent = listArea;
        ui.slotsPanel = slotsPanel;
        ui.canvas = canvas.SceneObject.GetComponent<Canvas>();
        ui.shortOfCoinsColor = Theme.Coral;

        var store = new SceneObject("Store").AddComponent<StoreController>();
        store.weaponSlot1Button = slot1;
        store.weaponSlot2Button = slot2;
        store.contentPanel = content;
        // Carried and owned rows have the same parts and differ here only in object name and
        // starting background.
        store.weaponSelected = OwnedEntry("Carried Weapon", "shop_row_carried");
        store.weaponAvailable = OwnedEntry("Owned Weapon", "shop_row_owned");
        store.weaponUnlock = OfferEntry();
        store.weaponLock = LockedEntry();
        // The slots were built with the header, before the store existed, so their link back to it
        // can only be set now.
        slot1.GetComponent<SlotWeaponButton>()!.storeController = store;
        slot2.GetComponent<SlotWeaponButton>()!.storeController = store;
    }

    // The header and the slots: the block the list keeps 25 units under.

    static RectTransform Top(Transform canvas, SceneLoader loader, out Label coinText, out Button slot1, out Button slot2,
        out RectTransform slotsPanel)
    {
        // The centre lies half the height, 320, below the canvas top, so the block's upper edge
        // meets the screen edge. With the anchors stretched below, a width of 0 means the full
        // canvas width.
        var top = Widgets.Rect(canvas, "Shop Header", new Vector2(0, -TOP_HEIGHT / 2), new Vector2(0, TOP_HEIGHT), Widgets.Top);
        top.SetAnchors(Widgets.TopLeft, Widgets.TopRight);

        var bar = Widgets.Rect(top.Transform, "Header Bar", new Vector2(0, -HEADER_HEIGHT / 2), new Vector2(0, HEADER_HEIGHT), Widgets.Top);
        bar.SetAnchors(Widgets.TopLeft, Widgets.TopRight);
        Widgets.Image(bar, "header_bar").RaycastTarget = false;
        Widgets.IconButton(bar.Transform, "Back Button", "icon_back", new Vector2(100, 6), () => loader.BackToPreviousScreen(),
            ButtonSoundTypes.Back, Theme.Slate, 130, Widgets.Left);
        Widgets.Text(bar.Transform, "Title", "WEAPON SHOP", new Vector2(410, 6), new Vector2(440, 100), Theme.HeadingSize, anchor: Widgets.Left,
            alignment: TextAnchor.MiddleLeft);
        coinText = Widgets.CoinCounter(bar.Transform, new Vector2(-200, 6), Widgets.Right);
        ScreenLabels.ShowCoins(coinText);

        // Measured from the block's centre, the panel is 450 high around y -95 and runs from 130
        // to -320: its top is 10 under the header bar, which ends at 140, and its bottom is the
        // block's bottom.
        var slots = Widgets.Panel(top.Transform, "Slots Panel", new Vector2(0, -(HEADER_HEIGHT + 10) / 2), new Vector2(LIST_WIDTH, TOP_HEIGHT - HEADER_HEIGHT - 10),
            Theme.Ink.WithAlpha(0.55f));
        slots.RaycastTarget = false;
        slotsPanel = slots.GetComponent<RectTransform>()!;
        slot1 = SlotButton(slots.Transform, 1, new Vector2(-250, 22));
        slot2 = SlotButton(slots.Transform, 2, new Vector2(250, 22));
        Widgets.Text(slots.Transform, "Hint", "Tap a weapon to carry it  ·  tap a slot to free it", new Vector2(0, -180),
            new Vector2(960, 50), Theme.CaptionSize + 2, Dim, bold: false);
        return top;
    }

    /// <summary>
    /// Makes one slot with two alternative looks, the weapon's picture and name or the word EMPTY,
    /// and gives both to SlotWeaponButton. An index of 1 picks the first slot's object name, and
    /// any other value the second's. At x -250 and 250 the 470 wide buttons leave a gap of 30
    /// between them.
    /// </summary>
    static Button SlotButton(Transform parent, int index, Vector2 position)
    {
        string name = index == 1 ? StoreController.SLOT_1_BUTTON : StoreController.SLOT_2_BUTTON;
        var rt = Widgets.Rect(parent, name, position, new Vector2(470, 330));
        // The same picture the face starts with, kept as a sprite so that the slot can return to
        // it after showing the waiting sprite.
        var normal = Widgets.Sprite("shop_row_carried", 40);
        var face = Widgets.Image(rt, "shop_row_carried", null, 40);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var chip = Widgets.Rect(rt.Transform, "Slot Chip", new Vector2(0, -34), new Vector2(200, 60), Widgets.Top);
        Widgets.Image(chip, "button_small", Theme.Ink.WithAlpha(0.6f), 30).RaycastTarget = false;
        Widgets.Text(chip.Transform, "Slot Label", "SLOT " + Widgets.Number(index), new Vector2(0, 2), new Vector2(180, 50), Theme.CaptionSize + 4, Theme.Gold);

        var info = Widgets.Fill(rt.Transform, "Weapon Info");
        var frame = Widgets.Rect(info.Transform, "Frame", new Vector2(0, 0), new Vector2(170, 170));
        Widgets.Image(frame, "slot_frame", null, 40).RaycastTarget = false;
        var pic = Widgets.Image(Widgets.Rect(frame.Transform, "Picture", Vector2.Zero, new Vector2(130, 130)), null);
        pic.RaycastTarget = false;
        pic.PreserveAspect = true;
        var weaponName = Widgets.Text(info.Transform, "Weapon Name", "", new Vector2(0, -122), new Vector2(440, 60), Theme.SmallSize + 4);

        var empty = Widgets.Fill(rt.Transform, "Empty Look");
        Widgets.Text(empty.Transform, "Empty Title", "EMPTY", new Vector2(0, 10), new Vector2(400, 80), Theme.HeadingSize, Color.White.WithAlpha(0.85f));
        Widgets.Text(empty.Transform, "Empty Hint", "tap a weapon below", new Vector2(0, -60), new Vector2(420, 50), Theme.CaptionSize + 2, Dim, bold: false);
        // The slot starts with the weapon look showing, its picture and name still blank; only one
        // of the two groups is active at this point.
        empty.SceneObject.SetActive(false);

        var slot = rt.SceneObject.AddComponent<SlotWeaponButton>();
        slot.slotImage = pic;
        slot.slotName = weaponName;
        slot.slotButton = button;
        slot.normalSprite = normal;
        slot.waitingSprite = Widgets.Sprite("shop_row_waiting", 40);
        slot.slotIndex = index;
        slot.weaponInfoGroup = info.SceneObject;
        // Despite its name, setText takes the whole "Empty Look" object and not a label.
        slot.setText = empty.SceneObject;
        return button;
    }

    // Entry templates: inactive, copied into the list by the store.

    static RectTransform Entry(string name, string look, out Image face)
    {
        // The template has no parent, and it is switched off before any other component is added
        // to it.
        var o = new SceneObject(name);
        o.SetActive(false);
        var rt = o.AddComponent<RectTransform>();
        rt.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        rt.Pivot = new Vector2(0.5f, 1f);
        // Stretched across its parent, the row is narrower by ROW_SPACING on each side: in the
        // 1020 wide list it measures 1020 - 28 = 992.
        rt.SizeDelta = new Vector2(-2 * ROW_SPACING, ROW_HEIGHT);
        face = Widgets.Image(rt, look, null, 40);
        return rt;
    }

    /// <summary>
    /// Adds the picture, name and two bars shared by owned and offered rows, and ties them together
    /// in an ItemInfo on the row. It is returned because an offered row still has to add its cost
    /// label; owned rows leave that field unset. The name ends at x 640, short of the right-hand
    /// column, which starts at 682 in a 992 wide row.
    /// </summary>
    static ItemInfo WeaponData(RectTransform row)
    {
        var frame = Widgets.Rect(row.Transform, "Frame", new Vector2(100, 0), new Vector2(156, 156), Widgets.Left);
        Widgets.Image(frame, "slot_frame", null, 40).RaycastTarget = false;
        var pic = Widgets.Image(Widgets.Rect(frame.Transform, "Picture", Vector2.Zero, new Vector2(118, 118)), null);
        pic.RaycastTarget = false;
        pic.PreserveAspect = true;
        var name = Widgets.Text(row.Transform, "Name", "", new Vector2(425, 44), new Vector2(430, 64), Theme.BodySize + 2, anchor: Widgets.Left,
            alignment: TextAnchor.MiddleLeft);
        var info = row.SceneObject.AddComponent<ItemInfo>();
        info.imageSource = pic;
        info.nameItem = name;
        info.attackIndex = Bar(row.Transform, "Damage", "DMG", -12, Theme.Gold);
        info.amountIndex = Bar(row.Transform, "Stock", "STOCK", -58, Sky);
        return info;
    }

    /// <summary>
    /// Builds a caption and a track, and returns only the fill, which is what ItemInfo holds on to.
    /// How much of the bar is filled is not set here.
    /// </summary>
    static Image Bar(Transform row, string name, string caption, float y, Color fill)
    {
        Widgets.Text(row, name + " Caption", caption, new Vector2(250, y), new Vector2(100, 40), Theme.CaptionSize - 4, Dim, Widgets.Left,
            TextAnchor.MiddleLeft, bold: false);
        var track = Widgets.Rect(row, name + " Bar", new Vector2(465, y), new Vector2(300, 28), Widgets.Left);
        Widgets.Image(track, "bar_bg", null, 16).RaycastTarget = false;
        var fillImage = Widgets.Image(Widgets.Fill(track.Transform, "Fill"), "bar_fill", fill);
        fillImage.RaycastTarget = false;
        // As a filled picture the bar is cut off at its fill share along the horizontal, so its
        // rectangle can keep covering the whole track.
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillOrigin = 0;
        return fillImage;
    }

    /// <summary>
    /// The whole row is one button, with the row's background as its target graphic. The badge at
    /// the right gets a reference to the entry, along with the check mark, the text and the two
    /// colours it needs.
    /// </summary>
    static SceneObject OwnedEntry(string name, string look)
    {
        var row = Entry(name, look, out var face);
        var button = row.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        WeaponData(row);
        var entry = row.SceneObject.AddComponent<AvailableWeaponButton>();
        entry.itemButton = button;
        entry.waitingSpriteWeapon = Widgets.Sprite("shop_row_waiting", 40);
        entry.normalSpriteWeapon = Widgets.Sprite("shop_row_owned", 40);

        var badge = row.SceneObject.AddComponent<SlotBadge>();
        badge.entry = entry;
        var mark = Widgets.Rect(row.Transform, "Carried Mark", new Vector2(-165, 34), new Vector2(64, 64), Widgets.Right);
        Widgets.Image(mark, "icon_check", Mint).RaycastTarget = false;
        badge.carriedMark = mark.SceneObject;
        badge.text = Widgets.Text(row.Transform, "Slot Badge", "", new Vector2(-165, -34), new Vector2(290, 56), Theme.SmallSize, anchor: Widgets.Right);
        badge.carriedColor = Mint;
        badge.freeColor = Dim;
        return row.SceneObject;
    }

    /// <summary>
    /// Unlike an owned row, only the buy button takes presses here; the row's background is closed
    /// to them. UnlockWeaponButton sits on the buy button's object and not on the row.
    /// </summary>
    static SceneObject OfferEntry()
    {
        var row = Entry("Offered Weapon", "shop_row_offer", out var face);
        face.RaycastTarget = false;
        var info = WeaponData(row);
        var buy = Widgets.Rect(row.Transform, "Buy Button", new Vector2(-165, 0), new Vector2(290, 130), Widgets.Right);
        var buyFace = Widgets.Image(buy, "button_wide", Theme.Gold, 46);
        var button = buy.SceneObject.AddComponent<Button>();
        button.TargetGraphic = buyFace;
        Widgets.Image(Widgets.Rect(buy.Transform, "Coin", new Vector2(-85, 4), new Vector2(64, 64)), "icon_coin").RaycastTarget = false;
        info.costText = Widgets.Text(buy.Transform, "Cost", "", new Vector2(30, 4), new Vector2(170, 80), Theme.BodySize + 2, Theme.Ink, alignment: TextAnchor.MiddleLeft);
        info.costText.OutlineWidth = 0;
        var unlock = buy.SceneObject.AddComponent<UnlockWeaponButton>();
        unlock.weaponButton = button;
        return row.SceneObject;
    }

    /// <summary>
    /// A row without a button or an ItemInfo: its lock, text and hint are fixed, so it carries no
    /// data of a particular weapon. The hint can run to x 770 because there is no right-hand
    /// column.
    /// </summary>
    static SceneObject LockedEntry()
    {
        var row = Entry("Locked Weapon", "shop_row_locked", out var face);
        face.RaycastTarget = false;
        var frame = Widgets.Rect(row.Transform, "Frame", new Vector2(100, 0), new Vector2(156, 156), Widgets.Left);
        Widgets.Image(frame, "slot_frame", Color.White.WithAlpha(0.5f), 40).RaycastTarget = false;
        Widgets.Image(Widgets.Rect(frame.Transform, "Lock", Vector2.Zero, new Vector2(80, 80)), "icon_lock", Dim).RaycastTarget = false;
        Widgets.Text(row.Transform, "Locked", "LOCKED", new Vector2(425, 30), new Vector2(430, 64), Theme.BodySize + 2, Dim, Widgets.Left, TextAnchor.MiddleLeft);
        Widgets.Text(row.Transform, "Locked Hint", "Opens as you buy the weapons above it", new Vector2(490, -34), new Vector2(560, 48), Theme.CaptionSize,
            Color.White.WithAlpha(0.5f), Widgets.Left, TextAnchor.MiddleLeft, bold: false);
        return row.SceneObject;
    }

    // Panels: each root starts hidden under an always-active object that carries its controller, which wires the buttons.

    /// <summary>Bound to the close controls; the panel's controller adds what they do.</summary>
    static readonly Action WiredByController = static () => { };

    /// <summary>
    /// Both buttons have no action of their own, since ModalPanel receives them in PurchasePanel.
    /// The layout is explicit because the default one would stretch the body text from 200 down to
    /// -80, across the weapon name at 70 and the price at -60. The step of 360 puts the buttons at
    /// x -180 and 180.
    /// </summary>
    static KitPanel PurchasePanelView(Transform parent) => Widgets.ModalPanel(parent, new PanelSpec("Purchase Panel", "BUY WEAPON", "Add this weapon to your arsenal?",
    [
        new PanelButtonSpec("Cancel Button", "CANCEL", null, ButtonSoundTypes.Back, Theme.Slate),
        new PanelButtonSpec("Buy Button", "BUY", null, ButtonSoundTypes.Normal, Theme.Teal),
    ])
    {
        Prefix = "Purchase",
        Size = new Vector2(860, 720),
        Close = WiredByController,
        Layout = new PanelLayout(340, 175, 80, Theme.PanelButton, -240, Theme.PanelButton.X + 40, false),
    });

    static void PurchasePanel(Transform parent)
    {
        var view = PurchasePanelView(parent);
        var card = view.Card.Transform;
        var name = Widgets.Text(card, "Weapon Name Text", "", new Vector2(0, 70), new Vector2(760, 100), Theme.HeadingSize + 8, Theme.Indigo);
        // At size 72 the name is above Theme.OutlineFrom, 60, the size from which text is
        // outlined, so the outline is removed by hand.
        name.OutlineWidth = 0;
        var price = Widgets.Rect(card, "Price", new Vector2(0, -60), new Vector2(380, 110));
        Widgets.Image(price, Theme.WideButtonSprite, Theme.Ink, Theme.WideButtonBorder).RaycastTarget = false;
        Widgets.Picture(price.Transform, "Coin", "icon_coin", new Vector2(-120, 4), new Vector2(72, 72));
        var cost = Widgets.Text(price.Transform, "Weapon Cost Text", "", new Vector2(40, 4), new Vector2(220, 90), Theme.HeadingSize, Theme.Gold,
            alignment: TextAnchor.MiddleLeft);

        var modal = parent.SceneObject.AddComponent<ModalPanel>();
        modal.weaponNameText = name;
        modal.weaponCostText = cost;
        // The indexes follow the order of the button list in PurchasePanelView: cancel, then buy.
        // Reordering that list would swap the two actions.
        modal.cancelButton = view.Buttons[0];
        modal.buyButton = view.Buttons[1];
        modal.closeButton = view.Close;
        modal.modalPanelObject = view.Root;
        modal.purchaseSound = BuiltInAssets.LoadClip("sounds/buy");
        modal.affordableColor = Theme.Gold;
        modal.unaffordableColor = Theme.Coral;
    }

    /// <summary>
    /// Stacked buttons count from the top: with two of them OK sits at -290 + 190 = -100 and NO,
    /// THANKS at -290. The body ends at 145 and OK starts at -25, which leaves space for the
    /// invitation line around 90. The returned component gives the review panel access to this
    /// panel's root.
    /// </summary>
    static RatePanel RatePanelOf(Transform parent)
    {
        var view = Widgets.ModalPanel(parent, new PanelSpec("Rate Panel", "THANK YOU!", "Thanks for telling us how you like Brakko.",
        [
            new PanelButtonSpec("OK Button", "OK", null, ButtonSoundTypes.Normal, Theme.Teal),
            new PanelButtonSpec("No Thanks Button", "NO, THANKS", null, ButtonSoundTypes.Back, Theme.Slate),
        ])
        {
            Prefix = "Rate",
            Size = new Vector2(860, 760),
            Stacked = true,
            Close = WiredByController,
            Layout = new PanelLayout(360, 200, 110, Theme.StackedPanelButton, -290, 190, true) { ButtonTextSize = 56 },
        });
        var invite = Widgets.Text(view.Card.Transform, "How About Rating Text", "How about rating it on the store?", new Vector2(0, 90),
            new Vector2(740, 70), Theme.BodySize, Theme.Indigo);
        var rate = parent.SceneObject.AddComponent<RatePanel>();
        rate.closeButton = view.Close;
        // These indexes also follow the order of the spec's button list, OK first.
        rate.okButton = view.Buttons[0];
        rate.noThanksButton = view.Buttons[1];
        rate.okText = view.Buttons[0].GetComponentInChildren<Label>(true);
        rate.howAboutRatingOnStoreText = invite;
        rate.rateModalPanelObject = view.Root;
        return rate;
    }

    /// <summary>
    /// Builds the review question and its row of five stars. A star's press goes to
    /// ReviewController, while ReviewPanel gets the star buttons, the filled star sprite and both
    /// panel roots.
    /// </summary>
    static void ReviewPanelOf(Transform parent, RatePanel rate)
    {
        var view = Widgets.ModalPanel(parent, new PanelSpec("Review Panel", "ENJOYING IT?", "How many stars would you give Brakko?",
        [
            new PanelButtonSpec("Next Time Button", "NEXT TIME", null, ButtonSoundTypes.Back, Theme.Slate),
        ])
        {
            Prefix = "Review",
            Size = new Vector2(900, 680),
            Close = WiredByController,
            Layout = new PanelLayout(320, 170, 100, new Vector2(420, 140), -220, 0, false),
        });
        var review = parent.SceneObject.AddComponent<ReviewPanel>();
        var controller = parent.SceneObject.AddComponent<ReviewController>();
        var stars = new Button[5];
        for (int i = 0; i < stars.Length; i++)
        {
            // A copy for each pass: the lambda below would otherwise share the loop variable, and
            // after the loop each star would report the same number.
            int star = i + 1;
            // The middle star, i = 2, lies at x 0 and the others 150 apart, from -300 to 300; at
            // 130 wide they leave gaps of 20.
            var rt = Widgets.Rect(view.Card.Transform, "Star " + Widgets.Number(star), new Vector2((i - 2) * 150, 10), new Vector2(130, 130));
            var img = Widgets.Image(rt, "icon_star_empty");
            var b = rt.SceneObject.AddComponent<Button>();
            b.TargetGraphic = img;
            b.OnClick.AddBound(() => controller.Review(star));
            // The stars are bare buttons and not made from a PanelButtonSpec, so their press sound
            // is added separately.
            rt.SceneObject.AddComponent<ButtonSoundClick>().soundType = ButtonSoundTypes.Normal;
            stars[i] = b;
        }
        review.closeButton = view.Close;
        review.nextTimeButton = view.Buttons[0];
        review.starButton = stars;
        review.reviewModalPanelObject = view.Root;
        // Read once, here, so RatePanelOf must already have filled it in.
        review.rateModalPanelObject = rate.rateModalPanelObject;
        review.yellowStar = Widgets.Sprite("icon_star");
    }
}
