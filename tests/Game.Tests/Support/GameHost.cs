namespace Game.Tests.Support;

/// <summary>A fresh engine and fresh game statics for one test, with the game's content registered.</summary>
public static class GameHost
{
    public static HeadlessHost Create(IKeyValueStore? store = null, int width = 1920, int height = 1080, bool strict = true, bool register = true,
        int seed = 12345)
    {
        global::Game.GameContent.ResetStatics();
        var host = new HeadlessHost(width, height, strict: strict, store: store, seed: seed);
        if (register) global::Game.GameContent.RegisterAll();
        return host;
    }

    /// <summary>Steps until the operation is done and returns the active scene's path.</summary>
    public static string Finish(this HeadlessHost host, AsyncOperation op, float maxSeconds = 5f)
    {
        Assert.True(host.RunUntil(() => op.isDone, maxSeconds), "the scene load did not finish");
        return SceneManager.GetActiveScene().path;
    }
}
