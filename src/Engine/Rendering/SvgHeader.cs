using System.Globalization;
using System.Numerics;
using System.Xml;

namespace Engine.Rendering;

/// <summary>
/// Reads what the engine needs from an SVG without rasterising it: the size of the root
/// element (width/height, else the viewBox) and the optional data-pivot attribute.
/// </summary>
public static class SvgHeader
{
    public readonly record struct Info(float Width, float Height, Vector2 Pivot);

    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = true,
    };

    public static Info Read(Stream stream)
    {
        using var reader = XmlReader.Create(stream, Settings);
        return Read(reader);
    }

    public static Info ReadText(string svg)
    {
        using var reader = XmlReader.Create(new StringReader(svg), Settings);
        return Read(reader);
    }

    private static Info Read(XmlReader reader)
    {
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element) continue;
            if (reader.LocalName != "svg")
                throw new FormatException($"root element is <{reader.LocalName}>, not <svg>");
            return FromRoot(reader.GetAttribute("width"), reader.GetAttribute("height"),
                reader.GetAttribute("viewBox"), reader.GetAttribute("data-pivot"));
        }
        throw new FormatException("no <svg> element");
    }

    private static Info FromRoot(string? widthAttr, string? heightAttr, string? viewBoxAttr, string? pivotAttr)
    {
        float vbX = 0, vbY = 0, vbW = 0, vbH = 0;
        bool hasViewBox = false;
        if (!string.IsNullOrWhiteSpace(viewBoxAttr))
        {
            var parts = viewBoxAttr.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 4 || !TryNumber(parts[0], out vbX) || !TryNumber(parts[1], out vbY)
                || !TryNumber(parts[2], out vbW) || !TryNumber(parts[3], out vbH) || vbW <= 0 || vbH <= 0)
                throw new FormatException($"bad viewBox \"{viewBoxAttr}\"");
            hasViewBox = true;
        }

        float width = Length(widthAttr, "width");
        float height = Length(heightAttr, "height");
        if (hasViewBox)
        {
            // One given side: the other follows the viewBox's aspect; none: the viewBox's size.
            if (width < 0 && height < 0) { width = vbW; height = vbH; }
            else if (width < 0) width = height * vbW / vbH;
            else if (height < 0) height = width * vbH / vbW;
        }
        if (width <= 0 || height <= 0)
            throw new FormatException("the <svg> element gives no usable width/height or viewBox");

        var pivot = new Vector2(0.5f, 0.5f);
        if (!string.IsNullOrWhiteSpace(pivotAttr))
        {
            var parts = pivotAttr.Split([' ', ',', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2 || !TryNumber(parts[0], out var px) || !TryNumber(parts[1], out var py))
                throw new FormatException($"bad data-pivot \"{pivotAttr}\"");
            // The pivot is written in the drawing's own units from its top-left corner.
            float originX = hasViewBox ? vbX : 0, originY = hasViewBox ? vbY : 0;
            float spanX = hasViewBox ? vbW : width, spanY = hasViewBox ? vbH : height;
            pivot = new Vector2((px - originX) / spanX, 1f - (py - originY) / spanY);
        }
        return new Info(width, height, pivot);
    }

    // A length attribute: plain numbers and px are scene units; a missing or percentage
    // value gives -1, to be filled from the viewBox.
    private static float Length(string? attr, string what)
    {
        if (string.IsNullOrWhiteSpace(attr)) return -1;
        var s = attr.Trim();
        if (s.EndsWith('%')) return -1;
        if (s.EndsWith("px", StringComparison.Ordinal)) s = s[..^2];
        if (!TryNumber(s, out var v) || v <= 0) throw new FormatException($"bad {what} \"{attr}\"");
        return v;
    }

    // "1e39" and "Infinity" parse too; a picture of endless size is no picture.
    private static bool TryNumber(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
