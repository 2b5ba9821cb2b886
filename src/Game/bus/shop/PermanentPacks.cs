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
/// The remove-ads pack: taken once, it owns nothing but a mark, and while the mark is in the shop record every
/// rewarded video is skipped and its reward given at once.
/// </summary>
public static class RemoveAdsPackageManager
{
    public const string PurchaseSuccessEvent = "RemoveAdsPurchaseSuccess";

    public static RemoveAdsPackModel _packData => DataManager.RemoveAdsPack?.GetPack() ?? default;

    /// <summary>The pack's key in the shop record: its store key, else its id.</summary>
    public static string PackIdentity => _packData.androidId is { Length: > 0 } key ? key : _packData.id is { Length: > 0 } id ? id : "RemoveAdsPack";

    public static bool IsPurchased() => PlayerData.ShopData.PackagePurchased.ContainsKey(PackIdentity);

    public static bool IsUnlocked() => PackagesManager.IsUnlocked(EnumBase.PackageTypes.RemoveAdsPack);

    /// <summary>Queues the pack's screen once, after the battle that unlocks it.</summary>
    public static void RegAutoOpenPopup()
    {
        var shop = PlayerData.ShopData;
        if (shop.IsFirstShowRemoveAds || IsPurchased() || !IsUnlocked()) return;
        shop.IsFirstShowRemoveAds = true;
        GameSystems.AddFeatureSequence(EnumBase.Features.SkipAdsPack);
        shop.SaveData();
    }

    /// <summary>
    /// Takes the pack: from mail at once, for real money through the store, else through the payment path. Every way
    /// emits <see cref="PurchaseSuccessEvent"/>, so the home button hides whichever way the pack came.
    /// </summary>
    public static bool PurchasePack(Action? callback, bool receivedFromMail)
    {
        var pack = _packData;
        // Owned once is owned: a second tap (the view still fading out) buys nothing.
        if (!receivedFromMail && IsPurchased()) return false;
        if (receivedFromMail)
        {
            MarkOwned();
            PlayerData.ShopData.SaveData();
            EventBus.Emit(PurchaseSuccessEvent);
            return true;
        }
        void Success()
        {
            GameSystems.ShowSimpleMessage("#purchase_success");
            MarkOwned();
            PlayerData.ShopData.SaveData();
            EventBus.Emit(PurchaseSuccessEvent);
            callback?.Invoke();
        }
        if (pack.priceType == EnumBase.MoneyTypes.Cash)
        {
            CashStore.Buy(new CashProduct(PackIdentity, pack.priceValue, GameSystems.GetLocalize(pack.name ?? "#remove_ads_name")), Success).Forget();
            return true;
        }
        return PurchaseManager.PurchaseOffline(pack.priceType, (long)pack.priceValue, nameof(TrackingResourceLocation.remove_ads_package),
            PackIdentity, Success, null, true, null);
    }

    private static void MarkOwned() => PlayerData.ShopData.PackagePurchased.TryAdd(PackIdentity, 1);
}

/// <summary>
/// The all-heroes pack: every hero of its list the player does not own yet, and gems for the listed heroes already
/// bought for real money. Heroes added to the list later reach an owner at the next home start.
/// </summary>
public static class AllCharacterPackageManager
{
    public const string PurchaseSuccessEvent = "AllCharacterPurchaseSuccess";

    public static AllCharacterPackModel _packData => DataManager.AllCharacterPack?.GetPack() ?? default;

    /// <summary>The pack's key in the shop record: its store key, else its id.</summary>
    public static string PackIdentity => _packData.androidId is { Length: > 0 } key ? key : _packData.id is { Length: > 0 } id ? id : "AllCharacterPack";

    public static bool IsPurchased() => PlayerData.ShopData.PackagePurchased.ContainsKey(PackIdentity);

    /// <summary>Every reward row of the pack as resources.</summary>
    public static List<ResourceBase> GetPackageRewards()
    {
        var list = new List<ResourceBase>();
        foreach (var r in _packData.rewards ?? [])
            if (GameSystems.GenerateReward(r.rewardType, r.rewardId, r.rewardQuantity) is { } reward) list.Add(reward);
        return list;
    }

    /// <summary>The listed heroes not owned yet, in table order.</summary>
    public static List<ResourceBase> GetNewHeroes() => HeroRows(owned: false);

    /// <summary>
    /// What taking the pack gives now: the heroes not owned yet, then one gem reward worth the real-money price of
    /// the listed heroes already owned (price × exchange rate in single precision, truncated, summed).
    /// </summary>
    public static List<ResourceBase> GetPackageRewardsExchange()
    {
        var list = GetNewHeroes();
        long gems = 0;
        foreach (var owned in HeroRows(owned: true))
        {
            var row = DataManager.HeroesData?.GetById(owned.Id.ToString(CultureInfo.InvariantCulture)) ?? default;
            if (row.moneyType != EnumBase.MoneyTypes.Cash) continue;
            gems += OfferPacks.HeroGemValue(row);
        }
        if (gems > 0 && GameSystems.GenerateReward(EnumBase.ResourceTypes.Money, ((int)EnumBase.MoneyTypes.Gem).ToString(CultureInfo.InvariantCulture), gems) is { } gem)
            list.Add(gem);
        return list;
    }

    public static bool PurchasePack(Action? callback, bool receivedFromMail)
    {
        var pack = _packData;
        string key = PackIdentity;
        if (!receivedFromMail && IsPurchased()) return false;
        if (receivedFromMail)
        {
            var heroes = GetNewHeroes();
            if (heroes.Count > 0) PlayerManager.AddResources(heroes, "reward_from_mail", key, true, false);
            PlayerData.ShopData.PackagePurchased.TryAdd(key, 1);
            PlayerData.ShopData.SaveData();
            PlayerData.InventoryData.SaveData();
            EventBus.Emit(PurchaseSuccessEvent);
            return true;
        }
        void Grant()
        {
            var rewards = GetPackageRewardsExchange();
            if (rewards.Count > 0) PlayerManager.AddResources(rewards, nameof(TrackingResourceLocation.all_character_package), key, true, true);
            PlayerData.ShopData.PackagePurchased.TryAdd(key, 1);
            callback?.Invoke();
        }
        if (pack.priceType == EnumBase.MoneyTypes.Cash)
        {
            CashStore.Buy(new CashProduct(key, pack.priceValue, GameSystems.GetLocalize(pack.name ?? "#all_heroes_name")), () =>
            {
                Grant();
                EventBus.Emit(PurchaseSuccessEvent);
            }).Forget();
            return true;
        }
        return PurchaseManager.PurchaseOffline(pack.priceType, (long)pack.priceValue, nameof(TrackingResourceLocation.all_character_package),
            key, Grant, null, true, null);
    }

    /// <summary>At each home start: an owner receives the listed heroes still missing (a list grown by a new version).</summary>
    public static void ValidPackageWhenOpenGame()
    {
        if (!IsPurchased()) return;
        var heroes = GetNewHeroes();
        if (heroes.Count == 0) return;
        PlayerManager.AddResources(heroes, "add_hero_when_update_new_version", PackIdentity, true, true);
        PlayerData.InventoryData.SaveData();
    }

    private static List<ResourceBase> HeroRows(bool owned)
    {
        var list = new List<ResourceBase>();
        var have = PlayerData.InventoryData.HeroIdOwned;
        foreach (var r in _packData.rewards ?? [])
        {
            if (r.rewardType != EnumBase.ResourceTypes.Hero) continue;
            if (!int.TryParse(r.rewardId, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            {
                Log.Error($"AllCharacterPack: reward \"{r.rewardId}\" is not a hero id");
                continue;
            }
            if (have.Contains(id) != owned) continue;
            if (GameSystems.GenerateReward(r.rewardType, r.rewardId, r.rewardQuantity) is { } hero) list.Add(hero);
        }
        return list;
    }
}

/// <summary>The remove-ads view: its price and take button; it closes once the pack is owned.</summary>
public class RemoveAdsPackageController : FeatureBaseController
{
    public Button? _purchareButton;
    public SimpleButtonIconController? _purchaseText;

    protected override void SetupBeforeFirstFrame()
    {
        base.SetupBeforeFirstFrame();
        Setup();
    }

    public void Setup()
    {
        if (RemoveAdsPackageManager.IsPurchased())
        {
            OfferPacks.ShowOwned(_purchareButton, _purchaseText);
            PackageCombineController.CloseView(this);
            return;
        }
        var pack = RemoveAdsPackageManager._packData;
        Game.Bus.Progression.HeroPrices.Show(_purchaseText, pack.priceType, pack.priceValue, null, shorten: false);
        if (_purchareButton is null) return;
        _purchareButton.onClick.RemoveAllListeners();
        _purchareButton.onClick.AddListener(() => RemoveAdsPackageManager.PurchasePack(Setup, false));
    }
}

/// <summary>The all-heroes view: what taking the pack gives now, its price and take button.</summary>
public class AllCharacterPackageController : FeatureBaseController
{
    public GameObject? _heroObjectTemplate;
    public Transform? _parentCharacterObjects;
    public Button? _purcharButton;
    public SimpleButtonIconController? _purchaseText;

    protected override void SetupBeforeFirstFrame()
    {
        base.SetupBeforeFirstFrame();
        if (ValidData()) return;
        var pack = AllCharacterPackageManager._packData;
        Game.Bus.Progression.HeroPrices.Show(_purchaseText, pack.priceType, pack.priceValue, null, shorten: false);
        if (_heroObjectTemplate is not null && _parentCharacterObjects is not null)
            foreach (var reward in AllCharacterPackageManager.GetPackageRewardsExchange())
                Instantiate(_heroObjectTemplate, _parentCharacterObjects).GetComponent<ItemElementController>()?.InitData(reward, false);
        if (_purcharButton is null) return;
        _purcharButton.onClick.RemoveAllListeners();
        _purcharButton.onClick.AddListener(() => AllCharacterPackageManager.PurchasePack(() => ValidData(), false));
    }

    /// <summary>Closes the view once the pack is owned; says whether it is.</summary>
    public bool ValidData()
    {
        bool owned = AllCharacterPackageManager.IsPurchased();
        if (!owned) return false;
        OfferPacks.ShowOwned(_purcharButton, _purchaseText);
        PackageCombineController.CloseView(this);
        return true;
    }
}

/// <summary>
/// The screen that holds the remove-ads and the all-heroes views together (the home offers it while both packs are
/// on offer). A view whose pack is owned leaves the screen; the screen closes with its last view.
/// </summary>
public class PackageCombineController : FeatureBaseController
{
    public readonly List<FeatureBaseController> Views = new();

    /// <summary>A pack view is done: inside this screen it leaves it, on its own it closes.</summary>
    public static void CloseView(FeatureBaseController view)
    {
        if (view.GetComponentInParent<PackageCombineController>() is { } host && !ReferenceEquals(host, view)) host.ViewClosed(view);
        else view.CloseMe(false, null);
    }

    private void ViewClosed(FeatureBaseController view)
    {
        view.gameObject.SetActive(false);
        if (!Views.Any(v => v != null && v.gameObject.activeSelf)) CloseMe(false, null);
    }
}
