/*
 * Plays each engine voice on its own raylib alias of the clip's sound. The first Play of a clip
 * uploads it and hangs the result on the clip through BackendData, while _loaded lists the clips
 * that carry one so that Dispose can reach them. Play takes an alias from the clip's free stack or
 * makes a new one, and Stop puts it back for reuse. Update has to run regularly, as it alone
 * restarts looping voices.
 */
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Plays engine clips through raylib. Each clip is uploaded once as a sound; each voice plays on an
/// alias of it, so one-shots of the same clip overlap. Without a sound card the device does not
/// open and <see cref="IsAvailable"/> stays false (the engine then stays silent).
/// </summary>
public sealed class RaylibAudio : IAudioBackend
{
    private sealed class ClipData
    {
        public Sound sound;
        public readonly Stack<Sound> freeAliases = new();
    }

    private sealed class VoiceData
    {
        public Sound alias;
        public ClipData clip = null!;
        public bool loop, paused;
    }

    /// <summary>
    /// Keyed by the engine's voice number. A one-shot that has run out keeps its entry and alias
    /// until Stop, Unload or the next Play on that voice.
    /// </summary>
    private readonly Dictionary<int, VoiceData> _voices = new();
    private readonly List<AudioClip> _loaded = new();
    private readonly List<int> _scratch = new();

    public RaylibAudio()
    {
        try
        {
            Raylib.InitAudioDevice();
            IsAvailable = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"Audio: raylib audio could not start: {e.Message}");
            IsAvailable = false;
        }
        if (!IsAvailable) Log.Warning("Audio: no audio device, sound is off");
    }

    public bool IsAvailable { get; private set; }

    public string Name => "raylib";

    private ClipData? Upload(AudioClip clip)
    {
        if (clip.BackendData is ClipData d) return d;
        if (clip.sampleCount == 0) return null;
        var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
        if (!Raylib.IsWaveValid(wave))
        {
            Log.Warning($"Audio: clip '{clip.name}' could not be decoded");
            return null;
        }
        var data = new ClipData { sound = Raylib.LoadSoundFromWave(wave) };
        // The sound holds its own copy of the samples, so the decoded wave can go at once.
        Raylib.UnloadWave(wave);
        clip.BackendData = data;
        _loaded.Add(clip);
        return data;
    }

    public void Play(int voice, AudioClip clip, float volume, bool loop)
    {
        if (!IsAvailable) return;
        // Comes before the upload, so the voice falls silent even when the new clip has nothing to
        // play, and its old alias is already free for reuse if the clip is the same.
        Stop(voice);
        var data = Upload(clip);
        if (data is null) return;
        var alias = data.freeAliases.Count > 0 ? data.freeAliases.Pop() : Raylib.LoadSoundAlias(data.sound);
        // A reused alias still has the volume of its last voice, so it is set before the sound
        // starts.
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        _voices[voice] = new VoiceData { alias = alias, clip = data, loop = loop };
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.alias);
        v.clip.freeAliases.Push(v.alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.alias, volume);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.paused == paused) return;
        v.paused = paused;
        if (paused) Raylib.PauseSound(v.alias); else Raylib.ResumeSound(v.alias);
    }

    public void Update()
    {
        // raylib sounds do not loop by themselves: start a looping voice again once it ran out.
        _scratch.Clear();
        // A paused sound also counts as not playing, so without the check on paused a paused loop
        // would start again from the beginning.
        foreach (var (id, v) in _voices)
            if (v.loop && !v.paused && !Raylib.IsSoundPlaying(v.alias)) _scratch.Add(id);
        foreach (var id in _scratch) Raylib.PlaySound(_voices[id].alias);
    }

    public void Unload(AudioClip clip)
    {
        if (clip.BackendData is not ClipData d) return;
        // Stopping the voices first returns their aliases to the free stack, so the loop below
        // unloads them too, and all before the sound whose samples they share. The ids are copied
        // because Stop removes from _voices.
        foreach (var id in _voices.Where(kv => kv.Value.clip == d).Select(kv => kv.Key).ToArray()) Stop(id);
        while (d.freeAliases.Count > 0) Raylib.UnloadSoundAlias(d.freeAliases.Pop());
        Raylib.UnloadSound(d.sound);
        clip.BackendData = null;
        _loaded.Remove(clip);
    }

    public void Dispose()
    {
        if (!IsAvailable) return;
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var clip in _loaded.ToArray()) Unload(clip);
        Raylib.CloseAudioDevice();
        IsAvailable = false;
    }
}
