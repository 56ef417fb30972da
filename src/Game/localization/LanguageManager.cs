using Engine.Rendering;
using Game;

namespace Language;

/// <summary>
/// Lives on the persistent manager object and loads the language in force into three static
/// tables: texts by id, pictures by id and fonts by type. The language is always English at start.
/// </summary>
public sealed class LanguageManager : Behaviour
{
    public const SystemLanguage DefaultLanguage = SystemLanguage.English;

    static SystemLanguage lang = DefaultLanguage;
    static Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    static Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);
    static FontClass[] _fonts = Array.Empty<FontClass>();

    public static LanguageManager? Instance { get; private set; }

    public LanguageContainer[] _languagesContainer = Array.Empty<LanguageContainer>();
    readonly Dictionary<SystemLanguage, LanguageContainer> _langList = new();

    /// <summary>The language in force. Whatever is assigned, English is stored.</summary>
    public static SystemLanguage systemLanguage
    {
        get => lang;
        set => lang = DefaultLanguage;
    }

    /// <summary>
    /// A language to show instead of English, for checking its texts on screen (the executable's
    /// --language option). Null keeps the start-up rule: English, whatever the device says.
    /// </summary>
    public static SystemLanguage? TestingLanguage { get; set; }

    /// <summary>The texts in force (read only; for tools and tests).</summary>
    public static IReadOnlyDictionary<string, string> Texts => _texts;

    protected override void Awake()
    {
        systemLanguage = Application.systemLanguage;
        if (TestingLanguage is { } testing) lang = testing;
        Instantiate();
    }

    protected override void Start()
    {
        if (_texts.Count == 0) UpdateLanguage();
    }

    /// <summary>Initialises once: a second manager leaves the tables as they are.</summary>
    public void Instantiate()
    {
        if (Instance) return;
        Instance = this;
        for (int i = 0; i < _languagesContainer.Length; i++)
        {
            var c = _languagesContainer[i];
            if (c is not null) _langList[c.LanguageId] = c;
        }
        UpdateLanguage();
    }

    public static void UpdateLanguage() => UpdateLanguage(lang);

    /// <summary>Loads the tables of a language without making it the one in force.</summary>
    public static void UpdateLanguage(SystemLanguage language)
    {
        var manager = Instance;
        if (!manager)
        {
            Debug.LogWarning("LanguageManager.UpdateLanguage: no language manager has started; texts stay as they are.");
            return;
        }
        manager!.Load(language);
    }

    void Load(SystemLanguage language)
    {
        var container = GetLanguage(language)
            ?? throw new GameStartException("No English string table is loaded: English is the required language, so the game cannot start.");
        Dictionary<string, string> texts;
        try
        {
            texts = container.GetTexts();
        }
        catch (StringTableException ex)
        {
            if (container.LanguageId == DefaultLanguage || !_langList.TryGetValue(DefaultLanguage, out var english))
                throw new GameStartException($"{ex.Message}. English is the required language, so the game cannot start.", ex);
            Debug.LogError($"{ex.Message}. English is shown instead.");
            container = english;
            try { texts = english.GetTexts(); }
            catch (StringTableException e2)
            {
                throw new GameStartException($"{e2.Message}. English is the required language, so the game cannot start.", e2);
            }
        }
        _texts = texts;
        _sprites = container.GetSprites();
        _fonts = container.m_Fonts;
    }

    LanguageContainer? GetLanguage(SystemLanguage langId)
    {
        if (_langList.TryGetValue(langId, out var c)) return c;
        return _langList.TryGetValue(DefaultLanguage, out var english) ? english : null;
    }

    /// <summary>The text of an id, or the id itself when the table lacks it.</summary>
    public static string GetString(string id)
    {
        if (_texts.TryGetValue(id, out var text)) return text;
        Content.Missing("string", id);
        return id;
    }

    /// <summary>The text, and the language's font of the wanted type (its first font when it has none of that type).</summary>
    public static string GetString(string id, FontType m_type, out Font? m_font)
    {
        m_font = FontFor(m_type);
        return GetString(id);
    }

    public static Font? FontFor(FontType type)
    {
        var fonts = _fonts;
        for (int i = 0; i < fonts.Length; i++)
            if (fonts[i].m_type == type) return fonts[i].m_font;
        return fonts.Length > 0 ? fonts[0].m_font : null;
    }

    public static Sprite? GetSprite(string id)
    {
        if (_sprites.TryGetValue(id, out var sprite)) return sprite;
        Content.Missing("localized picture", id);
        return null;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Back to the state before start-up (tests; a new run).</summary>
    internal static void ResetStatics()
    {
        Instance = null;
        lang = DefaultLanguage;
        TestingLanguage = null;
        _texts = new Dictionary<string, string>(StringComparer.Ordinal);
        _sprites = new Dictionary<string, Sprite?>(StringComparer.Ordinal);
        _fonts = Array.Empty<FontClass>();
    }
}
