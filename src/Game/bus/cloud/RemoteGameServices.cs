/*
 * Turns the CloudClient operations into HTTP requests and their answers into CloudResults. An
 * operation passes a delegate to the inherited Call; for files, documents and claims that delegate
 * first rejects bad ids without sending a request. Requests then go through Send, which adds the
 * credentials and notes whether the server answered, and StatusOf maps the HTTP code to a
 * CloudStatus. Authenticate begins the session whose token later requests carry, while sign-out
 * builds its own request because the session is already over by then. Send and the health check
 * share _reachable and _lastCheck, and reading IsReachable can itself start the next check.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Services;

namespace Game.Bus.Cloud;

/// <summary>
/// The game services on a server (src/Server) over HTTP. Keys are checked before anything is sent; the answer's
/// status becomes the result. Reachability comes from the server's health check and from each call: a call that
/// cannot connect marks the server unreachable until a later check finds it again. The health answer's Date header
/// is the web clock.
/// </summary>
public sealed class RemoteGameServices : CloudClient, INetworkReachability, IWebClock
{
    /// <summary>Real seconds between health checks while the server is out of reach (or not checked yet).</summary>
    public const float RecheckSeconds = 30f;

    private readonly HttpClient _http;
    /// <summary>
    /// Starts true, so the services count as reachable until a call or health check has failed.
    /// </summary>
    private bool _reachable = true;
    private float _lastCheck = float.NegativeInfinity;
    private Task? _check;

    /// <param name="handler">The HTTP handler (tests pass the in-process server's); none uses the platform's.</param>
    public RemoteGameServices(Uri server, CloudSessionFile session, CloudFaults faults, HttpMessageHandler? handler = null) : base(session, faults)
    {
        // Relative URLs replace whatever follows the base address's last slash. With a base path
        // of "/game", "health" would resolve to "/health"; with "/game/" it becomes
        // "/game/health".
        Server = server.AbsoluteUri.EndsWith('/') ? server : new Uri(server.AbsoluteUri + "/");
        // A handler passed in stays the caller's: disposing this client leaves it usable.
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _http.BaseAddress = Server;
        // A request that runs past 20 s ends in a TaskCanceledException, not an
        // HttpRequestException. The health check and Unreachable handle both types, but Send marks
        // the server unreachable only on the second.
        _http.Timeout = TimeSpan.FromSeconds(20);
        // The server checks the token on every call; one it no longer knows ends the session at its first answer.
        ResumeKeptSession(static _ => true);
    }

    public Uri Server { get; }

    protected override string ServiceName => Server.AbsoluteUri;

    /// <summary>Whether the server answered its last check or call; while not, a new health check starts now and then.</summary>
    public bool IsReachable
    {
        get
        {
            // Reading the property has a side effect, but it does not wait for it. After a failure
            // at 100 s, a read at 129 s just returns false; one at 130 s starts a check and
            // returns the value known at that moment, so the outcome shows in a later read.
            if (!_reachable && Time.realtimeSinceStartup - _lastCheck >= RecheckSeconds) StartHealthCheck();
            return _reachable;
        }
    }

    /// <summary>The health check started by <see cref="StartHealthCheck"/>, while it runs.</summary>
    internal Task? PendingHealthCheck => _check;

    /// <summary>Starts a health check unless one runs; nobody waits for it (its outcome is <see cref="IsReachable"/>).</summary>
    public void StartHealthCheck() => _check ??= Recheck();

    /// <summary>
    /// CheckHealthAsync already turns connection failures and timeouts into an answer, so the
    /// warning here is for other exceptions. Nobody awaits this task, so without the catch they
    /// would go unnoticed.
    /// </summary>
    private async Task Recheck()
    {
        try { await CheckHealthAsync(); }
        catch (Exception e) when (e is not OperationCanceledException) { Log.Warning($"Game services: health check failed: {e.Message}"); }
        finally { _check = null; }
    }

    /// <summary>Asks the health endpoint: reachable when it answers; the answer's Date header is returned.</summary>
    public async Task<WebClockAnswer> CheckHealthAsync(CancellationToken ct = default)
    {
        var main = new MainThreadAwaitable(Runtime.Current.MainThread);
        // Set before the request, so the recheck interval counts from the start of a check and not
        // from its end.
        _lastCheck = Time.realtimeSinceStartup;
        WebClockAnswer answer;
        try
        {
            using var r = await _http.GetAsync("health", ct);
            // Any HTTP answer counts as reachable, an error status too, since the status is not
            // looked at. Without a Date header both parts of the answer are null.
            answer = new WebClockAnswer(null, r.Headers.Date?.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
            _reachable = true;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !ct.IsCancellationRequested)
        {
            // A timeout or failed connection becomes an answer with an error text. When the
            // caller's own token was cancelled the filter does not match: the exception goes on to
            // the caller and _reachable keeps its value.
            answer = new WebClockAnswer(e.Message, null);
            _reachable = false;
        }
        await main;
        return answer;
    }

    /// <summary>The web clock: the game server's time, whatever address the clock was given.</summary>
    public Task<WebClockAnswer> RequestAsync(string address) => CheckHealthAsync();

    // ---- accounts ----

    public override Task<CloudResult<CloudUser>> SignUpAsync(string name, string password, CancellationToken ct = default) =>
        Authenticate("sign up", "auth/signup", name, password, ct);

    public override Task<CloudResult<CloudUser>> SignInAsync(string name, string password, CancellationToken ct = default) =>
        Authenticate("sign in", "auth/signin", name, password, ct);

    private sealed record Signed(string AccountId, string Name, string Token);

    /// <summary>
    /// Sign-up and sign-in differ only in their URL. The session begins after the call has returned
    /// Ok with a checked answer; on any other result this method leaves the current session alone
    /// and passes on the status and error.
    /// </summary>
    private async Task<CloudResult<CloudUser>> Authenticate(string operation, string url, string name, string password, CancellationToken ct)
    {
        var r = await Call(operation, async c =>
        {
            var body = JsonContent(JsonSerializer.Serialize(new { name, password }));
            // Sent without the token, so a session still open from before is not presented along
            // with the new credentials.
            using var answer = await Send(HttpMethod.Post, url, body, c, withToken: false);
            if (!answer.IsSuccessStatusCode) return new CloudResult<Signed>(StatusOf(answer.StatusCode));
            // The Web options match names without regard to case, so "accountId" in the answer
            // fills AccountId.
            var signed = JsonSerializer.Deserialize<Signed>(await answer.Content.ReadAsStringAsync(c), JsonSerializerOptions.Web);
            // A field missing from the JSON arrives as null despite the record's non-nullable
            // types, so the key and token are checked before a session can be built on them.
            return signed is not null && CloudPaths.IsAccountKey(signed.AccountId) && !string.IsNullOrEmpty(signed.Token)
                ? new CloudResult<Signed>(CloudStatus.Ok, signed)
                : new CloudResult<Signed>(CloudStatus.Failed, null, "malformed sign-in answer");
        }, ct);
        if (!r.Ok || r.Value is not { } s) return new CloudResult<CloudUser>(r.Status, null, r.Error);
        BeginSession(s.AccountId, s.Name, s.Token);
        return new CloudResult<CloudUser>(CloudStatus.Ok, CurrentUser);
    }

    public override async Task SignOutAsync(CancellationToken ct = default)
    {
        if (Token is null) { EndSession(); return; }
        // The token is copied first because EndSession comes before the request. The player is
        // signed out locally even when the server cannot be reached, and the outcome of the call
        // is not reported.
        string token = Token;
        EndSession();
        await Call<bool>("sign out", async c =>
        {
            // Built by hand because Send takes its token from the session, which has ended by now.
            // This request therefore does not update _reachable either.
            using var m = new HttpRequestMessage(HttpMethod.Post, "auth/signout");
            m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var answer = await _http.SendAsync(m, c);
            return new CloudResult<bool>(StatusOf(answer.StatusCode), true);
        }, ct);
    }

    // ---- files ----

    public override Task<CloudResult<byte[]>> GetAsync(string path, int maxBytes = CloudPaths.MaxFileBytes, CancellationToken ct = default) =>
        Call("file get", async c =>
        {
            if (FileUrl(path) is not { } url) return new CloudResult<byte[]>(CloudStatus.Invalid);
            // A negative limit becomes 0, which lets only an empty file through; one above
            // MaxFileBytes is lowered to it.
            int max = Math.Clamp(maxBytes, 0, CloudPaths.MaxFileBytes);
            using var answer = await Send(HttpMethod.Get, $"{url}?max={max}", null, c);
            if (!answer.IsSuccessStatusCode) return new CloudResult<byte[]>(StatusOf(answer.StatusCode));
            // If the length is unknown (null) this comparison is false, and the check on the bytes
            // actually read decides.
            if (answer.Content.Headers.ContentLength > max) return new CloudResult<byte[]>(CloudStatus.TooLarge);
            byte[] data = await answer.Content.ReadAsByteArrayAsync(c);
            return data.Length > max ? new CloudResult<byte[]>(CloudStatus.TooLarge) : new CloudResult<byte[]>(CloudStatus.Ok, data);
        }, ct);

    public override Task<CloudResult> PutAsync(string path, byte[] data, CancellationToken ct = default)
    {
        // Copied before the call starts, so the caller may reuse or change its array while the
        // upload runs.
        byte[] copy = data.ToArray();
        return Call("file put", async c =>
        {
            if (FileUrl(path) is not { } url) return new CloudResult(CloudStatus.Invalid);
            if (copy.Length > CloudPaths.MaxFileBytes) return new CloudResult(CloudStatus.TooLarge);
            var body = new ByteArrayContent(copy);
            body.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            using var answer = await Send(HttpMethod.Put, url, body, c);
            return new CloudResult(StatusOf(answer.StatusCode));
        }, ct);
    }

    /// <summary>
    /// Exactly two segments are accepted: "a/b" gives "files/a/b", while "a" and "a/b/c" give null.
    /// The path enters the URL unescaped, so it must pass the check first.
    /// </summary>
    private static string? FileUrl(string path) => StoreIds.IsPath(path) && path.Split('/').Length == 2 ? "files/" + path : null;

    // ---- documents ----

    public override Task<CloudResult<CloudDocument>> GetAsync(string collection, string id, CancellationToken ct = default) =>
        Call("document get", async c =>
        {
            if (DocUrl(collection, id) is not { } url) return new CloudResult<CloudDocument>(CloudStatus.Invalid);
            using var answer = await Send(HttpMethod.Get, url, null, c);
            if (!answer.IsSuccessStatusCode) return new CloudResult<CloudDocument>(StatusOf(answer.StatusCode));
            return new CloudResult<CloudDocument>(CloudStatus.Ok, ReadDocument(await answer.Content.ReadAsStringAsync(c)));
        }, ct);

    public override Task<CloudResult<long>> SetAsync(string collection, string id, string json, CancellationToken ct = default) =>
        Write("document set", collection, id, null, json, ct);

    public override Task<CloudResult<long>> SetIfAsync(string collection, string id, string json, long expectedVersion, CancellationToken ct = default) =>
        Write("document set-if", collection, id, expectedVersion, json, ct);

    private Task<CloudResult<long>> Write(string operation, string collection, string id, long? expected, string json, CancellationToken ct) =>
        Call(operation, async c =>
        {
            if (DocUrl(collection, id) is not { } url) return new CloudResult<long>(CloudStatus.Invalid);
            // Null means an unconditional write. An expected version of 0 is a real condition and
            // is sent as "?expectedVersion=0".
            string query = expected is { } v ? $"?expectedVersion={v}" : "";
            using var answer = await Send(HttpMethod.Put, url + query, JsonContent(json), c);
            return await Versioned(answer, c);
        }, ct);

    public override Task<CloudResult<long>> UpdateFieldAsync(string collection, string id, string field, string jsonValue, CancellationToken ct = default) =>
        Call("document update", async c =>
        {
            if (DocUrl(collection, id) is not { } url || !StoreIds.IsField(field)) return new CloudResult<long>(CloudStatus.Invalid);
            JsonNode? value;
            // The value must be JSON text: "red" needs its quotes inside the string, and a bare
            // word returns Invalid with nothing sent. The text null parses to a null node and is
            // sent as "value":null.
            try { value = JsonNode.Parse(jsonValue); }
            catch (JsonException) { return new CloudResult<long>(CloudStatus.Invalid); }
            var patch = new JsonObject { ["field"] = field, ["value"] = value };
            using var answer = await Send(HttpMethod.Patch, url, JsonContent(patch.ToJsonString()), c);
            return await Versioned(answer, c);
        }, ct);

    public override Task<CloudResult<CloudPage>> QueryAsync(string collection, string? pageToken = null, CancellationToken ct = default) =>
        Call("document query", async c =>
        {
            if (!StoreIds.IsPath(collection) || (pageToken is not null && !StoreIds.IsId(pageToken))) return new CloudResult<CloudPage>(CloudStatus.Invalid);
            string url = "query/" + collection + (pageToken is null ? "" : "?after=" + pageToken);
            using var answer = await Send(HttpMethod.Get, url, null, c);
            if (!answer.IsSuccessStatusCode) return new CloudResult<CloudPage>(StatusOf(answer.StatusCode));
            var page = JsonNode.Parse(await answer.Content.ReadAsStringAsync(c)) as JsonObject;
            if (page?["documents"] is not JsonArray list) return new CloudResult<CloudPage>(CloudStatus.Failed, null, "malformed page");
            // A "next" that is missing, not a string or not a valid id becomes null, which reads
            // as the last page. A returned token therefore passes the id check made on the
            // following query.
            string? next = page["next"] is JsonValue n && n.TryGetValue(out string? t) && StoreIds.IsId(t) ? t : null;
            // ToList converts the documents here, inside the call, so a malformed entry fails the
            // whole page now rather than later when the caller walks the list.
            return new CloudResult<CloudPage>(CloudStatus.Ok, new CloudPage(list.Select(d => ToDocument(d!.AsObject())).ToList(), next));
        }, ct);

    public override Task<CloudResult<CloudDocument>> ClaimGiftCodeAsync(string code, CancellationToken ct = default) =>
        Claim("gift-code claim", CloudPaths.IsId(code) ? "claims/gift/" + code : null, ct);

    public override Task<CloudResult<CloudDocument>> ClaimMailAsync(string mailId, CancellationToken ct = default) =>
        Claim("mail claim", CloudPaths.IsId(mailId) ? "claims/mail/" + mailId : null, ct);

    private Task<CloudResult<CloudDocument>> Claim(string operation, string? url, CancellationToken ct) =>
        Call(operation, async c =>
        {
            // Checked before the sign-in test, so a malformed code gives Invalid even when nobody
            // is signed in.
            if (url is null) return new CloudResult<CloudDocument>(CloudStatus.Invalid);
            if (CurrentUser is null) return new CloudResult<CloudDocument>(CloudStatus.Unauthorized);
            using var answer = await Send(HttpMethod.Post, url, null, c);
            string text = await answer.Content.ReadAsStringAsync(c);
            // Conflict and Refused answers may carry a document too, so a caller can find a value
            // beside a status that is not Ok. The length test applies to all three codes; an empty
            // body gives null.
            var doc = text.Length > 0 && answer.StatusCode is HttpStatusCode.OK or HttpStatusCode.Conflict or HttpStatusCode.UnprocessableEntity
                ? ReadDocument(text) : null;
            return new CloudResult<CloudDocument>(StatusOf(answer.StatusCode), doc);
        }, ct);

    /// <summary>
    /// The collection must have fewer than MaxSegments segments because the id adds one more to the
    /// full path.
    /// </summary>
    private static string? DocUrl(string collection, string id) =>
        StoreIds.IsPath(collection) && StoreIds.IsId(id) && collection.Split('/').Length < StoreIds.MaxSegments ? $"docs/{collection}/{id}" : null;

    /// <summary>
    /// The version is read on Conflict as well as on Ok: a 409 with {"version":7} returns Conflict
    /// and 7. An empty body or a missing version gives 0, so 0 can also mean that the server named
    /// none.
    /// </summary>
    private static async Task<CloudResult<long>> Versioned(HttpResponseMessage answer, CancellationToken ct)
    {
        var status = StatusOf(answer.StatusCode);
        if (status is not (CloudStatus.Ok or CloudStatus.Conflict)) return new CloudResult<long>(status);
        string text = await answer.Content.ReadAsStringAsync(ct);
        long version = text.Length > 0 && JsonNode.Parse(text)?["version"] is JsonValue v && v.TryGetValue(out long l) ? l : 0;
        return new CloudResult<long>(status, version);
    }

    private static CloudDocument ReadDocument(string text) => ToDocument(JsonNode.Parse(text)!.AsObject());

    /// <summary>
    /// All four fields are required, and a missing one throws. The body is written out again from
    /// the parsed node, so its spacing may differ from the text the server sent.
    /// </summary>
    private static CloudDocument ToDocument(JsonObject o) => new(
        o["collection"]!.GetValue<string>(), o["id"]!.GetValue<string>(), o["body"]!.ToJsonString(), o["version"]!.GetValue<long>());

    // ---- transport ----

    private static StringContent JsonContent(string json) => new(json, Encoding.UTF8, "application/json");

    /// <summary>
    /// The request and its body are disposed on return, but the answer belongs to the caller, which
    /// must dispose it. withToken leaves out only the session token; an admin key that is set goes
    /// with each request sent here.
    /// </summary>
    private async Task<HttpResponseMessage> Send(HttpMethod method, string url, HttpContent? body, CancellationToken ct, bool withToken = true)
    {
        using var m = new HttpRequestMessage(method, url) { Content = body };
        if (withToken && Token is not null) m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        if (AdminKey is not null) m.Headers.Add("X-Admin-Key", AdminKey);
        try
        {
            var answer = await _http.SendAsync(m, ct);
            // Any status counts as an answer: a 503 gives the caller Unavailable while IsReachable
            // stays true.
            _reachable = true;
            return answer;
        }
        catch (HttpRequestException)
        {
            _reachable = false;
            // Restarts the recheck interval, so a failed call also puts off the next health check.
            _lastCheck = Time.realtimeSinceStartup;
            throw;
        }
    }

    /// <summary>
    /// Timeouts count as Unavailable, like failed connections. Other exceptions, such as a
    /// JsonException from an unreadable body, become Failed.
    /// </summary>
    protected override CloudStatus Unreachable(Exception e) => e is HttpRequestException or TaskCanceledException ? CloudStatus.Unavailable : CloudStatus.Failed;

    /// <summary>
    /// Only 200, 201 and 204 map to Ok. Codes not listed, such as 500 or 202, become Failed, so a
    /// new server status needs its own line here.
    /// </summary>
    private static CloudStatus StatusOf(HttpStatusCode code) => code switch
    {
        HttpStatusCode.OK or HttpStatusCode.NoContent or HttpStatusCode.Created => CloudStatus.Ok,
        HttpStatusCode.NotFound => CloudStatus.NotFound,
        HttpStatusCode.Conflict => CloudStatus.Conflict,
        HttpStatusCode.UnprocessableEntity => CloudStatus.Refused,
        HttpStatusCode.RequestEntityTooLarge or HttpStatusCode.InsufficientStorage => CloudStatus.TooLarge,
        HttpStatusCode.BadRequest => CloudStatus.Invalid,
        HttpStatusCode.Unauthorized => CloudStatus.Unauthorized,
        HttpStatusCode.Forbidden => CloudStatus.Forbidden,
        HttpStatusCode.TooManyRequests => CloudStatus.RateLimited,
        HttpStatusCode.ServiceUnavailable or HttpStatusCode.BadGateway or HttpStatusCode.GatewayTimeout => CloudStatus.Unavailable,
        _ => CloudStatus.Failed,
    };

    public override void Dispose() => _http.Dispose();
}
