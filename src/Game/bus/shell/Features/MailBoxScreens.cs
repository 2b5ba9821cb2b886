/*
 * Shows the player's mail: a list screen with a detail laid over it, built in code and fed from
 * the box that MailBoxManager holds. Build creates the object tree and fills in the controller's
 * fields; the controller then reuses the box already held or fetches one, and FillData hands its
 * count to the recycling list. The list asks for rows by index, but a tap passes on the mail's id,
 * and the detail looks the mail up again by that id. MailBoxManager is the shared state: rows,
 * detail, read marks and claims all go through it, and its change event refreshes the row badges.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Player;
using Game.Core;
using Game.Dto;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Shell;

/// <summary>
/// The mail screen: the fetched box in a recycling list, newest first; a tap opens the mail's detail over the list
/// (it marks the mail read and offers the claim). The detail keeps the mail's id, so a refresh under it never
/// points it at another mail. The e-mail button shows the account's e-mail list.
/// </summary>
public sealed class MailBoxController : FeatureBaseController
{
    public RecyclingListView? _scrollView;
    public MailContentDetailController? _mailDetail;
    public Button? _buttonBackground;
    public Button? _closeDetailButton;
    public Button? _refreshEmailButton;
    public Button? _emailButton;
    public EmailController? _emailList;
    public GameObject? _notHaveMailText;
    /// <summary>
    /// Found on _buttonBackground in SetupOnCreate; without it the detail still opens and closes,
    /// but with no fade.
    /// </summary>
    public Image? _detailBackgroundImage;
    /// <summary>
    /// Set by the first FillData that has a list. Later fills change the item count instead of
    /// initialising the list a second time.
    /// </summary>
    public bool _isFillMail;

    /// <summary>The dimmer's own opacity, restored each time the detail opens.</summary>
    public float _detailDimAlpha = 0.6f;

    /// <summary>
    /// Build gives the row template this name and OnInitCollections requests rows by it, so both
    /// sides must keep using the same constant.
    /// </summary>
    public const string RowName = "Mail";

    protected override void SetupOnCreate()
    {
        base.SetupOnCreate();
        _detailBackgroundImage = _buttonBackground?.GetComponent<Image>();
        // The dimmer is itself a button, so a tap beside the detail closes it just as the corner
        // button does.
        _buttonBackground?.onClick.AddListener(CloseMailDetail);
        _closeDetailButton?.onClick.AddListener(CloseMailDetail);
        _refreshEmailButton?.onClick.AddListener(() => GetData().Forget());
        _emailButton?.onClick.AddListener(() => _emailList?.Show());
    }

    protected override void SetupBeforeFirstFrame()
    {
        base.SetupBeforeFirstFrame();
        // Runs before Mails is read, because the choice between filling and fetching depends on
        // what it leaves. Null leads to a fetch, while an empty box counts as present and shows
        // the empty text.
        MailBoxManager.DropIfAccountChanged();
        if (MailBoxManager.Mails is not null) FillData();
        else GetData().Forget();
    }

    protected override void Update()
    {
        // The back key closes what is on top first: the e-mail list, then the detail, then the screen.
        if (ShellInput.BackKeyDown && !GameSystems.IsMessageBoxShowing() && GameSystems.GetLastestFeature() == FeatureType)
        {
            // Returning skips base.Update for this frame, so one key press closes one layer and
            // does not also reach the base class.
            if (_emailList is { } email && email.gameObject.activeSelf) { email.Hide(); return; }
            if (_mailDetail is { } d && d.gameObject.activeSelf) { CloseMailDetail(); return; }
        }
        base.Update();
    }

    /// <summary>Fetches (subject to the cool-down and its message), waits for the answer, then fills the list.</summary>
    public async Task GetData()
    {
        await MailBoxManager.GetMails(false, true, true);
        while (FirebaseFirestoreManager.WaitingStatus == FirebaseFirestoreManager.FirestoreStatus.Waiting) await EngineTask.NextFrame();
        // The waits span frames, and the screen may be destroyed meanwhile. Any status other than
        // Waiting ends the loop, so the fill uses whatever Mails holds then, with null counted as
        // zero.
        if (IsAlive(this)) FillData();
    }

    public void FillData()
    {
        var mails = MailBoxManager.Mails;
        int count = mails?.Count ?? 0;
        if (_isFillMail) _scrollView?.SetListItemCount(count, true);
        else if (_scrollView is { } list)
        {
            // Initialised even without a box (signed out), so the row template never shows as a row.
            list.InitListView(count, OnInitCollections);
            _isFillMail = true;
            // The jump to the top comes shortly after initialising, on unscaled time so that a
            // paused game does not hold it up. The list may be gone by then, hence the check
            // inside.
            Tweens.DelayedCall(0.01f, () => { if (IsAlive(list)) list.MovePanelToItemIndex(0); }, ignoreTimeScale: true).SetTarget(this);
        }
        _notHaveMailText?.SetActive(count == 0);
    }

    public ListViewItem? OnInitCollections(RecyclingListView list, int index)
    {
        var mails = MailBoxManager.Mails;
        // The box is read afresh for each row and may have shrunk since the count was set. With a
        // count of 5 and 3 mails left, indexes 3 and 4 give null instead of reading past the end.
        if (mails is null || index < 0 || index >= mails.Count) return null;
        var item = list.NewListViewItem(RowName);
        item.IsInitHandlerCalled = true;
        var mail = mails[index];
        // The closure keeps the id, not the index, so the tap still finds the right mail after the
        // box has been reordered.
        string id = mail.id ?? "";
        item.GetComponent<MailContentController>()?.InitData(mail, () => ShowMailDetail(id));
        return item;
    }

    /// <summary>Opens the detail of the mail with this id, at full size over the dimmer at its own opacity.</summary>
    public void ShowMailDetail(string mailId)
    {
        // A mail that has left the box since its row was drawn opens nothing.
        if (_mailDetail is not { } detail || MailBoxManager.Find(mailId) is null) return;
        // Closing shrinks the detail to scale 0, so a running shrink is stopped and full size
        // restored before it is shown again.
        detail.transform.DOKill();
        detail.transform.localScale = Vector3.One;
        if (_detailBackgroundImage is { } dim)
        {
            // A closing fade that is still running would hide the detail when it completes, so it
            // has to be stopped before the detail is reopened.
            Tweens.Kill(dim);
            Ui.SetAlpha(dim, _detailDimAlpha);
        }
        detail.InitData(mailId);
        _buttonBackground?.gameObject.SetActive(true);
        detail.gameObject.SetActive(true);
        // InitData may just have started marking the mail as read, so the visible rows are bound
        // again to pick up the outline colour.
        _scrollView?.RefreshAllShownItem();
    }

    public void CloseMailDetail()
    {
        if (_mailDetail is not { } detail || !detail.gameObject.activeSelf) return;
        // Picks up read and claim changes made while the detail covered the list.
        _scrollView?.RefreshAllShownItem();
        Ui.Scale(detail.transform, 0, 0.3f);
        // The fade and the shrink both take 0.3 seconds, so the objects are switched off once both
        // have played. Without a dimmer image there is no fade to wait for, and the detail goes at
        // once.
        if (_detailBackgroundImage is { } dim)
            Ui.Fade(dim, 0, 0.3f).OnComplete(() =>
            {
                detail.gameObject.SetActive(false);
                _buttonBackground?.gameObject.SetActive(false);
            });
        else detail.gameObject.SetActive(false);
    }
}

/// <summary>One row of the mail list: subject, content, read outline and badge; a tap opens the mail it shows now.</summary>
public sealed class MailContentController : Component
{
    public Label? _subject;
    public Label? _contentText;
    public GameObject? _notiIcon;
    /// <summary>
    /// Indexed by the read flag: 0 is unread, 1 is read. InitData needs both entries.
    /// </summary>
    public Color[] _colorReaded = [Palette.Accent, Palette.Frame];
    public Image? _frameOutline;
    public Button? _thisButton;
    public PlayerMailBox? _thisData;
    private Action? _callback;

    protected override void Awake()
    {
        _thisButton = GetComponent<Button>();
        // Added once and routed through _callback, which each InitData replaces. A recycled row
        // therefore opens its current mail and does not collect listeners.
        _thisButton?.onClick.AddListener(() => _callback?.Invoke());
        // Keeps the badge current without rebinding the row; texts and outline wait for the next
        // InitData.
        EventBus.AddListener(MailBoxManager.ChangedEvent, RefreshBadge, this);
    }

    public void InitData(PlayerMailBox data, Action callback)
    {
        _thisData = data;
        _callback = callback;
        if (_subject is not null) _subject.text = MailBoxManager.ShownSubject(data);
        if (_contentText is not null) _contentText.text = MailBoxManager.ShownContent(data);
        if (_frameOutline is not null) _frameOutline.color = _colorReaded[data.readed ? 1 : 0];
        RefreshBadge();
    }

    /// <summary>
    /// The event can arrive before the row has been given a mail; the badge is then hidden.
    /// </summary>
    private void RefreshBadge() => _notiIcon?.SetActive(_thisData is { } m && MailBoxManager.HasNotif(m));
}

/// <summary>The detail of one mail, by id: subject, content, its resources, and the claim when it may be claimed.</summary>
public sealed class MailContentDetailController : Component
{
    public Label? _subject;
    public Label? _contentText;
    public Button? _claimButton;
    public GameObject? _itemTemplate;
    public Transform? _rewardParent;
    public GameObject? _missRewardText;
    public string? _mailId;
    /// <summary>
    /// Reward cells now on show, kept so that the next InitData can put them away.
    /// </summary>
    private readonly List<GameObject> _cells = new();

    protected override void Awake() => _claimButton?.onClick.AddListener(() => OnClaimReward().Forget());

    public void InitData(string mailId)
    {
        _mailId = mailId;
        if (MailBoxManager.Find(mailId) is not { } mail) return;
        if (_subject is not null) _subject.text = MailBoxManager.ShownSubject(mail);
        if (_contentText is not null) _contentText.text = MailBoxManager.ShownContent(mail);
        bool canClaim = MailBoxManager.CanClaim(mail);
        _claimButton?.gameObject.SetActive(canClaim);
        // Shown when an unclaimed mail has resources but CanClaim refuses it. A mail without
        // resources, or one already claimed, shows no such notice.
        _missRewardText?.SetActive(!mail.claimed && mail.HasResources && !canClaim);
        // Not awaited, so the detail fills without waiting for it. The check spares mails already
        // read another call.
        if (!mail.readed) MailBoxManager.MakeMailReaded(mailId).Forget();

        // Cells come from the pool, so they are hidden, not destroyed. This precedes the early
        // return below, so the previous mail's rewards do not linger.
        foreach (var c in _cells) if (IsAlive(c)) c.SetActive(false);
        _cells.Clear();
        if (_itemTemplate is null || _rewardParent is null) return;
        foreach (var r in MailBoxManager.GetMailRewards(mail) ?? [])
        {
            var cell = PoolingManager.Instance.Show(_itemTemplate, Vector3.Zero, _rewardParent);
            // A reused cell may keep its old place among its siblings; moving it last makes the
            // layout follow the reward order.
            cell.transform.SetAsLastSibling();
            cell.GetComponent<ItemElementController>()?.InitData(r, false);
            _cells.Add(cell);
        }
    }

    /// <summary>Hides the button at once (no second tap), then claims; the grant shows the reward popup.</summary>
    public async Task OnClaimReward()
    {
        if (_mailId is not { } id) return;
        _claimButton?.gameObject.SetActive(false);
        // Nothing here brings the button back afterwards; the next InitData decides that from
        // CanClaim.
        await MailBoxManager.ClaimReward(id);
    }
}

/// <summary>The screen's look: list, refresh and e-mail buttons, the detail over a dimmer, the e-mail list panel.</summary>
public static class MailBoxScreenBuilder
{
    public static readonly Vector2 PanelSize = new(960, 1500);
    public static readonly Vector2 RowSize = new(860, 170);
    public static readonly Vector2 DetailSize = new(900, 1100);

    public static void Register() => TemplateRegistry.Register(GameSystems.FeatureTemplatePath(EnumBase.Features.MailBox), Build);

    private static GameObject Build()
    {
        var (root, _, panel) = Ui.ScreenRoot("MailBox", 25, PanelSize);
        var c = root.AddComponent<MailBoxController>();
        c.FeatureType = EnumBase.Features.MailBox;
        c.ResourceApperType = ShowResourceType.Never;
        c.PopIn = true;
        Ui.ShadowText(panel.transform, "Title", Ui.L("#mail_box_title"), 56, Ui.Top, new Vector2(0, -70), new Vector2(700, 90), Palette.Accent);
        c._closeButtons.Add(Ui.Button(Ui.Rect(panel.transform, "Close", Ui.TopRight, new Vector2(-20, -20), new Vector2(96, 96), Ui.TopRight), UiArt.Close));

        // The list runs from 150 to 1280 below the panel's top. The bottom buttons begin at 1500 -
        // 50 - 120 = 1330, which leaves a gap of 50.
        var view = Ui.Rect(panel.transform, "List", Ui.Top, new Vector2(0, -150), new Vector2(900, 1130), Ui.Top);
        Ui.Image(view, UiArt.PanelLight, new Color(1, 1, 1, 0.08f), raycast: true);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = GameObject.CreateUI("Content", view).rectTransform!;
        // Stretched across the view's width and pinned to its top edge, so the content extends
        // downwards as it grows.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        scroll.content = content;
        scroll.viewport = view;
        BuildRow(content);
        var list = view.gameObject.AddComponent<RecyclingListView>();
        list.scrollRect = scroll;
        list.itemSpacing = 14;
        list.paddingStart = 16;
        c._scrollView = list;
        c._notHaveMailText = Ui.Text(Ui.Rect(view.transform, "NoMail", Ui.Center, Vector2.Zero, new Vector2(700, 100)), Ui.L("#mail_empty"), 40, Palette.Muted).gameObject;

        c._refreshEmailButton = Ui.Button(Ui.Rect(panel.transform, "Refresh", Ui.Bottom, new Vector2(-220, 50), new Vector2(380, 120), Ui.Bottom), UiArt.PrimaryButton, Ui.L("#mail_refresh"), 44).Button;
        c._emailButton = Ui.Button(Ui.Rect(panel.transform, "Emails", Ui.Bottom, new Vector2(220, 50), new Vector2(380, 120), Ui.Bottom), UiArt.SecondaryButton, Ui.L("#email_list"), 44).Button;

        // The detail sits over the list, behind its own dimmer; both hidden until a mail is opened.
        var dimRt = Ui.Fill(root.transform, "DetailBackground");
        c._buttonBackground = Ui.Button(dimRt, UiArt.Dot);
        // The dimmer's opacity belongs to the open and close code, so the button must not add a
        // press effect of its own.
        c._buttonBackground.transition = SelectableTransition.None;
        var dimImage = dimRt.GetComponent<Image>()!;
        dimImage.color = Palette.Dim.WithAlpha(c._detailDimAlpha);
        dimRt.gameObject.SetActive(false);
        // Siblings added later draw on top, so the order here gives dimmer, then detail, then
        // e-mail list.
        c._mailDetail = BuildDetail(root.transform, c);
        c._emailList = EmailScreenBuilder.Build(root.transform);
        return root;
    }

    private static void BuildRow(RectTransform content)
    {
        var row = GameObject.CreateUI(MailBoxController.RowName, content).rectTransform!;
        row.Set(Ui.Center, Ui.Center, Ui.Center, Vector2.Zero, RowSize);
        var m = row.gameObject.AddComponent<MailContentController>();
        m._frameOutline = Ui.Image(Ui.Fill(row.transform, "Outline"), UiArt.Cell);
        // Inset by 6 over the outline image, so a rim stays visible; that rim carries the read
        // colour.
        var face = Ui.Fill(row.transform, "Face", 6);
        var faceImage = Ui.Image(face, UiArt.Cell, raycast: true);
        faceImage.color = Palette.Panel;
        Ui.Icon(row.transform, "Icon", "Images/Features/MailBox", Ui.Left, new Vector2(90, 0), 110);
        m._subject = Plain(Ui.Text(Ui.Rect(row.transform, "Subject", Ui.Left, new Vector2(170, 34), new Vector2(640, 64), Ui.Left), "", 38, Palette.Accent, TextAnchor.MiddleLeft, wrap: false));
        // The preview keeps a readable size and ends in an ellipsis; the whole text is in the mail itself.
        m._contentText = Plain(Ui.Text(Ui.Rect(row.transform, "Content", Ui.Left, new Vector2(170, -30), new Vector2(640, 60), Ui.Left), "", 30, Palette.Muted, TextAnchor.MiddleLeft,
            bold: false, wrap: false, fit: false));
        m._contentText.overflowMode = TextOverflow.Ellipsis;
        m._notiIcon = Ui.Icon(row.transform, "Badge", UiArt.RedDot, Ui.TopRight, new Vector2(-18, -18), 40).gameObject;
        // Has to be on the same object as MailContentController, whose Awake looks for it there.
        var button = row.gameObject.AddComponent<Button>();
        button.targetGraphic = faceImage;
        button.transition = SelectableTransition.Scale;
    }

    private static MailContentDetailController BuildDetail(Transform root, MailBoxController c)
    {
        var rt = Ui.Rect(root, "Detail", Ui.Center, Vector2.Zero, DetailSize);
        Ui.Image(rt, UiArt.Panel, raycast: true);
        var d = rt.gameObject.AddComponent<MailContentDetailController>();
        d._subject = Plain(Ui.Text(Ui.Rect(rt.transform, "Subject", Ui.Top, new Vector2(0, -80), new Vector2(760, 90)), "", 48, Palette.Accent));
        // Stored on the screen controller, not the detail, because closing also involves the
        // dimmer.
        c._closeDetailButton = Ui.Button(Ui.Rect(rt.transform, "Close", Ui.TopRight, new Vector2(-20, -20), new Vector2(90, 90), Ui.TopRight), UiArt.Close);
        d._contentText = Plain(Ui.Text(Ui.Rect(rt.transform, "Content", Ui.Top, new Vector2(0, -150), new Vector2(780, 420), Ui.Top), "", 34, Palette.Text, TextAnchor.UpperLeft, bold: false));
        Ui.Text(Ui.Rect(rt.transform, "RewardsTitle", Ui.Top, new Vector2(0, -600), new Vector2(600, 60)), Ui.L("#rewards"), 36, Palette.Muted);
        // Measured from the top, the content ends at 570, the title is at 600 and the cells fill
        // 660 to 840. The claim button starts at 1100 - 60 - 130 = 910, so a taller section must
        // fit those gaps.
        var rewards = Ui.Rect(rt.transform, "Rewards", Ui.Top, new Vector2(0, -660), new Vector2(800, 180), Ui.Top);
        var layout = rewards.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.spacing = 16;
        d._rewardParent = rewards;
        d._itemTemplate = Resources.Load<GameObject>(RewardPopupBuilder.CellPath);
        // Shares its space with the claim button. InitData shows this text only when claiming is
        // not possible, so the two do not appear together.
        d._missRewardText = Ui.Text(Ui.Rect(rt.transform, "NeedUpdate", Ui.Bottom, new Vector2(0, 80), new Vector2(760, 100), Ui.Bottom), Ui.L("#mail_need_update"), 34, Palette.Negative).gameObject;
        d._claimButton = Ui.Button(Ui.Rect(rt.transform, "Claim", Ui.Bottom, new Vector2(0, 60), new Vector2(420, 130), Ui.Bottom), UiArt.GreenButton, Ui.L("#claim"), 50).Button;
        rt.gameObject.SetActive(false);
        return d;
    }

    /// <summary>Text that came from outside (mails, e-mails) is shown as it is, never read as markup.</summary>
    internal static Label Plain(Label l)
    {
        l.richText = false;
        return l;
    }
}
