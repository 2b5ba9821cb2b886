using System.Globalization;
using Engine;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Bus.Shop;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Player;

/// <summary>Where a rewarded video is watched and what it buys; sent to analytics when the reward is granted.</summary>
public class AdsComplete : TrackingDataTemplate
{
    public AdsComplete(TrackingAdsType ad_type, TrackingAdsLocation ads_location, string packId)
    {
        data.Add("ad_type", ad_type.ToString());
        data.Add("ads_location", ads_location.ToString());
        data.Add("packId", packId);
        eventName = nameof(TrackingEventsName.af_ad_complete);
    }
}

/// <summary>
/// Rewarded videos as a payment. One video is tracked at a time: its success callback runs once, when
/// the reward arrives; a video that fails to show or is closed early runs the failure callback instead.
/// The view counts toward the quests only when rewarded.
/// </summary>
public static class AdsManager
{
    private sealed class Pending
    {
        public required AdsComplete Context;
        public Action? Success;
        public Action? Failure;
    }

    public static bool AdsAvailble;
    private static AdsComplete? _adsComplete;
    private static Pending? s_pending;
    private static string source = "";
    private static string adsType = "";
    private static IRewardedVideoService? s_hooked;

    public static bool IsWaitingForVideo => s_pending is not null;

    public static void InitEvents()
    {
        var service = RewardedVideo.Service;
        if (ReferenceEquals(service, s_hooked)) return;
        if (s_hooked is not null) Unhook(s_hooked);
        s_pending = null;
        AdsAvailble = false;
        service.SetNetworkStateTracking(true);
        service.AvailabilityChanged += OnAvailabilityChanged;
        service.RewardGranted += OnRewardGranted;
        service.ShowFailed += OnShowFailed;
        service.Closed += OnClosed;
        service.ImpressionData += OnImpressionData;
        s_hooked = service;
    }

    private static void Unhook(IRewardedVideoService service)
    {
        service.AvailabilityChanged -= OnAvailabilityChanged;
        service.RewardGranted -= OnRewardGranted;
        service.ShowFailed -= OnShowFailed;
        service.Closed -= OnClosed;
        service.ImpressionData -= OnImpressionData;
    }

    /// <summary>
    /// Shows a rewarded video for <paramref name="adsComplete"/>. True when a video was started (the
    /// outcome follows through the callbacks) or skipped because remove-ads is owned (success has run).
    /// False with the toast "#no_ads_show" when none is ready; the failure callback has then run.
    /// </summary>
    public static bool ShowRewardVideo(AdsComplete adsComplete, Action? successAction, Action? failureAction = null)
    {
        InitEvents();
        _adsComplete = adsComplete;
        source = adsComplete.data["ads_location"] as string ?? "";
        adsType = adsComplete.data["ad_type"] as string ?? "";
        TrackingUtils.FirebaseAdsClick(source, adsComplete.data["packId"] as string ?? "");
        if (RemoveAdsPackageManager.IsPurchased())
        {
            successAction?.Invoke();
            CollectionAds();
            return true;
        }
        if (!CheckAdsAvailble())
        {
            GameSystems.ShowSimpleMessage("#no_ads_show");
            failureAction?.Invoke();
            return false;
        }
        // One video at a time: while one plays, a second request fails and the first keeps its reward.
        if (s_pending is not null && RewardedVideo.Service.IsShowing)
        {
            failureAction?.Invoke();
            return false;
        }
        // A request left waiting by a service that dropped it is superseded; its caller learns it failed.
        var previous = s_pending;
        s_pending = new Pending { Context = adsComplete, Success = successAction, Failure = failureAction };
        previous?.Failure?.Invoke();
        AdsAvailble = false;
        RewardedVideo.Service.ShowRewardedVideo(source);
        return true;
    }

    /// <summary>The same as a task: true when the reward arrived (or was skipped), false otherwise.</summary>
    public static Task<bool> ShowRewardVideoAsync(AdsComplete adsComplete)
    {
        var tcs = new TaskCompletionSource<bool>();
        ShowRewardVideo(adsComplete, () => tcs.TrySetResult(true), () => tcs.TrySetResult(false));
        return tcs.Task;
    }

    public static bool CheckAdsAvailble()
    {
        if (AdsAvailble) return true;
        AdsAvailble = RewardedVideo.Service.IsRewardedVideoAvailable();
        return AdsAvailble;
    }

    public static void CollectionAds()
    {
        CollectionsManager.Count(EnumBase.CollectionKey.Collection_28);
        CollectionsManager.Count(EnumBase.CollectionKey.DailyQuest_4);
    }

    public static void AddTrackingToAction()
    {
        if (_adsComplete is not null) TrackingUtils.TrackingAds(_adsComplete);
        var account = PlayerData.AccountData;
        account.IAACount++;
        TrackingUtils.UpdateUserProperty(TrackingUserProperty.iaa_count, account.IAACount.ToString(CultureInfo.InvariantCulture));
    }

    private static void OnAvailabilityChanged(bool available) => AdsAvailble = available;

    private static void OnRewardGranted(string placement)
    {
        // Cleared before the callback runs: a repeated notification for the same video pays nothing.
        var pending = s_pending;
        s_pending = null;
        if (pending is null)
        {
            Log.Warning($"Rewarded video reward for \"{placement}\" arrived with no video waiting; ignored");
            return;
        }
        _adsComplete = pending.Context;
        pending.Success?.Invoke();
        AddTrackingToAction();
        CollectionAds();
    }

    private static void OnShowFailed(string placement, string error)
    {
        var pending = s_pending;
        s_pending = null;
        if (pending is null) return;
        Log.Warning($"Rewarded video \"{placement}\" failed: {error}");
        GameSystems.ShowSimpleMessage("#no_ads_show");
        pending.Failure?.Invoke();
    }

    // Closed without a reward before it: the player left early.
    private static void OnClosed(string placement)
    {
        var pending = s_pending;
        s_pending = null;
        pending?.Failure?.Invoke();
    }

    private static void OnImpressionData(AdImpression? impression)
    {
        if (impression is null) return;
        try
        {
            double revenue = impression.Revenue ?? 0;
            string platform = RewardedVideo.Service.PlatformName;
            TrackingUtils.AdsImpresstion(adsType, impression.AdNetwork, source, revenue, platform, impression.AdUnit, impression.InstanceName);
            TrackingUtils.AdsRevenue(adsType, impression.AdNetwork, source, revenue, platform, impression.AdUnit, impression.InstanceName,
                impression.Precision, impression.LifetimeRevenue);
            var account = PlayerData.AccountData;
            account.AdsRevenueInDay += revenue;
            if (RemoteConfigFirebase.AdsLTVThreshold_top_10 == 0) return;
            Milestone(ref account.TrackingLTVInDay_top10, RemoteConfigFirebase.AdsLTVThreshold_top_10, TrackingEventsName.top10Threshold, account, impression);
            Milestone(ref account.TrackingLTVInDay_top20, RemoteConfigFirebase.AdsLTVThreshold_top_20, TrackingEventsName.top20Threshold, account, impression);
            Milestone(ref account.TrackingLTVInDay_top30, RemoteConfigFirebase.AdsLTVThreshold_top_30, TrackingEventsName.top30Threshold, account, impression);
            Milestone(ref account.TrackingLTVInDay_top40, RemoteConfigFirebase.AdsLTVThreshold_top_40, TrackingEventsName.top40Threshold, account, impression);
            Milestone(ref account.TrackingLTVInDay_top50, RemoteConfigFirebase.AdsLTVThreshold_top_50, TrackingEventsName.top50Threshold, account, impression);
            account.SaveData();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Exception(e, "handling an ad impression");
        }
    }

    private static void Milestone(ref bool flag, float threshold, TrackingEventsName name, PlayerAccountData account, AdImpression impression)
    {
        if (flag || account.AdsRevenueInDay < threshold) return;
        // The day's flag marks a sent event: one that was dropped is tried again with the next impression.
        if (TrackingUtils.AdsThreshold(name, account.AdsRevenueInDay, impression.AdUnit, impression.LifetimeRevenue)) flag = true;
    }
}
