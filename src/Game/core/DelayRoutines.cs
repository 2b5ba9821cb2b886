using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Core;

/// <summary>The routines behind the delay helpers of <see cref="Extensions"/> and the framework's CoreExtensions.</summary>
internal static class DelayRoutines
{
    public static void DelayMethod(Component host, float time, Action? callback, bool realTime)
    {
        // Only the host's own flag is checked; under an inactive parent the engine refuses the start and logs it.
        if (!host.gameObject.activeSelf) return;
        host.StartCoroutine(CallAfter(time, callback, realTime));
    }

    public static void DelayMethod(Component host, float time, IEnumerator? callback)
    {
        if (!host.gameObject.activeSelf) return;
        host.StartCoroutine(StartAfter(host, time, callback));
    }

    private static IEnumerator CallAfter(float time, Action? callback, bool realTime)
    {
        yield return realTime ? new WaitForSecondsRealtime(time) : new WaitForSeconds(time);
        callback?.Invoke();
    }

    private static IEnumerator StartAfter(Component host, float time, IEnumerator? callback)
    {
        yield return new WaitForSeconds(time);
        if (callback is not null) host.StartCoroutine(callback);
    }
}

public static partial class Extensions
{
    /// <summary>Calls <paramref name="callback"/> after <paramref name="time"/> seconds of game time, never in the calling frame.
    /// Nothing happens when the host's object is inactive; the call is dropped when the host stops before.</summary>
    public static void DelayMethod(this Component host, float time, Action? callback) =>
        DelayRoutines.DelayMethod(host, time, callback, realTime: false);

    /// <summary>Starts <paramref name="callback"/> on the host after <paramref name="time"/> seconds of game time.</summary>
    public static void DelayMethod(this Component host, float time, IEnumerator? callback) =>
        DelayRoutines.DelayMethod(host, time, callback);

    /// <summary>Like <see cref="DelayMethod(Component, float, Action?)"/> in real time: runs on through a pause.</summary>
    public static void DelayRealTimeMethod(this Component host, float time, Action? callback) =>
        DelayRoutines.DelayMethod(host, time, callback, realTime: true);

    /// <summary>A routine (not started) that hides <paramref name="obj"/> after <paramref name="delayTime"/> seconds of game time.</summary>
    public static IEnumerator AutoHidden(this GameObject obj, float delayTime)
    {
        yield return new WaitForSeconds(delayTime);
        obj.SetActive(false);
    }

    // The float values arrive as copies, so only the duration and the completion call are visible to callers.

    /// <summary>A routine (not started) that runs for <paramref name="duration"/> seconds of game time.</summary>
    public static IEnumerator ChangeWithDuration(this float thisValue, float toValue, float duration) => Stepped(duration, null);

    /// <summary>The same, calling <paramref name="completeAction"/> once, a frame after the duration is over.</summary>
    public static IEnumerator ChangeWithDuration(this float thisValue, float toValue, float duration, Action? completeAction) =>
        Stepped(duration, completeAction);

    public static IEnumerator ChangeWithDuration(this float thisValue, float fromValue, float toValue, float duration) => Stepped(duration, null);

    /// <summary>Starts the stepped routine with a completion call on the host.</summary>
    public static Coroutine ChangeWithDuration2(this Component host, float thisValue, float toValue, float duration, Action? completeAction) =>
        host.StartCoroutine(Stepped(duration, completeAction));

    private static IEnumerator Stepped(float duration, Action? completeAction)
    {
        float p = Time.deltaTime / duration;
        yield return null;
        while (p < 1f) // NaN (0 / 0) ends it as well
        {
            p += Time.deltaTime / duration;
            yield return null;
        }
        completeAction?.Invoke();
    }

    /// <summary>
    /// A routine (not started) that scales <paramref name="rect"/> towards <paramref name="targetSize"/> in real time;
    /// each step moves by the curve's value of the remaining distance. Z scale is kept at 0.
    /// </summary>
    public static IEnumerator ChangeScaleCurve(this Transform rect, Vector2 targetSize, float duration, Func<float, float> animCurve, Action? action)
    {
        float p = 0;
        while (true)
        {
            p += Time.unscaledDeltaTime / duration;
            float k = Math.Clamp(animCurve(p), 0f, 1f);
            var s = rect.localScale;
            rect.localScale = new Vector3(s.X + (targetSize.X - s.X) * k, s.Y + (targetSize.Y - s.Y) * k, 0);
            yield return null;
            if (!(p < 1f))
            {
                rect.localScale = new Vector3(targetSize.X, targetSize.Y, 0);
                action?.Invoke();
                yield break;
            }
        }
    }

    /// <summary>
    /// Whole milliseconds of <paramref name="value"/> seconds, rounded half to even on the float product.
    /// 64-bit, so waits of weeks do not overflow.
    /// </summary>
    /// <exception cref="OverflowException">The value is not a number or beyond the 64-bit range.</exception>
    public static long ToMiliseconds(this float value)
    {
        float ms = value * 1000f;
        return Convert.ToInt64(ms);
    }

    /// <summary>Milliseconds of whole seconds, in 64-bit arithmetic (a 32-bit product overflows past ~24.8 days).</summary>
    public static long ToMiliseconds(this int value) => value * 1000L;

    public static TimeSpan ToTimeSpan(this float value) => TimeSpan.FromSeconds(value);

    /// <summary>Runs <paramref name="action"/> and writes its duration to the debug log.</summary>
    public static void CountTime(this object obj, Action action)
    {
        long start = SystemClock.Timestamp;
        action();
        Log.Debug($"{action.Method.Name}: {(long)SystemClock.MillisecondsSince(start)}");
    }
}

/// <summary>Makes a cancellation token awaitable: the awaiting task ends as cancelled once the token is.</summary>
public static class CancellationAwaitExtensions
{
    public static CancellationTokenAwaiter GetAwaiter(this CancellationToken ct) => new(ct);
}

public readonly struct CancellationTokenAwaiter(CancellationToken cancellationToken) : System.Runtime.CompilerServices.ICriticalNotifyCompletion
{
    public CancellationToken CancellationToken { get; } = cancellationToken;

    public bool IsCompleted => CancellationToken.IsCancellationRequested;

    public void OnCompleted(Action continuation) => CancellationToken.Register(continuation);

    public void UnsafeOnCompleted(Action continuation) => CancellationToken.Register(continuation);

    public void GetResult()
    {
        if (CancellationToken.IsCancellationRequested) throw new OperationCanceledException(CancellationToken);
        throw new InvalidOperationException("The cancellation token has not yet been cancelled.");
    }
}
