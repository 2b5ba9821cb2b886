namespace Engine;

/// <summary>
/// Where sound goes. The engine keeps the playback clock itself (so headless runs behave the same),
/// and tells the back end what to start, stop and how loud; voices are numbered by the engine.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when no device could be opened; calls are then ignored.</summary>
    bool IsAvailable { get; }

    string Name { get; }

    /// <summary>Starts a voice of the clip at a volume 0..1, looping or once.</summary>
    void Play(int voice, AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    void SetPaused(int voice, bool paused);

    /// <summary>Once per frame (restart of loops, streaming).</summary>
    void Update();

    /// <summary>Frees what the back end holds for a clip.</summary>
    void Unload(AudioClip clip);
}

/// <summary>The back end of headless runs and machines without a sound card: plays nothing, counts calls.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly HashSet<int> _voices = new();

    public bool IsAvailable => true;
    public string Name => "silent";

    public int PlayCount { get; private set; }
    public int StopCount { get; private set; }
    public string? LastClip { get; private set; }
    public float LastVolume { get; private set; }

    /// <summary>Voices started and not yet stopped.</summary>
    public int ActiveVoices => _voices.Count;

    public void Play(int voice, AudioClip clip, float volume, bool loop)
    {
        PlayCount++;
        LastClip = clip.name;
        LastVolume = volume;
        _voices.Add(voice);
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice)) StopCount++;
    }

    public void SetVolume(int voice, float volume) => LastVolume = volume;
    public void SetPaused(int voice, bool paused) { }
    public void Update() { }
    public void Unload(AudioClip clip) { }
    public void Dispose() => _voices.Clear();
}
