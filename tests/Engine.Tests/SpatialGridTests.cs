using System.Numerics;
using Engine;

namespace Engine.Tests;

public class SpatialGridTests
{
    [Theory]
    // Few items; far more cells than a new table holds, so it grows while filling; a small fill after a large one,
    // where stale slots of the first must not leak in; and a large fill after that, in a table the small fill shrank.
    [InlineData(3, 40, 1)]
    [InlineData(5, 900, 1)]
    [InlineData(7, 600, 2)]
    [InlineData(11, 900, 3)]
    public void Cells_laid_out_in_runs_hold_what_their_chains_hold_in_the_same_order(int seed, int items, int fills)
    {
        var grid = new SpatialGrid();
        var rng = new System.Random(seed);
        for (int fill = 0; fill < fills; fill++)
        {
            grid.Clear(1f);
            int count = fill % 2 == 0 ? items : Math.Max(20, items / 40);
            for (int i = 0; i < count; i++)
            {
                var min = new Vector2((float)rng.NextDouble() * 30 - 15, (float)rng.NextDouble() * 30 - 15);
                // Mostly one cell, some spanning several, a few too big for the cells (the large list).
                float size = rng.Next(10) switch { 0 => 3.5f, 1 => 12f, _ => (float)rng.NextDouble() * 0.8f };
                var box = new Aabb(min, min + new Vector2(size, size * 0.5f));
                grid.Insert(i, box, box);
            }
            grid.SortByCell();
            Assert.Equal(0, grid.RunStart(0));
            int entries = 0;
            for (int k = 0; k < grid.OccupiedCount; k++)
            {
                var (x, y) = SpatialGrid.Unkey(grid.OccupiedKey(k));
                int from = grid.RunStart(k), to = grid.RunStart(k + 1);
                var chain = new List<(int, Aabb)>();
                for (int e = grid.Head(x, y); e >= 0; e = grid.Next(e)) chain.Add((grid.Item(e), grid.Box(e)));
                var run = Enumerable.Range(from, to - from).Select(j => (grid.SortedItems[j], grid.SortedBoxes[j])).ToList();
                Assert.NotEmpty(chain);
                Assert.Equal(chain, run);
                entries += run.Count;
            }
            Assert.Equal(entries, grid.RunStart(grid.OccupiedCount));
            Assert.True(grid.LargeCount > 0);
        }
    }
}
