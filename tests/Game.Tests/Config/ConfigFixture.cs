/*
 * Gives every config test the same start: the constructor builds a host, clears the static
 * overrides, tables and settings, sets the language to English and begins collecting log entries.
 * xUnit creates and disposes one instance per test, and Dispose clears the static state again for
 * whatever runs next.
 */
using Engine;
using Game.Bus.Config;
using Game.Dto;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Config;

/// <summary>A fresh engine, no resource overrides and empty table slots for every test.</summary>
public abstract class ConfigFixture : IDisposable
{
    protected readonly HeadlessHost Host;
    private readonly List<LogEntry> _log = new();
    private readonly IDisposable _sink;

    protected ConfigFixture()
    {
        Host = new HeadlessHost();
        Resources.ClearOverrides();
        DataManager.ClearAll();
        GameSettings.Clear();
        PlayerData.SettingsData.Language = Game.Core.EnumBase.Languages.English;
        // Loads begun on worker threads can log at the same time, and List<T> does not allow
        // concurrent adds.
        _sink = Log.AddSink(e => { lock (_log) _log.Add(e); });
    }

    protected IEnumerable<string> Errors => _log.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);

    /// <summary>Serves a changed copy of a shipped asset in its place.</summary>
    protected static void Mutate(string path, Action<JObject> change)
    {
        var json = JObject.Parse(Resources.LoadText(path) ?? throw new InvalidOperationException("no asset " + path));
        change(json);
        Resources.Override(path, json.ToString());
    }

    public void Dispose()
    {
        _sink.Dispose();
        Resources.ClearOverrides();
        DataManager.ClearAll();
        GameSettings.Clear();
        GC.SuppressFinalize(this);
    }
}
