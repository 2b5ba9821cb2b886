/*
 * Exercises the player's cloud backup from end to end: the byte format, the limits on manual
 * pushes, restoring on a second device, logout, and the handling of damaged or forged copies.
 * Tests run a HomeWorld whose host loop must be stepped for cloud calls to finish, so tasks go
 * through the Await helpers. A second device is imitated by swapping the preferences, the player
 * cache and the device id while the embedded store and the sign-in stay. Results are then read
 * from both sides, local gold and preferences here and the stored bytes there. The world and
 * GameCloud are shared static state in part, so Dispose resets them after a test.
 */
using Engine;
using FsCheck;
using FsCheck.Fluent;
using Game.Bus.Cloud;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;
using Game.Tests.Home;
using Newtonsoft.Json;

namespace Game.Tests.Cloud;

public sealed class CloudBackupTests : IDisposable
{
    /// <summary>
    /// Null until the _w getter or FirstComputerBackedUpThenSecondLaunches makes it. Both store it
    /// before seeding, so Dispose can release the world even when a later set-up step throws.
    /// </summary>
    private HomeWorld? _world;

    // Made inside each test, not by the constructor: the world sets the engine's context on the test's thread,
    // and the test framework's own awaits between construction and the test must not land there.
    private HomeWorld _w
    {
        get
        {
            // A world that is already there is returned as it stands, without going home again;
            // the second-computer tests depend on this.
            if (_world is not null) return _world;
            _world = new HomeWorld();
            HomeWorld.SeedReturningPlayer();
            _world.GoHome();
            return _world;
        }
    }

    /// <summary>
    /// Reading the property is what builds the world, so the value itself is discarded. Tests call
    /// this before touching money or the cloud.
    /// </summary>
    private void Start() => _ = _w;

    public void Dispose()
    {
        // Goes through the field, since reading _w here would build a world just to throw it away.
        _world?.Dispose();
        GameCloud.Reset();
    }

    private T Await<T>(Task<T> task) => _w.Host.Await(task);

    /// <summary>
    /// For tasks without a result. The loop is stepped until the task has completed, with 5000 as
    /// the bound, so a task that hangs cannot hang the test run.
    /// </summary>
    private void Await(Task task) => _w.Host.RunUntil(() => task.IsCompleted, 5000);

    private void SignUp(string name = "Alice") => Await(GameCloud.Auth.SignUpAsync(name, "long password"));

    private static long Gold => MoneyManager.GetMoney(EnumBase.MoneyTypes.Gold);

    /// <summary>
    /// Reads the embedded store directly instead of through the client, so it needs no sign-in and
    /// does not use up a fault armed with FailNext. The result is null when the account has no
    /// backup.
    /// </summary>
    private byte[]? Stored(string account) => ((EmbeddedGameServices)GameCloud.Client).Store.GetFile("PlayersData/" + account).Data;

    /// <summary>
    /// Needs a signed-in user, so SignUp has to come first.
    /// </summary>
    private string Account => GameCloud.Auth.CurrentUser!.UserId;

    /// <summary>This device's profile replaced by a fresh one, as on another device (the cloud stays).</summary>
    private void BecomeAnotherDevice(string deviceId)
    {
        // The cache is cleared after the store is swapped, so the next read of player data comes
        // from the empty preferences and not from the previous device's objects. GameCloud is left
        // alone, which keeps the account signed in.
        Prefs.Store = Preferences.InMemory();
        PlayerData.ClearCache();
        Platform.Device = new Device(deviceId);
    }

    /// <summary>A device of a given id, as the platform reports it.</summary>
    private sealed class Device(string id) : IDeviceIdentity
    {
        public string DeviceUniqueIdentifier => id;
    }

    [Fact]
    public void The_outer_layer_of_abc_is_the_27_bytes_and_reads_back()
    {
        // The expected bytes are spelled out by hand and used in both directions, so a writer and
        // a reader that went wrong in the same way would still be caught.
        byte[] expected = [0x00, 0x01, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0, 0, 0, 0, 0, 0, 0, 0x06, 0x01, 0, 0, 0, 0x03, 0x61, 0x62, 0x63, 0x0B];
        Assert.Equal(expected, BackupFormat.ObjectToByteArray("abc"));
        Assert.Equal("abc", BackupFormat.ByteArrayToObject(expected, out _));
        // 300 is above 127, the largest length one 7-bit group can hold: 300 = 2 * 128 + 44. The
        // three-letter string covers just the one-group case.
        string long300 = new('x', 300); // a length in two 7-bit groups
        Assert.Equal(long300, BackupFormat.ByteArrayToObject(BackupFormat.ObjectToByteArray(long300), out _));
    }

    /// <summary>
    /// The wait is 7200 seconds. At 7199 one second is left, which is shown as 0 minutes, yet the
    /// push is still refused; at 3600 the remaining 3600 seconds show as 60 minutes; exactly 7200
    /// is accepted. With two pushes already made, the daily limit refuses even though the wait is
    /// over, and gives a different toast.
    /// </summary>
    public static TheoryData<string, long, int, bool, string?> Gates => new()
    {
        // case, seconds since the last manual push, pushes today, accepted, the toast
        { "too soon", 7199, 0, false, "You can back up again in 0 minutes." },
        { "an hour left", 3600, 0, false, "You can back up again in 60 minutes." },
        { "second of the day", 7200, 1, true, null },
        { "third of the day", 7200, 2, false, "You have backed up too often today. Try again tomorrow." },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void Manual_pushes_wait_two_hours_and_stop_at_two_a_day_and_the_limits_are_saved(string @case, long elapsed, int today, bool accepted, string? toast)
    {
        Start();
        _ = @case;
        SignUp();
        long now = Game.Bus.Shell.TimeManager.Instance.TimeInSeconds;
        // This is the live record the push consults and updates, so writing the stamps here sets
        // up the case and the new count can be read from the same object afterwards.
        var record = PlayerData.PlayerSaveLoadData;
        record.lastMausualSaveTime = now - elapsed;
        record.requestSaveCountInDay = today;

        bool pushed = Await(FirebaseStorageManager.PushData("dev-A", true, true, false, false, true));
        _w.Host.Step(2);

        Assert.Equal(accepted, pushed);
        // The account was created in this test and has no earlier backup, so a stored file can
        // come from nothing but this push.
        Assert.Equal(accepted, Stored(Account) is not null);
        if (toast is not null) Assert.Contains(toast, GameSystems.ToastLog);
        if (accepted)
        {
            Assert.Equal(today + 1, record.requestSaveCountInDay);
            // Saved at once: a relaunch keeps the day's count and the time.
            PlayerData.ClearCache();
            Assert.Equal(today + 1, PlayerData.PlayerSaveLoadData.requestSaveCountInDay);
        }
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void Not_signed_in_every_push_is_refused_silently()
    {
        Start();
        // SignUp is left out on purpose: with no current user the push returns false. The toast
        // check below ignores case, so a message about progress in any capitalisation would fail
        // it.
        Assert.False(Await(FirebaseStorageManager.PushData("dev-A", true, false, false, true, true)));
        Assert.DoesNotContain(GameSystems.ToastLog, t => t.Contains("progress", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_profile_pushed_on_one_device_is_restored_on_another_and_the_same_device_is_skipped()
    {
        Start();
        SignUp();
        // The device must report the same id the push is given, because GetDatas compares the
        // device with the one named in the cloud copy to decide whether to skip.
        Platform.Device = new Device("dev-A");
        MoneyManager.SetMoney(EnumBase.MoneyTypes.Gold, 4321);
        Assert.True(Await(FirebaseStorageManager.PushData("dev-A", false, false, false, true, true)));

        // The same device: nothing changes, nothing is pushed.
        MoneyManager.SetMoney(EnumBase.MoneyTypes.Gold, 10);
        // Local gold is now 10 and the cloud copy says 4321, so a restore would show in Gold and a
        // push would show in the stored bytes.
        var before = Stored(Account);
        Await(FirebaseStorageManager.GetDatas());
        Assert.Equal(10, Gold);
        Assert.Equal(before, Stored(Account));

        // Another device with its own progress: the cloud copy replaces it (never added on top), then names this device.
        BecomeAnotherDevice("dev-B");
        // The new device begins with empty preferences, so the money data is run against the
        // configured money types before a balance is set.
        MoneyManager.ValidData(Game.Bus.Config.DataManager.MoneyTypes?.dataGroups);
        MoneyManager.SetMoney(EnumBase.MoneyTypes.Gold, 999);
        Await(FirebaseStorageManager.GetDatas());
        // Replacing gives 4321; adding on top would have given 999 + 4321 = 5320, and a skipped
        // restore would have left 999.
        Assert.Equal(4321, Gold);
        Assert.Contains("4321", Prefs.GetString("MoneyData")); // written back to this device's preferences
        Assert.Equal("dev-B", PlayerData.PlayerSaveLoadData.lastDeviceId);
        // Gives the follow-up push, which writes this device's id into the cloud copy, frames to
        // reach the store before it is decoded.
        _w.Host.Step(5);
        var cloud = FirebaseStorageManager.Decode(Stored(Account)!, out _)!;
        Assert.Contains("dev-B", cloud[EnumBase.PlayerDataTypes.SaveLoadData]);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void A_first_sign_in_with_no_backup_makes_this_profile_the_cloud_copy()
    {
        Start();
        SignUp();
        MoneyManager.SetMoney(EnumBase.MoneyTypes.Gold, 777);
        // The account has no file yet, so there is nothing to restore and GetDatas pushes the
        // local profile instead. This is the outcome a failed download must not be mistaken for.
        Await(FirebaseStorageManager.GetDatas());
        _w.Host.Step(5);
        Assert.Equal(777, Gold); // the first-run set-up grants nothing to a profile that has money
        Assert.NotNull(Stored(Account));
        Assert.Empty(_w.Errors);
    }

    [Theory]
    [InlineData(CloudStatus.Unavailable)]
    [InlineData(CloudStatus.Failed)]
    [InlineData(CloudStatus.TooLarge)]
    public void A_failed_download_leaves_both_copies_as_they_were(CloudStatus failure)
    {
        Start();
        SignUp();
        Assert.True(Await(FirebaseStorageManager.PushData("dev-A", false, false, false, true, true)));
        // Taken before the device changes, as the reference for the cloud side; the local
        // reference is taken further down, once the second profile has its 55 gold.
        var cloud = Stored(Account);
        BecomeAnotherDevice("dev-B");
        MoneyManager.ValidData(Game.Bus.Config.DataManager.MoneyTypes?.dataGroups);
        MoneyManager.SetMoney(EnumBase.MoneyTypes.Gold, 55);
        string local = Prefs.GetString("MoneyData");

        // The fault hits the next client call, which is the download inside GetDatas. Treating it
        // as "no backup" would push 55 gold over the good copy.
        GameCloud.Faults.FailNext(failure);
        Await(FirebaseStorageManager.GetDatas());
        // Extra frames, so that a push started after the failure would have time to land and be
        // noticed by the comparison below.
        _w.Host.Step(5);

        Assert.Equal(local, Prefs.GetString("MoneyData"));
        Assert.Equal(55, Gold);
        Assert.Equal(cloud, Stored(Account));
        Assert.Contains(GameSystems.GetLocalize(FirebaseStorageManager.SyncFailKey), GameSystems.ToastLog);
    }

    [Fact]
    public void A_push_reports_its_failure_and_pushes_run_one_after_another_newest_last()
    {
        Start();
        SignUp();
        GameCloud.Faults.FailNext(CloudStatus.Unavailable);
        Assert.False(Await(FirebaseStorageManager.PushData("dev-A", false, false, false, true, true)));

        // Five frames of latency keep the first push under way while the second is requested,
        // which is the overlap the test needs.
        GameCloud.Faults.LatencyFrames = 5;
        MoneyManager.SetMoney(EnumBase.MoneyTypes.Gold, 1);
        var first = FirebaseStorageManager.PushData("dev-A", false, false, false, true, false);
        MoneyManager.SetMoney(EnumBase.MoneyTypes.Gold, 2);
        var second = FirebaseStorageManager.PushData("dev-A", false, false, false, true, false);
        bool? firstDone = null;
        // The continuation runs on the thread pool and not on the loop, so its flag may be set
        // slightly after the second push returns; that is why the flag is waited for below.
        // Checking for success before reading Result turns a failed push into false instead of an
        // exception.
        _ = first.ContinueWith(t => firstDone = t.IsCompletedSuccessfully && t.Result, TaskScheduler.Default);
        Assert.True(Await(second));
        Assert.True(_w.RunUntil(() => firstDone is not null) && firstDone == true);
        var cloud = FirebaseStorageManager.Decode(Stored(Account)!, out _)!;
        Assert.Contains("\"Moneies\":{", cloud[EnumBase.PlayerDataTypes.MoneyData]);
        // The gold key may be written as the enum's name or its number, so both forms are
        // accepted. The value 2 shows that the later push was the last to be stored.
        Assert.Matches("\"Gold\":2|\"1\":2", cloud[EnumBase.PlayerDataTypes.MoneyData]);
    }

    [Fact]
    public void Logout_wipes_nothing_when_its_push_fails()
    {
        Start();
        SignUp();
        MoneyManager.SetMoney(EnumBase.MoneyTypes.Gold, 3210);
        // FailAll stays in force for the calls that follow, unlike FailNext, so a retry by the
        // logout would fail too.
        GameCloud.Faults.FailAll = CloudStatus.Unavailable;
        Await(GameSystems.Instance.OnLogout());
        Assert.Equal(3210, Gold);
        Assert.NotEmpty(Prefs.GetString("MoneyData"));
        Assert.NotNull(GameCloud.Auth.CurrentUser);
        // The session is still usable after the failed logout: the user remains signed in and
        // touch input is on.
        Assert.True(GameSystems.TouchEnabled);
    }

    [Fact]
    public void Accepting_the_cloud_copy_restores_it_and_restarts_declining_pushes_this_profile()
    {
        Start();
        SignUp();
        MoneyManager.SetMoney(EnumBase.MoneyTypes.Gold, 2468);
        Assert.True(Await(FirebaseStorageManager.PushData("dev-A", false, false, false, true, true)));
        BecomeAnotherDevice("dev-B");
        MoneyManager.ValidData(Game.Bus.Config.DataManager.MoneyTypes?.dataGroups);
        MoneyManager.SetMoney(EnumBase.MoneyTypes.Gold, 5);

        // The task cannot finish until the message box is answered, so it is kept and awaited at
        // the end; awaiting it here would wait on an answer that comes later in the test.
        var ask = FirebaseStorageManager.GetDatasWarning();
        Assert.True(_w.RunUntil(GameSystems.IsMessageBoxShowing));
        Assert.Equal(GameSystems.GetLocalize("#warning_login"), GameSystems.MessageBoxController!.TitleText!.text);
        GameSystems.AnswerMessageBox(true);
        // The restart is recognised by the splash scene becoming active, which happens after the
        // accepted copy is taken over.
        Assert.True(_w.RunUntil(() => SceneManager.GetActiveScene().name == nameof(EnumBase.Scenes.SplashScene)));
        Await(ask);
        Assert.Equal(2468, Gold);
        Assert.Empty(_w.Errors);
    }

    // The records of a copy pushed on dev-A with 4,321 gold, changed by hand, sealed again or not, and encoded.
    private static byte[] Forge(Dictionary<EnumBase.PlayerDataTypes, string> records, string change)
    {
        var money = EnumBase.PlayerDataTypes.MoneyData;
        // Changing a record without Seal leaves the old checksum in place, so the checksum catches
        // it. The cases that seal again carry a matching checksum and have to be refused by the
        // checks on the records themselves.
        switch (change)
        {
            case "a balance edited after the seal":
                records[money] = records[money].Replace("4321", "9321");
                break;
            case "gold of -5000, sealed again":
                records[money] = records[money].Replace("4321", "-5000");
                BackupRecords.Seal(records);
                break;
            case "a record that does not parse, sealed again":
                records[money] = "{\"Moneies\":{\"Gold\":\"lots\"";
                BackupRecords.Seal(records);
                break;
            case "a foreign type in a record, sealed again":
                records[EnumBase.PlayerDataTypes.InventoryData] = """{"$type":"System.IO.FileInfo, System.Private.CoreLib","OriginalPath":"/"}""";
                BackupRecords.Seal(records);
                break;
            case "a record of another kind's type, sealed again":
                // The text is sound JSON of a real record, but filed under the money key, so
                // parsing alone is not enough to refuse it.
                records[money] = records[EnumBase.PlayerDataTypes.ShopData];
                BackupRecords.Seal(records);
                break;
            case "no checksum (an older backup), every record sound":
                // The checksum is a field of the SaveLoadData record, so removing it means reading
                // that record, clearing the field and writing it back. Seal is not called, as it
                // would put a checksum in again.
                var bookkeeping = JsonConvert.DeserializeObject<PlayerSaveLoadData>(records[EnumBase.PlayerDataTypes.SaveLoadData], PlayerDataJson.CreateSettings())!;
                bookkeeping.recordsChecksum = null;
                records[EnumBase.PlayerDataTypes.SaveLoadData] = bookkeeping.GetJsonData();
                break;
        }
        return FirebaseStorageManager.Encode(JsonConvert.SerializeObject(records, GameSystems.JsonConvertSettings));
    }

    [Theory]
    [InlineData("a balance edited after the seal", false)]
    [InlineData("gold of -5000, sealed again", false)]
    [InlineData("a record that does not parse, sealed again", false)]
    [InlineData("a foreign type in a record, sealed again", false)]
    [InlineData("a record of another kind's type, sealed again", false)]
    [InlineData("no checksum (an older backup), every record sound", true)]
    public void A_restore_is_all_or_nothing_a_damaged_or_forged_record_refuses_the_whole_copy(string change, bool restored)
    {
        Start();
        SignUp();
        Platform.Device = new Device("dev-A");
        MoneyManager.SetMoney(EnumBase.MoneyTypes.Gold, 4321);
        // A second kind of record beside money, so the accepted case shows that the restore
        // carries more than the gold.
        PlayerData.InventoryData.Items[7] = 3;
        Assert.True(Await(FirebaseStorageManager.PushData("dev-A", false, false, false, true, true)));
        byte[] forged = Forge(FirebaseStorageManager.Decode(Stored(Account)!, out _)!, change);
        var store = ((EmbeddedGameServices)GameCloud.Client).Store;
        // Written straight into the store, past the client and the push, so nothing seals or
        // checks the forged bytes on the way in.
        store.PutFile("PlayersData/" + Account, forged);

        // Another device with progress of its own.
        BecomeAnotherDevice("dev-B");
        MoneyManager.ValidData(Game.Bus.Config.DataManager.MoneyTypes?.dataGroups);
        MoneyManager.SetMoney(EnumBase.MoneyTypes.Gold, 1200);
        // A snapshot of the whole preference store, not just the money, so a single record taken
        // over from a refused copy would show as a difference.
        var before = Prefs.Store.Keys.ToDictionary(k => k, k => Prefs.GetString(k));

        Await(FirebaseStorageManager.GetDatas());
        _w.Host.Step(5);

        if (restored)
        {
            Assert.Equal(4321, Gold);
            Assert.Equal(3, PlayerData.InventoryData.Items[7]);
            return;
        }
        // Refused whole: not one record taken, the local gold kept, the cloud copy left as it was, and the player told.
        Assert.Equal(1200, Gold);
        Assert.Equal(before, Prefs.Store.Keys.ToDictionary(k => k, k => Prefs.GetString(k)));
        Assert.Equal(forged, store.GetFile("PlayersData/" + Account).Data);
        Assert.Contains(GameSystems.GetLocalize(FirebaseStorageManager.UnreadableKey), GameSystems.ToastLog);
    }

    /// <summary>
    /// The first computer's backup (4321 gold, made minutes after a manual push of its own), then this computer as the
    /// second one: its own profile of 1200 gold, still signed in to the same account, about to launch.
    /// </summary>
    private void FirstComputerBackedUpThenSecondLaunches()
    {
        // The field is set directly because the _w getter would also go home. The launch has to
        // stay undone, so that the calling test can trigger it; later uses of _w find this world.
        _world = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        SignUp();
        Platform.Device = new Device("dev-A");
        MoneyManager.SetMoney(EnumBase.MoneyTypes.Gold, 4321);
        var stamps = PlayerData.PlayerSaveLoadData;
        // 360 seconds ago leaves 7200 - 360 = 6840 seconds, or 114 minutes, of the wait for manual
        // pushes. The callers look for that number to tell whose limits were applied.
        stamps.lastMausualSaveTime = Game.Bus.Shell.TimeManager.Instance.TimeInSeconds - 360;
        stamps.requestSaveCountInDay = 1;
        Assert.True(Await(FirebaseStorageManager.PushData("dev-A", false, false, false, true, true)));
        BecomeAnotherDevice("dev-B");
        // Seeding again must follow the device change, which swapped in empty preferences; this
        // gives the second computer its own profile.
        HomeWorld.SeedReturningPlayer();
    }

    [Fact]
    public void A_signed_in_second_computer_starts_with_the_first_ones_progress_and_its_own_push_limits()
    {
        FirstComputerBackedUpThenSecondLaunches();

        // The splash waits for the restore; the home then shows the first computer's gold.
        _w.GoHome();
        _w.Host.Step(10);
        Assert.Equal(4321, Gold);
        var bar = HomeWorld.Find<ResourceViewController>();
        // The text list starts at 0 while gold's enum value starts at 1, hence the subtraction.
        Assert.Equal("4,321", bar._listMoneyValueText[(int)EnumBase.MoneyTypes.Gold - 1].text);

        // The start check pushed after the restore, under this device's own limits (not the first computer's,
        // which would refuse for another 114 minutes): the cloud copy is the restored one, naming this device.
        Assert.Equal(1, PlayerData.PlayerSaveLoadData.requestSaveCountInDay);
        // The count of 1 would also fit a restored count of 1 with a refused push, so the missing
        // 114-minute toast and the device name in the cloud copy are needed to settle it.
        Assert.DoesNotContain(GameSystems.ToastLog, t => t.Contains("114", StringComparison.Ordinal));
        var cloud = FirebaseStorageManager.Decode(Stored(Account)!, out _)!;
        Assert.Contains("dev-B", cloud[EnumBase.PlayerDataTypes.SaveLoadData]);
        Assert.Matches("\"Gold\":4321|\"1\":4321", cloud[EnumBase.PlayerDataTypes.MoneyData]);
        Assert.Empty(_w.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_launch_that_cannot_read_the_cloud_copy_pushes_nothing_over_it(bool damaged)
    {
        FirstComputerBackedUpThenSecondLaunches();
        var store = ((EmbeddedGameServices)GameCloud.Client).Store;
        if (damaged) store.PutFile("PlayersData/" + Account, [1, 2, 3]);
        else GameCloud.Faults.FailNext(CloudStatus.Unavailable); // the restore's download, the launch's first call
        // Read after the damage is in place, so in that case the damaged bytes themselves are what
        // must survive the launch. Had the failed restore been passed over, the start check would
        // have pushed 1200 gold here.
        var cloud = Stored(Account);

        _w.GoHome();
        _w.Host.Step(10);

        Assert.Equal(1200, Gold);
        Assert.Equal(cloud, Stored(Account));
    }

    /// <summary>
    /// Kind 0 cuts the file to between 0 and its full length, kind 1 flips bits of one byte, and
    /// the rest append 1 to 4095 zero bytes. Zero bits are replaced by 1 so the byte does change,
    /// and at = 4096 gives a remainder of 0, raised to one added byte. A cut at the full length
    /// returns the file intact, which the caller accepts as readable.
    /// </summary>
    private static byte[] Corrupt(byte[] good, int kind, int at, byte bits) => kind switch
    {
        0 => good[..Math.Clamp(at % (good.Length + 1), 0, good.Length)],
        1 => good.Select((b, i) => i == at % good.Length ? (byte)(b ^ (bits == 0 ? 1 : bits)) : b).ToArray(),
        _ => [.. good, .. new byte[Math.Max(1, at % 4096)]],
    };

    [Fact]
    public void Damaged_backups_never_crash_a_restore_and_never_change_local_or_cloud_data()
    {
        Start();
        SignUp();
        Assert.True(Await(FirebaseStorageManager.PushData("dev-A", false, false, false, true, true)));
        byte[] good = Stored(Account)!;
        var store = ((EmbeddedGameServices)GameCloud.Client).Store;
        BecomeAnotherDevice("dev-B");
        MoneyManager.ValidData(Game.Bus.Config.DataManager.MoneyTypes?.dataGroups);
        MoneyManager.SetMoney(EnumBase.MoneyTypes.Gold, 42);

        // The rounds share one world and one store: each puts its own bad copy in place, and the
        // 42 gold must last through them. Comparing the store with the bad bytes shows that the
        // failed restore pushed nothing over them.
        Prop.ForAll(Arb.From(Gen.Choose(0, 2)), Arb.From(Gen.Choose(0, 100_000)), Arb.From(Gen.Choose(0, 255)), (kind, at, bits) =>
        {
            byte[] bad = Corrupt(good, kind, at, (byte)bits);
            var decoded = FirebaseStorageManager.Decode(bad, out _);
            if (decoded is not null) return true; // a flip the cipher padding happens to survive is a readable copy
            store.PutFile("PlayersData/" + Account, bad);
            string local = Prefs.GetString("MoneyData");
            Await(FirebaseStorageManager.GetDatas());
            return local == Prefs.GetString("MoneyData") && Gold == 42 && store.GetFile("PlayersData/" + Account).Data!.SequenceEqual(bad);
        }).QuickCheckThrowOnFailure();

        // Forged forms: a foreign type instead of a string, a string that is not cipher text, an oversized object.
        byte[] classRecord = [0x00, 0x01, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0, 0, 0, 0, 0, 0, 0, 0x0C, 0x02, 0, 0, 0, 0x01, 0x61, 0x0B];
        Assert.Null(FirebaseStorageManager.Decode(classRecord, out _));
        // The outer layer here is well formed, so the refusal has to come from the step that
        // decodes the string inside.
        Assert.Null(FirebaseStorageManager.Decode(BackupFormat.ObjectToByteArray("not base64 !!")!, out _));
        // One byte above the cap. The reason is read in this case to show that the size check
        // refused the array, and not a later parsing step.
        Assert.Null(FirebaseStorageManager.Decode(new byte[BackupFormat.MaxBytes + 1], out string? why));
        Assert.Contains("limit", why);
    }
}
