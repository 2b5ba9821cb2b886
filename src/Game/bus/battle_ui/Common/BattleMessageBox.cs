using System.Numerics;
using Engine;
using Engine.UI;
using static Game.Bus.BattleUi.BattleUiKit;

namespace Game.Bus.BattleUi;

/// <summary>
/// The battle's own message box (title, content, accept and optional cancel) over every battle screen; it stands
/// in for the shell's message box until the shell installs its own through <see cref="BattleUiHooks.ShowMessage"/>.
/// </summary>
public sealed class BattleMessageBox : Component
{
    public const int SortingOrder = ScreenSortingOrder + 50;
    public Label? _title;
    public Label? _content;
    public Button? _accept;
    public Button? _cancel;
    public Transform? _box;
    private Action? _onAccept;
    private Action? _onCancel;
    private bool _closing;

    private static BattleMessageBox? s_current;

    public static BattleMessageBox? Current => EngineObject.IsAlive(s_current) ? s_current : null;

    private static int s_closedFrame = -1;

    /// <summary>Showing, or closed during this frame (the back key that closed it must not also close the screen under it).</summary>
    public static bool IsShowing => Current is not null || s_closedFrame == Time.frameCount;

    /// <summary>Shows a box; an empty title gives the default one; confirm-only hides the cancel button.</summary>
    public static BattleMessageBox Show(string content, string title, bool confirmOnly, Action? accept, Action? cancel)
    {
        Current?.CloseNow();
        var box = Build();
        box._title!.text = string.IsNullOrEmpty(title) ? L("#information") : title;
        box._content!.text = content;
        box._onAccept = accept;
        box._onCancel = cancel;
        box._cancel!.gameObject.SetActive(!confirmOnly);
        box._accept!.transform.localPosition = confirmOnly ? new Vector3(0, -150, 0) : new Vector3(-170, -150, 0);
        s_current = box;
        return box;
    }

    protected override void Awake()
    {
        _accept?.onClick.AddListener(() => Answer(_onAccept));
        _cancel?.onClick.AddListener(() => Answer(_onCancel));
        if (_box is not null)
        {
            _box.localScale = new Vector3(0.8f, 0.8f, 1f);
            ScaleTo(_box, 1f, 0.2f, Ease.OutBack);
        }
    }

    protected override void Update()
    {
        // The back key answers the box as its cancel (its accept when it has only one button).
        if (!Input.BackPressed || _closing) return;
        Answer(_cancel is not null && _cancel.gameObject.activeSelf ? _onCancel : _onAccept);
    }

    private void Answer(Action? action)
    {
        if (_closing) return;
        CloseNow();
        action?.Invoke();
    }

    public void CloseNow()
    {
        _closing = true;
        s_closedFrame = Time.frameCount;
        if (ReferenceEquals(s_current, this)) s_current = null;
        if (EngineObject.IsAlive(this)) Destroy(gameObject);
    }

    private static BattleMessageBox Build()
    {
        var root = GameObject.CreateUI("MessageBox");
        root.SetActive(false); // wakes once its fields are set
        root.AddComponent<CanvasScaler>();
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var dim = Stretch(root.transform, "Dim").gameObject.AddComponent<Image>();
        dim.color = new Color(0, 0, 0, 0.6f);
        dim.raycastTarget = true;
        var box = Img(root.transform, "Box", PanelSprite, Color.white, Vector2.Zero, new Vector2(860, 620), sliced: true);
        var c = root.AddComponent<BattleMessageBox>();
        c._box = box.transform;
        c._title = Text(box.transform, "Title", "", 52, Gold, new Vector2(0, 230), new Vector2(760, 80));
        c._content = Text(box.transform, "Content", "", 40, Color.white, new Vector2(0, 60), new Vector2(760, 240), bold: false);
        (c._accept, _) = Btn(box.transform, "Accept", L("#ok"), new Vector2(-170, -150), new Vector2(280, 120), GreenButtonSprite);
        (c._cancel, _) = Btn(box.transform, "Cancel", L("#cancel"), new Vector2(170, -150), new Vector2(280, 120));
        root.SetActive(true);
        return c;
    }
}
