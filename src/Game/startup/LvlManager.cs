using System.Globalization;
using Levels.Interfaces;
using Load;

namespace Game;

/// <summary>
/// The one place that knows the scene paths. Each operation starts a single-scene load and hands
/// the operation back; holding activation or fading first is the caller's business.
/// </summary>
public static class LvlManager
{
    public const int EggLevel = 14;

    public const string IntroPath = "Levels/Intro/Intro";
    public const string LevelPathFormat = "Levels/Lvl{0}/Lvl{0}";
    public const string EggPath = "Levels/Egg/Egg";
    public const string MainMenuPath = "Levels/MainMenu/MainMenu";
    public const string BlackRoomPath = "Levels/BlackRoom/BlackRoom";
    public const string WhiteRoomPath = "Levels/WhiteRoom/WhiteRoom";

    /// <summary>The scene of a level number; 14 is the egg level, anything else is formatted unchecked.</summary>
    public static string LevelPath(int lvl) =>
        lvl == EggLevel ? EggPath : string.Format(CultureInfo.InvariantCulture, LevelPathFormat, lvl);

    /// <summary>The intro while the player has not yet won level 1; level 1 itself afterwards.</summary>
    public static AsyncOperation LoadIntro() =>
        Settings.player.lastLevel == 1 ? SceneManager.LoadSceneAsync(IntroPath) : LoadLevel(1);

    /// <summary>
    /// The level Continue starts: the stored <c>lastLevel</c> when it names a level (1 to 14),
    /// else level 1, so a hand-edited or half-written file still leads somewhere.
    /// </summary>
    public static int ContinueLevel(int lastLevel) => lastLevel is >= 1 and <= EggLevel ? lastLevel : 1;

    public static AsyncOperation LoadLevel(int lvl) =>
        lvl == EggLevel ? LoadEggLevel() : SceneManager.LoadSceneAsync(LevelPath(lvl));

    public static AsyncOperation LoadEggLevel() => SceneManager.LoadSceneAsync(EggPath);

    public static AsyncOperation LoadMainMenu() => SceneManager.LoadSceneAsync(MainMenuPath);

    /// <summary>The black room behind the black door; the white room otherwise (also when no door was chosen).</summary>
    public static AsyncOperation LoadChoosenRoom() =>
        SceneManager.LoadSceneAsync(Settings.player.doorChoosen == ColorStatus.Black ? BlackRoomPath : WhiteRoomPath);
}
