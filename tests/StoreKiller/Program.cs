using Engine;
using Load;

// Writes the player's settings over and over into the store file given as the argument, the way
// the game does (every change rewrites the file), until the parent kills the process.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreKiller <store file>");
    return 2;
}
Debug.ConsoleEnabled = false;
PlayerPrefs.Store = new FileKeyValueStore(args[0]);
Settings.Load();
Console.WriteLine("ready");
Console.Out.Flush();
for (long i = 1; ; i++)
{
    var p = Settings.player;
    p.LevelComplete(p.lastLevel);
    p.sound = !p.sound;
    p.gdpr.personalized = i % 3 != 0;
    if (i % 5 == 0) Settings.Clear();
}
