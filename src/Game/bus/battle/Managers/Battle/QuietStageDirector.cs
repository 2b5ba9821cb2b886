using Engine;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Battle;

/// <summary>
/// The battle scene's director when no stage director is installed (a scene tested on its own; the game's composition
/// root always installs the real one): it makes the battle record from the stage row (revive allowances, the countdown)
/// and asks the scene controller to load the map. No enemies.
/// </summary>
public class QuietStageDirector : Component
{
    /// <summary>Builds the stage director on the scene's director object; null leaves this quiet one.</summary>
    public static Func<GameObject, Component?>? DirectorFactory;

    protected override void Start()
    {
        var row = DataManager.StageInfo?.GetById(PlayerData.BattleData.ChapterIdSelected) ?? default;
        var info = new StageInfo(PlayerData.BattleData) { BattleId = Guid.NewGuid().ToString("D") };
        if (GameSettings.Settings is not null) CharacterManager.Instance.SetReviveAllowances(info);
        bool ruins = row.winConditions is { } w && Array.IndexOf(w, EnumBase.BattleWinConditions.DestroyTheRuins) >= 0;
        info.CooldownTime = row.totalTime;
        info.IsCooldownTime = row.totalTime != -1;
        info.CooldownEndIsWin = !ruins;
        info.IsHaveRuin = ruins;
        BattleBaseController.StageInfo = info;
        BattleBaseController.Current?.LoadMap();
    }
}
