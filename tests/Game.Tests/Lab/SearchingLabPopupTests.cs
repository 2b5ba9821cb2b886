/*
 * Covers the lab's offer cells, owned list, detail and removal popups, and the lines of its stat
 * views. Lab writes the profile, loads home and opens the tab; Top then waits for a popup and
 * fetches it. The stat tests go through LabLayer, or add a modifier to the same shared layer, and
 * compare the produced lines. Profile, toast log and stat layer are static state, so what a test
 * seeds has to be in place before the call that reads it.
 */
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Bus.Lab;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;
using Game.Tests.Home;

namespace Game.Tests.Lab;

/// <summary>The charm card cells, the detail and removal popups and the lab's stat views.</summary>
public class SearchingLabPopupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own world,
    /// built before the test body and disposed after it.
    /// </summary>
    private readonly HomeWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Owned copies go into the profile before GoHome, so the lab opens with them. Offers and flags
    /// that a test writes to LabData before this call are kept, and two tests depend on that.
    /// </summary>
    private SearchingLabController Lab(params (string Id, int Copies)[] owned)
    {
        HomeWorld.SeedReturningPlayer();
        var battle = PlayerData.BattleData;
        battle.StageProgress = (int)GameSettings.Data.labUnlockStage;
        battle.SaveData();
        foreach (var (id, n) in owned) PlayerData.LabData.LabItems[id] = n;
        _w.GoHome();
        HomeWorld.Find<BotHomeButtonGrpController>().OpenSearchingLab();
        _w.Host.Step(3);
        return HomeWorld.Find<SearchingLabController>();
    }

    /// <summary>
    /// Half a second passes before the lookup, which gives a popup opened by the preceding press
    /// time to appear. Time moves even when the component is already there.
    /// </summary>
    private T Top<T>() where T : Component
    {
        _w.Host.RunFor(0.5f);
        return HomeWorld.Find<T>();
    }

    [Fact]
    public void The_removal_popup_clamps_its_quantity_and_shows_the_fee_for_it()
    {
        var lab = Lab(("LabCard1", 3));
        lab.ShowPage(1);
        lab._labInventoryItemCache[0]._removeItemButton!.onClick.Invoke();
        var popup = Top<SearchingLabRemoveConfirmController>();
        var row = DataManager.SearchingLab!.GetById("LabCard1");
        // The fee is linear in the quantity, so the expected text is built from the table row, not
        // from the popup.
        string Fee(int q) => TextFormatting.GetMoneyString(row.moneyTypeRemove, q * row.priceRemove, false);
        var input = popup._inputField!;
        // The array order carries the meaning: to the minimum, one down, one up, to the maximum.
        var (first, prev, next, last) = (popup._changeQuantityButtons[0], popup._changeQuantityButtons[1], popup._changeQuantityButtons[2], popup._changeQuantityButtons[3]);

        // With 3 copies owned the quantity stays within 1 to 3. It starts at 1, jumps to 3, stays
        // at 3 on one more, then goes to 2 and 1; a typed 7 becomes 3 and a typed 0 becomes 1. The
        // fee is recorded at each step, so text and price must change together.
        var seen = new List<(string, string)>();
        void Look() => seen.Add((input.text, popup._priceText!.text));
        Look();
        last.onClick.Invoke(); Look();
        next.onClick.Invoke(); Look();
        prev.onClick.Invoke(); Look();
        first.onClick.Invoke(); Look();
        input.text = "7"; Look();
        input.text = "0"; Look();
        Assert.Equal([("1", Fee(1)), ("3", Fee(3)), ("3", Fee(3)), ("2", Fee(2)), ("1", Fee(1)), ("3", Fee(3)), ("1", Fee(1))], seen);

        // Cleared while typing, the field counts as 1 and writes it back when left.
        input.text = "";
        Assert.Equal(Fee(1), popup._priceText!.text);
        // The empty field is corrected only here, when editing ends, so a player can clear it and
        // type a new number.
        input.onEndEdit.Invoke(input.text);
        Assert.Equal("1", input.text);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void Removing_some_copies_keeps_the_detail_popup_and_removing_all_closes_both_and_refills_the_owned_list()
    {
        var lab = Lab(("LabCard1", 3), ("LabCard20", 1));
        lab.ShowPage(1);
        Assert.Equal(2, lab._labInventoryItemCache.Count);
        lab._labInventoryItemCache[0]._iconButton!.onClick.Invoke();
        var detail = Top<SearchingLabItemDetailPopupElement>();
        Assert.Equal(LabCardText.Content(DataManager.SearchingLab!.GetById("LabCard1")), detail.charmContent!.text);

        detail._removeButton!.onClick.Invoke();
        var popup = Top<SearchingLabRemoveConfirmController>();
        // The popup opens at 1, so one step up selects 2, and 1 of the 3 copies remains.
        popup._changeQuantityButtons[2].onClick.Invoke(); // 2 of 3
        popup._removeButton!.onClick.Invoke();
        _w.Host.RunFor(1f);
        Assert.Equal(1, SearchingLabManager.GetQuantityLabItem("LabCard1"));
        Assert.True(GameSystems.CheckFeatureOpened(EnumBase.Features.LabItemDetailPopup));
        Assert.False(GameSystems.CheckFeatureOpened(EnumBase.Features.LabRemoveConfirm));

        detail._removeButton!.onClick.Invoke();
        // The popup is fetched again because the first removal closed it. It starts at 1 once
        // more, which is now the whole stock.
        popup = Top<SearchingLabRemoveConfirmController>();
        popup._removeButton!.onClick.Invoke();
        _w.Host.RunFor(1f);
        Assert.False(PlayerData.LabData.LabItems.ContainsKey("LabCard1"));
        Assert.False(GameSystems.CheckFeatureOpened(EnumBase.Features.LabItemDetailPopup));
        Assert.False(GameSystems.CheckFeatureOpened(EnumBase.Features.LabRemoveConfirm));
        // The owned list refreshes by itself here, with no second ShowPage call.
        Assert.Equal("LabCard20", Assert.Single(lab._labInventoryItemCache)._thisData.id);
        Assert.NotNull(EngineObject.FindObjectOfType<SearchingLabController>()); // the lab tab stays
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void Offered_cells_lock_and_hide_an_inactive_card()
    {
        // Both offers are stored before the lab opens, so its cells are filled from them.
        // LabCard404 stands for an offer whose id finds no active row.
        PlayerData.LabData.ItemsIdCache.AddRange([new() { ItemId = "LabCard4" }, new() { ItemId = "LabCard404" }]);
        var lab = Lab();
        var cell = lab._labItemCache[0];
        // The unlocked sprite is remembered so that the second press can be shown to restore it.
        var unlocked = cell._lockButtonImg!.sprite;
        cell._lockButton!.onClick.Invoke();
        Assert.True(PlayerData.LabData.ItemsIdCache[0].IsLocked);
        Assert.Equal(Resources.Load<Sprite>(cell._lockButtonImgs[0]), cell._lockButtonImg.sprite);
        cell._lockButton.onClick.Invoke();
        Assert.False(PlayerData.LabData.ItemsIdCache[0].IsLocked);
        Assert.Equal(unlocked, cell._lockButtonImg.sprite);
        // Toasts hold localized text, so the last two are turned back into keys, oldest first: the
        // lock, then the unlock.
        Assert.Equal(["#searching_lab_lock_card", "#searching_lab_un_lock_card"], GameSystems.ToastLog.TakeLast(2).Select(t => t == GameSystems.GetLocalize("#searching_lab_lock_card") ? "#searching_lab_lock_card" : "#searching_lab_un_lock_card"));
        Assert.False(lab._labItemCache[1].gameObject.activeSelf); // no active row of that id
        _w.Host.RunFor(1f); // the toasts run out
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void Opening_with_every_slot_locked_is_refused()
    {
        for (int i = 0; i < GameSettings.Data.labNumberLabItems; i++) PlayerData.LabData.ItemsIdCache.Add(new() { ItemId = "LabCard4", IsLocked = true });
        // Both flags are needed for the panel to offer its open button without a research having
        // run.
        PlayerData.LabData.IsSearching = PlayerData.LabData.IsReadyOpenCard = true;
        Lab();
        var panel = HomeWorld.Find<SearchingLabSearchElement>();
        Assert.True(panel._openCardButton!.gameObject.activeInHierarchy);
        panel._openCardButton.onClick.Invoke();
        Assert.Equal(GameSystems.GetLocalize("#searching_lab_lock_all_card"), GameSystems.ToastLog[^1]);
        // The panel refuses before any roll: RollItems with every slot locked would have raised
        // this counter to 1.
        Assert.Equal(0, SearchingLabManager.GetTotalSearchingTimes());
        _w.Host.RunFor(1f); // the toast runs out
    }

    [Fact]
    public void The_stat_views_sum_the_owned_cards_or_list_each_copy()
    {
        Lab();
        Assert.Empty(SearchingLabStatsViewController.SummedLines(LabLayer()));

        // A percent-only damage card: the layer's damage value is 0, so the modifiers' sum shows with "%".
        PlayerData.LabData.LabItems["LabCard1"] = 2;
        var lines = SearchingLabStatsViewController.SummedLines(LabLayer());
        var damage = Assert.Single(lines, l => l.Type == RPGStatType.Damage);
        var card = Game.Bus.Combat.Cards.LabCardManager.CreateLabCardClass("LabCard1", 1)!;
        card.InitStats();
        float perCopy = card.GetStatMods()![RPGStatType.Damage].Value;
        Assert.Equal("#damage", damage.NameKey);
        // Two copies add up, so a copy worth 5 would read "10%". The colour tag is stripped
        // because only the number and unit matter here.
        Assert.Equal((2 * perCopy).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + "%", LabelShadow.StripColor(damage.Text));
        Assert.Single(lines, l => l.CardIcon is not null); // one effect line per card, whatever its copies

        var copies = SearchingLabStatsViewController.PerCopyLines();
        // The per-copy view repeats both the stat line and the effect line for each copy, so two
        // copies give two of each, where the summed view has one.
        Assert.Equal(2, copies.Count(l => l.Type == RPGStatType.Damage));
        Assert.Equal(2, copies.Count(l => l.CardIcon is not null));
        Assert.Empty(_w.Errors);
    }

    /// <summary>
    /// The colour follows the effect, not the sign: -10 cooldown helps and is green, -10 projectile
    /// speed hurts and is red.
    /// </summary>
    [Theory]
    [InlineData(RPGStatType.Cooldown, -10f, "00FF00", false)]
    [InlineData(RPGStatType.ProjectileSpeed, -10f, "FF0000", false)]
    [InlineData(RPGStatType.CritChance, 4f, "00FF00", false)]
    // With the stat limits in force the lines are the same: a bonus layer is not a final stat.
    [InlineData(RPGStatType.Cooldown, -10f, "00FF00", true)]
    [InlineData(RPGStatType.ProjectileSpeed, -10f, "FF0000", true)]
    public void A_summed_stat_is_green_when_it_helps_and_red_when_it_hurts(RPGStatType type, float value, string color, bool limited)
    {
        Lab();
        // This switch is static and outlives the test, so the finally block turns the limits on
        // again even when an assertion throws.
        StatConfigs.EnableStatsLimit(limited);
        try
        {
            var layer = StatManager.SearchingStats;
            layer.AddStatModifier(type, new RPGStatModTotalAdd(value), true);
            // A single line is expected because the player owns no cards, which leaves the added
            // modifier as the layer's one bonus.
            var line = Assert.Single(SearchingLabStatsViewController.SummedLines(layer.StatDict));
            Assert.Equal(type, line.Type);
            Assert.StartsWith("<color=#" + color + ">" + value.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture), line.Text, StringComparison.Ordinal);
        }
        finally { StatConfigs.EnableStatsLimit(true); }
    }

    /// <summary>
    /// Rebuilds the shared layer from the cards owned at this moment and returns its live
    /// dictionary. Change LabItems first, then call this again; an earlier result is not a
    /// snapshot.
    /// </summary>
    private static Dictionary<RPGStatType, RPGStat> LabLayer()
    {
        CharacterManager.Instance.InitSearchingLabStat();
        return StatManager.SearchingStats.StatDict;
    }
}
