using Engine;

namespace Game.Bus.Config;

public static partial class DataManager
{
    private static Task<ConfigReport>? s_backgroundLoad;
    private static ConfigReport? s_backgroundReport;
    [ThreadStatic] private static bool t_onLoader;

    /// <summary>
    /// Starts loading every table (and the settings record) on worker threads, then checks them, so the first
    /// load's cost (the reader's reflection, the JIT) runs while the window opens and the sprites and fonts load;
    /// <see cref="LoadAllData"/> then waits for it instead of loading again, and the start-up check takes its report.
    /// The desktop calls it first, before anything reads a table. Each loader fills its own slot, tables are
    /// assets without an owner and the resource store's shared lists are locked, so no game state is touched.
    /// A worker of its own prepares the save records' contracts (<see cref="Game.Dto.PlayerDataJson.Prepare"/>).
    /// </summary>
    // Called before the engine's loop exists, so the loop's own background helper is neither available nor needed.
#pragma warning disable RS0030
    public static void BeginLoadAll()
    {
        // Beside the tables, not among them: the first save needs them only after the tables are checked.
        if (s_backgroundLoad is null) Task.Run(Game.Dto.PlayerDataJson.Prepare);
        BeginLoadTables();
    }

    private static void BeginLoadTables() => s_backgroundLoad ??= Task.Run(() =>
    {
        t_onLoader = true;
        try
        {
            // Half the cores at most: the main thread opens the window and uploads the textures meanwhile.
            var workers = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 6) };
            Parallel.ForEach(s_tableLoaders.Append(() => _ = GameSettings.Settings), workers, load =>
            {
                bool was = t_onLoader;
                t_onLoader = true;
                try { load(); }
                finally { t_onLoader = was; }
            });
            var report = ConfigValidation.ValidateLoaded();
            BackgroundLoadFinishedAt = SystemClock.Timestamp;
            return report;
        }
        finally { t_onLoader = false; }
    });
#pragma warning restore RS0030

    /// <summary>When the background load and its check ended (<see cref="SystemClock.Timestamp"/>; 0 before, or without one).</summary>
    public static long BackgroundLoadFinishedAt { get; private set; }

    /// <summary>Loads every table, in the fixed start-up order (or takes the load <see cref="BeginLoadAll"/> started).</summary>
    public static void LoadAllData()
    {
        if (s_backgroundLoad is { } running)
        {
            s_backgroundLoad = null;
            try
            {
                s_backgroundReport = running.GetAwaiter().GetResult();
                return;
            }
            catch (Exception e)
            {
                // Only a head start: a worker that failed leaves the load to this thread.
                Log.Warning($"Config load on the workers failed ({e.Message}); loading again");
            }
        }
        s_backgroundReport = null; // a check of an earlier load no longer applies
        LoadEveryTable();
    }

    /// <summary>
    /// A table read outside the workers while they still load (a start option reading the settings early) waits for
    /// them first, so a slot is never filled by two threads at once; the read then goes ahead as usual.
    /// </summary>
    internal static void AwaitBackgroundLoad()
    {
        if (t_onLoader || s_backgroundLoad is not { IsCompleted: false } running) return;
        try { running.Wait(); }
        catch (AggregateException) { } // the load on this thread takes over
    }

    // Waits for a load still running, so no worker fills a slot after the clear.
    private static void ForgetBackgroundLoad()
    {
        try { s_backgroundLoad?.Wait(); }
        catch (AggregateException) { }
        s_backgroundLoad = null;
        s_backgroundReport = null;
        BackgroundLoadFinishedAt = 0;
    }

    /// <summary>The check of the tables the last <see cref="LoadAllData"/> took from the workers (once; null otherwise).</summary>
    internal static ConfigReport? TakeBackgroundReport()
    {
        var report = s_backgroundReport;
        s_backgroundReport = null;
        return report;
    }
}
