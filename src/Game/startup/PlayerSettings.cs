using System.Globalization;
using Levels.Interfaces;

namespace Load;

/// <summary>
/// The player's progress and preferences. No value is cached: every getter reads the store and
/// every setter writes it at once, so all of the game sees the same numbers.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>The layout version of the stored settings.</summary>
    public const int lastVersionSettings = 1;

    /// <summary>Start settings open this many level icons (indices 0 to 11).</summary>
    public const int StartLevelIcons = 12;

    internal const string KeyVersion = "versionSettings";
    internal const string KeySound = "sound";
    internal const string KeyLastLevel = "lastLevel";
    internal const string KeyLevelActive = "levelActive_{0}";
    internal const string KeyDoor = "doorChoosen";
    internal const string KeyGdprShown = "gdpr_isShown";
    internal const string KeyGdprPersonalized = "gdpr_personalized";

    public PlayerSettings()
    {
        gdpr = new GDPR();
    }

    public static int versionSettings
    {
        get => PlayerPrefs.GetInt(KeyVersion);
        set => PlayerPrefs.SetInt(KeyVersion, value);
    }

    public bool sound
    {
        get => PlayerPrefs.GetInt(KeySound) == 1;
        set => PlayerPrefs.SetInt(KeySound, value ? 1 : 0);
    }

    public int lastLevel
    {
        get => PlayerPrefs.GetInt(KeyLastLevel);
        set => PlayerPrefs.SetInt(KeyLastLevel, value);
    }

    /// <summary>A fresh list on every read, up to the first index whose key is missing.</summary>
    public List<bool> levelActive
    {
        get
        {
            var list = new List<bool>();
            for (int i = 0; ; i++)
            {
                var key = LevelKey(i);
                if (!PlayerPrefs.HasKey(key)) break;
                list.Add(PlayerPrefs.GetInt(key) == 1);
            }
            return list;
        }
    }

    public GDPR gdpr { get; }

    public ColorStatus doorChoosen
    {
        get => (ColorStatus)PlayerPrefs.GetInt(KeyDoor);
        set => PlayerPrefs.SetInt(KeyDoor, (int)value);
    }

    internal static string LevelKey(int index) => string.Format(CultureInfo.InvariantCulture, KeyLevelActive, index);

    /// <summary>Wipes the store and writes the first-run values; the version goes last so a run cut short is redone.</summary>
    public void CreateStartSettings()
    {
        PlayerPrefs.DeleteAll();
        sound = true;
        gdpr.CreateBase();
        lastLevel = 1;
        doorChoosen = ColorStatus.Null;
        for (int i = 0; i < StartLevelIcons; i++)
        {
            var key = LevelKey(i);
            if (PlayerPrefs.HasKey(key)) PlayerPrefs.DeleteKey(key);
            PlayerPrefs.SetInt(key, 1);
        }
        versionSettings = lastVersionSettings;
    }

    /// <summary>Moves progress on when the level just won is the one the player plays next; wraps after the last icon.</summary>
    public void LevelComplete(int lvl)
    {
        int last = lastLevel;
        if (lvl != last) return;
        int count = levelActive.Count;
        lastLevel = count <= lvl ? 1 : last + 1;
    }

    /// <summary>The advertising consent. Lives in memory; its two flags are stored.</summary>
    public sealed class GDPR
    {
        public bool isShown
        {
            get => PlayerPrefs.GetInt(KeyGdprShown) == 1;
            set => PlayerPrefs.SetInt(KeyGdprShown, value ? 1 : 0);
        }

        public bool personalized
        {
            get => PlayerPrefs.GetInt(KeyGdprPersonalized) == 1;
            set => PlayerPrefs.SetInt(KeyGdprPersonalized, value ? 1 : 0);
        }

        public void CreateBase()
        {
            isShown = false;
            personalized = true;
        }
    }
}

/// <summary>Holder of the one settings object.</summary>
public static class Settings
{
    static PlayerSettings? _player;

    /// <summary>The settings of this run. Reading it before the start-up object loaded them is a wiring fault.</summary>
    public static PlayerSettings player
    {
        get => _player ?? throw new InvalidOperationException(
            "Settings.player was read before the settings were loaded; the start-up object (LoadController) must run first.");
        private set => _player = value;
    }

    public static bool IsLoaded => _player is not null;

    /// <summary>The start-up entry; it only forwards to <see cref="Load"/>.</summary>
    public static void Start() => Load();

    public static void Load()
    {
        var settings = new PlayerSettings();
        player = settings;
        int stored = PlayerSettings.versionSettings;
        if (stored != PlayerSettings.lastVersionSettings)
        {
            settings.CreateStartSettings();
            Debug.Log(stored == 0
                ? "Settings: first run, start settings written"
                : $"Settings: stored layout version {stored} is not {PlayerSettings.lastVersionSettings}; start settings written");
        }
        else
        {
            Debug.Log($"Settings: loaded (lastLevel {settings.lastLevel}, sound {(settings.sound ? "on" : "off")})");
        }
    }

    /// <summary>Every assignment has already been stored; callers call this after a change, and nothing more is needed.</summary>
    public static void Save() { }

    /// <summary>A fresh object over freshly written start settings (the menu's clear-progress action).</summary>
    public static void Clear()
    {
        var settings = new PlayerSettings();
        player = settings;
        settings.CreateStartSettings();
    }

    /// <summary>Forgets the settings object, as before start-up. For tests and tools that start a new run.</summary>
    public static void Unload() => _player = null;
}
