/*
 * Turns the command line into options, signs the players up, then runs player loops, optional
 * mailbox walkers and a memory sampler side by side until one shared token ends them. Requests in
 * the loops pass through Timed, which records a Sample for each: a player writes to its own list,
 * while the walkers share one under a lock. When the loops have ended, Run condenses the samples
 * with Report and Percentile and checks the limits. The exit code is 0 when they hold, 1 when one
 * is missed and 2 when the options are refused.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

// The load and abuse run: many players signing in, pushing and pulling a backup and reading their mail, and one
// player asking for a huge mail box many times at once, against one or more running servers. It prints requests per
// second, p50/p99 latency and errors, and the servers' peak working set, and fails when a server's peak passes
// --max-peak-mb or the players' p99 passes --max-p99-ms. scripts/load-run.sh starts the servers and calls it.
//
//   LoadRun --url http://127.0.0.1:24500 [--url ...] [--pid N ...] [--clients 200] [--seconds 60]
//           [--backup-bytes 102400] [--pace-ms 1000] [--attack] [--admin-key KEY] [--attack-mails 1000]
//           [--attack-mail-bytes 60000] [--attack-parallel 20] [--max-peak-mb 1024] [--max-p99-ms 1000]
var o = LoadOptions.Parse(args);
if (o is null)
{
    Console.Error.WriteLine("usage: LoadRun --url URL [--url URL ...] [--pid PID ...] [--clients N] [--seconds N] [--attack] [--admin-key KEY] ...");
    return 2;
}
return await LoadRun.Run(o);

internal sealed class LoadOptions
{
    /// <summary>
    /// Requests are spread over these servers by player index; the process ids serve the memory
    /// check alone, so without any no memory limit is judged.
    /// </summary>
    public List<Uri> Urls { get; } = new();
    public List<int> Pids { get; } = new();
    public int Clients = 200, Seconds = 60, BackupBytes = 100 * 1024, PaceMs = 1000;
    public bool Attack;
    public string? AdminKey;
    public int AttackMails = 1000, AttackMailBytes = 60_000, AttackParallel = 20;
    public double MaxPeakMb = 1024, MaxP99Ms = 1000;

    /// <summary>
    /// Gives null for an unknown option, for no URL, or when even one URL is not loopback. A
    /// missing value or a malformed number throws instead.
    /// </summary>
    public static LoadOptions? Parse(string[] args)
    {
        var o = new LoadOptions();
        for (int i = 0; i < args.Length; i++)
        {
            // Shares the loop's i: for "--clients 50" at 0 it moves i to 1 and returns "50", and
            // the loop then goes on to 2. When nothing follows, i has not moved, so the message
            // names the option itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            int Int() => int.Parse(Next(), CultureInfo.InvariantCulture);
            switch (args[i])
            {
                // The base must end in one slash, because a relative path replaces whatever
                // follows the last slash: "auth/signup" against ".../api" would lose "api".
                case "--url": o.Urls.Add(new Uri(Next().TrimEnd('/') + "/")); break;
                case "--pid": o.Pids.Add(Int()); break;
                case "--clients": o.Clients = Int(); break;
                case "--seconds": o.Seconds = Int(); break;
                case "--backup-bytes": o.BackupBytes = Int(); break;
                case "--pace-ms": o.PaceMs = Int(); break;
                case "--attack": o.Attack = true; break;
                case "--admin-key": o.AdminKey = Next(); break;
                case "--attack-mails": o.AttackMails = Int(); break;
                case "--attack-mail-bytes": o.AttackMailBytes = Int(); break;
                case "--attack-parallel": o.AttackParallel = Int(); break;
                case "--max-peak-mb": o.MaxPeakMb = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--max-p99-ms": o.MaxP99Ms = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                default: return null;
            }
        }
        // Loopback only: this run floods what it is pointed at.
        return o.Urls.Count > 0 && o.Urls.All(u => u.IsLoopback) ? o : null;
    }
}

internal readonly record struct Sample(string Operation, double Ms, bool Ok);

internal static class LoadRun
{
    /// <summary>
    /// Read from the JSON of sign-up and sign-in; the web defaults ignore case, so accountId fills
    /// AccountId.
    /// </summary>
    private sealed record Signed(string AccountId, string Name, string Token);

    public static async Task<int> Run(LoadOptions o)
    {
        // One client per server, shared by its players so that connections are reused. A player
        // has one request open at a time, so the default 200 players and 20 walkers stay far below
        // the 4096 cap. ToArray matters: enumerating the bare query again would build new clients.
        var clients = o.Urls.Select(u => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 4096, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = u,
            Timeout = TimeSpan.FromSeconds(30),
        }).ToArray();
        // Goes into the account names, so a repeated run on the same server does not ask for names
        // already taken.
        string run = Guid.NewGuid().ToString("N")[..8];
        Console.WriteLine($"load run {run}: {o.Clients} players for {o.Seconds} s against {string.Join(", ", o.Urls)}" + (o.Attack ? ", with one memory attacker" : ""));

        // Accounts first, not measured: a player signs up once.
        var setup = Stopwatch.StartNew();
        // Lets 32 sign-ups run at once. With two servers, players 0, 2, 4 belong to the first and
        // 1, 3, 5 to the second; a player keeps its server for the whole run.
        using var gate = new SemaphoreSlim(32);
        var players = await Task.WhenAll(Enumerable.Range(0, o.Clients).Select(async i =>
        {
            await gate.WaitAsync();
            try { return (Http: clients[i % clients.Length], Account: await SignUp(clients[i % clients.Length], $"load-{run}-{i}")); }
            finally { gate.Release(); }
        }));
        Console.WriteLine($"  {players.Length} accounts made in {setup.Elapsed.TotalSeconds:0.0} s");

        (HttpClient Http, Signed Account)? attacker = null;
        // The box is filled before the clock starts, so seeding it takes no time from the measured
        // run; it lives on the first server.
        if (o.Attack) attacker = await PrepareAttack(o, clients[0], run);

        var samples = new List<Sample>[players.Length];
        var attackSamples = new List<Sample>();
        // Added to by walkers running in parallel, hence Interlocked; they are read after the work
        // has ended.
        long attackPages = 0, attackBytes = 0;
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(o.Seconds));
        var memory = SampleMemory(o.Pids, stop.Token);
        var wall = Stopwatch.StartNew();
        // ToList starts the players here and gives each its own list, which is why they can add
        // samples without a lock.
        var work = players.Select((p, i) => Player(o, p.Http, p.Account, i, samples[i] = new List<Sample>(), stop.Token)).ToList();
        if (attacker is { } a)
            work.AddRange(Enumerable.Range(0, o.AttackParallel).Select(_ => Attacker(a.Http, a.Account, attackSamples, stop.Token,
                (pages, bytes) => { Interlocked.Add(ref attackPages, pages); Interlocked.Add(ref attackBytes, bytes); })));
        await Task.WhenAll(work);
        // Real elapsed time, not the asked seconds, since the loops may wind down a little after
        // the token fires.
        double seconds = wall.Elapsed.TotalSeconds;
        var peaks = await memory;

        // Players only: the walkers' pages are reported apart and count neither towards the p99
        // nor the error limit.
        var all = samples.SelectMany(s => s).ToList();
        int errors = all.Count(s => !s.Ok);
        Console.WriteLine($"  players: {all.Count} requests, {all.Count / seconds:0.0} requests/s, {errors} errors");
        Report("  all", all);
        foreach (var op in all.GroupBy(s => s.Operation).OrderBy(g => g.Key)) Report("    " + op.Key, op.ToList());
        if (o.Attack)
        {
            Console.WriteLine($"  attacker: {attackSamples.Count} pages asked ({attackPages} answered, {attackBytes / 1048576.0:0.0} MiB), {o.AttackParallel} at once, " +
                              $"{attackSamples.Count(s => !s.Ok)} refused or failed");
            Report("    pages", attackSamples);
        }
        bool fine = true;
        foreach (var (pid, hwm, rss) in peaks)
        {
            Console.WriteLine($"  server {pid}: peak working set {hwm / 1024.0:0.0} MiB (highest sampled {rss / 1024.0:0.0} MiB)");
            // The figures are in kB, so dividing by 1024 gives the MiB the limit is stated in.
            fine &= hwm / 1024.0 < o.MaxPeakMb;
        }
        double p99 = Percentile(all.Select(s => s.Ms).ToList(), 0.99);
        // Whole-number division: 250 requests allow 2 errors, and fewer than 100 allow none.
        fine &= p99 < o.MaxP99Ms && errors <= all.Count / 100;
        Console.WriteLine(fine ? "load run: ok" : $"load run: FAILED (peak under {o.MaxPeakMb} MiB, p99 under {o.MaxP99Ms} ms and at most 1% errors are required)");
        foreach (var c in clients) c.Dispose();
        return fine ? 0 : 1;
    }

    /// <summary>
    /// A refused sign-up throws with the server's answer and stops the run, rather than becoming an
    /// error sample.
    /// </summary>
    private static async Task<Signed> SignUp(HttpClient http, string name)
    {
        using var r = await http.PostAsJsonAsync("auth/signup", new { name, password = "load run password" });
        if (!r.IsSuccessStatusCode) throw new InvalidOperationException($"sign-up of {name} answered {(int)r.StatusCode}: {await r.Content.ReadAsStringAsync()}");
        return (await r.Content.ReadFromJsonAsync<Signed>(JsonSerializerOptions.Web))!;
    }

    // One player: every pace a push of the backup, a pull of it and a look at the mail box; a fresh sign-in every
    // tenth round. The rounds of different players start spread over the first pace.
    private static async Task Player(LoadOptions o, HttpClient http, Signed account, int index, List<Sample> samples, CancellationToken stop)
    {
        // Seeded by the player's index, so contents differ between players but repeat from run to
        // run, and random bytes hardly compress.
        byte[] backup = new byte[o.BackupBytes];
        new System.Random(index).NextBytes(backup);
        string token = account.Token;
        string file = $"files/PlayersData/{account.AccountId}", mails = $"query/MailBox/{account.AccountId}/Mails";
        try
        {
            // At a pace of 1000 ms, player 50 of 200 waits 250 ms before its first round.
            await Task.Delay(o.PaceMs * index / Math.Max(1, o.Clients), stop);
            for (int round = 0; !stop.IsCancellationRequested; round++)
            {
                long start = Stopwatch.GetTimestamp();
                // True first in round 9, so the sign-up token serves the nine rounds before it.
                if (round % 10 == 9)
                {
                    var signed = await Timed(samples, "sign-in", () => http.PostAsJsonAsync("auth/signin", new { name = account.Name, password = "load run password" }, stop),
                        async r => (await r.Content.ReadFromJsonAsync<Signed>(JsonSerializerOptions.Web, stop))!.Token);
                    // A failed sign-in gives null, and the player carries on with the token it
                    // has.
                    if (signed is not null) token = signed;
                }
                // No reader is passed, so Timed just drains the body; the type is spelled out
                // because null gives nothing to infer it from.
                await Timed<bool>(samples, "push", () => Send(http, HttpMethod.Put, file, token, new ByteArrayContent(backup), stop), null);
                await Timed(samples, "pull", () => Send(http, HttpMethod.Get, file, token, null, stop), async r => (await r.Content.ReadAsByteArrayAsync(stop)).Length);
                await Timed(samples, "mails", () => Send(http, HttpMethod.Get, mails, token, null, stop), async r => (await r.Content.ReadAsByteArrayAsync(stop)).Length);
                // A round of 300 ms waits another 700 at the default pace. One slower than the
                // pace is followed at once, so a slow server receives fewer requests, not a
                // growing queue.
                var left = TimeSpan.FromMilliseconds(o.PaceMs) - Stopwatch.GetElapsedTime(start);
                if (left > TimeSpan.Zero) await Task.Delay(left, stop);
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
    }

    // The memory attack: one account's box of many large mails, walked page by page by many requests at once.
    private static async Task<(HttpClient, Signed)?> PrepareAttack(LoadOptions o, HttpClient http, string run)
    {
        var me = await SignUp(http, $"attack-{run}");
        string box = $"docs/MailBox/{me.AccountId}/Mails";
        // Leaves 200 characters for the other fields: 60,000 gives 59,800 of filler. Sizes below
        // 200 give none, as a negative count would throw.
        string filler = new('x', Math.Max(0, o.AttackMailBytes - 200));
        // Five digits keep the ids in number order when sorted as text: a00009 comes before
        // a00010.
        string Mail(int i) => $$"""{"id":"a{{i:D5}}","mailType":0,"subject":"spam","content":"{{filler}}","createdTime":{{i}},"expriedTime":0,"resType":[1],"resId":["2"],"resNumber":[999999],"readed":false,"claimed":false,"versionRequired":null}""";
        // As the player itself: refused, since only the server and the admin write mails.
        using (var own = await Send(http, HttpMethod.Put, $"{box}/a00000", me.Token, new StringContent(Mail(0)), CancellationToken.None))
            Console.WriteLine($"  attacker writes a mail of 999,999 gems into its own box: {(int)own.StatusCode}");
        if (o.AdminKey is null)
        {
            Console.WriteLine("  no admin key: the attacker's box stays as the player could make it (empty)");
            // The walkers still run in this case, against the box as it stands.
            return (http, me);
        }
        // The worst box there can be, written with the admin key: the list must stay bounded whatever is stored.
        var seed = Stopwatch.StartNew();
        using var gate = new SemaphoreSlim(16);
        await Task.WhenAll(Enumerable.Range(0, o.AttackMails).Select(async i =>
        {
            await gate.WaitAsync();
            try
            {
                // The same id names the document in the path and inside the mail, and the admin
                // header takes the place of the player's bearer token.
                using var m = new HttpRequestMessage(HttpMethod.Put, $"{box}/a{i:D5}") { Content = new StringContent(Mail(i)) };
                m.Headers.Add("X-Admin-Key", o.AdminKey);
                using var r = await http.SendAsync(m);
                if (!r.IsSuccessStatusCode) throw new InvalidOperationException($"seeding a mail answered {(int)r.StatusCode}");
            }
            finally { gate.Release(); }
        }));
        Console.WriteLine($"  attacker's box: {o.AttackMails} mails of {o.AttackMailBytes} bytes written with the admin key in {seed.Elapsed.TotalSeconds:0.0} s");
        return (http, me);
    }

    /// <summary>
    /// Several of these run at once on one account, each following the "next" marker from the first
    /// page on its own.
    /// </summary>
    private static async Task Attacker(HttpClient http, Signed me, List<Sample> samples, CancellationToken stop, Action<long, long> add)
    {
        string query = $"query/MailBox/{me.AccountId}/Mails";
        try
        {
            while (!stop.IsCancellationRequested)
            {
                string? after = null;
                do
                {
                    string url = after is null ? query : $"{query}?after={after}";
                    // Null comes back both after the last page and after a failed one, so either
                    // ends the walk. The list is shared between walkers, hence local: true, which
                    // makes Timed lock it.
                    after = await Timed(samples, "page", () => Send(http, HttpMethod.Get, url, me.Token, null, stop), async r =>
                    {
                        byte[] body = await r.Content.ReadAsByteArrayAsync(stop);
                        // Reached for successful pages only, so the answered count can be lower
                        // than the pages asked.
                        add(1, body.Length);
                        return JsonDocument.Parse(body).RootElement.GetProperty("next").GetString();
                    }, local: true);
                } while (after is not null && !stop.IsCancellationRequested);
                // A refused page (429 once past the account's allowance) ends the walk; the next one starts after a breath.
                await Task.Delay(50, stop);
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
    }

    /// <summary>
    /// Builds a new message per call, since one cannot be sent twice; the caller disposes the
    /// response.
    /// </summary>
    private static async Task<HttpResponseMessage> Send(HttpClient http, HttpMethod method, string url, string token, HttpContent? body, CancellationToken ct)
    {
        var m = new HttpRequestMessage(method, url) { Content = body };
        m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await http.SendAsync(m, ct);
    }

    // Times one request to the end of its body; a request cut by the end of the run is not counted.
    private static async Task<T?> Timed<T>(List<Sample> samples, string operation, Func<Task<HttpResponseMessage>> send,
        Func<HttpResponseMessage, Task<T>>? read, bool local = false)
    {
        long start = Stopwatch.GetTimestamp();
        bool ok;
        T? value = default;
        try
        {
            using var r = await send();
            ok = r.IsSuccessStatusCode;
            // The reader sees successful answers only; otherwise the value stays at its default,
            // null for a token or page marker. Its work, JSON parsing included, falls within the
            // measured time.
            if (ok && read is not null) value = await read(r);
            else await r.Content.ReadAsByteArrayAsync();
        }
        catch (OperationCanceledException) { throw; }
        catch (HttpRequestException) { ok = false; }
        var sample = new Sample(operation, Stopwatch.GetElapsedTime(start).TotalMilliseconds, ok);
        if (local) lock (samples) samples.Add(sample);
        else samples.Add(sample);
        return value;
    }

    /// <summary>
    /// Failed requests count in the timings too. The times are copied out first because Percentile
    /// sorts the list it is given.
    /// </summary>
    private static void Report(string name, List<Sample> samples)
    {
        var ms = samples.Select(s => s.Ms).ToList();
        if (ms.Count == 0) { Console.WriteLine($"{name}: none"); return; }
        Console.WriteLine($"{name}: {ms.Count} requests, p50 {Percentile(ms, 0.5):0.0} ms, p99 {Percentile(ms, 0.99):0.0} ms, max {ms.Max():0.0} ms, {samples.Count(s => !s.Ok)} errors");
    }

    /// <summary>
    /// Nearest rank, sorting in place: of 10 values, 0.5 takes the fifth (index 4) and 0.99 the
    /// tenth. An empty list gives 0.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        values.Sort();
        return values[Math.Clamp((int)Math.Ceiling(p * values.Count) - 1, 0, values.Count - 1)];
    }

    // The servers' resident memory, sampled while the run lasts; the kernel's own high-water mark at the end.
    private static async Task<List<(int Pid, long HwmKb, long RssKb)>> SampleMemory(List<int> pids, CancellationToken stop)
    {
        // Samples 200 ms apart can miss a short spike, so the limit is judged on VmHWM, which
        // covers the process since its start; the sampled maximum is printed beside it.
        var highest = pids.ToDictionary(p => p, _ => 0L);
        try
        {
            while (!stop.IsCancellationRequested)
            {
                foreach (int pid in pids) highest[pid] = Math.Max(highest[pid], Status(pid, "VmRSS:"));
                await Task.Delay(200, stop);
            }
        }
        catch (OperationCanceledException) { }
        // The servers must still be running here, as a process that has gone has no status file
        // and reads as 0.
        return pids.Select(p => (p, Status(p, "VmHWM:"), highest[p])).ToList();
    }

    private static long Status(int pid, string field)
    {
        try
        {
            // A line such as "VmRSS:   123456 kB" loses its field name and padding, and the part
            // before the space, 123456, is parsed.
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return long.Parse(line[field.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        // Reached when the file cannot be read or holds no such field.
        return 0;
    }
}
