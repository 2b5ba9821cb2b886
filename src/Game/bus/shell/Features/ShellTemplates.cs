/*
 * Builds UI object trees in code and registers their builders by path in TemplateRegistry.
 * RegisterAll passes the fixed set through Add, and RegisterPlainScreen does the same for one
 * feature's screen. A builder creates the tree, adds its controller, assigns the child objects to
 * the controller's fields and switches off the parts that start hidden. The small components at
 * the end are attached by these builders; IconLabelLayout, MessageBoxHeight and LoadingDots do
 * nothing until Bind has given them their targets. After that they poll those targets while
 * running, so other code only has to toggle an icon or a button row.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Core;

namespace Game.Bus.Shell;

/// <summary>
/// The shell's templates built in code: the overlay canvas (loading screen, toasts, waiting indicator), the message
/// box, one toast, plain feature screens and the attribution object.
/// </summary>
public static class ShellTemplates
{
    public const string OverviewCanvasPath = "Prefabs/UI/Features/OverviewCanvas";
    public const string MessageBoxPath = "Prefabs/UI/Features/MessageBox";
    public const string SimpleMessagePath = "Prefabs/UI/Objects/SimpleMessageTemplate";
    public const string AttributionPath = "Prefabs/AppsFlyerObject";

    // Screens draw at 20..40, the message box over them, the overlay (loading, toasts) over everything.
    public const int MessageBoxSortingOrder = 500;
    public const int OverlaySortingOrder = 1000;

    /// <summary>
    /// Read by the builder for the panel and by MessageBoxHeight at run time, so both agree on the
    /// full height. The ribbon, body and button row have sizes of their own and do not follow a
    /// change here.
    /// </summary>
    public static readonly Vector2 MessageBoxSize = new(880, 800);

    /// <summary>Registers the templates in the current runtime (once per runtime).</summary>
    public static void RegisterAll()
    {
        Add(OverviewCanvasPath, BuildOverviewCanvas);
        Add(MessageBoxPath, BuildMessageBox);
        Add(SimpleMessagePath, BuildToast);
        Add(AttributionPath, () => new GameObject("AppsFlyerObject"));
    }

    private static void Add(string path, Func<GameObject> builder)
    {
        // The first registration of a path wins. A second RegisterAll changes nothing, and a plain
        // screen never replaces a builder already registered for its feature.
        if (!TemplateRegistry.Exists(path)) TemplateRegistry.Register(path, builder);
    }

    private static GameObject BuildOverviewCanvas()
    {
        var root = Canvas.Create("OverviewCanvas", OverlaySortingOrder).gameObject;
        var c = root.AddComponent<OverviewCanvas>();

        var loading = Ui.Fill(root.transform, "Loading");
        // The background takes every tap while a change runs.
        c._backgroundImgLoading = Ui.Image(Ui.Fill(loading.transform, "Background"), HomeArt.SplashBackground, raycast: true);
        c._iconImgLoading = Ui.Icon(loading.transform, "Logo", HomeArt.Logo, Ui.Center, new(0, 180), 620);
        var bar = Ui.Rect(loading.transform, "Caption", Ui.Center, new(0, -260), new(440, 104));
        c._iconImgLoading2 = Ui.Image(bar, HomeArt.Pill, Palette.Dim);
        c._loadingText = Ui.Text(Ui.Fill(bar.transform, "Text", 8), GameSystems.GetLocalize("#loading"), 46, Palette.Gold);
        // Bind copies the caption as it stands, so the localized text has to be set before this
        // call.
        bar.gameObject.AddComponent<LoadingDots>().Bind(c._loadingText);
        // Runs once the graphic fields above are assigned. The graphics start transparent inside
        // an inactive object, so showing the loading screen takes both activating it and raising
        // the alpha.
        foreach (var g in c.LoadingGraphics) Ui.SetAlpha(g, 0);
        loading.gameObject.SetActive(false);
        c._loadingObject = loading.gameObject;

        var toasts = Ui.Rect(root.transform, "SimpleMessages", Ui.Center, Vector2.Zero, new(1000, 10));
        c.ParentSimpleMessage = toasts.transform;

        var waiting = Ui.Fill(root.transform, "Waiting");
        // No sprite, only a dim fill; with raycast on it takes the taps while the indicator is up.
        Ui.Image(waiting, null, Palette.Dim.WithAlpha(0.6f), raycast: true);
        var spinner = Ui.Rect(waiting.transform, "Spinner", Ui.Center, new(0, 40), new(150, 150));
        for (int i = 0; i < 8; i++)
        {
            // Eight dots stand 45 degrees apart on a circle of radius 56, each smaller and fainter
            // than the one before. Dot 2 is at a quarter turn, (0, 56), with size 23 and alpha
            // 0.8; dot 7 ends at size 15.5 and alpha 0.3.
            float a = i * MathF.PI / 4;
            var dot = Ui.Icon(spinner.transform, "Dot" + i, "Images/UI/Dot", Ui.Center, new(MathF.Cos(a) * 56, MathF.Sin(a) * 56), 26 - i * 1.5f);
            dot.color = Palette.Gold.WithAlpha(1f - i * 0.1f);
        }
        spinner.gameObject.AddComponent<Spinner>();
        waiting.gameObject.SetActive(false);
        c._waitingPurchase = waiting.gameObject;
        return root;
    }

    private static GameObject BuildMessageBox()
    {
        var root = Canvas.Create("MessageBox", MessageBoxSortingOrder).gameObject;
        Ui.DimBackground(root.transform, button: true);
        var panel = Ui.Rect(root.transform, "Panel", Ui.Center, new(0, 40), MessageBoxSize);
        Ui.Image(panel, HomeArt.Panel, raycast: true);
        var box = root.AddComponent<MessageBoxController>();

        // Anchor and pivot are both at the top, so the offset of 40 lifts the ribbon 40 above the
        // panel's edge and leaves 96 of its 136 height over the panel.
        var ribbon = Ui.Rect(panel.transform, "Title", new(0.5f, 1), new(0, 40), new(700, 136), new(0.5f, 1));
        Ui.Image(ribbon, HomeArt.Ribbon);
        box.TitleText = Ui.ShadowText(ribbon.transform, "Text", "", 54, Ui.Center, new(0, 8), new(600, 96));
        Ui.Fit(box.TitleText, 30);
        var close = Ui.Rect(panel.transform, "Close", Ui.TopRight, new(10, 10), new(100, 100), Ui.Center);
        box.CloseButton = Ui.Button(close, UiArt.Close);
        close.gameObject.SetActive(false);

        var body = Ui.Rect(panel.transform, "Body", new(0.5f, 1), new(0, -150), new(780, 420), new(0.5f, 1));
        Ui.Image(body, HomeArt.PanelLight, new Color(1, 1, 1, 0.12f));
        box.MessageText = Wrapped(Ui.Fill(body.transform, "Message", 30), 46);

        // Fills the same body as the plain message, so the two are alternatives: showing an item
        // means hiding the message text.
        var item = Ui.Fill(body.transform, "Item");
        var cell = RewardPopupBuilder.BuildCell();
        var cellRt = cell.rectTransform!;
        cellRt.SetParent(item.transform, false);
        cellRt.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -26), RewardPopupBuilder.CellSize);
        box.ItemElement = cell.GetComponent<ItemElementController>();
        var itemText = Ui.Rect(item.transform, "Description", new(0.5f, 0), new(0, 24), new(720, 190), new(0.5f, 0));
        box.MessageItemText = Wrapped(itemText, 40);
        box.ItemContentGroup = item.gameObject;
        item.gameObject.SetActive(false);
        // Switched off separately from its parent group, so activating the group alone shows the
        // cell without its description.
        box.MessageItemText.gameObject.SetActive(false);

        var group = Ui.Rect(panel.transform, "Buttons", new(0.5f, 0), new(0, 56), new(780, 132), new(0.5f, 0));
        var row = group.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Two buttons of 340 and this gap take 720 of the row's 780.
        row.spacing = 40;
        row.childAlignment = TextAnchor.MiddleCenter;
        (box.CancelButton, box.CancelController) = BoxButton(group.transform, "Cancel", HomeArt.SecondaryButton);
        (box.AcceptButton, box.AcceptController) = BoxButton(group.transform, "Accept", HomeArt.GreenButton);
        box.GroupButton = group.gameObject;
        box.CloseOnBackKey = false;
        // Sits on the panel because it resizes its own transform, and watches the same object as
        // GroupButton: hiding that group is what shrinks the box.
        panel.gameObject.AddComponent<MessageBoxHeight>().Bind(group.gameObject);
        // The cancel label keeps its text between boxes; it starts as "No", not empty.
        box.CancelController.InitData(GameSystems.GetLocalize("#no"));
        box.AcceptController.InitData(GameSystems.GetLocalize("#yes"));
        return root;
    }

    private static Label Wrapped(RectTransform rt, float size)
    {
        var l = Ui.Text(rt, "", size, Palette.Text, bold: false);
        l.enableWordWrapping = true;
        // The limit passed to Fit follows the font size: 46 gives 27.6, 40 gives 24.
        Ui.Fit(l, size * 0.6f);
        return l;
    }

    private static (Button, SimpleButtonIconController) BoxButton(Transform parent, string name, string sprite)
    {
        var rt = Ui.Rect(parent, name, Ui.Center, Vector2.Zero, new(340, 128));
        var button = Ui.Button(rt, sprite);
        var c = rt.gameObject.AddComponent<SimpleButtonIconController>();
        c._thisButton = button;
        c.Icon = Ui.Icon(rt.transform, "Icon", HomeArt.Money(EnumBase.MoneyTypes.Gem), new(0.5f, 0.5f), new(-96, 6), 72);
        c.Icon.gameObject.SetActive(false);
        c.Text = Ui.ShadowText(rt.transform, "Text", "", 50, Ui.Center, new(0, 6), new(300, 100));
        Ui.Fit(c.Text, 28);
        // Moves the label's parent, not the label. ShadowText therefore has to put the label in a
        // holder of its own; if the parent were the button, the whole button would shift. A parent
        // that is no RectTransform gives null, and the caption then stays put.
        rt.gameObject.AddComponent<IconLabelLayout>().Bind(c.Icon, c.Text.transform.parent as RectTransform);
        return (button, c);
    }

    private static GameObject BuildToast()
    {
        // Has no canvas of its own, unlike the message box, so a toast has to be placed under one,
        // such as the overlay's SimpleMessages object.
        var rt = GameObject.CreateUI("SimpleMessage").rectTransform!;
        rt.Set(Ui.Center, Ui.Center, Ui.Center, Vector2.Zero, new(960, 120));
        var c = rt.gameObject.AddComponent<SimpleMessageController>();
        c._background = Ui.Image(Ui.Fill(rt.transform, "Background"), HomeArt.Pill, Palette.Dim.WithAlpha(0.5f));
        var text = Ui.ShadowText(rt.transform, "Text", "", 40, Ui.Center, new(0, 2), new(920, 100), Color.white);
        text.enableWordWrapping = true;
        Ui.Fit(text, 26);
        c._messageText = text;
        return rt.gameObject;
    }

    /// <summary>A plain feature screen template (background, panel with a title and a close button) for screens without their own builder.</summary>
    public static void RegisterPlainScreen<T>(EnumBase.Features feature, bool clickBackgroundToExit = true) where T : FeatureBaseController, new()
    {
        // The lambda captures the feature and the flag, so the tree is built only when the
        // registry runs it.
        Add(GameSystems.FeatureTemplatePath(feature), () =>
        {
            var (root, _, panel) = Ui.ScreenRoot(feature.ToString(), 25, new(860, 900), tapOutsideCloses: clickBackgroundToExit);
            var ribbon = Ui.Rect(panel.transform, "Title", new(0.5f, 1), new(0, 40), new(640, 130), new(0.5f, 1));
            Ui.Image(ribbon, HomeArt.Ribbon);
            // The title is the enum member's name, not a localized text.
            Ui.ShadowText(ribbon.transform, "Text", feature.ToString(), 52, Ui.Center, new(0, 8), new(560, 96));
            var closeRt = Ui.Rect(panel.transform, "Close", new(1, 1), new(-16, -16), new(96, 96), new(1, 1));
            var close = Ui.Button(closeRt, HomeArt.Close);
            var c = root.AddComponent<T>();
            c.FeatureType = feature;
            // The same flag goes to ScreenRoot above; keep the two equal, or the background and
            // the controller disagree about a tap outside.
            c.ClickBackgroundToExit = clickBackgroundToExit;
            c.PopIn = true;
            // The button was created without a click action; the controller receives it through
            // this list.
            c._closeButtons.Add(close);
            return root;
        });
    }
}

/// <summary>Moves a button's caption aside while its money icon shows.</summary>
public sealed class IconLabelLayout : Component
{
    private Image? _icon;
    private RectTransform? _label;

    public void Bind(Image? icon, RectTransform? label) { _icon = icon; _label = label; }

    protected override void LateUpdate()
    {
        if (_icon is null || _label is null) return;
        float x = _icon.gameObject.activeSelf ? 40 : 0;
        // X is set outright, not added to, so repeated frames do not drift. The exact comparison
        // works because X is only ever set here to 40 or 0, and it avoids rewriting an unchanged
        // position.
        if (_label.anchoredPosition.X != x) _label.anchoredPosition = _label.anchoredPosition with { X = x };
    }
}

/// <summary>The box's panel loses the button row's height when no button shows (information mode).</summary>
public sealed class MessageBoxHeight : Component
{
    private GameObject? _buttons;

    public void Bind(GameObject buttons) => _buttons = buttons;

    protected override void LateUpdate()
    {
        if (_buttons is null || transform is not RectTransform rt) return;
        // Without buttons the panel is 630 high. The body ends 150 + 420 = 570 below the top, so
        // 60 remains under it. Only the group's own flag counts: hiding both buttons inside an
        // active group keeps the full height.
        float h = _buttons.activeSelf ? ShellTemplates.MessageBoxSize.Y : ShellTemplates.MessageBoxSize.Y - 170;
        if (rt.sizeDelta.Y != h) rt.sizeDelta = rt.sizeDelta with { Y = h };
    }
}

/// <summary>Cycles dots after the loading caption, in real time.</summary>
public sealed class LoadingDots : Component
{
    private Label? _label;
    private string _base = "";
    /// <summary>
    /// Outside the range 0 to 3, so the first Update writes the caption whatever the count.
    /// </summary>
    private int _shown = -1;

    /// <summary>
    /// The text at this moment becomes the fixed base. A caption set on the label later is
    /// overwritten at the next change of dots; call Bind again to change it.
    /// </summary>
    public void Bind(Label label) { _label = label; _base = label.text; }

    protected override void Update()
    {
        if (_label is null) return;
        // Three steps a second through 0 to 3 dots: at 2.5 s, 7.5 is cut to 7, and 7 % 4 gives 3
        // dots.
        int n = (int)(Time.unscaledTime * 3) % 4;
        if (n == _shown) return;
        _shown = n;
        _label.text = _base + new string('.', n);
    }
}

/// <summary>Turns the waiting indicator in real time.</summary>
public sealed class Spinner : Component
{
    /// <summary>
    /// One full turn takes 1.2 seconds; the sign sets the direction.
    /// </summary>
    public float DegreesPerSecond = -300;

    /// <summary>
    /// Scaling by the unscaled frame time keeps the speed independent of the frame rate and the
    /// indicator turning while game time is paused.
    /// </summary>
    protected override void Update() => transform.localAngle += DegreesPerSecond * Time.unscaledDeltaTime;
}
