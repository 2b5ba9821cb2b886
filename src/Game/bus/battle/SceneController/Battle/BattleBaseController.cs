using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Config;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;
using Game.Dto;

namespace Game.Bus.Battle;

/// <summary>
/// The battle scene's hub: it brings the hero in, sets up the follow camera and its zoom steps, loads the map
/// and the music, keeps the experience bar (BattleBaseController.Experience.cs) and runs the ending that slows
/// time, stops it and opens the revive offer or the result screen. Its statics are the battle's shared handles.
/// </summary>
public partial class BattleBaseController : Singleton<BattleBaseController>
{
    public const string DamageTextPath = "Prefabs/Objects/DmgText";
    public const string ScreenLinePath = "Prefabs/Objects/ScreenLine";
    public const string BossChestArrowPath = "Prefabs/Objects/ArrowViewToBossChest";
    /// <summary>Seconds of real time touch stays blocked from the scene's start.</summary>
    public const float TouchBlockSeconds = 2f;
    public const float EndingTimeScale = 0.2f;
    public const float EndingWaitWin = 1f;
    public const float EndingWaitLose = 0.5f;

    // ---- statics shared by every battle object ------------------------------------------------------------

    public static Transform? Player { get => BattleContext.Player; set => BattleContext.Player = value; }
    public static PlayerController? PlayerController;
    public static GameObject? DamageTextPrefabTemplate;
    public static long StartBattleTime { get => BattleContext.StartBattleTime; set => BattleContext.StartBattleTime = value; }
    public static float FreezeTime;
    public static bool BattleEnded { get => BattleContext.BattleEnded; set => BattleContext.BattleEnded = value; }
    public static StageInfo? StageInfo { get => BattleContext.StageInfo; set => BattleContext.StageInfo = value; }

    /// <summary>The live scene controller, or null outside a battle (never makes one).</summary>
    public static BattleBaseController? Current => EngineObject.IsAlive(s_current) ? s_current : null;
    private static BattleBaseController? s_current;

    /// <summary>Forgets the last battle's shared handles and wired hooks (a new runtime, a test).</summary>
    public static void ResetShared()
    {
        BattleContext.Reset();
        PlayerController = null;
        DamageTextPrefabTemplate = null;
        FreezeTime = 0f;
        s_current = null;
        BouncingEffect.Reset();
    }

    // ---- scene settings -----------------------------------------------------------------------------------

    public float _heroApearHeightX = 12f;
    public float _heroApearDelayTimeApear = 0.3f;
    public float _heroApearDelayTimeMoveToGround = 0.6f;
    public float _heroAppearDelayInitSkill = 0.5f;
    public Ease _heroApearEase = Ease.InQuad;
    public FollowCamera? _virtualCamera;
    public GameObject? _freezeObject;
    public Label? _fpsText;
    public Label? _levelText;
    public Slider? _expSlider;
    public GameObject? _fxReceiveExp;
    public Label? _cheatExpText;
    public Image? _warningImage;
    public GameObject? _battleMainUI;
    public GameObject? _battleFinalBossUI;
    public GameObject? _battleCheatUI;
    public GameObject? _battleSkillUI;
    public GameObject? _passive18Explode;
    public GameObject? _passive24Shield;
    public IBattleJoystick? _variableJoystick;
    public Component? _spawnEnemyManager;
    public GameObject? _heroApearFx;
    public GameObject? _objTapToMove;
    public GameObject? _powerUpTransform;

    // ---- run-time -----------------------------------------------------------------------------------------

    public bool IsFinalBossAppear;
    public StageInfoModel _stageInfo;
    public StageCameraModel _stageDataCamera;
    public bool IsWaitForShowBossChess;
    public GameObject? _mapObject;
    public EdgeCollider2D? _screenLineCollider;
    private readonly Vector2[] _screenLinePoints = new Vector2[Combat.Physics.ScreenLine.PointCount];
    private Vector2 _screenLineSize;
    private GameObject? _passive24ShieldObject;
    public float deltaTime;

    /// <summary>The hero object made by the entrance.</summary>
    public GameObject? HeroObject { get; private set; }

    public FollowCamera? VirtualCamera => _virtualCamera;

    public float DamageToExplode => PlayerController?.HeroData.damageExplode ?? 0f;

    // ---- scene created ------------------------------------------------------------------------------------

    protected override void Awake()
    {
        s_current = this;
        // The last battle's record goes with its scene: until the stage director makes this one's, the HUD's
        // first frame shows no kills and the stage card reads the chosen stage, never the previous battle's.
        StageInfo = null;
        CameraShakeManager.SetupCamera(_virtualCamera);
        InitPlayerObject();
        InitPlayerStats();
        BattleEnded = false;
        LevelStack = 0;
        EventBus.AddListener("BattleEnd", OnBattleEnd, this);
        EventBus.AddListener("BattleFinalBossApper", FinalBossAppear, this);
        EventBus.AddListener("BattleRevive", CheckShowBossChess, this);
        EventBus.AddListener("BattleOnTapJoystick", OnTapToMove, this);
        EventBus.AddListener("BattleShowTapJoystick", ShowTapToMove, this);
        EventBus.AddListener("BattleHideMap", ShowMap, this);
        DamageTextPrefabTemplate = Resources.Load<GameObject>(DamageTextPath);
        BattleServices.ShowDamageNumber = static (dmg, pos, type, source) => ShowDamage(dmg, pos, (int)type, source);
        BattleServices.ShowDamageText = static (text, pos, type) => ShowDamage(text, pos, (int)type);
        BattleServices.ShowPassive24Shield = on => { if (on) Passive24ActiveShield(); else Passive24DisableShield(); };
        InitScreenLine();
        InitCollection();
        // The shell's play-battle triggers (registered by features that unlock on a battle).
        foreach (var hook in Shell.GameSystems.BattlePlayAction.ToArray()) hook();
        if (_battleCheatUI is not null) _battleCheatUI.SetActive(false);
        EventBus.AddListener("ChangeCheatState", ShowCheat, this);
        ShowCheat();
        EventBus.AddListener("BattleInitPlayerSuccess", InitPet, this);
        IsWaitForShowBossChess = false;
    }

    /// <summary>
    /// The tester's "show controls" switch: with the tester switch on, the cheat controls and the power-up panel show
    /// exactly while it is on; with the tester switch off the cheat controls are hidden and the panel shown.
    /// </summary>
    public void ShowCheat()
    {
        bool cheat = Game.Bus.Shell.GameSystems.EnableCheat, show = BattleCheatModel.Current.ShowCheatUI;
        _battleCheatUI?.SetActive(cheat && show);
        _powerUpTransform?.SetActive(!cheat || show);
    }

    protected override void Start()
    {
        LoadStageData();
        ResetLevelData();
        BattleShell.EnableTouch(false);
        StartCoroutine(AllowTouchAfter(TouchBlockSeconds));
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_current, this)) s_current = null;
    }

    // Real time: an offer that stops the battle inside the block (the start bonus comes right after the entrance)
    // must not leave touch off for good.
    private static IEnumerator AllowTouchAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        BattleShell.EnableTouch(true);
    }

    public virtual void InitPlayerStats() => CharacterManager.Instance.InitBattleStat();

    public virtual void InitPlayerObject()
    {
        var row = DataManager.HeroesData?.GetById(PlayerData.BattleData.HeroIdSelected) ?? default;
        var template = row.prefab is null ? null : Resources.Load<GameObject>(row.prefab);
        if (template is null)
        {
            Log.Error($"[Battle] hero \"{PlayerData.BattleData.HeroIdSelected}\" has no template \"{row.prefab}\"");
            return;
        }
        HeroObject = Instantiate(template);
        HeroObject.transform.position = new Vector3(0f, _heroApearHeightX, 0f);
        HeroObject.GetComponent<PlayerController>()?.SetJoystick(_variableJoystick);
        StartCoroutine(HeroEntrance(HeroObject.transform));
    }

    private IEnumerator HeroEntrance(Transform hero)
    {
        yield return new WaitForSeconds(_heroApearDelayTimeApear);
        hero.DOMoveY(0f, _heroApearDelayTimeMoveToGround).SetEase(_heroApearEase).OnComplete(() =>
        {
            if (hero == null) return;
            if (_heroApearFx is not null) Instantiate(_heroApearFx).transform.position = hero.position - new Vector3(0f, 0.5f, 0f);
            if (_virtualCamera is not null) _virtualCamera.Follow = hero;
            this.DelayMethod(_heroAppearDelayInitSkill, () => EventBus.Emit("BattleReadyForInitPlayerSkill"));
        });
    }

    // ---- stage, camera, map -------------------------------------------------------------------------------

    public virtual void LoadStageData()
    {
        string id = PlayerData.BattleData.ChapterIdSelected;
        _stageInfo = DataManager.StageInfo?.GetById(id) ?? default;
        _stageDataCamera = DataManager.StageCamera?.GetById(id) ?? default;
        BattleShell.PlaySound(EnumBase.Sounds.sfx_ingame_hero_appear);
        foreach (var step in _stageDataCamera.details ?? [])
            StartCoroutine(FOVCamChanging(step.time, step.cameraHigh, 1f, step.limitMove));
    }

    public IEnumerator FOVCamChanging(float delayTime, float size, float duration, bool isCreateLimit)
    {
        yield return new WaitForSeconds(delayTime);
        var cam = _virtualCamera;
        if (cam is null) yield break;
        float start = cam.OrthographicSize;
        float t = 0f;
        while (t < 1f)
        {
            t += 1f / duration * Time.deltaTime;
            cam.OrthographicSize = start + (size - start) * Math.Clamp(t, 0f, 1f);
            yield return null;
        }
        cam.OrthographicSize = size;
        cam.Apply();
        if (isCreateLimit)
        {
            PlayerController?.CreatePositionLimit();
            cam.Follow = null;
        }
        ResizeScreenLine();
    }

    /// <summary>Called by the stage director once the battle record exists.</summary>
    public virtual void LoadMap()
    {
        var info = StageInfo;
        if (info is not null)
        {
            info.StageId = _stageInfo.stageId ?? "";
            info.StageIndex = _stageInfo.index;
            info.MapId = _stageInfo.mapId ?? "";
            info.StageName = _stageInfo.stageName ?? "";
            info.MapIndex = _stageInfo.index;
        }
        var map = DataManager.Maps?.GetById(_stageInfo.mapId) ?? default;
        var template = map.prefab is null ? null : Resources.Load<GameObject>(map.prefab);
        if (template is not null) _mapObject = Instantiate(template);
        else Log.Warning($"[Battle] map \"{_stageInfo.mapId}\" has no template; the battle runs without a map");
        BattleMusicManager.LoadStageMusic(info?.StageId ?? _stageInfo.stageId);
        StartCoroutine(BattleMusicManager.PlayMusic());
        ShowMap();
    }

    public void ShowMap()
    {
        if (_mapObject is not null) _mapObject.SetActive(!BattleCheatModel.Current.HideMap);
    }

    public void LockCamera()
    {
        if (_virtualCamera is not null) _virtualCamera.Follow = null;
    }

    public void InitScreenLine()
    {
        var template = Resources.Load<GameObject>(ScreenLinePath);
        var cam = Camera.main;
        if (template is null || cam is null) return;
        Combat.Physics.ScreenLine.KeepOutOfContacts();
        _screenLineCollider = Instantiate(template, cam.transform).GetComponent<EdgeCollider2D>();
        ResizeScreenLine();
    }

    /// <summary>Shapes the screen line's edge as the closed rectangle of the camera's view.</summary>
    public void ResizeScreenLine()
    {
        var cam = Camera.main;
        if (_screenLineCollider is null || cam is null) return;
        _screenLineSize = cam.viewSize;
        Combat.Physics.ScreenLine.Resize(_screenLineCollider, _screenLineSize, _screenLinePoints);
    }

    public virtual void InitCollection() => Progression.BattleQuests.SceneSetUp();

    public void InitPet()
    {
        int petId = Combat.Pets.PetTemplates.PetForBattle();
        if (petId == 0) return;
        var row = DataManager.PetData?.GetById(petId) ?? default;
        if (row.id == 0 || row.prefab is null) return;
        var template = Resources.Load<GameObject>(row.prefab);
        if (template is not null) Instantiate(template).GetComponent<Combat.Pets.PetBaseController>()?.InitPet();
    }

    public Transform? GetEnemyFocusPosition() => SpawnEnemyManager.Current?.GetFocusTransform();

    public Transform? GetEnemyFocusPosition(float detectRange, Vector3 sourcePos) => SpawnEnemyManager.Current?.GetFocusTransform(detectRange, sourcePos);

    // ---- during the battle --------------------------------------------------------------------------------

    protected override void Update()
    {
        StartOnMovement();
        // The view changes with the window (resized, full screen) and during a zoom step; the line keeps to it.
        if (_screenLineCollider is not null && Camera.main is { } view && view.viewSize != _screenLineSize) ResizeScreenLine();
        deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
        if (_fpsText is not null && _fpsText.gameObject.activeInHierarchy && deltaTime > 0f) _fpsText.text = MathF.Ceiling(1f / deltaTime) + " fps";
    }

    public void SetBattleWin(bool isWin)
    {
        if (StageInfo is not null) StageInfo.IsWin = isWin;
    }

    public void BonusGold(int golds)
    {
        if (StageInfo is null) return;
        StageInfo.GoldBonus += golds;
        EventBus.Emit("BattleBonusGolds");
    }

    public void FinalBossAppear()
    {
        IsFinalBossAppear = true;
        _battleFinalBossUI?.SetActive(true);
        _battleSkillUI?.SetActive(false);
        _battleMainUI?.SetActive(false);
    }

    public void CheckShowBossChess()
    {
        if (!IsWaitForShowBossChess) return;
        var template = Resources.Load<GameObject>(BossChestArrowPath);
        if (template is not null && Player is not null)
        {
            var arrow = PoolingManager.Instance.Show(template, Player.position);
        }
        IsWaitForShowBossChess = false;
    }

    /// <summary>The battle waits, stopped, for the player's first movement; the hint shows until then.</summary>
    public void ShowTapToMove()
    {
        if (BattleEnded) return;
        BattlePause.Hold(PauseHold.TapToMove);
        _objTapToMove?.SetActive(true);
    }

    /// <summary>A movement (key, stick, press on the field) lifts only the wait; any other hold stays.</summary>
    public void OnTapToMove()
    {
        if (BattleEnded || !BattlePause.OnlyWaitingForMove) return;
        BattlePause.Release(PauseHold.TapToMove);
        _objTapToMove?.SetActive(false);
    }

    // Any movement input starts the battle that waits for it: a held key or a pushed stick counts, not only a new press.
    private void StartOnMovement()
    {
        if (!BattlePause.OnlyWaitingForMove || !BattleShell.IsControl) return;
        if (Input.JoystickAxis.LengthSquared() > 0f || Input.MoveKeyDown || _variableJoystick is { IsHandle: true }) OnTapToMove();
    }

    private static readonly DamageNumbers s_numbers = new();
    private static readonly Func<Vector3, DmgTextController?> s_showNumber = ShowDamageObject;

    /// <summary>The damage numbers up now.</summary>
    public static int DamageNumbersShown => s_numbers.Count;

    /// <summary>A number for the fighter <paramref name="source"/> (0 for none), merged and capped (<see cref="DamageNumbers"/>).</summary>
    public static void ShowDamage(float dmg, Vector3 pos, int type, int source = 0) =>
        s_numbers.Show(dmg, pos, (EnumBase.HealChangeTypes)type, source, s_showNumber);

    public static void ShowDamage(string text, Vector3 pos, int type)
    {
        var number = ShowDamageObject(pos);
        number?.InitData(text, (EnumBase.HealChangeTypes)type);
    }

    private static DmgTextController? ShowDamageObject(Vector3 pos)
    {
        var template = DamageTextPrefabTemplate;
        if (template is null) return null;
        return PoolingManager.Instance.Show<DmgTextController>(template, pos);
    }

    public void Passive18ActiveExplode(Vector3 pos)
    {
        if (_passive18Explode is not null) PoolingManager.Instance.Show(_passive18Explode, pos);
    }

    public void Passive24ActiveShield()
    {
        if (_passive24Shield is null || Player is null) return;
        _passive24ShieldObject = PoolingManager.Instance.Show(_passive24Shield, Player.position, Player);
        _passive24ShieldObject.transform.localPosition = Vector3.Zero;
    }

    public void Passive24DisableShield()
    {
        if (_passive24ShieldObject is not null) _passive24ShieldObject.SetActive(false);
    }

    /// <summary>The boss warning: the image pulses between alpha 0.3 and 1 three times, then hides.</summary>
    public async Task ShowWarningImage()
    {
        var image = _warningImage;
        if (image is null) return;
        var color = image.color;
        bool increasing = true;
        int loops = 6;
        image.enabled = true;
        while (loops >= 1)
        {
            color.a += increasing ? 0.01f : -0.01f;
            image.color = color;
            await EngineTask.NextFrame();
            if (color.a >= 1f || color.a <= 0.3f)
            {
                loops--;
                increasing = !increasing;
            }
        }
        image.enabled = false;
    }

    // ---- the ending ---------------------------------------------------------------------------------------

    private void OnBattleEnd()
    {
        // A second end while the ending runs, or after it, changes nothing.
        if (BattleEnded) return;
        StartCoroutine(BattleEndingAction());
    }

    public IEnumerator BattleEndingAction()
    {
        if (BattleEnded) yield break;
        BattleShell.EnableTouch(false);
        BattleEnded = true;
        BattleShell.IsControl = false;
        BattlePause.SlowMotion = EndingTimeScale;
        yield return new WaitForSeconds(StageInfo?.IsWin == true ? EndingWaitWin : EndingWaitLose);
        BattlePause.SlowMotion = 1f;
        BattlePause.Hold(PauseHold.Ending);
        bool heroDead = PlayerController is not null && PlayerController.IsDie();
        if (StageInfo is { ReviveRemaining: not 0 } && heroDead) BattleShell.InitFeature(EnumBase.Features.BattleRevival);
        else BattleShell.InitFeature(EnumBase.Features.BattleResult);
        BattleShell.EnableTouch(true);
    }
}
