namespace Engine;

/// <summary>A text resource (JSON, CSV, plain text) loaded by path.</summary>
public sealed class TextAsset : EngineObject
{
    private string _name;

    public TextAsset(string name, string text)
    {
        _name = name;
        this.text = text;
    }

    public override string name { get => _name; set => _name = value; }

    public string text { get; }

    public byte[] bytes => System.Text.Encoding.UTF8.GetBytes(text);
}

/// <summary>
/// Loads resources by path, without extension, from content/Resources: templates ("Prefabs/..."),
/// text assets, and anything a loader has been registered for (sprites, sounds). Paths are
/// confined to the content root.
/// </summary>
public static class Resources
{
    private static readonly string[] s_textExtensions = [".json", ".txt", ".csv", ".bytes", ""];
    private static readonly Dictionary<string, string> s_overrides = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, Func<string, object?>> s_loaders = new();
    private static string? s_root;

    /// <summary>Folder that holds the resource tree (content/Resources beside the assemblies by default).</summary>
    public static string Root
    {
        get => s_root ??= FindDefaultRoot();
        set => s_root = Path.GetFullPath(value);
    }

    /// <summary>The content folder (parent of Resources).</summary>
    public static string ContentRoot => Path.GetDirectoryName(Root.TrimEnd(Path.DirectorySeparatorChar))!;

    private static string FindDefaultRoot()
    {
        string local = Path.Combine(AppContext.BaseDirectory, "content", "Resources");
        if (Directory.Exists(local)) return local;
        // Walk up from the working folder (running from a source tree).
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "Resources");
            if (Directory.Exists(candidate)) return candidate;
        }
        return local;
    }

    /// <summary>Registers a loader for a resource type (the host registers sprites and sounds).</summary>
    public static void RegisterLoader<T>(Func<string, T?> loader) where T : class => s_loaders[typeof(T)] = p => loader(p);

    /// <summary>Serves a text in place of a file (tests and fixtures); null removes it.</summary>
    public static void Override(string path, string? text)
    {
        path = Normalize(path);
        if (text is null) s_overrides.Remove(path); else s_overrides[path] = text;
    }

    public static void ClearOverrides() => s_overrides.Clear();

    public static T? Load<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (typeof(T) == typeof(GameObject)) return Runtime.Current.Templates.Load(path) as T;
        if (typeof(T) == typeof(TextAsset)) return LoadTextAsset(path) as T;
        if (s_loaders.TryGetValue(typeof(T), out var loader)) return loader(Normalize(path)) as T;
        foreach (var (type, l) in s_loaders)
            if (typeof(T).IsAssignableFrom(type) && l(Normalize(path)) is T t) return t;
        return null;
    }

    public static EngineObject? Load(string path)
    {
        return (EngineObject?)Runtime.Current.Templates.Load(path) ?? LoadTextAsset(path);
    }

    public static string? LoadText(string path) => LoadTextAsset(path)?.text;

    public static TextAsset? LoadTextAsset(string path)
    {
        path = Normalize(path);
        if (path.Length == 0) return null;
        if (s_overrides.TryGetValue(path, out var o)) return new TextAsset(LastSegment(path), o);
        string? file = ResolveFile(path);
        if (file is null) return null;
        try { return new TextAsset(LastSegment(path), File.ReadAllText(file)); }
        catch (IOException e)
        {
            Log.Error($"Resource '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Every text asset directly inside a folder, in name order.</summary>
    public static TextAsset[] LoadAllText(string folder)
    {
        var list = new List<TextAsset>();
        foreach (var name in ListFolder(folder))
        {
            var a = LoadTextAsset(Combine(folder, name));
            if (a is not null) list.Add(a);
        }
        return list.ToArray();
    }

    /// <summary>Resource names (no extension) directly inside a folder, including overrides and templates.</summary>
    public static IReadOnlyList<string> ListFolder(string folder)
    {
        folder = Normalize(folder);
        var names = new SortedSet<string>(StringComparer.Ordinal);
        string? dir = SafeCombine(folder);
        if (dir is not null && Directory.Exists(dir) && IsInsideRoot(dir))
            foreach (var f in Directory.EnumerateFiles(dir)) names.Add(Path.GetFileNameWithoutExtension(f));
        string prefix = folder.Length == 0 ? "" : folder + "/";
        foreach (var key in s_overrides.Keys)
            if (key.StartsWith(prefix, StringComparison.Ordinal) && key.IndexOf('/', prefix.Length) < 0) names.Add(key[prefix.Length..]);
        foreach (var key in TemplateRegistry.RegisteredPaths(folder))
            if (key.IndexOf('/', prefix.Length) < 0) names.Add(key[prefix.Length..]);
        return names.ToArray();
    }

    public static bool Exists(string path) =>
        s_overrides.ContainsKey(Normalize(path)) || ResolveFile(Normalize(path)) is not null || TemplateRegistry.Exists(path);

    /// <summary>Nothing is cached per scene yet; kept so callers can release between scenes.</summary>
    public static void UnloadUnusedAssets() => Runtime.Current.Templates.ReleaseLoaded();

    private static string Combine(string folder, string name) => folder.Length == 0 ? name : folder.TrimEnd('/') + "/" + name;

    private static string LastSegment(string path) => path[(path.LastIndexOf('/') + 1)..];

    private static string Normalize(string path) => path.Replace('\\', '/').Trim().Trim('/');

    private static string? ResolveFile(string path)
    {
        string? basePath = SafeCombine(path);
        if (basePath is null) return null;
        foreach (var ext in s_textExtensions)
        {
            string f = basePath + ext;
            if (File.Exists(f)) return IsInsideRoot(f) ? f : null;
        }
        return null;
    }

    // A link inside content/ must not lead a lookup out of it: compare the real paths, links resolved.
    private static bool IsInsideRoot(string path) => IsInside(Root, path);

    internal static bool IsInside(string rootPath, string path)
    {
        string root, real;
        try { root = RealPath(Path.GetFullPath(rootPath)); real = RealPath(path); }
        catch (IOException) { return false; }
        string rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return real == root || real.StartsWith(rootWithSep, StringComparison.Ordinal);
    }

    /// <summary>The path with every symbolic link along it resolved (what the file system opens).</summary>
    internal static string RealPath(string path) => RealPath(path, 0);

    private static string RealPath(string path, int hops)
    {
        string full = Path.GetFullPath(path);
        string current = Path.GetPathRoot(full)!;
        var parts = full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            string next = Path.Combine(current, parts[i]);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.LinkTarget is { } target)
            {
                if (hops >= 40) throw new IOException("too many levels of symbolic links: " + path);
                // Resolve the link, then walk what it names (it may hold links of its own).
                string resolved = Path.GetFullPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target));
                var rest = string.Join(Path.DirectorySeparatorChar, parts[(i + 1)..]);
                return RealPath(rest.Length == 0 ? resolved : Path.Combine(resolved, rest), hops + 1);
            }
            current = next;
        }
        return current;
    }

    // Keeps every lookup inside the resource root, whatever the path text holds.
    private static string? SafeCombine(string path)
    {
        string root = Path.GetFullPath(Root);
        string full = Path.GetFullPath(Path.Combine(root, path));
        string rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal) && full != root) return null;
        return full;
    }
}
