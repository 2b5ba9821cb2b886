using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Core;
using Game.Dto;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Combat.EnemySkills;

/// <summary>An enemy with one skill in <see cref="Skill1"/>: set up and started at every spawn, running when shown.</summary>
public abstract class OneSkillEnemy<TSkill> : EnemyBaseController where TSkill : EnemySkillBaseController, new()
{
    public TSkill Skill1 = new();

    protected override void OnEnable()
    {
        base.OnEnable();
        ChangeAnim(EnumBase.Anims.Run);
    }

    /// <summary>
    /// The enemy's own loading, then the slot from the first listed skill. A row without a skill id, or with an
    /// id the skills table lacks, leaves the slot idle: the enemy walks and touches as a plain one.
    /// </summary>
    public override void LoadDataSkills()
    {
        base.LoadDataSkills();
        Skill1.SetupSlot(this, 0);
    }
}

/// <summary>A cast from where the enemy stands: it stops for anim 0 and runs on once the anim ends.</summary>
public abstract class StandingCastSkill : EnemySkillBaseController
{
    public override void ExecuteSkill()
    {
        CharController?.CanMove(false);
        PlaySkillAnim(0);
    }

    public override void EndAnimExecute(TrackEntry entry)
    {
        if (!IsSkillAnim(entry, 0) || CharController is null) return;
        CharController.ChangeAnimSkel(EnumBase.Anims.Run, true);
        CharController.CanMove(true);
    }
}

/// <summary>The fire demon: stops, plays its attack and throws a fan of axes at the hero on the throw event.</summary>
public class Boss_Demon : OneSkillEnemy<Boss_Demon_Skill_1> { }

public class Boss_Demon_Skill_1 : StandingCastSkill
{
    public override void EventExecute(TrackEntry entry, AnimationEvent e)
    {
        if (IsSkillEvent(e, 0)) ThrowAxe();
    }

    /// <summary>All axes in one frame from the fire point toward the hero, fanned by <see cref="EnemySkillBaseController.Spread"/> degrees.</summary>
    public void ThrowAxe()
    {
        var enemy = CharController;
        var template = Item(Projectiles, 0);
        if (enemy is null || template is null) return;
        var from = FirePos?.position ?? enemy.transform.position;
        var hero = HeroPosition();
        for (int i = 0; i < NumberProjectile; i++)
        {
            var axe = AimedShot(template, from, hero, enemy);
            if (axe is null) continue;
            axe.SetActive(true);
            axe.UpdateAngle(Spread, i, NumberProjectile);
        }
    }
}

/// <summary>The alien: on its fire event, shots to random spots around the hero, each leaving a damaging area.</summary>
public class Boss_Ailen : OneSkillEnemy<Boss_Ailen_Skill_1> { }

public class Boss_Ailen_Skill_1 : StandingCastSkill
{
    public GameObject? _projectile;
    public GameObject? _attackAOE;
    public Transform? _firePos;
    public GameObject? _warningVFX;
    public float _projectileMoveSpeed;
    public float _range;

    public override void LoadSkillData()
    {
        base.LoadSkillData();
        // The row's cooldown number doubles as the shots' speed (units per second).
        _projectileMoveSpeed = First(EnumBase.MechanicTypes.cooldown);
        _range = First(EnumBase.MechanicTypes.range);
    }

    public override void EventExecute(TrackEntry entry, AnimationEvent e)
    {
        if (IsSkillEvent(e, 0)) FireProjectile();
    }

    public void FireProjectile()
    {
        var enemy = CharController;
        if (enemy is null || _projectile is null || !enemy.isActiveAndEnabled) return;
        var h = HeroPosition();
        var from = _firePos?.position ?? enemy.transform.position;
        for (int i = 0; i < NumberProjectile; i++)
        {
            var p = new Vector3(Engine.Random.Range(h.X - _range, h.X + _range), Engine.Random.Range(h.Y - _range, h.Y + _range), 0f);
            if (_warningVFX is not null) PoolingManager.Instance.Show(_warningVFX, p);
            var shot = PoolingManager.Instance.Show(_projectile, from);
            Track(shot);
            enemy.StartCoroutine(EnemySkillMoves.MoveAtSpeed(shot.transform, p, _projectileMoveSpeed, () => Land(shot)));
        }
    }

    private void Land(GameObject shot)
    {
        var enemy = CharController;
        if (enemy is not null && _attackAOE is not null)
        {
            var area = PoolingManager.Instance.ShowLst<AttackBaseController>(_attackAOE, shot.transform.position, null, false).Controller;
            if (area is not null)
            {
                area.SetAttackData(enemy.AttackData);
                area.SetDataLevel(1, SkillDataValues);
                area.UpdateAttackData();
                area.SetActive(true);
                Track(area.gameObject);
            }
        }
        shot.SetActive(false);
    }
}

/// <summary>The bat: marks the hero's spot, leaps over the midpoint and drops onto it, leaving a slippery patch.</summary>
public class MiniBoss_Bat : OneSkillEnemy<Mini_Boss_Bat_Skill_1> { }

public class Mini_Boss_Bat_Skill_1 : LeapSkill
{
    public GameObject? _isGroundVFX;
    public GameObject? _warningVFX;

    protected override Vector3 LeapTarget(EnemyBaseController enemy) => HeroPosition();

    protected override GameObject? LeapMarker => _warningVFX;

    public override void EndAnimExecute(TrackEntry entry)
    {
        var enemy = CharController;
        if (enemy is null) return;
        if (IsSkillAnim(entry, 0)) Rise(enemy);
        else if (IsSkillAnim(entry, 3))
        {
            enemy.ChangeAnimSkel(EnumBase.Anims.Run, true);
            enemy.CanMove(true);
        }
    }

    protected override void OnLanded(EnemyBaseController enemy)
    {
        PlaySkillAnim(3);
        if (_isGroundVFX is null) return;
        var patch = PoolingManager.Instance.Show<AttackBaseController>(_isGroundVFX, enemy.transform.position, null, false);
        if (patch is null) return;
        // The patch gets its own copy of the enemy's attack: the slip it carries must not stick to the bat's
        // touch, nor pile up one more entry at every landing.
        patch.SetAttackData(CopyOf(enemy.AttackData));
        patch.AddEffect(EnumBase.EffectTypes.Slip, [0f]);
        patch.SetActive(true);
        Track(patch.gameObject);
    }

    private static AttackModel CopyOf(AttackModel a) => new()
    {
        AttackStats = a.AttackStats,
        SourceController = a.SourceController,
        AttackDamageRage = a.AttackDamageRage,
        BonusDmgEffect = a.BonusDmgEffect,
        EffectsAttack = new Dictionary<EnumBase.EffectTypes, float[]>(a.EffectsAttack),
        IsSkill = a.IsSkill,
    };
}

/// <summary>
/// The plain skeleton, driven by a frame animator: its attack clip reports the attack moment and the end of the
/// skill. Unlike its older form it sets up and starts its skill, so the skeleton does attack.
/// </summary>
public class Enemy_Skeleton3 : EnemyBaseController
{
    public Skeleton3_Skill1 Skill1 = new();

    public override void LoadDataSkills()
    {
        base.LoadDataSkills();
        Skill1.SetupSlot(this, 0);
    }
}

public class Skeleton3_Skill1 : EnemySkillBaseController
{
    // Made once: the set-up runs at every spawn of a pooled enemy, and a method group would be a new delegate each time.
    private Action? _throw, _afterAttack;

    public override void RegisterSkillAction(Action? callback) => base.RegisterSkillAction(_throw ??= ThrowProjectile);

    public override void RegisterSkillEndAnim(Action? callback) => base.RegisterSkillEndAnim(_afterAttack ??= AfterAttack);

    private void AfterAttack()
    {
        if (CharController is null) return;
        CharController.CanMove(true);
        CharController.ChangeAnim(EnumBase.Anims.Move);
    }

    public override void ExecuteSkill()
    {
        if (CharController is null) return;
        CharController.CanMove(false);
        CharController.ChangeAnim(EnumBase.Anims.Attack);
    }

    public override void InitTarget(int index)
    {
        InitTargetTo();
        TargetFromPos = FirePos?.position ?? CharController?.transform.position ?? Vector3.Zero;
    }
}
