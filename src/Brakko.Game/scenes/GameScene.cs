/*
 * Assembles the play screen in code, with no scene data to load: camera, bars, walls, mask, side
 * strips, effect and block templates, then the display and the pause panel. Build creates the
 * parts in dependency order and hands them to the Wall component through its fields, while
 * BuildHud and BuildPause do the same for their own controllers. The two share one piece of state,
 * the static PauseButton, which the first sets and the second takes and clears, so their order
 * matters. The small builders at the end set up objects in world units or in canvas units, and a
 * caller has to know which one it is using.
 */
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The play screen "1_Game": camera, bars, walls, lose line, mask, templates, display and pause panel.
/// Layout in world units: the camera shows at least 9.6 above and below the centre, more on a screen taller than 9:16
/// so that the side walls stay in view; the field runs from the header's lower edge (y 7.6) to the bottom bar's upper
/// edge (y −6.3), between side walls at x ±5.4.</summary>
public static class GameScene
{
    /// <summary>
    /// The header and top wall take their height from this value, the bottom bar and lose line from
    /// the next. The field's height 13.9 (7.6 + 6.3) and centre 0.65 ((7.6 − 6.3) / 2) are written
    /// out as plain numbers further down, so a change here must be carried there by hand.
    /// </summary>
    public const float HeaderBottom = 7.6f;
    public const float BottomBarTop = -6.3f;
    /// <summary>
    /// Places both side walls. The field's width 10.8 is twice this value and appears as a number
    /// in the play area, the top edge and the lose line, which have to follow if it changes.
    /// </summary>
    public const float SideWallX = 5.4f;

    /// <summary>
    /// Drawing orders from back to front. The gaps leave room for offsets: the health text uses
    /// SortBlocks + 2 = 12, and the firework sparks reach SortEffects + 6 = 46, still below the
    /// bars at 60.
    /// </summary>
    const int SortBackground = -100;
    const int SortPlayArea = -50;
    const int SortBlocks = 10;
    const int SortEffects = 40;
    const int SortBars = 60;

    static readonly Color HudWhite = new(1f, 1f, 1f);
    static readonly Color Outline = new(0.05f, 0.04f, 0.14f, 0.85f);
    static readonly Color Gold = new(1f, 0.84f, 0.3f);

    /// <summary>
    /// The order of steps matters: templates come before the Wall fields that refer to them, the
    /// display comes before the pause panel that needs its button, and the weapon part comes last,
    /// when the walls and dock exist.
    /// </summary>
    public static void Build()
    {
        // Started straight into play (tests, --scene): bring the run-long objects along.
        if (GameSession.CurrentInstance == null)
        {
            // Runs only when no session exists yet; arriving from another scene with a live
            // session must not create a second set.
            RunLongObjects.Create();
        }
        new SceneObject("SceneLoader").AddComponent<SceneLoader>();

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        // Takes the half height from Wall, so that the camera's starting view and Wall's own idea
        // of the base view share one number.
        cam.OrthographicSize = Wall.BaseViewHalfHeight;
        cam.BackgroundColor = new Color(0.06f, 0.07f, 0.16f);

        // This renderer and the play area's are kept in variables because Wall receives both
        // further down.
        var background = Sprite("Background", null, "sprites/background", Vector3.Zero, new Vector2(12.6f, 22.4f), SortBackground);
        var playArea = Sprite("Play Area", null, "sprites/play_area", new Vector3(0f, 0.65f, 0f), new Vector2(10.8f, 13.9f), SortPlayArea);

        // Bars: their objects sit on the field's edge; the pictures hang off them.
        var header = new SceneObject("Header Bar");
        header.Transform.Position = new Vector3(0f, HeaderBottom, 0f);
        // The picture spans y 7.31 to 9.8 (7.6 + 0.955 ± 1.245): it overlaps the field's edge a
        // little and runs past the 9.6 limit of the base view, so no gap shows at the top.
        Sprite("Header Bar Image", header.Transform, "sprites/header_bar", new Vector3(0f, 0.955f, 0f), new Vector2(11.2f, 2.49f), SortBars);
        var bottom = new SceneObject("Bottom Bar");
        bottom.Transform.Position = new Vector3(0f, BottomBarTop, 0f);
        // Likewise spans y −9.69 to −5.99 (−6.3 − 1.54 ± 1.85), past the lower limit of the base
        // view.
        Sprite("Bottom Bar Image", bottom.Transform, "sprites/bottom_bar", new Vector3(0f, -1.54f, 0f), new Vector2(11.2f, 3.7f), SortBars);
        // Bands in the bars' outer colours carry them to the edges of a screen taller than 9:16.
        var headerFill = Sprite("Header Bar Fill", null, null, Vector3.Zero, Vector2.Zero, SortBars);
        // Color takes parts from 0 to 1, hence the byte values divided by 255. Both fills start
        // with no picture and zero size, so they cover nothing until they are given a size; Wall
        // receives them below.
        headerFill.Color = new Color(0x36 / 255f, 0x3B / 255f, 0x9E / 255f);
        var bottomFill = Sprite("Bottom Bar Fill", null, null, Vector3.Zero, Vector2.Zero, SortBars);
        bottomFill.Color = new Color(0x1C / 255f, 0x1F / 255f, 0x58 / 255f);
        // A child of the bottom bar, so it sits at world y −8.0 and moves along when the bar is
        // moved.
        var dock = new SceneObject("Weapon Dock", bottom.Transform);
        dock.Transform.LocalPosition = new Vector3(0f, -1.7f, 0f);

        // Walls.
        var topWall = WallObject("Top Wall", new Vector3(0f, HeaderBottom, 0f), new Vector2(14f, 2f), new Vector2(0f, 1f), true);
        // A child of the wall, so the visible edge follows the collider. One order below the bars,
        // it is covered where the header picture overlaps it.
        Sprite("Top Wall Edge", topWall.Transform, "sprites/wall_top", new Vector3(0f, 0.12f, 0f), new Vector2(10.8f, 0.27f), SortBars - 1);
        // With outward −1 and width 2 the collider shifts by −1 and covers x −7.4 to −5.4, so its
        // inner face is exactly the field's edge. The height of 40 reaches far beyond the field at
        // both ends.
        var leftWall = WallObject("Left Wall", new Vector3(-SideWallX, 0f, 0f), new Vector2(2f, 40f), new Vector2(-1f, 0f), true);
        Sprite("Left Wall Edge", leftWall.Transform, "sprites/wall_side", new Vector3(-0.12f, 0.65f, 0f), new Vector2(0.27f, 13.9f), SortBars - 2);
        var rightWall = WallObject("Right Wall", new Vector3(SideWallX, 0f, 0f), new Vector2(2f, 40f), new Vector2(1f, 0f), true);
        var rightEdge = Sprite("Right Wall Edge", rightWall.Transform, "sprites/wall_side", new Vector3(0.12f, 0.65f, 0f), new Vector2(0.27f, 13.9f), SortBars - 2);
        // One picture serves both side walls; it is mirrored for the right one.
        rightEdge.FlipX = true;
        var bottomWall = WallObject("Bottom Wall", new Vector3(0f, BottomBarTop, 0f), new Vector2(14f, 2f), new Vector2(0f, -1f), false);
        // The lower wall is the exception: it is a trigger with a LoseCollider in place of a
        // BounceCollider. WallObject adds the box to each wall it makes, so the lookup cannot come
        // back null.
        bottomWall.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        bottomWall.AddComponent<LoseCollider>();
        // Twenty tiles of 0.54 make exactly the field's width of 10.8. The first centre is −5.4 +
        // 0.27 = −5.13 and the last is −5.13 + 19 × 0.54 = 5.13, so the row ends flush with both
        // side walls.
        for (int i = 0; i < 20; i++)
        {
            Sprite("Lose Line", bottomWall.Transform, "sprites/lose_line", new Vector3(-5.4f + 0.27f + i * 0.54f, 0.02f, 0f), new Vector2(0.54f, 0.135f), SortBars - 1);
        }

        var mask = new SceneObject("Play Mask");
        mask.Transform.Position = new Vector3(0f, 0.65f, 0f);
        // Starts at a hundredth of a unit. Blocks and pickups are drawn only inside a mask, so
        // practically nothing of them shows until this one is enlarged; Wall holds it as mask2D.
        mask.AddComponent<SpriteMask>().Size = new Vector2(0.01f, 0.01f);

        // Side strips, between the screen edges and the side walls.
        var stripCanvasObj = new SceneObject("Side Canvas");
        var stripCanvas = stripCanvasObj.AddComponent<Canvas>();
        // The lowest order of the three canvases: the strips have 0, the display 5 and the pause
        // panel 50.
        stripCanvas.SortingOrder = 0;
        stripCanvasObj.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1f;
        stripCanvasObj.AddComponent<RectTransform>();
        var leftStrip = Strip("Left Strip", stripCanvasObj.Transform, 0f);
        var rightStrip = Strip("Right Strip", stripCanvasObj.Transform, 1f);

        // Templates, kept inactive.
        var templates = new SceneObject("Templates");
        // Switched off before it has children, so the templates added below are never active in
        // the scene, and effects marked PlayOnEnable do not go off while they are being set up.
        templates.SetActive(false);
        // Made before the block template, which stores it as the effect for a block's end.
        var burst = BlockBurst(templates.Transform);
        var block = BlockTemplate(templates.Transform, burst);
        // Both pickups share body, size and pulse; the tag, the picture and the component added on
        // the next line tell a coin from a weapon.
        var coin = PickupTemplate(templates.Transform, "Coin", Const.COIN_TAG, "sprites/coin");
        coin.AddComponent<Coin>();
        var weapon = PickupTemplate(templates.Transform, "Weapon Pickup", Const.WEAPON_TAG, "sprites/weapon_pickup");
        weapon.AddComponent<Damage>();
        var blast = BombBlast(templates.Transform);
        var sparkle = PickupSparkle(templates.Transform);

        // The field.
        var wallObj = new SceneObject("Wall");
        var source = wallObj.AddComponent<AudioSource>();
        source.Volume = 0.5f;
        var wall = wallObj.AddComponent<Wall>();
        // The fields are filled after AddComponent has returned, so code that Wall runs while
        // being added cannot count on them.
        wall.blockTemplate = block;
        wall.coinTemplate = coin;
        wall.damageTemplate = weapon;
        wall.scaleSize = 0.8f;
        wall.topWall = topWall;
        wall.bottomWall = bottomWall;
        wall.leftWall = leftWall;
        wall.rightWall = rightWall;
        // Despite the field names, these are the bar objects on the field's edge, not their
        // pictures. Moving one carries its picture along, and the dock too in the case of the
        // bottom bar.
        wall.headerBarImage = header.Transform;
        wall.bottomBarImage = bottom.Transform;
        wall.leftImage = leftStrip;
        wall.rightImage = rightStrip;
        wall.canvas = stripCanvas;
        wall.mask2D = mask;
        wall.audioSource = source;
        wall.hitClip = BuiltInAssets.LoadClip("sounds/wall");
        wall.bombExplosionEffect = blast;
        wall.playAreaImage = playArea;
        wall.backgroundImage = background;
        wall.headerFill = headerFill;
        wall.bottomFill = bottomFill;

        // Must run before BuildPause, which picks up the button made in here.
        BuildHud(sparkle);
        BuildPause();

        WeaponSceneBuilder.Build();
    }

    // Display.

    static void BuildHud(SceneObject sparkle)
    {
        var canvasObj = new SceneObject("HUD Canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        // At 0.01 world units per canvas unit, the 1080 × 1920 canvas covers 10.8 × 19.2 world
        // units. That is the field's width and the base view's full height, so display items line
        // up with the scene by plain world coordinates.
        canvas.WorldScale = 0.01f;
        canvas.SortingOrder = 5;
        canvasObj.AddComponent<RectTransform>().SizeDelta = new Vector2(1080f, 1920f);
        var root = canvasObj.Transform;
        const float rowY = 8.62f;

        // Header items are placed relative to rowY, so the row moves as one. It has to stay
        // between the header's lower edge at 7.6 and the view's limit at 9.6.
        UiImage("Best Icon", root, "sprites/icon_star", new Vector2(-4.3f, rowY + 0.12f), new Vector2(0.5f, 0.5f));
        var best = UiLabel("Best Score Text", root, new Vector2(-3.35f, rowY + 0.12f), new Vector2(1.3f, 0.6f), 44f, TextAnchor.MiddleLeft, Gold);
        // Captions never change, so the text is set at once and no reference is kept.
        UiLabel("Best Caption", root, new Vector2(-4.05f, rowY - 0.45f), new Vector2(1.2f, 0.4f), 26f, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.7f)).Text = "BEST";
        var score = UiLabel("Current Score Text", root, new Vector2(0f, rowY), new Vector2(3.2f, 1.2f), 100f, TextAnchor.MiddleCenter, HudWhite);
        UiImage("Coin Icon", root, "sprites/icon_coin", new Vector2(1.75f, rowY), new Vector2(0.55f, 0.55f));
        var coins = UiLabel("Current Coin Text", root, new Vector2(2.6f, rowY), new Vector2(1.2f, 0.6f), 50f, TextAnchor.MiddleLeft, Gold);

        // Weapon counts, left of the turntable.
        const float countY = -7.75f;
        // Right-aligned against the slash, while the total is left-aligned on its other side. The
        // boxes end at x −3.05 and begin at −2.65, so extra digits grow away from the slash and
        // not into it.
        var remain = UiLabel("Remain Weapon Text", root, new Vector2(-3.65f, countY), new Vector2(1.2f, 0.9f), 84f, TextAnchor.MiddleRight, HudWhite);
        UiLabel("Weapon Count Slash", root, new Vector2(-2.86f, countY - 0.08f), new Vector2(0.4f, 0.6f), 54f, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.6f)).Text = "/";
        var total = UiLabel("Total Weapon Text", root, new Vector2(-2.15f, countY - 0.08f), new Vector2(1.0f, 0.6f), 54f, TextAnchor.MiddleLeft, new Color(1f, 1f, 1f, 0.75f));
        UiLabel("Weapon Caption", root, new Vector2(-3.0f, countY - 0.75f), new Vector2(2.4f, 0.4f), 26f, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.6f)).Text = "WEAPONS";

        // Shares its place with the reward text below. Both start inactive, and showing them
        // together would print one over the other.
        var message = UiLabel("Clear Message Text", root, new Vector2(0f, 1.6f), new Vector2(8f, 1.6f), 120f, TextAnchor.MiddleCenter, new Color(1f, 0.93f, 0.4f));
        message.OutlineWidth = 6f;
        message.SceneObject.SetActive(false);
        var reward = UiLabel("Clear Reward Text", root, new Vector2(0f, 1.6f), new Vector2(6f, 1.6f), 130f, TextAnchor.MiddleCenter, Gold);
        reward.OutlineWidth = 6f;
        reward.SceneObject.SetActive(false);

        // Pause button on the header.
        var pause = new SceneObject("Pause Button", root);
        Place(pause.AddComponent<RectTransform>(), new Vector2(4.05f, rowY), new Vector2(0.95f, 0.95f));
        var pauseImage = pause.AddComponent<Image>();
        pauseImage.Sprite = BuiltInAssets.LoadSprite("sprites/button_round");
        pauseImage.Color = new Color(0.98f, 0.45f, 0.42f);
        var pauseButton = pause.AddComponent<Button>();
        pauseButton.TargetGraphic = pauseImage;
        // SoundFxController.Instance is read at the click, not now, so the sound controller need
        // not exist yet while the scene is being built.
        pauseButton.OnClick.AddBound(() => SoundFxController.Instance.PlayNormalButtonClickSound());
        // The button is the parent, so this position counts from the button and not from the
        // canvas: 0.04 lifts the icon by 4 canvas units.
        UiImage("Pause Icon", pause.Transform, "sprites/icon_pause", new Vector2(0f, 0.04f), new Vector2(0.5f, 0.5f)).RaycastTarget = false;
        // Left for BuildPause, which gives it to the controller.
        PauseButton = pauseButton;

        // The number of effects drives the loop, so the lists of spots and colours need at least
        // as many entries; a shorter list would throw an index error while the scene is being
        // built.
        var fireworks = new ParticleEffect[5];
        var spots = new[] { new Vector2(-2.8f, 4.2f), new Vector2(2.7f, 3.6f), new Vector2(-1.6f, -0.2f), new Vector2(2.1f, -1.6f), new Vector2(0.2f, 5.3f) };
        var colors = new[] { new Color(1f, 0.45f, 0.5f), new Color(0.45f, 0.85f, 1f), new Color(1f, 0.85f, 0.3f), new Color(0.6f, 1f, 0.5f), new Color(0.85f, 0.55f, 1f) };
        for (int i = 0; i < fireworks.Length; i++)
        {
            fireworks[i] = Firework(spots[i], colors[i]);
        }

        // Created last, once the labels and effects it holds exist.
        var hudObj = new SceneObject("GamePlayUIController");
        var hud = hudObj.AddComponent<GamePlayUIController>();
        hud.currentCoinText = coins;
        hud.bestScoreText = best;
        hud.currentScoreText = score;
        hud.remainWeaponText = remain;
        hud.totalWeaponText = total;
        hud.clearMessageText = message;
        hud.clearRewardText = reward;
        hud.fireworks = fireworks;
        hud.pickupSparkleTemplate = sparkle;
    }

    /// <summary>
    /// Carries the button from BuildHud to BuildPause and is null outside Build, so that no static
    /// field keeps a button of an old scene alive.
    /// </summary>
    static Button? PauseButton;

    static void BuildPause()
    {
        var canvasObj = new SceneObject("Pause Canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.SortingOrder = 50;
        canvasObj.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1f;
        canvasObj.AddComponent<RectTransform>();

        var panelObj = new SceneObject("Pause Panel", canvasObj.Transform);
        Stretch(panelObj.AddComponent<RectTransform>());
        // The component sits on the outer object, which stays active, while the root below it
        // holds what is seen. Hiding the root therefore does not switch off the panel's own logic.
        var panel = panelObj.AddComponent<PauseModalPanel>();

        var rootObj = new SceneObject("Pause Panel Root", panelObj.Transform);
        Stretch(rootObj.AddComponent<RectTransform>());
        var dim = new SceneObject("Dim", rootObj.Transform);
        Stretch(dim.AddComponent<RectTransform>());
        // An image without a sprite, used as a flat colour at 72 percent opacity over the whole
        // stretched area.
        dim.AddComponent<Image>().Color = new Color(0.02f, 0.02f, 0.08f, 0.72f);

        var card = new SceneObject("Pause Card", rootObj.Transform);
        var cardRt = card.AddComponent<RectTransform>();
        cardRt.SizeDelta = new Vector2(760f, 760f);
        var cardImage = card.AddComponent<Image>();
        // Sliced drawing needs a border on the sprite, which Bordered supplies if there is none;
        // the corners then keep their shape at 760 × 760.
        cardImage.Sprite = Bordered("sprites/panel", 48);
        cardImage.Type = ImageType.Sliced;
        cardImage.Color = new Color(0.97f, 0.97f, 1f);

        var ribbon = new SceneObject("Pause Title", card.Transform);
        var ribbonRt = ribbon.AddComponent<RectTransform>();
        // The card's top edge is at 380 and the ribbon covers 292 to 428, so it straddles that
        // edge.
        ribbonRt.AnchoredPosition = new Vector2(0f, 360f);
        ribbonRt.SizeDelta = new Vector2(620f, 136f);
        var ribbonImage = ribbon.AddComponent<Image>();
        ribbonImage.Sprite = Bordered("sprites/panel_header", 100);
        ribbonImage.Type = ImageType.Sliced;
        ribbonImage.RaycastTarget = false;
        var title = PanelLabel("Pause Title Text", ribbon.Transform, new Vector2(0f, 8f), new Vector2(460f, 90f), 72f, Color.White);
        title.Text = "PAUSED";
        title.Bold = true;

        var note = PanelLabel("Pause Note", card.Transform, new Vector2(0f, 180f), new Vector2(620f, 80f), 40f, new Color(0.3f, 0.3f, 0.45f));
        note.Text = "Take a breath, ninja.";

        var cont = PanelButton("Continue Button", card.Transform, new Vector2(0f, 20f), "CONTINUE", "sprites/icon_play", new Color(0.36f, 0.8f, 0.45f));
        // Only the sound is bound here. The button itself goes to PauseModalPanel as
        // continuedButton, so look there for what continuing does.
        cont.OnClick.AddBound(() => SoundFxController.Instance.PlayStartButtonClickSound());
        var menu = PanelButton("Main Menu Button", card.Transform, new Vector2(0f, -180f), "MAIN MENU", "sprites/icon_home", new Color(0.98f, 0.5f, 0.42f));
        // The sound is bound ahead of the scene change, as a handler of its own.
        menu.OnClick.AddBound(() => SoundFxController.Instance.PlayBackButtonClickSound());
        menu.OnClick.AddBound(() => SceneLoader.Instance.LoadStartScene());

        panel.continuedButton = cont;
        panel.mainMenuButton = menu;
        panel.rootModalPanelObject = rootObj;
        // Hidden only when the panel is complete and its fields are set, so play starts without
        // it.
        rootObj.SetActive(false);

        // After the panel, so its creation step finds it.
        var controllerObj = new SceneObject("PauseButtonController");
        var controller = controllerObj.AddComponent<PauseButtonController>();
        // Null if BuildHud has not run first; the field is cleared right after, as its part is
        // done.
        controller.pauseButton = PauseButton;
        PauseButton = null;
    }

    // Templates.

    static SceneObject BlockTemplate(Transform parent, SceneObject burst)
    {
        // The root carries the collider and the Block component, and a child carries the picture
        // and number. Moving or scaling that child through Block's body field leaves the collider
        // as it is.
        var obj = new SceneObject("Block", parent) { Tag = Const.BLOCK_TAG };
        obj.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
        var box = obj.AddComponent<BoxCollider2D>();
        // Slightly smaller than the 1.8 picture, which leaves 0.03 of it outside the collider on
        // each side.
        box.Size = new Vector2(1.74f, 1.74f);
        box.Bounciness = 1f;
        var body = new SceneObject("Block Body", obj.Transform);
        var sr = body.AddComponent<SpriteRenderer>();
        var normal = BuiltInAssets.LoadSprite("sprites/block");
        sr.Sprite = normal;
        sr.Size = new Vector2(1.8f, 1.8f);
        sr.SortingOrder = SortBlocks;
        sr.MaskInteraction = MaskInteraction.VisibleInsideMask;
        var textObj = new SceneObject("Health Text", body.Transform);
        textObj.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        var text = textObj.AddComponent<TextMesh>();
        text.FontSize = 0.78f;
        text.Bold = true;
        text.Color = Color.White;
        text.OutlineColor = new Color(0.08f, 0.05f, 0.2f, 0.75f);
        text.OutlineWidth = 0.05f;
        // Order 12, above the block's picture at 10 and the pickups at 11, so the number stays
        // readable.
        text.SortingOrder = SortBlocks + 2;
        text.MaskInteraction = MaskInteraction.VisibleInsideMask;
        var block = obj.AddComponent<Block>();
        block.healthText = text;
        block.body = body.Transform;
        // The same sprite the renderer starts with, kept so that the picture can go back to it
        // after hitSprite has been shown.
        block.normalSprite = normal;
        block.hitSprite = BuiltInAssets.LoadSprite("sprites/block_flash");
        block.durationOfHitBackground = 0.06f;
        block.deathVFX = burst;
        return obj;
    }

    /// <summary>
    /// Makes only what the pickups have in common; the caller must add the component that gives the
    /// pickup its meaning. The collider is a trigger, unlike the block's.
    /// </summary>
    static SceneObject PickupTemplate(Transform parent, string name, string tag, string sprite)
    {
        var obj = new SceneObject(name, parent) { Tag = tag };
        obj.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
        var circle = obj.AddComponent<CircleCollider2D>();
        circle.Radius = 0.42f;
        circle.IsTrigger = true;
        // At 0.95 the picture is a little wider than the collider, whose diameter is 0.84.
        var pic = Sprite(name + " Image", obj.Transform, sprite, Vector3.Zero, new Vector2(0.95f, 0.95f), SortBlocks + 1);
        pic.MaskInteraction = MaskInteraction.VisibleInsideMask;
        // Put on the picture's object and not on the root, so the pulse works apart from the
        // collider.
        pic.SceneObject.AddComponent<PickupPulse>();
        return obj;
    }

    /// <summary>
    /// Two effects in one object: chips on the root, a few sparks on a child. Only the root has
    /// DeactivateWhenDone, and switching it off takes the child with it. The chips live up to 0.6
    /// and the sparks at most 0.3, so keep the chips the longer of the two when tuning.
    /// </summary>
    static SceneObject BlockBurst(Transform parent)
    {
        var obj = new SceneObject("Block Burst", parent);
        var chips = obj.AddComponent<ParticleEffect>();
        chips.Sprite = BuiltInAssets.LoadSprite("sprites/particle_square");
        chips.SortingOrder = SortEffects;
        chips.Duration = 0.1f;
        chips.BurstCount = 14;
        chips.LifetimeMin = 0.35f;
        chips.LifetimeMax = 0.6f;
        chips.SpeedMin = 2.5f;
        chips.SpeedMax = 6.5f;
        chips.SizeMin = 0.16f;
        chips.SizeMax = 0.3f;
        chips.EndSizeFactor = 0.3f;
        chips.Gravity = 10f;
        chips.EmitRadius = 0.4f;
        // A cap above the burst of 14, so that a single burst is not cut short.
        chips.MaxParticles = 24;
        chips.PlayOnEnable = true;
        chips.DeactivateWhenDone = true;
        var sparkObj = new SceneObject("Block Burst Spark", obj.Transform);
        var spark = sparkObj.AddComponent<ParticleEffect>();
        spark.Sprite = BuiltInAssets.LoadSprite("sprites/particle_spark");
        spark.SortingOrder = SortEffects + 1;
        spark.Duration = 0.05f;
        spark.BurstCount = 5;
        spark.LifetimeMin = 0.2f;
        spark.LifetimeMax = 0.3f;
        spark.SpeedMin = 1f;
        spark.SpeedMax = 3f;
        spark.SizeMin = 0.4f;
        spark.SizeMax = 0.7f;
        spark.EndSizeFactor = 0.2f;
        spark.MaxParticles = 8;
        spark.PlayOnEnable = true;
        return obj;
    }

    static SceneObject BombBlast(Transform parent)
    {
        var obj = new SceneObject("Bomb Explosion", parent);
        var flash = obj.AddComponent<ParticleEffect>();
        flash.Sprite = BuiltInAssets.LoadSprite("sprites/explosion");
        flash.SortingOrder = SortEffects + 2;
        flash.Duration = 0.05f;
        // One particle with no speed: a single picture that stays where the bomb was and only
        // changes size.
        flash.BurstCount = 1;
        flash.SpeedMin = 0f;
        flash.SpeedMax = 0f;
        flash.LifetimeMin = 0.4f;
        flash.LifetimeMax = 0.4f;
        // Scaled to range × 0.6 by the bomb, the flash opens to about the width of the range it hits.
        flash.SizeMin = 3.4f;
        // Equal limits remove the random spread. Before the bomb's own scaling, the flash grows
        // from 3.4 to 3.4 × 1.45 = 4.93.
        flash.SizeMax = 3.4f;
        flash.EndSizeFactor = 1.45f;
        flash.MaxParticles = 2;
        flash.PlayOnEnable = true;
        flash.DeactivateWhenDone = true;
        // A child of the flash, so the sparks share its position and any scale set on the root.
        var smokeObj = new SceneObject("Bomb Explosion Sparks", obj.Transform);
        var sparks = smokeObj.AddComponent<ParticleEffect>();
        sparks.Sprite = BuiltInAssets.LoadSprite("sprites/particle_soft");
        sparks.SortingOrder = SortEffects + 1;
        sparks.Duration = 0.05f;
        sparks.BurstCount = 24;
        sparks.SpeedMin = 2.5f;
        sparks.SpeedMax = 7f;
        sparks.LifetimeMin = 0.3f;
        sparks.LifetimeMax = 0.6f;
        sparks.SizeMin = 0.25f;
        sparks.SizeMax = 0.5f;
        sparks.EndSizeFactor = 0.2f;
        sparks.StartColor = new Color(1f, 0.7f, 0.3f);
        sparks.MaxParticles = 32;
        sparks.PlayOnEnable = true;
        return obj;
    }

    /// <summary>
    /// A single effect with no child. It goes to the display controller and not to Wall, unlike the
    /// other effect templates.
    /// </summary>
    static SceneObject PickupSparkle(Transform parent)
    {
        var obj = new SceneObject("Pickup Sparkle", parent);
        var e = obj.AddComponent<ParticleEffect>();
        e.Sprite = BuiltInAssets.LoadSprite("sprites/particle_spark");
        e.SortingOrder = SortEffects;
        e.Duration = 0.05f;
        e.BurstCount = 10;
        e.SpeedMin = 1.5f;
        e.SpeedMax = 4f;
        e.LifetimeMin = 0.25f;
        e.LifetimeMax = 0.45f;
        e.SizeMin = 0.2f;
        e.SizeMax = 0.4f;
        e.EndSizeFactor = 0.2f;
        e.StartColor = Gold;
        e.MaxParticles = 16;
        e.PlayOnEnable = true;
        e.DeactivateWhenDone = true;
        return obj;
    }

    /// <summary>
    /// Builds a firework in its place in the scene, not as a template, so nothing has to be copied
    /// to show it. The returned star is the root's effect; the sparks are reached only as its
    /// child.
    /// </summary>
    static ParticleEffect Firework(Vector2 at, Color color)
    {
        var obj = new SceneObject("Firework");
        obj.Transform.Position = new Vector3(at, 0f);
        var star = obj.AddComponent<ParticleEffect>();
        star.Sprite = BuiltInAssets.LoadSprite("sprites/firework");
        star.SortingOrder = SortEffects + 5;
        star.Duration = 0.05f;
        star.BurstCount = 1;
        star.SpeedMin = 0f;
        star.SpeedMax = 0f;
        star.LifetimeMin = 0.7f;
        star.LifetimeMax = 0.7f;
        star.SizeMin = 1.2f;
        star.SizeMax = 1.2f;
        // The star opens from 1.2 to 1.2 × 2.6 = 3.12 while staying in place.
        star.EndSizeFactor = 2.6f;
        star.StartColor = color;
        star.MaxParticles = 2;
        // Unlike the templates, being switched on does not start it; whoever holds the effect has
        // to play it as well.
        star.PlayOnEnable = false;
        star.DeactivateWhenDone = true;
        var sparksObj = new SceneObject("Firework Sparks", obj.Transform);
        var sparks = sparksObj.AddComponent<ParticleEffect>();
        sparks.Sprite = BuiltInAssets.LoadSprite("sprites/particle_spark");
        sparks.SortingOrder = SortEffects + 6;
        sparks.Duration = 0.05f;
        sparks.BurstCount = 28;
        sparks.SpeedMin = 2f;
        sparks.SpeedMax = 5f;
        sparks.LifetimeMin = 0.6f;
        sparks.LifetimeMax = 1.1f;
        sparks.SizeMin = 0.2f;
        sparks.SizeMax = 0.4f;
        sparks.EndSizeFactor = 0.1f;
        sparks.Gravity = 3f;
        sparks.StartColor = color;
        sparks.MaxParticles = 32;
        sparks.PlayOnEnable = false;
        obj.SetActive(false);
        return star;
    }

    // Small builders.

    static SceneObject WallObject(string name, Vector3 pos, Vector2 size, Vector2 outward, bool bounce)
    {
        // The position given is that of the wall's inner face, and outward is a unit direction
        // pointing away from the field. The tag is the same for the four walls, so they are told
        // apart by their components.
        var obj = new SceneObject(name) { Tag = "Wall" };
        obj.Transform.Position = pos;
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = size;
        // The collider lies outside the field, its inner face on the wall's position.
        box.Offset = new Vector2(outward.X * size.X * 0.5f, outward.Y * size.Y * 0.5f);
        box.Bounciness = 1f;
        box.Friction = 0f;
        // False for the lower wall alone, which gets its own component from Build.
        if (bounce)
        {
            obj.AddComponent<BounceCollider>();
        }
        return obj;
    }

    /// <summary>
    /// The position is local, so it equals the world position when there is no parent. With a null
    /// sprite name the renderer has no picture, which the two bar fills rely on.
    /// </summary>
    static SpriteRenderer Sprite(string name, Transform? parent, string? sprite, Vector3 localPos, Vector2 size, int order)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = localPos;
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite != null ? BuiltInAssets.LoadSprite(sprite) : null;
        sr.Size = size;
        sr.SortingOrder = order;
        return sr;
    }

    /// <summary>
    /// Side 0 means the left screen edge and 1 the right. Both anchors lie on that edge at full
    /// height, so the strip has no width at first. The pivot is on the same edge, so a width set
    /// later grows inward from it.
    /// </summary>
    static Image Strip(string name, Transform canvas, float side)
    {
        var obj = new SceneObject(name, canvas);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(side, 0f);
        rt.AnchorMax = new Vector2(side, 1f);
        rt.Pivot = new Vector2(side, 0.5f);
        rt.SizeDelta = new Vector2(0f, 0f);
        var img = obj.AddComponent<Image>();
        img.Color = new Color(0.09f, 0.08f, 0.22f);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>World-space placement inside the display canvas (1 world unit = 100 canvas units).</summary>
    static void Place(RectTransform rt, Vector2 world, Vector2 worldSize)
    {
        // For example, the star icon at world (−4.3, 8.74) goes to canvas (−430, 874). This holds
        // only while the canvas keeps its WorldScale of 0.01.
        rt.AnchoredPosition = world * 100f;
        rt.SizeDelta = worldSize * 100f;
    }

    /// <summary>
    /// Anchors in opposite corners with no extra size make the rectangle as large as its parent,
    /// and it follows when the parent changes.
    /// </summary>
    static void Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
    }

    static Image UiImage(string name, Transform parent, string sprite, Vector2 world, Vector2 worldSize)
    {
        var obj = new SceneObject(name, parent);
        Place(obj.AddComponent<RectTransform>(), world, worldSize);
        var img = obj.AddComponent<Image>();
        img.Sprite = BuiltInAssets.LoadSprite(sprite);
        img.PreserveAspect = true;
        // Pictures made here are decoration, so they let clicks through to what lies under them,
        // such as the pause button under its icon.
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// For the display canvas: position and size are in world units, but the font size is in canvas
    /// units. The text stays unset for the caller or the controller to fill.
    /// </summary>
    static Label UiLabel(string name, Transform parent, Vector2 world, Vector2 worldSize, float fontSize, TextAnchor align, Color color)
    {
        var obj = new SceneObject(name, parent);
        Place(obj.AddComponent<RectTransform>(), world, worldSize);
        var label = obj.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Alignment = align;
        label.Color = color;
        label.Bold = true;
        label.OutlineColor = Outline;
        label.OutlineWidth = 3f;
        return label;
    }

    /// <summary>
    /// For the pause panel: position and size are plain canvas units relative to the parent, not
    /// world units as in UiLabel. No outline is set; PanelButton adds its own.
    /// </summary>
    static Label PanelLabel(string name, Transform parent, Vector2 pos, Vector2 size, float fontSize, Color color)
    {
        var obj = new SceneObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        var label = obj.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = true;
        return label;
    }

    /// <summary>
    /// Binds no click handler, so a button from here does nothing until the caller adds one or
    /// hands it to a component.
    /// </summary>
    static Button PanelButton(string name, Transform parent, Vector2 pos, string text, string icon, Color color)
    {
        var obj = new SceneObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchoredPosition = pos;
        rt.SizeDelta = new Vector2(560f, 150f);
        var img = obj.AddComponent<Image>();
        img.Sprite = Bordered("sprites/button_wide", 46);
        img.Type = ImageType.Sliced;
        img.Color = color;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = img;
        var iconObj = new SceneObject(name + " Icon", obj.Transform);
        var irt = iconObj.AddComponent<RectTransform>();
        // The icon covers x −230 to −150 and the text box −150 to 230, so they meet without
        // overlapping inside the 560 wide button. Moving or widening one means adjusting the
        // other.
        irt.AnchoredPosition = new Vector2(-190f, 6f);
        irt.SizeDelta = new Vector2(80f, 80f);
        var iimg = iconObj.AddComponent<Image>();
        iimg.Sprite = BuiltInAssets.LoadSprite(icon);
        iimg.RaycastTarget = false;
        var label = PanelLabel(name + " Text", obj.Transform, new Vector2(40f, 6f), new Vector2(380f, 100f), 56f, Color.White);
        label.Text = text;
        label.OutlineColor = new Color(0f, 0f, 0f, 0.25f);
        label.OutlineWidth = 3f;
        return button;
    }

    /// <summary>
    /// Loads a sprite and makes sure it has a border for sliced drawing. A border already set is
    /// kept, so the argument counts only when there is none; a sprite that did not load is passed
    /// on as null.
    /// </summary>
    static Sprite? Bordered(string name, int border)
    {
        var s = BuiltInAssets.LoadSprite(name);
        if (s != null && s.Border == 0)
        {
            s.Border = border;
        }
        return s;
    }
}
