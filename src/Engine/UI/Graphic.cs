using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A visible UI element in a canvas: an image or a text. Hit by pointers when <see cref="raycastTarget"/>.</summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    private RectTransform? _rect;

    public Color color { get; set; } = Color.white;

    /// <summary>Pointers hit this element (whatever its alpha) and do not reach what lies under it.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>A tint from the button that owns this graphic (its colour transition).</summary>
    internal Color stateTint = Color.white;

    public RectTransform rectTransform => _rect is not null && _rect ? _rect : (_rect = UIUtil.EnsureRect(gameObject));

    /// <summary>The nearest canvas above (or on) this element.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    protected override void Awake() => _ = rectTransform;

    /// <summary>Appends this element's commands; <paramref name="alpha"/> is the canvas groups' product.</summary>
    internal abstract void Draw(UIEmitter emitter, float alpha);

    /// <summary>Whether a screen point (bottom-left origin, y up) lies inside the element's box.</summary>
    public bool Contains(Vector2 screenPoint) => rectTransform.ContainsWorldPoint(screenPoint);
}

/// <summary>Writes UI elements into a draw list: canvas world space is screen pixels, y up.</summary>
internal sealed class UIEmitter
{
    public DrawList List = null!;
    /// <summary>Screen pixels (bottom-left of the game area, y up) to window pixels (top-left, y down).</summary>
    public Matrix3x2 ScreenToWindow;

    public void Begin(DrawList list, Rect viewport)
    {
        List = list;
        ScreenToWindow = new Matrix3x2(1, 0, 0, -1, viewport.x, viewport.y + viewport.height);
    }

    public Matrix3x2 ToWindow(Transform t) => DrawEmitter.To2D(t.localToWorldMatrix) * ScreenToWindow;
}
