using System.Numerics;
using Engine;

namespace Game.Bus.Battle;

/// <summary>
/// The enemy queries attacks and weapons aim with. Each answers whether an enemy qualified, so a caller can
/// tell "no enemy" from an enemy standing on the world origin. Squared distances; the first found wins a tie.
/// </summary>
public interface IEnemyTargetQueries
{
    /// <summary>The nearest active enemy other than <paramref name="skip"/>.</summary>
    bool TryGetNearestEnemy(Vector3 from, Transform? skip, out Vector3 position);

    /// <summary>The nearest active enemy strictly inside the square of half-side <paramref name="range"/> around the point.</summary>
    bool TryGetNearestEnemyOnRange(Vector3 from, float range, out Vector3 position);

    /// <summary>An active enemy drawn uniformly.</summary>
    bool TryGetRandomEnemy(out Vector3 position);

    /// <summary>An active enemy drawn uniformly among those strictly inside the camera's view.</summary>
    bool TryGetRandomEnemyInView(out Vector3 position);

    /// <summary>An active enemy drawn uniformly among those strictly inside the square of half-side range.</summary>
    bool TryGetRandomEnemyOnRange(Vector3 from, float range, out Vector3 position);

    /// <summary>The nearest enemy inside the square that is not in <paramref name="exclude"/>; none when nothing remains.</summary>
    Transform? GetNearestEnemyOnRangeExcept(Vector3 from, float range, IReadOnlyList<Transform> exclude);
}

/// <summary>Where the battle's enemy queries come from; the stage director installs its registry here.</summary>
public static class BattleTargets
{
    private static IEnemyTargetQueries? s_queries;

    public static IEnemyTargetQueries Queries
    {
        get => s_queries ??= NoEnemies.Instance;
        set => s_queries = value;
    }

    /// <summary>Answers "none" to every query (no battle running).</summary>
    public sealed class NoEnemies : IEnemyTargetQueries
    {
        public static readonly NoEnemies Instance = new();

        public bool TryGetNearestEnemy(Vector3 from, Transform? skip, out Vector3 position) { position = default; return false; }
        public bool TryGetNearestEnemyOnRange(Vector3 from, float range, out Vector3 position) { position = default; return false; }
        public bool TryGetRandomEnemy(out Vector3 position) { position = default; return false; }
        public bool TryGetRandomEnemyInView(out Vector3 position) { position = default; return false; }
        public bool TryGetRandomEnemyOnRange(Vector3 from, float range, out Vector3 position) { position = default; return false; }
        public Transform? GetNearestEnemyOnRangeExcept(Vector3 from, float range, IReadOnlyList<Transform> exclude) => null;
    }
}
