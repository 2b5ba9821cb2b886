using System.Globalization;
using Engine;
using Engine.UI;
using Game.Core;

namespace Game.Bus.Progression;

/// <summary>
/// A cell of an owned-or-not list (heroes, pets): the picture, a lock and dark overlay while not owned, a mark on the
/// one in view. The lists' events redraw it; the kind says which events and which ownership.
/// </summary>
public abstract class OwnableCellElement : Component
{
    public Image? _charImage, _lockIconImage, _lockBlackImg, _selectedImage;
    public Button? _thisButton;

    protected int CellId;

    protected abstract string ListTabEvent { get; }
    protected abstract string ChooseEvent { get; }
    protected abstract string UnlockEvent { get; }
    protected abstract bool IsOwned(int id);
    protected abstract int ChosenId { get; }

    protected override void Awake()
    {
        _thisButton ??= gameObject.GetComponent<Button>();
        EventBus.AddListener(ListTabEvent, CheckSelectedCharacter, gameObject);
        EventBus.AddListener(ChooseEvent, CheckSelectedCharacter, gameObject);
        EventBus.AddListener(UnlockEvent, CheckStatusUnlocked, gameObject);
    }

    public void InitData(int id, string picture, Action onClick)
    {
        if (_charImage is not null) _charImage.sprite = Resources.Load<Sprite>(picture);
        CellId = id;
        ShowLock();
        if (_thisButton is not null)
        {
            _thisButton.onClick.RemoveAllListeners();
            _thisButton.onClick.AddListener(onClick);
        }
        CheckSelectedCharacter();
    }

    public bool IsLocked => _lockIconImage is { } l && l.gameObject.activeSelf;

    private void ShowLock()
    {
        bool locked = !IsOwned(CellId);
        Ui.SetActive(_lockIconImage, locked);
        Ui.SetActive(_lockBlackImg, locked);
    }

    public void CheckSelectedCharacter()
    {
        Ui.SetActive(_selectedImage, false);
        if (gameObject.activeInHierarchy && CellId == ChosenId) Ui.SetActive(_selectedImage, true);
    }

    public void CheckStatusUnlocked()
    {
        if (!gameObject.activeInHierarchy) return;
        // A video unlock reports the id as text; both forms name the same one.
        int id = EventBus.GetLastValue<object>(UnlockEvent) switch
        {
            int i => i,
            string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) => p,
            _ => 0,
        };
        if (id == CellId) ShowLock();
    }
}
