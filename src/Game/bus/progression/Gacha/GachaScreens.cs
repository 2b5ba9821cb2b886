/*
 * Draws both gachas from the shared IGacha interface: the shop panel with its pack cells, the
 * level reward popup and the rate popup. The abstract controllers leave only the choice of gacha,
 * and for the panel the popup to open, to their skill and relic subclasses. A panel fills its
 * cells in Start; a cell's button leads through Pull to the gacha's GachaFromShop, and listeners
 * on the purchase event then redraw the cell and the experience bar. The rate popup learns its
 * gacha from the static GachaRateInforManager.Type, which must be set before it opens. Cells and
 * rows come from the object pool, so each InitData has to overwrite what an earlier use left
 * behind.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Progression;

/// <summary>The two gachas by kind.</summary>
public static class Gachas
{
    /// <summary>
    /// Any type other than Skill gives the relic book. Reading a manager's Book can also build it,
    /// as RelicManager does on first use.
    /// </summary>
    public static IGacha Of(GachaRateType type) => type == GachaRateType.Skill ? SkillUpgradeManager.Book : RelicManager.Book;

    /// <summary>
    /// Groups digits by the invariant culture whatever the device's language: 12345 becomes
    /// "12,345".
    /// </summary>
    public static string N0(long v) => v.ToString("n0", CultureInfo.InvariantCulture);
}

/// <summary>
/// A gacha's panel: its level with the experience bar, the milestone red dot, the info button of the rate popup and
/// one cell per pack. The skill and the relic panel differ only in their gacha.
/// </summary>
public abstract class GachaPanelController : Component
{
    public GameObject? _shopItemElementTemplate;
    public Transform? _purchaseButtonTransform;
    public Slider? _expSlider;
    public Label? _levelText, _expText;
    public GameObject? _rewardNotif;
    public Button? _infoButton, _levelRewardsButton;

    /// <summary>
    /// Asked for again at each use and not kept in a field, so that a panel works with the new book
    /// once RelicManager.ResetClass has dropped the old one.
    /// </summary>
    public abstract IGacha Gacha { get; }
    protected abstract EnumBase.Features LevelRewardFeature { get; }

    /// <summary>The cells made by <see cref="FillData"/>, in pack order.</summary>
    public List<GachaPackCell> Cells { get; } = new();

    protected override void Awake()
    {
        // A purchase redraws the level and its bar, a claim redraws the red dot. Both listeners
        // are registered with this game object as their owner.
        EventBus.AddListener(Gacha.PurchaseEvent, UpdateExpSlider, gameObject);
        EventBus.AddListener(Gacha.ClaimEvent, ShowRewardNotif, gameObject);
    }

    protected override void OnEnable() => Gacha.UpdateRarity();

    protected override void Start()
    {
        FillData();
        UpdateExpSlider();
    }

    public void FillData()
    {
        // Without a template or a parent the list just stays empty; the red dot is refreshed
        // either way.
        Cells.Clear();
        if (_shopItemElementTemplate is not null && _purchaseButtonTransform is not null)
            Cells.AddRange(GachaPackCell.Fill(Gacha, _shopItemElementTemplate, _purchaseButtonTransform));
        ShowRewardNotif();
    }

    private void ShowRewardNotif() => _rewardNotif?.SetActive(Gacha.HaveAnyGachaLevelNotClaim());

    public void UpdateExpSlider()
    {
        var level = Gacha.Level;
        int required = Gacha.GetExpRequiredForLevel(level.Level);
        if (_levelText is not null) _levelText.text = level.Level.ToString(CultureInfo.InvariantCulture);
        if (_expSlider is not null)
        {
            _expSlider.minValue = 0;
            // A requirement of 0 would give the bar an empty range, so the maximum is at least 1:
            // with 0 required and 0 held the bar runs from 0 to 1 and stands empty, while the text
            // still says "0/0". The range is set ahead of the value so that the value is measured
            // against the current level.
            _expSlider.maxValue = Math.Max(1, required);
            _expSlider.value = level.ExpCurrent;
        }
        if (_expText is not null) _expText.text = Gachas.N0(level.ExpCurrent) + "/" + Gachas.N0(required);
    }

    public void InitInfo()
    {
        // The choice must be stored before the popup opens, because GachaRateInfoController reads
        // it while setting itself up. In the other order the popup would list the rates of
        // whichever gacha was chosen before.
        GachaRateInforManager.Type = Gacha.Type;
        GameSystems.Instance.InitFeature(EnumBase.Features.GachaRateInfo);
    }

    public void OpenLevelRewards() => GameSystems.Instance.InitFeature(LevelRewardFeature);
}

public sealed class SkillShopGachaController : GachaPanelController
{
    public override IGacha Gacha => SkillUpgradeManager.Book;
    protected override EnumBase.Features LevelRewardFeature => EnumBase.Features.SkillUpgradeGachaLevelReward;
}

public sealed class RelicShopGachaController : GachaPanelController
{
    public override IGacha Gacha => RelicManager.Book;
    protected override EnumBase.Features LevelRewardFeature => EnumBase.Features.RelicGachaLevelReward;
}

/// <summary>
/// A pack cell: the cards a pull gives and one button for the pack's price: a video with the pulls left today, a free
/// pull (also limited per day), or keys or a currency.
/// </summary>
public class GachaPackCell : Component
{
    /// <summary>
    /// InitData shows one of these three by the pack's money type: Ads takes the video button, None
    /// the free button and any other type the purchase button.
    /// </summary>
    public Button? _viewAdsButton, _freeButton, _purchaseButton;
    public Label? _viewAdsText, _freeText, _spawnText;
    public SimpleButtonIconController? _purchaseButtonControl;
    public GameObject? _notifIcon;
    public GachaPack _thisData;
    /// <summary>
    /// Null until the first InitData. OnEnable and the purchase listeners can reach UpdateUIText
    /// earlier than that, so it and Pull return while this is null. A reused cell keeps its former
    /// gacha and pack until InitData replaces them.
    /// </summary>
    private IGacha? _gacha;

    public IGacha? Gacha => _gacha;

    /// <summary>One cell per shown pack of <paramref name="gacha"/>, from the object pool under <paramref name="parent"/>.</summary>
    public static List<GachaPackCell> Fill(IGacha gacha, GameObject template, Transform parent)
    {
        var cells = new List<GachaPackCell>();
        foreach (var pack in gacha.ShownPacks())
        {
            var go = PoolingManager.Instance.Show(template, System.Numerics.Vector3.Zero, parent);
            // A pooled object may already sit somewhere among the parent's children. Moving each
            // one to the end in turn leaves the cells in the order of ShownPacks.
            go.transform.SetAsLastSibling();
            go.transform.localScale = System.Numerics.Vector3.One; // a pooled cell may come from the reward popup's smaller row
            if (go.GetComponent<GachaPackCell>() is not { } cell) continue;
            cell.InitData(gacha, pack);
            cells.Add(cell);
        }
        return cells;
    }

    // Both gachas' pulls: a pooled cell may be copied from another and set up for either gacha later.
    protected override void Awake()
    {
        EventBus.AddListener(SkillUpgradeManager.PurchaseEvent, UpdateUIText, gameObject);
        EventBus.AddListener(RelicManager.PurchaseEvent, UpdateUIText, gameObject);
    }

    protected override void OnEnable() => UpdateUIText();

    public void InitData(IGacha gacha, GachaPack pack)
    {
        // The gacha and the pack are stored first because the UpdateUIText call at the end reads
        // both fields.
        _gacha = gacha;
        _thisData = pack;
        Ui.SetActive(_viewAdsButton, pack.moneyType == EnumBase.MoneyTypes.Ads);
        Ui.SetActive(_freeButton, pack.moneyType == EnumBase.MoneyTypes.None);
        Ui.SetActive(_purchaseButton, pack.moneyType is not (EnumBase.MoneyTypes.Ads or EnumBase.MoneyTypes.None));
        string key = gacha.Type == GachaRateType.Skill ? "#skill_spawn" : "#relic_spawn";
        // The localized text is a format string whose {0} receives the number of cards a pull
        // gives.
        if (_spawnText is not null) _spawnText.text = string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize(key), pack.spawnNumber);
        foreach (var b in new[] { _viewAdsButton, _freeButton, _purchaseButton })
        {
            if (b is null) continue;
            // A reused cell's buttons still carry Pull from their last setup. Without the removal,
            // a cell set up twice would pull twice on one click.
            b.onClick.RemoveAllListeners();
            b.onClick.AddListener(Pull);
        }
        UpdateUIText();
    }

    /// <summary>
    /// Starts the pull but redraws nothing itself; the new counts and button states arrive through
    /// the purchase listeners added in Awake.
    /// </summary>
    public void Pull()
    {
        if (_gacha is null) return;
        SoundManager.PlaySound(EnumBase.Sounds.sfx_ui_select);
        _gacha.GachaFromShop(_thisData);
    }

    /// <summary>
    /// Reads the day's count and the keys held afresh on each call, so it can be repeated at will
    /// and depends on nothing the last call drew.
    /// </summary>
    public void UpdateUIText()
    {
        if (_gacha is null) return;
        var pack = _thisData;
        int pulled = _gacha.GetBuyNumberInDay(pack);
        bool left = !_gacha.IsLimitInDay(pack);
        switch (pack.moneyType)
        {
            case EnumBase.MoneyTypes.Ads:
                // Shows the pulls left over the limit: a limit of 3 with 1 pulled gives "2/3".
                // Should the count exceed the limit, the floor keeps it at "0/3" and not a
                // negative number.
                if (_viewAdsText is not null) _viewAdsText.text = Math.Max(0, pack.limitPerDay - pulled).ToString(CultureInfo.InvariantCulture) + "/" + pack.limitPerDay.ToString(CultureInfo.InvariantCulture);
                Ui.SetUsable(_viewAdsButton, left);
                _notifIcon?.SetActive(left);
                break;
            // A limit of -1 means no count is shown, only the localized word. With a limit of 2
            // and 1 pull made, " 1/2" is added after it.
            case EnumBase.MoneyTypes.None:
                // A free pack counts against its daily limit too, and shows when it has none left.
                if (_freeText is not null)
                    _freeText.text = GameSystems.GetLocalize("#free") + (pack.limitPerDay == -1 ? ""
                        : " " + Math.Max(0, pack.limitPerDay - pulled).ToString(CultureInfo.InvariantCulture) + "/" + pack.limitPerDay.ToString(CultureInfo.InvariantCulture));
                Ui.SetUsable(_freeButton, left);
                _notifIcon?.SetActive(left);
                break;
            default:
                // A reused cell may have shown the dot for a video or free pack, so a paid pack
                // has to switch it off.
                _notifIcon?.SetActive(false);
                if (_purchaseButtonControl is null) break;
                // Keys are offered only when enough are held for the whole price: at a price of
                // 10, holding 12 shows the key price and holding 9 shows the currency. The
                // currency amount is floored at 0 before its cast, since a negative number would
                // turn into a huge ulong.
                if (pack.isBuyWithKey && _gacha.KeysHeld >= pack.keyNumber)
                    _purchaseButtonControl.InitData(EnumBase.ItemTypes.Misc, _gacha.KeyItemId, pack.keyNumber, true);
                else
                    _purchaseButtonControl.InitData(pack.moneyType, (ulong)Math.Max(0, pack.moneyQuantity), false);
                break;
        }
    }
}

public sealed class SkillShopItemElement : GachaPackCell;

public sealed class RelicShopItemElement : GachaPackCell;

/// <summary>The gacha level reward popup: one row per listed level, each with its bar, its rewards and a claim button.</summary>
public abstract class GachaLevelRewardController : FeatureBaseController
{
    public GameObject? _itemTemplate;
    public Transform? _itemParent;
    public ScrollRect? _scrollRect;

    public abstract IGacha Gacha { get; }

    public List<GachaLevelRewardRow> Rows { get; } = new();

    protected override void SetupBeforeFirstFrame()
    {
        base.SetupBeforeFirstFrame();
        FillData();
        // The scroll waits a moment so that it acts after the rows are added and the content has
        // its new height.
        this.DelayMethod(0.01f, () => _scrollRect?.ScrollToTop());
    }

    public void FillData()
    {
        Rows.Clear();
        if (_itemTemplate is null || _itemParent is null) return;
        foreach (var row in Gacha.Levels)
        {
            // A level that asks for no experience gets no row, so Rows can be shorter than the
            // gacha's Levels and the two must not be matched by index.
            if (row.exp <= 0) continue;
            var go = PoolingManager.Instance.Show(_itemTemplate, System.Numerics.Vector3.Zero, _itemParent);
            go.transform.SetAsLastSibling();
            if (go.GetComponent<GachaLevelRewardRow>() is not { } element) continue;
            element.InitData(Gacha, row);
            Rows.Add(element);
        }
        // The height follows the rows really made, not the levels listed. With 10 rows of height
        // 100 and a spacing of 10 it would be 10 * (100 + 10) + 20 = 1120. It is left alone unless
        // the parent is a RectTransform with a vertical layout.
        if (_itemParent is RectTransform content && _itemParent.GetComponent<VerticalLayoutGroup>() is { } layout)
            content.sizeDelta = content.sizeDelta with { Y = Rows.Count * (GachaScreenBuilders.LevelRowSize.Y + layout.spacing) + 20 };
    }
}

public sealed class SkillGachaLevelRewardController : GachaLevelRewardController
{
    public override IGacha Gacha => SkillUpgradeManager.Book;
}

public sealed class RelicGachaLevelRewardController : GachaLevelRewardController
{
    public override IGacha Gacha => RelicManager.Book;
}

/// <summary>One gacha level: passed, current (its live bar) or ahead; its rewards; claimable, claimed or neither.</summary>
public class GachaLevelRewardRow : Component
{
    public Label? _levelText, _expText;
    public Slider? _levelSlider;
    public GameObject? _itemTemplate;
    public Transform? _itemParent;
    public Image? _backgroundLevelImg, _sliderFillImage;
    public Button? _claimButton;
    public GameObject? _notifObject, _doneObject;
    /// <summary>
    /// Index 0 colours what is still ahead and index 1 what has been reached; Tint is called with
    /// these two indexes.
    /// </summary>
    public List<Color> _milestoneColors = [Palette.Muted, Palette.Positive];
    public GachaLevelRow _thisData;
    private IGacha? _gacha;

    public void InitData(IGacha gacha, GachaLevelRow row)
    {
        _gacha = gacha;
        _thisData = row;
        FillDataToView();
    }

    /// <summary>
    /// Redraws the whole row from the gacha's current state. Each branch sets the text, both tints
    /// and the bar, because a pooled row may last have shown a level in another state.
    /// </summary>
    public void FillDataToView()
    {
        if (_gacha is null) return;
        var row = _thisData;
        var counter = _gacha.Level;
        int current = _gacha.Record.Level;
        if (_levelText is not null) _levelText.text = row.level.ToString(CultureInfo.InvariantCulture);
        if (row.level < current)
        {
            // A passed level shows its own requirement as fully met, such as "500/500", since the
            // live counter has moved on to a later level.
            if (_expText is not null) _expText.text = Gachas.N0(row.exp) + "/" + Gachas.N0(row.exp);
            Tint(_backgroundLevelImg, 1);
            Tint(_sliderFillImage, 1);
            SetBar(1, 1);
        }
        else
        {
            // The current level's background stays muted while its bar is lit, until the gacha
            // reaches its top level; from then on the background counts as reached.
            Tint(_backgroundLevelImg, current == counter.LevelMax ? 1 : 0);
            if (row.level == current)
            {
                Tint(_sliderFillImage, 1);
                SetBar(counter.ExpCurrent, _gacha.GetExpRequiredForLevel(counter.Level));
                if (_expText is not null) _expText.text = Gachas.N0(counter.ExpCurrent) + "/" + Gachas.N0(row.exp);
            }
            else
            {
                Tint(_sliderFillImage, 0);
                // A level ahead gets an empty bar: 0 in a range of 0 to 1.
                SetBar(0, 1);
                if (_expText is not null) _expText.text = "0/" + Gachas.N0(row.exp);
            }
        }
        if (_itemTemplate is not null && _itemParent is not null)
        {
            // Hides the reward cells of the row's previous use, which would otherwise stand beside
            // the new ones.
            for (int i = _itemParent.childCount - 1; i >= 0; i--) _itemParent.GetChild(i).gameObject.SetActive(false);
            foreach (var reward in row.rewards ?? [])
            {
                // A reward that yields no resource is left out without an empty cell, and the
                // remaining rewards still show.
                if (GameSystems.GenerateReward(reward.rewardType, reward.rewardId, reward.rewardQuantity) is not { } resource) continue;
                var cell = PoolingManager.Instance.Show(_itemTemplate, System.Numerics.Vector3.Zero, _itemParent);
                cell.GetComponent<ItemElementController>()?.InitData(resource, false);
            }
        }
        if (_claimButton is not null)
        {
            // The row can be filled repeatedly, and each pass would add one more ClaimRewards call
            // to the same click.
            _claimButton.onClick.RemoveAllListeners();
            _claimButton.onClick.AddListener(ClaimRewards);
        }
        bool claimed = _gacha.GachaLevelRewardClaimed(row.level);
        _doneObject?.SetActive(claimed);
        // Claimed and claimable are separate questions: a row that is neither shows no done mark,
        // no button and no dot.
        bool claimable = _gacha.IsClaimable(row);
        Ui.SetActive(_claimButton, claimable);
        _notifObject?.SetActive(claimable);
    }

    private void SetBar(float value, float max)
    {
        if (_levelSlider is null) return;
        _levelSlider.minValue = 0;
        // Keeps the range at least 1 wide, so a requirement of 0 still gives a usable bar.
        _levelSlider.maxValue = Math.Max(1, max);
        _levelSlider.value = value;
    }

    private void Tint(Image? image, int index)
    {
        if (image is not null && index < _milestoneColors.Count) image.color = _milestoneColors[index];
    }

    /// <summary>
    /// The row changes its look only once the gacha has accepted the claim; after a refusal it
    /// stays as it was. Just the three claim marks are switched, as the level and the bar do not
    /// depend on claiming.
    /// </summary>
    public void ClaimRewards()
    {
        if (_gacha is null || !_gacha.ClaimGachaLevelReward(_thisData)) return;
        _doneObject?.SetActive(true);
        Ui.SetActive(_claimButton, false);
        _notifObject?.SetActive(false);
    }
}

public sealed class SkillItemLevelRewardElement : GachaLevelRewardRow;

public sealed class RelicItemLevelRewardElement : GachaLevelRewardRow;

/// <summary>The rarity rates of one gacha, a level at a time, stepping round from the last level to the first.</summary>
public class GachaRateInfoController : FeatureBaseController
{
    public GameObject? _itemTemplate;
    public Transform? _itemParent;
    public Label? _levelText;
    /// <summary>
    /// Rates by level, then by rarity. FillData reads one level's inner map at a time.
    /// </summary>
    public Dictionary<int, Dictionary<int, float>> _rateList = new();
    public int _currentLevel, _minLevel, _maxLevel;
    public string _localize = "";

    public List<GachaRateItemElementController> Rows { get; } = new();

    protected override void SetupBeforeFirstFrame()
    {
        base.SetupBeforeFirstFrame();
        InitData();
    }

    public void InitData()
    {
        // Both gachas' tables are brought into the same tuple shape here, so the steps below need
        // not know which one is shown. A missing table counts as an empty one.
        List<(int level, IEnumerable<(int rarity, float rate)> details)> rows = GachaRateInforManager.Type == GachaRateType.Skill
            ? (DataManager.SkillGachaRate?.GetAll() ?? []).Select(r => (r.level, (r.levelDetails ?? []).Select(d => (d.rarity, d.rate)))).ToList()
            : (DataManager.RelicGachaRate?.GetAll() ?? []).Select(r => (r.level, (r.levelDetails ?? []).Select(d => (d.rarity, d.rate)))).ToList();
        // A prefix of the rarity names' keys, which end in the row's position.
        _localize = '#' + (GachaRateInforManager.Type == GachaRateType.Skill ? "skill_gacha_rarity_" : "relic_gacha_rarity_");
        _rateList = new();
        foreach (var (level, details) in rows)
        {
            var map = new Dictionary<int, float>();
            // The first entry wins when a rarity repeats within a level, and likewise below when a
            // level repeats; a plain Add would throw.
            foreach (var (rarity, rate) in details) map.TryAdd(rarity, rate);
            _rateList.TryAdd(level, map);
        }
        // Takes the first and last rows, not the smallest and largest levels, so the table has to
        // be in ascending level order for the stepping to work. An empty table gives 0 for both,
        // which leaves the list empty and the label at level 0.
        _minLevel = rows.Count > 0 ? rows[0].level : 0;
        _maxLevel = rows.Count > 0 ? rows[^1].level : 0;
        _currentLevel = _minLevel;
        FillData();
    }

    public void FillData()
    {
        // The last level's rows are hidden before new ones are taken from the pool; otherwise two
        // levels' rates would stand together.
        Rows.Clear();
        if (_itemParent is not null)
            for (int i = 0; i < _itemParent.childCount; i++) _itemParent.GetChild(i).gameObject.SetActive(false);
        if (_itemTemplate is not null && _itemParent is not null && _rateList.TryGetValue(_currentLevel, out var rates))
        {
            // Counts positions, not rarity numbers: the third rate gets the name key ending in 2
            // whatever its rarity is. It also advances when an object lacks the row component, so
            // later names stay matched to their rates.
            int i = 0;
            foreach (var (_, rate) in rates)
            {
                var go = PoolingManager.Instance.Show(_itemTemplate, System.Numerics.Vector3.Zero, _itemParent);
                go.transform.SetAsLastSibling();
                if (go.GetComponent<GachaRateItemElementController>() is { } row)
                {
                    row.InitData(_localize, i, rate);
                    Rows.Add(row);
                }
                i++;
            }
        }
        if (_levelText is not null)
            _levelText.text = string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize("#level_with_num"), _currentLevel);
    }

    /// <summary>
    /// Steps by one and wraps at both ends. With levels 1 to 10, next from 10 gives 11 and becomes
    /// 1, and back from 1 gives 0 and becomes 10. A level missing in between shows its number with
    /// no rates.
    /// </summary>
    public void OnNextLevel(bool isNext)
    {
        _currentLevel += isNext ? 1 : -1;
        if (_currentLevel < _minLevel) _currentLevel = _maxLevel;
        else if (_currentLevel > _maxLevel) _currentLevel = _minLevel;
        FillData();
    }
}

public class GachaRateItemElementController : Component
{
    public Label? _rarityText, _rateText;

    public void InitData(string localize, int index, float rate)
    {
        if (_rarityText is not null) _rarityText.text = GameSystems.GetLocalize(localize + index.ToString(CultureInfo.InvariantCulture));
        // The rate is taken as a percentage already and is not multiplied: 12.5 shows as "12.5%".
        if (_rateText is not null) _rateText.text = rate.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
