using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Bus.Shell;

/// <summary>The shell's keys: the back key (Escape on desktop) and the accept key (Return, keypad Enter), read once per frame.</summary>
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
