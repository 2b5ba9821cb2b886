using System.Globalization;
using Engine;
using Game.Bus.Player;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;
using Newtonsoft.Json;

namespace Game.Bus.Cloud;

/// <summary>
/// The cloud backup of the signed-in player's whole profile: one object per account ("PlayersData/&lt;account&gt;"),
/// the records' JSON enciphered, in Base64, serialized as one string. Pushes are gated (manual pushes at most two a
/// day, two hours apart), run one after another and report their outcome; a restore writes every record back and
/// rebuilds the live state from them. A backup that cannot be decoded, or holds one record that fails its checks,
/// changes nothing, locally or in the cloud.
/// </summary>
public static class FirebaseStorageManager
{
    public const string SyncSuccessKey = "#sync_data_success";
    public const string SyncFailKey = "#sync_data_fail";
    public const string LimitKey = "limit_push_data_reach";
    public const string MinutesLeftKey = "#minutes_left";
    public const string UnreadableKey = "#backup_unreadable";

    private static Task s_pushTail = Task.CompletedTask;
    private static Task<bool>? s_launchRestore;

    /// <summary>This device's id, as pushes record it.</summary>
    public static string DeviceId() => TrackingUtils.DeviceId;

    /// <summary>Seconds from the last restart request to the restart of an accepted replacement.</summary>
    public const float RestartDelay = 3f;

    public static void Reset()
    {
        s_pushTail = Task.CompletedTask;
        s_launchRestore = null;
    }

    private static string? SignedInAccount => GameCloud.Auth.CurrentUser?.UserId is { } id && CloudPaths.IsAccountKey(id) ? id : null;

    private static long Now => TimeManager.Instance.TimeInSeconds;

    // ---- push ----

    /// <summary>
    /// The push gate: nothing without a signed-in user; a forced push always; a manual one two hours after the
    /// last and at most twice a day (the limits are saved at once, so they hold across launches).
    /// </summary>
    public static bool CanRequestSave(bool isMausualSave, bool isFirstTimeInDay, bool isForce, bool isShowMess)
    {
        _ = isFirstTimeInDay;
        if (SignedInAccount is null) return false;
        if (isForce) return true;
        if (!isMausualSave) return false;
        var record = PlayerData.PlayerSaveLoadData;
        long elapsed = Now - record.lastMausualSaveTime;
        if (elapsed >= PlayerSaveLoadData.DelayMausualSave)
        {
            if (record.requestSaveCountInDay < PlayerSaveLoadData.SaveCount)
            {
                record.lastMausualSaveTime = Now;
                record.requestSaveCountInDay++;
                record.SaveData();
                return true;
            }
            if (isShowMess) GameSystems.ShowSimpleMessage(GameSystems.GetLocalize(LimitKey));
            return false;
        }
        long minutes = (PlayerSaveLoadData.DelayMausualSave - elapsed) / 60;
        if (isShowMess) GameSystems.ShowSimpleMessage(string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize(MinutesLeftKey), minutes));
        return false;
    }

    /// <summary>
    /// A gated push of this profile. True when the cloud copy was replaced. A push waits for the one under way, and
    /// takes its snapshot of the records only when its turn comes, so an older snapshot never lands over a newer one.
    /// </summary>
    public static Task<bool> PushData(string deviceId, bool isShowToast, bool isMausualSave, bool isFirstTimeInDay, bool isForce, bool isShowMess)
    {
        if (!CanRequestSave(isMausualSave, isFirstTimeInDay, isForce, isShowMess) || SignedInAccount is not { } account)
            return Task.FromResult(false);
        return Queue(() => Upload(account, deviceId, isShowToast, isShowMess));
    }

    /// <summary>A forced push with this device's id, no toasts or messages; nothing waits for it.</summary>
    public static void ForcePushData() => PushData(DeviceId(), false, false, false, true, false).Forget();

    /// <summary>The ungated upload of this profile under <paramref name="fileName"/> (the tester tools), naming this device.</summary>
    public static Task<bool> PushData(string fileName)
    {
        if (!CloudPaths.IsAccountKey(fileName))
        {
            Log.Warning("A backup is written only under an account id");
            return Task.FromResult(false);
        }
        return Queue(() => Upload(fileName, DeviceId(), false, false));
    }

    private static Task<bool> Queue(Func<Task<bool>> push)
    {
        var previous = s_pushTail;
        var run = RunAfter(previous, push);
        s_pushTail = run;
        return run;
    }

    private static async Task<bool> RunAfter(Task previous, Func<Task<bool>> push)
    {
        try { await previous; }
        catch (Exception) { /* the earlier push reported its own failure */ }
        return await push();
    }

    private static async Task<bool> Upload(string account, string deviceId, bool isShowToast, bool isShowMess)
    {
        var bookkeeping = PlayerData.PlayerSaveLoadData;
        bookkeeping.lastDeviceId = deviceId;
        bookkeeping.SaveData();
        var bytes = Encode(SealedRecordsJson());
        CloudResult result;
        try { result = await GameCloud.Files.PutAsync(CloudPaths.PlayerBackup(account), bytes); }
        catch (OperationCanceledException) { return false; }
        if (!result.Ok)
        {
            Log.Warning($"The backup push failed: {result.Status}");
            if (isShowMess) GameSystems.ShowSimpleMessage(SyncFailKey);
            return false;
        }
        if (isShowToast) GameSystems.ShowSimpleMessage(SyncSuccessKey);
        return true;
    }

    // ---- the layers ----

    /// <summary>This profile's records, sealed with their checksum, as the backup's JSON.</summary>
    public static string SealedRecordsJson()
    {
        var records = PlayerManager.GetAllData();
        BackupRecords.Seal(records);
        return JsonConvert.SerializeObject(records, GameSystems.JsonConvertSettings);
    }

    /// <summary>The backup object of a records dictionary's JSON.</summary>
    public static byte[] Encode(string allRecordsJson) => BackupFormat.ObjectToByteArray(Md5Hash.Encrypt(allRecordsJson))!;

    /// <summary>
    /// The records of a backup object, or null with the reason: bad serialization, bad Base64 or cipher text, JSON
    /// that is not a map of record names to texts (type names are never read), no bookkeeping record, or records
    /// that may not be applied as a whole (<see cref="BackupRecords.Check"/>).
    /// </summary>
    public static Dictionary<EnumBase.PlayerDataTypes, string>? Decode(byte[] bytes, out string? error)
    {
        string? cipher = BackupFormat.ByteArrayToObject(bytes, out error);
        if (cipher is null) return null;
        string plain = Md5Hash.Decrypt(cipher);
        if (plain.Length == 0)
        {
            error = "the backup's cipher text does not open";
            return null;
        }
        try
        {
            var settings = new JsonSerializerSettings { TypeNameHandling = TypeNameHandling.None, MaxDepth = 8 };
            var records = JsonConvert.DeserializeObject<Dictionary<EnumBase.PlayerDataTypes, string>>(plain, settings);
            if (records is null || !records.TryGetValue(EnumBase.PlayerDataTypes.SaveLoadData, out var bookkeeping)
                || JsonConvert.DeserializeObject<PlayerSaveLoadData>(bookkeeping, settings) is null)
            {
                error = "the backup has no bookkeeping record";
                return null;
            }
            error = BackupRecords.Check(records);
            return error is null ? records : null;
        }
        catch (JsonException e)
        {
            error = "the backup's records are not readable: " + e.Message;
            return null;
        }
    }

    private static string? BookkeepingDevice(Dictionary<EnumBase.PlayerDataTypes, string> records) =>
        JsonConvert.DeserializeObject<PlayerSaveLoadData>(records[EnumBase.PlayerDataTypes.SaveLoadData],
            new JsonSerializerSettings { TypeNameHandling = TypeNameHandling.None })?.lastDeviceId;

    // ---- restore ----

    private static async Task<(CloudStatus Status, byte[]? Bytes)> Download(string account)
    {
        var got = await GameCloud.Files.GetAsync(CloudPaths.PlayerBackup(account), BackupFormat.MaxBytes);
        return (got.Status, got.Value);
    }

    /// <summary>
    /// The start-of-game check: a manual push, so the push gate's limits decide; it waits for this launch's restore
    /// and is skipped when the cloud copy could not be read (a newer copy may be there).
    /// </summary>
    public static async Task StartCheckPush()
    {
        if (await LaunchRestore()) await PushData(DeviceId(), false, true, false, false, true);
    }

    /// <summary>
    /// The restore of this launch, run once for a signed-in player whoever asks first: the splash waits for it and the
    /// start check pushes only after it, so an older local profile never lands over a newer cloud copy.
    /// </summary>
    public static Task<bool> LaunchRestore()
    {
        if (s_launchRestore is { } started) return started;
        if (SignedInAccount is null) return Task.FromResult(false);
        return s_launchRestore = GetDatas();
    }

    /// <summary>
    /// Restores the cloud copy when another device made it. No copy yet: the first-run set-up, then this profile
    /// becomes the cloud copy. A copy of this device: nothing changes. A failure or an unreadable copy: nothing changes
    /// and the player is told. True when the local profile is the cloud copy's afterwards (so a push may follow).
    /// </summary>
    public static async Task<bool> GetDatas(bool isReloadScene = false)
    {
        _ = isReloadScene;
        if (SignedInAccount is not { } account) return false;
        (CloudStatus status, byte[]? bytes) got;
        try { got = await Download(account); }
        catch (OperationCanceledException) { return false; }
        if (got.status == CloudStatus.NotFound)
        {
            GameSystems.FirstConfigData();
            await PushData(DeviceId(), false, false, false, true, true);
            return true;
        }
        if (got.status != CloudStatus.Ok || got.bytes is null)
        {
            Log.Warning($"The backup could not be read: {got.status}");
            GameSystems.ShowSimpleMessage(SyncFailKey);
            return false;
        }
        GameSystems.IsInitFirstData = true;
        if (Decode(got.bytes, out string? error) is not { } records)
        {
            Refuse(error);
            return false;
        }
        if (BookkeepingDevice(records) == DeviceId()) return true;
        Apply(records, saveAll: true);
        await PushData(DeviceId(), false, false, false, true, true);
        return true;
    }

    /// <summary>After a new sign-in: asks before the cloud copy replaces this profile; declining pushes this profile over it.</summary>
    public static async Task GetDatasWarning()
    {
        if (SignedInAccount is not { } account) return;
        GameSystems.EnableTouch(false);
        GameSystems.ShowSimpleMessage("#waiting_for_check_data");
        (CloudStatus status, byte[]? bytes) got;
        try { got = await Download(account); }
        catch (OperationCanceledException) { GameSystems.EnableTouch(true); return; }
        GameSystems.EnableTouch(true);
        if (got.status != CloudStatus.Ok || got.bytes is null)
        {
            // No copy yet: this profile becomes it.
            if (got.status == CloudStatus.NotFound) await PushData(DeviceId(), false, false, false, true, true);
            return;
        }
        // Decoded before asking, so an unreadable copy is neither offered nor overwritten.
        if (Decode(got.bytes, out string? error) is not { } records)
        {
            Refuse(error);
            return;
        }
        bool? accepted = null;
        await GameSystems.Instance.ShowMessage("#warning_override_data", "#warning_login", false, () => accepted = true, () => accepted = false);
        if (accepted == true)
        {
            GameSystems.ShowSimpleMessage("#waiting_for_get_data");
            GameSystems.EnableTouch(false);
            Apply(records, saveAll: true);
            await EngineTask.Delay(TimeSpan.FromSeconds(RestartDelay), ignoreTimeScale: true);
            GameSystems.EnableTouch(true);
            GameSystems.RestartApplicationAndroid();
        }
        else if (accepted == false)
        {
            await PushData(DeviceId(), false, false, false, true, true);
        }
    }

    /// <summary>How a tester read ended: whether the backup replaced this profile, and why not when it did not.</summary>
    public readonly record struct AdminLoad(bool Loaded, string Reason);

    /// <summary>Tester read: the backup of any account id replaces this profile (no push).</summary>
    public static async Task<AdminLoad> GetDataAdmin(string fileName)
    {
        if (!CloudPaths.IsAccountKey(fileName))
        {
            GameSystems.ShowSimpleMessage("failed");
            return new AdminLoad(false, "not an account id");
        }
        (CloudStatus status, byte[]? bytes) got;
        try { got = await Download(fileName); }
        catch (OperationCanceledException) { return new AdminLoad(false, "cancelled"); }
        if (got.status != CloudStatus.Ok || got.bytes is null)
        {
            GameSystems.ShowSimpleMessage("failed");
            GameSystems.FirstConfigData();
            return new AdminLoad(false, DownloadRefusal(got.status));
        }
        if (Decode(got.bytes, out string? error) is not { } records)
        {
            Refuse(error);
            return new AdminLoad(false, "the backup is damaged: " + error);
        }
        GameSystems.ShowSimpleMessage("Ok");
        GameSystems.IsInitFirstData = true;
        Apply(records, saveAll: false);
        GameSystems.ShowSimpleMessage("Set New Data");
        GameSystems.ShowSimpleMessage(MoneyManager.GetMoney(EnumBase.MoneyTypes.Gem).ToString(CultureInfo.InvariantCulture));
        return new AdminLoad(true, "");
    }

    private static string DownloadRefusal(CloudStatus status) => status switch
    {
        CloudStatus.Unauthorized or CloudStatus.Forbidden => "the admin key was refused",
        CloudStatus.NotFound => "no backup is stored for this account",
        CloudStatus.TooLarge => $"the backup is over the {BackupFormat.MaxBytes} byte limit",
        CloudStatus.RateLimited => "too many requests; try again in a minute",
        CloudStatus.Unavailable => "the game services cannot be reached",
        _ => "the game services failed (" + status + ")",
    };

    private static void Refuse(string? error)
    {
        Log.Warning("The cloud backup was refused: " + error);
        GameSystems.ShowSimpleMessage(UnreadableKey);
    }

    /// <summary>
    /// Every record from the backup in place of the local ones, and the live state rebuilt from them (never added on
    /// top). The push limits and their day stay this device's: the copy carries the stamps of the device that made it.
    /// </summary>
    private static void Apply(Dictionary<EnumBase.PlayerDataTypes, string> records, bool saveAll)
    {
        var device = PlayerData.PlayerSaveLoadData;
        (long lastManual, int countToday, bool firstToday, long dayStamp) =
            (device.lastMausualSaveTime, device.requestSaveCountInDay, device.fisrtTimeSavedInDay, device.lastTimeResetNewDay);
        PlayerManager.ClearForOverrideData();
        CollectionsManager.ResetData();
        PlayerManager.LoadPlayDataFromDict(records);
        MoneyManager.ValidData(Config.DataManager.MoneyTypes?.dataGroups);
        if (saveAll) PlayerManager.SaveAllData();
        var bookkeeping = PlayerData.PlayerSaveLoadData;
        bookkeeping.lastDeviceId = DeviceId();
        bookkeeping.lastLoadTime = Now;
        (bookkeeping.lastMausualSaveTime, bookkeeping.requestSaveCountInDay, bookkeeping.fisrtTimeSavedInDay, bookkeeping.lastTimeResetNewDay) =
            (lastManual, countToday, firstToday, dayStamp);
        bookkeeping.SaveData();
        MoneyManager.RestoreEnergy().Forget();
        EventBus.Emit(MoneyManager.UpdateMoneyValueEvent);
    }
}
