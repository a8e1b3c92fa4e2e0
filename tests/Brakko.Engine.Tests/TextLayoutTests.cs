using System.Numerics;
using Brakko.Engine;

namespace Brakko.Engine.Tests;

public class TextLayoutTests
{
    /// <summary>Every character is one unit wide and a line one unit high, so widths read as character counts.</summary>
    sealed class Monospace : ITextMeasure
    {
        public int Calls;

        public float Width(ReadOnlySpan<char> text, float fontSize, bool bold)
        {
            Calls++;
            return text.Length;
        }

        public float LineHeight(float fontSize) => 1f;
    }

    [Theory]
    [InlineData("one two three", 20, 0, "one two three")] // fits: unchanged
    [InlineData("one two three", 7, 0, "one two\nthree")] // breaks between words
    [InlineData("one  two   three", 9, 0, "one two\nthree")] // runs of spaces collapse
    [InlineData("first\nsecond line", 8, 0, "first\nsecond\nline")] // the text's own breaks stay
    [InlineData("a verylongwordthatcannotfit b", 8, 0, "a\nveryl...\nb")] // a word longer than a line is cut
    [InlineData("one two three four", 9, 2, "one two\nthree ...")] // out of height: the last line ends in "..."
    [InlineData("alpha beta\ngamma\ndelta", 12, 2, "alpha beta\ngamma ...")]
    [InlineData("", 5, 0, "")]
    public void WrapsBetweenWordsWithinWidthAndHeight(string text, float width, float height, string expected)
    {
        Assert.Equal(expected, TextLayout.Wrap(text, width, height, 1f, false, new Monospace()));
    }

    [Fact]
    public void ALabelWrapsOnlyWhenAskedAndKeepsItsLayoutUntilTheTextOrBoxChanges()
    {
        using var run = new HeadlessRunner();
        var label = new SceneObject("Label").AddComponent<Label>();
        label.Text = "one two three";
        var m = new Monospace();
        Assert.Equal("one two three", label.LaidOutText(7, 0, 1, m));

        label.WordWrap = true;
        Assert.Equal("one two\nthree", label.LaidOutText(7, 0, 1, m));
        int calls = m.Calls;
        Assert.Equal("one two\nthree", label.LaidOutText(7, 0, 1, m));
        Assert.Equal(calls, m.Calls); // kept: nothing is measured again frame after frame

        Assert.Equal("one\ntwo\nthree", label.LaidOutText(5, 0, 1, m));
        label.Text = "four five";
        Assert.Equal("four\nfive", label.LaidOutText(5, 0, 1, m));
    }

    [Fact]
    public void AButtonUnderAMovedMouseShowsItsHoverTintAndAStillMouseShowsNone()
    {
        using var run = new HeadlessRunner();
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        var rt = new SceneObject("Button", root.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(540, 960);
        rt.SizeDelta = new Vector2(400, 200);
        var image = rt.SceneObject.AddComponent<Image>();
        var button = rt.SceneObject.AddComponent<Button>();
        var items = new List<UIDrawItem>();

        Color Drawn()
        {
            run.Step();
            UIRenderList.Collect(items);
            return items.Single(i => i.Graphic == image).Color;
        }

        // A mouse that has rested over the button since the window opened lights nothing.
        Input.FeedHover(new Vector2(540, 960));
        Assert.Equal(Color.White, Drawn());
        Input.FeedHover(new Vector2(560, 960));
        Assert.Equal(button.HoverTint, Drawn());
        Input.FeedHover(new Vector2(100, 100));
        Assert.Equal(Color.White, Drawn());
    }
}
