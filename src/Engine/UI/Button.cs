using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>Sprites a button's image shows in its states; a missing one shows the image's own sprite.</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;
}

/// <summary>Tints a button's graphic takes in its states.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.784f, 0.784f, 0.784f, 1f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        disabledColor = new Color(0.784f, 0.784f, 0.784f, 0.5f),
        colorMultiplier = 1f,
    };
}

/// <summary>
/// A UI control with states (normal, highlighted under the mouse, pressed, selected after a
/// press, disabled) shown on its target graphic by a tint or by sprite swapping.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None, ColorTint, SpriteSwap }

    private Graphic? _target;
    private bool _targetSet;
    internal int registryIndex = -1;
    internal bool isPointerDown, isPointerInside;

    public bool interactable { get; set; } = true;
    public Transition transition { get; set; } = Transition.ColorTint;
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;
    public SpriteState spriteState { get; set; }

    /// <summary>The graphic that shows the state; the graphic on the same object unless set.</summary>
    public Graphic? targetGraphic
    {
        get
        {
            if (!_targetSet && _target is null) _target = gameObject.GetComponent<Graphic>();
            return _target;
        }
        set
        {
            Restore();
            _target = value;
            _targetSet = true;
        }
    }

    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.enabled)
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) break;
            }
        }
        return true;
    }

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (EventSystem.currentSelectedGameObject == gameObject) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected override void OnEnable()
    {
        EventSystem.current?.Add(this);
        RefreshVisual();
    }

    protected override void OnDisable()
    {
        EventSystem.current?.Remove(this);
        ShowFocus(false);
        isPointerDown = isPointerInside = false;
        Restore();
    }

    /// <summary>How much a control grows while it has the keyboard focus, so the focus reads at a glance.</summary>
    public const float FocusScale = 1.08f;
    private Vector3 _unfocusedScale;
    private bool _focusShown;

    /// <summary>Shows or hides the keyboard focus on this control.</summary>
    internal void ShowFocus(bool on)
    {
        if (on == _focusShown) return;
        _focusShown = on;
        if (on)
        {
            _unfocusedScale = transform.localScale;
            transform.localScale = _unfocusedScale * FocusScale;
        }
        else transform.localScale = _unfocusedScale;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        ShowFocus(false);
        if (IsInteractable()) EventSystem.SetSelectedGameObject(gameObject);
        isPointerDown = true;
        RefreshVisual();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        isPointerDown = false;
        RefreshVisual();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        RefreshVisual();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        RefreshVisual();
    }

    /// <summary>Shows the current state on the target graphic.</summary>
    internal void RefreshVisual()
    {
        var g = targetGraphic;
        if (g is null) return;
        var state = currentSelectionState;
        switch (transition)
        {
            case Transition.ColorTint:
            {
                var cb = colors;
                var c = state switch
                {
                    SelectionState.Highlighted => cb.highlightedColor,
                    SelectionState.Pressed => cb.pressedColor,
                    SelectionState.Selected => cb.selectedColor,
                    SelectionState.Disabled => cb.disabledColor,
                    _ => cb.normalColor,
                };
                float k = cb.colorMultiplier;
                g.stateTint = new Color(Math.Min(1, c.r * k), Math.Min(1, c.g * k), Math.Min(1, c.b * k), Math.Min(1, c.a * k));
                if (g is Image im0) im0.overrideSprite = null;
                break;
            }
            case Transition.SpriteSwap:
            {
                g.stateTint = Color.white;
                if (g is Image im)
                {
                    var ss = spriteState;
                    im.overrideSprite = state switch
                    {
                        SelectionState.Highlighted => ss.highlightedSprite,
                        SelectionState.Pressed => ss.pressedSprite,
                        SelectionState.Selected => ss.selectedSprite,
                        SelectionState.Disabled => ss.disabledSprite,
                        _ => null,
                    };
                }
                break;
            }
            default:
                Restore();
                break;
        }
    }

    private void Restore()
    {
        if (_target is null) return;
        _target.stateTint = Color.white;
        if (_target is Image im) im.overrideSprite = null;
    }
}

/// <summary>A selectable that raises <see cref="onClick"/> when tapped while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public ButtonClickedEvent onClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        Press();
    }

    /// <summary>What a tap does, for the keyboard and the like; false when the button cannot be pressed now.</summary>
    public bool Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return false;
        onClick.Invoke();
        return true;
    }
}
