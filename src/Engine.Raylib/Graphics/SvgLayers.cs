using ShimSkiaSharp;

namespace Engine.RaylibBackend.Graphics;

/// <summary>
/// Takes needless offscreen layers out of a parsed SVG before it becomes a picture. Element
/// <c>opacity</c> draws the element into a layer and blends that; a layer without bounds (Svg.Skia
/// leaves them off for straight lines) spans the whole bitmap, so a background with a few dozen
/// translucent lines took over a second to rasterise. The picture stays the same:
/// <list type="bullet">
/// <item>filling a path with no area paints nothing, so such fills go;</item>
/// <item>a layer that only fades one shape is that shape drawn with its alpha scaled;</item>
/// <item>any other unbounded layer gets the bounds of what it holds.</item>
/// </list>
/// </summary>
public static class SvgLayers
{
    /// <summary>Rewrites the commands in place; returns how many layers or fills it took out or bounded.</summary>
    public static int Simplify(IList<CanvasCommand> commands)
    {
        var changes = DropEmptyFills(commands);
        // Backwards, so the layers inside a layer are already simplified when it is looked at.
        for (var i = commands.Count - 1; i >= 0; i--)
        {
            if (commands[i] is not SaveLayerCanvasCommand layer) continue;
            var end = MatchingRestore(commands, i);
            if (end < 0) continue;
            if (TryFold(commands, i, end, layer)) changes++;
            else if (layer.Bounds is null && ContentBounds(commands, i + 1, end) is { } bounds)
            {
                commands[i] = new SaveLayerCanvasCommand(layer.Count, layer.Paint, bounds)
                {
                    SourceElementId = layer.SourceElementId,
                    SourceElementAddress = layer.SourceElementAddress,
                    SourceElementTypeName = layer.SourceElementTypeName,
                };
                changes++;
            }
        }
        return changes;
    }

    static int DropEmptyFills(IList<CanvasCommand> commands)
    {
        var dropped = 0;
        for (var i = commands.Count - 1; i >= 0; i--)
        {
            if (commands[i] is not DrawPathCanvasCommand { Path: { } path, Paint: { Style: SKPaintStyle.Fill, PathEffect: null } }) continue;
            var b = path.Bounds;
            if (b.Width > 0 && b.Height > 0) continue;
            commands.RemoveAt(i);
            dropped++;
        }
        return dropped;
    }

    static int MatchingRestore(IList<CanvasCommand> commands, int save)
    {
        var depth = 0;
        for (var j = save + 1; j < commands.Count; j++)
        {
            switch (commands[j])
            {
                case SaveCanvasCommand or SaveLayerCanvasCommand: depth++; break;
                case RestoreCanvasCommand when depth == 0: return j;
                case RestoreCanvasCommand: depth--; break;
            }
        }
        return -1;
    }

    /// <summary>A plain fade (white with alpha, drawn over) carries no colour of its own.</summary>
    static bool IsFade(SKPaint? p) =>
        p is { Color: { Red: 255, Green: 255, Blue: 255 }, Shader: null, ColorFilter: null, ImageFilter: null, PathEffect: null, BlendMode: SKBlendMode.SrcOver };

    /// <summary>One shape alone in a fade layer: scale its alpha instead and drop the layer.</summary>
    static bool TryFold(IList<CanvasCommand> commands, int start, int end, SaveLayerCanvasCommand layer)
    {
        if (!IsFade(layer.Paint)) return false;
        var drawAt = -1;
        for (var j = start + 1; j < end; j++)
        {
            switch (commands[j])
            {
                case DrawPathCanvasCommand when drawAt < 0: drawAt = j; break;
                case SaveCanvasCommand or RestoreCanvasCommand or SetMatrixCanvasCommand or ClipPathCanvasCommand or ClipRectCanvasCommand: break;
                default: return false;
            }
        }
        if (drawAt < 0)
        {
            // A fade of nothing at all.
            for (var j = end; j >= start; j--) commands.RemoveAt(j);
            return true;
        }
        if (commands[drawAt] is not DrawPathCanvasCommand { Path: { } path, Paint: { } paint } draw) return false;
        if (paint.BlendMode != SKBlendMode.SrcOver || paint.ColorFilter != null || paint.ImageFilter != null) return false;

        var fade = layer.Paint!.Color!.Value.Alpha;
        var color = paint.Color ?? new SKColor(0, 0, 0, 255);   // Skia's default paint colour
        var faded = paint.Clone();
        faded.Color = new SKColor(color.Red, color.Green, color.Blue, (byte)((color.Alpha * fade + 127) / 255));
        commands[drawAt] = new DrawPathCanvasCommand(path, faded)
        {
            SourceElementId = draw.SourceElementId,
            SourceElementAddress = draw.SourceElementAddress,
            SourceElementTypeName = draw.SourceElementTypeName,
        };
        // The saves inside now sit one level lower.
        for (var j = start + 1; j < end; j++)
        {
            if (commands[j] is SaveCanvasCommand s) commands[j] = new SaveCanvasCommand(s.Count - 1);
            else if (commands[j] is RestoreCanvasCommand r) commands[j] = new RestoreCanvasCommand(r.Count - 1);
        }
        commands.RemoveAt(end);
        commands.RemoveAt(start);
        return true;
    }

    /// <summary>
    /// Where the commands [from, to) can paint, in the layer's own space, or null when that is not
    /// known for sure (a transform, text, an image, a filter, a hairline).
    /// </summary>
    static SKRect? ContentBounds(IList<CanvasCommand> commands, int from, int to)
    {
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (var j = from; j < to; j++)
        {
            SKRect b;
            switch (commands[j])
            {
                case SaveCanvasCommand or RestoreCanvasCommand or ClipPathCanvasCommand or ClipRectCanvasCommand:
                    continue;
                case SaveLayerCanvasCommand { Bounds: { } inner } nested when IsFade(nested.Paint):
                    b = inner;
                    break;
                case DrawPathCanvasCommand { Path: { } path, Paint: { } paint }:
                    if (paint.ImageFilter != null || paint.PathEffect != null) return null;
                    b = path.Bounds;
                    if (paint.Style != SKPaintStyle.Fill)
                    {
                        if (!(paint.StrokeWidth > 0)) return null;
                        var reach = paint.StrokeWidth / 2 * MathF.Max(
                            paint.StrokeJoin == SKStrokeJoin.Miter ? MathF.Max(paint.StrokeMiter, 1f) : 1f,
                            paint.StrokeCap == SKStrokeCap.Square ? MathF.Sqrt(2f) : 1f);
                        b = SKRect.Create(b.Left - reach, b.Top - reach, b.Width + 2 * reach, b.Height + 2 * reach);
                    }
                    break;
                default:
                    return null;
            }
            left = MathF.Min(left, b.Left);
            top = MathF.Min(top, b.Top);
            right = MathF.Max(right, b.Right);
            bottom = MathF.Max(bottom, b.Bottom);
        }
        if (left > right) return null;
        // A unit of margin for antialiased edges.
        return SKRect.Create(left - 1, top - 1, right - left + 2, bottom - top + 2);
    }

    /// <summary>
    /// The colour of a picture that is one plain rectangle over its whole box (a veil, a dim layer,
    /// a mask), which needs no texture: it draws as a coloured quad. Null for anything else.
    /// </summary>
    public static SKColor? FlatColor(SKPicture model)
    {
        DrawPathCanvasCommand? only = null;
        var cull = model.CullRect;
        foreach (var command in model.Commands ?? [])
        {
            switch (command)
            {
                case SaveCanvasCommand or RestoreCanvasCommand:
                case SetMatrixCanvasCommand { TotalMatrix.IsIdentity: true }:
                case ClipRectCanvasCommand { Operation: SKClipOperation.Intersect } clip when Covers(clip.Rect, cull):
                    break;
                case DrawPathCanvasCommand draw when only is null:
                    only = draw;
                    break;
                default:
                    return null;
            }
        }
        if (only is not { Path: { FillType: SKPathFillType.Winding or SKPathFillType.EvenOdd } path, Paint: { Style: SKPaintStyle.Fill, Color: { } color } paint }
            || paint is not { Shader: null, ColorFilter: null, ImageFilter: null, PathEffect: null, BlendMode: SKBlendMode.SrcOver }
            || path.Commands is not { Count: 1 } || path.Commands[0] is not AddRectPathCommand rect
            || !Covers(rect.Rect, cull))
            return null;
        return color;
    }

    static bool Covers(SKRect outer, SKRect inner) =>
        outer.Left <= inner.Left && outer.Top <= inner.Top && outer.Right >= inner.Right && outer.Bottom >= inner.Bottom;
}
