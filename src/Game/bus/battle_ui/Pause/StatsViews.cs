using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Bus.Shell;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.BattleUi;

/// <summary>
/// A list of the hero's stats, one pooled row per stat: its icon, its name and its value as a coloured text. The
/// values are those of the moment the list is filled; the names follow the language.
/// </summary>
public class StatsViewController : Component
{
    public GameObject? _statElementTemplate;
    public Transform? _statsParent;
    public Dictionary<RPGStatType, RPGStat>? StatsForView;
    public RPGStatCollection? MainStats;

    protected override void Awake() => InitData();

    protected override void OnEnable()
    {
        MainStats = StatManager.PlayerBattleStats;
        FillData();
    }

    public virtual float GetStat(RPGStatType type) => StatManager.GetBattleStat(type);

    public virtual void InitData() => StatsForView = StatManager.PlayerBattleStats.StatDict;

    public virtual void HideObjectTemplate()
    {
        if (_statElementTemplate is not null) PoolingManager.Instance.HideAll<BattlePauseStatsInfoElement>(_statElementTemplate);
    }

    /// <summary>One row per listed stat of <see cref="StatsForView"/>, in its order; earlier rows stay.</summary>
    public virtual void FillData()
    {
        if (StatsForView is null)
        {
            GameSystems.ShowSimpleMessage(TextFormatting.GetLocalize("#cannot_load"));
            return;
        }
        if (_statElementTemplate is null) return;
        foreach (var type in StatsForView.Keys)
        {
            if (HudRules.IsHiddenStat(type)) continue;
            var row = PoolingManager.Instance.Show<BattlePauseStatsInfoElement>(_statElementTemplate, Vector3.Zero, _statsParent);
            row?.InitData(HudRules.StatKey(type), ValueText(type), type);
        }
    }

    /// <summary>
    /// The value text of a row: attack speed and skill duration show the sum of their modifiers; health regeneration
    /// shows what the battle hero regains over 5 s, coloured by the stat's own value.
    /// </summary>
    public string ValueText(RPGStatType type)
    {
        float value = GetStat(type);
        return type switch
        {
            RPGStatType.AttackSpeed or RPGStatType.SkillDuration => HudRules.StatText(type, ModifierSum(type)),
            RPGStatType.HealthRegen => HudRules.StatText(type, BattleBaseController.PlayerController?.HealthRegenValue ?? value, value),
            _ => HudRules.StatText(type, value),
        };
    }

    private float ModifierSum(RPGStatType type)
    {
        if (MainStats?.GetStat(type) is not IStatModifiable stat) return 0f;
        float sum = 0f;
        foreach (var m in stat.GetStatModifiers()) sum += m.Value;
        return sum;
    }
}

/// <summary>The pause screen's stats: filled once, when the screen is made.</summary>
public class BattlePauseStatsViewController : StatsViewController
{
    protected override void Awake()
    {
        base.Awake();
        MainStats = StatManager.PlayerBattleStats;
        FillData();
    }

    protected override void OnEnable() { }
}

/// <summary>One stat row: the icon, the name (renamed when the language changes) and the value text.</summary>
public class BattlePauseStatsInfoElement : Component
{
    public const string TemplatePath = "Prefabs/UI/Objects/BattlePauseStatsInfoElement";
    public static readonly Vector2 Size = new(410, 54);

    public Label? _statName, _statvalue;
    public Image? _statIcon;
    public string _keyName = "";

    protected override void Awake() => EventBus.AddListener("SettingLanguageChanged", UpdateStatName, gameObject);

    public void InitData(string nameKey, string valueText, RPGStatType type)
    {
        _keyName = nameKey;
        if (_statvalue is not null) _statvalue.text = valueText;
        if (_statIcon is not null) _statIcon.sprite = TextFormatting.GetImageIconByStats<Sprite>(type);
        UpdateStatName();
    }

    public void UpdateStatName()
    {
        if (_statName is not null) _statName.text = TextFormatting.GetLocalize(_keyName);
    }

    public static GameObject Build()
    {
        var rt = GameObject.CreateUI("BattlePauseStatsInfoElement").rectTransform!;
        rt.sizeDelta = Size;
        var row = rt.gameObject.AddComponent<BattlePauseStatsInfoElement>();
        // Left to right: the icon, the name (shrinking to fit), the value against the right edge.
        row._statIcon = Ui.Picture(Ui.Rect(rt.transform, "Icon", new(0, 0.5f), new(4, 0), new(48, 48)), null, Color.white);
        row._statName = Ui.Text(Ui.Rect(rt.transform, "Name", new(0, 0.5f), new(62, 0), new(226, 50)), "", 28, Palette.Text, TextAnchor.MiddleLeft, bold: false, wrap: false);
        row._statvalue = Ui.Text(Ui.Rect(rt.transform, "Value", new(1, 0.5f), new(-4, 0), new(116, 50)), "", 30, Color.white, TextAnchor.MiddleRight, wrap: false);
        row._statvalue.richText = true;
        return rt.gameObject;
    }
}
