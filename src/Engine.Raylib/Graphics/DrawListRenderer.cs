using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;
using EColor = Engine.Color;

namespace Engine.RaylibBackend.Graphics;

/// <summary>
/// Draws the engine's draw list with raylib: letterbox bars, textured affine quads, solid rects,
/// stencil masks, partial (filled) images and TTF text. Sprite textures hold premultiplied alpha,
/// so quads blend with (ONE, ONE_MINUS_SRC_ALPHA) and tints are premultiplied too.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    // Fragments of a mask sprite below this coverage do not enter the stencil.
    const float MaskAlphaCutoff = 0.5f;

    const string MaskFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float cutoff;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            if (texel.a < cutoff) discard;
            finalColor = texel;
        }
        """;

    readonly TextureCache _textures;
    readonly FontCache _fonts;
    readonly string? _defaultFontFile;
    Shader _maskShader;
    bool _shaderReady;
    bool _gl;   // the stencil calls are reachable

    // Per-frame state.
    bool _writingMask;
    MaskMode _stencilMode;
    bool _stencilOn;
    bool _textBlend;

    // Scratch for the radial fill polygon and text line breaks; reused every frame.
    readonly Vector2[] _fan = new Vector2[8];
    readonly TextLayout _layout = new();

    public DrawListRenderer(TextureCache textures, FontCache fonts, string? defaultFontFile)
    {
        _textures = textures;
        _fonts = fonts;
        _defaultFontFile = defaultFontFile;
    }

    public TextureCache Textures => _textures;
    public FontCache Fonts => _fonts;

    void EnsureShader()
    {
        if (_shaderReady) return;
        _shaderReady = true;
        _gl = Gl.Available;
        if (!_gl) Debug.LogWarning("OpenGL library not found; sprite masks will not clip");
        _maskShader = Raylib.LoadShaderFromMemory(null, MaskFragmentShader);
        var loc = Raylib.GetShaderLocation(_maskShader, "cutoff");
        Raylib.SetShaderValue(_maskShader, loc, MaskAlphaCutoff, ShaderUniformDataType.Float);
    }

    /// <summary>Draws the list into the current raylib frame (between BeginDrawing and EndDrawing).</summary>
    public void Render(DrawList list, int screenWidth, int screenHeight)
    {
        EnsureShader();
        var rastersBefore = _textures.RasterCount;
        var glyphsBefore = _fonts.RasterizedGlyphs;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        PrepareTextures(list);
        LastRasterTicks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
        LastRasters = _textures.RasterCount - rastersBefore;
        LastTextTicks = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();   // flipped sprites reverse the winding

        var vp = list.Viewport;
        int vx = (int)MathF.Round(vp.x), vy = (int)MathF.Round(vp.y);
        int vw = (int)MathF.Round(vp.x + vp.width) - vx, vh = (int)MathF.Round(vp.y + vp.height) - vy;
        if (vw <= 0 || vh <= 0) { vx = 0; vy = 0; vw = screenWidth; vh = screenHeight; }
        var cc = Premultiplied(list.ClearColor with { a = 1f });
        // A view that fills the window is cleared to the camera's colour in one go; else black
        // bars around a quad of that colour.
        var fills = vx <= 0 && vy <= 0 && vx + vw >= screenWidth && vy + vh >= screenHeight;
        Raylib.ClearBackground(fills ? cc : Raylib_cs.Color.Black);
        // Only a frame that masks reads the stencil, so only such a frame needs it empty.
        _stencilUsed = _gl && _masked;
        if (_stencilUsed) ClearStencil();

        Raylib.BeginScissorMode(vx, vy, vw, vh);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        _textBlend = false;
        _writingMask = false;
        _stencilOn = false;
        _stencilMode = MaskMode.None;
        if (!fills) SolidQuad(new Vector2(vx, vy), new Vector2(vx + vw, vy), new Vector2(vx + vw, vy + vh), new Vector2(vx, vy + vh), cc);

        var commands = CollectionsMarshal.AsSpan(list.Commands);
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawKind.MaskBegin: BeginMaskWrite(); break;
                case DrawKind.MaskEnd: EndMaskWrite(); break;
                case DrawKind.ClearMask:
                    if (!_stencilUsed) break;
                    Rlgl.DrawRenderBatchActive();
                    ClearStencil();
                    Gl.StencilMask(_writingMask ? 0xFFu : 0u);
                    break;
                case DrawKind.Sprite:
                    if (_writingMask && !_gl) break;
                    UseStencil(c.Mask);
                    UseTextBlend(false);
                    DrawSprite(in c);
                    break;
                case DrawKind.Rect:
                    if (_writingMask && !_gl) break;
                    UseStencil(c.Mask);
                    UseTextBlend(false);
                    DrawFilled(in c, Rlgl.GetTextureIdDefault(), 1f, 1f, default);
                    break;
                case DrawKind.Text:
                    if (_writingMask) break;    // text never shapes a mask
                    UseStencil(c.Mask);
                    UseTextBlend(true);
                    var textStart = System.Diagnostics.Stopwatch.GetTimestamp();
                    DrawText(in c);
                    LastTextTicks += System.Diagnostics.Stopwatch.GetTimestamp() - textStart;
                    break;
            }
        }

        if (_writingMask) EndMaskWrite();
        LastGlyphs = _fonts.RasterizedGlyphs - glyphsBefore;
        // After drawing: what this frame drew stays whatever the scene says it is done with.
        TakeDone(screenWidth, screenHeight);
        Rlgl.DrawRenderBatchActive();
        if (_stencilOn) Gl.Disable(Gl.STENCIL_TEST);
        _stencilOn = false;
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>What the last frame spent on new art: stopwatch ticks rasterising textures, and how many.</summary>
    public long LastRasterTicks { get; private set; }
    public int LastRasters { get; private set; }
    /// <summary>Stopwatch ticks the last frame spent laying out and issuing text, new glyphs included, and how many glyphs were new.</summary>
    public long LastTextTicks { get; private set; }
    public int LastGlyphs { get; private set; }

    // This frame writes or tests the stencil.
    bool _masked, _stencilUsed;

    void ClearStencil()
    {
        Gl.StencilMask(0xFF);
        Gl.ClearStencil(0);
        Gl.Clear(Gl.STENCIL_BUFFER_BIT);
        Gl.StencilMask(0);
    }

    /// <summary>New art of the frame is rasterised together (in parallel) before anything draws.</summary>
    void PrepareTextures(DrawList list)
    {
        var commands = CollectionsMarshal.AsSpan(list.Commands);
        _masked = false;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind == DrawKind.MaskBegin || c.Mask != MaskMode.None) _masked = true;
            // New glyphs go into their pages before anything draws, so no upload waits on drawing.
            if (c.Kind == DrawKind.Text)
            {
                PrepareText(in c, out _);
                continue;
            }
            if (c.Kind != DrawKind.Sprite || c.Sprite is not { } s) continue;
            _textures.Want(s.path, s.filePath, s.svgText, s.width, s.height, PixelsPerUnit(c.Transform));
        }
        _textures.RasterizeRequested();
    }

    readonly List<(Sprite Sprite, float PixelsPerUnit, bool Active)> _sceneArt = new();

    /// <summary>
    /// A new scene is in, before its first frame draws: the old one's art is let go (what both
    /// show stays); the art of the new scene's active objects is made with that frame (it may show on the
    /// next, when its behaviours start), the art of its inactive ones in the background. All of
    /// it is kept while the scene lasts.
    /// </summary>
    public void PrepareScene(string path, int screenWidth, int screenHeight)
    {
        _textures.EndScene();
        _sceneArt.Clear();
        SceneArt.Collect(_sceneArt, screenWidth, screenHeight);
        foreach (var (s, ppu, active) in _sceneArt)
        {
            if (active) _textures.Want(s.path, s.filePath, s.svgText, s.width, s.height, ppu, pinned: true);
            else _textures.Prefetch(s.path, s.filePath, s.svgText, s.width, s.height, ppu);
        }
        // Remembered, so that a later visit gets it ready while its loading screen is up.
        _seen[path] = [.. _sceneArt.Select(a => (a.Sprite, a.PixelsPerUnit))];
        _sceneArt.Clear();
        _textures.DropUnkept();
    }

    readonly HashSet<string> _staying = new(StringComparer.Ordinal), _going = new(StringComparer.Ordinal);

    /// <summary>
    /// Parts of the scene its script is done with (<see cref="SceneArt.Done"/>): their art goes
    /// where nothing else in the scene shows it.
    /// </summary>
    void TakeDone(int screenWidth, int screenHeight)
    {
        while (SceneArt.TakeDone(out var root))
        {
            if (!root) continue;
            _sceneArt.Clear();
            SceneArt.CollectUnder(root, _sceneArt, screenWidth, screenHeight);
            _going.Clear();
            foreach (var (s, _, _) in _sceneArt) _going.Add(s.path);
            _sceneArt.Clear();
            SceneArt.CollectExcept(root, _sceneArt, screenWidth, screenHeight);
            _staying.Clear();
            foreach (var (s, _, _) in _sceneArt) _staying.Add(s.path);
            _sceneArt.Clear();
            foreach (var key in _going)
                if (!_staying.Contains(key)) _textures.Release(key);
        }
    }

    readonly Dictionary<string, (Sprite Sprite, float PixelsPerUnit)[]> _seen = new(StringComparer.Ordinal);

    /// <summary>
    /// A scene is loading (a loading screen, a fade): the art it showed when last here is made in
    /// the background now, so its first frame finds it.
    /// </summary>
    public void PrepareNext(string path)
    {
        if (!_seen.TryGetValue(path, out var art)) return;
        foreach (var (s, ppu) in art) _textures.Prefetch(s.path, s.filePath, s.svgText, s.width, s.height, ppu);
    }

    /// <summary>Call once per frame after rendering: lets the caches unload what went unused.</summary>
    public void EndFrame()
    {
        _textures.EndFrame();
        _fonts.EndFrame();
    }

    void BeginMaskWrite()
    {
        if (_writingMask) return;
        if (!_gl)
        {
            _writingMask = true;   // without a stencil the mask shapes are simply not drawn
            return;
        }
        Rlgl.DrawRenderBatchActive();
        _writingMask = true;
        Gl.Enable(Gl.STENCIL_TEST);
        _stencilOn = true;
        _stencilMode = (MaskMode)(-1);
        Gl.StencilFunc(Gl.ALWAYS, 1, 0xFF);
        Gl.StencilOp(Gl.KEEP, Gl.KEEP, Gl.REPLACE);
        Gl.StencilMask(0xFF);
        Rlgl.ColorMask(false, false, false, false);
        Raylib.BeginShaderMode(_maskShader);
    }

    void EndMaskWrite()
    {
        if (!_writingMask) return;
        if (!_gl)
        {
            _writingMask = false;
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.ColorMask(true, true, true, true);
        Gl.StencilMask(0);
        Gl.StencilOp(Gl.KEEP, Gl.KEEP, Gl.KEEP);
        _writingMask = false;
        _stencilMode = (MaskMode)(-1);   // force the next draw to set its test
    }

    void UseStencil(MaskMode mode)
    {
        if (_writingMask || mode == _stencilMode || !_gl) return;
        Rlgl.DrawRenderBatchActive();
        _stencilMode = mode;
        switch (mode)
        {
            case MaskMode.VisibleInsideMask:
                if (!_stencilOn) { Gl.Enable(Gl.STENCIL_TEST); _stencilOn = true; }
                Gl.StencilFunc(Gl.EQUAL, 1, 0xFF);
                break;
            case MaskMode.VisibleOutsideMask:
                if (!_stencilOn) { Gl.Enable(Gl.STENCIL_TEST); _stencilOn = true; }
                Gl.StencilFunc(Gl.NOTEQUAL, 1, 0xFF);
                break;
            default:
                if (_stencilOn) { Gl.Disable(Gl.STENCIL_TEST); _stencilOn = false; }
                break;
        }
    }

    void UseTextBlend(bool text)
    {
        if (text == _textBlend) return;
        Rlgl.DrawRenderBatchActive();
        _textBlend = text;
        // Glyph atlases are white with straight coverage alpha, unlike the premultiplied sprites.
        Raylib.BeginBlendMode(text ? BlendMode.Alpha : BlendMode.AlphaPremultiply);
    }

    void DrawSprite(in DrawCommand c)
    {
        var sprite = c.Sprite;
        if (sprite is null || sprite.width <= 0 || sprite.height <= 0) return;
        var ppu = PixelsPerUnit(c.Transform);
        if (ppu <= 0) return;
        var flat = _textures.Flat(sprite.path, sprite.filePath, sprite.svgText);
        Texture2D tex = default;
        if (flat is null && !_textures.TryGet(sprite.path, sprite.filePath, sprite.svgText, sprite.width, sprite.height, ppu, out tex))
        {
            // Art first parsed just now may be a plain rectangle, which got no texture.
            flat = _textures.Flat(sprite.path, sprite.filePath, sprite.svgText);
            if (flat is null && !(MissingArt.Marks(sprite) && _textures.TryGet(MissingArt.Key, null, MissingArt.Svg, sprite.width, sprite.height, ppu, out tex))) return;
        }
        if (flat is { } color) DrawFilled(in c, Rlgl.GetTextureIdDefault(), sprite.width, sprite.height, default, color);
        else DrawFilled(in c, tex.Id, sprite.width, sprite.height, new TexMap(tex.Width, tex.Height, TextureCache.Pad));
    }

    /// <summary>Where the art's box sits in its texture: <c>Pad</c> texels in from each side.</summary>
    readonly struct TexMap
    {
        readonly float _uPad, _uSpan, _vPad, _vSpan;
        public readonly float PadX, PadY;   // the padding in fractions of the art's box

        public TexMap(int texWidth, int texHeight, int pad)
        {
            _uPad = (float)pad / texWidth;
            _vPad = (float)pad / texHeight;
            _uSpan = 1f - 2f * _uPad;
            _vSpan = 1f - 2f * _vPad;
            PadX = _uSpan > 0 ? _uPad / _uSpan : 0;
            PadY = _vSpan > 0 ? _vPad / _vSpan : 0;
        }

        public bool IsIdentity => _uSpan == 0;   // default(TexMap): the box is the whole texture
        public float U(float fx) => IsIdentity ? fx : _uPad + fx * _uSpan;
        public float V(float fy) => IsIdentity ? fy : _vPad + fy * _vSpan;
    }

    /// <summary>The larger of the lengths the transform gives the local unit axes.</summary>
    public static float PixelsPerUnit(in Matrix3x2 m) =>
        MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    /// <summary>Draws the local rectangle (0,0)-(w,h) or the part its fill leaves visible.</summary>
    /// <paramref name="flat"/>: the art is that colour all over (drawn with the white texture).
    void DrawFilled(in DrawCommand c, uint textureId, float w, float h, TexMap map, SkiaSharp.SKColor? flat = null)
    {
        var color = Premultiplied(c.Color);
        if (flat is { } f)
        {
            // Both premultiplied, as a raster of the art would be.
            var a = f.Alpha / 255f;
            color = new Raylib_cs.Color((byte)(color.R * f.Red * a / 255f + 0.5f), (byte)(color.G * f.Green * a / 255f + 0.5f),
                (byte)(color.B * f.Blue * a / 255f + 0.5f), (byte)(color.A * a + 0.5f));
        }
        if (color.A == 0 && !_writingMask) return;
        var amount = Math.Clamp(c.FillAmount, 0f, 1f);
        var fill = c.Fill;
        if (fill != FillMethod.None && amount <= 0f) return;
        if (amount >= 1f) fill = FillMethod.None;

        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        switch (fill)
        {
            case FillMethod.None:
                // The whole picture, padding included, so its outer edge is filtered too.
                u0 = -map.PadX; v0 = -map.PadY; u1 = 1 + map.PadX; v1 = 1 + map.PadY;
                break;
            case FillMethod.Horizontal:
                if (c.FillOrigin == 1) u0 = 1 - amount; else u1 = amount;
                break;
            case FillMethod.Vertical:
                // Local y runs down: origin 0 (bottom) keeps the lower part.
                if (c.FillOrigin == 1) v1 = amount; else v0 = 1 - amount;
                break;
            case FillMethod.Radial360:
                DrawRadial(in c.Transform, textureId, w, h, color, amount, c.FillOrigin, c.FillClockwise, map);
                return;
        }
        TexturedQuad(in c.Transform, textureId, w, h, u0, v0, u1, v1, color, map);
    }

    /// <summary>The local box fractions (f0..f1 across, g0..g1 down) of the art as a quad.</summary>
    void TexturedQuad(in Matrix3x2 m, uint textureId, float w, float h, float f0, float g0, float f1, float g1, Raylib_cs.Color color, TexMap map)
    {
        var p0 = Vector2.Transform(new Vector2(f0 * w, g0 * h), m);
        var p1 = Vector2.Transform(new Vector2(f0 * w, g1 * h), m);
        var p2 = Vector2.Transform(new Vector2(f1 * w, g1 * h), m);
        var p3 = Vector2.Transform(new Vector2(f1 * w, g0 * h), m);
        float u0 = map.U(f0), u1 = map.U(f1), v0 = map.V(g0), v1 = map.V(g1);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void SolidQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Raylib_cs.Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The visible sector of a radial fill, as a fan from the centre. Angles are measured in the
    /// image's normalised square (so the corners sit at 45 degrees), y up.
    /// </summary>
    void DrawRadial(in Matrix3x2 m, uint textureId, float w, float h, Raylib_cs.Color color, float amount, int origin, bool clockwise, TexMap map)
    {
        var n = RadialFan(amount, origin, clockwise, _fan);
        var centre = Vector2.Transform(new Vector2(0.5f * w, 0.5f * h), m);
        // Each fan triangle goes out as a quad with its last corner doubled: rlgl keeps one
        // primitive mode per texture run, and quads are the mode everything else uses.
        Rlgl.CheckRenderBatchLimit(4 * (n - 1));
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i + 1 < n; i++)
        {
            var a = _fan[i];
            var b = _fan[i + 1];
            var pa = Vector2.Transform(new Vector2(a.X * w, a.Y * h), m);
            var pb = Vector2.Transform(new Vector2(b.X * w, b.Y * h), m);
            Rlgl.TexCoord2f(map.U(0.5f), map.V(0.5f)); Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.TexCoord2f(map.U(a.X), map.V(a.Y)); Rlgl.Vertex2f(pa.X, pa.Y);
            Rlgl.TexCoord2f(map.U(b.X), map.V(b.Y)); Rlgl.Vertex2f(pb.X, pb.Y);
            Rlgl.TexCoord2f(map.U(b.X), map.V(b.Y)); Rlgl.Vertex2f(pb.X, pb.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Boundary points (as texture coordinates 0..1, y down) of the visible sector of a radial
    /// fill, in order; the fan's hub is the centre. Returns the number of points written.
    /// Origin: 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public static int RadialFan(float amount, int origin, bool clockwise, Vector2[] into)
    {
        var start = origin switch { 1 => 0f, 2 => MathF.PI / 2, 3 => MathF.PI, _ => -MathF.PI / 2 };
        var sweep = Math.Clamp(amount, 0f, 1f) * 2 * MathF.PI;
        // Walk counter-clockwise from the lower angle to the higher one.
        float from = clockwise ? start - sweep : start, to = clockwise ? start : start + sweep;
        var count = 0;
        into[count++] = OnSquare(from);
        // The first corner (at 45 + 90k degrees) after 'from'.
        var k = MathF.Floor((from - MathF.PI / 4) / (MathF.PI / 2)) + 1;
        for (var corner = MathF.PI / 4 + k * (MathF.PI / 2); corner < to - 1e-5f && count < into.Length - 1; corner += MathF.PI / 2)
            if (corner > from + 1e-5f) into[count++] = OnSquare(corner);
        into[count++] = OnSquare(to);
        return count;
    }

    static Vector2 OnSquare(float angle)
    {
        float x = MathF.Cos(angle), y = MathF.Sin(angle);
        var d = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        x /= d; y /= d;
        return new Vector2((x + 1) * 0.5f, (1 - y) * 0.5f);
    }

    // ---- text ----

    void DrawText(in DrawCommand c)
    {
        var font = PrepareText(in c, out var size);
        if (font is null) return;
        var text = c.Text!;
        var perEm = font.Metrics.LineHeightPerEm * (c.LineSpacing > 0 ? c.LineSpacing : 1f);
        var advances = font.Advances;

        var glyphScale = size / font.EmPixels;   // box units per glyph pixel
        var lineHeight = size * perEm;
        var lines = _layout.Lines;
        var top = TextLayout.BlockY(c.Align, c.Size.Y, lines.Count * lineHeight);
        var tint = ToBytes(c.Color);
        const int pad = FontAtlas.Padding;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var x = TextLayout.LineX(c.Align, c.Size.X, line.Width);
            var y = top + li * lineHeight;
            for (var i = line.Start; i < line.End; i++)
            {
                var cp = TextLayout.CodepointAt(text, ref i);
                if (cp != ' ' && cp != '\t' && cp >= 0x20)
                {
                    var g = font.GlyphOf(cp);
                    var r = g.Rect;
                    if (r.Width > 0)
                    {
                        var dx = x + (g.OffsetX - pad) * glyphScale;
                        var dy = y + (g.OffsetY - pad) * glyphScale;
                        var dw = (r.Width + 2 * pad) * glyphScale;
                        var dh = (r.Height + 2 * pad) * glyphScale;
                        GlyphQuad(in c.Transform, font.Pages[g.Page], dx, dy, dw, dh, r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad, tint);
                    }
                }
                x += advances.Em(cp) * size;
            }
        }
    }

    /// <summary>Lays the text out (in <see cref="_layout"/>) at the size it fits at, with the glyph set that draws it.</summary>
    GlyphSet? PrepareText(in DrawCommand c, out float size)
    {
        size = 0;
        var text = c.Text;
        if (string.IsNullOrEmpty(text) || c.FontSize <= 0 || c.Color.a <= 0) return null;
        var file = FontFileCheck.UsableOr(c.Font?.filePath ?? _defaultFontFile, _defaultFontFile);
        if (file is null) return null;
        var scale = PixelsPerUnit(c.Transform);
        if (scale <= 0) return null;
        var metrics = _fonts.MetricsOf(file);
        var perEm = metrics.LineHeightPerEm * (c.LineSpacing > 0 ? c.LineSpacing : 1f);
        var advances = GlyphAdvances.ForFile(file, FontCache.Codepoints);
        size = _layout.Fit(text, advances, c.FontSize, perEm, metrics.HeightPerEm, c.Size.X, c.Size.Y);
        return _fonts.Get(file, size * scale, text);
    }

    void GlyphQuad(in Matrix3x2 m, Texture2D tex, float x, float y, float w, float h, float sx, float sy, float sw, float sh, Raylib_cs.Color color)
    {
        float u0 = sx / tex.Width, v0 = sy / tex.Height, u1 = (sx + sw) / tex.Width, v1 = (sy + sh) / tex.Height;
        var p0 = Vector2.Transform(new Vector2(x, y), m);
        var p1 = Vector2.Transform(new Vector2(x, y + h), m);
        var p2 = Vector2.Transform(new Vector2(x + w, y + h), m);
        var p3 = Vector2.Transform(new Vector2(x + w, y), m);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }


    static Raylib_cs.Color ToBytes(EColor c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    static Raylib_cs.Color Premultiplied(EColor c)
    {
        var a = Math.Clamp(c.a, 0f, 1f);
        return new Raylib_cs.Color(
            (byte)(Math.Clamp(c.r, 0f, 1f) * a * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * a * 255f + 0.5f),
            (byte)(Math.Clamp(c.b, 0f, 1f) * a * 255f + 0.5f), (byte)(a * 255f + 0.5f));
    }

    public void Dispose()
    {
        if (_shaderReady && _maskShader.Id != 0) Raylib.UnloadShader(_maskShader);
        _shaderReady = false;
    }
}
