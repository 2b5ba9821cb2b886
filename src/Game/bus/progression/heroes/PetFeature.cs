using System.Globalization;
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Bus.Shop;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Progression;

/// <summary>The pet in view on the pets screen and taking a pet.</summary>
public static class PetManager
{
    public const string ChooseEvent = "PetFeatureChoose";
    public const string ListTabChangeEvent = "PetFeatureCharListTabChange";
    public const string UnlockEvent = "PetFeatureUnlock";

    public static int PetIdChoose;

    public static void SetPetIdChoose(int petId)
    {
        PetIdChoose = petId;
        EventBus.Emit(ChooseEvent);
    }

    public static int GetPetIdChoose() => PetIdChoose;

    public static void Reset() => PetIdChoose = 0;

    public static bool IsOwned(int petId) => PlayerData.InventoryData.PetIdOwned.Contains(petId);

    /// <summary>The key a pet's watched videos are counted under: its store key, else one made from its id.</summary>
    public static string VideoKey(PetDataModel row) => row.androidId is { Length: > 0 } k ? k : "pet_" + row.id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The active pets, owned first; each group keeps table order.</summary>
    public static List<PetDataModel> DisplayOrder() =>
        (DataManager.PetData?.GetAllByActive() ?? []).OrderBy(p => IsOwned(p.id) ? 0 : 1).ToList();

    /// <summary>
    /// Takes the pet in view. By videos, one video per call: each watched video counts one view and the pet comes when
    /// the views reach the price; the callback runs after every watched video. By real money through the store; by
    /// any currency through the payment path. True when the step started.
    /// </summary>
    public static bool PurchasePet(Action? callback)
    {
        var row = DataManager.PetData?.GetById(PetIdChoose) ?? default;
        if (row.id == 0) return false;
        void Success()
        {
            PlayerManager.AddPet(row.id);
            PlayerData.InventoryData.SaveData();
            callback?.Invoke();
        }
        switch (row.moneyType)
        {
            case EnumBase.MoneyTypes.Cash:
                CashStore.Buy(new CashProduct(VideoKey(row), row.price, GameSystems.GetLocalize(row.name ?? "")), Success).Forget();
                return true;
            case EnumBase.MoneyTypes.Ads:
                string key = VideoKey(row);
                return BattleServices.ShowRewardedVideo(nameof(TrackingAdsLocation.unlock_hero), row.id.ToString(CultureInfo.InvariantCulture), () =>
                {
                    BattleServices.AddPackageViewAds(key);
                    if (HeroPrices.VideosReached(key, (int)row.price) && !IsOwned(row.id))
                    {
                        PlayerManager.AddPet(row.id);
                        PlayerData.InventoryData.SaveData();
                    }
                    callback?.Invoke();
                });
            default:
                return PurchaseManager.PurchaseOffline(row.moneyType, (long)row.price, "Pets", "Pets", Success, null, true, null);
        }
    }

    /// <summary>A pet skill's text: its description filled with one number per shown detail (the second value when there are two).</summary>
    public static string SkillText(PetDataModel row)
    {
        if (row.skillId is not { Length: > 0 } ids) return "";
        var skill = DataManager.PetSkill?.GetById(ids[0]) ?? default;
        var values = new List<float>();
        foreach (var d in skill.detail ?? [])
        {
            if (d.localizeIndex == -1 || d.values is not { Length: > 0 } v) continue;
            values.Add(v.Length >= 2 ? v[1] : v[0]);
        }
        if (values.Count is 0 or > 5) return "";
        return TextFormatting.GetLocalizeWithParam(skill.description ?? "", values.ToArray());
    }
}

/// <summary>The pets screen: the pet in view with its picture, name and skill; take it or make it the battle companion.</summary>
public class PetController : FeatureBaseController
{
    public Image? _splashImage;
    public Label? _skillContent, _selectButtonText, _petName;
    public Button? _selectButton, _purchaseButtonButton;
    public SimpleButtonIconController? _purchaseButton;
    public Transform? _listContent;
    public GameObject? _cellTemplate;

    public bool _isInit;
    public int _petIdSelected;
    public PetDataModel _petSelected;
    public List<PetDataModel> _listPets = new();
    public readonly List<PetItemElement> _cells = new();

    protected override void SetupOnCreate()
    {
        base.SetupOnCreate();
        _purchaseButtonButton?.onClick.AddListener(OnPurchase);
        _selectButton?.onClick.AddListener(OnSelect);
    }

    protected override void OnShown()
    {
        base.OnShown();
        foreach (var c in _cells) if (IsAlive(c)) c.CheckSelectedCharacter();
        _listPets = PetManager.DisplayOrder();
        int chosen = PlayerData.BattleData.PetIdSelected;
        int announce = chosen != 0 ? chosen : _petIdSelected != 0 ? _petIdSelected : 1;
        PetManager.SetPetIdChoose(announce);
        EventBus.Emit(PetManager.ListTabChangeEvent, announce);
        var row = chosen != 0 ? DataManager.PetData?.GetById(chosen) ?? default : _listPets.Count > 0 ? _listPets[0] : default;
        OnClickPetItem(row, false);
        if (_isInit) FillList();
    }

    protected override void SetupBeforeFirstFrame()
    {
        base.SetupBeforeFirstFrame();
        FillList();
        _isInit = true;
    }

    public void FillList()
    {
        if (_listContent is null || _cellTemplate is null) return;
        foreach (var c in _cells) if (IsAlive(c)) Destroy(c.gameObject);
        _cells.Clear();
        foreach (var row in _listPets)
        {
            var r = row;
            var cell = Instantiate(_cellTemplate, _listContent).GetComponent<PetItemElement>();
            if (cell is null) continue;
            cell.InitData(r.id, r.avatar ?? "", () => OnClickPetItem(r, false));
            _cells.Add(cell);
        }
    }

    public void OnClickPetItem(PetDataModel row, bool force)
    {
        if (row.id == 0 || (row.id == _petIdSelected && !force)) return;
        _petSelected = row;
        _petIdSelected = row.id;
        if (_petName is not null) _petName.text = GameSystems.GetLocalize(row.name ?? "");
        if (_skillContent is not null) _skillContent.text = PetManager.SkillText(row);
        bool owned = PetManager.IsOwned(row.id);
        Ui.SetActive(_purchaseButtonButton, !owned);
        Ui.SetActive(_selectButton, owned);
        Ui.SetUsable(_selectButton, _petIdSelected != PlayerData.BattleData.PetIdSelected);
        ChangeSelectText();
        if (_splashImage is not null) _splashImage.sprite = Resources.Load<Sprite>(row.splashImage ?? row.avatar ?? "");
        SetPriceValue();
        PetManager.SetPetIdChoose(_petIdSelected);
    }

    public void ChangeSelectText()
    {
        if (_selectButtonText is not null)
            _selectButtonText.text = GameSystems.GetLocalize(_selectButton is { interactable: true } ? "#select" : "#selected");
    }

    public void SetPriceValue()
    {
        if (_purchaseButtonButton is null || !_purchaseButtonButton.gameObject.activeSelf) return;
        HeroPrices.Show(_purchaseButton, _petSelected.moneyType, _petSelected.price, PetManager.VideoKey(_petSelected), shorten: true);
    }

    public void OnPurchase() => PetManager.PurchasePet(AfterTake);

    /// <summary>After a paid step: a taken pet drops its lock and becomes the chosen pet; a video pet shows its count.</summary>
    public void AfterTake()
    {
        if (!PetManager.IsOwned(_petIdSelected))
        {
            SetPriceValue();
            return;
        }
        EventBus.Emit(PetManager.UnlockEvent, _petIdSelected);
        Ui.SetActive(_purchaseButtonButton, false);
        Ui.SetActive(_selectButton, true);
        Ui.SetUsable(_selectButton, false);
        ChangeSelectText();
        OnSelect();
    }

    public void OnSelect()
    {
        if (_petIdSelected == 0 || !PetManager.IsOwned(_petIdSelected)) return;
        PlayerData.BattleData.PetIdSelected = _petIdSelected;
        GameSystems.ShowSimpleMessage(string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize("#selected_character"),
            GameSystems.GetLocalize(_petSelected.name ?? "")));
        Ui.SetUsable(_selectButton, false);
        ChangeSelectText();
    }
}

/// <summary>A pet cell: picture, lock and overlay while not owned, a mark on the pet in view.</summary>
public class PetItemElement : OwnableCellElement
{
    public int _petId => CellId;

    protected override string ListTabEvent => PetManager.ListTabChangeEvent;
    protected override string ChooseEvent => PetManager.ChooseEvent;
    protected override string UnlockEvent => PetManager.UnlockEvent;
    protected override bool IsOwned(int id) => PetManager.IsOwned(id);
    protected override int ChosenId => PetManager.PetIdChoose;
}
