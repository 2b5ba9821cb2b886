using System.Runtime.CompilerServices;

namespace Game.Core;

/// <summary>The named values of an enum backed by an int, tested without a lookup in the enum's metadata.</summary>
public static class DefinedValues<T> where T : struct, Enum
{
    /// <summary>Every named value, in order.</summary>
    public static readonly T[] All = Enum.GetValues<T>();

    private static readonly bool[] s_named = Table();

    private static bool[] Table()
    {
        if (Unsafe.SizeOf<T>() != sizeof(int)) throw new NotSupportedException($"{typeof(T).Name} is not backed by an int");
        int max = -1;
        foreach (var v in All) max = Math.Max(max, Unsafe.As<T, int>(ref Unsafe.AsRef(in v)));
        var table = new bool[max + 1];
        foreach (var v in All)
            if (Unsafe.As<T, int>(ref Unsafe.AsRef(in v)) is >= 0 and var i) table[i] = true;
        return table;
    }

    public static bool IsNamed(T value)
    {
        int i = Unsafe.As<T, int>(ref value);
        return (uint)i < (uint)s_named.Length && s_named[i];
    }
}
