/*
 * Draws charm cards and the popups that act on them: a cell for offered, owned or tester cards, a
 * stat row, a detail popup and a removal popup. LabCardText supplies the texts and icon paths
 * shared by the cell and the detail popup. Cells and popups pass a card on through
 * SearchingLabManager: the opener stores it with SetItemSelected or SetItemRemove and then calls
 * InitFeature, and the popup reads it back. The store must therefore come before the opening.
 * Purchases and confirmed removals go through SearchingLabManager too, and a removal emits an
 * event for the inventory to refresh.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Combat.Cards;
using Game.Bus.Config;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Lab;

/// <summary>Texts and icons of a charm card, always at level 1 whatever the copies owned.</summary>
public static class LabCardText
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The card's parameter text, then its stat lines.</summary>
    public static string Content(SearchingLabModel row)
    {
        // A row without an id, or one whose card cannot be built, gives an empty text instead of
        // an error.
        if (row.id is null || LabCardManager.CreateLabCardClass(row.id, 1) is not { } card) return "";
        card.InitStats();
        string text = row.description is null ? "" : LabCardManager.GetLocalizeCustomParams(row.description, card);
        string stats = LabCardManager.GetLocalizeStatBonus(card);
        // The line break is added only between two non-empty parts, so a card with just one of
        // them gets no blank line.
        if (text.Length > 0 && stats.Length > 0) text += "\n";
        return text + stats;
    }

    /// <summary>
    /// The id is lowercased to form the key: an id of "Abc" looks up "#abc_name".
    /// </summary>
    public static string Name(SearchingLabModel row) =>
        row.id is null ? "" : TextFormatting.GetLocalize("#" + row.id.ToLowerInvariant() + "_name");

    /// <summary>
    /// The id stands in as the image name when the row has no icon of its own.
    /// </summary>
    public static string Icon(SearchingLabModel row) => TextFormatting.LabCardImagePath(row.icon ?? row.id ?? "");

    public static string Int(long value) => value.ToString(Inv);
}

/// <summary>A charm card cell: an offered card (buy, lock) or an owned one (copies, remove, detail popup), or the tester's.</summary>
public class SearchingLabItemElement : Component
{
    public enum ShowType { RollCard = 0, PurchasedCard = 1 }

    public Label? _labCardContentText, _cardNameText;
    public Button? _purchaseButton;
    public Label? _priceText;
    public Image? _priceIcon;
    public GameObject? _waitingText, _labInforObject, _inventoryGrp, _itemQuantityLayout, _contentGrp, _cheatObject;
    public Label? _itemQuantityText, _cheatitemQuantityText;
    public Button? _removeItemButton, _lockButton, _iconButton, _cheatRemoveButton, _cheatPurchaseButton;
    public Image? _lockButtonImg, _charmIcon;
    public List<string> _lockButtonImgs = new() { UiArt.Lock, UiArt.Check };

    public SearchingLabModel _thisData;
    /// <summary>
    /// The offered entry behind the cell, set only by the overload for offers. Locking and buying
    /// act on this object and do nothing while it is null.
    /// </summary>
    public PlayerLabItemCached? _thisDataCached;
    public int _thisIndex;
    public bool _isLocked;
    private bool _wired;

    protected override void Awake() => Wire();

    /// <summary>
    /// Refreshes the texts when the language changes while the cell is enabled. The handler is a
    /// named method so that OnDisable can pass an equal delegate to remove it; a lambda written out
    /// twice would not match.
    /// </summary>
    protected override void OnEnable() => EventBus.AddListener("SettingLanguageChanged", SetContentText, gameObject);

    protected override void OnDisable() => EventBus.RemoveListener("SettingLanguageChanged", (Action)SetContentText);

    /// <summary>
    /// Called from Awake and from each InitData, because a cell may be filled before its Awake has
    /// run. The flag keeps the second call from adding the listeners again, which would make one
    /// press of the lock button flip it twice.
    /// </summary>
    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        _removeItemButton?.onClick.AddListener(OnRemoveItems);
        _lockButton?.onClick.AddListener(() => OnLockCharm(true));
        _cheatPurchaseButton?.onClick.AddListener(CheatAdd);
        _cheatRemoveButton?.onClick.AddListener(CheatRemove);
    }

    /// <summary>An offered entry.</summary>
    public void InitData(PlayerLabItemCached item, int index, ShowType type)
    {
        Wire();
        _itemQuantityLayout?.SetActive(false);
        // An offered card does not open the detail popup, so a handler left from an earlier use of
        // the cell is removed.
        _iconButton?.onClick.RemoveAllListeners();
        _thisDataCached = item;
        var row = FindActive(item.ItemId);
        // An entry whose id is not among the active rows yields a default row; Fill then hides the
        // cell and the lock is not drawn.
        if (!Fill(row, index, type)) return;
        OnLockCharm(false);
    }

    /// <summary>An owned card, its row given.</summary>
    public void InitData(SearchingLabModel data, int index, ShowType type)
    {
        Wire();
        _itemQuantityLayout?.SetActive(false);
        // Clearing before adding keeps one handler on the icon however often the cell is refilled.
        _iconButton?.onClick.RemoveAllListeners();
        _iconButton?.onClick.AddListener(OpenDetail);
        if (!Fill(data, index, type)) return;
        // Comes after Fill, which hides the remove button for every kind of card.
        _removeItemButton?.gameObject.SetActive(true);
    }

    /// <summary>
    /// Shared part of both InitData overloads. Returns false, with the cell hidden, when the row
    /// has no id. It does not activate the cell again, so one hidden here or after a purchase stays
    /// hidden until other code shows it.
    /// </summary>
    private bool Fill(SearchingLabModel row, int index, ShowType type)
    {
        _labInforObject?.SetActive(true);
        _contentGrp?.SetActive(true);
        _waitingText?.SetActive(false);
        _removeItemButton?.gameObject.SetActive(false);
        if (row.id is null)
        {
            gameObject.SetActive(false);
            return false;
        }
        // Set before the text, icon and quantity helpers run, since they read _thisData and take
        // no row.
        _thisData = row;
        _thisIndex = index;
        SetContentText();
        if (_priceText is not null) _priceText.text = LabCardText.Int(row.price);
        if (_priceIcon is not null) _priceIcon.sprite = Resources.Load<Sprite>(HomeArt.Money(row.moneyType));
        SetIcon();
        bool offer = type == ShowType.RollCard;
        _inventoryGrp?.SetActive(offer);
        _purchaseButton?.gameObject.SetActive(offer);
        _lockButton?.gameObject.SetActive(offer);
        if (!offer) SetQuantity();
        // The handler is replaced, not added to, so one press buys once even after the cell has
        // been refilled.
        _purchaseButton?.onClick.RemoveAllListeners();
        _purchaseButton?.onClick.AddListener(OnPurchase);
        _cheatObject?.SetActive(false);
        return true;
    }

    /// <summary>The tester panel's cell: copies written directly, nothing saved.</summary>
    public void InitDataCheat(SearchingLabModel data, int index, ShowType type)
    {
        Wire();
        _labInforObject?.SetActive(true);
        _waitingText?.SetActive(false);
        _contentGrp?.SetActive(false);
        _thisData = data;
        _thisIndex = index;
        SetContentText();
        SetIcon();
        _inventoryGrp?.SetActive(true);
        _purchaseButton?.gameObject.SetActive(false);
        CheatText();
        _cheatObject?.SetActive(true);
    }

    /// <summary>
    /// An id not yet owned counts as 0, so the first press stores 1.
    /// </summary>
    private void CheatAdd()
    {
        var items = PlayerData.LabData.LabItems;
        if (_thisData.id is null) return;
        items[_thisData.id] = items.GetValueOrDefault(_thisData.id) + 1;
        CheatText();
    }

    private void CheatRemove()
    {
        var items = PlayerData.LabData.LabItems;
        if (_thisData.id is null || !items.TryGetValue(_thisData.id, out int n)) return;
        // The key is removed with the last copy, so no entry with a count of 0 stays behind: 2
        // becomes 1, and 1 removes the entry.
        if (--n <= 0) items.Remove(_thisData.id);
        else items[_thisData.id] = n;
        CheatText();
    }

    private void CheatText()
    {
        if (_cheatitemQuantityText is not null) _cheatitemQuantityText.text = LabCardText.Int(SearchingLabManager.GetQuantityLabItem(_thisData.id));
    }

    /// <summary>
    /// Returns the first active row with this id, or a default row, whose null id Fill treats as
    /// not found. A table that is not loaded counts as having no rows.
    /// </summary>
    private static SearchingLabModel FindActive(string? id)
    {
        foreach (var row in DataManager.SearchingLab?.GetByActive() ?? [])
            if (row.id == id) return row;
        return default;
    }

    public void SetContentText()
    {
        if (_thisData.id is null) return;
        if (_labCardContentText is not null) _labCardContentText.text = LabCardText.Content(_thisData);
        if (_cardNameText is not null) _cardNameText.text = LabCardText.Name(_thisData);
    }

    private void SetIcon()
    {
        if (_charmIcon is not null) _charmIcon.sprite = Resources.Load<Sprite>(LabCardText.Icon(_thisData));
    }

    private void SetQuantity()
    {
        _itemQuantityLayout?.SetActive(true);
        if (_itemQuantityText is not null) _itemQuantityText.text = "x" + LabCardText.Int(SearchingLabManager.GetQuantityLabItem(_thisData.id));
    }

    /// <summary>The lock button flips the offered entry's lock; without a message it only shows the entry's state.</summary>
    public void OnLockCharm(bool isShowMessage)
    {
        if (_thisDataCached is null) return;
        // Starts from the entry's own state, so a reused cell cannot carry over the lock of the
        // card it showed before. A press on an unlocked entry turns false into true, announces the
        // lock, writes true to the entry and shows image 0.
        _isLocked = _thisDataCached.IsLocked;
        if (isShowMessage)
        {
            _isLocked = !_isLocked;
            GameSystems.ShowSimpleMessage(_isLocked ? "#searching_lab_lock_card" : "#searching_lab_un_lock_card");
            _thisDataCached.IsLocked = _isLocked;
        }
        if (_lockButtonImg is not null) _lockButtonImg.sprite = Resources.Load<Sprite>(_lockButtonImgs[_isLocked ? 0 : 1]);
    }

    public void OnPurchase()
    {
        // A refused purchase leaves the cell as it is; only a successful one is tracked and hides
        // it.
        if (_thisDataCached is null || !SearchingLabManager.BuyCharm(_thisDataCached)) return;
        TrackingUtils.FirebaseSearchingLab(_thisData.id ?? "");
        gameObject.SetActive(false);
    }

    public void OnRemoveItems()
    {
        // The card is stored first because the popup opened next asks SearchingLabManager which
        // card to remove.
        SearchingLabManager.SetItemRemove(_thisData);
        GameSystems.Instance.InitFeature(EnumBase.Features.LabRemoveConfirm);
    }

    private void OpenDetail()
    {
        SearchingLabManager.SetItemSelected(_thisData);
        GameSystems.Instance.InitFeature(EnumBase.Features.LabItemDetailPopup);
    }
}

/// <summary>One stat row of the lab's stat views.</summary>
public class SearchingLabItemDetailElement : Component
{
    public Image? _statIcon;
    public Label? _statName, _statvalue;
    public string _keyName = "";

    /// <summary>
    /// Only the stat name is looked up again on a language change; the value keeps its text until
    /// the row is refilled. The key is read when the event arrives, so the listener follows a
    /// pooled row through its later uses.
    /// </summary>
    protected override void Awake() =>
        EventBus.AddListener("SettingLanguageChanged", () => { if (_statName is not null && _keyName.Length > 0) _statName.text = TextFormatting.GetLocalize(_keyName); }, gameObject);

    /// <summary>A row showing a card's effect text.</summary>
    public void InitData(string iconSprite, string name, string value)
    {
        // Clears the key of the stat this row may have shown before; otherwise a language change
        // would replace the card's effect text with that stat's name.
        _keyName = "";
        if (_statIcon is not null) _statIcon.sprite = Resources.Load<Sprite>(iconSprite);
        if (_statName is not null) _statName.text = name;
        if (_statvalue is not null) _statvalue.text = value;
    }

    public void InitData(string statKeyName, string statValue, RPGStatType type)
    {
        _keyName = statKeyName;
        if (_statvalue is not null) _statvalue.text = statValue;
        // Stats without an icon of their own show the plain marker.
        if (_statIcon is not null) _statIcon.sprite = Resources.Load<Sprite>(TextFormatting.StatIconPath(type)) ?? Resources.Load<Sprite>(UiArt.Star);
        if (_statName is not null) _statName.text = TextFormatting.GetLocalize(statKeyName);
    }
}

/// <summary>The detail popup of an owned charm card.</summary>
public class SearchingLabItemDetailPopupElement : FeatureBaseController
{
    public Image? _charmIcon;
    public Label? _charmName, _charmQuantity, charmContent;
    public Button? _removeButton;
    public SearchingLabModel _thisData;

    protected override void SetupOnCreate()
    {
        base.SetupOnCreate();
        _removeButton?.onClick.AddListener(OnRemoveItem);
    }

    protected override void OnShown()
    {
        base.OnShown();
        // Read at each showing, because another card may have been selected since the last one.
        _thisData = SearchingLabManager.GetItemSelected();
        if (charmContent is not null) charmContent.text = LabCardText.Content(_thisData);
        if (_charmIcon is not null) _charmIcon.sprite = Resources.Load<Sprite>(LabCardText.Icon(_thisData));
        if (_charmName is not null) _charmName.text = LabCardText.Name(_thisData);
        if (_charmQuantity is not null)
            _charmQuantity.text = string.Format(CultureInfo.InvariantCulture, TextFormatting.GetLocalize("#lab_copies"), SearchingLabManager.GetQuantityLabItem(_thisData.id));
    }

    /// <summary>
    /// Opens the confirmation without closing this popup; CloseUnder closes it later if no copy is
    /// left.
    /// </summary>
    public void OnRemoveItem()
    {
        SearchingLabManager.SetItemRemove(_thisData);
        GameSystems.Instance.InitFeature(EnumBase.Features.LabRemoveConfirm);
    }
}

/// <summary>The removal popup: how many copies (buttons or typed digits), the fee, the remove button.</summary>
public class SearchingLabRemoveConfirmController : FeatureBaseController
{
    public enum ChangeQuantityType { PrevOne = 0, NextOne = 1, PrevMax = 2, NextMax = 3 }

    public List<Button> _changeQuantityButtons = new();
    public InputField? _inputField;
    public Label? _priceText;
    public Image? _priceIcon;
    public Button? _removeButton;
    public SearchingLabModel _thisData;
    /// <summary>
    /// Copies owned when InitData ran: the upper limit of the input and the mark by which OnRemove
    /// knows that every copy is going.
    /// </summary>
    public int _maxQuantity;

    protected override void SetupOnCreate()
    {
        base.SetupOnCreate();
        // Buttons are matched by their place in the list, which runs from PrevMax to NextMax and
        // differs from the enum's numbering. Reordering the list changes what each button does.
        ChangeQuantityType[] order = [ChangeQuantityType.PrevMax, ChangeQuantityType.PrevOne, ChangeQuantityType.NextOne, ChangeQuantityType.NextMax];
        for (int i = 0; i < _changeQuantityButtons.Count && i < order.Length; i++)
        {
            // A local of the loop body, so each handler keeps its own type instead of sharing one
            // variable.
            var type = order[i];
            _changeQuantityButtons[i].onClick.AddListener(() => OnChangeQuantity(type));
        }
        InitData();
        _removeButton?.onClick.AddListener(OnRemove);
    }

    /// <summary>
    /// The card must have been stored with SetItemRemove before this runs. Each call adds listeners
    /// to the input field, so a second call would make them run twice.
    /// </summary>
    public void InitData()
    {
        _thisData = SearchingLabManager.GetItemRemove();
        _maxQuantity = SearchingLabManager.GetQuantityLabItem(_thisData.id);
        if (_inputField is not null)
        {
            _inputField.contentType = InputField.ContentType.IntegerNumber;
            _inputField.characterLimit = 6;
            _inputField.text = "1";
            _inputField.onValueChanged.AddListener(_ => { ValidQuantity(); SetPriceText(); });
            // While typing the field may be empty; leaving it writes the quantity it stands for.
            _inputField.onEndEdit.AddListener(_ => _inputField.text = Quantity.ToString(CultureInfo.InvariantCulture));
        }
        if (_priceIcon is not null)
        {
            _priceIcon.gameObject.SetActive(_thisData.moneyTypeRemove != EnumBase.MoneyTypes.None);
            _priceIcon.sprite = Resources.Load<Sprite>(HomeArt.Money(_thisData.moneyTypeRemove));
        }
        SetPriceText();
    }

    /// <summary>The quantity the input stands for: empty or unreadable input counts as 1.</summary>
    public int Quantity => _inputField is not null && int.TryParse(_inputField.text, NumberStyles.None, CultureInfo.InvariantCulture, out int q) ? Clamp(q) : Clamp(1);

    /// <summary>
    /// The upper limit is applied last, so it wins: with 5 owned, 0 gives 1 and 9 gives 5, while
    /// with none owned the result is 0. Math.Clamp with a minimum of 1 would throw in that last
    /// case.
    /// </summary>
    private int Clamp(int value)
    {
        if (value <= 0) value = 1;
        if (value > _maxQuantity) value = _maxQuantity;
        return value;
    }

    private void ValidQuantity()
    {
        // An empty field is left alone, so the player can delete the digit and type another.
        if (_inputField is null || _inputField.text.Length == 0) return;
        // NumberStyles.None accepts digits only, so "-3" does not parse and counts as 1.
        if (!int.TryParse(_inputField.text, NumberStyles.None, CultureInfo.InvariantCulture, out int q)) q = 1;
        string clamped = Clamp(q).ToString(CultureInfo.InvariantCulture);
        // Writes only when the text differs, so a change event raised by the write finds equal
        // text and stops. With 5 owned, "9" becomes "5"; "03" becomes "3".
        if (clamped != _inputField.text) _inputField.text = clamped;
    }

    private void SetPriceText()
    {
        if (_priceText is null || _thisData.moneyTypeRemove == EnumBase.MoneyTypes.None) return;
        // The fee is per copy: 3 copies at a priceRemove of 50 show 150.
        _priceText.text = TextFormatting.GetMoneyString(_thisData.moneyTypeRemove, Quantity * _thisData.priceRemove, false);
    }

    public void OnChangeQuantity(ChangeQuantityType type)
    {
        // Steps start from the clamped quantity, so an empty field counts as 1 and NextOne makes
        // it 2. A step may leave the range for a moment: PrevOne at 1 writes 0, which
        // ValidQuantity turns back into 1.
        int q = Quantity;
        q = type switch
        {
            ChangeQuantityType.PrevOne => q - 1,
            ChangeQuantityType.NextOne => q + 1,
            ChangeQuantityType.PrevMax => 1,
            ChangeQuantityType.NextMax => _maxQuantity,
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no such quantity change"),
        };
        if (_inputField is not null) _inputField.text = q.ToString(CultureInfo.InvariantCulture);
        ValidQuantity();
        SetPriceText();
    }

    public void OnRemove()
    {
        // Read once, so the number removed and the number compared with _maxQuantity are the same.
        // If RemoveItem refuses, the popup stays open and no refresh is sent.
        int quantity = Quantity;
        if (!SearchingLabManager.RemoveItem(quantity)) return;
        EventBus.Emit("SearchingLabRefreshInventory");
        // The action is registered before CloseMe, so that it is in place when this popup closes.
        // Removing 2 of 5 copies skips it and leaves the detail popup open.
        if (quantity >= _maxQuantity)
            GameSystems.Instance.RegisterCloseFeatureAction(EnumBase.Features.LabRemoveConfirm, CloseUnder, true);
        CloseMe(false, null);
    }

    // Every copy gone: the card's detail popup, when the removal started there, has nothing left to show.
    private static void CloseUnder()
    {
        // Unregisters itself first, so that closing a later removal popup does not run it again.
        // The check below closes only the detail popup, so a removal started from a cell closes
        // nothing more.
        GameSystems.Instance.RegisterCloseFeatureAction(EnumBase.Features.LabRemoveConfirm, CloseUnder, false);
        if (GameSystems.GetLastestFeature() == EnumBase.Features.LabItemDetailPopup) GameSystems.CloseLastFeature();
    }
}
