using System.Numerics;
using Engine;

namespace Game.Bus.Battle;

/// <summary>
/// The stage director's registry answering the attack and weapon queries. Its queries give the world origin
/// for "none"; enemies crowd onto a hero standing there, so an origin answer is checked against the registry.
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

    // A range query passes its square (centre and half side); the others pass none. No closure: weapons ask often.
    private static bool Found(Vector3 p, out Vector3 position, bool square = false, Vector3 c = default, float r = 0f)
    {
        position = p;
        return p != Vector3.Zero || AnyActiveOnOrigin(square, c, r);
    }

    // Only asked when a query answered the origin: is a live registered enemy standing exactly there?
    private static bool AnyActiveOnOrigin(bool square, Vector3 c, float r)
    {
        var registry = SpawnEnemyManager.EnemiesList;
        for (int i = 0; i < registry.Count; i++)
        {
            if (!registry.IsActive(i) || registry.TransformAt(i).position != Vector3.Zero) continue;
            if (!square || (MathF.Abs(c.X) < r && MathF.Abs(c.Y) < r)) return true;
        }
        return false;
    }

    public bool TryGetNearestEnemy(Vector3 from, Transform? skip, out Vector3 position) =>
        Found(SpawnEnemyManager.GetNearestEnemy(Probe(from), skip), out position);

    public bool TryGetNearestEnemyOnRange(Vector3 from, float range, out Vector3 position) =>
        Found(SpawnEnemyManager.GetNearestEnemyOnRange(Probe(from), range), out position, true, from, range);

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
        return director is not null && Found(director.GetRandomEnemyOnRange(Probe(from), range, null), out position, true, from, range);
    }

    public Transform? GetNearestEnemyOnRangeExcept(Vector3 from, float range, IReadOnlyList<Transform> exclude) =>
        SpawnEnemyManager.GetNearestEnemyOnRangeWithCached(Probe(from), range, exclude as List<Transform> ?? [.. exclude]);
}
