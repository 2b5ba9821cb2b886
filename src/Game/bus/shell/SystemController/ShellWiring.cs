using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Combat.Weapons;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shell;

/// <summary>The shell's part of the composition root: its scene changes, sounds, texts and screen queue, plugged into the battle's seams.</summary>
public static class ShellWiring
{
    public static void Install()
    {
        // Battle starts and the way home go through the shell's change, so the current scene, the overlay and the tokens follow.
        BattleServices.ChangeScene = static scene => GameSystems.Instance.ChangeScene(scene);
        BattleServices.Localize = static key => GameSystems.GetLocalize(key);
        BattleServices.TrackStageCompleted = static stage => TrackingUtils.AFCompleteStage(stage);

        // One battle-wide token: the shell's, renewed by its scene change; a battle loaded without the change renews it itself.
        BattleShell.BattleCancelToken = static () => GameSystems.BattleCancelToken.Token;
        BattleShell.RenewBattleCancelToken = static () =>
        {
            if (!GameSystems.IsChangingScene) GameSystems.InitCancelToken(EnumBase.Scenes.BattleScene);
        };

        // One audio service: effects and music of the battle play through the shell's sources and volume settings.
        BattleShell.PlaySound = static sound => SoundManager.PlaySound(sound);
        BattleShell.MusicSource = static () => SoundManager.Music();
        BattleShell.UpdateVolumes = static () => SoundManager.UpdateVolumes();

        // The result screen's upgrade button queues the upgrade screen for when home loads.
        BattleUiHooks.AddFeatureSequence = static feature => GameSystems.AddFeatureSequence(feature);

        // The shell's play-battle triggers (registered by features that unlock on a battle) run as a battle scene starts.
        BattleBaseController.BattlePlayAction = static () =>
        {
            foreach (var hook in GameSystems.BattlePlayAction.ToArray()) hook();
        };
    }

    /// <summary>The shell's statics, its hooks and the home's and settings' hooks back to a fresh process's.</summary>
    public static void Reset()
    {
        GameSystems.ResetStatics();
        SoundManager.Reset();
    }
}
