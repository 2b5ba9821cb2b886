using System.Diagnostics.CodeAnalysis;
using Engine;
using Game.Bus.Shell;
using Game.Core;

namespace Game.Bus.Battle;

/// <summary>
/// What the battle scene asks of the app shell: its input latch and touch block, feature screens, sounds and music,
/// and the battle-wide cancellation. One seam: the screen opener, which tests wrap to see what a battle opens.
/// </summary>
[HookHolder]
public static class BattleShell
{
    private static bool s_isControl = true;
    private static bool s_touchEnabled = true;

    static BattleShell() => Reset();

    /// <summary>The battle's input latch: every battle input handler acts only while it is on.</summary>
    public static bool IsControl
    {
        get => s_isControl;
        set => s_isControl = value;
    }

    /// <summary>Whether touch (pointer) input reaches the battle's controls.</summary>
    public static bool TouchEnabled => s_touchEnabled;

    public static void EnableTouch(bool on) => s_touchEnabled = on;

    /// <summary>Opens a feature screen through the shell (null when it could not be made).</summary>
    public static Func<EnumBase.Features, GameObject?> InitFeature;

    public static bool CheckFeatureOpened(EnumBase.Features feature) => BattleUi.BattleUiScreens.IsOpen(feature);

    public static void CloseFeature(EnumBase.Features feature) => BattleUi.BattleUiScreens.Close(feature);

    /// <summary>The battle-wide cancellation: the shell's, renewed by its scene change.</summary>
    public static CancellationToken BattleCancelToken() => GameSystems.BattleCancelToken.Token;

    /// <summary>A battle loaded without the shell's scene change renews the token itself.</summary>
    public static void RenewBattleCancelToken()
    {
        if (!GameSystems.IsChangingScene) GameSystems.InitCancelToken(EnumBase.Scenes.BattleScene);
    }

    /// <summary>Effects and music play through the shell's sources and volume settings.</summary>
    public static void PlaySound(EnumBase.Sounds sound) => SoundManager.PlaySound(sound);

    public static AudioSource MusicSource() => SoundManager.Music();

    /// <summary>Plays one clip once on the music source (the random mode of a stage's music).</summary>
    public static void PlayMusicOnce(AudioClip clip)
    {
        var source = MusicSource();
        source.clip = clip;
        source.loop = false;
        source.Play();
    }

    public static void UpdateVolumes() => SoundManager.UpdateVolumes();

    /// <summary>The latches, the screen opener and the battle's screens back to a fresh process's.</summary>
    [MemberNotNull(nameof(InitFeature))]
    public static void Reset()
    {
        s_isControl = true;
        s_touchEnabled = true;
        InitFeature = static f => GameSystems.OpenFeature(f) ?? NoScreen(f);
        BattleUi.BattleUiScreens.Reset();
    }

    private static GameObject? NoScreen(EnumBase.Features feature)
    {
        Log.Warning($"[BattleUi] no screen for feature {feature}");
        return null;
    }
}
