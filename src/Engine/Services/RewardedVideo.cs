using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Revenue data of one shown advertisement.</summary>
public sealed record AdImpression(string AdNetwork, string AdUnit, string InstanceName, double? Revenue, string Precision, double? LifetimeRevenue);

/// <summary>
/// The rewarded-video back end. Notifications arrive on the main thread. A show ends in exactly one of:
/// <see cref="RewardGranted"/> (then <see cref="Closed"/>), <see cref="ShowFailed"/>, or <see cref="Closed"/> alone (closed early).
/// </summary>
public interface IRewardedVideoService
{
    string PlatformName { get; }
    bool IsShowing { get; }

    bool IsRewardedVideoAvailable();

    void ShowRewardedVideo(string placement);

    void SetNetworkStateTracking(bool on);

    event Action<bool>? AvailabilityChanged;
    event Action<string>? Opened;
    event Action<string>? RewardGranted;
    event Action<string, string>? ShowFailed;
    event Action<string>? Closed;
    event Action<AdImpression?>? ImpressionData;
}

/// <summary>What the local service does with the next shows; tests and tester tools set it.</summary>
public enum LocalVideoBehaviour
{
    /// <summary>Plays the countdown to its end, then rewards.</summary>
    Completes,
    /// <summary>Reports no video ready; a show fails at once.</summary>
    NoVideoReady,
    /// <summary>Plays, then is closed before the reward (as a player pressing close).</summary>
    ClosedEarly,
    /// <summary>Is ready but fails to show.</summary>
    Fails,
}

/// <summary>The overlay drawn while the local video plays; the service drives it and it only reflects state.</summary>
public interface IRewardedVideoView
{
    void Show(LocalRewardedVideoService service);
    void Refresh(LocalRewardedVideoService service);
    void Hide();
}

/// <summary>
/// The local rewarded video: an in-game overlay that "plays" for <see cref="DurationSeconds"/> of real
/// time with a countdown and a close button, then grants the reward and reports an impression.
/// </summary>
public sealed class LocalRewardedVideoService : EngineSystem, IRewardedVideoService
{
    private string? _placement;
    private bool _failPending;
    private IRewardedVideoView? _view;

    public string PlatformName => "local";
    public LocalVideoBehaviour Behaviour { get; set; } = LocalVideoBehaviour.Completes;
    public float DurationSeconds { get; set; } = 3f;
    /// <summary>Revenue reported with each impression.</summary>
    public double ImpressionRevenue { get; set; } = 0.01;
    public bool IsShowing => _placement is not null && !_failPending;
    public float RemainingSeconds { get; private set; }
    public string? Placement => _placement;
    public int ShowsRequested { get; private set; }
    public bool NetworkStateTracking { get; private set; }

    /// <summary>Makes the overlay view of a show; none shows nothing (headless).</summary>
    public static Func<IRewardedVideoView?>? ViewFactory { get; set; }

    public event Action<bool>? AvailabilityChanged;
    public event Action<string>? Opened;
    public event Action<string>? RewardGranted;
    public event Action<string, string>? ShowFailed;
    public event Action<string>? Closed;
    public event Action<AdImpression?>? ImpressionData;

    public bool IsRewardedVideoAvailable() => Behaviour != LocalVideoBehaviour.NoVideoReady && _placement is null;

    public void SetNetworkStateTracking(bool on) => NetworkStateTracking = on;

    /// <summary>Sets the behaviour and reports the availability change.</summary>
    public void SetBehaviour(LocalVideoBehaviour behaviour)
    {
        bool before = IsRewardedVideoAvailable();
        Behaviour = behaviour;
        bool after = IsRewardedVideoAvailable();
        if (before != after) AvailabilityChanged?.Invoke(after);
    }

    public void ShowRewardedVideo(string placement)
    {
        ShowsRequested++;
        if (_placement is not null)
        {
            ShowFailed?.Invoke(placement, "A video is already showing");
            return;
        }
        _placement = placement;
        // Failures are reported on the next frame, as a real back end would, so callers finish first.
        if (Behaviour is LocalVideoBehaviour.NoVideoReady or LocalVideoBehaviour.Fails)
        {
            _failPending = true;
            return;
        }
        RemainingSeconds = DurationSeconds;
        Opened?.Invoke(placement);
        _view = ViewFactory?.Invoke();
        _view?.Show(this);
    }

    /// <summary>The overlay's close button: before the end it closes the video without a reward.</summary>
    public void Close()
    {
        if (!IsShowing) return;
        End(rewarded: false);
    }

    public override void EarlyUpdate()
    {
        if (_placement is null) return;
        if (_failPending)
        {
            string p = _placement;
            _placement = null;
            _failPending = false;
            ShowFailed?.Invoke(p, Behaviour == LocalVideoBehaviour.NoVideoReady ? "No video ready" : "Video failed to show");
            return;
        }
        RemainingSeconds = MathF.Max(0f, RemainingSeconds - Runtime.Time.unscaledDeltaTime);
        _view?.Refresh(this);
        if (Behaviour == LocalVideoBehaviour.ClosedEarly && RemainingSeconds <= DurationSeconds / 2f) { End(rewarded: false); return; }
        if (RemainingSeconds <= 0f) End(rewarded: true);
    }

    private void End(bool rewarded)
    {
        string p = _placement!;
        _placement = null;
        _view?.Hide();
        _view = null;
        if (rewarded)
        {
            ImpressionData?.Invoke(new AdImpression(PlatformName, "local_rewarded", "local", ImpressionRevenue, "exact", null));
            RewardGranted?.Invoke(p);
        }
        Closed?.Invoke(p);
    }

    public override void OnShutdown() { _placement = null; _view?.Hide(); _view = null; }
}

/// <summary>The rewarded-video back end of the current runtime: the local overlay unless one is set.</summary>
public static class RewardedVideo
{
    private static readonly ConditionalWeakTable<Runtime, IRewardedVideoService> s_services = new();

    public static IRewardedVideoService Service
    {
        get => s_services.TryGetValue(Runtime.Current, out var s) ? s : Runtime.Current.GetSystem<LocalRewardedVideoService>();
        set => s_services.AddOrUpdate(Runtime.Current, value);
    }

    /// <summary>The local service of the current runtime (tester tools set its behaviour).</summary>
    public static LocalRewardedVideoService Local => Runtime.Current.GetSystem<LocalRewardedVideoService>();
}
