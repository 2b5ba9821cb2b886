namespace Engine;

/// <summary>
/// Plays clips from an object: one main clip (<see cref="Play"/>, optionally looping) and any number
/// of overlapping one-shots. Disabling or destroying the object stops it. Its volume is a fade target.
/// </summary>
public class AudioSource : Component, IFadeTarget
{
    // Each voice with the id it had when started here: the system reuses ended voices under new ids.
    private AudioSystem.Voice? _main;
    private int _mainId;
    private readonly List<(AudioSystem.Voice Voice, int Id)> _shots = new(0);
    private float _volume = 1f;
    private bool _mute;

    public AudioClip? clip { get; set; }

    public bool loop { get; set; }

    public bool playOnAwake { get; set; }

    public AudioGroup group { get; set; } = AudioGroup.Effects;

    /// <summary>0..1.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (v == _volume) return;
            _volume = v;
            Sys?.RefreshVolumes(this);
        }
    }

    public bool mute
    {
        get => _mute;
        set { if (_mute == value) return; _mute = value; Sys?.RefreshVolumes(this); }
    }

    float IFadeTarget.FadeAlpha { get => volume; set => volume = value; }

    /// <summary>The main clip is sounding (paused counts as not playing).</summary>
    public bool isPlaying => MainVoice is { paused: false };

    /// <summary>Seconds into the main clip.</summary>
    public float time => MainVoice?.time ?? 0f;

    private AudioSystem.Voice? MainVoice => _main is { } m && m.id == _mainId && ReferenceEquals(m.owner, this) ? m : null;

    private bool Owns((AudioSystem.Voice Voice, int Id) shot) => shot.Voice.id == shot.Id && ReferenceEquals(shot.Voice.owner, this);

    private static AudioSystem? Sys => Runtime.Current.GetSystem<AudioSystem>();

    protected override void Awake() => _ = Sys;

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    /// <summary>Starts the main clip from its beginning (restarting it when it sounds already).</summary>
    public void Play()
    {
        if (!isActiveAndEnabled) return;
        StopMain();
        if (clip is null) return;
        _main = Sys!.Start(this, clip, loop, false, 1f);
        _mainId = _main.id;
    }

    /// <summary>Plays a clip once over whatever else this source plays.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null || !isActiveAndEnabled) return;
        var sys = Sys!;
        // Ended shots go (walked by hand: a predicate capturing this source would be made on every shot). The
        // system bounds the voices sounding at once, so the list stays short; order does not matter in it.
        for (int i = _shots.Count - 1; i >= 0; i--)
        {
            if (Owns(_shots[i])) continue;
            _shots[i] = _shots[^1];
            _shots.RemoveAt(_shots.Count - 1);
        }
        var v = sys.Start(this, shot, false, true, Math.Clamp(volumeScale, 0f, 1f));
        _shots.Add((v, v.id));
    }

    public void Stop()
    {
        StopMain();
        if (Runtime.Current.TryGetSystem<AudioSystem>(out var sys))
            foreach (var shot in _shots)
                if (Owns(shot)) sys!.Stop(shot.Voice);
        _shots.Clear();
    }

    public void Pause()
    {
        if (MainVoice is { } m) Sys!.SetPaused(m, true);
    }

    public void UnPause()
    {
        if (MainVoice is { } m) Sys!.SetPaused(m, false);
    }

    private void StopMain()
    {
        if (MainVoice is { } m) Sys!.Stop(m);
        _main = null;
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
