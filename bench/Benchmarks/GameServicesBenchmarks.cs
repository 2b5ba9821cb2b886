using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Server;
using Services;

namespace Benchmarks;

/// <summary>
/// The game services per operation: a document get and set, a file put and get (a 64 KiB backup), against the
/// embedded store on a file (WAL, full sync) and through the server on loopback (real sockets, bearer token).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GameServicesBenchmarks
{
    private const string Mail = """{"id":"m1","mailType":0,"subject":"#mail_welcome_subject","content":"#mail_welcome_content","createdTime":1767225600,"expriedTime":0,"resType":[1,1],"resId":["1","2"],"resNumber":[1000,100],"readed":false,"claimed":false,"versionRequired":null}""";

    private readonly byte[] _backup = Enumerable.Range(0, 64 * 1024).Select(i => (byte)(i * 31)).ToArray();
    private string _folder = "";
    private GameStore _store = null!;
    private WebApplication _server = null!;
    private HttpClient _http = null!;
    private string _account = "";
    private string _mails = "";

    [GlobalSetup]
    public async Task Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "rh-bench-" + Guid.NewGuid().ToString("N"));
        _store = GameStore.Open(Path.Combine(_folder, "embedded.db"));
        _store.SetDocument(GameStore.MailsCollection("bench"), "m1", Mail);
        _store.PutFile("PlayersData/bench", _backup);

        // Port 0: the system picks a free loopback port.
        _server = GameServer.Build(["--urls=http://127.0.0.1:0", "--Server:Data=" + Path.Combine(_folder, "server.db"),
            "--Server:PermitsPerWindow=100000000", "--Server:AdminKey=bench-admin", "--Server:LogFile=", "--Logging:LogLevel:Default=Warning"]);
        await _server.StartAsync();
        string address = _server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        _http = new HttpClient { BaseAddress = new Uri(address) };
        var signed = await (await _http.PostAsJsonAsync("/auth/signup", new { name = "Bench", password = "bench password" })).Content.ReadFromJsonAsync<JsonElement>();
        _account = signed.GetProperty("accountId").GetString()!;
        _http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", signed.GetProperty("token").GetString());
        // Whole mails are written by the admin role only (a player sets only a mail's read mark).
        _http.DefaultRequestHeaders.Add(GameServer.AdminKeyHeader, "bench-admin");
        _mails = $"/docs/MailBox/{_account}/Mails/m1";
        (await _http.PutAsync(_mails, new StringContent(Mail))).EnsureSuccessStatusCode();
        (await _http.PutAsync($"/files/PlayersData/{_account}", new ByteArrayContent(_backup))).EnsureSuccessStatusCode();
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        _http.Dispose();
        await _server.StopAsync();
        await _server.DisposeAsync();
        _store.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark] public StoredDocument? EmbeddedDocumentGet() => _store.GetDocument(GameStore.MailsCollection("bench"), "m1").Document;

    [Benchmark] public long EmbeddedDocumentSet() => _store.SetDocument(GameStore.MailsCollection("bench"), "m1", Mail).Version;

    [Benchmark] public StoreStatus EmbeddedFilePut() => _store.PutFile("PlayersData/bench", _backup);

    [Benchmark] public int EmbeddedFileGet() => _store.GetFile("PlayersData/bench").Data!.Length;

    [Benchmark] public async Task<int> ServerDocumentGet() => (await _http.GetStringAsync(_mails)).Length;

    [Benchmark]
    public async Task<bool> ServerDocumentSet()
    {
        using var r = await _http.PutAsync(_mails, new StringContent(Mail, Encoding.UTF8, "application/json"));
        return r.IsSuccessStatusCode;
    }

    [Benchmark]
    public async Task<bool> ServerFilePut()
    {
        using var r = await _http.PutAsync($"/files/PlayersData/{_account}", new ByteArrayContent(_backup));
        return r.IsSuccessStatusCode;
    }

    [Benchmark] public async Task<int> ServerFileGet() => (await _http.GetByteArrayAsync($"/files/PlayersData/{_account}")).Length;
}
