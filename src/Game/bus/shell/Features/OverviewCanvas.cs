using Engine;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Shell;

/// <summary>The top overlay kept across scenes: the loading screen, the toasts' parent and a waiting indicator.</summary>
public class OverviewCanvas : Component
{
    public Transform? ParentSimpleMessage;
    public GameObject? _loadingObject;
    public ShellImage? _backgroundImgLoading;
    public ShellImage? _iconImgLoading;
    public ShellImage? _iconImgLoading2;
    public GameObject? _waitingPurchase;

    public IEnumerable<ShellImage> LoadingImages =>
        new[] { _backgroundImgLoading, _iconImgLoading, _iconImgLoading2 }.Where(i => i != null)!;

    /// <summary>Opacity of the loading screen (its background image).</summary>
    public float LoadingAlpha => _backgroundImgLoading?.alpha ?? 0;

    public bool IsLoadingShown => _loadingObject != null && _loadingObject.activeSelf;

    public void WaitingGiftCode(bool isShow) => _waitingPurchase?.SetActive(isShow);

    public async Task ChangeScene(EnumBase.Scenes scene)
    {
        float d = GameSystems.AnimationDurationUI;
        GameSystems.IsControl = false;
        _loadingObject?.SetActive(true);
        foreach (var img in LoadingImages) ShellMotion.Fade(img, 1, d);
        await EngineTask.DelayRealtime(d);
        GameSystems.ChangeSceneActionExtension?.Invoke();
        PoolingManager.Instance.ClearCache();
        Resources.UnloadUnusedAssets();
        GameSystems.CurrentScene = scene;
        var op = SceneManager.LoadSceneAsync(scene.ToString());
        while (!op.isDone) await EngineTask.NextFrame();
        Time.timeScale = 1;
        await EngineTask.DelayRealtime(d);
        foreach (var img in LoadingImages) ShellMotion.Fade(img, 0, d);
        await EngineTask.DelayRealtime(d);
        _loadingObject?.SetActive(false);
        GameSystems.IsControl = true;
    }
}

/// <summary>One toast: rises, then fades out.</summary>
public class SimpleMessageController : Component
{
    public string _messageText = "";
    public float textAlpha = 1f;
    public ShellImage? _background;

    public void InitData(string text) => _messageText = text;

    public void InitTextLocalize(string key) => _messageText = GameSystems.GetLocalize(key);

    protected override void Awake() => transform.localScale = System.Numerics.Vector3.Zero;

    protected override void OnEnable()
    {
        transform.localPosition = new System.Numerics.Vector3(0, 300, 0);
        ShellMotion.Animate(this, 0.3f, p => transform.localScale = System.Numerics.Vector3.One * ShellMotion.OutBack(p)).Forget();
        var start = transform.localPosition;
        ShellMotion.Animate(this, 2f, p => transform.localPosition = start with { Y = 300 + (600 - 300) * p }, () =>
        {
            if (_background != null) ShellMotion.Fade(_background, 0, 0.2f);
            // Faded toasts are released, not kept transparent under the overlay.
            ShellMotion.Animate(this, 0.2f, p => textAlpha = 1 - p, () => Destroy(gameObject)).Forget();
        }).Forget();
    }

    protected override void OnDisable()
    {
        if (_background != null) _background.alpha = 0.5f;
        textAlpha = 1;
        transform.localScale = System.Numerics.Vector3.Zero;
    }
}
