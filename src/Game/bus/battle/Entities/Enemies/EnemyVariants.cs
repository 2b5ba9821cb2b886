using System.Collections;
using System.Numerics;
using Engine;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Battle;

/// <summary>Plain enemies under their own component names (content picks them per template).</summary>
public class Enemy1 : EnemyBaseController { }

public class Skeleton3Controller : EnemyBaseController { }

public class E01Controller : EnemyBaseController { }

/// <summary>A breakable crate: a few hits of any attack break it into one weighted pick-up. No health, no effects, no movement.</summary>
public class CubeBox : EnemyBaseController
{
    public const float NoOverlapSeconds = 0.3f;

    public int _hited;
    public int _defaultHitedToBreak = 2;
    private float _moveSpeed;
    public bool _isDropItem;

    /// <summary>Whether the body is dynamic (crates push apart for a moment after they appear).</summary>
    public bool IsBodyDynamic { get; private set; }

    public override float MoveSpeed
    {
        get => _moveSpeed;
        set
        {
            _moveSpeed = value;
            MoveStateChanged();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _hited = 0;
        _isDropItem = false;
        EnemyType = EnumBase.EnemyTypes.CubeBox;
        StartCoroutine(NoOverlap());
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        IsBodyDynamic = false;
    }

    private IEnumerator NoOverlap()
    {
        IsBodyDynamic = true;
        yield return new WaitForSeconds(NoOverlapSeconds);
        IsBodyDynamic = false;
    }

    public override void UpdateMe() { }

    public override IEnumerator PushFreezeAction() { yield break; }

    public override void TakeDamage(AttackModel? attack)
    {
        if (_isDropItem)
        {
            gameObject.SetActive(false);
            return;
        }
        _hited++;
        if (_hited < _defaultHitedToBreak + BattleManager.HitToBreakCubeBoxBonus) return;
        var item = PickDrop();
        if (item is { } kind) Drop(kind);
        _isDropItem = true;
        gameObject.SetActive(false);
    }

    /// <summary>
    /// One pick-up kind weighted by the start-up drop-rate table; when start-up has not built it (a battle
    /// entered directly), the same table is read from the item rows (item kind, rate above 0, table order).
    /// </summary>
    public static EnumBase.ItemsDrop? PickDrop()
    {
        var kinds = new List<EnumBase.ItemsDrop>();
        var rates = new List<float>();
        if (Game.Bus.Shell.GameSystems.ItemDropRate.Count > 0)
        {
            foreach (var (kind, rate) in Game.Bus.Shell.GameSystems.ItemDropRate)
            {
                kinds.Add(kind);
                rates.Add(rate);
            }
        }
        else
        {
            foreach (var r in DataManager.ItemsDrop?.GetByType(EnumBase.ItemDropType.Item) ?? [])
            {
                if (r.dropRate <= 0f || kinds.Contains(r.id)) continue;
                kinds.Add(r.id);
                rates.Add(r.dropRate);
            }
        }
        if (kinds.Count == 0)
        {
            Log.Error("[Crate] the item table has no row with a drop rate above 0");
            return null;
        }
        return kinds[rates.GetIndexInRate()];
    }
}

/// <summary>A destructible ruin: drifts one of eight ways (or stands), drops a fixed list of items when destroyed.</summary>
public class RuinBaseController : EnemyBaseController, IRuin
{
    public const float DriftDistance = 5_000_000f;

    public SpawnItemFromRuin? _spawnItemFromRunController;
    public List<StageSpawnRuinDetailItemDropModel>? _itemDroped;
    public EnumBase.TowerMoveTypes RuinMoveType { get; set; }
    public float _moveSpeed = 1f;

    // A standing ruin never drifts, even when a thaw unlocks its movement.
    public override float MoveSpeed { get => RuinMoveType == EnumBase.TowerMoveTypes.None ? 0f : _moveSpeed; set => _moveSpeed = value; }

    public void SetItemDrop(List<StageSpawnRuinDetailItemDropModel>? items) => _itemDroped = items;

    public void SetMoveType(EnumBase.TowerMoveTypes moveType)
    {
        RuinMoveType = moveType;
        SetActionMove();
        bool left = moveType is EnumBase.TowerMoveTypes.TopLeft or EnumBase.TowerMoveTypes.BotLeft or EnumBase.TowerMoveTypes.Left;
        UpdateDirection(left, true);
        float deg = DriftAngle(moveType);
        float rad = deg * (MathF.PI / 180f);
        MoveTargetPos = transform.position + DriftDistance * new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f);
    }

    /// <summary>Degrees from +x of each drift; kinds without a direction use 0.</summary>
    public static float DriftAngle(EnumBase.TowerMoveTypes kind) => kind switch
    {
        EnumBase.TowerMoveTypes.TopLeft => 135f,
        EnumBase.TowerMoveTypes.TopMid => 90f,
        EnumBase.TowerMoveTypes.TopRight => 45f,
        EnumBase.TowerMoveTypes.Right => 0f,
        EnumBase.TowerMoveTypes.BotRight => -45f,
        EnumBase.TowerMoveTypes.BotMid => -90f,
        EnumBase.TowerMoveTypes.BotLeft => -135f,
        EnumBase.TowerMoveTypes.Left => 180f,
        _ => 0f,
    };

    public override void SetActionMove()
    {
        if (RuinMoveType == EnumBase.TowerMoveTypes.None) ActionMoveController = new EnemyMover(transform, BattleContext.Player, 0f);
        else base.SetActionMove();
    }

    public override void Die()
    {
        var at = transform.position;
        if (FxDie is not null)
        {
            PoolingManager.Instance.Show(FxDie, at);
            StageHooks.PlaySound(EnumBase.Sounds.sfx_ingame_ruin_die);
        }
        base.Die();
        DropItem(at);
    }

    private void DropItem(Vector3 at)
    {
        if (_itemDroped is not { Count: > 0 }) return;
        _spawnItemFromRunController = new SpawnItemFromRuin();
        var table = DataManager.ItemsDrop;
        foreach (var entry in _itemDroped)
        {
            if (entry.itemDropNumber < 1 || table is null) continue;
            GameObject? template;
            try
            {
                var path = table.GetById(entry.itemDropId).prefab;
                template = string.IsNullOrEmpty(path) ? null : Resources.Load<GameObject>(path);
            }
            catch (KeyNotFoundException e)
            {
                Log.Error("[Ruin] " + e.Message);
                continue;
            }
            for (int k = 0; k < entry.itemDropNumber; k++) _spawnItemFromRunController.SpawnObject(at, template);
        }
    }
}
