using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;

namespace Game.Core;

/// <summary>
/// Defaults of the hook holders' delegates. A seam nobody installed is <see cref="Missing{T}"/>: calling it logs an
/// error naming it (once), so a smoke run or a flow test ending in an empty error log fails instead of the game
/// silently doing nothing. A seam whose feature is not built yet is <see cref="Pending{T}"/>: it keeps its quiet
/// answer and carries the feature's name, so the boot test can list what still waits.
/// </summary>
public static class Seam
{
    private static readonly ConditionalWeakTable<Delegate, string> s_missing = new();
    private static readonly ConditionalWeakTable<Delegate, string> s_pending = new();
    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);
    // One compiled delegate per seam: resets (every test) reuse it instead of compiling again.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), Delegate> s_made = new();
    private static readonly MethodInfo s_report = typeof(Seam).GetMethod(nameof(ReportMissing), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>A delegate that logs "<paramref name="name"/> was never installed" on its first call and answers the type's default.</summary>
    public static T Missing<T>(string name) where T : Delegate => (T)s_made.GetOrAdd((typeof(T), name), static key => Make<T>(key.Item2));

    private static T Make<T>(string name) where T : Delegate
    {
        var invoke = typeof(T).GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var body = Expression.Block(invoke.ReturnType,
            Expression.Call(s_report, Expression.Constant(name)),
            DefaultOf(invoke.ReturnType));
        // Interpreted: building one is far cheaper than emitting code, and it only ever runs to report a fault.
        var d = Expression.Lambda<T>(body, parameters).Compile(preferInterpretation: true);
        s_missing.AddOrUpdate(d, name);
        return d;
    }

    /// <summary>The quiet answer of a feature that is not built yet, marked with the feature's name.</summary>
    public static T Pending<T>(string feature, T quiet) where T : Delegate
    {
        s_pending.AddOrUpdate(quiet, feature);
        return quiet;
    }

    /// <summary>The seam's name when the delegate is a missing default.</summary>
    public static string? MissingName(Delegate? d) => d is not null && s_missing.TryGetValue(d, out var n) ? n : null;

    /// <summary>The feature a pending default waits for.</summary>
    public static string? PendingFeature(Delegate? d) => d is not null && s_pending.TryGetValue(d, out var n) ? n : null;

    /// <summary>Forgets which missing seams were reported (a fresh boot reports them again).</summary>
    public static void ResetReports()
    {
        lock (s_reported) s_reported.Clear();
    }

    private static void ReportMissing(string name)
    {
        lock (s_reported)
            if (!s_reported.Add(name)) return;
        Log.Error($"{name} was called but never installed (add it to the game's composition root)");
    }

    // An awaited missing seam must still complete, so tasks answer completed ones.
    private static Expression DefaultOf(Type type)
    {
        if (type == typeof(void)) return Expression.Empty();
        if (type == typeof(Task)) return Expression.Constant(Task.CompletedTask);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Task<>))
        {
            var result = type.GetGenericArguments()[0];
            var fromResult = typeof(Task).GetMethod(nameof(Task.FromResult))!.MakeGenericMethod(result);
            return Expression.Constant(fromResult.Invoke(null, [result.IsValueType ? Activator.CreateInstance(result) : null]), type);
        }
        return Expression.Default(type);
    }
}

/// <summary>Marks a static class whose delegate fields are seams installed by the composition root (the boot test walks them).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class HookHolderAttribute : Attribute;
