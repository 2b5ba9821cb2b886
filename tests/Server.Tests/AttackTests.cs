using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Services;

namespace Server.Tests;

/// <summary>
/// The server under a hostile player: an owner, Alice, with a backup, the welcome mails, a claimed mail and a gift
/// code in the store; another player, Bob; and each attack refused as it should be, with Alice's data unchanged.
/// </summary>
public sealed class AttackTests : IDisposable
{
    private readonly ServerHost _server;
    private readonly HttpClient _http;
    private Signed _alice = null!, _bob = null!;
    private string _paidMail = "";

    public AttackTests() : this(null) { }

    private AttackTests(Dictionary<string, string?>? settings)
    {
        _server = new ServerHost(settings);
        _http = _server.CreateClient();
    }

    public void Dispose()
    {
        _http.Dispose();
        _server.Dispose();
    }

    private sealed record Signed(string AccountId, string Name, string Token);

    private async Task<Signed> SignUp(string name, HttpClient? http = null)
    {
        var r = await (http ?? _http).PostAsJsonAsync("/auth/signup", new { name, password = "a long password" });
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        return (await r.Content.ReadFromJsonAsync<Signed>(JsonSerializerOptions.Web))!;
    }

    private static HttpRequestMessage As(HttpMethod method, string url, string? token, HttpContent? body = null, bool admin = false)
    {
        var m = new HttpRequestMessage(method, url) { Content = body };
        if (token is not null) m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (admin) m.Headers.Add(GameServer.AdminKeyHeader, ServerHost.AdminKey);
        return m;
    }

    private string Mails => GameStore.MailsCollection(_alice.AccountId);

    // Alice's world: a backup, her first look at her box (the welcome pair), a mail the admin sent her and she
    // claimed, and a gift code only the admin may touch.
    private async Task Seed()
    {
        _alice = await SignUp("Alice");
        _bob = await SignUp("Bobby");
        Assert.Equal(HttpStatusCode.NoContent, (await _http.SendAsync(As(HttpMethod.Put, $"/files/PlayersData/{_alice.AccountId}", _alice.Token, new ByteArrayContent(new byte[100_000])))).StatusCode);
        var box = await (await _http.SendAsync(As(HttpMethod.Get, $"/query/{Mails}", _alice.Token))).Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(2, box.GetProperty("documents").GetArrayLength());
        _paidMail = "paid-" + Guid.NewGuid().ToString("N")[..8];
        string mail = $$"""{"id":"{{_paidMail}}","mailType":0,"subject":"Hi","content":"x","createdTime":1,"expriedTime":0,"resType":[1],"resId":["2"],"resNumber":[50],"readed":false,"claimed":false,"versionRequired":null}""";
        Assert.Equal(HttpStatusCode.OK, (await _http.SendAsync(As(HttpMethod.Put, $"/docs/{Mails}/{_paidMail}", null, new StringContent(mail), admin: true))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await _http.SendAsync(As(HttpMethod.Post, $"/claims/mail/{_paidMail}", _alice.Token))).StatusCode);
        string code = """{"id":"CODE01","resType":[1],"resId":["2"],"resNumber":[100],"limitTimes":5,"claimedTimes":0,"isActive":true,"isLimit":true}""";
        Assert.Equal(HttpStatusCode.OK, (await _http.SendAsync(As(HttpMethod.Put, "/docs/GiftCode/CODE01", null, new StringContent(code), admin: true))).StatusCode);
    }

    // Everything of Alice's, read under the server: it must not move whatever another request does.
    private string Snapshot()
    {
        var s = _server.Store;
        var sb = new StringBuilder();
        sb.Append(Convert.ToBase64String(s.GetFile($"PlayersData/{_alice.AccountId}").Data!)).Append('\n');
        foreach (var d in s.QueryPage(Mails).Documents) sb.Append(d.Id).Append(d.Version).Append(d.Json).Append('\n');
        sb.Append(s.GetDocument("GiftCode", "CODE01").Document!.Json).Append('\n').Append(s.StorageUsed(_alice.AccountId));
        return sb.ToString();
    }

    public static TheoryData<string, string, string, string, string?, HttpStatusCode> Attacks => new()
    {
        // the attack, who sends it, method, url ({alice}, {mails}, {paid} filled in), body, the answer
        { "the owner un-claims a claimed mail", "alice", "PATCH", "/docs/{mails}/{paid}", """{"field":"claimed","value":false}""", HttpStatusCode.Forbidden },
        { "the owner raises a mail's rewards", "alice", "PATCH", "/docs/{mails}/{paid}", """{"field":"resNumber","value":[999999]}""", HttpStatusCode.Forbidden },
        { "the owner marks a mail unread", "alice", "PATCH", "/docs/{mails}/{paid}", """{"field":"readed","value":false}""", HttpStatusCode.Forbidden },
        { "the owner writes itself a mail of 999,999 gems", "alice", "PUT", "/docs/{mails}/rich", """{"id":"rich","resType":[1],"resId":["2"],"resNumber":[999999],"claimed":false}""", HttpStatusCode.Forbidden },
        { "the owner rewrites its box document", "alice", "PUT", "/docs/MailBox/{alice}", """{"email":"x"}""", HttpStatusCode.Forbidden },
        { "a player lists the gift codes", "bob", "GET", "/query/GiftCode", null, HttpStatusCode.Forbidden },
        { "a player reads a gift code", "bob", "GET", "/docs/GiftCode/CODE01", null, HttpStatusCode.Forbidden },
        { "a player rewrites a gift code", "bob", "PUT", "/docs/GiftCode/CODE01", """{"isActive":true,"limitTimes":999}""", HttpStatusCode.Forbidden },
        { "another player reads the backup", "bob", "GET", "/files/PlayersData/{alice}", null, HttpStatusCode.Forbidden },
        { "another player overwrites the backup", "bob", "PUT", "/files/PlayersData/{alice}", "x", HttpStatusCode.Forbidden },
        { "another player lists the mails", "bob", "GET", "/query/{mails}", null, HttpStatusCode.Forbidden },
        { "another player marks a mail read", "bob", "PATCH", "/docs/{mails}/{paid}", """{"field":"readed","value":true}""", HttpStatusCode.Forbidden },
        { "another player claims the owner's mail", "bob", "POST", "/claims/mail/{paid}", null, HttpStatusCode.NotFound },
        { "the owner claims its mail again", "alice", "POST", "/claims/mail/{paid}", null, HttpStatusCode.Conflict },
        { "a forged token reads the backup", "forged", "GET", "/files/PlayersData/{alice}", null, HttpStatusCode.Unauthorized },
        { "nobody lists the mails", "nobody", "GET", "/query/{mails}", null, HttpStatusCode.Unauthorized },
        { "a patch whose field is a number", "alice", "PATCH", "/docs/{mails}/{paid}", """{"field":5,"value":true}""", HttpStatusCode.BadRequest },
        { "a patch whose field is an object", "alice", "PATCH", "/docs/{mails}/{paid}", """{"field":{"a":1},"value":true}""", HttpStatusCode.BadRequest },
        { "a patch that is not JSON", "alice", "PATCH", "/docs/{mails}/{paid}", "{nope", HttpStatusCode.BadRequest },
        { "a page token that climbs out", "alice", "GET", "/query/{mails}?after=..%2Fx", null, HttpStatusCode.BadRequest },
        { "a page size that is not a number", "alice", "GET", "/query/{mails}?limit=lots", null, HttpStatusCode.BadRequest },
        { "a version that is not a number", "alice", "PUT", "/docs/{mails}/{paid}?expectedVersion=abc", "{}", HttpStatusCode.BadRequest },
        { "a file size that is not a number", "alice", "GET", "/files/PlayersData/{alice}?max=big", null, HttpStatusCode.BadRequest },
        { "a sign-in whose name is a number", "nobody", "POST", "/auth/signin", """{"name":5,"password":"a long password"}""", HttpStatusCode.BadRequest },
        { "a document key with a bad segment", "alice", "GET", "/docs/MailBox/a%20b/Mails/x", null, HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(Attacks))]
    public async Task Each_attack_is_refused_and_the_owners_data_is_unchanged(string attack, string who, string method, string url, string? body, HttpStatusCode expected)
    {
        _ = attack;
        await Seed();
        string before = Snapshot();
        string? token = who switch { "alice" => _alice.Token, "bob" => _bob.Token, "forged" => "forged-token-of-the-right-length-0123456789abcd", _ => null };
        url = url.Replace("{alice}", _alice.AccountId).Replace("{mails}", Mails).Replace("{paid}", _paidMail);

        var r = await _http.SendAsync(As(new HttpMethod(method), url, token, body is null ? null : new StringContent(body, Encoding.UTF8, "application/json")));

        Assert.Equal(expected, r.StatusCode);
        string answer = await r.Content.ReadAsStringAsync();
        if (expected == HttpStatusCode.BadRequest)
        {
            // A short reason, and nothing else.
            var reason = Assert.Single(JsonDocument.Parse(answer).RootElement.EnumerateObject());
            Assert.Equal("error", reason.Name);
            Assert.InRange(reason.Value.GetString()!.Length, 3, 120);
        }
        Assert.DoesNotContain(" at ", answer);
        Assert.Equal(before, Snapshot());
        var logs = _server.Logs.ToArray();
        Assert.DoesNotContain(logs, l => l.Contains(" 500 ") || l.Contains("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_box_of_two_hundred_large_mails_is_listed_a_bounded_page_at_a_time()
    {
        await Seed();
        string big = new('x', 60_000);
        for (int i = 0; i < 200; i++)
            _server.Store.SetDocument(Mails, $"big{i:D4}", $$"""{"id":"big{{i:D4}}","content":"{{big}}"}""");

        int pages = 0, seen = 0;
        string? after = null;
        do
        {
            var r = await _http.SendAsync(As(HttpMethod.Get, $"/query/{Mails}" + (after is null ? "" : "?after=" + after), _alice.Token));
            byte[] bytes = await r.Content.ReadAsByteArrayAsync();
            Assert.True(bytes.Length <= StoreLimits.Default.PageBytes + GameStore.MaxDocumentBytes + 16 * 1024, $"a page of {bytes.Length} bytes");
            var page = JsonDocument.Parse(bytes).RootElement;
            seen += page.GetProperty("documents").GetArrayLength();
            after = page.GetProperty("next").GetString();
            pages++;
        } while (after is not null);

        Assert.Equal(203, seen);
        Assert.True(pages >= 200 * 60_000 / StoreLimits.Default.PageBytes, $"{pages} pages");
    }

    [Fact]
    public async Task A_sign_in_loop_keeps_ten_sessions_and_the_oldest_token_stops_working()
    {
        await Seed();
        var tokens = new List<string> { _alice.Token };
        for (int i = 0; i < 12; i++)
        {
            var r = await _http.PostAsJsonAsync("/auth/signin", new { name = "Alice", password = "a long password" });
            tokens.Add((await r.Content.ReadFromJsonAsync<Signed>(JsonSerializerOptions.Web))!.Token);
        }
        Assert.Equal(StoreLimits.Default.SessionsPerAccount, _server.Store.SessionCount(_alice.AccountId));
        Assert.Equal(HttpStatusCode.Unauthorized, (await _http.SendAsync(As(HttpMethod.Get, "/auth/me", tokens[0]))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await _http.SendAsync(As(HttpMethod.Get, "/auth/me", tokens[^1]))).StatusCode);
    }

    [Fact]
    public async Task Guessing_a_password_meets_a_back_off_per_name_and_other_names_sign_in_as_before()
    {
        await Seed();
        for (int i = 0; i < StoreLimits.Default.FreeSignInFailures + 1; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await _http.PostAsJsonAsync("/auth/signin", new { name = "Alice", password = "guess number " + i })).StatusCode);
        var waiting = await _http.PostAsJsonAsync("/auth/signin", new { name = "alice", password = "a long password" });
        Assert.Equal(HttpStatusCode.TooManyRequests, waiting.StatusCode);
        Assert.True(waiting.Headers.RetryAfter?.Delta is { TotalSeconds: >= 1 });
        Assert.Contains("try again in", await waiting.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, (await _http.PostAsJsonAsync("/auth/signin", new { name = "Bobby", password = "a long password" })).StatusCode);
        // The owner's sessions stay open meanwhile.
        Assert.Equal(HttpStatusCode.OK, (await _http.SendAsync(As(HttpMethod.Get, "/auth/me", _alice.Token))).StatusCode);
    }

    [Fact]
    public async Task One_address_makes_only_so_many_accounts_an_hour()
    {
        using var limited = new AttackTests(new() { ["Server:SignUpsPerAddressPerHour"] = "3" });
        for (int i = 0; i < 3; i++) await limited.SignUp("user" + i);
        var refused = await limited._http.PostAsJsonAsync("/auth/signup", new { name = "user3", password = "a long password" });
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await limited._http.PostAsJsonAsync("/auth/signin", new { name = "user3", password = "a long password" })).StatusCode);
    }

    [Fact]
    public async Task Past_its_quota_an_account_cannot_grow_and_is_told_why()
    {
        using var small = new AttackTests(new() { ["Server:StorageQuotaBytes"] = "250000" });
        await small.Seed();
        string before = small.Snapshot();
        var over = await small._http.SendAsync(As(HttpMethod.Put, $"/files/EmailData/{small._alice.AccountId}", small._alice.Token, new ByteArrayContent(new byte[200_000])));
        Assert.Equal(HttpStatusCode.InsufficientStorage, over.StatusCode);
        Assert.Contains("quota", await over.Content.ReadAsStringAsync());
        Assert.Equal(before, small.Snapshot());
        Assert.Equal(StoreStatus.NotFound, small._server.Store.GetFile($"EmailData/{small._alice.AccountId}").Status);
        // Replacing the backup with a smaller one is always allowed.
        Assert.Equal(HttpStatusCode.NoContent, (await small._http.SendAsync(As(HttpMethod.Put, $"/files/PlayersData/{small._alice.AccountId}", small._alice.Token, new ByteArrayContent(new byte[10])))).StatusCode);
    }

    [Fact]
    public async Task Health_answers_503_while_writes_fail_and_200_again_when_they_land()
    {
        await Seed();
        var ok = await _http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        Assert.Contains("\"store\":\"ok\"", await ok.Content.ReadAsStringAsync());

        _server.Store.BeforeWrite = () => throw new SqliteException("database or disk is full", 13);
        var failing = await _http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, failing.StatusCode);
        Assert.Contains("disk is full", await failing.Content.ReadAsStringAsync());
        Assert.NotNull(failing.Headers.Date);
        var push = await _http.SendAsync(As(HttpMethod.Put, $"/files/PlayersData/{_alice.AccountId}", _alice.Token, new ByteArrayContent([1])));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, push.StatusCode);

        _server.Store.BeforeWrite = null;
        Assert.Equal(HttpStatusCode.OK, (await _http.GetAsync("/health")).StatusCode);
        Assert.Equal(100_000, _server.Store.GetFile($"PlayersData/{_alice.AccountId}").Data!.Length);
    }

    [Fact]
    public async Task A_request_logs_one_short_line_and_the_frameworks_own_lines_stay_out()
    {
        await Seed();
        var logs = _server.Logs.ToArray();
        Assert.Contains(logs, l => l.StartsWith("GET /query/{**collection} 200 account=", StringComparison.Ordinal));
        Assert.DoesNotContain(logs, l => l.StartsWith("Request starting", StringComparison.Ordinal) || l.StartsWith("Executing endpoint", StringComparison.Ordinal));
        Assert.All(logs, l => Assert.True(l.Length < 200, l));
    }
}

public class ServerStartTests
{
    [Fact]
    public void A_damaged_store_stops_the_start_with_a_message_naming_the_file_and_its_own_exit_code()
    {
        string folder = Path.Combine(Path.GetTempPath(), "rh-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string path = Path.Combine(folder, "services.db");
            File.WriteAllBytes(path, Enumerable.Repeat((byte)0x5A, 8192).ToArray());
            var error = new StringWriter();
            int code = GameServer.Run(["--data", path, "--urls", "http://127.0.0.1:0", "--Server:LogFile="], error);
            Assert.Equal(GameServer.StoreExitCode, code);
            Assert.Contains(path, error.ToString());
            Assert.Contains("damaged", error.ToString());
            Assert.Equal(Enumerable.Repeat((byte)0x5A, 8192), File.ReadAllBytes(path)); // left for its owner to mend
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("Host=127.0.0.1;Username=game;Database=game;Password=hunter2-secret", "PGPASSWORD")]
    [InlineData("Host=127.0.0.1;Port=1;Username=game;Database=game;Timeout=3", "postgresql://game@127.0.0.1:1/game")]
    public void A_postgresql_store_named_with_a_password_or_out_of_reach_stops_the_start_without_showing_a_secret(string store, string said)
    {
        var error = new StringWriter();
        int code = GameServer.Run(["--store", store, "--urls", "http://127.0.0.1:0", "--Server:LogFile="], error);
        Assert.Equal(GameServer.StoreExitCode, code);
        Assert.Contains(said, error.ToString());
        Assert.DoesNotContain("hunter2", error.ToString());
    }

    [Fact]
    public void The_log_file_rolls_over_and_never_outgrows_its_files()
    {
        string folder = Path.Combine(Path.GetTempPath(), "rh-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            string path = Path.Combine(folder, "server.log");
            using (var provider = new RollingFileLoggerProvider(path, limit: 8192, kept: 3))
            {
                var log = provider.CreateLogger("GameServer");
                for (int i = 0; i < 2000; i++) log.LogInformation("GET /files/{Folder} 200 request {N}", "PlayersData", i);
                log.LogError(new InvalidOperationException("boom"), "A failure");
            }
            var files = Directory.GetFiles(folder).Order().ToArray();
            Assert.Equal([path, path + ".1", path + ".2", path + ".3"], files);
            Assert.All(files, f => Assert.True(new FileInfo(f).Length < 8192 + 200, f));
            Assert.Contains("request 1999", File.ReadAllText(path + ".1") + File.ReadAllText(path));
            string last = File.ReadAllLines(path)[^1];
            Assert.EndsWith("fail GameServer: A failure (InvalidOperationException: boom)", last);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
