using System.Collections;

namespace Components.Sound;

/// <summary>
/// The global sound manager: the one entry through which the game plays, stops and pauses sounds
/// by key. It owns no sounds and forwards every call to the level sound manager registered with it.
/// </summary>
public sealed class SoundManager_Base : Behaviour
{
    public const string Tag = "BaseManager";

    static SoundManager_Base? instance;

    /// <summary>The live global manager, or null before start-up (use <c>?.</c>).</summary>
    public static SoundManager_Base? Instance => instance ? instance : null;

    public SoundManager_Level? currentManager;

    SoundManager_Level? Current => currentManager ? currentManager : null;

    protected override void Awake() => Initialize();

    /// <summary>Becomes the global manager unless a live one exists; a second one stays, unused.</summary>
    public void Initialize()
    {
        if (!instance) instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Play(string name) => Current?.Play(name);

    /// <summary>Plays after <paramref name="t_invoke"/> seconds of game time, or on the next frame for 0.</summary>
    public void Play(string name, float t_invoke) => StartCoroutine(Delayed(name, t_invoke, play: true));

    public void Stop() => Current?.Stop();
    public void Stop(string name) => Current?.Stop(name);
    public void Stop(string name, float t_invoke) => StartCoroutine(Delayed(name, t_invoke, play: false));
    public void Pause() => Current?.Pause();
    public void Pause(string name) => Current?.Pause(name);

    /// <summary>Toggles: mutes when sound is on, unmutes when it is off.</summary>
    public void Mute(bool b_save = true) => Current?.Mute(b_save);
    public void Mute(bool mute, bool b_save = true) => Current?.Mute(mute, b_save);
    public void Mute(string name, bool b_save = true) => Current?.Mute(name, b_save);
    public void Mute(bool mute, string name, bool b_save = true) => Current?.Mute(mute, name, b_save);

    public bool IsPlaying(string name) => Current is { } m && m.IsPlaying(name);

    public void DecayVolume(string name, float to_value, float t_decay = 1f) => Current?.DecayVolume(name, to_value, t_decay);

    public void DestroyTracklist(IReadOnlyList<SoundContainer> tracklists)
    {
        var m = Current;
        if (m is null) return;
        for (int i = 0; i < tracklists.Count; i++) m.DestroyTracklist(tracklists[i]);
    }

    public void DestroyTracklist(SoundContainer tracklist) => Current?.DestroyTracklist(tracklist);

    /// <summary>True stops what sounds and remembers it; false plays it again from where it stopped.</summary>
    public void ChangeMusicStateAtPause(bool value)
    {
        var m = Current;
        if (m is null) return;
        if (value) m.PauseOnPause();
        else m.PlayAfterPause();
    }

    IEnumerator Delayed(string name, float t_invoke, bool play)
    {
        if (t_invoke != 0) yield return new WaitForSeconds(t_invoke);
        else yield return null;
        if (play) Play(name);
        else Stop(name);
    }

    /// <summary>Forgets the global manager (tests; a new run).</summary>
    internal static void ResetStatic() => instance = null;
}
