using Engine;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Battle;

/// <summary>
/// Stands in for the stage director until it exists: at the scene's start it makes the battle record from the
/// stage row (revive allowances, the countdown) and asks the scene controller to load the map. No enemies.
/// </summary>
public class BattleStageStandIn : Component
{
    /// <summary>Builds the stage director on the scene's director object; null keeps this stand-in.</summary>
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
