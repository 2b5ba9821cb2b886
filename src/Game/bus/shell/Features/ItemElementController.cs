/*
 * Fills the small cells and buttons that show a resource, a price or a quantity.
 * ItemElementController is the full version: InitData resets the cell, styles it by the resource's
 * runtime type and sets the click, and SettingGrowthFund may then turn the same cell into a growth
 * fund reward. The other three are lighter views that write an icon and a text. They share the
 * icon paths of TextFormatting, apart from ItemController, which builds its path itself, and the
 * price views ask MoneyManager whether an amount is affordable.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shell;

/// <summary>The item cell of reward lists, inventories, offers and the growth fund.</summary>
public class ItemElementController : Component
{
    public Image? _itemIcon;
    public Label? _quantityText;
    public Button? _itemButton;
    public Image? _borderImage;
    public Image? _borderRarity;
    public Image? _backgroundImage;
    public Color _colorNormal = Color.white;
    public Color _colorSkillPassive = Color.FromHex("#a78bfa");
    public Color _colorSkillActive = Palette.Gold;
    public GameObject? _skillActiveIcon;
    public GameObject? _notifIcon;
    public GameObject? _selectedImg;
    public GameObject? _growthFundObject, _growthFundBG, _growthFundDoneImg, _growthFundLockImg;
    /// <summary>
    /// Kept for OnClickItem, which decides by its type what a click opens.
    /// </summary>
    public ResourceBase? _thisItem;

    /// <summary>
    /// Can be called again on a used cell: optional parts are hidden first, and the switch then
    /// shows those this item needs.
    /// </summary>
    public void InitData(ResourceBase item, bool isViewOnly)
    {
        foreach (var go in new[] { _growthFundObject, _notifIcon, _selectedImg, _borderRarity?.gameObject, _backgroundImage?.gameObject, _skillActiveIcon })
            go?.SetActive(false);
        _thisItem = item;

        switch (item)
        {
            // Must stand before the general ItemResource case, which would otherwise take skills
            // and relics too and leave them without a rarity border. Only relics also get the
            // rarity background.
            case ItemResource { ItemType: EnumBase.ItemTypes.Skill or EnumBase.ItemTypes.Relic } it:
                var (border, background) = Progression.GachaWiring.RarityImages(it.ItemType, it.Id);
                if (_borderRarity is not null) { _borderRarity.sprite = border; _borderRarity.gameObject.SetActive(true); }
                if (it.ItemType == EnumBase.ItemTypes.Relic && _backgroundImage is not null) { _backgroundImage.sprite = background; _backgroundImage.gameObject.SetActive(true); }
                break;
            case ItemResource:
                break;
            case SkillResources skill:
                var tint = skill.SkillType switch
                {
                    EnumBase.SkillTypes.Weapon => _colorSkillActive,
                    EnumBase.SkillTypes.Passive => _colorSkillPassive,
                    _ => _colorNormal,
                };
                // The marker is for weapons alone; a passive is told apart only by its border
                // colour.
                if (skill.SkillType == EnumBase.SkillTypes.Weapon) _skillActiveIcon?.SetActive(true);
                if (_borderImage is not null) _borderImage.color = tint;
                break;
            default:
                if (_borderImage is not null) _borderImage.color = _colorNormal;
                break;
        }

        // IconOf tries the typed resources first and then the resource type, so a skill without a
        // SkillId does not get a skill path. When it returns null the present sprite stays.
        if (_itemIcon is not null && IconOf(item) is { } path) _itemIcon.sprite = Resources.Load<Sprite>(path);

        if (_quantityText is not null)
        {
            // Only money and items show a number; for heroes, skills and the rest the label is
            // hidden.
            bool counted = item.ResourceType is EnumBase.ResourceTypes.Money or EnumBase.ResourceTypes.Items;
            _quantityText.gameObject.SetActive(counted);
            // A single piece needs no number: 1 gives an empty text and 1500 gives "1,500", with
            // the same separators in every locale.
            _quantityText.text = item.Quantity > 1 ? item.Quantity.ToString("n0", CultureInfo.InvariantCulture) : "";
        }

        if (_itemButton is not null)
        {
            _itemButton.onClick.RemoveAllListeners();
            _itemButton.interactable = !isViewOnly;
            // Raycasts are switched off as well as the button, so a view-only cell does not catch
            // the pointer on these graphics.
            if (_itemButton.targetGraphic is { } g) g.raycastTarget = !isViewOnly;
            if (_borderImage is not null) _borderImage.raycastTarget = !isViewOnly;
            _itemButton.onClick.AddListener(OnClickItem);
        }
    }

    /// <summary>The icon path by resource kind; none for kind None (the cell keeps its icon).</summary>
    public static string? IconOf(ResourceBase item) => item switch
    {
        MoneyResouces m => TextFormatting.MoneyTypeImagePath(m.MoneyType),
        ItemResource i => TextFormatting.ItemIconPath(i.ItemType, i.Id),
        HeroResources h => DataManager.HeroesData?.GetById(h.HeroId ?? h.Id.ToString(CultureInfo.InvariantCulture)).icon,
        SkillResources s when s.SkillId is not null => TextFormatting.SkillImagePath(s.SkillId),
        _ when item.ResourceType == EnumBase.ResourceTypes.Feature => TextFormatting.FeatureImagePath((EnumBase.Features)item.Id),
        _ when item.ResourceType == EnumBase.ResourceTypes.Pet => TextFormatting.PetImagePath(item.Id),
        _ => null,
    };

    public void OnClickItem()
    {
        if (_thisItem is null) return;
        // A hero opens its own popup, which receives the id through the static HeroIdForViewPopup;
        // that must be set before the feature is opened.
        if (_thisItem is HeroResources hero)
        {
            CharacterManager.HeroIdForViewPopup = hero.HeroId ?? hero.Id.ToString(CultureInfo.InvariantCulture);
            GameSystems.Instance.InitFeature(EnumBase.Features.CharacterInfoPopup);
            return;
        }
        GameSystems.Instance.ShowMessageItem(_thisItem, true, null, null).Forget();
    }

    /// <summary>
    /// Call after InitData, which hides the growth fund object and puts its own click handler on
    /// the button. The cell is locked, claimed or ready, and only a ready one (neither flag set)
    /// shows the dot and the selection mark.
    /// </summary>
    public void SettingGrowthFund(Action? callback, bool isLock, bool isClaim, bool isPremium)
    {
        if (_itemButton is null) return;
        _itemButton.onClick.RemoveAllListeners();
        // A locked cell stays clickable so that it can explain itself, with a different message
        // for the premium track; callback is not attached then.
        if (isLock) _itemButton.onClick.AddListener(() => GameSystems.ShowSimpleMessage(isPremium ? "#growth_fund_lock_item_premium" : "#growth_fund_lock_item"));
        else if (callback is not null) _itemButton.onClick.AddListener(callback);
        _growthFundObject?.SetActive(true);
        _growthFundBG?.SetActive(isClaim);
        _growthFundDoneImg?.SetActive(isClaim);
        _growthFundLockImg?.SetActive(isLock);
        _notifIcon?.SetActive(!isClaim && !isLock);
        _selectedImg?.SetActive(!isClaim && !isLock);
        _itemButton.interactable = !isClaim;
        // Undoes the raycast block of a view-only InitData, which would otherwise keep clicks from
        // reaching the button.
        if (_itemButton.targetGraphic is { } g) g.raycastTarget = true;
        if (_borderImage is not null) _borderImage.raycastTarget = true;
    }
}

/// <summary>A money amount with its icon; optionally white or red by affordability.</summary>
public class CurencyTextController : Component
{
    public Image? Icon;
    public Label? Text;

    public void InitData(EnumBase.MoneyTypes moneyType, ulong moneyValue, bool isValid)
    {
        // Neither kind is shown as a currency amount here, so the icon and text keep what they
        // had.
        if (moneyType is EnumBase.MoneyTypes.None or EnumBase.MoneyTypes.Cash) return;
        if (Icon is not null) Icon.sprite = Resources.Load<Sprite>(TextFormatting.MoneyTypeImagePath(moneyType));
        string text = ((long)moneyValue).MoneyConvert();
        // The flag isValid asks for the affordability check; it is not the result. When it is
        // false the label keeps its own colour.
        if (isValid) text = text.SetColor(MoneyManager.ValidMoney(moneyType, (long)moneyValue) ? "#ffffff" : "#ff0000");
        if (Text is not null) Text.text = text;
    }
}

/// <summary>A button with an icon and an amount or text.</summary>
public class SimpleButtonIconController : Component
{
    public Image? Icon;
    public Label? Text;
    public Button? _thisButton;

    protected override void Awake() => _thisButton ??= gameObject.GetComponent<Button>();

    /// <summary>
    /// Turns the button into a plain text one: it hides the icon, resets the colour to white and
    /// makes the button clickable again.
    /// </summary>
    public void InitData(string text)
    {
        Icon?.gameObject.SetActive(false);
        if (Text is not null) { Text.text = text; Text.color = Color.white; }
        if (_thisButton is not null) _thisButton.interactable = true;
    }

    /// <summary>
    /// Only prepares the text, with colour tags when isValid is set, and leaves the icon and label
    /// to the overload that takes a ready text.
    /// </summary>
    public void InitData(EnumBase.MoneyTypes moneyType, ulong moneyValue, bool isValid)
    {
        string text = ((long)moneyValue).MoneyConvert();
        if (isValid) text = text.SetColor(MoneyManager.ValidMoney(moneyType, (long)moneyValue) ? "#ffffff" : "#ff0000");
        InitData(moneyType, text);
    }

    public void InitData(EnumBase.MoneyTypes moneyType, string text)
    {
        // None and Cash have no currency icon, so the icon is hidden and the text stands alone, as
        // for a store price.
        bool hasIcon = moneyType is not (EnumBase.MoneyTypes.None or EnumBase.MoneyTypes.Cash);
        Icon?.gameObject.SetActive(hasIcon);
        if (hasIcon && Icon is not null) Icon.sprite = Resources.Load<Sprite>(TextFormatting.MoneyTypeImagePath(moneyType));
        if (Text is not null) Text.text = text;
    }

    public void InitData(EnumBase.ItemTypes itemType, int itemId, long quantity, bool isShowCurrentQuantity)
    {
        if (Icon is not null)
        {
            Icon.sprite = Resources.Load<Sprite>(TextFormatting.ItemIconPath(itemType, itemId));
            Icon.gameObject.SetActive(true);
        }
        // With 3 owned and 10 needed this gives "3/10", or just "10" without the current quantity.
        // The owned count is written in full while the needed one goes through MoneyConvert.
        if (Text is not null)
            Text.text = isShowCurrentQuantity
                ? InventoryManager.GetItemQuantity(itemId).ToString(CultureInfo.InvariantCulture) + "/" + quantity.MoneyConvert()
                : quantity.MoneyConvert();
    }
}

/// <summary>A minimal resource cell: icon and quantity.</summary>
public class ItemController : Component
{
    public Image? _itemImage;
    public Label? _itemQuantity;
    public Button? _itemButton;
    public ResourceBase? _thisData;

    protected override void Awake() => _itemButton ??= gameObject.GetComponent<Button>();

    public void InitData(ResourceBase item)
    {
        _thisData = item;
        // The folder is the name of the ResourceType value and the file is the id, so renaming an
        // enum member changes the path that is loaded.
        if (_itemImage is not null) _itemImage.sprite = Resources.Load<Sprite>("Images/" + item.ResourceType + "/" + item.Id.ToString(CultureInfo.InvariantCulture));
        // Only a quantity of exactly 1 is left blank, so 0 is shown as "0" here, unlike in
        // ItemElementController.
        if (_itemQuantity is not null) _itemQuantity.text = item.Quantity == 1 ? "" : item.Quantity.ToString("n0", CultureInfo.InvariantCulture);
    }
}
