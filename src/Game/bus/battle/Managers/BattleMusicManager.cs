using System.Collections;
using Engine;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Battle;

/// <summary>
/// Chooses and plays a battle's music from the stage's music row: after the row's start delay, one random normal
/// clip once, or the normal list in order, each clip looping until the music source is stopped; the final boss
/// switches to the boss list.
/// </summary>
public static class BattleMusicManager
{
    public const string MusicFolder = "BackgroundMusic/";

    private static StageMusicModel _thisStageMusic;
    private static AudioClip[] _normalMusic = [];
    private static AudioClip[] _bossMusic = [];
    private static MusicPlaylist? _playNormalMusicCoroutine;
    private static MusicPlaylist? _playBossMusicCoroutine;

    public static StageMusicModel StageMusic => _thisStageMusic;
    public static MusicPlaylist? NormalPlayer => _playNormalMusicCoroutine;
    public static MusicPlaylist? BossPlayer => _playBossMusicCoroutine;

    public static void LoadStageMusic(string? stageId)
    {
        _thisStageMusic = DataManager.StageMusic?.GetByStageId(stageId) ?? default;
        _normalMusic = [];
        _bossMusic = [];
        _playNormalMusicCoroutine = new MusicPlaylist(() => _normalMusic);
        _playBossMusicCoroutine = new MusicPlaylist(() => _bossMusic);
    }

    /// <summary>The routine that starts the music; the battle scene controller runs it.</summary>
    public static IEnumerator PlayMusic()
    {
        _normalMusic = LoadClips(EnumBase.BattleMusicTypes.Normal);
        _bossMusic = LoadClips(EnumBase.BattleMusicTypes.FinalBoss);
        yield return new WaitForSeconds(_thisStageMusic.startTime);
        if (_thisStageMusic.isRandom)
        {
            if (_normalMusic.Length > 0) BattleShell.PlayMusicOnce(_normalMusic[Engine.Random.Range(0, _normalMusic.Length)]);
        }
        else
        {
            _playNormalMusicCoroutine?.Start();
        }
    }

    public static void PlayBossMusic()
    {
        if (_bossMusic.Length == 0 || _playBossMusicCoroutine is null) return;
        _playNormalMusicCoroutine?.Stop();
        BattleShell.MusicSource()?.Stop();
        _playBossMusicCoroutine.Start();
    }

    public static void StopAll()
    {
        _playNormalMusicCoroutine?.Stop();
        _playBossMusicCoroutine?.Stop();
    }

    private static AudioClip[] LoadClips(EnumBase.BattleMusicTypes type)
    {
        var list = new List<AudioClip>();
        foreach (var entry in _thisStageMusic.musicList ?? [])
        {
            if (entry.type != type || string.IsNullOrEmpty(entry.bgmList)) continue;
            var clip = Resources.Load<AudioClip>(MusicFolder + entry.bgmList);
            if (clip is not null) list.Add(clip);
            else Log.Warning($"[Battle] music clip \"{entry.bgmList}\" not found");
        }
        return list.ToArray();
    }
}

/// <summary>
/// Plays a list in order on the music source, each clip looping until the source stops; then the next, and the
/// first again after the last. Stopping and starting it again goes on from the clip it was on.
/// </summary>
public sealed class MusicPlaylist
{
    private readonly Func<AudioClip[]> _clips;
    private Coroutine? _routine;

    public MusicPlaylist(Func<AudioClip[]> clips) => _clips = clips;

    public int Index { get; private set; }

    public bool IsRunning => _routine is { IsRunning: true };

    public void Start()
    {
        var host = BattleBaseController.Current;
        if (host is null || IsRunning) return;
        _routine = host.StartCoroutine(Run());
    }

    public void Stop()
    {
        if (_routine is not null && BattleBaseController.Current is { } host) host.StopCoroutine(_routine);
        _routine = null;
    }

    private IEnumerator Run()
    {
        BattleShell.UpdateVolumes();
        while (true)
        {
            var clips = _clips();
            if (Index >= clips.Length) yield break;
            var source = BattleShell.MusicSource();
            if (source is null) yield break;
            source.clip = clips[Index];
            source.loop = true;
            source.Play();
            while (source != null && source.isPlaying) yield return null;
            Index = Index + 1 >= clips.Length ? 0 : Index + 1;
        }
    }
}
