/*
 * Follows a stage template from its background load to its release. The TemplateAhead coroutine
 * waits for the request and builds the stage, and Ready turns true once the art that ArtAhead
 * asked for has arrived. Instantiate then hands out that build without making another. ArtAhead
 * holds static state, so the window is cleared at the end.
 */
using Engine.Rendering;
using Levels.Common;
using static Game.Tests.Framework.LevelFixture;

namespace Game.Tests.Framework;

/// <summary>A stage loaded in the background and built ahead, made when its art has arrived.</summary>
public class TemplateAheadTests
{
    /// <summary>
    /// Exists only to run the coroutine.
    /// </summary>
    sealed class Runner : Behaviour { }

    int _builds;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stage_is_built_once_loaded_made_from_that_build_and_ready_only_once_its_art_has_arrived(bool window)
    {
        using var scope = Host();
        var host = scope.Host;
        ResourceRegistry.RegisterTemplate("Tests/Stage", parent =>
        {
            _builds++;
            var root = new GameObject("Stage", parent);
            root.AddComponent<SpriteRenderer>().sprite = Sprite.Create("tests/stage", 400, 300);
            return root;
        });
        // With a window set, art is requested ahead and must arrive first; without one nothing is
        // wanted and the build alone makes the stage ready.
        if (window) ArtAhead.Window = (1920, 1080);
        try
        {
            SceneKit.CreateCamera(SceneKit.Night);
            var runner = new GameObject("runner").AddComponent<Runner>();
            var parent = new GameObject("canvas").transform;
            var request = Resources.LoadAsync<Template>("Tests/Stage");
            var ahead = new TemplateAhead(request, parent);
            runner.StartCoroutine(ahead.Build());
            Assert.False(ahead.Ready);   // a request is done on a later frame, never the same one
            var wanted = new List<(Sprite, float)>();
            // Six frames leave room for the load and then the build; wanted art is collected after
            // each.
            for (int i = 0; i < 6; i++)
            {
                host.Step();
                ArtAhead.TakeWanted(wanted);
            }
            Assert.Equal(1, _builds);
            Assert.Equal(window ? 1 : 0, wanted.Count);
            Assert.Equal(!window, ahead.Ready);
            ArtAhead.Arrived();
            Assert.True(ahead.Ready);

            var stage = Object.Instantiate((Template)request.asset!, parent);
            Assert.Equal(1, _builds);
            Assert.Same(parent, stage.transform.parent);
            // Releasing twice must count once: the first TakeLetGo reports it, the second finds
            // nothing.
            ahead.Release();
            ahead.Release();
            Assert.Equal(window, ArtAhead.TakeLetGo());
            Assert.False(ArtAhead.TakeLetGo());
        }
        finally { ArtAhead.Window = null; }
    }
}
