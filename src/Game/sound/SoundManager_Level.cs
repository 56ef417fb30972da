namespace Components.Sound;

/// <summary>
/// The sound manager of one scene: owns the scene's containers, creates their channels on
/// <see cref="audiosource_container"/>, and maps every key to the container that plays it.
/// The last one enabled becomes the global manager's current one.
/// </summary>
public sealed class SoundManager_Level : Behaviour
{
    public List<SoundContainer> trackLists = new();
    public Dictionary<string, SoundContainer> SoundnameTracklistPairs = new(StringComparer.Ordinal);
    /// <summary>Where channels are created; the manager's own object when unset.</summary>
    public GameObject? audiosource_container;
    public List<SoundContainer.SoundMoment> played_sounddata = new();

    readonly List<SoundContainer> _scratch = new();

    /// <summary>A container's channel is created when the manager wakes; set <see cref="trackLists"/> in the scene's builder.</summary>
    protected override void Awake() => CreateSources(trackLists);

    protected override void OnEnable()
    {
        if (!SoundManager_Base.Instance)
        {
            var holder = GameObject.FindWithTag(SoundManager_Base.Tag);
            if (holder && holder!.TryGetComponent<SoundManager_Base>(out var found)) found.Initialize();
        }
        var base_ = SoundManager_Base.Instance;
        if (base_ is not null) base_.currentManager = this;
    }

    protected override void Start() => InitializeTracks(trackLists);

    /// <summary>Registers containers: each gets a new channel, and each key maps to the first container that brought it.</summary>
    public void CreateSources(IReadOnlyList<SoundContainer> list)
    {
        _scratch.Clear();
        for (int i = 0; i < list.Count; i++) _scratch.Add(list[i]);
        var host = audiosource_container ? audiosource_container! : gameObject;
        for (int i = 0; i < _scratch.Count; i++)
        {
            var container = _scratch[i];
            if (container is null) continue;
            if (!trackLists.Contains(container)) trackLists.Add(container);
            container.Hello(host.AddComponent<AudioSource>());
            var sounds = container.sounds;
            for (int s = 0; s < sounds.Count; s++)
                SoundnameTracklistPairs.TryAdd(sounds[s].key, container);
        }
        _scratch.Clear();
    }

    /// <summary>Applies each container's settings to its channel, mute from the sound preference included.</summary>
    public void InitializeTracks(IReadOnlyList<SoundContainer> list)
    {
        for (int i = 0; i < list.Count; i++) list[i]?.Initialize();
    }

    SoundContainer? Mapped(string name)
    {
        if (SoundnameTracklistPairs.TryGetValue(name, out var c)) return c;
        Content.Missing("sound", name);
        return null;
    }

    public void Play(string name) => Play(name, 0);

    public void Play(string name, int timesamples)
    {
        var c = Mapped(name);
        c?.Play(SoundExtansions.Find(c.sounds, name), timesamples);
    }

    public void Pause()
    {
        for (int i = 0; i < trackLists.Count; i++) trackLists[i].Pause();
    }

    public void Pause(string name) => Mapped(name)?.Pause(name);

    public void Pause(SoundContainer tracklist)
    {
        if (trackLists.Contains(tracklist)) tracklist.Pause();
    }

    public void Stop()
    {
        for (int i = 0; i < trackLists.Count; i++) trackLists[i].Stop();
    }

    public void Stop(string name) => Mapped(name)?.Stop(name);

    public void Stop(SoundContainer tracklist)
    {
        if (trackLists.Contains(tracklist)) tracklist.Stop();
    }

    /// <summary>Toggles against the stored preference: sound on mutes, sound off unmutes.</summary>
    public void Mute(bool b_save = true) => Mute(Load.Settings.player.sound, b_save);

    public void Mute(bool mute, bool b_save = true)
    {
        for (int i = 0; i < trackLists.Count; i++) trackLists[i].Mute(mute, b_save: false);
        if (b_save)
        {
            Load.Settings.player.sound = !mute;
            Load.Settings.Save();
        }
    }

    public void Mute(string name, bool b_save = true) => Mute(Load.Settings.player.sound, name, b_save);

    public void Mute(bool mute, string name, bool b_save = true) => Mapped(name)?.Mute(mute, b_save);

    public void Mute(SoundContainer tracklist, bool b_save = true) => Mute(Load.Settings.player.sound, tracklist, b_save);

    public void Mute(bool mute, SoundContainer tracklist, bool b_save = true)
    {
        if (trackLists.Count > 0) tracklist.Mute(mute, b_save);
    }

    public bool IsPlaying(string name) => Mapped(name) is { } c && c.IsPlaying(name);

    public void DecayVolume(string name, float to_value, float t_decay)
    {
        var c = Mapped(name);
        if (c is not null) StartCoroutine(c.CDecayVolume(to_value, t_decay));
    }

    /// <summary>Stops the container, unmaps every key it holds (even those another container brought first) and drops its channel.</summary>
    public void DestroyTracklist(SoundContainer tracklist)
    {
        tracklist.Stop();
        var sounds = tracklist.sounds;
        for (int i = 0; i < sounds.Count; i++) SoundnameTracklistPairs.Remove(sounds[i].key);
        trackLists.Remove(tracklist);
        tracklist.DestroySource();
    }

    /// <summary>Stops everything that sounds and remembers where; a second pause keeps the first record.</summary>
    public void PauseOnPause()
    {
        if (played_sounddata.Count > 0) return;
        for (int i = 0; i < trackLists.Count; i++)
        {
            var moment = trackLists[i].currentPlaying;
            if (!moment.isEmpty) played_sounddata.Add(moment);
        }
        for (int i = 0; i < played_sounddata.Count; i++) Pause(played_sounddata[i].name);
    }

    /// <summary>Music goes on from the remembered sample; an effect starts again.</summary>
    public void PlayAfterPause()
    {
        for (int i = 0; i < played_sounddata.Count; i++) Play(played_sounddata[i].name, played_sounddata[i].timesamples);
        played_sounddata.Clear();
    }
}
