/*
 * Checks the widget kit through a headless game run: the modal panel, its limit on buttons, the
 * page view and the list rows. Each test makes its own GameTestRun first, builds widgets on a
 * fresh canvas, then reads back names, rectangles and texts, stepping a frame where the widgets
 * need one. Clicks are simulated on the buttons and recorded in a list, so no finger input or
 * screen positions are involved.
 */
using System.Numerics;
using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Game.Tests;

public class KitTests
{
    [Fact]
    public void APanelIsOneKitCallWithBackdropRibbonWrappedBodyButtonsAndClose()
    {
        using var run = new GameTestRun();
        var canvas = Widgets.Canvas("Test Canvas", 20).Transform;
        var clicks = new List<string>();

        var panel = Widgets.ModalPanel(canvas, new PanelSpec("Rate Panel", "RATE US",
            "Enjoying Brakko? A few stars in the store help a small studio more than you would think, and they take a second.",
        [
            new PanelButtonSpec("Rate Button", "RATE", () => clicks.Add("rate"), ButtonSoundTypes.Start),
            new PanelButtonSpec("Later Button", "LATER", () => clicks.Add("later")),
            new PanelButtonSpec("Never Button", "NEVER", () => clicks.Add("never"), ButtonSoundTypes.Back),
        ])
        {
            Size = new Vector2(820, 760),
            Close = () => clicks.Add("close"),
        });

        // Building the panel leaves it closed; only Show opens it.
        Assert.False(panel.IsOpen);
        panel.Show();
        run.Step();
        Assert.True(panel.IsOpen);
        Assert.Equal("Rate Panel", panel.Root.Name);
        Assert.True(panel.Dim.RaycastTarget); // presses behind the panel stop at the backdrop
        Assert.Equal("RATE US", panel.Title.Text);
        // The ribbon image sits on the title's parent, and the sprite's name carries a folder, so
        // only its last segment is compared.
        Assert.Equal(Theme.RibbonSprite, Path.GetFileName(panel.Title.Transform.Parent!.SceneObject.GetComponent<Image>()!.Sprite!.Name));
        Assert.True(panel.Body.WordWrap);
        var box = panel.Body.SceneObject.GetComponent<RectTransform>()!.SizeDelta;
        // The body text passed in has no line break, so a second line here can only come from
        // wrapping at the box's width.
        string body = panel.Body.LaidOutText(box.X, box.Y, panel.Body.FontSize, TextLayout.Estimate);
        Assert.True(body.Split('\n').Length > 1, "the body was not wrapped: " + body);
        Assert.DoesNotContain("...", body, StringComparison.Ordinal); // the default layout leaves room for it

        // Three buttons side by side inside the card, each with its click sound; the close control in a corner.
        Assert.Equal(new[] { "Rate Button", "Later Button", "Never Button" }, panel.Buttons.Select(b => b.SceneObject.Name));
        var xs = panel.Buttons.Select(b => b.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition.X).ToArray();
        Assert.True(xs[0] < xs[1] && xs[1] < xs[2]);
        Assert.All(panel.Buttons, b =>
        {
            var p = b.SceneObject.GetComponent<RectTransform>()!;
            // The far edge of a button is its distance from the middle plus half its width, and
            // may reach 410, half of the 820 card. A button 200 wide could sit at most 310 off the
            // middle.
            Assert.InRange(Math.Abs(p.AnchoredPosition.X) + p.SizeDelta.X / 2, 0, 820 / 2);
            Assert.NotNull(b.SceneObject.GetComponent<ButtonSoundClick>());
        });
        foreach (var b in panel.Buttons)
        {
            b.SimulateClick();
        }
        panel.Close!.SimulateClick();
        Assert.Equal(new[] { "rate", "later", "never", "close" }, clicks);
    }

    /// <summary>
    /// The counts just outside the allowed range of one to three.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void APanelHasOneToThreeButtons(int count)
    {
        using var run = new GameTestRun();
        var canvas = Widgets.Canvas("Test Canvas").Transform;
        var buttons = Enumerable.Range(0, count).Select(i => new PanelButtonSpec("B" + i, "B", null)).ToArray();
        // Assert.Throws accepts the exact type only, so a subclass such as
        // ArgumentOutOfRangeException would fail here.
        Assert.Throws<ArgumentException>(() => Widgets.ModalPanel(canvas, new PanelSpec("P", "T", "", buttons)));
    }

    [Fact]
    public void ThePageViewAndListRowsComeFromTheKit()
    {
        using var run = new GameTestRun();
        var canvas = Widgets.Canvas("Test Canvas").Transform;
        var pages = Widgets.PageView(canvas, "Help Pages", Vector2.Zero, new Vector2(800, 1000), 3);
        run.Step();
        Assert.Equal(3, pages.View.PageCount);
        Assert.Equal(3, pages.Items.Count);

        var list = Widgets.ScrollList(canvas, "List", 1000, 210, 30, 2, 170, 20);
        var row = Widgets.ListRow(list, 1, "Row", new RowLook("weapons/weapon_1", "NAME", "DETAIL", "STATE", Theme.Teal));
        // Rows count from zero: below the 20 of padding comes one whole row of 170 and half of the
        // next, so the centre of row 1 lies at -20 - 255 = -275.
        Assert.Equal(-20 - 170 * 1.5f, row.Root.AnchoredPosition.Y, 3);
        Assert.Equal("STATE", row.State.Text);
        Assert.Equal(Theme.Teal, row.Card.Color);
    }
}
