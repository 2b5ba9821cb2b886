using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Bus.Shell;

/// <summary>
/// Frame-stepped motion routines run by their caller's own component, so they stop with it. Each progress routine
/// applies its first step when started; the exact target and the completion come one frame after progress reaches 1.
/// </summary>
public partial class GameSystems
{
    /// <summary>Scales the object's rectangle towards a size in real time, blending by the curve.</summary>
    public static IEnumerator AnimScale(GameObject obj, Vector2 targetSize, float duration, Func<float, float> curve, Action? completeAction) =>
        ScaleRoutine(obj.transform as RectTransform ?? obj.transform, targetSize, duration, curve, completeAction, realTime: true);

    /// <summary>Scales the object's rectangle towards a size in real time, blending linearly.</summary>
    public static IEnumerator AnimScale(GameObject obj, Vector2 targetSize, float duration, Action? completeAction) =>
        ScaleRoutine(obj.transform as RectTransform ?? obj.transform, targetSize, duration, null, completeAction, realTime: true);

    /// <summary>Scales a transform towards a size in game time, blending linearly.</summary>
    public static IEnumerator AnimScale(Transform transform, Vector2 targetSize, float duration, Action? completeAction) =>
        ScaleRoutine(transform, targetSize, duration, null, completeAction, realTime: false);

    // The blend applies to the scale read this frame, so it eases in towards the target rather than lerping from a start.
    private static IEnumerator ScaleRoutine(Transform t, Vector2 target, float duration, Func<float, float>? curve, Action? complete, bool realTime)
    {
        float p = 0f, rate = 1f / duration;
        while (true)
        {
            p += rate * (realTime ? Time.unscaledDeltaTime : Time.deltaTime);
            float b = Math.Clamp(curve?.Invoke(p) ?? p, 0f, 1f);
            var s = t.localScale;
            t.localScale = new Vector3(s.X + (target.X - s.X) * b, s.Y + (target.Y - s.Y) * b, 0f);
            yield return null;
            if (p >= 1f)
            {
                t.localScale = new Vector3(target.X, target.Y, 0f);
                complete?.Invoke();
                yield break;
            }
        }
    }

    /// <summary>Moves a transform to a position in game time, blending by the curve (linear without one).</summary>
    public static IEnumerator AnimMove(Transform transform, Vector3 targetPos, float duration, Func<float, float>? curve, Action? completeAction, bool isLocalMove)
    {
        var start = isLocalMove ? transform.localPosition : transform.position;
        float p = 0f, rate = 1f / duration;
        while (true)
        {
            p += rate * Time.deltaTime;
            float b = Math.Clamp(curve?.Invoke(p) ?? p, 0f, 1f);
            var pos = start + (targetPos - start) * b;
            if (isLocalMove) transform.localPosition = pos; else transform.position = pos;
            yield return null;
            if (transform == null) yield break;
            if (p >= 1f)
            {
                if (isLocalMove) transform.localPosition = targetPos; else transform.position = targetPos;
                completeAction?.Invoke();
                yield break;
            }
        }
    }

    /// <summary>
    /// Moves a transform to a world position in game time along an arc: the curve both blends the move and lifts the
    /// target by the height difference, so a curve that rises and falls back gives a hop.
    /// </summary>
    public static IEnumerator AnimMoveCurve(Transform transform, Vector3 targetPos, float duration, Func<float, float> curve, Action? completeAction)
    {
        var start = transform.position;
        float p = 0f, rate = 1f / duration;
        while (true)
        {
            p += rate * Time.deltaTime;
            float c = curve(p);
            var lifted = targetPos + new Vector3(0f, (targetPos.Y - start.Y) * c, 0f);
            transform.position = start + (lifted - start) * Math.Clamp(c, 0f, 1f);
            yield return null;
            if (transform == null) yield break;
            if (p >= 1f)
            {
                transform.position = targetPos;
                completeAction?.Invoke();
                yield break;
            }
        }
    }

    /// <summary>Moves a transform to a world position at a steady speed in game time; within 0.2 units it lands.</summary>
    public static IEnumerator MoveObject(Transform transform, Vector3 targetPos, float moveSpeed, Func<float, float>? curve, Action? completeAction)
    {
        var target2 = new Vector2(targetPos.X, targetPos.Y);
        while (true)
        {
            var p3 = transform.position;
            var p = new Vector2(p3.X, p3.Y);
            float dist = Vector2.Distance(p, target2);
            if (dist <= 0.2f)
            {
                transform.position = targetPos;
                completeAction?.Invoke();
                yield break;
            }
            float step = moveSpeed * Time.deltaTime;
            var next = step >= dist ? target2 : p + (target2 - p) / dist * step;
            transform.position = new Vector3(next.X, next.Y, 0f);
            yield return null;
        }
    }

    /// <summary>Deactivates the object after a wait in game time (at once with no delay).</summary>
    public static IEnumerator AutoHideObject(GameObject obj, float delayTime)
    {
        if (delayTime != 0f) yield return new WaitForSeconds(delayTime);
        if (obj != null) obj.SetActive(false);
    }

    /// <summary>Destroys the object after a wait in game time (at once with no delay).</summary>
    public static IEnumerator AutoDestroyObject(GameObject obj, float delayTime)
    {
        if (delayTime != 0f) yield return new WaitForSeconds(delayTime);
        if (obj != null) EngineObject.Destroy(obj);
    }
}

/// <summary>Hides (or destroys) its object a set time after each activation; switching it off first cancels that.</summary>
public class ObjectAutoHide : Component
{
    public float _delayTime;
    public bool _isRealtime;
    public bool _isDestroy;
    public CancellationTokenSource? CancellationTokenSource;

    protected override void OnEnable()
    {
        CancellationTokenSource?.Cancel();
        CancellationTokenSource = new CancellationTokenSource();
        HideLater(CancellationTokenSource.Token).Forget();
    }

    private async Task HideLater(CancellationToken ct)
    {
        try
        {
            if (_isRealtime) await EngineTask.DelayRealtime(_delayTime, ct);
            else await EngineTask.Delay(_delayTime, ct);
        }
        catch (OperationCanceledException) { return; }
        if (ct.IsCancellationRequested || this == null) return;
        if (_isDestroy) Destroy(gameObject);
        else gameObject.SetActive(false);
    }

    protected override void OnDisable() => CancellationTokenSource?.Cancel();

    protected override void OnDestroy() => CancellationTokenSource?.Cancel();
}
