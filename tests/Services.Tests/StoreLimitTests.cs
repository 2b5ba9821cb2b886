/*
 * Tests a store's limits against a clock that the test moves: storage quotas, session lifetimes,
 * sign-in and sign-up throttling, page sizes, welcome mails and health. Shared cases sit in
 * abstract classes that take a StorePlace, and small sealed classes bind them to SQLite or
 * PostgreSQL, so both databases must give the same answers. Time-based cases open a ClockedStore,
 * act, advance the clock and act again, with no real waiting. xUnit builds a new test class
 * instance for each case, so each one starts with a new place. Tests that depend on the SQLite
 * file itself sit in the sealed SQLite classes.
 */
using Microsoft.Data.Sqlite;

namespace Services.Tests;

/// <summary>A store on a clock the test moves, with small limits so their edges are reached in a few steps.</summary>
public sealed class ClockedStore : IDisposable
{
    /// <summary>
    /// The store reads this field through the delegate given at opening, so a change here takes
    /// effect on its next look at the time, without reopening. It starts at a fixed instant, so
    /// runs don't depend on the day.
    /// </summary>
    public DateTimeOffset Now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    public ClockedStore(StorePlace place, StoreLimits? limits = null) => Store = place.Open(() => Now, limits);

    public GameStore Store { get; }

    public void Advance(TimeSpan by) => Now += by;

    /// <summary>
    /// The place also disposes every store it opened, so the store gets a second Dispose when the
    /// place goes; it has to tolerate that.
    /// </summary>
    public void Dispose() => Store.Dispose();
}

public abstract class StoreQuotaCases(StorePlace place) : StoreCases(place)
{
    /// <summary>
    /// Only the quota is set; the other limits keep their defaults. The sizes in the case below are
    /// chosen around these 10,000 bytes.
    /// </summary>
    private static readonly StoreLimits Small = new() { StorageQuotaBytes = 10_000 };

    [StoreFact]
    public void An_accounts_own_writes_stop_at_its_quota_files_and_documents_together_and_shrinking_always_passes()
    {
        using var t = new ClockedStore(Place, Small);
        var s = t.Store;
        Assert.Equal(StoreStatus.Ok, s.PutFile("PlayersData/me", new byte[6000], enforceQuota: true));
        // 6,000 + 5,000 = 11,000 is over 10,000. The next line checks that the refused write left
        // no file behind.
        Assert.Equal(StoreStatus.QuotaExceeded, s.PutFile("EmailData/me", new byte[5000], enforceQuota: true));
        Assert.Equal(StoreStatus.NotFound, s.GetFile("EmailData/me").Status);
        // Replacing a file charges only the change: the backup shrinks, the list then fits.
        Assert.Equal(StoreStatus.Ok, s.PutFile("PlayersData/me", new byte[1000], enforceQuota: true));
        Assert.Equal(StoreStatus.Ok, s.PutFile("EmailData/me", new byte[5000], enforceQuota: true));
        // 1,000 + 5,000: the replaced 6,000 bytes are no longer charged.
        Assert.Equal(6000, s.StorageUsed("me"));

        // What the admin and the store write for the account counts, and is never refused.
        string mails = GameStore.MailsCollection("me");
        // The JSON wrapper adds 8 characters, so this is 5,008 bytes, and 6,000 + 5,008 gives the
        // 11,008 expected below. The write passes because enforceQuota is not given.
        string big = "{\"a\":\"" + new string('x', 5000) + "\"}";
        Assert.Equal(StoreStatus.Ok, s.SetDocument(mails, "m1", big).Status);
        Assert.Equal(11_008, s.StorageUsed("me"));
        // Over it now, the account may still shrink but not grow.
        Assert.Equal(StoreStatus.QuotaExceeded, s.PutFile("EmailData/me", new byte[5001], enforceQuota: true));
        // One byte more than the 5,000 stored was refused above, while 10 bytes pass. Usage falls
        // to 1,000 + 10 + 5,008 = 6,018, back under the quota.
        Assert.Equal(StoreStatus.Ok, s.PutFile("EmailData/me", new byte[10], enforceQuota: true));
        // The new value alone is 4,002 bytes with its quotes, and 6,018 + 4,002 is already over
        // 10,000. A field update is therefore held to the quota like a file write.
        Assert.Equal(StoreStatus.QuotaExceeded, s.UpdateField(mails, "m1", "note", "\"" + new string('y', 4000) + "\"", enforceQuota: true).Status);
        // Another account has its own quota; shared collections have none.
        Assert.Equal(StoreStatus.Ok, s.PutFile("PlayersData/other", new byte[9000], enforceQuota: true));
        Assert.Equal(StoreStatus.Ok, s.SetDocument(GameStore.GiftCodeCollection, "CODE01", big).Status);
        // Still 6,018: neither the refused field update, the other account's file nor the gift
        // code was charged here.
        Assert.Equal(6018, s.StorageUsed("me"));
    }
}

public sealed class StoreQuotaTests() : StoreQuotaCases(new SqlitePlace())
{
    /// <summary>
    /// A plain Fact, since the old schema is rebuilt with SQLite's own statements on its file. The
    /// totals are taken before the downgrade and must come out the same once reopening has counted
    /// the existing rows again.
    /// </summary>
    [Fact]
    public void A_store_from_before_quotas_counts_what_each_account_already_keeps()
    {
        using var t = new TempStore();
        var s = t.Store;
        s.PutFile("PlayersData/alice", new byte[700]);
        s.PutFile("EmailData/alice", new byte[300]);
        s.SetDocument("MailBox", "alice", """{"email":""}""");
        s.SetDocument(GameStore.MailsCollection("alice"), "m1", """{"id":"m1"}""");
        s.PutFile("PlayersData/bob", new byte[50]);
        s.SetDocument("GiftCode", "CODE01", """{"id":"CODE01"}""");
        long alice = s.StorageUsed("alice"), bob = s.StorageUsed("bob");
        // The two documents count by their JSON text: 12 and 11 bytes. The shared gift code adds
        // nothing to anyone.
        Assert.Equal(700 + 300 + 12 + 11, alice);

        // Back to the schema before quotas, sessions' times and throttles, as an older server left it.
        s.Dispose();
        // The store is closed first and pooling is off, so no connection lingers on the file when
        // it is reopened.
        using (var c = new SqliteConnection($"Data Source={t.Path_};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The index goes before its column, because SQLite refuses to drop a column that is
            // still indexed. Setting user_version back to 1 is what marks the file as old for the
            // next opening.
            cmd.CommandText = "DROP TABLE account_usage; DROP TABLE throttles; DROP TABLE health; DROP INDEX sessions_last_used; " +
                              "ALTER TABLE sessions DROP COLUMN last_used; PRAGMA user_version = 1;";
            cmd.ExecuteNonQuery();
        }
        var reopened = t.Reopen();
        Assert.Equal((alice, bob), (reopened.StorageUsed("alice"), reopened.StorageUsed("bob")));
    }
}

/// <summary>
/// Keep "Postgres" in the name of such a class: PostgresPlace.SkipReason looks for it to skip the
/// cases when no server is given. Without it the constructor would run and try to connect.
/// </summary>
public sealed class StoreQuotaPostgresTests() : StoreQuotaCases(new PostgresPlace());

public abstract class StoreSessionCases(StorePlace place) : StoreCases(place)
{
    [StoreFact]
    public void A_session_lives_while_it_is_used_and_ends_a_lifetime_after_its_last_use()
    {
        using var t = new ClockedStore(Place, new StoreLimits { SessionLifetime = TimeSpan.FromDays(30) });
        var session = t.Store.SignUp("Alice", "correct horse").Session!;
        // Three steps of 29 days make 87 days, far past one lifetime, so the token survives only
        // if each use renews it.
        for (int i = 0; i < 3; i++)
        {
            t.Advance(TimeSpan.FromDays(29));
            Assert.NotNull(t.Store.ResolveToken(session.Token)); // each use starts the thirty days again
        }
        // Counted from the last use, on day 87, not from the sign-up.
        t.Advance(TimeSpan.FromDays(30) + TimeSpan.FromSeconds(1));
        Assert.Null(t.Store.ResolveToken(session.Token));
        // The expired row leaves at the next pruning.
        Assert.Equal(1, t.Store.SessionCount(session.AccountId));
        Assert.Equal(1, t.Store.PruneExpired());
        Assert.Equal(0, t.Store.SessionCount(session.AccountId));
    }

    /// <summary>
    /// The sign-up and 40 sign-ins make 41 sessions against a limit of 10, so the oldest must be
    /// dropped as new ones come.
    /// </summary>
    [StoreFact]
    public void A_sign_in_loop_keeps_the_accounts_most_recent_sessions_only()
    {
        using var t = new ClockedStore(Place, new StoreLimits { SessionsPerAccount = 10, FreeSignInFailures = 100 });
        var first = t.Store.SignUp("Alice", "correct horse").Session!;
        var tokens = new List<string> { first.Token };
        for (int i = 0; i < 40; i++)
        {
            // Gives each session its own time, so which ten are the most recent is never a tie.
            t.Advance(TimeSpan.FromSeconds(1));
            tokens.Add(t.Store.SignIn("Alice", "correct horse").Session!.Token);
        }
        Assert.Equal(10, t.Store.SessionCount(first.AccountId));
        Assert.Null(t.Store.ResolveToken(tokens[0]));
        Assert.All(tokens[^10..], k => Assert.NotNull(t.Store.ResolveToken(k)));
    }
}

public sealed class StoreSessionTests() : StoreSessionCases(new SqlitePlace());

public sealed class StoreSessionPostgresTests() : StoreSessionCases(new PostgresPlace());

public abstract class StoreSignInLimitCases(StorePlace place) : StoreCases(place)
{
    private static readonly StoreLimits Limits = new() { FreeSignInFailures = 3, LongestSignInWait = TimeSpan.FromMinutes(15), SignUpsPerAddress = 3, SignUpWindow = TimeSpan.FromHours(1) };

    /// <summary>
    /// Runs for a name with an account and one without: both must be slowed alike, so the answers
    /// don't tell whether the name exists.
    /// </summary>
    [StoreTheory]
    [InlineData("Alice")]
    [InlineData("Nobody")]
    public void Wrong_passwords_slow_the_next_tries_of_that_name_and_the_owner_gets_in_once_the_wait_passes(string name)
    {
        using var t = new ClockedStore(Place, Limits);
        t.Store.SignUp("Alice", "correct horse");
        // These use up the three free failures. The fourth, below, is still answered as a wrong
        // password but starts the 2 s wait.
        for (int i = 0; i < 3; i++) Assert.Equal(AuthOutcome.WrongCredentials, t.Store.SignIn(name, "wrong guess!").Outcome);
        // Past the free failures each wrong try makes the next one wait, doubling: 2 s, then 4 s.
        Assert.Equal(AuthOutcome.WrongCredentials, t.Store.SignIn(name, "wrong guess!").Outcome);
        // Even the right password is turned away during the wait. This try does not lengthen it,
        // as the next one is let in after exactly 2 s.
        var waiting = t.Store.SignIn(name.ToUpperInvariant(), "correct horse"); // the same name in other letters
        Assert.Equal((AuthOutcome.TryLater, TimeSpan.FromSeconds(2)), (waiting.Outcome, waiting.RetryAfter));
        t.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(AuthOutcome.WrongCredentials, t.Store.SignIn(name, "wrong guess!").Outcome);
        Assert.Equal(TimeSpan.FromSeconds(4), t.Store.SignIn(name, "correct horse").RetryAfter);

        // Another name is not slowed; the wait never passes the longest one however long the guessing goes on.
        Assert.NotEqual(AuthOutcome.TryLater, t.Store.SignIn("Bobby", "wrong guess!").Outcome);
        // Each step waits out the longest possible delay, so every guess is really tried. From 4 s
        // the doubling would reach 1,024 s on the eighth pass, where the 900 s ceiling takes over.
        for (int i = 0; i < 30; i++)
        {
            t.Advance(TimeSpan.FromMinutes(15));
            Assert.Equal(AuthOutcome.WrongCredentials, t.Store.SignIn(name, "wrong guess!").Outcome);
        }
        Assert.Equal(TimeSpan.FromMinutes(15), t.Store.SignIn(name, "correct horse").RetryAfter);

        // The wait passed, the owner's password opens, and the count starts afresh.
        t.Advance(TimeSpan.FromMinutes(15));
        // For the name without an account the password is still wrong, but the answer is no longer
        // TryLater.
        Assert.Equal(name == "Alice" ? AuthOutcome.Ok : AuthOutcome.WrongCredentials, t.Store.SignIn(name, "correct horse").Outcome);
        if (name == "Alice") Assert.Equal(AuthOutcome.WrongCredentials, t.Store.SignIn(name, "wrong guess!").Outcome);
    }

    [StoreFact]
    public void One_address_makes_a_few_accounts_an_hour_and_the_game_in_process_is_not_limited()
    {
        using var t = new ClockedStore(Place, Limits);
        // The clock stands still here, so all three fall in one window and fill the address's
        // allowance.
        for (int i = 0; i < 3; i++) Assert.Equal(AuthOutcome.Ok, t.Store.SignUp($"user{i}", "long password", "10.0.0.1").Outcome);
        var refused = t.Store.SignUp("user3", "long password", "10.0.0.1");
        Assert.Equal(AuthOutcome.TryLater, refused.Outcome);
        Assert.Null(refused.Session);
        Assert.Equal(AuthOutcome.Ok, t.Store.SignUp("user4", "long password", "10.0.0.2").Outcome);
        // With no address given there is nothing to count against, so five more pass in the same
        // hour.
        for (int i = 5; i < 10; i++) Assert.Equal(AuthOutcome.Ok, t.Store.SignUp($"user{i}", "long password").Outcome);
        // A taken name is no account made, so it is not counted.
        t.Advance(TimeSpan.FromHours(1));
        Assert.Equal(AuthOutcome.NameTaken, t.Store.SignUp("user0", "long password", "10.0.0.1").Outcome);
        // Works only because the earlier refusal did not create or reserve user3.
        Assert.Equal(AuthOutcome.Ok, t.Store.SignUp("user3", "long password", "10.0.0.1").Outcome);
    }
}

public sealed class StoreSignInLimitTests() : StoreSignInLimitCases(new SqlitePlace());

public sealed class StoreSignInLimitPostgresTests() : StoreSignInLimitCases(new PostgresPlace());

public abstract class StorePagingCases(StorePlace place) : StoreCases(place)
{
    /// <summary>
    /// A page ends with the document that takes it past 512 KiB: eight of 60,008 bytes are 480,064,
    /// the ninth makes 540,072, hence 9. The row of 100 checks that an exactly full last page is
    /// not followed by an empty one.
    /// </summary>
    public static TheoryData<int, int, int[]> Pages => new()
    {
        // documents, body characters each, the page sizes a walk meets (pages of 100 at most, ending past 512 KiB)
        { 0, 10, [0] },
        { 100, 10, [100] },
        { 250, 10, [100, 100, 50] },
        { 30, 60_000, [9, 9, 9, 3] },
    };

    [StoreTheory]
    [MemberData(nameof(Pages))]
    public void A_query_answers_in_bounded_pages_and_a_walk_meets_every_document_once(int count, int size, int[] sizes)
    {
        var s = S;
        string mails = GameStore.MailsCollection("acc");
        string body = "{\"a\":\"" + new string('x', size) + "\"}";
        // Zero-padded numbers make the ids sort as text in the order they were written, which the
        // comparison of the walk relies on.
        for (int i = 0; i < count; i++) s.SetDocument(mails, $"m{i:D4}", body);

        var seen = new List<string>();
        var met = new List<int>();
        string? next = null;
        // The body runs before the test of next, so an empty collection still yields one page of 0
        // documents.
        do
        {
            var page = s.QueryPage(mails, next);
            met.Add(page.Documents.Count);
            seen.AddRange(page.Documents.Select(d => d.Id));
            next = page.Next;
        } while (next is not null);

        Assert.Equal(sizes, met);
        // An ordered comparison, so a document skipped, repeated or out of place between pages
        // fails it.
        Assert.Equal(Enumerable.Range(0, count).Select(i => $"m{i:D4}"), seen);
        Assert.Equal(Math.Min(5, count), s.QueryPage(mails, null, limit: 5).Documents.Count);
        // The cursor is checked like an id: one holding a path is rejected rather than treated as
        // a place to start.
        Assert.Throws<ArgumentException>(() => s.QueryPage(mails, "../m0001"));
    }
}

public sealed class StorePagingTests() : StorePagingCases(new SqlitePlace());

public sealed class StorePagingPostgresTests() : StorePagingCases(new PostgresPlace());

public abstract class StoreWelcomeAndHealthCases(StorePlace place) : StoreCases(place)
{
    [StoreFact]
    public void A_players_first_look_at_an_empty_box_finds_the_welcome_pair_once_ever()
    {
        var s = S;
        var gate = new StoreGate(s);
        var me = new StoreCaller("alice", false);
        string mails = GameStore.MailsCollection("alice");

        // The query through the gate is what puts the two mails in the box; nothing was written to
        // it before.
        var first = gate.Query(me, mails, null, null);
        Assert.Equal(2, first.Documents.Count);
        // The closing quote in the search text keeps a longer name with the same beginning from
        // matching.
        var gift = first.Documents.Single(d => d.Json.Contains("#mail_welcome_newbie\"", StringComparison.Ordinal));
        Assert.Contains("\"resNumber\":[10,100,1000]", gift.Json);
        Assert.Contains("\"claimed\":false", gift.Json);
        Assert.Equal(2, gate.Query(me, mails, null, null).Documents.Count);
        // False means nothing was added, as the pair was already given.
        Assert.False(s.EnsureWelcomeMails("alice"));

        // A box with mail in it before the first look gets none; nor does the shared fallback id, nor another reader.
        s.SetDocument(GameStore.MailsCollection("bob"), "m1", "{}");
        Assert.Single(gate.Query(new StoreCaller("bob", false), GameStore.MailsCollection("bob"), null, null).Documents);
        Assert.Empty(gate.Query(new StoreCaller(null, true), GameStore.MailsCollection("carol"), null, null).Documents);
        Assert.False(s.EnsureWelcomeMails(StoreAccess.FallbackAccountId));
    }

    /// <summary>
    /// FailWrites installs a BeforeWrite hook that throws the database's own disk-full error. The
    /// health check must notice it, and an ordinary write must surface it as a StoreException.
    /// Clearing the hook is enough to recover, without reopening the store.
    /// </summary>
    [StoreFact]
    public void Health_says_when_writes_fail_and_recovers_with_them()
    {
        var s = S;
        Assert.True(s.CheckHealth().Writable);
        Place.FailWrites(s);
        var failing = s.CheckHealth();
        Assert.False(failing.Writable);
        Assert.StartsWith("writes fail", failing.Problem);
        Assert.Throws<StoreException>(() => s.PutFile("PlayersData/abc", [1]));
        s.BeforeWrite = null;
        Assert.True(s.CheckHealth().Writable);
    }
}

public sealed class StoreWelcomeAndHealthTests() : StoreWelcomeAndHealthCases(new SqlitePlace())
{
    [Fact]
    public void A_file_with_a_damaged_page_fails_its_integrity_check_and_is_not_opened()
    {
        using var t = new TempStore();
        // 40 files of 3,000 bytes make the database far longer than the 20,480 bytes that the
        // overwriting below reaches.
        for (int i = 0; i < 40; i++) t.Store.PutFile($"PlayersData/a{i}", new byte[3000]);
        t.Store.Dispose();
        // Pooled connections can keep the file open after the store is disposed, so they are
        // closed before its bytes are read and replaced.
        SqliteConnection.ClearAllPools();
        var bytes = File.ReadAllBytes(t.Path_);
        // Overwrites bytes 12,288 to 20,479 only. The SQLite header at the start stays intact, so
        // the file still looks like a database and the damage has to be found by checking its
        // pages.
        for (int i = 4096 * 3; i < 4096 * 5; i++) bytes[i] = 0xA5;
        File.WriteAllBytes(t.Path_, bytes);
        var e = Assert.Throws<StoreException>(() => GameStore.Open(t.Path_));
        Assert.True(e.Damaged);
        Assert.Contains(t.Path_, e.Message);
    }
}

public sealed class StoreWelcomeAndHealthPostgresTests() : StoreWelcomeAndHealthCases(new PostgresPlace());
