using Engine;
using Game.Core;

namespace Game.Bus.Battle;

/// <summary>
/// What the battle scene asks of the app shell: the input latch, the touch block, feature screens, sounds,
/// the music source and the battle-wide cancellation. Each is a replaceable hook; the defaults keep a battle
/// running on its own (the stand-in screens, a local latch), and the shell points them at its own services.
/// </summary>
public static class BattleShell
{
    private static bool s_isControl = true;
    private static bool s_touchEnabled = true;
    private static CancellationTokenSource s_battleCts = new();
    private static GameObject? s_audioObject;
    private static AudioSource? s_music;
    private static AudioSource? s_effects;

    public static Func<bool> GetIsControl = static () => s_isControl;
    public static Action<bool> SetIsControl = static v => s_isControl = v;

    /// <summary>The shell's input latch: every battle input handler acts only while it is on.</summary>
    public static bool IsControl
    {
        get => GetIsControl();
        set => SetIsControl(value);
    }

    public static Action<bool> EnableTouch = static v => s_touchEnabled = v;
    public static Func<bool> GetTouchEnabled = static () => s_touchEnabled;

    /// <summary>Whether touch (pointer) input reaches the battle's controls.</summary>
    public static bool TouchEnabled => GetTouchEnabled();

    /// <summary>Opens a feature screen (null when it could not be made).</summary>
    public static Func<EnumBase.Features, GameObject?> InitFeature = BattleStandInScreens.Open;
    public static Func<EnumBase.Features, bool> CheckFeatureOpened = BattleStandInScreens.IsOpen;
    public static Action<EnumBase.Features> CloseFeature = BattleStandInScreens.Close;

    /// <summary>A tester switch by name ("NonExp", "GodMode", "HideMap", "ShowExpText", "ShowHeroHP"); all off by default.</summary>
    public static Func<string, bool> CheatFlag = static _ => false;

    public static Func<CancellationToken> BattleCancelToken = static () => s_battleCts.Token;

    /// <summary>Cancels the battle-wide source and makes a new one (entering a battle scene).</summary>
    public static Action RenewBattleCancelToken = static () =>
    {
        s_battleCts.Cancel();
        s_battleCts.Dispose();
        s_battleCts = new CancellationTokenSource();
    };

    public static Action<EnumBase.Sounds> PlaySound = static sound =>
    {
        var clip = Resources.Load<AudioClip>("Sounds/" + sound);
        if (clip is not null) EffectsSource()?.PlayOneShot(clip);
    };

    /// <summary>The music source battle music plays on.</summary>
    public static Func<AudioSource?> MusicSource = static () => { EnsureAudio(); return s_music; };

    /// <summary>Plays one clip once on the music source (the random mode of a stage's music).</summary>
    public static Action<AudioClip> PlayMusicOnce = static clip =>
    {
        var source = MusicSource();
        if (source is null) return;
        source.clip = clip;
        source.loop = false;
        source.Play();
    };

    /// <summary>Applies the player's volume settings to the sources.</summary>
    public static Action UpdateVolumes = static () => { };

    /// <summary>Back to the defaults (tests; a new runtime).</summary>
    public static void Reset()
    {
        s_isControl = true;
        s_touchEnabled = true;
        GetIsControl = static () => s_isControl;
        SetIsControl = static v => s_isControl = v;
        EnableTouch = static v => s_touchEnabled = v;
        GetTouchEnabled = static () => s_touchEnabled;
        InitFeature = BattleStandInScreens.Open;
        CheckFeatureOpened = BattleStandInScreens.IsOpen;
        CloseFeature = BattleStandInScreens.Close;
        CheatFlag = static _ => false;
        s_audioObject = null;
        s_music = s_effects = null;
        BattleStandInScreens.Clear();
    }

    private static AudioSource? EffectsSource()
    {
        EnsureAudio();
        return s_effects;
    }

    private static void EnsureAudio()
    {
        if (EngineObject.IsAlive(s_audioObject) && EngineObject.IsAlive(s_music)) return;
        s_audioObject = new GameObject("BattleAudio");
        EngineObject.DontDestroyOnLoad(s_audioObject);
        s_music = s_audioObject.AddComponent<AudioSource>();
        s_music.group = AudioGroup.Music;
        s_effects = s_audioObject.AddComponent<AudioSource>();
        s_effects.group = AudioGroup.Effects;
    }
}
