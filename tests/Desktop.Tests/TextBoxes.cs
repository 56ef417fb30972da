using System.Text.RegularExpressions;
using Engine.RaylibBackend.Graphics;
using Engine.Testing;
using Engine.UI;
using Language;
using Levels.Panels;

namespace Desktop.Tests;

/// <summary>One box a string id is shown in, in the text's own units (its font size is the authored one).</summary>
public sealed record TextBox(string Id, FontType Font, int FontSize, float Width, float Height, float LineSpacing, string Where);

/// <summary>
/// Every box a string id is shown in, found by building the game: the localized texts of every
/// registered scene and template, each page of every help panel, and every result text of the
/// tables in every result card. New texts, pages and outcomes are found the same way.
/// </summary>
public static class TextBoxes
{
    static List<TextBox>? _all;

    public static IReadOnlyList<TextBox> All => _all ??= Collect();

    static List<TextBox> Collect()
    {
        var boxes = new List<TextBox>();
        string[]? resultIds = null;
        ContentWalk.Visit((root, source) =>
        {
            resultIds ??= LanguageContent.Containers()[0].GetTexts().Keys
                .Where(id => id.StartsWith(ResultText.Prefix, StringComparison.Ordinal)).ToArray();
            Walk(root, source, resultIds, boxes);
        });
        return boxes.Distinct().ToList();
    }

    static void Walk(GameObject root, string source, string[] resultIds, List<TextBox> boxes)
    {
        foreach (var c in root.GetComponentsInChildren<LanguageComponent>(true))
            if (c._type == LanguageComponent.Type.Text && c._id.Length > 0 && c.GetComponent<Text>() is { } text)
                boxes.Add(Box(c._id, c.f_type, text, source));
        foreach (var help in root.GetComponentsInChildren<HelpController>(true))
            if (help.Text)
                foreach (var page in help.datas)
                    if (page is not null && page.text.Length > 0) boxes.Add(Box(page.text, help.f_type, help.Text!, source));
        foreach (var card in root.GetComponentsInChildren<ResultCard>(true))
            foreach (var id in resultIds)
            {
                var part = id.EndsWith(ResultText.TitleSuffix, StringComparison.Ordinal) ? card.title : card.text;
                if (part && part!.GetComponent<Text>() is { } text) boxes.Add(Box(id, part.f_type, text, source));
            }
    }

    static TextBox Box(string id, FontType font, Text text, string source)
    {
        var r = text.rectTransform.rect;
        var scale = text.transform.lossyScale;
        // As the renderer sees it: the font and the height scale with y, the width with x.
        var width = MathF.Abs(scale.Y) > 0 ? r.width * MathF.Abs(scale.X) / MathF.Abs(scale.Y) : r.width;
        return new TextBox(id, font, text.fontSize, width, r.height, text.lineSpacing, source + ":" + PathOf(text.transform));
    }

    static string PathOf(Transform t) => t.parent is { } p ? PathOf(p) + "/" + t.name : t.name;

    static readonly Regex Placeholder = new(@"\{\d+\}", RegexOptions.CultureInvariant);

    /// <summary>
    /// Lays every text of <paramref name="texts"/> out in every box its id is shown in, with the
    /// language's fonts, as the renderers do, and describes each that does not fit even at the
    /// smallest size. A placeholder counts as a two-digit number.
    /// </summary>
    public static List<string> Overflows(IReadOnlyDictionary<string, string> texts, LanguageContainer language, IEnumerable<TextBox> boxes,
        Action<TextBox, float>? shrunk = null)
    {
        var found = new List<string>();
        var layout = new TextLayout();
        foreach (var box in boxes)
        {
            if (!texts.TryGetValue(box.Id, out var text)) continue;
            text = Placeholder.Replace(text, "88");
            var file = FontFile(language, box.Font);
            var metrics = FontMetrics.ReadFile(file);
            var advances = GlyphAdvances.ForFile(file, FontCache.Codepoints);
            var size = layout.Fit(text, advances, box.FontSize, metrics.LineHeightPerEm * (box.LineSpacing > 0 ? box.LineSpacing : 1f),
                metrics.HeightPerEm, box.Width, box.Height);
            if (!layout.Fits)
            {
                var cut = layout.SplitWord ? "a word is cut" : $"{layout.Lines.Count} lines stand taller than the box";
                found.Add($"{language.Name}: '{box.Id}' does not fit {box.Where} ({box.Width:F0} x {box.Height:F0} at {box.FontSize}): {cut} even at {size:F1}");
            }
            else if (size < box.FontSize) shrunk?.Invoke(box, size);
        }
        return found;
    }

    /// <summary>The ids of <paramref name="texts"/> that no box shows.</summary>
    public static List<string> Unshown(IReadOnlyDictionary<string, string> texts, IEnumerable<TextBox> boxes)
    {
        var shown = boxes.Select(b => b.Id).ToHashSet(StringComparer.Ordinal);
        return texts.Keys.Where(id => !shown.Contains(id)).OrderBy(id => id, StringComparer.Ordinal).ToList();
    }

    static string FontFile(LanguageContainer language, FontType type)
    {
        var font = language.m_Fonts.FirstOrDefault(f => f.m_type == type) ?? language.m_Fonts[0];
        return font.m_font?.filePath ?? throw new InvalidOperationException($"{language.Name} has no file for {type}");
    }
}
