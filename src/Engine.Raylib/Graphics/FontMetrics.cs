using System.Buffers.Binary;

namespace Engine.RaylibBackend.Graphics;

/// <summary>
/// The vertical metrics of a TrueType font, read from its 'head' and 'hhea' tables. Font sizes in
/// the game are em sizes, while raylib sizes a font by ascent minus descent; these numbers convert.
/// </summary>
public readonly record struct FontMetrics(int UnitsPerEm, int Ascender, int Descender, int LineGap)
{
    /// <summary>Ascent minus descent per em (raylib's pixel size for one em).</summary>
    public float HeightPerEm => UnitsPerEm > 0 ? (float)(Ascender - Descender) / UnitsPerEm : 1f;

    /// <summary>Baseline-to-baseline distance per em.</summary>
    public float LineHeightPerEm => UnitsPerEm > 0 ? (float)(Ascender - Descender + LineGap) / UnitsPerEm : 1.2f;

    public static readonly FontMetrics Default = new(1000, 800, -200, 0);

    /// <summary>Reads the metrics, or returns <see cref="Default"/> when the data is not a readable TrueType font.</summary>
    public static FontMetrics Read(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return Default;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        int head = -1, hhea = -1;
        for (var i = 0; i < tables; i++)
        {
            var rec = 12 + i * 16;
            if (rec + 16 > font.Length) return Default;
            var tag = font.Slice(rec, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(rec + 8)..]);
            if (tag.SequenceEqual("head"u8)) head = offset;
            else if (tag.SequenceEqual("hhea"u8)) hhea = offset;
        }
        if (head < 0 || hhea < 0 || head + 20 > font.Length || hhea + 10 > font.Length) return Default;
        int upm = BinaryPrimitives.ReadUInt16BigEndian(font[(head + 18)..]);
        int asc = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 4)..]);
        int desc = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 6)..]);
        int gap = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 8)..]);
        if (upm <= 0 || asc - desc <= 0) return Default;
        return new FontMetrics(upm, asc, desc, gap);
    }

    public static FontMetrics ReadFile(string file)
    {
        try { return Read(File.ReadAllBytes(file)); }
        catch (IOException) { return Default; }
        catch (UnauthorizedAccessException) { return Default; }
    }
}
