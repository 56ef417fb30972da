using Components.OnColorChange;
using Components.Sound;
using Engine.UI;
using Levels.Interfaces;

namespace Levels.Buttons;

/// <summary>
/// A HUD button: a tappable graphic (UI image or sprite renderer) whose picture follows the light
/// state through its looks, and which can step through several looks (pause, then resume).
/// A tap logs "Click" and runs <see cref="OnClickList"/> in order.
/// </summary>
public class ButtonController : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    public const string DefaultClickSound = "btnPress";
    /// <summary>How far a button shrinks while held, so a press reads at a glance.</summary>
    public const float PressedScale = 0.92f;
    /// <summary>How much a button grows under the mouse, so it reads as touchable on the desktop.</summary>
    public const float HoverScale = 1.06f;

    public Component? spr;
    public short currentcontroller;
    public Sprite_OnColorChange[] OnColorChangeController = Array.Empty<Sprite_OnColorChange>();
    public string sound_clickName = "";
    public readonly List<Action> OnClickList = new();

    bool _pressed, _hovered;

    /// <summary>The look in force, or null when <see cref="currentcontroller"/> indexes none.</summary>
    public Sprite_OnColorChange? ActiveLook =>
        currentcontroller >= 0 && currentcontroller < OnColorChangeController.Length ? OnColorChangeController[currentcontroller] : null;

    protected override void Awake()
    {
        ActiveLook?.Setup();
    }

    /// <summary>Registers the click sound and <paramref name="act"/>, then shows the active look in <paramref name="status"/>.</summary>
    public bool Initialize(ColorStatus status, Action act)
    {
        OnClickList.Add(PlayClickSound);
        OnClickList.Add(act);
        return Bind(status);
    }

    /// <summary>Steps to the next look, keeping the colour of the look in force.</summary>
    public bool NextInitialize(Action? act = null, bool rewrite_act = false)
    {
        var status = ActiveLook?.Status ?? ColorStatus.Null;
        return NextInitialize(status, act, rewrite_act);
    }

    /// <summary>
    /// Optionally adds (or, with <paramref name="rewrite_act"/>, replaces) the action, steps to the
    /// next look (wrapping) and shows it in <paramref name="status"/>.
    /// </summary>
    public bool NextInitialize(ColorStatus status, Action? act = null, bool rewrite_act = false)
    {
        if (act is not null)
        {
            if (rewrite_act)
            {
                OnClickList.Clear();
                OnClickList.Add(PlayClickSound);
            }
            OnClickList.Add(act);
        }
        if (OnColorChangeController.Length > 1)
            currentcontroller = (short)((currentcontroller + 1) % OnColorChangeController.Length);
        return Bind(status);
    }

    /// <summary>Shows the active look in <paramref name="status"/> before the button is initialised, so the scene's first frame draws it.</summary>
    public bool Show(ColorStatus status) => Bind(status);

    public void ChangeColor(ColorStatus status)
    {
        if (ActiveLook is { } look) look.Status = status;
    }

    bool Bind(ColorStatus status)
    {
        var look = ActiveLook;
        if (spr is null || !spr || look is null) return false;
        look.Initialize(spr, status, out bool success);
        return success;
    }

    void PlayClickSound() =>
        SoundManager_Base.Instance?.Play(sound_clickName.Length == 0 ? DefaultClickSound : sound_clickName);

    /// <summary>What a tap does; the Esc key goes through here too.</summary>
    public void Click()
    {
        Debug.Log("Click");
        // By index: an action may add to the list (a second Initialize) without breaking the walk.
        for (int i = 0; i < OnClickList.Count; i++) OnClickList[i]();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        Click();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        _pressed = true;
        SetScale(PressedScale);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_pressed) return;
        _pressed = false;
        SetScale(_hovered ? HoverScale : 1f);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        if (!_pressed) SetScale(HoverScale);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        if (!_pressed) SetScale(1f);
    }

    protected override void OnDisable()
    {
        if (!_pressed && !_hovered) return;
        _pressed = _hovered = false;
        SetScale(1f);
    }

    void SetScale(float k) => transform.localScale = new Vector3(k, k, 1f);

    /// <summary>Shades the button's picture by <paramref name="dim"/> (0 bright .. 1 black), as a dimmer over it would.</summary>
    public void Dim(float dim)
    {
        var k = 1f - Math.Clamp(dim, 0f, 1f);
        var shade = new Color(k, k, k, 1f);
        if (spr is Graphic g && g) g.color = shade;
        else if (spr is Engine.Rendering.SpriteRenderer r && r) r.color = shade;
    }
}
