using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Combat.EnemySkills;

/// <summary>
/// Places one enemy of a row from its pool, set up as a wave would place it (registry, data, type, level, a
/// chasing move); the tester's spawn option and headless checks use it.
/// </summary>
public static class EnemyPlacer
{
    public static EnemyBaseController? Place(string enemyId, EnumBase.EnemyTypes type, int powerId, int level, Vector3 at)
    {
        var row = DataManager.EnemiesData?.GetById(enemyId) ?? default;
        var template = string.IsNullOrEmpty(row.prefab) ? null : Resources.Load<GameObject>(row.prefab);
        if (template is null)
        {
            Log.Error($"[Enemy] EnemiesData row \"{enemyId}\" has no template");
            return null;
        }
        var detail = PoolingManager.Instance.ShowReturnDetail<IEnemy>(template, at);
        if (detail.Controller is not EnemyBaseController enemy)
        {
            Log.Error($"[Enemy] template of \"{enemyId}\" has no enemy component");
            detail.GObject.SetActive(false);
            return null;
        }
        if (detail.IsNewCreate)
        {
            SpawnEnemyManager.PushEnemyToList(detail.GObject.transform, enemy);
            enemy.SetData(enemyId, powerId, level);
        }
        enemy.SetType(type);
        enemy.SetLevel(level, powerId, null);
        enemy.SetMoveType(EnumBase.EnemyMoveTypes.Normal);
        return enemy;
    }
}
