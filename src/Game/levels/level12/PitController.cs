using Engine.UI;

namespace Levels.Lvl12.Prelevel;

/// <summary>
/// The pit on the floor: dragged only to the right, it stops under the chandelier, and there the
/// guard's run and jump begin.
/// </summary>
public sealed class PitController : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Factors from screen pixels to picture units (set when the pre-level first runs).</summary>
    public float scale_x = 1f, scale_y = 1f;
    public bool move_enable;
    public Transform? chandelier;

    /// <summary>How many times the pit reached its place (once per run).</summary>
    public int placedCount { get; private set; }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (!move_enable || eventData.delta.X < 0f) return;
        var p = transform.position;
        transform.position = new Vector3(p.X + scale_x * eventData.delta.X, p.Y, p.Z);
        CheckTarget();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (move_enable) CheckTarget();
    }

    void CheckTarget()
    {
        if (!chandelier) return;
        float x = chandelier!.position.X;
        var p = transform.position;
        if (p.X < x) return;
        transform.position = new Vector3(x, p.Y, p.Z);
        move_enable = false;
        placedCount++;
        var m = Lvl12.Level12Manager.Instance;
        if (m is null || !m) return;
        m.invokeStandstill = false;
        if (m.main_anim) m.main_anim!.Play(Lvl12.Level12Manager.DropClip);
    }
}
