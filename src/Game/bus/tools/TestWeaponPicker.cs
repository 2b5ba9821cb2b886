/*
 * Lets a tester mark weapons in a scrolling list and take them into a battle. The controller
 * copies the active weapons into _weaponList, and the recycling list asks GetRow for a row by
 * index; tapping a row edits the list of marks in the battle record. StartTestBattle raises a
 * static flag that outlives the scene change, and BuildTestBattle uses it up and leaves a helper
 * object that waits for the hero before handing over the weapons. The template class builds the
 * layout, including the "Element" row that GetRow asks for by name.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Combat.Weapons;
using Game.Bus.Config;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Tools;

/// <summary>
/// The test weapon picker: every active weapon, marked or not; the marks are kept in the battle record. Its battle
/// button starts a test battle at once (no energy, no start-up preparation) in which the hero is given every marked
/// weapon once it has landed.
/// </summary>
public sealed class Testing_SelectWeaponForBattle : FeatureBaseController
{
    /// <summary>
    /// Upper bound on the row index: GetRow serves indexes 0 to 499 at most.
    /// </summary>
    public const int MaxRows = 500;

    public RecyclingListView? _mLoopListView;
    public Button? GoToBattle;
    /// <summary>
    /// A row's index in the view is its index here, so the order must not change once InitListView
    /// has been called.
    /// </summary>
    public readonly List<WeaponDetailsModel> _weaponList = new();

    /// <summary>The next battle is a test battle with the picked weapons.</summary>
    public static bool TestBattlePending { get; internal set; }

    /// <summary>
    /// The weapons are loaded before InitListView, which is given their count. A missing weapon
    /// table leaves an empty list.
    /// </summary>
    protected override void SetupBeforeFirstFrame()
    {
        base.SetupBeforeFirstFrame();
        _weaponList.AddRange(DataManager.WeaponDetails?.GetByActive() ?? []);
        _mLoopListView?.InitListView(_weaponList.Count, GetRow);
        GoToBattle?.onClick.AddListener(StartTestBattle);
    }

    /// <summary>
    /// Called by the list view when it needs a row; null means there is none at that index.
    /// </summary>
    private ListViewItem? GetRow(RecyclingListView list, int index)
    {
        if (index < 0 || index >= MaxRows || index >= _weaponList.Count) return null;
        var item = list.NewListViewItem("Element");
        var row = item.GetComponent<Testing_SelectWeaponElement>()!;
        // Rows are reused while scrolling, so InitData has to overwrite whatever the previous
        // weapon left on this one.
        row.InitData(_weaponList[index]);
        return item;
    }

    /// <summary>
    /// The flag goes up before the scene change, so it is already set when the battle scene calls
    /// for it.
    /// </summary>
    public static void StartTestBattle()
    {
        TestBattlePending = true;
        GameSystems.Instance.ChangeScene(EnumBase.Scenes.BattleScene);
    }

    /// <summary>Gives the battle hero the picked weapons once it has its own (test battles only).</summary>
    public static void BuildTestBattle()
    {
        if (!TestBattlePending) return;
        // Cleared at once, so the next ordinary battle gets no test weapons.
        TestBattlePending = false;
        new GameObject("TestBattleWeapons").AddComponent<TestBattleWeapons>();
    }

    /// <summary>
    /// Polls every frame and acts once, because the hero and its first weapon don't exist yet when
    /// the battle is being built.
    /// </summary>
    private sealed class TestBattleWeapons : Component
    {
        protected override void Update()
        {
            if (BattleBaseController.PlayerController == null || HeroWeapons.Owned.Count == 0) return;
            // Weapons the hero already owns are skipped, since the call would upgrade them instead
            // of adding them.
            foreach (var id in PlayerData.BattleData.Testing_BattleWeaponList)
                if (!HeroWeapons.Owned.ContainsKey(id)) BattleUiHero.CreateOrUpgradeWeapon(id);
            // Removing the helper ends the polling; otherwise it would go through the marks again
            // on each frame.
            Destroy(gameObject);
        }
    }
}

/// <summary>One weapon of the picker: its id and a mark; a tap flips the mark and saves the list.</summary>
public sealed class Testing_SelectWeaponElement : Component
{
    public Label? WeaponName;
    public GameObject? SelectedImg;
    public bool _isSelected;
    public WeaponDetailsModel _thisData;

    /// <summary>
    /// The listener is attached once per row object, not in InitData: a reused row would collect
    /// several, and one tap would flip the mark more than once.
    /// </summary>
    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(Selected);

    public void InitData(WeaponDetailsModel row)
    {
        _thisData = row;
        // The weapon's own name, its id beside it for the tester's notes.
        if (WeaponName is not null) WeaponName.text = row.id is { } id ? WeaponManager.GetWeaponName(id) + "  (" + id + ")" : "";
        // The mark is read from the saved list each time, so it is right again when a weapon
        // scrolls back into view.
        _isSelected = row.id is not null && PlayerData.BattleData.Testing_BattleWeaponList.Contains(row.id);
        SelectedImg?.SetActive(_isSelected);
    }

    /// <summary>
    /// Flips the mark, the picture and the saved list together, so they stay in step. A row without
    /// an id does nothing.
    /// </summary>
    public void Selected()
    {
        if (_thisData.id is not { } id) return;
        _isSelected = !_isSelected;
        SelectedImg?.SetActive(_isSelected);
        var list = PlayerData.BattleData.Testing_BattleWeaponList;
        if (_isSelected) list.Add(id);
        else list.Remove(id);
        PlayerData.BattleData.SaveData();
    }
}

/// <summary>The picker's look.</summary>
public static class TestWeaponPickerTemplate
{
    /// <summary>
    /// Only files Build under the feature's path, and leaves an existing template there alone.
    /// </summary>
    public static void Register()
    {
        string path = GameSystems.FeatureTemplatePath(EnumBase.Features.Testing_SelectWeaponForBattle);
        if (!TemplateRegistry.Exists(path)) TemplateRegistry.Register(path, Build);
    }

    private static GameObject Build()
    {
        var (root, _, panel) = Ui.ScreenRoot("TestWeaponPicker", 45, new Vector2(900, 1500));
        var c = root.AddComponent<Testing_SelectWeaponForBattle>();
        c.FeatureType = EnumBase.Features.Testing_SelectWeaponForBattle;
        c.ResourceApperType = ShowResourceType.Never;
        c.PopIn = true;
        Ui.ShadowText(panel.transform, "Title", "Test battle weapons", 50, Ui.Top, new Vector2(0, -60), new Vector2(700, 80));
        c._closeButtons.Add(Ui.Button(Ui.Rect(panel.transform, "Close", Ui.TopRight, new Vector2(-20, -20), new Vector2(90, 90), Ui.TopRight), UiArt.Close));

        var view = Ui.Rect(panel.transform, "List", Ui.Top, new Vector2(0, -130), new Vector2(820, 1150));
        // The faint background also takes raycasts, so a drag that starts between rows still
        // reaches the scroll view.
        Ui.Image(view, UiArt.PanelLight, new Color(1, 1, 1, 0.1f), raycast: true);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = GameObject.CreateUI("Content", view).rectTransform!;
        // Stretched across the view's width and pinned to its top edge, so extra height extends
        // downwards.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        scroll.content = content;
        scroll.viewport = view;
        var element = GameObject.CreateUI("Element", content).rectTransform!;
        element.Set(Ui.Center, Ui.Center, Ui.Center, Vector2.Zero, new Vector2(780, 80));
        // The button goes on before the row component, whose Awake looks for it; in the other
        // order it might find none and taps would do nothing.
        Ui.Button(element, UiArt.Cell);
        var row = element.gameObject.AddComponent<Testing_SelectWeaponElement>();
        row.WeaponName = Ui.Text(Ui.Rect(element.transform, "Name", Ui.Left, new Vector2(30, 0), new Vector2(600, 70)), "", 32, Palette.Text, TextAnchor.MiddleLeft, wrap: false);
        row.SelectedImg = Ui.Icon(element.transform, "Selected", UiArt.Check, Ui.Right, new Vector2(-50, 0), 56).gameObject;
        row.SelectedImg.GetComponent<Image>()!.color = Palette.Positive;
        var list = view.gameObject.AddComponent<RecyclingListView>();
        list.scrollRect = scroll;
        // Rows 80 high with a gap of 8 take 88 each, so the 1150 high view shows about 13 at once.
        list.itemSpacing = 8;
        list.paddingStart = 8;

        c._mLoopListView = list;
        c.GoToBattle = Ui.Button(Ui.Rect(panel.transform, "Battle", Ui.Bottom, new Vector2(0, 50), new Vector2(420, 120)), UiArt.GreenButton, "BATTLE", 50).Button;
        return root;
    }
}
