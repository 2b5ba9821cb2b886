/*
 * Draws the skill and relic upgrade cards, lets the player upgrade or sell from them, and fills
 * the two list screens. A list controller gives its row count to the recycling list, which asks
 * back for items by index; each item's card then gets its row through InitData, which stores it
 * before BindCommon draws it. The base card owns input and drawing, while the skill and relic
 * cards supply level, values and actions from their managers. An attempt calls ValidUpgrade, then
 * Upgrade only if that passed, and the card redraws when it hears an event, not from the returned
 * result.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Progression;

/// <summary>Forwards the press and the release of a button to the card that owns it.</summary>
public sealed class HoldRelay : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// Awake of the owning card assigns these with a plain assignment, so one relay serves one
    /// card, and a press with nothing assigned does nothing.
    /// </summary>
    public Action? Down, Up;

    public void OnPointerDown(PointerEventData e) => Down?.Invoke();

    public void OnPointerUp(PointerEventData e) => Up?.Invoke();
}

/// <summary>
/// A card of the skill or relic list: name, icon and rarity, level, values, the next step's price and chance, the held
/// copies; upgrades on a tap and every half second while held, sells the spare copies at the top level.
/// </summary>
public abstract class UpgradeCardElement : Component
{
    /// <summary>
    /// Seconds between repeats and also the wait before the first one. A press let go sooner makes
    /// no repeat and counts only as a tap.
    /// </summary>
    public const float HoldRepeat = 0.5f;

    public Label? _name, _details, _level, _currentValue, _nextValue, _upgradeText, _sellText, _rateText;
    public Image? _image, _borderRarity, _rarityBackground;
    public CurencyTextController? _priceText;
    public Button? _upgradeButton, _sellButton, _upToMaxButton;
    public Image? _upgradeButtonImage;
    public GameObject? _notifIcon, _currencyGroup, _nextValueInforGrp, _notOwnedText;
    /// <summary>
    /// Index 0 tints the upgrade button when the next step can be paid, index 1 when it can't. With
    /// fewer than two entries the tint is left alone.
    /// </summary>
    public List<Color> _upgradeColors = [Color.white, new Color(0.62f, 0.64f, 0.72f, 1f)];

    /// <summary>
    /// A copy of the stored level, refreshed by ReloadTextChange and OnClickUpgrade. IsMaxLevel and
    /// ValidShowIconNotif compare against this copy, so refresh it before relying on them.
    /// </summary>
    public int CurrentLevel;
    /// <summary>
    /// _isHold stays set after the release so that the click ending a hold can be told from a tap.
    /// _allowHoldUpgrade lets hold repeats through and is cleared as soon as a hold is stopped.
    /// </summary>
    public bool _isFirstInit, _isHold, _allowHoldUpgrade;

    protected abstract bool HasData { get; }
    protected abstract int ItemId { get; }
    protected abstract int MaxLevel { get; }
    protected abstract int ReadLevel();
    /// <summary>
    /// Levels count from 1, so level 1 is the first step's value. FillSkillDetail handles level 0
    /// itself and asks for level 1 instead.
    /// </summary>
    protected abstract float ValueAt(int level);
    protected abstract string Suffix { get; }
    protected abstract string DescriptionKey { get; }
    protected abstract long SellPrice { get; }
    protected abstract string UpgradeEvent { get; }
    /// <summary>A gacha pull of this kind: the cards it gave change what this card shows.</summary>
    protected abstract string PullEvent { get; }
    protected abstract string CheatSwitch { get; }
    /// <summary>
    /// The step that leads from the current level to the next one. It is null when there is none,
    /// so each reader tests it before use.
    /// </summary>
    protected abstract UpgradeStep? Step { get; }
    /// <summary>
    /// Not a pure check: for a skill it also takes the payment. Call it once per attempt and follow
    /// a true result with Upgrade, or the cost is spent without a roll.
    /// </summary>
    protected abstract bool ValidUpgrade();
    protected abstract bool Upgrade();
    protected abstract bool Sell();
    protected abstract void ToMax();

    public bool IsMaxLevel => CurrentLevel >= MaxLevel;

    /// <summary>Upgrades made by this card (taps and hold repeats that were paid), for the screen's tests.</summary>
    public int Attempts { get; private set; }

    protected override void Awake()
    {
        // Upgrades, pulls, a language change and a money change all lead to the same full redraw,
        // because each can alter the texts, the held copies or whether the step is affordable.
        EventBus.AddListener(UpgradeEvent, ReloadTextChange, gameObject);
        EventBus.AddListener(PullEvent, ReloadTextChange, gameObject);
        EventBus.AddListener("SettingLanguageChanged", ReloadTextChange, gameObject);
        EventBus.AddListener("SystemChangeMoneyResource", ReloadTextChange, gameObject);
        _upgradeButton?.onClick.AddListener(() => OnClickUpgrade(false));
        _sellButton?.onClick.AddListener(OnSell);
        _upToMaxButton?.onClick.AddListener(OnClickUpgradeToMax);
        if (_upgradeButton is not null)
        {
            // The button's click alone can't show how long it was held, so a relay on the same
            // object reports press and release. One that is already there is reused.
            var relay = _upgradeButton.GetComponent<HoldRelay>() ?? _upgradeButton.gameObject.AddComponent<HoldRelay>();
            relay.Down = () => OnPointerDown(null);
            relay.Up = () => OnPointerUp(null);
        }
    }

    protected override void OnEnable()
    {
        // The first enable only sets the flag and leaves drawing to BindCommon. Later enables
        // redraw, since ReloadTextChange ignores events while the card is inactive and its texts
        // may be out of date.
        if (!_isFirstInit)
        {
            _isFirstInit = true;
            return;
        }
        if (!HasData) return;
        ReloadTextChange();
        Ui.SetActive(_upToMaxButton, UpgradeSteps.TesterSwitch(CheatSwitch));
    }

    protected void BindCommon(string nameKey, string icon, int rarity, bool background)
    {
        if (_name is not null) _name.text = GameSystems.GetLocalize(nameKey);
        if (_image is not null) _image.sprite = Resources.Load<Sprite>(icon);
        // Skill cards take their border from RelicManager too, so both kinds share one set of
        // rarity borders.
        if (_borderRarity is not null) _borderRarity.sprite = RelicManager.GetBorderByRarity(rarity);
        if (_rarityBackground is not null && background) _rarityBackground.sprite = RelicManager.GetBackgroundByRarity(rarity);
        // List items are reused for other rows, so hold flags from the row shown before must not
        // swallow or allow a press on the new one.
        _isHold = _allowHoldUpgrade = false;
        Ui.SetActive(_upToMaxButton, UpgradeSteps.TesterSwitch(CheatSwitch));
        ReloadTextChange();
    }

    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);

    public void ReloadTextChange()
    {
        if (!HasData || !gameObject.activeInHierarchy) return;
        long held = InventoryManager.GetItemQuantity(ItemId);
        // Read before anything is drawn, because FillSkillDetail gets this level and
        // ValidShowIconNotif uses the field.
        CurrentLevel = ReadLevel();
        int max = MaxLevel;
        var step = Step;
        if (CurrentLevel < max && step is { } d)
        {
            // A skill or relic with no copy and no level is not owned yet, so its button and price
            // are hidden. One at level 2 with 0 copies left still shows them.
            bool shown = held > 0 || CurrentLevel > 0;
            Ui.SetActive(_upgradeButton, shown);
            _currencyGroup?.SetActive(shown);
            if (_rateText is not null)
                _rateText.text = string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize("#success_rate"), d.SuccessRate * 100f);
            // The price is raised to at least 0 before the cast, as a negative number cast to
            // ulong would become a huge one.
            if (shown) _priceText?.InitData(d.Money, (ulong)Math.Max(0, d.Price), true);
        }
        else
        {
            _currencyGroup?.SetActive(false);
            if (_rateText is not null) _rateText.text = "";
        }
        if (_level is not null) _level.text = CurrentLevel.ToString(CultureInfo.InvariantCulture);
        FillSkillDetail(CurrentLevel);
        if (_upgradeText is not null)
            _upgradeText.text = CurrentLevel < max && step is { } s
                ? GameSystems.GetLocalize("#upgrade") + " (" + held.ToString(CultureInfo.InvariantCulture) + "/" + s.Copies.ToString(CultureInfo.InvariantCulture) + ")"
                : GameSystems.GetLocalize("#max");
        ValidShowIconNotif();
        _nextValueInforGrp?.SetActive(CurrentLevel < max);
        // Copies are for sale only at the top level, where no further step can use them. With 3
        // held at a price of 100 the text adds +300, passed through MoneyConvert.
        bool sell = CurrentLevel >= max && held > 0;
        Ui.SetActive(_sellButton, sell);
        if (_sellText is not null)
            _sellText.text = string.Format(CultureInfo.InvariantCulture, "{0} ({1})", GameSystems.GetLocalize("#sell"), held)
                + "  +" + (held * SellPrice).MoneyConvert();
        // Reads the button's own active flag, so it has to come after the branch above that sets
        // it.
        _notOwnedText?.SetActive(_upgradeButton is not null && !_upgradeButton.gameObject.activeSelf);
    }

    public void FillSkillDetail(int level)
    {
        // At level 0 the description previews level 1, while the current value shows 0. With step
        // values 5 and 8, level 0 gives +5, current 0 and next 5; level 1 gives +5, current 5 and
        // next 8.
        float preview = ValueAt(Math.Max(level, 1));
        if (_details is not null)
            _details.text = GameSystems.GetLocalize(DescriptionKey) + " <color=#09ff00>" + (preview >= 0 ? "+" : "") + Num(preview) + Suffix + "</color>";
        if (_currentValue is not null) _currentValue.text = Num(level >= 1 ? ValueAt(level) : 0f) + Suffix;
        // At the top level there is no next value and the old text stays; ReloadTextChange hides
        // its group.
        if (_nextValue is not null && level < MaxLevel) _nextValue.text = Num(ValueAt(level + 1)) + Suffix;
    }

    public void ValidShowIconNotif()
    {
        bool on = CurrentLevel < MaxLevel && Step is { } d && d.Affordable(ItemId);
        // Depends on the level alone, so a card whose step can't be paid still takes the tap and
        // ValidUpgrade decides. Only the icon and the tint show affordability.
        if (_upgradeButton is not null) _upgradeButton.interactable = CurrentLevel < MaxLevel;
        _notifIcon?.SetActive(on);
        if (_upgradeButtonImage is not null && _upgradeColors.Count >= 2) _upgradeButtonImage.color = _upgradeColors[on ? 0 : 1];
    }

    // ---- taps and holds ----

    public void OnPointerDown(PointerEventData? _)
    {
        // Ends any earlier loop first, so two presses in a row can't leave two hold loops
        // upgrading at once.
        StopAllCoroutines();
        StartCoroutine(HoldRoutine());
    }

    /// <summary>
    /// Leaves _isHold as it is, because OnClickUpgrade needs it to recognise the click that comes
    /// with the release.
    /// </summary>
    public void OnPointerUp(PointerEventData? _) => StopAllCoroutines();

    private IEnumerator HoldRoutine()
    {
        while (true)
        {
            // Waits before acting, so a press held for 1.2 seconds tries at about 0.5 and 1.0
            // seconds, which makes two attempts.
            yield return new WaitForSeconds(HoldRepeat);
            _isHold = _allowHoldUpgrade = true;
            OnClickUpgrade(true);
        }
    }

    private void StopHold()
    {
        _isHold = _allowHoldUpgrade = false;
        StopAllCoroutines();
    }

    public void OnClickUpgrade(bool isHold)
    {
        if (isHold && !_allowHoldUpgrade) return;
        // This click is the end of a hold whose repeats already ran. It only clears the flags, so
        // letting go doesn't buy one more step.
        if (!isHold && _isHold)
        {
            _isHold = _allowHoldUpgrade = false;
            return;
        }
        // The top level has no step to pay or read: a hold that got there stops, and the card shows the maximum.
        CurrentLevel = ReadLevel();
        if (IsMaxLevel)
        {
            StopHold();
            ReloadTextChange();
            return;
        }
        // A refused attempt also ends the hold; otherwise the loop would ask again every half
        // second.
        if (!ValidUpgrade())
        {
            StopHold();
            return;
        }
        Attempts++;
        // The attempt is already paid here, so false means the roll failed and the cost is gone.
        // For skills, UpgradeSkill sends its events on both outcomes, and that redraws the card.
        bool ok = Upgrade();
        if (ok && _image is not null)
        {
            var t = _image.transform;
            Ui.Scale(t, 1.15f, 0.12f).OnComplete(() => Ui.Scale(t, 1f, 0.12f));
        }
        SoundManager.PlaySound(EnumBase.Sounds.sfx_ui_upgrade);
        GameSystems.ShowSimpleMessage(ok ? "#upgrade_success" : "#upgrade_failed");
    }

    public void OnSell()
    {
        // The button stays if the sale was refused, so the player can try again.
        if (Sell()) Ui.SetActive(_sellButton, false);
    }

    public void OnClickUpgradeToMax()
    {
        // Nothing is redrawn here; for a skill, UpgradeToMax emits the event this card listens to.
        ToMax();
        GameSystems.ShowSimpleMessage("#upgrade_success");
    }
}

/// <summary>A skill card of the skill upgrade screen.</summary>
public sealed class SkilltemElement : UpgradeCardElement
{
    public SkillUpgradeModel _thisData;

    /// <summary>
    /// A row that was never bound has a null id, which keeps redraws from reading an empty row.
    /// </summary>
    protected override bool HasData => _thisData.id is not null;
    /// <summary>
    /// The card's item id comes from the mapping table by skill id, and is 0 when the skill has no
    /// mapping.
    /// </summary>
    protected override int ItemId => SkillUpgradeManager.CardItemId(_thisData);
    protected override int MaxLevel => SkillUpgradeManager.MaxLevel(_thisData);
    protected override int ReadLevel() => SkillUpgradeManager.GetCurrentLevelUpgrade(_thisData.id);
    /// <summary>
    /// Level 1 reads index 0. Level 0, a level past the last step or a row without steps gives 0
    /// instead of an index error.
    /// </summary>
    protected override float ValueAt(int level) =>
        level >= 1 && _thisData.levelDetail is { } s && level - 1 < s.Length ? s[level - 1].value : 0f;
    protected override string Suffix => "%";
    protected override string DescriptionKey => GameSystems.GetItemById(ItemId).description ?? "";
    protected override long SellPrice => SkillUpgradeManager.SellPrice(_thisData);
    protected override string UpgradeEvent => "SkillUpgradeSuccess";
    protected override string PullEvent => SkillUpgradeManager.PurchaseEvent;
    protected override string CheatSwitch => SkillUpgradeManager.CheatSwitch;
    protected override UpgradeStep? Step => SkillUpgradeManager.NextStep(_thisData);
    protected override bool ValidUpgrade() => SkillUpgradeManager.ValidUpgrade(_thisData);
    protected override bool Upgrade() => SkillUpgradeManager.UpgradeSkill(_thisData);
    protected override bool Sell() => SkillUpgradeManager.SellSkill(_thisData);
    protected override void ToMax() => SkillUpgradeManager.UpgradeToMax(_thisData);

    public void InitData(SkillUpgradeModel row)
    {
        // Must come first, because ItemId on the next line and all that BindCommon reads are
        // worked out from this row.
        _thisData = row;
        int item = ItemId;
        int rarity = DataManager.SkillRarity?.GetById(row.id).rarity ?? 0;
        BindCommon(GameSystems.GetItemById(item).name ?? "", TextFormatting.ItemIconPath(EnumBase.ItemTypes.Skill, item), rarity, background: false);
    }
}

/// <summary>A relic row of the relic screen.</summary>
public sealed class RelicItemElement : UpgradeCardElement
{
    public RelicUpgradeModel _thisData;

    protected override bool HasData => _thisData.id != 0;
    /// <summary>
    /// A relic's id is itself the inventory item id, so no mapping is needed, and 0 marks a card
    /// with no row.
    /// </summary>
    protected override int ItemId => _thisData.id;
    protected override int MaxLevel => RelicManager.MaxLevel(_thisData);
    protected override int ReadLevel() => RelicManager.GetCurrentLevelUpgrade(_thisData.id);
    protected override float ValueAt(int level) => RelicManager.ValueAt(_thisData, level);
    /// <summary>
    /// Depends on the stat as well as its type: Damage with statType 1 has no unit, Damage with
    /// another type has a percent sign, and HealthRegen has /5s whatever the type.
    /// </summary>
    protected override string Suffix => UnitSuffix(_thisData.stats, _thisData.statType);
    protected override string DescriptionKey => GameSystems.GetItemById(_thisData.id).description ?? "";
    protected override long SellPrice => RelicManager.SellPrice(_thisData);
    protected override string UpgradeEvent => "RelicUpgradeSuccess";
    protected override string PullEvent => RelicManager.PurchaseEvent;
    protected override string CheatSwitch => RelicManager.CheatSwitch;
    protected override UpgradeStep? Step => RelicManager.NextStep(_thisData);
    protected override bool ValidUpgrade() => RelicManager.ValidUpgrade(_thisData);
    protected override bool Upgrade() => RelicManager.UpgradeRelic(_thisData);
    protected override bool Sell() => RelicManager.SellRelic(_thisData);
    protected override void ToMax() => RelicManager.UpgradeToMax(_thisData);

    public void InitData(RelicUpgradeModel row)
    {
        _thisData = row;
        BindCommon(GameSystems.GetItemById(row.id).name ?? "", TextFormatting.ItemIconPath(EnumBase.ItemTypes.Relic, row.id), RelicManager.RarityOf(row.id), background: true);
    }

    /// <summary>The unit after a relic's value: a percent, none for a flat amount of a size stat, per 5 s for regeneration.</summary>
    public static string UnitSuffix(RPGStatType stat, int statType) => stat switch
    {
        RPGStatType.Damage or RPGStatType.Health or RPGStatType.SkillRange or RPGStatType.SkillDuration or RPGStatType.AttackRange
            or RPGStatType.HealthPerLevel or RPGStatType.DamagePerLevel => statType == 1 ? "" : "%",
        RPGStatType.HealthRegen => "/5s",
        RPGStatType.None or RPGStatType.AttackSpeed or RPGStatType.MoveSpeed or RPGStatType.CritChance or RPGStatType.CritDamage
            or RPGStatType.DamageReduction or RPGStatType.Luck or RPGStatType.ExpGain or RPGStatType.ObjectiveSize or RPGStatType.DodgeRate
            or RPGStatType.CollectRange or RPGStatType.InstantKill or RPGStatType.Cooldown or RPGStatType.GoldGain or RPGStatType.ProjectileSpeed
            or RPGStatType.SuperCollectionRange or RPGStatType.EffectResistance => "%",
        _ => "",
    };
}

/// <summary>A list screen of upgrade cards over the recycling list, with its gacha panel at the top.</summary>
public abstract class UpgradeListController : FeatureBaseController
{
    public GameObject? _itemTemplate;
    public RecyclingListView? _scrollView;
    public GachaPanelController? _gachaPanel;

    protected abstract int Count { get; }
    protected abstract void Bind(UpgradeCardElement card, int index);

    protected override void SetupBeforeFirstFrame()
    {
        base.SetupBeforeFirstFrame();
        _scrollView?.InitListView(Count, OnGetItemByIndex);
    }

    public ListViewItem? OnGetItemByIndex(RecyclingListView list, int index)
    {
        // Count is read afresh on each request, so an index left over from a longer list gets null
        // rather than a failed lookup.
        if (index < 0 || index >= Count || _itemTemplate is null) return null;
        // The list is asked by the template's name, so it must know an item under that same name.
        var item = list.NewListViewItem(_itemTemplate.name);
        if (item.GetComponent<UpgradeCardElement>() is { } card) Bind(card, index);
        return item;
    }

    /// <summary>The cards in view now.</summary>
    public IEnumerable<T> ShownCards<T>() where T : UpgradeCardElement
    {
        // Runs lazily: the shown items are read while the caller loops, so scrolling or rebuilding
        // the list midway changes what comes out. Items without a T are skipped.
        if (_scrollView is null) yield break;
        for (int i = 0; i < _scrollView.ShownItemCount; i++)
            if (_scrollView.GetShownItemByIndex(i).GetComponent<T>() is { } c) yield return c;
    }
}

/// <summary>The skill upgrade screen: every upgradable skill as a card, the skill gacha above them.</summary>
public sealed class SkillUpgradeController : UpgradeListController
{
    protected override int Count => SkillUpgradeManager.SkillUpgradeData.Count;

    /// <summary>
    /// The template must carry a SkilltemElement, or the cast throws. The row is looked up on each
    /// bind because BuildPool replaces the manager's list with a new one.
    /// </summary>
    protected override void Bind(UpgradeCardElement card, int index) => ((SkilltemElement)card).InitData(SkillUpgradeManager.SkillUpgradeData[index]);

    /// <summary>
    /// Hands the list the present row count again, for use after the upgrade rows have changed.
    /// </summary>
    public void InitSkillItems() => _scrollView?.InitListView(Count, OnGetItemByIndex);
}

/// <summary>The relic screen: every relic as a row, the relic gacha above them.</summary>
public sealed class RelicController : UpgradeListController
{
    protected override int Count => RelicManager.RelicUpgradeData.Count;

    /// <summary>
    /// Needs a template with a RelicItemElement; a skill card here would make the cast throw.
    /// </summary>
    protected override void Bind(UpgradeCardElement card, int index) => ((RelicItemElement)card).InitData(RelicManager.RelicUpgradeData[index]);

    public void InitRelicItems() => _scrollView?.InitListView(Count, OnGetItemByIndex);
}
