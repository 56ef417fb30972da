using MainMenu;

namespace Ads;

/// <summary>
/// The game stays frozen behind an interstitial from the moment it is asked for until it is
/// closed or fails. Time scale 0 alone does not do that: a tap on the HUD, Esc or a level's own
/// keys would resume, pause, leave or play the level behind the card. So the hold lays a clear
/// cover under the card that takes every tap, and holds the input, so no code behind the card sees
/// a key or a finger.
/// </summary>
public static class InterstitialHold
{
    public const string CoverName = "InterstitialCover";

    static GameObject? _cover;

    /// <summary>True while held, and for the rest of the frame in which the hold ended (the Esc that closed the card is spent).</summary>
    public static bool Active => (_cover is not null && _cover) || Input.heldByModal;

    public static void Begin()
    {
        Input.HoldForModal(true);
        if (_cover is not null && _cover) return;
        var canvas = MenuKit.CreateCanvas(CoverName, null, InterstitialCard.SortingOrder - 1);
        MenuKit.Backdrop(canvas.transform, "Cover", Color.clear);
        Object.DontDestroyOnLoad(canvas.gameObject);
        _cover = canvas.gameObject;
    }

    public static void End()
    {
        Input.HoldForModal(false);
        if (_cover is null) return;
        if (_cover) Object.Destroy(_cover);
        _cover = null;
    }

    internal static void ResetStatics() => _cover = null;
}
