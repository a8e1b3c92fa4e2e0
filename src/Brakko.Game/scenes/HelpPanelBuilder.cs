/*
 * Builds the how-to-play modal in code and hands back its two controllers. Build lays out the
 * modal, fills a five-page view through Page1 to Page5, then adds navigation, dots and the help
 * button's opener. Each page method calls Page for the common frame, places pictures in the box it
 * gets back and attaches one looping clip through Animate. Clips find their targets by object name
 * paths such as "Box/Star", so a renamed or re-parented object must be changed in the clip as
 * well. Key times are hand-matched across tracks, so moving one event usually means moving several
 * keys.
 */
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>What the help builder made: the panel (its controller) and the button controller that opens it.</summary>
public sealed record HelpParts(HelpPanelController Panel, HelpButtonController Opener);

/// <summary>The how-to-play panel: five animated pages in a page view, dots, previous and next buttons, a close button, and
/// the help button's controller. The pages' animations freeze while a page change is under way.</summary>
public static class HelpPanelBuilder
{
    /// <summary>
    /// Background of the picture box that Page puts on the five pages.
    /// </summary>
    static readonly Color Field = Color.FromHex("#1E2250");
    /// <summary>
    /// Block picks from this list by index modulo its length, so a tint number past the end wraps
    /// round: with six colours, tint 6 gives the first one again.
    /// </summary>
    static readonly Color[] BlockTints =
    {
        Color.FromHex("#3FB6F2"), Color.FromHex("#3DD68C"), Color.FromHex("#F7C638"), Color.FromHex("#FF8A3D"), Color.FromHex("#F0506E"),
        Color.FromHex("#B277E8"),
    };

    /// <summary>Builds the panel under <paramref name="parent"/> and wires <paramref name="helpButton"/> to open it.</summary>
    public static HelpParts Build(Transform parent, Button helpButton)
    {
        // The controller sits on this holder and the modal is built beneath it, so the controller
        // and the modal root it is given are separate objects.
        var holder = Widgets.Fill(parent, "Help Panel");
        // Created before the modal because the GOT IT! lambda captures it.
        var panel = holder.SceneObject.AddComponent<HelpPanelController>();

        // Vertical places are worked out from this height, measured from the card's centre: the
        // top edge is at 800 and the bottom at -800, so size.Y / 2 - 20 gives 780 and -size.Y / 2
        // + 110 gives -690.
        var size = new Vector2(960, 1600);
        // GOT IT! does no closing of its own: it invokes the close button's click event, so both
        // buttons run the same listeners. The lambda reads panel.closeButton when pressed, not
        // now, which is why it may be written before that field is set; while the field is null
        // the press does nothing.
        var m = MenuPanels.Modal(holder.Transform, new PanelSpec("Help", "HOW TO PLAY", "",
            [new PanelButtonSpec("Help Got It Button", "GOT IT!", () => panel.closeButton?.OnClick.Invoke(), ButtonSoundTypes.Start)])
        {
            Size = size,
            Close = Nothing,
            Card = Theme.Paper,
            Layout = new PanelLayout(size.Y / 2 - 20, 0, 10, new Vector2(420, 130), -size.Y / 2 + 110, 0, false),
        }, closeOnOutside: false);
        // These two fields can only be filled once Modal has returned, since it creates both
        // objects.
        panel.helpModalPanelObject = m.Root;
        panel.closeButton = m.Close;

        // The page count given here must agree with the Items indices 0 to 4 used below and with
        // the five dots.
        var pages = Widgets.PageView(m.Card.Transform, "Help Pages", new Vector2(0, 20), new Vector2(900, 1260), 5);
        var view = pages.View;
        var snap = view.SceneObject.AddComponent<UpdateScrollSnap>();
        // The page methods return the page's own scene object. Item order is the order of the
        // pages, so swapping two pages means swapping the indices here.
        snap.Page01 = Page1(pages.Items[0]);
        snap.Page02 = Page2(pages.Items[1]);
        snap.Page03 = Page3(pages.Items[2]);
        snap.Page04 = Page4(pages.Items[3]);
        snap.Page05 = Page5(pages.Items[4]);
        // Both events have to stay wired as a pair, because the snap component is told of the end
        // of a page change only through the second one. The event argument is dropped, so it does
        // not learn which page is involved.
        view.PageChangeStarted += _ => snap.SelectionStartChange();
        view.PageChangeEnded += _ => snap.SelectionEndChange();

        // Added before the two buttons because nav.Previous and nav.Next are bound to this
        // instance as their click handlers.
        var nav = m.Card.SceneObject.AddComponent<HelpPagesNavigation>();
        nav.pageView = view;
        // The arrows mirror each other at -425 and 425. At 110 wide they reach 480 from the
        // centre, exactly half of the card's 960, so a larger size would stick out over the edge.
        nav.prevButton = Widgets.IconButton(m.Card.Transform, "Help Previous Button", "icon_back", new Vector2(-425, 0), nav.Previous,
            tint: Theme.Indigo, size: 110);
        nav.nextButton = Widgets.IconButton(m.Card.Transform, "Help Next Button", "icon_play", new Vector2(425, 0), nav.Next,
            tint: Theme.Indigo, size: 110);
        // The array length, the loop bound below and the i - 2 centring all assume five pages and
        // must change together.
        nav.dots = new Image[5];
        nav.dotOn = Theme.Coral;
        nav.dotOff = Theme.Slate.WithAlpha(0.35f);
        for (int i = 0; i < 5; i++)
        {
            // The offset i - 2 centres the row: x runs -112, -56, 0, 56, 112. The height is -800 +
            // 215 = -585, between the page area and the GOT IT! button.
            nav.dots[i] = Widgets.Picture(m.Card.Transform, "Help Dot " + Widgets.Number(i + 1), Theme.RoundButtonSprite,
                new Vector2((i - 2) * 56, -size.Y / 2 + 215), new Vector2(30, 30));
            // Dots start in the off colour, the first one included; lighting the current one is
            // left to the navigation component.
            nav.dots[i].Color = nav.dotOff;
        }

        // After the panel, so its creation step finds it.
        var opener = helpButton.SceneObject.AddComponent<HelpButtonController>();
        // Set only after AddComponent has returned, so code that runs while the component is being
        // added cannot rely on this field.
        opener.helpButton = helpButton;
        return new HelpParts(panel, opener);
    }

    /// <summary>
    /// Fills the panel spec's Close callback with an action that has no effect; the builder passes
    /// the close button itself to the controller instead.
    /// </summary>
    static void Nothing()
    {
    }

    // Pages: a title, a dark field with the animated picture, two lines of caption.

    static RectTransform Page(RectTransform page, string title, string caption, out RectTransform box)
    {
        // The page's own name prefixes the title and caption names, which keeps them distinct
        // between pages. The box below is deliberately the same on each page, since clip paths
        // depend on the name "Box".
        string name = page.Name;
        Widgets.Text(page.Transform, name + " Title", title, new Vector2(0, 560), new Vector2(860, 100), 70, Theme.Coral);
        // Children are placed relative to the box centre. The box is 760 by 780, so its walls are
        // at x = -380 and 380 and its floor and ceiling at y = -390 and 390; the animations'
        // coordinates are chosen against these limits.
        box = Widgets.Rect(page.Transform, "Box", new Vector2(0, 80), new Vector2(760, 780));
        // Not a raycast target, so the picture does not catch presses while the player swipes
        // between pages.
        Widgets.Image(box, Theme.PanelSprite, Field, Theme.PanelBorder).RaycastTarget = false;
        Widgets.Text(page.Transform, name + " Caption", caption, new Vector2(0, -450), new Vector2(780, 170), 44, Theme.Ink, bold: false,
            wrap: true);
        // Hands back the same transform it was given, so a caller gets the page as the result and
        // the box through the out parameter.
        return page;
    }

    /// <summary>
    /// Makes a square picture that ignores presses; a null tint means white. The name matters
    /// beyond readability, because clips use it as a path segment.
    /// </summary>
    static RectTransform Pic(Transform parent, string name, string sprite, Vector2 pos, float size, Color? tint = null)
    {
        var rt = Widgets.Rect(parent, name, pos, new Vector2(size, size));
        Widgets.Image(rt, sprite, tint ?? Color.White).RaycastTarget = false;
        return rt;
    }

    /// <summary>
    /// The number is a child of the block, so it moves and scales with it. Its box and font follow
    /// the size: a 150 block gets text 90 high at font size 63.
    /// </summary>
    static RectTransform Block(Transform parent, string name, Vector2 pos, int health, int tint, float size = 150)
    {
        var rt = Pic(parent, name, "block", pos, size, BlockTints[tint % BlockTints.Length]);
        Widgets.Text(rt.Transform, "Number", Widgets.Number(health), new Vector2(0, 6), new Vector2(size, size * 0.6f), size * 0.42f);
        return rt;
    }

    /// <summary>
    /// A finger is a ring with a smaller disc as its child, so position and scale keys on the ring
    /// carry both. The CanvasGroup spans the pair and is set to let presses through.
    /// </summary>
    static RectTransform Finger(Transform parent, string name, Vector2 pos)
    {
        var rt = Pic(parent, name, "ring", pos, 130, Color.White.WithAlpha(0.8f));
        Pic(rt.Transform, "Tip", "button_round", Vector2.Zero, 64, Color.White);
        rt.SceneObject.AddComponent<CanvasGroup>().BlocksPresses = false;
        return rt;
    }

    /// <summary>
    /// Clip paths are resolved from the object that carries the animator. A clip written with
    /// "Box/..." paths therefore needs the page here, while one with bare names needs the box.
    /// </summary>
    static Animator Animate(RectTransform on, AnimationClip clip)
    {
        var a = on.SceneObject.AddComponent<Animator>();
        a.AddState(clip);
        return a;
    }

    /// <summary>Swipe to throw: a finger swipes up, a star flies, bounces off the wall and hits a block.</summary>
    static SceneObject Page1(RectTransform content)
    {
        var page = Page(content, "SWIPE TO THROW", "Swipe up anywhere to throw.\nFaster swipes throw harder, and stars bounce off walls!",
            out var box);
        // Blocks stand at x = -270, -90, 90 and 270 with the numbers 3, 5, 7 and 9. The third, at
        // x = 90, is the one the clip hits, so its name and place must match the star's last keys.
        for (int i = 0; i < 4; i++)
        {
            Block(box.Transform, "Block " + (i + 1), new Vector2(-270 + i * 180, 270), 3 + i * 2, i);
        }
        // Placed at the lower edge of the third block, where the star ends its flight.
        Pic(box.Transform, "Spark", "particle_spark", new Vector2(90, 200), 120, Theme.Gold);
        Pic(box.Transform, "Star", "weapons/weapon_1", new Vector2(-120, -230), 96);
        Finger(box.Transform, "Finger", new Vector2(-120, -280));
        // The finger swipes up until 0.35, when the star appears at its starting point. The star
        // reaches x = 340 at 0.75, where its half width of 48 brings it to the wall at 380, then
        // turns back to (90, 190) at 1.05. Block 3 swells and the spark flares from about that
        // moment. The rest, up to the latest key at 2.4, is a pause in which the finger returns to
        // its start.
        var clip = new AnimationClip("Swipe", loop: true)
            .Key("Box/Finger", AnimatedProperty.PositionY, 0f, -300).Key("Box/Finger", AnimatedProperty.PositionY, 0.35f, -120)
            .Key("Box/Finger", AnimatedProperty.PositionY, 0.5f, -120).Key("Box/Finger", AnimatedProperty.PositionY, 2.3f, -300)
            .Key("Box/Finger", AnimatedProperty.Alpha, 0f, 1f).Key("Box/Finger", AnimatedProperty.Alpha, 0.35f, 1f)
            .Key("Box/Finger", AnimatedProperty.Alpha, 0.5f, 0f).Key("Box/Finger", AnimatedProperty.Alpha, 2.2f, 0f)
            .Key("Box/Finger", AnimatedProperty.Alpha, 2.4f, 1f)
            .Key("Box/Star", AnimatedProperty.PositionX, 0.35f, -120).Key("Box/Star", AnimatedProperty.PositionX, 0.75f, 340)
            .Key("Box/Star", AnimatedProperty.PositionX, 1.05f, 90)
            .Key("Box/Star", AnimatedProperty.PositionY, 0.35f, -230).Key("Box/Star", AnimatedProperty.PositionY, 0.75f, 20)
            .Key("Box/Star", AnimatedProperty.PositionY, 1.05f, 190)
            .Key("Box/Star", AnimatedProperty.RotationZ, 0.35f, 0).Key("Box/Star", AnimatedProperty.RotationZ, 1.05f, -900)
            .Key("Box/Star", AnimatedProperty.Alpha, 0f, 0f).Key("Box/Star", AnimatedProperty.Alpha, 0.34f, 0f)
            .Key("Box/Star", AnimatedProperty.Alpha, 0.36f, 1f).Key("Box/Star", AnimatedProperty.Alpha, 1.05f, 1f)
            .Key("Box/Star", AnimatedProperty.Alpha, 1.1f, 0f)
            .Key("Box/Block 3", AnimatedProperty.Scale, 1.05f, 1f).Key("Box/Block 3", AnimatedProperty.Scale, 1.12f, 1.18f)
            .Key("Box/Block 3", AnimatedProperty.Scale, 1.25f, 1f)
            .Key("Box/Spark", AnimatedProperty.Scale, 1.04f, 0f).Key("Box/Spark", AnimatedProperty.Scale, 1.15f, 1.4f)
            .Key("Box/Spark", AnimatedProperty.Scale, 1.35f, 0f).Key("Box/Spark", AnimatedProperty.Scale, 2.4f, 0f);
        Animate(page, clip);
        return page.SceneObject;
    }

    /// <summary>Weapons and refill: kunai stream up from the stock while its ring fills back.</summary>
    static SceneObject Page2(RectTransform content)
    {
        var page = Page(content, "WEAPONS & REFILL", "Each throw uses one from your stock.\nThe ring refills it, one at a time.",
            out var box);
        Widgets.Text(box.Transform, "Stock Label", "STOCK", new Vector2(-190, -350), new Vector2(300, 60), 40, Theme.Gold);
        Pic(box.Transform, "Ring Back", "ring_bg", new Vector2(170, 40), 300);
        // Same place and size as the ring behind it, so the backing shows wherever this one is not
        // filled.
        var ring = Pic(box.Transform, "Ring", "ring", new Vector2(170, 40), 300, Theme.Teal);
        // Pic has just put an Image on this object through Widgets.Image, so the lookup finds it;
        // the ! only quiets the compiler and checks nothing at run time.
        var img = ring.SceneObject.GetComponent<Image>()!;
        // The image must be of the filled type for the clip's FillAmount keys to show as a turning
        // ring.
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = 2;
        Pic(box.Transform, "Next", "weapons/weapon_33", new Vector2(170, 40), 150);
        Widgets.Text(box.Transform, "Refill Label", "REFILL", new Vector2(170, -170), new Vector2(300, 70), 46, Theme.Teal);
        // The ring stays full during the throws, empties by 0.6 and then fills three times, ending
        // at 1.2, 1.8 and 2.4. The resets take 0.01 so that they look instant. Paths have no
        // "Box/" prefix because this clip's animator is on the box.
        var clip = new AnimationClip("Refill", loop: true)
            .Key("Ring", AnimatedProperty.FillAmount, 0f, 1f).Key("Ring", AnimatedProperty.FillAmount, 0.55f, 1f)
            .Key("Ring", AnimatedProperty.FillAmount, 0.6f, 0f).Key("Ring", AnimatedProperty.FillAmount, 1.2f, 1f)
            .Key("Ring", AnimatedProperty.FillAmount, 1.21f, 0f).Key("Ring", AnimatedProperty.FillAmount, 1.8f, 1f)
            .Key("Ring", AnimatedProperty.FillAmount, 1.81f, 0f).Key("Ring", AnimatedProperty.FillAmount, 2.4f, 1f)
            .Key("Ring", AnimatedProperty.FillAmount, 3.2f, 1f);
        // Three in stock are thrown in a stream; each full turn of the ring brings one back.
        for (int i = 0; i < 3; i++)
        {
            // Stock places are x = -270, -190 and -110. The flying copy starts at the same point,
            // so the stocked weapon itself seems to leave.
            var at = new Vector2(-270 + i * 80, -260);
            string stock = "Stock " + (i + 1), flying = "Kunai " + (i + 1);
            Pic(box.Transform, stock, "weapons/weapon_33", at, 90);
            Pic(box.Transform, flying, "weapons/weapon_33", at, 110);
            // Throws start at 0.1, 0.25 and 0.4; returns come at 1.2, 1.8 and 2.4, the moments the
            // ring is full. Changing the 0.6 step means changing the ring's keys too.
            float thrown = 0.1f + i * 0.15f, back = 1.2f + i * 0.6f;
            // For the first kunai: the stock picture dims to 0.15 between 0.1 and 0.13, returns at
            // 1.2 and pops from 1.35 to normal size by 1.35. Its flying copy is hidden until 0.1,
            // climbs from -260 to 340 in 0.45 and is gone at 0.55.
            clip.Key(stock, AnimatedProperty.Alpha, 0f, 1f).Key(stock, AnimatedProperty.Alpha, thrown, 1f)
                .Key(stock, AnimatedProperty.Alpha, thrown + 0.03f, 0.15f).Key(stock, AnimatedProperty.Alpha, back - 0.02f, 0.15f)
                .Key(stock, AnimatedProperty.Alpha, back, 1f)
                .Key(stock, AnimatedProperty.Scale, back, 1.35f).Key(stock, AnimatedProperty.Scale, back + 0.15f, 1f)
                .Key(flying, AnimatedProperty.PositionY, thrown, at.Y).Key(flying, AnimatedProperty.PositionY, thrown + 0.45f, 340)
                .Key(flying, AnimatedProperty.Alpha, 0f, 0f).Key(flying, AnimatedProperty.Alpha, thrown, 0f)
                .Key(flying, AnimatedProperty.Alpha, thrown + 0.02f, 1f).Key(flying, AnimatedProperty.Alpha, thrown + 0.4f, 1f)
                .Key(flying, AnimatedProperty.Alpha, thrown + 0.45f, 0f);
        }
        // The weapon in the ring pulses once, as the first refill completes at 1.2.
        clip.Key("Next", AnimatedProperty.Scale, 1.2f, 1f).Key("Next", AnimatedProperty.Scale, 1.28f, 1.15f)
            .Key("Next", AnimatedProperty.Scale, 1.4f, 1f);
        // The page's animator sits on its field, not on the page itself.
        Animate(box, clip);
        return page.SceneObject;
    }

    /// <summary>Pickups: a star takes a coin (which flies to the counter) and an extra-weapon bubble.</summary>
    static SceneObject Page3(RectTransform content)
    {
        var page = Page(content, "PICKUPS", "Hit coins to collect them.\nHit + bubbles for extra weapons!", out var box);
        // The coin and text are children of the counter, so the text's clip path has the extra
        // "Counter/" segment.
        var counter = Widgets.Rect(box.Transform, "Counter", new Vector2(-250, 320), new Vector2(220, 80));
        Widgets.Image(counter, "pixel", Theme.Ink.WithAlpha(0.6f)).RaycastTarget = false;
        Pic(counter.Transform, "Counter Coin", "icon_coin", new Vector2(-65, 0), 56);
        Widgets.Text(counter.Transform, "Counter Text", "+1", new Vector2(35, 0), new Vector2(120, 70), 50, Theme.Gold);
        Pic(box.Transform, "Coin", "coin", new Vector2(-150, 260), 120);
        Pic(box.Transform, "Bubble", "weapon_pickup", new Vector2(150, 260), 130);
        // Two stars share one starting point because their flights have separate tracks: the first
        // goes to the coin, the second to the bubble.
        Pic(box.Transform, "Star", "weapons/weapon_1", new Vector2(0, -300), 90);
        Pic(box.Transform, "Star 2", "weapons/weapon_1", new Vector2(0, -300), 90);
        // Coin and bubble sink from 260 to 140 by 0.9. The first star meets the coin at (-150,
        // 140) at 0.9; the coin then shrinks and flies to (-300, 320), close to the counter's own
        // coin, and "+1" appears from 1.4. The second star meets the bubble at (150, 140) at 1.7,
        // and the bubble swells and fades. The coin moves back between 2.9 and 2.95, while it is
        // still mostly faded.
        var clip = new AnimationClip("Pickups", loop: true)
            .Key("Box/Coin", AnimatedProperty.PositionY, 0f, 260).Key("Box/Coin", AnimatedProperty.PositionY, 0.9f, 140)
            .Key("Box/Coin", AnimatedProperty.PositionX, 0.9f, -150).Key("Box/Coin", AnimatedProperty.PositionX, 1.4f, -300)
            .Key("Box/Coin", AnimatedProperty.PositionY, 1.4f, 320).Key("Box/Coin", AnimatedProperty.PositionY, 2.9f, 320)
            .Key("Box/Coin", AnimatedProperty.PositionX, 2.9f, -300).Key("Box/Coin", AnimatedProperty.PositionX, 2.95f, -150)
            .Key("Box/Coin", AnimatedProperty.PositionY, 2.95f, 260)
            .Key("Box/Coin", AnimatedProperty.Scale, 0.9f, 1f).Key("Box/Coin", AnimatedProperty.Scale, 1.4f, 0.45f)
            .Key("Box/Coin", AnimatedProperty.Scale, 2.9f, 0.45f).Key("Box/Coin", AnimatedProperty.Scale, 2.95f, 1f)
            .Key("Box/Coin", AnimatedProperty.Alpha, 1.35f, 1f).Key("Box/Coin", AnimatedProperty.Alpha, 1.45f, 0f)
            .Key("Box/Coin", AnimatedProperty.Alpha, 2.9f, 0f).Key("Box/Coin", AnimatedProperty.Alpha, 3.0f, 1f)
            .Key("Box/Counter/Counter Text", AnimatedProperty.Alpha, 0f, 0f).Key("Box/Counter/Counter Text", AnimatedProperty.Alpha, 1.4f, 0f)
            .Key("Box/Counter/Counter Text", AnimatedProperty.Alpha, 1.5f, 1f).Key("Box/Counter/Counter Text", AnimatedProperty.Alpha, 2.6f, 1f)
            .Key("Box/Counter/Counter Text", AnimatedProperty.Alpha, 2.8f, 0f)
            .Key("Box/Star", AnimatedProperty.PositionX, 0.3f, 0).Key("Box/Star", AnimatedProperty.PositionX, 0.9f, -150)
            .Key("Box/Star", AnimatedProperty.PositionY, 0.3f, -300).Key("Box/Star", AnimatedProperty.PositionY, 0.9f, 140)
            .Key("Box/Star", AnimatedProperty.RotationZ, 0.3f, 0).Key("Box/Star", AnimatedProperty.RotationZ, 0.9f, 720)
            .Key("Box/Star", AnimatedProperty.Alpha, 0f, 0f).Key("Box/Star", AnimatedProperty.Alpha, 0.29f, 0f)
            .Key("Box/Star", AnimatedProperty.Alpha, 0.31f, 1f).Key("Box/Star", AnimatedProperty.Alpha, 0.9f, 1f)
            .Key("Box/Star", AnimatedProperty.Alpha, 0.95f, 0f)
            .Key("Box/Bubble", AnimatedProperty.PositionY, 0f, 260).Key("Box/Bubble", AnimatedProperty.PositionY, 0.9f, 140)
            .Key("Box/Star 2", AnimatedProperty.PositionX, 1.1f, 0).Key("Box/Star 2", AnimatedProperty.PositionX, 1.7f, 150)
            .Key("Box/Star 2", AnimatedProperty.PositionY, 1.1f, -300).Key("Box/Star 2", AnimatedProperty.PositionY, 1.7f, 140)
            .Key("Box/Star 2", AnimatedProperty.RotationZ, 1.1f, 0).Key("Box/Star 2", AnimatedProperty.RotationZ, 1.7f, -720)
            .Key("Box/Star 2", AnimatedProperty.Alpha, 0f, 0f).Key("Box/Star 2", AnimatedProperty.Alpha, 1.09f, 0f)
            .Key("Box/Star 2", AnimatedProperty.Alpha, 1.11f, 1f).Key("Box/Star 2", AnimatedProperty.Alpha, 1.7f, 1f)
            .Key("Box/Star 2", AnimatedProperty.Alpha, 1.75f, 0f)
            .Key("Box/Bubble", AnimatedProperty.Scale, 1.7f, 1f).Key("Box/Bubble", AnimatedProperty.Scale, 1.95f, 1.5f)
            .Key("Box/Bubble", AnimatedProperty.Scale, 2.9f, 1.5f).Key("Box/Bubble", AnimatedProperty.Scale, 2.95f, 1f)
            .Key("Box/Bubble", AnimatedProperty.Alpha, 1.7f, 1f).Key("Box/Bubble", AnimatedProperty.Alpha, 1.95f, 0f)
            .Key("Box/Bubble", AnimatedProperty.Alpha, 2.9f, 0f).Key("Box/Bubble", AnimatedProperty.Alpha, 3.0f, 1f);
        Animate(page, clip);
        return page.SceneObject;
    }

    /// <summary>The bomb: a tap drops it, its range shows, it blasts the blocks around it.</summary>
    static SceneObject Page4(RectTransform content)
    {
        var page = Page(content, "THE BOMB", "Tap the field to drop a bomb.\nIts blast breaks every block in the ring.", out var box);
        // The six blocks share a parent centred on the bomb, so a single scale track makes them
        // vanish towards the blast and come back together.
        var blocks = Widgets.Rect(box.Transform, "Blocks", new Vector2(0, 100), new Vector2(700, 400));
        for (int i = 0; i < 6; i++)
        {
            // Three columns at x = -200, 0 and 200 in two rows, with numbers 6, 9, 12, 15, 18 and
            // 21. Tints run from 1 to 6, so the last block wraps round to the first colour.
            Block(blocks.Transform, "Block " + (i + 1), new Vector2(-200 + (i % 3) * 200, i < 3 ? 80 : -80), 6 + i * 3, i + 1, 140);
        }
        // At 560 across, the ring reaches 280 from the bomb; the corner blocks' centres are about
        // 215 away and so lie inside it.
        Pic(box.Transform, "Range", "range_circle", new Vector2(0, 100), 560, Theme.Coral.WithAlpha(0.55f));
        Pic(box.Transform, "Bomb", "weapons/weapon_65", new Vector2(0, 100), 150);
        Pic(box.Transform, "Blast", "explosion", new Vector2(0, 100), 560);
        Finger(box.Transform, "Finger", new Vector2(0, 100));
        // The tap lands by 0.25, the bomb pops in from 0.3 and the range spreads until 0.6. The
        // bomb rocks 10 degrees either way, then gives way to the blast at 1.3, and the blocks
        // shrink to nothing between 1.35 and 1.5. They grow back from 2.6 to 2.85, ready before
        // the latest key at 3.
        var clip = new AnimationClip("Bomb", loop: true)
            .Key("Box/Finger", AnimatedProperty.Scale, 0f, 1.3f).Key("Box/Finger", AnimatedProperty.Scale, 0.25f, 0.8f)
            .Key("Box/Finger", AnimatedProperty.Alpha, 0f, 0f).Key("Box/Finger", AnimatedProperty.Alpha, 0.1f, 1f)
            .Key("Box/Finger", AnimatedProperty.Alpha, 0.3f, 1f).Key("Box/Finger", AnimatedProperty.Alpha, 0.45f, 0f)
            .Key("Box/Bomb", AnimatedProperty.Scale, 0.3f, 0f).Key("Box/Bomb", AnimatedProperty.Scale, 0.45f, 1.15f)
            .Key("Box/Bomb", AnimatedProperty.Scale, 0.55f, 1f).Key("Box/Bomb", AnimatedProperty.Scale, 1.3f, 1.1f)
            .Key("Box/Bomb", AnimatedProperty.Scale, 1.35f, 0f).Key("Box/Bomb", AnimatedProperty.Scale, 3f, 0f)
            .Key("Box/Bomb", AnimatedProperty.RotationZ, 0.6f, 0).Key("Box/Bomb", AnimatedProperty.RotationZ, 0.8f, 10)
            .Key("Box/Bomb", AnimatedProperty.RotationZ, 1.0f, -10).Key("Box/Bomb", AnimatedProperty.RotationZ, 1.2f, 10)
            .Key("Box/Bomb", AnimatedProperty.RotationZ, 1.3f, 0)
            .Key("Box/Range", AnimatedProperty.Scale, 0.35f, 0.2f).Key("Box/Range", AnimatedProperty.Scale, 0.6f, 1f)
            .Key("Box/Range", AnimatedProperty.Alpha, 0.3f, 0f).Key("Box/Range", AnimatedProperty.Alpha, 0.6f, 0.55f)
            .Key("Box/Range", AnimatedProperty.Alpha, 1.3f, 0.55f).Key("Box/Range", AnimatedProperty.Alpha, 1.45f, 0f)
            .Key("Box/Blast", AnimatedProperty.Scale, 0f, 0f).Key("Box/Blast", AnimatedProperty.Scale, 1.3f, 0.2f)
            .Key("Box/Blast", AnimatedProperty.Scale, 1.65f, 1.15f)
            .Key("Box/Blast", AnimatedProperty.Alpha, 1.3f, 1f).Key("Box/Blast", AnimatedProperty.Alpha, 1.6f, 1f)
            .Key("Box/Blast", AnimatedProperty.Alpha, 1.85f, 0f)
            .Key("Box/Blocks", AnimatedProperty.Scale, 1.35f, 1f).Key("Box/Blocks", AnimatedProperty.Scale, 1.5f, 0f)
            .Key("Box/Blocks", AnimatedProperty.Scale, 2.6f, 0f).Key("Box/Blocks", AnimatedProperty.Scale, 2.85f, 1f)
            .Key("Box/Blocks", AnimatedProperty.Scale, 3f, 1f);
        Animate(page, clip);
        return page.SceneObject;
    }

    /// <summary>The shop: a locked weapon, its price, BUY pressed, and the weapon is yours.</summary>
    static SceneObject Page5(RectTransform content)
    {
        var page = Page(content, "THE SHOP", "Spend coins on new weapons in the shop.\nEvery purchase opens stronger ones!", out var box);
        // Weapon, lock and check are children of the card, hence the "Box/Card/..." paths in the
        // clip.
        var card = Widgets.Rect(box.Transform, "Card", new Vector2(0, 150), new Vector2(320, 320));
        Widgets.Image(card, "slot_frame", Color.White, 40).RaycastTarget = false;
        Pic(card.Transform, "Weapon", "weapons/weapon_9", Vector2.Zero, 220);
        Pic(card.Transform, "Lock", "icon_lock", new Vector2(110, 110), 90, Theme.Slate);
        // Shares the lock's corner, since the clip swaps one for the other; moving either means
        // moving both.
        Pic(card.Transform, "Check", "icon_check", new Vector2(110, 110), 110, Theme.Teal);
        var price = Widgets.Rect(box.Transform, "Price", new Vector2(0, -70), new Vector2(300, 80));
        Pic(price.Transform, "Price Coin", "icon_coin", new Vector2(-70, 0), 64);
        Widgets.Text(price.Transform, "Price Text", "150", new Vector2(30, 0), new Vector2(160, 80), 60, Theme.Gold);
        var buy = Widgets.Rect(box.Transform, "Buy", new Vector2(0, -240), new Vector2(320, 120));
        Widgets.Image(buy, "button_wide", Theme.Teal, 46).RaycastTarget = false;
        Widgets.Text(buy.Transform, "Buy Text", "BUY", new Vector2(0, 4), new Vector2(260, 90), 56);
        // Placed 50 below the centre of the BUY button, which is 120 high, so the fingertip lies
        // on its lower half.
        Finger(box.Transform, "Finger", new Vector2(80, -290));
        // Finger and button both reach their smallest scale at 1.0, which reads as the press. The
        // lock fades by 1.15 while the check pops in from 1.1 and the weapon makes one turn. The
        // weapon stays at 360 degrees, which looks the same as 0, so the restart shows no jump.
        // Near the end the check shrinks away as the lock fades back in.
        var clip = new AnimationClip("Shop", loop: true)
            .Key("Box/Finger", AnimatedProperty.Alpha, 0f, 0f).Key("Box/Finger", AnimatedProperty.Alpha, 0.6f, 0f)
            .Key("Box/Finger", AnimatedProperty.Alpha, 0.8f, 1f).Key("Box/Finger", AnimatedProperty.Alpha, 1.2f, 1f)
            .Key("Box/Finger", AnimatedProperty.Alpha, 1.4f, 0f)
            .Key("Box/Finger", AnimatedProperty.Scale, 0.8f, 1.2f).Key("Box/Finger", AnimatedProperty.Scale, 1.0f, 0.85f)
            .Key("Box/Buy", AnimatedProperty.Scale, 0.9f, 1f).Key("Box/Buy", AnimatedProperty.Scale, 1.0f, 0.9f)
            .Key("Box/Buy", AnimatedProperty.Scale, 1.12f, 1f)
            .Key("Box/Card/Lock", AnimatedProperty.Alpha, 0f, 1f).Key("Box/Card/Lock", AnimatedProperty.Alpha, 1.05f, 1f)
            .Key("Box/Card/Lock", AnimatedProperty.Alpha, 1.15f, 0f).Key("Box/Card/Lock", AnimatedProperty.Alpha, 2.7f, 0f)
            .Key("Box/Card/Lock", AnimatedProperty.Alpha, 2.8f, 1f)
            .Key("Box/Card/Check", AnimatedProperty.Scale, 0f, 0f).Key("Box/Card/Check", AnimatedProperty.Scale, 1.1f, 0f)
            .Key("Box/Card/Check", AnimatedProperty.Scale, 1.25f, 1.25f).Key("Box/Card/Check", AnimatedProperty.Scale, 1.35f, 1f)
            .Key("Box/Card/Check", AnimatedProperty.Scale, 2.65f, 1f).Key("Box/Card/Check", AnimatedProperty.Scale, 2.75f, 0f)
            .Key("Box/Card/Weapon", AnimatedProperty.Scale, 1.1f, 1f).Key("Box/Card/Weapon", AnimatedProperty.Scale, 1.25f, 1.15f)
            .Key("Box/Card/Weapon", AnimatedProperty.Scale, 1.4f, 1f).Key("Box/Card/Weapon", AnimatedProperty.Scale, 2.8f, 1f)
            .Key("Box/Card/Weapon", AnimatedProperty.RotationZ, 1.1f, 0).Key("Box/Card/Weapon", AnimatedProperty.RotationZ, 1.6f, 360)
            .Key("Box/Card/Weapon", AnimatedProperty.RotationZ, 2.8f, 360);
        Animate(page, clip);
        return page.SceneObject;
    }
}
