/*
 * Serves accounts, files, documents, queries and claims over HTTP from one GameStore. Run
 * translates the arguments, builds the app, opens the store and then blocks until shutdown. Each
 * request passes Guard, then IdentifyCaller, then the rate limiter, and then its handler.
 * IdentifyCaller leaves a Caller in the request's items, which the limiter, the handlers and the
 * closing log line read, so that order matters. Handlers check the form of their input, ask
 * StoreGate or the store, and turn the returned status into an HTTP answer. Exceptions travel back
 * up to Guard, which maps them to statuses.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Configuration.Memory;
using Microsoft.Extensions.Options;
using Services;

namespace Server;

/// <summary>
/// The game-services store as an HTTP service. Every request names its caller by a bearer token (or the admin key
/// header); the same gate as the embedded game (<see cref="StoreGate"/>) decides what it may touch. Claims run here,
/// in the store's transaction: a client never rewrites a shared document to grant itself something. A bad request is
/// answered 400 with a short reason; nothing a caller sends makes a 500 or a stack trace.
/// </summary>
public static class GameServer
{
    public const string AdminKeyHeader = "X-Admin-Key";

    /// <summary>The exit code of a start refused because the store cannot be opened (damaged, newer, unreadable).</summary>
    public const int StoreExitCode = 3;

    /// <summary>
    /// IdentifyCaller stores the Caller in HttpContext.Items under this key. Readers treat a
    /// missing entry as an anonymous caller without the admin role.
    /// </summary>
    private const string CallerItem = "caller";
    private const int AuthBodyBytes = 4096;
    /// <summary>
    /// A patch wraps a value in {"field": ..., "value": ...}, so its body gets 1024 bytes beyond
    /// the document limit for that wrapping.
    /// </summary>
    private const int PatchBodyBytes = GameStore.MaxDocumentBytes + 1024;

    /// <summary>The caller of one request: its account (none before sign-in) and whether it holds the admin key.</summary>
    public sealed record Caller(AccountInfo? Account, bool Admin)
    {
        public string? AccountId => Account?.Id;
        public StoreCaller AsStoreCaller => new(AccountId, Admin);
        /// <summary>
        /// The prefixes keep the two kinds of key apart, so an account id that looks like an
        /// address does not share that address's request budget.
        /// </summary>
        public string PartitionKey(HttpContext ctx) => AccountId is { } id ? "account:" + id : "address:" + AddressOf(ctx);
    }

    /// <summary>"--port N", "--data PATH" and "--store CONNECTION" as configuration keys; everything else passes through.</summary>
    public static string[] TranslateArgs(string[] args)
    {
        var result = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--port" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int port))
            {
                result.Add($"--urls=http://localhost:{port}");
                // Steps over the value just used; otherwise the next round would pass it on as an
                // argument of its own.
                i++;
            }
            else if (args[i] == "--data" && i + 1 < args.Length) result.Add("--Server:Data=" + args[++i]);
            else if (args[i] == "--store" && i + 1 < args.Length) result.Add("--Server:Store=" + args[++i]);
            else result.Add(args[i]);
        }
        return result.ToArray();
    }

    /// <summary>
    /// Builds and runs the server. The store is opened before the first request: one that cannot be opened (a damaged
    /// file fails its integrity check) stops the start with a message naming the file and <see cref="StoreExitCode"/>.
    /// </summary>
    public static int Run(string[] args, TextWriter? error = null)
    {
        WebApplication app;
        try
        {
            app = Build(TranslateArgs(args));
            // The singleton is created on first request from the container. Asking for it here
            // makes a StoreException surface inside this try, before the server listens, rather
            // than later in startup or in a request.
            _ = app.Services.GetRequiredService<GameStore>();
        }
        catch (StoreException e)
        {
            var err = error ?? Console.Error;
            err.WriteLine(e.Message);
            if (e.Damaged) err.WriteLine("The server does not start on a damaged store: move the file (and its -wal and -shm files) aside, or put back a copy.");
            return StoreExitCode;
        }
        app.Run();
        return 0;
    }

    /// <summary>
    /// Assembles the app without listening. Configure must come before builder.Build(), because the
    /// service collection is closed after it; Map needs the finished app.
    /// </summary>
    public static WebApplication Build(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        Configure(builder);
        var app = builder.Build();
        Map(app);
        return app;
    }

    public static void Configure(WebApplicationBuilder builder)
    {
        // Lowest priority: the framework's own lines (one "request starting" and "finished" per request, a few
        // hundred bytes) only from warnings up; our one line per request says the route, status and time.
        builder.Configuration.Sources.Insert(0, new MemoryConfigurationSource
        {
            InitialData = new Dictionary<string, string?> { ["Logging:LogLevel:Microsoft"] = "Warning", ["Logging:LogLevel:System"] = "Warning" },
        });
        // The log provider is needed before the container exists, so the settings are bound once
        // by hand here. The rest of the code reads them through IOptions, registered below from
        // the same section.
        var settings = builder.Configuration.GetSection("Server").Get<ServerOptions>() ?? new ServerOptions();
        if (settings.LogPath() is { } logFile) builder.Logging.AddProvider(new RollingFileLoggerProvider(logFile, settings.LogFileBytes, settings.LogFilesKept));

        builder.Services.Configure<ServerOptions>(builder.Configuration.GetSection("Server"));
        // The factory runs once, on first use. A non-blank Store connection string wins over Data;
        // without one, "memory" selects the in-memory store and any other Data is opened as a file
        // path.
        builder.Services.AddSingleton(sp =>
        {
            var o = sp.GetRequiredService<IOptions<ServerOptions>>().Value;
            if (!string.IsNullOrWhiteSpace(o.Store)) return GameStore.Connect(o.Store, limits: o.Limits());
            return o.Data == "memory" ? GameStore.InMemory(limits: o.Limits()) : GameStore.Open(o.Data, limits: o.Limits());
        });
        builder.Services.AddSingleton(sp => new StoreGate(sp.GetRequiredService<GameStore>()));
        builder.Services.AddHostedService<Pruning>();
        // This is the server-wide ceiling, with 64 KiB to spare over the largest file. ReadCapped
        // applies the tighter limit of each route.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = GameStore.MaxFileBytes + 64 * 1024);
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = (context, ct) =>
            {
                // Fractions round up so that a client which obeys the header does not return too
                // early: 12.3 s is sent as 13.
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                    context.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                return new ValueTask(context.HttpContext.Response.WriteAsJsonAsync(new { error = "too many requests" }, ct));
            };
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            {
                var opts = ctx.RequestServices.GetRequiredService<IOptions<ServerOptions>>().Value;
                // IdentifyCaller must already have run. Without its entry, callers would be
                // counted by address and the admin exemption below would not apply.
                var caller = (Caller?)ctx.Items[CallerItem] ?? new Caller(null, false);
                // The admin key is the operator's (tester mail, seeding a box); sign-up and sign-in have their own
                // limit per address and, in the store, per name and per address.
                if (caller.Admin) return RateLimitPartition.GetNoLimiter("admin");
                // These two paths are counted by the "auth" policy instead. Segments are matched
                // whole, so /auth/signout and /auth/me stay under the general limit.
                if (ctx.Request.Path.StartsWithSegments("/auth/signin") || ctx.Request.Path.StartsWithSegments("/auth/signup"))
                    return RateLimitPartition.GetNoLimiter("auth");
                // A signed-in caller spends the budget of its account whatever address it uses;
                // anonymous callers from one address share a budget.
                return RateLimitPartition.GetFixedWindowLimiter(caller.PartitionKey(ctx), _ => Window(opts.PermitsPerWindow, opts.WindowSeconds));
            });
            o.AddPolicy("auth", ctx =>
            {
                var opts = ctx.RequestServices.GetRequiredService<IOptions<ServerOptions>>().Value;
                // The key is the address alone, so sign-up and sign-in draw on the same budget. A
                // token sent along does not change the partition.
                return RateLimitPartition.GetFixedWindowLimiter("auth:" + AddressOf(ctx), _ => Window(opts.AuthPermitsPerWindow, opts.WindowSeconds));
            });
        });
    }

    /// <summary>
    /// Zero or negative settings are raised to 1, because the limiter rejects such options with an
    /// exception. With no queue, a request over the limit is refused at once instead of waiting.
    /// </summary>
    private static FixedWindowRateLimiterOptions Window(int permits, int seconds) => new()
    {
        PermitLimit = Math.Max(1, permits),
        Window = TimeSpan.FromSeconds(Math.Max(1, seconds)),
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    public static void Map(WebApplication app)
    {
        // Guard comes first so that it catches what the later steps throw and times them.
        // IdentifyCaller precedes the limiter because the partition is chosen from the caller.
        app.Use(Guard);
        app.Use(IdentifyCaller);
        app.UseRateLimiter();

        // The Date header of this answer is the game's web clock when a server is configured. 503 while the store
        // refuses writes or the disk is nearly full, so a supervisor sees the fault before the players do.
        app.MapGet("/health", (HttpContext ctx, GameStore store) =>
        {
            ctx.Response.Headers.Date = DateTimeOffset.UtcNow.ToString("R", CultureInfo.InvariantCulture);
            var h = store.CheckHealth();
            return Results.Json(new { status = h.Writable ? "ok" : "failing", store = h.Problem ?? "ok", freeDiskBytes = h.FreeDiskBytes },
                statusCode: h.Writable ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
        });

        var auth = app.MapGroup("/auth");
        // Both routes share Authenticate and differ in the flag. RequireRateLimiting is what puts
        // them under a limit, since the global limiter lets their paths through.
        auth.MapPost("/signup", (HttpContext ctx, GameStore store) => Authenticate(ctx, store, signUp: true)).RequireRateLimiting("auth");
        auth.MapPost("/signin", (HttpContext ctx, GameStore store) => Authenticate(ctx, store, signUp: false)).RequireRateLimiting("auth");
        auth.MapPost("/signout", (HttpContext ctx, GameStore store) =>
        {
            // An account is required here: the admin key without a valid token gets 401, as there
            // is no session to end.
            if (Of(ctx).Account is null) return Results.Unauthorized();
            store.SignOut(BearerToken(ctx));
            return Results.NoContent();
        });
        auth.MapGet("/me", (HttpContext ctx) => Of(ctx).Account is { } a ? Results.Json(new { accountId = a.Id, name = a.Name }) : Results.Unauthorized());

        app.MapGet("/files/{folder}/{account}", (HttpContext ctx, StoreGate gate, string folder, string account, int? max) =>
        {
            // The two route segments are joined again into the path the gate expects. A caller may
            // name its own ceiling with max; without it the store's file limit applies.
            var r = gate.GetFile(Who(ctx), folder + "/" + account, max ?? GameStore.MaxFileBytes);
            return r.Status == StoreStatus.Ok ? Results.Bytes(r.Data!, "application/octet-stream") : Status(r.Status);
        });
        app.MapPut("/files/{folder}/{account}", async (HttpContext ctx, StoreGate gate, string folder, string account) =>
        {
            string path = folder + "/" + account;
            // A refused caller thus costs no buffer, which could otherwise grow to MaxFileBytes.
            if (gate.FileDenied(Who(ctx), path) is { } no) return Status(no); // before the body is read
            var body = await ReadCapped(ctx, GameStore.MaxFileBytes);
            if (body is null) return TooLarge();
            var s = gate.PutFile(Who(ctx), path, body);
            return s == StoreStatus.Ok ? Results.NoContent() : Status(s);
        });

        // The catch-all takes keys with any number of slashes, since a collection path may itself
        // have several segments. SplitKey then separates the id.
        app.MapGet("/docs/{**key}", (HttpContext ctx, StoreGate gate, string key) =>
        {
            if (!SplitKey(key, out var collection, out var id)) return Bad("not a document key");
            var r = gate.GetDocument(Who(ctx), collection, id);
            return r.Status == StoreStatus.Ok ? new DocumentResult(r.Document!) : Status(r.Status);
        });
        app.MapPut("/docs/{**key}", async (HttpContext ctx, StoreGate gate, string key, long? expectedVersion) =>
        {
            if (!SplitKey(key, out var collection, out var id)) return Bad("not a document key");
            // As with files, permission is settled before the body is read into memory.
            if (gate.WriteDenied(Who(ctx), collection, id) is { } no) return Status(no);
            var body = await ReadCapped(ctx, GameStore.MaxDocumentBytes);
            if (body is null) return TooLarge();
            // Invalid UTF-8 does not throw here: the decoder puts replacement characters in its
            // place, and the gate receives the resulting text. A null expectedVersion means the
            // caller named no version.
            return Written(gate.SetDocument(Who(ctx), collection, id, Encoding.UTF8.GetString(body), expectedVersion));
        });
        app.MapMethods("/docs/{**key}", ["PATCH"], async (HttpContext ctx, StoreGate gate, string key) =>
        {
            if (!SplitKey(key, out var collection, out var id)) return Bad("not a document key");
            var body = await ReadCapped(ctx, PatchBodyBytes);
            if (body is null) return TooLarge();
            if (!TryParse(body, out var patch)) return Bad("the body is not a JSON object");
            // "field" must be a JSON string that passes the field rule. A missing field, a number
            // or an object all end in the same 400.
            if (patch["field"] is not JsonValue f || !f.TryGetValue(out string? field) || !StoreIds.IsField(field)) return Bad("\"field\" must name a field");
            // The value is passed on as JSON text. A missing "value" and an explicit null both
            // arrive as the text null, so the two cannot be told apart.
            return Written(gate.UpdateField(Who(ctx), collection, id, field, patch["value"]?.ToJsonString() ?? "null"));
        });
        app.MapGet("/query/{**collection}", (HttpContext ctx, StoreGate gate, string collection, string? after, int? limit) =>
        {
            if (!StoreIds.IsPath(collection)) return Bad("not a collection path");
            // The page token has the form of a document id, so it is checked by the id rule.
            // Leaving it out is allowed.
            if (after is not null && !StoreIds.IsId(after)) return Bad("not a page token");
            var page = gate.Query(Who(ctx), collection, after, limit);
            return page.Status == StoreStatus.Ok ? new PageResult(page) : Status(page.Status);
        });

        // The code's form is checked first (400). A null from the gate means 401, and any other
        // result goes to Claimed, which picks the status from the outcome. Mail claims below
        // follow the same steps.
        app.MapPost("/claims/gift/{code}", (HttpContext ctx, StoreGate gate, string code) =>
            StoreIds.IsId(code) ? gate.ClaimGiftCode(Who(ctx), code) is { } r ? Claimed(r) : Results.Unauthorized() : Bad("not a gift code"));
        app.MapPost("/claims/mail/{mailId}", (HttpContext ctx, StoreGate gate, string mailId) =>
            StoreIds.IsId(mailId) ? gate.ClaimMail(Who(ctx), mailId) is { } r ? Claimed(r) : Results.Unauthorized() : Bad("not a mail id"));
    }

    // ---- callers ----

    private static Caller Of(HttpContext ctx) => (Caller?)ctx.Items[CallerItem] ?? new Caller(null, false);

    private static StoreCaller Who(HttpContext ctx) => Of(ctx).AsStoreCaller;

    /// <summary>
    /// Read from the connection, not from a forwarding header. Connections without an IP address,
    /// such as an in-process test host, share the one name "local".
    /// </summary>
    private static string AddressOf(HttpContext ctx) => ctx.Connection.RemoteIpAddress?.ToString() ?? "local";

    /// <summary>
    /// Refuses nobody: a missing or unresolved token gives a Caller without an account, and the
    /// handlers or the gate decide what that may do. A store failure here goes up to Guard and
    /// becomes 503.
    /// </summary>
    private static Task IdentifyCaller(HttpContext ctx, RequestDelegate next)
    {
        var store = ctx.RequestServices.GetRequiredService<GameStore>();
        var opts = ctx.RequestServices.GetRequiredService<IOptions<ServerOptions>>().Value;
        var account = store.ResolveToken(BearerToken(ctx));
        ctx.Items[CallerItem] = new Caller(account, IsAdmin(ctx, opts.AdminKey));
        return next(ctx);
    }

    private static string? BearerToken(HttpContext ctx)
    {
        string? h = ctx.Request.Headers.Authorization;
        // The scheme is matched with exact case and its trailing space, so "bearer abc" counts as
        // no token. Blanks around the token are trimmed.
        return h is not null && h.StartsWith("Bearer ", StringComparison.Ordinal) ? h["Bearer ".Length..].Trim() : null;
    }

    private static bool IsAdmin(HttpContext ctx, string? configured)
    {
        // Without a configured key there is no admin, whatever the header says. This test must
        // stay ahead of the comparison.
        if (string.IsNullOrEmpty(configured)) return false;
        string? given = ctx.Request.Headers[AdminKeyHeader];
        if (string.IsNullOrEmpty(given)) return false;
        // Hashing brings both keys to 32 bytes, so the fixed-time comparison takes equal lengths
        // and its duration does not depend on where the keys differ or how long the configured one
        // is.
        return CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(configured)));
    }

    // ---- accounts ----

    private sealed record Credentials(string? Name, string? Password);

    /// <summary>
    /// Reads and checks the credentials, lets the store decide, and translates its outcome into a
    /// status. Problems with the body are answered before the store is touched.
    /// </summary>
    private static async Task<IResult> Authenticate(HttpContext ctx, GameStore store, bool signUp)
    {
        var body = await ReadCapped(ctx, AuthBodyBytes);
        if (body is null) return TooLarge();
        Credentials? c;
        // The Web options match property names without regard to case, so "Name" is accepted as
        // well as "name".
        try { c = JsonSerializer.Deserialize<Credentials>(body, JsonSerializerOptions.Web); }
        catch (JsonException) { return Bad("the body must be {\"name\": text, \"password\": text}"); }
        // The body may be valid JSON and still lack what is needed: the literal null gives a null
        // record, and an absent property gives a null member.
        if (c?.Name is null || c.Password is null) return Bad("the body must be {\"name\": text, \"password\": text}");
        // Sign-up also passes the address, which the store needs for its count of new accounts per
        // address.
        var r = signUp ? store.SignUp(c.Name, c.Password, AddressOf(ctx)) : store.SignIn(c.Name, c.Password);
        // The answer names the outcome, never the password; the token goes to this caller only.
        switch (r.Outcome)
        {
            case AuthOutcome.Ok:
                return Results.Json(new { accountId = r.Session!.AccountId, name = r.Session.Name, token = r.Session.Token });
            case AuthOutcome.NameTaken:
                return Results.Conflict(new { error = "name taken" });
            case AuthOutcome.WrongCredentials:
                return Results.Json(new { error = "wrong name or password" }, statusCode: StatusCodes.Status401Unauthorized);
            case AuthOutcome.TryLater:
                // Rounded up and at least 1, so a remaining wait of 0.2 s, or of zero, is
                // announced as 1 in both the header and the text.
                int seconds = Math.Max(1, (int)Math.Ceiling(r.RetryAfter.TotalSeconds));
                ctx.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
                return Results.Json(new { error = $"too many tries; try again in {seconds} s" }, statusCode: StatusCodes.Status429TooManyRequests);
            case AuthOutcome.InvalidName:
                return Bad("a name is 3 to 32 of letters, digits, \"_\", \"-\" and \".\"");
            // Every outcome without a case above is reported as a password of the wrong length, so
            // a new AuthOutcome needs its own case.
            default:
                return Bad($"a password is {GameStore.MinPasswordLength} to {GameStore.MaxPasswordLength} characters");
        }
    }

    // ---- bodies and answers ----

    private static async Task<byte[]?> ReadCapped(HttpContext ctx, int max)
    {
        // Turns away a declared oversize before reading. A chunked request has no length, the
        // comparison with null is false, and the loop below does the counting.
        if (ctx.Request.ContentLength > max) return null;
        // Lowers the server's limit for this request while it can still be changed. The extra byte
        // lets the loop see a body of max + 1 and refuse it itself; a larger one may make the
        // server throw, which is caught below.
        if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit) limit.MaxRequestBodySize = max + 1L;
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            int n;
            while ((n = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted)) > 0)
            {
                // Tested before writing, so the buffer does not grow past max.
                if (buffer.Length + n > max) return null;
                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge) { return null; }
        return buffer.ToArray();
    }

    /// <summary>
    /// True only for a JSON object; arrays, plain values, null and malformed text give false. In
    /// that case obj is null, so callers must return before using it.
    /// </summary>
    private static bool TryParse(byte[] body, out JsonObject obj)
    {
        obj = null!;
        try
        {
            if (JsonNode.Parse(body) is not JsonObject o) return false;
            obj = o;
            return true;
        }
        catch (JsonException) { return false; }
    }

    private static bool SplitKey(string key, out string collection, out string id)
    {
        // The outputs stay empty strings on failure, so a caller that gets false has no usable
        // key.
        collection = id = "";
        int slash = key.LastIndexOf('/');
        // "a/b/c" splits into "a/b" and "c". A key without a slash gives -1 and one whose only
        // slash leads gives 0; both lack a collection and are refused.
        if (slash <= 0 || !StoreIds.IsPath(key)) return false;
        collection = key[..slash];
        id = key[(slash + 1)..];
        return true;
    }

    private static IResult Bad(string reason) => Results.Json(new { error = reason }, statusCode: StatusCodes.Status400BadRequest);

    private static IResult TooLarge() => Results.Json(new { error = "the body is over its size limit" }, statusCode: StatusCodes.Status413PayloadTooLarge);

    /// <summary>
    /// A conflict carries the reported version as a success does, so the caller gets a number with
    /// its 409. Other failures have no version and go through Status.
    /// </summary>
    private static IResult Written(DocumentWrite w) => w.Status switch
    {
        StoreStatus.Ok => Results.Json(new { version = w.Version }),
        StoreStatus.Conflict => Results.Json(new { version = w.Version }, statusCode: StatusCodes.Status409Conflict),
        _ => Status(w.Status),
    };

    /// <summary>
    /// Granted and AlreadyClaimed rely on the result holding a document. Remaining outcomes become
    /// 422, with the document when there is one.
    /// </summary>
    private static IResult Claimed(ClaimResult r) => r.Outcome switch
    {
        ClaimOutcome.Granted => new DocumentResult(r.Document!),
        ClaimOutcome.NotFound => Results.NotFound(),
        ClaimOutcome.AlreadyClaimed => new DocumentResult(r.Document!, StatusCodes.Status409Conflict),
        _ => r.Document is { } d ? new DocumentResult(d, StatusCodes.Status422UnprocessableEntity) : Results.UnprocessableEntity(),
    };

    /// <summary>
    /// Meant for failures: callers deal with Ok first, because Ok would fall into the last arm and
    /// be answered as 400.
    /// </summary>
    private static IResult Status(StoreStatus s) => s switch
    {
        StoreStatus.NotFound => Results.NotFound(),
        StoreStatus.Conflict => Results.Conflict(),
        StoreStatus.TooLarge => TooLarge(),
        StoreStatus.QuotaExceeded => Results.Json(new { error = "the account's storage quota is used up" }, statusCode: StatusCodes.Status507InsufficientStorage),
        StoreStatus.Unauthorized => Results.Unauthorized(),
        StoreStatus.Forbidden => Results.Json(new { error = "not yours to touch" }, statusCode: StatusCodes.Status403Forbidden),
        _ => Bad("not of the allowed form"),
    };

    /// <summary>One document as {collection, id, version, body}, the body written as stored (no parse, no copy).</summary>
    private sealed class DocumentResult(StoredDocument d, int status = StatusCodes.Status200OK) : IResult
    {
        public async Task ExecuteAsync(HttpContext ctx)
        {
            // Status and content type are set before the writer starts, since headers can no
            // longer change once the response has begun.
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = "application/json; charset=utf-8";
            await using var w = new Utf8JsonWriter(ctx.Response.BodyWriter);
            WriteEnvelope(w, d);
            await w.FlushAsync(ctx.RequestAborted);
        }
    }

    /// <summary>A page as {documents: [...], next}, written as it goes.</summary>
    private sealed class PageResult(DocumentPage page) : IResult
    {
        /// <summary>
        /// Writes each document straight to the response instead of building the page as a string.
        /// If this fails after the response has started, Guard can no longer replace the answer.
        /// </summary>
        public async Task ExecuteAsync(HttpContext ctx)
        {
            ctx.Response.ContentType = "application/json; charset=utf-8";
            await using var w = new Utf8JsonWriter(ctx.Response.BodyWriter);
            w.WriteStartObject();
            w.WriteStartArray("documents");
            foreach (var d in page.Documents) WriteEnvelope(w, d);
            w.WriteEndArray();
            // "next" is present on every page; null tells the client that there is no further one.
            if (page.Next is { } next) w.WriteString("next", next);
            else w.WriteNull("next");
            w.WriteEndObject();
            await w.FlushAsync(ctx.RequestAborted);
        }
    }

    // Stored bodies are JSON objects the store itself wrote (parsed and re-serialized on the way in).
    private static void WriteEnvelope(Utf8JsonWriter w, StoredDocument d)
    {
        w.WriteStartObject();
        w.WriteString("collection", d.Collection);
        w.WriteString("id", d.Id);
        w.WriteNumber("version", d.Version);
        w.WritePropertyName("body");
        // The text is copied in unchecked, so it must be one complete JSON value; anything else
        // would spoil the whole envelope, and the page around it.
        w.WriteRawValue(d.Json, skipInputValidation: true);
        w.WriteEndObject();
    }

    // ---- faults and logs ----

    // Every request ends with a status and one log line, whatever happened inside: a store failure is a 503, a
    // malformed request a 400 with a short reason, anything else a 500 whose log line names the exception's type and
    // message (no stack, no body, no header).
    private static async Task Guard(HttpContext ctx, RequestDelegate next)
    {
        long start = Stopwatch.GetTimestamp();
        var log = ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("GameServer");
        try
        {
            // The specific handlers below must stay ahead of the general one. After a handled
            // fault, control falls through to the log line, which then shows the status that was
            // answered.
            await next(ctx);
        }
        catch (StoreException e)
        {
            log.LogError("Store failure on {Method} {Route}: {Error}", ctx.Request.Method, RouteOf(ctx), e.Message);
            await Answer(ctx, StatusCodes.Status503ServiceUnavailable, "the store is failing; try again later");
        }
        catch (BadHttpRequestException e)
        {
            // The exception's own status is kept, and its message is replaced by a fixed text.
            await Answer(ctx, e.StatusCode, e.StatusCode == StatusCodes.Status413PayloadTooLarge ? "the body is over its size limit" : "malformed request");
        }
        catch (ArgumentException e)
        {
            // Key checks: their messages name what was wrong without echoing the value.
            await Answer(ctx, StatusCodes.Status400BadRequest, e.Message);
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            // The caller went away; nothing to answer.
        }
        catch (Exception e)
        {
            log.LogError("Unhandled {Type} on {Method} {Route}: {Error}", e.GetType().Name, ctx.Request.Method, RouteOf(ctx), e.Message);
            await Answer(ctx, StatusCodes.Status500InternalServerError, "internal error");
        }
        // Method, route pattern, status, account id and time: never a header, a token, a password or a body.
        log.LogInformation("{Method} {Route} {Status} account={Account} admin={Admin} {ElapsedMs:0.0} ms",
            ctx.Request.Method, RouteOf(ctx), ctx.Response.StatusCode, Of(ctx).AccountId ?? "-", Of(ctx).Admin,
            Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    private static Task Answer(HttpContext ctx, int status, string reason)
    {
        // Once headers are sent, the status cannot be changed and an error object would be
        // appended to a partial body, so the response is left as it is.
        if (ctx.Response.HasStarted) return Task.CompletedTask;
        // Drops headers and buffered content the failed handler had set, so they do not mix with
        // the error answer.
        ctx.Response.Clear();
        ctx.Response.StatusCode = status;
        return ctx.Response.WriteAsJsonAsync(new { error = reason });
    }

    /// <summary>
    /// Logs the pattern, such as "/files/{folder}/{account}", so ids, gift codes and other path
    /// values stay out of the log and lines group by route.
    /// </summary>
    private static string RouteOf(HttpContext ctx) =>
        (ctx.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(no route)";

    /// <summary>Expired sessions and spent throttles leave the store every ten minutes.</summary>
    private sealed class Pruning(GameStore store, ILoggerFactory logs) : BackgroundService
    {
        /// <summary>
        /// Runs beside the requests until shutdown. The first pruning comes ten minutes after the
        /// start, since the timer is awaited before any work.
        /// </summary>
        protected override async Task ExecuteAsync(CancellationToken stoppingToken)
        {
            using var timer = new PeriodicTimer(TimeSpan.FromMinutes(10));
            try
            {
                while (await timer.WaitForNextTickAsync(stoppingToken))
                {
                    // Caught inside the loop so that a store failure costs one round: it is
                    // logged, and the next tick tries again.
                    try { store.PruneExpired(); }
                    catch (StoreException e) { logs.CreateLogger("GameServer").LogWarning("Pruning sessions failed: {Error}", e.Message); }
                }
            }
            catch (OperationCanceledException) { }
        }
    }
}
