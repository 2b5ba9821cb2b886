using System.Globalization;
using Engine;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Battle;

/// <summary>
/// The hero's stat build from the player's upgrades, relics and lab cards; the battle's revive allowances;
/// the hero chosen for battle; buying and granting heroes.
/// </summary>
public class CharacterManager : Singleton<CharacterManager>
{
    public const string AdsTypeRewarded = "rewarded_ads";
    public const string AdsLocationUnlockHero = "unlock_hero";

    public static string? HeroIdForViewPopup;

    // ---- stat build --------------------------------------------------------------------------------------

    /// <summary>A stat block as one value per stat kind (kinds the block lacks are 0).</summary>
    public static Dictionary<RPGStatType, float> ConvertRPGStat(CharacterStats? stats) => StatFormula.ConvertRPGStat(stats);

    public static Dictionary<RPGStatType, float> ConvertStats(CharacterStats? stats) => ConvertRPGStat(stats);

    public static float CalculatorStatByFormula(string formula, IReadOnlyDictionary<string, float> variables) =>
        StatFormula.CalculatorStatByFormula(formula, variables);

    public Dictionary<RPGStatType, float> GetPlayerOriginalStat()
    {
        var hero = DataManager.HeroesData?.GetById(PlayerData.BattleData.HeroIdSelected) ?? default;
        return ConvertRPGStat(hero.Stats is { Length: > 0 } s ? s[0] : null);
    }

    public Dictionary<RPGStatType, float> InitNewStat() => ConvertRPGStat(null);

    /// <summary>One [kind, value × bought level] entry per active, counted stat upgrade the player owns.</summary>
    public void InitUpgradeStat()
    {
        Dictionary<RPGStatType, float[]>? entries = null;
        var owned = PlayerData.UpgradeData.Upgrades;
        foreach (var row in DataManager.UpgradeData?.GetByActive() ?? [])
        {
            if (row.stats == RPGStatType.None || row.id is null || !owned.TryGetValue(row.id, out int level)) continue;
            if (row.statsValue is not { Length: >= 2 } v)
            {
                Log.Warning($"[CharacterManager] upgrade \"{row.id}\" has no [kind, value] in statsValue; skipped");
                continue;
            }
            entries ??= new Dictionary<RPGStatType, float[]>();
            AddEntry(entries, row.stats, v[0], v[1] * level, "upgrade " + row.id);
        }
        StatManager.InitUpgradeStat(entries);
    }

    /// <summary>One [kind, value at the owned level] entry per owned stat relic.</summary>
    public void InitRelicStat()
    {
        var entries = new Dictionary<RPGStatType, float[]>();
        var owned = PlayerData.RelicData.RelicUpgrades;
        foreach (var row in DataManager.RelicUpgrade?.GetAll() ?? [])
        {
            if (row.stats == RPGStatType.None || !owned.TryGetValue(row.id, out int level)) continue;
            var details = row.levelDetail;
            if (level < 1 || details is null || level - 1 >= details.Length)
            {
                Log.Warning($"[CharacterManager] relic {row.id} has no row for level {level}; skipped");
                continue;
            }
            AddEntry(entries, row.stats, row.statType, details[level - 1].statValue, "relic " + row.id);
        }
        StatManager.InitRelicStat(entries);
    }

    /// <summary>The stat tables of the player's lab cards, each made through the closed card registry.</summary>
    public void InitSearchingLabStat()
    {
        var tables = new List<Dictionary<RPGStatType, RPGStatModifier>>();
        foreach (var (cardId, level) in PlayerData.LabData.LabItems)
        {
            var card = ClassRegistries.LabCards.Create(cardId, level);
            if (card is null) continue;
            card.InitStats();
            if (card.GetStatMods() is { } mods) tables.Add(mods);
        }
        StatManager.InitSearchingLabStat(tables);
    }

    /// <summary>The battle composition: upgrades, relics, the growth fund's gold bonus; health full.</summary>
    public void InitBattleStat()
    {
        InitUpgradeStat();
        InitRelicStat();
        RPGStatCollection misc = null!;
        StatManager.InitNewStatCollection(ref misc);
        if (BattleServices.IsGrowthFundPurchased())
            misc.AddStatModifier(RPGStatType.GoldGain, new RPGStatModTotalAdd(BattleServices.GrowthFundGoldBonus()), false);
        StatManager.MiscStats = misc;
        StatManager.InitBattleStat();
    }

    /// <summary>The lab view's composition (with the lab cards); it leaves the battle stats as they are.</summary>
    public void InitViewStats()
    {
        InitUpgradeStat();
        InitRelicStat();
        InitSearchingLabStat();
        StatManager.InitViewStats();
    }

    // Two counted rows on one stat kind add up when their kinds agree; otherwise the first stays.
    private static void AddEntry(Dictionary<RPGStatType, float[]> entries, RPGStatType type, float kind, float value, string what)
    {
        if (!entries.TryGetValue(type, out var existing))
        {
            entries[type] = new[] { kind, value };
            return;
        }
        if (existing[0] == kind) existing[1] += value;
        else Log.Warning($"[CharacterManager] {what} on \"{type}\" has another kind than an earlier row; skipped");
    }

    // ---- allowances and selection ------------------------------------------------------------------------

    public int GetMaxBattleReveiveNumber() => GameSettings.Data.battleReviveNumberPerStage;

    public int GetMaxBattleReveiveByAdsNumber() => GameSettings.Data.battleReviveAdsPerTimes;

    public int GetFreeReviveNumber() => 0;

    /// <summary>Fills a new battle record's revive allowances.</summary>
    public void SetReviveAllowances(StageInfo stage)
    {
        stage.ReviveRemaining = GetMaxBattleReveiveNumber();
        stage.ReviveAdsRemaining = GetMaxBattleReveiveByAdsNumber();
        stage.RevivedTime = 0;
    }

    /// <summary>Uses one revive: false, changing nothing, when none is left (or none by video, for a video revive).</summary>
    public static bool UseRevive(StageInfo stage, bool byAds)
    {
        if (stage.ReviveRemaining <= 0 || (byAds && stage.ReviveAdsRemaining <= 0)) return false;
        stage.ReviveRemaining--;
        if (byAds) stage.ReviveAdsRemaining--;
        stage.RevivedTime++;
        return true;
    }

    public void SetHeroForBattle(string heroId)
    {
        PlayerData.BattleData.HeroIdSelected = heroId;
        EventBus.Emit("ChapterSetBattleHeroId");
    }

    public void SetHeroIdForViewPopup(string? heroId) => HeroIdForViewPopup = heroId;

    public string? GetHeroIdForViewPopup() => HeroIdForViewPopup;

    // ---- purchase and grants -----------------------------------------------------------------------------

    /// <summary>
    /// Buys a hero by its price kind. By video: true only when a video is shown; each completed video counts one
    /// view and the hero is granted once the views reach the price. By real money: the store is asked (true). By currency: the payment's result.
    /// </summary>
    public bool PurchaseHero(HeroesDataModel hero, Action? callback, string source, string sourceId)
    {
        if (!int.TryParse(hero.id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int heroId))
        {
            Log.Error($"[CharacterManager] hero id \"{hero.id}\" is not a number; not bought");
            return false;
        }
        if (hero.moneyType == EnumBase.MoneyTypes.Ads)
        {
            string package = hero.androidId ?? hero.id!;
            return BattleServices.ShowRewardedVideo(AdsLocationUnlockHero, hero.id!, () =>
            {
                BattleServices.AddPackageViewAds(package);
                if (BattleServices.IsEligibleAdsPackage(package, (int)hero.price))
                {
                    OnClaimHero(heroId);
                    EventBus.Emit("CharacterFeatureUnlockHero", hero.id);
                }
                callback?.Invoke();
            });
        }
        if (hero.moneyType == EnumBase.MoneyTypes.Cash)
        {
            // Real money goes through the one store; the hero comes only when the store says it was taken.
            var product = new Game.Bus.Shop.CashProduct(hero.androidId ?? "hero_" + hero.id, hero.price, BattleServices.Localize(hero.name ?? ""));
            Game.Bus.Shop.CashStore.Buy(product, () =>
            {
                OnClaimHero(heroId);
                callback?.Invoke();
            }).Forget();
            return true;
        }
        return BattleServices.PayMoney(hero.moneyType, (long)hero.price, source, sourceId, () =>
        {
            OnClaimHero(heroId);
            callback?.Invoke();
        });
    }

    public void OnClaimHero(int heroId) => BattleServices.AddHero(heroId);

    /// <summary>Grants the default heroes again (owned ones are not added twice), in memory: the next save writes them.</summary>
    public void ValidOldErrorData()
    {
        if (GameSettings.Settings is null) return;
        foreach (int id in GameSettings.Data.defaultHeroOwned ?? []) Game.Bus.Player.PlayerManager.AddHeroUnsaved(id);
    }

    /// <summary>With the all-heroes pack bought, grants every hero not yet owned; saves the inventory when one was.</summary>
    public void ValidHeroPackage()
    {
        string? packKey = DataManager.AllCharacterPack?.GetPack().id;
        if (string.IsNullOrEmpty(packKey) || !PlayerData.ShopData.PackagePurchased.ContainsKey(packKey)) return;
        var owned = PlayerData.InventoryData.HeroIdOwned;
        bool granted = false;
        foreach (var row in DataManager.HeroesData?.GetAll() ?? [])
        {
            if (!int.TryParse(row.id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) || owned.Contains(id)) continue;
            BattleServices.AddHero(id);
            granted = true;
        }
        if (granted) BattleServices.SaveInventory();
    }
}
