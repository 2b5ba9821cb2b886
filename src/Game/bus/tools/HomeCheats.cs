/*
 * Gives a tester one popup for rewriting the player's own data, made of a controller and the
 * template that builds its look. Register files the Build function under the feature's path; Build
 * lays the widgets out from the top down and hands the input fields and switches to the controller
 * as it makes them. SetupBeforeFirstFrame then fills them with current values, so it relies on
 * Build having stored them first. A "Set" button parses its own field and writes through the
 * matching manager or record, while the three switches are only copied back to TesterSwitch.Home
 * in CloseMe.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;
using M = Game.Core.EnumBase.MoneyTypes;

namespace Game.Bus.Tools;

/// <summary>
/// The home cheat panel: balances, the energy cap and item counts set to typed numbers, any item granted, every
/// stage opened, every quest completed, the whole profile wiped with a restart, the three home switches and the test
/// weapon picker.
/// </summary>
public sealed class HomeCheatsController : FeatureBaseController
{
    /// <summary>The money fields in panel order: the setter's name and its money type.</summary>
    public static readonly (string Name, M Type)[] MoneyFields =
    [
        ("Gold", M.Gold), ("Gem", M.Gem), ("Energy", M.Energy), ("Exp", M.Exp),
        ("Elixir", M.Magicstone), ("Key", M.SpinKey), ("Reroll", M.Reroll), ("Revive", M.Revive),
    ];

    /// <summary>The item fields: boosters 10001-10003 and power-ups 11001-11003.</summary>
    public static readonly (string Name, int ItemId)[] ItemFields =
    [
        ("Booster1", 10001), ("Booster2", 10002), ("Booster3", 10003), ("PowerUp1", 11001), ("PowerUp2", 11002), ("PowerUp3", 11003),
    ];

    /// <summary>
    /// Filled by HomeCheatsTemplate.Build, one entry per MoneyFields row; SetMoney finds the typed
    /// text here by money type, so a type without a row is ignored.
    /// </summary>
    public readonly Dictionary<M, InputField> MoneyInputs = new();
    public readonly Dictionary<int, InputField> ItemInputs = new();
    /// <summary>
    /// These stay null when the template doesn't supply them, and the methods below check for that
    /// before using them.
    /// </summary>
    public InputField? MaxEnergyField, ItemId, ItemQuantity;
    public Toggle? DailyDealToggle, RelicUpgradeToggle, SkillUpgradeToggle;

    /// <summary>
    /// Shows the current state in the widgets. The WithoutNotify setters keep the filling from
    /// raising change events as if the tester had typed or tapped.
    /// </summary>
    protected override void SetupBeforeFirstFrame()
    {
        base.SetupBeforeFirstFrame();
        foreach (var (type, field) in MoneyInputs) field.SetTextWithoutNotify(MoneyManager.GetMoney(type).ToString(CultureInfo.InvariantCulture));
        // The cap is stored as a bonus over the configured default, so the field shows their sum;
        // SetMaxEnergy does the reverse.
        MaxEnergyField?.SetTextWithoutNotify((GameSettings.Data.energyLimitDefault + PlayerData.MoneyData.EnergyLimitBonus).ToString(CultureInfo.InvariantCulture));
        foreach (var (id, field) in ItemInputs) field.SetTextWithoutNotify(InventoryManager.GetItemQuantity(id).ToString(CultureInfo.InvariantCulture));
        var home = TesterSwitch.Home;
        DailyDealToggle?.SetIsOnWithoutNotify(home.DailyDealCheat);
        RelicUpgradeToggle?.SetIsOnWithoutNotify(home.RelicUpgradeCheat);
        SkillUpgradeToggle?.SetIsOnWithoutNotify(home.SkillUpgradeCheat);
    }

    /// <summary>The balance becomes the typed number; every money display redraws and the money record is saved.</summary>
    public void SetMoney(M type)
    {
        // Nothing is written unless the type has a field and ReadLong gets a number from it.
        if (MoneyInputs.TryGetValue(type, out var field) && ToolWidgets.ReadLong(field) is { } value) MoneyManager.SetMoney(type, value);
    }

    /// <summary>
    /// Turns the typed total into the stored bonus. With a default of 30, typing 50 stores 20 and
    /// typing 10 stores -20, so the cap can also go below the default.
    /// </summary>
    public void SetMaxEnergy()
    {
        if (ToolWidgets.ReadLong(MaxEnergyField) is not { } value) return;
        PlayerData.MoneyData.EnergyLimitBonus = value - GameSettings.Data.energyLimitDefault;
        // The bonus is written straight to the record, not through MoneyManager, so the event that
        // tells displays to refresh is raised here by hand.
        EventBus.Emit(MoneyManager.UpdateMoneyValueEvent);
    }

    public void SetItemCount(int itemId)
    {
        if (ItemInputs.TryGetValue(itemId, out var field) && ToolWidgets.ReadLong(field) is { } value) InventoryManager.SetItemQuantity(itemId, value);
    }

    /// <summary>Grants the typed quantity of the typed item, with the reward popup; an inactive row grants nothing.</summary>
    public void SetItem()
    {
        // The range is checked before the cast to int further down: an id beyond int would
        // otherwise wrap round and could name a different item.
        if (ToolWidgets.ReadLong(ItemId) is not { } id || id is < int.MinValue or > int.MaxValue || ToolWidgets.ReadLong(ItemQuantity) is not { } quantity) return;
        // With no item table loaded this falls back to a default row, whose isActive is false, so
        // the next line stops the grant.
        var row = DataManager.ItemData?.GetById((int)id) ?? default;
        if (!row.isActive) return;
        if (GameSystems.GenerateReward(EnumBase.ResourceTypes.Items, id.ToString(CultureInfo.InvariantCulture), quantity) is { } item)
            PlayerManager.AddResources(item, "cheat", "", false, true);
    }

    public void UnlockAllStage() => PlayerData.BattleData.StageProgress = 99999;

    /// <summary>Every quest complete, its milestones ready to claim.</summary>
    public void DoneAllQuest() => Progression.CollectionsManager.DoneAllQuest();

    /// <summary>The day's researches back to the full count (saved with the next save of all records).</summary>
    public void ResetSearchingRoll() => PlayerData.LabData.SearchingNumberInDay = Lab.SearchingLabManager.GetTotalSearchingNumberInDay();

    /// <summary>A thousand of every relic, granted together with the reward popup.</summary>
    public void AddAllRelicItem() => Grant(Progression.RelicManager.RelicUpgradeData
        .Select(r => (ResourceBase)new ItemResource { Id = r.id, Quantity = 1000, ItemType = EnumBase.ItemTypes.Relic }));

    /// <summary>A thousand of every skill card item, once per mapping entry.</summary>
    public void AddAllSkillItem() => Grant(Progression.SkillUpgradeManager.SkillItemMapping
        .Select(e => (ResourceBase)new ItemResource { Id = e.Value, Quantity = 1000, ItemType = EnumBase.ItemTypes.Skill }));

    /// <summary>
    /// ToList runs the lazy Select here and passes the batch in a single AddResources call, rather
    /// than one call per item.
    /// </summary>
    private static void Grant(IEnumerable<ResourceBase> items) => PlayerManager.AddResources(items.ToList(), "cheat", "", true, true);

    /// <summary>Every active charm card as a tester cell (copies added and removed one at a time).</summary>
    public void ShowAllSearchingLab(Transform parent, GameObject template)
    {
        int i = 0;
        foreach (var row in DataManager.SearchingLab?.GetByActive() ?? [])
        {
            // If the clone lacks the component, the ?. skips the arguments as well, so i doesn't
            // advance and the cells that do get data are numbered 0, 1, 2 without gaps.
            var cell = Instantiate(template, parent).GetComponent<Lab.SearchingLabItemElement>();
            cell?.InitDataCheat(row, i++, Lab.SearchingLabItemElement.ShowType.PurchasedCard);
        }
    }

    /// <summary>Deletes every saved key, tells the player, blocks touch and restarts after two seconds.</summary>
    public async void ClearAllData()
    {
        // The wipe comes first, then the message and the touch block, so the panel's other buttons
        // can't be tapped during the two seconds between the wipe and the restart.
        GameSystems.ClearAllData();
        GameSystems.ShowSimpleMessage("#waiting_for_clear_data");
        GameSystems.EnableTouch(false);
        await EngineTask.Delay(2f);
        // Touch is given back before the restart is requested, so the block lasts no longer than
        // the wait.
        GameSystems.EnableTouch(true);
        GameSystems.RestartApplicationAndroid();
    }

    /// <summary>
    /// Stores the switches on the way out: flipping one changes no setting until the panel closes.
    /// A switch that was not built leaves its setting as it was.
    /// </summary>
    public override void CloseMe(bool isRestoreScaleTime = false, Action? completeAction = null)
    {
        var home = TesterSwitch.Home;
        if (DailyDealToggle is not null) home.DailyDealCheat = DailyDealToggle.isOn;
        if (RelicUpgradeToggle is not null) home.RelicUpgradeCheat = RelicUpgradeToggle.isOn;
        if (SkillUpgradeToggle is not null) home.SkillUpgradeCheat = SkillUpgradeToggle.isOn;
        base.CloseMe(isRestoreScaleTime, completeAction);
    }
}

/// <summary>The home cheat panel's look.</summary>
public static class HomeCheatsTemplate
{
    /// <summary>
    /// Registers Build without running it. The Exists check keeps a template already filed under
    /// this path, so a repeated call changes nothing.
    /// </summary>
    public static void Register()
    {
        string path = GameSystems.FeatureTemplatePath(EnumBase.Features.HomeCheats);
        if (!TemplateRegistry.Exists(path)) TemplateRegistry.Register(path, Build);
    }

    private static GameObject Build()
    {
        var (root, _, panel) = Ui.ScreenRoot("HomeCheats", 40, new Vector2(1000, 1700));
        var c = root.AddComponent<HomeCheatsController>();
        c.FeatureType = EnumBase.Features.HomeCheats;
        c.ResourceApperType = ShowResourceType.Never;
        c.PopIn = true;
        Ui.ShadowText(panel.transform, "Title", "Home cheats", 52, Ui.Top, new Vector2(0, -60), new Vector2(700, 80));
        c._closeButtons.Add(Ui.Button(Ui.Rect(panel.transform, "Close", Ui.TopRight, new Vector2(-20, -20), new Vector2(90, 90), Ui.TopRight), UiArt.Close));

        var t = panel.transform;
        // Running top edge of the next block, measured down from the panel's top, so it grows more
        // negative as blocks are added.
        float y = -130;
        // Two columns of "name [field] Set" rows.
        int slot = 0;
        // Adds one row in the next free slot. keep hands the new field to the controller, and set
        // runs when the button is pressed. It reads y from outside, so y must not move until the
        // last row is placed.
        void Row(string name, Action<InputField> keep, Action set)
        {
            // Even slots go left and odd ones right, with a new line every two. Slot 3 gives x =
            // 40 + 470 = 510 and rowY = -130 - 90 = -220.
            float x = 40 + (slot % 2) * 470;
            float rowY = y - (slot / 2) * 90;
            var label = Ui.Rect(t, name + "Label", Ui.TopLeft, new Vector2(x, rowY), new Vector2(150, 76), Ui.TopLeft);
            Ui.Text(label, name, 28, Palette.Muted, TextAnchor.MiddleLeft, wrap: false);
            var field = ToolWidgets.NumberField(t, name + "Field", Ui.TopLeft, new Vector2(x + 150, rowY), new Vector2(170, 76), "0");
            keep(field);
            ToolWidgets.SmallButton(t, name + "Set", "Set", Ui.TopLeft, new Vector2(x + 330, rowY), new Vector2(110, 76), set);
            slot++;
        }
        // The loop variables are fresh on each pass, so every lambda keeps its own type and the
        // buttons don't all act on the last one.
        foreach (var (name, type) in HomeCheatsController.MoneyFields) Row(name, f => c.MoneyInputs[type] = f, () => c.SetMoney(type));
        Row("MaxEnergy", f => c.MaxEnergyField = f, c.SetMaxEnergy);
        foreach (var (name, id) in HomeCheatsController.ItemFields) Row(name, f => c.ItemInputs[id] = f, () => c.SetItemCount(id));
        // Adding 1 before halving counts a half-filled line as a full one. The 8 money rows, the
        // energy cap and 6 items make 15 slots, so 8 lines: y goes from -130 down by 740 to -870.
        y -= ((slot + 1) / 2) * 90 + 20;

        // Any item.
        var idLabel = Ui.Rect(t, "ItemLabel", Ui.TopLeft, new Vector2(40, y), new Vector2(150, 76), Ui.TopLeft);
        Ui.Text(idLabel, "Item", 28, Palette.Muted, TextAnchor.MiddleLeft, wrap: false);
        c.ItemId = ToolWidgets.NumberField(t, "ItemId", Ui.TopLeft, new Vector2(190, y), new Vector2(250, 76), "Item id");
        c.ItemQuantity = ToolWidgets.NumberField(t, "ItemQuantity", Ui.TopLeft, new Vector2(460, y), new Vector2(250, 76), "Quantity");
        ToolWidgets.SmallButton(t, "GrantItem", "Grant", Ui.TopLeft, new Vector2(730, y), new Vector2(230, 76), c.SetItem, UiArt.GoButton);
        y -= 110;

        // No handler is attached to the switches here; the controller reads their state when it
        // closes.
        c.DailyDealToggle = ToolWidgets.Switch(t, "DailyDealCheat", new Vector2(40, y), 300);
        c.RelicUpgradeToggle = ToolWidgets.Switch(t, "RelicUpgradeCheat", new Vector2(350, y), 300);
        c.SkillUpgradeToggle = ToolWidgets.Switch(t, "SkillUpgradeCheat", new Vector2(660, y), 300);
        y -= 110;

        (string caption, Action act, string sprite)[] actions =
        [
            ("Unlock all stages", c.UnlockAllStage, UiArt.BlueButton),
            ("Done all quests", c.DoneAllQuest, UiArt.BlueButton),
            ("Test battle weapons", () => GameSystems.Instance.InitFeature(EnumBase.Features.Testing_SelectWeaponForBattle), UiArt.BlueButton),
            ("Administration", () => AdminController.Open(), UiArt.BlueButton),
            ("Refill researches", c.ResetSearchingRoll, UiArt.BlueButton),
            ("1000 of every relic", c.AddAllRelicItem, UiArt.BlueButton),
            ("1000 of every skill card", c.AddAllSkillItem, UiArt.BlueButton),
            ("Clear all data", c.ClearAllData, UiArt.GrayButton),
        ];
        for (int i = 0; i < actions.Length; i++)
        {
            var (caption, act, sprite) = actions[i];
            ToolWidgets.SmallButton(t, "Action" + i, caption, Ui.TopLeft, new Vector2(40 + (i % 2) * 470, y - (i / 2) * 100), new Vector2(450, 84), act, sprite);
        }
        y -= ((actions.Length + 1) / 2) * 100 + 10;

        // The charm cards, each with tester buttons.
        var list = ToolWidgets.ScrollColumn(t, "Charms", new Vector2(0, y), new Vector2(960, Math.Max(200, 1700 + y - 30)));
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 8;
        layout.childAlignment = TextAnchor.UpperCenter;
        // Lets the content grow to the summed height of its cells, which is what gives the scroll
        // area something to scroll.
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The cells are created while the panel is built, from the charm table as it is then;
        // without the cell prefab the list stays empty.
        if (Resources.Load<GameObject>(Lab.SearchingLabBuilders.CellPath) is { } cell) c.ShowAllSearchingLab(list, cell);
        return root;
    }
}
