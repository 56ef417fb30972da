using System.Collections;
using System.Globalization;
using Components.Sound;
using Game.Objects;

namespace Levels.Lvl8;

/// <summary>
/// One break detector on the vase: a small circular trigger. Any contact breaks the vase: a
/// break sound, the shards grow in over <see cref="t_destroy"/>, then <see cref="onCollide"/>.
/// </summary>
public sealed class VaseDetector : Behaviour
{
    public const string BrokenSoundFormat = "Broken{0}";

    public event Action onCollide = delegate { };
    /// <summary>Raised when a break begins, before its effect plays out.</summary>
    public event Action onBreak = delegate { };

    /// <summary>Duration of the break effect in seconds.</summary>
    public float t_destroy = 0.4f;
    /// <summary>The break effect, inactive until the break.</summary>
    public Transform? destroy;
    public CircleCollider2D? collider;

    protected override void Awake() => Take();

    void Take()
    {
        if (!collider) collider = GetComponent<CircleCollider2D>();
    }

    public void Enable()
    {
        Take();
        if (collider) collider!.enabled = true;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!collider || !collider!.enabled) return;
        StartCoroutine(Break());
    }

    IEnumerator Break()
    {
        onBreak();
        int n = Random.Range(1, 4);
        SoundManager_Base.Instance?.Play(string.Format(CultureInfo.InvariantCulture, BrokenSoundFormat, n));
        if (destroy)
        {
            destroy!.gameObject.SetActive(true);
            destroy.localScale = Vector3.Zero;
        }
        float start = Time.time;
        while (t_destroy > 0f && Time.time - start < t_destroy)
        {
            float s = (Time.time - start) / t_destroy;
            if (destroy) destroy!.localScale = new Vector3(s, s, s);
            yield return null;
        }
        if (destroy) destroy!.localScale = Vector3.One;
        onCollide();
    }
}
