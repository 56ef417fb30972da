using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Engine;

/// <summary>Languages numbered as the game's string tables expect (English is 10).</summary>
public enum SystemLanguage
{
    Afrikaans = 0, Arabic = 1, Basque = 2, Belarusian = 3, Bulgarian = 4, Catalan = 5, Chinese = 6,
    Czech = 7, Danish = 8, Dutch = 9, English = 10, Estonian = 11, Faroese = 12, Finnish = 13,
    French = 14, German = 15, Greek = 16, Hebrew = 17, Hungarian = 18, Icelandic = 19,
    Indonesian = 20, Italian = 21, Japanese = 22, Korean = 23, Latvian = 24, Lithuanian = 25,
    Norwegian = 26, Polish = 27, Portuguese = 28, Romanian = 29, Russian = 30, SerboCroatian = 31,
    Slovak = 32, Slovenian = 33, Spanish = 34, Swedish = 35, Thai = 36, Turkish = 37,
    Ukrainian = 38, Vietnamese = 39, ChineseSimplified = 40, ChineseTraditional = 41, Unknown = 42,
}

public enum ScreenOrientation
{
    Unknown = 0, Portrait = 1, PortraitUpsideDown = 2, LandscapeLeft = 3, LandscapeRight = 4, AutoRotation = 5,
}

/// <summary>Facts about the application and the desktop it runs on.</summary>
public static class Application
{
    static readonly string[] AllowedSchemes = { "http", "https", "mailto" };

    /// <summary>Hands an address to the desktop's opener. Tests replace it to see what would open.</summary>
    public static Func<string, bool> UrlOpener { get; set; } = OpenWithDesktop;

    public static int targetFrameRate { get; set; } = -1;

    /// <summary>The game's version ("1.0.0"); every assembly of the build carries the same one.</summary>
    public static string version => BuildVersion.Split('+')[0];

    /// <summary>The version and, from a checkout, the commit it was built from ("1.0.0+9bac3b4...").</summary>
    public static string BuildVersion { get; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>Where the key-value store and the log live; the host sets it from --data-dir.</summary>
    public static string persistentDataPath { get; set; } = DefaultDataPath() ?? "";

    public static bool isQuitting { get; private set; }

    /// <summary>Whether the window has the keyboard (false while another window has it, or minimised).</summary>
    public static bool isFocused => Runtime.TryModule<InputModule>()?.focused ?? true;

    /// <summary>True in the frame in which the window lost the keyboard or was minimised.</summary>
    public static bool lostFocusThisFrame => Runtime.TryModule<InputModule>() is { } m && m.focusLostFrame == Time.frameCount;
    public static event Action? quitting;

    public static SystemLanguage systemLanguage => SystemLanguageOf(CultureInfo.CurrentUICulture, Environment.GetEnvironmentVariable);

    /// <summary>
    /// The desktop's language. The Linux build carries no culture data (a player's desktop need not
    /// have libicu), so its culture is always the invariant one; the locale variables still say what
    /// the desktop speaks, read in the system's order of precedence.
    /// </summary>
    internal static SystemLanguage SystemLanguageOf(CultureInfo culture, Func<string, string?> env)
    {
        if (culture.Name.Length > 0) return LanguageOf(culture);
        foreach (var name in LocaleVariables)
            if (env(name) is { Length: > 0 } locale) return LanguageOfLocale(locale);
        return SystemLanguage.English;
    }

    static readonly string[] LocaleVariables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    /// <summary>The language of a POSIX locale name ("ru_RU.UTF-8", "sr_RS@latin"); "C" and "POSIX" are the invariant culture's English.</summary>
    internal static SystemLanguage LanguageOfLocale(string locale)
    {
        var end = locale.IndexOfAny(['.', '@']);
        var tag = (end < 0 ? locale : locale[..end]).Replace('_', '-');
        return tag is "C" or "POSIX" or "" ? SystemLanguage.English : LanguageOfTag(tag);
    }

    public static void Quit()
    {
        if (isQuitting) return;
        isQuitting = true;
        quitting?.Invoke();
    }

    internal static void ResetQuit() => isQuitting = false;

    /// <summary>
    /// The user's data folder for the game: $XDG_DATA_HOME/museum-night or ~/.local/share/museum-night
    /// on Linux, %APPDATA%\Museum Night on Windows, ~/Library/Application Support/Museum Night on
    /// macOS. Null when there is no home folder to put it in (HOME unset).
    /// </summary>
    public static string? DefaultDataPath() => DefaultDataPath(Environment.GetEnvironmentVariable, CurrentOs());

    public enum Os { Linux, Windows, MacOS }

    static Os CurrentOs() => OperatingSystem.IsWindows() ? Os.Windows : OperatingSystem.IsMacOS() ? Os.MacOS : Os.Linux;

    internal static string? DefaultDataPath(Func<string, string?> env, Os os)
    {
        // Only absolute folders count: a relative one would follow the working directory.
        string? Rooted(string name) => env(name) is { Length: > 0 } v && Path.IsPathRooted(v) ? v : null;
        switch (os)
        {
            case Os.Windows:
                return Rooted("APPDATA") is { } appData ? Path.Combine(appData, "Museum Night") : null;
            case Os.MacOS:
                return Rooted("HOME") is { } macHome ? Path.Combine(macHome, "Library", "Application Support", "Museum Night") : null;
            default:
                if (Rooted("XDG_DATA_HOME") is { } xdg) return Path.Combine(xdg, "museum-night");
                // Without HOME there is no agreed place; guessing one (the password entry, the
                // working directory) would scatter saves where the player does not look.
                return Rooted("HOME") is { } home ? Path.Combine(home, ".local", "share", "museum-night") : null;
        }
    }

    /// <summary>Whether an address may be opened: only http, https and mailto, with no spaces or control characters.</summary>
    public static bool IsOpenableUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        foreach (var ch in url)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (!AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase)) return false;
        if (uri.Scheme != "mailto" && string.IsNullOrEmpty(uri.Host)) return false;
        return true;
    }

    /// <summary>Opens a web or mail address; anything else is refused and logged.</summary>
    public static bool OpenURL(string url)
    {
        if (!IsOpenableUrl(url))
        {
            Debug.LogWarning($"Refused to open '{url}': only http, https and mailto addresses are opened.");
            return false;
        }
        try { return UrlOpener(url); }
        catch (Exception ex)
        {
            Debug.LogWarning($"Could not open '{url}': {ex.Message}");
            return false;
        }
    }

    static bool OpenWithDesktop(string url)
    {
        // The address is one argument of the opener; no shell sees it.
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo("rundll32") { ArgumentList = { "url.dll,FileProtocolHandler", url } };
        else if (OperatingSystem.IsMacOS()) psi = new ProcessStartInfo("open") { ArgumentList = { url } };
        else psi = new ProcessStartInfo("xdg-open") { ArgumentList = { url } };
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi);
        return p is not null;
    }

    public static SystemLanguage LanguageOf(CultureInfo culture) =>
        culture.Name.Length == 0 ? SystemLanguage.English : LanguageOfTag(culture.Name);

    /// <summary>The language of a culture's name ("ru-RU", "zh-Hant-TW"); it needs no culture data.</summary>
    static SystemLanguage LanguageOfTag(string tag)
    {
        var parts = tag.Split('-');
        return parts[0].ToLowerInvariant() switch
        {
            "af" => SystemLanguage.Afrikaans, "ar" => SystemLanguage.Arabic, "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian, "bg" => SystemLanguage.Bulgarian, "ca" => SystemLanguage.Catalan,
            "zh" => parts.Any(p => p.ToUpperInvariant() is "HANT" or "TW" or "HK")
                ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified,
            "cs" => SystemLanguage.Czech, "da" => SystemLanguage.Danish, "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English, "et" => SystemLanguage.Estonian, "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish, "fr" => SystemLanguage.French, "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek, "he" => SystemLanguage.Hebrew, "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic, "id" => SystemLanguage.Indonesian, "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese, "ko" => SystemLanguage.Korean, "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian, "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish, "pt" => SystemLanguage.Portuguese, "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian, "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak, "sl" => SystemLanguage.Slovenian, "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish, "th" => SystemLanguage.Thai, "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian, "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }
}

/// <summary>The machine's battery.</summary>
public static class SystemInfo
{
    /// <summary>Tests and tools can pin the level; otherwise it is read from the power supply.</summary>
    public static float? batteryLevelOverride { get; set; }

    /// <summary>0 (empty) to 1 (full); 1 on a machine with no battery.</summary>
    public static float batteryLevel => batteryLevelOverride ?? ReadBattery("/sys/class/power_supply");

    internal static float ReadBattery(string powerSupplyDir)
    {
        try
        {
            if (!Directory.Exists(powerSupplyDir)) return 1f;
            foreach (var dir in Directory.EnumerateDirectories(powerSupplyDir).OrderBy(d => d, StringComparer.Ordinal))
            {
                var typeFile = Path.Combine(dir, "type");
                if (!File.Exists(typeFile) || File.ReadAllText(typeFile).Trim() != "Battery") continue;
                var cap = Path.Combine(dir, "capacity");
                if (File.Exists(cap) && int.TryParse(File.ReadAllText(cap).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var pct))
                    return Math.Clamp(pct / 100f, 0f, 1f);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 1f;
    }
}

/// <summary>The window's size in pixels and the orientation rules (landscape only on the desktop).</summary>
public static class Screen
{
    public static int width { get; set; } = 1920;
    public static int height { get; set; } = 1080;
    public static bool fullScreen { get; set; }
    public static ScreenOrientation orientation { get; set; } = ScreenOrientation.LandscapeLeft;
    public static bool autorotateToLandscapeLeft { get; set; } = true;
    public static bool autorotateToLandscapeRight { get; set; } = true;
    public static bool autorotateToPortrait { get; set; } = true;
    public static bool autorotateToPortraitUpsideDown { get; set; } = true;
    public static float dpi { get; set; } = 96f;

    internal static void Reset(int w, int h)
    {
        width = w; height = h;
        fullScreen = false;
        orientation = ScreenOrientation.LandscapeLeft;
        autorotateToLandscapeLeft = autorotateToLandscapeRight = true;
        autorotateToPortrait = autorotateToPortraitUpsideDown = true;
    }
}
