/*
 * Measures time and allocation per frame for 20 animated characters, in two passes over the same
 * skeleton data. The first runs whole engine frames with a component on each character; the second
 * drives bare skeletons and states by hand, so the gap between the figures is what the engine
 * adds. Each pass warms up for 300 frames before its 3000 measured ones.
 */
using Stopwatch = System.Diagnostics.Stopwatch;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Bench;

/// <summary>Skeleton update cost: 20 characters of 20 bones running looping animations with events,
/// through the engine's frame (animation step) and through the runtime alone.</summary>
public static class AnimationBench
{
    /// <summary>
    /// The names carry meaning: the arm prefix picks the parent bone, and the _l ending sets the
    /// direction of the swing.
    /// </summary>
    static readonly string[] Limbs = ["arm_l", "arm_r", "leg_l", "leg_r"];

    /// <summary>
    /// Builds the shared test character: 6 body bones, 3 for each of 4 limbs, plus sack and eyes
    /// make 20. Slots number 17, five on the body and twelve on the limbs, all showing one sprite.
    /// </summary>
    static SkeletonData Rig()
    {
        var sprite = Sprite.Create("bench/part", 40, 80);
        var rig = new RigBuilder("bench")
            .Bone("root")
            .Bone("hip", "root", 0, 170)
            .Bone("spine", "hip", 0, 20, rotation: 90, length: 60)
            .Bone("chest", "spine", 60, 0)
            .Bone("neck", "chest", 40, 0)
            .Bone("head", "neck", 20, 0);
        foreach (var l in Limbs)
        {
            string parent = l.StartsWith("arm") ? "chest" : "hip";
            rig.Bone(l + "_upper", parent, 0, 0, rotation: -90, length: 60)
               .Bone(l + "_lower", l + "_upper", 60, 0, length: 50)
               .Bone(l + "_end", l + "_lower", 50, 0);
        }
        rig.Bone("sack", "chest", -10, 0).Bone("eyes", "head", 10, 0); // 20 bones
        foreach (var b in new[] { "hip", "spine", "chest", "head", "sack" }) rig.Slot(b, b, sprite);
        foreach (var l in Limbs)
            foreach (var part in new[] { "_upper", "_lower", "_end" }) rig.Slot(l + part, l + part, sprite);
        rig.Attach("head", "head_blink", sprite);

        // Every track ends at 0.6 s on the value it began with, so the loop closes without a jump.
        // The head's attachment also changes back, 0.05 s after the blink.
        rig.Animation("run", a =>
        {
            a.Move("hip", (0, 0, 0), (0.15f, 0, 12, Ease.Out), (0.3f, 0, 0, Ease.In), (0.45f, 0, 12, Ease.Out), (0.6f, 0, 0));
            a.Rotate("spine", (0, -10), (0.3f, -14, Ease.Smooth), (0.6f, -10));
            a.Scale("chest", (0, 1, 1), (0.15f, 1.05f, 0.95f, Ease.BackOut), (0.6f, 1, 1));
            foreach (var l in Limbs)
            {
                // Left and right limbs start at opposite angles, 30 and -30, and swap halfway
                // through at 0.3 s.
                float sign = l.EndsWith("_l") ? 1 : -1;
                a.Rotate(l + "_upper", (0, 30 * sign), (0.3f, -30 * sign, Ease.InOut), (0.6f, 30 * sign, Ease.InOut));
                a.Rotate(l + "_lower", (0, 10), (0.15f, 60, Ease.Out), (0.3f, 10), (0.45f, 40), (0.6f, 10));
            }
            a.Show("head", 0.2f, "head_blink").Show("head", 0.25f, "head");
            a.Event(0.15f, "step").Event(0.45f, "step");
        });
        rig.Animation("idle", 2f, a => a.Scale("chest", (0, 1, 1), (1, 1.03f, 1.03f, Ease.Smooth), (2, 1, 1)));
        return rig.Build();
    }

    public static void Run()
    {
        // Starts from a fresh runtime, so objects from an earlier benchmark do not add to the
        // frame cost.
        Runtime.Reset(new RuntimeOptions());
        Debug.ConsoleEnabled = false;
        var data = Rig();
        const int characters = 20;
        int steps = 0;
        var list = new List<SkeletonAnimation>();
        for (int i = 0; i < characters; i++)
        {
            var go = new GameObject("hero" + i);
            go.transform.localPosition = new System.Numerics.Vector3(i * 100, 0, 0);
            var sa = go.AddComponent<SkeletonAnimation>();
            sa.skeletonData = data;
            sa.animationName = "run";
            // A listener on each character makes event delivery part of the measured work.
            sa.state.Event += (_, e) => steps++;
            list.Add(sa);
        }
        const float dt = 1f / 60f;
        // 300 frames are 5 s, over eight rounds of the 0.6 s loop, so every key and event has been
        // passed and the code compiled before measuring.
        for (int i = 0; i < 300; i++) Runtime.Frame(dt); // warm up

        const int frames = 3_000;
        // Counts this thread's allocations only. The stopwatch created next falls inside the
        // count, but spread over 3000 frames it is negligible.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Runtime.Frame(dt);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Total milliseconds times 1000 over the frame count gives microseconds per frame for all
        // characters together: 150 ms over 3000 frames is 50 µs.
        Console.WriteLine($"{characters} characters x {data.Bones.Length} bones, {data.Slots.Length} slots, looping run with events: " +
                          $"{sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} µs/frame (whole frame), {allocated / (double)frames:0.#} B/frame allocated");

        // The runtime alone: state update, pose and world transforms.
        var skeletons = new Skeleton[characters];
        var states = new AnimationState[characters];
        for (int i = 0; i < characters; i++)
        {
            skeletons[i] = new Skeleton(data);
            states[i] = new AnimationState(data);
            states[i].SetAnimation(0, "run", true);
        }
        // The order matters: Update advances the time, Apply writes the pose for that time into
        // the bones, and the world transforms are computed from that pose. The measured loop
        // repeats exactly these steps. The components from the first pass cost nothing here, as
        // Runtime.Frame is no longer called.
        for (int f = 0; f < 300; f++)
            for (int i = 0; i < characters; i++) { states[i].Update(dt); states[i].Apply(skeletons[i]); skeletons[i].UpdateWorldTransform(); }
        before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int f = 0; f < frames; f++)
            for (int i = 0; i < characters; i++) { states[i].Update(dt); states[i].Apply(skeletons[i]); skeletons[i].UpdateWorldTransform(); }
        sw.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"runtime only (update + apply + world transforms): {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} µs/frame, " +
                          $"{allocated / (double)frames:0.#} B/frame allocated");
        Debug.ConsoleEnabled = true;
        // Keeps the characters and the event count in use to the end, so neither can be dropped as
        // unneeded while measuring.
        GC.KeepAlive(list);
        GC.KeepAlive(steps);
    }
}
