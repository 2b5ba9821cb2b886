using System.Numerics;
using Engine;

namespace Game.Bus.Battle;

/// <summary>
/// The stage director's registry answering the attack and weapon queries. Its queries give the world origin
/// for "none", so an enemy standing exactly on the origin reads as none (a one-frame miss at worst).
/// </summary>
public sealed class SpawnEnemyTargets : IEnemyTargetQueries
{
    private Transform? _probe;

    // The registry's queries measure from a transform; a hidden probe carries the point.
    private Transform Probe(Vector3 at)
    {
        if (_probe == null)
        {
            var go = new GameObject("TargetProbe");
            EngineObject.DontDestroyOnLoad(go);
            go.SetActive(false);
            _probe = go.transform;
        }
        _probe.position = at;
        return _probe;
    }

    private static bool Found(Vector3 p, out Vector3 position)
    {
        position = p;
        return p != Vector3.Zero;
    }

    public bool TryGetNearestEnemy(Vector3 from, Transform? skip, out Vector3 position) =>
        Found(SpawnEnemyManager.GetNearestEnemy(Probe(from), skip), out position);

    public bool TryGetNearestEnemyOnRange(Vector3 from, float range, out Vector3 position) =>
        Found(SpawnEnemyManager.GetNearestEnemyOnRange(Probe(from), range), out position);

    public bool TryGetRandomEnemy(out Vector3 position)
    {
        var t = SpawnEnemyManager.GetRandomEnemy();
        position = t?.position ?? Vector3.Zero;
        return t is not null;
    }

    public bool TryGetRandomEnemyInView(out Vector3 position) => Found(SpawnEnemyManager.GetRandomEnemy(null), out position);

    public bool TryGetRandomEnemyOnRange(Vector3 from, float range, out Vector3 position)
    {
        var director = SpawnEnemyManager.Current;
        position = Vector3.Zero;
        return director is not null && Found(director.GetRandomEnemyOnRange(Probe(from), range, null), out position);
    }

    public Transform? GetNearestEnemyOnRangeExcept(Vector3 from, float range, IReadOnlyList<Transform> exclude) =>
        SpawnEnemyManager.GetNearestEnemyOnRangeWithCached(Probe(from), range, exclude as List<Transform> ?? [.. exclude]);
}
