using Engine.Rendering;
using SkiaSharp;

namespace Engine.RaylibBackend.Graphics;

/// <summary>
/// The advance widths of a font's characters in ems, unhinted, so text measures the same at every
/// pixel size and in both renderers. Read once per font file.
/// </summary>
public sealed class GlyphAdvances
{
    static readonly Dictionary<string, GlyphAdvances> ByFile = new(StringComparer.Ordinal);

    readonly Dictionary<int, float> _em;
    readonly float _fallback;

    public GlyphAdvances(Dictionary<int, float> advancesPerEm, float fallbackPerEm)
    {
        _em = advancesPerEm;
        _fallback = fallbackPerEm;
    }

    /// <summary>A character the font lacks is drawn (and measured) as its '?'.</summary>
    public float Em(int codepoint) => _em.TryGetValue(codepoint, out var a) ? a : _fallback;

    public bool Has(int codepoint) => _em.ContainsKey(codepoint);

    public static GlyphAdvances ForFile(string file, IReadOnlyList<int> codepoints)
    {
        if (ByFile.TryGetValue(file, out var known)) return known;
        var em = new Dictionary<int, float>();
        using (var face = FontFileCheck.IsUsable(file) ? SKTypeface.FromFile(file) : null)
        {
            if (face != null)
            {
                const float Size = 1000f;
                using var font = new SKFont(face, Size) { LinearMetrics = true, Hinting = SKFontHinting.None, Subpixel = true };
                foreach (var cp in codepoints)
                    if (font.GetGlyph(cp) != 0) em[cp] = font.MeasureText(char.ConvertFromUtf32(cp)) / Size;
            }
        }
        var result = new GlyphAdvances(em, em.GetValueOrDefault('?', 0.5f));
        ByFile[file] = result;
        return result;
    }
}

/// <summary>One line of laid-out text: the characters [Start, End) and their width.</summary>
public readonly record struct TextLine(int Start, int End, float Width);

/// <summary>
/// Breaks text into lines: at newlines, and at spaces so each line fits the box width (a word
/// longer than the box is split). Trailing spaces do not count for alignment. Reuses its list.
/// <see cref="Fit"/> also shrinks text that does not fit its box; both renderers and the
/// overflow check lay text out through it, so they agree to the pixel.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// The sizes tried, as fractions of the authored size, when text does not fit: few steps, so
    /// the glyph atlases stay few; the last one is the floor.
    /// </summary>
    public static readonly float[] ShrinkSteps = { 1f, 0.9f, 0.8f, 0.7f, 0.6f };

    public readonly List<TextLine> Lines = new();

    /// <summary>True after a <see cref="Break"/> that had to cut a word too long for the box.</summary>
    public bool SplitWord { get; private set; }

    /// <summary>True when the last <see cref="Fit"/> found a size at which the text fits.</summary>
    public bool Fits { get; private set; }

    /// <summary>
    /// Lays the text out in a box of <paramref name="boxWidth"/> x <paramref name="boxHeight"/>
    /// (0 leaves that side unbounded) and returns the font size used: the authored one, or the
    /// first step of <see cref="ShrinkSteps"/> at which no word is cut and the lines stand within
    /// the height. At the floor the text is laid out anyway and <see cref="Fits"/> is false.
    /// <paramref name="linePerEm"/> is the distance between baselines and <paramref name="inkPerEm"/>
    /// the font's ascent plus descent, both per em.
    /// </summary>
    public float Fit(string text, GlyphAdvances advances, float fontSize, float linePerEm, float inkPerEm, float boxWidth, float boxHeight)
    {
        var size = fontSize;
        for (var i = 0; i < ShrinkSteps.Length; i++)
        {
            size = fontSize * ShrinkSteps[i];
            Break(text, advances, size, boxWidth);
            Fits = !SplitWord && (boxHeight <= 0 || BlockHeight(size, linePerEm, inkPerEm) <= boxHeight + Slack(size));
            if (Fits) break;
        }
        return size;
    }

    // Rounding room, in proportion to the text, so a layout is the same at every window size.
    static float Slack(float fontSize) => fontSize * 0.01f;

    /// <summary>How tall the laid-out lines stand at <paramref name="fontSize"/>: from the first line's ascent to the last one's descent.</summary>
    public float BlockHeight(float fontSize, float linePerEm, float inkPerEm) =>
        Lines.Count == 0 ? 0 : ((Lines.Count - 1) * linePerEm + inkPerEm) * fontSize;

    public void Break(string text, GlyphAdvances advances, float fontSize, float maxWidth)
    {
        Lines.Clear();
        SplitWord = false;
        var space = advances.Em(' ') * fontSize;
        var slack = Slack(fontSize);
        int start = 0, lastSpace = -1;
        float width = 0, widthAtSpace = 0;
        var wrap = maxWidth > 0;
        for (var i = 0; i < text.Length; i++)
        {
            var at = i;
            var cp = CodepointAt(text, ref i);
            if (cp == '\n')
            {
                var end = at > start && text[at - 1] == '\r' ? at - 1 : at;
                Add(text, start, end, width, space);
                start = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }
            var adv = cp == '\r' ? 0 : advances.Em(cp) * fontSize;
            if (cp == ' ')
            {
                lastSpace = at;
                widthAtSpace = width;
            }
            else if (wrap && width + adv > maxWidth + slack && at > start)
            {
                if (lastSpace >= start)
                {
                    Add(text, start, lastSpace, widthAtSpace, space);
                    start = lastSpace + 1;
                    width -= widthAtSpace + space;
                }
                else
                {
                    Add(text, start, at, width, space);
                    start = at;
                    width = 0;
                    SplitWord = true;
                }
                lastSpace = -1;
            }
            width += adv;
        }
        Add(text, start, text.Length, width, space);
    }

    void Add(string text, int start, int end, float width, float space)
    {
        while (end > start && text[end - 1] == ' ')
        {
            end--;
            width -= space;
        }
        Lines.Add(new TextLine(start, end, MathF.Max(0, width)));
    }

    public static int CodepointAt(string s, ref int i)
    {
        var ch = s[i];
        if (char.IsHighSurrogate(ch) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            return char.ConvertToUtf32(ch, s[++i]);
        return ch;
    }

    /// <summary>Where a line of <paramref name="lineWidth"/> starts in a box of <paramref name="boxWidth"/>.</summary>
    public static float LineX(TextAlign align, float boxWidth, float lineWidth) => ((int)align % 3) switch
    {
        1 => (boxWidth - lineWidth) * 0.5f,
        2 => boxWidth - lineWidth,
        _ => 0f,
    };

    /// <summary>Where the first line's top sits in a box of <paramref name="boxHeight"/>.</summary>
    public static float BlockY(TextAlign align, float boxHeight, float blockHeight) => ((int)align / 3) switch
    {
        1 => (boxHeight - blockHeight) * 0.5f,
        2 => boxHeight - blockHeight,
        _ => 0f,
    };
}
