using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;
using Services;

namespace Server;

/// <summary>
/// The game-services store as an HTTP service. Every request names its caller by a bearer token (or the admin key
/// header); the same access rules as the embedded game decide what it may touch. Claims run here, in the store's
/// transaction: a client never rewrites a shared document to grant itself something.
/// </summary>
public static class GameServer
{
    public const string AdminKeyHeader = "X-Admin-Key";
    private const string CallerItem = "caller";
    private const int AuthBodyBytes = 4096;
    private const int PatchBodyBytes = GameStore.MaxDocumentBytes + 1024;

    /// <summary>The caller of one request: its account (none before sign-in) and whether it holds the admin key.</summary>
    public sealed record Caller(AccountInfo? Account, bool Admin)
    {
        public string? AccountId => Account?.Id;
        public string PartitionKey(HttpContext ctx) =>
            AccountId is { } id ? "account:" + id : "address:" + (ctx.Connection.RemoteIpAddress?.ToString() ?? "local");
    }

    /// <summary>"--port N" and "--data PATH" as configuration keys; everything else passes through.</summary>
    public static string[] TranslateArgs(string[] args)
    {
        var result = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--port" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int port))
            {
                result.Add($"--urls=http://localhost:{port}");
                i++;
            }
            else if (args[i] == "--data" && i + 1 < args.Length) result.Add("--Server:Data=" + args[++i]);
            else result.Add(args[i]);
        }
        return result.ToArray();
    }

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
        builder.Services.Configure<ServerOptions>(builder.Configuration.GetSection("Server"));
        builder.Services.AddSingleton(sp =>
        {
            var o = sp.GetRequiredService<IOptions<ServerOptions>>().Value;
            return o.Data == "memory" ? GameStore.InMemory() : GameStore.Open(o.Data);
        });
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = GameStore.MaxFileBytes + 64 * 1024);
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            {
                var opts = ctx.RequestServices.GetRequiredService<IOptions<ServerOptions>>().Value;
                var caller = (Caller?)ctx.Items[CallerItem] ?? new Caller(null, false);
                return RateLimitPartition.GetFixedWindowLimiter(caller.PartitionKey(ctx), _ => Window(opts.PermitsPerWindow, opts.WindowSeconds));
            });
            o.AddPolicy("auth", ctx =>
            {
                var opts = ctx.RequestServices.GetRequiredService<IOptions<ServerOptions>>().Value;
                return RateLimitPartition.GetFixedWindowLimiter("auth:" + (ctx.Connection.RemoteIpAddress?.ToString() ?? "local"),
                    _ => Window(opts.AuthPermitsPerWindow, opts.WindowSeconds));
            });
        });
    }

    private static FixedWindowRateLimiterOptions Window(int permits, int seconds) => new()
    {
        PermitLimit = Math.Max(1, permits),
        Window = TimeSpan.FromSeconds(Math.Max(1, seconds)),
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    public static void Map(WebApplication app)
    {
        app.Use(LogRequest);
        app.Use(IdentifyCaller);
        app.UseRateLimiter();

        // The Date header of this answer is the game's web clock when a server is configured.
        app.MapGet("/health", (HttpContext ctx) =>
        {
            ctx.Response.Headers.Date = DateTimeOffset.UtcNow.ToString("R", CultureInfo.InvariantCulture);
            return Results.Json(new { status = "ok" });
        });

        var auth = app.MapGroup("/auth");
        auth.MapPost("/signup", (HttpContext ctx, GameStore store) => Authenticate(ctx, store, signUp: true)).RequireRateLimiting("auth");
        auth.MapPost("/signin", (HttpContext ctx, GameStore store) => Authenticate(ctx, store, signUp: false)).RequireRateLimiting("auth");
        auth.MapPost("/signout", (HttpContext ctx, GameStore store) =>
        {
            if (Of(ctx).Account is null) return Results.Unauthorized();
            store.SignOut(BearerToken(ctx));
            return Results.NoContent();
        });
        auth.MapGet("/me", (HttpContext ctx) => Of(ctx).Account is { } a ? Results.Json(new { accountId = a.Id, name = a.Name }) : Results.Unauthorized());

        app.MapGet("/files/{folder}/{account}", (HttpContext ctx, GameStore store, string folder, string account, int? max) =>
        {
            string path = folder + "/" + account;
            if (Deny(ctx, StoreAccess.CanUseFile(path, Of(ctx).AccountId, Of(ctx).Admin)) is { } no) return no;
            var r = store.GetFile(path, Math.Clamp(max ?? GameStore.MaxFileBytes, 0, GameStore.MaxFileBytes));
            return r.Status == StoreStatus.Ok ? Results.Bytes(r.Data!, "application/octet-stream") : Status(r.Status);
        });
        app.MapPut("/files/{folder}/{account}", async (HttpContext ctx, GameStore store, string folder, string account) =>
        {
            string path = folder + "/" + account;
            if (Deny(ctx, StoreAccess.CanUseFile(path, Of(ctx).AccountId, Of(ctx).Admin)) is { } no) return no;
            var body = await ReadCapped(ctx, GameStore.MaxFileBytes);
            if (body is null) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
            var s = store.PutFile(path, body);
            return s == StoreStatus.Ok ? Results.NoContent() : Status(s);
        });

        app.MapGet("/docs/{**key}", (HttpContext ctx, GameStore store, string key) =>
        {
            if (!SplitKey(key, out var collection, out var id)) return Results.BadRequest();
            if (Deny(ctx, StoreAccess.CanReadDocuments(collection, id, Of(ctx).AccountId, Of(ctx).Admin)) is { } no) return no;
            var r = store.GetDocument(collection, id);
            return r.Status == StoreStatus.Ok ? Document(r.Document!) : Status(r.Status);
        });
        app.MapPut("/docs/{**key}", async (HttpContext ctx, GameStore store, string key, long? expectedVersion) =>
        {
            if (!SplitKey(key, out var collection, out var id)) return Results.BadRequest();
            if (Deny(ctx, StoreAccess.CanWriteDocuments(collection, id, Of(ctx).AccountId, Of(ctx).Admin)) is { } no) return no;
            var body = await ReadCapped(ctx, GameStore.MaxDocumentBytes);
            if (body is null) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
            return Written(store.SetDocumentIf(collection, id, Encoding.UTF8.GetString(body), expectedVersion));
        });
        app.MapMethods("/docs/{**key}", ["PATCH"], async (HttpContext ctx, GameStore store, string key) =>
        {
            if (!SplitKey(key, out var collection, out var id)) return Results.BadRequest();
            if (Deny(ctx, StoreAccess.CanWriteDocuments(collection, id, Of(ctx).AccountId, Of(ctx).Admin)) is { } no) return no;
            var body = await ReadCapped(ctx, PatchBodyBytes);
            if (body is null) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
            if (!TryParse(body, out var patch) || patch["field"]?.GetValue<string>() is not { } field) return Results.BadRequest();
            return Written(store.UpdateField(collection, id, field, patch["value"]?.ToJsonString() ?? "null"));
        });
        app.MapGet("/query/{**collection}", (HttpContext ctx, GameStore store, string collection) =>
        {
            if (!StoreIds.IsPath(collection)) return Results.BadRequest();
            if (Deny(ctx, StoreAccess.CanReadDocuments(collection, null, Of(ctx).AccountId, Of(ctx).Admin)) is { } no) return no;
            var list = new JsonArray(store.Query(collection).Select(d => (JsonNode)Envelope(d)).ToArray());
            return Results.Text(list.ToJsonString(), "application/json");
        });

        app.MapPost("/claims/gift/{code}", (HttpContext ctx, GameStore store, string code) =>
            Of(ctx).AccountId is { } me ? Claimed(store.ClaimGiftCode(code, me)) : Results.Unauthorized());
        app.MapPost("/claims/mail/{mailId}", (HttpContext ctx, GameStore store, string mailId) =>
            Of(ctx).AccountId is { } me ? Claimed(store.ClaimMail(me, mailId)) : Results.Unauthorized());
    }

    // ---- callers ----

    private static Caller Of(HttpContext ctx) => (Caller?)ctx.Items[CallerItem] ?? new Caller(null, false);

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
        return h is not null && h.StartsWith("Bearer ", StringComparison.Ordinal) ? h["Bearer ".Length..].Trim() : null;
    }

    private static bool IsAdmin(HttpContext ctx, string? configured)
    {
        if (string.IsNullOrEmpty(configured)) return false;
        string? given = ctx.Request.Headers[AdminKeyHeader];
        if (string.IsNullOrEmpty(given)) return false;
        return CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(configured)));
    }

    private static IResult? Deny(HttpContext ctx, bool allowed)
    {
        if (allowed) return null;
        var c = Of(ctx);
        return c.Account is null && !c.Admin ? Results.Unauthorized() : Results.StatusCode(StatusCodes.Status403Forbidden);
    }

    // ---- accounts ----

    private sealed record Credentials(string? Name, string? Password);

    private static async Task<IResult> Authenticate(HttpContext ctx, GameStore store, bool signUp)
    {
        var body = await ReadCapped(ctx, AuthBodyBytes);
        if (body is null) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        Credentials? c;
        try { c = JsonSerializer.Deserialize<Credentials>(body, JsonSerializerOptions.Web); }
        catch (JsonException) { return Results.BadRequest(); }
        if (c?.Name is null || c.Password is null) return Results.BadRequest();
        var r = signUp ? store.SignUp(c.Name, c.Password) : store.SignIn(c.Name, c.Password);
        // The answer names the outcome, never the password; the token goes to this caller only.
        return r.Outcome switch
        {
            AuthOutcome.Ok => Results.Json(new { accountId = r.Session!.AccountId, name = r.Session.Name, token = r.Session.Token }),
            AuthOutcome.NameTaken => Results.Conflict(new { error = "name taken" }),
            AuthOutcome.WrongCredentials => Results.Json(new { error = "wrong name or password" }, statusCode: StatusCodes.Status401Unauthorized),
            _ => Results.BadRequest(new { error = r.Outcome.ToString() }),
        };
    }

    // ---- bodies and answers ----

    private static async Task<byte[]?> ReadCapped(HttpContext ctx, int max)
    {
        if (ctx.Request.ContentLength > max) return null;
        if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit) limit.MaxRequestBodySize = max + 1L;
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            int n;
            while ((n = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted)) > 0)
            {
                if (buffer.Length + n > max) return null;
                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge) { return null; }
        return buffer.ToArray();
    }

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
        collection = id = "";
        int slash = key.LastIndexOf('/');
        if (slash <= 0 || !StoreIds.IsPath(key)) return false;
        collection = key[..slash];
        id = key[(slash + 1)..];
        return true;
    }

    private static JsonObject Envelope(StoredDocument d) => new()
    {
        ["collection"] = d.Collection,
        ["id"] = d.Id,
        ["version"] = d.Version,
        ["body"] = JsonNode.Parse(d.Json),
    };

    private static IResult Document(StoredDocument d, int status = StatusCodes.Status200OK) =>
        Results.Text(Envelope(d).ToJsonString(), "application/json", Encoding.UTF8, status);

    private static IResult Written(DocumentWrite w) => w.Status switch
    {
        StoreStatus.Ok => Results.Json(new { version = w.Version }),
        StoreStatus.Conflict => Results.Json(new { version = w.Version }, statusCode: StatusCodes.Status409Conflict),
        _ => Status(w.Status),
    };

    private static IResult Claimed(ClaimResult r) => r.Outcome switch
    {
        ClaimOutcome.Granted => Document(r.Document!),
        ClaimOutcome.NotFound => Results.NotFound(),
        ClaimOutcome.AlreadyClaimed => Document(r.Document!, StatusCodes.Status409Conflict),
        _ => r.Document is { } d ? Document(d, StatusCodes.Status422UnprocessableEntity) : Results.UnprocessableEntity(),
    };

    private static IResult Status(StoreStatus s) => s switch
    {
        StoreStatus.NotFound => Results.NotFound(),
        StoreStatus.Conflict => Results.Conflict(),
        StoreStatus.TooLarge => Results.StatusCode(StatusCodes.Status413PayloadTooLarge),
        _ => Results.BadRequest(),
    };

    // ---- logs ----

    private static async Task LogRequest(HttpContext ctx, RequestDelegate next)
    {
        long start = Stopwatch.GetTimestamp();
        var log = ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("GameServer");
        try
        {
            await next(ctx);
        }
        catch (StoreException e)
        {
            log.LogError("Store failure on {Method} {Route}: {Error}", ctx.Request.Method, RouteOf(ctx), e.Message);
            if (!ctx.Response.HasStarted) ctx.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
        }
        catch (ArgumentException)
        {
            if (!ctx.Response.HasStarted) ctx.Response.StatusCode = StatusCodes.Status400BadRequest;
        }
        // Method, route pattern, status, account id and time: never a header, a token, a password or a body.
        log.LogInformation("{Method} {Route} {Status} account={Account} admin={Admin} {ElapsedMs:0.0} ms",
            ctx.Request.Method, RouteOf(ctx), ctx.Response.StatusCode, Of(ctx).AccountId ?? "-", Of(ctx).Admin,
            Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    private static string RouteOf(HttpContext ctx) =>
        (ctx.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(no route)";
}
