using System.Collections;
using AdditionalMath;
using Components.Sound;
using Engine.Animation;
using Engine.Rendering;
using Game;
using Other.Shade;

namespace Levels.Intro;

/// <summary>
/// Tells the intro with the camera: a slow pan over the sleeping museum, a swoosh back to the
/// guard's chair, a close-up of the guard and of the thief's eyes, then level 1.
/// </summary>
public sealed class CameraControl : Behaviour
{
    public const float Depth = -10f;
    public const float CloseUpSize = 500f;
    public const float SecurityFrom = -140f;
    public const float SecurityTo = 140f;
    public const string ChairClip = "Intro_thief";

    public static CameraControl? Instance { get; private set; }

    public AsyncOperation? async;

    public float time_ToSlide = 2f;
    public float time_ToEnd = 2f;
    public float time_Return = 0.5f;
    public float time_ToThieftStart = 2f;
    public float time_ToThieftEnd = 2f;
    public float time_ToEndIntro = 2f;
    public float x_start = -1823f;
    public float x_end = 1823f;
    public float x_return = 188f;

    public ObjSlider? slider;
    public ClipAnimation? chair;
    public GameObject?[] bcgs = new GameObject?[2];
    public GameObject?[] go_incresed = new GameObject?[2];
    public SkeletonAnimation? thief_end;
    public SmoothShading? shadeController;

    Camera? _camera;
    bool _thiefWatched;

    static SoundManager_Base? Sound => SoundManager_Base.Instance;

    protected override void Awake()
    {
        Instance = this;
        async = null;
        _camera = GetComponent<Camera>();
    }

    protected override void Start()
    {
        if (Application.targetFrameRate < 60) Application.targetFrameRate = 60;
        // A screen wider (or narrower) than the reference reaches both ends of the picture.
        float a = ScreenSize.delta_width / 2f;
        x_start -= a;
        x_end += a;
        transform.position = new Vector3(x_start, 0f, Depth);
        if (slider) slider!.Instantiate(transform);
        Sound?.Play("Sleep", 0f);
        Invoke(nameof(StartSlide), time_ToSlide);
    }

    void StartSlide()
    {
        Sound?.Play("Scissors", 0.7f);
        Slide(x_end, time_ToEnd, FirstSlideDone);
    }

    void FirstSlideDone()
    {
        Sound?.Play("CameraBack");
        Sound?.Stop("Sleep");
        if (chair) chair!.Play(ChairClip);
        Slide(x_return, time_Return, ReturnDone);
    }

    void ReturnDone()
    {
        Sound?.Play("Chair");
        // The office cuts in, closer up, when the chair's clip ends 1.6 s on: its pictures are made meanwhile.
        if (bcgs.Length > 1 && bcgs[1]) SceneArt.Ahead(bcgs[1]!, _camera ? _camera!.orthographicSize / CloseUpSize : 1f);
    }

    /// <summary>The guard wakes: zoom in and pan across him. Called from the chair's clip.</summary>
    public void ShowSecurity()
    {
        Sound?.Play("SecurityArgue");
        if (_camera) _camera!.orthographicSize = CloseUpSize;
        transform.position = new Vector3(SecurityFrom, 0f, Depth);
        Slide(SecurityTo, time_ToThieftStart, ShowThieftStart);
        Switch(bcgs, 1, true);
        Switch(bcgs, 0, false);
        // The hall is not seen again; the monitor comes with the next slide.
        Cue(bcgs, 0, ahead: false);
        Cue(go_incresed, 1, ahead: true);
    }

    void ShowThieftStart()
    {
        Sound?.Play("ThiefEyes", 0.2f);
        Sound?.Play("ThiefEyes", 0.4f);
        Switch(go_incresed, 0, false);
        Switch(go_incresed, 1, true);
        Slide(0f, time_ToThieftEnd, ShowThieftEnd);
        if (thief_end && !_thiefWatched)
        {
            _thiefWatched = true;
            thief_end!.state.Complete += OnThiefComplete;
        }
    }

    void OnThiefComplete(TrackEntry entry) => End();

    void ShowThieftEnd()
    {
        Switch(go_incresed, 0, false);
        Switch(go_incresed, 1, false);
        Cue(go_incresed, 1, ahead: false);
        Invoke(nameof(End), time_ToEndIntro);
    }

    /// <summary>Black screen and level 1; reached from the thief's last animation and from the schedule, loads once.</summary>
    void End()
    {
        if (_camera) _camera!.backgroundColor = new Color(0f, 0f, 0f, 1f);
        Switch(bcgs, 1, false);
        StartCoroutine(LoadLevel1());
    }

    IEnumerator LoadLevel1()
    {
        if (async != null) yield break;
        float start = Time.time;
        var load = LvlManager.LoadLevel(1);
        async = load;
        load.allowSceneActivation = false;
        while (Time.time - start < 1f) yield return null;
        if (shadeController) shadeController!.Shade(1, () => load.allowSceneActivation = true);
        else load.allowSceneActivation = true;
    }

    void Slide(float x, float time, Action done)
    {
        if (slider) StartCoroutine(slider!.Slide_Point(new Vector3(x, 0f, Depth), time, done));
        else
        {
            transform.position = new Vector3(x, 0f, Depth);
            done();
        }
    }

    static void Cue(GameObject?[] objects, int index, bool ahead)
    {
        if (index >= objects.Length || !objects[index]) return;
        if (ahead) SceneArt.Ahead(objects[index]!);
        else SceneArt.Done(objects[index]!);
    }

    static void Switch(GameObject?[] objects, int index, bool active)
    {
        if (index < objects.Length && objects[index]) objects[index]!.SetActive(active);
    }

    protected override void OnDestroy()
    {
        if (_thiefWatched && thief_end) thief_end!.state.Complete -= OnThiefComplete;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    internal static void ResetStatics() => Instance = null;
}

/// <summary>Lets the chair's clip call back into the camera controller.</summary>
public sealed class Chair : Behaviour
{
    public void ShowSecurity() => CameraControl.Instance?.ShowSecurity();

    /// <summary>The chair's creak is played by the camera when it arrives; the clip's event needs a target.</summary>
    public void PlayChairSound() { }
}

/// <summary>Notes double taps and multi-finger touches (once per touch) during the intro in the log; the intro itself cannot be skipped.</summary>
public sealed class SkipIntro : Behaviour, Engine.UI.IPointerClickHandler
{
    public void OnPointerClick(Engine.UI.PointerEventData eventData)
    {
        if (eventData.clickCount > 1) Debug.Log("2_tap_windows");
    }

    bool _severalDown;

    protected override void Update()
    {
        // Once when a second finger joins, not every frame it stays: the log would fill with it.
        bool several = Input.touchCount > 1;
        if (several && !_severalDown) Debug.Log("2_tap_no_wind");
        _severalDown = several;
    }

    public void ForceEnd() { }
}
