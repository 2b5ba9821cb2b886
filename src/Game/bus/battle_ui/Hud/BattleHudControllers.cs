using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Core;

namespace Game.Bus.BattleUi;

/// <summary>The kill counter; also the only writer of the battle's kill count.</summary>
public class BattleEnemyKilledController : Component
{
    public Label? _killedText;

    protected override void Awake()
    {
        EventBus.AddListener("BattleEnemyKilled", UpdateValue, this);
        EventBus.AddListener("BattleEnemyKilledByExplode", UpdateValueFromExplode, this);
    }

    protected override void Start() => Show();

    // A horde dies by the thousand a frame: the count is written at each kill, its text once a frame after them.
    private bool _stale;

    public void UpdateValue()
    {
        if (BattleBaseController.StageInfo is { } info) info.EnemiesKilled++;
        _stale = true;
    }

    public void UpdateValueFromExplode()
    {
        int n = EventBus.GetLastValue<int>("BattleEnemyKilledByExplode");
        if (BattleBaseController.StageInfo is { } info) info.EnemiesKilled += n;
        _stale = true;
    }

    protected override void LateUpdate()
    {
        if (!_stale) return;
        _stale = false;
        Show();
    }

    private void Show()
    {
        if (_killedText is not null) HudRules.ShowCounter(_killedText, BattleBaseController.StageInfo?.EnemiesKilled ?? 0);
    }
}

/// <summary>The gold counter: "0" until the first gold of the battle, then the battle's gold bonus.</summary>
public class BattleGoldReceivedController : Component
{
    public Label? _goldText;

    protected override void Start()
    {
        EventBus.AddListener("BattleBonusGolds", UpdateValue, this);
        if (_goldText is not null) _goldText.text = "0";
    }

    public void UpdateValue()
    {
        if (_goldText is not null) HudRules.ShowCounter(_goldText, BattleBaseController.StageInfo?.GoldBonus ?? 0);
    }
}

/// <summary>The final boss's health bar with its name and portrait.</summary>
public class BattleFinalBossInfor : Component
{
    public const string PortraitFolder = "Images/Enemies/";
    public Label? _hpPercent;
    public Slider? _bossHPBar;
    public Image? _bossIcon;

    private static BattleFinalBossInfor? s_current;

    /// <summary>The bar of the running battle scene.</summary>
    public static BattleFinalBossInfor? Current => EngineObject.IsAlive(s_current) ? s_current : null;

    protected override void Awake() => s_current = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_current, this)) s_current = null;
    }

    public void InitData(float maxHealth, string? enemyId)
    {
        if (_bossHPBar is not null)
        {
            _bossHPBar.minValue = 0f;
            _bossHPBar.maxValue = maxHealth;
            _bossHPBar.value = maxHealth;
        }
        var row = DataManager.EnemiesData?.GetById(enemyId) ?? default;
        if (_hpPercent is not null) _hpPercent.text = Ui.L(row.name ?? enemyId ?? "");
        if (_bossIcon is not null && !string.IsNullOrEmpty(enemyId))
        {
            var portrait = Resources.Load<Sprite>(PortraitFolder + enemyId);
            if (portrait is null) Log.Warning($"[BattleHud] no boss portrait \"{PortraitFolder}{enemyId}\"");
            _bossIcon.sprite = portrait;
            _bossIcon.enabled = portrait is not null;
        }
    }

    public void UpdateValue(float currentHealth)
    {
        if (_bossHPBar is not null) _bossHPBar.value = currentHealth;
    }
}

/// <summary>The banner that announces a boss or the final wave: it pops in, holds 3 s and shrinks away.</summary>
public class BattleNotiBossController : Component
{
    public const float PopSeconds = 0.4f;
    public const float HoldSeconds = 3f;
    public Label? _notiText;
    /// <summary>What scales and hides (the banner's backing with its label); the label itself when unset.</summary>
    public Transform? _notiRoot;

    private Transform? Root => _notiRoot ?? _notiText?.transform;

    protected override void Awake()
    {
        Root?.gameObject.SetActive(false);
        EventBus.AddListener("BattleBossApper", () => ShowNotiAction(true), this);
        EventBus.AddListener("BattleFinalWaveApper", () => ShowNotiAction(false), this);
    }

    public void ShowNotiAction(bool isBoss)
    {
        BattleBaseController.Current?.ShowWarningImage().Forget();
        if (_notiText is not null) _notiText.text = Ui.L(BannerKey(isBoss));
        StartCoroutine(Banner());
    }

    /// <summary>The banner's text key for the announcement in progress.</summary>
    public static string BannerKey(bool isBoss)
    {
        if (!isBoss) return "#final_wave_appear";
        return EventBus.GetLastValue<EnumBase.EnemyTypes>("BattleBossApper") == EnumBase.EnemyTypes.MiniBoss ? "#mini_boss_apper" : "#final_boss_apper";
    }

    private IEnumerator Banner()
    {
        var root = Root;
        if (root is null) yield break;
        root.localScale = new Vector3(0f, 0f, 1f);
        root.gameObject.SetActive(true);
        Tweens.To(() => root.localScale, v => root.localScale = v, Vector3.One, PopSeconds).SetEase(Ease.OutBack).SetTarget(root);
        yield return new WaitForSeconds(HoldSeconds);
        Tweens.To(() => root.localScale, v => root.localScale = v, new Vector3(0f, 0f, 1f), PopSeconds).SetTarget(root);
        yield return new WaitForSeconds(PopSeconds);
        root.gameObject.SetActive(false);
    }
}

/// <summary>The stage-start card: stage name, goal lines with their pictures and the time limit.</summary>
public class BattleToastStart : Component
{
    /// <summary>Real seconds the card stays before it fades (it is gone before the first enemies matter).</summary>
    public const float ShowSeconds = 3.2f;
    public Label? _mapName;
    public Label? _goalsContent;
    public GameObject? _timeObject;
    public Label[] _timeText = [];
    /// <summary>Goal pictures by goal number (entries 3 and 4 used).</summary>
    public GameObject?[] _conditionImg = [];
    public CanvasGroup? _group;
    public bool _autoHide = true;

    protected override void Start()
    {
        LoadData();
        if (_autoHide) StartCoroutine(ShowThenFade());
    }

    public void LoadData()
    {
        string stageId = BattleBaseController.StageInfo?.StageId ?? "";
        if (stageId.Length == 0) stageId = Game.Dto.PlayerData.BattleData.ChapterIdSelected ?? "";
        var row = DataManager.StageInfo?.GetById(stageId) ?? default;
        if (_mapName is not null) _mapName.text = Ui.L(row.stageName ?? stageId);
        var goals = (row.winConditions ?? []).Select(g => (int)g).ToArray();
        foreach (int g in HudRules.GoalLines(goals, stageId))
        {
            if (_goalsContent is not null) _goalsContent.text += Ui.L(HudRules.GoalKeys[g]) + "\n";
            if (g is 3 or 4 && g < _conditionImg.Length) _conditionImg[g]?.SetActive(true);
        }
        bool timed = row.totalTime != -1;
        _timeObject?.SetActive(timed);
        if (!timed) return;
        var digits = HudRules.TimeDigits(row.totalTime);
        for (int i = 0; i < _timeText.Length && i < digits.Length; i++) _timeText[i].text = digits[i];
    }

    private IEnumerator ShowThenFade()
    {
        transform.localScale = new Vector3(0.7f, 0.7f, 1f);
        Ui.Scale(transform, 1f, 0.35f, Ease.OutBack);
        yield return new WaitForSecondsRealtime(ShowSeconds);
        if (_group is not null)
        {
            var group = _group;
            Tweens.To(() => group.alpha, a => group.alpha = a, 0f, 0.4f).SetUpdate(true).SetTarget(group);
        }
        yield return new WaitForSecondsRealtime(0.45f);
        gameObject.SetActive(false);
    }
}

/// <summary>The tap-to-move hint shown while the battle waits for a tap; it pulses in real time.</summary>
public class BattleTapHint : Component
{
    private float _t;

    protected override void OnEnable() => _t = 0f;

    protected override void Update()
    {
        _t += Time.unscaledDeltaTime;
        float s = 1f + 0.06f * MathF.Sin(_t * 5f);
        transform.localScale = new Vector3(s, s, 1f);
    }
}
