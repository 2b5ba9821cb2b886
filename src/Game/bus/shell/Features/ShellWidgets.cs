using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Bus.Shell;

/// <summary>The shell's keys: the back key (Escape on desktop) and keypad Enter, read once per frame.</summary>
public static class ShellInput
{
    private static int s_backFrame = -1;
    private static int s_enterFrame = -1;

    /// <summary>The host's key state; the input module installs its own readers.</summary>
    public static Func<bool>? BackKeyReader { get; set; }
    public static Func<bool>? EnterKeyReader { get; set; }

    public static bool BackKeyDown => Time.frameCount == s_backFrame || (BackKeyReader?.Invoke() ?? false);
    public static bool EnterKeyDown => Time.frameCount == s_enterFrame || (EnterKeyReader?.Invoke() ?? false);

    /// <summary>Presses the back key for the next frame (tests and the host's own injection).</summary>
    public static void PressBack() => s_backFrame = Time.frameCount + 1;

    public static void PressEnter() => s_enterFrame = Time.frameCount + 1;

    public static void Reset()
    {
        s_backFrame = s_enterFrame = -1;
        BackKeyReader = EnterKeyReader = null;
    }
}

/// <summary>The shell's tweens: real time, so fades and pops run while the game is paused (time scale 0).</summary>
public static class ShellTween
{
    /// <summary>Fades a graphic's opacity; the tween belongs to the graphic and dies with it.</summary>
    public static Tween Fade(Graphic graphic, float to, float duration) =>
        Tweens.To(graphic, static g => g.color.a, static (g, a) => g.color = g.color.WithAlpha(a), to, duration).SetUpdate(true);

    public static Tween Scale(Transform target, float to, float duration, Ease ease = Ease.Unset)
    {
        var t = target.DOScale(new Vector3(to, to, 1f), duration).SetUpdate(true);
        return ease == Ease.Unset ? t : t.SetEase(ease);
    }

    public static Tween MoveY(RectTransform target, float to, float duration) =>
        Tweens.To(target, static r => r.anchoredPosition.Y, static (r, y) => r.anchoredPosition = r.anchoredPosition with { Y = y }, to, duration).SetUpdate(true);

    public static void SetAlpha(Graphic? graphic, float alpha)
    {
        if (graphic is not null) graphic.color = graphic.color.WithAlpha(alpha);
    }
}
