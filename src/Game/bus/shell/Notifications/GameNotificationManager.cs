using Engine;
using Game.Core;

namespace Game.Bus.Shell;

/// <summary>
/// A red-dot badge: listens to the event named after its topic and re-evaluates on it. Subclasses give the one
/// manager query; managers never touch badges.
/// </summary>
public class GameNotificationManager : Component
{
    public NotifId _notifId;
    public GameObject? _notifObject;
    protected bool _isActive;

    public bool IsActive
    {
        get => _isActive;
        set { _isActive = value; UpdateNotifState(); }
    }

    public void UpdateNotifState() => _notifObject?.SetActive(_isActive);

    private string? _listening;

    protected override void Awake() => Listen();

    // A badge added in code gets its topic after Awake; the first frame then listens to the topic it was given.
    protected void Listen()
    {
        string topic = _notifId.ToString();
        if (_listening == topic) return;
        if (_listening is not null) EventBus.RemoveListener(_listening, Execute);
        EventBus.AddListener(topic, Execute, gameObject);
        _listening = topic;
    }

    protected override void OnDestroy()
    {
        if (_listening is not null) EventBus.RemoveListener(_listening, Execute);
    }

    protected override void Start()
    {
        Listen();
        UpdateNotifState();
    }

    public virtual void Execute() { }
}

/// <summary>The common shape of the badge classes: one query, an optional extra event, optionally also on enable.</summary>
public abstract class QueryNotification : GameNotificationManager
{
    protected abstract bool Query();

    /// <summary>An event listened to from the first frame besides the topic's own.</summary>
    protected virtual string? ExtraEvent => null;

    protected virtual bool EvaluateOnEnable => false;

    public override void Execute() => IsActive = Query();

    protected override void Start()
    {
        Listen();
        UpdateNotifState();
        IsActive = Query();
        // Owned by the badge object, so a destroyed badge is never called.
        if (ExtraEvent is { } e) EventBus.AddListener(e, Execute, gameObject);
    }

    protected override void OnEnable()
    {
        if (EvaluateOnEnable) IsActive = Query();
    }
}

public class CollectionNotif : QueryNotification { protected override bool Query() => Progression.CollectionsManager.IsHaveAnyClaim(); }

public class DailyAdsNotif : QueryNotification
{
    protected override bool Query() => Shop.DailyAdsManager.HaveAnyPackCanView();
    protected override string? ExtraEvent => "DailyAdsNextDay";
}

public class GrowthFundNotif : QueryNotification
{
    protected override bool Query() => Shop.GrowthFundManager.HaveAnyMilesoneCanClaim();
    protected override string? ExtraEvent => "GrowthFundNotif";
}

public class LuckyRouletteNotification : QueryNotification { protected override bool Query() => Shop.LuckyRouletteManager.HaveNoti(); }

public class MailBoxNotif : QueryNotification { protected override bool Query()
    {
        Player.MailBoxManager.DropIfAccountChanged();
        return Player.MailBoxManager.HaveNotif();
    } }

public class PiggyGemNotif : QueryNotification { protected override bool Query() => Shop.PiggyBankManager.IsFullProgress(); }

public class SearchingLabNotif : QueryNotification
{
    protected override bool Query() => Lab.SearchingLabManager.IsReadyOpenCard();
    protected override string? ExtraEvent => "SearchingLabChangeState";
}

public class ShopGachaNotif : QueryNotification
{
    protected override bool Query() => Shop.ShopManager.GachaTabNotif();
    protected override string? ExtraEvent => "ShopGachaNotif";
}

public class ShopNotif : QueryNotification { protected override bool Query() => Shop.ShopManager.TotalNotif(); }

public class ShopTabNotif : QueryNotification { protected override bool Query() => Shop.ShopManager.ShopTabNotif(); }

public class UpgradeNotif : QueryNotification
{
    protected override bool Query() => Progression.UpgradeManager.HaveUpgradeNotif();
    protected override string? ExtraEvent => "UpgradeStateChange";
    protected override bool EvaluateOnEnable => true;
}

public class UpgradeRelicNotif : QueryNotification
{
    protected override bool Query() => Progression.RelicManager.HaveAnyUpgradeNotif();
    protected override string? ExtraEvent => "UpgradeRelicNotif";
    protected override bool EvaluateOnEnable => true;
}

public class UpgradeSkillNotif : QueryNotification
{
    protected override bool Query() => Progression.SkillUpgradeManager.HaveAnyUpgradeNotif();
    protected override string? ExtraEvent => "UpgradeSkillNotif";
    protected override bool EvaluateOnEnable => true;
}

/// <summary>The total upgrade badge answers its events only on the home scene (its first evaluation runs anywhere).</summary>
public class UpgradeTotalNotif : QueryNotification
{
    protected override bool Query()
    {
        Progression.UpgradeManager.HaveUpgradeNotif();
        return Progression.UpgradeManager.TotalUpgradeNotif();
    }
    protected override string? ExtraEvent => "UpgradeTotalNotif";

    public override void Execute()
    {
        if (GameSystems.CurrentScene != EnumBase.Scenes.HomeScene) return;
        base.Execute();
    }
}

/// <summary>Builds a red dot at the top-right corner of a button and attaches the badge of the given class.</summary>
public static class BadgeBuilder
{
    public static T Attach<T>(Transform button, NotifId topic) where T : GameNotificationManager, new()
    {
        var dot = Ui.Icon(button, "RedDot", HomeArt.RedDot, new(1, 1), new(-14, -14), 44).gameObject;
        dot.SetActive(false);
        var badge = button.gameObject.AddComponent<T>();
        badge._notifId = topic;
        badge._notifObject = dot;
        return badge;
    }
}
