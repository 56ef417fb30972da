namespace Levels.Lvl7.Security;

/// <summary>
/// The guard's touch control: a held finger walks him, the second tap of a double tap jumps him.
/// Only the first finger counts, so multi-touch is off while this runs. On the desktop the right
/// arrow (or D) held walks him too, and space (or the up arrow, or W) jumps.
/// </summary>
public sealed class Input : Behaviour
{
    public const int BaseStep = 5;

    public static Input? Instance { get; private set; }

    /// <summary>The jump: x the distance forward, y the height, in level units.</summary>
    public Vector2 BaseJump = new(520f, 330f);

    public event Action<int> onMove = delegate { };
    public event Action endMove = delegate { };
    public event Action<Vector2> onJump = delegate { };

    /// <summary>From a jump request until the guard lands again.</summary>
    public bool jump_lock { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        jump_lock = false;
        Engine.Input.multiTouchEnabled = false;
    }

    public void Unlock_jump() => jump_lock = false;

    public static readonly KeyCode[] WalkKeys = { KeyCode.RightArrow, KeyCode.D };
    public static readonly KeyCode[] JumpKeys = { KeyCode.Space, KeyCode.UpArrow, KeyCode.W };

    protected override void Update()
    {
        var m = Level7Manager.Instance;
        if (!m || !m!.lvl_started || jump_lock) return;
        if (AnyKey(JumpKeys, Engine.Input.GetKeyDown))
        {
            jump_lock = true;
            onJump(BaseJump);
            return;
        }
        if (Engine.Input.touchCount == 0)
        {
            if (AnyKey(WalkKeys, Engine.Input.GetKey)) onMove(BaseStep);
            else if (AnyKey(WalkKeys, Engine.Input.GetKeyUp)) endMove();
            return;
        }
        var t = Engine.Input.GetTouch(0);
        if (t.tapCount == 2 && t.phase == TouchPhase.Began)
        {
            jump_lock = true;
            onJump(BaseJump);
        }
        else if (t.phase is TouchPhase.Moved or TouchPhase.Stationary)
        {
            onMove(BaseStep);
        }
        else if (t.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            endMove();
        }
    }

    static bool AnyKey(KeyCode[] keys, Func<KeyCode, bool> test)
    {
        foreach (var k in keys)
            if (test(k)) return true;
        return false;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
