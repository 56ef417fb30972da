using Engine.UI;
using Game.Objects;

namespace Levels.LvlEgg;

/// <summary>One of the four position controls: the guard moves the moment it is pressed, not on release.</summary>
public sealed class EggControl : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public const float PressedScale = 0.9f;

    public Security_Egg? security;
    /// <summary>The position it sends the guard to, as the PosType value 1 to 4.</summary>
    public int position;

    public void OnPointerDown(PointerEventData eventData)
    {
        transform.localScale = new Vector3(PressedScale, PressedScale, 1f);
        if (security) security!.SetPosition(position);
    }

    public void OnPointerUp(PointerEventData eventData) => transform.localScale = Vector3.One;

    public void OnPointerExit(PointerEventData eventData) => transform.localScale = Vector3.One;
}
