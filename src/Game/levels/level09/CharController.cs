using System.Collections;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Levels.Lvl9;

/// <summary>
/// One letter tile of level 9: a physics body with a picture, dragged by the pointer. While the
/// light is out it falls under gravity; a grabbed tile turns upright and hangs in the hand. When the
/// countdown ends, <see cref="CheckWord"/> reads the tiles from left to right and slides them into
/// the row of slots.
/// </summary>
public sealed class CharController : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string Word = "MUSEUM";
    public const float FallingGravity = 20f;
    public const float t_Set = 0.75f;

    /// <summary>Drag factors from screen pixels to picture units; set by the level when it first runs.</summary>
    public static float scale_x = 1f, scale_y = 1f;
    /// <summary>Seconds to turn a grabbed tile upright.</summary>
    public static float t_rotate = 0.2f;
    /// <summary>A fallen tile that has lain this long at a tilt without tumbling rights itself, so its
    /// letter reads (a U on its side reads as a C); it takes <see cref="RightingTime"/> to do it.</summary>
    public const float RestBeforeRighting = 0.2f, RightingTime = 0.3f;
    const float TiltToRight = 4f, StillSpeed = 8f, StillSpin = 10f, RightingHop = 14f;
    /// <summary>Whether dragging moves tiles: off from the word check until the light goes off again (it outlives a reload).</summary>
    public static bool CanMove = true;

    public char letter;
    /// <summary>Local x of the slot with this tile's index in the level's letters.</summary>
    public float require_position;
    public SpriteRenderer? SprRend;
    public Rigidbody2D? rigit;
    /// <summary>Where a carried tile may go, in the parent's space: it never leaves the room.</summary>
    public Rect bounds = new(-960f, -280f, 1920f, 760f);
    /// <summary>Sorting order while carried, so the tile passes in front of the others.</summary>
    public int carriedOrder = 40;

    int _restingOrder;
    bool _carried;
    Coroutine? _turn, _slide, _righting;
    float _stillFor;

    public bool isCarried => _carried;

    protected override void Awake()
    {
        if (!SprRend) SprRend = GetComponent<SpriteRenderer>();
        if (!rigit) rigit = GetComponent<Rigidbody2D>();
        if (SprRend) _restingOrder = SprRend!.sortingOrder;
    }

    /// <summary>True unless the picture shows only inside sprite masks (where a light reveals it).</summary>
    public bool Visible
    {
        get => !SprRend || SprRend!.maskInteraction != MaskMode.VisibleInsideMask;
        set
        {
            if (SprRend) SprRend!.maskInteraction = value ? MaskMode.None : MaskMode.VisibleInsideMask;
        }
    }

    /// <summary>True while the tile falls (gravity scale not 0).</summary>
    public bool Physics
    {
        get => rigit && rigit!.gravityScale != 0f;
        set
        {
            if (rigit) rigit!.gravityScale = value ? FallingGravity : 0f;
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!rigit) return;
        _carried = true;
        rigit!.gravityScale = 0f;
        // Held in the hand: it pushes the other tiles aside and nothing pushes it off the pointer.
        if (CanMove) rigit.bodyType = RigidbodyType2D.Kinematic;
        rigit.velocity = Vector2.Zero;
        rigit.angularVelocity = 0f;
        if (SprRend) SprRend!.sortingOrder = carriedOrder;
        if (_righting != null) StopCoroutine(_righting);
        _righting = null;
        if (_turn != null) StopCoroutine(_turn);
        _turn = StartCoroutine(TurnUpright());
        // The pointer has already travelled past the drag threshold: catch up, so the tile keeps
        // the same offset from the pointer as when it was pressed.
        if (CanMove) Move(eventData.position - eventData.pressPosition - eventData.delta);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!rigit) return;
        if (!CanMove)
        {
            // The word has been read: the tile slips out of the hand.
            rigit!.bodyType = RigidbodyType2D.Dynamic;
            rigit.gravityScale = FallingGravity;
            return;
        }
        Move(eventData.delta);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _carried = false;
        if (SprRend) SprRend!.sortingOrder = _restingOrder;
        if (!rigit) return;
        rigit!.bodyType = RigidbodyType2D.Dynamic;
        rigit.velocity = Vector2.Zero;
        rigit.gravityScale = FallingGravity;
    }

    void Move(Vector2 screenDelta)
    {
        if (screenDelta == Vector2.Zero) return;
        var p = transform.localPosition;
        float x = Math.Clamp(p.X + screenDelta.X * scale_x, bounds.xMin, bounds.xMax);
        float y = Math.Clamp(p.Y + screenDelta.Y * scale_y, bounds.yMin, bounds.yMax);
        transform.localPosition = new Vector3(x, y, p.Z);
    }

    IEnumerator TurnUpright()
    {
        var from = transform.localEulerAngles;
        float t = 0f;
        while (t < t_rotate)
        {
            t += Time.deltaTime;
            float k = t_rotate > 0f ? Math.Clamp(t / t_rotate, 0f, 1f) : 1f;
            transform.localEulerAngles = new Vector3(Lerp(from.X, 0f, k), Lerp(from.Y, 0f, k), Lerp(from.Z, 0f, k));
            if (k >= 1f) break;
            yield return null;
        }
        transform.localEulerAngles = Vector3.Zero;
        if (rigit) rigit!.freezeRotation = true;
        _turn = null;
    }

    protected override void FixedUpdate()
    {
        var body = rigit;
        // A tile the word check froze on its side is righted too: the row must read.
        if (!body || _carried || _turn != null || _righting != null
            || body!.bodyType != RigidbodyType2D.Dynamic || body.gravityScale == 0f)
        {
            _stillFor = 0f;
            return;
        }
        // Lying on something and no longer tumbling; it may still slide along the floor.
        bool still = MathF.Abs(body.velocity.Y) < StillSpeed && MathF.Abs(body.angularVelocity) < StillSpin;
        _stillFor = still ? _stillFor + Time.fixedDeltaTime : 0f;
        if (_stillFor >= RestBeforeRighting && Tilt(transform.localEulerAngles.Z) > TiltToRight)
            _righting = StartCoroutine(RightUp());
    }

    // Turns about its centre with a little hop, the lowest point kept where it lay, and runs out any slide
    // it had; then, like a tile put down by hand, it keeps upright.
    IEnumerator RightUp()
    {
        var body = rigit!;
        float slide = body.velocity.X;
        body.bodyType = RigidbodyType2D.Kinematic;
        body.velocity = Vector2.Zero;
        body.angularVelocity = 0f;
        float from = transform.localEulerAngles.Z;
        float half = GetComponent<BoxCollider2D>() is { } box && box ? box.size.Y * 0.5f : 60f;
        float bottom = transform.localPosition.Y - Reach(from, half);
        float t = 0f;
        while (true)
        {
            t += Time.deltaTime;
            float k = Math.Clamp(t / RightingTime, 0f, 1f);
            float angle = Lerp(from, 0f, Easing.Apply(Ease.Smooth, k));
            var p = transform.localPosition;
            float x = p.X + slide * (1f - k) * Time.deltaTime;
            transform.localPosition = new Vector3(x, bottom + Reach(angle, half) + RightingHop * MathF.Sin(MathF.PI * k), p.Z);
            transform.localEulerAngles = new Vector3(0f, 0f, angle);
            if (k >= 1f) break;
            yield return null;
        }
        transform.localEulerAngles = Vector3.Zero;
        body.freezeRotation = true;
        body.bodyType = RigidbodyType2D.Dynamic;
        body.velocity = Vector2.Zero;
        _righting = null;
    }

    // Degrees away from upright, either way.
    static float Tilt(float degrees) => MathF.Abs(((degrees % 360f) + 540f) % 360f - 180f);

    // How far below its centre a square tile turned by this angle reaches.
    static float Reach(float degrees, float half)
    {
        float r = degrees * MathF.PI / 180f;
        return half * (MathF.Abs(MathF.Cos(r)) + MathF.Abs(MathF.Sin(r)));
    }

    // Angles come back in 0..360: turn the short way round.
    static float Lerp(float from, float to, float k)
    {
        float delta = ((to - from) % 360f + 540f) % 360f - 180f;
        return from + delta * k;
    }

    /// <summary>Slides the tile to local x <paramref name="x"/> over <see cref="t_Set"/>.</summary>
    public void SetPosition(float x)
    {
        if (_slide != null) StopCoroutine(_slide);
        _slide = StartCoroutine(Slide(x));
    }

    IEnumerator Slide(float x)
    {
        var from = transform.localPosition;
        var to = new Vector3(x, from.Y, from.Z);
        float t = 0f;
        while (t < t_Set)
        {
            t += Time.deltaTime;
            float k = Math.Clamp(t / t_Set, 0f, 1f);
            var p = transform.localPosition;
            // Only x is driven; the tile may still settle on the floor meanwhile.
            transform.localPosition = new Vector3(from.X + (to.X - from.X) * k, p.Y, p.Z);
            if (k >= 1f) break;
            yield return null;
        }
        var end = transform.localPosition;
        transform.localPosition = new Vector3(to.X, end.Y, end.Z);
        _slide = null;
    }

    static CharController?[] _ordered = Array.Empty<CharController?>();
    static readonly System.Text.StringBuilder _word = new(8);

    /// <summary>The word read last by <see cref="CheckWord"/>.</summary>
    public static string LastWord { get; private set; } = "";

    /// <summary>
    /// Stops dragging, reads the tiles of the level from left to right, sends the i-th from the left
    /// to slot i, and tells whether they spell the word.
    /// </summary>
    public static bool CheckWord()
    {
        CanMove = false;
        var letters = Level9Manager.Instance is { } m && m ? m.letters : Array.Empty<CharController?>();
        return CheckWord(letters);
    }

    /// <summary>The same for the given tiles (their order is the order of the slots).</summary>
    public static bool CheckWord(CharController?[] letters)
    {
        CanMove = false;
        if (_ordered.Length != letters.Length) _ordered = new CharController?[letters.Length];
        int n = 0;
        for (int i = 0; i < letters.Length; i++)
        {
            var tile = letters[i];
            if (!tile) continue;
            // Insertion keeps tiles at the same x in their order: the ordering is stable.
            float x = tile!.transform.localPosition.X;
            int j = n;
            while (j > 0 && _ordered[j - 1]!.transform.localPosition.X > x)
            {
                _ordered[j] = _ordered[j - 1];
                j--;
            }
            _ordered[j] = tile;
            n++;
        }
        _word.Clear();
        for (int i = 0; i < n; i++)
        {
            var tile = _ordered[i]!;
            _word.Append(tile.letter);
            if (tile.rigit) tile.rigit!.freezeRotation = true;
            if (letters[i] is { } slot && slot) tile.SetPosition(slot.require_position);
            _ordered[i] = null;
        }
        LastWord = _word.ToString();
        return string.Equals(LastWord, Word, StringComparison.Ordinal);
    }
}
