using System.Diagnostics;
using Engine;
using Game.Bus.Config;
using Game.Bus.Lab;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Desktop;

/// <summary>
/// Tester option "--lab research|offers|owned|detail|remove|stats" (with --smoke): a test profile that has reached the
/// lab (its unlock stage cleared, charms owned and on offer), then the lab tab mid-research, or one of its pages and popups.
/// </summary>
internal static class LabTester
{
    /// <summary>The pages the option opens.</summary>
    public static readonly string[] Pages = ["research", "offers", "owned", "detail", "remove", "stats"];

    public static void Start(HostOptions options)
    {
        if (!options.Has(HostCommandLine.Lab)) return;
        string mode = options.Get(HostCommandLine.Lab);
        SeedProfile(withOffer: true);
        var go = new GameObject("LabTester");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<Shower>().Mode = mode;
    }

    /// <summary>A returning player past the lab's unlock stage, with charms owned and, optionally, on offer.</summary>
    public static void SeedProfile(bool withOffer)
    {
        Game.Bus.Player.MoneyManager.ValidData(Game.Bus.Config.DataManager.MoneyTypes?.dataGroups);
        GameSystems.FirstConfigData();
        var money = PlayerData.MoneyData;
        money.Moneies[EnumBase.MoneyTypes.Gold] = 12000;
        money.Moneies[EnumBase.MoneyTypes.Gem] = 300;
        money.Moneies[EnumBase.MoneyTypes.Energy] = 30;
        money.SaveData();
        SeedLabProgress();
        if (withOffer)
        {
            var offer = PlayerData.LabData.ItemsIdCache;
            offer.Add(new PlayerLabItemCached { ItemId = "LabCard2", IsLocked = true });
            offer.Add(new PlayerLabItemCached { ItemId = "LabCard17" });
            offer.Add(new PlayerLabItemCached { ItemId = "LabCard16" });
            PlayerData.LabData.TotalSearchingTimes = 1;
            PlayerData.LabData.SaveData();
        }
    }

    /// <summary>The lab's unlock stage cleared (the chosen stage stays the first) and three charms owned.</summary>
    public static void SeedLabProgress()
    {
        var battle = PlayerData.BattleData;
        battle.StageProgress = Math.Max(battle.StageProgress, (int)GameSettings.Data.labUnlockStage);
        battle.SaveData();
        var lab = PlayerData.LabData;
        lab.LabItems["LabCard1"] = 3;
        lab.LabItems["LabCard20"] = 1;
        lab.LabItems["LabCard14"] = 2;
        lab.SaveData();
    }

    private sealed class Shower : Component
    {
        public string Mode = "";
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private int _stage;
        private double _at;

        protected override void Update()
        {
            if (GameSystems.CurrentScene != EnumBase.Scenes.HomeScene || GameSystems.IsChangingScene) return;
            if (FindObjectOfType<BotHomeButtonGrpController>() is not { } bar) return;
            double now = _clock.Elapsed.TotalSeconds;
            if (now < _at) return;
            _at = now + 0.6;
            var lab = FindObjectOfType<SearchingLabController>();
            switch (_stage++)
            {
                case 0: bar.OpenSearchingLab(); break;
                case 1:
                    if (Mode is "research" or "stats") FindObjectOfType<SearchingLabSearchElement>()?._readyButton?.onClick.Invoke();
                    if (Mode is "owned" or "detail" or "remove") lab?.ShowPage(1);
                    break;
                case 2:
                    if (Mode == "stats") lab?._openStatsButton?.onClick.Invoke();
                    if (Mode is "detail" or "remove") lab?._labInventoryItemCache.FirstOrDefault()?._iconButton?.onClick.Invoke();
                    break;
                case 3:
                    if (Mode == "remove") FindObjectOfType<SearchingLabItemDetailPopupElement>()?._removeButton?.onClick.Invoke();
                    Destroy(gameObject);
                    break;
            }
        }
    }
}
