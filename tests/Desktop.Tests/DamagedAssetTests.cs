/*
 * Feeds damaged fonts and pictures through the file checks, the loaders and the Skia renderer, and
 * verifies the refusal, the fallback drawing and the single log line. Damaged alters the bytes of
 * a real font and LoadArt writes a broken picture into a temporary folder; RenderText and ListWith
 * build the draw lists that turn them into pixels. AssetFolder.Root and Content.Strict are static,
 * so a test changes them briefly and puts them back. Shipped files are found through that same
 * root and must be looked up while it is the real one.
 */
using System.Buffers.Binary;
using Engine.RaylibBackend.Graphics;
using Engine.Rendering;
using SkiaSharp;
using EColor = Engine.Color;
using EFont = Engine.Rendering.Font;

namespace Desktop.Tests;

/// <summary>
/// Fonts and art are checked in managed code before a native library reads them: a damaged one is
/// one log line, and the text falls back to the default face, the picture to the missing-art mark.
/// </summary>
public sealed class DamagedAssetTests : IDisposable
{
    const int W = 200, H = 100;
    readonly string _dir = Directory.CreateTempSubdirectory("mn-damaged-").FullName;
    /// <summary>
    /// Read when the test object is built, before a test body can point the root at the temporary
    /// folder.
    /// </summary>
    readonly string? _oldRoot = AssetFolder.Root;
    readonly List<string> _log = new();
    readonly Action<LogLevel, string> _capture;

    public DamagedAssetTests()
    {
        // The delegate is kept in a field so that Dispose removes the very one added here. The
        // lock covers messages logged from several threads at once.
        _capture = (_, m) => { lock (_log) _log.Add(m); };
        Debug.MessageLogged += _capture;
    }

    public void Dispose()
    {
        Debug.MessageLogged -= _capture;
        AssetFolder.Root = _oldRoot;
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Resolves against the current root, so it must run before the root is switched or after it is
    /// restored.
    /// </summary>
    static string Shipped(string folder, string name) => AssetFolder.PathOf(folder, name)!;
    static byte[] Arimo() => File.ReadAllBytes(Shipped("fonts", "Arimo-Regular.ttf"));

    // ---- fonts

    public static TheoryData<string> ShippedFonts()
    {
        // The cases come from the folder itself, so a font added there is tested without touching
        // this class.
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(AssetFolder.Root!, "fonts"), "*.ttf")) data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFonts))]
    public void Every_font_we_ship_passes(string font) => Assert.Null(FontFileCheck.Problem(File.ReadAllBytes(Shipped("fonts", font))));

    /// <summary>
    /// Finds a table through the font's directory: a 12-byte header with the table count at byte 4,
    /// then 16-byte records holding the tag at 0, the offset at 8 and the length at 12, all
    /// big-endian. The third record (i = 2) starts at 12 + 32 = 44.
    /// </summary>
    static (int Offset, int Length) TableOf(byte[] font, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(font, rec, 4) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 12)));
        }
        throw new InvalidOperationException("no table " + tag);
    }

    static void SetU16(byte[] b, int at, int v) => BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(at), (ushort)v);

    /// <summary>Damage done to a real font, each of which the glyph rasteriser would follow out of the file.</summary>
    static byte[] Damaged(string how)
    {
        // Read anew on each call, so the edits below cannot leak into another case.
        var f = Arimo();
        switch (how)
        {
            case "cut to half": return f[..(f.Length / 2)];
            // 40 bytes hold the 12-byte header, one whole 16-byte record and 12 bytes of the
            // second, so the directory breaks off inside a record.
            case "cut in its table directory": return f[..40];
            case "empty": return [];
            case "not a font": return System.Text.Encoding.UTF8.GetBytes("<html>not a font</html>");
            case "a table past the end":
            {
                // Only the offset of "glyf" is changed, to 100 bytes before the end of the file;
                // its stated length stays and now reaches past the end.
                int count = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
                for (int i = 0; i < count; i++)
                    if (System.Text.Encoding.ASCII.GetString(f, 12 + 16 * i, 4) == "glyf")
                        BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(12 + 16 * i + 8), (uint)f.Length - 100);
                return f;
            }
            case "a glyph past its table":
            {
                var (loca, _) = TableOf(f, "loca");
                var (head, _) = TableOf(f, "head");
                // The word at byte 50 of "head" gives the width of the "loca" entries: 1 means
                // 4-byte offsets, otherwise 2-byte entries that hold half the offset. Entry 5 is
                // both the end of glyph 4 and the start of glyph 5. In the short form 0xFFF0 is
                // read as 2 * 65520 = 131040.
                bool longOffsets = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(head + 50)) == 1;
                if (longOffsets) BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(loca + 4 * 5), 0x7FFFFFF0);
                else SetU16(f, loca + 2 * 5, 0xFFF0);
                return f;
            }
            case "a character map that lies about its segments":
            {
                var (cmap, _) = TableOf(f, "cmap");
                int records = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(cmap + 2));
                for (int i = 0; i < records; i++)
                {
                    // Subtable offsets count from the start of "cmap", not of the file. Two
                    // records may point at the same subtable, which is harmless as the same value
                    // is written again.
                    int map = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(cmap + 4 + 8 * i + 4));
                    if (BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(map)) == 4) SetU16(f, map + 12, 0xFFFE); // rangeShift
                }
                return f;
            }
            case "a glyph built from itself":
            {
                var (loca, _) = TableOf(f, "loca");
                var (glyf, _) = TableOf(f, "glyf");
                var (head, _) = TableOf(f, "head");
                var (maxp, _) = TableOf(f, "maxp");
                bool longOffsets = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(head + 50)) == 1;
                int glyphs = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(maxp + 4));
                for (int g = 0; g < glyphs; g++)
                {
                    // A glyph's bytes run from its own "loca" entry to the next one. A short entry
                    // of 100 means byte 200.
                    int start = longOffsets ? (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(loca + 4 * g)) : 2 * BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(loca + 2 * g));
                    int end = longOffsets ? (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(loca + 4 * g + 4)) : 2 * BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(loca + 2 * g + 2));
                    // Equal offsets mean an empty glyph with no header to read. A negative contour
                    // count marks a composite glyph: after its 10-byte header come 2 bytes of
                    // flags, then the index of its first part, at byte 12.
                    if (end > start && (short)BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(glyf + start)) < 0)
                    {
                        SetU16(f, glyf + start + 12, g); // its first part is itself
                        return f;
                    }
                }
                throw new InvalidOperationException("the font has no composite glyph");
            }
            default: throw new ArgumentException(how);
        }
    }

    /// <summary>
    /// These names must match the labels in Damaged; an unknown one throws there instead of passing
    /// unnoticed.
    /// </summary>
    public static TheoryData<string> FontDamage => new()
    {
        "cut to half", "cut in its table directory", "empty", "not a font", "a table past the end",
        "a glyph past its table", "a character map that lies about its segments", "a glyph built from itself",
    };

    [Theory]
    [MemberData(nameof(FontDamage))]
    public void A_damaged_font_is_refused_with_the_reason(string how)
    {
        var problem = FontFileCheck.Problem(Damaged(how));
        Assert.NotNull(problem);
        Assert.False(string.IsNullOrWhiteSpace(problem));
    }

    /// <summary>
    /// Draws one centred line of text on white with a rasteriser of its own, whose default face is
    /// Arimo. The caller disposes the bitmap.
    /// </summary>
    SKBitmap RenderText(EFont? font)
    {
        using var svg = new SvgRasterizer(_ => { });
        using var renderer = new SkiaDrawListRasterizer(svg, Shipped("fonts", "Arimo-Regular.ttf"));
        var list = new DrawList { ClearColor = EColor.white, Viewport = new Rect(0, 0, W, H) };
        list.Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Text, Text = "Ночь в музее", Font = font, FontSize = 20, Size = new System.Numerics.Vector2(W, H),
            Align = TextAlign.MiddleCenter, Transform = System.Numerics.Matrix3x2.Identity, Color = EColor.black, LineSpacing = 1,
        });
        return renderer.Render(list, W, H);
    }

    [Fact]
    public void Text_in_a_cut_font_is_drawn_in_the_default_face_and_the_font_is_logged_once()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "fonts"));
        var cut = Path.Combine(_dir, "fonts", "Cut-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.WriteAllBytes(cut, Damaged("cut to half"));
        // The root points at the temporary folder only while the name is resolved; RenderText
        // needs the shipped Arimo again.
        AssetFolder.Root = _dir;
        var font = EFont.Load(Path.GetFileName(cut))!;
        AssetFolder.Root = _oldRoot;

        // The same text in the sound default font is the reference: a true fallback matches it
        // byte for byte.
        using var fallback = RenderText(EFont.Load("Arimo-Regular.ttf"));
        using var first = RenderText(font);
        using var again = RenderText(font);
        Assert.Equal(fallback.Bytes, first.Bytes);
        Assert.Equal(fallback.Bytes, again.Bytes);
        // Two blank pictures would be equal as well, so the match proves nothing without dark
        // pixels.
        Assert.Contains(first.Pixels, p => p.Red < 100); // there is ink
        // Two renders with separate rasterisers must still leave a single line.
        Assert.Single(_log, l => l.Contains(cut) && l.Contains("default face"));
    }

    // ---- art

    [Fact]
    public void Every_picture_we_ship_passes()
    {
        // The reason is kept beside the path so that a failing assertion shows both.
        var bad = Directory.GetFiles(Path.Combine(AssetFolder.Root!, "art"), "*.svg", SearchOption.AllDirectories)
            .Select(f => (f, SvgFileCheck.ProblemOfFile(f))).Where(x => x.Item2 is not null).ToList();
        Assert.Empty(bad);
    }

    /// <summary>
    /// "cut" has no text because LoadArt halves a real picture for it. In "entities", b expands to
    /// five times ten letters, 50 in all. The width in "endless" is beyond the largest float, about
    /// 3.4e38, and "deep" nests 150 groups.
    /// </summary>
    public static TheoryData<string, string> ArtDamage => new()
    {
        { "cut", "" },
        { "not xml", "this is not a picture" },
        { "another root", "<html width='10' height='10'/>" },
        { "entities", "<!DOCTYPE svg [<!ENTITY a 'aaaaaaaaaa'><!ENTITY b '&a;&a;&a;&a;&a;'>]><svg width='10' height='10'><text>&b;</text></svg>" },
        { "endless", "<svg width='1e39' height='10'/>" },
        { "vast", "<svg width='200000' height='10'/>" },
        { "deep", "<svg width='10' height='10'>" + string.Concat(Enumerable.Repeat("<g>", 150)) + string.Concat(Enumerable.Repeat("</g>", 150)) + "</svg>" },
    };

    /// <summary>The picture as the game loads it: a sprite from the art folder, found while the test's folder stands in for it.</summary>
    Sprite LoadArt(string how, string text)
    {
        var name = "bad-" + how.Replace(' ', '-') + "-" + Guid.NewGuid().ToString("N") + ".svg";
        var file = Path.Combine(_dir, "art", name);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        if (how == "cut")
        {
            // Must come before the root is switched, or the shipped button would be sought in the
            // temporary folder.
            var real = File.ReadAllBytes(Shipped("art", "menu/buttons/btn_close.svg"));
            File.WriteAllBytes(file, real[..(real.Length / 2)]);
        }
        else File.WriteAllText(file, text);
        // Proves that the check itself refuses the file, so the mark drawn later cannot come from
        // some unrelated failure.
        Assert.NotNull(SvgFileCheck.ProblemOfFile(file));

        var strict = Content.Strict;
        Content.Strict = false;
        AssetFolder.Root = _dir;
        try { return Sprite.Load(name); }
        finally
        {
            AssetFolder.Root = _oldRoot;
            Content.Strict = strict;
        }
    }

    [Theory]
    [MemberData(nameof(ArtDamage))]
    public void A_damaged_picture_is_refused_and_drawn_as_the_missing_art_mark(string how, string text)
    {
        var sprite = LoadArt(how, text);
        // The rasteriser's messages go into the same list as the engine's, so the single line
        // asserted below counts both sources over loading and two renders.
        using var svg = new SvgRasterizer(_log.Add);
        using var renderer = new SkiaDrawListRasterizer(svg, null);
        using var picture = renderer.Render(ListWith(sprite), W, H);
        using var again = renderer.Render(ListWith(sprite), W, H);
        AssertMark(picture);
        Assert.Single(_log, l => l.Contains(sprite.path));
    }

    [Fact]
    public void A_picture_whose_file_is_missing_is_logged_once_and_drawn_as_the_mark_not_a_blank_box()
    {
        var strict = Content.Strict;
        Content.Strict = false;
        try
        {
            var path = "nowhere/" + Guid.NewGuid().ToString("N") + ".svg";
            var sprite = Sprite.Load(path);
            // A second load of the same path must not log again.
            Sprite.Load(path);
            Assert.True(sprite.isMissing);
            Assert.Single(_log, l => l.Contains(path));

            using var svg = new SvgRasterizer(_log.Add);
            using var renderer = new SkiaDrawListRasterizer(svg, null);
            using var picture = renderer.Render(ListWith(sprite), W, H);
            AssertMark(picture);
            Assert.Single(_log, l => l.Contains(path)); // drawing it says nothing more
        }
        finally { Content.Strict = strict; }
    }

    /// <summary>
    /// Scales the sprite to cover the whole box, which the pixel shares in AssertMark rely on: a 50
    /// by 50 sprite is stretched 4 times across and 2 times down.
    /// </summary>
    static DrawList ListWith(Sprite sprite)
    {
        var list = new DrawList { ClearColor = EColor.white, Viewport = new Rect(0, 0, W, H) };
        list.Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Sprite, Sprite = sprite, Color = EColor.white, FillAmount = 1,
            Transform = System.Numerics.Matrix3x2.CreateScale(W / sprite.width, H / sprite.height),
        });
        return list;
    }

    /// <summary>The mark's magenta and near-black fill the box.</summary>
    static void AssertMark(SKBitmap b)
    {
        // The limits are loose so that slightly blended pixels still count. Of 200 * 100 = 20000
        // pixels, each colour needs more than 4000; a blank white box has none of either.
        int magenta = b.Pixels.Count(p => p.Red > 200 && p.Green < 60 && p.Blue > 180);
        int dark = b.Pixels.Count(p => p.Red < 40 && p.Green < 40 && p.Blue < 40);
        Assert.True(magenta > W * H / 5 && dark > W * H / 5, $"no missing-art mark: {magenta} magenta, {dark} dark pixels");
    }
}
