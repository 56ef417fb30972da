using Engine;
using Engine.Testing;
using Tour.Record;

namespace Tour.Tests;

/// <summary>What the recorder writes plays back in the game at the very frames it was recorded in.</summary>
public class RecorderTests
{
    const string Scene = "Tests/RecorderTally";

    /// <summary>Notes every input the scene sees, by the scene's own frame count.</summary>
    sealed class Tally : Behaviour
    {
        public static readonly List<string> Seen = [];
        int _frame;

        protected override void Update()
        {
            _frame++;
            if (Input.GetMouseButtonDown(0)) Seen.Add($"{_frame} down {(int)Input.mousePosition.X}");
            if (Input.GetMouseButtonUp(0)) Seen.Add($"{_frame} up {(int)Input.mousePosition.X}");
            if (Input.GetKeyDown(KeyCode.Space)) Seen.Add($"{_frame} space");
        }
    }

    static RecorderTests() => SceneRegistry.Register(Scene, () =>
    {
        Game.SceneKit.CreateCamera(Game.SceneKit.Night);
        new GameObject("Tally").AddComponent<Tally>();
    });

    // Odd gaps and moves in frames, seconds and drummed taps: a wait off by a frame anywhere shifts the rest.
    static void Play(Recorder r)
    {
        r.Secs(0.55f);
        r.Tap("ui 10 0");
        r.Step(7);
        r.Do("drag ui 20 0 ui 120 0 5f");
        r.Secs(1.3f);
        r.Do("key Space");
        r.Step(1);
        r.Do("key Space");
        int taps = 0;
        r.Drum("ui 30 0", () => ++taps > 5, 10);
        r.Do("key Space");
        r.Secs(13.37f);
        r.Tap("ui 40 0");
        r.Secs(0.2f);
        r.Shot("test-01-end");
    }

    [Fact]
    public void A_recorded_run_replays_its_inputs_on_the_same_frames()
    {
        Tally.Seen.Clear();
        var session = new Session("# test", Screen.Reference);
        using (var r = session.Run(Scene)) Play(r);
        var recorded = Tally.Seen.ToList();
        Assert.Equal(3, recorded.Count(e => e.EndsWith("space", StringComparison.Ordinal)));
        Assert.True(recorded.Count(e => e.Contains(" down ", StringComparison.Ordinal)) >= 4, string.Join(", ", recorded));

        // The written shot, played the way the executable plays it: one script from the first frame.
        var shot = TourFile.Parse(session.ToString(), "99-test.tour").Single();
        Tally.Seen.Clear();
        var host = new HeadlessHost(Screen.Reference.Width, Screen.Reference.Height, strict: false);
        try
        {
            Input.Play(Engine.InputScript.Parse(shot.ScriptFor(Screen.Reference)));
            Game.GameBoot.Start(Scene);
            host.Step(shot.Frames);
        }
        finally
        {
            host.Detach();
            Game.GameContent.ResetStatics();
        }
        Assert.Equal(recorded, Tally.Seen);
    }
}
