using System.Collections;
using Components.Sound;
using Engine.UI;

namespace Game;

/// <summary>
/// The countdown of timed levels: two radial images, [0] the time left and [1] the time gone,
/// while the "Timer" sound runs. Raises <see cref="Ended"/> once the time is up.
/// </summary>
public sealed class Timer : Behaviour
{
    public const string SoundKey = "Timer";

    public event Action Ended = delegate { };

    public float currentTime;
    public float max_time;
    public Image?[] timer = new Image?[2];

    /// <summary>The countdown for the caller to run; it runs on game time and stands still while paused.</summary>
    public IEnumerator start()
    {
        SoundManager_Base.Instance?.Play(SoundKey);
        currentTime = 0f;
        SetFill(1f, 0f);
        while (true)
        {
            yield return null;
            currentTime += Time.deltaTime;
            if (currentTime > max_time) break;
            float gone = max_time > 0 ? currentTime / max_time : 1f;
            SetFill(1f - gone, gone);
        }
        SetFill(0f, 1f);
        SoundManager_Base.Instance?.Stop(SoundKey);
        Ended();
    }

    void SetFill(float left, float gone)
    {
        if (timer.Length > 0 && timer[0] is { } a && a) a.fillAmount = left;
        if (timer.Length > 1 && timer[1] is { } b && b) b.fillAmount = gone;
    }
}
