/*
 * Checks the cloud client that the game installs over the embedded store: sign-in, access rules,
 * one-time claims, injected faults, the kept session, and what happens to a store file that cannot
 * be read. Calls return tasks that finish while the headless host steps, so results are fetched
 * with _host.Await. Tests that need files on disk set the default paths in GameCloud first and
 * then call InstallEmbedded, which stands for a new launch. CloudFlow at the end holds one
 * complete player flow, written against CloudClient so that other implementations can be run
 * through it.
 */
using Engine;
using Game.Bus.Cloud;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Tests.Shell;

namespace Game.Tests.Cloud;

/// <summary>The game's seams over the embedded store, as the composition root installs them.</summary>
public sealed class EmbeddedCloudTests : IDisposable
{
    private readonly HeadlessHost _host = ShellTestHost.Create();
    private readonly List<LogEntry> _log;
    private readonly IDisposable _sink;
    /// <summary>
    /// A name of its own for each test instance, so runs do not share files. The folder is not
    /// created here; the tests that need it bring it into being.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rh-cloud-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// One call fills both fields: the list is returned and the sink that feeds it comes out
    /// through the parameter.
    /// </summary>
    public EmbeddedCloudTests() => _log = ShellTestHost.CaptureLog(out _sink);

    /// <summary>
    /// Evaluated again at each use, so it covers what has been logged up to that moment.
    /// </summary>
    private IEnumerable<string> Errors => _log.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);

    public void Dispose()
    {
        _sink.Dispose();
        GameCloud.Reset();
        // Pooled SQLite connections can keep the database file open after use, which would block
        // the delete on some systems. Clearing the pools therefore comes before it, and an
        // IOException in the clean-up does not fail the test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_composition_root_installs_the_embedded_store_and_it_is_always_reachable()
    {
        Assert.IsType<EmbeddedGameServices>(GameCloud.Client);
        Assert.Same(GameCloud.Client, GameCloud.Files);
        Assert.True(GameCloud.IsReachable);
        Assert.Null(GameCloud.Auth.CurrentUser);
    }

    [Fact]
    public void Sign_in_push_a_file_and_read_it_back()
    {
        CloudFlow.SignInPushAndReadBack(_host, GameCloud.Client, "any key opens the embedded store");
        Assert.Empty(Errors);
    }

    [Fact]
    public void Another_accounts_data_is_refused_and_signed_out_calls_are_unauthorized()
    {
        var auth = GameCloud.Auth;
        string path = CloudPaths.PlayerBackup("someoneelse");
        // With nobody signed in the answer is Unauthorized; the same path after the sign-up gives
        // Forbidden. Callers can thus tell "sign in first" from "not yours".
        Assert.Equal(CloudStatus.Unauthorized, _host.Await(GameCloud.Files.GetAsync(path)).Status);

        _host.Await(auth.SignUpAsync("Alice", "long password"));
        Assert.Equal(CloudStatus.Forbidden, _host.Await(GameCloud.Files.PutAsync(path, [1])).Status);
        Assert.Equal(CloudStatus.Forbidden, _host.Await(GameCloud.Docs.QueryAsync(CloudPaths.Mails("someoneelse"))).Status);
        Assert.Equal(CloudStatus.Forbidden, _host.Await(GameCloud.Docs.SetAsync(CloudPaths.GiftCode, "FREE01", "{}")).Status);

        // The admin key opens other accounts (the tester tools).
        auth.UseAdminKey("local");
        // The same path and bytes that were refused above, so the admin key is the one thing that
        // changed.
        Assert.Equal(CloudStatus.Ok, _host.Await(GameCloud.Files.PutAsync(path, [1])).Status);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("test")]
    [InlineData("../x")]
    [InlineData("")]
    [InlineData("a/b")]
    public void Ids_that_may_not_form_a_key_never_reach_the_store(string id)
    {
        Assert.Throws<ArgumentException>(() => CloudPaths.PlayerBackup(id));
        _host.Await(GameCloud.Auth.SignUpAsync("Alice", "long password"));
        // The key is joined by hand because CloudPaths throws for these ids. This shows that the
        // service refuses them as well, and does not depend on callers using the path helper.
        var status = _host.Await(GameCloud.Files.GetAsync("PlayersData/" + id)).Status;
        Assert.True(status is CloudStatus.Invalid or CloudStatus.Forbidden, status.ToString());
    }

    [Fact]
    public void Claims_are_decided_by_the_store_once()
    {
        var store = ((EmbeddedGameServices)GameCloud.Client).Store;
        // Written straight to the store, since a player may not write gift codes. With limitTimes
        // 1 and claimedTimes 0 exactly one claim is left: the first raises the count to 1 and the
        // second meets Conflict.
        store.SetDocument(CloudPaths.GiftCode, "ONCE01", """{"id":"ONCE01","resType":[1],"resId":["2"],"resNumber":[100],"limitTimes":1,"claimedTimes":0,"isActive":true,"isLimit":true}""");
        Assert.Equal(CloudStatus.Unauthorized, _host.Await(GameCloud.Docs.ClaimGiftCodeAsync("ONCE01")).Status);

        _host.Await(GameCloud.Auth.SignUpAsync("Alice", "long password"));
        var first = _host.Await(GameCloud.Docs.ClaimGiftCodeAsync("ONCE01"));
        Assert.Equal(CloudStatus.Ok, first.Status);
        Assert.Contains("\"claimedTimes\":1", first.Value!.Json);
        Assert.Equal(CloudStatus.Conflict, _host.Await(GameCloud.Docs.ClaimGiftCodeAsync("ONCE01")).Status);
        Assert.Equal(CloudStatus.NotFound, _host.Await(GameCloud.Docs.ClaimGiftCodeAsync("NONE01")).Status);

        // A player writes no mail of its own; the store (or the admin) does, and its claim is the store's.
        string me = GameCloud.Auth.CurrentUser!.UserId;
        const string mail = """{"id":"m1","resId":["1"],"claimed":false,"readed":false}""";
        Assert.Equal(CloudStatus.Forbidden, _host.Await(GameCloud.Docs.SetAsync(CloudPaths.Mails(me), "m1", mail)).Status);
        // The same mail the client was just refused, now put in from the store's side so that
        // there is something to claim.
        store.SetDocument(CloudPaths.Mails(me), "m1", mail);
        Assert.Equal(CloudStatus.Ok, _host.Await(GameCloud.Docs.ClaimMailAsync("m1")).Status);
        var again = _host.Await(GameCloud.Docs.ClaimMailAsync("m1"));
        Assert.Equal(CloudStatus.Conflict, again.Status);
        // The Conflict answer still carries the document, so a caller can see that the mail was
        // claimed before.
        Assert.Contains("\"claimed\":true", again.Value!.Json);
    }

    [Fact]
    public void Injected_faults_latency_and_cancellation_reach_the_caller_on_the_loop()
    {
        var faults = GameCloud.Faults;
        faults.FailNext(CloudStatus.Unavailable);
        Assert.Equal(CloudStatus.Unavailable, _host.Await(GameCloud.Auth.SignUpAsync("Alice", "long password")).Status);
        // A failed sign-up leaves nobody signed in, and the same name can be registered further
        // down, so the fault struck before an account was made.
        Assert.Null(GameCloud.Auth.CurrentUser);

        // Latency counts the loop's frames; the result lands on the loop's thread.
        faults.LatencyFrames = 5;
        var signUp = GameCloud.Auth.SignUpAsync("Alice", "long password");
        // With a latency of 5, four frames are too few and the task must still be open; three more
        // make seven, past the delay.
        _host.Step(4);
        Assert.False(signUp.IsCompleted);
        _host.Step(3);
        Assert.True(signUp.IsCompleted);
        var me = _host.Await(signUp).Value!.UserId;

        using var cts = new CancellationTokenSource();
        // The latency of 5 still applies, so after two frames the request is under way and the
        // cancellation hits it in flight. The loop must go on stepping for the task to end as
        // cancelled.
        var get = GameCloud.Files.GetAsync(CloudPaths.PlayerBackup(me), ct: cts.Token);
        _host.Step(2);
        cts.Cancel();
        _host.RunUntil(() => get.IsCompleted, 20);
        Assert.True(get.IsCanceled);

        faults.FailAll = CloudStatus.Failed;
        Assert.Equal(CloudStatus.Failed, _host.Await(GameCloud.Docs.QueryAsync(CloudPaths.Mails(me))).Status);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_signed_in_account_is_kept_across_launches_until_signed_out()
    {
        // Both paths are read when the client is installed, so they have to be set before
        // InstallEmbedded.
        GameCloud.DefaultStorePath = Path.Combine(_folder, "services.db");
        GameCloud.DefaultSessionPath = Path.Combine(_folder, "cloud_session.json");
        var user = _host.Await(GameCloud.InstallEmbedded().SignUpAsync("Alice", "long password")).Value!;
        // The session file holds a sign-in token, so on Unix nobody but its owner may read or
        // write it. Windows has no such mode bits, hence the condition.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(GameCloud.DefaultSessionPath));

        // A new launch: the same files, a new client.
        var next = GameCloud.InstallEmbedded();
        Assert.Equal(user, next.CurrentUser);

        // A kept token the store does not know (forged, or from a wiped store) is no sign-in.
        string kept = File.ReadAllText(GameCloud.DefaultSessionPath);
        // Putting an x in front of the token keeps the file well formed but makes the token
        // unknown to the store, so the refusal comes from the lookup and not from a parse error.
        File.WriteAllText(GameCloud.DefaultSessionPath, kept.Replace("\"Token\":\"", "\"Token\":\"x"));
        Assert.Null(GameCloud.InstallEmbedded().CurrentUser);

        var again = GameCloud.InstallEmbedded();
        _host.Await(again.SignInAsync("Alice", "long password"));
        _host.Await(again.SignOutAsync());
        Assert.Null(again.CurrentUser);
        // Signing out must also drop the kept session: a client installed afterwards would
        // otherwise come up signed in.
        Assert.Null(GameCloud.InstallEmbedded().CurrentUser);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_store_that_cannot_be_opened_is_a_failure_not_a_missing_file()
    {
        // Written by a newer build: refused, and left exactly as it is for that build.
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, "services.db");
        using (var newer = Services.GameStore.Open(path)) newer.PutFile("PlayersData/abc", [1]);
        // Pooling is off so that the file is really closed at the end of this block, before its
        // bytes are read and the client opens it.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // SQLite keeps user_version in the file itself for the application's use. Raising it
            // to 99 makes a healthy database look newer than this build can handle.
            cmd.CommandText = "PRAGMA user_version = 99";
            cmd.ExecuteNonQuery();
        }
        byte[] before = File.ReadAllBytes(path);
        GameCloud.DefaultStorePath = path;
        var client = GameCloud.InstallEmbedded();
        var r = _host.Await(client.GetAsync("PlayersData/abc"));
        // Failed and not NotFound: a caller that took this for a missing backup would go on to
        // push over it. No reset is reported below either, since the file was not moved aside.
        Assert.Equal(CloudStatus.Failed, r.Status);
        Assert.Contains(_log, e => e.Level == LogLevel.Warning && e.Message.Contains("file get failed"));
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Null(GameCloud.TakeLocalStoreReset());
    }

    [Theory]
    [InlineData("not a database")]
    [InlineData("a damaged page")]
    public void A_damaged_store_is_moved_aside_with_a_stamp_a_new_one_is_made_and_the_player_is_told(string damage)
    {
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, "services.db");
        if (damage == "not a database") File.WriteAllBytes(path, Enumerable.Repeat((byte)0x5A, 8192).ToArray());
        else
        {
            // 40 files of 3000 bytes come to about 120,000 bytes, so the overwritten range, bytes
            // 12,288 to 20,479, lies well inside the database. The file header stays intact,
            // unlike in the other case, so the damage has to be found further in.
            using (var s = Services.GameStore.Open(path))
                for (int i = 0; i < 40; i++) s.PutFile($"PlayersData/a{i}", new byte[3000]);
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // Garbage over the middle of the file: a b-tree page that no longer reads.
            var bytes = File.ReadAllBytes(path);
            for (int i = 4096 * 3; i < 4096 * 5; i++) bytes[i] = 0xA5;
            File.WriteAllBytes(path, bytes);
        }
        // Read before the install, which moves the file; the copy set aside is compared with these
        // bytes.
        byte[] damaged = File.ReadAllBytes(path);
        GameCloud.DefaultStorePath = path;
        GameCloud.DefaultSessionPath = Path.Combine(_folder, "cloud_session.json");

        var client = GameCloud.InstallEmbedded();

        // The damaged file is kept beside, whole; sign-in works on the fresh store.
        string aside = Assert.Single(Directory.GetFiles(_folder, "services.db.damaged-*"));
        Assert.Matches(@"services\.db\.damaged-\d{8}-\d{6}$", aside);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Equal(CloudStatus.Ok, _host.Await(client.SignUpAsync("Alice", "long password")).Status);
        // Told once, at the next arrival home.
        SaveNotices.ShowCloudStoreResetOnce();
        Assert.Contains(GameSystems.GetLocalize(SaveNotices.CloudStoreResetKey), GameSystems.ToastLog);
        // The count of toasts is used because the message is already in the log, so looking for
        // its text again could not show a second showing.
        int told = GameSystems.ToastLog.Count;
        SaveNotices.ShowCloudStoreResetOnce();
        Assert.Equal(told, GameSystems.ToastLog.Count);
        // The next launch opens the new store as it is.
        GameCloud.InstallEmbedded();
        Assert.Single(Directory.GetFiles(_folder, "services.db.damaged-*"));
    }
}

/// <summary>The one game flow every implementation of the seams must pass.</summary>
internal static class CloudFlow
{
    /// <summary>
    /// The host drives the calls unless pump is given; a client whose work does not run on the
    /// host's loop can pass its own way of bringing a task to its end. The admin key is a parameter
    /// because implementations may accept different ones.
    /// </summary>
    public static void SignInPushAndReadBack(HeadlessHost host, CloudClient cloud, string adminKey, Action<Task>? pump = null)
    {
        T Run<T>(Task<T> t)
        {
            // The pump must leave the task completed. GetResult then returns the value at once, or
            // rethrows the task's own exception without an AggregateException around it.
            if (pump is not null) { pump(t); return t.GetAwaiter().GetResult(); }
            return host.Await(t);
        }

        // A new player makes an account; a second device signs in with it.
        var made = Run(cloud.SignUpAsync("Player_1", "a long password"));
        Assert.Equal(CloudStatus.Ok, made.Status);
        // Names are compared without regard to case: "player_1" collides with "Player_1".
        Assert.Equal(CloudStatus.Conflict, Run(cloud.SignUpAsync("player_1", "another password")).Status);
        Assert.Equal(CloudStatus.Unauthorized, Run(cloud.SignInAsync("Player_1", "wrong password")).Status);
        var user = Run(cloud.SignInAsync("Player_1", "a long password"));
        Assert.Equal(made.Value, user.Value);
        Assert.Equal(user.Value, cloud.CurrentUser);

        // No backup yet: told apart from a failure.
        string path = CloudPaths.PlayerBackup(user.Value!.UserId);
        Assert.Equal(CloudStatus.NotFound, Run(cloud.GetAsync(path)).Status);

        // Push, read back, and the cap.
        byte[] backup = Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray();
        Assert.Equal(CloudStatus.Ok, Run(cloud.PutAsync(path, backup)).Status);
        var read = Run(cloud.GetAsync(path));
        Assert.Equal(CloudStatus.Ok, read.Status);
        Assert.Equal(backup, read.Value);
        // The backup is 5000 bytes, so a cap of 4999 is the smallest miss. The oversized push is
        // likewise one byte above its limit, and the read after it shows that the refused push
        // left the old backup whole.
        Assert.Equal(CloudStatus.TooLarge, Run(cloud.GetAsync(path, maxBytes: 4999)).Status);
        Assert.Equal(CloudStatus.TooLarge, Run(cloud.PutAsync(path, new byte[CloudPaths.MaxFileBytes + 1])).Status);
        Assert.Equal(backup, Run(cloud.GetAsync(path)).Value);

        // A mail document: written by the admin role only, read marked by its owner in one field, queried.
        string mails = CloudPaths.Mails(user.Value.UserId);
        Assert.Equal(CloudStatus.Forbidden, Run(cloud.SetAsync(mails, "m1", """{"id":"m1","readed":false}""")).Status);
        cloud.UseAdminKey(adminKey);
        // A successful write returns the document's version, 1 for the first. SetIfAsync then
        // expects version 0, finds 1 and answers Conflict without writing.
        Assert.Equal(1, Run(cloud.SetAsync(mails, "m1", """{"id":"m1","readed":false}""")).Value);
        Assert.Equal(CloudStatus.Conflict, Run(cloud.SetIfAsync(mails, "m1", "{}", 0)).Status);
        cloud.UseAdminKey(null);
        // Passing null above ended the admin role, so this runs as the player, who may change
        // "readed" but not "claimed". The write raises the version to 2.
        Assert.Equal(2, Run(cloud.UpdateFieldAsync(mails, "m1", "readed", "true")).Value);
        Assert.Equal(CloudStatus.Forbidden, Run(cloud.UpdateFieldAsync(mails, "m1", "claimed", "true")).Status);
        var listed = Run(cloud.QueryAsync(mails));
        Assert.Equal("""{"id":"m1","readed":true}""", Assert.Single(listed.Value!.Documents).Json);
        Assert.Null(listed.Value!.Next);

        // Signed out, the data is out of reach.
        Run(SignOut(cloud));
        Assert.Null(cloud.CurrentUser);
        Assert.Equal(CloudStatus.Unauthorized, Run(cloud.GetAsync(path)).Status);
    }

    /// <summary>
    /// Run takes tasks that yield a value, so the plain sign-out task is wrapped in one whose
    /// result has no meaning.
    /// </summary>
    private static async Task<bool> SignOut(CloudClient cloud)
    {
        await cloud.SignOutAsync();
        return true;
    }
}
