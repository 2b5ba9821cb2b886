using System.Numerics;
using Engine;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Battle;

/// <summary>
/// The battle's shared handles that every battle object reads; the battle scene controller keeps them
/// current (the hero's transform when it is set up, the record when the stage loads).
/// </summary>
public static class BattleContext
{
    public static Transform? Player;
    public static StageInfo? StageInfo;
    public static bool BattleEnded;

    /// <summary>Unix seconds (UTC) when the battle was started from home, so a battle across midnight measures right.</summary>
    public static long StartBattleTime = long.MaxValue;
}

/// <summary>
/// What the battle rules ask of the shell, the wallet, the saves, the ads and the shop. Each is a replaceable
/// hook with a safe default, so the rules run (and are tested) before those services are wired in.
/// </summary>
public static class BattleServices
{
    /// <summary>Current Unix time in seconds from the game clock.</summary>
    public static Func<long> UnixNow = static () => Time.Now.ToUnixTimeSeconds();

    /// <summary>
    /// In-game payment (money type, amount, analytics source, source id, success action) → paid. A short balance
    /// opens the out-of-currency shop and answers false; the success action runs inside the call when paid.
    /// </summary>
    public static Func<EnumBase.MoneyTypes, long, string, string, Action?, bool> PayMoney = static (type, amount, _, _, _) =>
    {
        Log.Warning($"[Battle] no wallet is wired: payment of {amount} {type} refused");
        return false;
    };

    public static Func<EnumBase.MoneyTypes, long> GetMoney = static _ => 0;

    public static Action SaveAllData = static () => { };

    public static Action SaveInventory = static () => { };

    public static Action<EnumBase.Scenes> ChangeScene = static scene => SceneManager.LoadSceneAsync(scene.ToString());

    public static Action ClearBoosterBuyAdsInBattle = static () => { };

    /// <summary>Grants a hero; a hero already owned is not added twice.</summary>
    public static Action<int> AddHero = static heroId =>
    {
        var owned = PlayerData.InventoryData.HeroIdOwned;
        if (!owned.Contains(heroId)) owned.Add(heroId);
    };

    public static Func<bool> IsGrowthFundPurchased = static () => false;
    public static Func<float> GrowthFundGoldBonus = static () => 0f;
    public static Func<int> GrowthFundBonusUpgradeOnStartBattle = static () => 0;

    /// <summary>
    /// Requests a rewarded video (ad location, pack id, completion action) → whether a video is being shown.
    /// The completion action runs only when the video is watched to its end.
    /// </summary>
    public static Func<string, string, Action, bool> ShowRewardedVideo = static (_, _, _) => false;

    public static Action<string> AddPackageViewAds = static _ => { };
    public static Func<string, int, bool> IsEligibleAdsPackage = static (_, _) => false;

    public static Action<int> TrackStageCompleted = static _ => { };

    public static Func<string, string> Localize = static key => key;

    /// <summary>Shows a damage (negative) or heal number at a world position.</summary>
    public static Action<float, Vector3, EnumBase.HealChangeTypes>? ShowDamageNumber;

    /// <summary>Shows a ready text (the dodge text) at a world position.</summary>
    public static Action<string, Vector3, EnumBase.HealChangeTypes>? ShowDamageText;

    public static Action<Vector3>? ShowPassive18Explosion;
    public static Action<bool>? ShowPassive24Shield;
}
