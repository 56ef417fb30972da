/*
 * Handles the three things the player can touch in the corridor. A diamond or vase answers only
 * while the monster is to its left, and reports through a static event; the rope leaves its result
 * in the complete flag. Static events outlive scene objects, so ResetStatics swaps in an empty
 * delegate, which drops old subscribers and keeps the event callable without a null check.
 */
using System.Collections;
using Components.Sound;
using Engine.UI;
using Levels.Lvl13.Speed;

namespace Levels.Lvl13.Objects;

/// <summary>A diamond on the way: tapping it while the monster is still behind it collects it and slows the thief for good.</summary>
public sealed class DiamondController : Behaviour, IPointerClickHandler
{
    public const int count = 19;
    public const string GetSound = "diamondGet";

    public static event Action<float> onCollect = delegate { };

    public float mass = 0.5f;
    bool _taken;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_taken || Level13Manager.Instance is not { } m || !m || !m.security) return;
        if (m.security!.transform.position.X >= transform.position.X) return; // the monster has passed it
        // Destroy waits 0.1, so a second tap in that time must be refused or the mass would count
        // twice.
        _taken = true;
        SoundManager_Base.Instance?.Play(GetSound);
        onCollect(mass);
        Destroy(gameObject, 0.1f);
    }

    internal static void ResetStatics() => onCollect = delegate { };
}

/// <summary>A vase: flicked, it flies along the flick; if it meets the monster it breaks and stops him for a while.</summary>
public sealed class VazaController : Behaviour, IBeginDragHandler, IEndDragHandler, IDragHandler
{
    public const float t_speeddecay = 0.667f;
    public const float t_fly = 3.0f;
    public const int MonsterLayer = 13;

    public static event Action<float, float, Action> onHurt = delegate { };

    public float mass = 1f;
    /// <summary>
    /// Holds the press position during a drag and becomes a unit vector only when it ends.
    /// </summary>
    public Vector2 direction;
    public bool b_animatedDestroy = true;
    public bool b_enabled = true;
    public bool collided;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!b_enabled) return;
        var m = Level13Manager.Instance;
        // A drag begun after the monster has passed is refused for good, as nothing in this class
        // sets b_enabled back to true.
        b_enabled = m is not null && m && m.security && m.security!.transform.position.X < transform.position.X;
        direction = eventData.pressPosition;
    }

    public void OnDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!b_enabled) return;
        var d = eventData.position - direction;
        // Normalising a drag of zero length would give NaN, so such a vase flies right.
        direction = d.LengthSquared() > 0f ? Vector2.Normalize(d) : Vector2.UnitX;
        b_enabled = false;
        StartCoroutine(Fly());
    }

    IEnumerator Fly()
    {
        float start = Time.time;
        // Added once per frame, so lighter vases fly faster: mass 0.6 gives 50 units, 1.2 gives
        // 25.
        var step = new Vector3(direction.X, direction.Y, 0f) * (30f / Math.Max(mass, 0.01f));
        while (Time.time - start < t_fly)
        {
            transform.Translate(step);
            yield return null;
        }
        Destroy(gameObject);
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other);
    /// <summary>
    /// A vase let go while already over the monster had its enter event ignored, b_enabled being
    /// still true; the exit gives it another chance to break.
    /// </summary>
    protected override void OnTriggerExit2D(Collider2D other) => Touch(other);

    void Touch(Collider2D other)
    {
        if (collided || b_enabled || other.gameObject.layer != MonsterLayer) return;
        collided = true;
        Break();
    }

    void Break()
    {
        if (!b_animatedDestroy)
        {
            Destroy(gameObject);
            return;
        }
        var sound = SoundManager_Base.Instance;
        // The upper bound 4 is left out, so a mass up to 1.005 picks Broken1 to Broken3.
        sound?.Play(mass > 1.005f ? "Broken4" : string.Format("Broken{0}", Random.Range(1, 4)));
        var m = Level13Manager.Instance;
        var monster = m is not null && m ? m.security : null;
        if (monster)
        {
            monster!.PlayForce("uron", false);
            // Comes to about the mass itself: 0.6 * 3 * 0.667 * 0.5 is 0.6.
            if (monster.Skel is { } sa) sa.timeScale = mass * 3f * t_speeddecay * 0.5f;
        }
        // The subscriber decides when to run this callback, and the monster may be gone by then,
        // hence the second check.
        onHurt(mass, t_speeddecay, () =>
        {
            if (!monster) return;
            monster!.PlayForce("run", true);
            if (monster.Skel is { } sa) sa.timeScale = 1f;
        });
        if (m is not null && m && m.security_speed is SecuritySpeedController sc && sc) sc.BreakVase(this);
    }

    internal static void ResetStatics() => onHurt = delegate { };
}

/// <summary>The rope: touched before the thief reaches the last-chance spot, it arms the trap for the monster.</summary>
public sealed class CanatDrag : Behaviour, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler
{
    public bool b_enabled { get; set; }
    public bool complete { get; set; }
    public GameObject?[] arrowes = Array.Empty<GameObject?>();

    protected override void Start()
    {
        b_enabled = true;
        complete = false;
    }

    // A press counts as the tap: the rope answers at once, as a pull would.
    public void OnPointerDown(PointerEventData eventData) => Pull();
    public void OnPointerClick(PointerEventData eventData) => Pull();
    public void OnBeginDrag(PointerEventData eventData) => Pull();
    public void OnDrag(PointerEventData eventData) { }
    public void OnEndDrag(PointerEventData eventData) { }

    public void Pull()
    {
        if (!enabled || !b_enabled) return;
        // One touch can raise press, drag and click in turn; clearing this on the first makes the
        // later calls do nothing.
        b_enabled = false;
        complete = true;
        foreach (var a in arrowes)
            if (a) a!.SetActive(false);
    }
}
