namespace Engine.Animation;

/// <summary>One animation playing (or queued) on a track. An entry returned by
/// <see cref="AnimationState.SetAnimation(int, string, bool)"/>, <see cref="AnimationState.AddAnimation(int, string, bool, float)"/>
/// or <see cref="AnimationState.GetCurrent"/> is the caller's for good. One started by
/// <see cref="AnimationState.Play"/> or <see cref="AnimationState.Queue"/> and only seen in notices is valid until it
/// has ended (its End notice, or dropped unstarted); then the state uses it again for a later animation, so keep
/// its name, not the entry.</summary>
public sealed class TrackEntry
{
    internal TrackEntry() => Animation = null!;

    internal void Begin(SkeletonClip animation, int trackIndex, bool loop)
    {
        Animation = animation;
        TrackIndex = trackIndex;
        Loop = loop;
        Delay = 0f;
        TrackTime = 0f;
        TimeScale = 1f;
        MixDuration = 0f;
        MixTime = 0f;
        Next = null;
        CompletedLoops = 0;
        HasStarted = HasEnded = false;
        Start = Complete = End = null;
        Event = null;
        NextStartAt = 0f;
        PreviousClip = null;
        ShowPending = true;
        Kept = Retired = false;
    }

    public SkeletonClip Animation { get; private set; }
    public int TrackIndex { get; private set; }
    public bool Loop { get; set; }
    /// <summary>Seconds before this entry begins: on an empty track counted from the call, in a queue counted
    /// from the end of the previous entry (the end of its loop in progress, for a looping one).</summary>
    public float Delay { get; internal set; }
    /// <summary>Seconds played, already multiplied by the time scales. Negative while a delay runs.</summary>
    public float TrackTime { get; set; }
    /// <summary>Speed of this entry on top of the state's <see cref="AnimationState.TimeScale"/>.</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>Crossfade from the pose shown before this entry, seconds. Settable until the entry is first shown.</summary>
    public float MixDuration { get; set; }
    public float MixTime { get; internal set; }
    /// <summary>The entry queued after this one.</summary>
    public TrackEntry? Next { get; internal set; }
    public int CompletedLoops { get; internal set; }
    public bool IsComplete => CompletedLoops > 0;
    public bool HasStarted { get; internal set; }
    public bool HasEnded { get; internal set; }

    /// <summary>Where in the animation the entry is: wrapped for a loop, held on the last frame otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            float t = MathF.Max(TrackTime, 0f), d = Animation.Duration;
            if (d <= 0f) return 0f;
            return Loop ? t % d : MathF.Min(t, d);
        }
    }

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    internal float NextStartAt;
    internal SkeletonClip? PreviousClip;
    internal bool ShowPending = true;
    internal bool Kept;     // handed to a caller: never used again for another animation
    internal bool Retired;  // off its track for good

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEnd() => End?.Invoke(this);
    internal void RaiseEvent(SkeletonEvent e) => Event?.Invoke(this, e);

    public override string ToString() => Animation.Name;
}

/// <summary>Plays a rig's animations on tracks: set, queue, crossfade, and raise Start / Complete / End / Event
/// notices during <see cref="Update"/>. Track 0 crossfades the whole pose; higher tracks overlay what they key.</summary>
public sealed class AnimationState
{
    enum NoticeKind : byte { Start, Complete, End, Event }

    readonly struct Notice(NoticeKind kind, TrackEntry entry, SkeletonEvent? ev)
    {
        public readonly NoticeKind Kind = kind;
        public readonly TrackEntry Entry = entry;
        public readonly SkeletonEvent? Event = ev;
    }

    struct Visitor(AnimationState state, TrackEntry entry) : IPassVisitor
    {
        public bool OnEvent(int index, int pass)
        {
            state._notices.Add(new Notice(NoticeKind.Event, entry, entry.Animation.Events[index]));
            return true;
        }

        public bool OnComplete(int pass)
        {
            entry.CompletedLoops++;
            state._notices.Add(new Notice(NoticeKind.Complete, entry, null));
            return true;
        }
    }

    TrackEntry?[] _tracks = new TrackEntry?[1];
    readonly List<Notice> _notices = new(16);
    // Entries off their tracks, free once their notices are out; and those free for the next start.
    readonly List<TrackEntry> _retired = new(4);
    readonly Stack<TrackEntry> _spare = new(SpareEntries + 1);
    const int SpareEntries = 3;
    bool _draining;
    float[]? _mixPose;
    bool _mixPoseValid;

    public AnimationState(SkeletonData data)
    {
        Data = data;
        DefaultMix = data.DefaultMix;
        // Made with the character, not at its first crossfade or start in the middle of play: a replace
        // needs two entries (the new one, the old one until its End is out), one queued after them a third.
        if (data.Bones.Length > 0) _mixPose = new float[data.Bones.Length * 5];
        for (int i = 0; i < SpareEntries; i++) _spare.Push(new TrackEntry());
    }

    public SkeletonData Data { get; }
    /// <summary>Speed of everything this state plays; stays in force for later animations until set again.</summary>
    public float TimeScale = 1f;
    /// <summary>Crossfade given to each new entry that replaces or follows another, seconds.</summary>
    public float DefaultMix;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    public int TrackCount => _tracks.Length;

    /// <summary>What plays on the track (the caller may keep it), or null.</summary>
    public TrackEntry? GetCurrent(int track)
    {
        var e = Current(track);
        if (e != null) e.Kept = true;
        return e;
    }

    internal TrackEntry? Current(int track) => track >= 0 && track < _tracks.Length ? _tracks[track] : null;

    /// <summary>Plays <paramref name="name"/> on the track at once, replacing what plays there and dropping the queue.
    /// An unknown name is reported as missing content and changes nothing (returns null).</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        var anim = Find(name);
        return anim == null ? null : SetAnimation(track, anim, loop);
    }

    public TrackEntry SetAnimation(int track, SkeletonClip animation, bool loop)
    {
        var entry = Set(track, animation, loop);
        entry.Kept = true;
        return entry;
    }

    /// <summary><see cref="SetAnimation(int, string, bool)"/> for a caller that does not keep the entry: a start
    /// allocates nothing once the character has played a few. False for an unknown name (missing content).</summary>
    public bool Play(int track, string name, bool loop)
    {
        var anim = Find(name);
        if (anim == null) return false;
        Set(track, anim, loop);
        return true;
    }

    /// <summary><see cref="AddAnimation(int, string, bool, float)"/> for a caller that does not keep the entry.
    /// False for an unknown name (missing content).</summary>
    public bool Queue(int track, string name, bool loop, float delay)
    {
        var anim = Find(name);
        if (anim == null) return false;
        Add(track, anim, loop, delay);
        return true;
    }

    TrackEntry Set(int track, SkeletonClip animation, bool loop)
    {
        EnsureTrack(track);
        var cur = _tracks[track];
        var entry = NewEntry(animation, track, loop);
        if (cur != null)
        {
            RetireQueue(cur);
            if (cur.HasStarted || !cur.ShowPending) entry.MixDuration = DefaultMix;
            Replace(cur, entry);
        }
        _tracks[track] = entry;
        return entry;
    }

    /// <summary>Queues <paramref name="name"/> after the last entry of the track. With delay 0 it begins when the
    /// previous entry ends (a looping one: when its loop in progress completes); a positive delay waits that much
    /// longer. On an empty track it begins after the delay.</summary>
    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay)
    {
        var anim = Find(name);
        return anim == null ? null : AddAnimation(track, anim, loop, delay);
    }

    public TrackEntry AddAnimation(int track, SkeletonClip animation, bool loop, float delay)
    {
        var entry = Add(track, animation, loop, delay);
        entry.Kept = true;
        return entry;
    }

    TrackEntry Add(int track, SkeletonClip animation, bool loop, float delay)
    {
        EnsureTrack(track);
        var entry = NewEntry(animation, track, loop);
        entry.Delay = delay;
        var last = _tracks[track];
        if (last == null)
        {
            entry.TrackTime = delay > 0f ? -delay : 0f;
            _tracks[track] = entry;
            return entry;
        }
        while (last.Next != null) last = last.Next;
        bool current = ReferenceEquals(last, _tracks[track]);
        float t = current ? MathF.Max(last.TrackTime, 0f) : 0f;
        float d = last.Animation.Duration;
        float end;
        if (last.Loop) end = d > 0f ? (MathF.Floor(t / d) + 1f) * d : t;
        else end = MathF.Max(d, t);
        last.NextStartAt = MathF.Max(end + delay, t);
        entry.MixDuration = DefaultMix;
        last.Next = entry;
        return entry;
    }

    /// <summary>Empties every track. The skeleton keeps the pose it shows until something plays again.</summary>
    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Length; i++) ClearTrack(i);
    }

    public void ClearTrack(int track)
    {
        if (track < 0 || track >= _tracks.Length) return;
        var cur = _tracks[track];
        if (cur == null) return;
        RetireQueue(cur);
        EndEntry(cur);
        _tracks[track] = null;
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds (times <see cref="TimeScale"/>), moves queues on,
    /// and then raises the notices of this step in order.</summary>
    public void Update(float delta)
    {
        float dt = delta * TimeScale;
        for (int i = 0; i < _tracks.Length; i++)
        {
            var e = _tracks[i];
            if (e == null) continue;
            if (e.HasStarted && e.MixTime < e.MixDuration) e.MixTime += dt;
            Advance(i, e, dt);
        }
        Drain();
    }

    /// <summary>Poses the skeleton from the tracks. Returns false (and leaves the pose alone) when nothing plays.</summary>
    public bool Apply(Skeleton skeleton)
    {
        bool any = false;
        for (int i = 0; i < _tracks.Length; i++)
            if (_tracks[i] is { } e && e.TrackTime >= 0f) { any = true; break; }
        if (!any) return false;

        var e0 = _tracks[0];
        bool show0 = e0 != null && e0.TrackTime >= 0f;
        if (show0 && e0!.ShowPending) BeginShowing(skeleton, e0, true);

        skeleton.SetBonesToSetupPose();
        if (show0)
        {
            e0!.Animation.Apply(skeleton, e0.AnimationTime);
            if (_mixPoseValid && e0.MixDuration > 0f && e0.MixTime < e0.MixDuration)
                BlendFromMixPose(skeleton, e0.MixTime / e0.MixDuration);
        }
        for (int i = 1; i < _tracks.Length; i++)
        {
            var e = _tracks[i];
            if (e == null || e.TrackTime < 0f) continue;
            if (e.ShowPending) BeginShowing(skeleton, e, false);
            e.Animation.Apply(skeleton, e.AnimationTime);
        }
        return true;
    }

    SkeletonClip? Find(string name)
    {
        var anim = Data.FindAnimation(name);
        if (anim == null) ContentLog.Missing("animation", Data.Name, name);
        return anim;
    }

    TrackEntry NewEntry(SkeletonClip animation, int track, bool loop)
    {
        var e = _spare.Count > 0 ? _spare.Pop() : new TrackEntry();
        e.Begin(animation, track, loop);
        return e;
    }

    // Drops what is queued after an entry: those never started, so they raise nothing.
    void RetireQueue(TrackEntry e)
    {
        for (var q = e.Next; q != null; q = q.Next) Retire(q);
        e.Next = null;
    }

    void Retire(TrackEntry e)
    {
        if (e.Retired) return;
        e.Retired = true;
        if (!e.Kept) _retired.Add(e);
    }

    void EnsureTrack(int track)
    {
        if (track < 0) throw new ArgumentOutOfRangeException(nameof(track));
        if (track >= _tracks.Length) Array.Resize(ref _tracks, track + 1);
    }

    // The new entry takes over from cur: it mixes from whatever cur showed.
    void Replace(TrackEntry cur, TrackEntry entry)
    {
        if (cur.HasStarted || !cur.ShowPending)
        {
            entry.PreviousClip = cur.Animation;
        }
        else
        {
            // Replaced before it was ever shown: hand over what it would have mixed from.
            entry.PreviousClip = cur.PreviousClip;
            entry.MixDuration = cur.MixDuration;
        }
        EndEntry(cur);
    }

    void EndEntry(TrackEntry e)
    {
        Retire(e);
        if (e.HasStarted && !e.HasEnded)
        {
            e.HasEnded = true;
            _notices.Add(new Notice(NoticeKind.End, e, null));
        }
    }

    void Advance(int track, TrackEntry e, float dt)
    {
        float remaining = dt;
        for (int guard = 0; guard < 64; guard++)
        {
            float prev = e.TrackTime;
            float now = prev + remaining * e.TimeScale;
            bool first = false;
            if (!e.HasStarted)
            {
                if (now < 0f) { e.TrackTime = now; return; }
                e.HasStarted = true;
                first = true;
                prev = 0f;
                _notices.Add(new Notice(NoticeKind.Start, e, null));
            }

            var next = e.Next;
            if (next == null || now < e.NextStartAt)
            {
                Walk(e, prev, now, first);
                e.TrackTime = now;
                return;
            }

            float end = MathF.Max(e.NextStartAt, prev);
            Walk(e, prev, end, first);
            e.TrackTime = end;
            remaining = e.TimeScale > 0f ? (now - end) / e.TimeScale : 0f;
            e.Next = null;
            Replace(e, next);
            next.TrackTime = 0f;
            _tracks[track] = next;
            e = next;
        }
    }

    void Walk(TrackEntry e, float from, float to, bool inclusiveStart)
    {
        var v = new Visitor(this, e);
        Passes.Walk(e.Animation.Duration, e.Loop, from, to, inclusiveStart, e.Animation.EventTimes, ref v);
    }

    void Drain()
    {
        if (_draining) return;
        _draining = true;
        try
        {
            for (int i = 0; i < _notices.Count; i++)
            {
                var n = _notices[i];
                switch (n.Kind)
                {
                    case NoticeKind.Start: n.Entry.RaiseStart(); Start?.Invoke(n.Entry); break;
                    case NoticeKind.Complete: n.Entry.RaiseComplete(); Complete?.Invoke(n.Entry); break;
                    case NoticeKind.End: n.Entry.RaiseEnd(); End?.Invoke(n.Entry); break;
                    case NoticeKind.Event: n.Entry.RaiseEvent(n.Event!); Event?.Invoke(n.Entry, n.Event!); break;
                }
            }
        }
        finally
        {
            _notices.Clear();
            _draining = false;
            for (int i = 0; i < _retired.Count; i++)
            {
                var e = _retired[i];
                e.Begin(null!, 0, false); // lets go of the clip and the handlers
                e.Retired = true;
                _spare.Push(e);
            }
            _retired.Clear();
        }
    }

    // First time an entry is shown: remember the pose it takes over from (for the crossfade) and put back
    // the slots that only the previous animation keyed, so a closed eye or a prop does not stick.
    void BeginShowing(Skeleton skeleton, TrackEntry e, bool fullPose)
    {
        e.ShowPending = false;
        if (fullPose)
        {
            _mixPoseValid = false;
            if (e.MixDuration > 0f && e.PreviousClip != null)
            {
                var bones = skeleton.Bones;
                if (_mixPose == null || _mixPose.Length != bones.Length * 5) _mixPose = new float[bones.Length * 5];
                for (int i = 0, j = 0; i < bones.Length; i++, j += 5)
                {
                    var b = bones[i];
                    _mixPose[j] = b.X;
                    _mixPose[j + 1] = b.Y;
                    _mixPose[j + 2] = b.Rotation;
                    _mixPose[j + 3] = b.ScaleX;
                    _mixPose[j + 4] = b.ScaleY;
                }
                _mixPoseValid = true;
            }
        }
        var prev = e.PreviousClip;
        if (prev == null) return;
        var slots = skeleton.Slots;
        for (int i = 0; i < slots.Length; i++)
            if (prev.KeysSlot(i) && !e.Animation.KeysSlot(i)) slots[i].SetToSetupPose();
    }

    void BlendFromMixPose(Skeleton skeleton, float alpha)
    {
        var pose = _mixPose!;
        var bones = skeleton.Bones;
        for (int i = 0, j = 0; i < bones.Length; i++, j += 5)
        {
            var b = bones[i];
            b.X = pose[j] + (b.X - pose[j]) * alpha;
            b.Y = pose[j + 1] + (b.Y - pose[j + 1]) * alpha;
            float dr = b.Rotation - pose[j + 2];
            dr -= MathF.Round(dr / 360f) * 360f; // the short way round
            b.Rotation = pose[j + 2] + dr * alpha;
            b.ScaleX = pose[j + 3] + (b.ScaleX - pose[j + 3]) * alpha;
            b.ScaleY = pose[j + 4] + (b.ScaleY - pose[j + 4]) * alpha;
        }
    }
}
