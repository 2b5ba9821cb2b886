/*
 * Runs whole starts of the game against a real preferences file to see what a player keeps, and is
 * told, when something on disk or in the content is broken. OpenStore stands for a new process: it
 * opens the file again and forgets what PlayerData had cached. The store keeps the current file
 * and a previous copy beside it ending in ".bak", so the damage cases depend on how many saves
 * came before. HomeWorld then drives the splash and home scenes, and the checks read the message
 * box, the banner, the balances and the files. Broken content tables are tested the same way, but
 * through resource overrides.
 */
using System.Text;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;
using Game.Tests.Home;
using M = Game.Core.EnumBase.MoneyTypes;

namespace Game.Tests.Player;

/// <summary>A player's profile on disk meets damage, a refusing disk and broken content: what they keep and what they are told.</summary>
public sealed class SaveRecoveryFlowTests : IDisposable
{
    /// <summary>
    /// A random folder name keeps test cases from reading each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "save-flow-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "preferences.json");

    public void Dispose()
    {
        // The static store goes back to memory first, so nothing still points at the folder being
        // deleted. A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException and is ignored too.
        Prefs.Store = Preferences.InMemory();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private Preferences OpenStore(string? path = null)
    {
        // A new Preferences reads the file from disk. The cached records must go as well, or the
        // game would carry on with the old objects, and the reports are reset so that damage can
        // be announced again.
        var store = new Preferences(path ?? FilePath);
        Prefs.Store = store;
        PlayerData.ClearCache();
        PlayerData.ResetUnreadableReports();
        return store;
    }

    /// <summary>
    /// This is well-formed JSON, so it fails because of the type it names and not because of its
    /// syntax.
    /// </summary>
    private static string Forged => """{"$type":"System.IO.DirectoryInfo, System.Private.CoreLib","OriginalPath":"/"}""";

    /// <summary>
    /// Gives null while no box is showing, so a test can use it both for the text and for the
    /// absence of a message.
    /// </summary>
    private static string? BoxText() => GameSystems.IsMessageBoxShowing() ? GameSystems.MessageBoxController!.MessageText!.text : null;

    public static TheoryData<string, long, string> Damages => new()
    {
        // damage to the wallet of a player with 2,990 gold; the gold they have afterwards (-1: a new player's); what they are told
        { "a digit changed inside the record", 2990, "Taken back from the previous copy: your gold, gems and energy" },
        { "a forged type name", 2990, "Taken back from the previous copy: your gold, gems and energy" },
        { "an overflowing number", 2990, "Taken back from the previous copy: your gold, gems and energy" },
        { "a digit changed in both copies", -1, "Could not be read from either copy and started over: your gold, gems and energy" },
        { "both generations forged", -1, "Could not be read from either copy and started over: your gold, gems and energy" },
        { "both files unreadable", -1, "neither could its previous copy. Both files were kept aside" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_wallet_is_recovered_or_reset_never_regranted_and_the_player_is_told_once_at_home(string damage, long gold, string told)
    {
        using var w = new HomeWorld();
        // A returning player: 2,990 gold saved, then one more save of the wallet on top.
        OpenStore();
        // The order sets up the two generations: 2,990 is saved here, and one more save in a case
        // below moves it into the previous copy.
        HomeWorld.SeedReturningPlayer();
        MoneyManager.SetMoney(M.Gold, 2990);
        switch (damage)
        {
            case "a digit changed inside the record":
                // After this save the file holds 3,990 and the previous copy 2,990, which is the
                // amount expected back.
                MoneyManager.SetMoney(M.Gold, 3990);
                var bytes = File.ReadAllBytes(FilePath);
                // The character index is used as a byte offset, which is right as long as the text
                // before it is plain ASCII. Turning '3' into '7' gives 7990, still a valid number,
                // so the change cannot be noticed by parsing alone.
                int at = Encoding.UTF8.GetString(bytes).IndexOf("3990", StringComparison.Ordinal);
                bytes[at] = (byte)'7';
                File.WriteAllBytes(FilePath, bytes);
                break;
            case "a digit changed in both copies":
                MoneyManager.SetMoney(M.Gold, 3990);
                // "990" is found in both generations, one digit into the amount: 3990 becomes 3790
                // and 2990 becomes 2790. With neither copy usable, the wallet starts over.
                foreach (var file in new[] { FilePath, FilePath + ".bak" })
                {
                    var both = File.ReadAllBytes(file);
                    both[Encoding.UTF8.GetString(both).IndexOf("990", StringComparison.Ordinal)] = (byte)'7';
                    File.WriteAllBytes(file, both);
                }
                break;
            case "a forged type name":
                // One save puts the bad text in the current file and leaves the 2,990 wallet in
                // the previous copy. The file itself is written normally; only the record inside
                // it cannot be read.
                Prefs.SetString("MoneyData", Forged);
                Prefs.Save();
                break;
            case "an overflowing number":
                // The amount is far above the largest long, about 9.2 quintillion, so reading it
                // must fail instead of wrapping round to some balance.
                Prefs.SetString("MoneyData", """{"$type":"Game.Dto.PlayerMoneyData, Game","Moneies":{"Gold":99999999999999999999999}}""");
                Prefs.Save();
                break;
            case "both generations forged":
                // Two saves are needed to push the good wallet out of both generations. The second
                // text differs from the first by its path, so each save has something new to
                // write.
                Prefs.SetString("MoneyData", Forged);
                Prefs.Save();
                Prefs.SetString("MoneyData", Forged.Replace("\"/\"", "\"/tmp\""));
                Prefs.Save();
                break;
            case "both files unreadable":
                // The current file is cut off in the middle and the previous copy is empty, so the
                // damage is to the files as a whole and not to one record.
                File.WriteAllText(FilePath, "{ cut sh");
                File.WriteAllText(FilePath + ".bak", "");
                break;
        }

        // The next start.
        var store = OpenStore();
        if (damage != "both files unreadable") w.GoHome();
        else
        {
            // Nothing readable is left, so the splash takes them for a new player; they are told when home is reached.
            w.Boot();
            GameSystems.Instance.ChangeScene(EnumBase.Scenes.HomeScene);
            w.RunUntil(() => EngineObject.FindObjectOfType<HomeBattleContentController>() is not null && !GameSystems.IsChangingScene);
            w.Host.Step(2);
        }

        // A negative amount in the table means that the first entry of defaultMoney, a new
        // player's gold, is expected.
        Assert.Equal(gold >= 0 ? gold : GameSettings.Data.defaultMoney![0], MoneyManager.GetMoney(M.Gold));
        // A wallet lost in both copies starts over with a new player's energy, so a battle can still be started.
        if (gold < 0) Assert.Equal(GameSettings.Data.defaultMoney![(int)M.Energy - 1], MoneyManager.GetMoney(M.Energy));
        // Only whole files that cannot be read count as this problem. In the other cases, even
        // with both wallets damaged, the store still opens and the loss concerns one record.
        Assert.Equal(damage == "both files unreadable", store.LoadProblems.Any(p => p.Kind == PreferencesProblemKind.BothCopiesUnreadable));
        Assert.False(GameSystems.IsNewPlayer());
        string? text = BoxText();
        Assert.NotNull(text);
        Assert.Contains(told, text);
        Assert.Equal(SaveNotices.RecoveryTitle, GameSystems.MessageBoxController!.TitleText!.text);
        // Told once: the next arrival at home says nothing more.
        int shown = GameSystems.MessageBoxController.ShowGeneration;
        GameSystems.AnswerMessageBox(true);
        w.Host.Step(30);
        SaveNotices.ShowRecoveryOnce();
        Assert.Equal(shown, GameSystems.MessageBoxController.ShowGeneration);
        // A restart (a logout, an accepted restore) reads the same file: it is not told again either.
        GameRoot.Restart();
        // The splash offers its button only when loading is done, so the test waits for it before
        // going on to home.
        w.RunUntil(() => w.Splash?._tapButton?.gameObject.activeSelf == true);
        w.Splash.GotoHomeScene();
        w.RunUntil(() => EngineObject.FindObjectOfType<HomeBattleContentController>() is not null && !GameSystems.IsChangingScene);
        w.Host.Step(30);
        Assert.Null(BoxText());
        // Nothing unreadable was lost: set-aside texts stay in the store, moved files stay beside it.
        if (damage is "a forged type name" or "both generations forged") Assert.Contains(store.Keys, k => k.StartsWith("MoneyData.unreadable", StringComparison.Ordinal) && Prefs.GetString(k).Contains("DirectoryInfo"));
        // The path is null when no file had to be moved, and then there is nothing to check.
        // Otherwise the moved file must hold exactly the text written as damage above.
        if (store.CorruptFileMovedTo is { } moved) Assert.Equal("{ cut sh", File.ReadAllText(moved));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_first_start_writes_money_heroes_and_settings_in_one_write()
    {
        using var w = new HomeWorld();
        var store = OpenStore();
        MoneyManager.ValidData(DataManager.MoneyTypes?.dataGroups);
        // Counted after ValidData, so that any write it makes is not charged to FirstConfigData.
        int before = store.WritesDone;

        GameSystems.FirstConfigData();

        // One write means that an interruption cannot leave money on disk without the heroes and
        // settings that belong with it.
        Assert.Equal(before + 1, store.WritesDone);
        // A second Preferences on the same path shows what is really on disk, not what the first
        // store holds in memory.
        var onDisk = new Preferences(FilePath);
        Assert.True(onDisk.HasKey("MoneyData"));
        Assert.True(onDisk.HasKey("InventoryData"));
        Assert.True(onDisk.HasKey("Settings"));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_first_start_cut_short_by_an_older_build_is_finished_without_granting_money_twice()
    {
        using var w = new HomeWorld();
        OpenStore();
        // What an older build left: the first money grant saved alone.
        Prefs.SetString("MoneyData", "{}");
        // The wallet has to be filled from the money types before gold is added, because the
        // stored text "{}" names none.
        MoneyManager.ValidData(DataManager.MoneyTypes?.dataGroups);
        MoneyManager.AddMoney(M.Gold, 500, true);

        GameSystems.FirstConfigData();

        // A second grant would lift the gold above 500. The missing heroes and settings must still
        // be filled in, so an existing wallet must not end the first start early.
        Assert.Equal(500, MoneyManager.GetMoney(M.Gold));
        Assert.NotEmpty(PlayerData.InventoryData.HeroIdOwned);
        Assert.True(new Preferences(FilePath).HasKey("Settings"));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_disk_that_refuses_writes_keeps_the_game_running_with_one_banner_until_a_save_succeeds()
    {
        using var w = new HomeWorld();
        // An ordinary file sits where the save folder would have to be, so neither the folder nor
        // the preferences file in it can be created.
        string blocker = Path.Combine(_dir, "blocked");
        Directory.CreateDirectory(_dir);
        File.WriteAllText(blocker, "a file where the save folder should be");
        var store = OpenStore(Path.Combine(blocker, "preferences.json"));
        HomeWorld.SeedReturningPlayer();
        w.GoHome();

        // Grants go on: memory holds them and nothing throws out of the caller.
        PlayerManager.AddResources(new MoneyResouces { Id = (int)M.Gold, Quantity = 50 }, "test", "", false, false);
        w.Host.Step(2);
        var banner = EngineObject.FindObjectOfType<SaveNotices.SaveFailureBanner>()!;
        // The seeded player has 1,200 gold, and the grant of 50 makes 1,250 although no save has
        // worked.
        Assert.Equal(1250, MoneyManager.GetMoney(M.Gold));
        Assert.StartsWith("progress cannot be saved: ", banner.Text);
        // Several saves may have failed by now, yet they must share one banner.
        Assert.Single(EngineObject.FindObjectsOfType<SaveNotices.SaveFailureBanner>());

        // The folder comes back: the next save point writes everything kept in memory and the banner goes.
        File.Delete(blocker);
        // Adding one gem is just a reason to save; it is the earlier gold that must reach the disk
        // with it.
        MoneyManager.AddMoney(M.Gem, 1);
        w.Host.Step(2);
        Assert.Null(banner.Text);
        Assert.Null(store.LastSaveError);
        // Opening the path again with an empty cache means that 1,250 can come only from the file.
        Prefs.Store = new Preferences(Path.Combine(blocker, "preferences.json"));
        PlayerData.ClearCache();
        Assert.Equal(1250, PlayerData.MoneyData.Moneies[M.Gold]);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// The second text picks the damage by exact match in the test; any text other than the formula
    /// one takes the branch that changes the class.
    /// </summary>
    public static TheoryData<string, string, string> BrokenContent => new()
    {
        // the broken asset, what breaks it, what the message names
        { "StageConfigs/StatsPower", "a formula dividing by zero", "StatsPower row 0 (powerId 1) band 0: formula 'a / (c - c)'" },
        { "GameSettings", "a settings table of another class", "GameSettings: asset 'DefaultData/Collection/GameSettings' could not be loaded (asset of class HeroesDataCollection)" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Broken_content_stops_the_start_with_a_message_naming_the_table_and_row(string asset, string damage, string named)
    {
        using var w = new HomeWorld();
        string path = "DefaultData/Collection/" + asset;
        // The shipped table is parsed and one value is changed, so everything else in it stays
        // valid and the message must point to that one place. The override replaces the text at
        // this path and leaves the asset itself as it was.
        var table = Newtonsoft.Json.Linq.JObject.Parse(Resources.LoadText(path)!);
        if (damage == "a formula dividing by zero") table["dataGroups"]![0]!["powerDetail"]![0]!["formula"] = "a / (c - c)";
        else table["class"] = "HeroesDataCollection";
        Resources.Override(path, table.ToString());
        try
        {
            // A new player's first start: nothing is granted on broken tables, and the splash never offers to go on.
            w.Boot();
            // The steps give the splash plenty of time to offer its button, so finding it inactive
            // below means that the start was refused and not merely slow.
            w.Host.Step(300);

            Assert.Contains(named, BoxText());
            Assert.StartsWith(GameSystems.GetLocalize(ConfigValidation.ContentInvalidKey), BoxText());
            Assert.Equal(GameSystems.GetLocalize("#content_invalid_title"), GameSystems.MessageBoxController!.TitleText!.text);
            Assert.False(w.Splash!._tapButton!.gameObject.activeSelf);
            Assert.Contains("StartRefused", GameSystems.StartupTrace);
            // Still a new player, so the refused start granted nothing and a later start with good
            // tables can do the first set-up in full.
            Assert.True(GameSystems.IsNewPlayer());
            Assert.Contains(w.Errors, e => e.Message.StartsWith("Start stopped, the content failed its check: ", StringComparison.Ordinal) && e.Message.Contains(named));
            // Each logged error must come from the content check or from the stopped start. Any
            // other would mean that the game ran on with broken tables; the message is passed
            // along so that a failure shows it.
            Assert.All(w.Errors, e => Assert.True(e.Message.StartsWith("Config: ", StringComparison.Ordinal) || e.Message.StartsWith("Start stopped", StringComparison.Ordinal), e.Message));

            // Its one button quits.
            Assert.Equal(GameSystems.GetLocalize("#quit"), GameSystems.MessageBoxController.AcceptController!.Text!.text);
            // Accepting the box is the way out here, so the quit request must follow within two
            // steps.
            GameSystems.AnswerMessageBox(true);
            w.Host.Step(2);
            Assert.True(Runtime.Current.QuitRequested);
        }
        finally
        {
            // Overrides and loaded tables are static and would reach the next test. The overrides
            // go first, so that a table loaded again afterwards comes from the shipped text.
            Resources.ClearOverrides();
            DataManager.ClearAll();
            GameSettings.Clear();
        }
    }
}
