using System.Collections;
using System.Numerics;
using System.Reflection;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Every sprite the loaded scenes may draw, shown or not yet: sprite renderers, masks and images
/// of every object (inactive ones too), every attachment of every skeleton's skins, and sprites
/// that behaviours keep to show later (a lit and a dark version, a button's states). Each comes
/// with about how many window pixels per SVG unit it will be drawn at, from where it stands now,
/// and whether its object is active, so the backend can rasterise art before it shows.
/// </summary>
public static class SceneArt
{
    /// <summary>Adds (sprite, pixels per unit, active) to <paramref name="into"/>; duplicates are left to the caller.</summary>
    public static void Collect(List<(Sprite Sprite, float PixelsPerUnit, bool Active)> into, int windowWidth, int windowHeight)
    {
        var viewport = ScreenFit.Viewport(windowWidth, windowHeight);
        var camera = Runtime.TryModule<RenderingModule>()?.MainCamera();
        var worldScale = camera is null ? 0f : AxisScale(camera.WorldToWindow(viewport));
        foreach (var go in Runtime.Current.AllObjects())
        {
            var world = DrawEmitter.To2D(go.transform.localToWorldMatrix);
            var active = go.activeInHierarchy;
            var onCanvas = go.GetComponent<RectTransform>() is not null;
            var objectScale = onCanvas ? AxisScale(world) : AxisScale(world) * worldScale;
            foreach (var component in go.components)
            {
                var drawn = true;
                switch (component)
                {
                    case SpriteRenderer { sprite: { } s }:
                        Add(into, s, AxisScale(world) * worldScale, active);
                        break;
                    case SpriteMask { sprite: { } s }:
                        Add(into, s, AxisScale(world) * worldScale, active);
                        break;
                    case Image image:
                        foreach (var s in new[] { image.sprite, image.overrideSprite })
                            if (s is not null) Add(into, s, ImageScale(image, s, world), active);
                        break;
                    case Engine.Animation.SkeletonAnimation skeleton when skeleton.skeletonData is { } data:
                        foreach (var skin in data.Skins)
                            foreach (var a in skin.Attachments)
                                if (a.Sprite is { } s) Add(into, s, objectScale * MathF.Max(MathF.Abs(a.ScaleX), MathF.Abs(a.ScaleY)), active);
                        break;
                    default:
                        drawn = false;
                        break;
                }
                // Kept to show later: made in the background.
                if (!drawn && component is Behaviour b) KeptSprites(into, b, go, world, objectScale);
            }
        }
    }

    static void Add(List<(Sprite, float, bool)> into, Sprite s, float ppu, bool active)
    {
        if (ppu > 0 && s.width > 0 && s.height > 0) into.Add((s, ppu, active));
    }

    /// <summary>The larger of the lengths the matrix gives the unit axes.</summary>
    static float AxisScale(in Matrix3x2 m) =>
        MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    static float ImageScale(Image image, Sprite s, in Matrix3x2 world)
    {
        var r = image.rectTransform.rect;
        var stretch = MathF.Max(r.width / s.width, r.height / s.height);
        return stretch > 0 ? stretch * AxisScale(world) : AxisScale(world);
    }

    // Sprites a behaviour keeps in its fields (itself, in arrays and lists, or in a struct of them).
    static readonly Dictionary<Type, FieldInfo[]> SpriteFields = new();

    static void KeptSprites(List<(Sprite, float, bool)> into, Behaviour b, GameObject go, in Matrix3x2 world, float objectScale)
    {
        var fields = FieldsOf(b.GetType());
        if (fields.Length == 0) return;
        // Shown where the object shows its own picture: its image's box, or the object's scale.
        var image = go.GetComponent<Image>();
        foreach (var f in fields)
        {
            var value = f.GetValue(b);
            if (value is null) continue;
            foreach (var s in SpritesIn(value))
                Add(into, s, image is not null ? ImageScale(image, s, world) : objectScale, false);
        }
    }

    static IEnumerable<Sprite> SpritesIn(object value)
    {
        switch (value)
        {
            case Sprite s:
                yield return s;
                break;
            case IEnumerable list:
                foreach (var item in list)
                    if (item is Sprite s) yield return s;
                break;
            default:
                foreach (var f in value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                    if (f.FieldType == typeof(Sprite) && f.GetValue(value) is Sprite s) yield return s;
                break;
        }
    }

    static FieldInfo[] FieldsOf(Type type)
    {
        lock (SpriteFields)
        {
            if (SpriteFields.TryGetValue(type, out var known)) return known;
            var found = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    if (ft == typeof(Sprite) || (typeof(IEnumerable).IsAssignableFrom(ft) && ElementIsSprite(ft))
                        || (ft.IsValueType && !ft.IsPrimitive && !ft.IsEnum && ft.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(x => x.FieldType == typeof(Sprite))))
                        found.Add(f);
                }
            }
            var array = found.ToArray();
            SpriteFields[type] = array;
            return array;
        }
    }

    static bool ElementIsSprite(Type t) =>
        t.IsArray ? t.GetElementType() == typeof(Sprite)
        : t.IsGenericType && t.GetGenericArguments() is [var arg] && arg == typeof(Sprite);
}
