using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The weapon shop: header with back button, title and balance, the two slot buttons, the scrolling weapon list
/// built from four entry templates, the purchase panel, and the review and rate panels.</summary>
public static class WeaponShopScene
{
    const float TOP_HEIGHT = 640f;
    const float HEADER_HEIGHT = 180f;
    const float LIST_WIDTH = 1020f;
    const float BOTTOM_MARGIN = 24f;
    const float ROW_HEIGHT = 196f;
    const float ROW_SPACING = 14f;

    static readonly Color Mint = Color.FromHex("#7DF2E0");
    static readonly Color Sky = Color.FromHex("#4DB8FF");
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
        panels.Transform.SetAsLastSibling();
        PurchasePanel(panels.Transform);
        ReviewPanelOf(panels.Transform, RatePanelOf(panels.Transform));

        var top = Top(canvas, loader, out var coinText, out var slot1, out var slot2);
        top.Transform.SetSiblingIndex(1);

        var view = Widgets.Rect(listArea.Transform, "Weapon List", Vector2.Zero, new Vector2(LIST_WIDTH, 1000));
        Widgets.Image(view, "panel", Widgets.Ink.WithAlpha(0.35f), 48).RaycastTarget = false;
        var list = view.SceneObject.AddComponent<ScrollList>();
        var content = Widgets.Rect(view.Transform, "Content", Vector2.Zero, new Vector2(0, 0), Widgets.Top);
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
        ui.canvas = canvas.SceneObject.GetComponent<Canvas>();

        var store = new SceneObject("Store").AddComponent<StoreController>();
        store.weaponSlot1Button = slot1;
        store.weaponSlot2Button = slot2;
        store.contentPanel = content;
        store.weaponSelected = OwnedEntry("Carried Weapon", "shop_row_carried");
        store.weaponAvailable = OwnedEntry("Owned Weapon", "shop_row_owned");
        store.weaponUnlock = OfferEntry();
        store.weaponLock = LockedEntry();
        slot1.GetComponent<SlotWeaponButton>()!.storeController = store;
        slot2.GetComponent<SlotWeaponButton>()!.storeController = store;
    }

    // The header and the slots: the block the list keeps 25 units under.

    static RectTransform Top(Transform canvas, SceneLoader loader, out Label coinText, out Button slot1, out Button slot2)
    {
        var top = Widgets.Rect(canvas, "Shop Header", new Vector2(0, -TOP_HEIGHT / 2), new Vector2(0, TOP_HEIGHT), Widgets.Top);
        top.SetAnchors(Widgets.TopLeft, Widgets.TopRight);

        var bar = Widgets.Rect(top.Transform, "Header Bar", new Vector2(0, -HEADER_HEIGHT / 2), new Vector2(0, HEADER_HEIGHT), Widgets.Top);
        bar.SetAnchors(Widgets.TopLeft, Widgets.TopRight);
        Widgets.Image(bar, "header_bar").RaycastTarget = false;
        Widgets.IconButton(bar.Transform, "Back Button", "icon_back", new Vector2(100, 6), () => loader.BackToPreviousScreen(),
            ButtonSoundTypes.Back, Widgets.Slate, 130, Widgets.Left);
        Widgets.Text(bar.Transform, "Title", "WEAPON SHOP", new Vector2(410, 6), new Vector2(440, 100), 64, anchor: Widgets.Left,
            alignment: TextAnchor.MiddleLeft);
        coinText = Widgets.CoinCounter(bar.Transform, new Vector2(-200, 6), Widgets.Right);

        var slots = Widgets.Panel(top.Transform, "Slots Panel", new Vector2(0, -(HEADER_HEIGHT + 10) / 2), new Vector2(LIST_WIDTH, TOP_HEIGHT - HEADER_HEIGHT - 10),
            Widgets.Ink.WithAlpha(0.55f));
        slots.RaycastTarget = false;
        slot1 = SlotButton(slots.Transform, 1, new Vector2(-250, 22));
        slot2 = SlotButton(slots.Transform, 2, new Vector2(250, 22));
        Widgets.Text(slots.Transform, "Hint", "Tap a weapon to carry it  ·  tap a slot to free it", new Vector2(0, -180),
            new Vector2(960, 50), 34, Dim, bold: false);
        return top;
    }

    static Button SlotButton(Transform parent, int index, Vector2 position)
    {
        string name = index == 1 ? StoreController.SLOT_1_BUTTON : StoreController.SLOT_2_BUTTON;
        var rt = Widgets.Rect(parent, name, position, new Vector2(470, 330));
        var normal = Widgets.Sprite("shop_row_carried", 40);
        var face = Widgets.Image(rt, "shop_row_carried", null, 40);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var chip = Widgets.Rect(rt.Transform, "Slot Chip", new Vector2(0, -34), new Vector2(200, 60), Widgets.Top);
        Widgets.Image(chip, "button_small", Widgets.Ink.WithAlpha(0.6f), 30).RaycastTarget = false;
        Widgets.Text(chip.Transform, "Slot Label", "SLOT " + Widgets.Number(index), new Vector2(0, 2), new Vector2(180, 50), 36, Widgets.Gold);

        var info = Widgets.Fill(rt.Transform, "Weapon Info");
        var frame = Widgets.Rect(info.Transform, "Frame", new Vector2(0, 0), new Vector2(170, 170));
        Widgets.Image(frame, "slot_frame", null, 40).RaycastTarget = false;
        var pic = Widgets.Image(Widgets.Rect(frame.Transform, "Picture", Vector2.Zero, new Vector2(130, 130)), null);
        pic.RaycastTarget = false;
        pic.PreserveAspect = true;
        var weaponName = Widgets.Text(info.Transform, "Weapon Name", "", new Vector2(0, -122), new Vector2(440, 60), 44);

        var empty = Widgets.Fill(rt.Transform, "Empty Look");
        Widgets.Text(empty.Transform, "Empty Title", "EMPTY", new Vector2(0, 10), new Vector2(400, 80), 60, Color.White.WithAlpha(0.85f));
        Widgets.Text(empty.Transform, "Empty Hint", "tap a weapon below", new Vector2(0, -60), new Vector2(420, 50), 34, Dim, bold: false);
        empty.SceneObject.SetActive(false);

        var slot = rt.SceneObject.AddComponent<SlotWeaponButton>();
        slot.slotImage = pic;
        slot.slotName = weaponName;
        slot.slotButton = button;
        slot.normalSprite = normal;
        slot.waitingSprite = Widgets.Sprite("shop_row_waiting", 40);
        slot.slotIndex = index;
        slot.weaponInfoGroup = info.SceneObject;
        slot.setText = empty.SceneObject;
        return button;
    }

    // Entry templates: inactive, copied into the list by the store.

    static RectTransform Entry(string name, string look, out Image face)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var rt = o.AddComponent<RectTransform>();
        rt.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(-2 * ROW_SPACING, ROW_HEIGHT);
        face = Widgets.Image(rt, look, null, 40);
        return rt;
    }

    static ItemInfo WeaponData(RectTransform row)
    {
        var frame = Widgets.Rect(row.Transform, "Frame", new Vector2(100, 0), new Vector2(156, 156), Widgets.Left);
        Widgets.Image(frame, "slot_frame", null, 40).RaycastTarget = false;
        var pic = Widgets.Image(Widgets.Rect(frame.Transform, "Picture", Vector2.Zero, new Vector2(118, 118)), null);
        pic.RaycastTarget = false;
        pic.PreserveAspect = true;
        var name = Widgets.Text(row.Transform, "Name", "", new Vector2(425, 44), new Vector2(430, 64), 50, anchor: Widgets.Left,
            alignment: TextAnchor.MiddleLeft);
        var info = row.SceneObject.AddComponent<ItemInfo>();
        info.imageSource = pic;
        info.nameItem = name;
        info.attackIndex = Bar(row.Transform, "Damage", "DMG", -12, Widgets.Gold);
        info.amountIndex = Bar(row.Transform, "Stock", "STOCK", -58, Sky);
        return info;
    }

    static Image Bar(Transform row, string name, string caption, float y, Color fill)
    {
        Widgets.Text(row, name + " Caption", caption, new Vector2(250, y), new Vector2(100, 40), 28, Dim, Widgets.Left,
            TextAnchor.MiddleLeft, bold: false);
        var track = Widgets.Rect(row, name + " Bar", new Vector2(465, y), new Vector2(300, 28), Widgets.Left);
        Widgets.Image(track, "bar_bg", null, 16).RaycastTarget = false;
        var fillImage = Widgets.Image(Widgets.Fill(track.Transform, "Fill"), "bar_fill", fill);
        fillImage.RaycastTarget = false;
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillOrigin = 0;
        return fillImage;
    }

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
        badge.text = Widgets.Text(row.Transform, "Slot Badge", "", new Vector2(-165, -34), new Vector2(290, 56), 40, anchor: Widgets.Right);
        badge.carriedColor = Mint;
        badge.freeColor = Dim;
        return row.SceneObject;
    }

    static SceneObject OfferEntry()
    {
        var row = Entry("Offered Weapon", "shop_row_offer", out var face);
        face.RaycastTarget = false;
        var info = WeaponData(row);
        var buy = Widgets.Rect(row.Transform, "Buy Button", new Vector2(-165, 0), new Vector2(290, 130), Widgets.Right);
        var buyFace = Widgets.Image(buy, "button_wide", Widgets.Gold, 46);
        var button = buy.SceneObject.AddComponent<Button>();
        button.TargetGraphic = buyFace;
        Widgets.Image(Widgets.Rect(buy.Transform, "Coin", new Vector2(-85, 4), new Vector2(64, 64)), "icon_coin").RaycastTarget = false;
        info.costText = Widgets.Text(buy.Transform, "Cost", "", new Vector2(30, 4), new Vector2(170, 80), 50, Widgets.Ink, alignment: TextAnchor.MiddleLeft);
        info.costText.OutlineWidth = 0;
        var unlock = buy.SceneObject.AddComponent<UnlockWeaponButton>();
        unlock.weaponButton = button;
        return row.SceneObject;
    }

    static SceneObject LockedEntry()
    {
        var row = Entry("Locked Weapon", "shop_row_locked", out var face);
        face.RaycastTarget = false;
        var frame = Widgets.Rect(row.Transform, "Frame", new Vector2(100, 0), new Vector2(156, 156), Widgets.Left);
        Widgets.Image(frame, "slot_frame", Color.White.WithAlpha(0.5f), 40).RaycastTarget = false;
        Widgets.Image(Widgets.Rect(frame.Transform, "Lock", Vector2.Zero, new Vector2(80, 80)), "icon_lock", Dim).RaycastTarget = false;
        Widgets.Text(row.Transform, "Locked", "LOCKED", new Vector2(425, 30), new Vector2(430, 64), 50, Dim, Widgets.Left, TextAnchor.MiddleLeft);
        Widgets.Text(row.Transform, "Locked Hint", "Opens as you buy the weapons above it", new Vector2(490, -34), new Vector2(560, 48), 32,
            Color.White.WithAlpha(0.5f), Widgets.Left, TextAnchor.MiddleLeft, bold: false);
        return row.SceneObject;
    }

    // Panels: each root starts hidden under an always-active object that carries its controller.

    static RectTransform PanelRoot(Transform parent, string name, Vector2 size, string title, out RectTransform panel)
    {
        var root = Widgets.Fill(parent, name);
        Widgets.Image(root, "pixel", Widgets.Ink.WithAlpha(0.72f));
        panel = Widgets.Rect(root.Transform, "Panel", Vector2.Zero, size);
        Widgets.Image(panel, "panel", Widgets.Indigo, 48);
        var ribbon = Widgets.Rect(panel.Transform, "Title Ribbon", new Vector2(0, 6), new Vector2(640, 130), Widgets.Top);
        Widgets.Image(ribbon, "panel_header", null, 100).RaycastTarget = false;
        Widgets.Text(ribbon.Transform, "Title", title, new Vector2(0, 8), new Vector2(520, 90), 56);
        root.SceneObject.SetActive(false);
        return root;
    }

    static Button CloseButton(RectTransform panel) =>
        Widgets.IconButton(panel.Transform, "Close Button", "icon_close", new Vector2(-40, -40), () => { }, ButtonSoundTypes.Back, Widgets.Coral, 110,
            Widgets.TopRight);

    static ModalPanel PurchasePanel(Transform parent)
    {
        var root = PanelRoot(parent, "Purchase Panel", new Vector2(860, 700), "BUY WEAPON", out var panel);
        Widgets.Text(panel.Transform, "Question", "Buy this weapon?", new Vector2(0, 170), new Vector2(760, 60), 42, Dim, bold: false);
        var name = Widgets.Text(panel.Transform, "Weapon Name Text", "", new Vector2(0, 90), new Vector2(760, 90), 70, Widgets.Gold);
        var price = Widgets.Rect(panel.Transform, "Price", new Vector2(0, -20), new Vector2(420, 100));
        Widgets.Image(price, "pixel", Widgets.Ink.WithAlpha(0.45f)).RaycastTarget = false;
        Widgets.Image(Widgets.Rect(price.Transform, "Coin", new Vector2(-140, 0), new Vector2(72, 72)), "icon_coin").RaycastTarget = false;
        var cost = Widgets.Text(price.Transform, "Weapon Cost Text", "", new Vector2(40, 0), new Vector2(260, 90), 64, alignment: TextAnchor.MiddleLeft);
        var cancel = Widgets.LabelledButton(panel.Transform, "Cancel Button", "CANCEL", new Vector2(-190, -200), () => { }, tint: Widgets.Slate,
            size: new Vector2(340, 140));
        var buy = Widgets.LabelledButton(panel.Transform, "Buy Button", "BUY", new Vector2(190, -200), () => { }, tint: Widgets.Teal,
            size: new Vector2(340, 140));
        var close = CloseButton(panel);

        var modal = parent.SceneObject.AddComponent<ModalPanel>();
        modal.weaponNameText = name;
        modal.weaponCostText = cost;
        modal.cancelButton = cancel;
        modal.buyButton = buy;
        modal.closeButton = close;
        modal.modalPanelObject = root.SceneObject;
        modal.purchaseSound = BuiltInAssets.LoadClip("sounds/buy");
        return modal;
    }

    static RatePanel RatePanelOf(Transform parent)
    {
        var root = PanelRoot(parent, "Rate Panel", new Vector2(860, 640), "THANK YOU!", out var panel);
        Widgets.Text(panel.Transform, "Thanks", "Thanks for telling us!", new Vector2(0, 140), new Vector2(760, 70), 48);
        var invite = Widgets.Text(panel.Transform, "How About Rating Text", "How about rating Brakko on the store?", new Vector2(0, 50),
            new Vector2(760, 60), 40, Dim, bold: false);
        var ok = Widgets.LabelledButton(panel.Transform, "OK Button", "OK", new Vector2(0, -80), () => { }, tint: Widgets.Teal,
            size: new Vector2(440, 140));
        var noThanks = Widgets.LabelledButton(panel.Transform, "No Thanks Button", "NO, THANKS", new Vector2(0, -230), () => { },
            ButtonSoundTypes.Back, Widgets.Slate, new Vector2(440, 110));
        var close = CloseButton(panel);

        var rate = parent.SceneObject.AddComponent<RatePanel>();
        rate.closeButton = close;
        rate.noThanksButton = noThanks;
        rate.okButton = ok;
        rate.okText = ok.GetComponentInChildren<Label>(true);
        rate.howAboutRatingOnStoreText = invite;
        rate.rateModalPanelObject = root.SceneObject;
        return rate;
    }

    static ReviewPanel ReviewPanelOf(Transform parent, RatePanel rate)
    {
        var root = PanelRoot(parent, "Review Panel", new Vector2(900, 640), "ENJOYING IT?", out var panel);
        Widgets.Text(panel.Transform, "Question", "How many stars would you give Brakko?", new Vector2(0, 150), new Vector2(800, 60), 40, Dim,
            bold: false);
        var review = parent.SceneObject.AddComponent<ReviewPanel>();
        var controller = parent.SceneObject.AddComponent<ReviewController>();
        var stars = new Button[5];
        for (int i = 0; i < stars.Length; i++)
        {
            int star = i + 1;
            var rt = Widgets.Rect(panel.Transform, "Star " + Widgets.Number(star), new Vector2((i - 2) * 150, 30), new Vector2(130, 130));
            var img = Widgets.Image(rt, "icon_star_empty");
            var b = rt.SceneObject.AddComponent<Button>();
            b.TargetGraphic = img;
            b.OnClick.AddBound(() => controller.Review(star));
            rt.SceneObject.AddComponent<ButtonSoundClick>().soundType = ButtonSoundTypes.Normal;
            stars[i] = b;
        }
        var later = Widgets.LabelledButton(panel.Transform, "Next Time Button", "NEXT TIME", new Vector2(0, -190), () => { },
            ButtonSoundTypes.Back, Widgets.Slate, new Vector2(440, 130));
        var close = CloseButton(panel);

        review.closeButton = close;
        review.nextTimeButton = later;
        review.starButton = stars;
        review.reviewModalPanelObject = root.SceneObject;
        review.rateModalPanelObject = rate.rateModalPanelObject;
        review.yellowStar = Widgets.Sprite("icon_star");
        return review;
    }
}
