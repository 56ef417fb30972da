using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Shows a sprite stretched over its box (a solid box without one), whole or filled.</summary>
public sealed class Image : Graphic, IFillTarget
{
    public enum Type { Simple, Filled }

    private float _fillAmount = 1f;

    public Sprite? sprite { get; set; }

    /// <summary>Shown instead of <see cref="sprite"/> while set (a button's sprite states use it).</summary>
    public Sprite? overrideSprite { get; set; }

    /// <summary>The sprite that is drawn.</summary>
    public Sprite? activeSprite => overrideSprite ?? sprite;

    public Type type { get; set; } = Type.Simple;
    public bool preserveAspect { get; set; }
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial360: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sizes the box to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        var s = activeSprite;
        if (s is null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s.width, s.height);
    }

    internal override void Draw(UIEmitter e, float alpha)
    {
        var c = color * stateTint;
        c.a *= alpha;
        if (c.a <= 0f) return;
        bool filled = type == Type.Filled && fillMethod != FillMethod.None;
        if (filled && _fillAmount <= 0f) return;

        var rt = rectTransform;
        var r = rt.rect;
        var s = activeSprite;
        if (s is not null && preserveAspect && s.width > 0 && s.height > 0 && r.width > 0 && r.height > 0)
        {
            float k = MathF.Min(r.width / s.width, r.height / s.height);
            var size = new Vector2(s.width * k, s.height * k);
            r = new Rect(r.center - size * 0.5f, size);
        }

        // Local box: sprite space (top-left origin, y down) or the unit square onto the box.
        Matrix3x2 local = s is not null
            ? new Matrix3x2(r.width / s.width, 0, 0, -r.height / s.height, r.xMin, r.yMax)
            : new Matrix3x2(r.width, 0, 0, -r.height, r.xMin, r.yMax);

        e.List.Commands.Add(new DrawCommand
        {
            Kind = s is not null ? DrawKind.Sprite : DrawKind.Rect,
            Transform = local * e.ToWindow(transform),
            Sprite = s,
            Color = c,
            Fill = filled ? fillMethod : FillMethod.None,
            FillAmount = filled ? _fillAmount : 1f,
            FillOrigin = fillOrigin,
            FillClockwise = fillClockwise,
        });
    }
}
