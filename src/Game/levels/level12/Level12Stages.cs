/*
 * Registers builders for the shaft drop and the vault landing under resource names, so a stage is
 * made when its template is built. Each builder assembles an inactive object, hands pictures,
 * figures and sounds to the stage's controller, and activates it last. ReverseAnimation supplies
 * the timed clip of the landing: it reaches the second builder's objects by name and raises events
 * that ReverseSceneController handles. Names, start positions and event strings therefore have to
 * stay in step between builder, clip and controller.
 */
using Components.Sound;
using Engine.Animation;
using Engine.Rendering;
using Game;
using Game.Animation;
using Game.Objects;
using Levels.Common;
using Levels.Lvl12.DropScene;
using Levels.Lvl12.ReverseScene;

namespace Levels.Lvl12;

/// <summary>
/// The two watched stages of level 12 as resources: the drop down the shaft and the landing in the
/// diamond vault, with the level's clip for the landing.
/// </summary>
public static class Level12Stages
{
    const string Art = Level12Scene.Art;
    const float FloorY = Level12Scene.FloorY;
    public const string FallClip = "lvl12_security_fall";
    public const string StreakClip = "lvl12_shaft_streaks";
    /// <summary>
    /// Path by which the clip reaches the landing scene's children; it holds only while that scene
    /// hangs under PicturePath with the name ReverseSceneName.
    /// </summary>
    const string ReversePath = Level12Scene.PicturePath + "/" + DropSceneController.ReverseSceneName;

    public static readonly Vector3 GuardLandsAt = new(-620f, FloorY, 0f);
    public static readonly Vector3 ThiefLandsAt = new(-260f, FloorY, 0f);
    public static readonly Vector3 HeapAt = new(420f, FloorY + 10f, 0f);
    /// <summary>
    /// Equal to GuardLandsAt.X, so that the guard comes down through the lamp; move both together.
    /// </summary>
    public const float LampX = -620f;

    public static void Register()
    {
        ResourceRegistry.RegisterTemplate(PreLevelControllerPaths.Drop, BuildDropScene);
        ResourceRegistry.RegisterTemplate(DropSceneController.ReverseSceneResource, BuildReverseScene);
    }

    static class PreLevelControllerPaths
    {
        public const string Drop = Prelevel.PreLevelController.DropSceneResource;
    }

    // ------------------------------------------------------------------ the drop down the shaft

    static GameObject BuildDropScene(Transform? parent)
    {
        var go = new GameObject("dropscene", parent);
        // Inactive while it is put together, so the controller does not start with its figures or
        // Tracks still unset; SetActive(true) at the end lets it run.
        go.SetActive(false);
        var c = go.AddComponent<DropSceneController>();
        SceneKit.CreateSprite(go.transform, "bcg", Art + "shaft.svg", Vector3.Zero, -100);
        var streaks = SceneKit.CreateSprite(go.transform, "Streaks", Art + "streaks.svg", Vector3.Zero, -90);
        var rush = streaks.gameObject.AddComponent<ClipAnimation>();
        // The streaks climb 1200 units in 0.45 s and jump back, which makes the guard seem to rush
        // down; Length equals the last key, so the loop has no pause.
        rush.clip = new AnimationClip(StreakClip, WrapMode.Loop).PositionY("", (0f, -600f), (0.45f, 600f)).Length(0.45f);

        var guard = Characters.CreateGuard(go.transform, new Vector3(0f, 800f, 0f), 1f, "Security", 0);
        if (guard.Skel is { } gs) gs.animationName = Prelevel.PreLevelController.GuardJump;
        var fall = guard.gameObject.AddComponent<ClipAnimation>();
        // The guard drops from 800 to -1100 while turning 200 degrees; the event shares the time
        // of the last key, so ThiefDropStart is raised only at the bottom of the fall.
        fall.clip = new AnimationClip(FallClip)
            .PositionY("", (0f, 800f), (1.6f, -1100f, Ease.In))
            .Rotation("", (0f, 0f), (1.6f, 200f))
            .Event(1.6f, "PlayAction", DropSceneController.ThiefDropStart)
            .Length(1.6f);
        c.security_anim = fall;
        c.security_eventer = guard.gameObject.AddComponent<AnimationEventer>();
        c.security = guard.gameObject;

        var thief = Characters.Place("Thief", go.transform, new Vector3(0f, -180f, 0f), 1f, ThiefRig.Data, 2,
            DropSceneController.ThiefFalls, loop: true);
        thief.gameObject.SetActive(false);
        c.thief = thief;

        c.Tracks = new[]
        {
            SoundContent.Effects("Drop", DropSceneController.SecDropSound),
            SoundContent.Effects("ThiefDrop", DropSceneController.ThiefDropSound, DropSceneController.SmileSound),
        };
        go.SetActive(true);
        return go;
    }

    // ------------------------------------------------------------------ the landing in the vault

    static GameObject BuildReverseScene(Transform? parent)
    {
        var go = new GameObject(DropSceneController.ReverseSceneName, parent);
        go.SetActive(false);
        var c = go.AddComponent<ReverseSceneController>();
        SceneKit.CreateSprite(go.transform, "bcg", Art + "bg_vault.svg", Vector3.Zero, -100);

        c.lamp = SceneKit.CreateSprite(go.transform, "Lamp", "levels/level03/lamp.svg", new Vector3(LampX, 562f, 0f), 5);

        // Order -20 puts the monster behind the diamonds (-10) but before the background (-100),
        // so it can come up out of the heap. It gets no animation here because OnMonsterAppear
        // starts it.
        var monster = Characters.Place("Monster", go.transform, HeapAt + new Vector3(0f, 40f, 0f), 0.8f, MonsterRig.Data, -20, animation: null);
        monster.gameObject.SetActive(false);
        c.diamond_monster = monster;
        SceneKit.CreateSprite(go.transform, "Diamonds", Art + "diamonds.svg", HeapAt, -10);

        // The height of 900 repeats the first key of the clip's Security track, so the guard does
        // not jump when the clip begins.
        var guard = Characters.CreateGuard(go.transform, new Vector3(GuardLandsAt.X, 900f, 0f), 1f, "Security", 0);
        c.security = guard;
        var thief = Characters.CreateThief(go.transform, ThiefLandsAt, 1f, "Thief", 1);
        thief.gameObject.SetActive(false);
        c.thief = thief;
        // Shares its spot with the hidden Thief; it plays once, and its completion starts the clip
        // that shows the other figure.
        c.thief_drop = Characters.Place("ThiefDrop", go.transform, ThiefLandsAt, 1f, ThiefRig.Data, 1, "animation", loop: false);

        c.Tracks = new[]
        {
            SoundContent.Effects("Heap", ReverseSceneController.HeapSound),
            SoundContent.Effects("Broken", ReverseSceneController.BrokenSound),
            SoundContent.Effects("Monster", ReverseSceneController.MonsterSound),
        };
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// "lvl12_reverse_scene", on the level's main animation: the guard drops in through the lamp,
    /// the lamp falls, he is surprised, and the monster rises out of the diamonds.
    /// </summary>
    public static AnimationClip ReverseAnimation()
    {
        // Seconds from the start of the clip: the guard lands at 0.4, the lamp tilts from 0.3 on
        // and drops from 562 to -120 between 0.9 and 1.3. The monster is switched on at 2.55, just
        // before the event at 2.6 sets an animation on it, and the length of 2.7 keeps that event
        // inside the clip.
        const float Land = 0.4f, Hurt = 0.5f, LampFalls = 0.9f, LampGone = 1.3f, Surprise = 2.0f, Monster = 2.6f;
        return new AnimationClip(Level12Manager.ReverseClip)
            .Active(ReversePath + "/Thief", (0f, false), (0.1f, true))
            .PositionY(ReversePath + "/Security", (0f, 900f), (Land, FloorY, Ease.In))
            .Event(Land, "PlayAction", ReverseSceneController.SecDropped)
            .Event(Hurt, "PlayAction", ReverseSceneController.LampHurtPlay)
            .Rotation(ReversePath + "/Lamp", (Land - 0.1f, 0f), (Land + 0.1f, 22f, Ease.Out), (LampFalls, 30f))
            .PositionY(ReversePath + "/Lamp", (LampFalls, 562f), (LampGone, -120f, Ease.In))
            .Event(LampGone, "PlayAction", ReverseSceneController.LampDestroy)
            .Event(Surprise, "PlayAction", ReverseSceneController.Surprise)
            .Active(ReversePath + "/Monster", (0f, false), (Monster - 0.05f, true))
            .Event(Monster, "PlayAction", ReverseSceneController.MonsterAppear)
            .Length(Monster + 0.1f);
    }
}
