namespace Engine;

/// <summary>
/// A frame animator: an integer "State" parameter picks the clip (by the data file's state table),
/// <see cref="speed"/> scales playback, and the clip's events are raised by name, in game time.
/// </summary>
public class Animator : Component
{
    public const string StateParameter = "State";

    // Room for the state parameter from the start: a pooled enemy's first attack sets it mid-battle.
    private readonly Dictionary<string, int> _ints = new(1, StringComparer.Ordinal);
    private AnimationClipData? _clip;
    private float _time;
    private bool _completed;

    /// <summary>Name of the data file in content/Animation (set on the template).</summary>
    public string dataName = "";

    public float speed = 1f;

    public SkeletonData? Data { get; private set; }

    /// <summary>An event of the current clip reached its time (name, clip name).</summary>
    public event Action<AnimationEvent, string>? Event;

    /// <summary>The current clip reached its end (each loop when looping).</summary>
    public event Action<string>? Completed;

    public string? CurrentClip => _clip?.Name;

    public float ClipTime => _time;

    /// <summary>The sprite to draw now, or null when the clip has no frames.</summary>
    public string? CurrentSprite => _clip?.FrameAt(_time, _clip.Loop);

    public void Initialize(SkeletonData? data = null)
    {
        Data = data ?? (string.IsNullOrEmpty(dataName) ? null : SkeletonData.Load(dataName));
        _clip = null;
        Select();
    }

    protected override void Awake()
    {
        if (Data is null) Initialize();
    }

    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    public void SetInteger(string name, int value)
    {
        bool changed = GetInteger(name) != value || !_ints.ContainsKey(name);
        _ints[name] = value;
        if (changed && name == StateParameter) Select();
    }

    private void Select()
    {
        if (Data is null) return;
        int state = GetInteger(StateParameter);
        AnimationClipData? clip = null;
        if (Data.States.TryGetValue(state.ToString(System.Globalization.CultureInfo.InvariantCulture), out var animName))
            clip = Data.FindAnimation(animName);
        if (ReferenceEquals(clip, _clip)) return;
        _clip = clip;
        _time = 0;
        _completed = false;
        if (clip is not null) FireWindow(clip, -1f, 0f);
    }

    protected override void Update()
    {
        var clip = _clip;
        if (clip is null || speed <= 0) return;
        float dt = Time.deltaTime * speed;
        if (dt <= 0) return;
        float d = clip.Duration;
        if (d <= 0)
        {
            if (!_completed || clip.Loop) { _completed = true; Completed?.Invoke(clip.Name); }
            return;
        }
        if (!clip.Loop)
        {
            if (_completed) return;
            float from = _time;
            _time = MathF.Min(_time + dt, d);
            FireWindow(clip, from, _time);
            if (_time >= d && ReferenceEquals(clip, _clip)) { _completed = true; Completed?.Invoke(clip.Name); }
            return;
        }
        float t = _time + dt;
        int guard = 0;
        while (guard++ < 1000 && ReferenceEquals(clip, _clip))
        {
            if (t < d) { FireWindow(clip, _time, t); _time = t; break; }
            FireWindow(clip, _time, d);
            t -= d;
            _time = 0;
            Completed?.Invoke(clip.Name);
            if (!ReferenceEquals(clip, _clip)) break;
            FireWindow(clip, -1f, 0f);
        }
    }

    // Events in (from, to]; from = -1 takes in an event at time 0.
    private void FireWindow(AnimationClipData clip, float from, float to)
    {
        foreach (var e in clip.Events)
        {
            if (e.Time <= from || e.Time > to) continue;
            try { Event?.Invoke(e, clip.Name); }
            catch (Exception x) { Log.Exception(x, $"animator event '{e.Name}'"); }
            if (!ReferenceEquals(clip, _clip)) return;
        }
    }
}
