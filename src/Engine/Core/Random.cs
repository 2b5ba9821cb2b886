using System.Numerics;

namespace Engine;

/// <summary>
/// The game's one shared random source: every weighted pick, chance roll and random placement draws
/// from it, so a seed replays a whole run. There is one state per process (not per runtime): tests and
/// replays call <see cref="InitState"/> before they draw. Main thread only; nothing is locked.
/// </summary>
/// <remarks>
/// The generator is xoshiro128** seeded through splitmix64. Its state is a plain value that can be
/// read and written back (<see cref="state"/>) to rewind or resume a sequence.
/// </remarks>
public static class Random
{
    /// <summary>A snapshot of the generator; write it back through <see cref="state"/> to replay.</summary>
    public readonly record struct State(uint S0, uint S1, uint S2, uint S3);

    private const int ValueSteps = 1 << 24; // value = k / 2^24 for k in [0, 2^24]: both ends exact
    private static uint s0, s1, s2, s3;
    private static Func<float>? s_valueOverride;

    // The engine's random owns the one unseeded start: a process that never seeds draws differently each launch.
    // Hosts that must replay (headless tests, benchmarks) seed it at once.
#pragma warning disable RS0030
    static Random() => InitState(Environment.TickCount ^ Guid.NewGuid().GetHashCode());
#pragma warning restore RS0030

    /// <summary>Restarts the sequence from a seed; the same seed always gives the same draws.</summary>
    public static void InitState(int seed)
    {
        ulong x = (ulong)(uint)seed;
        s0 = SplitMix(ref x); s1 = SplitMix(ref x); s2 = SplitMix(ref x); s3 = SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1; // the all-zero state never leaves zero
    }

    public static State state
    {
        get => new(s0, s1, s2, s3);
        set
        {
            if ((value.S0 | value.S1 | value.S2 | value.S3) == 0) throw new ArgumentException("The all-zero state is not a valid generator state", nameof(value));
            (s0, s1, s2, s3) = (value.S0, value.S1, value.S2, value.S3);
        }
    }

    /// <summary>A uniform float u with 0 ≤ u ≤ 1; both 0 and 1 can be drawn.</summary>
    public static float value => s_valueOverride is { } f ? f() : (float)NextBelow(ValueSteps + 1) / ValueSteps;

    /// <summary>A uniform integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        return (int)(minInclusive + (long)NextBelow((uint)((long)maxExclusive - minInclusive)));
    }

    /// <summary>A uniform float between min and max, both included (the order of the two does not matter).</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>A uniform point in the disc of radius 1.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            // Rejection keeps the density uniform without trigonometry.
            while (true)
            {
                float x = NextSigned(), y = NextSigned();
                if (x * x + y * y <= 1f) return new Vector2(x, y);
            }
        }
    }

    /// <summary>
    /// Makes <see cref="value"/> return what <paramref name="source"/> gives until the scope is disposed, so a
    /// test can force exact draws such as 0 and 1. The integer and vector draws are not affected.
    /// </summary>
    public static IDisposable OverrideValue(Func<float> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var previous = s_valueOverride;
        s_valueOverride = source;
        return new Restore(previous);
    }

    /// <summary>Next raw 32 random bits.</summary>
    public static uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    // Unbiased integer in [0, bound) (Lemire's multiply-and-reject).
    private static uint NextBelow(uint bound)
    {
        ulong m = (ulong)NextUInt() * bound;
        uint low = (uint)m;
        if (low < bound)
        {
            uint threshold = (uint)(-bound) % bound;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * bound;
                low = (uint)m;
            }
        }
        return (uint)(m >> 32);
    }

    private static float NextSigned() => (NextUInt() >> 8) * (2f / (1 << 24)) - 1f;

    private static uint SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (uint)((z ^ (z >> 31)) >> 16);
    }

    private sealed class Restore(Func<float>? previous) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            s_valueOverride = previous;
        }
    }
}
