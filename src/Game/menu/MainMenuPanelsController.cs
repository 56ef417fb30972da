using Components.Sound;

namespace MainMenu;

/// <summary>
/// Owns the panel container and the table of the menu's four panels. The main-menu panel is part
/// of the scene; the others are made from their resources the first time they open.
/// </summary>
public sealed class MainMenuPanelsController : Behaviour
{
    public const string PanelPathFormat = "MainMenu/Panels/{0}";

    public enum PanelType
    {
        MainMenu = 0,
        Info = 1,
        LvlChoose = 2,
        GDPR = 3,
    }

    public sealed class PanelInfo
    {
        public GameObject? go;
        public PanelType id;
        public string name;

        public PanelInfo(PanelType _id, string _name)
        {
            id = _id;
            name = _name;
        }

        public void SetObject(GameObject? obj) => go = obj;

        /// <summary>The object goes 0.5 s later; the entry forgets it at once, so the next opening makes a fresh one.</summary>
        public void Destroy()
        {
            DestoryPanel(go);
            go = null;
        }
    }

    public static MainMenuPanelsController? Instance { get; private set; }

    public Transform? pContainer;
    public List<PanelInfo> panels = new();

    protected override void Awake()
    {
        Instance = this;
        pContainer = transform;
        panels = new List<PanelInfo>
        {
            new(PanelType.MainMenu, "MainMenu"),
            new(PanelType.Info, "Info"),
            new(PanelType.LvlChoose, "LvlChoose"),
            new(PanelType.GDPR, "GDPR"),
        };
    }

    protected override void Start()
    {
        SoundManager_Base.Instance?.Play("Main", 0f);
        panels[0].SetObject(pContainer!.Find("MainMenu")?.gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The first entry of this type, or null.</summary>
    public PanelInfo? Find(int type)
    {
        for (int i = 0; i < panels.Count; i++)
            if ((int)panels[i].id == type) return panels[i];
        return null;
    }

    public GameObject? MainMenuObject => panels.Count > 0 ? panels[0].go : null;

    public static void DestoryPanel(GameObject? obj) => Object.Destroy(obj, 0.5f);

    internal static void ResetStatics() => Instance = null;
}
