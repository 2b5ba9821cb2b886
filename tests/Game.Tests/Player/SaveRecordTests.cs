/*
 * Checks how player records move between PlayerData's cache and their texts in Prefs. A record is
 * created or read when its property is first used, then the same object is returned until the
 * cache is cleared, and it reaches Prefs when it is saved. Tests therefore save, call ClearCache
 * and read again to prove that a value came from the stored text. Unreadable texts follow their
 * own path: the text is set aside under another key, the event is raised and default values take
 * over.
 */
using Engine;
using Game.Core;
using Game.Dto;

namespace Game.Tests.Player;

public class SaveRecordTests
{
    [Fact]
    public void Fresh_device_gives_constructor_defaults_and_stores_nothing()
    {
        _ = new PlayerWorld();
        Assert.Equal("0", PlayerData.BattleData.HeroIdSelected);
        Assert.Equal(("Stage1", 1, 0), (PlayerData.BattleData.ChapterIdSelected, PlayerData.BattleData.ChapterIndexSelected, PlayerData.BattleData.PetIdSelected));
        Assert.Equal(("test", true), (PlayerData.AccountData.AccountId, PlayerData.AccountData.IsShowRating));
        Assert.Null(PlayerData.AccountData.FeatureProgressing);
        Assert.Equal((1, 1), (PlayerData.RelicData.RelicGachaLevel, PlayerData.SkillUpgradeData.SkillGachaLevel));
        Assert.Null(PlayerData.PiggyBankData.PiggyGemData);
        // The same object must come back on each read, because callers change a record through the
        // property and then save it through the property again.
        Assert.Same(PlayerData.MoneyData, PlayerData.MoneyData);
        // Checked last, after the reads above, so it shows that reading defaults writes nothing.
        Assert.Empty(Prefs.Store.Keys);
    }

    [Fact]
    public void Records_are_stored_under_their_own_key_and_read_back_after_the_cache_is_emptied()
    {
        _ = new PlayerWorld();
        var settings = PlayerData.SettingsData;
        settings.IsVibrate = false;
        settings.MusicVolume = 0.3f;
        settings.Language = EnumBase.Languages.German;
        settings.BattleControlType = EnumBase.BattleControlTypes.DragPosition;
        settings.SaveData();
        // Change and save go through two separate reads of the property; this works because both
        // return the one cached record.
        PlayerData.SkillUpgradeData.SkillUpgrades["Weapon_1"] = 4;
        PlayerData.SkillUpgradeData.SaveData();
        PlayerData.PiggyBankData.SaveData();
        PlayerData.PlayerSaveLoadData.SaveData();

        Assert.True(Prefs.HasKey("Settings"));
        Assert.True(Prefs.HasKey("SkillUpgradeData"));
        // Saving some records must not write the others, so these two keys stay absent.
        Assert.False(Prefs.HasKey("RelicData"));
        Assert.False(Prefs.HasKey("BattleData"));

        // Without this the checks below would compare the objects still in memory and prove
        // nothing about the stored text.
        PlayerData.ClearCache();
        Assert.NotSame(settings, PlayerData.SettingsData);
        var back = PlayerData.SettingsData;
        // Three of the seven values were never set (notification on, sound volume 1, vertical
        // screen), so defaults must survive the round trip beside the changed ones.
        Assert.Equal((true, false, 0.3f, 1f, EnumBase.Languages.German, EnumBase.ScreenTypes.Vertical, EnumBase.BattleControlTypes.DragPosition),
            (back.IsNotification, back.IsVibrate, back.MusicVolume, back.SoundVolume, back.Language, back.ScreenType, back.BattleControlType));
        Assert.Equal(4, PlayerData.SkillUpgradeData.SkillUpgrades["Weapon_1"]);
        Assert.Null(PlayerData.PiggyBankData.PiggyGemData);
        Assert.Null(PlayerData.PlayerSaveLoadData.lastDeviceId);
    }

    [Fact]
    public void Resources_inside_a_record_come_back_in_their_own_class()
    {
        _ = new PlayerWorld();
        // The list is typed as the base class, so the stored text has to carry each entry's own
        // class. A new resource class should get an entry here.
        List<ResourceBase> all =
        [
            new MoneyResouces { Id = 2, Quantity = 50 },
            new ItemResource { Id = 10001, Quantity = 3, ItemType = EnumBase.ItemTypes.Misc },
            new HeroResources { Id = 3, HeroId = "3", Quantity = 1 },
            new SkillResources { SkillId = "Passive_28", Quantity = 1 },
            new FeatureResources { Feature = EnumBase.Features.Relic, Quantity = 1 },
            new PetResources { Id = 2, Quantity = 1 },
        ];
        PlayerData.DailyAdsData.AdsPackClaimed["pack"] = all;
        PlayerData.DailyAdsData.SaveData();
        PlayerData.ClearCache();

        var back = PlayerData.DailyAdsData.AdsPackClaimed["pack"];
        Assert.Equal(all.Select(r => r.GetType()), back.Select(r => r.GetType()));
        // ToString shows kind, id and quantity but not the fields of the subclasses, which is why
        // those are checked one by one below.
        Assert.Equal(all.Select(r => r.ToString()), back.Select(r => r.ToString()));
        Assert.Equal(EnumBase.ItemTypes.Misc, ((ItemResource)back[1]).ItemType);
        Assert.Equal("3", ((HeroResources)back[2]).HeroId);
        Assert.Equal(EnumBase.Features.Relic, ((FeatureResources)back[4]).Feature);
    }

    [Fact]
    public void An_empty_stored_text_reads_as_no_record()
    {
        _ = new PlayerWorld();
        // The key exists but holds no text. That counts as a new player's record, not as damage,
        // so nothing is reported.
        Prefs.SetString("MoneyData", "");
        Assert.Empty(PlayerData.MoneyData.Moneies);
        Assert.Empty(PlayerData.UnreadableRecords);
    }

    /// <summary>
    /// Each text is stored for both records, so it must be unreadable as either one. The last is
    /// valid JSON with words where numbers belong, once in a wallet field and once in a daily ads
    /// field.
    /// </summary>
    public static TheoryData<string> UnreadableTexts => new()
    {
        "{not json",
        "[1,2,3]",
        // a type outside the game's save types, at the root and nested inside a resource list
        """{"$type":"System.IO.FileInfo, System.Private.CoreLib","OriginalPath":"/etc/passwd"}""",
        """{"$type":"Game.Dto.PlayerDailyAdsData, Game","AdsPackClaimed":{"p":[{"$type":"System.Diagnostics.Process, System.Diagnostics.Process"}]}}""",
        """{"Moneies":{"Gold":"lots"},"AdsPackViewed":{"x":"many"}}""",
    };

    [Theory]
    [MemberData(nameof(UnreadableTexts))]
    public void An_unreadable_record_is_reported_kept_aside_and_replaced_by_a_new_players_values(string text)
    {
        _ = new PlayerWorld();
        Prefs.SetString("DailyAdsData", text);
        Prefs.SetString("MoneyData", text);
        // The first set-aside name is already taken, so the wallet's text must go to
        // "MoneyData.unreadable.2" and leave the earlier one alone.
        Prefs.SetString("MoneyData.unreadable", "an earlier one");
        var warnings = new List<string>();
        using var sink = Log.AddSink(e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); });
        // The level is static, so it is put back in the finally block even when a check fails;
        // otherwise later tests would run with this filter.
        var level = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Exception; // the start-up's filter: the warning still gets through
        var reported = new List<UnreadableRecord>();
        EventBus.AddListener<UnreadableRecord>(PlayerData.UnreadableRecordEvent, reported.Add);

        try
        {
            // The wallet starts over with the starting balances (a zero wallet has no energy for a battle), and is saved.
            var starting = Game.Bus.Config.GameSettings.Data.defaultMoney!;
            // Index k in defaultMoney pairs with money type k + 1, so 500 at index 0 becomes (1,
            // 500). The wallet is sorted by key because its own order is not part of the rule.
            Assert.Equal(starting.Select((n, k) => ((EnumBase.MoneyTypes)(k + 1), (long)n)), PlayerData.MoneyData.Moneies.Select(p => (p.Key, p.Value)).OrderBy(p => p.Key));
            Assert.Empty(PlayerData.DailyAdsData.AdsPackClaimed);
        }
        finally { Log.MinimumLevel = level; }

        Assert.Equal(text, Prefs.GetString("MoneyData.unreadable.2"));
        Assert.Equal("an earlier one", Prefs.GetString("MoneyData.unreadable"));
        Assert.Equal(text, Prefs.GetString("DailyAdsData.unreadable"));
        // The two records differ here. The replaced wallet is written back at once, while the
        // daily ads defaults stay in memory and their key is gone.
        Assert.Contains("Moneies", Prefs.GetString("MoneyData"));
        Assert.False(Prefs.HasKey("DailyAdsData"));
        // The order follows the reads above, wallet first, and each record is reported once.
        Assert.Equal([EnumBase.PlayerDataTypes.MoneyData, EnumBase.PlayerDataTypes.DailyAdsData], reported.Select(r => r.Kind));
        Assert.Equal(2, warnings.Count(w => w.Contains("defaults are used")));

        // the default record saves normally and the set-aside text stays
        PlayerData.MoneyData.SaveData();
        Assert.Equal(text, Prefs.GetString("MoneyData.unreadable.2"));
    }

    [Fact]
    public void Writing_a_registry_property_replaces_the_cached_record_without_saving()
    {
        // Assigning the property only swaps the object in the cache; the new record reaches Prefs
        // when it is saved.
        _ = new PlayerWorld();
        var mine = new PlayerInventoryData();
        mine.HeroIdOwned.Add(7);
        PlayerData.InventoryData = mine;
        Assert.Same(mine, PlayerData.InventoryData);
        Assert.False(Prefs.HasKey("InventoryData"));
    }

    [Fact]
    public void Upgrade_raises_the_level_from_one()
    {
        // An id not seen before is not an error: the first call creates it at level 1 and the next
        // makes it 2.
        var u = new PlayerUpgradeData();
        u.Upgrade("Upg_8");
        Assert.Equal(1, u.Upgrades["Upg_8"]);
        u.Upgrade("Upg_8");
        Assert.Equal(2, u.Upgrades["Upg_8"]);
    }
}
