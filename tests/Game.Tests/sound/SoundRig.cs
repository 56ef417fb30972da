using Components.Sound;
using Game.Tests.Support;
using Load;

namespace Game.Tests.Sounds;

/// <summary>A base manager on the persistent "BaseManager" object and a level manager with the given containers.</summary>
sealed class SoundRig : IDisposable
{
    public readonly HostScope Scope;
    public HeadlessHost Host => Scope.Host;
    public SoundManager_Base Base = null!;
    public SoundManager_Level Level = null!;

    public SoundRig(bool strict = true, bool soundOn = true, bool withBase = true)
    {
        Scope = new HostScope(GameHost.Create(strict: strict));
        Settings.Load();
        Settings.player.sound = soundOn;
        if (withBase)
        {
            var go = new GameObject("MainManager") { tag = "BaseManager" };
            Base = go.AddComponent<SoundManager_Base>();
            Object.DontDestroyOnLoad(go);
        }
    }

    /// <summary>A level manager made the way a scene builder makes it: fields first, then it wakes.</summary>
    public SoundManager_Level AddLevel(params SoundContainer[] containers)
    {
        var go = new GameObject("SoundManager");
        go.SetActive(false);
        var channels = new GameObject("AudioSources", go.transform);
        var level = go.AddComponent<SoundManager_Level>();
        level.audiosource_container = channels;
        level.trackLists.AddRange(containers);
        go.SetActive(true);
        Host.Step(); // Start applies the settings
        Level = level;
        return level;
    }

    /// <summary>Silent clips of a known length; 1000 sample frames per second keeps positions readable.</summary>
    public static AudioClip Clip(string name, float seconds = 20f) =>
        AudioClip.Create(name, new float[(int)(seconds * 1000)], 1000);

    public static SoundContainer Container(string name, SoundContainer.SoundType type, params (string key, AudioClip clip)[] sounds) =>
        new(name, new SoundContainer.Settings(type),
            sounds.Select(s => new SoundContainer.Sound(s.key, type, s.clip)));

    public void Dispose() => Scope.Dispose();
}
