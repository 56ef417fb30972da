/*
 * Registers debug scenes that show the character rigs: one parade and one strip for each listed
 * animation. Registration stores only callbacks, so a rig is built when a scene that needs it is
 * opened. The parade places each rig of Stage and gives it a ShowcaseCycler, which steps through
 * the clips by time; a strip instead sets five frozen copies to fixed times of one clip. Both
 * stand their characters on the same floor.
 */
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Game.Objects;

/// <summary>The characters' showcase scenes. "Showcase/Characters" parades the thief, the guard, the monster and
/// the bag through all their animations with the names shown; "Showcase/Characters/Strip/&lt;rig&gt;/&lt;animation&gt;"
/// freezes one animation at five moments side by side, for checking poses and timing on one picture.</summary>
public static class CharactersContent
{
    public const string ShowcasePath = "Showcase/Characters";
    public const string StripPrefix = "Showcase/Characters/Strip/";

    /// <summary>
    /// The rigs are held as functions, so filling this table builds no skeleton; calling one goes
    /// through the rig's cached Data.
    /// </summary>
    public static readonly (string Name, Func<SkeletonData> Data)[] Rigs =
    [
        ("thief", () => ThiefRig.Data),
        ("guard", () => GuardRig.Data),
        ("monster", () => MonsterRig.Data),
        ("bag", () => BagRig.Data),
    ];

    /// <summary>
    /// Each name here must also be in Rigs, or DataOf throws while the parade is being built.
    /// </summary>
    static readonly (string Rig, float X, float Scale)[] Stage =
    [
        ("thief", -760f, 1f),
        ("guard", -230f, 1f),
        ("monster", 360f, 0.68f),
        ("bag", 820f, 1f),
    ];

    public static void Register()
    {
        SceneRegistry.Register(ShowcasePath, BuildShowcase);
        foreach (var (rig, data) in Rigs)
            foreach (var name in AnimationNames(rig))
            {
                // A path comes out as "Showcase/Characters/Strip/bag/walk". The names come from
                // the hand-kept list below, so a new clip gets a strip only once it is added
                // there; d() runs when the scene is built, not now.
                var (r, n, d) = (rig, name, data);
                SceneRegistry.Register(StripPrefix + r + "/" + n, () => BuildStrip(r, n, d()));
            }
    }

    // The names each rig is known to carry, without building the rigs at registration time.
    static IEnumerable<string> AnimationNames(string rig) => rig switch
    {
        "thief" => ["statick", "statick 3", "run", "run2", "run-1", "surprise", "by", "1 lvl_switch off", "statick_on disckobol_4 lvl", "jump_4 lvl",
            "open door_5 lvl", "animation", "6 lvl_fall", "7 lvl_watch_on_cloclk", "7 lvl_lever", "8 lvl", "9 lvl_come here", "laugh", "laugh2", "laugh3",
            "11 lvl_bone", "surprise_chandelier_12 lvl", "statick_chandelier_12 lvl", "letit_vniz", "money_love", "jump_12 lvl", "waking", "12 lvl_bag_waking2"],
        "guard" => ["statick", "statick 3", "statick 4", "static 2", "run", "walking2", "udivlenie", "udivlenie2", "udivlenie statick", "arr", "sad", "stop",
            "jump", "9 lvl_no", "jump_12_lvl", "damage_12_lvl"],
        "monster" => ["statick", "run", "uron", "stop", "eye", "smile", "animation"],
        "bag" => ["statick", "walk", "love", "poof"],
        _ => [],
    };

    static SkeletonData DataOf(string rig)
    {
        foreach (var (name, data) in Rigs)
            if (name == rig) return data();
        throw new ArgumentException($"no rig \"{rig}\"");
    }

    static Camera Floor()
    {
        var camera = SceneKit.CreateCamera(SceneKit.Paper);
        var floor = new GameObject("Floor");
        // The 100-pixel square stretched 2.2 times is 220 high, so centred on -460 its top edge
        // lies at -350, the height at which both scenes place their characters.
        floor.transform.position = new Vector3(0f, -460f, 0f);
        floor.transform.localScale = new Vector3(30f, 2.2f, 1f);
        var sr = floor.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.FromSvgText("showcase/floor",
            "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"100\"><rect width=\"100\" height=\"100\" fill=\"#DCD2BF\"/><rect width=\"100\" height=\"3\" fill=\"#16151A\"/></svg>");
        // Below the sorting order 0 that Place gives by default, so the characters are drawn in
        // front of the floor.
        sr.sortingOrder = -10;
        return camera;
    }

    static void BuildShowcase()
    {
        Floor();
        var canvas = SceneKit.CreateCanvas(10);
        var font = Font.Load("Neucha-Regular.ttf");
        foreach (var (rig, x, scale) in Stage)
        {
            var sa = Characters.Place("Showcase " + rig, null, new Vector3(x, -350f, 0f), scale, DataOf(rig));
            var label = SceneKit.CreatePlainText(canvas.transform, "Label " + rig, rig, 40, SceneKit.Ink,
                new Vector2(x, -470f), new Vector2(560f, 120f), TextAlign.MiddleCenter, font);
            var cycler = sa.gameObject.AddComponent<ShowcaseCycler>();
            cycler.rig = rig;
            cycler.label = label;
        }
    }

    static void BuildStrip(string rig, string animation, SkeletonData data)
    {
        // Closer in than the parade: six frames fill the width.
        var camera = Floor();
        camera.orthographicSize = 380f;
        camera.transform.position = new Vector3(0f, -190f, -10f);
        var canvas = SceneKit.CreateCanvas(10);
        var font = Font.Load("Neucha-Regular.ttf");
        var clip = data.FindAnimation(animation);
        // A listed name that the rig lacks ends here, leaving a scene with only the floor and an
        // empty canvas.
        if (clip == null)
        {
            Debug.LogError($"Showcase: {rig} has no animation \"{animation}\"");
            return;
        }
        const int frames = 5;
        float scale = rig == "monster" ? 0.36f : rig == "guard" ? 0.6f : 0.7f;
        for (int i = 0; i < frames; i++)
        {
            // Dividing by frames - 1 makes the first copy show time 0 and the last the full
            // duration: a 2.2 s clip is shown at 0, 0.55, 1.1, 1.65 and 2.2 s.
            float x = -560f + i * 280f, t = clip.Duration * i / (frames - 1);
            var sa = Characters.Place($"Frame {i}", null, new Vector3(x, -350f, 0f), scale, data, animation: null);
            // Five torch beams would cross each other; the torch itself still shows where it points.
            if (data.FindSkin("torch_off") != null) sa.Skin = "torch_off";
            // Played without looping, so that the last copy, whose time equals the duration, holds
            // the end pose instead of wrapping to the start. With no mix and a time scale of 0,
            // each copy shows exactly the pose at t.
            var entry = sa.AnimationState.SetAnimation(0, clip, false);
            entry.TrackTime = t;
            entry.MixDuration = 0f;
            sa.timeScale = 0f;
            // Converts a world position to canvas units for the closer camera: subtract the
            // camera's centre, then scale by 562.5 / 380. The first label goes from x -560 to
            // about -829, and y -510 becomes -320 from the centre, about -474. A change to the
            // camera's size or height above must be repeated here.
            SceneKit.CreatePlainText(canvas.transform, $"Time {i}", t.ToString("0.00") + " s", 34, SceneKit.Ink,
                new Vector2(x * 562.5f / 380f, (-510f + 190f) * 562.5f / 380f), new Vector2(300f, 80f), TextAlign.MiddleCenter, font);
        }
        SceneKit.CreatePlainText(canvas.transform, "Title", $"{rig}: \"{animation}\" ({clip.Duration:0.00} s)", 48, SceneKit.Ink,
            new Vector2(0f, 480f), new Vector2(1800f, 100f), TextAlign.MiddleCenter, font);
    }
}

/// <summary>Plays every animation of its skeleton in turn: loops for a few seconds, one-shots once and a beat
/// more, and writes the name under the character.</summary>
public sealed class ShowcaseCycler : Behaviour
{
    public string rig = "";
    public Text? label;
    public float loopSeconds = 3f;
    SkeletonAnimation? _sa;
    /// <summary>
    /// Starts before the first clip, so that the first Next lands on index 0.
    /// </summary>
    int _index = -1;
    float _until;

    protected override void Start()
    {
        _sa = GetComponent<SkeletonAnimation>();
        Next();
    }

    protected override void Update()
    {
        if (_sa == null || Time.time < _until) return;
        Next();
    }

    void Next()
    {
        var anims = _sa!.Skeleton.Data.Animations;
        if (anims.Count == 0) return;
        _index = (_index + 1) % anims.Count;
        var clip = anims[_index];
        bool loop = IsLoop(clip.Name);
        _sa.Skin = "default";
        _sa.AnimationState.SetAnimation(0, clip, loop);
        // A loop stays for loopSeconds or two rounds, whichever is longer: with the default 3 s,
        // the bag's 0.6 s walk gets 3 s and its 2.2 s idle 4.4 s. The bag's 0.9 s "poof" plays
        // once and moves on after 1.7 s.
        _until = Time.time + (loop ? MathF.Max(loopSeconds, clip.Duration * 2f) : clip.Duration + 0.8f);
        if (label != null) label.text = $"{rig}\n\"{clip.Name}\"";
    }

    // What the game loops; everything else it plays once.
    static bool IsLoop(string name) => name is "statick" or "statick 3" or "statick 4" or "static 2" or "run" or "run2" or "run-1" or "walking2"
        or "arr" or "by" or "udivlenie statick" or "6 lvl_fall" or "8 lvl" or "laugh2" or "laugh3" or "statick_on disckobol_4 lvl"
        or "statick_chandelier_12 lvl" or "letit_vniz" or "money_love" or "waking" or "walk" or "love";
}
