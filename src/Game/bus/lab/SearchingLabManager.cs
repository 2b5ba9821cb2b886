using Engine;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Lab;

/// <summary>
/// Every rule of the searching lab: the day's researches and purchases, the timed research and its speed-up,
/// the deal of charm cards into the offer slots, buying and removing owned copies. The lab's screens only show
/// its state and call these operations. Main thread only; the one timer is <see cref="CountDownTime"/>.
/// </summary>
public static class SearchingLabManager
{
    public const string SourceLab = "searching_lap";
    public const string SourceSpeedUp = "speed_up_lab";

    private static CancellationTokenSource _labToken = new();
    private static long _speedUpCost;
    private static SearchingLabModel _itemToRemove, _itemSelected;

    private static PlayerLabData Data => PlayerData.LabData;
    private static GameSettingModel Settings => GameSettings.Data;

    /// <summary>Back to the state of a fresh process (tests).</summary>
    public static void Reset()
    {
        _labToken.Cancel();
        _labToken = new();
        _speedUpCost = 0;
        _itemToRemove = _itemSelected = default;
    }

    public static SearchingLabModel GetItemRemove() => _itemToRemove;
    public static void SetItemRemove(SearchingLabModel row) => _itemToRemove = row;
    public static SearchingLabModel GetItemSelected() => _itemSelected;
    public static void SetItemSelected(SearchingLabModel row) => _itemSelected = row;

    // ---- the day ----

    /// <summary>Home-scene start: a new day refills the day's counters, then a running or ended research is picked up.</summary>
    public static void ValidLabWhenOpenGame()
    {
        if (IsNextDay()) ResetSearchingLab();
        CheckSearching();
    }

    /// <summary>
    /// Today is later than the day of the last reset. The reset's own date is kept, so returning home again
    /// the same day (or after a speed-up that dates the research back into yesterday) does not refill the day.
    /// </summary>
    public static bool IsNextDay()
    {
        var now = Time.Now;
        var last = DateTimeOffset.FromUnixTimeSeconds(Data.LastDailyReset).ToOffset(now.Offset);
        return now.Date > last.Date;
    }

    /// <summary>A full day of researches and no purchase yet; saved with the next save of all records.</summary>
    public static void ResetSearchingLab()
    {
        var d = Data;
        d.SearchingNumberInDay = Settings.labDefaultMaxSearchingPerDay;
        d.CharmPickedInDay = 0;
        d.LastDailyReset = GameSystems.GetCurrentTime();
    }

    // ---- the research ----

    public static long GetTimeResearch() => (long)(Settings.labDelaySearching * 60f);

    private static long End => Data.LastTimeSearching + GetTimeResearch();

    public static bool IsSearching() => GameSystems.GetCurrentTime() < End;

    public static float GetRemainingTime() => End - GameSystems.GetCurrentTime();

    public static float _remainingResearchTime => GetRemainingTime();

    /// <summary>Resumes the countdown of a running research, or marks one that ended while the player was away.</summary>
    public static void CheckSearching()
    {
        if (IsSearching() && Data.IsSearching) RestartCountDown();
        else if (Data.IsSearching && !Data.IsReadyOpenCard) ResearchCompleted(false);
        EventBus.Emit("SearchingLabChangeState");
    }

    private static void RestartCountDown()
    {
        _labToken.Cancel();
        _labToken = new();
        CountDownTime().Forget();
    }

    /// <summary>Waits out the remaining time in real time on the frame loop, then marks the research done.</summary>
    public static async Task CountDownTime()
    {
        var token = _labToken.Token;
        long seconds = (long)GetRemainingTime();
        try
        {
            await EngineTask.Delay(TimeSpan.FromSeconds(Math.Max(0, seconds)), ignoreTimeScale: true, token);
        }
        catch (OperationCanceledException) { return; }
        if (token.IsCancellationRequested) return;
        ResearchCompleted(true);
    }

    public static void ResearchCompleted(bool isShowMessage)
    {
        _labToken.Cancel();
        Data.IsReadyOpenCard = true;
        if (isShowMessage) GameSystems.ShowSimpleMessage("#lab_complete");
        EventBus.Emit("SearchingLabChangeState");
        EventBus.Emit("SearchingLabComplete");
        Collection_CompleteSearching();
        Data.SaveData();
    }

    /// <summary>Starts a research; false when input is latched (unless forced) or no research is left today.</summary>
    public static bool StartSearching(bool forceStart)
    {
        if (!GameSystems.IsControl && !forceStart) return false;
        var d = Data;
        if (d.SearchingNumberInDay <= 0)
        {
            GameSystems.ShowSimpleMessage("#lab_out_range");
            return false;
        }
        d.SearchingNumberInDay--;
        d.IsSearching = true;
        d.IsReadyOpenCard = false;
        d.LastTimeSearching = GameSystems.GetCurrentTime();
        EventBus.Emit("SearchingLabRefreshSearchingCount");
        RestartCountDown();
        GameSystems.ShowSimpleMessage("#start_searching");
        d.SaveData();
        return true;
    }

    /// <summary>The speed-up cost: the whole minutes left, at least 1.</summary>
    public static long GetMoneyTypeSpeedUp()
    {
        float remaining = GetRemainingTime();
        if (!IsSearching() || remaining <= 0) return 1;
        long cost = (long)(remaining / 60f);
        if (cost <= 0) cost = 1;
        _speedUpCost = cost;
        return cost;
    }

    public static EnumBase.MoneyTypes SpeedUpMoneyType =>
        Settings.labSpeedUpCost is { Length: > 0 } cost ? (EnumBase.MoneyTypes)cost[0] : EnumBase.MoneyTypes.Gem;

    /// <summary>Offers to end the running research now for the speed-up cost.</summary>
    public static void SkipResearch()
    {
        if (!IsSearching()) return;
        GetMoneyTypeSpeedUp();
        var type = SpeedUpMoneyType;
        long cost = _speedUpCost;
        string text = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            GameSystems.GetLocalize("#searching_lab_speed_up_confirm"), TextFormatting.GetMoneyString(type, cost, false));
        GameSystems.Instance.ShowMessage(text, null, false, () =>
        {
            if (!IsSearching()) return; // ended while the box was open: nothing to pay for
            PurchaseManager.PurchaseOffline(type, cost, SourceSpeedUp, "", () =>
            {
                Data.LastTimeSearching = GameSystems.GetCurrentTime() - GetTimeResearch();
                ResearchCompleted(true);
            }, null, true, null);
        }, null).Forget();
        Data.SaveData();
    }

    // ---- the offer ----

    public static int GetRemainingCharmFreeSlot() => Settings.labNumberLabItems - Data.ItemsIdCache.Count(e => e.IsLocked);

    /// <summary>A card may still be offered (and bought) while fewer copies are owned than its limit; a limit of 0 allows one copy.</summary>
    public static bool CanOwnMore(SearchingLabModel row)
    {
        int owned = GetQuantityLabItem(row.id);
        return owned == 0 || (row.maxCards != 0 && owned < row.maxCards);
    }

    /// <summary>
    /// The rate row of a turn: the first row holding it; past the end of the table the row that ends last holds.
    /// </summary>
    public static SearchingLabRateModel? RateRowFor(int turn)
    {
        var table = DataManager.SearchingLabRate;
        if (table is null) return null;
        foreach (var row in table.GetByTurn(turn)) return row;
        SearchingLabRateModel? last = null;
        foreach (var row in table.GetAll())
            if (row.researchTurn is { Length: >= 2 } r && r[1] < turn && (last is null || r[1] > last.Value.researchTurn![1])) last = row;
        return last;
    }

    /// <summary>Opens the finished research: every slot not held by a locked card gets a card drawn by weight.</summary>
    public static bool RollItems()
    {
        var d = Data;
        if (!d.IsReadyOpenCard) return false;
        int free = GetRemainingCharmFreeSlot();
        if (RateRowFor(d.TotalSearchingTimes) is not { } rateRow)
        {
            Log.Error($"SearchingLabRate has no row for research turn {d.TotalSearchingTimes}");
            return false;
        }
        var candidates = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in DataManager.SearchingLab?.GetByActive() ?? [])
            if (row.id is not null && CanOwnMore(row)) candidates.Add(row.id);
        var pool = new List<SearchingLabRateDetailModel>();
        foreach (var detail in rateRow.details ?? [])
            if (detail.labCardId is not null && candidates.Contains(detail.labCardId)) pool.Add(detail.CloneJson()!);
        var bonuses = DataManager.SearchingLabBonus?.dataGroups ?? [];
        foreach (var entry in pool)
        {
            foreach (var bonus in bonuses)
            {
                if (bonus.labCardId != entry.labCardId) continue;
                if (GetQuantityLabItem(entry.labCardId) >= bonus.bonusPickRequires) entry.rate += bonus.bonusSelf;
                break;
            }
        }
        var weights = pool.Select(p => p.rate).ToList();
        d.ItemsIdCache.RemoveAll(e => !e.IsLocked);
        // Nothing left to offer (every listed card owned up to its limit): the slots stay empty.
        if (pool.Count > 0)
            for (int i = 0; i < free; i++)
                d.ItemsIdCache.Add(new PlayerLabItemCached { ItemId = pool[weights.GetRate()].labCardId, IsLocked = false });
        d.TotalSearchingTimes++;
        d.IsReadyOpenCard = false;
        d.IsSearching = false;
        EventBus.Emit("SearchingLabChangeState");
        EventBus.Emit("SearchingRollCards");
        d.SaveData();
        return true;
    }

    /// <summary>Buys one offered entry: one more copy, the entry leaves the offer, one purchase of the day used.</summary>
    public static bool BuyCharm(PlayerLabItemCached data)
    {
        if (!CanPickMoreCharm())
        {
            GameSystems.ShowSimpleMessage("#lab_cannot_buy_more");
            return false;
        }
        var row = ActiveRow(data.ItemId);
        if (row.id is null) return false;
        if (!CanOwnMore(row))
        {
            GameSystems.ShowSimpleMessage("#lab_card_max");
            return false;
        }
        return PurchaseManager.PurchaseOffline(row.moneyType, row.price, SourceLab, "", () =>
        {
            var d = Data;
            d.LabItems[row.id] = d.LabItems.GetValueOrDefault(row.id) + 1;
            d.ItemsIdCache.Remove(data);
            d.CharmPickedInDay++;
            EventBus.Emit("SearchingLabBuyCharmSuccess");
            Collection_BuyCharm();
        }, null, true, null);
    }

    /// <summary>Removes copies of the card in the removal popup for its fee and returns their buy price.</summary>
    public static bool RemoveItem(int quantity)
    {
        var row = _itemToRemove;
        int owned = GetQuantityLabItem(row.id);
        // Never more copies than owned: the refund is paid per copy.
        if (row.id is null || quantity <= 0 || quantity > owned) return false;
        return PurchaseManager.PurchaseOffline(row.moneyTypeRemove, quantity * row.priceRemove, SourceLab, "", () =>
        {
            var items = Data.LabItems;
            items[row.id] = owned - quantity;
            PlayerManager.AddResources(new MoneyResouces { Id = (int)row.moneyType, Quantity = quantity * row.price }, "SearchingLab", "", false, false);
            if (items[row.id] <= 0) items.Remove(row.id);
        }, null, true, null);
    }

    private static SearchingLabModel ActiveRow(string? id)
    {
        foreach (var row in DataManager.SearchingLab?.GetByActive() ?? [])
            if (row.id == id) return row;
        return default;
    }

    public static bool CanPickMoreCharm() => Data.CharmPickedInDay < Settings.labLimitPickDefault;
    public static int GetCharmCanPickInDay() => Settings.labLimitPickDefault - Data.CharmPickedInDay;
    public static int GetMaxCharmCanPickPerDay() => Settings.labLimitPickDefault;
    public static int GetTotalSearchingNumberInDay() => Settings.labDefaultMaxSearchingPerDay;
    public static int GetRemainingResearchNumber() => Data.SearchingNumberInDay;
    public static int GetTotalSearchingTimes() => Data.TotalSearchingTimes;
    public static bool IsReadyOpenCard() => Data.IsReadyOpenCard;
    public static int GetCountCharmAvailable() => Data.ItemsIdCache.Count;
    public static Dictionary<string, int> GetLabItemsPurchased() => Data.LabItems;
    public static int GetQuantityLabItem(string? itemId) => itemId is not null && Data.LabItems.TryGetValue(itemId, out int n) ? n : 0;

    public static void Collection_CompleteSearching() => Progress(EnumBase.CollectionKey.Collection_27);
    public static void Collection_BuyCharm() => Progress(EnumBase.CollectionKey.Collection_42);

    private static void Progress(EnumBase.CollectionKey key)
    {
        if (CollectionsManager.GetCollection(key, false) is { } quest)
            CollectionsManager.UpdateCollectionProgress(ref quest, 1, CollectionsManager.ProgressBonusTypes.Bonus);
    }
}
