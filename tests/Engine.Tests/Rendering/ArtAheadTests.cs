using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>A piece built ahead in the middle of a scene, and the art of it a window is asked to make.</summary>
public class ArtAheadTests
{
    sealed class Runner : Behaviour { }

    readonly List<(Sprite Sprite, float PixelsPerUnit)> _wanted = new();
    int _builds;

    Template Stage()
    {
        ResourceRegistry.RegisterTemplate("Test/Stage", parent =>
        {
            _builds++;
            var root = new GameObject("Stage", parent);
            root.AddComponent<SpriteRenderer>().sprite = Sprite.Create("shared", 100, 100);
            new GameObject("own", root.transform).AddComponent<SpriteRenderer>().sprite = Sprite.Create("own", 100, 100);
            var later = new GameObject("later", root.transform);
            later.SetActive(false);
            later.AddComponent<SpriteRenderer>().sprite = Sprite.Create("own-later", 100, 100);
            return root;
        });
        return Resources.Load<Template>("Test/Stage")!;
    }

    static Runner Scene()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        // Already in the scene (shown, or hidden and kept for it): not asked for again.
        new GameObject("room").AddComponent<SpriteRenderer>().sprite = Sprite.Create("shared", 100, 100);
        return new GameObject("runner").AddComponent<Runner>();
    }

    /// <summary>A frame in a window: the engine's, then what the window takes and what has arrived.</summary>
    void Frame(HeadlessHost host, bool arrived)
    {
        host.Step();
        ArtAhead.TakeWanted(_wanted);
        if (arrived) ArtAhead.Arrived();
    }

    [Fact]
    public void In_a_window_only_the_art_new_to_the_scene_is_asked_for_and_it_is_ready_once_that_has_arrived()
    {
        var host = new HeadlessHost(1920, 1080);
        ArtAhead.Window = (1920, 1080);
        try
        {
            var runner = Scene();
            var stage = Stage();
            runner.StartCoroutine(ArtAhead.Prepare(stage, null));
            Assert.Equal(0, _builds);   // not in the frame that asks
            for (var i = 0; i < 4; i++) Frame(host, arrived: false);
            Assert.Equal(1, _builds);
            Assert.Equal(["own", "own-later"], _wanted.Select(w => w.Sprite.path).Order());
            Assert.All(_wanted, w => Assert.True(w.PixelsPerUnit > 0));
            Assert.False(ArtAhead.Ready);
            Assert.Null(GameObject.Find("Stage"));   // asleep until asked for

            Frame(host, arrived: true);
            Assert.True(ArtAhead.Ready);
            var shown = Object.Instantiate(stage, null);
            Assert.Equal(1, _builds);                // the one built ahead, handed over
            Assert.True(shown.activeInHierarchy);
        }
        finally { ArtAhead.Window = null; }
    }

    [Fact]
    public void Headless_it_is_built_at_once_nothing_is_asked_for_and_it_is_always_ready()
    {
        var host = new HeadlessHost(1920, 1080);
        var runner = Scene();
        runner.StartCoroutine(ArtAhead.Prepare(Stage(), null));
        Assert.Equal(1, _builds);
        Frame(host, arrived: false);
        Assert.Empty(_wanted);
        Assert.True(ArtAhead.Ready);
        Assert.False(ArtAhead.TakeLetGo());
    }

    [Fact]
    public void The_art_asked_for_is_let_go_once_when_the_last_piece_asked_for_has_shown()
    {
        var host = new HeadlessHost(1920, 1080);
        ArtAhead.Window = (1920, 1080);
        try
        {
            var runner = Scene();
            ResourceRegistry.RegisterTemplate("Test/Other", parent => new GameObject("Other", parent));
            runner.StartCoroutine(ArtAhead.Prepare(Stage(), null));
            runner.StartCoroutine(ArtAhead.Prepare(Resources.Load<Template>("Test/Other")!, null));
            for (var i = 0; i < 5; i++) Frame(host, arrived: true);

            ArtAhead.Release();
            Assert.False(ArtAhead.TakeLetGo());     // the other still waits to show
            ArtAhead.Release();
            Assert.True(ArtAhead.TakeLetGo());
            Assert.False(ArtAhead.TakeLetGo());
            ArtAhead.Release();                     // one too many changes nothing
            Assert.False(ArtAhead.TakeLetGo());

            // A hidden piece to show again: the window is asked once, and it is ready once that has arrived.
            ArtAhead.AskHidden();
            Assert.False(ArtAhead.Ready);
            Assert.True(ArtAhead.TakeHidden());
            Assert.False(ArtAhead.TakeHidden());
            Frame(host, arrived: true);
            Assert.True(ArtAhead.Ready);
            ArtAhead.Release();
            Assert.True(ArtAhead.TakeLetGo());
        }
        finally { ArtAhead.Window = null; }
    }
}
