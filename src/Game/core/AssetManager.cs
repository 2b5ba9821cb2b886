using Engine;

namespace Game.Core;

/// <summary>One cached asset.</summary>
public class CacheAsset
{
    public string key = "";
    public long startTime;
    public object? source;
    public Action<string>? removeCache;
}

/// <summary>
/// A cache in front of the keyed asset service: each key is loaded once and the cached object is handed
/// out afterwards. A component type is loaded through its template object.
/// </summary>
public static class AssetManager
{
    private const string NotFound = "Cannot find any addressable asset with prefab_key=";

    private static readonly Dictionary<string, CacheAsset> cacheAssets = new(StringComparer.Ordinal);

    // A second request for a key whose load is running waits for that load instead of starting its own.
    private static readonly Dictionary<string, Task<object?>> s_loading = new(StringComparer.Ordinal);

    private static bool _isInit;
    private static IKeyedAssetService? s_service;

    /// <summary>The service behind the cache; replacing it empties the cache.</summary>
    public static IKeyedAssetService Service
    {
        get => s_service ?? KeyedAssets.Service;
        set
        {
            s_service = value;
            cacheAssets.Clear();
            s_loading.Clear();
            _isInit = false;
        }
    }

    public static int CachedCount => cacheAssets.Count;

    public static bool IsCached(string key) => cacheAssets.ContainsKey(key);

    /// <summary>The asset of <paramref name="key"/> as a T, or null (missing key or failed load, both logged).</summary>
    public static async Task<T?> Get<T>(string key, bool waitComplete = false) where T : class
    {
        var service = Service;
        if (!_isInit)
        {
            await service.InitializeAsync();
            _isInit = true;
        }
        if (string.IsNullOrEmpty(key)) return null;
        if (!service.Exists(key))
        {
            Log.Error(NotFound + key);
            return null;
        }
        if (cacheAssets.TryGetValue(key, out var hit))
        {
            hit.startTime = 0;
            return hit.source as T;
        }
        if (s_loading.TryGetValue(key, out var running)) return await running as T;

        var load = Load<T>(service, key, waitComplete);
        if (!load.IsCompleted) s_loading[key] = load;
        try
        {
            return await load as T;
        }
        finally
        {
            if (s_loading.TryGetValue(key, out var t) && t == load) s_loading.Remove(key);
        }
    }

    private static async Task<object?> Load<T>(IKeyedAssetService service, string key, bool waitComplete) where T : class
    {
        var entry = new CacheAsset { key = key, startTime = 0, removeCache = RemoveCache };
        try
        {
            object? loaded;
            if (typeof(Component).IsAssignableFrom(typeof(T)))
            {
                var template = await service.LoadTemplateAsync(key);
                loaded = template?.GetComponent<T>();
                if (loaded is null)
                {
                    Log.Error(NotFound + key);
                    return null;
                }
            }
            else if (waitComplete)
            {
                loaded = service.LoadAssetAndWait<T>(key);
            }
            else
            {
                loaded = await service.LoadAssetAsync<T>(key);
            }
            entry.source = loaded;
            cacheAssets.Add(key, entry);
            return loaded;
        }
        catch (Exception e)
        {
            Log.Error(NotFound + key + " and Exception: " + e.Message);
            return null;
        }
    }

    /// <summary>Releases and forgets the asset of <paramref name="key"/>; nothing when it is not cached.</summary>
    public static void RemoveCache(string key)
    {
        if (!cacheAssets.Remove(key)) return;
        Service.Release(key);
    }
}
