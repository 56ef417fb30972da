using Engine.Animation;
using Engine.Rendering;

namespace Levels.Lvl10;

/// <summary>
/// A cord from the crown to a character's hand: its sprite (pivot at the left end, <see cref="Length"/>
/// long) is turned and stretched each frame after the animations, so it follows both ends.
/// Hidden while either end is gone.
/// </summary>
public sealed class Tether : Behaviour
{
    public const float Length = 100f;

    public Transform? from;
    public SkeletonAnimation? holder;
    public string bone = "near_hand";
    public SpriteRenderer? line;

    protected override void LateUpdate()
    {
        bool shown = from && holder && from!.gameObject.activeInHierarchy && holder!.gameObject.activeInHierarchy;
        if (line) line!.enabled = shown;
        if (!shown) return;
        var a = from!.position;
        var b = holder!.BoneWorldPosition(bone);
        var d = b - a;
        float dist = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        transform.position = new Vector3(a.X, a.Y, transform.position.Z);
        transform.localEulerAngles = new Vector3(0f, 0f, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
        transform.localScale = new Vector3(dist / Length, 1f, 1f);
    }
}
