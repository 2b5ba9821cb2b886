/*
 * Tests the services around the shell: remote configuration, the tester list, analytics, stage and
 * device ids, and logout. Small fakes go into the static slots of Platform and Analytics, the code
 * under test runs, and the host is stepped or awaited so that continuations finish before the
 * asserts. A slot has to be filled before the call that reads it. Logout needs the booted shell
 * because it works through GameSystems.Instance, while the other host-based tests only need a
 * created host.
 */
using Engine;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Tests.Shell;

public class ServicesTests
{
    /// <summary>
    /// Answers with an already completed task, so no real waiting is involved and a few host steps
    /// are enough to finish the fetch.
    /// </summary>
    private sealed class FixedRemote(IReadOnlyDictionary<string, string>? values) : IRemoteConfigSource
    {
        public Task<IReadOnlyDictionary<string, string>?> FetchAsync() => Task.FromResult(values);
    }

    /// <summary>
    /// Returns the same text for whatever address is asked, so a test controls the sheet without
    /// knowing where it is read from.
    /// </summary>
    private sealed class TextSource(string text) : ITextDownloader
    {
        public Task<string> DownloadTextAsync(string address) => Task.FromResult(text);
    }

    /// <summary>
    /// Only LogEvent throws. The other two members do nothing, so a logged failure can only come
    /// from sending an event.
    /// </summary>
    private sealed class ThrowingAnalytics : IAnalyticsService
    {
        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters) => throw new IOException("disk full at /secret/path");
        public void SetUserProperty(string name, string? value) { }
        public void LogAttribution(string name, IReadOnlyDictionary<string, string> values) { }
    }

    [Fact]
    public void Remote_config_reads_each_key_on_its_own_and_a_missing_file_fetches_nothing()
    {
        var host = ShellTestHost.Create();
        int finished = 0;
        EventBus.AddListener("OnGetAppVersionFinish", () => finished++);
        // With no file to read, the finish event must not be raised, so listeners are not told
        // about values that never came.
        Platform.RemoteConfig = new FileRemoteConfigSource("/nonexistent/remote.json");
        RemoteConfigFirebase.InitRemoteConfig();
        host.Step(3);
        Assert.Equal(0, finished);

        // Mixes good and unreadable values: "maybe" is no boolean and "x" is no number, while the
        // entries around them are valid.
        Platform.RemoteConfig = new FixedRemote(new Dictionary<string, string>
        {
            ["app_version"] = "2.1.0", ["app_use_gift_code"] = "maybe", ["AdsLTVThreshold_top_10"] = "3", ["AdsLTVThreshold_top_30"] = "x",
            ["AdsLTVThreshold_top_50"] = "9",
        });
        RemoteConfigFirebase.InitRemoteConfig();
        host.Step(3);
        Assert.Equal(1, finished);
        Assert.Equal("2.1.0", RemoteConfigFirebase.appVersionRemote);
        Assert.False(RemoteConfigFirebase.UseGiftCode);
        Assert.Equal(3f, RemoteConfigFirebase.AdsLTVThreshold_top_10);
        // The unreadable threshold ends as 0 and does not stop the reading: the 3 before it and
        // the 9 after it both arrive.
        Assert.Equal(0f, RemoteConfigFirebase.AdsLTVThreshold_top_30);
        Assert.Equal(9f, RemoteConfigFirebase.AdsLTVThreshold_top_50);
    }

    /// <summary>
    /// The first row has Windows line ends: cutting at the line feed leaves "AAA" with a carriage
    /// return, which must be trimmed or no id would match. The empty rest after the last line end
    /// must not become an id.
    /// </summary>
    [Theory]
    [InlineData("id\r\nAAA\r\nbbb\r\n", new[] { "AAA", "bbb" })]
    [InlineData("header only", new string[0])]
    [InlineData("id\nAAA\n", new[] { "AAA" })]
    public void Tester_sheet_lines_are_trimmed_and_the_header_dropped(string sheet, string[] ids)
    {
        var host = ShellTestHost.Create();
        Platform.Downloader = new TextSource(sheet);
        host.Await(GameTesting.InitTestDevices());
        Assert.Equal(ids, GameTesting.DevicesId);
        Assert.False(GameTesting.IsTestDevice("aaa")); // case-sensitive
    }

    [Fact]
    public void Analytics_waits_for_readiness_skips_testers_for_attribution_and_never_shows_failures()
    {
        var host = ShellTestHost.Create();
        var sink = new MemoryAnalyticsService();
        Analytics.Service = sink;
        var log = ShellTestHost.CaptureLog(out var sub);
        using (sub)
        {
            // Tracking is not initialised yet, so this event must not reach the sink.
            TrackingUtils.FirebaseQuestDone("q1");
            Assert.DoesNotContain(sink.Records, r => r.Kind == "event");
            TrackingUtils.InitTracking();
            // Each weapon becomes a parameter of its own, keyed by its id and valued by its level:
            // w2 at level 5 gives "level_5" in the last place. The stage id goes out converted, so
            // "Stage007" becomes "7".
            TrackingUtils.FirebaseBattleQuit("b1", "Stage007", 42, 3, [new TrackedWeapon("w1", 2), new TrackedWeapon("w2", 5)]);
            var quit = sink.Records.Last(r => r.Kind == "event");
            Assert.Equal(new[] { "battle_id", "stage_id", "hero_id", "time", "w1", "w2" }, quit.Parameters.Select(p => p.Key));
            Assert.Equal("7", quit.Parameters[1].Value);
            Assert.Equal("level_5", quit.Parameters[5].Value);

            TrackingUtils.AFCompleteStage(3);
            var att = sink.Records.Last(r => r.Kind == "attribution");
            Assert.Equal("af_complete_stage_3", att.Name);
            Assert.Contains(att.Parameters, p => p.Key == "player_id");

            // Puts this very device on the tester list. The leading "id" line is needed because
            // the first line is dropped as the header.
            Platform.Downloader = new TextSource("id\n" + Platform.Device.DeviceUniqueIdentifier + "\n");
            host.Await(GameTesting.InitTestDevices());
            // Counted after the list is loaded, so an unchanged number means the next call sent no
            // attribution.
            int before = sink.Records.Count(r => r.Kind == "attribution");
            TrackingUtils.AfTrackingFirstOpen();
            Assert.Equal(before, sink.Records.Count(r => r.Kind == "attribution"));

            // No lifetime revenue: the milestone is sent without "date".
            Assert.True(TrackingUtils.AdsThreshold(TrackingEventsName.top10Threshold, 3, "unit", null));
            Assert.Equal(["value", "ad_unit_name", "currency"], sink.Records.Last(r => r.Name == "top10Threshold").Parameters.Select(p => p.Key));
            Analytics.Service = new ThrowingAnalytics();
            // The sink throws here. The exception must be caught on the way, or it would end the
            // test; what remains is an error entry naming the event, and no toast.
            TrackingUtils.FirebaseQuestDone("q2");
        }
        Assert.Empty(GameSystems.ToastLog);
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.Contains("daily_quest_complete", StringComparison.Ordinal));
        string id = Platform.Device.DeviceUniqueIdentifier;
        // The device id may appear in debug entries only; one at a higher level fails the test.
        Assert.All(log.Where(e => e.Message.Contains(id, StringComparison.Ordinal)), e => Assert.Equal(LogLevel.Debug, e.Level));
    }

    /// <summary>
    /// The prefix is cut only when a number follows, and leading zeros go with it: "Stage007" gives
    /// "7". "Boss3" and "StageX" come back unchanged, and null gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("Stage7", "7")]
    [InlineData("Stage007", "7")]
    [InlineData("Stage12", "12")]
    [InlineData("Boss3", "Boss3")]
    [InlineData("StageX", "StageX")]
    [InlineData(null, "")]
    public void Stage_ids_convert_to_their_number(string? id, string expected) => Assert.Equal(expected, TrackingUtils.ConvertStageId(id));

    [Fact]
    public void Device_id_is_made_once_and_kept()
    {
        // The random folder does not exist yet, so the first read has to create the folder as well
        // as the file.
        string path = Path.Combine(Path.GetTempPath(), "shell-test-" + Guid.NewGuid().ToString("N"), "device_id");
        string first = new FileDeviceIdentity(path).DeviceUniqueIdentifier;
        // A second object on the same path acts like the next launch: it can only know the id from
        // the file.
        Assert.Equal(first, new FileDeviceIdentity(path).DeviceUniqueIdentifier);
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    [Fact]
    public void Logout_wipes_only_after_a_successful_push()
    {
        var host = ShellTestHost.Booted();
        var shell = GameSystems.Instance;
        // This record is the witness: its key has to survive each refused logout and disappear
        // with the successful one.
        Prefs.SetString("MoneyData", "{\"kept\":1}");

        Platform.Network = new SettingNetworkReachability { IsReachable = false };
        host.Await(shell.OnLogout());
        Assert.Contains(GameSystems.GetLocalize("#internet_required"), GameSystems.ToastLog);

        // Nobody signed in: the push is refused.
        Platform.Network = new SettingNetworkReachability();
        host.Await(shell.OnLogout());
        Assert.True(Prefs.HasKey("MoneyData"));
        // Touch must be on again after a failed push, or the player would be stuck on a dead
        // screen.
        Assert.True(GameSystems.TouchEnabled);
        Assert.Contains(GameSystems.GetLocalize("#sync_data_fail"), GameSystems.ToastLog);

        // Signing up also signs the user in, which is what lets the following push succeed.
        host.Await(Game.Bus.Cloud.GameCloud.Auth.SignUpAsync("Leaver", "long password"));
        host.Await(shell.OnLogout());
        Assert.False(Prefs.HasKey("MoneyData"));
        Assert.Null(Game.Bus.Cloud.GameCloud.Auth.CurrentUser); // signed out
        host.Step(5);
        Assert.NotNull(EngineObject.FindObjectOfType<SplashScreneController>()); // restarted in-process
    }
}
