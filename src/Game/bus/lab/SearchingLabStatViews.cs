/*
 * Fills the lab's stat lists: LabStatLine values are built from owned cards and stat collections,
 * and a shared base class draws them on reusable rows. One view shows the lab bonuses summed per
 * stat or copy by copy, switched by a toggle; the other lists the hero's composed stats. On
 * enable, each view initialises the stats through CharacterManager, takes a collection from
 * StatManager, hides the old rows and then shows new lines. That order matters, because Show
 * neither hides surplus rows nor clears Shown. The line builders are static and touch no rows.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.Combat.Cards;
using Game.Bus.Config;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Lab;

/// <summary>One line of a lab stat view: a stat (its name key and type) or a card's effect text (its icon and text).</summary>
public readonly record struct LabStatLine(string NameKey, string Text, RPGStatType Type, string? CardIcon = null, string? CardText = null);

/// <summary>A pooled list of stat rows under a parent.</summary>
public abstract class LabStatListView : Component
{
    public GameObject? _statElementTemplate;
    public Transform? _statsParent;
    public Dictionary<RPGStatType, RPGStat>? StatsForView;
    public RPGStatCollection? MainStats;
    /// <summary>
    /// Row i shows line i. Rows are created on demand and then only hidden, so the pool stays as
    /// long as the longest list shown.
    /// </summary>
    private readonly List<SearchingLabItemDetailElement> _rows = new();

    /// <summary>The lines last shown, in order (read by tests and the tester panel).</summary>
    public List<LabStatLine> Shown { get; } = new();

    public void HideObjectTemplate()
    {
        foreach (var r in _rows) r.gameObject.SetActive(false);
        Shown.Clear();
    }

    /// <summary>
    /// Reuses pooled rows from the first one on: after a list of 8, a list of 5 fills rows 0 to 4.
    /// Callers run HideObjectTemplate first; otherwise rows 5 to 7 would stay visible and Shown
    /// would keep the old lines ahead of the new ones.
    /// </summary>
    protected void Show(IEnumerable<LabStatLine> lines)
    {
        // Without a template or parent nothing is recorded in Shown either, and a lazy sequence is
        // not enumerated.
        if (_statElementTemplate is null || _statsParent is null) return;
        int i = 0;
        foreach (var line in lines)
        {
            SearchingLabItemDetailElement row;
            if (i < _rows.Count) row = _rows[i];
            else
            {
                row = Instantiate(_statElementTemplate, _statsParent).GetComponent<SearchingLabItemDetailElement>()!;
                _rows.Add(row);
            }
            row.gameObject.SetActive(true);
            // Moving each row to the end in turn leaves the rows in line order, after any other
            // children of the parent.
            row.transform.SetAsLastSibling();
            // A non-null CardIcon marks a card line; its NameKey is empty, so it must not reach
            // the overload that localizes the key.
            if (line.CardIcon is not null) row.InitData(line.CardIcon, line.CardText ?? "", line.Text);
            else row.InitData(line.NameKey, line.Text, line.Type);
            Shown.Add(line);
            i++;
        }
    }

    /// <summary>
    /// The key is the lowercased enum name, so AttackSpeed gives "#attackspeed"; renaming an enum
    /// member therefore changes the text key it looks up. ObjectiveSize is the one exception.
    /// </summary>
    internal static string NameKey(RPGStatType type) => type == RPGStatType.ObjectiveSize ? "#projectilesize" : "#" + type.ToString().ToLowerInvariant();
}

/// <summary>The lab's stats popup: the summed bonuses of every owned charm card, or each copy's own lines.</summary>
public class SearchingLabStatsViewController : LabStatListView
{
    public RectTransform? _totalLayout, _statLayout;
    public Toggle? _combineToggleButton;
    public Button? _collapseButton;
    public Image? _collapseButtonImg;
    public List<string> _collapseImages = new() { UiArt.Plus, UiArt.Arrow };
    public Vector2 _originalSize, _originalPosition;
    public bool _isExpand;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    protected override void Awake()
    {
        _combineToggleButton?.onValueChanged.AddListener(OnFillData);
        _collapseButton?.onClick.AddListener(OnResizeStat);
        if (_statLayout is not null)
        {
            // Captured before any resize, since collapsing restores exactly these values.
            _originalSize = _statLayout.sizeDelta;
            _originalPosition = _statLayout.anchoredPosition;
        }
    }

    protected override void OnEnable()
    {
        // The lab stats are initialised and their modifiers updated before the lines are built, as
        // those read both the stat values and the modifiers.
        CharacterManager.Instance.InitSearchingLabStat();
        MainStats = StatManager.SearchingStats;
        MainStats.UpdateStatModifiers();
        StatsForView = MainStats.StatDict;
        HideObjectTemplate();
        FillData();
    }

    /// <summary>
    /// On shows the summed view, off the per-copy view. The rows are hidden first because the two
    /// lists can differ in length.
    /// </summary>
    public void OnFillData(bool isOn)
    {
        HideObjectTemplate();
        if (isOn) FillData();
        else FillDataUnCombine();
    }

    public static float GetStat(RPGStatType type) => StatManager.GetSearchingLabStat(type);

    public void FillData()
    {
        if (StatsForView is null)
        {
            GameSystems.ShowSimpleMessage(TextFormatting.GetLocalize("#cannot_load"));
            return;
        }
        Show(SummedLines(StatsForView));
    }

    public void FillDataUnCombine() => Show(PerCopyLines());

    /// <summary>The summed view: one line per stat with a value, then each owned card's effect text once.</summary>
    public static List<LabStatLine> SummedLines(Dictionary<RPGStatType, RPGStat> stats)
    {
        var lines = new List<LabStatLine>();
        foreach (var (type, stat) in stats)
        {
            if (type is RPGStatType.None or RPGStatType.AttackRange or RPGStatType.HealthPerLevel or RPGStatType.DamagePerLevel) continue;
            // The value is looked up in StatManager by type; the dictionary passed in supplies
            // only the types to list and their modifiers.
            float v = GetStat(type);
            var mods = (stat as RPGStatModifiable)?.GetStatModifiers() ?? [];
            // Adds the modifier values whatever their kind. Damage, for example, shows "12" when v
            // is 12, but with v at 0 and modifiers of 5 and 10 it falls back to "15%".
            float sum = mods.Sum(m => m.Value);
            (float shown, string text) = type switch
            {
                RPGStatType.Damage or RPGStatType.Health or RPGStatType.SkillRange => v != 0 ? (v, Num(v)) : (sum, Num(sum) + "%"),
                RPGStatType.AttackSpeed or RPGStatType.SkillDuration => (sum, Num(sum) + "%"),
                RPGStatType.MoveSpeed or RPGStatType.CollectRange or RPGStatType.SuperCollectionRange => (v, Num(v)),
                RPGStatType.HealthRegen => Regen(mods),
                RPGStatType.DetectRange => (v, ""),
                _ => (v, Num(v) + "%"),
            };
            // Tests the number, not the text, so a DetectRange line with a value is kept although
            // its text is empty.
            if (shown == 0) continue;
            // A lower cooldown helps the player, so for Cooldown a negative number is the green
            // one.
            bool good = type == RPGStatType.Cooldown ? shown < 0 : shown > 0;
            string colored = text.SetColor(good ? "00FF00" : "FF0000");
            lines.Add(new LabStatLine(NameKey(type), colored, type));
        }
        // Walks the ids and ignores the counts: three copies of a card give its effect text once.
        foreach (var id in SearchingLabManager.GetLabItemsPurchased().Keys)
            if (CardText(id) is { } card) lines.Add(card);
        return lines;
    }

    /// <summary>
    /// Counts only the two percent kinds of modifier and leaves out flat ones: 1.5 base and 0.5
    /// total give "2%/5s".
    /// </summary>
    private static (float, string) Regen(List<RPGStatModifier> mods)
    {
        float s = mods.OfType<RPGStatModBasePercent>().Sum(m => m.Value) + mods.OfType<RPGStatModTotalPercent>().Sum(m => m.Value);
        return (s, Num(s) + "%/5s");
    }

    private static string Num(float v) => v.ToString("0.##", Inv);

    /// <summary>
    /// Gives null, and so no line, when the row has no id, the card cannot be built or the text is
    /// empty. InitStats runs before the text is made, because the description's parameters are
    /// filled from the card.
    /// </summary>
    private static LabStatLine? CardText(string id)
    {
        var row = DataManager.SearchingLab?.GetById(id) ?? default;
        if (row.id is null || LabCardManager.CreateLabCardClass(id, 1) is not { } card) return null;
        card.InitStats();
        string text = row.description is null ? "" : LabCardManager.GetLocalizeCustomParams(row.description, card);
        return text.Length == 0 ? null : new LabStatLine("", "", RPGStatType.None, LabCardText.Icon(row), text);
    }

    /// <summary>The per-copy view: each copy of each owned card with its effect text and its stat lines.</summary>
    public static List<LabStatLine> PerCopyLines()
    {
        var lines = new List<LabStatLine>();
        foreach (var (id, count) in SearchingLabManager.GetLabItemsPurchased())
        {
            for (int copy = 0; copy < count; copy++)
            {
                // The other copies would be built from the same id and level, so one failure ends
                // this card and the loop goes on to the next.
                if (LabCardManager.CreateLabCardClass(id, 1) is not { } card) break;
                card.InitStats();
                if (CardText(id) is { } text) lines.Add(text);
                foreach (var (type, mod) in card.GetStatMods() ?? [])
                    lines.Add(new LabStatLine(NameKey(type),
                        TextFormatting.GetFullStringSuffixStat(type, mod.Value, mod is RPGStatModTotalAdd or RPGStatModBaseAdd, false).TrimEnd(), type));
            }
        }
        return lines;
    }

    public void OnResizeStat()
    {
        // The sprite is chosen from the state before the flip: expanding loads entry 0, collapsing
        // entry 1. Moving the flip above this line would swap them.
        if (_collapseButtonImg is not null) _collapseButtonImg.sprite = Resources.Load<Sprite>(_collapseImages[_isExpand ? 1 : 0]);
        _isExpand = !_isExpand;
        if (_statLayout is null || _totalLayout is null) return;
        if (_isExpand)
        {
            _statLayout.sizeDelta = _totalLayout.sizeDelta;
            _statLayout.anchoredPosition = _totalLayout.anchoredPosition;
        }
        else
        {
            _statLayout.sizeDelta = _originalSize;
            _statLayout.anchoredPosition = _originalPosition;
        }
    }
}

/// <summary>The hero's composed home stats with the lab's bonuses in them.</summary>
public class SearchingLabStatViewerConroller : LabStatListView
{
    /// <summary>
    /// The upgrade, relic and lab layers are initialised before InitViewStats, and PlayerViewStats
    /// is read last, so the list shows the layers as they stand at this opening.
    /// </summary>
    protected override void OnEnable()
    {
        var characters = CharacterManager.Instance;
        characters.InitUpgradeStat();
        characters.InitRelicStat();
        characters.InitSearchingLabStat();
        characters.InitViewStats();
        // The composed view (base, upgrades, relics, lab cards); the battle's own set has no lab layer.
        MainStats = StatManager.PlayerViewStats;
        StatsForView = MainStats.StatDict;
        HideObjectTemplate();
        Show(Lines(StatsForView));
    }

    protected override void OnDisable() => HideObjectTemplate();

    /// <summary>
    /// Unlike SummedLines, it uses each stat's own StatValue, keeps zero values, adds no colour and
    /// leaves out DetectRange. It is lazy: the dictionary must not change until Show has finished
    /// enumerating.
    /// </summary>
    public static IEnumerable<LabStatLine> Lines(Dictionary<RPGStatType, RPGStat> stats)
    {
        foreach (var (type, stat) in stats)
        {
            if (type is RPGStatType.None or RPGStatType.AttackRange or RPGStatType.HealthPerLevel or RPGStatType.DamagePerLevel or RPGStatType.DetectRange) continue;
            yield return new LabStatLine(NameKey(type), TextFormatting.GetStringSuffixStat(type, stat.StatValue), type);
        }
    }
}
