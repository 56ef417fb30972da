using System.Collections;
using System.Globalization;
using Additional;
using AdditionalMath;
using Engine.Animation;
using Engine.UI;
using Game.Components;
using Game.Objects;
using Levels.Common;
using Levels.Interfaces;

namespace Levels.Lvl2;

/// <summary>
/// Level 2: after the opening scene the player swipes on the guard's tablet. Every swipe moves the
/// guard's piece one cell that way and the thief's piece one cell the other way; walls and the
/// board's edge hold a piece back. The thief's piece must reach the goal within six swipes.
/// </summary>
public sealed class Level2Manager : LevelManagerBase<Level2Manager>, IStandStill
{
    public const string Music = "Main_Not_7_13";
    public const string LoseClip = "lvl2_end_2";
    public const string TabletChild = "tablet";
    public const string PieceSkin = "default";
    public const float PieceScale = 0.4f;
    public const ushort StartSteps = 6;

    public static readonly Vector3 ThiefRunTo = new(1500, -410, 0);
    public const float ThiefRunTime = 3f;
    public static readonly Vector3 GuardWalkTo = new(-677, -390, 0);
    public const float GuardWalkTime = 3.375f;
    public const float GuardWalkSpeed = 1.2f;
    public const float IdeaToTablet = 1f;

    /// <summary>Swipes left.</summary>
    public ushort steps = StartSteps;
    /// <summary>How long one piece move takes.</summary>
    public float t_move = 0.5f;
    /// <summary>The result sequence has started.</summary>
    public bool isEnded;

    // Scene data.
    /// <summary>0: the room of the opening scene; 1: the tablet view, with the child "tablet" that holds the pieces.</summary>
    public GameObject?[] Panels = new GameObject?[2];
    /// <summary>Plays the losing clip.</summary>
    public ClipAnimation? canvasAnim;
    public Text? Stepper;
    public RangeController? range;
    public Thief? thief;
    public Security? security;
    public ObjSlider? th_slider;
    public ObjSlider? s_slider;
    public GameObject? EndTablet;
    /// <summary>The pictures of the pieces on the board: they follow the characters and show a refused step.</summary>
    public TabletPiece? securityPiece;
    public TabletPiece? thiefPiece;

    public override short n_level => 2;
    protected override ColorStatus InitialStatus => ColorStatus.Black;
    protected override HelpClickExtras HelpExtras => HelpClickExtras.StopsPulse;

    /// <summary>The swipes left, shown on the tablet; reaching 0 without a win loses.</summary>
    public ushort Steps
    {
        get => steps;
        set
        {
            steps = value;
            if (level_complete) return;
            if (Stepper) Stepper!.text = value.ToString(CultureInfo.InvariantCulture);
            if (value == 0) ShowAnimateResult();
        }
    }

    protected override void StartLevel()
    {
        if (security) idleGuard = security;
        SwipeDetector.OnSwipe4 += OnMove;
        Sound?.Play(Music, 0f);
        StartCutScene();
    }

    // ------------------------------------------------------------------ opening scene

    public void StartCutScene()
    {
        if (th_slider) th_slider!.Instantiate(th_slider.transform);
        if (s_slider) s_slider!.Instantiate(s_slider.transform);
        ThiefRun();
    }

    public void ThiefRun()
    {
        Sound?.Play("ThiefRun");
        Sound?.Play("ThiefHello", 0.4f);
        Sound?.Stop("ThiefRun", ThiefRunTime);
        if (thief) thief!.Play(thief.Run);
        if (th_slider) StartCoroutine(th_slider!.Slide_Point(ThiefRunTo, ThiefRunTime, SecurityRun));
        else SecurityRun();
    }

    public void SecurityRun()
    {
        Sound?.Play("SecWalk");
        if (security)
        {
            security!.PlayForce("walking2", true);
            if (security.Skel is { } skel) skel.timeScale = GuardWalkSpeed;
        }
        if (s_slider) StartCoroutine(s_slider!.Slide_Point(GuardWalkTo, GuardWalkTime, IGenerateIdea));
        else IGenerateIdea();
    }

    public void IGenerateIdea()
    {
        Sound?.Play("Idea");
        if (security)
        {
            security!.PlayForce("udivlenie2", false);
            if (security.Skel is { } skel) skel.timeScale = 1f;
        }
        Invoke(nameof(ShowTablet), IdeaToTablet);
    }

    public void ShowTablet()
    {
        invokeStandstill = true;
        if (Panels.Length > 0 && Panels[0]) Panels[0]!.SetActive(false);
        var view = Panels.Length > 1 ? Panels[1] : null;
        if (view) view!.SetActive(true);
        RaiseOnStatusChange(ColorStatus.Black);

        var tablet = view ? view!.transform.Find(TabletChild) : null;
        if (!tablet) Debug.LogError($"Level 2: the tablet view has no child \"{TabletChild}\"");
        if (range && security) PutOnTablet(security!, tablet, range!.vSecurityPos, mirror: false);
        if (range && thief) PutOnTablet(thief!, tablet, range!.vThiefPos, mirror: true);
        if (securityPiece && security) securityPiece!.Follow(security!.transform);
        if (thiefPiece && thief) thiefPiece!.Follow(thief!.transform);

        Steps = steps;
        var advice = GetComponent<WalkThroughAdvice>();
        if (advice) advice!.Initialise(EnableSwipes);
        else EnableSwipes();
    }

    /// <summary>A character becomes its piece: under the tablet, small, idle, on its cell, and hidden (its picture shows it).</summary>
    static void PutOnTablet(PuppetHero hero, Transform? tablet, Vector2 at, bool mirror)
    {
        if (tablet) hero.transform.SetParent(tablet, true);
        if (hero is Security) hero.Skin = PieceSkin;
        if (mirror && hero.Skel is { } skel) skel.ScaleX = -skel.ScaleX;
        hero.transform.position = new Vector3(at.X, at.Y, 0);
        hero.transform.localScale = new Vector3(PieceScale, PieceScale, PieceScale);
        if (hero is Security guard) guard.Play(guard.Static);
        else if (hero is Thief th) th.Play(th.Static);
        hero.gameObject.SetActive(false);
    }

    void EnableSwipes() => SwipeDetector.isActive = true;

    // ------------------------------------------------------------------ moves

    public void OnMove(SwipeInfo4 data)
    {
        // A stroke across the pause or help panel is not a move.
        if (isPaused) return;
        switch (data.direction)
        {
            case ESwipeDirection4.Up: Move(new Vector2Int(0, 1)); break;
            case ESwipeDirection4.Right: Move(new Vector2Int(1, 0)); break;
            case ESwipeDirection4.Down: Move(new Vector2Int(0, -1)); break;
            case ESwipeDirection4.Left: Move(new Vector2Int(-1, 0)); break;
        }
    }

    /// <summary>One swipe: the guard's piece goes along <paramref name="direction"/>, the thief's the other way, both at once.</summary>
    public void Move(Vector2Int direction)
    {
        if (!range || !security || !thief) return;
        Sound?.Play("Move");
        SwipeDetector.isActive = false;
        if (!range!.MovePieces(direction, out var sCell, out var sTarget, out var tCell, out var tTarget))
        {
            Debug.LogError("Level 2: the board has lost a piece; the swipe is ignored");
            SwipeDetector.isActive = true;
            return;
        }
        if (sTarget == sCell && securityPiece) securityPiece!.Refuse(direction);
        if (tTarget == tCell && thiefPiece) thiefPiece!.Refuse(direction.Reversed());

        var guard = security!;
        var th = thief!;
        StartCoroutine(IMove(guard.transform, sCell, sTarget, () => guard.Play(guard.Argue), () => guard.Play(guard.Static)));
        StartCoroutine(IMove(th.transform, tCell, tTarget, () => th.Play(th.Run), ThiefMoved));
    }

    /// <summary>Moves a piece from one cell's position to another's in <see cref="t_move"/>, the first frame at the start.</summary>
    public IEnumerator IMove(Transform trans, CellController s_cell, CellController e_cell, Action? CallIn, Action? CallBack)
    {
        CallIn?.Invoke();
        float start = Time.time;
        var from = s_cell.transform.position;
        var to = e_cell.transform.position;
        while (true)
        {
            float a = t_move > 0f ? (Time.time - start) / t_move : 1f;
            if (a >= 1f) break;
            if (trans) trans.position = Vector3.Lerp(from, to, Math.Clamp(a, 0f, 1f));
            yield return null;
        }
        if (trans) trans.position = to;
        CallBack?.Invoke();
    }

    void ThiefMoved()
    {
        if (thief) thief!.Play(thief.Static);
        SwipeDetector.isActive = true;
        level_complete = range && range!.Thief_CheckWin;
        if (level_complete) ShowAnimateResult();
        if (steps > 0) Steps = (ushort)(steps - 1);
    }

    // ------------------------------------------------------------------ result

    /// <summary>Starts the result once: the win panel at once, or the losing sequence.</summary>
    public void ShowAnimateResult()
    {
        invokeStandstill = false;
        if (isEnded) return;
        isEnded = true;
        SwipeDetector.isActive = false;
        if (level_complete) ShowResult();
        else ShowEndTablet();
    }

    /// <summary>The losing sequence: the HUD goes, the tablet buzzes, and the losing clip ends by calling <see cref="ShowResult()"/>.</summary>
    public void ShowEndTablet()
    {
        if (buttonsController) buttonsController!.gameObject.SetActive(false);
        Sound?.Play("FailTablet", 0.3f);
        if (canvasAnim) canvasAnim!.Play(LoseClip);
        else ShowResult();
    }

    /// <summary>
    /// The result panel. The panels live under the HUD, which the losing sequence hid: it comes back
    /// without its buttons, so the lose panel shows on the cracked tablet alone.
    /// </summary>
    public override void ShowResult()
    {
        var hud = buttonsController;
        if (hud && !hud!.gameObject.activeSelf)
        {
            hud.ChangeButtonActivity(hud.pause, false);
            hud.ChangeButtonActivity(hud.help, false);
            hud.ChangeButtonActivity(hud.retry, false);
            hud.ChangeButtonActivity(hud.home, false);
            hud.gameObject.SetActive(true);
        }
        base.ShowResult();
    }

    public void UnSubscr()
    {
        SwipeDetector.isActive = false;
        try
        {
            SwipeDetector.OnSwipe4 -= OnMove;
        }
        catch (Exception)
        {
            // Leaving must not fail over a listener that is already gone.
        }
    }

    protected override void BeforeLeave() => UnSubscr();

    public override void OnManagerDestroy()
    {
        UnSubscr();
        base.OnManagerDestroy();
    }
}
