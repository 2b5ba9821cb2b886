using System.Diagnostics;
using System.Globalization;
using Engine;
using Game.Bus.Battle;

namespace Desktop;

/// <summary>
/// "--stress N": a battle kept at N live enemies round a hero who cannot die and fires every weapon evolved (the
/// scripted player steers and answers the screens). Once the crowd is in place and warm, every frame is timed for
/// "--seconds" and one line sums the run up:
/// "stress: N enemies, S sprites, median X ms, p95 Y ms, max Z steps/frame, W B/frame".
/// </summary>
public static class StressStart
{
    private const string HomeScene = "HomeScene";
    private const float WarmUpSeconds = 1.5f;

    // Game seconds the filled battle runs undrawn before the timing starts, as the headless stress warms up: a
    // crowd's first ten seconds or so fill the pools (damage numbers above all, then shots and respawned enemies),
    // which drawn 10,000-enemy frames would take minutes to get through, and frames timed then measure the pools'
    // growth and the collections it brings, not the battle.
    public const float SettleGameSeconds = 12f;

    public static void Start(HostOptions options)
    {
        int n = options.Get(HostCommandLine.Stress) ?? 0;
        CrowdStress.Prepare(n);
        DesktopHost.Unpaced = true;
        SceneManager.LoadScene(HomeScene);
        AutoPlay.Install();
        SettleUndrawn();
        var meter = new Meter(n, options.Smoke ? options.SmokeSeconds : MathF.Max(options.SmokeSeconds, 8f), !options.Smoke)
        {
            Allocations = options.Get(HostCommandLine.Alloc) ? new Engine.Diagnostics.AllocationTypes() : null,
            Raster = options.Get(HostCommandLine.Raster) ? new RasterProbe() : null,
        };
        DesktopHost.Raster = meter.Raster;
        meter.Install();
        BattleManager.GotoNormalBattle(true);
    }

    private static void SettleUndrawn()
    {
        float filledAt = -1f;
        DesktopHost.FastForward = () =>
        {
            if (CrowdStress.Current is not { Filled: true }) return true;
            if (filledAt < 0f) filledAt = Time.unscaledTime;
            return Time.unscaledTime - filledAt < SettleGameSeconds;
        };
    }

    /// <summary>Times whole frames (between two steps) once the crowd is in place; the figures go out when the run ends.</summary>
    private sealed class Meter(int target, float seconds, bool quitWhenDone)
    {
        private readonly List<double> _frameMs = new(4096);
        private readonly List<int> _quads = new(4096);
        private readonly List<(double Step, double Collect, double Submit, double Present)> _splits = new(4096);
        private long _last, _bytesFrom, _bytesTo;
        private int _maxSteps;
        private double _warmFor, _measured;
        private bool _reported;
        public Engine.Diagnostics.AllocationTypes? Allocations { get; init; }
        public RasterProbe? Raster { get; init; }
        // A frame is drawn again in parts every this many measured frames; neither the frame that does it nor the next
        // (the fixed steps catching up on it) is timed.
        private const int RasterEvery = 400;
        private int _unmeasured;

        public void Install()
        {
            DesktopHost.BeforeStep += Frame;
            DesktopHost.Finished += Report;
        }

        private void Frame(float _)
        {
            long now = Stopwatch.GetTimestamp();
            long previous = _last;
            _last = now;
            var stress = CrowdStress.Current;
            if (stress is null || !stress.Filled || previous == 0 || DesktopHost.FastForward is not null) return;
            double ms = (now - previous) * 1000.0 / Stopwatch.Frequency;
            if (_warmFor < WarmUpSeconds)
            {
                _warmFor += ms / 1000.0;
                _bytesFrom = GC.GetAllocatedBytesForCurrentThread();
                if (_warmFor >= WarmUpSeconds && Allocations is not null) Allocations.Counting = true;
                return;
            }
            if (_unmeasured > 0)
            {
                _unmeasured--;
                return;
            }
            _frameMs.Add(ms);
            if (Raster is not null && _frameMs.Count % RasterEvery == 0)
            {
                Raster.Due = true;
                _unmeasured = 2;
            }
            _quads.Add(DesktopHost.LastQuadCount);
            _splits.Add(DesktopHost.LastFrameSplit);
            _maxSteps = Math.Max(_maxSteps, Runtime.Current.Loop.LastFixedSteps);
            _bytesTo = GC.GetAllocatedBytesForCurrentThread();
            _measured += ms / 1000.0;
            if (quitWhenDone && _measured >= seconds) Runtime.Current.RequestQuit();
        }

        private void Report()
        {
            if (_reported) return;
            _reported = true;
            if (_frameMs.Count == 0)
            {
                Console.WriteLine($"stress: {target} enemies, the crowd was not in place before the run ended");
                return;
            }
            var ms = _frameMs.ToArray();
            Array.Sort(ms);
            var quads = _quads.ToArray();
            Array.Sort(quads);
            double median = ms[ms.Length / 2], p95 = ms[Math.Min(ms.Length - 1, (int)(ms.Length * 0.95))];
            long perFrame = (_bytesTo - _bytesFrom) / ms.Length;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stress: {target} enemies, {quads[quads.Length / 2]} sprites, median {median:0.00} ms, p95 {p95:0.00} ms, max {_maxSteps} steps/frame, {perFrame} B/frame"));
            static double Median(IEnumerable<double> v) { var a = v.ToArray(); Array.Sort(a); return a[a.Length / 2]; }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stress split (medians): step {Median(_splits.Select(s => s.Step)):0.0} ms, collect {Median(_splits.Select(s => s.Collect)):0.0} ms, draw submit {Median(_splits.Select(s => s.Submit)):0.0} ms, present {Median(_splits.Select(s => s.Present)):0.0} ms"));
            if (Raster?.Report() is { } raster) Console.WriteLine(raster);
            if (Allocations is not null)
            {
                Allocations.Counting = false;
                foreach (var line in Allocations.Top(ms.Length)) Console.WriteLine(line);
                Allocations.Dispose();
            }
        }
    }
}
