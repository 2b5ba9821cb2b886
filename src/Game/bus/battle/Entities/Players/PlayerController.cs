/*
 * Runs the hero's side of a battle. Awake subscribes to battle events; Start calls InitData, which
 * builds the mover, publishes the hero to BattleBaseController and fills stats and health before
 * the health bar is made. UpdateMe passes each frame to the mover, which calls LimitMoveFinalBoss
 * back before it steps. Enemy touches arrive at OnEnemyContactEnter and are repeated by the
 * StartDetectCollision loop; that damage goes through TakeDamage, while HealthChange decides death
 * and Revival reverses it. SetJoystick has to come before Start, because the mover keeps the stick
 * it was built with.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Bus.Config;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;
using Game.Dto;

namespace Game.Bus.Battle;

/// <summary>What the hero needs of an enemy that touches it; the enemy base implements it.</summary>
public interface IHeroContact
{
    EnumBase.EnemyTypes EnemyType { get; }
    /// <summary>The enemy's own attack; its <see cref="AttackModel.DealDamageRemain"/> is the contact timer.</summary>
    AttackModel? AttackData { get; }
    /// <summary>
    /// Checked before each repeated hit, so an enemy that dies while still touching the hero stays
    /// in the contact list without dealing more damage.
    /// </summary>
    bool IsLive { get; }
}

/// <summary>
/// The hero in battle: set-up from the selected hero's row, stats from the composed battle set, movement by
/// the stick, contact damage from touching enemies, revival, the power-up routines and the death that ends
/// the battle.
/// </summary>
public partial class PlayerController : CharacterBaseController
{
    public const string HpBarTemplate = "Prefabs/Objects/BattlePlayerHpBar";
    private const float ContactTick = 0.1f;
    private const float ContactHitEvery = 0.5f;

    public Transform? _playerPos;
    public GameObject? _explodeEffect;
    public GameObject? _freezeEffect;
    public float _magnetRange;
    public float _superMagnetRange;
    public WorldText? _cheatHpText;

    private readonly List<Action> _reviveAction = new();
    private HeroesDataModel _playerDefaultData;
    public HeroesDataModel HeroData;
    public IBattleJoystick? VariableJoystick;
    public int MaxWeaponSlot;
    public int MaxPassiveSlot;
    private bool _isHaveFinalBoss;
    /// <summary>
    /// The arena rectangle in world units. _topLimitPos holds the smaller y and _botLimitPos the
    /// larger one, and LimitMoveFinalBoss relies on that order.
    /// </summary>
    private float _leftLimitPos, _rightLimitPos, _topLimitPos, _botLimitPos;
    public float CollectionRange;
    public float SuperCollectionRange;
    public float DamageBonusWhenStopMoving;
    public RPGStatModTotalPercent TopMovingBonusDmg = new(0f);
    public float DamageBonusToBoss;
    public float HealthConsumableBonus;
    public float TotalHeath;
    public bool IsHaveLabCard14;
    public float Projectile12SlowValue;
    public float Projectile12DamageValue;

    private readonly List<IHeroContact> _currentCollision = new();
    private bool _contactLoopRunning;

    /// <summary>
    /// The setter is empty on purpose of the override: assigning a type has no effect and the hero
    /// stays a Player.
    /// </summary>
    public override EnumBase.CharacterType CharType { get => EnumBase.CharacterType.Player; set { } }

    /// <summary>The hero's stats are always the composed battle set.</summary>
    public override RPGStatCollection? CharStats { get => StatManager.PlayerBattleStats; set { } }

    /// <summary>
    /// Null until InitData has created the movement object.
    /// </summary>
    public CharacterMoveController? Mover => ActionMoveController as CharacterMoveController;

    public bool HasArena => _isHaveFinalBoss;

    public int ContactCount => _currentCollision.Count;

    // ---- set-up -------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        // Must be in place before Start registers it on the Damage stat; an object assigned later
        // would not be the registered one.
        TopMovingBonusDmg = new RPGStatModTotalPercent(0f);
        _stageBeforeBattle = BattleBaseController.StageInfo;
        _playerDefaultData = SelectedHeroRow();
        EventBus.AddListener("BattleExplodeItemActive", () => StartCoroutine(ExplodeAllEnemy()), this);
        EventBus.AddListener("BattleFreezeItemActive", () => StartCoroutine(FreezeAllEnemy()), this);
        EventBus.AddListener("SettingChangeBattleMoveType", ApplyJoystickMoveType, this);
        // The handler reads HeroData, which Start fills through InitData, so this event has to be
        // emitted after Start.
        EventBus.AddListener("BattleReadyForInitPlayerSkill", InitPlayerMechanicDefault, this);
    }

    protected override void Start()
    {
        InitData();
        ApplyJoystickMoveType();
        ActiveConfigPassive();
        StartCoroutine(ActiveLabCardsWhenStageLoaded());
        // The damage modifier of the standing-still bonus stays on the Damage stat for the whole battle.
        BonusStats(RPGStatType.Damage, TopMovingBonusDmg, 0f, true);
        InitHealthConsumableBonus();
    }

    public void SetJoystick(IBattleJoystick? joystick) => VariableJoystick = joystick;

    /// <summary>
    /// The order matters. The mover takes the current stick, InitPlayer loads the hero row,
    /// InitStats fills health to the maximum, and ApplyData then rescales it against that same
    /// maximum, which leaves it full. The bar comes after both, which is why they check
    /// _hpController for null.
    /// </summary>
    public override void InitData()
    {
        ActionMoveController = new CharacterMoveController(transform, VariableJoystick, this);
        InitPlayer();
        base.InitData();
        InitStats();
        ApplyData();
        InitHpBar(HpBarTemplate);
        InitAnimSkel();
        EventBus.Emit("BattleInitPlayerSuccess");
    }

    /// <summary>
    /// HeroData is loaded first because InitCollection picks the level quest by HeroData.id.
    /// </summary>
    public void InitPlayer()
    {
        HeroData = SelectedHeroRow();
        MaxWeaponSlot = HeroData.maxWeapons;
        MaxPassiveSlot = HeroData.maxPassive;
        BattleBaseController.Player = transform;
        BattleBaseController.PlayerController = this;
        InitCollection();
    }

    /// <summary>
    /// Resets health to full, so it suits set-up only; a stat change during battle belongs in
    /// ApplyData, which keeps the health ratio.
    /// </summary>
    public override void InitStats()
    {
        MaxHealth = GetStat(RPGStatType.Health);
        CurrentHealth = MaxHealth;
        _hpController?.SetMaxValue(MaxHealth);
    }

    public override void ApplyData()
    {
        base.ApplyData();
        CollectionRange = GetStat(RPGStatType.CollectRange);
        SuperCollectionRange = GetStat(RPGStatType.SuperCollectionRange);
        _magnetRange = CollectionRange;
        _superMagnetRange = SuperCollectionRange;
        float oldMax = MaxHealth;
        MaxHealth = GetStat(RPGStatType.Health);
        // Keeps the same share of health when the maximum changes: 50 of 100 becomes 60 of 120.
        // The check skips a division by zero while no maximum has been set.
        if (oldMax > 0f) CurrentHealth = CurrentHealth / oldMax * 100f * MaxHealth / 100f;
        _hpController?.SetMaxValue(MaxHealth);
        _hpController?.UpdateValue(CurrentHealth);
        RaiseStatValueChange(RPGStatType.MoveSpeed);
        AutoHealthRegen();
    }

    public virtual void InitAnimSkel() { }

    /// <summary>
    /// Runs from Start and again whenever the move-type setting changes. DragPosition selects the
    /// Dynamic stick and every other setting the Floating one; without a stick nothing happens.
    /// </summary>
    public void ApplyJoystickMoveType()
    {
        var stick = VariableJoystick;
        if (stick is null) return;
        stick.JoystickType = PlayerData.SettingsData.BattleControlType == EnumBase.BattleControlTypes.DragPosition
            ? BattleStickType.Dynamic
            : BattleStickType.Floating;
        // Re-applying must not stack the handlers.
        stick.OnPointerDownAction -= OnStickDown;
        stick.OnPointerUpAction -= OnStickUp;
        stick.OnPointerDownAction += OnStickDown;
        stick.OnPointerUpAction += OnStickUp;
    }

    private void OnStickDown()
    {
        ChangePosWithCharFly(true);
        EventBus.Emit("BattleOnTapJoystick");
    }

    private void OnStickUp() => ChangePosWithCharFly(false);

    public void InitHealthConsumableBonus()
    {
        // A missing or zero-level upgrade leaves the bonus as it is. Otherwise it grows linearly:
        // a first value of 5 at level 3 gives 15.
        if (!PlayerData.UpgradeData.Upgrades.TryGetValue("Upg_18", out int level) || level == 0) return;
        var row = DataManager.UpgradeData?.GetById("Upg_18") ?? default;
        var values = row.statsValue;
        if (values is { Length: > 0 }) HealthConsumableBonus = values[0] * level;
    }

    /// <summary>After the entrance: the default weapons, then the start bonus of card offers.</summary>
    public void InitPlayerMechanicDefault()
    {
        foreach (var id in HeroData.defaultWeapons ?? []) Combat.Weapons.HeroWeapons.CreateOrUpgradeWeapon(id);
        EventBus.Emit("BattleReadyForFillMechanicView");
        int bonus = BattleManager.BonusSkillWhenStartBattle();
        if (bonus > 0 && BattleBaseController.Current is { } scene)
        {
            // One of the bonus offers is accounted for by the feature started next, so only the
            // rest is stacked: a bonus of 3 stores 2.
            scene.LevelStack = bonus - 1;
            BattleShell.InitFeature(EnumBase.Features.BattleMechanicSelected);
        }
    }

    public void ChangePosWithCharFly(bool isFly)
    {
        // Only a living hero whose second animation is named "fly" is lifted. The target is
        // measured from _playerPos, a third of a unit up while the stick is held and level with it
        // on release.
        if (AnimsName.Count < 2 || AnimsName[1] != "fly" || !States.Live || CharacterObject is null || _playerPos is null) return;
        var target = _playerPos.localPosition + (isFly ? new Vector3(0f, 1f / 3f, 0f) : Vector3.Zero);
        CharacterObject.transform.DOLocalMove(target, 0.15f);
    }

    // ---- health -------------------------------------------------------------------------------------------

    public override void TakeDamage(AttackModel? attack)
    {
        if (!BattleManager.Passive24_IsAllowTakeDamage()) return;
        base.TakeDamage(attack);
    }

    public override void HealthChange(float value, bool isShowDmgText, EnumBase.HealChangeTypes type)
    {
        // Positive changes are summed before the guard below, so they count even when god mode or
        // an ended battle keeps them from being applied.
        if (value > 0f) TotalHeath += value;
        if (BattleCheatModel.Current.GodMode || BattleBaseController.BattleEnded) return;
        // The base is told not to show a number because Numbers shows the merged one; passing
        // isShowDmgText on would ask for both.
        base.HealthChange(value, false, type);
        if (isShowDmgText) Numbers.Add(value, type);
        Cheat_UpdateHpText();
        // Everything below is the death path. Health is clamped to 0 so the bar and later
        // percentages never see an overshoot, and Live is cleared before BattleEnd is emitted, so
        // listeners already find the hero dead.
        if (CurrentHealth > 0f) return;
        base.Die();
        CurrentHealth = 0f;
        _hpController?.UpdateValue(0f);
        ChangeAnim(EnumBase.Anims.Die);
        States.Live = false;
        BattleBaseController.Current?.SetBattleWin(false);
        EventBus.Emit("BattleEnd");
    }

    public bool IsDie() => !States.Live;

    private HeroDamageNumbers? _numbers;

    /// <summary>The hero's merged damage and heal numbers.</summary>
    public HeroDamageNumbers Numbers => _numbers ??= GetComponent<HeroDamageNumbers>() ?? gameObject.AddComponent<HeroDamageNumbers>();

    /// <summary>
    /// Percentages run from 0 to 100 and need a MaxHealth above 0. With 30 of 120 health this gives
    /// 25, and GetLostedHealth gives 75.
    /// </summary>
    public float GetCurrentHealth(bool isPercent) => isPercent ? CurrentHealth / MaxHealth * 100f : CurrentHealth;

    public float GetLostedHealth(bool isPercent) => isPercent ? 100f - CurrentHealth / MaxHealth * 100f : MaxHealth - CurrentHealth;

    /// <summary>
    /// Sets health to a share of the maximum instead of adding to it: 50 with a maximum of 200
    /// gives 100. BattleEnded has to be cleared here, because HealthChange ignores every change
    /// while it is set.
    /// </summary>
    public void Revival(float healthPercent)
    {
        CurrentHealth = MaxHealth / 100f * healthPercent;
        ChangeAnim(EnumBase.Anims.Idle);
        _hpController?.UpdateValue(CurrentHealth);
        States.Live = true;
        BattleBaseController.BattleEnded = false;
        StartCoroutine(ExplodeRevivalAllEnemy());
        // Runs over a copy, so an action may register another one without breaking the loop; the
        // new one waits for the next revival.
        foreach (var action in _reviveAction.ToArray()) action();
        _ = ApplyEffect(null, EnumBase.EffectTypes.Dispel);
        ImmortalFor(3f);
    }

    /// <summary>Makes the hero immortal for a while.</summary>
    private void ImmortalFor(float seconds)
    {
        SetEffectFlag(EnumBase.EffectTypes.Immortal, true);
        InvokeFunction(seconds, () => SetEffectFlag(EnumBase.EffectTypes.Immortal, false));
    }

    public void RegisterReviveAction(Action action) => _reviveAction.Add(action);

    public void Cheat_UpdateHpText()
    {
        if (_cheatHpText is null || !BattleCheatModel.Current.ShowHeroHP) return;
        _cheatHpText.text = CurrentHealth + "/" + MaxHealth;
    }

    /// <summary>
    /// The text is refreshed after enabling because Cheat_UpdateHpText skips the label while the
    /// cheat is off, which leaves an old value in it.
    /// </summary>
    public void Cheat_ShowHpText()
    {
        if (_cheatHpText is null) return;
        _cheatHpText.enabled = BattleCheatModel.Current.ShowHeroHP;
        Cheat_UpdateHpText();
    }

    // ---- power-ups ----------------------------------------------------------------------------------------

    public IEnumerator ExplodeAllEnemy() => PowerUp(_explodeEffect, 0.4f, "BattleExplodeToAllEnemy");

    public IEnumerator ExplodeRevivalAllEnemy() => PowerUp(_explodeEffect, 0.1f, "BattleExplodeRevivalToAllEnemy");

    public IEnumerator FreezeAllEnemy() => PowerUp(_freezeEffect, 0.1f, "BattleFreezeToAllEnemy");

    /// <summary>
    /// Shows the effect at the hero, then emits the event after the wait, so enemies react once the
    /// effect is under way. Without an effect the event is still emitted.
    /// </summary>
    private IEnumerator PowerUp(GameObject? effect, float wait, string eventName)
    {
        if (effect is not null) PoolingManager.Instance.Show(effect, transform.position);
        yield return new WaitForSeconds(wait);
        EventBus.Emit(eventName);
    }

    // ---- contact damage -----------------------------------------------------------------------------------

    /// <summary>A physical contact began (the body's collision enter forwards here).</summary>
    public void OnEnemyContactEnter(GameObject other)
    {
        if (!other.CompareTag("Enemy")) return;
        var enemy = ContactOf(other);
        if (enemy is null || enemy.EnemyType == EnumBase.EnemyTypes.CubeBox) return;
        bool wasEmpty = _currentCollision.Count == 0;
        // The first hit lands on touch, and the timer then restarts from 0, so the loop's next hit
        // comes a full ContactHitEvery later.
        TakeDamage(enemy.AttackData);
        if (enemy.AttackData is { } data) data.DealDamageRemain = 0f;
        if (!_currentCollision.Contains(enemy)) _currentCollision.Add(enemy);
        // One loop serves every contact: a touch during the last loop's wait joins that loop instead of starting a second.
        if (wasEmpty && _currentCollision.Count > 0 && !_contactLoopRunning)
            StartDetectCollision(BattleShell.BattleCancelToken()).Forget();
    }

    public void OnEnemyContactExit(GameObject other)
    {
        if (!other.CompareTag("Enemy")) return;
        var enemy = ContactOf(other);
        if (enemy is null || enemy.EnemyType == EnumBase.EnemyTypes.CubeBox) return;
        if (enemy.AttackData is { } data) data.DealDamageRemain = 0f;
        _currentCollision.Remove(enemy);
    }

    /// <summary>
    /// Adds 0.1 to each touching enemy's timer per tick, so a held touch hits again on every fifth
    /// tick, about twice a second. Timers live in the enemies' attack data, which lets each enemy
    /// keep its own rhythm. The loop ends when the list is empty, the hero is destroyed or the
    /// token is cancelled.
    /// </summary>
    public async Task StartDetectCollision(CancellationToken ct)
    {
        _contactLoopRunning = true;
        try
        {
            while (_currentCollision.Count > 0)
            {
                await EngineTask.Delay(ContactTick, ct);
                if (!EngineObject.IsAlive(this)) return;
                // Iterates a copy because a hit can lead to contacts being removed from the list.
                foreach (var enemy in _currentCollision.ToArray())
                {
                    var data = enemy.AttackData;
                    if (data is null) continue;
                    data.DealDamageRemain += ContactTick;
                    // A small margin: five float steps of 0.1 sum to just under 0.5.
                    if (data.DealDamageRemain >= ContactHitEvery - 0.0001f && enemy.IsLive)
                    {
                        TakeDamage(data);
                        data.DealDamageRemain = 0f;
                    }
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            // Cleared on every way out, otherwise no later touch could start the loop again.
            _contactLoopRunning = false;
        }
    }

    private static IHeroContact? ContactOf(GameObject other) => other.GetComponent<IHeroContact>();

    // ---- per frame and arena ------------------------------------------------------------------------------

    public override void UpdateMe()
    {
        base.UpdateMe();
        Mover?.UpdateMe();
    }

    public void CreatePositionLimit()
    {
        var cam = Camera.main;
        if (cam is null) return;
        _isHaveFinalBoss = true;
        // Distance from the camera to the z = 0 plane: a camera at z = -10 gives 10. The rectangle
        // is taken once, so it does not follow later camera moves.
        float depth = -cam.transform.position.Z;
        var min = cam.ViewportToWorldPoint(new Vector3(0f, 0f, depth));
        var max = cam.ViewportToWorldPoint(new Vector3(1f, 1f, depth));
        _leftLimitPos = min.X;
        _topLimitPos = min.Y;
        _rightLimitPos = max.X;
        _botLimitPos = max.Y;
    }

    /// <summary>
    /// Clamps the hero's position, not the body's edges, and does nothing before
    /// CreatePositionLimit has run. The mover calls it ahead of its step, so a step past the edge
    /// is corrected on the next moving update: with a left limit of -5, x = -5.3 returns to -5.
    /// </summary>
    public void LimitMoveFinalBoss()
    {
        if (!_isHaveFinalBoss) return;
        var p = transform.position;
        float x = p.X < _leftLimitPos ? _leftLimitPos : p.X > _rightLimitPos ? _rightLimitPos : p.X;
        float y = p.Y < _topLimitPos ? _topLimitPos : p.Y > _botLimitPos ? _botLimitPos : p.Y;
        transform.position = new Vector3(x, y, p.Z);
    }

    /// <summary>
    /// Gives a default row when the hero table is not loaded, which is why the default weapon list
    /// is checked for null before use.
    /// </summary>
    private static HeroesDataModel SelectedHeroRow() =>
        DataManager.HeroesData?.GetById(PlayerData.BattleData.HeroIdSelected) ?? default;
}

/// <summary>A hero kind; the template chooses it.</summary>
public class ArcherController : PlayerController
{
}

/// <summary>A hero kind; the template chooses it.</summary>
public class WarriorController : PlayerController
{
}
