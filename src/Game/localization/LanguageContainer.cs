using Engine.Rendering;

namespace Language;

/// <summary>The wanted face of a text; each language says which file serves it.</summary>
public enum FontType
{
    Arial = 0,
    Geuerrilla = 1,
    IndieFlower = 2,
    Neucha = 3,
}

public sealed class FontClass
{
    public FontType m_type;
    public Font? m_font;

    public FontClass() { }

    public FontClass(FontType type, Font? font)
    {
        m_type = type;
        m_font = font;
    }
}

public sealed class LanguageImage
{
    public string Name = "";
    public Sprite? Sprite;

    public LanguageImage() { }

    public LanguageImage(string name, Sprite? sprite)
    {
        Name = name;
        Sprite = sprite;
    }
}

/// <summary>A text document shipped with the game (here: a string table).</summary>
public sealed class TextAsset
{
    /// <summary>Where it came from, for messages ("assets/strings/en.xml").</summary>
    public string name { get; }
    public string text { get; }

    public TextAsset(string name, string text)
    {
        this.name = name;
        this.text = text;
    }

    public override string ToString() => name;
}

/// <summary>One language: its string table, its pictures by id and its fonts (entry 0 is the fallback).</summary>
public sealed class LanguageContainer
{
    public string Name = "";
    public SystemLanguage LanguageId;
    /// <summary>A flag for a language switch; the game has none.</summary>
    public Sprite? SettingsButtonFlag;
    public TextAsset? TranslateXml;
    public FontClass[] m_Fonts = Array.Empty<FontClass>();
    public List<LanguageImage> Images = new();

    /// <summary>A new table from the document; a malformed one throws <see cref="StringTableException"/>.</summary>
    public Dictionary<string, string> GetTexts()
    {
        if (TranslateXml is null)
            throw new StringTableException(Name.Length > 0 ? Name : LanguageId.ToString(), "the language has no string table");
        return StringTable.Parse(TranslateXml.text, TranslateXml.name);
    }

    public Dictionary<string, Sprite?> GetSprites()
    {
        var sprites = new Dictionary<string, Sprite?>(StringComparer.Ordinal);
        for (int i = 0; i < Images.Count; i++) sprites[Images[i].Name] = Images[i].Sprite;
        return sprites;
    }

    public override string ToString() => $"LanguageContainer {Name} ({LanguageId})";
}
