namespace Desktop;

/// <summary>
/// glFlush of the window's GL context, looked up once from the system's GL library. A software rasteriser starts
/// drawing the submitted frame on its own threads at the flush, so the next game step can run while it draws; without
/// the library (or the export) the flush does nothing and the swap draws the frame as before. glFinish, which waits
/// until everything submitted is drawn, times the rasteriser's work (<see cref="RasterProbe"/>).
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> s_flush = (delegate* unmanaged<void>)GlLibrary.Export("glFlush");
    private static readonly delegate* unmanaged<void> s_finish = (delegate* unmanaged<void>)GlLibrary.Export("glFinish");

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
}
