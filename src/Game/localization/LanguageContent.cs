using Engine.Rendering;
using Game;

namespace Language;

/// <summary>
/// The game's languages as shipped: string tables under assets/strings, fonts under assets/fonts
/// (which file serves which type per language is in assets/fonts/README.md), pictures by id.
/// </summary>
public static class LanguageContent
{
    sealed record LanguageFiles(SystemLanguage Id, string Name, string Table, (FontType type, string file)[] Fonts);

    // Entry 0 is the fallback font of the language.
    static readonly LanguageFiles[] Languages =
    {
        new(SystemLanguage.English, "English", "en.xml", new[]
        {
            (FontType.Arial, "Arimo-Regular.ttf"),
            (FontType.Geuerrilla, "PermanentMarker-Regular.ttf"),
            (FontType.IndieFlower, "IndieFlower-Regular.ttf"),
            (FontType.Neucha, "Neucha-Regular.ttf"),
        }),
        new(SystemLanguage.Russian, "Русский", "ru.xml", new[]
        {
            (FontType.Arial, "Arimo-Regular.ttf"),
            (FontType.Geuerrilla, "Caveat-Bold.ttf"),
            (FontType.IndieFlower, "Pangolin-Regular.ttf"),
            (FontType.Neucha, "Neucha-Regular.ttf"),
        }),
    };

    /// <summary>
    /// Language-dependent pictures: id, then the art path (under assets/art) per language. A
    /// language without its own path shows the first one given. Add a row for each new picture.
    /// </summary>
    static readonly (string id, (SystemLanguage lang, string path)[] paths)[] Pictures =
    {
    };

    static LanguageContainer[]? _cache;

    /// <summary>The short codes of the shipped languages, from their table files ("en", "ru").</summary>
    public static IReadOnlyList<string> Codes { get; } = Languages.Select(l => Path.GetFileNameWithoutExtension(l.Table)).ToArray();

    /// <summary>The language of a code from <see cref="Codes"/> (any case), or null.</summary>
    public static SystemLanguage? ByCode(string code)
    {
        foreach (var l in Languages)
            if (string.Equals(Path.GetFileNameWithoutExtension(l.Table), code, StringComparison.OrdinalIgnoreCase)) return l.Id;
        return null;
    }

    /// <summary>The containers of every shipped language whose table file exists; English first.</summary>
    public static LanguageContainer[] Containers() => _cache ??= Build();

    /// <summary>Forgets the loaded files (tests that swap the assets folder).</summary>
    public static void ClearCache() => _cache = null;

    static LanguageContainer[] Build()
    {
        var list = new List<LanguageContainer>();
        foreach (var lang in Languages)
        {
            var file = AssetFolder.PathOf("strings", lang.Table);
            if (file is null || !File.Exists(file))
            {
                if (lang.Id == LanguageManager.DefaultLanguage)
                    throw new GameStartException($"The English string table was not found at '{file ?? "assets/strings/" + lang.Table}'; the game cannot start without it.");
                Debug.LogError($"The {lang.Id} string table was not found at '{file}'; that language falls back to English.");
                continue;
            }
            var container = new LanguageContainer
            {
                Name = lang.Name,
                LanguageId = lang.Id,
                TranslateXml = new TextAsset("assets/strings/" + lang.Table, File.ReadAllText(file)),
                m_Fonts = lang.Fonts.Select(f => new FontClass(f.type, Font.Load(f.file))).ToArray(),
            };
            foreach (var (id, paths) in Pictures)
            {
                var path = paths.FirstOrDefault(p => p.lang == lang.Id).path ?? paths[0].path;
                container.Images.Add(new LanguageImage(id, Sprite.Load(path)));
            }
            list.Add(container);
        }
        return list.ToArray();
    }

    /// <summary>
    /// Checks every table before the game starts: a broken English table stops start-up with a
    /// <see cref="GameStartException"/>; any other broken table is logged once and falls back to English.
    /// </summary>
    public static void CheckTables()
    {
        foreach (var c in Containers())
        {
            try { c.GetTexts(); }
            catch (StringTableException ex)
            {
                if (c.LanguageId == LanguageManager.DefaultLanguage)
                    throw new GameStartException($"{ex.Message}. English is the required language, so the game cannot start.", ex);
                Debug.LogError($"{ex.Message}. {c.LanguageId} falls back to English.");
            }
        }
    }
}
