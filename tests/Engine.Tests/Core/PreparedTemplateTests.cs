/*
 * Checks that Object.Prepare builds an instance without waking it, and that a later Instantiate
 * under the same parent takes that instance instead of running the builder again. The constructor
 * registers a card template whose builder counts its runs and labels four Probes. The tests then
 * read the count to tell a handed-over card from a fresh one, and the journal to see how it woke.
 */
namespace Engine.Tests.Core;

/// <summary>A template instance built ahead while the scene loads and handed over when it is asked for.</summary>
public class PreparedTemplateTests
{
    readonly HeadlessHost _host = new();
    /// <summary>
    /// Raised on each run of the card's builder, whether Prepare or Instantiate caused it.
    /// </summary>
    int _builds;

    public PreparedTemplateTests()
    {
        Probe.Journal.Clear();
        SceneRegistry.Register("Test/A", () => new GameObject("inA"));
        SceneRegistry.Register("Test/B", () => new GameObject("inB"));
        // Made in an order unlike the tree's (the grandchild last), so waking in tree order would show.
        ResourceRegistry.RegisterTemplate("Test/Card", parent =>
        {
            _builds++;
            var root = new GameObject("Card", parent);
            root.AddComponent<Probe>().Label = "root";
            var a = new GameObject("A", root.transform);
            a.AddComponent<Probe>().Label = "a";
            new GameObject("B", root.transform).AddComponent<Probe>().Label = "b";
            new GameObject("AA", a.transform).AddComponent<Probe>().Label = "aa";
            return root;
        });
    }

    static Template Card => Resources.Load<Template>("Test/Card")!;

    /// <summary>
    /// Shows a card once, with or without preparing it, and returns the journal of its waking and
    /// first frame. Both ways take the same steps, so the two journals can be compared entry by
    /// entry. The parent is destroyed and the journal emptied at the end, so the second run starts
    /// level with the first.
    /// </summary>
    List<string> ShowOnce(bool prepared)
    {
        var parent = new GameObject("parent" + prepared);
        if (prepared) Object.Prepare(Card, parent.transform);
        _host.Step(3);
        Assert.Empty(Probe.Journal);                     // built ahead, nothing of it runs
        // This sibling arrives after the card was prepared, so a handed-over card must still end
        // up last, where a fresh one would be.
        new GameObject("sibling", parent.transform);
        var card = Object.Instantiate(Card, parent.transform);
        Assert.Same(parent.transform, card.transform.parent);
        Assert.Equal(parent.transform.childCount - 1, card.transform.GetSiblingIndex());
        _host.Step();
        var journal = Probe.Journal.ToList();
        Object.DestroyImmediate(parent);
        Probe.Journal.Clear();
        return journal;
    }

    [Fact]
    public void A_prepared_instance_is_handed_over_and_wakes_exactly_as_a_fresh_one()
    {
        var fresh = ShowOnce(prepared: false);
        Assert.Equal(1, _builds);
        var handed = ShowOnce(prepared: true);
        Assert.Equal(2, _builds);                        // built ahead, not again when asked for
        Assert.Equal(fresh, handed);
        Assert.StartsWith("root.Awake", fresh[0]);
        // Creation order is root, a, b, aa, while tree order would reach aa before b. Finding b
        // first proves that waking follows creation.
        Assert.Equal("b.Awake", fresh.First(j => j is "b.Awake" or "aa.Awake"));
    }

    [Fact]
    public void Only_the_first_instance_under_that_parent_is_prepared_and_the_rest_are_built()
    {
        var parent = new GameObject("parent");
        var other = new GameObject("other");
        Object.Prepare(Card, parent.transform);
        Object.Prepare(Card, parent.transform);          // one waits already
        Assert.Equal(1, _builds);
        Object.Instantiate(Card, other.transform);       // elsewhere: a fresh one
        Assert.Equal(2, _builds);
        var first = Object.Instantiate(Card, parent.transform);
        var second = Object.Instantiate(Card, parent.transform);
        Assert.Equal(3, _builds);
        Assert.NotSame(first, second);
        Assert.Equal(2, parent.transform.childCount);    // its holder went with the handover
    }

    [Fact]
    public void A_prepared_instance_goes_with_its_scene()
    {
        SceneManager.LoadSceneAsync("Test/A");
        _host.Step(3);
        // Prepared without a parent while scene A is active. Loading B discards it, so the
        // Instantiate below has to build a second card.
        Object.Prepare(Card);
        SceneManager.LoadSceneAsync("Test/B");
        _host.Step(3);
        var card = Object.Instantiate(Card);
        Assert.Equal(2, _builds);
        Assert.True(card.activeInHierarchy);
        // The slice drops the six characters of ".Awake". A single set of four names also shows
        // that the discarded card never woke.
        Assert.Equal(["root", "a", "b", "aa"], Probe.Journal.Where(j => j.EndsWith(".Awake")).Select(j => j[..^6]));
    }
}
