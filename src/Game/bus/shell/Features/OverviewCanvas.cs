/*
 * Shows a loading cover over scene changes and runs the short toast messages. ChangeScene is the
 * main path: it locks control and input, fades the cover in, swaps the scene behind it, fades the
 * cover out and then unlocks. The lock is the static IsBlockingInput flag, written through
 * SetBlocking so that the input latch is applied again after a change. A toast runs from its own
 * enable and disable callbacks, and its text can be set separately through InitData.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Shell;

/// <summary>The top overlay kept across scenes: the loading screen, the toasts' parent and a waiting indicator.</summary>
public class OverviewCanvas : Component
{
    public Transform? ParentSimpleMessage;
    public GameObject? _loadingObject;
    public Image? _backgroundImgLoading;
    public Image? _iconImgLoading;
    public Image? _iconImgLoading2;
    /// <summary>The loading caption; it fades with the images.</summary>
    public Label? _loadingText;
    public GameObject? _waitingPurchase;

    /// <summary>True while a change's loading screen is up: the UI ignores the pointer.</summary>
    public static bool IsBlockingInput { get; private set; }

    /// <summary>
    /// Built anew on each enumeration, with unset graphics left out, so FadeLoading can work on a
    /// partly wired canvas.
    /// </summary>
    public IEnumerable<Graphic> LoadingGraphics =>
        new Graphic?[] { _backgroundImgLoading, _iconImgLoading, _iconImgLoading2, _loadingText }.Where(g => g != null)!;

    /// <summary>Opacity of the loading screen (its background image).</summary>
    public float LoadingAlpha => _backgroundImgLoading?.color.a ?? 0;

    public bool IsLoadingShown => _loadingObject != null && _loadingObject.activeSelf;

    public void WaitingGiftCode(bool isShow) => _waitingPurchase?.SetActive(isShow);

    /// <summary>
    /// The flag is static and outlives this component, so a canvas destroyed in the middle of a
    /// change has to clear it or the UI would stay blocked.
    /// </summary>
    protected override void OnDestroy()
    {
        if (IsBlockingInput) SetBlocking(false);
    }

    public async Task ChangeScene(EnumBase.Scenes scene)
    {
        float d = GameSystems.AnimationDurationUI;
        GameSystems.IsControl = false;
        SetBlocking(true);
        try
        {
            _loadingObject?.SetActive(true);
            FadeLoading(1, d);
            // The wait lasts as long as the fade, so caches are cleared and the scene is swapped
            // only once the cover has reached full opacity.
            await EngineTask.DelayRealtime(d);
            GameSystems.ChangeSceneActionExtension?.Invoke();
            PoolingManager.Instance.ClearCache();
            Resources.UnloadUnusedAssets();
            // CurrentScene is set before the load starts, so code that runs while the new scene
            // loads already reads the new value.
            GameSystems.CurrentScene = scene;
            var op = SceneManager.LoadSceneAsync(scene.ToString());
            while (!op.isDone) await EngineTask.NextFrame();
            Game.Bus.Battle.BattlePause.Apply();
            await EngineTask.DelayRealtime(d);
            FadeLoading(0, d);
            await EngineTask.DelayRealtime(d);
            _loadingObject?.SetActive(false);
        }
        finally
        {
            // Runs even when the load throws, so a failed change does not leave the pointer and
            // control locked.
            SetBlocking(false);
            GameSystems.IsControl = true;
        }
    }

    private void FadeLoading(float to, float duration)
    {
        foreach (var g in LoadingGraphics)
        {
            // A fade still running on the same graphic is stopped first, or two tweens would write
            // its alpha at once.
            Tweens.Kill(g);
            Ui.Fade(g, to, duration);
        }
    }

    private static void SetBlocking(bool on)
    {
        IsBlockingInput = on;
        GameSystems.ApplyInputLatch();
    }

    /// <summary>
    /// Clears the flag alone; unlike SetBlocking it does not call ApplyInputLatch.
    /// </summary>
    internal static void ResetBlocking() => IsBlockingInput = false;
}

/// <summary>One toast: pops in, rises, then fades out and is released.</summary>
public class SimpleMessageController : Component
{
    public const float RiseTime = 2f;
    public const float FadeTime = 0.2f;

    public Label? _messageText;
    public Image? _background;
    public RectTransform? _thisRectTransform;

    /// <summary>The widest a toast grows; a short one hugs its text, so it hides little of the screen under it.</summary>
    public const float MaxWidth = 960f;
    public const float MinWidth = 280f;
    private const float Padding = 80f;

    /// <summary>
    /// The width is the text's preferred width plus 80, held between 280 and 960: a text of 100
    /// gives 180 and becomes 280, one of 500 gives 580, one of 1000 becomes 960. The height is
    /// kept.
    /// </summary>
    public void InitData(string text)
    {
        if (_messageText is null) return;
        _messageText.text = text;
        if (_thisRectTransform is { } rt)
            rt.sizeDelta = new Vector2(Math.Clamp(_messageText.preferredWidth + Padding, MinWidth, MaxWidth), rt.sizeDelta.Y);
    }

    public void InitTextLocalize(string key) => InitData(GameSystems.GetLocalize(key));

    protected override void Awake()
    {
        _thisRectTransform = transform as RectTransform;
        transform.localScale = new Vector3(0, 0, 1);
    }

    protected override void OnEnable()
    {
        // Each enable starts at height 300 and climbs to 600 over two seconds, while the pop to
        // full scale takes the first 0.3 seconds.
        transform.localPosition = new Vector3(0, 300, 0);
        Ui.Scale(transform, 1, 0.3f, Ease.OutBack);
        if (_thisRectTransform is null) return;
        Ui.MoveY(_thisRectTransform, 600, RiseTime).OnComplete(() =>
        {
            if (_background is not null) Ui.Fade(_background, 0, FadeTime);
            // Faded toasts are released, not kept transparent under the overlay.
            if (_messageText is not null) Ui.Fade(_messageText, 0, FadeTime).OnComplete(() => Destroy(gameObject));
            else Destroy(gameObject);
        });
    }

    /// <summary>
    /// Stops the pop and the rise and puts back the starting alpha and zero scale, so that another
    /// enable plays from the same state.
    /// </summary>
    protected override void OnDisable()
    {
        transform.DOKill();
        if (_thisRectTransform is not null) Tweens.Kill(_thisRectTransform);
        Ui.SetAlpha(_background, 0.5f);
        Ui.SetAlpha(_messageText, 1);
        transform.localScale = new Vector3(0, 0, 1);
    }
}
