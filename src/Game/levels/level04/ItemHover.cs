using Engine.UI;

namespace Levels.Lvl4;

/// <summary>A soft halo behind an exhibit while the pointer is over it and it can still be picked.</summary>
public sealed class ItemHover : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public Button? button;
    public GameObject? hover;

    public void OnPointerEnter(PointerEventData eventData) => Show(button && button!.IsInteractable());

    public void OnPointerExit(PointerEventData eventData) => Show(false);

    protected override void Update()
    {
        // Picked or locked while the pointer rests on it: the halo goes.
        if (hover && hover!.activeSelf && !(button && button!.IsInteractable())) Show(false);
    }

    void Show(bool on)
    {
        if (hover && hover!.activeSelf != on) hover.SetActive(on);
    }
}
