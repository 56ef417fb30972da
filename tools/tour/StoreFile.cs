using Engine;

namespace Tour;

/// <summary>Writes a shot's saved progress the way the game would: its start settings, then the shot's values.</summary>
public static class StoreFile
{
    static readonly object Gate = new();

    public static void Write(string file, IReadOnlyDictionary<string, int> values)
    {
        // The game's settings live behind one static store; shots are prepared in parallel.
        lock (Gate)
        {
            var previous = PlayerPrefs.Store;
            PlayerPrefs.Store = new FileKeyValueStore(file);
            try
            {
                Load.Settings.Load();
                foreach (var (key, value) in values) PlayerPrefs.SetInt(key, value);
                PlayerPrefs.Save();
            }
            finally
            {
                Load.Settings.Unload();
                PlayerPrefs.Store = previous;
            }
        }
    }
}
