/*
 * Shows the account's e-mails in a recycling list and builds the panel that holds it. EmailManager
 * owns the data: the controller keeps no copy, and reads EmailData again for the count and for
 * each row. Show fills the list from the cache or starts a download, whose loaded event leads back
 * to FillData. EmailScreenBuilder creates the hierarchy, including the row that the list asks for
 * by name, and returns the panel hidden until Show is called.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Player;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shell;

/// <summary>
/// The account's e-mail list, shown over the mail screen by its e-mail button: the cached list at once, else a
/// download (the event fills it); its refresh button downloads again.
/// </summary>
public sealed class EmailController : Component
{
    public RecyclingListView? _scrollView;
    public Button? _refreshButton;
    public Button? _closeButton;
    public GameObject? _emptyText;
    /// <summary>
    /// InitListView hands over the row callback and is done once; later fills only change the
    /// count.
    /// </summary>
    private bool _filled;

    public const string RowName = "Email";

    protected override void Awake()
    {
        EventBus.AddListener(EmailManager.LoadedEvent, FillData, this);
        _refreshButton?.onClick.AddListener(OnRefreshEmail);
        _closeButton?.onClick.AddListener(Hide);
    }

    public void Show()
    {
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        // Done before the cache is tested, so that a list loaded for another account is not taken
        // as this one's.
        EmailManager.DropIfAccountChanged();
        if (EmailManager.EmailData is not null) FillData();
        else
        {
            // With no data the count is 0, so this shows the empty text and clears old rows while
            // the download runs.
            FillData();
            EmailManager.GetAllEmail().Forget();
        }
    }

    public void Hide() => gameObject.SetActive(false);

    /// <summary>
    /// Leaves the rows on screen as they are; they change when the loaded event calls FillData.
    /// </summary>
    public void OnRefreshEmail() => EmailManager.GetAllEmail().Forget();

    public void FillData()
    {
        var all = EmailManager.EmailData?.AllEmails;
        int count = all?.Count ?? 0;
        _emptyText?.SetActive(count == 0);
        if (_scrollView is not { } list) return;
        // The count is set even when it is unchanged, because the mails behind the same indexes
        // may be different ones.
        if (_filled) list.SetListItemCount(count, true);
        else
        {
            list.InitListView(count, OnInitCollections);
            _filled = true;
        }
    }

    public ListViewItem? OnInitCollections(RecyclingListView list, int index)
    {
        var all = EmailManager.EmailData?.AllEmails;
        // The list can ask for an index that the current data does not have, for instance after
        // the data was dropped; null means no row.
        if (all is null || index < 0 || index >= all.Count) return null;
        var item = list.NewListViewItem(RowName);
        item.IsInitHandlerCalled = true;
        item.GetComponent<EmailItemController>()?.InitData(all[index]);
        return item;
    }
}

/// <summary>One e-mail: title, text and the local day of the month of its expiry.</summary>
public sealed class EmailItemController : Component
{
    public Label? _titleText;
    public Label? _contentText;
    public Label? _lifeTimeText;
    public EmailDetailModel? _thisData;

    public void InitData(EmailDetailModel entry)
    {
        _thisData = entry;
        if (_titleText is not null) _titleText.text = entry.Title ?? "";
        if (_contentText is not null) _contentText.text = entry.Content ?? "";
        if (_lifeTimeText is not null) _lifeTimeText.text = EmailManager.ExpiryDay(entry).ToString(CultureInfo.InvariantCulture);
    }
}

public static class EmailScreenBuilder
{
    /// <summary>
    /// The 1500 height is shared out from the top: the list starts at 150 and is 1130 high, ending
    /// at 1280. The refresh button takes 50 to 170 from the bottom, which leaves a gap of 50
    /// between them.
    /// </summary>
    public static readonly Vector2 PanelSize = new(960, 1500);
    /// <summary>
    /// The 840 width holds texts from 30 to 670 and the day box from 680 to 800, so widening either
    /// makes them overlap.
    /// </summary>
    public static readonly Vector2 RowSize = new(840, 170);

    public static EmailController Build(Transform parent)
    {
        var rt = Ui.Rect(parent, "EmailList", Ui.Center, Vector2.Zero, PanelSize);
        Ui.Image(rt, UiArt.Panel, raycast: true);
        var c = rt.gameObject.AddComponent<EmailController>();
        Ui.ShadowText(rt.transform, "Title", Ui.L("#email_list"), 52, Ui.Top, new Vector2(0, -70), new Vector2(700, 90), Palette.Accent);
        c._closeButton = Ui.Button(Ui.Rect(rt.transform, "Close", Ui.TopRight, new Vector2(-20, -20), new Vector2(90, 90), Ui.TopRight), UiArt.Close);

        var view = Ui.Rect(rt.transform, "List", Ui.Top, new Vector2(0, -150), new Vector2(900, 1130), Ui.Top);
        Ui.Image(view, UiArt.PanelLight, new Color(1, 1, 1, 0.08f), raycast: true);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = GameObject.CreateUI("Content", view).rectTransform!;
        // Anchored along the top edge with its pivot at the top centre, so added height extends
        // downwards and the first row stays at the top.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        scroll.content = content;
        scroll.viewport = view;

        // The template's name must equal RowName, which OnInitCollections passes to
        // NewListViewItem.
        var row = GameObject.CreateUI(EmailController.RowName, content).rectTransform!;
        row.Set(Ui.Center, Ui.Center, Ui.Center, Vector2.Zero, RowSize);
        Ui.Image(row, UiArt.Cell).color = Palette.Panel;
        var item = row.gameObject.AddComponent<EmailItemController>();
        item._titleText = MailBoxScreenBuilder.Plain(Ui.Text(Ui.Rect(row.transform, "Title", Ui.Left, new Vector2(30, 34), new Vector2(640, 60), Ui.Left), "", 36, Palette.Accent, TextAnchor.MiddleLeft, wrap: false));
        item._contentText = MailBoxScreenBuilder.Plain(Ui.Text(Ui.Rect(row.transform, "Content", Ui.Left, new Vector2(30, -30), new Vector2(640, 60), Ui.Left), "", 28, Palette.Muted, TextAnchor.MiddleLeft, bold: false, wrap: false));
        item._lifeTimeText = Ui.Text(Ui.Rect(row.transform, "Day", Ui.Right, new Vector2(-40, 0), new Vector2(120, 90), Ui.Right), "", 44, Palette.Text);

        var list = view.gameObject.AddComponent<RecyclingListView>();
        list.scrollRect = scroll;
        list.itemSpacing = 14;
        list.paddingStart = 16;
        c._scrollView = list;
        c._emptyText = Ui.Text(Ui.Rect(view.transform, "Empty", Ui.Center, Vector2.Zero, new Vector2(700, 100)), Ui.L("#email_empty"), 40, Palette.Muted).gameObject;
        c._refreshButton = Ui.Button(Ui.Rect(rt.transform, "Refresh", Ui.Bottom, new Vector2(0, 50), new Vector2(420, 120), Ui.Bottom), UiArt.PrimaryButton, Ui.L("#mail_refresh"), 44).Button;
        // Hidden only after the whole panel is assembled; Show activates it and brings it to the
        // front.
        rt.gameObject.SetActive(false);
        return c;
    }
}
