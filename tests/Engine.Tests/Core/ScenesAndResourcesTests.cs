/*
 * Tests scene loading and resource lookup against small scenes and templates registered in code.
 * The constructor registers two scenes with one Probe each, so the journal tells which scene woke
 * or went, and when. Loads are started through the host or SceneManager, and the asynchronous ones
 * move on only as the host steps frames. Content strictness is a static setting, so tests that ask
 * for missing content relax it within a using scope.
 */
using System.Collections;

namespace Engine.Tests.Core;

public class ScenesAndResourcesTests
{
    readonly HeadlessHost _host = new();

    public ScenesAndResourcesTests()
    {
        Probe.Journal.Clear();
        SceneRegistry.Register("Test/A", () => new GameObject("inA").AddComponent<Probe>());
        SceneRegistry.Register("Test/B", () => new GameObject("inB").AddComponent<Probe>());
    }

    [Fact]
    public void HeldActivationKeepsTheCurrentSceneUntilReleased()
    {
        _host.LoadScene("Test/A");
        Assert.Null(SceneManager.nextScenePath);
        var op = SceneManager.LoadSceneAsync("Test/B");
        // Must be set before the next step, or the load could finish and activate B.
        op.allowSceneActivation = false;
        _host.Step(10);
        Assert.False(op.isDone);
        // A held load stops at 0.9 and stays there through all ten frames; the rest waits for
        // activation.
        Assert.Equal(0.9f, op.progress, 3);
        Assert.NotNull(GameObject.Find("inA"));
        Assert.Equal("Test/A", SceneManager.GetActiveScene().path);
        Assert.Equal("Test/B", SceneManager.nextScenePath);   // the backend gets its art ready meanwhile

        op.allowSceneActivation = true;
        // One frame after the release is enough to swap the scenes.
        _host.Step();
        Assert.True(op.isDone);
        Assert.Null(SceneManager.nextScenePath);
        Assert.Null(GameObject.Find("inA"));
        Assert.NotNull(GameObject.Find("inB"));
        // the old scene went before the new one woke
        Assert.True(Probe.Journal.IndexOf("inA.OnDestroy") < Probe.Journal.IndexOf("inB.Awake"));
    }

    [Fact]
    public void ALoadNeverCompletesInTheFrameItStarts()
    {
        _host.Step();
        var op = SceneManager.LoadSceneAsync("Test/A");
        Assert.False(op.isDone);
        _host.Step();
        Assert.True(op.isDone);
    }

    [Fact]
    public void PersistentObjectsSurviveLoadsAndHearSceneLoaded()
    {
        _host.LoadScene("Test/A");
        var keeper = new GameObject("MainManager");
        var child = new GameObject("child", keeper.transform);
        // The call is given the child, yet the check below is on the root: persistence applies to
        // the whole tree the object belongs to.
        Object.DontDestroyOnLoad(child); // the whole root persists
        var loaded = new List<string>();
        // Subscribed after the first load of A, so the list holds the two later loads only.
        SceneManager.sceneLoaded += s => loaded.Add(s.path);
        _host.LoadScene("Test/B");
        _host.LoadScene("Test/A");
        Assert.True(keeper != null);
        Assert.Same(keeper, GameObject.Find("MainManager"));
        Assert.Equal(new[] { "Test/B", "Test/A" }, loaded);
    }

    [Fact]
    public void AMissingScenePathLogsAnErrorAndLeavesTheCurrentSceneRunning()
    {
        _host.LoadScene("Test/A");
        // With strict content off, the missing path comes out as a log entry and a finished
        // operation, which the checks below rely on.
        using var relaxed = new RelaxedContent();
        var op = SceneManager.LoadSceneAsync("Test/Nowhere");
        _host.Step(3);
        Assert.True(_host.LogContains("Test/Nowhere"));
        Assert.NotNull(GameObject.Find("inA"));
        // The operation still reports done although no scene changed, so code that waits for it is
        // not left hanging.
        Assert.True(op.isDone);
    }

    [Fact]
    public void ResourcesGiveTemplatesAndAssetsAndNullWhenMissing()
    {
        ResourceRegistry.RegisterTemplate("Test/Panel", parent =>
        {
            var root = new GameObject("Panel", parent);
            new GameObject("Body", root.transform).AddComponent<Probe>().Label = "body";
            return root;
        });
        // Counts runs of the asset's factory. Two loads must leave it at 1, because the asset is
        // kept after the first, while a template is built anew for each Instantiate.
        int made = 0;
        ResourceRegistry.RegisterAsset("Test/Asset", () => { made++; return "payload"; });

        var template = Resources.Load<Template>("Test/Panel");
        Assert.NotNull(template);
        var parent = new GameObject("parent");
        var a = Object.Instantiate(template!, parent.transform);
        var b = Object.Instantiate(template!, parent.transform);
        Assert.NotSame(a, b);
        Assert.Same(parent.transform, a.transform.parent);
        // The builder sets Label after AddComponent, so "body.Awake" can be written only if waking
        // waits until the builder has returned.
        Assert.Equal(2, Probe.Journal.Count(j => j == "body.Awake"));

        Assert.Equal("payload", Resources.Load<string>("Test/Asset"));
        Assert.Equal("payload", Resources.Load<string>("Test/Asset"));
        Assert.Equal(1, made);

        using var relaxed = new RelaxedContent();
        Assert.Null(Resources.Load<Template>("Test/None"));
    }

    [Fact]
    public void AsyncResourceRequestsAreDoneOnALaterFrameNeverTheSameOne()
    {
        ResourceRegistry.RegisterAsset("Test/Later", "x");
        var log = new List<string>();
        // Notes the frame in which the request starts and writes how many frames passed before the
        // coroutine went on. A result in the next frame reads "x after 1".
        IEnumerator Load()
        {
            int frame = Time.frameCount;
            var req = Resources.LoadAsync<string>("Test/Later");
            Assert.False(req.isDone);
            yield return req;
            log.Add($"{req.asset} after {Time.frameCount - frame}");
        }
        var host = new GameObject("loader").AddComponent<Probe>();
        _host.Step();
        host.Run(Load());
        _host.Step(3);
        // Exactly one entry shows that the coroutine ran to its end within the three frames.
        Assert.Single(log);
        Assert.NotEqual("x after 0", log[0]);
    }

    /// <summary>
    /// Turns strict content off for a scope. The field initialiser runs before the constructor
    /// body, so it keeps the former value, and Dispose puts that back even when an assertion
    /// throws.
    /// </summary>
    sealed class RelaxedContent : IDisposable
    {
        readonly bool _was = Content.Strict;
        public RelaxedContent() => Content.Strict = false;
        public void Dispose() => Content.Strict = _was;
    }
}
