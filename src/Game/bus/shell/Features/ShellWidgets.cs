using System.Numerics;
using Engine;

namespace Game.Bus.Shell;

// Headless stand-ins for the pieces of the UI toolkit the shell drives (an image's opacity, a button's taps,
// the back and Enter keys). The visual builders swap them for the toolkit's widgets; the behaviour stays.

/// <summary>The opacity of an image.</summary>
public class ShellImage : Component
{
    public float alpha = 1f;
}

/// <summary>A tappable button.</summary>
public class ShellButton : Component
{
    private readonly List<Action> _handlers = new();

    public void AddListener(Action handler) => _handlers.Add(handler);

    public void RemoveAllListeners() => _handlers.Clear();

    /// <summary>A tap: handlers run only while the button's object is shown and the button enabled.</summary>
    public void Click()
    {
        if (!isActiveAndEnabled) return;
        foreach (var h in _handlers.ToArray()) h();
    }
}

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

/// <summary>Animations of the shell in unscaled time (fades and scales that run while the game is paused).</summary>
public static class ShellMotion
{
    /// <summary>Runs <paramref name="apply"/> with progress 0..1 each frame over the duration; stops when the owner is gone.</summary>
    public static async Task Animate(EngineObject owner, float duration, Action<float> apply, Action? complete = null)
    {
        float elapsed = 0;
        while (elapsed < duration)
        {
            await EngineTask.NextFrame();
            if (!EngineObject.IsAlive(owner)) return;
            elapsed += Time.unscaledDeltaTime;
            apply(Math.Clamp(elapsed / duration, 0f, 1f));
        }
        if (!EngineObject.IsAlive(owner)) return;
        apply(1f);
        complete?.Invoke();
    }

    public static void Fade(ShellImage? image, float to, float duration, Action? complete = null)
    {
        if (image is null) { complete?.Invoke(); return; }
        float from = image.alpha;
        Animate(image, duration, p => image.alpha = from + (to - from) * p, complete).Forget();
    }

    public static void Scale(Transform target, float to, float duration, Action? complete = null)
    {
        var from = target.localScale;
        var end = new Vector3(to, to, to);
        Animate(target.gameObject, duration, p => target.localScale = Vector3.Lerp(from, end, p), complete).Forget();
    }

    /// <summary>Out-back easing: overshoots a little, then settles.</summary>
    public static float OutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        return 1f + c3 * MathF.Pow(t - 1f, 3) + c1 * MathF.Pow(t - 1f, 2);
    }
}
