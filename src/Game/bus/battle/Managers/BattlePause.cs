using Engine;
using Game.Core;

namespace Game.Bus.Battle;

/// <summary>The reasons the battle stops; each is taken and lifted by its one owner.</summary>
public enum PauseHold
{
    CardOffer,
    PauseScreen,
    Revive,
    Result,
    BossChest,
    RewardedVideo,
    FocusLoss,
    /// <summary>After an offer or a video revive the battle waits for the player's first movement.</summary>
    TapToMove,
    /// <summary>The ending has stopped the battle; a revive lifts it.</summary>
    Ending,
    /// <summary>A tester panel is open over the battle.</summary>
    TesterPanel,
    /// <summary>The power-up purchase popup is open over the battle.</summary>
    PowerUpPurchase,
}

/// <summary>
/// The one owner of the battle's time scale. Game time runs only while no hold is left; then it runs at the speed
/// button's multiplier times the ending's slow motion. Every other battle object asks for a hold instead of writing
/// the time scale, so a screen closing over another cannot restart the battle under it.
/// </summary>
public static class BattlePause
{
    private static int s_holds;
    private static float s_speed = 1f;
    private static float s_slowMotion = 1f;

    /// <summary>Raised after the set of holds changed.</summary>
    public static event Action? Changed;

    public static bool IsHeld => s_holds != 0;

    public static bool Has(PauseHold hold) => (s_holds & Bit(hold)) != 0;

    /// <summary>The battle waits only for the player's first movement.</summary>
    public static bool OnlyWaitingForMove => s_holds == Bit(PauseHold.TapToMove);

    /// <summary>The speed button's multiplier of running game time.</summary>
    public static float Speed
    {
        get => s_speed;
        set { s_speed = MathF.Max(0f, value); Apply(); }
    }

    /// <summary>The ending's slow motion (1 outside it).</summary>
    public static float SlowMotion
    {
        get => s_slowMotion;
        set { s_slowMotion = MathF.Max(0f, value); Apply(); }
    }

    /// <summary>Takes a hold; false when it was already held.</summary>
    public static bool Hold(PauseHold hold)
    {
        int bit = Bit(hold);
        if ((s_holds & bit) != 0) return false;
        s_holds |= bit;
        Apply();
        Changed?.Invoke();
        return true;
    }

    /// <summary>Lifts a hold; false when it was not held (nothing changes).</summary>
    public static bool Release(PauseHold hold)
    {
        int bit = Bit(hold);
        if ((s_holds & bit) == 0) return false;
        s_holds &= ~bit;
        Apply();
        Changed?.Invoke();
        return true;
    }

    /// <summary>Sets the time scale from the holds again (after anything outside the battle touched it).</summary>
    public static void Apply() => Time.timeScale = s_holds != 0 ? 0f : s_speed * s_slowMotion;

    /// <summary>No hold, normal speed: a battle starts, or the battle scene is gone.</summary>
    public static void Clear()
    {
        bool changed = s_holds != 0;
        s_holds = 0;
        s_speed = 1f;
        s_slowMotion = 1f;
        Apply();
        if (changed) Changed?.Invoke();
    }

    /// <summary>Forgets holds and listeners without touching any runtime (a test, an in-process restart).</summary>
    public static void Reset()
    {
        s_holds = 0;
        s_speed = 1f;
        s_slowMotion = 1f;
        Changed = null;
    }

    /// <summary>The holds now on, for logs and test messages.</summary>
    public static string Describe()
    {
        if (s_holds == 0) return "none";
        var names = new List<string>();
        foreach (var h in Enum.GetValues<PauseHold>()) if (Has(h)) names.Add(h.ToString());
        return string.Join(", ", names);
    }

    private static int Bit(PauseHold hold) => 1 << (int)hold;
}

/// <summary>
/// Lives on the battle scene: starts the battle with no hold, keeps the video hold in step with the video service,
/// and lifts every hold when the scene goes.
/// </summary>
public sealed class BattlePauseDriver : Component
{
    private static BattlePauseDriver? s_current;

    protected override void Awake()
    {
        s_current = this;
        BattlePause.Clear();
    }

    protected override void Update()
    {
        // A rewarded video stops the battle for as long as it shows, whoever asked for it.
        if (RewardedVideo.Service.IsShowing) BattlePause.Hold(PauseHold.RewardedVideo);
        else BattlePause.Release(PauseHold.RewardedVideo);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(s_current, this)) return;
        s_current = null;
        BattlePause.Clear();
    }
}
