using System.Net;
using Engine;
using Game.Bus.Cloud;
using Game.Bus.Shell;
using Game.Tests.Shell;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.Logging;
using LogLevel = Engine.LogLevel;

namespace Game.Tests.Cloud;

/// <summary>The game's seams over the real server, in-process (no port): the remote client as a player's game uses it.</summary>
public sealed class RemoteCloudTests : IDisposable
{
    private sealed class InProcessServer : WebApplicationFactory<Program>
    {
        protected override void ConfigureWebHost(IWebHostBuilder builder)
        {
            builder.UseSetting("Server:Data", "memory");
            builder.UseSetting("Server:AdminKey", "remote-admin-key");
            builder.ConfigureLogging(l => l.ClearProviders());
        }
    }

    /// <summary>
    /// Passes requests on, or fails them as a dead network would. The in-process server runs its pipeline on the
    /// caller's context; it gets none here, so the server works on its own threads as a real one does, and only the
    /// game's continuations come back through the loop.
    /// </summary>
    private sealed class Switchable(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        public bool Down;
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct) =>
            Down ? throw new HttpRequestException("Connection refused") : OffTheLoop(() => base.SendAsync(request, ct));
    }

    private readonly HeadlessHost _host = ShellTestHost.Create();
    private readonly InProcessServer _server = new();
    private readonly Switchable _net;
    private readonly List<LogEntry> _log;
    private readonly IDisposable _sink;

    public RemoteCloudTests()
    {
        _net = OffTheLoop(() => new Switchable(_server.Server.CreateHandler()));
        _log = ShellTestHost.CaptureLog(out _sink);
    }

    public void Dispose()
    {
        _sink.Dispose();
        GameCloud.Reset();
        OffTheLoop(() => { _server.Dispose(); return 0; });
    }

    /// <summary>
    /// The server's own start and stop run without the loop's context: a continuation of theirs queued on the loop
    /// would never run once the test stops stepping, and the host would wait for it at process exit.
    /// </summary>
    private static T OffTheLoop<T>(Func<T> work)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try { return work(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    private IEnumerable<string> Errors => _log.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);

    /// <summary>
    /// Steps the loop until the task ends. The server answers on its own threads; between frames with nothing queued
    /// the test waits for the answer to arrive on the loop's queue, so the outcome never depends on the machine's speed.
    /// </summary>
    private void Pump(Task task)
    {
        var main = _host.Runtime.MainThread;
        for (int i = 0; i < 20_000 && !task.IsCompleted; i++)
        {
            _host.Step();
            if (!task.IsCompleted && main.Pending == 0) SpinWait.SpinUntil(() => main.Pending > 0 || task.IsCompleted, 50);
        }
        Assert.True(task.IsCompleted, "the server did not answer");
    }

    private T Run<T>(Task<T> task)
    {
        Pump(task);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>A new launch on the server; its first health check is answered before the test goes on, so no request
    /// is left half way when a later launch or the test's end closes this client.</summary>
    private RemoteGameServices Install()
    {
        var remote = GameCloud.InstallRemote(new Uri("http://localhost/"), _net);
        if (remote.PendingHealthCheck is { } check) Pump(check);
        return remote;
    }

    [Fact]
    public void Sign_in_push_a_file_and_read_it_back()
    {
        var remote = Install();
        Assert.Same(remote, Platform.Network);
        CloudFlow.SignInPushAndReadBack(_host, remote, "remote-admin-key", Pump);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Claims_and_other_accounts_go_through_the_server_rules()
    {
        var remote = Install();
        var alice = Run(remote.SignUpAsync("Alice", "long password")).Value!;
        Assert.Equal(CloudStatus.Forbidden, Run(remote.SetAsync(CloudPaths.GiftCode, "ONCE01", "{}")).Status);

        remote.UseAdminKey("remote-admin-key");
        Assert.True(Run(remote.SetAsync(CloudPaths.GiftCode, "ONCE01",
            """{"id":"ONCE01","resId":["2"],"limitTimes":1,"claimedTimes":0,"isActive":true,"isLimit":true}""")).Ok);
        Assert.True(Run(remote.PutAsync(CloudPaths.PlayerBackup("someoneelse"), [1])).Ok);
        remote.UseAdminKey(null);
        Assert.Equal(CloudStatus.Forbidden, Run(remote.GetAsync(CloudPaths.PlayerBackup("someoneelse"))).Status);

        var claim = Run(remote.ClaimGiftCodeAsync("ONCE01"));
        Assert.Equal(CloudStatus.Ok, claim.Status);
        Assert.Contains("\"claimedTimes\":1", claim.Value!.Json);
        var again = Run(remote.ClaimGiftCodeAsync("ONCE01"));
        Assert.Equal(CloudStatus.Conflict, again.Status);
        Assert.NotNull(again.Value);
        Assert.Equal(CloudStatus.NotFound, Run(remote.ClaimMailAsync("nomail")).Status);
        Assert.Equal(CloudStatus.Invalid, Run(remote.ClaimGiftCodeAsync("BAD CODE")).Status);
        Assert.Equal(alice, remote.CurrentUser);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_mail_the_admin_writes_is_claimed_once_by_its_account_only()
    {
        var remote = Install();
        var alice = Run(remote.SignUpAsync("Alice", "long password")).Value!;
        var bob = Run(remote.SignUpAsync("Bob", "long password")).Value!;
        const string mail = """{"id":"GIFT01","subject":"Gift","resType":[1],"resId":["2"],"resNumber":[50],"claimed":false}""";
        Assert.Equal(CloudStatus.Forbidden, Run(remote.SetAsync(CloudPaths.Mails(alice.UserId), "GIFT01", mail)).Status); // Bob may not
        remote.UseAdminKey("remote-admin-key");
        Assert.True(Run(remote.SetAsync(CloudPaths.Mails(alice.UserId), "GIFT01", mail)).Ok);
        remote.UseAdminKey(null);

        Assert.Equal(CloudStatus.NotFound, Run(remote.ClaimMailAsync("GIFT01")).Status); // Bob's box has no such mail
        Assert.Equal(bob, remote.CurrentUser);
        Run(remote.SignInAsync("Alice", "long password"));
        Assert.Equal(CloudStatus.Ok, Run(remote.ClaimMailAsync("GIFT01")).Status);
        Assert.Equal(CloudStatus.Conflict, Run(remote.ClaimMailAsync("GIFT01")).Status);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_dead_network_is_unavailable_and_the_health_check_finds_the_server_again()
    {
        var remote = Install();
        Run(remote.CheckHealthAsync());
        Assert.True(GameSystems.HaveInternet());

        _net.Down = true;
        Assert.Equal(CloudStatus.Unavailable, Run(remote.SignInAsync("Alice", "long password")).Status);
        Assert.False(GameSystems.HaveInternet());

        // Back up: the next look after the recheck interval starts a health check, which finds it.
        _net.Down = false;
        _host.Step();
        Assert.False(GameSystems.HaveInternet());
        Assert.Null(remote.PendingHealthCheck); // not before the interval
        _host.RunFor(RemoteGameServices.RecheckSeconds + 1);
        Assert.False(GameSystems.HaveInternet());
        Pump(remote.PendingHealthCheck!);
        Assert.True(GameSystems.HaveInternet());
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_kept_session_the_server_no_longer_knows_ends_at_its_first_answer()
    {
        string folder = Path.Combine(Path.GetTempPath(), "rh-remote-" + Guid.NewGuid().ToString("N"));
        try
        {
            GameCloud.DefaultSessionPath = Path.Combine(folder, "cloud_session.json");
            var first = Install();
            var user = Run(first.SignUpAsync("Alice", "long password")).Value!;
            Assert.Equal(user, Install().CurrentUser); // the next launch keeps it

            File.WriteAllText(GameCloud.DefaultSessionPath, File.ReadAllText(GameCloud.DefaultSessionPath).Replace("\"Token\":\"", "\"Token\":\"x"));
            var next = Install();
            Assert.Equal(user, next.CurrentUser);
            Assert.Equal(CloudStatus.Unauthorized, Run(next.GetAsync(CloudPaths.PlayerBackup(user.UserId))).Status);
            Assert.Null(next.CurrentUser);
            Assert.Null(Install().CurrentUser);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Answers every request with a fixed Date header, as a server whose clock is known.</summary>
    private sealed class FixedDate : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            var r = new HttpResponseMessage(HttpStatusCode.OK);
            r.Headers.Date = new DateTimeOffset(1994, 11, 6, 8, 49, 37, TimeSpan.Zero);
            return Task.FromResult(r);
        }
    }

    [Fact]
    public void The_web_clock_reads_the_servers_date_and_stays_unavailable_on_the_embedded_store()
    {
        bool? told = null;
        Pump(GetTimeServer.Instance.GetTime(ok => told = ok));
        Assert.False(told); // embedded: no clock outside the device

        GameCloud.InstallRemote(new Uri("http://localhost/"), new FixedDate());
        told = null;
        Pump(GetTimeServer.Instance.GetTime(ok => told = ok));
        Assert.True(told);
        Assert.Equal(new DateTime(1994, 11, 6, 8, 49, 37, DateTimeKind.Utc), GetTimeServer.Instance.CurrentTimeServerTimeZoneZero);

        GameCloud.InstallEmbedded();
        Assert.IsType<OfflineWebClock>(Platform.WebClock);
    }
}
