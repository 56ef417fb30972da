using System.Numerics;
using Stopwatch = System.Diagnostics.Stopwatch;
using Engine;

namespace Bench;

/// <summary>
/// Physics step cost: 200 dynamic bodies (boxes and circles) dropped in a pile on a floor, with a
/// trigger zone around them so that contacts are reported every step. Measured while the pile is
/// awake (sleep off), once it has gone to sleep (the usual steady state of a level), and while
/// bodies fall fast enough that each step is cut into shorter ones so they cannot pass through
/// anything.
/// </summary>
public static class PhysicsBench
{
    sealed class Listener : Behaviour
    {
        public int Stays;
        protected override void OnCollisionStay2D(Collision2D collision) => Stays++;
        protected override void OnTriggerStay2D(Collider2D other) => Stays++;
    }

    static List<Rigidbody2D> Build(bool sleep, float height = 0, float gravityScale = 100)
    {
        Runtime.Reset(new RuntimeOptions());
        Debug.ConsoleEnabled = false;
        var floor = new GameObject("floor");
        floor.transform.position = new Vector3(0, -50, 0);
        floor.AddComponent<BoxCollider2D>().size = new Vector2(4000, 100);
        floor.AddComponent<Listener>();
        foreach (var x in new[] { -1450f, 1450f })
        {
            var wall = new GameObject("wall");
            wall.transform.position = new Vector3(x, 500, 0);
            wall.AddComponent<BoxCollider2D>().size = new Vector2(100, 1000);
        }
        var zone = new GameObject("zone");
        zone.transform.position = new Vector3(0, 300, 0);
        var zc = zone.AddComponent<BoxCollider2D>();
        zc.size = new Vector2(3000, 600);
        zc.isTrigger = true;
        zone.AddComponent<Listener>();

        var bodies = new List<Rigidbody2D>();
        for (int i = 0; i < 200; i++)
        {
            int col = i % 25, row = i / 25;
            var go = new GameObject("b" + i);
            go.transform.position = new Vector3(-1200 + col * 100 + (row % 2) * 20, 60 + height + row * 90, 0);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.gravityScale = gravityScale;
            rb.sleepingAllowed = sleep;
            if (i % 3 == 0) go.AddComponent<CircleCollider2D>().radius = 35;
            else go.AddComponent<BoxCollider2D>().size = new Vector2(70, 70);
            go.AddComponent<Listener>();
            bodies.Add(rb);
        }
        return bodies;
    }

    static (double us, double bytes) Measure(int frames)
    {
        const float dt = 0.02f; // one physics step per frame
        // The clock is read, not made: a Stopwatch object would count as the frames' allocation.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) Runtime.Frame(dt);
        var elapsed = Stopwatch.GetElapsedTime(start);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (elapsed.TotalMilliseconds * 1000 / frames, allocated / (double)frames);
    }

    public static void Run()
    {
        Build(sleep: false);
        // 5 s: the pile settles; 2 s more while the last new pairs of its contacts are made
        // (they put some 500 B on the heap once).
        for (int i = 0; i < 350; i++) Runtime.Frame(0.02f);
        var awake = Measure(1000);
        int contacts = Runtime.Module<PhysicsModule>().ContactCount;

        var bodies = Build(sleep: true);
        for (int i = 0; i < 500; i++) Runtime.Frame(0.02f);
        int sleeping = bodies.Count(b => b.IsSleeping());
        var asleep = Measure(1000);

        // Falling fast enough to need shorter steps against tunnelling (from 0.3 s of fall on);
        // measured from 1.2 s on, once the solver has made the pairs that fast bodies' bounds meet.
        Build(sleep: true, height: 20000, gravityScale: 600);
        for (int i = 0; i < 60; i++) Runtime.Frame(0.02f);
        var falling = Measure(40);

        Debug.ConsoleEnabled = true;
        Console.WriteLine($"200 dynamic bodies resting on a floor, awake ({contacts} contacts reported every step): {awake.us:0.0} µs/step, {awake.bytes:0.#} B/frame allocated");
        Console.WriteLine($"the same pile asleep ({sleeping}/200 sleeping): {asleep.us:0.0} µs/step, {asleep.bytes:0.#} B/frame allocated");
        Console.WriteLine($"200 bodies falling fast (steps cut in up to {PhysicsModule.MaxSubsteps}, no contacts): {falling.us:0.0} µs/step, {falling.bytes:0.#} B/frame allocated");
    }
}
