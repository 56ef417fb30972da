using Engine.Rendering;
using Engine.UI;
using Levels.Common;

namespace Levels.Lvl11;

/// <summary>
/// One exhibit of level 11: it lies under a cloth until touched, then, once every exhibit is
/// uncovered, it can be dragged onto a pedestal (the shared drop protocol). The object's tag names
/// the exhibit; the pedestal it belongs on carries the same tag.
/// </summary>
public sealed class ItemController : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Seconds from a touch until the cloth is gone for good and the manager counts it.</summary>
    public const float UncoverDelay = 0.7f;
    /// <summary>Seconds the cloth's object lingers (hidden) before it is destroyed.</summary>
    public const float DestroyDelay = 0.3f;
    public const int CarriedOrder = 40;

    /// <summary>Drag factors from screen pixels to level units; set by the manager when it first runs.</summary>
    public static float scale_x = 1f, scale_y = 1f;

    /// <summary>Whether the exhibit follows drags: false until every exhibit is uncovered.</summary>
    public bool movable;
    /// <summary>How far from a pedestal a dropped exhibit still lands on it.</summary>
    public float rad_search;
    /// <summary>The cloth hiding the exhibit; none once removed.</summary>
    public SpriteMask? mask;
    /// <summary>The exhibit's picture: drawn on top while carried.</summary>
    public SpriteRenderer? picture;
    /// <summary>Where a carried exhibit may go, in the parent's space: it never leaves the screen.</summary>
    public Rect bounds = new(-940f, -480f, 1880f, 800f);

    // Exhibits land on the pedestal's own point.
    static readonly Vector3 SnapOffset = Vector3.Zero;

    bool _carried;
    bool _uncovering;
    int _restingOrder;

    public bool isCovered => mask;
    public bool isCarried => _carried;

    protected override void Awake()
    {
        if (picture) _restingOrder = picture!.sortingOrder;
    }

    static IReadOnlyList<PlatformController?> Spots =>
        Level11Manager.Instance is { } m && m ? m.platformControllers : Array.Empty<PlatformController?>();

    public void OnPointerDown(PointerEventData eventData) => Uncover();

    /// <summary>Hides a cloth still in place at once; it is destroyed and counted a moment later.</summary>
    public void Uncover()
    {
        if (_uncovering || !mask || !mask!.enabled || !mask.gameObject.activeSelf) return;
        _uncovering = true;
        mask.gameObject.SetActive(false);
        Invoke(nameof(DestroyMask), UncoverDelay);
    }

    public void DestroyMask()
    {
        if (!mask) return;
        Object.Destroy(mask!.gameObject, DestroyDelay);
        mask = null;
        if (Level11Manager.Instance is { } m && m) m.SetMovable();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        Uncover();
        DropProtocol.Lift(Spots, gameObject.tag);
        if (!movable) return;
        _carried = true;
        if (picture) picture!.sortingOrder = CarriedOrder;
        // The pointer has already gone past the drag threshold: catch up so the exhibit stays under it.
        Move(eventData.position - eventData.pressPosition - eventData.delta);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!movable) return;
        if (!_carried)
        {
            // Became movable in the middle of this drag: pick it up from here.
            _carried = true;
            if (picture) picture!.sortingOrder = CarriedOrder;
        }
        Move(eventData.delta);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _carried = false;
        if (picture) picture!.sortingOrder = _restingOrder;
        DropProtocol.Drop(Spots, transform, gameObject.tag, this, rad_search, SnapOffset);
    }

    void Move(Vector2 screenDelta)
    {
        if (screenDelta == Vector2.Zero) return;
        var p = transform.localPosition;
        float x = Math.Clamp(p.X + screenDelta.X * scale_x, bounds.xMin, bounds.xMax);
        float y = Math.Clamp(p.Y + screenDelta.Y * scale_y, bounds.yMin, bounds.yMax);
        transform.localPosition = new Vector3(x, y, p.Z);
    }
}
