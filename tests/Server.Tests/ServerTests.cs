/*
 * Sends real HTTP requests to the server running in the test process and checks the status codes,
 * bodies, stored data and log lines that come back. ServerHost lays test settings over the
 * configuration and collects log text in a queue. ServerTests builds one host and client in its
 * constructor, and xUnit constructs the class anew for each test, so names such as Alice can be
 * signed up again without clashing. A typical test gets a token from SignUp, wraps it in a request
 * with As, sends that and asserts on the reply. Tests that need other settings build a second host
 * of their own.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Services;

namespace Server.Tests;

/// <summary>The server in-process on its test host (no port), on an in-memory store, with its log captured.</summary>
public sealed class ServerHost : WebApplicationFactory<Program>
{
    /// <summary>
    /// The key the server is configured with unless a test overrides it. The log test also searches
    /// for this text.
    /// </summary>
    public const string AdminKey = "admin-key-for-tests";
    /// <summary>
    /// Shared by the loggers and the test. Requests may log from several threads at once, hence a
    /// concurrent queue.
    /// </summary>
    public readonly ConcurrentQueue<string> Logs = new();
    /// <summary>
    /// Must be complete before the host is built, because ConfigureWebHost reads it only then.
    /// Changing it later has no effect on a running host.
    /// </summary>
    private readonly Dictionary<string, string?> _settings;

    /// <summary>
    /// Entries passed in win over the defaults key by key. With Server:AdminKey set to an empty
    /// string, for example, the key is replaced while Server:Data stays "memory".
    /// </summary>
    public ServerHost(Dictionary<string, string?>? settings = null)
    {
        _settings = new Dictionary<string, string?> { ["Server:Data"] = "memory", ["Server:AdminKey"] = AdminKey };
        foreach (var (k, v) in settings ?? []) _settings[k] = v;
    }

    /// <summary>
    /// Called by the factory when the host is first needed, through CreateClient or Services, not
    /// by the constructor.
    /// </summary>
    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        foreach (var (k, v) in _settings) builder.UseSetting(k, v);
        builder.ConfigureLogging(l =>
        {
            // Removes the providers registered so far, leaving the capture provider to receive the
            // messages.
            l.ClearProviders();
            // Lowers the default threshold to Trace, so that a secret written at debug level would
            // also reach the queue and fail the log test.
            l.SetMinimumLevel(LogLevel.Trace);
            l.AddProvider(new CaptureProvider(Logs));
        });
    }

    /// <summary>
    /// Gives a test the store behind the HTTP layer, to check what was really kept instead of
    /// trusting the reply. Services here is the factory's property, not the namespace.
    /// </summary>
    public GameStore Store => Services.GetRequiredService<GameStore>();

    /// <summary>
    /// Hands the same queue to each category's logger, so messages keep one common order and the
    /// category name is dropped. The queue belongs to ServerHost, so Dispose has nothing to
    /// release.
    /// </summary>
    private sealed class CaptureProvider(ConcurrentQueue<string> sink) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Capture(sink);
        public void Dispose() { }
    }

    private sealed class Capture(ConcurrentQueue<string> sink) : ILogger
    {
        /// <summary>
        /// Scopes are not recorded: a value held only in a scope does not show up in Logs. Logging
        /// callers accept null here.
        /// </summary>
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        /// <summary>
        /// Stores the finished message text, with the exception's full text after it, so a secret
        /// leaking through an exception is found as well.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            sink.Enqueue(formatter(state, exception) + (exception is null ? "" : " " + exception));
    }
}

public sealed class ServerTests : IDisposable
{
    private readonly ServerHost _server = new();
    private readonly HttpClient _http;

    /// <summary>
    /// Creating the client starts the server. The field initializers run before this body, so
    /// _server already exists.
    /// </summary>
    public ServerTests() => _http = _server.CreateClient();

    public void Dispose()
    {
        // The client goes first, since it sends through the host disposed after it.
        _http.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// The part of the sign-up and sign-in replies the tests need. The Web options match names
    /// without regard to case, so "accountId" fills AccountId.
    /// </summary>
    private sealed record Signed(string AccountId, string Name, string Token);

    /// <summary>
    /// Asserts success before reading the body, so a failed setup stops here and not at a later,
    /// misleading assertion. The name must be new to this test's server.
    /// </summary>
    private async Task<Signed> SignUp(string name, string password = "a long password")
    {
        var r = await _http.PostAsJsonAsync("/auth/signup", new { name, password });
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        return (await r.Content.ReadFromJsonAsync<Signed>(JsonSerializerOptions.Web))!;
    }

    /// <summary>
    /// Builds a fresh message per call, because HttpClient refuses to send the same one twice. Null
    /// leaves a header out, while an empty string still adds it, and tests rely on that difference.
    /// </summary>
    private static HttpRequestMessage As(HttpMethod method, string url, string? token, HttpContent? body = null, string? adminKey = null)
    {
        var m = new HttpRequestMessage(method, url) { Content = body };
        if (token is not null) m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (adminKey is not null) m.Headers.Add(GameServer.AdminKeyHeader, adminKey);
        return m;
    }

    [Fact]
    public async Task Sign_up_sign_in_and_a_wrong_password()
    {
        var made = await SignUp("Alice");
        Assert.Matches("^[A-Za-z0-9_-]{1,64}$", made.AccountId);

        // Differs from the first sign-up in letter case and password, and is still a conflict: a
        // name is taken whatever its case.
        var again = await _http.PostAsJsonAsync("/auth/signup", new { name = "alice", password = "another password" });
        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);

        var wrong = await _http.PostAsJsonAsync("/auth/signin", new { name = "Alice", password = "not the password" });
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        var unknown = await _http.PostAsJsonAsync("/auth/signin", new { name = "Nobody", password = "not the password" });
        Assert.Equal(HttpStatusCode.Unauthorized, unknown.StatusCode);
        // The bodies must match as well as the status, or the reply would tell a caller which
        // names exist.
        Assert.Equal(await wrong.Content.ReadAsStringAsync(), await unknown.Content.ReadAsStringAsync());

        var ok = await _http.PostAsJsonAsync("/auth/signin", new { name = "Alice", password = "a long password" });
        var session = (await ok.Content.ReadFromJsonAsync<Signed>(JsonSerializerOptions.Web))!;
        Assert.Equal(made.AccountId, session.AccountId);
        var me = await _http.SendAsync(As(HttpMethod.Get, "/auth/me", session.Token));
        Assert.Contains(made.AccountId, await me.Content.ReadAsStringAsync());

        // Signed out, the token opens nothing.
        await _http.SendAsync(As(HttpMethod.Post, "/auth/signout", session.Token));
        Assert.Equal(HttpStatusCode.Unauthorized, (await _http.SendAsync(As(HttpMethod.Get, "/auth/me", session.Token))).StatusCode);
    }

    /// <summary>
    /// Null sends no Authorization header, the empty string sends the Bearer scheme without a
    /// token, and the long value is well formed but was not issued. The three must end alike.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("forged-token-of-the-right-length-0123456789abcdefgh")]
    [InlineData("")]
    public async Task A_missing_or_forged_token_is_unauthorized(string? token)
    {
        var alice = await SignUp("Alice");
        var r = await _http.SendAsync(As(HttpMethod.Get, $"/files/PlayersData/{alice.AccountId}", token));
        Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
        // A valid path and a small body, so the token is the one thing that can be refused.
        var put = await _http.SendAsync(As(HttpMethod.Put, $"/files/PlayersData/{alice.AccountId}", token, new ByteArrayContent([1])));
        Assert.Equal(HttpStatusCode.Unauthorized, put.StatusCode);
    }

    [Fact]
    public async Task Another_accounts_file_and_mail_box_are_refused()
    {
        var alice = await SignUp("Alice");
        var bob = await SignUp("Bobby");
        // Stored before the refused requests, so the read at the end can show that the owner's
        // bytes survived them.
        Assert.Equal(HttpStatusCode.NoContent, (await _http.SendAsync(As(HttpMethod.Put, $"/files/PlayersData/{alice.AccountId}", alice.Token, new ByteArrayContent([1, 2])))).StatusCode);

        Assert.Equal(HttpStatusCode.Forbidden, (await _http.SendAsync(As(HttpMethod.Get, $"/files/PlayersData/{alice.AccountId}", bob.Token))).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await _http.SendAsync(As(HttpMethod.Put, $"/files/EmailData/{alice.AccountId}", bob.Token, new ByteArrayContent([9])))).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await _http.SendAsync(As(HttpMethod.Get, $"/query/MailBox/{alice.AccountId}/Mails", bob.Token))).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await _http.SendAsync(As(HttpMethod.Put, $"/docs/MailBox/{alice.AccountId}", bob.Token, new StringContent("{}")))).StatusCode);
        // Gift codes are read-only to players; and no one keeps data under the shared fallback id.
        Assert.Equal(HttpStatusCode.Forbidden, (await _http.SendAsync(As(HttpMethod.Put, "/docs/GiftCode/FREE01", bob.Token, new StringContent("{}")))).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await _http.SendAsync(As(HttpMethod.Put, "/files/PlayersData/test", bob.Token, new ByteArrayContent([9])))).StatusCode);

        var own = await _http.SendAsync(As(HttpMethod.Get, $"/files/PlayersData/{alice.AccountId}", alice.Token));
        Assert.Equal([1, 2], await own.Content.ReadAsByteArrayAsync());
        // Bob's refused PUT aimed at this very file. Finding nothing here shows that it was
        // stopped before it wrote.
        Assert.Equal(HttpStatusCode.NotFound, (await _http.SendAsync(As(HttpMethod.Get, $"/files/EmailData/{alice.AccountId}", alice.Token))).StatusCode);
    }

    [Fact]
    public async Task Only_the_configured_admin_key_touches_another_account()
    {
        var alice = await SignUp("Alice");
        string url = $"/files/PlayersData/{alice.AccountId}";
        // A wrong key without a token counts as no identity at all, so the answer is 401 and not
        // 403.
        Assert.Equal(HttpStatusCode.Unauthorized, (await _http.SendAsync(As(HttpMethod.Put, url, null, new ByteArrayContent([1]), adminKey: "guess"))).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await _http.SendAsync(As(HttpMethod.Put, url, null, new ByteArrayContent([1]), adminKey: ServerHost.AdminKey))).StatusCode);
        var mail = new StringContent("""{"id":"m1","subject":"MurvelTest"}""");
        // The admin writes the mail whole, then Alice reads it with her own token, which proves it
        // landed in the box she can see.
        Assert.Equal(HttpStatusCode.OK, (await _http.SendAsync(As(HttpMethod.Put, $"/docs/MailBox/{alice.AccountId}/Mails/m1", null, mail, ServerHost.AdminKey))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await _http.SendAsync(As(HttpMethod.Get, $"/docs/MailBox/{alice.AccountId}/Mails/m1", alice.Token))).StatusCode);
    }

    [Fact]
    public async Task Without_a_configured_key_nobody_is_admin()
    {
        // The override replaces the default key with a blank one.
        using var server = new ServerHost(new() { ["Server:AdminKey"] = "" });
        using var http = server.CreateClient();
        // The header sent equals the blank setting, so a plain equality test would let it in. The
        // server must treat a blank key as no admin at all.
        var r = await http.SendAsync(As(HttpMethod.Put, "/files/PlayersData/abc", null, new ByteArrayContent([1]), adminKey: ""));
        Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
        var any = await http.SendAsync(As(HttpMethod.Put, "/files/PlayersData/abc", null, new ByteArrayContent([1]), adminKey: ServerHost.AdminKey));
        Assert.Equal(HttpStatusCode.Unauthorized, any.StatusCode);
    }

    [Fact]
    public async Task Oversized_bodies_are_refused_and_nothing_is_stored()
    {
        var alice = await SignUp("Alice");
        string url = $"/files/PlayersData/{alice.AccountId}";
        // One byte over the cap. The store is then asked directly, to rule out a refusal that came
        // after a write.
        var big = await _http.SendAsync(As(HttpMethod.Put, url, alice.Token, new ByteArrayContent(new byte[GameStore.MaxFileBytes + 1])));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, big.StatusCode);
        Assert.Equal(StoreStatus.NotFound, _server.Store.GetFile($"PlayersData/{alice.AccountId}").Status);
        // Exactly the cap is accepted, so the limit is inclusive.
        var max = await _http.SendAsync(As(HttpMethod.Put, url, alice.Token, new ByteArrayContent(new byte[GameStore.MaxFileBytes])));
        Assert.Equal(HttpStatusCode.NoContent, max.StatusCode);

        // The wrapper adds 8 bytes to a value already at the cap. The JSON is valid and the caller
        // is admin, which leaves size as the reason to refuse.
        string doc = "{\"a\":\"" + new string('x', GameStore.MaxDocumentBytes) + "\"}";
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await _http.SendAsync(As(HttpMethod.Put, $"/docs/MailBox/{alice.AccountId}", null, new StringContent(doc), ServerHost.AdminKey))).StatusCode);
        // About 5,000 bytes, far below the file cap, are still too many for sign-in: that route
        // has a smaller limit.
        var hugeName = await _http.PostAsync("/auth/signin", new StringContent("{\"name\":\"" + new string('a', 5000) + "\",\"password\":\"x\"}", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, hugeName.StatusCode);
    }

    [Fact]
    public async Task Past_the_per_account_limit_the_server_answers_429()
    {
        // Five permits in a window of an hour, long enough not to roll over while the test runs.
        using var server = new ServerHost(new() { ["Server:PermitsPerWindow"] = "5", ["Server:WindowSeconds"] = "3600" });
        using var http = server.CreateClient();
        var up = await http.PostAsJsonAsync("/auth/signup", new { name = "Alice", password = "a long password" });
        var alice = (await up.Content.ReadFromJsonAsync<Signed>(JsonSerializerOptions.Web))!;
        var codes = new List<HttpStatusCode>();
        for (int i = 0; i < 8; i++) codes.Add((await http.SendAsync(As(HttpMethod.Get, "/auth/me", alice.Token))).StatusCode);
        // Of eight requests five pass and the rest are refused. Alice's sign-up therefore took
        // nothing from her five.
        Assert.Equal(5, codes.Count(c => c == HttpStatusCode.OK));
        Assert.Equal(HttpStatusCode.TooManyRequests, codes[^1]);

        // Another account has its own allowance.
        var bobUp = await http.PostAsJsonAsync("/auth/signup", new { name = "Bobby", password = "a long password" });
        var bob = (await bobUp.Content.ReadFromJsonAsync<Signed>(JsonSerializerOptions.Web))!;
        Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(As(HttpMethod.Get, "/auth/me", bob.Token))).StatusCode);
    }

    [Fact]
    public async Task Claims_run_on_the_server_once()
    {
        var alice = await SignUp("Alice");
        var bob = await SignUp("Bobby");
        // A code with one use in total, so the second account meets the limit and not the
        // once-per-account rule.
        var code = new StringContent("""{"id":"ONCE01","resType":[1],"resId":["2"],"resNumber":[100],"limitTimes":1,"claimedTimes":0,"isActive":true,"isLimit":true}""");
        Assert.Equal(HttpStatusCode.OK, (await _http.SendAsync(As(HttpMethod.Put, "/docs/GiftCode/ONCE01", null, code, ServerHost.AdminKey))).StatusCode);

        var first = await _http.SendAsync(As(HttpMethod.Post, "/claims/gift/ONCE01", alice.Token));
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Contains("\"claimedTimes\":1", await first.Content.ReadAsStringAsync());
        // The code is used up by now too, yet Alice gets 409: her own earlier claim is reported
        // ahead of the limit. Bob, who has no claim, gets 422.
        Assert.Equal(HttpStatusCode.Conflict, (await _http.SendAsync(As(HttpMethod.Post, "/claims/gift/ONCE01", alice.Token))).StatusCode);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await _http.SendAsync(As(HttpMethod.Post, "/claims/gift/ONCE01", bob.Token))).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await _http.SendAsync(As(HttpMethod.Post, "/claims/gift/NONE01", bob.Token))).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await _http.SendAsync(As(HttpMethod.Post, "/claims/gift/ONCE01", null))).StatusCode);
        // The escaped space makes the code malformed, which is a 400. NONE01 above is well formed
        // but absent, which is a 404.
        Assert.Equal(HttpStatusCode.BadRequest, (await _http.SendAsync(As(HttpMethod.Post, "/claims/gift/BAD%20CODE", bob.Token))).StatusCode);
    }

    [Fact]
    public async Task Documents_round_trip_with_versions_and_a_one_field_update()
    {
        var alice = await SignUp("Alice");
        string url = $"/docs/MailBox/{alice.AccountId}/Mails/m1";
        // Expected version 0 means the document must not exist yet. The same request repeated
        // therefore conflicts, and its reply carries the current version, 1.
        Assert.Equal(HttpStatusCode.OK, (await _http.SendAsync(As(HttpMethod.Put, url + "?expectedVersion=0", null, new StringContent("""{"readed":false,"claimed":true}"""), ServerHost.AdminKey))).StatusCode);
        var conflict = await _http.SendAsync(As(HttpMethod.Put, url + "?expectedVersion=0", null, new StringContent("{}"), ServerHost.AdminKey));
        Assert.Equal(HttpStatusCode.Conflict, conflict.StatusCode);
        Assert.Contains("\"version\":1", await conflict.Content.ReadAsStringAsync());

        // Sent with Alice's token, since a player may set the read mark on her own mail but not
        // write the whole document.
        var patch = await _http.SendAsync(As(HttpMethod.Patch, url, alice.Token, new StringContent("""{"field":"readed","value":true}""")));
        Assert.Equal(HttpStatusCode.OK, patch.StatusCode);
        var got = await (await _http.SendAsync(As(HttpMethod.Get, url, alice.Token))).Content.ReadAsStringAsync();
        // Compared as exact text, so property order and spacing count. Three dollar signs make
        // triple braces the placeholders and leave the JSON's closing double brace literal.
        Assert.Equal($$$"""{"collection":"MailBox/{{{alice.AccountId}}}/Mails","id":"m1","version":2,"body":{"readed":true,"claimed":true}}""", got);
        // An array is valid JSON but not an object, so it is refused even from the admin.
        Assert.Equal(HttpStatusCode.BadRequest, (await _http.SendAsync(As(HttpMethod.Put, url, null, new StringContent("[1]"), ServerHost.AdminKey))).StatusCode);
    }

    [Fact]
    public async Task The_health_answer_carries_the_servers_date()
    {
        var r = await _http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        // Null when the header is absent, so this fails if the server stops sending its date.
        Assert.NotNull(r.Headers.Date);
    }

    [Fact]
    public async Task Logs_are_structured_and_carry_no_password_or_token()
    {
        const string password = "very secret password";
        var r = await _http.PostAsJsonAsync("/auth/signup", new { name = "Alice", password });
        var alice = (await r.Content.ReadFromJsonAsync<Signed>(JsonSerializerOptions.Web))!;
        // Alice has stored no file, so this produces the 404 line looked for below.
        await _http.SendAsync(As(HttpMethod.Get, $"/files/PlayersData/{alice.AccountId}", alice.Token));
        // Sends the token and the admin key together, so that both have passed through the server
        // before the logs are searched.
        await _http.SendAsync(As(HttpMethod.Get, "/auth/me", alice.Token, adminKey: ServerHost.AdminKey));

        var logs = _server.Logs.ToArray();
        // The line must hold the route template and not the actual path, with the account as a
        // value of its own.
        Assert.Contains(logs, l => l.Contains("GET /files/{folder}/{account} 404") && l.Contains("account=" + alice.AccountId));
        Assert.DoesNotContain(logs, l => l.Contains(password) || l.Contains(alice.Token) || l.Contains(ServerHost.AdminKey));
    }
}
