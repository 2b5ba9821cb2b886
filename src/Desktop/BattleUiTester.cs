using Engine;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Core;

namespace Desktop;

/// <summary>
/// Tester option "--screen offer|chest|result|pause|revive" (with --battle): after a few seconds of battle the
/// named screen opens, for looking at it and for screenshots.
/// </summary>
public static class BattleUiTester
{
    public const string Option = "--screen";

    public static void Start(HostOptions options)
    {
        BattleUiScreens.Install();
        Game.Bus.Player.MoneyManager.ValidData(Game.Bus.Config.DataManager.MoneyTypes?.dataGroups);
        var settings = Game.Bus.Config.GameSettings.Data;
        var battle = Game.Dto.PlayerData.BattleData;
        battle.FreeRefreshSkillPerStage = settings.battleRerollFree;
        battle.AdsRefreshSkillPerStage = settings.battleRerollAds;
        battle.GemRefreshSkillPerStage = settings.battleRerollGem;
        int i = options.Rest.ToList().IndexOf(Option);
        if (i < 0 || i + 1 >= options.Rest.Count) return;
        var go = new GameObject("BattleUiTester");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<Opener>().Screen = options.Rest[i + 1];
    }

    private sealed class Opener : Component
    {
        public string Screen = "";
        private float _t;
        private bool _done;

        protected override void Update()
        {
            _t += Time.unscaledDeltaTime;
            if (_done || _t < 2.5f || BattleBaseController.Current is null) return;
            _done = true;
            var info = BattleBaseController.StageInfo;
            switch (Screen)
            {
                case "offer": BattleBaseController.Current.LevelUp(); break;
                case "chest":
                    BattleUiHero.CreateOrUpgradeWeapon("Weapon3");
                    BattleUiHero.CreateOrUpgradePassive("Passive2");
                    BattleShell.InitFeature(EnumBase.Features.BattleBossChest);
                    break;
                case "result":
                    if (info is not null) { info.IsWin = true; info.EnemiesKilled = 1234; info.GoldBonus = 150; info.TotalTime = 187; }
                    Time.timeScale = 0f;
                    BattleShell.InitFeature(EnumBase.Features.BattleResult);
                    break;
                case "revive": Time.timeScale = 0f; BattleShell.InitFeature(EnumBase.Features.BattleRevival); break;
                default: Time.timeScale = 0f; BattleShell.InitFeature(EnumBase.Features.BattlePause); break;
            }
        }
    }
}
