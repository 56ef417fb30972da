/*
 * Judges font bytes before they reach the native glyph rasteriser, answering with a short phrase
 * that names the first problem found, or null when there is none. IsUsable and UsableOr work on
 * paths: ProblemOfFile reads the file, and its verdict is remembered per path. Problem works on
 * bytes alone and keeps nothing, so FontCache can also run it on the exact bytes it is about to
 * rasterise. It goes from the table directory to the fixed-size tables, then to CmapProblem and,
 * for TrueType outlines, GlyphProblem. That order matters: later steps read without testing bounds
 * again where an earlier step has proved them.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;

namespace Engine.RaylibBackend.Graphics;

/// <summary>
/// Checks a TrueType or OpenType file in managed code before a native rasteriser sees it. The
/// glyph rasteriser behind raylib trusts every offset in the file, so a cut or damaged font
/// corrupts memory instead of failing; here every table it reads must lie inside the file and
/// every glyph, character map and metric it follows must stay inside its table.
/// </summary>
public static class FontFileCheck
{
    /// <summary>Larger files are not fonts we ship; 32 MB covers big CJK faces.</summary>
    public const int MaxFileBytes = 32 * 1024 * 1024;

    /// <summary>
    /// A glyph of height 8 passes and 9 fails; the same limit bounds the recursion in Height.
    /// </summary>
    const int MaxComponentDepth = 8;

    /// <summary>
    /// A null value means the file passed, so it is the presence of the key that marks a path as
    /// checked. Verdicts are not dropped, so a file replaced on disk later keeps its first one.
    /// </summary>
    static readonly ConcurrentDictionary<string, string?> Checked = new(StringComparer.Ordinal);

    /// <summary>Whether the file may be handed to a rasteriser; checked once per file, a bad one logged once.</summary>
    public static bool IsUsable(string file) => Checked.GetOrAdd(file, f =>
    {
        // The phrase is put in brackets in the log line, which is why the problem texts are
        // lower-case fragments without a full stop.
        var problem = ProblemOfFile(f);
        if (problem is not null) Debug.LogWarning($"Font {f} cannot be used ({problem}); its text is drawn in the default face.");
        return problem;
    }) is null;

    /// <summary><paramref name="file"/> when it can be used, else <paramref name="fallback"/> when that can, else null.</summary>
    public static string? UsableOr(string? file, string? fallback)
    {
        if (file is not null && IsUsable(file)) return file;
        // The reference test merely spares a second look at the same string; equal text in another
        // object is answered from the cache.
        if (fallback is not null && !ReferenceEquals(file, fallback) && IsUsable(fallback)) return fallback;
        return null;
    }

    static string? ProblemOfFile(string file)
    {
        try
        {
            if (FileKinds.Of(file) != FileKind.Regular) return "not found, or not a regular file";
            // The length is tested before reading, so an oversized file is never loaded into
            // memory.
            var length = new FileInfo(file).Length;
            if (length > MaxFileBytes) return $"{length} bytes, more than a font can be";
            return Problem(File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed read becomes the verdict itself, and IsUsable remembers it like any other
            // problem.
            return e.Message;
        }
    }

    /// <summary>What is wrong with the font data, or null when a rasteriser may read it.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return "too short for a font";
        uint version = U32(font, 0);
        bool cff = version == 0x4F54544F; // "OTTO"
        if (version != 0x00010000 && version != 0x74727565 && !cff) return "not a TrueType or OpenType font";
        // The header takes 12 bytes and each table record 16. The count has 16 bits, so the sum
        // below stays far inside an int.
        int count = U16(font, 4);
        if (count == 0 || 12 + 16 * count > font.Length) return "its table directory is cut off";

        Table cmap = default, head = default, hhea = default, hmtx = default, maxp = default, loca = default, glyf = default, cffTable = default;
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + 16 * i;
            // A record holds tag, checksum, offset and length, four bytes each; the checksum is
            // not compared. Tables not used below must lie inside the file too.
            var table = new Table(U32(font, rec + 8), U32(font, rec + 12));
            if (table.End > (ulong)font.Length) return $"table '{Tag(font, rec)}' lies beyond the end of the file";
            switch (Tag(font, rec))
            {
                case "cmap": cmap = table; break;
                case "head": head = table; break;
                case "hhea": hhea = table; break;
                case "hmtx": hmtx = table; break;
                case "maxp": maxp = table; break;
                case "loca": loca = table; break;
                case "glyf": glyf = table; break;
                case "CFF ": cffTable = table; break;
            }
        }
        // A table that is listed with length zero counts as missing, just like one that was not
        // listed.
        foreach (var (t, name) in new[] { (cmap, "cmap"), (head, "head"), (hhea, "hhea"), (hmtx, "hmtx"), (maxp, "maxp") })
            if (!t.Present) return $"it has no '{name}' table";
        if (cff ? !cffTable.Present : !loca.Present || !glyf.Present) return cff ? "it has no 'CFF ' table" : "it has no glyph outlines";

        // Each length test comes before the reads at fixed positions it covers: 54 bytes of 'head'
        // reach past the glyph index format at 50.
        if (head.Length < 54 || U32(font, head.At(12)) != 0x5F0F3CF5) return "its 'head' table is damaged";
        if (U16(font, head.At(18)) == 0) return "its units per em are zero";
        int locFormat = U16(font, head.At(50));
        if (maxp.Length < 6) return "its 'maxp' table is cut off";
        int glyphs = U16(font, maxp.At(4));
        if (glyphs == 0) return "it has no glyphs";
        if (hhea.Length < 36) return "its 'hhea' table is cut off";
        int longMetrics = U16(font, hhea.At(34));
        if (longMetrics == 0) return "it has no horizontal metrics";
        // A long metric takes 4 bytes, and each glyph after those takes 2. With 100 glyphs and 98
        // long metrics that is 392 + 4 = 396 bytes. Max covers a font that states more metrics
        // than glyphs.
        if ((ulong)hmtx.Length < 4UL * (uint)longMetrics + 2UL * (uint)Math.Max(0, glyphs - longMetrics)) return "its 'hmtx' table is cut off";

        if (CmapProblem(font, cmap) is { } c) return c;
        if (!cff)
        {
            // The format was read for both kinds of font, but only the glyph index of TrueType
            // outlines depends on it.
            if (locFormat > 1) return "its glyph index format is unknown";
            if (GlyphProblem(font, loca, glyf, locFormat, glyphs) is { } g) return g;
        }
        return null;
    }

    readonly record struct Table(uint Offset, uint Length)
    {
        public bool Present => Length > 0;
        /// <summary>
        /// Summed in 64 bits, because a large offset plus a length could wrap round in 32 and
        /// appear to lie inside the file.
        /// </summary>
        public ulong End => (ulong)Offset + Length;
        /// <summary>
        /// The cast holds only once End is known to be within the file, as a span's length fits an
        /// int. The position itself is not tested here.
        /// </summary>
        public int At(int offset) => (int)Offset + offset;
    }

    static string? CmapProblem(ReadOnlySpan<byte> font, Table cmap)
    {
        if (cmap.Length < 4) return "its 'cmap' table is cut off";
        int records = U16(font, cmap.At(2));
        if (4UL + 8UL * (uint)records > cmap.Length) return "its 'cmap' records are cut off";
        bool unicode = false;
        for (int i = 0; i < records; i++)
        {
            int rec = cmap.At(4 + 8 * i);
            int platform = U16(font, rec), encoding = U16(font, rec + 2);
            // The maps a rasteriser follows: Unicode, and Windows' Unicode BMP and full repertoire.
            if (platform != 0 && !(platform == 3 && encoding is 1 or 10)) continue;
            // One such map is enough for the font, but each one found must pass, since the first
            // problem ends the loop.
            unicode = true;
            uint offset = U32(font, rec + 4);
            // The offset counts from the start of 'cmap'. Eight bytes from there cover the format
            // number and the segment count read next.
            if (offset + 8UL > cmap.Length) return "a character map lies outside its table";
            if (MapProblem(font, cmap, (int)(cmap.Offset + offset)) is { } m) return m;
        }
        return unicode ? null : "it has no Unicode character map";
    }

    static string? MapProblem(ReadOnlySpan<byte> font, Table cmap, int map)
    {
        // Bytes from the start of the map to the end of 'cmap'; the caller has ensured at least 8.
        ulong room = cmap.End - (ulong)map;
        switch (U16(font, map))
        {
            case 0:
                // A 6-byte header and one byte for each of 256 characters.
                return room < 262 ? "a character map is cut off" : null;
            case 4:
            {
                if (room < 16) return "a character map is cut off";
                int segX2 = U16(font, map + 6);
                int segments = segX2 / 2;
                if (segments == 0 || (segX2 & 1) != 0) return "a character map has no segments";
                // The binary search is steered by these three numbers; they must be the ones the segments give.
                int power = 1, log = 0;
                // Finds the largest power of two not above the segment count. Five segments give
                // power 4 and log 2, so the stored numbers must be 8, 2 and 10 - 8 = 2.
                while (power * 2 <= segments) { power *= 2; log++; }
                if (U16(font, map + 8) != 2 * power || U16(font, map + 10) != log || U16(font, map + 12) != segX2 - 2 * power)
                    return "a character map's search numbers do not match its segments";
                if (room < 16UL + 8UL * (uint)segments) return "a character map is cut off";
                // Four arrays of segX2 bytes follow the 14-byte header: ends, two blank bytes,
                // starts, deltas, range offsets. With five segments they begin at 14, 26, 36 and
                // 46.
                int ends = map + 14, starts = ends + segX2 + 2, rangeOffsets = starts + 2 * segX2;
                for (int s = 0; s < segments; s++)
                {
                    int end = U16(font, ends + 2 * s), start = U16(font, starts + 2 * s);
                    int rangeOffset = U16(font, rangeOffsets + 2 * s);
                    // With a range offset of zero the glyph comes from the delta alone, so no
                    // further array is read; a start above the end covers no character.
                    if (rangeOffset == 0 || start > end) continue;
                    // A range offset counts from its own position. At position 1000 with value 20,
                    // characters 65 to 90 read up to 1000 + 20 + 50 + 2 = 1072.
                    ulong last = (ulong)(rangeOffsets + 2 * s) + (uint)rangeOffset + 2UL * (uint)(end - start) + 2;
                    if (last > (ulong)font.Length) return "a character map points beyond the end of the file";
                }
                return null;
            }
            case 6:
                // The count is read only when the first test has shown that the 10-byte header
                // fits.
                return room < 10 || room < 10UL + 2UL * U16(font, map + 8) ? "a character map is cut off" : null;
            case 12:
            case 13:
                // The group count has 32 bits, so the product is taken in 64 to keep it from
                // wrapping.
                return room < 16 || room < 16UL + 12UL * U32(font, map + 12) ? "a character map is cut off" : null;
            default:
                return null; // formats a rasteriser does not follow
        }
    }

    static string? GlyphProblem(ReadOnlySpan<byte> font, Table loca, Table glyf, int locFormat, int glyphs)
    {
        ulong entry = locFormat == 0 ? 2UL : 4UL;
        // One entry more than there are glyphs, as a glyph ends where the next one starts.
        if (loca.Length < entry * (uint)(glyphs + 1)) return "its glyph index is cut off";
        var composite = new List<int>();
        uint previous = LocaEntry(font, loca, locFormat, 0);
        for (int g = 0; g < glyphs; g++)
        {
            uint start = previous, end = LocaEntry(font, loca, locFormat, g + 1);
            previous = end;
            // Rising offsets with each end inside 'glyf' make the slice below valid.
            if (end < start || end > glyf.Length) return $"glyph {g} lies outside the glyph table";
            // A glyph without data, such as a space, is allowed.
            if (end == start) continue;
            var glyph = font.Slice((int)(glyf.Offset + start), (int)(end - start));
            if (glyph.Length < 10) return $"glyph {g} is cut off";
            // A negative contour count marks a glyph built from other glyphs.
            short contours = (short)U16(glyph, 0);
            var problem = contours >= 0 ? OutlineProblem(glyph, contours) : ComponentsProblem(glyph, glyphs);
            if (problem is not null) return $"glyph {g} {problem}";
            // Heights wait until the loop is done, because a part may be a later glyph whose data
            // has not been checked yet.
            if (contours < 0) composite.Add(g);
        }
        // A glyph built from glyphs that lead back to itself would send the rasteriser round for ever,
        // and a deep chain of them runs it out of stack.
        var heights = new int[glyphs];
        foreach (var g in composite)
            if (Height(font, loca, glyf, locFormat, g, heights) > MaxComponentDepth) return $"glyph {g} is built from itself or too deeply";
        return null;
    }

    static string? OutlineProblem(ReadOnlySpan<byte> glyph, int contours)
    {
        int at = 10;
        // Covers the contour end points and the two-byte instruction length after them.
        if (at + 2 * contours + 2 > glyph.Length) return "is cut off";
        int points = 0, last = -1;
        for (int i = 0; i < contours; i++)
        {
            int endPoint = U16(glyph, at + 2 * i);
            // Equal end points pass; only a step backwards is refused.
            if (endPoint < last) return "has contours out of order";
            last = endPoint;
        }
        points = contours == 0 ? 0 : last + 1;
        at += 2 * contours;
        // This may jump past the end of the glyph; the tests in the loop, or the final one when
        // there are no points, catch that.
        at += 2 + U16(glyph, at);   // the instructions
        long xBytes = 0, yBytes = 0;
        for (int p = 0; p < points;)
        {
            if (at >= glyph.Length) return "is cut off";
            int flag = glyph[at++];
            int times = 1;
            if ((flag & 8) != 0)
            {
                if (at >= glyph.Length) return "is cut off";
                // Bit 8 says the next byte counts further points with the same flag: a 3 there
                // makes four points.
                times += glyph[at++];
            }
            // A repeat running past the last point counts only for the points that remain.
            times = Math.Min(times, points - p);
            // A coordinate takes one byte if its short bit is set, none if it repeats the previous
            // value, else two. Only sizes are added up; the values are not read.
            xBytes += times * ((flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2);
            yBytes += times * ((flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2);
            p += times;
        }
        return at + xBytes + yBytes > glyph.Length ? "is cut off" : null;
    }

    static string? ComponentsProblem(ReadOnlySpan<byte> glyph, int glyphs)
    {
        int at = 10;
        while (true)
        {
            if (at + 4 > glyph.Length) return "is cut off";
            int flags = U16(glyph, at);
            if (U16(glyph, at + 2) >= glyphs) return "is built from a glyph the font lacks";
            // Parts placed by matching points are not drawn by the rasteriser, which stops on them.
            if ((flags & 2) == 0) return "places its parts by matching points";
            // Each part moves on by at least 6 bytes, so the loop ends even if the flag for a
            // further part is set each time.
            at += 4 + ComponentArgs(flags);
            if (at > glyph.Length) return "is cut off";
            if ((flags & 0x20) == 0) return null;
        }
    }

    /// <summary>
    /// Two offsets of one or two bytes each, then a scale of 2, 4 or 8 bytes if there is one. Flags
    /// 0x0B give 4 + 2 = 6.
    /// </summary>
    static int ComponentArgs(int flags) =>
        ((flags & 1) != 0 ? 4 : 2) + ((flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0);

    /// <summary>How many levels of glyphs a glyph is built from (1 for an outline); past the limit once it loops or goes too deep.</summary>
    static int Height(ReadOnlySpan<byte> font, Table loca, Table glyf, int locFormat, int g, int[] heights, int depth = 0)
    {
        // An entry is 0 when unknown, -1 while its parts are being followed, and the height once
        // settled. Meeting a -1 therefore means the glyph leads back to itself.
        if (heights[g] > 0) return heights[g];
        if (heights[g] < 0 || depth > MaxComponentDepth) return MaxComponentDepth + 1; // a loop, or deep enough to give up
        uint start = LocaEntry(font, loca, locFormat, g), end = LocaEntry(font, loca, locFormat, g + 1);
        var glyph = font.Slice((int)(glyf.Offset + start), (int)(end - start));
        if (glyph.Length == 0 || (short)U16(glyph, 0) >= 0) return heights[g] = 1;
        heights[g] = -1;
        int height = 1;
        // The part records are read without length tests, since ComponentsProblem has already
        // walked them to their end.
        for (int at = 10; ; )
        {
            int flags = U16(glyph, at);
            // An accented letter made of two outlines has height 1 + 1 = 2; the tallest part
            // decides.
            height = Math.Max(height, 1 + Height(font, loca, glyf, locFormat, U16(glyph, at + 2), heights, depth + 1));
            if (height > MaxComponentDepth) break;
            at += 4 + ComponentArgs(flags);
            if ((flags & 0x20) == 0) break;
        }
        if (height > MaxComponentDepth) { heights[g] = 0; return height; } // not kept: another way in may be shallower
        return heights[g] = height;
    }

    /// <summary>
    /// The short format stores half the offset, so an entry of 100 means byte 200.
    /// </summary>
    static uint LocaEntry(ReadOnlySpan<byte> font, Table loca, int locFormat, int g) =>
        locFormat == 0 ? 2u * U16(font, loca.At(2 * g)) : U32(font, loca.At(4 * g));

    /// <summary>
    /// Font numbers are big-endian. A position outside the span throws an exception that
    /// ProblemOfFile does not catch, so lengths must be tested before calling this.
    /// </summary>
    static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);
    static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
    /// <summary>
    /// Tags have four characters padded with spaces, hence "CFF " in the comparisons.
    /// </summary>
    static string Tag(ReadOnlySpan<byte> b, int rec) => System.Text.Encoding.ASCII.GetString(b.Slice(rec, 4));
}
