using System.Runtime.CompilerServices;
using System.Numerics;

namespace Engine;

/// <summary>Something whose opacity a fade tween can drive (renderers, UI images, texts, canvas groups).</summary>
public interface IFadeTarget
{
    /// <summary>Opacity 0..1.</summary>
    float FadeAlpha { get; set; }
}

/// <summary>Something whose colour a colour tween can drive; the colour is (r, g, b, a) in 0..1.</summary>
public interface IColorTarget : IFadeTarget
{
    Vector4 TweenColor { get; set; }
}

/// <summary>Makes and controls tweens of the current runtime.</summary>
public static class Tweens
{
    private static TweenSystem S => Runtime.Current.GetSystem<TweenSystem>();

    public static TweenSystem System => S;

    /// <summary>The ease used when a tween sets none (out-quad).</summary>
    public static Ease DefaultEase { get => S.DefaultEase; set => S.DefaultEase = value; }

    /// <summary>Tweens a value reached through a getter and a setter (float, double, int, long, Vector2/3/4).</summary>
    public static Tween To<T>(Func<T> getter, Action<T> setter, T endValue, float duration) where T : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Make<T>(endValue, duration);
        t.getter = getter;
        t.setter = setter;
        return new Tween(t);
    }

    /// <summary>
    /// Tweens a value of a target through static accessors: no closure is made, and the tween is
    /// found by <see cref="Kill"/> with that target. Shortcuts are written with this.
    /// </summary>
    public static Tween To<TTarget, T>(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T endValue, float duration)
        where TTarget : class where T : struct
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = Make<T>(endValue, duration);
        t.target = target;
        // The accessors are only ever called with this target, so the reference-type
        // parameter can be widened without a wrapper object.
        t.targetGetter = Unsafe.As<Func<object, T>>(getter);
        t.targetSetter = Unsafe.As<Action<object, T>>(setter);
        return new Tween(t);
    }

    private static TweenerCore<T> Make<T>(T endValue, float duration) where T : struct
    {
        if (!TweenMath.Supports<T>()) throw new NotSupportedException($"Cannot tween values of type {typeof(T).Name}");
        var t = S.NewTweener<T>();
        t.endValue = endValue;
        t.duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        return t;
    }

    /// <summary>An empty sequence, playing from the next tween update.</summary>
    public static Sequence Sequence() => new(S.NewSequence());

    /// <summary>Calls an action after a delay (game time, or real time when <paramref name="ignoreTimeScale"/>).</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        var s = S.NewSequence();
        s.AppendInterval(delay);
        s.AppendCallback(callback);
        s.realTime = ignoreTimeScale;
        return new Tween(s);
    }

    /// <summary>Kills the tweens of a target (also inside sequences); returns how many were found.</summary>
    public static int Kill(object target, bool complete = false) => S.Kill(target, complete);

    public static int KillAll(bool complete = false) => S.KillAll(complete);

    public static int Pause(object target) => S.SetPlaying(target, false);

    public static int Play(object target) => S.SetPlaying(target, true);

    public static bool IsTweening(object target) => S.IsTweening(target);
}

/// <summary>Tween shortcuts on transforms and fade or colour targets.</summary>
public static class TweenExtensions
{
    public static Tween DOMove(this Transform t, Vector3 to, float duration, bool snapping = false) =>
        Tweens.To(t, static x => x.position, static (x, v) => x.position = v, to, duration).SetSnapping(snapping);

    public static Tween DOMove(this Transform t, Vector2 to, float duration, bool snapping = false) =>
        Tweens.To(t, static x => x.position2D, static (x, v) => x.position2D = v, to, duration).SetSnapping(snapping);

    public static Tween DOMoveX(this Transform t, float to, float duration, bool snapping = false) =>
        Tweens.To(t, static x => x.position.X, static (x, v) => { var p = x.position; p.X = v; x.position = p; }, to, duration).SetSnapping(snapping);

    public static Tween DOMoveY(this Transform t, float to, float duration, bool snapping = false) =>
        Tweens.To(t, static x => x.position.Y, static (x, v) => { var p = x.position; p.Y = v; x.position = p; }, to, duration).SetSnapping(snapping);

    public static Tween DOLocalMove(this Transform t, Vector3 to, float duration, bool snapping = false) =>
        Tweens.To(t, static x => x.localPosition, static (x, v) => x.localPosition = v, to, duration).SetSnapping(snapping);

    public static Tween DOLocalMoveX(this Transform t, float to, float duration, bool snapping = false) =>
        Tweens.To(t, static x => x.localPosition.X, static (x, v) => { var p = x.localPosition; p.X = v; x.localPosition = p; }, to, duration).SetSnapping(snapping);

    public static Tween DOLocalMoveY(this Transform t, float to, float duration, bool snapping = false) =>
        Tweens.To(t, static x => x.localPosition.Y, static (x, v) => { var p = x.localPosition; p.Y = v; x.localPosition = p; }, to, duration).SetSnapping(snapping);

    public static Tween DOScale(this Transform t, Vector3 to, float duration) =>
        Tweens.To(t, static x => x.localScale, static (x, v) => x.localScale = v, to, duration);

    /// <summary>Uniform scale on all three axes.</summary>
    public static Tween DOScale(this Transform t, float to, float duration) => t.DOScale(new Vector3(to), duration);

    public static Tween DOScaleX(this Transform t, float to, float duration) =>
        Tweens.To(t, static x => x.localScale.X, static (x, v) => { var s = x.localScale; s.X = v; x.localScale = s; }, to, duration);

    public static Tween DOScaleY(this Transform t, float to, float duration) =>
        Tweens.To(t, static x => x.localScale.Y, static (x, v) => { var s = x.localScale; s.Y = v; x.localScale = s; }, to, duration);

    /// <summary>World angle about Z in degrees, tweened as a number (360 turns a full circle).</summary>
    public static Tween DORotate(this Transform t, float toDegrees, float duration) =>
        Tweens.To(t, static x => x.angle, static (x, v) => x.angle = v, toDegrees, duration);

    public static Tween DOLocalRotate(this Transform t, float toDegrees, float duration) =>
        Tweens.To(t, static x => x.localAngle, static (x, v) => x.localAngle = v, toDegrees, duration);

    public static Tween DOFade(this IFadeTarget t, float to, float duration) =>
        Tweens.To(t, static x => x.FadeAlpha, static (x, v) => x.FadeAlpha = v, to, duration);

    /// <summary>Colour (r, g, b, a) in 0..1.</summary>
    public static Tween DOColor(this IColorTarget t, Vector4 to, float duration) =>
        Tweens.To(t, static x => x.TweenColor, static (x, v) => x.TweenColor = v, to, duration);

    /// <summary>Kills the tweens of this transform; returns how many.</summary>
    public static int DOKill(this Transform t, bool complete = false) => Tweens.Kill(t, complete);

    public static int DOKill(this IFadeTarget t, bool complete = false) => Tweens.Kill(t, complete);
}
