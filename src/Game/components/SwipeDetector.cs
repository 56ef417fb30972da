namespace Additional;

/// <summary>
/// Turns fingers into taps and swipes. Each finger is followed from touch-down to lift-off; at
/// lift-off its movement is reported through one of the static events. Levels gate it with
/// <see cref="isActive"/> so that only the moments they accept input are reported. One detector
/// is live at a time; the events and the followed fingers are static and outlive it.
/// </summary>
public sealed class SwipeDetector : Behaviour
{
    /// <summary>Smallest movement, in screen pixels, that counts as a swipe.</summary>
    public const float minSwipeSize = 20.0f;

    public static SwipeDetector? Instance { get; private set; }

    /// <summary>Detection switch, set by level code. Off: no finger is followed or reported.</summary>
    public static bool isActive;

    /// <summary>The fingers being followed.</summary>
    public static readonly List<SwipeData> touches = new(4);

    public static event Action OnTap = delegate { };
    public static event Action<SwipeInfo4> OnSwipe4 = delegate { };
    public static event Action<SwipeInfo8> OnSwipe8 = delegate { };

    /// <summary>Follow several fingers at once; off, the first finger down is the only one until it lifts.</summary>
    public bool multiTouchEnable = true;

    /// <summary>Report eight directions (<see cref="OnSwipe8"/>) instead of four (<see cref="OnSwipe4"/>).</summary>
    public bool dir8Enable;

    /// <summary>
    /// On the desktop an arrow key pressed while detection is on counts as a swipe that way, so the
    /// board can be played from the keyboard too.
    /// </summary>
    public bool arrowKeys = true;

    protected override void Awake()
    {
        if (Instance && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Forgets the switch, the fingers and every listener (tests, and a fresh start).</summary>
    public static void ResetStatics()
    {
        Instance = null;
        isActive = false;
        touches.Clear();
        OnTap = delegate { };
        OnSwipe4 = delegate { };
        OnSwipe8 = delegate { };
    }

    protected override void Update()
    {
        if (!ReferenceEquals(Instance, this)) return;
        ForgetVanished();
        DetectDown();
        if (touches.Count > 0)
        {
            if (multiTouchEnable) DetectUpMulti();
            else DetectUpSingle();
        }
        if (arrowKeys && isActive) DetectArrowKeys();
    }

    void DetectDown()
    {
        if (!isActive) return;
        if (!multiTouchEnable && touches.Count > 0) return;
        var all = Input.touches;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].phase != TouchPhase.Began || IndexOf(all[i].fingerId) >= 0) continue;
            touches.Add(new SwipeData(all[i].fingerId, all[i].position));
            if (!multiTouchEnable) return;
        }
    }

    void DetectUpMulti()
    {
        var all = Input.touches;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].phase is not (TouchPhase.Ended or TouchPhase.Canceled)) continue;
            int k = IndexOf(all[i].fingerId);
            if (k < 0) continue;
            // A cancelled touch (the window lost focus) was no gesture: drop it quietly.
            if (isActive && all[i].phase == TouchPhase.Ended) Send(k);
            else touches.RemoveAt(k);
        }
    }

    void DetectUpSingle()
    {
        var all = Input.touches;
        int first = -1;
        for (int i = 0; i < all.Length && first < 0; i++)
            if (all[i].phase is TouchPhase.Ended or TouchPhase.Canceled && IndexOf(all[i].fingerId) >= 0) first = i;
        if (first < 0) return;
        if (isActive && all[first].phase == TouchPhase.Ended) Send(IndexOf(all[first].fingerId));
        touches.Clear();
    }

    void Send(int index)
    {
        var finger = touches[index];
        if (dir8Enable)
        {
            var dir = finger.SwipeDirection8;
            if (dir == ESwipeDirection8.Null) OnTap();
            else OnSwipe8(new SwipeInfo8(finger.SwipeLength, dir));
        }
        else
        {
            var dir = finger.SwipeDirection4;
            if (dir == ESwipeDirection4.Null) OnTap();
            else OnSwipe4(new SwipeInfo4(finger.SwipeLength, dir));
        }
        // A handler may already have cleared the list.
        int k = touches.IndexOf(finger);
        if (k >= 0) touches.RemoveAt(k);
    }

    void DetectArrowKeys()
    {
        if (Input.GetKeyDown(KeyCode.UpArrow)) SendKey(ESwipeDirection4.Up, ESwipeDirection8.Up);
        else if (Input.GetKeyDown(KeyCode.RightArrow)) SendKey(ESwipeDirection4.Right, ESwipeDirection8.Right);
        else if (Input.GetKeyDown(KeyCode.DownArrow)) SendKey(ESwipeDirection4.Down, ESwipeDirection8.Down);
        else if (Input.GetKeyDown(KeyCode.LeftArrow)) SendKey(ESwipeDirection4.Left, ESwipeDirection8.Left);
    }

    void SendKey(ESwipeDirection4 four, ESwipeDirection8 eight)
    {
        if (dir8Enable) OnSwipe8(new SwipeInfo8(minSwipeSize, eight));
        else OnSwipe4(new SwipeInfo4(minSwipeSize, four));
    }

    /// <summary>
    /// A finger that lifted while no detector was watching (a scene change) would otherwise stay
    /// followed for ever and block its id.
    /// </summary>
    static void ForgetVanished()
    {
        var all = Input.touches;
        for (int k = touches.Count - 1; k >= 0; k--)
        {
            bool present = false;
            for (int i = 0; i < all.Length && !present; i++) present = all[i].fingerId == touches[k].ID;
            if (!present) touches.RemoveAt(k);
        }
    }

    static int IndexOf(int id)
    {
        for (int k = 0; k < touches.Count; k++)
            if (touches[k].ID == id) return k;
        return -1;
    }
}
