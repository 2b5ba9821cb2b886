/*
 * Tests the caching and failure handling of the static AssetManager against a fake asset service.
 * The constructor installs FakeService and a log sink before each test, and Dispose removes the
 * sink and puts a ResourceAssetService back, since the Service property is shared by the whole
 * process. The fake records loads, releases and initialisations, so the tests can tell a cached
 * answer from a fresh load. Failures are expected to surface as null plus a log entry, not as
 * exceptions.
 */
using Engine;
using Game.Core;

namespace Game.Tests.Core;

public class AssetManagerTests : IDisposable
{
    private sealed class FakeService : IKeyedAssetService
    {
        public readonly Dictionary<string, object> assets = new();
        public readonly Dictionary<string, GameObject> templates = new();
        public readonly List<string> loads = new(), released = new();
        /// <summary>
        /// While set and not completed, this holds LoadAssetAsync open after the load has been
        /// recorded, which lets a test overlap two requests.
        /// </summary>
        public TaskCompletionSource<object?>? gate;
        public int inits;

        public Task InitializeAsync() { inits++; return Task.CompletedTask; }
        public bool Exists(string key) => assets.ContainsKey(key) || templates.ContainsKey(key);

        public async Task<T?> LoadAssetAsync<T>(string key) where T : class
        {
            loads.Add(key);
            if (gate is not null) await gate.Task;
            // An Exception stored as the asset is thrown instead of returned, which is how a test
            // scripts a failing load. An asset of another type gives null.
            return assets[key] is Exception e ? throw e : assets[key] as T;
        }

        public Task<GameObject?> LoadTemplateAsync(string key) { loads.Add(key); return Task.FromResult<GameObject?>(templates[key]); }
        /// <summary>
        /// The prefix marks blocking loads in the record, so they can be told apart from
        /// asynchronous ones.
        /// </summary>
        public T? LoadAssetAndWait<T>(string key) where T : class { loads.Add("wait:" + key); return assets[key] as T; }
        public void Release(string key) => released.Add(key);
    }

    private readonly FakeService _service = new();
    private readonly List<LogEntry> _log = new();
    private readonly IDisposable _sink;

    public AssetManagerTests()
    {
        AssetManager.Service = _service;
        _sink = Log.AddSink(_log.Add);
    }

    public void Dispose()
    {
        _sink.Dispose();
        AssetManager.Service = new ResourceAssetService();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_key_is_loaded_once_until_its_cache_is_removed(bool waitComplete)
    {
        var sprite = new object();
        _service.assets["icon"] = sprite;

        // Just the first request uses waitComplete; the second must be served from the cache
        // whichever way the first was loaded.
        var first = await AssetManager.Get<object>("icon", waitComplete);
        var second = await AssetManager.Get<object>("icon");

        Assert.Same(sprite, first);
        Assert.Same(sprite, second);
        Assert.Single(_service.loads);
        Assert.Equal(1, _service.inits);

        // The second removal finds nothing cached and must not release the key again, hence the
        // single entry in released. The next Get then loads afresh.
        AssetManager.RemoveCache("icon");
        AssetManager.RemoveCache("icon");
        Assert.Equal(new[] { "icon" }, _service.released);
        Assert.Same(sprite, await AssetManager.Get<object>("icon"));
        Assert.Equal(2, _service.loads.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("missing")]
    public async Task Empty_or_unknown_keys_give_null_and_cache_nothing(string key)
    {
        Assert.Null(await AssetManager.Get<object>(key));
        Assert.Equal(0, AssetManager.CachedCount);
        // An empty key is a quiet "no asset", while a key the service does not know is logged as
        // an error.
        if (key.Length > 0)
            Assert.Contains(_log, e => e.Level == LogLevel.Error && e.Message == "Cannot find any addressable asset with prefab_key=missing");
        else
            Assert.Empty(_log);
    }

    [Fact]
    public async Task A_failed_load_is_logged_with_its_error_and_not_cached()
    {
        _service.assets["broken"] = new InvalidDataException("bad bytes");

        Assert.Null(await AssetManager.Get<object>("broken"));

        Assert.Contains(_log, e => e.Message == "Cannot find any addressable asset with prefab_key=broken and Exception: bad bytes");
        // Leaving a failure uncached lets a later request try the load again.
        Assert.False(AssetManager.IsCached("broken"));
    }

    [Fact]
    public async Task A_component_type_comes_from_its_template_and_a_missing_component_is_not_cached()
    {
        _ = new HeadlessHost();
        var template = new GameObject("tpl");
        var marker = template.AddComponent<PoolMarker>();
        _service.templates["enemy"] = template;

        Assert.Same(marker, await AssetManager.Get<PoolMarker>("enemy"));
        Assert.Null(await AssetManager.Get<OtherMarker>("enemy")); // cached entry is not an OtherMarker

        AssetManager.RemoveCache("enemy");
        // With the cache cleared, the template is loaded again and searched for a component it
        // lacks; caching that null would block a later request for PoolMarker.
        Assert.Null(await AssetManager.Get<OtherMarker>("enemy"));
        Assert.False(AssetManager.IsCached("enemy"));
    }

    [Fact]
    public async Task Overlapping_requests_for_one_key_share_its_load()
    {
        var asset = new object();
        _service.assets["slow"] = asset;
        _service.gate = new TaskCompletionSource<object?>();

        // Neither task is awaited before the gate opens, because the load cannot finish until then
        // and the test would hang. Both requests are thus pending together, and one recorded load
        // proves they share it.
        var a = AssetManager.Get<object>("slow");
        var b = AssetManager.Get<object>("slow");
        _service.gate.SetResult(null);

        Assert.Same(asset, await a);
        Assert.Same(asset, await b);
        Assert.Single(_service.loads);
        Assert.Empty(_log);
    }
}
