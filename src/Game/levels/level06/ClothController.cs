using System.Collections;
using Components.Sound;
using Engine.Animation;
using Engine.UI;

namespace Levels.Lvl6;

/// <summary>
/// One dust sheet. Dragging it makes it sway; the start of a drag is a guess. Which sheet hides the
/// thief, how many guesses are left and whether guesses count are shared by all sheets and outlive
/// the scene: after a failed try the thief hides behind the same sheet again.
/// </summary>
public sealed class ClothController : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const int maxAttempts = 3;
    public const string OutsideSound = "ThiefOutside";
    public const string HiddenAnimation = "statick";
    public const string FallAnimation = "6 lvl_fall";
    public const float FallGravity = 100f;

    /// <summary>The sheet's number; the level's sheets carry every number from 1 to 10.</summary>
    public int ClothNum;
    /// <summary>Where the thief stands when hidden here (local to the search view); zero: he does not fit.</summary>
    public Vector3 StartPos;
    /// <summary>Plays the sway clip.</summary>
    public ClipAnimation? anim;
    public bool isRotating;

    /// <summary>The sheet that hides the thief; -1 when none is chosen yet.</summary>
    public static int RightCloth = -1;
    public static int AttemptsCnt { get; private set; } = maxAttempts;
    /// <summary>Guesses are ignored (the opening, the advice, after the result).</summary>
    public static bool _lock = true;

    public bool IsRigth => ClothNum == RightCloth;

    protected override void Awake() => _lock = true;

    /// <summary>Prepares the search: the thief moves behind the chosen sheet and three guesses open.</summary>
    public static void Clear()
    {
        var manager = Level6Manager.Instance;
        if (!manager || manager!.clothes.Length == 0 || !manager.clothes[0] || !manager.hidden_thief)
        {
            Debug.LogError("ClothController.Clear: the level has no sheets or no hidden thief");
            return;
        }
        var thief = manager.hidden_thief!;
        var room = manager.clothes[0]!.transform.parent?.parent?.parent;
        thief.transform.SetParent(room, true);
        AttemptsCnt = maxAttempts;
        _lock = false;

        ClothController? chosen = null;
        bool anyFits = false;
        foreach (var c in manager.clothes)
            if (c && c!.StartPos != Vector3.Zero) anyFits = true;
        if (!anyFits)
        {
            Debug.LogError("ClothController.Clear: no sheet can hide the thief");
            return;
        }
        int num = RightCloth;
        while (true)
        {
            if (num == -1) num = Random.Range(1, 11);
            chosen = Find(manager.clothes, num);
            if (chosen && chosen!.StartPos != Vector3.Zero) break;
            num = -1;
        }
        RightCloth = num;
        thief.transform.localPosition = chosen!.StartPos;
        thief.PlayForce(HiddenAnimation, false);
    }

    static ClothController? Find(ClothController?[] clothes, int num)
    {
        foreach (var c in clothes)
            if (c && c!.ClothNum == num) return c;
        return null;
    }

    public void OnBeginDrag(PointerEventData eventData) => Guess();

    public void OnDrag(PointerEventData eventData)
    {
        // A sway already running would end the routine at once: skip making one every frame of the drag.
        if (!isRotating) StartCoroutine(IRotate(1f));
    }

    public void OnEndDrag(PointerEventData eventData) { }

    /// <summary>Sways once, and not again until <paramref name="t_lenght"/> seconds have passed.</summary>
    public IEnumerator IRotate(float t_lenght, float t_await = 0f)
    {
        if (isRotating) yield break;
        isRotating = true;
        if (anim) anim!.Play();
        yield return new WaitForSeconds(t_lenght);
        isRotating = false;
    }

    void Guess()
    {
        if (_lock) return;
        var manager = Level6Manager.Instance;
        if (!manager) return;
        if (!IsRigth)
        {
            AttemptsCnt -= 1;
            if (AttemptsCnt <= 0)
            {
                if (manager!.result_exist) return;
                _lock = true;
                manager.result_exist = true;
                manager.Invoke(nameof(Level6Manager.ShowFailResult), 1f);
            }
            manager!.DecreaseAttemtp();
            return;
        }

        SoundManager_Base.Instance?.Play(OutsideSound);
        var thief = manager!.hidden_thief;
        if (thief)
        {
            thief!.transform.localPosition = StartPos;
            if (thief.GetComponent<Rigidbody2D>() is { } body) body.gravityScale = FallGravity;
            // Out from behind the sheet: he now draws in front of it.
            if (thief.Skel is { } sa) sa.sortingOrder = Level6Scene.ThiefOutOrder;
            thief.PlayForce(FallAnimation, true);
        }
        RightCloth = -1;
        _lock = true;
    }

    /// <summary>A new run of the game: no sheet chosen, guesses locked.</summary>
    internal static void ResetStatics()
    {
        RightCloth = -1;
        AttemptsCnt = maxAttempts;
        _lock = true;
    }
}
