/*
 * Boots the game headlessly and checks the splash scene's timing up to the main menu. Each test
 * creates a host, waits for the boot operation to finish, and only then looks up HeadBand, whose
 * animation, text and cover it observes. Two tests let StoryProbe step the frames and note when
 * each condition first holds; the other steps the host itself. Times are therefore only as fine as
 * one frame, which the tolerances allow for.
 */
using Engine.Animation;
using Game.Tests.Support;
using Game.Story;
using Levels.HeadBand;

namespace Game.Tests.Story;

public class SplashTests
{
    [Fact]
    public void The_sound_and_the_text_count_from_the_animation_and_the_menu_waits_a_second_after_it()
    {
        using var scope = new HostScope(GameHost.Create());
        var op = GameBoot.Start(null);
        Assert.True(scope.Host.RunUntil(() => op.isDone));
        var band = GameObject.Find("HeadBand")!.GetComponent<HeadBand>()!;
        var front = band.front!;
        var text = band.text!;
        var splash = band.animation!;
        float? started = null, completed = null;
        string? startedName = null;
        // Subscribed before the probe takes its first step, so the animation's start falls inside
        // the watched time. The ??= keeps the first event if the animation raises more.
        splash.state.Start += e =>
        {
            started ??= Time.time;
            startedName ??= e.Animation.Name;
        };
        splash.state.Complete += e => completed ??= Time.time;
        float sceneStart = Time.time;

        var probe = new StoryProbe(scope.Host)
            .Watch("cover gone", () => front && !front.activeSelf)
            .Watch("animation", () => started.HasValue)
            .Sound("Hand")
            .Watch("text", () => text && text.activeSelf)
            .Watch("complete", () => completed.HasValue)
            .Scene("Levels/MainMenu/MainMenu");
        // Long enough for the whole chain up to the menu. A condition not met by then fails by
        // name when its time is read.
        probe.Run(9f);

        // At 60 frames a second this allows about one frame early and three late.
        Assert.InRange(probe["cover gone"] - sceneStart, 0.98f, 1.05f);
        Assert.Equal("animation", startedName);
        probe.Gap("cover gone", "animation", 0f);
        // Counted from the animation's start, which comes a second after the scene's.
        probe.Gap("animation", "Hand", 1.7f);
        probe.Gap("animation", "text", 1.8f);
        // Conditions first met in the same check get equal times, so the strict comparison demands
        // at least one frame between them.
        Assert.True(probe["text"] > probe["Hand"]);
        // The menu is held back for a second after the end, however fast it loads.
        float wait = probe["Levels/MainMenu/MainMenu"] - probe["complete"];
        // Slack on the upper side only: 1 to about 1.042 s passes, a frame too early fails.
        Assert.InRange(wait, 1f, 1f + 2.5f / 60f);
        var managers = GameObject.FindGameObjectsWithTag("BaseManager");
        Assert.Single(managers);
        Assert.Equal("MainManager", managers[0].name);
    }

    [Fact]
    public void The_fade_starts_when_the_animation_completes_and_the_splash_loads_the_menu_once()
    {
        using var scope = new HostScope(GameHost.Create());
        var op = GameBoot.Start(null);
        Assert.True(scope.Host.RunUntil(() => op.isDone));
        var band = GameObject.Find("HeadBand")!.GetComponent<HeadBand>()!;
        var shader = SceneKit.Shader(GameObject.Find("Canvas")!.GetComponent<Engine.UI.Canvas>()!);
        bool completed = false;
        band.animation!.state.Complete += e => completed = true;
        Assert.True(scope.Host.RunUntil(() => completed, 8f));

        scope.Host.RunSeconds(0.3f);
        // A fade rising evenly from 0 lands in this range 0.3 s in if its full length is roughly
        // 0.43 to 0.67 s. One not yet begun or already finished falls outside.
        Assert.InRange(shader.color.a, 0.45f, 0.7f);
        Assert.Equal("Levels/HeadBand/HeadBand", SceneManager.GetActiveScene().path);
        scope.Host.RunSeconds(3f);
        Assert.Equal("Levels/MainMenu/MainMenu", SceneManager.GetActiveScene().path);
        // The log is counted because a second load would leave the same active path.
        Assert.Equal(1, scope.Host.Log.Count(l => l.Contains("Scene activated: Levels/MainMenu/MainMenu")));
    }

    [Fact]
    public void The_title_stands_whole_for_a_second_before_the_hand_takes_its_letters_and_every_letter_ends_in_the_hand()
    {
        using var scope = new HostScope(GameHost.Create());
        var op = GameBoot.Start(null);
        Assert.True(scope.Host.RunUntil(() => op.isDone));
        var band = GameObject.Find("HeadBand")!.GetComponent<HeadBand>()!;
        var splash = band.animation!;
        var skeleton = splash.Skeleton;
        int n = SplashRig.LetterCount;

        // A letter is whole when practically opaque and within 2 units of its place in the title.
        bool Whole(int i) =>
            skeleton.FindSlot(SplashRig.LetterBone(i))!.Color.a > 0.99f &&
            Vector2.Distance(new Vector2(splash.BoneWorldPosition(SplashRig.LetterBone(i)).X, splash.BoneWorldPosition(SplashRig.LetterBone(i)).Y), SplashRig.LetterHome(i)) < 2f;
        bool AllWhole() => Enumerable.Range(0, n).All(Whole);
        bool Gone(int i) => skeleton.FindSlot(SplashRig.LetterBone(i))!.Color.a < 0.01f;
        var lastSeen = new Vector2[n];

        var probe = new StoryProbe(scope.Host);
        // The probe is declared before its conditions because some read its At. They are checked
        // in the order added, so a later one can rely on an earlier one met in the same frame.
        probe.Watch("animation", () => splash.CurrentAnimationName == HeadBand.AnimationName)
            .Watch("whole", () => probe.At.ContainsKey("animation") && AllWhole())
            .Watch("a letter leaves", () => probe.At.ContainsKey("whole") && !AllWhole())
            .Watch("snap", () => skeleton.FindSlot("hand")!.AttachmentName == "hand_snap")
            .Sound("Hand")
            .Watch("card", () => band.text!.activeSelf)
            .Watch("all taken", () =>
            {
                // This condition also records: it runs each frame until it first holds,
                // overwriting the position of letters still visible, so each entry ends as that
                // letter's last visible place.
                for (int i = 0; i < n; i++)
                    if (!Gone(i)) lastSeen[i] = new Vector2(splash.BoneWorldPosition(SplashRig.LetterBone(i)).X, splash.BoneWorldPosition(SplashRig.LetterBone(i)).Y);
                // Letters still transparent before the title appears would also count as gone,
                // hence the wait for the first departure.
                return probe.At.ContainsKey("a letter leaves") && Enumerable.Range(0, n).All(Gone);
            });
        probe.Run(6f);

        Assert.True(probe["a letter leaves"] - probe["whole"] >= 1f, $"the whole title stood {probe["a letter leaves"] - probe["whole"]:0.00} s");
        // The hand shuts as its sound is heard, and nothing is taken before it does.
        probe.Gap("snap", "Hand", 0f);
        Assert.True(probe["a letter leaves"] >= probe["snap"] - 1.5f / 60f);
        // Every letter flies into the fist: the last frame it is seen, it has come most of the way.
        for (int i = 0; i < n; i++)
        {
            // The limit grows with the distance: a letter 400 units from the hand must be last
            // seen within 0.25 * 400 + 20 = 120 units of it.
            float way = Vector2.Distance(SplashRig.LetterHome(i), SplashRig.HandAt);
            Assert.True(Vector2.Distance(lastSeen[i], SplashRig.HandAt) < 0.25f * way + 20f, $"letter {i + 1} was last seen at {lastSeen[i]}");
        }
        Assert.True(probe["all taken"] - probe["snap"] < 0.8f);
        Assert.True(probe["card"] < probe["all taken"]);
    }
}
