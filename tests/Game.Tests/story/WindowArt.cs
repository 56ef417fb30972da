using Engine.Rendering;

namespace Game.Tests.Story;

/// <summary>Plays a test as in a window that makes art (asks for art ahead reach it), with nothing left behind.</summary>
sealed class WindowArt : IDisposable
{
    public readonly List<(Sprite Sprite, float PixelsPerUnit)> Wanted = new();
    public readonly List<GameObject> Done = new();

    public WindowArt(int width = 1920, int height = 1080)
    {
        ArtAhead.Window = (width, height);
        Take();
        Wanted.Clear();
        Done.Clear();
    }

    /// <summary>What was asked for ahead, and the parts done with, since the last call: added to the lists.</summary>
    public void Take()
    {
        ArtAhead.TakeWanted(Wanted);
        while (SceneArt.TakeDone(out var root)) Done.Add(root);
    }

    public void Dispose() => ArtAhead.Window = null;
}
