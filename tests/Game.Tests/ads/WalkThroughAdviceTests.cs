/*
 * Exercises WalkThroughAdvice, which plays a hint clip before a level and calls the level's start
 * callback when the clip's end event fires. Stage builds what the component needs and counts the
 * start calls. A test opens a HostScope, makes a Stage, calls Initialise and then steps the host
 * to let the clip run. With load: true the advice object is created some frames later; with load:
 * false the one put there by AddSceneAdvice is used, so that call has to come before Initialise.
 */
using Engine.Animation;
using Engine.UI;
using Game.Components;
using Game.Tests.Support;

namespace Game.Tests.Ads;

public class WalkThroughAdviceTests
{
    /// <summary>A level's picture with the advice parent and its clips, and the component on the manager's object.</summary>
    sealed class Stage
    {
        public readonly WalkThroughAdvice Advice;
        public readonly ClipAnimation Anim;
        public readonly Transform Parent;
        public int Started;
        public readonly List<int> StartFrames = new();

        public Stage()
        {
            GameBoot.CreatePersistentManagers(); // the language tables
            var canvas = SceneKit.CreateCanvas();
            var parentGo = new GameObject("Advice", canvas.transform);
            parentGo.AddComponent<RectTransform>().Stretch();
            Parent = parentGo.transform;
            Anim = parentGo.AddComponent<ClipAnimation>();
            // The clip may only start through Initialise, otherwise the IsPlaying checks would
            // prove nothing.
            Anim.playAutomatically = false;
            // The numbers are the times of the end and destroy events: 1 s and 1.5 s here, 0.5 s
            // and 0.8 s for the named clip. The waits in the tests are chosen around them.
            Anim.AddClip(Clip(WalkThroughAdvice.DefaultAnimName, 1f, 1.5f));
            Anim.AddClip(Clip("lvl9_wtAdvice", 0.5f, 0.8f));
            Advice = new GameObject("Manager").AddComponent<WalkThroughAdvice>();
            Advice.m_parent = Parent;
            Advice.main_anim = Anim;
        }

        /// <summary>
        /// The position track finds its target by path from the animated parent, so the advice
        /// object must sit directly under it and have a child called "hand". Both events call
        /// PlayAction and differ only in the name they pass.
        /// </summary>
        static AnimationClip Clip(string name, float end, float destroy) =>
            new AnimationClip(name)
                .Position("wtAdvice/hand", (0, -200, 0), (end, 0, 0))
                .Event(end, "PlayAction", WalkThroughAdvice.EndEvent)
                .Event(destroy, "PlayAction", WalkThroughAdvice.DestroyEvent);

        public void Start() { Started++; StartFrames.Add(Time.frameCount); }

        public void AddSceneAdvice()
        {
            var go = new GameObject(WalkThroughAdvice.AdviceObjectName, Parent);
            go.AddComponent<RectTransform>();
            new GameObject("hand", go.transform).AddComponent<RectTransform>();
        }
    }

    [Fact]
    public void Switched_off_it_starts_the_level_inside_Initialise_and_does_nothing_else()
    {
        using var scope = new HostScope(GameHost.Create());
        var s = new Stage();
        s.Advice.Activate = false;
        // The clip name, the path that leads nowhere and load: true are all there to be ignored:
        // animname must still be the default afterwards.
        s.Advice.Initialise(s.Start, "lvl9_wtAdvice", "Nowhere/at/all", load: true);
        Assert.Equal(1, s.Started);
        // Two seconds reach past the last event of either clip, so a late second start would be
        // counted.
        scope.Host.RunSeconds(2f);
        Assert.Equal(1, s.Started);
        Assert.False(s.Anim.isPlaying);
        Assert.Null(s.Advice.wtAdvice);
        Assert.Null(s.Advice.go_wtAdvice);
        Assert.Equal(WalkThroughAdvice.DefaultAnimName, s.Advice.animname);
        Assert.Null(s.Parent.Find(WalkThroughAdvice.AdviceObjectName));
    }

    [Fact]
    public void Loaded_the_clip_starts_a_frame_after_the_object_exists_then_end_starts_the_level_once_and_destroy_removes_it()
    {
        using var scope = new HostScope(GameHost.Create());
        var s = new Stage();
        s.Advice.Initialise(s.Start);
        Assert.NotNull(s.Advice.wtAdvice);
        // The eventer has to be on the object that plays the clips, since that is where their
        // PlayAction events arrive.
        Assert.Same(s.Anim.gameObject.GetComponent<Game.Animation.AnimationEventer>(), s.Advice.main_eventer);

        // -1 means not seen yet. Both frames are noted after the same Step, so an object created
        // in frame n must give a clip first seen playing in frame n + 1.
        int created = -1, playing = -1;
        for (int i = 0; i < 20 && playing < 0; i++)
        {
            scope.Host.Step();
            if (created < 0 && s.Advice.go_wtAdvice) created = Time.frameCount;
            if (s.Anim.IsPlaying(WalkThroughAdvice.DefaultAnimName)) playing = Time.frameCount;
        }
        Assert.True(created > 0, "the advice object was never created");
        Assert.Equal(created + 1, playing);
        var advice = s.Advice.go_wtAdvice!;
        Assert.Same(s.Parent, advice.transform.parent);
        Assert.Equal(WalkThroughAdvice.AdviceObjectName, advice.name);
        Assert.Equal(0, s.Started);

        Assert.True(scope.Host.RunUntil(() => s.Started > 0, 2f));
        // End comes at 1 s and destroy at 1.5 s, so the object must outlive the start call by
        // about half a second. The object itself is tested as a bool, which turns false once it is
        // destroyed even though the variable still holds a reference.
        Assert.True(advice, "the object went before the clip's destroy event");
        Assert.True(scope.Host.RunUntil(() => !advice, 1f));
        Assert.Null(s.Advice.go_wtAdvice);
        scope.Host.RunSeconds(1f);
        Assert.Equal(1, s.Started);
    }

    [Fact]
    public void The_shared_advice_object_has_every_part_the_clips_animate()
    {
        using var scope = new HostScope(GameHost.Create());
        var s = new Stage();
        s.Advice.Initialise(s.Start);
        Assert.True(scope.Host.RunUntil(() => s.Advice.go_wtAdvice, 1f));
        var t = s.Advice.go_wtAdvice!.transform;
        Assert.NotNull(t.GetComponent<CanvasGroup>());
        Assert.NotNull(t.Find("hand")!.GetComponent<Image>()!.sprite);
        Assert.NotNull(t.Find("ring"));
        for (int i = 0; i < WalkThroughAdviceContent.TrailDots; i++) Assert.NotNull(t.Find(WalkThroughAdviceContent.DotPath(i)));
        foreach (var caption in WalkThroughAdviceContent.Captions)
        {
            var text = t.Find("bubble/caption_" + caption)!;
            // A caption has to be active for the next step to run its components; left inactive,
            // its text would go unchecked.
            text.gameObject.SetActive(true);
        }
        scope.Host.Step(); // strict mode: every caption's string exists
        foreach (var caption in WalkThroughAdviceContent.Captions)
            Assert.False(string.IsNullOrWhiteSpace(t.Find("bubble/caption_" + caption)!.GetComponent<Text>()!.text));
    }

    [Fact]
    public void A_named_clip_is_played_and_kept_for_later_calls()
    {
        using var scope = new HostScope(GameHost.Create());
        var s = new Stage();
        s.AddSceneAdvice();
        s.Advice.Initialise(s.Start, "lvl9_wtAdvice", "", load: false);
        Assert.Equal("lvl9_wtAdvice", s.Advice.animname);
        // The empty resource name falls back to the default, while the clip name given beside it
        // is taken over.
        Assert.Equal(WalkThroughAdvice.DefaultResourceName, s.Advice.resourcename);
        Assert.NotNull(s.Advice.go_wtAdvice);
        scope.Host.Step();
        Assert.True(s.Anim.IsPlaying("lvl9_wtAdvice"));
        Assert.True(scope.Host.RunUntil(() => s.Started == 1, 1f));

        // An empty clip name keeps the last one used and does not go back to the default.
        s.Advice.Initialise(s.Start, "", "", load: false);
        Assert.Equal("lvl9_wtAdvice", s.Advice.animname);
    }

    [Fact]
    public void Cut_short_the_clip_stops_the_object_goes_and_the_level_is_not_started_a_second_call_does_nothing()
    {
        using var scope = new HostScope(GameHost.Create());
        var s = new Stage();
        s.AddSceneAdvice();
        s.Advice.Initialise(s.Start, "lvl9_wtAdvice", "", load: false);
        var advice = s.Advice.go_wtAdvice!;
        // 0.2 s is well before the end event at 0.5 s, so the level has not been started when the
        // clip is cut.
        scope.Host.RunSeconds(0.2f);

        s.Advice.DestroyBeforeEnd("lvl_wtAdvice"); // not the clip that plays
        Assert.True(s.Anim.IsPlaying("lvl9_wtAdvice"));

        s.Advice.DestroyBeforeEnd("lvl9_wtAdvice");
        Assert.False(s.Anim.isPlaying);
        // The removal is checked after a step, as a destroyed object need not be gone within the
        // call that destroys it.
        scope.Host.Step();
        Assert.False(advice);
        Assert.Null(s.Advice.go_wtAdvice);

        s.Advice.DestroyBeforeEnd("lvl9_wtAdvice");
        // This runs past 0.5 s and 0.8 s, where the events would have fired had the clip not been
        // stopped.
        scope.Host.RunSeconds(2f);
        Assert.Equal(0, s.Started);
    }

    [Fact]
    public void A_second_Initialise_keeps_the_first_start_callback()
    {
        using var scope = new HostScope(GameHost.Create());
        var s = new Stage();
        s.AddSceneAdvice();
        int second = 0;
        s.Advice.Initialise(s.Start, "", "", load: false);
        // Only the callback of the first call may run, so a caller can't swap it by calling
        // Initialise again.
        s.Advice.Initialise(() => second++, "", "", load: false);
        scope.Host.RunSeconds(2f);
        Assert.Equal(1, s.Started);
        Assert.Equal(0, second);
    }
}
