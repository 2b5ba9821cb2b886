using Engine;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Core;

namespace Desktop;

/// <summary>
/// Tester option "--screen offer|chest|result|pause|revive|hud|boss|offer-pause|defeat|cards|cards-risky|cards-pause|cards-lab"
/// (with --battle): after a few seconds of battle the named screen opens, for looking at it and for screenshots. "hud"
/// plays on, taking the first card of every offer, with a few skills given; "boss" also announces a boss and shows its
/// health bar; "offer-pause" opens the card offer and then presses Escape through the input path, so the pause shows
/// over it; "defeat" kills the hero with no revive left, so the ending opens the defeat screen. "cards" opens an offer
/// of passives and the face-down risky card ("cards-risky" turns it over), "cards-pause" the pause list of the passives
/// taken, "cards-lab" a lab card's text over it.
/// </summary>
public static class BattleUiTester
{
    /// <summary>The screens the option opens.</summary>
    public static readonly string[] Screens =
        ["offer", "chest", "result", "pause", "revive", "hud", "boss", "offer-pause", "defeat", "cards", "cards-risky", "cards-pause", "cards-lab"];

    public static void Start(HostOptions options)
    {
        // The wallet's currencies and the reroll allowances come from the shell's start-up (BattleStart runs it).
        if (options.Get(HostCommandLine.Screen) is not { } screen) return;
        var go = new GameObject("BattleUiTester");
        EngineObject.DontDestroyOnLoad(go);
        if (screen.StartsWith("cards", StringComparison.Ordinal)) CardsOnOffer();
        go.AddComponent<Opener>().Screen = screen;
        DesktopHost.BeforeStep += _ => Script.Advance();
    }

    // The offer deals only these, and the risky cards are unlocked.
    private static void CardsOnOffer()
    {
        Game.Bus.Player.PlayerManager.UnlockFeature(EnumBase.Features.RiskyCard);
        string[] ids = ["Passive18", "Passive24", "RiskyCard2", "RiskyCard15", "RiskyCard18"];
        foreach (var row in Game.Bus.Config.DataManager.StageSkillRate)
            foreach (var band in row.levels ?? [])
                band.levelDetails = ids.Select(id => new Game.Dto.StageSkillRateLevelDetailDataModel { skillId = id, rate = 10 }).ToArray();
    }

    /// <summary>Scripted keys and clicks, fed after the devices each frame.</summary>
    private static readonly ScriptedInputPlayer Script = new();

    private sealed class Opener : Component
    {
        public string Screen = "";
        private float _t;
        private bool _done;

        private bool _bossShown;
        private bool _flipped;

        protected override void Update()
        {
            _t += Time.unscaledDeltaTime;
            if (Screen is "hud" or "boss") AutoPlay();
            if (Screen == "cards-risky" && _done && !_flipped && _t >= 4f && BattleShell.IsControl && BattleShell.TouchEnabled && BattleUiScreens.Find<BattleMechanicSelectedController>() is { } offer
                && offer.ShownCards.FirstOrDefault(c => c.Kind == EnumBase.SkillTypes.RiskyCard && c._skillId.Length == 0) is { _button: { } flip })
            {
                _flipped = true;
                flip.Press();
            }
            if (_done || _t < 2.5f || BattleBaseController.Current is null) return;
            // The cards are tapped: wait for the battle start's touch block to end.
            if (Screen.StartsWith("cards", StringComparison.Ordinal) && !BattleShell.TouchEnabled) return;
            _done = true;
            var info = BattleBaseController.StageInfo;
            switch (Screen)
            {
                case "offer": BattleBaseController.Current.LevelUp(); break;
                case "cards" or "cards-risky":
                    BattleUiHero.CreateOrUpgradePassive("Passive18");
                    BattleBaseController.Current.LevelUp();
                    break;
                case "cards-pause" or "cards-lab":
                    BattleUiHero.CreateOrUpgradePassive("Passive18");
                    BattleUiHero.CreateOrUpgradePassive("Passive18");
                    BattleUiHero.CreateOrUpgradePassive("Passive24");
                    BattleUiHero.CreateOrUpgradePassive("Passive27");
                    BattleUiHero.ApplyRiskyCard("RiskyCard2");
                    Time.timeScale = 0f;
                    BattleShell.InitFeature(EnumBase.Features.BattlePause);
                    if (Screen != "cards-lab") break;
                    var lab = Game.Bus.Combat.Cards.LabCardManager.CreateLabCardClass("LabCard21", 3)!;
                    string key = Game.Bus.Config.DataManager.SearchingLab?.GetById("LabCard21").description ?? "";
                    Game.Bus.Shell.GameSystems.ShowMessageBox(Game.Bus.Combat.Cards.LabCardManager.GetLocalizeCustomParams(key, lab)
                        + "\n" + Game.Bus.Combat.Cards.LabCardManager.GetLocalizeStatBonus(lab),
                        Game.Bus.Config.TextFormatting.GetLocalize("#labcard21_name") + " (3)", true, null, null).Forget();
                    break;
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
