using Engine;
using Load;

// Writes the player's settings over and over into the store file given as the argument, the way
// the game does (every change rewrites the file), until the parent kills the process. It reports
// whether it saves, and the first save that fails.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreKiller <store file>");
    return 2;
}
Debug.ConsoleEnabled = false;
var store = new FileKeyValueStore(args[0]);
PlayerPrefs.Store = store;
Settings.Load();
Console.WriteLine("ready");
// A second line for the parent: whether this copy saves, and if not, why.
Console.WriteLine(store.Saves ? "saves" : "does not save: " + store.NotSavingReason);
var failures = 0;
Debug.MessageLogged += (level, message) =>
{
    if (message.Contains("Could not save", StringComparison.Ordinal) && failures++ == 0) Console.WriteLine("save failed: " + message);
};
Console.Out.Flush();
for (long i = 1; ; i++)
{
    var p = Settings.player;
    p.LevelComplete(p.lastLevel);
    p.sound = !p.sound;
    p.gdpr.personalized = i % 3 != 0;
    if (i % 5 == 0) Settings.Clear();
}
