using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Bus.Battle;
using Game.Bus.BattleUi;

namespace Benchmarks;

/// <summary>
/// The desktop's "--stress N" battle, headless: the real battle scene kept at N live enemies round a hero who
/// cannot die and fires every weapon evolved. One benchmark operation is one 60 fps frame of the whole game
/// (fixed steps, updates, routines, the draw list collected), without the window's rasteriser.
/// </summary>
[MemoryDiagnoser]
public class StressBattleBenchmarks
{
    [Params(2_000, 10_000)]
    public int Enemies;

    private StressBattle? _battle;

    [GlobalSetup]
    public void Setup() => _battle = StressBattle.Start(Enemies);

    [Benchmark]
    public void Frame() => _battle!.Frame();
}

/// <summary>A headless stress battle, shared by the benchmark and the bench's quick "--stress N" run.</summary>
public sealed class StressBattle
{
    public const float FrameSeconds = 1f / 60f;
    private readonly HeadlessHost _host;
    private readonly RenderSystem _render;

    private StressBattle(HeadlessHost host)
    {
        _host = host;
        _render = host.Runtime.GetSystem<RenderSystem>();
    }

    public int Target { get; private set; }

    /// <summary>An overloaded desktop frame: the most game time a frame covers, three fixed steps and one update.</summary>
    public const float OverloadedFrameSeconds = 0.06f;

    public static StressBattle Start(int enemies, float frameSeconds = FrameSeconds)
    {
        Log.ConsoleEnabled = false;
        var host = new HeadlessHost(frameSeconds);
        host.Runtime.Loop.MaxFixedStepsPerFrame = 3;
        Game.Bus.Shell.GameRoot.Compose();
        CrowdStress.Prepare(enemies);
        SceneManager.Register("HomeScene", _ => new GameObject("Home"));
        SceneManager.LoadScene("HomeScene");
        BattleManager.GotoNormalBattle(true);
        var battle = new StressBattle(host) { Target = enemies };
        if (!host.RunUntil(() => CrowdStress.Current is { Filled: true }, 2_000)) throw new InvalidOperationException("the stress crowd did not fill");
        // Past the hero's landing, the first kills and the pools' growth (the damage numbers' pool fills over some
        // ten seconds), so the measured frames see a battle in full swing; the desktop run settles as long.
        for (int i = 0, warm = (int)(12f / frameSeconds); i < warm; i++) battle.Frame();
        return battle;
    }

    public int Frame()
    {
        _host.Step();
        AnswerScreens();
        var frame = _render.Collect();
        return frame.World.Count + frame.Screen.Count;
    }

    // Level-ups and chests pause the battle: take the first card and claim, as the desktop's scripted player does.
    private static void AnswerScreens()
    {
        if (BattleUiScreens.OpenScreens.Count == 0) return;
        if (BattleUiScreens.Find<BattleMechanicSelectedController>() is { } offer)
        {
            if (offer.ShownCards.Count > 0) offer.ShownCards[0]._button?.Press();
        }
        else if (BattleUiScreens.Find<BattleBossChestController>() is { } chest) chest._claimOneButton?.Press();
        else if (BattleUiScreens.Find<BattlePauseController>() is { } pause) pause._continueButton?.Press();
    }

    /// <summary>Times <paramref name="frames"/> frames and prints the stress line (sprites = draw items collected).</summary>
    public static int RunQuick(int enemies, int frames, bool allocations = false, bool overloaded = false)
    {
        using var types = allocations ? new Engine.Diagnostics.AllocationTypes() : null;
        var battle = Start(enemies, overloaded ? OverloadedFrameSeconds : FrameSeconds);
        if (types is not null) types.Counting = true;
        var ms = new double[frames];
        int[] items = new int[frames];
        int maxSteps = 0;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int spawned0 = CrowdStress.Current!.Spawned;
        var world = battle._host.Runtime.GetSystem<PhysicsWorld>();
        int mostContacts = 0;
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            items[i] = battle.Frame();
            ms[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            maxSteps = Math.Max(maxSteps, battle._host.Runtime.Loop.LastFixedSteps);
            mostContacts = Math.Max(mostContacts, world.ContactCount);
        }
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / frames;
        if (types is not null) types.Counting = false;
        Array.Sort(ms);
        Array.Sort(items);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stress: {enemies} enemies, {items[frames / 2]} sprites, median {ms[frames / 2]:0.00} ms, p95 {ms[(int)(frames * 0.95)]:0.00} ms, max {maxSteps} steps/frame, {perFrame} B/frame"));
        // What drives the frame's cost besides the count: the kills the weapons make (each one respawned) and how packed the crowd is.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stress crowd: {(CrowdStress.Current.Spawned - spawned0) / (double)frames:0} respawned per frame, {world.CrowdPairCount} member pairs ({world.CrowdOverlapping()} overlapping, {world.CrowdOverlapping(Camera.main?.viewRect)} in view) and {world.ContactCount} contacts in the last step, at most {mostContacts} contacts"));
        foreach (var line in types?.Top(frames, 25) ?? []) Console.WriteLine(line);
        return 0;
    }
}
