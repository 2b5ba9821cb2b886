using System.Collections;
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Progression;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Combat.Weapons;

/// <summary>A weapon that reports its highest level to a quest while that quest is open.</summary>
public abstract class QuestWeaponController : WeaponBaseController
{
    protected abstract EnumBase.CollectionKey QuestKey { get; }

    public override void InitCollection()
    {
        var quest = CollectionsManager.GetCollection(QuestKey, false);
        if (quest is null || quest.IsDone) return;
        RegisterLevelUpAction(() => CollectionsManager.UpdateCollectionProgress(ref quest, Level, CollectionsManager.ProgressBonusTypes.SetMax));
    }
}

/// <summary>Evolves with the base merge, then clears the normal shots still flying after a delay.</summary>
public abstract class DelayedCleanUpWeapon : WeaponBaseController
{
    protected abstract float CleanUpDelay { get; }

    public override void ActiveSpecial()
    {
        base.ActiveSpecial();
        DestroyNormalProjectile(CleanUpDelay);
    }
}

public class Weapon1Controller : QuestWeaponController
{
    protected override EnumBase.CollectionKey QuestKey => EnumBase.CollectionKey.Collection_6;

    public override void ActiveSpecial()
    {
        base.ActiveSpecial();
        DestroyNormalProjectile(3f);
    }
}

/// <summary>Projectiles appear at the aim point and keep their facing; the evolved form may add extra salvos.</summary>
public class Weapon2Controller : WeaponBaseController
{
    public float _doubleRate;
    public float _numberProjectileBonus;

    protected virtual float EvolvedCleanUp => 3f;

    /// <summary>
    /// The evolved shot's explosions a battle may have up at once, per enemy it keeps on the map: a shot pierces a
    /// packed heap and leaves an explosion at every enemy it strikes (at 10,000 enemies some 2,300 were up at once).
    /// </summary>
    public const float ExplosionsPerEnemy = 0.25f;

    protected override void OnCreate()
    {
        base.OnCreate();
        IsRotateToTarget = false;
    }

    public override void InitTarget()
    {
        HasTarget = true;
        InitTargetTo(0);
        TargetFromPos = TargetToPos;
    }

    // The explosions' pool is filled at the evolution (a card screen holds the battle then), so that a kill wave
    // does not copy hundreds of them in one step.
    public override void ActiveSpecial()
    {
        base.ActiveSpecial();
        DestroyNormalProjectile(EvolvedCleanUp);
        if (ProjectileObjectSpecial?.GetComponent<Projectiles.ProjectileWeapon2>()?._explodeObject is { } explosion)
            PoolingManager.Instance.Reserve<AttackBaseController>(explosion, (int)(SpawnEnemyManager.CrowdCap * ExplosionsPerEnemy));
    }

    public override void UpdateWeaponData(Dictionary<EnumBase.MechanicTypes, float[]>? data = null)
    {
        base.UpdateWeaponData(data);
        if (!IsSpecialActive) return;
        if (WeaponDataValues.Get(EnumBase.MechanicTypes.custom_values_1) is { Length: > 0 } rate) _doubleRate = rate[0];
        if (WeaponDataValues.Get(EnumBase.MechanicTypes.custom_values_2) is { Length: > 0 } extra) _numberProjectileBonus = extra[0];
    }

    /// <summary>Weapon 2 goes on when the rate is at least the roll (weapon 6 uses the opposite sense).</summary>
    protected virtual bool ExtraSalvoRoll(int r) => _doubleRate >= r;

    public override void DoubleShootControl()
    {
        base.DoubleShootControl();
        if (!IsSpecialActive || !ExtraSalvoRoll(Engine.Random.Range(0, 100))) return;
        if (!gameObject.activeInHierarchy) return;
        (_extraSalvos ??= new DelayedCalls<Weapon2Controller>(this, static w =>
        {
            int n = (int)MathF.Ceiling(w._numberProjectileBonus);
            for (int i = 0; i < n; i++) w.StartCoroutine(w.SpawnProjectile());
        })).After(0.5f, this);
    }

    private DelayedCalls<Weapon2Controller>? _extraSalvos;
}

/// <summary>Own salvo: no start sounds or events, shots nudged half a unit ahead, no frame waits.</summary>
public class Weapon3Controller : DelayedCleanUpWeapon
{
    protected override float CleanUpDelay => 3f;

    public override IEnumerator SpawnProjectile() => (_salvos ??= new RoutinePool<SalvoRoutine>(() => new SalvoRoutine(this))).Take();

    private RoutinePool<SalvoRoutine>? _salvos;

    // Aim once (or for each shot without a direction), fire each shot nudged, the attack-speed gap between shots.
    private sealed class SalvoRoutine(Weapon3Controller w) : ReusableRoutine
    {
        private int _i;
        private bool _aimed;

        public override bool MoveNext()
        {
            if (Step == 0)
            {
                w.BeforeSpawnProjectile();
                _aimed = false;
                _i = 0;
                Step = 1;
            }
            else if (Step == 1) _i++;
            else return false;
            while (_i < w.GetNumberProjectile())
            {
                if (!w.HaveDirection || !_aimed)
                {
                    w.InitTarget();
                    _aimed = true;
                }
                if (w.HasTarget) w.FireNudged(_i);
                if (w.GetNumberProjectile() >= 2 && w.AttackSpeed > 0f)
                {
                    Current = w.AttackSpeedWaiting;
                    return true;
                }
                _i++;
            }
            Step = 2;
            w.DoubleShootControl();
            return false;
        }
    }

    private void FireNudged(int index)
    {
        var template = GetProjectileTemplate(IsSpecialActive);
        if (template is null) return;
        var entry = PoolingManager.Instance.ShowLst<AttackBaseController>(template, TargetFromPos, ParentProjectile?.transform, false);
        var attack = entry.Controller;
        if (attack is null) return;
        CalculatorDamageMoving();
        attack.SetAttackData(StatManager.PlayerBattleStats, CharController);
        attack.SetDataLevel(Level, WeaponDataValues);
        if (IsRotateToTarget) attack.RotateToTarget(TargetFromPos, TargetToPos);
        if (IsSetTargetPos) attack.SetTargetPos(TargetToPos);
        attack.UpdateAttackData();
        var t = attack.transform;
        t.position += 0.5f * t.right;
        if (entry.IsNewCreate)
        {
            if (SoundController is not null) attack.SetSoundController(SoundController);
            ProjectileCache.Add(entry);
        }
        attack.SetActive(true);
        if (IsUpdateAngle) attack.UpdateAngle(Angle, index, GetNumberProjectile());
    }
}

/// <summary>Arrows from the hero's current position, always fanned; keeps a special-arrow chance set from outside.</summary>
public class Weapon4Controller : QuestWeaponController
{
    public float _specialRate;
    public float _specialBonusDmg;

    protected override EnumBase.CollectionKey QuestKey => EnumBase.CollectionKey.Collection_7;

    protected override void OnCreate()
    {
        base.OnCreate();
        ThisController = this;
    }

    public override void UpdateWeaponData(Dictionary<EnumBase.MechanicTypes, float[]>? data = null)
    {
        base.UpdateWeaponData(data);
        IsUpdateAngle = true;
    }

    public override void AngleCalculator()
    {
        base.AngleCalculator();
        IsUpdateAngle = true;
    }

    public override void StartSpawnOneProjectile()
    {
        base.StartSpawnOneProjectile();
        TargetFromPos = DefaultTargetFrom;
    }

    public void SetSpecialRate(float rate, float bonusDmg)
    {
        _specialRate = rate;
        _specialBonusDmg = bonusDmg;
    }

    public bool RollSpecialArrow() => _specialRate > 0f && _specialRate > Engine.Random.Range(0, 100);

    // The special-arrow chance marks a fired arrow: it then carries the bonus damage and its special look.
    public override void UpdateDataAfterSpawn(AttackBaseController attack)
    {
        if (attack is Projectiles.ProjectileWeapon4 arrow) arrow.SetSpecialArrow(RollSpecialArrow(), _specialBonusDmg);
    }

    public override void ActiveSpecial()
    {
        base.ActiveSpecial();
        DestroyNormalProjectile<AttackBaseController>(3f);
    }
}

public class Weapon10Controller : DelayedCleanUpWeapon
{
    protected override float CleanUpDelay => 3f;
}

/// <summary>One set of orbiting objects: every aim hides the objects of both its templates and re-centres on the hero.</summary>
public class Weapon12Controller : WeaponBaseController
{
    protected override void OnCreate()
    {
        base.OnCreate();
        IsRotateToTarget = false;
    }

    public override void HideOldProjectile()
    {
        foreach (var entry in ProjectileCache)
            if (entry.GObject != null) entry.GObject.SetActive(false);
    }

    public override void InitTarget()
    {
        HasTarget = true;
        if (ProjectileObject is not null) PoolingManager.Instance.HideAllLst<AttackBaseController>(ProjectileObject);
        if (ProjectileObjectSpecial is not null) PoolingManager.Instance.HideAllLst<AttackBaseController>(ProjectileObjectSpecial);
        ParentProjectile = BattleContext.Player?.gameObject;
        IsRotateToTarget = false;
        TargetToPos = TargetFromPos = BattleContext.Player?.position ?? Vector3.Zero;
    }

    public override void ActiveSpecial()
    {
        base.ActiveSpecial();
        if (!gameObject.activeInHierarchy) return;
        SetActive(false);
        SetActive(true);
        ActiveWeapon();
    }
}

public class Weapon14Controller : WeaponBaseController;

/// <summary>Projectiles appear at the aim point and keep their facing.</summary>
public class Weapon16Controller : WeaponBaseController
{
    protected override void OnCreate()
    {
        base.OnCreate();
        IsRotateToTarget = false;
    }

    public override void InitTarget()
    {
        HasTarget = true;
        InitTargetTo(0);
        TargetFromPos = TargetToPos;
    }
}

/// <summary>Hands each disc its aim point; extra projectiles can be given from outside.</summary>
public class Weapon20Controller : DelayedCleanUpWeapon
{
    public int _numberProjectileBonus;
    public int _numberProjectileOriginal;

    protected override float CleanUpDelay => 10f;

    protected override void OnCreate()
    {
        base.OnCreate();
        IsSetTargetPos = true;
        ActionStartFire ??= new List<Action>();
        ActionStartFire.Add(() => NumberProjectile = _numberProjectileBonus + _numberProjectileOriginal);
    }

    public override void UpdateWeaponData(Dictionary<EnumBase.MechanicTypes, float[]>? data = null)
    {
        base.UpdateWeaponData(data);
        _numberProjectileOriginal = NumberProjectile;
    }

    public void SetProjectileBonus(int count) => _numberProjectileBonus = count;
}

public class Weapon22Controller : WeaponBaseController;

/// <summary>Blades from the hero at the nearest character in a circle; polls while none is in range.</summary>
public class Weapon39Controller : WeaponBaseController
{
    public bool _isActiveSpecial;
    public float _specialCooldownTime;

    public override GameObject? GetProjectileTemplate(bool isSpecial) => ProjectileObject;

    public override void StartSpawnOneProjectile()
    {
        base.StartSpawnOneProjectile();
        TargetFromPos = BattleContext.Player?.position ?? Vector3.Zero;
    }

    private static readonly Collider2D[] s_near = new Collider2D[64];

    /// <summary>The nearest character collider in a circle around the owner, skipping the owner and its own side.</summary>
    public override Vector3 GetNearestTarget(float range)
    {
        var owner = CharController;
        var center = owner?.transform.position ?? DefaultTargetFrom;
        string? ownTag = owner?.gameObject.tag;
        int n = Physics2D.OverlapCircleNonAlloc(new Vector2(center.X, center.Y), range, s_near, 1 << (int)EnumBase.Layers.Character);
        float best = float.MaxValue;
        Vector3 found = Vector3.Zero;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var go = s_near[i].gameObject;
            s_near[i] = null!;
            if (owner is not null && go == owner.gameObject) continue;
            if (ownTag is not null && go.CompareTag(ownTag)) continue;
            var p = go.transform.position;
            float d = Vector3.DistanceSquared(p, center);
            if (d < best)
            {
                best = d;
                found = p;
                any = true;
            }
        }
        if (!any) HasTarget = false;
        return found;
    }

    public override bool ValidSpawnProjectile()
    {
        InitTarget();
        IsInitTarget = true;
        return HasTarget && TargetToPos.LengthSquared() >= 0.0000000001f;
    }

    public override void ActiveSpecial()
    {
        IsSpecialActive = true;
        if (_isActiveSpecial) return;
        _isActiveSpecial = true;
        var cd = WeaponSpecialValues.Get(EnumBase.MechanicTypes.cooldown);
        float c = cd is { Length: > 0 } && cd[0] != 0f ? cd[0] : NoCooldown;
        _specialCooldownTime = c + c * StatManager.GetBattleStat(RPGStatType.Cooldown) / 100f;
        _ = SpecialLoop(WeaponServices.BattleToken());
    }

    private async EngineJob SpecialLoop(CancellationToken token)
    {
        while (_isActiveSpecial && this != null && !token.IsCancellationRequested)
        {
            var template = ProjectileObjectSpecial;
            if (template is null) return;
            var rig = WeaponServices.CameraRig();
            var entry = PoolingManager.Instance.ShowLst<AttackBaseController>(template, Vector3.Zero, rig, false);
            var attack = entry.Controller;
            if (attack is not null)
            {
                attack.SetAttackData(StatManager.PlayerBattleStats, CharController);
                attack.SetDataLevel(10, WeaponSpecialValues);
                attack.AttackData.IsSpecial = false;
                attack.UpdateAttackData();
                float z = rig?.position.Z ?? 0f;
                attack.transform.localPosition = new Vector3(0f, 0f, MathF.Abs(z));
                if (entry.IsNewCreate && SoundController is not null) attack.SetSoundController(SoundController);
                attack.SetActive(true);
            }
            // The cooldown stat is already in the special cooldown time.
            float wait = _specialCooldownTime;
            try
            {
                await EngineTask.WaitSeconds(MathF.Round(wait * 1000f, MidpointRounding.ToEven) / 1000f, token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    public override void DeActiveSpecial() => _isActiveSpecial = false;
}

/// <summary>Aims only (from the hero), parented to the hero; never evolves.</summary>
public class Weapon39SpecialController : Weapon39Controller
{
    public override void InitTarget()
    {
        HasTarget = true;
        InitTargetTo(0);
        ParentProjectile = BattleContext.Player?.gameObject;
    }

    public override void ActiveSpecial() => IsSpecialActive = false;
}
