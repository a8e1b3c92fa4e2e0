using System.Text;

namespace Brakko.Engine;

/// <summary>Measures text for line breaking. The desktop host measures with its real font; headless runs use
/// <see cref="TextLayout.Estimate"/>.</summary>
public interface ITextMeasure
{
    /// <summary>Width of one line of text at the font size, in the same units as the size.</summary>
    float Width(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Height of one line at the font size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Word wrap for labels: breaks between words to a width, keeps the text's own line breaks, cuts a word longer
/// than a line, and ends with "..." where the lines would run out of the height.</summary>
public static class TextLayout
{
    /// <summary>A font-free measure (an average glyph is a little over half the font size wide), for headless runs.</summary>
    public static readonly ITextMeasure Estimate = new EstimateMeasure();

    const string Ellipsis = "...";

    public static string Wrap(string text, float width, float height, float fontSize, bool bold, ITextMeasure measure)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        if (text.Length == 0 || width <= 0f)
        {
            return text;
        }
        float lineHeight = measure.LineHeight(fontSize);
        int maxLines = height > 0f && lineHeight > 0f ? Math.Max(1, (int)((height + 0.01f) / lineHeight)) : int.MaxValue;
        var lines = new List<string>();
        var line = new StringBuilder();
        bool cut = false;
        foreach (var paragraph in text.Split('\n'))
        {
            line.Clear();
            foreach (var raw in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string word = FitWord(raw, width, fontSize, bold, measure);
                if (line.Length > 0 && measure.Width(line + " " + word, fontSize, bold) > width)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                if (line.Length > 0)
                {
                    line.Append(' ');
                }
                line.Append(word);
            }
            lines.Add(line.ToString());
            if (lines.Count > maxLines)
            {
                cut = true;
                break;
            }
        }
        if (lines.Count > maxLines)
        {
            cut = true;
            lines.RemoveRange(maxLines, lines.Count - maxLines);
        }
        if (cut)
        {
            lines[^1] = WithEllipsis(lines[^1], width, fontSize, bold, measure);
        }
        return string.Join('\n', lines);
    }

    static string FitWord(string word, float width, float fontSize, bool bold, ITextMeasure measure)
    {
        if (measure.Width(word, fontSize, bold) <= width)
        {
            return word;
        }
        int n = word.Length;
        while (n > 1 && measure.Width(string.Concat(word.AsSpan(0, n), Ellipsis), fontSize, bold) > width)
        {
            n--;
        }
        return string.Concat(word.AsSpan(0, n), Ellipsis);
    }

    static string WithEllipsis(string line, float width, float fontSize, bool bold, ITextMeasure measure)
    {
        string s = line.Length == 0 ? Ellipsis : line + " " + Ellipsis;
        while (line.Length > 0 && measure.Width(s, fontSize, bold) > width)
        {
            line = line[..^1].TrimEnd();
            s = line.Length == 0 ? Ellipsis : line + " " + Ellipsis;
        }
        return s;
    }

    sealed class EstimateMeasure : ITextMeasure
    {
        public float Width(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.58f : 0.54f);

        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }
}
