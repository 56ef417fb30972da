using System.Collections;
using Additional;
using Engine.UI;

namespace Other.Shade;

public enum GraphicType
{
    SpriteRenderer = 0,
    UI = 1,
}

/// <summary>
/// The full-screen fade: a black UI image between transparent and opaque. Every scene fades in
/// when it appears; every scene change fades out first and loads in the fade's callback.
/// </summary>
public sealed class SmoothShading : Behaviour
{
    public const float const_t_Shade = 0.5f;
    public const string ShaderPath = "Canvas/SmoothShader";

    public Image? foregraund;
    public float t_Shade;
    public bool showOnEnable = true;

    protected override void OnEnable()
    {
        if (!foregraund) foregraund = GameObject.Find(ShaderPath)?.GetComponent<Image>();
        if (t_Shade == 0) t_Shade = const_t_Shade;
        if (showOnEnable) Shade(0);
    }

    /// <summary>Fades to the opacity <paramref name="to"/> and then calls back; without an image it calls back at once.</summary>
    public void Shade(float to, Action? callback = null)
    {
        if (foregraund && isActiveAndEnabled) StartCoroutine(Fade(to, callback));
        else callback?.Invoke();
    }

    IEnumerator Fade(float to, Action? callback)
    {
        var image = foregraund!;
        // The fade always starts from the opposite end, never from the image's present opacity.
        float from = to == 0 ? 1f : 0f;
        float duration = t_Shade > 0 ? t_Shade : const_t_Shade;
        float start = Time.time;
        image.transform.SetAsLastSibling();
        Set(image, from);
        yield return null;
        while (true)
        {
            float ratio = (Time.time - start) / duration;
            if (!(ratio < 1f)) break;
            Set(image, from.Interpolate(to, ratio));
            yield return null;
        }
        Set(image, to);
        callback?.Invoke();
    }

    static void Set(Image image, float alpha)
    {
        if (!image) return;
        image.color = Color.black.WithAlpha(alpha);
        // A clear shade lets taps through; a visible one holds them while the screen changes.
        image.raycastTarget = alpha > 0f;
    }
}
