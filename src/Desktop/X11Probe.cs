using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Whether the X display named by DISPLAY answers. The window library crashes the process when it cannot reach a
/// display it was pointed at, so the host asks first and says why it stops. Without the X library (another window
/// system) there is nothing to ask and the window library has its own say.
/// </summary>
internal static unsafe class X11Probe
{
    /// <summary>Why the display cannot be opened, or null when it answers (or cannot be asked).</summary>
    public static string? Problem(string? display)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(display)) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return null;
            var handle = ((delegate* unmanaged<nint, nint>)open)(0);
            if (handle == 0) return $"the display {display} does not answer";
            ((delegate* unmanaged<nint, int>)close)(handle);
            return null;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
