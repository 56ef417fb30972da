/*
 * Times Runtime.Frame over a scene of 11,000 game objects and reports the mean time and managed
 * bytes per frame. Run resets the runtime, fills the scene, lets 300 frames pass unmeasured, then
 * measures 2,000 more at a fixed step of 1/60 s.
 */
using System.Collections;
using Stopwatch = System.Diagnostics.Stopwatch;
using Engine;

namespace Bench;

/// <summary>Frame cost of the object world: 10,000 behaviours with an empty Update and 1,000 routines.</summary>
public static class CoreBench
{
    sealed class Empty : Behaviour
    {
        protected override void Update() { }
    }

    sealed class Looper : Behaviour
    {
        /// <summary>
        /// One wait object serves all the loopers, so the loop below makes none per round and adds
        /// none to the byte count.
        /// </summary>
        static readonly WaitForSeconds Wait = new(0.05f);
        protected override void Start() => StartCoroutine(Loop());

        IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return Wait;
            }
        }
    }

    public static void Run()
    {
        Runtime.Reset(new RuntimeOptions());
        Debug.ConsoleEnabled = false;
        for (int i = 0; i < 10_000; i++) new GameObject("e" + i).AddComponent<Empty>();
        for (int i = 0; i < 1_000; i++) new GameObject("r" + i).AddComponent<Looper>();
        const float dt = 1f / 60f;
        for (int i = 0; i < 300; i++) Runtime.Frame(dt); // warm up

        const int frames = 2_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Runtime.Frame(dt);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Debug.ConsoleEnabled = true;
        // Milliseconds times 1000, divided by the frames, gives µs per frame: 3,000 ms over 2,000
        // frames is 1,500 µs.
        Console.WriteLine($"10,000 empty Updates + 1,000 routines: {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} µs/frame, {allocated / (double)frames:0.#} B/frame allocated");
    }
}
