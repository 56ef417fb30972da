/*
 * Plays input scripts through a headless engine and checks in which frame their effects can be
 * polled. Play parses a script, hands it to the static Input, then steps the host and writes touch
 * and Escape changes down as strings such as "31:Began0@100,100". The button test lets
 * host.PlayScript do the stepping instead. Input and Time are static, so the host is created
 * before a script is played or a value is set on them.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Input;

using Input = Engine.Input;

public class InputScriptPlaybackTests
{
    // Steps frames until the script is done, noting in which frame each change of input shows.
    static List<string> Play(HeadlessHost host, string script, int frames)
    {
        Input.Play(InputScript.Parse(script));
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            // Stationary and Canceled touches leave no entry, so a finger that is merely held is
            // silent after its Began.
            foreach (var t in Input.touches)
                if (t.phase is TouchPhase.Began or TouchPhase.Ended or TouchPhase.Moved)
                    seen.Add($"{Time.frameCount}:{t.phase}{t.fingerId}@{t.position.X:0},{t.position.Y:0}");
            if (Input.GetKeyDown(KeyCode.Escape)) seen.Add($"{Time.frameCount}:EscDown");
            if (Input.GetKeyUp(KeyCode.Escape)) seen.Add($"{Time.frameCount}:EscUp");
        }
        return seen;
    }

    [Fact]
    public void StepsHappenAtTheirTimesOnTheFrameClock()
    {
        // 0.5 s is 30 frames, so the press shows in frame 31. Escape waits 0.1 s, or 6 frames,
        // after frame 33 and goes down in 39.
        var host = new HeadlessHost(1920, 1080);
        // At 60 fps, frame N starts at (N - 1) / 60 s.
        var seen = Play(host, """
            wait 0.5
            press 100 100
            wait 2f
            move 50% 50%
            release
            wait 0.1
            key Escape
            """, 45);
        // A move and a release in one frame end the touch at the new point.
        Assert.Equal(["31:Began0@100,100", "33:Ended0@960,540", "39:EscDown", "40:EscUp"], seen);
    }

    [Fact]
    public void ScriptsKeepPlayingWhileTheGameIsPaused()
    {
        var host = new HeadlessHost();
        Time.timeScale = 0;
        var seen = Play(host, "wait 1\ntap 10 10 finger 2", 63);
        Assert.Equal(["61:Began2@10,10", "62:Ended2@10,10"], seen);
    }

    [Fact]
    public void WorldPointsGoThroughTheMainCamera()
    {
        var host = new HeadlessHost(2436, 1125);
        var cam = new GameObject("cam") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.transform.position = new Vector3(100, 0, -10);
        // One world unit is one pixel here and the camera's (100, 0) is the screen centre (1218,
        // 562.5), so world (0, 37.5) lands on (1118, 600).
        var seen = Play(host, "press world 100 -62.5\ndrag world 0 37.5 world 200 37.5 2f finger 1", 3);
        Assert.Equal(["1:Began0@1218,500", "1:Began1@1118,600", "2:Moved1@1218,600", "3:Ended1@1318,600"], seen);
    }

    [Fact]
    public void AScriptedTapPressesAButton()
    {
        var host = new HeadlessHost(1920, 1080);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var go = new GameObject("Play", canvas.transform);
        go.AddComponent<Image>();
        int clicks = 0;
        go.AddComponent<Button>().onClick.AddListener(() => clicks++);
        // The second tap is about 38 by 22 pixels off the centre and still hits the button; 10%
        // 10% misses it.
        host.PlayScript("wait 0.2\ntap 50% 50%\nwait 0.1\ntap 52% 48%");
        Assert.Equal(2, clicks);
        host.PlayScript("tap 10% 10%");
        Assert.Equal(2, clicks);
    }
}
