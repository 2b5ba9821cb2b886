using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// The system's GL library, for the few calls Raylib does not offer (the flush, the viewport's query, a clear of the
/// colour alone).
/// </summary>
internal static class GlLibrary
{
    /// <summary>A function of the library, or 0 when it has none.</summary>
    public static nint Export(string export)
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
