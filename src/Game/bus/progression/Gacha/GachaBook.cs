using Engine;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Progression;

/// <summary>Which gacha the rate popup shows.</summary>
public enum GachaRateType { Relic = 0, Skill = 1 }

/// <summary>The gacha the rate popup shows next; callers set it right before opening the popup.</summary>
public static class GachaRateInforManager
{
    public static GachaRateType Type;
}

/// <summary>A gacha pack as both gachas' tables give it (the two row types have the same columns).</summary>
public readonly record struct GachaPack(int id, int spawnNumber, int expExchange, bool isBuyWithKey, int keyNumber,
    EnumBase.MoneyTypes moneyType, long moneyQuantity, int limitPerDay, bool isActive)
{
    /// <summary>Paid by a rewarded video or by nothing: the packs the daily limit and the badge look at.</summary>
    public bool IsFreeOrVideo => moneyType is EnumBase.MoneyTypes.Ads or EnumBase.MoneyTypes.None;

    public static GachaPack Of(SkillGachaShopModel r) =>
        new(r.id, r.spawnNumber, r.expExchange, r.isBuyWithKey, r.keyNumber, r.moneyType, r.moneyQuantity, r.limitPerDay, r.isActive);

    public static GachaPack Of(RelicGachaShopModel r) =>
        new(r.id, r.spawnNumber, r.expExchange, r.isBuyWithKey, r.keyNumber, r.moneyType, r.moneyQuantity, r.limitPerDay, r.isActive);
}

/// <summary>A gacha level row: the experience that completes the level and its milestone reward.</summary>
public readonly record struct GachaLevelRow(int level, long exp, RewardModel[]? rewards)
{
    /// <summary>The requirement as the level counter reads it (the low 32 bits).</summary>
    public int Required => unchecked((int)exp);
}

/// <summary>The gacha level counter: each level's requirement is the level table's <c>exp</c>.</summary>
public class GachaLevel : RPGEntityLevel
{
    private readonly Func<int, int> _required;

    public GachaLevel(Func<int, int> required) => _required = required;

    public override int GetExpRequiredForLevel(int level) => _required(level);

    /// <summary>Sets the bounds, walks to the stored level keeping the experience, then sets the stored experience.</summary>
    public void InitData(int minLevel, int maxLevel, int currentLevel, int currentExp)
    {
        LevelMin = minLevel;
        LevelMax = maxLevel;
        SetLevel(currentLevel, false);
        SetCurrentExp(currentExp);
    }

    /// <summary>Adds experience; the top level's bar stays full, also when the gain that reached it had some left over.</summary>
    public void Gain(int amount)
    {
        ModifyExp(amount);
        if (Level >= LevelMax && ExpCurrent > ExpRequired) SetCurrentExp(ExpRequired);
    }
}

public sealed class SkillGachaLevel(Func<int, int> required) : GachaLevel(required);

public sealed class RelicGachaLevel(Func<int, int> required) : GachaLevel(required);

/// <summary>The fields of a gacha's save record, read through the record that is loaded now.</summary>
public abstract class GachaRecord
{
    public abstract Dictionary<int, int> BuyedInDay { get; }
    public abstract int Level { get; set; }
    public abstract int Exp { get; set; }
    public abstract long LastTimeToCheck { get; set; }
    public abstract List<int> Claimed { get; }
    public abstract void Save();
}

/// <summary>What differs between the skill and the relic gacha; everything else is <see cref="GachaBook{TRow}"/>.</summary>
public sealed class GachaRules<TRow>
{
    public required GachaRateType Type { get; init; }
    public required int KeyItemId { get; init; }
    /// <summary>Source of the price and of the granted cards in the wallet's records.</summary>
    public required string Source { get; init; }
    public required string ClaimSource { get; init; }
    public required TrackingAdsLocation AdsLocation { get; init; }
    public required EnumBase.RewardPopupTypes PopupType { get; init; }
    public required string PurchaseEvent { get; init; }
    public required string ClaimEvent { get; init; }
    /// <summary>A Cash pack is turned away before its keys are looked at (the relic gacha) or after (the skill gacha).</summary>
    public required bool CashBeforeKeys { get; init; }
    public required Func<GachaRecord> Record { get; init; }
    public required Func<IReadOnlyList<GachaPack>> Packs { get; init; }
    public required Func<int, (int rarity, float rate)[]?> RatesOfLevel { get; init; }
    public required Func<IReadOnlyList<GachaLevelRow>> Levels { get; init; }
    public required Func<List<TRow>> BuildPool { get; init; }
    public required Func<TRow, int> RarityOf { get; init; }
    public required Func<TRow, float> RateOf { get; init; }
    public required Func<TRow, bool> IsMax { get; init; }
    /// <summary>The card or copy one draw of the row grants.</summary>
    public required Func<TRow, ResourceBase> CardOf { get; init; }
}

/// <summary>
/// One gacha: packs taken for keys, a currency, a video or nothing; a two-stage weighted draw (rarity by the gacha
/// level's rates, then a row of that rarity by its own rate) from a pool that loses maxed rows until all are maxed;
/// gacha experience and levels with a milestone reward each; per-pack daily counts cleared at the daily reset.
/// </summary>
public sealed class GachaBook<TRow> : IGacha
{
    public const string LimitReachedKey = "#gacha_limit_reached";
    public const string ClaimedKey = "#bonus_reward_claimed";

    private readonly GachaRules<TRow> _rules;

    public GachaBook(GachaRules<TRow> rules)
    {
        _rules = rules;
        Level = new GachaLevel(GetExpRequiredForLevel);
        Pool = new List<TRow>();
        PoolRarities = new List<int>();
    }

    public GachaRules<TRow> Rules => _rules;
    public GachaRateType Type => _rules.Type;
    public int KeyItemId => _rules.KeyItemId;
    public string PurchaseEvent => _rules.PurchaseEvent;
    public string ClaimEvent => _rules.ClaimEvent;
    public GachaLevel Level { get; private set; }
    /// <summary>The draw pool, by rarity ascending.</summary>
    public List<TRow> Pool { get; private set; }
    /// <summary>The rarities still in the pool, each once, ascending.</summary>
    public List<int> PoolRarities { get; private set; }
    /// <summary>Set once every row was maxed and the pool refilled: from then on it is never pruned in this run.</summary>
    public bool IsFull { get; private set; }

    public IReadOnlyList<GachaLevelRow> Levels => _rules.Levels();

    public GachaRecord Record => _rules.Record();

    /// <summary>The start of a run: the pool from the tables, the daily reset when a day passed, the level from the record.</summary>
    public void Init(GachaLevel level)
    {
        Level = level;
        RebuildPool();
        // Stamped in memory only: a start writes nothing on its own (the next save takes it).
        if (TimeManager.IsNextDay(Record.LastTimeToCheck)) ResetData(save: false);
        InitLevel();
        GameSystems.RegisterNextDayCallback(ResetData);
    }

    public void InitLevel()
    {
        var levels = Levels;
        int min = levels.Count > 0 ? levels[0].level : 1;
        Level.InitData(min, levels.Count, Record.Level, Record.Exp);
    }

    public void RebuildPool()
    {
        Pool = _rules.BuildPool();
        PoolRarities = new List<int>();
        foreach (var row in Pool)
            if (!PoolRarities.Contains(_rules.RarityOf(row))) PoolRarities.Add(_rules.RarityOf(row));
    }

    // ---- daily counts ----

    public void ResetData() => ResetData(save: true);

    private void ResetData(bool save)
    {
        var record = Record;
        record.LastTimeToCheck = GameSystems.GetCurrentTime();
        record.BuyedInDay.Clear();
        if (save) record.Save();
    }

    public int GetBuyNumberInDay(GachaPack pack) => Record.BuyedInDay.GetValueOrDefault(pack.id);

    /// <summary>A limit of −1 is none; otherwise today's pulls have reached it.</summary>
    public bool IsLimitInDay(GachaPack pack) => pack.limitPerDay != -1 && GetBuyNumberInDay(pack) >= pack.limitPerDay;

    /// <summary>Pulls left today of a free or video pack; none (−1) for a pack without a limit.</summary>
    public int PullsLeftToday(GachaPack pack) => pack.limitPerDay == -1 ? -1 : Math.Max(0, pack.limitPerDay - GetBuyNumberInDay(pack));

    public long KeysHeld => InventoryManager.GetItemQuantity(_rules.KeyItemId);

    /// <summary>The active packs, in table order.</summary>
    public List<GachaPack> GetAllItemInShop() => _rules.Packs().Where(p => p.isActive).ToList();

    /// <summary>
    /// The packs a panel shows: the active ones, without those priced in real money while the game has no store to
    /// take them (a button that does nothing would be a dead end).
    /// </summary>
    public List<GachaPack> ShownPacks() => GetAllItemInShop().ToList();

    // ---- pool upkeep ----

    /// <summary>Drops the maxed rows and their rarities; refills the pool for good once nothing is left.</summary>
    public void UpdateRarity()
    {
        if (IsFull) return;
        Pool.RemoveAll(r => _rules.IsMax(r));
        PoolRarities.RemoveAll(rarity => !Pool.Any(r => _rules.RarityOf(r) == rarity));
        if (Pool.Count == 0 && PoolRarities.Count == 0)
        {
            RebuildPool();
            IsFull = true;
        }
    }

    // ---- pulls ----

    /// <summary>
    /// Takes a pack: keys when it takes keys and enough are held, else its price (a video, nothing, or a currency). A free
    /// or video pack at its daily limit is refused. The draw runs only once the price is paid.
    /// </summary>
    public void GachaFromShop(GachaPack pack)
    {
        if (_rules.CashBeforeKeys && pack.moneyType == EnumBase.MoneyTypes.Cash)
        {
            BuyWithCash(pack);
            return;
        }
        if (pack.isBuyWithKey && KeysHeld >= pack.keyNumber)
        {
            PurchaseManager.PurchaseOffline(EnumBase.ItemTypes.Misc, _rules.KeyItemId, pack.keyNumber, () => Draw(pack), null, true);
            return;
        }
        if (pack.moneyType == EnumBase.MoneyTypes.Cash)
        {
            BuyWithCash(pack);
            return;
        }
        if (pack.IsFreeOrVideo && IsLimitInDay(pack))
        {
            GameSystems.ShowSimpleMessage(LimitReachedKey);
            return;
        }
        if (pack.moneyType == EnumBase.MoneyTypes.None)
        {
            Draw(pack); // a free pack takes nothing
            return;
        }
        var ads = new AdsComplete(TrackingAdsType.rewarded_ads, _rules.AdsLocation, pack.id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A shortfall opens the out-of-currency shop; while the game has none, the player is told instead of a tap doing nothing.
        PurchaseManager.PurchaseOffline(pack.moneyType, pack.moneyQuantity, _rules.Source, _rules.Source, () => Draw(pack), null, true, ads);
    }

    // Real money goes through the one store, which draws only once the taking went through.
    private void BuyWithCash(GachaPack pack) =>
        Shop.CashStore.Buy(new Shop.CashProduct($"{_rules.Source}_{pack.id}", pack.moneyQuantity, GameSystems.GetLocalize("#summon")), () => Draw(pack)).Forget();

    /// <summary>The cards of one pull: <paramref name="count"/> independent two-stage draws from the pool as it stands.</summary>
    public List<ResourceBase> DrawCards(int count)
    {
        var drawn = new List<ResourceBase>();
        if (count <= 0) return drawn;
        var details = _rules.RatesOfLevel(Record.Level);
        var candidates = (details ?? []).Where(d => PoolRarities.Contains(d.rarity)).ToList();
        if (candidates.Count == 0)
        {
            Log.Error($"[Gacha] {_rules.Type}: the rate row of gacha level {Record.Level} names no rarity left in the pool; nothing is drawn");
            return drawn;
        }
        var weights = candidates.Select(c => c.rate).ToList();
        for (int i = 0; i < count; i++)
        {
            int rarity = candidates[weights.GetIndexInRate()].rarity;
            var group = Pool.Where(r => _rules.RarityOf(r) == rarity).ToList();
            var row = group[group.Select(_rules.RateOf).ToList().GetIndexInRate()];
            drawn.Add(_rules.CardOf(row));
        }
        return drawn;
    }

    private void Draw(GachaPack pack)
    {
        var drawn = DrawCards(pack.spawnNumber);
        PlayerManager.AddResources(drawn, _rules.Source, "", true, false);
        GameSystems.ShowRewardPopup(drawn, false, _rules.PopupType);
        var record = Record;
        record.BuyedInDay[pack.id] = record.BuyedInDay.GetValueOrDefault(pack.id) + 1;
        UpdateGachaExp(pack);
        // Saved before the cloud is asked for anything: a push that fails loses no pull.
        record.Save();
        EventBus.Emit(_rules.PurchaseEvent);
        if (pack.IsFreeOrVideo) EventBus.Emit("ShopGachaNotif");
        PushBackup();
    }

    private static async void PushBackup()
    {
        try
        {
            if (!await Cloud.FirebaseStorageManager.PushData("", false, false, false, true, true)) Log.Debug("[Gacha] the cloud backup was not pushed; the pull is saved on this device");
        }
        catch (Exception e)
        {
            Log.Warning("[Gacha] the cloud backup push failed; the pull is saved on this device: " + e.Message);
        }
    }

    // ---- levels ----

    public void UpdateGachaExp(GachaPack pack)
    {
        Level.Gain(pack.expExchange);
        var record = Record;
        record.Level = Level.Level;
        record.Exp = Level.ExpCurrent;
        EmitLevelEvents();
    }

    private void EmitLevelEvents()
    {
        EventBus.Emit(_rules.ClaimEvent);
        EventBus.Emit("ShopGachaNotif");
        EventBus.Emit("ShopTotalNotif");
    }

    public int GetExpRequiredForLevel(int level)
    {
        foreach (var row in Levels)
            if (row.level == level) return row.Required;
        return 0;
    }

    public bool GachaLevelRewardClaimed(int level) => Record.Claimed.Contains(level);

    /// <summary>
    /// A level whose reward the popup offers: listed (its exp above 0), not claimed, and passed, or the top level
    /// reached with a full bar.
    /// </summary>
    public bool IsClaimable(GachaLevelRow row)
    {
        if (row.exp <= 0 || GachaLevelRewardClaimed(row.level)) return false;
        int current = Record.Level;
        if (row.level < current) return true;
        return row.level == current && current == Level.LevelMax && Level.ExpCurrent >= GetExpRequiredForLevel(row.level);
    }

    /// <summary>The milestone badge: lit exactly when the popup has a claim to offer.</summary>
    public bool HaveAnyGachaLevelNotClaim() => Levels.Any(IsClaimable);

    /// <summary>Grants a level's reward once; false for a second claim or a failed grant.</summary>
    public bool ClaimGachaLevelReward(GachaLevelRow row)
    {
        if (GachaLevelRewardClaimed(row.level))
        {
            GameSystems.ShowSimpleMessage(ClaimedKey);
            return false;
        }
        try
        {
            var rewards = row.rewards ?? [];
            var list = GameSystems.GenerateRewards(rewards.Select(r => r.rewardType).ToArray(), rewards.Select(r => r.rewardId).ToArray(),
                rewards.Select(r => r.rewardQuantity).ToArray());
            PlayerManager.AddResources(list, _rules.ClaimSource, _rules.ClaimSource, true, true);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Gacha] {_rules.Type} level {row.level} reward");
            return false;
        }
        var record = Record;
        record.Claimed.Add(row.level);
        record.Save();
        EmitLevelEvents();
        return true;
    }

    /// <summary>The gacha badge: a milestone to claim, or a free or video pull left today.</summary>
    public bool HaveAnyNotif() =>
        HaveAnyGachaLevelNotClaim() || GetAllItemInShop().Any(p => p.IsFreeOrVideo && (p.limitPerDay == -1 || GetBuyNumberInDay(p) < p.limitPerDay));
}

/// <summary>One gacha as its screens see it, whatever its pool rows are.</summary>
public interface IGacha
{
    GachaRateType Type { get; }
    int KeyItemId { get; }
    string PurchaseEvent { get; }
    string ClaimEvent { get; }
    GachaLevel Level { get; }
    GachaRecord Record { get; }
    IReadOnlyList<GachaLevelRow> Levels { get; }
    long KeysHeld { get; }
    List<GachaPack> ShownPacks();
    List<GachaPack> GetAllItemInShop();
    List<ResourceBase> DrawCards(int count);
    void UpdateGachaExp(GachaPack pack);
    void ResetData();
    bool HaveAnyNotif();
    void GachaFromShop(GachaPack pack);
    int GetBuyNumberInDay(GachaPack pack);
    bool IsLimitInDay(GachaPack pack);
    void UpdateRarity();
    int GetExpRequiredForLevel(int level);
    bool GachaLevelRewardClaimed(int level);
    bool IsClaimable(GachaLevelRow row);
    bool ClaimGachaLevelReward(GachaLevelRow row);
    bool HaveAnyGachaLevelNotClaim();
}
