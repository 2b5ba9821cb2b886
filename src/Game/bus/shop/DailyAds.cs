/*
 * Runs the daily rewarded-video packs and the screen that shows them. DailyAdsManager holds the
 * configured packs in static fields and keeps the day's view counts in the player's saved
 * DailyAdsData. A row's watch button goes through ViewDailyAds to ClaimRewards, which grants the
 * rewards, counts the view and emits ViewCompletedEvent, on which the rows redraw their limits. A
 * change of day goes through ResetData, whose NextDayEvent makes the open screen rebuild its rows.
 * InitDailyAds has to run before anything else loads the table, because it registers the next-day
 * callback only on that first load.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shop;

/// <summary>
/// Daily ad packs: each rewarded video of a pack grants its rewards, a limited number of times a day; a pack can wait
/// until another is used up for the day (a chain); the amounts grow with the stage progress; the counts reset at midnight.
/// </summary>
public static class DailyAdsManager
{
    /// <summary>
    /// Emitted by ResetData after the counts are cleared and saved, so listeners already read the
    /// new day's state.
    /// </summary>
    public const string NextDayEvent = "DailyAdsNextDay";
    /// <summary>
    /// Heard by the rows of other packs as well as the one watched, because using up one pack can
    /// open the next in its chain.
    /// </summary>
    public const string ViewCompletedEvent = "DailyAdsViewCompleted";
    public const string NotifEvent = "DailyAdsNotif";

    /// <summary>
    /// Null means not loaded yet. Load stores a default row when the table is missing, so that case
    /// also counts as loaded until Reset.
    /// </summary>
    private static DailyAdsModel? _dailyAdsData;
    private static List<DailyAdsDetailModel> _dailyAdsCollections = new();
    /// <summary>
    /// Remembers a positive unlock answer, so IsUnlocked stops checking the account and the trigger
    /// once it has been true.
    /// </summary>
    public static bool FeatureUnlocked;

    public static void Reset()
    {
        _dailyAdsData = null;
        _dailyAdsCollections = new();
        FeatureUnlocked = false;
    }

    private static void Load()
    {
        if (_dailyAdsData is not null) return;
        var table = DataManager.DailyAds;
        _dailyAdsData = table?.GetDailyAds() ?? default;
        _dailyAdsCollections = (table?.GetAllByActive() ?? []).ToList();
    }

    /// <summary>
    /// Does its work once. A second call, or a call after Load has already run, returns before the
    /// callback is registered.
    /// </summary>
    public static void InitDailyAds()
    {
        if (_dailyAdsData is not null) return;
        Load();
        // Covers a day that turns while the game is running; the check below covers one that
        // turned since the last recorded check-in.
        GameSystems.RegisterNextDayCallback(ResetData);
        var data = PlayerData.DailyAdsData;
        if (!TimeManager.IsNextDay(data.LastTimeCheckIn)) return;
        // Nothing watched yet (a first start): stamped in memory only, since start-up runs before a first start has
        // written its profile and a lone record would leave it half-made.
        if (data.AdsPackViewed.Count == 0) data.LastTimeCheckIn = GameSystems.GetCurrentTime();
        else ResetData();
    }

    /// <summary>
    /// Clears the view counts but leaves AdsPackClaimed alone. The old claimed rewards do no harm
    /// on screen, since FillData uses them only for a pack that is used up.
    /// </summary>
    public static void ResetData()
    {
        var data = PlayerData.DailyAdsData;
        data.AdsPackViewed.Clear();
        data.LastTimeCheckIn = GameSystems.GetCurrentTime();
        data.SaveData();
        EventBus.Emit(NextDayEvent);
    }

    /// <summary>
    /// Looks in three places, cheapest first: the static flag, the account's unlocked features,
    /// then the configured trigger. A trigger met here is added to the account's set, which this
    /// method does not save itself.
    /// </summary>
    public static bool IsUnlocked()
    {
        if (FeatureUnlocked) return true;
        var account = PlayerData.AccountData;
        FeatureUnlocked = account.FeatureUnlocked.Contains(EnumBase.Features.DailyAds);
        if (FeatureUnlocked) return true;
        Load();
        var row = _dailyAdsData ?? default;
        FeatureUnlocked = PlayerManager.IsFeatureUnlockValid(row.triggerUnlock, row.triggerUnlockValue ?? "");
        if (FeatureUnlocked) account.FeatureUnlocked.Add(EnumBase.Features.DailyAds);
        return FeatureUnlocked;
    }

    public static IReadOnlyList<DailyAdsDetailModel> GetAdsData()
    {
        Load();
        return _dailyAdsCollections;
    }

    /// <summary>
    /// An unknown id gives a default pack, with limit 0 and null rewards, rather than an exception.
    /// </summary>
    public static DailyAdsDetailModel GetDailyAdsPackData(string? id) => GetAdsData().FirstOrDefault(p => p.id == id);

    public static int GetViewAdsTimes(string? id) => id is not null ? PlayerData.DailyAdsData.AdsPackViewed.GetValueOrDefault(id) : 0;

    /// <summary>
    /// A pack with no recorded view today is not used up, whatever its limit. With limit 3, two
    /// views give false and three give true.
    /// </summary>
    public static bool IsLimitPack(string? id)
    {
        if (id is null || !PlayerData.DailyAdsData.AdsPackViewed.TryGetValue(id, out int views)) return false;
        return views >= GetDailyAdsPackData(id).limit;
    }

    /// <summary>
    /// A chained pack needs two things: views of its own left, and the pack named in unlockRequired
    /// used up today. If B requires A and A has limit 2, B opens after A's second view and closes
    /// again when ResetData clears the counts.
    /// </summary>
    public static bool PackCanView(string? id)
    {
        var pack = GetDailyAdsPackData(id);
        if (string.IsNullOrEmpty(pack.unlockRequired)) return !IsLimitPack(id);
        return !IsLimitPack(id) && IsLimitPack(pack.unlockRequired);
    }

    public static bool HaveAnyPackCanView() => GetAdsData().Any(p => PackCanView(p.id));

    /// <summary>
    /// The pack's rewards at the current stage progress: the base amount at progress 0 or 1, one bonus more per further
    /// stage, never below 1.
    /// </summary>
    public static List<ResourceBase> GetRewardsByAdsId(string? id)
    {
        var rewards = GetDailyAdsPackData(id).rewards ?? [];
        var list = GameSystems.GenerateRewards(rewards.Select(r => r.resourceType).ToList(), rewards.Select(r => r.resourceId).ToList(),
            rewards.Select(r => r.resourceQuantity).ToList());
        // Progress 0 and 1 both give 0 further stages. At progress 5 it is 4, so a base of 10 with
        // a bonus of 2 becomes 10 + 2 * 4 = 18.
        long stages = Math.Max(PlayerData.BattleData.StageProgress - 1, 0);
        for (int i = 0; i < list.Count && i < rewards.Length; i++)
            list[i].Quantity = Math.Max(1, rewards[i].resourceQuantity + rewards[i].bonusByStage * stages);
        return list;
    }

    /// <summary>
    /// The rewards of the pack's latest claim, or null if none was recorded; their amounts stay as
    /// granted even when stage progress has grown since.
    /// </summary>
    public static List<ResourceBase>? GetRewardsClaimedCache(string? id) =>
        id is not null && PlayerData.DailyAdsData.AdsPackClaimed.TryGetValue(id, out var list) ? list : null;

    /// <summary>
    /// The result is what ShowRewardVideo returns about showing the video, not proof of a grant.
    /// The rewards come from the callback, and done runs after they are claimed.
    /// </summary>
    public static bool ViewDailyAds(string? id, Action? done = null)
    {
        var ads = new AdsComplete(TrackingAdsType.rewarded_ads, TrackingAdsLocation.daily_ads, id ?? "");
        return AdsManager.ShowRewardVideo(ads, () => { ClaimRewards(id); done?.Invoke(); });
    }

    /// <summary>
    /// The amounts are worked out once, and that same list is both granted and remembered. The save
    /// comes last so that it takes in the new count and the remembered rewards.
    /// </summary>
    public static void ClaimRewards(string? id)
    {
        if (id is null) return;
        var rewards = GetRewardsByAdsId(id);
        PlayerManager.AddResources(rewards, "", "", true, true);
        var data = PlayerData.DailyAdsData;
        data.AdsPackViewed[id] = data.AdsPackViewed.GetValueOrDefault(id) + 1;
        // Sent after the count has gone up, since RefreshLimit reads that count, but before the
        // claimed rewards are remembered, so a listener reading the cache here would still find
        // the previous claim.
        EventBus.Emit(ViewCompletedEvent);
        EventBus.Emit(NotifEvent);
        AddToCachedReward(id, rewards);
        data.SaveData();
    }

    public static void AddToCachedReward(string id, List<ResourceBase> rewards) => PlayerData.DailyAdsData.AdsPackClaimed[id] = rewards;
}

/// <summary>One daily ad pack: its title, views today, rewards and the watch button (or the done mark).</summary>
public class DailyAdsItemElementController : Component
{
    public Func<Transform, ItemElementController>? _itemElementTemplate;
    public Transform? _itemParentTransform;
    public Label? _titleText;
    public Label? _limitText;
    public Button? _viewAdsButton;
    public GameObject? _notifIcon;
    public GameObject? _doneIcon;
    public GameObject? _waitingText;
    public DailyAdsDetailModel _thisData;
    public readonly List<ItemElementController> Cells = new();

    protected override void Awake()
    {
        EventBus.AddListener(DailyAdsManager.ViewCompletedEvent, RefreshLimit, this);
        _doneIcon?.SetActive(false);
    }

    public void InitData(DailyAdsDetailModel pack)
    {
        _thisData = pack;
        _viewAdsButton?.onClick.RemoveAllListeners();
        _viewAdsButton?.onClick.AddListener(OnViewAds);
        FillData();
    }

    /// <summary>
    /// Rebuilds the reward cells from nothing, so it can be called again on a filled row.
    /// </summary>
    public void FillData()
    {
        if (_titleText is not null) _titleText.text = GameSystems.GetLocalize(_thisData.name ?? "");
        RefreshLimit();
        foreach (var c in Cells) if (c != null) Destroy(c.gameObject);
        Cells.Clear();
        var cached = DailyAdsManager.GetRewardsClaimedCache(_thisData.id);
        // A used-up pack shows what was really granted; an open one shows what the next view would
        // give at the current stage progress.
        var rewards = DailyAdsManager.IsLimitPack(_thisData.id) && cached is not null ? cached : DailyAdsManager.GetRewardsByAdsId(_thisData.id);
        if (_itemElementTemplate is null || _itemParentTransform is null) return;
        foreach (var r in rewards)
        {
            var cell = _itemElementTemplate(_itemParentTransform);
            cell.InitData(r, false);
            Cells.Add(cell);
        }
    }

    /// <summary>
    /// Puts the row in one of three states: can watch, done for today, or waiting for the pack it
    /// depends on. With limit 5 and 2 views it reads 3/5; the clamp keeps it at 0 if the views
    /// exceed the limit.
    /// </summary>
    public void RefreshLimit()
    {
        string? id = _thisData.id;
        if (_limitText is not null)
            // What is left of today's views, as the shop and the boosters count their allowances.
            _limitText.text = GameSystems.GetLocalize("#limit") + " " + Math.Max(0, _thisData.limit - DailyAdsManager.GetViewAdsTimes(id)).ToString(CultureInfo.InvariantCulture) + "/" +
                _thisData.limit.ToString(CultureInfo.InvariantCulture);
        bool can = DailyAdsManager.PackCanView(id);
        bool done = DailyAdsManager.IsLimitPack(id);
        Ui.SetUsable(_viewAdsButton, can);
        _doneIcon?.SetActive(done);
        Ui.SetActive(_viewAdsButton, !done);
        _notifIcon?.SetActive(can);
        _waitingText?.SetActive(!done && !can);
    }

    /// <summary>
    /// Checks again at the click, because a video may be pending or the pack's state may have
    /// changed since the button was drawn.
    /// </summary>
    public void OnViewAds()
    {
        if (AdsManager.IsWaitingForVideo || !DailyAdsManager.PackCanView(_thisData.id)) return;
        if (DailyAdsManager.ViewDailyAds(_thisData.id)) RefreshLimit();
    }
}

/// <summary>The daily ad packs screen: one row per active pack and the time to the next reset.</summary>
public class DailyAdsController : FeatureBaseController
{
    public Func<Transform, DailyAdsItemElementController>? _adsPackItemTemplate;
    public Transform? _itemParentTransform;
    public Label? _countDownText;
    public readonly List<DailyAdsItemElementController> Rows = new();
    /// <summary>
    /// Seconds shown as left until the reset. Starting at -1 makes the first Tick read the clock.
    /// </summary>
    private long _remaining = -1;
    private float _sinceTick;

    protected override void SetupOnCreate()
    {
        base.SetupOnCreate();
        EventBus.AddListener(DailyAdsManager.NextDayEvent, InitData, this);
    }

    protected override void SetupBeforeFirstFrame()
    {
        base.SetupBeforeFirstFrame();
        InitData();
        Tick();
    }

    /// <summary>
    /// Also runs on NextDayEvent, so the existing rows are destroyed before new ones are made.
    /// </summary>
    public void InitData()
    {
        foreach (var r in Rows) if (r != null) Destroy(r.gameObject);
        Rows.Clear();
        if (_adsPackItemTemplate is null || _itemParentTransform is null) return;
        foreach (var pack in DailyAdsManager.GetAdsData())
        {
            var row = _adsPackItemTemplate(_itemParentTransform);
            row.InitData(pack);
            Rows.Add(row);
        }
    }

    protected override void Update()
    {
        base.Update();
        _sinceTick = Time.Accumulate(_sinceTick);
        if (_sinceTick < 1f) return;
        // Takes off one second instead of zeroing, so the fraction left over counts towards the
        // next tick.
        _sinceTick -= 1f;
        Tick();
    }

    /// <summary>
    /// Counts down by itself and reads the clock again only at zero or below. A reading of 3600
    /// shows 3599 at once, then one less per tick.
    /// </summary>
    private void Tick()
    {
        if (_remaining <= 0) _remaining = GameSystems.GetNextDayTime() - GameSystems.GetCurrentTime();
        _remaining--;
        if (_countDownText is not null)
            _countDownText.text = string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize("#daily_ads_reset"),
                TextFormatting.GetRemainingTimeToString(Math.Max(0, _remaining)));
    }
}
