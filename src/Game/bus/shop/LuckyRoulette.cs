using System.Globalization;
using Engine;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shop;

/// <summary>The weighted pick of the wheel, drawn from the game's one random source.</summary>
public static class CustomRandom
{
    /// <summary>The first index whose running sum of weights exceeds a uniform draw below the total; 0 when every weight is 0.</summary>
    public static int GetRandomValue(IReadOnlyList<int> rates)
    {
        long total = 0;
        foreach (int r in rates) total += Math.Max(0, r);
        if (total <= 0) return 0;
        long target = (long)(Engine.Random.value * total);
        if (target >= total) target = total - 1; // a draw of exactly 1 falls in the last slot
        return IndexOf(rates, target);
    }

    /// <summary>The slot a target (0 ≤ target &lt; total) falls in.</summary>
    public static int IndexOf(IReadOnlyList<int> rates, long target)
    {
        long sum = 0;
        for (int i = 0; i < rates.Count; i++)
        {
            sum += Math.Max(0, rates[i]);
            if (sum > target) return i;
        }
        return 0;
    }
}

/// <summary>What the wheel asks of its screen: the grant, the key, the saved weights.</summary>
public interface ISpinWheelRouletteCallBack
{
    void CallbackSpinDone(SpinRouletteRewardData slot);
    bool CheckCanRoll();
    void ShowToastCantRoll();
    void SaveSpinData(SpinSaveRouletteData data);
    long GetPrice();
    long GetResourceNeedQuantity();
}

/// <summary>What the daily list asks of its screen: the grants, the play time, the videos, the saving.</summary>
public interface IDailyRouletteRewardCallBack
{
    void OnClaim(DailyRouletteRewardData row);
    void OnClaims(List<DailyRouletteRewardData> rows);
    float GetPlayTime();
    void WatchAds(Action onRewarded);
    void SaveDataDaily(DailySaveRouletteData data);
}

/// <summary>
/// The lucky roulette's rules: a wheel of currency slots paid with a spin key, whose losing slots gain weight
/// until they win, and a daily list of rewards unlocked by the day's play time or paid with videos.
/// </summary>
public static class LuckyRouletteManager
{
    public const string FeatureSource = "LuckyRoulette";
    public const string CantRollKey = "#cant_roll";
    public const EnumBase.MoneyTypes KeyMoney = EnumBase.MoneyTypes.SpinKey;

    private static SpinRouletteRewardCollection? _spin;
    private static DailyRouletteRewardCollection? _daily;

    public static SpinRouletteRewardCollection? SpinRouletteRewardCollection =>
        _spin ??= ResourcesManager.Load<SpinRouletteRewardCollection>(ResourcesManager.DefaultDataPath, "SpinRouletteRewardCollection");

    public static DailyRouletteRewardCollection? DailyRouletteRewardCollection =>
        _daily ??= ResourcesManager.Load<DailyRouletteRewardCollection>(ResourcesManager.DefaultDataPath, "DailyRouletteRewardCollection");

    public static void Reset() { _spin = null; _daily = null; }

    public static DailySaveRouletteData DailySaveRouletteData
    {
        get => PlayerData.RouletteData.dailySaveRouletteData;
        set => PlayerData.RouletteData.dailySaveRouletteData = value;
    }

    public static SpinSaveRouletteData SpinRouletteRewardData
    {
        get => PlayerData.RouletteData.spinRouletteRewardData;
        set => PlayerData.RouletteData.spinRouletteRewardData = value;
    }

    public static long KeyBalance() => PlayerData.MoneyData.Moneies.GetValueOrDefault(KeyMoney);

    public static bool CheckCanRoll() => KeyBalance() > 0;

    public static bool CheckNotiSpin() => CheckCanRoll();

    public static bool IsClaimed(DailyRouletteRewardData row) => DailySaveRouletteData.IsClamed(row);

    private static bool PlayedEnough(DailyRouletteRewardData row) => AccountManager.GetPlayTimeInDay() >= row.playTime * 60;

    public static bool CheckCanClaim(DailyRouletteRewardData row) =>
        row.watchAds > 0 ? row.adsWatched < row.watchAds : !IsClaimed(row) && PlayedEnough(row);

    public static bool CheckNotiDaily()
    {
        EnsureToday();
        var state = DailySaveRouletteData;
        foreach (var row in DailyRouletteRewardCollection?.data ?? [])
        {
            var entry = state.claimedList.FirstOrDefault(e => e.Equals(row));
            if (entry is not null ? entry.adsWatched < row.watchAds : PlayedEnough(row) || row.adsWatched < row.watchAds) return true;
        }
        return false;
    }

    public static bool HaveNoti() => CheckCanRoll() || CheckNotiDaily();

    // ---- the day of the daily list ----

    /// <summary>Today's local date as a whole day number, the daily state's stamp.</summary>
    public static double Today() => Time.Now.ToLocalTime().Date.Subtract(DateTime.UnixEpoch.Date).TotalDays;

    /// <summary>Claims and videos belong to the local day they were made on: a state from another day starts empty.</summary>
    public static void EnsureToday()
    {
        var state = DailySaveRouletteData;
        double today = Today();
        if (state.lastOpen == today) return;
        if (state.claimedList.Count > 0) Log.Info("[LuckyRoulette] new day: the daily list starts afresh");
        DailySaveRouletteData = new DailySaveRouletteData { lastOpen = today };
        PlayerData.RouletteData.SaveData();
    }

    /// <summary>The list's rows: clones of the table rows carrying today's video counts.</summary>
    public static List<DailyRouletteRewardData> BuildDailyRows()
    {
        EnsureToday();
        var state = DailySaveRouletteData;
        var rows = new List<DailyRouletteRewardData>();
        foreach (var row in DailyRouletteRewardCollection?.data ?? [])
        {
            var copy = row.CloneData();
            copy.adsWatched = state.GetAdsWatched(row);
            rows.Add(copy);
        }
        return rows;
    }

    /// <summary>Records a claim of the row (one entry per row, equal by play time).</summary>
    public static void MarkClaimed(DailyRouletteRewardData row)
    {
        var list = DailySaveRouletteData.claimedList;
        int at = list.FindIndex(e => e.Equals(row));
        if (at < 0) list.Add(row.CloneData());
        else list[at].adsWatched = row.adsWatched;
    }

    /// <summary>The rows claim-all takes: play-time rows that can be claimed, each marked as claimed.</summary>
    public static List<DailyRouletteRewardData> CollectClaimAll(IEnumerable<DailyRouletteRewardData> rows)
    {
        var taken = new List<DailyRouletteRewardData>();
        foreach (var row in rows)
        {
            if (row.watchAds > 0 || !CheckCanClaim(row)) continue;
            taken.Add(row);
            MarkClaimed(row);
        }
        return taken;
    }

    public static List<ResourceBase> RewardsOf(DailyRouletteRewardData row)
    {
        var list = new List<ResourceBase>();
        foreach (var r in row.rewardDataModels ?? [])
            if (GameSystems.GenerateReward(r.rewardType, r.rewardId, r.rewardQuantity) is { } res) list.Add(res);
        return list;
    }

    // ---- the wheel ----

    /// <summary>A slot's amount at a stage progress.</summary>
    public static SpinRouletteRewardData ScaledSlot(SpinRouletteRewardData row, int stageProgress)
    {
        var copy = row.CloneData();
        copy.value = row.value + stageProgress * row.valuePerStage;
        return copy;
    }

    /// <summary>Adds a slot's saved weight when it has none; a saved weight is never reset.</summary>
    public static void ImportData(SpinSaveRouletteData state, SpinRouletteRewardData slot)
    {
        state.rewardRates.TryAdd(slot.GetHashCode(), new SpinSaveRouletteSubData { rate = slot.baseRate, value = slot.value });
    }

    public static int GetRandomResult(SpinSaveRouletteData state, IReadOnlyList<SpinRouletteRewardData> slots)
    {
        var rates = new List<int>(slots.Count);
        foreach (var s in slots) rates.Add(state.GetRewardData(s.GetHashCode()).rate);
        return CustomRandom.GetRandomValue(rates);
    }

    /// <summary>Pity: the winner drops back to its base weight, every other slot gains its bonus.</summary>
    public static void UpRateElements(SpinSaveRouletteData state, IReadOnlyList<SpinRouletteRewardData> slots, int winner)
    {
        for (int i = 0; i < slots.Count; i++)
        {
            var entry = state.GetRewardData(slots[i].GetHashCode());
            entry.rate = i == winner ? slots[i].baseRate : entry.rate + slots[i].bonusRate;
        }
    }

    /// <summary>The end of a spin: the slot is granted, then the key is paid.</summary>
    public static void GrantSpin(SpinRouletteRewardData slot)
    {
        var reward = GameSystems.GenerateReward((EnumBase.ResourceTypes)slot.resType, slot.resId.ToString(CultureInfo.InvariantCulture), slot.value);
        if (reward is not null) PlayerManager.AddResources(reward, FeatureSource, "", true, true);
        PurchaseManager.PurchaseOffline(KeyMoney, 1, nameof(TrackingResourceLocation.daily_roulette), "", null, null, true, null);
    }
}

/// <summary>The wheel's geometry: slots evenly around the wheel, slot i at i × (360 / n) degrees clockwise from the pointer.</summary>
public static class SpinWheelMath
{
    /// <summary>The angle of one slot, exact (7 slots give 51.43 degrees).</summary>
    public static float SlotAngle(int count) => 360f / Math.Max(1, count);

    /// <summary>The wheel's turn (counter-clockwise) that brings slot <paramref name="index"/> under the pointer after whole turns.</summary>
    public static float LandingAngle(int count, int index, int rounds) => rounds * 360f + SlotAngle(count) * index;

    /// <summary>The slot under the pointer when the wheel has turned by <paramref name="angle"/> degrees.</summary>
    public static int SlotUnderPointer(int count, float angle)
    {
        float a = SlotAngle(count);
        float turned = ((angle % 360f) + 360f) % 360f;
        return (int)MathF.Floor((turned + a / 2f) / a) % count;
    }

    /// <summary>The easing of a spin: fast at first, slowing to a stop.</summary>
    public static float Curve(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return 1f - u * u * u;
    }
}
