using System.Text;

namespace Server;

/// <summary>
/// A log file that never outgrows its size: once it passes the limit it becomes "name.1" (the older ones move up one,
/// the oldest goes) and a new file starts, so the log takes at most limit × (kept + 1) bytes. One line per entry;
/// an exception is written as its type and message, never its stack.
/// </summary>
public sealed class RollingFileLoggerProvider : ILoggerProvider
{
    private readonly string _path;
    private readonly long _limit;
    private readonly int _kept;
    private readonly Lock _lock = new();
    private FileStream? _file;

    public RollingFileLoggerProvider(string path, long limit, int kept)
    {
        _path = Path.GetFullPath(path);
        _limit = Math.Max(4096, limit);
        _kept = Math.Max(1, kept);
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
    }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    public void Dispose()
    {
        lock (_lock)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private void Write(string line)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(line);
        lock (_lock)
        {
            try
            {
                _file ??= new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
                _file.Write(bytes);
                _file.Flush();
                if (_file.Length >= _limit) Roll();
            }
            catch (IOException)
            {
                // A log that cannot be written must not fail the request it describes.
                _file?.Dispose();
                _file = null;
            }
        }
    }

    private void Roll()
    {
        _file!.Dispose();
        _file = null;
        for (int i = _kept - 1; i >= 1; i--)
            if (File.Exists($"{_path}.{i}")) File.Move($"{_path}.{i}", $"{_path}.{i + 1}", overwrite: true);
        File.Move(_path, _path + ".1", overwrite: true);
    }

    private sealed class FileLogger(RollingFileLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            string text = formatter(state, null).ReplaceLineEndings(" ");
            if (exception is not null) text += $" ({exception.GetType().Name}: {exception.Message.ReplaceLineEndings(" ")})";
            owner.Write($"{DateTimeOffset.UtcNow:yyyy-MM-dd'T'HH:mm:ss.fff'Z'} {Level(logLevel)} {category}: {text}\n");
        }

        private static string Level(LogLevel l) => l switch
        {
            LogLevel.Trace => "trce",
            LogLevel.Debug => "dbug",
            LogLevel.Information => "info",
            LogLevel.Warning => "warn",
            LogLevel.Error => "fail",
            _ => "crit",
        };
    }
}
