/*
 * Keeps string-keyed JSON values in memory, fills them from disk once during construction, and
 * writes them back only when Save is called. Setters and deletions touch just the dictionary and
 * raise a dirty flag that Save checks and clears. AtomicFile does the writing and leaves the copy
 * that Load falls back to. Prefs forwards static calls to one shared store, so assign that store
 * before anything reads or writes through it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The key-value store of the game, kept as one JSON file. Writes are atomic (temp file, flush,
/// rename) and the previous generation is kept beside it; a corrupt file is moved aside, reported,
/// and the previous generation is read instead.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, JsonNode?> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    public Preferences(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    /// <summary>A store that never touches the disk (tests).</summary>
    public static Preferences InMemory() => new(null!, inMemory: true);

    private Preferences(string? filePath, bool inMemory)
    {
        FilePath = filePath ?? "";
        IsInMemory = inMemory;
    }

    public string FilePath { get; }
    public bool IsInMemory { get; }
    /// <summary>
    /// Both suffixes must match the ones AtomicFile.WriteAllText appends, since Load looks for the
    /// backup here.
    /// </summary>
    public string BackupPath => FilePath + ".bak";
    public string TempPath => FilePath + ".tmp";

    /// <summary>Path a corrupt file was moved to at load, if any.</summary>
    public string? CorruptFileMovedTo { get; private set; }

    /// <summary>The default file: $XDG_DATA_HOME/&lt;app&gt;/preferences.json (or ~/.local/share).</summary>
    public static string DefaultPath(string appName)
    {
        // A blank or relative XDG_DATA_HOME is ignored: "data" falls through to the platform
        // folder, "/srv/data" is used.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, appName, "preferences.json");
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// A missing key, a null value or a value of another JSON type all yield the default, so a
    /// stored 5 read as a string returns defaultValue.
    /// </summary>
    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out string? s) ? s : defaultValue;

    /// <summary>
    /// Reads a long because SetInt stores one; an in-memory JsonValue is matched by its stored
    /// type, so getter and setter must agree on it.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out long l) ? (int)l : defaultValue;

    public long GetLong(string key, long defaultValue = 0) =>
        _values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out long l) ? l : defaultValue;

    /// <summary>
    /// Floats travel as doubles, which hold every float exactly, so the cast back returns the value
    /// that was set.
    /// </summary>
    public float GetFloat(string key, float defaultValue = 0) =>
        _values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out double d) ? (float)d : defaultValue;

    public void SetString(string key, string value) { _values[key] = JsonValue.Create(value); _dirty = true; }
    public void SetInt(string key, int value) { _values[key] = JsonValue.Create((long)value); _dirty = true; }
    public void SetLong(string key, long value) { _values[key] = JsonValue.Create(value); _dirty = true; }
    public void SetFloat(string key, float value) { _values[key] = JsonValue.Create((double)value); _dirty = true; }

    /// <summary>
    /// Removing an absent key leaves the store clean, so it causes no write.
    /// </summary>
    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }

    public void DeleteAll() { _values.Clear(); _dirty = true; }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>Writes the store if anything changed since the last write.</summary>
    public void Save()
    {
        if (!_dirty || IsInMemory) { _dirty = false; return; }
        var obj = new JsonObject();
        // Ordinal sorting keeps the file's order independent of insertion order. Each value is
        // cloned because a JsonNode can have only one parent; attaching the originals would make
        // the next Save throw.
        foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal)) obj[k] = v?.DeepClone();
        string json = obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        AtomicFile.WriteAllText(FilePath, json, keepBackup: true);
        // Reached only if the write succeeded; after an exception the store stays dirty and a
        // later Save tries again.
        _dirty = false;
    }

    private void Load()
    {
        if (IsInMemory) return;
        if (TryRead(FilePath, out var values, out bool corrupt))
        {
            Fill(values!);
            return;
        }
        // Moving the bad file away also protects the backup: the next save finds no main file to
        // copy over it.
        if (corrupt)
        {
            CorruptFileMovedTo = MoveAside(FilePath);
            Log.Warning($"Preferences file was unreadable and was moved to {CorruptFileMovedTo}; reading the previous copy");
        }
        // Also reached when the main file is simply missing. If neither file exists, the store
        // starts empty without a warning.
        if (TryRead(BackupPath, out values, out bool backupCorrupt))
        {
            Fill(values!);
            _dirty = true; // write a good main file at the next save
            return;
        }
        if (backupCorrupt) Log.Warning("The previous preferences copy is unreadable too; starting empty");
    }

    private void Fill(JsonObject values)
    {
        foreach (var (k, v) in values) _values[k] = v?.DeepClone();
    }

    /// <summary>
    /// False with corrupt unset means no file; false with corrupt set means it could not be read or
    /// parsed, or its root is not an object, such as "[]".
    /// </summary>
    private static bool TryRead(string path, out JsonObject? values, out bool corrupt)
    {
        values = null;
        corrupt = false;
        if (!File.Exists(path)) return false;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path));
            if (node is JsonObject o) { values = o; return true; }
            corrupt = true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            corrupt = true;
        }
        return false;
    }

    private static string MoveAside(string path)
    {
        string target = $"{path}.corrupt-{Time.Now.UtcDateTime:yyyyMMddHHmmssfff}";
        try { File.Move(path, target); }
        catch (Exception e) { Log.Exception(e, "moving the corrupt preferences aside"); }
        return target;
    }
}

/// <summary>Atomic file writes: temp file, flush to disk, rename over the target.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text, bool keepBackup)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string tmp = path + ".tmp";
        // Create truncates any temp file left by an interrupted write.
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var w = new StreamWriter(fs, new System.Text.UTF8Encoding(false)))
        {
            w.Write(text);
            // The writer must empty its buffer into the stream first, or the disk flush would miss
            // that text.
            w.Flush();
            fs.Flush(flushToDisk: true);
        }
        // Copies rather than moves, so the target path stays present until the rename replaces it.
        if (keepBackup && File.Exists(path)) File.Copy(path, path + ".bak", overwrite: true);
        File.Move(tmp, path, overwrite: true);
    }
}

/// <summary>Static access to the current runtime's preferences.</summary>
public static class Prefs
{
    private static Preferences? s_store;

    public static Preferences Store
    {
        // First use without an assigned store creates an in-memory one; values set there are not
        // carried over to a store assigned later.
        get => s_store ??= Preferences.InMemory();
        set => s_store = value;
    }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0) => Store.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
