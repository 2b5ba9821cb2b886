using System.Collections;
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Combat.EnemySkills;

/// <summary>
/// Moves that enemy skills run as routines of their enemy, so that hiding the enemy stops them: a pooled enemy
/// is never carried on by a leap of its previous life, and a shot in flight never lands for a dead caster.
/// </summary>
public static class EnemySkillMoves
{
    /// <summary>Moves the object from where it is to the point in the given seconds along a progress curve (0..1 → 0..1).</summary>
    public static IEnumerator MoveOverTime(Transform moved, Vector3 to, float seconds, Func<float, float>? curve, Action? done)
    {
        var from = moved.position;
        float t = 0f;
        while (t < seconds)
        {
            t += Time.deltaTime;
            float u = seconds > 0f ? MathF.Min(1f, t / seconds) : 1f;
            float k = curve is null ? u : curve(u);
            moved.position = from + (to - from) * k;
            if (u >= 1f) break;
            yield return null;
        }
        moved.position = to;
        done?.Invoke();
    }

    /// <summary>Moves the object in a straight line to the point at the speed (units per second).</summary>
    public static IEnumerator MoveAtSpeed(Transform moved, Vector3 to, float speed, Action? done)
    {
        while (true)
        {
            var p = moved.position;
            var next = SpawnEnemyManager.MoveTowards(p, to, MathF.Max(0f, speed) * Time.deltaTime);
            moved.position = next;
            if (next == to) break;
            if (speed <= 0f) yield break;
            yield return null;
        }
        done?.Invoke();
    }

    /// <summary>Ease-out progress of a rise: quick off the ground, slow at the top.</summary>
    public static float JumpUp(float u) => 1f - (1f - u) * (1f - u);

    /// <summary>Ease-in progress of a fall: slow at the top, quick at the ground.</summary>
    public static float JumpDown(float u) => u * u;
}

/// <summary>
/// The summon of reinforcements shared by the summon skills: one aim, then per summon a random spot in the
/// square around the aim point, its arrival started on the enemy, the pause, then the spot's marker. Each arrival
/// waits its delay, shows the arrival effect and places a pooled enemy of the row's <c>summoned</c> kind.
/// </summary>
public class EnemySummonSkill : EnemySkillBaseController
{
    /// <summary>The summoned enemy's template, loaded on the first summon and kept.</summary>
    public GameObject? _enemySummoned;

    /// <summary>Item of <see cref="EnemySkillBaseController.Projectiles"/> shown where each enemy arrives.</summary>
    public int ArrivalEffectIndex;

    public override void InitTarget(int index) => InitTargetTo();

    /// <summary>Stops the enemy, plays the cast (anim 0) and starts the marked arrivals at once.</summary>
    protected void StandAndSummon(float delayTime)
    {
        var enemy = CharController;
        if (enemy is null) return;
        enemy.CanMove(false);
        PlaySkillAnim(0);
        enemy.StartCoroutine(ShowWarning(delayTime));
    }

    public IEnumerator ShowWarning(float delayTime)
    {
        var enemy = CharController;
        if (enemy is null) yield break;
        InitTarget(0);
        var marker = Item(WarningObjects, 0);
        for (int i = 0; i < NumberProjectile; i++)
        {
            var p = new Vector3(Engine.Random.Range(TargetToPos.X - Range, TargetToPos.X + Range),
                Engine.Random.Range(TargetToPos.Y - Range, TargetToPos.Y + Range), 0f);
            enemy.StartCoroutine(SummondEnemy(delayTime, p));
            yield return AttackSpeedWaiting;
            if (marker is not null) PoolingManager.Instance.Show(marker, p);
        }
    }

    public IEnumerator SummondEnemy(float delayTime, Vector3 position)
    {
        var kind = Values(EnumBase.MechanicTypes.summoned);
        if (kind is not { Length: > 0 }) yield break;
        var row = DataManager.EnemiesData?.GetBySummondId((int)kind[0]) ?? default;
        if (_enemySummoned is null && !string.IsNullOrEmpty(row.prefab)) _enemySummoned = Resources.Load<GameObject>(row.prefab);
        if (_enemySummoned is null) yield break;
        yield return new WaitForSeconds(delayTime);
        if (Item(Projectiles, ArrivalEffectIndex) is { } fx) PoolingManager.Instance.Show(fx, position);
        int level = (int)First(EnumBase.MechanicTypes.summoned_values_1);
        int powerId = (int)First(EnumBase.MechanicTypes.summoned_values_2);
        var entry = PoolingManager.Instance.ShowLst<IEnemy>(_enemySummoned, position);
        var summoned = entry.Controller;
        if (summoned is null) yield break;
        if (entry.IsNewCreate)
        {
            SpawnEnemyManager.PushEnemyToList(entry.GObject.transform, summoned);
            summoned.SetData(row.id ?? "", powerId, level);
        }
        summoned.SetLevel(level, powerId, null);
        summoned.SetType(row.enemyType);
    }
}
