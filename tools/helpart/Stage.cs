using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Game;
using Game.Objects;

namespace HelpArt;

/// <summary>
/// The little stage a help picture is set on: a wall and a floor in the room's light, the game's own
/// props and characters posed on it, and the advice's gesture art (the glove, beads, ripples) drawn
/// over them. World units; the floor line is y 0, the picture spans <see cref="Width"/> x Width / <see cref="Aspect"/>.
/// </summary>
public sealed class Stage(Transform root, bool dark, float width, float floorDepth)
{
    public const string Hand = "advice/hand.svg";
    public readonly bool Dark = dark;
    public readonly float Width = width;
    /// <summary>How much floor shows below the floor line.</summary>
    public readonly float FloorDepth = floorDepth;
    /// <summary>The picture's shape: the help card's picture box, 760 x 360.</summary>
    public const float Aspect = 760f / 360f;
    public float Height => Width / Aspect;
    /// <summary>The middle of the picture, where the camera looks.</summary>
    public Vector2 Centre => new(0, Height / 2 - FloorDepth);
    int _order;

    public Color Ink => SceneKit.Ink;
    public Color Paper => SceneKit.Paper;

    /// <summary>Wall and floor: paper with a shadowed floor in the light, night and furniture blue in the dark.</summary>
    public void Room() => Room(-Width / 2 - 20, Width / 2 + 20, Dark);

    /// <summary>The room between two x, in its own light (a picture may show the lit and the dark room side by side).</summary>
    public void Room(float left, float right, bool dark)
    {
        string wall = dark ? "#0E1020" : "#F2EBDD", floor = dark ? "#1C2038" : "#DCD2BF", line = dark ? "#5A6290" : "#16151A";
        string panel = dark ? "#161A30" : "#E8DFCC";
        float w = right - left, h = Height + 40;
        var svg = new StringBuilder()
            .Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w}\" height=\"{h}\" viewBox=\"0 0 {w} {h}\" data-pivot=\"{w / 2} {h / 2}\">")
            .Append(CultureInfo.InvariantCulture, $"<rect width=\"{w}\" height=\"{h}\" fill=\"{wall}\"/>");
        // A dado rail and panels along the wall, as the rooms have them.
        // The sprite's middle sits on the picture's middle; the world's floor line is this far down it.
        float floorY = h / 2 + Centre.Y;
        float rail = floorY - 190f;
        svg.Append(CultureInfo.InvariantCulture, $"<rect y=\"{rail}\" width=\"{w}\" height=\"190\" fill=\"{panel}\"/>")
            .Append(CultureInfo.InvariantCulture, $"<path d=\"M0 {rail} L{w} {rail}\" stroke=\"{line}\" stroke-width=\"6\" opacity=\"0.6\"/>");
        for (float x = 60; x < w - 120; x += 260)
            svg.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x}\" y=\"{rail + 30}\" width=\"200\" height=\"120\" rx=\"14\" fill=\"none\" stroke=\"{line}\" stroke-width=\"4\" opacity=\"0.25\"/>");
        svg.Append(CultureInfo.InvariantCulture, $"<rect y=\"{floorY}\" width=\"{w}\" height=\"{h - floorY}\" fill=\"{floor}\"/>")
            .Append(CultureInfo.InvariantCulture, $"<path d=\"M0 {floorY} L{w} {floorY}\" stroke=\"{line}\" stroke-width=\"8\"/>");
        for (float x = -40; x < w; x += 170)
            svg.Append(CultureInfo.InvariantCulture, $"<path d=\"M{x + 60} {floorY} L{x} {h}\" stroke=\"{line}\" stroke-width=\"3\" opacity=\"0.3\"/>");
        svg.Append("</svg>");
        var sprite = Sprite.FromSvgText(string.Create(CultureInfo.InvariantCulture, $"helpart/room/{(dark ? "dark" : "lit")}/{left}/{right}/{Height}/{FloorDepth}"), svg.ToString());
        Place(sprite, new Vector2((left + right) / 2, Centre.Y), -1000);
    }

    /// <summary>An ink line from the floor to the top, between two halves of a picture.</summary>
    public void Divider(float x)
    {
        float h = Height + 40;
        var svg = string.Create(CultureInfo.InvariantCulture,
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"16\" height=\"{h}\" viewBox=\"0 0 16 {h}\" data-pivot=\"8 {h / 2}\"><rect x=\"3\" width=\"10\" height=\"{h}\" fill=\"#16151A\"/></svg>");
        Place(Sprite.FromSvgText("helpart/divider/" + h.ToString(CultureInfo.InvariantCulture), svg), new Vector2(x, Centre.Y), 5000);
    }

    /// <summary>A soft round glow under what follows (moonlight on a dark prop), <paramref name="colour"/> as #RRGGBB.</summary>
    public SpriteRenderer Glow(float x, float y, float radius, string colour, float opacity = 0.5f)
    {
        var svg = string.Create(CultureInfo.InvariantCulture,
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{2 * radius}\" height=\"{2 * radius}\" viewBox=\"0 0 {2 * radius} {2 * radius}\" data-pivot=\"{radius} {radius}\"><defs><radialGradient id=\"g\" cx=\"0.5\" cy=\"0.5\" r=\"0.5\"><stop offset=\"0\" stop-color=\"{colour}\" stop-opacity=\"{opacity}\"/><stop offset=\"0.55\" stop-color=\"{colour}\" stop-opacity=\"{opacity * 0.4f}\"/><stop offset=\"1\" stop-color=\"{colour}\" stop-opacity=\"0\"/></radialGradient></defs><circle cx=\"{radius}\" cy=\"{radius}\" r=\"{radius}\" fill=\"url(#g)\"/></svg>");
        return Place(Sprite.FromSvgText(string.Create(CultureInfo.InvariantCulture, $"helpart/glow/{radius}/{colour}/{opacity}"), svg), new Vector2(x, y));
    }

    /// <summary>A short arrow of the swipe's kind, up or down: which way a piece goes.</summary>
    public SpriteRenderer Arrow(float x, float y, bool up) => Prop("advice/swipe.svg", x, y, 0.45f, up ? 0f : 180f);

    /// <summary>A prop of the game's art, its pivot at (x, y).</summary>
    public SpriteRenderer Prop(string art, float x, float y, float scale = 1f, float rotation = 0f, bool flip = false)
    {
        var sr = SceneKit.CreateSprite(root, Path.GetFileNameWithoutExtension(art), art, new Vector3(x, y, 0), ++_order);
        sr.transform.localScale = new Vector3(flip ? -scale : scale, scale, 1f);
        sr.transform.localEulerAngles = new Vector3(0, 0, rotation);
        return sr;
    }

    /// <summary>A drawing made here (gesture marks), its pivot at (x, y).</summary>
    public SpriteRenderer Place(Sprite sprite, Vector2 at, int order = 0, float scale = 1f, float rotation = 0f)
    {
        var go = new GameObject(sprite.name, root);
        go.transform.localPosition = new Vector3(at, 0);
        go.transform.localScale = new Vector3(scale, scale, 1f);
        go.transform.localEulerAngles = new Vector3(0, 0, rotation);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingOrder = order == 0 ? ++_order : order;
        return sr;
    }

    /// <summary>One of the game's characters in one of its animations, <paramref name="seconds"/> into it.</summary>
    public SkeletonAnimation Character(SkeletonData rig, float x, float y, string animation, float seconds = 0.4f,
        float scale = 1f, bool faceLeft = false, string? skin = null)
    {
        var sa = Characters.Place("Character", root, new Vector3(x, y, 0), scale, rig, ++_order, animation, loop: true);
        if (skin is not null) sa.Skin = skin;
        if (faceLeft) sa.ScaleX = -1f;
        // Each one held at its own moment of its animation, whatever the picture's time.
        sa.timeScale = seconds / PictureTime;
        _order += 40;
        return sa;
    }

    public SkeletonAnimation Guard(float x, float y, string animation = "statick", float seconds = 0.4f, float scale = 1f, bool faceLeft = false) =>
        Character(GuardRig.Data, x, y, animation, seconds, scale, faceLeft);

    public SkeletonAnimation Thief(float x, float y, string animation = "statick", float seconds = 0.4f, float scale = 1f, bool faceLeft = false, string? skin = null) =>
        Character(ThiefRig.Data, x, y, animation, seconds, scale, faceLeft, skin);

    public SkeletonAnimation Monster(float x, float y, string animation = "run", float seconds = 0.4f, float scale = 1f, bool faceLeft = false) =>
        Character(MonsterRig.Data, x, y, animation, seconds, scale, faceLeft);

    /// <summary>
    /// The egg level's guard as the level poses him: empty-handed, arms out to his basket, standing
    /// at the bottom-right ramp (where the level starts him) at (x, y), scaled.
    /// </summary>
    public SkeletonAnimation EggGuard(float x, float y, float scale)
    {
        var holder = new GameObject("EggGuard", root);
        var basket = holder.AddComponent<SpriteRenderer>();
        var guard = holder.AddComponent<Security_Egg>();
        var sa = Characters.Place("Guard", holder.transform, Vector3.Zero, 1f, GuardRig.Data, ++_order, "statick", loop: true);
        sa.Skin = "empty_hands";
        sa.timeScale = 0.4f / PictureTime;
        _order += 40;
        basket.sortingOrder = ++_order;
        guard.skeleton = sa;
        guard.states = [new SecureState
        {
            type = Levels.LvlEgg.PosType.BotRight,
            position = new Vector2(x, y),
            scale = new Vector3(scale, scale, 1f),
            sprite = Sprite.Load("levels/egg/basket_bottom.svg"),
        }];
        return sa;
    }

    /// <summary>How long the picture's scene runs before it is drawn; characters scale their own time to it.</summary>
    public const float PictureTime = 1f;

    // ------------------------------------------------------------------ the advice's gestures

    /// <summary>The advice glove with its fingertip at (x, y); pressed, it is a little smaller.</summary>
    public SpriteRenderer Glove(float x, float y, float rotation = 0f, bool pressed = false, float scale = 1f) =>
        Prop(Hand, x, y, scale * (pressed ? 0.88f : 1f), rotation);

    public SpriteRenderer Ripple(float x, float y, float scale = 1f) => Prop("advice/ring.svg", x, y, scale);

    /// <summary>Beads along a path, as the advice lays them.</summary>
    public void Beads(IEnumerable<Vector2> points, float scale = 1f)
    {
        foreach (var p in points) Prop("advice/dot.svg", p.X, p.Y, scale);
    }

    /// <summary>Beads on the quadratic curve from <paramref name="a"/> over <paramref name="bend"/> to <paramref name="b"/>.</summary>
    public void Arc(Vector2 a, Vector2 bend, Vector2 b, int count, float scale = 1f)
    {
        var points = new List<Vector2>(count);
        for (int i = 0; i < count; i++)
        {
            float u = (i + 0.5f) / count;
            points.Add((1 - u) * (1 - u) * a + 2 * (1 - u) * u * bend + u * u * b);
        }
        Beads(points, scale);
    }

    /// <summary>The hold timer round a fingertip, run round by <paramref name="share"/>.</summary>
    public void Hold(float x, float y, float share)
    {
        Prop("advice/hold.svg", x, y);
        // The fill as a drawn arc: a picture has no partial fills.
        float a = Math.Clamp(share, 0.01f, 0.999f) * MathF.Tau;
        float ex = 90 + 70 * MathF.Sin(a), ey = 90 - 70 * MathF.Cos(a);
        var svg = string.Create(CultureInfo.InvariantCulture,
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"180\" height=\"180\" viewBox=\"0 0 180 180\" data-pivot=\"90 90\"><path d=\"M90 20 A70 70 0 {(a > MathF.PI ? 1 : 0)} 1 {ex:0.#} {ey:0.#}\" fill=\"none\" stroke=\"#16151A\" stroke-width=\"18\" stroke-linecap=\"round\"/><path d=\"M90 20 A70 70 0 {(a > MathF.PI ? 1 : 0)} 1 {ex:0.#} {ey:0.#}\" fill=\"none\" stroke=\"#E9B949\" stroke-width=\"10\" stroke-linecap=\"round\"/></svg>");
        Place(Sprite.FromSvgText("helpart/hold/" + share.ToString(CultureInfo.InvariantCulture), svg), new Vector2(x, y));
    }

    /// <summary>A swipe's arrow at (x, y) pointing <paramref name="rotation"/> degrees from up, anticlockwise.</summary>
    public SpriteRenderer Swipe(float x, float y, float rotation = 0f, float scale = 1f) => Prop("advice/swipe.svg", x, y, scale, rotation);
}
