using Engine;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Core;

namespace Desktop;

/// <summary>
/// Tester option "--screen offer|chest|result|pause|revive|hud|boss|offer-pause|defeat" (with --battle): after a few
/// seconds of battle the named screen opens, for looking at it and for screenshots. "hud" plays on, taking the first
/// card of every offer, with a few skills given; "boss" also announces a boss and shows its health bar;
/// "offer-pause" opens the card offer and then presses Escape through the input path, so the pause shows over it;
/// "defeat" kills the hero with no revive left, so the ending opens the defeat screen.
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
        DesktopHost.BeforeStep += _ => Script.Advance();
    }

    /// <summary>Scripted keys and clicks, fed after the devices each frame.</summary>
    private static readonly ScriptedInputPlayer Script = new();

    private sealed class Opener : Component
    {
        public string Screen = "";
        private float _t;
        private bool _done;

        private bool _bossShown;

        protected override void Update()
        {
            _t += Time.unscaledDeltaTime;
            if (Screen is "hud" or "boss") AutoPlay();
            if (_done || _t < 2.5f || BattleBaseController.Current is null) return;
            _done = true;
            var info = BattleBaseController.StageInfo;
            switch (Screen)
            {
                case "offer": BattleBaseController.Current.LevelUp(); break;
                case "offer-pause":
                    BattleBaseController.Current.LevelUp();
                    Script.Enqueue(ScriptedInput.Sequence(ScriptedInput.Wait(60), ScriptedInput.PressKey(Key.Escape)));
                    break;
                case "defeat":
                    if (info is not null) info.ReviveRemaining = 0;
                    (BattleBaseController.Current as BattleNormalController)?.Die();
                    break;
                case "chest":
                    BattleUiHero.CreateOrUpgradeWeapon("Weapon3");
                    BattleUiHero.CreateOrUpgradePassive("Passive2");
                    BattleShell.InitFeature(EnumBase.Features.BattleBossChest);
                    break;
                case "result":
                    if (info is not null) { info.IsWin = true; info.EnemiesKilled = 1234; info.GoldBonus = 150; info.TotalTime = 187; }
                    BattleShell.InitFeature(EnumBase.Features.BattleResult);
                    break;
                case "revive": BattleShell.InitFeature(EnumBase.Features.BattleRevival); break;
                case "hud" or "boss":
                    BattleUiHero.CreateOrUpgradeWeapon("Weapon3");
                    BattleUiHero.CreateOrUpgradePassive("Passive2");
                    BattleUiHero.CreateOrUpgradePassive("Passive4");
                    EventBus.Emit("BattleChooseMechanic", "Passive4");
                    break;
                default: BattleShell.InitFeature(EnumBase.Features.BattlePause); break;
            }
        }

        // Takes the first card of each offer and gives the tap the battle then waits for.
        private void AutoPlay()
        {
            if (BattleUiScreens.Find<BattleMechanicSelectedController>() is { } offer)
            {
                if (offer.ShownCards.FirstOrDefault(c => c._skillId.Length > 0) is { } card && card._button is { interactable: true } b) b.Press();
                return;
            }
            var scene = BattleBaseController.Current;
            if (scene is null) return;
            if (!BattleBaseController.BattleEnded && BattlePause.OnlyWaitingForMove) EventBus.Emit("BattleOnTapJoystick");
            if (Screen == "boss" && !_bossShown && _t >= 4f)
            {
                _bossShown = true;
                EventBus.Emit("BattleBossApper", EnumBase.EnemyTypes.FinalBoss);
                StageHooks.SetupBossHealth(1000f, "Boss1");
                StageHooks.UpdateBossHealth(640f);
                EventBus.Emit("BattleFinalBossApper", EnumBase.EnemyTypes.FinalBoss);
            }
        }
    }
}
