using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// glFlush of the window's GL context, looked up once from the system's GL library. A software rasteriser starts
/// drawing the submitted frame on its own threads at the flush, so the next game step can run while it draws; without
/// the library (or the export) the flush does nothing and the swap draws the frame as before. glFinish, which waits
/// until everything submitted is drawn, times the rasteriser's work (<see cref="RasterProbe"/>).
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> s_flush = (delegate* unmanaged<void>)Export("glFlush");
    private static readonly delegate* unmanaged<void> s_finish = (delegate* unmanaged<void>)Export("glFinish");

    public static bool Available => s_flush != null;

    public static bool CanFinish => s_finish != null;

    public static void Run()
    {
        if (s_flush != null) s_flush();
    }

    public static void Finish()
    {
        if (s_finish != null) s_finish();
    }

    /// <summary>A function of the system's GL library, or 0 when it has none.</summary>
    internal static nint Export(string export)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, export, out var fn))
                return fn;
        return 0;
    }
}
