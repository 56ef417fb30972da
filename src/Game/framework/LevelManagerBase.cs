using Components.Sound;
using Engine.Animation;
using Game;
using Game.Objects;
using Levels.Buttons;
using Levels.Interfaces;
using Levels.Panels;
using Load;
using Other.Shade;

namespace Levels.Common;

/// <summary>What the help button does besides pausing, in levels that ask for it.</summary>
[Flags]
public enum HelpClickExtras
{
    None = 0,
    /// <summary>Stops the idle pulse of the help button.</summary>
    StopsPulse = 1,
    /// <summary>Disarms the idle hint for the rest of the attempt.</summary>
    DisarmsHint = 2,
}

/// <summary>
/// The skeleton every level manager shares: publishes itself, wires the HUD, pauses and opens help,
/// runs the idle hint, shows the result and leaves through the fade. A level derives from it with
/// its own type (<c>class Level3Manager : LevelManagerBase&lt;Level3Manager&gt;, IStandStill</c>),
/// states its number and initial light, and overrides only the properties and hooks where it departs.
/// Listing <see cref="IStandStill"/> turns the idle hint on; listing <see cref="ITimer"/> declares a countdown.
/// </summary>
public abstract class LevelManagerBase<TSelf> : Behaviour, ILevel, IColorChange, IPausable
    where TSelf : LevelManagerBase<TSelf>
{
    public const float IdleCheckEvery = 4f;
    public const float PulseAfter = 4f;
    /// <summary>The sleep threshold of the levels whose guard dozes off.</summary>
    public const float StandardSleepAfter = 6f;
    /// <summary>How long the result panel stands before the fade.</summary>
    public const float ResultStands = 1f;
    public const string SleepSound = "Sleep";
    public const string AsleepAnimation = "static 2";
    public const string AwakeAnimation = "statick";
    /// <summary>The outcomes every level has texts for.</summary>
    public const string Won = "win", Lost = "lose";

    /// <summary>The live manager of the scene.</summary>
    public static TSelf? Instance { get; protected set; }

    // Scene data, set by the level's builder.
    public LevelButtonsControl? buttonsController;
    public SmoothShading? shadeController;
    public Game.Timer? timer;
    /// <summary>The guard that the idle hint puts to sleep and that input wakes; none in levels without that step.</summary>
    public PuppetHero? idleGuard;

    /// <summary>The result of the attempt: true when won.</summary>
    public bool level_complete;
    /// <summary>
    /// What happened, in a word naming the result card's texts (see <see cref="ResultText.Of"/>):
    /// set by the level when there is more than one way to win or lose; left empty, the card says
    /// <see cref="Won"/> or <see cref="Lost"/>.
    /// </summary>
    public string outcome = "";
    /// <summary>The help button's pulse, taken from the HUD at set-up.</summary>
    public ClipAnimation? scaleHelp;

    public event Action<ColorStatus> OnStatusChange = delegate { };
    public event Action<bool, PauseType> OnPause = delegate { };

    public ColorStatus Status { get; set; }
    public short num_help { get; set; }
    public short n_HelpShown { get; set; }
    public bool isPaused => Time.timeScale == 0f;
    /// <summary>Game time of the last touch or key press.</summary>
    public float t_input { get; protected set; }
    /// <summary>Whether the idle hint is armed.</summary>
    public bool invokeStandstill { get; set; }

    // ------------------------------------------------------------------ the departures

    /// <summary>The level number (14 for the egg level).</summary>
    public abstract short n_level { get; }
    /// <summary>The light state the level starts in; the HUD takes the opposite colour.</summary>
    protected abstract ColorStatus InitialStatus { get; }
    /// <summary>False for a level that does not publish <see cref="Instance"/>.</summary>
    protected virtual bool PublishesInstance => true;
    /// <summary>Idle seconds after which the guard falls asleep; 0 for levels where he stays awake.</summary>
    protected virtual float SleepAfter => 0f;
    protected virtual HelpClickExtras HelpExtras => HelpClickExtras.None;
    /// <summary>False for levels whose set-up leaves <see cref="invokeStandstill"/> as it is.</summary>
    protected virtual bool SetUpDisarmsHint => true;
    /// <summary>True for a level that subscribes its events after the idle set-up.</summary>
    protected virtual bool SubscribesAfterIdleSetUp => false;
    /// <summary>True for levels whose waking guard also silences "Sleep".</summary>
    protected virtual bool WakingStopsSleep => false;
    /// <summary>True for levels whose <see cref="ShowResult()"/> first disarms the idle hint.</summary>
    protected virtual bool ResultDisarmsHint => false;

    /// <summary>Whether this level has the idle hint: it lists <see cref="IStandStill"/>.</summary>
    protected bool HasIdleHint { get; private set; }
    /// <summary>True once a fade out of the level has begun; later requests to leave are ignored.</summary>
    protected bool isLeaving { get; private set; }

    protected static SoundManager_Base? Sound => SoundManager_Base.Instance;

    // ------------------------------------------------------------------ lifecycle

    protected sealed override void Awake()
    {
        HasIdleHint = this is IStandStill;
        if (PublishesInstance) Instance = (TSelf)this;
        Created();
        if (buttonsController) buttonsController!.ShowColor(InitialStatus);
    }

    /// <summary>The level's own work when the manager is created (after <see cref="Instance"/>).</summary>
    protected virtual void Created() { }

    protected sealed override void Start()
    {
        SetInterfaceData();
        StartLevel();
    }

    /// <summary>The level's own set-up, right after <see cref="SetInterfaceData"/>.</summary>
    protected virtual void StartLevel() { }

    protected sealed override void Update()
    {
        // A key that goes down in a frame without a physics step is kept for the next step.
        if (HasIdleHint && Input.anyKeyDown && _stepFrame != Time.frameCount) _inputPending = true;
        if (Application.lostFocusThisFrame) PauseOnFocusLoss();
        OnUpdate();
    }

    /// <summary>The window lost the keyboard or was minimised: a running level pauses as if its pause button were pressed.</summary>
    void PauseOnFocusLoss()
    {
        if (Time.timeScale == 0f || isLeaving || !buttonsController) return;
        var pause = buttonsController!.pause;
        if (pause && pause!.gameObject.activeInHierarchy) PauseClicked();
    }

    protected virtual void OnUpdate() { }

    protected sealed override void FixedUpdate()
    {
        if (HasIdleHint) StandStillStep();
        OnFixedUpdate();
    }

    protected virtual void OnFixedUpdate() { }

    protected sealed override void OnDestroy() => OnManagerDestroy();

    /// <summary>When the scene ends: time runs again and the level falls silent.</summary>
    public virtual void OnManagerDestroy()
    {
        Time.timeScale = 1f;
        Sound?.Stop();
    }

    // ------------------------------------------------------------------ set-up

    public virtual void SetInterfaceData()
    {
        Status = InitialStatus;
        num_help = 0;
        n_HelpShown = 0;
        if (buttonsController) buttonsController!.Initialize(Status, PauseClicked, HelpClicked, LoadLevel, LoadMainMenu);
        if (!SubscribesAfterIdleSetUp) SubscribeEvents();
        if (HasIdleHint) SetUpIdleHint();
        if (SubscribesAfterIdleSetUp) SubscribeEvents();
    }

    void SubscribeEvents()
    {
        OnStatusChange += ChangeColorStatus;
        OnPause += SetPause;
    }

    void SetUpIdleHint()
    {
        t_input = 0f;
        if (SetUpDisarmsHint) invokeStandstill = false;
        var help = buttonsController ? buttonsController!.help : null;
        scaleHelp = help ? help!.GetComponent<ClipAnimation>() : null;
        InvokeRepeating(nameof(IStandstillCheck), 0f, IdleCheckEvery);
    }

    // ------------------------------------------------------------------ light and pause

    public void RaiseOnStatusChange(ColorStatus status) => OnStatusChange(status);

    public void RaiseOnPause(bool pause, PauseType type) => OnPause(pause, type);

    public virtual void ChangeColorStatus(ColorStatus status)
    {
        Status = status;
        if (buttonsController) buttonsController!.ChangeColor(status);
    }

    /// <summary>The pause button: pauses a running game, resumes a paused one.</summary>
    protected virtual void PauseClicked() => RaiseOnPause(Time.timeScale != 0f, PauseType.PauseBtn);

    /// <summary>The help button: opens or closes the help panel, with the level's extras.</summary>
    protected virtual void HelpClicked()
    {
        RaiseOnPause(Time.timeScale != 0f, PauseType.HelpBtn);
        var extras = HelpExtras;
        if ((extras & HelpClickExtras.StopsPulse) != 0) StopPulse();
        if ((extras & HelpClickExtras.DisarmsHint) != 0) invokeStandstill = false;
    }

    public virtual void SetPause(bool value, PauseType pause)
    {
        Time.timeScale = value ? 0f : 1f;
        if (!buttonsController) return;
        bool paused = Time.timeScale == 0f;
        if (pause == PauseType.HelpBtn)
        {
            buttonsController!.ShowHelp(paused, num_help, out bool success);
            if (success && paused) n_HelpShown++;
        }
        else if (pause == PauseType.PauseBtn)
        {
            buttonsController!.SetPause(paused, Status);
        }
    }

    // ------------------------------------------------------------------ idle hint

    int _stepFrame = -1;
    bool _inputPending;

    /// <summary>The physics-step poll of the idle hint.</summary>
    public void StandStillStep()
    {
        _stepFrame = Time.frameCount;
        CheckKeyDown();
        _inputPending = false;
    }

    public virtual void CheckKeyDown()
    {
        if (!InputThisStep()) return;
        t_input = Time.time;
        StopPulse();
        WakeGuard();
    }

    /// <summary>Whether the player pressed something since the last step (levels that react to held input override it).</summary>
    protected virtual bool InputThisStep() => Input.anyKeyDown || _inputPending;

    /// <summary>On input: a guard asleep in "static 2" goes back to "statick", looping.</summary>
    protected virtual void WakeGuard()
    {
        if (!idleGuard || CurrentAnimation(idleGuard) != AsleepAnimation) return;
        idleGuard!.PlayForce(AwakeAnimation, true);
        if (WakingStopsSleep) Sound?.Stop(SleepSound);
    }

    public virtual void IStandstillCheck()
    {
        if (!invokeStandstill) return;
        float idle = Time.time - t_input;
        float sleepAfter = SleepAfter;
        if (sleepAfter > 0f && idle > sleepAfter) GoSleep();
        if (idle > PulseAfter) PlayPulse();
    }

    /// <summary>After the long idle: the guard dozes off, snoring.</summary>
    protected virtual void GoSleep()
    {
        if (idleGuard) idleGuard!.PlayForce(AsleepAnimation, true);
        Sound?.Play(SleepSound);
    }

    /// <summary>Starts the help pulse unless it is already going.</summary>
    protected void PlayPulse()
    {
        if (scaleHelp && !scaleHelp!.isPlaying) scaleHelp.Play();
    }

    /// <summary>Stops the help pulse and puts the button back to its size.</summary>
    protected void StopPulse()
    {
        if (!scaleHelp || !scaleHelp!.isPlaying) return;
        scaleHelp.Stop();
        scaleHelp.transform.localScale = Vector3.One;
    }

    /// <summary>The name of what a character plays on track 0, or "" when nothing.</summary>
    public static string CurrentAnimation(PuppetHero? hero)
    {
        if (!hero) return "";
        var entry = hero!.Skel?.AnimationState.GetCurrent(0);
        return entry?.Animation.Name ?? "";
    }

    // ------------------------------------------------------------------ countdown

    /// <summary>Shows the countdown and runs it as this manager's routine; its end calls <see cref="TimerEnd"/>.</summary>
    public void TimerStart()
    {
        if (!timer) return;
        timer!.gameObject.SetActive(true);
        timer.Ended += TimerEnd;
        StartCoroutine(timer.start());
    }

    public void TimerEnd()
    {
        if (timer) timer!.gameObject.SetActive(false);
        OnTimerEnd();
    }

    /// <summary>What the level does when its countdown runs out (the timer is already hidden).</summary>
    protected virtual void OnTimerEnd() { }

    // ------------------------------------------------------------------ result and leaving

    /// <summary>Shows win or lose panel 0 with its sound; 1 s later leaves for the next (or same) level, or the menu when no panel showed.</summary>
    public virtual void ShowResult()
    {
        if (ResultDisarmsHint) invokeStandstill = false;
        ShowResult(0);
    }

    /// <summary>The same with result panel <paramref name="num"/>.</summary>
    public void ShowResult(int num, bool playSound = true)
    {
        bool success = false;
        if (buttonsController) buttonsController!.ShowLevelResult(level_complete, out success, num, playSound, ResultSays);
        Invoke(success ? nameof(LoadLevel) : nameof(LoadMainMenu), ResultStands);
    }

    /// <summary>The texts the result card shows: those of <see cref="outcome"/>; none keeps the panel's own.</summary>
    protected virtual ResultText? ResultSays =>
        ResultText.Of(n_level, outcome.Length > 0 ? outcome : level_complete ? Won : Lost);

    /// <summary>Fades out, then loads the next level after a win or this level again.</summary>
    public virtual void LoadLevel()
    {
        BeforeLeave();
        FadeOut(AfterLevelFade);
    }

    /// <summary>Fades out, then loads the main menu.</summary>
    public virtual void LoadMainMenu()
    {
        BeforeLeave();
        FadeOut(AfterMenuFade);
    }

    /// <summary>Runs first in <see cref="LoadLevel"/> and <see cref="LoadMainMenu"/>, before the fade.</summary>
    protected virtual void BeforeLeave() { }

    void FadeOut(Action then)
    {
        if (isLeaving) return;
        isLeaving = true;
        if (shadeController) shadeController!.Shade(1f, then);
        else then();
    }

    void AfterLevelFade()
    {
        if (Time.timeScale == 0f) Time.timeScale = 1f;
        LoadAfterFade();
    }

    void AfterMenuFade()
    {
        if (Time.timeScale == 0f) Time.timeScale = 1f;
        LvlManager.LoadMainMenu();
    }

    /// <summary>After the fade of <see cref="LoadLevel"/>: a win is recorded and the next level loads; otherwise this one again.</summary>
    protected virtual void LoadAfterFade()
    {
        if (level_complete)
        {
            Settings.player.LevelComplete(n_level);
            LvlManager.LoadLevel(n_level + 1);
        }
        else
        {
            LvlManager.LoadLevel(n_level);
        }
    }
}
