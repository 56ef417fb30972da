using System.Globalization;
using Engine.UI;

namespace Language;

/// <summary>Fills a UI text, image or button from the tables in force when it first runs.</summary>
public sealed class LanguageComponent : Behaviour
{
    public enum Type
    {
        Text = 0,
        Image = 1,
        Button = 2,
    }

    static readonly List<LanguageComponent> _allComponents = new();

    public string _id = "";
    public string _id_pr = "";
    public string _id_dis = "";
    public Type _type;
    public FontType f_type;
    public Image? _image;
    public Text? _text;
    public Button? _btn;

    /// <summary>Every live component (read only; for tools and tests).</summary>
    public static IReadOnlyList<LanguageComponent> All => _allComponents;

    /// <summary>Adds a component that shows the text of <paramref name="id"/> on the object's UI text.</summary>
    public static LanguageComponent ForText(GameObject go, string id, FontType font = FontType.Arial)
    {
        var c = go.AddComponent<LanguageComponent>();
        c._type = Type.Text;
        c._id = id;
        c.f_type = font;
        c.TakeOwnElements();
        return c;
    }

    /// <summary>Adds a component that shows the picture of <paramref name="id"/> on the object's UI image.</summary>
    public static LanguageComponent ForImage(GameObject go, string id)
    {
        var c = go.AddComponent<LanguageComponent>();
        c._type = Type.Image;
        c._id = id;
        c.TakeOwnElements();
        return c;
    }

    /// <summary>Adds a component that sets a button's picture and its pressed and disabled pictures.</summary>
    public static LanguageComponent ForButton(GameObject go, string id, string pressedId = "", string disabledId = "")
    {
        var c = go.AddComponent<LanguageComponent>();
        c._type = Type.Button;
        c._id = id;
        c._id_pr = pressedId;
        c._id_dis = disabledId;
        c.TakeOwnElements();
        return c;
    }

    protected override void Awake()
    {
        if (!_allComponents.Contains(this)) _allComponents.Add(this);
        TakeOwnElements();
    }

    /// <summary>Takes the element of its type from its own object (again after the type changed).</summary>
    public void TakeOwnElements()
    {
        switch (_type)
        {
            case Type.Text:
                _text = GetComponent<Text>();
                break;
            case Type.Image:
                _image = GetComponent<Image>();
                break;
            case Type.Button:
                _btn = GetComponent<Button>();
                _image = GetComponent<Image>();
                break;
        }
    }

    protected override void Start()
    {
        if ((!_image && !_text && !_btn) || _id.Length == 0) return;
        UpdateLang();
    }

    public void UpdateLang()
    {
        switch (_type)
        {
            case Type.Text:
                if (!_text) return;
                _text!.text = LanguageManager.GetString(_id, f_type, out var font);
                _text.font = font;
                break;
            case Type.Image:
                if (_image) _image!.sprite = LanguageManager.GetSprite(_id);
                break;
            case Type.Button:
                if (_image) _image!.sprite = LanguageManager.GetSprite(_id);
                var pressed = _id_pr.Length > 0 ? LanguageManager.GetSprite(_id_pr) : null;
                var disabled = _id_dis.Length > 0 ? LanguageManager.GetSprite(_id_dis) : null;
                if (_btn)
                {
                    _btn!.spriteState = new SpriteState
                    {
                        highlightedSprite = null,
                        pressedSprite = pressed,
                        selectedSprite = null,
                        disabledSprite = disabled,
                    };
                }
                break;
        }
    }

    public static void UpdateAll()
    {
        for (int i = 0; i < _allComponents.Count; i++) _allComponents[i].UpdateLang();
    }

    public void SetComponents(Image? image = null, Text? text = null)
    {
        if (image is not null) _image = image;
        if (text is not null) _text = text;
    }

    /// <summary>Puts values in place of "{0}", "{1}"...; each replacement works on the text the previous one left.</summary>
    public void RemarkText(params string[] prms)
    {
        if (_type == Type.Image || !_text) return;
        var t = _text!.text;
        for (int i = 0; i < prms.Length; i++)
            t = t.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", prms[i], StringComparison.Ordinal);
        _text.text = t;
    }

    protected override void OnDestroy() => _allComponents.Remove(this);

    internal static void ResetStatics() => _allComponents.Clear();
}
