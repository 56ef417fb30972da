/*
 * Drives the engine through a headless host one frame at a time and compares the lifecycle calls
 * that Probe behaviours write into a static journal with exact sequences. A test builds objects,
 * steps the host, then reads the journal or asks whether a reference still counts as alive. xunit
 * builds the class anew for each test, so the constructor empties the journal that an earlier test
 * may have filled. Several tests empty it again midway, to judge one phase without the calls that
 * set it up.
 */
namespace Engine.Tests.Core;

public class LifecycleTests
{
    readonly HeadlessHost _host = new();

    public LifecycleTests() => Probe.Journal.Clear();

    [Fact]
    public void CreationRunsAwakeAndOnEnableAtOnceThenStartBeforeFirstUpdate()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Probe.Journal);
        _host.Step();
        // FixedUpdate entries are dropped so that the check does not depend on how many fixed
        // steps fall into one frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, Probe.Journal.Where(j => !j.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void SceneLoadBuildsEverythingThenWakesInCreationOrderThenRaisesLoadedThenStarts()
    {
        SceneRegistry.Register("Test/Order", () =>
        {
            // Inside a scene builder AddComponent does not wake the behaviour at once, as it does
            // in the test above. That is why both "built" entries must come before first.Awake.
            new GameObject("first").AddComponent<Probe>();
            Probe.Journal.Add("built first");
            var second = new GameObject("second");
            second.AddComponent<Probe>();
            Probe.Journal.Add("built second");
        });
        Action<Scene> onLoaded = s => Probe.Journal.Add("sceneLoaded " + s.path);
        SceneManager.sceneLoaded += onLoaded;
        _host.LoadScene("Test/Order");
        _host.Step();
        var expected = new[]
        {
            "built first", "built second",
            "first.Awake", "first.OnEnable", "second.Awake", "second.OnEnable",
            "sceneLoaded Test/Order",
            "first.Start", "second.Start",
        };
        // Contains("Update") drops Update, LateUpdate and FixedUpdate alike, and Take cuts the
        // journal to the compared length, so what follows second.Start is not judged.
        Assert.Equal(expected, Probe.Journal.Where(j => !j.Contains("Update")).Take(expected.Length));
        Assert.True(_host.LogContains("Scene activated: Test/Order"));
    }

    [Fact]
    public void InactiveObjectsWakeOnFirstActivationAndSubtreesFollowTheirParent()
    {
        var parent = new GameObject("p");
        // The parent is switched off before the child exists, so the Probe is added under an
        // inactive tree and its Awake is held back.
        parent.SetActive(false);
        var child = new GameObject("c", parent.transform);
        child.AddComponent<Probe>();
        Assert.Empty(Probe.Journal);
        Assert.False(child.activeInHierarchy);
        // The child's own flag stays true; only the parent's state makes activeInHierarchy false.
        Assert.True(child.activeSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Probe.Journal);
        Probe.Journal.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, Probe.Journal);
        Probe.Journal.Clear();
        // Awake belongs to the first activation alone, so this second one may write OnEnable and
        // nothing more.
        parent.SetActive(true);
        Assert.Equal(new[] { "c.OnEnable" }, Probe.Journal);
    }

    [Fact]
    public void DisabledBehaviourGetsAwakeButNoStartOrUpdateUntilEnabled()
    {
        var go = new GameObject("d");
        var p = go.AddComponent<Probe>();
        // AddComponent has already run Awake and OnEnable, and the clear below removes them along
        // with whatever the disabling wrote.
        p.enabled = false;
        Probe.Journal.Clear();
        // The journal is checked unfiltered after these three frames, so a FixedUpdate on a
        // disabled behaviour would fail the test too.
        _host.Step(3);
        Assert.Empty(Probe.Journal);
        p.enabled = true;
        _host.Step();
        Assert.Equal(new[] { "d.OnEnable", "d.Start", "d.Update", "d.LateUpdate" }, Probe.Journal.Where(j => !j.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameThenDisablesAndDestroysChildrenToo()
    {
        var parent = new GameObject("p");
        parent.AddComponent<Probe>();
        var child = new GameObject("c", parent.transform);
        child.AddComponent<Probe>();
        _host.Step();
        Probe.Journal.Clear();

        Object.Destroy(parent);
        Assert.True(parent != null); // still there until the frame ends
        _host.Step();
        // Both variables still hold their C# references. It is the engine's own comparison with
        // null, and the conversion to bool below, that report the object as destroyed.
        Assert.True(parent == null);
        Assert.True(child == null);
        Assert.False(parent);
        // Skipping up to the first OnDisable leaves out the frame's ordinary updates. The
        // remainder must match exactly, with both objects disabled before either is destroyed.
        var tail = Probe.Journal.SkipWhile(j => !j.Contains("OnDisable")).ToArray();
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy" }, tail);
        Assert.Null(GameObject.Find("p"));
    }

    [Fact]
    public void DestroyAfterADelayCountsGameTimeAndDestroyImmediateActsAtOnce()
    {
        var late = new GameObject("late");
        Object.Destroy(late, 0.5f);
        _host.Step(29); // 0.483 s
        Assert.True(late != null);
        // 31 frames make about 0.517 s, just past the delay of 0.5 s.
        _host.Step(2);
        Assert.True(late == null);

        Time.timeScale = 0;
        var frozen = new GameObject("frozen");
        Object.Destroy(frozen, 0.1f);
        // 60 frames would be a full second of real time, ten times the delay, yet at time scale 0
        // no game time passes and the object stays.
        _host.Step(60);
        Assert.True(frozen != null);
        Time.timeScale = 1;

        var now = new GameObject("now");
        now.AddComponent<Probe>();
        Probe.Journal.Clear();
        // No step follows, so both calls must have been written before DestroyImmediate returns.
        Object.DestroyImmediate(now);
        Assert.Equal(new[] { "now.OnDisable", "now.OnDestroy" }, Probe.Journal);
        Assert.True(now == null);
    }

    /// <summary>
    /// Starts a second destruction from inside its own OnDestroy, while the engine is still working
    /// through the first tree.
    /// </summary>
    sealed class DestroysAnother : Behaviour
    {
        public GameObject? other;
        protected override void OnDestroy()
        {
            Probe.Journal.Add($"{name}.OnDestroy");
            Object.DestroyImmediate(other);
        }
    }

    /// <summary>
    /// Builds a root with numbered children, such as o0 to o4 for "o" and 5. The root gets no
    /// Probe, so journal counts cover the children only.
    /// </summary>
    static GameObject Tree(string name, int children, bool probes = true)
    {
        var root = new GameObject(name);
        for (int i = 0; i < children; i++)
        {
            var go = new GameObject($"{name}{i}", root.transform);
            if (probes) go.AddComponent<Probe>();
        }
        return root;
    }

    [Fact]
    public void ATreeDestroyedFromOnDestroyGoesWholeAndTheOuterTreeToo()
    {
        var outer = Tree("o", 5);
        var inner = Tree("i", 7);
        var hook = new GameObject("hook", outer.transform).AddComponent<DestroysAnother>();
        hook.other = inner;
        // The list is taken while both trees still stand, since the children are reached through
        // their transforms. It holds 15 objects: outer with 5 children and the hook, and inner
        // with 7 children.
        var all = new[] { outer, inner }
            .SelectMany(t => Enumerable.Range(0, t.transform.childCount).Select(i => t.transform.GetChild(i).gameObject).Append(t))
            .ToList();
        Object.Destroy(outer);
        _host.Step();
        Assert.All(all, go => Assert.False(go));
        // An exact count of 12 catches a child that was missed as well as one whose OnDestroy ran
        // twice.
        Assert.Equal(5 + 7, Probe.Journal.Count(j => j.EndsWith(".OnDestroy") && !j.StartsWith("hook")));
        Assert.Contains("hook.OnDestroy", Probe.Journal);
    }

    [Fact]
    public void DestroyingTreesAtTheEndOfAFrame_AllocatesNothing()
    {
        // Returns the bytes allocated by the Destroy calls and the step alone. The trees are built
        // before the first reading, and they carry no Probe because its journal strings would be
        // counted.
        long DestroyAndStep()
        {
            var trees = new[] { Tree("a", 40, probes: false), Tree("b", 40, probes: false) };
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var t in trees) Object.Destroy(t);
            _host.Step();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        DestroyAndStep(); // the engine's lists grow on the first few
        DestroyAndStep();
        Assert.Equal(0, DestroyAndStep());
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObject()
    {
        var go = new GameObject("x");
        var p = go.AddComponent<Probe>();
        Object.Destroy(p);
        _host.Step();
        Assert.True(p == null);
        Assert.True(go != null);
        // The component must also be gone from the object's own list, not merely compare equal to
        // null.
        Assert.Null(go.GetComponent<Probe>());
    }

    [Fact]
    public void FindSeesOnlyActiveObjectsAndFollowsPaths()
    {
        var canvas = new GameObject("Canvas");
        var shade = new GameObject("SmoothShader", canvas.transform);
        new GameObject("hidden").SetActive(false);
        var tagged = new GameObject("t") { tag = "BaseManager" };

        Assert.Same(shade, GameObject.Find("Canvas/SmoothShader"));
        // The bare name finds the object although it is not a root.
        Assert.Same(shade, GameObject.Find("SmoothShader"));
        Assert.Null(GameObject.Find("hidden"));
        Assert.Same(tagged, GameObject.FindWithTag("BaseManager"));
        shade.SetActive(false);
        Assert.Null(GameObject.Find("Canvas/SmoothShader"));
    }
}
