namespace Engine;

public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
    Exception = 4,
    None = 5,
}

public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception);

/// <summary>The engine's log: a level filter and a set of sinks (console, file, test capture).</summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static readonly List<Action<LogEntry>> s_sinks = new();
    private static int s_errorCount;

    static Log()
    {
        s_sinks.Add(ConsoleSink);
    }

    /// <summary>Messages below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Errors and exceptions seen since start (the smoke run fails on any).</summary>
    public static int ErrorCount => Volatile.Read(ref s_errorCount);

    public static void ResetErrorCount() => Interlocked.Exchange(ref s_errorCount, 0);

    public static bool ConsoleEnabled { get; set; } = true;

    public static IDisposable AddSink(Action<LogEntry> sink)
    {
        lock (s_lock) s_sinks.Add(sink);
        return new Unsubscriber(sink);
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message, null);
    public static void Info(string message) => Write(LogLevel.Info, message, null);
    public static void Warning(string message) => Write(LogLevel.Warning, message, null);
    public static void Error(string message) => Write(LogLevel.Error, message, null);

    /// <summary>A warning the player's data depends on: written whatever <see cref="MinimumLevel"/> says.</summary>
    public static void WarningAlways(string message) => Write(LogLevel.Warning, message, null, ignoreFilter: true);
    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Exception, context is null ? e.Message : $"{context}: {e.Message}", e);

    public static void Write(LogLevel level, string message, Exception? exception) => Write(level, message, exception, ignoreFilter: false);

    private static void Write(LogLevel level, string message, Exception? exception, bool ignoreFilter)
    {
        if (level >= LogLevel.Error) Interlocked.Increment(ref s_errorCount);
        if (level < MinimumLevel && !ignoreFilter) return;
        var entry = new LogEntry(level, message, exception);
        Action<LogEntry>[] sinks;
        lock (s_lock) sinks = s_sinks.ToArray();
        foreach (var s in sinks)
        {
            try { s(entry); } catch { /* a broken sink must not break the game */ }
        }
    }

    /// <summary>Removes colour and style tags so console lines stay readable.</summary>
    public static string StripTags(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        return System.Text.RegularExpressions.Regex.Replace(text, "</?(color|b|i|size)(=[^>]*)?>", "");
    }

    private static void ConsoleSink(LogEntry e)
    {
        if (!ConsoleEnabled) return;
        var line = $"[{e.Level}] {StripTags(e.Message)}";
        // The log's own console sink: the one place that writes to the console, so every line passes the filters above.
#pragma warning disable RS0030
        if (e.Level >= LogLevel.Warning) Console.Error.WriteLine(e.Exception is null ? line : line + Environment.NewLine + e.Exception);
        else Console.WriteLine(line);
#pragma warning restore RS0030
    }

    private sealed class Unsubscriber(Action<LogEntry> sink) : IDisposable
    {
        public void Dispose()
        {
            lock (s_lock) s_sinks.Remove(sink);
        }
    }
}
