using System.Collections;
using System.Numerics;
using Engine;
using Game.Bus.Shell;
using Game.Bus.Battle;
using Game.Bus.Combat.EnemySkills;
using Game.Bus.Progression;
using Game.Core;
using Game.Dto;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Combat.Bosses;

/// <summary>
/// A boss: runs when shown, sets up each of its skill slots from its row in order and starts them, and counts
/// its kill quest when it dies.
/// </summary>
public abstract class BossEnemy : EnemyBaseController
{
    private Action? _countKill;

    /// <summary>The kill quest this boss advances; none for the mini-bosses.</summary>
    protected virtual EnumBase.CollectionKey? KillQuest => null;

    /// <summary>The skill objects in the order the boss's row lists their ids.</summary>
    protected abstract EnemySkillBaseController[] Slots { get; }

    protected override void OnEnable()
    {
        base.OnEnable();
        ChangeAnim(EnumBase.Anims.Run);
    }

    public override void LoadDataSkills()
    {
        base.LoadDataSkills();
        var slots = Slots;
        for (int i = 0; i < slots.Length; i++) slots[i].SetupSlot(this, i);
    }

    public override void InitCollection()
    {
        base.InitCollection();
        if (KillQuest is not { } key) return;
        // The type changes at every placing of a pooled boss: one counting callback, never one per placing.
        _countKill ??= () =>
        {
            var quest = CollectionsManager.GetCollection(key, false);
            if (quest is not null) CollectionsManager.UpdateCollectionProgress(ref quest, 1, CollectionsManager.ProgressBonusTypes.Bonus);
        };
        UnregisterDieAction(_countKill);
        RegisterDieAction(_countKill);
    }
}

/// <summary>Shared steps of the boss skills.</summary>
public static class BossSkillSteps
{
    /// <summary>The aim point pushed <paramref name="beyond"/> further along the line from <paramref name="from"/>.</summary>
    public static Vector3 Beyond(Vector3 from, Vector3 aim, float beyond)
    {
        var d = aim - from;
        float len = d.Length();
        return len > 0.00001f ? aim + d / len * beyond : aim;
    }

    /// <summary>A uniformly random point of the square of half-width <paramref name="range"/> around the centre (z = 0).</summary>
    public static Vector3 InSquare(Vector3 centre, float range) =>
        new(Engine.Random.Range(centre.X - range, centre.X + range), Engine.Random.Range(centre.Y - range, centre.Y + range), 0f);

    /// <summary>Shows a pooled attack object with the caster's attack and the skill's level data.</summary>
    public static AttackBaseController? ShowAttack(GameObject? template, Vector3 at, EnemyBaseController caster, Dictionary<EnumBase.MechanicTypes, float[]>? levelData, bool fromList = false)
    {
        if (template is null) return null;
        var attack = fromList
            ? PoolingManager.Instance.ShowLst<AttackBaseController>(template, at, null, false).Controller
            : PoolingManager.Instance.Show<AttackBaseController>(template, at, null, false);
        if (attack is null) return null;
        attack.SetAttackData(caster.AttackData);
        if (levelData is not null) attack.SetDataLevel(1, levelData);
        attack.UpdateAttackData();
        return attack;
    }

    /// <summary>
    /// The caster's attack for a shock area that makes the hero slip: a copy, so the slip stays on the area and
    /// never rides on the caster's own touch.
    /// </summary>
    public static AttackModel SlipCopy(AttackModel a) => new()
    {
        AttackStats = a.AttackStats,
        SourceController = a.SourceController,
        AttackDamageRage = a.AttackDamageRage,
        BonusDmgEffect = a.BonusDmgEffect,
        EffectsAttack = new Dictionary<EnumBase.EffectTypes, float[]>(a.EffectsAttack),
        IsSkill = a.IsSkill,
    };

    /// <summary>The focus of a boss: the defended tower when the hero is out of its detect range, else the hero.</summary>
    public static Transform? Focus(EnemyBaseController boss) =>
        BattleBaseController.Current?.GetEnemyFocusPosition(boss.DetectRange, boss.transform.position) ?? BattleContext.Player;
}

/// <summary>
/// A fan of warning arrows from the boss along the aim line pushed 30 units past the aim point, then one shot
/// along each arrow. The arrows stand <see cref="EnemySkillBaseController.Spread"/> degrees apart.
/// </summary>
public abstract class ArrowFanSkill : EnemySkillBaseController
{
    public const float Overshoot = 30f;
    public const float ArrowSeconds = 1f;

    public readonly List<Vector3> _listPos = new();

    public override void InitTarget(int index)
    {
        InitTargetTo();
        var f = CharController?.transform.position ?? Vector3.Zero;
        TargetFromPos = f;
        TargetToPos = BossSkillSteps.Beyond(f, TargetToPos, Overshoot);
    }

    /// <summary>Arrow <paramref name="i"/> of <paramref name="n"/>: shown on the boss, turned into the fan, its end kept.</summary>
    protected void ShowArrow(int i, int n)
    {
        var enemy = CharController;
        var template = Item(WarningObjects, 0);
        if (enemy is null) return;
        var from = enemy.transform.position;
        float angle = MathF.Atan2(TargetToPos.Y - from.Y, TargetToPos.X - from.X) * 57.29578f
                      + Spread * (i + 1) - Spread * (n + 1) / 2f;
        float rad = angle / 57.29578f;
        var end = from + new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f) * Overshoot;
        _listPos.Add(end);
        if (template is null) return;
        var arrow = PoolingManager.Instance.Show(template, from, enemy.transform);
        arrow.transform.localPosition = Vector3.Zero;
        Track(arrow);
        var controller = arrow.GetComponent<WarningArrowController>();
        controller?.RotateToTarget(TargetToPos);
        arrow.transform.angle = angle;
        float length = Vector2.Distance(new Vector2(TargetFromPos.X, TargetFromPos.Y), new Vector2(TargetToPos.X, TargetToPos.Y));
        controller?.InitData(length, end, ArrowSeconds, false);
    }

    /// <summary>One shot from <paramref name="from"/> toward arrow end <paramref name="i"/>.</summary>
    protected void ShotAlongArrow(int i, Vector3 from)
    {
        var enemy = CharController;
        if (enemy is null || i >= _listPos.Count) return;
        var shot = BossSkillSteps.ShowAttack(Item(Projectiles, 0), from, enemy, SkillDataValues);
        if (shot is null) return;
        shot.RotateToTarget(from, _listPos[i]);
        shot.SetTargetPos(_listPos[i]);
        shot.SetActive(true);
        Track(shot.gameObject);
    }
}

// ============================================================================================================
// Boss 1
// ============================================================================================================

/// <summary>Boss 1: lobs shells onto marked spots near the hero, and calls reinforcements.</summary>
public class Boss1Controller : BossEnemy
{
    public Boss1Skill1Controller Skill1 = new();
    public Boss1Skill2Controller Skill2 = new();

    protected override EnumBase.CollectionKey? KillQuest => EnumBase.CollectionKey.Collection_9;

    protected override EnemySkillBaseController[] Slots => [Skill1, Skill2];
}

/// <summary>The shell volley: a six-step animation; spots are marked after the first, shells fly on the fire event.</summary>
public class Boss1Skill1Controller : EnemySkillBaseController
{
    public readonly List<Vector2> _posList = new();

    public override void ExecuteSkill()
    {
        CharController?.CanMove(false);
        PlaySkillAnim(0);
    }

    public override void EndAnimExecute(TrackEntry entry)
    {
        // Every step is compared: with repeated names the last match decides what plays next.
        int next = -1;
        bool warn = false;
        for (int j = 0; j < 5; j++)
        {
            if (!IsSkillAnim(entry, j)) continue;
            next = j + 1;
            if (j == 0) warn = true;
        }
        if (next >= 0) PlaySkillAnim(next);
        if (warn) ShowWarning();
    }

    public override void EventExecute(TrackEntry entry, AnimationEvent e)
    {
        if (IsSkillEvent(e, 0)) FireProjectile();
    }

    public void ShowWarning()
    {
        _posList.Clear();
        TargetFromPos = Bones.Count > 0 ? GetBonePosition(Bones[0]) : CharController?.transform.position ?? Vector3.Zero;
        var marker = Item(WarningObjects, 0);
        for (int i = 0; i < NumberProjectile; i++)
        {
            InitTargetTo();
            var p = BossSkillSteps.InSquare(TargetToPos, Range);
            _posList.Add(new Vector2(p.X, p.Y));
            if (marker is not null) PoolingManager.Instance.Show(marker, p);
        }
    }

    public void FireProjectile()
    {
        var enemy = CharController;
        var template = Item(Projectiles, 0);
        if (enemy is null || template is null || !enemy.isActiveAndEnabled) return;
        for (int i = 0; i < NumberProjectile && i < _posList.Count; i++)
        {
            var shell = PoolingManager.Instance.Show(template, TargetFromPos);
            Track(shell);
            enemy.StartCoroutine(EnemySkillMoves.MoveAtSpeed(shell.transform, new Vector3(_posList[i], 0f), MoveSpeed, () => Land(shell)));
        }
    }

    private void Land(GameObject shell)
    {
        var enemy = CharController;
        var at = shell.transform.position;
        if (Item(Projectiles, 1) is { } fx) PoolingManager.Instance.Show(fx, at);
        if (enemy is not null && BossSkillSteps.ShowAttack(Item(Projectiles, 2), at, enemy, SkillDataValues, fromList: true) is { } area)
        {
            area.SetActive(true);
            Track(area.gameObject);
        }
        shell.SetActive(false);
    }
}

/// <summary>The summon: a three-step animation; its summon event starts the marked arrivals 1 s apart from their turn.</summary>
public class Boss1Skill2Controller : EnemySummonSkill
{
    public const float SummonDelay = 1f;

    public override void ExecuteSkill()
    {
        CharController?.CanMove(false);
        PlaySkillAnim(0);
    }

    public override void EndAnimExecute(TrackEntry entry)
    {
        if (IsSkillAnim(entry, 0)) PlaySkillAnim(1);
        else if (IsSkillAnim(entry, 1)) PlaySkillAnim(2);
    }

    public override void EventExecute(TrackEntry entry, AnimationEvent e)
    {
        if (IsSkillEvent(e, 0) && CharController is { } enemy) enemy.StartCoroutine(ShowWarning(SummonDelay));
    }
}

// ============================================================================================================
// Boss 2
// ============================================================================================================

/// <summary>Boss 2: lobs that become pools, a summon, and a warned charge through the hero.</summary>
public class Boss2Controller : BossEnemy
{
    public Boss2Skill1Controller Skill1 = new();
    public Boss2Skill2Controller Skill2 = new();
    public Boss2Skill3Controller Skill3 = new();

    protected override EnumBase.CollectionKey? KillQuest => EnumBase.CollectionKey.Collection_10;

    protected override EnemySkillBaseController[] Slots => [Skill1, Skill2, Skill3];
}

/// <summary>The lob: spots beyond the aim points are marked at once; a second later the boss stands and throws.</summary>
public class Boss2Skill1Controller : EnemySkillBaseController
{
    public const float ThrowDelay = 1f;

    public bool _isInitTarget;
    public readonly List<Vector3> _targetToPos = new();

    public override void InitTarget(int index)
    {
        if (_isInitTarget)
        {
            if (index < _targetToPos.Count) TargetToPos = _targetToPos[index];
            return;
        }
        InitTargetTo();
        var f = CharController?.transform.position ?? Vector3.Zero;
        TargetFromPos = f;
        TargetToPos = BossSkillSteps.Beyond(f, TargetToPos, Range);
        _targetToPos.Add(TargetToPos);
    }

    public override void ExecuteSkill()
    {
        var enemy = CharController;
        if (enemy is null) return;
        _targetToPos.Clear();
        _isInitTarget = false;
        ShowWarning();
        enemy.InvokeFunction(ThrowDelay, () =>
        {
            enemy.CanMove(false);
            PlaySkillAnim(0);
        });
    }

    public void ShowWarning()
    {
        var marker = Item(WarningObjects, 0);
        for (int i = 0; i < NumberProjectile; i++)
        {
            InitTarget(i);
            if (marker is not null) PoolingManager.Instance.Show(marker, TargetToPos);
        }
        _isInitTarget = true;
    }

    public override void EventExecute(TrackEntry entry, AnimationEvent e)
    {
        if (IsSkillEvent(e, 0)) ThrowProjectile();
    }

    /// <summary>The base volley, with each lob kept so that it goes with the boss.</summary>
    public override IEnumerator ThrowProjectilesAction()
    {
        var enemy = CharController;
        if (enemy is null) yield break;
        for (int i = 0; i < NumberProjectile; i++)
        {
            InitTarget(i);
            var lob = BossSkillSteps.ShowAttack(Item(Projectiles, 0), TargetFromPos, enemy, SkillDataValues);
            if (lob is not null)
            {
                lob.DisableBlock = enemy.EnemyType != EnumBase.EnemyTypes.Enemy;
                lob.RotateToTarget(TargetFromPos, TargetToPos);
                lob.SetTargetPos(TargetToPos);
                lob.SetActive(true);
                Track(lob.gameObject);
            }
            if (NumberProjectile >= 2 && AttackSpeed > 0f) yield return AttackSpeedWaiting;
        }
    }
}

/// <summary>
/// Boss 2's lob: flies harmless at half size to its target, then lands, grows to full size in 0.2 s and lies as
/// a damaging pool for its duration. It never moves forward nor hides by the usual lifetime rules.
/// </summary>
public class Boss2Skill1ProjectileController : EnemyAttackController
{
    public const float GrowSeconds = 0.2f;

    protected override void OnActive()
    {
        base.OnActive();
        var body = GetComponent<Collider2D>();
        if (body is not null) body.enabled = false;
        float full = ProjectileSize;
        transform.localScale = new Vector3(full / 2f, full / 2f, 1f);
        StartCoroutine(EnemySkillMoves.MoveAtSpeed(transform, TargetPos, MoveSpeed, () =>
        {
            if (body is not null) body.enabled = true;
            transform.DOScale(full, GrowSeconds);
            this.DelayMethod(Duration, () => gameObject.SetActive(false));
        }));
    }

    public override void UpdateMe() { }

    public override IEnumerator LifeTimeDelay(float seconds) { yield break; }

    public override IEnumerator LifeTimeSpacingControl(float distance) { yield break; }
}

/// <summary>Boss 2's summon: it stands and dances while the marked arrivals run, each 1 s after its turn.</summary>
public class Boss2Skill2Controller : EnemySummonSkill
{
    public const float SummonDelay = 1f;

    public override void ExecuteSkill() => StandAndSummon(SummonDelay);
}

/// <summary>
/// The charge: a warning arrow tracks the hero while the boss winds up, blocking and resisting effects; then it
/// dashes through the hero under a 3 s limit. Whichever comes first, the arrival or the limit, restores the boss
/// and cancels the other, so a late limit never forces the run state into the next skill.
/// </summary>
public class Boss2Skill3Controller : EnemySkillBaseController
{
    public const float WarningSeconds = 0.5f;
    public const float LimitSeconds = 3f;
    public const float ResistanceBonus = 100f;
    public const float ArrowLengthFactor = 5f;

    public readonly RPGStatModTotalAdd _statMod = new(ResistanceBonus);
    public bool _isFirstSkill;
    private RPGStatCollection? _modStats;
    private Coroutine? _dash;
    private Coroutine? _limit;

    /// <summary>Whether the boss is between its wind-up and its arrival or limit.</summary>
    public bool IsCharging { get; private set; }

    public override void InitTarget(int index)
    {
        InitTargetTo();
        var f = CharController?.transform.position ?? Vector3.Zero;
        TargetFromPos = f;
        TargetToPos = BossSkillSteps.Beyond(f, TargetToPos, Range);
    }

    public override void ExecuteSkill()
    {
        var enemy = CharController;
        if (enemy is null) return;
        enemy.LockFlip(true);
        ShowWarning(WarningSeconds);
        enemy.SetEffectFlag(EnumBase.EffectTypes.Block, true);
        enemy.CanMove(false);
        PlaySkillAnim(0);
        Item(Projectiles, 0)?.SetActive(true);
        IsCharging = true;
        SetResistance(ResistanceBonus);
    }

    public void ShowWarning(float d)
    {
        var enemy = CharController;
        InitTarget(0);
        if (enemy is null || Item(WarningObjects, 0) is not { } template) return;
        var arrow = PoolingManager.Instance.Show(template, enemy.transform.position, enemy.transform);
        arrow.transform.localPosition = Vector3.Zero;
        Track(arrow);
        float length = ArrowLengthFactor * Vector2.Distance(new Vector2(TargetFromPos.X, TargetFromPos.Y), new Vector2(TargetToPos.X, TargetToPos.Y));
        if (BattleContext.Player is { } hero) arrow.GetComponent<WarningArrowController>()?.InitData(length, hero, d, true);
        else arrow.GetComponent<WarningArrowController>()?.InitData(length, TargetToPos, d, true);
    }

    /// <summary>
    /// The bonus sits on the boss's current stats: a pooled boss gets fresh (or reset) stats at its set-up, so the
    /// modifier is attached again to those (and not only on the skill's first use ever).
    /// </summary>
    private void SetResistance(float value)
    {
        var enemy = CharController;
        if (enemy?.CharStats is not { } stats) return;
        _statMod.Value = value;
        if (!_isFirstSkill || !ReferenceEquals(_modStats, stats) || !stats.GetStatModifiers(RPGStatType.EffectResistance).Contains(_statMod))
        {
            if (value == 0f) return;
            enemy.BonusStats(RPGStatType.EffectResistance, _statMod, 0f, true);
            _modStats = stats;
            _isFirstSkill = true;
            return;
        }
        stats.UpdateStatModifer(RPGStatType.EffectResistance);
        enemy.ApplyData();
    }

    /// <summary>The wind-up is over: the dash starts in place of the usual end.</summary>
    public override void EndSkill()
    {
        var enemy = CharController;
        if (enemy is null) return;
        enemy.ChangeAnimSkel(EnumBase.Anims.Run, true);
        InitTarget(0);
        _limit = enemy.StartCoroutine(LimitSkillActive(LimitSeconds));
        // Within the arrival distance of the end (0.2) the boss is put on it and arrives, even held up there.
        _dash = enemy.StartCoroutine(GameSystems.MoveObject(enemy.transform, TargetToPos, MoveSpeed, null, OnArrive));
    }

    private void OnArrive()
    {
        _dash = null;
        if (_limit is not null && CharController is { } enemy) enemy.StopCoroutine(_limit);
        _limit = null;
        Restore(false);
    }

    public IEnumerator LimitSkillActive(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        _limit = null;
        if (_dash is not null) CharController?.StopCoroutine(_dash);
        _dash = null;
        Restore(true);
    }

    private void Restore(bool forceRun)
    {
        var enemy = CharController;
        if (enemy is null) return;
        IsCharging = false;
        if (forceRun) enemy.ChangeAnimSkel(EnumBase.Anims.Run, true);
        if (!enemy.HasEffect(EnumBase.EffectTypes.Freeze)) enemy.CanMove(true);
        enemy.SetEffectFlag(EnumBase.EffectTypes.Block, false);
        Item(Projectiles, 0)?.SetActive(false);
        enemy.SetStateEndSkill();
        SetResistance(0f);
        enemy.LockFlip(false);
    }

    public override void OnOwnerDisabled()
    {
        // The dash and the limit stopped with the boss; it must come back neither blocking nor resisting.
        _dash = null;
        _limit = null;
        if (IsCharging && CharController is { } enemy)
        {
            enemy.SetEffectFlag(EnumBase.EffectTypes.Block, false);
            Item(Projectiles, 0)?.SetActive(false);
        }
        IsCharging = false;
        _statMod.Value = 0f;
        base.OnOwnerDisabled();
    }
}

// ============================================================================================================
// Boss 3
// ============================================================================================================

/// <summary>Boss 3: feather waves along a fan of arrows, a summon, and strikes that track the hero or the tower.</summary>
public class Boss3Controller : BossEnemy
{
    public Boss3Skill1Controller Skill1 = new();
    public Boss3Skill2Controller Skill2 = new();
    public Boss3Skill3Controller Skill3 = new();

    protected override EnumBase.CollectionKey? KillQuest => EnumBase.CollectionKey.Collection_11;

    protected override EnemySkillBaseController[] Slots => [Skill1, Skill2, Skill3];
}

/// <summary>The feathers: the fan is drawn, then on the throw event wave after wave repeats it.</summary>
public class Boss3Skill1Controller : ArrowFanSkill
{
    public const float WarningDelay = 0.5f;

    public float _delay2Feather;

    public override void GetCustomData()
    {
        base.GetCustomData();
        var v = Values(EnumBase.MechanicTypes.custom_values_1);
        _delay2Feather = v is { Length: > 1 } ? v[1] : 0f;
    }

    public override void ExecuteSkill()
    {
        if (CharController is { } enemy) enemy.StartCoroutine(ShowWarning(WarningDelay));
    }

    public IEnumerator ShowWarning(float d)
    {
        var enemy = CharController;
        if (enemy is null) yield break;
        enemy.CanMove(false);
        _listPos.Clear();
        InitTarget(0);
        for (int i = 0; i < NumberProjectile; i++)
        {
            ShowArrow(i, NumberProjectile);
            yield return AttackSpeedWaiting;
        }
        yield return new WaitForSeconds(d);
        PlaySkillAnim(0);
    }

    public override void EventExecute(TrackEntry entry, AnimationEvent e)
    {
        if (IsSkillEvent(e, 0)) ThrowProjectile();
    }

    public override IEnumerator ThrowProjectilesAction()
    {
        var from = TargetFromPos;
        var pause = new WaitForSeconds(_delay2Feather);
        for (int y = 0; y < Range; y++)
        {
            for (int i = 0; i < NumberProjectile; i++)
            {
                ShotAlongArrow(i, from);
                if (NumberProjectile >= 2 && AttackSpeed > 0f) yield return AttackSpeedWaiting;
            }
            if (_delay2Feather > 0f) yield return pause;
            else yield return null;
        }
    }
}

/// <summary>Boss 3's feather: flies straight along its facing at its speed and spins its image, as enemy shots do.</summary>
public class Boss3Skill1ProjectileController : EnemyAttackController { }

/// <summary>Boss 3's summon: it stands and plays its call while the marked arrivals run, each 0.5 s after its turn.</summary>
public class Boss3Skill2Controller : EnemySummonSkill
{
    public const float SummonDelay = 0.5f;

    public override void ExecuteSkill() => StandAndSummon(SummonDelay);
}

/// <summary>
/// The strikes: on the cast event, one strike after another; each marker follows the boss's focus (the hero, or
/// the tower once the hero is out of range) for a while, stands, and the strike lands where it stood.
/// </summary>
public class Boss3Skill3Controller : EnemySkillBaseController
{
    public const float DefaultFollowSeconds = 1f;
    public const float DefaultStandSeconds = 0.5f;

    public override void GetCustomData()
    {
        base.GetCustomData();
        WarningTimeConfig = Values(EnumBase.MechanicTypes.custom_values_1);
    }

    public override void ExecuteSkill()
    {
        CharController?.CanMove(false);
        PlaySkillAnim(0);
    }

    public override void EventExecute(TrackEntry entry, AnimationEvent e)
    {
        if (IsSkillEvent(e, 0) && CharController is { } enemy) enemy.StartCoroutine(ShowWarningAndProjectile());
    }

    public IEnumerator ShowWarningAndProjectile()
    {
        var enemy = CharController;
        if (enemy is null) yield break;
        for (int i = 0; i < NumberProjectile; i++)
        {
            InitTarget(i);
            enemy.StartCoroutine(ShowWarning());
            yield return AttackSpeedWaiting;
        }
    }

    public IEnumerator ShowWarning()
    {
        var enemy = CharController;
        var template = Item(WarningObjects, 0);
        if (enemy is null || template is null || BossSkillSteps.Focus(enemy) is not { } focus) yield break;
        var marker = PoolingManager.Instance.Show(template, focus.position);
        Track(marker);
        var follower = marker.GetComponent<FollowObject>();
        follower?.SetTarget(focus);
        var cfg = WarningTimeConfig;
        yield return new WaitForSeconds(cfg is { Length: > 0 } ? cfg[0] : DefaultFollowSeconds);
        follower?.SetTarget(null);
        yield return new WaitForSeconds(cfg is { Length: > 1 } ? cfg[1] : DefaultStandSeconds);
        SummondProjectile(marker.transform.position);
        marker.SetActive(false);
    }

    public void SummondProjectile(Vector3 at)
    {
        if (CharController is not { } enemy) return;
        var strike = BossSkillSteps.ShowAttack(Item(Projectiles, 1), at, enemy, SkillDataValues);
        if (strike is null) return;
        strike.SetActive(true);
        Track(strike.gameObject);
    }
}

// ============================================================================================================
// Boss 4
// ============================================================================================================

/// <summary>Boss 4: a fan of shots along warning arrows, a summon, and a jump slam onto its focus.</summary>
public class Boss4Controller : BossEnemy
{
    public Boss4Skill1Controller Skill1 = new();
    public Boss4Skill2Controller Skill2 = new();
    public Boss4Skill3Controller Skill3 = new();

    protected override EnumBase.CollectionKey? KillQuest => EnumBase.CollectionKey.Collection_12;

    protected override EnemySkillBaseController[] Slots => [Skill1, Skill2, Skill3];
}

/// <summary>The fan: arrows grow during the wind-up; on the throw event one shot flies along each arrow.</summary>
public class Boss4Skill1Controller : ArrowFanSkill
{
    public const float WarningDelay = 0.5f;
    public const float FollowUpDelay = 0.5f;

    public override void ExecuteSkill()
    {
        if (CharController is { } enemy) enemy.StartCoroutine(ShowWarning(WarningDelay));
    }

    public IEnumerator ShowWarning(float d)
    {
        var enemy = CharController;
        if (enemy is null) yield break;
        PlaySkillAnim(0);
        enemy.CanMove(false);
        _listPos.Clear();
        InitTarget(0);
        for (int i = 0; i < NumberProjectile; i++)
        {
            ShowArrow(i, NumberProjectile);
            yield return AttackSpeedWaiting;
        }
    }

    public override void EndAnimExecute(TrackEntry entry)
    {
        if (IsSkillAnim(entry, 0) && CharController is { } enemy) enemy.DelayMethod(FollowUpDelay, () => PlaySkillAnim(1));
    }

    public override void EventExecute(TrackEntry entry, AnimationEvent e)
    {
        if (IsSkillEvent(e, 0)) ThrowProjectile();
    }

    public override IEnumerator ThrowProjectilesAction()
    {
        for (int i = 0; i < NumberProjectile; i++)
        {
            if (CharController is not { } enemy) yield break;
            TargetFromPos = enemy.transform.position;
            ShotAlongArrow(i, TargetFromPos);
            if (NumberProjectile > 1 && AttackSpeed > 0f) yield return AttackSpeedWaiting;
        }
    }
}

/// <summary>Boss 4's summon: a two-step call whose summon event starts the marked arrivals, each 1 s after its turn.</summary>
public class Boss4Skill2Controller : EnemySummonSkill
{
    public const float SummonDelay = 1f;

    public override void ExecuteSkill()
    {
        CharController?.CanMove(false);
        PlaySkillAnim(0);
    }

    public override void EndAnimExecute(TrackEntry entry)
    {
        if (IsSkillAnim(entry, 0)) PlaySkillAnim(1);
    }

    public override void EventExecute(TrackEntry entry, AnimationEvent e)
    {
        if (IsSkillEvent(e, 0) && CharController is { } enemy) enemy.StartCoroutine(ShowWarning(SummonDelay));
    }
}

/// <summary>
/// The jump slam: the landing spot (its focus) is marked, the boss rises over the midpoint on the take-off event,
/// falls onto the spot and leaves a slippery shock area on the impact event. The moves are routines of the boss:
/// hidden mid-jump, it is carried no further.
/// </summary>
public class Boss4Skill3Controller : LeapSkill
{
    public const float FallShare = 0.15f;

    protected override Vector3 LeapTarget(EnemyBaseController enemy) => BossSkillSteps.Focus(enemy)?.position ?? HeroPosition();

    protected override GameObject? LeapMarker => Item(WarningObjects, 0);

    protected override float FallSeconds => _skillDuration * FallShare;

    public override void EventExecute(TrackEntry entry, AnimationEvent e)
    {
        var enemy = CharController;
        if (enemy is null) return;
        if (IsSkillEvent(e, 0)) Rise(enemy);
        else if (IsSkillEvent(e, 1))
        {
            var area = Item(Projectiles, 0) is { } t ? PoolingManager.Instance.Show<AttackBaseController>(t, enemy.transform.position, null, false) : null;
            if (area is null) return;
            area.SetAttackData(BossSkillSteps.SlipCopy(enemy.AttackData));
            area.AddEffect(EnumBase.EffectTypes.Slip, [0f]);
            area.SetActive(true);
            Track(area.gameObject);
        }
    }
}

// ============================================================================================================
// Mini-bosses 4 and 5
// ============================================================================================================

/// <summary>Mini-boss 4: flies off the screen, marks the hero's spot and drops onto it with a slippery shock.</summary>
public class MiniBoss4Controller : OneSkillEnemy<MiniBoss4Skill1Controller> { }

/// <summary>
/// The drop slam. Its steps are routines of the mini-boss, so one hidden (killed, pooled) mid-flight neither moves
/// on nor lands a shock area in its next life.
/// </summary>
public class MiniBoss4Skill1Controller : EnemySkillBaseController
{
    public const float TakeOffSeconds = 0.5f;
    public const float RiseSeconds = 0.5f;
    public const float Height = 20f;
    public const float FollowSeconds = 0.5f;
    public const float HangSeconds = 0.3f;

    public Vector2 _highPoint;
    public Vector2 _targetPoint;

    public bool IsAirborne { get; private set; }

    public override void ExecuteSkill()
    {
        if (CharController is { } enemy) enemy.StartCoroutine(FlyUp());
    }

    public IEnumerator FlyUp()
    {
        var enemy = CharController;
        if (enemy?.SkeletonAnimation is null) yield break;
        enemy.CanMove(false);
        PlaySkillAnim(0);
        enemy.SetCollider(false);
        IsAirborne = true;
        yield return new WaitForSeconds(TakeOffSeconds);
        var p = enemy.transform.position;
        enemy.StartCoroutine(EnemySkillMoves.MoveOverTime(enemy.transform, new Vector3(p.X, p.Y + Height, p.Z), RiseSeconds, null, null));
    }

    public override void EndAnimExecute(TrackEntry entry)
    {
        if (IsSkillAnim(entry, 0) && CharController is { } enemy) enemy.StartCoroutine(WarnAndLand());
    }

    private IEnumerator WarnAndLand()
    {
        yield return ShowWarning();
        yield return OnPreLanding();
    }

    public IEnumerator ShowWarning()
    {
        var hero = BattleContext.Player;
        if (Item(WarningObjects, 0) is { } template)
        {
            var marker = PoolingManager.Instance.Show(template, hero?.position ?? Vector3.Zero);
            var follower = marker.GetComponent<FollowObject>();
            follower?.SetTarget(hero);
            yield return new WaitForSeconds(FollowSeconds);
            follower?.SetTarget(null);
        }
        else yield return new WaitForSeconds(FollowSeconds);
        var to = Values(EnumBase.MechanicTypes.target_to);
        var t = SetTargetTo(to is { Length: > 0 } ? to[0] : (float)EnumBase.TargetTo.Character, 0f);
        _targetPoint = new Vector2(t.X, t.Y);
        _highPoint = _targetPoint + new Vector2(0f, Height);
    }

    public IEnumerator OnPreLanding()
    {
        var enemy = CharController;
        if (enemy is null) yield break;
        yield return new WaitForSeconds(First(EnumBase.MechanicTypes.custom_values_1));
        PlaySkillAnim(1);
        enemy.transform.position = new Vector3(_highPoint, 0f);
        yield return new WaitForSeconds(HangSeconds);
        float d = First(EnumBase.MechanicTypes.custom_values_2);
        yield return EnemySkillMoves.MoveOverTime(enemy.transform, new Vector3(_targetPoint, 0f), d, null, null);
        OnLanding();
    }

    public void OnLanding()
    {
        var enemy = CharController;
        if (enemy is null) return;
        IsAirborne = false;
        if (Item(Projectiles, 0) is { } t && PoolingManager.Instance.Show<AttackBaseController>(t, enemy.transform.position, null, false) is { } area)
        {
            area.SetAttackData(BossSkillSteps.SlipCopy(enemy.AttackData));
            area.AddEffect(EnumBase.EffectTypes.Slip, [0f]);
            area.SetActive(true);
            // After the showing, which sizes the area from its own data.
            float size = First(EnumBase.MechanicTypes.objective_size);
            if (size > 0f) area.transform.localScale = new Vector3(size, size, 1f);
            Track(area.gameObject);
        }
        enemy.SetCollider(true);
    }

    public override void OnOwnerDisabled()
    {
        IsAirborne = false;
        base.OnOwnerDisabled();
    }
}

/// <summary>Mini-boss 5: a marker settles on the hero; the cast lobs shots onto the marked spot, each leaving a damaging area.</summary>
public class MiniBoss5Controller : OneSkillEnemy<MiniBoss5Skill1Controller> { }

public class MiniBoss5Skill1Controller : EnemySkillBaseController
{
    public const float DefaultWarningSeconds = 1f;

    public List<Vector2> _posList = new();
    public int currentPos;
    public int objectCasted;
    public FollowObject? _warningObject;

    public List<Vector2> GetRandomPointInCircle(float radius, int count)
    {
        var h = HeroPosition();
        var list = new List<Vector2>(Math.Max(0, count));
        for (int i = 0; i < count; i++)
        {
            float a = Engine.Random.Range(0f, MathF.Tau);
            float r = radius * MathF.Sqrt(Engine.Random.Range(0f, 1f));
            list.Add(new Vector2(h.X + r * MathF.Cos(a), h.Y + r * MathF.Sin(a)));
        }
        return list;
    }

    public override void ExecuteSkill()
    {
        var enemy = CharController;
        if (enemy is null) return;
        _posList = GetRandomPointInCircle(First(EnumBase.MechanicTypes.range), NumberProjectile);
        var at = currentPos < _posList.Count ? _posList[currentPos] : new Vector2(HeroPosition().X, HeroPosition().Y);
        ShowWarning(new Vector3(at, 0f));
        enemy.DelayMethod(WarningTimeAt(0, DefaultWarningSeconds), () =>
        {
            enemy.CanMove(false);
            if (enemy.SkeletonAnimation is not null) PlaySkillAnim(0);
        });
    }

    public void ShowWarning(Vector3 position)
    {
        if (Item(WarningObjects, 0) is not { } template) return;
        var marker = PoolingManager.Instance.Show(template, position);
        Track(marker);
        _warningObject = marker.GetComponent<FollowObject>();
        _warningObject?.SetTarget(BattleContext.Player);
    }

    public override void EndAnimExecute(TrackEntry entry)
    {
        if (IsSkillAnim(entry, 0)) PlaySkillAnim(1);
    }

    public override void EventExecute(TrackEntry entry, AnimationEvent e)
    {
        if (CharController is { } enemy) enemy.StartCoroutine(OnEvent(e));
    }

    private IEnumerator OnEvent(AnimationEvent e)
    {
        if (IsSkillEvent(e, 0) && objectCasted < (int)First(EnumBase.MechanicTypes.number_objective))
        {
            objectCasted++;
            var at = _warningObject != null ? _warningObject!.transform.position : HeroPosition();
            yield return FireProjectile(at);
        }
        if (IsSkillEvent(e, 1))
        {
            currentPos = 0;
            EndSkill();
        }
    }

    public IEnumerator FireProjectile(Vector3 p)
    {
        var enemy = CharController;
        if (enemy is null) yield break;
        if (_warningObject != null)
        {
            _warningObject!.SetTarget(null);
            _warningObject.gameObject.SetActive(false);
        }
        if (Item(Projectiles, 0) is not { } template) yield break;
        var from = FirePos?.position ?? enemy.transform.position;
        var shot = PoolingManager.Instance.Show(template, from);
        Track(shot);
        var target = new Vector3(p.X, p.Y, 0f);
        float speed = First(EnumBase.MechanicTypes.objective_speed);
        float t = speed > 0f ? Vector3.Distance(from, target) / speed : 0f;
        enemy.StartCoroutine(EnemySkillMoves.MoveOverTime(shot.transform, target, t, null, null));
        currentPos = Math.Min(currentPos + 1, Math.Max(0, _posList.Count - 1));
        yield return new WaitForSeconds(t);
        // The wait and the flight end on the same game time, whichever of the two routines runs first.
        shot.transform.position = target;
        var at = target;
        shot.SetActive(false);
        if (Item(Projectiles, 1) is { } impact) PoolingManager.Instance.Show(impact, at);
        var area = BossSkillSteps.ShowAttack(Item(Projectiles, 2), at, enemy, SkillDataValues, fromList: true);
        if (area is null) yield break;
        if (area.GetComponent<Game.Bus.Combat.Weapons.AutoHideVfx>() is { } hide) hide.Seconds = First(EnumBase.MechanicTypes.duration);
        area.SetActive(true);
        float size = First(EnumBase.MechanicTypes.objective_size);
        if (size > 0f) area.transform.localScale = new Vector3(size, size, 1f);
        Track(area.gameObject);
    }

    public override void EndSkill()
    {
        base.EndSkill();
        objectCasted = 0;
    }
}
