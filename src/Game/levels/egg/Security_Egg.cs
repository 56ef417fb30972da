using Engine.Animation;
using Levels.LvlEgg;

namespace Game.Objects;

/// <summary>
/// The guard of the egg level: one of four poses at the ends of the ramps, and the judge of every
/// egg that leaves a ramp. The poses move and mirror this object and swap its basket picture; the
/// guard's skeleton below holds his arms out to the basket.
/// </summary>
public class Security_Egg : Behaviour
{
    public SecureState[] states = Array.Empty<SecureState>();
    public SecureState? state;
    /// <summary>The guard's skeleton, a child of this object; optional.</summary>
    public SkeletonAnimation? skeleton;

    public PosType Type
    {
        get => state?.type ?? PosType.Null;
        set
        {
            foreach (var s in states)
            {
                if (s.type != value) continue;
                state = s;
                s.Set(gameObject);
                return;
            }
        }
    }

    protected override void Start() => Type = PosType.BotRight;

    /// <summary>The four position controls call this with 1 to 4.</summary>
    public void SetPosition(int _t) => Type = (PosType)_t;

    /// <summary>An egg leaves its ramp: caught if the guard stands at that ramp, broken otherwise.</summary>
    public void Check(EggController egg)
    {
        var manager = LevelEggManager.Instance;
        if (manager != null)
        {
            foreach (var ramp in manager.Platforms)
            {
                if (ramp == null || ramp.type != egg.type) continue;
                ramp.Pop();
                break;
            }
        }
        if (egg.type == Type) egg.Disable();
        else egg.Destroy();
    }

    static bool IsTop(PosType t) => t == PosType.TopLeft || t == PosType.TopRight;

    // After the idle animation: both arms reach for the basket, high or low.
    protected override void LateUpdate()
    {
        if (!skeleton || !skeleton!.valid || state == null) return;
        var sk = skeleton.Skeleton;
        bool top = IsTop(state.type);
        Pose(sk, "near_upper_arm", top ? 176f : 62f);
        Pose(sk, "near_lower_arm", top ? -6f : 18f);
        Pose(sk, "far_upper_arm", top ? 154f : 70f);
        Pose(sk, "far_lower_arm", top ? 10f : 14f);
        Pose(sk, "head", top ? 14f : -6f);
        sk.UpdateWorldTransform();
    }

    static void Pose(Skeleton sk, string bone, float rotation)
    {
        var b = sk.FindBone(bone);
        if (b != null) b.Rotation = rotation;
    }
}
