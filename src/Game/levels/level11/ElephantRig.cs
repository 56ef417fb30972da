/*
 * Describes the elephant's bones, pictures and two animations, built on the first read of Data and
 * shared by later reads. Level11Manager loops Static, plays Down once on a loss and recognises the
 * track entry by its name.
 */
using Engine.Animation;

namespace Levels.Lvl11;

/// <summary>
/// The stone elephant the thief teases: it breathes on its plinth ("static") and, when the room is
/// lost, sinks and topples forward ("down").
/// </summary>
public static class ElephantRig
{
    public const string Static = "static";
    public const string Down = "down";
    const string Art = "levels/level11/";

    static SkeletonData? _data;

    public static SkeletonData Data => _data ??= Build();

    /// <summary>
    /// The head is the body's child, so their turns add up: Down ends with the body at -22 and the
    /// head at -38, together -60 degrees. Static ends on its opening values, so its loop has no
    /// jump.
    /// </summary>
    static SkeletonData Build() =>
        new RigBuilder("elephant")
            .Mix(0.2f)
            .Bone("root")
            .Bone("body", "root")
            .Bone("head", "body", 140f, 150f)
            .Slot("body", "body", Art + "elephant_body.svg")
            .Slot("head", "head", Art + "elephant_head.svg")
            .Animation(Static, 2.4f, a => a
                .Scale("body", (0f, 1f, 1f), (1.2f, 1.02f, 0.985f, Ease.Smooth), (2.4f, 1f, 1f))
                .Rotate("head", (0f, 0f), (1.2f, 5f, Ease.Smooth), (2.4f, 0f)))
            .Animation(Down, 1.4f, a => a
                .Rotate("head", (0f, 0f), (0.3f, 14f, Ease.Out), (0.8f, -30f, Ease.In), (1.4f, -38f))
                .Rotate("body", (0f, 0f), (0.4f, 3f, Ease.Out), (1.1f, -24f, Ease.In), (1.25f, -20f, Ease.Out), (1.4f, -22f))
                .Move("body", (0f, 0f, 0f), (0.4f, 0f, 6f), (1.1f, 30f, -46f, Ease.In), (1.4f, 30f, -44f))
                .Scale("body", (0f, 1f, 1f), (0.4f, 1.02f, 1.04f), (1.1f, 1.06f, 0.9f, Ease.In), (1.4f, 1f, 0.94f)))
            .Build();
}
