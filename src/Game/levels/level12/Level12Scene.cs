/*
 * Assembles the level as an inactive object tree, wires its controllers, and activates it only at
 * the end of Build. What belongs to the first stage hangs under PreLevel, which the drop stage
 * later destroys, while the Picture parent above it stays to hold the later stages. The main clips
 * sit on the Level object and reach the guard by object path, so names in the tree and paths in
 * the clips must agree. Level12Manager and PreLevelController share the same guard, and the clips'
 * events drive them from one step to the next.
 */
using Components.Sound;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Game;
using Game.Animation;
using Game.Components;
using Game.Objects;
using Levels.Buttons;
using Levels.Common;
using Levels.Lvl12.Prelevel;
using Levels.Panels;

namespace Levels.Lvl12;

/// <summary>
/// Builds "Levels/Lvl12/Lvl12": the dark room with the swinging chandelier, the thief hidden on it,
/// two light switches, the pit on the floor and the guard who comes in; the level's main clips,
/// the advice, the HUD. The later stages are templates (<see cref="Level12Stages"/>).
/// </summary>
public static class Level12Scene
{
    public const string Path = "Levels/Lvl12/Lvl12";
    public const string HelpKey = "Lvl12";
    public const string OpeningClip = "lvl12_prelevel_start";
    public const string SwingClip = "lvl12_chandelier_swing";
    public const string AdviceCaption = "caption_lvl12";
    public const string AdviceCaptionId = "wta_lvl12";
    internal const string Art = "levels/level12/";

    public const float FloorY = -337.5f;
    public const float CeilingY = 530f;
    /// <summary>
    /// Shared by the chandelier, the light and the end of the guard's run in DropAnimation, so a
    /// change moves all three together.
    /// </summary>
    public const float ChandelierX = 300f;
    public const float PitStartX = -520f;
    /// <summary>
    /// OpeningAnimation covers the 710 units from 1350 to 640 in GuardArrives seconds.
    /// DropAnimation starts again from GuardStopsX, so the guard does not jump between the two
    /// clips.
    /// </summary>
    public const float GuardFromX = 1350f, GuardStopsX = 640f;
    public const float GuardArrives = 1.8f;
    /// <summary>
    /// The first entry is also the spot where the advice glove taps, so reordering the switches
    /// moves the advice.
    /// </summary>
    public static readonly Vector3[] SwitchAt = { new(-860f, 40f, 0f), new(900f, 60f, 0f) };
    public const float SwitchScale = 1.6f;

    /// <summary>
    /// Clip paths are counted from the Level object, which carries the main animation. They must
    /// match the names given in Build: "Picture", then "PreLevel", then "Security"; renaming one of
    /// those objects alone leaves the clips without their target.
    /// </summary>
    internal const string PicturePath = "Picture";
    internal const string PreLevelPath = PicturePath + "/PreLevel";
    const string GuardPath = PreLevelPath + "/Security";

    // The switches are on the wall: behind the guard, not over his face when he passes them.
    const int BackOrder = -100, PointOrder = -90, SwitchOrder = -50, PitOrder = -30, ChandelierOrder = -10, CharacterOrder = 0,
        LightOrder = 30;

    public static Level12Manager Build()
    {
        SceneKit.CreateCamera(SceneKit.Night);

        var level = new GameObject("Level");
        level.SetActive(false); // wakes once every field is set
        var anim = level.AddComponent<ClipAnimation>();
        anim.playAutomatically = false;
        var eventer = level.AddComponent<AnimationEventer>();
        var advice = level.AddComponent<WalkThroughAdvice>();
        var manager = level.AddComponent<Level12Manager>();
        manager.main_anim = anim;
        manager.main_eventer = eventer;
        manager.walkThroughAdvice = advice;

        var picture = new GameObject(PicturePath, level.transform).transform;
        var pre = new GameObject("PreLevel", picture);
        var controller = pre.AddComponent<PreLevelController>();
        // The parent of PreLevel, not PreLevel itself: DropSceneController copies this reference
        // and puts the reverse scene under it after PreLevel has been switched off and marked for
        // destruction.
        controller.canvas = picture;
        manager.prelevel_controller = controller;

        SceneKit.CreateSprite(pre.transform, "bcg", Art + "bg_room.svg", Vector3.Zero, BackOrder);
        // A glint on the far frame; it belongs to the room picture once the level runs.
        var point = SceneKit.CreateSprite(picture, "point", "levels/level04/item_glow.svg", new Vector3(-700f, 300f, 0f), PointOrder);
        point.transform.localScale = new Vector3(0.45f, 0.45f, 1f);
        point.color = new Color(1f, 1f, 1f, 0.35f);

        // The chandelier swings from the ceiling; the thief hangs on it, unseen until the light comes on.
        var chandelier = SceneKit.CreateSprite(pre.transform, "Chandelier", Art + "chandelier.svg", new Vector3(ChandelierX, CeilingY, 0f), ChandelierOrder);
        var swing = chandelier.gameObject.AddComponent<ClipAnimation>();
        // The clip's empty path means the chandelier itself. It starts and ends at -7 degrees, so
        // the loop has no jump, and it has no creak at 2.2 s because the next round's creak at 0 s
        // falls on the same moment.
        swing.clip = SwingAnimation();
        controller.chandelier_anim = swing;
        controller.chandelier_eventer = chandelier.gameObject.AddComponent<AnimationEventer>();
        // Being a child, he swings along with the chandelier. At rest he is at y = 530 - 760 =
        // -230, and at 7 degrees he is carried about 93 units to either side of ChandelierX.
        var thief = Characters.CreateThief(chandelier.transform, new Vector3(0f, -760f, 0f), 1f, "Thief", CharacterOrder + 2);
        if (thief.Skel is { } ts)
        {
            // He is drawn only where a sprite mask covers him. The mask made for that is a child
            // of the light, so while the light is inactive there is nothing to reveal him.
            ts.maskInteraction = MaskMode.VisibleInsideMask;
            ts.animationName = PreLevelController.ThiefHangs;
        }
        controller.thief = thief;

        // Starts 820 units to the left of ChandelierX, which is the distance the pit has to be
        // dragged.
        var pit = SceneKit.CreateSprite(pre.transform, "Pit", Art + "pit.svg", new Vector3(PitStartX, FloorY - 20f, 0f), PitOrder);
        var pitBox = pit.gameObject.AddComponent<BoxCollider2D>();
        pitBox.isTrigger = true;
        pitBox.size = new Vector2(420f, 200f);
        var pitController = pit.gameObject.AddComponent<PitController>();
        // The pit is given the chandelier's transform rather than a fixed x, so it has the actual
        // object to measure against.
        pitController.chandelier = chandelier.transform;
        controller.pitController = pitController;

        var guard = Characters.CreateGuard(pre.transform, new Vector3(GuardFromX, FloorY, 0f), 1f, "Security", CharacterOrder);
        if (guard.Skel is { } gs)
        {
            // The turn is set on the skeleton component, while DropAnimation scales the guard's
            // object from 1 to 0.7; the clip's positive scale therefore does not have to carry the
            // flip.
            gs.ScaleX = -1f; // he comes in from the right
            gs.animationName = PreLevelController.GuardRun;
        }
        // The place of his light, which the level fits to the screen width. His torch draws its own
        // cone, so this carries no second picture of it.
        var cone = new GameObject("mask", guard.transform);
        cone.transform.localPosition = new Vector3(-70f, 250f, 0f);
        cone.transform.localEulerAngles = new Vector3(0f, 0f, -62f);
        cone.transform.localScale = new Vector3(0.8f, 0.9f, 1f);
        controller.security = guard;
        // The same guard as controller.security. The manager's sleep and wake calls are passed on
        // to the pre-level controller, so both must refer to one character.
        manager.idleGuard = guard;

        var buttons = new ButtonController?[SwitchAt.Length];
        for (int i = 0; i < SwitchAt.Length; i++)
        {
            var sw = SceneKit.CreateSprite(pre.transform, "LightSwitch" + i, "levels/level01/switch_off_dark.svg", SwitchAt[i], SwitchOrder);
            sw.transform.localScale = new Vector3(SwitchScale, SwitchScale, 1f);
            // A child of the switch, so the scales multiply: 1.6 * 0.5 = 0.8 of the picture's own
            // size. Its order is one below the switch, which keeps the glow behind it.
            var halo = SceneKit.CreateSprite(sw.transform, "Halo", "levels/level04/item_glow.svg", Vector3.Zero, SwitchOrder - 1);
            halo.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
            var box = sw.gameObject.AddComponent<BoxCollider2D>();
            box.isTrigger = true;
            // Given in the switch's local units; with SwitchScale 1.6 the touch area comes to 176
            // by 240 scene units.
            box.size = new Vector2(110f, 150f);
            buttons[i] = sw.gameObject.AddComponent<ButtonController>();
        }
        controller.lighton_controllers = buttons;

        // The light: a warm glow over the room, and the mask that shows the thief while it lasts.
        var light = SceneKit.CreateSprite(pre.transform, "Light", "levels/level09/light_glow.svg", new Vector3(ChandelierX, 80f, 0f), LightOrder);
        light.transform.localScale = new Vector3(1.2f, 1f, 1f);
        var mask = new GameObject("ThiefMask", light.transform).AddComponent<SpriteMask>();
        mask.sprite = Sprite.Load(Art + "light_mask.svg");
        // Switching off the parent also switches off ThiefMask, so the glow and the sight of the
        // thief come and go together through controller.light.
        light.gameObject.SetActive(false);
        controller.light = light.gameObject;

        // These tracks are handed to the pre-level controller, apart from the level-wide sound
        // made near the end of Build, which holds only the snore.
        controller.Tracks = new[]
        {
            SoundContent.LoopingEffects("Run", PreLevelController.SecRunSound),
            SoundContent.LoopingEffects("Chandelier", PreLevelController.ChandelierSound),
            SoundContent.Effects("PreLevel", PreLevelController.ScratchSound, PreLevelController.SurpriseSound),
        };

        // The opening is the default clip and is also added by name with the two later ones,
        // DropClip and ReverseClip, so that each stage can be started by its clip name.
        anim.clip = OpeningAnimation();
        anim.With(OpeningAnimation(), DropAnimation(), Level12Stages.ReverseAnimation());

        var canvas = SceneKit.CreateCanvas();
        var measurer = canvas.gameObject.AddComponent<ScreenSize>();
        measurer._type = ScreenSize.SizeType.Screen;
        measurer._fix = ScreenSize.FixComponent.Height;
        BuildAdvice(canvas.transform, advice);
        manager.shadeController = SceneKit.CreateShade(canvas);
        var help = Hud.HelpPanel(HelpKey,
            new HelpData(Sprite.Load("help/level12_0.svg"), "help_lvl12_0"),
            new HelpData(Sprite.Load("help/level12_1.svg"), "help_lvl12_1"));
        manager.buttonsController = Hud.Create(canvas, help);

        SoundContent.CreateLevelSound(SoundContent.LoopingEffects("Snore", Level12Manager.SleepSound));

        // Activation is what lets the components under Level wake, so the references they read
        // must be assigned above this line.
        level.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Puts the advice clip on a stretched canvas parent and the glove piece beneath it. The clip
    /// finds its targets by path, so the piece's name, its "bubble" child and the caption's name
    /// must stay as Level12Advice spells them.
    /// </summary>
    static void BuildAdvice(Transform canvas, WalkThroughAdvice advice)
    {
        var adviceParent = SceneKit.CreateRect(canvas, "Advice", Vector2.Zero, Vector2.Zero);
        adviceParent.Stretch();
        var adviceAnim = adviceParent.gameObject.AddComponent<ClipAnimation>();
        adviceAnim.playAutomatically = false;
        adviceAnim.AddClip(Level12Advice.Clip(new Vector2(SwitchAt[0].X, SwitchAt[0].Y)));
        advice.m_parent = adviceParent.transform;
        advice.main_anim = adviceAnim;
        // This level's clip has its own name instead of WalkThroughAdvice.DefaultAnimName, so the
        // advice component has to be told which one to play.
        advice.animname = Level12Manager.AdviceClip;
        // If the template does not load, the level is still built; the clip is then there without
        // the glove and caption it would move.
        if (Resources.Load<Template>(WalkThroughAdvice.DefaultResourceName) is { } template)
        {
            var piece = Object.Instantiate(template, adviceParent.transform);
            piece.name = WalkThroughAdvice.AdviceObjectName;
            // Hidden until the clip fades the group from 0 to 1 over its first 0.3 s. The caption
            // below is likewise created inactive and is switched on by the clip at time 0.
            if (piece.GetComponent<CanvasGroup>() is { } group) group.alpha = 0f;
            if (piece.transform.Find("bubble") is { } bubble)
                SceneKit.CreateText(bubble, AdviceCaption, AdviceCaptionId, Language.FontType.Neucha, 56, SceneKit.Ink,
                    Vector2.Zero, new Vector2(820, 110)).gameObject.SetActive(false);
        }
    }

    // ------------------------------------------------------------------ clips

    /// <summary>The chandelier's swing, with a creak at each end.</summary>
    static AnimationClip SwingAnimation() =>
        new AnimationClip(SwingClip, WrapMode.Loop)
            .Rotation("", (0f, -7f, Ease.InOut), (1.1f, 7f, Ease.InOut), (2.2f, -7f))
            .Event(0f, "PlayAction", PreLevelController.ChandelierEvent)
            .Event(1.1f, "PlayAction", PreLevelController.ChandelierEvent)
            .Length(2.2f);

    /// <summary>The opening: the guard runs in from the right, stops, and the advice begins.</summary>
    static AnimationClip OpeningAnimation() =>
        new AnimationClip(OpeningClip)
            .PositionX(GuardPath, (0f, GuardFromX), (GuardArrives, GuardStopsX, Ease.Out))
            .Event(GuardArrives, "PlayAction", PreLevelController.SecurityCame)
            .Event(GuardArrives + 0.3f, "PlayAction", PreLevelController.AdviceActivate)
            .Length(GuardArrives + 0.4f);

    /// <summary>The pit is in place: the guard runs to it and jumps in while the drop scene loads.</summary>
    static AnimationClip DropAnimation()
    {
        // Run is when he reaches the pit, Sink when he is gone. From Run his height goes from
        // -337.5 up to -277.5 at 1.1 s, then down to -597.5 at 1.4 s, where he is deactivated.
        const float Run = 0.9f, Sink = 1.4f;
        // The run ends at ChandelierX and does not read where the pit lies, so the clip fits only
        // once the pit is under the chandelier. The load event at 1.2 s comes 0.4 s before the
        // activate event, which falls after the guard has vanished.
        return new AnimationClip(Level12Manager.DropClip)
            .Event(0f, "PlayAction", PreLevelController.SecurityCamePit)
            .PositionX(GuardPath, (0f, GuardStopsX), (Run, ChandelierX, Ease.InOut))
            .Event(Run, "PlayAction", PreLevelController.SecurityDropPit)
            .PositionY(GuardPath, (Run, FloorY), (Run + 0.2f, FloorY + 60f, Ease.Out), (Sink, FloorY - 260f, Ease.In))
            .Scale(GuardPath, (Run, 1f), (Sink, 0.7f))
            .Active(GuardPath, (0f, true), (Sink, false))
            .Event(1.2f, "PlayAction", PreLevelController.DropSceneStartLoad)
            .Event(1.6f, "PlayAction", PreLevelController.DropSceneActivate)
            .Length(1.6f);
    }
}
