/*
 * Checks the game store's files, documents, claims and accounts, running the same cases on SQLite
 * and on PostgreSQL. The abstract classes hold the cases, and small sealed classes below them pass
 * in a SqlitePlace or a PostgresPlace; xUnit runs the inherited tests once for each sealed class.
 * Each test gets a new instance and so a place of its own, opens the first store by reading S, and
 * has the place disposed at the end. Cases that need the database file itself sit in the SQLite
 * classes. The access rules at the end are tested as plain functions, without a store.
 */
using Microsoft.Data.Sqlite;
using Services;

namespace Services.Tests;

/// <summary>A store on a SQLite file of its own in a temporary folder, removed afterwards.</summary>
public sealed class TempStore : IDisposable
{
    /// <summary>
    /// Owns the folder and the database file. Opening it again reaches the same data.
    /// </summary>
    private readonly SqlitePlace _place = new();

    public TempStore() => Store = _place.Open();

    public string Folder => _place.Folder;
    public string Path_ => _place.File;
    /// <summary>
    /// Replaced by Reopen, so read it afresh after that call; a reference kept from before is to a
    /// disposed store.
    /// </summary>
    public GameStore Store { get; private set; }

    /// <summary>
    /// Closes the old store before opening the new one, so what the new one returns must have come
    /// from the file.
    /// </summary>
    public GameStore Reopen()
    {
        Store.Dispose();
        return Store = _place.Open();
    }

    public void Dispose() => _place.Dispose();
}

/// <summary>The store's cases, run on each kind of database by the classes below them.</summary>
public abstract class StoreCases(StorePlace place) : IDisposable
{
    /// <summary>
    /// Stays set after a test disposes S, so S would then return the disposed store. Tests that
    /// reopen call Place.Open themselves.
    /// </summary>
    private GameStore? _store;

    /// <summary>
    /// Chosen by the sealed class's constructor. It is the one thing that differs between the two
    /// kinds of database.
    /// </summary>
    protected StorePlace Place { get; } = place;

    /// <summary>The test's first store, opened at first use.</summary>
    protected GameStore S => _store ??= Place.Open();

    public void Dispose()
    {
        Place.Dispose();
        GC.SuppressFinalize(this);
    }
}

public abstract class GameStoreFileCases(StorePlace place) : StoreCases(place)
{
    [StoreFact]
    public void A_file_reads_back_and_a_missing_one_is_not_found_rather_than_a_failure()
    {
        Assert.Equal(StoreStatus.Ok, S.PutFile("PlayersData/abc", [1, 2, 3]));
        Assert.Equal(StoreStatus.Ok, S.PutFile("PlayersData/abc", [4, 5])); // replaced whole
        var read = S.GetFile("PlayersData/abc");
        Assert.Equal(StoreStatus.Ok, read.Status);
        Assert.Equal([4, 5], read.Data);

        // A missing file is a status with null data. Real failures throw StoreException, so the
        // two cannot be mistaken for each other.
        var missing = S.GetFile("PlayersData/nobody");
        Assert.Equal(StoreStatus.NotFound, missing.Status);
        Assert.Null(missing.Data);
    }

    [StoreFact]
    public void The_byte_cap_takes_exactly_one_mebibyte_and_a_larger_stored_file_stays_as_it_is()
    {
        // The cap is inclusive: MaxFileBytes is stored, one byte more is refused and leaves no
        // file behind.
        Assert.Equal(StoreStatus.Ok, S.PutFile("PlayersData/max", new byte[GameStore.MaxFileBytes]));
        Assert.Equal(GameStore.MaxFileBytes, S.GetFile("PlayersData/max").Data!.Length);
        Assert.Equal(StoreStatus.TooLarge, S.PutFile("PlayersData/over", new byte[GameStore.MaxFileBytes + 1]));
        Assert.Equal(StoreStatus.NotFound, S.GetFile("PlayersData/over").Status);

        // A read with a smaller limit refuses the file and leaves it stored.
        S.PutFile("EmailData/abc", new byte[100]);
        // 100 bytes against a limit of 99 are too many. The next read, with a limit of 100, shows
        // that the refusal did not remove or shorten them.
        Assert.Equal(StoreStatus.TooLarge, S.GetFile("EmailData/abc", maxBytes: 99).Status);
        Assert.Equal(100, S.GetFile("EmailData/abc", maxBytes: 100).Data!.Length);
    }

    [StoreFact]
    public void A_reopened_store_keeps_everything_and_a_newer_schema_is_refused()
    {
        S.PutFile("PlayersData/abc", [7]);
        S.SetDocument("GiftCode", "CODE01", """{"id":"CODE01"}""");
        // The store must be closed first, so that the reads below come from a new one.
        S.Dispose();
        var reopened = Place.Open();
        Assert.Equal([7], reopened.GetFile("PlayersData/abc").Data);
        // Still version 1: opening an existing database must not rewrite its documents.
        Assert.Equal(1, reopened.GetDocument("GiftCode", "CODE01").Document!.Version);

        reopened.Dispose();
        // Done with the stores closed. From here each open has to fail.
        Place.MarkSchemaNewer();
        var e = Assert.Throws<StoreException>(() => Place.Open());
        Assert.Contains("newer version", e.Message);
        Assert.Contains(reopened.Location, e.Message);
        // Looks for the password only when the environment supplies one; otherwise there is
        // nothing to look for.
        if (Environment.GetEnvironmentVariable("PGPASSWORD") is { Length: > 0 } password) Assert.DoesNotContain(password, e.Message);
        Assert.Throws<StoreException>(() => Place.Open()); // still refused: never rebuilt over newer data
    }

    [StoreFact]
    public void Instances_starting_together_on_an_empty_database_all_open_it()
    {
        // Each makes the file or the schema, or finds it made: none fails on another's half-made one.
        var stores = new GameStore[8];
        // Exceptions are carried back to the test thread, because one left unhandled on a plain
        // thread would end the whole process.
        var failures = new Exception?[stores.Length];
        // Holds the eight threads until the last has arrived, so that their opens overlap as
        // closely as possible.
        using (var start = new Barrier(stores.Length))
        {
            var threads = Enumerable.Range(0, stores.Length).Select(i => new Thread(() =>
            {
                start.SignalAndWait();
                try { stores[i] = Place.Open(); }
                catch (StoreException e) { failures[i] = e; }
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
        }
        // Checked before the stores are used, since a failed open leaves a null in its slot.
        Assert.All(failures, Assert.Null);
        // One write read back through all eight stores shows that they share a single database and
        // did not each make their own.
        Assert.Equal(StoreStatus.Ok, stores[0].PutFile("PlayersData/abc", [1, 2]));
        Assert.All(stores, s => Assert.Equal([1, 2], s.GetFile("PlayersData/abc").Data));
    }

    /// <summary>
    /// Covers empty keys and segments, parent steps, spaces, SQL text, a leading slash, percent
    /// escapes and too many levels. The last row's segments are each well formed, so its depth is
    /// what refuses it.
    /// </summary>
    [StoreTheory]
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
        // A malformed key is a caller's mistake and throws, unlike a missing file, which is a
        // status. Collection names follow the same rule as file paths.
        Assert.Throws<ArgumentException>(() => S.PutFile(path, [1]));
        Assert.Throws<ArgumentException>(() => S.GetFile(path));
        Assert.Throws<ArgumentException>(() => S.SetDocument(path, "id", "{}"));
    }
}

public sealed class GameStoreFileTests() : GameStoreFileCases(new SqlitePlace())
{
    /// <summary>
    /// The cast holds because this class's constructor passes a SqlitePlace.
    /// </summary>
    private SqlitePlace Sqlite => (SqlitePlace)Place;

    [Fact]
    public void A_damaged_store_is_a_failure_not_an_empty_store()
    {
        S.PutFile("PlayersData/abc", [1]);
        S.Dispose();
        // Pooled connections can keep the file open after the store is disposed, which would block
        // the deletes on Windows.
        SqliteConnection.ClearAllPools();
        // Without its log and shared-memory files, SQLite has no good pages to recover over the
        // damage. File.Delete ignores a file that is not there.
        File.Delete(Sqlite.File + "-wal");
        File.Delete(Sqlite.File + "-shm");
        // Fills the file with bytes that are no SQLite database. Opening must throw and not start
        // an empty store over them.
        File.WriteAllBytes(Sqlite.File, Enumerable.Repeat((byte)0x5A, 8192).ToArray());
        Assert.Throws<StoreException>(() => GameStore.Open(Sqlite.File));
    }

    [Fact]
    public void Ids_take_64_characters_at_most()
    {
        Assert.True(StoreIds.IsId(new string('a', 64)));
        Assert.False(StoreIds.IsId(new string('a', 65)));
        // A letter in Unicode but outside the ASCII set, so a check built on char.IsLetter would
        // wrongly pass it.
        Assert.False(StoreIds.IsId("é"));
    }

    [Fact]
    public void The_store_runs_in_wal_mode_in_a_file_only_its_owner_reads()
    {
        // Reading S first makes the store create the file and set its mode before the plain
        // connection opens it.
        var store = S;
        // An open connection keeps the write-ahead log on disk while it is looked at.
        using var c = new SqliteConnection($"Data Source={Sqlite.File}");
        c.Open();
        using var cmd = c.CreateCommand();
        // Without a value this only reads the mode. WAL is recorded in the database file, so a
        // second connection sees it too.
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
        // A write makes sure that the log file exists before its permissions are read.
        store.PutFile("PlayersData/abc", [1]);
        // Unix file modes are not supported on Windows, where the call would throw.
        if (!OperatingSystem.IsWindows())
            foreach (var f in new[] { Sqlite.File, Sqlite.File + "-wal" })
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f));
    }

    [Fact]
    public void A_kill_between_write_and_commit_loses_nothing_committed()
    {
        S.PutFile("PlayersData/kept", [1, 2, 3]);
        S.SetDocument("GiftCode", "KEPT01", """{"claimedTimes":1}""");

        // Another writer is half way: rows written, no commit yet. The files on disk at this moment are what a
        // kill (or a power cut) leaves behind.
        using var writer = new SqliteConnection($"Data Source={Sqlite.File}");
        writer.Open();
        // From here the writer's changes belong to a transaction that this test never commits.
        // CreateCommand attaches the open transaction to the command.
        using var tx = writer.BeginTransaction();
        using (var cmd = writer.CreateCommand())
        {
            // One new row and one change to an existing row, so the test covers both a row that
            // must vanish and a value that must go back.
            cmd.CommandText = "INSERT INTO files(path, data, updated) VALUES('PlayersData/lost', x'00', 0); UPDATE documents SET body = '{}', version = 9";
            cmd.ExecuteNonQuery();
        }
        string crash = Path.Combine(Sqlite.Folder, "crash");
        Directory.CreateDirectory(crash);
        // The shared-memory file is left out because SQLite rebuilds it from the log. The log
        // itself is needed, as committed rows may exist only there.
        foreach (var suffix in new[] { "", "-wal" })
            if (File.Exists(Sqlite.File + suffix)) File.Copy(Sqlite.File + suffix, Path.Combine(crash, "services.db" + suffix));

        // Opening the copy recovers it: log entries without a commit are ignored. The original
        // stays open, with its writer still half way.
        using var after = GameStore.Open(Path.Combine(crash, "services.db"));
        Assert.Equal([1, 2, 3], after.GetFile("PlayersData/kept").Data);
        Assert.Equal(StoreStatus.NotFound, after.GetFile("PlayersData/lost").Status);
        var doc = after.GetDocument("GiftCode", "KEPT01").Document!;
        // Version 1 and the first body: the pending update to version 9 left no trace.
        Assert.Equal((1L, """{"claimedTimes":1}"""), (doc.Version, doc.Json));
    }
}

public sealed class GameStoreFilePostgresTests() : GameStoreFileCases(new PostgresPlace());

/// <summary>What a PostgreSQL connection string may hold, checked before any server is asked.</summary>
public class StoreConnectionTests
{
    /// <summary>
    /// The first row puts a password in the string and is pointed to PGPASSWORD; the second
    /// misspells a key and fails to parse. The third is well formed but cannot be reached, so its
    /// message names user, host, port and database. Its Timeout keeps the wait to a few seconds.
    /// </summary>
    [Theory]
    [InlineData("Host=127.0.0.1;Username=game;Database=game;Password=hunter2-secret", "PGPASSWORD")]
    [InlineData("Hoast=127.0.0.1;Password=hunter2-secret", "not a PostgreSQL connection string")]
    [InlineData("Host=127.0.0.1;Port=1;Username=game;Database=game;Timeout=3", "postgresql://game@127.0.0.1:1/game")]
    public void A_store_that_cannot_be_reached_or_names_a_password_is_refused_without_echoing_it(string connectionString, string said)
    {
        var e = Assert.Throws<StoreException>(() => GameStore.Connect(connectionString));
        Assert.Contains(said, e.Message);
        Assert.DoesNotContain("hunter2", e.Message);
        // A wrong setting or an unreachable server says nothing about the data, so it must not be
        // reported as damage.
        Assert.False(e.Damaged);
    }
}

public abstract class GameStoreDocumentCases(StorePlace place) : StoreCases(place)
{
    [StoreFact]
    public void Set_replaces_the_document_and_counts_versions()
    {
        Assert.Equal(StoreStatus.NotFound, S.GetDocument("MailBox", "acc").Status);
        // The results compare by value, so one assertion checks status and version together. A
        // first write gives 1, the next 2.
        Assert.Equal(new DocumentWrite(StoreStatus.Ok, 1), S.SetDocument("MailBox", "acc", """{"email":"a","x":1}"""));
        Assert.Equal(new DocumentWrite(StoreStatus.Ok, 2), S.SetDocument("MailBox", "acc", """{"email":"b"}"""));
        var d = S.GetDocument("MailBox", "acc").Document!;
        // The first body's "x" is gone, which shows that a set replaces the document and does not
        // merge into it.
        Assert.Equal(("""{"email":"b"}""", 2L), (d.Json, d.Version));
    }

    /// <summary>
    /// The first row does not parse at all; the other two are valid JSON but not objects.
    /// </summary>
    [StoreTheory]
    [InlineData("not json", StoreStatus.Invalid)]
    [InlineData("[1,2]", StoreStatus.Invalid)]
    [InlineData("42", StoreStatus.Invalid)]
    public void A_body_must_be_a_json_object(string body, StoreStatus expected)
    {
        Assert.Equal(expected, S.SetDocument("MailBox", "acc", body).Status);
        // The refused body must not have created a document.
        Assert.Equal(StoreStatus.NotFound, S.GetDocument("MailBox", "acc").Status);
    }

    [StoreFact]
    public void A_body_over_the_document_cap_is_refused()
    {
        // Valid JSON that exceeds the cap by the 8 characters of its wrapper, so size alone
        // decides.
        string big = "{\"a\":\"" + new string('x', GameStore.MaxDocumentBytes) + "\"}";
        Assert.Equal(StoreStatus.TooLarge, S.SetDocument("MailBox", "acc", big).Status);
    }

    [StoreFact]
    public void Compare_and_set_writes_only_over_the_version_it_read()
    {
        // Version 0 stands for "not there yet" and creates version 1. Repeating it conflicts and
        // reports 1, the version a caller needs to try again. Expecting 1 then writes version 2,
        // after which 1 is stale and conflicts with 2.
        Assert.Equal(StoreStatus.Ok, S.SetDocumentIf("GiftCode", "C1", """{"n":1}""", expectedVersion: 0).Status);
        Assert.Equal(new DocumentWrite(StoreStatus.Conflict, 1), S.SetDocumentIf("GiftCode", "C1", """{"n":9}""", expectedVersion: 0));
        Assert.Equal(new DocumentWrite(StoreStatus.Ok, 2), S.SetDocumentIf("GiftCode", "C1", """{"n":2}""", expectedVersion: 1));
        Assert.Equal(new DocumentWrite(StoreStatus.Conflict, 2), S.SetDocumentIf("GiftCode", "C1", """{"n":9}""", expectedVersion: 1));
        // The bodies with 9 came from the two conflicting calls, and neither was written.
        Assert.Equal("""{"n":2}""", S.GetDocument("GiftCode", "C1").Document!.Json);
    }

    [StoreFact]
    public void Updating_one_field_leaves_the_rest_and_needs_an_existing_document()
    {
        string mails = GameStore.MailsCollection("acc");
        S.SetDocument(mails, "m1", """{"id":"m1","readed":false,"claimed":true}""");
        // The new value is passed as JSON text, so "true" becomes a boolean and not a string. The
        // update counts as a write and raises the version to 2.
        Assert.Equal(new DocumentWrite(StoreStatus.Ok, 2), S.UpdateField(mails, "m1", "readed", "true"));
        Assert.Equal("""{"id":"m1","readed":true,"claimed":true}""", S.GetDocument(mails, "m1").Document!.Json);

        // An update never creates the document it misses.
        Assert.Equal(StoreStatus.NotFound, S.UpdateField(mails, "none", "readed", "true").Status);
        // Field names are plain names: one written as a JSON path is refused, and so is a value
        // that is not valid JSON, such as "tru".
        Assert.Equal(StoreStatus.Invalid, S.UpdateField(mails, "m1", "$.x", "true").Status);
        Assert.Equal(StoreStatus.Invalid, S.UpdateField(mails, "m1", "readed", "tru").Status);
    }

    [StoreFact]
    public void A_query_returns_one_sub_collection_only()
    {
        // Written out of order, so the assertion shows that results are sorted by id and not by
        // insertion.
        S.SetDocument(GameStore.MailsCollection("a"), "m2", "{}");
        S.SetDocument(GameStore.MailsCollection("a"), "m1", "{}");
        S.SetDocument(GameStore.MailsCollection("b"), "m3", "{}");
        // The parent document shares the start of the collection's path and must still stay out of
        // the query.
        S.SetDocument("MailBox", "a", "{}");
        Assert.Equal(["m1", "m2"], S.QueryPage(GameStore.MailsCollection("a")).Documents.Select(d => d.Id));
        // A collection with no documents is an empty page, not an error.
        Assert.Empty(S.QueryPage(GameStore.MailsCollection("c")).Documents);
    }
}

/// <summary>
/// Runs the inherited document cases on a SQLite file.
/// </summary>
public sealed class GameStoreDocumentTests() : GameStoreDocumentCases(new SqlitePlace());

public sealed class GameStoreDocumentPostgresTests() : GameStoreDocumentCases(new PostgresPlace());

public abstract class GameStoreClaimCases(StorePlace place) : StoreCases(place)
{
    /// <summary>
    /// One use allowed and none taken, so exactly one claim can succeed.
    /// </summary>
    private const string LimitedCode = """{"id":"ONCE01","resType":[1],"resId":["2"],"resNumber":[100],"limitTimes":1,"claimedTimes":0,"isActive":true,"isLimit":true}""";

    [StoreFact]
    public void Thirty_two_concurrent_claimers_of_a_code_limited_to_one_get_exactly_one_grant()
    {
        // Also opens S on this thread. S opens its store without a lock, so its first use must not
        // happen inside the racing threads.
        S.SetDocument("GiftCode", "ONCE01", LimitedCode);
        // Two store objects on one file, as two processes would be.
        var second = Place.Open();
        // Even numbers claim through one store and odd ones through the other, so a lock inside a
        // single object would not be enough. The accounts differ, so refusals come from the limit.
        var outcomes = RunTogether(32, i => (i % 2 == 0 ? S : second).ClaimGiftCode("ONCE01", "acc" + i).Outcome);

        Assert.Equal(1, outcomes.Count(o => o == ClaimOutcome.Granted));
        // One and 31 make 32, which leaves no claim with an error or any other outcome.
        Assert.Equal(31, outcomes.Count(o => o == ClaimOutcome.Refused));
        Assert.Contains("\"claimedTimes\":1", S.GetDocument("GiftCode", "ONCE01").Document!.Json);
    }

    [StoreFact]
    public void Thirty_two_concurrent_claims_of_one_mail_grant_it_once()
    {
        string mails = GameStore.MailsCollection("acc");
        S.SetDocument(mails, "m1", """{"id":"m1","resType":[1],"resId":["1"],"resNumber":[5],"claimed":false}""");
        // The claimers are all the same account, so the losers hear that the mail is already
        // claimed, not that it is refused.
        var outcomes = RunTogether(32, _ => S.ClaimMail("acc", "m1").Outcome);
        Assert.Equal(1, outcomes.Count(o => o == ClaimOutcome.Granted));
        Assert.Equal(31, outcomes.Count(o => o == ClaimOutcome.AlreadyClaimed));
    }

    [StoreFact]
    public void Thirty_two_concurrent_compare_and_sets_over_one_version_let_one_win()
    {
        S.SetDocument("GiftCode", "CAS001", """{"n":0}""");
        // Each thread offers a different body for the same version. Double braces are the
        // placeholders here, so thread 0 writes {"n":1}.
        var outcomes = RunTogether(32, i => S.SetDocumentIf("GiftCode", "CAS001", $$"""{"n":{{i + 1}}}""", expectedVersion: 1).Status);
        Assert.Equal(1, outcomes.Count(o => o == StoreStatus.Ok));
        // Version 2 and no higher: the losing calls changed nothing.
        Assert.Equal(2, S.GetDocument("GiftCode", "CAS001").Document!.Version);
    }

    /// <summary>
    /// With a limit of 2, one earlier claim leaves room and two do not. A code without a limit
    /// needs no counters. An empty or null resId is refused even on an active code.
    /// </summary>
    [StoreTheory]
    [InlineData("""{"isActive":true,"isLimit":false,"resId":["1"]}""", ClaimOutcome.Granted)]
    [InlineData("""{"isActive":false,"isLimit":false,"resId":["1"]}""", ClaimOutcome.Refused)]
    [InlineData("""{"isActive":true,"isLimit":true,"limitTimes":2,"claimedTimes":2,"resId":["1"]}""", ClaimOutcome.Refused)]
    [InlineData("""{"isActive":true,"isLimit":true,"limitTimes":2,"claimedTimes":1,"resId":["1"]}""", ClaimOutcome.Granted)]
    [InlineData("""{"isActive":true,"isLimit":false,"resId":[]}""", ClaimOutcome.Refused)]
    [InlineData("""{"isActive":true,"isLimit":false,"resId":null}""", ClaimOutcome.Refused)]
    public void A_gift_code_is_granted_while_active_and_not_used_up(string code, ClaimOutcome expected)
    {
        S.SetDocument("GiftCode", "CODE01", code);
        Assert.Equal(expected, S.ClaimGiftCode("CODE01", "acc").Outcome);
    }

    [StoreFact]
    public void One_account_claims_a_code_once_while_another_still_can()
    {
        S.SetDocument("GiftCode", "MANY01", """{"isActive":true,"isLimit":false,"claimedTimes":0,"resId":["1"]}""");
        Assert.Equal(ClaimOutcome.Granted, S.ClaimGiftCode("MANY01", "a").Outcome);
        Assert.Equal(ClaimOutcome.AlreadyClaimed, S.ClaimGiftCode("MANY01", "a").Outcome);
        var b = S.ClaimGiftCode("MANY01", "b");
        Assert.Equal(ClaimOutcome.Granted, b.Outcome);
        // Counted even without a limit: account a's grant made it 1, its repeated claim added
        // nothing, and b's grant made it 2.
        Assert.Contains("\"claimedTimes\":2", b.Document!.Json);
        Assert.Equal(ClaimOutcome.NotFound, S.ClaimGiftCode("NOPE01", "a").Outcome);
    }

    /// <summary>
    /// Runs work(0) to work(n-1) at the same moment and returns the results by index. It uses plain
    /// threads because a thread pool might not supply n at once, and the barrier would wait for the
    /// missing ones. The work must not throw, as that would end the process.
    /// </summary>
    private static T[] RunTogether<T>(int n, Func<int, T> work)
    {
        using var start = new Barrier(n);
        var results = new T[n];
        var threads = Enumerable.Range(0, n).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            // Each thread writes its own slot, so no lock is needed, and joining them all makes
            // the results visible to the caller.
            results[i] = work(i);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        return results;
    }
}

public sealed class GameStoreClaimTests() : GameStoreClaimCases(new SqlitePlace());

public sealed class GameStoreClaimPostgresTests() : GameStoreClaimCases(new PostgresPlace());

public abstract class GameStoreAccountCases(StorePlace place) : StoreCases(place)
{
    [StoreFact]
    public void Sign_up_then_sign_in_gives_tokens_that_resolve_until_signed_out()
    {
        var up = S.SignUp("Alice", "correct horse");
        Assert.Equal(AuthOutcome.Ok, up.Outcome);
        // The account id is used inside file paths and collection names, so it has to fit the
        // strict form for ids.
        Assert.Matches("^[A-Za-z0-9_-]{1,64}$", up.Session!.AccountId);

        var inn = S.SignIn("alice", "correct horse"); // names compare without case
        Assert.Equal(AuthOutcome.Ok, inn.Outcome);
        Assert.Equal(up.Session.AccountId, inn.Session!.AccountId);
        // Each sign-in issues a new token, which is what lets one session end while the other goes
        // on.
        Assert.NotEqual(up.Session.Token, inn.Session.Token);

        Assert.Equal(up.Session.AccountId, S.ResolveToken(inn.Session.Token)!.Id);
        S.SignOut(inn.Session.Token);
        Assert.Null(S.ResolveToken(inn.Session.Token));
        Assert.NotNull(S.ResolveToken(up.Session.Token)); // the other session goes on
    }

    [StoreTheory]
    [InlineData("Alice", "wrong password", AuthOutcome.WrongCredentials)]
    [InlineData("Nobody", "correct horse", AuthOutcome.WrongCredentials)]
    [InlineData("al", "correct horse", AuthOutcome.WrongCredentials)]
    public void Wrong_names_and_passwords_answer_alike(string name, string password, AuthOutcome expected)
    {
        S.SignUp("Alice", "correct horse");
        // The whole result is compared, including the absent session, so an unknown name cannot be
        // told from a wrong password.
        Assert.Equal(new AuthResult(expected, null), S.SignIn(name, password));
    }

    /// <summary>
    /// The first row differs from the stored name only in case. "Bob" passes as a name, so that row
    /// is refused for its short password.
    /// </summary>
    [StoreTheory]
    [InlineData("alice", "another one", AuthOutcome.NameTaken)]
    [InlineData("a", "long enough", AuthOutcome.InvalidName)]
    [InlineData("../x", "long enough", AuthOutcome.InvalidName)]
    [InlineData("Bob", "short", AuthOutcome.InvalidPassword)]
    public void Sign_up_refuses_taken_names_and_bad_shapes(string name, string password, AuthOutcome expected)
    {
        S.SignUp("Alice", "correct horse");
        Assert.Equal(expected, S.SignUp(name, password).Outcome);
    }

    /// <summary>
    /// Null is a valid argument here and resolves to nobody, so a request without a token needs no
    /// check of its own beforehand.
    /// </summary>
    [StoreTheory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("forged-token")]
    public void Unknown_tokens_resolve_to_nobody(string? token) => Assert.Null(S.ResolveToken(token));
}

public sealed class GameStoreAccountTests() : GameStoreAccountCases(new SqlitePlace())
{
    [Fact]
    public void Equal_passwords_get_different_salts_and_hashes()
    {
        // A store whose file path is at hand, since the test reads the accounts table directly.
        using var t = new TempStore();
        t.Store.SignUp("Alice", "same password");
        t.Store.SignUp("Bobby", "same password");
        using var c = new SqliteConnection($"Data Source={t.Path_}");
        c.Open();
        using var cmd = c.CreateCommand();
        // The columns are read as hex text, which makes them easy to compare as strings. Row order
        // does not matter, because the two rows are only compared with each other.
        cmd.CommandText = "SELECT hex(salt), hex(password_hash) FROM accounts";
        using var r = cmd.ExecuteReader();
        var rows = new List<(string, string)>();
        while (r.Read()) rows.Add((r.GetString(0), r.GetString(1)));
        Assert.Equal(2, rows.Count);
        // Both passwords are the same, so a different salt for each account is what makes the
        // hashes below differ.
        Assert.NotEqual(rows[0].Item1, rows[1].Item1);
        Assert.NotEqual(rows[0].Item2, rows[1].Item2);
    }
}

public sealed class GameStoreAccountPostgresTests() : GameStoreAccountCases(new PostgresPlace());

public class StoreAccessTests
{
    /// <summary>
    /// After the path come the account, the admin flag and the expected answer. An admin reaches
    /// other accounts' files, but the id "test" is closed even to an admin and to an account of
    /// that name. Unknown folders and extra path segments are refused even when they name the
    /// caller.
    /// </summary>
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

    /// <summary>
    /// In "MailBox" the id is the owner; in "MailBox/me/Mails" the owner is the middle segment and
    /// the id is a mail. The last two values are the expected read and write answers. Under "test"
    /// an admin may read but not write, and gift codes are closed to players both ways.
    /// </summary>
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

    /// <summary>
    /// A player can turn the read mark on but not off, and spaces around the value do not matter.
    /// Other fields, such as the claim mark and the amounts, are the admin's. The "MailBox" row is
    /// checked with the id "me", so it is refused although the box is the player's own.
    /// </summary>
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
