using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>A clip's first play in a scene, on an object shown only later, allocates nothing.</summary>
public class ClipWarmUpTests : IDisposable
{
    // Each round resolves its event on a type no other test has played a clip event on.
    public abstract class Bell : Behaviour
    {
        public int rings;
        public void Ring() => rings++;
    }
    public sealed class FirstBell : Bell;
    public sealed class ClipBell : Bell;
    public sealed class StateBell : Bell;

    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Detach();

    static AnimationClip Clip(string name)
    {
        var clip = new AnimationClip(name);
        // More curves than a player has room for before its first play.
        for (int i = 0; i < 12; i++) clip.PositionX("part" + i, (0, 0), (0.5f, 10 * i));
        return clip.Event(0f, "Ring").Length(0.5f);
    }

    /// <summary>Builds a scene holding a hidden actor; returns how to show it and how to play its clip.</summary>
    static (Func<GameObject> actor, Action<GameObject> play) Round(string scene, Func<GameObject, Bell> bell, bool animator)
    {
        GameObject? actor = null;
        SceneRegistry.Register(scene, () =>
        {
            actor = new GameObject("actor");
            actor.SetActive(false);
            for (int i = 0; i < 12; i++) new GameObject("part" + i, actor.transform);
            bell(actor);
            if (animator) actor.AddComponent<Animator>().State("idle", (_, _) => { }).State("ring", Clip("ring"));
            else
            {
                var anim = actor.AddComponent<ClipAnimation>();
                anim.playAutomatically = false;
                anim.AddClip(Clip("ring"));
            }
        });
        return (() => actor!, go =>
        {
            if (animator) go.GetComponent<Animator>()!.Play("ring");
            else go.GetComponent<ClipAnimation>()!.Play("ring");
        });
    }

    long FirstPlay(string scene, Func<GameObject, Bell> bell, bool animator)
    {
        var (actor, play) = Round(scene, bell, animator);
        SceneManager.LoadSceneAsync(scene);
        _host.Step(3);
        var go = actor();
        // Shown and played at once, as a panel that comes up with its clip.
        var before = GC.GetAllocatedBytesForCurrentThread();
        go.SetActive(true);
        play(go);
        _host.Step(3);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(1, go.GetComponent<Bell>()!.rings);
        return bytes;
    }

    public static TheoryData<bool> Players => new() { false, true };

    [Theory]
    [MemberData(nameof(Players))]
    public void The_first_play_of_a_clip_on_an_object_shown_later_allocates_nothing(bool animator)
    {
        // The code paths run first (and the engine's lists grow), so what is measured is the clip's own first play.
        FirstPlay("Test/Warm/first", go => go.AddComponent<FirstBell>(), animator);
        FirstPlay("Test/Warm/again", go => go.AddComponent<FirstBell>(), animator);
        var bytes = animator
            ? FirstPlay("Test/Warm/state", go => go.AddComponent<StateBell>(), animator: true)
            : FirstPlay("Test/Warm/clip", go => go.AddComponent<ClipBell>(), animator: false);
        Assert.Equal(0, bytes);
    }
}
