using Components.OnColorChange;
using Engine.UI;
using Game;
using Levels.Interfaces;

namespace Levels.Lvl3;

/// <summary>One detector on the wall: lit and tappable in turn, caught while the lamp points into its window.</summary>
public sealed class DetectActivator : Behaviour
{
    public const float max_scaler = 0.27f;

    /// <summary>The window, degrees as the lamp reports them: caught while r_border &lt; angle &lt; l_border.</summary>
    public float l_border, r_border;
    public Script_ColorControl? ImageChanger;
    public Button? current;

    public bool isCatched
    {
        get
        {
            float a = LampShaker.GetAngle;
            return a < l_border && a > r_border;
        }
    }

    protected override void Start()
    {
        // Taller screens lengthen the thread, which brings the detectors closer in angle.
        float s = ScreenSize.delta_height / 702f * max_scaler;
        r_border *= 1f - s;
        l_border *= 1f - s;
        if (r_border < 0f) r_border += 360f;
        if (l_border < 0f) l_border += 360f;
        if (ImageChanger) ImageChanger!.Initialize();
        else Debug.LogError($"DetectActivator on \"{gameObject.name}\": no colour control");
    }

    public void Activate(bool value)
    {
        if (current) current!.interactable = value;
        if (ImageChanger) ImageChanger!.ChangeColor(value ? ColorStatus.Black : ColorStatus.White);
    }

    /// <summary>The detector button's click.</summary>
    public void Click()
    {
        if (Level3Manager.Instance is { } m) m.ActivateDetector(this);
    }
}
