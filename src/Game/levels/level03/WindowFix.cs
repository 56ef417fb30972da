/*
 * Remember copies the background's position and rotation into static fields; Stable writes them
 * back while the switch is on, so Remember must run first.
 */
namespace Levels.Lvl3;

/// <summary>Can pin a background in place; kept switched off, the level's flow never uses it.</summary>
public sealed class WindowFix : Behaviour
{
    public static bool enable;
    static WindowFix? _instance;
    static Vector3 _position;
    static Quaternion _rotation = Quaternion.Identity;

    public Transform? Background;

    protected override void Awake()
    {
        // Static, so it would outlive the object; turn it on only after Awake.
        enable = false;
        _instance = this;
    }

    protected override void OnDestroy()
    {
        // A later Awake may have replaced the reference, which must then stay.
        if (_instance == this) _instance = null;
    }

    public static void Remember()
    {
        if (_instance?.Background is not { } bg) return;
        _position = bg.position;
        _rotation = bg.rotation;
    }

    public static void Stable()
    {
        if (!enable || _instance?.Background is not { } bg) return;
        bg.position = _position;
        bg.rotation = _rotation;
    }
}
