/*
 * Checks the countdown timer: its length, its two fill images, its Ended event and its sound. The
 * Countdown helper builds a timer with both images and notes the time of each Ended. A test starts
 * the timer's coroutine on some component, steps the rig and compares the notes with the clock.
 * The rig comes first, since it provides the host that the objects and the time depend on.
 */
using Components.Sound;
using Engine.UI;
using Game.Tests.Sounds;

namespace Game.Tests.Framework;

public class TimerTests
{
    sealed class Countdown
    {
        /// <summary>
        /// Left empties from 1 to 0 while Gone fills from 0 to 1, following their order in the
        /// timer array.
        /// </summary>
        public readonly Timer Timer;
        public readonly Image Left, Gone;
        public readonly List<float> EndedAt = new();

        public Countdown(float maxTime)
        {
            var go = new GameObject("Timer");
            Timer = go.AddComponent<Timer>();
            Timer.max_time = maxTime;
            Left = new GameObject("left", go.transform).AddComponent<Image>();
            Gone = new GameObject("gone", go.transform).AddComponent<Image>();
            Timer.timer = new Image?[] { Left, Gone };
            Timer.Ended += () => EndedAt.Add(Time.time);
        }
    }

    [Fact]
    public void The_countdown_ends_in_the_first_frame_after_its_time_with_the_images_full_and_empty()
    {
        using var rig = new SoundRig();
        var level = rig.AddLevel(SoundContent.Timer());
        var c = new Countdown(10f);
        float start = Time.time;
        c.Timer.StartCoroutine(c.Timer.start());
        Assert.True(rig.Base.IsPlaying("Timer"));
        Assert.Equal(1f, c.Left.fillAmount);
        Assert.Equal(0f, c.Gone.fillAmount);

        rig.Host.RunSeconds(2.5f);
        // After 2.5 of 10 s, a quarter is gone and three quarters are left.
        Assert.InRange(c.Left.fillAmount, 0.74f, 0.76f);
        Assert.InRange(c.Gone.fillAmount, 0.24f, 0.26f);

        float lastTime = Time.time;
        // The limit of 12 s keeps the loop finite if Ended never comes.
        while (c.EndedAt.Count == 0 && Time.time < 12f)
        {
            lastTime = Time.time;
            rig.Host.Step();
        }
        Assert.Single(c.EndedAt);
        // lastTime is the frame before the end. Had it already been past 10 s, Ended should have
        // come then.
        Assert.True(lastTime - start <= 10f + 1e-3f, "Ended came a frame late");
        Assert.InRange(c.EndedAt[0] - start, 10f, 10f + 1.5f / 60f);
        Assert.Equal(0f, c.Left.fillAmount);
        Assert.Equal(1f, c.Gone.fillAmount);
        Assert.False(rig.Base.IsPlaying("Timer"));
        Assert.True(c.Timer.currentTime > c.Timer.max_time);
    }

    [Fact]
    public void A_pause_delays_the_end_by_its_length_and_holds_the_images()
    {
        using var rig = new SoundRig();
        rig.AddLevel(SoundContent.Timer());
        var c = new Countdown(4f);
        // Unscaled time keeps running during the pause, so it can measure the delay.
        float realStart = Time.unscaledTime;
        c.Timer.StartCoroutine(c.Timer.start());

        rig.Host.RunSeconds(1f);
        Time.timeScale = 0;
        float held = c.Left.fillAmount;
        rig.Host.RunSeconds(5f);
        Assert.Equal(held, c.Left.fillAmount);
        Assert.Empty(c.EndedAt);
        Time.timeScale = 1;

        Assert.True(rig.Host.RunUntil(() => c.EndedAt.Count > 0, 5f));
        // Four seconds of countdown and five of pause make 9 s of real time.
        Assert.InRange(Time.unscaledTime - realStart, 9f, 9f + 2f / 60f);
    }

    [Fact]
    public void A_handler_subscribed_twice_runs_twice_and_the_countdown_needs_no_sound_manager()
    {
        using var rig = new SoundRig(withBase: false);
        var c = new Countdown(0.2f);
        int calls = 0;
        void OnEnd() => calls++;
        c.Timer.Ended += OnEnd;
        // Subscribing again adds a second entry and does not replace the first, so one ending
        // makes two calls.
        c.Timer.Ended += OnEnd;
        c.Timer.StartCoroutine(c.Timer.start());
        Assert.True(rig.Host.RunUntil(() => c.EndedAt.Count > 0, 2f));
        Assert.Equal(2, calls);
    }

    [Fact]
    public void The_countdown_stops_with_its_owner()
    {
        using var rig = new SoundRig(withBase: false);
        var c = new Countdown(0.5f);
        var owner = new GameObject("manager").AddComponent<ObjHolder>();
        // The coroutine runs on the owner, not on the timer. Destroying the owner stops the count
        // although the timer's object is still there.
        owner.StartCoroutine(c.Timer.start());
        rig.Host.RunSeconds(0.2f);
        Object.Destroy(owner.gameObject);
        rig.Host.RunSeconds(1f);
        Assert.Empty(c.EndedAt);
    }

    sealed class ObjHolder : Behaviour { }
}
