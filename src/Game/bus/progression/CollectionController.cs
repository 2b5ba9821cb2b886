/*
 * Shows the quests on two recycled lists and turns clicks into calls on CollectionsManager, which
 * holds all progress and claims. SetupOnCreate loads the active rows, binds the lists and
 * subscribes to the service's events; OnShown then syncs runtime progress into the saved record
 * before anything is redrawn. A claim makes no direct call back to the screen: the service emits
 * badge and sort events, and their handlers re-sort, redraw and update the claim-all button. Each
 * row keeps its table entry in thisData and asks the service afresh at every draw and click.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Progression;

/// <summary>
/// The quest screen: the daily quests and the collections on two tabs, one row per quest, claim one milestone,
/// claim everything of the shown tab, go to the feature that advances a quest. Every rule is the quest service's.
/// </summary>
public class CollectionController : FeatureBaseController
{
    /// <summary>
    /// These values index menuTabButtons, tabIndex and tabImages alike, so the three arrays must
    /// keep the same order.
    /// </summary>
    public const int DailyTab = 0, CollectionTab = 1;

    public Button[] menuTabButtons = [];
    public GameObject[] tabIndex = [];
    public RecyclingListView? collectionScrollView, dailyQuestScrollView;
    public GameObject? notifCollection, notifDailyQuest;
    public Button? claimAllButton;
    public Image[] tabImages = [];
    public Sprite? tabSelectedSprite, tabNormalSprite;

    /// <summary>
    /// Each sort replaces these lists with new ones of the same length, so code must read the
    /// fields again instead of holding on to a list.
    /// </summary>
    public List<CollectionDataModel> collectionsList = new();
    public List<CollectionDataModel> dailyQuestList = new();

    /// <summary>
    /// Read from the panel itself, so there is no separate tab state to keep in step. With no
    /// panels wired it is false, and claim-all then acts on the collections.
    /// </summary>
    public bool DailyShown => tabIndex.Length > DailyTab && tabIndex[DailyTab].activeSelf;

    protected override void SetupOnCreate()
    {
        base.SetupOnCreate();
        if (menuTabButtons.Length > DailyTab) menuTabButtons[DailyTab].onClick.AddListener(() => ShowTab(DailyTab));
        if (menuTabButtons.Length > CollectionTab) menuTabButtons[CollectionTab].onClick.AddListener(() => ShowTab(CollectionTab));
        collectionsList = (DataManager.CollectionData?.GetAllByActive() ?? []).ToList();
        dailyQuestList = (DataManager.DailyQuestData?.GetAllByActive() ?? []).ToList();
        SortCollections();
        SortDailyQuests();
        // The callback reads the collectionsList field at each call, so a refresh after a sort
        // draws the new order. The count is given once, which holds because sorting neither adds
        // nor drops rows.
        collectionScrollView?.InitListView(collectionsList.Count, (lv, i) => RowFor(lv, collectionsList, i));
        dailyQuestScrollView?.InitListView(dailyQuestList.Count, (lv, i) => RowFor(lv, dailyQuestList, i));
        RefreshBadges();
        EventBus.AddListener(CollectionsManager.CheckCollectionNotifEvent, RefreshBadges, gameObject);
        EventBus.AddListener(CollectionsManager.CheckDailyQuestNotifEvent, RefreshBadges, gameObject);
        EventBus.AddListener(CollectionsManager.SortCollectionsEvent, OnSortCollections, gameObject);
        EventBus.AddListener(CollectionsManager.SortDailyQuestEvent, OnSortDailyQuests, gameObject);
        claimAllButton?.onClick.AddListener(OnClaimAll);
        // Sets the tab images only; it does not change which panel is active.
        MarkTabs(DailyTab);
    }

    protected override void OnShown()
    {
        base.OnShown();
        // Reports since the last sync (a battle just played) count at once on the rows and claims.
        CollectionsManager.CheckDailyQuest7();
        // Copies runtime progress, including the DailyQuest_7 value just set, into the saved
        // record. The next call caps it at the last milestone and sets the done marks. Badges,
        // sorting and rows read the saved side, so they must come after both.
        CollectionsManager.UpdatePlayerProgress();
        CollectionsManager.ValidProgressData();
        RefreshBadges();
        // Sorted again on what the sync brought, so a row made ready by the last battle comes first.
        OnSortCollections();
        OnSortDailyQuests();
    }

    // However the screen goes (its close button, a go-to), the home quest badge refreshes.
    protected override void OnHidden()
    {
        base.OnHidden();
        CollectionsManager.PushEventCheckNotif();
    }

    public void ShowTab(int tab)
    {
        // A click on the tab already shown does nothing, not even the sound. The tab must not be
        // negative.
        if (tabIndex.Length <= tab || tabIndex[tab].activeSelf) return;
        for (int i = 0; i < tabIndex.Length; i++) tabIndex[i].SetActive(i == tab);
        MarkTabs(tab);
        // Must follow the SetActive loop, because it picks the quest family through DailyShown.
        SetClaimAll();
        SoundManager.PlaySound(EnumBase.Sounds.sfx_ui_select);
    }

    private void MarkTabs(int tab)
    {
        for (int i = 0; i < tabImages.Length; i++)
            tabImages[i].sprite = i == tab ? tabSelectedSprite : tabNormalSprite;
    }

    private void SetClaimAll() =>
        Ui.SetUsable(claimAllButton, DailyShown ? CollectionsManager.IsHaveDailyQuestClaim() : CollectionsManager.IsHaveCollectionClaim());

    public void RefreshBadges()
    {
        notifCollection?.SetActive(CollectionsManager.IsHaveCollectionClaim());
        notifDailyQuest?.SetActive(CollectionsManager.IsHaveDailyQuestClaim());
    }

    /// <summary>
    /// No redraw is needed here: ClaimAll emits the sort event of its family even when nothing was
    /// ready, and the handler refreshes rows and button.
    /// </summary>
    public void OnClaimAll() =>
        CollectionsManager.ClaimAll(DailyShown ? EnumBase.QuestTypes.DailyQuest : EnumBase.QuestTypes.Collection);

    private void OnSortCollections()
    {
        SortCollections();
        collectionScrollView?.RefreshAllShownItem();
        SetClaimAll();
    }

    /// <summary>
    /// The midnight reset raises this event too, so a screen left open redraws with the new day's
    /// cleared quests.
    /// </summary>
    private void OnSortDailyQuests()
    {
        SortDailyQuests();
        dailyQuestScrollView?.RefreshAllShownItem();
        SetClaimAll();
    }

    /// <summary>Ready rows first, then open ones, nearest to their next milestone, then by table index (stable).</summary>
    public void SortCollections()
    {
        collectionsList = collectionsList
            .OrderBy(r => CollectionsManager.IsMilestoneClaim(r.collectionKey, CollectionsManager.GetMilestoneUnClaim(r.collectionKey)) ? 0 : 1)
            .ThenBy(r => CollectionsManager.IsClaimAll(r.collectionKey) ? 1 : 0)
            .ThenBy(r => (long)CollectionsManager.GetMilestoneUnClaim(r.collectionKey) - CollectionsManager.GetPlayerProgress(r.collectionKey))
            .ThenBy(r => r.index)
            .ToList();
    }

    /// <summary>
    /// Table order only, so a daily quest keeps its place when it becomes ready or is claimed.
    /// </summary>
    public void SortDailyQuests() => dailyQuestList = dailyQuestList.OrderBy(r => r.index).ToList();

    private static ListViewItem? RowFor(RecyclingListView lv, List<CollectionDataModel> list, int index)
    {
        if (index < 0 || index >= list.Count) return null;
        var item = lv.NewListViewItem(CollectionScreenBuilder.RowName);
        item.GetComponent<CollectionItemElementController>()?.InitData(list[index]);
        return item;
    }
}

/// <summary>One quest row: its text with the next milestone, progress, the reward, claim, go-to and the done marks.</summary>
public class CollectionItemElementController : Component
{
    public Label? questContentText;
    public Slider? progresSlider;
    public Label? progressText;
    public Button? gotoButton, claimButton, rewardButton;
    public GameObject? doneObject, doneImage;
    public ItemElementController? itemReward;

    public CollectionDataModel thisData;
    public ResourceBase? ShownReward { get; private set; }

    public EnumBase.CollectionKey Key => thisData.collectionKey;

    /// <summary>
    /// Listeners are added once per row object, while the list may reuse the row for other quests;
    /// the handlers therefore read thisData at the click.
    /// </summary>
    protected override void Awake()
    {
        claimButton?.onClick.AddListener(OnClaim);
        gotoButton?.onClick.AddListener(OnGoto);
        rewardButton?.onClick.AddListener(OnRewardInfo);
    }

    public void InitData(CollectionDataModel row)
    {
        thisData = row;
        // Forced, because without it a fully claimed quest would come back as null and its row
        // could not be drawn.
        var quest = CollectionsManager.GetCollection(row.collectionKey, true);
        if (quest is null) return;
        int m = CollectionsManager.GetMilestoneUnClaim(row.collectionKey);
        var rewards = quest.Rewards.TryGetValue(m, out var list) ? list : null;
        // Cloned because the stage bonus is added below; on the quest's own entry it would pile up
        // with every redraw.
        var shown = rewards is { Count: > 0 } ? rewards[0].Clone() : null;
        if (shown is not null && CollectionsManager.IsDailyQuest(row.collectionKey))
        {
            // With a first-milestone bonus of 5 and stage progress 12, a reward of 100 shows as
            // 160, the same sum a claim grants.
            shown.Quantity += CollectionsManager.StageBonus(quest);
            long cached = CollectionsManager.GetQuantityRewardCached(row.collectionKey);
            // A done daily quest shows what its claim granted.
            if (quest.IsDone && cached != 0) shown.Quantity = cached;
        }
        ShownReward = shown;
        if (shown is not null) itemReward?.InitData(shown, false);
        DrawProgress();
    }

    public void DrawProgress()
    {
        var key = thisData.collectionKey;
        long p = CollectionsManager.GetPlayerProgress(key);
        // Once all milestones are claimed this is the last one, so a finished row still shows its
        // final goal. It is 0 when the quest has no milestones.
        int m = CollectionsManager.GetMilestoneUnClaim(key);
        if (questContentText is not null)
            questContentText.text = string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize(thisData.name ?? ""), m);
        if (progresSlider is not null)
        {
            progresSlider.minValue = 0;
            // Keeps the slider's range from being empty when m is 0; the bar then stands at 0 of 1
            // and the text reads "0/0".
            progresSlider.maxValue = Math.Max(1, m);
            progresSlider.value = Math.Min(p, m);
        }
        // Progress past the goal reads as the goal reached ("500/500"), as the bar does.
        if (progressText is not null) progressText.text = Math.Min(p, m).ToString(CultureInfo.InvariantCulture) + "/" + m.ToString(CultureInfo.InvariantCulture);
        Ui.SetActive(claimButton, CollectionsManager.IsMilestoneClaim(key, m));
        // IsDone means the last milestone is reached, claimed or not. It keeps go-to hidden after
        // the final claim, when IsMilestoneClaim is false again.
        Ui.SetActive(gotoButton, !CollectionsManager.IsDone(key) && thisData.featureGoto != 0 && !CollectionsManager.IsMilestoneClaim(key, m));
        bool all = CollectionsManager.IsClaimAll(key);
        doneObject?.SetActive(all);
        doneImage?.SetActive(all);
    }

    public void OnClaim()
    {
        var key = thisData.collectionKey;
        CollectionsManager.ClaimCollection(key, CollectionsManager.GetMilestoneUnClaim(key));
        // The claim's sort event refreshes the list before a daily quest's granted amount is
        // cached, so this later redraw is the one that can show it. The row may also have been
        // rebound or hidden by then, hence the check and the fresh read of thisData.
        if (this != null && gameObject.activeInHierarchy) InitData(thisData);
    }

    public void OnGoto()
    {
        var f = thisData.featureGoto;
        if (f == EnumBase.Features.None) return;
        // The "5" tested here and the 5 in the message are separate literals and must change
        // together.
        if (f == EnumBase.Features.SearchingLab && !PlayerManager.IsFeatureUnlockValid(EnumBase.TriggerUnlockTypes.Campaign, "5"))
        {
            GameSystems.ShowSimpleMessage(string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize("#unlock_feature_campaign_require"), 5));
            return;
        }
        // The target is passed on before this screen closes; for the home screen, closing is
        // enough.
        if (f != EnumBase.Features.MainHome) GameSystems.AddFeatureSequence(f);
        GameSystems.CloseFeature(EnumBase.Features.Collections);
    }

    /// <summary>What the first reward of the quest's first milestone is.</summary>
    public void OnRewardInfo()
    {
        var quest = CollectionsManager.GetCollection(thisData.collectionKey, true);
        if (quest is null || quest.Milestones.Count == 0 || !quest.Rewards.TryGetValue(quest.Milestones[0], out var list) || list.Count == 0) return;
        var reward = list[0];
        // Any other kind of resource opens no message.
        switch (reward)
        {
            case MoneyResouces money:
                var row = DataManager.MoneyTypes?.GetByType(money.MoneyType) ?? default;
                GameSystems.Instance.ShowMessage(GameSystems.GetLocalize(row.description ?? ""), GameSystems.GetLocalize(row.name ?? ""), true, null, null).Forget();
                break;
            case SkillResources skill:
                string id = skill.SkillId ?? "";
                string text = skill.SkillType switch
                {
                    EnumBase.SkillTypes.RiskyCard => Game.Bus.Combat.Cards.RiskyCardManager.GetRiskyCardInfor(id),
                    EnumBase.SkillTypes.Passive => Game.Bus.Combat.Passives.PassiveManager.GetPassiveName(id),
                    _ => Game.Bus.Combat.Weapons.WeaponManager.GetWeaponInfor(id),
                };
                GameSystems.Instance.ShowMessage(string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize("#unlock_skill"), text), "", true, null, null).Forget();
                break;
            case FeatureResources feature:
                // The text key is the lower-cased enum name, so SearchingLab gives
                // "#searchinglab"; renaming an enum member changes the key it looks up.
                string name = GameSystems.GetLocalize("#" + ((EnumBase.Features)feature.Id).ToString().ToLowerInvariant());
                GameSystems.Instance.ShowMessage(string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize("#unlock_feature"), name), "", true, null, null).Forget();
                break;
        }
    }
}
