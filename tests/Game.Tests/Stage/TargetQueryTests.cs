/*
 * Compares the spawner's target queries with slow, simple scans that give the expected answer by
 * definition. BuildRegistry fills the registry from a seed, the Ref methods scan it, and each
 * query must return the same entry or position. Ties go to the earliest entry and random picks
 * depend on candidate order, so registry order is part of what is tested. Random picks are checked
 * by seeding the engine's generator alike before the reference draw and before the query.
 */
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Core;

namespace Game.Tests.Stage;

/// <summary>The target queries against a plain scan of the registry in order, on seeded random registries.</summary>
public class TargetQueryTests : StageFixture
{
    // ---- the reference: one linear pass in registry order, strictly-less keeps the earliest ----------------

    private static IEnumerable<int> ActiveEntries()
    {
        // Yields registry indexes, not enemies, and reads the registry only while being
        // enumerated. Code that needs a fixed set turns it into a list first.
        var reg = SpawnEnemyManager.EnemiesList;
        for (int i = 0; i < reg.Count; i++)
            if (reg.ObjectAt(i).activeInHierarchy) yield return i;
    }

    private static Transform T(int i) => SpawnEnemyManager.EnemiesList.TransformAt(i);

    private static int RefNearest(IEnumerable<int> candidates, Vector3 origin)
    {
        // Distance includes z, so an entry off the plane is farther than its x and y suggest.
        // Without candidates the result is -1, which Pos turns into the zero vector.
        float best = float.PositiveInfinity;
        int result = -1;
        foreach (int i in candidates)
        {
            float d = Vector3.DistanceSquared(origin, T(i).position);
            if (d < best) { best = d; result = i; }
        }
        return result;
    }

    private static List<int> RefSquare(Transform input, float range, bool skipSelf)
    {
        // The square looks at x and y only and leaves out its edges. Keep the form p.X + range:
        // near 3e6 floats lie 0.25 apart, so a range of 7.3 rounds to 7.25 there and an entry 7.25
        // away is out, while comparing the difference with 7.3 would let it in.
        var p = input.position;
        return ActiveEntries().Where(i => (!skipSelf || T(i) != input)
            && T(i).position.X > p.X - range && T(i).position.X < p.X + range
            && T(i).position.Y > p.Y - range && T(i).position.Y < p.Y + range).ToList();
    }

    /// <summary>
    /// The position queries answer zero when they find nothing, so a missing index maps to the same
    /// value.
    /// </summary>
    private static Vector3 Pos(int i) => i < 0 ? Vector3.Zero : T(i).position;

    /// <summary>
    /// Returns every created transform, inactive ones included, plus an unregistered probe, so
    /// queries also start from points that are not candidates. The same seed builds the same
    /// registry.
    /// </summary>
    private List<Transform> BuildRegistry(int seed, int count, bool outliers = true, float offset = 0f)
    {
        var rng = new System.Random(seed);
        var template = Resources.Load<GameObject>("Prefabs/Enemies/Enemy1")!;
        var inputs = new List<Transform>();
        for (int i = 0; i < count; i++)
        {
            // Clusters, exact duplicates (ties) and a few far outliers, some off the plane in z. Without the outliers
            // the grid's cells fit a dense table; with them it hashes its cells.
            int far = outliers ? 200 : 30;
            // Case 0 picks whole coordinates from -3 to 3, only 49 spots, so with 300 entries or
            // more some must share a place. Case 1 spreads up to 200 units out, or 30 without
            // outliers.
            Vector3 p = (i % 7) switch
            {
                0 => new Vector3(rng.Next(-3, 4), rng.Next(-3, 4), 0),
                1 => new Vector3(rng.Next(-far, far), rng.Next(-far, far), 0),
                _ => new Vector3((float)(rng.NextDouble() * 60 - 30), (float)(rng.NextDouble() * 60 - 30), i % 5 == 0 ? 1.5f : 0f),
            };
            var go = EngineObject.Instantiate(template);
            go.transform.position = p + new Vector3(offset, -offset, 0);
            SpawnEnemyManager.PushEnemyToList(go.transform, go.GetComponent<IEnemy>()!);
            // About one entry in five is switched off after being registered, so it keeps its
            // index and the queries have to skip it.
            if (rng.Next(5) == 0) go.SetActive(false);
            inputs.Add(go.transform);
        }
        var probe = new GameObject("Probe");
        probe.transform.position = new Vector3(0.25f + offset, -0.5f - offset, 0);
        inputs.Add(probe.transform);
        return inputs;
    }

    [Theory]
    [InlineData(1, 40, true)]
    [InlineData(2, 300, true)]
    [InlineData(3, 1200, true)]
    [InlineData(4, 40, false)]
    [InlineData(5, 1200, false)]
    // Far out, where the cells' edges and the distances round coarsely.
    [InlineData(6, 300, false, 3e6f)]
    public void Queries_match_a_linear_scan_in_registry_order(int seed, int count, bool outliers, float offset = 0f)
    {
        MakeSpawner("Stage1", spawnEnemy: false);
        var inputs = BuildRegistry(seed, count, outliers, offset);
        var rng = new System.Random(seed * 31);
        // The ranges run from 0.5, which often holds nothing, to 1000, which holds the whole
        // registry even with outliers.
        float[] ranges = [0.5f, 2f, 4f, 7.3f, 15f, 60f, 1000f];

        for (int q = 0; q < 150; q++)
        {
            var input = inputs[rng.Next(inputs.Count)];
            var through = inputs[rng.Next(inputs.Count)];
            float range = ranges[rng.Next(ranges.Length)];

            // Only through is excluded here. An active input that is a different entry remains a
            // candidate and is found at distance 0.
            var refNearest = RefNearest(ActiveEntries().Where(i => T(i) != through), input.position);
            Assert.Equal(Pos(refNearest), SpawnEnemyManager.GetNearestEnemy(input, through));

            var square = RefSquare(input, range, skipSelf: true);
            Assert.Equal(Pos(RefNearest(square, input.position)), SpawnEnemyManager.GetNearestEnemyOnRange(input, range));

            // Caches the 1st, 3rd, 5th entry and so on. For a square of entries 5, 9 and 12 the
            // cache holds 5 and 12, which leaves 9.
            var cache = square.Where((_, k) => k % 2 == 0).Select(T).ToList();
            // With fewer than two candidates the cache is ignored, so a lone entry is expected
            // although it was just cached.
            var remaining = square.Count >= 2 ? square.Where(i => !cache.Contains(T(i))) : square;
            int refCached = RefNearest(remaining, input.position);
            // Compares the transform itself, which also settles ties between entries at the same
            // position that the position checks cannot tell apart.
            Assert.Same(refCached < 0 ? null : T(refCached), SpawnEnemyManager.GetNearestEnemyOnRangeWithCached(input, range, cache));

            // Random picks: same draw, same candidate order, same answer.
            int state = rng.Next();
            // The input is not skipped here, so a registered input may be drawn as its own target.
            var all = RefSquare(input, range, skipSelf: false);
            Random.InitState(state);
            var expected = all.Count == 0 ? Vector3.Zero : T(all[Random.Range(0, all.Count)]).position;
            // The reference draw has moved the generator on, so it is seeded again. The query must
            // then make the same single draw over an equally long and equally ordered list.
            Random.InitState(state);
            Assert.Equal(expected, SpawnEnemyManager.Current!.GetRandomEnemyOnRange(input, range, null));

            var active = ActiveEntries().ToList();
            Random.InitState(state);
            var expectedAny = active.Count == 0 ? null : T(active[Random.Range(0, active.Count)]);
            Random.InitState(state);
            Assert.Same(expectedAny, SpawnEnemyManager.GetRandomEnemy());
        }
    }

    [Fact]
    public void Random_enemy_in_view_draws_only_among_entries_strictly_inside_the_camera()
    {
        MakeSpawner("Stage1", spawnEnemy: false);
        BuildRegistry(7, 200);
        var r = Cam.viewRect;
        var inView = ActiveEntries().Where(i => T(i).position.X > r.x && T(i).position.X < r.x + r.width
                                                && T(i).position.Y > r.y && T(i).position.Y < r.y + r.height).ToList();
        // Also keeps the draw below from running on an empty list.
        Assert.NotEmpty(inView);
        for (int s = 0; s < 20; s++)
        {
            Random.InitState(s);
            var expected = T(inView[Random.Range(0, inView.Count)]).position;
            Random.InitState(s);
            Assert.Equal(expected, SpawnEnemyManager.GetRandomEnemy(null));
        }
    }

    [Fact]
    public void Edges_ties_caches_and_the_empty_registry()
    {
        MakeSpawner("Stage1", spawnEnemy: false);
        var probe = new GameObject("Probe").transform;
        // An empty registry gives the zero vector from position queries and null from those that
        // return a transform.
        Assert.Equal(Vector3.Zero, SpawnEnemyManager.GetNearestEnemy(probe, null));
        Assert.Null(SpawnEnemyManager.GetRandomEnemy());
        Assert.Null(SpawnEnemyManager.GetNearestEnemyOnRangeWithCached(probe, 5, new List<Transform>()));

        var template = Resources.Load<GameObject>("Prefabs/Enemies/Enemy1")!;
        Transform Add(float x, float y)
        {
            var go = EngineObject.Instantiate(template);
            go.transform.position = new Vector3(x, y, 0);
            SpawnEnemyManager.PushEnemyToList(go.transform, go.GetComponent<IEnemy>()!);
            return go.transform;
        }

        // Both entries lie 3 units from the probe, so the one registered first has to win the tie.
        var first = Add(3, 0);
        var second = Add(-3, 0);
        Assert.Same(first, SpawnEnemyManager.GetNearestEnemyOnRangeWithCached(probe, 5, new List<Transform>()));
        Assert.Equal(first.position, SpawnEnemyManager.GetNearestEnemy(probe, null));
        // With two candidates the cache counts, and caching both leaves no target.
        Assert.Null(SpawnEnemyManager.GetNearestEnemyOnRangeWithCached(probe, 5, new List<Transform> { first, second }));
        Assert.Equal(second.position, SpawnEnemyManager.GetNearestEnemy(first, first));

        // The square is open: an entry exactly on its edge is out, just inside it is in.
        Assert.Equal(Vector3.Zero, SpawnEnemyManager.GetNearestEnemyOnRange(probe, 3f));
        Assert.Equal(first.position, SpawnEnemyManager.GetNearestEnemyOnRange(probe, 3.001f));

        // A single candidate is returned even when cached.
        second.gameObject.SetActive(false);
        Assert.Same(first, SpawnEnemyManager.GetNearestEnemyOnRangeWithCached(probe, 5, new List<Transform> { first }));
        // A transform can be registered only once, and a second push throws.
        Assert.Throws<ArgumentException>(() => SpawnEnemyManager.PushEnemyToList(first, first.GetComponent<IEnemy>()!));
    }
}
