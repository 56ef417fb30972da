/*
 * Runs the number lock that ends the corridor. Start makes the stones tappable and deals them to
 * random places; when the guard arrives, SetAnimatorEnable starts Wake, which halts him, grows the
 * wall and stones in parallel coroutines, and starts the countdown once num_appeared shows that
 * they have finished. Taps and number keys both end in Pressed, which records the order that
 * CheckBtnPressResult judges.
 */
using System.Collections;
using Additional;
using Levels.Interfaces;

namespace Levels.Lvl7.Obstacle.Stone;

/// <summary>
/// The stone lock at the end of the corridor: it stops the guard, grows its four buttons in at
/// shuffled places and starts the countdown; the taps are judged when the countdown ends.
/// </summary>
public sealed class StoneController : ObstacleController
{
    public const int LockUID = 6;
    public const float GrowTime = 0.5f;
    public const string ButtonSound = "stoneButton";

    public StoneButtonsController?[] buttonControllers = Array.Empty<StoneButtonsController?>();
    public Vector3[] StonePositions = new Vector3[4];
    /// <summary>
    /// True for a place already dealt to a stone, so no two stones share one.
    /// </summary>
    public readonly bool[] pos_losed = new bool[4];
    public GameObject?[] objects = Array.Empty<GameObject?>();
    public readonly List<int> UIDs_order = new();
    public int num_appeared;

    // Position reports keep arriving while the lock grows (a jump still in the air): one wake-up only.
    bool _woken;

    protected override void Start()
    {
        base.Start();
        foreach (var b in buttonControllers)
        {
            if (!b) continue;
            var button = b!;
            button.sound_clickName = ButtonSound;
            button.Initialize(ColorStatus.Black, () => Pressed(button));
            int place = FreePlace();
            if (place < 0)
            {
                Debug.LogError("StoneController: more buttons than places; the rest keep their own");
                continue;
            }
            pos_losed[place] = true;
            button.transform.localPosition = StonePositions[place];
        }
    }

    int FreePlace()
    {
        int n = Math.Min(pos_losed.Length, StonePositions.Length);
        bool any = false;
        for (int i = 0; i < n; i++) any |= !pos_losed[i];
        if (!any) return -1;
        // Draws again until a free place comes up. The check above makes sure there is one, or
        // this would never end.
        while (true)
        {
            int i = Random.Range(0, n);
            if (!pos_losed[i]) return i;
        }
    }

    void Pressed(StoneButtonsController button)
    {
        // With its collider off a stone cannot be tapped again, and Update tests the same flag for
        // the keys, so a number enters the list only once.
        if (button.GetComponent<BoxCollider2D>() is { } box) box.enabled = false;
        button.ChangeColor(ColorStatus.White);
        UIDs_order.Add(button.UID);
    }

    public override void SetAnimatorEnable(int num)
    {
        if (num != UID || _woken) return;
        _woken = true;
        StartCoroutine(Wake());
    }

    IEnumerator Wake()
    {
        var m = Level7Manager.Instance;
        if (UID == LockUID && m)
        {
            m!.num_help = 1;
            m.lvl_started = false;
            if (m.security_anim) m.security_anim!.Play(m.security_anim.Static);
            Sound?.Stop(Security.SecurityController.RunSound);
        }
        int growing = 0;
        foreach (var o in objects)
        {
            if (!o) continue;
            o!.transform.localScale = Vector3.Zero;
            o.SetActive(true);
            growing++;
            StartCoroutine(Grow(o.transform));
        }
        while (num_appeared < growing) yield return null;
        // Waits for the growing to end, because the hum clip also writes the wall's scale.
        if (animator) animator!.enabled = true;
        if (UID == LockUID && m) m!.TimerStart();
    }

    IEnumerator Grow(Transform t)
    {
        float start = Time.time;
        while (true)
        {
            // Full size after half a second: at 0.2 s the scale is 0.4.
            float s = 2f * (Time.time - start);
            if (s >= 1f) break;
            if (!t) yield break;
            t.localScale = new Vector3(s, s, s);
            yield return null;
        }
        if (t) t.localScale = Vector3.One;
        num_appeared++;
    }

    // On the desktop the number keys press the stone carved with that number, as a tap would.
    protected override void Update()
    {
        var m = Level7Manager.Instance;
        // Keys count only while the countdown is on screen and the game is not paused.
        if (!m || !m!.timer || !m.timer!.gameObject.activeInHierarchy || Time.timeScale == 0f) return;
        foreach (var b in buttonControllers)
        {
            if (!b || b!.UID < 1 || b.UID > 9) continue;
            // Digit key codes are consecutive, so UID 3 gives Alpha3 or Keypad3; that is why UIDs
            // outside 1 to 9 are skipped.
            if (!Input.GetKeyDown(KeyCode.Alpha0 + b.UID) && !Input.GetKeyDown(KeyCode.Keypad0 + b.UID)) continue;
            if (b.GetComponent<BoxCollider2D>() is { enabled: true }) b.Click();
        }
    }

    /// <summary>Right only for exactly four taps in the order 1, 2, 3, 4.</summary>
    public bool CheckBtnPressResult()
    {
        if (animator) animator!.Pause();
        Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Pressed buttons ammount: {0}", UIDs_order.Count));
        // Too few taps fail here, before the list is indexed. The order 1, 2, 4, 3 fails below at
        // i = 2, where 3 is expected.
        if (UIDs_order.Count != 4) return false;
        for (int i = 0; i < 4; i++)
            if (UIDs_order[i] != i + 1) return false;
        return true;
    }
}
