using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Engine;

/// <summary>
/// Asks the cache for an object's first lines ahead of a walk that reads it. A battle's thousands of objects lie far
/// apart in memory and each is read once a frame: a walk that asks a few items ahead waits on memory once for several
/// of them instead of once for each. A prefetch never faults, even if the object moves before it is read.
/// </summary>
public static class CacheHints
{
    public static bool Enabled => Sse.IsSupported;

    /// <summary>The lines holding the object's header and the fields after it (<paramref name="lines"/> of 64 bytes, 1 to 4).</summary>
    public static unsafe void Prefetch(object? o, int lines = 2)
    {
        if (o is null || !Sse.IsSupported) return;
        byte* at = (byte*)Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0(at);
        if (lines > 1) Sse.Prefetch0(at + 64);
        if (lines > 2) Sse.Prefetch0(at + 128);
        if (lines > 3) Sse.Prefetch0(at + 192);
    }

    /// <summary>
    /// The lines from <paramref name="before"/> lines ahead of the object to <paramref name="after"/> lines past its
    /// start: the objects made together with it (its components, their tables) lie round it in memory, in the order
    /// they were made, and a compacting collection keeps that order.
    /// </summary>
    public static unsafe void PrefetchAround(object? o, int before, int after)
    {
        if (o is null || !Sse.IsSupported) return;
        byte* at = (byte*)Unsafe.As<object, nint>(ref o);
        for (int k = -before; k < after; k++) Sse.Prefetch0(at + k * 64);
    }

    /// <summary>The line holding <paramref name="array"/>[<paramref name="index"/>] itself; an index outside the array is left alone.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void PrefetchElement<T>(T[] array, int index)
    {
        if (!Sse.IsSupported || (uint)index >= (uint)array.Length) return;
        Sse.Prefetch0(Unsafe.AsPointer(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(array), index)));
    }
}
