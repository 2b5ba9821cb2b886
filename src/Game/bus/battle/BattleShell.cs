using System.Diagnostics.CodeAnalysis;
using Engine;
using Game.Core;

namespace Game.Bus.Battle;

/// <summary>
/// What the battle scene asks of the app shell: the input latch, the touch block, feature screens, sounds,
/// the music source and the battle-wide cancellation. Each is a replaceable hook; the defaults keep a battle
/// running on its own (the battle's own screens, a local latch), and the shell points them at its own services.
/// </summary>
[HookHolder]
public static class BattleShell
{
    private static bool s_isControl;
    private static bool s_touchEnabled;
    private static CancellationTokenSource s_battleCts;
    private static GameObject? s_audioObject;
    private static AudioSource? s_music;
    private static AudioSource? s_effects;

    static BattleShell() => Reset();

    public static Func<bool> GetIsControl;
    public static Action<bool> SetIsControl;

    /// <summary>The shell's input latch: every battle input handler acts only while it is on.</summary>
    public static bool IsControl
    {
        get => GetIsControl();
        set => SetIsControl(value);
    }

    public static Action<bool> EnableTouch;
    public static Func<bool> GetTouchEnabled;

    /// <summary>Whether touch (pointer) input reaches the battle's controls.</summary>
    public static bool TouchEnabled => GetTouchEnabled();

    /// <summary>Opens a feature screen (null when it could not be made).</summary>
    public static Func<EnumBase.Features, GameObject?> InitFeature;
    public static Func<EnumBase.Features, bool> CheckFeatureOpened;
    public static Action<EnumBase.Features> CloseFeature;

    /// <summary>A tester switch by name ("NonExp", "GodMode", "HideMap", "ShowExpText", "ShowHeroHP"); all off by default.</summary>
    public static Func<string, bool> CheatFlag;

    public static Func<CancellationToken> BattleCancelToken;

    /// <summary>Cancels the battle-wide source and makes a new one (entering a battle scene).</summary>
    public static Action RenewBattleCancelToken;

    public static Action<EnumBase.Sounds> PlaySound;

    /// <summary>The music source battle music plays on.</summary>
    public static Func<AudioSource?> MusicSource;

    /// <summary>Plays one clip once on the music source (the random mode of a stage's music).</summary>
    public static Action<AudioClip> PlayMusicOnce;

    /// <summary>Applies the player's volume settings to the sources.</summary>
    public static Action UpdateVolumes;

    /// <summary>Back to the defaults: every hook, the latches, the audio objects and the battle-wide source (a new runtime, a test).</summary>
    [MemberNotNull(nameof(s_battleCts), nameof(GetIsControl), nameof(SetIsControl), nameof(EnableTouch), nameof(GetTouchEnabled),
        nameof(InitFeature), nameof(CheckFeatureOpened), nameof(CloseFeature), nameof(CheatFlag), nameof(BattleCancelToken),
        nameof(RenewBattleCancelToken), nameof(PlaySound), nameof(MusicSource), nameof(PlayMusicOnce), nameof(UpdateVolumes))]
    public static void Reset()
    {
        s_isControl = true;
        s_touchEnabled = true;
        // Not cancelled: the old runtime's routines no longer run, and waking them would let them act on the new one.
        s_battleCts = new CancellationTokenSource();
        s_audioObject = null;
        s_music = s_effects = null;
        GetIsControl = static () => s_isControl;
        SetIsControl = static v => s_isControl = v;
        EnableTouch = static v => s_touchEnabled = v;
        GetTouchEnabled = static () => s_touchEnabled;
        InitFeature = static f => Shell.GameSystems.OpenFeature(f) ?? NoScreen(f);
        CheckFeatureOpened = static f => BattleUi.BattleUiScreens.IsOpen(f);
        CloseFeature = static f => BattleUi.BattleUiScreens.Close(f);
        CheatFlag = Seam.Pending<Func<string, bool>>("tester tools", static _ => false);
        BattleCancelToken = static () => s_battleCts.Token;
        RenewBattleCancelToken = static () =>
        {
            s_battleCts.Cancel();
            s_battleCts.Dispose();
            s_battleCts = new CancellationTokenSource();
        };
        PlaySound = static sound =>
        {
            var clip = Resources.Load<AudioClip>("Sounds/" + sound);
            if (clip is not null) EffectsSource()?.PlayOneShot(clip);
        };
        MusicSource = static () => { EnsureAudio(); return s_music; };
        PlayMusicOnce = static clip =>
        {
            var source = MusicSource();
            if (source is null) return;
            source.clip = clip;
            source.loop = false;
            source.Play();
        };
        UpdateVolumes = Seam.Missing<Action>("BattleShell.UpdateVolumes");
        BattleUi.BattleUiScreens.Reset();
    }

    private static GameObject? NoScreen(EnumBase.Features feature)
    {
        Log.Warning($"[BattleUi] no screen for feature {feature}");
        return null;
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
