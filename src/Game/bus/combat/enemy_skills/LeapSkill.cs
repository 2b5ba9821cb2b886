using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Combat.EnemySkills;

/// <summary>
/// A leap onto a marked spot: the enemy stops, loses its collider, rises over the midpoint (anim 1) and falls onto
/// the spot (anim 2), both as routines of the enemy, so one hidden mid-leap is carried no further.
/// </summary>
public abstract class LeapSkill : EnemySkillBaseController
{
    public const float RiseShare = 0.7f;
    public const float LeapHeight = 4f;

    public Func<float, float> _jumpUpCurve = EnemySkillMoves.JumpUp;
    public Func<float, float> _jumpDownCurve = EnemySkillMoves.JumpDown;
    public float _skillDuration;
    public Vector2 _highPoint;
    public Vector2 _targetPoint;

    /// <summary>Whether the enemy is in the air (from the take-off to the landing).</summary>
    public bool IsLeaping { get; private set; }

    /// <summary>The spot to land on, read at the take-off.</summary>
    protected abstract Vector3 LeapTarget(EnemyBaseController enemy);

    /// <summary>The marker shown on the landing spot, if any.</summary>
    protected abstract GameObject? LeapMarker { get; }

    /// <summary>The seconds of the fall; by default the share of the duration the rise leaves.</summary>
    protected virtual float FallSeconds => _skillDuration * (1f - RiseShare);

    /// <summary>Called once the enemy is down again, with its collider back.</summary>
    protected virtual void OnLanded(EnemyBaseController enemy) { }

    public override void LoadSkillData()
    {
        base.LoadSkillData();
        _skillDuration = First(EnumBase.MechanicTypes.duration);
    }

    public override void ExecuteSkill()
    {
        var enemy = CharController;
        if (enemy is null) return;
        enemy.CanMove(false);
        var target = LeapTarget(enemy);
        var self = enemy.transform.position;
        _targetPoint = new Vector2(target.X, target.Y);
        _highPoint = new Vector2((self.X + _targetPoint.X) / 2f, (self.Y + _targetPoint.Y) / 2f + LeapHeight);
        if (LeapMarker is { } marker) PoolingManager.Instance.Show(marker, new Vector3(_targetPoint, 0f));
        enemy.SetCollider(false);
        IsLeaping = true;
        PlaySkillAnim(0);
    }

    /// <summary>Plays the rise and carries the enemy up over the midpoint.</summary>
    protected void Rise(EnemyBaseController enemy)
    {
        PlaySkillAnim(1);
        enemy.StartCoroutine(EnemySkillMoves.MoveOverTime(enemy.transform, new Vector3(_highPoint, 0f),
            _skillDuration * RiseShare, _jumpUpCurve, OnRiseFinished));
    }

    private void OnRiseFinished()
    {
        var enemy = CharController;
        if (enemy is null) return;
        PlaySkillAnim(2);
        enemy.StartCoroutine(EnemySkillMoves.MoveOverTime(enemy.transform, new Vector3(_targetPoint, 0f),
            FallSeconds, _jumpDownCurve, OnFallFinished));
    }

    private void OnFallFinished()
    {
        var enemy = CharController;
        if (enemy is null) return;
        IsLeaping = false;
        enemy.SetCollider(true);
        OnLanded(enemy);
    }

    public override void OnOwnerDisabled()
    {
        IsLeaping = false;
        base.OnOwnerDisabled();
    }
}
