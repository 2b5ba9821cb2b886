/*
 * Defines the rows that describe stages (maps, spawns, towers, boxes, drops, camera, music,
 * rewards) and battle levels, with a collection for each table. Tables refer to each other by
 * plain keys such as stageId or towerId, not by object reference. Simple lookups hand a predicate
 * to the inherited Find or Filter. Two methods do work of their own:
 * ItemDropDataCollection.GetById throws on a miss, and StageRewardTimeCollection.GetById computes
 * rewards from a survival time.
 */
using Game.Core;

namespace Game.Dto;

public struct StageInfoModel
{
    public string? stageId;
    public int index;
    public string? mapId;
    public string? stageName;
    public string? descriptions;
    public EnumBase.BattleWinConditions[]? winConditions;
    public int totalTime;
    public bool isActive;
    /// <summary>The chapter's colour (its card's ribbon), as hex colour text.</summary>
    public string? mainColor;
}

public class StageInfoCollection : RowCollection<StageInfoModel>
{
    public StageInfoModel GetById(string? id) => Find(r => r.stageId == id);

    /// <summary>
    /// Matches the index stored in the row, not its position in the array, so the table need not be
    /// sorted.
    /// </summary>
    public StageInfoModel GetByIndex(int index) => Find(r => r.index == index);

    /// <summary>
    /// Tests isActive, which GetById and GetByIndex do not, so those two can return an inactive
    /// stage.
    /// </summary>
    public IEnumerable<StageInfoModel> GetAllByActive() => Filter(r => r.isActive);
}

public struct MapModel
{
    public string? id;
    public string? name;
    public string? description;
    public string? prefab;
}

public class MapDataCollection : RowCollection<MapModel>
{
    public MapModel GetById(string? id) => Find(r => r.id == id);
}

public struct StageSpawnDetailModel
{
    public string? enemyId;
    public EnumBase.EnemyTypes enemyType;
    public int enemyLevel;
    public int powerId;
    public string[]? statsModify;
    public EnumBase.EnemyMoveTypes moveType;
    public EnumBase.EnemyAppearTypes appearType;
    public float appearRadius;
    public float startTimeSpawn;
    public float endTimeSpawn;
    public int enemyPerTime;
    public float cooldown;
    public float delayBonusSpawn;
    public int enemyBonus;
    public int totalEnemy;
    public EnumBase.ItemsDrop[]? expType;
    public float[]? expDropRate;
}

/// <summary>
/// One row carries the whole spawn list of a stage. As in any default struct, details is null on an
/// empty row, so check it before looping.
/// </summary>
public struct StageSpawnModel
{
    public string? stageId;
    public int maxEnemyInMap;
    public StageSpawnDetailModel[]? details;
}

public class StageSpawnCollection : RowCollection<StageSpawnModel>
{
    public StageSpawnModel GetById(string? id) => Find(r => r.stageId == id);
}

public struct StageSpawnRuinDetailItemDropModel
{
    public EnumBase.ItemsDrop itemDropId;
    public int itemDropNumber;
}

public struct StageSpawnRuinDetailModel
{
    public string? ruinId;
    public float[]? vectorSpawn;
    public int powerId;
    public int level;
    public string[]? statsModify;
    public EnumBase.TowerMoveTypes moveType;
    public StageSpawnRuinDetailItemDropModel[]? itemsDrop;
}

/// <summary>
/// Nests three deep: the stage row, its ruins in detail, and the drops of each ruin in itemsDrop.
/// Both arrays can be null.
/// </summary>
public struct StageSpawnRuinModel
{
    public string? stageId;
    public StageSpawnRuinDetailModel[]? detail;
}

public class StageSpawnRuinCollection : RowCollection<StageSpawnRuinModel>
{
    public StageSpawnRuinModel GetById(string? id) => Find(r => r.stageId == id);
}

/// <summary>
/// A flat row with one tower in it, where the enemy and ruin tables nest a list under the stage.
/// statsModify is a single string here but an array of strings in those tables, so code written for
/// one does not fit the other.
/// </summary>
public struct StageSpawnTowerModel
{
    public string? stageId;
    public int towerId;
    public float[]? vectorSpawn;
    public int powerId;
    public int level;
    public string? statsModify;
    public string[]? skillId;
    public int[]? skillLevel;
    public EnumBase.TowerMoveTypes moveType;
    public float startTimeSpawn;
}

public class StageSpawnTowerCollection : RowCollection<StageSpawnTowerModel>
{
    public StageSpawnTowerModel GetById(string? id) => Find(r => r.stageId == id);
}

public struct TowerModel
{
    public int towerId;
    public string? name;
    public string? description;
    public string? prefab;
    public EnumBase.TowerTypes towerType;
}

public class TowerCollection : RowCollection<TowerModel>
{
    /// <summary>
    /// Takes an int, the type of towerId in StageSpawnTowerModel, where the stage tables use string
    /// keys.
    /// </summary>
    public TowerModel GetById(int id) => Find(r => r.towerId == id);
}

public struct StageBoxModel
{
    public string? stageId;
    public int totalCubeBox;
    public int cubeBoxStartTime;
    public float moveDistance;
    public float spawnDistance;
    public float boxSpacing;
}

public class StageBoxCollection : RowCollection<StageBoxModel>
{
    public StageBoxModel GetById(string? id) => Find(r => r.stageId == id);
}

/// <summary>
/// Has no key field, so its collection offers the whole array instead of a lookup.
/// </summary>
public struct BoxDropModel
{
    public int quantity;
    public float rate;
}

public class BoxDropCollection : RowCollection<BoxDropModel>
{
    public BoxDropModel[] GetAll() => dataGroups ?? [];
}

public struct ItemDropModel
{
    public EnumBase.ItemsDrop id;
    public string? name;
    public string? description;
    public EnumBase.ItemDropType itemType;
    public string? prefab;
    public float dropRate;
    public EnumBase.StatTypes valueType;
    public float[]? values;
}

public class ItemDropDataCollection : RowCollection<ItemDropModel>
{
    /// <summary>The row of a pick-up. No empty-row result: every pick-up that can drop has a row.</summary>
    public ItemDropModel GetById(EnumBase.ItemsDrop id)
    {
        // The first match wins, and a null table ends in the exception too. Throwing matters
        // because a default row would carry the enum's zero value as its id and could pass for a
        // real pick-up.
        if (dataGroups is not null)
            foreach (var r in dataGroups)
                if (r.id == id) return r;
        throw new KeyNotFoundException($"ItemsDrop has no row for pick-up {id}");
    }

    /// <summary>
    /// Selects on itemType alone; dropRate is not tested, so a row with rate 0 is included.
    /// </summary>
    public IEnumerable<ItemDropModel> GetByType(EnumBase.ItemDropType type) => Filter(r => r.itemType == type);
}

public struct StageCameraDetailModel
{
    public int time;
    public float cameraHigh;
    public bool limitMove;
}

public struct StageCameraModel
{
    public string? stageId;
    public StageCameraDetailModel[]? details;
}

public class StageCameraCollection : RowCollection<StageCameraModel>
{
    public StageCameraModel GetById(string? id) => Find(r => r.stageId == id);
}

public struct StageMusicDetailModel
{
    public string? bgmList;
    public EnumBase.BattleMusicTypes type;
}

public struct StageMusicModel
{
    public string? stageId;
    public float startTime;
    public bool isRandom;
    public StageMusicDetailModel[]? musicList;
}

public class StageMusicCollection : RowCollection<StageMusicModel>
{
    public StageMusicModel GetByStageId(string? id) => Find(r => r.stageId == id);
}

/// <summary>
/// Serves both as table data inside a milestone and as the result built by
/// StageRewardTimeCollection.GetById, so a new field must be filled in there as well.
/// </summary>
public struct StageRewardResourceModel
{
    public EnumBase.ResourceTypes resourceType;
    public string? resourceId;
    public long resourceQuantity;
    public bool isBonusFromAds;
}

public struct StageRewardMilestoneModel
{
    public int milestone;
    public bool adsBonus;
    public StageRewardResourceModel[]? rewards;
}

public struct StageRewardResultModel
{
    public EnumBase.BattleResult stageResult;
    public StageRewardMilestoneModel[]? milestones;
}

/// <summary>
/// Rewards are reached through results by battle outcome, then milestones, then rewards; each of
/// these arrays can be null.
/// </summary>
public struct StageRewardModel
{
    public string? stageId;
    public float accountExp;
    public StageRewardResultModel[]? results;
}

public class StageRewardCollection : RowCollection<StageRewardModel>
{
    public StageRewardModel GetById(string? stageId) => Find(r => r.stageId == stageId);
}

/// <summary>
/// percent counts in hundredths, because the lookup divides by 100: 50 pays half of the total.
/// Nothing clamps it, so 150 pays one and a half times the total.
/// </summary>
public struct StageMilestoneTimeModal
{
    public int timeMilestone;
    public float percent;
}

public struct StageRewardMilestoneTimeModal
{
    public string? resourceId;
    public int total;
    public StageMilestoneTimeModal[]? milestoneTimeModals;
}

public struct StageRewardTimeModal
{
    public string? stageId;
    public int totalTime;
    public StageRewardMilestoneTimeModal[]? results;
}

public class StageRewardTimeCollection : RowCollection<StageRewardTimeModal>
{
    /// <summary>
    /// The money rewards earned by surviving <paramref name="time"/> seconds: per currency, the percent of
    /// the last milestone in table order that the time has reached, applied to the full amount.
    /// </summary>
    public List<StageRewardResourceModel> GetById(string? stageId, float time)
    {
        // A new list on each call, so the caller may change it. It stays empty when the row has no
        // results.
        var list = new List<StageRewardResourceModel>();
        var row = Find(r => r.stageId == stageId);
        if (row.results is null) return list;
        foreach (var entry in row.results)
        {
            // Stays 0 before the first milestone is reached or when the milestone array is null;
            // the currency is still listed, with quantity 0.
            float percent = 0f;
            // Each milestone reached overwrites the one before, and an exact hit counts. With 60 s
            // at 20 and 120 s at 50, a time of 90 gives 20 and a time of 120 gives 50. Listed the
            // other way round, 120 would end on 20, so keep the rows in rising time order.
            if (entry.milestoneTimeModals is not null)
                foreach (var m in entry.milestoneTimeModals)
                    if (time >= m.timeMilestone) percent = m.percent;
            // The cast to long drops the fraction: a total of 250 at 33 percent is 82.5 and pays
            // 82.
            list.Add(new StageRewardResourceModel
            {
                resourceType = EnumBase.ResourceTypes.Money,
                resourceId = entry.resourceId,
                resourceQuantity = (long)(entry.total * percent / 100f),
                isBonusFromAds = false,
            });
        }
        return list;
    }
}

public struct BattleLevelModel
{
    public int level;
    public int exp;
}

public class BattleLevelDataCollection : RowCollection<BattleLevelModel>
{
    /// <summary>
    /// Rows come in stored order, not sorted by level, and the array is dataGroups itself, not a
    /// copy.
    /// </summary>
    public BattleLevelModel[] GetAll() => dataGroups ?? [];
}
