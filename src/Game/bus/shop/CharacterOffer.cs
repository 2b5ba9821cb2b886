using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;
using Tessivar.Libraries.Modules.Colors;

namespace Game.Bus.Shop;

/// <summary>
/// Hero offers: time-limited packs each built round one hero. The offer runs in windows of <c>duration</c> minutes on
/// the game clock (Unix seconds); a pack stays on offer until taken or until its hero is owned some other way.
/// </summary>
public static class CharacterOfferManager
{
    public const string PurchasePackEvent = "CharacterOfferPurchasePack";
    public const string CheckStateEvent = "HomeSceneCheckCharacterOfferState";

    public static CharacterOfferModel _packData => DataManager.CharacterOfferPack?.GetPack() ?? default;

    private static long Now() => BattleServices.UnixNow();

    /// <summary>The packs still on offer, in table order: not taken, and their hero (the first reward) not owned.</summary>
    public static List<CharacterOfferPacks> GetPacksAvailable()
    {
        var list = new List<CharacterOfferPacks>();
        var taken = PlayerData.ShopData.PackagePurchased;
        var owned = PlayerData.InventoryData.HeroIdOwned;
        foreach (var pack in _packData.packs ?? [])
        {
            if (pack.packId is null || taken.ContainsKey(pack.packId)) continue;
            if (HeroOf(pack) is { } hero && owned.Contains(hero)) continue;
            list.Add(pack);
        }
        return list;
    }

    /// <summary>The pack's hero: its first reward's id as a whole number; none (a configuration fault) otherwise.</summary>
    public static int? HeroOf(CharacterOfferPacks pack) =>
        pack.rewards is { Length: > 0 } r && r[0].rewardType == EnumBase.ResourceTypes.Hero
        && int.TryParse(r[0].rewardId, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? id : null;

    public static bool IsPurchaseAll() => GetPacksAvailable().Count == 0;

    public static bool IsUnlocked() => PackagesManager.IsUnlocked(EnumBase.PackageTypes.CharacterOfferPack);

    public static long GetLastTimeShowPack() => PlayerData.CharacterOfferData.LastTimeShowPack;

    /// <summary>The end of the current window.</summary>
    public static long GetTimeExpired() => GetLastTimeShowPack() + (long)_packData.duration * 60;

    public static bool IsActive() => IsUnlocked() && Now() < GetTimeExpired();

    /// <summary>The home button: a window is open and packs remain.</summary>
    public static bool IsButtonVisible() => IsActive() && !IsPurchaseAll();

    /// <summary>At a game start: a new window opens once <c>triggerBackValue</c> days have passed since the last one began.</summary>
    public static void InitFeature()
    {
        if (IsPurchaseAll() || !IsUnlocked()) return;
        long now = Now();
        if (now - GetLastTimeShowPack() >= _packData.triggerBackValue * 86400L)
            PlayerData.CharacterOfferData.LastTimeShowPack = now;
    }

    /// <summary>The first automatic opening after a battle (once per save): starts a window and queues the pager.</summary>
    public static void RegAutoOpenPopup()
    {
        var data = PlayerData.CharacterOfferData;
        if (data.IsFirstShow || IsPurchaseAll() || !IsUnlocked()) return;
        data.IsFirstShow = true;
        data.LastTimeShowPack = Now();
        GameSystems.AddFeatureSequence(EnumBase.Features.CharacterOffer);
        data.SaveData();
    }

    public static bool IsUnlockFeature()
    {
        var unlocked = PlayerData.AccountData.FeatureUnlocked;
        if (unlocked.Contains(EnumBase.Features.CharacterOffer)) return true;
        if (!PlayerManager.IsFeatureUnlockValid(_packData.triggerUnlock, _packData.triggerValue ?? "")) return false;
        unlocked.Add(EnumBase.Features.CharacterOffer);
        return true;
    }

    public static List<ResourceBase> GetPackageRewards(CharacterOfferPacks pack)
    {
        var list = new List<ResourceBase>();
        foreach (var r in pack.rewards ?? [])
            if (GameSystems.GenerateReward(r.rewardType, r.rewardId, r.rewardQuantity) is { } reward) list.Add(reward);
        return list;
    }

    /// <summary>Takes a pack: real money through the store, any other price through the payment path.</summary>
    public static bool PurchasePack(CharacterOfferPacks pack, Action? callback)
    {
        string sourceId = pack.androidId ?? pack.packId ?? "";
        void Success()
        {
            PlayerManager.AddResources(GetPackageRewards(pack), nameof(EnumBase.Features.CharacterOffer), sourceId, true, true);
            if (pack.packId is not null) PlayerData.ShopData.PackagePurchased.TryAdd(pack.packId, 1);
            callback?.Invoke();
        }
        if (pack.priceType == EnumBase.MoneyTypes.Cash)
        {
            CashStore.Buy(new CashProduct(sourceId, pack.priceValue, GameSystems.GetLocalize(pack.name ?? "")), Success).Forget();
            return true;
        }
        return PurchaseManager.PurchaseOffline(pack.priceType, (long)pack.priceValue, nameof(TrackingResourceLocation.character_package),
            sourceId, Success, null, true, null);
    }
}

/// <summary>The hero offers' pager: one page per pack on offer, previous and next, and the window's countdown.</summary>
public class CharacterOfferController : FeatureBaseController, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>How far a swipe must travel, in canvas units, to turn the page.</summary>
    public const float SwipeDistance = 80f;

    public GameObject? _charPackTemplate;
    public Transform? _packParent;
    public Button? _prevButton, _nextButton;
    public Label? _durationText;
    public int _totalPack;
    public CharacterOfferPacks[] _allPacksAvailable = [];
    public readonly List<CharacterOfferPackController> _pages = new();
    public int _index;

    protected override void SetupOnCreate()
    {
        base.SetupOnCreate();
        EventBus.AddListener(CharacterOfferManager.PurchasePackEvent, () => CloseMe(false, null), gameObject);
        EventBus.Emit(CharacterOfferManager.CheckStateEvent);
        _prevButton?.onClick.AddListener(() => SnapTo(_index - 1));
        _nextButton?.onClick.AddListener(() => SnapTo(_index + 1));
        _allPacksAvailable = CharacterOfferManager.GetPacksAvailable().ToArray();
        _totalPack = _allPacksAvailable.Length;
        if (_totalPack == 0) return; // closed before its first frame
        if (_charPackTemplate is not null && _packParent is not null)
            for (int i = 0; i < _totalPack; i++)
            {
                var page = Instantiate(_charPackTemplate, _packParent).GetComponent<CharacterOfferPackController>();
                if (page is null) continue;
                page.InitData(_allPacksAvailable[i], () => CloseMe(false, null));
                _pages.Add(page);
            }
        SnapTo(0);
        StartCoroutine(Countdown());
    }

    protected override void SetupBeforeFirstFrame()
    {
        base.SetupBeforeFirstFrame();
        // Nothing left to offer: the pager goes at once, without its closing animation (it is listed as open only
        // once its creation has returned, so this cannot happen while it is made).
        if (_totalPack == 0) GameSystems.CloseFeature(EnumBase.Features.CharacterOffer);
    }

    /// <summary>Shows one page, kept within the packs, and which way the player can still page.</summary>
    public void SnapTo(int index)
    {
        _index = Math.Clamp(index, 0, Math.Max(0, _totalPack - 1));
        for (int i = 0; i < _pages.Count; i++) _pages[i].gameObject.SetActive(i == _index);
        Ui.SetActive(_prevButton, _index > 0);
        Ui.SetActive(_nextButton, _index < _totalPack - 1);
    }

    // A horizontal swipe over a page turns to the next (leftwards) or previous (rightwards) pack.
    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e) { }

    public void OnEndDrag(PointerEventData e)
    {
        float dx = e.position.X - e.pressPosition.X;
        if (MathF.Abs(dx) >= SwipeDistance) SnapTo(dx < 0 ? _index + 1 : _index - 1);
    }

    /// <summary>Counts down once a second of scaled time, reading the clock again only when its count reaches zero.</summary>
    public IEnumerator Countdown()
    {
        string format = GameSystems.GetLocalize("#end_after");
        long left = CharacterOfferManager.GetTimeExpired() - BattleServices.UnixNow();
        while (true)
        {
            if (left <= 0)
            {
                left = CharacterOfferManager.GetTimeExpired() - BattleServices.UnixNow();
                if (left < 0)
                {
                    EventBus.Emit(CharacterOfferManager.CheckStateEvent);
                    CloseMe(false, null);
                    yield break;
                }
            }
            left--;
            if (_durationText is not null)
                _durationText.text = string.Format(CultureInfo.InvariantCulture, format, TextFormatting.GetRemainingTimeToString(left));
            yield return new WaitForSeconds(1f);
        }
    }
}

/// <summary>One page of the hero offers: the hero's picture and title, the rewards, the profit and the take button.</summary>
public class CharacterOfferPackController : Component
{
    public GameObject? _itemRewardTemplate;
    public Label? _titleText, _profitText;
    public Image? _splashImage;
    public Button? _purchaseButton, _closeButton;
    public SimpleButtonIconController? _priceLabel;
    public Transform? _rewardParent;
    public List<Image> _imgChangeColor = new();
    public CharacterOfferPacks _thisData;

    public void InitData(CharacterOfferPacks pack, Action close)
    {
        _thisData = pack;
        if (_titleText is not null) _titleText.text = GameSystems.GetLocalize(pack.name ?? "");
        if (_splashImage is not null) _splashImage.sprite = Resources.Load<Sprite>(pack.image ?? "");
        if (_purchaseButton is not null)
        {
            _purchaseButton.onClick.RemoveAllListeners();
            _purchaseButton.onClick.AddListener(OnPurchase);
        }
        if (_closeButton is not null)
        {
            _closeButton.onClick.RemoveAllListeners();
            _closeButton.onClick.AddListener(() => close());
        }
        if (_profitText is not null) _profitText.text = string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize("#profit_value"), pack.profit);
        Game.Bus.Progression.HeroPrices.Show(_priceLabel, pack.priceType, pack.priceValue, null, shorten: true);
        if (_rewardParent is not null && _itemRewardTemplate is not null)
        {
            foreach (var child in _rewardParent.Children.ToArray()) child.gameObject.SetActive(false);
            foreach (var reward in CharacterOfferManager.GetPackageRewards(pack))
                Instantiate(_itemRewardTemplate, _rewardParent).GetComponent<ItemElementController>()?.InitData(reward, false);
        }
        var tint = ColorSystem.HexToColor(pack.colorHex ?? "#ffffff");
        foreach (var img in _imgChangeColor) img.color = tint;
    }

    public void OnPurchase() =>
        CharacterOfferManager.PurchasePack(_thisData, () => EventBus.Emit(CharacterOfferManager.PurchasePackEvent));
}
