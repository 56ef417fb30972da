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
/// </summary>
public sealed class TextLayout
{
    public readonly List<TextLine> Lines = new();

    public void Break(string text, GlyphAdvances advances, float fontSize, float maxWidth)
    {
        Lines.Clear();
        var space = advances.Em(' ') * fontSize;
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
            else if (wrap && width + adv > maxWidth + 0.5f && at > start)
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
