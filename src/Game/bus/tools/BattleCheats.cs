/*
 * Runs the tester panel of a battle and builds its widgets. Build creates the controls and stores
 * them in the controller's public fields, which SetupOnCreate needs filled before it takes a pause
 * hold, copies the current rules into the switches and fills the lists from the config tables.
 * Clicking a row stores one selected id per tab; the buttons act on that id at once, and
 * RefreshSelection then reads the hero's state back into the selection bar. The rule switches work
 * differently: they reach BattleCheatModel only in the completion step of CloseMe.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Combat.Cards;
using Game.Bus.Combat.EnemySkills;
using Game.Bus.Combat.Weapons;
using Game.Bus.Config;
using Game.Bus.Shell;
using Game.Core;

namespace Game.Bus.Tools;

/// <summary>
/// The battle cheat panel: the battle's tester rules, the hero's weapons, passives and risky cards, and enemies
/// spawned near the hero. The battle stands still while it is open; the rules take effect when it closes.
/// </summary>
public sealed class BattleCheatsController : FeatureBaseController
{
    /// <summary>The power row tester enemies are made with.</summary>
    public const int TesterPowerRow = 11001;

    /// <summary>The rules the panel sets, in the panel's order (the cheat controls' switch is the pause screen's).</summary>
    public static readonly string[] RuleNames =
    [
        nameof(BattleCheatModel.GodMode), nameof(BattleCheatModel.OneHit), nameof(BattleCheatModel.EnemyGodMode),
        nameof(BattleCheatModel.MinibossGodMode), nameof(BattleCheatModel.BossGodMode), nameof(BattleCheatModel.UnlimitRefresh),
        nameof(BattleCheatModel.ShowHeroHP), nameof(BattleCheatModel.ShowEnemyHP), nameof(BattleCheatModel.ShowSkillCooldown),
        nameof(BattleCheatModel.ShowExpText), nameof(BattleCheatModel.NonExp), nameof(BattleCheatModel.NoDropExp), nameof(BattleCheatModel.HideMap),
    ];

    /// <summary>
    /// Keyed by the names in RuleNames. The same string reads the model through its indexer on
    /// opening and writes it through Set on closing, so a key must match a property name exactly.
    /// </summary>
    public readonly Dictionary<string, Toggle> Rules = new(StringComparer.Ordinal);
    /// <summary>
    /// Shares its index with TabIndex and with the cases in RefreshSelection: 0 is weapons, 1
    /// passives, 2 risky cards.
    /// </summary>
    public readonly Toggle?[] MenuTabButtons = new Toggle?[3];
    public readonly GameObject?[] TabIndex = new GameObject?[3];
    public RectTransform? WeaponParent, PassiveParent, RiskyCardParent;
    public Button? AddWeaponButton, RemoveWeaponButton, AddPassiveButton, RemovePassiveButton, AddRiskyCardButton, RemoveRiskyCardButton;
    public GameObject? WeaponInfor, PassiveInfor, RiskyCardInfor;
    public Label? WeaponLevel, PassiveLevel, RiskyCardLevel, SelectedName, EnemyName;
    public Toggle? WeaponSpecial;
    public InputField? EnemyInputFieldLevel;

    private readonly List<string> _weaponList = new(), _passiveList = new(), _riskyCardList = new(), _enemyIds = new();
    /// <summary>
    /// An empty string means no row has been picked on that tab; the control methods return early
    /// on it. Each tab keeps its own pick while another tab is shown.
    /// </summary>
    private string _weaponSelected = "", _passiveSelected = "", _riskyCardSelected = "";
    /// <summary>
    /// Position in _enemyIds, kept in range by ShowEnemy, so AddEnemy can index with it after
    /// checking only that the list is not empty.
    /// </summary>
    private int _enemyIndex;
    /// <summary>
    /// True while this panel still has a pause hold to give back; see ReleaseHold.
    /// </summary>
    private bool _holding;

    /// <summary>
    /// Takes the pause first, then loads state into the widgets. The lists must be filled before
    /// ShowEnemy and the row builders use them, and RefreshSelection comes last to put the
    /// selection bar into its nothing-picked state.
    /// </summary>
    protected override void SetupOnCreate()
    {
        _holding = BattlePause.Hold(PauseHold.TesterPanel);
        BattlePause.Apply();
        base.SetupOnCreate();
        var cheat = BattleCheatModel.Current;
        // Set without notifying, because this only mirrors the model and is not a tester's change.
        foreach (var (name, toggle) in Rules) toggle.SetIsOnWithoutNotify(cheat[name]);
        // RefreshSelection also moves this switch, but without notifying, so that read-back does
        // not activate or deactivate the weapon's special again.
        WeaponSpecial?.onValueChanged.AddListener(_ => WeaponActiveSpecial());
        _weaponList.AddRange((DataManager.WeaponDetails?.GetByActive() ?? []).Select(w => w.id ?? "").Where(id => id.Length > 0));
        // Besides being active, a passive must have rollInBattle set to be listed. Rows without an
        // id are dropped from all four lists, since the id is the key for every later lookup.
        _passiveList.AddRange((DataManager.PassiveDetails?.GetByActive() ?? []).Where(p => p.rollInBattle).Select(p => p.id ?? "").Where(id => id.Length > 0));
        _riskyCardList.AddRange((DataManager.RiskyCards?.GetByActive() ?? []).Select(r => r.id ?? "").Where(id => id.Length > 0));
        _enemyIds.AddRange((DataManager.EnemiesData?.dataGroups ?? []).Select(e => e.id ?? "").Where(id => id.Length > 0));
        FillWeaponList();
        FillPassiveList();
        FillRiskyCardList();
        SetupTabButton();
        ShowEnemy(0);
        RefreshSelection();
    }

    // ---- weapons ----

    /// <summary>1 up a level (given when not owned), 2 down a level, 3 to the highest, 4 to level 1.</summary>
    public void WeaponLevelControl(int code)
    {
        if (_weaponSelected.Length == 0) return;
        // Leaves weapon null when the hero does not own it. Codes 2 to 4 then fail their guards
        // and reach default, which returns without a refresh; only code 1 works on a weapon not
        // owned.
        HeroWeapons.Owned.TryGetValue(_weaponSelected, out var weapon);
        switch (code)
        {
            case 1: BattleUiHero.CreateOrUpgradeWeapon(_weaponSelected); break;
            case 2 when weapon is not null: HeroWeapons.SetLevel(weapon, weapon.Level - 1); break;
            case 3 when weapon is not null: HeroWeapons.SetLevel(weapon, weapon.LevelMax); break;
            case 4 when weapon is not null: HeroWeapons.SetLevel(weapon, 1); break;
            default: return;
        }
        RefreshSelection();
    }

    /// <summary>
    /// Adding uses the same call as level code 1, so on a weapon already owned it upgrades instead
    /// of creating. The Add button is hidden once the weapon is owned, which leaves upgrades to the
    /// level buttons.
    /// </summary>
    public void WeaponControl(bool add)
    {
        if (_weaponSelected.Length == 0) return;
        if (add) BattleUiHero.CreateOrUpgradeWeapon(_weaponSelected);
        else HeroWeapons.Remove(_weaponSelected);
        RefreshSelection();
    }

    /// <summary>
    /// Applies the switch to the selected weapon, if owned. The flag is set before the special is
    /// turned on or off, and UpdateWeaponData runs last so that it sees the finished change.
    /// </summary>
    private void WeaponActiveSpecial()
    {
        if (_weaponSelected.Length == 0 || !HeroWeapons.Owned.TryGetValue(_weaponSelected, out var weapon) || WeaponSpecial is null) return;
        weapon.IsSpecialActive = WeaponSpecial.isOn;
        if (WeaponSpecial.isOn) weapon.ActiveSpecial();
        else weapon.DeActiveSpecial();
        weapon.UpdateWeaponData();
    }

    // ---- passives ----

    public void PassiveLevelControl(int code)
    {
        // Passives live on the hero's controller, so without one there is nothing to change,
        // whatever the selection is.
        if (_passiveSelected.Length == 0 || BattleBaseController.PlayerController is not { } hero) return;
        hero.currentPassives.TryGetValue(_passiveSelected, out var passive);
        switch (code)
        {
            case 1: hero.CreateOrUpgradePassive(_passiveSelected); break;
            case 2 when passive is not null: SetPassiveLevel(passive, passive.Level - 1); break;
            case 3 when passive is not null: SetPassiveLevel(passive, passive.LevelMax); break;
            case 4 when passive is not null: SetPassiveLevel(passive, 1); break;
            default: return;
        }
        // Reached after each handled code, even when SetPassiveLevel found the level unchanged; an
        // unhandled code has already returned.
        hero.ApplyData();
        RefreshSelection();
    }

    /// <summary>
    /// Moves an owned passive to a level between 1 and LevelMax. With LevelMax 5, stepping down
    /// from 1 asks for 0, which is clamped to 1 and ends at the equality check. The inner Math.Max
    /// keeps the upper bound at 1 or more, because Math.Clamp throws when the maximum is below the
    /// minimum.
    /// </summary>
    private static void SetPassiveLevel(IPassiveBase passive, int level)
    {
        level = Math.Clamp(level, 1, Math.Max(1, passive.LevelMax));
        if (level == passive.Level) return;
        // The order matters: the passive is removed while its old level is still loaded, then the
        // new level's data is loaded, and only then is it activated with that data.
        passive.RemovePassive();
        passive.LoadDataLevel(level);
        passive.Active();
    }

    public void PassiveControl(bool add)
    {
        if (_passiveSelected.Length == 0 || BattleBaseController.PlayerController is not { } hero) return;
        // Remove both takes the entry out of the dictionary and hands it back, so RemovePassive
        // runs only for a passive the hero really had. ApplyData and the refresh follow in either
        // case.
        if (add) hero.CreateOrUpgradePassive(_passiveSelected);
        else if (hero.currentPassives.Remove(_passiveSelected, out var passive)) passive.RemovePassive();
        hero.ApplyData();
        RefreshSelection();
    }

    // ---- risky cards ----

    public void RiskyCardControl(bool add)
    {
        // Unlike a passive, a risky card can be added repeatedly, and the read-out shows its
        // ActiveTimes. Only the removal branch calls ApplyData here; adding leaves the whole
        // change to ApplyRiskyCard.
        if (_riskyCardSelected.Length == 0 || BattleBaseController.PlayerController is not { } hero) return;
        if (add) hero.ApplyRiskyCard(_riskyCardSelected);
        else if (hero.riskyCards.Remove(_riskyCardSelected, out var card))
        {
            card.RemoveCard();
            hero.ApplyData();
        }
        else return; // a card the hero does not have: nothing at all
        RefreshSelection();
    }

    // ---- enemies ----

    public void NextEnemy(int step) => ShowEnemy(_enemyIndex + step);

    /// <summary>
    /// Wraps the index at both ends. With 5 enemies, stepping back from 0 gives -1; C# keeps the
    /// sign, so -1 % 5 is -1, and adding 5 gives 4. Stepping on from 4 gives 5, which wraps to 0.
    /// The empty check also prevents a division by zero.
    /// </summary>
    private void ShowEnemy(int index)
    {
        if (_enemyIds.Count == 0) return;
        _enemyIndex = ((index % _enemyIds.Count) + _enemyIds.Count) % _enemyIds.Count;
        if (EnemyName is not null) EnemyName.text = _enemyIds[_enemyIndex];
    }

    /// <summary>The chosen enemy at the typed level (1 when empty) within ten units of the hero.</summary>
    public EnemyBaseController? AddEnemy()
    {
        if (_enemyIds.Count == 0 || BattleBaseController.Player is not { } hero) return null;
        string id = _enemyIds[_enemyIndex];
        // An unknown id gives a default row whose prefab is null, so the next check returns null
        // instead of placing an enemy without a prefab.
        var row = DataManager.EnemiesData?.GetById(id) ?? default;
        if (string.IsNullOrEmpty(row.prefab)) return null;
        // Each axis is drawn on its own from -10 to 10, so the area is a square and a corner lies
        // about 14 units from the hero.
        var at = hero.position + new Vector3(Engine.Random.Range(-10f, 10f), Engine.Random.Range(-10f, 10f), 0f);
        // Clamped as a long before the cast, so a huge number cannot overflow the int: 0 becomes 1
        // and 20000 becomes 9999. A field that yields no number counts as 1.
        int level = (int)Math.Clamp(ToolWidgets.ReadLong(EnemyInputFieldLevel) ?? 1, 1, 9999);
        return EnemyPlacer.Place(id, row.enemyType, TesterPowerRow, level, at);
    }

    // ---- lists ----

    private void FillWeaponList() => Fill(WeaponParent, _weaponList, id =>
    {
        // A missing row gives default, so the caption falls back to the id and the icon is hidden
        // by Fill.
        var row = DataManager.WeaponDetails?.GetById(id) ?? default;
        return (row.image, GameSystems.GetLocalize(row.nameCode ?? id));
    }, id => { _weaponSelected = id; RefreshSelection(); });

    private void FillPassiveList() => Fill(PassiveParent, _passiveList, id =>
    {
        var row = DataManager.PassiveDetails?.GetById(id) ?? default;
        return (row.image, GameSystems.GetLocalize(row.name ?? id));
    }, id => { _passiveSelected = id; RefreshSelection(); });

    private void FillRiskyCardList() => Fill(RiskyCardParent, _riskyCardList, id =>
    {
        var row = DataManager.RiskyCards?.GetById(id) ?? default;
        // This card object exists only to supply MainParams for the placeholders in the
        // description; it is not given to the hero. With no class for the id, the text is
        // formatted with null parameters.
        var card = RiskyCardManager.CreateRiskyCardClass(id);
        card?.InitData(id);
        return (null, TextFormatting.FormatString(GameSystems.GetLocalize(row.description ?? id), card?.MainParams));
    }, id => { _riskyCardSelected = id; RefreshSelection(); });

    /// <summary>
    /// Builds one clickable row per id, with describe supplying picture and caption and onClick
    /// storing the choice. It adds rows without clearing old ones, so it is meant to run once per
    /// list, as SetupOnCreate does.
    /// </summary>
    private static void Fill(RectTransform? parent, List<string> ids, Func<string, (string? Image, string Name)> describe, Action<string> onClick)
    {
        if (parent is null) return;
        for (int i = 0; i < ids.Count; i++)
        {
            // Declared inside the loop so that each row's click handler captures its own id.
            string id = ids[i];
            var (image, name) = describe(id);
            var (button, icon, _) = ToolWidgets.ListRow(parent, i, name);
            if (string.IsNullOrEmpty(image)) icon.gameObject.SetActive(false);
            else icon.sprite = Resources.Load<Sprite>(image);
            button.onClick.AddListener(() => onClick(id));
        }
        ToolWidgets.SetRows(parent, ids.Count);
    }

    private void SetupTabButton()
    {
        for (int k = 0; k < MenuTabButtons.Length; k++)
        {
            // A copy for the handler: the loop variable is shared by the closures and would be 3
            // after the loop, past the end of TabIndex.
            int tab = k;
            MenuTabButtons[k]?.onValueChanged.AddListener(_ =>
            {
                // The event's on or off value is not read; a tab acts only when its page is
                // hidden. On a switch from tab 0 to tab 1, tab 0's event therefore has to arrive
                // while page 0 is still showing, where it returns here.
                if (TabIndex[tab] is not { } shown || shown.activeSelf) return;
                for (int j = 0; j < TabIndex.Length; j++) TabIndex[j]?.SetActive(j == tab);
                RefreshSelection();
            });
        }
    }

    /// <summary>The add, remove and level read-outs of the row last clicked on the shown tab.</summary>
    private void RefreshSelection()
    {
        var hero = BattleBaseController.PlayerController;
        // Gives -1 when no page is active. No case matches then, id stays null, and each button
        // and info group below is hidden.
        int tab = Array.FindIndex(TabIndex, t => t is not null && t.activeSelf);
        string? id = null;
        bool owned = false;
        string level = "";
        switch (tab)
        {
            // The guard leaves id null when nothing is picked on this tab, which shows the prompt
            // text and hides the Add button.
            case 0 when _weaponSelected.Length > 0:
                id = _weaponSelected;
                if (HeroWeapons.Owned.TryGetValue(id, out var w))
                {
                    owned = true;
                    level = $"Lv {w.Level}/{w.LevelMax}";
                    WeaponSpecial?.SetIsOnWithoutNotify(w.IsSpecialActive);
                }
                break;
            case 1 when _passiveSelected.Length > 0:
                id = _passiveSelected;
                if (hero is not null && hero.currentPassives.TryGetValue(id, out var p)) { owned = true; level = $"Lv {p.Level}/{p.LevelMax}"; }
                break;
            case 2 when _riskyCardSelected.Length > 0:
                id = _riskyCardSelected;
                if (hero is not null && hero.riskyCards.TryGetValue(id, out var r)) { owned = true; level = $"x{r.ActiveTimes}"; }
                break;
        }
        if (SelectedName is not null) SelectedName.text = id ?? "Pick a row";
        // Add gives way to the level group once the weapon is owned, as both sit at the same place
        // in the bar. The passive tab follows the same rule.
        Ui.SetActive(AddWeaponButton, tab == 0 && id is not null && !owned);
        Ui.SetActive(RemoveWeaponButton, tab == 0 && owned);
        WeaponInfor?.SetActive(tab == 0 && owned);
        Ui.SetActive(AddPassiveButton, tab == 1 && id is not null && !owned);
        Ui.SetActive(RemovePassiveButton, tab == 1 && owned);
        PassiveInfor?.SetActive(tab == 1 && owned);
        // No ownership test here, because the same risky card may be added again; Remove appears
        // beside it once the hero has the card.
        Ui.SetActive(AddRiskyCardButton, tab == 2 && id is not null);
        Ui.SetActive(RemoveRiskyCardButton, tab == 2 && owned);
        RiskyCardInfor?.SetActive(tab == 2 && owned);
        // Build points all three fields at one label, so the same text goes to each. An empty
        // level clears the read-out of the previous selection.
        foreach (var l in new[] { WeaponLevel, PassiveLevel, RiskyCardLevel }) if (l is not null) l.text = level;
    }

    /// <summary>
    /// Does nothing while GameSystems.IsControl is false, and completeAction is then not called
    /// either. The base always receives true, whatever isRestoreScaleTime says.
    /// </summary>
    public override void CloseMe(bool isRestoreScaleTime = false, Action? completeAction = null)
    {
        if (!GameSystems.IsControl) return;
        base.CloseMe(true, () =>
        {
            ReleaseHold();
            var cheat = BattleCheatModel.Current;
            // The switches are copied before the hero and battle refreshes and the events that
            // follow, so code reacting to those finds the new rules in the model.
            foreach (var (name, toggle) in Rules) Set(cheat, name, toggle.isOn);
            BattleBaseController.PlayerController?.Cheat_ShowHpText();
            BattleBaseController.Current?.Cheat_ShowExpText();
            EventBus.Emit("BattleChooseMechanic");
            EventBus.Emit("BattleCheatShowEnemyHP");
            EventBus.Emit("BattleCheatShowCooldownSkill");
            EventBus.Emit("BattleHideMap");
            completeAction?.Invoke();
        });
    }

    /// <summary>
    /// Gives the hold back at most once. CloseMe and OnDestroy both call this, and clearing the
    /// flag first makes the second call return at once. If Hold returned false on opening, nothing
    /// is released.
    /// </summary>
    private void ReleaseHold()
    {
        if (!_holding) return;
        _holding = false;
        BattlePause.Release(PauseHold.TesterPanel);
        BattlePause.Apply();
    }

    /// <summary>
    /// Covers a panel destroyed without CloseMe having finished: the pause hold is still released,
    /// but the rule switches are not copied to the model.
    /// </summary>
    protected override void OnDestroy()
    {
        ReleaseHold();
        base.OnDestroy();
    }

    /// <summary>
    /// Writes one rule by property name; an unknown name is ignored. A new rule needs an entry in
    /// RuleNames and a case here, or its switch will have no effect. ShowCheatUI is accepted
    /// although the panel has no switch for it.
    /// </summary>
    internal static void Set(BattleCheatModel m, string name, bool on)
    {
        switch (name)
        {
            case nameof(BattleCheatModel.GodMode): m.GodMode = on; break;
            case nameof(BattleCheatModel.OneHit): m.OneHit = on; break;
            case nameof(BattleCheatModel.EnemyGodMode): m.EnemyGodMode = on; break;
            case nameof(BattleCheatModel.MinibossGodMode): m.MinibossGodMode = on; break;
            case nameof(BattleCheatModel.BossGodMode): m.BossGodMode = on; break;
            case nameof(BattleCheatModel.UnlimitRefresh): m.UnlimitRefresh = on; break;
            case nameof(BattleCheatModel.ShowHeroHP): m.ShowHeroHP = on; break;
            case nameof(BattleCheatModel.ShowEnemyHP): m.ShowEnemyHP = on; break;
            case nameof(BattleCheatModel.ShowSkillCooldown): m.ShowSkillCooldown = on; break;
            case nameof(BattleCheatModel.ShowExpText): m.ShowExpText = on; break;
            case nameof(BattleCheatModel.NonExp): m.NonExp = on; break;
            case nameof(BattleCheatModel.NoDropExp): m.NoDropExp = on; break;
            case nameof(BattleCheatModel.HideMap): m.HideMap = on; break;
            case nameof(BattleCheatModel.ShowCheatUI): m.ShowCheatUI = on; break;
        }
    }
}

/// <summary>The battle cheat panel's look.</summary>
public static class BattleCheatsTemplate
{
    /// <summary>
    /// Can be called repeatedly: a path that already has a template is left alone.
    /// </summary>
    public static void Register()
    {
        string path = GameSystems.FeatureTemplatePath(EnumBase.Features.BattleCheats);
        if (!TemplateRegistry.Exists(path)) TemplateRegistry.Register(path, Build);
    }

    private static GameObject Build()
    {
        var (root, _, panel) = Ui.ScreenRoot("BattleCheats", BattleUi.BattleUiScreens.SortingOrder + 10, new Vector2(1000, 1720));
        var c = root.AddComponent<BattleCheatsController>();
        c.FeatureType = EnumBase.Features.BattleCheats;
        c.ResourceApperType = ShowResourceType.Never;
        Ui.ShadowText(panel.transform, "Title", "Battle cheats", 52, Ui.Top, new Vector2(0, -60), new Vector2(700, 80));
        // Gets no click action here, unlike the other buttons; it is handed to the controller
        // through _closeButtons.
        var close = Ui.Button(Ui.Rect(panel.transform, "Close", Ui.TopRight, new Vector2(-20, -20), new Vector2(90, 90), Ui.TopRight), UiArt.Close);
        c._closeButtons.Add(close);

        // The rules: two columns of switches.
        for (int i = 0; i < BattleCheatsController.RuleNames.Length; i++)
        {
            string name = BattleCheatsController.RuleNames[i];
            // Even indices fill the left column and odd ones the right: index 5 lands at x 510 in
            // the third row. The 13 rules take 7 rows, the number the enemy controls below are
            // offset by, so a 15th rule would need that offset raised.
            var pos = new Vector2(40 + (i % 2) * 470, -120 - (i / 2) * ToolWidgets.RowHeight);
            c.Rules[name] = ToolWidgets.Switch(panel.transform, name, pos, 450);
        }

        // Enemy spawning.
        float y = -120 - 7 * ToolWidgets.RowHeight - 20;
        ToolWidgets.SmallButton(panel.transform, "PrevEnemy", "<", Ui.TopLeft, new Vector2(40, y), new Vector2(80, 70), () => c.NextEnemy(-1));
        var enemyRt = Ui.Rect(panel.transform, "Enemy", Ui.TopLeft, new Vector2(130, y), new Vector2(300, 70));
        Ui.Image(enemyRt, UiArt.Pill, Palette.Dim);
        c.EnemyName = Ui.Text(Ui.Fill(enemyRt.transform, "Text", 8), "", 30, Palette.Accent);
        ToolWidgets.SmallButton(panel.transform, "NextEnemy", ">", Ui.TopLeft, new Vector2(440, y), new Vector2(80, 70), () => c.NextEnemy(1));
        c.EnemyInputFieldLevel = ToolWidgets.NumberField(panel.transform, "EnemyLevel", Ui.TopLeft, new Vector2(540, y), new Vector2(180, 70), "Level");
        ToolWidgets.SmallButton(panel.transform, "AddEnemy", "Spawn", Ui.TopLeft, new Vector2(740, y), new Vector2(220, 70), () => c.AddEnemy(), UiArt.GoButton);

        // The three tabs.
        y -= 100;
        string[] tabNames = ["Weapons", "Passives", "Risky cards"];
        var group = panel.gameObject.AddComponent<ToggleGroup>();
        for (int k = 0; k < 3; k++)
        {
            var rt = Ui.Rect(panel.transform, "Tab" + k, Ui.TopLeft, new Vector2(40 + k * 310, y), new Vector2(300, 80));
            var img = Ui.Image(rt, UiArt.SecondaryButton, raycast: true);
            var on = Ui.Image(Ui.Fill(rt.transform, "On"), UiArt.PrimaryButton);
            Ui.Text(Ui.Fill(rt.transform, "Caption", 8), tabNames[k], 32);
            var t = rt.gameObject.AddComponent<Toggle>();
            t.targetGraphic = img;
            t.graphic = on;
            // The shared group keeps one tab on at a time. Tab 0 starts on, matching the only page
            // left active below; the two must agree because no handler runs for this first state.
            t.group = group;
            t.SetIsOnWithoutNotify(k == 0);
            c.MenuTabButtons[k] = t;
        }
        y -= 100;
        var parents = new RectTransform[3];
        for (int k = 0; k < 3; k++)
        {
            var tab = Ui.Rect(panel.transform, "TabPage" + k, Ui.Top, new Vector2(0, y), new Vector2(920, 760), Ui.Top);
            parents[k] = ToolWidgets.ScrollColumn(tab.transform, "List", Vector2.Zero, new Vector2(920, 620));
            tab.gameObject.SetActive(k == 0);
            c.TabIndex[k] = tab.gameObject;
        }
        (c.WeaponParent, c.PassiveParent, c.RiskyCardParent) = (parents[0], parents[1], parents[2]);

        // The selection bar under the lists.
        var bar = Ui.Rect(panel.transform, "Selection", Ui.Bottom, new Vector2(0, 40), new Vector2(920, 160), Ui.Bottom);
        var nameRt = Ui.Rect(bar.transform, "Name", Ui.TopLeft, new Vector2(0, 0), new Vector2(440, 60), Ui.TopLeft);
        c.SelectedName = Ui.Text(nameRt, "", 30, Palette.Text, TextAnchor.MiddleLeft, wrap: false);
        var levelRt = Ui.Rect(bar.transform, "Level", Ui.TopLeft, new Vector2(450, 0), new Vector2(200, 60), Ui.TopLeft);
        var level = Ui.Text(levelRt, "", 30, Palette.Accent, TextAnchor.MiddleLeft, wrap: false);
        // One label serves all three tabs, since only one tab's selection is shown at a time.
        c.WeaponLevel = c.PassiveLevel = c.RiskyCardLevel = level;
        c.WeaponSpecial = ToolWidgets.Switch(bar.transform, "Evolved", new Vector2(660, 0), 260);

        var b = bar.transform;
        Vector2 size = new(170, 72);
        // The three Add buttons share one position, and RefreshSelection shows at most one of
        // them. The risky card's Remove starts at 180, clear of the 170-wide Add, because those
        // two can be visible together.
        c.AddWeaponButton = ToolWidgets.SmallButton(b, "AddWeapon", "Add", ToolWidgets.BottomLeft, new Vector2(0, 0), size, () => c.WeaponControl(true), UiArt.GoButton).Button;
        c.AddPassiveButton = ToolWidgets.SmallButton(b, "AddPassive", "Add", ToolWidgets.BottomLeft, new Vector2(0, 0), size, () => c.PassiveControl(true), UiArt.GoButton).Button;
        c.AddRiskyCardButton = ToolWidgets.SmallButton(b, "AddRisky", "Add", ToolWidgets.BottomLeft, new Vector2(0, 0), size, () => c.RiskyCardControl(true), UiArt.GoButton).Button;
        c.RemoveRiskyCardButton = ToolWidgets.SmallButton(b, "RemoveRisky", "Remove", ToolWidgets.BottomLeft, new Vector2(180, 0), size, () => c.RiskyCardControl(false), UiArt.GrayButton).Button;
        // The Remove button is a child of the info group, so it is visible only when both are
        // active; RefreshSelection gives both the same condition.
        c.WeaponInfor = LevelButtons(b, "WeaponInfo", c.WeaponLevelControl, () => c.WeaponControl(false), out c.RemoveWeaponButton);
        c.PassiveInfor = LevelButtons(b, "PassiveInfo", c.PassiveLevelControl, () => c.PassiveControl(false), out c.RemovePassiveButton);
        // An empty placeholder, as risky cards have no level buttons; their Remove button sits
        // directly in the bar.
        c.RiskyCardInfor = Ui.Rect(b, "RiskyInfo", ToolWidgets.BottomLeft, Vector2.Zero, Vector2.One).gameObject;
        return root;
    }

    /// <summary>
    /// Builds the level row shared by weapons and passives. The codes 1 to 4 must match the
    /// switches in WeaponLevelControl and PassiveLevelControl, which give them their meaning.
    /// </summary>
    private static GameObject LevelButtons(Transform parent, string name, Action<int> level, Action remove, out Button removeButton)
    {
        var rt = Ui.Rect(parent, name, ToolWidgets.BottomLeft, Vector2.Zero, new Vector2(920, 72), ToolWidgets.BottomLeft);
        (string caption, int code)[] steps = [("+1", 1), ("-1", 2), ("Max", 3), ("Min", 4)];
        for (int i = 0; i < steps.Length; i++)
        {
            int code = steps[i].code;
            ToolWidgets.SmallButton(rt.transform, "Level" + code, steps[i].caption, ToolWidgets.BottomLeft, new Vector2(i * 150, 0), new Vector2(140, 72), () => level(code));
        }
        removeButton = ToolWidgets.SmallButton(rt.transform, "Remove", "Remove", ToolWidgets.BottomLeft, new Vector2(700, 0), new Vector2(200, 72), remove, UiArt.GrayButton).Button;
        return rt.gameObject;
    }
}
