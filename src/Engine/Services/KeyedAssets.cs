namespace Engine;

/// <summary>
/// Loads assets and template objects by string key and releases them. The game reaches it through
/// <see cref="KeyedAssets.Service"/>; the default serves keys as resource paths.
/// </summary>
public interface IKeyedAssetService
{
    Task InitializeAsync();

    bool Exists(string key);

    Task<T?> LoadAssetAsync<T>(string key) where T : class;

    Task<GameObject?> LoadTemplateAsync(string key);

    /// <summary>Loads and waits, then releases that load's own handle.</summary>
    T? LoadAssetAndWait<T>(string key) where T : class;

    void Release(string key);
}

public static class KeyedAssets
{
    public static IKeyedAssetService Service { get; set; } = new ResourceAssetService();
}

/// <summary>Keys are resource paths; loads complete at once and nothing needs releasing.</summary>
public sealed class ResourceAssetService : IKeyedAssetService
{
    public Task InitializeAsync() => Task.CompletedTask;

    public bool Exists(string key) => Resources.Exists(key);

    public Task<T?> LoadAssetAsync<T>(string key) where T : class => Task.FromResult(Load<T>(key));

    public Task<GameObject?> LoadTemplateAsync(string key) => Task.FromResult(Resources.Load<GameObject>(key));

    public T? LoadAssetAndWait<T>(string key) where T : class => Load<T>(key);

    public void Release(string key) { }

    private static T? Load<T>(string key) where T : class =>
        typeof(T) == typeof(string) ? Resources.LoadText(key) as T : Resources.Load<T>(key);
}
