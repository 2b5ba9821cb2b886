using System.Globalization;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;
using M = Game.Core.EnumBase.MechanicTypes;

namespace Game.Bus.BattleUi;

/// <summary>A pre-battle booster: the stat modifiers it gives the hero for one battle, and its description numbers.</summary>
public interface IBoosterBase
{
    float[]? MainParams { get; }
    string? Id { get; set; }
    void InitData(string id);
    void InitStats();
    void Active();
    Dictionary<RPGStatType, RPGStatModifier>? GetStatMods();
}

/// <summary>A booster built from its item row: each stat line becomes one modifier for the rest of the battle.</summary>
public class BoosterBase : IBoosterBase
{
    public virtual string? Id { get; set; }
    public virtual Dictionary<RPGStatType, RPGStatModifier>? StatMods { get; set; }
    public BoosterItemModel BoosterItem;
    public float[]? CustomValues;

    public float[]? MainParams => GetMainParams(Id);

    public virtual void InitData(string id) => BoosterItem = DataManager.BoosterItems.FirstOrDefault(r => r.boosterId == id);

    private Dictionary<M, float[]> Row => MechanicRow.Map((BoosterItem.details ?? []).Select(d => (d.types, d.values)));

    public virtual void InitCustomValue()
    {
        if (CustomValues is { Length: > 0 }) return;
        if (Row.TryGetValue(M.custom_values_1, out var v)) CustomValues = v;
    }

    /// <summary>Flat (kind 1, added last) or a percent of the total; the stat number is truncated to an integer.</summary>
    public virtual void InitStats()
    {
        StatMods = new Dictionary<RPGStatType, RPGStatModifier>();
        var row = Row;
        if (!row.TryGetValue(M.stats, out var stats) || stats.Length == 0) return;
        for (int i = 0; i < stats.Length; i++)
        {
            var values = row.TryGetValue(MechanicRow.StatValues(i), out var v) ? v : [];
            float kind = MechanicRow.At(values, 0), amount = MechanicRow.At(values, 1);
            RPGStatModifier mod = kind == 1f ? new RPGStatModTotalAdd(amount) : new RPGStatModTotalPercent(amount);
            StatMods[(RPGStatType)(int)stats[i]] = mod;
        }
    }

    public virtual void ApplyStatsForBattle()
    {
        if (BattleBaseController.PlayerController is not { } hero || StatMods is null) return;
        foreach (var (type, mod) in StatMods) hero.BonusStats(type, mod, 0f, true);
    }

    public virtual float[]? GetMainParams(string? id)
    {
        InitStats();
        InitCustomValue();
        return StatMods is { Count: > 0 } ? StatMods.Values.Select(m => m.Value).ToArray() : CustomValues;
    }

    public virtual void Active() { }

    public Dictionary<RPGStatType, RPGStatModifier>? GetStatMods() => StatMods;
}

public sealed class Booster1 : BoosterBase
{
    public override void Active() { InitStats(); ApplyStatsForBattle(); }
}

public sealed class Booster2 : BoosterBase
{
    public override void Active() { InitStats(); ApplyStatsForBattle(); }
}

public sealed class Booster3 : BoosterBase
{
    public override void Active() { InitStats(); ApplyStatsForBattle(); }
}

/// <summary>
/// Boosters and power-ups: the rows, the boosters picked for the next battle, their activation at battle start,
/// the all-boosters gift, and the purchase of a pack by currency or by a rewarded video within its limits.
/// </summary>
public static class BoosterManager
{
    public const string ShowDesPopupEvent = "BoosterFeatureShowDesPopup";
    public const string HideDesPopupEvent = "BoosterFeatureHideDesPopup";
    public const string UpdateProgressEvent = "BoosterFeatureUpdateProgress";
    public const string ShowPurchasePopupEvent = "BoosterFeatureShowPurchasePopup";
    public const string HidePurchasePopupEvent = "BoosterFeatureHidePurchasePopup";
    public const string PurchaseSuccessEvent = "BoosterFeaturePurchaseSuccess";
    public const string LimitToastKey = "#booster_limit_buy_ads";

    private static List<BoosterDataModel>? _boosterData;
    private static List<BoosterDataModel>? _powerUpData;
    private static readonly Dictionary<string, IBoosterBase> _boosterContainer = new(StringComparer.Ordinal);
    private static readonly List<string> _boosterSelected = new();
    private static readonly List<string> _boosterActive = new();
    private static bool _isBonusGift;
    private static string _descriptionText = "";
    private static int _currentProgress;
    private static BoosterDataModel _boosterToPurchase;

    /// <summary>Raised after a battle start applied its boosters (the HUD icons redraw).</summary>
    public static int ActiveVersion { get; private set; }

    public static readonly ClassRegistry<IBoosterBase> Classes = new("BoosterManager");

    static BoosterManager() => RegisterClasses();

    private static void RegisterClasses()
    {
        Classes.Register(nameof(Booster1), static (_, _) => new Booster1());
        Classes.Register(nameof(Booster2), static (_, _) => new Booster2());
        Classes.Register(nameof(Booster3), static (_, _) => new Booster3());
    }

    /// <summary>Back to a fresh process's state (tests).</summary>
    public static void Reset()
    {
        _boosterData = null;
        _powerUpData = null;
        _boosterContainer.Clear();
        _boosterSelected.Clear();
        _boosterActive.Clear();
        _isBonusGift = false;
        _descriptionText = "";
        _currentProgress = 0;
        _boosterToPurchase = default;
        ActiveVersion = 0;
        Classes.Clear();
        RegisterClasses();
    }

    // ---- rows and objects ----

    public static List<BoosterDataModel> GetBoosterData()
    {
        if (_boosterData is not null) return _boosterData;
        _boosterData = (DataManager.BoosterConfig?.GetByType(EnumBase.ItemTypes.Booster) ?? []).ToList();
        foreach (var row in _boosterData)
            if (row.id is { } id && CreateBoosterClass(id) is { } booster) _boosterContainer[id] = booster;
        return _boosterData;
    }

    public static List<BoosterDataModel> GetPowerUpData() =>
        _powerUpData ??= (DataManager.BoosterConfig?.GetByType(EnumBase.ItemTypes.PowerUp) ?? []).ToList();

    public static BoosterDataModel GetPowerUpData(string id) => GetPowerUpData().FirstOrDefault(r => r.id == id);

    public static IBoosterBase? CreateBoosterClass(string id)
    {
        if (!Classes.IsRegistered(id))
        {
            GameSystems.ShowSimpleMessage(GameSystems.GetLocalize("#cannot_load") + ": " + id);
            return null;
        }
        var booster = Classes.Create(id);
        booster?.InitData(id);
        return booster;
    }

    // ---- picks ----

    public static void SetBoosterForBattle(string id, bool remove)
    {
        if (remove) _boosterSelected.Remove(id);
        else _boosterSelected.Add(id);
    }

    public static void ClearBooster() => _boosterSelected.Clear();

    public static IReadOnlyList<string> GetBoosterList() => _boosterSelected;

    /// <summary>The boosters the running battle applied, in pick order (the HUD's icons).</summary>
    public static IReadOnlyList<string> GetActiveBoosters() => _boosterActive;

    public static bool IsBonusGift() => _isBonusGift;

    public static bool IsUnlock() => PlayerData.BattleData.StageProgress >= GameSettings.Data.boosterUnlockStage;

    /// <summary>
    /// Battle start: every pick still held gives its modifiers and uses one item; a pick whose item is gone gives
    /// nothing (it was used elsewhere). The picks are spent here, so a replay starts with none.
    /// </summary>
    public static void ActiveBoosterOnBattle()
    {
        _boosterActive.Clear();
        var rows = GetBoosterData();
        foreach (var id in _boosterSelected)
        {
            var row = DataManager.BoosterConfig?.GetById(id) ?? default;
            if (InventoryManager.GetItemQuantity(row.itemId) <= 0)
            {
                Log.Warning($"[BoosterConfig] booster \"{id}\" was picked but none is held; not applied");
                continue;
            }
            if (CreateBoosterClass(id) is not { } booster) continue;
            booster.Active();
            PlayerManager.RemoveResources(row.itemId, EnumBase.ResourceTypes.Items, 1);
            _boosterActive.Add(id);
        }
        _isBonusGift = rows.Count > 0 && _boosterActive.Count >= rows.Count;
        BattleTracking.BoosterTotalCount = _boosterActive.Count;
        _boosterSelected.Clear();
        ActiveVersion++;
    }

    // ---- the booster screen's progress and texts ----

    public static void ResetProgress() => _currentProgress = 0;

    public static void AddProgressBar(int v)
    {
        _currentProgress += v;
        EventBus.Emit(UpdateProgressEvent);
    }

    public static int GetProgressValue() => _currentProgress;

    public static void ShowDescriptionPopup(string text)
    {
        _descriptionText = text;
        EventBus.Emit(ShowDesPopupEvent);
    }

    public static string GetDescription() => _descriptionText;

    public static string GetBoosterDescription(BoosterDataModel row)
    {
        GetBoosterData();
        var item = GameSystems.GetItemById(row.itemId);
        var values = row.id is not null && _boosterContainer.TryGetValue(row.id, out var booster) ? booster.MainParams : null;
        return TextFormatting.GetLocalizeWithParam(item.description ?? "", values);
    }

    public static void SetBoosterToPurchase(BoosterDataModel row) => _boosterToPurchase = row;

    public static BoosterDataModel GetBoosterPurchase() => _boosterToPurchase;

    public static void ClearBoosterPurchase() => _boosterToPurchase = default;

    // ---- video limits ----

    public static void Init()
    {
        GameSystems.RegisterNextDayCallback(ResetData);
        // Not saved here: start-up runs before a first start has written its profile, and a lone record would leave it half-made.
        EnsureToday(save: false);
    }

    /// <summary>The day's counts and the battle's counts start afresh; saved at once.</summary>
    public static void ResetData()
    {
        var data = PlayerData.BoosterData;
        data.BoosterBuyAdsInDay.Clear();
        data.BoosterBuyAdsInBattle.Clear();
        data.Day = Today();
        data.SaveData();
    }

    /// <summary>A normal battle starts: the per-battle video counts start afresh; saved at once.</summary>
    public static void ClearBoosterBuyAdsInBattle()
    {
        var data = PlayerData.BoosterData;
        if (data.BoosterBuyAdsInBattle.Count == 0) return;
        data.BoosterBuyAdsInBattle.Clear();
        data.SaveData();
    }

    private static string Today() => Time.Now.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    // The midnight callback only runs while the game is open at midnight: a save from another day starts the day's counts afresh.
    private static void EnsureToday(bool save = true)
    {
        var data = PlayerData.BoosterData;
        if (data.Day == Today()) return;
        if (data.Day is null && data.BoosterBuyAdsInDay.Count == 0) { data.Day = Today(); return; }
        data.BoosterBuyAdsInDay.Clear();
        data.Day = Today();
        if (save) data.SaveData();
    }

    private static string SelectedStage() => PlayerData.BattleData.ChapterIdSelected;

    private static (int Day, int Battle) Counts(BoosterDataModel row)
    {
        EnsureToday();
        var data = PlayerData.BoosterData;
        int d = row.id is not null ? data.BoosterBuyAdsInDay.GetValueOrDefault(row.id) : 0;
        int b = 0;
        foreach (var (id, stage, count) in data.BoosterBuyAdsInBattle)
            if (id == row.id && stage == SelectedStage()) { b = count; break; }
        return (d, b);
    }

    /// <summary>Both limits hold when both are set (−1 = no limit).</summary>
    public static bool CanPurchaseWithAds(BoosterDataModel row)
    {
        var (d, b) = Counts(row);
        bool dayOk = row.adsLimitPerDay < 0 || d < row.adsLimitPerDay;
        bool battleOk = row.adsLimitPerBattle < 0 || b < row.adsLimitPerBattle;
        return dayOk && battleOk;
    }

    /// <summary>The limit shown; with both set, the limit of whichever leaves fewer videos.</summary>
    public static int GetNumberLimitAds(BoosterDataModel row) => Shown(row).Limit;

    /// <summary>The videos used against the limit shown (−1 with no limit).</summary>
    public static int GetPackBuyWithAdsTimes(BoosterDataModel row) => Shown(row).Used;

    private static (int Limit, int Used) Shown(BoosterDataModel row)
    {
        var (d, b) = Counts(row);
        int p = row.adsLimitPerDay, q = row.adsLimitPerBattle;
        if (p < 0 && q < 0) return (-1, -1);
        if (p < 0) return (q, b);
        if (q < 0) return (p, d);
        return p - d <= q - b ? (p, d) : (q, b);
    }

    public static void AddAdsPurchase(BoosterDataModel row)
    {
        if (row.id is not { } id) return;
        EnsureToday();
        var data = PlayerData.BoosterData;
        data.BoosterBuyAdsInDay[id] = data.BoosterBuyAdsInDay.GetValueOrDefault(id) + 1;
        string stage = SelectedStage();
        int at = data.BoosterBuyAdsInBattle.FindIndex(t => t.boosterId == id && t.stageId == stage);
        if (at >= 0) data.BoosterBuyAdsInBattle[at] = (id, stage, data.BoosterBuyAdsInBattle[at].count + 1);
        else data.BoosterBuyAdsInBattle.Add((id, stage, 1));
    }

    // ---- purchase ----

    /// <summary>
    /// Buys a pack. <paramref name="done"/> runs once the pack is granted: at once for currency, when the reward
    /// arrives for a video. False when refused now (short of currency, over the video limit, no video).
    /// </summary>
    public static bool PurchaseBooster(BoosterDataModel row, bool video, Action? done = null)
    {
        if (!video)
        {
            bool paid = PurchaseManager.PurchaseOffline(row.priceType, row.priceValue, "", "", null, null, true, null);
            if (paid) { GiveRewards(row, false); done?.Invoke(); }
            return paid;
        }
        if (!CanPurchaseWithAds(row))
        {
            GameSystems.ShowSimpleMessage(LimitToastKey);
            return false;
        }
        var location = row.itemType == EnumBase.ItemTypes.Booster ? TrackingAdsLocation.booster_buy_item : TrackingAdsLocation.power_up;
        var ads = new AdsComplete(TrackingAdsType.rewarded_ads, location, row.id ?? "");
        return AdsManager.ShowRewardVideo(ads, () =>
        {
            AddAdsPurchase(row);
            GiveRewards(row, true);
            done?.Invoke();
        });
    }

    public static void GiveRewards(BoosterDataModel row, bool video)
    {
        bool booster = row.itemType == EnumBase.ItemTypes.Booster;
        if (video)
        {
            if (booster) BattleTracking.BoosterAdsCount++;
            else BattleTracking.PowerUpAdsCount++;
        }
        var reward = GameSystems.GenerateReward(EnumBase.ResourceTypes.Items, row.itemId.ToString(CultureInfo.InvariantCulture), row.packQuantity);
        if (reward is not null) PlayerManager.AddResources(reward, "", "", true, booster);
        EventBus.Emit(PurchaseSuccessEvent);
        PlayerData.InventoryData.SaveData();
        PlayerData.BoosterData.SaveData();
    }
}

/// <summary>The battle's power-ups: a magnet, a heal and an explosion, each the pick-up of the same kind.</summary>
public static class PowerUpManager
{
    public const string MaxHealthToastKey = "#max_health_warning";

    public static bool ValidPowerUp(string? id)
    {
        if (id != "PowerUp2") return true;
        var hero = BattleBaseController.PlayerController;
        if (hero is null) return false;
        if (hero.CurrentHealth >= hero.MaxHealth)
        {
            GameSystems.ShowSimpleMessage(MaxHealthToastKey);
            return false;
        }
        return hero.CurrentHealth > 0f;
    }

    public static void ActivePowerUp(string? id)
    {
        BattleTracking.PowerUpTotalCount++;
        var row = BoosterManager.GetPowerUpData(id ?? "");
        if (InventoryManager.GetItemQuantity(row.itemId) <= 0) return;
        PlayerManager.RemoveResources(row.itemId, EnumBase.ResourceTypes.Items, 1);
        switch (id)
        {
            case "PowerUp1":
                EventBus.Emit("BattleMagnetItemActive");
                SoundManager.PlaySound(EnumBase.Sounds.sfx_ingame_get_magnet);
                LevelUpAfterMagnet().Forget();
                break;
            case "PowerUp2":
                if (!Heal()) return;
                break;
            case "PowerUp3":
                EventBus.Emit("BattleExplodeItemActive");
                SoundManager.PlaySound(EnumBase.Sounds.sfx_ingame_explode);
                break;
        }
        InitCollections();
    }

    private static async Task LevelUpAfterMagnet()
    {
        try
        {
            await EngineTask.Delay(0.5f, BattleShell.BattleCancelToken());
            BattleBaseController.Current?.ShowLevelUpFromMagnet();
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>The heal pick-up's amount with the hero's bonuses; false when it comes out at 0 or below.</summary>
    private static bool Heal()
    {
        var hero = BattleBaseController.PlayerController;
        if (hero is null) return false;
        var row = DataManager.ItemsDrop?.GetById(EnumBase.ItemsDrop.Health) ?? default;
        var values = row.values ?? [];
        float v = values.Length > 1 ? Engine.Random.Range(values[0], values[1]) : values.Length == 1 ? values[0] : 0f;
        float a = MathF.Max(0f, v + hero.HealthConsumableBonus + (BattleBaseController.StageInfo?.HealthBonusFromCandy ?? 0f));
        if (a <= 0f) return false;
        float h = (int)row.valueType switch { 1 => a, 2 => a * hero.MaxHealth / 100f, _ => 0f };
        SoundManager.PlaySound(EnumBase.Sounds.sfx_ingame_get_hp);
        hero.HealthChange(h, true, EnumBase.HealChangeTypes.Normal);
        return true;
    }

    public static void InitCollections() => CollectionsManager.Count(EnumBase.CollectionKey.DailyQuest_6);
}
