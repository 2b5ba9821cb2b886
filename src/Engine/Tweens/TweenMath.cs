/*
 * Does the arithmetic for tweened values of type T by testing T against a fixed set of numeric and
 * vector types. The matching branch reinterprets the arguments as the concrete type through As,
 * computes, and hands the result back as T through To, without boxing. Sub is built from Scale and
 * Add, and no state is kept. Adding a type means extending Supports together with the branches of
 * Lerp, Add and Scale.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Arithmetic on the value types a tween can drive; the type tests fold away per instantiation.</summary>
internal static class TweenMath
{
    /// <summary>
    /// Tweens.Make checks this before it takes a tweener from the pool, so an unsupported type
    /// fails at creation and leaves no running tween behind.
    /// </summary>
    public static bool Supports<T>() =>
        typeof(T) == typeof(float) || typeof(T) == typeof(double) || typeof(T) == typeof(int) || typeof(T) == typeof(long)
        || typeof(T) == typeof(Vector2) || typeof(T) == typeof(Vector3) || typeof(T) == typeof(Vector4);

    /// <summary>
    /// The factor t is not clamped, so an ease that overshoots extrapolates: 10 to 20 at t = 1.5
    /// gives 25.
    /// </summary>
    public static T Lerp<T>(T a, T b, float t) where T : struct
    {
        if (typeof(T) == typeof(float)) { float r = As<float, T>(a) + (As<float, T>(b) - As<float, T>(a)) * t; return To<float, T>(r); }
        if (typeof(T) == typeof(double)) { double r = As<double, T>(a) + (As<double, T>(b) - As<double, T>(a)) * t; return To<double, T>(r); }
        // The product is taken in double and rounded, not truncated. Midpoints go to the even
        // neighbour: 0 to 5 at t = 0.5 is 2.5 and gives 2, while 0 to 3 gives 1.5 and also 2.
        if (typeof(T) == typeof(int)) { int r = (int)Math.Round(As<int, T>(a) + (As<int, T>(b) - As<int, T>(a)) * (double)t); return To<int, T>(r); }
        if (typeof(T) == typeof(long)) { long r = (long)Math.Round(As<long, T>(a) + (As<long, T>(b) - As<long, T>(a)) * (double)t); return To<long, T>(r); }
        if (typeof(T) == typeof(Vector2)) { var r = Vector2.Lerp(As<Vector2, T>(a), As<Vector2, T>(b), t); return To<Vector2, T>(r); }
        if (typeof(T) == typeof(Vector3)) { var r = Vector3.Lerp(As<Vector3, T>(a), As<Vector3, T>(b), t); return To<Vector3, T>(r); }
        if (typeof(T) == typeof(Vector4)) { var r = Vector4.Lerp(As<Vector4, T>(a), As<Vector4, T>(b), t); return To<Vector4, T>(r); }
        throw new NotSupportedException($"Cannot tween values of type {typeof(T).Name}");
    }

    public static T Add<T>(T a, T b) where T : struct
    {
        if (typeof(T) == typeof(float)) return To<float, T>(As<float, T>(a) + As<float, T>(b));
        if (typeof(T) == typeof(double)) return To<double, T>(As<double, T>(a) + As<double, T>(b));
        if (typeof(T) == typeof(int)) return To<int, T>(As<int, T>(a) + As<int, T>(b));
        if (typeof(T) == typeof(long)) return To<long, T>(As<long, T>(a) + As<long, T>(b));
        if (typeof(T) == typeof(Vector2)) return To<Vector2, T>(As<Vector2, T>(a) + As<Vector2, T>(b));
        if (typeof(T) == typeof(Vector3)) return To<Vector3, T>(As<Vector3, T>(a) + As<Vector3, T>(b));
        if (typeof(T) == typeof(Vector4)) return To<Vector4, T>(As<Vector4, T>(a) + As<Vector4, T>(b));
        throw new NotSupportedException($"Cannot tween values of type {typeof(T).Name}");
    }

    public static T Sub<T>(T a, T b) where T : struct => Add(a, Scale(b, -1));

    /// <summary>
    /// The factor is an int, so int and long values are multiplied without any rounding.
    /// </summary>
    public static T Scale<T>(T a, int k) where T : struct
    {
        if (typeof(T) == typeof(float)) return To<float, T>(As<float, T>(a) * k);
        if (typeof(T) == typeof(double)) return To<double, T>(As<double, T>(a) * k);
        if (typeof(T) == typeof(int)) return To<int, T>(As<int, T>(a) * k);
        if (typeof(T) == typeof(long)) return To<long, T>(As<long, T>(a) * k);
        if (typeof(T) == typeof(Vector2)) return To<Vector2, T>(As<Vector2, T>(a) * k);
        if (typeof(T) == typeof(Vector3)) return To<Vector3, T>(As<Vector3, T>(a) * k);
        if (typeof(T) == typeof(Vector4)) return To<Vector4, T>(As<Vector4, T>(a) * k);
        throw new NotSupportedException($"Cannot tween values of type {typeof(T).Name}");
    }

    /// <summary>Whole units (snapping); integers are whole already.</summary>
    public static T Round<T>(T a) where T : struct
    {
        if (typeof(T) == typeof(float)) return To<float, T>(MathF.Round(As<float, T>(a)));
        if (typeof(T) == typeof(double)) return To<double, T>(Math.Round(As<double, T>(a)));
        if (typeof(T) == typeof(Vector2)) { var v = As<Vector2, T>(a); return To<Vector2, T>(new Vector2(MathF.Round(v.X), MathF.Round(v.Y))); }
        if (typeof(T) == typeof(Vector3)) { var v = As<Vector3, T>(a); return To<Vector3, T>(new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z))); }
        // Types without a branch above come back unchanged; unlike Lerp, Add and Scale, nothing is
        // thrown here.
        return a;
    }

    /// <summary>
    /// Rereads the bits of the local copy as TOut without converting them. This holds only when
    /// both types are the same, which the typeof test before each call ensures; a larger TOut would
    /// read past the value.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static TOut As<TOut, TIn>(TIn v) => Unsafe.As<TIn, TOut>(ref v);

    /// <summary>
    /// The same reinterpretation for the way back, with the type arguments swapped so that callers
    /// name the concrete type first in both directions.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static TOut To<TIn, TOut>(TIn v) => Unsafe.As<TIn, TOut>(ref v);
}
