using Microsoft.Data.Sqlite;
using Services;

namespace Services.Tests;

/// <summary>A store on a file of its own in a temporary folder, removed afterwards.</summary>
public sealed class TempStore : IDisposable
{
    public TempStore()
    {
        Folder = Path.Combine(Path.GetTempPath(), "rh-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Path_ = System.IO.Path.Combine(Folder, "services.db");
        Store = GameStore.Open(Path_);
    }

    public string Folder { get; }
    public string Path_ { get; }
    public GameStore Store { get; private set; }

    public GameStore Reopen()
    {
        Store.Dispose();
        return Store = GameStore.Open(Path_);
    }

    public void Dispose()
    {
        Store.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

public class GameStoreFileTests : IDisposable
{
    private readonly TempStore _t = new();
    private GameStore S => _t.Store;

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_file_reads_back_and_a_missing_one_is_not_found_rather_than_a_failure()
    {
        Assert.Equal(StoreStatus.Ok, S.PutFile("PlayersData/abc", [1, 2, 3]));
        Assert.Equal(StoreStatus.Ok, S.PutFile("PlayersData/abc", [4, 5])); // replaced whole
        var read = S.GetFile("PlayersData/abc");
        Assert.Equal(StoreStatus.Ok, read.Status);
        Assert.Equal([4, 5], read.Data);

        var missing = S.GetFile("PlayersData/nobody");
        Assert.Equal(StoreStatus.NotFound, missing.Status);
        Assert.Null(missing.Data);
    }

    [Fact]
    public void The_byte_cap_takes_exactly_one_mebibyte_and_a_larger_stored_file_stays_as_it_is()
    {
        Assert.Equal(StoreStatus.Ok, S.PutFile("PlayersData/max", new byte[GameStore.MaxFileBytes]));
        Assert.Equal(GameStore.MaxFileBytes, S.GetFile("PlayersData/max").Data!.Length);
        Assert.Equal(StoreStatus.TooLarge, S.PutFile("PlayersData/over", new byte[GameStore.MaxFileBytes + 1]));
        Assert.Equal(StoreStatus.NotFound, S.GetFile("PlayersData/over").Status);

        // A read with a smaller limit refuses the file and leaves it stored.
        S.PutFile("EmailData/abc", new byte[100]);
        Assert.Equal(StoreStatus.TooLarge, S.GetFile("EmailData/abc", maxBytes: 99).Status);
        Assert.Equal(100, S.GetFile("EmailData/abc", maxBytes: 100).Data!.Length);
    }

    [Fact]
    public void A_damaged_store_is_a_failure_not_an_empty_store()
    {
        S.PutFile("PlayersData/abc", [1]);
        _t.Store.Dispose();
        SqliteConnection.ClearAllPools();
        File.Delete(_t.Path_ + "-wal");
        File.Delete(_t.Path_ + "-shm");
        File.WriteAllBytes(_t.Path_, Enumerable.Repeat((byte)0x5A, 8192).ToArray());
        Assert.Throws<StoreException>(() => GameStore.Open(_t.Path_));
    }

    [Theory]
    [InlineData("")]
    [InlineData("PlayersData/")]
    [InlineData("PlayersData/../other")]
    [InlineData("PlayersData/a b")]
    [InlineData("PlayersData/abc'; DROP TABLE files;--")]
    [InlineData("/PlayersData/abc")]
    [InlineData("PlayersData/ab%2F")]
    [InlineData("a/b/c/d/e/f")]
    public void Keys_outside_the_strict_form_are_refused_before_any_query(string path)
    {
        Assert.Throws<ArgumentException>(() => S.PutFile(path, [1]));
        Assert.Throws<ArgumentException>(() => S.GetFile(path));
        Assert.Throws<ArgumentException>(() => S.SetDocument(path, "id", "{}"));
    }

    [Fact]
    public void Ids_take_64_characters_at_most()
    {
        Assert.True(StoreIds.IsId(new string('a', 64)));
        Assert.False(StoreIds.IsId(new string('a', 65)));
        Assert.False(StoreIds.IsId("é"));
    }

    [Fact]
    public void A_reopened_store_keeps_everything_and_a_newer_schema_is_refused()
    {
        S.PutFile("PlayersData/abc", [7]);
        S.SetDocument("GiftCode", "CODE01", """{"id":"CODE01"}""");
        var reopened = _t.Reopen();
        Assert.Equal([7], reopened.GetFile("PlayersData/abc").Data);
        Assert.Equal(1, reopened.GetDocument("GiftCode", "CODE01").Document!.Version);

        reopened.Dispose();
        using (var c = new SqliteConnection($"Data Source={_t.Path_}"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA user_version = 99";
            cmd.ExecuteNonQuery();
        }
        SqliteConnection.ClearAllPools();
        Assert.Throws<StoreException>(() => _t.Reopen());
        Assert.Throws<StoreException>(() => _t.Reopen()); // still refused: never rebuilt over newer data
    }

    [Fact]
    public void The_store_runs_in_wal_mode_in_a_file_only_its_owner_reads()
    {
        // An open connection keeps the write-ahead log on disk while it is looked at.
        using var c = new SqliteConnection($"Data Source={_t.Path_}");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
        S.PutFile("PlayersData/abc", [1]);
        if (!OperatingSystem.IsWindows())
            foreach (var f in new[] { _t.Path_, _t.Path_ + "-wal" })
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f));
    }

    [Fact]
    public void A_kill_between_write_and_commit_loses_nothing_committed()
    {
        S.PutFile("PlayersData/kept", [1, 2, 3]);
        S.SetDocument("GiftCode", "KEPT01", """{"claimedTimes":1}""");

        // Another writer is half way: rows written, no commit yet. The files on disk at this moment are what a
        // kill (or a power cut) leaves behind.
        using var writer = new SqliteConnection($"Data Source={_t.Path_}");
        writer.Open();
        using var tx = writer.BeginTransaction();
        using (var cmd = writer.CreateCommand())
        {
            cmd.CommandText = "INSERT INTO files(path, data, updated) VALUES('PlayersData/lost', x'00', 0); UPDATE documents SET body = '{}', version = 9";
            cmd.ExecuteNonQuery();
        }
        string crash = Path.Combine(_t.Folder, "crash");
        Directory.CreateDirectory(crash);
        foreach (var suffix in new[] { "", "-wal" })
            if (File.Exists(_t.Path_ + suffix)) File.Copy(_t.Path_ + suffix, Path.Combine(crash, "services.db" + suffix));

        using var after = GameStore.Open(Path.Combine(crash, "services.db"));
        Assert.Equal([1, 2, 3], after.GetFile("PlayersData/kept").Data);
        Assert.Equal(StoreStatus.NotFound, after.GetFile("PlayersData/lost").Status);
        var doc = after.GetDocument("GiftCode", "KEPT01").Document!;
        Assert.Equal((1L, """{"claimedTimes":1}"""), (doc.Version, doc.Json));
    }
}

public class GameStoreDocumentTests : IDisposable
{
    private readonly GameStore _s = GameStore.InMemory();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void Set_replaces_the_document_and_counts_versions()
    {
        Assert.Equal(StoreStatus.NotFound, _s.GetDocument("MailBox", "acc").Status);
        Assert.Equal(new DocumentWrite(StoreStatus.Ok, 1), _s.SetDocument("MailBox", "acc", """{"email":"a","x":1}"""));
        Assert.Equal(new DocumentWrite(StoreStatus.Ok, 2), _s.SetDocument("MailBox", "acc", """{"email":"b"}"""));
        var d = _s.GetDocument("MailBox", "acc").Document!;
        Assert.Equal(("""{"email":"b"}""", 2L), (d.Json, d.Version));
    }

    [Theory]
    [InlineData("not json", StoreStatus.Invalid)]
    [InlineData("[1,2]", StoreStatus.Invalid)]
    [InlineData("42", StoreStatus.Invalid)]
    public void A_body_must_be_a_json_object(string body, StoreStatus expected)
    {
        Assert.Equal(expected, _s.SetDocument("MailBox", "acc", body).Status);
        Assert.Equal(StoreStatus.NotFound, _s.GetDocument("MailBox", "acc").Status);
    }

    [Fact]
    public void A_body_over_the_document_cap_is_refused()
    {
        string big = "{\"a\":\"" + new string('x', GameStore.MaxDocumentBytes) + "\"}";
        Assert.Equal(StoreStatus.TooLarge, _s.SetDocument("MailBox", "acc", big).Status);
    }

    [Fact]
    public void Compare_and_set_writes_only_over_the_version_it_read()
    {
        Assert.Equal(StoreStatus.Ok, _s.SetDocumentIf("GiftCode", "C1", """{"n":1}""", expectedVersion: 0).Status);
        Assert.Equal(new DocumentWrite(StoreStatus.Conflict, 1), _s.SetDocumentIf("GiftCode", "C1", """{"n":9}""", expectedVersion: 0));
        Assert.Equal(new DocumentWrite(StoreStatus.Ok, 2), _s.SetDocumentIf("GiftCode", "C1", """{"n":2}""", expectedVersion: 1));
        Assert.Equal(new DocumentWrite(StoreStatus.Conflict, 2), _s.SetDocumentIf("GiftCode", "C1", """{"n":9}""", expectedVersion: 1));
        Assert.Equal("""{"n":2}""", _s.GetDocument("GiftCode", "C1").Document!.Json);
    }

    [Fact]
    public void Updating_one_field_leaves_the_rest_and_needs_an_existing_document()
    {
        string mails = GameStore.MailsCollection("acc");
        _s.SetDocument(mails, "m1", """{"id":"m1","readed":false,"claimed":true}""");
        Assert.Equal(new DocumentWrite(StoreStatus.Ok, 2), _s.UpdateField(mails, "m1", "readed", "true"));
        Assert.Equal("""{"id":"m1","readed":true,"claimed":true}""", _s.GetDocument(mails, "m1").Document!.Json);

        Assert.Equal(StoreStatus.NotFound, _s.UpdateField(mails, "none", "readed", "true").Status);
        Assert.Equal(StoreStatus.Invalid, _s.UpdateField(mails, "m1", "$.x", "true").Status);
        Assert.Equal(StoreStatus.Invalid, _s.UpdateField(mails, "m1", "readed", "tru").Status);
    }

    [Fact]
    public void A_query_returns_one_sub_collection_only()
    {
        _s.SetDocument(GameStore.MailsCollection("a"), "m2", "{}");
        _s.SetDocument(GameStore.MailsCollection("a"), "m1", "{}");
        _s.SetDocument(GameStore.MailsCollection("b"), "m3", "{}");
        _s.SetDocument("MailBox", "a", "{}");
        Assert.Equal(["m1", "m2"], _s.QueryPage(GameStore.MailsCollection("a")).Documents.Select(d => d.Id));
        Assert.Empty(_s.QueryPage(GameStore.MailsCollection("c")).Documents);
    }
}

public class GameStoreClaimTests : IDisposable
{
    private readonly TempStore _t = new();

    public void Dispose() => _t.Dispose();

    private const string LimitedCode = """{"id":"ONCE01","resType":[1],"resId":["2"],"resNumber":[100],"limitTimes":1,"claimedTimes":0,"isActive":true,"isLimit":true}""";

    [Fact]
    public void Thirty_two_concurrent_claimers_of_a_code_limited_to_one_get_exactly_one_grant()
    {
        _t.Store.SetDocument("GiftCode", "ONCE01", LimitedCode);
        // Two store objects on one file, as two processes would be.
        using var second = GameStore.Open(_t.Path_);
        var outcomes = RunTogether(32, i => (i % 2 == 0 ? _t.Store : second).ClaimGiftCode("ONCE01", "acc" + i).Outcome);

        Assert.Equal(1, outcomes.Count(o => o == ClaimOutcome.Granted));
        Assert.Equal(31, outcomes.Count(o => o == ClaimOutcome.Refused));
        Assert.Contains("\"claimedTimes\":1", _t.Store.GetDocument("GiftCode", "ONCE01").Document!.Json);
    }

    [Fact]
    public void Thirty_two_concurrent_claims_of_one_mail_grant_it_once()
    {
        string mails = GameStore.MailsCollection("acc");
        _t.Store.SetDocument(mails, "m1", """{"id":"m1","resType":[1],"resId":["1"],"resNumber":[5],"claimed":false}""");
        var outcomes = RunTogether(32, _ => _t.Store.ClaimMail("acc", "m1").Outcome);
        Assert.Equal(1, outcomes.Count(o => o == ClaimOutcome.Granted));
        Assert.Equal(31, outcomes.Count(o => o == ClaimOutcome.AlreadyClaimed));
    }

    [Fact]
    public void Thirty_two_concurrent_compare_and_sets_over_one_version_let_one_win()
    {
        _t.Store.SetDocument("GiftCode", "CAS001", """{"n":0}""");
        var outcomes = RunTogether(32, i => _t.Store.SetDocumentIf("GiftCode", "CAS001", $$"""{"n":{{i + 1}}}""", expectedVersion: 1).Status);
        Assert.Equal(1, outcomes.Count(o => o == StoreStatus.Ok));
        Assert.Equal(2, _t.Store.GetDocument("GiftCode", "CAS001").Document!.Version);
    }

    [Theory]
    [InlineData("""{"isActive":true,"isLimit":false,"resId":["1"]}""", ClaimOutcome.Granted)]
    [InlineData("""{"isActive":false,"isLimit":false,"resId":["1"]}""", ClaimOutcome.Refused)]
    [InlineData("""{"isActive":true,"isLimit":true,"limitTimes":2,"claimedTimes":2,"resId":["1"]}""", ClaimOutcome.Refused)]
    [InlineData("""{"isActive":true,"isLimit":true,"limitTimes":2,"claimedTimes":1,"resId":["1"]}""", ClaimOutcome.Granted)]
    [InlineData("""{"isActive":true,"isLimit":false,"resId":[]}""", ClaimOutcome.Refused)]
    [InlineData("""{"isActive":true,"isLimit":false,"resId":null}""", ClaimOutcome.Refused)]
    public void A_gift_code_is_granted_while_active_and_not_used_up(string code, ClaimOutcome expected)
    {
        _t.Store.SetDocument("GiftCode", "CODE01", code);
        Assert.Equal(expected, _t.Store.ClaimGiftCode("CODE01", "acc").Outcome);
    }

    [Fact]
    public void One_account_claims_a_code_once_while_another_still_can()
    {
        _t.Store.SetDocument("GiftCode", "MANY01", """{"isActive":true,"isLimit":false,"claimedTimes":0,"resId":["1"]}""");
        Assert.Equal(ClaimOutcome.Granted, _t.Store.ClaimGiftCode("MANY01", "a").Outcome);
        Assert.Equal(ClaimOutcome.AlreadyClaimed, _t.Store.ClaimGiftCode("MANY01", "a").Outcome);
        var b = _t.Store.ClaimGiftCode("MANY01", "b");
        Assert.Equal(ClaimOutcome.Granted, b.Outcome);
        Assert.Contains("\"claimedTimes\":2", b.Document!.Json);
        Assert.Equal(ClaimOutcome.NotFound, _t.Store.ClaimGiftCode("NOPE01", "a").Outcome);
    }

    private static T[] RunTogether<T>(int n, Func<int, T> work)
    {
        using var start = new Barrier(n);
        var results = new T[n];
        var threads = Enumerable.Range(0, n).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            results[i] = work(i);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        return results;
    }
}

public class GameStoreAccountTests : IDisposable
{
    private readonly GameStore _s = GameStore.InMemory();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void Sign_up_then_sign_in_gives_tokens_that_resolve_until_signed_out()
    {
        var up = _s.SignUp("Alice", "correct horse");
        Assert.Equal(AuthOutcome.Ok, up.Outcome);
        Assert.Matches("^[A-Za-z0-9_-]{1,64}$", up.Session!.AccountId);

        var inn = _s.SignIn("alice", "correct horse"); // names compare without case
        Assert.Equal(AuthOutcome.Ok, inn.Outcome);
        Assert.Equal(up.Session.AccountId, inn.Session!.AccountId);
        Assert.NotEqual(up.Session.Token, inn.Session.Token);

        Assert.Equal(up.Session.AccountId, _s.ResolveToken(inn.Session.Token)!.Id);
        _s.SignOut(inn.Session.Token);
        Assert.Null(_s.ResolveToken(inn.Session.Token));
        Assert.NotNull(_s.ResolveToken(up.Session.Token)); // the other session goes on
    }

    [Theory]
    [InlineData("Alice", "wrong password", AuthOutcome.WrongCredentials)]
    [InlineData("Nobody", "correct horse", AuthOutcome.WrongCredentials)]
    [InlineData("al", "correct horse", AuthOutcome.WrongCredentials)]
    public void Wrong_names_and_passwords_answer_alike(string name, string password, AuthOutcome expected)
    {
        _s.SignUp("Alice", "correct horse");
        Assert.Equal(new AuthResult(expected, null), _s.SignIn(name, password));
    }

    [Theory]
    [InlineData("alice", "another one", AuthOutcome.NameTaken)]
    [InlineData("a", "long enough", AuthOutcome.InvalidName)]
    [InlineData("../x", "long enough", AuthOutcome.InvalidName)]
    [InlineData("Bob", "short", AuthOutcome.InvalidPassword)]
    public void Sign_up_refuses_taken_names_and_bad_shapes(string name, string password, AuthOutcome expected)
    {
        _s.SignUp("Alice", "correct horse");
        Assert.Equal(expected, _s.SignUp(name, password).Outcome);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("forged-token")]
    public void Unknown_tokens_resolve_to_nobody(string? token) => Assert.Null(_s.ResolveToken(token));

    [Fact]
    public void Equal_passwords_get_different_salts_and_hashes()
    {
        using var t = new TempStore();
        t.Store.SignUp("Alice", "same password");
        t.Store.SignUp("Bobby", "same password");
        using var c = new SqliteConnection($"Data Source={t.Path_}");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT hex(salt), hex(password_hash) FROM accounts";
        using var r = cmd.ExecuteReader();
        var rows = new List<(string, string)>();
        while (r.Read()) rows.Add((r.GetString(0), r.GetString(1)));
        Assert.Equal(2, rows.Count);
        Assert.NotEqual(rows[0].Item1, rows[1].Item1);
        Assert.NotEqual(rows[0].Item2, rows[1].Item2);
    }
}

public class StoreAccessTests
{
    [Theory]
    [InlineData("PlayersData/me", "me", false, true)]
    [InlineData("EmailData/me", "me", false, true)]
    [InlineData("PlayersData/other", "me", false, false)]
    [InlineData("PlayersData/other", "me", true, true)]
    [InlineData("PlayersData/other", null, false, false)]
    [InlineData("PlayersData/test", "test", false, false)]
    [InlineData("PlayersData/test", null, true, false)]
    [InlineData("Secrets/me", "me", false, false)]
    [InlineData("PlayersData/me/x", "me", false, false)]
    public void Files_belong_to_the_account_they_name(string path, string? account, bool admin, bool allowed) =>
        Assert.Equal(allowed, StoreAccess.CanUseFile(path, account, admin));

    [Theory]
    [InlineData("MailBox", "me", "me", false, true, false)]
    [InlineData("MailBox", "other", "me", false, false, false)]
    [InlineData("MailBox/me/Mails", "m1", "me", false, true, false)]
    [InlineData("MailBox/other/Mails", "m1", "me", false, false, false)]
    [InlineData("MailBox/other/Mails", "m1", "me", true, true, true)]
    [InlineData("MailBox/test/Mails", "m1", null, true, true, false)]
    [InlineData("GiftCode", "CODE01", "me", false, false, false)]
    [InlineData("GiftCode", "CODE01", null, false, false, false)]
    [InlineData("GiftCode", "CODE01", "me", true, true, true)]
    [InlineData("Users", "x", "me", false, false, false)]
    public void Players_read_only_their_own_box_and_write_no_whole_document_gift_codes_are_the_admins(
        string collection, string id, string? account, bool admin, bool read, bool write)
    {
        Assert.Equal(read, StoreAccess.CanReadDocuments(collection, id, account, admin));
        Assert.Equal(write, StoreAccess.CanWriteDocuments(collection, id, account, admin));
    }

    [Theory]
    [InlineData("MailBox/me/Mails", "readed", "true", "me", false, true)]
    [InlineData("MailBox/me/Mails", "readed", " true ", "me", false, true)]
    [InlineData("MailBox/me/Mails", "readed", "false", "me", false, false)]
    [InlineData("MailBox/me/Mails", "claimed", "false", "me", false, false)]
    [InlineData("MailBox/me/Mails", "resNumber", "[999999]", "me", false, false)]
    [InlineData("MailBox/other/Mails", "readed", "true", "me", false, false)]
    [InlineData("MailBox", "readed", "true", "me", false, false)]
    [InlineData("MailBox/me/Mails", "readed", "true", null, false, false)]
    [InlineData("MailBox/me/Mails", "claimed", "false", null, true, true)]
    [InlineData("MailBox/test/Mails", "readed", "true", "test", false, false)]
    public void A_player_sets_only_its_own_mails_read_mark_and_only_to_true(string collection, string field, string value, string? account, bool admin, bool allowed) =>
        Assert.Equal(allowed, StoreAccess.CanUpdateField(collection, collection == "MailBox" ? "me" : "m1", field, value, account, admin));
}
