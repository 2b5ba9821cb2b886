using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Config;
using Game.Bus.Lab;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Bus.Shop;
using Game.Core;
using Game.Dto;

namespace Desktop;

internal static partial class Journey
{
    private sealed partial class Driver
    {
        private int _firstHourTour;
        private List<Func<bool>>? _firstHourSteps;

        /// <summary>The scripted player stands by while the second battle is walked (it would answer its pause screen).</summary>
        public bool InSecondBattle { get; private set; }

        /// <summary>
        /// What a new player met in the first hour, walked once the tours are done: a reward drawn over the out-of-gems
        /// panel that asked for it; the back key on the hero tab's weapon box and on the lab's stats view (each closes, and
        /// no quit question comes); then a second battle, on stage 2 with Mira, whose first frames show its own stage card,
        /// no kills and Mira herself, left through the pause screen.
        /// </summary>
        private bool FirstHourTour()
        {
            _firstHourSteps ??= FirstHourSteps();
            if (_firstHourTour >= _firstHourSteps.Count) return true;
            if (_firstHourSteps[_firstHourTour]()) _firstHourTour++;
            _settled = 0f;
            return false;
        }

        private List<Func<bool>> FirstHourSteps()
        {
            ShopCustomController? Panel() => FindObjectOfType<ShopCustomController>();
            SearchingLabController? Lab() => FindObjectOfType<SearchingLabController>();
            bool quitAsked() => GameSystems.IsMessageBoxShowing()
                && GameSystems.MessageBoxController?.MessageText?.text == GameSystems.GetLocalize("#confirm_quit_game");
            var stage2 = DataManager.StageInfo?.GetById("Stage2") ?? default;
            return
            [
                () => { DesktopHost.FastForward = null; return true; },
                CloseScreens,
                () => TapTab(BotHomeButtonGrpController.BattleTab),

                // A screen opened by a screen is drawn over it: the free gems of the out-of-gems panel, their reward on top.
                () =>
                {
                    ShopManager.CustomShopType = EnumBase.MoneyTypes.Gem;
                    GameSystems.Instance.InitFeature(EnumBase.Features.ShopCustom);
                    return true;
                },
                () =>
                {
                    var card = Panel()?.PackCards(0).FirstOrDefault(c => c.FreeShown || c.AdsShown);
                    var button = card?._freeButton is { } f && f.gameObject.activeInHierarchy ? f : card?._viewAdsButton;
                    return TapOffer(button, "out-of-gems panel's free gems");
                },
                () =>
                {
                    // Shot the moment the reward comes up, while the panel (done once its pack is taken) is still under it.
                    _shotWhen = (() => GameSystems.GetLastestFeature() == EnumBase.Features.RewardPopup, "reward-over-out-of-gems");
                    return true;
                },
                () => _shotWhen is null && GameSystems.GetLastestFeature() == EnumBase.Features.RewardPopup,
                () => DrawnOverEveryOpenScreen(EnumBase.Features.RewardPopup) || Missing("the reward drawn over every open screen"),
                CloseScreens,

                // The back key on the weapon box of the hero tab.
                () => TapTab(1),
                () => TapOffer(FindObjectOfType<CharacterFeatureController>()?._itemSkill?._itemButton, "hero's weapon"),
                () => ShotIf(GameSystems.IsMessageBoxShowing(), "hero-weapon-info", "the hero weapon's description box"),
                () => { Back(); return true; },
                () => ShotIf(!GameSystems.IsMessageBoxShowing(), "hero-weapon-info-escaped", "the back key closing the weapon's description box"),

                // The back key on the lab's stats view: it closes, and asks nothing.
                () => TapTab(4),
                () => TapOffer(Lab()?._openStatsButton, "lab stats"),
                () => ShotIf(Lab()?._statsPopup?.activeSelf == true, "lab-stats-view", "the lab's stats view"),
                () => { Back(); return true; },
                () => !quitAsked() && Lab()?._statsPopup?.activeSelf != true || Missing("the back key closing the lab's stats view without the quit question"),
                () => ShotIf(!quitAsked(), "lab-stats-escaped", "the lab with no quit question"),

                // A second battle: stage 2, Mira.
                () => TapTab(BotHomeButtonGrpController.BattleTab),
                () =>
                {
                    var battle = PlayerData.BattleData;
                    var owned = PlayerData.InventoryData.HeroIdOwned;
                    if (!owned.Contains(1)) owned.Add(1);
                    battle.HeroIdSelected = "1";
                    battle.ChapterIdSelected = "Stage2";
                    battle.SaveData();
                    EventBus.Emit("StageSelected");
                    _lastBattleKills = BattleBaseController.StageInfo?.EnemiesKilled ?? 0;
                    return true;
                },
                () => TapOffer(FindObjectOfType<HomeBattleContentController>()?._battleButton, "BATTLE (stage 2)"),
                () =>
                {
                    if (FindObjectOfType<BoosterController>()?._playeButton is not { } play) return false;
                    InSecondBattle = true;
                    return TapOffer(play, "boosters' play");
                },
                () => FindObjectOfType<BattleToastStart>() is { _mapName: not null } && !GameSystems.IsChangingScene,
                () =>
                {
                    var card = FindObjectOfType<BattleToastStart>()!;
                    int kills = BattleBaseController.StageInfo?.EnemiesKilled ?? -1;
                    string shown = FindObjectOfType<BattleEnemyKilledController>()?._killedText?.text ?? "";
                    Console.WriteLine($"Journey: the second battle opens on \"{card._mapName!.text}\" with {shown} kills (the last battle ended with {_lastBattleKills})");
                    // Its own count: what this battle killed in its first seconds, not the last battle's total.
                    return ShotIf(card._mapName.text == GameSystems.GetLocalize(stage2.stageName ?? "") && kills >= 0 && kills < _lastBattleKills
                        && shown == HudRules.Counter(kills), "second-battle-card", "the second battle's own stage card and kill count");
                },
                () => BattleBaseController.PlayerController is { } hero && MathF.Abs(hero.transform.position.Y) < 0.01f,
                () =>
                {
                    string drawn = BattleBaseController.PlayerController?.GetComponent<HeroView>()?.Body?.sprite?.name ?? "";
                    Console.WriteLine($"Journey: the hero drawn is {drawn}");
                    return ShotIf(drawn == BattleContent.HeroSprite + "1", "second-battle-mira", "Mira drawn in the battle she fights");
                },
                () => { Back(); return true; },
                () => TapOffer(BattleUiScreens.Find<BattlePauseController>()?._goToHomeButton, "pause screen's home"),
                () =>
                {
                    if (!GameSystems.IsMessageBoxShowing()) return false;
                    return TapOffer(GameSystems.MessageBoxController?.AcceptButton, "leave-the-battle confirmation");
                },
                () =>
                {
                    bool home = GameSystems.CurrentScene == EnumBase.Scenes.HomeScene && !GameSystems.IsChangingScene
                        && FindObjectOfType<HomeBattleContentController>() is not null;
                    if (home) InSecondBattle = false;
                    return home;
                },
                CloseScreens,
            ];
        }

        private (Func<bool> When, string Name)? _shotWhen;
        private int _lastBattleKills;

        // A shot that must be taken the frame something shows, not once the screen has settled.
        private void ShootWhenDue()
        {
            if (_shotWhen is not { } due || !due.When()) return;
            _shotWhen = null;
            Shot(due.Name);
        }

        // The screen is the top one and no open screen's canvas is drawn over it.
        private static bool DrawnOverEveryOpenScreen(EnumBase.Features feature)
        {
            if (GameSystems.GetLastestFeature() != feature) return false;
            var top = GameSystems.FeaturesActiving[^1].Value.GetComponent<Canvas>();
            return top is not null && GameSystems.FeaturesActiving.All(p => !IsAlive(p.Value) || p.Value.GetComponent<Canvas>() is not { } c
                || ReferenceEquals(c, top) || c.sortingOrder < top.sortingOrder);
        }
    }
}
