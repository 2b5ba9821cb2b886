/*
 * Lists the active upgrades, sells their next levels and offers a reset of all of them. The screen
 * copies UpgradeManager.Rows once when it is created, and the list asks RowFor for a cell, which
 * passes one model to UpgradeItemElement.InitData. A row stores no level: it reads the level and
 * price from UpgradeManager at each draw, so the events it listens to need only trigger a redraw.
 * A tap goes through OnUpgrade to UpgradeManager.BuyLevel, which calls back after payment.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Bus.Config;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Progression;

/// <summary>The stat upgrade tab: every active upgrade with its level, its effect now and next, its price; reset all.</summary>
public class UpgradeController : FeatureBaseController
{
    private static readonly int[] ResourceSlots = [0, 1, 3];

    public RecyclingListView? _scrollView;
    public Button? _resetButton;
    public List<UpgradeModel> _listUpgrade = new();

    protected override void SetupOnCreate()
    {
        ResourceApperType = ShowResourceType.Never;
        CloseOnBackKey = false;
        base.SetupOnCreate();
        // The list length and RowFor's indexes both refer to this copy, so it has to be filled
        // before InitListView.
        _listUpgrade = UpgradeManager.Rows.ToList();
        _scrollView?.InitListView(_listUpgrade.Count, RowFor);
        _resetButton?.onClick.AddListener(() => UpgradeManager.ResetAll(OnResetDone));
    }

    protected override void OnShown()
    {
        base.OnShown();
        EventBus.Emit("ResourceViewChanged", ResourceSlots);
        _scrollView?.RefreshAllShownItem();
    }

    private ListViewItem? RowFor(RecyclingListView lv, int index)
    {
        if (index < 0 || index >= _listUpgrade.Count) return null;
        var item = lv.NewListViewItem(UpgradeScreenBuilder.RowName);
        item.GetComponent<UpgradeItemElement>()?.InitData(_listUpgrade[index]);
        return item;
    }

    /// <summary>After a paid reset every row redraws at level 0.</summary>
    public void OnResetDone() => _scrollView?.RefreshAllShownItem();
}

/// <summary>One upgrade row: picture, name, level, effect now and next, the price of the next level and its button.</summary>
public class UpgradeItemElement : Component
{
    public Label? _skillName, _upgradeText, _upgradeLevel, _skillDetails, _currentValue, _nextValue;
    public Image? _upgradeImage;
    public CurencyTextController? _priceText1, _priceText2;
    public Button? _upgradeButton;
    public GameObject? _upgradeEffectFX, _notifIcon, _nextValueGrp;
    /// <summary>
    /// Entry 0 is used while the next level can be bought and entry 1 otherwise, so the array needs
    /// at least two colours.
    /// </summary>
    public Color[] _upgradeColors = [Color.white, new Color(0.75f, 0.78f, 0.9f)];

    public UpgradeModel _thisData;
    public Dictionary<EnumBase.MoneyTypes, float> moneyNeedToUpgrade = new();
    /// <summary>
    /// Guards the event handlers, which can run before the first InitData while _thisData still
    /// holds its default value.
    /// </summary>
    private bool _hasData;

    protected override void Awake()
    {
        _upgradeButton?.onClick.AddListener(OnUpgrade);
        EventBus.AddListener(UpgradeManager.LevelUpItemEvent, RedrawPrice, gameObject);
        EventBus.AddListener("SettingLanguageChanged", Redraw, gameObject);
        // A change of money can alter whether the next level is affordable, even when the level
        // stays the same.
        EventBus.AddListener("SystemChangeMoneyResource", Redraw, gameObject);
        EventBus.AddListener(UpgradeManager.StateChangeEvent, Redraw, gameObject);
    }

    private void Redraw() { if (_hasData) InitData(_thisData); }

    public int Level => UpgradeManager.GetLevelUpgrade(_thisData.id);

    public void InitData(UpgradeModel row)
    {
        // Stored before Level is read below, because Level looks up _thisData.id and would
        // otherwise return the level of the previous row.
        _thisData = row;
        _hasData = true;
        if (_upgradeImage is not null) _upgradeImage.sprite = Resources.Load<Sprite>(row.image ?? "");
        if (_skillName is not null) _skillName.text = GameSystems.GetLocalize(row.name ?? "");
        int level = Level;
        if (_upgradeLevel is not null) _upgradeLevel.text = TextFormatting.LevelShort(level);
        bool max = UpgradeManager.IsMaxLevel(row, level);
        if (_upgradeButton is not null) _upgradeButton.interactable = !max;
        Ui.SetActive(_priceText1, !max);
        Ui.SetActive(_priceText2, !max);
        _nextValueGrp?.SetActive(!max);
        if (_upgradeText is not null) _upgradeText.text = GameSystems.GetLocalize(max ? "#max" : "#upgrade");
        // Has to follow the SetActive calls above: they show both prices below the maximum, and
        // RedrawPrice then hides the second one when the price has a single entry.
        RedrawPrice();
        DrawEffect(row, level);
    }

    /// <summary>The red dot, the button colour and the price texts.</summary>
    public void RedrawPrice()
    {
        if (!_hasData) return;
        int level = Level;
        bool max = UpgradeManager.IsMaxLevel(_thisData, level);
        // The price may switch money type with the level. With a single step of 10, level 9 leads
        // to 10 and costs the point price times 1, level 19 costs it times 2, and levels between
        // pay the base price.
        moneyNeedToUpgrade = UpgradeManager.NextLevelPrice(_thisData, level);
        bool can = !max && Game.Bus.Player.MoneyManager.ValidMoney(moneyNeedToUpgrade);
        _notifIcon?.SetActive(can);
        // Only the colour reflects affordability. The button stays interactable below the maximum
        // level, so a tap without enough money still reaches BuyLevel, which returns false when
        // the purchase fails.
        if (_upgradeButton?.targetGraphic is { } g) g.color = _upgradeColors[can ? 0 : 1];
        if (max) return;
        var entries = moneyNeedToUpgrade.ToList();
        // PriceToCharge also gives the amount booked for a reset, so the text matches it. Clamping
        // at 0 comes before the cast, as a negative number cast to ulong would become a huge one.
        if (entries.Count > 0) _priceText1?.InitData(entries[0].Key, (ulong)Math.Max(0, Game.Bus.Player.MoneyManager.PriceToCharge(entries[0].Value)), true);
        Ui.SetActive(_priceText2, entries.Count > 1);
        if (entries.Count > 1) _priceText2?.InitData(entries[1].Key, (ulong)Math.Max(0, Game.Bus.Player.MoneyManager.PriceToCharge(entries[1].Value)), true);
    }

    private static string Num(float v) => v.ToString("G", CultureInfo.InvariantCulture);

    /// <summary>The unit a "#bonus_stats" row's values carry.</summary>
    public static string Unit(RPGStatType stat) => (int)stat switch
    {
        >= 3 and <= 10 => "%",
        >= 12 and <= 15 => "%",
        17 => "%",
        18 => "/5s",
        >= 19 and <= 21 => "%",
        _ => "",
    };

    /// <summary>
    /// Effects grow linearly from zero: a per-level value of 2.5 at level 3 shows 7.5 now and 10
    /// next. "#bonus_stats" rows take that value from entry 1 of statsValue, the other kinds from
    /// entry 0, and a missing entry counts as 0.
    /// </summary>
    private void DrawEffect(UpgradeModel row, int level)
    {
        var v = row.statsValue ?? [];
        float v0 = v.Length > 0 ? v[0] : 0, v1 = v.Length > 1 ? v[1] : 0;
        string details, now, next;
        switch (row.description)
        {
            case "#bonus_stats":
                string unit = Unit(row.stats);
                // The key is the enum name in lower case, so GoldGain looks up "#goldgain"; the
                // localized text is lowered too before it goes into the details sentence.
                string statName = GameSystems.GetLocalize("#" + row.stats.ToString().ToLowerInvariant()).ToLowerInvariant();
                details = string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize("#bonus_stats"), Num(v1) + unit, statName);
                now = Num(v1 * level) + unit;
                next = Num(v1 * (level + 1)) + unit;
                break;
            case "#bonus_consumable":
                details = string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize("#bonus_consumable"), Num(v0));
                now = Num(v0 * level) + "%";
                next = Num(v0 * (level + 1)) + "%";
                break;
            // Any other description is itself the localization key of the format text, and its
            // values carry no unit.
            default:
                details = string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize(row.description ?? ""), Num(v0));
                now = Num(v0 * level);
                next = Num(v0 * (level + 1));
                break;
        }
        if (_skillDetails is not null) _skillDetails.text = details;
        if (_currentValue is not null) _currentValue.text = now;
        if (_nextValue is not null) _nextValue.text = next;
    }

    public void OnUpgrade()
    {
        if (!_hasData) return;
        // The callback runs only once payment succeeded and the new level is saved, so the
        // InitData inside it reads the raised level.
        UpgradeManager.BuyLevel(_thisData, () =>
        {
            // Two yoyo loops scale the picture up and then back to where it started.
            if (_upgradeImage is not null) Ui.Scale(_upgradeImage.transform, 1.15f, 0.12f).SetLoops(2, LoopType.Yoyo);
            _upgradeEffectFX?.SetActive(true);
            SoundManager.PlaySound(EnumBase.Sounds.sfx_ui_upgrade);
            InitData(_thisData);
        });
    }
}
