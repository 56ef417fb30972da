using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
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
    /// <summary>
    /// Adds (sprite, pixels per unit, active) to <paramref name="into"/>; duplicates are left to the
    /// caller. Objects under a root given to <see cref="Later"/> are left out until it is cued.
    /// </summary>
    public static void Collect(List<(Sprite Sprite, float PixelsPerUnit, bool Active)> into, int windowWidth, int windowHeight) =>
        Collect(into, windowWidth, windowHeight, under: null, except: null);

    /// <summary>The art of <paramref name="root"/> and the objects under it only, cued or not.</summary>
    public static void CollectUnder(GameObject root, List<(Sprite Sprite, float PixelsPerUnit, bool Active)> into, int windowWidth, int windowHeight) =>
        Collect(into, windowWidth, windowHeight, under: root, except: null);

    /// <summary>The scene's art outside <paramref name="root"/>, cued or not (art that stays wanted when the root's goes).</summary>
    public static void CollectExcept(GameObject root, List<(Sprite Sprite, float PixelsPerUnit, bool Active)> into, int windowWidth, int windowHeight) =>
        Collect(into, windowWidth, windowHeight, under: null, except: root);

    // Roots whose art waits for its cue; the value says whether the cue came.
    static readonly ConditionalWeakTable<GameObject, StrongBox<bool>> LaterRoots = new();
    static readonly Queue<GameObject> DoneRoots = new();

    /// <summary>Roots done with that no renderer took are dropped past this many (headless runs have none).</summary>
    public const int MaxDone = 16;

    /// <summary>
    /// The art of <paramref name="root"/> and everything under it is not made with the scene but
    /// when <see cref="Ahead"/> cues it: a part of the scene shown only later (a cut of a story told
    /// on a schedule) then does not hold its pictures from the start.
    /// </summary>
    public static void Later(GameObject root) => LaterRoots.AddOrUpdate(root, new StrongBox<bool>(false));

    /// <summary>
    /// The root's art is wanted soon, at <paramref name="scale"/> times the size it would be drawn
    /// at now (a camera about to zoom): in a window it is asked for ahead (<see cref="ArtAhead"/>),
    /// made in the background and kept for the scene.
    /// </summary>
    public static void Ahead(GameObject root, float scale = 1f)
    {
        if (LaterRoots.TryGetValue(root, out var cued)) cued.Value = true;
        if (ArtAhead.Window is not var (w, h) || Runtime.TryModule<RenderingModule>() is not { } m) return;
        CollectUnder(root, m.ArtScratch, w, h);
        ArtAhead.AskFound(m, scale: scale);
    }

    /// <summary>The root's art is not shown again: a renderer lets go of what nothing else in the scene shows.</summary>
    public static void Done(GameObject root)
    {
        if (ArtAhead.Window is null) return;
        lock (DoneRoots)
        {
            DoneRoots.Enqueue(root);
            while (DoneRoots.Count > MaxDone) DoneRoots.Dequeue();
        }
    }

    /// <summary>The renderer's side: the next root given to <see cref="Done"/> since the last call.</summary>
    public static bool TakeDone(out GameObject root)
    {
        lock (DoneRoots)
        {
            var any = DoneRoots.TryDequeue(out var r);
            root = r!;
            return any;
        }
    }

    /// <summary>Whether the object waits under a root whose cue has not come.</summary>
    static bool Waiting(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
            if (LaterRoots.TryGetValue(t.gameObject, out var cued) && !cued.Value) return true;
        return false;
    }

    static bool Under(GameObject go, GameObject root)
    {
        for (var t = go.transform; t is not null; t = t.parent)
            if (ReferenceEquals(t.gameObject, root)) return true;
        return false;
    }

    static void Collect(List<(Sprite Sprite, float PixelsPerUnit, bool Active)> into, int windowWidth, int windowHeight, GameObject? under, GameObject? except)
    {
        var viewport = ScreenFit.Viewport(windowWidth, windowHeight);
        var camera = Runtime.TryModule<RenderingModule>()?.MainCamera();
        var worldScale = camera is null ? 0f : AxisScale(camera.WorldToWindow(viewport));
        foreach (var go in Runtime.Current.AllObjects())
        {
            if (under is not null ? !Under(go, under) : except is not null ? Under(go, except) : Waiting(go)) continue;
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

    // Sprites a behaviour keeps in its fields: itself, in arrays and lists, or inside the game's own
    // content objects held there (a button's looks, each pairing a light state with a picture).
    static readonly Dictionary<Type, FieldInfo[]> SpriteFields = new();

    /// <summary>How deep content objects are followed from a behaviour's field.</summary>
    const int ContentDepth = 4;

    static void KeptSprites(List<(Sprite, float, bool)> into, Behaviour b, GameObject go, in Matrix3x2 world, float objectScale)
    {
        var fields = FieldsOf(b.GetType());
        if (fields.Length == 0) return;
        // Shown where the behaviour shows its pictures: in an image it holds (a help panel's
        // picture), else in its object's image box, else at the object's scale.
        if (ShownIn(b) is { } shownIn && shownIn)
        {
            var at = DrawEmitter.To2D(shownIn.transform.localToWorldMatrix);
            foreach (var f in fields)
                if (f.GetValue(b) is { } value) Visit(into, value, ContentDepth, shownIn, at, objectScale);
            return;
        }
        var image = go.GetComponent<Image>();
        foreach (var f in fields)
            if (f.GetValue(b) is { } value) Visit(into, value, ContentDepth, image, world, objectScale);
    }

    static readonly Dictionary<Type, FieldInfo?> ImageFields = new();

    /// <summary>The image a behaviour keeps in a field of its own to show its pictures in, if any.</summary>
    static Image? ShownIn(Behaviour b)
    {
        FieldInfo? field;
        lock (ImageFields)
        {
            if (!ImageFields.TryGetValue(b.GetType(), out field))
            {
                for (var t = b.GetType(); t is not null && t != typeof(Behaviour) && field is null; t = t.BaseType)
                    field = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                        .FirstOrDefault(f => typeof(Image).IsAssignableFrom(f.FieldType));
                ImageFields[b.GetType()] = field;
            }
        }
        return field?.GetValue(b) as Image;
    }

    static void Visit(List<(Sprite, float, bool)> into, object value, int depth, Image? image, in Matrix3x2 world, float objectScale)
    {
        switch (value)
        {
            case Sprite s:
                Add(into, s, image is not null ? ImageScale(image, s, world) : objectScale, false);
                return;
            case EngineObject or string or Delegate:
                return;
            case IEnumerable list:
                if (depth == 0) return;
                foreach (var item in list)
                    if (item is not null) Visit(into, item, depth - 1, image, world, objectScale);
                return;
        }
        if (depth == 0) return;
        foreach (var f in FieldsOf(value.GetType()))
            if (f.GetValue(value) is { } inner) Visit(into, inner, depth - 1, image, world, objectScale);
    }

    /// <summary>The instance fields of a type (up to <see cref="Behaviour"/>) that may lead to a sprite.</summary>
    static FieldInfo[] FieldsOf(Type type)
    {
        lock (SpriteFields)
        {
            if (SpriteFields.TryGetValue(type, out var known)) return known;
            // Empty while it is worked out, so a type that holds itself ends the walk.
            SpriteFields[type] = [];
            var found = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (MayHoldSprites(f.FieldType)) found.Add(f);
            var array = found.ToArray();
            SpriteFields[type] = array;
            return array;
        }
    }

    /// <summary>
    /// Sprites, collections of them, and the content types that hold some. The engine's classes
    /// are left out: what they draw is found where they are drawn.
    /// </summary>
    static bool MayHoldSprites(Type t)
    {
        if (t == typeof(Sprite)) return true;
        if (t.IsPrimitive || t.IsEnum || t.IsPointer || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t)
            || typeof(EngineObject).IsAssignableFrom(t))
            return false;
        if (t.IsArray) return MayHoldSprites(t.GetElementType()!);
        if (t.IsGenericType && typeof(IEnumerable).IsAssignableFrom(t))
            return t.GetGenericArguments() is [var arg] && MayHoldSprites(arg);
        if (t.Assembly == typeof(object).Assembly || t.IsInterface || t.IsAbstract) return false;
        // Plain structs of the engine (a button's sprite states) are followed too.
        if (!t.IsValueType && t.Assembly == typeof(Sprite).Assembly) return false;
        return FieldsOf(t).Length > 0;
    }
}
