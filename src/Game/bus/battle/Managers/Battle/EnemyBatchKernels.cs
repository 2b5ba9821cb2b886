using System.Numerics;

namespace Game.Bus.Battle;

/// <summary>
/// Data-parallel forms of the enemy work over plain arrays: the movement step toward one point and the box
/// overlap pass. The battle's own step is the registry's sequential one; these serve batched callers.
/// </summary>
public static class EnemyBatchKernels
{
    /// <summary>Moves each position toward <paramref name="target"/> by at most its speed × dt, landing on it when that close.</summary>
    public static void MovementJob(Span<Vector3> enemyPositions, ReadOnlySpan<float> enemySpeed, Vector3 target, float deltaTime)
    {
        for (int i = 0; i < enemyPositions.Length; i++)
            enemyPositions[i] = SpawnEnemyManager.MoveTowards(enemyPositions[i], target, enemySpeed[i] * deltaTime);
    }

    /// <summary>
    /// For each box i, the last j &gt; i whose box overlaps it on all three axes (touching counts) goes to
    /// <paramref name="collisionPartners"/>[i] with <paramref name="results"/>[i] = true; boxes without one keep
    /// their previous values. Every pair is tested: the reference for <see cref="CollisionGrid"/>.
    /// </summary>
    public static void CollisionDetectionJob(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> scales, Span<int> collisionPartners, Span<bool> results)
    {
        for (int i = 0; i < positions.Length; i++)
            for (int j = i + 1; j < positions.Length; j++)
                if (Overlap(positions[i], scales[i], positions[j], scales[j]))
                {
                    collisionPartners[i] = j;
                    results[i] = true;
                }
    }

    internal static bool Overlap(Vector3 a, Vector3 sa, Vector3 b, Vector3 sb) =>
        MathF.Abs(a.X - b.X) <= (sa.X + sb.X) * 0.5f
        && MathF.Abs(a.Y - b.Y) <= (sa.Y + sb.Y) * 0.5f
        && MathF.Abs(a.Z - b.Z) <= (sa.Z + sb.Z) * 0.5f;
}

/// <summary>
/// The overlap pass with the same answers as <see cref="EnemyBatchKernels.CollisionDetectionJob"/>, but looking only
/// at boxes in neighbouring grid cells, so its cost follows the crowd around each box rather than every pair.
/// </summary>
public sealed class CollisionGrid
{
    private readonly SpatialGrid _grid;

    public CollisionGrid(float cellSize) => _grid = new SpatialGrid(cellSize);

    /// <summary>As the pair test; boxes wider than a cell are not supported (they would miss far neighbours).</summary>
    public void Run(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> scales, Span<int> collisionPartners, Span<bool> results)
    {
        int n = positions.Length;
        _grid.Begin(n);
        for (int i = 0; i < n; i++) _grid.Insert(i, positions[i]);
        _grid.End();
        for (int i = 0; i < n; i++)
        {
            var p = positions[i];
            int cx = _grid.CellOf(p.X), cy = _grid.CellOf(p.Y);
            int best = -1;
            for (int y = cy - 1; y <= cy + 1; y++)
                for (int x = cx - 1; x <= cx + 1; x++)
                    for (int j = _grid.Head(x, y); j >= 0; j = _grid.Next(j))
                        if (j > i && j > best && EnemyBatchKernels.Overlap(p, scales[i], positions[j], scales[j])) best = j;
            if (best >= 0)
            {
                collisionPartners[i] = best;
                results[i] = true;
            }
        }
    }
}
