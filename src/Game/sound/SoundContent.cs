namespace Components.Sound;

/// <summary>
/// Builds sound containers from sound keys, with clips from the synthesised sound library, and
/// sets up a scene's level sound manager. A container plays one clip at a time: put sounds that
/// must be heard together in different containers.
/// </summary>
public static class SoundContent
{
    public static readonly string[] MusicKeys = { "Main", "Main_Not_7_13", "Main_7_13", "Main BlackRoom" };

    /// <summary>The sounds of the level HUD: the default click and the two results.</summary>
    public static readonly string[] HudKeys = { "btnPress", "Win", "Lose" };

    /// <summary>Every tune in one music container: asking for another tune switches, asking again goes on.</summary>
    public static SoundContainer Music() =>
        Build("Music", new SoundContainer.Settings(SoundContainer.SoundType.Music), MusicKeys, SoundContainer.SoundType.Music);

    /// <summary>The menu's navigation sounds.</summary>
    public static readonly string[] MenuKeys = { "button_press", "nav_buttonPress", "nav_buttonSwipe" };

    public static SoundContainer Hud() => Effects("Hud", HudKeys);

    public static SoundContainer Menu() => Effects("Menu", MenuKeys);

    /// <summary>The countdown's ticking, on its own channel so clicks do not cut it.</summary>
    public static SoundContainer Timer() => LoopingEffects("Timer", Game.Timer.SoundKey);

    /// <summary>Effects that share one channel: a new one cuts the previous.</summary>
    public static SoundContainer Effects(string name, params string[] keys) =>
        Build(name, new SoundContainer.Settings(SoundContainer.SoundType.Effect), keys, SoundContainer.SoundType.Effect);

    /// <summary>Effects whose channel loops (footsteps, snoring, a swinging lamp...).</summary>
    public static SoundContainer LoopingEffects(string name, params string[] keys) =>
        Build(name, new SoundContainer.Settings(SoundContainer.SoundType.Effect, loopEffect: true), keys, SoundContainer.SoundType.Effect);

    /// <summary>A container of the given keys; a key the library lacks is missing content and gets no clip.</summary>
    public static SoundContainer Build(string name, SoundContainer.Settings settings, IEnumerable<string> keys, SoundContainer.SoundType type)
    {
        var sounds = new List<SoundContainer.Sound>();
        foreach (var key in keys) sounds.Add(new SoundContainer.Sound(key, type, SoundLibrary.Get(key)));
        return new SoundContainer(name, settings, sounds);
    }

    /// <summary>
    /// The scene's level sound manager on an object "SoundManager" with its channels on a child
    /// "AudioSources": the music, the HUD sounds and the timer, then the scene's own containers.
    /// Call it from a scene builder (the manager registers its containers when it wakes).
    /// </summary>
    public static SoundManager_Level CreateLevelSound(params SoundContainer[] containers)
    {
        var go = new GameObject("SoundManager");
        bool wasActive = go.activeSelf;
        go.SetActive(false);
        var channels = new GameObject("AudioSources", go.transform);
        var manager = go.AddComponent<SoundManager_Level>();
        manager.audiosource_container = channels;
        manager.trackLists.Add(Music());
        manager.trackLists.Add(Hud());
        manager.trackLists.Add(Timer());
        manager.trackLists.AddRange(containers);
        go.SetActive(wasActive);
        return manager;
    }
}
