using Engine.Testing;

namespace Desktop.Tests;

/// <summary>
/// Builds the whole game once: every registered scene, then every resource template (under a
/// canvas of its own), handing each root object to a visitor with where it came from.
/// </summary>
public static class ContentWalk
{
    const string ScratchScene = "Tests/ContentWalk";

    public static void Visit(Action<GameObject, string> visit)
    {
        Game.GameContent.ResetStatics();
        // Templates are made outside their scenes here, so what their behaviours miss is only logged.
        var host = new HeadlessHost(strict: false, rethrow: false);
        try
        {
            Game.GameContent.RegisterAll();
            Load.Settings.Load();
            Game.GameBoot.CreatePersistentManagers();
            foreach (var path in SceneRegistry.Paths.OrderBy(p => p, StringComparer.Ordinal))
            {
                host.LoadScene(path);
                foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects()) visit(root, path);
            }
            // Help panels are registered by their scenes' builders, so the templates come after the scenes.
            Transform? canvas = null;
            SceneRegistry.Register(ScratchScene, () => canvas = Game.SceneKit.CreateCanvas().transform);
            host.LoadScene(ScratchScene);
            foreach (var path in ResourceRegistry.TemplatePaths.OrderBy(p => p, StringComparer.Ordinal))
            {
                if (Resources.Load<Template>(path) is not { } template) continue;
                var go = EngineObject.Instantiate(template, canvas);
                visit(go, path);
                EngineObject.DestroyImmediate(go);
            }
        }
        finally
        {
            SceneRegistry.Unregister(ScratchScene);
            host.Detach();
            Game.GameContent.ResetStatics();
        }
    }
}
