using Engine.Audio.Synthesis;

namespace Engine;

/// <summary>
/// Every sound of the game by key, synthesised from the definitions under assets/sounds the first
/// time it is asked for and cached. Safe to use from a loading thread as well as the main one.
/// </summary>
public static class SoundLibrary
{
    static readonly object Gate = new();
    static string? _root;
    static Dictionary<string, SoundDef>? _defs;
    static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
    static readonly List<string> LoadErrors = new();

    /// <summary>
    /// The folder of definition files. Defaults to assets/sounds next to the program, or the first
    /// such folder above the working directory. Setting it drops what was loaded.
    /// </summary>
    public static string Root
    {
        get
        {
            lock (Gate) return _root ??= FindDefaultRoot();
        }
        set
        {
            lock (Gate)
            {
                _root = value;
                _defs = null;
                Clips.Clear();
                HandedOut.Clear();
                LoadErrors.Clear();
            }
        }
    }

    /// <summary>The clip of a key; a key that no definition holds is missing content (null outside strict mode).</summary>
    public static AudioClip? Get(string key)
    {
        if (TryGet(key, out var clip)) return clip;
        Content.Missing("sound", key);
        return null;
    }

    /// <summary>
    /// The clip of a key at once: its samples are synthesised when first played, or ahead of that
    /// by <see cref="Synthesize"/> (the game's warm-up does it on a worker thread).
    /// </summary>
    public static bool TryGet(string key, out AudioClip clip)
    {
        lock (Gate)
        {
            if (!Clips.TryGetValue(key, out clip!))
            {
                if (!Definitions().TryGetValue(key, out var def)) return false;
                Clips[key] = clip = AudioClip.Deferred(key, def.SampleCount, def.Rate, () => Synthesizer.Render(def));
            }
            HandedOut.Add(key);
            return true;
        }
    }

    // Keys handed out since the last ReleaseUnused: the sounds the current scene may play.
    static readonly HashSet<string> HandedOut = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts synthesising, on workers, every sound handed out since the last
    /// <see cref="ReleaseUnused"/> (a new scene's sounds, so they are ready when first played).
    /// </summary>
    public static void PrepareHandedOut()
    {
        lock (Gate)
            foreach (var key in HandedOut)
                if (Clips.TryGetValue(key, out var clip)) clip.Prepare();
    }

    /// <summary>
    /// Lets go of the samples of every sound not handed out since the last call and not playing
    /// (a scene that came in does not use them); they are made again if asked for. Returns how
    /// many were let go. The game calls it when a scene has been built.
    /// </summary>
    public static int ReleaseUnused()
    {
        var playing = Runtime.TryModule<AudioModule>()?.Sources;
        lock (Gate)
        {
            var released = 0;
            foreach (var (key, clip) in Clips)
            {
                if (HandedOut.Contains(key) || !clip.isReady || IsPlaying(clip, playing)) continue;
                if (clip.Release()) released++;
            }
            HandedOut.Clear();
            return released;
        }
    }

    static bool IsPlaying(AudioClip clip, IReadOnlyList<AudioSource>? sources)
    {
        if (sources is null) return false;
        for (var i = 0; i < sources.Count; i++)
            if (ReferenceEquals(sources[i].clip, clip) && sources[i].isPlaying) return true;
        return false;
    }

    /// <summary>Synthesises the sound of a key now unless it is made already; false when no definition holds it.</summary>
    public static bool Synthesize(string key)
    {
        if (!TryGet(key, out var clip)) return false;
        _ = clip.Data;
        return true;
    }

    public static bool Contains(string key)
    {
        lock (Gate) return Definitions().ContainsKey(key);
    }

    /// <summary>All defined keys, sorted.</summary>
    public static IReadOnlyList<string> Keys
    {
        get
        {
            lock (Gate)
            {
                var keys = Definitions().Keys.ToList();
                keys.Sort(StringComparer.Ordinal);
                return keys;
            }
        }
    }

    /// <summary>The messages of the last load (also written to the log when they happened).</summary>
    public static IReadOnlyList<string> Errors
    {
        get
        {
            lock (Gate)
            {
                Definitions();
                return LoadErrors.ToArray();
            }
        }
    }

    /// <summary>Synthesises every sound now, so no first play waits for it.</summary>
    public static void PreloadAll()
    {
        foreach (var key in Keys) Synthesize(key);
    }

    /// <summary>Preloads on a worker thread; the game can start meanwhile.</summary>
    public static Task PreloadAllAsync() => Task.Run(PreloadAll);

    /// <summary>Reads the definitions again from <see cref="Root"/> (after editing the files).</summary>
    public static void Reload() => Root = Root;

    /// <summary>Whether the key is a music loop (false for an effect or an unknown key).</summary>
    public static bool IsMusic(string key)
    {
        lock (Gate) return Definitions().TryGetValue(key, out var d) && d is MusicDef;
    }

    /// <summary>Whether the clip of a key joins its end to its start: every music loop, and effects marked "loop".</summary>
    public static bool Loops(string key)
    {
        lock (Gate) return Definitions().TryGetValue(key, out var d) && (d is MusicDef || d is EffectDef { Loop: true });
    }

    /// <summary>The exact length, in sample frames, that the definition of a key gives; -1 if none.</summary>
    internal static int DefinedSamples(string key)
    {
        lock (Gate) return Definitions().TryGetValue(key, out var d) ? d.SampleCount : -1;
    }

    static Dictionary<string, SoundDef> Definitions()
    {
        if (_defs is not null) return _defs;
        var defs = new Dictionary<string, SoundDef>(StringComparer.Ordinal);
        LoadErrors.Clear();
        string root = _root ??= FindDefaultRoot();
        if (!Directory.Exists(root))
        {
            Report($"sound definitions not found at {root}; the game has no sounds");
        }
        else
        {
            var files = Directory.GetFiles(root, "*.snd", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                string shown = DisplayName(root, file);
                SoundParser.Result parsed;
                try
                {
                    parsed = SoundParser.Parse(File.ReadAllText(file), shown);
                }
                catch (IOException e)
                {
                    Report($"{shown}: cannot read: {e.Message}");
                    continue;
                }
                foreach (var err in parsed.Errors) Report(err);
                foreach (var def in parsed.Sounds)
                {
                    if (defs.TryGetValue(def.Key, out var first))
                    {
                        Report($"{def.File}:{def.Line}: sound \"{def.Key}\" already defined at {first.File}:{first.Line}; this one skipped");
                        continue;
                    }
                    defs[def.Key] = def;
                }
            }
        }
        _defs = defs;
        return defs;
    }

    static void Report(string message)
    {
        LoadErrors.Add(message);
        Debug.LogError(message);
    }

    static string DisplayName(string root, string file)
    {
        string rel = Path.GetRelativePath(root, file).Replace('\\', '/');
        var full = Path.GetFullPath(root).Replace('\\', '/').TrimEnd('/');
        // Name the game's own files as the repository does; anything else by its full path.
        return full.EndsWith("assets/sounds", StringComparison.Ordinal) ? "assets/sounds/" + rel : full + "/" + rel;
    }

    static string FindDefaultRoot()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "assets", "sounds");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets", "sounds");
            if (Directory.Exists(candidate)) return candidate;
        }
        return beside;
    }
}
