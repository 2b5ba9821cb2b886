using System.Collections;
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.EnemySkills;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Combat.Bosses;

/// <summary>Mini-boss 1: a warning arrow along a fixed aim line, then the volley down that line.</summary>
public class MiniBoss1Controller : OneSkillEnemy<MiniBoss1Skill1Controller> { }

public class MiniBoss1Skill1Controller : EnemySkillBaseController
{
    public const float WarningSeconds = 0.5f;
    public const float Overshoot = 30f;

    public bool _isSetTarget;

    public override void ClearData()
    {
        base.ClearData();
        _isSetTarget = false;
    }

    public override void ExecuteSkill()
    {
        if (CharController is { } enemy) enemy.StartCoroutine(ShowWarning(WarningSeconds));
    }

    /// <summary>Fixes the aim line once per use: from the mini-boss through the aim point, 30 units beyond it.</summary>
    public override void InitTarget(int index)
    {
        if (_isSetTarget || CharController is null) return;
        InitTargetTo();
        var t = TargetToPos;
        var f = CharController.transform.position;
        TargetFromPos = f;
        var d = t - f;
        float len = d.Length();
        var unit = len > 0.00001f ? d / len : Vector3.Zero;
        TargetToPos = t + Overshoot * unit;
        _isSetTarget = true;
    }

    public IEnumerator ShowWarning(float d)
    {
        var enemy = CharController;
        if (enemy is null) yield break;
        enemy.CanMove(false);
        InitTarget(0);
        if (Item(WarningObjects, 0) is { } template)
        {
            var arrow = PoolingManager.Instance.Show(template, enemy.transform.position, enemy.transform);
            arrow.transform.localPosition = Vector3.Zero;
            // A child of the mini-boss: hidden with it, it must not come back shown on its next spawn.
            Track(arrow);
            float length = Vector2.Distance(new Vector2(TargetFromPos.X, TargetFromPos.Y), new Vector2(TargetToPos.X, TargetToPos.Y));
            arrow.GetComponent<WarningArrowController>()?.InitData(length, TargetToPos, d, true);
        }
        yield return new WaitForSeconds(d);
        PlaySkillAnim(0);
    }

    public override void EndAnimExecute(TrackEntry entry)
    {
        if (IsSkillAnim(entry, 0)) PlaySkillAnim(1);
        else if (IsSkillAnim(entry, 1)) PlaySkillAnim(2);
    }

    public override void EventExecute(TrackEntry entry, AnimationEvent e)
    {
        if (IsSkillEvent(e, 0)) ThrowProjectile();
    }

    public override void EndSkill()
    {
        base.EndSkill();
        _isSetTarget = false;
    }
}

/// <summary>Mini-boss 2: a summoning dance, a flare above it, then marked spots where reinforcements arrive.</summary>
public class MiniBoss2Controller : OneSkillEnemy<MiniBoss2Skill1Controller> { }

public class MiniBoss2Skill1Controller : EnemySummonSkill
{
    public const float SummonDelay = 1f;
    public const float FlareRise = 1f;

    public MiniBoss2Skill1Controller() => ArrivalEffectIndex = 0;

    public override void ExecuteSkill()
    {
        CharController?.CanMove(false);
        PlaySkillAnim(0);
    }

    public override void EndAnimExecute(TrackEntry entry)
    {
        var enemy = CharController;
        if (enemy is null || !IsSkillAnim(entry, 0)) return;
        enemy.StartCoroutine(ShowWarning(SummonDelay));
        if (Item(Projectiles, 1) is { } flare)
        {
            var at = Bones.Count > 0 ? GetBonePosition(Bones[0]) : enemy.transform.position;
            PoolingManager.Instance.Show(flare, at + new Vector3(0f, FlareRise, 0f));
        }
        enemy.DelayMethod(SummonDelay, () => PlaySkillAnim(1));
    }
}

/// <summary>Mini-boss 3: a quarter-circle warning from its wing, then feathers that sweep a quarter turn.</summary>
public class MiniBoss3Controller : OneSkillEnemy<MiniBoss3Skill1Controller> { }

public class MiniBoss3Skill1Controller : EnemySkillBaseController
{
    public const float WarningSize = 3.5f;

    public override void InitTarget(int index)
    {
        InitTargetTo();
        TargetFromPos = Bones.Count > 0 ? GetBonePosition(Bones[0]) : CharController?.transform.position ?? Vector3.Zero;
    }

    public override void ExecuteSkill()
    {
        CharController?.CanMove(false);
        PlaySkillAnim(0);
        ShowWarning(WarningTimeAt(0, 0.5f));
    }

    public void ShowWarning(float d)
    {
        InitTarget(0);
        if (Item(WarningObjects, 0) is not { } template) return;
        var marker = PoolingManager.Instance.Show(template, TargetFromPos);
        marker.GetComponent<WarningQuarterCircleController>()?.InitData(WarningSize, TargetToPos, d, true);
    }

    public override void EventExecute(TrackEntry entry, AnimationEvent e)
    {
        if (IsSkillEvent(e, 0)) ThrowProjectile();
    }

    public override void EndAnimExecute(TrackEntry entry)
    {
        if (!IsSkillAnim(entry, 0) || CharController is null) return;
        CharController.DelayMethod(WarningTimeAt(1, 0f), () => PlaySkillAnim(1));
    }
}

/// <summary>
/// Mini-boss 3's feather: placed at the wing and aimed, it turns 45 degrees back, sweeps around its placing point
/// at its rotate speed for one second, then is parked out of play and hidden 0.3 s later.
/// </summary>
public class MiniBoss3Skill1ProjectileController : EnemyAttackController
{
    public const float SweepSeconds = 1f;
    public const float ParkSeconds = 0.3f;
    public static readonly Vector3 ParkPoint = new(1000f, 1000f, 0f);

    protected override void OnActive()
    {
        base.OnActive();
        // The feather turns about its placing point; it does not travel.
        MoveSpeed = 0f;
        SetSpread();
        StartCoroutine(ChangeRotateSpeed());
    }

    public void SetSpread() => transform.localAngle -= 45f;

    public override void UpdateMe()
    {
        base.UpdateMe();
        if (!isActiveAndEnabled) return;
        transform.localAngle += RotateSpeed * Time.deltaTime;
    }

    public IEnumerator ChangeRotateSpeed()
    {
        yield return new WaitForSeconds(SweepSeconds);
        RotateSpeed = -RotateSpeed;
        transform.position = ParkPoint;
        this.DelayMethod(ParkSeconds, () => gameObject.SetActive(false));
    }
}
