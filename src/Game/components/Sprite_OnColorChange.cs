using Engine.Rendering;
using Engine.UI;
using Levels.Interfaces;

namespace Components.OnColorChange;

/// <summary>
/// Content that pairs each light state with a picture and shows the picture of its current state
/// on the one sprite renderer or UI image it is bound to. Binding it elsewhere moves it.
/// </summary>
public sealed class Sprite_OnColorChange
{
    public enum ComponentType
    {
        Null = 0,
        SpriteRenderer = 1,
        Image = 2,
    }

    public sealed class ColorSpritePair
    {
        public ColorStatus status;
        public Sprite? sprite;

        public ColorSpritePair() { }

        public ColorSpritePair(ColorStatus status, Sprite? sprite)
        {
            this.status = status;
            this.sprite = sprite;
        }
    }

    /// <summary>Which graphic kinds can be bound; filled on first set-up.</summary>
    public static readonly Dictionary<ComponentType, System.Type> ComponentTypePair = new();

    public ComponentType componentType;
    public Component? component;
    ColorStatus status;
    public ColorSpritePair[] sprites = new ColorSpritePair[2];

    public Sprite_OnColorChange()
    {
        Setup();
    }

    public Sprite_OnColorChange(Sprite? black, Sprite? white) : this()
    {
        sprites = new[] { new ColorSpritePair(ColorStatus.Black, black), new ColorSpritePair(ColorStatus.White, white) };
    }

    /// <summary>Registers the bindable kinds once (runs when the asset is made and again for each HUD button).</summary>
    public void Setup()
    {
        if (ComponentTypePair.Count > 0) return;
        ComponentTypePair[ComponentType.SpriteRenderer] = typeof(SpriteRenderer);
        ComponentTypePair[ComponentType.Image] = typeof(Image);
    }

    public ColorStatus Status
    {
        get => status;
        set
        {
            status = value;
            Show();
        }
    }

    /// <summary>Binds to a sprite renderer or UI image and shows the status's picture; anything else fails and changes nothing.</summary>
    public void Initialize(Component? component, ColorStatus status, out bool Success)
    {
        Setup();
        if (component is null || !component)
        {
            this.component = null;
            componentType = ComponentType.Null;
            this.status = ColorStatus.Null;
            Success = false;
            return;
        }
        var key = KindOf(component);
        if (key == ComponentType.Null)
        {
            Success = false;
            return;
        }
        this.component = component;
        componentType = key;
        this.status = status;
        Show();
        Success = true;
    }

    /// <summary>The picture of a status (the current one for Null); optionally makes it current without showing it.</summary>
    public Sprite? GetSprite(ColorStatus status = ColorStatus.Null, bool setstatus = false)
    {
        if (status == ColorStatus.Null) return PairOf(this.status)?.sprite;
        if (setstatus) this.status = status;
        return PairOf(status)?.sprite;
    }

    void Show()
    {
        if (component is null || !component) return;
        if (componentType == ComponentType.Null)
        {
            var key = KindOf(component);
            if (key == ComponentType.Null) return;
            componentType = key;
        }
        var sprite = PairOf(status)?.sprite;
        if (sprite is null) return;
        switch (component)
        {
            case Image image when componentType == ComponentType.Image:
                image.sprite = sprite;
                break;
            case SpriteRenderer renderer when componentType == ComponentType.SpriteRenderer:
                renderer.sprite = sprite;
                break;
        }
    }

    ColorSpritePair? PairOf(ColorStatus s)
    {
        for (int i = 0; i < sprites.Length; i++)
            if (sprites[i] is { } p && p.status == s) return p;
        return null;
    }

    static ComponentType KindOf(Component c)
    {
        var t = c.GetType();
        foreach (var kv in ComponentTypePair)
            if (kv.Value == t) return kv.Key;
        return ComponentType.Null;
    }
}

/// <summary>Ties one colour-switching asset to one graphic of the scene.</summary>
public sealed class Script_ColorControl : Behaviour
{
    public Sprite_OnColorChange? container;
    public Component? graphic_component;
    public ColorStatus status;

    public void Initialize() => container?.Initialize(graphic_component, status, out _);

    public void ChangeColor(ColorStatus status)
    {
        this.status = status;
        if (container is not null) container.Status = status;
    }
}
