/*
 * Runs the enemy collision and movement kernels on plain arrays, with CollisionDetectionJob as the
 * reference that CollisionGrid must match slot for slot.
 */
using System.Numerics;
using Game.Bus.Battle;

namespace Game.Tests.Stage;

public class BatchKernelTests
{
    [Theory]
    [InlineData(1, 50, 10f)]
    [InlineData(2, 800, 30f)]
    public void The_grid_overlap_pass_gives_the_pairwise_answers(int seed, int count, float spread)
    {
        var rng = new System.Random(seed);
        var pos = new Vector3[count];
        var size = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            // Every box is 0.5 deep, so one at z 0 and one at z 0.6 miss each other even when they
            // overlap in x and y.
            pos[i] = new Vector3((float)rng.NextDouble() * spread, (float)rng.NextDouble() * spread, rng.Next(3) == 0 ? 0.6f : 0f);
            size[i] = new Vector3(0.2f + (float)rng.NextDouble() * 1.5f, 0.2f + (float)rng.NextDouble() * 1.5f, 0.5f);
        }
        // Exactly touching boxes overlap.
        pos[1] = pos[0] + new Vector3((size[0].X + size[1].X) * 0.5f, 0, 0);
        var refPartners = Enumerable.Repeat(-7, count).ToArray();
        var refHits = new bool[count];
        EnemyBatchKernels.CollisionDetectionJob(pos, size, refPartners, refHits);
        var partners = Enumerable.Repeat(-7, count).ToArray();
        var hits = new bool[count];
        new CollisionGrid(2f).Run(pos, size, partners, hits);
        Assert.Equal(refPartners, partners);
        Assert.Equal(refHits, hits);
        // Two passes that both found nothing would also agree; the touching pair 0 and 1 rules
        // that out.
        Assert.True(hits[0]);
    }

    [Fact]
    public void Movement_lands_on_a_close_target_and_otherwise_steps_its_speed()
    {
        var p = new[] { new Vector3(0.05f, 0, 0), new Vector3(10, 0, 0), Vector3.Zero };
        // Half a second allows steps of 1, 1 and 2.5: the first point, 0.05 away, must land
        // without overshooting.
        EnemyBatchKernels.MovementJob(p, new[] { 2f, 2f, 5f }, Vector3.Zero, 0.5f);
        Assert.Equal(Vector3.Zero, p[0]);
        Assert.Equal(new Vector3(9, 0, 0), p[1]);
        Assert.Equal(Vector3.Zero, p[2]);
    }
}
