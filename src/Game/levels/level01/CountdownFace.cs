using System.Globalization;
using Engine.Rendering;
using Engine.UI;

namespace Levels.Lvl1;

/// <summary>The number of whole seconds left in the middle of the countdown ring, and the ring's
/// warning colour for the last seconds.</summary>
public sealed class CountdownFace : Behaviour
{
    public Game.Timer? timer;
    public Text? count;
    public Image? ring;
    public Sprite? normal, danger;
    public int dangerSeconds = 3;

    static readonly string[] Numbers = BuildNumbers(100);
    int _shown = -1;

    static string[] BuildNumbers(int n)
    {
        var list = new string[n];
        for (int i = 0; i < n; i++) list[i] = i.ToString(CultureInfo.InvariantCulture);
        return list;
    }

    protected override void OnEnable() => _shown = -1;

    protected override void LateUpdate()
    {
        if (!timer) return;
        int left = (int)MathF.Ceiling(MathF.Max(0f, timer!.max_time - timer.currentTime));
        if (left == _shown) return;
        _shown = left;
        if (count) count!.text = Numbers[Math.Clamp(left, 0, Numbers.Length - 1)];
        if (ring) ring!.sprite = left <= dangerSeconds ? danger : normal;
    }
}
