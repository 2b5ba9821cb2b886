using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>What happened to one stored value or file while the store was read.</summary>
public enum PreferencesProblemKind
{
    /// <summary>A damaged value was replaced by the previous generation's copy; its text is kept under <see cref="PreferencesProblem.AsideKey"/>.</summary>
    Recovered,
    /// <summary>A damaged value had no readable copy: it was dropped and its text kept under <see cref="PreferencesProblem.AsideKey"/>.</summary>
    Reset,
    /// <summary>The main file could not be read; it was moved aside and the previous copy was read.</summary>
    FileFromPreviousCopy,
    /// <summary>Neither the file nor its previous copy could be read; both were moved aside and the store starts empty.</summary>
    BothCopiesUnreadable,
}

public readonly record struct PreferencesProblem(PreferencesProblemKind Kind, string Subject, string Reason, string? AsideKey = null);

/// <summary>
/// The key-value store of the game, kept as one JSON file. Writes are atomic (temp file, flush,
/// rename) and the previous generation is kept beside it. Every value carries a checksum, so a
/// damaged value is found and taken from the previous generation; a file that cannot be read at all
/// (or is larger than <see cref="MaxFileBytes"/>) is moved aside with a time stamp and never
/// overwritten. A write the disk refuses is reported through <see cref="LastSaveError"/>, never
/// thrown: the store stays dirty and the next <see cref="Save"/> tries again.
/// </summary>
public sealed class Preferences
{
    /// <summary>Larger files are treated as damaged: no real profile comes near this.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    // Checksums of the values live under this key of the file; it is never a value of its own.
    internal const string SumsKey = "$sums";

    private static readonly JsonSerializerOptions s_writeOptions = new() { WriteIndented = true };
    private static readonly UTF8Encoding s_strictUtf8 = new(false, throwOnInvalidBytes: true);

    private readonly Dictionary<string, JsonNode?> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonNode?> _previous = new(StringComparer.Ordinal);
    private readonly List<PreferencesProblem> _problems = new();
    private bool _dirty;
    private int _batchDepth;
    // Unreadable files that could not be moved aside yet: no write may replace them.
    private readonly List<string> _notMovedAside = new();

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
    public string BackupPath => FilePath + ".bak";
    public string TempPath => FilePath + ".tmp";

    /// <summary>Path the unreadable main file was moved to at load, if any.</summary>
    public string? CorruptFileMovedTo { get; private set; }

    /// <summary>Path the unreadable previous copy was moved to at load, if any.</summary>
    public string? CorruptBackupMovedTo { get; private set; }

    /// <summary>Everything the load had to mend, in the order found.</summary>
    public IReadOnlyList<PreferencesProblem> LoadProblems => _problems;

    /// <summary>Why the last write failed; null once a write succeeded (or none was tried).</summary>
    public string? LastSaveError { get; private set; }

    /// <summary>Raised when <see cref="LastSaveError"/> changes: a reason when saving starts failing, null when it works again.</summary>
    public event Action<string?>? SaveStateChanged;

    /// <summary>Writes that reached the disk since the store was opened.</summary>
    public int WritesDone { get; private set; }

    /// <summary>Unsaved changes are waiting (a failed write keeps them).</summary>
    public bool IsDirty => _dirty;

    /// <summary>The default file: $XDG_DATA_HOME/&lt;app&gt;/preferences.json (or ~/.local/share).</summary>
    public static string DefaultPath(string appName)
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, appName, "preferences.json");
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out string? s) ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out long l) ? (int)Math.Clamp(l, int.MinValue, int.MaxValue) : defaultValue;

    public long GetLong(string key, long defaultValue = 0) =>
        _values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out long l) ? l : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        _values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out double d) ? (float)d : defaultValue;

    /// <summary>The text the previous generation of the file held under a key, as read at load.</summary>
    public string? GetPreviousString(string key) =>
        _previous.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value));
    public void SetInt(string key, int value) => Set(key, JsonValue.Create((long)value));
    public void SetLong(string key, long value) => Set(key, JsonValue.Create(value));
    public void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));

    private void Set(string key, JsonNode node)
    {
        if (key == SumsKey) throw new ArgumentException($"\"{SumsKey}\" is reserved", nameof(key));
        _values[key] = node;
        _dirty = true;
    }

    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }

    public void DeleteAll() { _values.Clear(); _dirty = true; }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>
    /// Holds every <see cref="Save"/> until the returned scope ends, then writes once: changes made
    /// inside reach the disk together or not at all.
    /// </summary>
    public IDisposable Batch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    private sealed class BatchScope(Preferences owner) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (--owner._batchDepth == 0) owner.Save();
        }
    }

    /// <summary>
    /// Writes the store if anything changed since the last write. False when the disk refused: the
    /// changes stay in memory, <see cref="LastSaveError"/> says why and the next call tries again.
    /// </summary>
    public bool Save()
    {
        if (IsInMemory) { _dirty = false; return true; }
        if (_batchDepth > 0 || !_dirty) return LastSaveError is null;
        for (int i = _notMovedAside.Count - 1; i >= 0; i--)
        {
            if (MoveAside(_notMovedAside[i]) is null) { SetSaveError($"the unreadable {_notMovedAside[i]} cannot be moved aside"); return false; }
            _notMovedAside.RemoveAt(i);
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, Serialize(), keepBackup: true);
            WritesDone++;
            _dirty = false;
            SetSaveError(null);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            try { if (File.Exists(TempPath)) File.Delete(TempPath); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { /* cleaned at the next start */ }
            SetSaveError(e.Message);
            return false;
        }
    }

    private void SetSaveError(string? reason)
    {
        if (LastSaveError == reason) return;
        bool started = LastSaveError is null;
        LastSaveError = reason;
        if (reason is not null && started) Log.WarningAlways($"Preferences could not be written to {FilePath}: {reason}; changes are kept in memory and saved again at the next save");
        else if (reason is null) Log.WarningAlways($"Preferences are saved again to {FilePath}");
        SaveStateChanged?.Invoke(reason);
    }

    internal string Serialize()
    {
        var obj = new JsonObject();
        var sums = new JsonObject();
        foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            var copy = v?.DeepClone();
            obj[k] = copy;
            sums[k] = Checksum(copy);
        }
        obj[SumsKey] = sums;
        return obj.ToJsonString(s_writeOptions);
    }

    // FNV-1a over the value's JSON text: finds flipped bits and cut or foreign bytes inside one value.
    private static string Checksum(JsonNode? node)
    {
        string text = node?.ToJsonString() ?? "null";
        uint h = 2166136261;
        foreach (char c in text) { h ^= c; h *= 16777619; }
        return h.ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
    }

    private enum ReadResult { Missing, Read, Unreadable }

    private void Load()
    {
        if (IsInMemory) return;
        // A write cut short leaves its temp file; the last good file is still in place.
        foreach (var stray in new[] { TempPath, BackupPath + ".tmp" })
            try { if (File.Exists(stray)) File.Delete(stray); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.WarningAlways($"Could not remove {stray}: {e.Message}"); }

        var main = TryRead(FilePath, out var mainValues, out string mainReason);
        var backup = TryRead(BackupPath, out var backupValues, out string backupReason);

        if (backup == ReadResult.Unreadable)
        {
            // The next save copies the main file over the previous copy: keep the unreadable one aside first.
            CorruptBackupMovedTo = MoveAside(BackupPath);
            if (CorruptBackupMovedTo is null) _notMovedAside.Add(BackupPath);
        }
        if (main == ReadResult.Read)
        {
            if (backup == ReadResult.Read) Fill(_previous, backupValues!, null, report: false);
            Fill(_values, mainValues!, _previous, report: true);
            return;
        }
        if (main == ReadResult.Unreadable)
        {
            CorruptFileMovedTo = MoveAside(FilePath);
            if (CorruptFileMovedTo is null) _notMovedAside.Add(FilePath);
            if (backup != ReadResult.Read)
            {
                _problems.Add(new(PreferencesProblemKind.BothCopiesUnreadable, FilePath,
                    backup == ReadResult.Unreadable ? $"{mainReason}; previous copy: {backupReason}" : mainReason));
                Log.WarningAlways($"Preferences file was unreadable ({mainReason}) and was moved to {CorruptFileMovedTo}; "
                    + (backup == ReadResult.Unreadable
                        ? $"the previous copy was unreadable too ({backupReason}) and was moved to {CorruptBackupMovedTo}; starting empty"
                        : "there is no previous copy; starting empty"));
                return;
            }
            _problems.Add(new(PreferencesProblemKind.FileFromPreviousCopy, FilePath, mainReason));
            Log.WarningAlways($"Preferences file was unreadable ({mainReason}) and was moved to {CorruptFileMovedTo}; the previous copy is used");
        }
        if (backup == ReadResult.Read)
        {
            Fill(_values, backupValues!, null, report: true);
            _dirty = true; // write a good main file at the next save
        }
    }

    // Copies the stored values, checking each against its checksum. A damaged value is taken from
    // the fallback generation when that holds an intact one; otherwise its text is kept under an
    // aside key of its own and the value is dropped.
    private void Fill(Dictionary<string, JsonNode?> into, JsonObject values, Dictionary<string, JsonNode?>? fallback, bool report)
    {
        var sums = values[SumsKey] as JsonObject;
        foreach (var (k, v) in values)
        {
            if (k == SumsKey) continue;
            string? damage = Damage(k, v, sums);
            if (damage is null) { into[k] = v?.DeepClone(); continue; }
            if (!report) continue; // the previous generation itself: a damaged value there is simply no fallback
            // The damaged text is kept either way: the previous generation is overwritten within two saves.
            string aside = FreeAsideKey(into, k);
            into[aside] = JsonValue.Create(v?.ToJsonString() ?? "null");
            if (fallback is not null && fallback.TryGetValue(k, out var good))
            {
                into[k] = good?.DeepClone();
                _problems.Add(new(PreferencesProblemKind.Recovered, k, damage, aside));
                Log.WarningAlways($"Stored value \"{k}\" was damaged ({damage}); the previous copy is used and the damaged text was kept under \"{aside}\"");
            }
            else
            {
                _problems.Add(new(PreferencesProblemKind.Reset, k, damage, aside));
                Log.WarningAlways($"Stored value \"{k}\" was damaged ({damage}) and has no previous copy; its text was kept under \"{aside}\"");
            }
            _dirty = true;
        }
    }

    private static string? Damage(string key, JsonNode? value, JsonObject? sums)
    {
        if (value is JsonValue v && v.TryGetValue(out string? s) && s.Contains('\uFFFD')) return "invalid characters";
        if (sums is null) return null; // written before values carried checksums
        if (sums[key] is not JsonValue sv || !sv.TryGetValue(out string? sum)) return "no checksum";
        return sum == Checksum(value) ? null : "checksum mismatch";
    }

    /// <summary>A key "&lt;key&gt;.unreadable" (numbered when taken) that holds nothing yet.</summary>
    public static string FreeAsideKey(IReadOnlyDictionary<string, JsonNode?> values, string key)
    {
        string aside = key + ".unreadable";
        for (int n = 2; values.ContainsKey(aside); n++) aside = $"{key}.unreadable.{n}";
        return aside;
    }

    /// <summary>A free aside key of this store (see <see cref="FreeAsideKey(IReadOnlyDictionary{string, JsonNode?}, string)"/>).</summary>
    public string FreeAsideKey(string key) => FreeAsideKey(_values, key);

    private static ReadResult TryRead(string path, out JsonObject? values, out string reason)
    {
        values = null;
        reason = "";
        try
        {
            if (Directory.Exists(path)) { reason = "a folder is in the file's place"; return ReadResult.Unreadable; }
            var info = new FileInfo(path);
            if (!info.Exists) return ReadResult.Missing;
            if (info.Length > MaxFileBytes) { reason = $"the file is {info.Length:N0} bytes, above the {MaxFileBytes:N0}-byte limit"; return ReadResult.Unreadable; }
            byte[] bytes = File.ReadAllBytes(path);
            string text;
            try { text = s_strictUtf8.GetString(bytes); }
            // Foreign bytes become U+FFFD, which marks just the values they fall in as damaged.
            catch (DecoderFallbackException) { text = Encoding.UTF8.GetString(bytes); }
            var node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 64 });
            if (node is JsonObject o) { values = o; return ReadResult.Read; }
            reason = "the file does not hold a set of values";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            reason = e.Message;
        }
        return ReadResult.Unreadable;
    }

    private static string? MoveAside(string path)
    {
        string stamp = Time.Now.UtcDateTime.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarningAlways($"Could not move the unreadable {path} aside: {e.Message}");
            return null;
        }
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
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var w = new StreamWriter(fs, new UTF8Encoding(false)))
        {
            w.Write(text);
            w.Flush();
            fs.Flush(flushToDisk: true);
        }
        if (keepBackup && File.Exists(path))
        {
            // Copied through a temp of its own, so a cut copy never stands as the previous generation.
            string bakTmp = path + ".bak.tmp";
            File.Copy(path, bakTmp, overwrite: true);
            File.Move(bakTmp, path + ".bak", overwrite: true);
        }
        File.Move(tmp, path, overwrite: true);
    }
}

/// <summary>Static access to the current runtime's preferences.</summary>
public static class Prefs
{
    private static Preferences? s_store;

    public static Preferences Store
    {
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
