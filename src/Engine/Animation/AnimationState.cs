namespace Engine;

/// <summary>One animation playing (or queued) on a track.</summary>
public sealed class TrackEntry
{
    internal TrackEntry? next;
    internal float lastTime;
    internal bool begun, ended;
    internal int completions;

    internal TrackEntry(int track, AnimationClipData animation, bool loop)
    {
        TrackIndex = track;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; }
    public AnimationClipData Animation { get; }
    public string AnimationName => Animation.Name;
    public bool Loop { get; set; }

    /// <summary>Seconds into the previous entry at which this one starts (queued entries).</summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds this entry has played (scaled by the time scales).</summary>
    public float TrackTime { get; internal set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Time within the animation: wrapped when looping, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Animation.Duration;
            if (d <= 0) return 0;
            return Loop ? TrackTime % d : MathF.Min(TrackTime, d);
        }
    }

    public bool IsComplete => completions > 0;

    public TrackEntry? Next => next;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry, AnimationEvent>? Event;

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseEnd() => End?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEvent(AnimationEvent e) => Event?.Invoke(this, e);

    public override string ToString() => $"{TrackIndex}:{Animation.Name}";
}

/// <summary>
/// Plays animations of one skeleton on numbered tracks: set (replace at once) or add (queue after
/// the current one), raising start, event, complete and end notices as game time passes.
/// </summary>
public sealed class AnimationState
{
    private readonly List<TrackEntry?> _tracks = new();

    public AnimationState(SkeletonData? data) => Data = data;

    public SkeletonData? Data { get; internal set; }

    /// <summary>Speed of every track (0 freezes the skeleton).</summary>
    public float TimeScale { get; set; } = 1f;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry, AnimationEvent>? Event;

    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>Replaces what the track plays (queued entries are dropped); null when the name is unknown.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        var anim = Find(name);
        if (anim is null || track < 0) return null;
        while (_tracks.Count <= track) _tracks.Add(null);
        var old = _tracks[track];
        var entry = new TrackEntry(track, anim, loop);
        _tracks[track] = entry;
        if (old is not null)
        {
            for (var q = old.next; q is not null; q = q.next) q.ended = true; // never started, no notices
            EndEntry(old);
        }
        Begin(entry);
        return entry;
    }

    /// <summary>
    /// Queues an animation after the last one of the track. A delay of 0 or less counts from the end
    /// of the previous animation (0: right when it ends); a positive delay from its start.
    /// </summary>
    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay)
    {
        var anim = Find(name);
        if (anim is null || track < 0) return null;
        while (_tracks.Count <= track) _tracks.Add(null);
        var last = _tracks[track];
        if (last is null)
        {
            var first = new TrackEntry(track, anim, loop) { Delay = MathF.Max(0, delay) };
            _tracks[track] = first;
            if (first.Delay <= 0) Begin(first);
            return first;
        }
        while (last.next is not null) last = last.next;
        var entry = new TrackEntry(track, anim, loop)
        {
            Delay = delay <= 0 ? MathF.Max(0f, last.Animation.Duration + delay) : delay,
        };
        last.next = entry;
        return entry;
    }

    public void ClearTrack(int track)
    {
        if (track < 0 || track >= _tracks.Count || _tracks[track] is not { } e) return;
        _tracks[track] = null;
        EndEntry(e);
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++) ClearTrack(i);
    }

    private AnimationClipData? Find(string name)
    {
        var anim = Data?.FindAnimation(name);
        if (anim is null) Log.Warning($"Animation '{name}' not found in '{Data?.Name ?? "(no data)"}'");
        return anim;
    }

    /// <summary>Advances every track by game seconds, raising the notices in time order per track.</summary>
    public void Update(float deltaSeconds)
    {
        if (deltaSeconds <= 0 || TimeScale <= 0) return;
        for (int t = 0; t < _tracks.Count; t++)
        {
            var e = _tracks[t];
            if (e is null) continue;
            float dt = deltaSeconds * TimeScale * e.TimeScale;
            if (!e.begun)
            {
                // A first entry added with a delay waits for it on an empty track.
                e.lastTime += dt;
                if (e.lastTime < e.Delay) continue;
                dt = e.lastTime - e.Delay;
                e.lastTime = 0;
                Begin(e);
                if (!ReferenceEquals(_tracks[t], e)) continue;
            }
            Advance(t, e, dt);
        }
    }

    private void Advance(int track, TrackEntry e, float dt)
    {
        float from = e.TrackTime, to = from + dt;
        var next = e.next;
        // A queued entry takes over part-way through this step; the rest of the step is its own.
        bool switchNow = next is not null && next.Delay <= to;
        float until = switchNow ? MathF.Max(from, next!.Delay) : to;
        e.TrackTime = until;
        Fire(e, from, until);
        if (!switchNow || e.ended || !ReferenceEquals(_tracks[track], e)) return;
        _tracks[track] = next;
        EndEntry(e);
        Begin(next!);
        if (ReferenceEquals(_tracks[track], next)) Advance(track, next!, to - until);
    }

    private void Fire(TrackEntry e, float from, float to)
    {
        float d = e.Animation.Duration;
        var events = e.Animation.Events;
        if (d <= 0)
        {
            if (e.completions == 0 || e.Loop && to > from)
            {
                if (e.completions == 0) foreach (var ev in events) Raise(e, ev);
                e.completions++;
                RaiseComplete(e);
            }
            return;
        }
        if (!e.Loop)
        {
            if (e.completions > 0) return;
            float end = MathF.Min(to, d);
            foreach (var ev in events)
                if (InWindow(ev.Time, from, end, from == 0)) { Raise(e, ev); if (e.ended) return; }
            if (to >= d) { e.completions = 1; RaiseComplete(e); }
            return;
        }
        // Looping: walk loop by loop so events and completions keep their order.
        int guard = 0;
        while (from < to && guard++ < 1000 && !e.ended)
        {
            int loop = (int)(from / d);
            float loopStart = loop * d;
            float localFrom = from - loopStart;
            float localTo = MathF.Min(to - loopStart, d);
            bool fresh = localFrom == 0;
            foreach (var ev in events)
                if (InWindow(ev.Time, localFrom, localTo, fresh)) { Raise(e, ev); if (e.ended) return; }
            if (to - loopStart >= d)
            {
                e.completions++;
                RaiseComplete(e);
                from = loopStart + d;
            }
            else from = to;
        }
    }

    // (from, to], plus the very start when nothing has been played yet.
    private static bool InWindow(float t, float from, float to, bool includeStart) =>
        (t > from && t <= to) || (includeStart && t == from && t <= to);

    private void Begin(TrackEntry e)
    {
        e.begun = true;
        e.lastTime = 0;
        Safe(e.RaiseStart, Start, e);
    }

    private void EndEntry(TrackEntry e)
    {
        if (e.ended) return;
        e.ended = true;
        if (!e.begun) return;
        Safe(e.RaiseEnd, End, e);
    }

    private void RaiseComplete(TrackEntry e) => Safe(e.RaiseComplete, Complete, e);

    private void Raise(TrackEntry e, AnimationEvent ev)
    {
        try
        {
            e.RaiseEvent(ev);
            Event?.Invoke(e, ev);
        }
        catch (Exception x) { Log.Exception(x, $"animation event '{ev.Name}'"); }
    }

    // A listener that throws must not stop the skeleton.
    private static void Safe(Action own, Action<TrackEntry>? shared, TrackEntry e)
    {
        try
        {
            own();
            shared?.Invoke(e);
        }
        catch (Exception x) { Log.Exception(x, $"animation notice of '{e.Animation.Name}'"); }
    }
}
