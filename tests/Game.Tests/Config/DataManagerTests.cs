/*
 * Checks how DataManager fills its static table slots: all at once through LoadAllData, one at a
 * time when a property is first read, or on workers started by BeginLoadAll. Faults are made by
 * overriding asset text, after which the tests look at the slot, the logged errors or the
 * validation report. The fixture empties slots and overrides first, so a test must set its
 * override before the read that should see it.
 */
using Engine;
using Game.Bus.Config;
using Game.Dto;

namespace Game.Tests.Config;

public class DataManagerTests : ConfigFixture
{
    [Fact]
    public void LoadAllData_fills_every_slot_from_shipped_content()
    {
        DataManager.LoadAllData();
        var slots = DataManager.Slots().ToList();
        Assert.Equal(DataManager.TableCount, slots.Count);
        // Orders must run from 1 to 71 without a gap and in the sequence Slots yields them, so
        // adding or removing a table means changing this number too.
        Assert.Equal(Enumerable.Range(1, 71), slots.Select(s => s.Order));
        Assert.Empty(slots.Where(s => s.Value is null).Select(s => s.Property));
        Assert.Empty(Errors);
        Assert.NotNull(GameSettings.Settings);
    }

    [Fact]
    public void Validation_passes_on_shipped_content()
    {
        var report = ConfigValidation.Validate();
        Assert.True(report.IsValid, report.ToString());
    }

    [Fact]
    public void A_property_read_before_LoadAllData_loads_only_its_table()
    {
        Assert.Equal("0", DataManager.HeroesData!.GetById("0").id);
        // Listing the slots must not itself load anything, or more names than this one would
        // appear.
        Assert.Equal(["HeroesData"], DataManager.Slots().Where(s => s.Value is not null).Select(s => s.Property));
    }

    [Fact]
    public void Quests_and_daily_quests_are_two_assets_of_one_class_in_two_slots()
    {
        var collections = DataManager.CollectionData!;
        var daily = DataManager.DailyQuestData!;
        Assert.NotSame(collections, daily);
        Assert.Empty(collections.GetByType(Game.Core.EnumBase.QuestTypes.DailyQuest));
        Assert.NotEmpty(daily.GetByType(Game.Core.EnumBase.QuestTypes.DailyQuest));
    }

    [Fact]
    public void Text_table_comes_from_the_DefaultData_folder_sheet()
    {
        Assert.Equal("Rowan", DataManager.Localization!.GetContent("#hero_0_name"));
    }

    [Fact]
    public void Folder_list_holds_one_row_per_asset_and_is_rescanned_while_empty()
    {
        int shipped = DataManager.LabCardData.Count;
        // An empty list makes the next read scan the folder again. Without this the list loaded
        // for the count above would be kept and LabCard99 would not be seen.
        DataManager.LabCardData = new List<LabCardDataModel>();
        Resources.Override(ResourcesManager.LabCardData + "LabCard99",
            """{"class":"LabCardDataCollection","dataGroups":{"id":"LabCard99","details":[{"types":21,"values":[7]}]}}""");
        var cards = DataManager.LabCardData;
        Assert.Equal(shipped + 1, cards.Count);
        Assert.Equal(cards.Count, cards.Select(c => c.id).Distinct().Count());
        Assert.Equal(7f, Assert.Single(cards, c => c.id == "LabCard99").details![0].values![0]);

        // The count stays at shipped + 1 after another scan, because a scan replaces the rows and
        // does not append to them.
        DataManager.LabCardData = new List<LabCardDataModel>();
        Assert.Equal(shipped + 1, DataManager.LabCardData.Count);

        var kept = DataManager.LabCardData;
        Assert.Same(kept, DataManager.LabCardData);
    }

    [Fact]
    public void A_folder_asset_of_another_class_stops_the_load_and_keeps_the_slot()
    {
        var before = DataManager.BoosterItems;
        DataManager.BoosterItems = before;
        // The asset lies in the booster folder but declares another class, which is what the
        // loader must notice.
        Resources.Override(ResourcesManager.BoosterItems + "Stray", """{"class":"PassiveDataCollection","dataGroups":{"id":"Passive1"}}""");
        var after = DataManager.LoadBoosterItems();
        // The same reference shows that a failed load hands back the old list, not a partly filled
        // one. The error names both the asset and the expected class so the file can be found.
        Assert.Same(before, after);
        Assert.Contains(Errors, e => e.Contains("Stray") && e.Contains("BoosterItemDataCollection"));
    }

    [Fact]
    public void A_missing_or_unreadable_asset_leaves_the_slot_empty_and_is_retried()
    {
        Resources.Override(ResourcesManager.DefaultDataPath + "Maps", "{ not json");
        Assert.Null(DataManager.Maps);
        Assert.Contains(Errors, e => e.Contains("DefaultData/Collection/Maps"));
        // A null override brings the shipped asset back. The failed read left the slot null, so
        // the next read tries the load again.
        Resources.Override(ResourcesManager.DefaultDataPath + "Maps", null);
        Assert.NotNull(DataManager.Maps);
    }

    [Fact]
    public void A_table_asset_is_not_a_sprite_and_type_names_in_data_are_ignored()
    {
        Assert.Null(ResourcesManager.Load<TextAssetLike>(ResourcesManager.DefaultDataPath + "Maps"));
        // Json.NET would build the types named by $type if type name handling were on. Here the
        // row must still come out as a map row with id M.
        Resources.Override(ResourcesManager.DefaultDataPath + "Maps",
            """{"$type":"System.IO.FileInfo, System.IO","dataGroups":[{"$type":"Game.Dto.HeroesDataModel, Game","id":"M"}]}""");
        var maps = ResourcesManager.Load<MapDataCollection>(ResourcesManager.DefaultDataPath, "Maps");
        Assert.Equal("M", maps!.GetById("M").id);
        // Asking for an asset as a collection of another class gives null, not rows filled from
        // the wrong data.
        Assert.Null(ResourcesManager.Load<HeroesDataCollection>(ResourcesManager.DefaultDataPath, "EnemiesData"));
    }

    [Fact]
    public void A_load_begun_on_workers_fills_the_same_tables_as_one_on_this_thread_and_hands_over_its_check()
    {
        DataManager.LoadAllData();
        // Text is compared because ClearAll drops the tables and the second load builds new
        // objects, which could not match by reference.
        var here = Snapshot();
        DataManager.ClearAll();
        GameSettings.Clear();

        DataManager.BeginLoadAll();
        Assert.Equal("0", DataManager.HeroesData!.GetById("0").id); // a read while the workers load waits for them
        DataManager.LoadAllData();
        Assert.Equal(here, Snapshot());
        var report = ConfigValidation.ValidateAtStartup();
        Assert.True(report.IsValid, report.ToString());
        // ValidateAtStartup has already taken the workers' report, and a report can be taken only
        // once.
        Assert.Null(DataManager.TakeBackgroundReport());
        Assert.Empty(Errors);

        // The next load is a load of its own again, with a check of its own.
        DataManager.LoadAllData();
        Assert.Null(DataManager.TakeBackgroundReport());
    }

    [Fact]
    public void A_broken_table_loaded_on_workers_is_reported_as_a_load_on_this_thread_reports_it()
    {
        // Row 0 takes the id of row 1, so the table holds a duplicate id.
        Mutate(ResourcesManager.DefaultDataPath + "HeroesData", j => j["dataGroups"]![0]!["id"] = j["dataGroups"]![1]!["id"]!.ToString());
        var here = ConfigValidation.Validate().Errors.ToList();
        Assert.NotEmpty(here);
        // Empties the slots filled by the check above so that the workers read the broken asset
        // themselves. The override stays in place.
        DataManager.ClearAll();

        DataManager.BeginLoadAll();
        DataManager.LoadAllData();
        Assert.Equal(here, ConfigValidation.ValidateAtStartup().Errors);
    }

    // Every slot as JSON, without the per-object instance ids.
    private static List<string> Snapshot() => DataManager.Slots()
        .Select(s => System.Text.RegularExpressions.Regex.Replace(Newtonsoft.Json.JsonConvert.SerializeObject(s.Value), "\"InstanceId\":[0-9]+,?", ""))
        .Append(Newtonsoft.Json.JsonConvert.SerializeObject(GameSettings.Settings?.dataGroups))
        .ToList();

    private sealed class TextAssetLike;
}
