namespace Additional;

/// <summary>One finger the swipe detector follows, from touch-down to lift-off.</summary>
public sealed class SwipeData
{
    Vector2 _lastSeen;

    public SwipeData(int id, Vector2 startPos)
    {
        ID = id;
        StartPos = startPos;
        _lastSeen = startPos;
    }

    public int ID { get; }

    /// <summary>Where the finger went down, in screen pixels.</summary>
    public Vector2 StartPos { get; }

    /// <summary>Where the finger with this id is now; where it was last seen once it is gone.</summary>
    public Vector2 CurrentPos
    {
        get
        {
            var all = Input.touches;
            for (int i = 0; i < all.Length; i++)
                if (all[i].fingerId == ID) return _lastSeen = all[i].position;
            return _lastSeen;
        }
    }

    public Vector2 SwipeVector => CurrentPos - StartPos;
    public float SwipeLength => SwipeVector.Length();
    public ESwipeDirection4 SwipeDirection4 => Direction4(SwipeVector);
    public ESwipeDirection8 SwipeDirection8 => Direction8(SwipeVector);

    /// <summary>Null for a movement shorter than a swipe; otherwise the nearer axis, and Up or Down on an exact diagonal.</summary>
    public static ESwipeDirection4 Direction4(Vector2 move)
    {
        if (move.Length() < SwipeDetector.minSwipeSize) return ESwipeDirection4.Null;
        var n = Vector2.Normalize(move);
        if (MathF.Abs(n.X) > MathF.Abs(n.Y)) return n.X > 0 ? ESwipeDirection4.Right : ESwipeDirection4.Left;
        return n.Y > 0 ? ESwipeDirection4.Up : ESwipeDirection4.Down;
    }

    /// <summary>
    /// Null for a movement shorter than a swipe. The four axes take everything within 30° of them
    /// (60° each), the diagonals what is left (30° each).
    /// </summary>
    public static ESwipeDirection8 Direction8(Vector2 move)
    {
        if (move.Length() < SwipeDetector.minSwipeSize) return ESwipeDirection8.Null;
        var n = Vector2.Normalize(move);
        float x = n.X, y = n.Y;
        if (x > -0.5f && x < 0.5f && y > 0) return ESwipeDirection8.Up;
        if (x > -0.5f && x < 0.5f && y < 0) return ESwipeDirection8.Down;
        if (y > -0.5f && y < 0.5f && x < 0) return ESwipeDirection8.Left;
        if (y > -0.5f && y < 0.5f && x > 0) return ESwipeDirection8.Right;
        if (y > 0 && x < 0) return ESwipeDirection8.UpLeft;
        if (y > 0 && x > 0) return ESwipeDirection8.UpRight;
        if (y < 0 && x < 0) return ESwipeDirection8.DownLeft;
        return ESwipeDirection8.DownRight;
    }
}
