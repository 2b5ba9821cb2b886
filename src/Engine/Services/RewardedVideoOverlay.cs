namespace Engine;

/// <summary>
/// Minimal overlay of the local rewarded video: a persistent object carrying the countdown text and
/// the close action. It draws nothing yet; the UI toolkit's widgets attach to it.
/// </summary>
public sealed class RewardedVideoOverlay : Component
{
    private LocalRewardedVideoService? _service;

    public string CountdownText { get; private set; } = "";
    public bool CanClose => _service is { IsShowing: true };

    internal void Bind(LocalRewardedVideoService service)
    {
        _service = service;
        Refresh();
    }

    internal void Refresh()
    {
        if (_service is null) return;
        CountdownText = $"Ad · {MathF.Ceiling(_service.RemainingSeconds):0}";
    }

    /// <summary>The close button.</summary>
    public void OnCloseClicked() => _service?.Close();
}

/// <summary>The view factory for <see cref="LocalRewardedVideoService.ViewFactory"/> that makes a <see cref="RewardedVideoOverlay"/>.</summary>
public sealed class RewardedVideoOverlayView : IRewardedVideoView
{
    private GameObject? _go;
    private RewardedVideoOverlay? _overlay;

    public static RewardedVideoOverlay? Current { get; private set; }

    public void Show(LocalRewardedVideoService service)
    {
        _go = new GameObject("RewardedVideoOverlay");
        EngineObject.DontDestroyOnLoad(_go);
        _overlay = _go.AddComponent<RewardedVideoOverlay>();
        _overlay.Bind(service);
        Current = _overlay;
    }

    public void Refresh(LocalRewardedVideoService service) => _overlay?.Refresh();

    public void Hide()
    {
        if (_go is not null) EngineObject.Destroy(_go);
        if (Current == _overlay) Current = null;
        _go = null;
        _overlay = null;
    }
}
