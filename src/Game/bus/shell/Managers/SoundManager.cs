using Engine;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shell;

/// <summary>
/// Music and sound effects on two sources kept for the whole run. Effects are the members of
/// <see cref="EnumBase.Sounds"/>, loaded once from "Sounds/"; volumes come from the settings record.
/// Without a sound device everything runs the same and nothing is heard.
/// </summary>
public static class SoundManager
{
    private const float MusicFadeSeconds = 0.5f;

    public static AudioSource? MusicSource;
    public static AudioSource? SoundSource;
    private static Dictionary<EnumBase.Sounds, AudioClip>? _soundStorage;
    // Sources belong to one runtime; a fresh runtime (a test) makes its own.
    private static Runtime? s_runtime;

    /// <summary>Effects that were played, oldest first (tools and tests read it).</summary>
    public static readonly List<EnumBase.Sounds> Played = new();

    private static bool HasSources =>
        MusicSource != null && SoundSource != null && ReferenceEquals(s_runtime, Runtime.Current);

    /// <summary>Makes the persistent "MusicSource" and "SoundSource" objects and loads the effect clips.</summary>
    public static void Initialize()
    {
        MusicSource = MakeSource("MusicSource", AudioGroup.Music);
        SoundSource = MakeSource("SoundSource", AudioGroup.Effects);
        s_runtime = Runtime.Current;
        LoadSound();
    }

    /// <summary>Uses the two given sources instead of making its own.</summary>
    public static void Initialize(AudioSource music, AudioSource se)
    {
        MusicSource = music;
        SoundSource = se;
        s_runtime = Runtime.Current;
        LoadSound();
    }

    private static AudioSource MakeSource(string name, AudioGroup group)
    {
        var go = new GameObject(name);
        EngineObject.DontDestroyOnLoad(go);
        var source = go.AddComponent<AudioSource>();
        source.group = group;
        return source;
    }

    /// <summary>Fills the clip table once; a missing clip is kept as an empty one and plays nothing.</summary>
    public static void LoadSound()
    {
        if (_soundStorage is not null) return;
        AudioLibrary.RegisterLoader();
        var table = new Dictionary<EnumBase.Sounds, AudioClip>();
        foreach (var sound in Enum.GetValues<EnumBase.Sounds>())
        {
            string name = sound.ToString();
            var clip = Engine.Resources.Load<AudioClip>("Sounds/" + name);
            if (clip is null) Log.Warning($"Sound 'Sounds/{name}' is missing; it plays nothing");
            table[sound] = clip ?? AudioClip.Empty(name);
        }
        _soundStorage = table;
    }

    public static void SetVolumeMusicSource(float value)
    {
        if (MusicSource != null) MusicSource!.volume = value;
    }

    public static void SetVolumeSoundSource(float value)
    {
        if (SoundSource != null) SoundSource!.volume = value;
    }

    /// <summary>True while the music source plays a clip.</summary>
    public static bool IsMusicPlaying => HasSources && MusicSource!.isPlaying && MusicSource.clip is not null;

    /// <summary>The music source, made on first use; the battle's music plays on it too, so one track plays at a time.</summary>
    public static AudioSource Music()
    {
        if (!HasSources) Initialize();
        return MusicSource!;
    }

    public static void UpdateVolumes()
    {
        var settings = PlayerData.SettingsData;
        SetVolumeMusicSource(settings.MusicVolume);
        SetVolumeSoundSource(settings.SoundVolume);
    }

    /// <summary>
    /// Fades the music out and the new clip in, over half a second each in real time (a pause does not stop it).
    /// Nothing happens while the music volume is 0 (switched off, or faded out by <see cref="StopMusic"/>).
    /// </summary>
    public static void PlayMusic(AudioClip? clip, bool isLoop)
    {
        if (!HasSources) Initialize();
        var source = MusicSource!;
        if (source.volume <= 0f) return;
        source.loop = isLoop;
        Fade(source, 0f).OnComplete(() =>
        {
            if (source == null) return;
            source.clip = clip;
            source.Play();
            Fade(source, PlayerData.SettingsData.MusicVolume);
        });
    }

    /// <summary>Fades the music out and stops it; the volume stays at 0 until <see cref="UpdateVolumes"/>.</summary>
    public static void StopMusic()
    {
        if (!HasSources) return;
        var source = MusicSource!;
        Fade(source, 0f).OnComplete(() => { if (source != null) source.Stop(); });
    }

    private static Tween Fade(AudioSource source, float to) =>
        Tweens.To(() => source.volume, v => source.volume = v, to, MusicFadeSeconds).SetEase(Ease.Linear).SetUpdate(true);

    public static void PlaySound(EnumBase.Sounds clip)
    {
        if (!Ready()) return;
        if (_soundStorage!.TryGetValue(clip, out var audio) && audio.sampleCount > 0) Shoot(audio);
        Played.Add(clip);
    }

    public static void PlaySound(AudioClip? clip)
    {
        if (clip is null || !Ready()) return;
        Shoot(clip);
    }

    private static bool Ready()
    {
        if (!HasSources) Initialize();
        return SoundSource != null && SoundSource!.volume > 0f;
    }

    private static void Shoot(AudioClip clip) => SoundSource!.PlayOneShot(clip);

    /// <summary>Forgets the sources and the log (a fresh run); the clip table stays loaded.</summary>
    public static void Reset()
    {
        MusicSource = null;
        SoundSource = null;
        s_runtime = null;
        Played.Clear();
    }
}

/// <summary>A sound asked for after a delay.</summary>
[Serializable]
public class SoundPlayModel
{
    public EnumBase.Sounds Sound;
    public float DelayStart;
}

[Serializable]
public class SoundPlayCustomModel
{
    public AudioClip? Clip;
    public float DelayStart;
}

/// <summary>Something that carries clips for others to play (a weapon's projectile reads them).</summary>
public interface ISoundPlay
{
    List<SoundPlayCustomModel> SoundCustomList { get; set; }
}

/// <summary>Plays its list of effects, each after its delay, every time its object becomes active.</summary>
public class SoundPlayController : Component, ISoundPlay
{
    public enum SoundTypes
    {
        Available = 0,
        Customs = 1,
    }

    public SoundTypes _soundTypes;
    public List<SoundPlayModel>? _soundList;
    public List<SoundPlayCustomModel> _soundCustomList = new();

    public List<SoundPlayCustomModel> SoundCustomList { get => _soundCustomList; set => _soundCustomList = value; }

    protected override void OnEnable() => PlaySoundAvailable();

    public void PlaySoundAvailable()
    {
        if (_soundTypes != SoundTypes.Available || _soundList is null) return;
        foreach (var entry in _soundList)
        {
            var sound = entry.Sound;
            this.DelayMethod(entry.DelayStart, () => SoundManager.PlaySound(sound));
        }
    }
}

/// <summary>The device's vibrator; the desktop has none.</summary>
public interface IVibrator
{
    void Vibrate(long milliseconds);
    void Cancel();
}

/// <summary>A vibrator that does nothing (desktop and headless runs).</summary>
public sealed class NoVibrator : IVibrator
{
    public void Vibrate(long milliseconds) { }
    public void Cancel() { }
}

/// <summary>Vibrates the device when the player's setting allows it.</summary>
public static class VibrateManager
{
    /// <summary>The platform's vibrator; a host with one installs it.</summary>
    public static IVibrator Vibrator { get; set; } = new NoVibrator();

    public static void Vibrate(long miliseconds)
    {
        if (!PlayerData.SettingsData.IsVibrate) return;
        Vibrator.Vibrate(miliseconds);
    }

    public static void Cancel() => Vibrator.Cancel();

    public static bool IsAndroid() => OperatingSystem.IsAndroid();
}
