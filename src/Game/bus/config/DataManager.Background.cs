using Engine;

namespace Game.Bus.Config;

public static partial class DataManager
{
    private static Task? s_backgroundLoad;

    /// <summary>
    /// Starts loading every table on a worker thread, so the first load's cost (the reader's reflection, the JIT)
    /// runs while the window opens and the sprites and fonts load; <see cref="LoadAllData"/> then waits for it
    /// instead of loading again. The desktop's start-up calls it first, before anything reads a table. Tables are
    /// assets without an owner, and the resource store's shared lists are locked, so the worker touches no game state.
    /// </summary>
    // Called before the engine's loop exists, so the loop's own background helper is neither available nor needed.
#pragma warning disable RS0030
    public static void BeginLoadAll() => s_backgroundLoad ??= Task.Run(LoadEveryTable);
#pragma warning restore RS0030

    /// <summary>Loads every table, in the fixed start-up order (or takes the load <see cref="BeginLoadAll"/> started).</summary>
    public static void LoadAllData()
    {
        if (s_backgroundLoad is { } running)
        {
            s_backgroundLoad = null;
            try
            {
                running.GetAwaiter().GetResult();
                return;
            }
            catch (Exception e)
            {
                // Only a head start: a worker that failed leaves the load to this thread.
                Log.Warning($"Config load on the worker failed ({e.Message}); loading again");
            }
        }
        LoadEveryTable();
    }
}
