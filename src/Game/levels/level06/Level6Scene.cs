/*
 * Builds level 6 in code and wires it into Level6Manager. Build creates the Level object first,
 * because the manager, the clip player and the event receiver share it and the opening clip finds
 * its targets by paths below it. BuildOpening and BuildSearch fill in the manager's thief, failure
 * scene and sheets, and their roots become scenes 0 and 1, which the manager switches between. The
 * canvas with the advice, the attempts card, the shade and the HUD comes last. FloorY and SheetX
 * feed art, colliders and clips alike, so a change there moves them together.
 */
using Components.Sound;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Game;
using Game.Animation;
using Game.Components;
using Game.Objects;
using Language;
using Levels.Buttons;
using Levels.Common;
using Levels.Panels;

namespace Levels.Lvl6;

/// <summary>
/// Builds "Levels/Lvl6/Lvl6": the corridor where the thief slips through the store-room door (the
/// opening, and later the failure view), the store room with ten dust sheets, the attempts card,
/// the advice, the HUD and the level's clips.
/// </summary>
public static class Level6Scene
{
    public const string Path = "Levels/Lvl6/Lvl6";
    public const string HelpKey = "Lvl6";
    public const string SwayClip = "lvl6_cloth";
    public const string AdviceCaption = "caption_lvl6";
    const string Art = "levels/level06/";

    /// <summary>
    /// The shared floor line: the door, the characters' feet and the sheets stand on it, and the
    /// ground collider has its top edge here.
    /// </summary>
    public const float FloorY = -362.5f;
    /// <summary>How high the hidden thief stands behind a big sheet (he perches on what it covers).</summary>
    public const float HideLift = 130f;
    /// <summary>
    /// The thief is built at this scale and the opening clip starts shrinking him from it, so he
    /// does not jump in size at the door.
    /// </summary>
    public const float ThiefScale = 0.8f;
    /// <summary>
    /// These scale the sheet objects and also the widths in SheetX (250 times 0.92 is 230, 160
    /// times 0.94 is 150.4), so the spacing follows a change here.
    /// </summary>
    public const float BigScale = 0.92f, SmallScale = 0.94f;
    /// <summary>
    /// Higher numbers draw in front: at 0 the thief is covered by the sheets at 10, and at 20 he
    /// would stand before them.
    /// </summary>
    public const int ThiefOrder = 0, SheetOrder = 10, ThiefOutOrder = 20;
    // Far enough left that the door stays whole on screen when the corridor slides 536 right for the failure view.
    public static readonly Vector3 DoorAt = new(280f, FloorY, 0f);
    /// <summary>
    /// Both the thief's building position and the first key of the opening clip, so he does not
    /// jump when the clip begins.
    /// </summary>
    public const float RunFrom = -1150f;

    /// <summary>The sheets left to right: big ones hide a thief, small ones cannot.</summary>
    public static readonly bool[] Big = { true, false, true, false, true, false, true, false, true, false };
    /// <summary>The numbers of the sheets left to right (every number 1 to 10 once).</summary>
    public static readonly int[] Numbers = { 3, 7, 1, 10, 5, 2, 8, 4, 6, 9 };

    /// <summary>The centres of the sheets left to right, the row centred on the screen.</summary>
    public static float[] SheetX()
    {
        // Adds up the row's full width first, then lays the sheets out from its left edge. Five
        // big sheets of 230, five small ones of 150.4 and nine gaps of 10 make 1992, so the row
        // runs from -996 to 996.
        const float gap = 10f;
        var widths = new float[Big.Length];
        float total = gap * (Big.Length - 1);
        for (int i = 0; i < Big.Length; i++)
        {
            widths[i] = Big[i] ? 250f * BigScale : 160f * SmallScale;
            total += widths[i];
        }
        var xs = new float[Big.Length];
        float x = -total / 2f;
        for (int i = 0; i < Big.Length; i++)
        {
            // x is the left edge of the current sheet, so half its width gives the centre: the
            // first lies at -996 + 115 = -881, the second at -756 + 75.2 = -680.8.
            xs[i] = x + widths[i] / 2f;
            x += widths[i] + gap;
        }
        return xs;
    }

    public static Level6Manager Build()
    {
        SceneKit.CreateCamera(SceneKit.Night);

        var level = new GameObject("Level");
        var manager = level.AddComponent<Level6Manager>();
        var anim = level.AddComponent<ClipAnimation>();
        // Level6Manager plays the clip itself, after it has registered the event actions; an
        // automatic start could fire "sound_run", due at 0.05 s, before anything listens.
        anim.playAutomatically = false;
        manager.anim = anim;
        // Sits on the same object as the clip player, so that the clip's "PlayAction" events reach
        // the actions the manager adds to it.
        manager.pre_eventer = level.AddComponent<AnimationEventer>();
        var advice = level.AddComponent<WalkThroughAdvice>();
        manager.walkThroughAdvice = advice;

        var opening = BuildOpening(level.transform, manager);
        var search = BuildSearch(level.transform, manager);
        // The order is fixed by the manager, which addresses these by index: 0 is the corridor,
        // reused for the failure, and 1 is the store room.
        manager.scenes = new GameObject?[] { opening, search };
        anim.With(StartClip());

        var canvas = SceneKit.CreateCanvas();
        // Created without a size and then stretched over the canvas, so its middle is the screen's
        // middle and the clip can use positions measured from there.
        var adviceParent = SceneKit.CreateRect(canvas.transform, "Advice", Vector2.Zero, Vector2.Zero);
        adviceParent.Stretch();
        var adviceAnim = adviceParent.gameObject.AddComponent<ClipAnimation>();
        adviceAnim.playAutomatically = false;
        adviceAnim.AddClip(AdviceClip());
        // The advice object, its parent and its clip player belong together: the clip's
        // "wtAdvice/..." paths are resolved from this parent.
        advice.m_parent = adviceParent.transform;
        advice.main_anim = adviceAnim;
        BuildAdviceObject(adviceParent.transform);

        manager.attempts = BuildAttemptsCard(canvas.transform, manager);
        manager.shadeController = SceneKit.CreateShade(canvas);
        var help = Hud.HelpPanel(HelpKey, new HelpData(Sprite.Load("help/level06.svg"), "help_lvl6_0"));
        manager.buttonsController = Hud.Create(canvas, help);

        // The names come from the constants that the manager and the sheets use, so a renamed
        // sound stays matched on both sides.
        SoundContent.CreateLevelSound(
            SoundContent.Effects("Thief", Level6Manager.RunSound, Level6Manager.HeySound, ClothController.OutsideSound),
            SoundContent.Effects("Door", Level6Manager.DoorOpenSound, Level6Manager.DoorCloseSound),
            SoundContent.Effects("Cloth", Level6Manager.ClothSound),
            SoundContent.Effects("Fail", Level6Manager.RomanticSound, Level6Manager.FailEndSound));
        return manager;
    }

    // ------------------------------------------------------------------ the corridor

    static GameObject BuildOpening(Transform parent, Level6Manager manager)
    {
        // The names given here, "Opening", "Door", "open", "closed" and "Thief", are the path
        // parts StartClip looks up; renaming an object without its track leaves that track with no
        // target.
        var opening = new GameObject("Opening", parent);
        SceneKit.CreateSprite(opening.transform, "Background", Art + "bg_hall.svg", Vector3.Zero, -100);
        var door = new GameObject("Door", opening.transform);
        door.transform.localPosition = DoorAt;
        // The open door at -10 lies behind the thief at 0 and the closed one at 30 lies before
        // him, so closing the door hides him once he is inside.
        SceneKit.CreateSprite(door.transform, "open", Art + "door_open.svg", Vector3.Zero, -10).gameObject.SetActive(false);
        SceneKit.CreateSprite(door.transform, "closed", Art + "door_closed.svg", Vector3.Zero, 30);

        // The thief who hides: he runs in here, then moves into the store room.
        var thief = Characters.CreateThief(opening.transform, new Vector3(RunFrom, FloorY, 0), ThiefScale, "Thief", ThiefOrder);
        // The landing trigger in the store room accepts this layer alone, so without it his fall
        // would not win the level.
        thief.gameObject.layer = CollisionController.ThiefLayer;
        if (thief.Skel is { } sa) sa.animationName = "run";
        // The corridor has no ground collider and the clip steers him, so gravity is off here;
        // otherwise he would sink while running. Frozen rotation keeps him upright when he falls
        // later.
        var body = thief.gameObject.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        body.freezeRotation = true;
        var feet = thief.gameObject.AddComponent<BoxCollider2D>();
        // The box is 100 high and lifted by half of that, so its lower edge is exactly at the
        // thief's origin, his feet.
        feet.size = new Vector2(120f, 100f);
        feet.offset = new Vector2(0f, 50f);
        manager.hidden_thief = thief;

        // The failure view sits left of the corridor's middle: the corridor slides right to show it.
        var fail = Characters.Place("Fail", opening.transform, new Vector3(-Level6Manager.FailViewAt.X, 0, 0), 1f, FailRig, 40, null);
        // Hidden during the opening, which uses the same corridor; the manager switches it on for
        // the failure and waits for its animation to complete.
        fail.gameObject.SetActive(false);
        var guard = Characters.CreateGuard(fail.transform, new Vector3(-200f, FloorY, 0), 1f, "Security", 1);
        guard.PlayForce("statick 3", true);
        var caught = Characters.CreateThief(fail.transform, new Vector3(190f, FloorY, 0), 0.9f, "Thief", 2);
        // Mirrors him, as he stands to the right of the guard at 190 against -200.
        if (caught.Skel is { } c) c.ScaleX = -1f;
        // The same skin the hidden thief gets when the door opens, so both views show the same
        // face.
        caught.Skin = Level6Manager.SmileSkin;
        caught.PlayForce("statick 3", true);
        manager.fail_scene = fail;
        return opening;
    }

    /// <summary>The hearts over the guard and the thief he found.</summary>
    static readonly SkeletonData FailRig = BuildFailRig();

    /// <summary>
    /// Four hearts start 0.7 s apart, at 0.3, 1.0, 1.7 and 2.4 s, and each lasts 1.8 s. The last
    /// one is gone at 4.2 s, which is the animation's length; more hearts or a longer delay need a
    /// longer animation, since its completion brings up the lose panel.
    /// </summary>
    static SkeletonData BuildFailRig()
    {
        var b = new RigBuilder("lvl6_fail").Bone("root");
        float[] x = { -40f, 30f, -5f, 60f };
        for (int i = 0; i < x.Length; i++)
            b.Bone("heart" + i, "root", x[i], FloorY + 330f).Slot("heart" + i, "heart" + i, "characters/extra/heart.svg");
        return b.Animation(Level6Manager.FailAnimation, 4.2f, a =>
        {
            for (int i = 0; i < x.Length; i++)
            {
                float t0 = 0.3f + i * 0.7f;
                // Scale stays at zero until t0, which keeps a waiting heart invisible; it then
                // pops to 1.3, settles to 1 and shrinks away.
                a.Scale("heart" + i, (0f, 0f, 0f), (t0, 0f, 0f), (t0 + 0.3f, 1.3f, 1.3f, Ease.BackOut), (t0 + 1.4f, 1f, 1f), (t0 + 1.8f, 0f, 0f));
                // Even hearts drift 30 to the left and odd ones 30 to the right while they rise
                // 220, so they spread apart.
                a.Move("heart" + i, (0f, 0f, 0f), (t0, 0f, 0f), (t0 + 1.8f, (i % 2 == 0 ? -30f : 30f), 220f, Ease.Out));
            }
        }).Build();
    }

    // ------------------------------------------------------------------ the store room

    static GameObject BuildSearch(Transform parent, Level6Manager manager)
    {
        var search = new GameObject("Search", parent);
        // Stays off until the opening ends. The thief runs at floor height, so an active landing
        // zone could report him before the search has begun.
        search.SetActive(false);
        SceneKit.CreateSprite(search.transform, "Background", Art + "bg_store.svg", Vector3.Zero, -100);

        // The sheets sit three levels under the search view: the thief is moved to that view.
        var stage = new GameObject("Stage", search.transform);
        var row = new GameObject("Sheets", stage.transform);
        var xs = SheetX();
        var clothes = new ClothController?[Big.Length];
        // The array follows the row from left to right, not the sheet numbers: clothes[0] carries
        // number 3 and clothes[2] number 1.
        for (int i = 0; i < Big.Length; i++) clothes[i] = BuildSheet(row.transform, Numbers[i], Big[i], xs[i]);
        manager.clothes = clothes;

        // The floor: a trigger just over it tells the landing, the ground holds him.
        var landing = new GameObject("Landing", search.transform);
        landing.transform.localPosition = new Vector3(0, FloorY + 30f, 0);
        var zone = landing.AddComponent<BoxCollider2D>();
        zone.isTrigger = true;
        // With its centre 30 above the floor and a height of 60, the zone covers the floor line up
        // to 60 above it. A thief hidden at HideLift has his feet at 130, so he is 70 clear of it
        // until he drops.
        zone.size = new Vector2(3000f, 60f);
        // The layer test in this component matters here, because the sheets' boxes also reach down
        // into the zone.
        landing.AddComponent<CollisionController>();
        var ground = new GameObject("Ground", search.transform);
        ground.transform.localPosition = new Vector3(0, FloorY - 60f, 0);
        // Centred 60 below the floor line and 120 high, so its top is FloorY and the thief comes
        // to rest with his feet inside the landing zone.
        ground.AddComponent<BoxCollider2D>().size = new Vector2(3000f, 120f);
        return search;
    }

    /// <summary>
    /// Makes one sheet whose origin is at its foot on the floor line. The number goes into both the
    /// object's name and ClothNum, while x comes from SheetX and fixes its place in the row.
    /// </summary>
    static ClothController BuildSheet(Transform row, int num, bool big, float x)
    {
        var go = new GameObject("Cloth" + num, row);
        go.transform.localPosition = new Vector3(x, FloorY, 0);
        float scale = big ? BigScale : SmallScale;
        go.transform.localScale = new Vector3(scale, scale, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Load(Art + (big ? "sheet_big.svg" : "sheet_small.svg"));
        sr.sortingOrder = SheetOrder;
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        // Sizes are before scaling: a big sheet's box ends up 230 by 441.6 and a small one's 150.4
        // by 225.6, the same widths SheetX reckons with.
        box.size = big ? new Vector2(250f, 480f) : new Vector2(160f, 240f);
        box.offset = new Vector2(0f, box.size.Y / 2f);
        var anim = go.AddComponent<ClipAnimation>();
        anim.playAutomatically = false;
        anim.clip = SheetSway();
        var cloth = go.AddComponent<ClothController>();
        cloth.ClothNum = num;
        cloth.anim = anim;
        // For a big sheet this is the thief's perch, at y -362.5 + 130 = -232.5. Small sheets hide
        // nobody and keep zero.
        cloth.StartPos = big ? new Vector3(x, FloorY + HideLift, 0) : Vector3.Zero;
        return cloth;
    }

    /// <summary>
    /// The empty path turns the sheet object itself, about its origin on the floor. The swings die
    /// down from -5 to 4, -2 and 1 degrees and end at 0, so the sheet is left upright.
    /// </summary>
    static AnimationClip SheetSway() =>
        new AnimationClip(SwayClip)
            .Rotation("", (0f, 0f), (0.15f, -5f, Ease.Out), (0.4f, 4f, Ease.InOut), (0.65f, -2f, Ease.InOut), (0.85f, 1f), (1f, 0f));

    // ------------------------------------------------------------------ UI

    static Text BuildAttemptsCard(Transform canvas, Level6Manager manager)
    {
        var art = Sprite.Load(Art + "tries_badge.svg");
        // Falls back to 420 by 120 when the badge picture cannot be loaded, so the card still has
        // a size.
        var card = SceneKit.CreateImage(canvas, "Attempts", new Vector2(0, 455), art?.size ?? new Vector2(420, 120), Color.white, art);
        // The card and its texts are display only; with raycasts off they do not catch the
        // player's touches.
        card.raycastTarget = false;
        // Label and number in one face, so the card reads as one line.
        var font = LanguageManager.FontFor(FontType.Neucha);
        var label = SceneKit.CreateText(card.transform, "Label", "lvl6_tries", FontType.Neucha, 44, SceneKit.Paper,
            new Vector2(-15, 0), new Vector2(200, 80));
        label.raycastTarget = false;
        // Must stay a direct child of the card, because the manager shows and hides the card
        // through this text's parent. It starts at the full number of attempts and is rewritten
        // when the search begins.
        var count = SceneKit.CreatePlainText(card.transform, "Count", ClothController.maxAttempts.ToString(System.Globalization.CultureInfo.InvariantCulture),
            60, SceneKit.Gold, new Vector2(143, 2), new Vector2(90, 80), TextAlign.MiddleCenter, font);
        count.raycastTarget = false;
        card.gameObject.SetActive(false); // shown with the store room
        return count;
    }

    /// <summary>
    /// Passes AdviceCaption on as the caption's name, which AdviceClip uses again as the last part
    /// of its bubble path.
    /// </summary>
    static void BuildAdviceObject(Transform parent) =>
        WalkThroughAdviceContent.PlaceInScene(parent, AdviceCaption, "wta_lvl6", 52);

    /// <summary>"lvl_wtAdvice": the glove drags the middle big sheet to and fro under the caption.</summary>
    static AnimationClip AdviceClip()
    {
        // Index 4 is the third big sheet, centred at -80.2. Its store-room position is used
        // unchanged on the canvas, so the glove meets the sheet only while both share one centre
        // and scale.
        var xs = SheetX();
        float x = xs[4];
        float y = FloorY + 250f;
        // The fade-out runs between these two: the end event comes when it starts at 2.6 s, and
        // the destroy event at 3.0 s, when nothing is visible any more. The glove has let go
        // before that, at 2.15 s.
        const float end = 2.6f, gone = 3.0f;
        return new AnimationClip(WalkThroughAdvice.DefaultAnimName)
            .Custom(WalkThroughAdvice.AdviceObjectName, SceneKit.SetGroupAlpha, (0f, 0f), (0.3f, 1f), (end, 1f), (gone, 0f))
            .Active("wtAdvice/bubble/" + AdviceCaption, (0f, true))
            .Position("wtAdvice/bubble", (0f, 0f, 250f))
            .Scale("wtAdvice/bubble", (0f, 0.8f), (0.3f, 1.04f, Ease.Out), (0.42f, 1f))
            .Position("wtAdvice/hand", (0f, x + 160f, y - 160f), (0.6f, x, y, Ease.Out), (0.8f, x, y),
                (1.2f, x - 90f, y, Ease.InOut), (1.6f, x + 90f, y, Ease.InOut), (2.0f, x, y, Ease.InOut))
            .Scale("wtAdvice/hand", (0f, 1f), (0.6f, 1f), (0.72f, 0.86f, Ease.Out), (2.0f, 0.86f), (2.15f, 1f))
            .Position("wtAdvice/ring", (0f, x, y))
            .Active("wtAdvice/ring", (0f, false), (0.72f, true))
            .Scale("wtAdvice/ring", (0.72f, 0.4f), (1.0f, 1.1f, Ease.Out), (end, 1f), (gone, 1.3f))
            .Event(end, "PlayAction", WalkThroughAdvice.EndEvent)
            .Event(gone, "PlayAction", WalkThroughAdvice.DestroyEvent)
            .Length(gone);
    }

    // ------------------------------------------------------------------ the opening clip

    /// <summary>"lvl6_start": the thief runs to the store-room door, it opens, he says hey and slips in; it shuts.</summary>
    static AnimationClip StartClip()
    {
        // The door opens 0.1 s before the thief reaches it and shuts 0.25 s after he is inside.
        // "start scene" follows at 2.8 s and the clip ends at 2.85 s, so that last event still
        // lies within its length.
        const float atDoor = 1.9f, inside = 2.5f, shut = 2.75f;
        return new AnimationClip(Level6Manager.StartClip)
            .PositionX("Opening/Thief", (0f, RunFrom), (atDoor, DoorAt.X - 150f), (inside, DoorAt.X))
            .Scale("Opening/Thief", (atDoor, ThiefScale), (inside, ThiefScale * 0.88f))
            .Active("Opening/Door/open", (0f, false), (atDoor - 0.1f, true), (shut, false))
            .Active("Opening/Door/closed", (0f, true), (atDoor - 0.1f, false), (shut, true))
            .Event(0.05f, "PlayAction", "sound_run")
            .Event(atDoor - 0.1f, "PlayAction", "change smile")
            .Event(shut + 0.05f, "PlayAction", "start scene")
            .Length(shut + 0.1f);
    }
}
