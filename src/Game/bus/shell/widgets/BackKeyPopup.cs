using Engine;

namespace Game.Bus.Shell;

/// <summary>
/// A popup drawn inside a screen (the lab's stats, a booster's purchase) rather than opened as a screen of its own.
/// While it shows, the back key closes it, not the screen under it, and the home's quit question waits: the back key
/// always closes what is on top.
/// </summary>
public sealed class BackKeyPopup : Component
{
    /// <summary>What closes the popup (its own close, with its animation).</summary>
    public Action? Close;

    private static long s_shown;
    private static int s_closedFrame = -1;
    private long _shownAt;

    protected override void OnEnable() => _shownAt = ++s_shown;

    /// <summary>A popup shows inside <paramref name="screen"/> (any screen when none), or one closed on this frame's back key.</summary>
    public static bool Shows(FeatureBaseController? screen = null)
    {
        if (s_closedFrame == Time.frameCount) return true;
        foreach (var p in FindObjectsOfType<BackKeyPopup>())
            if (screen is null || ReferenceEquals(p.GetComponentInParent<FeatureBaseController>(), screen)) return true;
        return false;
    }

    protected override void Update()
    {
        if (!ShellInput.BackKeyDown || s_closedFrame == Time.frameCount || GameSystems.IsMessageBoxShowing() || !IsNewest() || !ScreenOnTop()) return;
        s_closedFrame = Time.frameCount;
        Close?.Invoke();
    }

    private bool IsNewest()
    {
        foreach (var p in FindObjectsOfType<BackKeyPopup>())
            if (p._shownAt > _shownAt) return false;
        return true;
    }

    // A popup of a tracked screen answers while that screen is the top one; one of a home tab while no screen is open.
    private bool ScreenOnTop()
    {
        var owner = GetComponentInParent<FeatureBaseController>();
        var open = GameSystems.FeaturesActiving.FindLast(static p => IsAlive(p.Value));
        if (open.Value is null) return true;
        return owner is not null && ReferenceEquals(open.Value, owner.gameObject);
    }
}
