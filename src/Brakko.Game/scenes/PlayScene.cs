/*
 * Assembles the play screen in code, from the camera and walls to the display and pause panel.
 * Build is the entry point and its order matters: run-long objects, then the start of recording or
 * replay, then the field, display, pause panel and weapons. Results are passed along that chain:
 * the field's sparkle template goes to the display, the display's pause button to the pause
 * controller, and the PlayField record to the weapons' builder. The builders create objects and
 * fill in their components' fields; play itself is left to those components. NamePicturesAhead
 * stands apart and is meant to run before Build.
 */
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>What the play field's builder hands on to the weapons' builder.</summary>
public sealed record PlayField(Wall Wall, SceneObject TopWall, SceneObject BottomWall, Transform Dock, SceneObject PickupSparkle);

/// <summary>The play screen "1_Game": camera, bars, walls, lose line, mask, templates, display and pause panel.
/// Layout in world units: the camera shows at least 9.6 above and below the centre, more on a screen taller than 9:16
/// so that the side walls stay in view; the field runs from the header's lower edge (y 7.6) to the bottom bar's upper
/// edge (y −6.3), between side walls at x ±5.4.</summary>
public static class PlayScene
{
    /// <summary>
    /// The bars and walls are placed from these constants, but the play area, the mask, the wall
    /// edges and the lose line repeat the same measures as plain numbers. Changing a constant means
    /// changing those too.
    /// </summary>
    public const float HeaderBottom = 7.6f;
    public const float BottomBarTop = -6.3f;
    public const float SideWallX = 5.4f;

    /// <summary>
    /// Short names for the shared layers, so offsets such as SortBars - 1 stay in step with
    /// PlayLayers.
    /// </summary>
    const int SortBackground = PlayLayers.Background;
    const int SortPlayArea = PlayLayers.PlayArea;
    const int SortBlocks = PlayLayers.Blocks;
    const int SortBars = PlayLayers.Bars;

    static readonly Color HudWhite = Theme.White;
    static readonly Color Gold = Theme.HudGold;

    /// <summary>Pictures of the field drawn from the play screen's first frame, besides those the start menu shows.</summary>
    static readonly string[] FirstFramePictures =
    [
        "sprites/play_area", "sprites/header_bar", "sprites/bottom_bar", "sprites/wall_top", "sprites/wall_side",
        "sprites/lose_line", "sprites/icon_pause", "sprites/turntable",
    ];

    /// <summary>Names the pictures of the play screen's first frame before it is built (as PLAY goes down), so the host
    /// decodes them while the press lasts rather than in the frame the screen opens.</summary>
    public static void NamePicturesAhead()
    {
        // Names here carry the "sprites/" folder and have to match those the builders load, or the
        // early request does nothing for the first frame.
        foreach (var name in FirstFramePictures)
        {
            // The returned sprite is dropped on purpose; asking for it is the whole effect.
            BuiltInAssets.LoadSprite(name);
        }
    }

    public static void Build()
    {
        // Comes before the replay start and the builders, which may count on the run-long objects.
        // Arriving from another screen normally finds them there already.
        if (GameSession.CurrentInstance == null)
        {
            RunLongObjects.Create();
        }
        // Before anything draws a random number or reads the clock: the game is seeded and recorded (or replayed) from here.
        Replays.BeginGame();
        // The field comes first because the display needs its sparkle template and the weapons
        // need its walls and dock. The display precedes the pause panel because it makes the pause
        // button.
        var field = BuildField();
        var pauseButton = BuildHud(field.PickupSparkle);
        BuildPause(pauseButton);
        WeaponSceneBuilder.Build(field);
        // Asked only after BeginGame, which settles whether this game is recorded or replayed.
        if (Replays.Watching)
        {
            BuildReplayBadge();
        }
    }

    /// <summary>A small badge in the field's lower corner while a replay plays, with the way out.</summary>
    static void BuildReplayBadge()
    {
        // Order 40 is over the display's 5 and under the pause canvas's 50, so an open pause panel
        // covers the badge.
        var canvas = Widgets.Canvas("Replay Canvas", 40).Transform;
        var watcher = canvas.SceneObject.AddComponent<ReplayWatcher>();
        var badge = Widgets.Image(Widgets.Rect(canvas, "Replay Badge", new Vector2(-330, 380), new Vector2(330, 78), Widgets.Bottom),
            Theme.PanelSprite, Theme.Coral, Theme.PanelBorder);
        // Lets presses on the badge picture through to the game below.
        badge.RaycastTarget = false;
        watcher.badgeText = Widgets.Text(badge.Transform, "Replay Badge Text", "REPLAY  ·  ESC", Vector2.Zero, new Vector2(310, 64), 40);
    }

    /// <summary>Camera, bars, walls, lose line, mask, side strips, the field's templates and its controller.</summary>
    static PlayField BuildField()
    {
        // Started straight into play (tests, --scene): bring the run-long objects along.
        if (GameSession.CurrentInstance == null)
        {
            RunLongObjects.Create();
        }
        new SceneObject("SceneLoader").AddComponent<SceneLoader>();

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        // This is only the starting view; the wall component supplies the base height.
        cam.OrthographicSize = Wall.BaseViewHalfHeight;
        cam.BackgroundColor = new Color(0.06f, 0.07f, 0.16f);

        // At a half height of 9.6 a 9:16 view is 19.2 high and 10.8 wide, so this picture
        // overhangs it by 1.6 at top and bottom and 0.9 at each side.
        var background = Sprite("Background", null, "sprites/background", Vector3.Zero, new Vector2(12.6f, 22.4f), SortBackground);
        // Fills the field exactly: 2 × 5.4 = 10.8 wide, 7.6 + 6.3 = 13.9 high, centred on (7.6 −
        // 6.3) / 2 = 0.65.
        var playArea = Sprite("Play Area", null, "sprites/play_area", new Vector3(0f, 0.65f, 0f), new Vector2(10.8f, 13.9f), SortPlayArea);

        // Bars: their objects sit on the field's edge; the pictures hang off them.
        var header = new SceneObject("Header Bar");
        header.Transform.Position = new Vector3(0f, HeaderBottom, 0f);
        // The picture spans y 7.31 to 9.8: a little over the field's edge below and past the 9.6
        // view edge above.
        Sprite("Header Bar Image", header.Transform, "sprites/header_bar", new Vector3(0f, 0.955f, 0f), new Vector2(11.2f, 2.49f), SortBars);
        var bottom = new SceneObject("Bottom Bar");
        bottom.Transform.Position = new Vector3(0f, BottomBarTop, 0f);
        // Likewise this spans y −9.69 to −5.99, past the bottom of the base view.
        Sprite("Bottom Bar Image", bottom.Transform, "sprites/bottom_bar", new Vector3(0f, -1.54f, 0f), new Vector2(11.2f, 3.7f), SortBars);
        // Bands in the bars' outer colours carry them to the edges of a screen taller than 9:16.
        var headerFill = Sprite("Header Bar Fill", null, null, Vector3.Zero, Vector2.Zero, SortBars);
        headerFill.Color = new Color(0x36 / 255f, 0x3B / 255f, 0x9E / 255f);
        var bottomFill = Sprite("Bottom Bar Fill", null, null, Vector3.Zero, Vector2.Zero, SortBars);
        bottomFill.Color = new Color(0x1C / 255f, 0x1F / 255f, 0x58 / 255f);
        var dock = new SceneObject("Weapon Dock", bottom.Transform);
        // A child of the bottom bar, so it moves with the bar; in the world it starts at y −6.3 −
        // 1.7 = −8.
        dock.Transform.LocalPosition = new Vector3(0f, -1.7f, 0f);

        // Walls.
        var topWall = WallObject(Const.TOP_WALL, new Vector3(0f, HeaderBottom, 0f), new Vector2(14f, 2f), new Vector2(0f, 1f), true);
        Sprite("Top Wall Edge", topWall.Transform, "sprites/wall_top", new Vector3(0f, 0.12f, 0f), new Vector2(10.8f, 0.27f), SortBars - 1);
        // With outward (−1, 0) the 2-wide collider covers x −7.4 to −5.4. Its height of 40 reaches
        // far beyond the base view.
        var leftWall = WallObject(Const.LEFT_WALL, new Vector3(-SideWallX, 0f, 0f), new Vector2(2f, 40f), new Vector2(-1f, 0f), true);
        Sprite("Left Wall Edge", leftWall.Transform, "sprites/wall_side", new Vector3(-0.12f, 0.65f, 0f), new Vector2(0.27f, 13.9f), SortBars - 2);
        var rightWall = WallObject(Const.RIGHT_WALL, new Vector3(SideWallX, 0f, 0f), new Vector2(2f, 40f), new Vector2(1f, 0f), true);
        var rightEdge = Sprite("Right Wall Edge", rightWall.Transform, "sprites/wall_side", new Vector3(0.12f, 0.65f, 0f), new Vector2(0.27f, 13.9f), SortBars - 2);
        // The same picture serves both sides, so the right one is mirrored.
        rightEdge.FlipX = true;
        // No BounceCollider here: this edge is where things are lost, not returned.
        var bottomWall = WallObject(Const.BOTTOM_WALL, new Vector3(0f, BottomBarTop, 0f), new Vector2(14f, 2f), new Vector2(0f, -1f), false);
        // As a trigger it reports contact without stopping what falls through. The collider is
        // certain to exist because WallObject adds it.
        bottomWall.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        bottomWall.AddComponent<LoseCollider>();
        // Twenty dashes of 0.54 make 10.8, the full field width. Their centres run from −5.13 to
        // −5.13 + 19 × 0.54 = 5.13, so the outer dashes end on the side walls.
        for (int i = 0; i < 20; i++)
        {
            Sprite("Lose Line", bottomWall.Transform, "sprites/lose_line", new Vector3(-5.4f + 0.27f + i * 0.54f, 0.02f, 0f), new Vector2(0.54f, 0.135f), SortBars - 1);
        }

        var mask = new SceneObject("Play Mask");
        mask.Transform.Position = new Vector3(0f, 0.65f, 0f);
        // Starts as a mere speck. Blocks and pickups are drawn only inside the mask, so they stay
        // invisible until it is enlarged; the wall component receives it below.
        mask.AddComponent<SpriteMask>().Size = new Vector2(0.01f, 0.01f);

        // Side strips, between the screen edges and the side walls.
        var stripCanvasObj = Widgets.Canvas("Side Canvas");
        var stripCanvas = stripCanvasObj.GetComponent<Canvas>()!;
        var leftStrip = Strip("Left Strip", stripCanvasObj.Transform, 0f);
        var rightStrip = Strip("Right Strip", stripCanvasObj.Transform, 1f);

        // Templates, kept inactive.
        var templates = new SceneObject("Templates");
        // Switched off before anything is added, so the templates are put together under an
        // inactive parent.
        templates.SetActive(false);
        // Made before the block, which keeps a reference to it as its death effect.
        var burst = BlockBurst(templates.Transform);
        var block = BlockTemplate(templates.Transform, burst);
        var coin = PickupTemplate(templates.Transform, "Coin", Const.COIN_TAG, "sprites/coin");
        // PickupTemplate builds what coin and weapon pickups have in common; the component added
        // here and the tag set them apart.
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
        // The wall component gets its parts only through these fields, so a part added to this
        // method has to be assigned here as well.
        wall.blockTemplate = block;
        wall.coinTemplate = coin;
        wall.damageTemplate = weapon;
        wall.scaleSize = 0.8f;
        wall.topWall = topWall;
        wall.bottomWall = bottomWall;
        wall.leftWall = leftWall;
        wall.rightWall = rightWall;
        // These are the bar objects, whose origin lies on the field's edge, and not the pictures
        // under them. Moving one takes its picture along, and the dock in the case of the bottom
        // bar.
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
        // Both fills and both strips are created with no width, so they show nothing until they
        // are given a size.
        wall.headerFill = headerFill;
        wall.bottomFill = bottomFill;

        // Only the top and bottom walls are handed on; the side walls stay with the wall
        // component.
        return new PlayField(wall, topWall, bottomWall, dock.Transform, sparkle);
    }

    // Display.

    /// <summary>The display over the field: scores, coins, weapon counts, the clear celebration and the pause button,
    /// which it hands back for the pause controller.</summary>
    static Button BuildHud(SceneObject sparkle)
    {
        // Positions on this canvas are given in world units, so they can be compared directly with
        // the bars' coordinates.
        var root = Widgets.WorldCanvas("HUD Canvas", 5).Transform;
        const float rowY = 8.62f;
        var faint = new Color(1f, 1f, 1f, 0.7f);

        // Raised 0.12 above the row to leave room for the caption 0.47 below it.
        Widgets.HudPicture(root, "Best Icon", "sprites/icon_star", new Vector2(-4.3f, rowY + 0.12f), new Vector2(0.5f, 0.5f));
        // Texts made without a string here are given to the controller below, which holds them as
        // fields.
        var best = Widgets.HudText(root, "Best Score Text", new Vector2(-3.35f, rowY + 0.12f), new Vector2(1.3f, 0.6f), 44f, TextAnchor.MiddleLeft, Gold);
        Widgets.HudText(root, "Best Caption", new Vector2(-4.05f, rowY - 0.47f), new Vector2(1.4f, 0.5f), 36f, TextAnchor.MiddleCenter, faint, "BEST");
        var score = Widgets.HudText(root, "Current Score Text", new Vector2(0f, rowY), new Vector2(3.2f, 1.2f), 100f, TextAnchor.MiddleCenter, HudWhite);
        Widgets.HudPicture(root, "Coin Icon", "sprites/icon_coin", new Vector2(1.75f, rowY), new Vector2(0.55f, 0.55f));
        var coins = Widgets.HudText(root, "Current Coin Text", new Vector2(2.6f, rowY), new Vector2(1.2f, 0.6f), 50f, TextAnchor.MiddleLeft, Gold);

        // Weapon counts, left of the turntable.
        const float countY = -7.75f;
        // Right-aligned against the slash, with the total left-aligned on its other side: this box
        // ends at x −3.05 and the total's starts at −2.65. Extra digits therefore grow away from
        // the slash.
        var remain = Widgets.HudText(root, "Remain Weapon Text", new Vector2(-3.65f, countY), new Vector2(1.2f, 0.9f), 84f, TextAnchor.MiddleRight, HudWhite);
        Widgets.HudText(root, "Weapon Count Slash", new Vector2(-2.86f, countY - 0.08f), new Vector2(0.4f, 0.6f), 54f, TextAnchor.MiddleCenter,
            new Color(1f, 1f, 1f, 0.6f), "/");
        var total = Widgets.HudText(root, "Total Weapon Text", new Vector2(-2.15f, countY - 0.08f), new Vector2(1.0f, 0.6f), 54f, TextAnchor.MiddleLeft,
            new Color(1f, 1f, 1f, 0.75f));
        Widgets.HudText(root, "Weapon Caption", new Vector2(-3.0f, countY - 0.8f), new Vector2(2.4f, 0.5f), 36f, TextAnchor.MiddleCenter,
            new Color(1f, 1f, 1f, 0.6f), "WEAPONS");

        var message = Widgets.HudText(root, "Clear Message Text", new Vector2(0f, 1.6f), new Vector2(8f, 1.6f), 120f, TextAnchor.MiddleCenter, new Color(1f, 0.93f, 0.4f));
        message.OutlineWidth = 6f;
        // Message and reward share one spot, so both start hidden and showing them together would
        // overlap them.
        message.SceneObject.SetActive(false);
        var reward = Widgets.HudText(root, "Clear Reward Text", new Vector2(0f, 1.6f), new Vector2(6f, 1.6f), 130f, TextAnchor.MiddleCenter, Gold);
        reward.OutlineWidth = 6f;
        reward.SceneObject.SetActive(false);

        // Pause button on the header.
        var pauseButton = Widgets.IconButton(root, "Pause Button", "icon_pause", new Vector2(4.05f, rowY) * Widgets.WorldUnit, null,
            ButtonSoundTypes.Normal, new Color(0.98f, 0.45f, 0.42f), 95f);

        // The three arrays are read with one index, so another firework needs a spot and a colour
        // too; a missing entry would throw.
        var fireworks = new ParticleEffect[5];
        var spots = new[] { new Vector2(-2.8f, 4.2f), new Vector2(2.7f, 3.6f), new Vector2(-1.6f, -0.2f), new Vector2(2.1f, -1.6f), new Vector2(0.2f, 5.3f) };
        var colors = new[] { new Color(1f, 0.45f, 0.5f), new Color(0.45f, 0.85f, 1f), new Color(1f, 0.85f, 0.3f), new Color(0.6f, 1f, 0.5f), new Color(0.85f, 0.55f, 1f) };
        for (int i = 0; i < fireworks.Length; i++)
        {
            fireworks[i] = Firework(spots[i], colors[i]);
        }

        // Created last, once the texts, fireworks and sparkle it refers to exist.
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
        // The button still has no action; BuildPause passes it to its controller.
        return pauseButton;
    }

    /// <summary>
    /// Builds the pause panel, the options panel it leads to, and the controller behind the
    /// header's pause button.
    /// </summary>
    static void BuildPause(Button pauseButton)
    {
        var canvas = Widgets.Canvas("Pause Canvas", 50).Transform;
        var panelRoot = Widgets.Fill(canvas, "Pause Panel");
        // Sits on the outer fill rather than on the modal root, so hiding the root leaves this
        // component active.
        var panel = panelRoot.SceneObject.AddComponent<PauseModalPanel>();
        // The controller wires the buttons each time it opens the panel.
        var modal = Widgets.ModalPanel(panelRoot.Transform, new PanelSpec("Pause Panel Root", "PAUSED", "Take a breath, ninja.",
        [
            new PanelButtonSpec("Continue Button", "CONTINUE", null, ButtonSoundTypes.Start, Theme.Green, "icon_play"),
            new PanelButtonSpec("Main Menu Button", "MAIN MENU", () => SceneLoader.Instance.LoadStartScene(), ButtonSoundTypes.Back,
                Theme.Salmon, "icon_home"),
        ])
        {
            // With two stacked buttons at height 760 the default layout puts CONTINUE at y 20 and
            // MAIN MENU at −180, and leaves the body 220 − 135 = 85. A third button would reach y
            // 335 and run into the body text, so it would need a taller card.
            Prefix = "Pause",
            Size = new Vector2(760f, 760f),
            Stacked = true,
            Card = Theme.Paper,
            Dim = new Color(0.02f, 0.02f, 0.08f, 0.72f),
            DimSprite = null,
            BodySize = Theme.SmallSize,
            BodyColor = Theme.Muted,
            BodyBold = true,
        });
        // Built before the gear button, whose action is this panel's Open.
        var options = OptionsPanelBuilder.Build(canvas);
        Widgets.IconButton(modal.Card.Transform, "Pause Options Button", "icon_gear", new Vector2(-300, 250), options.Open,
            ButtonSoundTypes.Normal, Theme.Indigo, 110);
        // The indexes follow the order of the button list above; reordering that list means
        // changing these.
        panel.continuedButton = modal.Buttons[0];
        panel.mainMenuButton = modal.Buttons[1];
        panel.rootModalPanelObject = modal.Root;
        panel.optionsPanel = options;

        // After the panel, so its creation step finds it.
        var controller = new SceneObject("PauseButtonController").AddComponent<PauseButtonController>();
        controller.pauseButton = pauseButton;
    }

    // Templates.

    static SceneObject BlockTemplate(Transform parent, SceneObject burst)
    {
        var obj = new SceneObject(Const.BLOCK_TAG, parent) { Tag = Const.BLOCK_TAG }; // the throw's crowding test reads the name
        // Kinematic bodies ignore gravity and collision forces, so a ball striking a block does
        // not push it.
        obj.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
        var box = obj.AddComponent<BoxCollider2D>();
        // Slightly smaller than the 1.8 picture, by 0.03 on each side.
        box.Size = new Vector2(1.74f, 1.74f);
        box.Bounciness = 1f;
        // Picture and number hang from this child, so the block can animate its body without
        // disturbing the collider on the root.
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
        // Two above the block leaves the layer between for pickups, so the number stays readable
        // over them.
        text.SortingOrder = SortBlocks + 2;
        text.MaskInteraction = MaskInteraction.VisibleInsideMask;
        var block = obj.AddComponent<Block>();
        block.healthText = text;
        block.body = body.Transform;
        block.normalSprite = normal;
        block.hitSprite = BuiltInAssets.LoadSprite("sprites/block_flash");
        block.durationOfHitBackground = 0.06f;
        block.deathVFX = burst;
        return obj;
    }

    /// <summary>
    /// Builds the shared form of a pickup: a trigger circle on the root and a pulsing picture
    /// beneath it. The caller adds the component that gives it meaning.
    /// </summary>
    static SceneObject PickupTemplate(Transform parent, string name, string tag, string sprite)
    {
        var obj = new SceneObject(name, parent) { Tag = tag };
        obj.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
        var circle = obj.AddComponent<CircleCollider2D>();
        // The circle is 0.84 across against a 0.95 picture, so contact needs a slight overlap of
        // what is seen.
        circle.Radius = 0.42f;
        circle.IsTrigger = true;
        var pic = Sprite(name + " Image", obj.Transform, sprite, Vector3.Zero, new Vector2(0.95f, 0.95f), SortBlocks + 1);
        pic.MaskInteraction = MaskInteraction.VisibleInsideMask;
        // Placed on the picture's object and not the root, which keeps the pulse away from the
        // collider.
        pic.SceneObject.AddComponent<PickupPulse>();
        return obj;
    }

    /// <summary>
    /// The chips run on the root and the spark on a child, so one object can be copied and switched
    /// on for the whole burst.
    /// </summary>
    static SceneObject BlockBurst(Transform parent)
    {
        var obj = new SceneObject("Block Burst", parent);
        PlayEffects.BlockChips.ApplyTo(obj.AddComponent<ParticleEffect>());
        PlayEffects.BlockSpark.Make("Block Burst Spark", obj.Transform);
        return obj;
    }

    /// <summary>The bomb's blast: a flash, sparks and its sound; the field keeps a pool of copies.</summary>
    static SceneObject BombBlast(Transform parent)
    {
        var obj = new SceneObject("Bomb Explosion", parent);
        PlayEffects.BombFlash.ApplyTo(obj.AddComponent<ParticleEffect>());
        PlayEffects.BombSparks.Make("Bomb Explosion Sparks", obj.Transform);
        // The sound sits on the same object as the flash, so each copy of the blast brings its own
        // source.
        var audio = obj.AddComponent<AudioSource>();
        audio.Clip = BuiltInAssets.LoadClip("sounds/explosion");
        audio.Volume = 0.7f;
        return obj;
    }

    /// <summary>
    /// A single effect on the root; the display receives it as its template.
    /// </summary>
    static SceneObject PickupSparkle(Transform parent)
    {
        var obj = new SceneObject("Pickup Sparkle", parent);
        PlayEffects.PickupSparkle.ApplyTo(obj.AddComponent<ParticleEffect>());
        return obj;
    }

    /// <summary>
    /// Recolours copies of the shared presets, so five fireworks can differ. It stays inactive and
    /// its presets do not play on enable, so the display has to switch it on and start it.
    /// </summary>
    static ParticleEffect Firework(Vector2 at, Color color)
    {
        var obj = new SceneObject("Firework");
        obj.Transform.Position = new Vector3(at, 0f);
        var star = obj.AddComponent<ParticleEffect>();
        (PlayEffects.FireworkStar with { StartColor = color }).ApplyTo(star);
        (PlayEffects.FireworkSparks with { StartColor = color }).Make("Firework Sparks", obj.Transform);
        obj.SetActive(false);
        return star;
    }

    // Small builders.

    static SceneObject WallObject(string name, Vector3 pos, Vector2 size, Vector2 outward, bool bounce)
    {
        // The four walls share one tag, so code that must tell them apart has to use the name.
        var obj = new SceneObject(name) { Tag = Const.WALL_TAG };
        obj.Transform.Position = pos;
        var box = obj.AddComponent<BoxCollider2D>();
        // For the top wall, size 14 × 2 and outward (0, 1) give an offset of (0, 1), so the
        // collider covers y 7.6 to 9.6.
        box.Size = size;
        // The collider lies outside the field, its inner face on the wall's position.
        box.Offset = new Vector2(outward.X * size.X * 0.5f, outward.Y * size.Y * 0.5f);
        // Full bounce and no friction keep a rebound from losing speed to the wall.
        box.Bounciness = 1f;
        box.Friction = 0f;
        if (bounce)
        {
            obj.AddComponent<BounceCollider>();
        }
        return obj;
    }

    /// <summary>
    /// Without a parent the local position is the world position. A null sprite name leaves the
    /// picture unset, as for the bar fills, which only carry a colour.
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
    /// A side of 0 pins the strip to the left screen edge and 1 to the right. The pivot lies on
    /// that same edge, so widening the strip makes it grow inward.
    /// </summary>
    static Image Strip(string name, Transform canvas, float side)
    {
        var obj = new SceneObject(name, canvas);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(side, 0f);
        rt.AnchorMax = new Vector2(side, 1f);
        rt.Pivot = new Vector2(side, 0.5f);
        // Zero height here still means full height, because the anchors stretch from 0 to 1
        // vertically; the zero width is real.
        rt.SizeDelta = new Vector2(0f, 0f);
        var img = obj.AddComponent<Image>();
        img.Color = new Color(0.09f, 0.08f, 0.22f);
        img.RaycastTarget = false;
        return img;
    }
}
