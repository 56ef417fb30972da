using Components.Sound;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Levels.Common;

namespace Levels.Lvl1;

/// <summary>
/// One of the four items of level 1: dragged with the pointer, snapped onto the nearest free spot
/// (the shared drop protocol), and, when the guard checks the room, broken if it is out of place.
/// The object's tag names the item; the spot that expects it carries the same tag.
/// </summary>
public sealed class ItemController : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string AppearClip = "lvl1_Appear";
    public const string RotateClip = "lvl1_Rotate";
    public const string ScaleClip = "lvl1_Scale";
    public const string DestroyClip = "lvl1_Destroy";
    public const string LiftClip = "lvl1_Lift";
    public const string SetClip = "lvl1_Set";
    public const string RevealClip = "lvl1_Reveal";
    public const string BrokenSoundFormat = "Broken{0}";

    /// <summary>Drag factors from screen pixels to world units; set by the level when it first runs.</summary>
    public static float scale_x = 1f, scale_y = 1f;

    /// <summary>Search radius of a drop, and twice the height of the item's origin above a spot.</summary>
    public float rad_search;
    /// <summary>Plays the item's clips.</summary>
    public ClipAnimation? anim;
    /// <summary>The item's picture: drawn on top of everything while it is carried.</summary>
    public SpriteRenderer? picture;
    /// <summary>Where a carried item may go, in the parent's space: it never leaves the screen.</summary>
    public Rect bounds = new(-940f, -460f, 1880f, 790f);
    /// <summary>Where the item can be grabbed; off while it is hidden.</summary>
    public Collider2D? touch;

    public const int CarriedOrder = 40;

    int _restingOrder;
    bool _stopped;
    bool _carried;
    static readonly string[] BrokenSounds = { "Broken1", "Broken2", "Broken3" };

    public bool isCarried => _carried;
    public Vector3 snapOffset => new(0f, rad_search * 0.5f, 0f);

    protected override void Awake()
    {
        anim = GetComponent<ClipAnimation>();
        if (picture) _restingOrder = picture!.sortingOrder;
    }

    static IReadOnlyList<PlatformController?> Spots =>
        Level1Manager.Instance is { } m && m ? m.platformControllers : Array.Empty<PlatformController?>();

    /// <summary>Comes out at a reappearance place: can be grabbed from now on.</summary>
    public void Appear()
    {
        if (_stopped) return;
        if (touch) touch!.enabled = true;
        if (anim) anim!.Play(AppearClip);
    }

    /// <summary>Starts one of the two idle flourishes, picked at random.</summary>
    public void Enable()
    {
        if (_stopped || !anim) return;
        anim!.Play(Random.Range(0, 2) == 0 ? RotateClip : ScaleClip);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (_stopped) return;
        _carried = true;
        DropProtocol.Lift(Spots, gameObject.tag);
        if (picture) picture!.sortingOrder = CarriedOrder;
        if (anim) anim!.Play(LiftClip);
        // The pointer has already travelled past the drag threshold: catch up, so the item keeps
        // the same offset from the pointer as when it was pressed.
        Move(eventData.position - eventData.pressPosition - eventData.delta);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_carried) return;
        Move(eventData.delta);
        if (Level1Manager.Instance is { } m && m) m.HighlightSpot(Target());
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_carried) return;
        _carried = false;
        if (picture) picture!.sortingOrder = _restingOrder;
        if (Level1Manager.Instance is { } m && m) m.HighlightSpot(-1);
        if (_stopped) return;
        int spot = DropProtocol.Drop(Spots, transform, gameObject.tag, this, rad_search, snapOffset);
        if (!anim) return;
        if (spot >= 0) anim!.Play(SetClip);
        else Enable();
    }

    /// <summary>The spot a drop here would land on, or -1.</summary>
    public int Target()
    {
        var p = transform.localPosition;
        return DropProtocol.Target(Spots, new Vector2(p.X, p.Y), rad_search);
    }

    void Move(Vector2 screenDelta)
    {
        if (screenDelta == Vector2.Zero) return;
        var p = transform.localPosition;
        float x = Math.Clamp(p.X + screenDelta.X * scale_x, bounds.xMin, bounds.xMax);
        float y = Math.Clamp(p.Y + screenDelta.Y * scale_y, bounds.yMin, bounds.yMax);
        transform.localPosition = new Vector3(x, y, p.Z);
    }

    /// <summary>Breaks the item unless some spot holds it.</summary>
    public void Check()
    {
        var spots = Spots;
        for (int i = 0; i < spots.Count; i++)
            if (spots[i] is { } s && s && ReferenceEquals(s.data.item, this)) return;
        Destroy();
    }

    /// <summary>The item shatters: one of the three breaking sounds and the clip "lvl1_Destroy".</summary>
    public void Destroy()
    {
        SoundManager_Base.Instance?.Play(BrokenSounds[Random.Range(1, 4) - 1]);
        if (anim) anim!.Play(DestroyClip);
    }

    /// <summary>Shown again in the guard's light, where it belongs.</summary>
    public void Reveal()
    {
        if (anim) anim!.Play(RevealClip);
    }

    /// <summary>The countdown is over: the item stops and vanishes (and can no longer be carried).</summary>
    public void Stop()
    {
        _stopped = true;
        _carried = false;
        if (picture) picture!.sortingOrder = _restingOrder;
        if (touch) touch!.enabled = false;
        if (anim) anim!.Stop();
        transform.localScale = Vector3.Zero;
    }

    public bool isStopped => _stopped;
}
