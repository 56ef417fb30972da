/*
 * Moves the level 7 guard on the input's events and reports his X to listeners. Start subscribes
 * to the input; Move then shifts the container at once, while Jump starts a coroutine that carries
 * the container forward and this object up and down. The input locks itself when it asks for a
 * jump, and a collision here unlocks it. Kill stores a window number and plays a clip, and
 * OnKilled hands that number to the listeners.
 */
using System.Collections;
using Additional;
using Components.Sound;
using Engine.Animation;

namespace Levels.Lvl7.Security;

/// <summary>
/// The steerable guard: walks and jumps the container that carries him, tells everyone where he
/// is, and plays the kill clips that end a failed run.
/// </summary>
public sealed class SecurityController : Behaviour
{
    public const string RunSound = "SecRun", JumpSound = "SecJump";
    public const float LandedGravity = 600f;

    public static SecurityController? Instance { get; private set; }

    public event Action<int> onKilled = delegate { };
    public event Action<float> OnPosChange = delegate { };
    public Action OnMoving = delegate { };
    public Action OnMoved = delegate { };

    public bool moving;
    public ClipAnimation? animation;
    public Rigidbody2D? rigit;
    public Input? input_control;
    public Transform? container;
    public Transform? collider;
    public Game.Objects.Security? anim_controller;
    public float t_base_jump = 1f;
    public int _fail_win;

    static SoundManager_Base? Sound => SoundManager_Base.Instance;

    float X => container ? container!.localPosition.X : 0f;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        // Assignment replaces whatever these two callbacks held, so handlers attached before Start
        // are dropped.
        OnMoving = () => OnPosChange(X);
        OnMoved = () =>
        {
            Sound?.Stop(RunSound);
            OnPosChange(X);
            moving = false;
            if (anim_controller) anim_controller!.Play(anim_controller.Static);
        };
        if (input_control)
        {
            input_control!.onMove += Move;
            input_control.onJump += Jump;
            input_control.endMove += CallMoved;
        }
        else Debug.LogError("SecurityController: no input to steer the guard");
        if (Level7Manager.Instance is { } m && m) anim_controller = m.security_anim;
    }

    /// <summary>
    /// Reads OnMoved at call time, so a callback assigned later still runs, and gives OnDestroy a
    /// method it can unsubscribe.
    /// </summary>
    void CallMoved() => OnMoved();

    /// <summary>One walk step forward.</summary>
    public void Move(int pos)
    {
        if (Sound is { } s && !s.IsPlaying(RunSound)) s.Play(RunSound);
        var m = Level7Manager.Instance;
        if (!m || !m!.lvl_started || !container) return;
        // The run animation starts only on a walk's first step; OnMoved clears the flag for the
        // next walk.
        if (!moving)
        {
            moving = true;
            if (anim_controller) anim_controller!.Play(anim_controller.Run);
        }
        var p = container!.localPosition;
        container.localPosition = new Vector3(p.X + pos, p.Y, p.Z);
        OnPosChange(container.localPosition.X);
    }

    public void Jump(Vector2 velocity)
    {
        Sound?.Play(JumpSound);
        moving = true;
        if (anim_controller) anim_controller!.QueueForce(new[] { "jump", "statick" }, true);
        StartCoroutine(JumpRoutine(velocity));
    }

    /// <summary>
    /// Each half lasts t_base_jump / 2, while forward travel spans the whole. With 1 s and a jump
    /// of (520, 330), 0.25 s after the wait gives r = 0.5 in the rising half and f = 0.25, so 130
    /// units forward.
    /// </summary>
    IEnumerator JumpRoutine(Vector2 velocity)
    {
        if (!container) yield break;
        var from = container!.localPosition;
        var to = from + new Vector3(velocity.X, 0f, 0f);
        float low = transform.localPosition.Y, high = low + velocity.Y;
        // Gravity is off while the script sets the height, or physics would pull against it.
        if (rigit) rigit!.gravityScale = 0f;

        yield return new WaitForSeconds(0.334f);
        float travelStart = Time.time, riseStart = Time.time;

        // Up, then down; the container moves forward evenly over the whole jump.
        for (int half = 0; half < 2; half++)
        {
            float a = half == 0 ? low : high, b = half == 0 ? high : low;
            while (true)
            {
                float r = 2f * (Time.time - riseStart) / t_base_jump;
                if (r >= 1f) break;
                if (!container) yield break;
                float f = Math.Clamp((Time.time - travelStart) / t_base_jump, 0f, 1f);
                container!.localPosition = Vector3.Lerp(from, to, f);
                SetY(a.Interpolate(b, r));
                yield return null;
                OnMoving();
            }
            // The loop leaves once r reaches 1 without placing that frame, so the exact end height
            // is set here.
            SetY(b);
            riseStart = Time.time;
        }
        if (!container) yield break;
        container!.localPosition = to;
        CopyToCollider();
        OnMoved();
        if (rigit) rigit!.gravityScale = LandedGravity;
    }

    void SetY(float y)
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, y, p.Z);
        CopyToCollider();
    }

    void CopyToCollider()
    {
        if (collider) collider!.localPosition = transform.localPosition;
    }

    /// <summary>
    /// Contact ends the input's jump lock; until then its Update returns early and sends neither
    /// steps nor jumps.
    /// </summary>
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (input_control) input_control!.Unlock_jump();
        if (rigit) rigit!.gravityScale = LandedGravity;
    }

    public void Kill(string anim_name, string sound_name, int FailWindow)
    {
        Sound?.Play(sound_name);
        PlayKill(anim_name, FailWindow);
    }

    public void Kill(string anim_name, string[] sound_name, float[] t_await, int FailWindow)
    {
        for (int i = 0; i < sound_name.Length; i++)
        {
            // Sounds past the end of t_await get no delay: three sounds with { 0.5 } get 0.5, 0
            // and 0.
            float wait = i < t_await.Length ? t_await[i] : 0f;
            Sound?.Play(sound_name[i], wait);
        }
        PlayKill(anim_name, FailWindow);
    }

    void PlayKill(string anim_name, int FailWindow)
    {
        // Stored before playing because OnKilled takes no argument and reads it, at once when
        // there is no animation.
        _fail_win = FailWindow;
        if (animation) animation!.Play(anim_name);
        else
        {
            Debug.LogError("SecurityController: no clip animation for the kill; ending the run at once");
            OnKilled();
        }
    }

    /// <summary>The end of a kill clip.</summary>
    public void OnKilled() => onKilled(_fail_win);

    protected override void OnDestroy()
    {
        if (input_control)
        {
            input_control!.onMove -= Move;
            input_control.onJump -= Jump;
            input_control.endMove -= CallMoved;
        }
        // Cleared only if still this guard, so another one that has since taken the slot keeps it.
        if (Instance == this) Instance = null;
    }
}
