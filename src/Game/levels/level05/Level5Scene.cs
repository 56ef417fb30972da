using Components.Sound;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Game;
using Game.Components;
using Game.Objects;
using Levels.Buttons;
using Levels.Panels;

namespace Levels.Lvl5;

/// <summary>Registers level 5's scene.</summary>
public static class Level5Content
{
    public static string ScenePath => LvlManager.LevelPath(5);

    public static void Register() => SceneRegistry.Register(ScenePath, () => Level5Scene.Build());
}

/// <summary>
/// Builds "Levels/Lvl5/Lvl5": a dark gallery wall with three identical doors, the guard and the
/// thief running in from the left, the thief who drops in front of a wrong door, the mask that
/// hides whoever goes through a door, the advice, the HUD and the swap clips of every slot pair.
/// </summary>
public static class Level5Scene
{
    public const string ManagerName = "Level5";
    public const string RoomName = "Room";
    public const string HelpKey = "Lvl5";
    public const string HelpText = "help_lvl5_0";
    const string Art = "levels/level05/";

    /// <summary>The scene's floor line: characters and doors stand on it.</summary>
    public const float FloorY = -390f;
    /// <summary>The x of each door slot, slot 1 first.</summary>
    // Close enough together that the guard waiting left of the first door keeps his torch on screen.
    public static readonly float[] SlotX = { -500f, 0f, 500f };
    /// <summary>The slot the thief hides behind: the door there wins.</summary>
    public const int ThiefSlot = 2;
    public static readonly Vector3 GuardStart = new(-1500f, FloorY, 0f);
    public static readonly Vector3 ThiefStart = new(-1340f, FloorY, 0f);

    public const float SwapSeconds = 0.55f;
    /// <summary>How high a door passing in front rises, and how small one passing behind shrinks.</summary>
    const float SwapLift = 110f, BehindScale = 0.9f;
    /// <summary>The touch area of a door, centred over its picture.</summary>
    static readonly Vector2 DoorTouch = new(330f, 560f);

    // Sorting orders, back to front.
    const int BackOrder = -100, GlowOrder = -30, DoorOrder = -20, OpenOrder = -19, GuardOrder = 5, ThiefOrder = 6, DropOrder = 10;

    public static Level5Manager Build()
    {
        SceneKit.CreateCamera(SceneKit.Night);

        var level = new GameObject(ManagerName);
        var manager = level.AddComponent<Level5Manager>();
        var advice = level.AddComponent<WalkThroughAdvice>();

        var room = new GameObject(RoomName, level.transform).transform;
        SceneKit.CreateSprite(room, "Background", Art + "bg_room.svg", Vector3.Zero, BackOrder);

        int n = SlotX.Length;
        var doors = new DoorController?[n];
        var buttons = new ButtonController?[n];
        var glows = new GameObject?[n];
        // doors[0] stands in slot 1 (the guard stops beside it), doors[1] in the thief's slot.
        int[] slotOf = { 1, ThiefSlot, 3 };
        var clips = SwapClips(n);
        for (int i = 0; i < n; i++)
            (doors[i], buttons[i], glows[i]) = BuildDoor(room, "Door" + (i + 1), slotOf[i], slotOf[i] == ThiefSlot, clips);
        manager.doors = doors;
        manager.door_press_ctlrs = buttons;
        manager.door_glows = glows;

        var mask = new GameObject("MaskHide", room);
        mask.AddComponent<SpriteMask>().sprite = Sprite.Load(Art + "mask_hide.svg");
        mask.SetActive(false);
        manager.mask_hide = mask.transform;

        manager.security = Characters.CreateGuard(room, GuardStart, 1f, "Security", GuardOrder);
        manager.thief = Characters.CreateThief(room, ThiefStart, 1f, "Thief", ThiefOrder);
        // Falls in its flying pose; the landing is played when it hits the floor.
        var drop = Characters.Place("ThiefLose", room, new Vector3(0f, Level5Manager.DropFromY, 0f), 1f, ThiefRig.Data, DropOrder, "letit_vniz");
        drop.gameObject.SetActive(false);
        manager.thief_lose = drop;
        manager.idleGuard = manager.security;

        // The canvas: the advice under the HUD, the HUD, then the fade on top.
        var canvas = SceneKit.CreateCanvas();
        var adviceParent = SceneKit.CreateRect(canvas.transform, "Advice", Vector2.Zero, Vector2.Zero);
        adviceParent.Stretch();
        var adviceAnim = adviceParent.gameObject.AddComponent<ClipAnimation>();
        adviceAnim.playAutomatically = false;
        adviceAnim.AddClip(AdviceClip());
        advice.m_parent = adviceParent.transform;
        advice.main_anim = adviceAnim;

        manager.shadeController = SceneKit.CreateShade(canvas);
        var help = Hud.HelpPanel(HelpKey, new HelpData(Sprite.Load("help/level05.svg"), HelpText));
        manager.buttonsController = Hud.Create(canvas, help);

        SoundContent.CreateLevelSound(
            SoundContent.LoopingEffects("GuardSteps", Level5Manager.GuardRunSound),
            SoundContent.LoopingEffects("ThiefSteps", Level5Manager.ThiefRunSound),
            SoundContent.LoopingEffects("Swap", Level5Manager.SwapSound),
            SoundContent.Effects("Door", Level5Manager.OpenSound, Level5Manager.CloseSound),
            SoundContent.Effects("Thief", "ThiefInside", "ThiefDrop"),
            SoundContent.Effects("GuardArgue", "SecArgue"),
            SoundContent.Effects("Guard", "SecSurprise", "SecScratch"),
            SoundContent.Effects("Fail", "EndFail"));
        return manager;
    }

    static (DoorController, ButtonController, GameObject) BuildDoor(Transform room, string name, int slot, bool win, AnimationClip[] clips)
    {
        var go = new GameObject(name, room);
        go.transform.localPosition = new Vector3(SlotX[slot - 1], FloorY, 0f);
        var glow = SceneKit.CreateSprite(go.transform, "Glow", Art + "door_glow.svg", Vector3.Zero, GlowOrder).gameObject;
        glow.SetActive(false);
        var closed = SceneKit.CreateSprite(go.transform, "Closed", Art + "door.svg", Vector3.Zero, DoorOrder);
        var open = SceneKit.CreateSprite(go.transform, "door_light", Art + "door_open.svg", Vector3.Zero, OpenOrder).gameObject;
        open.SetActive(false);

        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = DoorTouch;
        box.offset = new Vector2(0f, DoorTouch.Y / 2f);
        box.enabled = false; // until the swapping is over

        var anim = go.AddComponent<ClipAnimation>();
        anim.playAutomatically = false;
        anim.With(clips);
        var door = go.AddComponent<DoorController>();
        door.Position = slot;
        door.winDoor = win;
        door.door_light = open;
        door.animation = anim;
        var button = go.AddComponent<ButtonController>();
        button.spr = closed;
        button.sound_clickName = "btnPress";
        return (door, button, glow);
    }

    /// <summary>
    /// "lvl5_{a}_to_{b}" for every ordered pair of slots: the door glides from slot a to slot b and
    /// reports slot b at the end. Moving right it swings up in front; moving left it ducks behind,
    /// so the two doors of a swap never pass through each other.
    /// </summary>
    public static AnimationClip[] SwapClips(int slots)
    {
        var list = new List<AnimationClip>();
        for (int a = 1; a <= slots; a++)
            for (int b = 1; b <= slots; b++)
            {
                if (a == b) continue;
                float from = SlotX[a - 1], to = SlotX[b - 1], mid = (from + to) / 2f;
                bool front = b > a;
                float far = MathF.Abs(b - a);
                var clip = new AnimationClip(DoorController.ClipName(a, b))
                    .Position("", (0f, from, FloorY), (SwapSeconds / 2f, mid, FloorY + (front ? SwapLift * far : 0f), Ease.Out),
                        (SwapSeconds, to, FloorY, Ease.In))
                    .Scale("", (0f, 1f), (SwapSeconds / 2f, front ? 1.05f : BehindScale, Ease.Out), (SwapSeconds, 1f, Ease.In))
                    // The door passing in front draws over the one ducking behind, then both settle back.
                    .Custom("Closed", SetOrder, (0f, front ? DoorOrder + 4 : DoorOrder - 4, Ease.Stepped), (SwapSeconds, DoorOrder))
                    .Event(SwapSeconds, nameof(DoorController.EndMove), b)
                    .Length(SwapSeconds);
                list.Add(clip);
            }
        return list.ToArray();
    }

    /// <summary>
    /// The advice: "watch" — the glove taps the door the thief went through twice, with a ripple,
    /// before the doors start to move.
    /// </summary>
    public static AnimationClip AdviceClip()
    {
        const string root = WalkThroughAdvice.AdviceObjectName;
        var at = new Vector2(SlotX[ThiefSlot - 1] + 20f, FloorY + 250f);
        return new AnimationClip(WalkThroughAdvice.DefaultAnimName)
            .Custom(root, SceneKit.SetGroupAlpha, (0f, 0f), (0.3f, 1f), (2.5f, 1f), (2.9f, 0f))
            .Active(root + "/bubble/caption_watch", (0f, true))
            .Position(root + "/bubble", (0f, 0f, 330f))
            .Scale(root + "/bubble", (0f, 0.8f), (0.3f, 1.04f, Ease.Out), (0.42f, 1f))
            .Position(root + "/hand", (0f, at.X + 260f, at.Y - 300f), (0.7f, at.X, at.Y, Ease.Out))
            .Scale(root + "/hand", (0f, 1f), (0.7f, 1f), (0.8f, 0.86f), (0.95f, 1f), (1.45f, 1f), (1.55f, 0.86f), (1.7f, 1f))
            .Position(root + "/ring", (0f, at.X - 20f, at.Y))
            .Active(root + "/ring", (0f, false), (0.8f, true), (1.3f, false), (1.55f, true), (2.1f, false))
            .Scale(root + "/ring", (0.8f, 0.5f), (1.3f, 1.25f), (1.55f, 0.5f), (2.1f, 1.25f))
            .Event(2.3f, "PlayAction", WalkThroughAdvice.EndEvent)
            .Event(2.95f, "PlayAction", WalkThroughAdvice.DestroyEvent)
            .Length(2.95f);
    }

    static void SetOrder(GameObject o, float v)
    {
        if (o.GetComponent<SpriteRenderer>() is { } sr) sr.sortingOrder = (int)MathF.Round(v);
    }
}
