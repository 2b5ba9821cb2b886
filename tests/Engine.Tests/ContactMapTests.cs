using Engine;

namespace Engine.Tests;

public class ContactMapTests
{
    [Fact]
    public void Adds_finds_and_removes_like_a_dictionary_through_growth_shrinking_and_wrapped_runs()
    {
        var map = new ContactMap(4);
        var reference = new Dictionary<ulong, int>();
        // A local generator: the shared one is drawn by tests running beside this one.
        uint seed = 11;
        int Next(int below) { seed = seed * 1664525 + 1013904223; return (int)((seed >> 8) % (uint)below); }
        // Few distinct ids, so runs collide and removals shift entries across the end of the table.
        for (int step = 0; step < 20000; step++)
        {
            ulong key = ((ulong)(uint)(1 + Next(40)) << 32) | (uint)(1 + Next(40));
            int op = Next(4);
            if (op == 0)
            {
                ref int v = ref map.GetValueRefOrAddDefault(key, out bool exists);
                Assert.Equal(reference.ContainsKey(key), exists);
                v = step;
                reference[key] = step;
            }
            else if (op == 1) Assert.Equal(reference.Remove(key), map.Remove(key));
            else if (op == 2 && reference.ContainsKey(key))
            {
                map.GetValueRefOrAddDefault(key, out _) = -step;
                reference[key] = -step;
            }
            else if (op == 3 && Next(50) == 0) map.Fit();
            Assert.Equal(reference.Count, map.Count);
        }
        foreach (var (key, value) in reference)
        {
            Assert.Equal(value, map.GetValueRefOrAddDefault(key, out bool exists));
            Assert.True(exists);
        }
        // Most keys gone: the probed part shrinks to the few left, which are all still found.
        map.Reserve(1 << 16);
        foreach (var key in reference.Keys.Skip(20).ToList())
        {
            Assert.True(map.Remove(key));
            reference.Remove(key);
        }
        int before = map.ProbedSize;
        map.Fit();
        Assert.True(map.ProbedSize < before, $"probed {map.ProbedSize} of {before} for {map.Count} keys");
        foreach (var (key, value) in reference)
        {
            Assert.Equal(value, map.GetValueRefOrAddDefault(key, out bool exists));
            Assert.True(exists);
        }
        Assert.Equal(reference.Count, map.Count);
        map.Clear();
        Assert.Equal(0, map.Count);
        map.GetValueRefOrAddDefault(reference.Keys.First(), out bool again);
        Assert.False(again);
    }
}
