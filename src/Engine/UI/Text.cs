using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A text laid out in its box by the backend (wrapped to the box's width).</summary>
public sealed class Text : Graphic
{
    public string text { get; set; } = "";
    public Font? font { get; set; }
    /// <summary>In canvas units; the canvas scale turns it into pixels.</summary>
    public int fontSize { get; set; } = 40;
    public TextAlign alignment { get; set; } = TextAlign.UpperLeft;
    public float lineSpacing { get; set; } = 1f;

    public Text() => color = new Color(0.196f, 0.196f, 0.196f, 1f);

    internal override void Draw(UIEmitter e, float alpha)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return;
        var c = color * stateTint;
        c.a *= alpha;
        if (c.a <= 0f) return;

        var r = rectTransform.rect;
        var m = e.ToWindow(transform);
        // The box's top-left corner and its axes in window pixels.
        var topLeft = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var xAxis = new Vector2(m.M11, m.M12);
        var yDown = -new Vector2(m.M21, m.M22);
        float sx = xAxis.Length(), sy = yDown.Length();
        if (sx <= 0 || sy <= 0) return;
        xAxis /= sx;
        yDown /= sy;

        e.List.Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Transform = new Matrix3x2(xAxis.X, xAxis.Y, yDown.X, yDown.Y, topLeft.X, topLeft.Y),
            Color = c,
            Text = text,
            Font = font,
            FontSize = fontSize * sy,
            Size = new Vector2(r.width * sx, r.height * sy),
            Align = alignment,
            LineSpacing = lineSpacing,
        });
    }
}
