namespace Additional;

public enum ESwipeDirection4 { Null = 0, Up = 1, Right = 2, Down = 3, Left = 4 }

public enum ESwipeDirection8 { Null = 0, Up = 1, UpRight = 2, Right = 3, DownRight = 4, Down = 5, DownLeft = 6, Left = 7, UpLeft = 8 }

/// <summary>Names of finger phases; the detector itself reads the engine's touch phases.</summary>
public enum EFingerPhase { Null = 0, Began = 1, Move = 2, End = 3 }

/// <summary>A finished four-way swipe: its length in screen pixels and its direction.</summary>
public readonly record struct SwipeInfo4(float length, ESwipeDirection4 direction);

/// <summary>A finished eight-way swipe: its length in screen pixels and its direction.</summary>
public readonly record struct SwipeInfo8(float length, ESwipeDirection8 direction);
