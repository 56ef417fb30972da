using System.Reflection;

namespace MuseumNight;

/// <summary>
/// How the executable enters the game layer. <c>Game.GameContent.RegisterAll()</c> registers the
/// game's content. Two optional members of <c>Game.GameContent</c> are picked up when the game
/// defines them, so the executable builds before they exist:
/// <list type="bullet">
/// <item><c>public static string FirstScene</c> (property or field) — the scene a normal start
/// opens (the splash); without it the executable opens its demo scene;</item>
/// <item><c>public static void Boot(string scenePath)</c> — creates the persistent managers when
/// the game starts in <paramref name="scenePath"/> (from --scene) instead of its first scene.</item>
/// </list>
/// </summary>
public static class GameEntry
{
    const BindingFlags Static = BindingFlags.Public | BindingFlags.Static;
    static readonly Type Content = typeof(Game.GameContent);

    public static void Register() => Game.GameContent.RegisterAll();

    public static string? FirstScene =>
        Content.GetProperty("FirstScene", Static)?.GetValue(null) as string
        ?? Content.GetField("FirstScene", Static)?.GetValue(null) as string;

    /// <summary>Runs the game's boot for a start in <paramref name="scenePath"/>; false when the game has none.</summary>
    public static bool Boot(string scenePath)
    {
        var boot = Content.GetMethod("Boot", Static, [typeof(string)]);
        if (boot is null) return false;
        try { boot.Invoke(null, [scenePath]); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
        }
        return true;
    }
}
