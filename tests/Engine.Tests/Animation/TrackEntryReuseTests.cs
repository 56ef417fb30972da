/*
 * Checks that animations started with Play and Queue give the same notices as those started with
 * SetAnimation and AddAnimation, while their track entries are reused without allocating. An entry
 * handed to a caller, as a return value or through GetCurrent, must stay with its own animation.
 * The tests start several short animations in a row, so that ended entries get the chance to be
 * used again, then look at the notices, the allocations or an entry held from before.
 */
using Engine.Animation;
using Engine.Testing;

namespace Engine.Tests.Animation;

/// <summary>Starts that leave the entry to the state (Play, Queue) reuse entries; entries a caller was given stay its own.</summary>
public class TrackEntryReuseTests
{
    const float Dt = 1f / 60f;

    static (Skeleton sk, AnimationState st) Make(float mix = 0f)
    {
        Runtime.Reset(new RuntimeOptions { StrictContent = true });
        var data = TestRig.Build();
        return (new Skeleton(data), new AnimationState(data) { DefaultMix = mix });
    }

    /// <summary>
    /// Leaves out UpdateWorldTransform, as no test here reads world positions.
    /// </summary>
    static void Run(Skeleton sk, AnimationState st, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            st.Update(Dt);
            st.Apply(sk);
        }
    }

    // Each step: (set or queue, name, loop, delay, seconds to run after it).
    public static TheoryData<(bool queue, string name, bool loop, float delay, float run)[]> Scripts => new()
    {
        new[] { (false, "a", false, 0f, 0.5f), (false, "b", true, 0f, 1.2f), (false, "c", false, 0f, 1f) },
        new[] { (false, "a", false, 0f, 0f), (true, "b", false, 0f, 0f), (true, "c", true, 0.3f, 3f) },
        new[] { (false, "b", true, 0f, 0.3f), (true, "a", false, 0f, 0.1f), (false, "c", false, 0f, 0.2f), (true, "b", false, 0.5f, 2f) },
        new[] { (true, "a", false, 0.4f, 0.2f), (false, "blink", false, 0f, 1f), (true, "pose", true, 0f, 2f) },
    };

    /// <summary>
    /// The scripts cover awkward overlaps: two entries queued in the same frame, an a queued behind
    /// a loop but replaced 0.1 s later, before it starts, and a delayed start on an empty track cut
    /// off by blink.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public void PlayAndQueue_RaiseTheSameNoticesAsSetAndAdd((bool queue, string name, bool loop, float delay, float run)[] script)
    {
        List<string> Notices(bool keepEntries)
        {
            var (sk, st) = Make(mix: 0.1f);
            var log = new NoticeLog(st);
            // Twice through, so the second pass plays on reused entries.
            for (int pass = 0; pass < 2; pass++)
                foreach (var (queue, name, loop, delay, run) in script)
                {
                    if (keepEntries)
                    {
                        if (queue) st.AddAnimation(0, name, loop, delay); else st.SetAnimation(0, name, loop);
                    }
                    else if (queue) Assert.True(st.Queue(0, name, loop, delay));
                    else Assert.True(st.Play(0, name, loop));
                    Run(sk, st, run);
                }
            return log.Lines;
        }

        var kept = Notices(keepEntries: true);
        // Guards against two empty logs passing as equal.
        Assert.NotEmpty(kept);
        Assert.Equal(kept, Notices(keepEntries: false));
    }

    [Fact]
    public void PlayingOnAndOn_AllocatesNothing()
    {
        var (sk, st) = Make(mix: 0.1f);
        int completes = 0;
        st.Complete += _ => completes++;
        void Round()
        {
            for (int i = 0; i < 20; i++)
            {
                st.Play(0, i % 2 == 0 ? "b" : "c", true);
                st.Queue(0, "a", false, 0f);
                // 0.6 s lets the first loop end at 0.5 s and the queued a begin; the next Play
                // then replaces a about 0.1 s in. A round thus goes through starting, queueing,
                // fading and replacing.
                Run(sk, st, 0.6f);
            }
        }
        // This first round is not measured, so entries and buffers made on first use exist before
        // the counting. The completes check shows that animations really ran.
        Round();
        Assert.Equal(0, Allocations.Least(Round));
        Assert.True(completes > 0);
    }

    public static TheoryData<string> Handouts => new() { "set", "add", "current" };

    [Theory]
    [MemberData(nameof(Handouts))]
    public void AnEntryGivenToACaller_IsNeverReusedForAnotherAnimation(string how)
    {
        var (sk, st) = Make();
        // Play returns only a bool, so in the "current" case the entry reaches the test through
        // GetCurrent.
        TrackEntry held = how switch
        {
            "set" => st.SetAnimation(0, "b", false)!,
            "add" => st.AddAnimation(0, "b", false, 0f)!,
            _ => (st.Play(0, "b", false) ? st.GetCurrent(0) : null)!,
        };
        int heldCompletes = 0;
        held.Complete += _ => heldCompletes++;
        Run(sk, st, 0.6f);
        Assert.Equal(1, heldCompletes);

        for (int i = 0; i < 10; i++)
        {
            // A turn of 1.1 s outlasts both c and a, so the one played completes. Were held reused
            // for it, its name would change and its handler would count more than one complete.
            st.Play(0, i % 2 == 0 ? "c" : "a", false);
            Run(sk, st, 1.1f);
        }
        Assert.Equal("b", held.Animation.Name);
        Assert.True(held.HasEnded);
        Assert.Equal(1, heldCompletes);
        Assert.NotSame(held, st.GetCurrent(0));
    }

    [Fact]
    public void AReusedEntry_ForgetsTheHandlersOfItsLastAnimation()
    {
        var (sk, st) = Make();
        var heard = new List<string>();
        // A handler hung on the entry a notice carries: it belongs to that one animation only.
        st.Start += e => { if (e.Animation.Name == "b") e.Complete += x => heard.Add(x.Animation.Name); };
        st.Play(0, "b", false);
        Run(sk, st, 0.6f);
        for (int i = 0; i < 6; i++)
        {
            // c completes in each of these six turns, so a handler left on a reused entry would
            // add "c" to the list.
            st.Play(0, "c", false);
            Run(sk, st, 0.6f);
        }
        Assert.Equal(["b"], heard);
    }

    [Fact]
    public void UnknownNames_StartNothing()
    {
        var (sk, st) = Make();
        Content.Strict = false;
        st.Play(0, "a", true);
        Assert.False(st.Play(0, "nope", true));
        Assert.False(st.Queue(0, "nope", true, 0f));
        Run(sk, st, 0.2f);
        Assert.Equal("a", st.GetCurrent(0)!.Animation.Name);
        // The refused Queue must not leave an entry waiting behind a.
        Assert.Null(st.GetCurrent(0)!.Next);
    }
}
