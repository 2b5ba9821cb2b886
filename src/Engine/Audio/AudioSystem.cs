namespace Engine;

/// <summary>Which mixer volume a source follows.</summary>
public enum AudioGroup
{
    Effects,
    Music,
}

/// <summary>
/// Plays sources through the back end and keeps their clocks in real time (sound does not slow
/// with the game's time scale). Voices that reach the end of their clip stop here, so
/// <see cref="AudioSource.isPlaying"/> is the same headless and with a sound card.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    internal sealed class Voice
    {
        public int id;
        public AudioClip clip = null!;
        public AudioSource? owner;
        public float time;
        public float volumeScale = 1f;
        public bool loop, oneShot, paused;
    }

    private readonly List<Voice> _voices = new();
    // Ended voices, reused: a crowd's hits start and end hundreds a frame. A reused voice takes a new id, and a
    // source keeps the id it was given, so a source still holding a voice that ended never takes it for its own.
    private readonly Stack<Voice> _free = new();
    private int _nextId = 1;
    private int _oneShots;

    public override int Order => 200;

    /// <summary>
    /// One-shots that may sound at once; a new one past it ends the oldest. A crowd under fire starts a hit sound
    /// per hit, thousands a second, and unbounded they would pile up in the mixer and in their sources' lists.
    /// </summary>
    public int MaxOneShots { get; set; } = 32;

    public IAudioBackend Backend => Audio.Backend;

    public int VoiceCount => _voices.Count;

    protected override void OnAttach() => AudioLibrary.RegisterLoader();

    internal Voice Start(AudioSource owner, AudioClip clip, bool loop, bool oneShot, float volumeScale)
    {
        if (oneShot && _oneShots >= Math.Max(1, MaxOneShots)) StopOldestOneShot();
        var v = _free.Count > 0 ? _free.Pop() : new Voice();
        v.id = _nextId++;
        v.clip = clip;
        v.owner = owner;
        v.time = 0;
        v.loop = loop;
        v.oneShot = oneShot;
        v.paused = false;
        v.volumeScale = volumeScale;
        _voices.Add(v);
        if (oneShot) _oneShots++;
        var b = Audio.Backend;
        if (b.IsAvailable && clip.sampleCount > 0)
        {
            try { b.Play(v.id, clip, Loudness(v), loop); }
            catch (Exception e) { Warn(e); }
        }
        return v;
    }

    internal void Stop(Voice v)
    {
        int i = _voices.IndexOf(v);
        if (i >= 0) StopAt(i);
    }

    // The end-of-clip sweep knows the index: no search per ended voice (a crowd's hits end hundreds a frame).
    private void StopAt(int i)
    {
        var v = _voices[i];
        _voices.RemoveAt(i);
        if (v.oneShot) _oneShots--;
        var b = Audio.Backend;
        if (b.IsAvailable)
        {
            try { b.Stop(v.id); }
            catch (Exception e) { Warn(e); }
        }
        v.owner = null;
        v.clip = null!;
        _free.Push(v);
    }

    // Voices are kept in start order, so the first one-shot is the oldest.
    private void StopOldestOneShot()
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].oneShot) { StopAt(i); return; }
    }

    internal void SetPaused(Voice v, bool paused)
    {
        if (v.paused == paused) return;
        v.paused = paused;
        var b = Audio.Backend;
        if (b.IsAvailable)
        {
            try { b.SetPaused(v.id, paused); }
            catch (Exception e) { Warn(e); }
        }
    }

    internal void StopAll(AudioSource owner)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_voices[i].owner, owner)) Stop(_voices[i]);
    }

    /// <summary>Pushes the current volumes of a source (or of every source) to the back end.</summary>
    internal void RefreshVolumes(AudioSource? only = null)
    {
        var b = Audio.Backend;
        if (!b.IsAvailable) return;
        foreach (var v in _voices)
        {
            if (only is not null && !ReferenceEquals(v.owner, only)) continue;
            try { b.SetVolume(v.id, Loudness(v)); }
            catch (Exception e) { Warn(e); }
        }
    }

    private static float Loudness(Voice v)
    {
        var s = v.owner;
        if (s is null) return 0f;
        float group = s.group == AudioGroup.Music ? Audio.MusicVolume : Audio.EffectsVolume;
        float vol = s.mute ? 0f : s.volume * v.volumeScale * group * Audio.MasterVolume;
        return Math.Clamp(vol, 0f, 1f);
    }

    public override void LateStep()
    {
        float dt = Runtime.Time.unscaledDeltaTime;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.paused) continue;
            float len = v.clip.length;
            v.time += dt;
            if (v.time < len) continue;
            if (v.loop && len > 0) v.time %= len;
            else StopAt(i);
        }
        var b = Audio.Backend;
        if (!b.IsAvailable) return;
        try { b.Update(); }
        catch (Exception e) { Warn(e); }
    }

    public override void OnShutdown()
    {
        for (int i = _voices.Count - 1; i >= 0; i--) Stop(_voices[i]);
    }

    // A failing sound device must never take the game down. Each call to the back end has its own try: a lambda
    // handed to a shared guard would make a closure and a delegate for every sound played or stopped.
    private static void Warn(Exception e) => Log.Warning($"Audio back end: {e.Message}");
}

/// <summary>Process-wide audio settings: the back end (one device per process) and the mixer volumes.</summary>
public static class Audio
{
    private static IAudioBackend s_backend = new SilentAudioBackend();
    private static float s_master = 1f, s_music = 1f, s_effects = 1f;

    /// <summary>The device; silent until the host installs a real one.</summary>
    public static IAudioBackend Backend
    {
        get => s_backend;
        set
        {
            var next = value ?? new SilentAudioBackend();
            if (ReferenceEquals(next, s_backend)) return;
            if (!next.IsAvailable)
            {
                Log.Warning($"Audio: '{next.Name}' is not available, sound stays silent");
                next = new SilentAudioBackend();
            }
            s_backend = next;
        }
    }

    public static float MasterVolume { get => s_master; set { s_master = Math.Clamp(value, 0f, 1f); Refresh(); } }
    public static float MusicVolume { get => s_music; set { s_music = Math.Clamp(value, 0f, 1f); Refresh(); } }
    public static float EffectsVolume { get => s_effects; set { s_effects = Math.Clamp(value, 0f, 1f); Refresh(); } }

    private static void Refresh()
    {
        if (Runtime.Current.TryGetSystem<AudioSystem>(out var s)) s!.RefreshVolumes();
    }

    private static AudioSource? s_musicA, s_musicB;
    private static Runtime? s_musicRuntime;

    /// <summary>
    /// Fades the current music out and the new clip in over <paramref name="seconds"/> of real time,
    /// on two persistent music sources. A null clip fades the music out.
    /// </summary>
    public static void CrossfadeMusic(AudioClip? clip, float seconds = 1f, bool loop = true, float volume = 1f)
    {
        if (s_musicA == null || s_musicB == null || !ReferenceEquals(s_musicRuntime, Runtime.Current))
        {
            s_musicRuntime = Runtime.Current;
            s_musicA = MakeMusicSource("MusicA");
            s_musicB = MakeMusicSource("MusicB");
        }
        var from = CurrentMusic ?? s_musicA;
        var to = ReferenceEquals(from, s_musicA) ? s_musicB : s_musicA;
        Tweens.Kill(from);
        Tweens.Kill(to);
        if (from.isPlaying)
        {
            var f = from;
            f.DOFade(0f, seconds).SetEase(Ease.Linear).SetUpdate(true).OnComplete(f.Stop);
        }
        if (clip is null) return;
        to.clip = clip;
        to.loop = loop;
        to.volume = 0f;
        to.Play();
        to.DOFade(volume, seconds).SetEase(Ease.Linear).SetUpdate(true);
    }

    /// <summary>The music source that is fading in or playing after <see cref="CrossfadeMusic"/>.</summary>
    public static AudioSource? CurrentMusic =>
        s_musicA != null && s_musicA.isPlaying && (s_musicB == null || !s_musicB.isPlaying || s_musicA.volume >= s_musicB.volume) ? s_musicA
        : s_musicB != null && s_musicB.isPlaying ? s_musicB : null;

    private static AudioSource MakeMusicSource(string name)
    {
        var go = new GameObject(name);
        EngineObject.DontDestroyOnLoad(go);
        var s = go.AddComponent<AudioSource>();
        s.group = AudioGroup.Music;
        return s;
    }
}
