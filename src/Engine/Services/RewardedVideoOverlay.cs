using System.Numerics;
using Engine.UI;

namespace Engine;

/// <summary>
/// The local rewarded video's overlay: a dark full-screen backdrop that takes every pointer event,
/// a panel with a small animated "video", a countdown to the reward and a close button. Everything
/// runs on real time, so it plays while the battle is paused.
/// </summary>
public sealed class RewardedVideoOverlay : Component
{
    /// <summary>Above every game screen and popup.</summary>
    public const int SortingOrder = 1000;

    /// <summary>Real seconds "Reward granted" stays up before the overlay fades away.</summary>
    public const float GrantedHoldSeconds = 0.8f;

    public const float FadeSeconds = 0.25f;

    // The game's palette, read when the overlay is built.
    private static Color PanelColor => UiColors.Current.Panel;
    private static Color FrameColor => UiColors.Current.Frame;
    private static Color Gold => UiColors.Current.Accent;
    private static Color Cream => UiColors.Current.Text;
    private static Color Muted => UiColors.Current.Muted;
    private static Color Granted => UiColors.Current.Positive;

    private LocalRewardedVideoService? _service;
    private bool _finished;
    private CanvasGroup? _group;
    private Image? _progressFill;

    /// <summary>The small timer of the video's corner badge.</summary>
    public string CountdownText { get; private set; } = "";

    /// <summary>The main line under the video: "Reward in N", then "Reward granted".</summary>
    public string RewardText { get; private set; } = "";

    /// <summary>Played part of the video, 0..1.</summary>
    public float Progress { get; private set; }

    public bool CanClose => !_finished && _service is { IsShowing: true };

    public Button? closeButton { get; private set; }
    public Label? countdownLabel { get; private set; }
    public Label? rewardLabel { get; private set; }
    public Label? hintLabel { get; private set; }
    /// <summary>The pulsing play badge in the middle of the video.</summary>
    public RectTransform? playBadge { get; private set; }
    /// <summary>The little figure running across the video.</summary>
    public RectTransform? runner { get; private set; }

    internal void Bind(LocalRewardedVideoService service)
    {
        _service = service;
        Refresh();
    }

    internal void Refresh()
    {
        if (_service is null || _finished) return;
        float remaining = _service.RemainingSeconds;
        int seconds = (int)MathF.Ceiling(remaining);
        CountdownText = $"Ad · {seconds}";
        RewardText = $"Reward in {seconds}";
        float duration = _service.DurationSeconds;
        Progress = duration > 0 ? Math.Clamp(1f - remaining / duration, 0f, 1f) : 1f;
        Apply();
    }

    /// <summary>The close button: before the end it closes the video without a reward.</summary>
    public void OnCloseClicked()
    {
        if (CanClose) _service!.Close();
    }

    /// <summary>The video ended with the reward: show it granted for a moment, then fade out and go.</summary>
    internal void ShowGrantedThenRemove()
    {
        _finished = true;
        CountdownText = "Ad · 0";
        RewardText = "Reward granted";
        Progress = 1f;
        Apply();
        if (rewardLabel is not null) rewardLabel.color = Granted;
        if (hintLabel is not null) hintLabel.text = "Thanks for watching";
        if (closeButton is not null) closeButton.gameObject.SetActive(false);
        var group = _group!;
        var go = gameObject;
        Tweens.Sequence()
            .AppendInterval(GrantedHoldSeconds)
            // Let the screens below take the pointer while it fades.
            .AppendCallback(() => group.blocksRaycasts = false)
            .Append(Tweens.To(group, static g => g.alpha, static (g, v) => g.alpha = v, 0f, FadeSeconds).SetEase(Ease.Linear))
            .AppendCallback(() => Destroy(go))
            .SetTarget(go)
            .SetUpdate(true);
    }

    private void Apply()
    {
        if (countdownLabel is not null) countdownLabel.text = CountdownText;
        if (rewardLabel is not null) rewardLabel.text = RewardText;
        if (_progressFill is not null) _progressFill.fillAmount = Progress;
    }

    /// <summary>Builds the overlay on its own top-most canvas, kept across scene loads.</summary>
    internal static RewardedVideoOverlay Create(LocalRewardedVideoService service)
    {
        var canvas = Canvas.Create("RewardedVideoOverlay", SortingOrder);
        var root = canvas.gameObject;
        DontDestroyOnLoad(root);
        var overlay = root.AddComponent<RewardedVideoOverlay>();
        overlay._group = root.AddComponent<CanvasGroup>();
        overlay.Build(canvas.rectTransform);
        overlay.Bind(service);
        return overlay;
    }

    private void Build(RectTransform root)
    {
        ModalLayer.Create(root, dimAlpha: 0.88f);

        var panel = Rect(root, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940, 920));
        AddImage(panel, "Builtin/RoundedRect", PanelColor, raycast: true);
        var top = new Vector2(0.5f, 1f);

        var title = Text(Rect(panel, "Title", new Vector2(0, 1), new Vector2(48, -64), new Vector2(600, 70), new Vector2(0, 0.5f)),
            "Sponsored video", 44, Muted, TextAnchor.MiddleLeft);
        title.bold = true;

        // Close: a dark disc with a cross of two bars.
        var close = Rect(panel, "Close", new Vector2(1, 1), new Vector2(-64, -64), new Vector2(88, 88));
        AddImage(close, SpriteCatalog.CircleName, FrameColor, raycast: true);
        for (int i = 0; i < 2; i++)
        {
            var bar = Rect(close, "Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 8));
            AddImage(bar, SpriteCatalog.WhiteName, Cream);
            bar.localAngle = i == 0 ? 45f : -45f;
        }
        closeButton = close.gameObject.AddComponent<Button>();
        closeButton.transition = SelectableTransition.Scale;
        closeButton.onClick.AddListener(OnCloseClicked);

        var frame = Rect(panel, "Frame", top, new Vector2(0, -400), new Vector2(868, 504));
        AddImage(frame, "Builtin/RoundedRect", FrameColor);
        var screen = Rect(frame, "Screen", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(844, 480));
        AddImage(screen, SpriteCatalog.WhiteName, Color.FromHex("#41a6f6"));
        screen.gameObject.AddComponent<RectMask2D>();
        BuildPicture(screen);

        var badge = Rect(screen, "Badge", new Vector2(0, 1), new Vector2(20, -20), new Vector2(150, 56), new Vector2(0, 1));
        AddImage(badge, "Builtin/RoundedRect", Gold);
        var badgeText = GameObject.CreateUI("Text", badge).rectTransform!;
        badgeText.StretchToParent();
        countdownLabel = Text(badgeText, "", 32, UiColors.Current.Ink, TextAnchor.MiddleCenter);
        countdownLabel.bold = true;

        var track = GameObject.CreateUI("Progress", screen).rectTransform!;
        track.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 12));
        AddImage(track, SpriteCatalog.WhiteName, new Color(0, 0, 0, 0.45f));
        var fill = GameObject.CreateUI("Fill", track).rectTransform!;
        fill.StretchToParent();
        _progressFill = AddImage(fill, SpriteCatalog.WhiteName, Gold);
        _progressFill.type = ImageType.Filled;
        _progressFill.fillMethod = FillMethod.Horizontal;
        _progressFill.fillAmount = 0f;

        rewardLabel = Text(Rect(panel, "Reward", top, new Vector2(0, -740), new Vector2(860, 110)), "", 76, Gold, TextAnchor.MiddleCenter);
        rewardLabel.bold = true;
        hintLabel = Text(Rect(panel, "Hint", top, new Vector2(0, -830), new Vector2(860, 60)),
            "Watch to the end to get your reward", 34, Muted, TextAnchor.MiddleCenter);
    }

    // A tiny looping scene: sun, hills, a running figure, a light sweep and a pulsing play badge.
    private void BuildPicture(RectTransform screen)
    {
        var sun = Rect(screen, "Sun", new Vector2(1, 1), new Vector2(-120, -110), new Vector2(110, 110));
        AddImage(sun, SpriteCatalog.CircleName, Color.FromHex("#ffcd75"));
        Loop(Tweens.To(sun, static t => t.localScale.X, static (t, v) => t.localScale = new Vector3(v, v, 1), 1.15f, 1.1f).SetEase(Ease.InOutSine), LoopType.Yoyo);

        for (int i = 0; i < 2; i++)
        {
            var cloud = Rect(screen, "Cloud", new Vector2(0, 1), new Vector2(140 + i * 330, -90 - i * 50), new Vector2(150 - i * 30, 44));
            AddImage(cloud, "Builtin/RoundedRect", new Color(1, 1, 1, 0.85f));
            Loop(cloud.DOLocalMoveX(cloud.localPosition.X + 90, 3.2f + i).SetEase(Ease.InOutSine), LoopType.Yoyo);
        }

        var ground = Rect(screen, "Ground", new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero);
        ground.Set(Vector2.Zero, new Vector2(1, 0.32f), new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero);
        AddImage(ground, SpriteCatalog.WhiteName, Color.FromHex("#257179"));
        var hillA = Rect(screen, "Hill", new Vector2(0.2f, 0.32f), new Vector2(0, -140), new Vector2(420, 360));
        AddImage(hillA, SpriteCatalog.CircleName, Color.FromHex("#38b764"));
        var hillB = Rect(screen, "Hill", new Vector2(0.78f, 0.32f), new Vector2(0, -190), new Vector2(520, 400));
        AddImage(hillB, SpriteCatalog.CircleName, Color.FromHex("#a7f070"));
        var field = Rect(screen, "Field", new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero);
        field.Set(Vector2.Zero, new Vector2(1, 0.2f), new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero);
        AddImage(field, SpriteCatalog.WhiteName, Color.FromHex("#38b764"));

        // The runner crosses the screen; its body hops on a child so the two tweens never fight.
        var track = Rect(screen, "Runner", new Vector2(0, 0.2f), new Vector2(-80, 0), new Vector2(64, 64), new Vector2(0.5f, 0));
        runner = track;
        var body = Rect(track, "Body", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(64, 64), new Vector2(0.5f, 0));
        AddImage(body, "Builtin/RoundedRect", Color.FromHex("#b13e53"));
        var eye = Rect(body, "Eye", new Vector2(0.72f, 0.68f), Vector2.Zero, new Vector2(14, 14));
        AddImage(eye, SpriteCatalog.CircleName, Cream);
        Loop(track.DOLocalMoveX(track.localPosition.X + 844 + 160, 2.6f).SetEase(Ease.Linear), LoopType.Restart);
        Loop(body.DOLocalMoveY(body.localPosition.Y + 34, 0.28f).SetEase(Ease.OutQuad), LoopType.Yoyo);

        var sweep = Rect(screen, "Sweep", new Vector2(0, 0.5f), new Vector2(-120, 0), new Vector2(70, 760));
        AddImage(sweep, SpriteCatalog.WhiteName, new Color(1, 1, 1, 0.16f));
        sweep.localAngle = -18f;
        Loop(sweep.DOLocalMoveX(sweep.localPosition.X + 844 + 240, 1.9f).SetEase(Ease.InOutSine), LoopType.Restart);

        var badge = Rect(screen, "Play", new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(150, 150));
        playBadge = badge;
        AddImage(badge, SpriteCatalog.CircleName, new Color(0.1f, 0.11f, 0.17f, 0.6f));
        AddPlayTriangle(badge, 66f);
        Loop(Tweens.To(badge, static t => t.localScale.X, static (t, v) => t.localScale = new Vector3(v, v, 1), 1.12f, 0.6f).SetEase(Ease.InOutSine), LoopType.Yoyo);
    }

    // A right-pointing triangle built from thin columns, as the atlas has no triangle.
    private static void AddPlayTriangle(RectTransform parent, float height)
    {
        const int columns = 22;
        float width = height * 0.87f;
        float w = width / columns;
        // Optical centre of a triangle sits a third in from its flat side.
        float left = -width / 3f;
        for (int i = 0; i < columns; i++)
        {
            float h = height * (1f - (i + 0.5f) / columns);
            var col = Rect(parent, "Tri", new Vector2(0.5f, 0.5f), new Vector2(left + (i + 0.5f) * w, 0), new Vector2(w + 0.6f, h));
            AddImage(col, SpriteCatalog.WhiteName, Cream);
        }
    }

    private void Loop(Tween t, LoopType type) => t.SetLoops(-1, type).SetUpdate(true);

    private static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        rt.Set(anchor, anchor, pivot ?? new Vector2(0.5f, 0.5f), pos, size);
        return rt;
    }

    private static Image AddImage(RectTransform rt, string sprite, Color color, bool raycast = false)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = Resources.Load<Sprite>(sprite);
        if (img.sprite is { HasBorder: true }) img.type = ImageType.Sliced;
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    private static Label Text(RectTransform rt, string text, float size, Color color, TextAnchor align)
    {
        var l = rt.gameObject.AddComponent<Label>();
        l.text = text;
        l.fontSize = size;
        l.color = color;
        l.alignment = align;
        l.enableWordWrapping = false;
        l.raycastTarget = false;
        return l;
    }
}

/// <summary>The view factory for <see cref="LocalRewardedVideoService.ViewFactory"/> that makes a <see cref="RewardedVideoOverlay"/>.</summary>
public sealed class RewardedVideoOverlayView : IRewardedVideoView
{
    private LocalRewardedVideoService? _service;
    private RewardedVideoOverlay? _overlay;

    /// <summary>The overlay of the video now playing (null once it ended, even while "Reward granted" fades).</summary>
    public static RewardedVideoOverlay? Current { get; private set; }

    public void Show(LocalRewardedVideoService service)
    {
        _service = service;
        _overlay = RewardedVideoOverlay.Create(service);
        Current = _overlay;
    }

    public void Refresh(LocalRewardedVideoService service) => _overlay?.Refresh();

    public void Hide()
    {
        var overlay = _overlay;
        if (Current == overlay) Current = null;
        _overlay = null;
        if (overlay is null || overlay.IsDestroyed) return;
        // The service only ends with nothing left to play when it rewards; any other end removes the overlay at once.
        if (_service is { RemainingSeconds: <= 0f }) overlay.ShowGrantedThenRemove();
        else EngineObject.Destroy(overlay.gameObject);
        _service = null;
    }
}
