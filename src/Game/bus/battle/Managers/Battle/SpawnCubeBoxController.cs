using System.Numerics;
using Engine;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Battle;

/// <summary>Scatters objects around a point, rejecting candidates too close to the ones it placed before.</summary>
public abstract class ScatterBase
{
    public float spawnRadius = 1f;
    public int maxAttempts = 5;
    public int currentAttempt;
    public float _spacing2Object;
    public readonly List<GameObject> spawnedObjects = new();

    /// <summary>
    /// Half-size length of an object's footprint. Until colliders land the sprite's drawn size stands in for the
    /// collider's bounds.
    /// </summary>
    public static float HalfExtentLength(GameObject go)
    {
        var sr = go.GetComponentInChildren<SpriteRenderer>(true);
        if (sr is null) return 0.5f;
        var s = sr.size * 0.5f;
        var scale = go.transform.lossyScale;
        return new Vector2(s.X * MathF.Abs(scale.X), s.Y * MathF.Abs(scale.Y)).Length();
    }

    /// <summary>A candidate in the disc of <see cref="spawnRadius"/> around the point that keeps its distance, or none once the attempts are used up.</summary>
    protected bool TryFindSpot(Vector3 startPos, out Vector3 spot)
    {
        while (true)
        {
            var d = Engine.Random.insideUnitCircle * spawnRadius;
            spot = new Vector3(startPos.X + d.X, startPos.Y + d.Y, startPos.Z);
            if (IsFree(spot)) return true;
            currentAttempt++;
            if (currentAttempt >= maxAttempts) return false;
        }
    }

    private bool IsFree(Vector3 candidate)
    {
        foreach (var go in spawnedObjects)
        {
            if (go == null || !go.activeInHierarchy) continue;
            if (Vector3.Distance(candidate, go.transform.position) < HalfExtentLength(go) * _spacing2Object) return false;
        }
        return true;
    }
}

/// <summary>The battle's crate scatterer: every crate it makes is registered as an enemy.</summary>
public sealed class SpawnCubeBoxController : ScatterBase
{
    public GameObject? prefab;
    public int maxObjects = 3;

    public void InitData(GameObject? templateObject, float radius, float spacing2Object)
    {
        prefab = templateObject;
        spawnRadius = radius;
        _spacing2Object = spacing2Object;
    }

    /// <summary>
    /// Places one crate near <paramref name="startPos"/>. Each crate gets the full retry budget: a budget shared
    /// over the battle would leave every later crate that meets an obstacle unplaced.
    /// </summary>
    public GameObject? SpawnObject(Vector3 startPos)
    {
        if (prefab is null) return null;
        currentAttempt = 0;
        if (!TryFindSpot(startPos, out var spot)) return null;
        var detail = PoolingManager.Instance.ShowReturnDetail<IEnemy>(prefab, spot);
        if (detail.IsNewCreate)
        {
            if (detail.Controller is not null) SpawnEnemyManager.PushEnemyToList(detail.GObject.transform, detail.Controller);
            spawnedObjects.Add(detail.GObject);
        }
        SpawnEnemyManager.EnemiesList.MarkDirty();
        return detail.GObject;
    }
}

/// <summary>Places a destroyed ruin's drops around it; one per ruin drop, its retry budget shared by all its items.</summary>
public sealed class SpawnItemFromRuin : ScatterBase
{
    public SpawnItemFromRuin()
    {
        spawnRadius = 3f;
        maxAttempts = 20;
        _spacing2Object = 0.3f;
    }

    public GameObject? SpawnObject(Vector3 startPos, GameObject? itemTemplate)
    {
        if (itemTemplate is null) return null;
        if (!TryFindSpot(startPos, out var spot)) return null;
        var go = PoolingManager.Instance.Show(itemTemplate, spot);
        spawnedObjects.Add(go);
        return go;
    }
}
