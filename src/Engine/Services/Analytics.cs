using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>The analytics and install-attribution back end: named events with ordered parameters, and user properties.</summary>
public interface IAnalyticsService
{
    /// <summary>One analytics event; parameter values are texts or numbers (doubles), in the order given.</summary>
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters);

    void SetUserProperty(string name, string? value);

    /// <summary>One attribution event; every value is text.</summary>
    void LogAttribution(string name, IReadOnlyDictionary<string, string> values);
}

/// <summary>One record as the local sink writes it.</summary>
public sealed record AnalyticsRecord(string Kind, string Name, IReadOnlyList<KeyValuePair<string, object?>> Parameters, string? Value);

/// <summary>Keeps records in memory (headless runs that do not ask for a file).</summary>
public sealed class MemoryAnalyticsService : IAnalyticsService
{
    public List<AnalyticsRecord> Records { get; } = new();

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters) =>
        Records.Add(new AnalyticsRecord("event", name, parameters.ToArray(), null));

    public void SetUserProperty(string name, string? value) =>
        Records.Add(new AnalyticsRecord("user_property", name, [], value));

    public void LogAttribution(string name, IReadOnlyDictionary<string, string> values) =>
        Records.Add(new AnalyticsRecord("attribution", name, values.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)).ToArray(), null));
}

/// <summary>
/// The local analytics back end: one JSON object per line appended to a log file, e.g.
/// {"kind":"event","time":"...","name":"earn_resource","params":{"item_id":"1","value":"100"}}.
/// A write failure is logged once and the record dropped; analytics never stops the game.
/// </summary>
public sealed class JsonLinesAnalyticsService : IAnalyticsService
{
    private readonly object _lock = new();
    private bool _failureLogged;

    public JsonLinesAnalyticsService(string filePath) => FilePath = filePath;

    public string FilePath { get; }

    /// <summary>$XDG_STATE_HOME/&lt;app&gt;/analytics.jsonl, or ~/.local/state/&lt;app&gt;/analytics.jsonl.</summary>
    public static string DefaultPath(string appName)
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        string baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return Path.Combine(baseDir, appName, "analytics.jsonl");
    }

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters) =>
        Append("event", name, w =>
        {
            w.WriteStartObject("params");
            foreach (var (k, v) in parameters) WriteValue(w, k, v);
            w.WriteEndObject();
        });

    public void SetUserProperty(string name, string? value) =>
        Append("user_property", name, w => { if (value is null) w.WriteNull("value"); else w.WriteString("value", value); });

    public void LogAttribution(string name, IReadOnlyDictionary<string, string> values) =>
        Append("attribution", name, w =>
        {
            w.WriteStartObject("params");
            foreach (var (k, v) in values) w.WriteString(k, v);
            w.WriteEndObject();
        });

    private static void WriteValue(Utf8JsonWriter w, string key, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(key); break;
            case double d: w.WriteNumber(key, d); break;
            case float f: w.WriteNumber(key, f); break;
            case int i: w.WriteNumber(key, i); break;
            case long l: w.WriteNumber(key, l); break;
            default: w.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }

    private void Append(string kind, string name, Action<Utf8JsonWriter> body)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("kind", kind);
            w.WriteString("time", Runtime.Current.Clock.Now.ToString("O"));
            w.WriteString("name", name);
            body(w);
            w.WriteEndObject();
        }
        string line = Encoding.UTF8.GetString(ms.ToArray()) + "\n";
        lock (_lock)
        {
            try
            {
                string? dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.AppendAllText(FilePath, line, new UTF8Encoding(false));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_failureLogged) Log.Warning($"Analytics log {FilePath} is not writable ({e.Message}); records are dropped");
                _failureLogged = true;
            }
        }
    }
}

/// <summary>
/// The analytics back end of the current runtime. A new runtime starts with <see cref="DefaultFactory"/>'s
/// service (in memory unless the host points it at a file).
/// </summary>
public static class Analytics
{
    private static readonly ConditionalWeakTable<Runtime, IAnalyticsService> s_services = new();

    public static Func<IAnalyticsService> DefaultFactory { get; set; } = static () => new MemoryAnalyticsService();

    public static IAnalyticsService Service
    {
        get => s_services.GetValue(Runtime.Current, static _ => DefaultFactory());
        set => s_services.AddOrUpdate(Runtime.Current, value);
    }
}
