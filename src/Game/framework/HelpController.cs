using Engine.Rendering;
using Engine.UI;
using Language;

namespace Levels.Panels;

/// <summary>One help page: a picture and the localization id of its text.</summary>
public sealed class HelpData
{
    public Sprite? sprite;
    public string text = "";

    public HelpData() { }

    public HelpData(Sprite? sprite, string text)
    {
        this.sprite = sprite;
        this.text = text ?? "";
    }
}

/// <summary>The help panel's content: shows one page of <see cref="datas"/> by index.</summary>
public sealed class HelpController : Behaviour
{
    /// <summary>The object hidden while help is open; the HUD's pause button when left unset.</summary>
    public GameObject? pause_btn;
    public readonly List<Action> OnClickList = new();
    public HelpData[] datas = Array.Empty<HelpData>();
    /// <summary>Shows the page's picture.</summary>
    public Image? Sprite;
    /// <summary>Shows the page's text.</summary>
    public Text? Text;
    /// <summary>The font type the page text is drawn in.</summary>
    public FontType f_type = FontType.Neucha;

    /// <summary>Shows page <paramref name="num"/>; an index past the last page changes nothing and fails.</summary>
    public void SetData(short num, out bool success)
    {
        if (num < 0 || num >= datas.Length || datas[num] is null)
        {
            success = false;
            return;
        }
        var page = datas[num];
        if (Sprite)
        {
            Sprite!.sprite = page.sprite;
            // An empty picture frame is better than a white box.
            Sprite.enabled = page.sprite is not null;
        }
        if (Text)
        {
            Text!.text = LanguageManager.GetString(page.text, f_type, out var font);
            if (font is not null) Text.font = font;
        }
        success = true;
    }

    /// <summary>Registers an action; only into an empty list unless <paramref name="force_write"/>.</summary>
    public void SetAction(Action action, bool clear = false, bool force_write = false)
    {
        if (clear) OnClickList.Clear();
        if (OnClickList.Count == 0 || force_write) OnClickList.Add(action);
    }
}
