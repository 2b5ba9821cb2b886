using System.Collections;
using System.Numerics;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Battle;

/// <summary>What the stage director, the registry and the blasts ask of an enemy, a crate or a ruin.</summary>
public interface IEnemy : ICharacterBase
{
    AttackModel AttackData { get; set; }
    List<string>? SkillSequense { get; set; }
    EnumBase.EnemyTypes EnemyType { get; set; }
    EnumBase.EnemyMoveTypes MoveType { get; set; }
    Vector3 MoveTargetPos { get; set; }
    float DetectRange { get; }

    void LockFlip(bool isLock);
    void PushDamageByExplode();
    void PushDamageRevivalByExplode();
    IEnumerator PushFreezeAction();
    void SetLevel(int level, int powerId, Dictionary<RPGStatType, float>? statsModify);
    void SetData(string enemyId, int powerId, int level);
    void SetType(EnumBase.EnemyTypes type);
    void SetMoveType(EnumBase.EnemyMoveTypes moveType);
    void SetExpType(EnumBase.ItemsDrop[]? types, float[]? rates);
}

/// <summary>The ruin's own drift and drop list.</summary>
public interface IRuin
{
    EnumBase.TowerMoveTypes RuinMoveType { get; set; }
    void SetMoveType(EnumBase.TowerMoveTypes moveType);
    void SetItemDrop(List<StageSpawnRuinDetailItemDropModel>? items);
}
