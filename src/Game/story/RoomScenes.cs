/*
 * Builds the two ending scenes entirely in code. Each builder makes camera, canvas and shade, then
 * fills a switched-off room object with sprites and skeletons, gives it a clip, and switches it on
 * last. Clip tracks find their targets by child name, and clip events call component methods by
 * name, so a renamed child or actor must be renamed in the clip too. The time constants tie
 * sounds, cues and motion together. WhiteRoom and BlackRoom receive the references they need
 * before activation.
 */
using Components.Sound;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Game.Animation;
using Game.Objects;
using Language;
using Levels.Rooms.Black;
using Levels.Rooms.White;

namespace Game.Story;

/// <summary>The two endings: a sunny bedroom where the thief wakes to the kettle, and a dark vault where something wakes with him.</summary>
public static class RoomScenes
{
    public const string WhitePath = LvlManager.WhiteRoomPath;
    public const string BlackPath = LvlManager.BlackRoomPath;
    /// <summary>
    /// Height of the ground in scene units; furniture and actors are placed relative to it, so
    /// moving it moves them together.
    /// </summary>
    public const float Floor = -380f;
    /// <summary>The stove stands on the floor; its hob is 281 units up (stove.svg).</summary>
    const float StoveTop = Floor - 10f + 281f;
    const string W = StoryRigs.Art + "white/";
    const string B = StoryRigs.Art + "black/";

    public const string WhiteClip = "white_room";
    public const string BlackClip = "black_room";
    public const string BagClip = "bag_walk";

    /// <summary>When the white room's main clip raises each of its events.</summary>
    public static class WhiteTimes
    {
        /// <summary>
        /// Seconds from the start of the clip, and they must stay in rising order with room for the
        /// offsets added to them. The steam, for example, is gone at Smile + 1.5 = 7.8, before
        /// LoadMainMenu at 9.
        /// </summary>
        public const float Sleep = 0.6f, Hissing = 3.2f, Surprise = 4.9f, Smile = 6.3f, LoadMainMenu = 9f;
    }

    /// <summary>When the black room's main clip raises each of its events.</summary>
    public static class BlackTimes
    {
        /// <summary>
        /// Both the room's clip and the bag's own clip use these. The bag's last move ends at
        /// ThiefStop + 2 = 7, which has to stay before BagDisappear at 7.6.
        /// </summary>
        public const float BagWalk = 0.2f, BagStop = 3.4f, ThiefStop = 5f, BagDisappear = 7.6f, MonsterAppear = 8f;
    }

    public static void BuildWhite()
    {
        SceneKit.CreateCamera(SceneKit.Paper);
        var canvas = SceneKit.CreateCanvas();
        var shade = SceneKit.CreateShade(canvas);

        var room = new GameObject("WhiteRoom");
        // Off while it is being built, so the components wake only when their fields and clips are
        // in place.
        room.SetActive(false);
        var t = room.transform;
        StoryKit.Sprite("Room", t, W + "room.svg", Vector2.Zero);
        var sun = StoryKit.Sprite("Sunlight", t, W + "sunlight.svg", Vector2.Zero, 1, "Props");
        // Equals the first key of the Sunlight track, so nothing jumps when the clip takes over.
        // The crown's 0.7 scale and the steam's 0.4 scale and zero alpha pair with their tracks in
        // the same way.
        sun.color = Color.white.WithAlpha(0.2f);
        StoryKit.Sprite("Nightstand", t, W + "nightstand.svg", new Vector2(-820f, Floor - 10f), 1, "Props");
        StoryKit.Sprite("Crown", t, "levels/level01/item_crown_lit.svg", new Vector2(-820f, Floor + 232f), 2, "Props", 0.7f);
        StoryKit.Sprite("Bed", t, W + "bed.svg", new Vector2(-260f, Floor - 10f), 1, "Characters");
        // The hip under the blanket, the neck on the pillow.
        var sleeper = Characters.Place("Thief", t, new Vector3(-345f, -172f, 0f), 1.15f, StoryRigs.Sleeper, 2, "sleep");
        // Puts him in the layer of the bed (order 1) and the blanket (order 3), so that he can be
        // drawn between the two.
        sleeper.sortingLayerName = "Characters";
        StoryKit.Sprite("Blanket", t, W + "blanket.svg", new Vector2(-455f, Floor + 150f), 3, "Characters", 0.9f);
        StoryKit.Sprite("Stove", t, W + "stove.svg", new Vector2(800f, Floor - 10f), 1, "Props");
        // On the hob, over its lit burner; the steam rises from the spout.
        StoryKit.Sprite("Kettle", t, W + "kettle.svg", new Vector2(790f, StoveTop), 2, "Props", 0.9f);
        // The spout lies 104 across and 137 up in the kettle's own units, hence the factor 0.9,
        // the kettle's scale. With StoveTop at -109 the steam starts at about (883.6, 14.3).
        // Rescaling the kettle means changing both factors.
        var steam = StoryKit.Sprite("Steam", t, W + "steam.svg", new Vector2(790f + 0.9f * 104f, StoveTop + 0.9f * 137f), 3, "Props", 0.4f);
        steam.color = Color.white.WithAlpha(0f);

        var eventer = room.AddComponent<AnimationEventer>();
        // The name given here is the part before the slash in the clip's cues:
        // "thief/surprise/once" plays a single time, "thief/smile" loops. A cue for an
        // unregistered name only logs an error.
        var cue = room.AddComponent<StoryCue>().Actor("thief", sleeper);
        var white = room.AddComponent<WhiteRoom>();
        white.shadeController = shade;
        var anim = room.AddComponent<ClipAnimation>();
        // The steam shows how the tracks interlock: invisible until 3.2, opaque by 3.5, growing
        // from 0.4 to full size at 4.9, popping to 1.3 as the thief starts up, and faded out
        // between 6.8 and 7.8.
        anim.clip = new AnimationClip(WhiteClip)
            .Event(WhiteTimes.Sleep, nameof(AnimationEventer.PlayAction), "sound_sleep")
            // The kettle starts to hiss and rattle, the steam puffs higher and higher...
            .Event(WhiteTimes.Hissing, nameof(AnimationEventer.PlayAction), "sound_hissing")
            .Alpha("Steam", (0f, 0f), (WhiteTimes.Hissing, 0f), (WhiteTimes.Hissing + 0.3f, 1f), (WhiteTimes.Smile + 0.5f, 1f), (WhiteTimes.Smile + 1.5f, 0f))
            .Scale("Steam", (0f, 0.4f), (WhiteTimes.Hissing, 0.4f), (WhiteTimes.Surprise, 1f, Ease.Out), (WhiteTimes.Surprise + 0.2f, 1.3f, Ease.BackOut), (WhiteTimes.Smile + 1.5f, 1.15f))
            .Rotation("Kettle", Shake(WhiteTimes.Hissing, WhiteTimes.Surprise + 0.3f, 0.12f, 4f))
            // ...until the thief sits up with a start, sees the morning sun and his crown, and grins.
            .Event(WhiteTimes.Surprise, nameof(AnimationEventer.PlayAction), "sound_surprise")
            .Event(WhiteTimes.Surprise, nameof(StoryCue.Cue), "thief/surprise/once")
            .Alpha("Sunlight", (0f, 0.2f), (WhiteTimes.Surprise, 0.35f), (WhiteTimes.Smile, 1f, Ease.Smooth))
            .Event(WhiteTimes.Smile, nameof(AnimationEventer.PlayAction), "sound_smile")
            .Event(WhiteTimes.Smile, nameof(StoryCue.Cue), "thief/smile")
            .Scale("Crown", (0f, 0.7f), (WhiteTimes.Smile, 0.7f), (WhiteTimes.Smile + 0.25f, 0.82f, Ease.BackOut), (WhiteTimes.Smile + 0.6f, 0.7f))
            .Event(WhiteTimes.LoadMainMenu, nameof(AnimationEventer.PlayAction), "loadmainmenu");
        // Neither variable is needed further: the clip reaches these components by method name.
        _ = eventer;
        _ = cue;
        room.SetActive(true);

        // The caption hangs on the canvas, outside the room, so ShowLater reveals it with its own
        // timer, 6.7 seconds in, instead of a clip track.
        SceneKit.CreateText(canvas.transform, "TheEnd", "white_room_end", FontType.Geuerrilla, 110, SceneKit.Ink,
            new Vector2(0f, 430f), new Vector2(1600f, 180f)).gameObject.AddComponent<ShowLater>().delay = WhiteTimes.Smile + 0.4f;

        SoundContent.CreateLevelSound(
            SoundContent.LoopingEffects("Sleeper", "sleep"),
            SoundContent.Effects("Kettle", "hissing"),
            SoundContent.Effects("Wake", "surprise", "smile"));
    }

    // A rattle: small alternating turns between two times.
    static Key[] Shake(float from, float to, float step, float angle)
    {
        // Two zero keys hold the object still until the rattle begins.
        var keys = new List<Key> { new(0f, 0f), new(from, 0f) };
        int i = 0;
        // The swing grows from half to full angle. For the kettle (3.2 to 5.2, step 0.12, angle 4)
        // the first key at 3.32 is 0.53 * 4 = 2.12 degrees, the next -2.24, and the last, at 5.12,
        // -3.92. The step must be positive, or the loop never ends.
        for (float k = from + step; k < to; k += step) keys.Add(new Key(k, (i++ % 2 == 0 ? angle : -angle) * (0.5f + 0.5f * (k - from) / (to - from))));
        // Ends upright, so the object does not stay tilted after the rattle.
        keys.Add(new Key(to, 0f));
        return keys.ToArray();
    }

    /// <summary>
    /// Two clips run side by side here: the room's raises sounds and story moments and fades in the
    /// monster, while the bag's moves the bag. BlackRoom is handed both.
    /// </summary>
    public static void BuildBlack()
    {
        SceneKit.CreateCamera(SceneKit.Night);
        var canvas = SceneKit.CreateCanvas(10);
        var shade = SceneKit.CreateShade(canvas);

        var room = new GameObject("BlackRoom");
        room.SetActive(false);
        var t = room.transform;
        StoryKit.Sprite("Room", t, B + "room.svg", Vector2.Zero);
        StoryKit.Sprite("Moonshaft", t, B + "moonshaft.svg", new Vector2(700f, 160f), 1, "Props");
        var monster = Characters.Place("Monster", t, new Vector3(560f, Floor, 0f), 0.85f, MonsterRig.Data, 0, "statick");
        // Layer and order are set after placing, which puts the monster over the moonshaft (order
        // 1) in the same layer.
        monster.sortingLayerName = "Props";
        monster.sortingOrder = 2;
        // Invisible from the first frame; the room's clip brings it to full alpha between 8 and
        // 8.9.
        monster.color = Color.white.WithAlpha(0f);
        monster.ScaleX = -1f;
        var thief = Characters.Place("Thief", t, new Vector3(-470f, Floor, 0f), 1f, ThiefRig.Data, 1, animation: null, loop: false);
        thief.sortingLayerName = "Characters";
        // Asleep on the floor: the first frame of his waking, held still until he stirs.
        var held = thief.state.SetAnimation(0, BlackRoom.WakingAnimation, false);
        // Zero time scale freezes the track on its first frame, and zero mix shows that pose at
        // once instead of blending into it. He stays frozen until the time scale is raised or
        // another animation is set.
        if (held != null) { held.TimeScale = 0f; held.MixDuration = 0f; }

        var bag = Characters.CreateBag(t, new Vector3(1350f, Floor, 0f), 1f, "Bag", 2);
        bag.sortingLayerName = "Characters";
        // Mirrored, as its clip carries it leftwards from x 1350.
        bag.ScaleX = -1f;
        bag.animationName = "walk";
        // Sits on the bag and not on the room, because the bag's own clip raises the cue.
        bag.gameObject.AddComponent<StoryCue>().Actor("bag", bag);
        var bagAnim = bag.gameObject.AddComponent<ClipAnimation>();
        // The empty path means the bag itself. It waits at 1350 until 0.2, reaches 40 at 3.4,
        // rests until 3.8 and creeps to -90 by 7, still short of the thief at -470.
        bagAnim.clip = new AnimationClip(BagClip)
            // It waddles in, swoons beside the sleeper and sidles closer, until he stirs and it freezes.
            .Position("", (0f, 1350f, Floor), (BlackTimes.BagWalk, 1350f, Floor), (BlackTimes.BagStop, 40f, Floor, Ease.Out),
                (BlackTimes.BagStop + 0.4f, 40f, Floor), (BlackTimes.ThiefStop + 2f, -90f, Floor, Ease.InOut))
            .Event(BlackTimes.BagStop, nameof(StoryCue.Cue), "bag/love");
        StoryKit.Sprite("Vignette", t, B + "vignette.svg", Vector2.Zero, 0, "Foreground");

        var eventer = room.AddComponent<AnimationEventer>();
        var main = room.AddComponent<ClipAnimation>();
        // The step sound starts and stops on the same constants as the bag's walk, so changing a
        // time keeps sound and motion matched.
        main.clip = new AnimationClip(BlackClip)
            .Event(BlackTimes.BagWalk, nameof(AnimationEventer.PlayAction), "soundplay_bagwalk")
            .Event(BlackTimes.BagStop, nameof(AnimationEventer.PlayAction), "soundstop_bagwalk")
            .Event(BlackTimes.ThiefStop, nameof(AnimationEventer.PlayAction), "thief_stop")
            .Event(BlackTimes.BagDisappear, nameof(AnimationEventer.PlayAction), "bag_disappear")
            .Event(BlackTimes.MonsterAppear, nameof(AnimationEventer.PlayAction), "monster_appear")
            // Out of the dark behind him.
            .Alpha("Monster", (0f, 0f), (BlackTimes.MonsterAppear, 0f), (BlackTimes.MonsterAppear + 0.9f, 1f, Ease.Smooth));

        var end = BuildEnd();
        // The closing picture is made while the thief wakes (BlackRoom), not held from the start.
        SceneArt.Later(end);
        var black = room.AddComponent<BlackRoom>();
        black.main_anim = main;
        black.bag_anim = bagAnim;
        black.main_eventer = eventer;
        black.thief = thief;
        black.monster = monster;
        black.bag = bag;
        black.end = end;
        black.shadeController = shade;
        room.SetActive(true);

        SoundContent.CreateLevelSound(
            SoundContent.LoopingEffects("BagSteps", "BagWalk"),
            SoundContent.Effects("BagHeart", "BagLove"),
            SoundContent.LoopingEffects("Scream", "13Scream"),
            SoundContent.Effects("MonsterFace", "eye", "smile"));
    }

    // The closing picture: the monster's eyes and grin in the dark, and a question.
    static GameObject BuildEnd()
    {
        // It has no parent, so switching the room on leaves it hidden; BlackRoom gets the
        // reference to it.
        var go = new GameObject("End");
        go.SetActive(false);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = 5;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = SceneKit.ReferenceResolution;
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        // Matching by height alone lets a wide screen show more units across, which is why the
        // backdrop is 4000 wide. Backdrop, picture and text are created in drawing order, back to
        // front.
        scaler.matchWidthOrHeight = 1f;
        SceneKit.CreateImage(go.transform, "Backdrop", Vector2.Zero, new Vector2(4000f, 2000f), Color.FromHex("#05060D"));
        SceneKit.CreateImage(go.transform, "Picture", Vector2.Zero, new Vector2(2800f, 1125f), Color.white, Sprite.Load(B + "end.svg"));
        SceneKit.CreateText(go.transform, "Text", "black_room_end", FontType.Geuerrilla, 120, SceneKit.Paper,
            new Vector2(0f, -380f), new Vector2(1600f, 200f));
        return go;
    }
}

/// <summary>Keeps its object hidden until a moment of the scene.</summary>
public sealed class ShowLater : Behaviour
{
    /// <summary>
    /// Set by the builder after AddComponent returns, so it is read in Start and not in Awake.
    /// </summary>
    public float delay;
    Graphic? _graphic;

    protected override void Awake()
    {
        _graphic = GetComponent<Graphic>();
        // Only the graphic is disabled: an inactive object would not get its Start, and the timer
        // would never be set.
        if (_graphic) _graphic!.enabled = false;
    }

    protected override void Start() => Invoke(nameof(Show), delay);

    void Show()
    {
        // The test also covers a graphic destroyed during the wait.
        if (_graphic) _graphic!.enabled = true;
    }
}
